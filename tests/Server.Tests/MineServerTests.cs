/*
 * Plays mine and league points through a real client and the reference server, and checks both
 * ends of the exchange. A request or a session report goes out, the server stores its answer as
 * mailbox messages numbered from 1 per player, and the profile applies them when they are
 * processed. Tests therefore wait first for the server's store to hold the expected count, then
 * call ProcessUpTo with the expected ordinal, and only then read the point's state. Session
 * reports also have a direct answer, delivered through a callback. Each test starts its own kit
 * under its own device name.
 */
using Engine;
using Korv;

namespace Server.Tests;

/// <summary>Mine points and league mines played against the reference server: requests go out with commits, answers come back as messages.</summary>
public sealed class MineServerTests
{
    /// <summary>
    /// These names are keys throughout: the map points, the reports' PointName and the server's
    /// league groups must all use the same string.
    /// </summary>
    private const string Mine = "Zone01_Start/MineLumen";
    private const string League = "Zone01_Start/league";

    /// <summary>
    /// Adds the two points to the map the kit starts with; without them the profile would have no
    /// mine or league point to look up.
    /// </summary>
    private static void Points(WorldMapInfo map)
    {
        map.AddPoint(new MapPointInfo { Name = Mine, Type = MapPointType.Mine, MineResource = PlayerResourceType.Lumen() });
        map.AddPoint(new MapPointInfo { Name = League, Type = MapPointType.LeagueMine });
    }

    /// <summary>
    /// Starts a kit with the extra points and returns it once the client is working. The caller
    /// owns the kit and disposes it. The content root is set before the names are loaded, since
    /// FindContent picks the folder by the presence of that very names file.
    /// </summary>
    private static async Task<ClientKit> StartAsync(string device)
    {
        ClientKit kit = await ClientKit.StartAsync(device, morePoints: Points);
        Resources.ContentRoot = FindContent();
        RandomNames.Load();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        return kit;
    }

    /// <summary>
    /// Walks up from the test binaries' folder and returns the first "content" folder that holds
    /// the names file. Checking for the file, not just the folder, skips an unrelated "content"
    /// directory on the way, such as one in the build output. Reaching the drive root without a
    /// match throws.
    /// </summary>
    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, RandomNames.ResourcePath + ".txt"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>Polls and processes the player's messages until the profile has handled that ordinal.</summary>
    private static void ProcessUpTo(ClientKit kit, int ordinal, string what)
    {
        kit.Client.ForceMessagePoll();
        kit.Until(() =>
        {
            kit.Client.ProcessServerMessages(null, null);
            // One poll may return before the awaited message is stored, so another is asked for
            // while the ordinal is still short. The comparison is "at least", so a later message
            // arriving in the same batch does not make the wait miss its target.
            if (kit.Profile.Data.LastIncomingMessageOrdinal < ordinal) kit.Client.ForceMessagePoll();
            return kit.Profile.Data.LastIncomingMessageOrdinal >= ordinal;
        }, what);
    }

    /// <summary>
    /// Covers the whole round trip for an opponent: the profile marks the point as waiting, the
    /// server stores one answer, and processing it puts a bot mine on the point and clears the
    /// waiting mark.
    /// </summary>
    [Fact]
    public async Task An_opponent_request_leaves_with_a_commit_and_the_servers_answer_puts_a_bot_on_the_mine()
    {
        await using ClientKit kit = await StartAsync("mine-bot-device");
        kit.Profile.RequestOpponentForMine(Mine);
        Assert.True(kit.Profile.IsWaitingForMineOpponent(Mine));

        // Nothing is processed yet at this point; the wait only looks at the server's store, so
        // the two halves of the exchange fail separately.
        kit.Until(() => kit.Server.Store.MessagesAfter(kit.Client.PlayerId, 0).Count == 1, "the server's answer");
        ProcessUpTo(kit, 1, "the answer processed");

        MinePointState state = kit.Profile.GetMinePointState(Mine);
        Assert.Equal((MapPointVisibility.Visible, PvpOpponentKind.Fake, MineState.PvpTarget), (state.Visibility, state.OpponentKind, state.MineState));
        Assert.True(state.MinePointData!.OpponentMine!.IsBot);
        Assert.False(kit.Profile.IsWaitingForMineOpponent(Mine));

        // The request is answered once, however often the profile is committed again.
        kit.Client.RequestProfileCommit(0);
        // Runs frames so the commit has time to go out and a wrong second answer would have time
        // to appear; there is no event to wait for when nothing should happen.
        kit.Frames(30);
        Assert.Single(kit.Server.Store.MessagesAfter(kit.Client.PlayerId, 0));
    }

