using System.Globalization;
using Engine;
using OstrelLog;

namespace Korv;

/// <summary>
/// The single driver of one battle's enemies. It owns the battle's path manager and spawn plan, keeps
/// its own clock (running only while the battle is active), releases each wave when the clock passes
/// half the wave's plan time, lets the player call the next wave early for a reward, counts released
/// and killed waves and reports the end of all waves. This file holds the timing; the spawning side,
/// the node queries and the auras are in <c>SpawnManager.Spawning.cs</c>.
/// </summary>
public partial class SpawnManager
{
    /// <summary>Seconds the field must stay clear after the last wave before the end is reported.</summary>
    public const float AllDeadDelay = 6f;

    /// <summary>Seconds before the next wave at which its boss is announced.</summary>
    public const float BossWarningTime = 2f;

    private float _prevNextWaveTime = -1f;
    private float _timer;
    private float _allDeadTime = -1f;
    private readonly List<SpawnWaves> _notSpawnWaves = [];
    private readonly List<WaveState> _spawningWaves = [];
    private readonly List<WaveState> _spawningHints = [];
    private readonly List<Entity> _checkDeadList = [];
    private readonly Dictionary<Entity, SpawnWaves> _spawnedEntityInSpawnWaves = [];
    private readonly Dictionary<SpawnWaves, WaveCounter> _spawnedWavesEntityCount = [];
    private readonly List<Entity> _goneBuffer = [];
    private readonly List<Node> _nodes;
    private Node? _mainWaypoint;
    private bool _allWavesDead;
    private PreviewCreepSpawner? _previewCreepSpawner;

    internal SpawnManager(BattleContext battle, SpawnSettings spawnSettings, IEnumerable<Node> nodes, IEntityResourceLoader? entityResourceLoader)
    {
        Battle = battle;
        SpawnSettings = spawnSettings;
        WithLumenMine = spawnSettings.WithLumenMine;
        _nodes = [.. nodes];
        UpdateAuraModifiers();
        EntityResourceLoader = entityResourceLoader;
        PathManager = new PathManager(_nodes);
        _notSpawnWaves.AddRange(Waves(spawnSettings));
        TotalWaves = _notSpawnWaves.Count;
        foreach (PathSettings path in spawnSettings.Paths ?? [])
        {
            if (path?.Name is not { } name)
            {
                continue;
            }
            var waypoints = new List<Node>();
            foreach (string waypointName in path.Waypoints ?? [])
            {
                if (PathManager.GetPathNodeByName(waypointName) is not { } node)
                {
                    Log.Error(LogChannels.Session, "Waypoint '{0}' of path '{1}' not found", waypointName, name);
                    continue;
                }
                waypoints.Add(node);
                if (node.TileType.IsValidLumen())
                {
                    _mainWaypoint = node;
                }
                else if (node.TileType.IsValidFinish())
                {
                    _mainWaypoint ??= node;
                }
            }
            PathDict[name] = [.. waypoints];
        }
    }

    /// <summary>The current battle's manager; null outside a battle. Rule code reaches its own battle's through <see cref="Entity.Battle"/>.</summary>
    public static SpawnManager? Instance => BattleContext.Current?.SpawnManager;

    /// <summary>The battle this manager belongs to.</summary>
    public BattleContext Battle { get; }

    /// <summary>The battle's path manager over every node of the map.</summary>
    public PathManager PathManager { get; set; }

    /// <summary>The plan the waves come from.</summary>
    public SpawnSettings SpawnSettings { get; private set; }

    /// <summary>The loader asked whether a due wave still waits for its resources; none: never waits.</summary>
    public IEntityResourceLoader? EntityResourceLoader { get; set; }

    /// <summary>Plan path name to its waypoint nodes.</summary>
    public Dictionary<string, Node[]> PathDict { get; } = [];

    /// <summary>Every node of the battle map, in map order.</summary>
    public List<Node> Nodes => _nodes;

    /// <summary>The player's towers: every entity with a repair component while it lives.</summary>
    public HashSet<Entity> Towers { get; } = [];

    /// <summary>For every path entry of the wave(s) due next: its entity settings and the first node of its path; null when none is left.</summary>
    public (EntitySettings Settings, Node Node)[]? NextWaveEntitySettings { get; private set; }

