/*
 * Checks the range and date-list value types, mostly at their edges. The range tests ask whether a
 * value lies in the top share of a range and whether the bounds are in order. The list tests count
 * and prune by a cut-off time that itself still counts. Both types are also cloned through the
 * serializer, which must carry their contents over.
 */
using Korv;

namespace Game.Tests.core;

public sealed class IntRangeTests
{
    /// <summary>
    /// For -10 to 10 the span is 20, so the top 25 percent starts at 10 - 5 = 5: 5 is in and 4 is
    /// out. A percent of zero or less admits the whole range, as 100 does.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 30, 69, false)]
    [InlineData(1, 100, 30, 70, true)]
    [InlineData(1, 100, 30, 100, true)]
    [InlineData(1, 100, 30, 101, false)]
    [InlineData(1, 100, 50, 49, false)]
    [InlineData(1, 100, 50, 50, true)]
    [InlineData(1, 100, 0, 1, true)]
    [InlineData(1, 100, -5, 1, true)]
    [InlineData(1, 100, 100, 1, true)]
    [InlineData(1, 100, 100, 0, false)]
    [InlineData(-10, 10, 25, 5, true)]
    [InlineData(-10, 10, 25, 4, false)]
    public void Include_tests_the_top_part_of_the_range(int min, int max, int percent, int value, bool included)
    {
        Assert.Equal(included, new IntRange(min, max).Include(value, percent));
    }

    [Fact]
    public void A_range_travels_through_the_serializer()
    {
        var copy = Zovev.CloneObject(new IntRange(-3, 12));
        Assert.Equal((-3, 12), (copy.MinValue, copy.MaxValue));
    }

    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(3, 3, true)]
    [InlineData(4, 3, false)]
    public void Validate_refuses_a_reversed_range(int min, int max, bool valid)
    {
        Assert.Equal(valid, new IntRange(min, max).Validate(out var error));
        Assert.Equal(valid ? "" : "Min value GT max value", error);
    }
}

public sealed class DateTimeListTests
{
    private static readonly DateTime T0 = new(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Counting_and_pruning_keep_entries_at_the_bound()
    {
        var list = new DateTimeList();
        Assert.Empty(list.List);
        list.List.AddRange([T0.AddHours(3), T0, T0.AddHours(1), T0.AddHours(-1)]);
        Assert.Equal(3, list.CountSince(T0));
        Assert.Equal(1, list.CountSince(T0.AddHours(2)));

        // Taken before pruning, so the last assertion shows that pruning swaps in a new list; a
        // reference held from earlier goes stale.
        var before = list.List;
        list.RemoveOlderThan(T0.AddHours(1));
        Assert.Equal([T0.AddHours(3), T0.AddHours(1)], list.List);
        Assert.NotSame(before, list.List);
    }

    [Fact]
    public void A_list_travels_through_the_serializer()
    {
        var list = new DateTimeList();
        list.List.AddRange([T0, T0.AddMinutes(5)]);
        Assert.Equal(list.List, Zovev.CloneObject(list).List);
    }
}
