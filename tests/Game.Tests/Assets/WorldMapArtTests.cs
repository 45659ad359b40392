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

    [Fact]
    public void Names_of_other_families_are_left_to_other_generators()
    {
        Assert.Null(WorldMapArtGenerator.Make("button_normal"));
        Assert.Null(WorldMapArtGenerator.Make("worldmap_unknown"));
        Assert.NotNull(WorldMapArtGenerator.Make(WorldMapArtGenerator.Marker));
    }
}
