/*
 * Turns the modifiers attached to an entity into final stat values through a table of rules, and
 * formats those values for display. BuildTable fills one slot per type number, mostly through
 * small row factories and otherwise with the Calc methods; a rule runs only when a row's Calculate
 * is invoked. Rules read one another through the entity's GetValue, so a rule that reads a stat
 * relies on that stat's row naming it in Affects, or a cached result would stay stale after a
 * change. The fuse-level curves feed the damage, hit-point and effectiveness rules. Entity state
 * arrives as an argument, so the static data here is the same for every entity.
 */
using System.Globalization;
using static Korv.ModifierTypes;

namespace Korv;

/// <summary>
/// The rule book of the stat system: one row per stat type with the stats that depend on it, its
/// display flags and format, its ceiling and the rule that computes it from an entity's modifiers.
/// Built once on first use; rows are shared by all entities and never change.
/// </summary>
public static class ModifiersData
{
    /// <summary>Exponent factor of the fuse-level curves.</summary>
    public const float PARAM_EXP_FACTOR = 0.035f;

    /// <summary>
    /// One optional decimal: 12.34 prints as 12.3 and 12 prints as 12. Only GetFormat falls back to
    /// it; GetString prints an unformatted stat in full.
    /// </summary>
    private const string DefaultFormat = "{0:0.#}";

    // Created before the rows: every grouped rule shares it.
    private static readonly ModifierGroupCalculator _groupCalculator = new();

    /// <summary>
    /// Static initialisers run in textual order, so the curve arrays below are still null while
    /// BuildTable runs. That works because BuildTable only stores delegates; evaluating a fuse rule
    /// inside it would fail.
    /// </summary>
    private static readonly ModifierTypeInfo?[] _data = BuildTable();

    // Fuse level → multiplier of the hit-point curve of kind 2.
    private static readonly float[] FuseCurveLevels =
        [5, 9, 13, 15, 17, 23, 25, 27, 34, 35, 37, 44, 46, 48, 54, 55, 57, 60, 64, 67, 75, 80, 86];
    /// <summary>
    /// Must keep the same number of entries as FuseCurveLevels, pairing by index. CurveLookup
    /// answers 1 for arrays of unequal length, which would silently flatten the curve.
    /// </summary>
    private static readonly float[] FuseCurveValues =
        [1f, 1.21f, 1.55f, 1.81f, 1.95f, 2.68f, 3.02f, 3.25f, 3.53f, 3.73f, 3.85f, 4.21f,
         4.45f, 4.93f, 5.39f, 5.73f, 5.82f, 6.35f, 6.39f, 7.56f, 9.18f, 9.64f, 10.88f];

    /// <summary>The rows indexed by type number; types without a rule hold null.</summary>
    public static ModifierTypeInfo?[] Data => _data;

    /// <summary>
    /// Counts slots, including those that hold null, so it is the bound for type numbers and not
    /// the number of rules.
    /// </summary>
    public static int ModifiersCount => _data.Length;

    /// <summary>
    /// Returns null for a type without a rule, which callers have to handle; a number outside the
    /// table throws IndexOutOfRangeException.
    /// </summary>
    public static ModifierTypeInfo? Get(ModifierTypes type) => _data[(int)type];

    /// <summary>The row's format, or "{0:0.#}" when it has none.</summary>
    public static string GetFormat(ModifierTypes type)
    {
        // A type without a row is treated like a row without a format.
        string? format = Get(type)?.Format;
        return string.IsNullOrEmpty(format) ? DefaultFormat : format;
    }

    /// <summary>The value printed with the row's format, or as the plain number text without one.</summary>
    public static string GetString(ModifierTypes type, float value)
    {
        string? format = Get(type)?.Format;
        if (string.IsNullOrEmpty(format))
        {
            // The invariant culture keeps the decimal point the same on every machine.
            return value.ToString(CultureInfo.InvariantCulture);
        }
        // The percent pattern would print the bare sign; the value already holds percent points.
        if (format == "{0:%}")
        {
            // Rounds to whole points and appends the sign, so an Effectiveness of 80 prints as
            // 80%.
            return value.ToString("0", CultureInfo.InvariantCulture) + "%";
        }
        return string.Format(CultureInfo.InvariantCulture, format, value);
    }

