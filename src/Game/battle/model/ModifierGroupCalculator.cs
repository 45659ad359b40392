namespace Korv;

/// <summary>
/// Scratch state of the grouped stat reductions: the modifiers of one type are first combined per
/// group slot, then the slots are combined, with the <see cref="ModifierGroups.FuseAdd"/> slot
/// counted once per fuse level above 1. One calculator serves every stat rule (it lives in the
/// rule table), so a calculation runs to its end before the next one starts; the only stat read in
/// between is <see cref="ModifierTypes.FuseLevel"/>, whose rule does not use the calculator.
/// </summary>
public sealed class ModifierGroupCalculator
{
    private static readonly int SlotCount = EnumUtils.GetMaxValue<ModifierGroups>() + 1;

    private readonly float[] _values = new float[SlotCount];
    private bool _changed;

    private const int FuseSlot = (int)ModifierGroups.FuseAdd;

    /// <summary>Groups whose modifiers add up inside their slot.</summary>
    public static bool IsSum(ModifierGroups group) => group is ModifierGroups.UpgradeSum or ModifierGroups.AbilitySum
        or ModifierGroups.RuneSum or ModifierGroups.TriggerSum or ModifierGroups.AnomalySum or ModifierGroups.CrewSum;

    /// <summary>Groups whose slot keeps only the strongest modifier.</summary>
    public static bool IsMax(ModifierGroups group) => group is ModifierGroups.AbilityMax or ModifierGroups.FuseAdd;

    /// <summary>Clears the slots when anything was accumulated since the last reset.</summary>
    public void Reset()
    {
        if (!_changed)
        {
            return;
        }
        Array.Clear(_values);
        _changed = false;
    }

    public float GetSum(EntityModifiers stats, ModifierTypes type, float @default)
    {
        Accumulate(stats, type, Kind.Sum);
        if (!_changed)
        {
            return @default;
        }
        float result = 0f;
        for (int g = 0; g < SlotCount; g++)
        {
            if (g != FuseSlot)
            {
                result += _values[g];
            }
        }
        return result + FuseTerm(stats);
    }

    public float GetMult(EntityModifiers stats, ModifierTypes type, float @default)
    {
        Accumulate(stats, type, Kind.MultOrMax);
        if (!_changed)
        {
            return @default;
        }
        float result = 1f;
        for (int g = 0; g < SlotCount; g++)
        {
            if (g != FuseSlot && _values[g] != 0f)
            {
                result *= _values[g];
            }
        }
        return result + FuseTerm(stats);
    }

    public float GetMax(EntityModifiers stats, ModifierTypes type, float @default)
    {
        Accumulate(stats, type, Kind.MultOrMax);
        if (!_changed)
        {
            return @default;
        }
        float result = 0f;
        for (int g = 0; g < SlotCount; g++)
        {
            // Strictly larger magnitude only, so the lower group wins a tie.
            if (g != FuseSlot && MathF.Abs(_values[g]) > MathF.Abs(result))
            {
                result = _values[g];
            }
        }
        return result + FuseTerm(stats);
    }

    /// <summary>
    /// Independent percentage reductions: 50 % and 50 % make 75 %. 0 when the entity has none. With
    /// <paramref name="saturate"/>, a reduction saturates at 100 %: whatever part reaches 100 % takes
    /// everything, so the result never exceeds 100 and adding a reduction never lowers it (without it, two
    /// parts above 100 % would cancel out). Reductions that may run past 100 % (slowing) pass false.
    /// </summary>
    public float GetMultPercentReduction(EntityModifiers stats, ModifierTypes type, bool saturate = false)
    {
        Accumulate(stats, type, saturate ? Kind.SaturatedReduction : Kind.Reduction);
        if (!_changed)
        {
            return 0f;
        }
        float remaining = 1f;
        for (int g = 0; g < SlotCount; g++)
        {
            if (_values[g] > 0f)
            {
                remaining *= saturate ? Remaining(_values[g]) : 1f - _values[g] / 100f;
            }
        }
        return MathF.Max(0f, (1f - remaining) * 100f);
    }

    // The part a saturated reduction leaves: none at 100 % and more.
    private static float Remaining(float percent) => MathF.Max(0f, 1f - percent / 100f);

    /// <summary>Compounding percentage bonuses across groups. 0 when the entity has none; not clamped.</summary>
    public float GetMultPercentBonus(EntityModifiers stats, ModifierTypes type)
    {
        Accumulate(stats, type, Kind.Bonus);
        if (!_changed)
        {
            return 0f;
        }
        float b = 1f;
        for (int g = 0; g < SlotCount; g++)
        {
            if (g != FuseSlot && _values[g] > 0f)
            {
                b *= 1f + _values[g] / 100f;
            }
        }
        float fuse = _values[FuseSlot];
        if (fuse != 0f)
        {
            int level = stats.FuseLevel;
            if (level > 1)
            {
                b *= 1f + fuse * (level - 1) / 100f;
            }
        }
        return (b - 1f) * 100f;
    }

    private enum Kind
    {
        Sum,
        MultOrMax,
        Reduction,
        SaturatedReduction,
        Bonus,
    }

    private void Accumulate(EntityModifiers stats, ModifierTypes type, Kind kind)
    {
        Reset();
        List<Modifier> modifiers = stats.ModifierList;
        for (int i = 0; i < modifiers.Count; i++)
        {
            Modifier mod = modifiers[i];
            if (mod.ModifierType != type)
            {
                continue;
            }
            int g = (int)mod.Group;
            float v = mod.Value;
            ref float slot = ref _values[g];
            if (g == (int)ModifierGroups.None)
            {
                switch (kind)
                {
                    case Kind.Sum:
                        slot += v;
                        break;
                    case Kind.MultOrMax:
                        KeepLargerMagnitude(ref slot, v);
                        break;
                    case Kind.Reduction:
                        slot = MathF.Max(0f, (1f - (1f - slot / 100f) * (1f - v / 100f)) * 100f);
                        break;
                    case Kind.SaturatedReduction:
                        slot = MathF.Max(0f, (1f - Remaining(slot) * Remaining(v)) * 100f);
                        break;
                    case Kind.Bonus:
                        slot = MathF.Max(0f, ((1f + slot / 100f) * (1f + v / 100f) - 1f) * 100f);
                        break;
                }
            }
            else if (IsMax(mod.Group))
            {
                if (kind is Kind.Sum or Kind.MultOrMax)
                {
                    KeepLargerMagnitude(ref slot, v);
                }
                else if (slot < v)
                {
                    slot = v;
                }
            }
            else
            {
                slot += v;
            }
            _changed = true;
        }
    }

    private static void KeepLargerMagnitude(ref float slot, float v)
    {
        // On equal magnitude the value met first stays.
        if (MathF.Abs(slot) < MathF.Abs(v))
        {
            slot = v;
        }
    }

    private float FuseTerm(EntityModifiers stats)
    {
        float fuse = _values[FuseSlot];
        if (fuse == 0f)
        {
            return 0f;
        }
        int level = stats.FuseLevel;
        return level > 1 ? fuse * (level - 1) : 0f;
    }
}
