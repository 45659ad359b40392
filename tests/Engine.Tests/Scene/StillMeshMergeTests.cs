using System.Numerics;

namespace Engine.Tests.Scene;

/// <summary>Mesh renderers that stand still drawn as one merged world-space mesh per material.</summary>
public sealed class StillMeshMergeTests : IDisposable
{
    // Builds a renderer must stand still before it is merged.
    private const int Still = 8;
    private const int CubeVertices = 24;

    private readonly World _world = World.CreateForTests();
    private readonly RenderQueueBuilder _builder = new() { MergeStillMeshes = true };
    private readonly Mesh _cube = Mesh.CreatePrimitive(PrimitiveType.Cube);
    private readonly Material _stone = new("Standard") { Name = "stone" };

    private readonly Camera _camera;

    public StillMeshMergeTests() => _camera = new SceneObject("cam").AddComponent<Camera>();

    public void Dispose() => _world.Dispose();

    private MeshRenderer Tile(string name, Vector3 position, Material? material = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = _cube;
        r.SharedMaterial = material ?? _stone;
        return r;
    }

    /// <summary>Five unit tiles in a row along x, one apart, in front of the camera.</summary>
    private MeshRenderer[] Row() => Enumerable.Range(0, 5).Select(i => Tile("tile" + i, new Vector3(i, 0, 10))).ToArray();

    private IReadOnlyList<DrawItem> Build(int times = 1)
    {
        for (int i = 1; i < times; i++) _builder.Build();
        return _builder.Build()[0].Items;
    }

    [Fact]
    public void StillTilesWithOneMaterialBecomeOneWorldSpaceMesh()
    {
        Row();
        Assert.Equal(5, Build(Still - 1).Count); // not yet still long enough

        var item = Assert.Single(Build());
        Assert.Equal(5 * CubeVertices, item.Mesh!.VertexCount);
        Assert.Equal(5 * 36, item.Mesh.Triangles.Length);
        Assert.Equal(Matrix4x4.Identity, item.WorldMatrix);
        Assert.Same(_stone, item.Material);
        // The row spans x from -0.5 to 4.5 around z = 10.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 9.5f), item.Mesh.Bounds.Min);
        Assert.Equal(new Vector3(4.5f, 0.5f, 10.5f), item.Mesh.Bounds.Max);
    }

    [Fact]
    public void MergedNormalsStayUnitAndAxisAlignedUnderUnevenScale()
    {
        foreach (var r in Row()) r.Transform.LocalScale = new Vector3(1f, 3f, 0.5f);

        var mesh = Assert.Single(Build(Still)).Mesh!;

        // Scaling does not turn a box's faces: every normal is still one of the six axis directions.
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        Assert.All(mesh.Normals, n => Assert.Contains(axes, a => Vector3.Distance(a, n) < 1e-5f));
        Assert.Equal(new Vector3(-0.5f, -1.5f, 9.75f), mesh.Bounds.Min);
    }

