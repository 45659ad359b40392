/*
 * Fills _mapLevelSettings with the raid entries, one AddRaid call per key. A pool is either a
 * shared field, read when the method runs and so needing its value by then, or is built here from
 * arrays of TopologySetting that hold a layout name, a weight, a level and the increment d. The
 * layout names are put together from route, kind and variant, so they must match the names the
 * layouts are stored under.
 */
namespace Korv;

/// <summary>
/// The raids: one row per map (none for maps 12 and 13), every one drawing its layout from a pool,
/// four of them the registry's shared raid pools; every raid choice carries the raid difficulty increment.
/// </summary>
public static partial class SettingsStorage
{
    private static void InitializeRaidPVESettings()
    {
        // Read once, so the pools built below all get the same increment.
        float d = raidDefaultDiff;
        AddRaid("Map01_Raid", "Map01", "Level01_korvex", map01_raid_default);
        // Pool receives one array per run type, each with the 14 routes, which makes 42 choices of
        // equal weight. The first is raid_131_nocontrol at level 1.
        AddRaid("Map02_Raid", "Map02", "Level02_korvex", Pool(4, 6,
            [.. new[] { ("nocontrol", 1), ("freebuild", 3), ("fullcontrol", 2) }.Select(run =>
                new[] { 131, 141, 151, 626, 636, 646, 727, 737, 747, 757, 828, 838, 848, 858 }
                    .Select(route => new TopologySetting($"raid_{route}_{run.Item1}", 100, run.Item2, d)).ToArray())]));
        // The grouping is by route here, so each of the three arrays mixes two level 2 and two
        // level 1 choices.
        AddRaid("Map03_Raid", "Map03", "Level03_korvex", Pool(4, 6,
            [.. new[] { 414, 424, 454 }.Select(route => new[]
            {
                new TopologySetting($"raid_{route}_build_b", 100, 2, d), new TopologySetting($"raid_{route}_build_t", 100, 2, d),
                new TopologySetting($"raid_{route}_nobuild_b", 100, 1, d), new TopologySetting($"raid_{route}_nobuild_t", 100, 1, d),
            })]));
        AddRaid("Map04_Raid", "Map04", "Level04_korvex", map04_raid_default);
        // Each no-build route totals 200 across its two directions, as in 150 + 50 or 65 + 135, so
        // the split favours a direction without favouring a route. The no-build group sums to 800
        // against 600 for build.
        AddRaid("Map05_Raid", "Map05", "Level05_korvex", Pool(4, 6,
            Weighted(1, d, ("raid_14_nobuild_L_R", 150), ("raid_14_nobuild_R_L", 50), ("raid_31_nobuild_L_R", 65), ("raid_31_nobuild_R_L", 135),
                ("raid_32_nobuild_L_R", 150), ("raid_32_nobuild_R_L", 50), ("raid_42_nobuild_L_R", 65), ("raid_42_nobuild_R_L", 135)),
            Weighted(2, d, ("raid_12_build", 300), ("raid_34_build", 300))));
        AddRaid("Map06_Raid", "Map06", "Level06_korvex_mdl", Map06RaidPool(d));
        // Raids 7 and 10 reuse the map name and prefab of map 6; only the key differs. Each call
        // builds a new pool, so the three entries do not share one object.
        AddRaid("Map07_Raid", "Map06", "Level06_korvex_mdl", Map06RaidPool(d));
        AddRaid("Map08_Raid", "Map08", "Level08_korvex", Pool(6, 12,
            Weighted(1, d, ("raid_1_0_Fr_Sl", 235), ("raid_1_Fr_Sl_0", 235)),
            Weighted(2, d, ("raid_2_0_0_SF", 100), ("raid_2_0_SF_0", 100), ("raid_2_SF_0_0", 100), ("raid_2_0_Fr_Sm", 100), ("raid_2_0_Slm_F", 100),
                ("raid_2_Fr_Sm_0", 100), ("raid_2_Slm_F_0", 100)),
            Weighted(3, d, ("raid_3_0_0_SF", 155), ("raid_3_0_SF_0", 155), ("raid_3_SF_0_0", 155))));
        AddRaid("Map09_Raid", "Map09", "Level09_korvex", map09_raid_default);
        AddRaid("Map10_Raid", "Map06", "Level06_korvex_mdl", Map06RaidPool(d));
        // The map name is Map11New although the key and prefab say 11, so it cannot be derived
        // from the key.
        AddRaid("Map11_Raid", "Map11New", "Level11_korvex", Map11RaidPool(d));
        AddRaid("Map14_Raid", "Map14", "Level14_korvex", map14_raid_default);
    }