    /// <summary>The type followed, depth first, by every type its dependency lists lead to (duplicates kept).</summary>
    public static ModifierTypes[] GetAffectedModifierTypes(ModifierTypes type)
    {
        var result = new List<ModifierTypes>();
        // For AntiMisfire the result is AntiMisfire, FireRate, DPS, Misfired, FireRate, DPS:
        // FireRate is reached directly and again through Misfired.
        CollectAffected(type, result);
        return result.ToArray();
    }

    /// <summary>
    /// Appends the type before descending, which gives the depth-first order. There is no record of
    /// visited types, so the Affects lists must stay free of cycles; a loop would recurse until the
    /// stack overflows.
    /// </summary>
    private static void CollectAffected(ModifierTypes type, List<ModifierTypes> result)
    {
        result.Add(type);
        ModifierTypeInfo? info = Get(type);
        if (info is null)
        {
            return;
        }
        foreach (ModifierTypes affected in info.Affects)
        {
            CollectAffected(affected, result);
        }
    }

    /// <summary>Whether a change of <paramref name="modType"/> reaches <paramref name="targetModType"/>.</summary>
    public static bool IsAffected(ModifierTypes modType, ModifierTypes targetModType)
    {
        // A type counts as affecting itself, even when it has no row.
        if (modType == targetModType)
        {
            return true;
        }
        ModifierTypeInfo? info = Get(modType);
        if (info is null)
        {
            return false;
        }
        // Walks the same graph as CollectAffected but stops at the first path found. It depends on
        // the same absence of cycles, since a search that misses the target explores every branch.
        foreach (ModifierTypes affected in info.Affects)
        {
            if (IsAffected(affected, targetModType))
            {
                return true;
            }
        }
        return false;
    }

    // ----- fuse coefficient -----

    /// <summary>
    /// The multiplier a fuse level gives one stat channel: a curve chosen by <paramref name="kind"/>,
    /// ramped from <paramref name="percentAtLowFuseLevel"/> (a fraction) below the low level up to the
    /// full value at the full level.
    /// </summary>
    public static float CalcFuseCoefBase(int fuseLevel, int kind, int fullFuseLevel, int lowFuseLevel, float percentAtLowFuseLevel)
    {
        int f = fuseLevel;
        // Levels below 1 give a neutral multiplier, whatever the kind and the ramp settings are.
        if (f < 1)
        {
            return 1f;
        }
        // Starts at 1 for level 1 and grows about 3.6 % per level; level 21 gives exp(0.7),
        // roughly 2.01.
        float e = MathF.Exp(PARAM_EXP_FACTOR * (f - 1));
        float baseValue;
        switch (kind)
        {
            case 1:
                baseValue = e;
                break;
            case 2:
                // Falls linearly from 0.87 at level 10 to 0.78 at level 80 and is constant outside
                // that span; level 45 gives (35 × 0.87 + 35 × 0.78) / 70 = 0.825.
                float d = f < 11 ? 0.87f : f > 79 ? 0.78f : ((80 - f) * 0.87f + (f - 10) * 0.78f) / 70f;
                // Read from the battle configuration at each evaluation, so it must be available
                // before a hit-point rule of this kind runs.
                float h = ConstantData.BattleConfig.HPCoefNormal;
                // Combines three factors: the table curve, the exponential and the scaled damping.
                // With HPCoefNormal at 1.1, level 5 gives 1 × 1.150 × 0.87, about 1.00.
                baseValue = CurveLookup(FuseCurveLevels, FuseCurveValues, f) * e * (d * h / 1.1f);
                break;
            case 3:
                // Rises linearly from 1 at level 2 to 2 at level 20; level 11 gives (9 + 18) / 18
                // = 1.5.
                float m = f < 3 ? 1f : f >= 20 ? 2f : (20 - f + (f - 2) * 2) / 18f;
                baseValue = e * m;
                break;
            case 4:
                // The same curve continued with a flatter slope above level 90 (3.115 = 0.035 × 89).
                baseValue = f <= 90 ? e : MathF.Exp(3.115f + 0.015f * (f - 90));
                break;
            default:
                baseValue = 1f;
                break;
        }
        // Kind 0 or a negative kind, or a full level below 1, switches the ramp off. A kind above
        // 4 has a base of 1 but still goes through the ramp.
        if (kind < 1 || fullFuseLevel < 1)
        {
            return baseValue;
        }
        float p = percentAtLowFuseLevel;
        // Below the low level the fraction applies unchanged; the climb begins at the low level
        // itself.
        if (f < lowFuseLevel)
        {
            return baseValue * p;
        }
        if (f < fullFuseLevel)
        {
            // With low level 5, full level 10 and fraction 0.5, level 7 gives 0.5 + 0.5 × 2 / 5 =
            // 0.7 of the curve. The divisor cannot be zero: reaching this line means low ≤ f <
            // full.
            return baseValue * (p + (1f - p) * (f - lowFuseLevel) / (fullFuseLevel - lowFuseLevel));
        }
        return baseValue;
    }