    /// <summary>
    /// Two messages arrive for one mine: a capture that took 160 and an opponent's surrender worth
    /// 11. Both must appear in the mailbox, and each must pay a single time.
    /// </summary>
    [Fact]
    public async Task A_capture_of_the_players_mine_reaches_the_profile_and_the_mailbox_and_pays_once()
    {
        await using ClientKit kit = await StartAsync("mine-attack-device");
        MinePointState state = kit.Profile.GetMinePointState(Mine);
        // The point is set up by hand as a level 30 mine the player already owns, so the test does
        // not depend on winning it first.
        state.Visibility = MapPointVisibility.Visible;
        // The profile's own clock is used, so the mine's times are consistent with what the
        // profile computes from them.
        DateTime now = kit.Profile.CurrentTime;
        state.MinePointData = new PvPMinePointData
        {
            Id = "group-1",
            PointName = Mine,
            OwnMine = new Mine { Id = "m1", MapLevel = new MapLevel(), ResourceStorage = new MineResourceStorage(now.AddHours(-1), PlayerResourceType.Lumen(), 30), LastUpdatedTime = now.AddHours(-1) },
        };
        uint player = kit.Client.PlayerId;
        // The replacement data keeps the id "group-1" but carries a level 1 mine, so a changed
        // level shows that the message's data was applied.
        kit.Server.InjectMessage(player, new PvpAttackMessage
        {
            Type = PvpAttackMessageType.Regular,
            AttackerName = "raider",
            AttackTimeUTC = now,
            LostMineResource = 160,
            Report = new SessionEndReport { PointName = Mine, Result = SessionResult.Win, MinePointData = new PvPMinePointData { Id = "group-1", PointName = Mine } },
            MinePointData = new PvPMinePointData
            {
                Id = "group-1",
                PointName = Mine,
                OwnMine = new Mine { Id = "m2", MapLevel = new MapLevel(), ResourceStorage = new MineResourceStorage(now, PlayerResourceType.Lumen(), 1), LastUpdatedTime = now },
            },
        });
        kit.Server.InjectMessage(player, new OpponentGaveUpMessage { AttackerName = "quitter", MinePointName = Mine, LumenReward = 11, CreatedTimeUtc = now });

        // The injected messages took ordinals 1 and 2, so reaching 2 means both were handled.
        ProcessUpTo(kit, 2, "both messages processed");

        // The level went from 30 to 1, read through the state fetched before the messages: the
        // profile updates that object, not a replacement.
        Assert.Equal(1, state.MinePointData!.OwnMine!.Level);
        List<PvpAttackDisplayInfoMessage> mail = [.. kit.Profile.UIMessages.Select(m => m.Container!.Message).OfType<PvpAttackDisplayInfoMessage>()];
        Assert.Equal(2, mail.Count);
        PvpAttackDisplayInfoMessage captured = mail.Single(m => m.AttackerWon);
        PvpAttackDisplayInfoMessage gaveUp = mail.Single(m => m.OpponentGaveUp);
        int lumen = kit.Profile.Resources!.Lumen;
        kit.Profile.CollectPVPAttackMessageReward(captured);
        // The repeated call must add nothing. With a balance of L before, the three calls give L +
        // 160 + 0 + 11; a double payment would give L + 331.
        kit.Profile.CollectPVPAttackMessageReward(captured);
        kit.Profile.CollectPVPAttackMessageReward(gaveUp);
        Assert.Equal(lumen + 160 + 11, kit.Profile.Resources.Lumen);
        // The capture asks for a new opponent for free, which the profile's next frame sends.
        kit.Profile.Update(1f / 60f);
        Assert.True(kit.Profile.IsWaitingForMineOpponent(Mine));
    }

