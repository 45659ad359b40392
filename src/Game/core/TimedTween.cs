namespace Korv.Common;

/// <summary>Progress over a length of time, linear and through an ease-out curve.</summary>
public class TimedTween
{
    private float _time;
    private float _timeTotal = 1f;

    public bool IsDone { get; private set; }

    /// <summary>Progress 0..1, linear.</summary>
    public float PlainState { get; private set; }

    /// <summary>Progress 0..1 after <see cref="EaseOutQuad"/>.</summary>
    public float EasedState { get; private set; }

    public void Start(float timeTotal)
    {
        if (!(timeTotal > 0)) throw new ArgumentOutOfRangeException(nameof(timeTotal), timeTotal, "The tween needs a positive length");
        _time = 0;
        _timeTotal = timeTotal;
        IsDone = false;
        UpdateStates();
    }

    /// <summary>Advances the time by <paramref name="timeNew"/> (with <paramref name="delta"/>) or sets it to that.</summary>
    public void Step(float timeNew, bool delta)
    {
        if (!(timeNew >= 0)) throw new ArgumentOutOfRangeException(nameof(timeNew), timeNew, "Time must not be negative");
        _time = delta ? _time + timeNew : timeNew;
        IsDone = _time >= _timeTotal;
        UpdateStates();
    }

    public static float EaseOutQuad(float value) => (2 - value) * value;

    private void UpdateStates()
    {
        PlainState = _time <= _timeTotal ? _time / _timeTotal : 1f;
        EasedState = EaseOutQuad(PlainState);
    }
}
