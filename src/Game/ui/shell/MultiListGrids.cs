/*
 * Arranges cells from several separately kept lists in one grid, and adds a table with fixed sort
 * orders. In MultiListGrid, Reposition fetches the lists, sorting the stored lists in place where
 * an order is set, then ResetPosition assigns positions, and the panel constraint and onReposition
 * follow. UIDoubleGrid and UITripleGrid supply the lists, comparisons and offsets by index. Start
 * and Update each lay out once and then disable the component, so a later layout needs
 * repositionNow or a direct Reposition call. UITableWithSortDelegate shares nothing with the grids
 * and only orders the toolkit table's children.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One grid of equal cells laid out from several separately kept lists: the first list from the
/// first cell, each following list from a fresh line, shifted by an offset of its own.
/// </summary>
public abstract class MultiListGrid : UIWidgetContainer
{
    public UIGrid.Arrangement arrangement = UIGrid.Arrangement.Horizontal;
    /// <summary>
    /// Governs the first list only; the following lists take their order from FollowingSort.
    /// </summary>
    public UIGrid.Sorting sorting = UIGrid.Sorting.None;
    public UIPivot pivot = UIPivot.TopLeft;
    /// <summary>
    /// Cells on a line before it wraps; with zero or less a list stays on a single line.
    /// </summary>
    public int maxPerLine;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool animateSmoothly;
    /// <summary>
    /// When set, an inactive cell takes no slot and the next cell closes the gap; otherwise its
    /// place stays reserved.
    /// </summary>
    public bool hideInactive;
    public bool keepWithinPanel;
    public Action? onReposition;
    /// <summary>
    /// Used only when sorting is none of the values GetFirstChildList handles by name; it then
    /// takes precedence over the Sort override.
    /// </summary>
    public Comparison<Transform>? onCustomSort;
    public bool mReposition;
    public UIPanel? mPanel;
    public bool mInitDone;

    protected abstract int ListCount { get; }

    /// <summary>The list of cells with that index (0 the first).</summary>
    protected abstract List<Transform> ListAt(int index);

    /// <summary>The comparison of a following list, or null to keep the order of adding.</summary>
    protected abstract Comparison<Transform>? FollowingSort(int index);

    /// <summary>The shift of a following list's cells.</summary>
    protected abstract Vector2 FollowingOffset(int index);

    /// <summary>Writing true lays the grid out once in its next update.</summary>
    public bool repositionNow
    {
        set
        {
            // Writing false does not cancel a layout already asked for.
            if (!value) return;
            mReposition = true;
            // Start and Update switch the component off after their layout, so it must be enabled
            // again for Update to run.
            Enabled = true;
        }
    }

    /// <summary>
    /// Reposition may call this before Start does; the flag then keeps Start from repeating it.
    /// </summary>
    public virtual void Init()
    {
        mInitDone = true;
        mPanel = SceneObject.GetComponentInParent<UIPanel>(true);
    }

    protected override void Start()
    {
        if (!mInitDone) Init();
        // With the flag off, Place sets positions directly, so the first layout appears without
        // movement. The chosen setting is put back for later layouts.
        bool smooth = animateSmoothly;
        animateSmoothly = false;
        Reposition();
        animateSmoothly = smooth;
        Enabled = false;
    }

    protected override void Update()
    {
        Reposition();
        Enabled = false;
    }

    /// <summary>
    /// Reached when a custom order is asked for but onCustomSort is null; unless overridden, it
    /// leaves the list as it is.
    /// </summary>
    protected virtual void Sort(List<Transform> list) { }

    /// <summary>
    /// Returns the stored list itself, not a copy, so sorting changes the order kept in it and a
    /// caller's edits change the grid.
    /// </summary>
    public List<Transform> GetFirstChildList()
    {
        var list = ListAt(0);
        if (sorting == UIGrid.Sorting.None || arrangement == UIGrid.Arrangement.CellSnap) return list;
        switch (sorting)
        {
            case UIGrid.Sorting.Alphabetic: StableSort(list, static (a, b) => string.Compare(a.SceneObject.Name, b.SceneObject.Name, CultureInfo.CurrentCulture, CompareOptions.None)); break;
            case UIGrid.Sorting.Horizontal: StableSort(list, static (a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X)); break;
            // Compares b with a because Y grows upwards: a cell at Y 0 comes before one at Y -200.
            case UIGrid.Sorting.Vertical: StableSort(list, static (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y)); break;
            default:
                if (onCustomSort is { } custom) StableSort(list, custom);
                else Sort(list);
                break;
        }
        return list;
    }

    protected List<Transform> GetFollowingList(int index)
    {
        var list = ListAt(index);
        if (FollowingSort(index) is { } custom) StableSort(list, custom);
        return list;
    }

    /// <summary>
    /// List.Sort may swap equal elements, which would let cells with equal keys change places
    /// between layouts. Each cell is therefore paired with its old index, which decides ties: equal
    /// cells at 0 and 2 keep that order.
    /// </summary>
    private static void StableSort(List<Transform> list, Comparison<Transform> comparison)
    {
        var indexed = list.Select((t, i) => (t, i)).ToList();
        indexed.Sort((a, b) =>
        {
            int c = comparison(a.t, b.t);
            return c != 0 ? c : a.i.CompareTo(b.i);
        });
        // Writes back into the same list instance, since the subclass's field refers to it.
        for (int i = 0; i < list.Count; i++) list[i] = indexed[i].t;
    }

    /// <summary>Puts the cell under the grid and into that list, out of the others.</summary>
    protected void AddToList(int index, Transform? cell)
    {
        if (cell is null) return;
        cell.SetParent(Transform, true);
        // A cell left in two lists would be placed twice in one layout, the later position
        // winning.
        for (int i = 0; i < ListCount; i++)
            if (i != index) ListAt(i).Remove(cell);
        // Adding a cell again keeps its place in the list. No layout is requested here.
        if (!ListAt(index).Contains(cell)) ListAt(index).Add(cell);
    }

    public void Reposition()
    {
        // On an inactive object Init is put off, so mPanel may still be null during this layout.
        if (SceneObject.ActiveInHierarchy && !mInitDone) Init();
        var first = GetFirstChildList();
        var lists = new List<List<Transform>> { first };
        for (int i = 1; i < ListCount; i++) lists.Add(GetFollowingList(i));
        ResetPosition(lists);
        // Runs after placement because the constraint concerns the cells' new layout.
        if (keepWithinPanel) ConstrainWithinPanel();
        onReposition?.Invoke();
    }

    protected virtual void ResetPosition(IReadOnlyList<List<Transform>> lists)
    {
        mReposition = false;
        int line = 0, slot = 0, maxSlot = 0, maxLine = 0;
        for (int l = 0; l < lists.Count; l++)
        {
            if (l > 0)
            {
                if (lists[l].Count == 0) continue;
                // Slot 0 means the current line is still unused, either because the last one was
                // filled exactly or because nothing was placed yet; stepping on would leave a
                // blank line.
                if (slot != 0) line++;
                slot = 0;
            }
            Vector2 offset = l == 0 ? Vector2.Zero : FollowingOffset(l);
            foreach (var cell in lists[l])
            {
                // A destroyed cell stays in its list but uses up no slot.
                if (cell is null || cell.SceneObject.IsDestroyed) continue;
                if (hideInactive && !cell.SceneObject.ActiveInHierarchy) continue;
                float z = cell.LocalPosition.Z;
                // The offset's X runs along a line and its Y across lines, so the axes swap with
                // the arrangement: an offset of (10, 5) moves Horizontal cells by 10 in X and 5 in
                // Y, but Vertical cells by 5 in X and 10 in Y.
                Vector3 p = arrangement switch
                {
                    UIGrid.Arrangement.Horizontal => new Vector3(cellWidth * slot + offset.X, offset.Y - cellHeight * line, z),
                    UIGrid.Arrangement.Vertical => new Vector3(cellWidth * line + offset.Y, offset.X - cellHeight * slot, z),
                    _ => Snap(cell.LocalPosition, offset),
                };
                Place(cell, p);
                maxSlot = Math.Max(maxSlot, slot);
                maxLine = Math.Max(maxLine, line);
                if (maxPerLine > 0 && slot + 1 >= maxPerLine)
                {
                    slot = 0;
                    line++;
                }
                else slot++;
            }
        }
        // Cells are laid out rightwards and downwards from the origin, so the top left pivot needs
        // no shift.
        if (pivot == UIPivot.TopLeft) return;
        Vector2 o = UIPivots.Offset(pivot);
        float fx, fy;
        // The shift is a fraction of the distance between the outermost cells. With maxSlot 2,
        // cellWidth 200 and o.X 0.5, fx is 200, and cells at 0, 200 and 400 move to -200, 0 and
        // 200.
        if (arrangement == UIGrid.Arrangement.Horizontal)
        {
            fx = Lerp(0, maxSlot * cellWidth, o.X);
            fy = Lerp(-maxLine * cellHeight, 0, o.Y);
        }
        else
        {
            fx = Lerp(0, maxLine * cellWidth, o.X);
            fy = Lerp(-maxSlot * cellHeight, 0, o.Y);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            // A cell on an active spring is still travelling, so its target is shifted; a shifted
            // position would be lost as the spring carried on to the old target.
            if (child.SceneObject.GetComponent<UISpringPosition>() is { Enabled: true } spring) spring.Target -= new Vector3(fx, fy, 0);
            else child.LocalPosition -= new Vector3(fx, fy, 0);
        }
    }

    /// <summary>
    /// Moves a cell to the nearest multiple of the cell size, wherever it stands: with width 200, X
    /// 290 becomes 200. Exact halves go to the even multiple, so 300 becomes 400 but 100 becomes 0.
    /// An axis whose size is not positive is left alone, which also avoids dividing by zero.
    /// </summary>
    private Vector3 Snap(Vector3 current, Vector2 offset)
    {
        float x = current.X, y = current.Y;
        if (cellWidth > 0) x = MathF.Round(x / cellWidth, MidpointRounding.ToEven) * cellWidth + offset.X;
        if (cellHeight > 0) y = MathF.Round(y / cellHeight, MidpointRounding.ToEven) * cellHeight + offset.Y;
        return new Vector3(x, y, current.Z);
    }

    private void Place(Transform cell, Vector3 p)
    {
        // With a spring the cell arrives over later frames, so its LocalPosition is not yet the
        // final one when the layout returns.
        if (animateSmoothly)
        {
            var spring = UISpringPosition.Begin(cell.SceneObject, p, 15f);
            spring.UpdateScrollView = true;
            spring.IgnoreTimeScale = true;
        }
        else cell.LocalPosition = p;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public void ConstrainWithinPanel()
    {
        // The panel is null before Init has run or when no parent carries one; the layout then
        // stays unconstrained.
        if (mPanel is null) return;
        mPanel.ConstrainTargetToBounds(Transform, true);
    }
}

/// <summary>A grid laid out from two lists, the second from a fresh line with its own offset.</summary>
public class UIDoubleGrid : MultiListGrid
{
    public Comparison<Transform>? onCustomSortSecondList;
    public Vector2 SecondListOffset;
    public List<Transform> FirstList = [];
    public List<Transform> SecondList = [];

    protected override int ListCount => 2;

    protected override List<Transform> ListAt(int index) => index == 0 ? FirstList : SecondList;

    /// <summary>
    /// The index can be ignored because list 1 is the only following list.
    /// </summary>
    protected override Comparison<Transform>? FollowingSort(int index) => onCustomSortSecondList;

    protected override Vector2 FollowingOffset(int index) => SecondListOffset;

    public List<Transform> GetSecondChildList() => GetFollowingList(1);

    /// <summary>
    /// Counts in the first list after sorting it, so an index can mean another cell once names or
    /// positions change. An index out of range gives null, and cells of the second list are not
    /// reachable here.
    /// </summary>
    public Transform? GetChild(int index)
    {
        var list = GetFirstChildList();
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>
    /// Gives -1 for a cell that is not in the first list, including one in the second.
    /// </summary>
    public int GetIndex(Transform t) => GetFirstChildList().IndexOf(t);

    public void AddToFirstListChild(Transform? t, bool sort = false) => AddToList(0, t);

    public void AddToSecondListChild(Transform? t, bool sort = false) => AddToList(1, t);

    /// <summary>
    /// Only takes the cell off the list; it remains a child of the grid's transform. False means it
    /// was not in the list.
    /// </summary>
    public bool RemoveChildFromFirstList(Transform t) => FirstList.Remove(t);

    public bool RemoveChildFromSecondList(Transform t) => SecondList.Remove(t);
}

/// <summary>A grid laid out from three lists; a destroyed cell of the third list is skipped.</summary>
public class UITripleGrid : MultiListGrid
{
    public Comparison<Transform>? onCustomSortSecondList;
    public Comparison<Transform>? onCustomSortThirdList;
    public Vector2 SecondListOffset;
    public Vector2 ThirdListOffset;
    public List<Transform> FirstList = [];
    public List<Transform> SecondList = [];
    public List<Transform> ThirdList = [];

    protected override int ListCount => 3;

    /// <summary>
    /// Any index other than 0 and 1 means the third list, and the sort and offset lookups below
    /// follow the same numbering.
    /// </summary>
    protected override List<Transform> ListAt(int index) => index switch { 0 => FirstList, 1 => SecondList, _ => ThirdList };

    protected override Comparison<Transform>? FollowingSort(int index) => index == 1 ? onCustomSortSecondList : onCustomSortThirdList;

    protected override Vector2 FollowingOffset(int index) => index == 1 ? SecondListOffset : ThirdListOffset;

    public List<Transform> GetSecondChildList() => GetFollowingList(1);

    public List<Transform> GetThirdChildList() => GetFollowingList(2);

    public void AddToFirstListChild(Transform? t, bool sort = false) => AddToList(0, t);

    public void AddToSecondListChild(Transform? t, bool sort = false) => AddToList(1, t);

    public void AddToThirdListChild(Transform? t, bool sort = false) => AddToList(2, t);

    public bool RemoveChildFromFirstList(Transform t) => FirstList.Remove(t);

    public bool RemoveChildFromSecondList(Transform t) => SecondList.Remove(t);

    public bool RemoveChildFromThirdList(Transform t) => ThirdList.Remove(t);
}

/// <summary>The toolkit's table with fixed custom orders for its children.</summary>
public sealed class UITableWithSortDelegate : UITable
{
    public enum CustomSorting
    {
        None = 0,
        SortByName = 1,
        SortByNameReverse = 2,
        SortSiblingIndex = 3,
        SortSiblingIndexReverse = 4,
    }

    public CustomSorting customSorting = CustomSorting.SortByName;

    protected override void Sort(List<Transform> list)
    {
        switch (customSorting)
        {
            // Ordinal comparison goes by character codes, so "Cell10" comes before "Cell2" and "B"
            // before "a".
            case CustomSorting.SortByName: Stable(list, static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name)); break;
            case CustomSorting.SortByNameReverse: Stable(list, static (a, b) => string.CompareOrdinal(b.SceneObject.Name, a.SceneObject.Name)); break;
            // Puts the highest sibling index first, so the last child leads;
            // SortSiblingIndexReverse gives the children's own order.
            case CustomSorting.SortSiblingIndex: Stable(list, static (a, b) => b.GetSiblingIndex().CompareTo(a.GetSiblingIndex())); break;
            case CustomSorting.SortSiblingIndexReverse: Stable(list, static (a, b) => a.GetSiblingIndex().CompareTo(b.GetSiblingIndex())); break;
            default: base.Sort(list); break;
        }
    }

    /// <summary>The children in the order the table lays them out.</summary>
    public List<Transform> SortedChildren()
    {
        // A fresh list, so a caller may change it without touching the table.
        var list = new List<Transform>();
        for (int i = 0; i < Transform.ChildCount; i++) list.Add(Transform.GetChild(i));
        // With any other SortBy, customSorting has no effect here and the children come back in
        // sibling order.
        if (SortBy == Sorting.Custom) Sort(list);
        return list;
    }
}
