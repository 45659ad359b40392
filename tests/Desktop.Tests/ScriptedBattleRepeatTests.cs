namespace Desktop.Tests;

/// <summary>
/// A scripted run plays the same game every time: the same taps on the same frames meet the same map point, the same
/// waves and the same battle, step for step (<c>dev battle-state</c>: the steps simulated, Lumen, hit points, waves and a
/// digest of every creep's and tower's place and health). Played headless, where no window's drawing stands between.
/// </summary>
public sealed class ScriptedBattleRepeatTests() : WindowTestFolder("korv-battle-repeat-")
{
    // The first story battle: three towers built by taps on free tiles, then the battle played at x4 to its end, its state
    // printed as it goes.
    private const string Script = """
        1 wait-bound 240
        1 wait map
        +30 tap map-point:Zone01_Start/s1
        +1 wait popup-attack
        +10 tap popup-attack
        +1 wait deck-attack
        +20 tap deck-attack
        +1 wait battle-free-tile:0
        +10 dev battle-state
        +1 tap battle-free-tile:0
        +1 wait build-card:tooth_tower
        +20 tap build-card:tooth_tower
        +20 tap build-card:tooth_tower
        +60 tap battle-free-tile:1
        +1 wait build-card:tooth_tower
        +20 tap build-card:tooth_tower
        +20 tap build-card:tooth_tower
        +60 tap battle-free-tile:2
        +1 wait build-card:tooth_tower
        +20 tap build-card:tooth_tower
        +20 tap build-card:tooth_tower
        +10 dev battle-state
        +300 dev battle-state
        +300 dev battle-state
        +300 dev battle-state
        +300 dev battle-state
        +300 dev battle-state
        +10 quit
        """;

    // The battle's state lines of one run of the script in a data folder of its own.
    private string[] Play(string name, params string[] args)
    {
        string folder = Path.Combine(Dir, name);
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "script.txt");
        File.WriteAllText(script, Script);
        var (code, output) = WindowRunner.RunHeadless(folder, ["--battle-speed", "4", "--input-script", script, "--frames", WindowRunner.UntilQuit, .. args]);
        Assert.True(code == 0, $"{name}: exit code {code}: {output}");
        return [.. output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("battle-state ", StringComparison.Ordinal))];
    }

    [Fact]
    public async Task The_same_script_plays_the_same_battle_and_another_seed_another()
    {
        var first = Task.Run(() => Play("first"));
        var second = Task.Run(() => Play("second"));
        var seeded = Task.Run(() => Play("seeded", "--battle-seed", "2"));
        string[] a = await first, b = await second, other = await seeded;

        Assert.Equal(7, a.Length);
        // The battle was fought: towers stood and creeps came, and it went on past its first waves.
        Assert.Contains(a, l => l.Contains(" state Active ", StringComparison.Ordinal) && !l.Contains(" entities 0 ", StringComparison.Ordinal));
        Assert.Contains(a, l => !l.Contains(" waves 0 ", StringComparison.Ordinal) && !l.Contains(" waves 1 ", StringComparison.Ordinal));
        Assert.Equal(a, b);
        // The seed reaches the battle: another one plays another battle from the same taps, told apart by more than its seed.
        static string[] Unseeded(string[] lines) => [.. lines.Select(l => System.Text.RegularExpressions.Regex.Replace(l, @" seed -?\d+", ""))];
        Assert.NotEqual(Unseeded(a), Unseeded(other));
    }
}
