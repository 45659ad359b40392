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
    private Matrix4x4[] _skin = [];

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
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var src = _sharedMesh;
        if (src is null || src.VertexCount == 0)
        {
            if (target.VertexCount > 0) target.Clear();
            return;
        }
        var bind = src.BindPoses;
        if (_skin.Length != bind.Length) _skin = new Matrix4x4[bind.Length];
        var own = Transform.LocalToWorldMatrix;
        for (int b = 0; b < bind.Length; b++)
        {
            var bone = b < _bones.Length ? _bones[b] : null;
            _skin[b] = bone is not null && !bone.IsDestroyed ? bind[b] * bone.LocalToWorldMatrix : own;
        }
        var v = src.Vertices;
        var n = src.Normals;
        var w = src.BoneWeights;
        var outV = StripBuilder.Reuse(target.Vertices, v.Length);
        var outN = StripBuilder.Reuse(target.Normals, v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            var normal = i < n.Length ? n[i] : Vector3.UnitY;
            if (i < w.Length && bind.Length > 0 && w[i].Weight0 == 1f && (uint)w[i].BoneIndex0 < (uint)_skin.Length)
            {
                // One bone moves the vertex fully: one transform, no blend.
                ref readonly var m = ref _skin[w[i].BoneIndex0];
                outV[i] = Vector3.Transform(v[i], m);
                var t = Vector3.TransformNormal(normal, m);
                float len = t.LengthSquared();
                outN[i] = len > 1e-12f ? t / MathF.Sqrt(len) : Vector3.UnitY;
            }
            else if (i < w.Length && bind.Length > 0)
            {
                var bw = w[i];
                var pos = Vector3.Zero;
                var nor = Vector3.Zero;
                Accumulate(ref pos, ref nor, v[i], normal, bw.BoneIndex0, bw.Weight0);
                Accumulate(ref pos, ref nor, v[i], normal, bw.BoneIndex1, bw.Weight1);
                Accumulate(ref pos, ref nor, v[i], normal, bw.BoneIndex2, bw.Weight2);
                Accumulate(ref pos, ref nor, v[i], normal, bw.BoneIndex3, bw.Weight3);
                outV[i] = pos;
                outN[i] = nor.LengthSquared() > 1e-12f ? Vector3.Normalize(nor) : Vector3.UnitY;
            }
            else
            {
                outV[i] = Vector3.Transform(v[i], own);
                var t = Vector3.TransformNormal(normal, own);
                outN[i] = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitY;
            }
        }
        var uv = src.Uv.Length == v.Length ? src.Uv : [];
        var colors = src.Colors.Length == v.Length ? src.Colors : [];
        StripBuilder.Assign(target, outV, uv, colors, outN, src.Triangles);
    }

    private void Accumulate(ref Vector3 pos, ref Vector3 nor, Vector3 vertex, Vector3 normal, int bone, float weight)
    {
        if (weight == 0f || (uint)bone >= (uint)_skin.Length) return;
        ref readonly var m = ref _skin[bone];
        pos += Vector3.Transform(vertex, m) * weight;
        nor += Vector3.TransformNormal(normal, m) * weight;
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        _skinned = new Mesh { Name = "skinned" };
        _skin = [];
    }
}
