namespace Engine;

/// <summary>
/// A world's clock. It advances only in <see cref="World.Step"/>: the scaled delta is the unscaled delta
/// clamped to <see cref="MaximumDeltaTime"/> and multiplied by <see cref="TimeScale"/>; the unscaled
/// delta and the real time are not clamped.
/// </summary>
public sealed class WorldClock
{
    private float _timeScale = 1f;
    private float _maximumDeltaTime = 1f / 3f;
    private double _time;
    private double _realTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of the current frame as passed to <see cref="World.Step"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started, at the start of this frame.</summary>
    public float TimeSinceStart => (float)_time;

    /// <summary>Unscaled seconds since the world started.</summary>
    public float RealTimeSinceStartup => (float)_realTime;

    /// <summary>Frames stepped so far; the first <see cref="World.Step"/> is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier of scaled time; 0 freezes scaled time (and scaled waits), real time goes on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Upper bound of a frame's unscaled delta before scaling (long stalls do not jump the game).</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Maximum delta time must be positive");
            _maximumDeltaTime = value;
        }
    }

    /// <summary>
    /// Frames per second the desktop loop aims for; -1 or 0 means as fast as possible. Headless steps the rate it started
    /// at, but for frames at 0 that do not count (start-up's), which it steps by the wall clock.
    /// </summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double TimeExact => _time;
    internal double RealTimeExact => _realTime;

    internal void Advance(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, _maximumDeltaTime) * _timeScale;
        _time += DeltaTime;
        _realTime += unscaledDelta;
    }
}

/// <summary>Static view of <see cref="World.Current"/>'s clock.</summary>
public static class Time
{
    private static WorldClock Clock => World.Current.Clock;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => Clock.TimeSinceStart;
    /// <summary>Unscaled seconds since start.</summary>
    public static float RealTimeSinceStartup => Clock.RealTimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float MaximumDeltaTime { get => Clock.MaximumDeltaTime; set => Clock.MaximumDeltaTime = value; }
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
}
