/*
 * Checks two collections: a list whose cleared slots are reused, and a list kept sorted by
 * priority. In the first an item keeps its index while others are cleared around it, so clearing
 * leaves a hole and FirstEmptyIndex has to follow the lowest one, or be -1 when there is none. The
 * second keeps its items ascending, takes the highest from the end and raises OnChange when its
 * content is altered.
 */
using Korv.Utils;

namespace Game.Tests.core;

public sealed class FragmentedListTests
{
    private static FragmentedList<string> Filled(int n)
    {
        var list = new FragmentedList<string>();
        // SetOnEmpty returns the index it used. With no holes that is the end of the list, so the
        // helper also proves plain appending.
        for (int i = 0; i < n; i++) Assert.Equal(i, list.SetOnEmpty("e" + i));
        return list;
    }

    [Fact]
    public void Holes_are_refilled_lowest_first_before_the_list_grows()
    {
        var list = Filled(5);
        Assert.Equal(-1, list.FirstEmptyIndex);

        // The higher slot is cleared first, so the first hole has to move down from 3 to 1.
        list.ClearAt(3);
        list.ClearAt(1);
        Assert.Equal(1, list.FirstEmptyIndex);
        // Count is the number of slots, holes included.
        Assert.Equal(5, list.Count);
        Assert.Null(list[1]);

        Assert.Equal(1, list.SetOnEmpty("x"));
        // Filling slot 1 makes the list look onward for the next hole, which is 3.
        Assert.Equal(3, list.FirstEmptyIndex);
        Assert.Equal(3, list.SetOnEmpty("y"));
        Assert.Equal(-1, list.FirstEmptyIndex);
        Assert.Equal(5, list.SetOnEmpty("z"));
        Assert.Equal(["e0", "x", "e2", "y", "e4", "z"], list);
    }

    /// <summary>
    /// Just below the list, exactly at its Count, and far beyond it. ClearAt ignores these, whereas
    /// the indexer throws.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void Clearing_outside_the_list_changes_nothing(int index)
    {
        var list = Filled(3);
        list.ClearAt(index);
        Assert.Equal(-1, list.FirstEmptyIndex);
        Assert.Equal(["e0", "e1", "e2"], list);
    }

    [Fact]
    public void Storing_a_hole_keeps_the_first_hole_right()
    {
        var list = Filled(2);
        // Appending null makes the new slot the first hole.
        Assert.Equal(2, list.SetOnEmpty(null));
        Assert.Equal(2, list.FirstEmptyIndex);
        // Filling a hole with null leaves it the first hole.
        Assert.Equal(2, list.SetOnEmpty(null));
        Assert.Equal(2, list.FirstEmptyIndex);
        // Two items and one null slot: the second null reused slot 2 and did not add a fourth.
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void Writing_through_the_indexer_moves_the_first_hole()
    {
        var list = Filled(5);
        list.ClearAt(1);
        list.ClearAt(3);
        list[1] = "a";
        Assert.Equal(3, list.FirstEmptyIndex);
        // Writing null through the indexer makes a hole too, and 0 lies below the current first
        // hole at 3.
        list[0] = null;
        Assert.Equal(0, list.FirstEmptyIndex);
        list[0] = "b";
        Assert.Equal(3, list.FirstEmptyIndex);
        list[3] = "c";
        Assert.Equal(-1, list.FirstEmptyIndex);
        // Writing into a slot that is not the first hole leaves the first hole alone.
        list.ClearAt(2);
        list[4] = "d";
        Assert.Equal(2, list.FirstEmptyIndex);
        // Index 5 equals Count: the indexer does not grow the list, SetOnEmpty does.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[5] = "out");
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
    }

    [Fact]
    public void Clearing_by_item_clears_the_lowest_equal_slot_only()
    {
        var list = new FragmentedList<string>();
        list.SetOnEmpty("a");
        list.SetOnEmpty("twin");
        list.SetOnEmpty("twin");
        Assert.True(list.Clear("twin"));
        Assert.Equal(["a", null, "twin"], list);
        Assert.Equal(1, list.FirstEmptyIndex);
        Assert.False(list.Clear("missing"));
        // Slot 1 is a hole by now, yet null does not match it.
        Assert.False(list.Clear(null));

        // Without an argument the slots themselves go, so no holes remain.
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Equal(-1, list.FirstEmptyIndex);
    }

    /// <summary>A value-type list that counts negative numbers as holes, like an index table.</summary>
    private sealed class IndexList : BaseFragmentedList<int>
    {
        /// <summary>
        /// Zero is a real value here, so the default of int cannot mark a hole.
        /// </summary>
        public override bool IsEmpty(int item) => item < 0;
        /// <summary>
        /// The value written into a cleared slot must pass IsEmpty, or the slot would not be seen
        /// as free.
        /// </summary>
        public override int MakeEmpty(int item) => -1;
    }

    [Fact]
    public void Derived_lists_choose_their_own_hole_marker()
    {
        var list = new IndexList();
        list.SetOnEmpty(7);
        list.SetOnEmpty(0);
        list.SetOnEmpty(9);
        list.ClearAt(1);
        Assert.Equal([7, -1, 9], list);
        Assert.Equal(1, list.SetOnEmpty(4));
        Assert.True(list.Clear(9));
        Assert.Equal(2, list.FirstEmptyIndex);
    }
}

public sealed class PriorityListTests
{
    /// <summary>
    /// The numeric values give the default order, and None is the enum's default, which an empty
    /// list returns.
    /// </summary>
    private enum Tint { None = 0, Burning = 2, Frozen = 4, Night = 6 }

