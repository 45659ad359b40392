using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// A scripted window run (a fixed step a frame) whose start waits on a slow server or a maintenance: its waiting
/// frames, which show the same still screen for seconds, are drawn and presented no more often than every
/// <see cref="Desktop.Backend.WindowHost.UnpacedDrawInterval"/> (a software renderer draws each on the CPU, at the
/// step's rate), but a screenshot taken meanwhile is drawn, and a close of the window is heard.
/// </summary>
public sealed partial class WaitDrawWindowTests() : WindowTestFolder("korv-wait-draw-")
{
    private string Data => Path.Combine(Dir, "data");

    // The frames a run steps behind the waiter: four seconds of them at the target rate.
    private const int WaitingFrames = 240;

    public static TheoryData<string> Waits => new() { "a maintenance", "a slow server" };

    [Theory]
    [MemberData(nameof(Waits))]
    public async Task A_runs_frames_waiting_on_the_server_are_presented_at_most_four_times_a_second_and_a_shot_of_them_is_drawn(string wait)
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        string shot = Shot("waiter");
        // Behind a maintenance that never ends, or a server whose answers come minutes late, the start waits for as long as
        // the run goes: the script steps its frames behind the waiter, shoots it half-way and quits, so the frames waited
        // are the script's, however slowly a busy machine steps them.
        string script = Path.Combine(Dir, "script.txt");
        File.WriteAllText(script, $"1 wait waiter\n+{WaitingFrames / 2} shot {shot}\n+{WaitingFrames / 2} quit\n");
        string[] server = wait == "a maintenance" ? ["--dev-server-maintenance", "--maintenance-wait", "3600"] : ["--dev-server-delay", "600000"];
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        using var game = new GameProcess(Data, ["--no-msaa", "--verbose", "--input-script", script, "--frames", WindowRunner.UntilQuit, .. server],
            setUp: GameProcess.OnDisplay(display));
        int code = await game.WaitForExitAsync();

        Assert.Equal(0, code);
        var (stepped, presented, waited, seconds, waitedPresented) = Counts(game.Output);
        Assert.True(waited >= WaitingFrames, $"{waited} frames waited of {stepped}");
        // Drawn at most every quarter second of the waiting frames' own time, as the game measured it (not the time the
        // game took to start, or waited for room to), with one frame over for the shot and one for where the wait
        // began. Each waiting frame lasts at least a frame at the target rate (four seconds for the script's frames),
        // and longer where it is drawn: one that drew every waiting frame would present them all, far past the bound,
        // unless each of its frames took a quarter second.
        double bound = seconds / Desktop.Backend.WindowHost.UnpacedDrawInterval + 2;
        Assert.True(waitedPresented <= bound,
            $"{waitedPresented} of the {waited} waiting frames presented in their {seconds:0.00} s (at most {bound:0} for a quarter second each); {presented} of {stepped} in all");

        // The shot of the waiter was drawn: its line stands light on the dark ground round the screen's middle.
        var image = Load("waiter");
        int light = 0;
        for (int x = 340; x <= 940; x += 2)
            for (int y = 340; y <= 380; y += 2)
                if (WindowRunner.Pixel(image, x, y) is var (r, g, b) && r + g + b > 600) light++;
        Assert.True(light > 30, $"no line on the waiter ({light} light samples round the middle)");
        var corner = WindowRunner.Pixel(image, 8, 711);
        Assert.True(corner.R + corner.G + corner.B < 90, $"the waiter's ground is not dark at the corner: {corner}");
    }

    [Fact]
    public async Task A_runs_window_closed_while_its_undrawn_frames_wait_on_the_server_ends()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display and its window close
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        using var game = new GameProcess(Data, ["--no-msaa", "--verbose", "--frames", "100000", "--dev-server-delay", "26000"],
            setUp: GameProcess.OnDisplay(display));
        // The log-in has gone out; its answer is 26 s off, and the frames meanwhile are mostly left undrawn.
        await game.WaitForLineAsync("start-up: connection");
        await Task.Delay(TimeSpan.FromSeconds(1));

        WindowClose.Send(display.Name, "Korv");

        // Ended by the close, through the quit path, with its frames told.
        Assert.Equal(0, await game.WaitForExitAsync());
        Assert.Contains(game.Lines, l => l.Contains("app quit", StringComparison.Ordinal));
        var (_, _, waited, _, waitedPresented) = Counts(game.Output);
        Assert.True(waited > waitedPresented, $"{waitedPresented} of the {waited} waiting frames presented");
    }

    // "window: S frames stepped, P presented; W waited on the server or the clock in X s, V of them presented; H undrawn for
    // what they showed; A drawn at the window system's ask; M stepped minimized; T s", the
    // line a window run prints at its end under --verbose (X the wall-clock seconds its waiting frames lasted).
    private static (long Stepped, long Presented, long Waited, double WaitedSeconds, long WaitedPresented) Counts(IEnumerable<string> output)
    {
        string line = Assert.Single(output, l => l.StartsWith("window: ", StringComparison.Ordinal));
        var m = CountsLine().Match(line);
        Assert.True(m.Success, line);
        long At(int group) => long.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        return (At(1), At(2), At(3), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture), At(5));
    }

    [GeneratedRegex(@"^window: (\d+) frames stepped, (\d+) presented; (\d+) waited on the server or the clock in (\d+\.\d+) s, (\d+) of them presented; \d+ undrawn for what they showed; \d+ drawn at the window system's ask; \d+ stepped minimized; \d+\.\d+ s$")]
    private static partial Regex CountsLine();
}
