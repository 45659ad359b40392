using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// A window manager (openbox, which <c>.ci/install-deps</c> installs) on a test's own display, as a desktop player's display
/// has one: it frames, places, focuses, minimizes and restores the windows. It stands once <see cref="Start"/> returns (it
/// has named itself on the display's root window) and ends when disposed, its folders removed.
/// </summary>
internal sealed class WindowManager : IDisposable
{
    private readonly Process _process;
    private readonly string _home;

    private WindowManager(Process process, string home)
    {
        _process = process;
        _home = home;
    }

    public static WindowManager Start(string displayName)
    {
        string openbox = WindowRunner.FindOnPath("openbox")
            ?? throw new InvalidOperationException("No openbox: run .ci/install-deps (or apt-get install openbox) to run the window-manager tests");
        var psi = new ProcessStartInfo(openbox) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--sm-disable");
        psi.Environment["DISPLAY"] = displayName;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Its own folders, so no setting of the machine's user steers it.
        string home = Directory.CreateTempSubdirectory("korv-openbox-").FullName;
        psi.Environment["HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        Process process;
        try
        {
            process = Process.Start(psi)!;
        }
        catch
        {
            Directory.Delete(home, recursive: true);
            throw;
        }
        _ = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var manager = new WindowManager(process, home);
        try
        {
            var clock = Stopwatch.StartNew();
            while (!Manages(displayName))
            {
                if (process.HasExited) throw new InvalidOperationException($"openbox ended with {process.ExitCode} before it managed {displayName}: "
                        + (errors.Wait(TimeSpan.FromSeconds(5)) ? errors.Result.Trim() : "(its errors not read)"));
                if (clock.Elapsed > WindowRunner.HangGuard) throw new TimeoutException($"openbox did not manage {displayName}");
                Thread.Sleep(20);
            }
            return manager;
        }
        catch
        {
            manager.Dispose();
            throw;
        }
    }

    // Whether a window manager has named its check window on the root (_NET_SUPPORTING_WM_CHECK), as it does once it runs.
    private static bool Manages(string displayName)
    {
        IntPtr display = X11.XOpenDisplay(displayName);
        if (display == IntPtr.Zero) return false;
        try
        {
            nuint check = X11.XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 0);
            if (X11.XGetWindowProperty(display, X11.XDefaultRootWindow(display), check, 0, 1, 0, 0, out _, out int format, out nuint items, out _, out IntPtr data) != 0)
                return false;
            bool named = format == 32 && items == 1 && data != IntPtr.Zero && Marshal.ReadIntPtr(data) != 0;
            if (data != IntPtr.Zero) X11.XFree(data);
            return named;
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
        }
        finally
        {
            _process.Dispose();
            Directory.Delete(_home, recursive: true);
        }
    }
}
