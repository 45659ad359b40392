/*
 * Follows a mine point through its opponents, attacks and mail. A request puts the point in the
 * priority list and sends a notice; a matched opponent, a bot or an "impossible" answer takes it
 * out again. Attack messages are checked against the mine point's current data before they change
 * anything, and those that are accepted leave a mail whose reward is collected separately. The
 * tests drive the profile held by MineKit, whose Now serves as the reference time, and then read
 * the point state, the UI messages or the notices that the kit recorded.
 */
using Korv;

namespace Game.Tests.Profile;

/// <summary>Mine points get opponents from the server or bots, and the server's mine messages change them.</summary>
public sealed class MineOpponentTests : IDisposable
{
    /// <summary>
    /// A new kit is made for each test case, so notice counts and the priority list start afresh.
    /// </summary>
    private readonly MineKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private PlayerProfile Profile => _kit.Profile;

    [Fact]
    public void An_opponent_request_waits_in_the_priority_list_and_leaves_with_a_commit()
    {
        MinePointState state = Profile.GetMinePointState(MineKit.LumenMine);
        Profile.RequestOpponentForMine(MineKit.LumenMine);
        // The repeated request is deliberate. The priority list keeps the point once, while the
        // notice is sent again and the find counter rises to 2.
        Profile.RequestOpponentForMine(MineKit.LumenMine);

        Assert.True(Profile.IsWaitingForMineOpponent(MineKit.LumenMine));
        Assert.Equal([MineKit.LumenMine], Profile.Data.PriorityPvpAssignments);
        List<ClientNotificationMessage> sent = [.. _kit.Notices(ClientNotification.RequestOpponentOnPoint)];
        Assert.Equal(2, sent.Count);
        Assert.Equal([MineKit.LumenMine, "", ""], sent[0].StringList);
        Assert.Equal((OpponentRequestType.ChangeOpponent, 1), (sent[0].OpReqContext!.Type, sent[0].OpReqContext!.MineLevel));
        Assert.Equal(2, Profile.GetOpponentFindCounter());
        // Only a lower bound is checked, one commit per request, so the profile may commit more
        // often without breaking the test.
        Assert.True(_kit.Requests.Commits >= 2);
        // Asking alone does not reveal the point; it stays locked while the answer is awaited.
        Assert.Equal(MapPointVisibility.Locked, state.Visibility);
    }

    [Fact]
    public void Opening_a_zone_asks_for_an_opponent_on_each_of_its_mines()
    {
        Profile.UnlockZone("Zone02_Hills", true, true, true);
        // Assert.Single also proves that mines outside the opened zone are not asked for.
        ClientNotificationMessage request = Assert.Single(_kit.Notices(ClientNotification.RequestOpponentOnPoint));
        Assert.Equal((MineKit.HillsMine, OpponentRequestType.UnlockZone), (request.StringList[0], request.OpReqContext!.Type));
        // Unlike a plain request, opening the zone makes the mine visible at once, while it is
        // still waiting for its opponent.
        Assert.Equal(MapPointVisibility.Visible, Profile.GetMinePointState(MineKit.HillsMine).Visibility);
        Assert.True(Profile.IsWaitingForMineOpponent(MineKit.HillsMine));
    }

    [Fact]
    public void A_point_that_takes_no_remote_opponents_gets_a_bot_at_once()
    {
        MinePointState state = Profile.GetMinePointState(MineKit.FireMine);
        // The flag sits on the cached point info, not on the state, so the finally block puts it
        // back even when the call throws. Otherwise other readers of the same info would see it.
        state.CachedInfo!.NoPvpSpawn = true;
        try
        {
            Profile.SendRequestOpponentForMine(state, OpponentRequestType.UnlockZone);
        }
        finally
        {
            state.CachedInfo.NoPvpSpawn = false;
        }
        // The bot is placed locally, so the point enters no waiting list and no notice is sent.
        Assert.Empty(Profile.Data.PriorityPvpAssignments);
        Assert.Empty(_kit.Notices(ClientNotification.RequestOpponentOnPoint));
        Assert.Equal((MapPointVisibility.Visible, PvpOpponentKind.Fake, MineState.PvpTarget), (state.Visibility, state.OpponentKind, state.MineState));
        Mine bot = state.MinePointData!.OpponentMine!;
        Assert.True(bot.IsBot);
        Assert.False(string.IsNullOrEmpty(bot.OwnerName));
        Assert.Equal(EssenceTypes.Fire, bot.ResourceStorage!.ResourceType!.EssenceType);
        // The bot's mine is dated four hours back, so it appears to have been producing already.
        // The opponent can be changed 1440 minutes, or one day, from now.
        Assert.Equal(_kit.Now.AddHours(-4), bot.ResourceStorage.MiningStartTime);
        Assert.Equal(_kit.Now.AddMinutes(1440), state.CanChangeOpponentTimeUtc);
        // Filtering by name ignores other available mines but would still fail if this one were
        // listed twice.
        Assert.Equal([MineKit.FireMine], Profile.GetMinesAvailableForPVP().Where(n => n == MineKit.FireMine));
        Assert.Equal(MineKit.FireMine, Profile.GetAvailablePVP());
    }

