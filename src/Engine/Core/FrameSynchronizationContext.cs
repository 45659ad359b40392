using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Brings work from other threads back to the frame loop: callbacks posted from any thread run
/// on the thread that steps the world, in the routine phase of the next frame, in posting order.
/// <see cref="World.MainThreadContext"/> is the process's one instance; the window host installs it
/// as the main thread's synchronization context, so continuations of awaited network and mail work
/// resume inside a frame like any routine.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    /// <summary>Callbacks waiting for the next frame.</summary>
    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
    }

    /// <summary>Runs the callback on the frame thread and waits for it (at once when already there).</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Current == this)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(s =>
        {
            try { d(s); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, state);
        done.Wait();
        if (failure != null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the callbacks posted before this call; those they post wait for the next frame, so a
    /// callback that re-posts itself cannot stall the loop. A throwing callback is logged and the
    /// rest still run.
    /// </summary>
    public int RunPending()
    {
        int count = _queue.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
        return count;
    }
}
