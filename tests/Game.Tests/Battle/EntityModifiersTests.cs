/*
 * Checks that an `EntityModifiers` set keeps its computed stats, flags and change notices in step
 * with the modifiers added to it and removed from it. Most tests build a set with `Stats()` and
 * `With(...)`, read a stat so that its value is cached, change a modifier, and then compare the
 * next read with a number worked out by hand or with a freshly built set. The dependency table
 * drives the invalidation tests, while `Visible` and `Main` are the expected answers for the
 * visual event and for the main-only comparison. Each test builds its own sets, so no test relies
 * on the order in which they run.
 */
using Korv;
using static Korv.ModifierTypes;
using static Game.Tests.Battle.StatTestUtil;

namespace Game.Tests.Battle;

public class EntityModifiersTests
{
    // What a change of each type invalidates: the type itself and, transitively, its dependants.
    // Types not listed invalidate only themselves.
    public static TheoryData<ModifierTypes, ModifierTypes[]> Dependants => new()
    {
        { ModifierTypes.Damage, [ModifierTypes.Damage, DPS] },
        { FireRate, [FireRate, DPS] },
        { Stun, [Stun, DodgeChance] },
        { TrueVision, [TrueVision, ModifierTypes.Range, ModifierTypes.Damage, DPS] },
        { MoveSpeedPercentBonus, [MoveSpeedPercentBonus, MoveSpeed] },
        { AntiStealth, [AntiStealth, Stealth] },
        { AntiSlow, [AntiSlow, MoveSpeed, Frozen, Slowed] },
        { FireRatePercentBonus, [FireRatePercentBonus, FireRate, DPS] },
        { DamagePercentBonus, [DamagePercentBonus, ModifierTypes.Damage, DPS] },
        { RangePercentBonus, [RangePercentBonus, ModifierTypes.Range] },
        { MoveSpeedPercentReduction, [MoveSpeedPercentReduction, MoveSpeed] },
        { AntiFog, [AntiFog, InFog] },
        { AntiStun, [AntiStun, Stun, DodgeChance] },
        { FireRatePercentReduction, [FireRatePercentReduction, FireRate, DPS] },
        { AntiMisfire, [AntiMisfire, FireRate, DPS, Misfired] },
        { Misfired, [Misfired, FireRate, DPS] },
        { ToHitChanceBonus, [ToHitChanceBonus, PenetrationChance] },
        { DamagePercentReduction, [DamagePercentReduction, ModifierTypes.Damage, DPS] },
        { DurationPercentBonus, [DurationPercentBonus, Duration] },
        { Effectiveness, [Effectiveness, TotemDamagePercentBonus, LumenCarrierDamagePercentBonus] },
        { MaxHPPercentBonus, [MaxHPPercentBonus, MaxHP] },
        { RangeReduction, [RangeReduction, ModifierTypes.Range] },
        { CriticalChance, [CriticalChance, DPS] },
        // Every stat whose rule reads the fuse level: the fuse curves, the grouped rules and the percent bonuses.
        { FuseLevel, [FuseLevel, ModifierTypes.Damage, DPS, MaxHP, Effectiveness, TotemDamagePercentBonus, LumenCarrierDamagePercentBonus,
            LurkRangeReduction, FireRate, Cooldown, Duration, ModifierTypes.Range, DodgeChance, MaxHpCoef, MoveSpeedPercentBonus, MoveSpeed,
            FireRatePercentBonus, DamagePercentBonus, RangePercentBonus, UniversalDamageVulnerability, ToHitChanceBonus, PenetrationChance,
            DurationPercentBonus, MaxHPPercentBonus, LiveTimeBonusPercent, LiveTime] },
        { MoveSpeedCoef, [MoveSpeedCoef, MoveSpeed] },
        { UseCooldownDecreasePercent, [UseCooldownDecreasePercent, UseCooldown] },
        { LiveTimeBonusPercent, [LiveTimeBonusPercent, LiveTime] },
        { MaxHPPercentReduction, [MaxHPPercentReduction, MaxHP] },
        { MaxHpCoef, [MaxHpCoef, MaxHP] },
        { UsePricePercentReduction, [UsePricePercentReduction, UsePrice] },
    };

