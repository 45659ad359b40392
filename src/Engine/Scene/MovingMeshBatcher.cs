using System.Numerics;

namespace Engine;

/// <summary>
/// Draws small opaque mesh renderers that share a material, layer and sorting order as one world-space mesh
/// per frame, whether they stand still or not: the turning and recoiling parts of towers and the like, which
/// the still-mesh merge leaves to themselves. A batch is written again only in a build where one of its
/// members moved, changed its mesh, joined or left; a key with a single member draws it on its own.
/// </summary>
/// <remarks>
/// Only what the still-mesh merge would take is batched (one material in an opaque geometry queue, no bones,
/// an invertible matrix), so the picture does not depend on the drawing order, and only meshes of up to
/// <see cref="MaxMemberVertices"/> vertices, whose own draw costs more than carrying them into world space.
/// Normals are carried by the inverse transpose of each member's matrix, as the drawing program does.
/// </remarks>
internal sealed class MovingMeshBatcher
{
    /// <summary>Meshes above this size are drawn on their own.</summary>
    public const int MaxMemberVertices = 300;

    internal readonly record struct Key(Material Material, int Layer, int SortingOrder);

    internal readonly record struct Member(MeshRenderer Renderer, Mesh Mesh, int MeshVersion, Matrix4x4 Matrix);

    internal sealed class Batch
    {
        public Key Key;
        public readonly List<Member> Members = new();
        public readonly List<Member> Written = new();
        public readonly Mesh Mesh = new() { Name = "batched moving meshes" };
        public int VertexCount;
    }

    private readonly List<Batch> _batches = new();

    /// <summary>The batches of this build, each with at least one member.</summary>
    internal List<Batch> Batches => _batches;

    public void BeginBuild()
    {
        foreach (var b in _batches)
        {
            b.Members.Clear();
            b.VertexCount = 0;
        }
    }

    /// <summary>Takes a renderer the still-mesh merge did not; true when it is drawn as part of a batch.</summary>
    public bool Offer(Renderer renderer, in Matrix4x4 matrix)
    {
        if (renderer is not MeshRenderer { Mesh: { } mesh } r || r.MaterialCount != 1) return false;
        var material = r.MaterialAt(0);
        if (material is null || material.RenderQueue >= StaticMeshMerger.MaxMergedQueue || mesh.VertexCount > MaxMemberVertices
            || mesh.Triangles.Length == 0 || mesh.BoneWeights.Length > 0 || !Matrix4x4.Invert(matrix, out _)) return false;
        var key = new Key(material, r.SceneObject.Layer, r.SortingOrder);
        Batch? batch = null;
        foreach (var b in _batches)
        {
            if (b.Key == key && b.VertexCount + mesh.VertexCount <= StaticMeshMerger.MaxMergedVertices)
            {
                batch = b;
                break;
            }
        }
        if (batch is null)
        {
            batch = new Batch { Key = key };
            _batches.Add(batch);
        }
        batch.Members.Add(new Member(r, mesh, mesh.Version, matrix));
        batch.VertexCount += mesh.VertexCount;
        return true;
    }

    /// <summary>Drops batches that lost every member and writes those of two or more members whose members changed.</summary>
    public void EndBuild()
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.Members.Count == 0)
            {
                _batches.RemoveAt(i);
                continue;
            }
            if (b.Members.Count >= 2 && !SameAsWritten(b)) Write(b);
        }
    }

    private static bool SameAsWritten(Batch b)
    {
        if (b.Members.Count != b.Written.Count) return false;
        for (int i = 0; i < b.Members.Count; i++)
            if (b.Members[i] != b.Written[i]) return false;
        return true;
    }

    private static void Write(Batch b)
    {
        int vertexCount = 0, indexCount = 0;
        bool colors = false;
        foreach (var m in b.Members)
        {
            vertexCount += m.Mesh.VertexCount;
            indexCount += m.Mesh.Triangles.Length;
            colors |= m.Mesh.Colors.Length > 0;
        }
        var mesh = b.Mesh;
        bool sameShape = mesh.VertexCount == vertexCount && mesh.Triangles.Length == indexCount && (mesh.Colors.Length > 0) == colors;
        // A batch whose members keep their meshes is written into its own arrays, so a frame of turning parts allocates nothing.
        var vertices = sameShape ? mesh.Vertices : new Vector3[vertexCount];
        var normals = sameShape && mesh.Normals.Length == vertexCount ? mesh.Normals : new Vector3[vertexCount];
        var uv = sameShape && mesh.Uv.Length == vertexCount ? mesh.Uv : new Vector2[vertexCount];
        var vertexColors = !colors ? [] : sameShape ? mesh.Colors : new Color[vertexCount];
        var triangles = sameShape ? mesh.Triangles : new int[indexCount];
        int v = 0, k = 0;
        foreach (var m in b.Members)
        {
            StaticMeshMerger.AppendTransformed(m.Mesh, m.Matrix, vertices, normals, uv, colors ? vertexColors : null, triangles, ref v, ref k);
        }
        if (!sameShape) mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.Colors = vertexColors;
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        b.Written.Clear();
        b.Written.AddRange(b.Members);
    }
}
