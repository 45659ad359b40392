using System.Numerics;
using Engine;

namespace Korv;

/// <summary>One circular part of a fog cloud.</summary>
public class PartOfFog
{
    private readonly FogComponent _owner;
    private bool _active;

    public PartOfFog(FogComponent owner)
    {
        _owner = owner;
    }

    /// <summary>A part at an offset with a radius; it starts switched off (the views switch it on through <see cref="FogComponent.SetActive"/>).</summary>
    public PartOfFog(FogComponent owner, Vector3 localPosition, float range) : this(owner)
    {
        LocalPosition = localPosition;
        Range = range;
    }

    public FogComponent Cloud => _owner;
    public Vector3 LocalPosition { get; set; }

    /// <summary>Radius in world units.</summary>
    public float Range { get; set; }

    /// <summary>
    /// Switching a part queues it with its cloud, which takes it in or drops it at its next tick; every
    /// set is passed on, also one that does not change the value.
    /// </summary>
    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            _owner.OnPartSetActive(this, value);
        }
    }

    /// <summary>The part's world position: its offset plus the cloud entity's position (the entity's turn is not applied).</summary>
    public Vector3 Position => LocalPosition + (_owner.Owner?.View.MainTransform.Position ?? Vector3.Zero);
}

/// <summary>
/// A fog cloud: a patch of overlapping circular parts around its entity, sized from the entity's range.
/// At each tick every accepted entity standing in an active part gets the fog ability. A cloud whose
/// parts have all been switched off despawns. Every cloud belongs to the battle's map-wide fog, which
/// draws it; a cloud that starts while there is none brings one up.
/// </summary>
public class FogComponent : EntityComponent<FogComponentSettings>
{
    private float _nextUpdateTime;
    private readonly List<PartOfFog> _toActivate = [];
    private readonly List<PartOfFog> _toDeactivate = [];
    private readonly HashSet<PartOfFog> _parts = [];
    private readonly HashSet<PartOfFog> _deactivatedParts = [];
    private readonly List<Entity> _inRange = [];
    private static bool _loggedNoManager;

    static FogComponent() => World.RegisterStaticReset(() => _loggedNoManager = false);
    private readonly AbilitySettings? _ability;

    /// <summary>How much longer than the wait between two ticks the fog lasts on an entity that stays in it.</summary>
    public const float HoldMargin = 0.1f;

    public FogComponent(FogComponentSettings settings) : base(settings)
    {
        _ability = settings.AbilitySettings;
        if (_ability is { Duration: { } duration } && settings.Cooldown is { } cooldown && duration.ModType == ModifierTypes.None
            && cooldown.ModType == ModifierTypes.None && duration.Value > 0f && duration.Value < cooldown.Value + HoldMargin)
        {
            // A fog that lasts exactly as long as the wait between two ticks runs out a frame before
            // the next tick renews it (the clocks of the cloud and of the fogged entity are a frame
            // apart), and towers would see a fogged entity once every tick. It is cast to outlast the
            // wait a little; an entity that leaves the fog is clear a moment later all the same.
            _ability = settings.AbilitySettings!.ShallowCopy();
            _ability.Duration = new ModifierGetter { Value = cooldown.Value + HoldMargin };
        }
    }

    /// <summary>The map-wide fog this cloud belongs to; set by that fog when it spawns the cloud.</summary>
    public GlobalFogComponent? Manager { get; set; }

    /// <summary>Every part the cloud has made (or was given), in order.</summary>
    public List<PartOfFog> Parts { get; } = [];

    /// <summary>The cloud's own set of active parts (not a copy); callers only read it.</summary>
    public IReadOnlyCollection<PartOfFog> GetActiveParts() => _parts;

    /// <summary>Switches a part on or off at once, outside the tick (views and scenes without a battle use it).</summary>
    public void SetActive(PartOfFog part, bool active)
    {
        if (active)
        {
            _deactivatedParts.Remove(part);
            _parts.Add(part);
        }
        else
        {
            _parts.Remove(part);
            _deactivatedParts.Add(part);
        }
    }

    /// <summary>Queues a part switched through <see cref="PartOfFog.Active"/> for the next tick.</summary>
    public void OnPartSetActive(PartOfFog part, bool active) => (active ? _toActivate : _toDeactivate).Add(part);

    protected override void OnStart()
    {
        Entity owner = Owner!;
        if (Settings.Cooldown is not null)
        {
            _nextUpdateTime = -1000f;
        }
        if (Manager is null)
        {
            if (GlobalFogComponent.CurrentGlobalFog is null)
            {
                CreateManager(owner);
            }
            Manager = GlobalFogComponent.CurrentGlobalFog;
            Manager?.AttachFogCloud(this);
        }
        GenerateParts();
    }

