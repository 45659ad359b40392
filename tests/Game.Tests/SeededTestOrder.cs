using Xunit.Abstractions;
using Xunit.Sdk;

namespace Game.Tests;

/// <summary>
/// The order the test host runs the classes and their tests in. Unset, it is xunit's own; the
/// variable <see cref="Variable"/> set to a number shuffles the classes (each is a collection of
/// its own) and the tests of each class with that seed, the same way on every run, and set to
/// "reverse" runs both in xunit's order reversed. A test that passes in one order and fails in
/// another leans on state an earlier test left behind.
/// </summary>
public static class SeededTestOrder
{
    public const string Variable = "KORV_TEST_ORDER_SEED";

    /// <summary>The order asked for: none (xunit's), reversed, or shuffled with a seed.</summary>
    public static (bool Reverse, int? Seed) Asked()
    {
        string? value = Environment.GetEnvironmentVariable(Variable)?.Trim();
        if (string.IsNullOrEmpty(value)) return (false, null);
        if (string.Equals(value, "reverse", StringComparison.OrdinalIgnoreCase)) return (true, null);
        if (int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seed)) return (false, seed);
        throw new InvalidOperationException($"{Variable} is \"{value}\": a whole number (a seed) or \"reverse\"");
    }

    /// <summary>
    /// The items in the order asked for. A shuffle starts from the items sorted by name, so that it
    /// is the same for the same items and seed whatever order they came in; <paramref name="salt"/>
    /// gives each class's tests a shuffle of their own.
    /// </summary>
    public static IEnumerable<T> Arrange<T>(IEnumerable<T> defaultOrder, Func<T, string> name, string salt = "")
    {
        (bool reverse, int? seed) = Asked();
        if (reverse) return defaultOrder.Reverse();
        if (seed is not { } s) return defaultOrder;
        List<T> items = [.. defaultOrder.OrderBy(name, StringComparer.Ordinal)];
        var random = new Random(unchecked(s ^ (int)StableHash(salt)));
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
        return items;
    }

    // FNV-1a: string.GetHashCode differs from one process to the next.
    private static uint StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return hash;
    }
}

/// <summary>The classes (one collection each) in the order <see cref="SeededTestOrder"/> asks for.</summary>
public sealed class SeededCollectionOrderer : ITestCollectionOrderer
{
    private readonly DefaultTestCollectionOrderer _default = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        SeededTestOrder.Arrange(_default.OrderTestCollections(testCollections), c => c.DisplayName);
}

/// <summary>The tests of a class in the order <see cref="SeededTestOrder"/> asks for.</summary>
public sealed class SeededCaseOrderer(IMessageSink diagnostics) : ITestCaseOrderer
{
    private readonly DefaultTestCaseOrderer _default = new(diagnostics);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        List<TTestCase> ordered = [.. _default.OrderTestCases(testCases)];
        string salt = ordered.Count > 0 ? ordered[0].TestMethod.TestClass.Class.Name : "";
        return SeededTestOrder.Arrange(ordered, c => c.DisplayName, salt);
    }
}
