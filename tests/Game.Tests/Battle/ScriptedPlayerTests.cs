using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Tests.Profile;
using Korv;
using Xunit.Abstractions;
using Outcome = Korv.HeadlessStoryBattle.Outcome;

namespace Game.Tests.Battle;

/// <summary>
/// The scripted player on the shipped story levels, headless, with the progression profile of each
/// level's point: it wins, its command log replays into a second battle of the same seed with the
/// same outcome, and (with <c>KORV_STORY_BALANCE=all</c>) every story level is played over three
/// seeds, twice each, and the table of results written to the temporary folder.
/// </summary>
public sealed class ScriptedPlayerTests(ITestOutputHelper output) : CoreSessionTest
{
    private static readonly WorldMapInfo ShippedMap = WorldMapDataTests.Shipped().Info;

    private static global::Settings.SettingsManager? _settings;

    private PlayerProfile ProfileAt(string level)
    {
        DataLoader.Load();
        if (_settings is null)
        {
            var settings = global::Settings.SettingsManager.Load();
            settings.Init();
            _settings = settings;
        }
        PlayerProfile profile = ProfileKit.Bare(new InMemoryPreferenceStore(), ShippedMap);
        profile.GameSettings = _settings;
        profile.SetAsyncRequestService(new RecordingRequestService());
        DevProfile.BuildAt(profile, "Scripted", level);
        _core.SetPlayerProfile(profile);
        return profile;
    }

    /// <summary>Plays the story level's battle with the progression profile of its point (see <see cref="HeadlessStoryBattle.Play"/>).</summary>
    private (Outcome Outcome, IReadOnlyList<BattleCommand> Log) Play(string level, int seed, IReadOnlyList<BattleCommand>? replay = null)
    {
        PlayerProfile profile = ProfileAt(level);
        MapPointInfo point = DevProfile.FindStoryPoint(ShippedMap, level)!;
        Outcome outcome = HeadlessStoryBattle.Play(profile, point.Name!, seed, replay, out IReadOnlyList<BattleCommand> log);
        return (outcome, log);
    }

    [Fact]
    public void Its_command_log_replays_into_a_second_battle_with_the_same_result()
    {
        (Outcome first, IReadOnlyList<BattleCommand> log) = Play("sPVE_4", 4242);
        Assert.Equal(SessionResult.Win, first.Result);
        // It built, upgraded and cast: the log holds more than the first towers.
        Assert.Contains(log, c => c.Kind == BattleCommandKind.Build);
        Assert.Contains(log, c => c.Kind == BattleCommandKind.Upgrade);
        Assert.Contains(log, c => c.Kind == BattleCommandKind.Cast);

        (Outcome replayed, _) = Play("sPVE_4", 4242, log);
        Assert.Equal(first, replayed);

        // Seeded: the player itself plays the same battle the same way.
        (Outcome again, IReadOnlyList<BattleCommand> againLog) = Play("sPVE_4", 4242);
        Assert.Equal(first, again);
        Assert.Equal(log, againLog);
    }

    // sPVE_9: two fog spots (a tower in fog sees nothing, a creep in fog is shot only by towers that see into it);
    // sPVE_12: two portals (the road jumps from one to the other; killed, they leave the long road);
    // sPVE_14: three totems that, killed, strike every tower within 600 for 300 (a tower holds 115);
    // sPVE_22: totems that send creeps stand far off the road (only the cheapest tower is placed for them alone);
    // sPVE_28: moles walk underground, the deck's spells of the underground counter group stop them;
    // sPVE_30: a totem beside the finish sends a creep every 4 seconds down the last 140 of the road;
    // sPVE_35: zombies rise again unless burnt, so the deck's fire tower is built first;
    // sPVE_34: a totem sends pollywogs down a road of its own the level's paths do not show (only watching finds it),
    //          and 30 moles in three waves against two spells of one use each: the uses are kept for the two biggest;
    // sPVE_37: 44 moles and no deck tower that reaches underground: the spells are kept for the biggest crowds
    //          until the moles on the field would take the hit points left.
    [Theory]
    [InlineData("sPVE_1")]
    [InlineData("sPVE_9")]
    [InlineData("sPVE_12")]
    [InlineData("sPVE_14")]
    [InlineData("sPVE_22")]
    [InlineData("sPVE_28")]
    [InlineData("sPVE_30")]
    [InlineData("sPVE_35")]
    [InlineData("sPVE_34")]
    [InlineData("sPVE_37")]
    public void It_wins_story_levels_with_the_profile_of_their_point(string level)
    {
        (Outcome outcome, _) = Play(level, 20261228);
        Assert.True(outcome.Result == SessionResult.Win, $"{level}: {outcome}");
    }

