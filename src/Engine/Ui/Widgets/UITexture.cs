/*
 * Draws the texture, or the material's when none is set, by turning the shown part into outer and
 * inner texture rectangles and passing them to the base class's fill. Setters call MarkAsChanged
 * only when a value differs, and OnFill reads the current state each time.
 */
using System.Numerics;

namespace Engine.Ui;

/// <summary>A widget that shows a texture (or part of it) directly.</summary>
public class UITexture : UISpriteBase
{
    private Texture2D? _texture;
    private Vector4 _uvRect = new(0, 0, 1, 1);
    private Vector4 _border;

    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            MarkAsChanged();
        }
    }

    /// <summary>The part of the texture shown: x, y, width, height as shares of it.</summary>
    public Vector4 UvRect
    {
        get => _uvRect;
        set { if (_uvRect != value) { _uvRect = value; MarkAsChanged(); } }
    }

    public override Vector4 Border
    {
        get => _border;
        set { if (_border != value) { _border = value; MarkAsChanged(); } }
    }

    public override Texture2D? MainTexture => _texture ?? Material?.MainTexture;

    public override Vector4 DrawingDimensions
    {
        get
        {
            var b = Border * PixelSize;
            // Passing the border sums keeps both borders whole: borders of 10 and 10 leave 20
            // units even when the region's width is zero.
            return ApplyDrawRegion(base.DrawingDimensions, b.X + b.Z, b.Y + b.W);
        }
    }

    public override void OnFill(UIGeometry geometry)
    {
        var tex = MainTexture;
        if (tex is null) return;
        var outer = new Vector4(_uvRect.X, _uvRect.Y, _uvRect.X + _uvRect.Z, _uvRect.Y + _uvRect.W);
        // Border pixels are divided by the whole texture's size, not the shown part's: at x 0.5, a
        // 16-pixel left border on a 256-pixel texture gives 0.5625.
        var inner = new Vector4(outer.X + _border.X / tex.Width, outer.Y + _border.Y / tex.Height,
            outer.Z - _border.Z / tex.Width, outer.W - _border.W / tex.Height);
        FillSprite(geometry, outer, inner, new Vector2(tex.Width * _uvRect.Z, tex.Height * _uvRect.W));
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        var tex = MainTexture;
        if (tex is null || Type == SpriteType.Tiled || (Type is SpriteType.Sliced or SpriteType.Advanced && HasBorder)) return;
        int w = (int)MathF.Round(tex.Width * _uvRect.Z), h = (int)MathF.Round(tex.Height * _uvRect.W);
        // Odd sizes grow by one, 33 to 34, so half the size stays whole.
        if ((w & 1) == 1) w++;
        if ((h & 1) == 1) h++;
        SetDimensions(w, h);
    }
}
