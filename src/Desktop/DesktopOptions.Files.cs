using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Korv.Server;
using Microsoft.Win32.SafeHandles;

namespace Desktop;

// The files and folders the options name, tried as the options are read, as the run will read or write them: a trial
// leaves every file and folder as it found it, its times too, and nothing it does waits on a pipe or a device.
public sealed partial class DesktopOptions
{
    // A file the run writes (a picture, a table), most at its end: a folder in its place, or a file where one of the folders
    // it goes in should be, would fail only then, and so would a place that takes no write, which is tried now.
    private static string OutputFile(string option, string path)
    {
        if (Directory.Exists(path)) throw new ArgumentException($"{option} needs a file to write, got the folder '{path}'");
        if (FileWriteProblem(path) is { } why) throw new ArgumentException($"{option} needs a file it can write, got '{path}': {why}");
        return path;
    }

    // A folder the run writes in: a file in its place, or where one of the folders it goes in should be, would fail only
    // later, and so would a folder that takes no file, or a place where it cannot be made, which is tried now.
    private static string OutputFolder(string option, string path)
    {
        if (File.Exists(path)) throw new ArgumentException($"{option} needs a folder, got the file '{path}'");
        if (FolderWriteProblem(path) is { } why) throw new ArgumentException($"{option} needs a folder it can write in, got '{path}': {why}");
        return path;
    }

