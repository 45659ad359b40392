using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// A game whose server stays under maintenance (the in-process server's <c>--dev-server-maintenance</c>): a run nobody
/// watches says so once and ends at its bound (<c>--maintenance-wait</c>, seconds here rather than its 30 minutes) with the
/// failed start's code and a line naming the maintenance; a window a person may be watching waits on.
/// </summary>
public sealed partial class MaintenanceRunTests() : WindowTestFolder("korv-maintenance-")
{
    private const int Sigterm = 15;

    private const string Told = "The game server is under maintenance until ";
    private const string Ended = "The run ends: the game server was still under maintenance (until ";
    // The client's line for each answer of the server that it is under maintenance (seen with --verbose).
    private const string Answered = "got response: MaintanenceMode";

    private string Data => Path.Combine(Dir, "data");

    public static TheoryData<string> Unattended => new() { "a headless run of frames", "a battle that plays itself", "a screenshot without frames", "a window run of frames" };

    [Theory]
    [MemberData(nameof(Unattended))]
    public async Task A_run_nobody_watches_says_the_maintenance_once_and_ends_at_its_bound_with_the_failed_starts_code(string run)
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        string shot = Path.Combine(Dir, "shot.png");
        string[] args = run switch
        {
            "a headless run of frames" => ["--headless", "--frames", "300"],
            "a battle that plays itself" => ["--battle", "sPVE_1", "--battle-autoplay", "--no-msaa"],
            // Its frames count from the end of start-up, which the maintenance holds off.
            "a window run of frames" => ["--frames", "300", "--screenshot", shot, "--no-msaa"],
            _ => ["--screenshot", shot, "--no-msaa"],
        };
        using var display = args.Contains("--headless") ? null : WindowRunner.VirtualDisplay.Start(1344, 784);
        using var game = new GameProcess(Data, [.. args, "--dev-server-maintenance", "--maintenance-wait", "3"],
            setUp: display != null ? GameProcess.OnDisplay(display) : psi => psi.Environment.Remove("WAYLAND_DISPLAY"));

        Assert.Equal(Program.StartupFailedExit, await game.WaitForExitAsync());
        // Once when the maintenance was met (however many log-ins it waited through), once at its end.
        Assert.Single(game.Errors, l => l.StartsWith(Told, StringComparison.Ordinal) && l.EndsWith("UTC: a run nobody watches waits for it 3 s at most", StringComparison.Ordinal));
        Assert.Single(game.Errors, l => l.StartsWith(Ended, StringComparison.Ordinal) && l.EndsWith("UTC) after the 3 s a run nobody watches waits for it", StringComparison.Ordinal));
        Assert.Equal(2, game.Errors.Count(l => l.Contains("maintenance", StringComparison.Ordinal)));
        // The maintenance is what ended it: not a battle that failed to start, nor a failing start.
        Assert.DoesNotContain(game.Errors, l => l.StartsWith("The battle did not start", StringComparison.Ordinal) || l.StartsWith("Start-up", StringComparison.Ordinal));
        // A run that asked for a picture has the one of the frame it ended on, the whole window.
        if (args.Contains("--screenshot"))
        {
            var image = WindowRunner.LoadShot(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
        }
        // An unattended run of the game says it ended before start-up was over, in place of what it reached: the stage
        // the start stood in (the log-in goes out before the bundle check, so on a loaded machine the bound may run out
        // while that check is still under way).
        if (args.Contains("--frames"))
            Assert.Single(game.Output, l => System.Text.RegularExpressions.Regex.IsMatch(l, "^start-up unfinished at its (bundles|pictures|connection) stage$"));
    }