    /// <summary>
    /// The order matters when the limits cross: 4 with minimum 5 and maximum 3 first rises to 5,
    /// then drops to 3. A maximum of 0 means no upper limit, so 4 with minimum 2 stays 4 and 1 with
    /// minimum 6 becomes 6. With no minimum, 9 is cut to 7.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 3, 3)]
    [InlineData(4, 2, 0, 4)]
    [InlineData(1, 6, 0, 6)]
    [InlineData(9, 0, 7, 7)]
    public void A_bots_level_takes_the_minimum_then_the_maximum(int drawn, int min, int max, int level) =>
        Assert.Equal(level, PlayerProfile.ClampBotLevel(drawn, min, max));

    [Fact]
    public void A_forced_bot_level_wins_over_the_limits_and_the_rating_stays_near_the_players()
    {
        Profile.Data.CachedPvpRating = 1000;
        // The forced level 7 lies below the minimum of 20 and is still used, for both difficulty
        // and level. The rating varies, so it is checked as a band of 25 either side of the cached
        // 1000.
        PlayerProfile.FakePvpOpponentParams pars = Profile.SetupPVPOpponentParamsForGame(null, 7, 20, 30);
        Assert.Equal((7, 7), (pars.Difficulty, pars.Level));
        Assert.InRange(pars.Rating, 975, 1025);
    }

    /// <summary>
    /// Low levels are kept, as 60 shows, while 150 and 200 both fall to 100. Above 200 the results
    /// stay above 200 too: 220 gives 201 and 300 gives 210. A mine without a level gives 1.
    /// </summary>
    [Theory]
    [InlineData(150, 100)]
    [InlineData(300, 210)]
    [InlineData(220, 201)]
    [InlineData(60, 60)]
    [InlineData(200, 100)]
    [InlineData(null, 1)]
    public void A_reset_places_an_easier_bot_by_the_mines_level(int? level, int minimum) =>
        Assert.Equal(minimum, PlayerProfile.ResetBotMinimumLevel(level));

    [Fact]
    public void The_search_counter_restarts_daily_at_three()
    {
        DateTime day = ProfileKit.Start.Date;
        // The reset moment is set by hand so that the test does not depend on what the kit's
        // profile starts with.
        Profile.Data.NextTimeToResetOpponentFindCounter = day.AddHours(3);
        Profile.IncreaseOpponentFindCounter();
        Profile.IncreaseOpponentFindCounter();

        // One minute before the reset the count of 2 survives. One second after it the count is
        // cleared and the next reset moves to three o'clock on the following day.
        Profile.UpdatePvpFindOpponentTime(day.AddHours(2).AddMinutes(59));
        Assert.Equal(2, Profile.GetOpponentFindCounter());
        Profile.UpdatePvpFindOpponentTime(day.AddHours(3).AddSeconds(1));
        Assert.Equal(0, Profile.GetOpponentFindCounter());
        Assert.Equal(day.AddDays(1).AddHours(3), Profile.NextTimeToResetOpponentFindCounter);
    }

    [Fact]
    public void A_won_battle_is_reported_only_with_the_points_data_id()
    {
        MinePointState state = _kit.Own(MineKit.LumenMine, 3, _kit.Now, "group-9");
        Profile.ReportPvpEnd(new SessionEndReport { PointName = MineKit.LumenMine, Result = SessionResult.Loss });
        Assert.Empty(_kit.Notices(ClientNotification.ReportPvpEnd));
        Profile.ReportPvpEnd(new SessionEndReport { PointName = MineKit.LumenMine, Result = SessionResult.Win });
        Assert.Equal([MineKit.LumenMine, "group-9"], Assert.Single(_kit.Notices(ClientNotification.ReportPvpEnd)).StringList);
        // With an empty id there is nothing to identify the battle by, so even a win is not
        // reported and the earlier notice remains the only one.
        state.MinePointData!.Id = "";
        Profile.ReportPvpEnd(new SessionEndReport { PointName = MineKit.LumenMine, Result = SessionResult.Win });
        Assert.Single(_kit.Notices(ClientNotification.ReportPvpEnd));
    }

