using System.Numerics;

namespace Engine;

/// <summary>
/// Something a camera draws: data only, the backend does the drawing from the draw lists of
/// <see cref="RenderQueueBuilder"/>. A renderer shares its materials with others until code asks
/// for <see cref="Material"/> (or <see cref="Materials"/>), which gives it its own copy to change.
/// </summary>
public abstract class Renderer : Behaviour, IRegistered
{
    private Material?[] _materials = [null];
    private bool[] _owned = [false];

    int IRegistered.RegistrySlot { get; set; } = -1;
    long IRegistered.RegistrySequence { get; set; }

    /// <summary>
    /// Order among renderers of the same render queue: lower draws first. Among transparent
    /// renderers it comes before the render queue, among opaque ones after it.
    /// </summary>
    public int SortingOrder { get; set; }

    /// <summary>The first material as it is, shared with whoever else uses it. Setting it drops an own copy.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            EnsureSlots(1);
            _materials[0] = value;
            _owned[0] = false;
        }
    }

    /// <summary>
    /// This renderer's own first material: the first read copies the shared one (named with
    /// " (Instance)") and keeps the copy, so changes do not reach other renderers. Null while there
    /// is no shared material. Setting it makes that material the renderer's own.
    /// </summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? Own(0) : null;
        set
        {
            EnsureSlots(1);
            _materials[0] = value;
            _owned[0] = value is not null;
        }
    }

    /// <summary>All materials as they are (a copy of the array). Every material draws the whole mesh once.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
        }
    }

    /// <summary>All materials, each copied first if the renderer does not own it yet (a copy of the array).</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) Own(i);
            return (Material?[])_materials.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
            for (int i = 0; i < _owned.Length; i++) _owned[i] = _materials[i] is not null;
        }
    }

    public int MaterialCount => _materials.Length;

    /// <summary>The material at the index without copying it (for the draw list).</summary>
    internal Material? MaterialAt(int index) => _materials[index];

    /// <summary>The layer of the object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The point by which the draw list measures the renderer's distance from the camera.</summary>
    public abstract Vector3 SortPoint { get; }

    /// <summary>Whether there is anything to draw (a mesh, enough line points).</summary>
    internal abstract bool HasGeometry { get; }

    /// <summary>The matrix that places the renderer's geometry in the world.</summary>
    internal virtual Matrix4x4 GeometryMatrix => Transform.LocalToWorldMatrix;

    /// <summary>
    /// The mesh the draw list carries for this renderer: a mesh renderer's own mesh, or the geometry
    /// that particle systems, trails, skinned meshes and wide lines build for the frame; null when the
    /// renderer is drawn some other way.
    /// </summary>
    internal virtual Mesh? DrawnMesh => null;

    /// <summary>Whether the renderer builds view-dependent geometry in <see cref="PrepareForDrawing"/>.</summary>
    internal virtual bool BuildsGeometry => false;

    /// <summary>
    /// Builds this frame's geometry for the given view. The draw list calls it once per build, before
    /// it tests <see cref="HasGeometry"/>, with the first camera (the main camera preferred) that draws
    /// the renderer's layer.
    /// </summary>
    internal virtual void PrepareForDrawing(in CameraProjection view) { }

    private Material? Own(int index)
    {
        var m = _materials[index];
        if (m is null || _owned[index]) return m;
        var copy = new Material(m) { Name = m.Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? m.Name : m.Name + " (Instance)" };
        _materials[index] = copy;
        _owned[index] = true;
        return copy;
    }

    private void EnsureSlots(int count)
    {
        if (_materials.Length >= count) return;
        Array.Resize(ref _materials, count);
        Array.Resize(ref _owned, count);
    }

    protected sealed override void Awake() => SceneRegistry.For(SceneObject.World).Renderers.Add(this);

    protected sealed override void OnDestroy() => SceneRegistry.For(SceneObject.World).Renderers.Remove(this);

    /// <summary>A copied renderer starts out sharing the materials its original had, owning none of them.</summary>
    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _owned = new bool[_materials.Length];
    }
}

