using System.Runtime.CompilerServices;

namespace Engine.Ui;

/// <summary>
/// A growable array that keeps its storage when cleared, so geometry can be rebuilt every time a
/// widget changes without allocating. <see cref="Items"/> may be longer than <see cref="Count"/>.
/// </summary>
public sealed class RefList<T>
{
    private T[] _items;

    public RefList(int capacity = 16) => _items = capacity > 0 ? new T[capacity] : [];

    public int Count { get; private set; }

    /// <summary>The backing array; only the first <see cref="Count"/> entries are meaningful.</summary>
    public T[] Items => _items;

    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(in T item)
    {
        if (Count == _items.Length) Grow(Count + 1);
        _items[Count++] = item;
    }

    public void AddRange(ReadOnlySpan<T> items)
    {
        EnsureCapacity(Count + items.Length);
        items.CopyTo(_items.AsSpan(Count));
        Count += items.Length;
    }

    public void EnsureCapacity(int capacity)
    {
        if (capacity > _items.Length) Grow(capacity);
    }

    /// <summary>Drops entries past <paramref name="count"/> (keeps the storage).</summary>
    public void Truncate(int count)
    {
        if (count < 0 || count > Count) throw new ArgumentOutOfRangeException(nameof(count));
        Count = count;
    }

    public void Clear() => Count = 0;

    private void Grow(int min)
    {
        int size = Math.Max(min, Math.Max(16, _items.Length * 2));
        Array.Resize(ref _items, size);
    }
}
