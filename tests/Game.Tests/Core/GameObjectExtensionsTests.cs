/*
 * Exercises the search, coordinate, child-list and active-state helpers on SceneObject and
 * Transform, and two small behaviours that switch objects off. Most tests build the same labelled
 * hierarchy with Tree and compare the names or labels found in sequence, so a changed traversal
 * order fails as surely as a lost node. The world is shared static state, which is why the
 * constructor and Dispose both reset it around each test.
 */
using System.Numerics;
using Engine;
using Korv;
using Korv.Common;
using Korv.Utils;

namespace Game.Tests.core;

public sealed class GameObjectExtensionsTests : IDisposable
{
    private sealed class Marker : Behaviour
    {
        public string Label = "";
    }

    /// <summary>
    /// Tree never attaches this type, so a search for it shows that no match gives an empty
    /// sequence, not null.
    /// </summary>
    private sealed class Other : Behaviour
    {
    }

    public GameObjectExtensionsTests() => World.Reset();

    public void Dispose() => World.Reset();

    private static Marker Mark(SceneObject obj, string label)
    {
        var m = obj.AddComponent<Marker>();
        m.Label = label;
        return m;
    }

    // root
    //   a        (Marker "a")
    //     a1     name "target", (Marker "a1")
    //       a1x  (Marker "a1x")
    //     a2
    //       a2x  (Marker "a2x")
    //   target   (Marker "b")
    //   c        inactive
    //     c1     (Marker "c1")
    private static (SceneObject Root, Dictionary<string, SceneObject> Nodes) Tree()
    {
        var root = new SceneObject("root");
        var n = new Dictionary<string, SceneObject>();
        n["a"] = root.AddChild("a");
        // Shares its name with the root's direct child kept under "b", so a direct search and a
        // depth-first search give different answers.
        n["a1"] = n["a"].AddChild("target");
        n["a1x"] = n["a1"].AddChild("a1x");
        n["a2"] = n["a"].AddChild("a2");
        n["a2x"] = n["a2"].AddChild("a2x");
        n["b"] = root.AddChild("target");
        n["c"] = root.AddChild("c");
        n["c1"] = n["c"].AddChild("c1");
        // Only "c" is switched off. The searches are still expected to find c1 beneath it, so they
        // must not filter by active state.
        n["c"].SetActive(false);
        Mark(n["a"], "a");
        Mark(n["a1"], "a1");
        Mark(n["a1x"], "a1x");
        Mark(n["a2x"], "a2x");
        Mark(n["b"], "b");
        Mark(n["c1"], "c1");
        return (root, n);
    }

    [Fact]
    public void Name_searches_look_at_direct_children_or_depth_first()
    {
        var (root, n) = Tree();
        Assert.Same(n["b"], root.GetChildWithName("target"));
        // Names match by exact case.
        Assert.Null(root.GetChildWithName("Target"));
        // Depth-first goes down through "a" before it reaches the root's second child, so the
        // deeper "target" wins over the shallower one.
        Assert.Same(n["a1"], root.GetChildWithNameRecursivly("target"));
        Assert.Same(n["a1"].Transform, root.Transform.GetChildWithNameRecursivly("target"));
        Assert.Same(n["c1"], root.GetChildWithNameRecursivly("c1"));
        Assert.Null(root.GetChildWithNameRecursivly("root"));
    }

    [Fact]
    public void Component_searches_skip_the_start_object_and_go_depth_first()
    {
        var (root, n) = Tree();
        // A marker on the start object tells the two families apart: the InChildren searches leave
        // "root" out, GetComponentsRecursivly lists it first.
        Mark(root, "root");
        Assert.Equal("a", root.GetComponentInChildrenRecursivly<Marker>()!.Label);
        Assert.Equal("a1x", n["a1"].GetComponentInChildrenRecursivly<Marker>()!.Label);
        // The leaf carries a marker itself, but it is the start object and has nothing below it.
        Assert.Null(n["a2x"].GetComponentInChildrenRecursivly<Marker>());

        Assert.Equal(["a", "a1", "a1x", "a2x", "b", "c1"], root.GetComponentsInChildrenRecursivly<Marker>().Select(m => m.Label));
        Assert.Equal(["root", "a", "a1", "a1x", "a2x", "b", "c1"], root.GetComponentsRecursivly<Marker>().Select(m => m.Label));
        Assert.Empty(root.GetComponentsInChildrenRecursivly<Other>());
    }

    [Fact]
    public void Only_a_direct_child_is_skipped_as_the_ignored_object()
    {
        var (root, n) = Tree();
        // Ignoring "a" prunes its whole subtree, so a1, a1x and a2x go with it.
        Assert.Equal(["b", "c1"], root.GetComponentsInChildrenRecursivly<Marker>(n["a"]).Select(m => m.Label));
        // a1 is a grandchild of the root, so passing it changes nothing and all six markers stay.
        Assert.Equal(["a", "a1", "a1x", "a2x", "b", "c1"], root.GetComponentsInChildrenRecursivly<Marker>(n["a1"]).Select(m => m.Label));
    }

