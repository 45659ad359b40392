using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>One thing to draw: a renderer's geometry with one of its materials, placed in the world.</summary>
public readonly record struct DrawItem
{
    public Renderer Renderer { get; init; }

    /// <summary>The mesh to draw; null for a line (see <see cref="Line"/>).</summary>
    public Mesh? Mesh { get; init; }

    /// <summary>The line renderer whose points to draw as a strip; null for a mesh.</summary>
    public LineRenderer? Line { get; init; }

    /// <summary>The material, or null when the renderer has none (backends draw such items in a plain default).</summary>
    public Material? Material { get; init; }

    public int MaterialIndex { get; init; }

    /// <summary>Geometry to world space; identity for world-space lines.</summary>
    public Matrix4x4 WorldMatrix { get; init; }

    public int RenderQueue { get; init; }
    public int SortingOrder { get; init; }

    /// <summary>Distance from the camera: straight-line for perspective, along the view axis for orthographic.</summary>
    public float Distance { get; init; }

    public bool IsTransparent => RenderQueue >= RenderQueueBuilder.TransparentQueue;

    internal long Sequence { get; init; }
}

/// <summary>
/// What one camera draws this frame: how to clear, with which matrices, and the items in drawing
/// order: opaque ones first (by render queue, then sorting order, then near to far), then transparent
/// ones (by sorting order, then render queue, then far to near).
/// </summary>
public sealed class DrawList
{
    internal readonly List<DrawItem> ItemList = new();

    internal DrawList(Camera camera) => Camera = camera;

    public Camera Camera { get; internal set; }

    /// <summary>The camera's maths as it was when the list was built.</summary>
    public CameraProjection Projection { get; internal set; }

    public CameraClearFlags ClearFlags { get; internal set; }
    public Color BackgroundColor { get; internal set; }

    /// <summary>The sky to draw when clearing to the skybox; null means clear to the background colour.</summary>
    public Material? Skybox { get; internal set; }

    public IReadOnlyList<DrawItem> Items => ItemList;

    /// <summary>The items without copying (valid until the next build).</summary>
    public ReadOnlySpan<DrawItem> ItemSpan => CollectionsMarshal.AsSpan(ItemList);

    /// <summary>Items [0, OpaqueCount) are opaque, the rest transparent.</summary>
    public int OpaqueCount { get; internal set; }

    public ReadOnlySpan<DrawItem> Opaque => ItemSpan[..OpaqueCount];
    public ReadOnlySpan<DrawItem> Transparent => ItemSpan[OpaqueCount..];
}

/// <summary>
/// Builds, once per frame, the draw list of every drawing camera in ascending depth. A camera draws
/// the renderers that are enabled, on active objects, with geometry, and on a layer in its culling
/// mask. Lists and their storage are kept and reused, so a warm build allocates nothing.
/// </summary>
/// <remarks>
/// Cameras whose viewport covers no pixels, whose far plane is not beyond the near plane, or that
/// are perspective with a near plane at or behind the eye draw nothing and get no list.
/// </remarks>
public sealed class RenderQueueBuilder
{
    /// <summary>Render queues from this value up are transparent.</summary>
    public const int TransparentQueue = 3000;

    /// <summary>The queue of a renderer without a material.</summary>
    public const int DefaultQueue = 2000;

    private readonly List<DrawList> _lists = new();
    private readonly List<DrawList> _pool = new();
    private readonly List<Camera> _cameras = new();

    private static readonly Comparison<DrawItem> s_order = Compare;

    /// <summary>The lists of the last build.</summary>
    public IReadOnlyList<DrawList> Lists => _lists;

    public IReadOnlyList<DrawList> Build() => Build(World.Current);

    public IReadOnlyList<DrawList> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var registry = SceneRegistry.For(world);
        _pool.AddRange(_lists);
        _lists.Clear();

        Camera.CollectSorted(registry, _cameras);
        foreach (var camera in _cameras)
        {
            var projection = camera.Projection;
            if (projection.IsEmpty || !(projection.FarClipPlane > projection.NearClipPlane)) continue;
            if (!projection.Orthographic && !(projection.NearClipPlane > 0)) continue;
            var list = Rent(camera);
            list.Projection = projection;
            list.ClearFlags = camera.ClearFlags;
            list.BackgroundColor = camera.BackgroundColor;
            list.Skybox = camera.ClearFlags == CameraClearFlags.Skybox ? RenderSettings.Skybox : null;
            Fill(list, registry.Renderers, camera.CullingMask, projection);
            _lists.Add(list);
        }
        _cameras.Clear();
        return _lists;
    }

    private DrawList Rent(Camera camera)
    {
        if (_pool.Count == 0) return new DrawList(camera);
        var list = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        list.Camera = camera;
        list.ItemList.Clear();
        return list;
    }

    private static void Fill(DrawList list, ComponentSet<Renderer> renderers, int mask, in CameraProjection projection)
    {
        var items = list.ItemList;
        var eye = projection.Position;
        var forward = projection.Forward;
        bool ortho = projection.Orthographic;
        int opaque = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.SceneObject.Layer)) == 0 || !r.HasGeometry) continue;
            var matrix = r.GeometryMatrix;
            var point = r.SortPoint;
            float distance = ortho ? Vector3.Dot(point - eye, forward) : Vector3.Distance(point, eye);
            var line = r as LineRenderer;
            var mesh = (r as MeshRenderer)?.Mesh;
            long seq = ((IRegistered)r).RegistrySequence;
            int count = Math.Max(1, r.MaterialCount);
            for (int m = 0; m < count; m++)
            {
                var material = m < r.MaterialCount ? r.MaterialAt(m) : null;
                int queue = material?.RenderQueue ?? DefaultQueue;
                if (queue < TransparentQueue) opaque++;
                items.Add(new DrawItem
                {
                    Renderer = r,
                    Mesh = mesh,
                    Line = line,
                    Material = material,
                    MaterialIndex = m,
                    WorldMatrix = matrix,
                    RenderQueue = queue,
                    SortingOrder = r.SortingOrder,
                    Distance = distance,
                    Sequence = seq * 64 + Math.Min(m, 63),
                });
            }
        }
        CollectionsMarshal.AsSpan(items).Sort(s_order);
        list.OpaqueCount = opaque;
    }

    private static int Compare(DrawItem a, DrawItem b)
    {
        bool at = a.IsTransparent, bt = b.IsTransparent;
        if (at != bt) return at ? 1 : -1;
        int c;
        if (!at)
        {
            c = a.RenderQueue.CompareTo(b.RenderQueue);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            c = a.Distance.CompareTo(b.Distance);
        }
        else
        {
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            c = a.RenderQueue.CompareTo(b.RenderQueue);
            if (c != 0) return c;
            c = b.Distance.CompareTo(a.Distance);
        }
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
