/*
 * Builds corner vectors from a rectangle's edges; in each name the first digit picks X, the second
 * Y, 0 the minimum and 1 the maximum.
 */
using System.Numerics;
using Engine;

namespace MathExtensions;

/// <summary>The corner points of an axis-aligned rectangle.</summary>
public static class RectExt
{
    public static Vector2 P00(this Rect rect) => new(rect.XMin, rect.YMin);

    public static Vector2 P01(this Rect rect) => new(rect.XMin, rect.YMax);

    /// <summary>
    /// X from 2 to 5 and Y from 1 to 4 give (5, 1).
    /// </summary>
    public static Vector2 P10(this Rect rect) => new(rect.XMax, rect.YMin);

    public static Vector2 P11(this Rect rect) => new(rect.XMax, rect.YMax);
}