    /// <summary>
    /// Assigning through the indexer means a repeated key replaces the earlier entry instead of
    /// failing.
    /// </summary>
    private static void AddRaid(string key, string mapName, string prefabName, GeneratorSettings settings) =>
        _mapLevelSettings[key] = new MapLevelSettings { MapName = mapName, PrefabName = prefabName, Default = settings };

    /// <summary>
    /// Weights are set so that routes stay about even however many variants they have: without
    /// building, route 14 totals 3 × 65 = 195 and route 42 totals 4 × 50 = 200. With building, each
    /// route totals 300.
    /// </summary>
    private static GeneratorSettings Map06RaidPool(float d) => Pool(3, 4,
        Weighted(1, d, ("raid_14_nobuild_1", 65), ("raid_14_nobuild_2", 65), ("raid_14_nobuild_3", 65), ("raid_15_nobuild_1", 100), ("raid_15_nobuild_2", 100),
            ("raid_42_nobuild_1", 50), ("raid_42_nobuild_2", 50), ("raid_42_nobuild_3", 50), ("raid_42_nobuild_4", 50), ("raid_52_nobuild_1", 100),
            ("raid_52_nobuild_2", 100)),
        Weighted(2, d, ("raid_14_build_1", 150), ("raid_14_build_2", 150), ("raid_15_build_1", 150), ("raid_15_build_2", 150), ("raid_42_build_1", 100),
            ("raid_42_build_2", 100), ("raid_42_build_3", 100), ("raid_52_build_1", 150), ("raid_52_build_2", 150)));

    /// <summary>Map 11's raids: every no-build choice, then every build choice, then every free-build choice, routes in the order 12, 14, 43, 13, 42.</summary>
    private static GeneratorSettings Map11RaidPool(float d)
    {
        (string Variant, int Weight)[] Cross() => [("n12", 40), ("n14", 40), ("n23", 40), ("n34", 40), ("o", 40), ("r123", 40), ("r143", 40), ("r214", 40), ("r234", 40)];
        (string Route, (string Variant, int Weight)[] NoBuild, (string Variant, int Weight)[] Build, (string Variant, int Weight)[] FreeBuild)[] routes =
        [
            ("12", [("ll", 100), ("l14", 60), ("l23", 60), ("c", 40)], [("ll", 100), ("l14", 60), ("l23", 60)], [("n34", 100), ("r123", 60), ("r214", 60), ("l12", 40)]),
            ("14", [("ll", 100), ("l12", 60), ("l34", 60), ("c", 40)], [("ll", 100), ("l12", 60), ("l34", 60)], [("n23", 100), ("r143", 60), ("r214", 60), ("l14", 40)]),
            ("43", [("ll", 100), ("l14", 60), ("l23", 60), ("c", 40)], [("ll", 100), ("l14", 60), ("l23", 60)], [("n12", 100), ("r143", 60), ("r234", 60), ("l34", 40)]),
            ("13", [], Cross(), []),
            ("42", [], Cross(), []),
        ];
        // Flattens one column of the table, keeping row order and then variant order. An empty
        // cell adds nothing, so routes 13 and 42 appear only among the build choices.
        TopologySetting[] Level(string kind, int level, Func<(string Route, (string, int)[] NoBuild, (string, int)[] Build, (string, int)[] FreeBuild), (string Variant, int Weight)[]> cell) =>
            [.. routes.SelectMany(r => cell(r).Select(v => new TopologySetting($"raid_{r.Route}_{kind}_{v.Variant}", v.Weight, level, d)))];
        // The columns give 12, 27 and 12 choices. The first is raid_12_nobuild_ll with weight 100
        // at level 1.
        return Pool(4, 6, Level("nobuild", 1, r => r.NoBuild), Level("build", 2, r => r.Build), Level("freebuild", 3, r => r.FreeBuild));
    }
}
