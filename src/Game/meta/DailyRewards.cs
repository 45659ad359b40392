/*
 * Builds a complete daily rewards configuration from keys written into the code. Generate joins
 * three parts: an intro table of fixed items, a main table that mixes fixed items with draws from
 * random tables, and the random tables themselves, stored by id. Strings alone tie the parts
 * together: a loot entry of the main table names its random table by id, so an id changed in one
 * place must change in the other. The key arrays are shared and only read, while the lists and the
 * dictionary are made anew on each call.
 */
namespace Korv;

/// <summary>The built-in daily rewards, installed in place of a server record that fails its check.</summary>
public static class LocalDailyRewardConfig
{
    /// <summary>
    /// Used both as the id the configuration names and as the Id of the table itself, so the two
    /// agree.
    /// </summary>
    public const string IntroTableId = "IntroTable";
    public const string MainTableId = "MainTable";

    /// <summary>Weight of every item of the built-in random tables.</summary>
    public const float RandomItemProbability = 0.25f;

    /// <summary>
    /// In the initializer the left IntroTableId is the configuration's member and the right one is
    /// this class's constant; the same holds for MainTableId. The parts come from the public
    /// methods below, so a part built alone has the same content as the one built here.
    /// </summary>
    public static DailyRewardsConfig Generate() => new()
    {
        IntroTableId = IntroTableId,
        MainTableId = MainTableId,
        IntroTable = GenerateIntroTable(),
        MainTable = GenerateMainTable(),
        RandomTables = GenerateRandomTables(),
    };

    /// <summary>
    /// Turns the 25 keys of IntroItems into items in array order, so moving a key there moves its
    /// reward here. These are all fixed keys; nothing in this table refers to a random table.
    /// </summary>
    public static DailyRewardsItemTable GenerateIntroTable() => new()
    {
        Id = IntroTableId,
        Items = [.. IntroItems.Select(DailyRewardsItemSettings.CreateGmol)],
    };

    public static DailyRewardsItemTable GenerateMainTable() => new() { Id = MainTableId, Items = MainItems() };

    /// <summary>
    /// Builds the nine tables that the loot entries of MainItems name. Each id is used there at
    /// least once, so a table removed or renamed here leaves an entry pointing at nothing.
    /// </summary>
    public static Dictionary<string, LootRandom> GenerateRandomTables()
    {
        // Ordinal comparison makes the ids case-sensitive, so a loot entry must spell its table id
        // exactly as it is added below.
        var tables = new Dictionary<string, LootRandom>(StringComparer.Ordinal);
        void Add(string id, IEnumerable<string> keys)
        {
            // The same id goes into the table and becomes its dictionary key, which keeps the two
            // equal.
            LootRandom table = LootRandom.Create(id);
            // Each key gets the same weight whatever the table's length, so the weights add up to
            // 1 for the 4 keys of random_magic_r4 but to 6 for the 24 keys of random_rune_r4.
            foreach (string key in keys) table.AddItem(key, RandomItemProbability, 0, true, 0);
            // Throws on an id that is already present, so a repeated id stops the build instead of
            // replacing the earlier table.
            tables.Add(id, table);
        }
        Add("random_rune_r4", TowerRunesR2);
        Add("random_rune_r5", MagicRunesR2);
        // ThirdRarity cuts the last three characters without checking them and appends _r3:
        // GMOL_rune_damage_tower_rune1_r2 becomes GMOL_rune_damage_tower_rune1_r3. The table
        // therefore follows every change to TowerRunesR2.
        Add("random_rune_r6", TowerRunesR2.Select(ThirdRarity));
        Add("random_rune_r7", MagicRunesR2.Select(ThirdRarity));
        Add("random_tower_r3", RandomTowerR3);
        Add("random_crew_r4", RandomCrewR4);
        Add("random_tower_r4", RandomTowerR4);
        Add("random_magic_r4", RandomMagicR4);
        Add("random_magic_r5", RandomMagicR5);
        return tables;
    }

    /// <summary>A rune key of rarity 2 as the same rune of rarity 3.</summary>
    private static string ThirdRarity(string key) => key[..^"_r2".Length] + "_r3";

