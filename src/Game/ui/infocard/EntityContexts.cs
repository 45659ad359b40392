/*
 * Turns a text key and an entity's component settings into the text shown for that key. Every
 * Resolve here first passes Begin, then matches the key and looks for its component with First,
 * and leaves value and result alone when either is missing. A match is computed from the settings
 * or the entity's stats and handed to Set, SetEvaluated or SetPlain. Under an upgrade preview many
 * contexts compute the number a second time on _newEntityModifiers and record the difference with
 * SetIncrease, which has to run before Set. Some contexts build another context from the same
 * _parameters and let it answer in their place.
 */
using System.Globalization;

namespace Korv.UserInterface;

// The keys that only one kind of tower, spell, creep, totem or anomaly has. Each context reads one
// component record of the entity and evaluates it on the entity's stats; keys it does not name are
// left to the next context of the chain.

public abstract class EntityComponentContext(ContextKeyResolverParams parameters) : EntityContextBase(parameters)
{
    /// <summary>True when the key is still open; clears the pending increase of the previous key.</summary>
    protected bool Begin(bool result)
    {
        // An answered key is refused here, so the first context in the chain that answers wins and
        // later ones cannot overwrite its text.
        if (result)
        {
            return false;
        }
        // Callers test the key after this call, so the increase is dropped even when the key turns
        // out not to be theirs. Without this, an increase recorded for one key could show up
        // beside the number of another.
        _addValue = null;
        return true;
    }

    /// <summary>
    /// Gives null when no component fits. The Resolve methods take that null as the signal to leave
    /// the key open, which lets a context be asked about an entity that lacks its component.
    /// </summary>
    protected T? First<T>(Func<T, bool>? condition = null) where T : class => Contexts.FirstComponent(_settings, condition);

    /// <summary>A number evaluated on the stats, with its increase under an upgrade preview, coloured.</summary>
    protected void SetEvaluated(Func<EntityModifiers, float> evaluate, string format, ref string value, ref bool result, bool increase = true)
    {
        // Kept in a local because both the increase and the shown text need it. With 12.5 on the
        // current stats and 15 on the previewed ones, the increase is 2.5 and the number passed to
        // Set stays 12.5.
        float current = evaluate(Stats);
        if (increase && HasUpgrade)
        {
            // HasUpgrade is the guard that lets _newEntityModifiers be used without a null check,
            // so keep the two together. The increase is recorded before Set so that it is already
            // pending when the text is built.
            SetIncrease(evaluate(_newEntityModifiers!) - current, format);
        }
        Set(Contexts.Format(format, current), ref value, ref result);
    }

    /// <summary>A value handed over as computed, without colour marks.</summary>
    protected static void SetPlain(string text, ref string value, ref bool result)
    {
        // Writes both refs directly instead of going through Set. The result flag must be raised
        // here, or the next context would treat the key as still open.
        value = text;
        result = true;
    }

