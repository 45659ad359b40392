using System.Numerics;

namespace Korv;

/// <summary>
/// The battle's keeper of routes: one path finder per path type over the battle's nodes, the
/// entities that occupy each node (turned into the nodes' occupier bits and into occupied vertices of
/// the right finders), portal links and the weights of aggressive ground travel. Every change only
/// marks the finders it touched; <see cref="Update"/>, called once per frame, reruns the marked
/// searches, so between a change and that call readers get the previous routes.
/// </summary>
public sealed class PathManager
{
    /// <summary>What an agro zone adds to the weight of each path node it covers, for aggressive ground travel.</summary>
    public const float AgroWeight = 80f;

    private readonly GraphPathFinder _groundPathFinder;
    private readonly GraphPathFinder _undergroundPathFinder;
    private readonly GraphPathFinder _argoGroundPathFinder;
    private readonly GraphPathFinder _airPathFinder;
    private readonly Dictionary<string, HashSet<Entity>> _occupiedNodes = new(StringComparer.Ordinal);
    private bool _needUpdateGround;
    private bool _needUpdateUnderground;
    private bool _needUpdateAgroGround;
    private bool _needUpdateAir;
    private readonly Node[] _nodes;

    public PathManager(IEnumerable<Node> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        _nodes = [.. nodes];
        _groundPathFinder = new GraphPathFinder(_nodes);
        _airPathFinder = new GraphPathFinder(_nodes);
        _argoGroundPathFinder = new GraphPathFinder(_nodes);
        _undergroundPathFinder = new GraphPathFinder(_nodes);
    }

    /// <summary>The battle's nodes, in map order.</summary>
    public IReadOnlyList<Node> Nodes => _nodes;

    /// <summary>Whether a change waits for the next <see cref="Update"/> in the finder of the path type.</summary>
    public bool NeedsUpdate(PathTypes pathType) => pathType switch
    {
        PathTypes.Ground => _needUpdateGround,
        PathTypes.Air => _needUpdateAir,
        PathTypes.GroundAgro => _needUpdateAgroGround,
        PathTypes.Underground => _needUpdateUnderground,
        _ => false,
    };

    /// <summary>Gives the level's paths to the ground finder, runs its lock analysis and clears every mark.</summary>
    public void InitPaths(PathSettings[]? paths)
    {
        _groundPathFinder.InitPaths(paths);
        _groundPathFinder.UpdateLockedNodes();
        _needUpdateGround = _needUpdateUnderground = _needUpdateAgroGround = _needUpdateAir = false;
    }

    /// <summary>The finder of <see cref="PathTypes.Ground"/>, <see cref="PathTypes.Air"/>, <see cref="PathTypes.GroundAgro"/> or <see cref="PathTypes.Underground"/>; null for any other value.</summary>
    public GraphPathFinder? GetPathFinder(PathTypes pathType) => pathType switch
    {
        PathTypes.Ground => _groundPathFinder,
        PathTypes.Air => _airPathFinder,
        PathTypes.GroundAgro => _argoGroundPathFinder,
        PathTypes.Underground => _undergroundPathFinder,
        _ => null,
    };

    private GraphPathFinder FinderOf(PathTypes pathType) =>
        GetPathFinder(pathType) ?? throw new ArgumentException($"{pathType} is not one of the four path types", nameof(pathType));

    public VectorNode GetVectorNode(Node currentNode, Node pathEndNode, PathTypes pathType) =>
        FinderOf(pathType).GetVectorNode(currentNode, pathEndNode);

    public bool ExistsPath(Node currentNode, Node pathEndNode, PathTypes pathType) =>
        FinderOf(pathType).ExistsPath(currentNode, pathEndNode);

    /// <summary>The nodes after <paramref name="fromNode"/> up to <paramref name="toNode"/>; null when either is null or there is no route.</summary>
    public Node[]? ShortestPath(Node? fromNode, Node? toNode, PathTypes pathType)
    {
        if (fromNode is null || toNode is null)
        {
            return null;
        }
        return FinderOf(pathType).ShortestPath(fromNode, toNode);
    }

    public Node? GetPathNodeByName(string name) => _groundPathFinder.GetPathNodeByName(name);

