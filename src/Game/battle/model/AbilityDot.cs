using System.Globalization;
using System.Text;

namespace Korv;

/// <summary>
/// Damage and/or healing of its owner in ticks for the ability's duration (endlessly for a duration
/// of 0 or less). At most one tick comes per frame, on the first frame whose owner timer is past the
/// scheduled time; the schedule follows the frame of the tick. A refresh restarts the count and
/// recomputes period and amounts but keeps the time of the next tick.
/// </summary>
public class AbilityDot : Ability
{
    private DamageCalculator.DamageResult _damagePerTick;
    private float _healPerTick;
    private int _ticksCount;
    private float _tickDuration;
    private float _nextTickTime = -1f;

    public AbilityDot(AbilitySettings settings, Entity? caster) : base(settings, caster)
    {
    }

    /// <summary>Ticks still to come; <see cref="int.MaxValue"/> counts an endless ability.</summary>
    public int TicksCount => _ticksCount;

    /// <summary>Seconds between ticks.</summary>
    public float TickDuration => _tickDuration;

    protected override void OnInit()
    {
        Entity owner = Owner!;
        UpdateModifiers(Settings.Modifiers, Settings.DependentModifiers);
        float duration = GetDuration();
        float rate = Settings.TicksPerSecond;
        if (duration <= 0f)
        {
            _ticksCount = int.MaxValue;
            _tickDuration = 1f / rate;
        }
        else
        {
            _ticksCount = Math.Max(1, (int)(duration * rate));
            _tickDuration = duration / _ticksCount;
            if (Settings.FirstTick)
            {
                _ticksCount++;
            }
        }
        RecomputeAmounts(owner);
        if (_nextTickTime < 0f)
        {
            _nextTickTime = owner.Timer + (Settings.FirstTick ? 0f : _tickDuration);
        }
    }

    public override void Update(float deltaTime)
    {
        if (Owner is not { } owner || HandleDeadOwner(owner, Settings.OnDeadBehavior))
        {
            return;
        }
        if (_ticksCount != 0)
        {
            if (_nextTickTime < owner.Timer)
            {
                Tick(owner);
            }
            return;
        }
        if (!(Settings.DontRemoveUnderSilenceOrStun && IsSilencedOrStunned(owner)))
        {
            owner.RemoveAbility(this);
        }
    }

    private void Tick(Entity owner)
    {
        _ticksCount--;
        if (IsCasterActive)
        {
            RecomputeAmounts(owner);
        }
        // With a first tick at once, the tick before the last stays silent, so the ability deals as many ticks as one without.
        bool silent = Settings.FirstTick && _ticksCount == 1;
        if (owner.State == EntityStates.Alive && !silent)
        {
            string id = Id.ToString(CultureInfo.InvariantCulture);
            DamageCalculator.DamageResult damage = _damagePerTick;
            if (damage.Value > 0f)
            {
                owner.Health?.DealDamage(damage.Value, Caster);
                if (CombatLogger.Enabled)
                {
                    CombatLogger.PutDamage("DotDamageAbility_" + id, Caster, owner, damage, 0);
                }
                OnDamage(damage);
            }
            float heal = _healPerTick;
            if (heal > 0f && Owner is not null)
            {
                owner.Health?.Heal(heal);
                if (CombatLogger.Enabled)
                {
                    CombatLogger.PutHeal("DotHealAbility_" + id, Caster, owner, heal);
                }
                OnHeal(heal);
            }
        }
        _nextTickTime = owner.Timer + _tickDuration;
    }

    private void RecomputeAmounts(Entity owner)
    {
        Entity? caster = Caster;
        if (Settings.Damage is { } damage && caster is not null)
        {
            _damagePerTick = DamageCalculator.CalcDamage(damage, caster, owner);
        }
        else if (Settings.Damage is null)
        {
            _damagePerTick = new DamageCalculator.DamageResult(0f);
        }
        if (Settings.Heal is { } heal && caster is not null)
        {
            _healPerTick = DamageCalculator.CalcHeal(heal, caster, owner);
        }
        else if (Settings.Heal is null)
        {
            _healPerTick = 0f;
        }
    }

    /// <summary>The owner has just taken one tick's damage.</summary>
    protected virtual void OnDamage(DamageCalculator.DamageResult damagePerTick)
    {
    }

    /// <summary>The owner has just been healed by one tick.</summary>
    protected virtual void OnHeal(float healPerTick)
    {
    }

