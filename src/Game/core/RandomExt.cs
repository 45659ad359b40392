namespace Utils;

/// <summary>Pure mappings from a given random value to an index.</summary>
public static class RandomExt
{
    /// <summary>
    /// The index whose share of the running sum of probabilities holds <paramref name="randomValue"/>
    /// (scaled by the total); values of 1 or more give the last index.
    /// </summary>
    public static int GetRandomIndex<T>(IList<T> list, Func<T, double> probabilityFunc, double randomValue)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new ArgumentOutOfRangeException(nameof(list), "The list is empty");
        ArgumentNullException.ThrowIfNull(probabilityFunc);
        if (randomValue < 0) throw new ArgumentOutOfRangeException(nameof(randomValue), randomValue, "The random value is negative");

        var sums = new double[list.Count];
        double sum = 0;
        for (int i = 0; i < list.Count; i++)
        {
            sum += probabilityFunc(list[i]);
            sums[i] = sum;
        }
        double target = sum * randomValue;
        for (int i = 0; i < list.Count - 1; i++)
            if (target < sums[i]) return i;
        return list.Count - 1;
    }

    /// <summary>An integer in [min, max) picked by a value in [0, 1).</summary>
    public static int Peek(int min, int max, double value)
    {
        if (min >= max) throw new ArgumentOutOfRangeException(nameof(max), max, "max must be above min");
        if (value < 0 || value >= 1 || double.IsNaN(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "value must lie in [0, 1)");
        int result = (int)(min + ((double)max - min) * value);
        return result >= max ? max - 1 : result;
    }

    /// <summary>The probabilities divided by their sum; all zeros when the sum is not positive.</summary>
    public static float[] Normalize(float[] p)
    {
        ArgumentNullException.ThrowIfNull(p);
        float sum = 0f;
        foreach (float v in p) sum += v;
        var result = new float[p.Length];
        if (sum <= 0f) return result;
        for (int i = 0; i < p.Length; i++) result[i] = p[i] / sum;
        return result;
    }
}