    /// <summary>
    /// Builds an attack on one of the player's mines. The lost amount and the defence reward of 40
    /// are both set whoever wins, so a test can tell which one the mail picked. The id goes into
    /// the report and into the outer mine data alike, and the attached mine is a level 1 Fire mine
    /// whatever point is passed.
    /// </summary>
    private PvpAttackMessage Capture(string point, string dataId, int lost, bool attackerWon = true) => new()
    {
        Type = PvpAttackMessageType.Regular,
        AttackerName = "raider",
        AttackTimeUTC = _kit.Now.AddMinutes(-30),
        LostMineResource = lost,
        LumenDefenseReward = 40,
        Report = new SessionEndReport
        {
            PointName = point,
            Result = attackerWon ? SessionResult.Win : SessionResult.Loss,
            MinePointData = new PvPMinePointData { Id = dataId, PointName = point },
            PlayerHp = 4,
            WavesDefended = 6,
        },
        MinePointData = new PvPMinePointData
        {
            Id = dataId,
            PointName = point,
            OwnMine = MineKit.NewMine(PlayerResourceType.Essence(EssenceTypes.Fire, 0), 1, _kit.Now),
        },
    };

    [Fact]
    public void A_captured_mines_mail_pays_the_lost_resource_in_the_points_resource_exactly_once()
    {
        _kit.Own(MineKit.FireMine, 5, _kit.Now.AddHours(-2), "group-3");
        // The message carries the same id as the player's mine, which is the condition for the
        // capture to be accepted.
        Assert.True(Profile.ProcessServerMessage(Capture(MineKit.FireMine, "group-3", 17)));

        StoredUiMessage mail = Assert.Single(Profile.UIMessages);
        var display = Assert.IsType<PvpAttackDisplayInfoMessage>(mail.Container!.Message);
        // An attacker's win puts the lost 17 in the reward, not the 40 for a defence. The last two
        // numbers come from the session report.
        Assert.Equal((true, 17, MineKit.FireMine, 4, 6), (display.AttackerWon, display.LumenReward, display.MinePointName, display.HpLeft, display.NumWavesDefended));
        // The mail is dated by the attack, half an hour ago, and not by the moment it was
        // processed.
        Assert.Equal(_kit.Now.AddMinutes(-30), mail.TimeAddedUtc);
        Assert.True(Profile.HasNewMineLostMessage());
        Assert.Contains(MineKit.FireMine, Profile.RegularPvpManager.PendingOpponentRequests);

        Profile.CollectPVPAttackMessageReward(display);
        // The first collection pays 17 and sets the reward to 0, which is what makes this second
        // call pay nothing. Despite the name LumenReward, the amount goes to the Fire balance
        // because the mine produces Fire.
        Profile.CollectPVPAttackMessageReward(display);
        Assert.Equal(17, _kit.Fire);
        Assert.Equal(0, display.LumenReward);

        // Reading the mail clears the mine-lost flag and tells the server which point was read
        // about.
        Profile.MarkMessageAsRead(mail);
        Assert.False(Profile.HasNewMineLostMessage());
        Assert.Equal(MineKit.FireMine, Assert.Single(_kit.Notices(ClientNotification.ReadMineLostMessage)).StringValue);
    }

