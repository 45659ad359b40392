using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// The creep spawner of a test scene, which has no battle session, spawn manager or map graph: it
/// spawns entities from a list of timed entries, one entry per wait of half its delay, and gives each
/// spawned mover a <see cref="TestPathComponent"/> that walks it round the scene's loop of waypoints.
/// Outside a battle the boss cinematic takes its backdrop from it, and spawner components without a
/// spawn radius hand it their waves. The scene's entity manager comes
/// from an <see cref="EntityManagerScript"/>.
/// </summary>
public partial class TestEntitySpawner : Behaviour
{
    static TestEntitySpawner() => World.RegisterStaticReset(() => Instance = null);

    public static TestEntitySpawner? Instance { get; set; }

    /// <summary>One timed entry of the spawner.</summary>
    public sealed class SpawnSetting
    {
        public bool enable = true;

        /// <summary>The entity settings' key, used when <see cref="EntitySettings"/> is not set.</summary>
        public string entityName = "";

        /// <summary>The entry waits half of this, in seconds, once it is current.</summary>
        public float delay;

        /// <summary>Where the entry spawns, and the waypoint its creeps walk to first.</summary>
        public Transform? spawnTransform;

        /// <summary>When set, the spawn position in place of the transform's.</summary>
        public Vector3? SpawnPosition { get; set; }

        /// <summary>When set, the entity told of every entity the entry spawns.</summary>
        public Entity? Source { get; set; }

        /// <summary>When set, the settings spawned in place of the lookup by name.</summary>
        public EntitySettings? EntitySettings { get; set; }
    }

    /// <summary>The backdrop of boss cinematics in the test scene.</summary>
    public Texture2D? CinematicBack { get; set; }

    /// <summary>Whether spawned bosses that can play a cinematic start in it.</summary>
    public bool PlayCinematic;

    /// <summary>The waypoint loop, in walking order.</summary>
    public Transform[] points = [];

    /// <summary>The timed entries, in spawning order.</summary>
    public List<SpawnSetting> spawn = [];

    private int _index = -1;
    private float _timer;
    private float _nextTime = -1f;

    /// <summary>Every entity the spawner has started, in start order.</summary>
    public List<Entity> Spawned { get; } = [];

    /// <summary>Called with each entity the spawner starts (the scene adds its inspector mirror).</summary>
    public event Action<Entity>? EntitySpawned;

    /// <summary>The current entry (-1 before the first frame, the list's length once it is done).</summary>
    public int CurrentIndex => _index;

    protected override void Awake()
    {
        Instance = this;
        CinematicFxController.SessionlessBackdrop = () => Instance?.CinematicBack;
        SpawnerComponent.SessionlessWave = (wave, source) =>
        {
            if (Instance is not { } spawner) return false;
            spawner.SpawnCreepWave(wave, source);
            return true;
        };
    }