    private void CreateManager(Entity owner)
    {
        string? name = Settings.DefaultManagerEntityName;
        if (string.IsNullOrEmpty(name) || !SettingsStorage.EntitySettings.TryGetValue(name, out EntitySettings? settings))
        {
            // The cloud still fogs what stands in it; only the overlay has nothing to draw it with.
            if (!_loggedNoManager)
            {
                _loggedNoManager = true;
                Log.Warning(LogChannels.Session, "Fog cloud {0} has no fog manager ({1}); it works without one", owner.Name, Settings.DefaultManagerEntityName ?? "(none)");
            }
            return;
        }
        if (Battle?.SpawnManager is { } spawner)
        {
            spawner.SpawnEntity(settings, null, null, Vector3.Zero);
            return;
        }
        Entity manager = EntityBuilder.Build(settings, owner.Modifiers.Rarity, owner.Modifiers.FoilLevel, owner, null);
        manager.Start(Vector3.Zero, true);
        Battle?.EntityManager?.AddEntity(manager);
    }

    /// <summary>Lays out the patch: a centre part of 2R/3 and two rings of R/3 parts at 2R/3 from it, with a little jitter.</summary>
    public void GenerateParts()
    {
        Entity owner = Owner!;
        float r = owner.Modifiers.Range;
        int n = Settings.PartsCount;
        float third = r / 3f;
        float d = third * 2f;
        AddPart(Vector3.Zero, d);
        for (int i = 0; i < n; i++)
        {
            AddPart(RingPosition(d, 6.2831855f / n * i, 1f), third);
        }
        for (int i = n; i < 3 * n; i++)
        {
            AddPart(RingPosition(d, 6.2831855f / (2 * n) * i, 0f), third);
        }
    }

    private static Vector3 RingPosition(float d, float angle, float y)
    {
        int jx = SharedRandom.Range(-20, 20);
        int jz = SharedRandom.Range(-20, 20);
        return new Vector3(MathF.Truncate(d * MathF.Cos(angle) + jx), y, MathF.Truncate(d * MathF.Sin(angle) + jz));
    }

