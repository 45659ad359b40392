/*
 * Fills _mapLevelSettings with the endless rows, which the rest of the registry can then find by
 * keys such as "Map01_ePvE". InitializeEndlessPVESettings calls AddEndless once per row, and
 * AddEndless stores the map name, the prefab name and the layout pool under the key. Most pools
 * are put together in the call from groups of layout names and weights; the pools of maps 06 and
 * 11 come from their own methods, and two rows read a pool that already exists. The table has to
 * be created before this runs, because the rows are only written into it.
 */
namespace Korv;

/// <summary>
/// The endless runs: one row per map (none for maps 12 and 13), each drawing its layout from a
/// pool and capping the generated anomalies and totems; two rows take the registry's shared
/// endless pools. The rows fix no waves and no start entities.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Rows do not depend on one another, so their order matters only if a key is repeated. The
    /// pools for Map04_ePvE and Map14_ePvE are read while this runs, so they must be set by then.
    /// </summary>
    private static void InitializeEndlessPVESettings()
    {
        // Topologies takes one weight for all the names in a call, while Weighted takes a weight
        // per name, needed here because the two free-build layouts differ. Per group the weights
        // come to 5 × 100 = 500, 5 × 150 = 750 and 300 + 200 = 500.
        AddEndless("Map01_ePvE", "Map01", "Level01_korvex", Pool(3, 4,
            Topologies(1, 100, 2.01f, "endless_126_nobuild", "endless_143_nobuild", "endless_451_nobuild", "endless_465_nobuild", "endless_562_nobuild"),
            Topologies(2, 150, 2.01f, "endless_126_build", "endless_143_build", "endless_451_build", "endless_465_build", "endless_562_build"),
            Weighted(3, 2.01f, ("endless_freebuild", 300), ("endless_freebuild_2", 200))));
        // Each road number yields one group of three names, so 562 gives endless_562_freebuild,
        // endless_562_fullcontrol and endless_562_nocontrol. The 18 roads make 54 layouts, all
        // with weight 100 and the same first argument, 1. Adding a road requires layouts under all
        // three names.
        AddEndless("Map02_ePvE", "Map02", "Level02_korvex", Pool(4, 6,
            [.. new[] { 562, 563, 564, 572, 573, 574, 582, 583, 584, 672, 673, 674, 682, 683, 684, 782, 783, 784 }.Select(road =>
                Topologies(1, 100, 1.01f, $"endless_{road}_freebuild", $"endless_{road}_fullcontrol", $"endless_{road}_nocontrol"))]));
        // The two layouts of a road carry different third values, 2 for build and 1 for nobuild,
        // so each is constructed directly instead of through one Topologies call. Six roads give
        // 12 layouts of equal weight.
        AddEndless("Map03_ePvE", "Map03", "Level03_korvex", Pool(4, 6,
            [.. new[] { 123, 124, 134, 234, 563, 564 }.Select(road => new[]
            {
                new TopologySetting($"endless_{road}_build", 100, 2, 1.01f), new TopologySetting($"endless_{road}_nobuild", 100, 1, 1.01f),
            })]));
        // Takes a pool defined elsewhere in the class, so editing that pool also affects whatever
        // else uses it.
        AddEndless("Map04_ePvE", "Map04", "Level04_korvex", map04_ePvE_Default);
        // Endings such as L7- and LR8+ are part of the layout names and nothing here parses them,
        // so they must be kept exactly. Weights by group are 8 × 100 = 800, 12 × 65 = 780, 2 × 200
        // = 400 and 6 × 135 = 810; adding a name to a group raises that group's total.
        AddEndless("Map05_ePvE", "Map05", "Level05_korvex", Pool(4, 6,
            Topologies(1, 100, 1.01f, "endless_132_nobuild_L7-", "endless_132_nobuild_L8+", "endless_134_nobuild_L7-", "endless_134_nobuild_L8+",
                "endless_142_nobuild_L7-", "endless_142_nobuild_L8+", "endless_234_nobuild_L7-", "endless_234_nobuild_L8+"),
            Topologies(2, 65, 1.01f, "endless_132_build_LR7-", "endless_132_build_LR8+", "endless_132_build_R8+", "endless_134_build_LR7-",
                "endless_134_build_LR8+", "endless_134_build_R8+", "endless_142_build_LR7-", "endless_142_build_LR8+", "endless_142_build_R8+",
                "endless_234_build_LR7-", "endless_234_build_LR8+", "endless_234_build_R8+"),
            Topologies(2, 200, 1.01f, "endless_341_build_8+", "endless_342_build_8+"),
            Topologies(3, 135, 1.01f, "endless_132_freebuild_R7-", "endless_134_freebuild_R7-", "endless_142_freebuild_R7-", "endless_234_freebuild_R7-",
                "endless_341_freebuild_7-", "endless_342_freebuild_7-")));
        // Map10_ePvE plays this same map and prefab. Each row calls the method and gets its own
        // pool, but an edit inside the method changes both.
        AddEndless("Map06_ePvE", "Map06", "Level06_korvex_mdl", Map06EndlessPool());
        // The key's number is not the map's: this row plays Map08, as the next one does, with a
        // single layout in its pool. Look up the map through MapName, not by cutting up the key.
        AddEndless("Map07_ePvE", "Map08", "Level08_korvex", Pool(4, 6, Weighted(1, 1.01f, ("endless_1_SS_0_F", 100))));
        // Shares map and prefab with the row above but has a wider pool and higher limits, 6 and
        // 12 against 4 and 6. The group weights are 265, 4 × 100 = 400 and 3 × 90 = 270, 935 in
        // all.
        AddEndless("Map08_ePvE", "Map08", "Level08_korvex", Pool(6, 12,
            Weighted(1, 1.01f, ("endless_1_SS_0_F", 265)),
            Topologies(2, 100, 1.01f, "endless_2_SS_F_0", "endless_2_0_SS_F", "endless_2_Fr_Sl_Slm", "endless_2_S_Smr_Fl"),
            Topologies(3, 90, 3.01f, "endless_3_0_0_SSF", "endless_3_Slm_Fr_Sl", "endless_3_Smr_Fl_Sl")));
        // The first argument may repeat across groups: 1 and 2 both return for the 342 layouts.
        // All 11 layouts have weight 100, so the grouping does not favour any of them.
        AddEndless("Map09_ePvE", "Map09", "Level09_korvex", Pool(3, 4,
            Topologies(1, 100, 1.01f, "endless_132_nobuild_a", "endless_134_nobuild_a"),
            Topologies(2, 100, 1.01f, "endless_134_build_a"),
            Topologies(3, 100, 1.01f, "endless_freebuild", "endless_freebuild_nocenter"),
            Topologies(1, 100, 1.01f, "endless_342_nobuild_a", "endless_342_nobuild_b", "endless_342_nobuild_c"),
            Topologies(2, 100, 1.01f, "endless_342_build_a", "endless_342_build_b", "endless_342_build_c")));
        // Second row on map 06, with limits and layouts equal to those of Map06_ePvE because both
        // come from the same method.
        AddEndless("Map10_ePvE", "Map06", "Level06_korvex_mdl", Map06EndlessPool());
        // MapName here is "Map11New", which cannot be derived from the key, so both are passed
        // separately.
        AddEndless("Map11_ePvE", "Map11New", "Level11_korvex", Map11EndlessPool());
        // Like Map04_ePvE, this uses an existing pool; layout changes belong where that pool is
        // defined.
        AddEndless("Map14_ePvE", "Map14", "Level14_korvex", map14_ePvE_Default);
    }

    /// <summary>
    /// Writes through the indexer, so a repeated key silently replaces the earlier row instead of
    /// throwing. The pool goes into Default, and only the three properties named here are set.
    /// </summary>
    private static void AddEndless(string key, string mapName, string prefabName, GeneratorSettings settings) =>
        _mapLevelSettings[key] = new MapLevelSettings { MapName = mapName, PrefabName = prefabName, Default = settings };

    /// <summary>Map 06's endless layouts, made anew for each row that plays map 06.</summary>
    private static GeneratorSettings Map06EndlessPool() => Pool(3, 4,
        Topologies(1, 65, 1.01f, "endless_124_nobuild_1", "endless_124_nobuild_2", "endless_124_nobuild_3", "endless_135_nobuild_1",
            "endless_135_nobuild_2", "endless_135_nobuild_3"),
        Topologies(1, 40, 1.01f, "endless_235_nobuild_1", "endless_235_nobuild_2", "endless_235_nobuild_3", "endless_235_nobuild_4",
            "endless_235_nobuild_5"),
        Topologies(1, 50, 2.01f, "endless_253_nobuild_1", "endless_253_nobuild_2", "endless_253_nobuild_3", "endless_253_nobuild_4"),
        Topologies(1, 40, 1.01f, "endless_451_nobuild_1", "endless_451_nobuild_2", "endless_451_nobuild_3", "endless_451_nobuild_4",
            "endless_451_nobuild_5", "endless_452_nobuild_1", "endless_452_nobuild_2", "endless_452_nobuild_3", "endless_452_nobuild_4",
            "endless_452_nobuild_5"),
        Topologies(2, 100, 1.01f, "endless_124_build_1", "endless_124_build_2", "endless_124_build_3", "endless_135_build_1", "endless_135_build_2",
            "endless_135_build_3"),
        Topologies(2, 75, 1.01f, "endless_235_build_1", "endless_235_build_2", "endless_235_build_3", "endless_235_build_4"),
        Weighted(2, 2.01f, ("endless_253_build_1", 150), ("endless_253_build_3", 75), ("endless_253_build_4", 75)),
        Topologies(2, 240, 1.01f, "endless_451_452_build_1", "endless_451_452_build_2"),
        Topologies(2, 60, 1.01f, "endless_451_build_5", "endless_451_build_5"),
        Weighted(3, 1.01f, ("endless_freebuild", 1200)));

    /// <summary>Map 11's endless layouts: per road group its no-build, build and free-build choices.</summary>
    private static GeneratorSettings Map11EndlessPool()
    {
        (string Road, (string Variant, int Weight)[] NoBuild, (string Variant, int Weight)[] Build, (string Variant, int Weight)[] FreeBuild)[] roads =
        [
            ("123", [("r143", 150), ("l14", 50), ("l34", 50), ("c", 50)], [("r143", 250), ("l14", 100), ("l34", 100)],
                [("r143", 50), ("ll14", 50), ("r234", 50), ("l23", 50), ("n12", 200)]),
            ("124", [("r234", 150), ("l32", 50), ("l34", 50), ("c", 50)], [("r234", 250), ("l23", 100), ("l34", 100)],
                [("r234", 50), ("ll14", 50), ("r143", 50), ("l14", 50), ("n12", 200)]),
            ("142", [("r234", 150), ("l23", 50), ("l34", 50), ("c", 50)], [("r234", 250), ("l23", 100), ("l34", 100)],
                [("r234", 50), ("ll12", 50), ("r123", 50), ("l12", 50), ("n14", 200)]),
            ("143", [("r123", 150), ("l12", 50), ("l23", 50), ("c", 50)], [("r123", 250), ("l12", 100), ("l23", 100)],
                [("r123", 50), ("ll12", 50), ("r234", 50), ("l34", 50), ("n14", 200)]),
            ("132", [("r143", 150), ("l14", 75), ("l34", 75)], [("r143", 300), ("l14", 75), ("l34", 75)], [("r143", 200), ("l14", 50), ("l34", 50)]),
            ("243", [("r214", 150), ("l12", 75), ("l14", 75)], [("r214", 300), ("l12", 75), ("l14", 75)], [("r214", 200), ("l12", 50), ("l14", 50)]),
        ];
        // Builds one array per road, with its no-build, build and free-build layouts in that
        // order, marked 1, 2 and 3. For road 123, ("r143", 150) in the first list becomes
        // endless_123_nobuild_r143 with weight 150. Since full names exist only at run time, a
        // text search for one finds nothing here. Roads 123, 124, 142 and 143 give 12 layouts with
        // total weight 1150 each, while 132 and 243 give 9 with 1050, so the table holds 66
        // layouts weighing 6700.
        return Pool(5, 8, [.. roads.Select(r =>
            r.NoBuild.Select(v => new TopologySetting($"endless_{r.Road}_nobuild_{v.Variant}", v.Weight, 1, 1.01f))
                .Concat(r.Build.Select(v => new TopologySetting($"endless_{r.Road}_build_{v.Variant}", v.Weight, 2, 1.01f)))
                .Concat(r.FreeBuild.Select(v => new TopologySetting($"endless_{r.Road}_freebuild_{v.Variant}", v.Weight, 3, 1.01f))).ToArray())]);
    }
}
