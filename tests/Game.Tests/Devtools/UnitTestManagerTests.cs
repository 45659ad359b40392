/*
 * Checks the balance run, which looks for the lowest difficulty at which each tower loses to each
 * of its creeps. Run stands in for the battles: it reads the current pair and difficulty, decides
 * the result from a table of losing difficulties and passes it to Advance until that returns
 * false. The tests compare the difficulties played and the text of the result file. Each test has
 * its own temporary path, which Dispose removes.
 */
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Devtools;

/// <summary>The balance run's search over tower and creep pairs, and its result file.</summary>
public sealed class UnitTestManagerTests : IDisposable
{
    /// <summary>
    /// Only the path is made here; the run creates the folder when it writes its result.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korv-balance-" + Guid.NewGuid().ToString("N"));
    private readonly TextWriter? _oldOutput = EngineLog.Output;

    public UnitTestManagerTests() => EngineLog.Output = null;

    public void Dispose()
    {
        EngineLog.Output = _oldOutput;
        // One test puts a file at this path, so either kind has to be removed.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        else if (File.Exists(_folder)) File.Delete(_folder);
    }

    /// <summary>
    /// The creep names are given out of order, while the file's columns come out as c0, c1, c2. The
    /// date makes the stamp in the file's name.
    /// </summary>
    private UnitTestManager.UnitTestStatistics Statistics(string folder) =>
        new("Map01_UnitTest_00", folder, new DateTime(2018, 12, 25, 14, 3, 59), ["c2", "c1", "c0"]);

    // Plays replays until the run ends: a replay is won below the pair's losing difficulty. Gives the
    // difficulties played.
    private static List<(string Pair, int Difficulty)> Run(UnitTestManager run, IReadOnlyDictionary<string, int> losingFrom)
    {
        var played = new List<(string, int)>();
        // The guard turns a search that never settles into a failure instead of a hang.
        for (int guard = 0; guard < 10_000; guard++)
        {
            string pair = run.CurrentTower + "/" + run.CurrentCreep;
            // Noted before Advance, which moves on to the next difficulty or pair. A pair that the
            // test doesn't list makes the lookup below throw.
            played.Add((pair, run.CurrentDifficulty));
            if (!run.Advance(run.CurrentDifficulty < losingFrom[pair])) return played;
        }
        throw new InvalidOperationException("the balance run never ended");
    }

    [Fact]
    public void A_run_over_three_towers_and_two_creeps_writes_each_pairs_lowest_loss_and_ends()
    {
        var table = new Dictionary<string, string[]>(StringComparer.Ordinal)
        {
            ["t1"] = ["c1", "c2"],
            ["t2"] = ["c2", "c1"],
            ["empty"] = [],
            ["t3"] = ["x_creep"],
        };
        var run = new UnitTestManager("c1", "t1", 40, Statistics(_folder), table);
        var losingFrom = new Dictionary<string, int>
        {
            ["t1/c1"] = 49,            // won at 40 and 45, lost at 50 and 49, won at 48
            ["t1/c2"] = 32,            // lost at 40 and 35, won at 30 and 31, lost at 32
            ["t2/c2"] = 0,             // loses even at 1
            ["t2/c1"] = int.MaxValue,  // always wins: stops at the cap
            ["t3/x_creep"] = 41,       // a creep outside the columns
        };
        var played = Run(run, losingFrom);

        // The search moves by 5 until the result flips, then by 1 back towards the start until it
        // flips again. The lowest loss is thus pinned between a win and a loss one apart.
        Assert.Equal([40, 45, 50, 49, 48], played.Where(p => p.Pair == "t1/c1").Select(p => p.Difficulty));
        Assert.Equal([40, 35, 30, 31, 32], played.Where(p => p.Pair == "t1/c2").Select(p => p.Difficulty));
        // Steps of 5 stop at 1, and a loss there ends the pair, with 1 as its result.
        Assert.Equal([40, 35, 30, 25, 20, 15, 10, 5, 1], played.Where(p => p.Pair == "t2/c2").Select(p => p.Difficulty));
        var capped = played.Where(p => p.Pair == "t2/c1").Select(p => p.Difficulty).ToList();
        Assert.Equal(UnitTestManager.MaxDifficulty, capped.Max());
        Assert.Equal(UnitTestManager.MaxDifficulty, capped[^1]);
        // The tower without creeps gives no pair, and no row in the file either.
        Assert.Equal(["t1/c1", "t1/c2", "t2/c2", "t2/c1", "t3/x_creep"], played.Select(p => p.Pair).Distinct());

        string file = Path.Combine(_folder, "Map01_UnitTest_00_25.12.18 14.03.59.txt");
        Assert.Equal(file, run.Statistics.FilePath);
        // A 0 marks a pair that was not played, and 301 one that was never lost. The creep outside
        // the given names gets a column at the end, and no line break follows the last row.
        Assert.Equal(
            "Creeps:, c0, c1, c2, x_creep\r\n" +
            "t1, 0, 49, 32, 0\r\n" +
            "t2, 0, 301, 1, 0\r\n" +
            "t3, 0, 0, 0, 41",
            File.ReadAllText(file));
    }

