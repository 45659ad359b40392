/*
 * Checks how trails and lines turn into drawable strips: which points a trail keeps, how the
 * ribbon mesh is laid out and reused, and when a line gets a mesh at all. xUnit makes a new
 * instance of the class for each test, so the world in _world serves one test and Dispose ends it.
 * Trail tests move the object first and then call Step, because points are taken during the step.
 * Drawing tests put a camera in the scene and read the first queue that RenderQueueBuilder.Build
 * returns, while the ribbon test calls StripBuilder directly.
 */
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
        // Leaves points at x = 0, 2 and 4, taken 0.1 apart in time.
        for (int i = 0; i < 3; i++)
        {
            trail.Transform.Position = new Vector3(i * 2, 0, 0);
            _world.Step(0.1f);
        }
        Assert.Equal(3, trail.PositionCount);
        trail.Transform.Position = new Vector3(4.5f, 0, 0); // closer than the minimum distance
        _world.Step(0.1f);
        // The move to 4.5 is only 0.5 from the last point, so nothing was added, and the oldest
        // point, now 0.3 old, is still within 0.35.
        Assert.Equal(3, trail.PositionCount);
        // The first point reaches an age of 0.4 here and is dropped, so points expire even when no
        // new one is added.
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
        // Read before any step: setting Time to zero must clear the points at once, not at the
        // next update.
        Assert.Equal(0, trail.PositionCount);
        trail.Transform.Position = Vector3.UnitX * 10;
        _world.Step(0.1f);
        Assert.Equal(0, trail.PositionCount);
    }

    // A camera and a trail of these widths moved through three points 5 apart on x, a step at each.
    private TrailRenderer TrailOverThreePoints(float startWidth, float endWidth)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var trail = new SceneObject("bullet").AddComponent<TrailRenderer>();
        trail.SharedMaterial = new Material("Unlit");
        trail.StartWidth = startWidth;
        trail.EndWidth = endWidth;
        trail.MinVertexDistance = 0f;
        for (int i = 0; i < 3; i++)
        {
            trail.Transform.Position = new Vector3(i * 5, 0, 0);
            _world.Step(0.1f);
        }
        return trail;
    }

    [Fact]
    public void ATrailIsDrawnAsAStripNarrowingTowardsItsTail()
    {
        // StartWidth belongs to the head, the newest point, but the mesh starts at the tail:
        // vertex pairs 0-1, 2-3 and 4-5 stand for x = 0, 5 and 10.
        TrailOverThreePoints(2f, 0f);
        var item = Assert.Single(new RenderQueueBuilder().Build()[0].Items);
        var mesh = item.Mesh!;
        Assert.Equal(8, mesh.VertexCount); // room for four points; the pair beyond the head sits on it
        Assert.Equal(0f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4); // tail
        Assert.Equal(2f, Vector3.Distance(mesh.Vertices[4], mesh.Vertices[5]), 4); // head
        Assert.Equal(new Vector3(10, 0, 0), mesh.Vertices[6]);
        Assert.Equal(new Vector3(10, 0, 0), mesh.Vertices[7]);
    }

    [Theory]
    [InlineData(4f, 1f)] // a new width at the head
    [InlineData(2f, 3f)] // a new width at the tail
    public void NewWidthsOfAStillTrailAreDrawnAtOnce(float start, float end)
    {
        TrailRenderer trail = TrailOverThreePoints(2f, 1f);
        var builder = new RenderQueueBuilder();
        // This first build makes the strip with the old widths. No step follows, so the points
        // stay as they are and only the width change can cause the second build to redraw it.
        builder.Build();
        trail.StartWidth = start;
        trail.EndWidth = end;
        var mesh = Assert.Single(builder.Build()[0].Items).Mesh!;
        // Room for four points: the tail's pair first, the head's third.
        Assert.Equal(end, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4);
        Assert.Equal(start, Vector3.Distance(mesh.Vertices[4], mesh.Vertices[5]), 4);
    }

    /// <summary>
    /// Room is counted in points, two vertices to a point. Three points alone take room for four, 7
    /// raises it to 8, and the later drop to 4 or 5 must not shrink it; likewise 9 takes 16 and 3
    /// keeps it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 2, 7, 4, 8, 5 }, 8)]
    [InlineData(new[] { 2, 2, 2 }, 2)]
    [InlineData(new[] { 9, 3 }, 16)]
    public void ARibbonKeepsItsRoomAsItsPointCountComesAndGoes(int[] counts, int room)
    {
        var view = new CameraProjection();
        var mesh = new Mesh();
        Vector3[]? first = null;
        foreach (int n in counts)
        {
            var points = Enumerable.Range(0, n).Select(i => new Vector3(i * 3f, 0f, 0f)).ToArray();
            var widths = Enumerable.Repeat(1f, n).ToArray();
            var colors = Enumerable.Repeat(Color.White, n).ToArray();
            StripBuilder.Build(mesh, points, widths, colors, false, view);
            // Remembers the vertex array from the first build that reaches the final room. The
            // Same check at the end then proves later builds wrote into that array, and it also
            // fails if the room was never reached.
            if (mesh.VertexCount == room * 2) first ??= mesh.Vertices;
            // Every triangle beyond the last point has no area, every one before it has.
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (int k = 0; k < t.Length; k += 3)
            {
                float area = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]).Length();
                // A segment between two points has two triangles, six indices, so k / 6 is the
                // segment's number. With n = 3, segments 0 and 1 are live and the rest must be
                // collapsed.
                bool live = k / 6 < n - 1;
                Assert.True(live ? area > 1e-3f : area < 1e-5f, $"{n} points: triangle {k / 3} has area {area}");
            }
        }
        Assert.Equal(room * 2, mesh.VertexCount);
        Assert.Same(first, mesh.Vertices);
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
        // For a line the first pair of vertices belongs to the first position and has StartWidth,
        // the reverse of a trail's order.
        Assert.Equal(1f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 4);
        Assert.Equal(3f, Vector3.Distance(mesh.Vertices[2], mesh.Vertices[3]), 4);
        // Seen from above, the strip lies flat on the ground: it widens along x.
        Assert.Equal(0f, mesh.Vertices[0].Y, 4);
        // Half of the end width 3, as the strip is centred on the line; Abs leaves open which side
        // vertex 2 is on.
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
        // Changes only b, after both copies exist. Vertex 2 belongs to the second point, at x = 1
        // in a and x = 4 in b, so a shared strip would show up there.
        b.SetPosition(1, Vector3.UnitX * 4);
        new RenderQueueBuilder().Build();
        Assert.NotSame(a.BakedStrip, b.BakedStrip);
        Assert.NotEqual(a.BakedStrip!.Vertices[2], b.BakedStrip!.Vertices[2]);
    }
}