    [Fact]
    public void A_capture_that_no_longer_matches_the_point_is_reported_out_of_date_and_stores_no_mail()
    {
        _kit.Own(MineKit.LumenMine, 5, _kit.Now, "group-new");
        Profile.ProcessAttackMessage(Capture(MineKit.LumenMine, "group-old", 30));
        ClientNotificationMessage notice = Assert.Single(_kit.Notices(ClientNotification.MineStateOutOfDate));
        // The order is point, mine state, the id the player holds, the id in the message and the
        // attack type.
        Assert.Equal([MineKit.LumenMine, "Mining", "group-new", "group-old", "Regular"], notice.StringList);
        Assert.Empty(Profile.UIMessages);

        // A point the player no longer mines answers with "n/a" for the missing id.
        MinePointState lost = Profile.GetMinePointState(MineKit.FireMine);
        lost.Visibility = MapPointVisibility.Visible;
        PvpAttackMessage capture = Capture(MineKit.FireMine, "group-x", 30);
        // The report inside the message still carries "group-x", yet the answer shows "n/a", so
        // the id is taken from the outer mine data.
        capture.MinePointData = null;
        Profile.ProcessAttackMessage(capture);
        // The earlier mismatch is still among the recorded notices, so the last one is read.
        Assert.Equal([MineKit.FireMine, "PvpTarget", "n/a", "n/a", "Regular"], _kit.Notices(ClientNotification.MineStateOutOfDate).Last().StringList);
        Assert.Empty(Profile.UIMessages);
    }

    [Fact]
    public void A_defended_attack_keeps_the_mine_and_its_mail_pays_the_defence_reward_in_lumen()
    {
        MinePointState state = _kit.Own(MineKit.FireMine, 5, _kit.Now, "group-3");
        Mine own = state.MinePointData!.OwnMine!;
        // The id does not match the point's data, but a defended attack takes nothing away, so it
        // is accepted all the same and still produces its mail.
        Profile.ProcessServerMessage(Capture(MineKit.FireMine, "other-id", 17, attackerWon: false));

        Assert.Same(own, state.MinePointData!.OwnMine);
        var display = Assert.IsType<PvpAttackDisplayInfoMessage>(Assert.Single(Profile.UIMessages).Container!.Message);
        Assert.Equal((false, 40), (display.AttackerWon, display.LumenReward));
        // The balance is read before collecting because the profile may already hold lumen. The 40
        // is paid in lumen even though the mine produces Fire.
        int lumen = Profile.Resources!.Lumen;
        Profile.CollectPVPAttackMessageReward(display);
        Assert.Equal(lumen + 40, Profile.Resources.Lumen);
        Assert.Equal(0, _kit.Fire);
    }

    [Fact]
    public void A_mine_of_a_resource_no_mine_produces_is_skipped()
    {
        _kit.Own(MineKit.FireMine, 5, _kit.Now, "group-3");
        PvpAttackMessage capture = Capture(MineKit.FireMine, "group-3", 17);
        // The id matches, so the resource type is the only reason left to skip the capture. The
        // message still counts as processed, but no mail appears and the level 5 mine stays with
        // the player.
        capture.MinePointData!.OwnMine!.ResourceStorage!.ResourceType = PlayerResourceType.Essence(EssenceTypes.HeroGold, 0);
        Assert.True(Profile.ProcessServerMessage(capture));
        Assert.Empty(Profile.UIMessages);
        Assert.Equal(5, Profile.GetMinePointState(MineKit.FireMine).MinePointData!.OwnMine!.Level);
    }

    [Fact]
    public void An_opponent_refresh_applies_only_to_the_opponent_it_follows()
    {
        MinePointState state = Profile.GetMinePointState(MineKit.LumenMine);
        Mine shown = MineKit.NewMine(PlayerResourceType.Lumen(), 8, _kit.Now, owner: 55);
        Profile.UpdateOpponentOnMinePoint(state, shown, PvpOpponentKind.Remote, PointVisibilityReason.ZoneUnlock, false);

        Mine stranger = MineKit.NewMine(PlayerResourceType.Lumen(), 9, _kit.Now, owner: 66);
        stranger.PointName = MineKit.LumenMine;
        // A refresh names the owner it replaces. The point shows owner 55, so 77 is ignored; once
        // the value is 55 the same message is applied and its mine object is the one stored.
        stranger.PrevOwnerId = 77;
        Profile.ProcessAttackMessage(new PvpAttackMessage { Type = PvpAttackMessageType.OpponentRefresh, Mine = stranger });
        Assert.Same(shown, state.MinePointData!.OpponentMine);

        stranger.PrevOwnerId = 55;
        Profile.ProcessAttackMessage(new PvpAttackMessage { Type = PvpAttackMessageType.OpponentRefresh, Mine = stranger });
        Assert.Same(stranger, state.MinePointData!.OpponentMine);

        // A mine of an earlier season changes nothing.
        Profile.Data.SeasonId = 4;
        Mine old = MineKit.NewMine(PlayerResourceType.Lumen(), 2, _kit.Now, owner: 88);
        old.PointName = MineKit.LumenMine;
        // This matches the opponent now shown, owner 66, so only the older season, 3 against 4,
        // can be the reason for the refusal.
        old.PrevOwnerId = 66;
        old.SeasonId = 3;
        Profile.ProcessAttackMessage(new PvpAttackMessage { Type = PvpAttackMessageType.OpponentRefresh, Mine = old });
        Assert.Same(stranger, state.MinePointData!.OpponentMine);
    }

