using System.Globalization;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// Hands the test classes to the runner longest first, by the seconds <c>.ci/test-weights</c> gives
/// each (a class it does not name first of all, as it may be long): the classes of a test host run
/// side by side, a few tests at once taking turns, and a class of one long test that came last would
/// end long after the others. The runner starts them about in this order (those given together may
/// start in any order among themselves). Without the file the order stays as it came.
/// </summary>
public sealed class LongestFirstCollections : ITestCollectionOrderer
{
    private const string PerClassPrefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var collections = testCollections.ToList();
        var weights = Weights();
        if (weights.Count == 0) return collections;
        return collections.OrderByDescending(c => WeightOf(c, weights));
    }

    private static double WeightOf(ITestCollection collection, IReadOnlyDictionary<string, double> weights)
    {
        string name = collection.DisplayName.StartsWith(PerClassPrefix, StringComparison.Ordinal)
            ? collection.DisplayName[PerClassPrefix.Length..]
            : collection.DisplayName;
        return weights.TryGetValue(name, out double seconds) ? seconds : double.MaxValue;
    }

    /// <summary>The seconds of each window test class in the repository's weights file, or none when the tests run outside a checkout.</summary>
    private static Dictionary<string, double> Weights()
    {
        var weights = new Dictionary<string, double>(StringComparer.Ordinal);
        // .../tests/Desktop.Tests/bin/<configuration>/<framework>
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        if (output.Parent?.Parent?.Parent?.Parent?.Parent is not { } root) return weights;
        string file = Path.Combine(root.FullName, ".ci", "test-weights");
        if (!File.Exists(file)) return weights;
        foreach (string line in File.ReadLines(file))
        {
            string[] fields = line.Split('\t');
            if (line.StartsWith('#') || fields.Length < 3 || fields[1] != "class") continue;
            if (double.TryParse(fields[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds))
                weights[fields[2]] = seconds;
        }
        return weights;
    }
}
