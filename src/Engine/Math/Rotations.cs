using System.Numerics;

namespace Engine;

/// <summary>
/// Quaternion and direction maths in the engine's frame: +y up, +z forward, +x right, left-handed,
/// angles in degrees. A positive rotation about an axis turns clockwise when looking along the axis
/// (yaw +90 turns +z onto +x, pitch +90 turns +z onto -y, roll +90 turns +x onto +y).
/// Quaternion products apply right to left: (a * b) rotates by b first, then by a.
/// </summary>
public static class Rotations
{
    private const float GimbalThreshold = 0.999999f;

    /// <summary>
    /// The rotation that rolls by z about +z, then pitches by x about +x, then yaws by y about +y
    /// (q = yaw * pitch * roll).
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        float hx = x * MathEx.Deg2Rad * 0.5f, hy = y * MathEx.Deg2Rad * 0.5f, hz = z * MathEx.Deg2Rad * 0.5f;
        float sx = MathF.Sin(hx), cx = MathF.Cos(hx);
        float sy = MathF.Sin(hy), cy = MathF.Cos(hy);
        float sz = MathF.Sin(hz), cz = MathF.Cos(hz);
        // Expanded product qy * qx * qz.
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The Euler angles (x pitch, y yaw, z roll) of q, each in [0, 360). Pitch is read in [-90, 90]
    /// before wrapping; at pitch ±90 (gimbal lock) roll and yaw share one axis, so roll is read as 0
    /// and the whole turn is put into yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = NormalizeSafe(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Elements of the column-vector rotation matrix R = Ry * Rx * Rz.
        float r12 = 2f * (y * z - w * x);           // -sin(pitch)
        float sinPitch = MathEx.Clamp(-r12, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) < GimbalThreshold)
        {
            pitch = MathF.Asin(sinPitch);
            float r02 = 2f * (x * z + w * y);        // sin(yaw) cos(pitch)
            float r22 = 1f - 2f * (x * x + y * y);   // cos(yaw) cos(pitch)
            float r10 = 2f * (x * y + w * z);        // cos(pitch) sin(roll)
            float r11 = 1f - 2f * (x * x + z * z);   // cos(pitch) cos(roll)
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }
        else
        {
            pitch = sinPitch > 0f ? MathF.PI / 2f : -MathF.PI / 2f;
            float r00 = 1f - 2f * (y * y + z * z);   // cos(yaw) with roll 0
            float r20 = 2f * (x * z - w * y);        // -sin(yaw) with roll 0
            yaw = MathF.Atan2(-r20, r00);
            roll = 0f;
        }
        return new Vector3(Wrap360(pitch * MathEx.Rad2Deg), Wrap360(yaw * MathEx.Rad2Deg), Wrap360(roll * MathEx.Rad2Deg));
    }

    /// <summary>An angle wrapped into [0, 360), with readings a hair below 360 (rounding noise) given as 0.</summary>
    public static float Wrap360(float degrees)
    {
        float r = MathEx.Repeat(degrees, 360f);
        return r > 359.9999f ? 0f : r;
    }

    /// <summary>Rotation by angle degrees about axis (need not be unit length); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float len = axis.Length();
        if (len < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / len, degrees * MathEx.Deg2Rad);
    }

    /// <summary>The angle in degrees [0, 360] and unit axis of q; identity gives 0 about +x.</summary>
    public static void ToAngleAxis(Quaternion q, out float degrees, out Vector3 axis)
    {
        q = NormalizeSafe(q);
        float w = MathEx.Clamp(q.W, -1f, 1f);
        degrees = 2f * MathF.Acos(w) * MathEx.Rad2Deg;
        float s = MathF.Sqrt(1f - w * w);
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / s;
    }

    /// <summary>Rotates v by q.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The rotation whose +z points along forward and whose +y lies in the plane of forward and up.
    /// A zero forward gives identity; a forward parallel to up gives the shortest turn from +z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float fLen = forward.Length();
        if (fLen < 1e-6f) return Quaternion.Identity;
        Vector3 f = forward / fLen;
        Vector3 r = Vector3.Cross(up, f);
        float rLen = r.Length();
        if (rLen < 1e-6f) return FromToRotation(Vector3.UnitZ, f);
        r /= rLen;
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    /// <summary>The rotation that maps +x, +y, +z onto the given orthonormal axes.</summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        // Column-vector matrix with columns right, up, forward: m[row][col].
        float m00 = right.X, m01 = up.X, m02 = forward.X;
        float m10 = right.Y, m11 = up.Y, m12 = forward.Y;
        float m20 = right.Z, m21 = up.Z, m22 = forward.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return NormalizeSafe(q);
    }

    /// <summary>The shortest rotation turning direction from onto direction to; identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float fl = from.Length(), tl = to.Length();
        if (fl < 1e-6f || tl < 1e-6f) return Quaternion.Identity;
        Vector3 a = from / fl, b = to / tl;
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f) return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            // Opposite directions: turn half way round any axis perpendicular to a.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Spherical interpolation along the shorter arc with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathEx.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f) { b = -b; dot = -dot; }
        if (dot > 0.9995f) return NormalizeSafe(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
        float theta = MathF.Acos(MathEx.Clamp(dot, -1f, 1f));
        float sin = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sin, wb = MathF.Sin(t * theta) / sin;
        return NormalizeSafe(new Quaternion(
            a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>Normalised linear interpolation along the shorter arc with t clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, MathEx.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return NormalizeSafe(new Quaternion(
            a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t));
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta (never overshoots; negative turns away).</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>The angle in degrees [0, 180] of the rotation between a and b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The relative rotation's half angle from atan2 stays precise near 0, where acos of the dot does not.
        var r = Quaternion.Conjugate(NormalizeSafe(a)) * NormalizeSafe(b);
        float s = MathF.Sqrt(r.X * r.X + r.Y * r.Y + r.Z * r.Z);
        return 2f * MathF.Atan2(s, MathF.Abs(r.W)) * MathEx.Rad2Deg;
    }

    /// <summary>The unsigned angle in degrees [0, 180] between two directions; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = MathEx.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * MathEx.Rad2Deg;
    }

    /// <summary>
    /// The angle in degrees (-180, 180] from one direction to another about axis: positive when the turn
    /// is clockwise looking along axis (SignedAngle(+z, +x, +y) = 90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(MathEx.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f)) * MathEx.Rad2Deg;
    }

    /// <summary>The angle in degrees from one 2D direction to another, positive counter-clockwise (+x to +y is 90).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    /// <summary>
    /// Turns direction current towards target by at most maxDegreesDelta and changes its length by at most
    /// maxMagnitudeDelta.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxDegreesDelta, float maxMagnitudeDelta)
    {
        float cl = current.Length(), tl = target.Length();
        float newLength = MathEx.MoveTowards(cl, tl, maxMagnitudeDelta);
        if (cl < 1e-6f || tl < 1e-6f) return MathEx.MoveTowards(current, target, maxMagnitudeDelta);
        Vector3 cd = current / cl, td = target / tl;
        float angle = Angle(cd, td);
        if (angle <= maxDegreesDelta || angle < 1e-4f) return td * newLength;
        Quaternion turn = FromToRotation(cd, td);
        ToAngleAxis(turn, out _, out Vector3 axis);
        return Vector3.Transform(cd, AngleAxis(maxDegreesDelta, axis)) * newLength;
    }

    /// <summary>q scaled to unit length; identity for a zero quaternion.</summary>
    public static Quaternion NormalizeSafe(Quaternion q)
    {
        float sq = q.LengthSquared();
        if (sq < 1e-20f) return Quaternion.Identity;
        if (MathF.Abs(sq - 1f) < 1e-7f) return q;
        return q * (1f / MathF.Sqrt(sq));
    }
}
