using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a mesh bent by bones: every vertex is placed by the bones its weights name, each bone taking
/// it from the mesh's rest pose (its bind pose) to where the bone's transform now stands. The bent
/// mesh is built on the CPU for the frame in world space, so the draw list carries it like any mesh.
/// A missing bone holds its vertices at rest relative to the renderer's own transform; a bone of zero
/// scale collapses its vertices to a point.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _sharedMesh;
    private Transform?[] _bones = [];
    private Mesh _skinned = new() { Name = "skinned" };
    private Pose _own = new();
    private Pose? _other;
    private bool _unitNormals;
    private Run[] _runs = [];
    private Mesh? _runsSource;
    private int _runsVersion;

    /// <summary>The mesh with bone weights and bind poses.</summary>
    public Mesh? SharedMesh { get => _sharedMesh; set => _sharedMesh = value; }

    /// <summary>The transforms the mesh's bone indices refer to (a copy of the array).</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])_bones.Clone();
        set => _bones = value is null ? [] : (Transform?[])value.Clone();
    }

    public int BoneCount => _bones.Length;

    public Transform? RootBone { get; set; }

    /// <summary>The box around the mesh in the renderer's space; only for culling by others, never by the draw list.</summary>
    public Bounds LocalBounds { get; set; }

    public bool ReceiveShadows { get; set; } = true;
    public bool CastShadows { get; set; } = true;
    public bool UseLightProbes { get; set; } = true;

    /// <summary>The bent mesh last built (for inspection).</summary>
    public Mesh BakedMesh => _skinned;

    public override Vector3 SortPoint => RootBone is { } root ? root.Position : Transform.Position;

    internal override bool HasGeometry => _sharedMesh is { VertexCount: > 0 };

    internal override bool BuildsGeometry => _sharedMesh is { VertexCount: > 0 };

    internal override Matrix4x4 GeometryMatrix => Matrix4x4.Identity;

    internal override Mesh? DrawnMesh => _skinned;

    internal override void PrepareForDrawing(in CameraProjection view) => BakeMesh(_skinned);

    /// <summary>Writes the mesh as the bones now bend it, in world space, into <paramref name="target"/>.</summary>
    /// <remarks>
    /// Baking into its own mesh again, the renderer redoes only the vertices whose bones moved since
    /// the last bake and leaves the mesh untouched (its version too) when none did. A normal under a
    /// bone that only turns and scales evenly is scaled back to unit length by that bone's one
    /// factor rather than re-normalised.
    /// </remarks>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var src = _sharedMesh;
        if (src is null || src.VertexCount == 0)
        {
            if (target.VertexCount > 0) target.Clear();
            if (ReferenceEquals(target, _skinned)) _own.Baked = default;
            return;
        }
        var bind = src.BindPoses;
        int bones = bind.Length;
        var v = src.Vertices;
        var n = src.Normals;
        var w = src.BoneWeights;
        if (_runsSource != src || _runsVersion != src.Version)
        {
            _unitNormals = n.Length == v.Length && AllUnit(n);
            _runs = Runs(v.Length, w, bones);
            _runsSource = src;
            _runsVersion = src.Version;
        }
        // Another mesh is baked whole with matrices of its own, so the own mesh's record stays true.
        Pose pose = ReferenceEquals(target, _skinned) ? _own : (_other ??= new Pose());
        Baked last = pose.Baked;
        bool again = pose == _own && last.Source == src && last.SourceVersion == src.Version
            && last.TargetVersion == target.Version && ReferenceEquals(target.Vertices, last.Vertices)
            && ReferenceEquals(target.Normals, last.Normals) && pose.Skin.Length == bones;
        if (pose.Skin.Length != bones)
        {
            pose.Skin = new Matrix4x4[bones];
            pose.Moved = new bool[bones];
            pose.NormalScale = new float[bones];
        }
        var skin = pose.Skin;
        var movedBones = pose.Moved;
        var normalScale = pose.NormalScale;
        var own = Transform.LocalToWorldMatrix;
        bool ownMoved = !again || own != last.Own;
        bool anyMoved = ownMoved;
        for (int b = 0; b < bones; b++)
        {
            var bone = b < _bones.Length ? _bones[b] : null;
            var m = bone is not null && !bone.IsDestroyed ? bind[b] * bone.LocalToWorldMatrix : own;
            bool moved = !again || m != skin[b];
            movedBones[b] = moved;
            if (!moved) continue;
            anyMoved = true;
            skin[b] = m;
            normalScale[b] = _unitNormals ? EvenScaleInverse(m) : float.NaN;
        }
        if (!anyMoved) return;

        var outV = StripBuilder.Reuse(target.Vertices, v.Length);
        var outN = StripBuilder.Reuse(target.Normals, v.Length);
        foreach (var run in _runs)
        {
            if (run.Bone >= 0)
            {
                // Vertices that one bone moves fully: one transform each, no blend.
                if (!movedBones[run.Bone]) continue;
                ref readonly var m = ref skin[run.Bone];
                float k = normalScale[run.Bone];
                int end = run.Start + run.Count;
                if (k > 0f)
                {
                    for (int i = run.Start; i < end; i++)
                    {
                        outV[i] = Vector3.Transform(v[i], m);
                        outN[i] = Vector3.TransformNormal(n[i], m) * k;
                    }
                }
                else
                {
                    for (int i = run.Start; i < end; i++)
                    {
                        outV[i] = Vector3.Transform(v[i], m);
                        // A bone of zero scale has no direction; otherwise re-normalise.
                        var t = k == 0f ? Vector3.Zero : Vector3.TransformNormal(i < n.Length ? n[i] : Vector3.UnitY, m);
                        float len = t.LengthSquared();
                        outN[i] = len > 1e-12f ? t / MathF.Sqrt(len) : Vector3.UnitY;
                    }
                }
            }
            else if (run.Bone == BlendedRun)
            {
                for (int i = run.Start; i < run.Start + run.Count; i++)
                {
                    var bw = w[i];
                    if (!Moved(movedBones, bw.BoneIndex0, bw.Weight0) && !Moved(movedBones, bw.BoneIndex1, bw.Weight1)
                        && !Moved(movedBones, bw.BoneIndex2, bw.Weight2) && !Moved(movedBones, bw.BoneIndex3, bw.Weight3)) continue;
                    var normal = i < n.Length ? n[i] : Vector3.UnitY;
                    var pos = Vector3.Zero;
                    var nor = Vector3.Zero;
                    Accumulate(skin, ref pos, ref nor, v[i], normal, bw.BoneIndex0, bw.Weight0);
                    Accumulate(skin, ref pos, ref nor, v[i], normal, bw.BoneIndex1, bw.Weight1);
                    Accumulate(skin, ref pos, ref nor, v[i], normal, bw.BoneIndex2, bw.Weight2);
                    Accumulate(skin, ref pos, ref nor, v[i], normal, bw.BoneIndex3, bw.Weight3);
                    outV[i] = pos;
                    outN[i] = nor.LengthSquared() > 1e-12f ? Vector3.Normalize(nor) : Vector3.UnitY;
                }
            }
            else if (ownMoved)
            {
                // Vertices no bone moves stay at rest relative to the renderer.
                for (int i = run.Start; i < run.Start + run.Count; i++)
                {
                    outV[i] = Vector3.Transform(v[i], own);
                    var t = Vector3.TransformNormal(i < n.Length ? n[i] : Vector3.UnitY, own);
                    outN[i] = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitY;
                }
            }
        }
        var uv = src.Uv.Length == v.Length ? src.Uv : [];
        var colors = src.Colors.Length == v.Length ? src.Colors : [];
        StripBuilder.Assign(target, outV, uv, colors, outN, src.Triangles);
        pose.Baked = new Baked(src, src.Version, target.Version, outV, outN, own);
    }

    private const int BlendedRun = -1;
    private const int RestingRun = -2;

    /// <summary>Consecutive vertices that follow one bone fully, that blend bones, or that no bone moves.</summary>
    private readonly record struct Run(int Start, int Count, int Bone);

    private static Run[] Runs(int vertices, BoneWeight[] w, int bones)
    {
        var runs = new List<Run>();
        int start = 0, kind = int.MinValue;
        for (int i = 0; i < vertices; i++)
        {
            int k = i >= w.Length || bones == 0 ? RestingRun
                : w[i].Weight0 == 1f && (uint)w[i].BoneIndex0 < (uint)bones ? w[i].BoneIndex0
                : BlendedRun;
            if (k != kind)
            {
                if (i > start) runs.Add(new Run(start, i - start, kind));
                start = i;
                kind = k;
            }
        }
        if (vertices > start) runs.Add(new Run(start, vertices - start, kind));
        return [.. runs];
    }

    private static bool Moved(bool[] moved, int bone, float weight) => weight != 0f && (uint)bone < (uint)moved.Length && moved[bone];

    /// <summary>
    /// 1 / s when the matrix turns and scales evenly by s (so a unit normal comes out s long), 0 for
    /// a scale of zero, NaN when the normal must be re-normalised (uneven scale or shear).
    /// </summary>
    private static float EvenScaleInverse(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float sx = x.LengthSquared(), sy = y.LengthSquared(), sz = z.LengthSquared();
        if (sx == 0f && sy == 0f && sz == 0f) return 0f;
        const float tolerance = 1e-4f;
        if (MathF.Abs(sx - sy) > tolerance * sx || MathF.Abs(sx - sz) > tolerance * sx) return float.NaN;
        if (MathF.Abs(Vector3.Dot(x, y)) > tolerance * sx || MathF.Abs(Vector3.Dot(x, z)) > tolerance * sx
            || MathF.Abs(Vector3.Dot(y, z)) > tolerance * sx) return float.NaN;
        return 1f / MathF.Sqrt(sx);
    }

    private static bool AllUnit(Vector3[] normals)
    {
        foreach (var normal in normals)
            if (MathF.Abs(normal.LengthSquared() - 1f) > 1e-4f) return false;
        return true;
    }

    private static void Accumulate(Matrix4x4[] skin, ref Vector3 pos, ref Vector3 nor, Vector3 vertex, Vector3 normal, int bone, float weight)
    {
        if (weight == 0f || (uint)bone >= (uint)skin.Length) return;
        ref readonly var m = ref skin[bone];
        pos += Vector3.Transform(vertex, m) * weight;
        nor += Vector3.TransformNormal(normal, m) * weight;
    }

    /// <summary>The bone matrices of the last bake into a mesh, which of them moved, and what it was baked from.</summary>
    private sealed class Pose
    {
        public Matrix4x4[] Skin = [];
        public bool[] Moved = [];
        public float[] NormalScale = [];
        public Baked Baked;
    }

    /// <summary>What a mesh was last baked from.</summary>
    private readonly record struct Baked(Mesh? Source, int SourceVersion, int TargetVersion, Vector3[]? Vertices, Vector3[]? Normals, Matrix4x4 Own);

    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _skinned = new Mesh { Name = "skinned" };
        _own = new Pose();
        _other = null;
        _runs = [];
        _runsSource = null;
    }
}
