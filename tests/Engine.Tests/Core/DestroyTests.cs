/*
 * Checks when objects and components are destroyed, which hooks run and in what order. Destroy
 * queues the work for the end of the frame, or for a later time if a delay is given, while
 * DestroyImmediate does it inside the call. Probe behaviours write each hook they receive, as
 * object name and hook name, to one static trace, and the tests compare that text after stepping
 * the world. Take also empties the trace, so each comparison covers only what happened since the
 * last one or since a Clear.
 */
namespace Engine.Tests.Core;

public class DestroyTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    /// <summary>
    /// The trace is static and outlives a test, so entries left by an earlier one have to go before
    /// this one records.
    /// </summary>
    public DestroyTests() => Probe.Trace.Clear();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children_with_their_hooks()
    {
        var root = Probe.On("root");
        var child = Probe.On("child", root.Transform);
        var grandchild = Probe.On("grandchild", child.Transform);
        var keeper = Probe.On("keeper");
        // The first step gets the Start hooks over with, so the trace compared below holds only a
        // normal frame and the teardown.
        _world.Step(0.1f);
        Probe.Trace.Clear();

        bool usableAfterDestroyCall = false;
        // Destroy is called in the middle of the update pass, from an object outside the doomed
        // tree. Right after the call the root must still exist, be active and have its child.
        keeper.OnUpdate = _ =>
        {
            SceneObject.Destroy(root.SceneObject);
            usableAfterDestroyCall = SceneObject.Exists(root.SceneObject) && root.SceneObject.ActiveInHierarchy &&
                                     root.Transform.Find("child") is not null;
        };
        _world.Step(0.1f);
        Assert.True(usableAfterDestroyCall);
        // The child and grandchild still get Update and LateUpdate after the Destroy call. The
        // teardown then goes through the whole tree with OnDisable, parent first, before the first
        // OnDestroy runs.
        Assert.Equal(
            "root.Update keeper.Update child.Update grandchild.Update " +
            "root.LateUpdate keeper.LateUpdate child.LateUpdate grandchild.LateUpdate " +
            "root.OnDisable child.OnDisable grandchild.OnDisable root.OnDestroy child.OnDestroy grandchild.OnDestroy",
            Probe.Take());
        // Both the objects and the components on them have to report that they are gone, children
        // included.
        foreach (var p in new[] { root, child, grandchild })
        {
            Assert.False(SceneObject.Exists(p.SceneObject));
            Assert.True(p.SceneObject.IsDestroyed);
            Assert.True(p.IsDestroyed);
            Assert.False(SceneObject.Exists(p));
        }
        Assert.DoesNotContain(root.SceneObject, _world.RootObjects);
        Assert.Null(SceneObject.Find("child"));
        // The callback works on the destroyed root, so it is removed before the next frame.
        keeper.OnUpdate = null;
        _world.Step(0.1f);
        Assert.Equal("keeper.Update keeper.LateUpdate", Probe.Take());
    }

    [Fact]
    public void Destroy_immediate_is_at_once_and_detaches_from_the_parent()
    {
        var parent = new SceneObject("parent");
        var child = Probe.On("child", parent.Transform);
        Probe.Trace.Clear();
        SceneObject.DestroyImmediate(child.SceneObject);
        Assert.Equal("child.OnDisable child.OnDestroy", Probe.Take());
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.True(child.SceneObject.IsDestroyed);
        SceneObject.DestroyImmediate(child.SceneObject);  // again: nothing happens
        SceneObject.Destroy(child.SceneObject);
        _world.Step(0.1f);
        Assert.Equal("", Probe.Take());
        // Destroying a dead object again is ignored, but changing its state is an error.
        Assert.Throws<InvalidOperationException>(() => child.SceneObject.SetActive(true));
    }

    [Fact]
    public void Destroying_components()
    {
        var obj = new SceneObject("obj");
        var p = obj.AddComponent<Probe>();
        Probe.Trace.Clear();
        // The component is destroyed before its first frame. As removal waits for the end of the
        // frame, it can still be found and still gets Start, Update and LateUpdate before its
        // teardown hooks.
        SceneObject.Destroy(p);
        Assert.Same(p, obj.GetComponent<Probe>());
        _world.Step(0.1f);
        Assert.Equal("obj.Start obj.Update obj.LateUpdate obj.OnDisable obj.OnDestroy", Probe.Take());
        Assert.Null(obj.GetComponent<Probe>());
        Assert.True(p.IsDestroyed);
        Assert.False(obj.IsDestroyed);

        var q = obj.AddComponent<Probe>();
        SceneObject.DestroyImmediate(q);
        Assert.Null(obj.GetComponent<Probe>());
        // An object cannot lose its Transform; both ways of destroying it are refused.
        Assert.Throws<InvalidOperationException>(() => SceneObject.Destroy(obj.Transform));
        Assert.Throws<InvalidOperationException>(() => SceneObject.DestroyImmediate(obj.Transform));
    }

    /// <summary>
    /// The probe is added to an inactive object and never wakes, so destroying it gives neither
    /// OnDisable nor OnDestroy.
    /// </summary>
    [Fact]
    public void Only_awakened_behaviours_get_on_destroy()
    {
        var sleeping = new SceneObject("sleeping");
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>();
        SceneObject.DestroyImmediate(sleeping);
        Assert.Equal("", Probe.Take());
    }

    [Fact]
    public void Destroy_from_on_destroy_and_self_destroy_do_not_run_hooks_twice()
    {
        var a = Probe.On("a");
        var b = Probe.On("b");
        // While a is being torn down, one helper queues b for destruction and the other destroys a
        // again. The trace must still show each teardown hook once per object.
        a.SceneObject.AddComponent<DestroyOther>().Other = b.SceneObject;
        a.SceneObject.AddComponent<DestroySelfAgain>();
        _world.Step(0.1f);
        Probe.Trace.Clear();
        SceneObject.Destroy(a.SceneObject);
        _world.Step(0.1f);
        // b is destroyed in the same end-of-frame phase, queued by a's OnDestroy.
        Assert.Equal("a.Update b.Update a.LateUpdate b.LateUpdate a.OnDisable a.OnDestroy b.OnDisable b.OnDestroy", Probe.Take());
        Assert.True(b.SceneObject.IsDestroyed);
    }

    private sealed class DestroyOther : Behaviour
    {
        public SceneObject? Other;
        protected override void OnDestroy() => SceneObject.Destroy(Other);
    }

    /// <summary>
    /// Asks for the destruction of its own object while that object is already being destroyed,
    /// which must not start a second teardown.
    /// </summary>
    private sealed class DestroySelfAgain : Behaviour
    {
        protected override void OnDestroy() => SceneObject.DestroyImmediate(SceneObject);
    }

    /// <summary>
    /// The delay counts game time: two steps make 0.4 of the 0.5 s, the step at time scale 0 adds
    /// nothing, and the last one brings 0.6, past the limit.
    /// </summary>
    [Fact]
    public void Timed_destroy_uses_scaled_time()
    {
        var obj = new SceneObject("obj");
        SceneObject.Destroy(obj, 0.5f);
        _world.Step(0.2f);
        _world.Step(0.2f);
        Assert.True(SceneObject.Exists(obj));
        Time.TimeScale = 0f;
        _world.Step(0.2f);
        Assert.True(SceneObject.Exists(obj));
        Time.TimeScale = 1f;
        _world.Step(0.2f);
        Assert.False(SceneObject.Exists(obj));
    }

    [Fact]
    public void Disposing_the_world_destroys_everything_with_hooks()
    {
        // A second world is made so the test can dispose it itself; the probe is created in this
        // newer one. Afterwards it refuses to step and is no longer the current world.
        var w = World.CreateForTests();
        var p = Probe.On("p");
        Probe.Trace.Clear();
        w.Dispose();
        Assert.Equal("p.OnDisable p.OnDestroy", Probe.Take());
        Assert.Throws<ObjectDisposedException>(() => w.Step(0.1f));
        Assert.NotSame(w, World.Current);
    }
}
