/*
 * Pins the settings behind the replayable hunt and raid keys and proves that levels can be
 * generated from them. Rows holds the expected values for each key and feeds the one theory, which
 * looks the key up in SettingsStorage, compares the settings and then runs MapLevelGenerator at
 * three topology levels. The remaining tests go deeper into single pools: which objects are shared
 * by reference, and which names, levels, weights and increments stand at chosen positions. Many
 * checks go by index, so reordering a pool breaks them even when its contents stay the same.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Map;

/// <summary>The replayable hunt and raid rows: their maps, pools and fixed layouts, and the levels generated from them.</summary>
public sealed class ReplayableLevelTests : IDisposable
{
    /// <summary>
    /// Each theory row runs in its own instance, so the records searched for errors come from one
    /// key only.
    /// </summary>
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// The columns are key, map name, art prefab, number of pool choices, most anomalies and most
    /// totems. The last three are all integers, so swapping them still compiles. Zero choices
    /// stands for a row with one fixed layout instead of a pool, as for Map07_rPvE and Map10_rPvE.
    /// A key need not match its map: Map07_Raid is played on Map06.
    /// </summary>
    public static TheoryData<string, string, string, int, int, int> Rows => new()
    {
        { "Map01_rPvE", "Map01", "Level01_korvex", 20, 3, 4 },
        { "Map02_rPvE", "Map02", "Level02_korvex", 48, 6, 10 },
        { "Map03_rPvE", "Map03", "Level03_korvex", 7, 5, 8 },
        { "Map04_rPvE", "Map04", "Level04_korvex", 21, 4, 6 },
        { "Map05_rPvE", "Map05", "Level05_korvex", 22, 4, 6 },
        { "Map06_rPvE", "Map06", "Level06_korvex_mdl", 18, 4, 6 },
        { "Map07_rPvE", "Map01", "Level01_korvex", 0, 1, 1 },
        { "Map08_rPvE", "Map08", "Level08_korvex", 9, 6, 12 },
        { "Map09_rPvE", "Map09", "Level09_korvex", 46, 4, 6 },
        { "Map10_rPvE", "Map01", "Level01_korvex", 0, 1, 1 },
        { "Map11_rPvE", "Map11New", "Level11_korvex", 55, 5, 8 },
        { "Map11_Zone51", "Map11New", "level11_korv3_eventZone51", 55, 5, 8 },
        { "Map14_rPvE", "Map14", "Level14_korvex", 33, 4, 4 },
        { "Map01_Raid", "Map01", "Level01_korvex", 12, 3, 4 },
        { "Map02_Raid", "Map02", "Level02_korvex", 42, 4, 6 },
        { "Map03_Raid", "Map03", "Level03_korvex", 12, 4, 6 },
        { "Map04_Raid", "Map04", "Level04_korvex", 23, 4, 6 },
        { "Map05_Raid", "Map05", "Level05_korvex", 10, 4, 6 },
        { "Map06_Raid", "Map06", "Level06_korvex_mdl", 20, 3, 4 },
        { "Map07_Raid", "Map06", "Level06_korvex_mdl", 20, 3, 4 },
        { "Map08_Raid", "Map08", "Level08_korvex", 12, 6, 12 },
        { "Map09_Raid", "Map09", "Level09_korvex", 9, 3, 4 },
        { "Map10_Raid", "Map06", "Level06_korvex_mdl", 20, 3, 4 },
        { "Map11_Raid", "Map11New", "Level11_korvex", 51, 4, 6 },
        { "Map14_Raid", "Map14", "Level14_korvex", 16, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_replayable_row_names_its_map_art_pool_and_caps_and_generates_a_level_at_every_topology_level(string key, string map, string art, int choices,
        int maxAnomalies, int maxTotems)
    {
        MapLevelSettings row = SettingsStorage.GetMapLevelSettings(key)!;
        Assert.Equal((map, art), (row.MapName, row.PrefabName));
        Assert.Null(row.First);
        // Without First settings, index 0 has to fall through to Default, and it must be the same
        // object, not an equal one.
        Assert.Same(row.Default, row.GetGeneratorSettings(0));
        GeneratorSettings settings = row.Default!;
        // A missing pool counts as zero choices, which lets fixed-layout rows go through the same
        // comparison.
        Assert.Equal(choices, settings.SettingsPool?.Length ?? 0);
        // Pool and fixed name exclude each other: Map01_rPvE with 20 choices must have no name,
        // while Map07_rPvE with none must have one.
        Assert.Equal(choices == 0, settings.SettingsName is { Length: > 0 });
        Assert.Equal((maxAnomalies, maxTotems), (settings.SpawnGeneratorSettings!.MaxAnomaliesCount, settings.SpawnGeneratorSettings.MaxTotemsCount));

        // The mode follows from the key's ending alone, so Map11_Zone51, which has neither usual
        // ending, is generated as Replayable.
        SessionMode mode = key.EndsWith("_Raid", StringComparison.Ordinal) ? SessionMode.Raid : SessionMode.Replayable;
        // Setting the minimum and maximum to the same number forces each topology level in turn,
        // so the 25 rows give 75 generated levels.
        foreach (int topologyLevel in new[] { 1, 2, 3 })
        {
            var parameters = new MapLevelParameters
            {
                StartLumen = 60, MinWavesCount = 10, MaxWavesCount = 12, MajorWaveChance = 30, MinTopologyLevel = topologyLevel, MaxTopologyLevel = topologyLevel,
                AvailableCreeps = [new ItemWeight("small_creep", 100f), new ItemWeight("fast_creep", 100f), new ItemWeight("bronnerog_boss_creep", 100f)],
            };
            // The topology level doubles as the random seed, so a failing combination can be
            // repeated exactly.
            MapLevel level = MapLevelGenerator.GenerateMapLevel(key, 0, parameters, 20, mode, RandomUtils.CreateSeeded(topologyLevel));
            Assert.Equal(map, level.MapName);
            LevelRoutes.AssertFitsMode(level, mode);
        }
        // Checked after the loop, so an error logged during any of the three generations fails the
        // row.
        Assert.DoesNotContain(_fixture.Records, r => r.Level == LogLevel.Error);
    }

    [Fact]
    public void Five_rows_share_the_registry_pools_and_no_other_row_shares_its_settings()
    {
        // These five rows must point at the registry objects themselves: an edit to such an object
        // shows through the row as well.
        Assert.Same(SettingsStorage.map01_rPvE_Default, SettingsStorage.GetMapLevelSettings("Map01_rPvE")!.Default);
        Assert.Same(SettingsStorage.map04_rPvE_Default, SettingsStorage.GetMapLevelSettings("Map04_rPvE")!.Default);
        Assert.Same(SettingsStorage.map05_rPvE_Default, SettingsStorage.GetMapLevelSettings("Map05_rPvE")!.Default);
        Assert.Same(SettingsStorage.map09_rPvE_Default, SettingsStorage.GetMapLevelSettings("Map09_rPvE")!.Default);
        Assert.Same(SettingsStorage.map14_rPvE_Default, SettingsStorage.GetMapLevelSettings("Map14_rPvE")!.Default);
        GeneratorSettings seven = SettingsStorage.GetMapLevelSettings("Map07_rPvE")!.Default!;
        GeneratorSettings ten = SettingsStorage.GetMapLevelSettings("Map10_rPvE")!.Default!;
        // Rows seven and ten name the same layout but own separate settings objects, so changing
        // one leaves the other as it was.
        Assert.NotSame(seven, ten);
        Assert.Equal(("hunt_41_nobuild", "hunt_41_nobuild"), (seven.SettingsName, ten.SettingsName));
        TopologySetting[] eleven = SettingsStorage.GetMapLevelSettings("Map11_rPvE")!.Default!.SettingsPool!;
        TopologySetting[] zone51 = SettingsStorage.GetMapLevelSettings("Map11_Zone51")!.Default!.SettingsPool!;
        Assert.NotSame(eleven, zone51);
        // The two pools are separate down to their entries. Zip stops at the shorter pool, so it
        // is the sequence comparison on the next line that catches a difference in length.
        Assert.All(eleven.Zip(zone51), p => Assert.NotSame(p.First, p.Second));
        Assert.Equal(eleven.Select(t => (t.Name, t.Weight, t.Level)), zone51.Select(t => (t.Name, t.Weight, t.Level)));
        Assert.Null(SettingsStorage.GetMapLevelSettings("Map12_rPvE"));
        // The lookup is case-sensitive: a known key in lower case gives null, just like a key that
        // has no row.
        Assert.Null(SettingsStorage.GetMapLevelSettings("map01_rpve"));
    }

    [Fact]
    public void The_own_pools_keep_their_order_levels_weights_and_increments()
    {
        TopologySetting[] two = SettingsStorage.GetMapLevelSettings("Map02_rPvE")!.Default!.SettingsPool!;
        // Samples taken sixteen apart fix the order of the 48 entries, from nocontrol through
        // freebuild to fullcontrol. Their levels run 1, 3, 2, so the pool is not sorted by level.
        // Index 47 is the last entry.
        Assert.Equal(("hunt_12_nocontrol", "hunt_13_nocontrol", "hunt_12_freebuild", "hunt_12_fullcontrol", "hunt_85_fullcontrol"),
            (two[0].Name, two[1].Name, two[16].Name, two[32].Name, two[47].Name));
        Assert.Equal((1, 3, 2), (two[0].Level, two[16].Level, two[32].Level));
        TopologySetting[] eight = SettingsStorage.GetMapLevelSettings("Map08_rPvE")!.Default!.SettingsPool!;
        Assert.Equal((335, 0f), (eight[0].Weight, eight[0].DifficaltyInc));
        Assert.Equal((2, 0.51f), (eight[1].Level, eight[1].DifficaltyInc));
        // Index 8 is the last of nine entries. In the sampled entries of this pool the increment
        // rises from 0 to 0.51 and 1.01, so it is left out of the zero check at the end.
        Assert.Equal((3, 110, 1.01f), (eight[8].Level, eight[8].Weight, eight[8].DifficaltyInc));
        TopologySetting[] eleven = SettingsStorage.GetMapLevelSettings("Map11_rPvE")!.Default!.SettingsPool!;
        // The three counts add up to 55, the number of choices Rows expects, so no entry has a
        // level outside 1 to 3.
        Assert.Equal((14, 18, 23), (eleven.Count(t => t.Level == 1), eleven.Count(t => t.Level == 2), eleven.Count(t => t.Level == 3)));
        Assert.Equal(("hunt_12_nobuild_n12", "hunt_43_nobuild_n34", "hunt_42_freebuild_o"), (eleven[0].Name, eleven[4].Name, eleven[^1].Name));
        // Single also fails when the name is missing or occurs twice, so this guards against
        // duplicates too.
        Assert.Equal(400, eleven.Single(t => t.Name == "hunt_12_build_n12").Weight);
        TopologySetting[] six = SettingsStorage.GetMapLevelSettings("Map06_rPvE")!.Default!.SettingsPool!;
        Assert.Equal(("hunt_freebuild", 1000, 3), (six[^1].Name, six[^1].Weight, six[^1].Level));
        Assert.All(two.Concat(six).Concat(eleven), t => Assert.Equal(0f, t.DifficaltyInc));
    }

    [Fact]
    public void Every_raid_choice_carries_the_raid_increment_and_the_own_pools_keep_their_order()
    {
        // The keys are listed by hand, so a new raid row has to be added here as well as to Rows.
        string[] raids = ["Map01_Raid", "Map02_Raid", "Map03_Raid", "Map04_Raid", "Map05_Raid", "Map06_Raid", "Map07_Raid", "Map08_Raid", "Map09_Raid",
            "Map10_Raid", "Map11_Raid", "Map14_Raid"];
        Assert.All(raids.SelectMany(k => SettingsStorage.GetMapLevelSettings(k)!.Default!.SettingsPool!), t => Assert.Equal(-2.01f, t.DifficaltyInc));
        Assert.Same(SettingsStorage.map01_raid_default, SettingsStorage.GetMapLevelSettings("Map01_Raid")!.Default);
        Assert.Same(SettingsStorage.map14_raid_default, SettingsStorage.GetMapLevelSettings("Map14_Raid")!.Default);
        TopologySetting[] two = SettingsStorage.GetMapLevelSettings("Map02_Raid")!.Default!.SettingsPool!;
        // Indexes 0, 14 and 28 split the 42 entries into three equal stretches, and the last
        // sample closes the pool.
        Assert.Equal(("raid_131_nocontrol", "raid_131_freebuild", "raid_131_fullcontrol", "raid_858_fullcontrol"), (two[0].Name, two[14].Name, two[28].Name, two[^1].Name));
        TopologySetting[] eleven = SettingsStorage.GetMapLevelSettings("Map11_Raid")!.Default!.SettingsPool!;
        // Together 12, 27 and 12 make the 51 choices given in Rows for this key.
        Assert.Equal((12, 27, 12), (eleven.Count(t => t.Level == 1), eleven.Count(t => t.Level == 2), eleven.Count(t => t.Level == 3)));
        Assert.Equal(("raid_12_nobuild_ll", "raid_14_nobuild_ll", "raid_43_freebuild_l34"), (eleven[0].Name, eleven[4].Name, eleven[^1].Name));
        TopologySetting[] six = SettingsStorage.GetMapLevelSettings("Map06_Raid")!.Default!.SettingsPool!;
        TopologySetting[] ten = SettingsStorage.GetMapLevelSettings("Map10_Raid")!.Default!.SettingsPool!;
        Assert.NotSame(six, ten);
        // Both keys use the same map and must offer equal choices in equal order, yet from two
        // arrays, so editing one pool does not change the other.
        Assert.Equal(six.Select(t => (t.Name, t.Weight, t.Level)), ten.Select(t => (t.Name, t.Weight, t.Level)));
        Assert.Equal("raid_454_nobuild_t", SettingsStorage.GetMapLevelSettings("Map03_Raid")!.Default!.SettingsPool![^1].Name);
    }
}
