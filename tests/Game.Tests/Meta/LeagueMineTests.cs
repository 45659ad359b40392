/*
 * Covers the league mine from the server's data to the collected reward: leaderboard order,
 * promotion, the state of a map point, level generation and payment. `PvpManager` keeps one record
 * per point in the profile's `LeagueRecords` and one state per point in `MineStates`, and its
 * update methods derive the state from the record and the group. `GetLeagueReward` then pays the
 * pending loot, settles the league and clears the record's reward. Several tests install their own
 * `ConstantData.PvpConfig`, which is static, so the instance in place before each test is put back
 * in `Dispose`.
 */
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

public class LeagueMineTests : IDisposable
{
    private const string Point = "Zone02_Hills/league";
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Taken when the test object is made, before a test can replace the static configuration, so
    /// that `Dispose` can restore it.
    /// </summary>
    private readonly PvpConfig _pvp = ConstantData.PvpConfig;

    public void Dispose()
    {
        ConstantData.PvpConfig = _pvp;
        _cards.Dispose();
    }

    /// <summary>
    /// The mine has to be on the map before the profile is made, because the tests expect its state
    /// to be in `MineStates` from the start.
    /// </summary>
    private static PlayerProfile WithLeagueMine()
    {
        WorldMapInfo map = ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = Point, Type = MapPointType.LeagueMine });
        return ProfileKit.New(map: map);
    }

    /// <summary>
    /// `minute` counts from the kit's start time and decides between entries of equal level.
    /// </summary>
    private static MiningLeaderboardEntry Entry(uint id, int level, int minute = 0, string? name = null) =>
        new() { ClientId = id, MineLevel = level, RecordTime = ProfileKit.Start.AddMinutes(minute), Name = name };

    [Fact]
    public void The_leaderboard_puts_the_higher_level_first_and_the_earlier_record_between_equals()
    {
        List<MiningLeaderboardEntry> board = [Entry(1, 40, 5), Entry(2, 55), Entry(3, 40, 1)];
        board.Sort(MiningLeaderboardEntry.Sort);
        // Level 55 leads. The two entries at level 40 follow by record time, minute 1 before
        // minute 5.
        Assert.Equal([2u, 3u, 1u], board.Select(e => e.ClientId));
    }

    /// <summary>
    /// Player 11 is first, 13 third and 14 last on a board of four with two promoting places.
    /// Player 99 isn't on it, so there is no reward state. In the last case nine members are
    /// required, so four are too few and even the first place changes nothing.
    /// </summary>
    public static TheoryData<uint, int, LeagueRewardState> Places() => new()
    {
        { 11, 3, LeagueRewardState.ToNext },
        { 13, 3, LeagueRewardState.DontChange },
        { 14, 3, LeagueRewardState.ToPrev },
        { 99, 3, LeagueRewardState.None },
        { 11, 9, LeagueRewardState.DontChange },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_run_reward_follows_the_place_and_the_league_default_level(uint player, int sufficient, LeagueRewardState expected)
    {
        var installed = new PvpConfig();
        installed.PopulateWithDefaultData();
        // The default mine level is read from the installed configuration, while the group size
        // and promoting places come from the one passed in. Both are needed for the result.
        ConstantData.PvpConfig = installed;
        int floor = installed.GetDefaultMineLevel(League.Bronze1);
        // Player 13 is third, outside the two promoting places, but three levels above the
        // league's default and so keeps the league. Player 14 stands exactly on the default level
        // and drops.
        List<MiningLeaderboardEntry> board = [Entry(11, floor + 9), Entry(12, floor + 5), Entry(13, floor + 3), Entry(14, floor)];
        var config = new PvpConfig { SufficientGroupMembersCount = sufficient, PlayersToPromoteCount = 2 };
        Assert.Equal(expected, MiningLeaderboardEntry.CalculateRewardState(player, board, config, League.Bronze1, false));
    }

    [Fact]
    public void The_servers_league_data_joins_the_saved_records_and_sets_each_point()
    {
        PlayerProfile profile = WithLeagueMine();
        PvpManager pvp = profile.PvpManager;
        // The saved record holds a reward that the server's record below doesn't carry, to show
        // that joining the two keeps it.
        profile.Data.LeagueRecords[Point] = new PvpMineRecord { PointName = Point, League = League.Bronze1, PendingReward = ["loot_a"] };

        // Data without records or groups is ignored.
        pvp.OnNewPvpData(new FetchPvpDataResult { PlayerPvpProgress = [] });
        Assert.Equal(League.Bronze1, profile.Data.LeagueRecords[Point].League);

        pvp.OnNewPvpData(new FetchPvpDataResult
        {
            PlayerPvpProgress = [new PvpMineRecord { PointName = Point, League = League.Silver2, CurrentGroupId = "g1" }],
            MiningGroups = new() { [Point] = new MiningLeagueGroup { Id = "g1", PointName = Point, GroupLeaderboard = [Entry(1, 10), Entry(2, 30)] } },
        });
        PvpMineRecord record = profile.Data.LeagueRecords[Point];
        Assert.Equal((League.Silver2, "g1"), (record.League, record.CurrentGroupId));
        Assert.Equal(["loot_a"], record.PendingReward);
        LeagueMinePointState state = pvp.MineStates[Point]!;
        // The group is there, yet the uncollected reward keeps the point out of its run.
        Assert.Equal(LeagueMineState.NotInRun, state.MineState);
        // The group came with player 1 first. Taking it in sorts the board, so level 30 now leads
        // level 10.
        Assert.Equal([2u, 1u], state.Group!.GroupLeaderboard.Select(e => e.ClientId));

        // Once the reward is taken, the same data puts the point in its run.
        record.PendingReward = null;
        // An empty record list is enough here because a group comes with it. The state is worked
        // out again from the saved record, whose reward is now gone.
        pvp.OnNewPvpData(new FetchPvpDataResult { PlayerPvpProgress = [], MiningGroups = new() { [Point] = state.Group } });
        Assert.Equal(LeagueMineState.InRun, state.MineState);
    }

    [Fact]
    public void A_point_takes_its_state_from_its_record_and_its_group()
    {
        PlayerProfile profile = WithLeagueMine();
        PvpManager pvp = profile.PvpManager;
        LeagueMinePointState state = pvp.MineStates[Point]!;

        // With neither record nor group the mine is new. Its visibility follows the zone, so the
        // same call gives `Visible` once the zone is unlocked.
        pvp.UpdatePvpMine(Point, null, null);
        Assert.Equal((LeagueMineState.New, MapPointVisibility.Locked), (state.MineState, state.Visibility));
        profile.Data.ZonesState["Zone02_Hills"] = MapZoneState.Unlocked;
        pvp.UpdatePvpMine(Point, null, null);
        Assert.Equal(MapPointVisibility.Visible, state.Visibility);
        // A record without a group and without a reward is neither new nor in a run, which gives
        // `None`.
        pvp.UpdatePvpMine(Point, new PvpMineRecord { PointName = Point }, null);
        Assert.Equal(LeagueMineState.None, state.MineState);

        // The end of a run stores the record with its reward, sorts the saved leaderboard, and
        // moves the point to `NotInRun` until the reward is collected. The stored league also
        // counts at once for the player's highest league.
        pvp.ProcessEndGroupRun(new PvpMineRecord
        {
            PointName = Point, League = League.Silver2, PendingReward = ["leagueMine_Silver2_ToNext_Loot_5"],
            SavedLeaderboard = [Entry(1, 10), Entry(2, 30)],
        });
        Assert.Equal(LeagueMineState.NotInRun, state.MineState);
        Assert.Equal([2u, 1u], profile.Data.LeagueRecords[Point].SavedLeaderboard!.Select(e => e.ClientId));
        Assert.Equal(League.Silver2, pvp.GetCurrentMaxLeague());
    }

    [Theory]
    [InlineData("Map01_minery01", true)]
    [InlineData("Map11New_minery02", true)]
    // A layout without a Lumen mine gives no league route.
    [InlineData("Map01_UnitTest_02", false)]
    public void A_league_mine_level_runs_past_its_Lumen_mine_or_is_none_with_the_reason(string levelName, bool made)
    {
        // Collects the errors logged during generation. The failing case needs its reason logged,
        // and the good cases need the list to stay empty.
        using var maps = new Game.Tests.Map.MapFixture();
        WorldMapInfo map = ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = Point, Type = MapPointType.LeagueMine, LevelName = levelName });
        PlayerProfile profile = ProfileKit.New(map: map);
        LeagueMinePointState state = profile.PvpManager.MineStates[Point]!;

        MapLevel? level = profile.PvpManager.GenerateMapLevel(state);

        if (!made)
        {
            Assert.Null(level);
            Assert.Contains(maps.Errors, e => e.Contains("Empty list lumenNodes", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(SettingsStorage.GetMapLevelSettings(levelName)!.MapName, level!.MapName);
        // Checks the routes of the finished level against the attack mode, so a level with the
        // right map but unusable routes fails too.
        Game.Tests.Map.LevelRoutes.AssertFitsMode(level, SessionMode.PvpAttack);
        Assert.Empty(maps.Errors);
    }

    [Fact]
    public void A_run_end_with_an_empty_reward_list_leaves_no_reward_to_collect()
    {
        PlayerProfile profile = WithLeagueMine();
        profile.PvpManager.ProcessEndGroupRun(new PvpMineRecord { PointName = Point, League = League.Bronze1, PendingReward = [] });
        // An empty list must count the same as no reward. Otherwise the point would wait in
        // `NotInRun` for a collection that can't happen.
        Assert.NotEqual(LeagueMineState.NotInRun, profile.PvpManager.MineStates[Point]!.MineState);
        Assert.False(profile.LeagueMineHasPendingReward(Point));
        Assert.Null(profile.PvpManager.GetLeagueReward(Point));
        Assert.Empty(profile.GetCollectableLeagueMines());
    }

    [Fact]
    public void Group_data_for_a_point_without_a_state_is_dropped()
    {
        PlayerProfile profile = WithLeagueMine();
        // The map has no state for this point, so its Gold1 must not reach the highest league. A
        // null group is accepted in the same way and changes nothing.
        profile.PvpManager.UpdatePvpMineGroup(new MiningLeagueGroup { PointName = "Zone01_Start/elsewhere", League = League.Gold1 });
        profile.PvpManager.UpdatePvpMineGroup(null);
        Assert.Equal(League.None, profile.PvpManager.GetCurrentMaxLeague());
    }

    private const string BorderedPoint = "Zone51_1/MineWater";   // Silver3 to Mythical

    /// <summary>
    /// Replaces the static configuration and returns the same instance, so a test can still adjust
    /// the values the manager reads. `Dispose` puts the earlier one back.
    /// </summary>
    private static PvpConfig InstallDefaultConfig()
    {
        var installed = new PvpConfig();
        installed.PopulateWithDefaultData();
        ConstantData.PvpConfig = installed;
        return installed;
    }

    [Fact]
    public void A_point_never_played_pays_its_lowest_leagues_drop_chest_once_and_then_holds_that_league()
    {
        PlayerProfile profile = WithLeagueMine();
        InstallDefaultConfig();

        // There is no record for the point yet. The call makes one in the point's lowest league,
        // Silver3, and pays that league's drop chest. The second call finds the record without a
        // pending reward and gives null.
        ICardInstance[][]? sets = profile.PvpManager.GetLeagueReward(BorderedPoint);

        // One set of one card: the universal drop chest has one loot id.
        Assert.Single(Assert.Single(sets!));
        PvpMineRecord record = profile.Data.LeagueRecords[BorderedPoint];
        Assert.Equal((BorderedPoint, League.Silver3), (record.PointName, record.League));
        Assert.Null(profile.PvpManager.GetLeagueReward(BorderedPoint));
    }

    public static TheoryData<League, int, bool, League> Promotions() => new()
    {
        { League.Silver1, 0, true, League.Gold3 },      // the promotion level, the run ended early
        { League.Silver1, 0, false, League.Gold3 },     // the promotion level on a promoting place
        { League.Silver1, -1, true, League.Silver1 },   // one level short: kept
        { League.Mythical, 0, true, League.Mythical },  // the point's highest league: kept
    };

    [Theory]
    [MemberData(nameof(Promotions))]
    public void A_run_reward_promotes_at_the_promotion_level_within_the_points_leagues(League league, int offset, bool early, League expected)
    {
        PlayerProfile profile = WithLeagueMine();
        PvpConfig config = InstallDefaultConfig();
        // The server's configuration sets the promotion level above the league's starting level.
        config.LeagueSettings![league]!.MineLevelToPromote = config.GetDefaultMineLevel(league) + 20;
        // The promotion level is the league's starting level + 20. Offset 0 meets it exactly and
        // offset -1 falls one level short.
        int level = config.GetMineLevelToPromote(league) + offset;
        // The player (id 0 outside a running game) first, then enough others below to make the group competitive.
        List<MiningLeaderboardEntry> board = [Entry(0, level, name: "me"), .. Enumerable.Range(1, config.SufficientGroupMembersCount).Select(i => Entry((uint)i, 1, i))];
        profile.Data.LeagueRecords[BorderedPoint] = new PvpMineRecord
        {
            PointName = BorderedPoint, League = league, IsPreliminaryEndRun = early, SavedLeaderboard = board,
            PendingReward = [.. ConstantData.GetPvpLeagueReward(league, LeagueRewardState.ToNext)],
        };

        ICardInstance[][]? sets = profile.PvpManager.GetLeagueReward(BorderedPoint);

        // Without a boost there is one set, with one card for each loot id.
        Assert.Equal(ConstantData.GetPvpLeagueReward(league, LeagueRewardState.ToNext).Length, Assert.Single(sets!).Length);
        PvpMineRecord record = profile.Data.LeagueRecords[BorderedPoint];
        // Collecting clears the reward and the saved leaderboard together, so the same run can't
        // be paid or judged a second time.
        Assert.Equal((expected, null, null), (record.League, record.PendingReward, record.SavedLeaderboard));
    }

    [Fact]
    public void The_boost_pays_a_run_reward_twice_and_a_loot_that_cannot_be_drawn_pays_the_backup_reward()
    {
        PlayerProfile profile = WithLeagueMine();
        InstallDefaultConfig();
        // The boost began ten minutes before the kit's start time, stored in the binary form of
        // `DateTime`, and one boost is counted.
        profile.Data.BoostBegin = ProfileKit.Start.AddMinutes(-10).ToBinary();
        profile.Data.BoostCount = 1;
        string chest = ConstantData.GetPvpLeagueReward(League.Silver1, LeagueRewardState.DontChange)[0];
        profile.Data.LeagueRecords[BorderedPoint] = new PvpMineRecord { PointName = BorderedPoint, League = League.Silver1, PendingReward = [chest, "no_such_chest"] };
        using var log = new LogCapture();

        ICardInstance[][]? sets = profile.PvpManager.GetLeagueReward(BorderedPoint);

        // The boost gives two sets. Each has two cards, since the unknown chest is replaced by the
        // backup reward instead of leaving a gap.
        Assert.Equal([2, 2], sets!.Select(static s => s.Length));
        // The unknown chest is tried once in each set, hence two errors.
        Assert.Equal(2, log.Lines(OstrelLog.LogLevel.Error, OstrelLog.LogChannels.Generator).Count(static l => l.Contains("no_such_chest", StringComparison.Ordinal)));
        Assert.Equal(League.Silver1, profile.Data.LeagueRecords[BorderedPoint].League);
    }
}