    /// <summary>
    /// Reports a won attack on a bot's mine and checks the server's answer first, then what the
    /// profile makes of it.
    /// </summary>
    [Fact]
    public async Task A_won_attack_reported_to_the_server_makes_the_mine_the_players()
    {
        await using ClientKit kit = await StartAsync("mine-capture-device");
        DateTime now = kit.Profile.CurrentTime;
        // Owner 0 marks a mine of no player. Level 30 and reward 48 are values the answer must
        // carry over to the player's mine.
        var bot = new Mine { Id = "bot", OwnerId = 0, MapLevel = new MapLevel(), CaptureReward = 48, ResourceStorage = new MineResourceStorage(now.AddHours(-4), PlayerResourceType.Lumen(), 30) };
        var report = new SessionEndReport
        {
            SessionUid = Guid.NewGuid().ToString("N"),
            PointName = Mine,
            Mode = SessionMode.PvpAttack,
            Result = SessionResult.Win,
            MinePointData = new PvPMinePointData { PointName = Mine, OpponentMine = bot },
        };
        SessionEndServerResult? result = null;
        kit.Client.ProcessSessionEndAsync(report, (_, r) => result = r);
        // The answer comes through the callback while frames run, so the result stays null until
        // then.
        kit.Until(() => result is not null, "the answer");

        Mine own = result!.MinePointData!.OwnMine!;
        // The owner changes from 0 to the player while level, reward and resource type stay those
        // of the bot's mine.
        Assert.Equal((kit.Client.PlayerId, 30, 48, ResourceTypes.Lumen), (own.OwnerId, own.Level, own.CaptureReward, own.ResourceStorage!.ResourceType!.Type));
        Assert.False(string.IsNullOrEmpty(result.MinePointData.Id));

        MinePointState state = kit.Profile.GetMinePointState(Mine);
        // The answer is handed to the profile here by the test itself; this is the step that turns
        // the point into a visible, mining one.
        kit.Profile.UpdateOwnMinePvPDataForPoint(kit.Profile.CurrentTime, state, result.MinePointData, PointVisibilityReason.WonPvp);
        Assert.Equal((MapPointVisibility.Visible, MineState.Mining), (state.Visibility, state.MineState));
    }

    /// <summary>
    /// The report has a win and two mines in it, but no OpponentMine, so there is nothing to
    /// capture and the answer must contain no mine data.
    /// </summary>
    [Fact]
    public async Task A_won_challenge_on_the_players_own_mine_captures_nothing_even_with_the_lost_mine_still_in_the_report()
    {
        await using ClientKit kit = await StartAsync("mine-challenge-device");
        DateTime now = kit.Profile.CurrentTime;
        // Builds a mine that differs only by id and level, so a wrongly chosen one would be
        // recognisable: 12 for the player's own, 30 for the lost one.
        Mine Held(string id, int level) => new() { Id = id, MapLevel = new MapLevel(), ResourceStorage = new MineResourceStorage(now.AddHours(-4), PlayerResourceType.Lumen(), level) };
        var report = new SessionEndReport
        {
            SessionUid = Guid.NewGuid().ToString("N"),
            PointName = Mine,
            Mode = SessionMode.PvpVendetta,
            Result = SessionResult.Win,
            ChallengeNumber = 1,
            MinePointData = new PvPMinePointData { Id = "data", PointName = Mine, OwnMine = Held("own", 12), LostMine = Held("lost", 30) },
        };
        SessionEndServerResult? result = null;
        // A separate flag tells "answered with null" from "not answered yet"; waiting on the
        // result alone would turn a null answer into a timeout.
        bool answered = false;
        kit.Client.ProcessSessionEndAsync(report, (_, r) => { result = r; answered = true; });
        kit.Until(() => answered, "the answer");

        Assert.NotNull(result);
        Assert.Null(result!.MinePointData);
    }

