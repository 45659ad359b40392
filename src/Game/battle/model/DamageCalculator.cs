using Engine;

namespace Korv;

/// <summary>
/// The damage rules: turns an attacker's raw damage into what a target really takes, works out heal
/// amounts and makes the percentage rolls that decide whether a shot, pulse or ability lands. It
/// holds no state and applies nothing itself: callers hand the result to the target's health.
/// </summary>
public static class DamageCalculator
{
    /// <summary>The damage to deal, never negative, with what happened on the way.</summary>
    public struct DamageResult
    {
        public float Value;
        public bool Dodged;
        public bool Critical;
        public bool Penetration;
        public bool LumenCarrier;

        public DamageResult(float value)
        {
            Value = value;
            Dodged = false;
            Critical = false;
            Penetration = false;
            LumenCarrier = false;
        }

        public override readonly string ToString() =>
            $"[DamageResult: Value={Value} Dodged={Dodged} Critical={Critical} Penetration={Penetration} LumenCarrier={LumenCarrier}]";
    }

    /// <summary>A chance in percent and the number drawn against it (0 when nothing was drawn).</summary>
    public readonly struct RollResult
    {
        public readonly float Chance;
        public readonly float Roll;

        public RollResult(float chance, float roll)
        {
            Chance = chance;
            Roll = roll;
        }

        public bool Proceeded => Chance > Roll;

        public override string ToString() => $"[RollResult: Proceeded={Proceeded} Chance={Chance} Roll={Roll}]";
    }

    /// <summary>
    /// The roll against a chance in percent: a number is drawn only strictly between 0 and 100, so
    /// 100 and more always succeed and 0 or less never do.
    /// </summary>
    public static RollResult Roll(float chance)
    {
        float roll = chance >= 100f || chance <= 0f ? 0f : SharedRandom.Range(0f, 100f);
        return new RollResult(chance, roll);
    }

    public static DamageResult CalcDamage(float damage, DamageTypes damageType, Entity damager, Entity target)
    {
        EntityModifiers t = target.Modifiers;
        EntityModifiers a = damager.Modifiers;

        if (damageType != DamageTypes.NoDodge)
        {
            float dodge = t.GetValue(ModifierTypes.DodgeChance);
            if (dodge > 0f && !(t.GetValue(ModifierTypes.Stun) > 0f) && !(a.GetValue(ModifierTypes.TrueVision) > 0f))
            {
                // Towers roll by the shared rule; every other target always draws, and dodges at or below its chance.
                bool dodged = (t.Flags & EntityFlags.Tower) != 0
                    ? Roll(dodge).Proceeded
                    : SharedRandom.Range(0f, 100f) <= dodge;
                if (dodged)
                {
                    return new DamageResult(0f) { Dodged = true };
                }
            }
        }
        if (!(damage > 0f))
        {
            // Nothing to deal (a negative amount counts as none); nothing further is rolled.
            return new DamageResult(0f);
        }

        var result = new DamageResult(0f);
        float d = damage;
        float critical = a.GetValue(ModifierTypes.CriticalChance);
        if (critical > 0f && Roll(critical).Proceeded)
        {
            d += d;
            result.Critical = true;
        }
        if ((t.Flags & EntityFlags.Totem) != 0)
        {
            float totemBonus = a.GetValue(ModifierTypes.TotemDamagePercentBonus);
            if (totemBonus > 0f)
            {
                d *= (totemBonus + 100f) / 100f;
            }
        }
        if (t.GetValue(ModifierTypes.LumenCarrier) > 0f)
        {
            float carrierBonus = a.GetValue(ModifierTypes.LumenCarrierDamagePercentBonus);
            if (carrierBonus > 0f)
            {
                d *= (carrierBonus + 100f) / 100f;
                result.LumenCarrier = true;
            }
        }
        d *= t.GetValue(ModifierTypes.UniversalDamageVulnerability) / 100f + 1f;

        float resistance = t.GetValue(ModifierTypes.UniversalDamageResistance);
        if (resistance > 0f)
        {
            float penetration = a.GetValue(ModifierTypes.PenetrationChance);
            if (penetration > 0f && Roll(penetration).Proceeded)
            {
                result.Penetration = true;
            }
            else
            {
                d = resistance >= 100f ? 0f : d * (1f - resistance / 100f);
            }
        }
        // Cold and fire resistance apply to every damage type and are not capped.
        float cold = t.GetValue(ModifierTypes.ColdDamageResistance);
        if (cold > 0f)
        {
            d *= 1f - cold / 100f;
        }
        float fire = t.GetValue(ModifierTypes.FireDamageResistance);
        if (fire > 0f)
        {
            d *= 1f - fire / 100f;
        }
        result.Value = d < 0f ? 0f : d;
        return result;
    }