    /// <summary>
    /// Clamped piecewise-linear lookup: interpolates between the nearest points below and above
    /// <paramref name="x0"/>, and holds the end values outside the table.
    /// </summary>
    public static float CurveLookup(float[] xs, float[] ys, float x0)
    {
        // Empty or mismatched tables yield 1, which leaves a product unchanged.
        if (xs.Length == 0 || xs.Length != ys.Length)
        {
            return 1f;
        }
        if (xs.Length == 1)
        {
            return ys[0];
        }
        int lo = -1;
        int hi = -1;
        // Scans the whole table for the closest neighbour on each side, so the points need not be
        // sorted. The strict comparisons make the first of several equal x values win.
        for (int i = 0; i < xs.Length; i++)
        {
            float x = xs[i];
            if (x <= x0 && (lo < 0 || x > xs[lo]))
            {
                lo = i;
            }
            if (x > x0 && (hi < 0 || x < xs[hi]))
            {
                hi = i;
            }
        }
        if (lo >= 0 && hi >= 0)
        {
            // An exact hit returns the stored value directly, without rounding from the
            // interpolation below.
            if (x0 == xs[lo])
            {
                return ys[lo];
            }
            // Weights each end by the distance to the other one. On the fuse curve, level 7 lies
            // between 5 (1) and 9 (1.21), giving (2 × 1 + 2 × 1.21) / 4 = 1.105.
            return ((xs[hi] - x0) * ys[lo] + (x0 - xs[lo]) * ys[hi]) / (xs[hi] - xs[lo]);
        }
        // Only one neighbour exists here, so x0 is at or beyond an end of the table and that end's
        // value holds.
        return lo >= 0 ? ys[lo] : ys[hi];
    }

    /// <summary>Two-point clamped interpolation, for either order of the two points.</summary>
    public static float lerp(float x1, float y1, float x2, float y2, float x)
    {
        // Two points at the same x form a step, and the test avoids dividing by zero.
        if (x1 == x2)
        {
            return x <= x1 ? y1 : y2;
        }
        // The signed division makes reversed points work: x1 = 10, x2 = 0 and x = 2 give -8 / -10
        // = 0.8, which is 80 % of the way to y2.
        float t = (x - x1) / (x2 - x1);
        if (t <= 0f)
        {
            return y1;
        }
        if (t >= 1f)
        {
            return y2;
        }
        return y1 + (y2 - y1) * t;
    }

    // ----- rule shorthands -----

    private static float Max(EntityModifiers m, ModifierTypes t, float d = 0f) => m.GetMax(t, d);
    private static float GMax(EntityModifiers m, ModifierTypes t, float d = 0f) => _groupCalculator.GetMax(m, t, d);
    private static float GSum(EntityModifiers m, ModifierTypes t, float d = 0f) => _groupCalculator.GetSum(m, t, d);
    private static float GMult(EntityModifiers m, ModifierTypes t, float d) => _groupCalculator.GetMult(m, t, d);
    /// <summary>
    /// For rules that subtract the result from 1, where more than 100 points would turn the stat
    /// negative.
    /// </summary>
    private static float Red(EntityModifiers m, ModifierTypes t) => _groupCalculator.GetMultPercentReduction(m, t, saturate: true);
    /// <summary>
    /// Serves only MoveSpeedPercentReduction, whose consumer divides by 100 + reduction and
    /// therefore stays positive past 100.
    /// </summary>
    private static float UnsaturatedRed(EntityModifiers m, ModifierTypes t) => _groupCalculator.GetMultPercentReduction(m, t);
    private static float Bonus(EntityModifiers m, ModifierTypes t) => _groupCalculator.GetMultPercentBonus(m, t);

