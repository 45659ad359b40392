using System.Globalization;
using System.Numerics;
using System.Text;

namespace Korv;

public static class AbilityTypesExpansions
{
    /// <summary>Reaches other entities: area or infecting.</summary>
    public static bool IsAffect(this AbilityTypes type) => (type & (AbilityTypes.AOE | AbilityTypes.Infect)) != 0;

    /// <summary>A buff that a dispel may remove.</summary>
    public static bool IsRemovableBuff(this AbilityTypes type) =>
        (type & (AbilityTypes.Buff | AbilityTypes.Removable)) == (AbilityTypes.Buff | AbilityTypes.Removable);
}

/// <summary>The operations through which an entity drives an ability.</summary>
public interface IAbility
{
    long Id { get; }
    AbilityTypes AbilityType { get; }
    void Refresh(AbilitySettings settings, Entity? caster);
    void Apply(Entity owner);
    void Update(float deltaTime);
    void OnReachedTarget();
    void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName);
    void OnHit(float damage);
    void OnSpawn(Entity target);
    void UnderSilenceCast();
    void Remove();
}

/// <summary>
/// A timed effect on one entity (its owner), usually cast by another (its caster): a buff or debuff
/// that gives the owner stat modifiers for a while, damage or healing in ticks, the same spread over
/// an area or passed on from target to target, a passage underground that lasts until a map node,
/// or a punishment for acting while silenced. Only the owner applies and removes its abilities;
/// components start them on targets through <see cref="Entity.CastAbility"/>.
/// </summary>
public abstract class Ability : IAbility
{
    private float _startTime = -1f;
    private float _lastEffectivenessCoef = 1f;

    protected Ability(AbilitySettings settings, Entity? caster)
    {
        Settings = settings;
        Init(settings, caster);
    }

    public AbilitySettings Settings { get; private set; }

    /// <summary>The caster's entity key at the last init; empty without a caster.</summary>
    public string CasterKey { get; private set; } = "";

    /// <summary>The key of the source that stands behind the caster.</summary>
    public string? AbilitySourceId { get; private set; }

    /// <summary>The id of the caster's source entity in decimal, or null.</summary>
    public string? AbilitySourceUniqId { get; private set; }

    public Entity? Caster { get; private set; }
    public Entity? Owner { get; private set; }

    /// <summary>The battle the ability acts in: its bearer's, else its caster's, else the current one.</summary>
    protected BattleContext? Battle => Owner?.Battle ?? Caster?.Battle ?? BattleContext.Current;

    /// <summary>The ability id (0 for abilities an entity is built with).</summary>
    public long Id { get; set; }

    public AbilityTypes AbilityType { get; private set; }

    /// <summary>The modifiers given to the owner, or null before the first application.</summary>
    public Modifier[]? CurrentModifiers { get; protected set; }

    /// <summary>The effectiveness-scaled modifiers given to the owner, or null before the first application.</summary>
    public Modifier[]? CurrentDependentModifiers { get; protected set; }

    /// <summary>The owner's timer when the ability was applied; −1 before.</summary>
    protected float StartTime => _startTime;

    /// <summary>The class <see cref="Create"/> makes for the settings.</summary>
    public static Type KindOf(AbilitySettings settings)
    {
        AbilityTypes type = settings.AbilityType;
        if ((type & AbilityTypes.UnderSilenceDamage) != 0)
        {
            return typeof(AbilityUnderSilence);
        }
        if ((type & AbilityTypes.Dot) != 0)
        {
            return type.IsAffect() ? typeof(AbilityAffectDot) : typeof(AbilityDot);
        }
        return typeof(AbilityBuff);
    }

    /// <summary>Makes the kind the settings' type asks for (not yet applied): under-silence damage, else ticks (area or infecting ticks), else a buff.</summary>
    public static Ability Create(AbilitySettings settings, Entity? caster)
    {
        Type kind = KindOf(settings);
        if (kind == typeof(AbilityUnderSilence))
        {
            return new AbilityUnderSilence(settings, caster);
        }
        if (kind == typeof(AbilityAffectDot))
        {
            return new AbilityAffectDot(settings, caster);
        }
        return kind == typeof(AbilityDot) ? new AbilityDot(settings, caster) : new AbilityBuff(settings, caster);
    }

    /// <summary>The key of the source that stands behind the caster: its own key, else its source's key.</summary>
    public static string? GetAbilitySourceId(Entity? caster)
    {
        if (caster is null)
        {
            return null;
        }
        if (!string.IsNullOrEmpty(caster.Key))
        {
            return caster.Key;
        }
        return caster.Source?.Key;
    }

