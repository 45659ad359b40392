namespace Korv;

/// <summary>
/// The death effects of an entity: the kill reward (once, on the first death), a reset of the magic
/// cooldowns, and a body every tower sees; a resurrected entity loses the body's modifiers again.
/// </summary>
public class OnDeadComponent(OnDeadComponentSettings settings) : EntityComponent<OnDeadComponentSettings>(settings)
{
    private bool _dead;
    private bool _rewarded;
    private Modifier? _antiStealth;
    private Modifier? _antiUnderground;

    protected override void OnUpdate(float deltaTime)
    {
        if (Owner is not { } owner)
        {
            return;
        }
        if (!_dead && owner.State == EntityStates.Dead)
        {
            _dead = true;
            IBattleSession? session = Battle?.Session;
            if (Settings.Reward && !_rewarded)
            {
                _rewarded = true;
                float reward = owner.Modifiers.LumenReward;
                session?.KillReward(owner, (int)reward);
                Put(owner, "kill reward " + reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            if (Settings.ResetMagicCooldown)
            {
                session?.ResetMagicCooldowns();
                Put(owner, "reset magic cooldown");
            }
            if (Settings.AntiStealth)
            {
                _antiStealth = owner.Modifiers.Add(ModifierTypes.AntiStealth, 1f, ModifierGroups.None);
                Put(owner, "antistealth");
            }
            if (Settings.AntiUnderground)
            {
                _antiUnderground = owner.Modifiers.Add(ModifierTypes.Underground, -1f, ModifierGroups.None);
                Put(owner, "antiUnderground");
            }
        }
        else if (_dead && owner.State != EntityStates.Dead)
        {
            if (_antiStealth is not null)
            {
                owner.Modifiers.Remove(_antiStealth);
                _antiStealth = null;
            }
            if (_antiUnderground is not null)
            {
                owner.Modifiers.Remove(_antiUnderground);
                _antiUnderground = null;
            }
            _dead = false;
        }
    }

    private static void Put(Entity owner, string text)
    {
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put("OnDead", owner, null, text);
        }
    }
}

/// <summary>
/// Brings a dead entity back after a delay. An entity whose stats forbid it stays dead for good (and
/// pays its reward then, when asked); a resurrection that fails (underground, say) starts a new delay.
/// </summary>
public class ResurrectComponent(ResurrectComponentSettings settings) : EntityComponent<ResurrectComponentSettings>(settings)
{
    private float? _resurrectTime;
    private bool _deadForGood;

    /// <summary>True once the entity can no longer be brought back.</summary>
    public bool DeadForGood => _deadForGood;

    protected override void OnUpdate(float deltaTime)
    {
        if (_deadForGood || Owner is not { State: EntityStates.Dead } owner)
        {
            return;
        }
        if (owner.Modifiers.GetValue(ModifierTypes.NotResurrected) != 0f)
        {
            _deadForGood = true;
            if (Settings.RewardOnDead && Battle?.Session is { } session)
            {
                session.KillReward(owner, (int)owner.Modifiers.LumenReward);
            }
            return;
        }
        _resurrectTime ??= Timer + (Settings.DelayBeforeResurrect?.GetValue(owner.Modifiers) ?? 0f);
        if (_resurrectTime < Timer)
        {
            _resurrectTime = null;
            owner.Health?.Resurrect();
        }
    }
}

/// <summary>
/// The limit on a named group of entities: a member that starts beyond the limit retires the oldest
/// members. The registry is shared by every battle of the run; members leave it when they reach the
/// leaving state or are destroyed.
/// </summary>
public class MaxCountComponent(MaxCountComponentSettings settings) : EntityComponent<MaxCountComponentSettings>(settings)
{
    private static readonly Dictionary<string, List<long>> Groups = new(StringComparer.Ordinal);

    static MaxCountComponent() => Engine.World.RegisterStaticReset(Groups.Clear);

    private bool _inGroup;

    /// <summary>The ids of a group's members, oldest first (empty for an unknown group).</summary>
    public static IReadOnlyList<long> Members(string groupName) => Groups.TryGetValue(groupName, out List<long>? ids) ? ids : [];

