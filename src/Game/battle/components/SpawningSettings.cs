using System.Numerics;
using Engine;
using Korv.Utils;

namespace Korv;

/// <summary>
/// An entity (a totem, standing or walking) that spawns entities or whole creep waves on a cooldown,
/// gated by its update condition. Its clock restarts whenever the owner leaves the required state;
/// a stun or fear only holds it.
/// </summary>
public class SpawnerComponent : EntityComponent<SpawnerComponentSettings>
{
    private readonly NodeFilter? _nodeFilter;
    private float _nextSpawnTime = -1f;

    public SpawnerComponent(SpawnerComponentSettings settings) : base(settings)
    {
        settings.UpdateCondition ??= UpdateCondition.OnAliveSpawn;
        if (settings.SpawnNodeFilterSettings is { } filter)
        {
            _nodeFilter = new NodeFilter(filter);
        }
    }

    /// <summary>The time of the next spawn on the component's clock; negative until the condition first passes.</summary>
    public float NextSpawnTime => _nextSpawnTime;

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        UpdateCondition condition = Settings.UpdateCondition!;
        if (!condition.CheckState(owner))
        {
            _nextSpawnTime = -1f;
            return;
        }
        if (!condition.CheckCanDo(owner))
        {
            return;
        }
        if (_nextSpawnTime < 0f)
        {
            _nextSpawnTime = Settings.Cooldown is { } first ? Timer + first.GetValue(owner.Modifiers) : 0f;
        }
        if (!(_nextSpawnTime < Timer) || Settings.SpawnParams is not { } spawnParams)
        {
            return;
        }
        if (condition.RaiseUnderSilenceCast && owner.Modifiers.Silence)
        {
            owner.View.Play(Settings.PlayTypeOnSpawn, true);
            owner.UnderSilenceCast();
        }
        else if (Spawn(owner, spawnParams))
        {
            owner.View.Play(Settings.PlayTypeOnSpawn, false);
        }
        _nextSpawnTime = Settings.Cooldown is { } cooldown ? Timer + cooldown.GetValue(owner.Modifiers) : float.MaxValue;
    }

    /// <summary>
    /// Outside a battle (a test scene, no spawn manager): where a spawner without a spawn radius hands
    /// its waves (the test scene's spawner sets it); true when the wave was taken.
    /// </summary>
    public static Func<SpawnParams, Entity, bool>? SessionlessWave { get; set; }

    static SpawnerComponent() => World.RegisterStaticReset(() => SessionlessWave = null);

    // One spawn; false when nothing was spawned (no presentation then).
    private bool Spawn(Entity owner, SpawnParams spawnParams)
    {
        if (Battle?.SpawnManager is null && Settings.Radius is null && SessionlessWave is { } sessionless)
        {
            return spawnParams.GetEntitySettings() is not null && sessionless(spawnParams, owner);
        }
        if (Battle?.SpawnManager is not { } spawner || spawnParams.GetEntitySettings() is not { } spawned)
        {
            return false;
        }
        if (Settings.NotSpawnOnLastWave && spawner.IsLastWave)
        {
            return false;
        }
        if (Settings.Radius is { } radiusGetter)
        {
            float radius = radiusGetter.GetValue(owner.Modifiers);
            if (Settings.IgnoreSpawnerPathNodes && _nodeFilter is not null)
            {
                _nodeFilter.Ignore = owner.Path?.GetPathNodes();
            }
            try
            {
                return spawner.TrySpawnEntityInRadius(spawned, owner, _nodeFilter, radius) is not null;
            }
            finally
            {
                if (_nodeFilter is not null)
                {
                    _nodeFilter.Ignore = null;
                }
            }
        }
        if (!IsCurrenctNodeValid())
        {
            return false;
        }
        if (spawnParams.Count < 1)
        {
            Entity entity = EntityBuilder.Build(spawned, spawnParams.AdditionalModifiers, owner);
            spawner.StartEntity(entity, null, owner.Position);
        }
        else
        {
            spawner.SpawnCreepWave(spawnParams, owner, false);
        }
        return true;
    }

    /// <summary>True unless the settings ask for it and the owner does not stand on a valid tile of its own path.</summary>
    public bool IsCurrenctNodeValid()
    {
        if (!Settings.CheckIfCurrentNodeValidPath)
        {
            return true;
        }
        return Owner is { CurrentNode: { } node, Path: { } path } && path.IsValidPathNode(node);
    }

    protected override void OnSpawnTarget(Entity target) => Owner?.View.PlayOnDoFx();
}

