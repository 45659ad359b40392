/*
 * Checks the shipped maps in three ways: the files equal the generator's output, the boards they
 * load into can be walked from start to finish, and the layouts that level rows name can be
 * loaded. The board tests load a map, write the tile types of the chosen group variants onto its
 * nodes, and then search for paths over those nodes. Where groups offer several variants, a
 * counter runs through all combinations. Each test gets its own MapFixture, which must exist
 * before anything is loaded, because it sets the content root and collects the logged errors that
 * the tests expect to be empty.
 */
using System.Numerics;
using Korv;

namespace Game.Tests.Map;

/// <summary>The shipped map files are the generator's output, and the game reads them into a walkable board.</summary>
public sealed class MapContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the collected log records
    /// start empty; Dispose then puts back the shared log and resource settings.
    /// </summary>
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void The_committed_map_files_are_exactly_what_the_generator_makes()
    {
        // With the variable set, the files in the checkout are overwritten first, and the
        // comparison below then runs against the new ones.
        if (Environment.GetEnvironmentVariable("KORV_WRITE_MAPS") == "1")
        {
            MapFileGenerator.WriteAll(Repository.Content);
        }
        SortedDictionary<string, string> generated = MapFileGenerator.Generate();
        var committed = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (MapFileGenerator.MapPlan plan in MapFileGenerator.Plans)
        {
            // Only folders of planned maps are read, so a folder that belongs to no plan is not
            // noticed.
            string folder = Path.Combine(Repository.Content, MapLoader.MAPS_FOLDER_PATH, plan.Name);
            Assert.True(Directory.Exists(folder), $"No map files at {folder}; run the tests with KORV_WRITE_MAPS=1 to write them");
            foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            {
                // Separators and line endings are evened out, so the result does not depend on the
                // platform or on how the files were checked out.
                string relative = Path.GetRelativePath(Repository.Content, file).Replace('\\', '/');
                committed[relative] = File.ReadAllText(file).Replace("\r\n", "\n");
            }
        }
        // Finds missing and surplus files alike, and makes the lookup by path in the loop below
        // certain to succeed.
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

    /// <summary>
    /// Supplies one theory case per planned map.
    /// </summary>
    public static TheoryData<string> MapNames => [.. MapFileGenerator.Plans.Select(p => p.Name)];

    [Theory]
    [MemberData(nameof(MapNames))]
    public void Whichever_variants_a_level_picks_every_start_reaches_every_finish(string mapName)
    {
        TileMap map = MapLoader.LoadMap(mapName)!;
        Dictionary<string, Node> nodes = map.GetNodes().ToDictionary(n => n.Name);
        MapFileGenerator.MapPlan plan = MapFileGenerator.Plans.Single(p => p.Name == mapName);
        // Variant names are the group name plus a number counted from 1, as in Group01_1. Here
        // every variant of the plan is tried, whether or not a layout allows it.
        List<TileGroupSettings[]> variants = [.. map.TileGroups.Select(g =>
            Enumerable.Range(1, plan.Variants).Select(v => MapLoader.LoadGroupSettings(mapName, g.TileGroupName, g.TileGroupName + "_" + v)!).ToArray())];
        Assert.Empty(_fixture.Errors);

        // Three groups of two variants give 8 combinations. With no groups the product stays 1, so
        // the bare map is still checked once.
        int combinations = variants.Aggregate(1, (n, v) => n * v.Length);
        for (int combination = 0; combination < combinations; combination++)
        {
            // Reads the combination number as digits, one per group, with the group's variant
            // count as the base. With groups of 2 and 3 variants, combination 3 gives 3 % 2 = 1,
            // then 3 / 2 = 1 and 1 % 3 = 1: the second variant of both.
            int rest = combination;
            var picked = new List<string>();
            foreach (TileGroupSettings[] choices in variants)
            {
                TileGroupSettings variant = choices[rest % choices.Length];
                rest /= choices.Length;
                picked.Add(variant.TileGroupName + ":" + choices.ToList().IndexOf(variant));
                foreach (TileSetting tile in variant.tileList)
                {
                    // The same nodes are reused for each combination, so a variant has to list
                    // every tile that its group's other variants change; a tile left out would
                    // keep its type from the combination before.
                    nodes[tile.ID.ToString()].TileType = tile.Type;
                }
            }
            // Made anew once the types are set, so no finder is carried over from another
            // combination.
            var finder = new GraphPathFinder(nodes.Values);
            Node[] starts = [.. nodes.Values.Where(n => n.TileType.IsValidStart())];
            Node[] finishes = [.. nodes.Values.Where(n => n.TileType.IsValidFinish())];
            Assert.Equal(plan.Starts, starts.Length);
            Assert.Equal(plan.Finishes, finishes.Length);
            foreach (Node start in starts)
            {
                Assert.All(finishes, f => Assert.True(finder.ExistsPath(start, f), $"{mapName} {string.Join(" ", picked)}: {start} does not reach {f}"));
            }
            // Also catches road tiles that no start uses, such as an island cut off from the first
            // finish.
            Assert.All(nodes.Values.Where(n => n.IsPathNode), n => Assert.True(finder.ExistsPath(n, finishes[0]), $"{mapName} {string.Join(" ", picked)}: road tile {n} leads nowhere"));
        }
    }

    /// <summary>
    /// Every layout a level row can pick, with every combination of the variants it allows: each start
    /// reaches each finish and every road leads on; a raid's starts are its finishes and reach every
    /// Lumen mine where the finishes were, an endless layout has two starts, and a PvP mine's Lumen
    /// mine lies between a start and a finish other than it.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapNames))]
    public void Every_layout_of_a_map_lets_the_battles_of_its_rows_run_their_routes(string mapName)
    {
        MapFileGenerator.MapPlan plan = MapFileGenerator.Plans.Single(p => p.Name == mapName);
        foreach (MapFileGenerator.ConfigurationPlan layout in plan.Configurations)
        {
            CheckLayout(plan, layout.Name, layout.Kind);
        }
    }

    /// <summary>
    /// The first battle's lesson has the player build a tower on each of two tiles, of reach 225. On every layout the
    /// battle may draw, each shortest way of the creeps from a start to a finish passes a road tile within two tiles
    /// (140) of each lesson tile: without the road tiles that near, no way is as short (or none is left).
    /// </summary>
    [Fact]
    public void The_first_lessons_tower_tiles_lie_beside_every_shortest_way_of_the_creeps()
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings("Map14_rPvE_tutor")!;
        // Gathers pool names and the fixed name from both generator settings; absent settings and
        // null or empty names drop out.
        string[] layouts = [.. new[] { row.First, row.Default }.SelectMany(g => (g?.SettingsPool ?? []).Select(c => c.Name).Append(g?.SettingsName))
            .OfType<string>().Where(n => n.Length > 0).Distinct()];
        // Keeps the loop from passing on an empty or wrong list.
        Assert.Contains("hunt_12_tutor", layouts);
        string[] lessonTiles = [FirstCombatScenario.AlternativeTiles.Build, FirstCombatScenario.SecondTowerTile];
        const float near = 2 * MapGrid.TileSpacing;
        foreach (string layout in layouts)
        {
            TileMap map = MapLoader.LoadMap(row.MapName)!;
            Dictionary<string, Node> nodes = map.GetNodes().ToDictionary(n => n.Name);
            MapGroupsSetting configuration = MapLoader.LoadMapSettings(row.MapName, layout)!;
            foreach (GroupConfigSetting group in configuration.Groups)
            {
                // With exactly one variant per group there are no combinations to run through.
                Assert.Single(group.SettingName);
                foreach (TileSetting tile in MapLoader.LoadGroupSettings(row.MapName, group.Name, group.SettingName[0])!.tileList)
                {
                    nodes[tile.ID.ToString()].TileType = tile.Type;
                }
            }
            Assert.Empty(_fixture.Errors);
            Node[] starts = [.. nodes.Values.Where(n => n.TileType.IsValidStart())];
            Node[] finishes = [.. nodes.Values.Where(n => n.TileType.IsValidFinish())];
            foreach (string id in lessonTiles)
            {
                Node tower = nodes[id];
                Assert.True(tower.IsBuildNode, $"{layout}: tile {id} is no build tile");
                // The small margin keeps a tile exactly two spacings away inside despite float
                // rounding. Distance is straight-line: at spacing 70, one step each way is about
                // 99 and counts, two by one is about 157 and does not.
                Node[] nearRoad = [.. nodes.Values.Where(n => n.IsPathNode && Vector3.Distance(n.CenterPosition, tower.CenterPosition) <= near + 0.01f)];
                foreach (Node start in starts)
                {
                    foreach (Node finish in finishes)
                    {
                        int shortest = RoadSteps(nodes.Values, start, finish, []);
                        // Rejects both -1, no way at all, and 0, a start that is itself the
                        // finish.
                        Assert.True(shortest > 0, $"{layout}: {start} does not reach {finish}");
                        int avoiding = RoadSteps(nodes.Values, start, finish, [.. nearRoad]);
                        // If 20 steps is the shortest, 20 without the near tiles means an equally
                        // short way bypasses the lesson tile and fails; 21 or -1 passes.
                        Assert.True(avoiding < 0 || avoiding > shortest,
                            $"{layout}: from {start} to {finish} a way of {shortest} steps keeps farther than two tiles from tile {id}");
                    }
                }
            }
        }
    }

    // The fewest steps between neighbouring road tiles (a tile's width apart) from one tile to the other, off the barred ones; -1 where no way leads.
    private static int RoadSteps(IEnumerable<Node> nodes, Node from, Node to, HashSet<Node> barred)
    {
        Node[] road = [.. nodes.Where(n => n.IsPathNode && !barred.Contains(n))];
        // Doubles as the set of visited tiles. Since the starting tile is entered here, barring it
        // has no effect, while any other barred tile is never reached.
        var steps = new Dictionary<Node, int> { [from] = 0 };
        var queue = new Queue<Node>([from]);
        while (queue.Count > 0)
        {
            Node node = queue.Dequeue();
            // The queue hands out tiles in order of distance, so the first arrival has the fewest
            // steps.
            if (node == to)
            {
                return steps[node];
            }
            // Diagonal tiles are farther apart than one spacing and do not link. The filter runs
            // while steps grows, which works because it enumerates the separate road array.
            foreach (Node next in road.Where(n => !steps.ContainsKey(n) && MathF.Abs(Vector3.Distance(n.CenterPosition, node.CenterPosition) - MapGrid.TileSpacing) < 0.01f))
            {
                steps[next] = steps[node] + 1;
                queue.Enqueue(next);
            }
        }
        return -1;
    }

    private void CheckLayout(MapFileGenerator.MapPlan plan, string configurationName, MapFileGenerator.LayoutKind kind)
    {
        string mapName = plan.Name;
        TileMap map = MapLoader.LoadMap(mapName)!;
        Dictionary<string, Node> nodes = map.GetNodes().ToDictionary(n => n.Name);
        MapGroupsSetting configuration = MapLoader.LoadMapSettings(mapName, configurationName)!;
        // Names must match in order as well as in content.
        Assert.Equal(map.TileGroups.Select(g => g.TileGroupName), configuration.Groups.Select(g => g.Name));
        List<TileGroupSettings[]> variants = [.. configuration.Groups.Select(g =>
            g.SettingName.Select(v => MapLoader.LoadGroupSettings(mapName, g.Name, v)!).ToArray())];
        Assert.Empty(_fixture.Errors);
        // An empty choice would make the product below 0, and the loop would pass without checking
        // anything.
        Assert.All(variants, v => Assert.NotEmpty(v));

        int combinations = variants.Aggregate(1, (n, v) => n * v.Length);
        for (int combination = 0; combination < combinations; combination++)
        {
            int rest = combination;
            foreach (TileGroupSettings[] choices in variants)
            {
                foreach (TileSetting tile in choices[rest % choices.Length].tileList)
                {
                    nodes[tile.ID.ToString()].TileType = tile.Type;
                }
                rest /= choices.Length;
            }
            string where = $"{mapName} {configurationName} ({kind}) combination {combination}";
            var finder = new GraphPathFinder(nodes.Values);
            Node[] starts = [.. nodes.Values.Where(n => n.TileType.IsValidStart())];
            Node[] finishes = [.. nodes.Values.Where(n => n.TileType.IsValidFinish())];
            Node[] mines = [.. nodes.Values.Where(n => n.TileType.IsValidLumen())];
            // Must precede the use of finishes[0], and stops the All checks from passing on empty
            // arrays.
            Assert.True(starts.Length > 0 && finishes.Length > 0, where + ": no start or no finish");
            foreach (Node start in starts)
            {
                Assert.All(finishes, f => Assert.True(finder.ExistsPath(start, f), $"{where}: {start} does not reach {f}"));
                Assert.All(mines, m => Assert.True(finder.ExistsPath(start, m), $"{where}: {start} does not reach the mine {m}"));
            }
            Assert.All(nodes.Values.Where(n => n.IsPathNode), n => Assert.True(finder.ExistsPath(n, finishes[0]), $"{where}: road tile {n} leads nowhere"));
            if ((kind & MapFileGenerator.LayoutKind.Raid) != 0)
            {
                // Both arrays filter the same node sequence, so equal sets also have equal order.
                Assert.Equal(starts, finishes);
                Assert.Equal(plan.Starts, starts.Length);
                Assert.Equal(plan.Finishes, mines.Length);
                // A raid skips the remaining checks, which demand that starts and finishes be
                // separate tiles.
                continue;
            }
            Assert.Equal(plan.Finishes, finishes.Length);
            Assert.Empty(starts.Intersect(finishes));
            // An endless layout raises a plan of one start to two; a plan of three stays at three.
            Assert.Equal((kind & MapFileGenerator.LayoutKind.Endless) != 0 ? Math.Max(2, plan.Starts) : plan.Starts, starts.Length);
            Assert.Equal((kind & MapFileGenerator.LayoutKind.Mine) != 0 ? 1 : 0, mines.Length);
        }
    }
}