    /// <summary>
    /// The amount a damage or heal getter stands for in one hit, before any rule of the target's: the getter
    /// read on the target's stats with the source's effectiveness when it is to be taken from the target, else
    /// read on the source's stats. Every damage and heal amount of a getter is resolved here.
    /// </summary>
    public static float GetAmount(Heal getter, Entity source, Entity target) =>
        getter.FromTarget
            ? getter.GetValue(target.Modifiers, source.Modifiers.EffectivenessCoef)
            : getter.GetValue(source.Modifiers);

    /// <summary>The getter's amount (<see cref="GetAmount"/>), then the raw-amount rules.</summary>
    public static DamageResult CalcDamage(Damage damage, Entity damager, Entity target) =>
        CalcDamage(GetAmount(damage, damager, target), damage.DamageType, damager, target);

    /// <summary>The heal amount; 0 for a buff-immune target. Not clamped: the health decides what a heal of 0 or less does.</summary>
    public static float CalcHeal(Heal heal, Entity healer, Entity target) =>
        target.Modifiers.GetValue(ModifierTypes.BuffImmune) > 0f ? 0f : GetAmount(heal, healer, target);

    /// <summary>The roll against a plain chance; the entities are not consulted.</summary>
    public static RollResult Hitted(float chance, Entity? source, Entity? target) => Roll(chance);

    /// <summary>The roll against the source's hit chance; no chance means a hit without a draw.</summary>
    public static RollResult Hitted(ToHitChance? toHitChance, Entity source, Entity? target) =>
        toHitChance is null ? new RollResult(1f, 0f) : Roll(toHitChance.GetChance(source.Modifiers));

    /// <summary>
    /// The roll whether an ability lands: the caster's hit chance, lowered by the target's stun or fear
    /// resistance when the ability stuns or frightens.
    /// </summary>
    public static RollResult AbilityHitted(AbilitySettings abilitySettings, Entity source, Entity target)
    {
        if (abilitySettings.ToHitChance is not { } toHitChance)
        {
            return new RollResult(1f, 0f);
        }
        float chance = toHitChance.GetChance(source.Modifiers);
        if (HasModifier(abilitySettings.Modifiers, ModifierTypes.Stun))
        {
            chance -= MathF.Truncate(target.Modifiers.GetSum(ModifierTypes.StunResist, 0f));
            if (CombatLogger.Enabled)
            {
                CombatLogger.PutStunResist("Total stun resist:", target);
            }
        }
        if (HasModifier(abilitySettings.Modifiers, ModifierTypes.Fear))
        {
            chance -= MathF.Truncate(target.Modifiers.GetSum(ModifierTypes.FearResist, 0f));
            if (CombatLogger.Enabled)
            {
                CombatLogger.PutFearResist("Total fear resist:", target);
            }
        }
        return Roll(chance);
    }

    private static bool HasModifier(ModifierSettings[]? modifiers, ModifierTypes type)
    {
        if (modifiers is null)
        {
            return false;
        }
        for (int i = 0; i < modifiers.Length; i++)
        {
            if (modifiers[i].ModType == type)
            {
                return true;
            }
        }
        return false;
    }
}
