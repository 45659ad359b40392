using System.Globalization;

namespace Korv;

/// <summary>
/// A buff or debuff: the owner carries the ability's modifiers until its duration runs out (never
/// for a duration of 0 or less). Once the owner is dead its death rule decides: removed at once,
/// going on, frozen, or a last target hit reported by the caster.
/// </summary>
public class AbilityBuff : Ability
{
    private float _removeTime = -1f;
    private OnDeadBehaviors _onDead;

    public AbilityBuff(AbilitySettings settings, Entity? caster) : base(settings, caster)
    {
    }

    protected override void OnInit()
    {
        Entity owner = Owner!;
        float duration = GetDuration();
        _removeTime = duration > 0f ? owner.Timer + duration : -1f;
        UpdateModifiers(Settings.Modifiers, Settings.DependentModifiers);
        _onDead = Settings.OnDeadBehavior;
    }

    public override void Update(float deltaTime)
    {
        if (Owner is not { } owner || HandleDeadOwner(owner, _onDead))
        {
            return;
        }
        if (_removeTime >= 0f && owner.Timer >= _removeTime
            && !(Settings.DontRemoveUnderSilenceOrStun && IsSilencedOrStunned(owner)))
        {
            // An ability that outlasts silence and stun ends on the first frame after both have ended.
            owner.RemoveAbility(this);
            return;
        }
        OnUpdate(deltaTime);
    }

    /// <summary>The kind's own per-frame work, after the expiry test.</summary>
    protected virtual void OnUpdate(float deltaTime)
    {
    }
}

/// <summary>
/// A passage underground that lasts until the owner reaches its end node. The burrow component makes
/// it (a buff of group "Burrow" with an unlimited duration and the modifier Underground 1), sets
/// its end node and id and adds it to the entity itself; it is never made by type.
/// </summary>
public class AbilityPathBuff : AbilityBuff
{
    public AbilityPathBuff(AbilitySettings settings, Entity? caster) : base(settings, caster)
    {
    }

    public Node? EndNode { get; set; }

    protected override void OnUpdate(float deltaTime)
    {
        if (Owner is { } owner && owner.CurrentNode is { } node && node == EndNode)
        {
            owner.RemoveAbility(this);
        }
    }
}

/// <summary>A buff that hurts its silenced owner each time the owner tries to act.</summary>
public class AbilityUnderSilence : AbilityBuff
{
    private DamageCalculator.DamageResult _damage;

    public AbilityUnderSilence(AbilitySettings settings, Entity? caster) : base(settings, caster)
    {
    }

    protected override void OnInit()
    {
        base.OnInit();
        _damage = Settings.Damage is { } damage && Caster is { } caster
            ? DamageCalculator.CalcDamage(damage, caster, Owner!)
            : new DamageCalculator.DamageResult(0f);
    }

    public override void UnderSilenceCast()
    {
        if (Owner is not { } owner)
        {
            return;
        }
        if (IsCasterActive && Settings.Damage is { } damage)
        {
            _damage = DamageCalculator.CalcDamage(damage, Caster!, owner);
        }
        if (_damage.Value > 0f)
        {
            owner.Health?.DealDamage(_damage.Value, Caster);
            if (CombatLogger.Enabled)
            {
                CombatLogger.PutDamage("UnderSilenceAbility_" + Id.ToString(CultureInfo.InvariantCulture), Caster, owner, _damage, 0);
            }
        }
    }
}
