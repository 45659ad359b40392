namespace Korv;

/// <summary>
/// The design records of the magic spells. Each group of spells builds its records into a work
/// table; the records then enter the entity table in the spell table's order. A card spell's rows
/// start with the cabin row; its components run an upgrade block, a state switcher, then its effect.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>Every spell id in table order.</summary>
    internal static readonly string[] MagicTableOrder =
    [
        "fuse_enchant_magic", "use_enchant_magic", "fog_magic", "fog_magic_random",
        "light_magic", "illuminating_magic", "wind_magic", "flare_magic",
        "flare_magic_foil", "witch_magic", "witch_magic_foil", "clean_magic",
        "curse_magic", "curse_magic_foil", "spoilage_magic", "spoilage_magic_foil",
        "poison_magic", "frost_magic", "storm_magic", "meteor_magic",
        "meteor_magic_foil", "magma_magic", "lightning_magic", "lightning_magic_foil",
        "judgment_magic", "judgment_magic_foil", "target_magic", "firerain_magic",
        "firerain_magic_foil", "craft_magic", "shield_magic", "vision_magic",
        "vision_magic_foil", "deadliness_magic", "legend_deadliness_magic", "legend_deadliness_magic_foil",
        "thunderball_magic", "thunderball_magic_foil", "fireball_magic", "fireball_magic_foil",
        "teleport_magic", "teleport_magic_foil", "lumen_bomb_magic", "lumen_bomb_magic_foil",
        "mine_trap_magic", "lumen_explosion_magic", "lumen_explosion_magic_foil", "tornado_magic",
        "tornado_magic_foil", "timestop_magic", "timestop_magic_foil", "swamp_magic",
        "swamp_magic_foil", "gold_dust_barrier_magic", "gold_dust_barrier_magic_foil", "mythic_deadliness_magic",
    ];

    private static void InitializeMagicEntitySettings()
    {
        var built = new Dictionary<string, EntitySettings>(StringComparer.Ordinal);
        AddStunAndStrikeSpells(built);
        AddSpellRecords(built);
        foreach (string id in MagicTableOrder)
        {
            if (built.Remove(id, out EntitySettings? record))
            {
                AddUnique(_entitySettings, id, record, "the entity table");
            }
        }
        if (built.Count > 0)
        {
            throw new InvalidOperationException("SettingsStorage: the spell table has no place for " + string.Join(", ", built.Keys));
        }
    }

    // ----- the common form of a spell -----

    /// <summary>The first row of a card spell: a better hit chance from the cabin talent.</summary>
    private static CabinModifierSettings MagicCabinRow() =>
        new() { CabinTalentType = CabinTalentType.IncreaseMagicAndTowerChance, ModType = ModifierTypes.ToHitChanceBonus, Value = 1f };

    /// <summary>The ship talent that shortens spell cooldowns.</summary>
    private static TalentModifierSettings MagicCooldownTalentRow() =>
        new() { ShipTalentType = ShipTalentType.MagicCDReduction, ModType = ModifierTypes.UseCooldownDecreasePercent, Value = 1f };

    private static CrewMemberModifierSettings MagicCrewRow(CrewMemberTalentType talent, ModifierTypes type, ModifierGroups group = ModifierGroups.None) =>
        new() { CrewMemberTalentType = talent, ModType = type, Value = 1f, Group = group };

    private static CrewMemberModifierSettings MagicDurationRow() => MagicCrewRow(CrewMemberTalentType.IncreaseMagicDuration, ModifierTypes.DurationPercentBonus);

    private static CrewMemberModifierSettings MagicRangeRow() => MagicCrewRow(CrewMemberTalentType.IncreaseMagicRange, ModifierTypes.RangePercentBonus);

    private static CrewMemberModifierSettings MagicDamageRow() => MagicCrewRow(CrewMemberTalentType.IncreaseMagicDamage, ModifierTypes.DamagePercentBonus);

    /// <summary>The spell's damage: once the owner's <see cref="ModifierTypes.Damage"/>, not to be dodged.</summary>
    private static Damage SpellDamage() => new() { Value = 1f, ModType = ModifierTypes.Damage, DamageType = DamageTypes.NoDodge };

    /// <summary>States with fixed durations in seconds (a negative one never ends).</summary>
    private static StateSwitcherSettings FixedTiming(float spawn, float alive, float dead, float despawn) =>
        new() { SpawnDuration = spawn, AliveDuration = alive, DeadDuration = dead, DespawnDuration = despawn };

    // ----- stun and strike spells -----

    private static void AddStunAndStrikeSpells(Dictionary<string, EntitySettings> table)
    {
        foreach (bool foil in new[] { false, true })
        {
            string id = foil ? "lightning_magic_foil" : "lightning_magic";
            AddUnique(table, id, new EntitySettings
            {
                PrefabName = id,
                Flags = EntityFlags.Magic | EntityFlags.TargetFly | EntityFlags.TargetGround | EntityFlags.HasCard | EntityFlags.ShowEffectLifeTime,
                Groups = EntityGroups.Service | EntityGroups.Ground | EntityGroups.Air | EntityGroups.Single | EntityGroups.Boss | EntityGroups.ControlOrImmune
                    | EntityGroups.MagicOrImmune | EntityGroups.DamageAffectControlImmunes,
                FuseSettings = new FuseSettings { FuseDamageKind = 3 },
                Modifiers =
                [
                    MagicCabinRow(),
                    Stat(ModifierTypes.Range, 225f),
                    Stat(ModifierTypes.Damage, 253f),
                    Stat(ModifierTypes.Damage, -1.7974683f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.Duration, 1f),
                    Stat(ModifierTypes.Duration, 0.01f, ModifierGroups.FuseAdd),
                    Stat(ModifierTypes.UseCooldown, 20f),
                    MagicDurationRow(),
                    MagicRangeRow(),
                    MagicDamageRow(),
                    MagicCooldownTalentRow(),
                    Stat(ModifierTypes.None, 49f),
                    .. RarityLadder(ModifierTypes.DurationPercentBonus, 1, 6.61f, 13.22f, 19.83f, 26.44f, 33.05f, 39.66f),
                    .. foil ? [FoilRow(ModifierTypes.DurationPercentBonus, 20f)] : Array.Empty<ModifierSettings>(),
                ],
                Components = StunSpellComponents(targetsCount: 5),
            }, "the spell table");
        }
    }

    /// <summary>
    /// The stun set: one pulse on the first targets of the stun order (live creeps and totems in range that are neither
    /// magic-immune nor underground) that deals the spell's damage and stuns the creeps for the spell's duration.
    /// </summary>
    private static EntityComponentSettings[] StunSpellComponents(int targetsCount) =>
    [
        new UpgradeComponentSettings { Modifiers = Upgrade(ModifierTypes.DurationPercentBonus, 25f) },
        FixedTiming(0.3f, 5f, 0f, 0f),
        new AuraComponentSettings
        {
            UpdateCondition = UpdateCondition.OnAlive,
            FilterSettings = new EntityFilterSettings
            {
                AnyFlags = EntityFlags.Creep | EntityFlags.Totem,
                States = [EntityStates.Alive],
                Ignore = [ModifierTypes.MagicImmune, ModifierTypes.Underground],
            },
            Cooldown = Get(100f),
            SortSettings = EntitySortChains.Stun,
            TargetsCount = targetsCount,
        },
        new OnTargetHitDamagerSettings { FilterSettings = new EntityFilterSettings { WithHealth = true }, Damage = SpellDamage() },
        new OnTargetHitCasterSettings
        {
            FilterSettings = new EntityFilterSettings
            {
                ContainsFlags = EntityFlags.Creep,
                States = [EntityStates.Alive],
                Ignore = [ModifierTypes.MagicImmune, ModifierTypes.Underground],
            },
            AbilitySettings = new AbilitySettings
            {
                AbilityType = AbilityTypes.Removable | AbilityTypes.Debuff,
                AbilityGroup = "Stun",
                Duration = Get(1f, ModifierTypes.Duration),
                Modifiers = [Stat(ModifierTypes.Stun, 1f)],
                DependentModifiers = [Stat(ModifierTypes.StunResist, 5f)],
                ToHitChance = new ToHitChance { BaseChance = 100f },
            },
        },
    ];
}
