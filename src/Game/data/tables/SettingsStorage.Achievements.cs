/*
 * Holds the achievement data as two static tables joined by achievement name. AchievementLines
 * keeps parallel arrays, so index i of Names, Targets, Rewards and, where present, Data describes
 * one level, and a new level needs an entry in each. Lines may share a condition and differ in
 * Data, as the three GainCardsBaseRarity groups do with "3", "4" and "5". AchievementPlatformTable
 * repeats level names as literals, so a renamed stem must change there too.
 * AchievementPlatformRows derives the identifiers anew on each enumeration: achive_usemagic_3
 * becomes korv.achive_usemagic_3, korv.gc.achive_usemagic_3 and ACHIVE_USEMAGIC_3.
 */
namespace Korv;

// The achievement table: 42 lines of one to nine levels, and the platform rows of 44 of them.
public static partial class SettingsStorage
{
    /// <summary>
    /// The achievement lines in table order: group, condition, the names of the levels (level 0
    /// first), the targets, the premium rewards and the condition's parameter per level (none: empty).
    /// </summary>
    private static readonly (string Group, QuestCondition Condition, string[] Names, int[] Targets, int[] Rewards, string[]? Data)[] AchievementLines =
    [
        ("Social", QuestCondition.FacebookLogin, ["achieve_fblogin"], [1], [50], null),
        ("InviteFriends", QuestCondition.InviteFriends, Levels("achieve_invite", 3), [1, 5, 20], [3, 10, 20], null),
        ("LevelUp", QuestCondition.LevelUp, [.. Enumerable.Range(1, 9).Select(l => "achive_levelup_" + (l * 10).ToString(System.Globalization.CultureInfo.InvariantCulture))],
            [10, 20, 30, 40, 50, 60, 70, 80, 90], [1, 2, 3, 4, 5, 6, 7, 8, 9], null),
        ("OpenZone", QuestCondition.OpenZone, Levels("achive_openzone", 3), [10, 20, 40], [3, 3, 4], null),
        ("OpenAllMap", QuestCondition.OpenAllMap, Levels("achive_openallmap", 1), [63], [5], null),
        ("UseMagic", QuestCondition.UseMagic, Levels("achive_usemagic", 3), [100, 10000, 20000], [2, 4, 5], null),
        ("BuildTower", QuestCondition.BuildTower, Levels("achive_buildtower", 3), [200, 2500, 5000], [3, 3, 5], null),
        ("UpgradeTower", QuestCondition.UpgradeTower, Levels("achive_upgradetower", 3), [10, 100, 1000], [3, 3, 5], null),
        ("GainLumen", QuestCondition.GainLumen, Levels("achive_gainlumen", 3), [10000, 100000, 1000000], [2, 3, 5], null),
        ("GainSilver", QuestCondition.GainSilver, Levels("achive_gainsilver", 3), [10000, 100000, 1000000], [3, 4, 5], null),
        ("GainTowerRarity", QuestCondition.GainTowerRarity, Levels("achive_gaintowerrarity", 3), [1, 1, 1], [3, 4, 5], ["3", "5", "7"]),
        ("GainMagicRarity", QuestCondition.GainMagicRarity, Levels("achive_gainmagicrarity", 3), [1, 1, 1], [3, 4, 5], ["3", "5", "7"]),
        ("GainRuneRarity", QuestCondition.GainRuneRarity, Levels("achive_gainrunerarity", 3), [1, 1, 1], [3, 4, 5], ["3", "5", "7"]),
        ("GainCardsBaseRarity3", QuestCondition.GainCardsBaseRarity, Levels("achive_gaincardsbaserarity3", 3), [1, 7, 12], [2, 3, 3], ["3", "3", "3"]),
        ("GainCardsBaseRarity4", QuestCondition.GainCardsBaseRarity, Levels("achive_gaincardsbaserarity4", 3), [1, 7, 12], [3, 4, 5], ["4", "4", "4"]),
        ("GainCardsBaseRarity5", QuestCondition.GainCardsBaseRarity, Levels("achive_gaincardsbaserarity5", 3), [1, 7, 12], [5, 6, 6], ["5", "5", "5"]),
        ("Fuse", QuestCondition.Fuse, Levels("achive_fuse", 3), [10, 100, 1000], [3, 3, 5], null),
        ("OpenChest", QuestCondition.OpenChest, Levels("achive_openchest", 3), [10, 50, 250], [2, 3, 5], null),
        ("CompleteQuests", QuestCondition.CompleteQuests, Levels("achive_completequests", 3), [5, 50, 250], [3, 4, 6], null),
        ("CompleteJobs", QuestCondition.CompleteJobs, Levels("achive_completejobs", 3), [10, 100, 1000], [3, 4, 6], null),
        ("WinDifficulty", QuestCondition.WinDifficulty, Levels("achive_windifficulty", 3), [1, 1, 1], [2, 3, 4], ["5", "20", "40"]),
        ("WinHighDifficulty", QuestCondition.WinHighDifficulty, Levels("achive_winhighdifficulty", 3), [1, 1, 1], [2, 5, 6], ["1", "3", "5"]),
        ("WinWithoutMagic", QuestCondition.WinWithoutMagic, Levels("achive_winwithoutmagic", 3), [5, 25, 50], [2, 2, 2], null),
        ("WinWithOneHp", QuestCondition.WinWithOneHp, Levels("achive_winwithonehp", 1), [1], [5], null),
        ("WinPVP", QuestCondition.WinPVP, Levels("achive_winpvp", 3), [1, 50, 100], [4, 5, 6], null),
        ("WinRPVE", QuestCondition.WinRPVE, Levels("achive_winrpve", 3), [10, 100, 250], [3, 5, 6], null),
        ("WinRaidPVE", QuestCondition.WinRaidPVE, Levels("achive_winraidpve", 3), [10, 100, 250], [4, 5, 6], null),
        ("WinEPVE", QuestCondition.WinEPVE, Levels("achive_winepve", 3), [10, 100, 250], [4, 5, 6], null),
        ("WinHardModes", QuestCondition.WinHardModes, Levels("achive_winhardmodes", 3), [1, 20, 100], [2, 3, 3], null),
        ("WinHardModeLevel", QuestCondition.WinHardModeLevel, Levels("achive_winhardmodelevel", 3), [1, 1, 1], [4, 5, 6], ["3", "5", "7"]),
        ("WinWithFullHp", QuestCondition.WinWithFullHp, Levels("achive_winwithfullhp", 3), [10, 100, 1000], [2, 3, 5], null),
        ("ControlMines", QuestCondition.ControlMines, Levels("achive_controlmines", 3), [3, 6, 12], [5, 5, 6], null),
        ("TowerDamage", QuestCondition.TowerDamage, Levels("achive_towerdamage", 3), [200000, 10000000, 1000000000], [2, 3, 6], null),
        ("MagicDamage", QuestCondition.MagicDamage, Levels("achive_magicdamage", 3), [20000, 1000000, 10000000], [2, 4, 5], null),
        ("KillBoss", QuestCondition.KillBoss, Levels("achive_killboss", 3), [20, 100, 1000], [2, 3, 5], null),
        ("KillFly", QuestCondition.KillFly, Levels("achive_killfly", 3), [100, 1000, 10000], [3, 4, 6], null),
        ("KillSwarm", QuestCondition.KillSwarm, Levels("achive_killswarm", 3), [5000, 10000, 50000], [3, 4, 6], null),
        ("KillDamager", QuestCondition.KillDamager, Levels("achive_killdamager", 3), [10, 1000, 1000], [3, 5, 6], null),
        ("KillUnderground", QuestCondition.KillUnderground, Levels("achive_killunderground", 3), [100, 1000, 5000], [4, 5, 6], null),
        ("KillArmored", QuestCondition.KillArmored, Levels("achive_killarmored", 3), [100, 1000, 10000], [2, 3, 5], null),
        ("KillSpawner", QuestCondition.KillSpawner, Levels("achive_killspawner", 3), [100, 1000, 10000], [3, 4, 5], null),
        ("KillTotem", QuestCondition.KillTotem, Levels("achive_killtotem", 3), [10, 100, 1000], [3, 4, 6], null),
    ];

