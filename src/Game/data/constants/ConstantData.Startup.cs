/*
 * Holds fixed tables for setting up profiles, choosing bonus loot and identifying achievements.
 * The tables are filled by static initialisers that don't refer to one another, so their order
 * here is free and no set-up call is needed before reading them. GetStartupEssences hands out its
 * table as it is, while GetBonusLootId scans BonusLootByLevel and turns a player level into a loot
 * id. The arrays are shared by all callers: readonly fixes the reference, not the elements, so a
 * caller that writes into one changes it for everyone. The achievement enum stands apart from the
 * tables and gives each key a fixed number.
 */
namespace Korv;

public static partial class ConstantData
{
    /// <summary>
    /// Essences of a new profile: every essence type at quality 0 with amount 0, so that the
    /// profile holds a balance record for each type.
    /// </summary>
    public static readonly IReadOnlyList<(EssenceTypes Type, int Quality, int Amount)> StartupEssences =
    [
        (EssenceTypes.Air, 0, 0), (EssenceTypes.Fire, 0, 0), (EssenceTypes.Water, 0, 0), (EssenceTypes.Stone, 0, 0),
        (EssenceTypes.Wood, 0, 0), (EssenceTypes.Poison, 0, 0), (EssenceTypes.HeroBronze, 0, 0), (EssenceTypes.HeroSilver, 0, 0),
        (EssenceTypes.HeroGold, 0, 0), (EssenceTypes.RedCrystals, 0, 0), (EssenceTypes.Castle, 0, 0),
    ];

    /// <summary>The shared list of start-up essences.</summary>
    public static IEnumerable<(EssenceTypes Type, int Quality, int Amount)> GetStartupEssences() => StartupEssences;

    /// <summary>Content unlocked in every profile.</summary>
    public static readonly string[] DefaultUnlocks =
    [
        "fast_creep", "small_creep", "large_creep", "l_shoot_tower", "l_poison_tower", "l_frost_tower",
        "collapsible_tower", "tooth_tower", "stun_tower", "aoe_stun_tower", "dragon_tower", "assault_tower",
        "zone_shoot_tower", "machinegun_tower", "poison_tower", "curse_tower", "knb_tower", "frost_tower",
        "burst_fire_tower", "electric_tower", "zap_tower", "buff_tower", "radiation_tower", "chain_tower",
        "horrifying_tower", "fireball_magic", "clean_magic", "mine_trap_magic", "lumen_bomb_magic",
        "thunderball_magic", "poison_magic", "frost_magic", "tornado_magic", "deadliness_magic", "curse_magic",
        "lightning_magic", "firerain_magic", "lumen_explosion_magic", "damage_tower_rune1", "range_magic_rune1",
        "damage_magic_rune1", "livetime_magic_rune1",
    ];

    /// <summary>Loot of a bonus map point by player level: the last row whose level is at most the player's.</summary>
    public static readonly (int Level, string LootId)[] BonusLootByLevel =
    [
        (0, "BonusLootStart"), (5, "BonusLoot5_12"), (12, "BonusLoot12_25"), (30, "BonusLoot25_50"),
        (50, "BonusLoot50_70"), (70, "BonusLoot70_80"), (80, "BonusLoot80_90"),
    ];

    /// <summary>The loot id of a bonus map point for a player level ("BonusLoot" below every row).</summary>
    public static string GetBonusLootId(int playerLevel)
    {
        // This value survives only if the first row already lies above the player. Level -1 gives
        // "BonusLoot", because 0 > -1 ends the loop at once, while level 0 already gets
        // "BonusLootStart".
        string loot = "BonusLoot";
        // The scan relies on the rows being in ascending order of Level. A row placed after one
        // with a higher level could be missed, since the loop stops at the first level above the
        // player's.
        foreach (var (level, lootId) in BonusLootByLevel)
        {
            // The comparison is strict, so a row applies from its own level onwards: player level
            // 12 passes the row for 12 and stops at 30, whereas level 11 stops at 12 and keeps
            // "BonusLoot5_12".
            if (level > playerLevel)
            {
                // Rows further down have still higher levels, so none of them can match.
                break;
            }
            // Each row that is reached replaces the one before it. For level 60 the value moves
            // through the rows for 0, 5, 12, 30 and 50, then 70 ends the loop with
            // "BonusLoot50_70".
            loot = lootId;
        }
        // Above the last row the loop simply runs out, so level 80 and anything higher return
        // "BonusLoot80_90". The result is never null.
        return loot;
    }

