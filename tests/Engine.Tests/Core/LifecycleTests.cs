/*
 * Checks when behaviours get Awake, OnEnable, Start and OnDisable as objects and behaviours are
 * switched on and off, moved or stepped, and how component lookup treats inactive objects. A
 * typical test builds a small hierarchy of Probes, changes one flag or parent, and reads the
 * static trace with Probe.Take, which also empties it so that the next assertion sees just the
 * latest change. The constructor clears what earlier tests left, and Dispose releases the world.
 */
namespace Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public LifecycleTests() => Probe.Trace.Clear();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Activation_cascades_through_the_hierarchy_parents_first()
    {
        var root = Probe.On("root");
        var mid = Probe.On("mid", root.Transform);
        var leaf = Probe.On("leaf", mid.Transform);
        var off = Probe.On("off", root.Transform);
        off.SceneObject.SetActive(false);
        // Drops the creation entries and off.OnDisable, so the next check shows that an object
        // already off gets no second OnDisable.
        Probe.Trace.Clear();

        root.SceneObject.SetActive(false);
        Assert.Equal("root.OnDisable mid.OnDisable leaf.OnDisable", Probe.Take());
        Assert.False(leaf.SceneObject.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and is untouched by its parent; ActiveInHierarchy
        // also needs the ancestors to be on.
        Assert.True(leaf.SceneObject.ActiveSelf);

        // The child that was switched off itself stays off when the parent comes back.
        root.SceneObject.SetActive(true);
        Assert.Equal("root.OnEnable mid.OnEnable leaf.OnEnable", Probe.Take());
        Assert.False(off.SceneObject.ActiveInHierarchy);

        off.SceneObject.SetActive(true);
        Assert.Equal("off.OnEnable", Probe.Take());
        root.SceneObject.SetActive(true);   // no change, no callbacks
        Assert.Equal("", Probe.Take());
    }

    [Fact]
    public void Inactive_objects_are_awakened_on_first_activation_and_get_no_updates()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // Added under an inactive parent, so even Awake is held back; on an active object Probe.On
        // triggers Awake and OnEnable at once.
        var p = Probe.On("p", parent.Transform);
        Assert.Equal("", Probe.Take());
        _world.Step(0.1f);
        Assert.Equal(0, p.Updates);
        Assert.Equal("", Probe.Take());

        parent.SetActive(true);
        Assert.Equal("p.Awake p.OnEnable", Probe.Take());
        _world.Step(0.1f);
        Assert.Equal("p.Start p.Update p.LateUpdate", Probe.Take());

        parent.SetActive(false);
        parent.SetActive(true);
        _world.Step(0.1f);
        Assert.Equal("p.OnDisable p.OnEnable p.Update p.LateUpdate", Probe.Take());  // awake and start once only
    }

    [Fact]
    public void Enabled_flag_switches_callbacks_and_updates()
    {
        var p = Probe.On("p");
        p.Enabled = false;
        Assert.False(p.IsActiveAndEnabled);
        _world.Step(0.1f);
        Assert.Equal("p.Awake p.OnEnable p.OnDisable", Probe.Take());
        Assert.Equal(0, p.Updates);

        // Start waits until the behaviour is first enabled.
        p.Enabled = true;
        Assert.Equal("p.OnEnable", Probe.Take());
        _world.Step(0.1f);
        Assert.Equal("p.Start p.Update p.LateUpdate", Probe.Take());

        // Disabled right after being added: awakened and enabled once, then never started or updated.
        var q = Probe.On("q");
        q.Enabled = false;
        _world.Step(0.1f);
        Assert.Equal("q.Awake q.OnEnable q.OnDisable p.Update p.LateUpdate", Probe.Take());
        Assert.Equal(0, q.Updates);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_back_enables()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var p = Probe.On("p");
        Probe.Trace.Clear();
        // p keeps its own switch on; the new parent alone takes it out of the active hierarchy,
        // and moving back to the root restores it.
        p.Transform.SetParent(hidden.Transform);
        Assert.Equal("p.OnDisable", Probe.Take());
        p.Transform.SetParent(null);
        Assert.Equal("p.OnEnable", Probe.Take());
    }

    [Fact]
    public void A_behaviour_that_deactivates_its_object_in_on_enable_leaves_a_consistent_state()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var first = Probe.On("first", parent.Transform);
        var second = parent.AddComponent<Probe>();
        var child = Probe.On("child", parent.Transform);
        var switcher = parent.AddComponent<SwitchOff>();
        // Starts the activation that SwitchOff reverses from within its OnEnable. The checks below
        // cover the end state, not the callback order: none of the probes may be left enabled
        // under an object that is off.
        parent.SetActive(true);
        Assert.False(parent.ActiveInHierarchy);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.False(first.IsActiveAndEnabled);
        Assert.False(second.IsActiveAndEnabled);
        Assert.False(child.IsActiveAndEnabled);
        Assert.True(switcher.Ran);
    }

    /// <summary>
    /// Calls SetActive(false) from inside the activation that enabled it; Ran shows that this
    /// nested call was reached.
    /// </summary>
    private sealed class SwitchOff : Behaviour
    {
        public bool Ran;
        protected override void OnEnable()
        {
            Ran = true;
            SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void Components_by_type_interface_children_and_parents()
    {
        var root = new SceneObject("root");
        var rootProbe = root.AddComponent<Probe>();
        var child = new SceneObject("child", root.Transform);
        var marker = child.AddComponent<Marker>();
        var hiddenChild = new SceneObject("hidden", child.Transform);
        hiddenChild.SetActive(false);
        var hiddenMarker = hiddenChild.AddComponent<Marker>();

        Assert.Same(marker, root.GetComponentInChildren<IMarker>());
        Assert.Same(marker, child.GetComponent<IMarker>());
        Assert.Same(marker, child.GetComponent(typeof(Marker)));
        Assert.Single(root.GetComponentsInChildren<Marker>());
        // Expected in hierarchy order, with child before hidden.
        Assert.Equal(new[] { marker, hiddenMarker }, root.GetComponentsInChildren<Marker>(includeInactive: true));
        // hidden is inactive itself, so even its own Marker is passed over without
        // includeInactive.
        Assert.Null(hiddenChild.GetComponentInChildren<Marker>());
        Assert.Same(hiddenMarker, hiddenChild.GetComponentInChildren<Marker>(includeInactive: true));
        // Climbs from hidden past child, which has no Probe, to root.
        Assert.Same(rootProbe, hiddenChild.GetComponentInParent<Probe>());
        Assert.Same(marker, marker.GetComponentInParent<Behaviour>());   // nearest first: itself
        Assert.Same(hiddenMarker, hiddenChild.GetComponentInParent<Marker>(includeInactive: true));
        // The same search without includeInactive skips hiddenMarker on the starting object and
        // goes on to the active child.
        Assert.Same(marker, hiddenChild.GetComponentInParent<Marker>());
        Assert.Same(child.Transform, child.GetComponent<Transform>());
        Assert.Null(root.GetComponent<Marker>());
        Assert.True(child.TryGetComponent<IMarker>(out var found) && ReferenceEquals(found, marker));

        Assert.Same(marker, child.GetOrAddComponent<Marker>());
        // root has no Marker of its own, as the null check above shows, so this adds one.
        // AddComponent then adds a second in spite of the first, which makes the final count 2.
        var added = root.GetOrAddComponent<Marker>();
        Assert.Same(added, root.GetComponent<Marker>());
        Assert.IsType<Marker>(root.AddComponent(typeof(Marker)));
        Assert.Throws<ArgumentException>(() => root.AddComponent(typeof(string)));
        Assert.Equal(2, root.GetComponents<Marker>().Length);
    }

    private interface IMarker;
    private sealed class Marker : Behaviour, IMarker;
}