    /// <summary>Adds or re-costs the link between the two nodes in the finders of the given types (a portal).</summary>
    public void AddVector(Node node1, Node node2, float cost, PathTypes pathType)
    {
        if (pathType.Is(PathTypes.Ground) && _groundPathFinder.AddEdge(node1, node2, cost))
        {
            _argoGroundPathFinder.AddEdge(node1, node2, cost);
            _needUpdateGround = _needUpdateAgroGround = true;
        }
        if (pathType.Is(PathTypes.Air) && _airPathFinder.AddEdge(node1, node2, cost))
        {
            _needUpdateAir = true;
        }
        if (pathType.Is(PathTypes.Underground) && _undergroundPathFinder.AddEdge(node1, node2, cost))
        {
            _needUpdateUnderground = true;
        }
    }

    /// <summary>Removes the link between the two nodes from the finders of the given types.</summary>
    public void RemoveVector(Node node1, Node node2, PathTypes pathType)
    {
        if (pathType.Is(PathTypes.Ground) && _groundPathFinder.RemoveEdge(node1, node2))
        {
            _argoGroundPathFinder.RemoveEdge(node1, node2);
            _needUpdateGround = _needUpdateAgroGround = true;
        }
        if (pathType.Is(PathTypes.Air) && _airPathFinder.RemoveEdge(node1, node2))
        {
            _needUpdateAir = true;
        }
        if (pathType.Is(PathTypes.Underground) && _undergroundPathFinder.RemoveEdge(node1, node2))
        {
            _needUpdateUnderground = true;
        }
    }

    /// <summary>
    /// Makes the path nodes strictly within <paramref name="radius"/> of <paramref name="center"/> (in the
    /// ground plane) heavier for aggressive ground travel; returns them, for <see cref="RemoveAgro"/>.
    /// </summary>
    public Node[] AddAgro(Vector3 center, float radius)
    {
        var covered = new List<Node>();
        float radiusSquared = radius * radius;
        foreach (Node node in _nodes)
        {
            if (!node.IsPathNode)
            {
                continue;
            }
            float dx = node.CenterPosition.X - center.X;
            float dz = node.CenterPosition.Z - center.Z;
            if (dx * dx + dz * dz < radiusSquared)
            {
                _argoGroundPathFinder.AddWeight(node.Name, AgroWeight);
                covered.Add(node);
                _needUpdateAgroGround = true;
            }
        }
        return [.. covered];
    }

    /// <summary>Takes back an agro zone given by the nodes <see cref="AddAgro"/> returned.</summary>
    public void RemoveAgro(Node[]? nodes)
    {
        if (nodes is null)
        {
            return;
        }
        foreach (Node node in nodes)
        {
            _argoGroundPathFinder.AddWeight(node.Name, -AgroWeight);
            _needUpdateAgroGround = true;
        }
    }

    /// <summary>
    /// Whether a ground occupier placed on the node now (moved there from <paramref name="freed"/>, when
    /// given) would close the creeps' last ground route of some leg, on the routes as they are at this
    /// moment: occupations made earlier in the same frame count, though the lock marks of the tiles
    /// (<see cref="Node.IsLockPath"/>) are refreshed only by <see cref="Update"/>.
    /// </summary>
    public bool ClosesGroundRoute(Node node, Node? freed = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.IsPathNode && _groundPathFinder.WouldCloseSomeLeg(node, freed);
    }

