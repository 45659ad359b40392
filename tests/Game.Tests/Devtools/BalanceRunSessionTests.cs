/*
 * Drives a complete balance run through SessionFlow and SessionManager and reads the result file
 * it leaves. Start prepares the profile, the static tower and creep table and the output folder,
 * then opens the battle; Frames advances it in fixed steps. The long test acts as the judge,
 * ending every replay with a win or loss taken from its own thresholds and following the tower and
 * creep pairs the run moves through. A short second test checks that an ordinary point gets no
 * such run.
 */
using Game.Tests.Battle;
using Korv;

namespace Game.Tests.Devtools;

/// <summary>A battle on the balance-run test point: its replays, the tower under test and the end of the run.</summary>
public sealed class BalanceRunSessionTests : CoreSessionTest
{
    /// <summary>
    /// A fresh folder for each test instance; the test later expects exactly one file in it, so
    /// nothing else may write there.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("korv-balance-session-").FullName;
    /// <summary>
    /// Taken in a field initializer, so the static table is saved before Start replaces it, and
    /// Dispose can put the same dictionary back.
    /// </summary>
    private readonly Dictionary<string, string[]> _table = SettingsStorage.TestDict;

    public override void Dispose()
    {
        SettingsStorage.TestDict = _table;
        base.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The test point, table and folder are all in place before GoToSession, because the run is
    /// already set up when that call returns. The result sender reports success at once, so the
    /// battle's end waits for nothing outside the test. The table is handed over by reference and
    /// the run adds to it.
    /// </summary>
    private (PlayerProfile Profile, SessionFlow Flow, SessionManager Session) Start(Dictionary<string, string[]> table)
    {
        PlayerProfile profile = BattleSessionTests.NewStoryProfile(_core);
        DevBalanceRun.PutTestPoint(profile, profile.WorldMapInfo!, "Map01_UnitTest_04");
        SettingsStorage.TestDict = table;
        SessionManager.UnitTestFolder = _folder;
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        SessionManager session = flow.GoToSession(DevBalanceRun.PointName, SessionManager.PreviewMode.None, seed: 7)!;
        Assert.Null(session.StartFailed);
        return (profile, flow, session);
    }

    /// <summary>
    /// A frame is 0.05 s, so 200 frames stand for 10 s of battle and 3 frames for 0.15 s.
    /// </summary>
    private static void Frames(SessionManager session, int frames)
    {
        for (int i = 0; i < frames; i++) session.Update(0.05f);
    }

    [Fact]
    public void A_run_replays_in_place_builds_the_tower_under_test_writes_every_pair_and_ends_aborted()
    {
        // Two towers: the deck's first, whose row the run adds, and one of the table with two creeps.
        var table = new Dictionary<string, string[]>(StringComparer.Ordinal) { ["ice_tower"] = ["fast_creep", "base_creep"] };
        var (profile, flow, session) = Start(table);
        string deckTower = profile.Collection!.TowerDeck.First().CardType!.Id;
        UnitTestManager run = Assert.IsType<UnitTestManager>(session.UnitTest);
        string firstCreep = run.CurrentCreep;
        Assert.Equal((deckTower, DevBalanceRun.StartDifficulty), (run.CurrentTower, run.CurrentDifficulty));
        // The table given to Start had no row for the deck's tower; the run has put one into the
        // same dictionary, holding just the current creep.
        Assert.Equal([firstCreep], table[deckTower]);
        Assert.Equal(SessionManager.State.Active, session.SessionState);

        // The level's tower placeholders build the tower under test once the Lumen allows it.
        Frames(session, 200);
        Assert.Contains(session.EntityManager!.GetEntitiesWithKey(deckTower).ToList(), e => e.State == EntityStates.Alive);

        // Each replay is decided here: the deck tower loses from 43 on, ice against fast creeps from
        // 12, and ice always wins against base creeps (up to the cap).
        var losingFrom = new Dictionary<string, int> { [deckTower + "/" + firstCreep] = 43, ["ice_tower/fast_creep"] = 12, ["ice_tower/base_creep"] = int.MaxValue };
        var pairs = new List<string>();
        // The run should leave the battle by itself and set OnMap; the limit of 200 replays keeps
        // a run that never ends from hanging the test, and the check after the loop then reports
        // it.
        for (int replay = 0; replay < 200 && !flow.OnMap; replay++)
        {
            string pair = run.CurrentTower + "/" + run.CurrentCreep;
            // Adjacent replays of one pair are recorded once, so the list holds the order of pairs
            // and not the number of replays.
            if (pairs.Count == 0 || pairs[^1] != pair)
            {
                pairs.Add(pair);
                // The rebuilt battle's placeholders build the next tower under test.
                if (replay > 0)
                {
                    Frames(session, 200);
                    Assert.Contains(session.EntityManager!.GetEntitiesWithKey(run.CurrentTower).ToList(), e => e.State == EntityStates.Alive);
                    // The tower of the earlier pair must be gone after the rebuild, otherwise it
                    // would go on fighting beside the one under test.
                    Assert.Empty(session.EntityManager!.GetEntitiesWithKey(deckTower).ToList());
                }
            }
            // Every replay after the first begins with the battle's hit points and Lumen.
            else if (replay > 0) Assert.Equal((session.SessionProgress.StartCurrency, session.SessionProgress.StartPlayerHp), (session.SessionCurrency, session.SessionProgress.PlayerHp));
            Assert.Equal(SessionManager.State.Active, session.SessionState);
            Frames(session, 3);
            // A difficulty below the threshold wins and the threshold itself loses: with 43,
            // difficulty 42 is a win and 43 a loss. int.MaxValue is never reached, so that pair
            // wins up to the cap.
            session.GameOver(run.CurrentDifficulty < losingFrom[pair] ? SessionResult.Win : SessionResult.Loss, 0, true, -1);
            Frames(session, 1);
        }

        Assert.True(flow.OnMap, "the run should have ended the battle");
        Assert.Equal(SessionResult.Aborted, session.SessionProgress.Result);
        Assert.Equal([deckTower + "/" + firstCreep, "ice_tower/fast_creep", "ice_tower/base_creep"], pairs);
        string file = Assert.Single(Directory.GetFiles(_folder));
        Assert.StartsWith("Map01_UnitTest_04_", Path.GetFileName(file), StringComparison.Ordinal);
        string[] lines = File.ReadAllText(file).Split("\r\n");
        // The first cell is the row caption, so it is skipped; an index into columns then matches
        // the index into the values Row returns.
        List<string> columns = [.. lines[0].Split(", ").Skip(1)];
        Assert.Equal("Creeps:", lines[0].Split(", ")[0]);
        Assert.Equal(columns.Order(StringComparer.Ordinal), columns);
        // Three pieces are the header and two tower rows, which also means that no line break
        // follows the last row.
        Assert.Equal(3, lines.Length);
        // Checks that the line belongs to the expected tower, then returns its numbers without the
        // name cell. A cell that is not a whole number fails the test through int.Parse.
        int[] Row(string line, string tower)
        {
            string[] cells = line.Split(", ");
            Assert.Equal(tower, cells[0]);
            return [.. cells.Skip(1).Select(int.Parse)];
        }
        int[] first = Row(lines[1], deckTower), ice = Row(lines[2], "ice_tower");
        Assert.Equal(43, first[columns.IndexOf(firstCreep)]);
        Assert.Equal(12, ice[columns.IndexOf("fast_creep")]);
        // A pair that never lost is written as one above the highest difficulty, which keeps it
        // apart from a loss at the cap itself.
        Assert.Equal(UnitTestManager.MaxDifficulty + 1, ice[columns.IndexOf("base_creep")]);
        // The deck's tower met one creep only, so every other column of its row holds 0.
        Assert.Equal(columns.Count - 1, first.Count(v => v == 0));
        Assert.Null(session.UnitTest);
    }

    [Fact]
    public void A_battle_on_an_ordinary_point_runs_no_balance_test()
    {
        PlayerProfile profile = BattleSessionTests.NewStoryProfile(_core);
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        SessionManager session = flow.GoToSession(BattleSessionTests.Point, SessionManager.PreviewMode.None, seed: 7)!;
        Assert.Null(session.UnitTest);
        // An ordinary battle waits in Ready, whereas the balance run above is Active as soon as it
        // has been started.
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
    }
}
