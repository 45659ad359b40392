using System.Numerics;

namespace Engine;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    /// <summary>Makes a ray; the direction is normalised and must not be zero.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len))
            throw new ArgumentException($"Ray direction must be a finite non-zero vector, got {direction}", nameof(direction));
        Origin = origin;
        Direction = direction / len;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray crosses the plane: true with the distance along the ray when it hits in front of
    /// the origin. Parallel rays and planes behind the origin give false (distance 0 when parallel,
    /// the negative distance when behind).
    /// </summary>
    public bool IntersectPlane(Plane plane, out float distance)
    {
        float denom = Vector3.Dot(plane.Normal, Direction);
        if (MathF.Abs(denom) < 1e-9f)
        {
            distance = 0f;
            return false;
        }
        distance = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denom;
        return distance > 0f;
    }

    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;
    public override bool Equals(object? obj) => obj is Ray r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(Origin, Direction);
    public static bool operator ==(Ray a, Ray b) => a.Equals(b);
    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";
}
