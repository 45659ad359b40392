namespace Desktop.Tests;

/// <summary>
/// Runs nobody watches end by themselves where only a player could take them on: a second after a dialog only a player
/// answers shows, once no script is left to answer it, with the dialog's line and its exit code; and a script's wait
/// ends its run once it has waited its bound, with the step's file and line and what it waited for.
/// </summary>
public sealed class UnansweredRunTests() : WindowTestFolder("korv-unanswered-")
{
    private string Data => Path.Combine(Dir, "data");

    private const string OtherDevice = "The run ends at the dialog \"The game was started on another device.\", which only a player answers";

    public static TheoryData<string> Runs => new() { "a scripted window on ./play's own display", "a headless scripted run of frames" };

    // On the map the server tells the game that another device took its session (every commit is answered so, and one is
    // asked for then rather than left to the map's commit alarm, which a loaded machine may ring before the code is set): the game
    // asks whether to play on here. The script has played its last step, so nothing answers it; the run ends a second
    // after the question shows. A window run that counts no frames would otherwise keep it up for ever.
    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_question_at_the_map_ends_a_run_nobody_watches_a_second_after_it_shows_with_its_line_and_code(string run)
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        string script = Path.Combine(Dir, "other-device.txt");
        File.WriteAllLines(script,
        [
            "1 wait map",
            "+30 server code ProfileService/UpdatePlayerProfile InvalidSessionId",
            "+0 dev premium 50",
            "+0 dev commit",
            "+1 wait dialog-yes",
            "+0 mark dialog-yes",
        ]);
        bool window = run == "a scripted window on ./play's own display";
        using var display = window ? WindowRunner.VirtualDisplay.Start(1344, 784) : null;
        using var game = new GameProcess(Data, window ? ["--input-script", script, "--no-msaa"] : ["--headless", "--frames", "2000000000", "--input-script", script],
            setUp: display != null ? GameProcess.OnPlaysOwnDisplay(display, Path.Combine(Dir, "display-number")) : psi => psi.Environment.Remove("WAYLAND_DISPLAY"));

        int code = await game.WaitForExitAsync();
        Assert.True(code == Program.SessionElsewhereExit, $"exit code {code}: {string.Join('\n', game.Lines)}");
        Assert.Single(game.Output, l => l.StartsWith("point dialog-yes ", StringComparison.Ordinal));
        Assert.Equal([OtherDevice], game.Errors.Where(l => l.Contains("another device", StringComparison.Ordinal)));
    }

    // A wait for what never comes: on the map a battle's victory, or the map behind the bundle check's retry (the server
    // stops half-way through it). Past its bound (here set by the script) the run ends with the step's place and what it
    // waited for; behind the failing start the failed start's code and its line, on the map a failed script's. Its frames,
    // which wait on nothing, step as fast as they go only until the wait has held its bound on the game's clock, and
    // then at real time: the run's game time ends no more than the bound ahead of its wall-clock time, where frames
    // stepped at full speed for the whole wait would run its clock a hundred times as fast as the wall clock.
    [Theory]
    [InlineData("on the map")]
    [InlineData("behind the bundle check's retry")]
    public async Task A_scripts_wait_past_its_bound_ends_the_run_with_the_steps_line(string where)
    {
        string script = Path.Combine(Dir, "waits.txt");
        string[] lines = where == "on the map"
            ? ["1 wait map", "+0 wait-bound 3", "+1 wait victory|victory-prompt"]
            : ["1 server stall-bundles-after 0", "+1 wait bundles-progress:49", "+1 server stop", "+1 wait-bound 3", "+0 wait map"];
        File.WriteAllLines(script, lines);
        using var game = new GameProcess(Data, ["--headless", "--frames", "2000000000", "--input-script", script]);

        int code = await game.WaitForExitAsync();
        bool map = where == "on the map";
        Assert.True(code == (map ? Program.ScriptWaitRanOutExit : Program.StartupFailedExit), $"exit code {code}: {string.Join('\n', game.Lines)}");
        string waited = map ? "victory|victory-prompt" : "map";
        Assert.Single(game.Errors, l => l == $"{script}:{lines.Length}: the run ends: the wait for {waited} outlasted its bound of 3 s");
        if (!map) Assert.Single(game.Errors, l => l.StartsWith("Start-up was failing: ", StringComparison.Ordinal) && l.Contains("the bundle check waited for its retry", StringComparison.Ordinal));
        // The game's own figures, start-up's time in both: at most the bound of 3 s ahead, and a second's room.
        var (gameTime, runTime, summary) = game.HeadlessTimes();
        Assert.True(gameTime <= runTime + 3 + 1, summary);
    }
}
