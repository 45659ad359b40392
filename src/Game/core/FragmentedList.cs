using System.Collections;

namespace Korv.Utils;

/// <summary>
/// A growable array whose slots keep their index for the life of the element in them. Clearing
/// a slot leaves a hole; the next insertion fills the lowest hole before the list grows, so an
/// index handed out by <see cref="SetOnEmpty"/> stays the element's key until it is cleared.
/// Derived lists decide what counts as a hole. Main thread only.
/// </summary>
public abstract class BaseFragmentedList<T> : IEnumerable<T>
{
    protected readonly List<T> _innerList = [];

    /// <summary>The lowest slot that holds an empty element, or -1.</summary>
    protected int _firstEmpty = -1;

    /// <summary>The slot's value, holes included.</summary>
    public T this[int index]
    {
        get => _innerList[index];
        set
        {
            _innerList[index] = value;
            if (IsEmpty(value))
            {
                if (_firstEmpty == -1 || _firstEmpty > index) _firstEmpty = index;
            }
            else if (index == _firstEmpty)
            {
                _firstEmpty = FindEmpty(index + 1);
            }
        }
    }

    /// <summary>Number of slots, holes included.</summary>
    public int Count => _innerList.Count;

    /// <summary>The lowest hole, or -1 when there is none.</summary>
    public int FirstEmptyIndex => _firstEmpty;

    /// <summary>Whether an element value counts as a hole.</summary>
    public abstract bool IsEmpty(T item);

    /// <summary>The value a slot holds once its element <paramref name="item"/> is cleared.</summary>
    public abstract T MakeEmpty(T item);

    /// <summary>Puts the item into the lowest hole, or appends it; returns the slot used.</summary>
    public int SetOnEmpty(T item)
    {
        if (_firstEmpty == -1)
        {
            _innerList.Add(item);
            int last = _innerList.Count - 1;
            if (_firstEmpty == -1 && IsEmpty(item)) _firstEmpty = last;
            return last;
        }
        int h = _firstEmpty;
        _innerList[h] = item;
        // Scanning from h itself keeps h as the first hole when an empty value went into it.
        _firstEmpty = FindEmpty(h);
        return h;
    }

    /// <summary>Turns the slot into a hole; an index outside the list is ignored.</summary>
    public void ClearAt(int index)
    {
        if (index < 0 || index >= _innerList.Count) return;
        _innerList[index] = MakeEmpty(_innerList[index]);
        if (_firstEmpty == -1 || _firstEmpty > index) _firstEmpty = index;
    }

    /// <summary>Removes every slot.</summary>
    public void Clear()
    {
        _innerList.Clear();
        _firstEmpty = -1;
    }

    /// <summary>Clears the first slot holding an element equal to the item; false when there is none.</summary>
    public bool Clear(T item)
    {
        if (item is null) return false;
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < _innerList.Count; i++)
        {
            if (comparer.Equals(_innerList[i], item))
            {
                ClearAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>Every slot in index order, holes included.</summary>
    public List<T>.Enumerator GetEnumerator() => _innerList.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _innerList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _innerList.GetEnumerator();

    private int FindEmpty(int from)
    {
        for (int i = from; i < _innerList.Count; i++)
            if (IsEmpty(_innerList[i])) return i;
        return -1;
    }
}

/// <summary>A fragmented list of references: null is a hole, and clearing forgets the element.</summary>
public class FragmentedList<T> : BaseFragmentedList<T?> where T : class
{
    public FragmentedList()
    {
    }

    public override bool IsEmpty(T? item) => item is null;

    public override T? MakeEmpty(T? item) => null;
}
