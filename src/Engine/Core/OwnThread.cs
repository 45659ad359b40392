using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Runs an asynchronous piece of work on a thread made for it, its continuations brought back to that
/// thread, so neither its start nor its awaits queue behind the pool's work: a pool full of blocked
/// or long work items (a busy test host, a loaded machine) does not hold it up. The thread ends with
/// the work. Awaits inside it that leave its context (<c>ConfigureAwait(false)</c>) still resume where
/// the awaited work completes, as anywhere.
/// </summary>
public static class OwnThread
{
    /// <summary>Starts <paramref name="work"/> on a new background thread named <paramref name="name"/>; the task ends as the work does.</summary>
    public static Task<T> Run<T>(string name, Func<Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => Pump(work, done)) { IsBackground = true, Name = name };
        thread.Start();
        return done.Task;
    }

    private static void Pump<T>(Func<Task<T>> work, TaskCompletionSource<T> done)
    {
        var context = new QueueContext();
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            Task<T> running = work();
            // The continuation that ends the loop comes back through the context too, so the loop
            // wakes for it whichever thread completed the work.
            running.ContinueWith(static (_, state) => ((QueueContext)state!).Finish(), context,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            context.RunUntilFinished();
            if (running.IsCompletedSuccessfully) done.SetResult(running.Result);
            else if (running.IsCanceled) done.SetCanceled();
            else done.SetException(running.Exception!.InnerExceptions);
        }
        catch (Exception e)
        {
            done.TrySetException(e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    /// <summary>The thread's context: what is posted to it runs on the thread, in order, until the work ends.</summary>
    private sealed class QueueContext : SynchronizationContext
    {
        private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();

        public override void Post(SendOrPostCallback d, object? state)
        {
            ArgumentNullException.ThrowIfNull(d);
            try
            {
                _queue.Add((d, state));
            }
            catch (InvalidOperationException)
            {
                // The work ended: what comes after it runs on the pool, as without a context.
                ThreadPool.UnsafeQueueUserWorkItem(static s => s.d(s.state), (d, state), preferLocal: false);
            }
        }

        public override SynchronizationContext CreateCopy() => this;

        public void Finish() => _queue.CompleteAdding();

        public void RunUntilFinished()
        {
            foreach (var (callback, state) in _queue.GetConsumingEnumerable())
                callback(state);
        }
    }
}