    /// <summary>
    /// The invariant culture keeps the number's form the same whatever the player's locale is.
    /// </summary>
    protected static string Whole(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null both for a missing component and for one that does not implement
    /// IWithAbilitySettings, so callers cover both cases with a single pattern test.
    /// </summary>
    protected static AbilitySettings? AbilityOf(object? component) => (component as IWithAbilitySettings)?.AbilitySettings;

    /// <summary>
    /// Looks at index 0 alone: a matching modifier further back does not count, and a null array,
    /// an empty array or a null first entry gives false. Callers rely on a true result when they
    /// read DependentModifiers[0] without checking it again.
    /// </summary>
    protected static bool FirstDependentIs(OnTargetHitCasterSettings caster, ModifierTypes type) =>
        caster.AbilitySettings?.DependentModifiers is { Length: > 0 } dependent && dependent[0]?.ModType == type;
}

/// <summary>"effect": the ability's first dependent modifier of a type, scaled by the entity's effectiveness.</summary>
public class AbilityDependentMofifierContext<T>(ContextKeyResolverParams parameters, ModifierTypes type, float multiplier = 1f, string? postfix = null)
    : EntityComponentContext(parameters) where T : EntityComponentSettings
{
    private readonly string? _postfix = postfix;
    private readonly float _multiplier = multiplier;
    private readonly ModifierTypes _type = type;

    /// <summary>
    /// Sends the lookup to the list that is passed in, here the ability's dependent modifiers,
    /// through GetModValueFromList.
    /// </summary>
    public override float GetModValue(ModifierTypes type, ModifierSettings?[]? modifiers) => GetModValueFromList(type, modifiers);

    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "effect" || AbilityOf(First<T>()) is not { } ability)
        {
            return;
        }
        // Resistances are shown as written in the settings: the flag switches off both the
        // effectiveness factor and the preview increase, since effectiveness does not change them.
        bool resist = _type is ModifierTypes.StunResist or ModifierTypes.FearResist;
        // Missing stats count as a factor of 1, so the unscaled value is still shown. A base of 20
        // with a coefficient of 1.5 and a multiplier of 1 gives 30.
        float coef = _entityModifiers is not null && !resist ? _entityModifiers.EffectivenessCoef : 1f;
        float baseValue = GetModValue(_type, ability.DependentModifiers);
        float current = coef * baseValue * _multiplier;
        if (HasUpgrade && !resist)
        {
            // The base value and multiplier are the same before and after the upgrade, so just the
            // coefficient moves the number: base 20 going from 1.5 to 1.8 records 36 - 30 = 6. The
            // suffix is passed along so that the increase carries the same unit as the value.
            SetIncrease(_newEntityModifiers!.EffectivenessCoef * baseValue * _multiplier - current, "{0:0.#}{1}", suffix: _postfix);
        }
        Set(Contexts.Format("{0:0.#}{1}", current, _postfix), ref value, ref result);
    }
}

/// <summary>"effect": a modifier of the ability itself, not scaled by effectiveness and never coloured.</summary>
public class AbilityMofifierContext<T>(ContextKeyResolverParams parameters, ModifierTypes type, float multiplier = 1f, string? postfix = null)
    : EntityComponentContext(parameters) where T : EntityComponentSettings
{
    private readonly string? _postfix = postfix;
    private readonly float _multiplier = multiplier;
    private readonly ModifierTypes _type = type;

    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "effect" || AbilityOf(First<T>()) is not { } ability)
        {
            return;
        }
        // Reads the ability's Modifiers, not its DependentModifiers, which is why no effectiveness
        // factor is applied. With a multiplier of 100, a modifier of 0.25 becomes 25 followed by
        // the postfix.
        SetPlain(Contexts.Format("{0:0.#}{1}", GetModValueFromList(_type, ability.Modifiers) * _multiplier, _postfix), ref value, ref result);
    }
}

/// <summary>"duration": the ability's duration on the stats.</summary>
public class AbilityDurationContext<T>(ContextKeyResolverParams parameters, string format) : EntityComponentContext(parameters)
    where T : EntityComponentSettings
{
    private readonly string _format = format;

    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "duration" || AbilityOf(First<T>()) is not { } ability)
        {
            return;
        }
        // An ability without a Duration still answers the key, with 0. The lambda is run on the
        // current stats and, in a preview, on the new ones.
        SetEvaluated(s => ability.Duration?.GetValue(s) ?? 0f, _format, ref value, ref result);
    }
}

/// <summary>"chance": the ability's hit chance raised by the entity's hit-chance bonus.</summary>
public class ToHitChanceContext<T>(ContextKeyResolverParams parameters) : EntityComponentContext(parameters) where T : EntityComponentSettings
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        // The chained null checks leave the key open if the component, its ability or the hit
        // chance is missing, so no made-up zero chance is shown.
        if (!Begin(result) || key != "chance" || AbilityOf(First<T>())?.ToHitChance is not { } chance)
        {
            return;
        }
        SetEvaluated(chance.GetChance, "{0:0.#}", ref value, ref result);
    }
}

/// <summary>The same hit chance as <see cref="ToHitChanceContext{T}"/>, for abilities that name it themselves.</summary>
public class AbilityToHitChanceContext<T>(ContextKeyResolverParams parameters) : ToHitChanceContext<T>(parameters) where T : EntityComponentSettings;

/// <summary>"abilityCooldown": the seconds between two ticks of the ability.</summary>
public class TicksContext<T>(ContextKeyResolverParams parameters) : EntityComponentContext(parameters) where T : EntityComponentSettings
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "abilityCooldown" || AbilityOf(First<T>()) is not { } ability)
        {
            return;
        }
        // Turns a rate into an interval: 0.5 ticks per second is shown as 2 seconds. The rate
        // comes straight from the settings, so no increase is recorded in a preview.
        Set(Contexts.Format("{0:0.#}", 1f / ability.TicksPerSecond), ref value, ref result);
    }
}

