/*
 * Drives a Loader through a fixture that steps frames by hand, with three texts registered as the
 * resources it can find. Most tests set the static pause flag first, so that requests pile up in a
 * known state, then clear it, step some frames and compare the callbacks received with the job's
 * state. The remaining cases cover a name that cannot be loaded, the recognition of web addresses
 * and the two ways a trace is written to the log.
 */
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Shell;

public sealed class LoaderTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly ResourceRegistry _registry = new();
    private readonly Loader _loader;

    public LoaderTests()
    {
        Resources.AddProvider(_registry);
        _registry.Register("a", "text a");
        _registry.Register("b", "text b");
        _registry.Register("c", "text c");
        _loader = new Loader(new SceneObject("host").AddComponent<Host>());
    }

    public void Dispose()
    {
        // The flag is static, so a test that failed while paused would otherwise leave it set for
        // the loaders of later tests.
        Loader.IsPaused = false;
        _fx.Dispose();
    }

    private sealed class Host : Behaviour;

    /// <summary>
    /// Steps a fixed 12 frames without checking that the loader is idle; a test that queues more or
    /// longer jobs may need a larger number.
    /// </summary>
    private void RunUntilIdle() => _fx.Step(12);

    [Fact]
    public void TwoRequestsOfOneNameShareOneJobAndAreCalledBackInOrder()
    {
        Loader.IsPaused = true;
        var calls = new List<string>();
        var first = _loader.Load<string>("a", t => calls.Add("1:" + t));
        var second = _loader.Load<string>("a", t => calls.Add("2:" + t));
        Assert.Same(first, second);
        Assert.Empty(calls);
        Loader.IsPaused = false;
        RunUntilIdle();
        Assert.Equal(["1:text a", "2:text a"], calls);
        Assert.Equal(JobState.Done, first!.State);

        // A loaded name calls a new requester before Load returns.
        string? at = null;
        // No frame is stepped between this request and the assert, so the callback must run inside
        // Load itself.
        _loader.Load<string>("a", t => at = t);
        Assert.Equal("text a", at);
    }

    [Fact]
    public void JobsRunOneAfterAnotherInRequestOrder()
    {
        // While the application is paused the first job waits in its transfer and the others queue.
        Loader.IsPaused = true;
        var done = new List<string>();
        // ToArray makes the three requests here, once and in order; a lazy Select would make none
        // before the count below and repeat them at each enumeration.
        var jobs = new[] { "a", "b", "c" }.Select(n => _loader.Load<string>(n, _ => done.Add(n))!).ToArray();
        // Only the started job counts as active: with three requested, the two still in Created
        // are left out.
        Assert.Equal(1, _loader.ActiveJobsCount);
        Assert.Equal([JobState.LoadingFromFile, JobState.Created, JobState.Created], jobs.Select(j => j.State));
        Loader.IsPaused = false;
        RunUntilIdle();
        Assert.Equal(["a", "b", "c"], done);
        Assert.Equal(0, _loader.ActiveJobsCount);
    }

    [Fact]
    public void AnUnloadRightAfterTheRequestIsUndoneByASecondRequest()
    {
        Loader.IsPaused = true;
        var calls = new List<string?>();
        _loader.Load<string>("a", t => calls.Add(t));
        _loader.Unload("a");
        _loader.Load<string>("a", t => calls.Add(t));
        Loader.IsPaused = false;
        RunUntilIdle();
        // Two entries show that the callback given before the unload survives it, along with the
        // second request's own.
        Assert.Equal(["text a", "text a"], calls);
    }

    [Fact]
    public void AnUnloadBeforeTheJobEndsReleasesItWithoutCallbacksAndTheNextJobStarts()
    {
        Loader.IsPaused = true;
        var calls = new List<string?>();
        var job = _loader.Load<string>("a", t => calls.Add(t))!;
        _loader.Load<string>("b", t => calls.Add(t));
        _loader.Unload("a");
        Loader.IsPaused = false;
        RunUntilIdle();
        Assert.Equal(["text b"], calls);
        // A released job also ends as Done, so that state alone does not mean success; here the
        // null Result tells the difference.
        Assert.Equal(JobState.Done, job.State);
        Assert.Null(job.Result);
        Assert.Null(_loader.Get("a"));
    }

    [Fact]
    public void AFailedJobEndsDoneWithItsErrorCallsBackWithNothingAndANewRequestStartsAfresh()
    {
        // Mapping null to "none" separates a callback that received nothing from one that never
        // ran, which would leave the list empty.
        var calls = new List<string?>();
        var job = _loader.Load<string>("missing", t => calls.Add(t ?? "none"))!;
        RunUntilIdle();
        Assert.Equal(["none"], calls);
        Assert.Equal(JobState.Done, job.State);
        Assert.Equal("_bundle == null", job.Error);
        Assert.Contains(_fx.Lines(LogLevel.Error), l => l.Contains("Loading asset failed with error:", StringComparison.Ordinal));
        // Unlike a loaded name, a failed one does not hand back its old job.
        Assert.NotSame(job, _loader.Load<string>("missing", null));
    }

    [Theory]
    [InlineData("https://example.invalid/picture.png", true)]
    [InlineData("http://example.invalid/a", true)]
    [InlineData("httpx://example.invalid/a", false)]
    [InlineData("", false)]
    [InlineData("CommonAtlas", false)]
    public void AddressesMakeHttpJobs(string name, bool http)
    {
        Assert.Equal(http, LoaderJobProxy.IsHttp(name));
        // An empty name yields no job at all, so callers of Load must expect null.
        if (name.Length == 0) Assert.Null(_loader.Load<string>(name, null));
    }

    [Fact]
    public void TheTraceDumpsEveryNoteButAnErrorOnlyThePlainOnes()
    {
        var trace = new TimerAndNotes();
        // Fix records an entry with a time, AddNote a plain one; only the first kind is missing
        // from the error dump.
        trace.Fix("Created");
        trace.AddNote("Start Loading: a");
        trace.AddNote("Unloaded during load");
        trace.Dump(LogChannels.Streaming);
        trace.DumpAsError(LogChannels.Streaming);
        var info = _fx.Records.Single(r => r.Level == LogLevel.Log && r.Line.Contains("Start Loading: a")).Line;
        var error = _fx.Lines(LogLevel.Error).Single(l => l.Contains("Start Loading: a"));
        Assert.Contains("Created Time:0", info);
        Assert.DoesNotContain("Time:", error);
        Assert.Contains("Unloaded during load", error);
    }
}
