using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Korv.Server;
using Microsoft.Win32.SafeHandles;

namespace Desktop;

// The files and folders the options name, tried as the options are read, as the run will read or write them: a trial
// leaves every file and folder as it found it, its times too, and nothing it does waits on a device, nor on a pipe
// longer than the bounds of its reading (ReadBounds).
public sealed partial class DesktopOptions
{
    // A file the run writes (a picture, a table), most at its end: a folder in its place, or a file where one of the folders
    // it goes in should be, would fail only then, and so would a place that takes no write, which is tried now.
    // The run is given the path as the system takes it (AsWritten), so it writes where the trial tried.
    private static string OutputFile(string option, string path)
    {
        string written = AsWritten(path);
        if (Directory.Exists(written)) throw new ArgumentException($"{option} needs a file to write, got the folder '{path}'");
        if (FileWriteProblem(written) is { } why) throw new ArgumentException($"{option} needs a file it can write, got '{path}': {why}");
        return written;
    }

    // A folder the run writes in: a file in its place, or where one of the folders it goes in should be, would fail only
    // later, and so would a folder that takes no file, or a place where it cannot be made, which is tried now. Where the
    // run writes files of its own names in it (<paramref name="writes"/>, the gallery's), one of those names that is a
    // pipe there would hold the run's write, and is refused too.
    private static string OutputFolder(string option, string path, Func<string, bool>? writes = null)
    {
        string written = AsWritten(path);
        if (File.Exists(written) && LinkToNothing(Path.GetFullPath(written)) is null) throw new ArgumentException($"{option} needs a folder, got the file '{path}'");
        if ((FolderWriteProblem(written) ?? (writes is null ? null : PipeAmong(written, writes))) is { } why)
            throw new ArgumentException($"{option} needs a folder it can write in, got '{path}': {why}");
        return written;
    }

    /// <summary>
    /// The path as the system takes it when the run writes it, where that differs from its text: a ".." after a link goes
    /// up from where the link leads, as the system follows each folder of a path in turn, not back beside the link as
    /// the text reads. A path without ".." is given back as it is. Otherwise the longest leading part of it that is there
    /// is resolved as the system resolves it (realpath), and the rest, which the run makes, is joined to it as text; the
    /// last name stays as given (a link there is the write's own to follow), unless it is "." or "..".
    /// </summary>
    internal static string AsWritten(string path)
    {
        if (!OperatingSystem.IsLinux() || !path.Split('/').Contains("..")) return path;
        string full = Path.IsPathRooted(path) ? path : Path.Join(Directory.GetCurrentDirectory(), path);
        string[] parts = full.Split('/', StringSplitOptions.RemoveEmptyEntries);
        int folders = parts.Length > 0 && parts[^1] is not ("." or "..") ? parts.Length - 1 : parts.Length;
        for (int lead = folders; lead >= 0; lead--)
        {
            if (RealPath("/" + string.Join('/', parts[..lead])) is not { } real) continue;
            string rest = string.Join('/', parts[lead..]);
            return rest.Length == 0 ? real : Path.GetFullPath(Path.Join(real, rest));
        }
        return Path.GetFullPath(full);
    }

