using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>The battle's cheat panel in the window: the overlays over the creeps follow their hit points.</summary>
public sealed class CheatPanelWindowTests() : WindowTestFolder("korv-cheats-")
{
    [Fact]
    public void The_hit_points_overlay_stands_over_the_creeps_and_its_switch_is_lit()
    {
        var result = WindowRunner.Run(Dir, 1280, 720,
            "--battle", "sPVE_1", "--battle-autoplay", "--dev-cheats", "--dev-cheat-overlay", "health", "--frames", "600");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        var overlays = Regex.Match(result.Output, @"cheat overlays (\d+) Health: (\d+\.\d\d)");
        Assert.True(overlays.Success, result.Output);
        Assert.True(int.Parse(overlays.Groups[1].Value, CultureInfo.InvariantCulture) >= 1, result.Output);
        Assert.True(double.Parse(overlays.Groups[2].Value, CultureInfo.InvariantCulture) > 0, result.Output);

        // The switch of hit points, the panel's first row at the top left, is lit green.
        var img = result.Image!;
        int lit = WindowRunner.CountNear(img, (60, 134), 8, new Engine.Color(0.25f, 0.6f, 0.3f, 1f), 40);
        Assert.True(lit > 100, $"the hit points switch should be lit, found {lit} pixels of its colour");
    }

    [Fact]
    public void The_unlimited_builds_switch_lights_with_its_actions_result_and_the_lumen_button_gives_lumen()
    {
        // At 1280x720 the panel's rows stand round x 115; the switch of unlimited builds 285 pixels above
        // the bottom edge, the Lumen button 237. The taps come once the battle runs, however long its load takes.
        var result = WindowRunner.RunScript(Dir, 1280, 720,
        [
            "1 wait battle",
            "+30 tap 115 285",
            "+10 tap 115 237",
            "+10 tap 115 237",
            "+10 shot " + WindowRunner.ShotPath(Dir),
            "+1 quit",
        ], "--battle", "sPVE_1", "--battle-autoplay", "--dev-cheats");

        Assert.Contains("cheat unlimited builds True shown True, lumen gifts 2", result.Output);
        int lit = WindowRunner.CountNear(result.Image!, (115, 720 - 285), 8, new Engine.Color(0.6f, 0.45f, 0.2f, 1f), 40);
        Assert.True(lit > 100, $"the unlimited builds switch should be lit, found {lit} pixels of its colour");
    }
}