    private List<long> Group
    {
        get
        {
            string name = Settings.GroupName ?? string.Empty;
            if (!Groups.TryGetValue(name, out List<long>? ids))
            {
                ids = [];
                Groups[name] = ids;
            }
            return ids;
        }
    }

    protected override void OnStart()
    {
        Entity owner = Owner!;
        List<long> ids = Group;
        int limit = Settings.MaxCount is { } max ? (int)max.GetValue(owner.Modifiers) : 1;
        ids.Add(owner.Id);
        _inGroup = true;
        while (ids.Count > limit)
        {
            long oldest = ids[0];
            if (Battle?.EntityManager?.GetEntityById(oldest) is { } member && member.State != EntityStates.PendingDestroy)
            {
                member.State = Settings.StateForDelete;
            }
            // Retiring the oldest may have let it leave the group already.
            if (ids.Count > 0 && ids[0] == oldest)
            {
                ids.RemoveAt(0);
            }
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (_inGroup && Owner!.State == Settings.StateWhenDelete)
        {
            Leave();
        }
    }

    protected override void OnDestroy()
    {
        if (_inGroup)
        {
            Leave();
        }
    }

    private void Leave()
    {
        Group.Remove(Owner!.Id);
        _inGroup = false;
    }
}

/// <summary>Tells the battle session that the entity is in a state: once, or on every update while it is in it.</summary>
public class NotificationComponent(NotificationComponentSettings settings) : EntityComponent<NotificationComponentSettings>(settings)
{
    private bool _sent;

    protected override void OnStart()
    {
        if (Settings.OperationState == EntityStates.None)
        {
            Settings.OperationState = EntityStates.Alive;
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != Settings.OperationState || (Settings.Once && _sent))
        {
            return;
        }
        _sent = true;
        Battle?.Session?.EntityNotification(owner);
    }
}

/// <summary>
/// Lights the map tiles within the entity's radius while it lives; a change of the radius moves the
/// light, a death or despawn puts it out (a resurrected entity lights them again).
/// </summary>
public class HighlightComponent(HighlightComponentSettings settings) : EntityComponent<HighlightComponentSettings>(settings)
{
    private Node[] _nodes = [];
    private float _radius;
    private bool _enabled;
    private bool _highlighted;

    /// <summary>The tiles the entity lights now.</summary>
    public IReadOnlyList<Node> Nodes => _nodes;

    protected override void OnStart() => _enabled = Battle?.SpawnManager is not null;

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (!_enabled || owner.State != EntityStates.Alive || Battle?.SpawnManager is not { } spawner)
        {
            return;
        }
        float radius = Settings.Radius?.GetValue(owner.Modifiers) ?? owner.Modifiers.Range;
        if (!_highlighted)
        {
            _radius = radius;
            _nodes = Light(spawner, owner, radius);
            _highlighted = true;
        }
        else if (radius != _radius)
        {
            _radius = radius;
            Node[] lit = Light(spawner, owner, radius);
            Switch(_nodes, false);
            _nodes = lit;
        }
    }

    protected override void OnStateChanged(EntityStates prevState)
    {
        if (_highlighted && Owner!.State is EntityStates.Dead or EntityStates.Despawn)
        {
            PutOut();
        }
    }

    protected override void OnDestroy()
    {
        if (_highlighted && Battle?.SpawnManager is not null)
        {
            PutOut();
        }
        _nodes = [];
        _highlighted = false;
    }

    private static Node[] Light(SpawnManager spawner, Entity owner, float radius)
    {
        Node[] nodes = [.. spawner.GetNodes(owner.Position, null, 0f, radius)];
        Switch(nodes, true);
        return nodes;
    }

    private void PutOut()
    {
        Switch(_nodes, false);
        _nodes = [];
        _highlighted = false;
    }

    private static void Switch(Node[] nodes, bool on)
    {
        foreach (Node node in nodes)
        {
            node.SetHighlight(on);
        }
    }
}
