/*
 * Checks the rule that turns an entity's modifiers of one stat into one value. Two tables split
 * the stats: Families names the reduction a type shares with others, and OwnRules lists the types
 * with formulas of their own. A test over the whole enum keeps the two complete and disjoint.
 * Family rows feed theories that run the same probe set through GetValue, while the later theories
 * build a small modifier set by hand and compare the stat with a number worked out in advance.
 * Each test makes its own stats through StatTestUtil, so the only state they share is the
 * read-only tables.
 */
using Korv;
using static Korv.ModifierTypes;
using static Game.Tests.Battle.StatTestUtil;

namespace Game.Tests.Battle;

/// <summary>The stat rules, checked per rule family over every type, then the rules of their own.</summary>
public class ModifierRuleTableTests
{
    // One modifier set that tells every plain and grouped reduction apart:
    // max 7, sum 19, grouped max 10, grouped sum 15, grouped product 50, product 420, bonus 15.5, reduction 14.5.
    private static EntityModifiers Probe(ModifierTypes type) => Stats()
        .With(type, 3, ModifierGroups.UpgradeSum)
        .With(type, 7, ModifierGroups.UpgradeSum)
        .With(type, 5, ModifierGroups.AbilityMax)
        .With(type, 4, ModifierGroups.AbilityMax);

    /// <summary>
    /// Each member stands for one expected result of Probe in Family_rules, where NoRule also means
    /// that ModifiersData.Get returns null. A new member needs an arm in that switch, otherwise it
    /// falls to the default and expects 0.
    /// </summary>
    public enum Family { Max, Sum, GroupedMax, GroupedSum, Bonus, Reduction, Veto, Countered, NoRule }

    /// <summary>
    /// The indexer form of the initializer lets a repeated key overwrite the earlier one silently,
    /// so a type listed under two families would be tested only as the last. The count of types
    /// does not reveal that.
    /// </summary>
    private static readonly Dictionary<ModifierTypes, Family> Families = new()
    {
        [None] = Family.Max, [TrueVision] = Family.Max, [Poisoned] = Family.Max, [Accelerated] = Family.Max, [Burn] = Family.Max,
        [AntiStealth] = Family.Max, [LumenReward] = Family.Max, [NotResurrected] = Family.Max, [Defended] = Family.Max,
        [Active] = Family.Max, [AntiFog] = Family.Max, [Cursed] = Family.Max, [PriorityTarget] = Family.Max, [InNight] = Family.Max,
        [Deadliness] = Family.Max, [AntiMisfire] = Family.Max, [TornadoAffected] = Family.Max, [MaxPlayerDamage] = Family.Max,
        [Buffed] = Family.Max, [RangeReduction] = Family.Max, [LumenCarrier] = Family.Max, [Radiation] = Family.Max,
        [BuffImmune] = Family.Max, [Silence] = Family.Max, [Fear] = Family.Max, [Immortal] = Family.Max, [Recover] = Family.Max,
        [BlockRange] = Family.Max, [LumenAttracted] = Family.Max, [MissChance] = Family.Max, [InAir] = Family.Max,
        [OnGround] = Family.Max, [Buffed2] = Family.Max, [Bleed] = Family.Max, [Lulling] = Family.Max,

        [PlayerDamage] = Family.Sum, [AttackPriority] = Family.Sum, [CriticalChance] = Family.Sum,
        [AttackPriorityEvent] = Family.Sum, [FireDamageResistance] = Family.Sum, [ColdDamageResistance] = Family.Sum,

        [Cooldown] = Family.GroupedMax, [LurkRangeReduction] = Family.GroupedMax,
        [DodgeChance] = Family.GroupedSum,

        [MoveSpeedPercentBonus] = Family.Bonus, [FireRatePercentBonus] = Family.Bonus, [DamagePercentBonus] = Family.Bonus,
        [RangePercentBonus] = Family.Bonus, [UniversalDamageVulnerability] = Family.Bonus, [ToHitChanceBonus] = Family.Bonus,
        [DurationPercentBonus] = Family.Bonus, [MaxHPPercentBonus] = Family.Bonus, [LiveTimeBonusPercent] = Family.Bonus,

        [UniversalDamageResistance] = Family.Reduction, [MoveSpeedPercentReduction] = Family.Reduction,
        [FireRatePercentReduction] = Family.Reduction, [DamagePercentReduction] = Family.Reduction,
        [UseCooldownDecreasePercent] = Family.Reduction, [MaxHPPercentReduction] = Family.Reduction,
        [UsePricePercentReduction] = Family.Reduction,

        [AntiSlow] = Family.Veto, [Underground] = Family.Veto, [AntiStun] = Family.Veto, [LockAura] = Family.Veto,
        [MagicImmune] = Family.Veto,

        [Stun] = Family.Countered, [Slowed] = Family.Countered, [Stealth] = Family.Countered, [Frozen] = Family.Countered,
        [InFog] = Family.Countered, [Misfired] = Family.Countered,

        [Unused4] = Family.NoRule, [Unused5] = Family.NoRule, [StunResist] = Family.NoRule, [FearResist] = Family.NoRule,
        [TeleportResist] = Family.NoRule,
    };