/// <summary>
/// A totem that copies itself onto a free tile near it; the more clone totems stand, the shorter the
/// wait. The registry of clone totems is shared by every battle; totems leave it when they die,
/// despawn or go.
/// </summary>
public class CloneTotemComponent : EntityComponent<CloneTotemComponentSettings>
{
    private static readonly List<CloneTotemComponent> Registered = [];

    static CloneTotemComponent() => World.RegisterStaticReset(ClearRegistry);

    private readonly NodeFilter? _nodeFilter;
    private float _nextCloneTime = -1f;

    public CloneTotemComponent(CloneTotemComponentSettings settings) : base(settings)
    {
        if (settings.NodeFilterSettings is { } filter)
        {
            _nodeFilter = new NodeFilter(filter);
        }
    }

    /// <summary>Forgets every registered clone totem (a new battle starts with none).</summary>
    public static void ClearRegistry() => Registered.Clear();

    /// <summary>The clone totems standing now, in registry order.</summary>
    public static int RegisteredCount => Registered.Count;

    /// <summary>The time of the next copy on the component's clock; negative until the first alive update.</summary>
    public float NextCloneTime => _nextCloneTime;

    protected override void OnStart() => Registered.Add(this);

    /// <summary>Restarts the wait: from the maximum cooldown with one totem towards the minimum as totems multiply.</summary>
    public void UpdateCloneTime()
    {
        if (Owner is not { } owner)
        {
            return;
        }
        float h = Math.Max(1, Settings.TotemHalfCount);
        float n = Registered.Count;
        float min = Settings.MinCooldown?.GetValue(owner.Modifiers) ?? 0f;
        float max = Settings.MaxCooldown?.GetValue(owner.Modifiers) ?? 0f;
        _nextCloneTime = Timer + min + (max - min) * (h + 1f) / (h + n);
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive)
        {
            return;
        }
        if (_nextCloneTime < 0f)
        {
            UpdateCloneTime();
            return;
        }
        if (!(_nextCloneTime < Timer) || Battle?.SpawnManager is not { } spawner)
        {
            return;
        }
        float radius = Settings.Radius?.GetValue(owner.Modifiers) ?? 0f;
        if (spawner.TrySpawnEntityInRadius(owner.Settings, owner, _nodeFilter, radius) is not null)
        {
            Registered.Remove(this);
            Registered.Add(this);
            foreach (CloneTotemComponent totem in Registered.ToArray())
            {
                totem.UpdateCloneTime();
            }
            owner.View.Play(Settings.PlayTypeOnSpawn, false);
        }
        else
        {
            _nextCloneTime = Timer + (Settings.MinCooldown?.GetValue(owner.Modifiers) ?? 0f);
        }
    }

    protected override void OnStateChanged(EntityStates prevState)
    {
        if (Owner is null or { State: EntityStates.Dead or EntityStates.Despawn })
        {
            Registered.Remove(this);
        }
    }

    protected override void OnDestroy() => Registered.Remove(this);
}

/// <summary>
/// The automated player of balance runs: the tower spawners take turns, each building and then
/// upgrading one tower of its key with the battle's Lumen. A spawner that leaves the battle while it
/// holds the turn passes it on, so the others never wait for it.
/// </summary>
public class TowerSpawnerComponent(TowerSpawnerComponentSettings settings) : EntityComponent<TowerSpawnerComponentSettings>(settings)
{
    private string? _towerKey;
    private Entity? _currentTower;
    private int _waitCurrency;

    /// <summary>Every tower spawner, in start order.</summary>
    public static List<TowerSpawnerComponent> Queue { get; } = [];

    static TowerSpawnerComponent() => World.RegisterStaticReset(Queue.Clear);

    public bool MyTurn { get; set; }

    /// <summary>The tower the spawner builds; a new key drops the tower built for the old one.</summary>
    public string? TowerKey
    {
        get => _towerKey;
        set
        {
            if (value != _towerKey)
            {
                _towerKey = value;
                TowerKeyChanged();
            }
        }
    }

    /// <summary>The Lumen the next build or upgrade costs; 0 when there is nothing left to do.</summary>
    public int WaitCurrency => _waitCurrency;

    public Entity? CurrentTower => _currentTower;