    public override string GetDescription()
    {
        var text = new StringBuilder(base.GetDescription());
        text.Append("duration: ").Append(CombatLogger.F(GetDuration()));
        text.Append(", tick duration: ").Append(CombatLogger.F(_tickDuration));
        text.Append(", ticks count: ").Append(_ticksCount.ToString(CultureInfo.InvariantCulture));
        if (Settings.Damage is not null)
        {
            text.Append(", damage per tick: ").Append(_damagePerTick.ToString());
        }
        if (Settings.Heal is not null)
        {
            text.Append(", heal per tick: ").Append(CombatLogger.F(_healPerTick));
        }
        text.Append(',');
        return text.ToString();
    }
}

/// <summary>
/// A tick ability that also reaches the entities around its owner: with <see cref="AbilityTypes.AOE"/>
/// each tick hurts or heals every other entity in the radius that the filter admits (the owner takes
/// its tick once, as the bearer, whatever the filter; a radius of 0 has no area part); with
/// <see cref="AbilityTypes.Infect"/> each tick passes the ability on to one more entity nearby. One
/// infection chain shares one set of the entities it has reached, so no entity is infected twice by
/// the same chain, even after its ability has ended.
/// </summary>
public class AbilityAffectDot : AbilityDot
{
    private EntityFilter? _filter;
    private HashSet<long>? _infected;

    public AbilityAffectDot(AbilitySettings settings, Entity? caster) : base(settings, caster)
    {
    }

    protected override void OnInit()
    {
        base.OnInit();
        if (_filter is null && Settings.FilterSettings is { } filterSettings)
        {
            _filter = filterSettings.GetFilter();
        }
    }

    protected override void OnDamage(DamageCalculator.DamageResult damagePerTick)
    {
        if (!(Settings.Radius > 0f) || Owner is not { } owner)
        {
            return;
        }
        if ((AbilityType & AbilityTypes.AOE) != 0 && Battle?.EntityManager is { } manager)
        {
            string eventName = "AOEDamageAbility_" + Id.ToString(CultureInfo.InvariantCulture);
            foreach (Entity entity in manager.GetEntitiesInRadius(owner, Settings.Radius, _filter))
            {
                if (ReferenceEquals(entity, owner) || entity.Health is not { } health)
                {
                    continue;
                }
                DamageCalculator.DamageResult amount = IsCasterActive && Settings.Damage is { } damage
                    ? DamageCalculator.CalcDamage(damage, Caster!, entity)
                    : damagePerTick;
                health.DealDamage(amount.Value, Caster);
                if (CombatLogger.Enabled)
                {
                    CombatLogger.PutDamage(eventName, Caster, entity, amount, 0);
                }
            }
        }
        if ((AbilityType & AbilityTypes.Infect) != 0)
        {
            Infect(owner);
        }
    }

    protected override void OnHeal(float healPerTick)
    {
        if (!(Settings.Radius > 0f) || Owner is not { } owner)
        {
            return;
        }
        if ((AbilityType & AbilityTypes.AOE) != 0 && Battle?.EntityManager is { } manager)
        {
            string eventName = "AOEHealAbility_" + Id.ToString(CultureInfo.InvariantCulture);
            foreach (Entity entity in manager.GetEntitiesInRadius(owner, Settings.Radius, _filter))
            {
                if (ReferenceEquals(entity, owner) || entity.Health is not { } health)
                {
                    continue;
                }
                float amount = IsCasterActive && Settings.Heal is { } heal
                    ? DamageCalculator.CalcHeal(heal, Caster!, entity)
                    : healPerTick;
                health.Heal(amount);
                if (CombatLogger.Enabled)
                {
                    CombatLogger.PutHeal(eventName, Caster, entity, amount);
                }
            }
        }
        if ((AbilityType & AbilityTypes.Infect) != 0)
        {
            Infect(owner);
        }
    }

    /// <summary>Passes the ability on to the first entity in the radius that this chain has not reached and that does not carry it already.</summary>
    private void Infect(Entity owner)
    {
        if (Caster is not { } caster || Battle?.EntityManager is not { } manager)
        {
            return;
        }
        _infected ??= [owner.Id];
        string eventName = "InfectAbility_" + Id.ToString(CultureInfo.InvariantCulture);
        foreach (Entity entity in manager.GetEntitiesInRadius(owner, Settings.Radius, _filter))
        {
            if (_infected.Contains(entity.Id) || entity.GetAbility(Id) is not null)
            {
                continue;
            }
            if (caster.CastAbility(entity, Id, Settings, eventName))
            {
                _infected.Add(entity.Id);
                if (entity.GetAbility(Id) is AbilityAffectDot passedOn)
                {
                    passedOn._infected = _infected;
                }
                return;
            }
        }
    }

    public override string GetDescription()
    {
        string text = base.GetDescription();
        return Settings.Radius > 0f
            ? string.Format(CultureInfo.InvariantCulture, "{0}, radius: {1}", text, CombatLogger.F(Settings.Radius))
            : text;
    }
}
