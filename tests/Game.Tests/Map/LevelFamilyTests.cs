/*
 * Pins the generated-level rows of SettingsStorage and checks the levels MapLevelGenerator builds
 * from them. Table tests compare names, pools, caps and scripted waves with literal values, so a
 * deliberate change to a row needs the matching literal changed here too. Generation tests take a
 * row, build a level with a seeded random source, check its route and entities, then turn its
 * spawn settings into a wave plan. The route rules per battle mode live in one shared helper,
 * which the large theory over row keys calls. Tests that generate whole levels finish by requiring
 * the map fixture to have collected no errors.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Map;

/// <summary>The routes a battle mode asks of a generated level.</summary>
internal static class LevelRoutes
{
    /// <summary>The mode a row's battles are played in, by the family its key names.</summary>
    public static SessionMode ModeOf(string key) =>
        key.Contains("_Raid", StringComparison.Ordinal) || key.Contains("_raid", StringComparison.Ordinal) ? SessionMode.Raid
        : key.Contains("_ePvE", StringComparison.Ordinal) ? SessionMode.Endless
        : key.Contains("_minery", StringComparison.Ordinal) ? SessionMode.PvpAttack
        : SessionMode.Replayable;

    /// <summary>
    /// A raid walks from a start that is also a finish to the Lumen mine and back; a PvP mine from a
    /// start past the mine to another finish; an endless run from two starts to one finish; a hunt
    /// from a start to a finish. The mine stands on its tile exactly when the route has one.
    /// </summary>
    public static void AssertFitsMode(MapLevel level, SessionMode mode)
    {
        // Waypoints and spawn tiles are plain names, so the level's own map nodes are loaded to
        // learn the tile type behind each name.
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);
        PathSettings[] paths = level.BaseSpawnSettings!.Paths!;
        // Mines are kept as tile names, which lets the cases below compare the whole list with the
        // route's middle waypoint.
        string[] mines = [.. level.BaseSpawnSettings.StartEntities!.Where(e => e.EntityName == "lumen_mine").Select(e => e.SpawnTileName!)];
        // A name that is missing from the map throws here, so a route leading off the map fails
        // the test as well.
        TileTypes Type(string name) => nodes[name].TileType;
        switch (mode)
        {
            // The expected shape is A, mine, A: with w[0] equal to w[2], the one outer tile must
            // pass both the start and the finish check.
            case SessionMode.Raid:
            {
                string[] w = Assert.Single(paths).Waypoints!;
                Assert.Equal(3, w.Length);
                Assert.Equal(w[0], w[2]);
                Assert.True(Type(w[0]).IsValidStart() && Type(w[0]).IsValidFinish(), $"{w[0]} is {Type(w[0])}");
                Assert.True(Type(w[1]).IsValidLumen(), $"{w[1]} is {Type(w[1])}");
                // Comparing whole lists demands exactly one mine: none, a second one, or one on
                // another tile than w[1] fails.
                Assert.Equal([w[1]], mines);
                break;
            }
            case SessionMode.PvpAttack:
            {
                string[] w = Assert.Single(paths).Waypoints!;
                Assert.Equal(3, w.Length);
                // This is what separates the mode from a raid, which needs the two ends to be
                // equal. The ends may therefore be tiles of different types, and each is checked
                // for its own role only.
                Assert.NotEqual(w[0], w[2]);
                Assert.True(Type(w[0]).IsValidStart() && Type(w[1]).IsValidLumen() && Type(w[2]).IsValidFinish(), string.Join(" ", w.Select(n => Type(n))));
                Assert.Equal([w[1]], mines);
                break;
            }
            // Only the ends of the two routes are examined, so waypoints between them may vary.
            // The last names must match and the first names must differ, as in A to F and B to F.
            case SessionMode.Endless:
                Assert.Equal(2, paths.Length);
                Assert.Equal(paths[0].Waypoints![^1], paths[1].Waypoints![^1]);
                Assert.NotEqual(paths[0].Waypoints![0], paths[1].Waypoints![0]);
                Assert.All(paths, p => Assert.True(Type(p.Waypoints![0]).IsValidStart() && Type(p.Waypoints[^1]).IsValidFinish()));
                Assert.Empty(mines);
                break;
            // Takes in Replayable and every mode without a case above. The number of waypoints is
            // left open, since only the first and last are tested.
            default:
            {
                string[] w = Assert.Single(paths).Waypoints!;
                Assert.True(Type(w[0]).IsValidStart() && Type(w[^1]).IsValidFinish(), string.Join(" ", w.Select(n => Type(n))));
                Assert.Empty(mines);
                break;
            }
        }
    }
}

/// <summary>The endless, PvP mine, tutorial and epic rows and the benchmark battle: their tables and the levels generated from them.</summary>
public sealed class LevelFamilyTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case works with its own fixture,
    /// and an error collected in one case cannot fail another.
    /// </summary>
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Kept in table order, because the table test compares this list with twelve consecutive
    /// names. There is no entry for Map12, and the pool test expects a lookup of that key to return
    /// null.
    /// </summary>
    private static readonly string[] Endless =
    [
        "Map01_ePvE", "Map02_ePvE", "Map03_ePvE", "Map04_ePvE", "Map05_ePvE", "Map06_ePvE", "Map07_ePvE", "Map08_ePvE", "Map09_ePvE", "Map10_ePvE",
        "Map11_ePvE", "Map14_ePvE",
    ];

    /// <summary>
    /// The order is that of the table, but the table puts the four epic rows between the sixteenth
    /// and seventeenth entry. A key added here shifts that split, which the table test writes as
    /// Take(16) and Skip(16).
    /// </summary>
    private static readonly string[] Tutorials =
    [
        "Map14_rPvE_tutor", "Map01_Raid_tutor0", "Map05_rPvE_tutor", "Map01_Raid_tutor", "Map14_Raid_tutor", "Map05_rPvE_tutor2", "Map14_rPvE_tutor2",
        "Map14_Raid_tutor2", "Map14_rPvE_tutor3", "Map04_rPvE_tutor3", "Map04_Raid_tutor3", "Map09_Raid_tutor", "Map09_rPvE_tutor", "Map14_ePvE_tutor",
        "Map09_rPvE_tutor2", "Map01_rPvE_tutor2", "Map09_Raid_tutor2", "Map01_rPvE_tutor", "Map04_Raid_tutor", "Map04_Raid_tutor2", "Map04_rPvE_tutor",
        "Map01_Raid_tutor2", "Map04_rPvE_tutor2", "Map04_ePvE_tutor",
    ];

    /// <summary>
    /// Two keys spell the mode "_raid" in lower case, which is why the mode lookup accepts both
    /// spellings.
    /// </summary>
    private static readonly string[] Epics = ["Map05_raid_epic", "Map01_raid_epic", "Map04_rPvE_epic", "Map09_ePvE_epic"];

    /// <summary>
    /// Read from the table and not written out, so a new mine row joins the tests by itself, but
    /// the literal totals of 29 rows and 89 templates must then be raised.
    /// </summary>
    private static IEnumerable<string> MineKeys => SettingsStorage.MapLevelNames.Where(k => k.Contains("_minery", StringComparison.Ordinal));

    [Fact]
    public void The_level_table_holds_every_family_in_build_order_and_one_row_per_key()
    {
        string[] names = [.. SettingsStorage.MapLevelNames];
        Assert.Equal(140, names.Length);
        // A repeated key would leave the total at 140 yet lower the distinct count.
        Assert.Equal(names.Length, names.Distinct().Count());
        // Story 40, replayable 14, raid 12, endless 12, mine 29, tutorial and epic 28, then the five balance-run rows.
        Assert.Equal(["sPVE_1", "Map01_rPvE", "Map01_Raid", "Map01_ePvE", "Map01_minery01", "Map14_rPvE_tutor", "Map01_UnitTest_00"],
            new[] { 0, 40, 54, 66, 78, 107, 135 }.Select(i => names[i]));
        // The endless family starts at 40 + 14 + 12 = 66, and its twelve names run to index 77.
        Assert.Equal(Endless, names.Skip(66).Take(12));
        // The slice covers indexes 107 to 134: sixteen tutorials, the four epics at 123 to 126,
        // then the remaining eight tutorials.
        Assert.Equal([.. Tutorials.Take(16), .. Epics, .. Tutorials.Skip(16)], names.Skip(107).Take(28));
        // Index 49 lies in the replayable family, which spans 40 to 53, so the benchmark is its
        // tenth row.
        Assert.Equal("Benchmark_rPvE", names[49]);
    }

    /// <summary>
    /// The columns are key, map name, prefab name, pool size, anomaly cap and totem cap. The map
    /// can't be derived from the key: Map07_ePvE plays on Map08, Map10_ePvE on Map06 and Map11_ePvE
    /// on Map11New, so each is spelled out.
    /// </summary>
    public static TheoryData<string, string, string, int, int, int> EndlessRows => new()
    {
        { "Map01_ePvE", "Map01", "Level01_korvex", 12, 3, 4 },
        { "Map02_ePvE", "Map02", "Level02_korvex", 54, 4, 6 },
        { "Map03_ePvE", "Map03", "Level03_korvex", 12, 4, 6 },
        { "Map04_ePvE", "Map04", "Level04_korvex", 39, 4, 6 },
        { "Map05_ePvE", "Map05", "Level05_korvex", 28, 4, 6 },
        { "Map06_ePvE", "Map06", "Level06_korvex_mdl", 43, 3, 4 },
        { "Map07_ePvE", "Map08", "Level08_korvex", 1, 4, 6 },
        { "Map08_ePvE", "Map08", "Level08_korvex", 8, 6, 12 },
        { "Map09_ePvE", "Map09", "Level09_korvex", 11, 3, 4 },
        { "Map10_ePvE", "Map06", "Level06_korvex_mdl", 43, 3, 4 },
        { "Map11_ePvE", "Map11New", "Level11_korvex", 66, 5, 8 },
        { "Map14_ePvE", "Map14", "Level14_korvex", 23, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(EndlessRows))]
    public void An_endless_row_names_its_map_art_pool_and_caps(string key, string map, string art, int templates, int maxAnomalies, int maxTotems)
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings(key)!;
        Assert.Equal((map, art), (row.MapName, row.PrefabName));
        Assert.Null(row.First);
        // With no first-play settings, a count of zero completed battles must already yield
        // Default. Comparing references also rules out a copy.
        Assert.Same(row.Default, row.GetGeneratorSettings(0));
        GeneratorSettings settings = row.Default!;
        Assert.Equal((templates, maxAnomalies, maxTotems),
            (settings.SettingsPool!.Length, settings.SpawnGeneratorSettings!.MaxAnomaliesCount, settings.SpawnGeneratorSettings.MaxTotemsCount));
        Assert.Null(settings.SettingsName);
        Assert.Null(settings.BattleDifficulty);
        Assert.Null(settings.DifficultyMode);
        // With these fields null the row scripts nothing, and waves and start entities come from
        // the generation parameters, limited by the caps above. An empty start-entity list would
        // mean something else, namely that none are generated.
        SpawnGeneratorSettings spawn = settings.SpawnGeneratorSettings;
        Assert.True(spawn.Waves is null && spawn.StartEntities is null && spawn.CreepSet is null && spawn.StartEntitySet is null && spawn.Paths is null);
    }

    [Fact]
    public void The_own_endless_pools_hold_278_templates_with_their_increments_and_two_rows_share_the_registry_pools()
    {
        // Map04 and Map14 are left out because their rows point at pools held in static fields.
        // The twelve sizes in the endless rows add up to 340, and taking away 39 and 23 leaves
        // 278.
        TopologySetting[] own = [.. Endless.Where(k => k is not "Map04_ePvE" and not "Map14_ePvE")
            .SelectMany(k => SettingsStorage.GetMapLevelSettings(k)!.Default!.SettingsPool!)];
        Assert.Equal(278, own.Length);
        // The three groups add up to 278, so no template has another increment. The floats are
        // compared exactly, so a table value must equal the very literal used here.
        Assert.Equal((249, 26, 3), (own.Count(t => t.DifficaltyInc == 1.01f), own.Count(t => t.DifficaltyInc == 2.01f), own.Count(t => t.DifficaltyInc == 3.01f)));
        // One entry object placed in two pools, or twice in one pool, would lower the distinct
        // count.
        Assert.Equal(own.Length, own.Distinct().Count());

        // The endless row and the endless tutorial of a map hold the same settings object, so an
        // edit to that pool changes the regular row and the tutorial's later battles together.
        Assert.Same(SettingsStorage.map04_ePvE_Default, SettingsStorage.GetMapLevelSettings("Map04_ePvE")!.Default);
        Assert.Same(SettingsStorage.map14_ePvE_Default, SettingsStorage.GetMapLevelSettings("Map14_ePvE")!.Default);
        Assert.Same(SettingsStorage.map04_ePvE_Default, SettingsStorage.GetMapLevelSettings("Map04_ePvE_tutor")!.Default);
        Assert.Same(SettingsStorage.map14_ePvE_Default, SettingsStorage.GetMapLevelSettings("Map14_ePvE_tutor")!.Default);

        TopologySetting seven = Assert.Single(SettingsStorage.GetMapLevelSettings("Map07_ePvE")!.Default!.SettingsPool!);
        Assert.Equal(("endless_1_SS_0_F", 100, 1, 1.01f), (seven.Name, seven.Weight, seven.Level, seven.DifficaltyInc));

        TopologySetting[] six = SettingsStorage.GetMapLevelSettings("Map06_ePvE")!.Default!.SettingsPool!;
        TopologySetting[] ten = SettingsStorage.GetMapLevelSettings("Map10_ePvE")!.Default!.SettingsPool!;
        // Both rows play on Map06 with equal entries in equal order, but the next check wants
        // separate objects. A change to one pool therefore has to be repeated in the other.
        Assert.Equal(six.Select(t => (t.Name, t.Weight, t.Level, t.DifficaltyInc)), ten.Select(t => (t.Name, t.Weight, t.Level, t.DifficaltyInc)));
        Assert.All(six.Zip(ten), p => Assert.NotSame(p.First, p.Second));
        // The doubled entry draws with a weight of 120 among the level-2 templates.
        Assert.Equal(120, six.Where(t => t.Name == "endless_451_build_5").Sum(t => t.Weight));
        // Entries are addressed by position here and below, so reordering a pool breaks these
        // checks even when its contents stay the same.
        Assert.Equal(("endless_freebuild", 1200, 3), (six[^1].Name, six[^1].Weight, six[^1].Level));
        Assert.Equal(7, six.Count(t => t.DifficaltyInc == 2.01f));

        TopologySetting[] two = SettingsStorage.GetMapLevelSettings("Map02_ePvE")!.Default!.SettingsPool!;
        // Map02's pool is flat, with one weight and one level for all of its 54 templates, so
        // checking a few names is enough to pin its order.
        Assert.All(two, t => Assert.Equal((100, 1), (t.Weight, t.Level)));
        Assert.Equal(("endless_562_freebuild", "endless_562_nocontrol", "endless_784_nocontrol"), (two[0].Name, two[2].Name, two[^1].Name));
        TopologySetting[] eight = SettingsStorage.GetMapLevelSettings("Map08_ePvE")!.Default!.SettingsPool!;
        // The pool is listed by rising topology level: one template at level 1, four at level 2
        // and three at level 3.
        Assert.Equal([1, 2, 2, 2, 2, 3, 3, 3], eight.Select(t => t.Level));
        Assert.Equal(265, eight[0].Weight);
        TopologySetting[] eleven = SettingsStorage.GetMapLevelSettings("Map11_ePvE")!.Default!.SettingsPool!;
        Assert.Equal(("endless_123_nobuild_r143", 150, 1), (eleven[0].Name, eleven[0].Weight, eleven[0].Level));
        Assert.Equal(("endless_243_freebuild_l14", 50, 3), (eleven[^1].Name, eleven[^1].Weight, eleven[^1].Level));
        // Single also fails if the name is listed twice, unlike the doubled Map06 entry, whose
        // weights are summed.
        Assert.Equal(200, eleven.Single(t => t.Name == "endless_124_freebuild_n12").Weight);
        // An unknown key gives null and does not throw, which is why the lookups above need the
        // null-forgiving operator.
        Assert.Null(SettingsStorage.GetMapLevelSettings("Map12_ePvE"));
    }

    [Fact]
    public void The_mine_rows_hold_89_templates_at_level_one_with_the_mine_increment()
    {
        string[] keys = [.. MineKeys];
        Assert.Equal(29, keys.Length);
        // Flattening the pools lets the totals and the two exceptions below be checked across all
        // mine rows at once.
        TopologySetting[] all = [.. keys.SelectMany(k => SettingsStorage.GetMapLevelSettings(k)!.Default!.SettingsPool!)];
        Assert.Equal(89, all.Length);
        Assert.All(all, t => Assert.Equal(1, t.Level));
        // Together with the two named exceptions below this accounts for all 89 templates: 87 + 1
        // + 1.
        Assert.Equal(87, all.Count(t => t.DifficaltyInc == -7.01f));
        Assert.Equal(0f, all.Single(t => t.Name == "minery_146").DifficaltyInc);
        Assert.Equal(-2.01f, all.Single(t => t.Name == "minery_0_0_SPF").DifficaltyInc);
        // The other 14 rows share the remaining 74 templates, 20 of them in Map09_minery01 alone.
        Assert.Equal(15, keys.Count(k => SettingsStorage.GetMapLevelSettings(k)!.Default!.SettingsPool!.Length == 1));
        // A mine row thus plays the same pool from its first battle on, and the generation test
        // runs it for one completion count only.
        Assert.All(keys, k => Assert.Null(SettingsStorage.GetMapLevelSettings(k)!.First));

        MapLevelSettings seven = SettingsStorage.GetMapLevelSettings("Map07_minery02")!;
        MapLevelSettings six = SettingsStorage.GetMapLevelSettings("Map06_minery01")!;
        // The key says Map07, but the row plays on Map06 and carries the caps of 3 and 4 that
        // Map06_ePvE has.
        Assert.Equal(("Map06", "Level06_korvex_mdl"), (seven.MapName, seven.PrefabName));
        Assert.Equal(["minery_142_1", "minery_142_2"], seven.Default!.SettingsPool!.Select(t => t.Name));
        Assert.Equal((3, 4), (seven.Default.SpawnGeneratorSettings!.MaxAnomaliesCount, seven.Default.SpawnGeneratorSettings.MaxTotemsCount));
        // Sharing a map does not mean sharing settings: each of the two rows owns its object, so
        // an edit to one leaves the other as it was.
        Assert.NotSame(six.Default, seven.Default);
        // Map11New and Map11 are two different map names, and each of these keys leads to its own.
        Assert.Equal(("Map11New", "Map11"), (SettingsStorage.GetMapLevelSettings("Map11New_minery01")!.MapName, SettingsStorage.GetMapLevelSettings("Map11_minery01")!.MapName));
        Assert.Equal([500, 100, 100], SettingsStorage.GetMapLevelSettings("Map11New_minery01")!.Default!.SettingsPool!.Select(t => t.Weight));
        Assert.Equal(20, SettingsStorage.GetMapLevelSettings("Map09_minery01")!.Default!.SettingsPool!.Length);
        // The filter looks only at names that begin with minery_314, so the pool may hold further
        // templates without failing this check.
        Assert.Equal(["minery_314_build_b", "minery_314_build_f"],
            SettingsStorage.GetMapLevelSettings("Map09_minery02")!.Default!.SettingsPool!.Select(t => t.Name!).Where(n => n.StartsWith("minery_314", StringComparison.Ordinal)));
        Assert.Equal((6, 12), (SettingsStorage.GetMapLevelSettings("Map08_minery01")!.Default!.SpawnGeneratorSettings!.MaxAnomaliesCount,
            SettingsStorage.GetMapLevelSettings("Map08_minery01")!.Default!.SpawnGeneratorSettings!.MaxTotemsCount));
    }

    /// <summary>
    /// The columns describe the first play: key, battle difficulty, topology name, topology level,
    /// difficulty increment, totem cap and number of scripted waves. A wave count of 0 marks a row
    /// without a script; three rows have it, and their first battle gets generated waves.
    /// </summary>
    public static TheoryData<string, int, string, int, float, int, int> TutorialRows => new()
    {
        { "Map14_rPvE_tutor", 1, "hunt_12_tutor", 0, -1.01f, 0, 5 },
        { "Map01_Raid_tutor0", 1, "raid_52_tutor", 0, -2.01f, 0, 7 },
        { "Map05_rPvE_tutor", 2, "hunt_34_tutor", 0, -2.01f, 0, 9 },
        { "Map01_Raid_tutor", 2, "raid_13_tutor", 1, -3.01f, 0, 9 },
        { "Map14_Raid_tutor", 3, "raid_32_tutor", 0, -2.01f, 0, 11 },
        { "Map05_rPvE_tutor2", 3, "hunt_14_tutor", 0, -1.01f, 0, 11 },
        { "Map14_rPvE_tutor2", 4, "hunt_12_tutor2", 0, -1.01f, 3, 11 },
        { "Map14_Raid_tutor2", 5, "raid_31_tutor", 1, -3.01f, 3, 11 },
        { "Map14_rPvE_tutor3", 5, "hunt_32_tutor", 0, -1.01f, 3, 11 },
        { "Map04_rPvE_tutor3", 6, "hunt_43_tutor", 0, 0f, 3, 11 },
        { "Map04_Raid_tutor3", 7, "raid_42_nobuild_1", 0, -2.01f, 3, 11 },
        { "Map09_Raid_tutor", 7, "raid_323_tutor", 1, -1.01f, 4, 11 },
        { "Map09_rPvE_tutor", 8, "hunt_34_tutor", 0, 0f, 3, 11 },
        { "Map14_ePvE_tutor", 8, "endless_132_tutor", 0, 1.01f, 3, 11 },
        { "Map09_rPvE_tutor2", 9, "hunt_42_tutorial", 0, 2.01f, 3, 0 },
        { "Map01_rPvE_tutor2", 9, "hunt_12_tutor", 0, 0f, 3, 0 },
        { "Map09_Raid_tutor2", 7, "raid_141_tutor", 1, -1.01f, 3, 0 },
        { "Map01_rPvE_tutor", 1, "hunt_42_tutor", 0, -1.01f, 0, 5 },
        { "Map04_Raid_tutor", 1, "raid_42_tutor", 0, -2.01f, 0, 7 },
        { "Map04_Raid_tutor2", 3, "raid_53_tutor", 0, -2.01f, 0, 11 },
        { "Map04_rPvE_tutor", 4, "hunt_15_tutor", 0, -1.01f, 3, 11 },
        { "Map01_Raid_tutor2", 5, "raid_62_tutor", 1, -3.01f, 3, 11 },
        { "Map04_rPvE_tutor2", 5, "hunt_12_tutor", 0, -1.01f, 3, 11 },
        { "Map04_ePvE_tutor", 8, "endless_451_tutor", 0, 1.01f, 3, 11 },
    };

    [Theory]
    [MemberData(nameof(TutorialRows))]
    public void A_tutorial_row_scripts_an_easy_first_battle_and_then_plays_its_map_and_mode_pool(string key, int difficulty, string topology, int level,
        float increment, int maxTotems, int waves)
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings(key)!;
        // Map and prefab follow from the key: Map05_rPvE_tutor2 gives "Map05", and its digits "05"
        // give "Level05_korvex". A tutorial on a map whose prefab name has a suffix, such as
        // Map06, would not fit this rule.
        string map = key[..key.IndexOf('_')];
        Assert.Equal((map, "Level" + map[3..] + "_korvex"), (row.MapName, row.PrefabName));
        // Zero completed battles selects the scripted first play. The call with 1 further down
        // must already leave it.
        GeneratorSettings first = row.GetGeneratorSettings(0)!;
        Assert.Same(row.First, first);
        Assert.Equal((difficulty, DifficultyMode.Easy), (first.BattleDifficulty, first.DifficultyMode));
        TopologySetting choice = Assert.Single(first.SettingsPool!);
        Assert.Equal((topology, 100, level, increment), (choice.Name, choice.Weight, choice.Level, choice.DifficaltyInc));
        Assert.Null(first.SettingsName);
        // The anomaly cap is zero for all tutorial first plays, so only the totem cap has a
        // column.
        Assert.Equal((0, maxTotems), (first.SpawnGeneratorSettings!.MaxAnomaliesCount, first.SpawnGeneratorSettings.MaxTotemsCount));
        // Null and an empty array both count as 0 here, so this line alone does not tell a missing
        // script from an empty one.
        Assert.Equal(waves, first.SpawnGeneratorSettings.Waves?.Length ?? 0);
        Assert.True(first.SpawnGeneratorSettings.StartEntities is null && first.SpawnGeneratorSettings.CreepSet is null);

        // After the first win the point plays the registry pool of its map and mode, the very object the regular row holds.
        string mode = key.Split('_')[1];
        // Reflection finds the shared pool by name: Map01_Raid_tutor0 leads to map01_raid_default,
        // and Map05_rPvE_tutor to map05_rPvE_Default. GetField without flags sees public fields
        // only and is case-sensitive, so renaming such a field makes this line throw although the
        // code still compiles.
        GeneratorSettings pool = (GeneratorSettings)typeof(SettingsStorage).GetField($"{map.ToLowerInvariant()}_{(mode == "Raid" ? "raid_default" : mode + "_Default")}")!.GetValue(null)!;
        Assert.Same(pool, row.Default);
        Assert.Same(pool, row.GetGeneratorSettings(1));
        // Rows without a script skip these checks, because their Waves may be null.
        if (waves > 0)
        {
            WaveSettings[] script = first.SpawnGeneratorSettings.Waves!;
            // Scripts of seven or more waves end with their boss; the five-wave script with exactly four large creeps.
            Assert.True(waves < 7 ? script[^1] is { EntityName: "large_creep", Count: 4 } : SettingsStorage.GetEntitySettings(script[^1].EntityName)!.GenerationSettings!.IsBoss);
            // A count of 0 leaves the wave size open to the planner, so only the waves with a set
            // size are held to the large creep.
            Assert.All(script.Where(w => w.Count != 0), w => Assert.Equal("large_creep", w.EntityName));
            // A script sets nothing but creature and count: no modifiers, no delays and no path of
            // its own for a wave.
            Assert.All(script, w => Assert.True(w.AdditionalModifiers is null && w.DelayBetween == 0 && w.DelayWave == 0 && w.PathName is null));
        }
    }

    [Fact]
    public void The_fifth_map_first_tutorial_has_three_fixed_large_waves_and_its_repeats_copy_their_originals()
    {
        WaveSettings[] five = SettingsStorage.GetMapLevelSettings("Map05_rPvE_tutor")!.First!.SpawnGeneratorSettings!.Waves!;
        // The script has nine waves, so six of them leave their count at 0. The three set sizes
        // must rise in this order.
        Assert.Equal([2, 3, 4], five.Where(w => w.Count > 0).Select(w => w.Count));
        Assert.Equal("immune_boss_creep", five[^1].EntityName);
        // Each pair names a row and the one whose first play it repeats. The tables hold separate
        // data, so a change to an original must be made in its copy too.
        foreach ((string copy, string original) in new[]
        {
            ("Map01_rPvE_tutor", "Map14_rPvE_tutor"), ("Map04_Raid_tutor", "Map01_Raid_tutor0"), ("Map04_Raid_tutor2", "Map14_Raid_tutor"),
            ("Map04_rPvE_tutor", "Map14_rPvE_tutor2"), ("Map01_Raid_tutor2", "Map14_Raid_tutor2"), ("Map04_rPvE_tutor2", "Map14_rPvE_tutor3"),
            ("Map04_ePvE_tutor", "Map14_ePvE_tutor"),
        })
        {
            GeneratorSettings a = SettingsStorage.GetMapLevelSettings(copy)!.First!, b = SettingsStorage.GetMapLevelSettings(original)!.First!;
            // Names and counts are compared in wave order. The topology name is left out because
            // it may differ: Map04_rPvE_tutor plays hunt_15_tutor, while its original plays
            // hunt_12_tutor2.
            Assert.Equal(b.SpawnGeneratorSettings!.Waves!.Select(w => (w.EntityName, w.Count)), a.SpawnGeneratorSettings!.Waves!.Select(w => (w.EntityName, w.Count)));
            Assert.Equal((b.BattleDifficulty, b.SettingsPool![0].Level, b.SettingsPool[0].DifficaltyInc, b.SpawnGeneratorSettings.MaxTotemsCount),
                (a.BattleDifficulty, a.SettingsPool![0].Level, a.SettingsPool[0].DifficaltyInc, a.SpawnGeneratorSettings.MaxTotemsCount));
        }
    }

    /// <summary>
    /// The columns are key, map, battle difficulty, topology name, weight, increment, anomaly cap
    /// and totem cap. The topology level has no column, since it is 1 for all four rows.
    /// </summary>
    [Theory]
    [InlineData("Map05_raid_epic", "Map05", 2, "raid_31_nobuild_L_R", 65, -2.01f, 4, 6)]
    [InlineData("Map01_raid_epic", "Map01", 4, "raid_52_nobuild", 100, -2.01f, 3, 4)]
    [InlineData("Map04_rPvE_epic", "Map04", 6, "hunt_14_nobuild", 100, 0f, 3, 4)]
    [InlineData("Map09_ePvE_epic", "Map09", 8, "endless_132_nobuild_a", 100, 1.01f, 3, 4)]
    public void An_epic_row_makes_every_battle_hard(string key, string map, int difficulty, string topology, int weight, float increment, int maxAnomalies, int maxTotems)
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings(key)!;
        Assert.Equal((map, "Level" + map[3..] + "_korvex"), (row.MapName, row.PrefabName));
        Assert.Null(row.First);
        // With First null, a new, a repeated and a much-played row must all get the same Default
        // object. That is how the hard setting below applies to every battle, while a tutorial's
        // easy setting ends with its first win.
        foreach (int count in new[] { 0, 1, 7 })
        {
            Assert.Same(row.Default, row.GetGeneratorSettings(count));
        }
        GeneratorSettings settings = row.Default!;
        Assert.Equal((difficulty, DifficultyMode.Hard), (settings.BattleDifficulty, settings.DifficultyMode));
        TopologySetting choice = Assert.Single(settings.SettingsPool!);
        Assert.Equal((topology, weight, 1, increment), (choice.Name, choice.Weight, choice.Level, choice.DifficaltyInc));
        Assert.Equal((maxAnomalies, maxTotems), (settings.SpawnGeneratorSettings!.MaxAnomaliesCount, settings.SpawnGeneratorSettings.MaxTotemsCount));
        Assert.True(settings.SpawnGeneratorSettings.Waves is null && settings.SpawnGeneratorSettings.StartEntities is null);
        // Row keys are case-sensitive: Map05_raid_epic exists, but Map05_Raid_epic must give null.
        // A key contains just one of the three patterns, so one replacement takes effect and the
        // other two leave it unchanged.
        Assert.Null(SettingsStorage.GetMapLevelSettings(key.Replace("_raid_", "_Raid_", StringComparison.Ordinal).Replace("_rPvE_", "_RPVE_", StringComparison.Ordinal)
            .Replace("_ePvE_", "_EPVE_", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_benchmark_battle_places_its_towers_and_anomalies_and_plays_fifteen_fixed_waves()
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings("Benchmark_rPvE")!;
        Assert.Equal(("Map09", "Level09_korvex", "benchmark"), (row.MapName, row.PrefabName, row.Default!.SettingsName));
        SpawnGeneratorSettings spawn = row.Default.SpawnGeneratorSettings!;
        // Caps of zero stand beside 22 start entities, because the caps limit generated entities
        // and not a row's own list.
        Assert.Equal((0, 0), (spawn.MaxAnomaliesCount, spawn.MaxTotemsCount));
        Assert.Equal(22, spawn.StartEntities!.Length);
        // Entries 8 and 21 hold the same modifier array, so changing it through one changes both.
        // The count of 2 below shows that no other entry has modifiers.
        Assert.Same(spawn.StartEntities[8].AdditionalModifiers, spawn.StartEntities[21].AdditionalModifiers);
        ModifierSettings fuse = Assert.Single(spawn.StartEntities[8].AdditionalModifiers!);
        Assert.Equal((ModifierTypes.FuseLevel, 80f, ModifierGroups.None), (fuse.ModType, fuse.Value, fuse.Group));
        Assert.Equal(2, spawn.StartEntities.Count(e => e.AdditionalModifiers is not null));
        // Each anomaly stands on the tile of the tower before it.
        Assert.All(spawn.StartEntities.Select((e, i) => (e, i)).Where(p => p.e.EntityName!.EndsWith("_anomaly", StringComparison.Ordinal)),
            p => Assert.Equal(spawn.StartEntities[p.i - 1].SpawnTileName, p.e.SpawnTileName));
        // Every one of the fifteen waves has a size above zero, so nothing is left open and the
        // plan further down can be compared count by count.
        Assert.Equal([5, 7, 5, 5, 15, 19, 6, 9, 4, 21, 21, 9, 10, 24, 3], spawn.Waves!.Select(w => w.Count));
        Assert.Equal(("small_creep", "yeti_creep"), (spawn.Waves![0].EntityName, spawn.Waves[14].EntityName));

        // The parameters ask for five totems, five anomalies and a certain event, all of which the
        // row must override. Without such demands the test could not tell a fixed battle from one
        // where nothing was asked for.
        MapLevel level = MapLevelGenerator.GenerateMapLevel("Benchmark_rPvE", 3, new MapLevelParameters { StartLumen = 60, MinTotemsCount = 5, MaxTotemsCount = 5,
            MinAnomaliesCount = 5, MaxAnomaliesCount = 5, EventChance = 100, AvailableEvents = [new ItemWeight("storm_event", 1f)] }, 30, SessionMode.Replayable,
            RandomUtils.CreateSeeded(5));
        SpawnEntitySettings[] placed = level.BaseSpawnSettings!.StartEntities!;
        // The row's entities must come first and in their own order, each placed once; anything
        // after the first 22 was added by the generator.
        Assert.Equal(spawn.StartEntities.Select(e => (e.EntityName, e.SpawnTileName, 1)), placed.Take(22).Select(e => (e.EntityName, e.SpawnTileName, e.Count)));
        // Nothing generated beside them but the crew talent events.
        Assert.Equal(ConstantData.PredefinedTalentEvents, placed.Skip(22).Select(e => e.EntityName));
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);
        // Anomalies are held to the same tile type as towers, since each shares the tile of the
        // tower listed before it.
        Assert.All(placed.Take(22), e => Assert.True(nodes[e.SpawnTileName!].TileType == TileTypes.Build, $"{e.EntityName} on {e.SpawnTileName}: {nodes[e.SpawnTileName!].TileType}"));
        // The sixth argument is a seeded random source in the other tests and null here, so the
        // expected plan rests on the script alone.
        SpawnSettings plan = MapLevelGenerator.GenerateSpawnSettings(level.BaseSpawnSettings, SessionMode.Replayable, DifficultyMode.None, null, 10, null, true, 0, 0);
        // Each planned wave carries a list of settings; its first entry is the one that must
        // repeat the creature and count of the script.
        Assert.Equal(spawn.Waves.Select(w => (w.EntityName, w.Count)), plan.Waves!.Select(w => (w.settings![0].EntityName, w.settings[0].Count)));
        Assert.Empty(_fixture.Errors);
    }

    /// <summary>
    /// Gives 12 + 24 + 4 + 29 = 69 keys, and each becomes a test case of its own, so a failure
    /// names the row.
    /// </summary>
    public static TheoryData<string> GeneratedRows => [.. Endless, .. Tutorials, .. Epics, .. SettingsStorage.MapLevelNames.Where(k => k.Contains("_minery", StringComparison.Ordinal))];

    /// <summary>Generation parameters that always offer totems and anomalies, more than any cap.</summary>
    private static MapLevelParameters Parameters(int topologyLevel) => new()
    {
        StartLumen = 60, MinWavesCount = 10, MaxWavesCount = 12, MajorWaveChance = 30, MinTopologyLevel = topologyLevel, MaxTopologyLevel = topologyLevel,
        MinCreepMinorTypesCount = 2, MaxCreepMinorTypesCount = 2, CreepBossTypesCount = 1, MinTotemsCount = 20, MaxTotemsCount = 20, MinAnomaliesCount = 20, MaxAnomaliesCount = 20, TwoTotemTypesChance = 100, TwoAnomalyTypesChance = 100,
        AvailableCreeps = [new ItemWeight("small_creep", 100f), new ItemWeight("fast_creep", 100f), new ItemWeight("bronnerog_boss_creep", 100f)],
        AvailableTotems = [new ItemWeight("heal_totem", 100f), new ItemWeight("accelerate_totem", 100f)],
        AvailableAnomalies = [new ItemWeight("damage_anomaly", 100f), new ItemWeight("speed_anomaly", 100f)],
    };

    [Theory]
    [MemberData(nameof(GeneratedRows))]
    public void A_row_generates_a_level_in_its_battle_mode_within_its_caps_and_plans_its_waves(string key)
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings(key)!;
        SessionMode mode = LevelRoutes.ModeOf(key);
        // Only tutorial rows have a separate first play, so they run for 0 and 1 completions and
        // the rest for 1. With four topology levels each, that makes 24 × 2 × 4 + 45 × 4 = 372
        // generated levels.
        foreach (int completeCount in row.First is null ? new[] { 1 } : [0, 1])
        {
            GeneratorSettings settings = row.GetGeneratorSettings(completeCount)!;
            // Minimum and maximum are set to the same level, so each level is asked for alone.
            // Pools need not contain it: mine templates are all level 1, yet asking for 0, 2 or 3
            // must still produce a level.
            foreach (int topologyLevel in new[] { 0, 1, 2, 3 })
            {
                // The seed differs per combination and repeats from run to run: topology level 2
                // after one completion uses 12. A failure can thus be replayed from the text in
                // where.
                MapLevel level = MapLevelGenerator.GenerateMapLevel(key, completeCount, Parameters(topologyLevel), 30, mode, RandomUtils.CreateSeeded(topologyLevel + 10 * completeCount));
                string where = $"{key} complete {completeCount} topology level {topologyLevel}";
                Assert.Equal(row.MapName, level.MapName);
                LevelRoutes.AssertFitsMode(level, mode);
                BaseSpawnSettings generated = level.BaseSpawnSettings!;
                // Totems and anomalies are recognised by a flag on their entity record and not by
                // name, so new kinds are counted without a change here. The mask is needed because
                // a record may carry several flags.
                int totems = generated.StartEntities!.Count(e => (SettingsStorage.GetEntitySettings(e.EntityName)!.Flags & EntityFlags.Totem) != 0);
                int anomalies = generated.StartEntities!.Count(e => (SettingsStorage.GetEntitySettings(e.EntityName)!.Flags & EntityFlags.Anomaly) != 0);
                // Totems have only an upper limit, so a level with none passes. Anomalies must
                // also appear at least once wherever their cap is above zero.
                Assert.True(totems <= settings.SpawnGeneratorSettings!.MaxTotemsCount, $"{where}: {totems} totems");
                Assert.True(anomalies <= settings.SpawnGeneratorSettings.MaxAnomaliesCount, $"{where}: {anomalies} anomalies");
                Assert.True(settings.SpawnGeneratorSettings.MaxAnomaliesCount == 0 || anomalies > 0, $"{where}: no anomaly");

                SpawnSettings plan = MapLevelGenerator.GenerateSpawnSettings(generated, mode, DifficultyMode.Normal, null, 10, RandomUtils.CreateSeeded(1), true, 0, 0);
                // A row with a script ignores the 10 to 12 waves asked for; Map14_rPvE_tutor, for
                // example, gets five on its first play and a generated number afterwards.
                if (settings.SpawnGeneratorSettings.Waves is { } script)
                {
                    Assert.Equal(script.Length, generated.WavesCount);
                    Assert.Equal(script.Select(w => w.EntityName), plan.Waves!.Select(w => w.settings![0].EntityName));
                    // Sizes are compared only where the script sets one, and a 0 accepts whatever
                    // the planner chose. Zip stops at the shorter list, so the length checks
                    // around it are needed to notice a missing wave.
                    Assert.All(script.Zip(plan.Waves!), p => Assert.True(p.First.Count == 0 || p.First.Count == p.Second.settings![0].Count, where));
                }
                else
                {
                    Assert.InRange(generated.WavesCount, 10, 12);
                }
                // Holds for both branches: the plan must have as many waves as the generated
                // settings announce, scripted or not.
                Assert.Equal(generated.WavesCount, plan.Waves!.Length);
            }
        }
        // Checked once after all combinations, so an error from any of them fails the row.
        Assert.Empty(_fixture.Errors);
    }
}

/// <summary>What the start-entity fields of a row make the generator place.</summary>
public sealed class StartEntityFieldTests : IDisposable
{
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    // An empty fixed list: nothing but the crew talent events, whatever the caps.
    [InlineData(true, 6, 6, 0, 0)]
    // No list: generated within the caps; caps of 0 give none.
    [InlineData(false, 0, 0, 0, 0)]
    [InlineData(false, 2, 3, 2, 3)]
    public void A_row_places_its_fixed_start_entities_or_generated_ones_within_its_caps(bool emptyList, int maxAnomalies, int maxTotems, int anomalies, int totems)
    {
        // The map is assembled by hand, with no template or random choice. Single requires every
        // group of this story level to offer exactly one setting, so the layout is the same on
        // each run.
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(new MapLevel
        {
            MapName = "Map01",
            Groups = [.. MapLoader.LoadMapSettings("Map01", "Map01StoryLevel01")!.Groups.Select(g => new GroupSetting(g.Name, g.SettingName.Single()))],
        });
        var finder = new GraphPathFinder(nodes.Values);
        // The layout must have exactly one start and one finish, otherwise Single throws before
        // anything is placed.
        Node start = nodes.Values.Single(n => n.TileType.IsValidStart()), finish = nodes.Values.Single(n => n.TileType.IsValidFinish());
        // The paths are set up before the node lists below are built, because those lists ask each
        // node whether it lies on a path.
        finder.InitPaths([new PathSettings("1", [start.Name, finish.Name])]);
        finder.UpdateLockedNodes();
        // Null and an empty list are different orders to the generator: null lets it create
        // entities within the caps, while an empty list is a complete list with nothing in it.
        var settings = new GeneratorSettings
        {
            SpawnGeneratorSettings = new SpawnGeneratorSettings { StartEntities = emptyList ? [] : null, MaxAnomaliesCount = maxAnomalies, MaxTotemsCount = maxTotems },
        };
        // Ten of each kind are asked for, more than any cap in the cases, so the row's fields
        // decide the result. With caps of 2 and 3, exactly two anomalies and three totems are
        // expected.
        var parameters = new MapLevelParameters
        {
            MinTotemsCount = 10, MaxTotemsCount = 10, MinAnomaliesCount = 10, MaxAnomaliesCount = 10, OneTotemTypeChance = 100, OneAnomalyTypeChance = 100,
            AvailableTotems = [new ItemWeight("heal_totem", 1f)], AvailableAnomalies = [new ItemWeight("damage_anomaly", 1f)],
        };
        // Candidates are build tiles off the path that may hold an anomaly. The call below spreads
        // them into two separate lists, so removing a tile from one would not remove it from the
        // other.
        List<Node> build = [.. nodes.Values.Where(n => n.IsBuildNode && !n.IsPathNode && !n.CantSpawnAnomaly)];
        SpawnEntitySettings[] placed = MapLevelGenerator.GenerateStartEntities(SessionMode.Regular, settings, 10, parameters, finder, false, nodes,
            [.. build], [.. build], [.. nodes.Values.Where(n => n.IsPathNode && !n.TileType.IsStartOrFinish())], null, [start, finish], RandomUtils.CreateSeeded(2));

        // Only one kind of anomaly and one kind of totem is on offer, so counting by name counts
        // them all. Equality is asked for here, where the row test accepts fewer.
        Assert.Equal(anomalies, placed.Count(e => e.EntityName == "damage_anomaly"));
        Assert.Equal(totems, placed.Count(e => e.EntityName == "heal_totem"));
        // What remains must be the talent events in their order, which also catches any entity of
        // an unexpected kind.
        Assert.Equal(ConstantData.PredefinedTalentEvents, placed.Where(e => e.EntityName is not "damage_anomaly" and not "heal_totem").Select(e => e.EntityName));
    }
}

/// <summary>The zone-event and castle templates generate on their maps in their modes.</summary>
public sealed class TemplateLevelGenerationTests : IDisposable
{
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The mode is given per case because the key does not reveal it: castle plays as a zone event,
    /// while castle_point has a mode of its own.
    /// </summary>
    [Theory]
    [InlineData("halloweensession", SessionMode.ZoneEvent)]
    [InlineData("nysession", SessionMode.ZoneEvent)]
    [InlineData("summersession", SessionMode.ZoneEvent)]
    [InlineData("chinanysession", SessionMode.ZoneEvent)]
    [InlineData("spacedaysession", SessionMode.ZoneEvent)]
    [InlineData("castle", SessionMode.ZoneEvent)]
    [InlineData("castle_point", SessionMode.Castle)]
    [InlineData("castle_bonus_point_1", SessionMode.CastleBonus)]
    public void A_template_row_generates_a_level_whose_routes_run_from_starts_to_finishes(string key, SessionMode mode)
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings(key)!;
        // No totems or anomalies are asked for, since these cases are about routes and waves only.
        var parameters = new MapLevelParameters
        {
            StartLumen = 60, MinWavesCount = 10, MaxWavesCount = 12, MinCreepMinorTypesCount = 2, MaxCreepMinorTypesCount = 2, CreepBossTypesCount = 1,
            AvailableCreeps = [new ItemWeight("small_creep", 100f), new ItemWeight("fast_creep", 100f), new ItemWeight("bronnerog_boss_creep", 100f)],
        };
        MapLevel level = MapLevelGenerator.GenerateMapLevel(key, 1, parameters, 30, mode, RandomUtils.CreateSeeded(6));

        Assert.Equal(row.MapName, level.MapName);
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);
        PathSettings[] paths = level.BaseSpawnSettings!.Paths!;
        Assert.NotEmpty(paths);
        // Any number of paths from one upward is accepted, and only the two ends of each are
        // examined. The stricter shapes per mode are not applied to these templates.
        Assert.All(paths, p => Assert.True(nodes[p.Waypoints![0]].TileType.IsValidStart() && nodes[p.Waypoints[^1]].TileType.IsValidFinish()));
        SpawnSettings plan = MapLevelGenerator.GenerateSpawnSettings(level.BaseSpawnSettings, mode, DifficultyMode.None, null, 10, RandomUtils.CreateSeeded(1), true, 0, 0);
        // A row with its own waves fixes the expected number; otherwise the number chosen during
        // generation applies.
        Assert.Equal(row.Default!.SpawnGeneratorSettings!.Waves?.Length ?? level.BaseSpawnSettings.WavesCount, plan.Waves!.Length);
        Assert.Empty(_fixture.Errors);
    }
}

/// <summary>The start-up check of the level rows: every record a row names must exist.</summary>
public sealed class LevelRecordCheckTests
{
    [Fact]
    public void Every_start_entity_creep_and_boss_the_shipped_rows_name_is_a_record()
    {
        // Asks for the list of problems directly, while the next lines run the reporting call over
        // the same tables and watch the log.
        Assert.Empty(SettingsStorage.FindUnresolvedLevelRecords(SettingsStorage.AllLevelRows));
        // The capture must be in place before the report runs, or its lines would be missed. It is
        // released when the method ends, which restores the earlier log callback.
        using var log = new LogCapture();
        Assert.Equal(0, SettingsStorage.ReportUnresolvedLevelRecords());
        Assert.Empty(log.Lines(LogLevel.Error, LogChannels.Resources));
    }

    [Fact]
    public void A_row_naming_records_no_table_holds_is_reported_once_per_name_with_its_place()
    {
        // Good and bad names are mixed so that the check has to tell them apart. small_creep and
        // the heal_totem start entity must pass, as must the start entity that names only a group
        // and no creature.
        var row = new MapLevelSettings
        {
            MapName = "Map01",
            PrefabName = "Level01_korvex",
            First = new GeneratorSettings
            {
                SpawnGeneratorSettings = new SpawnGeneratorSettings { Waves = [new WaveSettings { EntityName = "small_creep" }, new WaveSettings { EntityName = "swamp_thing_creep" }] },
            },
            Default = new GeneratorSettings
            {
                SpawnGeneratorSettings = new SpawnGeneratorSettings
                {
                    StartEntities = [new WaveSettings { EntityName = "heal_totem", SpawnTileName = "5" }, new WaveSettings { EntityName = "teapot_totem", SpawnTileName = "6" },
                        new WaveSettings { Group = "totem" }],
                    // A totem is a record, but no wave can be made of it.
                    Waves = [new WaveSettings { EntityName = "heal_totem" }],
                    StartEntitySet = [new ItemWeight("no_anomaly", 1f)],
                },
            },
        };

        // The order is part of the expectation: first play before default, then start entities,
        // waves and entity sets. Positions count from 1, so the second wave of First is "wave 2",
        // while a name from a set is reported without a position.
        Assert.Equal(
        [
            "Test_01 first play wave 2: swamp_thing_creep is no creep or boss record",
            "Test_01 start entity 2: teapot_totem is no entity record",
            "Test_01 wave 1: heal_totem is no creep or boss record",
            "Test_01: no_anomaly is no entity record",
        ], SettingsStorage.FindUnresolvedLevelRecords([new("Test_01", row)]));
    }
}