    protected override void OnStart()
    {
        if (Queue.Count == 0)
        {
            MyTurn = true;
        }
        Queue.Add(this);
    }

    public void TowerKeyChanged()
    {
        if (_currentTower is { } tower)
        {
            tower.State = EntityStates.PendingDestroy;
            _currentTower = null;
        }
        _waitCurrency = 0;
        if (_towerKey is not null && SettingsStorage.GetEntitySettings(_towerKey)?.Modifiers is { } modifiers
            && Array.Find(modifiers, m => m is { ModType: ModifierTypes.UsePrice }) is { } price)
        {
            _waitCurrency = (int)price.Value;
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive)
        {
            if (owner.State == EntityStates.Despawn)
            {
                Leave();
            }
            return;
        }
        if (!MyTurn)
        {
            return;
        }
        if (_towerKey is not null && _waitCurrency > 0)
        {
            if (Battle?.Session is not { } session || session.SessionCurrency < _waitCurrency)
            {
                return;
            }
            if (_currentTower is { } tower)
            {
                tower.Upgrade?.Do();
            }
            else if (Battle?.SpawnManager is { } spawner && owner.CurrentNode is { } node && SettingsStorage.GetEntitySettings(_towerKey) is { } settings)
            {
                _currentTower = spawner.SpawnEntity(settings, Settings.AddModifiers, null, node);
            }
            else
            {
                return;
            }
            session.Pay(_waitCurrency);
            Entity built = _currentTower!;
            _waitCurrency = built.Upgrade?.Can() == true ? (int)(built.Modifiers.UsePrice * 0.5f) : 0;
        }
        NextTurn();
    }

    /// <summary>Gives the turn to the next spawner in the queue (after the last, the first).</summary>
    public void NextTurn()
    {
        MyTurn = false;
        int index = Queue.IndexOf(this);
        if (index >= 0)
        {
            Queue[(index + 1) % Queue.Count].MyTurn = true;
        }
    }

    protected override void OnDestroy() => Leave();

    private void Leave()
    {
        if (!Queue.Contains(this))
        {
            return;
        }
        if (MyTurn)
        {
            NextTurn();
        }
        Queue.Remove(this);
        MyTurn = false;
    }
}

/// <summary>
/// The leader of a creep pack: it brings its members at the slots of its model, carries them along
/// and slows the whole pack by a percentage for each member that dies. The leader dies with its last
/// member; a leader that leaves the map at the finish takes its living members with it.
/// </summary>
public class GroupComponent : EntityComponent<GroupComponentSettings>
{
    private readonly FragmentedList<Entity> _members = new();
    private readonly Modifier _speedModifier = new(ModifierTypes.MoveSpeedCoef, 1f, ModifierGroups.None);
    private int _aliveCount;

    public GroupComponent(GroupComponentSettings settings) : base(settings)
    {
    }

    /// <summary>The members still listed (holes skipped).</summary>
    public IEnumerable<Entity> Members => _members.OfType<Entity>();

    public int AliveCount => _aliveCount;

    /// <summary>The move-speed factor the leader and every member share.</summary>
    public float SpeedFactor => _speedModifier.Value;

    protected override void OnStart()
    {
        Entity leader = Owner!;
        leader.Modifiers.Add(_speedModifier);
        if (Settings.EntitySettings is not { } memberSettings)
        {
            return;
        }
        for (int i = 0; i < Settings.Count; i++)
        {
            Transform? slot = leader.View.GetNextShooterTransform();
            Vector3 position = slot?.Position ?? leader.Position;
            Entity member;
            if (Battle?.SpawnManager is { } spawner)
            {
                member = spawner.SpawnFromGroup(memberSettings, leader, position);
            }
            else
            {
                member = EntityBuilder.Build(memberSettings, leader.Modifiers.Rarity, leader.Modifiers.FoilLevel, leader, null);
                member.Start(position, true);
                Battle?.EntityManager?.AddEntity(member);
            }
            if (slot is not null)
            {
                member.View.MainTransform.Rotation = slot.Rotation;
            }
            member.CurrentNode = leader.CurrentNode;
            member.Modifiers.Add(_speedModifier);
            member.AddComponent(new GroupItemComponent(this, slot));
            _members.SetOnEmpty(member);
            _aliveCount++;
        }
    }

