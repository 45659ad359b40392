using Raylib_cs;
using EMesh = Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Desktop.Backend;

/// <summary>
/// GPU copies of engine meshes, uploaded on first use and again whenever the engine mesh's
/// version changes. A mesh that changed but kept its vertex and triangle counts (the geometry of
/// particles, trails and skinned meshes built every frame) is written into its existing buffers
/// in place instead of being released and made again. Meshes no longer referenced are released
/// when the cache is pruned.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public RMesh Mesh;
        public int Version;
        public int LastUsedFrame;
        public bool Valid;
        public bool OpaqueColors;
    }

    private readonly Dictionary<EMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Returns the uploaded mesh, or false when the mesh has nothing to draw; <paramref name="opaqueColors"/> tells
    /// whether every vertex colour is fully opaque.
    /// </summary>
    public bool TryGet(EMesh mesh, int frame, out RMesh result, out bool opaqueColors)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = -1 };
            _entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version)
        {
            if (entry.Valid && SameShape(entry.Mesh, mesh))
            {
                entry.OpaqueColors = Update(mesh, entry.Mesh);
            }
            else
            {
                // A mesh that changes once is likely to change again: its new buffers are dynamic.
                bool dynamic = entry.Version != -1;
                if (entry.Valid) Raylib.UnloadMesh(entry.Mesh);
                entry.Valid = Upload(mesh, dynamic, out entry.Mesh, out entry.OpaqueColors);
            }
            entry.Version = mesh.Version;
        }
        entry.LastUsedFrame = frame;
        result = entry.Mesh;
        opaqueColors = entry.OpaqueColors;
        return entry.Valid;
    }

    /// <summary>Releases meshes not drawn for the given number of frames.</summary>
    public void Prune(int frame, int maxIdleFrames)
    {
        List<EMesh>? stale = null;
        foreach (var kv in _entries)
            if (frame - kv.Value.LastUsedFrame > maxIdleFrames) (stale ??= []).Add(kv.Key);
        if (stale == null) return;
        foreach (var m in stale)
        {
            if (_entries[m].Valid) Raylib.UnloadMesh(_entries[m].Mesh);
            _entries.Remove(m);
        }
    }

    private static bool SameShape(in RMesh gpu, EMesh src) =>
        gpu.VertexCount == src.Vertices.Length && gpu.TriangleCount * 3 == src.Triangles.Length && src.Triangles.Length > 0;

    /// <summary>Refills the mesh's own arrays and writes them into its existing GPU buffers; the indices only when they changed.</summary>
    private static bool Update(EMesh src, RMesh mesh)
    {
        bool opaqueColors = Fill(src, mesh);
        int n = mesh.VertexCount;
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexVertices, mesh.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexTexCoords, mesh.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexNormals, mesh.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexColors, mesh.Colors, n * 4, 0);
        var tris = src.Triangles;
        bool indicesChanged = false;
        for (int i = 0; i < tris.Length; i++)
        {
            var index = (ushort)tris[i];
            if (mesh.Indices[i] == index) continue;
            mesh.Indices[i] = index;
            indicesChanged = true;
        }
        if (indicesChanged)
        {
            Rlgl.UpdateVertexBufferElements(mesh.VboId[RMesh.VboIdIndexIndices], mesh.Indices, tris.Length * sizeof(ushort), 0);
        }
        return opaqueColors;
    }

    private static bool Upload(EMesh src, bool dynamic, out RMesh mesh, out bool opaqueColors)
    {
        mesh = default;
        opaqueColors = false;
        var vertices = src.Vertices;
        var tris = src.Triangles;
        if (vertices.Length == 0 || tris.Length == 0) return false;
        if (vertices.Length > ushort.MaxValue)
        {
            // 16-bit indices: larger meshes would be split by the caller; refuse rather than corrupt.
            Engine.EngineLog.Error($"Mesh '{src.Name}' has {vertices.Length} vertices; at most {ushort.MaxValue} can be drawn");
            return false;
        }

        mesh.VertexCount = vertices.Length;
        mesh.TriangleCount = tris.Length / 3;
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices.Length * 2 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices.Length * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertices.Length * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        opaqueColors = Fill(src, mesh);
        for (int i = 0; i < tris.Length; i++) mesh.Indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref mesh, dynamic);
        return true;
    }

    /// <summary>
    /// Writes the engine mesh's vertex data into the mesh's own arrays (sized for its vertex count); returns whether
    /// every vertex colour is fully opaque.
    /// </summary>
    private static bool Fill(EMesh src, RMesh mesh)
    {
        byte alpha = 255;
        var vertices = src.Vertices;
        var uv = src.Uv;
        var normals = src.Normals;
        var colors = src.Colors;
        for (int i = 0; i < vertices.Length; i++)
        {
            mesh.Vertices[i * 3] = vertices[i].X;
            mesh.Vertices[i * 3 + 1] = vertices[i].Y;
            mesh.Vertices[i * 3 + 2] = vertices[i].Z;
            var t = i < uv.Length ? uv[i] : default;
            mesh.TexCoords[i * 2] = t.X;
            // Engine uvs have v = 0 at the bottom of the image; GL textures uploaded top row first need a flip.
            mesh.TexCoords[i * 2 + 1] = 1f - t.Y;
            var n = i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            Engine.Color32 c = i < colors.Length ? colors[i] : Engine.Color.White;
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
            alpha &= c.A;
        }
        return alpha == 255;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Valid) Raylib.UnloadMesh(e.Mesh);
        _entries.Clear();
    }
}