/// <summary>Every layout any level row names is a group configuration of the row's map.</summary>
public sealed class LevelLayoutContentTests : IDisposable
{
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void Every_tile_map_and_layout_a_level_row_names_loads_from_the_shipped_maps()
    {
        // Collects all failures, so one run names every broken row.
        var missing = new List<string>();
        int layouts = 0;
        foreach ((string key, MapLevelSettings row) in SettingsStorage.AllLevelRows)
        {
            if (MapLoader.LoadMap(row.MapName!) is not { } map)
            {
                missing.Add($"{key}: map {row.MapName}");
                continue;
            }
            foreach (GeneratorSettings settings in new[] { row.First, row.Default }.OfType<GeneratorSettings>())
            {
                // A fixed name takes precedence; the pool is read only when that name is null or
                // empty, and then it has to exist.
                IEnumerable<string> names = settings.SettingsName is { Length: > 0 } fixedName ? [fixedName] : settings.SettingsPool!.Select(t => t.Name!);
                foreach (string name in names)
                {
                    layouts++;
                    MapGroupsSetting? configuration = MapLoader.LoadMapSettings(row.MapName!, name);
                    // The null check comes first because the others read the configuration. Each
                    // group needs at least one variant, and each variant must load.
                    if (configuration is null || configuration.Groups.Count != map.TileGroups.Count
                        || configuration.Groups.Any(g => g.SettingName.Count == 0 || g.SettingName.Any(v => MapLoader.LoadGroupSettings(row.MapName!, g.Name!, v) is null)))
                    {
                        missing.Add($"{key}: {row.MapName}/{name}");
                    }
                }
            }
        }
        Assert.Empty(missing);
        // A floor on the count, so that an empty or much shortened table of rows cannot pass
        // unnoticed.
        Assert.True(layouts > 1000, $"{layouts} layouts");
        Assert.Empty(_fixture.Errors);
    }
}
