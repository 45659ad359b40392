namespace Korv;

/// <summary>
/// The tutorial and epic points. A tutorial row scripts the battles of its point until the point is
/// first won: an Easy battle of a fixed difficulty on one layout, most with fixed waves; afterwards
/// it plays from the shared pool of its map and mode. An epic row makes every battle of its point a
/// Hard one of a fixed difficulty on one layout.
/// </summary>
public static partial class SettingsStorage
{
    private static void InitializeTutorialPVESettings()
    {
        string[] hunt5 = ["small_creep", "fast_creep", "small_creep", "fast_creep", "large_creep:4"];
        string[] raid7 = ["small_creep", "fast_creep", "small_creep", "large_creep", "fast_creep", "large_creep:4", "bronnerog_boss_creep"];
        string[] raid11Immune =
        [
            "small_creep", "fast_creep", "small_creep", "fast_creep", "swarm_creep", "small_creep", "fast_creep", "swarm_creep", "small_creep",
            "swarm_creep", "immune_boss_creep",
        ];
        string[] hunt11Scavenger =
        [
            "fast_creep", "small_creep", "rats_creep", "fast_creep", "rats_creep", "fast_creep", "swarm_creep", "rats_creep", "fast_creep",
            "swarm_creep", "scavenger_boss_creep",
        ];
        string[] raid11Forester =
        [
            "small_creep", "fast_creep", "small_creep", "rats_creep", "fast_creep", "large_creep", "small_creep", "large_creep", "rats_creep",
            "small_creep", "forester_boss_creep",
        ];
        string[] hunt11Bronnerog =
        [
            "fast_creep", "small_creep", "swarm_creep", "fast_creep", "swarm_creep", "fast_creep", "large_creep", "small_creep", "swarm_creep",
            "large_creep", "bronnerog_boss_creep",
        ];
        string[] endless11 =
        [
            "fast_creep", "small_creep", "rats_creep", "fast_creep", "carrier_creep", "rats_creep", "small_creep", "carrier_creep", "rats_creep",
            "fast_creep", "bronnerog_boss_creep",
        ];

        AddTutorial("Map14_rPvE_tutor", map14_rPvE_Default, 1, "hunt_12_tutor", 0, -1.01f, 0, hunt5);
        AddTutorial("Map01_Raid_tutor0", map01_raid_default, 1, "raid_52_tutor", 0, -2.01f, 0, raid7);
        AddTutorial("Map05_rPvE_tutor", map05_rPvE_Default, 2, "hunt_34_tutor", 0, -2.01f, 0,
            ["fast_creep", "large_creep:2", "small_creep", "fast_creep", "large_creep:3", "fast_creep", "small_creep", "large_creep:4", "immune_boss_creep"]);
        AddTutorial("Map01_Raid_tutor", map01_raid_default, 2, "raid_13_tutor", 1, -3.01f, 0,
            ["small_creep", "fast_creep", "small_creep", "rats_creep", "fast_creep", "small_creep", "rats_creep", "fast_creep", "bronnerog_boss_creep"]);
        AddTutorial("Map14_Raid_tutor", map14_raid_default, 3, "raid_32_tutor", 0, -2.01f, 0, raid11Immune);
        AddTutorial("Map05_rPvE_tutor2", map05_rPvE_Default, 3, "hunt_14_tutor", 0, -1.01f, 0,
        [
            "fast_creep", "large_creep", "small_creep", "fast_creep", "large_creep", "fast_creep", "small_creep", "large_creep", "fast_creep",
            "small_creep", "forwarder_boss_creep",
        ]);
        AddTutorial("Map14_rPvE_tutor2", map14_rPvE_Default, 4, "hunt_12_tutor2", 0, -1.01f, 3, hunt11Scavenger);
        AddTutorial("Map14_Raid_tutor2", map14_raid_default, 5, "raid_31_tutor", 1, -3.01f, 3, raid11Forester);
        AddTutorial("Map14_rPvE_tutor3", map14_rPvE_Default, 5, "hunt_32_tutor", 0, -1.01f, 3, hunt11Bronnerog);
        AddTutorial("Map04_rPvE_tutor3", map04_rPvE_Default, 6, "hunt_43_tutor", 0, 0f, 3,
        [
            "fast_creep", "small_creep", "large_creep", "fast_creep", "small_creep", "fast_creep", "carrier_creep", "small_creep", "large_creep",
            "carrier_creep", "scavenger_boss_creep",
        ]);
        AddTutorial("Map04_Raid_tutor3", map04_raid_default, 7, "raid_42_nobuild_1", 0, -2.01f, 3,
        [
            "fast_creep", "small_creep", "rats_creep", "fast_creep", "rats_creep", "fast_creep", "large_creep", "small_creep", "rats_creep",
            "large_creep", "forester_boss_creep",
        ]);
        AddTutorial("Map09_Raid_tutor", map09_raid_default, 7, "raid_323_tutor", 1, -1.01f, 4,
        [
            "small_creep", "fast_creep", "small_creep", "fast_creep", "large_creep", "fast_creep", "carrier_creep", "small_creep", "large_creep",
            "carrier_creep", "immune_boss_creep",
        ]);
        AddTutorial("Map09_rPvE_tutor", map09_rPvE_Default, 8, "hunt_34_tutor", 0, 0f, 3,
        [
            "fast_creep", "small_creep", "rats_creep", "fast_creep", "rats_creep", "fast_creep", "swarm_creep", "small_creep", "rats_creep",
            "swarm_creep", "forester_boss_creep",
        ]);
        AddTutorial("Map14_ePvE_tutor", map14_ePvE_Default, 8, "endless_132_tutor", 0, 1.01f, 3, endless11);
        AddTutorial("Map09_rPvE_tutor2", map09_rPvE_Default, 9, "hunt_42_tutorial", 0, 2.01f, 3, null);
        AddTutorial("Map01_rPvE_tutor2", map01_rPvE_Default, 9, "hunt_12_tutor", 0, 0f, 3, null);
        AddEpic("Map05_raid_epic", 2, new TopologySetting("raid_31_nobuild_L_R", 65, 1, raidDefaultDiff), 4, 6);
        AddEpic("Map01_raid_epic", 4, new TopologySetting("raid_52_nobuild", 100, 1, raidDefaultDiff), 3, 4);
        AddEpic("Map04_rPvE_epic", 6, new TopologySetting("hunt_14_nobuild", 100, 1, 0f), 3, 4);
        AddEpic("Map09_ePvE_epic", 8, new TopologySetting("endless_132_nobuild_a", 100, 1, 1.01f), 3, 4);
        AddTutorial("Map09_Raid_tutor2", map09_raid_default, 7, "raid_141_tutor", 1, -1.01f, 3, null);
        AddTutorial("Map01_rPvE_tutor", map01_rPvE_Default, 1, "hunt_42_tutor", 0, -1.01f, 0, hunt5);
        AddTutorial("Map04_Raid_tutor", map04_raid_default, 1, "raid_42_tutor", 0, -2.01f, 0, raid7);
        AddTutorial("Map04_Raid_tutor2", map04_raid_default, 3, "raid_53_tutor", 0, -2.01f, 0, raid11Immune);
        AddTutorial("Map04_rPvE_tutor", map04_rPvE_Default, 4, "hunt_15_tutor", 0, -1.01f, 3, hunt11Scavenger);
        AddTutorial("Map01_Raid_tutor2", map01_raid_default, 5, "raid_62_tutor", 1, -3.01f, 3, raid11Forester);
        AddTutorial("Map04_rPvE_tutor2", map04_rPvE_Default, 5, "hunt_12_tutor", 0, -1.01f, 3, hunt11Bronnerog);
        AddTutorial("Map04_ePvE_tutor", map04_ePvE_Default, 8, "endless_451_tutor", 0, 1.01f, 3, endless11);
    }

