using System.Numerics;

namespace Korv;

/// <summary>Kind flags of abilities; a settings record combines several.</summary>
[Flags]
public enum AbilityTypes
{
    None = 0,
    Dot = 1,
    Buff = 2,
    AOE = 4,
    Removable = 8,
    Debuff = 16,
    Infect = 32,
    UnderSilenceDamage = 64,
    Inheritable = 128,
}

public static class AbilityTypesExpansions
{
    /// <summary>Reaches other entities: area or infecting.</summary>
    public static bool IsAffect(this AbilityTypes type) => (type & (AbilityTypes.AOE | AbilityTypes.Infect)) != 0;

    /// <summary>A buff that a dispel may remove.</summary>
    public static bool IsRemovableBuff(this AbilityTypes type) =>
        (type & (AbilityTypes.Buff | AbilityTypes.Removable)) == (AbilityTypes.Buff | AbilityTypes.Removable);
}

/// <summary>What a buff or tick ability does once its owner is dead.</summary>
public enum OnDeadBehaviors
{
    Remove = 0,
    Continue = 1,
    Stay = 2,
    CallTargetHit = 3,
}

/// <summary>The design record of an ability.</summary>
public class AbilitySettings
{
    public AbilityTypes AbilityType;

    /// <summary>Abilities of one group share one ability id, so they replace or refresh each other on a target.</summary>
    public string? AbilityGroup;

    public Damage? Damage;
    public Heal? Heal;

    /// <summary>Duration in seconds; 0 or less means unlimited.</summary>
    public ModifierGetter? Duration;

    public bool DontRemoveUnderSilenceOrStun;
    public float TicksPerSecond = 1f;
    public bool FirstTick;
    public ModifierSettings[]? Modifiers;

    /// <summary>Modifiers scaled by the caster's effectiveness.</summary>
    public ModifierSettings[]? DependentModifiers;

    public OnDeadBehaviors OnDeadBehavior;
    public string? SourceName;

    /// <summary>Chance that a cast lands; null means always.</summary>
    public ToHitChance? ToHitChance;

    public string? NodeName;
    public float Radius;
    public EntityFilterSettings? FilterSettings;
    public bool VolcanoPumpkinStacking;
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
/// A timed effect on one entity (its owner), usually cast by another (its caster). This base holds
/// the identity, caster and owner links and the modifiers given to the owner; the kinds of ability
/// (buffs, path buffs, under-silence damage, ticks) and their creation by type come with the
/// ability work.
/// </summary>
public abstract class Ability : IAbility
{
    private float _startTime = -1f;

    protected Ability(AbilitySettings settings, Entity? caster)
    {
        Settings = settings;
        Init(settings, caster);
    }

    public AbilitySettings Settings { get; private set; }
    public string CasterKey { get; private set; } = "";
    public string? AbilitySourceId { get; private set; }
    public string? AbilitySourceUniqId { get; private set; }
    public Entity? Caster { get; private set; }
    public Entity? Owner { get; private set; }
    public long Id { get; set; }
    public AbilityTypes AbilityType { get; private set; }

    /// <summary>The modifiers given to the owner, or null before the first application.</summary>
    public Modifier[]? CurrentModifiers { get; protected set; }

    /// <summary>The effectiveness-scaled modifiers given to the owner, or null before the first application.</summary>
    public Modifier[]? CurrentDependentModifiers { get; protected set; }

    /// <summary>The owner's timer when the ability was applied; −1 before.</summary>
    protected float StartTime => _startTime;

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
        caster?.Source is { } source ? source.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    public void Refresh(AbilitySettings settings, Entity? caster) => Init(settings, caster);

    public void Apply(Entity owner)
    {
        Owner = owner;
        _startTime = owner.Timer;
        OnInit();
    }

    /// <summary>Takes the ability's modifiers off the owner and detaches it.</summary>
    public void Remove()
    {
        OnRemove();
        if (Owner is { } owner)
        {
            RemoveFrom(owner, CurrentModifiers);
            RemoveFrom(owner, CurrentDependentModifiers);
        }
        CurrentModifiers = null;
        CurrentDependentModifiers = null;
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

    public virtual void OnSpawn(Entity target)
    {
    }

    public virtual void UnderSilenceCast()
    {
    }

    protected virtual void OnRemove()
    {
    }

    /// <summary>The kind's start-up on its owner; runs on application and on every refresh while applied.</summary>
    protected abstract void OnInit();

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
