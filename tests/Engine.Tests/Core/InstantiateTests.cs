/*
 * Checks what SceneObject.Instantiate and AddChild carry over from an original, and how the copy
 * enters the scene. BuildTurret makes a small hierarchy whose Turret fields stand for different
 * kinds of value: references inside and outside the hierarchy, lists, arrays, plain values, an
 * event and a dictionary. The tests copy it and compare both sides, since the copy must be right
 * and the original must stay untouched. Other tests cover placement, inactive originals and
 * destroyed ones. Probes share a static trace, which the constructor clears.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public InstantiateTests() => Probe.Trace.Clear();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Its fields cover the copy rules: Barrel, Muzzle and the two muzzle collections must point
    /// into the copy, Target must stay on the outside object, Levels and History become new
    /// collections with equal content, and Shared stays the same dictionary.
    /// </summary>
    private sealed class Turret : Behaviour
    {
        public Transform? Barrel;
        public Muzzle? Muzzle;
        public SceneObject? Target;
        public List<Muzzle> Muzzles = new();
        public Muzzle[] MuzzleArray = [];
        public int[] Levels = [1, 2, 3];
        public readonly List<int> History = new();
        public event Action? Fired;
        public int Power;
        public string Label = "";
        public Dictionary<string, int> Shared = new();
        public Muzzle? MuzzleSeenInAwake;
        public int AwakeCount;

        /// <summary>
        /// An event can be tested for null only inside its declaring class, so the tests ask
        /// through this property.
        /// </summary>
        public bool HasFiredHandlers => Fired is not null;
        public void Fire() => Fired?.Invoke();

        protected override void Awake()
        {
            AwakeCount++;
            // Kept so that a test can tell whether Muzzle already pointed into the copy when Awake
            // ran. The template's own value stays null because the template is not awakened.
            MuzzleSeenInAwake = Muzzle;
        }
    }

    private sealed class Muzzle : Behaviour
    {
        public Vector3 Offset;
        public List<string> Notes = new();
        public Muzzle? ClonedFrom;

        /// <summary>
        /// Receives the original so that the copy can set up its own state by hand. Replacing Notes
        /// with a new list leaves the original's list at n, while the copy ends with n, copied.
        /// </summary>
        protected override void OnCloned(Component original, CloneMap map)
        {
            ClonedFrom = (Muzzle)original;
            Notes = new List<string>(ClonedFrom.Notes) { "copied" };
        }
    }

    /// <summary>
    /// Builds the chain Turret, Barrel, Tip and a separate Enemy. As a template the chain stays out
    /// of the scene, while Enemy is an ordinary scene object either way.
    /// </summary>
    private static (SceneObject Template, Turret Turret, Muzzle Muzzle, SceneObject Outside) BuildTurret(bool asTemplate)
    {
        var template = asTemplate ? SceneObject.CreateTemplate("Turret") : new SceneObject("Turret");
        template.Layer = 3;
        template.Tag = "Tower";
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var barrel = new SceneObject("Barrel", template.Transform);
        barrel.Transform.LocalPosition = new Vector3(0, 1, 0);
        var muzzle = new SceneObject("Tip", barrel.Transform).AddComponent<Muzzle>();
        muzzle.Offset = new Vector3(0, 0, 2);
        muzzle.Notes.Add("n");
        var outside = new SceneObject("Enemy");
        var turret = template.AddComponent<Turret>();
        turret.Barrel = barrel.Transform;
        turret.Muzzle = muzzle;
        turret.Target = outside;
        turret.Muzzles.Add(muzzle);
        turret.MuzzleArray = [muzzle];
        turret.History.Add(7);
        // An empty handler is enough to make HasFiredHandlers true on the original, which the copy
        // must not inherit.
        turret.Fired += () => { };
        turret.Power = 42;
        turret.Label = "big";
        return (template, turret, muzzle, outside);
    }

    [Fact]
    public void Templates_stay_out_of_the_scene_and_their_copies_take_part()
    {
        var (template, turret, _, _) = BuildTurret(asTemplate: true);
        Assert.True(template.IsTemplate);
        Assert.False(template.ActiveInHierarchy);
        Assert.True(template.ActiveSelf);
        Assert.Equal(0, turret.AwakeCount);
        Assert.DoesNotContain(template, _world.RootObjects);
        Assert.Null(SceneObject.Find("Turret"));
        // Even includeInactive does not find a template, which sets it apart from an object that
        // is merely switched off.
        Assert.Empty(SceneObject.FindObjectsOfType<Turret>(includeInactive: true));
        _world.Step(0.1f);
        Assert.Equal(0, turret.AwakeCount);

        var copy = SceneObject.Instantiate(template);
        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal("Turret(Clone)", copy.Name);
        Assert.Contains(copy, _world.RootObjects);
        var copiedTurret = copy.GetComponent<Turret>()!;
        Assert.Equal(1, copiedTurret.AwakeCount);
        Assert.Same(Assert.Single(SceneObject.FindObjectsOfType<Turret>()), copiedTurret);
        Assert.Equal(0, turret.AwakeCount);
    }

    [Fact]
    public void Copies_remap_references_inside_the_hierarchy_and_keep_outside_ones()
    {
        var (template, turret, muzzle, outside) = BuildTurret(asTemplate: true);
        var copy = SceneObject.Instantiate(template, null, "Copy");
        var t = copy.GetComponent<Turret>()!;
        var copiedMuzzle = copy.Transform.Find("Barrel/Tip")!.SceneObject.GetComponent<Muzzle>()!;

        Assert.Equal("Copy", copy.Name);
        Assert.Equal(3, copy.Layer);
        Assert.Equal("Tower", copy.Tag);
        Assert.Same(copy.Transform.Find("Barrel"), t.Barrel);
        Assert.Same(copiedMuzzle, t.Muzzle);
        Assert.Same(copiedMuzzle, t.MuzzleSeenInAwake);      // references are fixed before Awake
        Assert.Same(outside, t.Target);
        Assert.Same(copiedMuzzle, Assert.Single(t.Muzzles));
        Assert.NotSame(turret.Muzzles, t.Muzzles);
        Assert.Same(copiedMuzzle, Assert.Single(t.MuzzleArray));
        // The original array must still hold the original muzzle; remapping it in place would have
        // changed it.
        Assert.Same(muzzle, Assert.Single(turret.MuzzleArray));
        Assert.NotSame(turret.Levels, t.Levels);
        Assert.Equal(turret.Levels, t.Levels);
        Assert.NotSame(turret.History, t.History);
        Assert.Equal(new[] { 7 }, t.History);
        Assert.False(t.HasFiredHandlers);                    // subscribers of the original are not carried over
        Assert.True(turret.HasFiredHandlers);
        Assert.Equal(42, t.Power);
        Assert.Equal("big", t.Label);
        Assert.Same(turret.Shared, t.Shared);                // other references are shared, as documented

        Assert.Same(muzzle, copiedMuzzle.ClonedFrom);
        Assert.Equal(new[] { "n", "copied" }, copiedMuzzle.Notes);
        Assert.Equal(new[] { "n" }, muzzle.Notes);
        Assert.Equal(new Vector3(0, 0, 2), copiedMuzzle.Offset);
    }

    [Fact]
    public void Instantiate_of_a_component_returns_the_matching_component_of_the_copy()
    {
        var (template, turret, _, _) = BuildTurret(asTemplate: true);
        // Passing a component copies its whole object, hence the object name Turret(Clone), and
        // hands back the copy's Turret.
        var t = SceneObject.Instantiate(turret);
        Assert.NotSame(turret, t);
        Assert.Same(t.SceneObject.GetComponent<Turret>(), t);
        Assert.Equal("Turret(Clone)", t.SceneObject.Name);
        Assert.NotSame(template, t.SceneObject);
    }

    [Fact]
    public void Placement_of_copies()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The turned and shifted parent makes local and world poses differ, so mixing them up
        // fails the assertions below.
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Layer = 5;

        var live = new SceneObject("live", parent.Transform);
        live.Transform.LocalPosition = new Vector3(0, 0, 1);
        live.Transform.LocalScale = new Vector3(2, 2, 2);

        // Under a parent: the original's local pose under the new parent.
        var under = SceneObject.Instantiate(live, parent.Transform);
        Assert.Equal(new Vector3(0, 0, 1), under.Transform.LocalPosition);
        Assert.Same(parent.Transform, under.Transform.Parent);

        // Without a parent: a root at the original's world pose.
        var loose = SceneObject.Instantiate(live);
        Assert.Null(loose.Transform.Parent);
        Assert.True(Vector3.Distance(live.Transform.Position, loose.Transform.Position) < 1e-4f);
        // live has no rotation of its own; the 90 degrees come from the parent and must be kept
        // when the copy becomes a root.
        Assert.Equal(90f, loose.Transform.EulerAngles.Y, 3);

        // The position is taken in world space even with a parent: 5, 5, 5 is the resulting
        // Position, not an offset from the parent at 10, 0, 0.
        var placed = SceneObject.Instantiate(live, new Vector3(5, 5, 5), Quaternion.Identity, parent.Transform);
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), placed.Transform.Position) < 1e-4f);
        Assert.Same(parent.Transform, placed.Transform.Parent);

        // Add-child form: zero local pose and the parent's layer.
        var child = parent.AddChild(live);
        // live itself sits at 0, 0, 1 with scale 2, so these values show that its local pose is
        // dropped.
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(5, child.Layer);
        var fresh = parent.AddChild("fresh");
        Assert.Equal(5, fresh.Layer);
        Assert.Same(parent.Transform, fresh.Transform.Parent);
    }

    [Fact]
    public void Copies_of_inactive_objects_stay_inactive_until_switched_on()
    {
        var original = new SceneObject("original");
        var p = original.AddComponent<Probe>();
        original.SetActive(false);
        Probe.Trace.Clear();
        var copy = SceneObject.Instantiate(original, null, "copy");
        Assert.False(copy.ActiveSelf);
        // Copying an inactive object gives no callbacks, even though the original had been
        // awakened before it was switched off.
        Assert.Equal("", Probe.Take());
        copy.SetActive(true);
        Assert.Equal("copy.Awake copy.OnEnable", Probe.Take());
        Assert.NotSame(p, copy.GetComponent<Probe>());
    }

    [Fact]
    public void Instantiating_destroyed_objects_or_under_destroyed_parents_is_refused()
    {
        var dead = new SceneObject("dead");
        // Immediate destruction, because Destroy would leave the object in place until the end of
        // a frame and no frame is stepped here.
        SceneObject.DestroyImmediate(dead);
        var alive = new SceneObject("alive");
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(dead));
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(alive, dead.Transform));
    }
}