/// <summary>A tower that frightens: its vulnerability effect, its last hit chance and the fear resistance it grants.</summary>
public class BansheeTowerContext<T>(ContextKeyResolverParams parameters) : EntityComponentContext(parameters) where T : EntityComponentSettings
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        // The T component acts as a gate for all three keys, even though "effect" and
        // "fear_resist" then read their numbers from OnTargetHitCasterSettings.
        if (!Begin(result) || First<T>() is null)
        {
            return;
        }
        switch (key)
        {
            case "effect":
                // The inner context looks for its own component and keeps its own pending
                // increase. It receives result while it is still false, so its Begin lets the key
                // through.
                new AbilityDependentMofifierContext<OnTargetHitCasterSettings>(_parameters, ModifierTypes.UniversalDamageVulnerability)
                    .Resolve("effect", ref value, ref result);
                return;
            case "chance":
                // Takes the last T, while First would take the first. With two such components the
                // second one's chance is shown, and if that one has no chance the key stays open
                // without falling back to the earlier one. The gate above has already found a T,
                // which is why _settings and Components are not checked again.
                if (_settings!.Components!.OfType<T>().LastOrDefault() is { } last && AbilityOf(last)?.ToHitChance is { } chance)
                {
                    SetEvaluated(chance.GetChance, "{0:0.#}", ref value, ref result);
                }
                return;
            case "fear_resist":
                // Selects the caster by what its first dependent modifier is, so the order of the
                // casters among the components does not matter unless several grant fear
                // resistance. The value is shown unscaled by effectiveness.
                if (First<OnTargetHitCasterSettings>(c => FirstDependentIs(c, ModifierTypes.FearResist)) is { } caster)
                {
                    Set(Contexts.Format("{0:0.#}", caster.AbilitySettings!.DependentModifiers![0]!.Value), ref value, ref result);
                }
                return;
        }
    }
}

/// <summary>"duration" of a spell that stops time: its live time, the increase from its ability duration.</summary>
public class TimestopMagicContext<T>(ContextKeyResolverParams parameters, string format) : EntityComponentContext(parameters)
    where T : EntityComponentSettings
{
    private readonly string _format = format;

    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "duration" || AbilityOf(First<T>()) is not { } ability)
        {
            return;
        }
        if (HasUpgrade)
        {
            // The increase is the change in the ability's duration, not in the live time printed
            // below: a duration going from 4 to 5 records 1 whatever the live time is. A missing
            // Duration counts as 0 on both sides.
            SetIncrease((ability.Duration?.GetValue(_newEntityModifiers!) ?? 0f) - (ability.Duration?.GetValue(Stats) ?? 0f), _format);
        }
        Set(Contexts.Format(_format, GetModValue(ModifierTypes.LiveTime)), ref value, ref result);
    }
}

/// <summary>"effect": a stat of the entity times a multiplier, with a suffix, not coloured.</summary>
public class ModifierWithMultiplierContext(ContextKeyResolverParams parameters, ModifierTypes type, float multiplier, string postfix)
    : EntityComponentContext(parameters)
{
    private readonly float _multiplier = multiplier;
    private readonly ModifierTypes _type = type;
    private readonly string _postfix = postfix;

    public override void Resolve(string key, ref string value, ref bool result)
    {
        // No component is required here, so this context answers "effect" for any entity whenever
        // the key is still open. Its place in a chain matters: contexts after it will not get to
        // answer "effect".
        if (!Begin(result) || key != "effect")
        {
            return;
        }
        // The stat is multiplied before formatting, so 0.3 with a multiplier of 100 and the
        // postfix "%" reads 30%.
        SetPlain(Contexts.Format("{0:0.#}{1}", GetModValue(_type) * _multiplier, _postfix), ref value, ref result);
    }
}

