/*
 * Starts one benchmark by name: the first command-line argument picks a delegate from a table
 * built once when the type is initialized, and the int it returns becomes the process exit code.
 * Without a known name the list of names is printed instead.
 */
namespace Bench;

public static class Program
{
    /// <summary>Benchmarks by name; add one line per benchmark.</summary>
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = BuildTable();

    /// <summary>
    /// Entries whose Run takes no arguments or returns nothing are wrapped in a lambda to fit the
    /// one delegate type; the void ones report 0. Names match by exact case, as the comparer is
    /// ordinal.
    /// </summary>
    private static Dictionary<string, Func<string[], int>> BuildTable()
    {
        var table = new Dictionary<string, Func<string[], int>>(StringComparer.Ordinal)
        {
            ["scene"] = _ => { SceneBench.Run(); return 0; },
            ["engine-frame"] = _ => { EngineFrameBench.Run(); return 0; },
            ["ui"] = _ => { UiBench.Run(); return 0; },
            ["label-text"] = LabelTextBench.Run,
            ["serializer"] = SerializerBench.Run,
            ["serializer-kinds"] = SerializerBench.RunKinds,
            ["serializer-loop"] = SerializerBench.RunLoop,
            ["serializer-parts"] = SerializerBench.RunParts,
            ["entities"] = _ => EntitiesBenchmark.Run(),
            ["views"] = _ => { ViewsBench.Run(); return 0; },
            ["net"] = _ => NetBench.Run(),
            ["map"] = _ => MapBench.Run(),
            ["battle"] = _ => BattleBench.Run(),
            ["story-battle"] = StoryBattleBench.Run,
            ["profile-save"] = ProfileSaveBench.Run,
            ["loot"] = LootBench.Run,
            ["icons"] = IconsBench.Run,
            ["shop"] = ShopBench.Run,
            ["ship"] = ShipBench.Run,
            ["roulette"] = RouletteBench.Run,
            ["server-memory"] = ServerMemoryBench.Run,
            ["server-load"] = ServerLoadBench.Run,
            ["lesson-conditions"] = LessonConditionsBench.Run,
            ["chat-log"] = ChatLogBench.Run,
            ["test-start"] = TestStartBench.Run,
            ["server-profile"] = ServerProfileCheck.Run,
        };
        // The indexer replaces an entry of the same name, so a core service called "map" would
        // hide the one above. A false result becomes exit code 1.
        foreach (var name in CoreServicesBench.Names) table[name] = _ => CoreServicesBench.Run(name) ? 0 : 1;
        return table;
    }

    public static int Main(string[] args)
    {
        // Each benchmark gets the arguments after its name.
        if (args.Length > 0 && Benchmarks.TryGetValue(args[0], out var run)) return run(args[1..]);
        Console.WriteLine($"usage: dotnet run -c Release --project bench/Bench -- <{string.Join("|", Benchmarks.Keys)}>");
        // Asking for the usage with no arguments counts as success; an unknown name gives 2.
        return args.Length == 0 ? 0 : 2;
    }
}
