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
    public static Kind Of(string path) => Of(path, out _);

    /// <summary>
    /// As <see cref="Of(string)"/>, and whether the path names one of the system's sinks, the devices that take every write at
    /// once and keep nothing: <c>/dev/null</c> and <c>/dev/zero</c>, which take it, and <c>/dev/full</c>, which fails it as a
    /// full disk would. A sink is told by the device's numbers (the memory devices' 1, with 3, 5 or 7), not its name.
    /// </summary>
    public static Kind Of(string path, out bool sink)
    {
        sink = false;
        if (OperatingSystem.IsLinux())
        {
            Span<byte> status = stackalloc byte[256];
            if (Statx(AtCurrentFolder, path, 0, StatxType, ref MemoryMarshal.GetReference(status)) == 0)
            {
                sink = IsSink(status);
                return KindOf(status);
            }
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry or NotAFolder) return Kind.Missing;
            if (error != NoSuchCall) throw new IOException($"{Path.GetFileName(path)} cannot be looked at ({Marshal.GetPInvokeErrorMessage(error)})");
        }
        if (Directory.Exists(path)) return Kind.Folder;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    /// <summary>
    /// What the open <paramref name="handle"/> names, as <see cref="Of(string)"/> tells a path (statx of the handle itself):
    /// what was opened, whatever stands at its path since, and whether it is one of the system's sinks
    /// (<see cref="Of(string, out bool)"/>). Where the system has no statx, <see cref="Kind.Regular"/>.
    /// </summary>
    public static Kind Of(SafeHandle handle, out bool sink)
    {
        sink = false;
        if (!OperatingSystem.IsLinux()) return Kind.Regular;
        Span<byte> status = stackalloc byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Statx((int)handle.DangerousGetHandle(), "", EmptyPath, StatxType, ref MemoryMarshal.GetReference(status)) == 0)
            {
                sink = IsSink(status);
                return KindOf(status);
            }
            int error = Marshal.GetLastPInvokeError();
            if (error != NoSuchCall) throw new IOException($"the opened file cannot be looked at ({Marshal.GetPInvokeErrorMessage(error)})");
            return Kind.Regular;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static bool IsSink(ReadOnlySpan<byte> status) =>
        (BitConverter.ToUInt16(status[StatxModeOffset..]) & FileTypeMask) == CharacterDevice
        && BitConverter.ToUInt32(status[StatxDeviceOffset..]) == MemoryDevices
        && BitConverter.ToUInt32(status[(StatxDeviceOffset + 4)..]) is NullDevice or ZeroDevice or FullDevice;

    private static Kind KindOf(ReadOnlySpan<byte> status) => (BitConverter.ToUInt16(status[StatxModeOffset..]) & FileTypeMask) switch
    {
        RegularFile => Kind.Regular,
        FolderType => Kind.Folder,
        PipeType => Kind.Pipe,
        SocketType => Kind.Socket,
        _ => Kind.Device,
    };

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

    /// <summary>
    /// The owner, the group and the mode (the rights with the set-id and sticky bits) of what the open
    /// <paramref name="handle"/> names, whatever stands at its path since; null where the system has no statx.
    /// </summary>
    public static (uint Owner, uint Group, int Mode)? OwnershipOf(SafeHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return null;
        Span<byte> status = stackalloc byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Statx((int)handle.DangerousGetHandle(), "", EmptyPath, StatxType | StatxMode | StatxOwner | StatxGroup, ref MemoryMarshal.GetReference(status)) != 0) return null;
            return (BitConverter.ToUInt32(status[StatxOwnerOffset..]), BitConverter.ToUInt32(status[StatxGroupOffset..]),
                BitConverter.ToUInt16(status[StatxModeOffset..]) & ~FileTypeMask);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>
    /// Whether <paramref name="path"/> names, its last name taken as it is (a link there not followed), the very file the
    /// open <paramref name="handle"/> names: the same file of the same file system. Where the system has no statx, true.
    /// </summary>
    public static bool IsFileOf(SafeHandle handle, string path)
    {
        if (!OperatingSystem.IsLinux()) return true;
        Span<byte> opened = stackalloc byte[256], named = stackalloc byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Statx((int)handle.DangerousGetHandle(), "", EmptyPath, StatxInode, ref MemoryMarshal.GetReference(opened)) != 0)
                return Marshal.GetLastPInvokeError() == NoSuchCall;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        if (Statx(AtCurrentFolder, path, NoFollow, StatxInode, ref MemoryMarshal.GetReference(named)) != 0) return false;
        return opened.Slice(StatxInodeOffset, 8).SequenceEqual(named.Slice(StatxInodeOffset, 8))
            && opened.Slice(StatxFileSystemOffset, 8).SequenceEqual(named.Slice(StatxFileSystemOffset, 8));
    }

    private const int AtCurrentFolder = -100, NoSuchEntry = 2, NotAFolder = 20, NoSuchCall = 38, NoFollow = 0x100, EmptyPath = 0x1000;
    private const uint StatxType = 1, StatxMode = 2, StatxOwner = 8, StatxGroup = 0x10, StatxInode = 0x100;
    // struct statx keeps stx_uid, stx_gid, stx_mode, stx_ino, a device's numbers (stx_rdev_major, then stx_rdev_minor) and
    // those of the file system the file is on (stx_dev_major, then stx_dev_minor) at the same places on every architecture.
    private const int StatxOwnerOffset = 20, StatxGroupOffset = 24, StatxModeOffset = 28, StatxInodeOffset = 32, StatxDeviceOffset = 128,
        StatxFileSystemOffset = 136, FileTypeMask = 0xF000;
    private const int PipeType = 0x1000, CharacterDevice = 0x2000, FolderType = 0x4000, RegularFile = 0x8000, SocketType = 0xC000;
    private const uint MemoryDevices = 1, NullDevice = 3, ZeroDevice = 5, FullDevice = 7;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte status);
}
