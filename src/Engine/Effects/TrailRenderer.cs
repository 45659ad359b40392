using System.Numerics;

namespace Engine;

/// <summary>
/// Leaves a ribbon behind its moving object: each frame (in the late update) the object's world
/// position is added as a point when it has moved at least <see cref="MinVertexDistance"/> from the
/// last one, and points older than <see cref="Time"/> seconds of scaled time fall off the tail. The
/// ribbon is built for the frame as a world-space mesh facing the viewer, so the draw list carries it
/// like any mesh. Width and colour run from the start values at the head (the object) to the end
/// values at the tail. A length of 0 empties the trail.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = new Vector3[16];
    private float[] _times = new float[16];
    private int _count;
    private float _time = 5f;
    private Mesh _mesh = new() { Name = "trail" };
    private int _version;
    private StripBuilder.Key _builtKey;

    /// <summary>The trail's length in seconds.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = float.IsFinite(value) && value > 0f ? value : 0f;
            if (_time == 0f) Clear();
        }
    }

    /// <summary>The ribbon's width at the head; a change builds the ribbon again.</summary>
    public float StartWidth { get => _startWidth; set => Changed(ref _startWidth, value); }

    /// <summary>The ribbon's width at the tail; a change builds the ribbon again.</summary>
    public float EndWidth { get => _endWidth; set => Changed(ref _endWidth, value); }

    private float _startWidth = 1f, _endWidth;

    private void Changed(ref float field, float value)
    {
        if (field.Equals(value)) return;
        field = value;
        _version++;
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>The distance the object must move before a new point is added.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether the moving object adds points; the existing ones age out either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>The points from the oldest (tail) to the newest (head), in world space.</summary>
    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, _count);

    public int PositionCount => _count;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _count = 0;
        _version++;
    }

    /// <summary>The ribbon last built (for inspection).</summary>
    public Mesh BakedMesh => _mesh;

    public override Vector3 SortPoint => _count > 0 ? _points[_count - 1] : Transform.Position;

    internal override bool HasGeometry => _count >= 2 && _mesh.VertexCount > 0;

    internal override bool BuildsGeometry => _count >= 2;

    internal override Matrix4x4 GeometryMatrix => Matrix4x4.Identity;

    internal override Mesh? DrawnMesh => _mesh;

    protected override void LateUpdate()
    {
        float now = Engine.Time.TimeSinceStart;
        // Age out the tail.
        int drop = 0;
        while (drop < _count && now - _times[drop] > _time) drop++;
        if (drop > 0)
        {
            Array.Copy(_points, drop, _points, 0, _count - drop);
            Array.Copy(_times, drop, _times, 0, _count - drop);
            _count -= drop;
            _version++;
        }
        if (!Emitting || _time <= 0f) return;
        var head = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(head, _points[_count - 1]) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _count * 2);
            Array.Resize(ref _times, _count * 2);
        }
        _points[_count] = head;
        _times[_count] = now;
        _count++;
        _version++;
    }

    internal override void PrepareForDrawing(in CameraProjection view)
    {
        var key = new StripBuilder.Key(_version, StartColor, EndColor, false, view.Position, view.Forward, Matrix4x4.Identity);
        if (key == _builtKey && _mesh.VertexCount > 0) return;
        _builtKey = key;
        int n = _count;
        Span<float> widths = n <= 128 ? stackalloc float[n] : new float[n];
        Span<Color> colors = n <= 128 ? stackalloc Color[n] : new Color[n];
        for (int i = 0; i < n; i++)
        {
            // 0 at the head (newest point), 1 at the tail.
            float t = n > 1 ? (n - 1 - i) / (float)(n - 1) : 0f;
            widths[i] = StartWidth + (EndWidth - StartWidth) * t;
            colors[i] = Color.LerpUnclamped(StartColor, EndColor, t);
        }
        StripBuilder.Build(_mesh, _points.AsSpan(0, n), widths, colors, false, view);
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _mesh = new Mesh { Name = "trail" };
        _count = 0;
        _builtKey = default;
    }
}