    /// <summary>Whether the level is an epic row's: its point is an epic battle (<see cref="MapLevelSettings.Epic"/>).</summary>
    public static bool IsEpicLevel(string? levelName) => levelName is { Length: > 0 } && GetMapLevelSettings(levelName) is { Epic: true };

    /// <summary>The map of a tutorial or epic key: its first part ("Map14" of "Map14_rPvE_tutor").</summary>
    private static string MapOfKey(string key) => key[..key.IndexOf('_', StringComparison.Ordinal)];

    /// <summary>"Level", the map's two digits and "_korvex".</summary>
    private static string PrefabOfKey(string key) => "Level" + MapOfKey(key)[3..] + "_korvex";

    /// <summary>
    /// A tutorial row: the shared pool as its default, and for the first play an Easy battle of the
    /// given difficulty on one layout with no anomalies. A wave is a creep id, with ":N" for a wave of
    /// exactly N creeps; without waves the first play draws them like any other.
    /// </summary>
    private static void AddTutorial(string key, GeneratorSettings pool, int battleDifficulty, string topology, int topologyLevel, float difficultyInc,
        int maxTotems, string[]? waves)
    {
        _mapLevelSettings[key] = new MapLevelSettings
        {
            MapName = MapOfKey(key),
            PrefabName = PrefabOfKey(key),
            Default = pool,
            First = new GeneratorSettings
            {
                BattleDifficulty = battleDifficulty,
                DifficultyMode = DifficultyMode.Easy,
                SettingsPool = [new TopologySetting(topology, 100, topologyLevel, difficultyInc)],
                SpawnGeneratorSettings = new SpawnGeneratorSettings
                {
                    MaxTotemsCount = maxTotems,
                    Waves = waves?.Select(TutorialWave).ToArray(),
                },
            },
        };
    }

    private static WaveSettings TutorialWave(string wave)
    {
        int colon = wave.IndexOf(':', StringComparison.Ordinal);
        return colon < 0
            ? new WaveSettings { EntityName = wave }
            : new WaveSettings { EntityName = wave[..colon], Count = int.Parse(wave[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture) };
    }

    /// <summary>An epic row: every battle Hard at the given difficulty, on one layout, with caps on the generated anomalies and totems.</summary>
    private static void AddEpic(string key, int battleDifficulty, TopologySetting topology, int maxAnomalies, int maxTotems) =>
        _mapLevelSettings[key] = new MapLevelSettings
        {
            MapName = MapOfKey(key),
            PrefabName = PrefabOfKey(key),
            Epic = true,
            Default = new GeneratorSettings
            {
                BattleDifficulty = battleDifficulty,
                DifficultyMode = DifficultyMode.Hard,
                SettingsPool = [topology],
                SpawnGeneratorSettings = new SpawnGeneratorSettings { MaxAnomaliesCount = maxAnomalies, MaxTotemsCount = maxTotems },
            },
        };
}
