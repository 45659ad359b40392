using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A rectangle that draws something: the base of sprites, textures and labels. Its position is its
/// transform's; its size, pivot, depth and colour are its own. Widgets draw through the nearest
/// panel above them, in the order of their depth.
/// </summary>
public class UIWidget : UIElement
{
    private int _depth;
    private UIPivot _pivot = UIPivot.Center;
    private int _width = 100;
    private int _height = 100;
    private Color _color = Color.White;
    private Material? _material;
    private string? _shader;
    private readonly Vector3[] _localCorners = new Vector3[4];
    private readonly Vector3[] _worldCorners = new Vector3[4];

    internal UIPanel? PanelRef;
    internal UIGeometry Geometry = new();
    internal bool GeometryDirty = true;
    internal bool TransformDirty = true;
    internal Matrix4x4 LastMatrix;
    internal Vector2 WorldMin, WorldMax;
    internal long RegistrationOrder;

    /// <summary>Called after the widget filled its geometry: the widget, the vertex count before the fill, the geometry.</summary>
    public Action<UIWidget, int, UIGeometry>? OnPostFill;

    /// <summary>Keeps a box collider on the object sized to the widget.</summary>
    public bool AutoResizeBoxCollider { get; set; }

    /// <summary>Draw order within the panel: higher draws later, on top.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            PanelRef?.OnWidgetDepthChanged();
        }
    }

    public UIPivot Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            MarkAsChanged();
            if (AutoResizeBoxCollider) ResizeCollider();
        }
    }

    public Vector2 PivotOffset => UIPivots.Offset(_pivot);

    public int Width { get => _width; set => SetDimensions(value, _height); }
    public int Height { get => _height; set => SetDimensions(_width, value); }

    public Vector2 LocalSize => new(_width, _height);

    public virtual int MinWidth => 2;
    public virtual int MinHeight => 2;

    public void SetDimensions(int width, int height)
    {
        width = Math.Max(width, MinWidth);
        height = Math.Max(height, MinHeight);
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        OnDimensionsChanged();
        MarkAsChanged();
        if (AutoResizeBoxCollider) ResizeCollider();
    }

    /// <summary>Places the widget's rectangle: (x, y) is its bottom-left corner in the parent's space.</summary>
    public void SetRect(float x, float y, float width, float height)
    {
        var po = PivotOffset;
        int w = (int)MathF.Round(width), h = (int)MathF.Round(height);
        SetDimensions(w, h);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(x + po.X * _width, y + po.Y * _height, p.Z);
    }

    protected virtual void OnDimensionsChanged() { }

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            MarkAsChanged();
        }
    }

    public override float Alpha { get => _color.A; set => Color = _color.WithAlpha(value); }

    /// <summary>The alpha the widget is drawn with: its own times its panels'.</summary>
    public float FinalAlpha => _color.A * (Panel?.FinalAlpha ?? 1f);

    /// <summary>The panel the widget draws through.</summary>
    public UIPanel? Panel
    {
        get
        {
            if (PanelRef is null && IsActiveAndEnabled) UIPanel.Register(this);
            return PanelRef;
        }
    }

    public virtual Material? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            MarkAsChanged();
        }
    }

    /// <summary>The texture drawn (the material's unless a widget type has its own).</summary>
    public virtual Texture2D? MainTexture
    {
        get => _material?.MainTexture;
        set { }
    }

    /// <summary>The shader drawn with: the material's when there is one, else the widget's own, else the default.</summary>
    public virtual string Shader
    {
        get => _material?.ShaderName ?? _shader ?? UIShaders.Default;
        set
        {
            if (_shader == value) return;
            _shader = value;
            MarkAsChanged();
        }
    }

    /// <summary>The rectangle filled with geometry, in local space: x0, y0, x1, y1.</summary>
    public virtual Vector4 DrawingDimensions
    {
        get
        {
            var po = PivotOffset;
            float x0 = -po.X * _width, y0 = -po.Y * _height;
            return new Vector4(x0, y0, x0 + _width, y0 + _height);
        }
    }

    public override Vector3[] LocalCorners
    {
        get
        {
            var po = PivotOffset;
            float x0 = -po.X * _width, y0 = -po.Y * _height, x1 = x0 + _width, y1 = y0 + _height;
            _localCorners[0] = new Vector3(x0, y0, 0);
            _localCorners[1] = new Vector3(x0, y1, 0);
            _localCorners[2] = new Vector3(x1, y1, 0);
            _localCorners[3] = new Vector3(x1, y0, 0);
            return _localCorners;
        }
    }

    public override Vector3[] WorldCorners
    {
        get
        {
            var local = LocalCorners;
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < 4; i++) _worldCorners[i] = Vector3.Transform(local[i], m);
            return _worldCorners;
        }
    }

    /// <summary>Asks for the geometry to be built again before the next draw.</summary>
    public virtual void MarkAsChanged()
    {
        GeometryDirty = true;
        if (PanelRef is not null) PanelRef.MarkChanged();
        else if (IsActiveAndEnabled) UIPanel.Register(this);
    }

    /// <summary>Leaves the panel; the next change joins it again (drawn after its equals in depth).</summary>
    public void RemoveFromPanel() => PanelRef?.RemoveWidget(this);

    /// <summary>Call after moving the widget (or an ancestor) under another parent: it joins the new nearest panel.</summary>
    public void ParentHasChanged()
    {
        if (!IsActiveAndEnabled) return;
        var found = UIPanel.FindFor(Transform, create: false);
        if (!ReferenceEquals(found, PanelRef))
        {
            PanelRef?.RemoveWidget(this);
            UIPanel.Register(this);
        }
        TransformDirty = true;
        MarkAsChanged();
    }

    /// <summary>Builds the geometry in local space. The base widget draws nothing.</summary>
    public virtual void OnFill(UIGeometry geometry) { }

    /// <summary>Called by the panel before it fills: lets a widget notice outside changes (a font that grew).</summary>
    internal virtual void BeforeFill() { }

    internal void Fill()
    {
        Geometry.Clear();
        GeometryDirty = false;
        TransformDirty = true;
        if (FinalColorAlphaIsZero()) return;
        OnFill(Geometry);
        OnPostFill?.Invoke(this, 0, Geometry);
    }

    private bool FinalColorAlphaIsZero() => _color.A <= 0.0001f;

    /// <summary>Snaps the position to whole units and the scale to one.</summary>
    public virtual void MakePixelPerfect()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(MathF.Sign(s.X) is 0 ? 1 : MathF.Sign(s.X), MathF.Sign(s.Y) is 0 ? 1 : MathF.Sign(s.Y), 1);
    }

    /// <summary>Sizes the box collider on the object to the widget.</summary>
    public void ResizeCollider()
    {
        var box = GetComponent<BoxCollider2D>();
        if (box is null) return;
        var d = DrawingDimensions;
        box.Offset = new Vector2((d.X + d.Z) * 0.5f, (d.Y + d.W) * 0.5f);
        box.Size = new Vector2(MathF.Abs(d.Z - d.X), MathF.Abs(d.W - d.Y));
    }

    /// <summary>Whether the panel shows any of the widget (its clip region, when it clips).</summary>
    public bool IsVisible => Panel is { } p && p.IsVisible(this);

    protected override void OnAnchor(float? left, float? bottom, float? right, float? top)
    {
        var po = PivotOffset;
        var pos = Transform.LocalPosition;
        var scale = Transform.LocalScale;
        float sx = MathF.Abs(scale.X) > 1e-6f ? scale.X : 1f, sy = MathF.Abs(scale.Y) > 1e-6f ? scale.Y : 1f;
        float w = _width * sx, h = _height * sy;
        float x0 = pos.X - po.X * w, x1 = x0 + w, y0 = pos.Y - po.Y * h, y1 = y0 + h;
        if (left.HasValue && right.HasValue) { x0 = left.Value; x1 = right.Value; }
        else if (left.HasValue) { x0 = left.Value; x1 = x0 + w; }
        else if (right.HasValue) { x1 = right.Value; x0 = x1 - w; }
        if (bottom.HasValue && top.HasValue) { y0 = bottom.Value; y1 = top.Value; }
        else if (bottom.HasValue) { y0 = bottom.Value; y1 = y0 + h; }
        else if (top.HasValue) { y1 = top.Value; y0 = y1 - h; }
        int nw = Math.Max(MinWidth, (int)MathF.Round((x1 - x0) / sx));
        int nh = Math.Max(MinHeight, (int)MathF.Round((y1 - y0) / sy));
        var newPos = new Vector3(x0 + po.X * nw * sx, y0 + po.Y * nh * sy, pos.Z);
        if (newPos != pos) Transform.LocalPosition = newPos;
        SetDimensions(nw, nh);
    }

    // A copy draws its own geometry and finds its own panel when it is enabled.
    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        Geometry = new UIGeometry();
        GeometryDirty = true;
        TransformDirty = true;
        PanelRef = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GeometryDirty = true;
        TransformDirty = true;
        UIPanel.Register(this);
        if (AutoResizeBoxCollider) ResizeCollider();
    }

    protected override void OnDisable()
    {
        PanelRef?.RemoveWidget(this);
    }

    protected override void OnDestroy()
    {
        PanelRef?.RemoveWidget(this);
    }

    public override string ToString() => $"{GetType().Name}({(SceneObject is null ? "" : Name)}, depth {_depth}, {_width}x{_height})";
}
