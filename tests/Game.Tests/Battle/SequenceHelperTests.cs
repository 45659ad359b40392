/*
 * Pins the behaviour of small static helpers: sequence maxima, sums and deferred sorting, array
 * copies, lower-bound search, enum maxima, typed dictionary lookup and some vector and rectangle
 * geometry. Each test calls a helper directly with literal input and compares the result, or the
 * exception, with worked values. The tests share no state, so they can run in any order. The
 * private record and enums exist to expose ties and odd value ranges that plain numbers would
 * hide.
 */
using System.Numerics;
using Code.Utils;
using Korv;
using MathExtensions;

namespace Game.Tests.Battle;

public class SequenceHelperTests
{
    private sealed record Tagged(int Value, string Tag) : IComparable<Tagged>
    {
        /// <summary>
        /// Compares by Value alone, so two records with different tags tie in ordering although
        /// record equality tells them apart. The argument must not be null.
        /// </summary>
        public int CompareTo(Tagged? other) => Value.CompareTo(other!.Value);
    }

    [Fact]
    public void Max_and_min_keep_the_first_of_equals_and_check_their_input()
    {
        Tagged[] items = [new(3, "a"), new(7, "first"), new(7, "second"), new(2, "b")];
        // Both sevens tie, and the tag reveals which one was kept; a comparison that also replaced
        // on equality would return "second".
        Assert.Equal("first", SafeLinq.Max(items).Tag);
        Tagged[] small = [new(5, "a"), new(1, "first"), new(1, "second")];
        Assert.Equal("first", SafeLinq.Min(small).Tag);
        Assert.Equal(7, SafeLinq.Max(items, t => t.Value));
        Assert.Equal("Sequence was empty", Assert.Throws<InvalidOperationException>(() => SafeLinq.Max(Array.Empty<int>())).Message);
        Assert.Equal("list", Assert.Throws<ArgumentNullException>(() => SafeLinq.Min<int>(null!)).ParamName);
        Assert.Equal(0, SafeLinq.Sum(Array.Empty<int>(), x => x));
        // The total wraps: int.MaxValue + 1 gives int.MinValue, so the sum must stay unchecked and
        // not throw.
        Assert.Equal(int.MinValue, SafeLinq.Sum([int.MaxValue, 1], x => x));
    }

    [Fact]
    public void Sorted_reads_its_source_only_when_first_asked()
    {
        var source = new List<int> { 3, 1 };
        IEnumerable<int> sorted = SafeLinq.Sorted(source, (a, b) => a.CompareTo(b));
        // Added after the call but before anything enumerates the result. The 2 can appear in the
        // output if the source is read on enumeration, and the last assertion shows that the
        // source list itself is not reordered.
        source.Add(2);
        Assert.Equal([1, 2, 3], sorted);
        Assert.Equal([3, 1, 2], source);
    }

