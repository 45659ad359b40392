/*
 * Replaces the separate skinned renderers of similar entities with shared ones, where the manager
 * picks the batch and the batcher keeps the bone table. EnableBatching finds or builds the
 * combined mesh, chooses a batcher with the same mesh and material, and turns the entity's own
 * renderer off. Joining, leaving and merging only mark a batcher as changed; the manager's Update
 * then merges batches that fit together and rebuilds the marked bone tables, so a change shows
 * after the next Update. The component on each entity links it to its batcher and manager, which
 * lets a destroyed entity take itself out.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Korv;

/// <summary>
/// Draws up to ten animated entities that share one skinned mesh and one material with a single
/// combined skinned renderer: a batching mesh holds copies of the source mesh, each bound to its own
/// range of bones, and every batched entity lends its skeleton's transforms to one copy. Copies no
/// visible entity occupies are bound to a transform of zero scale and collapse to a point.
/// </summary>
public sealed class BatchingManager
{
    static BatchingManager() => World.RegisterStaticReset(() =>
    {
        MaxBatchVertices = 4500;
        MaxBatchBones = 128;
    });

    /// <summary>
    /// Both limits are static, and constructing any manager puts them back to these defaults, so a
    /// changed limit lasts only until the next manager or static reset.
    /// </summary>
    public static int MaxBatchVertices = 4500;
    public static int MaxBatchBones = 128;

    /// <summary>
    /// Batchers emptied by removal or merging stay in this list until Reset; EnableBatching can
    /// fill them again.
    /// </summary>
    private readonly List<SkinnedMeshBatcher> _batchers = [];
    /// <summary>
    /// Keyed by reference, so two equal-looking source meshes get separate entries. Batchers of the
    /// same source mesh but different materials share one combined mesh.
    /// </summary>
    private readonly Dictionary<Mesh, Mesh> _batchingMeshes = new(ReferenceEqualityComparer.Instance);

    public BatchingManager()
    {
        MaxBatchVertices = 4500;
        MaxBatchBones = 128;
    }

    public IReadOnlyList<SkinnedMeshBatcher> Batchers => _batchers;
    public bool IsEmpty => _batchers.Count == 0;

    /// <summary>min(10, vertex budget / vertices, 128 / bones); a zero count gives 0. 1 or less means not batched.</summary>
    public static int GetBatchSize(Mesh srcMesh)
    {
        int vertices = srcMesh.VertexCount, bones = srcMesh.BindPoses.Length;
        int byVertices = vertices == 0 ? 0 : MaxBatchVertices / vertices;
        int byBones = bones == 0 ? 0 : 128 / bones;
        return Math.Min(10, Math.Min(byVertices, byBones));
    }

    public void EnableBatching(SceneObject go, SkinnedMeshRenderer smr)
    {
        ArgumentNullException.ThrowIfNull(smr);
        Mesh? src = smr.SharedMesh;
        if (src is null)
        {
            return;
        }
        // The combined renderer is given a single material, so a mesh drawn with several cannot be
        // represented.
        if (smr.MaterialCount > 1)
        {
            Log.Warning(LogChannels.Session, "Mesh {0} has >1 material, batching disabled", src.Name);
            return;
        }
        Material? material;
        if (go.GetComponent<SkinnedBatcherComponent>() is { } existing)
        {
            if (existing.IsBatching)
            {
                return;
            }
            // An entity that was batched before and then disabled still carries its material in
            // the component, and that one decides which batch it joins.
            material = existing.OriginalMaterial;
        }
        else
        {
            material = smr.SharedMaterial;
        }
        int size = GetBatchSize(src);
        // One copy per batch would save no renderer. The bone limit can lead here as well as the
        // vertex limit: 70 bones give 128 / 70 = 1.
        if (size <= 1)
        {
            Log.Warning(LogChannels.Session, "Mesh {0} has too many vertices, batching disabled", src.Name);
            return;
        }
        if (!_batchingMeshes.TryGetValue(src, out Mesh? batching))
        {
            batching = CreateBatchingMesh(src, size);
            _batchingMeshes[src] = batching;
        }
        // The first batcher with the same mesh, the same material and a free place takes the
        // entity. A new one is made only when none qualifies.
        foreach (SkinnedMeshBatcher b in _batchers)
        {
            if (ReferenceEquals(b.SrcMesh, src) && ReferenceEquals(b.Material, material) && b.CanAdd)
            {
                b.AddGameObject(go, smr, material);
                return;
            }
        }
        var batcher = new SkinnedMeshBatcher(this, src, material, size, batching, src.BindPoses.Length);
        _batchers.Add(batcher);
        batcher.AddGameObject(go, smr, material);
    }

    /// <summary>
    /// Lays the copies end to end, shifting each copy's indices to its own block. With 900 vertices
    /// and 30 bones, copy 2 starts at vertex 1800 and bone 60, so triangle index 5 becomes 1805 and
    /// bone index 3 becomes 63. This block order must match the slot order that
    /// SkinnedMeshBatcher.Update fills.
    /// </summary>
    public static Mesh CreateBatchingMesh(Mesh srcMesh, int maxBatchSize)
    {
        var watch = Stopwatch.StartNew();
        string name = "complex_mesh_" + srcMesh.Name;
        int v = srcMesh.VertexCount, i = srcMesh.Triangles.Length, b = srcMesh.BindPoses.Length;
        Log.Info(LogChannels.Session, "Batching mesh {0} verts {1} idx {2} bones {3} maxsize {4}", name, v, i, b, maxBatchSize);
        var vertices = new Vector3[v * maxBatchSize];
        var normals = new Vector3[v * maxBatchSize];
        var uv = new Vector2[v * maxBatchSize];
        // Generated content is coloured per vertex, so the colours travel with the copies.
        var colors = srcMesh.Colors.Length == v ? new Color[v * maxBatchSize] : [];
        var weights = new BoneWeight[v * maxBatchSize];
        var bindPoses = new Matrix4x4[b * maxBatchSize];
        var triangles = new int[i * maxBatchSize];
        for (int d = 0; d < maxBatchSize; d++)
        {
            for (int k = 0; k < v; k++)
            {
                vertices[d * v + k] = srcMesh.Vertices[k];
                // Source arrays shorter than the vertex count are padded, here with an upward
                // normal, so that the combined arrays keep one entry per vertex.
                normals[d * v + k] = k < srcMesh.Normals.Length ? srcMesh.Normals[k] : Vector3.UnitY;
                uv[d * v + k] = k < srcMesh.Uv.Length ? srcMesh.Uv[k] : Vector2.Zero;
                if (colors.Length > 0) colors[d * v + k] = srcMesh.Colors[k];
                // A vertex without weights is bound to the first bone of its own copy, so it still
                // moves with the entity that occupies the copy.
                weights[d * v + k] = k < srcMesh.BoneWeights.Length ? IncBonesIndices(srcMesh.BoneWeights[k], d * b) : BoneWeight.Rigid(d * b);
            }
            Array.Copy(srcMesh.BindPoses, 0, bindPoses, d * b, b);
            for (int k = 0; k < i; k++)
            {
                // Triangle indices shift by vertices, not by bones or indices, since each copy
                // refers to its own block of v vertices.
                triangles[d * i + k] = srcMesh.Triangles[k] + d * v;
            }
        }
        var mesh = new Mesh { Name = name, Vertices = vertices, Normals = normals, Uv = uv, Colors = colors, BoneWeights = weights, BindPoses = bindPoses };
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        Log.Info(LogChannels.Session, "CreateBatchingMesh for {0} : {1} ms ", srcMesh.Name, watch.ElapsedMilliseconds);
        return mesh;
    }

    public static BoneWeight IncBonesIndices(BoneWeight bw, int inc) => bw.OffsetBones(inc);

    /// <summary>
    /// Leaves the component on the entity for later reuse, and does nothing when the entity is not
    /// batched at the moment.
    /// </summary>
    public void DisableBatching(SceneObject go)
    {
        if (go.GetComponent<SkinnedBatcherComponent>() is not { IsBatching: true } c)
        {
            return;
        }
        c.IsBatching = false;
        c.Batcher?.RemoveGameObject(c);
        // With the link cleared, a later destruction of the entity returns early from
        // OnObjectDestroyed instead of removing it a second time.
        c.Batcher = null;
        // A hidden entity keeps its own renderer off; turning it on here would make the entity
        // appear.
        if (c.OriginalSmr is { } smr && !c.IsHidden)
        {
            smr.Enabled = true;
        }
    }

    /// <summary>
    /// Merging comes before the rebuild so that both the grown and the emptied batchers refresh
    /// their renderers in the same call.
    /// </summary>
    public void Update()
    {
        int merged = 0;
        for (int i = 0; i < _batchers.Count; i++)
        {
            SkinnedMeshBatcher target = _batchers[i];
            if (target.IsEmpty)
            {
                continue;
            }
            // Earlier batchers absorb later ones, and only whole. With a size of 10, batches of 4,
            // 5 and 2 become 9, 0 and 2, because the last no longer fits into the single free
            // place.
            for (int j = i + 1; j < _batchers.Count; j++)
            {
                SkinnedMeshBatcher source = _batchers[j];
                if (!source.IsEmpty && TryMergeBatch(source, target))
                {
                    merged++;
                }
            }
        }
        if (merged > 0)
        {
            Log.Info(LogChannels.Session, "Merged {0} batches", merged);
        }
        foreach (SkinnedMeshBatcher b in _batchers)
        {
            b.Update();
        }
    }

    private static bool TryMergeBatch(SkinnedMeshBatcher source, SkinnedMeshBatcher target)
    {
        if (!target.IsSame(source) || target.SpaceLeft < source.ObjectCount)
        {
            return false;
        }
        target.MergeWith(source);
        return true;
    }

    /// <summary>
    /// Clears the combined meshes and unlinks the remaining members, after which the manager is
    /// empty and can batch again from scratch.
    /// </summary>
    public void Reset()
    {
        foreach (Mesh mesh in _batchingMeshes.Values)
        {
            mesh.Clear();
        }
        _batchingMeshes.Clear();
        foreach (SkinnedMeshBatcher b in _batchers)
        {
            if (!b.IsEmpty)
            {
                Log.Info(LogChannels.Session, "Destroying non-empty batcher for mesh {0}, {1} objects left", b.SrcMesh.Name, b.ObjectCount);
            }
            b.DestroyContents();
        }
        _batchers.Clear();
    }

    /// <summary>
    /// Called from the component's OnDestroy. An entity without a batcher is ignored, while a
    /// batcher this manager does not list means the links are inconsistent and throws.
    /// </summary>
    public void OnObjectDestroyed(SkinnedBatcherComponent bcomp)
    {
        if (bcomp.Batcher is not { } batcher)
        {
            return;
        }
        if (!_batchers.Contains(batcher))
        {
            throw new InvalidOperationException(
                "Attempt to remove object from non-existant batcher " + batcher + " -- " + bcomp.IsHidden + " " + bcomp.IsBatching + " " + bcomp.Name + " " + batcher);
        }
        batcher.RemoveGameObject(bcomp);
    }
}

/// <summary>One combined skinned renderer and the entities it draws.</summary>
public sealed class SkinnedMeshBatcher
{
    private readonly BatchingManager _owner;
    private readonly int _numBones;
    private readonly Mesh _batchingMesh;
    private SceneObject? _complexSkinnedMesh;
    /// <summary>
    /// Child of the combined object, so it is destroyed together with it.
    /// </summary>
    private readonly Transform _zeroScale;
    private readonly SkinnedMeshRenderer _complexSmr;
    private readonly List<SkinnedBatcherComponent> _batchElements = [];
    /// <summary>
    /// One slot per bone per copy: bone b of copy k sits at k * _numBones + b.
    /// </summary>
    private readonly Transform?[] _bones;
    private readonly int _batchSize;
    /// <summary>
    /// Set when the bone table no longer matches the members; Update returns early while it is
    /// false.
    /// </summary>
    private bool _isDitry;

    public SkinnedMeshBatcher(BatchingManager owner, Mesh srcMesh, Material? material, int batchSize, Mesh batchingMesh, int numBones)
    {
        _owner = owner;
        SrcMesh = srcMesh;
        Material = material;
        _batchSize = batchSize;
        _batchingMesh = batchingMesh;
        _numBones = numBones;
        _bones = new Transform?[numBones * batchSize];
        _complexSkinnedMesh = new SceneObject("complex_skin_" + srcMesh.Name + " " + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(srcMesh));
        SceneObject zero = _complexSkinnedMesh.AddChild("zero_scale");
        zero.Transform.LocalScale = Vector3.Zero;
        _zeroScale = zero.Transform;
        _complexSmr = _complexSkinnedMesh.AddComponent<SkinnedMeshRenderer>();
        _complexSmr.SharedMesh = batchingMesh;
        _complexSmr.SharedMaterial = material;
        _complexSmr.UseLightProbes = false;
        _complexSmr.ReceiveShadows = false;
        _complexSmr.CastShadows = false;
        // The copies follow the bones of entities spread over the scene rather than this object's
        // position, hence a wide fixed box.
        _complexSmr.LocalBounds = new Bounds(Vector3.Zero, new Vector3(5000f));
        // Starts inactive because no bones are assigned yet; Update activates it once a member can
        // be drawn.
        _complexSkinnedMesh.SetActive(false);
    }

    public Mesh SrcMesh { get; }
    public Material? Material { get; }
    /// <summary>
    /// Hidden members count too: they hold a place in the batch although they occupy no copy.
    /// </summary>
    public bool CanAdd => _batchElements.Count < _batchSize;
    public bool IsEmpty => _batchElements.Count == 0;
    public int ObjectCount => _batchElements.Count;
    public int SpaceLeft => _batchSize - _batchElements.Count;
    public int BatchSize => _batchSize;
    public IReadOnlyList<SkinnedBatcherComponent> Members => _batchElements;
    public SceneObject? CombinedObject => _complexSkinnedMesh;
    public SkinnedMeshRenderer CombinedRenderer => _complexSmr;
    public Transform ZeroScale => _zeroScale;
    public ReadOnlySpan<Transform?> BoneSlots => _bones;

    public bool IsSame(SkinnedMeshBatcher other) => ReferenceEquals(SrcMesh, other.SrcMesh) && ReferenceEquals(Material, other.Material);

    /// <summary>
    /// Does not check for room itself; EnableBatching tests CanAdd first, which keeps the members
    /// within the bone table.
    /// </summary>
    public void AddGameObject(SceneObject go, SkinnedMeshRenderer smr, Material? material)
    {
        ArgumentNullException.ThrowIfNull(smr);
        smr.Enabled = false;
        SkinnedBatcherComponent component = go.GetOrAddComponent<SkinnedBatcherComponent>();
        if (component.IsBatching)
        {
            return;
        }
        component.Batcher = this;
        component.OriginalSmr = smr;
        component.IsBatching = true;
        component.BatchingManager = _owner;
        component.OriginalMaterial = material;
        _batchElements.Add(component);
        _isDitry = true;
    }

    public void RemoveGameObject(SkinnedBatcherComponent bcomp)
    {
        if (!_batchElements.Remove(bcomp))
        {
            throw new InvalidOperationException("Object is not in batch");
        }
        _isDitry = true;
    }

    /// <summary>
    /// Checks room only. That mesh and material agree is tested by TryMergeBatch beforehand.
    /// </summary>
    public void MergeWith(SkinnedMeshBatcher other)
    {
        if (SpaceLeft < other.ObjectCount)
        {
            throw new InvalidOperationException("Cannot merge batches");
        }
        foreach (SkinnedBatcherComponent c in other._batchElements)
        {
            // Each member must point to its new batcher, or its later removal would look in the
            // emptied one and throw.
            c.Batcher = this;
            _batchElements.Add(c);
        }
        other._batchElements.Clear();
        other._isDitry = true;
        _isDitry = true;
    }

    /// <summary>
    /// Changing IsHidden on a member does not mark the batch by itself; this call makes the next
    /// Update take it into account.
    /// </summary>
    public void Invalidate() => _isDitry = true;

    public void Update()
    {
        if (!_isDitry || !SceneObject.Exists(_complexSkinnedMesh))
        {
            return;
        }
        int k = 0;
        foreach (SkinnedBatcherComponent c in _batchElements)
        {
            // Skipped members do not advance k, so drawn entities fill the copies from the front
            // without gaps.
            if (c.IsHidden || !c.IsBatching || c.OriginalSmr is not { IsDestroyed: false } smr)
            {
                continue;
            }
            Transform?[] own = smr.Bones;
            for (int b = 0; b < _numBones; b++)
            {
                // A renderer with fewer bones than the mesh has bind poses gets the zero-scale
                // transform in the remaining slots.
                _bones[k * _numBones + b] = b < own.Length ? own[b] : _zeroScale;
            }
            k++;
        }
        if (k > 0)
        {
            // Clears what earlier members left behind, which would otherwise still be drawn. With
            // 30 bones, 4 copies and 2 drawn entities, slots 60 to 119 are reset.
            for (int i = k * _numBones; i < _bones.Length; i++)
            {
                _bones[i] = _zeroScale;
            }
            if (!_complexSkinnedMesh!.ActiveSelf)
            {
                _complexSkinnedMesh.SetActive(true);
            }
            _complexSmr.Bones = _bones;
        }
        else if (_complexSkinnedMesh!.ActiveSelf)
        {
            _complexSkinnedMesh.SetActive(false);
        }
        _isDitry = false;
    }

    public void DestroyContents()
    {
        if (SceneObject.Exists(_complexSkinnedMesh))
        {
            SceneObject.Destroy(_complexSkinnedMesh);
        }
        _complexSkinnedMesh = null;
        // Cutting the manager link as well keeps members destroyed later from calling back into a
        // manager that no longer lists this batcher.
        foreach (SkinnedBatcherComponent c in _batchElements)
        {
            c.Batcher = null;
            c.BatchingManager = null;
            c.OriginalMaterial = null;
            c.OriginalSmr = null;
            c.IsBatching = false;
        }
        _batchElements.Clear();
    }

    public override string ToString() => "SkinnedMeshBatcher(" + SrcMesh.Name + ")";
}

/// <summary>Marks an entity view that takes part in skinned-mesh batching.</summary>
public sealed class SkinnedBatcherComponent : Behaviour
{
    public SkinnedMeshBatcher? Batcher { get; set; }
    public SkinnedMeshRenderer? OriginalSmr { get; set; }
    public BatchingManager? BatchingManager { get; set; }
    public Material? OriginalMaterial { get; set; }
    /// <summary>
    /// Only a flag: it keeps the entity out of the bone table at the next rebuild and its own
    /// renderer off in DisableBatching.
    /// </summary>
    public bool IsHidden { get; set; }
    public bool IsBatching { get; set; }

    protected override void OnDestroy() => BatchingManager?.OnObjectDestroyed(this);
}
