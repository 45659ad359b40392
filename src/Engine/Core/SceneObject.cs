using System.Numerics;

namespace Engine;

/// <summary>
/// An object of the scene: a name, an own active flag, a layer, a tag, a <see cref="Engine.Transform"/> and
/// components. It is active in the hierarchy when it and all its parents are active and it does not belong to
/// a template. Destroyed objects cannot become null in C#: test <see cref="IsDestroyed"/> or
/// <see cref="Exists(SceneObject?)"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private string _name;
    private bool _activeSelf = true;
    private int _layer;
    private string _tag = Untagged;
    private bool _destroyed;

    internal readonly List<Component> ComponentList = new(4);
    internal bool ActiveInHierarchyState;
    internal bool IsTemplateRoot;
    internal bool Suspended;
    internal bool DestroyStarted;
    internal bool DestroyQueued;
    internal int Slot = -1;

    /// <summary>Creates an active root object in <see cref="World.Current"/>.</summary>
    public SceneObject(string name = "New Object") : this(World.Current, name, null, false, false) { }

    /// <summary>Creates an active object under parent (null: at the scene root) with zero local pose.</summary>
    public SceneObject(string name, Transform? parent)
        : this(parent?.SceneObject.World ?? World.Current, name, parent, false, false) { }

    internal SceneObject(World world, string name, Transform? parent, bool templateRoot, bool suspended)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parent is not null && (parent.IsDestroyed || parent.SceneObject.IsDestroyed))
            throw new ArgumentException($"Cannot create \"{name}\" under a destroyed object", nameof(parent));
        World = world;
        _name = name;
        IsTemplateRoot = templateRoot;
        Suspended = suspended;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        world.RegisterObject(this);
        if (suspended) return;
        Transform.AttachTo(parent);
        world.RefreshActivation(this);
    }

    /// <summary>
    /// Creates an inactive-in-scene template root: it and its children receive no callbacks and are not found by
    /// the find functions; its copies made by <see cref="Instantiate(SceneObject, Transform?, string?)"/> take
    /// part in the scene (active when the template's own flag is).
    /// </summary>
    public static SceneObject CreateTemplate(string name) => new(World.Current, name, null, true, false);

    public World World { get; }
    public Transform Transform { get; }

    /// <summary>A number unique within the world, increasing in creation order.</summary>
    public long InstanceId { get; internal set; }

    public string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its parents are active and it is neither a template nor destroyed.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyState;

    /// <summary>True when the object belongs to a template hierarchy made by <see cref="CreateTemplate"/>.</summary>
    public bool IsTemplate
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.SceneObject.IsTemplateRoot;
        }
    }

    /// <summary>True once destroyed (at the end of the frame after <see cref="Destroy(SceneObject?)"/>, or at once).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>
    /// True when the object or one of its parents is destroyed, being destroyed, or queued by
    /// <see cref="Destroy(SceneObject?)"/> to go at the end of this frame.
    /// </summary>
    public bool IsDestroyPending
    {
        get
        {
            for (SceneObject? obj = this; obj is not null; obj = obj.Transform.Parent?.SceneObjectOrNull)
            {
                if (obj._destroyed || obj.DestroyQueued || obj.DestroyStarted) return true;
            }
            return false;
        }
    }

    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>True for a live component: not null, not destroyed, on a live object.</summary>
    public static bool Exists(Component? component) =>
        component is not null && !component.IsDestroyed && component.SceneObjectOrNull is { _destroyed: false };

    /// <summary>Sets the own active flag; the change cascades OnEnable/OnDisable through the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (_destroyed) throw new InvalidOperationException($"\"{_name}\" is destroyed");
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.RefreshActivation(this);
    }

    /// <summary>The layer index, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= Layers.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be 0 to 31");
            _layer = value;
        }
    }

    /// <summary>Sets the layer of this object and every descendant.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetLayerRecursively(layer);
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The names from the root down to this object joined by '/'.</summary>
    public string HierarchyPath => Transform.GetPath();

    public override string ToString() => _destroyed ? $"{_name} (destroyed)" : _name;

    internal void MarkDestroyed() => _destroyed = true;
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;
    internal void SetLayerRaw(int layer) => _layer = layer;
    internal void SetTagRaw(string tag) => _tag = tag;

    // ---------------- children ----------------

    /// <summary>Creates a new child with zero local pose on this object's layer.</summary>
    public SceneObject AddChild(string name = "New Object")
    {
        var child = new SceneObject(World, name, null, false, true);
        child._layer = _layer;
        World.FinishCreate(child, Transform);
        return child;
    }

    /// <summary>Instantiates template as a child with zero local pose, the root of the copy on this object's layer.</summary>
    public SceneObject AddChild(SceneObject template) =>
        World.Instantiate(template, Transform, null, null, null, asChild: true);

    // ---------------- components ----------------

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Adds a component; a behaviour on an active object is awakened and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.AddComponent(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true)
                            ?? throw new ArgumentException($"{type.Name} cannot be created", nameof(type)));
        World.AddComponent(this, c);
        return c;
    }

    /// <summary>The first component of type T, adding one when there is none.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>The first component assignable to T (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i])) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Appends every component assignable to T to results (which is not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t) results.Add(t);
    }

    /// <summary>
    /// The first T on this object or a descendant (depth first, in child order). Objects not active in the
    /// hierarchy are skipped unless includeInactive.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyState) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result.ToArray();
    }

    /// <summary>Appends every T on this object and its descendants, depth first (results is not cleared).</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyState) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>The first T on this object or its parents, nearest first; inactive objects skipped unless includeInactive.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchyState) continue;
            var c = obj.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.SceneObject.ActiveInHierarchyState) t.SceneObject.GetComponents(result);
        return result.ToArray();
    }

    // ---------------- instantiate and destroy ----------------

    /// <summary>
    /// Copies original and its hierarchy. With a parent the copy keeps the original's local pose under it;
    /// without one it becomes a root object at the original's world pose. The copy's root is named name, or
    /// the original's name followed by "(Clone)". Components are copied as <see cref="Component.OnCloned"/> says;
    /// the copies are awakened and enabled when the copy is active.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.World.Instantiate(original, parent, name, null, null, asChild: false);
    }

    /// <summary>Copies original and places the copy at a world position and rotation (under parent when given).</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.World.Instantiate(original, parent, null, position, rotation, asChild: false);
    }

    /// <summary>Copies the object of a component and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, string? name = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var obj = original.SceneObject;
        var map = new CloneMap();
        obj.World.Instantiate(obj, parent, name, null, null, asChild: false, map);
        return map.Resolve(original);
    }

    /// <summary>Destroys the object (with its children) at the end of the frame; until then it stays usable.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        obj.World.QueueDestroy(obj);
    }

    /// <summary>Destroys the object once delaySeconds of scaled time have passed, at the end of that frame.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null || obj._destroyed) return;
        obj.World.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component is Transform)
            throw new InvalidOperationException("A transform cannot be removed; destroy its object instead");
        component.SceneObject.World.QueueDestroy(component);
    }

    /// <summary>Destroys the object and its children now: OnDisable (if active) then OnDestroy, children after parents.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        obj.World.DestroyObjectNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component is Transform)
            throw new InvalidOperationException("A transform cannot be removed; destroy its object instead");
        component.SceneObject.World.DestroyComponentNow(component);
    }

    // ---------------- find (in the current world) ----------------

    /// <summary>
    /// The first active object (in creation order) with that name; a name with '/' is a path whose last parts
    /// must match the object and its parents ("a/b"), and a leading '/' anchors it at a root object ("/a/b").
    /// </summary>
    public static SceneObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static SceneObject[] FindAllWithTag(string tag) => World.Current.FindAllWithTag(tag);

    /// <summary>Every component assignable to T on scene objects (not templates), in creation order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.FindObjectOfType<T>(includeInactive);
}
