namespace Korv;

/// <summary>
/// Random choices over one shared generator, or over the caller's own. How many numbers each
/// operation draws (none, in some cases) is part of its contract: seeded callers rely on it to
/// get the same outcome on every device.
/// </summary>
public static class RandomUtils
{
    private static Random _random = new SubtractiveRandom();

    // The run's seed (0: none) and how many generators have been made from it.
    private static int _runSeed, _madeForRun;

    static RandomUtils() => Engine.World.RegisterStaticReset(() =>
    {
        _runSeed = _madeForRun = 0;
        _random = new SubtractiveRandom();
    });

    /// <summary>The shared generator.</summary>
    public static Random Shared => _random;

    /// <summary>
    /// Starts every random source of this run that would otherwise start from the clock from the seed instead: the
    /// shared generator at once, and each generator made by <see cref="CreateForRun"/> from then on, the n-th from a seed
    /// of its own drawn from the run's. A run that replays itself (a scripted one) sets it before the game starts, so the
    /// same input meets the same map points, loot and battles.
    /// </summary>
    public static void SeedRun(int seed)
    {
        _runSeed = seed;
        _madeForRun = 0;
        _random = new SubtractiveRandom(seed);
    }

    /// <summary>
    /// A generator of its own for a part of the game (the profile's, the loot system's): from the run's seed when it has
    /// one, else from a seed of the system's shared source, so two made in the same millisecond still draw apart (the
    /// clock's tick would start them alike).
    /// </summary>
    public static Random CreateForRun() =>
        new SubtractiveRandom(_runSeed != 0 ? unchecked(_runSeed * 31 + 7919 * ++_madeForRun) : Random.Shared.Next());

    /// <summary>A generator that gives the same sequence for the same seed everywhere.</summary>
    public static Random CreateSeeded(int seed) => new SubtractiveRandom(seed);

    /// <summary>Hands in the current owner's generator (a battle while it steps); returns the one it replaces.</summary>
    public static Random UseShared(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Random previous = _random;
        _random = random;
        return previous;
    }

    /// <summary>Restarts the shared generator from a seed (tests, replays).</summary>
    public static void SeedShared(int seed) => _random = new SubtractiveRandom(seed);

    /// <summary>The given generator, or the shared one when none is given.</summary>
    public static Random Check(Random? random) => random ?? _random;

    /// <summary>
    /// An index drawn by the weights. Always draws once; when no index qualifies (all weights 0)
    /// the last index, and -1 (no choice) for an empty list.
    /// </summary>
    public static int ChanceFloat(ReadOnlySpan<float> weights, Random? random = null)
    {
        var rnd = Check(random);
        double total = 0;
        for (int i = 0; i < weights.Length; i++) total += weights[i];
        double r = total * rnd.NextDouble();
        for (int i = 0; i < weights.Length; i++)
        {
            r -= weights[i];
            if (r < 0) return i;
        }
        return weights.Length - 1;
    }

    /// <inheritdoc cref="ChanceFloat(ReadOnlySpan{float}, Random?)"/>
    public static int ChanceFloat(IList<float> weights, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var rnd = Check(random);
        double total = 0;
        for (int i = 0; i < weights.Count; i++) total += weights[i];
        double r = total * rnd.NextDouble();
        for (int i = 0; i < weights.Count; i++)
        {
            r -= weights[i];
            if (r < 0) return i;
        }
        return weights.Count - 1;
    }

    /// <summary>An index drawn by the weights (summed in single precision); -1 for an empty list.</summary>
    public static int GetRandomIndex<T>(IList<T> list, Func<T, float> weight, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(weight);
        if (list.Count == 0) return -1;
        if (list.Count == 1) return 0;
        var rnd = Check(random);
        float total = 0f;
        for (int i = 0; i < list.Count; i++) total += weight(list[i]);
        double r = total * rnd.NextDouble();
        for (int i = 0; i < list.Count; i++)
        {
            r -= weight(list[i]);
            if (r < 0) return i;
        }
        return rnd.Next(0, list.Count);
    }

    /// <summary>An item drawn by the weights; an empty sequence is an error.</summary>
    public static T GetRandomItem<T>(IEnumerable<T> sequence, Func<T, float> weight, Random? random = null)
    {
        var list = AsList(sequence);
        if (list.Count == 0) throw new InvalidOperationException("Can't select random item");
        return WeightedPick(list, (item, _) => weight(item), random, drawForOne: false);
    }

    /// <summary>An item drawn by the weights, or the default value for an empty sequence.</summary>
    public static T? GetRandomItemOrDefault<T>(IEnumerable<T> sequence, Func<T, float> weight, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(weight);
        var list = AsList(sequence);
        if (list.Count == 0) return default;
        return WeightedPick(list, (item, _) => weight(item), random, drawForOne: false);
    }

    /// <summary>A uniformly chosen item, or the default value for an empty sequence. Always draws once.</summary>
    public static T? GetRandomItemOrDefault<T>(IEnumerable<T> sequence, Random? random = null)
    {
        var list = AsList(sequence);
        int index = Check(random).Next(list.Count);
        return index < list.Count ? list[index] : default;
    }

    /// <summary>An item drawn by weights that may depend on the position; draws even for one element.</summary>
    public static T? GetRandomListItemOrDefault<T>(IList<T> list, Func<T, int, float> weight, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(weight);
        if (list.Count == 0) return default;
        return WeightedPick(list, weight, random, drawForOne: true);
    }

    /// <summary>
    /// Up to <paramref name="count"/> items drawn by the weights; with <paramref name="unique"/>
    /// each element at most once (so never more items than the list holds).
    /// </summary>
    public static T[] GetRandomItems<T>(IList<T> list, int count, Func<T, float> weight, bool unique, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(weight);
        if (count <= 0 || list.Count == 0) return [];
        if (list.Count == 1) return unique ? [list[0]] : Enumerable.Repeat(list[0], count).ToArray();

        IList<T> working = unique ? new List<T>(list) : list;
        var picks = new List<T>(count);
        var comparer = EqualityComparer<T>.Default;
        for (int n = 0; n < count; n++)
        {
            if (working.Count == 0) break;
            T? pick = GetRandomItemOrDefault(working, weight, random);
            if (pick is null || comparer.Equals(pick, default!)) break;
            picks.Add(pick);
            if (unique) working.Remove(pick);
        }
        return [.. picks];
    }

    /// <summary>Forward Fisher–Yates shuffle in place: count − 1 draws. The generator is required.</summary>
    public static void Shuffle<T>(IList<T> list, Random random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = random.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static IList<T> AsList<T>(IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return sequence as IList<T> ?? sequence.ToList();
    }

    private static T WeightedPick<T>(IList<T> list, Func<T, int, float> weight, Random? random, bool drawForOne)
    {
        if (list.Count == 1 && !drawForOne) return list[0];
        var rnd = Check(random);
        double total = 0;
        for (int i = 0; i < list.Count; i++) total += weight(list[i], i);
        double r = total * rnd.NextDouble();
        for (int i = 0; i < list.Count; i++)
        {
            r -= weight(list[i], i);
            if (r < 0) return list[i];
        }
        // All weights 0, or rounding: a uniform fallback that costs a second draw.
        return list[rnd.Next(0, list.Count)];
    }
}
