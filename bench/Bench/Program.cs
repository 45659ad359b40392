namespace Bench;

public static class Program
{
    private static readonly Dictionary<string, Func<int>> Benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["entities"] = EntitiesBenchmark.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 1 && Benchmarks.TryGetValue(args[0], out Func<int>? run))
        {
            return run();
        }
        Console.WriteLine("usage: dotnet run -c Release --project bench/Bench -- <benchmark>");
        Console.WriteLine("benchmarks: " + string.Join(", ", Benchmarks.Keys));
        return args.Length == 0 ? 0 : 2;
    }
}
