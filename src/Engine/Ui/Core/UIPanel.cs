using System.Numerics;

namespace Engine.Ui;

public enum UIClipping
{
    /// <summary>Draws everything; widgets outside the screen are simply off screen.</summary>
    None,
    /// <summary>Cuts widgets to the clip region (the backend may soften the edges by the softness).</summary>
    SoftClip,
    /// <summary>Keeps the region for constraining and visibility tests, but does not cut.</summary>
    ConstrainButDontClip,
}

/// <summary>
/// Collects the widgets below it and draws them in the order of their depth. Panels draw in the order
/// of their own depth. A clipping panel shows only what lies inside its clip region, which moves with
/// its clip offset (a scroll view moves the panel and shifts the offset back, so the region stays put).
/// </summary>
public sealed class UIPanel : UIElement
{
    private static readonly List<UIPanel> AllPanels = new();
    private static bool _listDirty;
    private static long _order;
    private static long _widgetOrder;

    static UIPanel() => World.RegisterStaticReset(ResetAll);

    private readonly List<UIWidget> _widgets = new();
    private bool _sortWidgets;
    private int _depth;
    private float _alpha = 1f;
    private UIClipping _clipping;
    private Vector4 _clipRegion = new(0, 0, 300, 200);
    private Vector2 _clipOffset;
    private Vector2 _clipSoftness = new(4, 4);
    private UIPanel? _parentPanel;
    private bool _parentKnown;
    private readonly Vector3[] _localCorners = new Vector3[4];
    private readonly Vector3[] _worldCorners = new Vector3[4];
    private Matrix4x4 _lastMatrix;
    private float _lastFinalAlpha = -1f;
    internal long PanelOrder;
    internal readonly List<PanelDrawCache> DrawCaches = new(1);

    /// <summary>Grows whenever anything the panel draws changed.</summary>
    public int Version { get; private set; }

    /// <summary>Enabled panels in draw order.</summary>
    public static IReadOnlyList<UIPanel> All
    {
        get
        {
            SortList();
            return AllPanels;
        }
    }

    public IReadOnlyList<UIWidget> Widgets => _widgets;

    /// <summary>Widgets that never move keep their world geometry without a per-frame check.</summary>
    public bool WidgetsAreStatic { get; set; }

