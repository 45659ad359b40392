/*
 * Drives trigger contacts by calling World.Step by hand and reading what recording behaviours
 * heard. The helpers put a collider and a Listener on one object, so a test can check both sides
 * of a contact. Moving, disabling or destroying a collider shows up in the recorded calls at the
 * next step, so the tests change the scene first, then step, then compare. Since the lists compare
 * in order, a repeated or missing callback fails the test.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// Trigger contacts stepped in the frame loop: enter once when a collider comes to overlap a
/// trigger, stay every later frame, exit when they part or the other goes (disabled, deactivated,
/// destroyed), heard by the behaviours of both objects; two plain colliders make no contact.
/// </summary>
public sealed class TriggerTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();

        protected override void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.SceneObject.Name);

        protected override void OnTriggerStay(Collider other) => Heard.Add("stay " + other.SceneObject.Name);

        /// <summary>
        /// Reads the other object's name even after that object was destroyed, so an exit must
        /// still hand over a collider whose name can be read.
        /// </summary>
        protected override void OnTriggerExit(Collider other) => Heard.Add("exit " + other.SceneObject.Name);
    }

    private static (SphereCollider Collider, Listener Listener) Sphere(string name, Vector3 at, float radius, bool trigger)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        // The listener goes on the collider's own object, since that is where the callbacks are
        // delivered.
        return (sphere, obj.AddComponent<Listener>());
    }

    private static (BoxCollider Collider, Listener Listener) Box(string name, Vector3 at, Vector3 size, bool trigger)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return (box, obj.AddComponent<Listener>());
    }

    [Fact]
    public void A_collider_moving_through_a_trigger_enters_once_stays_while_inside_and_exits_when_it_leaves()
    {
        var (_, zone) = Sphere("zone", Vector3.Zero, 2f, trigger: true);
        var (ball, walker) = Sphere("ball", new Vector3(10, 0, 0), 1f, trigger: false);

        // At 10 apart the spheres are far beyond their combined radius of 3, so this step must
        // record nothing.
        _world.Step(0.1f);
        Assert.Empty(zone.Heard);

        // 2.9 apart with radii 2 and 1: touching.
        ball.Transform.Position = new Vector3(2.9f, 0, 0);
        // The first of these three steps reports the enter and the next two report a stay each.
        _world.Step(0.1f);
        _world.Step(0.1f);
        _world.Step(0.1f);
        ball.Transform.Position = new Vector3(3.1f, 0, 0);
        _world.Step(0.1f);
        // A second step after parting shows that the exit is reported once and not repeated.
        _world.Step(0.1f);

        Assert.Equal(["enter ball", "stay ball", "stay ball", "exit ball"], zone.Heard);
        Assert.Equal(["enter zone", "stay zone", "stay zone", "exit zone"], walker.Heard);
    }

    [Fact]
    public void A_contact_ends_when_the_other_collider_is_disabled_deactivated_or_destroyed_and_a_destroyed_one_hears_nothing()
    {
        // The zone reaches 2 units from the origin each way, so it overlaps a, b and c. Those
        // three can't make contacts among themselves, as none is a trigger.
        var (_, zone) = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var (a, _) = Sphere("a", new Vector3(1, 0, 0), 0.5f, trigger: false);
        var (b, _) = Sphere("b", new Vector3(-1, 0, 0), 0.5f, trigger: false);
        var (c, cListener) = Box("c", new Vector3(0, 1.5f, 0), Vector3.One, trigger: false);
        _world.Step(0.1f);
        Assert.Equal(["enter a", "enter b", "enter c"], zone.Heard);
        zone.Heard.Clear();

        a.Enabled = false;
        b.SceneObject.SetActive(false);
        SceneObject.DestroyImmediate(c.SceneObject);
        // Cleared after the destruction, so the check below concerns only what the next step would
        // deliver to the destroyed object's listener.
        cListener.Heard.Clear();
        _world.Step(0.1f);
        Assert.Equal(["exit a", "exit b", "exit c"], zone.Heard);
        Assert.Empty(cListener.Heard);

        // Back on, the collider enters anew.
        zone.Heard.Clear();
        // The ended contact was forgotten, so the return is an enter and not a stay.
        a.Enabled = true;
        _world.Step(0.1f);
        Assert.Equal(["enter a"], zone.Heard);
    }

    [Fact]
    public void Plain_colliders_touch_nothing_and_a_disabled_listener_hears_nothing()
    {
        // The two boxes overlap deeply, with centres 0.5 apart and sides of 2, yet neither hears
        // of the other: their lists hold only the zone.
        var (_, first) = Box("first", Vector3.Zero, Vector3.One * 2, trigger: false);
        var (_, second) = Box("second", new Vector3(0.5f, 0, 0), Vector3.One * 2, trigger: false);
        var (_, zone) = Sphere("zone", new Vector3(0, 0, 0.5f), 1f, trigger: true);
        // Disables the listening behaviour only; the sphere collider stays on and keeps making
        // contacts.
        zone.Enabled = false;

        _world.Step(0.1f);

        Assert.Empty(zone.Heard);
        // The trigger's contacts still reach the plain colliders' behaviours.
        Assert.Equal(["enter zone"], first.Heard);
        Assert.Equal(["enter zone"], second.Heard);
    }

    [Fact]
    public void A_trigger_callback_that_throws_is_logged_and_the_others_still_hear()
    {
        var (_, zone) = Sphere("zone", Vector3.Zero, 1f, trigger: true);
        // Sits beside the zone's own listener, so one enter calls both, and the exception must not
        // stop the ball's callback or escape from Step.
        zone.SceneObject.AddComponent<Thrower>();
        var (_, ball) = Sphere("ball", Vector3.Zero, 1f, trigger: false);
        // Must be in place before the step, since it collects only messages logged while it is
        // alive.
        using var log = new LogCapture();

        _world.Step(0.1f);

        Assert.Equal(["enter ball"], zone.Heard);
        Assert.Equal(["enter zone"], ball.Heard);
        // The entry has the level Exception and not Error, so the test searches Messages;
        // LogCapture.Errors would leave it out.
        Assert.Contains(log.Messages, m => m.Level == EngineLogLevel.Exception && m.Message.Contains("thrown on enter", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("thrown on enter");
    }
}
