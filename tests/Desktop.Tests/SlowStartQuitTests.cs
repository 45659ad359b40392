using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// A quit during a slow start, while the log-in's answer is held back by a slow server (<c>--dev-server-delay</c>):
/// a quit signal, or the window's close as a window manager sends it, ends the run through the quit path, without
/// waiting the held-back answer out, and leaves nothing of the game running.
/// </summary>
public sealed partial class SlowStartQuitTests() : WindowTestFolder("korv-slowquit-")
{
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
        else Assert.Equal(0, Libc.kill(game.Id, Sigterm));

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
