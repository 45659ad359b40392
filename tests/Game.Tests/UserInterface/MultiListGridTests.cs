/*
 * Checks where grids fed from two or three lists put their cells, and in which order grids and
 * tables return their children. The layout tests build a grid with cells, call `Reposition` once
 * and compare local positions, in which cells lie 200 apart and y falls from line to line. The
 * order tests read the sorted lists directly and need no layout.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>Grids laid out from several lists, and the table's fixed orders.</summary>
public sealed class MultiListGridTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The index is part of the name, so cells can be told apart; a count of 0 gives an empty
    /// array.
    /// </summary>
    private static Transform[] Cells(SceneObject parent, int count, string prefix = "c") =>
        [.. Enumerable.Range(0, count).Select(i => parent.AddChild(prefix + i).Transform)];

    private static Vector2[] At(IEnumerable<Transform> cells) => [.. cells.Select(c => new Vector2(c.LocalPosition.X, c.LocalPosition.Y))];

    /// <summary>
    /// The arrays hold the very transforms that were added to the grid, so their positions are
    /// final when this returns. Offset and line length are set before `Reposition`, which uses
    /// them.
    /// </summary>
    private static UIDoubleGrid Double(UIGrid.Arrangement arrangement, int perLine, Vector2 offset, int first, int second, out Transform[] a, out Transform[] b)
    {
        var obj = new SceneObject("Grid");
        var grid = obj.AddComponent<UIDoubleGrid>();
        grid.arrangement = arrangement;
        grid.maxPerLine = perLine;
        grid.SecondListOffset = offset;
        a = Cells(obj, first, "a");
        b = Cells(obj, second, "b");
        foreach (var t in a) grid.AddToFirstListChild(t);
        foreach (var t in b) grid.AddToSecondListChild(t);
        grid.Reposition();
        return grid;
    }

    /// <summary>
    /// Four cells at three a line leave one on the second line, at -200. The second list does not
    /// fill up that line but starts on the next, at -400, and the offset of -50 brings it to -450.
    /// </summary>
    [Fact]
    public void The_second_list_starts_on_the_line_after_a_partly_filled_one()
    {
        Double(UIGrid.Arrangement.Horizontal, 3, new Vector2(0, -50), 4, 2, out var a, out var b);
        Assert.Equal([new(0, 0), new(200, 0), new(400, 0), new(0, -200)], At(a));
        Assert.Equal([new(0, -450), new(200, -450)], At(b));
    }

    /// <summary>
    /// Three cells fill the line exactly, so no empty line is left between the lists: -200 - 50 =
    /// -250.
    /// </summary>
    [Fact]
    public void After_a_full_line_the_second_list_starts_on_the_next_one()
    {
        Double(UIGrid.Arrangement.Horizontal, 3, new Vector2(0, -50), 3, 1, out _, out var b);
        Assert.Equal([new(0, -250)], At(b));
    }

    /// <summary>
    /// With `maxPerLine` at 0 the column does not wrap. The second list starts in the next column
    /// at x 200, and the offset (10, 20) is applied swapped: 200 + 20 = 220 across and 10 up.
    /// </summary>
    [Fact]
    public void Vertical_lists_exchange_the_offsets_components()
    {
        Double(UIGrid.Arrangement.Vertical, 0, new Vector2(10, 20), 2, 1, out var a, out var b);
        Assert.Equal([new(0, 0), new(0, -200)], At(a));
        Assert.Equal([new(220, 10)], At(b));
    }

    /// <summary>
    /// The empty second list takes up no line of its own: the third starts at -200, right below the
    /// first, moved by its own offset of 5.
    /// </summary>
    [Fact]
    public void An_empty_middle_list_lets_the_third_start_after_the_first()
    {
        var obj = new SceneObject("Grid");
        var grid = obj.AddComponent<UITripleGrid>();
        grid.maxPerLine = 3;
        var a = Cells(obj, 2, "a");
        var c = Cells(obj, 1, "c");
        foreach (var t in a) grid.AddToFirstListChild(t);
        foreach (var t in c) grid.AddToThirdListChild(t);
        grid.ThirdListOffset = new Vector2(5, 0);

        grid.Reposition();

        Assert.Equal([new(5, -200)], At(c));
    }

    /// <summary>
    /// The cells would span 0 to 400, so the block is moved left by half of that, 200.
    /// </summary>
    [Fact]
    public void A_centre_pivot_centres_the_block_on_the_origin()
    {
        var obj = new SceneObject("Grid");
        var grid = obj.AddComponent<UIDoubleGrid>();
        grid.pivot = UIPivot.Center;
        var a = Cells(obj, 3);
        foreach (var t in a) grid.AddToFirstListChild(t);
        grid.Reposition();
        Assert.Equal([new(-200, 0), new(0, 0), new(200, 0)], At(a));
    }

    /// <summary>
    /// The cells are added as b, a, so the sorted result cannot come from the order of adding. An
    /// index past the end gives null instead of throwing.
    /// </summary>
    [Fact]
    public void Alphabetic_order_applies_except_under_cell_snap_and_a_cell_moves_between_lists()
    {
        var obj = new SceneObject("Grid");
        var grid = obj.AddComponent<UIDoubleGrid>();
        grid.sorting = UIGrid.Sorting.Alphabetic;
        var b = obj.AddChild("b").Transform;
        var a = obj.AddChild("a").Transform;
        grid.AddToFirstListChild(b);
        grid.AddToFirstListChild(a);
        Assert.Equal([a, b], grid.GetFirstChildList());
        Assert.Equal(1, grid.GetIndex(b));
        Assert.Null(grid.GetChild(2));

        grid.arrangement = UIGrid.Arrangement.CellSnap;
        grid.FirstList.Reverse();
        // The result b, a is one that alphabetic sorting would not give, although `sorting` is
        // still set to it.
        Assert.Equal([b, a], grid.GetFirstChildList());

        // Adding a cell to the second list also takes it out of the first, so it is not laid out
        // twice.
        grid.AddToSecondListChild(a);
        Assert.Equal([b], grid.FirstList);
        Assert.Equal([a], grid.SecondList);
    }

    /// <summary>
    /// The children are added as m0, a1, z2. `SortSiblingIndex` returns the last child first, and
    /// it is the reverse variant that keeps the order of adding, so the two are easily mistaken for
    /// each other.
    /// </summary>
    [Theory]
    [InlineData(UITableWithSortDelegate.CustomSorting.SortSiblingIndex, new[] { "z2", "a1", "m0" })]
    [InlineData(UITableWithSortDelegate.CustomSorting.SortSiblingIndexReverse, new[] { "m0", "a1", "z2" })]
    [InlineData(UITableWithSortDelegate.CustomSorting.SortByName, new[] { "a1", "m0", "z2" })]
    [InlineData(UITableWithSortDelegate.CustomSorting.SortByNameReverse, new[] { "z2", "m0", "a1" })]
    public void The_table_sorts_its_children_by_the_chosen_order(UITableWithSortDelegate.CustomSorting order, string[] names)
    {
        var obj = new SceneObject("Table");
        var table = obj.AddComponent<UITableWithSortDelegate>();
        table.SortBy = UITable.Sorting.Custom;
        table.customSorting = order;
        obj.AddChild("m0");
        obj.AddChild("a1");
        obj.AddChild("z2");

        Assert.Equal(names, table.SortedChildren().Select(t => t.SceneObject.Name));
    }
}