    /// <summary>
    /// Follows one league point through a full cycle: request a group, join it, end the run,
    /// collect the reward, and be given the next group.
    /// </summary>
    [Fact]
    public async Task A_league_group_request_is_answered_with_a_group_and_a_run_end_leaves_a_reward()
    {
        await using ClientKit kit = await StartAsync("league-device");
        LeagueMinePointState state = kit.Profile.GetLeagueMinePointState(League)!;
        kit.Profile.RequestLeagueGroup(state);
        Assert.Equal(LeagueMineState.WaitingInfo, state.MineState);

        kit.Until(() => kit.Server.Store.MessagesAfter(kit.Client.PlayerId, 0).Count == 1, "the server's group");
        ProcessUpTo(kit, 1, "the group processed");

        // A point the player holds no record of yet is new until its first reward is taken.
        Assert.Equal((LeagueMineState.New, MapPointVisibility.Visible), (state.MineState, state.Visibility));
        MiningLeagueGroup group = state.Group!;
        Assert.Equal(PvpConfig.GetDefaultLeagueForPoint(League), group.League);
        // The group starts with the player as its sole entry, since no rivals were seated for it.
        Assert.Equal(kit.Client.PlayerId, Assert.Single(group.GroupLeaderboard).ClientId);

        // The next start-up finds the group again in the server's league data.
        FetchPvpDataResult? pvp = null;
        // Asks the server directly instead of reading the profile, so the group is shown to be
        // stored there under the point's name.
        new ProfileServiceProxy(kit.Service).FetchPvpData((result, _) => pvp = result);
        kit.Until(() => pvp is not null, "the league data");
        Assert.Equal(group.Id, pvp!.MiningGroups![League].Id);

        // The run's end is injected rather than waited for. The record repeats the group's id,
        // league and leaderboard, and its pending reward comes from the same table the game uses
        // for that league.
        kit.Server.InjectMessage(kit.Client.PlayerId, new LeagueUpdateMessage
        {
            MessageType = LeagueMessageType.EndGroupRun,
            RunEndRecord = new PvpMineRecord
            {
                PointName = League, League = group.League, CurrentGroupId = group.Id, SavedLeaderboard = group.GroupLeaderboard,
                PendingReward = [.. ConstantData.GetPvpLeagueReward(group.League, LeagueRewardState.DontChange)],
            },
        });
        ProcessUpTo(kit, 2, "the run end processed");
        Assert.Equal(LeagueMineState.NotInRun, state.MineState);
        Assert.True(kit.Profile.LeagueMineHasPendingReward(League));
        // Taken before collecting, because the reward may be cards and their count is compared
        // afterwards.
        int cards = kit.Profile.Collection!.Data.Collection.Count;

        kit.Profile.CollectRewardFromLeagueMine(League);

        Assert.False(kit.Profile.LeagueMineHasPendingReward(League));
        // The reward's kind depends on the league's table, so either proof is accepted: more cards
        // in the collection, or a resource transaction for the claim in the outgoing queue.
        bool paidResource = kit.Profile.Data.OutgoingMessageQueue.Messages.Select(c => c.Message).OfType<ResourceTransactionMessage>()
            .Any(m => m.Action == CurrencyAction.PvPLeagueRaceRewardClaimed);
        Assert.True(kit.Profile.Collection.Data.Collection.Count > cards || paidResource, "the reward was paid");
        // Collecting asks for the next group, which the server sends.
        kit.Until(() => kit.Server.Store.MessagesAfter(kit.Client.PlayerId, 0).Count == 3, "the next group");
    }