    /// <summary>Damage towers for offers; nothing reads them.</summary>
    public static readonly string[] DamageTowersForOffers =
    [
        "l_shoot_tower", "tooth_tower", "collapsible_tower", "assault_tower", "sniper_tower", "shoot_tower",
        "knb_tower", "super_knb_tower", "clean_tower", "sanken_tower", "t_shoot_tower", "dragon_tower",
        "machinegun_tower", "super_machinegun_tower", "zone_shoot_tower", "ice_tower", "cone_tower", "air_tower",
        "mortar_tower", "xray_tower", "trample_tower", "burst_fire_tower", "detonator_tower", "chain_tower",
        "ray_tower", "volcano_tower", "electric_tower", "flare_tower", "zap_tower", "ufo_tower", "fly_shoot_tower",
        "fly_electric_tower", "fly_eye_tower",
    ];

    /// <summary>Effectiveness towers for offers; nothing reads them.</summary>
    public static readonly string[] EffectivenessTowersForOffers =
    [
        "l_frost_tower", "super_frost_tower", "l_poison_tower", "super_l_poison_tower", "poison_tower",
        "air_poison_tower", "curse_tower", "super_curse_tower", "frost_tower", "super_frost_tower", "engineer_tower",
        "buff_tower", "snow_tower", "radiation_tower",
    ];

    /// <summary>Duration towers for offers; nothing reads them.</summary>
    public static readonly string[] DurationTowersForOffers = ["chain_tower", "sniper_tower", "stun_tower", "horrifying_tower"];