    /// <summary>
    /// The types whose own change must raise `VisualModifierChanged`. The test that reads this
    /// checks each enum value in both directions, so a type missing here fails just as a surplus
    /// one does.
    /// </summary>
    private static readonly HashSet<ModifierTypes> Visible =
    [
        TrueVision, Poisoned, Accelerated, Slowed, Burn, Stealth, Defended, Frozen, Underground, InFog, AntiFog, Cursed,
        PriorityTarget, InNight, Deadliness, Misfired, Buffed, Radiation, BuffImmune, Silence, Fear, Recover, OnGround,
        Buffed2, Bleed, Lulling,
    ];

    /// <summary>
    /// The types that `GetModifiersDifference` must still report with `onlyMain: true`. DPS is
    /// listed, but the loop over this set skips it, so its place among the main stats is checked by
    /// the difference test with exact numbers instead.
    /// </summary>
    private static readonly HashSet<ModifierTypes> Main =
    [
        ModifierTypes.Damage, ModifierTypes.Range, MaxHP, MoveSpeed, FireRate, DPS, ToHitChanceBonus, Duration, Effectiveness,
        FuseLevel, UseCooldown, MaxUpgradeLevel, UsePrice, PenetrationChance, UsePricePercentReduction,
    ];

    /// <summary>
    /// Returns what a single add invalidates. `ChangingSet` must be assigned before the add,
    /// because the set is filled while the change is being processed, and a new `Stats()` for each
    /// call keeps earlier changes out of the result.
    /// </summary>
    private static HashSet<ModifierTypes> InvalidatedBy(ModifierTypes type)
    {
        EntityModifiers stats = Stats();
        stats.ChangingSet = [];
        stats.Add(type, 1, ModifierGroups.None);
        return stats.ChangingSet;
    }

    [Theory]
    [MemberData(nameof(Dependants))]
    public void A_change_invalidates_exactly_the_stats_its_dependency_lists_lead_to(ModifierTypes type, ModifierTypes[] expected)
    {
        // Compared as sets, so here the order within a table row does not matter.
        Assert.Equal(expected.ToHashSet(), InvalidatedBy(type));
        // Here order does matter: each row must list the types in the sequence the dependency walk
        // yields them, starting with the changed type. `Distinct` allows for a type reached by
        // more than one path, such as FireRate from AntiMisfire, which leads there directly and
        // through Misfired.
        Assert.Equal(expected, ModifiersData.GetAffectedModifierTypes(type).Distinct());
    }

    [Fact]
    public void Types_without_dependants_invalidate_only_themselves()
    {
        // Takes the complement of the table, so an enum value without a row is held to affecting
        // nothing but itself. A new dependency therefore needs a row, or this test fails.
        var withDependants = Dependants.Select(row => (ModifierTypes)row[0]).ToHashSet();
        foreach (ModifierTypes type in Enum.GetValues<ModifierTypes>().Where(t => !withDependants.Contains(t)))
        {
            // The changing set only records stats that have a rule.
            HashSet<ModifierTypes> expected = ModifiersData.Get(type) is null ? [] : [type];
            Assert.Equal(expected, InvalidatedBy(type));
        }
    }

    [Fact]
    public void Cached_values_are_recomputed_only_after_an_add_or_remove()
    {
        EntityModifiers stats = Stats().With(FireRate, 2);
        // This read is part of the setup: it caches a DPS of 0, so the 20 below (10 × 2) can only
        // appear if the add invalidated the cached value.
        Assert.Equal(0f, stats.DPS);
        Modifier damage = stats.Add(ModifierTypes.Damage, 10, ModifierGroups.None);
        Assert.Equal(20f, stats.DPS, 4);

        // Changing a modifier's value in place does not refresh the cache...
        damage.Value = 50;
        Assert.Equal(20f, stats.DPS, 4);
        // ...the next add or remove of that type (or one leading to it) does.
        stats.Add(FuseLevel, 1, ModifierGroups.None);
        // FuseLevel leads to both Damage and DPS in the table, so this add drops both cached
        // values. A level of 1 adds no growth, which leaves 50 × 2 = 100.
        Assert.Equal(100f, stats.DPS, 4);

        Assert.True(stats.Remove(damage));
        Assert.Equal(0f, stats.DPS);
    }

