/*
 * Compares the project's serializer with three libraries on the same objects, as whole records, by
 * kind of member and by parts of a small request. RunShape encodes a value, proves that the
 * readers restore it, and only then times it through Measure, which hands back median results. The
 * reports find those results again by their label text through Time, so a label and its lookup
 * must change together. RunLoop stands apart: it repeats one operation for a profiler and prints
 * its own averages. Zovev.FullAot is process-wide state that RunShape turns on for the boxed cases
 * and off again after them.
 */
using System.Buffers;
using System.Diagnostics;
using Bench.SerializerShapes;
using Korv;
using MemoryPack;
using MessagePack;
using ProtoBuf;

namespace Bench;

/// <summary>
/// Serializer timing: a profile-sized record (a few thousand nested records with strings, lists
/// and dictionaries) and a small request record, written and read by our serializer, by
/// MessagePack-CSharp (integer keys), by MemoryPack and by protobuf-net on the same classes. Every reader's result
/// is first checked against the original field by field. Prints time and bytes allocated per
/// operation, the encoded size of each, and the time ratios against both peers.
/// Run by hand: dotnet run -c Release --project bench/Bench -- serializer
/// </summary>
public static class SerializerBench
{
    /// <summary>
    /// The fixed seed gives the same profile on each call, so runs can be compared. The draws come
    /// from one sequence in the order written: adding, removing or moving one changes the values
    /// after it, and with them the encoded sizes.
    /// </summary>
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
            // Id's suffix is "_tower" for 667 of the 2000 cards. 500 cards carry two runes and the
            // others an empty list, not null, which is the case Same.Items has to be lenient
            // about.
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
            // k is part of the key, so the 300 keys are distinct: k = 47 gives "zone_2_point_47".
            // Rewards holds zero to four numbers and is made into a list at once, which keeps its
            // draws at this place in the random sequence.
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

    /// <summary>
    /// Nothing here is random. RunParts names its cases after these values (text of 36, text of 7,
    /// list of 8), so a change here needs its labels changed too.
    /// </summary>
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

    /// <summary>
    /// Field-by-field comparison of a value read back with the original: every library's reader
    /// must give back the same record before its time means anything. Fails with the path of the
    /// first difference.
    /// </summary>
    private static class Same
    {
        /// <summary>
        /// The members are listed by hand: one added to Profile goes unchecked until it gets a line
        /// here. The path grows on the way down, so a failure reads like "messagepack:
        /// profile.Cards[12].Rarity: expected 3, read 0".
        /// </summary>
        public static void Check(Profile expected, Profile actual, string who)
        {
            var p = who + ": profile";
            Value(expected.Name, actual.Name, p + ".Name");
            Value(expected.Level, actual.Level, p + ".Level");
            Value(expected.Experience, actual.Experience, p + ".Experience");
            Items(expected.Cards, actual.Cards, p + ".Cards", Card);
            Map(expected.Points, actual.Points, p + ".Points", Point);
            Items(expected.Messages, actual.Messages, p + ".Messages", Message);
            Map(expected.Counters, actual.Counters, p + ".Counters", Value);
            Items(expected.Deck, actual.Deck, p + ".Deck", Value);
            Value(expected.Rating, actual.Rating, p + ".Rating");
            Value(expected.LastLoginTicks, actual.LastLoginTicks, p + ".LastLoginTicks");
        }

        public static void Check(Request expected, Request actual, string who)
        {
            var p = who + ": request";
            Value(expected.SessionId, actual.SessionId, p + ".SessionId");
            Value(expected.Waves, actual.Waves, p + ".Waves");
            Value(expected.Win, actual.Win, p + ".Win");
            Value(expected.HitPoints, actual.HitPoints, p + ".HitPoints");
            Value(expected.StartedTicks, actual.StartedTicks, p + ".StartedTicks");
            Items(expected.Deck, actual.Deck, p + ".Deck", Value);
            Value(expected.Platform, actual.Platform, p + ".Platform");
        }

