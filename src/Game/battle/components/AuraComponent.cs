using Engine;

namespace Korv;

public class AuraComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithSorter
{
    public EntityFilterSettings? FilterSettings { get; set; }

    public EntityComparers[]? SortSettings { get; set; }

    /// <summary>The source name of the hits the aura raises.</summary>
    public string? ShooterName;

    public PlayTypes PlayType;

    /// <summary>Seconds from the start until the first pulse; null: the first update pulses.</summary>
    public ModifierGetter? HitDelay;

    /// <summary>Seconds between pulses, read again after every pulse; null: a pulse every update.</summary>
    public ModifierGetter? Cooldown;

    /// <summary>The gate of the pulses; an aura made without one keeps <see cref="UpdateCondition.OnAlive"/>.</summary>
    public UpdateCondition? UpdateCondition;

    /// <summary>Rolled per target when set; a target that fails the roll is not hit.</summary>
    public ToHitChance? ToHitChance;

    /// <summary>Targets per pulse, in sort order; below 1: every target.</summary>
    public int TargetsCount;

    public override IEntityComponent Create()
    {
        UpdateCondition ??= UpdateCondition.OnAlive;
        return new AuraComponent(this);
    }
}

/// <summary>
/// Pulses on the entities around its owner: while the gate holds and the cooldown has run out it plays
/// its animation and raises a hit under its source name on every entity within the owner's range that
/// passes the filter (the first ones of the sort order when a count is set), which the owner's on-hit
/// components turn into damage and abilities. It does not take the shooters' turn.
/// </summary>
public class AuraComponent : EntityComponent<AuraComponentSettings>
{
    private float _nextPulseTime = float.NaN;

    public AuraComponent(AuraComponentSettings settings) : base(settings)
    {
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        AuraComponentSettings s = Settings;
        if (float.IsNaN(_nextPulseTime))
        {
            _nextPulseTime = Timer + (s.HitDelay?.GetValue(owner.Modifiers) ?? 0f);
        }
        if (s.UpdateCondition is { } condition && !condition.Check(owner))
        {
            return;
        }
        if (Timer < _nextPulseTime)
        {
            return;
        }
        Pulse(owner);
        _nextPulseTime = Timer + (s.Cooldown?.GetValue(owner.Modifiers) ?? 0f);
    }

    private void Pulse(Entity owner)
    {
        if (EntityManager.Instance is not { } manager)
        {
            return;
        }
        AuraComponentSettings s = Settings;
        if (s.PlayType != PlayTypes.None)
        {
            owner.View.Play(s.PlayType, onlyAnimation: false);
        }
        Entity[] targets = [.. manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, Filter)];
        if (Sorter is not null)
        {
            Sorter.Sort(targets);
        }
        int count = s.TargetsCount >= 1 ? Math.Min(s.TargetsCount, targets.Length) : targets.Length;
        for (int i = 0; i < count; i++)
        {
            Entity target = targets[i];
            if (s.ToHitChance is { } chance && chance.GetChance(owner.Modifiers) <= SharedRandom.Range(0f, 100f))
            {
                continue;
            }
            owner.OnTargetHit(target, target.Position, s.ShooterName);
        }
    }
}
