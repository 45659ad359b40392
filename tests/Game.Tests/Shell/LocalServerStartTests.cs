using Engine;
using Korv;
using Korv.Server;

namespace Game.Tests.Shell;

/// <summary>
/// The in-process server's start on a busy machine: it does not queue behind the pool's work, a
/// slow start whose steps keep coming is waited for, one that stands still is given up on, and a
/// start that outlasts its game is stopped once it ends.
/// </summary>
public sealed class LocalServerStartTests : IDisposable
{
    // Only stops a hang: each wait below ends as soon as what it waits for has happened.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(120);

    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void TheServerStartsWhileEveryPoolThreadIsHeldByBlockedWork()
    {
        ThreadPool.GetMinThreads(out int minWorkers, out _);
        ThreadPool.GetMaxThreads(out int maxWorkers, out int maxIo);
        int threads = Math.Max(minWorkers, Environment.ProcessorCount);
        Assert.True(ThreadPool.SetMaxThreads(threads, maxIo), "the pool takes the cap");
        // Not disposed: a held item may still run after the test.
        var release = new ManualResetEventSlim();
        var server = new LoopbackServer(_fx.DataFolder);
        try
        {
            // Twice as many items as the pool may run, each holding its thread until the end: every
            // pool thread is held and work queued after them waits.
            for (int i = 0; i < 2 * threads; i++)
                ThreadPool.UnsafeQueueUserWorkItem(_ => release.Wait(), null);

            Task<string> start = LocalServerStart.Begin(server.StartAsync);

            Assert.True(Ends(start), "the server started");
            Assert.True(ThreadPool.PendingWorkItemCount > 0, "held work still waited for a pool thread when the start ended");
            Assert.True(start.IsCompletedSuccessfully, start.Exception?.ToString());
            Assert.Equal(server.Server!.Address, Ended(start));
            Assert.True(server.StartSteps >= 5, $"the start told its steps ({server.StartSteps})");
        }
        finally
        {
            release.Set();
            ThreadPool.SetMaxThreads(maxWorkers, maxIo);
            // Off the test's thread, whose context runs posted work only between frames.
            Ends(Task.Run(() => server.DisposeAsync().AsTask()));
        }
    }

    [Fact]
    public void AStartThatFailsEndsItsTaskWithTheFailure()
    {
        Task<string> start = LocalServerStart.Begin(async () =>
        {
            await Task.Yield();
            throw new IOException("address already in use");
        });
        Assert.True(Ends(start));
        Assert.True(start.IsFaulted);
        Assert.Equal("address already in use", start.Exception!.GetBaseException().Message);
    }

    private const int Stall = (int)Core.LocalServerStallSeconds;

    /// <summary>The seconds on the watch's clock at which the server made a step, then whether the watch stood still at the end.</summary>
    public static TheoryData<int[], int, bool> Watches => new()
    {
        // A start that takes minutes on a loaded machine, one step every 25 s: never given up on.
        { [25, 50, 75, 100, 125, 150], 170, false },
        // The last step a second short of the limit ago: still waited for.
        { [10, 20], 20 + Stall - 1, false },
        // No step for the limit since the last.
        { [10, 20], 20 + Stall, true },
        // A server that tells nothing stands still from the watch's making.
        { [], Stall - 1, false },
        { [], Stall, true },
    };

    [Theory]
    [MemberData(nameof(Watches))]
    public void TheWatchGivesUpOnlyOnAStartWhoseStepsStoppedComing(int[] stepsAt, int end, bool stoodStill)
    {
        var server = new GatedServer();
        long now = 0;
        var watch = new LocalServerStart(server, () => now, frequency: 1);
        for (int second = 0; second < end; second++)
        {
            now = second;
            if (stepsAt.Contains(second)) server.Step();
            Assert.False(watch.StoodStill(Core.LocalServerStallSeconds), $"stood still at {second} s");
        }
        now = end;
        Assert.Equal(stoodStill, watch.StoodStill(Core.LocalServerStallSeconds));
    }

    /// <summary>
    /// The seconds on the watch's clock at which it looks (a frame each) and then whether it stood still at its last look,
    /// for a start that makes no step: a gap between two looks is time in which the game itself did not run, and counts
    /// as at most <see cref="LocalServerStart.MaxLookGapSeconds"/>.
    /// </summary>
    public static TheoryData<int[], bool> HeldUpLooks => new()
    {
        // Twenty seconds of looks, the whole machine held up for five minutes, then a look: 21 s charged.
        { [.. Enumerable.Range(0, 21), 320], false },
        // The same, then looks each second again until the limit is charged: a start that stands still is given up.
        { [.. Enumerable.Range(0, 21), .. Enumerable.Range(320, Stall - 20)], true },
        // One second short of it.
        { [.. Enumerable.Range(0, 21), .. Enumerable.Range(320, Stall - 21)], false },
    };

    [Theory]
    [MemberData(nameof(HeldUpLooks))]
    public void TheWatchChargesAStartOnlyWithTheTimeInWhichTheGameKeptRunning(int[] looks, bool stoodStill)
    {
        var server = new GatedServer();
        long now = looks[0];
        var watch = new LocalServerStart(server, () => now, frequency: 1);
        foreach (int look in looks.SkipLast(1))
        {
            now = look;
            Assert.False(watch.StoodStill(Core.LocalServerStallSeconds), $"stood still at {look} s");
        }
        now = looks[^1];
        Assert.Equal(stoodStill, watch.StoodStill(Core.LocalServerStallSeconds));
    }