    /// <summary>
    /// A key may stand here more than once, as GMOL_currency_BoostHour_m_24_24 does at positions 12
    /// and 22.
    /// </summary>
    private static readonly string[] IntroItems =
    [
        "GMOL_currency_Keys_m_3_3",
        "GMOL_currency_BoostHour_m_2_2",
        "GMOL_card_knb_tower_r1_l1_c1",
        "GMOL_currency_Premium_m_5_5",
        "GMOL_card_fireball_magic_r1_l1_c1",
        "GMOL_currency_Keys_m_5_5",
        "GMOL_currency_Lumen_m_3000_3000",
        "GMOL_card_poison_tower_r1_l1_c1",
        "GMOL_card_lumen_bomb_magic_r1_l1_c1",
        "GMOL_card_ranger_crew_r1_l1_c1",
        "GMOL_currency_Keys_m_7_7",
        "GMOL_currency_BoostHour_m_24_24",
        "GMOL_card_assault_tower_r1_l1_c1",
        "GMOL_currency_Premium_m_10_10",
        "GMOL_card_lumen_explosion_magic_r2_l1_c1",
        "GMOL_currency_Keys_m_10_10",
        "GMOL_currency_Lumen_m_5000_5000",
        "GMOL_card_super_l_poison_tower_r2_l1_c1",
        "GMOL_card_fay_crew_r2_l1_c1",
        "GMOL_card_witcher_crew_r2_l1_c1",
        "GMOL_currency_Keys_m_15_15",
        "GMOL_currency_BoostHour_m_24_24",
        "GMOL_card_use_enchant_tower_r1_l1_c0",
        "GMOL_currency_Premium_m_15_15",
        "GMOL_card_cone_tower_r3_l1_c1",
    ];

    /// <summary>
    /// A method and not a shared array, so each configuration gets a list of its own. It holds 25
    /// entries, as the intro table does. The first argument of CreateLoot must be an id added in
    /// GenerateRandomTables; random_tower_r3 is drawn from twice, at positions 4 and 14.
    /// </summary>
    private static List<DailyRewardsItemSettings> MainItems() =>
    [
        DailyRewardsItemSettings.CreateGmol("GMOL_currency_Lumen_m_5000_5000"),
        DailyRewardsItemSettings.CreateGmol("GMOL_card_magma_magic_r2_l1_c1"),
        DailyRewardsItemSettings.CreateGmol("GMOL_shard_craft_magic_m_35_35"),
        DailyRewardsItemSettings.CreateLoot("random_tower_r3", "card_tower_r3"),
        DailyRewardsItemSettings.CreateGmol("GMOL_currency_BoostHour_m_24_24"),
        DailyRewardsItemSettings.CreateGmol("GMOL_currency_Premium_m_10_10"),
        DailyRewardsItemSettings.CreateLoot("random_magic_r4", "card_magic_r3"),
        DailyRewardsItemSettings.CreateGmol("GMOL_essence_HeroGold_m_20_20"),
        DailyRewardsItemSettings.CreateLoot("random_rune_r4", "card_tower_rune_r3"),
        DailyRewardsItemSettings.CreateGmol("GMOL_card_plane_crew_r3_l1_c1"),
        DailyRewardsItemSettings.CreateGmol("GMOL_currency_Lumen_m_7000_7000"),
        DailyRewardsItemSettings.CreateLoot("random_rune_r5", "card_magic_rune_r3"),
        DailyRewardsItemSettings.CreateGmol("GMOL_shard_craft_tower_m_35_35"),
        DailyRewardsItemSettings.CreateLoot("random_tower_r3", "card_tower_r3"),
        DailyRewardsItemSettings.CreateGmol("GMOL_currency_BoostHour_m_24_24"),
        DailyRewardsItemSettings.CreateGmol("GMOL_currency_Premium_m_15_15"),
        DailyRewardsItemSettings.CreateLoot("random_magic_r5", "card_magic_r4"),
        DailyRewardsItemSettings.CreateGmol("GMOL_essence_HeroGold_m_40_40"),
        DailyRewardsItemSettings.CreateLoot("random_rune_r6", "card_tower_rune_r4"),
        DailyRewardsItemSettings.CreateLoot("random_crew_r4", "card_crew_r4"),
        DailyRewardsItemSettings.CreateGmol("GMOL_currency_Lumen_m_10000_10000"),
        DailyRewardsItemSettings.CreateLoot("random_rune_r7", "card_magic_rune_r4"),
        DailyRewardsItemSettings.CreateGmol("GMOL_shard_craft_crew_m_35_35"),
        DailyRewardsItemSettings.CreateLoot("random_tower_r4", "card_tower_r5"),
        DailyRewardsItemSettings.CreateGmol("GMOL_currency_BoostHour_m_24_24"),
    ];

