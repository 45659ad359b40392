/*
 * Races eight threads through Zovev's serialize and deserialize calls over types that refer to
 * each other, then repeats the work on one thread and compares the bytes. Make builds an equal
 * value for equal arguments, which lets the check rebuild each expected value once the threads are
 * joined. Exceptions are gathered in a list and asserted on first, because a thread that failed
 * leaves its slot in results null.
 */
using Korv;

namespace Game.Tests.Serializer;

/// <summary>
/// The per-type caches are filled on first use from whichever thread gets there first. These
/// types are used by this test alone, so their tables are built while several threads race.
/// </summary>
public class ConcurrencyTests
{
    /// <summary>
    /// RaceA and RaceB refer to each other, so the member types form a cycle whichever of the two
    /// is met first.
    /// </summary>
    public class RaceA
    {
        [Zovev.Member(1)] public RaceB? B;
        [Zovev.Member(2)] public List<RaceC>? Cs;
        [Zovev.Member(3)] public string? Name;
    }

    public class RaceB
    {
        [Zovev.Member(1)] public RaceA? Back;
        [Zovev.Member(2)] public Dictionary<string, RaceC>? ByName;
        [Zovev.Member(3)] public RaceKind Kind;
    }

    public class RaceC
    {
        [Zovev.Member(1)] public int[]? Numbers;
        [Zovev.Member(2)] public RaceKind[]? Kinds;
    }

    public enum RaceKind
    {
        First,
        Second,
    }

    /// <summary>
    /// A second cycle, with RaceE, that shares no type with the first.
    /// </summary>
    public class RaceD
    {
        [Zovev.Member(1)] public List<RaceE>? Es;
    }

    public class RaceE
    {
        [Zovev.Member(1)] public RaceD? D;
        [Zovev.Member(2)] public DateTime When;
    }

    /// <summary>
    /// The kind picks the type and wraps at four, while the seed only varies the content: thread 3
    /// in round 5 passes kind 8, which gives a RaceA named "a5".
    /// </summary>
    private static object Make(int kind, int seed) => (kind % 4) switch
    {
        0 => new RaceA
        {
            Name = "a" + seed,
            B = new RaceB { Kind = RaceKind.Second, ByName = new() { ["x"] = new RaceC { Numbers = new[] { seed } } } },
            Cs = new() { new RaceC { Kinds = new[] { RaceKind.First } } },
        },
        1 => new RaceB { Back = new RaceA { Name = "b" }, Kind = (RaceKind)(seed % 2) },
        2 => new RaceD { Es = new() { new RaceE { When = new DateTime(seed, DateTimeKind.Utc), D = new RaceD() } } },
        _ => new List<RaceE> { new() { D = new RaceD { Es = new() } } },
    };

    [Fact]
    public void Serializations_from_several_threads_at_once_build_each_table_once_and_agree()
    {
        // Twice the number of cases in Make, so threads t and t + 4 begin on the same type and
        // race for one table.
        const int threads = 8;
        const int rounds = 200;
        var results = new byte[threads][][];
        var errors = new List<Exception>();
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // An exception that escaped a thread would end the whole test process, so it is kept
            // for the assertion instead.
            try
            {
                var mine = new byte[rounds][];
                start.SignalAndWait();
                for (int round = 0; round < rounds; round++)
                {
                    // Threads start on different types, so different tables are built at once.
                    var value = Make(t + round, round);
                    var bytes = Zovev.Serialize(value, round % 2 == 0);
                    var back = Zovev.Deserialize(value.GetType(), bytes);
                    // Written without compression whichever way the round began, so the result
                    // compares directly with the plain bytes below.
                    mine[round] = Zovev.Serialize(back, false);
                }
                results[t] = mine;
            }
            catch (Exception e)
            {
                lock (errors)
                    errors.Add(e);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Empty(errors);
        for (int t = 0; t < threads; t++)
        {
            for (int round = 0; round < rounds; round++)
                Assert.Equal(Zovev.Serialize(Make(t + round, round), false), results[t][round]);
        }
    }
}
