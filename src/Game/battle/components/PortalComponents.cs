using System.Numerics;

namespace Korv;

/// <summary>
/// The link of portals and burrows: while its owner spawns or lives, it links up once with the others of
/// its kind in the battle; while the owner lives and has partners, it acts on every accepted entity on
/// the owner's node; once the owner is dead or despawned, it unlinks.
/// </summary>
public abstract class LinkedNodeComponent<TSettings> : EntityComponent<TSettings> where TSettings : EntityComponentSettings
{
    private readonly List<Entity> _targets = [];

    protected LinkedNodeComponent(TSettings settings) : base(settings)
    {
    }

    /// <summary>Linked (true), unlinked (false), or neither yet (null).</summary>
    protected bool? Connected { get; set; }

    protected abstract int PartnerCount { get; }

    /// <summary>Links with the battle's others of its kind.</summary>
    public abstract void Connect();

    /// <summary>Unlinks from every partner.</summary>
    public abstract void Disconnect();

    /// <summary>What the link does to an accepted entity standing on the owner's node.</summary>
    protected abstract void ActOn(Entity target);

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State is EntityStates.Spawn or EntityStates.Alive)
        {
            if (Connected != true)
            {
                Connect();
            }
            if (owner.State != EntityStates.Alive || PartnerCount == 0 || Battle?.EntityManager is not { } manager)
            {
                return;
            }
            _targets.Clear();
            foreach (Entity entity in manager.GetEntitiesInNode(owner, owner.CurrentNode, Filter))
            {
                _targets.Add(entity);
            }
            foreach (Entity entity in _targets)
            {
                ActOn(entity);
            }
            _targets.Clear();
        }
        else if (owner.State is EntityStates.Dead or EntityStates.Despawn && Connected != false)
        {
            Disconnect();
        }
    }
}

/// <summary>
/// Every portal of the battle links with every other one through a cost-1 edge between their nodes;
/// an accepted entity standing on a portal whose next node is a partner's node is moved there at once,
/// provided its route goes on from there.
/// </summary>
public class PortalComponent : LinkedNodeComponent<PortalComponentSettings>
{
    private readonly HashSet<PortalComponent> _connectedPortals = [];
    private Modifier? _activeModifier;

    public PortalComponent(PortalComponentSettings settings) : base(settings)
    {
    }

    public IReadOnlyCollection<PortalComponent> Partners => _connectedPortals;

    protected override int PartnerCount => _connectedPortals.Count;

    public void Add(PortalComponent otherPortal)
    {
        _connectedPortals.Add(otherPortal);
        _activeModifier ??= Owner!.Modifiers.Add(ModifierTypes.Active, 1f, ModifierGroups.None);
    }

    public void Remove(PortalComponent otherPortal)
    {
        _connectedPortals.Remove(otherPortal);
        if (_connectedPortals.Count == 0 && _activeModifier is not null && Owner is { } owner)
        {
            owner.Modifiers.Remove(_activeModifier);
            _activeModifier = null;
            if (Settings.DestroyIfAlone)
            {
                owner.State = EntityStates.Despawn;
            }
        }
    }

    public override void Connect()
    {
        Entity owner = Owner!;
        if (Battle?.EntityManager is { } manager)
        {
            foreach (Entity entity in manager.GetAllPortals())
            {
                if (entity == owner || entity.GetComponent<PortalComponent>() is not { } other || _connectedPortals.Contains(other))
                {
                    continue;
                }
                other.Add(this);
                _connectedPortals.Add(other);
                if (owner.CurrentNode is { } from && entity.CurrentNode is { } to)
                {
                    Battle?.SpawnManager?.PathManager.AddVector(from, to, 1f, Settings.PathType);
                }
            }
        }
        if (_connectedPortals.Count > 0)
        {
            _activeModifier ??= owner.Modifiers.Add(ModifierTypes.Active, 1f, ModifierGroups.None);
        }
        Connected = true;
    }

    public override void Disconnect()
    {
        Entity? owner = Owner;
        foreach (PortalComponent partner in _connectedPortals.ToArray())
        {
            partner.Remove(this);
            if (owner?.CurrentNode is { } from && partner.Owner?.CurrentNode is { } to)
            {
                Battle?.SpawnManager?.PathManager.RemoveVector(from, to, Settings.PathType);
            }
        }
        _connectedPortals.Clear();
        if (_activeModifier is not null)
        {
            owner?.Modifiers.Remove(_activeModifier);
            _activeModifier = null;
        }
        Connected = false;
    }

    protected override void ActOn(Entity target) => TryTeleport(target);

