using System.Runtime.ExceptionServices;

namespace Korv;

/// <summary>
/// Runs a batch of drawing steps on threads of their own, one fewer than the machine's cores (so
/// the frame loop keeps a core), each taking the next step until none is left, and returns when all
/// are done. Unlike the pool's parallel loop, the batch takes no pool thread: pool work queued
/// beside it (start-up's checks and reads) is not held back until every step is done. The first
/// step that fails is thrown again, as it was thrown, once the others have ended.
/// </summary>
internal static class DrawingThreads
{
    /// <summary>How many threads a batch runs on at most.</summary>
    public static int Count => Math.Max(1, Environment.ProcessorCount - 1);

    public static void Run(int steps, Action<int> step)
    {
        if (steps <= 0) return;
        int next = -1;
        ExceptionDispatchInfo? failure = null;
        void Work()
        {
            int i;
            while (Volatile.Read(ref failure) is null && (i = Interlocked.Increment(ref next)) < steps)
            {
                try
                {
                    step(i);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(e), null);
                }
            }
        }
        int count = Math.Min(Count, steps);
        var threads = new Thread[count - 1];
        for (int k = 0; k < threads.Length; k++)
        {
            threads[k] = new Thread(Work) { IsBackground = true, Name = "Icon drawing" };
            threads[k].Start();
        }
        // The calling thread draws too.
        Work();
        foreach (Thread thread in threads) thread.Join();
        failure?.Throw();
    }
}
