using System.Numerics;

namespace Engine;

/// <summary>What a ray cast reports about one collider it hit.</summary>
public readonly record struct RaycastHit
{
    public Collider Collider { get; init; }
    /// <summary>Where the ray entered the collider, in world space.</summary>
    public Vector3 Point { get; init; }
    /// <summary>The outward unit normal of the surface at <see cref="Point"/>, in world space.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>World distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; init; }

    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>
/// A 3D shape that ray casts can hit, in the local frame of its object (position, rotation and scale
/// of the transform apply). Only colliders that are enabled and on an active object take part.
/// </summary>
public abstract class Collider : Behaviour, IRegistered
{
    int IRegistered.RegistrySlot { get; set; } = -1;
    long IRegistered.RegistrySequence { get; set; }

    /// <summary>
    /// A trigger does not block movement; ray casts still hit it unless
    /// <see cref="Physics.QueriesHitTriggers"/> is off.
    /// </summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// Casts against this collider alone, ignoring layers and whether it is enabled. A ray that starts
    /// inside the shape does not hit it.
    /// </summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>The world-space box around the collider.</summary>
    public abstract Bounds Bounds { get; }

    protected sealed override void Awake() => SceneRegistry.For(SceneObject.World).Colliders.Add(this);

    protected sealed override void OnDestroy() => SceneRegistry.For(SceneObject.World).Colliders.Remove(this);

    /// <summary>The world box of a local box under a transform matrix.</summary>
    internal static Bounds TransformBounds(Vector3 center, Vector3 extents, in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds(c, e);
    }
}

/// <summary>A box given by its centre and size in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get; set; }

    /// <summary>Edge lengths in local units; negative lengths are taken as their size.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(Size), value, "Box size must be finite");
            _size = value;
        }
    }

    public override Bounds Bounds => TransformBounds(Center, Vector3.Abs(_size) * 0.5f, Transform.LocalToWorldMatrix);

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toWorld = Transform.LocalToWorldMatrix;
        if (MathF.Abs(toWorld.GetDeterminant()) < 1e-12f) return false; // flattened to nothing
        var toLocal = Transform.WorldToLocalMatrix;
        // The local ray keeps the world parameter: local(o + t d) = local(o) + t local(d).
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!Intersections.RayBox(origin, direction, Center, Vector3.Abs(_size) * 0.5f, maxDistance, out var t, out var localNormal))
            return false;
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit
        {
            Collider = this,
            Point = ray.GetPoint(t),
            Normal = Vector3.Normalize(normal),
            Distance = t,
        };
        return true;
    }
}

/// <summary>
/// A sphere given by its centre and radius in the object's local frame. A scaled object scales the
/// radius by its largest scale component: the shape stays a sphere.
/// </summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public Vector3 Center { get; set; }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(Radius), value, "Radius must be zero or positive");
            _radius = value;
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var center = WorldCenter;
        if (!Intersections.RaySphere(ray.Origin, ray.Direction, center, WorldRadius, maxDistance, out var t, out var normal))
            return false;
        hit = new RaycastHit { Collider = this, Point = ray.GetPoint(t), Normal = normal, Distance = t };
        return true;
    }
}
