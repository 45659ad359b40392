using System.Numerics;
using static Engine.Tests.TestMath;

namespace Engine.Tests.Physics;

public sealed class IntersectionTests
{
    public static TheoryData<Vector3, Vector3, bool, float, Vector3> BoxRays => new()
    {
        // origin, direction, hits, distance, normal — box centred at (0,0,0), half sizes (1, 2, 3)
        { new Vector3(-5, 0, 0), Vector3.UnitX, true, 4, -Vector3.UnitX },
        { new Vector3(5, 1, 1), -Vector3.UnitX, true, 4, Vector3.UnitX },
        { new Vector3(0, 10, 0), -Vector3.UnitY, true, 8, Vector3.UnitY },
        { new Vector3(0.5f, 0.5f, -9), Vector3.UnitZ, true, 6, -Vector3.UnitZ },
        { new Vector3(-5, 2.5f, 0), Vector3.UnitX, false, 0, Vector3.Zero },   // parallel, above the box
        { new Vector3(-5, 0, 0), -Vector3.UnitX, false, 0, Vector3.Zero },     // box behind the origin
        { new Vector3(0, 0, 0), Vector3.UnitX, false, 0, Vector3.Zero },       // starts inside
        { new Vector3(-50, 0, 0), Vector3.UnitX, false, 0, Vector3.Zero },     // farther than the limit
        { new Vector3(-3, -3, 0), Vector3.Normalize(new Vector3(1, 1, 0)), true, MathF.Sqrt(8) * 1.0f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void RayBoxFindsTheEntryFaceAndDistance(Vector3 origin, Vector3 dir, bool hits, float distance, Vector3 normal)
    {
        bool hit = Intersections.RayBox(origin, dir, Vector3.Zero, new Vector3(1, 2, 3), 20, out var t, out var n);

        // A miss reports a distance of 0 and no normal.
        Assert.Equal(hits, hit);
        Near(distance, t);
        Assert.Equal(normal, n);
    }

    [Fact]
    public void RayBoxWorksWithAnUnnormalisedDirection()
    {
        // The parameter is in units of the given direction, so a direction of length 2 halves it.
        Assert.True(Intersections.RayBox(new Vector3(-5, 0, 0), new Vector3(2, 0, 0), Vector3.Zero, Vector3.One, 10, out var t, out _));
        Near(2f, t);
    }

    [Theory]
    [InlineData(-10, 0, 0, true, 8)]
    [InlineData(-10, 1.99f, 0, true, 9.8f)]
    [InlineData(-10, 2.01f, 0, false, 0)]
    [InlineData(1, 0, 0, false, 0)]     // inside
    [InlineData(10, 0, 0, false, 0)]    // sphere behind
    public void RaySphereHitsFromOutsideOnly(float ox, float oy, float oz, bool hits, float distance)
    {
        bool hit = Intersections.RaySphere(new Vector3(ox, oy, oz), Vector3.UnitX, Vector3.Zero, 2, 100, out var t, out var n);

        // A miss reports a distance of 0 and no normal; a hit's normal is a unit vector facing the ray.
        Assert.Equal(hits, hit);
        Near(distance, t, 0.05f);
        Near(hits ? 1f : 0f, n.Length(), 1e-5f);
        Assert.Equal(hits, n.X < 0);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 1, true)]      // corner counts
    [InlineData(2.01f, 0, false)]
    [InlineData(0, -1.01f, false)]
    public void PointInBox2DIncludesItsEdges(float x, float y, bool inside) =>
        Assert.Equal(inside, Intersections.PointInBox2D(new Vector2(x, y), Vector2.Zero, new Vector2(4, 2)));
}
