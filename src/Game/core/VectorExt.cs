using System.Numerics;

namespace MathExtensions;

public static class VectorExt
{
    private const float Epsilon = 0.0001f;

    /// <summary>
    /// Whether segment A (a1–a2) crosses segment B (b1–b2) in the plane. Segments that only touch, or
    /// whose ends lie on (within a small tolerance of) the other segment's line, do not count. With
    /// <paramref name="findCrossing"/> the crossing point is written to <paramref name="crossing"/>;
    /// otherwise it is left untouched.
    /// </summary>
    public static bool VecVecIntersect(ref Vector2 crossing, Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, bool findCrossing)
    {
        Vector2 dA = a2 - a1;
        float s1 = Cross(dA, b1 - a1);
        float s2 = Cross(dA, b2 - a1);
        if (MathF.Sign(s1) == MathF.Sign(s2) || MathF.Abs(s1) < Epsilon || MathF.Abs(s2) < Epsilon)
        {
            return false;
        }
        Vector2 dB = b2 - b1;
        float t1 = Cross(dB, a1 - b1);
        float t2 = Cross(dB, a2 - b1);
        if (MathF.Sign(t1) == MathF.Sign(t2) || MathF.Abs(t1) < Epsilon || MathF.Abs(t2) < Epsilon)
        {
            return false;
        }
        if (findCrossing)
        {
            crossing = a1 + dA * (MathF.Abs(t1) / MathF.Abs(t2 - t1));
        }
        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
