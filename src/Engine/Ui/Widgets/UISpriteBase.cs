using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// The common base of picture widgets: lays a picture out as a simple, sliced, tiled, filled or
/// advanced sprite from its outer and inner texture rectangles.
/// </summary>
public abstract class UISpriteBase : UIWidget
{
    private SpriteType _type = SpriteType.Simple;
    private SpriteFlip _flip;
    private FillDirection _fillDirection = FillDirection.Radial360;
    private float _fillAmount = 1f;
    private bool _invert;
    private bool _fillCenter = true;
    private AdvancedPart _centerType = AdvancedPart.Sliced, _leftType = AdvancedPart.Sliced, _rightType = AdvancedPart.Sliced,
        _bottomType = AdvancedPart.Sliced, _topType = AdvancedPart.Sliced;

    public SpriteType Type { get => _type; set { if (_type != value) { _type = value; MarkAsChanged(); } } }
    public SpriteFlip Flip { get => _flip; set { if (_flip != value) { _flip = value; MarkAsChanged(); } } }
    public FillDirection FillDirection { get => _fillDirection; set { if (_fillDirection != value) { _fillDirection = value; MarkAsChanged(); } } }

    /// <summary>How much of a filled sprite shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (_fillAmount != v) { _fillAmount = v; MarkAsChanged(); }
        }
    }

    public bool Invert { get => _invert; set { if (_invert != value) { _invert = value; MarkAsChanged(); } } }

    /// <summary>Whether a sliced sprite draws its centre.</summary>
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter != value) { _fillCenter = value; MarkAsChanged(); } } }

    public AdvancedPart CenterType { get => _centerType; set { _centerType = value; MarkAsChanged(); } }
    public AdvancedPart LeftType { get => _leftType; set { _leftType = value; MarkAsChanged(); } }
    public AdvancedPart RightType { get => _rightType; set { _rightType = value; MarkAsChanged(); } }
    public AdvancedPart BottomType { get => _bottomType; set { _bottomType = value; MarkAsChanged(); } }
    public AdvancedPart TopType { get => _topType; set { _topType = value; MarkAsChanged(); } }

    private Vector4 _drawRegion = new(0, 0, 1, 1);

    /// <summary>The part of the widget's rectangle drawn, as shares of it: x0, y0, x1, y1.</summary>
    public Vector4 DrawRegion
    {
        get => _drawRegion;
        set { if (_drawRegion != value) { _drawRegion = value; MarkAsChanged(); } }
    }

    /// <summary>Whether the shader expects premultiplied colours.</summary>
    public virtual bool PremultipliedAlpha => UIShaders.IsPremultiplied(Shader);

    /// <summary>A rectangle narrowed to the draw region (the border is kept whole at the region's edges).</summary>
    protected Vector4 ApplyDrawRegion(Vector4 d, float borderWidth, float borderHeight)
    {
        var r = _drawRegion;
        if (r == new Vector4(0, 0, 1, 1)) return d;
        return new Vector4(
            MathEx.Lerp(d.X, d.Z - borderWidth, r.X), MathEx.Lerp(d.Y, d.W - borderHeight, r.Y),
            MathEx.Lerp(d.X + borderWidth, d.Z, r.Z), MathEx.Lerp(d.Y + borderHeight, d.W, r.W));
    }

    /// <summary>Nine-slice border in the picture's pixels: left, bottom, right, top.</summary>
    public virtual Vector4 Border { get => Vector4.Zero; set { } }

    /// <summary>How many local units one of the picture's pixels covers (for borders and tiles).</summary>
    public virtual float PixelSize => 1f;

    public bool HasBorder => Border != Vector4.Zero;

    public override int MinWidth
    {
        get
        {
            if (_type is SpriteType.Sliced or SpriteType.Advanced)
            {
                var b = Border * PixelSize;
                return Math.Max(2, (int)MathF.Round(b.X + b.Z));
            }
            return 2;
        }
    }

    public override int MinHeight
    {
        get
        {
            if (_type is SpriteType.Sliced or SpriteType.Advanced)
            {
                var b = Border * PixelSize;
                return Math.Max(2, (int)MathF.Round(b.Y + b.W));
            }
            return 2;
        }
    }

    /// <summary>The colour the picture is drawn in: the widget's colour.</summary>
    protected virtual Color FillColor => Color;

    /// <summary>Fills the geometry from the picture's texture rectangles and its size in pixels.</summary>
    protected void FillSprite(UIGeometry g, Vector4 outerUv, Vector4 innerUv, Vector2 pixelSize) => FillSprite(g, outerUv, innerUv, pixelSize, _type);

    /// <summary>The same, laid out as the given type in place of the sprite's own.</summary>
    protected void FillSprite(UIGeometry g, Vector4 outerUv, Vector4 innerUv, Vector2 pixelSize, SpriteType type) =>
        FillSprite(g, outerUv, innerUv, pixelSize, type, FillColor);

    /// <summary>The same, in the given colour in place of the widget's, over the drawing rectangle grown by <paramref name="outset"/> (in the picture's pixels).</summary>
    protected void FillSprite(UIGeometry g, Vector4 outerUv, Vector4 innerUv, Vector2 pixelSize, SpriteType type, Color color, Vector4 outset = default)
    {
        var c = color;
        if (PremultipliedAlpha) c = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
        var rect = DrawingDimensions;
        if (outset != Vector4.Zero)
        {
            var o = outset * PixelSize;
            rect = new Vector4(rect.X - o.X, rect.Y - o.Y, rect.Z + o.Z, rect.W + o.W);
        }
        var f = SpriteFill.Create(type, rect, outerUv, c);
        f.InnerUv = innerUv;
        f.Border = Border * PixelSize;
        f.TileSize = pixelSize * PixelSize;
        f.Flip = _flip;
        f.FillDirection = _fillDirection;
        f.FillAmount = _fillAmount;
        f.Invert = _invert;
        f.FillCenter = _fillCenter;
        f.CenterType = _centerType;
        f.LeftType = _leftType;
        f.RightType = _rightType;
        f.BottomType = _bottomType;
        f.TopType = _topType;
        SpriteGeometry.Fill(g, f);
    }

    /// <summary>
    /// Covers the middle of a sliced picture (its drawing rectangle inside the border, or inside <paramref name="inset"/>
    /// when given, in the picture's pixels) with copies of a tile of its texture at the picture's pixel scale, from the
    /// covered rectangle's bottom-left corner, in the given colour; the last tiles are cut.
    /// </summary>
    protected void FillPattern(UIGeometry g, Vector4 tileUv, Vector2 tilePixels, Color color, Vector4 inset = default)
    {
        if (tilePixels.X <= 0 || tilePixels.Y <= 0) return;
        if (PremultipliedAlpha) color = new Color(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
        var d = DrawingDimensions;
        var b = (inset == Vector4.Zero ? Border : inset) * PixelSize;
        var rect = new Vector4(d.X + b.X, d.Y + b.Y, d.Z - b.Z, d.W - b.W);
        if (rect.Z <= rect.X || rect.W <= rect.Y) return;
        var f = SpriteFill.Create(SpriteType.Tiled, rect, tileUv, color);
        f.TileSize = tilePixels * PixelSize;
        SpriteGeometry.Fill(g, f);
    }
}
