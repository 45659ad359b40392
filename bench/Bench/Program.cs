namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "scene") { SceneBench.Run(); return 0; }
        if (args.Length == 1 && CoreServicesBench.Run(args[0])) return 0;
        Console.WriteLine("usage: dotnet run -c Release --project bench/Bench -- <benchmark>");
        Console.WriteLine("benchmarks: scene, " + string.Join(", ", CoreServicesBench.Names));
        return args.Length == 0 ? 0 : 1;
    }
}
