/*
 * Builds the enemy-side cards of a larger catalogue as five arrays, one each for creeps, bosses,
 * anomalies, totems and map events. Each list method calls one small factory per entry, and the
 * factory turns an id, a number and a few options into a card of the matching type. Nothing is
 * cached or shared: every call to a list method constructs new cards and new counter arrays, so
 * two calls give equal data but different objects. The list methods are private and read no state,
 * so they can run in any order, and the position of an entry in its array matters as much as its
 * contents.
 */
namespace Korv;

/// <summary>
/// The enemy and map-event cards of the catalogue: creeps (slots 0 to 37), bosses (38 to 68),
/// anomalies (291 to 299), totems (300 to 325) and map events (326 to 336). The counters of an enemy
/// are the cards that beat it, in display order; every card gets an array of its own.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// Returns 38 cards, which fill slots 0 to 37 by position, so the order here is data. The
    /// number does not give the position: carrier_bug_creep stands at index 11 with number 843,
    /// between 810 and 811. Inserting an entry in the middle moves each later one, for example
    /// carrier_bug_creep from 11 to 12, and a 39th creep no longer fits the range before the
    /// bosses. Thirteen creeps, the first eleven plus berserk_wolf_creep and berserk_gnoll_creep,
    /// omit the counters and so get null, not an empty array.
    /// </summary>
    private static CardType[] CreepCardTypes() =>
        [
            Creep("fast_creep", 800, 0),
            Creep("small_creep", 801, 0),
            Creep("large_creep", 802, 0),
            Creep("swarm_creep", 803, 0),
            Creep("rats_creep", 804, 0),
            Creep("carrier_creep", 805, 1),
            Creep("immune_creep", 806, 3),
            Creep("witcher_creep", 807, 1),
            Creep("dodger_creep", 808, 3),
            Creep("adventurer_creep", 809, 1),
            Creep("glowworms_creep", 810, 1),
            Creep("carrier_bug_creep", 843, 2, counters: ["mythic_mortar_tower", "minigun_tower", "laser_tower", "mythic_flame_thorn_tower", "pine_tree_tower", "banshee_tower"]),
            Creep("base_creep", 811, 2, counters: ["clean_tower", "witcher_tower", "witcher_tower_foil", "order_tower"]),
            Creep("bomber_creep", 812, 3, counters: ["shoot_tower", "shoot_tower_foil", "shield_magic", "gold_dust_barrier_magic", "engineer_tower", "horrifying_tower", "horrifying_tower_foil", "shiny_crest_tower", "witch_magic", "vision_magic", "banshee_tower", "regen_stone_tower"]),
            Creep("antipoison_small_creep", 842, 3, counters: ["mythic_mortar_tower", "minigun_tower", "laser_tower", "mythic_flame_thorn_tower", "pine_tree_tower", "banshee_tower"]),
            Creep("bomber_zone51_creep", 945, 3, counters: ["shoot_zone51_tower", "shoot_tower", "shoot_tower_foil", "shield_magic", "gold_dust_barrier_magic", "engineer_tower", "horrifying_tower", "horrifying_tower_foil", "shiny_crest_tower", "witch_magic", "vision_magic", "banshee_tower", "regen_stone_tower"]),
            Creep("mage_creep", 813, 3, counters: ["clean_tower", "witcher_tower", "witcher_tower_foil", "horrifying_tower", "horrifying_tower_foil", "shiny_crest_tower", "witch_magic", "banshee_tower", "order_tower"]),
            Creep("pollywog_creep", 814, 2, counters: ["wind_magic", "xray_tower", "flare_magic", "vision_magic", "fly_eye_tower", "fly_eye_tower_foil"]),
            Creep("fly_creep", 815, 1, counters: ["l_air_tower", "l_air_tower_foil", "air_tower", "air_tower_foil", "storm_magic", "xray_tower_foil", "sphere_tower", "queen_tower"]),
            Creep("fly_armor_creep", 888, 2, counters: ["l_air_tower", "l_air_tower_foil", "air_tower", "air_tower_foil", "storm_magic", "xray_tower_foil", "sphere_tower", "queen_tower"]),
            Creep("fly_zone51_creep", 952, 1, counters: ["ufo_zone51_tower", "l_air_tower", "l_air_tower_foil", "air_tower", "air_tower_foil", "storm_magic", "xray_tower_foil", "sphere_tower", "queen_tower"]),
            Creep("robot_creep", 816, 1, counters: ["l_shoot_tower", "l_shoot_tower_foil", "sniper_tower", "sniper_tower_foil", "chain_tower"]),
            Creep("stealth_creep", 817, 1, counters: ["flare_tower", "flare_tower_foil", "flare_magic", "radiation_tower", "vision_magic", "fly_eye_tower", "fly_eye_tower_foil", "ghost_tower"]),
            Creep("stealth_zone51_creep", 951, 1, counters: ["flare_zone51_tower", "flare_tower"]),
            Creep("yeti_creep", 818, 3, counters: ["dragon_tower", "cone_tower", "volcano_tower", "ufo_tower", "firerain_magic"]),
            Creep("crystalbug_creep", 844, 1, counters: ["l_air_tower", "l_air_tower_foil", "air_tower", "air_tower_foil", "storm_magic", "xray_tower_foil", "sphere_tower", "queen_tower"]),
            Creep("mole_creep", 819, 2, counters: ["sanken_tower", "unbreakable_idol_tower", "lumen_explosion_magic", "magma_magic", "swamp_magic", "trample_tower", "trample_tower_foil"]),
            Creep("worm_creep", 820, 2, counters: ["sanken_tower", "unbreakable_idol_tower", "stun_tower", "stun_tower_foil", "magma_magic", "swamp_magic", "trample_tower", "trample_tower_foil"]),
            Creep("teleporter_creep", 821, 3, counters: ["assault_tower", "assault_tower_foil", "sniper_tower", "sniper_tower_foil", "burst_fire_tower", "zap_tower", "zap_tower_foil", "queen_tower"]),
            Creep("fire_creep", 1200, 3, counters: ["ice_tower", "frost_tower", "snow_tower", "super_frost_tower", "snowball_tower"]),
            Creep("ghoul_creep", 822, 2, counters: ["dragon_tower", "dragon_tower_foil", "cone_tower", "cone_tower_foil", "volcano_tower", "volcano_tower_foil", "ufo_tower", "ufo_tower_foil", "flame_thorn_tower"]),
            Creep("zombie_creep", 823, 2, counters: ["fireball_magic", "lumen_bomb_magic", "dragon_tower", "dragon_tower_foil", "cone_tower", "cone_tower_foil", "firerain_magic", "volcano_tower", "volcano_tower_foil", "ufo_tower", "ufo_tower_foil", "flame_thorn_tower"]),
            Creep("swarm_fly_creep", 824, 1, counters: ["air_poison_tower", "air_poison_tower_foil", "storm_magic", "sphere_tower"]),
            Creep("fly_underground_creep", 833, 1, counters: ["l_air_tower", "l_air_tower_foil", "air_tower", "air_tower_foil", "storm_magic", "xray_tower_foil", "sphere_tower", "queen_tower"]),
            Creep("berserk_wolf_creep", 834, 3),
            Creep("berserk_gnoll_creep", 835, 2),
            Creep("berserk_wolfhound_creep", 836, 4, counters: ["l_shoot_tower", "l_shoot_tower_foil", "sniper_tower", "sniper_tower_foil", "chain_tower"]),
            Creep("zeppelin_creep", 825, 2, counters: ["shield_magic", "gold_dust_barrier_magic", "air_tower", "air_tower_foil", "storm_magic", "vision_magic", "xray_tower_foil", "sphere_tower", "queen_tower"]),
        ];

    /// <summary>
    /// Returns 31 cards, so necromancer_boss_creep at index 0 takes slot 38 and worm_boss_creep at
    /// index 30 takes slot 68. Each entry must state a role, because the factory has no default for
    /// it. The seven bosses without counters are all Tank, but the role does not decide this:
    /// voodoo_boss_creep is a Tank with four counters. A foil variant is a separate id and must be
    /// listed beside its base card, since nothing here derives one from the other. Numbers may
    /// interleave with the creeps: carrier_zone51_boss_creep has 946, next to 945 of
    /// bomber_zone51_creep.
    /// </summary>
    private static CardType[] BossCardTypes() =>
        [
            Boss("necromancer_boss_creep", 850, 3, CardRole.Special, counters: ["dragon_tower", "dragon_tower_foil", "cone_tower", "cone_tower_foil", "witch_magic", "horrifying_tower", "horrifying_tower_foil", "shiny_crest_tower", "ufo_tower", "ufo_tower_foil", "banshee_tower"]),
            Boss("forester_boss_creep", 851, 0, CardRole.Buffer, counters: ["l_shoot_tower", "l_shoot_tower_foil", "sniper_tower", "sniper_tower_foil", "ice_tower", "ice_tower_foil", "chain_tower", "witcher_tower", "witcher_tower_foil"]),
            Boss("bronnerog_boss_creep", 852, 0, CardRole.Tank),
            Boss("urdshas_boss_creep", 853, 4, CardRole.Special, counters: ["dragon_tower", "dragon_tower_foil", "cone_tower", "cone_tower_foil", "target_magic", "witch_magic", "horrifying_tower", "horrifying_tower_foil", "shiny_crest_tower", "ufo_tower", "ufo_tower_foil", "banshee_tower", "flame_thorn_tower"]),
            Boss("harpy_boss_creep", 854, 0, CardRole.Special, counters: ["l_air_tower", "l_air_tower_foil", "air_tower", "air_tower_foil", "storm_magic", "xray_tower_foil", "sphere_tower", "queen_tower"]),
            Boss("champion_boss_creep", 855, 4, CardRole.Special, counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "witch_magic", "thistle_tower"]),
            Boss("catboss_creep", 856, 2, CardRole.Special, counters: ["wind_magic", "xray_tower", "flare_magic", "witch_magic", "vision_magic", "fly_eye_tower", "fly_eye_tower_foil"]),
            Boss("obscure_boss_creep", 857, 0, CardRole.Special, counters: ["flare_tower", "flare_tower_foil", "flare_magic", "vision_magic", "fly_eye_tower", "fly_eye_tower_foil", "ghost_tower"]),
            Boss("miniboss_creep", 858, 2, CardRole.Tank),
            Boss("mountain_king_boss_creep", 859, 3, CardRole.Special, counters: ["ice_tower", "ice_tower_foil", "target_magic", "witch_magic", "witcher_tower", "witcher_tower_foil", "horrifying_tower", "horrifying_tower_foil", "shiny_crest_tower", "vision_magic", "banshee_tower"]),
            Boss("dragon_boss_creep", 860, 4, CardRole.Special, counters: ["shield_magic", "gold_dust_barrier_magic", "air_tower", "air_tower_foil", "engineer_tower", "vision_magic", "xray_tower_foil", "sphere_tower", "queen_tower", "regen_stone_tower"]),
            Boss("goblin_boss_creep", 861, 2, CardRole.Special, counters: ["shoot_tower", "shoot_tower_foil", "shiny_crest_tower", "target_magic", "shield_magic", "gold_dust_barrier_magic", "engineer_tower", "witch_magic", "vision_magic", "regen_stone_tower"]),
            Boss("voodoo_boss_creep", 862, 1, CardRole.Tank, counters: ["ice_tower", "ice_tower_foil", "witcher_tower", "witcher_tower_foil"]),
            Boss("scarecrow_boss_creep", 863, 3, CardRole.Special, counters: ["l_shoot_tower", "l_shoot_tower_foil", "sniper_tower", "sniper_tower_foil", "chain_tower"]),
            Boss("druid_boss_creep", 864, 1, CardRole.Buffer, counters: ["clean_tower", "target_magic", "witch_magic", "witcher_tower", "witcher_tower_foil", "horrifying_tower", "horrifying_tower_foil", "shiny_crest_tower", "banshee_tower", "order_tower"]),
            Boss("witchdoctor_boss_creep", 865, 3, CardRole.Buffer, counters: ["clean_tower", "witch_magic", "witcher_tower", "witcher_tower_foil", "horrifying_tower", "horrifying_tower_foil", "shiny_crest_tower", "banshee_tower", "order_tower"]),
            Boss("anubis_boss_creep", 1020, 3, CardRole.Buffer, counters: ["clean_tower", "witch_magic", "witcher_tower", "witcher_tower_foil", "order_tower"]),
            Boss("frostmage_boss_creep", 866, 1, CardRole.Special, counters: ["ice_tower", "ice_tower_foil", "snow_tower", "witch_magic"]),
            Boss("scavenger_boss_creep", 867, 1, CardRole.Tank),
            Boss("firemage_boss_creep", 868, 3, CardRole.Special, counters: ["shoot_tower", "shoot_tower_foil", "shiny_crest_tower", "shield_magic", "gold_dust_barrier_magic", "engineer_tower", "vision_magic", "regen_stone_tower"]),
            Boss("carrier_boss_creep", 869, 2, CardRole.Special, counters: ["shoot_tower", "shoot_tower_foil", "shiny_crest_tower", "shield_magic", "gold_dust_barrier_magic", "engineer_tower", "vision_magic", "regen_stone_tower"]),
            Boss("carrier_zone51_boss_creep", 946, 2, CardRole.Special, counters: ["shoot_zone51_tower", "shoot_tower", "shoot_tower_foil", "shiny_crest_tower", "shield_magic", "gold_dust_barrier_magic", "engineer_tower", "vision_magic", "regen_stone_tower"]),
            Boss("teamster_boss_creep", 870, 4, CardRole.Buffer, counters: ["clean_tower", "witch_magic", "witcher_tower", "witcher_tower_foil", "order_tower"]),
            Boss("lumenmage_boss_creep", 871, 4, CardRole.Tank),
            Boss("immune_boss_creep", 872, 0, CardRole.Tank),
            Boss("glowworms_boss_creep", 873, 2, CardRole.Tank),
            Boss("ghoul_boss_creep", 874, 1, CardRole.Special, counters: ["dragon_tower", "dragon_tower_foil", "cone_tower", "cone_tower_foil", "ufo_tower", "ufo_tower_foil", "flame_thorn_tower"]),
            Boss("main_boss_creep", 875, 0, CardRole.Buffer, counters: ["sanken_tower", "unbreakable_idol_tower", "target_magic", "magma_magic", "swamp_magic", "trample_tower", "trample_tower_foil", "witch_magic"]),
            Boss("zeppelin_boss_creep", 876, 3, CardRole.Special, counters: ["air_poison_tower", "air_poison_tower_foil", "target_magic", "storm_magic", "air_tower", "air_tower_foil", "xray_tower_foil", "sphere_tower", "queen_tower"]),
            Boss("forwarder_boss_creep", 877, 2, CardRole.Tank),
            Boss("worm_boss_creep", 878, 4, CardRole.Special, counters: ["sanken_tower", "unbreakable_idol_tower", "stun_tower", "stun_tower_foil", "magma_magic", "swamp_magic", "trample_tower", "trample_tower_foil"]),
        ];

    /// <summary>
    /// Returns nine cards for slots 291 to 299. The last five are flagged notUsed yet remain in the
    /// array, because removing one would shift the positions behind it: without time_anomaly at
    /// index 4, effectiveness_anomaly would move from slot 295 + 1 = 296 to 295. To retire a card,
    /// set the flag and keep the entry. The numbers do not rise with the position, as tower_anomaly
    /// has 710 at index 2, before range_anomaly with 702, so neither value can be worked out from
    /// the other.
    /// </summary>
    private static CardType[] AnomalyCardTypes() =>
        [
            Anomaly("speed_anomaly", 700, 0),
            Anomaly("damage_anomaly", 701, 0),
            Anomaly("tower_anomaly", 710, 0),
            Anomaly("range_anomaly", 702, 0),
            Anomaly("time_anomaly", 703, 2, notUsed: true),
            Anomaly("effectiveness_anomaly", 704, 2, notUsed: true),
            Anomaly("stone_anomaly", 705, 1, notUsed: true),
            Anomaly("heal_anomaly", 706, 1, notUsed: true),
            Anomaly("refund_anomaly", 707, 1, notUsed: true),
        ];

    /// <summary>
    /// Returns 26 cards, so totem is slot 300 and debuff_totem is slot 325. The fourteen spawner
    /// totems, at indexes 3 to 16, name the same two images and the same five counters, but each
    /// entry writes its own collection expression and therefore owns a separate array. A change to
    /// the common counters must be repeated in all fourteen entries, while a change to one array at
    /// run time leaves the others alone. Three cards carry notUsed and still hold their positions.
    /// Numbers 777 to 780 stand between 742 and 743, so sorting by number would change the slots.
    /// </summary>
    private static CardType[] TotemCardTypes() =>
        [
            Totem("totem", 733, 0),
            Totem("damage_totem", 734, 0),
            Totem("magic_cooldown_totem", 735, 1, notUsed: true),
            Totem("spawner_totem", 736, 3, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_heal", 737, 3, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_immune", 738, 3, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_mole", 739, 4, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_fly", 740, 4, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_zombie", 741, 4, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_yeti", 742, 4, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_gnoll", 777, 4, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_wolfhound", 778, 4, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_muhozhuk", 779, 4, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_zeppelin", 780, 4, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_bomber", 743, 4, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_robot", 744, 3, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("spawner_totem_pollywog", 745, 4, small: "spawner_totem_small", large: "spawner_totem_large", counters: ["t_shoot_tower", "t_shoot_tower_foil", "target_magic", "chain_tower", "thistle_tower"]),
            Totem("target_totem", 746, 2, counters: ["t_shoot_tower", "t_shoot_tower_foil", "chain_tower", "thistle_tower"]),
            Totem("clone_totem", 747, 3, counters: ["t_shoot_tower", "t_shoot_tower_foil", "chain_tower", "thistle_tower"]),
            Totem("accelerate_totem", 748, 0, counters: ["clean_tower", "t_shoot_tower", "t_shoot_tower_foil", "chain_tower", "witcher_tower", "witcher_tower_foil", "thistle_tower", "order_tower"]),
            Totem("antimagic_totem", 785, 3, counters: ["clean_tower", "t_shoot_tower", "t_shoot_tower_foil", "chain_tower", "witcher_tower", "witcher_tower_foil", "thistle_tower", "order_tower"]),
            Totem("buff_totem", 749, 0, counters: ["clean_tower", "t_shoot_tower", "t_shoot_tower_foil", "chain_tower", "witcher_tower", "witcher_tower_foil", "thistle_tower", "order_tower"]),
            Totem("heal_totem", 750, 1, counters: ["clean_tower", "t_shoot_tower", "t_shoot_tower_foil", "chain_tower", "witcher_tower", "witcher_tower_foil", "thistle_tower", "order_tower"]),
            Totem("invisible_totem", 751, 2, notUsed: true, counters: ["flare_tower", "flare_tower_foil", "t_shoot_tower", "t_shoot_tower_foil", "flare_magic", "chain_tower", "radiation_tower", "vision_magic", "thistle_tower", "fly_eye_tower", "fly_eye_tower_foil", "ghost_tower"]),
            Totem("tower_damage_totem", 752, 2, small: "damage_totem_small", large: "damage_totem_large", notUsed: true, counters: ["shield_magic", "gold_dust_barrier_magic", "engineer_tower", "vision_magic", "regen_stone_tower"]),
            Totem("debuff_totem", 753, 1, counters: ["t_shoot_tower", "t_shoot_tower_foil", "chain_tower", "vision_magic", "thistle_tower"]),
        ];

    /// <summary>
    /// Returns eleven cards for slots 326 to 336, each with counters. The ids follow no single
    /// suffix: night_magic, small_portal and burrow_portal_enter are map events just like
    /// storm_event, so the list an entry stands in decides its type, not its name. Large images may
    /// be shared, as both burrow portals use burrow_portal_large and the three global fog cards use
    /// fog_event_large; night_magic and small_portal give none and pass null. The three fog cards
    /// also have equal counters in separate arrays, so an edit to one has to be copied to the
    /// others by hand.
    /// </summary>
    private static CardType[] EventCardTypes() =>
        [
            MapEvent("night_magic", 766, 1, counters: ["l_shoot_tower", "l_shoot_tower_foil", "assault_tower", "assault_tower_foil", "sniper_tower", "sniper_tower_foil", "flare_magic", "mortar_tower", "mortar_tower_foil", "zap_tower", "zap_tower_foil", "fly_eye_tower", "ghost_tower"]),
            MapEvent("storm_event", 767, 2, large: "lighting_event_large", counters: ["shoot_tower", "shoot_tower_foil", "shiny_crest_tower", "stun_tower", "stun_tower_foil", "air_tower", "air_tower_foil", "engineer_tower", "electric_tower", "regen_stone_tower", "sphere_tower", "queen_tower"]),
            MapEvent("wind_event", 768, 1, large: "storm_event_large", counters: ["flare_tower", "flare_tower_foil", "xray_tower", "detonator_tower", "detonator_tower_foil", "engineer_tower", "ray_tower", "chain_tower", "fly_eye_tower", "fly_eye_tower_foil", "ghost_tower", "regen_stone_tower"]),
            MapEvent("blind_event", 769, 1, large: "haze_event_large", counters: ["assault_tower", "assault_tower_foil", "sniper_tower", "sniper_tower_foil", "xray_tower", "zap_tower", "zap_tower_foil"]),
            MapEvent("tornado_event", 770, 2, large: "tornado_event_large", counters: ["shield_magic", "gold_dust_barrier_magic", "engineer_tower", "vision_magic", "regen_stone_tower"]),
            MapEvent("burrow_portal_enter", 771, 2, large: "burrow_portal_large", counters: ["sanken_tower", "unbreakable_idol_tower", "t_shoot_tower", "t_shoot_tower_foil", "trample_tower", "trample_tower_foil", "chain_tower", "swamp_magic", "thistle_tower"]),
            MapEvent("burrow_portal_exit", 772, 2, large: "burrow_portal_large", counters: ["sanken_tower", "unbreakable_idol_tower", "t_shoot_tower", "t_shoot_tower_foil", "trample_tower", "trample_tower_foil", "chain_tower", "swamp_magic", "thistle_tower"]),
            MapEvent("small_portal", 773, 3, counters: ["lumen_bomb_magic", "t_shoot_tower", "thunderball_magic", "chain_tower", "thistle_tower"]),
            MapEvent("global_fog_with_target_magic", 774, 1, large: "fog_event_large", counters: ["wind_magic", "xray_tower", "flare_magic", "vision_magic", "fly_eye_tower", "fly_eye_tower_foil", "ghost_tower"]),
            MapEvent("global_fog_with_direction_magic", 775, 1, large: "fog_event_large", counters: ["wind_magic", "xray_tower", "flare_magic", "vision_magic", "fly_eye_tower", "fly_eye_tower_foil", "ghost_tower"]),
            MapEvent("global_fog_whole_map_magic", 776, 1, large: "fog_event_large", counters: ["wind_magic", "xray_tower", "flare_magic", "vision_magic", "fly_eye_tower", "fly_eye_tower_foil", "ghost_tower"]),
        ];

    /// <summary>
    /// Passes the id as both of the first two constructor arguments, so a card from here cannot
    /// have two different values there. The object initializer runs after the constructor, so
    /// BaseRarity and Counters replace whatever the constructor set. Leaving out counters assigns
    /// null, and code that reads Counters must allow for that: fast_creep has null, while
    /// base_creep has an array of four ids. The ids are plain strings that are not checked here, so
    /// a misspelled counter still compiles and is stored as written.
    /// </summary>
    private static CreepCardType Creep(string id, uint number, int rarity, string[]? counters = null) =>
        new(id, id, number) { BaseRarity = rarity, Counters = counters };

    /// <summary>
    /// Works like the creep factory but also sets Role, which has no default and stands before the
    /// optional counters, so a boss entry without a role does not compile. The array is stored by
    /// reference and not copied, which gives each card its own counters only because every caller
    /// writes a new collection expression. Passing one array held in a variable to two bosses would
    /// make them share it. For bronnerog_boss_creep, the call with 852, 0 and CardRole.Tank gives
    /// rarity 0 and null counters.
    /// </summary>
    private static BossCardType Boss(string id, uint number, int rarity, CardRole role, string[]? counters = null) =>
        new(id, id, number) { BaseRarity = rarity, Role = role, Counters = counters };

    /// <summary>
    /// Takes no counters and does not assign them, so an anomaly card keeps whatever its own type
    /// starts with, unlike the other four factories, which write the property even when the value
    /// is null. NotUsed is false unless an entry asks for it: speed_anomaly gets false, while
    /// time_anomaly gets rarity 2 and true. The flag is only stored on the card; nothing here
    /// filters by it, so callers of the list receive flagged cards too and have to test NotUsed
    /// themselves.
    /// </summary>
    private static AnomalyCardType Anomaly(string id, uint number, int rarity, bool notUsed = false) =>
        new(id, id, number) { BaseRarity = rarity, NotUsed = notUsed };

    /// <summary>
    /// Has the most options of the five factories, so entries name them. The names matter for small
    /// and large, which are both strings: passed by position in the wrong order, they would compile
    /// and swap the images. An omitted image is assigned as null, as for target_totem, and no name
    /// is derived from the id. That lets cards borrow images, as tower_damage_totem does with
    /// damage_totem_small and damage_totem_large. The flag and the counters are independent, so
    /// invisible_totem is marked notUsed and still has its full list of counters.
    /// </summary>
    private static TotemCardType Totem(string id, uint number, int rarity, string? small = null, string? large = null, bool notUsed = false,
        string[]? counters = null) =>
        new(id, id, number) { BaseRarity = rarity, DefaultSmallImage = small, DefaultLargeImage = large, NotUsed = notUsed, Counters = counters };

    /// <summary>
    /// Sets only the large image, so a map event keeps the small image value its type starts with,
    /// if it has one. The image name is given in full and need not match the id: blind_event uses
    /// haze_event_large, so renaming an id leaves its image untouched. Without the argument the
    /// property becomes null, as for small_portal. There is no notUsed option here, so retiring an
    /// event while keeping its slot would first need that parameter added, as the totem factory has
    /// it.
    /// </summary>
    private static EventCardType MapEvent(string id, uint number, int rarity, string? large = null, string[]? counters = null) =>
        new(id, id, number) { BaseRarity = rarity, DefaultLargeImage = large, Counters = counters };
}