    [Fact]
    public void A_price_read_before_its_reduction_is_refreshed()
    {
        EntityModifiers stats = Stats().With(UsePrice, 10);
        // Reading first caches the full price. Without this line the test would pass even if the
        // reduction failed to invalidate UsePrice.
        Assert.Equal(10, stats.UsePrice);
        stats.Add(UsePricePercentReduction, 25, ModifierGroups.None);
        // 10 less 25 percent is 7.5, and the price reads as 8, so the fraction is not simply cut
        // off.
        Assert.Equal(8, stats.UsePrice);
    }

    /// <summary>
    /// A modifier instance may belong to several sets at once. The 50 percent aura gives 10 × 1.5 =
    /// 15 in one and 20 × 1.5 = 30 in the other, and removing it from the first must leave the
    /// second untouched.
    /// </summary>
    [Fact]
    public void One_shared_modifier_reaches_every_set_that_holds_it()
    {
        var aura = new Modifier(DamagePercentBonus, 50, ModifierGroups.AnomalySum);
        EntityModifiers a = Stats().With(ModifierTypes.Damage, 10);
        EntityModifiers b = Stats().With(ModifierTypes.Damage, 20);
        a.Add(aura);
        b.Add(aura);
        Assert.Equal(15f, a.Damage, 4);
        Assert.Equal(30f, b.Damage, 4);
        a.Remove(aura);
        Assert.Equal(10f, a.Damage, 4);
        Assert.Equal(30f, b.Damage, 4);
    }

    [Fact]
    public void Visible_stats_raise_the_visual_event_dependants_first()
    {
        foreach (ModifierTypes type in Enum.GetValues<ModifierTypes>())
        {
            EntityModifiers stats = Stats();
            var raised = new List<ModifierTypes>();
            stats.VisualModifierChanged += raised.Add;
            stats.Add(type, 1, ModifierGroups.None);
            // Tests membership, not the whole list, because one add can also raise the event for
            // visible dependants of the type.
            Assert.Equal(Visible.Contains(type), raised.Contains(type));
        }

        EntityModifiers s = Stats();
        var events = new List<ModifierTypes>();
        s.VisualModifierChanged += events.Add;
        s.Add(AntiSlow, 1, ModifierGroups.None);
        // AntiSlow and MoveSpeed change too but are not visible, so only the two visible
        // dependants are reported.
        Assert.Equal([Frozen, Slowed], events);

        events.Clear();
        s.Add(AntiFog, 1, ModifierGroups.None);
        // When the changed type is visible itself, it comes last. This is the reverse of its table
        // row, which starts with AntiFog, so listeners hear of InFog before its cause.
        Assert.Equal([InFog, AntiFog], events);
    }

    [Fact]
    public void Main_stats_are_the_ones_compared_for_main_differences()
    {
        // Types without a rule are left out, because the assertions below expect each tested type
        // to show up in the full comparison.
        foreach (ModifierTypes type in Enum.GetValues<ModifierTypes>().Where(t => ModifiersData.Get(t) is not null))
        {
            // DPS reads no DPS modifiers; it is compared through its inputs below.
            if (type == DPS)
            {
                continue;
            }
            // Comparing a set that holds only this type with an empty one makes the type itself
            // differ. Its dependants may differ as well, hence the `Contains` checks.
            EntityModifiers a = Stats().With(type, 5);
            var all = a.GetModifiersDifference(Stats(), onlyMain: false).Select(d => d.Type).ToHashSet();
            var main = a.GetModifiersDifference(Stats(), onlyMain: true).Select(d => d.Type).ToHashSet();
            Assert.Contains(type, all);
            Assert.Equal(Main.Contains(type), main.Contains(type));
        }
    }

