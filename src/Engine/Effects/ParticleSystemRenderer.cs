using System.Numerics;

namespace Engine;

/// <summary>How a particle's quad is turned.</summary>
public enum ParticleRenderMode
{
    /// <summary>Facing the viewer in the view plane.</summary>
    Billboard,
    /// <summary>Lying flat on the ground plane, facing up.</summary>
    HorizontalBillboard,
    /// <summary>Standing upright, turned about the vertical axis towards the viewer.</summary>
    VerticalBillboard,
}

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on the same object as one quad each, built
/// into a world-space mesh for the frame, so the draw list carries them like any mesh. Quad corners
/// have uvs (0,0) to (1,1) and the particle's current colour as vertex colour.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private Mesh _mesh = new() { Name = "particles" };
    private ParticleSystem? _system;
    private int _liveQuads;
    private BuiltKey _built;

    // What the quads last built follow besides the particles' state: the system and its version, how quads are turned,
    // where a local system stands, the view the quads face, and the colour and size over lifetime (a curve changes only
    // by a key added, which lengthens it).
    private readonly record struct BuiltKey(ParticleSystem? System, int Version, ParticleRenderMode Mode, Matrix4x4 ToWorld,
        Quaternion Rotation, Vector3 Eye, bool Orthographic, Gradient? Colors, AnimationCurve? Sizes, int SizeKeys);

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    private ParticleSystem? System
    {
        get
        {
            if (_system is null || _system.IsDestroyed) _system = IsAttached ? SceneObject.GetComponent<ParticleSystem>() : null;
            return _system;
        }
    }

    /// <summary>A copy builds its own mesh.</summary>
    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _mesh = new Mesh { Name = "particles" };
        _system = null;
        _liveQuads = 0;
        _built = default;
    }

    /// <summary>The mesh last built (for inspection).</summary>
    public Mesh BakedMesh => _mesh;

    public override Vector3 SortPoint => Transform.Position;

    internal override bool HasGeometry => System is { ParticleCount: > 0 } && _mesh.VertexCount > 0;

    internal override bool BuildsGeometry => System is { ParticleCount: > 0 };

    internal override Matrix4x4 GeometryMatrix => Matrix4x4.Identity;

    internal override Mesh? DrawnMesh => _mesh;

    /// <remarks>
    /// The quads are built again only when what they follow changed since the last build: the particles (the system's
    /// <see cref="ParticleSystem.Version"/>), the render mode, a local system's place, the view and the colour and size
    /// over lifetime. Paused particles under a still camera keep the mesh, and its version, as it was.
    /// </remarks>
    internal override void PrepareForDrawing(in CameraProjection view)
    {
        var system = System;
        if (system is null) return;
        var particles = system.Particles;
        int n = particles.Length;
        if (n == 0)
        {
            if (_mesh.VertexCount > 0) _mesh.Clear();
            _liveQuads = 0;
            _built = default;
            return;
        }
        bool local = system.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = Transform.LocalToWorldMatrix;
        var sizeCurve = system.SizeOverLifetime;
        var key = new BuiltKey(system, system.Version, RenderMode, local ? toWorld : Matrix4x4.Identity, view.Rotation,
            RenderMode == ParticleRenderMode.VerticalBillboard ? view.Position : Vector3.Zero, view.Orthographic,
            system.ColorOverLifetime, sizeCurve, sizeCurve?.Length ?? 0);
        if (key == _built && _mesh.VertexCount > 0) return;
        _built = key;
        var scale = Transform.LossyScale;
        float sizeScale = local ? MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) : 1f;
        var camRight = Vector3.Transform(Vector3.UnitX, view.Rotation == default ? Quaternion.Identity : view.Rotation);
        var camUp = Vector3.Transform(Vector3.UnitY, view.Rotation == default ? Quaternion.Identity : view.Rotation);

        // Room for a power of two of quads that only grows, so a particle count that comes and goes
        // never reallocates the mesh; the quads beyond the live particles collapse to a point and
        // draw nothing.
        int capacity = Math.Max(4, _mesh.VertexCount / 4);
        while (capacity < n) capacity *= 2;
        bool grown = _mesh.VertexCount != capacity * 4;
        var vertices = StripBuilder.Reuse(_mesh.Vertices, capacity * 4);
        var uv = StripBuilder.Reuse(_mesh.Uv, capacity * 4);
        var colors = StripBuilder.Reuse(_mesh.Colors, capacity * 4);
        var normals = StripBuilder.Reuse(_mesh.Normals, capacity * 4);
        int[] triangles = grown ? new int[capacity * 6] : _mesh.Triangles;
        if (grown)
        {
            for (int i = 0; i < capacity; i++)
            {
                int v = i * 4, t = i * 6;
                triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
                triangles[t + 3] = v; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
                uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(0, 1); uv[v + 2] = new Vector2(1, 1); uv[v + 3] = new Vector2(1, 0);
            }
        }
        // Quads live in the last build and gone now collapse to a point, and so do the fresh ones of a grown
        // mesh: left at the origin they would stretch the mesh's bounds out to it. Those further on already are.
        Vector3 rest = n > 0 ? (local ? Vector3.Transform(particles[0].Position, toWorld) : particles[0].Position) : Vector3.Zero;
        int collapseEnd = grown ? capacity : Math.Min(_liveQuads, capacity);
        _liveQuads = n;
        for (int i = n; i < collapseEnd; i++)
        {
            int v = i * 4;
            vertices[v] = vertices[v + 1] = vertices[v + 2] = vertices[v + 3] = rest;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = Color.Clear;
        }
        var gradient = system.ColorOverLifetime;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref particles[i];
            float age = p.NormalizedAge;
            var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float size = p.StartSize * sizeScale * (sizeCurve?.Evaluate(age) ?? 1f);
            var color = gradient is null ? p.StartColor : p.StartColor * gradient.Evaluate(age);
            Vector3 right, up, normal;
            switch (RenderMode)
            {
                case ParticleRenderMode.HorizontalBillboard:
                    right = Vector3.UnitX; up = Vector3.UnitZ; normal = Vector3.UnitY;
                    break;
                case ParticleRenderMode.VerticalBillboard:
                {
                    var toViewer = view.Orthographic ? -view.Forward : view.Position - center;
                    toViewer.Y = 0f;
                    normal = toViewer.LengthSquared() > 1e-12f ? Vector3.Normalize(toViewer) : -Vector3.UnitZ;
                    up = Vector3.UnitY;
                    right = Vector3.Cross(up, normal);
                    break;
                }
                default:
                    right = camRight; up = camUp; normal = -view.Forward;
                    break;
            }
            if (p.Rotation != 0f)
            {
                var turn = Rotations.AngleAxis(p.Rotation, normal);
                right = Vector3.Transform(right, turn);
                up = Vector3.Transform(up, turn);
            }
            float h = size * 0.5f;
            var r = right * h;
            var u = up * h;
            int v = i * 4;
            vertices[v] = center - r - u;
            vertices[v + 1] = center - r + u;
            vertices[v + 2] = center + r + u;
            vertices[v + 3] = center + r - u;
            for (int k = 0; k < 4; k++)
            {
                colors[v + k] = color;
                normals[v + k] = normal;
            }
        }
        StripBuilder.Assign(_mesh, vertices, uv, colors, normals, triangles);
    }
}
