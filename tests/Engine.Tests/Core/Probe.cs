/*
 * Gives the tests a behaviour that writes its callbacks to one static list. Tests create probes
 * with On, step a world and read the order with Take; as the list is shared, a test class must
 * clear it before use.
 */
namespace Engine.Tests.Core;

/// <summary>Records its callbacks as "name.Callback" into a shared trace and runs optional actions.</summary>
public sealed class Probe : Behaviour
{
    public static readonly List<string> Trace = new();

    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public int Updates;
    public int LateUpdates;

    private void Add(string what) => Trace.Add($"{SceneObject.Name}.{what}");

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start()
    {
        Add("Start");
        // Runs after the entry is written, so whatever the action records follows this probe's
        // Start.
        OnStart?.Invoke(this);
    }
    protected override void Update()
    {
        Updates++;
        Add("Update");
        OnUpdate?.Invoke(this);
    }
    protected override void LateUpdate()
    {
        LateUpdates++;
        Add("LateUpdate");
    }
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");

    /// <summary>
    /// On an active object Awake and OnEnable have already run when this returns, while OnStart and
    /// OnUpdate can still be set before the next step.
    /// </summary>
    public static Probe On(string name, Transform? parent = null) =>
        new SceneObject(name, parent).AddComponent<Probe>();

    /// <summary>The trace so far as one string, then cleared.</summary>
    public static string Take()
    {
        var s = string.Join(" ", Trace);
        Trace.Clear();
        return s;
    }
}