    /// <summary>
    /// Feeds two tables: random_rune_r4 as written and random_rune_r6 through ThirdRarity. Each key
    /// must end in _r2, and its _r3 counterpart must be a valid key too, because adding a rune here
    /// adds it to both tables.
    /// </summary>
    private static readonly string[] TowerRunesR2 =
    [
        "GMOL_rune_damage_tower_rune1_r2",
        "GMOL_rune_damage_tower_rune2_r2",
        "GMOL_rune_damage_tower_rune3_r2",
        "GMOL_rune_hp_tower_rune1_r2",
        "GMOL_rune_hp_tower_rune3_r2",
        "GMOL_rune_hp_tower_rune7_r2",
        "GMOL_rune_range_tower_rune5_r2",
        "GMOL_rune_duration_tower_rune3_r2",
        "GMOL_rune_duration_tower_rune5_r2",
        "GMOL_rune_firerate_tower_rune7_r2",
        "GMOL_rune_upgrade_tower_rune1_r2",
        "GMOL_rune_upgrade_tower_rune4_r2",
        "GMOL_rune_airoccupier_tower_rune1_r2",
        "GMOL_rune_airoccupier_tower_rune5_r2",
        "GMOL_rune_undergroundoccupier_tower_rune1_r2",
        "GMOL_rune_undergroundoccupier_tower_rune5_r2",
        "GMOL_rune_universal_tower_rune1_r2",
        "GMOL_rune_universal_tower_rune6_r2",
        "GMOL_rune_chance_tower_rune3_r2",
        "GMOL_rune_chance_tower_rune7_r2",
        "GMOL_rune_effectiveness_tower_rune3_r2",
        "GMOL_rune_effectiveness_tower_rune5_r2",
        "GMOL_rune_effectiveness_tower_rune7_r2",
        "GMOL_rune_taunt_tower_rune5_r2",
    ];

    /// <summary>
    /// The magic counterpart of TowerRunesR2, under the same rule for the _r2 ending: used as
    /// written for random_rune_r5 and raised to _r3 for random_rune_r7.
    /// </summary>
    private static readonly string[] MagicRunesR2 =
    [
        "GMOL_rune_range_magic_rune1_r2",
        "GMOL_rune_range_magic_rune4_r2",
        "GMOL_rune_range_magic_rune7_r2",
        "GMOL_rune_damage_magic_rune1_r2",
        "GMOL_rune_damage_magic_rune2_r2",
        "GMOL_rune_damage_magic_rune3_r2",
        "GMOL_rune_duration_magic_rune3_r2",
        "GMOL_rune_duration_magic_rune5_r2",
        "GMOL_rune_effectiveness_magic_rune3_r2",
        "GMOL_rune_effectiveness_magic_rune5_r2",
        "GMOL_rune_effectiveness_magic_rune7_r2",
        "GMOL_rune_universal_magic_rune1_r2",
        "GMOL_rune_universal_magic_rune6_r2",
        "GMOL_rune_upgrade_magic_rune1_r2",
        "GMOL_rune_upgrade_magic_rune4_r2",
        "GMOL_rune_livetime_magic_rune1_r2",
        "GMOL_rune_livetime_magic_rune7_r2",
        "GMOL_rune_usecooldown_magic_rune5_r2",
    ];

