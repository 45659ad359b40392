using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>The test-creep scene in the window: creeps walk their loop without a battle session, watched by the inspector panel.</summary>
public sealed class TestCreepsWindowTests() : WindowTestFolder("korv-test-creeps-")
{
    [Fact]
    public void The_spawned_creeps_walk_laps_of_the_loop_and_the_panel_follows_the_first()
    {
        var result = WindowRunner.RunScript(Dir, 1280, 720,
        [
            "2400 shot " + WindowRunner.ShotPath(Dir),
            "+1 quit",
        ], "--scene", "test-creeps");

        var walked = Regex.Match(result.Output, @"test creeps spawned (\d+), waypoints (\d+), laps (\d+)");
        Assert.True(walked.Success, result.Output);
        Assert.Equal(5, int.Parse(walked.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.True(int.Parse(walked.Groups[3].Value, CultureInfo.InvariantCulture) >= 1, result.Output);
        Assert.Contains("inspector small_creep", result.Output);

        var img = result.Image!;
        // The inspector's green text on its dark box at the top left.
        int text = WindowRunner.CountNear(img, (170, 110), 140, new Engine.Color(0.75f, 0.95f, 0.75f, 1f), 50);
        Assert.True(text > 150, $"the inspector panel should show the creep's values, found {text} pixels of its colour");
        // A yellow waypoint marker where the first waypoint lands.
        var first = Regex.Match(result.Output, @"point waypoint0 (-?\d+) (-?\d+)");
        Assert.True(first.Success, result.Output);
        (int x, int y) at = (int.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture), 720 - int.Parse(first.Groups[2].Value, CultureInfo.InvariantCulture));
        int yellow = WindowRunner.CountNear(img, at, 14, new Engine.Color(1f, 235f / 255f, 4f / 255f, 1f), 60);
        Assert.True(yellow > 10, $"the first waypoint's marker should be drawn at {at}, found {yellow} yellow pixels");
    }
}