    // Rivals seated for a player's next group on a point race in it as entries of no player, at the group's first mine level and
    // the levels each dug above it, each one's levels reached before the player joined (the player, new in the run, last among
    // equals); they are taken once, and the next group holds the player alone again.
    [Fact]
    public async Task Rivals_seated_for_the_next_group_race_in_it_once()
    {
        await using ClientKit kit = await StartAsync("league-rivals-device");
        // Must come before the request, because the server uses the seated rivals when it makes
        // the next group. The numbers are levels above the group's first.
        kit.Rules.SeatRivalsInNextGroup(kit.Client.PlayerId, League, [("Ash", 12), ("Birch", 0)]);
        LeagueMinePointState state = kit.Profile.GetLeagueMinePointState(League)!;
        kit.Profile.RequestLeagueGroup(state);
        kit.Until(() => kit.Server.Store.MessagesAfter(kit.Client.PlayerId, 0).Count == 1, "the server's group");
        ProcessUpTo(kit, 1, "the group processed");

        MiningLeagueGroup group = state.Group!;
        int first = ConstantData.PvpConfig.GetDefaultMineLevel(group.League);
        // With first level F the order is Ash at F + 12, then Birch at F + 0, then the player at
        // F. Rivals carry client id 0.
        Assert.Equal([(0u, "Ash", first + 12), (0u, "Birch", first), (kit.Client.PlayerId, kit.Profile.Data.Name, first)],
            group.GroupLeaderboard.Select(static e => (e.ClientId, e.Name, e.MineLevel)));
        // Birch and the player are level, so the earlier record time is what puts Birch ahead.
        Assert.True(group.GroupLeaderboard[1].RecordTime < group.GroupLeaderboard[2].RecordTime, "the rival at the first level reached it after the player");

        // A second request without a run end is enough to get a fresh group, in which the rivals
        // must be gone.
        kit.Profile.RequestLeagueGroup(state);
        kit.Until(() => kit.Server.Store.MessagesAfter(kit.Client.PlayerId, 0).Count == 2, "the next group");
        ProcessUpTo(kit, 2, "the next group processed");
        Assert.Equal(kit.Client.PlayerId, Assert.Single(state.Group!.GroupLeaderboard).ClientId);
    }

    // A league battle's report as the profile sends it: the group the battle was fought in, the result.
    private static SessionEndReport LeagueReport(MiningLeagueGroup group, SessionResult result) => new()
    {
        SessionUid = Guid.NewGuid().ToString("N"),
        PointName = League,
        Mode = SessionMode.PvpLeague,
        Result = result,
        MiningLeagueGroup = Zovev.CloneObject(group),
    };

    /// <summary>
    /// Reads the player's stored messages from the server, in store order, and keeps the league
    /// ones. Prepare has to run before Message is read from a deserialized container. It looks at
    /// the store, not the profile, so it also sees messages the client has not processed, and
    /// callers can index the list by arrival.
    /// </summary>
    private static List<LeagueUpdateMessage> LeagueMessages(ClientKit kit) =>
        [.. kit.Server.Store.MessagesAfter(kit.Client.PlayerId, 0).Select(m => Zovev.Deserialize<MailboxMessageContainer>(m.Container))
            .Select(c => { c!.Prepare(); return c.Message; }).OfType<LeagueUpdateMessage>()];

    /// <summary>
    /// A loss is confirmed only, while a win also raises the mine level. The expected counts follow
    /// from that: 1 message for the group, 2 after the loss, 4 after the win.
    /// </summary>
    [Fact]
    public async Task A_league_battle_is_confirmed_and_a_win_raises_the_players_mine_level_in_the_group_the_point_waits_for()
    {
        await using ClientKit kit = await StartAsync("league-battle-device");
        LeagueMinePointState state = kit.Profile.GetLeagueMinePointState(League)!;
        kit.Profile.RequestLeagueGroup(state);
        kit.Until(() => LeagueMessages(kit).Count == 1, "the server's group");
        ProcessUpTo(kit, 1, "the group processed");
        MiningLeagueGroup group = state.Group!;
        int level = group.GroupLeaderboard.Single().MineLevel;
        Assert.NotEqual(0, group.MapSeed);

        SessionEndServerResult? lost = null;
        kit.Client.ProcessSessionEndAsync(LeagueReport(group, SessionResult.Loss), (_, r) => lost = r);
        // The loss is waited out before the win is sent, so the order of the messages checked
        // below is fixed.
        kit.Until(() => lost is not null && LeagueMessages(kit).Count == 2, "the loss confirmed");
        SessionEndServerResult? won = null;
        kit.Client.ProcessSessionEndAsync(LeagueReport(group, SessionResult.Win), (_, r) => won = r);
        kit.Until(() => won is not null && LeagueMessages(kit).Count == 4, "the win confirmed");

        List<LeagueUpdateMessage> messages = LeagueMessages(kit);
        // The win's group update comes before its confirmation, which is why the raised group is
        // found at index 2.
        Assert.Equal([LeagueMessageType.UpdateLeagueMineGroup, LeagueMessageType.ConfirmLeagueSession, LeagueMessageType.UpdateLeagueMineGroup,
            LeagueMessageType.ConfirmLeagueSession], messages.Select(m => m.MessageType));
        Assert.Equal([SessionResult.Loss, SessionResult.Win], messages.Where(m => m.MessageType == LeagueMessageType.ConfirmLeagueSession)
            .Select(m => m.LeagueSessionConfirmation!.StrippedReport!.Result));
        MiningLeagueGroup raised = messages[2].UpdatedLeagueMineGroup!;
        MiningLeaderboardEntry own = raised.GroupLeaderboard.Single();
        // The group keeps its id and map seed; the level goes up by one and the victory count is
        // 1, so the earlier loss counted for nothing.
        Assert.Equal((group.Id, group.MapSeed, level + 1, 1), (raised.Id, raised.MapSeed, own.MineLevel, own.VictoryCount));

        // The point that waited after the win is in the run again, at the raised level.
        state.MineState = LeagueMineState.WaitingInfo;
        // Takes the highest stored ordinal instead of a fixed number, so every message present is
        // processed, confirmations included.
        ProcessUpTo(kit, kit.Server.Store.MessagesAfter(kit.Client.PlayerId, 0).Max(m => m.Ordinal), "the raised group processed");
        Assert.Equal(level + 1, state.Group!.GroupLeaderboard.Single(e => e.ClientId == kit.Client.PlayerId).MineLevel);
        Assert.NotEqual(LeagueMineState.WaitingInfo, state.MineState);
    }

