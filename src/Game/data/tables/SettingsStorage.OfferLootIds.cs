/*
 * Holds the id lists that InitializeLootOffersSettings walks to build the offer tables. The five
 * card lists go through CreateGMOCardAllLootSettings and the rune list through
 * CreateGMORuneAllLootSettings, so one string here grows into a whole series of tables. The card
 * lists are separate because the calls for craft_tower, use_enchant_tower, craft_magic and
 * craft_crew run between them, in that order. An id is copied unchanged into the table ids, so
 * changing its spelling or letter case renames its tables. An id missing from the catalogue is
 * logged and skipped, and the rest of the list still runs.
 */
namespace Korv;

/// <summary>The card and rune ids whose offer loot the registry holds, in the order their series are built.</summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Walked before any other offer tables are made. What an entry yields depends on its base
    /// rarity. At base rarity 2 the series tries five counts at the base, five at each of rarities
    /// 3 to 6 and five adaptive ones, 30 calls in all, of which only those that fit the card's use
    /// limits make tables; six shard amounts follow. At base rarity 4 it is 20 calls and twelve
    /// shard amounts. A foil card is an entry of its own: sphere_tower_foil stands here beside its
    /// plain card, while shoot_tower has its foil in OfferCardsThird.
    /// </summary>
    private static readonly string[] OfferCardsFirst =
    [
        "company_agent_crew", "helper_crew", "tooth_tower", "l_shoot_tower", "l_frost_tower", "l_poison_tower", "collapsible_tower", "l_air_tower",
        "assault_tower", "flare_tower", "flare_zone51_tower", "poison_tower", "shoot_tower", "shoot_zone51_tower", "stun_tower", "knb_tower",
        "air_poison_tower", "clean_tower", "sanken_tower", "curse_tower", "t_shoot_tower", "dragon_tower", "frost_tower", "machinegun_tower",
        "sniper_tower", "sniper_zone51_tower", "zone_shoot_tower", "ice_tower", "super_l_poison_tower", "cone_tower", "air_tower", "mortar_tower",
        "xray_tower", "trample_tower", "burst_fire_tower", "detonator_tower", "engineer_tower", "engineer_zone51_tower", "super_machinegun_tower",
        "super_knb_tower", "mermaid_tower", "flame_thorn_tower", "epic_sanken_tower", "teleport_tower", "buff_tower", "chain_tower", "ray_tower",
        "volcano_tower", "snow_tower", "radiation_tower", "horrifying_tower", "electric_tower", "zap_tower", "witcher_tower", "aoe_stun_tower",
        "ufo_tower", "ufo_zone51_tower", "fly_shoot_tower", "fly_electric_tower", "fly_eye_tower", "fly_trample_tower", "super_curse_tower",
        "super_frost_tower", "unbreakable_idol_tower", "unbreakable_idol_tower_foil", "tornado_tower", "legend_zone_shoot_tower",
        "legend_sniper_tower", "sphere_tower", "sphere_tower_foil", "meteor_machine_tower",
    ];

    /// <summary>
    /// Walked after the craft_tower tables and before the use_enchant_tower shards. Moving an id
    /// between the card lists changes only when its tables are built, not which ones, because the
    /// five lists go through the same method with version 0. Some foils follow their plain card
    /// here, such as ghost_tower_foil, while others, such as queen_tower_foil, stand in
    /// OfferCardsThird, so search the five lists before adding an id. A second copy would ask for
    /// the same table ids again.
    /// </summary>
    private static readonly string[] OfferCardsSecond =
    [
        "spider_nest_tower", "pumpkin_tower", "ghost_tower", "ghost_tower_foil", "banshee_tower", "fly_bat_tower", "order_tower", "chaos_tower",
        "aim_tower", "snowball_tower", "pine_tree_tower", "mythic_mortar_tower", "mythic_mortar_tower_foil", "mythic2_mortar_tower",
        "mythic2_mortar_tower_foil", "minigun_tower", "minigun_tower_foil", "queen_tower", "regen_stone_tower", "laser_tower", "laser_tower_foil",
        "weight_tower", "rocket_tower", "chance_tower", "mythic_ufo_tower", "mythic_stun_tower", "mythic_sanken_tower", "mythic_flame_thorn_tower",
        "mythic_flame_thorn_tower_foil", "bossgun_tower", "zap_totem_tower",
    ];

    /// <summary>
    /// Walked between the use_enchant_tower shards and the craft_magic tables. It starts mainly
    /// with foils of towers from the two lists before it, then turns to magic cards from wind_magic
    /// on. The foil suffix is not a rule that code applies: no foil is derived from a plain id, so
    /// a new foil needs its own line. Plain towers such as shiny_crest_tower and thistle_tower also
    /// stand among the foils. The series gives fireball_magic only fuse level 1 and adaptive card
    /// tables, which is why its level 5 offer is a separate call in InitializeLootOffersSettings.
    /// </summary>
    private static readonly string[] OfferCardsThird =
    [
        "l_shoot_tower_foil", "l_frost_tower_foil", "l_air_tower_foil", "tooth_tower_foil", "collapsible_tower_foil", "assault_tower_foil",
        "flare_tower_foil", "poison_tower_foil", "shoot_tower_foil", "stun_tower_foil", "air_poison_tower_foil", "clean_tower_foil",
        "sanken_tower_foil", "t_shoot_tower_foil", "dragon_tower_foil", "machinegun_tower_foil", "sniper_tower_foil", "zone_shoot_tower_foil",
        "ice_tower_foil", "super_knb_tower_foil", "super_machinegun_tower_foil", "cone_tower_foil", "air_tower_foil", "mortar_tower_foil",
        "xray_tower_foil", "trample_tower_foil", "burst_fire_tower_foil", "detonator_tower_foil", "engineer_tower_foil", "ufo_tower_foil",
        "epic_sanken_tower_foil", "mermaid_tower_foil", "flame_thorn_tower_foil", "super_curse_tower_foil", "super_frost_tower_foil",
        "buff_tower_foil", "chain_tower_foil", "ray_tower_foil", "volcano_tower_foil", "snow_tower_foil", "radiation_tower_foil",
        "horrifying_tower_foil", "shiny_crest_tower", "electric_tower_foil", "thistle_tower", "zap_tower_foil", "witcher_tower_foil",
        "aoe_stun_tower_foil", "fly_shoot_tower_foil", "fly_electric_tower_foil", "fly_eye_tower_foil", "fly_trample_tower_foil",
        "legend_zone_shoot_tower_foil", "legend_sniper_tower_foil", "ufo_zone51_tower_foil", "fly_bat_tower_foil", "spider_nest_tower_foil",
        "aim_tower_foil", "chaos_tower_foil", "order_tower_foil", "pumpkin_tower_foil", "pine_tree_tower_foil", "regen_stone_tower_foil",
        "banshee_tower_foil", "queen_tower_foil", "snowball_tower_foil", "weight_tower_foil", "rocket_tower_foil", "chance_tower_foil", "wind_magic",
        "mine_trap_magic", "lightning_magic", "poison_magic", "frost_magic", "fireball_magic", "lumen_bomb_magic", "deadliness_magic",
        "lumen_explosion_magic", "magma_magic", "target_magic", "shield_magic", "flare_magic", "tornado_magic", "thunderball_magic", "storm_magic",
        "clean_magic", "witch_magic", "meteor_magic", "firerain_magic", "curse_magic", "vision_magic", "legend_deadliness_magic",
    ];

    /// <summary>
    /// Walked between the craft_magic and craft_crew tables. It goes on with magic cards and their
    /// foils, then moves to crew cards from warlord_crew on. Foils may stand far from their plain
    /// cards: lightning_magic is in OfferCardsThird and its foil here, while mage_crew is here and
    /// its foil in OfferCardsFifth. Numbered cards are split in the same way, with mines_srt3_crew
    /// here and mines_srt2_crew and mines_srt1_crew in the next list. Each of these is a separate
    /// catalogue id with its own base rarity and use limits, so relatives can end up with different
    /// numbers of tables.
    /// </summary>
    private static readonly string[] OfferCardsFourth =
    [
        "timestop_magic", "gold_dust_barrier_magic", "swamp_magic", "judgment_magic", "teleport_magic", "spoilage_magic", "mythic_deadliness_magic",
        "lightning_magic_foil", "fireball_magic_foil", "lumen_bomb_magic_foil", "lumen_explosion_magic_foil", "curse_magic_foil",
        "tornado_magic_foil", "thunderball_magic_foil", "witch_magic_foil", "vision_magic_foil", "meteor_magic_foil", "flare_magic_foil",
        "swamp_magic_foil", "timestop_magic_foil", "legend_deadliness_magic_foil", "gold_dust_barrier_magic_foil", "firerain_magic_foil",
        "judgment_magic_foil", "teleport_magic_foil", "spoilage_magic_foil", "warlord_crew", "rifleman_crew", "monster_crew", "imir_crew",
        "ranger_crew", "archeress_crew", "gunner_crew", "duelist_crew", "faceless_crew", "gunslinger_crew", "alien_mechanic_crew", "naga_crew",
        "stalker_crew", "invisible_crew", "pinkgirl_crew", "audrey_crew", "demonologist_crew", "fay_crew", "firefox_crew", "freeze_crew",
        "jaeger_crew", "nightqueen_crew", "piedpiper_crew", "inventor_crew", "plaguedoctor_crew", "rockman_crew", "snowqueen_crew", "dryad_crew",
        "assassin_crew", "witchdoctor_crew", "witcher_crew", "ent_crew", "manawyrm_crew", "alien_operator_crew", "ghostlord_crew", "plane_crew",
        "doctrine_crew", "lightningmaster_crew", "witch_crew", "fallenangel_crew", "healer_crew", "alien_dispatcher_crew", "unicorn_crew",
        "fluffy_crew", "techna_crew", "mines_srt3_crew", "leagues_srt3_crew", "halloween3_crew", "newyear3_crew", "swords_srt3_crew",
        "chinanewyear3_crew", "spaceday3_crew", "castle3_crew", "artist_crew", "marine_s4_crew", "marine_s4_crew_foil", "bard_s2_crew",
        "bard_s2_crew_foil", "jaeger_v2_crew", "jaeger_v2_crew_foil", "ghostlord_v2_crew", "rockman_v2_crew", "hunter_crew", "hunter_crew_foil",
        "firefox_s4_crew", "firefox_s4_crew_foil", "faceless_s2_crew", "summer3_crew", "defender_crew", "defender_crew_foil", "daka_crew",
        "daka_crew_foil", "mage_crew", "magicgirl_crew", "headhunter_crew",
    ];

    /// <summary>
    /// The last card list, walked after the craft_crew tables; the feeder, count, rune, currency
    /// and essence tables follow it. Letter case matters: manawyrm_S4_crew has a capital S, and
    /// since the set of offer ids compares ordinally, a lower-case spelling would be a different
    /// table id. Removing an id also removes its card, adaptive and shard tables, for example
    /// GMOL_card_vampire_crew_lAdaptive_c1 if the card allows one use, so check that no offer, shop
    /// entry or daily reward still names them.
    /// </summary>
    private static readonly string[] OfferCardsFifth =
    [
        "vampire_crew", "vampire_crew_foil", "banshee_crew", "banshee_crew_foil", "firelady_crew", "mage_s1_a_crew", "lightningmaster_s1_crew",
        "pestilence_crew", "highlander_crew", "highlander_crew_foil", "alien_pilot_crew", "witchdoctor_a_crew", "witchdoctor_a_crew_foil",
        "zealot_crew", "zealot_crew_foil", "snowmaiden_crew", "snowmaiden_crew_foil", "frogenglut_crew", "frogenglut_crew_foil", "mines_srt2_crew",
        "leagues_srt2_crew", "berserk_crew", "mage_crew_foil", "firelady_crew_foil", "halloween2_crew", "duelist_s1_a_crew", "duelist_s1_a_crew_foil",
        "newyear2_crew", "chinanewyear2_crew", "nightqueen_s1_a_crew", "nightqueen_s1_a_crew_foil", "demonologist_s1_a_crew",
        "demonologist_s1_a_crew_foil", "swords_srt2_crew", "spaceday2_crew", "castle2_crew", "rockman_s2_crew", "rockman_s2_crew_foil",
        "firefox_s1_crew", "firefox_s1_crew_foil", "ghostlord_s2_crew", "ghostlord_s2_crew_foil", "summer2_crew", "wendigo_crew", "wendigo_crew_foil",
        "electra_crew", "electra_crew_foil", "rifleman_s1_crew", "rifleman_s1_crew_foil", "shaman_crew", "shaman_crew_foil", "monster_s1_b_crew",
        "monster_s1_b_crew_foil", "berserk_s1_crew", "berserk_s1_crew_foil", "plaguedoctor_s2_crew", "plaguedoctor_s2_crew_foil", "vampire_s1_b_crew",
        "vampire_s1_b_crew_foil", "witch_s1_a_crew", "witch_s1_a_crew_foil", "chronicle_crew", "chronicle_crew_foil", "snowdeer_crew",
        "snowdeer_crew_foil", "katana_crew", "katana_crew_foil", "reaper_crew", "reaper_crew_foil", "watercolor_crew", "watercolor_crew_foil",
        "vendetta_crew", "vendetta_crew_foil", "bladedancer_crew", "mines_srt1_crew", "leagues_srt1_crew", "halloween1_crew", "newyear1_crew",
        "swords_srt1_crew", "chinanewyear1_crew", "spaceday1_crew", "castle1_crew", "anubis_crew", "anubis_crew_foil", "capellan_crew",
        "capellan_crew_foil", "grenadeur_crew", "grenadeur_crew_foil", "bard_crew", "bard_crew_foil", "firemaster_crew", "firemaster_crew_foil",
        "tamer_crew", "tamer_crew_foil", "summer1_crew", "warlord_s3_crew", "warlord_s3_crew_foil", "werewolf_s1_b_crew", "werewolf_s1_b_crew_foil",
        "werewolf_s1_a_crew", "werewolf_s1_a_crew_foil", "ent_s1_crew", "manawyrm_S4_crew",
    ];

    /// <summary>
    /// Each rune gets one table for each rarity from its base up to 6: base rarity 3 gives four,
    /// and for damage_tower_rune1 these run from GMOL_rune_damage_tower_rune1_r3 to _r6. Runes get
    /// no count, level or shard tables. The names are written out because they cannot be composed
    /// from parts: damage_tower has no rune5, hp_tower has no rune2 or rune5, and the word order
    /// varies, as in chance_hp_chinany_tower_rune1 beside hp_chance_chinany_tower_rune2. A name
    /// guessed from the pattern may be missing from the catalogue, and then it is only logged.
    /// </summary>
    private static readonly string[] OfferRunes =
    [
        "damage_tower_rune1", "damage_tower_rune2", "damage_tower_rune3", "damage_tower_rune4", "damage_tower_rune6", "damage_tower_rune7",
        "hp_tower_rune1", "hp_tower_rune3", "hp_tower_rune4", "hp_tower_rune6", "hp_tower_rune7", "range_tower_rune3", "range_tower_rune5",
        "duration_tower_rune2", "duration_tower_rune3", "duration_tower_rune5", "firerate_tower_rune5", "firerate_tower_rune7", "upgrade_tower_rune1",
        "upgrade_tower_rune4", "airoccupier_tower_rune1", "airoccupier_tower_rune4", "airoccupier_tower_rune5", "undergroundoccupier_tower_rune1",
        "undergroundoccupier_tower_rune4", "undergroundoccupier_tower_rune5", "universal_tower_rune1", "universal_tower_rune2",
        "universal_tower_rune4", "universal_tower_rune6", "universal_tower_rune7", "chance_tower_rune2", "chance_tower_rune3", "chance_tower_rune7",
        "effectiveness_tower_rune3", "effectiveness_tower_rune5", "effectiveness_tower_rune6", "effectiveness_tower_rune7", "taunt_tower_rune5",
        "upgrade_undergroundoccupier_tower_rune4", "damage_hp_tower_rune2", "damage_hp_tower_rune3", "damage_hp_tower_rune6",
        "upgrade_airoccupier_tower_rune1", "universal_range_tower_rune3", "damage_airoccupier_tower_rune1", "damage_chance_tower_rune2",
        "damage_duration_tower_rune2", "damage_duration_tower_rune3", "range_hp_tower_rune3", "range_duration_tower_rune3",
        "universal_underground_tower_rune4", "firerate_taunt_tower_rune5", "firerate_effectiveness_tower_rune5", "range_effectiveness_tower_rune5",
        "range_taunt_tower_rune5", "firerate_range_tower_rune5", "damage_effectiveness_tower_rune6", "universal_hp_tower_rune6",
        "universal_effectiveness_tower_rune6", "damage_firerate_tower_rune7", "universal_firerate_tower_rune7", "universal_chance_tower_rune2",
        "universal_duration_tower_rune2", "universal_damage_tower_rune7", "damage_firerate_universal_tower_rune7",
        "damage_airoccupier_halloween_tower_rune1", "damage_hp_halloween_tower_rune2", "damage_range_halloween_tower_rune3",
        "damage_undergroundoccupier_halloween_tower_rune4", "damage_firerate_range_halloween_tower_rune5", "damage_hp_halloween_tower_rune6",
        "damage_firerate_universal_halloween_tower_rune7", "effectiveness_airoccupier_newyear_tower_rune1", "effectiveness_hp_newyear_tower_rune2",
        "range_effectiveness_newyear_tower_rune3", "effectiveness_undergroundoccupier_newyear_tower_rune4", "range_effectiveness_newyear_tower_rune5",
        "hp_effectiveness_newyear_tower_rune6", "effectiveness_range_hp_newyear_tower_rune7", "chance_hp_chinany_tower_rune1",
        "hp_chance_chinany_tower_rune2", "chance_duration_chinany_tower_rune3", "chance_hp_chinany_tower_rune4", "chance_range_chinany_tower_rune5",
        "chance_hp_chinany_tower_rune6", "chance_range_hp_chinany_tower_rune7", "upgrade_airoccupier_space_tower_rune1",
        "damage_hp_space_tower_rune2", "universal_range_space_tower_rune3", "upgrade_undergroundoccupier_space_tower_rune4",
        "firerate_effectiveness_space_tower_rune5", "damage_effectiveness_space_tower_rune6", "damage_firerate_upgrade_space_tower_rune7",
        "duration_hp_summer_tower_rune1", "damage_duration_summer_tower_rune2", "damage_duration_summer_tower_rune3",
        "firerate_hp_summer_tower_rune4", "range_firerate_summer_tower_rune5", "chance_duration_summer_tower_rune6",
        "damage_firerate_duration_summer_tower_rune7", "range_magic_rune1", "range_magic_rune2", "range_magic_rune4", "range_magic_rune5",
        "range_magic_rune7", "damage_magic_rune1", "damage_magic_rune2", "damage_magic_rune3", "damage_magic_rune6", "damage_magic_rune7",
        "duration_magic_rune1", "duration_magic_rune3", "duration_magic_rune5", "duration_magic_rune6", "effectiveness_magic_rune2",
        "effectiveness_magic_rune3", "effectiveness_magic_rune5", "effectiveness_magic_rune7", "universal_magic_rune1", "universal_magic_rune3",
        "universal_magic_rune4", "universal_magic_rune6", "upgrade_magic_rune1", "upgrade_magic_rune4", "upgrade_magic_rune7", "livetime_magic_rune1",
        "livetime_magic_rune4", "livetime_magic_rune7", "usecooldown_magic_rune5", "usecooldown_magic_rune7", "damage_duration_magic_rune1",
        "damage_duration_magic_rune3", "upgrade_effectiveness_magic_rune1", "range_livetime_magic_rune1", "range_livetime_magic_rune5",
        "damage_universal_magic_rune1", "damage_universal_magic_rune3", "damage_universal_magic_rune4", "range_effectiveness_magic_rune2",
        "range_effectiveness_magic_rune5", "damage_effectiveness_magic_rune2", "damage_effectiveness_magic_rune4", "damage_effectiveness_magic_rune6",
        "range_duration_magic_rune2", "range_duration_magic_rune4", "damage_livetime_magic_rune6", "universal_duration_magic_rune3",
        "universal_livetime_magic_rune3", "universal_livetime_magic_rune6", "upgrade_livetime_magic_rune4", "usecooldown_duration_magic_rune5",
        "usecooldown_effectiveness_magic_rune5", "usecooldown_range_magic_rune5", "universal_effectiveness_magic_rune6", "upgrade_damage_magic_rune7",
        "upgrade_usecooldown_magic_rune7", "damage_usecooldown_magic_rune7", "upgrade_damage_usecooldown_magic_rune7", "damage_crew_rune1",
        "damage_crew_rune2", "damage_crew_rune3", "damage_crew_rune4", "damage_crew_rune5", "damage_crew_rune6", "damage_crew_rune7",
        "effectiveness_crew_rune1", "effectiveness_crew_rune2", "effectiveness_crew_rune3", "effectiveness_crew_rune4", "effectiveness_crew_rune5",
        "effectiveness_crew_rune6", "effectiveness_crew_rune7", "chance_crew_rune1", "chance_crew_rune2", "chance_crew_rune3", "chance_crew_rune4",
        "chance_crew_rune5", "chance_crew_rune6", "chance_crew_rune7", "damage_duration_crew_rune1", "damage_duration_crew_rune2",
        "damage_duration_crew_rune3", "damage_duration_crew_rune4", "damage_duration_crew_rune5", "damage_duration_crew_rune6",
        "damage_duration_crew_rune7", "damage_firerate_crew_rune1", "damage_firerate_crew_rune2", "damage_firerate_crew_rune3",
        "damage_firerate_crew_rune4", "damage_firerate_crew_rune5", "damage_firerate_crew_rune6", "damage_firerate_crew_rune7",
        "chance_duration_crew_rune1", "chance_duration_crew_rune2", "chance_duration_crew_rune3", "chance_duration_crew_rune4",
        "chance_duration_crew_rune5", "chance_duration_crew_rune6", "chance_duration_crew_rune7", "chance_firerate_crew_rune1",
        "chance_firerate_crew_rune2", "chance_firerate_crew_rune3", "chance_firerate_crew_rune4", "chance_firerate_crew_rune5",
        "chance_firerate_crew_rune6", "chance_firerate_crew_rune7", "effectiveness_duration_crew_rune1", "effectiveness_duration_crew_rune2",
        "effectiveness_duration_crew_rune3", "effectiveness_duration_crew_rune4", "effectiveness_duration_crew_rune5",
        "effectiveness_duration_crew_rune6", "effectiveness_duration_crew_rune7", "effectiveness_range_crew_rune1", "effectiveness_range_crew_rune2",
        "effectiveness_range_crew_rune3", "effectiveness_range_crew_rune4", "effectiveness_range_crew_rune5", "effectiveness_range_crew_rune6",
        "effectiveness_range_crew_rune7", "damage_duration_upgrade_crew_rune7", "damage_firerate_upgrade_crew_rune7",
        "chance_duration_upgrade_crew_rune7", "chance_firerate_upgrade_crew_rune7", "effectiveness_duration_upgrade_crew_rune7",
        "effectiveness_range_upgrade_crew_rune7",
    ];
}
