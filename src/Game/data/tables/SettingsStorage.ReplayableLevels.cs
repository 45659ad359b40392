/*
 * Fills _mapLevelSettings with the replayable hunts, each row tying a key to a map, a prefab and
 * its generator settings. InitializeReplayablePVESettings lists the rows and AddReplayable stores
 * them. The settings come from ready-made pools, from Pool calls fed with topology groups, or from
 * FixedHunt and BenchmarkBattle, which describe a single layout. HuntRuns and the local function
 * in Map11HuntPool spell out topology names from routes and kinds, so those parts must combine
 * into names that exist.
 */
namespace Korv;

/// <summary>
/// The replayable hunts: one row per map (none for maps 12 and 13) and map 11 with the zone-51
/// art. Five rows take the registry's shared pools by reference, six draw from
/// pools of their own and three name one fixed layout, one of them the fixed benchmark battle.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// The ready-made pools, such as map01_rPvE_Default, are read while this runs, so they must be
    /// set up before it is called. The key is what tells rows apart, not the map: Map07_rPvE and
    /// Map10_rPvE both use Map01 and its prefab.
    /// </summary>
    private static void InitializeReplayablePVESettings()
    {
        AddReplayable("Map01_rPvE", "Map01", "Level01_korvex", map01_rPvE_Default);
        // Sixteen routes times three kinds give three groups of sixteen names, from
        // hunt_12_nocontrol to hunt_85_fullcontrol. The level comes from the pair and not from its
        // place, which is why freebuild can stand second with level 3 and fullcontrol last with
        // level 2.
        AddReplayable("Map02_rPvE", "Map02", "Level02_korvex", Pool(6, 10,
            HuntRuns([12, 13, 14, 15, 62, 63, 64, 65, 72, 73, 74, 75, 82, 83, 84, 85], ("nocontrol", 1), ("freebuild", 3), ("fullcontrol", 2))));
        // Each layout forms a group of its own, with 2 as the leading number for build and 1 for
        // nobuild. The rep64 layout appears as nobuild alone.
        AddReplayable("Map03_rPvE", "Map03", "Level03_korvex", Pool(5, 8,
            Weighted(2, 0f, ("rep14_build", 100)), Weighted(1, 0f, ("rep14_nobuild", 100)), Weighted(2, 0f, ("rep24_build", 100)),
            Weighted(1, 0f, ("rep24_nobuild", 100)), Weighted(2, 0f, ("rep54_build", 100)), Weighted(1, 0f, ("rep54_nobuild", 100)),
            Weighted(1, 0f, ("rep64_nobuild", 100))));
        AddReplayable("Map04_rPvE", "Map04", "Level04_korvex", map04_rPvE_Default);
        AddReplayable("Map05_rPvE", "Map05", "Level05_korvex", map05_rPvE_Default);
        // Variants of a route split that route's weight, so routes stay even within a group.
        // Without build roads each route totals 200: 12 and 43 as 100 + 100, 54 as four times 50,
        // 13 and 32 undivided. With build roads each totals 300. A further variant should take its
        // share from its siblings to keep this balance.
        AddReplayable("Map06_rPvE", "Map06", "Level06_korvex_mdl", Pool(4, 6,
            Weighted(1, 0f, ("hunt_12_nobuild_1", 100), ("hunt_12_nobuild_2", 100), ("hunt_13_nobuild", 200), ("hunt_32_nobuild", 200),
                ("hunt_43_nobuild_1", 100), ("hunt_43_nobuild_2", 100), ("hunt_54_nobuild_1", 50), ("hunt_54_nobuild_2", 50),
                ("hunt_54_nobuild_3", 50), ("hunt_54_nobuild_4", 50)),
            Weighted(2, 0f, ("hunt_12_build_1", 150), ("hunt_12_build_2", 150), ("hunt_13_build", 300), ("hunt_32_build", 300),
                ("hunt_43_build", 300), ("hunt_54_build_1", 150), ("hunt_54_build_2", 150)),
            Weighted(3, 0f, ("hunt_freebuild", 1000))));
        AddReplayable("Map07_rPvE", "Map01", "Level01_korvex", FixedHunt());
        AddReplayable("Map08_rPvE", "Map08", "Level08_korvex", Pool(6, 12,
            Weighted(1, 0f, ("hunt_1_S_0_F", 335)),
            Topologies(2, 100, 0.51f, "hunt_2_0_S_F", "hunt_2_S_F_0", "hunt_2_0_0_SF", "hunt_2_0_SF_0", "hunt_2_SF_0_0"),
            Topologies(3, 110, 1.01f, "hunt_3_0_0_SF", "hunt_3_0_SF_0", "hunt_3_SF_0_0")));
        AddReplayable("Map09_rPvE", "Map09", "Level09_korvex", map09_rPvE_Default);
        // Shares map and prefab with Map09_rPvE above; the key and the settings make it a separate
        // row.
        AddReplayable("Benchmark_rPvE", "Map09", "Level09_korvex", BenchmarkBattle());
        AddReplayable("Map10_rPvE", "Map01", "Level01_korvex", FixedHunt());
        AddReplayable("Map11_rPvE", "Map11New", "Level11_korvex", Map11HuntPool());
        // Map11HuntPool runs again here, building a second pool with the same content, so this row
        // differs from Map11_rPvE in its key and prefab.
        AddReplayable("Map11_Zone51", "Map11New", "level11_korv3_eventZone51", Map11HuntPool());
        AddReplayable("Map14_rPvE", "Map14", "Level14_korvex", map14_rPvE_Default);
    }

    /// <summary>
    /// Stores through the indexer, so a key used twice would keep the later row without an error;
    /// each key must be unique.
    /// </summary>
    private static void AddReplayable(string key, string mapName, string prefabName, GeneratorSettings settings) =>
        _mapLevelSettings[key] = new MapLevelSettings { MapName = mapName, PrefabName = prefabName, Default = settings };

    /// <summary>"hunt_ROUTE_KIND" for every route, one run of the routes per kind, each run at its level.</summary>
    private static TopologySetting[][] HuntRuns(int[] routes, params (string Kind, int Level)[] runs) =>
        [.. runs.Select(run => routes.Select(route => new TopologySetting($"hunt_{route}_{run.Kind}", 100, run.Level, 0f)).ToArray())];

    /// <summary>Map 01's hunt on the way from 4 to 1 without build roads, at most one anomaly and one totem.</summary>
    private static GeneratorSettings FixedHunt() => new()
    {
        SettingsName = "hunt_41_nobuild",
        SpawnGeneratorSettings = new SpawnGeneratorSettings { MaxAnomaliesCount = 1, MaxTotemsCount = 1 },
    };

    /// <summary>
    /// The benchmark battle on map 09: towers and anomalies on named tiles (two towers at fuse level
    /// 80, sharing one modifier array; each anomaly on the tile of the tower before it) and fifteen fixed waves.
    /// </summary>
    private static GeneratorSettings BenchmarkBattle()
    {
        // Both towers that use this, zone_shoot_tower on tile 16 and air_poison_tower on tile 51,
        // refer to the same array, so changing it through one entry would change the other as
        // well.
        ModifierSettings[] fuse80 = [new ModifierSettings { ModType = ModifierTypes.FuseLevel, Value = 80f }];
        (string Entity, string Tile, ModifierSettings[]? Modifiers)[] entities =
        [
            ("l_shoot_tower", "37", null), ("tooth_tower", "38", null), ("l_poison_tower", "40", null), ("l_air_tower", "41", null),
            ("zone_shoot_tower", "43", null), ("speed_anomaly", "43", null), ("zone_shoot_tower", "34", null), ("speed_anomaly", "34", null),
            ("zone_shoot_tower", "16", fuse80), ("speed_anomaly", "16", null), ("machinegun_tower", "60", null), ("damage_anomaly", "60", null),
            ("machinegun_tower", "61", null), ("damage_anomaly", "61", null), ("dragon_tower", "52", null), ("damage_anomaly", "52", null),
            ("sniper_tower", "46", null), ("speed_anomaly", "46", null), ("sniper_tower", "45", null), ("speed_anomaly", "45", null),
            ("knb_tower", "22", null), ("air_poison_tower", "51", fuse80),
        ];
        (string Creep, int Count)[] waves =
        [
            ("small_creep", 5), ("fast_creep", 7), ("small_creep", 5), ("bomber_creep", 5), ("rats_creep", 15), ("swarm_creep", 19), ("mage_creep", 6),
            ("small_creep", 9), ("pollywog_creep", 4), ("rats_creep", 21), ("swarm_fly_creep", 21), ("small_creep", 9), ("fast_creep", 10),
            ("rats_creep", 24), ("yeti_creep", 3),
        ];
        // WaveSettings serves two purposes here: start entities set a tile and leave Count alone,
        // while waves set Count and name no tile. Both projections keep the order of their lists,
        // so the waves follow each other as written and each anomaly stays behind its tower.
        return new GeneratorSettings
        {
            SettingsName = "benchmark",
            SpawnGeneratorSettings = new SpawnGeneratorSettings
            {
                StartEntities = [.. entities.Select(e => new WaveSettings { EntityName = e.Entity, SpawnTileName = e.Tile, AdditionalModifiers = e.Modifiers })],
                Waves = [.. waves.Select(w => new WaveSettings { EntityName = w.Creep, Count = w.Count })],
            },
        };
    }

    /// <summary>The pool of map 11's hunts: every no-build choice, then every build choice, then every free-build choice.</summary>
    private static GeneratorSettings Map11HuntPool()
    {
        (string Route, (string Variant, int Weight)[] NoBuild, (string Variant, int Weight)[] Build, (string Variant, int Weight)[] FreeBuild)[] routes =
        [
            ("12", [("n12", 100), ("ll14", 100), ("r143", 100), ("r234", 100)], [("n12", 400), ("ll14", 200), ("r143", 100), ("r234", 100)],
                [("n12", 200), ("ll14", 50), ("r143", 75), ("r234", 75), ("o", 400)]),
            ("43", [("n34", 100), ("ll14", 100), ("r123", 100), ("r214", 100)], [("n34", 400), ("ll14", 200), ("r123", 100), ("r214", 100)],
                [("n34", 200), ("ll14", 50), ("r123", 75), ("r214", 75), ("o", 400)]),
            ("14", [("n14", 100), ("ll12", 100), ("r123", 100), ("r234", 100)], [("n14", 400), ("ll12", 200), ("r123", 100), ("r234", 100)],
                [("n14", 200), ("ll12", 50), ("r123", 75), ("r234", 75), ("o", 400)]),
            ("13", [("ll", 200)], [("ll", 400), ("n14", 400), ("n23", 400)], [("ll", 75), ("n14", 150), ("n23", 150), ("o", 300)]),
            ("42", [("ll", 200)], [("ll", 400), ("n14", 400), ("n23", 400)], [("ll", 75), ("n14", 150), ("n23", 150), ("o", 300)]),
        ];
        // The cell function picks one of a route's three columns, and SelectMany flattens the
        // result route by route into names of the form hunt_ROUTE_KIND_VARIANT. For nobuild the
        // first entry is hunt_12_nobuild_n12 with weight 100 at level 1, and the last is
        // hunt_42_nobuild_ll with weight 200.
        TopologySetting[] Level(string kind, int level, Func<(string Route, (string, int)[] NoBuild, (string, int)[] Build, (string, int)[] FreeBuild), (string Variant, int Weight)[]> cell) =>
            [.. routes.SelectMany(r => cell(r).Select(v => new TopologySetting($"hunt_{r.Route}_{kind}_{v.Variant}", v.Weight, level, 0f)))];
        // Kind, level and column must agree in each call, since nothing checks that the word
        // freebuild goes with level 3 and the FreeBuild column. The groups hold 14, 18 and 23
        // entries; variant o occurs in the last one alone.
        return Pool(5, 8, Level("nobuild", 1, r => r.NoBuild), Level("build", 2, r => r.Build), Level("freebuild", 3, r => r.FreeBuild));
    }
}
