using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// Drives battle entities in a scene without a battle session: creates the entity manager with the
/// object, ticks it every frame with <see cref="Active"/> at the engine's time scale held at
/// <see cref="TimeScale"/>, and disposes of it (the time scale back to 1) with the object.
/// </summary>
public sealed class EntityManagerScript : Behaviour
{
    /// <summary>The active mode given to the entity manager every frame.</summary>
    public EntityActiveModes Active = EntityActiveModes.Normal;

    /// <summary>The engine's time scale while the scene runs (0 freezes the entities).</summary>
    public float TimeScale = 1f;

    private bool _own;

    protected override void Awake()
    {
        Log.Initialize(5, 3);
        if (EntityManager.Instance is null)
        {
            EntityManager.Init();
            _own = true;
        }
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>One frame's tick of <paramref name="deltaTime"/> scaled seconds.</summary>
    public void Tick(float deltaTime)
    {
        Log.Update(deltaTime);
        if (Time.TimeScale != TimeScale) Time.TimeScale = TimeScale;
        if (EntityManager.Instance is not { } entities) return;
        entities.ActiveMode = Active;
        entities.Update(deltaTime);
    }

    protected override void OnDestroy()
    {
        if (_own && EntityManager.Instance is not null) EntityManager.Dispose();
        _own = false;
        Time.TimeScale = 1f;
    }
}

/// <summary>Mirrors the live values of the entity of the view on the same object, every frame, for looking at.</summary>
public sealed class EntityParamsViewer : Behaviour
{
    public EntityStates State;
    public EntityActiveModes Active;
    public bool Paused;
    public float Timer;
    public float Health;
    public string Flags = "";

    /// <summary>The stat to watch.</summary>
    public ModifierTypes ModType = ModifierTypes.MoveSpeed;
    public float ModValue;

    /// <summary>The name of the map node the path walks to: "None" without one, empty without a path.</summary>
    public string CurrentTargetNode = "";

    private EntityView? _view;

    protected override void Awake() => _view = GetComponent<EntityView>();

    protected override void Update() => Refresh();

    /// <summary>Copies the owner's values; nothing without a view or an owner.</summary>
    public void Refresh()
    {
        if (_view?.Owner is not { } owner) return;
        State = owner.State;
        Active = owner.CurrentActiveMode;
        Paused = owner.Paused;
        Timer = owner.Timer;
        if (owner.Health is { } health) Health = health.Value;
        Flags = owner.Modifiers.Flags.ToString();
        ModValue = owner.Modifiers.GetValue(ModType);
        CurrentTargetNode = owner.Path is { } path ? path.CurrentTargetNode?.Name ?? "None" : "";
    }
}

/// <summary>Keeps the battle event log recording while enabled and copies what it collects to the console, one warning per GUI pass.</summary>
public sealed class CombatLogStreamer : Behaviour
{
    protected override void OnEnable() => CombatLogger.Init();

    protected override void OnDisable() => CombatLogger.Clear();

    protected override void LateUpdate() => Stream();

    /// <summary>Writes what the log collected since the last pass as one console warning; nothing when it collected nothing.</summary>
    public void Stream()
    {
        string text = CombatLogger.Peek();
        if (text.Length > 0) EngineLog.Warning(text);
    }
}

/// <summary>
/// Marks a point of a test scene with a filled sphere of <see cref="radius"/> in <see cref="color"/>; a trigger
/// collider on the same object reports on the console each collider that enters it, stays in it and leaves it.
/// </summary>
public sealed class GizmoPoint : Behaviour
{
    public float radius = 10f;
    public Color color = new(1f, 235f / 255f, 4f / 255f, 1f);

    private SceneObject? _marker;

    protected override void Start()
    {
        _marker = SceneObject.AddChild("Gizmo");
        _marker.Transform.LocalScale = new Vector3(radius * 2f);
        MeshRenderer renderer = _marker.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreatePrimitive(PrimitiveType.Sphere);
        renderer.SharedMaterial = new Material(ShaderNames.Unlit) { Color = color };
    }

    // The contacts of a trigger collider on the marked object, reported on the console.
    protected override void OnTriggerEnter(Collider other) => EngineLog.Info(other.SceneObject.Name + " enter to " + SceneObject.Name);

    protected override void OnTriggerStay(Collider other) => EngineLog.Info(other.SceneObject.Name + " stay in " + SceneObject.Name);

    protected override void OnTriggerExit(Collider other) => EngineLog.Info(other.SceneObject.Name + " exit from " + SceneObject.Name);
}
