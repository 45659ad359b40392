using System.Globalization;
using System.Text.RegularExpressions;
using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>
/// The build ring and the tower ring in the real window, played by an input script: a tap on a
/// free tile opens the ring, two taps on its first cell build the tower, a tap on the tower opens
/// the tower ring, and the screenshot shows the ring's buttons around the tower.
/// </summary>
public sealed class BuildMenuWindowTests() : WindowTestFolder("korv-build-menu-")
{
    private const string Seed = "20261227";

    private static (int X, int Y) Point(Result result, string name)
    {
        var m = Regex.Match(result.Output, $@"point {name} (-?\d+) (-?\d+)");
        Assert.True(m.Success, $"no point {name}: {result.Output}");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ATowerBuiltFromTheRingShowsWithItsTowerRing()
    {
        // First run: where a free build tile lies on screen once the battle has started.
        var probe = WindowRunner.Run(Dir, 1280, 720, "--battle", "sPVE_1", "--battle-seed", Seed, "--frames", "40", "--skip-battle-draws");
        Assert.True(probe.ExitCode == 0, $"exit code {probe.ExitCode}: {probe.Output}");
        Assert.Contains("radial menu closed", probe.Output);
        var pad = Point(probe, "pad");
        var units = Regex.Match(probe.Output, @"ui units per pixel ([0-9.]+)");
        Assert.True(units.Success, probe.Output);
        float perPixel = float.Parse(units.Groups[1].Value, CultureInfo.InvariantCulture);
        // The ring's first cell sits straight above the tile, 245 UI units away.
        int cellY = pad.Y + (int)MathF.Round(245f / perPixel);

        string script = Path.Combine(Dir, "build.txt");
        File.WriteAllLines(script,
        [
            $"20 tap {pad.X} {pad.Y}",
            $"60 tap {pad.X} {cellY}",
            $"90 tap {pad.X} {cellY}",
            $"150 tap {pad.X} {pad.Y}",
        ]);
        var result = WindowRunner.Run(Dir, 1280, 720, "--battle", "sPVE_1", "--battle-seed", Seed, "--frames", "220", "--input-script", script, "--skip-battle-draws");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");

        // Building by hand and selecting the tower found every view loaded: no error line.
        Assert.DoesNotContain(result.Output.Split('\n'), l => l.StartsWith("Error:", StringComparison.Ordinal));
        // The tower stands on the tapped tile and its ring is open over it, the battle paused by it.
        Assert.Matches(@"radial menu tower on \S+", result.Output);
        Assert.Contains("state Paused", result.Output);
        // The upgrade button's picture stands in its middle: its green disc is read just left of the picture.
        var upgradeAt = Regex.Match(result.Output, @"point menu_upgrade (-?\d+) (-?\d+)");
        Assert.True(upgradeAt.Success, "no point menu_upgrade");
        int ux = int.Parse(upgradeAt.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        int uy = result.Image!.Height - 1 - int.Parse(upgradeAt.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        var upgrade = Enumerable.Range(0, (int)MathF.Round(70f / perPixel)).Select(d => WindowRunner.Pixel(result.Image!, Math.Max(0, ux - d), uy))
            .FirstOrDefault(p => p.G > p.R + 60 && p.G > p.B + 60, WindowRunner.Pixel(result.Image!, ux, uy));
        var sell = PixelAtPoint(result, "menu_sell");
        var tower = PixelAtPoint(result, "menu_tower");
        var ground = PixelAtPoint(result, "ground");
        Assert.True(upgrade.G > upgrade.R + 60 && upgrade.G > upgrade.B + 60, $"upgrade button {upgrade}");
        Assert.True(sell.R > sell.G + 80 && sell.R > sell.B + 80, $"sell button {sell}");
        Assert.True(Distance(tower, ground) > 40 && Distance(tower, upgrade) > 40 && Distance(tower, sell) > 40, $"tower {tower} vs ground {ground}");

        // Read from the picture alone: the red sell button is found by its colour on the ring around
        // the tapped tile, about the ring's radius (245 UI units) away from it, below the HUD's bar.
        var img = result.Image!;
        int radius = (int)MathF.Round(245f / perPixel);
        (int X, int Y) tile = (pad.X, img.Height - 1 - pad.Y);
        var around = new ScreenRegions.Area(tile.X - radius - 80, Math.Max(140, tile.Y - radius - 80), tile.X + radius + 80, tile.Y + radius + 80);
        var sellBox = ScreenRegions.Box(img, around, p => p.R > p.G + 80 && p.R > p.B + 80);
        Assert.True(sellBox.HasValue, "no sell button around the tile");
        var sb = sellBox!.Value;
        double away = Math.Sqrt(Math.Pow((sb.MinX + sb.MaxX) / 2.0 - tile.X, 2) + Math.Pow((sb.MinY + sb.MaxY) / 2.0 - tile.Y, 2));
        Assert.InRange(away, radius * 0.6, radius * 1.4);
    }
}