    [Fact]
    public void A_bot_refresh_replaces_only_the_opponent_it_follows_and_is_saved()
    {
        MinePointState state = Profile.GetMinePointState(MineKit.LumenMine);
        Mine remote = MineKit.NewMine(PlayerResourceType.Lumen(), 8, _kit.Now, owner: 55);
        Profile.UpdateOpponentOnMinePoint(state, remote, PvpOpponentKind.Remote, PointVisibilityReason.ZoneUnlock, false);

        // A late refresh of the bot the point showed before the remote opponent came.
        Mine lateBot = MineKit.NewMine(PlayerResourceType.Lumen(), 9, _kit.Now, owner: 0);
        lateBot.PointName = MineKit.LumenMine;
        lateBot.PrevOwnerId = 44;
        // Placing the remote opponent may already have reached the listener, so its calls are
        // cleared before checking that the refused refresh adds no message update.
        _kit.Listener.Calls.Clear();
        Profile.ProcessAttackMessage(new PvpAttackMessage { Type = PvpAttackMessageType.OpponentRefresh, Mine = lateBot });
        // The refresh follows owner 44 while the point shows 55, so the remote opponent and its
        // kind are left alone.
        Assert.Same(remote, state.MinePointData!.OpponentMine);
        Assert.Equal(PvpOpponentKind.Remote, state.OpponentKind);
        Assert.DoesNotContain("UpdateUIMessages", _kit.Listener.Calls);

        // The bot refresh that follows the shown opponent puts a new bot there and is handled in full.
        lateBot.PrevOwnerId = 55;
        Profile.ProcessAttackMessage(new PvpAttackMessage { Type = PvpAttackMessageType.OpponentRefresh, Mine = lateBot });
        Assert.True(state.MinePointData!.OpponentMine!.IsBot);
        Assert.Equal(PvpOpponentKind.Fake, state.OpponentKind);
        Assert.Contains("UpdateUIMessages", _kit.Listener.Calls);
    }

    [Fact]
    public void A_found_opponent_or_a_bot_ends_the_wait()
    {
        Profile.RequestOpponentForMine(MineKit.LumenMine);
        Mine found = MineKit.NewMine(PlayerResourceType.Lumen(), 12, _kit.Now, owner: 31);
        found.PointName = MineKit.LumenMine;
        // A match delivers a whole mine, found by its point name. It makes the opponent remote and
        // takes the point off the waiting list in one step.
        Profile.ProcessServerMessage(new PvpAttackMessage { Type = PvpAttackMessageType.OpponentMatch, Mine = found });
        MinePointState state = Profile.GetMinePointState(MineKit.LumenMine);
        Assert.Equal((PvpOpponentKind.Remote, false), (state.OpponentKind, Profile.IsWaitingForMineOpponent(MineKit.LumenMine)));

        Profile.RequestOpponentForMine(MineKit.FireMine);
        // This message names only the point and brings no mine, so the profile has to make the bot
        // itself.
        Profile.ProcessServerMessage(new PvpAttackMessage
        {
            Type = PvpAttackMessageType.SpawnBot,
            MinePointData = new PvPMinePointData { PointName = MineKit.FireMine },
        });
        MinePointState fire = Profile.GetMinePointState(MineKit.FireMine);
        // Without own or opponent mine the bot sits just above the player's level 1: from 2 to 1 + 5.
        Assert.Equal(PvpOpponentKind.Fake, fire.OpponentKind);
        Assert.InRange(fire.MinePointData!.OpponentMine!.Level, 2, 6);
        Assert.Empty(Profile.Data.PriorityPvpAssignments);

        Profile.RequestOpponentForMine(MineKit.FireMine2);
        // An "impossible" answer ends the wait as well; otherwise the point would stay in the
        // priority list.
        Profile.ProcessFindOpponentMessage(new FindOpponentMessage { PointName = MineKit.FireMine2, Type = FindOpponentResultType.Impossible });
        Assert.False(Profile.IsWaitingForMineOpponent(MineKit.FireMine2));
    }

