using System.Numerics;

namespace Engine;

/// <summary>
/// Merges mesh renderers that stand still into a few world-space meshes, one per material, layer and
/// sorting order, so that a map of many small tiles and props is drawn with a handful of draws. A
/// renderer joins once it has kept its matrix, mesh (and the mesh's version), material, layer and
/// sorting order for <see cref="StillBuilds"/> builds in a row (twice as many after each change, up to
/// 64 times as many); it leaves its merge on the first build
/// that sees any of these change, or that does not see it at all (disabled, hidden, destroyed). A merge
/// is rebuilt only when its members change.
/// </summary>
/// <remarks>
/// Opaque geometry queues are merged freely: their picture does not depend on the drawing order.
/// Transparent renderers merge only when their blending is order-free among themselves: an unlit,
/// untextured material without vertex colours blends one colour everywhere, and transparent items write
/// no depth, so its members may be drawn in any order. Such merges are kept per cell of
/// <see cref="TransparentCellSize"/> on the ground plane, and the draw-list builder draws a merge only
/// where doing so changes no blending order on the screen (else its members are drawn one by one, each at
/// its own place in the far-to-near order). Renderers with several materials, big meshes or matrices
/// without an inverse are drawn on their own. Merged normals are carried the way the drawing program
/// carries them (by the inverse transpose of the matrix), so the lighting stays as it was.
/// </remarks>
internal sealed class StaticMeshMerger
{
    /// <summary>Builds a renderer must keep still before it is merged.</summary>
    public const int StillBuilds = 8;

    /// <summary>Meshes above this size gain nothing from merging and are drawn on their own.</summary>
    public const int MaxMemberVertices = 2048;

    /// <summary>Merged meshes stay within 16-bit indices.</summary>
    public const int MaxMergedVertices = ushort.MaxValue;

    /// <summary>Queues below this are opaque geometry whose picture does not depend on order.</summary>
    public const int MaxMergedQueue = 2500;

    /// <summary>Builds a transparent merge's member stays drawn on its own after it last had to be.</summary>
    public const int EjectedBuilds = 60;

    /// <summary>The side, in world units on x and z, of the cells that transparent merges are kept in.</summary>
    public const float TransparentCellSize = 1024f;

    internal sealed class Track
    {
        public MeshRenderer Renderer = null!;
        public Matrix4x4 Matrix;
        public Mesh Mesh = null!;
        public int MeshVersion;
        public Material Material = null!;
        public int Layer;
        public int SortingOrder;
        public int StillFor;
        public int Moves;
        public int SeenBuild;
        public Group? Group;
        // Where the renderer sorts and what it covers, as of its last change (read by transparent merges only).
        public Vector3 SortPoint;
        public Bounds WorldBounds;
        // Transparent merges: whether the camera being filled draws the member on its own, and whether the merged
        // mesh was last written without it.
        public bool Ejected;
        public bool LeftOut;
        // The build until which the member stays on its own after it last had to (drawing it on its own is always
        // right, so a member near something that moves does not make its merge be written again every frame).
        public int EjectedUntil;
    }

    internal sealed class Group
    {
        public readonly List<Track> Members = new();
        public readonly Mesh Mesh = new() { Name = "merged static meshes" };
        public GroupKey Key;
        public int VertexCount;
        public bool Dirty;

        // Set by the draw-list builder for the camera it is filling: whether the merge is drawn (else its members).
        internal float SortDistance;
        internal long Sequence;

        /// <summary>Where the merge sorts: the centre of all its members' bounds, whichever of them it draws.</summary>
        public Vector3 SortPoint;

        /// <summary>Whether the members are transparent: the builder then decides per camera whether the merge is drawn.</summary>
        public bool Transparent => Key.Material.RenderQueue >= RenderQueueBuilder.TransparentQueue;
    }

    // Cell is 0 for opaque merges, one per cell of the ground plane for transparent ones.
    internal readonly record struct GroupKey(Material Material, int Layer, int SortingOrder, long Cell);

    private readonly Dictionary<MeshRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _groups = new();
    private readonly List<MeshRenderer> _stale = new();
    private int _build;

