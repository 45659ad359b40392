/*
 * Binds straight to libc functions; except for geteuid, a result of -1 means failure, with errno
 * kept for Marshal.GetLastPInvokeError until the next such call overwrites it.
 */
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>The C library's calls the window tests make: signals to a game, pipes and devices made and held open as another program would.</summary>
internal static partial class Libc
{
    [LibraryImport("libc", SetLastError = true)]
    public static partial int kill(int pid, int signal);

    /// <summary>
    /// The process's umask clears bits from mode, so the pipe may get fewer permissions than asked.
    /// </summary>
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int mkfifo(string path, uint mode);

    /// <summary>
    /// No mode is passed, so flags must not include O_CREAT, which needs one.
    /// </summary>
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int close(int handle);

    /// <summary>
    /// Returns 0 at end of input; count must not exceed bytes.Length, as nothing here checks it.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    public static partial nint read(int handle, byte[] bytes, nint count);

    [LibraryImport("libc", SetLastError = true)]
    public static partial nint write(int handle, byte[] bytes, nint count);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int mknod(string path, uint mode, ulong device);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int chown(string path, uint owner, uint group);

    /// <summary>
    /// Cannot fail, so no errno is kept; 0 means root.
    /// </summary>
    [LibraryImport("libc")]
    public static partial uint geteuid();

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int link(string existing, string name);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int socket(int domain, int type, int protocol);

    /// <summary>
    /// The address is the raw sockaddr, family field included.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    public static partial int bind(int handle, byte[] address, int length);
}
