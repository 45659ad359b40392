/*
 * Decides which contexts answer the insets of an entity description before the common keys do,
 * looked up by exact entity id. The table is built and frozen once, during static initialisation,
 * and holds builders rather than finished contexts. GetEntityContext calls BuildEntityContexts,
 * which runs the builder of the id with the current parameters; it then chains the returned
 * contexts in array order and puts EntityContextBase last. A null or unlisted id yields an empty
 * array, so the common keys still apply.
 */
using System.Collections.Frozen;
using static Korv.ModifierTypes;

namespace Korv.UserInterface;

public static partial class Contexts
{
    /// <summary>
    /// Runs anew for each description, because an entity context keeps its parameters and a pending
    /// increase as fields; a shared instance would answer for the wrong card. The array order is
    /// the resolving order: the chain passes the same value and result to each link in turn, and a
    /// link is expected to do nothing once result is true, so the first context to know a key wins.
    /// </summary>
    private delegate Context[] ChainBuilder(ContextKeyResolverParams p);

    /// <summary>
    /// An exception while the rows are added, such as a repeated id, surfaces here as a
    /// TypeInitializationException, and later lookups then fail as well.
    /// </summary>
    private static readonly FrozenDictionary<string, ChainBuilder> _entityChains = BuildEntityChainTable().ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Whether the id has contexts of its own before the common keys (exact match, with case).</summary>
    public static bool HasEntityContexts(string id) => _entityChains.ContainsKey(id);

    // The entity contexts standing before the common keys, by entity id.
    private static Context[] BuildEntityContexts(ContextKeyResolverParams parameters) =>
        parameters.Id is { } id && _entityChains.TryGetValue(id, out ChainBuilder? build) ? build(parameters) : [];

