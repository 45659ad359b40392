namespace Engine.Tests.Core;

/// <summary>Work a world runs on the pool is the world's: the task tells so on its own thread, and a task the world never took does not.</summary>
public sealed class WorldWorkTests
{
    [Fact]
    public async Task A_task_knows_whether_the_world_owns_it_while_it_runs()
    {
        using var world = World.CreateForTests();
        bool ownRun = false, taken = false, plain = true, offPool = world.OwnsCurrentTask();
        // Each piece of work looks once the call that began it has returned: a task may begin before it is taken.
        using var ran = new ManualResetEventSlim();
        Task run = world.Run(() =>
        {
            ran.Wait(TimeSpan.FromMinutes(1));
            ownRun = world.OwnsCurrentTask();
        });
        ran.Set();
        await run.WaitAsync(TimeSpan.FromMinutes(1));
        using var held = new ManualResetEventSlim();
        Task begun = Task.Run(() =>
        {
            held.Wait(TimeSpan.FromMinutes(1));
            taken = world.OwnsCurrentTask();
        });
        _ = world.Own(begun);
        held.Set();
        await begun.WaitAsync(TimeSpan.FromMinutes(1));
        await Task.Run(() => plain = world.OwnsCurrentTask()).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.True(ownRun, "work begun by Run");
        Assert.True(taken, "work taken by Own");
        Assert.False(plain, "work the world never took");
        Assert.False(offPool, "the test's own thread, which runs no task");
    }
}
