namespace Korv;

/// <summary>
/// Settings object that turns an entity's stats into a number for a component or an ability: the
/// constant <see cref="Value"/> when <see cref="ModType"/> is <see cref="ModifierTypes.None"/>,
/// otherwise <see cref="Value"/> times (or divided by) the source's stat, optionally scaled by the
/// source's effectiveness coefficient. A new getter yields 0, and so does the inverse of a stat that is 0.
/// </summary>
public class ModifierGetter
{
    public bool DependsEffectiveness;
    public float Value;
    public ModifierTypes ModType;
    public bool InverseModValue;

    public float GetValue(EntityModifiers source) => GetValue(source, DependsEffectiveness ? source.EffectivenessCoef : 1f, applyCoef: DependsEffectiveness);

    /// <summary>
    /// The same as <see cref="GetValue(EntityModifiers)"/>, but with the effectiveness coefficient given
    /// (the stat comes from the target, the effectiveness from the caster).
    /// </summary>
    public float GetValue(EntityModifiers source, float effectivenessCoef) => GetValue(source, effectivenessCoef, applyCoef: DependsEffectiveness);

    private float GetValue(EntityModifiers source, float effectivenessCoef, bool applyCoef)
    {
        float v;
        if (ModType == ModifierTypes.None)
        {
            v = Value;
        }
        else
        {
            float s = source.GetValue(ModType);
            // The inverse of a stat that is 0 (or has no modifiers) yields nothing rather than an infinite amount.
            v = !InverseModValue ? s * Value : s == 0f ? 0f : 1f / s * Value;
        }
        return applyCoef ? v * effectivenessCoef : v;
    }

    /// <summary>The multiplier part alone, for description texts.</summary>
    public float GetValueCoef(EntityModifiers source)
    {
        float coef = DependsEffectiveness ? source.EffectivenessCoef : 1f;
        return ModType == ModifierTypes.None ? coef : Value * coef;
    }
}

/// <summary>A heal amount; with <see cref="FromTarget"/> its users read the stat from the healed entity instead of the caster.</summary>
public class Heal : ModifierGetter
{
    public bool FromTarget;
}

/// <summary>A damage amount with its damage type.</summary>
public class Damage : Heal
{
    public DamageTypes DamageType;
}

/// <summary>Kinds of damage: ordinary damage can be dodged, <see cref="NoDodge"/> damage cannot.</summary>
public enum DamageTypes
{
    Universal = 0,
    NoDodge = 1,
}

/// <summary>A base hit chance in percent points, raised by the holder's hit-chance bonus.</summary>
public class ToHitChance
{
    public float BaseChance;

    public float GetChance(EntityModifiers entityModifiers) =>
        BaseChance * (entityModifiers.GetValue(ModifierTypes.ToHitChanceBonus) / 100f + 1f);
}
