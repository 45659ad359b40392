using System.Globalization;
using System.Text.RegularExpressions;
using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>
/// <c>--battle</c> in the real window: the game starts, goes straight into the first story battle,
/// builds towers on its own, and the screenshot taken mid-battle shows the map, a tower and a creep
/// where the battle camera puts them.
/// </summary>
public sealed class BattleStartWindowTests() : WindowTestFolder("korv-battle-start-")
{
    [Fact]
    public void TheFirstStoryBattlePlaysInTheWindowWithItsMapTowersCreepsAndMusic()
    {
        var result = WindowRunner.Run(Dir, 1280, 720, "--battle", "sPVE_1", "--battle-autobuild", "--battle-seed", "20261227", "--frames", "1200",
            "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");

        int Number(string pattern)
        {
            var m = Regex.Match(result.Output, pattern);
            Assert.True(m.Success, $"'{pattern}' missing in: {result.Output}");
            return (int)float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        }
        Assert.Contains("battle sPVE_1 on Zone01_Start/s1, state Active", result.Output);
        Assert.True(Number(@"towers built (\d+)") > 0, result.Output);
        Assert.True(Number(@"creeps alive (\d+)") > 0, result.Output);
        Assert.True(Number(@"turret turned ([0-9.]+)") > 5, "the first tower's turret should have turned onto a creep: " + result.Output);
        Assert.Matches(@"music music_battle_\d", result.Output);

        var ground = PixelAtPoint(result, "ground");
        // The road colour is read from the picture: the mean of the level art's brown road pixels. (The
        // reported road point can lie under the splash a dying creep leaves, so its one pixel is no
        // reference.)
        var road = MeanRoad(result.Image!);
        var tower = PixelAtPoint(result, "tower");
        // A creep is small: some pixel around its body's centre is the creep's, not the road's.
        var creep = PixelsAroundPoint(result, "creep", 3).MaxBy(p => Distance(p, road));
        // The level art lies on the battle's tiles: green ground on a terrain tile, the brown road on a road tile.
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground {ground}");
        Assert.True(Distance(tower, ground) > 40 && Distance(tower, road) > 40, $"tower {tower} vs ground {ground} and road {road}");
        Assert.True(Distance(creep, road) > 60, $"creep {creep} vs road {road}: {result.Output}");
        // Read from the picture alone: the level's ground covers much of the screen and its road
        // runs through it.
        var img = result.Image!;
        var whole = ScreenRegions.Area.Whole(img);
        double groundShare = ScreenRegions.Share(img, whole, ScreenRegions.IsGround), roadShare = ScreenRegions.Share(img, whole, ScreenRegions.IsRoad);
        Assert.True(groundShare > 0.2 && roadShare > 0.02, $"ground {groundShare:P0}, road {roadShare:P0}");
    }

    private static (byte R, byte G, byte B) MeanRoad(StbImageSharp.ImageResult img)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                var p = Pixel(img, x, y);
                if (!ScreenRegions.IsRoad(p)) continue;
                r += p.R; g += p.G; b += p.B; n++;
            }
        }
        Assert.True(n > 0, "no road pixel on the screen");
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    // A level no point plays is known from the shipped map before anything starts: the run is refused with the option's line.
    [Fact]
    public void ALevelNoStoryPointPlaysEndsTheRunWithTheReason()
    {
        var result = WindowRunner.Run(Dir, 640, 360, "--battle", "sPVE_999", "--frames", "10");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--battle needs a story level (sPVE_1 to sPVE_40) or the name of a story, replayable, endless or raid point, got 'sPVE_999'", result.Output);
        Assert.Null(result.Image);
    }
}