    protected override void Start()
    {
        if (EntityManager.Instance is { } entities) entities.ActiveMode = EntityActiveModes.Normal;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
            CinematicFxController.SessionlessBackdrop = null;
            SpawnerComponent.SessionlessWave = null;
        }
    }

    /// <summary>The index of the transform in the loop (first match); 0 for none or one not in the loop.</summary>
    public int GetMoveTargetIndex(Transform? currentMoveTarget)
    {
        if (currentMoveTarget is null) return 0;
        int index = Array.IndexOf(points, currentMoveTarget);
        return index < 0 ? 0 : index;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>The spawning step of one frame of <paramref name="deltaTime"/> scaled seconds.</summary>
    public void Step(float deltaTime)
    {
        if (_index >= spawn.Count) return;
        if (_index < 0)
        {
            Advance();
            return;
        }
        _timer += deltaTime;
        if (!(_timer > _nextTime)) return;
        SpawnEntry(spawn[_index]);
        Advance();
    }

    // To the next enabled entry; at the end the index stays past the last one.
    private void Advance()
    {
        do
        {
            _index++;
        }
        while (_index < spawn.Count && !spawn[_index].enable);
        if (_index >= spawn.Count)
        {
            _index = spawn.Count;
            return;
        }
        _timer = 0f;
        _nextTime = spawn[_index].delay * 0.5f;
    }

    private void SpawnEntry(SpawnSetting entry)
    {
        EntitySettings? settings = entry.EntitySettings ?? SettingsStorage.GetEntitySettings(entry.entityName);
        if (settings is null)
        {
            Log.Warning(LogChannels.Session, "The test spawner has no entity {0}", entry.entityName);
            return;
        }
        int swarm = settings.GenerationSettings?.Swarm ?? 0;
        if (swarm < 0) return;
        int count = swarm == 0 ? 1 : swarm + 1;
        float step = swarm == 0 ? 0f : 360f / count;
        float angle = swarm == 0 ? 0f : SharedRandom.Range(0f, 360f);
        Vector3 at = entry.SpawnPosition ?? entry.spawnTransform?.Position ?? Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            Entity entity = EntityBuilder.Build(settings, -1, -1, null, null);
            if (entity.Mover is not null && !entity.Modifiers.Flags.Is(EntityFlags.Resource))
            {
                entity.AddComponent(new TestPathComponent { Waypoints = points, CurrentWaypointIndex = GetMoveTargetIndex(entry.spawnTransform) });
            }
            if (swarm > 0)
            {
                if (i >= 1) angle += step;
                float radians = angle * MathF.PI / 180f;
                entity.View.MeshOffset += new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * 25f;
            }
            entity.Start(at, playSpawnFx: true);
            EntityManager.Instance?.AddEntity(entity);
            if (PlayCinematic && entity.Modifiers.Flags.Is(EntityFlags.Boss) && entity.View.CanPlayCinematic())
            {
                entity.State = EntityStates.Cinematic;
            }
            entry.Source?.OnSpawnTarget(entity);
            Spawned.Add(entity);
            EntitySpawned?.Invoke(entity);
        }
    }

    /// <summary>
    /// One member of a creep pack at once: built at the rarity and foil level of the group's owner with
    /// the owner as its source, walking the loop from the current entry's waypoint, its view offset by
    /// where it starts from the owner's view, started at <paramref name="startPos"/> and added to the
    /// entity manager.
    /// </summary>
    public Entity SpawnFromGroup(EntitySettings entitySettings, GroupComponent group, Vector3 startPos)
    {
        ArgumentNullException.ThrowIfNull(entitySettings);
        ArgumentNullException.ThrowIfNull(group);
        Entity owner = group.Owner ?? throw new ArgumentException("The group has no owner", nameof(group));
        Entity entity = EntityBuilder.Build(entitySettings, owner.Modifiers.Rarity, owner.Modifiers.FoilLevel, owner, null);
        if (entity.Mover is not null && !entity.Modifiers.Flags.Is(EntityFlags.Resource))
        {
            Transform? from = _index >= 0 && _index < spawn.Count ? spawn[_index].spawnTransform : null;
            entity.AddComponent(new TestPathComponent { Waypoints = points, CurrentWaypointIndex = GetMoveTargetIndex(from) });
        }
        entity.View.MeshOffset += startPos - owner.View.MainTransform.Position;
        entity.Start(startPos, playSpawnFx: true);
        EntityManager.Instance?.AddEntity(entity);
        Spawned.Add(entity);
        EntitySpawned?.Invoke(entity);
        return entity;
    }

    /// <summary>
    /// Queues a wave an entity spawns: <see cref="SpawnParams.Count"/> entries (one for 0), the first
    /// after the wave's delay and the others after the delay between, at the source's place and headed
    /// for its move target; they come before the pending entry, or after the list once it is done.
    /// </summary>
    public void SpawnCreepWave(SpawnParams settings, Entity source)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(source);
        int count = Math.Max(1, settings.Count);
        var entries = new List<SpawnSetting>(count);
        for (int i = 0; i < count; i++)
        {
            entries.Add(new SpawnSetting
            {
                delay = i == 0 ? settings.DelayWave : settings.DelayBetween,
                spawnTransform = source.Mover?.MoveTarget,
                SpawnPosition = source.View.MainTransform.Position,
                Source = source,
                EntitySettings = settings.GetEntitySettings(),
            });
        }
        // Before the first frame the wave goes first.
        int at = Math.Clamp(_index, 0, spawn.Count);
        spawn.InsertRange(at, entries);
        _index = at;
        _timer = 0f;
        _nextTime = entries[0].delay * 0.5f;
    }
}

/// <summary>
/// Walks a test scene's creep round a closed loop of waypoints, in place of the battle's path
/// following: each waypoint reached sends it on to the next, the last on to the first.
/// </summary>
public sealed class TestPathComponent : EntityComponent<EntityComponentSettings>
{
    public TestPathComponent() : base(null)
    {
    }

    public Transform[] Waypoints { get; set; } = [];

    public int CurrentWaypointIndex { get; set; }

    /// <summary>How many times the creep has gone from the last waypoint back to the first.</summary>
    public int Laps { get; private set; }

    protected override void OnStart() => Head();

    protected override void OnReachedTarget()
    {
        if (Waypoints.Length == 0) return;
        CurrentWaypointIndex = (CurrentWaypointIndex + 1) % Waypoints.Length;
        if (CurrentWaypointIndex == 0) Laps++;
        Head();
    }

    private void Head()
    {
        if (Waypoints.Length == 0 || Owner?.Mover is not { } mover) return;
        CurrentWaypointIndex = Math.Clamp(CurrentWaypointIndex, 0, Waypoints.Length - 1);
        mover.SetMoveTarget(Waypoints[CurrentWaypointIndex]);
    }
}