    // Types whose rules are checked one by one below.
    private static readonly ModifierTypes[] OwnRules =
    [
        ModifierTypes.Damage, ModifierTypes.Range, MaxHP, MoveSpeed, FireRate, CanMove, LiveTime, DPS, TotemDamagePercentBonus,
        Duration, Effectiveness, LumenCarrierDamagePercentBonus, FuseLevel, SellCoef, UseCooldown, MoveSpeedCoef,
        MaxUpgradeLevel, UsePrice, PenetrationChance, MaxHpCoef,
    ];

    /// <summary>
    /// AntiSlow serves two stats, Slowed and Frozen. The counters come from different families
    /// themselves: AntiStun and AntiSlow can be vetoed by a negative modifier, while AntiStealth,
    /// AntiFog and AntiMisfire take the plain maximum.
    /// </summary>
    private static readonly Dictionary<ModifierTypes, ModifierTypes> Counters = new()
    {
        [Stun] = AntiStun, [Slowed] = AntiSlow, [Stealth] = AntiStealth, [Frozen] = AntiSlow, [InFog] = AntiFog, [Misfired] = AntiMisfire,
    };

    /// <summary>
    /// A type missing here is expected to have no ceiling at all, so a ceiling added to the rules
    /// must be added here too. The 900 for slowing is no slip: speed is divided by 1 + reduction /
    /// 100, so 900 leaves a tenth of it.
    /// </summary>
    private static readonly Dictionary<ModifierTypes, float> Ceilings = new()
    {
        [UniversalDamageResistance] = 90, [MoveSpeedPercentReduction] = 900, [FireRatePercentReduction] = 90,
        [DamagePercentReduction] = 90, [CriticalChance] = 100, [DodgeChance] = 90, [MissChance] = 90,
        [MaxHPPercentReduction] = 90, [FireDamageResistance] = 90, [ColdDamageResistance] = 90,
    };

    /// <summary>
    /// xUnit reads this through MemberData, which needs a public static member. Each table entry
    /// becomes a test case of its own, so a failure names the type.
    /// </summary>
    public static TheoryData<ModifierTypes, Family> FamilyRows()
    {
        var data = new TheoryData<ModifierTypes, Family>();
        foreach (var (type, family) in Families)
        {
            data.Add(type, family);
        }
        return data;
    }

