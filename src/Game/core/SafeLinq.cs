namespace Korv;

/// <summary>Sequence operations with their own argument checks; ties keep the first element met.</summary>
public static class SafeLinq
{
    public static T Max<T>(IEnumerable<T> list) where T : IComparable<T> => Pick(list, preferLarger: true);

    public static TValue Max<T, TValue>(IEnumerable<T> list, Func<T, TValue> selector) where TValue : IComparable<TValue>
    {
        ArgumentNullException.ThrowIfNull(list);
        return Pick(list.Select(selector), preferLarger: true);
    }

    public static T Min<T>(IEnumerable<T> list) where T : IComparable<T> => Pick(list, preferLarger: false);

    public static TValue Min<T, TValue>(IEnumerable<T> list, Func<T, TValue> selector) where TValue : IComparable<TValue>
    {
        ArgumentNullException.ThrowIfNull(list);
        return Pick(list.Select(selector), preferLarger: false);
    }

    /// <summary>The sum of the selected values, wrapping on overflow; 0 for an empty sequence.</summary>
    public static int Sum<T>(IEnumerable<T> list, Func<T, int> selector)
    {
        ArgumentNullException.ThrowIfNull(list);
        int sum = 0;
        foreach (T item in list)
        {
            sum = unchecked(sum + selector(item));
        }
        return sum;
    }

    /// <summary>
    /// A lazily sorted copy: the source is read and sorted only when the first element is requested,
    /// and is never changed. An enumeration that has begun cannot be restarted.
    /// </summary>
    public static IEnumerable<T> Sorted<T>(IEnumerable<T> list, Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(comparison);
        return SortedIterator(list, comparison);
    }

    private static IEnumerable<T> SortedIterator<T>(IEnumerable<T> list, Comparison<T> comparison)
    {
        var copy = new List<T>(list);
        copy.Sort(comparison);
        foreach (T item in copy)
        {
            yield return item;
        }
    }

    private static T Pick<T>(IEnumerable<T> list, bool preferLarger) where T : IComparable<T>
    {
        ArgumentNullException.ThrowIfNull(list);
        using IEnumerator<T> e = list.GetEnumerator();
        if (!e.MoveNext())
        {
            throw new InvalidOperationException("Sequence was empty");
        }
        T best = e.Current;
        while (e.MoveNext())
        {
            int c = e.Current.CompareTo(best);
            if (preferLarger ? c > 0 : c < 0)
            {
                best = e.Current;
            }
        }
        return best;
    }
}
