using System.Globalization;
using System.Text;
using Korv;

namespace SharedTypes;

/// <summary>
/// A bag of weighted items with display names. <see cref="Next"/> draws from a generator
/// shared by all bags of the same item type.
/// </summary>
public class WeightedRandomizer<T> where T : notnull
{
    static WeightedRandomizer() => Engine.World.RegisterStaticReset(() => _Random = null);

    private static Random? _Random;

    private readonly Dictionary<T, double> m_weights;
    private readonly Dictionary<T, string> m_names;

    public WeightedRandomizer()
    {
        m_weights = [];
        m_names = [];
    }

    private WeightedRandomizer(Dictionary<T, double> weights, Dictionary<T, string> names)
    {
        m_weights = new Dictionary<T, double>(weights);
        m_names = new Dictionary<T, string>(names);
    }

    private static Random SharedRandom => _Random ??= RandomUtils.CreateForRun();

    /// <summary>Stores the weight and name; a weight of 0 removes the item. Always true.</summary>
    public bool Set(T item, double weight, string name)
    {
        if (weight != 0)
        {
            m_weights[item] = weight;
            m_names[item] = name;
        }
        else
        {
            Remove(item);
        }
        return true;
    }

    public double GetWeight(T item) => m_weights.TryGetValue(item, out var w) ? w : 0;

    public string GetName(T item) => m_names.TryGetValue(item, out var n) ? n : "";

    public bool Remove(T item)
    {
        bool had = m_weights.Remove(item);
        m_names.Remove(item);
        return had;
    }

    public int Count => m_weights.Count;

    /// <summary>The weight map itself.</summary>
    public Dictionary<T, double> Data => m_weights;

    public double GetWeightSum()
    {
        double sum = 0;
        foreach (var w in m_weights.Values) sum += w;
        return sum;
    }

    /// <summary>An item drawn by weight, or the default value for an empty bag. Draws first, then sums.</summary>
    public T? Next()
    {
        double u = SharedRandom.NextDouble();
        double total = GetWeightSum();
        double s = 0;
        foreach (var (item, weight) in m_weights)
        {
            s += weight;
            if (u <= s / total) return item;
        }
        return default;
    }

    public WeightedRandomizer<T> GetCopy() => new(m_weights, m_names);

    public override string ToString()
    {
        var b = new StringBuilder();
        foreach (var (item, weight) in m_weights)
            b.Append(string.Format(CultureInfo.InvariantCulture, "{0} ({1})", weight, item)).Append('\n');
        return b.Append('\n').ToString();
    }
}
