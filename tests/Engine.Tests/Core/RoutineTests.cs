/*
 * Checks when routines started on a behaviour resume, and what ends them. Tests start iterators on
 * a Host or Probe, step the world a known number of frames and compare log entries, often of the
 * form name@frame, so that both order and timing are fixed. Frame 0 means before the first step,
 * and a step raises Time.FrameCount by one. The cases cover plain yields, end-of-frame, timed and
 * conditional waits, nested routines and handles, then stopping by handle, deactivation,
 * destruction or exception.
 */
using System.Collections;

namespace Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    private readonly List<string> _log = new();

    public RoutineTests() => Probe.Trace.Clear();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Has no callbacks of its own; it exists to own routines.
    /// </summary>
    private sealed class Host : Behaviour;

    private static Host NewHost(string name = "host", Transform? parent = null) =>
        new SceneObject(name, parent).AddComponent<Host>();

    /// <summary>
    /// Logs after the wait, not before it, so an entry carries the frame on which the wait ended.
    /// With a null wait and repeats of 3, started at frame 0, it gives frames 1, 2 and 3 and ends
    /// together with the last entry.
    /// </summary>
    private IEnumerator Mark(string name, object? wait, int repeats = 1)
    {
        for (int i = 0; i < repeats; i++)
        {
            yield return wait;
            _log.Add($"{name}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_yield_and_resumes_once_per_frame()
    {
        var host = NewHost();
        IEnumerator Counter()
        {
            _log.Add("start");
            while (true)
            {
                yield return null;
                _log.Add($"tick@{Time.FrameCount}");
            }
        }
        // Runs the body up to its first yield before returning, which is why start is logged with
        // no step made.
        var handle = host.StartRoutine(Counter());
        Assert.Equal(new[] { "start" }, _log);
        Assert.True(handle.IsRunning);
        for (int i = 0; i < 3; i++) _world.Step(0.1f);
        Assert.Equal(new[] { "start", "tick@1", "tick@2", "tick@3" }, _log);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_updates_late_updates_and_render()
    {
        var probe = Probe.On("p");
        _world.Render += _ => Probe.Trace.Add("render");
        IEnumerator AtEnd()
        {
            yield return WaitForEndOfFrame.Instance;
            Probe.Trace.Add($"eof@{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;   // yielded in the end-of-frame phase: the next frame's end
            Probe.Trace.Add($"eof@{Time.FrameCount}");
        }
        probe.OnUpdate = p =>
        {
            // Started during the update of frame 1, before that frame's end phase, so the first
            // wait ends in the same frame.
            if (Time.FrameCount == 1) p.StartRoutine(AtEnd());
        };
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Equal(
            "p.Start p.Update p.LateUpdate render eof@1 p.Update p.LateUpdate render eof@2",
            string.Join(" ", Probe.Trace.Where(s => !s.EndsWith("Awake") && !s.EndsWith("OnEnable"))));

        // Started between frames: the end of the next frame.
        Probe.Trace.Clear();
        probe.StartRoutine(AtEnd());
        _world.Step(0.1f);
        Assert.Contains("eof@3", Probe.Trace);
    }

    [Theory]
    // seconds, time scale, frame delta, frame on which the wait ends
    [InlineData(1f, 1f, 0.25f, 4)]
    [InlineData(1f, 2f, 0.25f, 2)]
    [InlineData(1f, 0.5f, 0.25f, 8)]
    [InlineData(0f, 1f, 0.25f, 1)]     // even a zero wait lasts until the next frame
    public void Scaled_waits_follow_the_time_scale(float seconds, float scale, float delta, int expectedFrame)
    {
        // Scaled time per step is scale times delta: 0.5 times 0.25 is 0.125, so a wait of 1
        // second takes 8 steps.
        Time.TimeScale = scale;
        NewHost().StartRoutine(Mark("done", new WaitForSeconds(seconds)));
        // The limit of 20 keeps a wait that does not end from hanging the test; the empty log then
        // fails the assertion.
        for (int i = 0; i < 20 && _log.Count == 0; i++) _world.Step(delta);
        Assert.Equal(new[] { $"done@{expectedFrame}" }, _log);
    }

    [Fact]
    public void Scaled_waits_never_end_at_time_scale_zero_while_real_time_waits_do()
    {
        var host = NewHost();
        Time.TimeScale = 0f;
        host.StartRoutine(Mark("scaled", new WaitForSeconds(0.5f)));
        host.StartRoutine(Mark("real", new WaitForRealSeconds(0.5f)));
        // Real time goes on by 0.1 per step, so the 0.5 second wait ends at frame 5, while scaled
        // time stays at 0 through all 100 steps.
        for (int i = 0; i < 100; i++) _world.Step(0.1f);
        Assert.Equal(new[] { "real@5" }, _log);
        Assert.Equal(0f, Time.TimeSinceStart);
        Assert.Equal(10f, Time.RealTimeSinceStartup, 3);

        Time.TimeScale = 1f;
        // Five steps of 0.1 at scale 1 supply the 0.5 scaled seconds still missing, so the wait
        // ends at frame 100 + 5.
        for (int i = 0; i < 5; i++) _world.Step(0.1f);
        Assert.Equal(new[] { "real@5", "scaled@105" }, _log);
    }

    [Fact]
    public void Wait_until_and_wait_while_are_checked_each_frame()
    {
        var host = NewHost();
        bool open = false;
        host.StartRoutine(Mark("until", new WaitUntil(() => open)));
        host.StartRoutine(Mark("while", new WaitWhile(() => !open)));
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.Empty(_log);
        open = true;
        _world.Step(0.1f);
        Assert.Equal(new[] { "until@3", "while@3" }, _log);
    }

    [Fact]
    public void Nested_routines_run_inside_the_outer_which_goes_on_when_they_end()
    {
        var host = NewHost();
        IEnumerator Inner()
        {
            _log.Add($"inner-a@{Time.FrameCount}");
            yield return null;
            _log.Add($"inner-b@{Time.FrameCount}");
            yield return null;
            _log.Add($"inner-c@{Time.FrameCount}");
        }
        IEnumerator Empty()
        {
            yield break;
        }
        IEnumerator Outer()
        {
            _log.Add($"outer-a@{Time.FrameCount}");
            yield return Inner();
            _log.Add($"outer-b@{Time.FrameCount}");
            yield return Empty();                    // an inner routine that ends at once costs no frame
            _log.Add($"outer-c@{Time.FrameCount}");
        }
        // Outer and Inner both run inside this call up to Inner's first yield, hence two entries
        // at frame 0. Inner ends in frame 2, and Outer goes on through outer-b, Empty and outer-c
        // within that frame.
        var handle = host.StartRoutine(Outer());
        for (int i = 0; i < 4; i++) _world.Step(0.1f);
        Assert.Equal(new[] { "outer-a@0", "inner-a@0", "inner-b@1", "inner-c@2", "outer-b@2", "outer-c@2" }, _log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Yielding_a_handle_waits_for_that_routine_to_end()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        var worker = a.StartRoutine(Mark("worker", null, repeats: 3));
        IEnumerator Waiter(RoutineHandle awaited)
        {
            yield return awaited;
            _log.Add($"waiter@{Time.FrameCount}");
        }
        b.StartRoutine(Waiter(worker));
        for (int i = 0; i < 5; i++) _world.Step(0.1f);
        // The waiter goes on in the same pass right after the worker's last step.
        Assert.Equal(new[] { "worker@1", "worker@2", "worker@3", "waiter@3" }, _log);

        // A handle stopped from outside the routine pass releases its waiter in the next pass.
        _log.Clear();
        var endless = a.StartRoutine(Mark("endless", null, repeats: 1000));
        b.StartRoutine(Waiter(endless));
        _world.Step(0.1f);
        // Five frames had passed before, so endless logs at frame 6. It is stopped between steps,
        // and the waiter goes on when frame 7 runs.
        endless.Stop();
        _world.Step(0.1f);
        Assert.Equal(new[] { "endless@6", "waiter@7" }, _log);
    }

    [Fact]
    public void Stop_by_handle_and_stop_all_end_routines_and_run_their_finally_blocks()
    {
        var host = NewHost();
        IEnumerator WithFinally(string name)
        {
            try
            {
                while (true)
                {
                    yield return null;
                    _log.Add($"{name}@{Time.FrameCount}");
                }
            }
            finally
            {
                _log.Add($"{name}:finally");
            }
        }
        var one = host.StartRoutine(WithFinally("one"));
        var two = host.StartRoutine(WithFinally("two"));
        host.StartRoutine(WithFinally("three"));
        _world.Step(0.1f);
        // Runs the finally block at once, which places one:finally before the entries of frame 2.
        host.StopRoutine(one);
        Assert.False(one.IsRunning);
        _world.Step(0.1f);
        host.StopAllRoutines();
        _world.Step(0.1f);
        Assert.Equal(new[] { "one@1", "two@1", "three@1", "one:finally", "two@2", "three@2", "two:finally", "three:finally" }, _log);
        Assert.False(two.IsRunning);
        host.StopRoutine(one);   // stopping again is harmless
    }

    [Fact]
    public void A_routine_can_stop_itself()
    {
        var host = NewHost();
        // Assigned when StartRoutine returns. The first yield in Quitter is needed: without it the
        // body would reach StopRoutine while self is still null.
        RoutineHandle? self = null;
        IEnumerator Quitter()
        {
            yield return null;
            _log.Add("before");
            host.StopRoutine(self);
            _log.Add("after-stop-call");   // the body runs to its next yield, which never resumes
            yield return null;
            _log.Add("never");
        }
        self = host.StartRoutine(Quitter());
        for (int i = 0; i < 3; i++) _world.Step(0.1f);
        Assert.Equal(new[] { "before", "after-stop-call" }, _log);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_stops_routines_but_disabling_the_behaviour_does_not()
    {
        var parent = new SceneObject("parent");
        var host = NewHost("child", parent.Transform);
        var running = host.StartRoutine(Mark("r", null, repeats: 100));

        // Stays off for the rest of the test, so r@1 shows that a routine does not depend on
        // Enabled.
        host.Enabled = false;
        _world.Step(0.1f);
        Assert.Equal(new[] { "r@1" }, _log);
        Assert.True(running.IsRunning);

        parent.SetActive(false);
        Assert.False(running.IsRunning);
        // Switching the parent back on does not revive the stopped routine, so the log stays at
        // r@1.
        parent.SetActive(true);
        _world.Step(0.1f);
        Assert.Equal(new[] { "r@1" }, _log);

        using var log = new LogCapture();
        parent.SetActive(false);
        // A refused start still returns a handle, which is not running, and logs an error instead
        // of throwing.
        var refused = host.StartRoutine(Mark("refused", null));
        Assert.False(refused.IsRunning);
        Assert.Contains(log.Messages, m => m.Level == EngineLogLevel.Error && m.Message.Contains("inactive"));
    }

    [Fact]
    public void Destroying_the_host_stops_its_routines()
    {
        var host = NewHost();
        var r = host.StartRoutine(Mark("r", null, repeats: 100));
        _world.Step(0.1f);
        SceneObject.Destroy(host);
        Assert.True(r.IsRunning);      // until the end of the frame
        // The routine gets one more turn in this frame, giving r@2, before the host goes at its
        // end; the third step adds nothing.
        _world.Step(0.1f);
        Assert.False(r.IsRunning);
        _world.Step(0.1f);
        Assert.Equal(new[] { "r@1", "r@2" }, _log);
    }

    [Fact]
    public void An_exception_ends_only_the_failing_routine_and_is_logged()
    {
        using var log = new LogCapture();
        var host = NewHost();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var bad = host.StartRoutine(Failing());
        // Started after the failing routine, so good@1 and good@2 show that the exception did not
        // stop the one behind it.
        var good = host.StartRoutine(Mark("good", null, repeats: 2));
        _world.Step(0.1f);
        _world.Step(0.1f);
        Assert.False(bad.IsRunning);
        Assert.False(good.IsRunning);
        Assert.Equal(new[] { "good@1", "good@2" }, _log);
        // Single also shows that the failure is logged once and not again in the second frame.
        var entry = Assert.Single(log.Messages);
        Assert.Equal(EngineLogLevel.Exception, entry.Level);
        Assert.Contains("routine failed", entry.Message);
    }
}