    [Fact]
    public void A_tower_the_table_lacks_is_tested_with_the_first_creep_then_the_table_follows()
    {
        var table = new Dictionary<string, string[]>(StringComparer.Ordinal) { ["t1"] = ["c2"] };
        var run = new UnitTestManager("c1", "new_tower", 3, Statistics(_folder), table);
        // The constructor itself adds the missing tower to the table passed in, with the creep it
        // was given to start with.
        Assert.Equal(["c1"], table["new_tower"]);
        var played = Run(run, new Dictionary<string, int> { ["new_tower/c1"] = 0, ["t1/c2"] = 5 });
        // A coarse step down from 3 tries 1, not -2.
        Assert.Equal([3, 1], played.Where(p => p.Pair == "new_tower/c1").Select(p => p.Difficulty));
        Assert.Equal("t1/c2", played[^1].Pair);
        Assert.Contains("new_tower, 0, 1, 0", File.ReadAllText(run.Statistics.FilePath));
    }

    [Fact]
    public void A_result_file_that_cannot_be_written_is_logged_once_and_the_run_goes_on()
    {
        // A file standing where the folder should be makes every write fail.
        File.WriteAllText(_folder, "a file where the folder should be");
        var table = new Dictionary<string, string[]>(StringComparer.Ordinal) { ["t1"] = ["c1", "c2"], ["t2"] = ["c1"] };
        using var log = new LogCapture();
        var run = new UnitTestManager("c1", "t1", 40, Statistics(_folder), table);
        var played = Run(run, new Dictionary<string, int> { ["t1/c1"] = 42, ["t1/c2"] = 42, ["t2/c1"] = 42 });
        Assert.Equal(["t1/c1", "t1/c2", "t2/c1"], played.Select(p => p.Pair).Distinct());
        // Three pairs finish, yet only the first failure is logged.
        Assert.Single(log.Lines(LogLevel.Error, LogChannels.Session), l => l.Contains("cannot write", StringComparison.Ordinal));
        // The results are kept in memory, so they are complete although no file was written. For
        // 42 the search plays 40, 45, 44, 43, 42 and 41.
        Assert.Equal("Creeps:, c0, c1, c2\r\nt1, 0, 42, 42\r\nt2, 0, 42, 0", run.Statistics.ToFileText());
    }

    [Fact]
    public void A_replay_after_the_last_pair_leaves_the_level_as_it_was()
    {
        var table = new Dictionary<string, string[]>(StringComparer.Ordinal) { ["t1"] = ["c1"] };
        var run = new UnitTestManager("c1", "t1", 1, Statistics(_folder), table);
        var level = new MapLevel { BaseSpawnSettings = new BaseSpawnSettings { CreepSet = [new ItemWeight("c9", 1f)] } };
        // The search starts at its floor of 1, so a single lost replay settles the only pair and
        // ends the run.
        Assert.False(run.NextUnitTest(level, default, false));
        // The table doesn't hold c9, so finding it here shows that the level's creeps were not
        // replaced.
        Assert.Equal("c9", level.BaseSpawnSettings.CreepSet![0].Key);
        Assert.Null(level.SpawnSettings);
    }
}
