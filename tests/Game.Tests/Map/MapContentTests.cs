using Korv;

namespace Game.Tests.Map;

/// <summary>The shipped map files are the generator's output, and the game reads them into a walkable board.</summary>
public sealed class MapContentTests : IDisposable
{
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_committed_map_files_are_exactly_what_the_generator_makes()
    {
        if (Environment.GetEnvironmentVariable("KORV_WRITE_MAPS") == "1")
        {
            MapFileGenerator.WriteAll(Repository.Content);
        }
        SortedDictionary<string, string> generated = MapFileGenerator.Generate();
        var committed = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (MapFileGenerator.MapPlan plan in MapFileGenerator.Plans)
        {
            string folder = Path.Combine(Repository.Content, MapLoader.MAPS_FOLDER_PATH, plan.Name);
            Assert.True(Directory.Exists(folder), $"No map files at {folder}; run the tests with KORV_WRITE_MAPS=1 to write them");
            foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(Repository.Content, file).Replace('\\', '/');
                committed[relative] = File.ReadAllText(file).Replace("\r\n", "\n");
            }
        }
        Assert.Equal(generated.Keys, committed.Keys);
        foreach ((string path, string text) in generated)
        {
            Assert.True(text == committed[path], $"{path} differs from the generator's output; run the tests with KORV_WRITE_MAPS=1 to write it again");
        }
    }

    [Fact]
    public void The_generator_gives_the_same_files_on_every_run()
    {
        Assert.Equal(MapFileGenerator.Generate(), MapFileGenerator.Generate());
    }

    public static TheoryData<string> MapNames => [.. MapFileGenerator.Plans.Select(p => p.Name)];

    [Theory]
    [MemberData(nameof(MapNames))]
    public void Whichever_variants_a_level_picks_every_start_reaches_every_finish(string mapName)
    {
        TileMap map = MapLoader.LoadMap(mapName)!;
        Dictionary<string, Node> nodes = map.GetNodes().ToDictionary(n => n.Name);
        MapFileGenerator.MapPlan plan = MapFileGenerator.Plans.Single(p => p.Name == mapName);
        List<TileGroupSettings[]> variants = [.. map.TileGroups.Select(g =>
            Enumerable.Range(1, plan.Variants).Select(v => MapLoader.LoadGroupSettings(mapName, g.TileGroupName, g.TileGroupName + "_" + v)!).ToArray())];
        Assert.Empty(_fixture.Errors);

        int combinations = variants.Aggregate(1, (n, v) => n * v.Length);
        for (int combination = 0; combination < combinations; combination++)
        {
            int rest = combination;
            var picked = new List<string>();
            foreach (TileGroupSettings[] choices in variants)
            {
                TileGroupSettings variant = choices[rest % choices.Length];
                rest /= choices.Length;
                picked.Add(variant.TileGroupName + ":" + choices.ToList().IndexOf(variant));
                foreach (TileSetting tile in variant.tileList)
                {
                    nodes[tile.ID.ToString()].TileType = tile.Type;
                }
            }
            var finder = new GraphPathFinder(nodes.Values);
            Node[] starts = [.. nodes.Values.Where(n => n.TileType.IsValidStart())];
            Node[] finishes = [.. nodes.Values.Where(n => n.TileType.IsValidFinish())];
            Assert.Equal(plan.Starts, starts.Length);
            Assert.Equal(plan.Finishes, finishes.Length);
            foreach (Node start in starts)
            {
                Assert.All(finishes, f => Assert.True(finder.ExistsPath(start, f), $"{mapName} {string.Join(" ", picked)}: {start} does not reach {f}"));
            }
            Assert.All(nodes.Values.Where(n => n.IsPathNode), n => Assert.True(finder.ExistsPath(n, finishes[0]), $"{mapName} {string.Join(" ", picked)}: road tile {n} leads nowhere"));
        }
    }
}