    /// <summary>Achievement ids; the member names are the achievement keys.</summary>
    public enum GameAchievements
    {
        /// <summary>
        /// Numbers are written out and run without gaps from 0. Being 0, this member is also what
        /// an unset GameAchievements variable holds.
        /// </summary>
        achieve_fblogin = 0,
        achieve_invite_1 = 1,
        achieve_invite_2 = 2,
        achieve_invite_3 = 3,
        /// <summary>
        /// From here the prefix is spelled achive_, unlike the four members above. The names serve
        /// as keys, so changing the spelling changes the key. Level N has the number N / 10 + 3:
        /// level 50 is 8.
        /// </summary>
        achive_levelup_10 = 4,
        achive_levelup_20 = 5,
        achive_levelup_30 = 6,
        achive_levelup_40 = 7,
        achive_levelup_50 = 8,
        achive_levelup_60 = 9,
        achive_levelup_70 = 10,
        achive_levelup_80 = 11,
        achive_levelup_90 = 12,
        achive_openzone_1 = 13,
        achive_openzone_2 = 14,
        achive_openzone_3 = 15,
        /// <summary>
        /// A family with a single step, so the families of three that follow start at 17, 20, 23
        /// and so on.
        /// </summary>
        achive_openallmap_1 = 16,
        achive_usemagic_1 = 17,
        achive_usemagic_2 = 18,
        achive_usemagic_3 = 19,
        achive_buildtower_1 = 20,
        achive_buildtower_2 = 21,
        achive_buildtower_3 = 22,
        achive_upgradetower_1 = 23,
        achive_upgradetower_2 = 24,
        achive_upgradetower_3 = 25,
        achive_gainlumen_1 = 26,
        achive_gainlumen_2 = 27,
        achive_gainlumen_3 = 28,
        achive_gainsilver_1 = 29,
        achive_gainsilver_2 = 30,
        achive_gainsilver_3 = 31,
        achive_gaintowerrarity_1 = 32,
        achive_gaintowerrarity_2 = 33,
        achive_gaintowerrarity_3 = 34,
        achive_gainmagicrarity_1 = 35,
        achive_gainmagicrarity_2 = 36,
        achive_gainmagicrarity_3 = 37,
        achive_gainrunerarity_1 = 38,
        achive_gainrunerarity_2 = 39,
        achive_gainrunerarity_3 = 40,
        /// <summary>
        /// Here the first digit is the base rarity and the last one the step: the number is 41 + 3
        /// × (rarity − 3) + (step − 1), so rarity 5 step 2 is 48.
        /// </summary>
        achive_gaincardsbaserarity3_1 = 41,
        achive_gaincardsbaserarity3_2 = 42,
        achive_gaincardsbaserarity3_3 = 43,
        achive_gaincardsbaserarity4_1 = 44,
        achive_gaincardsbaserarity4_2 = 45,
        achive_gaincardsbaserarity4_3 = 46,
        achive_gaincardsbaserarity5_1 = 47,
        achive_gaincardsbaserarity5_2 = 48,
        achive_gaincardsbaserarity5_3 = 49,
        achive_fuse_1 = 50,
        achive_fuse_2 = 51,
        achive_fuse_3 = 52,
        achive_openchest_1 = 53,
        achive_openchest_2 = 54,
        achive_openchest_3 = 55,
        achive_completequests_1 = 56,
        achive_completequests_2 = 57,
        achive_completequests_3 = 58,
        achive_completejobs_1 = 59,
        achive_completejobs_2 = 60,
        achive_completejobs_3 = 61,
        achive_windifficulty_1 = 62,
        achive_windifficulty_2 = 63,
        achive_windifficulty_3 = 64,
        achive_winhighdifficulty_1 = 65,
        achive_winhighdifficulty_2 = 66,
        achive_winhighdifficulty_3 = 67,
        achive_winwithoutmagic_1 = 68,
        achive_winwithoutmagic_2 = 69,
        achive_winwithoutmagic_3 = 70,
        /// <summary>
        /// Another single step, which shifts the later families of three to start at 72, 75, 78 and
        /// so on up to 123.
        /// </summary>
        achive_winwithonehp_1 = 71,
        achive_winpvp_1 = 72,
        achive_winpvp_2 = 73,
        achive_winpvp_3 = 74,
        achive_winrpve_1 = 75,
        achive_winrpve_2 = 76,
        achive_winrpve_3 = 77,
        achive_winraidpve_1 = 78,
        achive_winraidpve_2 = 79,
        achive_winraidpve_3 = 80,
        achive_winepve_1 = 81,
        achive_winepve_2 = 82,
        achive_winepve_3 = 83,
        achive_winhardmodes_1 = 84,
        achive_winhardmodes_2 = 85,
        achive_winhardmodes_3 = 86,
        achive_winhardmodelevel_1 = 87,
        achive_winhardmodelevel_2 = 88,
        achive_winhardmodelevel_3 = 89,
        achive_winwithfullhp_1 = 90,
        achive_winwithfullhp_2 = 91,
        achive_winwithfullhp_3 = 92,
        achive_controlmines_1 = 93,
        achive_controlmines_2 = 94,
        achive_controlmines_3 = 95,
        achive_towerdamage_1 = 96,
        achive_towerdamage_2 = 97,
        achive_towerdamage_3 = 98,
        achive_magicdamage_1 = 99,
        achive_magicdamage_2 = 100,
        achive_magicdamage_3 = 101,
        achive_killboss_1 = 102,
        achive_killboss_2 = 103,
        achive_killboss_3 = 104,
        achive_killfly_1 = 105,
        achive_killfly_2 = 106,
        achive_killfly_3 = 107,
        achive_killswarm_1 = 108,
        achive_killswarm_2 = 109,
        achive_killswarm_3 = 110,
        achive_killdamager_1 = 111,
        achive_killdamager_2 = 112,
        achive_killdamager_3 = 113,
        achive_killunderground_1 = 114,
        achive_killunderground_2 = 115,
        achive_killunderground_3 = 116,
        achive_killarmored_1 = 117,
        achive_killarmored_2 = 118,
        achive_killarmored_3 = 119,
        achive_killspawner_1 = 120,
        achive_killspawner_2 = 121,
        achive_killspawner_3 = 122,
        achive_killtotem_1 = 123,
        achive_killtotem_2 = 124,
        /// <summary>
        /// The highest number, so an added member can take 126 without moving the others. Inserting
        /// one higher up means renumbering or sharing a value, and C# accepts two names with the
        /// same value without an error, after which turning that value into its name is ambiguous.
        /// </summary>
        achive_killtotem_3 = 125,
    }
}
