using System.Numerics;

namespace Korv;

/// <summary>
/// Settings of a component that decides what a hit of its entity does. <see cref="RequiredSource"/>
/// names the attack sources it listens to (empty: all); several names may stand in one string.
/// </summary>
public abstract class OnTargetHitComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithRequiredSource
{
    private EntityFilterSettings? _filterSettings;
    private string? _requiredSource;

    /// <summary>Which targets the component accepts.</summary>
    public virtual EntityFilterSettings? FilterSettings
    {
        get => _filterSettings;
        set => _filterSettings = value;
    }

    /// <summary>Which sources it listens to; "AOE" marks splash damage.</summary>
    public virtual string? RequiredSource
    {
        get => _requiredSource;
        set => _requiredSource = value;
    }
}

public class OnTargetHitDamagerSettings : OnTargetHitComponentSettings
{
    public Damage? Damage;

    /// <summary>Added once more for every earlier hit of the component.</summary>
    public ModifierGetter? DamagePerHit;

    /// <summary>Grows linearly with the distance to the hit point up to the full value at the edge of the range.</summary>
    public ModifierGetter? BonusRangeDamage;

    /// <summary>Added against bosses.</summary>
    public ModifierGetter? BonusBossDamage;

    public bool PlayTargetHit;
}

/// <summary>When a splash shows its effect.</summary>
public enum PlayCondition
{
    Never = 0,
    Always = 1,
    AfterFilter = 2,
}

public class OnTargetHitSplashSettings : OnTargetHitComponentSettings
{
    /// <summary>The source name under which the splash re-raises its hits.</summary>
    public string? ShooterName;

    public ModifierGetter? Radius;
    public ModifierGetter? ConeAngle;
    public ModifierGetter? CoridorWidth;
    public EntityFilterSettings? SplashFilterSettings;
    public bool WithCenterTarget;
    public bool InTargetPosition;
    public PlayCondition PlaySplash;
    public bool RaseUnderSilenceCast;
}

public class OnTargetHitCasterSettings : OnTargetHitComponentSettings, IWithAbilitySettings
{
    private AbilitySettings? _abilitySettings;

    /// <summary>The ability cast on every accepted target.</summary>
    public virtual AbilitySettings? AbilitySettings
    {
        get => _abilitySettings;
        set => _abilitySettings = value;
    }
}

public class VoidRayComponentSettings : OnTargetHitComponentSettings
{
    public Damage? Damage;

    /// <summary>Most stacks on one target; negative: no limit.</summary>
    public int MaxSuckCount;

    /// <summary>Added once for every stack.</summary>
    public ModifierGetter? DamagePerStuck;
}

public class OnTargetHitDispellSettings : OnTargetHitComponentSettings
{
    public ToHitChance? ToHitChance;
    public bool DispellBuffs;
    public bool DispellDebuffs;

    /// <summary>The source name under which one further hit is raised for every removed ability.</summary>
    public string? ShooterName;
}