/// <summary>A tower that raises its neighbours' damage and range.</summary>
public class AimTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result))
        {
            return;
        }
        // The two bonuses live in different lists of the same ability: damage is a dependent
        // modifier scaled by effectiveness, range is a modifier of the ability itself and is not
        // scaled.
        Context? inner = key switch
        {
            "dmgPercentBonus" => new AbilityDependentMofifierContext<OnTargetHitCasterSettings>(_parameters, ModifierTypes.DamagePercentBonus),
            "rangePercentBonus" => new AbilityMofifierContext<OnTargetHitCasterSettings>(_parameters, ModifierTypes.RangePercentBonus),
            _ => null,
        };
        if (inner is null)
        {
            return;
        }
        // The key is translated to "effect" because that is the one key the inner contexts answer;
        // passing the original key on would leave it unresolved.
        inner.Resolve("effect", ref value, ref result);
        // FormatValue is applied just when the inner context answered. Otherwise value still holds
        // what the caller passed in and must stay as it is.
        if (result)
        {
            value = FormatValue(value);
        }
    }
}

/// <summary>An anomaly that heals: percent healed per tick and the seconds between ticks.</summary>
public class AnomalyHealContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || AbilityOf(First<AnomalyComponentSettings>()) is not { } ability)
        {
            return;
        }
        if (key == "effect")
        {
            // The heal is stored as a fraction, so 0.05 is shown as 5. An ability without a Heal
            // still answers, with 0.
            Set(Contexts.Format("{0:0.#}", (ability.Heal?.Value ?? 0f) * 100f), ref value, ref result);
        }
        else if (key == "cooldown")
        {
            // Derived from the tick rate, as the settings hold ticks per second and the text wants
            // seconds: 0.25 ticks per second gives 4.
            Set(Contexts.Format("{0:0.#}", 1f / ability.TicksPerSecond), ref value, ref result);
        }
    }
}

/// <summary>A tower that fires bursts: the recharge time and the shots of one magazine.</summary>
public class BurstFireTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        // The pattern demands both the ammunition and its Recharge, so a shooter without a
        // recharge leaves "stack" open too, although the shot count does not depend on it.
        if (!Begin(result) || First<ShooterSettings>()?.Ammunition is not { Recharge: { } recharge } ammunition)
        {
            return;
        }
        if (key == "recharge")
        {
            Set(Contexts.Format("{0:0.#}", recharge.Value), ref value, ref result);
        }
        else if (key == "stack")
        {
            Set(Whole(ammunition.ShotsCount), ref value, ref result);
        }
    }
}

/// <summary>"chance" of a dispelling hit.</summary>
public class CleanTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        // The chance sits on the dispelling component itself here, not on an ability, so AbilityOf
        // is not involved.
        if (!Begin(result) || key != "chance" || First<OnTargetHitDispellSettings>()?.ToHitChance is not { } chance)
        {
            return;
        }
        SetEvaluated(chance.GetChance, "{0:0.#}", ref value, ref result);
    }
}

/// <summary>"effect" of a healing creep: the percent its hit heals, or its healing ability per second.</summary>
public class CreepHealContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "effect")
        {
            return;
        }
        // A healing hit takes precedence over a healing ability. Once a healer is found the
        // ability is not looked at, even if the healer's Heal is null and the text becomes 0.
        if (First<OnTargetHitHealerSettings>() is { } healer)
        {
            Set(Contexts.Format("{0:0.#}", (healer.Heal?.Value ?? 0f) * 100f), ref value, ref result);
        }
        else if (First<OnTargetHitCasterSettings>()?.AbilitySettings is { Heal: { } heal } ability)
        {
            // Multiplying by the tick rate turns the heal per tick into a heal per second: 0.02 at
            // 2 ticks per second gives 4 percent. This branch needs a Heal to be present, so an
            // ability without one leaves the key open.
            Set(Contexts.Format("{0:0.#}", heal.Value * 100f * ability.TicksPerSecond), ref value, ref result);
        }
    }
}

/// <summary>"abilityCooldown" of a spell that works through an aura.</summary>
public class CurseMagicContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "abilityCooldown" || First<AuraComponentSettings>() is not { } aura)
        {
            return;
        }
        // The aura's cooldown is already an interval, so it is printed without the inversion that
        // tick rates need. A missing cooldown reads as 0.
        Set(Contexts.Format("{0:0.#}", aura.Cooldown?.Value ?? 0f), ref value, ref result);
    }
}

