using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The cameras, colliders and renderers of one world, so that queries and the draw list never walk
/// the scene. Components enter when they wake up and leave when they are destroyed; whether they
/// are active and enabled is checked at use, which costs one flag test.
/// </summary>
internal sealed class SceneRegistry
{
    private static readonly ConditionalWeakTable<World, SceneRegistry> s_registries = new();

    public readonly ComponentSet<Camera> Cameras = new();
    public readonly ComponentSet<Collider> Colliders = new();
    public readonly ComponentSet<Collider2D> Colliders2D = new();
    public readonly ComponentSet<Renderer> Renderers = new();
    public readonly TriggerContacts Triggers = new();

    public static SceneRegistry For(World world) => s_registries.GetValue(world, static _ => new SceneRegistry());

    public static SceneRegistry Current => For(World.Current);
}

/// <summary>A set of components with O(1) add and remove and a stable creation sequence for tie-breaks.</summary>
internal sealed class ComponentSet<T> where T : class, IRegistered
{
    private readonly List<T> _items = new();
    private long _nextSequence;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (Contains(item)) return;
        item.RegistrySlot = _items.Count;
        item.RegistrySequence = _nextSequence++;
        _items.Add(item);
    }

    // The slot is only a hint: a copied component carries the slot of its original.
    public bool Contains(T item)
    {
        int slot = item.RegistrySlot;
        return slot >= 0 && slot < _items.Count && ReferenceEquals(_items[slot], item);
    }

    public void Remove(T item)
    {
        if (!Contains(item)) return;
        int slot = item.RegistrySlot;
        int last = _items.Count - 1;
        if (slot != last)
        {
            var moved = _items[last];
            _items[slot] = moved;
            moved.RegistrySlot = slot;
        }
        _items.RemoveAt(last);
        item.RegistrySlot = -1;
    }
}

internal interface IRegistered
{
    int RegistrySlot { get; set; }
    long RegistrySequence { get; set; }
}
