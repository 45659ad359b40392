/*
 * Pins how the static Time values follow the steps of a test world: the raw delta goes in, is
 * clamped, then scaled. Time answers for the world made last, so the tests write settings and read
 * results through it while _world.Step drives the frames. xUnit builds a new instance for each
 * case, so each starts from the clock of a new world, which Dispose ends.
 */
namespace Engine.Tests.Core;

public class TimeTests : IDisposable
{
    private readonly World _world = World.CreateForTests();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Time_advances_only_through_steps()
    {
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0f, Time.TimeSinceStart);
        // A quarter has an exact binary form, so the sums below can be compared without a
        // tolerance.
        _world.Step(0.25f);
        _world.Step(0.25f);
        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.5f, Time.TimeSinceStart);
        Assert.Equal(0.5f, Time.RealTimeSinceStartup);
        Assert.Equal(0.25f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
    }

    [Theory]
    // delta, scale, max delta, expected scaled delta
    [InlineData(0.1f, 1f, 0.3333f, 0.1f)]
    [InlineData(0.1f, 2f, 0.3333f, 0.2f)]
    [InlineData(0.1f, 0f, 0.3333f, 0f)]
    [InlineData(2f, 1f, 0.5f, 0.5f)]      // a long stall is clamped before scaling
    [InlineData(2f, 3f, 0.5f, 1.5f)]
    public void Scaled_delta_is_clamped_then_scaled(float delta, float scale, float maxDelta, float expected)
    {
        Time.TimeScale = scale;
        Time.MaximumDeltaTime = maxDelta;
        _world.Step(delta);
        // For delta 2, scale 3 and maximum 0.5 the clamp gives 0.5 and the scale then 1.5; scaling
        // first would end at 0.5.
        Assert.Equal(expected, Time.DeltaTime, 5);
        Assert.Equal(delta, Time.UnscaledDeltaTime);
        Assert.Equal(delta, Time.RealTimeSinceStartup);
        Assert.Equal(expected, Time.TimeSinceStart, 5);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.MaximumDeltaTime = 0f);
        Time.TargetFrameRate = 30;
        Assert.Equal(30, _world.Clock.TargetFrameRate);
    }

    [Fact]
    public void Each_world_has_its_own_clock()
    {
        _world.Step(1f);
        // Made while _world is alive and already one frame in, so a count of 0 shows that Time now
        // reads the newer clock.
        using var fresh = World.CreateForTests();
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1f, Time.TimeScale);
    }
}
