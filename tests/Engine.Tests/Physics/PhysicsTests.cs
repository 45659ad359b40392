/*
 * Tests 3D ray casts against box and sphere colliders through the static Physics queries. Each
 * test places colliders in a fresh world, casts a ray and checks which colliders answer, in what
 * order, and with what point, normal and distance. The expected numbers follow from the geometry:
 * a unit box centred 5 away is first met at 4.5. Further tests cover what keeps a collider out of
 * the results, such as layers, disabling, deactivation, destruction, or a ray that starts inside
 * it.
 */
using System.Numerics;
using static Engine.Tests.TestMath;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    private static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void ScreenPointToRayHitsABoxWhereExpected()
    {
        // The right half of a 1000-pixel screen spans x 500 to 1000, so pixel (750, 250) is the
        // middle of the camera's view and the ray runs straight along its forward axis.
        Screen.SetSize(1000, 500);
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1); // right half of the screen
        var box = Box("ground", Vector3.Zero, new Vector3(4, 2, 4));

        var ray = cam.ScreenPointToRay(new Vector2(750, 250));

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Same(box, hit.Collider);
        // The view line falls one unit per unit of z, so it meets the top face, y = 1, at z = -1.
        // That is 9 down and 9 forward from the camera, a distance of 9√2.
        Near(new Vector3(0, 1, -1), hit.Point);
        Near(Vector3.UnitY, hit.Normal);
        // The ray starts on the near plane, 0.3 in front of the camera.
        Near(9 * MathF.Sqrt(2) - cam.NearClipPlane, hit.Distance);
    }

    [Fact]
    public void RaycastAllReportsEveryHitNearestFirstWithinTheDistance()
    {
        // Created out of order, so a nearest-first result has to come from sorting. The box called
        // aside spans x 2.5 to 3.5 and is never touched.
        Box("far", new Vector3(0, 0, 15), Vector3.One);
        Box("near", new Vector3(0, 0, 5), Vector3.One);
        Box("mid", new Vector3(0, 0, 10), Vector3.One);
        Box("aside", new Vector3(3, 0, 10), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        var hits = Physics.RaycastAll(ray);
        Assert.Equal(["near", "mid", "far"], hits.Select(h => h.Collider.Name));
        Assert.Equal([4.5f, 9.5f, 14.5f], hits.Select(h => h.Distance));

        // The limit applies to the entry distance: mid is met at 9.5 and kept, far at 14.5 and
        // dropped.
        Assert.Equal(["near", "mid"], Physics.RaycastAll(ray, 10f).Select(h => h.Collider.Name));
        Assert.True(Physics.Raycast(ray, out var first));
        Assert.Equal("near", first.Collider.Name);
    }

    /// <summary>
    /// A mask has one bit per layer: 1 &lt;&lt; 8 admits only layer 8, its complement everything
    /// else, and -1 has all bits set. The default mask leaves out IgnoreRaycast, which AllLayers
    /// brings back.
    /// </summary>
    [Theory]
    [InlineData(8, -1, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, ~(1 << 8), false)]
    [InlineData(Layers.IgnoreRaycast, Physics.DefaultRaycastLayers, false)]
    [InlineData(Layers.IgnoreRaycast, Physics.AllLayers, true)]
    public void LayerMasksFilterRayCasts(int layer, int mask, bool hits)
    {
        Box("box", new Vector3(0, 0, 5), Vector3.One, layer);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.Equal(hits, Physics.Raycast(ray, float.PositiveInfinity, mask));
        Assert.Equal(hits ? 1 : 0, Physics.RaycastAll(ray, 100, mask).Length);
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float, Vector3> TransformedBoxes => new()
    {
        // euler, scale, ray origin, ray direction, distance, normal — local box centre (0, 0, 1), size 2.
        // Unturned, scaled 1x1x3: the centre sits at z = 3 and the box spans z 0..6.
        { Vector3.Zero, new Vector3(1, 1, 3), new Vector3(0, 0, -10), Vector3.UnitZ, 10, -Vector3.UnitZ },
        // Turned 90° about y: local +z points along world +x, so the box spans x 0..6, z -1..1.
        { new Vector3(0, 90, 0), new Vector3(1, 1, 3), new Vector3(-10, 0, 0), Vector3.UnitX, 10, -Vector3.UnitX },
        { new Vector3(0, 90, 0), new Vector3(1, 1, 3), new Vector3(5.5f, 0, -10), Vector3.UnitZ, 9, -Vector3.UnitZ },
        { new Vector3(0, 90, 0), new Vector3(1, 1, 3), new Vector3(5.5f, 10, 0), -Vector3.UnitY, 9, Vector3.UnitY },
    };

    /// <summary>
    /// The rows at x = 5.5 also fix the order of scale and turn. The factor 3 acts on local z
    /// before the turn, so the box reaches x = 6; scaling along world z after the turn would end it
    /// at x = 2 and these rays would miss.
    /// </summary>
    [Theory]
    [MemberData(nameof(TransformedBoxes))]
    public void BoxCollidersHonourRotationScaleAndCentre(Vector3 euler, Vector3 scale, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var box = Box("box", Vector3.Zero, new Vector3(2, 2, 2));
        box.Center = new Vector3(0, 0, 1);
        box.Transform.Rotation = Rotations.Euler(euler);
        box.Transform.LocalScale = scale;

        Assert.True(Physics.Raycast(new Ray(origin, dir), out var hit));
        Near(distance, hit.Distance);
        Near(normal, hit.Normal);
        Near(origin + dir * distance, hit.Point);
    }

    [Fact]
    public void BoxUnderAStretchedParentReportsANormalPerpendicularToItsFace()
    {
        // A turned box under a parent stretched along x is skewed: a plainly transformed local
        // normal would lean off the face, the true normal stays perpendicular to it.
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(4, 1, 1);
        var box = Box("box", Vector3.Zero, Vector3.One);
        // Keeping the local values lets the parent's stretch act on the box; preserving the world
        // pose would counter the skew this test needs.
        box.Transform.SetParent(parent.Transform, worldPositionStays: false);
        box.Transform.LocalRotation = Rotations.Euler(0, 0, 30);

        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var hit));

        // These two edges span the box's top face in world space, so a normal perpendicular to
        // both is the true face normal.
        var edgeX = box.Transform.TransformVector(Vector3.UnitX);
        var edgeZ = box.Transform.TransformVector(Vector3.UnitZ);
        Near(0f, Vector3.Dot(hit.Normal, edgeX), 1e-4f);
        Near(0f, Vector3.Dot(hit.Normal, edgeZ), 1e-4f);
        Near(1f, hit.Normal.Length(), 1e-4f);
        // Perpendicularity alone would also accept the opposite direction.
        Assert.True(hit.Normal.Y > 0);
        // The hit point lies on the top face: half a local unit up from the centre along the box's y.
        var local = box.Transform.InverseTransformPoint(hit.Point);
        // Straight up from the centre, the unstretched box turned by 30 degrees is left at local
        // (0.29, 0.5), well within the top face and away from its edges.
        Near(0.5f, local.Y, 1e-4f);
    }

    [Fact]
    public void SphereRadiusGrowsWithTheLargestScale()
    {
        var obj = new SceneObject("ball");
        obj.Transform.LocalScale = new Vector3(1, 4, 2);
        // With the largest scale, 4, the world radius is 2, which implies a local radius of 0.5.
        // The ray at y = 2 runs through the centre and enters at x = -2, 8 from its start.
        obj.Transform.Position = new Vector3(0, 0, 0);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0, 0.5f, 0); // scaled to 2 units up

        Assert.True(Physics.Raycast(new Ray(new Vector3(-10, 2, 0), Vector3.UnitX), out var hit));
        Near(8f, hit.Distance);
        Near(-Vector3.UnitX, hit.Normal);
        Assert.Equal(2f, sphere.WorldRadius);
    }

    [Fact]
    public void OnlyEnabledCollidersOnActiveObjectsAreHit()
    {
        var box = Box("box", new Vector3(0, 0, 5), Vector3.One);
        var parent = new SceneObject("parent");
        // Parenting lets the test switch the box off through an ancestor while the box's own
        // object stays active.
        box.Transform.SetParent(parent.Transform);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        box.Enabled = false;
        Assert.False(Physics.Raycast(ray));
        box.Enabled = true;
        parent.SetActive(false);
        Assert.False(Physics.Raycast(ray));
        parent.SetActive(true);
        Assert.True(Physics.Raycast(ray));

        box.IsTrigger = true;
        Assert.True(Physics.Raycast(ray));
        // This is a static setting, so it is put back below; otherwise later queries would go on
        // ignoring triggers.
        Physics.QueriesHitTriggers = false;
        Assert.False(Physics.Raycast(ray));
        Physics.QueriesHitTriggers = true;

        // Destroys only the collider component, not its object, and the query must drop it at
        // once.
        SceneObject.DestroyImmediate(box);
        Assert.False(Physics.Raycast(ray));
    }

    [Fact]
    public void CollidersCreatedOnInactiveObjectsJoinWhenActivated()
    {
        var template = new SceneObject("inactive");
        template.SetActive(false);
        template.Transform.Position = new Vector3(0, 0, 5);
        // Added while the object is inactive, so the collider must join the queries on activation
        // and not on creation.
        template.AddComponent<BoxCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.False(Physics.Raycast(ray));
        template.SetActive(true);
        Assert.True(Physics.Raycast(ray));

        // The copy is made from an active object and can be hit straight away. Moved to z = 3, it
        // comes before the template at 5.
        var copy = SceneObject.Instantiate(template);
        copy.Transform.Position = new Vector3(0, 0, 3);
        Assert.Equal([copy, template], Physics.RaycastAll(ray).Select(h => h.Collider.SceneObject));
    }

    [Fact]
    public void ARayStartingInsideABoxDoesNotHitIt()
    {
        // The ray starts at the centre of the room, and its way out through the wall at z = 5
        // doesn't count as a hit.
        Box("room", Vector3.Zero, new Vector3(10, 10, 10));
        Box("beyond", new Vector3(0, 0, 20), Vector3.One);

        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));

        Assert.Equal(["beyond"], hits.Select(h => h.Collider.Name));
    }
}
