using System.Numerics;

namespace Engine;

/// <summary>
/// A flat shape in the x–y plane of its object, tested by <see cref="Physics2D"/> point queries.
/// The shape is seen along the world z axis: the transform's position, rotation and scale apply as
/// they show in that view, and the z of the object orders overlapping results.
/// </summary>
public abstract class Collider2D : Behaviour, IRegistered
{
    int IRegistered.RegistrySlot { get; set; } = -1;
    long IRegistered.RegistrySequence { get; set; }

    /// <summary>Carried for the owner's use; point queries find triggers too.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Whether the world point (x, y) lies on the shape, ignoring layers and whether it is enabled.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>The world z of the shape's centre; lower z comes first in query results.</summary>
    public abstract float WorldZ { get; }

    protected sealed override void Awake() => SceneRegistry.For(SceneObject.World).Colliders2D.Add(this);

    protected sealed override void OnDestroy() => SceneRegistry.For(SceneObject.World).Colliders2D.Remove(this);
}

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Offset"/> in the object's x–y plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Offset { get; set; }

    /// <summary>Width and height in local units; negative values are taken as their size.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(Size), value, "Box size must be finite");
            _size = value;
        }
    }

    public override float WorldZ => Transform.TransformPoint(new Vector3(Offset, 0)).Z;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        // The part of the object's matrix that maps local x–y onto world x–y.
        var m = Transform.LocalToWorldMatrix;
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        // Seen edge-on (or flattened): the footprint has no area compared with the object's own axes.
        float axes = new Vector3(m.M11, m.M12, m.M13).Length() * new Vector3(m.M21, m.M22, m.M23).Length();
        if (!(MathF.Abs(det) > 1e-5f * axes)) return false;
        float px = worldPoint.X - m.M41, py = worldPoint.Y - m.M42;
        // Solve (lx, ly) · [[a, b], [c, d]] = (px, py) for the local point.
        float lx = (px * d - py * c) / det;
        float ly = (py * a - px * b) / det;
        return Intersections.PointInBox2D(new Vector2(lx, ly), Offset, Vector2.Abs(_size));
    }
}
