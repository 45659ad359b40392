using System.Runtime.InteropServices;

namespace Korv.Server;

/// <summary>
/// What is at a path, links followed, as the system tells it without opening anything (statx on Linux): nothing, a
/// regular file, a folder, a pipe, a device or a socket. The server's store and the game's option trials look before
/// they open, as opening a pipe or a device may wait or do something of its own.
/// </summary>
public static partial class FileKinds
{
    /// <summary>The kinds of what a path names.</summary>
    public enum Kind { Missing, Regular, Folder, Pipe, Device, Socket }

    /// <summary>
    /// What is at the path, links followed: <see cref="Kind.Missing"/> for nothing there (a folder of its path
    /// missing or a file too), and for a link that leads nowhere. A path the system does not look up (a folder of it this
    /// process may not enter, a name too long, links in a loop) is an <see cref="IOException"/>: "NAME cannot be looked
    /// at (WHY)". Where the system has no statx, a folder, a file or nothing is all it tells.
    /// </summary>
    public static Kind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            Span<byte> status = stackalloc byte[256];
            if (Statx(AtCurrentFolder, path, 0, StatxType, ref MemoryMarshal.GetReference(status)) == 0)
            {
                return (BitConverter.ToUInt16(status[StatxModeOffset..]) & FileTypeMask) switch
                {
                    RegularFile => Kind.Regular,
                    FolderType => Kind.Folder,
                    PipeType => Kind.Pipe,
                    SocketType => Kind.Socket,
                    _ => Kind.Device,
                };
            }
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry or NotAFolder) return Kind.Missing;
            if (error != NoSuchCall) throw new IOException($"{Path.GetFileName(path)} cannot be looked at ({Marshal.GetPInvokeErrorMessage(error)})");
        }
        if (Directory.Exists(path)) return Kind.Folder;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    /// <summary>
    /// The owner (a user id) and the mode (the rights with the set-id and sticky bits) of what the path names, links
    /// followed; null where it cannot be looked at, or the system has no statx.
    /// </summary>
    public static (uint Owner, int Mode)? OwnerAndMode(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        Span<byte> status = stackalloc byte[256];
        if (Statx(AtCurrentFolder, path, 0, StatxType | StatxMode | StatxOwner, ref MemoryMarshal.GetReference(status)) != 0) return null;
        return (BitConverter.ToUInt32(status[StatxOwnerOffset..]), BitConverter.ToUInt16(status[StatxModeOffset..]) & ~FileTypeMask);
    }

    private const int AtCurrentFolder = -100, NoSuchEntry = 2, NotAFolder = 20, NoSuchCall = 38;
    private const uint StatxType = 1, StatxMode = 2, StatxOwner = 8;
    // struct statx keeps stx_uid and stx_mode at the same places on every architecture.
    private const int StatxOwnerOffset = 20, StatxModeOffset = 28, FileTypeMask = 0xF000;
    private const int PipeType = 0x1000, FolderType = 0x4000, RegularFile = 0x8000, SocketType = 0xC000;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte status);
}
