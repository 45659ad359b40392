/*
 * Generic array helpers that check their arguments before touching any element: removal and
 * slicing return a new array and leave the source as it was, while swapping writes to the caller's
 * array.
 */
namespace Korv;

public static class ArrayUtils
{
    /// <summary>A copy one element shorter, without the element at <paramref name="index"/>.</summary>
    public static T[] RemoveAt<T>(T[] array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (index < 0 || index >= array.Length)
        {
            throw new ArgumentException("The index is out of bounds.", nameof(index));
        }
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        // Closes the gap: with 5 elements and index 1, three elements move from 2 to 1. For the
        // last index the count is 0 and nothing is copied.
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }

    /// <summary>A copy of <paramref name="length"/> elements starting at <paramref name="index"/>.</summary>
    public static T[] SubArray<T>(T[] array, int index, int length)
    {
        ArgumentNullException.ThrowIfNull(array);
        // Subtracting avoids the overflow index + length could hit. With 5 elements and length 2,
        // index 3 passes and 4 fails; length 0 at index 5 gives an empty array.
        if (index < 0 || length < 0 || index > array.Length - length)
        {
            throw new ArgumentException("The range is outside the array.", nameof(index));
        }
        var result = new T[length];
        Array.Copy(array, index, result, 0, length);
        return result;
    }

    /// <summary>Exchanges two elements in place.</summary>
    public static void Swap<T>(T[] array, int first, int second)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (first >= array.Length || second >= array.Length)
        {
            throw new ArgumentException("The first index is out of bounds.", first >= array.Length ? nameof(first) : nameof(second));
        }
        // Negative indexes pass the upper-bound test above, so they are caught here, still before
        // either element is written.
        ArgumentOutOfRangeException.ThrowIfNegative(first);
        ArgumentOutOfRangeException.ThrowIfNegative(second);
        (array[first], array[second]) = (array[second], array[first]);
    }
}