/// <summary>"effect" of a tower whose hits leave a charge: the charge's damage share in percent.</summary>
public class DetonatorTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override float GetModValue(ModifierTypes type, ModifierSettings?[]? modifiers) => GetModValueFromList(type, modifiers);

    public override void Resolve(string key, ref string value, ref bool result)
    {
        // The condition looks inside the spawned entity and skips spawners whose entity has no
        // damaging hit component, so a tower that also spawns something else still finds its
        // charge. A match also means EntitySettings is present, which the code below relies on.
        if (!Begin(result) || key != "effect"
            || First<OnTargetHitSpawnerSettings>(s => Contexts.FirstComponent<OnTargetHitDamagerSettings>(s.EntitySettings) is not null) is not { } spawner)
        {
            return;
        }
        float coef = _entityModifiers?.EffectivenessCoef ?? 1f;
        // The share is read from ModifiersFromSource, a different list from the spawned entity's
        // own Modifiers. A share of 0.5 with an effectiveness coefficient of 1.2 is shown as 60.
        float damage = GetModValue(ModifierTypes.Damage, spawner.EntitySettings!.ModifiersFromSource);
        Set(Contexts.Format("{0:0.#}", damage * 100f * coef), ref value, ref result);
    }
}

/// <summary>A healing tower: the percent healed per second and the seconds between heals.</summary>
public class EngineerTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || First<OnTargetHitHealerSettings>() is not { } healer)
        {
            return;
        }
        if (key == "effect")
        {
            // Percent per hit times hits per second. A heal of 0.02 that depends on effectiveness,
            // with a coefficient of 1.5 and a fire rate of 2, gives 1.5 * 2 * 2 = 6. A heal that
            // does not depend on it uses a factor of 1, and a missing Heal gives 0.
            float Heal(EntityModifiers s) =>
                (healer.Heal is { DependsEffectiveness: true } ? s.EffectivenessCoef : 1f) * ((healer.Heal?.Value ?? 0f) * 100f) * s.GetValue(ModifierTypes.FireRate);
            float current = Heal(Stats);
            if (HasUpgrade)
            {
                // Uses the unrounded numbers and keeps one decimal, so a small gain stays visible
                // even when the rounded value below does not change.
                SetIncrease(Heal(_newEntityModifiers!) - current, "{0:0.#}");
            }
            // Rounds to a whole number with halves going to the even neighbour: 2.5 is shown as 2
            // and 3.5 as 4.
            Set(MathF.Round(current, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture), ref value, ref result);
        }
        else if (key == "abilityCooldown")
        {
            // A fire rate of 0 gives 0 instead of a division by zero. A faster tower waits less,
            // so its increase is negative: going from 0.5 to 1 shot per second takes the cooldown
            // from 2 to 1 and records -1.
            static float Cooldown(EntityModifiers s) => s.GetValue(ModifierTypes.FireRate) is var f && f != 0f ? 1f / f : 0f;
            SetEvaluated(Cooldown, "{0:0.#}", ref value, ref result);
        }
    }
}

/// <summary>"effect": the slow of a tower's dependent move-speed reduction, always with one decimal.</summary>
public class EpicSankenTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "effect"
            || First<OnTargetHitCasterSettings>(c => FirstDependentIs(c, ModifierTypes.MoveSpeedPercentReduction)) is not { } caster)
        {
            return;
        }
        // The null checks can be left out because FirstDependentIs has already confirmed that this
        // first entry exists.
        float slow = caster.AbilitySettings!.DependentModifiers![0]!.Value;
        // The slow grows with effectiveness: 30 with a coefficient of 1.1 is shown as 33.0. If a
        // preview raises the coefficient to 1.2, the increase is 36 - 33 = 3.0.
        float current = slow * (_entityModifiers?.EffectivenessCoef ?? 1f);
        if (HasUpgrade)
        {
            SetIncrease(slow * _newEntityModifiers!.EffectivenessCoef - current, "{0:0.0}");
        }
        Set(Contexts.Format("{0:0.0}", current), ref value, ref result);
    }
}

/// <summary>"heal": the percent a healing hit restores.</summary>
public class HealContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "heal" || First<OnTargetHitHealerSettings>() is not { } healer)
        {
            return;
        }
        // Works like the healing branch for creeps but answers "heal", so both can serve one text
        // without competing for a key. A fraction of 0.1 reads 10.
        Set(Contexts.Format("{0:0.#}", (healer.Heal?.Value ?? 0f) * 100f), ref value, ref result);
    }
}

