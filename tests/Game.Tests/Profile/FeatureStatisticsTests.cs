/*
 * Drives a profile through mail, card, rune, mine and league actions and compares the text lines
 * that a recording statistics object collected. The recorder goes into MineKit, which holds the
 * profile, so whatever the profile reports ends up in one ordered list. Each test picks its lines
 * by prefix and checks them in order, which also shows that repeated or refused calls added none.
 * The constructor replaces the shared PvP config and a field registers an extra rune type, so
 * Dispose must put both back.
 */
using Korv;

namespace Game.Tests.Profile;

/// <summary>
/// The analytics the features report as they act: letters received, read and taken; cards taken
/// into the collection (but for the reasons left out); runes put in and taken out; a friend's help
/// asked for; mines lost, captured and their rivals picked again; league groups assigned, runs over
/// and their rewards collected. Each is reported once, at the moment it happened, and not when
/// the action was refused.
/// </summary>
public sealed class FeatureStatisticsTests : IDisposable
{
    private readonly RecordingStatistics _statistics = new();
    /// <summary>
    /// A tower rune for the first socket, so it fits socket 0 of a tower and can be put in below.
    /// It goes into settings shared with other tests, hence the handle kept for Dispose.
    /// </summary>
    private readonly IDisposable _runes = SettingsStorage.AddCardTypesForTests(
        new RuneCardType("kit_stat_tower_rune", "kit_stat_tower_rune", 81101) { Slot = RuneSlots.Slot1, Category = UseCategories.ForTower });
    /// <summary>
    /// Taken in a field initializer, before the constructor swaps the config. Read any later, it
    /// would hold the test's own config, and Dispose would restore the wrong one.
    /// </summary>
    private readonly PvpConfig _pvp = ConstantData.PvpConfig;
    private readonly MineKit _kit;

    public FeatureStatisticsTests()
    {
        var config = new PvpConfig();
        config.PopulateWithDefaultData();
        // Must come before the kit is created, so that the kit and its profile are built with the
        // default values in force.
        ConstantData.PvpConfig = config;
        _kit = new MineKit(_statistics);
    }

    public void Dispose()
    {
        // The kit goes first, while the rune type and the config it was built with are still
        // there.
        _kit.Dispose();
        _runes.Dispose();
        ConstantData.PvpConfig = _pvp;
    }

    private PlayerProfile Profile => _kit.Profile;

    /// <summary>
    /// Returns a new list, so events that arrive later do not show up in it. A short prefix gathers
    /// a family: "Mail" matches received, read and taken letters, "Rune" matches inserted and
    /// ejected ones.
    /// </summary>
    private List<string> Events(string prefix) => [.. _statistics.Events.Where(e => e.StartsWith(prefix, StringComparison.Ordinal))];

    [Fact]
    public void A_letter_is_reported_received_read_once_and_taken()
    {
        ICardInstance lumen = CardInstanceHelper.InstantiateResourceCard(new PlayerResource(PlayerResourceType.Lumen(), 25), CurrencyAction.SessionReward);
        Profile.AddRewardMessage(lumen, "reward_text", 0);
        StoredUiMessage letter = Assert.Single(Profile.UIMessages);
        Assert.Equal(["MailReceived RewardMessage"], Events("Mail"));

        // The second call finds the letter already read and adds no line.
        Profile.MarkMessageAsRead(letter);
        Profile.MarkMessageAsRead(letter);
        Assert.Equal(["MailReceived RewardMessage", "MailRead RewardMessage"], Events("Mail"));

        var reward = (RewardMessage)letter.Container!.Message!;
        Assert.True(Profile.TakeMessageReward(reward, PlayerProfile.GetRewardMessageCard(reward)!));
        // Taken already: refused, and not reported again.
        Assert.False(Profile.TakeMessageReward(reward, PlayerProfile.GetRewardMessageCard(reward)!));
        Assert.Equal(["MailReceived RewardMessage", "MailRead RewardMessage", "MailRewardTaken RewardMessage"], Events("Mail"));
    }

