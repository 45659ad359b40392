namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "scene") { SceneBench.Run(); return 0; }
        if (args.Length > 0 && args[0] == "serializer")
            return SerializerBench.Run(args[1..]);
        Console.WriteLine("usage: dotnet run -c Release --project bench/Bench -- <benchmark> [options]");
        Console.WriteLine("  scene");
        Console.WriteLine("  serializer [seconds]   our serializer against protobuf-net on a profile and a request record");
        return 0;
    }
}