    [Fact]
    public void The_highest_element_wins_and_its_predecessor_is_the_next_lower()
    {
        var list = new PriorityList<Tint>();
        int changes = 0;
        list.OnChange += () => changes++;

        list.Add(Tint.Night);
        list.Add(Tint.Burning);
        list.Add(Tint.Frozen);

        Assert.Equal([Tint.Burning, Tint.Frozen, Tint.Night], list.Items);
        Assert.Equal(Tint.Night, list.GetMostPriority());
        Assert.Equal(Tint.Frozen, list.GetPrevByPriority(Tint.Night));
        // The lowest item has no predecessor and gets itself back.
        Assert.Equal(Tint.Burning, list.GetPrevByPriority(Tint.Burning));
        list.RemoveMostPriority();
        Assert.Equal(Tint.Frozen, list.GetMostPriority());
        // Three additions and one removal.
        Assert.Equal(4, changes);
    }

    [Fact]
    public void Among_equals_the_latest_added_ranks_highest()
    {
        // Only Rank is compared, so "first" and "second" tie and the names reveal how ties are
        // ordered.
        var list = new PriorityList<(int Rank, string Name)>((a, b) => a.Rank.CompareTo(b.Rank));
        list.Add((1, "first"));
        list.Add((2, "high"));
        list.Add((1, "second"));
        Assert.Equal(["first", "second", "high"], list.Items.Select(i => i.Name));
        Assert.Equal((2, "high"), list.GetMostPriority());
    }

    [Fact]
    public void Empty_lists_and_absent_items()
    {
        var list = new PriorityList<Tint>();
        int changes = 0;
        list.OnChange += () => changes++;

        Assert.Equal(Tint.None, list.GetMostPriority());
        Assert.Equal(Tint.None, list.GetPrevByPriority(Tint.Night));
        list.RemoveMostPriority();
        list.Remove(Tint.Frozen);
        // Removing from an empty list is no change and raises nothing, while Clear below raises
        // the event even when empty.
        Assert.Equal(0, changes);
        list.Clear();
        Assert.Equal(1, changes);

        list.Add(Tint.Frozen);
        Assert.Equal(Tint.Frozen, list.GetPrevByPriority(Tint.Frozen));
        // An absent item throws once the list holds anything; the empty list above gave the
        // default.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetPrevByPriority(Tint.Night));
        list.Remove(Tint.Frozen);
        // One each for Clear, Add and Remove.
        Assert.Equal(3, changes);
        Assert.Null(new PriorityList<string>().GetMostPriority());
    }
}
