namespace Korv.Utils;

/// <summary>
/// A short list kept in ascending order; the last element has the highest priority. Among equal
/// elements the one added last ranks highest. <see cref="OnChange"/> is raised after every
/// change. Main thread only; operations are linear scans, meant for a handful of elements.
/// </summary>
public class PriorityList<T>
{
    private static readonly Comparison<T> NaturalOrder = Comparer<T>.Default.Compare;

    private readonly Comparison<T> _comparison;
    private readonly List<T> _items = [];

    /// <summary>A list in the element type's natural order (an enumeration by its numbers).</summary>
    public PriorityList() : this(NaturalOrder)
    {
    }

    public PriorityList(Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(comparison);
        _comparison = comparison;
    }

    public event Action? OnChange;

    public int Count => _items.Count;

    /// <summary>The elements from lowest to highest priority.</summary>
    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        int i = 0;
        while (i < _items.Count && _comparison(item, _items[i]) >= 0) i++;
        _items.Insert(i, item);
        OnChange?.Invoke();
    }

    /// <summary>Removes the first element equal to the item (by equality, not by the comparison).</summary>
    public void Remove(T item)
    {
        if (_items.Remove(item)) OnChange?.Invoke();
    }

    public void RemoveMostPriority()
    {
        if (_items.Count == 0) return;
        _items.RemoveAt(_items.Count - 1);
        OnChange?.Invoke();
    }

    /// <summary>The last element, or the default value when the list is empty.</summary>
    public T? GetMostPriority() => _items.Count == 0 ? default : _items[^1];

    /// <summary>
    /// The element ranked just below the first element comparing equal to the item; the lowest
    /// element is its own predecessor. An item that no element compares equal to is an error.
    /// </summary>
    public T? GetPrevByPriority(T item)
    {
        if (_items.Count == 0) return default;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_comparison(item, _items[i]) == 0) return i > 0 ? _items[i - 1] : _items[0];
        }
        throw new ArgumentOutOfRangeException(nameof(item), item, "The item is not in the priority list");
    }

    /// <summary>Removes every element; raises <see cref="OnChange"/> even when the list was empty.</summary>
    public void Clear()
    {
        _items.Clear();
        OnChange?.Invoke();
    }
}
