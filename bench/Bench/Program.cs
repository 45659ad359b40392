namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "scene") { SceneBench.Run(); return 0; }
        if (args.Length > 0 && args[0] == "engine-frame")
        {
            EngineFrameBench.Run();
            return 0;
        }
        Console.WriteLine("usage: dotnet run -c Release --project bench/Bench -- <benchmark>   (benchmarks: scene, engine-frame)");
        return 0;
    }
}