    [Fact]
    public void Back_on_the_map_a_won_attack_and_a_league_battle_are_reported()
    {
        _kit.Own(MineKit.LumenMine, 3, _kit.Now, "group-4");
        // The league report carries the group's id, so the point needs a group before the battle
        // ends.
        Profile.GetLeagueMinePointState(MineKit.LeagueMine)!.Group = new MiningLeagueGroup { Id = "lg-1", PointName = MineKit.LeagueMine };
        var flow = new SessionFlow(Profile);

        flow.GoToMap(new SessionEndReport { PointName = MineKit.LumenMine, Mode = SessionMode.PvpAttack, Result = SessionResult.Win }, false);
        // The league battle is reported even though it was lost, whereas a normal attack is
        // reported only when won.
        flow.GoToMap(new SessionEndReport { PointName = MineKit.LeagueMine, Mode = SessionMode.PvpLeague, Result = SessionResult.Loss }, false);

        Assert.Equal([MineKit.LumenMine, "group-4"], Assert.Single(_kit.Notices(ClientNotification.ReportPvpEnd)).StringList);
        Assert.Equal([MineKit.LeagueMine, "lg-1"], Assert.Single(_kit.Notices(ClientNotification.ReportLeagueBattleEnd)).StringList);
    }

    /// <summary>
    /// Gives each report its own uid and lists it as unconfirmed first, so that
    /// UpdateStateAfterSession receives the result of a session the profile knows to be open.
    /// </summary>
    private SessionEndReport Won(string point, SessionMode mode)
    {
        var report = new SessionEndReport
        {
            SessionUid = Guid.NewGuid().ToString("N"), PointName = point, Mode = mode, Result = SessionResult.Win, SessionRewards = new SessionRewards(),
        };
        Profile.Data.UnconfirmedSessionUids.Add(report.SessionUid);
        return report;
    }

    [Fact]
    public void A_won_attack_makes_the_servers_mine_the_players_own_and_a_won_league_battle_waits_for_its_group()
    {
        MinePointState state = Profile.GetMinePointState(MineKit.LumenMine);
        // A bot is placed first so that the point is a visible target before the attack is won.
        Profile.AddBotToPoint(state, PointVisibilityReason.ZoneUnlock, 3, 5);
        var captured = new PvPMinePointData { Id = "group-7", PointName = MineKit.LumenMine, OwnMine = MineKit.NewMine(PlayerResourceType.Lumen(), 4, _kit.Now) };

        Assert.True(Profile.UpdateStateAfterSession(Won(MineKit.LumenMine, SessionMode.PvpAttack), new SessionEndServerResult { MinePointData = captured }, false,
            PlayerProfile.SessionRewardMode.Regular));

        // The level 4 mine comes from the server result, not from the bot that was beaten. The
        // opponent is removed and the wait for changing opponents ends now.
        Assert.Equal((MapPointVisibility.Visible, MineState.Mining, 4), (state.Visibility, state.MineState, state.MinePointData!.OwnMine!.Level));
        Assert.Null(state.MinePointData.OpponentMine);
        Assert.Equal(_kit.Now, state.CanChangeOpponentTimeUtc);
        Assert.Equal(1, Profile.CountWorkingMines());

        // A win the server answered without a usable mine leaves the point as it was.
        MinePointState fire = Profile.GetMinePointState(MineKit.FireMine);
        Profile.AddBotToPoint(fire, PointVisibilityReason.ZoneUnlock, 3, 5);
        // The result object is present but holds no mine data. The call still returns true, and
        // the point remains a target with nothing captured.
        Assert.True(Profile.UpdateStateAfterSession(Won(MineKit.FireMine, SessionMode.PvpAttack), new SessionEndServerResult(), false,
            PlayerProfile.SessionRewardMode.Regular));
        Assert.Equal((MapPointVisibility.Visible, MineState.PvpTarget), (fire.Visibility, fire.MineState));

        LeagueMinePointState league = Profile.GetLeagueMinePointState(MineKit.LeagueMine)!;
        league.Group = new MiningLeagueGroup { Id = "lg", PointName = MineKit.LeagueMine };
        // A league win needs no server result here: null is accepted, and the point stays visible
        // with its group while it waits for information.
        Assert.True(Profile.UpdateStateAfterSession(Won(MineKit.LeagueMine, SessionMode.PvpLeague), null, false, PlayerProfile.SessionRewardMode.Regular));
        Assert.Equal((LeagueMineState.WaitingInfo, MapPointVisibility.Visible, "lg"), (league.MineState, league.Visibility, league.Group!.Id));
    }