    /// <summary>The first real boss of the next wave(s) until it has been announced.</summary>
    public EntitySettings? NextBoss { get; private set; }

    /// <summary>Clock time at which the next wave is due; -1 when none is left or before the first active frame.</summary>
    public float NextWaveTime { get; private set; } = -1f;

    public int SpawnedWavesCount { get; private set; }
    public int KilledWavesCount { get; private set; }
    public int TotalWaves { get; private set; }
    public bool WithLumenMine { get; set; }

    /// <summary>The manager's clock: seconds of active battle, moved forward by early calls.</summary>
    public float Timer => _timer;

    /// <summary>Set by the battle session every frame: true only while the battle is in its active state.</summary>
    public bool Active { get; set; }

    /// <summary>No wave is left to release.</summary>
    public bool IsLastWave => _notSpawnWaves.Count == 0;

    /// <summary>The pre-battle preview while it runs.</summary>
    public PreviewCreepSpawner? Preview => _previewCreepSpawner;

    public event Action? OnAllWavesDead;
    public event Action? UpdatedPaths;
    public event Action<Entity>? OnStartEntity;
    public event Action<EntitySettings>? BossComming;

    /// <summary>Raised with the Lumen reward of an early call, when it is above 0; the battle session pays it.</summary>
    public event Action<int>? EarlyCallRewarded;

    /// <summary>Creates the battle's manager over the map's nodes.</summary>
    public static SpawnManager Init(SpawnSettings spawnSettings, IEnumerable<Node> nodes, IEntityResourceLoader? entityResourceLoader)
    {
        ArgumentNullException.ThrowIfNull(spawnSettings);
        ArgumentNullException.ThrowIfNull(nodes);
        if (Instance is not null)
        {
            throw new InvalidOperationException("SpawnManager already created!");
        }
        return BattleContext.Ambient().OpenSpawnManager(spawnSettings, nodes, entityResourceLoader);
    }

    /// <summary>A manager with an empty plan and no nodes yet (map tools fill <see cref="Nodes"/>).</summary>
    public static SpawnManager Init() => Init(new SpawnSettings(), [], null);

    public static void Dispose()
    {
        if (Instance is null)
        {
            throw new InvalidOperationException("SpawnManager already disposed!");
        }
        BattleContext battle = BattleContext.Current!;
        battle.CloseSpawnManager();
        battle.ReleaseIfEmpty();
    }

    /// <summary>Ends a running preview; the battle calls it when it releases the manager.</summary>
    internal void Release()
    {
        _previewCreepSpawner?.Dispose();
        _previewCreepSpawner = null;
    }

    /// <summary>Places the paths and the start entities, then publishes the first wave, or with <paramref name="preview"/> runs the preview.</summary>
    public void Start(bool preview)
    {
        PathManager.InitPaths(SpawnSettings.Paths);
        UpdatedPaths?.Invoke();
        foreach (SpawnEntitySettings entry in SpawnSettings.StartEntities ?? [])
        {
            if (entry is null || CreateWaveState(entry) is not { } release)
            {
                continue;
            }
            release.NextSpawnTime = -1f;
            SpawnWaveEntity(release);
        }
        if (!preview)
        {
            UpdateStartWaves();
        }
        else
        {
            _previewCreepSpawner = new PreviewCreepSpawner(this);
        }
    }

    /// <summary>Ends the preview and publishes the first wave's info.</summary>
    public void EndPreview()
    {
        if (_previewCreepSpawner is null)
        {
            throw new InvalidOperationException("No preview is running");
        }
        _previewCreepSpawner.Dispose();
        _previewCreepSpawner = null;
        UpdateStartWaves();
    }

    /// <summary>The frame tick: the preview, and while active the clock, waves, releases and dead-body bookkeeping; the path recomputation always.</summary>
    public void Update(float deltaTime)
    {
        _previewCreepSpawner?.Update(deltaTime);
        if (Active)
        {
            _timer += deltaTime;
            UpdateWaveTiming();
            if (NextBoss is { } boss && NextWaveTime - _timer < BossWarningTime)
            {
                NextBoss = null;
                BossComming?.Invoke(boss);
            }
            UpdateSpawning(_spawningWaves, deltaTime);
            UpdateDead();
        }
        if (PathManager.Update())
        {
            UpdatedPaths?.Invoke();
        }
    }

