using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

// The test kit of this project: the one way tests make entities (on a bare view, from a settings record or from
// key and flags), the base classes that give a test its world, entity manager or combat set-up, stand-alone stat
// sets, and probes that record what entities, components and abilities are told.

/// <summary>A fresh world per test, and small entities standing on it.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly World World = World.CreateForTests();

    /// <summary>
    /// An entity on a bare view (an inactive root object with an entity view). <paramref name="viewSetup"/> runs on the
    /// view first, <paramref name="setup"/> on the entity before it starts; a started entity is placed at the position
    /// and given the state. Without settings the record holds the key, the flags and the view template name.
    /// </summary>
    protected static Entity MakeEntity(string key = "test_creep", EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground,
        Vector3 position = default, EntityStates state = EntityStates.Alive, bool start = true, EntitySettings? settings = null,
        Action<Entity>? setup = null, Action<EntityView>? viewSetup = null, string? prefab = null)
    {
        var sceneObject = new SceneObject(key);
        sceneObject.SetActive(false);
        EntityView view = sceneObject.AddComponent<EntityView>();
        viewSetup?.Invoke(view);
        settings ??= new EntitySettings { Key = key, Flags = flags, PrefabName = prefab };
        var entity = new Entity(key, view, new EntityModifiers(flags, -1, -1, settings.FuseSettings), settings)
        {
            Name = key,
            ActiveModes = settings.ActiveModes,
        };
        setup?.Invoke(entity);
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

/// <summary>A world with a running entity manager; the manager is released after each test.</summary>
public abstract class ManagerTest : WorldTest
{
    protected readonly EventLog Log = new();

    protected ManagerTest()
    {
        if (EntityManager.Instance is not null)
        {
            EntityManager.Dispose();
        }
        EntityManager.Init();
    }

    protected static EntityManager Manager => EntityManager.Instance!;

    public override void Dispose()
    {
        if (EntityManager.Instance is not null)
        {
            EntityManager.Dispose();
        }
        base.Dispose();
    }

    /// <summary>A started, registered entity with one logging component named after it.</summary>
    protected Entity Register(string label, EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground, Vector3 position = default,
        EntityStates state = EntityStates.Alive, Action<Entity>? setup = null)
    {
        Entity entity = MakeEntity(label, flags, position, state, setup: e =>
        {
            e.AddComponent(new ProbeSettings { Label = label, Log = Log }.Create());
            setup?.Invoke(e);
        });
        Manager.AddEntity(entity);
        return entity;
    }

    protected static ProbeComponent Probe(Entity entity) => entity.GetComponent<ProbeComponent>()!;

    protected static BulletEntity Bullet(BulletEntitySettings? settings = null)
    {
        var sceneObject = new SceneObject("bullet");
        BulletEntityView view = sceneObject.AddComponent<BulletEntityView>();
        var bullet = new BulletEntity("shooter", null, settings ?? new BulletEntitySettings { StartDuration = -1 }, view)
        {
            State = BulletEntityState.Start,
        };
        return bullet;
    }
}

/// <summary>A battle with a manager, a clean combat log, a fixed random sequence and units with hit points.</summary>
public abstract class CombatTest : ManagerTest
{
    protected CombatTest()
    {
        CombatLogger.Clear();
        SharedRandom.InitState(12345);
    }

    public override void Dispose()
    {
        CombatLogger.Clear();
        base.Dispose();
    }

    /// <summary>A started unit with a health component; registered with the manager unless asked not to.</summary>
    protected static Entity Unit(string key, EntityFlags flags = EntityFlags.Creep | EntityFlags.Ground, float hp = 100f,
        Vector3 position = default, EntityStates state = EntityStates.Alive, bool register = true, Action<Entity>? setup = null)
    {
        Entity entity = MakeEntity(key, flags, position, state, setup: e =>
        {
            e.Modifiers.Add(ModifierTypes.MaxHP, hp, ModifierGroups.None);
            e.AddComponent(new HealthComponentSettings().Create());
            setup?.Invoke(e);
        });
        if (register)
        {
            Manager.AddEntity(entity);
        }
        return entity;
    }

    /// <summary>Advances one entity's clock frame by frame.</summary>
    protected static void Run(Entity entity, float seconds, float step = 0.1f)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            entity.Update(step);
        }
    }

    protected static float Hp(Entity entity) => entity.Health!.Value;

    protected static AbilitySettings Dot(float damage, float duration, float ticksPerSecond = 1f, bool firstTick = false,
        AbilityTypes extra = AbilityTypes.None) => new()
    {
        AbilityType = AbilityTypes.Dot | extra,
        Damage = new Damage { Value = damage, DamageType = DamageTypes.NoDodge },
        Duration = new ModifierGetter { Value = duration },
        TicksPerSecond = ticksPerSecond,
        FirstTick = firstTick,
    };
}

/// <summary>Stand-alone stat sets for the stat rule tests.</summary>
internal static class StatTestUtil
{
    public static EntityModifiers Stats(EntityFlags flags = EntityFlags.None, FuseSettings? fuse = null) =>
        new(flags, -1, -1, fuse);

    public static EntityModifiers Stats(params (ModifierTypes Type, float Value, ModifierGroups Group)[] mods)
    {
        EntityModifiers stats = Stats();
        foreach (var (type, value, group) in mods)
        {
            stats.Add(type, value, group);
        }
        return stats;
    }

    public static EntityModifiers With(this EntityModifiers stats, ModifierTypes type, float value, ModifierGroups group = ModifierGroups.None)
    {
        stats.Add(type, value, group);
        return stats;
    }
}


/// <summary>Records what happens to components and abilities, in order.</summary>
public sealed class EventLog
{
    public readonly List<string> Lines = [];

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();
}

public sealed class ProbeSettings : EntityComponentSettings, IBuildsComponent
{
    public string Label = "c";
    public EventLog? Log;

    public IEntityComponent Create() => new ProbeComponent(this);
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
