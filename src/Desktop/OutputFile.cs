using System.Runtime.InteropServices;
using Korv.Server;
using Microsoft.Win32.SafeHandles;

namespace Desktop;

/// <summary>
/// The files the run writes as it goes or at its end (a picture, a script's shot, the benchmark's frame table, the
/// gallery's screens, sheet and findings), each written whole from memory through a handle that never waits: what is at
/// the path is looked at first, and a pipe, a device or a folder is not opened; then it is opened without waiting (a pipe
/// put there since is not waited on), and only what that handle names is written: a regular file, cut to nothing first,
/// or one of the system's sinks (<see cref="FileKinds.Of(string, out bool)"/>: <c>/dev/null</c>, <c>/dev/zero</c>,
/// <c>/dev/full</c>), which answer every write at once. Anything else is refused in the words the options' trial uses
/// (<see cref="DesktopOptions.FileWriteProblem"/>), so no write holds the run. The folders of the path are made as the
/// file is.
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
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? why)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            if (!OperatingSystem.IsLinux())
            {
                using var plain = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
                plain.Write(bytes);
                why = null;
                return true;
            }
            if ((why = Refusal(FileKinds.Of(path, out bool sinkAtPath), sinkAtPath)) is not null) return false;
            using var handle = Open(path, DesktopOptions.Native.WriteOnly | DesktopOptions.Native.Create, out why);
            if (handle is null) return false;
            if ((why = Refusal(FileKinds.Of(handle, out bool sink), sink)) is not null) return false;
            using var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            if (!sink) stream.SetLength(0);
            stream.Write(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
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
            using var handle = Open(path, DesktopOptions.Native.ReadOnly, out why);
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
    // with why where the system refuses it. A pipe nobody reads refuses a write-only open that does not wait (ENXIO).
    private static SafeFileHandle? Open(string path, int flags, out string? why)
    {
        int handle = DesktopOptions.Native.Open(path, flags | DesktopOptions.Native.NoWait | DesktopOptions.Native.NoTerminal | DesktopOptions.Native.CloseOnExec,
            0b110_110_110);
        if (handle >= 0)
        {
            why = null;
            return new SafeFileHandle(handle, ownsHandle: true);
        }
        int error = Marshal.GetLastPInvokeError();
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