    /// <summary>Raised when the clip region moves (its offset or centre changed).</summary>
    public event Action<UIPanel>? OnClipMove;

    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            _listDirty = true;
            MarkChanged();
        }
    }

    public override float Alpha
    {
        get => _alpha;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (_alpha == v) return;
            _alpha = v;
            MarkChanged();
        }
    }

    /// <summary>This panel's alpha times its parent panels'.</summary>
    public float FinalAlpha => _alpha * (ParentPanel?.FinalAlpha ?? 1f);

    public UIClipping Clipping
    {
        get => _clipping;
        set
        {
            if (_clipping == value) return;
            _clipping = value;
            MarkChanged();
        }
    }

    public bool HasClipping => _clipping == UIClipping.SoftClip;

    /// <summary>The clip region in local space: centre x, centre y, width, height.</summary>
    public Vector4 BaseClipRegion
    {
        get => _clipRegion;
        set
        {
            if (_clipRegion == value) return;
            _clipRegion = new Vector4(value.X, value.Y, MathF.Max(0, value.Z), MathF.Max(0, value.W));
            MarkChanged();
            OnClipMove?.Invoke(this);
        }
    }

    public Vector2 ClipOffset
    {
        get => _clipOffset;
        set
        {
            if (_clipOffset == value) return;
            _clipOffset = value;
            MarkChanged();
            OnClipMove?.Invoke(this);
        }
    }

    /// <summary>Width of the soft edge at the sides of the clip region, x and y.</summary>
    public Vector2 ClipSoftness
    {
        get => _clipSoftness;
        set
        {
            if (_clipSoftness == value) return;
            _clipSoftness = value;
            MarkChanged();
        }
    }

    /// <summary>The clip region with its offset: centre x, centre y, width, height (local space).</summary>
    public Vector4 FinalClipRegion => new(_clipRegion.X + _clipOffset.X, _clipRegion.Y + _clipOffset.Y, _clipRegion.Z, _clipRegion.W);

    /// <summary>The nearest panel above this one.</summary>
    public UIPanel? ParentPanel
    {
        get
        {
            if (!_parentKnown)
            {
                _parentPanel = Transform.Parent is { } p ? FindFor(p, create: false) : null;
                _parentKnown = true;
            }
            return _parentPanel;
        }
    }

    /// <summary>Corners of the clip region (or, for a panel that does not clip, of the view of the camera drawing it).</summary>
    public override Vector3[] LocalCorners
    {
        get
        {
            if (_clipping != UIClipping.None)
            {
                var r = FinalClipRegion;
                float x0 = r.X - r.Z * 0.5f, y0 = r.Y - r.W * 0.5f, x1 = x0 + r.Z, y1 = y0 + r.W;
                _localCorners[0] = new Vector3(x0, y0, 0);
                _localCorners[1] = new Vector3(x0, y1, 0);
                _localCorners[2] = new Vector3(x1, y1, 0);
                _localCorners[3] = new Vector3(x1, y0, 0);
            }
            else
            {
                var world = ViewCornersInWorld();
                for (int i = 0; i < 4; i++) _localCorners[i] = Transform.InverseTransformPoint(world[i]);
            }
            return _localCorners;
        }
    }

    public override Vector3[] WorldCorners
    {
        get
        {
            if (_clipping == UIClipping.None) return ViewCornersInWorld();
            var local = LocalCorners;
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < 4; i++) _worldCorners[i] = Vector3.Transform(local[i], m);
            return _worldCorners;
        }
    }

    private Vector3[] ViewCornersInWorld()
    {
        var cam = UICamera.FindCameraForLayer(SceneObject.Layer)?.Camera;
        if (cam is null)
        {
            const float big = 1e6f;
            _worldCorners[0] = new Vector3(-big, -big, 0);
            _worldCorners[1] = new Vector3(-big, big, 0);
            _worldCorners[2] = new Vector3(big, big, 0);
            _worldCorners[3] = new Vector3(big, -big, 0);
            return _worldCorners;
        }
        var r = cam.PixelRect;
        float depth = Vector3.Dot(Transform.Position - cam.Transform.Position, cam.Transform.Forward);
        _worldCorners[0] = cam.ScreenToWorldPoint(new Vector3(r.X, r.Y, depth));
        _worldCorners[1] = cam.ScreenToWorldPoint(new Vector3(r.X, r.YMax, depth));
        _worldCorners[2] = cam.ScreenToWorldPoint(new Vector3(r.XMax, r.YMax, depth));
        _worldCorners[3] = cam.ScreenToWorldPoint(new Vector3(r.XMax, r.Y, depth));
        return _worldCorners;
    }

    /// <summary>Whether a world point lies inside the clip regions of this panel and the panels above it.</summary>
    public bool IsVisible(Vector3 worldPoint)
    {
        if (_clipping != UIClipping.None && _alpha >= 0f)
        {
            var p = Transform.InverseTransformPoint(worldPoint);
            var r = FinalClipRegion;
            if (p.X < r.X - r.Z * 0.5f || p.X > r.X + r.Z * 0.5f || p.Y < r.Y - r.W * 0.5f || p.Y > r.Y + r.W * 0.5f) return false;
        }
        return ParentPanel?.IsVisible(worldPoint) ?? true;
    }

    /// <summary>Whether a quad (world corners) overlaps the clip regions of this panel and the panels above it.</summary>
    public bool IsVisible(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (_clipping != UIClipping.None)
        {
            var la = Transform.InverseTransformPoint(a);
            var lb = Transform.InverseTransformPoint(b);
            var lc = Transform.InverseTransformPoint(c);
            var ld = Transform.InverseTransformPoint(d);
            float minX = MathF.Min(MathF.Min(la.X, lb.X), MathF.Min(lc.X, ld.X)), maxX = MathF.Max(MathF.Max(la.X, lb.X), MathF.Max(lc.X, ld.X));
            float minY = MathF.Min(MathF.Min(la.Y, lb.Y), MathF.Min(lc.Y, ld.Y)), maxY = MathF.Max(MathF.Max(la.Y, lb.Y), MathF.Max(lc.Y, ld.Y));
            var r = FinalClipRegion;
            if (maxX < r.X - r.Z * 0.5f || minX > r.X + r.Z * 0.5f || maxY < r.Y - r.W * 0.5f || minY > r.Y + r.W * 0.5f) return false;
        }
        return ParentPanel?.IsVisible(a, b, c, d) ?? true;
    }

    public bool IsVisible(UIWidget w)
    {
        if (!w.IsActiveAndEnabled || w.FinalAlpha < 0.001f) return false;
        var c = w.WorldCorners;
        return IsVisible(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// How far content with local bounds [min, max] must move to sit inside the clip region: content
    /// smaller than the region is pulled inside, larger content is pulled so that it covers the region.
    /// </summary>
    public Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        var r = FinalClipRegion;
        float softX = _clipping == UIClipping.SoftClip ? _clipSoftness.X : 0f;
        float softY = _clipping == UIClipping.SoftClip ? _clipSoftness.Y : 0f;
        // The area to keep content in: the clip region without its soft edges.
        float ax0 = r.X - r.Z * 0.5f + softX, ax1 = r.X + r.Z * 0.5f - softX;
        float ay0 = r.Y - r.W * 0.5f + softY, ay1 = r.Y + r.W * 0.5f - softY;
        if (_clipping == UIClipping.None)
        {
            var lc = LocalCorners;
            ax0 = lc[0].X; ay0 = lc[0].Y; ax1 = lc[2].X; ay1 = lc[2].Y;
        }
        return new Vector3(Constrain(min.X, max.X, ax0, ax1), ConstrainTop(min.Y, max.Y, ay0, ay1), 0);
    }

    private static float Constrain(float min, float max, float a0, float a1)
    {
        if (max - min > a1 - a0)
        {
            if (min > a0) return a0 - min;
            if (max < a1) return a1 - max;
            return 0;
        }
        if (min < a0) return a0 - min;
        if (max > a1) return a1 - max;
        return 0;
    }

    // Vertically, content taller than the area keeps its top on the area's top first.
    private static float ConstrainTop(float min, float max, float a0, float a1)
    {
        if (max - min > a1 - a0)
        {
            if (max < a1) return a1 - max;
            if (min > a0) return a0 - min;
            return 0;
        }
        return Constrain(min, max, a0, a1);
    }

    /// <summary>Pulls the target inside the clip region, at once or with a spring; true when it had to move.</summary>
    public bool ConstrainTargetToBounds(Transform target, bool immediate)
    {
        var b = UITools.CalculateRelativeWidgetBounds(Transform, target);
        var offset = CalculateConstrainOffset(new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
        if (offset.LengthSquared() <= 0f) return false;
        // The offset is in this panel's space; the target moves in its parent's.
        var world = Vector3.TransformNormal(offset, Transform.LocalToWorldMatrix);
        var local = target.Parent is { } tp ? Vector3.TransformNormal(world, tp.WorldToLocalMatrix) : world;
        if (immediate)
        {
            target.LocalPosition += local;
        }
        else
        {
            var spring = UISpringPosition.Begin(target.SceneObject, target.LocalPosition + local, 13f);
            spring.IgnoreTimeScale = true;
            spring.WorldSpace = false;
        }
        return true;
    }

    /// <summary>Something this panel draws changed; it is drawn again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Every widget builds its geometry again.</summary>
    public void Invalidate()
    {
        foreach (var w in _widgets) w.GeometryDirty = true;
        MarkChanged();
    }

    internal void OnWidgetDepthChanged()
    {
        _sortWidgets = true;
        MarkChanged();
    }

    internal void AddWidget(UIWidget w)
    {
        if (ReferenceEquals(w.PanelRef, this)) return;
        w.PanelRef?.RemoveWidget(w);
        w.PanelRef = this;
        w.RegistrationOrder = ++_widgetOrder;
        w.GeometryDirty = true;
        w.TransformDirty = true;
        _widgets.Add(w);
        _sortWidgets = true;
        MarkChanged();
    }

    internal void RemoveWidget(UIWidget w)
    {
        if (!ReferenceEquals(w.PanelRef, this)) return;
        _widgets.Remove(w);
        w.PanelRef = null;
        MarkChanged();
    }

    /// <summary>Joins a widget to the nearest panel above it, creating one on the top object when there is none.</summary>
    internal static void Register(UIWidget w)
    {
        var panel = FindFor(w.Transform, create: true);
        panel?.AddWidget(w);
    }

    /// <summary>The nearest enabled panel on the transform or above it.</summary>
    public static UIPanel? FindFor(Transform t, bool create)
    {
        Transform? top = t;
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            var p = cur.SceneObject.GetComponent<UIPanel>();
            if (p is not null && p.Enabled && !p.IsDestroyed) return p;
            top = cur;
        }
        if (!create || top is null) return null;
        return top.SceneObject.AddComponent<UIPanel>();
    }

    internal void SortWidgetsIfNeeded()
    {
        if (!_sortWidgets) return;
        _sortWidgets = false;
        _widgets.Sort(static (a, b) =>
        {
            int c = a.Depth.CompareTo(b.Depth);
            return c != 0 ? c : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
        });
    }

    /// <summary>Brings every widget's geometry up to date (fills what changed, moves what moved).</summary>
    internal void UpdateGeometry()
    {
        var m = Transform.LocalToWorldMatrix;
        if (m != _lastMatrix) { _lastMatrix = m; Version++; }
        float fa = FinalAlpha;
        if (fa != _lastFinalAlpha) { _lastFinalAlpha = fa; Version++; }
        SortWidgetsIfNeeded();
        var list = _widgets;
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            w.BeforeFill();
            bool apply = w.TransformDirty;
            if (w.GeometryDirty)
            {
                w.Fill();
                apply = true;
            }
            if (!apply && WidgetsAreStatic) continue;
            var wm = w.Transform.LocalToWorldMatrix;
            if (!apply && wm == w.LastMatrix) continue;
            w.LastMatrix = wm;
            w.TransformDirty = false;
            var g = w.Geometry;
            g.ApplyTransform(wm);
            var verts = g.WorldVerts.AsSpan();
            if (verts.Length > 0)
            {
                var min = new Vector2(verts[0].X, verts[0].Y);
                var max = min;
                for (int v = 1; v < verts.Length; v++)
                {
                    min = Vector2.Min(min, new Vector2(verts[v].X, verts[v].Y));
                    max = Vector2.Max(max, new Vector2(verts[v].X, verts[v].Y));
                }
                w.WorldMin = min;
                w.WorldMax = max;
            }
            Version++;
        }
    }

    private static void SortList()
    {
        if (!_listDirty) return;
        _listDirty = false;
        AllPanels.Sort(static (a, b) =>
        {
            int c = a._depth.CompareTo(b._depth);
            return c != 0 ? c : a.PanelOrder.CompareTo(b.PanelOrder);
        });
    }

    protected override void OnAnchor(float? left, float? bottom, float? right, float? top)
    {
        if (_clipping == UIClipping.None) return;
        // Anchors move the clip region's edges (given in the parent's space) into this panel's space.
        var parent = Transform.Parent;
        var r = FinalClipRegion;
        float x0 = r.X - r.Z * 0.5f, x1 = r.X + r.Z * 0.5f, y0 = r.Y - r.W * 0.5f, y1 = r.Y + r.W * 0.5f;
        Vector3 ToLocal(float x, float y)
        {
            var world = parent is null ? new Vector3(x, y, 0) : parent.TransformPoint(new Vector3(x, y, 0));
            return Transform.InverseTransformPoint(world);
        }
        if (left.HasValue) x0 = ToLocal(left.Value, 0).X;
        if (right.HasValue) x1 = ToLocal(right.Value, 0).X;
        if (bottom.HasValue) y0 = ToLocal(0, bottom.Value).Y;
        if (top.HasValue) y1 = ToLocal(0, top.Value).Y;
        BaseClipRegion = new Vector4((x0 + x1) * 0.5f - _clipOffset.X, (y0 + y1) * 0.5f - _clipOffset.Y, x1 - x0, y1 - y0);
    }

    /// <summary>Call after moving the panel under another parent.</summary>
    public void ParentHasChanged()
    {
        _parentKnown = false;
        MarkChanged();
    }

    // A copy starts with no widgets and no draw caches of its own: its widgets join it when enabled.
    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _widgets.Clear();
        DrawCaches.Clear();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _parentKnown = false;
        PanelOrder = ++_order;
        AllPanels.Add(this);
        _listDirty = true;
        // Widgets below that drew through a panel above now draw through this one.
        var below = SceneObject.GetComponentsInChildren<UIWidget>(false);
        foreach (var w in below)
            if (w.IsActiveAndEnabled && !ReferenceEquals(w.PanelRef, this) && ReferenceEquals(FindFor(w.Transform, false), this)) AddWidget(w);
        foreach (var p in AllPanels) p._parentKnown = false;
        MarkChanged();
    }

    protected override void OnDisable()
    {
        AllPanels.Remove(this);
        foreach (var p in AllPanels) p._parentKnown = false;
        var orphans = _widgets.ToArray();
        _widgets.Clear();
        foreach (var w in orphans)
        {
            w.PanelRef = null;
            // Still drawn: they join the next panel up (or get one of their own).
            if (w.IsActiveAndEnabled && !SceneObject.IsDestroyed) UIPanel.Register(w);
        }
        DrawCaches.Clear();
    }

    private static void ResetAll()
    {
        AllPanels.Clear();
        _listDirty = false;
        _order = 0;
        _widgetOrder = 0;
    }
}
