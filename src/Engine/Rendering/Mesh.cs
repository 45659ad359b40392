using System.Numerics;

namespace Engine;

/// <summary>Axis-aligned bounds given by centre and half extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
}

/// <summary>Up to four bones that move a vertex, with weights that add up to 1.</summary>
public readonly record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0f,
    int BoneIndex2 = 0, float Weight2 = 0f, int BoneIndex3 = 0, float Weight3 = 0f)
{
    /// <summary>The vertex follows one bone fully.</summary>
    public static BoneWeight Rigid(int bone) => new(bone, 1f);

    /// <summary>The same weights with every bone index moved by <paramref name="offset"/>.</summary>
    public BoneWeight OffsetBones(int offset) =>
        this with { BoneIndex0 = BoneIndex0 + offset, BoneIndex1 = BoneIndex1 + offset, BoneIndex2 = BoneIndex2 + offset, BoneIndex3 = BoneIndex3 + offset };
}

public enum PrimitiveType { Cube, Sphere, Quad, Plane, Cylinder, Capsule }

/// <summary>
/// Triangle mesh data: vertices, uvs, optional vertex colours and normals, and a triangle index list
/// (clockwise front faces seen from outside, left-handed). Backends re-upload when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindPoses = [];

    // How many times the vertices were handed over (or the mesh emptied), and how many times they had been when the bounds
    // were last worked out: while the two agree, the bounds are those of the vertices the mesh draws.
    private int _vertexSets, _boundsOfSets = -1;

    public string Name { get; set; } = "";
    public int Version { get; private set; }

    /// <summary>The box around the vertices as <see cref="RecalculateBounds"/> last found it (not kept by a change of them).</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>
    /// Whether <see cref="Bounds"/> holds the vertices the mesh has: worked out since they were last handed over
    /// (<see cref="Vertices"/>, <see cref="Clear"/>), and the mesh has some.
    /// </summary>
    public bool BoundsAreCurrent => _boundsOfSets == _vertexSets && _vertices.Length > 0;

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? []; _vertexSets++; Changed(); } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? []; Changed(); } }
    public Color[] Colors { get => _colors; set { _colors = value ?? []; Changed(); } }
    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Changed(); } }

    /// <summary>Indices into <see cref="Vertices"/>, three per triangle; every index must be in range.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Triangle list length {value.Length} is not a multiple of 3");
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"Triangle index {i} is out of range for {_vertices.Length} vertices");
            _triangles = value;
            Changed();
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Per vertex, up to four bones and their weights (empty for a mesh that is not skinned).</summary>
    public BoneWeight[] BoneWeights { get => _boneWeights; set { _boneWeights = value ?? []; Changed(); } }

    /// <summary>
    /// Per bone, the matrix from the mesh's space into that bone's space at rest (the inverse of the
    /// bone's world matrix when the mesh was bound).
    /// </summary>
    public Matrix4x4[] BindPoses { get => _bindPoses; set { _bindPoses = value ?? []; Changed(); } }

    /// <summary>Whether code may read the mesh's data (meshes made at run time always can).</summary>
    public bool IsReadable { get; set; } = true;

    /// <summary>Empties the mesh so it can be filled again.</summary>
    public void Clear()
    {
        _triangles = [];
        _vertices = [];
        _uv = [];
        _colors = [];
        _normals = [];
        _boneWeights = [];
        Bounds = default;
        _vertexSets++;
        Changed();
    }

    public void RecalculateBounds()
    {
        _boundsOfSets = _vertexSets;
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
        Version++;
    }

    /// <summary>Smooth normals: the normalised sum of the face normals around each vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            var a = _vertices[_triangles[t]];
            var b = _vertices[_triangles[t + 1]];
            var c = _vertices[_triangles[t + 2]];
            // Clockwise winding in a left-handed frame: (b - a) x (c - a) points outwards.
            var n = Vector3.Cross(b - a, c - a);
            normals[_triangles[t]] += n;
            normals[_triangles[t + 1]] += n;
            normals[_triangles[t + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Version++;
    }

    private void Changed() => Version++;

    // ---- primitives (unit sized, centred on the origin) ----

    public static Mesh CreatePrimitive(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(16, 12, 0.5f),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Cylinder => Cylinder(20),
        PrimitiveType.Capsule => Capsule(16, 12),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive"),
    };

    private static Mesh Build(string name, List<Vector3> v, List<Vector2> uv, List<int> tris)
    {
        var m = new Mesh { Name = name };
        m._vertices = v.ToArray();
        m._uv = uv.ToArray();
        m.Triangles = tris.ToArray();
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    private static Mesh Cube()
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        // Each face: normal n, with axes u and w so that (u x w) = n in the left-handed sense.
        void Face(Vector3 n, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            var c = n * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f); uv.Add(new(0, 0));
            v.Add(c - u * 0.5f + w * 0.5f); uv.Add(new(0, 1));
            v.Add(c + u * 0.5f + w * 0.5f); uv.Add(new(1, 1));
            v.Add(c + u * 0.5f - w * 0.5f); uv.Add(new(1, 0));
            t.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return FixWinding(Build("Cube", v, uv, t));
    }

    private static Mesh Quad()
    {
        // Facing -z (towards a default camera looking along +z).
        var v = new List<Vector3> { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) };
        var uv = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        return FixWinding(Build("Quad", v, uv, [0, 1, 2, 0, 2, 3]), -Vector3.UnitZ);
    }

    private static Mesh Plane()
    {
        // 10 x 10 units on the x-z ground plane facing up, like a floor.
        const int n = 10;
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                v.Add(new Vector3(x - n / 2f, 0, z - n / 2f));
                uv.Add(new Vector2(x / (float)n, z / (float)n));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                t.AddRange([i, i + n + 1, i + n + 2, i, i + n + 2, i + 1]);
            }
        return FixWinding(Build("Plane", v, uv, t), Vector3.UnitY);
    }

    private static Mesh Sphere(int slices, int stacks, float radius)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            for (int l = 0; l <= slices; l++)
            {
                float theta = 2 * MathF.PI * l / slices;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius);
                uv.Add(new Vector2(l / (float)slices, 1 - s / (float)stacks));
            }
        }
        for (int s = 0; s < stacks; s++)
            for (int l = 0; l < slices; l++)
            {
                int a = s * (slices + 1) + l, b = a + slices + 1;
                t.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        return FixWinding(Build("Sphere", v, uv, t));
    }

    private static Mesh Cylinder(int slices)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (int l = 0; l <= slices; l++)
        {
            float a = 2 * MathF.PI * l / slices;
            var d = new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
            v.Add(d + new Vector3(0, -1, 0)); uv.Add(new(l / (float)slices, 0));
            v.Add(d + new Vector3(0, 1, 0)); uv.Add(new(l / (float)slices, 1));
        }
        for (int l = 0; l < slices; l++)
        {
            int i = l * 2;
            t.AddRange([i, i + 1, i + 2, i + 2, i + 1, i + 3]);
        }
        foreach (var y in new[] { -1f, 1f })
        {
            int c = v.Count;
            v.Add(new Vector3(0, y, 0)); uv.Add(new(0.5f, 0.5f));
            for (int l = 0; l <= slices; l++)
            {
                float a = 2 * MathF.PI * l / slices;
                v.Add(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f));
                uv.Add(new(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (int l = 0; l < slices; l++) t.AddRange([c, c + 1 + l, c + 2 + l]);
        }
        return FixWinding(Build("Cylinder", v, uv, t));
    }

    private static Mesh Capsule(int slices, int stacks)
    {
        var sphere = Sphere(slices, stacks, 0.5f);
        var v = sphere.Vertices.Select(p => p + new Vector3(0, p.Y >= 0 ? 0.5f : -0.5f, 0)).ToList();
        var m = Build("Capsule", v, sphere.Uv.ToList(), sphere.Triangles.ToList());
        return FixWinding(m);
    }

    /// <summary>
    /// Orients every triangle so its face normal points away from the centre (or along
    /// <paramref name="facing"/> for flat shapes), whatever order the builder produced.
    /// </summary>
    private static Mesh FixWinding(Mesh m, Vector3? facing = null)
    {
        var tris = (int[])m._triangles.Clone();
        var center = m.Bounds.Center;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = m._vertices[tris[i]];
            var b = m._vertices[tris[i + 1]];
            var c = m._vertices[tris[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            var outward = facing ?? ((a + b + c) / 3f - center);
            if (Vector3.Dot(n, outward) < 0) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        m._triangles = tris;
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
