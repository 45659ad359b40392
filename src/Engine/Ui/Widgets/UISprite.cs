using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A sprite widget that shows a picture by name (see <see cref="UISprites"/>). A plain sprite may be drawn
/// with a skin in place of its picture (<see cref="Skin"/>): a sliced picture with rounded corners, rims and
/// shades, stretched over the widget by its nine-slice border and tinted by the widget's colour.
/// </summary>
public class UISprite : UISpriteBase
{
    /// <summary>
    /// The UI's skin: given a simple sprite about to be filled, the sliced picture to draw in place of its own,
    /// or null to draw its own. Chosen again at every fill, so a sprite that grows, fades or becomes a button
    /// follows. None by default.
    /// </summary>
    public static Func<UISprite, UISpriteData?>? Skin { get; set; }

    static UISprite() => World.RegisterStaticReset(() => Skin = null);

    private UISpriteData? _skin;
    private string? _spriteName;
    private UISpriteData? _sprite;
    private int _resolvedVersion = -1;
    private bool _fixedAspect;

    public string? SpriteName
    {
        get => _spriteName;
        set
        {
            if (_spriteName == value) return;
            _spriteName = value;
            _resolvedVersion = -1;
            MarkAsChanged();
        }
    }

    /// <summary>Keeps the picture's aspect ratio inside the widget (the draw region narrows).</summary>
    public bool FixedAspect { get => _fixedAspect; set { if (_fixedAspect != value) { _fixedAspect = value; MarkAsChanged(); } } }

    /// <summary>The picture drawn: the named sprite, the placeholder for an unknown name, nothing without a name.</summary>
    public UISpriteData? SpriteData
    {
        get
        {
            if (_resolvedVersion != UISprites.Version)
            {
                _sprite = string.IsNullOrEmpty(_spriteName) ? null : UISprites.Get(_spriteName);
                _resolvedVersion = UISprites.Version;
            }
            return _sprite;
        }
    }

    /// <summary>The skin picture the last fill drew in place of the sprite's own, or null.</summary>
    public UISpriteData? SkinData => _skin;

    public override Texture2D? MainTexture => (_skin ?? SpriteData)?.Texture ?? Material?.MainTexture;

    public override Vector4 Border => (_skin ?? SpriteData)?.Border ?? Vector4.Zero;

    internal override void BeforeFill()
    {
        if (_resolvedVersion != UISprites.Version && !string.IsNullOrEmpty(_spriteName))
        {
            var before = _sprite;
            if (!ReferenceEquals(before, SpriteData)) MarkAsChanged();
        }
    }

    public override Vector4 DrawingDimensions
    {
        get
        {
            var d = base.DrawingDimensions;
            var s = SpriteData;
            if (s is null) return ApplyDrawRegion(d, 0, 0);
            var pad = s.Padding;
            if (pad != Vector4.Zero && Type != SpriteType.Tiled)
            {
                // Trimmed margins shrink the drawn part in proportion to the widget's size.
                float fullW = s.Width + pad.X + pad.Z, fullH = s.Height + pad.Y + pad.W;
                float kx = (d.Z - d.X) / fullW, ky = (d.W - d.Y) / fullH;
                bool flipX = Flip is SpriteFlip.Horizontally or SpriteFlip.Both, flipY = Flip is SpriteFlip.Vertically or SpriteFlip.Both;
                d.X += (flipX ? pad.Z : pad.X) * kx;
                d.Z -= (flipX ? pad.X : pad.Z) * kx;
                d.Y += (flipY ? pad.W : pad.Y) * ky;
                d.W -= (flipY ? pad.Y : pad.W) * ky;
            }
            if (_fixedAspect && s.Height > 0)
            {
                float aspect = (s.Width + pad.X + pad.Z) / (s.Height + pad.Y + pad.W);
                float w = d.Z - d.X, h = d.W - d.Y;
                if (h > 0 && aspect < w / h)
                {
                    float nw = h * aspect, cx = (d.X + d.Z) * 0.5f;
                    d.X = cx - nw * 0.5f; d.Z = cx + nw * 0.5f;
                }
                else if (aspect > 0)
                {
                    float nh = w / aspect, cy = (d.Y + d.W) * 0.5f;
                    d.Y = cy - nh * 0.5f; d.W = cy + nh * 0.5f;
                }
            }
            var b = Border * PixelSize;
            return ApplyDrawRegion(d, b.X + b.Z, b.Y + b.W);
        }
    }

    /// <summary>A picture in its own colours takes the tint's brightness and opacity, not its hue.</summary>
    protected override Color FillColor
    {
        get
        {
            Color c = Color;
            if (!((_skin ?? SpriteData)?.OwnColours ?? false)) return c;
            float bright = MathF.Max(c.R, MathF.Max(c.G, c.B));
            return new Color(bright, bright, bright, c.A);
        }
    }

    public override void OnFill(UIGeometry geometry)
    {
        _skin = Type == SpriteType.Simple && SpriteData is not null ? Skin?.Invoke(this) : null;
        var s = _skin ?? SpriteData;
        if (s is null) return;
        var type = _skin is null ? Type : SpriteType.Sliced;
        bool layered = type == SpriteType.Sliced && s.HasBorder;
        // A sliced picture's own shadow and light (an overlay, a pattern over its middle) are drawn in their own
        // colours, faded with the widget: the shadow first, under it, reaching past its edges.
        var own = new Color(1f, 1f, 1f, Color.A);
        var size = new Vector2(s.Width, s.Height);
        if (layered && s.Shadow is not null)
        {
            var (outer, inner) = s.ShadowUv;
            FillSprite(geometry, outer, inner, size, SpriteType.Sliced, own, s.ShadowOutset);
        }
        FillSprite(geometry, s.OuterUv, s.InnerUv, size, type);
        if (!layered) return;
        if (s.Pattern.Z > 0 && s.Pattern.W > 0 && FillCenter) FillPattern(geometry, s.PatternUv, new Vector2(s.Pattern.Z, s.Pattern.W), own, s.PatternInset);
        if (s.Overlay is not null) FillSprite(geometry, s.OverlayOuterUv, s.OverlayInnerUv, size, SpriteType.Sliced, own);
    }

    /// <summary>Snaps, then takes the picture's own size (sliced pictures with a border keep their size).</summary>
    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var s = SpriteData;
        if (s is null || Type == SpriteType.Tiled) return;
        if (Type is SpriteType.Sliced or SpriteType.Advanced && s.HasBorder) return;
        int w = (int)MathF.Round((s.Width + s.Padding.X + s.Padding.Z) * PixelSize);
        int h = (int)MathF.Round((s.Height + s.Padding.Y + s.Padding.W) * PixelSize);
        if ((w & 1) == 1) w++;
        if ((h & 1) == 1) h++;
        SetDimensions(w, h);
    }
}
