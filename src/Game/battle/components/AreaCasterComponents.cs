using Engine;

namespace Korv;

/// <summary>Stands on the centre node of the map and casts its ability on everything within its range that its filter accepts.</summary>
public class BlindComponent : EntityComponent<BlindComponentSettings>
{
    private float _nextCastTime;

    public BlindComponent(BlindComponentSettings settings) : base(settings)
    {
    }

    protected override void OnStart()
    {
        Entity owner = Owner!;
        if (Settings.Cooldown is not null)
        {
            _nextCastTime = -1000f;
        }
        if (Battle?.SpawnManager?.GetCenterNode(TileTypes.Unknown) is { } center)
        {
            owner.CurrentNode = center;
            owner.View.Locate(center.CenterPosition);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive || !(_nextCastTime < Timer))
        {
            return;
        }
        AreaCast.CastAround(owner, Filter, AbilityId, Settings.AbilitySettings, "BlindComponent");
        if (Settings.Cooldown is { } cooldown)
        {
            _nextCastTime = Timer + cooldown.GetValue(owner.Modifiers);
        }
    }
}

/// <summary>The cast of an ability on every accepted entity within the caster's range.</summary>
internal static class AreaCast
{
    [ThreadStatic]
    private static List<Entity>? _targets;

    static AreaCast() => World.RegisterStaticReset(() => _targets = null);

    public static void CastAround(Entity owner, EntityFilter? filter, long abilityId, AbilitySettings? ability, string eventName)
    {
        if (ability is null || owner.Battle?.EntityManager is not { } manager)
        {
            return;
        }
        // Collected first: a cast may add or remove entities of the manager.
        List<Entity> targets = _targets ??= [];
        targets.Clear();
        foreach (Entity entity in manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, filter))
        {
            targets.Add(entity);
        }
        foreach (Entity entity in targets)
        {
            owner.CastAbility(entity, abilityId, ability, eventName);
        }
        targets.Clear();
    }
}

/// <summary>
/// A tower anomaly on a build node: the first accepted entity on the node (a tower built there) gets
/// the anomaly's abilities, and loses them when it leaves the node, is destroyed or is no longer
/// accepted. While it has a target the anomaly is marked active.
/// </summary>
public class AnomalyComponent : EntityComponent<AnomalyComponentSettings>
{
    /// <summary>Reach of an anomaly that stands on no node.</summary>
    public const float NodelessReach = 30f;

    private Entity? _currentTarget;
    private readonly Modifier _activeModifier = new(ModifierTypes.Active, 1f, ModifierGroups.None);
    private readonly EntityFilter? _altFilter;
    private readonly long _altAbilityId = -1;

    public AnomalyComponent(AnomalyComponentSettings settings) : base(settings)
    {
        _altFilter = settings.AltFilterSettings?.GetFilter();
        if (settings.AltAbilitySettings is { } alt)
        {
            _altAbilityId = Entity.GenerateAbilityId(alt);
        }
    }

    /// <summary>The entity holding the anomaly's abilities, or null.</summary>
    public Entity? CurrentTarget => _currentTarget;

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive)
        {
            return;
        }
        if (_currentTarget is { } target)
        {
            if (target.State != EntityStates.PendingDestroy && target.CurrentNode == owner.CurrentNode
                && (Filter is null || Filter.IsTargetForEntity(target, owner)))
            {
                return;
            }
            target.RemoveAbility(AbilityId);
            if (Settings.AltAbilitySettings is not null)
            {
                target.RemoveAbility(_altAbilityId);
            }
            _currentTarget = null;
            owner.Modifiers.Remove(_activeModifier);
            return;
        }
        Entity? found = FindTarget(owner);
        if (found is null)
        {
            return;
        }
        _currentTarget = found;
        if (owner.CurrentNode is { } node)
        {
            node.AnomalyAura = owner.Key;
        }
        if (Settings.AbilitySettings is { } ability)
        {
            owner.CastAbility(found, AbilityId, ability, "AnomalyApply");
        }
        owner.Modifiers.Add(_activeModifier);
        if (Settings.AltAbilitySettings is { } alt && (_altFilter is null || _altFilter.IsTargetForEntity(found, owner)))
        {
            owner.CastAbility(found, _altAbilityId, alt, "AnomalyApply_Alt");
        }
    }

    private Entity? FindTarget(Entity owner)
    {
        if (Battle?.EntityManager is not { } manager)
        {
            return null;
        }
        if (owner.CurrentNode is { } node)
        {
            foreach (Entity entity in manager.GetEntitiesInNode(owner, node, Filter))
            {
                return entity;
            }
            return null;
        }
        foreach (Entity entity in manager.GetEntitiesInRadius(owner, NodelessReach, Filter))
        {
            return entity;
        }
        return null;
    }

    /// <summary>An anomaly that goes takes its lasting abilities back from the entity holding them.</summary>
    protected override void OnDestroy()
    {
        if (_currentTarget is { } target)
        {
            target.RemoveAbility(AbilityId);
            if (Settings.AltAbilitySettings is not null)
            {
                target.RemoveAbility(_altAbilityId);
            }
        }
        _currentTarget = null;
        Owner?.Modifiers.Remove(_activeModifier);
    }
}

/// <summary>A scene script of the map-wide buff entities; it has nothing to do.</summary>
public class GlobalBuffComponent : Behaviour
{
}
