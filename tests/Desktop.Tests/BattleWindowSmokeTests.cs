using System.Globalization;
using System.Text.RegularExpressions;
using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>The battle views in the real window: towers, creeps and shots from the generated library.</summary>
public sealed class BattleWindowSmokeTests() : WindowTestFolder("korv-battle-window-")
{
    [Fact]
    public void TowersShootAtWalkingCreepsAndAreDrawnWhereTheyStand()
    {
        var result = WindowRunner.Run(Dir, 1280, 720, "--scene", "battle-views", "--frames", "150");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");

        int Number(string pattern)
        {
            var m = Regex.Match(result.Output, pattern);
            Assert.True(m.Success, $"'{pattern}' missing in: {result.Output}");
            return (int)float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        Assert.True(Number(@"shots fired (\d+)") > 0, result.Output);
        Assert.True(Number(@"turret turned ([0-9.]+)") > 5, "the first turret should have turned onto a creep: " + result.Output);

        var img = result.Image!;
        (byte R, byte G, byte B) At(string name) => PixelAtPoint(result, name);

        var ground = At("ground");
        var road = At("road");
        var tower = At("tower");
        var sky = WindowRunner.Pixel(img, 5, 5);
        // The ground is green, the road brown, the tower base stands out from both, the sky is the clear colour.
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground {ground}");
        Assert.True(road.R > road.G && road.G > road.B, $"road {road}");
        // Read from the picture alone: ground and road cover their parts of the screen.
        double groundShare = ScreenRegions.Share(img, ScreenRegions.Area.Whole(img), ScreenRegions.IsGround);
        double roadShare = ScreenRegions.Share(img, ScreenRegions.Area.Whole(img), ScreenRegions.IsRoad);
        Assert.True(groundShare > 0.1 && roadShare > 0.01, $"ground {groundShare:P0}, road {roadShare:P0}");
        Assert.True(Distance(tower, ground) > 40 && Distance(tower, road) > 40, $"tower {tower} vs ground {ground} and road {road}");
        Assert.True(Distance(sky, ground) > 60, $"sky {sky}");
        // A walking creep, whose batched mesh is written into its GPU buffers in place every frame,
        // is drawn where it stands.
        var creep = At("creep");
        Assert.True(Distance(creep, road) > 40 && Distance(creep, ground) > 40, $"creep {creep} vs ground {ground} and road {road}: {result.Output}");
    }
}
