namespace Korv;

/// <summary>
/// The level templates of zone-event sessions, keyed by the session name that the server's zone-event
/// record carries; the level lookup finds them after the map levels. Every row has its own pool.
/// </summary>
public static partial class SettingsStorage
{
    private static void InitializeEventPointTemplates()
    {
        AddEventPointTemplate("halloweensession", "Map04", "level_22_Halloween", 5, 8,
            Topologies(0, 300, 0f, "hunt_12_start"),
            Topologies(1, 300, 0f, "hunt_12_nobuild"),
            Topologies(2, 300, 0f, "hunt_12_build"),
            Topologies(3, 300, 0f, "hunt_freebuild_nocenter_12", "hunt_freebuild_close_43"),
            Topologies(1, 100, 1.01f, "endless_124_nobuild_1", "endless_124_nobuild_2", "endless_125_nobuild_1", "endless_125_nobuild_2",
                "endless_125_nobuild_3", "endless_251_nobuild_1", "endless_251_nobuild_2"),
            Topologies(2, 150, 1.01f, "endless_124_build_1", "endless_124_build_2", "endless_125_build_1", "endless_125_build_2",
                "endless_251_build_1", "endless_251_build_2"),
            Topologies(3, 300, 1.01f, "endless_freebuild_nocenter_125"));
        AddEventPointTemplate("nysession", "Map09", "Level09_korvex_NY", 3, 4,
            Topologies(1, 100, 1.01f, "minery_123_nobuild_a", "minery_123_nobuild_b", "minery_123_nobuild_c", "minery_123_nobuild_d",
                "minery_124_nobuild_a", "minery_124_nobuild_b", "minery_124_nobuild_c", "minery_124_nobuild_d", "minery_314_nobuild_a",
                "minery_314_nobuild_b", "minery_314_nobuild_c", "minery_314_nobuild_d", "minery_314_nobuild_e", "minery_314_nobuild_f",
                "minery_123_build_a", "minery_123_build_b", "minery_123_build_c", "minery_123_build_d", "minery_124_build_a",
                "minery_124_build_b", "minery_124_build_c", "minery_124_build_d", "minery_314_build_b", "minery_314_build_f",
                "endless_132_nobuild_a", "endless_134_nobuild_a"),
            Topologies(2, 100, 1.01f, "endless_134_build_a"),
            Topologies(3, 100, 1.01f, "endless_freebuild", "endless_freebuild_nocenter"),
            Topologies(1, 100, 1.01f, "endless_342_nobuild_a", "endless_342_nobuild_b", "endless_342_nobuild_c"),
            Topologies(2, 100, 1.01f, "endless_342_build_a", "endless_342_build_b", "endless_342_build_c"));
        AddEventPointTemplate("summersession", "Map11New", "level11_templeSun", 3, 4,
            Topologies(1, 150, 1.01f, "endless_123_nobuild_r143"),
            Topologies(1, 50, 1.01f, "endless_123_nobuild_l14", "endless_123_nobuild_l34", "endless_123_nobuild_c"),
            Topologies(2, 100, 1.01f, "endless_123_build_l14", "endless_123_build_l34"),
            Topologies(3, 50, 1.01f, "endless_123_freebuild_r143", "endless_123_freebuild_ll14", "endless_123_freebuild_r234", "endless_123_freebuild_l23"),
            Topologies(3, 200, 1.01f, "endless_123_freebuild_n12"),
            Topologies(1, 150, 1.01f, "endless_124_nobuild_r234"),
            Topologies(1, 50, 1.01f, "endless_124_nobuild_l32", "endless_124_nobuild_l34", "endless_124_nobuild_c"),
            Topologies(2, 250, 1.01f, "endless_124_build_r234"),
            Topologies(2, 100, 1.01f, "endless_124_build_l23", "endless_124_build_l34"),
            Topologies(3, 50, 1.01f, "endless_124_freebuild_r234", "endless_124_freebuild_ll14", "endless_124_freebuild_r143", "endless_124_freebuild_l14"),
            Topologies(3, 200, 1.01f, "endless_124_freebuild_n12"),
            Topologies(1, 150, 1.01f, "endless_142_nobuild_r234"),
            Topologies(1, 50, 1.01f, "endless_142_nobuild_c"),
            Topologies(2, 250, 1.01f, "endless_142_build_r234"),
            Topologies(2, 100, 1.01f, "endless_142_build_l23", "endless_142_build_l34"),
            Topologies(3, 50, 1.01f, "endless_142_freebuild_r234", "endless_142_freebuild_ll12", "endless_142_freebuild_r123", "endless_142_freebuild_l12"),
            Topologies(3, 200, 1.01f, "endless_142_freebuild_n14"),
            Topologies(1, 150, 1.01f, "endless_143_nobuild_r123"),
            Topologies(1, 50, 1.01f, "endless_143_nobuild_l12", "endless_143_nobuild_l23", "endless_143_nobuild_c"),
            Topologies(2, 250, 1.01f, "endless_143_build_r123"),
            Topologies(2, 100, 1.01f, "endless_143_build_l12", "endless_143_build_l23"),
            Topologies(3, 50, 1.01f, "endless_143_freebuild_r123", "endless_143_freebuild_ll12", "endless_143_freebuild_r234", "endless_143_freebuild_l34"),
            Topologies(3, 200, 1.01f, "endless_143_freebuild_n14"),
            Topologies(1, 75, 1.01f, "endless_132_nobuild_l14", "endless_132_nobuild_l34"),
            Topologies(2, 300, 1.01f, "endless_132_build_r143"),
            Topologies(2, 75, 1.01f, "endless_132_build_l14", "endless_132_build_l34"),
            Topologies(3, 200, 1.01f, "endless_132_freebuild_r143"),
            Topologies(3, 50, 1.01f, "endless_132_freebuild_l14", "endless_132_freebuild_l34"),
            Topologies(1, 150, 1.01f, "endless_243_nobuild_r214"),
            Topologies(1, 75, 1.01f, "endless_243_nobuild_l12", "endless_243_nobuild_l14"),
            Topologies(2, 300, 1.01f, "endless_243_build_r214"),
            Topologies(2, 75, 1.01f, "endless_243_build_l12", "endless_243_build_l14"),
            Topologies(3, 200, 1.01f, "endless_243_freebuild_r214"),
            Topologies(3, 50, 1.01f, "endless_243_freebuild_l12", "endless_243_freebuild_l14"));
        AddEventPointTemplate("chinanysession", "Map05", "Level05_NY_korvex", 4, 6,
            Topologies(1, 100, 1.01f, "endless_234_nobuild_L7-"),
            Topologies(2, 65, 1.01f, "endless_234_build_LR7-", "endless_234_build_LR8+", "endless_234_build_R8+"),
            Topologies(3, 135, 1.01f, "endless_234_freebuild_R7-", "endless_342_freebuild_7-"));
        string[] spaceDay =
        [
            "endless_124_build", "endless_124_nobuild", "endless_134_build", "endless_134_nobuild", "endless_234_build", "endless_234_nobuild",
            "endless_564_build", "endless_564_nobuild", "minery_nobuild_146", "minery_nobuild_245", "minery_nobuild_246", "rep14_build",
            "rep14_nobuild", "rep24_build", "rep24_nobuild", "rep64_nobuild",
        ];
        AddEventPointTemplate("spacedaysession", "Map03", "Level03_SpaceDay", 4, 6,
            spaceDay.Select(name => new TopologySetting(name, 100, name.EndsWith("_build", StringComparison.Ordinal) ? 2 : 1, 1.01f)).ToArray());
        _eventPointTemplates["castle"] = new MapLevelSettings
        {
            MapName = "Map08",
            PrefabName = "Level08_korvex",
            Default = new GeneratorSettings
            {
                SettingsName = "_test_castle",
                SpawnGeneratorSettings = new SpawnGeneratorSettings { MaxAnomaliesCount = 5, MaxTotemsCount = 8 },
            },
        };
    }

    private static void AddEventPointTemplate(string key, string mapName, string prefabName, int maxAnomalies, int maxTotems, params TopologySetting[][] pool) =>
        _eventPointTemplates[key] = new MapLevelSettings
        {
            MapName = mapName,
            PrefabName = prefabName,
            Default = Pool(maxAnomalies, maxTotems, pool),
        };
}
