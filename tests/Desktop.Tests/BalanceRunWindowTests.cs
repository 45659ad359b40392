using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>A balance run in the window: the battle on the test point replays itself and stays on the battle's HUD.</summary>
public sealed class BalanceRunWindowTests() : WindowTestFolder("korv-balance-run-")
{
    [Fact]
    public void The_test_points_battle_replays_in_place_at_its_speed_up_with_the_towers_under_test()
    {
        var result = WindowRunner.RunScript(Dir, 1280, 720,
        [
            "2600 shot " + WindowRunner.ShotPath(Dir),
            "+1 quit",
        ], "--dev-balance-run", "Map01_UnitTest_04", "--battle-speed", "4");

        var run = Regex.Match(result.Output, @"balance run replays (\d+), tower (\w+), creep (\w+), difficulty (\d+)");
        Assert.True(run.Success, result.Output);
        Assert.True(int.Parse(run.Groups[1].Value, CultureInfo.InvariantCulture) >= 2, result.Output);
        // Each replay won so far moved the difficulty up from 40 by 5.
        Assert.True(int.Parse(run.Groups[4].Value, CultureInfo.InvariantCulture) > 40, result.Output);
        Assert.Contains("battle Map01_UnitTest_04 on ZoneTest/BalanceRun, state Active", result.Output);

        // The HUD is the battle's, its speed button lit green for the x4 the run keeps.
        // The speed button stands right of its reported corner, below the top edge.
        var corner = Regex.Match(result.Output, @"point hud_speed (\d+) (\d+)");
        Assert.True(corner.Success, result.Output);
        int x = int.Parse(corner.Groups[1].Value, CultureInfo.InvariantCulture) + 27, y = 720 - int.Parse(corner.Groups[2].Value, CultureInfo.InvariantCulture) - 8;
        var speed = WindowRunner.Pixel(result.Image!, x, y);
        Assert.True(speed.G > 150 && speed.G > speed.R + 40 && speed.G > speed.B + 40, $"the speed button should be lit green at ({x}, {y}), found {speed}");
    }
}
