using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

/// <summary>A fresh world per test, and small entities standing on it.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly World World = World.CreateForTests();

    protected static Entity MakeEntity(string key = "test_creep", EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground,
        Vector3 position = default, EntityStates state = EntityStates.Alive, bool start = true, EntitySettings? settings = null)
    {
        var sceneObject = new SceneObject(key);
        sceneObject.SetActive(false);
        EntityView view = sceneObject.AddComponent<EntityView>();
        settings ??= new EntitySettings { Key = key, Flags = flags };
        var entity = new Entity(key, view, new EntityModifiers(flags, -1, -1, settings.FuseSettings), settings)
        {
            Name = key,
            ActiveModes = settings.ActiveModes,
        };
        if (start)
        {
            entity.Start(position, false);
            entity.State = state;
        }
        return entity;
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records what happens to components and abilities, in order.</summary>
public sealed class EventLog
{
    public readonly List<string> Lines = [];

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();
}

public sealed class ProbeSettings : EntityComponentSettings
{
    public string Label = "c";
    public EventLog? Log;

    public override IEntityComponent Create() => new ProbeComponent(this);
}

/// <summary>A component that logs its calls and can run an action on update.</summary>
public sealed class ProbeComponent : EntityComponent<ProbeSettings>
{
    public ProbeComponent(ProbeSettings settings) : base(settings)
    {
    }

    public Action<ProbeComponent>? OnUpdateAction;
    public Action<ProbeComponent>? OnEventAction;

    private void Log(string what) => Settings.Log?.Add($"{Settings.Label}.{what}");

    protected override void OnStart() => Log("start");

    protected override void OnUpdate(float deltaTime)
    {
        Log("update");
        OnUpdateAction?.Invoke(this);
    }

    protected override void OnStateChanged(EntityStates prevState) => Log($"state({prevState}->{Owner!.State})");

    protected override void OnReachedTarget() => Event("reached");

    protected override void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName) => Event("targetHit");

    protected override void OnHit(float damage) => Event("hit");

    protected override void OnSpawnTarget(Entity target) => Event("spawnTarget");

    protected override void UnderSilenceCast() => Event("silence");

    protected override void OnShoot() => Event("shoot");

    protected override void OnDestroy() => Log("destroy");

    private void Event(string what)
    {
        Log(what);
        OnEventAction?.Invoke(this);
    }
}

/// <summary>An ability that logs its calls.</summary>
public sealed class ProbeAbility : Ability
{
    private readonly EventLog _log;
    private readonly string _label;

    public ProbeAbility(string label, EventLog log, AbilityTypes type = AbilityTypes.Buff, Entity? caster = null, AbilitySettings? settings = null)
        : base(settings ?? new AbilitySettings { AbilityType = type }, caster)
    {
        _label = label;
        _log = log;
    }

    public int Inits { get; private set; }

    /// <summary>Hands the ability modifiers it has put on its owner.</summary>
    public void Give(params Modifier[] modifiers) => CurrentModifiers = modifiers;

    protected override void OnInit()
    {
        Inits++;
        _log.Add($"{_label}.apply");
    }

    public override void Update(float deltaTime) => _log.Add($"{_label}.update");

    public override void OnReachedTarget() => _log.Add($"{_label}.reached");

    public override void OnTargetHit(Entity? target, Vector3 targetPosition, string? sourceName) => _log.Add($"{_label}.targetHit");

    public override void OnHit(float damage) => _log.Add($"{_label}.hit");

    public override void OnSpawn(Entity target) => _log.Add($"{_label}.spawn");

    public override void UnderSilenceCast() => _log.Add($"{_label}.silence");

    protected override void OnRemove() => _log.Add($"{_label}.remove");
}
