using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

public class LeagueMineTests : IDisposable
{
    private const string Point = "Zone02_Hills/league";
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PvpConfig _pvp = ConstantData.PvpConfig;

    public void Dispose()
    {
        ConstantData.PvpConfig = _pvp;
        _cards.Dispose();
    }

    private static PlayerProfile WithLeagueMine()
    {
        WorldMapInfo map = ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = Point, Type = MapPointType.LeagueMine });
        return ProfileKit.New(map: map);
    }

    private static MiningLeaderboardEntry Entry(uint id, int level, int minute = 0, string? name = null) =>
        new() { ClientId = id, MineLevel = level, RecordTime = ProfileKit.Start.AddMinutes(minute), Name = name };

    [Fact]
    public void The_leaderboard_puts_the_higher_level_first_and_the_earlier_record_between_equals()
    {
        List<MiningLeaderboardEntry> board = [Entry(1, 40, 5), Entry(2, 55), Entry(3, 40, 1)];
        board.Sort(MiningLeaderboardEntry.Sort);
        Assert.Equal([2u, 3u, 1u], board.Select(e => e.ClientId));
    }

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
        ConstantData.PvpConfig = installed;
        int floor = installed.GetDefaultMineLevel(League.Bronze1);
        List<MiningLeaderboardEntry> board = [Entry(11, floor + 9), Entry(12, floor + 5), Entry(13, floor + 3), Entry(14, floor)];
        var config = new PvpConfig { SufficientGroupMembersCount = sufficient, PlayersToPromoteCount = 2 };
        Assert.Equal(expected, MiningLeaderboardEntry.CalculateRewardState(player, board, config, League.Bronze1, false));
    }

    [Fact]
    public void The_servers_league_data_joins_the_saved_records_and_sets_each_point()
    {
        PlayerProfile profile = WithLeagueMine();
        PvpManager pvp = profile.PvpManager;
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
        Assert.Equal(LeagueMineState.NotInRun, state.MineState);
        Assert.Equal([2u, 1u], state.Group!.GroupLeaderboard.Select(e => e.ClientId));

        // Once the reward is taken, the same data puts the point in its run.
        record.PendingReward = null;
        pvp.OnNewPvpData(new FetchPvpDataResult { PlayerPvpProgress = [], MiningGroups = new() { [Point] = state.Group } });
        Assert.Equal(LeagueMineState.InRun, state.MineState);
    }

    [Fact]
    public void A_point_takes_its_state_from_its_record_and_its_group()
    {
        PlayerProfile profile = WithLeagueMine();
        PvpManager pvp = profile.PvpManager;
        LeagueMinePointState state = pvp.MineStates[Point]!;

        pvp.UpdatePvpMine(Point, null, null);
        Assert.Equal((LeagueMineState.New, MapPointVisibility.Locked), (state.MineState, state.Visibility));
        profile.Data.ZonesState["Zone02_Hills"] = MapZoneState.Unlocked;
        pvp.UpdatePvpMine(Point, null, null);
        Assert.Equal(MapPointVisibility.Visible, state.Visibility);
        pvp.UpdatePvpMine(Point, new PvpMineRecord { PointName = Point }, null);
        Assert.Equal(LeagueMineState.None, state.MineState);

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
        Game.Tests.Map.LevelRoutes.AssertFitsMode(level, SessionMode.PvpAttack);
        Assert.Empty(maps.Errors);
    }

    [Fact]
    public void A_run_end_with_an_empty_reward_list_leaves_no_reward_to_collect()
    {
        PlayerProfile profile = WithLeagueMine();
        profile.PvpManager.ProcessEndGroupRun(new PvpMineRecord { PointName = Point, League = League.Bronze1, PendingReward = [] });
        Assert.NotEqual(LeagueMineState.NotInRun, profile.PvpManager.MineStates[Point]!.MineState);
        Assert.False(profile.LeagueMineHasPendingReward(Point));
        Assert.Null(profile.PvpManager.GetLeagueReward(Point));
        Assert.Empty(profile.GetCollectableLeagueMines());
    }

    [Fact]
    public void Group_data_for_a_point_without_a_state_is_dropped()
    {
        PlayerProfile profile = WithLeagueMine();
        profile.PvpManager.UpdatePvpMineGroup(new MiningLeagueGroup { PointName = "Zone01_Start/elsewhere", League = League.Gold1 });
        profile.PvpManager.UpdatePvpMineGroup(null);
        Assert.Equal(League.None, profile.PvpManager.GetCurrentMaxLeague());
    }
}
