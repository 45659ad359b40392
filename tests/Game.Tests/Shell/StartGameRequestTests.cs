/*
 * Checks when StartGameRequest creates the UI and when its own scene object goes away. Each test
 * adds the component to a fresh object and moves time only through the fixture's Step, so every
 * result is tied to a counted number of frames.
 */
using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Shell;

public sealed class StartGameRequestTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Start and UnloadNow do nothing, so State changes only when a test sets it, and IsDone
    /// follows from it.
    /// </summary>
    private sealed class Job : ILoaderJob
    {
        public JobState State { get; set; } = JobState.LoadingFromFile;
        public string Name => "job";
        public string Error => "";
        public object? Asset => null;
        public bool IsDone => State == JobState.Done;
        public void Start() { }
        public void UnloadNow() { }
    }

    [Fact]
    public void With_no_requests_the_ui_comes_at_the_end_of_the_first_frame_and_the_object_goes_one_frame_later()
    {
        var obj = new SceneObject("start");
        var request = obj.AddComponent<StartGameRequest>();
        // An empty list already counts as done, yet adding the component alone creates no UI: that
        // takes a frame.
        Assert.True(request.RequestsDone());
        Assert.False(Ui.IsCreated);

        _fx.Step();
        Assert.True(Ui.IsCreated);
        Assert.NotNull(Ui.Get<WindowController>());
        Assert.True(SceneObject.Exists(obj));

        _fx.Step();
        Assert.False(SceneObject.Exists(obj));
    }

    [Fact]
    public void The_ui_waits_until_every_request_is_done()
    {
        var obj = new SceneObject("start");
        var request = obj.AddComponent<StartGameRequest>();
        var first = new Job { State = JobState.Done };
        var second = new Job();
        request.Requests.Add(first);
        request.Requests.Add(second);

        // One finished job of two is not enough, however many frames pass.
        _fx.Step(3);
        Assert.False(request.RequestsDone());
        Assert.False(Ui.IsCreated);

        second.State = JobState.Done;
        _fx.Step();
        Assert.True(Ui.IsCreated);
        _fx.Step();
        Assert.False(SceneObject.Exists(obj));
    }
}