    /// <summary>The id of the caster's source entity in decimal, or null.</summary>
    public static string? GetAbilitySourceUniqId(Entity? caster) =>
        caster?.Source is { } source ? source.Id.ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>Takes the new settings and caster; an applied ability restarts its kind's start-up with them.</summary>
    public void Refresh(AbilitySettings settings, Entity? caster) => Init(settings, caster);

    public void Apply(Entity owner)
    {
        Owner = owner;
        _startTime = owner.Timer;
        OnInit();
        if (CombatLogger.Enabled)
        {
            CombatLogger.PutAbilityApply(this, Caster, owner);
            CombatLogger.PutSpeedReduction("Total slowdown", owner);
        }
    }

    /// <summary>Takes the ability's modifiers off the owner and detaches it.</summary>
    public void Remove()
    {
        OnRemove();
        Entity? owner = Owner;
        if (owner is not null)
        {
            RemoveFrom(owner, CurrentModifiers);
            RemoveFrom(owner, CurrentDependentModifiers);
        }
        CurrentModifiers = null;
        CurrentDependentModifiers = null;
        if (owner is not null && CombatLogger.Enabled)
        {
            CombatLogger.PutAbilityRemove(this, Caster, owner, owner.Timer - _startTime);
        }
        Caster = null;
        Owner = null;
    }

    public virtual void Update(float deltaTime)
    {
    }

    public virtual void OnReachedTarget()
    {
    }

