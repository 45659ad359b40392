/*
 * Checks the profiler that records, for each named state, how long it lasted and how long each
 * frame in it took. The tests replace its static clock with a counter they move by hand, so the
 * expected figures are exact. Time can pass in two ways: through the frame helper, which also
 * steps the world so a frame is recorded, or by moving the counter alone, which lengthens the
 * state only. Clock and instance are static, so teardown puts both back.
 */
using Engine;
using Korv;

namespace Game.Tests.core;

public sealed class UpdateStateManagerTests : IDisposable
{
    private readonly World _world;
    private long _nowMs;

    public UpdateStateManagerTests()
    {
        _world = World.Reset();
        UpdateStateManager.Timestamp = () => _nowMs;
        // With 1000 ticks to the second, one unit of the counter is one millisecond.
        UpdateStateManager.TimestampFrequency = 1000;
    }

    public void Dispose()
    {
        UpdateStateManager.Destroy();
        UpdateStateManager.Timestamp = System.Diagnostics.Stopwatch.GetTimestamp;
        UpdateStateManager.TimestampFrequency = System.Diagnostics.Stopwatch.Frequency;
        World.Reset();
    }

    /// <summary>A frame that took <paramref name="ms"/> milliseconds.</summary>
    private void Frame(long ms)
    {
        // The clock moves before the world steps, so the update run by that step already sees the
        // frame's full length.
        _nowMs += ms;
        _world.Step(ms / 1000f);
    }

    [Fact]
    public void Without_an_instance_nothing_is_measured()
    {
        UpdateStateManager.StartState("LoadBundle");
        Assert.Null(UpdateStateManager.Instance);
        Assert.Equal("", UpdateStateManager.StopAndGetResultString());
        Assert.Null(UpdateStateManager.StopAndGetResult(out var durations));
        Assert.Null(durations);
    }

    [Fact]
    public void A_state_reports_its_duration_and_its_frames()
    {
        UpdateStateManager.Create();
        var instance = UpdateStateManager.Instance;
        UpdateStateManager.Create();
        Assert.Same(instance, UpdateStateManager.Instance);
        Assert.Equal("UpdateStateManager", instance!.SceneObject.Name);

        Frame(5);
        UpdateStateManager.StartState("Wait loading");
        Frame(16);
        Frame(17);
        Frame(16);
        // Time after the last frame still counts towards the duration: 16 + 17 + 16 + 201 = 250,
        // with three frames listed.
        _nowMs += 201;

        Assert.Equal(" state: Wait loading duration: 250 updates count: 3 [ 16 17 16 ]", UpdateStateManager.StopAndGetResultString());
    }

    [Fact]
    public void Reentering_a_state_keeps_its_frames_and_takes_the_last_stint()
    {
        UpdateStateManager.Create();
        UpdateStateManager.StartState("A");
        Frame(10);
        _nowMs += 30;
        UpdateStateManager.StartState("A");
        UpdateStateManager.StartState("B");
        Frame(20);
        UpdateStateManager.StartState("A");
        Frame(5);
        UpdateStateManager.StartState("C");
        UpdateStateManager.StartState(null);

        var frames = UpdateStateManager.StopAndGetResult(out var durations)!;
        Assert.Equal(["A", "B", "C"], frames.Keys);
        Assert.Equal([10f, 5f], frames["A"]);
        // The frame that ended in B also holds the 30 ms spent before B began.
        Assert.Equal([50f], frames["B"]);
        Assert.Empty(frames["C"]);
        // Durations cover the last stint only, so A shows 5 and not the earlier 40, while its
        // frame list keeps both 10 and 5. B lasted 20, though its one frame reads 30 + 20 = 50
        // because frames are measured from update to update.
        Assert.Equal(5f, durations!["A"]);
        Assert.Equal(20f, durations["B"]);
        Assert.Equal(0f, durations["C"]);

        // The instance starts afresh.
        Assert.Equal("", UpdateStateManager.StopAndGetResultString());
    }

    [Fact]
    public void A_state_left_within_one_frame_has_no_frames()
    {
        UpdateStateManager.Create();
        UpdateStateManager.StartState("Quick");
        _nowMs += 3;
        UpdateStateManager.StartState("Next");
        // Only the start is compared, because the report goes on with the state that was still
        // running.
        Assert.StartsWith(" state: Quick duration: 3 updates count: 0 [ ]", UpdateStateManager.StopAndGetResultString());
    }

    [Fact]
    public void Destroying_the_object_clears_the_instance()
    {
        UpdateStateManager.Create();
        SceneObject.Destroy(UpdateStateManager.Instance!.SceneObject);
        // Destroying the scene object is followed by a frame before the instance is checked,
        // whereas the manager's own Destroy below clears it at once.
        Frame(1);
        Assert.Null(UpdateStateManager.Instance);
        UpdateStateManager.Create();
        Assert.NotNull(UpdateStateManager.Instance);
        UpdateStateManager.Destroy();
        Assert.Null(UpdateStateManager.Instance);
    }
}
