using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>
/// A battle of every biome's zone in the window: each level's art shows the ground, the props
/// and the light of its zone's biome, right to the screen's edges, so the battles differ at a glance.
/// </summary>
public sealed class BiomeBattleWindowTests() : WindowTestFolder("korv-biome-battle-")
{
    /// <summary>The least sum of channel differences between two biomes' mean screen colours.</summary>
    private const int MinDistance = 30;

    private static (byte R, byte G, byte B) Mean(StbImageSharp.ImageResult img, int fromY, int toY)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = fromY; y < toY; y += 2)
        {
            for (int x = 0; x < img.Width; x += 2)
            {
                var p = Pixel(img, x, y);
                r += p.R; g += p.G; b += p.B; n++;
            }
        }
        return ((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    // The first battle of each story zone; the woods, the lessons' own zone, have no story point: their replayable battle.
    public static TheoryData<string, string> Zones => new()
    {
        { "Zone01_Start/s1", "Zone01_Start" },
        { "Zone02_Marsh/s1", "Zone02_Marsh" },
        { "Zone03_Hills/s1", "Zone03_Hills" },
        { "Zone04_Canyon/s1", "Zone04_Canyon" },
        { "Zone06_Desert/s1", "Zone06_Desert" },
        { "Zone08_Glacier/s1", "Zone08_Glacier" },
        { "Zone10_Volcano/s1", "Zone10_Volcano" },
        { "Zone11_Ruins/s1", "Zone11_Ruins" },
        { "Zone17_Citadel/s1", "Zone17_Citadel" },
        { "Zone05_1/rPvE", "Zone05_1" },
    };

    [Fact]
    public void EveryBiomesBattleDiffersFromEveryOtherByItsMeanColourAndItsGroundReachesTheScreensEdges()
    {
        var battles = new List<(string Zone, (byte R, byte G, byte B) Whole, (byte R, byte G, byte B) Ground)>();
        var rows = Zones.Select(row => ((string)row[0], (string)row[1])).ToArray();
        // The ten games are the class's whole length: two run at a time, each in a folder of its own.
        var results = new Result[rows.Length];
        Parallel.For(0, rows.Length, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i =>
        {
            var (point, zone) = rows[i];
            string dir = Directory.CreateDirectory(Path.Combine(Dir, zone)).FullName;
            results[i] = Run(dir, 960, 540, "--battle", point, "--battle-overview", "--battle-seed", "20261228", "--frames", "90", "--skip-battle-draws");
        });
        for (int i = 0; i < rows.Length; i++)
        {
            var (point, zone) = rows[i];
            var result = results[i];
            Assert.True(result.ExitCode == 0, $"{point}: exit code {result.ExitCode}: {result.Output}");
            Assert.Contains($" on {point}", result.Output);
            var img = result.Image!;
            // The field and its surroundings between the HUD's top bar and its deck.
            var whole = Mean(img, img.Height / 8, img.Height * 2 / 3);
            // No void above the board: in the band under the HUD's top bar hardly a pixel is the sky's colour.
            var sky = Korv.MapArtGenerator.LookOf(Korv.Biomes.OfZone(zone)).Sky;
            (byte R, byte G, byte B) skyPixel = ((byte)(sky.R * 255f), (byte)(sky.G * 255f), (byte)(sky.B * 255f));
            int skyPixels = 0, band = 0;
            for (int y = img.Height / 7; y < img.Height / 5; y++)
            {
                for (int x = 0; x < img.Width; x += 2, band++)
                {
                    if (Distance(Pixel(img, x, y), skyPixel) < 12) skyPixels++;
                }
            }
            battles.Add((zone, whole, PixelAtPoint(result, "ground")));
            Assert.True(skyPixels < band / 20, $"{zone}: {skyPixels} of {band} pixels under the top bar show the sky {skyPixel}");
        }
        var (canyon, glacier, volcano) = (battles[3].Ground, battles[5].Ground, battles[6].Ground);
        // Canyon is red earth, Glacier white snow, Volcano dark basalt: read from the pixels, not the tables.
        Assert.True(canyon.R > canyon.G + 30 && canyon.R > canyon.B + 50, $"canyon ground {canyon}");
        Assert.True(glacier.R + glacier.G + glacier.B > 500 && glacier.B >= glacier.R, $"glacier ground {glacier}");
        Assert.True(volcano.R + volcano.G + volcano.B < 200, $"volcano ground {volcano}");
        var close = new List<string>();
        for (int i = 0; i < battles.Count; i++)
        {
            for (int j = i + 1; j < battles.Count; j++)
            {
                // The light, the ground and the props tint the whole field: the screens' mean colours differ clearly.
                int d = Distance(battles[i].Whole, battles[j].Whole);
                if (d < MinDistance) close.Add($"{battles[i].Zone} {battles[i].Whole} and {battles[j].Zone} {battles[j].Whole}: {d:0}");
            }
        }
        Assert.True(close.Count == 0, string.Join("; ", close));
    }
}
