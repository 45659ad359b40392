using System.Numerics;

namespace Engine.Ui;

public enum TweenStyle { Once, Loop, PingPong }

public enum TweenDirection { Reverse = -1, Toggle = 0, Forward = 1 }

/// <summary>
/// The base of tweens: a factor runs from 0 to 1 over <see cref="Duration"/> seconds after
/// <see cref="Delay"/>, shaped by an ease method or a curve, and each kind applies the eased value to
/// its target. A tween runs while enabled; a one-time tween disables itself at the end and calls its
/// finish callbacks. Time is real (unscaled) time when <see cref="IgnoreTimeScale"/> is set.
/// </summary>
public abstract class UITweener : Behaviour
{
    private float _factor;
    private float _amountPerDelta = 1000f;
    private float _duration = 1f;
    private bool _started;
    private int _startFrame;
    private float _delayLeft;
    private float _delay;
    private bool _progressed;

    /// <summary>The tween whose finish callbacks are running.</summary>
    static UITweener() => World.RegisterStaticReset(() => Current = null);

    public static UITweener? Current { get; private set; }

    public EaseMethod Method { get; set; } = EaseMethod.Linear;
    /// <summary>A curve that shapes the eased factor; null for a straight line.</summary>
    public EaseCurve? Curve { get; set; }
    public TweenStyle Style { get; set; } = TweenStyle.Once;
    public bool IgnoreTimeScale { get; set; } = true;
    /// <summary>Seconds to wait before moving; changing it before the tween has moved restarts the wait.</summary>
    public float Delay
    {
        get => _delay;
        set
        {
            _delay = MathF.Max(0f, value);
            if (!_progressed) _delayLeft = _delay;
        }
    }
    /// <summary>Tweens of one object can be told apart by group (0 is the group a static begin uses).</summary>
    public int TweenGroup { get; set; }

    public float Duration
    {
        get => _duration;
        set
        {
            _duration = MathF.Max(0f, value);
            _amountPerDelta = MathF.Abs(AmountPerDeltaFor(_duration)) * MathF.Sign(_amountPerDelta == 0 ? 1 : _amountPerDelta);
        }
    }

    public readonly List<UICallback> OnFinished = new();

    /// <summary>Progress 0 to 1 (before easing). Setting it applies the value at once.</summary>
    public float TweenFactor
    {
        get => _factor;
        set
        {
            _factor = Math.Clamp(value, 0f, 1f);
            Sample(_factor, false);
        }
    }

    public TweenDirection Direction => _amountPerDelta < 0f ? TweenDirection.Reverse : TweenDirection.Forward;

    private static float AmountPerDeltaFor(float duration) => duration > 0f ? 1f / duration : 1000f;

    public void AddOnFinished(Action action, bool oneShot = false) => UICallback.Add(OnFinished, action, oneShot);
    public void SetOnFinished(Action action) => UICallback.Set(OnFinished, action);
    public void RemoveOnFinished(Action action) => UICallback.Remove(OnFinished, action);
    public void ClearOnFinished() => OnFinished.Clear();

    /// <summary>Starts counting (the delay first) from now: time of the current frame does not count.</summary>
    private void MarkStarted()
    {
        _started = true;
        _startFrame = Time.FrameCount;
        _delayLeft = _delay;
        _progressed = false;
    }

    protected override void Update()
    {
        if (!_started) MarkStarted();
        if (Time.FrameCount == _startFrame) return;
        float delta = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= delta;
            if (_delayLeft > 0f) return;
            // The part of this frame that lies after the delay counts.
            delta = -_delayLeft;
            _delayLeft = 0f;
        }
        _progressed = true;
        _factor += _duration == 0f ? MathF.Sign(_amountPerDelta) : _amountPerDelta * delta;

        if (Style == TweenStyle.Loop)
        {
            if (_factor > 1f) _factor -= MathF.Floor(_factor);
            else if (_factor < 0f) _factor += MathF.Ceiling(-_factor);
        }
        else if (Style == TweenStyle.PingPong)
        {
            if (_factor > 1f)
            {
                _factor = 1f - (_factor - MathF.Floor(_factor));
                _amountPerDelta = -_amountPerDelta;
            }
            else if (_factor < 0f)
            {
                _factor = -_factor;
                _factor -= MathF.Floor(_factor);
                _amountPerDelta = -_amountPerDelta;
            }
        }

        if (Style == TweenStyle.Once && (_duration == 0f || _factor > 1f || _factor < 0f))
        {
            _factor = Math.Clamp(_factor, 0f, 1f);
            Sample(_factor, true);
            Enabled = false;
            var previous = Current;
            Current = this;
            UICallback.Execute(OnFinished);
            Current = previous;
        }
        else Sample(_factor, false);
    }

    /// <summary>Applies the value at a factor (after easing).</summary>
    public void Sample(float factor, bool isFinished)
    {
        float v = Ease.Evaluate(Method, Math.Clamp(factor, 0f, 1f));
        if (Method is EaseMethod.BounceIn or EaseMethod.BounceOut) v = Ease.Evaluate(Method, factor);
        if (Curve is not null) v = Curve.Evaluate(v);
        OnUpdate(v, isFinished);
    }

    /// <summary>Applies the eased factor to the target.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>Plays forwards or backwards from where it is.</summary>
    public void Play(bool forward)
    {
        _amountPerDelta = MathF.Abs(AmountPerDeltaFor(_duration)) * (forward ? 1f : -1f);
        if (!Enabled)
        {
            Enabled = true;
            MarkStarted();
        }
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Toggle()
    {
        if (_factor > 0f) _amountPerDelta = -_amountPerDelta;
        else _amountPerDelta = MathF.Abs(_amountPerDelta);
        Enabled = true;
    }

    /// <summary>Back to the start of the current direction (its end when playing in reverse), the delay counting again.</summary>
    public void ResetToBeginning()
    {
        MarkStarted();
        _factor = _amountPerDelta < 0f ? 1f : 0f;
        Sample(_factor, false);
    }

    /// <summary>Jumps to the end of the current direction and applies it (finish callbacks are not called).</summary>
    public void Finish()
    {
        _factor = _amountPerDelta < 0f ? 0f : 1f;
        Sample(_factor, true);
        Enabled = false;
    }

    public abstract void SetStartToCurrentValue();
    public abstract void SetEndToCurrentValue();

    /// <summary>
    /// Starts a tween of type T on the object: the existing one of group 0 is reused (otherwise one is
    /// added), set to run once from factor 0 over the duration after the delay, linear, with its
    /// finish callbacks cleared.
    /// </summary>
    public static T Begin<T>(SceneObject obj, float duration, float delay = 0f) where T : UITweener, new()
    {
        T? tween = null;
        foreach (var t in obj.GetComponents<T>())
            if (t.TweenGroup == 0) { tween = t; break; }
        tween ??= obj.AddComponent<T>();
        tween.Duration = duration;
        tween._factor = 0f;
        tween._amountPerDelta = MathF.Abs(AmountPerDeltaFor(tween._duration));
        tween.Style = TweenStyle.Once;
        tween.Method = EaseMethod.Linear;
        tween.Curve = null;
        tween.Delay = delay;
        tween.OnFinished.Clear();
        tween.Enabled = true;
        tween.MarkStarted();
        return tween;
    }

    protected static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}