    [Fact]
    public void Differences_list_changed_stats_in_type_order()
    {
        EntityModifiers a = Stats().With(FireRate, 2);
        EntityModifiers b = Stats().With(FireRate, 2);
        Assert.Empty(a.GetModifiersDifference(b, true));
        a.Add(ModifierTypes.Damage, 5, ModifierGroups.None);
        // Each entry holds the type, the value in the set the method is called on, and the value
        // in the argument. Adding 5 damage at a fire rate of 2 also moves DPS from 0 to 10, so a
        // derived stat is reported next to its input.
        Assert.Equal([(ModifierTypes.Damage, 5f, 0f), (DPS, 10f, 0f)], a.GetModifiersDifference(b, true));

        EntityModifiers c = Stats().With(ModifierTypes.Damage, 5);
        // Without a fire rate the added damage leaves DPS equal on both sides, and equal stats are
        // omitted.
        Assert.Equal([(ModifierTypes.Damage, 5f, 0f)], c.GetModifiersDifference(Stats(), true));
    }

    /// <summary>
    /// Not all defaults are zero: the fuse level starts at 1 and the effectiveness coefficient at
    /// 1. The fuse-add growth tested further down counts from that first level, so changing the
    /// default would shift those results too.
    /// </summary>
    [Fact]
    public void Fresh_set_defaults()
    {
        EntityModifiers stats = Stats(EntityFlags.Creep | EntityFlags.Fly);
        Assert.Equal(0f, stats.MaxHP);
        Assert.Equal(0.25f, stats.SellCoef);
        Assert.Equal(1, stats.FuseLevel);
        Assert.Equal(1f, stats.EffectivenessCoef);
        Assert.Equal(EntityFlags.Creep | EntityFlags.Fly, stats.Flags);
        Assert.Same(FuseSettings.Default, stats.FuseSettings);
        Assert.Equal(0f, stats.GetValue(StunResist));
    }

    /// <summary>
    /// The `StunResist` and `TeleportResist` properties are counters kept apart from the modifiers,
    /// so they outlive the modifier that raised them. Removing by type also returns true after the
    /// modifier itself has gone, and there the two differ: the stun counter stays, the teleport
    /// counter drops to 0.
    /// </summary>
    [Fact]
    public void Resistance_counters_are_kept_on_removal()
    {
        EntityModifiers stats = Stats();
        Modifier stun = stats.Add(StunResist, 20.9f, ModifierGroups.None);
        Modifier teleport = stats.Add(TeleportResist, 3, ModifierGroups.None);
        Assert.True(stats.Remove(stun));
        // The counter is a whole number: 20.9 is cut to 20, not rounded to 21.
        Assert.Equal(20, stats.StunResist);
        Assert.True(stats.Remove(StunResist));
        Assert.Equal(20, stats.StunResist);
        // `GetValue` works from the modifiers still held, so it gives 0 while the counter reads
        // 20.
        Assert.Equal(0f, stats.GetValue(StunResist));

        Assert.True(stats.Remove(teleport));
        Assert.Equal(3, stats.TeleportResist);
        Assert.True(stats.Remove(TeleportResist));
        Assert.Equal(0, stats.TeleportResist);
        Assert.False(stats.Remove(TeleportResist));
    }

    /// <summary>
    /// Two modifiers with equal type and value still count as two, since they are separate
    /// instances.
    /// </summary>
    [Fact]
    public void Type_set_keeps_a_type_while_one_modifier_of_it_remains()
    {
        EntityModifiers stats = Stats();
        Modifier first = stats.Add(Stun, 1, ModifierGroups.None);
        Modifier second = stats.Add(Stun, 1, ModifierGroups.None);
        Assert.Contains(Stun, stats.ModifierTypesSet);
        Assert.True(stats.Remove(first));
        Assert.True(stats.Stun);
        Assert.Contains(Stun, stats.ModifierTypesSet);
        // A second removal of the same instance must return false and must not count against the
        // type, or Stun would leave the set while `second` is still held.
        Assert.False(stats.Remove(first));
        Assert.Contains(Stun, stats.ModifierTypesSet);
        Assert.True(stats.Remove(second));
        Assert.DoesNotContain(Stun, stats.ModifierTypesSet);
    }