    /// <summary>Half the plan time of a wave; a time that is not a finite number or is negative counts as due at once.</summary>
    private static float DueTime(SpawnWaves wave) => float.IsFinite(wave.time) && wave.time > 0f ? wave.time * 0.5f : 0f;

    private void UpdateWaveTiming()
    {
        float candidate = -1f;
        for (int i = 0; i < _notSpawnWaves.Count;)
        {
            SpawnWaves wave = _notSpawnWaves[i];
            float due = DueTime(wave);
            if (_timer > due)
            {
                if (EntityResourceLoader is { } loader && loader.WaitingWave(wave))
                {
                    return;
                }
                _notSpawnWaves.RemoveAt(i);
                AddToSpawning(wave, _spawningWaves);
                SpawnedWavesCount++;
                continue;
            }
            if (candidate < 0f || due < candidate)
            {
                candidate = due;
            }
            i++;
        }
        if (NextWaveTime != candidate)
        {
            _prevNextWaveTime = NextWaveTime;
            NextWaveTime = candidate;
            RefreshNextWave(candidate);
        }
    }

    private void RefreshNextWave(float time)
    {
        NextBoss = null;
        if (time < 0f)
        {
            NextWaveEntitySettings = null;
            return;
        }
        var pairs = new List<(EntitySettings, Node)>();
        foreach (SpawnWaves wave in _notSpawnWaves)
        {
            if (DueTime(wave) != time)
            {
                continue;
            }
            foreach (WaveSettings entry in wave.settings ?? [])
            {
                if (entry is null || string.IsNullOrEmpty(entry.PathName)
                    || SettingsStorage.GetEntitySettings(entry.EntityName) is not { } settings
                    || !PathDict.TryGetValue(entry.PathName, out Node[]? path) || path.Length == 0)
                {
                    continue;
                }
                pairs.Add((settings, path[0]));
            }
        }
        NextWaveEntitySettings = [.. pairs];
        foreach ((EntitySettings settings, Node _) in pairs)
        {
            if (settings.Flags.IsRealBoss())
            {
                NextBoss = settings;
                break;
            }
        }
    }

    private void UpdateStartWaves()
    {
        float first = -1f;
        foreach (SpawnWaves wave in _notSpawnWaves)
        {
            float due = DueTime(wave);
            if (first < 0f || due < first)
            {
                first = due;
            }
        }
        RefreshNextWave(first);
    }

    /// <summary>For every unreleased wave (its index among them) and each of its path entries: the entity settings and the first node of the path.</summary>
    public List<(EntitySettings Settings, Node Node, int Index)> SpawningEnities
    {
        get
        {
            var list = new List<(EntitySettings, Node, int)>();
            for (int i = 0; i < _notSpawnWaves.Count; i++)
            {
                foreach (WaveSettings entry in _notSpawnWaves[i].settings ?? [])
                {
                    if (entry is not null && !string.IsNullOrEmpty(entry.PathName)
                        && SettingsStorage.GetEntitySettings(entry.EntityName) is { } settings
                        && PathDict.TryGetValue(entry.PathName, out Node[]? path) && path.Length > 0)
                    {
                        list.Add((settings, path[0], i));
                    }
                }
            }
            return list;
        }
    }

    private void AddToSpawning(SpawnWaves wave, List<WaveState> list)
    {
        int total = 0;
        foreach (WaveSettings entry in wave.settings ?? [])
        {
            if (entry is null || CreateWaveState(entry) is not { } release)
            {
                continue;
            }
            if (entry.CheckDead)
            {
                release.SpawnWaves = wave;
                total += Math.Max(entry.Count, 0);
            }
            list.Add(release);
        }
        _spawnedWavesEntityCount[wave] = new WaveCounter { Count = total };
    }

