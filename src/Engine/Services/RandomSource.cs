using System.Numerics;

namespace Engine;

/// <summary>
/// A seeded random generator (xoshiro128**): the same sequence on every machine for a given seed.
/// An owner that needs its own sequence (a battle) keeps one; <see cref="SharedRandom"/> draws from
/// the current owner's source. Not thread-safe.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    /// <summary>A source started from a seed.</summary>
    public RandomSource(int seed) => InitState(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void InitState(int seed)
    {
        // SplitMix32 spreads the seed over the four state words, which must not all be zero.
        uint x = unchecked((uint)seed);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>An integer in [min, maxExclusive); min itself when the range is empty or reversed.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)(maxExclusive - min);
        return unchecked(min + (int)NextBelow(span));
    }

    /// <summary>A float in [min, maxInclusive], both ends included.</summary>
    public float Range(float min, float maxInclusive)
    {
        float t = Value;
        float v = min + (maxInclusive - min) * t;
        // Rounding may step just past an end; keep the result inside.
        float lo = MathF.Min(min, maxInclusive), hi = MathF.Max(min, maxInclusive);
        return Math.Clamp(v, lo, hi);
    }

    /// <summary>A point drawn evenly from the disc of radius 1.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                float x = Range(-1f, 1f), y = Range(-1f, 1f);
                if (x * x + y * y <= 1f) return new Vector2(x, y);
            }
        }
    }

    /// <summary>A point on the circle of radius 1.</summary>
    public Vector2 OnUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau);
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    private uint NextBelow(uint span)
    {
        // Lemire's multiply-and-reject: no modulo bias.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = unchecked(0u - span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    private uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }
}