    /// <summary>
    /// Why the run could not write the file <paramref name="path"/>, in the player's words, or null when it can; tried as
    /// the run writes it, and the disk left as it was, times and all:
    /// <list type="bullet">
    /// <item>a path under a file is told so ("'…/notes.txt' is a file, not a folder");</item>
    /// <item>a link is followed, through every link after it, as the run's write follows them: one that leads to a file not
    /// there is tried as that file (its folder must be there, as the run makes only the folders of the path it was given);
    /// links in a loop no write gets through;</item>
    /// <item>a file that is there, empty or not, is opened for writing, without waiting and without being cut, and closed
    /// (<see cref="OpensForWriting"/>), but a pipe or a device, which opening might wait on or stir, is only asked whether
    /// this process may write it;</item>
    /// <item>a file not there is one its folder must take (<see cref="TakesNewEntry"/>); where its folder is not there
    /// either, the first folder of its path that is missing must be one its own folder takes (the run makes the rest
    /// inside it).</item>
    /// </list>
    /// </summary>
    public static string? FileWriteProblem(string path)
    {
        string full = Path.GetFullPath(path);
        if (FileAbove(full) is { } file) return UnderAFile(file);
        FileKinds.Kind kind;
        try
        {
            kind = FileKinds.Of(full);
        }
        catch (IOException e)
        {
            return LinkEnd(full) is null ? LinksInALoop : e.Message;
        }
        switch (kind)
        {
            case FileKinds.Kind.Folder:
                return "it is a folder";
            case FileKinds.Kind.Pipe:
                return MayWrite(full) && !GuardedInSharedFolder(full, pipe: true) ? null : TakesNoWrite;
            case FileKinds.Kind.Device:
                return MayWrite(full) ? null : TakesNoWrite;
            case FileKinds.Kind.Regular or FileKinds.Kind.Socket:
                return OpensForWriting(full) && !GuardedInSharedFolder(full, pipe: false) ? null : TakesNoWrite;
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
    /// under a file is told so; a folder that is there must take a new file; one not there must be makeable, its first
    /// folder that is missing one the folder it goes in takes (<see cref="TakesNewEntry"/>). The disk is left as it was,
    /// times and all.
    /// </summary>
    public static string? FolderWriteProblem(string path)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (FileAbove(full) is { } file) return UnderAFile(file);
        if (Directory.Exists(full))
            return TakesNewEntry(full, Path.Combine(full, ".korv-write-check-" + Guid.NewGuid().ToString("N")), makeFolder: false) ? null : "no file can be made in it";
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

    // The nearest of the folders the path goes in that is there, when it is a file (or another thing that is no folder,
    // a link to nothing among them): the run can make nothing under it.
    private static string? FileAbove(string full)
    {
        for (string? above = Path.GetDirectoryName(full); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
        {
            if (Directory.Exists(above)) return null;
            if (File.Exists(above)) return above;
        }
        return null;
    }

    // Where a write through the link at the path lands when it leads to nothing there: the path its links lead to, one
    // after the other as the system follows them (a relative one from the folder the link is in, as the system resolves
    // that folder); the path itself when it is no link; null for links that go round in a loop (the system gives up
    // after 40 of them).
    private static string? LinkEnd(string full)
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
    private static string? RealPath(string path)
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

    // Whether the system refuses the run's open of the file that is there for the open's leave to make it (O_CREAT), which
    // the trial's own open has not: in a folder anyone (or its group) may add to and only owners take from, such as
    // /tmp, a file neither the run nor the folder's owner owns, where the system's fs.protected_regular
    // (fs.protected_fifos for a pipe) says so, for root too.
    private static bool GuardedInSharedFolder(string file, bool pipe)
    {
        if (!OperatingSystem.IsLinux() || RealPath(file) is not { } real) return false;
        if (FileKinds.OwnerAndMode(real) is not { } it || FileKinds.OwnerAndMode(Path.GetDirectoryName(real)!) is not { } folder) return false;
        if ((folder.Mode & Sticky) == 0 || it.Owner == folder.Owner || it.Owner == Native.EffectiveUser()) return false;
        int level;
        try
        {
            level = int.Parse(File.ReadAllText(pipe ? "/proc/sys/fs/protected_fifos" : "/proc/sys/fs/protected_regular"), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            return false;
        }
        return (level >= 1 && (folder.Mode & AnyoneWrites) != 0) || (level >= 2 && (folder.Mode & GroupWrites) != 0);
    }

    private const int Sticky = 0x200, GroupWrites = 0x10, AnyoneWrites = 0x2;

    // Whether this process may write the pipe or device, asked without opening it (the run opens it only as it writes).
    private static bool MayWrite(string file) => !OperatingSystem.IsLinux() || Native.AccessAt(Native.AtCurrentFolder, file, Native.WriteAccess, Native.AsThisProcess) == 0;

    /// <summary>
    /// The text of a file the run reads (a script, a scene), or an <see cref="ArgumentException"/> that says in the
    /// player's words why it cannot be had: "<paramref name="option"/> needs <paramref name="what"/> it can read, got
    /// 'PATH': there is no such file" (it is a folder, it is a pipe or a device, not a file, it cannot be read). A pipe or a
    /// device is not opened, as its opening or reading could wait for ever, or never end (<see cref="ReadText"/>).
    /// </summary>
    public static string ReadFile(string option, string what, string path)
    {
        string? why;
        try
        {
            why = FileKinds.Of(path) switch
            {
                FileKinds.Kind.Missing => "there is no such file",
                FileKinds.Kind.Folder => "it is a folder",
                FileKinds.Kind.Pipe => "it is a pipe, not a file",
                FileKinds.Kind.Device => "it is a device, not a file",
                _ => null,
            };
            if (why is null) return ReadText(path);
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

    // The file's text (UTF-8, or as its byte order mark says). It is opened without waiting (a pipe's opening waits for a
    // writer) and read only when what was opened is a regular file: a pipe or a device put in its place since it was
    // looked at is not read.
    private static string ReadText(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.ReadAllText(path);
        int handle = Native.Open(path, Native.ReadOnly | Native.NoWait | Native.NoTerminal | Native.CloseOnExec, 0);
        if (handle < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw error is Native.NoSuchEntry ? new FileNotFoundException(path) : new IOException(Marshal.GetPInvokeErrorMessage(error));
        }
        using var file = new SafeFileHandle(handle, ownsHandle: true);
        // What was opened is what was looked at: a regular file.
        if (FileKinds.Of($"/proc/self/fd/{handle}") != FileKinds.Kind.Regular) throw new IOException("it is no longer a regular file");
        using var stream = new FileStream(file, FileAccess.Read);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The refusal of a file an option names: "OPTION needs WHAT it can read, got 'PATH': WHY".</summary>
    public static string Refusal(string option, string what, string path, string why) => $"{option} needs {what} it can read, got '{path}': {why}";

    // The system's calls the trials make on Linux, and their flags.
    private static partial class Native
    {
        public const int ReadOnly = 0, WriteOnly = 1, NoTerminal = 0x100, NoWait = 0x800, CloseOnExec = 0x80000;
        // O_TMPFILE holds O_DIRECTORY, whose bit Arm's and PowerPC's systems place apart from the rest.
        public static readonly int UnnamedFile = 0x400000 | (RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le ? 0x4000 : 0x10000);
        public const int AtCurrentFolder = -100, WriteAccess = 2, AsThisProcess = 0x200;
        public const int NoSuchEntry = 2, IsAFolder = 21, Invalid = 22, NotSupported = 95;
        // The longest path the system takes, and so the longest a link holds.
        public const int LongestPath = 4096;

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int Close(int handle);

        [LibraryImport("libc", EntryPoint = "readlink", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial nint ReadLink(string path, ref byte target, nint size);

        [LibraryImport("libc", EntryPoint = "realpath", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial nint RealPath(string path, ref byte resolved);

        [LibraryImport("libc", EntryPoint = "geteuid")]
        public static partial uint EffectiveUser();

        [LibraryImport("libc", EntryPoint = "faccessat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int AccessAt(int folder, string path, int mode, int flags);
    }
}