    /// <summary>The merges in use, for drawing after <see cref="EndBuild"/>.</summary>
    internal List<Group> Groups => _groups;

    public void BeginBuild() => _build++;

    /// <summary>
    /// Looks at one drawable renderer of this build; true when it is drawn as part of a merge (then
    /// the caller leaves it out and draws the merges instead).
    /// </summary>
    public bool Offer(Renderer renderer, in Matrix4x4 matrix)
    {
        if (renderer is not MeshRenderer { Mesh: { } mesh } r || r.MaterialCount != 1) return false;
        var material = r.MaterialAt(0);
        if (material is null || (material.RenderQueue >= MaxMergedQueue && !BlendsInAnyOrder(material, mesh))
            || mesh.VertexCount > MaxMemberVertices || mesh.Triangles.Length == 0 || mesh.BoneWeights.Length > 0)
        {
            Forget(r);
            return false;
        }
        if (!_tracks.TryGetValue(r, out var t))
        {
            t = new Track { Renderer = r };
            _tracks[r] = t;
            Remember(t, matrix, mesh, material);
        }
        else if (t.Matrix != matrix || !ReferenceEquals(t.Mesh, mesh) || t.MeshVersion != mesh.Version
            || !ReferenceEquals(t.Material, material) || t.Layer != r.SceneObject.Layer || t.SortingOrder != r.SortingOrder)
        {
            Leave(t);
            Remember(t, matrix, mesh, material);
            t.Moves++;
        }
        else
        {
            t.StillFor++;
        }
        t.SeenBuild = _build;
        // Each change doubles the wait, so a renderer that moves now and then (a turning barrel) soon stops
        // costing its merge a rebuild every time.
        if (t.Group is null && t.StillFor >= StillBuilds << Math.Min(t.Moves, 6) && Matrix4x4.Invert(matrix, out _)) Join(t);
        return t.Group is not null;
    }

    /// <summary>
    /// Whether transparent geometry of this material and mesh blends the same in any order: one colour everywhere
    /// (unlit, no texture, no vertex colours) in a transparent queue.
    /// </summary>
    internal static bool BlendsInAnyOrder(Material material, Mesh mesh) =>
        material.RenderQueue >= RenderQueueBuilder.TransparentQueue && material.MainTexture is null
        && mesh.Colors.Length == 0 && material.ShaderName.StartsWith("Unlit/", StringComparison.Ordinal);

    /// <summary>Lets go of renderers this build did not see, rebuilds changed merges and drops empty ones.</summary>
    public void EndBuild()
    {
        foreach (var (renderer, t) in _tracks)
            if (t.SeenBuild != _build) _stale.Add(renderer);
        foreach (var renderer in _stale) Forget(renderer);
        _stale.Clear();
        for (int i = _groups.Count - 1; i >= 0; i--)
        {
            var g = _groups[i];
            if (g.Members.Count == 0)
            {
                _groups.RemoveAt(i);
                continue;
            }
            if (g.Dirty) Rebuild(g);
        }
    }

    private static void Remember(Track t, in Matrix4x4 matrix, Mesh mesh, Material material)
    {
        t.Matrix = matrix;
        t.Mesh = mesh;
        t.MeshVersion = mesh.Version;
        t.Material = material;
        t.Layer = t.Renderer.SceneObject.Layer;
        t.SortingOrder = t.Renderer.SortingOrder;
        t.StillFor = 1;
        t.SortPoint = t.Renderer.SortPoint;
        t.WorldBounds = Collider.TransformBounds(mesh.Bounds.Center, mesh.Bounds.Extents, matrix);
    }

    private void Forget(MeshRenderer r)
    {
        if (!_tracks.Remove(r, out var t)) return;
        Leave(t);
    }

    private static void Leave(Track t)
    {
        if (t.Group is not { } g) return;
        g.Members.Remove(t);
        g.VertexCount -= t.Mesh.VertexCount;
        g.Dirty = true;
        t.Group = null;
    }