    /// <summary>Moves the target to the partner portal its path heads for; false when it does not head for one or its route would end there.</summary>
    public bool TryTeleport(Entity target)
    {
        Entity owner = Owner!;
        if ((target.Modifiers.Flags & EntityFlags.Resource) != 0)
        {
            return TryTeleportPiece(target);
        }
        if (target.Path is not { CurrentTargetNode: { } next } path || next == owner.CurrentNode)
        {
            return false;
        }
        PortalComponent? partner = _connectedPortals.FirstOrDefault(p => p.Owner?.CurrentNode == next);
        if (partner is null || Battle?.SpawnManager?.PathManager is not { } paths
            || !paths.ExistsPath(next, path.CurrentWaypoint, target.GetPathType()))
        {
            return false;
        }
        owner.View.PlayTargetHit(target);
        path.LocateToNode(next);
        return true;
    }

    /// <summary>A loose Lumen piece walking home whose next node is a partner portal's node jumps there.</summary>
    private bool TryTeleportPiece(Entity piece)
    {
        Entity owner = Owner!;
        if (piece.GetComponent<LumenComponent>() is not { IsCarred: false, CurrentTargetNode: { } next } || next == owner.CurrentNode)
        {
            return false;
        }
        if (!_connectedPortals.Any(p => p.Owner?.CurrentNode == next))
        {
            return false;
        }
        owner.View.PlayTargetHit(piece);
        piece.Mover?.SetMoveTargetPosition(next.CenterPosition);
        piece.View.Locate(next.CenterPosition);
        return true;
    }

    protected override void OnDestroy()
    {
        if (Connected == true && Battle?.SpawnManager is not null)
        {
            Disconnect();
        }
    }
}

/// <summary>
/// Burrows link up like portals without a path edge: an accepted entity stepping on a burrow whose
/// underground route to its next waypoint crosses a partner burrow goes underground until it reaches
/// that partner's node; one that steps on a burrow while underground comes up.
/// </summary>
public class BurrowComponent : LinkedNodeComponent<BurrowComponentSettings>
{
    private readonly HashSet<BurrowComponent> _connectedBurrows = [];
    private readonly HashSet<Node> _connectedBurrowNodes = [];
    private Modifier? _activeModifier;

    public BurrowComponent(BurrowComponentSettings settings) : base(settings)
    {
    }

    public IReadOnlyCollection<BurrowComponent> Partners => _connectedBurrows;

    protected override int PartnerCount => _connectedBurrows.Count;

    public void Add(BurrowComponent otherBurrow)
    {
        _connectedBurrows.Add(otherBurrow);
        if (otherBurrow.Owner?.CurrentNode is { } node)
        {
            _connectedBurrowNodes.Add(node);
        }
        _activeModifier ??= Owner!.Modifiers.Add(ModifierTypes.Active, 1f, ModifierGroups.None);
    }

    public void Remove(BurrowComponent otherBurrow)
    {
        if (_connectedBurrows.Remove(otherBurrow) && otherBurrow.Owner?.CurrentNode is { } node)
        {
            _connectedBurrowNodes.Remove(node);
            // Nobody comes up at a burrow that has gone: whoever was heading for it comes up now.
            UnburyHeadingFor(node);
        }
        if (_connectedBurrows.Count == 0 && _activeModifier is not null)
        {
            Owner?.Modifiers.Remove(_activeModifier);
            _activeModifier = null;
        }
    }

    public override void Connect()
    {
        Entity owner = Owner!;
        if (Battle?.EntityManager is { } manager)
        {
            foreach (Entity entity in manager.GetAllPortals())
            {
                if (entity == owner || entity.GetComponent<BurrowComponent>() is not { } other || _connectedBurrows.Contains(other))
                {
                    continue;
                }
                other.Add(this);
                _connectedBurrows.Add(other);
                if (entity.CurrentNode is { } node)
                {
                    _connectedBurrowNodes.Add(node);
                }
            }
        }
        if (_connectedBurrows.Count > 0)
        {
            _activeModifier ??= owner.Modifiers.Add(ModifierTypes.Active, 1f, ModifierGroups.None);
        }
        Connected = true;
    }

    public override void Disconnect()
    {
        foreach (BurrowComponent partner in _connectedBurrows.ToArray())
        {
            partner.Remove(this);
        }
        _connectedBurrows.Clear();
        _connectedBurrowNodes.Clear();
        if (_activeModifier is not null)
        {
            Owner?.Modifiers.Remove(_activeModifier);
            _activeModifier = null;
        }
        Connected = false;
    }

    protected override void ActOn(Entity target) => BuryOrDig(target);

    private void UnburyHeadingFor(Node node)
    {
        if (Battle?.EntityManager is not { } manager)
        {
            return;
        }
        foreach (Entity entity in manager.GetEntitiesByFlags(EntityFlags.None, EntityFlags.None).ToArray())
        {
            if (entity.GetAbility(AbilityId) is AbilityPathBuff { } buff && buff.EndNode == node && buff.Caster == Owner)
            {
                entity.RemoveAbility(buff);
            }
        }
    }