        private static void Card(Card? expected, Card? actual, string path)
        {
            // True means that both are null and there is nothing left to compare; past this line
            // both have a value, which is what the ! operators rely on.
            if (Nulls(expected, actual, path))
                return;
            Value(expected!.Id, actual!.Id, path + ".Id");
            Value(expected.Rarity, actual.Rarity, path + ".Rarity");
            Value(expected.Experience, actual.Experience, path + ".Experience");
            Value(expected.InstanceId, actual.InstanceId, path + ".InstanceId");
            Value(expected.Foil, actual.Foil, path + ".Foil");
            Items(expected.Runes, actual.Runes, path + ".Runes", Value);
            Value(expected.Kind, actual.Kind, path + ".Kind");
        }

        private static void Point(PointState? expected, PointState? actual, string path)
        {
            if (Nulls(expected, actual, path))
                return;
            Value(expected!.State, actual!.State, path + ".State");
            Value(expected.Stars, actual.Stars, path + ".Stars");
            Value(expected.UpdatedTicks, actual.UpdatedTicks, path + ".UpdatedTicks");
            Items(expected.Rewards, actual.Rewards, path + ".Rewards", Value);
            Value(expected.Level, actual.Level, path + ".Level");
        }

        private static void Message(Message? expected, Message? actual, string path)
        {
            if (Nulls(expected, actual, path))
                return;
            Value(expected!.Ordinal, actual!.Ordinal, path + ".Ordinal");
            Value(expected.Text, actual.Text, path + ".Text");
            Map(expected.Parameters, actual.Parameters, path + ".Parameters", Value);
        }

        /// <summary>
        /// Compares in order, element by element. An empty list equals a missing one, but three
        /// items against null still fail, in Nulls.
        /// </summary>
        private static void Items<T>(IReadOnlyList<T>? expected, IReadOnlyList<T>? actual, string path, Action<T, T, string> item)
        {
            // protobuf-net cannot tell an empty list from a missing one: both count as empty here.
            if ((expected?.Count ?? 0) == 0 && (actual?.Count ?? 0) == 0)
                return;
            if (Nulls(expected, actual, path))
                return;
            // The counts go first, so a short list fails with a ".Count" message and not with an
            // index out of range.
            Value(expected!.Count, actual!.Count, path + ".Count");
            for (int k = 0; k < expected.Count; k++)
                item(expected[k], actual[k], $"{path}[{k}]");
        }

        private static void Map<TKey, TValue>(
            Dictionary<TKey, TValue>? expected, Dictionary<TKey, TValue>? actual, string path, Action<TValue, TValue, string> item)
            where TKey : notnull
        {
            if ((expected?.Count ?? 0) == 0 && (actual?.Count ?? 0) == 0)
                return;
            if (Nulls(expected, actual, path))
                return;
            // With equal counts, finding each expected key in the other dictionary also rules out
            // extra keys there. The order of the entries is not compared.
            Value(expected!.Count, actual!.Count, path + ".Count");
            foreach (var (key, value) in expected)
            {
                if (!actual.TryGetValue(key, out var other))
                    throw new InvalidOperationException($"{path}: key '{key}' is missing");
                item(value, other, $"{path}[{key}]");
            }
        }

        /// <summary>
        /// Returns true when both are null and false when both have a value; just one null throws.
        /// Callers therefore need no null test of their own afterwards.
        /// </summary>
        private static bool Nulls(object? expected, object? actual, string path)
        {
            if (expected is null && actual is null)
                return true;
            if (expected is null || actual is null)
                throw new InvalidOperationException($"{path}: expected {(expected is null ? "null" : "a value")}, read {(actual is null ? "null" : "a value")}");
            return false;
        }

