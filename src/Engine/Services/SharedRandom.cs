using System.Numerics;

namespace Engine;

/// <summary>
/// The engine's shared random generator: draws from the current owner's <see cref="RandomSource"/>
/// (a running battle hands its own in while it steps), else from the process's default source, the
/// same sequence on every machine for a given seed. The default starts from <see cref="DefaultSeed"/>
/// and <see cref="World.Reset"/> puts everything back there; whoever wants another sequence seeds
/// the current source (<see cref="InitState"/>). Main thread only.
/// </summary>
public static class SharedRandom
{
    private static readonly RandomSource s_default = new(DefaultSeed);

    /// <summary>The seed the sequence starts from, and restarts from at a world reset.</summary>
    public const int DefaultSeed = 0x5EED;

    static SharedRandom() => World.RegisterStaticReset(() =>
    {
        Source = s_default;
        s_default.InitState(DefaultSeed);
    });

    /// <summary>The process's own source, current whenever no owner has handed one in.</summary>
    public static RandomSource Default => s_default;

    /// <summary>The source draws come from now.</summary>
    public static RandomSource Source
    {
        get => s_source;
        set => s_source = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static RandomSource s_source = s_default;

    /// <summary>Restarts the current source from a seed.</summary>
    public static void InitState(int seed) => Source.InitState(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Source.Value;

    /// <summary>An integer in [min, maxExclusive); min itself when the range is empty or reversed.</summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    /// <summary>A float in [min, maxInclusive], both ends included.</summary>
    public static float Range(float min, float maxInclusive) => Source.Range(min, maxInclusive);

    /// <summary>A point drawn evenly from the disc of radius 1.</summary>
    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle;

    /// <summary>A point on the circle of radius 1.</summary>
    public static Vector2 OnUnitCircle => Source.OnUnitCircle;
}
