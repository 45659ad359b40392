using Engine;
using OstrelLog;

namespace Korv;

/// <summary>A one-shot callback run from the frame loop by <see cref="Scheduler"/>.</summary>
public abstract class ScheduledEvent
{
    protected readonly Action _event;

    protected ScheduledEvent(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _event = callback;
    }

    /// <summary>True once the callback has run.</summary>
    public bool Done { get; private set; }

    /// <summary>Marks the event done without running it (its callback failed).</summary>
    internal void MarkDone() => Done = true;

    /// <summary>Whether the event fires in this pass.</summary>
    public abstract bool Ready();

    /// <summary>Runs the callback, then marks the event done.</summary>
    public void Call()
    {
        _event();
        Done = true;
    }

    /// <summary>One pass of the event: when ready it fires and removes itself.</summary>
    public void Update()
    {
        if (!Ready()) return;
        Call();
        Scheduler.RemoveEvent(this);
    }
}

/// <summary>Fires once its time has run down; counts scaled game time, so it waits while the game stands still.</summary>
public sealed class TimedSchedulerEvent : ScheduledEvent
{
    public TimedSchedulerEvent(Action callback, float time) : base(callback)
    {
        TimeLeft = time;
    }

    /// <summary>Seconds of game time until it fires.</summary>
    public float TimeLeft;

    /// <summary>A paused event neither counts down nor fires.</summary>
    public bool Paused { get; set; }

    public override bool Ready()
    {
        if (Paused) return false;
        TimeLeft -= Time.DeltaTime;
        return TimeLeft <= 0;
    }
}

/// <summary>Fires in the first pass after it was added: at the start of the next frame.</summary>
public sealed class NextTurnSchedulerEvent : ScheduledEvent
{
    public NextTurnSchedulerEvent(Action callback) : base(callback)
    {
    }

    public override bool Ready() => true;
}

/// <summary>
/// One-shot timed and next-frame callbacks. <see cref="Update"/> runs first in every frame. A
/// pass walks the list as it was when the pass began: events added during it wait for the next
/// pass, events removed during it by an earlier callback are skipped. Adding and removing swap
/// the list atomically. A callback that throws is logged, marked done and removed, and the pass
/// goes on with the next event.
/// </summary>
public static class Scheduler
{
    static Scheduler() => World.RegisterStaticReset(() => UpdateEvent = null);

    /// <summary>The scheduled events' updates, oldest first.</summary>
    public static event Action? UpdateEvent;

    public static TimedSchedulerEvent AddTimed(Action callback, float time)
    {
        var evt = new TimedSchedulerEvent(callback, time);
        AddEvent(evt);
        return evt;
    }

    public static NextTurnSchedulerEvent AddNextTurn(Action callback)
    {
        var evt = new NextTurnSchedulerEvent(callback);
        AddEvent(evt);
        return evt;
    }

    public static void AddEvent(ScheduledEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        UpdateEvent += evt.Update;
    }

    /// <summary>Removes the event (its latest entry when added more than once); nothing when absent.</summary>
    public static void RemoveEvent(ScheduledEvent evt)
    {
        if (evt is null) return;
        UpdateEvent -= evt.Update;
    }

    /// <summary>One pass over the scheduled events.</summary>
    public static void Update() => OnUpdateEvent();

    public static void OnUpdateEvent()
    {
        var handler = UpdateEvent;
        if (handler is null) return;
        foreach (Delegate entry in handler.GetInvocationList())
        {
            // Only when an earlier callback changed the list can this entry have been removed.
            if (!ReferenceEquals(UpdateEvent, handler) && !IsScheduled(entry)) continue;
            try
            {
                ((Action)entry)();
            }
            catch (Exception e)
            {
                var evt = entry.Target as ScheduledEvent;
                Log.Exception(LogChannels.Client, e, "Scheduled callback of {0} failed; it is dropped.", evt?.GetType().Name ?? "an event");
                if (evt is not null)
                {
                    evt.MarkDone();
                    RemoveEvent(evt);
                }
                else
                {
                    UpdateEvent -= (Action)entry;
                }
            }
        }
    }

    private static bool IsScheduled(Delegate entry)
    {
        var current = UpdateEvent;
        if (current is null) return false;
        foreach (Delegate d in current.GetInvocationList())
            if (d.Equals(entry)) return true;
        return false;
    }

    /// <summary>How many entries are scheduled.</summary>
    public static int Count => UpdateEvent?.GetInvocationList().Length ?? 0;

    /// <summary>Whether the event has an entry.</summary>
    public static bool Contains(ScheduledEvent evt) =>
        UpdateEvent?.GetInvocationList().Any(d => ReferenceEquals(d.Target, evt)) ?? false;
}