    [Fact]
    public void Every_change_leaves_every_stat_as_a_fresh_stat_set_would_compute_it()
    {
        // A set holding modifiers of every type in three groups, on fuse curves that all depend on the level: after any
        // read, adding one more modifier of any type must leave no stat stale.
        var fuse = new FuseSettings { FuseMaxHpKind = 1, FuseDamageKind = 1, FuseEffectivenessKind = 3 };
        ModifierTypes[] all = Enum.GetValues<ModifierTypes>();
        // Builds the reference state. The extra modifier goes in last, just as it does in the set
        // that has already been read, so both sum in the same order and can be compared exactly,
        // without a tolerance.
        EntityModifiers Build(ModifierTypes? extra)
        {
            EntityModifiers stats = Stats(EntityFlags.Tower, fuse);
            foreach (ModifierTypes type in all)
            {
                stats.Add(type, type == FuseLevel ? 2 : 20, ModifierGroups.None);
                stats.Add(type, 3, ModifierGroups.FuseAdd);
                stats.Add(type, 5, ModifierGroups.UpgradeSum);
            }
            if (extra is { } type2)
            {
                stats.Add(type2, type2 == FuseLevel ? 6 : 7, ModifierGroups.None);
            }
            return stats;
        }

        var stale = new List<string>();
        foreach (ModifierTypes changed in all)
        {
            EntityModifiers stats = Build(null);
            foreach (ModifierTypes type in all)
            {
                // The result is discarded on purpose: the read caches each stat, so that a missed
                // invalidation shows up as a stale value.
                stats.GetValue(type);
            }
            // The value must match the one `Build` uses for its extra modifier. Otherwise the two
            // sets would differ for a reason other than staleness.
            stats.Add(changed, changed == FuseLevel ? 6 : 7, ModifierGroups.None);
            EntityModifiers fresh = Build(changed);
            // Collects each stale pair as "changed -> stat" before asserting, so one failing run
            // shows the missing dependencies together.
            stale.AddRange(all.Where(type => stats.GetValue(type) != fresh.GetValue(type)).Select(type => $"{changed} -> {type}"));
        }
        Assert.Empty(stale);
    }

    [Fact]
    public void A_fuse_level_added_after_a_read_scales_damage_and_hit_points_as_a_fresh_set_does()
    {
        // The bonus rows and the hit-point coefficient carry a fuse-add part that grows with the level.
        EntityModifiers stats = Stats().With(ModifierTypes.Damage, 10).With(DamagePercentBonus, 10, ModifierGroups.FuseAdd)
            .With(MaxHP, 100).With(MaxHpCoef, 0.5f, ModifierGroups.FuseAdd);
        // At level 1 the fuse-add parts contribute nothing, so the plain 10 and 100 are read, and
        // cached, before the level rises.
        Assert.Equal((10f, 100f), (stats.Damage, stats.MaxHP));
        stats.Add(FuseLevel, 3, ModifierGroups.None);
        // Damage: 10 × (1 + 10 × 2 / 100); hit points: 100 × (1 + 0.5 × 2).
        Assert.Equal(12f, stats.Damage, 4);
        Assert.Equal(200f, stats.MaxHP, 4);
    }

    /// <summary>
    /// Holding is by instance, so the second add neither counts nor stacks: the chance stays at 30,
    /// not 60.
    /// </summary>
    [Fact]
    public void Adding_the_same_modifier_twice_keeps_it_once()
    {
        var mod = new Modifier(CriticalChance, 30, ModifierGroups.None);
        EntityModifiers stats = Stats();
        stats.Add(mod);
        stats.Add(mod);
        Assert.Equal(1, stats.Count);
        Assert.Equal(30f, stats.CriticalChance);
    }

    /// <summary>
    /// Each row gives the entity's own layer, the stat added and the layer that results. OnGround
    /// and InAir replace the layer, while Underground takes away Fly but leaves Ground. Creep is
    /// mixed in to show that flags unrelated to the layer pass through, and removing the stat must
    /// bring the own layer back.
    /// </summary>
    [Theory]
    [InlineData(EntityFlags.Fly, OnGround, EntityFlags.Ground)]
    [InlineData(EntityFlags.Ground, InAir, EntityFlags.Fly)]
    [InlineData(EntityFlags.Fly, Underground, EntityFlags.None)]
    [InlineData(EntityFlags.Ground, Underground, EntityFlags.Ground)]
    [InlineData(EntityFlags.Fly | EntityFlags.Ground, InAir, EntityFlags.Fly)]
    public void Layer_flags_derive_from_stats_and_come_back(EntityFlags own, ModifierTypes stat, EntityFlags derived)
    {
        EntityModifiers stats = Stats(own | EntityFlags.Creep);
        Assert.Equal(own | EntityFlags.Creep, stats.Flags);
        Modifier mod = stats.Add(stat, 1, ModifierGroups.None);
        Assert.Equal(derived | EntityFlags.Creep, stats.Flags);
        stats.Remove(mod);
        Assert.Equal(own | EntityFlags.Creep, stats.Flags);
    }