    [Fact]
    public void Cards_taken_are_reported_but_for_the_reasons_the_analytics_leave_out()
    {
        PlayerProfileCardCollection collection = Profile.Collection!;
        // Drops whatever was reported while the profile was set up, so only the four cards below
        // can count.
        _statistics.Events.Clear();
        // Four additions give two lines: the reasons Cheat and SellCard are left out, for whole
        // cards and shards alike. The number in a line is 0 for a whole card and the amount for
        // shards, here 7.
        collection.AddCard(CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.OpenBooster));
        collection.AddCard(CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 7, CurrencyAction.PvPRewardClaimed, 3));
        collection.AddCard(CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Cheat));
        collection.AddCard(CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 2, CurrencyAction.SellCard, 3));
        Assert.Equal(["CardTaken kit_tooth_tower 0 OpenBooster", "CardTaken kit_rare_tower 7 PvPRewardClaimed"], Events("CardTaken"));
    }

    [Fact]
    public void A_rune_put_in_and_taken_out_is_reported_and_a_refused_one_is_not()
    {
        PlayerProfileCardCollection collection = Profile.Collection!;
        ICardInstance tower = CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.OpenBooster);
        ICardInstance rune = CardInstanceHelper.InstantiateCardWithRarity("kit_stat_tower_rune", 0, CurrencyAction.OpenBooster);
        collection.AddCard(tower);
        collection.AddCard(rune);

        // Refused and accepted calls alternate: socket 9 is refused and socket 0 takes the rune,
        // then socket 1 has nothing to remove and socket 0 gives it back. Only the two that return
        // true leave a line.
        Assert.False(collection.InsertRuneInCard(tower, 9, rune));
        Assert.True(collection.InsertRuneInCard(tower, 0, rune));
        Assert.False(collection.RemoveRuneFromCard(tower, 1, true));
        Assert.True(collection.RemoveRuneFromCard(tower, 0, true));
        Assert.Equal(["RuneInserted kit_stat_tower_rune", "RuneEjected kit_stat_tower_rune"], Events("Rune"));
    }

    [Fact]
    public void A_friends_help_is_reported_once_the_server_accepted_it()
    {
        MapPointState point = Profile.GetMinePointState(MineKit.LumenMine);
        // Two calls, one line: setting the help is not enough to be reported, the request must
        // have been accepted.
        Profile.SetFriendHelp(point, "");
        Profile.SetFriendHelp(point, "help-1");
        Assert.Equal([$"HelpRequested {MineKit.LumenMine}"], Events("HelpRequested"));
    }

    [Fact]
    public void A_lost_mine_names_the_mine_as_the_player_held_it_and_its_defence_reward_is_a_taken_letter()
    {
        MinePointState state = _kit.Own(MineKit.FireMine, 5, _kit.Now.AddHours(-2), "group-3");
        // Read before the attack is processed, because the attack message carries a different
        // mine, of level 1. The expected line has this id and level 5, so the report must describe
        // the mine the player held and not the one in the message.
        string held = state.MinePointData!.OwnMine!.Id!;
        Profile.ProcessServerMessage(Attack(MineKit.FireMine, "group-3", attackerWon: true));
        Assert.Equal([$"MineLost {MineKit.FireMine} {held} 5"], Events("MineLost"));

        // A defended attack must not add a second MineLost line, so the count stays at one.
        _kit.Own(MineKit.LumenMine, 2, _kit.Now, "group-4");
        Profile.ProcessServerMessage(Attack(MineKit.LumenMine, "other", attackerWon: false));
        Assert.Single(Events("MineLost"));
        // Both attacks left a letter. Filtering on AttackerWon picks the defended one, and Single
        // fails if there is not exactly one. Its reward is asked for twice but reported once.
        var defence = Profile.UIMessages.Select(m => m.Container!.Message).OfType<PvpAttackDisplayInfoMessage>().Single(m => !m.AttackerWon);
        Profile.CollectPVPAttackMessageReward(defence);
        Profile.CollectPVPAttackMessageReward(defence);
        Assert.Equal(["MailRewardTaken PvpAttackDisplayInfoMessage"], Events("MailRewardTaken"));
    }

    /// <summary>
    /// The attack lies 30 minutes back, after the two hours since the fire mine was taken. The
    /// result is told from the attacker's side, so Win means that the player lost. OwnMine is a
    /// level 1 fire mine whatever the point.
    /// </summary>
    private PvpAttackMessage Attack(string point, string dataId, bool attackerWon) => new()
    {
        Type = PvpAttackMessageType.Regular,
        AttackerName = "raider",
        AttackTimeUTC = _kit.Now.AddMinutes(-30),
        LostMineResource = 10,
        LumenDefenseReward = 40,
        Report = new SessionEndReport
        {
            PointName = point,
            Result = attackerWon ? SessionResult.Win : SessionResult.Loss,
            MinePointData = new PvPMinePointData { Id = dataId, PointName = point },
        },
        MinePointData = new PvPMinePointData
        {
            Id = dataId,
            PointName = point,
            OwnMine = MineKit.NewMine(PlayerResourceType.Essence(EssenceTypes.Fire, 0), 1, _kit.Now),
        },
    };

    [Fact]
    public void A_rival_picked_again_by_the_server_or_as_a_bot_is_reported()
    {
        // The rival is asked for first, then the match arrives as a server message. Together with
        // the bot for the fire mine that makes two lines.
        Profile.RequestOpponentForMine(MineKit.LumenMine);
        Mine found = MineKit.NewMine(PlayerResourceType.Lumen(), 12, _kit.Now, owner: 31);
        found.PointName = MineKit.LumenMine;
        Profile.ProcessServerMessage(new PvpAttackMessage { Type = PvpAttackMessageType.OpponentMatch, Mine = found });
        Profile.ProcessServerMessage(new PvpAttackMessage { Type = PvpAttackMessageType.SpawnBot, MinePointData = new PvPMinePointData { PointName = MineKit.FireMine } });
        // A league mine takes no bot: nothing happened, nothing is reported.
        Profile.ProcessServerMessage(new PvpAttackMessage { Type = PvpAttackMessageType.SpawnBot, MinePointData = new PvPMinePointData { PointName = MineKit.LeagueMine } });
        Assert.Equal(["RivalRepicked", "RivalRepicked"], Events("RivalRepicked"));
    }

    [Fact]
    public void A_won_attack_reports_the_captured_mines_level_and_a_won_league_battle_captures_nothing()
    {
        MinePointState state = Profile.GetMinePointState(MineKit.LumenMine);
        // Puts a rival on the point first, so that there is an opponent to win against.
        Profile.AddBotToPoint(state, PointVisibilityReason.ZoneUnlock, 3, 5);
        // The reported level 4 comes from this mine in the server's result, not from the numbers
        // given to the bot above.
        var captured = new PvPMinePointData { Id = "group-7", PointName = MineKit.LumenMine, OwnMine = MineKit.NewMine(PlayerResourceType.Lumen(), 4, _kit.Now) };
        Assert.True(Profile.UpdateStateAfterSession(Won(MineKit.LumenMine, SessionMode.PvpAttack), new SessionEndServerResult { MinePointData = captured }, false,
            PlayerProfile.SessionRewardMode.Regular));

        LeagueMinePointState league = Profile.GetLeagueMinePointState(MineKit.LeagueMine)!;
        league.Group = new MiningLeagueGroup { Id = "lg", PointName = MineKit.LeagueMine };
        // The league win is accepted too, and without a server result, yet the list of captures
        // still has only the first battle's line.
        Assert.True(Profile.UpdateStateAfterSession(Won(MineKit.LeagueMine, SessionMode.PvpLeague), null, false, PlayerProfile.SessionRewardMode.Regular));
        Assert.Equal([$"MineCaptured {MineKit.LumenMine} 4"], Events("MineCaptured"));
    }

    private SessionEndReport Won(string point, SessionMode mode)
    {
        var report = new SessionEndReport
        {
            SessionUid = Guid.NewGuid().ToString("N"), PointName = point, Mode = mode, Result = SessionResult.Win, SessionRewards = new SessionRewards(),
        };
        // The report's uid is entered as unconfirmed before the report is handed over, as for a
        // session that was started and awaits its result. A new uid each time keeps two reports in
        // one test apart.
        Profile.Data.UnconfirmedSessionUids.Add(report.SessionUid);
        return report;
    }

    [Fact]
    public void A_league_group_assigned_a_run_over_and_its_reward_collected_are_reported()
    {
        var first = new MiningLeagueGroup { Id = "g-1", PointName = MineKit.LeagueMine, League = League.Bronze1, GroupLeaderboard = [] };
        Profile.PvpManager.UpdatePvpMineGroup(first);
        // The same group again brings news of it, no new assignment.
        Profile.PvpManager.UpdatePvpMineGroup(new MiningLeagueGroup { Id = "g-1", PointName = MineKit.LeagueMine, League = League.Bronze1, GroupLeaderboard = [] });
        Profile.PvpManager.UpdatePvpMineGroup(new MiningLeagueGroup { Id = "g-2", PointName = MineKit.LeagueMine, League = League.Bronze1, GroupLeaderboard = [] });
        // Each line ends with the id of the group held before. The first assignment has none, so
        // its line ends in a space, and the second names g-1.
        Assert.Equal([$"LeagueAcquired {MineKit.LeagueMine} g-1 ", $"LeagueAcquired {MineKit.LeagueMine} g-2 g-1"], Events("LeagueAcquired"));

        // The pending reward is looked up for DontChange, yet the collection below reports ToNext:
        // the outcome in the line does not follow this lookup but the player's place on the saved
        // leaderboard.
        Profile.PvpManager.ProcessEndGroupRun(new PvpMineRecord
        {
            PointName = MineKit.LeagueMine,
            League = League.Bronze1,
            PendingReward = [.. ConstantData.GetPvpLeagueReward(League.Bronze1, LeagueRewardState.DontChange)],
            SavedLeaderboard = [new MiningLeaderboardEntry { ClientId = 0, MineLevel = 500, Name = "me" }],
        });
        Assert.Equal([$"LeagueRunOver {MineKit.LeagueMine}"], Events("LeagueRunOver"));

        Profile.CollectRewardFromLeagueMine(MineKit.LeagueMine);
        // Collected: a second collection finds nothing and reports nothing.
        Profile.CollectRewardFromLeagueMine(MineKit.LeagueMine);
        // The player alone on the run's board is its first: promoted.
        Assert.Equal([$"LeagueRewardCollected {MineKit.LeagueMine} ToNext"], Events("LeagueRewardCollected"));
        // The chest is reported once as well, though the reward was asked for twice.
        Assert.Equal(["LeagueChestOpened 1"], Events("LeagueChestOpened"));
    }
}
