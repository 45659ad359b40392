/*
 * Tests 2D area queries, which look along the z axis: a box collider counts as hit when its
 * outline, projected onto the xy plane, covers the point. Each test builds its areas in a fresh
 * world and asks either the collider itself or the static Physics2D, which orders overlaps by z.
 * xUnit creates a new instance per test and disposes it afterwards, so colliders don't carry over.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class Physics2DTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, because scene objects are made without naming a world.
    /// </summary>
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    private static BoxCollider2D Area(string name, Vector3 position, Vector2 size, int layer = Layers.UI)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// The area has half sizes 3 and 1, so 2.9 is inside and 3.1 outside. Pitched by 60 degrees,
    /// the half height seen along z is 1 × cos 60 = 0.5, which separates 0.4 from 0.6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 1, 2.9f, 0.9f, true)]
    [InlineData(0, 0, 0, 1, 1, 3.1f, 0, false)]
    [InlineData(0, 0, 90, 1, 1, 0.9f, 2.9f, true)]     // turned a quarter: wide becomes tall
    [InlineData(0, 0, 90, 1, 1, 2.9f, 0, false)]
    [InlineData(0, 0, 0, 2, 1, 5.9f, 0, true)]          // scaled along x
    [InlineData(60, 0, 0, 1, 1, 0, 0.6f, false)]        // tilted away: seen along z its height halves
    [InlineData(60, 0, 0, 1, 1, 0, 0.4f, true)]
    public void BoxAreaIsTestedAsSeenAlongZ(float ex, float ey, float ez, float sx, float sy, float px, float py, bool inside)
    {
        var area = Area("area", new Vector3(0, 0, 5), new Vector2(6, 2));
        area.Transform.Rotation = Rotations.Euler(ex, ey, ez);
        area.Transform.LocalScale = new Vector3(sx, sy, 1);

        Assert.Equal(inside, area.OverlapPoint(new Vector2(px, py)));
        Assert.Equal(inside ? area : null, Physics2D.OverlapPoint(new Vector2(px, py)));
    }

    [Fact]
    public void OffsetMovesTheAreaInTheObjectsPlane()
    {
        var area = Area("area", new Vector3(10, 0, 0), new Vector2(2, 2));
        area.Offset = new Vector2(0, 5);
        area.Transform.LocalScale = new Vector3(1, 2, 1);

        // The offset is scaled with the object: 5 × 2 puts the centre at y = 10, and the height of
        // 4 spans 8 to 12. The object's own position is therefore outside.
        Assert.True(area.OverlapPoint(new Vector2(10, 10)));
        Assert.False(area.OverlapPoint(new Vector2(10, 0)));
    }

    [Fact]
    public void OverlapsComeNearestZFirstAndRespectLayersAndEnabling()
    {
        // Created out of z order, so the expected order by z (-1, 2, 10) can't come from creation
        // order.
        var back = Area("back", new Vector3(0, 0, 10), new Vector2(4, 4));
        var front = Area("front", new Vector3(0, 0, -1), new Vector2(4, 4));
        var middle = Area("middle", new Vector3(0, 0, 2), new Vector2(4, 4), layer: 8);
        Area("elsewhere", new Vector3(50, 0, 0), new Vector2(4, 4));

        Assert.Equal([front, middle, back], Physics2D.OverlapPointAll(Vector2.Zero));
        Assert.Equal([front, back], Physics2D.OverlapPointAll(Vector2.Zero, 1 << Layers.UI));
        Assert.Same(middle, Physics2D.OverlapPoint(Vector2.Zero, 1 << 8));

        // Disabling the component and deactivating its object must each remove an area from the
        // queries.
        front.Enabled = false;
        back.SceneObject.SetActive(false);
        Assert.Equal([middle], Physics2D.OverlapPointAll(Vector2.Zero));
        Assert.Same(middle, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero, 1 << Layers.UI));
    }

    [Fact]
    public void EdgeOnAreaIsNeverHit()
    {
        var area = Area("area", Vector3.Zero, new Vector2(4, 4));
        // Turned edge-on, the area projects to zero width, so even its centre is no hit.
        area.Transform.Rotation = Rotations.Euler(0, 90, 0);

        Assert.False(area.OverlapPoint(Vector2.Zero));
    }
}
