namespace Desktop.Tests;

/// <summary>
/// A game window that loses the focus to another window on its display goes on as a desktop game does: its start reaches
/// the map, and a battle begun from the map loads, while another program's window holds the focus. The other window is
/// this test's own, mapped over the game's on the same display and given the focus again and again, as a second game or
/// a player's click into another program would take it.
/// </summary>
public sealed class FocusLossWindowTests() : WindowTestFolder("korv-focus-loss-")
{
    // A wait that is never met ends the run well before the runner's guard, with its line.
    private const string Bound = "1 wait-bound 120";

    [Fact]
    public async Task A_start_whose_window_never_has_the_focus_reaches_the_map()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        // The focus is taken from the game's window as soon as it opens, and held through the whole start.
        using var thief = FocusThief.Start(display.Name);
        using var game = Play(display, $"""
            {Bound}
            1 wait window-unfocused
            +0 mark window-unfocused
            +0 wait map
            +0 mark window-unfocused
            +10 quit
            """);
        int code = await game.WaitForExitAsync();

        Assert.True(code == 0, $"exit {code}:\n{string.Join("\n", game.Lines.TakeLast(30))}");
        // The window had lost the focus before the start was over and had not got it back at the map.
        Assert.Equal(2, game.Output.Count(l => l.StartsWith("point window-unfocused ", StringComparison.Ordinal)));
        WindowRunner.AssertNoErrorLine(string.Join("\n", game.Lines));
    }

    [Fact]
    public async Task A_battle_begun_while_the_window_has_lost_the_focus_loads()
    {
        if (!OperatingSystem.IsLinux()) return; // the virtual display
        using var display = WindowRunner.VirtualDisplay.Start(1344, 784);
        // The battle's load begins as its deck opens, behind it.
        string script = $"""
            {Bound}
            1 wait map
            +30 tap map-point:Zone01_Start/s1
            +1 wait popup-attack
            +0 mark popup-attack
            +1 wait window-unfocused
            +10 tap popup-attack
            +1 wait collection-cell:0
            +20 tap deck-attack
            +1 wait battle-free-tile:0
            +0 mark window-unfocused
            +10 quit
            """;
        using var game = Play(display, script);
        // The point's pop-up stands before the deck: from here on another window holds the focus.
        await game.WaitForLineAsync("point popup-attack");
        using (FocusThief.Start(display.Name))
        {
            int code = await game.WaitForExitAsync();
            Assert.True(code == 0, $"exit {code}:\n{string.Join("\n", game.Lines.TakeLast(30))}");
            Assert.Contains(game.Output, l => l.StartsWith("point window-unfocused ", StringComparison.Ordinal));
            WindowRunner.AssertNoErrorLine(string.Join("\n", game.Lines));
        }
    }

    // Starts the game in a window on the display, playing the script.
    private GameProcess Play(WindowRunner.VirtualDisplay display, string script)
    {
        string path = Path.Combine(Dir, "script.txt");
        File.WriteAllText(path, script);
        return new GameProcess(Path.Combine(Dir, "data"), ["--no-msaa", "--size", "1280x720", "--input-script", path, "--frames", WindowRunner.UntilQuit],
            setUp: GameProcess.OnDisplay(display));
    }
}