    [Fact]
    public void Array_copies()
    {
        Assert.Equal([1, 2], ArrayUtils.RemoveAt([1, 2, 3], 2));
        Assert.Equal([2, 3], ArrayUtils.RemoveAt([1, 2, 3], 0));
        Assert.Equal("The index is out of bounds. (Parameter 'index')", Assert.Throws<ArgumentException>(() => ArrayUtils.RemoveAt([1, 2, 3], 3)).Message);
        Assert.Equal([2, 3], ArrayUtils.SubArray([1, 2, 3, 4], 1, 2));
        // Start 1 plus length 2 reaches 3, past the array's length of 2.
        Assert.Throws<ArgumentException>(() => ArrayUtils.SubArray([1, 2], 1, 2));
        int[] swap = [1, 2, 3];
        ArrayUtils.Swap(swap, 0, 2);
        Assert.Equal([3, 2, 1], swap);
        Assert.StartsWith("The first index is out of bounds.", Assert.Throws<ArgumentException>(() => ArrayUtils.Swap(swap, 0, 3)).Message);
        // Assert.Throws wants the exact type, so a negative index must give
        // ArgumentOutOfRangeException while an index past the end gives plain ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => ArrayUtils.Swap(swap, -1, 0));
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 3)]
    [InlineData(9, 4)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 3)]
    public void Lower_bound_search(int value, int expected)
    {
        // The result is the index of the first element not less than the value: 3 finds the first
        // of its duplicates at 1, 4 lands on the 5 at index 3, and 9 gives the length, 4.
        Assert.Equal(expected, SortedListExt.BinarySearch([1, 3, 3, 5], value));
    }

    [Fact]
    public void Lower_bound_over_map_keys()
    {
        var map = new SortedList<int, string> { [10] = "a", [20] = "b", [30] = "c" };
        Assert.Equal(1, SortedListExt.FindFirstIndexGreaterThanOrEqualTo(map, 15));
    }

    private enum Sparse { A = 0, B = 5, C = 3 }

    private enum Negative { A = -3, B = -1 }

    [Fact]
    public void Largest_enumeration_value()
    {
        Assert.Equal(5, EnumUtils.GetMaxValue<Sparse>());
        // With members -3 and -1 the answer is still 0, so the result has a floor of zero.
        Assert.Equal(0, EnumUtils.GetMaxValue<Negative>());
        Assert.Equal(95, EnumUtils.GetMaxValue<ModifierTypes>());
        Assert.Equal(8, EnumUtils.GetMaxValue<ModifierGroups>());
    }

    [Fact]
    public void Typed_dictionary_lookup()
    {
        var dict = new Dictionary<string, object?> { ["text"] = "value", ["none"] = null, ["number"] = 4 };
        Assert.True(dict.TryGetValue("text", out string? text));
        Assert.Equal("value", text);
        // A key that holds null is reported like a missing key, while a value of another type
        // throws instead of returning false.
        Assert.False(dict.TryGetValue("none", out string? none));
        Assert.Null(none);
        Assert.False(dict.TryGetValue("missing", out string? _));
        Assert.Throws<InvalidCastException>(() => dict.TryGetValue("number", out string? _));
    }

    [Fact]
    public void Segment_crossing()
    {
        Vector2 crossing = new(-1, -1);
        Assert.True(VectorExt.VecVecIntersect(ref crossing, new(0, 0), new(2, 2), new(0, 2), new(2, 0), true));
        Assert.Equal(1f, crossing.X, 4);
        Assert.Equal(1f, crossing.Y, 4);

        Vector2 untouched = new(-1, -1);
        // With the last argument false the crossing is still detected, but the ref vector keeps
        // its old value.
        Assert.True(VectorExt.VecVecIntersect(ref untouched, new(0, 0), new(2, 2), new(0, 2), new(2, 0), false));
        Assert.Equal(new Vector2(-1, -1), untouched);
        // The segments meet at (1, 0), an end point of the second one, and that does not count as
        // a crossing; the next pair is parallel.
        Assert.False(VectorExt.VecVecIntersect(ref untouched, new(0, 0), new(2, 0), new(1, 0), new(1, 1), true));
        Assert.False(VectorExt.VecVecIntersect(ref untouched, new(0, 0), new(2, 0), new(0, 1), new(2, 1), true));
    }

    [Fact]
    public void Rectangle_corners()
    {
        var rect = new Engine.Rect(1, 2, 3, 4);
        // The first digit picks the x edge and the second the y edge, so P01 is (1, 2 + 4) and P10
        // is (1 + 3, 2).
        Assert.Equal([new Vector2(1, 2), new Vector2(1, 6), new Vector2(4, 2), new Vector2(4, 6)], [rect.P00(), rect.P01(), rect.P10(), rect.P11()]);
    }

    [Fact]
    public void Forward_vector_with_magnitude()
    {
        Assert.Equal(new Vector3(0, 0, 2), VectorUtils.GetVectorWithMagnitude(2, Quaternion.Identity));
        // A quarter turn about the Y axis moves the forward vector off Z entirely, so Z drops to
        // about 0 while the length stays 3.
        Vector3 turned = VectorUtils.GetVectorWithMagnitude(3, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Assert.Equal(3f, turned.Length(), 4);
        Assert.Equal(0f, turned.Z, 4);
    }
}
