namespace Korv;

public static class SortedListExt
{
    /// <summary>
    /// Lower bound on a non-empty list sorted ascending: the index of the first element not less than
    /// <paramref name="value"/>, or the count when every element is less.
    /// </summary>
    public static int BinarySearch<T>(IList<T> list, T value) where T : IComparable<T>
    {
        ArgumentNullException.ThrowIfNull(list);
        int lo = 0;
        int hi = list.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (list[mid].CompareTo(value) < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return list[lo].CompareTo(value) < 0 ? lo + 1 : lo;
    }

    public static int FindFirstIndexGreaterThanOrEqualTo<TKey, TValue>(SortedList<TKey, TValue> map, TKey key)
        where TKey : notnull, IComparable<TKey>
    {
        ArgumentNullException.ThrowIfNull(map);
        return BinarySearch(map.Keys, key);
    }
}