    [Fact]
    public void Depths_count_through_levels_without_the_component()
    {
        var (root, _) = Tree();
        var found = new List<(int, Marker)>();
        root.Transform.GetComponentsInChildrenRecursivelyWithDeep(found, 0);
        // The given 0 is the depth of the direct children. a2 has no marker but still adds a
        // level, so a2x comes out at 2 like a1x.
        Assert.Equal([(0, "a"), (1, "a1"), (2, "a1x"), (2, "a2x"), (0, "b"), (1, "c1")], found.Select(f => (f.Item1, f.Item2.Label)));
    }

    [Fact]
    public void Collecting_by_predicate_is_pre_order()
    {
        var (root, _) = Tree();
        var found = new List<Transform>();
        root.Transform.CollectChildrenRecursivelyByPredicate(found, t => t.SceneObject.Name != "target");
        // A rejected node does not stop the descent: a1 is named "target" and left out, yet its
        // child a1x is collected.
        Assert.Equal(["a", "a1x", "a2", "a2x", "c", "c1"], found.Select(t => t.SceneObject.Name));
    }

    [Fact]
    public void IsChildOf_means_a_proper_ancestor()
    {
        var (root, n) = Tree();
        Assert.True(n["a1x"].IsChildOf(root.Transform));
        Assert.True(n["a1x"].IsChildOf(n["a"].Transform));
        Assert.False(n["a1x"].IsChildOf(n["a1x"].Transform));
        Assert.False(n["a1x"].IsChildOf(n["b"].Transform));
        Assert.False(root.IsChildOf(n["a"].Transform));
    }

    [Fact]
    public void Single_coordinates_change_and_the_others_stay()
    {
        var parent = new SceneObject("parent");
        // The parent's offset of 10 on x makes local and world x differ, while y and z are the
        // same in both.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = parent.AddChild("child");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        child.Transform.SetLocalY(5);
        Assert.Equal(new Vector3(1, 5, 3), child.Transform.LocalPosition);
        child.Transform.SetLocalX(-1);
        child.Transform.SetLocalZ(7);
        Assert.Equal(new Vector3(-1, 5, 7), child.Transform.LocalPosition);

        child.Transform.SetX(20);
        Assert.Equal(new Vector3(20, 5, 7), child.Transform.Position);
        // World x 20 less the parent's 10 leaves local x 10.
        Assert.Equal(new Vector3(10, 5, 7), child.Transform.LocalPosition);
        child.Transform.SetY(0);
        child.Transform.SetZ(-4);
        Assert.Equal(new Vector3(20, 0, -4), child.Transform.Position);
    }

    [Fact]
    public void Children_are_listed_copied_and_removed_at_once()
    {
        var (root, n) = Tree();
        // Direct children only, in the order they were added, with the inactive "c" among them.
        Assert.Equal(["a", "target", "c"], root.Transform.GetAllChildren().Select(t => t.SceneObject.Name));

        var copy = n["b"].InstantiateChild(n["a"]);
        Assert.Same(n["b"].Transform, copy.Transform.Parent);
        // The labels come along, so the copy takes the field values of its components and not just
        // the hierarchy.
        Assert.Equal(["a", "a1", "a1x", "a2x"], copy.GetComponentsRecursivly<Marker>().Select(m => m.Label));

        var a = n["a"];
        root.Transform.RemoveAllChildren();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(a.IsDestroyed);
        // The copy hangs under "b", so it is destroyed with its ancestor within the same call,
        // with no frame in between.
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void TryChangeActiveState_reports_whether_the_flag_changed()
    {
        var obj = new SceneObject("x");
        obj.SetActive(false);
        Assert.False(obj.TryChangeActiveState(false));
        Assert.False(obj.ActiveSelf);
        Assert.True(obj.TryChangeActiveState(true));
        Assert.True(obj.ActiveSelf);
        Assert.False(obj.TryChangeActiveState(true));
    }

    [Fact]
    public void A_deactivate_helper_switches_off_its_target_or_itself()
    {
        var self = new SceneObject("self");
        self.AddComponent<DeactivateHelper>();
        // With no target set, the helper acts on its own object as soon as it is added.
        Assert.False(self.ActiveSelf);

        var target = new SceneObject("target");
        var holder = new SceneObject("holder");
        // A template holds the helper back until Instantiate, which leaves time to assign the
        // target. On a live object it would already have acted inside AddComponent.
        var template = SceneObject.CreateTemplate("template");
        template.AddComponent<DeactivateHelper>().target = target;
        SceneObject.Instantiate(template, holder.Transform);
        Assert.False(target.ActiveSelf);
        Assert.True(holder.ActiveSelf);
    }

    [Fact]
    public void Self_disable_switches_its_object_and_a_click_turns_it_off()
    {
        var obj = new SceneObject("notice");
        var s = obj.AddComponent<SelfDisable>();
        s.Disable();
        Assert.False(obj.ActiveSelf);
        s.Enable();
        Assert.True(obj.ActiveSelf);
        s.OnClick();
        Assert.False(obj.ActiveSelf);
    }
}
