namespace Korv;

/// <summary>The numbers a getter record and a hit-chance record make of an entity's stats.</summary>
public static class ModifierGetterValues
{
    public static float GetValue(this ModifierGetter getter, EntityModifiers source) => GetValue(getter, source, getter.DependsEffectiveness ? source.EffectivenessCoef : 1f, applyCoef: getter.DependsEffectiveness);

    /// <summary>
    /// The same as <see cref="GetValue(ModifierGetter, EntityModifiers)"/>, but with the effectiveness coefficient given
    /// (the stat comes from the target, the effectiveness from the caster).
    /// </summary>
    public static float GetValue(this ModifierGetter getter, EntityModifiers source, float effectivenessCoef) => GetValue(getter, source, effectivenessCoef, applyCoef: getter.DependsEffectiveness);

    private static float GetValue(ModifierGetter getter, EntityModifiers source, float effectivenessCoef, bool applyCoef)
    {
        float v;
        if (getter.ModType == ModifierTypes.None)
        {
            v = getter.Value;
        }
        else
        {
            float s = source.GetValue(getter.ModType);
            // The inverse of a stat that is 0 (or has no modifiers) yields nothing rather than an infinite amount.
            v = !getter.InverseModValue ? s * getter.Value : s == 0f ? 0f : 1f / s * getter.Value;
        }
        return applyCoef ? v * effectivenessCoef : v;
    }

    /// <summary>The multiplier part alone, for description texts.</summary>
    public static float GetValueCoef(this ModifierGetter getter, EntityModifiers source)
    {
        float coef = getter.DependsEffectiveness ? source.EffectivenessCoef : 1f;
        return getter.ModType == ModifierTypes.None ? coef : getter.Value * coef;
    }

    public static float GetChance(this ToHitChance chance, EntityModifiers entityModifiers) =>
        chance.BaseChance * (entityModifiers.GetValue(ModifierTypes.ToHitChanceBonus) / 100f + 1f);
}
