using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// An axis-aligned rectangle given by its lower-left corner (<see cref="X"/>, <see cref="Y"/>) and its
/// size, in whatever space its user works (normalised viewport, screen pixels, UI units).
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The unit rectangle (0, 0, 1, 1): a whole viewport.</summary>
    public static readonly Rect Unit = new(0, 0, 1, 1);

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside or on the lower/left edges, outside on the upper/right edges (so tiled rects do not overlap).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

    /// <summary>The part of this rectangle inside <paramref name="bounds"/> (zero size when they do not meet).</summary>
    public Rect ClampTo(Rect bounds)
    {
        if (X >= bounds.X && Y >= bounds.Y && XMax <= bounds.XMax && YMax <= bounds.YMax) return this;
        float x0 = Math.Clamp(X, bounds.X, bounds.XMax), x1 = Math.Clamp(XMax, bounds.X, bounds.XMax);
        float y0 = Math.Clamp(Y, bounds.Y, bounds.YMax), y1 = Math.Clamp(YMax, bounds.Y, bounds.YMax);
        return MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Rect(x {X:0.###}, y {Y:0.###}, w {Width:0.###}, h {Height:0.###})");
}
