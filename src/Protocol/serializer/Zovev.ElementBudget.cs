using System.Runtime.CompilerServices;

namespace Korv;

public static partial class Zovev
{
    // The elements a limited read on this thread may still make; the limit is off outside one.
    [ThreadStatic]
    private static long t_elementsLeft;

    [ThreadStatic]
    private static bool t_elementsLimited;

    /// <summary>
    /// The value read as T, making at most <paramref name="maxElements"/> elements of lists,
    /// arrays (bytes aside) and dictionaries in all, nested ones included: what the plain bytes
    /// of a value bound is its size on the wire, not what it unpacks to in memory, where a byte
    /// of an empty record costs tens. A value with more fails as data that is not what it claims
    /// to be, before the elements past the limit are made.
    /// </summary>
    public static T Deserialize<T>(byte[] data, long maxElements)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxElements);
        bool outer = t_elementsLimited;
        long outerLeft = t_elementsLeft;
        t_elementsLimited = true;
        // A limited read inside another spends from the tighter of the two.
        t_elementsLeft = outer ? Math.Min(outerLeft, maxElements) : maxElements;
        long granted = t_elementsLeft;
        try
        {
            return Deserialize<T>(data);
        }
        finally
        {
            long spent = granted - t_elementsLeft;
            t_elementsLimited = outer;
            t_elementsLeft = outer ? outerLeft - spent : 0;
        }
    }

    /// <summary>Counts a container's elements against the limit of a limited read, if one is under way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void SpendElements(int count)
    {
        if (t_elementsLimited && (t_elementsLeft -= count) < 0)
            throw new ZovevException("The value holds more list, array and dictionary elements than the reader takes");
    }
}
