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

    // Per build: the drawable renderers with what every camera needs of them, gathered once.
    private Drawable[] _drawables = new Drawable[64];
    private int _drawableCount;

    // Per camera: compact sort keys (cheap to move), each naming a drawable and one of its materials.
    private SortKey[] _keys = new SortKey[64];

    private static readonly Comparison<SortKey> s_order = CompareKeys;

    private StaticMeshMerger? _merger;

    /// <summary>The lists of the last build.</summary>
    public IReadOnlyList<DrawList> Lists => _lists;

    /// <summary>
    /// Whether mesh renderers that stand still are drawn merged: one item per material, layer and
    /// sorting order, its mesh already in world space (identity matrix), naming its first renderer.
    /// Off by default: every renderer is then its own item.
    /// </summary>
    public bool MergeStillMeshes
    {
        get => _merger is not null;
        set => _merger = value ? _merger ?? new StaticMeshMerger() : null;
    }

    /// <summary>
    /// Whether small opaque mesh renderers that do not stand still (or not yet) are drawn batched: one item per
    /// material, layer and sorting order with two or more of them, its mesh in world space (identity matrix),
    /// naming its first renderer. Off by default.
    /// </summary>
    public bool BatchMovingMeshes
    {
        get => _batcher is not null;
        set => _batcher = value ? _batcher ?? new MovingMeshBatcher() : null;
    }

    private MovingMeshBatcher? _batcher;

    public IReadOnlyList<DrawList> Build() => Build(World.Current);

    public IReadOnlyList<DrawList> Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var registry = SceneRegistry.For(world);
        _builds++;
        _pool.AddRange(_lists);
        _lists.Clear();

        Camera.CollectSorted(registry, _cameras);
        if (_cameras.Count > 0) GatherDrawables(registry.Renderers, _cameras);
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
            Fill(list, camera.CullingMask, projection);
            _lists.Add(list);
        }
        _cameras.Clear();
        Array.Clear(_drawables, 0, _drawableCount); // do not keep destroyed renderers alive
        _drawableCount = 0;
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

    private void GatherDrawables(ComponentSet<Renderer> renderers, List<Camera> cameras)
    {
        _drawableCount = 0;
        _transparentMerges = 0;
        var merger = _merger;
        var batcher = _batcher;
        merger?.BeginBuild();
        batcher?.BeginBuild();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            if (r.BuildsGeometry)
            {
                var viewer = ViewerFor(cameras, r.SceneObject.Layer);
                if (viewer is null) continue;
                r.PrepareForDrawing(viewer.Projection);
            }
            if (!r.HasGeometry) continue;
            var mesh = r.DrawnMesh;
            var matrix = r.GeometryMatrix;
            if (merger is not null && merger.Offer(r, matrix)) continue;
            if (batcher is not null && batcher.Offer(r, matrix)) continue;
            AddDrawable(new Drawable
            {
                Renderer = r,
                LayerBit = 1 << r.SceneObject.Layer,
                Matrix = matrix,
                SortPoint = r.SortPoint,
                Mesh = mesh,
                Line = mesh is null ? r as LineRenderer : null,
                Sequence = ((IRegistered)r).RegistrySequence,
            });
        }
        if (batcher is not null) AddBatches(batcher);
        if (merger is null) return;
        merger.EndBuild();
        foreach (var group in merger.Groups)
        {
            var first = group.Members[0].Renderer;
            bool transparent = group.Transparent;
            AddDrawable(new Drawable
            {
                Renderer = first,
                LayerBit = 1 << group.Key.Layer,
                Matrix = Matrix4x4.Identity,
                SortPoint = transparent ? group.SortPoint : group.Mesh.Bounds.Center,
                Mesh = group.Mesh,
                Sequence = ((IRegistered)first).RegistrySequence,
                Merge = transparent ? group : null,
            });
            if (!transparent) continue;
            // A transparent merge's members stand by, each as it would be drawn alone, for the cameras where the
            // merge would change what is seen.
            foreach (var t in group.Members)
            {
                AddDrawable(new Drawable
                {
                    Renderer = t.Renderer,
                    LayerBit = 1 << group.Key.Layer,
                    Matrix = t.Matrix,
                    SortPoint = t.SortPoint,
                    Mesh = t.Mesh,
                    Sequence = ((IRegistered)t.Renderer).RegistrySequence,
                    Member = t,
                    Bounds = t.WorldBounds,
                });
            }
            _transparentMerges++;
        }
    }

    private void AddBatches(MovingMeshBatcher batcher)
    {
        batcher.EndBuild();
        foreach (var batch in batcher.Batches)
        {
            var members = batch.Members;
            var first = members[0].Renderer;
            if (members.Count == 1)
            {
                AddDrawable(new Drawable
                {
                    Renderer = first,
                    LayerBit = 1 << batch.Key.Layer,
                    Matrix = members[0].Matrix,
                    SortPoint = first.SortPoint,
                    Mesh = members[0].Mesh,
                    Sequence = ((IRegistered)first).RegistrySequence,
                });
                continue;
            }
            AddDrawable(new Drawable
            {
                Renderer = first,
                LayerBit = 1 << batch.Key.Layer,
                Matrix = Matrix4x4.Identity,
                SortPoint = batch.Mesh.Bounds.Center,
                Mesh = batch.Mesh,
                Sequence = ((IRegistered)first).RegistrySequence,
            });
        }
    }

    private void AddDrawable(in Drawable drawable)
    {
        if (_drawableCount == _drawables.Length) Array.Resize(ref _drawables, _drawables.Length * 2);
        _drawables[_drawableCount++] = drawable;
    }

    /// <summary>The camera that view-facing geometry is built for: the main camera when it draws the layer, else the first that does.</summary>
    private static Camera? ViewerFor(List<Camera> cameras, int layer)
    {
        Camera? first = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.Renders(layer)) continue;
            if (c.CompareTag(Camera.MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>
    /// Sorts compact keys of the camera's items, then writes each item once, straight into the list
    /// in drawing order.
    /// </summary>
    private void Fill(DrawList list, int mask, in CameraProjection projection)
    {
        var eye = projection.Position;
        var forward = projection.Forward;
        bool ortho = projection.Orthographic;
        if (_transparentMerges > 0) ChooseTransparentMerges(mask, projection);
        int count = 0, opaque = 0;
        for (int i = 0; i < _drawableCount; i++)
        {
            ref readonly var d = ref _drawables[i];
            if ((mask & d.LayerBit) == 0) continue;
            // A transparent merge draws its members but those drawn on their own for this camera.
            if (d.Merge is { } merge && !StaticMeshMerger.Refit(merge) || d.Member is { Ejected: false }) continue;
            var r = d.Renderer;
            float distance = ortho ? Vector3.Dot(d.SortPoint - eye, forward) : Vector3.Distance(d.SortPoint, eye);
            int materials = Math.Max(1, r.MaterialCount);
            for (int m = 0; m < materials; m++)
            {
                var material = m < r.MaterialCount ? r.MaterialAt(m) : null;
                int queue = material?.RenderQueue ?? DefaultQueue;
                bool transparent = queue >= TransparentQueue;
                if (!transparent) opaque++;
                if (count == _keys.Length) Array.Resize(ref _keys, count * 2);
                long sequence = d.Sequence * 64 + Math.Min(m, 63);
                _keys[count] = transparent
                    ? new SortKey(Major(1, Order(r.SortingOrder), queue), -distance, sequence, i, m)
                    : new SortKey(Major(0, queue, Order(r.SortingOrder)), distance, sequence, i, m);
                count++;
            }
        }
        var keys = _keys.AsSpan(0, count);
        keys.Sort(s_order);
        var items = list.ItemList;
        if (items.Capacity < count) items.Capacity = Math.Max(count, items.Capacity * 2);
        CollectionsMarshal.SetCount(items, count);
        var written = CollectionsMarshal.AsSpan(items);
        for (int k = 0; k < count; k++)
        {
            ref readonly var key = ref keys[k];
            ref readonly var d = ref _drawables[key.Drawable];
            var r = d.Renderer;
            int m = key.Material;
            var material = m < r.MaterialCount ? r.MaterialAt(m) : null;
            written[k] = new DrawItem
            {
                Renderer = r,
                Mesh = d.Mesh,
                Line = d.Line,
                Material = material,
                MaterialIndex = m,
                WorldMatrix = d.Matrix,
                RenderQueue = material?.RenderQueue ?? DefaultQueue,
                SortingOrder = r.SortingOrder,
                Distance = (key.Major >> 62) == 1 ? -key.Distance : key.Distance,
                Sequence = key.Sequence,
            };
        }
        list.OpaqueCount = opaque;
    }

    // Opaque before transparent, then the two ranks of the group (each kept within 31 bits).
    private static long Major(int group, int first, int second) =>
        ((long)group << 62) | ((long)Rank(first) << 31) | (uint)Rank(second);

    private static int Rank(int value) => Math.Clamp(value, -(1 << 30), (1 << 30) - 1) + (1 << 30);

    private static int Order(int sortingOrder) => sortingOrder;

    private static int CompareKeys(SortKey a, SortKey b)
    {
        int c = a.Major.CompareTo(b.Major);
        if (c != 0) return c;
        c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private readonly record struct SortKey(long Major, float Distance, long Sequence, int Drawable, int Material);

    // ----- transparent merges -----

    private int _transparentMerges;
    private int _builds;

    // Scratch of one camera's choice: the transparent draws as they would be drawn alone (members of merges
    // included, the merges themselves not), with their screen outlines made when first needed.
    private Atom[] _atoms = new Atom[64];
    private Vector2[] _outlines = new Vector2[64 * 8];

    private struct Atom
    {
        public long Major;
        public float Distance; // negated, as transparent keys sort far to near
        public long Sequence;
        public StaticMeshMerger.Track? Member;
        public Bounds Bounds;
        public bool HasBounds;
        public int OutlineCount; // −1 not made yet; −2 covers the whole screen
        public Vector2 Low, High; // the outline's box
    }

    /// <summary>
    /// Decides, for one camera, which members of transparent merges are drawn on their own. A merge draws its members
    /// at its own place in the far-to-near order; that is what drawing them one by one shows unless a member then
    /// changes places with another transparent draw that it overlaps on the screen (the members of one merge blend
    /// alike in any order). Every member starts in its merge; one whose place in it would swap such an overlapping
    /// pair is drawn on its own instead, until no member in a merge swaps one.
    /// </summary>
    private void ChooseTransparentMerges(int mask, in CameraProjection projection)
    {
        var eye = projection.Position;
        var forward = projection.Forward;
        bool ortho = projection.Orthographic;
        int n = 0;
        for (int i = 0; i < _drawableCount; i++)
        {
            ref readonly var d = ref _drawables[i];
            if (d.Merge is { } merge)
            {
                merge.SortDistance = -(ortho ? Vector3.Dot(d.SortPoint - eye, forward) : Vector3.Distance(d.SortPoint, eye));
                merge.Sequence = d.Sequence * 64;
                continue;
            }
            if ((mask & d.LayerBit) == 0) continue;
            var r = d.Renderer;
            float distance = ortho ? Vector3.Dot(d.SortPoint - eye, forward) : Vector3.Distance(d.SortPoint, eye);
            int materials = Math.Max(1, r.MaterialCount);
            for (int m = 0; m < materials; m++)
            {
                var material = m < r.MaterialCount ? r.MaterialAt(m) : null;
                int queue = material?.RenderQueue ?? DefaultQueue;
                if (queue < TransparentQueue) continue;
                if (n == _atoms.Length)
                {
                    Array.Resize(ref _atoms, n * 2);
                    Array.Resize(ref _outlines, n * 2 * 8);
                }
                bool hasBounds = d.Member is not null || d.Mesh is not null;
                if (d.Member is { } member) member.Ejected = member.EjectedUntil > _builds;
                _atoms[n++] = new Atom
                {
                    Major = Major(1, Order(r.SortingOrder), queue),
                    Distance = -distance,
                    Sequence = d.Sequence * 64 + Math.Min(m, 63),
                    Member = d.Member,
                    Bounds = d.Member is not null ? d.Bounds
                        : d.Mesh is { } mesh ? Collider.TransformBounds(mesh.Bounds.Center, mesh.Bounds.Extents, d.Matrix) : default,
                    HasBounds = hasBounds,
                    OutlineCount = -1,
                };
            }
        }
        var viewProjection = projection.ViewProjectionMatrix;
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int a = 0; a < n; a++)
            {
                for (int b = a + 1; b < n; b++)
                {
                    ref var x = ref _atoms[a];
                    ref var y = ref _atoms[b];
                    if (x.Major != y.Major) continue;
                    // A member still in its merge is drawn at the merge's place.
                    var gx = x.Member is { Ejected: false } mx ? mx.Group : null;
                    var gy = y.Member is { Ejected: false } my ? my.Group : null;
                    if (gx is null && gy is null || ReferenceEquals(gx, gy)) continue;
                    int alone = Compare(x.Distance, x.Sequence, y.Distance, y.Sequence);
                    int merged = Compare(gx?.SortDistance ?? x.Distance, gx?.Sequence ?? x.Sequence,
                        gy?.SortDistance ?? y.Distance, gy?.Sequence ?? y.Sequence);
                    if (alone == merged || !Overlap(a, b, viewProjection)) continue;
                    foreach (var member in (ReadOnlySpan<StaticMeshMerger.Track?>)[gx is null ? null : x.Member, gy is null ? null : y.Member])
                    {
                        if (member is null) continue;
                        member.Ejected = true;
                        member.EjectedUntil = _builds + StaticMeshMerger.EjectedBuilds;
                    }
                    changed = true;
                }
            }
        }
        Array.Clear(_atoms, 0, n); // do not keep merges alive
    }

    private static int Compare(float distanceA, long sequenceA, float distanceB, long sequenceB)
    {
        int c = distanceA.CompareTo(distanceB);
        return Math.Sign(c != 0 ? c : sequenceA.CompareTo(sequenceB));
    }

    // How far past the edges of the view (in normalised device coordinates, the view being -1 to 1) two outlines may meet
    // and still count as sharing a pixel, so that a viewport rounded to pixels never splits a pixel they share.
    private const float ViewEdge = 1.02f;

    // Whether two atoms' screen outlines (the convex outline of their bounds' corners) may share a pixel: one of the
    // view's, so two that meet only beyond its edges share none.
    private bool Overlap(int a, int b, in Matrix4x4 viewProjection)
    {
        int countA = Outline(a, viewProjection), countB = Outline(b, viewProjection);
        if (countA < 0 || countB < 0) return true;
        ref var x = ref _atoms[a];
        ref var y = ref _atoms[b];
        if (x.High.X < y.Low.X || y.High.X < x.Low.X || x.High.Y < y.Low.Y || y.High.Y < x.Low.Y) return false;
        if (MathF.Min(x.High.X, y.High.X) < -ViewEdge || MathF.Max(x.Low.X, y.Low.X) > ViewEdge
            || MathF.Min(x.High.Y, y.High.Y) < -ViewEdge || MathF.Max(x.Low.Y, y.Low.Y) > ViewEdge) return false;
        var pa = _outlines.AsSpan(a * 8, countA);
        var pb = _outlines.AsSpan(b * 8, countB);
        return !Separates(pa, pa, pb) && !Separates(pb, pa, pb);
    }

    // True when an edge of the outline is a line with the two point sets strictly on its two sides.
    private static bool Separates(ReadOnlySpan<Vector2> outline, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        const float Gap = 1e-5f;
        for (int i = 0; i < outline.Length; i++)
        {
            var edge = outline[(i + 1) % outline.Length] - outline[i];
            var axis = new Vector2(-edge.Y, edge.X);
            if (axis == Vector2.Zero) continue;
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var p in a)
            {
                float v = Vector2.Dot(p, axis);
                minA = MathF.Min(minA, v);
                maxA = MathF.Max(maxA, v);
            }
            foreach (var p in b)
            {
                float v = Vector2.Dot(p, axis);
                minB = MathF.Min(minB, v);
                maxB = MathF.Max(maxB, v);
            }
            float scale = Gap * axis.Length();
            if (maxA < minB - scale || maxB < minA - scale) return true;
        }
        return false;
    }

    // The atom's screen outline in normalised device coordinates, made once: the convex hull of its bounds'
    // projected corners. −2 when it may cover any pixel (no bounds, a corner at or behind the eye, or not finite).
    private int Outline(int index, in Matrix4x4 viewProjection)
    {
        ref var atom = ref _atoms[index];
        if (atom.OutlineCount != -1) return atom.OutlineCount;
        atom.OutlineCount = -2;
        if (!atom.HasBounds) return -2;
        Span<Vector2> corners = stackalloc Vector2[8];
        var c = atom.Bounds.Center;
        var e = atom.Bounds.Extents;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3(c.X + ((k & 1) != 0 ? e.X : -e.X), c.Y + ((k & 2) != 0 ? e.Y : -e.Y), c.Z + ((k & 4) != 0 ? e.Z : -e.Z));
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (!(clip.W > 1e-6f)) return -2;
            var p = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return -2;
            corners[k] = p;
        }
        atom.OutlineCount = ConvexHull(corners, _outlines.AsSpan(index * 8, 8));
        atom.Low = new Vector2(float.MaxValue);
        atom.High = new Vector2(float.MinValue);
        foreach (var p in _outlines.AsSpan(index * 8, atom.OutlineCount))
        {
            atom.Low = Vector2.Min(atom.Low, p);
            atom.High = Vector2.Max(atom.High, p);
        }
        return atom.OutlineCount;
    }

    // Andrew's monotone chain over at most eight points; writes the hull counter-clockwise, returns its size.
    private static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        // Insertion sort by x, then y: eight points.
        for (int i = 1; i < points.Length; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        Span<Vector2> chain = stackalloc Vector2[points.Length * 2];
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(chain[k - 2], chain[k - 1], points[i]) <= 0) k--;
            chain[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(chain[k - 2], chain[k - 1], points[i]) <= 0) k--;
            chain[k++] = points[i];
        }
        int count = Math.Max(1, k - 1);
        count = Math.Min(count, hull.Length);
        chain[..count].CopyTo(hull);
        return count;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private struct Drawable
    {
        public Renderer Renderer;
        public int LayerBit;
        public Matrix4x4 Matrix;
        public Vector3 SortPoint;
        public Mesh? Mesh;
        public LineRenderer? Line;
        public long Sequence;
        // A transparent merge (the merge's own drawable) or the merge a standing-by member belongs to.
        public StaticMeshMerger.Group? Merge;
        public StaticMeshMerger.Track? Member;
        public Bounds Bounds;
    }
}