    // Why a file of one of the names the run writes in the folder (those <paramref name="writes"/> takes), where one is
    // there, could not be written: a pipe, whose write would hold the run; null for none. The folder's time of its last
    // reading, which its listing sets, is put back (where this process may set it: as its owner, or root).
    private static string? PipeAmong(string folder, Func<string, bool> writes)
    {
        if (!Directory.Exists(folder)) return null;
        string? pipe = null;
        try
        {
            DateTime read = Directory.GetLastAccessTimeUtc(folder);
            string[] entries = Directory.GetFileSystemEntries(folder);
            try
            {
                Directory.SetLastAccessTimeUtc(folder, read);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            pipe = entries.Order(StringComparer.Ordinal).FirstOrDefault(entry => writes(Path.GetFileName(entry)) && KindOf(entry) == FileKinds.Kind.Pipe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed is tried for its writes as it is.
        }
        return pipe is null ? null : $"'{Path.GetFullPath(pipe)}' {Desktop.OutputFile.APipe}";
    }

    // What is at the path, or null where the system does not look it up (links in a loop among them).
    private static FileKinds.Kind? KindOf(string path)
    {
        try
        {
            return FileKinds.Of(path);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Why the run could not write the file <paramref name="path"/>, in the player's words, or null when it can; tried as
    /// the run writes it, and the disk left as it was, times and all:
    /// <list type="bullet">
    /// <item>a path under a file is told so ("'…/notes.txt' is a file, not a folder");</item>
    /// <item>a link is followed, through every link after it, as the run's write follows them: one that leads to a file not
    /// there is tried as that file (its folder must be there, as the run makes only the folders of the path it was given);
    /// links in a loop no write gets through;</item>
    /// <item>a ".." after a link goes up from where the link leads, as the system takes it (<see cref="AsWritten"/>);</item>
    /// <item>a file that is there, empty or not, is opened for writing, without waiting and without being cut, and closed
    /// (<see cref="OpensForWriting"/>), and its folder (where the links lead) must take a new file, which the run writes
    /// beside it and renames over it (<see cref="ReplaceProblem"/>); a pipe is refused, as it would hold the run's write
    /// until something read it, and so is a device, which the run does not write (<see cref="OutputFile"/>), but for the
    /// system's sinks (<c>/dev/null</c>, <c>/dev/zero</c>, <c>/dev/full</c>), which are not opened either: this process is
    /// only asked whether it may write them;</item>
    /// <item>a file not there is one its folder must take (<see cref="TakesNewEntry"/>); where its folder is not there
    /// either, the first folder of its path that is missing must be one its own folder takes (the run makes the rest
    /// inside it).</item>
    /// </list>
    /// </summary>
    public static string? FileWriteProblem(string path)
    {
        string full = Path.GetFullPath(AsWritten(path));
        if (AboveProblem(full) is { } blocked) return blocked;
        FileKinds.Kind kind;
        bool sink;
        try
        {
            kind = FileKinds.Of(full, out sink);
        }
        catch (IOException e)
        {
            return LinkEnd(full) is null ? LinksInALoop : e.Message;
        }
        switch (kind)
        {
            case FileKinds.Kind.Folder or FileKinds.Kind.Pipe:
                return Desktop.OutputFile.Refusal(kind, sink: false);
            case FileKinds.Kind.Device:
                return Desktop.OutputFile.Refusal(kind, sink) ?? (MayWrite(full) ? null : TakesNoWrite);
            case FileKinds.Kind.Regular or FileKinds.Kind.Socket:
                return OpensForWriting(full) ? ReplaceProblem(full) : TakesNoWrite;
        }
        if (LinkEnd(full) is not { } end) return LinksInALoop;
        if (end == full)
        {
            string folder = Path.GetDirectoryName(full)!;
            return Directory.Exists(folder) ? NewFileProblem(full) : FolderWriteProblem(folder);
        }
        // A link to a file not made yet: the run's write makes the file where the link leads, in a folder that must be
        // there, as the run makes only the folders of the path it was given.
        if (RealPath(Path.GetDirectoryName(end)!) is not { } real) return $"it links to '{end}', whose folder is not there";
        string target = Path.Join(real, Path.GetFileName(end));
        if (!Directory.Exists(real)) return $"it links to '{target}': {UnderAFile(real)}";
        return NewFileProblem(target) is { } why ? $"it links to '{target}': {why}" : null;
    }

    private const string LinksInALoop = "its links go round in a loop";

    private const string TakesNoWrite = "the file is there and takes no write";

    private static string UnderAFile(string file) => $"'{file}' is a file, not a folder";

    // Why the file, not there, cannot be made in its folder, which is.
    private static string? NewFileProblem(string file)
    {
        string folder = Path.GetDirectoryName(file)!;
        return TakesNewEntry(folder, file, makeFolder: false) ? null : $"no file can be made in '{folder}'";
    }

    /// <summary>
    /// Why the run could not write in the folder <paramref name="path"/>, in the player's words, or null when it can: a path
    /// under a file is told so, and one at or under a link to nothing where the link leads; a folder that is there must
    /// take a new file; one not there must be makeable, its first folder that is missing one the folder it goes in takes
    /// (<see cref="TakesNewEntry"/>). A ".." after a link goes up from where the link leads (<see cref="AsWritten"/>). The
    /// disk is left as it was, times and all.
    /// </summary>
    public static string? FolderWriteProblem(string path)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AsWritten(path)));
        if (AboveProblem(full) is { } blocked) return blocked;
        if (Directory.Exists(full))
            return TakesNewEntry(full, Path.Combine(full, ".korv-write-check-" + Guid.NewGuid().ToString("N")), makeFolder: false) ? null : "no file can be made in it";
        // The system makes no folder where a link stands.
        if (LinkToNothing(full) is { } where) return $"it links to {where}";
        if (File.Exists(full)) return UnderAFile(full);
        string missing = full;
        for (string? above = Path.GetDirectoryName(missing); !string.IsNullOrEmpty(above) && !Directory.Exists(above); above = Path.GetDirectoryName(missing))
            missing = above;
        string parent = Path.GetDirectoryName(missing) ?? missing;
        try
        {
            // A name longer than the file system takes is told by its look-up.
            FileKinds.Of(missing);
        }
        catch (IOException e)
        {
            return e.Message;
        }
        return TakesNewEntry(parent, missing, makeFolder: true) ? null : $"no folder can be made in '{parent}'";
    }

    // Why the run can make nothing under the nearest of the folders the path goes in that is there, when it is no folder:
    // a file (or another thing that is no folder), or a link to nothing, told where it leads; null when it is a folder.
    private static string? AboveProblem(string full)
    {
        for (string? above = Path.GetDirectoryName(full); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
        {
            if (Directory.Exists(above)) return null;
            if (File.Exists(above)) return LinkToNothing(above) is { } where ? $"'{above}' links to {where}" : UnderAFile(above);
        }
        return null;
    }

    // Where the link at the path leads, when that is nothing: "'TARGET', which is not there" where its folder is,
    // "'TARGET', whose folder is not there" where it is not, or why that folder is none; null when the path is no link
    // to nothing (no link, a link to what is there, links in a loop).
    private static string? LinkToNothing(string full)
    {
        if (LinkTarget(full) is null || KindOf(full) != FileKinds.Kind.Missing || LinkEnd(full) is not { } end) return null;
        if (RealPath(Path.GetDirectoryName(end)!) is not { } real) return $"'{end}', whose folder is not there";
        string target = Path.Join(real, Path.GetFileName(end));
        return Directory.Exists(real) ? $"'{target}', which is not there" : $"'{target}': {UnderAFile(real)}";
    }

    // Where a write through the link at the path lands when it leads to nothing there: the path its links lead to, one
    // after the other as the system follows them (a relative one from the folder the link is in, as the system resolves
    // that folder); the path itself when it is no link; null for links that go round in a loop (the system gives up
    // after 40 of them).
    internal static string? LinkEnd(string full)
    {
        string at = full;
        for (int links = 0; links <= 40; links++)
        {
            if (LinkTarget(at) is not { } target) return at;
            string folder = Path.GetDirectoryName(at)!;
            at = Path.IsPathRooted(target) ? target : Path.Join(RealPath(folder) ?? folder, target);
        }
        return null;
    }

    // What the link at the path holds, or null when the path is no link (or not there).
    private static string? LinkTarget(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            try
            {
                return new FileInfo(path).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        Span<byte> target = stackalloc byte[Native.LongestPath];
        nint length = Native.ReadLink(path, ref MemoryMarshal.GetReference(target), target.Length);
        return length < 0 ? null : Encoding.UTF8.GetString(target[..(int)length]);
    }

    // The path as the system resolves it, every link and ".." of it followed, or null when it leads to nothing there.
    internal static string? RealPath(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) || File.Exists(path) ? Path.GetFullPath(path) : null;
        Span<byte> resolved = stackalloc byte[Native.LongestPath + 1];
        if (Native.RealPath(path, ref MemoryMarshal.GetReference(resolved)) == 0) return null;
        return Encoding.UTF8.GetString(resolved[..resolved.IndexOf((byte)0)]);
    }

    /// <summary>
    /// Whether an entry (the file or folder <paramref name="entry"/>, not there) can be made in <paramref name="folder"/>,
    /// which is, tried without a trace: the system makes a file in the folder that has no name (O_TMPFILE), which goes as
    /// it is closed, after the checks a new entry of the folder passes (its rights for this process, root's included, a
    /// read-only disk, an immutable folder, a disk out of files) and without changing the folder, nor its times. Where
    /// the folder's file system makes no such file (or the system is not Linux) the entry itself is made and removed, and
    /// the folder's times put back as they were (to the tenth of a microsecond the runtime keeps), as far as this process
    /// may set them (as the folder's owner, or root).
    /// </summary>
    private static bool TakesNewEntry(string folder, string entry, bool makeFolder)
    {
        if (OperatingSystem.IsLinux())
        {
            int handle = Native.Open(folder, Native.WriteOnly | Native.UnnamedFile | Native.CloseOnExec, 0b110_000_000);
            if (handle >= 0)
            {
                Native.Close(handle);
                return true;
            }
            if (Marshal.GetLastPInvokeError() is not (Native.NotSupported or Native.IsAFolder or Native.Invalid)) return false;
        }
        DateTime read = Directory.GetLastAccessTimeUtc(folder), written = Directory.GetLastWriteTimeUtc(folder);
        try
        {
            if (makeFolder) Directory.CreateDirectory(entry);
            else using (new FileStream(entry, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        try
        {
            // Made by the trial, empty: it goes again (a folder some other program put something in meanwhile stays).
            if (makeFolder) Directory.Delete(entry, recursive: false);
            else File.Delete(entry);
            Directory.SetLastAccessTimeUtc(folder, read);
            Directory.SetLastWriteTimeUtc(folder, written);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return true;
    }

    // Whether the file that is there opens for writing, as the run opens it but that it is not cut: nothing is written, and
    // its times stay as they were. A pipe put in its place meanwhile is not waited on.
    private static bool OpensForWriting(string file)
    {
        if (OperatingSystem.IsLinux())
        {
            int handle = Native.Open(file, Native.WriteOnly | Native.NoWait | Native.NoTerminal | Native.CloseOnExec, 0);
            if (handle < 0) return false;
            Native.Close(handle);
            return true;
        }
        try
        {
            using (new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Why the run could not put its file in place of the file that is there, which opens for writing; null where it can.
    // The run writes a new file beside it (where the path's links lead) and renames that over it (Desktop.OutputFile), so
    // that folder must take a new file; and in a folder anyone (or its group) may add to and only owners take from, such
    // as /tmp, the file is replaced only by its owner, the folder's, or root.
    private static string? ReplaceProblem(string file)
    {
        if (!OperatingSystem.IsLinux() || RealPath(file) is not { } real) return null;
        string folder = Path.GetDirectoryName(real)!;
        if (!TakesNewEntry(folder, Path.Combine(folder, ".korv-write-check-" + Guid.NewGuid().ToString("N")), makeFolder: false)) return $"no file can be made in '{folder}'";
        if (FileKinds.OwnerAndMode(real) is not { } it || FileKinds.OwnerAndMode(folder) is not { } shared) return null;
        uint user = Native.EffectiveUser();
        return (shared.Mode & Sticky) != 0 && user != 0 && it.Owner != user && shared.Owner != user ? TakesNoWrite : null;
    }

    private const int Sticky = 0x200;

    // Whether this process may write the device, asked without opening it (the run opens it only as it writes).
    private static bool MayWrite(string file) => !OperatingSystem.IsLinux() || Native.AccessAt(Native.AtCurrentFolder, file, Native.WriteAccess, Native.AsThisProcess) == 0;

    /// <summary>
    /// How long and how much the run reads of a file an option names. A pipe is given up once it has sent nothing for
    /// <see cref="Silence"/> (nobody writes to it, or its writer stays silent) or has not ended after <see cref="Whole"/>
    /// (its writer goes on and on); a pipe or a file that holds more than <see cref="MostBytes"/> is refused, far more
    /// than any script or scene holds.
    /// </summary>
    public sealed record ReadBounds(TimeSpan Silence, TimeSpan Whole, int MostBytes)
    {
        /// <summary>The run's: 10 s without a byte, a minute in all, 16 MB.</summary>
        public static ReadBounds Run { get; } = new(TimeSpan.FromSeconds(10), TimeSpan.FromMinutes(1), 16 << 20);
    }

    /// <summary>
    /// The text of a file the run reads (a script, a scene), or an <see cref="ArgumentException"/> that says in the
    /// player's words why it cannot be had: "<paramref name="option"/> needs <paramref name="what"/> it can read, got
    /// 'PATH': there is no such file" (it is a folder, it is a device, not a file, it cannot be read, a pipe that sent
    /// nothing in 10 s). A pipe, as a shell hands a script over (a here-doc, <c>&lt;(…)</c>, a pipe into the program), is
    /// read to its end within the <paramref name="bounds"/> (the run's unless given); a device is not opened, as its
    /// opening or reading could wait for ever, or never end (<see cref="ReadText"/>).
    /// </summary>
    public static string ReadFile(string option, string what, string path, ReadBounds? bounds = null)
    {
        string? why;
        try
        {
            why = FileKinds.Of(path) switch
            {
                FileKinds.Kind.Missing => "there is no such file",
                FileKinds.Kind.Folder => "it is a folder",
                FileKinds.Kind.Device => "it " + Desktop.OutputFile.ADevice,
                _ => null,
            };
            if (why is null) return ReadText(path, bounds ?? ReadBounds.Run);
        }
        catch (ReadRefused e)
        {
            why = e.Message;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            why = "there is no such file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = "it cannot be read";
        }
        throw new ArgumentException(Refusal(option, what, path, why));
    }

    // A read given up at one of its bounds, its message the player's words for why.
    private sealed class ReadRefused(string why) : IOException(why);

    // The file's text (UTF-8, or as its byte order mark says). It is opened without waiting (a pipe's opening waits for a
    // writer) and read only when what was opened is a regular file or a pipe: a device put in its place since it was
    // looked at is not read, and a pipe is read within the bounds (ReadPipe).
    private static string ReadText(string path, ReadBounds bounds)
    {
        if (!OperatingSystem.IsLinux())
        {
            using var plain = File.OpenRead(path);
            return Decode(ReadAtMost(plain, bounds.MostBytes));
        }
        int handle = Native.Open(path, Native.ReadOnly | Native.NoWait | Native.NoTerminal | Native.CloseOnExec, 0);
        if (handle < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error is Native.NoSuchEntry ? new FileNotFoundException(path) : new IOException(Marshal.GetPInvokeErrorMessage(error));
        }
        using var file = new SafeFileHandle(handle, ownsHandle: true);
        // What was opened is what was looked at, or a pipe.
        switch (FileKinds.Of($"/proc/self/fd/{handle}"))
        {
            case FileKinds.Kind.Regular:
                {
                    using var stream = new FileStream(file, FileAccess.Read, bufferSize: 0);
                    return Decode(ReadAtMost(stream, bounds.MostBytes));
                }
            case FileKinds.Kind.Pipe:
                return Decode(ReadPipe(handle, bounds));
            default:
                throw new IOException("it is no longer a regular file or a pipe");
        }
    }

    private static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes));
        return reader.ReadToEnd();
    }

    // The whole of a file, which holds at most that many bytes.
    private static byte[] ReadAtMost(Stream stream, int most)
    {
        var bytes = new MemoryStream();
        byte[] buffer = new byte[1 << 16];
        for (int read; (read = stream.Read(buffer)) > 0;)
        {
            bytes.Write(buffer, 0, read);
            if (bytes.Length > most) throw new ReadRefused(TooLarge(most));
        }
        return bytes.ToArray();
    }

    private static string TooLarge(int most) => most % (1 << 20) == 0
        ? string.Create(CultureInfo.InvariantCulture, $"it holds more than {most >> 20} MB")
        : string.Create(CultureInfo.InvariantCulture, $"it holds more than {most} bytes");

    /// <summary>
    /// What comes through the pipe (opened without waiting, as <paramref name="handle"/>) until every writer has closed
    /// it, its end. Nothing here waits longer than the bounds: the system is asked (poll) for bytes at most until the
    /// silence or the whole bound runs out, whichever comes first. A pipe nobody has opened to write since it was opened
    /// here tells no end, only bytes once a writer sends them, so one nobody writes to is given up as silent too.
    /// </summary>
    private static byte[] ReadPipe(int handle, ReadBounds bounds)
    {
        var bytes = new MemoryStream();
        byte[] buffer = new byte[1 << 16];
        long start = System.Diagnostics.Stopwatch.GetTimestamp(), last = start;
        while (true)
        {
            TimeSpan all = System.Diagnostics.Stopwatch.GetElapsedTime(start), quiet = System.Diagnostics.Stopwatch.GetElapsedTime(last);
            if (all >= bounds.Whole) throw new ReadRefused($"it is a pipe that had not ended after {Seconds(bounds.Whole)}");
            if (quiet >= bounds.Silence)
                throw new ReadRefused(bytes.Length == 0 ? $"it is a pipe that sent nothing in {Seconds(bounds.Silence)}"
                    : $"it is a pipe that sent nothing more for {Seconds(bounds.Silence)} and had not ended");
            var asked = new Native.PollEntry { Handle = handle, Events = Native.Readable };
            int wait = (int)Math.Ceiling(Math.Min((bounds.Whole - all).TotalMilliseconds, (bounds.Silence - quiet).TotalMilliseconds));
            int ready = Native.Poll(ref asked, 1, Math.Max(1, wait));
            if (ready < 0 && Marshal.GetLastPInvokeError() is not Native.Interrupted) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            // Nothing yet: the bounds are looked at again.
            if (ready <= 0) continue;
            nint read = Native.Read(handle, ref MemoryMarshal.GetArrayDataReference(buffer), buffer.Length);
            if (read == 0) return bytes.ToArray();
            if (read < 0)
            {
                if (Marshal.GetLastPInvokeError() is Native.TryAgain or Native.Interrupted) continue;
                throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            }
            bytes.Write(buffer, 0, (int)read);
            if (bytes.Length > bounds.MostBytes) throw new ReadRefused(TooLarge(bounds.MostBytes));
            last = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    // "10 s", "0.5 s", "1 min".
    private static string Seconds(TimeSpan time) => time.TotalSeconds >= 60 && time.TotalSeconds % 60 == 0
        ? string.Create(CultureInfo.InvariantCulture, $"{time.TotalMinutes:0} min")
        : string.Create(CultureInfo.InvariantCulture, $"{time.TotalSeconds:0.#} s");

    /// <summary>The refusal of a file an option names: "OPTION needs WHAT it can read, got 'PATH': WHY".</summary>
    public static string Refusal(string option, string what, string path, string why) => $"{option} needs {what} it can read, got '{path}': {why}";

    // The system's calls the trials make on Linux (and the run's writes, OutputFile), and their flags.
    internal static partial class Native
    {
        public const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Exclusive = 0x80, NoTerminal = 0x100, NoWait = 0x800, CloseOnExec = 0x80000;
        // O_TMPFILE holds O_DIRECTORY, whose bit Arm's and PowerPC's systems place apart from the rest.
        public static readonly int UnnamedFile = 0x400000 | (RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le ? 0x4000 : 0x10000);
        public const int AtCurrentFolder = -100, WriteAccess = 2, AsThisProcess = 0x200;
        public const int NoSuchEntry = 2, Interrupted = 4, NoReader = 6, TryAgain = 11, IsAFolder = 21, Invalid = 22, NotSupported = 95;
        public const short Readable = 1;
        // The longest path the system takes, and so the longest a link holds.
        public const int LongestPath = 4096;

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int handle);

        // struct pollfd.
        [StructLayout(LayoutKind.Sequential)]
        public struct PollEntry
        {
            public int Handle;
            public short Events;
            public short Returned;
        }

        [LibraryImport("libc", EntryPoint = "poll", SetLastError = true)]
        public static partial int Poll(ref PollEntry entries, nuint count, int milliseconds);

        [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
        public static partial nint Read(int handle, ref byte buffer, nint count);

        [LibraryImport("libc", EntryPoint = "readlink", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial nint ReadLink(string path, ref byte target, nint size);

        [LibraryImport("libc", EntryPoint = "realpath", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial nint RealPath(string path, ref byte resolved);

        [LibraryImport("libc", EntryPoint = "geteuid")]
        public static partial uint EffectiveUser();

        [LibraryImport("libc", EntryPoint = "getegid")]
        public static partial uint EffectiveGroup();

        // fchown: uint.MaxValue leaves the owner (or the group) as it is.
        [LibraryImport("libc", EntryPoint = "fchown", SetLastError = true)]
        public static partial int ChangeOwner(int handle, uint owner, uint group);

        [LibraryImport("libc", EntryPoint = "fchmod", SetLastError = true)]
        public static partial int ChangeMode(int handle, uint mode);

        [LibraryImport("libc", EntryPoint = "faccessat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int AccessAt(int folder, string path, int mode, int flags);
    }
}
