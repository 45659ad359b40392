using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// A quit signal ends the run at any moment: a run whose quit is held by a write that does not end (here its console, a
/// pipe nobody reads, full as the run prints its end line) is ended once its quit has not finished 20 s after the signal,
/// with a line that says so and the code of a process the signal ended.
/// </summary>
public sealed partial class BlockedQuitWindowTests() : WindowTestFolder("korv-blocked-quit-")
{
    private const int ReadOnly = 0, WriteOnly = 1, NoWait = 0x800, TryAgain = 11, Sigterm = 15;

    [Fact]
    public async Task A_run_whose_quit_a_write_holds_is_ended_after_the_bound_with_its_line_and_the_signals_code()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display, mkfifo, the signal
        string console = Path.Combine(Dir, "console");
        Assert.True(Libc.mkfifo(console, 0b110_100_100) == 0, $"mkfifo: {Marshal.GetLastPInvokeError()}");
        // The test holds the pipe's reading end, and never reads it.
        int reader = Libc.open(console, ReadOnly | NoWait), writer = -1;
        Assert.True(reader >= 0, $"open: {Marshal.GetLastPInvokeError()}");
        try
        {
            using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
            // The game's standard output is the pipe (its errors the test reads); with --verbose its window prints its end line there.
            using var game = new GameProcess(Path.Combine(Dir, "data"), ["--scene", "demo", "--no-msaa", "--verbose"],
                ["sh", "-c", "exec \"$@\" >\"$0\"", console], GameProcess.OnDisplay(display));
            await game.WaitForLineAsync("Quit signals registered");
            // The pipe is filled to the brim: the game's next write to it waits until something reads.
            writer = Libc.open(console, WriteOnly | NoWait);
            Assert.True(writer >= 0, $"open: {Marshal.GetLastPInvokeError()}");
            byte[] chunk = new byte[4096];
            while (Libc.write(writer, chunk, chunk.Length) > 0) { }
            Assert.Equal(TryAgain, Marshal.GetLastPInvokeError());

            Assert.Equal(0, Libc.kill(game.Id, Sigterm));

            Assert.Equal(128 + Sigterm, await game.WaitForExitAsync());
            Assert.Contains(game.Errors, l => l.Contains("SIGTERM received: quitting", StringComparison.Ordinal));
            Assert.Equal("The run had not finished quitting 20 s after SIGTERM, held by a write or a step that had not ended: it is ended, exit code 143",
                Assert.Single(game.Errors, l => l.StartsWith("The run had not finished quitting", StringComparison.Ordinal)));
        }
        finally
        {
            Libc.close(reader);
            if (writer >= 0) Libc.close(writer);
        }
    }
}
