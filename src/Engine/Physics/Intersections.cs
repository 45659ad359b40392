using System.Numerics;

namespace Engine;

/// <summary>
/// Ray and point tests against simple shapes in their own frame. A ray that starts inside a solid
/// shape does not hit it (it would leave through the surface, which faces away).
/// </summary>
public static class Intersections
{
    /// <summary>
    /// Ray <c>origin + t · direction</c> (direction need not be unit length) against the box
    /// centred on <paramref name="center"/> with half sizes <paramref name="extents"/>. True when the
    /// ray enters the box at some t in [0, <paramref name="maxT"/>]; gives that t and the outward
    /// normal of the face it enters through.
    /// </summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, Vector3 center, Vector3 extents, float maxT,
        out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        if (extents.X < 0 || extents.Y < 0 || extents.Z < 0) return false;

        var o = origin - center;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Component(o, axis), da = Component(direction, axis), ea = Component(extents, axis);
            if (da == 0f)
            {
                if (oa < -ea || oa > ea) return false;
                continue;
            }
            float inv = 1f / da;
            float t0 = (-ea - oa) * inv, t1 = (ea - oa) * inv;
            // t0 is where the ray crosses the -e face; it enters through it when moving in +axis.
            float sign = -1f;
            if (t0 > t1) { (t0, t1) = (t1, t0); sign = 1f; }
            if (t0 > tEnter) { tEnter = t0; enterAxis = axis; enterSign = sign; }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        // No crossing on any axis (zero direction) or the origin is inside the box.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxT) return false;
        t = tEnter;
        normal = enterAxis switch
        {
            0 => new Vector3(enterSign, 0, 0),
            1 => new Vector3(0, enterSign, 0),
            _ => new Vector3(0, 0, enterSign),
        };
        return true;
    }

    /// <summary>
    /// Unit-direction ray against a sphere: true when it enters the sphere at some t in
    /// [0, <paramref name="maxT"/>], with that t and the outward unit normal there.
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 unitDirection, Vector3 center, float radius, float maxT,
        out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        if (!(radius > 0f)) return false;
        var m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f) return false; // starts inside or on the surface
        float b = Vector3.Dot(m, unitDirection);
        if (b > 0f) return false; // outside and pointing away
        float disc = b * b - c;
        if (disc < 0f) return false;
        float tHit = -b - MathF.Sqrt(disc);
        if (tHit < 0f) tHit = 0f;
        if (tHit > maxT) return false;
        t = tHit;
        normal = Vector3.Normalize(origin + unitDirection * tHit - center);
        return true;
    }

    /// <summary>Whether the point lies in the rectangle centred on <paramref name="center"/> (edges included).</summary>
    public static bool PointInBox2D(Vector2 point, Vector2 center, Vector2 size)
    {
        var d = point - center;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        return hx >= 0 && hy >= 0 && d.X >= -hx && d.X <= hx && d.Y >= -hy && d.Y <= hy;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