    /// <summary>
    /// Guards the completeness of the tables: 76 family entries and 20 own rules make up the 96
    /// types. Adding a type means raising both counts and placing it in exactly one table.
    /// </summary>
    [Fact]
    public void Every_type_is_covered_by_a_family_or_its_own_rule()
    {
        ModifierTypes[] all = Enum.GetValues<ModifierTypes>();
        Assert.Equal(96, all.Length);
        Assert.Equal(96, ModifiersData.ModifiersCount);
        ModifierTypes[] uncovered = all.Where(t => !Families.ContainsKey(t) && !OwnRules.Contains(t)).ToArray();
        ModifierTypes[] twice = OwnRules.Where(Families.ContainsKey).ToArray();
        // Comparing with an empty list, rather than checking a count, makes a failure print the
        // types that are missing or listed twice.
        Assert.Equal([], uncovered);
        Assert.Equal([], twice);
    }

    [Theory]
    [MemberData(nameof(FamilyRows))]
    public void Family_rules(ModifierTypes type, Family family)
    {
        // The expected values follow from Probe's groups of 10 (3 + 7) and 5 (the larger of 5 and
        // 4). Bonuses compound, 1.10 × 1.05 = 1.155, giving 15.5; reductions compound as 0.90 ×
        // 0.95 = 0.855, giving 14.5. Veto yields 1 because no modifier is negative, and Countered
        // yields the maximum because no counter is present.
        float expected = family switch
        {
            Family.Max => 7f,
            Family.Sum => 19f,
            Family.GroupedMax => 10f,
            Family.GroupedSum => 15f,
            Family.Bonus => 15.5f,
            Family.Reduction => 14.5f,
            Family.Veto => 1f,
            Family.Countered => 7f,
            _ => 0f,
        };
        // The comparison rounds to three decimals because the compounded percentages are not exact
        // in float.
        Assert.Equal(expected, Probe(type).GetValue(type), 3);
        Assert.Equal(0f, Stats().GetValue(type));
        // The equality works both ways: a NoRule type must have no row, and a type of any other
        // family must have one.
        Assert.Equal(family == Family.NoRule, ModifiersData.Get(type) is null);
    }

    [Theory]
    [MemberData(nameof(FamilyRows))]
    public void Family_edge_values(ModifierTypes type, Family family)
    {
        // A lone negative modifier separates the families that pass it through from those that
        // stop at zero.
        float single = Stats().With(type, -5).GetValue(type);
        float vetoed = Stats().With(type, 2).With(type, -1).GetValue(type);
        switch (family)
        {
            // The result of -5 shows that the maximum is taken over the modifiers present and does
            // not start from 0.
            case Family.Max or Family.Sum or Family.GroupedMax or Family.GroupedSum or Family.Countered:
                Assert.Equal(-5f, single);
                break;
            // A negative percentage neither turns a bonus into a penalty nor a reduction into a
            // gain; it counts as 0.
            case Family.Bonus or Family.Reduction or Family.Veto:
                Assert.Equal(0f, single);
                break;
        }
        // One negative modifier outweighs the positive one: 2 and -1 give 0, where a sum would
        // give 1 and a maximum 2.
        if (family == Family.Veto)
        {
            Assert.Equal(0f, vetoed);
        }
    }

    /// <summary>The countered family's rows only; every one of them has its counter.</summary>
    public static TheoryData<ModifierTypes> CounteredRows()
    {
        var data = new TheoryData<ModifierTypes>();
        foreach (var (type, family) in Families)
        {
            if (family == Family.Countered) data.Add(type);
        }
        return data;
    }

    [Fact]
    public void Every_countered_stat_has_its_counter()
    {
        // Both sides are sorted because Assert.Equal compares sequences in order and the two
        // dictionaries list their keys independently. A countered type without an entry would make
        // the lookup in the next theory throw.
        Assert.Equal(Counters.Keys.Order(), Families.Where(f => f.Value == Family.Countered).Select(f => f.Key).Order());
    }

    [Theory]
    [MemberData(nameof(CounteredRows))]
    public void Countered_stats_are_cleared_by_their_counter(ModifierTypes type)
    {
        ModifierTypes counter = Counters[type];
        EntityModifiers stats = Probe(type);
        Assert.Equal(7f, stats.GetValue(type));
        // Add returns the modifier it created, and Remove needs that instance. Reading the stat
        // before, during and after shows that an earlier read does not freeze the result: 7, then
        // 0, then 7 again.
        Modifier c = stats.Add(counter, 1, ModifierGroups.None);
        Assert.Equal(0f, stats.GetValue(type));
        stats.Remove(c);
        Assert.Equal(7f, stats.GetValue(type));
    }