    public static TheoryData<string, int> Changes => new()
    {
        // change to tile 2, items drawn afterwards (the merge of the other four, plus the tile when it is still drawn)
        { "moved", 2 },
        { "material swapped", 2 },
        { "mesh swapped", 2 },
        { "disabled", 1 },
        { "object deactivated", 1 },
        { "destroyed", 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedRendererLeavesTheMerge(string change, int itemsAfter)
    {
        var tiles = Row();
        Build(Still);
        var changed = tiles[2];
        switch (change)
        {
            case "moved": changed.Transform.Position += Vector3.UnitY; break;
            case "material swapped": changed.SharedMaterial = new Material("Standard") { Name = "moss" }; break;
            case "mesh swapped": changed.Mesh = Mesh.CreatePrimitive(PrimitiveType.Cube); break;
            case "disabled": changed.Enabled = false; break;
            case "object deactivated": changed.SceneObject.SetActive(false); break;
            case "destroyed": SceneObject.DestroyImmediate(changed.SceneObject); break;
        }

        var items = Build();

        Assert.Equal(itemsAfter, items.Count);
        var merged = Assert.Single(items, i => i.WorldMatrix.IsIdentity);
        Assert.Equal(4 * CubeVertices, merged.Mesh!.VertexCount);
        if (itemsAfter == 2) Assert.Same(changed, Assert.Single(items, i => !i.WorldMatrix.IsIdentity).Renderer);
    }

    [Fact]
    public void AMovedRendererRejoinsAfterStandingStillTwiceAsLong()
    {
        var tiles = Row();
        Build(Still);
        tiles[0].Transform.Position = new Vector3(-1, 0, 10);

        Assert.Equal(2, Build(2 * Still - 1).Count);
        var item = Assert.Single(Build());
        Assert.Equal(5 * CubeVertices, item.Mesh!.VertexCount);
        Assert.Equal(-1.5f, item.Mesh.Bounds.Min.X);
    }

    [Fact]
    public void AMergeIsBuiltOnceWhileNothingChanges()
    {
        Row();
        var mesh = Assert.Single(Build(Still)).Mesh!;
        int version = mesh.Version;

        var again = Assert.Single(Build(50)).Mesh;

        Assert.Same(mesh, again);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void OnlyOpaqueSingleMaterialRenderersMergeAndEachMaterialHasItsOwnMerge()
    {
        var moss = new Material("Standard") { Name = "moss" };
        var glass = new Material("Standard") { Name = "glass", RenderQueue = RenderQueueBuilder.TransparentQueue };
        for (int i = 0; i < 3; i++)
        {
            Tile("stone" + i, new Vector3(i, 0, 10));
            Tile("moss" + i, new Vector3(i, 1, 10), moss);
            Tile("glass" + i, new Vector3(i, 2, 10), glass);
            Tile("two" + i, new Vector3(i, 3, 10)).SharedMaterials = [_stone, moss];
        }

        var items = Build(Still);

        // stone and moss merged; three glass tiles and six draws of the two-material tiles stay single
        Assert.Equal(2 + 3 + 6, items.Count);
        var merged = items.Where(i => i.WorldMatrix.IsIdentity).ToArray();
        Assert.Equal(["moss", "stone"], merged.Select(i => i.Material!.Name).Order());
        Assert.All(merged, i => Assert.Equal(3 * CubeVertices, i.Mesh!.VertexCount));
    }

    // See-through, unlit and untextured: one colour blended everywhere, so its tiles blend alike in any order.
    private readonly Material _marker = new("Unlit/Color") { Name = "marker", RenderQueue = RenderQueueBuilder.TransparentQueue };

    /// <summary>Five see-through markers two apart along x at z 10: the nearest (x 0) at distance 10, the merge's centre (x 4) at √116 ≈ 10.77.</summary>
    private MeshRenderer[] Markers() => Enumerable.Range(0, 5).Select(i => Tile("marker" + i, new Vector3(2 * i, 0, 10), _marker)).ToArray();

    [Fact]
    public void StillSeeThroughMarkersOfOneUnlitColourAreDrawnAsOneMerge()
    {
        Markers();
        var lit = new Material("Standard") { Name = "lit glass", RenderQueue = RenderQueueBuilder.TransparentQueue };
        var textured = new Material("Unlit/Color") { Name = "textured glass", RenderQueue = RenderQueueBuilder.TransparentQueue, MainTexture = new Texture2D(2, 2) };
        for (int i = 0; i < 2; i++)
        {
            Tile("lit" + i, new Vector3(2 * i, 30, 40), lit);
            Tile("textured" + i, new Vector3(2 * i, -30, 40), textured);
        }

        var items = Build(Still);

        // the five markers as one world-space mesh; the lit and the textured see-through tiles each on their own
        Assert.Equal(1 + 4, items.Count);
        var merged = Assert.Single(items, i => i.WorldMatrix.IsIdentity);
        Assert.Equal("marker", merged.Material!.Name);
        Assert.Equal(5 * CubeVertices, merged.Mesh!.VertexCount);
        Assert.All(items, i => Assert.True(i.IsTransparent));
    }

    [Theory]
    // Behind the nearest marker on the screen: merged, that marker would be drawn before the box instead of after it.
    [InlineData(0f, 10.3f, 4, true)]
    // As far away, but off to the side: no pixel of it is shared, so every marker stays merged.
    [InlineData(-3f, 9.8f, 5, false)]
    public void AMarkerThatWouldChangePlacesWithASeeThroughItemItOverlapsIsDrawnOnItsOwn(float x, float z, int mergedMarkers, bool alone)
    {
        var markers = Markers();
        var glass = new Material("Standard") { Name = "glass", RenderQueue = RenderQueueBuilder.TransparentQueue };
        // Between the nearest marker (10) and the merge's centre (10.77) in distance.
        var box = Tile("box", new Vector3(x, 0, z), glass);

        var items = Build(Still);

        var merged = Assert.Single(items, i => i.WorldMatrix.IsIdentity);
        Assert.Equal(mergedMarkers * CubeVertices, merged.Mesh!.VertexCount);
        int boxAt = items.ToList().FindIndex(i => i.Renderer == box);
        int nearestAt = items.ToList().FindIndex(i => i.Renderer == markers[0] && !i.WorldMatrix.IsIdentity);
        Assert.Equal(alone, nearestAt >= 0);
        // Far to near, as drawn one by one: the merge (its centre farthest), the box, then the nearest marker.
        Assert.True(items.ToList().IndexOf(merged) < boxAt);
        if (alone) Assert.True(boxAt < nearestAt);
    }

    [Fact]
    public void AMarkerThatWouldChangePlacesWithASeeThroughItemOnlyBeyondTheViewsEdgeStaysMerged()
    {
        // The camera off to the left and back: the markers and the box lie 63° and more right of its line of sight, past
        // the edge of its view (under 46° for any screen up to twice as wide as high), still in front of it. The box is
        // between the nearest marker and the merge's centre in distance and over that marker on the picture's plane, as
        // in the case above, but on no pixel of the view.
        _camera.Transform.Position = new Vector3(-40, 0, -10);
        var markers = Markers();
        var box = Tile("box", new Vector3(0, 0, 10.3f), new Material("Standard") { Name = "glass", RenderQueue = RenderQueueBuilder.TransparentQueue });

        var items = Build(Still);

        var merged = Assert.Single(items, i => i.WorldMatrix.IsIdentity);
        Assert.Equal(5 * CubeVertices, merged.Mesh!.VertexCount);
        // No marker drawn on its own: only the merge (whose item names its first member) and the box.
        Assert.DoesNotContain(items, i => markers.Contains(i.Renderer) && !i.WorldMatrix.IsIdentity);
        Assert.Equal(2, items.Count);
        Assert.Contains(items, i => i.Renderer == box);
    }

    [Fact]
    public void AWarmBuildWithSeeThroughMergesAllocatesNothing()
    {
        Markers();
        Tile("box", new Vector3(0, 0, 10.3f), new Material("Standard") { Name = "glass", RenderQueue = RenderQueueBuilder.TransparentQueue });
        Build(Still + 2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) _builder.Build();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }

    [Fact]
    public void AWarmBuildWithMergesAllocatesNothing()
    {
        for (int i = 0; i < 40; i++) Tile("t" + i, new Vector3(i % 8, 0, 10 + i / 8), i % 2 == 0 ? _stone : new Material("Standard") { Name = "moss" + i % 3 });
        Build(Still + 2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) _builder.Build();
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }
}
