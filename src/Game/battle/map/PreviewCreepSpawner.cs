namespace Korv;

/// <summary>
/// Before a battle starts, shows every kind of enemy of the plan walking its path as a harmless
/// placeholder: one kind every 1.5 seconds in the order the kinds first occur, each after its
/// resources are loaded. The placeholders skip the spawn manager's start: no auras, no start event.
/// </summary>
public sealed class PreviewCreepSpawner
{
    /// <summary>Seconds between the kinds.</summary>
    public const float KindInterval = 1.5f;

    private Entity? _bossPlaceholder;
    private readonly SpawnManager _spawnManager;
    private readonly List<SpawnWaves> _notSpawnWaves = [];
    private readonly List<Entity> _spawnedEntities = [];
    private bool _disposed;
    private bool _paused;
    private readonly PathLoopTypes _pathLoopType;

    public PreviewCreepSpawner(SpawnManager spawnManager)
    {
        _spawnManager = spawnManager ?? throw new ArgumentNullException(nameof(spawnManager));
        SessionMode mode = spawnManager.Battle.Session?.Mode ?? SessionMode.Regular;
        _pathLoopType = mode == SessionMode.Raid ? PathLoopTypes.PingPong : PathLoopTypes.Loop;
        var seen = new HashSet<string>();
        float time = 0f;
        foreach (SpawnWaves wave in spawnManager.SpawnSettings.Waves ?? [])
        {
            foreach (WaveSettings entry in wave?.settings ?? [])
            {
                if (entry?.EntityName is not { } id || !seen.Add(id))
                {
                    continue;
                }
                _notSpawnWaves.Add(new SpawnWaves(time)
                {
                    settings = [new WaveSettings { EntityName = id, PathName = entry.PathName, Swarm = entry.Swarm, Count = entry.Swarm + 1 }],
                });
                time += KindInterval;
            }
        }
    }

    /// <summary>Preview seconds; they stand still while a load is pending.</summary>
    public float Timer { get; private set; }

    /// <summary>Every placeholder shown so far.</summary>
    public IReadOnlyList<Entity> SpawnedEntities => _spawnedEntities;

    public Entity? BossPlaceholder => _bossPlaceholder;

    public void Update(float deltaTime)
    {
        if (_disposed || _notSpawnWaves.Count == 0 || _paused)
        {
            return;
        }
        Timer += deltaTime;
        SpawnWaves? due = _notSpawnWaves.Find(w => w.time <= Timer);
        if (due?.settings is not [{ } entry] || SettingsStorage.GetEntitySettings(entry.EntityName) is not { } settings)
        {
            if (due is not null)
            {
                _notSpawnWaves.Remove(due);
            }
            return;
        }
        _paused = true;
        void Loaded(EntitySettings _)
        {
            if (_disposed)
            {
                return;
            }
            _paused = false;
            Show(entry, settings);
            _notSpawnWaves.Remove(due);
        }
        if (_spawnManager.EntityResourceLoader is { } loader)
        {
            loader.LoadEntityResources(settings, Loaded);
        }
        else
        {
            Loaded(settings);
        }
    }

    private void Show(WaveSettings entry, EntitySettings settings)
    {
        if (string.IsNullOrEmpty(entry.PathName) || !_spawnManager.PathDict.TryGetValue(entry.PathName, out Node[]? path) || path.Length == 0)
        {
            return;
        }
        EntitySettings placeholder = EntityBuilder.GetEntityPlaceholderSettings(settings);
        float angle = 0f;
        float step = 0f;
        if (entry.Swarm > 0)
        {
            angle = Engine.SharedRandom.Range(0f, 360f);
            step = 360f / (entry.Swarm + 1);
        }
        for (int i = 0; i <= entry.Swarm; i++)
        {
            Entity entity = EntityBuilder.Build(placeholder, -1, -1, null, null);
            entity.AddComponent(new PathComponent([.. path], 0, path[0]) { LoopType = _pathLoopType });
            if (entry.Swarm > 0)
            {
                float radians = (angle + step * i) * (MathF.PI / 180f);
                entity.View.MeshOffset += new System.Numerics.Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)) * SpawnManager.SwarmOffset;
            }
            entity.CurrentNode = path[0];
            entity.Start(path[0].CenterPosition, true);
            _spawnManager.Battle.EntityManager?.AddEntity(entity);
            _spawnedEntities.Add(entity);
            if (entry.EntityName == _spawnManager.SpawnSettings.GetBossKey())
            {
                _bossPlaceholder = entity;
            }
        }
    }

    /// <summary>The preview form of a pack member: built as its pack's owner, started where it stands, without a path.</summary>
    public Entity SpawnFromGroup(EntitySettings entitySettings, Entity group, System.Numerics.Vector3 startPos)
    {
        ArgumentNullException.ThrowIfNull(entitySettings);
        ArgumentNullException.ThrowIfNull(group);
        Entity entity = EntityBuilder.Build(EntityBuilder.GetEntityPlaceholderSettings(entitySettings),
            group.Modifiers.Rarity, group.Modifiers.FoilLevel, group, null);
        entity.Start(startPos, true);
        _spawnManager.Battle.EntityManager?.AddEntity(entity);
        _spawnedEntities.Add(entity);
        return entity;
    }

    /// <summary>Replaces the boss placeholder by one of <paramref name="bossName"/> on the first path.</summary>
    public void SpawnBossPlaceholder(string? bossName)
    {
        if (_bossPlaceholder is { } old)
        {
            old.State = EntityStates.PendingDestroy;
            _spawnedEntities.Remove(old);
            _bossPlaceholder = null;
        }
        if (!string.IsNullOrEmpty(bossName))
        {
            string? path = _spawnManager.PathDict.Keys.FirstOrDefault();
            _notSpawnWaves.Add(new SpawnWaves(0f) { settings = [new WaveSettings { EntityName = bossName, PathName = path, Count = 1 }] });
        }
    }

    /// <summary>Removes every placeholder and ends the preview; a load that finishes later shows nothing.</summary>
    public void Dispose()
    {
        _disposed = true;
        foreach (Entity entity in _spawnedEntities)
        {
            entity.State = EntityStates.PendingDestroy;
        }
        _spawnedEntities.Clear();
        _notSpawnWaves.Clear();
        _bossPlaceholder = null;
    }
}