    [Fact]
    public void Underground_wins_over_in_air_and_on_ground()
    {
        EntityModifiers stats = Stats(EntityFlags.Fly).With(OnGround, 1).With(InAir, 1);
        // OnGround alone would turn Fly into Ground, so this result shows that InAir wins when
        // both are present.
        Assert.Equal(EntityFlags.Fly, stats.Flags);
        stats.Add(Underground, 1, ModifierGroups.None);
        Assert.Equal(EntityFlags.None, stats.Flags);
        stats.AddBaseFlags(EntityFlags.Tower);
        // Base flags added later show up at once, while the Fly layer stays hidden for as long as
        // Underground is held.
        Assert.Equal(EntityFlags.Tower, stats.Flags);
    }

    [Fact]
    public void Clone_shares_modifiers_and_takes_the_derived_flags_as_its_own()
    {
        EntityModifiers source = Stats(EntityFlags.Ground).With(ModifierTypes.Damage, 10);
        Modifier inAir = source.Add(InAir, 1, ModifierGroups.None);
        Assert.Equal(10f, source.Damage);
        // Assigned only so that the null check on the clone means something: recording must not
        // carry over to the copy.
        source.ChangingSet = [];

        EntityModifiers clone = source.Clone();
        Assert.Equal(EntityFlags.Fly, clone.Flags);
        Assert.Equal(source.ModifierTypesSet, clone.ModifierTypesSet);
        Assert.NotSame(source.ModifierTypesSet, clone.ModifierTypesSet);
        Assert.Null(clone.ChangingSet);
        Assert.True(clone.Containes(inAir));
        Assert.True(clone.Remove(inAir));
        // The clone took the derived Fly as its base, so removing InAir no longer brings Ground
        // back, as it would in the source.
        Assert.Equal(EntityFlags.Fly, clone.Flags);
        Assert.Equal(EntityFlags.Fly, source.Flags);

        clone.Add(DamagePercentBonus, 100, ModifierGroups.None);
        // 10 × (1 + 100 / 100) = 20 in the clone, while the source keeps its 10 because later adds
        // are not shared.
        Assert.Equal(20f, clone.Damage, 4);
        Assert.Equal(10f, source.Damage, 4);
    }

    /// <summary>
    /// A negative NotResurrected counts just as a positive one does. Underground causes fast death
    /// without preventing resurrection, so the two properties cannot be derived from each other.
    /// </summary>
    [Theory]
    [InlineData(NotResurrected, 1f, true, false)]
    [InlineData(NotResurrected, -1f, true, false)]
    [InlineData(Underground, 1f, true, true)]
    [InlineData(Poisoned, 1f, false, true)]
    public void Fast_death_and_resurrection(ModifierTypes type, float value, bool fastDead, bool resurrectable)
    {
        EntityModifiers stats = Stats().With(type, value);
        Assert.Equal(fastDead, stats.FastDead);
        Assert.Equal(resurrectable, stats.Resurrectable);
        // Only the Poisoned row starts out false, so it is the one that proves the setter can
        // force the state.
        stats.FastDead = true;
        Assert.True(stats.FastDead);
    }

    [Fact]
    public void Universal_rune_type_and_action_states()
    {
        EntityModifiers stats = Stats().With(None, 1.9f).With(None, 0.5f);
        Assert.Equal(ModifierTypes.Damage, stats.UnivarsalModifier);
        Assert.True(Stats().With(CanMove, 1).Moving);
        Assert.False(Stats().With(CanMove, 1).With(Stun, 1).Moving);
        Assert.False(Stats().With(Fear, 1).CanDo);
        // Negative Fear and Stun do not block actions, unlike NotResurrected above, where a value
        // of -1 still takes effect.
        Assert.True(Stats().With(Fear, -1).With(Stun, -1).CanDo);
    }
}