    /// <summary>
    /// Numbers the names from 1, so Levels("achive_fuse", 3) gives achive_fuse_1, achive_fuse_2 and
    /// achive_fuse_3, and the name at index 0 ends in _1. A line with a single level still gets the
    /// suffix, as in achive_openallmap_1. The count must equal the number of targets and rewards on
    /// the same line. The level-up line builds its own names because its suffix is the target, 10
    /// to 90, and not the level number. Invariant formatting keeps the names equal to the literals
    /// in AchievementPlatformTable whatever the device's culture. A count of 0 gives an empty
    /// array; a negative one makes Range throw.
    /// </summary>
    private static string[] Levels(string stem, int count) =>
        [.. Enumerable.Range(1, count).Select(l => stem + "_" + l.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>The picture every achievement post with a picture shows.</summary>
    public const string AchievementSharePicture = "achievement_share";

    /// <summary>
    /// The platform rows in their order: achievement name, whether the Game Center has it, and
    /// whether a post about it shows the share picture. Every row has a game-services and a Steam
    /// identifier; the identifiers are derived from the name (see <see cref="AchievementPlatformRows"/>).
    /// </summary>
    private static readonly (string Name, bool OnGameCenter, bool Picture)[] AchievementPlatformTable =
    [
        ("achive_levelup_10", false, true), ("achive_levelup_20", false, true), ("achive_levelup_30", false, true),
        ("achive_levelup_40", false, true), ("achive_levelup_50", false, true), ("achive_usemagic_3", true, false),
        ("achive_buildtower_3", true, false), ("achive_gainlumen_3", true, false), ("achive_gainsilver_3", true, false),
        ("achive_gaintowerrarity_3", true, true), ("achive_gainmagicrarity_3", true, false), ("achive_gainrunerarity_3", true, false),
        ("achive_gaincardsbaserarity3_3", true, true), ("achive_gaincardsbaserarity4_3", true, true), ("achive_gaincardsbaserarity5_3", true, true),
        ("achive_completequests_3", true, false), ("achive_completejobs_3", true, false), ("achive_winpvp_3", true, true),
        ("achive_winrpve_3", true, false), ("achive_winraidpve_3", true, false), ("achive_winepve_3", true, false),
        ("achive_towerdamage_3", true, false), ("achive_magicdamage_3", true, false), ("achive_killboss_3", true, true),
        ("achive_killfly_3", true, false), ("achive_killswarm_3", true, false), ("achive_killdamager_3", true, false),
        ("achive_killunderground_3", true, false), ("achive_killarmored_3", true, false), ("achive_killspawner_3", true, false),
        ("achive_fuse_3", true, false), ("achive_windifficulty_3", true, false), ("achive_killtotem_3", true, false),
        ("achive_upgradetower_3", true, false), ("achive_winhardmodes_3", true, true), ("achive_openzone_3", true, false),
        ("achive_openchest_3", true, false), ("achive_winwithfullhp_3", true, false), ("achive_winhardmodelevel_3", true, false),
        ("achive_controlmines_3", true, true), ("achive_winhighdifficulty_3", true, false), ("achive_winwithoutmagic_3", true, true),
        ("achive_winwithonehp_1", true, true), ("achive_openallmap_1", true, true),
    ];

    /// <summary>
    /// The platform rows as <see cref="AddAchievementInfo"/> takes them: our registrations on the
    /// game-services ("korv." + name), Game Center ("korv.gc." + name, none for the level-up rows)
    /// and Steam (the name in capitals) achievement services, and the share picture or empty.
    /// </summary>
    private static IEnumerable<(string Name, string GpId, string GcId, string SwId, string Picture)> AchievementPlatformRows() =>
        AchievementPlatformTable.Select(row => (row.Name, "korv." + row.Name, row.OnGameCenter ? "korv.gc." + row.Name : "",
            row.Name.ToUpperInvariant(), row.Picture ? AchievementSharePicture : ""));
}