/// <summary>"effect" of a tower whose filtered hit deals a share of the target's health, in percent.</summary>
public class IceTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override float GetModValue(ModifierTypes type, ModifierSettings?[]? modifiers) => GetModValueFromList(type, modifiers);

    public override void Resolve(string key, ref string value, ref bool result)
    {
        // Damagers without a filter are skipped, so the tower's ordinary hit is not mistaken for
        // the one that takes a share of health.
        if (!Begin(result) || key != "effect" || First<OnTargetHitDamagerSettings>(d => d.FilterSettings is not null) is not { } damager)
        {
            return;
        }
        // GetValueCoef returns a fraction evaluated on the stats, so 0.08 is shown as 8. Missing
        // damage settings read as 0.
        Set(Contexts.Format("{0:0.#}", (damager.Damage?.GetValueCoef(Stats) ?? 0f) * 100f), ref value, ref result);
    }
}

/// <summary>"count": the targets a chain aura reaches.</summary>
public class LightningTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "count" || First<AuraComponentSettings>() is not { } aura)
        {
            return;
        }
        // The count comes from the aura's settings and not from the stats, so an upgrade preview
        // records no increase for it.
        Set(Whole(aura.TargetsCount), ref value, ref result);
    }
}

/// <summary>A tower that heats up: the damage bonus per stack and the most stacks.</summary>
public class MachinegunTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || First<OnTargetHitTriggerSettings>() is not { } trigger)
        {
            return;
        }
        if (key == "effect")
        {
            // Reads the bonus from the trigger's own modifier list, so it is the gain for one
            // stack; the total at full heat would be this times the number under "stack".
            Set(Contexts.Format("{0:0.#}", GetModValueFromList(ModifierTypes.DamagePercentBonus, trigger.Modifiers)), ref value, ref result);
        }
        else if (key == "stack")
        {
            Set(Whole(trigger.MaxStucksCount), ref value, ref result);
        }
    }
}

/// <summary>"rarity_level_name": the name of the card's rarity.</summary>
public class MagicEyeContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        // This context depends on the card and not on a component, so without a card instance the
        // key is left open.
        if (!Begin(result) || key != "rarity_level_name" || _parameters.CardInstance is not { } card)
        {
            return;
        }
        // The rarity number is part of the text id, so rarity 3 looks up "rarity_level_name_3".
        // The invariant culture keeps that id the same in every locale.
        SetPlain(TextManager.GetText("rarity_level_name_" + card.Upgrades.Rarity.ToString(CultureInfo.InvariantCulture)), ref value, ref result);
    }
}

/// <summary>"damage": the poison damage of the tower's hit ability.</summary>
public class PoisenTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        // Looks at the first caster alone: if that one has no ability settings, later casters are
        // not tried and the key stays open.
        if (!Begin(result) || key != "damage" || First<OnTargetHitCasterSettings>()?.AbilitySettings is not { } ability)
        {
            return;
        }
        SetEvaluated(s => ability.Damage?.GetValue(s) ?? 0f, "{0:0.#}", ref value, ref result);
    }
}

/// <summary>A ray that grows: its damage gain per stack in percent and the most stacks.</summary>
public class RayTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || First<VoidRayComponentSettings>() is not { } ray)
        {
            return;
        }
        if (key == "effect")
        {
            // The factor of 100 is inside the lambda so that the value and the preview increase
            // are both in percent: a coefficient going from 0.15 to 0.2 shows 15 with an increase
            // of 5.
            SetEvaluated(s => (ray.DamagePerStuck?.GetValueCoef(s) ?? 0f) * 100f, "{0:0.#}", ref value, ref result);
        }
        else if (key == "stack")
        {
            Set(Whole(ray.MaxSuckCount), ref value, ref result);
        }
    }
}

/// <summary>"targets": how many enemies one shot hits.</summary>
public class SnowTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "targets" || First<ShooterSettings>() is not { } shooter)
        {
            return;
        }
        // Reads the shooter's configured count as it stands, without the stats, so no increase is
        // recorded.
        Set(Whole(shooter.TargetsCount), ref value, ref result);
    }
}

