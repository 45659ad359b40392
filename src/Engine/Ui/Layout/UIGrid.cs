using System.Globalization;
using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// The base of components that lay out their child objects (grids and tables). A layout asked for and not made yet
/// (<see cref="UIGrid.RepositionNow"/>, <see cref="UITable.RepositionNow"/>) is made at the container's next update, and
/// at the latest when the UI is drawn (<see cref="LayOutAsked"/>): a child that came or went after the containers'
/// updates (in a routine, by a server's answer) is drawn in its place in that frame.
/// </summary>
public abstract class UIWidgetContainer : Behaviour
{
    // The containers with a layout asked for, each once; those whose layout was made since, or that are gone, leave it
    // when it is next looked through (at a draw, or once it has doubled, so a run that draws nothing keeps it small).
    private static readonly List<UIWidgetContainer> Asked = [];
    private static int s_pruneAt = MinPruneAt;
    private const int MinPruneAt = 64;
    private bool _asked;
    private bool _listed;

    static UIWidgetContainer() => World.RegisterStaticReset(() =>
    {
        Asked.Clear();
        s_pruneAt = MinPruneAt;
    });

    /// <summary>How many containers the list of layouts asked for holds now.</summary>
    internal static int AskedListed => Asked.Count;

    // Notes a layout asked for.
    private protected void NoteAsked()
    {
        _asked = true;
        if (_listed) return;
        if (Asked.Count >= s_pruneAt) Prune();
        _listed = true;
        Asked.Add(this);
    }

    private static void Prune()
    {
        Asked.RemoveAll(static c =>
        {
            if (c._asked && !c.IsDestroyed) return false;
            c._listed = false;
            return true;
        });
        s_pruneAt = Math.Max(MinPruneAt, Asked.Count * 2);
    }

    // Notes the layout made.
    private protected void NoteLaidOut() => _asked = false;

    // Makes the layout asked for, as the container's update would.
    private protected virtual void MakeAskedLayout() { }

    /// <summary>
    /// Makes every layout asked for and not made yet of a container shown now (one hidden keeps its layout for its
    /// next update once shown); the UI's draw calls it before it builds its geometry.
    /// </summary>
    public static void LayOutAsked()
    {
        // A layout may ask for another (a table in a table), which joins the list's end and is made in this pass too.
        for (int i = 0; i < Asked.Count; i++)
        {
            UIWidgetContainer container = Asked[i];
            if (!container._asked || container.IsDestroyed || !container.IsActiveAndEnabled) continue;
            container._asked = false;
            container.MakeAskedLayout();
        }
        Prune();
    }
}

/// <summary>
/// Lays its children out on a grid of equal cells: along lines of <see cref="MaxPerLine"/> cells
/// (horizontally or vertically), or by snapping each child to the nearest cell. The block is then
/// moved so that its <see cref="Pivot"/> point sits on the grid's origin. A grid lays out once when it
/// starts and once after each <see cref="RepositionNow"/>, then switches itself off.
/// </summary>
public class UIGrid : UIWidgetContainer
{
    public enum Arrangement { Horizontal, Vertical, CellSnap }
    public enum Sorting { None, Alphabetic, Horizontal, Vertical, Custom }

    private bool _initDone;
    private UIPanel? _panel;
    private readonly List<Transform> _children = new();

    public Arrangement Layout { get; set; } = Arrangement.Horizontal;
    public Sorting SortBy { get; set; } = Sorting.None;
    public UIPivot Pivot { get; set; } = UIPivot.TopLeft;
    /// <summary>Cells per line; 0 or less for one endless line.</summary>
    public int MaxPerLine { get; set; }
    public float CellWidth { get; set; } = 200f;
    public float CellHeight { get; set; } = 200f;
    /// <summary>Cells glide to their places with a spring instead of jumping.</summary>
    public bool AnimateSmoothly { get; set; }
    public bool HideInactive { get; set; } = true;
    public bool KeepWithinPanel { get; set; }
    public Action? OnReposition { get; set; }
    public Comparison<Transform>? OnCustomSort { get; set; }

    /// <summary>Writing true lays the grid out in its next update, or when the UI is drawn if that comes first.</summary>
    public bool RepositionNow
    {
        set
        {
            if (!value) return;
            Enabled = true;
            NoteAsked();
        }
    }

    protected UIPanel? Panel => _panel;

