/*
 * Holds the data behind castle battles and answers questions about it by castle level or bonus
 * point id. Three Initialize methods fill the tables, each building a complete local collection
 * before assigning it to its field, and they must run before the lookups can find anything. The
 * session table starts as compact text rows: InitializeCastleCreepWaves resolves repeated rows,
 * generates the rows from level 110 on and has CastleItem parse each wave string. The level
 * lookups then go through CastleSessionItem, while GetCastleSessionSettingsRange walks the same
 * list itself to expand rows into single levels. Both rely on the rows standing in ascending order
 * of first level.
 */
using OstrelLog;

namespace Korv;

/// <summary>
/// The castle tables (the last build step): the two castle battle templates, the bonus point records
/// and the castle session table that gives every castle level its hardness, reward level, boss mark
/// and waves, with the lookups over them. A session row governs the levels from its first level up to
/// one below the next row's; the last row governs every higher level.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>The map name of the castle's battles, under which its battle template is kept.</summary>
    public const string CastleSessionMapName = "castle_point";

    /// <summary>
    /// Starts empty rather than null, so a lookup made before the build reports an unknown id
    /// instead of throwing on the field. InitializeCastleBonusPointsSettings replaces the whole
    /// dictionary.
    /// </summary>
    private static Dictionary<string, CastleBonusPointSettings> _castleBonusPointSettings = [];
    /// <summary>
    /// Must stay sorted by RangeStartLevel, without repeats: CastleSessionItem keeps the last row
    /// that matches, and GetCastleSessionSettingsRange takes the next row's start as the end of the
    /// current one. The build order ensures this, with first levels 1 to 101 from the early rows,
    /// then 110, 111, 120, 121 and so on up to 1000 and 1001.
    /// </summary>
    private static List<CastleSessionSettingsItem> _castleSessionSettings = [];

    /// <summary>The castle session rows in table order (tools and tests).</summary>
    internal static IReadOnlyList<CastleSessionSettingsItem> CastleSessionSettings => _castleSessionSettings;

    /// <summary>
    /// Builds both templates in a local dictionary and stores it in the shared template field at
    /// the end. The main castle battle gets a filled wave array, while the bonus point gets none.
    /// </summary>
    private static void InitializeCastleAreaPointsTemplates()
    {
        var templates = new Dictionary<string, MapLevelSettings>();
        // The template has a fixed 22 waves, whatever the castle level. The session rows are
        // separate and vary in length: the row for level 1 holds 10 waves and a boss, 11 entries
        // in all.
        var waves = new WaveSettings[22];
        for (int i = 0; i < waves.Length; i++)
        {
            // Each slot gets a WaveSettings of its own, so changing one wave of the template
            // leaves the others as they are.
            waves[i] = new WaveSettings { EntityName = "small_creep" };
        }
        // The dictionary key is the constant "castle_point", but the template's own MapName is
        // "Castle". Code that looks the template up must use the constant, not the MapName.
        templates[CastleSessionMapName] = CastleTemplate("Castle", "Level08_castel", new TopologySetting("endless_2_Fr_Sl_Slm", 100, 2, 1.01f), waves);
        // The key is the same string as the id of the bonus point record made in
        // InitializeCastleBonusPointsSettings, and differs from this template's MapName. The null
        // leaves the generator settings without a wave array.
        templates["castle_bonus_point_1"] = CastleTemplate("CastleBonusPoint1", "Level_01_cut", new TopologySetting("endless_452_nobuild_4", 100, 1, 0f), null);
        // The field is replaced as a whole, so templates from an earlier build don't linger beside
        // the new ones.
        _castlePointTemplates = templates;
    }

    /// <summary>
    /// The settings pool holds a single topology, so there is only one candidate to pick from.
    /// Anomaly and totem maximums are zero for both castle maps, and a null waves argument is
    /// passed on as null, not turned into an empty array.
    /// </summary>
    private static MapLevelSettings CastleTemplate(string mapName, string prefabName, TopologySetting topology, WaveSettings[]? waves) => new()
    {
        MapName = mapName,
        PrefabName = prefabName,
        Default = new GeneratorSettings
        {
            SettingsPool = [topology],
            SpawnGeneratorSettings = new SpawnGeneratorSettings { MaxAnomaliesCount = 0, MaxTotemsCount = 0, Waves = waves },
        },
    };

    /// <summary>
    /// Registers the bonus points. The dictionary is filled first and assigned last, in the same
    /// way as the templates.
    /// </summary>
    private static void InitializeCastleBonusPointsSettings()
    {
        var points = new Dictionary<string, CastleBonusPointSettings>();
        // The key and the Id must be the same text: GetAllCastleBonusPointIds hands out keys, and
        // GetCastleBonusPointSettingsOrNull searches by key, so a differing Id would not lead back
        // to its own record.
        points["castle_bonus_point_1"] = new CastleBonusPointSettings
        {
            Id = "castle_bonus_point_1",
            DurationInHours = 12,
            SpawnChance = 30,
            IconId = "point_castle_bonus",
            CoordinateX = 300,
            CoordinateY = 150,
        };
        _castleBonusPointSettings = points;
    }

    // ----- lookups -----

    /// <summary>The record of a bonus point; an unknown id logs an error and gives null.</summary>
    public static CastleBonusPointSettings? GetCastleBonusPointSettingsOrNull(string pointId)
    {
        // Keys are compared exactly, including case, because the dictionary uses the default
        // string comparer. A null id throws from TryGetValue and never reaches the log line below.
        if (_castleBonusPointSettings.TryGetValue(pointId, out CastleBonusPointSettings? settings))
        {
            return settings;
        }
        Log.Error(LogChannels.Client, "Settings for bonus pointId-" + pointId + " not found.", []);
        return null;
    }

    /// <summary>A new list of every bonus point id, in the order they were stored.</summary>
    public static List<string> GetAllCastleBonusPointIds() => [.. _castleBonusPointSettings.Keys];

    /// <summary>The row that governs a castle level: the last whose first level is at or below it; null below level 1.</summary>
    private static CastleSessionSettingsItem? CastleSessionItem(int castleLevel)
    {
        // Stays null when no row starts at or below the level, which happens for levels under 1
        // and for an empty table. The callers turn that null into null waves or a 0.
        CastleSessionSettingsItem? found = null;
        foreach (CastleSessionSettingsItem item in _castleSessionSettings)
        {
            // Rows are sorted, so each later match is a closer one and overwrites the earlier. For
            // level 12 the rows starting at 1, 3, 5, 8, 10 and 11 match and 15 does not, which
            // leaves row 11. Level 105 ends on row 101, and level 5000 on row 1001.
            if (item.RangeStartLevel <= castleLevel)
            {
                found = item;
            }
        }
        return found;
    }

    /// <summary>The waves of the castle battle at a level (the table's own list), or null below level 1.</summary>
    public static List<CastleOverrideCreepSettings>? GetCastleCreepWaveOrNull(int difficulty) => CastleSessionItem(difficulty)?.Creeps;

    /// <summary>
    /// Gives 0 when no row governs the level; every row in the table has a hardness of at least 1,
    /// so 0 can't be mistaken for a real value. Hardness does not rise steadily: level 10 is a boss
    /// level with 6, level 11 drops to 5, and level 15 has 8.
    /// </summary>
    public static int GetCastleSessionHard(int castleLevel) => CastleSessionItem(castleLevel)?.Hard ?? 0;

    /// <summary>
    /// Also falls back to 0 without a row. The reward level can drop as the castle level rises:
    /// levels 25 to 29 give 15, levels 30 to 44 give 14, and from level 45 on it is 20.
    /// </summary>
    public static int GetCastleSessionRewardLevel(int castleLevel) => CastleSessionItem(castleLevel)?.RewardLevel ?? 0;

    /// <summary>
    /// One new copy per castle level from five below the level (at least 1) to ten above it, each
    /// carrying its level; the copies share their row's wave list. Levels past the table's last row
    /// are copies of that row, so every window is complete.
    /// </summary>
    public static List<CastleSessionSettingsItem> GetCastleSessionSettingsRange(int difficulty)
    {
        var result = new List<CastleSessionSettingsItem>();
        // The window shrinks at the bottom instead of shifting: difficulty 12 covers levels 7 to
        // 22, which is 16 entries, while difficulty 1 covers 1 to 11, only 11 entries. Callers
        // can't assume that the requested level sits at a fixed index.
        int from = Math.Max(difficulty - 5, 1);
        int to = difficulty + 10;
        // Walks all rows in order; a row that lies wholly outside the window adds nothing, because
        // the inner loop's conditions fail at once. As neighbouring rows meet without gaps, the
        // levels in the result are consecutive and ascending.
        for (int i = 0; i < _castleSessionSettings.Count; i++)
        {
            CastleSessionSettingsItem item = _castleSessionSettings[i];
            // The last row reaches the window's top, the window's top level included.
            int end = i + 1 < _castleSessionSettings.Count ? _castleSessionSettings[i + 1].RangeStartLevel : to + 1;
            // Each row is cut to the window on both sides. For difficulty 12 the row starting at 5
            // ends before 8 and gives only level 7, row 8 gives 8 and 9, row 10 gives 10, and row
            // 11 gives 11 to 14. Row 21 would run to 24 but stops at the window's top, 22.
            for (int level = Math.Max(item.RangeStartLevel, from); level < end && level <= to; level++)
            {
                // A new object is needed for each level because Level differs between entries of
                // the same row, and writing it into the table's row would change shared data.
                // Creeps is passed by reference, so a caller that edits the list changes the table
                // and every other copy of that row.
                result.Add(new CastleSessionSettingsItem
                {
                    Level = level,
                    RangeStartLevel = item.RangeStartLevel,
                    IsBoss = item.IsBoss,
                    Hard = item.Hard,
                    RewardLevel = item.RewardLevel,
                    Creeps = item.Creeps,
                });
            }
        }
        return result;
    }

    // ----- the session table -----

    /// <summary>The rows from level 1 to 101: first level, hardness, reward level, boss mark, boss, waves ("same as N" repeats row N's waves).</summary>
    private static readonly (int Start, int Hard, int Reward, bool IsBoss, string Boss, string Waves)[] CastleEarlyRows =
    [
        (1, 1, 1, false, "bronnerog_boss_creep", "rats_creep 10/10, small_creep 3, rats_creep 10/10, rats_creep 10/10, small_creep 3, large_creep 3, swarm_creep 10/10, swarm_creep 10/10, small_creep 3, large_creep 3"),
        (3, 2, 1, false, "bronnerog_boss_creep", "same as 1"),
        (5, 4, 6, false, "scavenger_boss_creep", "carrier_creep 1/1, small_creep 4, rats_creep 10/10, rats_creep 10/10, small_creep 4, large_creep 4, carrier_creep 1/1, carrier_creep 1/1, small_creep 4, large_creep 4"),
        (8, 5, 6, false, "scavenger_boss_creep", "same as 5"),
        (10, 6, 6, true, "harpy_boss_creep", "large_creep 4, fly_creep 5, small_creep 5, fly_creep 5, carrier_creep 2, fly_creep 5, small_creep 4, fly_creep 5, carrier_creep 2, fly_creep 5, small_creep 5, fly_creep 5"),
        (11, 5, 6, false, "harpy_boss_creep", "small_creep 5, fly_creep 5, carrier_creep 2, fly_creep 5, small_creep 4, swarm_fly_creep 10/10, swarm_fly_creep 10/10, rats_creep 10/10, rats_creep 10/10, fly_creep 5, small_creep 5, fly_creep 5"),
        (15, 8, 8, true, "glowworms_boss_creep", "glowworms_creep 3, fly_creep 5, glowworms_creep 5, fly_creep 5, glowworms_creep 3, small_creep 5, immune_creep 3, glowworms_creep 3, fly_creep 5, immune_creep 3, glowworms_creep 3, rats_creep 10/10, rats_creep 10/10, immune_creep 3"),
        (16, 7, 8, false, "immune_boss_creep", "immune_creep 4, fly_creep 5, immune_creep 5, fly_creep 5, immune_creep 4, small_creep 5, immune_creep 4, glowworms_creep 4, fly_creep 5, immune_creep 4, glowworms_creep 4, rats_creep 10/10, rats_creep 10/10, glowworms_creep 4"),
        (20, 11, 11, true, "goblin_boss_creep", "bomber_creep 5, immune_creep 5, bomber_creep 5, glowworms_creep 5, bomber_creep 5, immune_creep 5, bomber_creep 5, glowworms_creep 4, immune_creep 5, bomber_creep 5, glowworms_creep 4, swarm_fly_creep 12/12, swarm_fly_creep 12/12, bomber_creep 6"),
        (21, 9, 11, false, "firemage_boss_creep", "bomber_creep 6, immune_creep 5, bomber_creep 6, glowworms_creep 5, bomber_creep 6, immune_creep 5, bomber_creep 6, glowworms_creep 4, immune_creep 5, bomber_creep 6, glowworms_creep 4, immune_creep 5, glowworms_creep 5, bomber_creep 6"),
        (25, 15, 15, true, "scarecrow_boss_creep", "witcher_creep 6, bomber_creep 5, witcher_creep 6, witcher_creep 6, immune_creep 5, witcher_creep 6, witcher_creep 6, mage_creep 5, immune_creep 4, witcher_creep 6, glowworms_creep 4, fast_creep 8, bomber_creep 5, witcher_creep 6"),
        (26, 13, 15, false, "scarecrow_boss_creep", "same as 25"),
        (30, 15, 14, true, "champion_boss_creep", "base_creep 4, bomber_creep 4, carrier_creep 2, fast_creep 4, base_creep 4, rats_creep 12/12, rats_creep 12/12, base_creep 4, carrier_creep 2, large_creep 6, base_creep 4, fast_creep 4, bomber_creep 5, base_creep 4"),
        (31, 13, 14, false, "champion_boss_creep", "base_creep 4, bomber_creep 4, carrier_creep 2, fast_creep 4, witcher_creep 4, rats_creep 12/12, rats_creep 12/12, base_creep 4, carrier_creep 2, bomber_creep 6, witcher_creep 4, fast_creep 4, bomber_creep 5, base_creep 4"),
        (40, 15, 14, true, "dragon_boss_creep", "fly_creep 4, swarm_fly_creep 12/12, swarm_fly_creep 12/12, carrier_creep 2, fly_creep 5, pollywog_creep 3, carrier_creep 2/2, fly_creep 4, carrier_creep 2, pollywog_creep 3, rats_creep 12/12, rats_creep 12/12, fly_creep 4, bomber_creep 5"),
        (41, 13, 14, false, "dragon_boss_creep", "fly_creep 5, swarm_fly_creep 12/12, swarm_fly_creep 12/12, carrier_creep 2, fly_creep 5, pollywog_creep 3, carrier_creep 2/2, fly_creep 5, carrier_creep 2, pollywog_creep 3, rats_creep 12/12, rats_creep 12/12, fly_creep 5, bomber_creep 5"),
        (45, 13, 20, false, "dragon_boss_creep", "same as 41"),
        (50, 20, 20, true, "worm_boss_creep", "worm_creep 10, bomber_creep 5, mole_creep 10/10, mole_creep 10/10, carrier_creep 2, worm_creep 10, pollywog_creep 5, carrier_creep 2/2, worm_creep 10, carrier_creep 2, mole_creep 10/10, mole_creep 10/10, pollywog_creep 5, worm_creep 10"),
        (51, 17, 20, false, "worm_boss_creep", "worm_creep 12, bomber_creep 5, mole_creep 12/12, mole_creep 12/12, carrier_creep 3, worm_creep 12, pollywog_creep 5, carrier_creep 2/2, worm_creep 12, carrier_creep 3, mole_creep 12/12, mole_creep 12/12, pollywog_creep 5, worm_creep 12"),
        (60, 20, 20, true, "frostmage_boss_creep", "bomber_creep 5, yeti_creep 5, dodger_creep 5, teleporter_creep 4, dodger_creep 5, yeti_creep 5, teleporter_creep 4, ghoul_creep 5, yeti_creep 5, teleporter_creep 4, ghoul_creep 5, yeti_creep 5, bomber_creep 5, ghoul_creep 5"),
        (61, 17, 20, false, "frostmage_boss_creep", "same as 60"),
        (70, 20, 20, true, "mountain_king_boss_creep", "ghoul_creep 10, zeppelin_creep 5, adventurer_creep 5, ghoul_creep 10, zeppelin_creep 5, adventurer_creep 5, ghoul_creep 10, dodger_creep 5, zeppelin_creep 5, adventurer_creep 5, ghoul_creep 10, dodger_creep 5, zeppelin_creep 5, ghoul_creep 10"),
        (71, 17, 20, false, "mountain_king_boss_creep", "same as 70"),
        (80, 20, 20, true, "dragon_boss_creep", "fly_creep 7, swarm_fly_creep 12/12, swarm_fly_creep 12/12, carrier_creep 3, fly_creep 7, bomber_creep 8, carrier_creep 2/2, fly_creep 7, carrier_creep 3, bomber_creep 8, rats_creep 15/15, rats_creep 15/15, fly_creep 7, bomber_creep 8"),
        (81, 17, 20, false, "dragon_boss_creep", "fly_creep 10, swarm_fly_creep 12/12, swarm_fly_creep 12/12, carrier_creep 3, fly_creep 10, bomber_creep 12, carrier_creep 2/2, fly_creep 10, carrier_creep 3, bomber_creep 10, rats_creep 15/15, rats_creep 15/15, fly_creep 10, bomber_creep 12"),
        (90, 20, 20, true, "anubis_boss_creep", "fire_creep 15, berserk_gnoll_creep 10, berserk_wolfhound_creep 10, berserk_wolf_creep 10, fire_creep 10, fly_armor_creep 10, berserk_wolfhound_creep 10, berserk_wolf_creep 10, berserk_wolfhound_creep 10, fire_creep 10, fly_armor_creep 10, fire_creep 15, berserk_wolfhound_creep 10, berserk_wolf_creep 10"),
        (91, 17, 20, false, "anubis_boss_creep", "fire_creep 15, berserk_gnoll_creep 12, berserk_wolfhound_creep 12, berserk_wolf_creep 12, fire_creep 12, fly_armor_creep 12, berserk_wolfhound_creep 12, berserk_wolf_creep 12, berserk_wolfhound_creep 12, fire_creep 12, fly_armor_creep 12, fire_creep 15, berserk_wolfhound_creep 12, berserk_wolf_creep 12"),
        (100, 20, 20, true, "harpy_boss_creep", "fly_armor_creep 10, fly_underground_creep 10, bomber_creep 10, fly_armor_creep 10, zeppelin_creep 10, fast_creep 10, fly_armor_creep 10, bomber_creep 10, fly_underground_creep 10, zeppelin_creep 10, fast_creep 10, bomber_creep 10, zeppelin_creep 10, fly_underground_creep 10"),
        (101, 17, 20, false, "harpy_boss_creep", "fly_armor_creep 12, fly_underground_creep 12, bomber_creep 12, fly_armor_creep 12, zeppelin_creep 12, fast_creep 12, fly_armor_creep 12, bomber_creep 12, fly_underground_creep 12, zeppelin_creep 12, fast_creep 12, bomber_creep 12, zeppelin_creep 12, fly_underground_creep 12"),
    ];

    /// <summary>From level 110 on, by the tens digit of the level: the boss, the waves of the boss level (ending in 0) and of the level after it.</summary>
    private static readonly (string Boss, string BossWaves, string PlainWaves)[] CastleCenturyRows =
    [
        ("anubis_boss_creep", "fire_creep 15, berserk_gnoll_creep 15, berserk_wolfhound_creep 15, berserk_wolf_creep 15, fly_underground_creep 15, berserk_gnoll_creep 15, berserk_wolfhound_creep 15, berserk_wolf_creep 15, berserk_gnoll_creep 15, fly_underground_creep 15, berserk_gnoll_creep 15, fire_creep 15, berserk_wolfhound_creep 15, berserk_wolf_creep 15",
            "fire_creep 15, berserk_gnoll_creep 15, berserk_wolfhound_creep 15, berserk_wolf_creep 15, fly_underground_creep 15, berserk_gnoll_creep 15, berserk_wolfhound_creep 15, berserk_wolf_creep 15, berserk_gnoll_creep 15, fly_underground_creep 15, berserk_gnoll_creep 15, fire_creep 15, berserk_wolfhound_creep 15, berserk_wolf_creep 15"),
        ("champion_boss_creep", "robot_creep 10, fly_armor_creep 10, berserk_wolfhound_creep 10, fly_armor_creep 10, fire_creep 10, berserk_wolfhound_creep 10, robot_creep 10, base_creep 10, fly_armor_creep 10, robot_creep 10, fire_creep 10, fly_armor_creep 10, berserk_wolfhound_creep 10, robot_creep 10",
            "robot_creep 12, fly_armor_creep 12, berserk_wolfhound_creep 12, fly_armor_creep 12, fire_creep 12, berserk_wolfhound_creep 12, robot_creep 12, base_creep 12, fly_armor_creep 12, robot_creep 12, fire_creep 12, fly_armor_creep 12, berserk_wolfhound_creep 12, robot_creep 12"),
        ("catboss_creep", "stealth_creep 10, witcher_creep 10, stealth_creep 10, zeppelin_creep 10, dodger_creep 10, witcher_creep 10, stealth_creep 10, zeppelin_creep 10, witcher_creep 10, stealth_creep 10, zeppelin_creep 10, dodger_creep 10, witcher_creep 10, stealth_creep 10",
            "stealth_creep 12, witcher_creep 12, stealth_creep 12, zeppelin_creep 12, dodger_creep 12, witcher_creep 12, stealth_creep 12, zeppelin_creep 12, witcher_creep 12, stealth_creep 12, zeppelin_creep 12, dodger_creep 12, witcher_creep 12, stealth_creep 12"),
        ("miniboss_creep", "carrier_creep 2/2, fly_creep 10, rats_creep 10/10, rats_creep 10/10, fly_creep 10, fast_creep 10, swarm_fly_creep 10/10, swarm_fly_creep 10/10, fly_creep 10, carrier_creep 2/2, carrier_creep 2/2, fast_creep 10, swarm_fly_creep 10/10, swarm_fly_creep 10/10",
            "carrier_creep 2/2, fly_creep 12, rats_creep 12/12, rats_creep 12/12, fly_creep 12, fast_creep 12, swarm_fly_creep 12/12, swarm_fly_creep 12/12, fly_creep 12, carrier_creep 2/2, carrier_creep 2/2, fast_creep 12, swarm_fly_creep 12/12, swarm_fly_creep 12/12"),
        ("teamster_boss_creep", "immune_creep 10, mole_creep 12/12, mole_creep 12/12, worm_creep 10, dodger_creep 10, worm_creep 10, mole_creep 12/12, mole_creep 12/12, immune_creep 10, teleporter_creep 10, immune_creep 10, dodger_creep 10, immune_creep 10, teleporter_creep 10",
            "immune_creep 12, mole_creep 12/12, mole_creep 12/12, worm_creep 12, dodger_creep 12, worm_creep 12, mole_creep 15/15, mole_creep 15/15, immune_creep 12, teleporter_creep 12, immune_creep 12, dodger_creep 12, immune_creep 12, teleporter_creep 12"),
        ("urdshas_boss_creep", "rats_creep 15/15, rats_creep 15/15, ghoul_creep 10, berserk_wolf_creep 10, fly_creep 10, pollywog_creep 10, fly_creep 10, berserk_wolf_creep 10, ghoul_creep 10, fly_creep 10, pollywog_creep 10, ghoul_creep 10, berserk_wolf_creep 10, pollywog_creep 10",
            "rats_creep 15/15, rats_creep 15/15, ghoul_creep 15, berserk_wolf_creep 15, fly_creep 15, pollywog_creep 15, fly_creep 15, berserk_wolf_creep 15, ghoul_creep 15, fly_creep 15, pollywog_creep 15, ghoul_creep 15, berserk_wolf_creep 15, pollywog_creep 15"),
        ("worm_boss_creep", "worm_creep 10, bomber_creep 5, mole_creep 10/10, mole_creep 10/10, stealth_creep 5, worm_creep 10, pollywog_creep 5, stealth_creep 5, worm_creep 10, stealth_creep 5, mole_creep 10/10, mole_creep 10/10, pollywog_creep 5, worm_creep 15",
            "worm_creep 15, bomber_creep 5, mole_creep 15/15, mole_creep 15/15, stealth_creep 10, worm_creep 15, pollywog_creep 10, stealth_creep 10, worm_creep 10, stealth_creep 10, mole_creep 15/15, mole_creep 15/15, pollywog_creep 10, worm_creep 15"),
        ("scarecrow_boss_creep", "witcher_creep 10, berserk_wolfhound_creep 10, witcher_creep 10, witcher_creep 10, robot_creep 10, witcher_creep 10, witcher_creep 10, fly_armor_creep 10, robot_creep 10, fly_armor_creep 10, berserk_wolfhound_creep 10, base_creep 10, robot_creep 10, fly_armor_creep 10",
            "witcher_creep 15, berserk_wolfhound_creep 15, witcher_creep 15, witcher_creep 15, robot_creep 15, witcher_creep 15, witcher_creep 15, fly_armor_creep 15, robot_creep 15, fly_armor_creep 15, berserk_wolfhound_creep 15, base_creep 15, robot_creep 15, fly_armor_creep 15"),
        ("frostmage_boss_creep", "fire_creep 10, yeti_creep 10, dodger_creep 10, teleporter_creep 10, dodger_creep 10, yeti_creep 10, zeppelin_creep 10, fire_creep 10, yeti_creep 10, teleporter_creep 10, fire_creep 10, yeti_creep 10, zeppelin_creep 10, fire_creep 10",
            "ghoul_creep 15, yeti_creep 15, dodger_creep 15, teleporter_creep 15, dodger_creep 15, yeti_creep 15, zeppelin_creep 15, ghoul_creep 15, yeti_creep 15, teleporter_creep 15, ghoul_creep 15, yeti_creep 15, zeppelin_creep 15, ghoul_creep 15"),
        ("dragon_boss_creep", "fly_creep 10, swarm_fly_creep 10/10, swarm_fly_creep 10/10, fly_underground_creep 10, fly_creep 10, fly_armor_creep 10, fly_underground_creep 10, fly_creep 10, fly_underground_creep 10, fly_armor_creep 10, rats_creep 10/10, rats_creep 10/10, fly_creep 10, fly_armor_creep 10",
            "fly_creep 15, swarm_fly_creep 15/15, swarm_fly_creep 15/15, fly_underground_creep 15, fly_creep 15, fly_armor_creep 15, fly_underground_creep 15, fly_creep 15, fly_underground_creep 15, fly_armor_creep 15, rats_creep 15/15, rats_creep 15/15, fly_creep 15, fly_armor_creep 15"),
    ];

    /// <summary>
    /// Builds the table in two passes, the handwritten early rows and then the generated ones, and
    /// this order keeps the list sorted. Wave text is parsed here once, so a malformed row fails
    /// during the build rather than in a later lookup.
    /// </summary>
    private static void InitializeCastleCreepWaves()
    {
        var items = new List<CastleSessionSettingsItem>();
        // Indexes the raw wave text by first level so that a "same as N" row can find it. Two
        // early rows with the same first level would make ToDictionary throw.
        var early = CastleEarlyRows.ToDictionary(row => row.Start, row => row.Waves);
        foreach ((int start, int hard, int reward, bool isBoss, string boss, string waves) in CastleEarlyRows)
        {
            // The prefix "same as " is 8 characters long, so waves[8..] is the number: "same as
            // 25" in row 26 fetches the text of row 25. The reference is followed only once, so N
            // must be a row that spells out its waves; pointing at another "same as" row would
            // make CastleItem fail on parsing "as" as a count, and an N without a row throws. Only
            // the waves are borrowed; hardness, reward and boss remain the row's own.
            string own = waves.StartsWith("same as ", StringComparison.Ordinal) ? early[int.Parse(waves[8..], System.Globalization.CultureInfo.InvariantCulture)] : waves;
            items.Add(CastleItem(start, hard, reward, isBoss, boss, own));
        }
        // Starts at 11 because the early rows already cover 100 and 101. The remainder n % 10
        // picks the entry, so the bosses repeat every hundred levels: n = 11 is level 110 with
        // entry 1, n = 20 is level 200 with entry 0, and n = 100 is level 1000 with entry 0 again.
        for (int n = 11; n <= 100; n++)
        {
            (string boss, string bossWaves, string plainWaves) = CastleCenturyRows[n % 10];
            // Integer division makes hardness rise by one per hundred levels: 20 for levels 110 to
            // 190, 21 from level 200, and 19 + 10 = 29 at level 1000. This row governs just the
            // one level, since the next row starts right after it.
            items.Add(CastleItem(10 * n, 19 + n / 10, 20, true, boss, bossWaves));
            // Governs the nine levels up to the next boss level, such as 111 to 119, with a
            // hardness 3 below the boss row's: 17 against 20. The last one, 1001 with 16 + 10 =
            // 26, applies to all levels above it too.
            items.Add(CastleItem(10 * n + 1, 16 + n / 10, 20, false, boss, plainWaves));
        }
        // Assigned only after all rows have parsed, so an exception on the way leaves the previous
        // table in place.
        _castleSessionSettings = items;
    }

    /// <summary>A row with a wave list of its own: each wave "id count" or "id count/swarm", then the boss.</summary>
    private static CastleSessionSettingsItem CastleItem(int start, int hard, int reward, bool isBoss, string boss, string waves)
    {
        // A new list for each call, so rows that repeat another row's wave text still don't share
        // a list with it, and the boss added below stays with its own row.
        var creeps = new List<CastleOverrideCreepSettings>();
        // The separator is a comma and exactly one space, and the order of the text becomes the
        // order of the waves.
        foreach (string wave in waves.Split(", "))
        {
            string[] parts = wave.Split(' ');
            // "rats_creep 10/10" gives count 10 and swarm 10, while "small_creep 3" has no slash
            // and gives count 3 and swarm 0. An entry without a space and count would fail here,
            // on parts[1].
            string[] counts = parts[1].Split('/');
            creeps.Add(new CastleOverrideCreepSettings
            {
                Id = parts[0],
                Count = int.Parse(counts[0], System.Globalization.CultureInfo.InvariantCulture),
                Swarm = counts.Length > 1 ? int.Parse(counts[1], System.Globalization.CultureInfo.InvariantCulture) : 0,
            });
        }
        // The boss is added whatever isBoss says: the row for level 11 is not marked as a boss
        // level, yet its list ends with harpy_boss_creep. The last entry of a row's list is
        // therefore its boss, and the list is one longer than the wave text.
        creeps.Add(new CastleOverrideCreepSettings { Id = boss, Count = 1 });
        // Level is left unset on table rows, because a row stands for a range; only the copies
        // made by GetCastleSessionSettingsRange carry one.
        return new CastleSessionSettingsItem { RangeStartLevel = start, Hard = hard, RewardLevel = reward, IsBoss = isBoss, Creeps = creeps };
    }
}