    /// <summary>
    /// A start that makes no step, watched each second by a thread that waited for a core for the given tenths of each
    /// second (a machine with more ready threads than cores), or whose waits are not known (null): only the time it was
    /// let run counts, so the limit is reached after the limit's seconds over the share it ran, and a machine that runs
    /// it a tenth of the time waits ten times as long for a start that stands still.
    /// </summary>
    public static TheoryData<int?, int, bool> ScheduledLooks => new()
    {
        { null, Stall - 1, false },
        { null, Stall, true },
        { 0, Stall, true },
        { 5, 2 * Stall - 1, false },
        { 5, 2 * Stall, true },
        { 9, 10 * Stall - 1, false },
        { 9, 10 * Stall, true },
    };

    [Theory]
    [MemberData(nameof(ScheduledLooks))]
    public void TheWatchDoesNotChargeAStartWithTheTimeItsThreadsWaitedForACore(int? waitedTenths, int looks, bool stoodStill)
    {
        var server = new GatedServer();
        long now = 0, waited = 0;
        // Ticks of a tenth of a second.
        var watch = new LocalServerStart(server, () => now, frequency: 10, waitedToRun: () => waitedTenths is null ? null : waited);
        for (int look = 1; look <= looks; look++)
        {
            now += 10;
            waited += waitedTenths ?? 0;
            bool still = watch.StoodStill(Core.LocalServerStallSeconds);
            if (look < looks) Assert.False(still, $"stood still at look {look}");
            else Assert.Equal(stoodStill, still);
        }
    }

    [Fact]
    public void TheSystemTellsHowLongTheWatchingThreadWaitedForACoreWhereItCan()
    {
        long? first = LocalServerStart.ThreadWaitedToRun();
        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(first);
            return;
        }
        Assert.NotNull(first);
        Assert.True(first >= 0);
        // A figure that only grows.
        for (int i = 0; i < 50; i++) Thread.Yield();
        Assert.True(LocalServerStart.ThreadWaitedToRun() >= first);
    }

    [Fact]
    public void StartUpGivesUpOnAStartThatStandsStillAndSaysSo()
    {
        var server = new GatedServer();
        var core = StartScene.Build(server);
        core.LocalServerStall = 0;

        _fx.StepUntil(() => core.StartupError != null || core.StartupFinished, "the start-up failure", HangGuard.TotalSeconds);

        Assert.False(core.StartupFinished);
        Assert.Equal("server", core.StartupStage);
        Assert.Contains("did not start: its start made no step", core.StartupError!.Message, StringComparison.Ordinal);
        server.Finish("127.0.0.1:1");
    }

    // A quit waits for no start under way (it ends the process), and an end of the root otherwise waits for it at most
    // its bound (here none): either way the server is stopped once its start has ended, never before.
    [Theory]
    [InlineData("quit")]
    [InlineData("root destroyed")]
    public void AStartThatOutlastsItsGameIsStoppedOnceItEnds(string end)
    {
        var server = new GatedServer();
        var core = StartScene.Build(server);
        if (end != "quit") core.LocalServerStopWait = TimeSpan.Zero;
        _fx.StepUntil(() => core.StartupStage == "server", "the server stage", HangGuard.TotalSeconds);
        Assert.True(server.Begun);

        // The game ends while the start is still under way.
        if (end == "quit") Application.NotifyQuitting();
        else SceneObject.DestroyImmediate(core.SceneObject);
        Assert.False(server.Disposed.Task.IsCompleted, "nothing is stopped before it started");
        // The quit did not wait out the bound of an end (10 s), which would have said so.
        if (end == "quit")
        {
            Assert.DoesNotContain(_fx.Lines(OstrelLog.LogLevel.Warning), l => l.Contains("did not end within", StringComparison.Ordinal));
            Assert.Contains(_fx.Lines(OstrelLog.LogLevel.Log), l => l.Contains("still under way at quit", StringComparison.Ordinal));
        }

        server.Finish("127.0.0.1:1");
        Assert.True(Ends(server.Disposed.Task), "the server is stopped once its start ended");
        Assert.True(Ended(server.Disposed.Task), "it was stopped after it had started");
    }

    // The waits take no pool thread: the first test holds them all.
    private static bool Ends(Task task) => ((IAsyncResult)task).AsyncWaitHandle.WaitOne(HangGuard);

    private static T Ended<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>A server whose start ends when the test says so, and that counts the steps the test makes.</summary>
    private sealed class GatedServer : ILocalGameServer
    {
        private readonly TaskCompletionSource<string> _start = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _steps;

        private volatile bool _begun;

        public bool Begun => _begun;

        /// <summary>Set when the server is stopped: whether its start had ended by then.</summary>
        public TaskCompletionSource<bool> Disposed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int StartSteps => Volatile.Read(ref _steps);

        public void Step() => Interlocked.Increment(ref _steps);

        public void Finish(string address) => _start.TrySetResult(address);

        public Task<string> StartAsync()
        {
            _begun = true;
            return _start.Task;
        }

        public ValueTask DisposeAsync()
        {
            Disposed.TrySetResult(_start.Task.IsCompleted);
            return ValueTask.CompletedTask;
        }
    }
}
