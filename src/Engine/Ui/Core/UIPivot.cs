using System.Numerics;

namespace Engine.Ui;

/// <summary>The point of a widget that its position refers to, numbered from the top-left (0) to the bottom-right (8).</summary>
public enum UIPivot
{
    TopLeft = 0, Top = 1, TopRight = 2,
    Left = 3, Center = 4, Right = 5,
    BottomLeft = 6, Bottom = 7, BottomRight = 8,
}

public static class UIPivots
{
    /// <summary>The pivot as a share of the width (x, from the left) and of the height (y, from the bottom).</summary>
    public static Vector2 Offset(UIPivot pivot) => pivot switch
    {
        UIPivot.TopLeft => new(0f, 1f),
        UIPivot.Top => new(0.5f, 1f),
        UIPivot.TopRight => new(1f, 1f),
        UIPivot.Left => new(0f, 0.5f),
        UIPivot.Center => new(0.5f, 0.5f),
        UIPivot.Right => new(1f, 0.5f),
        UIPivot.BottomLeft => new(0f, 0f),
        UIPivot.Bottom => new(0.5f, 0f),
        UIPivot.BottomRight => new(1f, 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(pivot), pivot, "Unknown pivot"),
    };

    /// <summary>The pivot nearest to an offset (each axis rounded to left/centre/right and bottom/middle/top).</summary>
    public static UIPivot FromOffset(Vector2 offset)
    {
        int col = offset.X < 0.25f ? 0 : offset.X > 0.75f ? 2 : 1;
        int row = offset.Y > 0.75f ? 0 : offset.Y < 0.25f ? 2 : 1;
        return (UIPivot)(row * 3 + col);
    }

    public static bool IsLeft(UIPivot p) => (int)p % 3 == 0;
    public static bool IsRight(UIPivot p) => (int)p % 3 == 2;
    public static bool IsTop(UIPivot p) => (int)p / 3 == 0;
    public static bool IsBottom(UIPivot p) => (int)p / 3 == 2;
}