    /// <summary>
    /// The number in the table id is not the one in the keys: random_tower_r3 holds keys marked
    /// _r2.
    /// </summary>
    private static readonly string[] RandomTowerR3 =
    [
        "GMOL_card_curse_tower_r2_l1_c1",
        "GMOL_card_t_shoot_tower_r2_l1_c1",
        "GMOL_card_dragon_tower_r2_l1_c1",
        "GMOL_card_frost_tower_r2_l1_c1",
        "GMOL_card_machinegun_tower_r2_l1_c1",
        "GMOL_card_sniper_tower_r2_l1_c1",
        "GMOL_card_zone_shoot_tower_r2_l1_c2",
        "GMOL_card_ice_tower_r2_l1_c1",
        "GMOL_card_super_l_poison_tower_r2_l1_c1",
    ];

    /// <summary>
    /// These keys are marked _r3, although the table's id is random_crew_r4.
    /// </summary>
    private static readonly string[] RandomCrewR4 =
    [
        "GMOL_card_plane_crew_r3_l1_c1",
        "GMOL_card_doctrine_crew_r3_l1_c1",
        "GMOL_card_lightningmaster_crew_r3_l1_c1",
        "GMOL_card_witch_crew_r3_l1_c1",
        "GMOL_card_fallenangel_crew_r3_l1_c1",
        "GMOL_card_healer_crew_r3_l1_c1",
        "GMOL_card_unicorn_crew_r3_l1_c1",
        "GMOL_card_fluffy_crew_r3_l1_c1",
    ];

    /// <summary>
    /// Here the table id and the keys carry the same number, unlike in the other card tables.
    /// </summary>
    private static readonly string[] RandomTowerR4 =
    [
        "GMOL_card_super_curse_tower_r4_l1_c1",
        "GMOL_card_super_frost_tower_r4_l1_c1",
        "GMOL_card_buff_tower_r4_l1_c1",
        "GMOL_card_chain_tower_r4_l1_c1",
        "GMOL_card_ray_tower_r4_l1_c1",
        "GMOL_card_volcano_tower_r4_l1_c1",
        "GMOL_card_snow_tower_r4_l1_c2",
        "GMOL_card_radiation_tower_r4_l1_c1",
        "GMOL_card_horrifying_tower_r4_l1_c1",
        "GMOL_card_shiny_crest_tower_r4_l1_c1",
        "GMOL_card_electric_tower_r4_l1_c1",
        "GMOL_card_zap_tower_r4_l1_c1",
        "GMOL_card_thistle_tower_r4_l1_c1",
        "GMOL_card_witcher_tower_r4_l1_c1",
        "GMOL_card_aoe_stun_tower_r4_l1_c1",
        "GMOL_card_fly_shoot_tower_r4_l1_c1",
        "GMOL_card_fly_electric_tower_r4_l1_c1",
        "GMOL_card_fly_eye_tower_r4_l1_c1",
        "GMOL_card_fly_trample_tower_r4_l1_c1",
        "GMOL_card_ufo_zone51_tower_r4_l1_c1",
        "GMOL_card_legend_zone_shoot_tower_r4_l1_c1",
        "GMOL_card_legend_sniper_tower_r4_l1_c1",
        "GMOL_card_tornado_tower_r4_l1_c1",
        "GMOL_card_unbreakable_idol_tower_r4_l1_c1",
        "GMOL_card_sphere_tower_r4_l1_c1",
    ];

    /// <summary>
    /// Holds _r2 keys under the id random_magic_r4.
    /// </summary>
    private static readonly string[] RandomMagicR4 =
    [
        "GMOL_card_lumen_explosion_magic_r2_l1_c1",
        "GMOL_card_magma_magic_r2_l1_c1",
        "GMOL_card_target_magic_r2_l1_c1",
        "GMOL_card_shield_magic_r2_l1_c1",
    ];

    /// <summary>
    /// Holds _r3 keys under the id random_magic_r5, so the two magic tables share no key.
    /// </summary>
    private static readonly string[] RandomMagicR5 =
    [
        "GMOL_card_flare_magic_r3_l1_c1",
        "GMOL_card_tornado_magic_r3_l1_c1",
        "GMOL_card_thunderball_magic_r3_l1_c1",
        "GMOL_card_storm_magic_r3_l1_c1",
    ];
}