    [Fact]
    public void A_bot_on_a_mine_point_whose_level_is_a_mine_row_defends_a_level_that_runs_past_its_Lumen_mine()
    {
        MinePointState state = Profile.GetMinePointState(MineKit.FireMine);
        // Set on the shared point info for the duration of the call only; the finally block sets
        // it back to null even if placing the bot fails.
        state.CachedInfo!.LevelName = "Map06_minery02";
        try
        {
            Profile.AddBotToPoint(state, PointVisibilityReason.ZoneUnlock, 3, 5);
        }
        finally
        {
            state.CachedInfo.LevelName = null;
        }

        MapLevel level = state.MinePointData!.OpponentMine!.MapLevel!;
        Assert.Equal(("Map06", "Level06_korvex_mdl"), (level.MapName, level.PrefabName));
        // Matching the map and prefab names is not enough; the level must also be usable for an
        // attack session.
        Game.Tests.Map.LevelRoutes.AssertFitsMode(level, SessionMode.PvpAttack);
    }

    [Fact]
    public void The_tutorials_local_attacks_leave_their_mail()
    {
        Profile.DefendLocalMine(MineKit.LumenMine, "Bob", 30);
        Profile.AddLocalCaptureMessage(MineKit.FireMine, "Eve");
        Profile.CreateLocalGaveUpMessage(Profile.GetMinePointState(MineKit.LumenMine), "Kai");

        // Each mail is paired with its content, and the cast makes the test fail if a local
        // message has any other type. The order follows the three calls above.
        List<(StoredUiMessage Mail, PvpAttackDisplayInfoMessage Display)> mail =
            [.. Profile.UIMessages.Select(m => (m, (PvpAttackDisplayInfoMessage)m.Container!.Message!))];
        Assert.Equal(3, mail.Count);
        (StoredUiMessage defended, PvpAttackDisplayInfoMessage defence) = mail[0];
        // A local defence is shown as lost by the attacker with no hit points left, and its mail
        // is dated 30 minutes back.
        Assert.Equal(("Bob", false, 0, MineKit.LumenMine), (defence.AttackerName, defence.AttackerWon, defence.HpLeft, defence.MinePointName));
        Assert.Equal(_kit.Now.AddMinutes(-30), defended.TimeAddedUtc);
        PvpAttackDisplayInfoMessage capture = mail[1].Display;
        // The capture has fixed hit points of 7 and an attacker one level above the player, so the
        // loss looks plausible at any player level.
        Assert.Equal(("Eve", true, 7, Profile.Level + 1), (capture.AttackerName, capture.AttackerWon, capture.HpLeft, capture.AttackerLevel));
        // Drawn 100 to 499 minutes back.
        Assert.InRange(mail[1].Mail.TimeAddedUtc, _kit.Now.AddMinutes(-499), _kit.Now.AddMinutes(-100));
        PvpAttackDisplayInfoMessage gaveUp = mail[2].Display;
        // Giving up sets its own flag and carries a reward of 11.
        Assert.Equal(("Kai", true, 11), (gaveUp.AttackerName, gaveUp.OpponentGaveUp, gaveUp.LumenReward));
        Assert.True(Profile.HasNewMineLostMessage());
    }

    [Fact]
    public void A_free_request_after_a_capture_is_sent_on_the_next_frame()
    {
        Profile.RequestOpponentForMineFree(MineKit.LumenMine);
        // The free request is only queued by the call; the notice goes out during the next Update.
        Assert.Empty(_kit.Notices(ClientNotification.RequestOpponentOnPoint));
        Profile.Update(0.016f);
        Assert.Single(_kit.Notices(ClientNotification.RequestOpponentOnPoint));
        // Being free means it does not count as a search, unlike RequestOpponentForMine, which
        // raises the counter each time.
        Assert.Equal(0, Profile.GetOpponentFindCounter());
        // A second frame must not send the request again, so the queue has to be emptied when it
        // is sent.
        Profile.Update(0.016f);
        Assert.Single(_kit.Notices(ClientNotification.RequestOpponentOnPoint));
    }
}
