using Engine;
using Game.Tests.Map;
using Korv;

namespace Game.Tests.Assets;

/// <summary>A level's art takes its palette, sky, light and props from the biome of the zone it is played in.</summary>
public sealed class BiomeArtTests : IDisposable
{
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData("Zone04_Canyon/s1", Biome.Canyon)]
    [InlineData("Zone08_Glacier", Biome.Glacier)]
    [InlineData("Zone10_Volcano/Raid", Biome.Volcano)]
    [InlineData("Zone01_Start/s1", Biome.Meadow)]
    [InlineData("castle_point", Biome.Meadow)]
    [InlineData("Zone99_Nowhere/s1", Biome.Meadow)]
    [InlineData("Zone04_", Biome.Meadow)]
    [InlineData("Zone04_1", Biome.Meadow)]
    [InlineData(null, Biome.Meadow)]
    public void A_point_lies_in_the_biome_its_zone_names(string? point, Biome biome) => Assert.Equal(biome, Biomes.OfZone(point));

    [Fact]
    public void Every_story_zone_but_the_start_has_a_biome_of_its_own()
    {
        // The zones of the story and the lessons' own: the mines' zone lies in no land of its own.
        string[] zones = [.. WorldMapData.Load().AllZones.Where(z => z.Points.Any(p => p.Type == MapPointType.Story) || z.Name == Biomes.LessonZone).Select(z => z.Name ?? "")];
        Biome[] biomes = [.. zones.Select(z => Biomes.OfZone(z))];
        Assert.Equal(Biome.Meadow, biomes[0]);
        Assert.True(biomes.Skip(1).All(b => b != Biome.Meadow), "zones without a biome: " + string.Join(", ", zones.Where(z => Biomes.OfZone(z) == Biome.Meadow).Skip(1)));
        Assert.Equal(zones.Length, biomes.Distinct().Count());
    }

    [Theory]
    [InlineData("Level04_korvex", Biome.Meadow, "Level04_korvex")]
    [InlineData("Level04_korvex", Biome.Canyon, "Level04_korvex@Canyon")]
    public void A_dressed_art_name_splits_back_into_its_art_and_biome(string art, Biome biome, string name)
    {
        Assert.Equal(name, Biomes.ArtName(art, biome));
        Assert.Equal((art, biome), Biomes.SplitArtName(name));
        Assert.Equal(("Level04_korvex", Biome.Meadow), Biomes.SplitArtName("Level04_korvex@Lava"));
        Assert.True(MapArtGenerator.IsMapArtName(name));
    }

    private static float Apart(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    private static Color Ground(SceneObject art) => Child(art, "Static").Transform.Find("ground")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    private static SceneObject Child(SceneObject art, string name) => art.Transform.Find(name)!.SceneObject;

    private static string[] PieceNames(SceneObject art)
    {
        Transform parent = art.GetComponentInChildren<LevelArtCombineParent>(true)!.Transform;
        return [.. Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject.Name)];
    }

    private static HashSet<string> PropKinds(SceneObject art)
    {
        Transform stat = Child(art, "Static").Transform;
        return [.. Enumerable.Range(0, stat.ChildCount).Select(i => stat.GetChild(i).SceneObject.Name.TrimEnd("0123456789_".ToCharArray())).Where(n => n != "ground")];
    }

    [Fact]
    public void One_level_art_in_three_biomes_keeps_its_pieces_but_not_its_ground_sky_light_or_props()
    {
        Biome[] biomes = [Biome.Canyon, Biome.Glacier, Biome.Volcano];
        SceneObject[] arts = [.. biomes.Select(b => MapArtGenerator.Make(Biomes.ArtName("Level04_korvex", b)))];
        string[] pieces = PieceNames(MapArtGenerator.Make("Level04_korvex"));
        Assert.NotEmpty(pieces);
        foreach (SceneObject art in arts)
        {
            // The battle's tiles find the same road and pads in every biome.
            Assert.Equal(pieces, PieceNames(art));
        }
        for (int i = 0; i < arts.Length; i++)
        {
            for (int j = i + 1; j < arts.Length; j++)
            {
                string pair = biomes[i] + " and " + biomes[j];
                Assert.True(Apart(Ground(arts[i]), Ground(arts[j])) > 0.3f, pair + " share a ground");
                MapArt a = arts[i].GetComponent<MapArt>()!, b = arts[j].GetComponent<MapArt>()!;
                Assert.True(Apart(a.MainCamera!.BackgroundColor, b.MainCamera!.BackgroundColor) > 0.3f, pair + " share a sky");
                Assert.NotEqual(a._ambientLight, b._ambientLight);
                Assert.False(PropKinds(arts[i]).SetEquals(PropKinds(arts[j])), pair + " share their props");
            }
        }
    }

    [Fact]
    public void Every_biome_reads_its_road_and_pads_apart_from_its_ground()
    {
        foreach (Biome biome in Enum.GetValues<Biome>())
        {
            MapArtGenerator.BiomeLook look = MapArtGenerator.LookOf(biome);
            Assert.True(Apart(look.Road, look.Ground) > 0.35f, biome + ": road on ground");
            Assert.True(Apart(look.Pad, look.Ground) > 0.35f, biome + ": pad on ground");
            Assert.True(Apart(look.Pad, look.Road) > 0.2f, biome + ": pad on road");
            Assert.NotEmpty(look.Props);
        }
    }
}

/// <summary>A battle's resources load its level's art dressed for the biome of the point it is played on.</summary>
public sealed class BiomeSessionArtTests : Game.Tests.Battle.CoreSessionTest
{
    [Fact]
    public void A_battle_loads_its_art_dressed_for_its_point_and_another_biome_drops_the_old_art()
    {
        GeneratedAssets.Register();
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_13", 0, new MapLevelParameters { StartLumen = 60, MinWavesCount = 9, MaxWavesCount = 9 },
            1, SessionMode.Regular, RandomUtils.CreateSeeded(3));
        var resources = new SessionResourceManager(() => Core.Loader, TemplateGenerator.CreateLibrary);
        resources.Init(level, Biomes.OfZone("Zone04_Canyon/s1"));
        resources.StartLoadMapPrefab(() => { });
        Assert.Equal(level.PrefabName + "@Canyon", resources.MapArtPrefab?.Name);
        resources.InstantiateMap();
        Assert.Equal(MapArtGenerator.LookOf(Biome.Canyon).Sky, resources.SessionCamera!.BackgroundColor);
        // The same level in the same land keeps its art; in another land it is made again.
        resources.Init(level, Biome.Canyon);
        Assert.NotNull(resources.MapArt);
        resources.Init(level, Biome.Glacier);
        Assert.Null(resources.MapArtPrefab);
        Assert.Null(resources.MapArt);
    }
}
