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
    /// A picture in its own colours (a colour illustration): a widget's tint keeps its brightness and
    /// opacity (a faded or darkened sprite still fades or darkens) but not its hue.
    /// </summary>
    public bool OwnColours { get; init; }

    /// <summary>Outer rectangle in texture coordinates: x0, y0, x1, y1.</summary>
    public Vector4 OuterUv => new((float)X / Texture.Width, (float)Y / Texture.Height,
        (float)(X + Width) / Texture.Width, (float)(Y + Height) / Texture.Height);

    /// <summary>Inner rectangle (outer shrunk by the border) in texture coordinates.</summary>
    public Vector4 InnerUv => new((X + Border.X) / Texture.Width, (Y + Border.Y) / Texture.Height,
        (X + Width - Border.Z) / Texture.Width, (Y + Height - Border.W) / Texture.Height);

    public override string ToString() => $"Sprite({Name}, {Width}x{Height})";
}
