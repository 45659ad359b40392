using System.Numerics;

namespace Engine;

/// <summary>What a clip does when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>The clip's own mode (for a state), or <see cref="Once"/> (for a clip).</summary>
    Default = 0,
    /// <summary>Plays once and stops, leaving the last pose.</summary>
    Once = 1,
    /// <summary>Starts again from the beginning.</summary>
    Loop = 2,
    /// <summary>Runs back and forth.</summary>
    PingPong = 4,
    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever = 8,
}

/// <summary>
/// The keyframes of one transform in a clip: its local position, rotation and scale over time, each
/// optional. <see cref="Path"/> names the transform below the animated object, as
/// <see cref="Transform.Find"/> reads it ("" for the object itself).
/// </summary>
public sealed class TransformTrack
{
    public TransformTrack(string path) => Path = path ?? throw new ArgumentNullException(nameof(path));

    public string Path { get; }
    public Vector3Track? Position { get; init; }
    public RotationTrack? Rotation { get; init; }
    public Vector3Track? Scale { get; init; }

    internal float LastTime =>
        MathF.Max(Position?.Times[^1] ?? 0f, MathF.Max(Rotation?.Times[^1] ?? 0f, Scale?.Times[^1] ?? 0f));

    internal void Apply(Transform target, float time)
    {
        if (Position is { } p) target.LocalPosition = p.Evaluate(time);
        if (Rotation is { } r) target.LocalRotation = r.Evaluate(time);
        if (Scale is { } s) target.LocalScale = s.Evaluate(time);
    }
}

/// <summary>A named animation: transform tracks over a length of seconds.</summary>
public sealed class AnimationClip
{
    private readonly List<TransformTrack> _tracks = new();
    private float? _length;

    public AnimationClip(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; set; }

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    /// <summary>Seconds; by default the time of the last key of any track.</summary>
    public float Length
    {
        get => _length ?? _tracks.Aggregate(0f, (m, t) => MathF.Max(m, t.LastTime));
        set => _length = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Clip length must be zero or positive");
    }

    public IReadOnlyList<TransformTrack> Tracks => _tracks;

    public AnimationClip AddTrack(TransformTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return this;
    }

    /// <summary>Poses the transforms below <paramref name="root"/> as the clip has them at <paramref name="time"/>; missing paths are skipped.</summary>
    public void SampleAnimation(Transform root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var track in _tracks)
        {
            var target = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (target is not null) track.Apply(target, time);
        }
    }

    /// <summary>As <see cref="SampleAnimation(Transform, float)"/>, remembering the transforms found for each track.</summary>
    internal void SampleAnimation(Transform root, Dictionary<TransformTrack, Transform?> targets, float time)
    {
        foreach (var track in _tracks)
        {
            if (!targets.TryGetValue(track, out var target) || target is { IsDestroyed: true })
            {
                target = track.Path.Length == 0 ? root : root.Find(track.Path);
                targets[track] = target;
            }
            if (target is not null) track.Apply(target, time);
        }
    }

    /// <summary>The time within the clip that a play time maps to under a wrap mode.</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                return MathEx.Repeat(time, length);
            case WrapMode.PingPong:
                return MathEx.PingPong(time, length);
            default:
                return MathEx.Clamp(time, 0f, length);
        }
    }

    public override string ToString() => $"AnimationClip({Name}, {Length:0.###} s)";
}