    /// <summary>The children in layout order (inactive ones left out when hidden).</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        CollectChildren(list);
        return list;
    }

    private void CollectChildren(List<Transform> list)
    {
        list.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!HideInactive || c.SceneObject.ActiveSelf) list.Add(c);
        }
        if (SortBy != Sorting.None && Layout != Arrangement.CellSnap)
        {
            switch (SortBy)
            {
                case Sorting.Alphabetic: StableSort(list, static (a, b) => string.Compare(a.Name, b.Name, CultureInfo.CurrentCulture, CompareOptions.None)); break;
                case Sorting.Horizontal: StableSort(list, static (a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X)); break;
                case Sorting.Vertical: StableSort(list, static (a, b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y)); break;
                default:
                    if (OnCustomSort is { } custom) StableSort(list, custom);
                    else Sort(list);
                    break;
            }
        }
    }

    protected static void StableSort(List<Transform> list, Comparison<Transform> comparison)
    {
        var indexed = list.Select((t, i) => (t, i)).ToList();
        indexed.Sort((a, b) =>
        {
            int c = comparison(a.t, b.t);
            return c != 0 ? c : a.i.CompareTo(b.i);
        });
        for (int i = 0; i < list.Count; i++) list[i] = indexed[i].t;
    }

    /// <summary>The order used by <see cref="Sorting.Custom"/> without a comparison; none by default.</summary>
    protected virtual void Sort(List<Transform> list) { }

    public Transform? GetChild(int index)
    {
        var list = GetChildList();
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    public int GetIndex(Transform t) => GetChildList().IndexOf(t);

    /// <summary>Puts a transform under the grid (keeping its world position) and lays out again when asked.</summary>
    public void AddChild(Transform t, bool reposition = true)
    {
        t.SetParent(Transform, true);
        if (reposition) Reposition();
    }

    public bool RemoveChild(Transform t)
    {
        if (!ReferenceEquals(t.Parent, Transform)) return false;
        t.SetParent(Transform.Parent, true);
        return true;
    }

    protected void Init()
    {
        _initDone = true;
        _panel = UIPanel.FindFor(Transform, create: false);
    }

    protected override void Start()
    {
        if (!_initDone) Init();
        bool smooth = AnimateSmoothly;
        AnimateSmoothly = false;
        Reposition();
        AnimateSmoothly = smooth;
        Enabled = false;
    }

    protected override void Update() => MakeAskedLayout();

    private protected override void MakeAskedLayout()
    {
        Reposition();
        Enabled = false;
    }

    /// <summary>Lays the children out now.</summary>
    public virtual void Reposition()
    {
        NoteLaidOut();
        if (!_initDone) Init();
        CollectChildren(_children);
        ResetPosition(_children);
        if (KeepWithinPanel) ConstrainWithinPanel();
        OnReposition?.Invoke();
    }

    protected virtual void ResetPosition(List<Transform> list)
    {
        int x = 0, y = 0, maxX = 0, maxY = 0;
        foreach (var t in list)
        {
            var pos = t.LocalPosition;
            Vector3 target = Layout switch
            {
                Arrangement.CellSnap => new Vector3(
                    CellWidth > 0 ? MathF.Round(pos.X / CellWidth, MidpointRounding.ToEven) * CellWidth : pos.X,
                    CellHeight > 0 ? MathF.Round(pos.Y / CellHeight, MidpointRounding.ToEven) * CellHeight : pos.Y, pos.Z),
                Arrangement.Horizontal => new Vector3(CellWidth * x, -CellHeight * y, pos.Z),
                _ => new Vector3(CellWidth * y, -CellHeight * x, pos.Z),
            };
            Place(t, target);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (MaxPerLine > 0 && x + 1 >= MaxPerLine) { x = 0; y++; }
            else x++;
        }
        ApplyPivot(maxX, maxY);
    }

    /// <summary>Moves one cell to its place, with a spring when smooth.</summary>
    protected void Place(Transform t, Vector3 target)
    {
        if (AnimateSmoothly)
        {
            var sp = UISpringPosition.Begin(t.SceneObject, target, 15f);
            sp.UpdateScrollView = true;
            sp.IgnoreTimeScale = true;
        }
        else t.LocalPosition = target;
    }

    /// <summary>Shifts every child so that the block's pivot point sits on the origin.</summary>
    protected void ApplyPivot(int maxSlot, int maxLine)
    {
        if (Pivot == UIPivot.TopLeft) return;
        var po = UIPivots.Offset(Pivot);
        float fx, fy;
        if (Layout == Arrangement.Horizontal)
        {
            fx = MathEx.Lerp(0, maxSlot * CellWidth, po.X);
            fy = MathEx.Lerp(-maxLine * CellHeight, 0, po.Y);
        }
        else
        {
            fx = MathEx.Lerp(0, maxLine * CellWidth, po.X);
            fy = MathEx.Lerp(-maxSlot * CellHeight, 0, po.Y);
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            var sp = c.SceneObject.GetComponent<UISpringPosition>();
            if (sp is not null && sp.Enabled) sp.Target -= new Vector3(fx, fy, 0);
            else c.LocalPosition -= new Vector3(fx, fy, 0);
        }
    }

    /// <summary>Pulls the grid inside its panel at once (and refreshes the panel's scroll bars).</summary>
    public void ConstrainWithinPanel()
    {
        if (_panel is null) return;
        _panel.ConstrainTargetToBounds(Transform, true);
        _panel.SceneObject.GetComponent<UIScrollView>()?.UpdateScrollbars(true);
    }
}
