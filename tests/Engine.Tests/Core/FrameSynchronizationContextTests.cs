/*
 * Posts callbacks to the static World.MainThreadContext and checks when and where they run. A
 * callback waits in the queue until Step drains it in the Routines phase, on the thread that
 * called Step. What a running callback posts goes to the following frame, so a callback that keeps
 * reposting itself cannot hold a frame open.
 */
using Engine;

namespace Engine.Tests.Core;

public class FrameSynchronizationContextTests
{
    [Fact]
    public async Task WorkFromOtherThreadsRunsInTheNextFrameOnTheSteppingThread()
    {
        using var world = World.CreateForTests();
        var ran = new List<(int Thread, int Frame, FramePhase Phase)>();

        await Task.Run(() =>
        {
            World.MainThreadContext.Post(_ => ran.Add((Environment.CurrentManagedThreadId, Time.FrameCount, world.Phase)), null);
            World.MainThreadContext.Post(_ => throw new InvalidOperationException("boom"), null);
            World.MainThreadContext.Post(_ => ran.Add((Environment.CurrentManagedThreadId, Time.FrameCount, world.Phase)), null);
        });
        Assert.Empty(ran);

        // Read after the await, because the continuation may resume on another thread than the one
        // the test began on.
        int frameThread = Environment.CurrentManagedThreadId;
        List<string> logged;
        using (var log = new LogCapture())
        {
            world.Step(0.016f);
            logged = [.. log.Messages.Select(m => m.Message)];
        }

        // A throwing callback is logged and does not stop the ones after it.
        Assert.Equal([(frameThread, 1, FramePhase.Routines), (frameThread, 1, FramePhase.Routines)], ran);
        Assert.Contains(logged, m => m.Contains("boom"));
        Assert.Equal(0, World.MainThreadContext.PendingCount);
    }

    [Fact]
    public void ACallbackThatPostsAgainWaitsForTheNextFrame()
    {
        using var world = World.CreateForTests();
        int runs = 0;
        bool keepGoing = true;
        // Reposts itself while keepGoing is true, which leaves one call pending after each step;
        // clearing the flag lets the final loop end.
        void Again(object? _) { runs++; if (keepGoing) World.MainThreadContext.Post(Again, null); }
        World.MainThreadContext.Post(Again, null);

        world.Step(0.016f);
        Assert.Equal(1, runs);
        world.Step(0.016f);
        Assert.Equal(2, runs);

        // Leave nothing behind for other tests.
        keepGoing = false;
        while (World.MainThreadContext.PendingCount > 0) World.MainThreadContext.RunPending();
    }
}
