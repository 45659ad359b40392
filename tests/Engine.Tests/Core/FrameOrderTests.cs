/*
 * Steps a test world by hand and compares the callbacks it makes, in order, with an expected
 * string. Probes, world events and a routine all add to the one static Probe.Trace, so a single
 * sequence shows how starts, updates, routines, late updates, rendering and destruction
 * interleave. The constructor empties that trace and Dispose releases the world; xUnit builds a
 * new instance for each test. Further tests cover update order after reparenting, the checks made
 * by Step, and exceptions thrown in callbacks.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class FrameOrderTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public FrameOrderTests() => Probe.Trace.Clear();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Leaves one entry per resume point. Started from A's update in frame 1, it gives routine:0 at
    /// once, routine:1 after the updates of frame 2, routine:eof after that frame's render and
    /// routine:2 in frame 3.
    /// </summary>
    private static IEnumerator Routine()
    {
        Probe.Trace.Add("routine:0");
        yield return null;
        Probe.Trace.Add("routine:1");
        yield return WaitForEndOfFrame.Instance;
        Probe.Trace.Add("routine:eof");
        yield return null;
        Probe.Trace.Add("routine:2");
    }

    [Fact]
    public void Two_frames_run_in_the_documented_order_with_objects_created_mid_frame()
    {
        void OnInput() => Probe.Trace.Add("input");
        // FrameStarted is a static event, so the handler needs a name and the finally block to be
        // removed; left attached, it would add input entries to the trace during other tests.
        World.FrameStarted += OnInput;
        _world.Render += _ => Probe.Trace.Add("render");
        try
        {
            var a = Probe.On("A");
            var b = Probe.On("B", a.Transform);
            var r = Probe.On("R");
            Assert.Equal("A.Awake A.OnEnable B.Awake B.OnEnable R.Awake R.OnEnable", Probe.Take());

            // Created during the start phase: starts and updates in the same frame.
            r.OnStart = _ => Probe.On("S");
            // Created during the update phase: awake at once, first start and update next frame.
            a.OnUpdate = self =>
            {
                // Without this guard A would create another C and start another routine in each
                // frame.
                if (Time.FrameCount != 1) return;
                Probe.On("C");
                self.StartRoutine(Routine());
            };
            // Destroy is deferred: R still updates and late-updates in frame 2, then goes at the end of it.
            b.OnUpdate = _ =>
            {
                if (Time.FrameCount == 2) SceneObject.Destroy(r.SceneObject);
            };

            _world.Step(0.1f);
            Assert.Equal(
                "input " +
                "A.Start B.Start R.Start S.Awake S.OnEnable S.Start " +
                // root objects first (A, R, S in creation order), then the child B
                "A.Update C.Awake C.OnEnable routine:0 R.Update S.Update B.Update " +
                "A.LateUpdate R.LateUpdate S.LateUpdate B.LateUpdate " +
                "render",
                Probe.Take());

            _world.Step(0.1f);
            Assert.Equal(
                "input " +
                "C.Start " +
                "A.Update R.Update S.Update C.Update B.Update " +
                "routine:1 " +
                "A.LateUpdate R.LateUpdate S.LateUpdate C.LateUpdate B.LateUpdate " +
                "render " +
                "routine:eof " +
                "R.OnDisable R.OnDestroy",
                Probe.Take());
            Assert.True(r.SceneObject.IsDestroyed);

            _world.Step(0.1f);
            Assert.Equal(
                "input A.Update S.Update C.Update B.Update routine:2 A.LateUpdate S.LateUpdate C.LateUpdate B.LateUpdate render",
                Probe.Take());
        }
        finally
        {
            World.FrameStarted -= OnInput;
        }
    }

    [Fact]
    public void Update_order_puts_roots_first_then_creation_order_read_at_phase_start()
    {
        var p1 = Probe.On("p1");
        var c1 = Probe.On("c1", p1.Transform);
        var p2 = Probe.On("p2");
        var c2 = Probe.On("c2", p2.Transform);
        var loose = Probe.On("loose");
        _world.Step(0.1f);
        Probe.Trace.Clear();

        // Reparenting changes the group from the next phase on; creation order within a group stays.
        loose.Transform.SetParent(p1.Transform);
        // The roots are now p1, p2, c2 and the children c1, loose. Within each group the creation
        // order decides, so loose, created last, comes after c1.
        c2.Transform.SetParent(null);
        _world.Step(0.1f);
        // The leading dot keeps LateUpdate entries out, since they end in .LateUpdate.
        var updates = Probe.Trace.Where(s => s.EndsWith(".Update")).Select(s => s.Split('.')[0]);
        Assert.Equal("p1 p2 c2 c1 loose", string.Join(" ", updates));
    }

    [Fact]
    public void Step_rejects_bad_deltas_and_reentry()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Step(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Step(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Step(float.PositiveInfinity));
        // Rejected steps must not count as frames.
        Assert.Equal(0, Time.FrameCount);

        var p = Probe.On("p");
        Exception? inner = null;
        p.OnUpdate = _ =>
        {
            // Caught here because the world logs exceptions that leave a callback, so they would
            // not reach the test.
            try { _world.Step(0.1f); }
            catch (Exception ex) { inner = ex; }
        };
        _world.Step(0.1f);
        Assert.IsType<InvalidOperationException>(inner);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void Callback_exceptions_are_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var bad = Probe.On("bad");
        var good = Probe.On("good");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        _world.Step(0.1f);
        // bad was created first and so updates first; the update of good shows that the throw did
        // not cut the phase short.
        Assert.Equal(1, good.Updates);
        Assert.Equal(1, bad.LateUpdates);
        Assert.Contains(log.Messages, m => m.Level == EngineLogLevel.Exception && m.Message.Contains("boom"));
    }
}
