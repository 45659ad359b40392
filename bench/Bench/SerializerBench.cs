using System.Diagnostics;
using Korv;
using ProtoBuf;

namespace Bench;

/// <summary>
/// Serializer timing: a profile-sized record (a few thousand nested records with strings, lists
/// and dictionaries) and a small request record, written and read by our serializer and by
/// protobuf-net on the same shapes. Prints time per operation and bytes allocated per operation.
/// Run by hand: dotnet run -c Release --project bench/Bench -- serializer
/// </summary>
public static class SerializerBench
{
    [ProtoContract]
    public class Card
    {
        [ProtoMember(1)] [Zovev.Member(1)] public string? Id;
        [ProtoMember(2)] [Zovev.Member(2)] public int Rarity;
        [ProtoMember(3)] [Zovev.Member(3)] public int Experience;
        [ProtoMember(4)] [Zovev.Member(4)] public long InstanceId;
        [ProtoMember(5)] [Zovev.Member(5)] public bool Foil;
        [ProtoMember(6)] [Zovev.Member(6)] public List<string>? Runes;
        [ProtoMember(7)] [Zovev.Member(7)] public CardKind Kind;
    }

    public enum CardKind
    {
        Magic,
        Tower,
        Creep,
        Rune,
    }

    [ProtoContract]
    public class PointState
    {
        [ProtoMember(1)] [Zovev.Member(1)] public int State;
        [ProtoMember(2)] [Zovev.Member(2)] public int Stars;
        [ProtoMember(3)] [Zovev.Member(3)] public long UpdatedTicks;
        [ProtoMember(4)] [Zovev.Member(4)] public List<int>? Rewards;
        [ProtoMember(5)] [Zovev.Member(5)] public string? Level;
    }

    [ProtoContract]
    public class Message
    {
        [ProtoMember(1)] [Zovev.Member(1)] public int Ordinal;
        [ProtoMember(2)] [Zovev.Member(2)] public string? Text;
        [ProtoMember(3)] [Zovev.Member(3)] public Dictionary<string, int>? Parameters;
    }

    [ProtoContract]
    public class Profile
    {
        [ProtoMember(1)] [Zovev.Member(1)] public string? Name;
        [ProtoMember(2)] [Zovev.Member(2)] public int Level;
        [ProtoMember(3)] [Zovev.Member(3)] public long Experience;
        [ProtoMember(4)] [Zovev.Member(4)] public List<Card>? Cards;
        [ProtoMember(5)] [Zovev.Member(5)] public Dictionary<string, PointState>? Points;
        [ProtoMember(6)] [Zovev.Member(6)] public List<Message>? Messages;
        [ProtoMember(7)] [Zovev.Member(7)] public Dictionary<int, int>? Counters;
        [ProtoMember(8)] [Zovev.Member(8)] public int[]? Deck;
        [ProtoMember(9)] [Zovev.Member(9)] public double Rating;
        [ProtoMember(10)] [Zovev.Member(10)] public long LastLoginTicks;
    }

    [ProtoContract]
    public class Request
    {
        [ProtoMember(1)] [Zovev.Member(1)] public string? SessionId;
        [ProtoMember(2)] [Zovev.Member(2)] public int Waves;
        [ProtoMember(3)] [Zovev.Member(3)] public bool Win;
        [ProtoMember(4)] [Zovev.Member(4)] public int HitPoints;
        [ProtoMember(5)] [Zovev.Member(5)] public long StartedTicks;
        [ProtoMember(6)] [Zovev.Member(6)] public List<int>? Deck;
        [ProtoMember(7)] [Zovev.Member(7)] public string? Platform;
    }

    public static Profile MakeProfile()
    {
        var random = new Random(7);
        string Id(string suffix) => "card_" + random.Next(1000) + suffix;
        var profile = new Profile
        {
            Name = "Player 1234",
            Level = 42,
            Experience = 1234567,
            Rating = 1543.25,
            LastLoginTicks = new DateTime(2024, 5, 1).Ticks,
            Cards = new List<Card>(),
            Points = new Dictionary<string, PointState>(),
            Messages = new List<Message>(),
            Counters = new Dictionary<int, int>(),
            Deck = Enumerable.Range(0, 20).Select(i => random.Next(2000)).ToArray(),
        };
        for (int k = 0; k < 2000; k++)
        {
            profile.Cards.Add(new Card
            {
                Id = Id(k % 3 == 0 ? "_tower" : "_magic"),
                Rarity = random.Next(5),
                Experience = random.Next(100000),
                InstanceId = random.NextInt64(1, long.MaxValue),
                Foil = random.Next(10) == 0,
                Runes = k % 4 == 0 ? new List<string> { "fire_tower_rune", "ice_tower_rune" } : new List<string>(),
                Kind = (CardKind)random.Next(4),
            });
        }
        for (int k = 0; k < 300; k++)
        {
            profile.Points["zone_" + k / 20 + "_point_" + k] = new PointState
            {
                State = random.Next(4),
                Stars = random.Next(4),
                UpdatedTicks = new DateTime(2024, 1, 1).AddMinutes(k).Ticks,
                Rewards = Enumerable.Range(0, random.Next(5)).Select(_ => random.Next(1000)).ToList(),
                Level = "level_" + random.Next(100),
            };
        }
        for (int k = 0; k < 100; k++)
        {
            profile.Messages.Add(new Message
            {
                Ordinal = k,
                Text = "reward_mail_" + k,
                Parameters = new Dictionary<string, int> { ["amount"] = random.Next(1000), ["kind"] = random.Next(8) },
            });
            profile.Counters[k] = random.Next();
        }
        return profile;
    }

