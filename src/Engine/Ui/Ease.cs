namespace Engine.Ui;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum EaseMethod
{
    Linear,
    /// <summary>Starts slowly, ends fast (sine).</summary>
    EaseIn,
    /// <summary>Starts fast, ends slowly (sine).</summary>
    EaseOut,
    /// <summary>Slow at both ends (sine).</summary>
    EaseInOut,
    /// <summary>Bounces at the start.</summary>
    BounceIn,
    /// <summary>Bounces at the end, like a dropped ball.</summary>
    BounceOut,
}

/// <summary>A curve through keys with tangents, evaluated by cubic Hermite interpolation (a tween's shape curve).</summary>
public sealed class EaseCurve
{
    public readonly record struct Key(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

    private readonly Key[] _keys;

    public EaseCurve(params Key[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("A curve needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>From (0, 0) to (1, 1) on a straight line.</summary>
    public static EaseCurve Linear() => new(new Key(0, 0, 1, 1), new Key(1, 1, 1, 1));

    /// <summary>From (0, 0) to (1, 1), flat at both ends.</summary>
    public static EaseCurve EaseInOut() => new(new Key(0, 0), new Key(1, 1));

    public IReadOnlyList<Key> Keys => _keys;

    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        var last = _keys[^1];
        if (time >= last.Time) return last.Value;
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}

public static class Ease
{
    /// <summary>The eased value of a progress t in [0, 1] (values outside are clamped).</summary>
    public static float Evaluate(EaseMethod method, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return method switch
        {
            EaseMethod.EaseIn => 1f - MathF.Sin(MathF.PI * 0.5f * (1f - t)),
            EaseMethod.EaseOut => MathF.Sin(MathF.PI * 0.5f * t),
            EaseMethod.EaseInOut => t - MathF.Sin(2f * MathF.PI * t) / (2f * MathF.PI),
            EaseMethod.BounceIn => 1f - BounceOut(1f - t),
            EaseMethod.BounceOut => BounceOut(t),
            _ => t,
        };
    }

    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
