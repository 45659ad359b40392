/*
 * Fills _mapLevelSettings with the mine entries under keys such as Map01_minery01.
 * InitializeMinePVPSettings makes one AddMine call per entry, and AddMine turns the two caps and
 * the layouts into the entry's Default through Pool. The layout array comes from Mines when the
 * usual weight and increment apply, from Weighted when the weights differ, and from a
 * TopologySetting written in place when the increment differs. The dictionary has to exist before
 * the initializer runs.
 */
namespace Korv;

/// <summary>
/// The PvP mine levels: one to three variants per map, each a small pool of layouts, all at
/// topology level 1 so the player's topology window never narrows them, with caps on the generated
/// anomalies and totems. Nearly every layout raises the boss by 7 fuse levels (increment -7.01).
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>The difficulty increment of the mine layouts.</summary>
    private const float MineDifficultyInc = -7.01f;

    /// <summary>
    /// The two integers in a call are the anomaly cap and then the totem cap, so 4, 6 means four
    /// anomalies and six totems. Both are plain ints, so a swapped pair still compiles.
    /// </summary>
    private static void InitializeMinePVPSettings()
    {
        AddMine("Map01_minery01", "Map01", "Level01_korvex", 3, 3, Mines("raidPvE_145"));
        AddMine("Map01_minery02", "Map01", "Level01_korvex", 3, 3, Mines("raidPvE_162"));
        AddMine("Map01_minery03", "Map01", "Level01_korvex", 3, 3, Mines("raidPvE_236"));
        AddMine("Map02_minery01", "Map02", "Level02_korvex", 4, 6, Mines("raidPvE_837"));
        AddMine("Map02_minery02", "Map02", "Level02_korvex", 4, 6, Mines("raidPvE_162"));
        // minery_146 is built by hand because Mines gives its names one shared increment, and this
        // layout takes 0 instead. Its weight of 100 equals that of the four others, so it holds a
        // fifth of the total of 500.
        AddMine("Map03_minery01", "Map03", "Level03_korvex", 4, 6,
            [new TopologySetting("minery_146", 100, 1, 0f), .. Mines("minery_nobuild_124", "minery_nobuild_146", "minery_nobuild_245", "minery_nobuild_246")]);
        AddMine("Map03_minery02", "Map03", "Level03_korvex", 4, 6,
            Mines("minery_152", "minery_build_142", "minery_build_146", "minery_build_245", "minery_build_246", "minery_freebuild"));
        AddMine("Map04_minery01", "Map04", "Level04_korvex", 4, 6, Mines("minery_152"));
        AddMine("Map04_minery02", "Map04", "Level04_korvex", 4, 6, Mines("minery_514"));
        AddMine("Map04_minery03", "Map04", "Level04_korvex", 4, 6, Mines("minery_132"));
        AddMine("Map05_minery01", "Map05", "Level05_korvex", 4, 6, Mines("minery_142"));
        AddMine("Map05_minery02", "Map05", "Level05_korvex", 4, 6, Mines("minery_314"));
        AddMine("Map06_minery01", "Map06", "Level06_korvex_mdl", 3, 4, Mines("minery_142_1", "minery_142_2"));
        AddMine("Map06_minery02", "Map06", "Level06_korvex_mdl", 3, 4, Mines("minery_512_1", "minery_512_2", "minery_512_3", "minery_512_4"));
        // The key does not have to agree with the map: the Map07 and Map10 keys store Map06 and
        // its prefab. Read MapName rather than cutting the map out of the key.
        AddMine("Map07_minery01", "Map06", "Level06_korvex_mdl", 3, 4, Mines("minery_142_1", "minery_142_2"));
        AddMine("Map07_minery02", "Map06", "Level06_korvex_mdl", 3, 4, Mines("minery_142_1", "minery_142_2"));
        AddMine("Map08_minery01", "Map08", "Level08_korvex", 6, 12, Mines("minery_S_F_P"));
        AddMine("Map08_minery02", "Map08", "Level08_korvex", 6, 12, [new TopologySetting("minery_0_0_SPF", 100, 1, -2.01f)]);
        // The letters expand to 4 + 4 + 6 + 6 = 20 layouts of weight 100, so one more letter
        // shrinks the share of the rest.
        AddMine("Map09_minery01", "Map09", "Level09_korvex", 3, 4,
            Mines([.. Lettered("minery_123_nobuild_", "abcd"), .. Lettered("minery_124_nobuild_", "abcd"), .. Lettered("minery_314_nobuild_", "abcdef"),
                .. Lettered("minery_324_nobuild_", "abcdef")]));
        // The letters are a list and not a range: "bf" gives only the layouts ending in b and f,
        // which makes 14 in total.
        AddMine("Map09_minery02", "Map09", "Level09_korvex", 3, 4,
            Mines([.. Lettered("minery_123_build_", "abcd"), .. Lettered("minery_124_build_", "abcd"), .. Lettered("minery_314_build_", "bf"),
                .. Lettered("minery_324_build_", "abcd")]));
        AddMine("Map10_minery01", "Map06", "Level06_korvex_mdl", 3, 4, Mines("minery_142_1", "minery_142_2"));
        AddMine("Map10_minery02", "Map06", "Level06_korvex_mdl", 3, 4, Mines("minery_142_1", "minery_142_2"));
        // The weights add up to 700, so the first layout holds five sevenths of the total.
        AddMine("Map11New_minery01", "Map11New", "Level11_korvex", 6, 10,
            Weighted(1, MineDifficultyInc, ("minery_142_n12", 500), ("minery_142_ll14", 100), ("minery_142_r143", 100)));
        AddMine("Map11New_minery02", "Map11New", "Level11_korvex", 3, 6,
            Weighted(1, MineDifficultyInc, ("minery_423_n23_dots", 350), ("minery_423_ll12_dots", 350), ("minery_423_n23_chess", 150),
                ("minery_423_ll12_chess", 150)));
        AddMine("Map11_minery01", "Map11", "Level11_korvex", 4, 6, Mines("minery_132"));
        AddMine("Map11_minery02", "Map11", "Level11_korvex", 6, 10, Mines("minery_143"));
        AddMine("Map11_minery03", "Map11", "Level11_korvex", 4, 6, Mines("minery_142"));
        AddMine("Map14_minery01", "Map14", "Level14_korvex", 4, 4,
            Weighted(1, MineDifficultyInc, ("mine_312_all_allbuild", 50), ("mine_312_all_1nobuild", 50), ("mine_312_no3", 30), ("mine_312_no5", 30)));
        // The weights add up to 250, which gives the first layout 60 percent of the total.
        AddMine("Map14_minery02", "Map14", "Level14_korvex", 4, 4,
            Weighted(1, MineDifficultyInc, ("mine_132_freebuild_all", 150), ("mine_132_freebuild_ef", 50), ("mine_132_freebuild_g", 25),
                ("mine_132_freebuild_h", 25)));
    }

    /// <summary>
    /// The indexer assignment means a repeated key silently replaces the earlier entry instead of
    /// throwing.
    /// </summary>
    private static void AddMine(string key, string mapName, string prefabName, int maxAnomalies, int maxTotems, TopologySetting[] pool) =>
        _mapLevelSettings[key] = new MapLevelSettings { MapName = mapName, PrefabName = prefabName, Default = Pool(maxAnomalies, maxTotems, pool) };

    /// <summary>Mine layouts of weight 100 at topology level 1 with the mine increment.</summary>
    private static TopologySetting[] Mines(params string[] names) => Topologies(1, 100, MineDifficultyInc, names);

    /// <summary>
    /// Appends one character at a time, so "ab" gives two names and an empty string none. The
    /// sequence is lazy and runs when the caller spreads it into an array.
    /// </summary>
    private static IEnumerable<string> Lettered(string prefix, string letters) => letters.Select(l => prefix + l);
}