    /// <summary>
    /// The counter works through its own rule value, not through its mere presence. AntiStun with 1
    /// and -1 is vetoed to 0, so Stun returns to 1 although a positive AntiStun modifier is still
    /// there.
    /// </summary>
    [Fact]
    public void A_vetoed_counter_does_not_clear_the_stat()
    {
        EntityModifiers stats = Stats().With(Stun, 1).With(AntiStun, 1);
        Assert.Equal(0f, stats.GetValue(Stun));
        stats.Add(AntiStun, -1, ModifierGroups.None);
        Assert.Equal(0f, stats.GetValue(AntiStun));
        Assert.Equal(1f, stats.GetValue(Stun));
    }

    [Fact]
    public void Ceilings_cut_the_rule_result()
    {
        foreach (ModifierTypes type in Enum.GetValues<ModifierTypes>())
        {
            ModifierTypeInfo? row = ModifiersData.Get(type);
            // Runs over the whole enum, so it also catches a ceiling that the table does not
            // expect. Types without a row give null through the conditional access and match their
            // absence from the table.
            Assert.Equal(Ceilings.TryGetValue(type, out float max) ? max : null, row?.MaxValue);
        }
        // The cut comes after the modifiers are combined: 70 + 50 = 120 becomes 100 here, and on
        // the next line the same 120, summed across two groups, becomes 90.
        Assert.Equal(100f, Stats().With(CriticalChance, 70).With(CriticalChance, 50).CriticalChance);
        Assert.Equal(90f, Stats().With(DodgeChance, 70, ModifierGroups.UpgradeSum).With(DodgeChance, 50, ModifierGroups.RuneSum).DodgeChance);
        Assert.Equal(90f, Stats().With(UniversalDamageResistance, 99).UniversalDamageResistance, 3);
        Assert.Equal(90f, Stats().With(MissChance, 95).MissChance);
    }

    /// <summary>
    /// Each row lists a stat's own modifiers, separated by spaces, with none of the other stats its
    /// formula reads. The numbers tell similar rules apart: MoveSpeedCoef multiplies (0.5 × 0.5 =
    /// 0.25), PenetrationChance adds (30 + 20), MaxHpCoef takes the larger, and UsePrice rounds up
    /// (9.2 to 10). MaxUpgradeLevel gives 3 for 2.7 and 1.5, which rules out truncating their sum
    /// of 4.2. Damage and Range stop at 0, but LiveTime keeps -3.
    /// </summary>
    [Theory]
    [InlineData(FuseLevel, "", 1f)]
    [InlineData(FuseLevel, "7.9", 7f)]
    [InlineData(SellCoef, "", 0.25f)]
    [InlineData(SellCoef, "0.1", 0.1f)]
    [InlineData(CanMove, "", 0f)]
    [InlineData(CanMove, "1 0.5", 0.5f)]
    [InlineData(MoveSpeedCoef, "", 1f)]
    [InlineData(MoveSpeedCoef, "-2", 0f)]
    [InlineData(MoveSpeedCoef, "0.5 0.5", 0.25f)]
    [InlineData(MaxUpgradeLevel, "2.7 1.5", 3f)]
    [InlineData(MaxUpgradeLevel, "-2.7", -2f)]
    [InlineData(MaxHpCoef, "", 1f)]
    [InlineData(MaxHpCoef, "2 3", 3f)]
    [InlineData(LiveTime, "10", 10f)]
    [InlineData(LiveTime, "-3", -3f)]
    [InlineData(TotemDamagePercentBonus, "30 20", 50f)]
    [InlineData(TotemDamagePercentBonus, "-30", -30f)]
    [InlineData(LumenCarrierDamagePercentBonus, "30 20", 50f)]
    [InlineData(PenetrationChance, "30 20", 50f)]
    [InlineData(UseCooldown, "12 8", 12f)]
    [InlineData(UsePrice, "9.2", 10f)]
    [InlineData(Duration, "4", 4f)]
    [InlineData(ModifierTypes.Damage, "-4", 0f)]
    [InlineData(MaxHP, "100 150", 150f)]
    [InlineData(MoveSpeed, "3", 3f)]
    [InlineData(FireRate, "2 1", 2f)]
    [InlineData(ModifierTypes.Range, "-10", 0f)]
    [InlineData(Effectiveness, "", 0f)]
    [InlineData(Effectiveness, "25", 25f)]
    public void Own_rules_without_their_inputs(ModifierTypes type, string values, float expected)
    {
        EntityModifiers stats = Stats();
        foreach (string v in values.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The invariant culture keeps "7.9" from being misread on a machine whose decimal
            // separator is a comma.
            stats.Add(type, float.Parse(v, System.Globalization.CultureInfo.InvariantCulture), ModifierGroups.None);
        }
        Assert.Equal(expected, stats.GetValue(type), 4);
    }