    /// <summary>A member died: it leaves the pack, and the pack slows by one step.</summary>
    public void RemoveFromGroup(Entity target)
    {
        if (!_members.Clear(target))
        {
            return;
        }
        _aliveCount--;
        target.Modifiers.Remove(_speedModifier);
        SetGroupModifiers(1);
    }

    /// <summary>Slows the pack by the per-death percentage, <paramref name="count"/> times.</summary>
    public void SetGroupModifiers(int count)
    {
        if (count < 1)
        {
            return;
        }
        float factor = 1f - Settings.MoveSpeedPercentReductionPerDeath / 100f;
        _speedModifier.Value *= count == 1 ? factor : MathF.Pow(factor, count);
        Entity? leader = Owner;
        leader?.Modifiers.Add(_speedModifier);
        foreach (Entity? member in _members)
        {
            member?.Modifiers.Add(_speedModifier);
        }
        if (CombatLogger.Enabled && leader is not null)
        {
            CombatLogger.Put("GroupComponent", leader, leader, string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "set group MoveSpeedPercentReduction {0}, move speed: {1}", Settings.MoveSpeedPercentReductionPerDeath, leader.Modifiers.MoveSpeed));
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity leader = Owner!;
        if (leader.State == EntityStates.Alive && _aliveCount == 0)
        {
            leader.State = EntityStates.Dead;
            _members.Clear();
        }
    }

    protected override void OnStateChanged(EntityStates prevState)
    {
        if (Owner is not { State: EntityStates.Despawn })
        {
            return;
        }
        IBattleSession? session = Battle?.Session;
        foreach (Entity? member in _members.ToArray())
        {
            if (member is { State: EntityStates.Spawn or EntityStates.Alive })
            {
                session?.ReachedDestination(member);
                member.State = EntityStates.Despawn;
            }
        }
        _members.Clear();
    }

    protected override void OnDestroy()
    {
        foreach (Entity? member in _members.ToArray())
        {
            if (member is not null)
            {
                member.State = EntityStates.PendingDestroy;
            }
        }
        _members.Clear();
    }
}

/// <summary>
/// A member of a creep pack: it keeps to its slot on the leader's model and to the leader's node, goes
/// underground with the leader, and leaves the pack when it dies.
/// </summary>
public class GroupItemComponent : EntityComponent<EntityComponentSettings>
{
    private Modifier? _underground;

    public GroupItemComponent(GroupComponent group, Transform? positionInGroup) : base(null)
    {
        ArgumentNullException.ThrowIfNull(group);
        Group = group;
        PositionInGroup = positionInGroup;
        if (group.Owner is { } leader)
        {
            leader.Modifiers.VisualModifierChanged += HandleVisualModifierChanged;
        }
    }

    /// <summary>The member's slot on the leader's model; null when the model has none (the leader's own place).</summary>
    public Transform? PositionInGroup { get; }

    public GroupComponent Group { get; set; }

    private Entity? Leader => Group.Owner;

    protected override void OnUpdate(float deltaTime)
    {
        Entity member = Owner!;
        if (member.State is not (EntityStates.Spawn or EntityStates.Alive) || Leader is not { } leader || leader.State == EntityStates.PendingDestroy)
        {
            return;
        }
        Transform main = member.View.MainTransform;
        if (PositionInGroup is { } slot)
        {
            main.SetPositionAndRotation(slot.Position, slot.Rotation);
        }
        else
        {
            main.Position = leader.Position;
        }
        member.CurrentNode = leader.CurrentNode;
    }

    public void HandleVisualModifierChanged(ModifierTypes modType)
    {
        if (modType != ModifierTypes.Underground || Owner is not { State: EntityStates.Alive } member || Leader is not { } leader)
        {
            return;
        }
        if (leader.Modifiers.Underground)
        {
            _underground ??= member.Modifiers.Add(ModifierTypes.Underground, 1f, ModifierGroups.None);
        }
        else if (_underground is not null)
        {
            member.Modifiers.Remove(_underground);
            _underground = null;
        }
    }

    protected override void OnStateChanged(EntityStates prevState)
    {
        if (Owner is { State: EntityStates.Dead } member && Leader is { } leader && leader.State != EntityStates.PendingDestroy)
        {
            Group.RemoveFromGroup(member);
            leader.Modifiers.VisualModifierChanged -= HandleVisualModifierChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (Leader is { } leader)
        {
            leader.Modifiers.VisualModifierChanged -= HandleVisualModifierChanged;
        }
    }
}