    public void BuryOrDig(Entity target)
    {
        Entity owner = Owner!;
        string what;
        if (target.GetAbility(AbilityId) is not null)
        {
            target.RemoveAbility(AbilityId);
            what = "dig";
        }
        else
        {
            if (GetBurrowNodeInPath(target) is not { } end || Settings.AbilitySettings is not { } ability)
            {
                return;
            }
            var buff = new AbilityPathBuff(ability, owner) { EndNode = end, Id = AbilityId };
            target.AddAbility(buff);
            what = "bury";
        }
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put("Burrow", owner, target, what);
        }
    }

    /// <summary>The first partner burrow's node along the target's underground route to its next waypoint, or null.</summary>
    public Node? GetBurrowNodeInPath(Entity target)
    {
        if (_connectedBurrows.Count == 0 || target.Path is not { } path || Battle?.SpawnManager?.PathManager is not { } paths)
        {
            return null;
        }
        Node[]? route = paths.ShortestPath(target.CurrentNode, path.CurrentWaypoint, PathTypes.Underground);
        return route?.FirstOrDefault(_connectedBurrowNodes.Contains);
    }

    protected override void OnDestroy()
    {
        if (Connected == true)
        {
            Disconnect();
        }
    }
}

/// <summary>
/// A hole toggles its ability on every accepted entity that steps onto it, once per visit: an entity
/// without the ability (of its group) gets it, one that has it loses it. A visit ends when the entity
/// goes more than 80 units away.
/// </summary>
public class HoleComponent : EntityComponent<HoleComponentSettings>
{
    /// <summary>Reach of a hole in a scene without a map.</summary>
    public const float NodelessReach = 40f;

    /// <summary>Squared ground distance beyond which a visit is over.</summary>
    public const float LeaveSqrDistance = 6400f;

    private readonly HashSet<Entity> _inArea = [];
    private readonly List<Entity> _targets = [];

    public HoleComponent(HoleComponentSettings settings) : base(settings)
    {
    }

    protected override void OnStart() => Owner!.Modifiers.Add(ModifierTypes.Active, 1f, ModifierGroups.None);

    public IEnumerable<Entity> GetTargets()
    {
        Entity owner = Owner!;
        _targets.Clear();
        if (Battle?.EntityManager is not { } manager)
        {
            return _targets;
        }
        if (Battle?.SpawnManager is not null)
        {
            foreach (Entity entity in manager.GetEntitiesInNode(owner, owner.CurrentNode, Filter))
            {
                _targets.Add(entity);
            }
        }
        else
        {
            foreach (Entity entity in manager.GetEntitiesInRadius(owner, NodelessReach, Filter))
            {
                _targets.Add(entity);
            }
        }
        return _targets;
    }

    private bool _ended;

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive)
        {
            _inArea.Clear();
            if (owner.State is EntityStates.Dead or EntityStates.Despawn)
            {
                End();
            }
            return;
        }
        GetTargets();
        foreach (Entity target in _targets)
        {
            if (!_inArea.Add(target))
            {
                continue;
            }
            if (!target.RemoveAbility(AbilityId) && Settings.AbilitySettings is { } ability)
            {
                owner.CastAbility(target, AbilityId, ability, "EnterInHole");
            }
        }
        UpdateInArea();
    }

    public void UpdateInArea()
    {
        Entity owner = Owner!;
        _inArea.RemoveWhere(e => e.State == EntityStates.PendingDestroy || EntityManager.GetSqrDistance(e, owner) > LeaveSqrDistance);
    }

    /// <summary>
    /// A hole that goes leaves fewer than two of its group: the entities that went down through its
    /// group could not come up any more, so they come up now.
    /// </summary>
    private void End()
    {
        if (_ended || Owner is not { } owner || Battle?.EntityManager is not { } manager)
        {
            return;
        }
        _ended = true;
        int open = 0;
        foreach (Entity entity in manager.GetEntitiesByFlags(EntityFlags.None, EntityFlags.None))
        {
            if (entity != owner && entity.State is EntityStates.Spawn or EntityStates.Alive
                && entity.GetComponent<HoleComponent>() is { } other && other.AbilityId == AbilityId)
            {
                open++;
            }
        }
        if (open >= 2)
        {
            return;
        }
        foreach (Entity entity in manager.GetEntitiesByFlags(EntityFlags.None, EntityFlags.None).ToArray())
        {
            entity.RemoveAbility(AbilityId);
        }
    }

    protected override void OnDestroy()
    {
        End();
        _inArea.Clear();
    }
}