    /// <summary>
    /// Adds the second stat each formula reads. Percentages scale the base: 50 with a hit bonus of
    /// 20 is 50 × 1.2 = 60, not 70. The price of 10 less 25 % is 7.5 and rounds up to 8. DPS is 10
    /// × 2 × 1.5 = 30, as a critical chance of 50 raises the damage by half.
    /// </summary>
    [Fact]
    public void Own_rules_with_their_inputs()
    {
        Assert.Equal(15f, Stats().With(LiveTime, 10).With(LiveTimeBonusPercent, 50).LiveTime, 4);
        Assert.Equal(6f, Stats().With(Duration, 4).With(DurationPercentBonus, 50).Duration, 4);
        Assert.Equal(9f, Stats().With(UseCooldown, 12).With(UseCooldownDecreasePercent, 25).UseCooldown, 4);
        Assert.Equal(8, Stats().With(UsePrice, 10).With(UsePricePercentReduction, 25).UsePrice);
        Assert.Equal(60f, Stats().With(PenetrationChance, 50).With(ToHitChanceBonus, 20).PenetrationChance, 4);
        Assert.Equal(45f, Stats().With(TotemDamagePercentBonus, 30).With(Effectiveness, 50).TotemDamagePercentBonus, 4);
        Assert.Equal(45f, Stats().With(LumenCarrierDamagePercentBonus, 30).With(Effectiveness, 50).LumenCarrierDamagePercentBonus, 4);
        Assert.Equal(30f, Stats().With(ModifierTypes.Damage, 10).With(FireRate, 2).With(CriticalChance, 50).DPS, 4);
    }