        /// <summary>
        /// Compares with the type's default equality and no tolerance: strings by ordinal value,
        /// null included, and doubles exactly, so a Rating that lost its last digit fails.
        /// </summary>
        private static void Value<T>(T expected, T actual, string path)
        {
            if (!EqualityComparer<T>.Default.Equals(expected, actual))
                throw new InvalidOperationException($"{path}: expected {expected}, read {actual}");
        }
    }

    /// <summary>
    /// One case's medians. Name is also the key by which the reports look the result up.
    /// </summary>
    private readonly record struct Result(string Name, double NanosecondsPerOp, double BytesPerOp);

    /// <summary>
    /// An odd number, so that index Trials / 2 = 3 is the true middle of the seven sorted values.
    /// </summary>
    private const int Trials = 7;

    /// <summary>
    /// Times the cases of one group in alternating trials, so that drift in the machine's load
    /// affects them alike, and keeps each case's median trial. Each case first warms up for a
    /// fixed time, which also sizes its trials.
    /// </summary>
    private static IEnumerable<Result> Measure(double seconds, params (string Name, Action Operation)[] cases)
    {
        // This is an iterator: nothing is timed until the result is enumerated, and a second
        // enumeration would time it all again. Callers therefore use AddRange or ToList at once.
        var iterations = new long[cases.Length];
        for (int c = 0; c < cases.Length; c++)
        {
            var (calls, elapsed) = WarmUp.Run(cases[c].Operation, TimeSpan.FromSeconds(seconds / 2), minCalls: 5);
            // Shares the requested seconds among the trials by the warm-up's rate: 1000 calls in 1
            // s with seconds = 2 gives 1000 / 1 * 2 / 7 = 285 calls a trial. Slow cases still get
            // three calls.
            iterations[c] = Math.Max(3, (long)(calls / elapsed.TotalSeconds * seconds / Trials));
        }
        var times = new double[cases.Length][];
        var bytes = new double[cases.Length][];
        for (int c = 0; c < cases.Length; c++)
        {
            times[c] = new double[Trials];
            bytes[c] = new double[Trials];
        }
        // Trials outside and cases inside make the cases take turns; swapped, a slow spell of the
        // machine would fall on one case alone.
        for (int trial = 0; trial < Trials; trial++)
        {
            for (int c = 0; c < cases.Length; c++)
            {
                // Collecting before the clock starts keeps the garbage of the previous case from
                // being charged to this one.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var operation = cases[c].Operation;
                // The allocation counter is read outside the timed span at both ends, so reading
                // it does not count as the operation's time. It covers this thread only.
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (long k = 0; k < iterations[c]; k++)
                    operation();
                var elapsed = Stopwatch.GetElapsedTime(start);
                bytes[c][trial] = (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / iterations[c];
                times[c][trial] = elapsed.TotalNanoseconds / iterations[c];
            }
        }
        for (int c = 0; c < cases.Length; c++)
        {
            // Times and bytes are sorted apart, so the two medians of a result may come from
            // different trials.
            Array.Sort(times[c]);
            Array.Sort(bytes[c]);
            yield return new Result(cases[c].Name, times[c][Trials / 2], bytes[c][Trials / 2]);
        }
    }

    private static readonly string[] Libraries = ["zovev", "messagepack", "protobuf-net"];

    public static int Run(string[] args)
    {
        // The optional argument is the seconds of timed trials per case, with half as much again
        // for the warm-up. RunShape has 12 cases, so the default of 2 takes about 12 * 3 = 36 s a
        // shape. Text that does not parse falls back to the default.
        double seconds = args.Length > 0 && double.TryParse(args[0], out double s) ? s : 2.0;
        var results = new List<Result>();
        var sizes = new List<(string Shape, string Library, int Bytes)>();
        RunShape("profile", MakeProfile(), Same.Check, seconds, results, sizes);
        RunShape("request", MakeRequest(), Same.Check, seconds, results, sizes);

        Console.WriteLine();
        Console.WriteLine($"{"case",-48} {"ns/op",14} {"bytes alloc/op",16}");
        foreach (var r in results)
            Console.WriteLine($"{r.Name,-48} {r.NanosecondsPerOp,14:N0} {r.BytesPerOp,16:N0}");

        Console.WriteLine();
        Console.WriteLine("encoded size in bytes:");
        foreach (var (shape, library, size) in sizes)
            Console.WriteLine($"  {shape} {library,-20} {size,9:N0}");

        Console.WriteLine();
        Console.WriteLine("time ratios (ours / theirs; protobuf-net on its faster writer):");
        foreach (var shape in new[] { "profile", "request" })
        {
            foreach (var op in new[] { "serialize", "deserialize" })
            {
                // These names must match RunShape's labels to the letter, or Time throws after all
                // the measuring is done.
                double ours = Time(results, $"{shape} {op} zovev");
                double messagePack = Time(results, $"{shape} {op} messagepack");
                double memoryPack = Time(results, $"{shape} {op} memorypack");
                // The prefix matches both writers, "stream" and "buffer writer", and Min takes the
                // faster; for reading it matches the one case there is.
                double protobuf = results.Where(r => r.Name.StartsWith($"{shape} {op} protobuf-net", StringComparison.Ordinal))
                    .Min(r => r.NanosecondsPerOp);
                // Below 1.00x ours is faster: 500 ns against 1000 ns prints 0.50x.
                Console.WriteLine(
                    $"  {shape} {op}: {ours / memoryPack:F2}x memorypack, {ours / messagePack:F2}x messagepack, {ours / protobuf:F2}x protobuf-net");
            }
        }
        return 0;
    }

    /// <summary>
    /// The profile's member kinds one at a time (records in a list, records in a dictionary,
    /// small dictionaries, number dictionaries, strings, number arrays), ours against MemoryPack:
    /// where the time of the whole profile goes.
    /// Run by hand: dotnet run -c Release --project bench/Bench -- serializer-kinds
    /// </summary>
    public static int RunKinds(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], out double s) ? s : 1.0;
        var profile = MakeProfile();
        var results = new List<Result>();
        var kinds = new List<string>();
        // Checks, then times one kind. T is the wrapper's own type, which the readers need. Writes
        // and reads are measured as two groups, so that the two libraries alternate on the same
        // work.
        void Kind<T>(string name, T value) where T : class
        {
            kinds.Add(name);
            var ours = Zovev.Serialize(value, false);
            var theirs = MemoryPackSerializer.Serialize(value);
            // Covers our serializer only, by reading the bytes and writing them again;
            // MemoryPack's output is not compared here.
            if (!Zovev.Serialize(Zovev.Deserialize<T>(ours), false).AsSpan().SequenceEqual(ours))
                throw new InvalidOperationException("round trip of " + name + " differs");
            results.AddRange(Measure(seconds,
                ($"{name} write zovev", () => Zovev.Serialize(value, false)),
                ($"{name} write memorypack", () => MemoryPackSerializer.Serialize(value))));
            results.AddRange(Measure(seconds,
                ($"{name} read zovev", () => Zovev.Deserialize<T>(ours)),
                ($"{name} read memorypack", () => MemoryPackSerializer.Deserialize<T>(theirs))));
        }
        Kind("cards (list of records)", new CardsOnly { Cards = profile.Cards });
        Kind("points (string→record)", new PointsOnly { Points = profile.Points });
        Kind("messages (small dicts)", new MessagesOnly { Messages = profile.Messages });
        Kind("counters (int→int)", new CountersOnly { Counters = profile.Counters });
        // Takes the card ids alone, 2000 strings, so that text is timed without the records around
        // it.
        Kind("strings", new StringsOnly { Strings = profile.Cards!.Select(c => c.Id!).ToList() });
        Kind("numbers", new NumbersOnly
        {
            Numbers = profile.Cards!.Select(c => c.Experience).ToArray(),
            Ticks = profile.Cards!.Select(c => c.InstanceId).ToList(),
        });

