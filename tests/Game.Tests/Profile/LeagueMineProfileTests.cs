/*
 * Drives a PlayerProfile through the life of a league mine: asking for a group, merging the
 * server's records, collecting rewards, showing and hiding the point, and previewing battle loot.
 * The constructor replaces the static ConstantData.PvpConfig with default data and builds a
 * profile whose map holds two league points; Dispose puts the earlier config back. Tests call the
 * profile directly, then read the point's state, its record, or the notifications waiting in the
 * outgoing queue. xUnit creates a new instance per test, so profile state does not carry over, but
 * the config is static and shared across the process while a test runs.
 */
using Korv;

namespace Game.Tests.Profile;

/// <summary>The profile's side of the league mines: group requests, battle reports, records and rewards.</summary>
public sealed class LeagueMineProfileTests : IDisposable
{
    private const string Point = "Zone01_Start/league";
    /// <summary>
    /// A league point for which RequestLeagueGroup queues nothing and leaves the mine state alone,
    /// although records for it are still merged and stored.
    /// </summary>
    private const string TestPoint = "ZoneTest/league";

    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the config that was in
    /// place before the swap; reading it any later would make Dispose restore the test's own
    /// config.
    /// </summary>
    private readonly PvpConfig _pvp = ConstantData.PvpConfig;
    private readonly PlayerProfile _profile;

