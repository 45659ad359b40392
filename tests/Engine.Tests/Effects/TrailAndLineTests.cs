using System.Numerics;

namespace Engine.Tests.Effects;

public sealed class TrailAndLineTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ATrailAddsPointsAsItMovesAndDropsThoseOlderThanItsLength()
    {
        var trail = new SceneObject("bullet").AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.MinVertexDistance = 1f;
        for (int i = 0; i < 3; i++)
        {
            trail.Transform.Position = new Vector3(i * 2, 0, 0);
            _world.Step(0.1f);
        }
        Assert.Equal(3, trail.PositionCount);
        trail.Transform.Position = new Vector3(4.5f, 0, 0); // closer than the minimum distance
        _world.Step(0.1f);
        Assert.Equal(3, trail.PositionCount);
        _world.Step(0.1f);
        Assert.True(trail.PositionCount < 3);
        Assert.Equal(new Vector3(4, 0, 0), trail.Positions[^1]);
    }

    [Fact]
    public void ALengthOfZeroEmptiesTheTrail()
    {
        var trail = new SceneObject("bullet").AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0f;
        _world.Step(0.1f);
        trail.Transform.Position = Vector3.UnitX * 5;
        _world.Step(0.1f);
        Assert.Equal(2, trail.PositionCount);
        trail.Time = 0f;
        Assert.Equal(0, trail.PositionCount);
        trail.Transform.Position = Vector3.UnitX * 10;
        _world.Step(0.1f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void ATrailIsDrawnAsAStripNarrowingTowardsItsTail()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var trail = new SceneObject("bullet").AddComponent<TrailRenderer>();
        trail.SharedMaterial = new Material("Unlit");
        trail.StartWidth = 2f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0f;
        for (int i = 0; i < 3; i++)
        {
            trail.Transform.Position = new Vector3(i * 5, 0, 0);
            _world.Step(0.1f);
        }
        var item = Assert.Single(new RenderQueueBuilder().Build()[0].Items);
        var mesh = item.Mesh!;
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(0f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4); // tail
        Assert.Equal(2f, Vector3.Distance(mesh.Vertices[4], mesh.Vertices[5]), 4); // head
    }

    [Fact]
    public void ALineWithAMaterialIsAStripOfItsWidthsOtherwiseAPlainLine()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.Rotation = Rotations.Euler(90, 0, 0); // looking down
        var line = new SceneObject("beam").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, 10)]);
        line.StartWidth = 1f;
        line.EndWidth = 3f;

        var plain = Assert.Single(new RenderQueueBuilder().Build()[0].Items);
        Assert.Same(line, plain.Line);
        Assert.Null(plain.Mesh);

        line.SharedMaterial = new Material("Unlit");
        var strip = Assert.Single(new RenderQueueBuilder().Build()[0].Items);
        Assert.Null(strip.Line);
        var mesh = strip.Mesh!;
        Assert.Equal(1f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4);
        Assert.Equal(3f, Vector3.Distance(mesh.Vertices[2], mesh.Vertices[3]), 4);
        // Seen from above, the strip lies flat on the ground: it widens along x.
        Assert.Equal(0f, mesh.Vertices[0].Y, 4);
        Assert.Equal(1.5f, MathF.Abs(mesh.Vertices[2].X), 4);
    }

    [Fact]
    public void CopiesOfALineBuildTheirOwnStrips()
    {
        new SceneObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var template = SceneObject.CreateTemplate("beam template");
        var line = template.AddComponent<LineRenderer>();
        line.SharedMaterial = new Material("Unlit");
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        var a = SceneObject.Instantiate(template).GetComponent<LineRenderer>()!;
        var b = SceneObject.Instantiate(template).GetComponent<LineRenderer>()!;
        b.SetPosition(1, Vector3.UnitX * 4);
        new RenderQueueBuilder().Build();
        Assert.NotSame(a.BakedStrip, b.BakedStrip);
        Assert.NotEqual(a.BakedStrip!.Vertices[2], b.BakedStrip!.Vertices[2]);
    }
}
