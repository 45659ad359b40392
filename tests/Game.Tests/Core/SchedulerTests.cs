/*
 * Drives the static scheduler by hand, one frame at a time, and checks when callbacks run and in
 * which order. Each test queues events whose callbacks write a name into a shared list, moves the
 * clock through the frame helper, then compares the list. The world is reset before and after each
 * test because the clock and the scheduler's queue are static state. The cases cover scaled,
 * paused and zero waits, and callbacks that add events, remove events or throw.
 */
using Engine;
using Korv;

namespace Game.Tests.core;

public sealed class SchedulerTests : IDisposable
{
    private readonly World _world;
    private readonly List<string> _fired = [];

    public SchedulerTests()
    {
        _world = World.Reset();
        // Raised so that the long steps used here, up to 5 seconds, reach the scheduler uncut.
        Time.MaximumDeltaTime = 100f;
    }

    public void Dispose()
    {
        World.Reset();
    }

    /// <summary>One frame: the clock moves by <paramref name="seconds"/>, then the scheduler runs first.</summary>
    private void Frame(float seconds)
    {
        _world.Step(seconds);
        Scheduler.Update();
    }

    /// <summary>
    /// Returns a delegate, so the name is recorded only when the scheduler invokes it, not when the
    /// event is queued.
    /// </summary>
    private Action Mark(string name) => () => _fired.Add(name);

    [Fact]
    public void Timed_events_count_scaled_time_and_fire_once_in_the_order_added()
    {
        var a = Scheduler.AddTimed(Mark("a"), 1f);
        var b = Scheduler.AddTimed(Mark("b"), 1f);
        Frame(0.5f);
        Assert.Empty(_fired);
        Assert.Equal(0.5f, a.TimeLeft);
        Frame(0.5f);
        Assert.Equal(["a", "b"], _fired);
        Assert.True(a.Done && b.Done);
        Assert.False(Scheduler.Contains(a));
        Assert.Equal(0, Scheduler.Count);
        Frame(5f);
        Assert.Equal(["a", "b"], _fired);
    }

    [Fact]
    public void Time_scale_stretches_the_wait()
    {
        // At half scale a 1 second frame takes 0.5 off the wait, so a wait of 1 needs two frames.
        Time.TimeScale = 0.5f;
        Scheduler.AddTimed(Mark("slow"), 1f);
        Frame(1f);
        Assert.Empty(_fired);
        Frame(1f);
        Assert.Equal(["slow"], _fired);
    }

    [Fact]
    public void While_game_time_stands_still_only_zero_waits_fire()
    {
        // With the scale at zero each frame takes nothing off a wait. Waits of 0 and -1 are
        // already over and fire, while 0.5 stays whole until the scale returns to 1.
        Time.TimeScale = 0f;
        Scheduler.AddTimed(Mark("zero"), 0f);
        Scheduler.AddTimed(Mark("negative"), -1f);
        Scheduler.AddTimed(Mark("half"), 0.5f);
        Frame(1f);
        Frame(1f);
        Assert.Equal(["zero", "negative"], _fired);
        Time.TimeScale = 1f;
        Frame(0.5f);
        Assert.Equal(["zero", "negative", "half"], _fired);
    }

    [Fact]
    public void A_paused_event_keeps_its_remaining_time()
    {
        var e = Scheduler.AddTimed(Mark("t"), 1f);
        e.Paused = true;
        for (int i = 0; i < 5; i++) Frame(1f);
        Assert.Equal(1f, e.TimeLeft);
        e.Paused = false;
        Frame(0.5f);
        Assert.Empty(_fired);
        Frame(0.5f);
        Assert.Equal(["t"], _fired);
    }

    [Fact]
    public void Work_deferred_by_a_callback_runs_in_the_next_pass()
    {
        Scheduler.AddNextTurn(() =>
        {
            _fired.Add("first");
            Scheduler.AddNextTurn(Mark("deferred"));
            Scheduler.AddTimed(Mark("timed zero"), 0f);
        });
        // Even a zero wait queued inside a callback is held for the next pass, so a callback that
        // requeues itself cannot keep one pass running forever.
        Frame(0f);
        Assert.Equal(["first"], _fired);
        Frame(0f);
        Assert.Equal(["first", "deferred", "timed zero"], _fired);
    }

    [Fact]
    public void An_event_removed_by_an_earlier_callback_does_not_run_in_that_pass()
    {
        // Declared ahead of the callback that captures them, because that callback has to be
        // queued first to run first. The closure reads the variables when it runs, and by then
        // both are assigned.
        TimedSchedulerEvent? later = null;
        TimedSchedulerEvent? ready = null;
        Scheduler.AddNextTurn(() =>
        {
            Scheduler.RemoveEvent(later!);
            Scheduler.RemoveEvent(ready!);
        });
        later = Scheduler.AddTimed(Mark("later"), 1f);
        ready = Scheduler.AddTimed(Mark("ready"), 0f);
        var kept = Scheduler.AddTimed(Mark("kept"), 0f);

        Frame(0.25f);
        Assert.Equal(["kept"], _fired);
        // The wait is still the full 1 although the frame lasted 0.25, so a removed event is not
        // even counted down in the pass that removes it.
        Assert.Equal(1f, later.TimeLeft);
        Assert.False(ready.Done);
        Assert.True(kept.Done);
        Assert.Equal(0, Scheduler.Count);
    }

    [Fact]
    public void Cancelling_and_removing_absent_events_is_safe()
    {
        var cancelled = Scheduler.AddTimed(Mark("cancelled"), 1f);
        var kept = Scheduler.AddTimed(Mark("kept"), 1f);
        Scheduler.RemoveEvent(cancelled);
        Scheduler.RemoveEvent(cancelled);
        Scheduler.RemoveEvent(new NextTurnSchedulerEvent(Mark("never added")));
        Frame(1f);
        Assert.Equal(["kept"], _fired);
        Scheduler.RemoveEvent(kept);
        Assert.Equal(0, Scheduler.Count);
    }

    [Fact]
    public void An_event_added_twice_loses_its_latest_entry_first()
    {
        // The same object is queued twice, and the scheduler keeps two entries instead of merging
        // them.
        int runs = 0;
        var e = new NextTurnSchedulerEvent(() => runs++);
        Scheduler.AddEvent(e);
        Scheduler.AddEvent(e);
        Assert.Equal(2, Scheduler.Count);
        Frame(0f);
        // The first entry fires and removes one entry; the second is still walked in this pass.
        Assert.Equal(2, runs);
        Assert.Equal(0, Scheduler.Count);
    }

    [Fact]
    public void A_throwing_callback_is_logged_dropped_and_the_pass_goes_on()
    {
        using var log = new LogCapture();
        int attempts = 0;
        var failing = Scheduler.AddNextTurn(() =>
        {
            attempts++;
            throw new InvalidOperationException("callback fails");
        });
        Scheduler.AddNextTurn(Mark("after"));

        Frame(0f);
        Assert.Equal(["after"], _fired);
        // A failed event still ends as done and leaves the queue, which is why the second frame
        // below does not try it again.
        Assert.True(failing.Done);
        Assert.Equal(0, Scheduler.Count);
        var record = Assert.Single(log.Records, r => r.Level == OstrelLog.LogLevel.Exception);
        Assert.Contains("callback fails", record.Line);

        Frame(0f);
        Assert.Equal(1, attempts);
    }
}
