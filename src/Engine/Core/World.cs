using System.Buffers;
using System.Numerics;

namespace Engine;

/// <summary>The phase a world's frame is in.</summary>
public enum FramePhase
{
    Idle = 0,
    Input,
    Start,
    Physics,
    Update,
    Routines,
    LateUpdate,
    Render,
    EndOfFrame,
    Destroy,
}

/// <summary>
/// The scene and its frame loop. <see cref="Current"/> is the running world; <c>new World()</c> becomes current.
/// Each call of <see cref="Step"/> runs one frame in this fixed order:
/// <list type="number">
/// <item>Clock: the frame count goes up by one and the scaled and unscaled deltas of the frame are set.</item>
/// <item>Input: <see cref="FrameStarted"/>; the input layer hooks its Input.BeginFrame in here, so input of the
/// frame is ready before any callback.</item>
/// <item>Start: <see cref="Behaviour.Start"/> of every behaviour awakened and enabled since the previous start
/// phase, in the order they were enabled; behaviours enabled during this phase (by objects created in Start)
/// are started in the same phase, so they update this frame too.</item>
/// <item>Physics: the trigger contacts of the world's colliders are brought up to date and their enter, stay and
/// exit callbacks raised (<see cref="TriggerContacts"/>).</item>
/// <item>Update: <see cref="Behaviour.Update"/>. Order: first the behaviours of root objects, then those of
/// all other objects; within each group in creation order of the behaviour (the order of AddComponent calls;
/// an instantiated copy's behaviours are created depth first in child and component order). Root or not is
/// read at the start of the phase, and the phase runs through the order it began with. Only started, enabled
/// behaviours on active objects update.</item>
/// <item>Routines: first the callbacks other threads posted to <see cref="MainThreadContext"/>, then routines waiting for the next frame, for seconds, for a condition or for another routine
/// resume, in the order they were started.</item>
/// <item>Late update: <see cref="Behaviour.LateUpdate"/>, in the same order as updates.</item>
/// <item>Render: the <see cref="Render"/> event (the backend draws; headless nothing subscribes).</item>
/// <item>End of frame: routines that yielded <see cref="WaitForEndOfFrame"/> resume.</item>
/// <item>Destroy: objects and components passed to <see cref="SceneObject.Destroy(SceneObject?)"/> (and timed
/// destroys that are due) are destroyed, including those destroyed by OnDestroy callbacks of this phase.</item>
/// </list>
/// Objects and behaviours created during a frame are awakened and enabled at once (when active). Created before
/// or during the start phase, they start and update in this frame; created later in the frame (or between frames),
/// they start in the start phase of the next frame and update from then on — they get no Update or LateUpdate
/// in the frame they were created in. A routine started at any time runs at once to its first yield; a yielded
/// null resumes it in the routine phase of the next frame, a <see cref="WaitForEndOfFrame"/> at the end of the
/// current frame (the next one when yielded in or after the end-of-frame phase or between frames).
/// Routines keep running while their behaviour is disabled; they stop when its object stops being active in
/// the hierarchy and when the behaviour is destroyed.
/// Nothing in the world reads a wall clock: time advances only through <see cref="Step"/>.
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;
    private static readonly List<Action> StaticResets = new();

    private readonly List<SceneObject?> _objects = new(256);
    private int _objectHoles;
    private readonly List<SceneObject> _roots = new(64);
    private readonly List<Behaviour?> _behaviours = new(256);
    private int _behaviourHoles;
    private List<Behaviour> _startQueue = new(64);
    private List<Behaviour> _startWork = new(64);
    private readonly List<Behaviour> _updateOrder = new(256);
    private readonly List<Behaviour> _lateOrder = new(256);
    private readonly List<Behaviour> _nonRootScratch = new(256);
    private int _updateOrderVersion = 1;
    private int _updateOrderBuiltVersion;
    private int _lateOrderVersion;
    private readonly List<RoutineHandle?> _routines = new(64);
    private int _routineHoles;
    private List<object> _destroyQueue = new(16);
    private List<object> _destroyWork = new(16);
    private readonly List<(object Target, double Due)> _timedDestroys = new();
    private long _nextInstanceId;
    private bool _stepping;
    private bool _disposed;

    /// <summary>Creates an empty world and makes it <see cref="Current"/>.</summary>
    public World() => _current = this;

    /// <summary>The running world (created on first use when none exists).</summary>
    public static World Current => _current ??= new World();

    /// <summary>
    /// Disposes the current world, runs every registered static reset (<see cref="RegisterStaticReset"/>), restores
    /// the built-in layer names and makes a fresh world current.
    /// </summary>
    public static World Reset()
    {
        _current?.Dispose();
        _current = null;
        Layers.Reset();
        Action[] resets;
        lock (StaticResets) resets = StaticResets.ToArray();
        foreach (var reset in resets) reset();
        return new World();
    }

    /// <summary>A fresh current world for one test: <c>using var w = World.CreateForTests();</c>.</summary>
    public static World CreateForTests() => Reset();

    /// <summary>Registers process-wide state of another engine part to be cleared by <see cref="Reset"/>.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (StaticResets) StaticResets.Add(reset);
    }

    /// <summary>
    /// Raised first in every frame of any world, before the start phase. The input layer's begin-of-frame
    /// (Input.BeginFrame) hooks in here; it is process-wide and survives <see cref="Reset"/>.
    /// </summary>
    public static event Action? FrameStarted;

    /// <summary>
    /// Where other threads post work for the frame loop; it runs at the start of the routine phase of
    /// the next frame of whichever world steps. Process-wide, it survives <see cref="Reset"/>.
    /// </summary>
    public static FrameSynchronizationContext MainThreadContext { get; } = new();

    /// <summary>Raised in the render phase of each frame of this world; the backend draws here.</summary>
    public event Action<World>? Render;

    public WorldClock Clock { get; } = new();

    public FramePhase Phase { get; private set; }

    /// <summary>The root objects of the scene in sibling order (templates are not part of the scene).</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Live objects of this world, templates included.</summary>
    public int ObjectCount => _objects.Count - _objectHoles;

    internal bool InRoutinePass { get; private set; }

    // ================= work on other threads =================

    private readonly CancellationTokenSource _ending = new();
    private readonly List<Task> _work = new();

    /// <summary>Cancelled as this world's disposal begins: work it owns that has not begun, or that can stop early, stops on it.</summary>
    public CancellationToken Ending => _ending.Token;

    /// <summary>
    /// Runs <paramref name="work"/> on the pool as work of this world (<see cref="Own{T}"/>): the world's disposal
    /// waits for it, so nothing it does (a log line, a read of process-wide tables) reaches the world made after it.
    /// </summary>
    public Task Run(Action work) => Own(Task.Run(work));

    /// <inheritdoc cref="Run(Action)"/>
    public Task<T> Run<T>(Func<T> work) => Own(Task.Run(work));

    /// <summary>
    /// Runs <paramref name="work"/> on the pool as work of the current world, where there is one (a service's read
    /// ahead, begun from any thread): it makes no world, so a thread that begins work before the frame loop's world
    /// stands leaves that work to the process.
    /// </summary>
    public static Task<T> RunForCurrent<T>(Func<T> work)
    {
        Task<T> task = Task.Run(work);
        Volatile.Read(ref _current)?.Own(task);
        return task;
    }

    /// <inheritdoc cref="RunForCurrent{T}(Func{T})"/>
    public static Task RunForCurrent(Func<Task> work)
    {
        Task task = Task.Run(work);
        Volatile.Read(ref _current)?.Own(task);
        return task;
    }

    /// <summary>
    /// Makes a task begun elsewhere (a continuation, a read begun by a service) work of this world: <see cref="Dispose"/>
    /// cancels <see cref="Ending"/> and then waits for every such task to end, whatever its outcome (which is its
    /// awaiter's to observe). The work must not wait on the frame loop, which waits for it then. Taken once the world is
    /// disposed, a task is returned as it is.
    /// </summary>
    public T Own<T>(T task) where T : Task
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (_work)
        {
            if (_disposed || task.IsCompleted) return task;
            _work.RemoveAll(static t => t.IsCompleted);
            _work.Add(task);
        }
        return task;
    }

    /// <summary>
    /// Whether the task running on the calling thread is work this world owns (<see cref="Run(Action)"/>, <see cref="Own{T}"/>)
    /// and has not seen end: work its disposal waits for. False on a thread that runs no task, or runs one the world does not own
    /// (yet: a task may begin before the call that began it has taken it).
    /// </summary>
    public bool OwnsCurrentTask()
    {
        if (Task.CurrentId is not int id) return false;
        lock (_work) return _work.Exists(t => t.Id == id && !t.IsCompleted);
    }

    /// <summary>
    /// How long a disposal waits for the world's work at most before it gives it up and throws: a hang guard (work that
    /// never ends, such as a read waiting for a thread that waits for the frame loop), far above any work's length on a
    /// busy machine. It is counted in waits of a second, each counting as a second however long the machine held it up.
    /// </summary>
    public static readonly TimeSpan WorkEndGuard = TimeSpan.FromMinutes(5);

    // Waits for all of the world's work, including work begun by work it waited for, and then takes no more; the work
    // still running once the guard has passed, or none.
    private Task[] EndWork()
    {
        var slice = TimeSpan.FromSeconds(1);
        for (int waited = 0; ; waited++)
        {
            Task[] running;
            lock (_work)
            {
                _work.RemoveAll(static t => t.IsCompleted);
                if (_work.Count == 0 || waited * slice >= WorkEndGuard)
                {
                    _disposed = true;
                    return [.. _work];
                }
                running = _work.ToArray();
            }
            try
            {
                Task.WaitAll(running, slice);
            }
            catch (AggregateException)
            {
                // A failure or a cancellation is the work's own outcome, met by whoever awaits it.
            }
        }
    }

    internal bool IsBeforeEndOfFrame => _stepping && Phase < FramePhase.EndOfFrame;

    // ================= the frame =================

    /// <summary>Runs one frame of unscaledDeltaSeconds (see the class summary for the order).</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_stepping) throw new InvalidOperationException("World.Step cannot be called from inside a frame");
        if (!(unscaledDeltaSeconds >= 0f) || float.IsInfinity(unscaledDeltaSeconds))
            throw new ArgumentOutOfRangeException(nameof(unscaledDeltaSeconds), unscaledDeltaSeconds,
                "A frame's delta must be a finite number of seconds, 0 or more");
        _stepping = true;
        try
        {
            Clock.Advance(unscaledDeltaSeconds);

            Phase = FramePhase.Input;
            try
            {
                FrameStarted?.Invoke();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }

            Phase = FramePhase.Start;
            RunStarts();

            Phase = FramePhase.Physics;
            try
            {
                SceneRegistry.For(this).Triggers.Step(SceneRegistry.For(this).Colliders);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }

            Phase = FramePhase.Update;
            RunUpdates(CallbackFlags.Update);

            Phase = FramePhase.Routines;
            MainThreadContext.RunPending();
            RunRoutines(endOfFrame: false);

            Phase = FramePhase.LateUpdate;
            RunUpdates(CallbackFlags.LateUpdate);

            Phase = FramePhase.Render;
            try
            {
                Render?.Invoke(this);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }

            Phase = FramePhase.EndOfFrame;
            RunRoutines(endOfFrame: true);

            Phase = FramePhase.Destroy;
            RunDestroys();
        }
        finally
        {
            Phase = FramePhase.Idle;
            _stepping = false;
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            (_startQueue, _startWork) = (_startWork, _startQueue);
            var work = _startWork;
            for (int i = 0; i < work.Count; i++)
            {
                var b = work[i];
                b.StartQueued = false;
                if (b.IsDestroyed || b.Started || !b.ActiveAndEnabledState) continue;
                b.Started = true;
                InvalidateUpdateOrder();
                try
                {
                    b.CallStart();
                }
                catch (Exception ex)
                {
                    EngineLog.Exception(ex);
                }
            }
            work.Clear();
        }
    }

    /// <summary>Marks the cached update order stale (behaviours added, started or removed, objects re-parented).</summary>
    internal void InvalidateUpdateOrder() => _updateOrderVersion++;

    private List<Behaviour> UpdateOrder(CallbackFlags which)
    {
        bool late = which == CallbackFlags.LateUpdate;
        var list = late ? _lateOrder : _updateOrder;
        ref int builtFor = ref late ? ref _lateOrderVersion : ref _updateOrderBuiltVersion;
        if (builtFor == _updateOrderVersion) return list;

        CompactBehaviours();
        var all = _behaviours;
        var later = _nonRootScratch;
        list.Clear();
        later.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            // Starts happen only in the start phase, so a behaviour not started by now cannot update this frame.
            if (b is null || (b.Callbacks & which) == 0 || !b.Started) continue;
            if (b.SceneObjectOrNull!.Transform.Parent is null) list.Add(b);
            else later.Add(b);
        }
        list.AddRange(later);
        later.Clear();
        builtFor = _updateOrderVersion;
        return list;
    }

    private void RunUpdates(CallbackFlags which)
    {
        // The order is rebuilt only here, at the start of a phase, so changes made by the callbacks take
        // effect from the next phase on and this one runs through the order it began with.
        var buffer = UpdateOrder(which);

        bool late = which == CallbackFlags.LateUpdate;
        int count = buffer.Count, next = 0;
        while (next < count)
        {
            // One protected region for the whole run; a throwing behaviour is logged and skipped.
            try
            {
                for (; next < count; next++)
                {
                    var b = buffer[next];
                    if (!b.ActiveAndEnabledState || b.IsDestroyed) continue;
                    if (late) b.CallLateUpdate();
                    else b.CallUpdate();
                }
            }
            catch (Exception ex)
            {
                next++;
                EngineLog.Exception(ex);
            }
        }
    }

    private void RunRoutines(bool endOfFrame)
    {
        CompactRoutines();
        InRoutinePass = true;
        try
        {
            int frame = Clock.FrameCount;
            int count = _routines.Count;
            for (int i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (r is null || !r.IsRunning) continue;
                if (r.IsReady(this, endOfFrame, frame)) r.Resume(this);
            }
        }
        finally
        {
            InRoutinePass = false;
        }
    }

    private void RunDestroys()
    {
        if (_timedDestroys.Count > 0)
        {
            double now = Clock.TimeExact;
            int keep = 0;
            for (int i = 0; i < _timedDestroys.Count; i++)
            {
                var entry = _timedDestroys[i];
                if (entry.Due <= now) QueueDestroy(entry.Target);
                else _timedDestroys[keep++] = entry;
            }
            _timedDestroys.RemoveRange(keep, _timedDestroys.Count - keep);
        }
        while (_destroyQueue.Count > 0)
        {
            (_destroyQueue, _destroyWork) = (_destroyWork, _destroyQueue);
            var work = _destroyWork;
            for (int i = 0; i < work.Count; i++)
            {
                switch (work[i])
                {
                    case SceneObject obj:
                        obj.DestroyQueued = false;
                        DestroyObjectNow(obj);
                        break;
                    case Component c:
                        if (!c.IsDestroyed && c.SceneObjectOrNull is { IsDestroyed: false }) DestroyComponentNow(c);
                        break;
                }
            }
            work.Clear();
        }
        CompactObjects();
    }

    // ================= registries =================

    internal void RegisterObject(SceneObject obj)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        obj.InstanceId = ++_nextInstanceId;
        obj.Slot = _objects.Count;
        _objects.Add(obj);
    }

    private void UnregisterObject(SceneObject obj)
    {
        if (obj.Slot >= 0 && obj.Slot < _objects.Count && ReferenceEquals(_objects[obj.Slot], obj))
        {
            _objects[obj.Slot] = null;
            _objectHoles++;
        }
        obj.Slot = -1;
    }

    private void CompactObjects()
    {
        if (_objectHoles == 0) return;
        int keep = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is null) continue;
            o.Slot = keep;
            _objects[keep++] = o;
        }
        _objects.RemoveRange(keep, _objects.Count - keep);
        _objectHoles = 0;
    }

    private void RegisterBehaviour(Behaviour b)
    {
        b.WorldSlot = _behaviours.Count;
        _behaviours.Add(b);
        InvalidateUpdateOrder();
    }

    private void UnregisterBehaviour(Behaviour b)
    {
        if (b.WorldSlot >= 0 && b.WorldSlot < _behaviours.Count && ReferenceEquals(_behaviours[b.WorldSlot], b))
        {
            _behaviours[b.WorldSlot] = null;
            _behaviourHoles++;
            InvalidateUpdateOrder();
        }
        b.WorldSlot = -1;
    }

    private void CompactBehaviours()
    {
        if (_behaviourHoles == 0) return;
        int keep = 0;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b is null) continue;
            b.WorldSlot = keep;
            _behaviours[keep++] = b;
        }
        _behaviours.RemoveRange(keep, _behaviours.Count - keep);
        _behaviourHoles = 0;
    }

    internal void AddRoutine(RoutineHandle r)
    {
        r.Slot = _routines.Count;
        _routines.Add(r);
    }

    internal void RemoveRoutine(RoutineHandle r)
    {
        if (r.Slot >= 0 && r.Slot < _routines.Count && ReferenceEquals(_routines[r.Slot], r))
        {
            _routines[r.Slot] = null;
            _routineHoles++;
        }
        r.Slot = -1;
    }

    private void CompactRoutines()
    {
        if (_routineHoles == 0) return;
        int keep = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r is null) continue;
            r.Slot = keep;
            _routines[keep++] = r;
        }
        _routines.RemoveRange(keep, _routines.Count - keep);
        _routineHoles = 0;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (obj.IsTemplateRoot || obj.Suspended) return;
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        int current = _roots.IndexOf(obj);
        if (current < 0) return;
        index = Math.Clamp(index, 0, _roots.Count - 1);
        if (index == current) return;
        _roots.RemoveAt(current);
        _roots.Insert(index, obj);
    }

    internal void StartRoutine(RoutineHandle handle) => handle.Begin(this);

    // ================= activation =================

    /// <summary>Brings obj and its descendants' active-in-hierarchy state up to date, running the callbacks.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        Refresh(obj, parent is null || parent.SceneObject.ActiveInHierarchyState);
    }

    private void Refresh(SceneObject obj, bool parentActive)
    {
        if (obj.IsDestroyed) return;
        bool now = parentActive && obj.ActiveSelf && !obj.IsTemplateRoot && !obj.Suspended && !obj.DestroyStarted;
        if (now == obj.ActiveInHierarchyState) return;
        obj.ActiveInHierarchyState = now;

        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            // A callback that flips the state again runs its own refresh; this one is then out of date.
            if (obj.ActiveInHierarchyState != now) return;
            if (comps[i] is Behaviour b && !b.IsDestroyed)
            {
                if (now) Activate(b, obj);
                else Deactivate(b);
            }
        }

        var children = obj.Transform.ChildList;
        int count = children.Count;
        if (count == 0) return;
        var snapshot = ArrayPool<Transform>.Shared.Rent(count);
        try
        {
            children.CopyTo(snapshot);
            for (int i = 0; i < count; i++)
            {
                if (obj.ActiveInHierarchyState != now) return;
                var child = snapshot[i];
                if (ReferenceEquals(child.Parent, obj.Transform)) Refresh(child.SceneObject, now);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
    }

    private void Activate(Behaviour b, SceneObject obj)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Invoke(b, static x => x.CallAwake());
            if (b.IsDestroyed || !obj.ActiveInHierarchyState) return;
        }
        if (b.Enabled && !b.ActiveAndEnabledState) EnableNow(b);
    }

    private void Deactivate(Behaviour b)
    {
        if (b.ActiveAndEnabledState)
        {
            b.ActiveAndEnabledState = false;
            Invoke(b, static x => x.CallOnDisable());
        }
        b.StopAllRoutines();
    }

    private void EnableNow(Behaviour b)
    {
        b.ActiveAndEnabledState = true;
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        Invoke(b, static x => x.CallOnEnable());
    }

    /// <summary>Applies a change of <see cref="Behaviour.Enabled"/>.</summary>
    internal void RefreshEnabled(Behaviour b)
    {
        var obj = b.SceneObjectOrNull;
        if (obj is null || b.IsDestroyed || !b.Awoken) return;
        bool should = b.Enabled && obj.ActiveInHierarchyState;
        if (should && !b.ActiveAndEnabledState) EnableNow(b);
        else if (!should && b.ActiveAndEnabledState)
        {
            b.ActiveAndEnabledState = false;
            Invoke(b, static x => x.CallOnDisable());
        }
    }

    private static void Invoke(Behaviour b, Action<Behaviour> callback)
    {
        try
        {
            callback(b);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    // ================= creation =================

    internal void AddComponent(SceneObject obj, Component c)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed \"{obj.Name}\"");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        c.Attach(obj);
        obj.ComponentList.Add(c);
        if (c is not Behaviour b) return;
        RegisterBehaviour(b);
        if (obj.ActiveInHierarchyState) Activate(b, obj);
    }

    /// <summary>Attaches an object created suspended and activates it.</summary>
    internal void FinishCreate(SceneObject obj, Transform? parent)
    {
        obj.Suspended = false;
        obj.Transform.AttachTo(parent);
        RefreshActivation(obj);
    }

    internal SceneObject Instantiate(SceneObject original, Transform? parent, string? name, Vector3? position,
        Quaternion? rotation, bool asChild, CloneMap? map = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed \"{original.Name}\"", nameof(original));
        if (parent is not null)
        {
            if (parent.IsDestroyed || parent.SceneObject.IsDestroyed)
                throw new ArgumentException("Cannot instantiate under a destroyed object", nameof(parent));
            if (!ReferenceEquals(parent.SceneObject.World, this))
                throw new ArgumentException("Parent belongs to another world", nameof(parent));
        }
        map ??= new CloneMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyTree(original, map, pairs);
        root.Name = name ?? original.Name + "(Clone)";

        foreach (var (orig, copy) in pairs) copy.RemapFields(map);
        foreach (var (orig, copy) in pairs)
        {
            try
            {
                copy.CallOnCloned(orig, map);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }

        var t = root.Transform;
        if (asChild)
        {
            t.ResetLocalPose();
            root.SetLayerRaw(parent!.SceneObject.Layer);
        }
        else if (parent is null && original.Transform.Parent is not null)
        {
            t.SetLocalPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        }
        root.Suspended = false;
        t.AttachTo(parent);
        if (position is { } p) t.Position = p;
        if (rotation is { } r) t.Rotation = r;
        RefreshActivation(root);
        return root;
    }

    private SceneObject CopyTree(SceneObject original, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(this, original.Name, null, false, true);
        copy.SetActiveSelfRaw(original.ActiveSelf);
        copy.SetLayerRaw(original.Layer);
        copy.SetTagRaw(original.Tag);
        copy.Transform.CopyLocalPoseFrom(original.Transform);
        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);
        var comps = original.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CreateCopy();
            cc.Attach(copy);
            copy.ComponentList.Add(cc);
            if (cc is Behaviour b) RegisterBehaviour(b);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }
        var children = original.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = CopyTree(children[i].SceneObject, map, pairs);
            child.Suspended = false;
            child.Transform.AttachTo(copy.Transform);
        }
        return copy;
    }

    // ================= destruction =================

    internal void QueueDestroy(object target)
    {
        switch (target)
        {
            case SceneObject obj:
                if (obj.DestroyQueued || obj.IsDestroyed) return;
                obj.DestroyQueued = true;
                break;
            case Component c when c.IsDestroyed:
                return;
        }
        _destroyQueue.Add(target);
    }

    internal void QueueDestroy(SceneObject obj, float delaySeconds)
    {
        if (!(delaySeconds > 0f))
        {
            QueueDestroy(obj);
            return;
        }
        _timedDestroys.Add((obj, Clock.TimeExact + delaySeconds));
    }

    internal void DestroyObjectNow(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyStarted) return;
        obj.DestroyStarted = true;
        // OnDisable through the whole hierarchy (children follow their parent's state).
        if (obj.ActiveInHierarchyState) Refresh(obj, false);
        CallOnDestroy(obj);
        obj.Transform.DetachFromParent();
        MarkDestroyed(obj);
    }

    private void CallOnDestroy(SceneObject obj)
    {
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { Awoken: true, IsDestroyed: false } b)
            {
                b.StopAllRoutines();
                Invoke(b, static x => x.CallOnDestroy());
            }
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CallOnDestroy(children[i].SceneObject);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.ActiveInHierarchyState = false;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                UnregisterBehaviour(b);
            }
            c.MarkDestroyed();
        }
        obj.MarkDestroyed();
        UnregisterObject(obj);
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].SceneObject);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be removed; destroy its object instead");
        if (c.IsDestroyed || c.DestroyStarted) return;
        c.DestroyStarted = true;
        var obj = c.SceneObject;
        if (c is Behaviour b)
        {
            UnregisterBehaviour(b);
            if (b.ActiveAndEnabledState)
            {
                b.ActiveAndEnabledState = false;
                Invoke(b, static x => x.CallOnDisable());
            }
            b.StopAllRoutines();
            if (b.Awoken) Invoke(b, static x => x.CallOnDestroy());
            b.StopAllRoutines();
        }
        obj.ComponentList.Remove(c);
        c.MarkDestroyed();
    }

    // ================= find =================

    /// <summary>See <see cref="SceneObject.Find"/>.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        bool isPath = nameOrPath.Contains('/');
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is null || !o.ActiveInHierarchyState) continue;
            if (isPath ? MatchesPath(o, nameOrPath) : o.Name == nameOrPath) return o;
        }
        return null;
    }

    private static bool MatchesPath(SceneObject obj, string path)
    {
        var rest = path.AsSpan();
        bool anchored = rest.Length > 0 && rest[0] == '/';
        if (anchored) rest = rest[1..];
        Transform? t = obj.Transform;
        while (rest.Length > 0)
        {
            if (t is null) return false;
            int slash = rest.LastIndexOf('/');
            var segment = slash < 0 ? rest : rest[(slash + 1)..];
            if (!segment.SequenceEqual(t.SceneObject.Name)) return false;
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[..slash];
            t = t.Parent;
        }
        return !anchored || t is null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is not null && o.ActiveInHierarchyState && o.CompareTag(tag)) return o;
        }
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is not null && o.ActiveInHierarchyState && o.CompareTag(tag)) result.Add(o);
        }
        return result.ToArray();
    }

    /// <summary>Every component assignable to T on scene objects (not templates), in object creation order.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(includeInactive, result);
        return result.ToArray();
    }

    /// <summary>Appends to results (not cleared) every T as <see cref="FindObjectsOfType{T}(bool)"/> finds them.</summary>
    public void FindObjectsOfType<T>(bool includeInactive, List<T> results) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is null || !IsFindable(o, includeInactive)) continue;
            o.GetComponents(results);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is null || !IsFindable(o, includeInactive)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private static bool IsFindable(SceneObject o, bool includeInactive)
    {
        if (o.ActiveInHierarchyState) return true;
        return includeInactive && !o.Suspended && !o.IsTemplate;
    }

    // ================= disposal =================

    /// <summary>
    /// Destroys every object at once (with their callbacks), then waits for the work the world owns (<see cref="Own{T}"/>),
    /// throwing once it is done when some of it outlasted <see cref="WorkEndGuard"/>; the world can no longer step.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _ending.Cancel();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is not null && !o.IsDestroyed && o.Transform.Parent is null) DestroyObjectNow(o);
        }
        // The objects' OnDestroy has stopped what they own (a server, a client); what the world's work still does
        // ends before the world does, so before any static reset that follows.
        Task[] stuck = EndWork();
        _objects.Clear();
        _roots.Clear();
        _behaviours.Clear();
        _routines.Clear();
        _startQueue.Clear();
        _destroyQueue.Clear();
        _timedDestroys.Clear();
        Render = null;
        if (ReferenceEquals(_current, this)) _current = null;
        if (stuck.Length > 0)
            throw new TimeoutException($"{stuck.Length} piece(s) of the world's work did not end within {WorkEndGuard.TotalMinutes:0} minutes of its disposal");
    }
}