    private void AddPart(Vector3 localPosition, float range)
    {
        var part = new PartOfFog(this, localPosition, range);
        Parts.Add(part);
        part.Active = true;
        _parts.Add(part);
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive)
        {
            return;
        }
        if (Settings.Cooldown is { } cooldown)
        {
            if (_nextUpdateTime > Timer)
            {
                return;
            }
            _nextUpdateTime = Timer + cooldown.GetValue(owner.Modifiers);
        }
        foreach (PartOfFog part in _toActivate)
        {
            _deactivatedParts.Remove(part);
            _parts.Add(part);
        }
        _toActivate.Clear();
        foreach (PartOfFog part in _toDeactivate)
        {
            _deactivatedParts.Add(part);
            _parts.Remove(part);
        }
        _toDeactivate.Clear();
        if (_parts.Count == 0)
        {
            owner.State = EntityStates.Despawn;
        }
        if (Battle?.EntityManager is not { } manager || _ability is not { } ability)
        {
            return;
        }
        // Collected first: a cast may add or remove entities of the manager.
        _inRange.Clear();
        foreach (Entity entity in manager.GetEntitiesInRadius(owner, owner.Modifiers.Range, Filter))
        {
            _inRange.Add(entity);
        }
        foreach (Entity entity in _inRange)
        {
            if (InPart(entity))
            {
                owner.CastAbility(entity, AbilityId, ability, "FogApplay");
            }
        }
        _inRange.Clear();
    }

    /// <summary>The entity stands strictly inside one of the active parts (ground distance).</summary>
    public bool InPart(Entity entity)
    {
        Vector3 p = entity.Position;
        foreach (PartOfFog part in _parts)
        {
            Vector3 c = part.Position;
            float dx = c.X - p.X;
            float dz = c.Z - p.Z;
            if (dx * dx + dz * dz < part.Range * part.Range)
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// The battle's one map-wide fog: it keeps the set of fog clouds and hands it to the fog overlay every
/// frame; by its type it fills the map with clouds at start, streams clouds across the map, or only
/// collects the clouds others bring.
/// </summary>
public class GlobalFogComponent : EntityComponent<GlobalFogComponentSettings>
{
    public enum FogType
    {
        WholeMap = 0,
        SomeClouds = 1,
        CloudsWithDirection = 2,
        CloudsWithTarget = 3,
    }

    /// <summary>Squared ground distance under which an arrived stream cloud counts as lying on another.</summary>
    public const float NearFogEpsilon = 10.5f;

    private readonly HashSet<FogComponent> _clouds = [];
    private GlobalFogComponentScript? _view;
    private float _timeElapsed;

    public GlobalFogComponent(GlobalFogComponentSettings settings) : base(settings)
    {
    }

    /// <summary>The fog that started last; null again once it is destroyed.</summary>
    public static GlobalFogComponent? CurrentGlobalFog { get; private set; }

    static GlobalFogComponent() => World.RegisterStaticReset(ClearCurrent);

    /// <summary>Forgets the map-wide fog (a new battle starts without one).</summary>
    public static void ClearCurrent() => CurrentGlobalFog = null;

    /// <summary>The clouds of this fog.</summary>
    public IReadOnlyCollection<FogComponent> Clouds => _clouds;

    public GlobalFogComponentScript? View => _view;

    protected override void OnStart()
    {
        Entity owner = Owner!;
        CurrentGlobalFog = this;
        _view = owner.View.SceneObject.GetOrAddComponent<GlobalFogComponentScript>();
        if (Battle?.SpawnManager is { } spawner)
        {
            Node? node;
            if (Battle?.Session?.BattleCamera?.Center is { } center)
            {
                node = spawner.GetNearestNode(center.Position, TileTypes.Unknown);
                owner.View.MainTransform.Rotation = center.Rotation;
            }
            else
            {
                node = spawner.GetCenterNode(TileTypes.Unknown);
            }
            if (node is not null)
            {
                owner.CurrentNode = node;
                owner.View.Locate(node.CenterPosition);
            }
        }
        if (Settings.Type == FogType.WholeMap)
        {
            FillMap();
        }
    }

    /// <summary>A cloud on every step-th build node in map order (step = build nodes / fog step; only the first with a step of 0).</summary>
    public void FillMap()
    {
        if (Battle?.SpawnManager is not { } spawner)
        {
            return;
        }
        List<Node> nodes = [.. spawner.GetNodes(Vector3.Zero, TileTypes.Build, 0f, -1f)];
        if (nodes.Count == 0)
        {
            return;
        }
        int step = Settings.FogStep == 0 ? 0 : nodes.Count / Settings.FogStep;
        for (int i = 0; i < nodes.Count; i++)
        {
            if (step == 0 ? i == 0 : i % step == 0)
            {
                SpawnFog(nodes[i].CenterPosition);
            }
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        Entity owner = Owner!;
        if (owner.State != EntityStates.Alive)
        {
            return;
        }
        if (Settings.Type is FogType.CloudsWithDirection or FogType.CloudsWithTarget && owner.CurrentActiveMode != EntityActiveModes.Pause)
        {
            GenerateClouds(deltaTime);
        }
        UpdateCloudsList();
        _view?.UpdateTexture(_clouds);
    }

    /// <summary>Every interval, a cloud at the start x with a random z, sent to the end x.</summary>
    public void GenerateClouds(float deltaTime)
    {
        _timeElapsed += deltaTime;
        if (!(_timeElapsed > Settings.Interval))
        {
            return;
        }
        _timeElapsed = 0f;
        int start = Settings.FogStartPosition;
        int z = SharedRandom.Range(-start, start);
        Entity? cloud = SpawnFog(new Vector3(start, 0f, z));
        cloud?.Mover?.SetMoveTargetPosition(new Vector3(Settings.FogEndPosition, 0f, z));
    }

    public void UpdateCloudsList()
    {
        _clouds.RemoveWhere(c => c.Owner is not { } o || o.State is not (EntityStates.Spawn or EntityStates.Alive));
        if (Settings.Type != FogType.CloudsWithDirection)
        {
            return;
        }
        foreach (FogComponent cloud in _clouds)
        {
            if (cloud.Owner is { Mover.ReachedTarget: true } o && HasNearFog(o, NearFogEpsilon))
            {
                o.State = EntityStates.Despawn;
            }
        }
        _clouds.RemoveWhere(c => c.Owner?.State == EntityStates.Despawn);
    }

    /// <summary>Another cloud of the set lies within a squared ground distance below epsilon of the entity.</summary>
    public bool HasNearFog(Entity entity, float epsilon)
    {
        foreach (FogComponent cloud in _clouds)
        {
            if (cloud.Owner is { } o && o != entity && EntityManager.GetSqrDistance(o, entity) < epsilon)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Builds and starts a cloud of this fog at a point; null when the records name no cloud.</summary>
    public Entity? SpawnFog(Vector3 spawnPos)
    {
        Entity owner = Owner!;
        if (Settings.FogEntitySettings is not { } settings)
        {
            return null;
        }
        Entity entity = EntityBuilder.Build(settings, null, owner);
        FogComponent? cloud = entity.GetComponent<FogComponent>();
        if (cloud is not null)
        {
            cloud.Manager = this;
        }
        if (Battle?.SpawnManager is { } spawner)
        {
            spawner.StartEntity(entity, owner.CurrentNode, spawnPos);
        }
        else
        {
            entity.Start(spawnPos, true);
            Battle?.EntityManager?.AddEntity(entity);
        }
        entity.View.MainTransform.Position = spawnPos;
        if (cloud is not null)
        {
            AttachFogCloud(cloud);
        }
        return entity;
    }

    public void AttachFogCloud(FogComponent cloud) => _clouds.Add(cloud);

    protected override void OnDestroy()
    {
        if (CurrentGlobalFog == this)
        {
            CurrentGlobalFog = null;
        }
        _clouds.Clear();
    }
}
