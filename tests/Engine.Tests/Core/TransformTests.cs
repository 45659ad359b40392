/*
 * Pins the geometry and the hierarchy rules of Transform: composing poses down a parent chain,
 * converting between spaces, re-parenting, sibling order, turning and aiming, and lookup by name.
 * Most tests build a few transforms, change one and compare the world or local values that follow
 * from it. The numbers rest on +z being forward and on a yaw of 90 degrees turning +z onto +x and
 * +x onto -z. Objects join the current test world as they are made, so the order of creation also
 * sets the root order.
 */
using System.Numerics;
using static Engine.Tests.TestMath;

namespace Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Calls TestMath.Near by its full name because a plain Near inside this class would bind to
    /// this method and recurse without end.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) => TestMath.Near(expected, actual, tol);

    /// <summary>
    /// The pose is set after the object has been put under its parent, so pos, euler and scale are
    /// local values.
    /// </summary>
    private static Transform Make(string name, Vector3 pos, Vector3 euler, Vector3 scale, Transform? parent = null)
    {
        var t = new SceneObject(name, parent).Transform;
        t.LocalPosition = pos;
        t.LocalEulerAngles = euler;
        t.LocalScale = scale;
        return t;
    }

    [Fact]
    public void World_pose_composes_parent_chain()
    {
        var root = Make("root", new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        var child = Make("child", new Vector3(0, 0, 1), Vector3.Zero, Vector3.One, root);

        // The child's +z offset is turned onto +x by the parent's yaw and doubled by its scale.
        Near(new Vector3(12, 0, 0), child.Position);
        SameRotation(Rotations.Euler(0, 90, 0), child.Rotation);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(Vector3.UnitX, child.Forward);
        Near(-Vector3.UnitZ, child.Right);
        Near(Vector3.UnitY, child.Up);

        // Moving the parent moves the cached child pose.
        root.Position = new Vector3(0, 5, 0);
        // The child's offset from the root is (0, 0, 1) turned onto +x and doubled, so (2, 0, 0)
        // is added to the new root position. The earlier reads had cached the old pose, which must
        // not come back here.
        Near(new Vector3(2, 5, 0), child.Position);
        root.LocalScale = Vector3.One;
        Near(new Vector3(1, 5, 0), child.Position);
    }

    [Fact]
    public void Point_direction_and_vector_conversions()
    {
        // The scale is uneven on purpose: with 2 on x alone, the point, direction and vector
        // conversions of the same axis give different results.
        var t = Make("t", new Vector3(1, 2, 3), new Vector3(0, 90, 0), new Vector3(2, 1, 1));
        Near(new Vector3(1, 2, 1), t.TransformPoint(new Vector3(1, 0, 0)));   // local +x (scaled 2) points to world -z
        // Undoes the line above in reverse order: subtracting the position leaves (0, 0, -2),
        // turning back gives (2, 0, 0), and dividing by the scale gives (1, 0, 0).
        Near(new Vector3(1, 0, 0), t.InverseTransformPoint(new Vector3(1, 2, 1)));
        Near(new Vector3(0, 0, -1), t.TransformDirection(Vector3.UnitX));      // no scale
        Near(Vector3.UnitX, t.InverseTransformDirection(new Vector3(0, 0, -1)));
        Near(new Vector3(0, 0, -2), t.TransformVector(Vector3.UnitX));        // scale, no translation
        Near(Vector3.UnitX, t.InverseTransformVector(new Vector3(0, 0, -2)));
    }

    [Fact]
    public void SetParent_keeps_world_pose_by_default_and_local_pose_when_asked()
    {
        // An even scale lets the turned transform keep its exact world pose under this parent. An
        // uneven scale combined with a turn gives a shear, which position, rotation and scale
        // cannot express.
        var parent = Make("parent", new Vector3(5, 0, 0), new Vector3(0, 45, 0), new Vector3(2, 2, 2));
        var a = Make("a", new Vector3(1, 2, 3), new Vector3(10, 20, 30), Vector3.One);
        // Read before the parent changes, as these are the values that must survive both the
        // attaching and the detaching.
        var pos = a.Position;
        var rot = a.Rotation;

        a.SetParent(parent);
        Assert.Same(parent, a.Parent);
        Near(pos, a.Position);
        SameRotation(rot, a.Rotation);
        Near(Vector3.One, a.LossyScale);
        // The parent's scale of 2 has to be cancelled for the world scale to stay 1, hence 1 / 2.
        Near(new Vector3(0.5f, 0.5f, 0.5f), a.LocalScale);

        a.SetParent(null);
        Near(pos, a.Position);
        SameRotation(rot, a.Rotation);
        Near(Vector3.One, a.LocalScale);

        var b = Make("b", new Vector3(1, 0, 0), Vector3.Zero, Vector3.One);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), b.LocalPosition);
        // With the local pose kept, the same numbers now count in the parent's space, so the world
        // position moves.
        Near(parent.TransformPoint(new Vector3(1, 0, 0)), b.Position);
    }

    [Fact]
    public void SetParent_rejects_cycles_and_destroyed_parents()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        var c = new SceneObject("c", b).Transform;
        // c is a grandchild of a, so the check has to look up the whole chain and not just at the
        // direct parent.
        Assert.Throws<ArgumentException>(() => a.SetParent(c));
        Assert.Throws<ArgumentException>(() => a.SetParent(a));
        var dead = new SceneObject("dead");
        SceneObject.DestroyImmediate(dead);
        Assert.Throws<ArgumentException>(() => c.SetParent(dead.Transform));
        // A refused call leaves the old parent in place.
        Assert.Same(b, c.Parent);
    }

    [Fact]
    public void Sibling_order()
    {
        var p = new SceneObject("p").Transform;
        var a = new SceneObject("a", p).Transform;
        var b = new SceneObject("b", p).Transform;
        var c = new SceneObject("c", p).Transform;
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.GetSiblingIndex(), b.GetSiblingIndex(), c.GetSiblingIndex() });
        c.SetAsFirstSibling();
        Assert.Same(c, p.GetChild(0));
        a.SetAsLastSibling();
        // The order went from a b c to c a b, and then to c b a.
        Assert.Equal("c b a", string.Join(" ", Enumerable.Range(0, 3).Select(i => p.GetChild(i).Name)));
        // An index past the end is brought back to the last place, giving c a b; the negative one
        // below is brought up to 0, giving b c a.
        b.SetSiblingIndex(99);
        Assert.Same(b, p.GetChild(2));
        b.SetSiblingIndex(-5);
        Assert.Same(b, p.GetChild(0));
        // GetChild is strict where SetSiblingIndex is lenient: with three children, index 3
        // throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetChild(3));

        var r2 = new SceneObject("r2").Transform;
        // Root objects count as siblings of one another: p was made first and holds index 0, so r2
        // gets 1.
        Assert.Equal(1, r2.GetSiblingIndex());
        r2.SetAsFirstSibling();
        Assert.Same(r2.SceneObject, _world.RootObjects[0]);
    }

    [Fact]
    public void Translate_rotate_and_look_at()
    {
        var t = Make("t", Vector3.Zero, new Vector3(0, 90, 0), new Vector3(3, 3, 3));
        t.Translate(new Vector3(0, 0, 2));                 // self space: along own forward (+x), scale ignored
        Near(new Vector3(2, 0, 0), t.Position);
        // Along the world's +z, whatever way the transform faces.
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.Position);

        // Adds to the yaw of 90 already there, giving 180.
        t.Rotate(new Vector3(0, 90, 0));
        Assert.Equal(180f, t.EulerAngles.Y, 3);
        t.Rotate(Vector3.UnitX, 30f, Space.Self);            // pitch about own right axis
        Assert.Equal(30f, t.LocalEulerAngles.X, 3);
        Assert.Equal(180f, t.LocalEulerAngles.Y, 3);

        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(0, 0, -5));
        // The target is straight behind the identity facing, a half turn for which up must still
        // be +y.
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
        t.LookAt(new Vector3(5, 0, 0));
        Assert.Equal(90f, t.EulerAngles.Y, 3);
        var before = t.Rotation;
        // The target is the transform's own position, so there is no direction to normalise; the
        // exact comparison below proves that the rotation is not touched.
        t.LookAt(t.Position);                               // no direction: unchanged
        Assert.Equal(before, t.Rotation);

        var orbit = Make("o", new Vector3(1, 0, 0), Vector3.Zero, Vector3.One);
        orbit.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        // A quarter turn about +y carries +x onto -z, and the object's own rotation turns by the
        // same 90 degrees.
        Near(new Vector3(0, 0, -1), orbit.Position);
        Assert.Equal(90f, orbit.EulerAngles.Y, 3);
    }

    [Fact]
    public void Local_euler_angles_read_in_0_to_360()
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(-30, -90, 370);
        // Each angle is brought into range by a full turn: -30 + 360 = 330, -90 + 360 = 270, 370 -
        // 360 = 10. The tolerance is wider because these are degrees recovered from a rotation.
        Near(new Vector3(330, 270, 10), t.LocalEulerAngles, 1e-3f);
        // Setting Forward replaces the whole rotation, so the earlier pitch and roll are gone and
        // a plain yaw of 90 remains.
        t.Forward = Vector3.UnitX;
        Near(new Vector3(0, 90, 0), t.LocalEulerAngles, 1e-3f);
    }

    [Fact]
    public void Find_by_path_and_hierarchy_path()
    {
        var root = new SceneObject("Root");
        var panel = new SceneObject("Panel", root.Transform);
        var button = new SceneObject("Button", panel.Transform);
        button.SetActive(false);
        Assert.Same(button.Transform, root.Transform.Find("Panel/Button"));   // inactive children are found
        Assert.Null(root.Transform.Find("Panel/Missing"));
        Assert.Same(panel.Transform, root.Transform.FindChild("Panel"));
        // Find takes a path from the transform, while FindDeep reaches the grandchild by its bare
        // name.
        Assert.Same(button.Transform, root.Transform.FindDeep("Button"));
        Assert.Equal("Root/Panel/Button", button.HierarchyPath);
    }
}