    /// <summary>
    /// Rows are grouped by identical context lists, not by kind of entity. An id may stand in one
    /// row only, so an entity that needs several contexts gets them all in one array, in the order
    /// they should be asked.
    /// </summary>
    private static Dictionary<string, ChainBuilder> BuildEntityChainTable()
    {
        var table = new Dictionary<string, ChainBuilder>(StringComparer.Ordinal);
        // The ids of a row share one delegate, which works because a builder captures nothing and
        // takes everything, the id included, from its parameter.
        void Row(ChainBuilder build, params string[] ids)
        {
            foreach (string id in ids)
            {
                // Add throws on a duplicate id, where the indexer would silently replace the
                // contexts of the earlier row.
                table.Add(id, build);
            }
        }

        // These shorthands fix the settings type to OnTargetHitCasterSettings. A row that reads
        // another component type, such as AnomalyComponentSettings, has to write the constructor
        // out.
        static AbilityDependentMofifierContext<OnTargetHitCasterSettings> Dependent(ContextKeyResolverParams p, ModifierTypes type) => new(p, type);
        static AbilityMofifierContext<OnTargetHitCasterSettings> Own(ContextKeyResolverParams p, ModifierTypes type) => new(p, type);
        // The format is a composite pattern: for 2.37, "{0:0.##}" gives 2.37 and "{0:0.#}" gives
        // 2.4.
        static AbilityDurationContext<OnTargetHitCasterSettings> Duration(ContextKeyResolverParams p, string format) => new(p, format);
        static ToHitChanceContext<OnTargetHitCasterSettings> Chance(ContextKeyResolverParams p) => new(p);
        static TicksContext<OnTargetHitCasterSettings> Ticks(ContextKeyResolverParams p) => new(p);

        Row(p => [Dependent(p, ToHitChanceBonus)], "chance_tower", "chance_tower_foil");
        Row(p => [Dependent(p, FearResist), Chance(p)],
            "chaos_tower", "chaos_tower_foil", "horrifying_tower", "horrifying_tower_foil", "pine_tree_tower", "pine_tree_tower_foil", "shiny_crest_tower");
        Row(p => [Dependent(p, StunResist), Chance(p)],
            "aoe_stun_tower", "aoe_stun_tower_foil", "flare_tower", "flare_zone51_tower", "fly_trample_tower", "fly_trample_tower_foil",
            "mermaid_tower", "mermaid_tower_foil", "mythic_mortar_tower", "mythic_mortar_tower_foil", "mythic_stun_tower", "stun_tower",
            "stun_tower_foil", "weight_tower_foil");
        // The stun contexts plus a duration, with up to two decimals here where the other duration
        // rows pass one.
        Row(p => [Dependent(p, StunResist), Chance(p), Duration(p, "{0:0.##}")], "meteor_magic", "meteor_magic_foil");
        Row(p => [Dependent(p, StunResist), new LightningTowerContext(p), Chance(p)],
            "judgment_magic", "judgment_magic_foil", "lightning_magic", "lightning_magic_foil");
        // Foil ids are listed separately because the lookup strips no suffix. The two can differ:
        // epic_sanken_tower stands here, while epic_sanken_tower_foil has a row of its own with
        // other contexts.
        Row(p => [Dependent(p, MoveSpeedPercentReduction), Chance(p)],
            "epic_sanken_tower", "flame_thorn_tower", "flame_thorn_tower_foil", "frost_tower", "l_frost_tower", "l_frost_tower_foil",
            "mythic_flame_thorn_tower", "mythic_flame_thorn_tower_foil", "spider_nest_tower", "spider_nest_tower_foil", "super_frost_tower",
            "super_frost_tower_foil", "unbreakable_idol_tower", "unbreakable_idol_tower_foil");
        // Same two contexts as the row above in reverse order, so the chance context is asked
        // first.
        Row(p => [Chance(p), Dependent(p, MoveSpeedPercentReduction)], "frost_magic");
        Row(p => [Chance(p), new CurseMagicContext(p), Dependent(p, MoveSpeedPercentReduction)],
            "firerain_magic", "firerain_magic_foil", "magma_magic", "swamp_magic", "swamp_magic_foil", "timestop_magic", "timestop_magic_foil");
        Row(p => [Dependent(p, MoveSpeedPercentReduction), new CleanTowerContext(p)], "snowball_tower", "snowball_tower_foil");
        // The specific context comes first here but second for snowball_tower; keep the order when
        // editing, since it decides who answers a key both know.
        Row(p => [new SnowTowerContext(p), Dependent(p, MoveSpeedPercentReduction)], "snow_tower", "snow_tower_foil");
        Row(p => [Dependent(p, MoveSpeedPercentReduction), new ToHitChanceFromAuraComponent(p)], "storm_magic");
        Row(p => [Dependent(p, UniversalDamageVulnerability), Duration(p, "{0:0.#}"), Chance(p)],
            "curse_tower", "super_curse_tower", "super_curse_tower_foil", "tornado_tower");
        Row(p => [Dependent(p, UniversalDamageVulnerability), Duration(p, "{0:0.#}")],
            "curse_magic", "curse_magic_foil", "spoilage_magic", "spoilage_magic_foil");
        Row(p => [Dependent(p, UniversalDamageVulnerability), new VolcanoTowerContext(p)], "mythic_sanken_tower", "pumpkin_tower", "pumpkin_tower_foil");
        Row(p => [Dependent(p, DamagePercentBonus)],
            "buff_tower", "buff_tower_foil", "deadliness_magic", "legend_deadliness_magic", "legend_deadliness_magic_foil", "mythic_deadliness_magic");
        Row(p => [Dependent(p, UniversalDamageResistance)], "forester_boss_creep", "gold_dust_barrier_magic", "gold_dust_barrier_magic_foil", "shield_magic");
        Row(p => [Dependent(p, MoveSpeedPercentBonus), Duration(p, "{0:0.#}")], "accelerate_totem");
        Row(p => [Own(p, DamagePercentReduction)], "debuff_totem");
        Row(p => [Own(p, UniversalDamageResistance), Duration(p, "{0:0.#}")], "buff_totem");
        // Same stat as accelerate_totem, but through the other context class and without a
        // duration, so the two rows cannot be merged.
        Row(p => [Own(p, MoveSpeedPercentBonus)], "teamster_boss_creep");
        Row(p => [Own(p, AttackPriority), Ticks(p), Duration(p, "{0:0.#}")], "target_magic");
        Row(p => [new AbilityDependentMofifierContext<AnomalyComponentSettings>(p, DamagePercentBonus)], "damage_anomaly", "tower_anomaly");
        Row(p => [new AbilityDependentMofifierContext<AnomalyComponentSettings>(p, FireRatePercentBonus)], "speed_anomaly");
        Row(p => [new AbilityDependentMofifierContext<AnomalyComponentSettings>(p, RangePercentBonus)], "range_anomaly");
        Row(p => [new AbilityMofifierContext<AnomalyComponentSettings>(p, Effectiveness)], "effectiveness_anomaly");
        Row(p => [new AbilityMofifierContext<AnomalyComponentSettings>(p, DurationPercentBonus)], "time_anomaly");
        Row(p => [new AbilityMofifierContext<AnomalyComponentSettings>(p, MaxHPPercentBonus)], "stone_anomaly");
        Row(p => [new AbilityMofifierContext<AnomalyComponentSettings>(p, SellCoef, 100f)], "refund_anomaly");
        Row(p => [new AnomalyHealContext(p)], "heal_anomaly");
        Row(p => [new CreepHealContext(p), Duration(p, "{0:0.#}")], "heal_totem");
        Row(p => [new CreepHealContext(p)], "mage_creep");
        // Reads OnHitCasterSettings, so the Duration shorthand, bound to
        // OnTargetHitCasterSettings, does not fit.
        Row(p => [new AbilityDurationContext<OnHitCasterSettings>(p, "{0:0.#}")], "stealth_creep", "stealth_zone51_creep");
        Row(p => [Duration(p, "{0:0.#}")], "flare_magic", "flare_magic_foil", "order_tower", "order_tower_foil", "witch_magic", "witch_magic_foil");
        Row(p => [Ticks(p)],
            "air_poison_tower", "cone_tower", "dragon_tower", "fly_bat_tower", "fly_bat_tower_foil", "l_poison_tower", "mythic_ufo_tower",
            "radiation_tower", "radiation_tower_foil", "trample_tower_foil", "ufo_tower", "ufo_tower_foil", "volcano_tower", "volcano_tower_foil");
        Row(p => [Ticks(p), new PoisenTowerContext(p)], "poison_tower");
        Row(p => [new ToHitChanceFromAuraComponent(p), Duration(p, "{0:0.#}")], "poison_magic");
        Row(p => [new EpicSankenTowerContext(p), Ticks(p)], "epic_sanken_tower_foil");
        Row(p => [new BansheeTowerContext<OnTargetHitCasterSettings>(p)], "banshee_tower", "banshee_tower_foil");
        // The number and text arguments go with the stat: 1f and "%" here, 100f and an empty text
        // for SellCoef in the next row.
        Row(p => [new ModifierWithMultiplierContext(p, UniversalDamageResistance, 1f, "%")], "bronnerog_boss_creep", "large_creep", "robot_creep", "witcher_creep");
        Row(p => [new ModifierWithMultiplierContext(p, SellCoef, 100f, string.Empty)], "tooth_tower", "tooth_tower_foil");
        Row(p => [new AimTowerContext(p)], "aim_tower", "aim_tower_foil");
        Row(p => [new BurstFireTowerContext(p)], "burst_fire_tower", "burst_fire_tower_foil", "ghost_tower", "ghost_tower_foil");
        Row(p => [new CleanTowerContext(p)], "clean_magic", "clean_tower");
        Row(p => [new DetonatorTowerContext(p)], "detonator_tower", "detonator_tower_foil");
        Row(p => [new EngineerTowerContext(p)], "engineer_tower", "engineer_tower_foil", "engineer_zone51_tower", "regen_stone_tower", "regen_stone_tower_foil");
        Row(p => [new IceTowerContext(p)], "ice_tower", "ice_tower_foil");
        Row(p => [new MachinegunTowerContext(p)], "machinegun_tower", "machinegun_tower_foil");
        // IsCrewContext excludes use_enchant_crew despite its ending, so no crew resolver precedes
        // this context for that id.
        Row(p => [new MagicEyeContext(p)], "use_enchant_crew", "use_enchant_magic", "use_enchant_tower");
        Row(p => [new RayTowerContext(p)], "ray_tower", "ray_tower_foil");
        Row(p => [new TeleportTowerContext(p)], "teleport_magic", "teleport_magic_foil", "teleport_tower", "teleport_tower_foil");
        Row(p => [new TornadoMagicContext(p)], "tornado_magic", "tornado_magic_foil");
        Row(p => [new TotemShotTowerContext(p)], "t_shoot_tower");
        Row(p => [new WitcherTowerContext(p)], "witcher_tower", "witcher_tower_foil");
        Row(p => [new ZapTowerContext(p)], "bossgun_tower", "queen_tower", "queen_tower_foil", "rocket_tower", "rocket_tower_foil", "thistle_tower", "zap_tower", "zap_tower_foil");
        return table;
    }
}