    /// <summary>
    /// A report sent again under its session id (its first answer lost on the way) gets the first
    /// answer back and reaches none of the rules' effects: the league win raises the mine level once
    /// and leaves one pair of messages, and the captured mine is the one the first answer gave.
    /// </summary>
    [Fact]
    public async Task A_report_sent_again_under_its_session_id_gets_the_first_answer_and_none_of_the_effects_again()
    {
        await using ClientKit kit = await StartAsync("league-twice-device");
        uint me = kit.Client.PlayerId;
        // The group is made up here and was never given out by the server, so level 41 is known
        // and the raised values can be written as plain numbers.
        var kept = new MiningLeagueGroup
        {
            Id = "sent-twice", PointName = League, League = Korv.League.Bronze2, MapSeed = 7,
            RunEndTime = kit.Profile.CurrentTime.AddHours(5),
            GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = me, MineLevel = 41 }],
        };
        SessionEndReport league = LeagueReport(kept, SessionResult.Win);
        SessionEndServerResult? first = null, second = null;
        kit.Client.ProcessSessionEndAsync(league, (_, r) => first = r);
        kit.Until(() => first is not null && LeagueMessages(kit).Count == 2, "the win confirmed");
        // The copy keeps the SessionUid, which is what makes it a repeat, but is a separate
        // object, as a report sent again would be.
        kit.Client.ProcessSessionEndAsync(Zovev.CloneObject(league), (_, r) => second = r);
        kit.Until(() => second is not null, "the second answer");

        List<LeagueUpdateMessage> messages = LeagueMessages(kit);
        Assert.Equal([LeagueMessageType.UpdateLeagueMineGroup, LeagueMessageType.ConfirmLeagueSession], messages.Select(m => m.MessageType));
        // 41 + 1 = 42. A second raise by the repeat would also show as extra messages in the check
        // above.
        Assert.Equal(42, messages[0].UpdatedLeagueMineGroup!.GroupLeaderboard.Single().MineLevel);
        // Comparing the serialized answers covers all serialized members at once, not just a
        // chosen few.
        Assert.Equal(Zovev.Serialize(first!, true), Zovev.Serialize(second!, true));

        // A league battle after it raises from 42, not from a level the repeat raised again.
        SessionEndServerResult? next = null;
        // LeagueReport gives this one a new session id, so it counts as a new battle. The report
        // still says 41, yet the result must be 43: the server raises from the level it holds, not
        // from the one reported.
        kit.Client.ProcessSessionEndAsync(LeagueReport(kept, SessionResult.Win), (_, r) => next = r);
        kit.Until(() => next is not null && LeagueMessages(kit).Count == 4, "the next win confirmed");
        Assert.Equal(43, LeagueMessages(kit)[2].UpdatedLeagueMineGroup!.GroupLeaderboard.Single().MineLevel);

        // A won attack on a mine sent twice: the mine the first answer made the player's, once.
        var bot = new Mine { Id = "bot", OwnerId = 0, MapLevel = new MapLevel(), CaptureReward = 48, ResourceStorage = new MineResourceStorage(kit.Profile.CurrentTime.AddHours(-4), PlayerResourceType.Lumen(), 30) };
        var attack = new SessionEndReport
        {
            SessionUid = Guid.NewGuid().ToString("N"), PointName = Mine, Mode = SessionMode.PvpAttack, Result = SessionResult.Win,
            MinePointData = new PvPMinePointData { PointName = Mine, OpponentMine = bot },
        };
        SessionEndServerResult? captured = null, again = null;
        kit.Client.ProcessSessionEndAsync(attack, (_, r) => captured = r);
        kit.Until(() => captured is not null, "the capture");
        kit.Client.ProcessSessionEndAsync(Zovev.CloneObject(attack), (_, r) => again = r);
        kit.Until(() => again is not null, "the repeated capture");
        // Equal ids show the second answer is the first one's capture; a fresh capture would be
        // expected to make new ids.
        Assert.Equal(captured!.MinePointData!.Id, again!.MinePointData!.Id);
        Assert.Equal(captured.MinePointData.OwnMine!.Id, again.MinePointData.OwnMine!.Id);
        // Still the two pairs from the league wins: neither mine report added a league message.
        Assert.Equal(4, LeagueMessages(kit).Count);
    }

    /// <summary>
    /// Two wins for groups the server did not hand out. The first, on a point with no group yet, is
    /// adopted and raised; the second names a different group on that same point and only gets its
    /// confirmation.
    /// </summary>
    [Fact]
    public async Task A_won_league_battle_of_a_group_the_server_does_not_hold_is_taken_over_with_a_seed_and_a_stranger_group_is_not_raised()
    {
        await using ClientKit kit = await StartAsync("league-takeover-device");
        uint me = kit.Client.PlayerId;
        // Seed 0 and a second entry at level 90 are there to be changed: the adopted group must
        // have a non-zero seed and hold the player alone.
        var kept = new MiningLeagueGroup
        {
            Id = "kept-before-restart", PointName = League, League = Korv.League.Bronze2, MapSeed = 0,
            RunEndTime = kit.Profile.CurrentTime.AddHours(5),
            GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = me, MineLevel = 40 }, new MiningLeaderboardEntry { ClientId = me + 1000, MineLevel = 90 }],
        };
        SessionEndServerResult? won = null;
        kit.Client.ProcessSessionEndAsync(LeagueReport(kept, SessionResult.Win), (_, r) => won = r);
        kit.Until(() => won is not null && LeagueMessages(kit).Count == 2, "the win confirmed");
        MiningLeagueGroup taken = LeagueMessages(kit)[0].UpdatedLeagueMineGroup!;
        // The player's level goes from 40 to 41, id and league are kept, and Single fails if the
        // other player's entry was taken over too.
        Assert.Equal(("kept-before-restart", Korv.League.Bronze2, 41, me), (taken.Id, taken.League, taken.GroupLeaderboard.Single().MineLevel, taken.GroupLeaderboard.Single().ClientId));
        Assert.NotEqual(0, taken.MapSeed);

        // Another group id on the same point is not the player's group there: confirmed, not raised.
        kept.Id = "someone-elses";
        SessionEndServerResult? other = null;
        kit.Client.ProcessSessionEndAsync(LeagueReport(kept, SessionResult.Win), (_, r) => other = r);
        // One more message, not two: an adopted group would have brought an update as well and
        // made it 4.
        kit.Until(() => other is not null && LeagueMessages(kit).Count == 3, "the other win confirmed");
        Assert.Equal(LeagueMessageType.ConfirmLeagueSession, LeagueMessages(kit)[2].MessageType);
    }
}
