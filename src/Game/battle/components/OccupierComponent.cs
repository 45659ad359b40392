namespace Korv;

/// <summary>
/// The map presence of an occupier (towers and blocking creeps): it holds its node for the path
/// finder, spreads aggro over the nodes in its radius and may block totem spawns on its node, while
/// it is alive; it follows the owner to a new node and releases everything when it dies or goes.
/// </summary>
public class OccupierComponent : EntityComponent<OccupierComponentSettings>
{
    private const EntityFlags OccupierFlags = EntityFlags.PathOccupiers | EntityFlags.Occupier;

    private Node[]? _agroNodes;
    private float _radius;
    private bool _enabled;
    private bool _hasNode;
    private Node? _currentNode;
    private Node? _occupiedNode;
    private Node? _blockedNode;

    public OccupierComponent(OccupierComponentSettings settings) : base(settings)
    {
    }

    /// <summary>The aggro radius on the owner's current stats; 0 without a radius or an owner.</summary>
    public float AgroRadius => Owner is { } owner && Settings.AgroRadius is { } radius ? radius.GetValue(owner.Modifiers) : 0f;

    /// <summary>The node the owner holds for the path finder, or null.</summary>
    public Node? OccupiedNode => _occupiedNode;

    private PathManager? Paths => Battle?.SpawnManager?.PathManager;

    protected override void OnStart()
    {
        _enabled = Battle?.SpawnManager is not null;
        if (_enabled && Settings.OccupierOnStart)
        {
            Occupier(Owner?.CurrentNode);
        }
    }

    /// <summary>Claims the owner's current node again (after a tower is built from a card or placed).</summary>
    public void Reset() => Occupier(Owner?.CurrentNode);

    /// <summary>Releases everything held, then claims for <paramref name="currentNode"/>.</summary>
    public void Occupier(Node? currentNode)
    {
        if (Owner is not { } owner)
        {
            return;
        }
        Release(owner);
        _blockedNode?.UnlockForTotemSpawn();
        _blockedNode = null;
        _currentNode = currentNode;
        _hasNode = currentNode is not null;
        if (currentNode is null)
        {
            return;
        }
        EntityFlags flags = owner.Modifiers.Flags;
        if ((flags & OccupierFlags) != 0)
        {
            _occupiedNode = currentNode;
            bool result = Paths?.TryAddOccupier(owner, currentNode) ?? false;
            if (CombatLogger.Enabled)
            {
                CombatLogger.Put("Occupier", owner, null, " tile: " + currentNode.Name + ", result: " + result + ", flags: " + flags);
            }
        }
        if (Settings.AgroRadius is not null && Paths is { } paths)
        {
            _radius = AgroRadius;
            _agroNodes = paths.AddAgro(owner.View.MainTransform.Position, _radius);
            if (CombatLogger.Enabled)
            {
                CombatLogger.PutAgro("Set", owner, _radius);
            }
        }
        if (Settings.BlockTotemSpawn)
        {
            _blockedNode = currentNode;
            currentNode.LockForTotemSpawn();
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!_enabled || Owner is not { State: EntityStates.Alive } owner)
        {
            return;
        }
        if (_hasNode && _currentNode == owner.CurrentNode)
        {
            if (Settings.AgroRadius is not null && _agroNodes is not null && Paths is { } paths && AgroRadius != _radius)
            {
                paths.RemoveAgro(_agroNodes);
                _radius = AgroRadius;
                _agroNodes = paths.AddAgro(owner.View.MainTransform.Position, _radius);
                if (CombatLogger.Enabled)
                {
                    CombatLogger.PutAgro("Refresh", owner, _radius);
                }
            }
            return;
        }
        if (owner.CurrentNode is not null || _hasNode)
        {
            Occupier(owner.CurrentNode);
        }
    }

    protected override void OnStateChanged(EntityStates prevState)
    {
        if (Owner is { State: EntityStates.Dead or EntityStates.Despawn } owner)
        {
            Release(owner);
        }
    }

    protected override void OnDestroy()
    {
        if (Owner is { } owner)
        {
            Release(owner);
        }
        _blockedNode?.UnlockForTotemSpawn();
        _blockedNode = null;
        _currentNode = null;
        _hasNode = false;
    }

    private void Release(Entity owner)
    {
        if (_occupiedNode is not null)
        {
            Paths?.TryRemoveOccupier(owner, _occupiedNode);
            _occupiedNode = null;
        }
        if (_agroNodes is not null)
        {
            Paths?.RemoveAgro(_agroNodes);
            _agroNodes = null;
            if (CombatLogger.Enabled)
            {
                CombatLogger.PutAgro("Remove", owner, _radius);
            }
        }
    }
}