    /// <summary>1 when at least one modifier is positive and none is negative; a negative one vetoes.</summary>
    private static float Veto(EntityModifiers m, ModifierTypes t)
    {
        bool positive = false;
        List<Modifier> list = m.ModifierList;
        for (int i = 0; i < list.Count; i++)
        {
            Modifier mod = list[i];
            if (mod.ModifierType != t)
            {
                continue;
            }
            // One negative modifier decides the result wherever it stands in the list: values 1
            // and 1 give 1, while 1 and -1 give 0. Zero values count neither way, and an empty
            // list gives 0.
            if (mod.Value < 0f)
            {
                return 0f;
            }
            if (mod.Value > 0f)
            {
                positive = true;
            }
        }
        return positive ? 1f : 0f;
    }

    /// <summary>
    /// The three fuse helpers share the entity's fuse level but take their own curve kind, low and
    /// full levels and starting fraction from its settings, so hit points, damage and effectiveness
    /// can grow differently.
    /// </summary>
    private static float FuseHp(EntityModifiers m)
    {
        FuseSettings s = m.FuseSettings;
        return CalcFuseCoefBase(m.FuseLevel, s.FuseMaxHpKind, s.FullHpFuseLevel, s.LowHpFuseLevel, s.HpPercentAtLowFuseLevel);
    }

    private static float FuseDamage(EntityModifiers m)
    {
        FuseSettings s = m.FuseSettings;
        return CalcFuseCoefBase(m.FuseLevel, s.FuseDamageKind, s.FullDamageFuseLevel, s.LowDamageFuseLevel, s.DamagePercentAtStartFuseLevel);
    }

    private static float FuseEffectiveness(EntityModifiers m)
    {
        FuseSettings s = m.FuseSettings;
        return CalcFuseCoefBase(m.FuseLevel, s.FuseEffectivenessKind, s.FullEffectivenessFuseLevel, s.LowEffectivenessFuseLevel,
            s.EffectivenessPercentAtStartFuseLevel);
    }

    // ----- the five longer rules -----

    private static float CalcDamage(EntityModifiers m)
    {
        // Base 100 with a bonus of 50 and a reduction of 20 becomes 100 × 1.5 × 0.8 = 120, which
        // the fuse multiplier then scales. A base of 0 or less skips every step and ends as 0.
        float d = GMax(m, ModifierTypes.Damage);
        if (d > 0f)
        {
            float bonus = m.GetValue(DamagePercentBonus);
            if (bonus > 0f)
            {
                d *= 1f + bonus / 100f;
            }
            // An entity with true vision ignores damage reductions, which is why the TrueVision
            // row lists Damage as a dependant.
            if (!(m.GetValue(TrueVision) > 0f))
            {
                float reduction = m.GetValue(DamagePercentReduction);
                if (reduction > 0f)
                {
                    d *= 1f - reduction / 100f;
                }
            }
            d *= FuseDamage(m);
        }
        return MathF.Max(d, 0f);
    }

    private static float CalcMaxHp(EntityModifiers m)
    {
        // The base hit points take the plain maximum, not the grouped one.
        float h = Max(m, ModifierTypes.MaxHP);
        if (h > 0f)
        {
            // The coefficient applies without a sign check; a negative one is caught by the final
            // clamp to 0.
            h *= m.GetValue(MaxHpCoef);
            float bonus = m.GetValue(MaxHPPercentBonus);
            if (bonus > 0f)
            {
                h *= 1f + bonus / 100f;
            }
            float reduction = m.GetValue(MaxHPPercentReduction);
            if (reduction > 0f)
            {
                h *= 1f - reduction / 100f;
            }
            h *= FuseHp(m);
        }
        return MathF.Max(h, 0f);
    }

    private static float CalcMoveSpeed(EntityModifiers m)
    {
        float s = Max(m, ModifierTypes.MoveSpeed);
        if (s > 0f)
        {
            s *= m.GetValue(MoveSpeedCoef);
            // Tested again because a coefficient of 0 may have removed the speed, in which case
            // the percentages have nothing to scale.
            if (s > 0f)
            {
                float bonus = m.GetValue(MoveSpeedPercentBonus);
                if (bonus > 0f)
                {
                    s *= 1f + bonus / 100f;
                }
                float reduction = m.GetValue(MoveSpeedPercentReduction);
                // AntiSlow is a veto stat that yields 0 or 1. When it is set, the slow is skipped
                // but the speed bonus above still counts.
                if (m.GetValue(ModifierTypes.AntiSlow) == 0f && reduction > 0f)
                {
                    // A reduction of 100 halves the speed; the ceiling of 900 keeps at least a tenth.
                    s = s * 100f / (100f + reduction);
                }
            }
        }
        return MathF.Max(s, 0f);
    }