    /// <summary>
    /// Reductions in group 0 compound one by one: 60 and 60 leave 10 × 0.4 × 0.4 = 1.6, rounded up
    /// to 2. Those in group 2 add up first, so 70 and 50 make 120 and saturate. Without saturation,
    /// two groups of 120 would multiply two negative remainders, -0.2 × -0.2, into a small positive
    /// price.
    /// </summary>
    [Theory]
    // stat, base, its reduction as "value:group ..." → result; reductions saturate at 100 %, results never go below 0
    [InlineData(UsePrice, 10f, "100:0", 0f)]
    [InlineData(UsePrice, 10f, "150:0", 0f)]
    [InlineData(UsePrice, 10f, "60:0 60:0", 2f)]
    [InlineData(UsePrice, 10f, "120:2 120:3", 0f)]
    [InlineData(UsePrice, 10f, "70:2 50:2", 0f)]
    [InlineData(UsePrice, 10f, "120:2 50:3", 0f)]
    [InlineData(UsePrice, 10f, "-20:0", 10f)]
    [InlineData(UsePrice, -5f, "", 0f)]
    [InlineData(UseCooldown, 12f, "100:0", 0f)]
    [InlineData(UseCooldown, 12f, "150:0", 0f)]
    [InlineData(UseCooldown, 12f, "200:2 200:3", 0f)]
    [InlineData(UseCooldown, 12f, "50:2 50:3", 3f)]
    [InlineData(UseCooldown, -4f, "", 0f)]
    // The same saturation keeps two large damage reductions from cancelling out (the ceiling of 90 % still holds).
    [InlineData(ModifierTypes.Damage, 10f, "200:2 200:3", 1f)]
    // Slowing alone may run past 100 %: a reduction of 200 leaves a third of the speed.
    [InlineData(MoveSpeed, 3f, "200:0", 1f)]
    public void Percentage_reductions_saturate_at_the_whole_value(ModifierTypes stat, float value, string reductions, float expected)
    {
        // Damage is the default arm, so a row for another stat needs its own arm here or it would
        // be given a damage reduction.
        ModifierTypes reduction = stat switch
        {
            UsePrice => UsePricePercentReduction,
            UseCooldown => UseCooldownDecreasePercent,
            MoveSpeed => MoveSpeedPercentReduction,
            _ => DamagePercentReduction,
        };
        EntityModifiers stats = Stats().With(stat, value);
        // The value is read once and dropped on purpose: the reductions added afterwards must
        // still show in the final read.
        stats.GetValue(stat);
        foreach (string part in reductions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] pair = part.Split(':');
            stats.Add(reduction, float.Parse(pair[0], System.Globalization.CultureInfo.InvariantCulture), (ModifierGroups)int.Parse(pair[1]));
        }
        Assert.Equal(expected, stats.GetValue(stat), 4);
    }

    /// <summary>
    /// The bonus applies before the reduction: 10 × 1.5 × 0.6 = 9. True vision lifts the reduction
    /// entirely, and a negative bonus leaves the base untouched. An input of 0 adds no modifier at
    /// all.
    /// </summary>
    [Theory]
    // base, bonus, reduction, true vision → damage
    [InlineData(10f, 0f, 0f, false, 10f)]
    [InlineData(10f, 50f, 0f, false, 15f)]
    [InlineData(10f, 50f, 40f, false, 9f)]
    [InlineData(10f, 0f, 40f, true, 10f)]
    [InlineData(10f, -50f, 0f, false, 10f)]
    public void Damage_rule(float damage, float bonus, float reduction, bool trueVision, float expected)
    {
        EntityModifiers stats = Stats().With(ModifierTypes.Damage, damage);
        if (bonus != 0) { stats.Add(DamagePercentBonus, bonus, ModifierGroups.None); }
        if (reduction != 0) { stats.Add(DamagePercentReduction, reduction, ModifierGroups.None); }
        if (trueVision) { stats.Add(TrueVision, 1, ModifierGroups.None); }
        Assert.Equal(expected, stats.Damage, 4);
    }

    [Fact]
    public void Damage_rule_takes_grouped_maximum_and_fuse_scaling()
    {
        // The fuse term is multiplied by the levels above 1, so 2 × (3 - 1) = 4 joins the 15
        // before the curve scales the whole 19. The exponent 0.07 equals 0.035 × 2, the same step
        // per level that gives 0.35 at level 11 in the effectiveness test.
        var fuse = new FuseSettings { FuseDamageKind = 1 };
        EntityModifiers stats = Stats(fuse: fuse)
            .With(ModifierTypes.Damage, 10, ModifierGroups.UpgradeSum)
            .With(ModifierTypes.Damage, 5, ModifierGroups.UpgradeSum)
            .With(ModifierTypes.Damage, 2, ModifierGroups.FuseAdd)
            .With(FuseLevel, 3);
        // Grouped maximum 15, fuse term 2 × 2, then the curve of kind 1 at level 3.
        Assert.Equal(19f * MathF.Exp(0.07f), stats.Damage, 3);
    }

    /// <summary>
    /// Coefficient, bonus and reduction all multiply the base: 100 × 2 × 1.5 = 300. A coefficient
    /// of 0.5 gives 50, so the default of 1 is no lower limit, and a negative one ends at 0.
    /// </summary>
    [Theory]
    // base, coef, bonus, reduction → hit points
    [InlineData(100f, 1f, 0f, 0f, 100f)]
    [InlineData(100f, 2f, 50f, 0f, 300f)]
    [InlineData(100f, 1f, 0f, 50f, 50f)]
    [InlineData(100f, 0.5f, 0f, 0f, 50f)]
    [InlineData(100f, -1f, 0f, 0f, 0f)]
    public void Max_hp_rule(float hp, float coef, float bonus, float reduction, float expected)
    {
        // Both modifiers share a summing group, so a grouped rule would start from 150 instead of
        // 100.
        EntityModifiers stats = Stats().With(MaxHP, hp, ModifierGroups.UpgradeSum).With(MaxHP, hp / 2, ModifierGroups.UpgradeSum);
        if (coef != 1) { stats.Add(MaxHpCoef, coef, ModifierGroups.None); }
        if (bonus != 0) { stats.Add(MaxHPPercentBonus, bonus, ModifierGroups.None); }
        if (reduction != 0) { stats.Add(MaxHPPercentReduction, reduction, ModifierGroups.None); }
        // The base takes the plain maximum, so the second modifier does not add up.
        Assert.Equal(expected, stats.MaxHP, 3);
    }

    /// <summary>
    /// Slowing divides instead of subtracting: 3 / 1.5 = 2 at 50, and 3 / 2 = 1.5 at 100. A
    /// reduction of 2000 is first cut to 900, leaving 10 / 10 = 1. Anti-slow removes the reduction.
    /// </summary>
    [Theory]
    // base, coef, bonus, reduction, anti-slow → speed
    [InlineData(3f, 1f, 0f, 50f, false, 2f)]
    [InlineData(3f, 1f, 0f, 50f, true, 3f)]
    [InlineData(3f, 1f, 0f, 100f, false, 1.5f)]
    [InlineData(10f, 1f, 0f, 2000f, false, 1f)]
    [InlineData(4f, 0.5f, 50f, 0f, false, 3f)]
    [InlineData(4f, 0f, 50f, 0f, false, 0f)]
    public void Move_speed_rule(float speed, float coef, float bonus, float reduction, bool antiSlow, float expected)
    {
        EntityModifiers stats = Stats().With(MoveSpeed, speed);
        // The neutral coefficient is 1, so the test compares with 1; a coefficient of 0 must be
        // added, since it stops the entity.
        if (coef != 1) { stats.Add(MoveSpeedCoef, coef, ModifierGroups.None); }
        if (bonus != 0) { stats.Add(MoveSpeedPercentBonus, bonus, ModifierGroups.None); }
        if (reduction != 0) { stats.Add(MoveSpeedPercentReduction, reduction, ModifierGroups.None); }
        if (antiSlow) { stats.Add(AntiSlow, 1, ModifierGroups.None); }
        Assert.Equal(expected, stats.MoveSpeed, 4);
    }

    /// <summary>
    /// Unlike slowing, this reduction subtracts: 50 halves the rate, and 99 is cut to 90, leaving 2
    /// × 0.1 = 0.2. Anti-misfire lifts it at -1 as well as at 1, so a negative value does not
    /// switch the protection off.
    /// </summary>
    [Theory]
    // base, bonus, reduction, anti-misfire → fire rate
    [InlineData(2f, 50f, 0f, 0f, 3f)]
    [InlineData(2f, 0f, 50f, 0f, 1f)]
    [InlineData(2f, 0f, 50f, 1f, 2f)]
    [InlineData(2f, 0f, 50f, -1f, 2f)]
    [InlineData(2f, 0f, 99f, 0f, 0.2f)]
    public void Fire_rate_rule(float rate, float bonus, float reduction, float antiMisfire, float expected)
    {
        EntityModifiers stats = Stats().With(FireRate, rate);
        if (bonus != 0) { stats.Add(FireRatePercentBonus, bonus, ModifierGroups.None); }
        if (reduction != 0) { stats.Add(FireRatePercentReduction, reduction, ModifierGroups.None); }
        if (antiMisfire != 0) { stats.Add(AntiMisfire, antiMisfire, ModifierGroups.None); }
        Assert.Equal(expected, stats.FireRate, 4);
    }

    /// <summary>
    /// RangeReduction is a distance, not a percentage, and is taken off after the bonus: 150 × 1.2
    /// - 30 = 150, where the other order would give 144. A tower keeps at least 100, or its whole
    /// range if that is shorter, as with 60; a creep can drop to 0. True vision ignores the
    /// reduction.
    /// </summary>
    [Theory]
    // flags, base, bonus, reduction, true vision → range
    [InlineData(EntityFlags.Tower, 150f, 0f, 200f, false, 100f)]
    [InlineData(EntityFlags.Tower, 60f, 0f, 200f, false, 60f)]
    [InlineData(EntityFlags.Creep, 150f, 0f, 200f, false, 0f)]
    [InlineData(EntityFlags.Creep, 150f, 20f, 30f, false, 150f)]
    [InlineData(EntityFlags.Creep, 150f, 20f, 30f, true, 180f)]
    [InlineData(EntityFlags.None, 50f, 100f, 0f, false, 100f)]
    public void Range_rule(EntityFlags flags, float range, float bonus, float reduction, bool trueVision, float expected)
    {
        EntityModifiers stats = Stats(flags).With(ModifierTypes.Range, range);
        if (bonus != 0) { stats.Add(RangePercentBonus, bonus, ModifierGroups.None); }
        if (reduction != 0) { stats.Add(RangeReduction, reduction, ModifierGroups.None); }
        if (trueVision) { stats.Add(TrueVision, 1, ModifierGroups.None); }
        Assert.Equal(expected, stats.Range, 3);
    }

    [Fact]
    public void Effectiveness_follows_its_fuse_channel()
    {
        var fuse = new FuseSettings { FuseEffectivenessKind = 1 };
        EntityModifiers stats = Stats(fuse: fuse).With(Effectiveness, 20).With(FuseLevel, 11);
        // The curve scales the whole 100 + 20 and the 100 is taken off again, so fusing also
        // raises the base effect and not just the extra 20.
        Assert.Equal(120f * MathF.Exp(0.35f) - 100f, stats.GetValue(Effectiveness), 3);
        Assert.Equal(1f, Stats().EffectivenessCoef);
    }

    /// <summary>
    /// The percent sign is plain text after the number, so 33.4 prints as 33% without being
    /// multiplied by 100. Unused4 shows that a type without a rule still prints.
    /// </summary>
    [Theory]
    [InlineData(ModifierTypes.Damage, 12.3f, "12")]
    [InlineData(ModifierTypes.Range, 12.346f, "12.35")]
    [InlineData(UniversalDamageResistance, 33.4f, "33%")]
    [InlineData(MaxHpCoef, 1.5f, "1.5")]
    [InlineData(Effectiveness, 25f, "25%")]
    [InlineData(Poisoned, 1f, "1")]
    [InlineData(Unused4, 2.5f, "2.5")]
    public void Values_print_with_their_format(ModifierTypes type, float value, string expected)
    {
        Assert.Equal(expected, ModifiersData.GetString(type, value));
    }

    /// <summary>
    /// Poisoned has a rule row and StunResist has none, yet both must fall back to the same
    /// default; DodgeChance is the contrast with a format of its own.
    /// </summary>
    [Fact]
    public void Default_format_for_types_without_one()
    {
        Assert.Equal("{0:0.#}", ModifiersData.GetFormat(Poisoned));
        Assert.Equal("{0:0.#}", ModifiersData.GetFormat(StunResist));
        Assert.Equal("{0:0}%", ModifiersData.GetFormat(DodgeChance));
    }
}
