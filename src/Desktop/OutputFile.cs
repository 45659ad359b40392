using System.Runtime.InteropServices;
using Engine;
using Korv.Server;
using Microsoft.Win32.SafeHandles;

namespace Desktop;

/// <summary>
/// The files the run writes as it goes or at its end (a picture, a script's shot, the benchmark's frame table, the
/// gallery's screens, sheet and findings), each written whole from memory, through no write that waits and never over
/// what was there before it is whole: what is at the path is looked at first, and a pipe, a device or a folder is not
/// opened; then what stands there is opened as it is, without waiting and without being made or cut (a pipe put there
/// since is not waited on), and only what that handle names is taken:
/// <list type="bullet">
/// <item>one of the system's sinks (<see cref="FileKinds.Of(string, out bool)"/>: <c>/dev/null</c>, <c>/dev/zero</c>,
/// <c>/dev/full</c>), which answer every write at once, is written in place;</item>
/// <item>a regular file, or nothing there, is written the program's atomic way (<see cref="TemporaryFiles.WriteWhole"/>): into
/// a temporary file beside it, flushed to the disk, then renamed over it. A write that fails (a full disk) leaves the file
/// that was there whole, or none where there was none, and no temporary file; what a run killed while writing left beside
/// the file goes at the next write of it. The file put in place has the rights of the one it replaces, and its owner
/// and group where this process may give them (as root), else the rights a new file of the process has; the temporary
/// file has them from its making, so it is never open to more users than the file would be;</item>
/// <item>a path that is a link is written where its links lead, as the options' trial tries it: the file there is
/// replaced, or made where it is not there yet, and the link stays a link. The system's own guards on links in shared
/// folders judge the opening, which follows them, so a link the system would not follow leads no write either.</item>
/// </list>
/// Anything else is refused in the words the options' trial uses (<see cref="DesktopOptions.FileWriteProblem"/>), so no
/// write holds the run. The folders of the path are made as the file is.
/// </summary>
internal static class OutputFile
{
    /// <summary>Why a pipe takes no write of the run's: the run writes its files whole, and a pipe holds that write until something reads it (for ever when nothing does).</summary>
    public const string APipe = "is a pipe, whose write would hold the run until something read it";

    /// <summary>Why a device other than the sinks takes no write of the run's (nor read): it may wait, or do something of its own.</summary>
    public const string ADevice = "is a device, not a file";

    /// <summary>Why what is at the path is no file the run writes, told as the options' trial tells it; null where it is one.</summary>
    internal static string? Refusal(FileKinds.Kind kind, bool sink) => kind switch
    {
        FileKinds.Kind.Pipe => "it " + APipe,
        FileKinds.Kind.Device when !sink => "it " + ADevice,
        FileKinds.Kind.Folder => "it is a folder",
        FileKinds.Kind.Socket => "the file is there and takes no write",
        _ => null,
    };

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of the file <paramref name="path"/>, or says why not in
    /// <paramref name="why"/> (the system's words for a failed write, a full disk among them).
    /// </summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? why) => TryWrite(path, bytes, out why, afterLook: null);

