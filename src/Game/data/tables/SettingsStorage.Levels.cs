using OstrelLog;

namespace Korv;

/// <summary>
/// The map levels (build step 5), the event session templates (step 24) and the castle tables
/// (step 25), with the castle lookups over the start tables. The levels take the registry's default
/// generator pools by reference.
/// </summary>
public static partial class SettingsStorage
{
    private static Dictionary<string, MapLevelSettings> _mapLevelSettings = null!;
    private static Dictionary<string, MapLevelSettings> _eventPointTemplates = null!;
    private static Dictionary<string, MapLevelSettings> _castlePointTemplates = [];

    /// <summary>
    /// The level rows by level name: the map levels first, then the event point templates, then the
    /// castle point templates. Null for a null or empty name, and, with a warning, for a name no
    /// table holds (names are case-sensitive).
    /// </summary>
    public static MapLevelSettings? GetMapLevelSettings(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        if (_mapLevelSettings.TryGetValue(name, out MapLevelSettings? level)
            || _eventPointTemplates.TryGetValue(name, out level)
            || _castlePointTemplates.TryGetValue(name, out level))
        {
            return level;
        }
        Log.Warning(LogChannels.Profile, "Map level not found in MapLevelSettings storage: {0}", name);
        return null;
    }

    /// <summary>The names of the map levels in the order they were stored (tools and tests).</summary>
    internal static IEnumerable<string> MapLevelNames => _mapLevelSettings.Keys;

    /// <summary>The names of the castle point templates (tools and tests).</summary>
    internal static IEnumerable<string> CastlePointTemplateNames => _castlePointTemplates.Keys;

    private static void InitializeMapLevelSettings()
    {
        _mapLevelSettings = new Dictionary<string, MapLevelSettings>();
        InitializeStoryPVESettings();
        InitializeReplayablePVESettings();
        InitializeRaidPVESettings();
        InitializeEndlessPVESettings();
        InitializeMinePVPSettings();
        InitializeTutorialPVESettings();
        AddUnitTestLevel("Map01_UnitTest_00", "Map05", "Level05_korvex", "UnitTest_00",
            ["168", "210", "248", "272", "212", "147", "119", "213", "173", "148", "236", "256", "274", "162", "198", "239"]);
        AddUnitTestLevel("Map01_UnitTest_01", "Map04", "Level04_korvex", "unitTest_00",
            ["145", "193", "177", "121", "128", "120", "303", "304", "351", "76", "65", "306", "335", "370", "361", "376"]);
        AddUnitTestLevel("Map01_UnitTest_02", "Map06", "Level06_korvex_mdl", "hunt_12_nobuild_1",
            ["44", "46", "22", "33", "39", "34", "14", "6", "2", "1", "43", "42", "23", "24"]);
        AddUnitTestLevel("Map01_UnitTest_03", "Map11", "Level11_korvex", "unitTest00",
            ["4", "3", "13", "12", "73", "79", "61", "60", "62", "63", "50", "54", "53", "44", "46", "34", "35", "26", "24"]);
        AddUnitTestLevel("Map01_UnitTest_04", "Map01", "Level01_korvex", "hunt_41_nobuild",
            ["36", "38", "47", "48", "55", "54", "53", "43"]);
    }

    /// <summary>A balance-run level: tower spawners on the listed tiles and waves of one creep kind.</summary>
    private static void AddUnitTestLevel(string key, string mapName, string prefabName, string settingsName, string[] tiles)
    {
        var startEntities = new WaveSettings[tiles.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            startEntities[i] = new WaveSettings { EntityName = "tower_spawner", SpawnTileName = tiles[i] };
        }
        _mapLevelSettings[key] = new MapLevelSettings
        {
            MapName = mapName,
            PrefabName = prefabName,
            Default = new GeneratorSettings
            {
                SettingsName = settingsName,
                SpawnGeneratorSettings = new SpawnGeneratorSettings
                {
                    CreepSet = [new ItemWeight("small_creep", 1.0f)],
                    StartEntities = startEntities,
                },
            },
        };
    }

    private static void InitializeEvents()
    {
        _eventPointTemplates = new Dictionary<string, MapLevelSettings>();
        InitializeEventPointTemplates();
    }

    private static void InitializeCastle()
    {
        InitializeCastleAreaPointsTemplates();
        InitializeCastleBonusPointsSettings();
        InitializeCastleCreepWaves();
    }

    /// <summary>
    /// The essence drop count at a castle level: 0 below the first control point (interpolating from
    /// (0, 0)), the last value at or above the last point, else the linear interpolation between the
    /// points around the level, cut to an integer.
    /// </summary>
    public static int GetCastleEssenceDropCountSettings(int castleLevel)
    {
        List<(int Level, int Count)> points = CastleEssenceFarmProgress;
        if (points.Count == 0)
        {
            return 0;
        }
        (int level, int count) previous = (0, 0);
        foreach ((int level, int count) in points)
        {
            if (castleLevel < level)
            {
                double t = (double)(castleLevel - previous.level) / (level - previous.level);
                return (int)ConstantData.Lerp(previous.count, count, t);
            }
            previous = (level, count);
        }
        return points[^1].Count;
    }

    /// <summary>The crew card given on reaching the castle level; empty when the level gives none.</summary>
    public static string GetCastleLevelUpReward(int level) =>
        CastleLevelUpRewards.TryGetValue(level, out string? reward) ? reward : "";

    public static bool IsCastleLevelUpRewardAvailable(int level) => CastleLevelUpRewards.ContainsKey(level);

    public static bool IsCastleCrewTalent(CrewMemberTalentType type) => CastleCrewTalents.Contains(type);
}
