namespace Bench;

public static class Program
{
    /// <summary>Benchmarks by name; add one line per benchmark.</summary>
    private static readonly Dictionary<string, Action> Benchmarks = BuildTable();

    private static Dictionary<string, Action> BuildTable()
    {
        var table = new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            ["scene"] = SceneBench.Run,
            ["engine-frame"] = EngineFrameBench.Run,
        };
        foreach (var name in CoreServicesBench.Names) table[name] = () => CoreServicesBench.Run(name);
        return table;
    }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "serializer")
            return SerializerBench.Run(args[1..]);
        if (args.Length > 0 && Benchmarks.TryGetValue(args[0], out var run))
        {
            run();
            return 0;
        }
        Console.WriteLine($"usage: dotnet run -c Release --project bench/Bench -- <{string.Join("|", Benchmarks.Keys)}|serializer [seconds]>");
        return args.Length == 0 ? 0 : 2;
    }
}
