using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>Story battles of three zones in the window: each level's art shows the ground and the light of its zone's biome.</summary>
public sealed class BiomeBattleWindowTests() : WindowTestFolder("korv-biome-battle-")
{
    private static (byte R, byte G, byte B) Mean(StbImageSharp.ImageResult img)
    {
        long r = 0, g = 0, b = 0, n = 0;
        // The upper two thirds: the field and its surroundings, above the HUD's deck.
        for (int y = img.Height / 8; y < img.Height * 2 / 3; y += 2)
        {
            for (int x = 0; x < img.Width; x += 2)
            {
                var p = Pixel(img, x, y);
                r += p.R; g += p.G; b += p.B; n++;
            }
        }
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    [Fact]
    public void CanyonGlacierAndVolcanoBattlesDifferByTheirGroundAndLight()
    {
        // The first story level of each zone: Zone04_Canyon, Zone08_Glacier, Zone10_Volcano.
        (string Level, string Zone)[] battles = [("sPVE_13", "Zone04_Canyon"), ("sPVE_23", "Zone08_Glacier"), ("sPVE_28", "Zone10_Volcano")];
        var ground = new List<(byte R, byte G, byte B)>();
        var whole = new List<(byte R, byte G, byte B)>();
        foreach ((string level, string zone) in battles)
        {
            string dir = Directory.CreateDirectory(Path.Combine(Dir, level)).FullName;
            var result = Run(dir, 960, 540, "--battle", level, "--battle-seed", "20261228", "--frames", "90", "--skip-battle-draws");
            Assert.True(result.ExitCode == 0, $"{level}: exit code {result.ExitCode}: {result.Output}");
            Assert.Contains($"battle {level} on {zone}/s1", result.Output);
            ground.Add(PixelAtPoint(result, "ground"));
            whole.Add(Mean(result.Image!));
        }
        var (canyon, glacier, volcano) = (ground[0], ground[1], ground[2]);
        // Canyon is red earth, Glacier white snow, Volcano dark basalt: read from the pixels, not the tables.
        Assert.True(canyon.R > canyon.G + 30 && canyon.R > canyon.B + 50, $"canyon ground {canyon}");
        Assert.True(glacier.R + glacier.G + glacier.B > 500 && glacier.B >= glacier.R, $"glacier ground {glacier}");
        Assert.True(volcano.R + volcano.G + volcano.B < 200, $"volcano ground {volcano}");
        for (int i = 0; i < battles.Length; i++)
        {
            for (int j = i + 1; j < battles.Length; j++)
            {
                string pair = battles[i].Level + " and " + battles[j].Level;
                Assert.True(Distance(ground[i], ground[j]) > 80, $"{pair}: ground {ground[i]} vs {ground[j]}");
                // The light and sky tint the whole field: the screens' mean colours differ too.
                Assert.True(Distance(whole[i], whole[j]) > 40, $"{pair}: screen {whole[i]} vs {whole[j]}");
            }
        }
    }
}
