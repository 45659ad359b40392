using System.Numerics;

namespace Korv;

/// <summary>Widens its owner's range once, at start, so that it reaches at least a number of map nodes.</summary>
public class RangeComponent : EntityComponent<RangeComponentSettings>
{
    /// <summary>Reach added beyond the centre of the farthest node that must be covered.</summary>
    public const float Margin = 40f;

    private readonly NodeFilter? _filter;

    public RangeComponent(RangeComponentSettings settings) : base(settings)
    {
        _filter = settings.FilterSettings is { } filter ? new NodeFilter(filter) : null;
    }

    /// <summary>
    /// The ground distance from the centre that covers the <paramref name="minCount"/> nearest nodes
    /// passing the filter, plus the margin; 0 without such nodes or for a count below 1.
    /// </summary>
    public static float GetMinRange(IEnumerable<Node> nodes, Vector3 center, int minCount, NodeFilter? filter)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        if (minCount < 1)
        {
            return 0f;
        }
        var distances = new List<float>();
        foreach (Node node in nodes)
        {
            if (filter is null || filter.IsTarget(node))
            {
                float dx = node.CenterPosition.X - center.X;
                float dz = node.CenterPosition.Z - center.Z;
                distances.Add(dx * dx + dz * dz);
            }
        }
        if (distances.Count == 0)
        {
            return 0f;
        }
        distances.Sort();
        return MathF.Sqrt(distances[Math.Min(minCount, distances.Count) - 1]) + Margin;
    }

    protected override void OnStart()
    {
        Entity owner = Owner!;
        if (Battle?.SpawnManager is not { } spawner || Settings.MinCount < 1)
        {
            return;
        }
        Vector3 center = owner.View.MainTransform.Position;
        float r = GetMinRange(spawner.GetNodes(center, _filter, 0f, -1f), center, Settings.MinCount, null);
        if (r <= 0f)
        {
            return;
        }
        float range = owner.Modifiers.Range;
        if (!(r > range))
        {
            return;
        }
        if (range > 0f)
        {
            owner.Modifiers.Add(ModifierTypes.RangePercentBonus, r * 100f / range - 100f, ModifierGroups.None);
        }
        else
        {
            // No percentage lifts a range of zero: the owner gets the reach itself.
            owner.Modifiers.Add(ModifierTypes.Range, r, ModifierGroups.None);
        }
    }
}

/// <summary>
/// Fires a hit on its owner itself: once when the owner gains one of a set of stat types, or
/// periodically while suitable entities are near. The owner's on-target-hit components then act with
/// the owner as target.
/// </summary>
public class TriggerComponent : EntityComponent<TriggerComponentSettings>
{
    private bool _modifierTriggerActivated;
    private float _nextTime = -1f;
    private float _nextTimeTargetHit = -1f;

    public TriggerComponent(TriggerComponentSettings settings) : base(settings)
    {
    }

    /// <summary>Whether one of the trigger stat types is present on the owner.</summary>
    public bool TryActivateTriggerOnModifier()
    {
        if (Settings.TriggerModifiers is not { Count: > 0 } types || Owner is not { } owner)
        {
            return false;
        }
        foreach (ModifierTypes type in types)
        {
            if (owner.Modifiers.ModifierTypesSet.Contains(type))
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        TriggerComponentSettings s = Settings;
        if (!s.IgnoreFearAndStun && !owner.Modifiers.CanDo)
        {
            return;
        }
        if (owner.State != EntityStates.Alive)
        {
            _nextTime = -1f;
            return;
        }
        if (!_modifierTriggerActivated && TryActivateTriggerOnModifier())
        {
            owner.View.Play(s.PlayType, false);
            HitSelf(owner);
            _modifierTriggerActivated = true;
            _nextTimeTargetHit = -1f;
        }
        if (s.NotDependedOnCooldown)
        {
            return;
        }
        if (_nextTimeTargetHit > 0f && _nextTimeTargetHit <= Timer)
        {
            HitSelf(owner);
            _nextTimeTargetHit = -1f;
        }
        if (_nextTime < 0f && s.Cooldown is { } cooldown)
        {
            _nextTime = Timer + cooldown.GetValue(owner.Modifiers);
        }
        if (_nextTime > Timer)
        {
            return;
        }
        if (Near(owner))
        {
            owner.View.Play(s.PlayType, false);
            if (s.TargetHitDelay > 0f)
            {
                _nextTimeTargetHit = Timer + s.TargetHitDelay;
            }
            else
            {
                HitSelf(owner);
                _nextTimeTargetHit = -1f;
            }
        }
        if (s.Cooldown is { } again)
        {
            _nextTime = Timer + again.GetValue(owner.Modifiers);
        }
    }

    private bool Near(Entity owner)
    {
        if (Settings.Radius is not { } radius)
        {
            return true;
        }
        if (Battle?.EntityManager is not { } manager)
        {
            return false;
        }
        foreach (Entity _ in manager.GetEntitiesInRadius(owner, radius.GetValue(owner.Modifiers), Filter))
        {
            return true;
        }
        return false;
    }

    private void HitSelf(Entity owner) => owner.OnTargetHit(owner, owner.View.MainTransform.Position, Settings.ShooterName);
}