/// <summary>Draws a mesh with its materials at the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Vector3 SortPoint =>
        Mesh is { } m ? Transform.TransformPoint(m.Bounds.Center) : Transform.Position;

    internal override bool HasGeometry => Mesh is { VertexCount: > 0 };

    internal override Mesh? DrawnMesh => Mesh;

    /// <summary>The world box around the mesh.</summary>
    public Bounds Bounds => Mesh is { } m
        ? Collider.TransformBounds(m.Bounds.Center, m.Bounds.Extents, Transform.LocalToWorldMatrix)
        : new Bounds(Transform.Position, Vector3.Zero);
}

/// <summary>
/// A line through a list of points, drawn as a strip facing the camera whose width and colour run
/// from the start values to the end values. Points are world positions when
/// <see cref="UseWorldSpace"/> is on, otherwise local to the object.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];
    private int _count;
    private float _startWidth = 1f;
    private float _endWidth = 1f;

    /// <summary>Grows on every change so the backend can rebuild its strip only when needed.</summary>
    public int Version { get; private set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
            Version++;
        }
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
        Version++;
    }

    /// <summary>Replaces all points (and the count) with the given ones.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
        Version++;
    }

    /// <summary>The current points, valid until the next change.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    public float StartWidth { get => _startWidth; set { _startWidth = Width(value); Version++; } }
    public float EndWidth { get => _endWidth; set { _endWidth = Width(value); Version++; } }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    internal override bool HasGeometry => _count >= 2;

    // A line with a material and some width is drawn as a strip facing the viewer, built here once per
    // frame and only when the line or the view changed; a line without a material stays a plain line.
    private Mesh? _strip;
    private StripBuilder.Key _stripKey;

    internal override bool BuildsGeometry => _count >= 2 && MaterialCount > 0 && MaterialAt(0) is not null && (_startWidth > 0f || _endWidth > 0f);

    internal override Mesh? DrawnMesh => BuildsGeometry ? _strip : null;

    internal override void PrepareForDrawing(in CameraProjection view)
    {
        var matrix = GeometryMatrix;
        var key = new StripBuilder.Key(Version, StartColor, EndColor, Loop, view.Position, view.Forward, matrix);
        if (_strip is not null && key == _stripKey) return;
        _stripKey = key;
        _strip ??= new Mesh { Name = "line strip" };
        // The strip is built in world space facing the viewer, then carried back into the line's own space.
        int n = _count;
        Span<Vector3> world = n <= 128 ? stackalloc Vector3[n] : new Vector3[n];
        Span<float> widths = n <= 128 ? stackalloc float[n] : new float[n];
        Span<Color> colors = n <= 128 ? stackalloc Color[n] : new Color[n];
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? i / (float)(n - 1) : 0f;
            world[i] = Vector3.Transform(_positions[i], matrix);
            widths[i] = _startWidth + (_endWidth - _startWidth) * t;
            colors[i] = Color.LerpUnclamped(StartColor, EndColor, t);
        }
        StripBuilder.Build(_strip, world, widths, colors, Loop, view);
        if (!matrix.IsIdentity && Matrix4x4.Invert(matrix, out var inverse)) StripBuilder.TransformVertices(_strip, inverse);
    }

    /// <summary>A copy builds its own strip.</summary>
    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _strip = null;
        _stripKey = default;
    }

    /// <summary>The strip last built for the view (for inspection); null before the first build.</summary>
    public Mesh? BakedStrip => _strip;

    internal override Matrix4x4 GeometryMatrix => UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;

    public override Vector3 SortPoint
    {
        get
        {
            if (_count == 0) return Transform.Position;
            var sum = Vector3.Zero;
            for (int i = 0; i < _count; i++) sum += _positions[i];
            var mid = sum / _count;
            return UseWorldSpace ? mid : Transform.TransformPoint(mid);
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points");
    }

    private static float Width(float value) =>
        float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Line width must be zero or positive");
}
