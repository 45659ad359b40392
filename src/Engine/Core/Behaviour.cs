using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with frame callbacks and routines. The callbacks run as follows:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, as soon as the object is first active in the hierarchy (at once when the
/// component is added to, or instantiated as part of, an active object), whether or not the behaviour is enabled;</item>
/// <item><see cref="OnEnable"/> right after Awake and whenever the behaviour becomes enabled while its object is
/// active in the hierarchy; <see cref="OnDisable"/> when either stops being so (and before destruction);</item>
/// <item><see cref="Start"/> once, in the start phase of a frame before the first <see cref="Update"/>, and only
/// while enabled and active;</item>
/// <item><see cref="Update"/> and <see cref="LateUpdate"/> every frame after Start while enabled and active;</item>
/// <item><see cref="OnDestroy"/> when the behaviour or its object is destroyed, if it was ever awakened;</item>
/// <item><see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/> and <see cref="OnTriggerExit"/> in the physics phase
/// of a frame, while enabled and active, as trigger contacts of the object begin, go on and end.</item>
/// </list>
/// Exceptions thrown by callbacks are caught, logged through <see cref="EngineLog"/>, and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool ActiveAndEnabledState;
    internal bool Started;
    internal bool StartQueued;
    internal int WorldSlot = -1;
    internal List<RoutineHandle>? Routines;
    internal readonly CallbackFlags Callbacks;

    protected Behaviour() => Callbacks = CallbackCache.For(GetType());

    /// <summary>
    /// Whether the behaviour takes part in the frame. Disabling raises <see cref="OnDisable"/> and stops updates
    /// but leaves running routines going; deactivating the object stops them.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && SceneObjectOrNull is { } obj) obj.World.RefreshEnabled(this);
        }
    }

    /// <summary>True while enabled, awake and on an object active in the hierarchy (from just before OnEnable until OnDisable).</summary>
    public bool IsActiveAndEnabled => ActiveAndEnabledState;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>A collider began to touch a trigger of this object, or this object's collider began to touch a trigger (see <see cref="TriggerContacts"/>).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The contact of <see cref="OnTriggerEnter"/> goes on: once in every frame's physics phase after the one it began in.</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>The contact ended: the colliders moved apart, or the other was disabled, deactivated or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    // The loop's entry points (the callbacks stay protected for subclasses in any assembly).
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>
    /// Starts an iterator routine hosted by this behaviour. It runs at once up to its first yield, then resumes
    /// once per frame in the routine phase (see <see cref="World"/>). What it yields decides the next resume:
    /// null or any other object — the next frame; <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>; a nested
    /// <see cref="IEnumerator"/> — runs inside this routine, which goes on when it ends; a
    /// <see cref="RoutineHandle"/> — waits until that routine ends.
    /// On an object that is not active in the hierarchy nothing starts: the error is logged and the returned
    /// handle is already ended.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(this, routine);
        if (IsDestroyed || SceneObjectOrNull is not { } obj)
        {
            EngineLog.Error($"Routine {routine.GetType().Name} cannot start: {GetType().Name} is destroyed or detached");
            return handle;
        }
        if (!obj.ActiveInHierarchy)
        {
            EngineLog.Error($"Routine {routine.GetType().Name} cannot start: object \"{obj.Name}\" is inactive");
            return handle;
        }
        obj.World.StartRoutine(handle);
        return handle;
    }

    /// <summary>Stops a routine started by this behaviour; ignores null and ended handles.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is null || !ReferenceEquals(handle.Host, this)) return;
        handle.Stop();
    }

    /// <summary>Stops every routine hosted by this behaviour.</summary>
    public void StopAllRoutines()
    {
        var list = Routines;
        if (list is null) return;
        // In start order; routines started by finally blocks meanwhile are left running.
        for (int n = list.Count; n > 0 && list.Count > 0; n--) list[0].Stop();
    }

    internal override Component CreateCopy()
    {
        var copy = (Behaviour)base.CreateCopy();
        copy.Awoken = false;
        copy.ActiveAndEnabledState = false;
        copy.Started = false;
        copy.StartQueued = false;
        copy.WorldSlot = -1;
        copy.Routines = null;
        return copy;
    }
}

[Flags]
internal enum CallbackFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
}

/// <summary>Which per-frame callbacks a behaviour type overrides, so the loop skips empty calls.</summary>
internal static class CallbackCache
{
    private static readonly Dictionary<Type, CallbackFlags> Cache = new();

    // Built again on first use after a world reset, so a type's answer is never older than the world.
    static CallbackCache() => World.RegisterStaticReset(() =>
    {
        lock (Cache) Cache.Clear();
    });

    public static CallbackFlags For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var flags)) return flags;
            flags = CallbackFlags.None;
            if (Overrides(type, "Update")) flags |= CallbackFlags.Update;
            if (Overrides(type, "LateUpdate")) flags |= CallbackFlags.LateUpdate;
            Cache[type] = flags;
            return flags;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
