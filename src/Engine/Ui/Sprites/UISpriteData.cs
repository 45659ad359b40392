using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A named picture: a rectangle of a texture with its nine-slice border and the transparent margins
/// that were trimmed off it. Rectangles are in texture pixels with the origin at the bottom-left.
/// </summary>
public sealed class UISpriteData
{
    public UISpriteData(string name, Texture2D texture, int x, int y, int width, int height)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(width),
                $"Sprite '{name}' rectangle ({x}, {y}, {width}, {height}) is not inside its {texture.Width}x{texture.Height} texture");
        X = x; Y = y; Width = width; Height = height;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public UISpriteData(string name, Texture2D texture) : this(name, texture, 0, 0, texture.Width, texture.Height) { }

    public string Name { get; }
    public Texture2D Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Trimmed transparent margins in pixels: left, bottom, right, top.</summary>
    public Vector4 Padding { get; init; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>
    /// A second picture of this one's size in the same texture (its bottom-left corner in pixels), drawn over it in its
    /// own colours when it is drawn sliced, sliced by the same border: the light a tint cannot give (a lit edge, an
    /// inner rim). Null for none.
    /// </summary>
    public (int X, int Y)? Overlay { get; init; }

    /// <summary>
    /// A third picture of this one's size in the same texture (its bottom-left corner in pixels), drawn under it when it
    /// is drawn sliced, sliced by the same border, over the widget's rectangle grown by <see cref="ShadowOutset"/>: a
    /// soft shadow reaching past the widget's edges. Null for none.
    /// </summary>
    public (int X, int Y)? Shadow { get; init; }

    /// <summary>How far the shadow reaches past the widget's edges, in the picture's pixels: left, bottom, right, top.</summary>
    public Vector4 ShadowOutset { get; init; }

    /// <summary>
    /// A seamless tile in the same texture (x, y, width, height in pixels; zero for none), repeated at the picture's
    /// pixel scale over the middle (inside the border) when it is drawn sliced, in its own colours. Keep a pixel of
    /// the tile's own wrap around it in the texture, so filtering finds no seam at the tiles' edges.
    /// </summary>
    public Vector4 Pattern { get; init; }

    /// <summary>
    /// How far inside the picture's edges the pattern starts, in pixels (left, bottom, right, top); zero for the border,
    /// so the pattern covers the middle. A smaller inset lets it reach over the border's inner part (a shade inside a rim).
    /// </summary>
    public Vector4 PatternInset { get; init; }

    /// <summary>
    /// A picture in its own colours (a colour illustration): a widget's tint keeps its brightness and
    /// opacity (a faded or darkened sprite still fades or darkens) but not its hue.
    /// </summary>
    public bool OwnColours { get; init; }

    /// <summary>Outer rectangle in texture coordinates: x0, y0, x1, y1.</summary>
    public Vector4 OuterUv => UvAt(X, Y).Outer;

    /// <summary>Inner rectangle (outer shrunk by the border) in texture coordinates.</summary>
    public Vector4 InnerUv => UvAt(X, Y).Inner;

    /// <summary>The overlay's rectangle in texture coordinates (see <see cref="Overlay"/>).</summary>
    public Vector4 OverlayOuterUv => Overlay is { } o ? UvAt(o.X, o.Y).Outer : Vector4.Zero;

    /// <summary>The overlay's inner rectangle (shrunk by the border) in texture coordinates.</summary>
    public Vector4 OverlayInnerUv => Overlay is { } o ? UvAt(o.X, o.Y).Inner : Vector4.Zero;

    /// <summary>The shadow's rectangle, and its inner rectangle, in texture coordinates (see <see cref="Shadow"/>).</summary>
    public (Vector4 Outer, Vector4 Inner) ShadowUv => Shadow is { } o ? UvAt(o.X, o.Y) : (Vector4.Zero, Vector4.Zero);

    /// <summary>The pattern's tile in texture coordinates (see <see cref="Pattern"/>).</summary>
    public Vector4 PatternUv => new(Pattern.X / Texture.Width, Pattern.Y / Texture.Height,
        (Pattern.X + Pattern.Z) / Texture.Width, (Pattern.Y + Pattern.W) / Texture.Height);

    /// <summary>
    /// A rectangle of this picture's size with its bottom-left corner at (x, y) in the texture, and the same
    /// shrunk by the border, in texture coordinates.
    /// </summary>
    private (Vector4 Outer, Vector4 Inner) UvAt(int x, int y) =>
        (new((float)x / Texture.Width, (float)y / Texture.Height, (float)(x + Width) / Texture.Width, (float)(y + Height) / Texture.Height),
            new((x + Border.X) / Texture.Width, (y + Border.Y) / Texture.Height, (x + Width - Border.Z) / Texture.Width, (y + Height - Border.W) / Texture.Height));

    public override string ToString() => $"Sprite({Name}, {Width}x{Height})";
}
