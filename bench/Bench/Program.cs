namespace Bench;

public static class Program
{
    /// <summary>Benchmarks by name; add one line per benchmark.</summary>
    private static readonly Dictionary<string, Action> Benchmarks = new(StringComparer.Ordinal)
    {
        ["scene"] = SceneBench.Run,
        ["engine-frame"] = EngineFrameBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && Benchmarks.TryGetValue(args[0], out var run))
        {
            run();
            return 0;
        }
        if (args.Length == 1 && CoreServicesBench.Run(args[0])) return 0;
        Console.WriteLine($"usage: dotnet run -c Release --project bench/Bench -- <{string.Join("|", Benchmarks.Keys.Concat(CoreServicesBench.Names))}>");
        return args.Length == 0 ? 0 : 2;
    }
}