/// <summary>A teleporting hit: its chance and the distance in tiles.</summary>
public class TeleportTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || First<OnTargetHitTeleportSettings>() is not { } teleport)
        {
            return;
        }
        if (key == "chance")
        {
            float bonus = Stats.GetValue(ModifierTypes.ToHitChanceBonus);
            // The bonus is a percentage of the base power and is not added to it: a power of 20
            // with a bonus of 25 gives 20 * 1.25 = 25.
            Set(Contexts.Format("{0:0.#}", teleport.Power * (1f + bonus / 100f)), ref value, ref result);
        }
        else if (key == "effect")
        {
            // Dividing by 75 converts the evaluated distance to tiles, so 300 is shown as 4. A
            // missing distance reads as 0.
            Set(Contexts.Format("{0:0.#}", (teleport.Distance?.GetValue(Stats) ?? 0f) / 75f), ref value, ref result);
        }
    }
}

/// <summary>"chance" of an aura.</summary>
public class ToHitChanceFromAuraComponent(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        // Takes the chance from the aura component itself, while ToHitChanceContext goes through
        // an ability. Both answer "chance", so whichever comes first in a chain wins.
        if (!Begin(result) || key != "chance" || First<AuraComponentSettings>()?.ToHitChance is not { } chance)
        {
            return;
        }
        SetEvaluated(chance.GetChance, "{0:0.#}", ref value, ref result);
    }
}

/// <summary>A tornado: the chance to lift a ground enemy and how long it holds it.</summary>
public class TornadoMagicContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || First<TornadoMagicSettings>() is not { } tornado)
        {
            return;
        }
        // The lift chance is served under "effect", not "chance". A tornado without a
        // GroundCreepChance leaves the key open, since the other branch accepts "duration" alone.
        if (key == "effect" && tornado.GroundCreepChance is { } chance)
        {
            SetEvaluated(chance.GetChance, "{0:0.#}", ref value, ref result);
        }
        else if (key == "duration")
        {
            SetEvaluated(s => tornado.AffectTime?.GetValue(s) ?? 0f, "{0:0.#}", ref value, ref result);
        }
    }
}

/// <summary>"effect": the damage a tower adds to totems.</summary>
public class TotemShotTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "effect")
        {
            return;
        }
        // The bonus is a percentage of the tower's damage: 50 damage with a bonus of 40 adds 50 *
        // 40 / 100 = 20.
        float current = GetModValue(ModifierTypes.Damage) * GetModValue(ModifierTypes.TotemDamagePercentBonus) / 100f;
        if (HasUpgrade)
        {
            SetIncrease(GetAddModDiffValue(ModifierTypes.Damage) * GetAddModDiffValue(ModifierTypes.TotemDamagePercentBonus) / 100f, "{0:0.#}");
        }
        Set(Contexts.Format("{0:0.#}", current), ref value, ref result);
    }
}

