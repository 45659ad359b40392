using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A part attached to one <see cref="SceneObject"/>. Plain components hold data; <see cref="Behaviour"/>s
/// also receive the frame callbacks. Create components with <see cref="SceneObject.AddComponent{T}()"/>.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _destroyed;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject =>
        _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the component's object.</summary>
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>True once the component (or its object) has been destroyed; it must not be used any more.</summary>
    public bool IsDestroyed => _destroyed;

    internal bool DestroyStarted;
    internal bool IsAttached => _sceneObject is not null;
    internal SceneObject? SceneObjectOrNull => _sceneObject;
    internal void Attach(SceneObject obj) => _sceneObject = obj;
    internal void MarkDestroyed() => _destroyed = true;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";

    // ---- cloning ----

    /// <summary>
    /// Called on a fresh copy made by <see cref="SceneObject.Instantiate(SceneObject, Transform?, string?)"/>,
    /// after every component of the copied hierarchy exists and after the default copy: a member-wise copy
    /// in which fields referring to objects or components inside the copied hierarchy point at their copies,
    /// arrays and <see cref="List{T}"/> fields are copied (with the same remapping of their items), delegate
    /// fields are cleared and other reference fields are shared with the original. Override to deep-copy
    /// what must not be shared; <paramref name="map"/> maps originals to copies.
    /// </summary>
    protected virtual void OnCloned(Component original, CloneMap map) { }

    /// <summary>Member-wise copy with the engine's own state cleared; the copy is not yet attached.</summary>
    internal virtual Component CreateCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy._destroyed = false;
        copy.DestroyStarted = false;
        return copy;
    }

    internal void CallOnCloned(Component original, CloneMap map) => OnCloned(original, map);

    internal void RemapFields(CloneMap map)
    {
        foreach (var field in CloneFieldCache.For(GetType()))
        {
            object? value = field.Info.GetValue(this);
            if (value is null) continue;
            switch (field.Kind)
            {
                case CloneFieldKind.Reference:
                    object mapped = map.ResolveObject(value);
                    if (!ReferenceEquals(mapped, value)) field.Info.SetValue(this, mapped);
                    break;
                case CloneFieldKind.Array:
                    var array = (Array)((Array)value).Clone();
                    if (field.ElementIsEngineObject)
                        for (int i = 0; i < array.Length; i++)
                        {
                            object? item = array.GetValue(i);
                            if (item is not null) array.SetValue(map.ResolveObject(item), i);
                        }
                    field.Info.SetValue(this, array);
                    break;
                case CloneFieldKind.List:
                    var source = (IList)value;
                    var list = (IList)Activator.CreateInstance(value.GetType(), source.Count)!;
                    foreach (object? item in source)
                        list.Add(item is not null && field.ElementIsEngineObject ? map.ResolveObject(item) : item);
                    field.Info.SetValue(this, list);
                    break;
                case CloneFieldKind.Delegate:
                    field.Info.SetValue(this, null);
                    break;
            }
        }
    }
}

/// <summary>Originals and their copies during one instantiation.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an object or component inside the copied hierarchy, or the original itself when it lies outside.</summary>
    public T Resolve<T>(T original) where T : class =>
        original is not null && _map.TryGetValue(original, out var copy) ? (T)copy : original!;

    /// <summary>True when original lies inside the copied hierarchy.</summary>
    public bool Contains(object original) => _map.ContainsKey(original);

    internal object ResolveObject(object original) => _map.TryGetValue(original, out var copy) ? copy : original;
}

internal enum CloneFieldKind { Reference, Array, List, Delegate }

internal readonly record struct CloneField(FieldInfo Info, CloneFieldKind Kind, bool ElementIsEngineObject);

/// <summary>Per component type, the fields the default copy must touch; built once per type.</summary>
internal static class CloneFieldCache
{
    private static readonly Dictionary<Type, CloneField[]> Cache = new();

    // Built again on first use after a world reset, so a type's answer is never older than the world.
    static CloneFieldCache() => World.RegisterStaticReset(() =>
    {
        lock (Cache) Cache.Clear();
    });

    public static CloneField[] For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var fields)) return fields;
            fields = Build(type);
            Cache[type] = fields;
            return fields;
        }
    }

    private static bool IsEngineObject(Type t) =>
        typeof(Component).IsAssignableFrom(t) || typeof(SceneObject).IsAssignableFrom(t) ||
        t == typeof(object) || t.IsInterface;

    private static CloneField[] Build(Type type)
    {
        var result = new List<CloneField>();
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Type ft = f.FieldType;
                if (ft.IsValueType || ft == typeof(string)) continue;
                if (typeof(Delegate).IsAssignableFrom(ft))
                    result.Add(new CloneField(f, CloneFieldKind.Delegate, false));
                else if (ft.IsArray)
                    result.Add(new CloneField(f, CloneFieldKind.Array, IsEngineObject(ft.GetElementType()!)));
                else if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
                    result.Add(new CloneField(f, CloneFieldKind.List, IsEngineObject(ft.GetGenericArguments()[0])));
                else if (IsEngineObject(ft))
                    result.Add(new CloneField(f, CloneFieldKind.Reference, false));
            }
        }
        return result.ToArray();
    }
}
