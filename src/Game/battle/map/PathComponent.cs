using System.Numerics;
using OstrelLog;

namespace Korv;

/// <summary>
/// Walks a creep along its path node by node: a list of waypoints visited in order, each step read
/// from the route field of the creep's path type when the creep arrives on a node. A route that
/// changes while the creep walks is therefore picked up at its next node. After the last waypoint
/// the creep is reported at the finish and despawned (or, looping, walks on).
/// </summary>
public class PathComponent : EntityComponent<EntityComponentSettings>
{
    /// <summary>Estimated length of each waypoint still ahead, in steps.</summary>
    public const int WaypointLength = 50;

    private Node? _prevNode;
    private PathTypes? _currentTargetNodeOccupierType;
    private Node? _currentTargetNode;
    private int _sign = 1;
    private bool _finished;
    private bool _underFear;
    private bool _isGrounded;
    private bool _firstNode;

    /// <summary>A walker over <paramref name="waypoints"/>, heading for the waypoint at the index; without a target, that waypoint is the first target.</summary>
    public PathComponent(Node[] waypoints, int currentWaypointIndex, Node? currentTargetNode) : base(null)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0)
        {
            throw new ArgumentException("A path needs at least one waypoint", nameof(waypoints));
        }
        Waypoints = waypoints;
        // An index past the end (a one-waypoint path started at index 1) heads for the last waypoint.
        CurrentWaypointIndex = Math.Clamp(currentWaypointIndex, 0, waypoints.Length - 1);
        CurrentTargetNode = currentTargetNode ?? waypoints[CurrentWaypointIndex];
    }

    public PathLoopTypes LoopType { get; set; }

    public Node[] Waypoints { get; }

    public Node? StartNode { get; private set; }

    public int CurrentWaypointIndex { get; private set; }

    public Node CurrentWaypoint => Waypoints[CurrentWaypointIndex];

    /// <summary>The remaining length of the route: the steps still ahead plus 50 per waypoint still ahead.</summary>
    public int PathLength { get; protected set; }

    /// <summary>Whether the walker has reported its arrival at the finish.</summary>
    public bool Finished => _finished;

    /// <summary>The node the entity walks to; setting it records the node's occupation at that moment.</summary>
    public Node? CurrentTargetNode
    {
        get => _currentTargetNode;
        set
        {
            _currentTargetNode = value;
            _currentTargetNodeOccupierType = value?.OccupierType;
        }
    }

    private PathManager? Paths => Battle?.SpawnManager?.PathManager;

    public static bool IsTilePath(Node node) => node.IsPathNode;

    /// <summary>Nothing stands on the node, or only a flying tower, which does not block.</summary>
    public static bool IsFreePathNode(Node node) =>
        node.OccupierType == PathTypes.None || node.OccupierType == (PathTypes.BuildLock | PathTypes.BuildFlyTower);

    /// <summary>A free path node from which the entity's path type has a route to its current waypoint.</summary>
    public bool IsValidPathNode(Node node) =>
        IsTilePath(node) && IsFreePathNode(node) && Owner is { } owner && Paths is { } paths
        && paths.ExistsPath(node, CurrentWaypoint, owner.GetPathType());

    /// <summary>Puts the entity on the node at once.</summary>
    public void LocateToNode(Node? node)
    {
        if (node is not null)
        {
            CurrentTargetNode = node;
        }
        UpdatePathLength();
        if (Owner is { } owner && owner.Mover is { } mover && CurrentTargetNode is { } target)
        {
            mover.SetMoveTargetPosition(target.CenterPosition);
            owner.View.Locate(target.CenterPosition);
        }
    }

    /// <summary>The node about <paramref name="distance"/> units further along the route, or null.</summary>
    public Node? GetNextNodeInPath(float distance)
    {
        if (CurrentTargetNode is not { } target || Owner is not { } owner || Paths is not { } paths)
        {
            return null;
        }
        Node[]? route = paths.ShortestPath(target, CurrentWaypoint, owner.GetPathType());
        if (route is not { Length: > 0 })
        {
            return null;
        }
        int n = (int)MathF.Round(distance / 80f, MidpointRounding.ToEven);
        int index = Math.Max(n, 1);
        return index < route.Length ? route[index] : route[^1];
    }

    /// <summary>The nodes of the remaining route, leg by leg through each remaining waypoint.</summary>
    public HashSet<Node> GetPathNodes()
    {
        var nodes = new HashSet<Node>();
        if (Owner is not { } owner || Paths is not { } paths)
        {
            return nodes;
        }
        PathTypes type = owner.GetPathType();
        Node from = owner.CurrentNode ?? CurrentWaypoint;
        for (int i = CurrentWaypointIndex; i < Waypoints.Length; i++)
        {
            if (paths.ShortestPath(from, Waypoints[i], type) is { } leg)
            {
                nodes.UnionWith(leg);
            }
            from = Waypoints[i];
        }
        return nodes;
    }

    public bool GoToNextWaypoint()
    {
        if (LoopType != PathLoopTypes.None || CurrentWaypointIndex >= Waypoints.Length - 1)
        {
            return false;
        }
        CurrentWaypointIndex++;
        ChooseTarget();
        return true;
    }

    public bool ReturnToWaypoint(Node node)
    {
        if (LoopType != PathLoopTypes.None)
        {
            return false;
        }
        for (int i = CurrentWaypointIndex; i >= 0; i--)
        {
            if (Waypoints[i] == node)
            {
                if (i != CurrentWaypointIndex)
                {
                    CurrentWaypointIndex = i;
                    ChooseTarget();
                }
                return true;
            }
        }
        return false;
    }

    public VectorNode? UpdatePathLength() => UpdatePathLength(Owner?.GetPathType() ?? PathTypes.Ground);

    /// <summary>Recomputes <see cref="PathLength"/> for the path type and returns the target's route record.</summary>
    public VectorNode? UpdatePathLength(PathTypes pathType)
    {
        VectorNode? record = CurrentTargetNode is { } target && Paths is { } paths
            ? paths.GetVectorNode(target, CurrentWaypoint, pathType)
            : null;
        int ahead = _sign == 1 ? Waypoints.Length - CurrentWaypointIndex - 1 : CurrentWaypointIndex;
        PathLength = (record?.NodesCount ?? 0) + WaypointLength * ahead;
        return record;
    }

    protected override void OnStart()
    {
        Entity owner = Owner!;
        // The states the target was chosen under: an entity that starts as it was planned keeps its target.
        _underFear = owner.Modifiers.GetValue(ModifierTypes.Fear) > 0f;
        _isGrounded = IsGrounded(owner);
        if (owner.Mover is not { } mover)
        {
            return;
        }
        _firstNode = true;
        StartNode = owner.CurrentNode;
        if (CurrentTargetNode is { } target)
        {
            mover.SetMoveTargetPosition(target.CenterPosition);
        }
        if (UpdatePathLength() is { NextVector: { } next })
        {
            owner.View.LookAt(next.Node.CenterPosition);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive)
        {
            return;
        }
        bool fear = owner.Modifiers.GetValue(ModifierTypes.Fear) > 0f;
        bool grounded = IsGrounded(owner);
        if (fear != _underFear || grounded != _isGrounded)
        {
            _underFear = fear;
            _isGrounded = grounded;
            ChooseTarget();
        }
    }

    protected override void OnReachedTarget()
    {
        Entity owner = Owner!;
        if (_prevNode != CurrentTargetNode)
        {
            _prevNode = owner.CurrentNode;
        }
        owner.CurrentNode = CurrentTargetNode;
        if (CurrentTargetNode is { } target && target != _prevNode && target.OccupierType == _currentTargetNodeOccupierType)
        {
            BreakThrough(owner, target);
        }
        if (CurrentTargetNode == CurrentWaypoint)
        {
            AdvanceWaypoint();
        }
        ChooseTarget();
        if (_firstNode && CurrentTargetNode is { } next)
        {
            owner.View.LookAt(next.CenterPosition);
            _firstNode = false;
        }
    }

    private static bool IsGrounded(Entity owner) => owner.GetPathType() != PathTypes.Air;

    private void AdvanceWaypoint()
    {
        int count = Waypoints.Length;
        switch (LoopType)
        {
            case PathLoopTypes.PingPong:
                if (count == 1)
                {
                    return;
                }
                int next = CurrentWaypointIndex + _sign;
                if (next < 0)
                {
                    _sign = 1;
                    next = 1;
                }
                else if (next >= count)
                {
                    _sign = -1;
                    next = CurrentWaypointIndex - 1;
                }
                CurrentWaypointIndex = next;
                break;
            case PathLoopTypes.Loop:
                CurrentWaypointIndex = CurrentWaypointIndex + 1 < count ? CurrentWaypointIndex + 1 : 0;
                break;
            default:
                CurrentWaypointIndex = Math.Min(CurrentWaypointIndex + 1, count - 1);
                break;
        }
    }

    private void ChooseTarget()
    {
        Entity owner = Owner!;
        Node? node = owner.CurrentNode;
        Node? next;
        if (LoopType == PathLoopTypes.None && node == CurrentWaypoint)
        {
            next = null;
        }
        else if (LoopType == PathLoopTypes.Loop && CurrentWaypointIndex == 0)
        {
            next = Waypoints[0];
        }
        else
        {
            next = null;
            if (node is not null && Paths is { } paths)
            {
                next = paths.GetVectorNode(node, CurrentWaypoint, owner.GetPathType()).NextVector?.Node;
            }
        }
        if (next is not null && node is not null && owner.Modifiers.GetValue(ModifierTypes.Fear) > 0f)
        {
            _underFear = true;
            next = FearStep(owner, node, next) ?? next;
        }
        CurrentTargetNode = next;
        UpdatePathLength();
        if (LoopType == PathLoopTypes.Loop && CurrentWaypointIndex == 0 && next is not null)
        {
            owner.Mover?.SetMoveTargetPosition(next.CenterPosition);
            owner.View.Locate(next.CenterPosition);
            return;
        }
        if (next is not null)
        {
            if (owner.Mover is { } mover)
            {
                mover.SetMoveTargetPosition(next.CenterPosition);
            }
            else
            {
                Log.Warning(LogChannels.Session, "Mover component for entity {0} is null", owner.Id);
            }
            return;
        }
        if (!_finished)
        {
            _finished = true;
            Battle?.Session?.ReachedDestination(owner);
            owner.State = EntityStates.Despawn;
        }
    }

    /// <summary>The first free path neighbour that is not the planned step, or null.</summary>
    private static Node? FearStep(Entity owner, Node node, Node planned)
    {
        if (node.Neighbors is not { } neighbours)
        {
            return null;
        }
        PathTypes type = owner.GetPathType();
        if (type == PathTypes.GroundAgro)
        {
            type = PathTypes.Ground;
        }
        foreach (Node neighbour in neighbours)
        {
            if (neighbour != planned && neighbour.IsPathNode
                && (neighbour.OccupierType == PathTypes.None || (neighbour.OccupierType & type) == 0))
            {
                return neighbour;
            }
        }
        return null;
    }

    /// <summary>
    /// A creep that arrives on a node whose occupiers block its way clears them, oldest first: totems
    /// die. Towers stay standing here; selling them belongs to the battle session's tower sale.
    /// </summary>
    private static void BreakThrough(Entity owner, Node node)
    {
        PathTypes occupation = node.OccupierType;
        if (owner.Source is not null || !node.IsPathNode
            || occupation is PathTypes.None or PathTypes.GroundAgro or PathTypes.BuildLock or (PathTypes.BuildLock | PathTypes.BuildFlyTower))
        {
            return;
        }
        EntityFlags flags = owner.Modifiers.Flags;
        PathTypes type = owner.GetPathType();
        if ((flags & EntityFlags.Creep) == 0 || (flags & EntityFlags.Placeholder) != 0 || (occupation & type) != type)
        {
            return;
        }
        if (owner.Battle?.PathManager?.GetOccupierEntitiesInNode(node) is not { Length: > 0 } occupiers)
        {
            return;
        }
        foreach (Entity occupier in occupiers)
        {
            EntityFlags of = occupier.Modifiers.Flags;
            if ((of & EntityFlags.Placeholder) != 0 || (of & EntityFlags.PathOccupiers) == 0
                || occupier.State != EntityStates.Alive || occupier == owner.Source)
            {
                break;
            }
            if ((of & EntityFlags.Totem) != 0)
            {
                occupier.State = EntityStates.Dead;
            }
        }
    }
}