/// <summary>A tower whose hits leave a burning field: its duration, range, damage and damage per second.</summary>
public class VolcanoTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override float GetModValue(ModifierTypes type, ModifierSettings?[]? modifiers) => GetModValueFromList(type, modifiers);

    public override void Resolve(string key, ref string value, ref bool result)
    {
        // All four keys describe the spawned field, so its settings are fetched up front. The
        // tower's own settings and stats come in again for the fire rate and as the source of the
        // field's stats.
        if (!Begin(result) || First<OnTargetHitSpawnerSettings>()?.EntitySettings is not { } spawned)
        {
            return;
        }
        switch (key)
        {
            case "effect":
                // Goes one level further down, to the ability cast by the spawned entity, and
                // shows the Duration modifier of that ability. Without such a caster the key stays
                // open.
                if (Contexts.FirstComponent<OnTargetHitCasterSettings>(spawned)?.AbilitySettings is { } ability)
                {
                    Set(Contexts.Format("{0:0.#}", GetModValueFromList(ModifierTypes.Duration, ability.Modifiers)), ref value, ref result);
                }
                return;
            case "range":
                Set(Contexts.Format("{0:0.#}", GetModValueFromList(ModifierTypes.Range, spawned.Modifiers)), ref value, ref result);
                return;
            case "damage":
            {
                float d = GetModValueFromList(ModifierTypes.Damage, spawned.Modifiers);
                if (HasUpgrade)
                {
                    // The field's own damage d comes from its settings and is the same before and
                    // after the upgrade, so the gain depends on the change in the tower's fire
                    // rate alone.
                    SetIncrease(d * GetAddModDiffValue(ModifierTypes.FireRate), "{0:#}");
                }
                // Combines the field's damage with the tower's fire rate: 10 damage at 2 shots per
                // second gives 20. The "#" format prints whole numbers and gives no digit at all
                // for zero.
                Set(Contexts.Format("{0:#}", d * GetModValue(ModifierTypes.FireRate)), ref value, ref result);
                return;
            }
            case "adps":
            {
                // Both the rarity and the foil level come from the card, so without a card or its
                // type the damage per second cannot be built and the key stays open.
                if (_parameters.CardInstance is not { CardType: { } cardType } card)
                {
                    return;
                }
                int rarity = card.Upgrades.Rarity;
                // In an evolve preview the card's rarity belongs to the new state, so the current
                // figure must be built with OldRarity. Other upgrades leave the rarity alone, and
                // the two figures then differ through the modifiers.
                int oldRarity = _parameters.Upgrade == ContextKeyResolverParams.UpgradeType.Evolve ? _parameters.OldRarity : rarity;
                // The shown number is the one before the upgrade. A field worth 24 now and 30
                // afterwards is shown as 24 with an increase of 6.
                float old = SpawnedDps(spawned, oldRarity, cardType.BaseFoilLevel, _entityModifiers);
                if (HasUpgrade)
                {
                    SetIncrease(SpawnedDps(spawned, rarity, cardType.BaseFoilLevel, _newEntityModifiers) - old, "{0:#}");
                }
                Set(Contexts.Format("{0:#}", old), ref value, ref result);
                return;
            }
        }
    }

    private static float SpawnedDps(EntitySettings spawned, int rarity, int foilLevel, EntityModifiers? source)
    {
        // Builds the field's full stats from its settings, the rarity, the foil level and the
        // tower's modifiers, because the raw settings alone would miss what the tower passes on.
        // Damage 12 at a fire rate of 2 then gives 24 per second.
        EntityModifiers stats = EntityBuilder.BuildEntityModifiers(spawned, rarity, foilLevel, source);
        return stats.GetValue(ModifierTypes.Damage) * stats.GetValue(ModifierTypes.FireRate);
    }
}

/// <summary>A tower with one hit ability against bosses ("chance") and one against creeps ("chance2").</summary>
public class WitcherTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result))
        {
            return;
        }
        // Maps the key to the kind of target the wanted ability must accept. Any other key becomes
        // None, which the check below turns into an early return.
        EntityFlags aim = key switch
        {
            "chance" => EntityFlags.Boss,
            "chance2" => EntityFlags.Creep,
            _ => EntityFlags.None,
        };
        // One shared flag is enough, so a filter that names both bosses and creeps serves both
        // keys. Casters without a filter are skipped, and if the first match has no hit chance the
        // search does not go on to the next.
        if (aim == EntityFlags.None
            || First<OnTargetHitCasterSettings>(c => c.FilterSettings is { } f && (f.ContainsFlags & aim) != 0)?.AbilitySettings?.ToHitChance is not { } chance)
        {
            return;
        }
        SetEvaluated(chance.GetChance, "{0:0.#}", ref value, ref result);
    }
}

/// <summary>"effect" of a hit with a bonus: the boss bonus as a factor, else the range bonus in percent.</summary>
public class ZapTowerContext(ContextKeyResolverParams parameters) : EntityComponentContext(parameters)
{
    public override void Resolve(string key, ref string value, ref bool result)
    {
        if (!Begin(result) || key != "effect" || First<OnTargetHitDamagerSettings>() is not { } damager)
        {
            return;
        }
        // The boss bonus wins when both are set. It is shown as a total factor, so 0.5 becomes
        // 1.5, while a range bonus of 0.25 becomes 25 percent. A damager with neither still
        // answers the key, with 0.
        float effect = damager.BonusBossDamage is { } boss ? boss.GetValueCoef(Stats) + 1f
            : damager.BonusRangeDamage is { } range ? range.GetValueCoef(Stats) * 100f
            : 0f;
        Set(Contexts.Format("{0:0.#}", effect), ref value, ref result);
    }
}