    public static Request MakeRequest() => new()
    {
        SessionId = "3f2a9c1e-77b0-4c4e-9d1a-5b6c7d8e9f00",
        Waves = 25,
        Win = true,
        HitPoints = 17,
        StartedTicks = new DateTime(2024, 5, 1, 12, 0, 0).Ticks,
        Deck = new List<int> { 1, 5, 9, 300, 4000, 7, 8, 12 },
        Platform = "desktop",
    };

    private readonly record struct Result(string Name, double NanosecondsPerOp, double BytesPerOp, int Size);

    private const int Trials = 7;

    /// <summary>
    /// Times the cases of one group in alternating trials, so that drift in the machine's load
    /// affects them alike, and keeps each case's median trial.
    /// </summary>
    private static IEnumerable<Result> Measure(double seconds, params (string Name, Func<int> Operation)[] cases)
    {
        var iterations = new long[cases.Length];
        for (int c = 0; c < cases.Length; c++)
        {
            // Warm up long enough for the tiered compiler to settle, and size a trial.
            var warm = Stopwatch.StartNew();
            long ops = 0;
            while (warm.Elapsed.TotalSeconds < Math.Max(0.5, seconds / 2) || ops < 5)
            {
                cases[c].Operation();
                ops++;
            }
            iterations[c] = Math.Max(3, (long)(ops / warm.Elapsed.TotalSeconds * seconds / Trials));
        }
        var times = new double[cases.Length][];
        var bytes = new double[cases.Length][];
        var sizes = new int[cases.Length];
        for (int c = 0; c < cases.Length; c++)
        {
            times[c] = new double[Trials];
            bytes[c] = new double[Trials];
        }
        for (int trial = 0; trial < Trials; trial++)
        {
            for (int c = 0; c < cases.Length; c++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                var timer = Stopwatch.StartNew();
                for (long k = 0; k < iterations[c]; k++)
                    sizes[c] = cases[c].Operation();
                timer.Stop();
                bytes[c][trial] = (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / iterations[c];
                times[c][trial] = timer.Elapsed.TotalNanoseconds / iterations[c];
            }
        }
        for (int c = 0; c < cases.Length; c++)
        {
            Array.Sort(times[c]);
            Array.Sort(bytes[c]);
            yield return new Result(cases[c].Name, times[c][Trials / 2], bytes[c][Trials / 2], sizes[c]);
        }
    }

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], out double s) ? s : 2.0;
        var results = new List<Result>();
        RunShape("profile", MakeProfile(), seconds, results);
        RunShape("request", MakeRequest(), seconds, results);

        Console.WriteLine();
        Console.WriteLine($"{"case",-40} {"ns/op",14} {"bytes alloc/op",16} {"size",9}");
        foreach (var r in results)
            Console.WriteLine($"{r.Name,-40} {r.NanosecondsPerOp,14:N0} {r.BytesPerOp,16:N0} {r.Size,9:N0}");

        Console.WriteLine();
        Console.WriteLine("ratios (ours / protobuf-net, time):");
        foreach (var shape in new[] { "profile", "request" })
        {
            foreach (var op in new[] { "serialize", "deserialize" })
            {
                var ours = results.First(r => r.Name == $"{shape} {op} zovev");
                var theirs = results.First(r => r.Name == $"{shape} {op} protobuf-net");
                Console.WriteLine($"  {shape} {op}: {ours.NanosecondsPerOp / theirs.NanosecondsPerOp:F2}x");
            }
        }
        return 0;
    }

    private static void RunShape<T>(string shape, T value, double seconds, List<Result> results)
        where T : class
    {
        var ours = Zovev.Serialize(value, false);
        var stream = new MemoryStream();
        Serializer.Serialize(stream, value);
        var theirs = stream.ToArray();
        if (!Zovev.Serialize(Zovev.Deserialize<T>(ours), false).AsSpan().SequenceEqual(ours))
            throw new InvalidOperationException("round trip of " + shape + " differs");

        results.AddRange(Measure(seconds,
            ($"{shape} serialize zovev", () => Zovev.Serialize(value, false).Length),
            ($"{shape} serialize protobuf-net", () =>
            {
                stream.SetLength(0);
                Serializer.Serialize(stream, value);
                return stream.ToArray().Length;
            })));
        results.AddRange(Measure(seconds,
            ($"{shape} deserialize zovev", () => Zovev.Deserialize<T>(ours) is null ? 0 : ours.Length),
            ($"{shape} deserialize protobuf-net", () => Serializer.Deserialize<T>((ReadOnlySpan<byte>)theirs) is null ? 0 : theirs.Length)));
        results.AddRange(Measure(seconds, ($"{shape} serialize zovev lz4", () => Zovev.Serialize(value, true).Length)));
        Zovev.FullAot = true;
        results.AddRange(Measure(seconds,
            ($"{shape} serialize zovev boxed", () => Zovev.Serialize(value, false).Length),
            ($"{shape} deserialize zovev boxed", () => Zovev.Deserialize<T>(ours) is null ? 0 : ours.Length)));
        Zovev.FullAot = false;
    }
}