    private static float CalcFireRate(EntityModifiers m)
    {
        float f = GMax(m, ModifierTypes.FireRate);
        if (f > 0f)
        {
            float bonus = m.GetValue(FireRatePercentBonus);
            if (bonus > 0f)
            {
                f *= 1f + bonus / 100f;
            }
            float reduction = m.GetValue(FireRatePercentReduction);
            // AntiMisfire cancels only the reduction. Without it, the row's ceiling of 90 leaves
            // at least a tenth of the rate.
            if (m.GetValue(AntiMisfire) == 0f && reduction > 0f)
            {
                f *= 1f - reduction / 100f;
            }
        }
        return MathF.Max(f, 0f);
    }

    private static float CalcRange(EntityModifiers m)
    {
        float r = MathF.Max(GMax(m, ModifierTypes.Range), 0f);
        // The percentage scales the base before the flat reduction comes off: 300 with a bonus of
        // 20 and a reduction of 50 gives 300 × 1.2 - 50 = 310.
        float k = 1f + m.GetValue(RangePercentBonus) / 100f;
        if (r <= 0f)
        {
            return r;
        }
        if (m.GetValue(TrueVision) > 0f)
        {
            // Range reductions do not apply to an entity with true vision.
            return k > 0f ? r * k : r;
        }
        // Reductions cannot push a tower below 100, or below its own base when that is smaller: a
        // base of 80 has a floor of 80. Other entities can drop to 0.
        float floor = (m.Flags & EntityFlags.Tower) != 0 ? MathF.Min(r, 100f) : 0f;
        float result = r * k - m.GetValue(RangeReduction);
        return result < floor ? floor : result;
    }

    /// <summary>
    /// Zero and negative values pass through unscaled, so a bonus cannot enlarge a negative value;
    /// unlike the Calc methods, this does not clamp to 0.
    /// </summary>
    private static float WhenPositive(float v, Func<float, float> scale) => v > 0f ? scale(v) : v;

    // ----- the table -----