    /// <summary>Records an occupier on the node; false for no node or an entity that blocks nothing.</summary>
    public bool TryAddOccupier(Entity entity, Node? node)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (node is null)
        {
            return false;
        }
        if (!_occupiedNodes.TryGetValue(node.Name, out HashSet<Entity>? occupiers))
        {
            occupiers = [];
            _occupiedNodes.Add(node.Name, occupiers);
        }
        EntityFlags flags = entity.Modifiers.Flags;
        bool blocks = false;
        if (flags.Is(EntityFlags.GroundOccupier))
        {
            blocks = true;
            if (!AnyHas(occupiers, EntityFlags.GroundOccupier))
            {
                node.OccupierType |= PathTypes.Ground;
                MarkGround(node, true);
            }
        }
        if (flags.Is(EntityFlags.AirOccupier))
        {
            blocks = true;
            if (!AnyHas(occupiers, EntityFlags.AirOccupier))
            {
                node.OccupierType |= PathTypes.Air;
                MarkAir(node, true);
            }
        }
        if (flags.Is(EntityFlags.UndergroundOccupier))
        {
            blocks = true;
            if (!AnyHas(occupiers, EntityFlags.UndergroundOccupier))
            {
                node.OccupierType |= PathTypes.Underground;
                MarkUnderground(node, true);
            }
        }
        if (flags.Is(EntityFlags.Occupier))
        {
            blocks = true;
            if (!AnyHas(occupiers, EntityFlags.Occupier))
            {
                node.OccupierType |= PathTypes.BuildLock;
                if (flags.Is(EntityFlags.FlyTower))
                {
                    node.OccupierType |= PathTypes.BuildFlyTower;
                }
            }
        }
        if (!blocks)
        {
            return false;
        }
        occupiers.Add(entity);
        return true;
    }

    /// <summary>Removes an occupier recorded on the node; false when it is not recorded there.</summary>
    public bool TryRemoveOccupier(Entity entity, Node? occupiedNode)
    {
        if (entity is null || occupiedNode is null
            || !_occupiedNodes.TryGetValue(occupiedNode.Name, out HashSet<Entity>? occupiers)
            || !occupiers.Remove(entity))
        {
            return false;
        }
        EntityFlags flags = entity.Modifiers.Flags;
        if (flags.Is(EntityFlags.GroundOccupier) && !AnyHas(occupiers, EntityFlags.GroundOccupier))
        {
            occupiedNode.OccupierType &= ~PathTypes.Ground;
            MarkGround(occupiedNode, false);
        }
        if (flags.Is(EntityFlags.AirOccupier) && !AnyHas(occupiers, EntityFlags.AirOccupier))
        {
            occupiedNode.OccupierType &= ~PathTypes.Air;
            MarkAir(occupiedNode, false);
        }
        if (flags.Is(EntityFlags.UndergroundOccupier) && !AnyHas(occupiers, EntityFlags.UndergroundOccupier))
        {
            occupiedNode.OccupierType &= ~PathTypes.Underground;
            MarkUnderground(occupiedNode, false);
        }
        if (flags.Is(EntityFlags.Occupier) && !AnyHas(occupiers, EntityFlags.Occupier))
        {
            occupiedNode.OccupierType &= ~PathTypes.BuildLock;
            if (flags.Is(EntityFlags.FlyTower))
            {
                occupiedNode.OccupierType &= ~PathTypes.BuildFlyTower;
            }
        }
        return true;
    }

    /// <summary>The entities occupying the node; null when none does.</summary>
    public Entity[]? GetOccupierEntitiesInNode(Node? node)
    {
        if (node is null || !_occupiedNodes.TryGetValue(node.Name, out HashSet<Entity>? occupiers) || occupiers.Count == 0)
        {
            return null;
        }
        return [.. occupiers];
    }

    /// <summary>
    /// Reruns the searches of every marked finder (air, underground, then ground with its lock
    /// analysis and aggressive ground) and clears the marks; true when anything was rerun.
    /// </summary>
    public bool Update()
    {
        bool updated = false;
        if (_needUpdateAir)
        {
            _airPathFinder.UpdateAllPaths();
            _needUpdateAir = false;
            updated = true;
        }
        if (_needUpdateUnderground)
        {
            _undergroundPathFinder.UpdateAllPaths();
            _needUpdateUnderground = false;
            updated = true;
        }
        if (_needUpdateGround)
        {
            _groundPathFinder.UpdateAllPaths();
            _groundPathFinder.UpdateLockedNodes();
            _argoGroundPathFinder.UpdateAllPaths();
            _needUpdateGround = _needUpdateAgroGround = false;
            updated = true;
        }
        else if (_needUpdateAgroGround)
        {
            _argoGroundPathFinder.UpdateAllPaths();
            _needUpdateAgroGround = false;
            updated = true;
        }
        return updated;
    }

    private void MarkGround(Node node, bool occupied)
    {
        if (node.IsPathNode && _groundPathFinder.SetNodeOccupired(node.Name, occupied))
        {
            _argoGroundPathFinder.SetNodeOccupired(node.Name, occupied);
            _needUpdateGround = _needUpdateAgroGround = true;
        }
    }

    private void MarkAir(Node node, bool occupied)
    {
        if (node.IsPathNode && _airPathFinder.SetNodeOccupired(node.Name, occupied))
        {
            _needUpdateAir = true;
        }
    }

    private void MarkUnderground(Node node, bool occupied)
    {
        if (node.IsPathNode && _undergroundPathFinder.SetNodeOccupired(node.Name, occupied))
        {
            _needUpdateUnderground = true;
        }
    }

    private static bool AnyHas(HashSet<Entity> occupiers, EntityFlags flag)
    {
        foreach (Entity occupier in occupiers)
        {
            if (occupier.Modifiers.Flags.Is(flag))
            {
                return true;
            }
        }
        return false;
    }
}
