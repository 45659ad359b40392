using System.Numerics;

namespace Engine;

/// <summary>One key of a curve: a value at a time.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A float over time through keys joined by straight lines; before the first key it holds the first
/// value and after the last the last one. An empty curve evaluates to 0.
/// </summary>
public sealed class AnimationCurve
{
    private CurveKey[] _keys;

    public AnimationCurve(params CurveKey[] keys)
    {
        _keys = Sorted(keys);
    }

    public static AnimationCurve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>From <paramref name="start"/> at time 0 to <paramref name="end"/> at time 1.</summary>
    public static AnimationCurve Linear(float start, float end) => new(new CurveKey(0f, start), new CurveKey(1f, end));

    public ReadOnlySpan<CurveKey> Keys => _keys;

    public int Length => _keys.Length;

    public void AddKey(float time, float value) => _keys = Sorted([.. _keys, new CurveKey(time, value)]);

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = 1;
        while (k[i].Time < time) i++;
        var a = k[i - 1];
        var b = k[i];
        float span = b.Time - a.Time;
        return span > 0f ? a.Value + (b.Value - a.Value) * ((time - a.Time) / span) : b.Value;
    }

    private static CurveKey[] Sorted(CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var key in keys)
            if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
                throw new ArgumentException($"Curve key {key} is not finite", nameof(keys));
        var copy = (CurveKey[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }
}

/// <summary>A colour key of a gradient at a time in [0, 1].</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>A colour over [0, 1] through keys joined linearly (colour and alpha together).</summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = (GradientKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>From one colour at 0 to another at 1.</summary>
    public static Gradient Between(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    public ReadOnlySpan<GradientKey> Keys => _keys;

    public Color Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return Color.White;
        if (time <= k[0].Time) return k[0].Color;
        if (time >= k[^1].Time) return k[^1].Color;
        int i = 1;
        while (k[i].Time < time) i++;
        float span = k[i].Time - k[i - 1].Time;
        return span > 0f ? Color.LerpUnclamped(k[i - 1].Color, k[i].Color, (time - k[i - 1].Time) / span) : k[i].Color;
    }
}

/// <summary>A value that is either fixed or drawn between two bounds for each use (a particle's start values).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    /// <summary>The value at a point t in [0, 1] between the bounds.</summary>
    public float Evaluate(float t) => Min + (Max - Min) * t;
}

/// <summary>Three floats keyed over time, joined by straight lines (positions and scales of a clip).</summary>
public sealed class Vector3Track
{
    public Vector3Track(float[] times, Vector3[] values)
    {
        Check(times, values.Length);
        Times = times;
        Values = values;
    }

    public float[] Times { get; }
    public Vector3[] Values { get; }

    public Vector3 Evaluate(float time)
    {
        int i = Segment(Times, time, out float t);
        return i < 0 ? Values[0] : i >= Values.Length - 1 ? Values[^1] : Vector3.Lerp(Values[i], Values[i + 1], t);
    }

    internal static void Check(float[] times, int count)
    {
        ArgumentNullException.ThrowIfNull(times);
        if (times.Length == 0 || times.Length != count)
            throw new ArgumentException($"A track needs one time per value and at least one key, got {times.Length} times and {count} values");
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] >= times[i - 1]))
                throw new ArgumentException($"Track times must not decrease: {times[i - 1]} then {times[i]}");
    }

    /// <summary>The key index before the time and the fraction towards the next; −1 before the first key.</summary>
    internal static int Segment(float[] times, float time, out float t)
    {
        t = 0f;
        if (time <= times[0]) return -1;
        if (time >= times[^1]) return times.Length - 1;
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        t = span > 0f ? (time - times[i - 1]) / span : 1f;
        return i - 1;
    }
}

/// <summary>Rotations keyed over time, joined by spherical interpolation.</summary>
public sealed class RotationTrack
{
    public RotationTrack(float[] times, Quaternion[] values)
    {
        Vector3Track.Check(times, values.Length);
        Times = times;
        Values = values;
    }

    /// <summary>A track from Euler angles in degrees.</summary>
    public static RotationTrack FromEuler(float[] times, Vector3[] eulerDegrees) =>
        new(times, Array.ConvertAll(eulerDegrees, Rotations.Euler));

    public float[] Times { get; }
    public Quaternion[] Values { get; }

    public Quaternion Evaluate(float time)
    {
        int i = Vector3Track.Segment(Times, time, out float t);
        return i < 0 ? Values[0] : i >= Values.Length - 1 ? Values[^1] : Rotations.Slerp(Values[i], Values[i + 1], t);
    }
}
