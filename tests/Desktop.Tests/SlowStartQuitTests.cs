using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// A quit during a slow start, while the log-in's answer is held back by a slow server (<c>--dev-server-delay</c>):
/// a quit signal, or the window's close as a window manager sends it, ends the run through the quit path, without
/// waiting the held-back answer out, and leaves nothing of the game running.
/// </summary>
public sealed partial class SlowStartQuitTests() : WindowTestFolder("korv-slowquit-")
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    private const int Sigterm = 15;

    private string Data => Path.Combine(Dir, "data");

    [Theory]
    [InlineData("headless", "SIGTERM")]
    [InlineData("window", "SIGTERM")]
    [InlineData("window", "close")]
    public async Task A_quit_during_a_slow_start_ends_the_run_without_waiting_out_the_held_back_answer(string run, string quit)
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals and the X display
        bool window = run == "window";
        using var display = window ? WindowRunner.VirtualDisplay.Start(1280, 720) : null;
        string[] args = window ? ["--no-msaa"] : ["--headless", "--frames", "2000000000"];
        using var game = new GameProcess(Data, [.. args, "--verbose", "--dev-server-delay", "26000"], setUp: psi =>
        {
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display != null) psi.Environment["DISPLAY"] = display.Name;
        });

        // The start has come to wait on the client alone: its log-in went out before the bundle check and the pictures,
        // and its answer comes 26 s after.
        await game.WaitForLineAsync("start-up: connection");

        if (quit == "close") WindowClose.Send(display!.Name, "Korv");
        else Assert.Equal(0, kill(game.Id, Sigterm));

        Assert.Equal(0, await game.WaitForExitAsync());
        Assert.Contains(game.Lines, l => l.Contains("app quit", StringComparison.Ordinal));
        // The server's stop cut the held-back answer rather than waiting for it (or for the bound of 10 s).
        Assert.DoesNotContain(game.Lines, l => l.Contains("did not stop within", StringComparison.Ordinal) || l.Contains("did not end within", StringComparison.Ordinal));
        // Nothing of the run is left: no process names its data folder.
        Assert.Empty(ProcessesNaming(Data));
    }

    private static IEnumerable<int> ProcessesNaming(string text)
    {
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string line;
            try
            {
                line = File.ReadAllText(Path.Combine(dir, "cmdline"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue; // ended meanwhile
            }
            if (line.Contains(text, StringComparison.Ordinal)) yield return pid;
        }
    }
}

/// <summary>
/// Closes a window as a window manager does when its close button is pressed: a WM_PROTOCOLS client message of
/// WM_DELETE_WINDOW to the window (found on the display by its title).
/// </summary>
internal static partial class WindowClose
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ref ClientMessage message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    // XClientMessageEvent as laid out on a 64-bit system, in the 24 longs of an XEvent.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
    }

    private const int ClientMessageType = 33;

    public static void Send(string displayName, string title)
    {
        IntPtr display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the display " + displayName + " does not answer");
        try
        {
            nuint window = Find(display, XDefaultRootWindow(display), title);
            if (window == 0) throw new InvalidOperationException("no window titled " + title + " on " + displayName);
            var message = new ClientMessage
            {
                Type = ClientMessageType,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
            };
            XSendEvent(display, window, 0, 0, ref message);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static nuint Find(IntPtr display, nuint window, string title)
    {
        if (XFetchName(display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            bool found = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (found) return window;
        }
        if (XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint found = Find(display, (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }
}