    public virtual void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName)
    {
    }

    public virtual void OnHit(float damage)
    {
    }

    /// <summary>The owner spawned <paramref name="target"/>: an inheritable ability is cast on it too.</summary>
    public virtual void OnSpawn(Entity target)
    {
        if ((AbilityType & AbilityTypes.Inheritable) == 0 || Caster is not { } caster)
        {
            return;
        }
        if (Settings.FilterSettings is { } filterSettings && !filterSettings.GetFilter().IsTargetForEntity(target, caster))
        {
            return;
        }
        string id = Id.ToString(CultureInfo.InvariantCulture);
        if (caster.CastAbility(target, Id, Settings, "InheritableAbility_" + id) && target.Modifiers.GetValue(ModifierTypes.Underground) > 0f)
        {
            target.View.Hide(true);
        }
    }

    /// <summary>One line for the combat log.</summary>
    public virtual string GetDescription()
    {
        var text = new StringBuilder();
        text.Append(" id: ").Append(Id.ToString(CultureInfo.InvariantCulture));
        text.Append(", type: ").Append(AbilityType);
        if (!string.IsNullOrEmpty(Settings.AbilityGroup))
        {
            text.Append(", group: ").Append(Settings.AbilityGroup);
        }
        if (Settings.ToHitChance is { } chance && Caster is { } caster)
        {
            text.Append(", chance: ").Append(CombatLogger.F(chance.GetChance(caster.Modifiers)));
        }
        text.Append(", ondead: ").Append(Settings.OnDeadBehavior);
        if (CurrentModifiers is { Length: > 0 } mods)
        {
            text.Append(", modififers: (");
            AppendPairs(text, mods);
            text.Append(" )");
        }
        if (CurrentDependentModifiers is { Length: > 0 } dependent)
        {
            text.Append(", dependent modififers:");
            AppendPairs(text, dependent);
            text.Append(" )");
        }
        return text.ToString();
    }

    /// <summary>The owner acted while silenced.</summary>
    public virtual void UnderSilenceCast()
    {
    }

    protected virtual void OnRemove()
    {
    }

    /// <summary>The kind's start-up on its owner; runs on application and on every refresh while applied.</summary>
    protected abstract void OnInit();

    /// <summary>
    /// The duration in seconds: the getter read against the caster's stats when it names a stat,
    /// else its plain value (its effectiveness flag is then not applied).
    /// </summary>
    public float GetDuration()
    {
        ModifierGetter? duration = Settings.Duration;
        if (duration is null)
        {
            return 0f;
        }
        if (duration.ModType != ModifierTypes.None && Caster is { } caster)
        {
            return duration.GetValue(caster.Modifiers);
        }
        return duration.Value;
    }

    /// <summary>
    /// Gives the owner the ability's modifiers on the first application; a refresh keeps them. The
    /// dependent modifiers follow the caster's effectiveness: when it has changed since they were
    /// made, they are rescaled and re-added so the owner's stats are recomputed. Resistances are
    /// never scaled.
    /// </summary>
    protected void UpdateModifiers(ModifierSettings[]? modifiers, ModifierSettings[]? dependentModifiers)
    {
        Entity owner = Owner!;
        if (CurrentModifiers is null)
        {
            var made = new Modifier[modifiers?.Length ?? 0];
            for (int i = 0; i < made.Length; i++)
            {
                made[i] = MakeModifier(modifiers![i]);
                owner.Modifiers.Add(made[i]);
            }
            CurrentModifiers = made;
        }
        if (CurrentDependentModifiers is null)
        {
            float coef = Caster?.Modifiers.EffectivenessCoef ?? 1f;
            _lastEffectivenessCoef = coef;
            var made = new Modifier[dependentModifiers?.Length ?? 0];
            for (int i = 0; i < made.Length; i++)
            {
                made[i] = MakeModifier(dependentModifiers![i]);
                if (!IsResist(made[i].ModifierType))
                {
                    made[i].Value *= coef;
                }
                owner.Modifiers.Add(made[i]);
            }
            CurrentDependentModifiers = made;
        }
        else if (Caster is { } caster && caster.Modifiers.EffectivenessCoef != _lastEffectivenessCoef)
        {
            float coef = caster.Modifiers.EffectivenessCoef;
            foreach (Modifier mod in CurrentDependentModifiers)
            {
                if (!IsResist(mod.ModifierType))
                {
                    mod.Value = mod.Value / _lastEffectivenessCoef * coef;
                }
            }
            _lastEffectivenessCoef = coef;
            foreach (Modifier mod in CurrentDependentModifiers)
            {
                owner.Modifiers.Add(mod);
            }
        }
    }

    /// <summary>The owner's death rule; true when the frame's work ends here (the ability was removed or stays frozen).</summary>
    protected bool HandleDeadOwner(Entity owner, OnDeadBehaviors behavior)
    {
        if (owner.State != EntityStates.Dead)
        {
            return false;
        }
        switch (behavior)
        {
            case OnDeadBehaviors.Remove:
                owner.RemoveAbility(this);
                return true;
            case OnDeadBehaviors.Stay:
                return true;
            case OnDeadBehaviors.CallTargetHit:
                if (IsCasterActive)
                {
                    Caster!.OnTargetHit(owner, owner.Position, Settings.SourceName);
                }
                owner.RemoveAbility(this);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A caster that is present and not finished.</summary>
    protected bool IsCasterActive => Caster is { State: not EntityStates.PendingDestroy };

    /// <summary>Whether the owner is silenced or stunned (abilities that outlast both then wait).</summary>
    protected static bool IsSilencedOrStunned(Entity owner) => owner.Modifiers.Silence || owner.Modifiers.Stun;

    private static bool IsResist(ModifierTypes type) => type is ModifierTypes.StunResist or ModifierTypes.FearResist;

    /// <summary>A crew entry is scaled by the crew bonus of the battle's profile's ship (0 without a profile); any other entry is a plain modifier.</summary>
    private static Modifier MakeModifier(ModifierSettings settings)
    {
        if (settings is CrewMemberModifierSettings crew)
        {
            float bonus = EntityBuilder.BonusProfile?.ShipManager.GetTotalCrewBonus(crew.CrewMemberTalentType, crew.CustomEventId) ?? 0f;
            return new Modifier(crew.ModType, crew.Value * bonus, crew.Group);
        }
        return new Modifier(settings);
    }

    private void Init(AbilitySettings settings, Entity? caster)
    {
        AbilityType = settings.AbilityType;
        Caster = caster;
        CasterKey = caster?.Key ?? "";
        AbilitySourceId = GetAbilitySourceId(caster);
        AbilitySourceUniqId = GetAbilitySourceUniqId(caster);
        Settings = settings;
        if (Owner is not null)
        {
            OnInit();
        }
    }

    private static void AppendPairs(StringBuilder text, Modifier[] modifiers)
    {
        foreach (Modifier mod in modifiers)
        {
            text.Append(' ').Append(mod.ModifierType).Append('=').Append(CombatLogger.F(mod.Value));
        }
    }

    private static void RemoveFrom(Entity owner, Modifier[]? modifiers)
    {
        if (modifiers is null)
        {
            return;
        }
        foreach (Modifier mod in modifiers)
        {
            owner.Modifiers.Remove(mod);
        }
    }
}
