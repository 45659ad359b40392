using System.Numerics;

namespace Korv;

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

    /// <summary>The event name of the component's log records: "OnTargetHit", with the required source in brackets when one is set.</summary>
    protected string EventName => string.IsNullOrEmpty(Settings.RequiredSource) ? "OnTargetHit" : "OnTargetHit(" + Settings.RequiredSource + ")";

    /// <summary>The entity credited with the hit: the owner's own source when it has one (a projectile entity credits its tower), else the owner.</summary>
    protected Entity? DamageSource => Owner?.Source ?? Owner;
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
        // The base amount is resolved by the damage rules, like every other getter's damage.
        float value = damage is null ? 0f : DamageCalculator.GetAmount(damage, owner, target);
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

/// <summary>
/// Spreads a hit over an area: every entity in the radius (of the hit point or of the attacker)
/// that the splash filter and the cone or corridor admit is hit again under the splash's own source
/// name. The splash deals no damage itself: components listening to that name do. The hits it
/// raises never start it again: a hit under its own name, or one that arrives while it is spreading
/// a hit, is left to the other components.
/// </summary>
public class OnTargetHitSplash : OnTargetHitComponent<OnTargetHitSplashSettings>
{
    private bool _spreading;

    public OnTargetHitSplash(OnTargetHitSplashSettings settings) : base(settings)
    {
        SplashFilter = settings.SplashFilterSettings?.GetFilter();
    }

    public EntityFilter? SplashFilter { get; }

    protected override void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName)
    {
        // A hit on a point can splash: no test of the target here.
        if (_spreading || !ValidationSource(sourceName)
            || (!string.IsNullOrEmpty(sourceName) && sourceName == Settings.ShooterName))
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
        if (Battle?.EntityManager is not { } manager)
        {
            return;
        }
        OnTargetHitSplashSettings s = Settings;
        Vector3 center = s.InTargetPosition ? targetPosition : owner.Position;
        float radius = s.Radius?.GetValue(owner.Modifiers) ?? 0f;
        _spreading = true;
        try
        {
            foreach (Entity entity in manager.GetEntitiesInRadius(center, radius))
            {
                HitOne(owner, target, entity);
            }
        }
        finally
        {
            _spreading = false;
        }
    }

    private void HitOne(Entity owner, Entity? target, Entity entity)
    {
        if ((entity == target && !Settings.WithCenterTarget)
            || (SplashFilter is not null && !SplashFilter.IsTargetForEntity(entity, owner))
            || !InArea(entity))
        {
            return;
        }
        owner.OnTargetHit(entity, entity.Position, Settings.ShooterName);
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
            Owner!.CastAbility(target, AbilityId, ability, EventName);
        }
    }
}

/// <summary>A ray whose damage grows while it stays on one target; a new target starts again from the base damage.</summary>
public class VoidRayComponent : OnTargetHitComponent<VoidRayComponentSettings>
{
    private long _lastTargetId = -1;
    private int _stucks;

    public VoidRayComponent(VoidRayComponentSettings settings) : base(settings)
    {
    }

    /// <summary>Stacks on the current target.</summary>
    public int Stucks => _stucks;

    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition)
    {
        Entity owner = Owner!;
        VoidRayComponentSettings s = Settings;
        if (target.Id != _lastTargetId)
        {
            _stucks = 0;
            _lastTargetId = target.Id;
        }
        else if (s.MaxSuckCount < 0 || _stucks < s.MaxSuckCount)
        {
            _stucks++;
        }
        Damage? damage = s.Damage;
        float value = damage is null ? 0f : damage.GetValue(damage.FromTarget ? target.Modifiers : owner.Modifiers);
        value += (s.DamagePerStuck?.GetValue(owner.Modifiers) ?? 0f) * _stucks;
        DamageCalculator.DamageResult result = DamageCalculator.CalcDamage(value, damage?.DamageType ?? DamageTypes.Universal, owner, target);
        if (target.Health is { } health)
        {
            health.DealDamage(result.Value, DamageSource);
        }
        else
        {
            Log.Error(LogChannels.Session, "Dont has health!!! target = {0}", target.Name);
        }
        if (CombatLogger.Enabled)
        {
            CombatLogger.PutDamage("VoidRay", owner, target, result, _stucks);
        }
    }
}

/// <summary>Removes the target's removable buffs and/or debuffs, each kind on its own roll, and re-raises one hit per removed ability.</summary>
public class OnTargetHitDispell : OnTargetHitComponent<OnTargetHitDispellSettings>
{
    public OnTargetHitDispell(OnTargetHitDispellSettings settings) : base(settings)
    {
    }

    protected override void OnTargetHitAfterValidation(Entity target, Vector3 targetPosition)
    {
        Entity owner = Owner!;
        OnTargetHitDispellSettings s = Settings;
        int removed = 0;
        if (s.DispellBuffs)
        {
            removed += Dispell(owner, target, AbilityTypes.Buff | AbilityTypes.Removable, "dispell buffs {0} {1} {2}", removed);
        }
        if (s.DispellDebuffs)
        {
            removed += Dispell(owner, target, AbilityTypes.Removable | AbilityTypes.Debuff, "dispell debuffs {0} {1} {2}", removed);
        }
        if (removed > 0 && !string.IsNullOrEmpty(s.ShooterName))
        {
            for (int i = 0; i < removed; i++)
            {
                owner.OnTargetHit(target, targetPosition, s.ShooterName);
            }
        }
    }

    private int Dispell(Entity owner, Entity target, AbilityTypes types, string message, int before)
    {
        DamageCalculator.RollResult? roll = Settings.ToHitChance is { } chance ? DamageCalculator.Hitted(chance, owner, target) : null;
        bool proceeded = roll?.Proceeded ?? true;
        int n = proceeded ? target.RemoveAbilities(types) : 0;
        if (CombatLogger.Enabled)
        {
            string eventName = string.IsNullOrEmpty(Settings.RequiredSource) ? "OnTargetHitDispell" : "OnTargetHitDispell(" + Settings.RequiredSource + ")";
            CombatLogger.Put(eventName, owner, target, string.Format(System.Globalization.CultureInfo.InvariantCulture, message,
                before + n, proceeded, roll?.ToString() ?? ""));
        }
        return n;
    }
}