    private void UpdateSpawning(List<WaveState> list, float deltaTime)
    {
        for (int i = 0; i < list.Count;)
        {
            WaveState release = list[i];
            release.Timer += deltaTime;
            if (release.CanSpawn())
            {
                SpawnWaveEntity(release);
            }
            else if (release.AllSpawned)
            {
                list.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    /// <summary>
    /// The most Lumen calling the next wave early now can earn (0 to 4): the whole quarters of the
    /// wait still to run, and one more when a part of a quarter is left, which the call's draw may
    /// or may not pay. It draws nothing, so asking changes no battle.
    /// </summary>
    public int EarlyCallRewardAtMost
    {
        get
        {
            float span = NextWaveTime - _prevNextWaveTime;
            if (NextWaveTime < 0f || _prevNextWaveTime < 0f || !(span > 0f) || _timer >= NextWaveTime)
            {
                return 0;
            }
            return Math.Min(4, (int)MathF.Ceiling(4f * (NextWaveTime - _timer) / span));
        }
    }

    /// <summary>
    /// Calls the next wave early: the clock jumps to <paramref name="delay"/> seconds before it, and the
    /// wave timing runs at once. Returns the Lumen reward for the time saved (0 to 4); a reward above 0
    /// also goes to <see cref="EarlyCallRewarded"/>, on which the battle session pays it.
    /// </summary>
    public int StartSpawningNextWaves(float delay)
    {
        if (NextWaveTime < 0f || _timer >= NextWaveTime - delay)
        {
            return 0;
        }
        int reward = 0;
        float span = NextWaveTime - _prevNextWaveTime;
        if (_prevNextWaveTime >= 0f && span > 0f)
        {
            float x = 4f * (NextWaveTime - _timer) / span;
            int n = (int)x;
            reward = Math.Min(4, n + (Battle.Draws.Value < x - n ? 1 : 0));
        }
        _timer = NextWaveTime - delay + 0.05f;
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put("StartSpawningNextWaves", "SpawnManager", null,
                " with delay " + delay.ToString(CultureInfo.InvariantCulture) + ", reward: " + reward.ToString(CultureInfo.InvariantCulture));
        }
        UpdateWaveTiming();
        if (reward > 0)
        {
            EarlyCallRewarded?.Invoke(reward);
        }
        return reward;
    }

    private void UpdateDead()
    {
        _goneBuffer.Clear();
        foreach (KeyValuePair<Entity, SpawnWaves> pair in _spawnedEntityInSpawnWaves)
        {
            if (pair.Key.State is EntityStates.Dead or EntityStates.Despawn or EntityStates.PendingDestroy)
            {
                _goneBuffer.Add(pair.Key);
            }
        }
        foreach (Entity gone in _goneBuffer)
        {
            SpawnWaves wave = _spawnedEntityInSpawnWaves[gone];
            _spawnedEntityInSpawnWaves.Remove(gone);
            if (!_spawnedWavesEntityCount.TryGetValue(wave, out WaveCounter? counter))
            {
                continue;
            }
            counter.Count--;
            if (gone.Health is { Killed: true })
            {
                counter.ContainesKilled = true;
            }
            if (counter.Count <= 0)
            {
                _spawnedWavesEntityCount.Remove(wave);
                if (counter.ContainesKilled)
                {
                    KilledWavesCount++;
                }
            }
        }
        _goneBuffer.Clear();

        bool living = false;
        for (int i = _checkDeadList.Count - 1; i >= 0; i--)
        {
            EntityStates state = _checkDeadList[i].State;
            if (state == EntityStates.PendingDestroy)
            {
                _checkDeadList.RemoveAt(i);
            }
            else if (state is EntityStates.Spawn or EntityStates.Alive)
            {
                living = true;
            }
        }
        if (living)
        {
            _allWavesDead = false;
            _allDeadTime = -1f;
            return;
        }
        if (_notSpawnWaves.Count > 0 || _spawningWaves.Count > 0)
        {
            _allWavesDead = false;
            _allDeadTime = -1f;
        }
        else if (!_allWavesDead)
        {
            _allWavesDead = true;
            _allDeadTime = _timer + AllDeadDelay;
        }
        else if (_allDeadTime >= 0f && _timer > _allDeadTime)
        {
            _allDeadTime = -1f;
            Log.Info(LogChannels.Session, "Session: AllWavesDead");
            OnAllWavesDead?.Invoke();
        }
        if (_notSpawnWaves.Count > 0 && _spawningWaves.Count == 0)
        {
            StartSpawningNextWaves(2f);
        }
    }

    /// <summary>Starts a new plan on the same map (the challenge round); paths, releases in progress and the living list stay.</summary>
    public void RestartWaves(SpawnSettings spawnSettings)
    {
        ArgumentNullException.ThrowIfNull(spawnSettings);
        SpawnSettings = spawnSettings;
        _notSpawnWaves.Clear();
        _notSpawnWaves.AddRange(Waves(spawnSettings));
        TotalWaves = _notSpawnWaves.Count;
        _allWavesDead = false;
        _timer = 0f;
        SpawnedWavesCount = 0;
        KilledWavesCount = 0;
        _prevNextWaveTime = -1f;
        NextWaveTime = -1f;
        RefreshNextWave(-1f);
        UpdateStartWaves();
        UpdateAuraModifiers();
    }

    /// <summary>Appends a plan's waves; with <paramref name="restart"/> the clock and the released count start again.</summary>
    public void SetWaves(SpawnSettings spawnSettings, bool restart)
    {
        ArgumentNullException.ThrowIfNull(spawnSettings);
        SpawnSettings = spawnSettings;
        UpdateAuraModifiers();
        _notSpawnWaves.AddRange(Waves(spawnSettings));
        if (restart)
        {
            _allWavesDead = false;
            _timer = 0f;
            SpawnedWavesCount = 0;
        }
        _prevNextWaveTime = -1f;
        NextWaveTime = -1f;
        RefreshNextWave(-1f);
    }

    /// <summary>
    /// Releases one endless "path_hint" walker per plan path, every 12 plan seconds, into a release
    /// list of its own that the frame tick does not run; the battle draws its route hints from
    /// <see cref="GetSpawningPathes"/> instead.
    /// </summary>
    public void InitPathHints()
    {
        var wave = new SpawnWaves(0f)
        {
            settings = [.. (SpawnSettings.Paths ?? []).Where(p => p?.Name is not null)
                .Select(p => new WaveSettings { EntityName = "path_hint", PathName = p.Name, DelayBetween = 12f, Count = 1000000 })],
        };
        AddToSpawning(wave, _spawningHints);
    }

    private static IEnumerable<SpawnWaves> Waves(SpawnSettings plan) => (plan.Waves ?? []).Where(w => w is not null);

    /// <summary>One release in progress: an entry's entities spawned one group at a time on its own clock.</summary>
    public sealed class WaveState
    {
        public WaveState(SpawnParams spawnParams, Node? spawnNode)
            : this(spawnParams, null, 0, null, spawnNode, spawnNode?.CenterPosition ?? default)
        {
        }

        public WaveState(SpawnParams spawnParams, Node[]? waypoints, int startWaypointIndex, Node? startTargetNode, Node? spawnNode)
            : this(spawnParams, waypoints, startWaypointIndex, startTargetNode, spawnNode, spawnNode?.CenterPosition ?? default)
        {
        }

        public WaveState(SpawnParams spawnParams, Node[]? waypoints, int startWaypointIndex, Node? startTargetNode, Node? spawnNode,
            System.Numerics.Vector3 spawnPosition)
        {
            ArgumentNullException.ThrowIfNull(spawnParams);
            Params = spawnParams;
            Waypoints = waypoints;
            StartWaypointIndex = startWaypointIndex;
            StartTargetNode = startTargetNode;
            SpawnNode = spawnNode;
            SpawnPosition = spawnPosition;
            NextSpawnTime = Finite(spawnParams.DelayWave);
        }

        public SpawnWaves? SpawnWaves;
        public SpawnParams Params;
        public Node[]? Waypoints;
        public int StartWaypointIndex;
        public Node? SpawnNode;
        public Node? StartTargetNode;
        public System.Numerics.Vector3 SpawnPosition;
        public float Timer;
        public float NextSpawnTime;
        public int SpawnedCount;
        public Entity? Source;

        public bool CanSpawn() => SpawnedCount + 1 <= Params.Count && NextSpawnTime < Timer;

        public bool AllSpawned => Params.Count < SpawnedCount + 1;

        public void SetSpawn(RandomSource draws)
        {
            SpawnedCount++;
            float between = Finite(Params.DelayBetween);
            NextSpawnTime = between > 0f ? Timer + between + draws.Range(-0.3f * between, 0.3f * between) : Timer;
        }

        /// <summary>A delay that is not a finite number counts as none, so a release never waits for ever.</summary>
        private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Per released wave: its counted entities not yet gone, and whether one of them was killed.</summary>
    public sealed class WaveCounter
    {
        public int Count;
        public bool ContainesKilled;
    }
}
