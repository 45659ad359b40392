using System.Runtime.ExceptionServices;

namespace Korv;

/// <summary>
/// Drawing steps run on threads of their own, one fewer than the machine's cores (so the frame
/// loop keeps a core): steps are added from any thread while the threads take them in turn, and
/// <see cref="Finish"/> waits for all, the calling thread drawing too. Unlike the pool's parallel
/// loop, the drawing takes no pool thread, so pool work queued beside it (start-up's checks and
/// reads) is not held back until every step is done. The first step that fails is thrown again,
/// as it was thrown, by <see cref="Finish"/>; the steps after it are skipped. A step may name what it
/// costs (its picture's length): the costliest step waiting is taken first, so the slow pictures are
/// not left for last, when one thread would draw them while the others have nothing to do.
/// </summary>
internal sealed class DrawingThreads : IDisposable
{
    /// <summary>How many threads draw at most, the one that finishes included.</summary>
    public static int Count => Math.Max(1, Environment.ProcessorCount - 1);

    private static long s_stepsDone;

    static DrawingThreads() => Engine.World.RegisterStaticReset(() => Interlocked.Exchange(ref s_stepsDone, 0));

    /// <summary>How many drawing steps have run to their end (in any drawing): progress, for a watch that tells a long drawing from a stalled one.</summary>
    public static long StepsDone => Interlocked.Read(ref s_stepsDone);

    // The steps waiting, the costliest first (those of the same cost in the order they were added).
    private readonly PriorityQueue<Action, (long Cost, long Order)> _steps = new();
    private readonly Thread[] _threads;
    private long _added;
    private bool _complete;
    private ExceptionDispatchInfo? _failure;

    /// <summary>Starts the drawing threads, <paramref name="threads"/> of them at most beside the one that will finish.</summary>
    public DrawingThreads(int threads = int.MaxValue)
    {
        _threads = new Thread[Math.Clamp(threads, 0, Count - 1)];
        for (int k = 0; k < _threads.Length; k++)
        {
            _threads[k] = new Thread(Work) { IsBackground = true, Name = "Icon drawing" };
            _threads[k].Start();
        }
    }

    /// <summary>Adds a step of the given cost; once the drawing is finished or given up, a step added is dropped.</summary>
    public void Add(Action step, long cost = 0)
    {
        lock (_steps)
        {
            // Finished or given up (a failure elsewhere): nothing waits for the step any more.
            if (_complete) return;
            _steps.Enqueue(step, (-cost, _added++));
            Monitor.Pulse(_steps);
        }
    }

    /// <summary>Waits until every step added has run, drawing on this thread meanwhile; throws the first step's failure.</summary>
    public void Finish()
    {
        CompleteAdding();
        Work();
        foreach (Thread thread in _threads) thread.Join();
        _failure?.Throw();
    }

    private void CompleteAdding()
    {
        lock (_steps)
        {
            _complete = true;
            Monitor.PulseAll(_steps);
        }
    }

    /// <summary>Runs steps 0 to <paramref name="steps"/> - 1 and waits for them.</summary>
    public static void Run(int steps, Action<int> step)
    {
        if (steps <= 0) return;
        using var drawing = new DrawingThreads(steps - 1);
        for (int i = 0; i < steps; i++)
        {
            int index = i;
            drawing.Add(() => step(index));
        }
        drawing.Finish();
    }

    private void Work()
    {
        while (Next() is { } step)
        {
            if (Volatile.Read(ref _failure) is not null) continue;
            try
            {
                step();
                Interlocked.Increment(ref s_stepsDone);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(e), null);
            }
        }
    }

    // The costliest step waiting, waiting for one while steps may still be added; null once all are taken.
    private Action? Next()
    {
        lock (_steps)
        {
            while (true)
            {
                if (_steps.TryDequeue(out Action? step, out _)) return step;
                if (_complete) return null;
                Monitor.Wait(_steps);
            }
        }
    }

    /// <summary>Gives up what is not finished (the steps not begun are skipped) and lets the threads end.</summary>
    public void Dispose()
    {
        bool finished;
        lock (_steps) finished = _complete;
        if (!finished)
        {
            Interlocked.CompareExchange(ref _failure, ExceptionDispatchInfo.Capture(new OperationCanceledException("the drawing was given up")), null);
            CompleteAdding();
            foreach (Thread thread in _threads) thread.Join();
        }
    }
}
