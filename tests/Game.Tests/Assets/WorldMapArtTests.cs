using Engine;
using Korv;

namespace Game.Tests.Assets;

public sealed class WorldMapArtTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => World.CreateForTests();

    [Theory]
    [InlineData("Zone01_Start")]
    [InlineData("Zone02_Marsh")]
    [InlineData("a")]
    public void A_zones_clouds_cover_every_pixel_of_its_island(string zone)
    {
        var island = WorldMapArtGenerator.Make(WorldMapArtGenerator.IslandOf(zone))!.Texture;
        var clouds = WorldMapArtGenerator.Make(WorldMapArtGenerator.CloudsOf(zone))!.Texture;
        int land = 0;
        for (int y = 0; y < island.Height; y++)
        {
            for (int x = 0; x < island.Width; x++)
            {
                if (island.GetPixel(x, y).A <= 0f) continue;
                land++;
                Assert.True(clouds.GetPixel(x, y).A >= 0.999f, $"the island of {zone} shows through its clouds at ({x}, {y})");
            }
        }
        Assert.True(land > island.Width * island.Height / 3, "an island fills much of its zone");
    }

    [Fact]
    public void An_islands_outline_follows_from_the_zones_name_alone()
    {
        Assert.Equal(WorldMapArtGenerator.Outline("Zone01_Start"), WorldMapArtGenerator.Outline("Zone01_Start"));
        Assert.NotEqual(WorldMapArtGenerator.Outline("Zone01_Start"), WorldMapArtGenerator.Outline("Zone02_Marsh"));
        // The seed is the text's own, not the process's string hash.
        Assert.Equal(WorldMapArtGenerator.StableSeed("Zone01_Start"), WorldMapArtGenerator.StableSeed(new string("Zone01_Start".ToCharArray())));
        Assert.Equal(1678518572, WorldMapArtGenerator.StableSeed("a"));
    }

    // The closest zoom shows an island's art 2.6 times the size it is drawn at: its coast must read as a coast there,
    // a curve (no corner between two steps of its outline turns by more than 25 degrees, as the ragged edge's points
    // joined straight would) drawn with soft
    // edges (the sea's side of the shallows takes many shades of cover, more than a few samples a pixel would give).
    [Theory]
    [InlineData("Zone01_Start")]
    [InlineData("Zone02_Marsh")]
    [InlineData("Zone05_1")]
    public void An_islands_coast_stays_smooth_when_shown_magnified(string zone)
    {
        var (w, h) = (310, 260);
        var outline = WorldMapArtGenerator.Shape(zone, 1f, w, h);
        float worst = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var (ax, ay) = outline[(i + outline.Length - 1) % outline.Length];
            var (bx, by) = outline[i];
            var (cx, cy) = outline[(i + 1) % outline.Length];
            float turn = MathF.Abs(MathF.IEEERemainder(MathF.Atan2(cy - by, cx - bx) - MathF.Atan2(by - ay, bx - ax), MathF.Tau));
            worst = MathF.Max(worst, turn * 180f / MathF.PI);
        }
        Assert.True(worst < 25f, $"the coast of {zone} turns by {worst:0.0} degrees at a corner");

        var island = WorldMapArtGenerator.Make(WorldMapArtGenerator.IslandOf(zone))!.Texture;
        var shades = new HashSet<int>();
        for (int y = 0; y < island.Height; y++)
            for (int x = 0; x < island.Width; x++)
            {
                float a = island.GetPixel(x, y).A;
                if (a > 0f && a < 0.3f) shades.Add((int)MathF.Round(a * 255f));
            }
        Assert.True(shades.Count > 6, $"the sea's edge of {zone}'s shallows takes {shades.Count} shades");
    }

    // The mean colour of an island's opaque pixels, 0 to 255 a channel.
    private static (double R, double G, double B) MeanColour(Texture2D island)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = 0; y < island.Height; y++)
            for (int x = 0; x < island.Width; x++)
            {
                Color c = island.GetPixel(x, y);
                if (c.A < 0.5f) continue;
                r += c.R * 255;
                g += c.G * 255;
                b += c.B * 255;
                n++;
            }
        return (r / n, g / n, b / n);
    }

    // Each of the ten biomes is an island of its own look: every two differ in mean colour by at least 40 of
    // 255 (a glance tells a glacier from a desert, a meadow from the woods), and each keeps its table row's ground.
    [Fact]
    public void The_ten_biomes_islands_differ_at_a_glance()
    {
        Resources.ContentRoot = Repository.Content;
        Biome[] biomes = Enum.GetValues<Biome>();
        Assert.Equal(10, biomes.Length);
        var means = new Dictionary<Biome, (double R, double G, double B)>();
        foreach (Biome biome in biomes)
        {
            string zone = biome == Biome.Meadow ? "Zone01_Start" : $"Zone0{(int)biome}_{biome}";
            Assert.Equal(biome, Biomes.OfZone(zone));
            means[biome] = MeanColour(WorldMapArtGenerator.Make(WorldMapArtGenerator.IslandOf(zone))!.Texture);
            Assert.NotNull(IconTable.Get(WorldMapArtGenerator.BiomeKey(biome)));
        }
        var close = new List<string>();
        for (int i = 0; i < biomes.Length; i++)
            for (int j = i + 1; j < biomes.Length; j++)
            {
                var (a, b) = (means[biomes[i]], means[biomes[j]]);
                double d = Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
                if (d < 40) close.Add($"{biomes[i]} {a} and {biomes[j]} {b}: {d:0.0}");
            }
        Assert.True(close.Count == 0, string.Join("\n", close));
        // The glacier is light and blue-white, the volcano dark, the desert sandy, the canyon red.
        Assert.True(means[Biome.Glacier].B > 200 && means[Biome.Glacier].R > 180, $"glacier {means[Biome.Glacier]}");
        Assert.True(means[Biome.Volcano].R + means[Biome.Volcano].G + means[Biome.Volcano].B < 300, $"volcano {means[Biome.Volcano]}");
        Assert.True(means[Biome.Desert].R > means[Biome.Desert].B + 40 && means[Biome.Desert].G > 150, $"desert {means[Biome.Desert]}");
        Assert.True(means[Biome.Canyon].R > means[Biome.Canyon].G + 50, $"canyon {means[Biome.Canyon]}");
    }

    [Fact]
    public void Names_of_other_families_are_left_to_other_generators()
    {
        Assert.Null(WorldMapArtGenerator.Make("button_normal"));
        Assert.Null(WorldMapArtGenerator.Make("worldmap_unknown"));
        Assert.NotNull(WorldMapArtGenerator.Make(WorldMapArtGenerator.Marker));
    }
}