    public LeagueMineProfileTests()
    {
        var config = new PvpConfig();
        config.PopulateWithDefaultData();
        ConstantData.PvpConfig = config;
        WorldMapInfo map = ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = Point, Type = MapPointType.LeagueMine });
        map.AddPoint(new MapPointInfo { Name = TestPoint, Type = MapPointType.LeagueMine });
        _profile = ProfileKit.New(map: map);
        _profile.SetAsyncRequestService(new RecordingRequestService());
    }

    public void Dispose()
    {
        ConstantData.PvpConfig = _pvp;
        _cards.Dispose();
    }

    /// <summary>
    /// The query is deferred and reads the live queue. No test here empties that queue, so notices
    /// add up within a test and later checks have to count or take the last one.
    /// </summary>
    private IEnumerable<ClientNotificationMessage> Notices(ClientNotification kind) =>
        _profile.Data.OutgoingMessageQueue.Messages.Select(c => c.Message).OfType<ClientNotificationMessage>().Where(n => n.Notification == kind);

    [Fact]
    public void A_group_request_names_the_point_its_group_and_its_league_and_the_point_waits()
    {
        // With neither record nor group, the notice still has three strings: the group id becomes
        // "" and the league "None".
        LeagueMinePointState state = _profile.GetLeagueMinePointState(Point)!;
        _profile.RequestLeagueGroup(state);
        Assert.Equal([Point, "", "None"], Assert.Single(Notices(ClientNotification.RequestLeagueGroup)).StringList);
        Assert.Equal(LeagueMineState.WaitingInfo, state.MineState);

        // The second request has a record and a group to draw on, so the same three positions now
        // hold "g-4" and "Silver1". The first notice is still queued, which is why the check below
        // takes the last.
        _profile.SetMiningLeagueRecord(new PvpMineRecord { PointName = Point, League = League.Silver1 });
        state.Visibility = MapPointVisibility.Visible;
        state.Group = new MiningLeagueGroup { Id = "g-4", PointName = Point, League = League.Silver1 };
        _profile.RequestLeagueGroup(state);
        Assert.Equal([Point, "g-4", "Silver1"], Notices(ClientNotification.RequestLeagueGroup).Last().StringList);

        LeagueMinePointState test = _profile.GetLeagueMinePointState(TestPoint)!;
        LeagueMineState before = test.MineState;
        _profile.RequestLeagueGroup(test);
        // Still two notices: the request for the test point added none, and its state is the one
        // read before the call.
        Assert.Equal(2, Notices(ClientNotification.RequestLeagueGroup).Count());
        Assert.Equal(before, test.MineState);
    }

    [Fact]
    public void The_servers_league_data_asks_a_group_for_a_shown_point_in_no_run()
    {
        // Only the record supplies a league here, since no group exists. The notice therefore
        // pairs an empty group id with Bronze2, and it is the single one because the test point
        // has no record.
        _profile.SetMiningLeagueRecord(new PvpMineRecord { PointName = Point, League = League.Bronze2 });
        _profile.PvpManager.OnNewPvpData(new FetchPvpDataResult { PlayerPvpProgress = [], MiningGroups = [] });

        Assert.Equal([Point, "", "Bronze2"], Assert.Single(Notices(ClientNotification.RequestLeagueGroup)).StringList);
        Assert.Equal(LeagueMineState.WaitingInfo, _profile.GetLeagueMinePointState(Point)!.MineState);
    }

    [Fact]
    public void A_league_battle_is_reported_with_its_group()
    {
        // Without a group there is no id to report, so the call queues nothing instead of sending
        // an empty one.
        _profile.ReportLeagueBattleEnd(Point);
        Assert.Empty(Notices(ClientNotification.ReportLeagueBattleEnd));
        _profile.GetLeagueMinePointState(Point)!.Group = new MiningLeagueGroup { Id = "g-2", PointName = Point };
        _profile.ReportLeagueBattleEnd(Point);
        Assert.Equal([Point, "g-2"], Assert.Single(Notices(ClientNotification.ReportLeagueBattleEnd)).StringList);
    }

    [Fact]
    public void Merging_records_takes_the_servers_group_and_league_and_keeps_the_reward_and_leaderboard()
    {
        // The local record holds what a merge must not lose: a reward not yet collected and the
        // leaderboard saved with it.
        _profile.SetMiningLeagueRecord(new PvpMineRecord
        {
            PointName = Point, League = League.Bronze1, PendingReward = ["loot_a"], SavedLeaderboard = [new MiningLeaderboardEntry { ClientId = 3 }],
        });
        // The server's copy differs in each field under test. Its null reward must not wipe the
        // local one, its preliminary flag must not be taken over, and its record for the second
        // point is new to the profile and must be added.
        _profile.MergeMiningLeagueRecords([
            new PvpMineRecord { PointName = Point, League = League.Silver3, CurrentGroupId = "g-9", PendingReward = null, IsPreliminaryEndRun = true },
            new PvpMineRecord { PointName = TestPoint, League = League.Bronze1 }]);

        PvpMineRecord record = _profile.GetMiningLeagueRecord(Point)!;
        Assert.Equal((League.Silver3, "g-9", false), (record.League, record.CurrentGroupId, record.IsPreliminaryEndRun));
        Assert.Equal(["loot_a"], record.PendingReward);
        Assert.Equal(3u, Assert.Single(record.SavedLeaderboard!).ClientId);
        Assert.Equal(2, _profile.MiningLeagueRecords.Count);
        // The highest league over both records: Silver3 from the merged one beats Bronze1 from the
        // added one.
        Assert.Equal(League.Silver3, _profile.GetCurrentMaxLeague());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_league_record_that_names_no_point_is_refused(string? point)
    {
        // Setting a nameless record directly throws, whereas merging a list skips it and carries
        // on with the next. Gold1 would outrank Bronze1, so the maximum league below shows that
        // the refused record left no trace.
        var error = Assert.Throws<ArgumentException>(() => _profile.SetMiningLeagueRecord(new PvpMineRecord { PointName = point, League = League.Gold1 }));
        Assert.StartsWith("A league record names no point", error.Message, StringComparison.Ordinal);
        _profile.MergeMiningLeagueRecords([new PvpMineRecord { PointName = point, League = League.Gold1 }, new PvpMineRecord { PointName = Point, League = League.Bronze1 }]);

        Assert.Equal([Point], _profile.MiningLeagueRecords.Select(r => r.PointName));
        Assert.Equal(League.Bronze1, _profile.GetCurrentMaxLeague());
    }

    [Fact]
    public void A_point_without_a_record_pays_its_first_reward_and_asks_for_a_group()
    {
        // A missing record counts as a reward still owed, which is how a first visit gets paid. An
        // empty point name does not.
        Assert.True(_profile.LeagueMineHasPendingReward(Point));
        Assert.False(_profile.LeagueMineHasPendingReward(""));
        int cards = _profile.Collection!.AllCards(CardInstanceKind.Tower, true).Count();

        // Collecting creates the record, and that ends the "no record" case: the pending check
        // turns false, and the second collection further down returns null. The same call also
        // requests a group, so the point ends up waiting.
        _profile.CollectRewardFromLeagueMine(Point);

        Assert.NotNull(_profile.GetMiningLeagueRecord(Point));
        Assert.False(_profile.LeagueMineHasPendingReward(Point));
        Assert.Equal(LeagueMineState.WaitingInfo, _profile.GetLeagueMinePointState(Point)!.MineState);
        Assert.Single(Notices(ClientNotification.RequestLeagueGroup));
        Assert.Null(_profile.CollectRewardFromLeagueMine(Point));
        // The contents of the first reward are not fixed here, so the check asks merely that the
        // number of towers has not dropped; a reward without a tower passes too.
        Assert.True(cards <= _profile.Collection.AllCards(CardInstanceKind.Tower, true).Count());
    }

    [Fact]
    public void A_run_kept_in_its_league_shows_its_chest()
    {
        // The pending reward is spread into a new collection from the configured loot for staying
        // in Bronze1, so the record does not share the config's own list.
        _profile.SetMiningLeagueRecord(new PvpMineRecord
        {
            PointName = Point,
            League = League.Bronze1,
            PendingReward = [.. ConstantData.GetPvpLeagueReward(League.Bronze1, LeagueRewardState.DontChange)],
            SavedLeaderboard = [new MiningLeaderboardEntry { ClientId = 0, MineLevel = 500, Name = "me" }],
        });
        // The loot arrives through the event, not through the return value, so the handler must be
        // attached before collecting. A null return therefore does not mean that nothing was paid:
        // here one chest is shown and the pending reward is cleared.
        ICardInstance[][]? shown = null;
        _profile.LeagueRewardShown += (point, loot) => shown = loot;

        Assert.Null(_profile.CollectRewardFromLeagueMine(Point));

        Assert.NotNull(shown);
        Assert.Single(shown!);
        Assert.Null(_profile.GetMiningLeagueRecord(Point)!.PendingReward);
    }

    [Fact]
    public void A_won_league_battle_sets_the_point_waiting_and_shows_it_with_its_group()
    {
        LeagueMinePointState state = _profile.GetLeagueMinePointState(Point)!;
        var group = new MiningLeagueGroup { Id = "g-1", PointName = Point, League = League.Bronze3 };
        // Showing stores the group on the point's state. Hiding steps the visibility back to
        // Unlocked and keeps that same group object, so a later lookup still finds it.
        _profile.ShowLeagueMine(state, group, PointVisibilityReason.WonPvp);
        Assert.Equal((MapPointVisibility.Visible, "g-1"), (state.Visibility, _profile.GetMiningLeagueGroup(Point)!.Id));
        _profile.HideLeagueMine(state, PointVisibilityReason.Cheat);
        Assert.Equal(MapPointVisibility.Unlocked, state.Visibility);
        Assert.Same(group, state.Group);
        // A point that is not on the map throws; callers cannot rely on null for an unknown name.
        Assert.Throws<KeyNotFoundException>(() => _profile.GetMiningLeagueGroup("Zone01_Start/nowhere"));
    }

    [Fact]
    public void League_news_from_the_server_reach_the_point_once_checked()
    {
        // True means the message was consumed, not that its content was accepted: a group whose
        // league is None is dropped and the point stays without one.
        Assert.True(_profile.ProcessServerMessage(new LeagueUpdateMessage
        {
            MessageType = LeagueMessageType.UpdateLeagueMineGroup,
            UpdatedLeagueMineGroup = new MiningLeagueGroup { Id = "g-5", PointName = Point, League = League.None },
        }));
        Assert.Null(_profile.GetLeagueMinePointState(Point)!.Group);

        Assert.True(_profile.ProcessServerMessage(new LeagueUpdateMessage
        {
            MessageType = LeagueMessageType.UpdateLeagueMineGroup,
            UpdatedLeagueMineGroup = new MiningLeagueGroup { Id = "g-5", PointName = Point, League = League.Bronze3 },
        }));
        Assert.Equal("g-5", _profile.GetLeagueMinePointState(Point)!.Group!.Id);

        // An end of run without a record is consumed as well, without an exception.
        Assert.True(_profile.ProcessServerMessage(new LeagueUpdateMessage { MessageType = LeagueMessageType.EndGroupRun, RunEndRecord = null }));
        // The empty loot id is filtered out on the way in, so two pending entries become one. The
        // point then leaves its run.
        Assert.True(_profile.ProcessServerMessage(new LeagueUpdateMessage
        {
            MessageType = LeagueMessageType.EndGroupRun,
            RunEndRecord = new PvpMineRecord { PointName = Point, League = League.Bronze3, PendingReward = ["leagueMine_Bronze3_ToNext_Loot_5", ""] },
        }));
        Assert.Equal(["leagueMine_Bronze3_ToNext_Loot_5"], _profile.GetMiningLeagueRecord(Point)!.PendingReward);
        Assert.Equal(LeagueMineState.NotInRun, _profile.GetLeagueMinePointState(Point)!.MineState);
        Assert.False(_profile.ProcessServerMessage(new LeagueUpdateMessage { MessageType = LeagueMessageType.CheatRequestEndGroupRun }));
    }

    [Fact]
    public void A_league_battle_offers_four_loot_slots_from_its_group_and_none_without_one()
    {
        LeagueMinePointState state = _profile.GetLeagueMinePointState(Point)!;
        // The slots are drawn from the group's data, so a point without a group offers none.
        Assert.Empty(_profile.GetPointRewards(Point));
        state.Group = new MiningLeagueGroup
        {
            Id = "g", PointName = Point, League = League.Bronze3, MapSeed = 11,
            GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = 0, MineLevel = 30 }],
        };
        IReadOnlyList<LootElement> first = _profile.GetPointRewards(Point);
        Assert.Equal(4, first.Count);
        // Repeated calls must give the same loot ids, because what the player is shown has to
        // match from one look to the next.
        Assert.Equal(first.Select(e => e.Id), _profile.GetPointRewards(Point).Select(e => e.Id));
        Assert.Equal(4, _profile.GetPointRewardRates(Point).Length);
    }

    [Fact]
    public void Showing_a_league_battles_rewards_and_their_rates_leaves_the_draw_states_as_they_were()
    {
        LeagueMinePointState state = _profile.GetLeagueMinePointState(Point)!;
        state.Group = new MiningLeagueGroup
        {
            Id = "g", PointName = Point, League = League.Bronze3, MapSeed = 11,
            GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = 0, MineLevel = 30 }],
        };
        LootSystem loot = _profile.LootSystem;
        string lootId = ConstantData.GetLeagueBattleLootIdForSlot(League.Bronze3, 0);
        // One real draw first, so that the loot system holds a state with weights and miss counts;
        // with no states at all, the comparison below would prove little.
        loot.GenerateCards(lootId, 2, CurrencyAction.Cheat, null);
        // Ordering by key makes the text independent of dictionary order. It covers the ordinal,
        // weight and miss count of each bucket, so a preview that advanced a draw would change it.
        string States() => string.Join(";", loot.LootStates.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p =>
            p.Key + ":" + p.Value.Ordinal + ":" + string.Join(",", p.Value.BucketStates!.Values.Select(b => b.CurrentWeight + "/" + b.MissCount))));
        string before = States();
        // The saved states are counted apart from the live ones, with missing data counting as
        // zero, to catch a preview that adds an entry to the save.
        int saved = loot.Data?.LootStates.Count ?? 0;

        Assert.Equal(4, _profile.GetPointRewards(Point).Count);
        Assert.Equal(4, _profile.GetPointRewardRates(Point).Length);

        Assert.Equal(before, States());
        Assert.Equal(saved, loot.Data?.LootStates.Count ?? 0);
    }
}
