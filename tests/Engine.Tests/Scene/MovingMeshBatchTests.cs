/*
 * Checks that moving renderers which share one opaque material reach the draw list as a single
 * item whose vertices are already in world space, so its matrix is the identity. Each test creates
 * parts in a fresh world, turns them, builds the queue and inspects the items. The builder is kept
 * across the builds of a test, since several checks compare the batch of one build with that of
 * the next.
 */
using System.Numerics;

namespace Engine.Tests.Scene;

/// <summary>Small opaque mesh renderers that move drawn as one world-space mesh per material each frame.</summary>
public sealed class MovingMeshBatchTests : IDisposable
{
    /// <summary>
    /// Four vertices for each of the six faces, so a batch of three cubes holds 72.
    /// </summary>
    private const int CubeVertices = 24;

    private readonly World _world = World.CreateForTests();
    private readonly RenderQueueBuilder _builder = new() { MergeStillMeshes = true, BatchMovingMeshes = true };
    private readonly Mesh _cube = Mesh.CreatePrimitive(PrimitiveType.Cube);
    private readonly Material _metal = new("Standard") { Name = "metal" };

    /// <summary>
    /// Field initialisers run before this body, so the world exists by the time the camera's object
    /// is created.
    /// </summary>
    public MovingMeshBatchTests() => new SceneObject("cam").AddComponent<Camera>();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Parts made with the defaults share the same material and mesh instances, which lets them
    /// fall into one batch.
    /// </summary>
    private MeshRenderer Part(string name, Vector3 position, Material? material = null, Mesh? mesh = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? _cube;
        r.SharedMaterial = material ?? _metal;
        return r;
    }

    // Turns every part a little about the vertical, so none of them ever stands still.
    private static void Turn(IEnumerable<MeshRenderer> parts, float degrees)
    {
        // The angle replaces the rotation rather than adding to it: 30 and then 40 is a further
        // turn of 10°, and repeating an angle changes nothing.
        foreach (var p in parts) p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    }

    private IReadOnlyList<DrawItem> Build() => _builder.Build()[0].Items;

    [Fact]
    public void TurningPartsOfOneMaterialAreOneWorldSpaceDrawEveryFrame()
    {
        var parts = Enumerable.Range(0, 3).Select(i => Part("barrel" + i, new Vector3(i * 3, 0, 10))).ToArray();
        for (int frame = 0; frame < 20; frame++)
        {
            Turn(parts, frame * 10);
            var item = Assert.Single(Build());
            Assert.Equal(3 * CubeVertices, item.Mesh!.VertexCount);
            Assert.Equal(Matrix4x4.Identity, item.WorldMatrix);
            Assert.Same(_metal, item.Material);
        }
        // At 190° about y a unit cube at x = 6 still spans 5.5 to 6.5: its corners lie where the part's own matrix puts them.
        var mesh = Build()[0].Mesh!;
        // The third part is the farthest from the origin, so a batch that left out a member's own
        // position or rotation would miss this corner.
        var expected = Vector3.Transform(new Vector3(0.5f, 0.5f, 0.5f), parts[2].Transform.LocalToWorldMatrix);
        Assert.Contains(mesh.Vertices, v => Vector3.Distance(v, expected) < 1e-4f);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void ABatchIsWrittenOnlyWhenAMemberChanges()
    {
        var parts = Enumerable.Range(0, 2).Select(i => Part("barrel" + i, new Vector3(i * 3, 0, 10))).ToArray();
        Turn(parts, 30);
        var mesh = Build()[0].Mesh!;
        var vertices = mesh.Vertices;
        int version = mesh.Version;

        Build();
        // Nothing moved between the two builds, so the vertices must not be written again.
        Assert.Equal(version, mesh.Version);

        Turn(parts, 40);
        Build();
        // This is still the mesh object of the first build, so a new version also shows that the
        // builder refilled it instead of making another.
        Assert.NotEqual(version, mesh.Version);
        // The same members are written into the same arrays.
        Assert.Same(vertices, mesh.Vertices);
    }

    /// <summary>
    /// Each part lacks a partner for a different reason: the fans share the metal of the lone cube
    /// but are one vertex too large, brass has a single user, and glass is transparent.
    /// </summary>
    [Fact]
    public void WhatCannotJoinIsDrawnOnItsOwn()
    {
        var glass = new Material("Standard") { Name = "glass", RenderQueue = RenderQueueBuilder.TransparentQueue };
        // A fan of more vertices than a batch takes of one member.
        int n = MovingMeshBatcher.MaxMemberVertices + 1;
        var fan = new Mesh { Vertices = Enumerable.Range(0, n).Select(i => new Vector3(MathF.Cos(i), MathF.Sin(i), 0)).ToArray() };
        // Triangles run from (0, 1, 2) to (0, n - 2, n - 1), so n vertices give n - 2 triangles
        // and the last index stays in range.
        fan.Triangles = Enumerable.Range(1, n - 2).SelectMany(i => new[] { 0, i, i + 1 }).ToArray();
        fan.RecalculateBounds();
        MeshRenderer[] parts =
        [
            Part("lone", new Vector3(0, 0, 10)),
            Part("other material", new Vector3(3, 0, 10), new Material("Standard") { Name = "brass" }),
            Part("see-through a", new Vector3(6, 0, 10), glass),
            Part("see-through b", new Vector3(9, 0, 10), glass),
            Part("big a", new Vector3(12, 0, 10), mesh: fan),
            Part("big b", new Vector3(15, 0, 10), mesh: fan),
        ];
        Turn(parts, 15);

        var items = Build();

        Assert.Equal(parts.Length, items.Count);
        // An identity matrix would mark a batch; a part drawn alone keeps its own position and
        // turn.
        Assert.All(items, i => Assert.NotEqual(Matrix4x4.Identity, i.WorldMatrix));
    }

    [Fact]
    public void APartThatLeavesLeavesTheBatch()
    {
        var parts = Enumerable.Range(0, 3).Select(i => Part("barrel" + i, new Vector3(i * 3, 0, 10))).ToArray();
        Turn(parts, 5);
        Assert.Equal(3 * CubeVertices, Assert.Single(Build()).Mesh!.VertexCount);

        parts[1].Enabled = false;
        Assert.Equal(2 * CubeVertices, Assert.Single(Build()).Mesh!.VertexCount);

        // With one member left there is nothing to combine, so the survivor is drawn with its own
        // cube mesh and names its own renderer.
        SceneObject.DestroyImmediate(parts[2].SceneObject);
        var item = Assert.Single(Build());
        Assert.Same(_cube, item.Mesh);
        Assert.Same(parts[0], item.Renderer);
    }
}
