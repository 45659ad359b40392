using System.Globalization;
using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Lays its children out in rows and columns sized to them: each column is as wide as its widest
/// child and each row as tall as its tallest, with padding around every cell. Children sit in their
/// cells by <see cref="CellAlignment"/>; the whole block is placed by <see cref="Pivot"/>. A child is measured as it
/// shows once the table is shown, so a table laid out while it is hidden stands right when it shows.
/// </summary>
public class UITable : UIWidgetContainer
{
    public enum Direction { Down, Up }
    public enum Sorting { None, Alphabetic, Horizontal, Vertical, Custom }

    private bool _reposition;
    private UIPanel? _panel;

    /// <summary>Children per row; 0 puts them all in one row.</summary>
    public int Columns { get; set; }
    public Direction Growth { get; set; } = Direction.Down;
    public Sorting SortBy { get; set; } = Sorting.None;
    public UIPivot Pivot { get; set; } = UIPivot.TopLeft;
    public UIPivot CellAlignment { get; set; } = UIPivot.TopLeft;
    public bool HideInactive { get; set; } = true;
    public bool KeepWithinPanel { get; set; }
    /// <summary>Space on each side of every cell, x and y.</summary>
    public Vector2 Padding { get; set; }
    public Action? OnReposition { get; set; }
    public Comparison<Transform>? OnCustomSort { get; set; }

    /// <summary>Writing true lays the table out in its next update, or when the UI is drawn if that comes first.</summary>
    public bool RepositionNow
    {
        set
        {
            if (!value) return;
            _reposition = true;
            Enabled = true;
            NoteAsked();
        }
    }

    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!HideInactive || c.SceneObject.ActiveSelf) list.Add(c);
        }
        if (SortBy != Sorting.None)
        {
            switch (SortBy)
            {
                case Sorting.Alphabetic: Stable(list, static (a, b) => string.Compare(a.Name, b.Name, CultureInfo.CurrentCulture, CompareOptions.None)); break;
                case Sorting.Horizontal: Stable(list, static (a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X)); break;
                case Sorting.Vertical: Stable(list, static (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y)); break;
                default: Sort(list); break;
            }
        }
        return list;
    }

    /// <summary>The order under <see cref="Sorting.Custom"/>: the custom comparison when set.</summary>
    protected virtual void Sort(List<Transform> list)
    {
        if (OnCustomSort is { } c) Stable(list, c);
    }

    protected static void Stable(List<Transform> list, Comparison<Transform> comparison)
    {
        var indexed = list.Select((t, i) => (t, i)).ToList();
        indexed.Sort((a, b) =>
        {
            int c = comparison(a.t, b.t);
            return c != 0 ? c : a.i.CompareTo(b.i);
        });
        for (int i = 0; i < list.Count; i++) list[i] = indexed[i].t;
    }

    protected override void Start()
    {
        _panel = UIPanel.FindFor(Transform, create: false);
        Reposition();
        Enabled = false;
    }

    protected override void Update() => MakeAskedLayout();

    private protected override void MakeAskedLayout()
    {
        if (_reposition) Reposition();
        Enabled = false;
    }

    public virtual void Reposition()
    {
        _reposition = false;
        NoteLaidOut();
        _panel ??= UIPanel.FindFor(Transform, create: false);
        var children = GetChildList();
        if (children.Count > 0) Layout(children);
        if (KeepWithinPanel && _panel is not null)
        {
            _panel.ConstrainTargetToBounds(Transform, true);
            _panel.SceneObject.GetComponent<UIScrollView>()?.UpdateScrollbars(true);
        }
        OnReposition?.Invoke();
    }

    private void Layout(List<Transform> children)
    {
        int cols = Columns > 0 ? Columns : children.Count;
        int rows = (children.Count + cols - 1) / cols;
        var bounds = new Bounds[children.Count];
        var colWidth = new float[cols];
        var rowHeight = new float[rows];
        for (int i = 0; i < children.Count; i++)
        {
            // Each child as it shows once the table is shown: a table laid out while a hidden parent keeps it out of
            // sight (a child come or gone meanwhile) measures its children as they will stand.
            var b = HideInactive
                ? UITools.CalculateShownWidgetBounds(children[i])
                : UITools.CalculateRelativeWidgetBounds(children[i], children[i], true);
            // Measure in the table's space, as the child's scale shows it.
            var s = children[i].LocalScale;
            b = new Bounds(b.Center * s, b.Extents * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)));
            bounds[i] = b;
            colWidth[i % cols] = MathF.Max(colWidth[i % cols], b.Size.X);
            rowHeight[i / cols] = MathF.Max(rowHeight[i / cols], b.Size.Y);
        }
        var align = UIPivots.Offset(CellAlignment);
        float totalW = 0, totalH = 0;
        foreach (var w in colWidth) totalW += w + Padding.X * 2;
        foreach (var h in rowHeight) totalH += h + Padding.Y * 2;

        float y = 0;
        for (int r = 0; r < rows; r++)
        {
            float x = 0;
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (i >= children.Count) break;
                var b = bounds[i];
                float cellX0 = x + Padding.X, cellW = colWidth[c];
                float cellH = rowHeight[r];
                // Child's left edge inside the cell, by the horizontal alignment.
                float left = cellX0 + (cellW - b.Size.X) * align.X;
                float px = left - b.Min.X;
                float py;
                if (Growth == Direction.Down)
                {
                    float cellTop = -(y + Padding.Y);
                    float top = cellTop - (cellH - b.Size.Y) * (1f - align.Y);
                    py = top - b.Max.Y;
                }
                else
                {
                    float cellBottom = y + Padding.Y;
                    float bottom = cellBottom + (cellH - b.Size.Y) * align.Y;
                    py = bottom - b.Min.Y;
                }
                var t = children[i];
                t.LocalPosition = new Vector3(px, py, t.LocalPosition.Z);
                x += cellW + Padding.X * 2;
            }
            y += rowHeight[r] + Padding.Y * 2;
        }

        if (Pivot != UIPivot.TopLeft)
        {
            var po = UIPivots.Offset(Pivot);
            float fx = totalW * po.X;
            float fy = Growth == Direction.Down ? -totalH * (1f - po.Y) : totalH * po.Y;
            foreach (var t in children) t.LocalPosition -= new Vector3(fx, fy, 0);
        }
    }
}
