using System.Numerics;

namespace Korv;

/// <summary>A component settings record that names the attack sources its component listens to.</summary>
public interface IWithRequiredSource
{
    string? RequiredSource { get; }
}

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

/// <summary>
/// The base of the components that act on the hits of their entity: a hit counts when it has a
/// target that is not finished, comes from a source the settings listen to and passes the filter.
/// </summary>
public abstract class OnTargetHitComponent<TSettings> : EntityComponent<TSettings> where TSettings : OnTargetHitComponentSettings
{
    protected OnTargetHitComponent(TSettings settings) : base(settings)
    {
    }

    protected override void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName)
    {
        if (target is null || target.State == EntityStates.PendingDestroy || !ValidationSource(sourceName))
        {
            return;
        }
        if (Filter is not null && !Filter.IsTargetForEntity(target, Owner))
        {
            return;
        }
        OnTargetHitAfterValidation(target, targetPosition);
    }

    /// <summary>Any source when none is required; otherwise a named source that the required text contains.</summary>
    public bool ValidationSource(string? sourceName)
    {
        string? required = Settings.RequiredSource;
        if (string.IsNullOrEmpty(required))
        {
            return true;
        }
        return !string.IsNullOrEmpty(sourceName) && required.Contains(sourceName, StringComparison.Ordinal);
    }

    protected abstract void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition);

    /// <summary>The entity credited with the hit: the owner's own source when it has one (a projectile entity credits its tower), else the owner.</summary>
    protected Entity? DamageSource => Owner?.Source ?? Owner;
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

    public override IEntityComponent Create() => new OnTargetHitDamager(this);
}

/// <summary>Turns each accepted hit of its entity into damage on the target, through the damage rules and the target's health.</summary>
public class OnTargetHitDamager : OnTargetHitComponent<OnTargetHitDamagerSettings>
{
    private int _hitsCount;

    public OnTargetHitDamager(OnTargetHitDamagerSettings settings) : base(settings)
    {
    }

    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition)
    {
        Entity owner = Owner!;
        OnTargetHitDamagerSettings s = Settings;
        Damage? damage = s.Damage;
        float value = damage is null ? 0f : damage.GetValue(damage.FromTarget ? target.Modifiers : owner.Modifiers);
        if (s.DamagePerHit is { } perHit)
        {
            value += perHit.GetValue(owner.Modifiers) * _hitsCount;
            _hitsCount++;
        }
        if (s.BonusRangeDamage is { } rangeBonus)
        {
            float d = MathF.Sqrt(EntityManager.GetSqrDistance(owner.View.Transform.Position, targetPosition));
            float range = owner.Modifiers.Range;
            value += rangeBonus.GetValue(owner.Modifiers) * (d < range ? d / range : 1f);
        }
        if (s.BonusBossDamage is { } bossBonus && (target.Modifiers.Flags & EntityFlags.Boss) != 0)
        {
            value += bossBonus.GetValue(owner.Modifiers);
        }
        DamageCalculator.DamageResult result = DamageCalculator.CalcDamage(value, damage?.DamageType ?? DamageTypes.Universal, owner, target);
        if (target.Health is { } health)
        {
            if (s.PlayTargetHit)
            {
                owner.View.PlayTargetHit(target);
            }
            health.DealDamage(result.Value, DamageSource);
        }
        else
        {
            Log.Error(LogChannels.Session, "Dont has health!!! target = {0}", target.Name);
        }
        if (CombatLogger.Enabled)
        {
            CombatLogger.PutOnTargetHitDamage(this, target, result, _hitsCount);
        }
    }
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

    public override IEntityComponent Create() => new OnTargetHitSplash(this);
}

/// <summary>
/// Spreads a hit over an area: every entity in the radius (of the hit point or of the attacker)
/// that the splash filter and the cone or corridor admit is hit again under the splash's own source
/// name. The splash deals no damage itself: components listening to that name do.
/// </summary>
public class OnTargetHitSplash : OnTargetHitComponent<OnTargetHitSplashSettings>
{
    public OnTargetHitSplash(OnTargetHitSplashSettings settings) : base(settings)
    {
        SplashFilter = settings.SplashFilterSettings?.GetFilter();
    }

    public EntityFilter? SplashFilter { get; }

    protected override void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName)
    {
        // A hit on a point can splash: no test of the target here.
        if (!ValidationSource(sourceName))
        {
            return;
        }
        Entity owner = Owner!;
        OnTargetHitSplashSettings s = Settings;
        bool silenced = owner.Modifiers.Silence;
        bool show = s.PlaySplash == PlayCondition.Always && !(s.RaseUnderSilenceCast && silenced);
        bool passes = Filter is null || (target is not null && target.State != EntityStates.PendingDestroy && Filter.IsTargetForEntity(target, owner));
        if (passes)
        {
            if (s.RaseUnderSilenceCast && silenced)
            {
                owner.UnderSilenceCast();
                return;
            }
            HitAround(target, targetPosition);
            if (show || s.PlaySplash == PlayCondition.AfterFilter)
            {
                owner.View.PlaySplash(targetPosition);
            }
        }
        else if (show)
        {
            owner.View.PlaySplash(targetPosition);
        }
    }

    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition) => HitAround(target, targetPosition);

    /// <summary>Hits the entities around the centre under the splash's own source name; the struck target may be null (a hit on a point).</summary>
    private void HitAround(Entity? target, Vector3 targetPosition)
    {
        Entity owner = Owner!;
        if (EntityManager.Instance is not { } manager)
        {
            return;
        }
        OnTargetHitSplashSettings s = Settings;
        Vector3 center = s.InTargetPosition ? targetPosition : owner.Position;
        float radius = s.Radius?.GetValue(owner.Modifiers) ?? 0f;
        foreach (Entity entity in manager.GetEntitiesInRadius(center, radius))
        {
            if (entity == target && !s.WithCenterTarget)
            {
                continue;
            }
            if (SplashFilter is not null && !SplashFilter.IsTargetForEntity(entity, owner))
            {
                continue;
            }
            if (!InArea(entity))
            {
                continue;
            }
            owner.OnTargetHit(entity, entity.Position, s.ShooterName);
        }
    }

    /// <summary>Within the cone or corridor when the settings name one, else anywhere.</summary>
    public bool InArea(Entity entity)
    {
        Entity owner = Owner!;
        if (Settings.ConeAngle is { } cone)
        {
            return owner.View.InShooterCone(entity, cone.GetValue(owner.Modifiers));
        }
        if (Settings.CoridorWidth is { } width)
        {
            return owner.View.OnShootingCoridor(entity, width.GetValue(owner.Modifiers), owner.Modifiers.Range);
        }
        return true;
    }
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

    public override IEntityComponent Create() => new OnTargetHitCaster(this);
}

/// <summary>Casts its ability from the owner onto each accepted target of the owner's hits, under the component's ability id.</summary>
public class OnTargetHitCaster : OnTargetHitComponent<OnTargetHitCasterSettings>
{
    public OnTargetHitCaster(OnTargetHitCasterSettings settings) : base(settings)
    {
    }

    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition)
    {
        if (Settings.AbilitySettings is { } ability)
        {
            Owner!.CastAbility(target, AbilityId, ability, "OnTargetHitCaster");
        }
    }
}
