using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class GridTableTests
{
    private static List<Transform> Children(SceneObject parent, int n, string prefix = "c")
    {
        var list = new List<Transform>();
        for (int i = 0; i < n; i++) list.Add(UITools.AddChild(parent, prefix + i).Transform);
        return list;
    }

    private static Vector2[] Positions(IEnumerable<Transform> ts) => ts.Select(t => new Vector2(t.LocalPosition.X, t.LocalPosition.Y)).ToArray();

    [Theory]
    [InlineData(UIGrid.Arrangement.Horizontal, 3, UIPivot.TopLeft, new float[] { 0, 0, 200, 0, 400, 0, 0, -200 })]
    [InlineData(UIGrid.Arrangement.Vertical, 3, UIPivot.TopLeft, new float[] { 0, 0, 0, -200, 0, -400, 200, 0 })]
    [InlineData(UIGrid.Arrangement.Horizontal, 0, UIPivot.Center, new float[] { -300, 0, -100, 0, 100, 0, 300, 0 })]
    [InlineData(UIGrid.Arrangement.Horizontal, 2, UIPivot.BottomRight, new float[] { -200, 200, 0, 200, -200, 0, 0, 0 })]
    public void Grid_places_cells_on_lines_and_by_its_pivot(UIGrid.Arrangement arrangement, int perLine, UIPivot pivot, float[] expected)
    {
        using var ui = new UiScene();
        var gridObj = UITools.AddChild(ui.RootObject, "grid");
        var grid = gridObj.AddComponent<UIGrid>();
        grid.Layout = arrangement;
        grid.MaxPerLine = perLine;
        grid.Pivot = pivot;
        var cells = Children(gridObj, 4);
        grid.Reposition();
        var want = Enumerable.Range(0, 4).Select(i => new Vector2(expected[i * 2], expected[i * 2 + 1])).ToArray();
        Assert.Equal(want, Positions(cells));
    }

    [Fact]
    public void Grid_skips_hidden_cells_sorts_and_snaps()
    {
        using var ui = new UiScene();
        var gridObj = UITools.AddChild(ui.RootObject, "grid");
        var grid = gridObj.AddComponent<UIGrid>();
        grid.CellWidth = 100;
        var cells = Children(gridObj, 3, "x");
        cells[0].SceneObject.Name = "b";
        cells[1].SceneObject.Name = "c";
        cells[2].SceneObject.Name = "a";
        cells[1].SceneObject.SetActive(false);
        grid.SortBy = UIGrid.Sorting.Alphabetic;
        grid.Reposition();
        Assert.Equal(new Vector2(0, 0), Positions(new[] { cells[2] })[0]);
        Assert.Equal(new Vector2(100, 0), Positions(new[] { cells[0] })[0]);

        grid.SortBy = UIGrid.Sorting.Custom;
        grid.OnCustomSort = (p, q) => string.CompareOrdinal(q.Name, p.Name);
        grid.Reposition();
        Assert.Equal(new Vector2(0, 0), Positions(new[] { cells[0] })[0]);

        grid.Layout = UIGrid.Arrangement.CellSnap;
        grid.CellHeight = 100;
        cells[0].LocalPosition = new Vector3(149, -51, 0);
        cells[2].LocalPosition = new Vector3(250, 49, 0);
        grid.Reposition();
        Assert.Equal(new Vector2(100, -100), Positions(new[] { cells[0] })[0]);
        Assert.Equal(new Vector2(200, 0), Positions(new[] { cells[2] })[0]); // 2.5 rounds to the even 2
    }

    [Fact]
    public void Grid_lays_out_when_it_starts_and_when_asked_then_rests()
    {
        using var ui = new UiScene();
        var gridObj = UITools.AddChild(ui.RootObject, "grid");
        var grid = gridObj.AddComponent<UIGrid>();
        int calls = 0;
        grid.OnReposition = () => calls++;
        var cells = Children(gridObj, 2);
        ui.Step();
        Assert.Equal(1, calls);
        Assert.False(grid.Enabled);
        Children(gridObj, 1, "late");
        grid.RepositionNow = true;
        ui.Step(2);
        Assert.Equal(2, calls);
        Assert.Equal(new Vector3(400, 0, 0), gridObj.Transform.GetChild(2).LocalPosition);
        _ = cells;
    }

    [Fact]
    public void Smooth_grids_spring_cells_to_their_places()
    {
        using var ui = new UiScene();
        var gridObj = UITools.AddChild(ui.RootObject, "grid");
        var grid = gridObj.AddComponent<UIGrid>();
        var cells = Children(gridObj, 2);
        ui.Step();
        grid.AnimateSmoothly = true;
        cells.Reverse();
        foreach (var c in cells) c.SetSiblingIndex(cells.IndexOf(c));
        grid.Reposition();
        ui.Step();
        Assert.NotEqual(new Vector3(200, 0, 0), cells[1].LocalPosition);
        ui.Step(100);
        TestMath.Near(new Vector3(200, 0, 0), cells[1].LocalPosition);
        TestMath.Near(Vector3.Zero, cells[0].LocalPosition);
    }

    private static Transform Cell(UiScene ui, SceneObject parent, string name, int w, int h)
    {
        var obj = UITools.AddChild(parent, name);
        var widget = obj.AddComponent<UIWidget>();
        widget.Pivot = UIPivot.Center;
        widget.SetDimensions(w, h);
        return obj.Transform;
    }

    [Fact]
    public void Table_sizes_columns_and_rows_to_their_largest_children()
    {
        using var ui = new UiScene();
        var tableObj = UITools.AddChild(ui.RootObject, "table");
        var table = tableObj.AddComponent<UITable>();
        table.Columns = 2;
        table.Padding = new Vector2(5, 10);
        var a = Cell(ui, tableObj, "a", 100, 40);
        var b = Cell(ui, tableObj, "b", 50, 60);
        var c = Cell(ui, tableObj, "c", 80, 20);
        table.Reposition();
        // Column widths 100 and 50, row heights 60 and 20; each cell padded by 5 and 10.
        TestMath.Near(new Vector3(55, -30, 0), a.LocalPosition);   // left 5, top -10, centre pivot
        TestMath.Near(new Vector3(140, -40, 0), b.LocalPosition);  // left 5 + 100 + 10 + 5 = 115
        TestMath.Near(new Vector3(45, -100, 0), c.LocalPosition);  // second row top: -(60 + 20) - 10

        table.CellAlignment = UIPivot.Center;
        table.Reposition();
        TestMath.Near(new Vector3(55, -40, 0), a.LocalPosition);   // centred in its 60-high row
        TestMath.Near(new Vector3(55, -100, 0), c.LocalPosition);  // centred in its 100-wide column

        table.Pivot = UIPivot.Center;
        table.CellAlignment = UIPivot.TopLeft;
        table.Reposition();
        // The block is 170 × 120; its centre sits on the table's origin.
        TestMath.Near(new Vector3(55 - 85, -30 + 60, 0), a.LocalPosition);
    }

    [Fact]
    public void Table_grows_upwards_and_leaves_out_inactive_children()
    {
        using var ui = new UiScene();
        var tableObj = UITools.AddChild(ui.RootObject, "table");
        var table = tableObj.AddComponent<UITable>();
        table.Columns = 1;
        table.Growth = UITable.Direction.Up;
        var a = Cell(ui, tableObj, "a", 100, 40);
        var hidden = Cell(ui, tableObj, "hidden", 100, 500);
        var b = Cell(ui, tableObj, "b", 100, 20);
        hidden.SceneObject.SetActive(false);
        table.Reposition();
        TestMath.Near(new Vector3(50, 20, 0), a.LocalPosition);
        TestMath.Near(new Vector3(50, 50, 0), b.LocalPosition);
    }

    // A table laid out while a parent hides it (a column whose child came while its screen was hidden), or while a
    // parent stands shrunk to nothing, stands as the same table laid out shown: each child measured as it shows, with
    // what the child hides of itself left out.
    [Theory]
    [InlineData("the table's parent")]
    [InlineData("the table itself")]
    [InlineData("the table's parent shrunk to nothing")]
    public void Table_laid_out_while_hidden_stands_as_when_shown(string hidden)
    {
        using var ui = new UiScene();
        var parent = UITools.AddChild(ui.RootObject, "parent");
        var tableObj = UITools.AddChild(parent, "table");
        var table = tableObj.AddComponent<UITable>();
        table.Columns = 1;
        table.Padding = new Vector2(0, 5);
        var a = Cell(ui, tableObj, "a", 100, 40);
        var b = Cell(ui, tableObj, "b", 80, 60);
        // A part of b it hides itself, far below it: b measures without it.
        var plate = Cell(ui, b.SceneObject, "plate", 80, 400);
        plate.LocalPosition = new Vector3(0, -300, 0);
        plate.SceneObject.SetActive(false);
        ui.Step();
        if (hidden == "the table's parent shrunk to nothing") parent.Transform.LocalScale = Vector3.Zero;
        else (hidden == "the table itself" ? tableObj : parent).SetActive(false);

        var c = Cell(ui, tableObj, "c", 100, 20);
        table.Reposition();
        // Rows of 40, 60 and 20 high, each padded by 5 above and below, the children at the column's left edge.
        TestMath.Near(new Vector3(50, -25, 0), a.LocalPosition);
        TestMath.Near(new Vector3(40, -85, 0), b.LocalPosition);   // top -(50 + 5), centre 30 below
        TestMath.Near(new Vector3(50, -135, 0), c.LocalPosition);  // top -(50 + 70 + 5)
    }

    // A child hidden after the containers' updates (by a callback posted from another thread, as a server's answer
    // comes in, in the frame's routines) with a new layout asked for: the frame's draw shows the grid and the table
    // laid out without it, not as they stood at their updates.
    [Fact]
    public void A_layout_asked_for_after_the_updates_is_made_before_the_frame_is_drawn()
    {
        using var ui = new UiScene();
        var gridObj = UITools.AddChild(ui.RootObject, "grid");
        var grid = gridObj.AddComponent<UIGrid>();
        grid.CellWidth = 200;
        var cells = Children(gridObj, 3);
        var tableObj = UITools.AddChild(ui.RootObject, "table");
        var table = tableObj.AddComponent<UITable>();
        table.Columns = 1;
        var rows = new[] { Cell(ui, tableObj, "a", 100, 40), Cell(ui, tableObj, "b", 100, 60), Cell(ui, tableObj, "c", 100, 20) };
        ui.Step();
        Assert.Equal(new Vector3(400, 0, 0), cells[2].LocalPosition);
        TestMath.Near(new Vector3(50, -110, 0), rows[2].LocalPosition);

        (Vector3 Cell, Vector3 Row)? drawn = null;
        ui.World.Render += _ =>
        {
            UIDrawing.UpdatePanels();
            drawn = (cells[2].LocalPosition, rows[2].LocalPosition);
        };
        World.MainThreadContext.Post(_ =>
        {
            cells[1].SceneObject.SetActive(false);
            grid.RepositionNow = true;
            rows[1].SceneObject.SetActive(false);
            table.RepositionNow = true;
        }, null);
        ui.Step();
        // The third cell takes the second's place; the third row stands right under the first (40 high).
        Assert.Equal(new Vector3(200, 0, 0), drawn?.Cell);
        TestMath.Near(new Vector3(50, -50, 0), drawn!.Value.Row);
    }

    [Fact]
    public void Layouts_asked_and_made_where_nothing_draws_leave_no_growing_list_behind()
    {
        using var ui = new UiScene();
        var gridObj = UITools.AddChild(ui.RootObject, "grid");
        var grid = gridObj.AddComponent<UIGrid>();
        Children(gridObj, 2);
        // A headless run: each frame asks the grid for a layout its update makes, and a table comes and goes; nothing draws.
        for (int frame = 0; frame < 500; frame++)
        {
            grid.RepositionNow = true;
            var tableObj = UITools.AddChild(ui.RootObject, "table");
            tableObj.AddComponent<UITable>().RepositionNow = true;
            ui.Step();
            SceneObject.Destroy(tableObj);
        }
        // The list holds the containers still waiting and at most as many again as were looked through last.
        Assert.InRange(UIWidgetContainer.AskedListed, 0, 130);
    }
}