    private void Join(Track t)
    {
        long cell = 0;
        if (t.Material.RenderQueue >= RenderQueueBuilder.TransparentQueue)
        {
            var at = t.Matrix.Translation;
            long cx = (long)MathF.Floor(Math.Clamp(at.X / TransparentCellSize, -1e9f, 1e9f));
            long cz = (long)MathF.Floor(Math.Clamp(at.Z / TransparentCellSize, -1e9f, 1e9f));
            cell = ((cx & 0x7FFFFFFF) << 32) | (cz & 0xFFFFFFFF) | (1L << 62);
        }
        var key = new GroupKey(t.Material, t.Layer, t.SortingOrder, cell);
        Group? group = null;
        foreach (var g in _groups)
        {
            if (g.Key == key && g.VertexCount + t.Mesh.VertexCount <= MaxMergedVertices)
            {
                group = g;
                break;
            }
        }
        if (group is null)
        {
            group = new Group { Key = key };
            _groups.Add(group);
        }
        group.Members.Add(t);
        group.VertexCount += t.Mesh.VertexCount;
        group.Dirty = true;
        t.Group = group;
    }

    /// <summary>
    /// Writes the merged mesh again when the members the camera being filled draws on their own are not those the
    /// mesh was last written without; false when the merge has no member left to draw.
    /// </summary>
    internal static bool Refit(Group g)
    {
        bool any = false, changed = false;
        foreach (var t in g.Members)
        {
            any |= !t.Ejected;
            changed |= t.Ejected != t.LeftOut;
        }
        if (changed) Rebuild(g);
        return any;
    }

    /// <summary>Writes every member's mesh (but those left out for the camera), carried into world space, into the merge's one mesh.</summary>
    private static void Rebuild(Group g)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in g.Members)
        {
            min = Vector3.Min(min, t.WorldBounds.Min);
            max = Vector3.Max(max, t.WorldBounds.Max);
            t.LeftOut = t.Ejected;
        }
        g.SortPoint = g.Members.Count > 0 ? (min + max) * 0.5f : default;
        int vertexCount = 0, indexCount = 0;
        bool colors = false;
        foreach (var t in g.Members)
        {
            if (t.LeftOut) continue;
            vertexCount += t.Mesh.VertexCount;
            indexCount += t.Mesh.Triangles.Length;
            colors |= t.Mesh.Colors.Length > 0;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var vertexColors = colors ? new Color[vertexCount] : [];
        var triangles = new int[indexCount];
        int v = 0, k = 0;
        foreach (var t in g.Members)
        {
            if (t.LeftOut) continue;
            AppendTransformed(t.Mesh, t.Matrix, vertices, normals, uv, colors ? vertexColors : null, triangles, ref v, ref k);
        }
        var merged = g.Mesh;
        merged.Clear();
        merged.Vertices = vertices;
        merged.Normals = normals;
        merged.Uv = uv;
        merged.Colors = vertexColors;
        merged.Triangles = triangles;
        merged.RecalculateBounds();
        g.Dirty = false;
    }

    /// <summary>
    /// Writes a mesh's vertices, normals, texture coordinates and (when asked) colours at <paramref name="v"/>,
    /// carried by the matrix, and its triangles at <paramref name="k"/>, moving both past what was written.
    /// </summary>
    internal static void AppendTransformed(Mesh mesh, Matrix4x4 matrix, Vector3[] vertices, Vector3[] normals, Vector2[] uv,
        Color[]? vertexColors, int[] triangles, ref int v, ref int k)
    {
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var src = mesh.Vertices;
        var srcNormals = mesh.Normals;
        var srcUv = mesh.Uv;
        var srcColors = mesh.Colors;
        for (int i = 0; i < src.Length; i++)
        {
            vertices[v + i] = Vector3.Transform(src[i], matrix);
            // A mesh without normals is lit as if every normal pointed up.
            var n = i < srcNormals.Length ? srcNormals[i] : Vector3.UnitY;
            var carried = Vector3.TransformNormal(n, normalMatrix);
            float length = carried.Length();
            normals[v + i] = length > 0f ? carried / length : carried;
            uv[v + i] = i < srcUv.Length ? srcUv[i] : default;
            if (vertexColors is not null) vertexColors[v + i] = i < srcColors.Length ? srcColors[i] : Color.White;
        }
        foreach (int index in mesh.Triangles) triangles[k++] = index + v;
        v += src.Length;
    }
}