    /// <summary>
    /// The same, with <paramref name="afterLook"/> called between the look at what is at the path and its opening, where
    /// something may be put in its place (the tests put a pipe or a device there).
    /// </summary>
    internal static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? why, Action? afterLook)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            if (!OperatingSystem.IsLinux())
            {
                TemporaryFiles.WriteWhole(full, bytes, tagged: true);
                why = null;
                return true;
            }
            if ((why = Refusal(FileKinds.Of(path, out bool sinkAtPath), sinkAtPath)) is not null) return false;
            afterLook?.Invoke();
            // What stands at the path now, opened as it is (its links followed by the system, with the system's guards on
            // links in shared folders), neither made nor cut: nothing there is no refusal.
            using var handle = Open(path, DesktopOptions.Native.WriteOnly, out why, out bool missing);
            if (handle is null && !missing) return false;
            if (handle is not null)
            {
                if ((why = Refusal(FileKinds.Of(handle, out bool sink), sink)) is not null) return false;
                if (sink)
                {
                    using var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
                    stream.Write(bytes);
                    return true;
                }
            }
            // The file the write replaces (or makes): where the path's links lead, in their last folder as the system
            // resolves it, the link left as it is.
            if (DesktopOptions.LinkEnd(full) is not { } target)
            {
                why = "its links go round in a loop";
                return false;
            }
            if (target != full && Path.GetDirectoryName(target) is { } linked)
                target = Path.Join(DesktopOptions.RealPath(linked) ?? linked, Path.GetFileName(target));
            if (handle is not null && !FileKinds.IsFileOf(handle, target))
            {
                why = "the file was moved or replaced as it was written";
                return false;
            }
            return Replace(target, bytes, handle is null ? null : FileKinds.OwnershipOf(handle), out why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
    }

    // The bytes put in place of the file at the path (no link at its end) by a temporary file beside it, made with the
    // rights of the file it replaces (and its owner and group where this process may give them), or as a new file of the
    // process is where there is none.
    private static bool Replace(string target, ReadOnlySpan<byte> bytes, (uint Owner, uint Group, int Mode)? replaced, out string? why)
    {
        // What a run killed in the middle of writing this file left beside it.
        TemporaryFiles.RemoveLeftBehind(Path.GetDirectoryName(target)!, Path.GetFileName(target));
        try
        {
            TemporaryFiles.WriteWhole(target, bytes, tagged: true, create: temp => CreateBeside(temp, replaced));
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }

    // A new temporary file, for writing, shut to the programs the run starts; where it replaces a file, shut to everyone
    // but this process until it has that file's rights (and owner and group, where this process may give them).
    private static FileStream CreateBeside(string temp, (uint Owner, uint Group, int Mode)? replaced)
    {
        int handle = DesktopOptions.Native.Open(temp, DesktopOptions.Native.WriteOnly | DesktopOptions.Native.Create | DesktopOptions.Native.Exclusive
            | DesktopOptions.Native.CloseOnExec, replaced is null ? 0b110_110_110 : 0b110_000_000);
        if (handle < 0) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        var file = new SafeFileHandle(handle, ownsHandle: true);
        try
        {
            if (replaced is { } it)
            {
                // Another owner is given only by root; a group of the user's by its owner.
                if (it.Owner != DesktopOptions.Native.EffectiveUser() || it.Group != DesktopOptions.Native.EffectiveGroup())
                    _ = DesktopOptions.Native.ChangeOwner(handle, it.Owner, it.Group) == 0 || DesktopOptions.Native.ChangeOwner(handle, uint.MaxValue, it.Group) == 0;
                if (DesktopOptions.Native.ChangeMode(handle, (uint)(it.Mode & 0b111_111_111)) != 0)
                    throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            }
            return new FileStream(file, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The bytes of a file the run wrote, read back (the gallery's screens for its sheet), or null with why: only a regular
    /// file is read, so a pipe or a device put in a picture's place is not waited on.
    /// </summary>
    public static byte[]? TryRead(string path, out string? why)
    {
        try
        {
            if (!OperatingSystem.IsLinux())
            {
                why = null;
                return File.ReadAllBytes(path);
            }
            if (FileKinds.Of(path) is var kind and not FileKinds.Kind.Regular)
            {
                why = kind == FileKinds.Kind.Missing ? "there is no such file" : Refusal(kind, sink: false) ?? "it is no regular file";
                return null;
            }
            using var handle = Open(path, DesktopOptions.Native.ReadOnly, out why, out _);
            if (handle is null) return null;
            if ((kind = FileKinds.Of(handle, out _)) != FileKinds.Kind.Regular)
            {
                why = Refusal(kind, sink: false) ?? "it is no regular file";
                return null;
            }
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return bytes.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    // The path opened without waiting and without becoming the process's terminal, shut to the programs it starts; null
    // with why where the system refuses it, and whether that is for nothing there (missing). A pipe nobody reads refuses
    // a write-only open that does not wait (ENXIO).
    private static SafeFileHandle? Open(string path, int flags, out string? why, out bool missing)
    {
        int handle = DesktopOptions.Native.Open(path, flags | DesktopOptions.Native.NoWait | DesktopOptions.Native.NoTerminal | DesktopOptions.Native.CloseOnExec, 0);
        missing = false;
        if (handle >= 0)
        {
            why = null;
            return new SafeFileHandle(handle, ownsHandle: true);
        }
        int error = Marshal.GetLastPInvokeError();
        missing = error == DesktopOptions.Native.NoSuchEntry;
        why = error switch
        {
            DesktopOptions.Native.NoReader => "it " + APipe,
            DesktopOptions.Native.IsAFolder => "it is a folder",
            DesktopOptions.Native.NoSuchEntry => "there is no such file",
            _ => Marshal.GetPInvokeErrorMessage(error),
        };
        return null;
    }
}
