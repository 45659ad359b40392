/*
 * Checks how objects are looked up by name, path, type and tag, and how layers and their names
 * behave. Lookups search the current world, which is created for each test, and pass over inactive
 * objects unless asked to include them. Layer names are static state shared by the process, so
 * creating or resetting a world has to restore them, and the last test checks the hook that such
 * resets use.
 */
namespace Engine.Tests.Core;

public class FindAndLayerTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Lets the type searches below ask for an interface as well as for a component class.
    /// </summary>
    private interface ITarget;
    private sealed class Target : Behaviour, ITarget;

    [Fact]
    public void Find_by_name_and_path_sees_active_objects_only()
    {
        var ui = new SceneObject("UI");
        var window = new SceneObject("Window", ui.Transform);
        var close = new SceneObject("Close", window.Transform);
        var other = new SceneObject("Close");          // a second "Close" created later, at the root

        Assert.Same(close, SceneObject.Find("Close"));  // creation order
        // Without a leading slash a path may start at any depth; with one, its first name has to
        // be a root object.
        Assert.Same(close, SceneObject.Find("Window/Close"));
        Assert.Same(close, SceneObject.Find("/UI/Window/Close"));
        Assert.Null(SceneObject.Find("/Window/Close"));  // anchored at a root, and "Window" is not one
        Assert.Same(other, SceneObject.Find("/Close"));
        Assert.Null(SceneObject.Find("Missing"));

        // Only the window is switched off, but its child Close is hidden with it, so the name now
        // finds the later one at the root.
        window.SetActive(false);
        Assert.Same(other, SceneObject.Find("Close"));
        Assert.Null(SceneObject.Find("Window/Close"));
    }

    [Fact]
    public void Find_all_of_a_type_with_and_without_inactive()
    {
        var a = new SceneObject("a").AddComponent<Target>();
        var hidden = new SceneObject("hidden");
        var b = hidden.AddComponent<Target>();
        hidden.SetActive(false);
        // Although c is a child of a, it is listed after b below: results do not come branch by
        // branch.
        var c = new SceneObject("c", a.Transform).AddComponent<Target>();

        Assert.Equal(new[] { a, c }, SceneObject.FindObjectsOfType<Target>());
        Assert.Equal(new ITarget[] { a, b, c }, SceneObject.FindObjectsOfType<ITarget>(includeInactive: true));
        Assert.Same(a, SceneObject.FindObjectOfType<ITarget>());
        // Three objects exist, but the hidden one's transform is left out, which leaves two.
        Assert.Equal(2, SceneObject.FindObjectsOfType<Transform>().Length);   // every object has one
        var list = new List<Target>();
        // This form fills the caller's list; with inactive objects included it holds all three
        // targets.
        _world.FindObjectsOfType(true, list);
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void Tags()
    {
        var tower = new SceneObject("tower") { Tag = "Tower" };
        // Tags are compared with regard to case, and setting an empty tag turns it into the
        // untagged value.
        Assert.True(tower.CompareTag("Tower"));
        Assert.False(tower.CompareTag("tower"));
        Assert.Same(tower, SceneObject.FindWithTag("Tower"));
        Assert.Single(SceneObject.FindAllWithTag("Tower"));
        tower.Tag = "";
        Assert.Equal(SceneObject.Untagged, tower.Tag);
    }

    [Fact]
    public void Layers_have_built_in_names_and_take_game_names()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(2, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(5, Layers.NameToLayer("UI"));
        Assert.Equal("Water", Layers.LayerToName(4));
        // A name that is not registered gives layer -1, but adds no bit to a mask, so a mask of
        // unknown names is 0.
        Assert.Equal(-1, Layers.NameToLayer("WorldMap"));
        Assert.Equal(0, LayerMask.GetMask("WorldMap").Value);
        Assert.Equal(0, LayerMask.GetMask().Value);

        Layers.SetName(8, "WorldMap");
        Layers.SetName(9, "MineCollider");
        Layers.SetName(10, "Cinemetic");
        Assert.Equal(8, Layers.NameToLayer("WorldMap"));
        // Each known name sets the bit of its layer number: 256 + 1024 + 32 = 1312. The unknown
        // name Nope is left out without an error.
        Assert.Equal((1 << 8) | (1 << 10) | (1 << 5), LayerMask.GetMask("WorldMap", "Cinemetic", "UI", "Nope").Value);
        Assert.True(LayerMask.GetMask("MineCollider").Contains(9));
        Assert.False(LayerMask.GetMask("MineCollider").Contains(8));
        // Reading the name of a layer out of range gives an empty string, whereas naming one, as
        // with 32 below, throws.
        Assert.Equal("", Layers.LayerToName(40));

        // Layer 5 is the built-in UI layer, whose name a game may not replace.
        Assert.Throws<ArgumentException>(() => Layers.SetName(5, "NotUI"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetName(32, "x"));

        // A fresh world brings back the built-in names only.
        World.Reset().Dispose();
        Assert.Equal(-1, Layers.NameToLayer("WorldMap"));
        Assert.Equal(5, Layers.NameToLayer("UI"));
    }

    [Fact]
    public void Set_layer_recursively_and_layer_bounds()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var grandchild = new SceneObject("grandchild", child.Transform);
        root.SetLayerRecursively(Layers.UI);
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(Layers.UI, o.Layer));
        // Valid layers are 0 to 31, one for each bit of a 32-bit mask, so the first number on
        // either side is rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = -1);
    }

    [Fact]
    public void Static_resets_run_on_reset()
    {
        int resets = 0;
        World.RegisterStaticReset(() => resets++);
        // The count is taken after registering, so only runs caused by the new world are measured.
        // Creating and disposing it must add exactly one.
        var before = resets;
        using (World.CreateForTests()) { }
        Assert.Equal(before + 1, resets);
    }
}