    // A script whose wait stands behind a maintenance the server tells once the player is on the map (its commit and its
    // log-ins answered so, and a commit asked for then, rather than left to the map's own commit alarm, which a loaded
    // machine may ring before the codes are set): the run's own wait for the maintenance bounds it, not the script's
    // shorter bound, so the run says one bound and ends at it, with the maintenance's code and line rather than the script's.
    [Fact]
    public async Task A_scripts_wait_behind_the_maintenance_ends_the_run_at_the_maintenance_wait_with_its_code_and_line()
    {
        string script = Path.Combine(Dir, "behind.txt");
        File.WriteAllLines(script,
        [
            "1 wait map",
            "+30 server code AuthService/Auth MaintanenceMode",
            "+0 server code ProfileService/UpdatePlayerProfile MaintanenceMode",
            "+0 dev premium 50",
            "+0 dev commit",
            "+1 wait waiter",
            "+0 wait-bound 1",
            "+0 wait map",
        ]);
        using var game = new GameProcess(Data, ["--headless", "--frames", "2000000000", "--input-script", script, "--maintenance-wait", "4"]);

        int code = await game.WaitForExitAsync();
        Assert.True(code == Program.StartupFailedExit, $"exit code {code}: {string.Join('\n', game.Lines)}");
        Assert.Single(game.Errors, l => l.StartsWith("The game server is under maintenance", StringComparison.Ordinal) && l.EndsWith(": a run nobody watches waits for it 4 s at most", StringComparison.Ordinal));
        Assert.Single(game.Errors, l => l.StartsWith("The run ends: the game server was still under maintenance", StringComparison.Ordinal) && l.EndsWith("after the 4 s a run nobody watches waits for it", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Errors, l => l.Contains("outlasted", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_headless_run_behind_the_maintenance_sleeps_between_its_frames_and_keeps_its_clock_to_the_wall_clock()
    {
        if (!OperatingSystem.IsLinux()) return; // the process's times under /proc, the quit signal
        using var game = new GameProcess(Data, ["--headless", "--frames", "2000000000", "--verbose", "--dev-server-maintenance"]);
        await game.WaitForLineAsync(Answered);

        // A stretch of wall time behind the maintenance: a loop that steps its frames unheld holds a whole core (and its
        // game clock runs far ahead of the wall clock), one that sleeps between them a small share of one.
        double cpuBefore = ProcessCpuSeconds(game.Id);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(3));
        double cpu = ProcessCpuSeconds(game.Id) - cpuBefore;
        double seconds = wall.Elapsed.TotalSeconds;
        Assert.True(cpu < 0.5 * seconds, $"{cpu:0.00} s of CPU in {seconds:0.00} s behind the maintenance");

        Assert.Equal(0, Libc.kill(game.Id, Sigterm));
        Assert.Equal(0, await game.WaitForExitAsync());
        // The game's clock went no faster than the wall clock.
        var (gameTime, runTime, summary) = game.HeadlessTimes();
        Assert.True(gameTime <= runTime + 1, summary);
    }

    // The user and system time of a process so far, every thread's (fields 14 and 15 of /proc/PID/stat, in clock ticks of 1/100 s).
    private static double ProcessCpuSeconds(int pid)
    {
        string[] fields = Desktop.Backend.ProcessStat.Fields(pid)!;
        return (long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture)) / 100.0;
    }

    [Fact]
    public async Task A_window_a_person_may_be_watching_keeps_waiting_behind_the_maintenance_past_the_bound()
    {
        if (!OperatingSystem.IsLinux()) return; // POSIX signals end the run
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        using var game = new GameProcess(Data, ["--verbose", "--no-msaa", "--dev-server-maintenance", "--maintenance-wait", "1"], setUp: GameProcess.OnDisplay(display));

        // The log-in after the first one's pause (10 s on the wall clock) comes well past the bound.
        await game.WaitForLineAsync(Answered, 2);
        Assert.False(game.Process.HasExited);
        Assert.DoesNotContain(game.Lines, l => l.Contains(Told, StringComparison.Ordinal) || l.Contains(Ended, StringComparison.Ordinal));

        // Closed by the player (here the quit signal), it ends as a game left while it waited does.
        Assert.Equal(0, Libc.kill(game.Id, Sigterm));
        Assert.Equal(0, await game.WaitForExitAsync());
        Assert.DoesNotContain(game.Lines, l => l.Contains(Ended, StringComparison.Ordinal));
    }

    // A maintenance the server tells once the player is on the map (its commit and its log-ins answered so): the waiter's
    // screen covers the map and takes every tap, so none of what it covers is there for a script until it goes, while
    // the waiter is; the map is there again once the server is back.
    [Fact]
    public void A_maintenance_met_on_the_map_covers_it_and_what_the_waiter_covers_is_not_there_until_it_goes()
    {
        string script = $"""
            1 wait map
            +30 server code AuthService/Auth MaintanenceMode
            +0 server code ProfileService/UpdatePlayerProfile MaintanenceMode
            +0 dev premium 50
            +1 wait waiter
            +30 shot {Shot("covered")}
            +0 mark waiter
            +0 mark map
            +0 mark hud-button:Cards
            +0 mark hud-column:CastleAreaButton
            +0 server clear
            +1 wait map
            +0 mark map
            +1 quit
            """;
        var result = RunScriptFile("maintenance-on-map", script, "--verbose", "--frames", WindowRunner.UntilQuit);
        string output = result.Output;
        Assert.Contains(output.Split('\n'), l => l.Contains("Maintenance mode from client state Working", StringComparison.Ordinal));
        // The waiter stood over the whole screen: its line light round the middle, its ground dark at the corner.
        var covered = Load("covered");
        var corner = WindowRunner.Pixel(covered, 8, 711);
        Assert.True(corner.R + corner.G + corner.B < 90, $"the waiter's ground is not dark at the corner: {corner}");
        Assert.Equal((640, 359), Marked(output, "waiter"));
        // Under it the map and the HUD's buttons were not there; once it went the map was, once.
        string[] missing = [.. output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("Error: ", StringComparison.Ordinal))];
        Assert.Equal(["map", "hud-button:Cards", "hud-column:CastleAreaButton"],
            missing.Select(l => System.Text.RegularExpressions.Regex.Match(l, "'(.+)' is not on the screen to mark$") is { Success: true } m ? m.Groups[1].Value : l));
        Assert.Single(WindowRunner.MarkedAll(output, "map"));
        Assert.Empty(WindowRunner.MarkedAll(output, "hud-button:Cards"));
    }
}