    // sPVE_37 sends 44 moles (5, 6, 7, 8, 8, 10 in waves 2, 4, 6, 8, 11, 13) that no deck tower reaches, against one
    // use each of the swamp and the timestop: the first three waves get through whole (18 of the 20 hit points),
    // so the swamp must take all 8 of wave 8 though it was kept for a bigger crowd, and the timestop, which stops
    // what it reaches, must be cast once wave 11 is out whole to stand until wave 13 walks in (8 + 10 held).
    // The ghost tower there never has a target (whatever it could shoot the queen kills first): once hit points
    // are lost it is upgraded no more.
    [Theory]
    [InlineData(11)]
    [InlineData(22)]
    [InlineData(33)]
    public void It_holds_out_the_moles_of_level_37_with_its_two_spells(int seed)
    {
        (Outcome outcome, IReadOnlyList<BattleCommand> log) = Play("sPVE_37", seed);
        Assert.True(outcome.Result == SessionResult.Win, $"seed {seed}: {outcome}");
        Dictionary<string, int> kills = outcome.Kills.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(k => k.Split('=')).ToDictionary(k => k[0], k => int.Parse(k[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);
        Assert.Equal(8, kills.GetValueOrDefault("swamp_magic"));
        Assert.Equal(8 + 10, kills.GetValueOrDefault("timestop_magic"));
        Assert.True(log.Count(c => c.Kind == BattleCommandKind.Upgrade && c.Card == "ghost_tower") <= 1, string.Join("; ", log));
    }

    // The tower menu offers the move only to towers made to move (the bat tower is one, the ghost tower not);
    // a replayed command the battle refuses stops the replay.
    [Theory]
    [InlineData("ghost_tower", false)]
    [InlineData("fly_bat_tower", true)]
    public void A_tower_is_moved_only_when_its_menu_offers_the_move(string tower, bool moves)
    {
        BattleCommand[] log =
        [
            new(1, BattleCommandKind.Build, tower, "97"),
            new(8, BattleCommandKind.Move, tower, "97", "118"),
        ];
        if (moves)
        {
            (Outcome outcome, _) = Play("sPVE_12", 11, log);
            Assert.True(outcome.Frames > 0, "the moved bat tower's battle was played to its end");
        }
        else
        {
            var refused = Assert.Throws<InvalidOperationException>(() => Play("sPVE_12", 11, log));
            Assert.Contains("refused", refused.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_story_level_over_three_seeds_twice_each()
    {
        string? which = Environment.GetEnvironmentVariable("KORV_STORY_BALANCE");
        if (string.IsNullOrEmpty(which)) return;
        int[] levels = which == "all" ? [.. Enumerable.Range(1, 40)]
            : [.. which.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
        int[] seeds = [11, 22, 33];
        var lines = new List<string> { "level\tprofile level\twon\thit points left (per seed)\truns of a seed agree\tlost on" };
        string path = Environment.GetEnvironmentVariable("KORV_STORY_BALANCE_FILE") is { Length: > 0 } file ? file
            // In the user's temporary folder, which a ./test run's own (removed at its end) stands for in TMPDIR.
            : Path.Combine(Environment.GetEnvironmentVariable("KORV_TEST_USER_TMPDIR") is { Length: > 0 } user ? user : Path.GetTempPath(), "korv-story-balance.tsv");
        foreach (int n in levels)
        {
            string level = "sPVE_" + n.ToString(CultureInfo.InvariantCulture);
            var results = new List<Outcome>();
            foreach (int seed in seeds)
            {
                for (int run = 0; run < 2; run++)
                {
                    var cpu = Stopwatch.StartNew();
                    (Outcome o, IReadOnlyList<BattleCommand> log) = Play(level, seed);
                    results.Add(o);
                    output.WriteLine($"{level} seed {seed} run {run}: {o.Result} hp {o.PlayerHp}/{o.StartHp} waves {o.Waves}/{o.TotalWaves} commands {o.Commands} in {cpu.Elapsed.TotalSeconds:0.0} s; kills {o.Kills}");
                    if (o.Result != SessionResult.Win && run == 0) output.WriteLine("  commands: " + string.Join("; ", log));
                }
            }
            int won = results.Count(r => r.Result == SessionResult.Win);
            string hp = string.Join(" ", results.Where((_, i) => i % 2 == 0).Select(r => r.PlayerHp.ToString(CultureInfo.InvariantCulture) + "/" + r.StartHp.ToString(CultureInfo.InvariantCulture)));
            string lost = string.Join(" ", results.Where(r => r.Result != SessionResult.Win).Select(r => $"wave {r.Waves + 1}/{r.TotalWaves}").Distinct());
            bool agree = Enumerable.Range(0, seeds.Length).All(i => results[2 * i] == results[2 * i + 1]);
            lines.Add($"{level}\t{results[0].Level}\t{won}/6\t{hp}\t{(agree ? "yes" : "no")}\t{lost}");
            File.WriteAllLines(path, lines);
        }
        foreach (string line in lines) output.WriteLine(line);
    }
}