        Console.WriteLine($"{"kind",-28} {"write ns",12} {"ratio",7} {"read ns",12} {"ratio",7}");
        foreach (var kind in kinds)
        {
            // The suffixes repeat the labels made in Kind. Each ratio is ours over MemoryPack's,
            // as in the main report.
            double w = Time(results, kind + " write zovev"), wm = Time(results, kind + " write memorypack");
            double r = Time(results, kind + " read zovev"), rm = Time(results, kind + " read memorypack");
            Console.WriteLine($"{kind,-28} {w,12:N0} {w / wm,6:F2}x {r,12:N0} {r / rm,6:F2}x");
        }
        return 0;
    }

    /// <summary>
    /// Reads (or writes) the profile's cards for a number of seconds and nothing else, for a
    /// sampling profiler: dotnet run -c Release --project bench/Bench -- serializer-loop read 10
    /// (a third argument, "request", "one-int" or "deck", takes the small request, a record of
    /// one integer or one of a list of integers instead; the last two are only written).
    /// </summary>
    public static int RunLoop(string[] args)
    {
        // Anything but "write", no argument included, means reading.
        bool write = args.Length > 0 && args[0] == "write";
        double seconds = args.Length > 1 && double.TryParse(args[1], out double s) ? s : 10.0;
        string shape = args.Length > 2 ? args[2] : "cards";
        bool request = shape == "request";
        // The "or" belongs to the pattern, so the test reads: not writing, and the shape is either
        // of the two. The loop below can read back only Request and CardsOnly.
        if (!write && shape is "one-int" or "deck")
        {
            Console.Error.WriteLine($"serializer-loop: \"{shape}\" is only written; give \"write\" first");
            return 2;
        }
        // A name that is not listed falls through to the cards. The reading branch relies on this
        // too: what is not "request" is read as CardsOnly.
        object value = shape switch
        {
            "request" => MakeRequest(),
            "one-int" => new RequestOneInt { Waves = 25 },
            "deck" => new RequestDeck { Deck = MakeRequest().Deck },
            _ => new CardsOnly { Cards = MakeProfile().Cards },
        };
        var bytes = Zovev.Serialize(value, false);
        // Called through a delegate, as the timed suites call it: the loop's own compiled form
        // does not take the serializer's entry into itself.
        Func<object, bool, byte[]> serialize = Zovev.Serialize;
        long calls = 0;
        // Thread CPU time is not available everywhere; without it the zero here goes unused and
        // the report prints NaN for that figure.
        double cpuStart = ThreadCpu.Available ? ThreadCpu.Milliseconds() : 0;
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            // The clock is looked at once per hundred calls, which keeps it out of the profile;
            // the loop overruns its time by one batch at most.
            for (int k = 0; k < 100; k++)
            {
                if (write)
                    serialize(value, false);
                else if (request)
                    Zovev.Deserialize<Request>(bytes);
                else
                    Zovev.Deserialize<CardsOnly>(bytes);
            }
            calls += 100;
        }
        // Milliseconds times 1e6 are nanoseconds: 10,000 ms of CPU over 4,000,000 calls is 2500 ns
        // a call.
        double cpu = ThreadCpu.Available ? (ThreadCpu.Milliseconds() - cpuStart) * 1e6 / calls : double.NaN;
        Console.WriteLine($"{calls} calls, {watch.Elapsed.TotalNanoseconds / calls:N0} ns each, {cpu:N0} ns of thread CPU");
        return 0;
    }

    /// <summary>
    /// The small request's write split: the whole request, a record of one integer (the call's
    /// set-up, envelope and copy-out with the least of members), and each member kind on its own,
    /// every part timed over a million calls in alternating trials. A part's own cost is its time
    /// less the one-integer record's.
    /// Run by hand: dotnet run -c Release --project bench/Bench -- serializer-parts
    /// </summary>
    public static int RunParts(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], out double s) ? s : 1.0;
        var request = MakeRequest();
        // The part records take their values from the request itself, so that the parts write the
        // same numbers and texts as the whole.
        var oneInt = new RequestOneInt { Waves = request.Waves };
        var numbers = new RequestNumbers { Waves = request.Waves, Win = request.Win, HitPoints = request.HitPoints, StartedTicks = request.StartedTicks };
        var longText = new RequestLongText { SessionId = request.SessionId };
        var shortText = new RequestShortText { Platform = request.Platform };
        var deck = new RequestDeck { Deck = request.Deck };
        // ToList runs the measurement once and keeps it; the results are gone through twice below,
        // and the bare iterator would measure again each time. All cases form one group, so the
        // differences between them are taken under the same load.
        var results = Measure(seconds,
            ("request (whole)", () => Zovev.Serialize(request, false)),
            ("request memorypack", () => MemoryPackSerializer.Serialize(request)),
            ("one int (set-up and finish)", () => Zovev.Serialize(oneInt, false)),
            ("numbers (int, bool, int, long)", () => Zovev.Serialize(numbers, false)),
            ("text of 36 (session id)", () => Zovev.Serialize(longText, false)),
            ("text of 7 (platform)", () => Zovev.Serialize(shortText, false)),
            ("list of 8 ints (deck)", () => Zovev.Serialize(deck, false)),
            ("new byte[100] (the copy-out's array)", () => GC.AllocateUninitializedArray<byte>(100))).ToList();
        // Found by the start of its label, which must stay "one int". With 60 ns here, a part of
        // 75 ns shows 15.0 of its own; the baseline's row shows 0.0, and a case quicker than it
        // goes negative.
        double baseline = results.First(r => r.Name.StartsWith("one int", StringComparison.Ordinal)).NanosecondsPerOp;
        Console.WriteLine($"{"part",-40} {"ns/op",8} {"less one int",13} {"bytes alloc/op",16}");
        foreach (var r in results)
            Console.WriteLine($"{r.Name,-40} {r.NanosecondsPerOp,8:F1} {r.NanosecondsPerOp - baseline,13:F1} {r.BytesPerOp,16:N0}");
        return 0;
    }

    /// <summary>
    /// Exact match on the label; First throws when there is none, so a misspelt name stops the
    /// report instead of printing a false ratio.
    /// </summary>
    private static double Time(List<Result> results, string name) => results.First(r => r.Name == name).NanosecondsPerOp;

    /// <summary>
    /// Encodes once, checks the readers, notes the sizes, then times. The byte arrays made at the
    /// top are the input of the timed reads, so they must not be changed on the way.
    /// </summary>
    private static void RunShape<T>(
        string shape, T value, Action<T, T, string> check, double seconds, List<Result> results,
        List<(string, string, int)> sizes)
        where T : class
    {
        var ours = Zovev.Serialize(value, false);
        var packed = MessagePackSerializer.Serialize(value);
        var memoryPacked = MemoryPackSerializer.Serialize(value);
        // The stream and the buffer writer below are kept and reused by the timed cases, so those
        // measure writing and not the growth of a new buffer from nothing.
        var stream = new MemoryStream();
        Serializer.Serialize(stream, value);
        var theirs = stream.ToArray();
        var bufferWriter = new ArrayBufferWriter<byte>(theirs.Length);
        Serializer.Serialize(bufferWriter, value);
        // Both writer cases are later compared as one library, and only the stream's size is
        // reported, so their bytes must agree.
        if (!bufferWriter.WrittenSpan.SequenceEqual(theirs))
            throw new InvalidOperationException("protobuf-net wrote different bytes into a buffer writer");

        // Every reader must give the original back, field by field, and our own bytes must be
        // written again unchanged.
        check(value, Zovev.Deserialize<T>(ours), "zovev");
        check(value, Zovev.CloneObject(value), "zovev clone");
        check(value, MessagePackSerializer.Deserialize<T>(packed), "messagepack");
        check(value, MemoryPackSerializer.Deserialize<T>(memoryPacked)!, "memorypack");
        // The cast picks the overload that reads from a span, the same one the timed case calls.
        check(value, Serializer.Deserialize<T>((ReadOnlySpan<byte>)theirs), "protobuf-net");
        if (!Zovev.Serialize(Zovev.Deserialize<T>(ours), false).AsSpan().SequenceEqual(ours))
            throw new InvalidOperationException("round trip of " + shape + " differs");
        // With the switch on, the serializer goes through its boxed accessors. They have to read
        // the bytes written without them and write the same bytes back.
        Zovev.FullAot = true;
        check(value, Zovev.Deserialize<T>(ours), "zovev boxed");
        bool boxedSame = Zovev.Serialize(value, false).AsSpan().SequenceEqual(ours);
        // Turned off before the result is judged, so a mismatch throws with the switch already
        // back.
        Zovev.FullAot = false;
        if (!boxedSame)
            throw new InvalidOperationException("boxed accessors wrote other bytes for " + shape);
        sizes.Add((shape, "zovev", ours.Length));
        sizes.Add((shape, "zovev lz4", Zovev.Serialize(value, true).Length));
        sizes.Add((shape, "messagepack", packed.Length));
        sizes.Add((shape, "memorypack", memoryPacked.Length));
        sizes.Add((shape, "protobuf-net", theirs.Length));

        // The writers share one group so that their trials alternate and the ratios in Run compare
        // like with like.
        results.AddRange(Measure(seconds,
            ($"{shape} serialize zovev", () => Zovev.Serialize(value, false)),
            ($"{shape} serialize messagepack", () => MessagePackSerializer.Serialize(value)),
            ($"{shape} serialize memorypack", () => MemoryPackSerializer.Serialize(value)),
            ($"{shape} serialize protobuf-net stream", () =>
            {
                // Empties the stream but keeps its buffer; without this each call would append to
                // the last. ToArray then makes a result array, as the byte-array writers do.
                stream.SetLength(0);
                Serializer.Serialize(stream, value);
                stream.ToArray();
            }),
            ($"{shape} serialize protobuf-net buffer writer", () =>
            {
                // Forgets the written bytes and keeps the memory. No result array is made here, so
                // this case allocates less than the stream one by design of the call.
                bufferWriter.ResetWrittenCount();
                Serializer.Serialize(bufferWriter, value);
            })));
        results.AddRange(Measure(seconds,
            ($"{shape} deserialize zovev", () => Zovev.Deserialize<T>(ours)),
            ($"{shape} deserialize messagepack", () => MessagePackSerializer.Deserialize<T>(packed)),
            ($"{shape} deserialize memorypack", () => MemoryPackSerializer.Deserialize<T>(memoryPacked)),
            ($"{shape} deserialize protobuf-net", () => Serializer.Deserialize<T>((ReadOnlySpan<byte>)theirs))));
        // Timed in a group of its own, as no other library has a compressed case here; Run's
        // ratios leave it out.
        results.AddRange(Measure(seconds, ($"{shape} serialize zovev lz4", () => Zovev.Serialize(value, true))));
        Zovev.FullAot = true;
        // AddRange enumerates the lazy Measure here, while the switch is on. Were the enumeration
        // put off until after the next statement, the boxed cases would time the ordinary path
        // under the wrong label.
        results.AddRange(Measure(seconds,
            ($"{shape} serialize zovev boxed", () => Zovev.Serialize(value, false)),
            ($"{shape} deserialize zovev boxed", () => Zovev.Deserialize<T>(ours))));
        // The next shape's checks and timings expect the switch to be off.
        Zovev.FullAot = false;
    }
}