    private static ModifierTypeInfo?[] BuildTable()
    {
        // One slot more than the highest type number, so the number itself is the index.
        var d = new ModifierTypeInfo?[EnumUtils.GetMaxValue<ModifierTypes>() + 1];
        // The stat sets cache one value per row.
        if (d.Length != EntityModifiers.ValueSlotCount)
        {
            // Thrown during static initialisation, so it surfaces as a TypeInitializationException
            // on first use of the class. Adding a type with a higher number means changing
            // ValueSlotCount as well.
            throw new InvalidOperationException($"The stat cache holds {EntityModifiers.ValueSlotCount} values, the rule table {d.Length} rows");
        }

        // Each call captures its own t, so the modifiers read are those of the named type. Pass
        // the same type as the slot being filled, or the row would compute another stat.
        static ModifierTypeInfo MaxRow(ModifierTypes t, bool visible = false, string? format = null, float? maxValue = null,
            ModifierTypes[]? affects = null) =>
            new(m => m.GetMax(t, 0f), affects, isVisible: visible, format: format, maxValue: maxValue);

        static ModifierTypeInfo VetoRow(ModifierTypes t, bool visible = false, ModifierTypes[]? affects = null) =>
            new(m => Veto(m, t), affects, isVisible: visible);

        // Bonuses get no ceiling here, unlike most reductions.
        static ModifierTypeInfo BonusRow(ModifierTypes t, ModifierTypes[]? affects, bool main = false, string? format = "{0:0}%") =>
            new(m => Bonus(m, t), affects, isMain: main, format: format);

        // Reductions saturate at 100 %; only slowing may run past it (a reduction of 100 halves the speed).
        static ModifierTypeInfo RedRow(ModifierTypes t, ModifierTypes[]? affects, float? maxValue, bool main = false) =>
            new(m => Red(m, t), affects, isMain: main, format: "{0:0}%", maxValue: maxValue);

        // The ceiling limits only the top, so a negative sum passes through unchanged.
        static ModifierTypeInfo SumRow(ModifierTypes t, string? format = null, float? maxValue = null, ModifierTypes[]? affects = null) =>
            new(m => m.GetSum(t, 0f), affects, format: format, maxValue: maxValue);

        // Zero while the counter stat is set, else the plain maximum.
        static ModifierTypeInfo CounteredRow(ModifierTypes t, ModifierTypes counter, ModifierTypes[]? affects = null) =>
            new(m => m.GetValue(counter) > 0f ? 0f : m.GetMax(t, 0f), affects, isVisible: true);

        d[(int)None] = MaxRow(None);
        d[(int)ModifierTypes.Damage] = new(CalcDamage, [DPS], isMain: true, format: "{0:0}");
        d[(int)ModifierTypes.Range] = new(CalcRange, isMain: true, format: "{0:0.##}");
        d[(int)MaxHP] = new(CalcMaxHp, isMain: true, format: "{0:0}");
        d[(int)MoveSpeed] = new(CalcMoveSpeed, isMain: true, format: "{0:0}");
        d[(int)FireRate] = new(CalcFireRate, [DPS], isMain: true, format: "{0:0.##}");
        d[(int)CanMove] = new(m => m.GetMult(CanMove, 0f));
        // Works like CounteredRow but leaves the visible flag off.
        d[(int)Stun] = new(m => m.GetValue(AntiStun) > 0f ? 0f : m.GetMax(Stun, 0f), [DodgeChance]);
        d[(int)TrueVision] = MaxRow(TrueVision, visible: true, affects: [ModifierTypes.Range, ModifierTypes.Damage]);
        d[(int)MoveSpeedPercentBonus] = BonusRow(MoveSpeedPercentBonus, [MoveSpeed]);
        d[(int)Poisoned] = MaxRow(Poisoned, visible: true);
        d[(int)Accelerated] = MaxRow(Accelerated, visible: true);
        d[(int)Slowed] = CounteredRow(Slowed, AntiSlow);
        d[(int)Burn] = MaxRow(Burn, visible: true);
        d[(int)Stealth] = CounteredRow(Stealth, AntiStealth);
        d[(int)AntiStealth] = MaxRow(AntiStealth, affects: [Stealth]);
        d[(int)Cooldown] = new(m => GMax(m, Cooldown), format: "{0:0.##}");
        d[(int)PlayerDamage] = SumRow(PlayerDamage, "{0:0}");
        d[(int)LumenReward] = MaxRow(LumenReward, format: "{0:0}");
        d[(int)NotResurrected] = MaxRow(NotResurrected);
        // Lists all three stats whose rules read it: it blocks the slow in CalcMoveSpeed and
        // zeroes both Frozen and Slowed.
        d[(int)AntiSlow] = VetoRow(AntiSlow, affects: [MoveSpeed, Frozen, Slowed]);
        d[(int)UniversalDamageResistance] = RedRow(UniversalDamageResistance, null, 90f);
        d[(int)Defended] = MaxRow(Defended, visible: true);
        d[(int)Active] = MaxRow(Active);
        d[(int)FireRatePercentBonus] = BonusRow(FireRatePercentBonus, [FireRate]);
        d[(int)DamagePercentBonus] = BonusRow(DamagePercentBonus, [ModifierTypes.Damage]);
        d[(int)RangePercentBonus] = BonusRow(RangePercentBonus, [ModifierTypes.Range]);
        // The ceiling of 900 keeps the divisor in CalcMoveSpeed at 1000 or less.
        d[(int)MoveSpeedPercentReduction] = new(m => UnsaturatedRed(m, MoveSpeedPercentReduction), [MoveSpeed], format: "{0:0}%", maxValue: 900f);
        d[(int)Frozen] = new(m => m.GetValue(AntiSlow) != 0f ? 0f : m.GetMax(Frozen, 0f), isVisible: true);
        d[(int)Underground] = VetoRow(Underground, visible: true);
        d[(int)InFog] = CounteredRow(InFog, AntiFog);
        d[(int)AntiFog] = MaxRow(AntiFog, visible: true, affects: [InFog]);
        d[(int)AttackPriority] = SumRow(AttackPriority);
        // A base of 10 with a bonus of 50 gives 15.
        d[(int)LiveTime] = new(m => WhenPositive(m.GetMax(LiveTime, 0f), l => l * (1f + m.GetValue(LiveTimeBonusPercent) / 100f)),
            format: "{0:0.##}");
        d[(int)Cursed] = MaxRow(Cursed, visible: true);
        d[(int)UniversalDamageVulnerability] = BonusRow(UniversalDamageVulnerability, null);
        d[(int)PriorityTarget] = MaxRow(PriorityTarget, visible: true);
        // Fire rate 2, damage 50 and critical chance 20 give 2 × 50 × 1.2 = 120. All three stats
        // name DPS in their Affects lists.
        d[(int)DPS] = new(m => m.GetValue(FireRate) * m.GetValue(ModifierTypes.Damage) * (1f + m.GetValue(CriticalChance) / 100f),
            isMain: true, format: "{0:0.##}");
        d[(int)InNight] = MaxRow(InNight, visible: true);
        d[(int)AntiStun] = VetoRow(AntiStun, affects: [Stun]);
        // Scaled by the entity's effectiveness coefficient, so the Effectiveness row names this
        // stat as a dependant; LumenCarrierDamagePercentBonus follows the same pattern.
        d[(int)TotemDamagePercentBonus] = new(m => WhenPositive(m.GetSum(TotemDamagePercentBonus, 0f), t => t * m.EffectivenessCoef),
            format: "{0:0}%");
        d[(int)Deadliness] = MaxRow(Deadliness, visible: true);
        d[(int)FireRatePercentReduction] = RedRow(FireRatePercentReduction, [FireRate], 90f);
        d[(int)AntiMisfire] = MaxRow(AntiMisfire, affects: [FireRate, Misfired]);
        d[(int)Misfired] = CounteredRow(Misfired, AntiMisfire, affects: [FireRate]);
        d[(int)ToHitChanceBonus] = BonusRow(ToHitChanceBonus, [PenetrationChance], main: true);
        // A base of 4 with a bonus of 25 gives 4 × 125 / 100 = 5.
        d[(int)Duration] = new(m => WhenPositive(GMax(m, Duration), v => v * (m.GetValue(DurationPercentBonus) + 100f) / 100f),
            isMain: true, format: "{0:0.##}");
        d[(int)TornadoAffected] = MaxRow(TornadoAffected);
        d[(int)DamagePercentReduction] = RedRow(DamagePercentReduction, [ModifierTypes.Damage], 90f);
        d[(int)DurationPercentBonus] = BonusRow(DurationPercentBonus, [Duration]);
        // Adds 100 to turn the bonus into a full percentage, scales it by the fuse curve and takes
        // the 100 off again: a bonus of 20 and a multiplier of 1.5 give 120 × 1.5 - 100 = 80.
        // Without a bonus and at a multiplier of 1 the result is 0.
        d[(int)Effectiveness] = new(m => (Bonus(m, Effectiveness) + 100f) * FuseEffectiveness(m) - 100f,
            [TotemDamagePercentBonus, LumenCarrierDamagePercentBonus], isMain: true, format: "{0:%}");
        d[(int)MaxHPPercentBonus] = BonusRow(MaxHPPercentBonus, [MaxHP]);
        d[(int)MaxPlayerDamage] = MaxRow(MaxPlayerDamage, format: "{0:0}");
        d[(int)Buffed] = MaxRow(Buffed, visible: true);
        d[(int)RangeReduction] = MaxRow(RangeReduction, affects: [ModifierTypes.Range]);
        // The ceiling of 100 means critical hits can at most double DPS.
        d[(int)CriticalChance] = SumRow(CriticalChance, "{0:0}%", 100f, [DPS]);
        d[(int)LumenCarrier] = MaxRow(LumenCarrier);
        d[(int)LumenCarrierDamagePercentBonus] = new(m => WhenPositive(m.GetSum(LumenCarrierDamagePercentBonus, 0f), t => t * m.EffectivenessCoef));
        d[(int)LockAura] = VetoRow(LockAura);
        // Every rule that reads the fuse level: the fuse curves, the grouped rules (their fuse-add term) and the
        // percent bonuses (the same term).
        d[(int)FuseLevel] = new(m => MathF.Floor(m.GetMax(FuseLevel, 1f)),
            [ModifierTypes.Damage, MaxHP, Effectiveness, LurkRangeReduction, FireRate, Cooldown, Duration, ModifierTypes.Range, DodgeChance,
             MaxHpCoef, MoveSpeedPercentBonus, FireRatePercentBonus, DamagePercentBonus, RangePercentBonus, UniversalDamageVulnerability,
             ToHitChanceBonus, DurationPercentBonus, MaxHPPercentBonus, LiveTimeBonusPercent],
            isMain: true, format: "{0:0}");
        d[(int)SellCoef] = new(m => m.GetMax(SellCoef, 0.25f));
        d[(int)Radiation] = MaxRow(Radiation, visible: true);
        d[(int)BuffImmune] = MaxRow(BuffImmune, visible: true);
        d[(int)Silence] = MaxRow(Silence, visible: true);
        d[(int)Fear] = MaxRow(Fear, visible: true);
        d[(int)MagicImmune] = VetoRow(MagicImmune);
        d[(int)DodgeChance] = new(m => GSum(m, DodgeChance), format: "{0:0}%", maxValue: 90f);
        d[(int)LurkRangeReduction] = new(m => GMax(m, LurkRangeReduction));
        d[(int)Immortal] = MaxRow(Immortal);
        d[(int)Recover] = MaxRow(Recover, visible: true);
        d[(int)BlockRange] = MaxRow(BlockRange);
        d[(int)LumenAttracted] = MaxRow(LumenAttracted);
        d[(int)UseCooldown] = new(CalcUseCooldown, isMain: true, format: "{0:0}");
        // A negative product becomes 0, which stops movement instead of reversing the sign of the
        // speed.
        d[(int)MoveSpeedCoef] = new(m => MathF.Max(0f, m.GetMult(MoveSpeedCoef, 1f)), [MoveSpeed]);
        d[(int)MissChance] = MaxRow(MissChance, format: "{0:0}%", maxValue: 90f);
        d[(int)MaxUpgradeLevel] = new(m => m.GetSumTrunc(MaxUpgradeLevel, 0f), isMain: true, format: "{0:0}");
        // Has no ceiling below 100, so a full reduction can bring the cooldown to 0;
        // UsePricePercentReduction likewise allows a price of 0.
        d[(int)UseCooldownDecreasePercent] = RedRow(UseCooldownDecreasePercent, [UseCooldown], null);
        d[(int)LiveTimeBonusPercent] = BonusRow(LiveTimeBonusPercent, [LiveTime]);
        d[(int)UsePrice] = new(CalcUsePrice, isMain: true, format: "{0:0}");
        // A sum of 40 with a ToHitChanceBonus of 50 gives 60. The row sets no ceiling, so the
        // result may exceed 100.
        d[(int)PenetrationChance] = new(m => WhenPositive(m.GetSum(PenetrationChance, 0f), s => s * (1f + m.GetValue(ToHitChanceBonus) / 100f)),
            isMain: true, format: "{0:0}%");
        d[(int)MaxHPPercentReduction] = RedRow(MaxHPPercentReduction, [MaxHP], 90f);
        d[(int)InAir] = MaxRow(InAir, format: "{0:0}");
        d[(int)OnGround] = MaxRow(OnGround, visible: true, format: "{0:0}");
        d[(int)MaxHpCoef] = new(m => GMult(m, MaxHpCoef, 1f), [MaxHP], format: "{0}");
        d[(int)UsePricePercentReduction] = RedRow(UsePricePercentReduction, [UsePrice], null, main: true);
        d[(int)AttackPriorityEvent] = SumRow(AttackPriorityEvent);
        d[(int)Buffed2] = MaxRow(Buffed2, visible: true);
        d[(int)FireDamageResistance] = SumRow(FireDamageResistance, "{0:0}%", 90f);
        d[(int)ColdDamageResistance] = SumRow(ColdDamageResistance, "{0:0}%", 90f);
        d[(int)Bleed] = MaxRow(Bleed, visible: true);
        d[(int)Lulling] = MaxRow(Lulling, visible: true);

        // Unused4, Unused5 and the three resistance counters have no row: their stat is always 0.
        return d;
    }

    // A price and a cooldown never drop below 0: their reductions saturate at 100 %, and a negative base counts as 0.
    private static float CalcUsePrice(EntityModifiers m)
    {
        float p = m.GetMax(UsePrice, 0f);
        if (!(p > 0f))
        {
            return 0f;
        }
        // Rounds up to a whole price after the reduction: 25 with 30 % off is 17.5 and costs 18.
        // Only a full reduction makes a positive price 0.
        return MathF.Ceiling(p * ReductionLeft(m.GetValue(UsePricePercentReduction)));
    }

    private static float CalcUseCooldown(EntityModifiers m)
    {
        float c = m.GetMax(UseCooldown, 0f);
        // Unlike the price, the cooldown keeps its fraction: 25 with 30 % off stays 17.5.
        return c > 0f ? c * ReductionLeft(m.GetValue(UseCooldownDecreasePercent)) : 0f;
    }

    // What a reduction in percent points leaves of a value: all of it at 0 or less, none at 100 or more.
    private static float ReductionLeft(float percent) => 1f - Math.Clamp(percent, 0f, 100f) / 100f;
}
