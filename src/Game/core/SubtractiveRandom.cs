namespace Korv;

/// <summary>
/// Knuth's subtractive generator (seed constant 161803398, second index starting at 21). The
/// same seed gives the same numbers on every machine and build, which seeded game content
/// (league maps, league loot, zone-event levels, craft previews) depends on: use this class,
/// never a plain <see cref="Random"/>, wherever a seed must reproduce a sequence.
/// </summary>
public sealed class SubtractiveRandom : Random
{
    private const int MBig = int.MaxValue;
    private const int MSeed = 161803398;

    private readonly int[] _seedArray = new int[56];
    private int _inext;
    private int _inextp;

    /// <summary>Seeded from the system's millisecond tick count.</summary>
    public SubtractiveRandom() : this(Environment.TickCount)
    {
    }

    public SubtractiveRandom(int seed)
    {
        int a = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSeed - a;
        _seedArray[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            _seedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += MBig;
            mj = _seedArray[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                _seedArray[i] -= _seedArray[1 + (i + 30) % 55];
                if (_seedArray[i] < 0) _seedArray[i] += MBig;
            }
        }
        _inext = 0;
        _inextp = 21;
    }

    /// <summary>One step of the generator: a number in [0, 2147483647).</summary>
    private int InternalSample()
    {
        int locINext = _inext + 1;
        if (locINext >= 56) locINext = 1;
        int locINextp = _inextp + 1;
        if (locINextp >= 56) locINextp = 1;
        int r = _seedArray[locINext] - _seedArray[locINextp];
        if (r == MBig) r--;
        if (r < 0) r += MBig;
        _seedArray[locINext] = r;
        _inext = locINext;
        _inextp = locINextp;
        return r;
    }

    // The classic form multiplies by the reciprocal, which fixes the last bit of every sample.
    protected override double Sample() => InternalSample() * (1.0 / MBig);

    /// <summary>The raw step value, in [0, 2147483647).</summary>
    public override int Next() => InternalSample();

    /// <summary>An integer in [0, maxValue): the sample times <paramref name="maxValue"/>, truncated.</summary>
    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    /// <summary>An integer in [minValue, maxValue).</summary>
    public override int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue)
            throw new ArgumentOutOfRangeException(nameof(minValue), minValue, "minValue is greater than maxValue");
        long range = (long)maxValue - minValue;
        if (range <= int.MaxValue) return (int)(Sample() * range) + minValue;
        return (int)((long)(SampleForLargeRange() * range) + minValue);
    }

    public override double NextDouble() => Sample();

    public override float NextSingle()
    {
        // Rounding a double just below 1 to float may give 1; keep the half-open range.
        float f = (float)Sample();
        return f < 1f ? f : 0.99999994f;
    }

    public override void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)(InternalSample() % 256);
    }

    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)(InternalSample() % 256);
    }

    // Two steps for ranges wider than 2^31 - 1: the classic algorithm's own extension.
    private double SampleForLargeRange()
    {
        int result = InternalSample();
        bool negative = InternalSample() % 2 == 0;
        if (negative) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2u * int.MaxValue - 1;
        return d;
    }
}
