/*
 * Follows a battle through a player profile: the entry fee, the report made from a session's
 * progress, the update that applies it, the loot boxes and the server's confirmation. Generating a
 * report puts its session id among the pending ones; applying the report pays, completes the point
 * and clears the id, which is what makes a second application do nothing. Tests start from a won
 * battle and change its mode or result before the report is generated. Profile, map and store are
 * shared within a test, and further profiles opened on the same store show what was really saved.
 */
using Engine;
using Game.Tests.Map;
using Korv;
using OstrelLog;
using Settings;

namespace Game.Tests.Profile;

/// <summary>A battle from its entry fee to its report, the update after it, its loot and the server's confirmation.</summary>
public sealed class SessionOutcomeTests : IDisposable
{
    /// <summary>
    /// Full point names are the zone's name, a slash and the point's short name, so both constants
    /// must match the map built in the constructor. Winning the first point is what opens the
    /// second.
    /// </summary>
    private const string First = "Zone01_Start/s1";
    private const string Second = "Zone01_Start/s2";

    /// <summary>
    /// Field initializers run before the constructor body, so the kit's cards are registered before
    /// the data is loaded and the start deck is created.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Outlives any single profile in a test: profiles opened later on this store see only what was
    /// saved, and its save counter shows whether a step wrote anything.
    /// </summary>
    private readonly InMemoryPreferenceStore _store = new();
    private readonly PlayerProfile _profile;
    private readonly RegularCardInstance _deckCard;
    private readonly WorldMapInfo _map;

    /// <summary>
    /// Runs anew for each test case, because xUnit creates one instance per case, so the balances
    /// and pending ids of one test never reach another. The content root must be set before the
    /// data is loaded, and the map parsed before the profile that takes it.
    /// </summary>
    public SessionOutcomeTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        WorldMapData map = WorldMapData.Parse("""
            <WorldMap><Area name="Main">
              <Zone name="Zone01_Start" unlockPrice="0" unlockLevel="1">
                <Point name="s1" level="sPVE_1" unlocks="s2" />
                <Point name="s2" level="sPVE_2" locked="true" />
                <Point name="rPvE" type="ReplayablePve" level="rPVE_1" />
              </Zone>
            </Area></WorldMap>
            """);
        // Stops at once on a mistake in the map text, which would otherwise show up later as
        // puzzling failures about missing points.
        Assert.Empty(map.Errors);
        _map = map.Info;
        _profile = ProfileKit.Bare(_store, map.Info);
        var settings = SettingsManager.Load();
        settings.Init();
        _profile.GameSettings = settings;
        _profile.InitWithEmptyData("x");
        _profile.SetAsyncRequestService(new RecordingRequestService());
        // The new profile's start deck plays the battles.
        _deckCard = _profile.Collection!.Data.Collection.First(c => c.IsInDeck && c.Kind == CardInstanceKind.Tower);
    }

    /// <summary>
    /// The content root and the registered cards are static state that outlives this instance, so
    /// both are put back for the tests that follow.
    /// </summary>
    public void Dispose()
    {
        _cards.Dispose();
        Resources.Reset();
    }

    /// <summary>
    /// Builds a new flawless win on each call: all 10 waves held, no HP lost and 50 of the 300
    /// starting currency spent. Callers may still change mode, result or loot, but must do so
    /// before generating the report, which reads them.
    /// </summary>
    private SessionProgress WonBattle(string point = First)
    {
        var progress = new SessionProgress(SessionMode.Regular, point, _profile.Level, _profile.Collection)
        {
            Result = SessionResult.Win,
            WavesDefended = 10,
            WavesTotal = 10,
            StartPlayerHp = 20,
            PlayerHp = 20,
            DifficultyLevel = 1,
            StartCurrency = 300,
            LeftCurrency = 250,
            PointLevel = 1,
        };
        progress.InitializePointStateForSession(_profile, false);
        return progress;
    }

    /// <summary>
    /// A deferred query over the live queue: each enumeration reads the messages present at that
    /// moment, so calling it again after another step gives the new count.
    /// </summary>
    private IEnumerable<ClientNotificationMessage> Processed() =>
        _profile.Data.OutgoingMessageQueue.Messages.Select(c => c.Message).OfType<ClientNotificationMessage>()
            .Where(m => m.Notification == ClientNotification.SessionResultProcessed);

    /// <summary>
    /// Walks the whole normal path in order, with balances read again before each step so that
    /// every difference belongs to that step alone: fee, report, update, loot, then the repeated
    /// report and the late confirmation.
    /// </summary>
    [Fact]
    public void A_won_battle_charges_its_fee_reports_pays_completes_unlocks_saves_and_opens_its_box_once()
    {
        int lumen = _profile.Resources!.Lumen;
        // The return value is the amount really taken, which equals the fee here because the
        // balance covers it.
        Assert.Equal(10, _profile.SessionStart(10, PlayerResourceType.Lumen(), _profile.Collection));
        Assert.Equal(lumen - 10, _profile.Resources.Lumen);

        SessionProgress progress = WonBattle();
        // The second argument ends up as the report's boss HP percent, as the raid test shows with
        // 40; battles without a boss value pass -1 here.
        SessionEndReport report = _profile.GenerateSessionEndReport(progress, -1);

        Assert.Matches("^[0-9a-f]{32}$", report.SessionUid!);
        // Generating the report is enough to make the battle pending; nothing has been applied or
        // confirmed yet.
        Assert.Equal([report.SessionUid!], _profile.Data.UnconfirmedSessionUids);
        Assert.Equal(progress.BattleUid, report.BattleUid);
        // One change per own deck card; a story battle adds no card experience at this level.
        Assert.Equal(_profile.Collection!.InternalCardsInDeck(false).Select(c => c.UniqueId), report.CardChanges.Select(c => c.CardUniqueId));
        CardChange change = Assert.Single(report.CardChanges, c => c.CardUniqueId == _deckCard.UniqueId);
        // The 7 is written into the report by hand. Finding the same value on the card after the
        // update proves that the update takes fuse experience from the report instead of working
        // it out again.
        change.NewFuseExp = change.OldFuseExp + 7;
        Assert.True(report.ExpBonus >= 1);
        Assert.True(report.BonusLumen > 0);
        Assert.Equal((0, 0), (report.SessionRewards!.RewardRow, report.SessionRewards.RewardIndex));
        // The chosen reward row and index are written back to the progress too, so progress and
        // report name the same reward.
        Assert.Equal((0, 0), (progress.CurrentRewardRow, progress.CurrentRewardIndex));

        // The report crosses the wire with what it carries.
        SessionEndReport copy = Zovev.Deserialize<SessionEndReport>(Zovev.Serialize(report, true))!;
        // The copy is only compared, including the hand-made fuse experience; the update further
        // down is given the first report object.
        Assert.Equal(report.SessionUid, copy.SessionUid);
        Assert.Equal(change.NewFuseExp, Assert.Single(copy.CardChanges, c => c.CardUniqueId == _deckCard.UniqueId).NewFuseExp);
        Assert.Equal((report.ExpBonus, report.BonusLumen, 0, 0), (copy.ExpBonus, copy.BonusLumen, copy.SessionRewards!.RewardRow, copy.SessionRewards.RewardIndex));

        // Read after the fee and the report but before the update, so the later sums contain
        // nothing but the report's bonuses.
        int lumenBefore = _profile.Resources.Lumen;
        int expBefore = _profile.Resources.Exp;
        int saves = _store.SaveCount;
        Assert.True(_profile.UpdateStateAfterSession(report, new SessionEndServerResult(), false, PlayerProfile.SessionRewardMode.Regular));

        MapPointState first = _profile.GetPointState(First);
        Assert.Equal(1, first.CompleteCount);
        Assert.Equal(MapPointVisibility.Unlocked, first.Visibility);
        // The next point becomes visible, not unlocked: unlocked is the state of the point that
        // was just won.
        Assert.Equal(MapPointVisibility.Visible, _profile.GetPointState(Second).Visibility);
        Assert.Equal(lumenBefore + report.BonusLumen, _profile.Resources.Lumen);
        Assert.Equal(expBefore + report.ExpBonus, _profile.Resources.Exp);
        Assert.Equal(change.NewFuseExp, _deckCard.Upgrades.FuseExp);
        // Applying the report settles the battle here: its id leaves the pending list and exactly
        // one processed notice carrying that id is queued for the server.
        Assert.Empty(_profile.Data.UnconfirmedSessionUids);
        Assert.Equal(report.SessionUid, Assert.Single(Processed()).StringValue);
        Assert.True(_store.SaveCount > saves);

        // Row 0, drop row 0 is one "C" box; the first win puts the point's predefined card fourth.
        int lumenBeforeLoot = _profile.Resources.Lumen;
        // The box is opened separately from the update, which paid only the bonus Lumen. The
        // result has one inner array per box, holding that box's cards.
        ICardInstance?[][] openings = SessionResultExt.GenerateAndClaimLootIncremental(_profile, report);
        ICardInstance?[] opening = Assert.Single(openings);
        Assert.Equal(4, opening.Length);
        Assert.Equal("tooth_tower", ((RegularCardInstance)opening[3]!).TypeId);
        // Resource cards in the box pay out as they are claimed. Only Lumen cards are added up,
        // since other cards do not move this balance; the range check includes both ends.
        int paidLumen = opening.OfType<RegularCardInstance>().Where(c => c.PlayerResource?.Type.Type == ResourceTypes.Lumen).Sum(c => c.PlayerResource!.Amount);
        Assert.InRange(paidLumen, 200, 350);
        Assert.Equal(lumenBeforeLoot + paidLumen, _profile.Resources.Lumen);

        // The same report again changes nothing.
        byte[] applied = ProfileKit.RecordBytes(_profile);
        // The id is no longer pending, so the update returns false. Comparing the bytes of the
        // whole record catches any changed field, not just the balances checked above.
        Assert.False(_profile.UpdateStateAfterSession(report, new SessionEndServerResult(), false, PlayerProfile.SessionRewardMode.Regular));
        Assert.Equal(applied, ProfileKit.RecordBytes(_profile));
        // The server's later confirmation only repeats the processed notice.
        _profile.ProcessSessionConfirmation(new GameSessionConfirmation { StrippedReport = report, ServerResult = new SessionEndServerResult() });
        Assert.Equal(1, _profile.GetPointState(First).CompleteCount);
        Assert.Equal(lumenBeforeLoot + paidLumen, _profile.Resources.Lumen);
        Assert.Empty(_profile.UIMessages);
        // One notice came from the update and one from the confirmation; the refused second update
        // added none.
        Assert.Equal(2, Processed().Count());
    }

    /// <summary>
    /// Checks that the update is all or nothing: a failure in the middle must roll back what was
    /// already changed and keep the battle pending, so that the very same report can succeed later.
    /// </summary>
    [Fact]
    public void An_update_that_fails_part_way_leaves_the_profile_as_it_was_and_the_battle_pending_for_a_later_try()
    {
        SessionEndReport report = _profile.GenerateSessionEndReport(WonBattle(), -1);
        MapPointInfo info = _profile.WorldMapInfo!.GetPoint(First);
        // This point belongs to a zone the map does not have, so the update breaks when it reaches
        // the unlocks of the won point. The list is part of the map the profile uses, which is why
        // it must be removed again before the retry.
        var ghost = new MapPointInfo { Name = "Zone09_Gone/s1", Type = MapPointType.Story };
        info.Unlocks.Add(ghost);
        // Taken after the report was generated, so the expected state already contains the pending
        // id.
        byte[] before = ProfileKit.RecordBytes(_profile);
        using (var log = new LogCapture())
        {
            // The failure surfaces as false and an error in the profile log, not as an exception
            // to the caller.
            Assert.False(_profile.UpdateStateAfterSession(report, null, false, PlayerProfile.SessionRewardMode.Regular));
            Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.Contains("line: 8.8 exception: ", StringComparison.Ordinal));
        }
        Assert.Equal(before, ProfileKit.RecordBytes(_profile));
        Assert.True(_profile.IsSessionPending(report.SessionUid));
        Assert.Equal(0, _profile.GetPointState(First).CompleteCount);

        info.Unlocks.Remove(ghost);
        int lumen = _profile.Resources!.Lumen;
        // Retrying the same report pays the bonus once, which shows that the failed attempt left
        // no part of the payment behind.
        Assert.True(_profile.UpdateStateAfterSession(report, null, false, PlayerProfile.SessionRewardMode.Regular));
        Assert.Equal(lumen + report.BonusLumen, _profile.Resources.Lumen);
        Assert.Equal(1, _profile.GetPointState(First).CompleteCount);
    }

    /// <summary>
    /// When the confirmation is the first to apply a battle, progress counts immediately but
    /// rewards travel as mail and reach the balance only when the player takes them.
    /// </summary>
    [Fact]
    public void A_confirmation_of_a_battle_never_applied_here_mails_its_rewards_which_can_be_taken_once()
    {
        SessionEndReport report = _profile.GenerateSessionEndReport(WonBattle(), -1);
        int lumen = _profile.Resources!.Lumen;
        var message = new ServiceMessage
        {
            MessageType = ServiceMessageType.ConfirmGameSession,
            GameSessionConfirmation = new GameSessionConfirmation { StrippedReport = report, ServerResult = new SessionEndServerResult() },
        };
        Assert.True(_profile.ProcessServerMessage(message));

        // The balance stays put while the point is completed: the bonus is waiting in the mail.
        Assert.Equal(lumen, _profile.Resources.Lumen);
        Assert.Equal(1, _profile.GetPointState(First).CompleteCount);
        // The bonus Lumen and the four cards of row 0's "C" box, the point's predefined card among them.
        RewardMessage[] mail = [.. _profile.UIMessages.Select(static m => Assert.IsType<RewardMessage>(m.Container!.Message))];
        Assert.Equal(5, mail.Length);
        Assert.All(mail, m => Assert.Equal(PlayerProfile.SessionWinMailKey, m.LocalizedMessage.LocalizationKey));
        Assert.Contains(mail, m => m.CardTypeId == "tooth_tower");
        // The source action tells the bonus letter from the four letters holding the box's cards.
        RewardMessage reward = Assert.Single(mail, m => m.SourceAction == CurrencyAction.SessionReward);
        Assert.Equal(report.BonusLumen, reward.PlayerResource!.Amount);
        // Applying the battle and confirming it each queue a notice, the same two as when the
        // update and the confirmation come separately.
        Assert.Equal(2, Processed().Count());

        ICardInstance card = PlayerProfile.GetRewardMessageCard(reward)!;
        Assert.True(_profile.TakeMessageReward(reward, card));
        // A fresh card built from the same letter does not help: the letter is spent, so the
        // balance rises once and four of the five letters remain.
        Assert.False(_profile.TakeMessageReward(reward, PlayerProfile.GetRewardMessageCard(reward)!));
        Assert.Equal(lumen + report.BonusLumen, _profile.Resources.Lumen);
        Assert.Equal(4, _profile.UIMessages.Count());
    }

    /// <summary>
    /// Mail and the settled battle must be saved together. If mail were saved while the battle
    /// stayed pending, the repeated confirmation would send the rewards twice.
    /// </summary>
    [Fact]
    public void Mail_sent_by_an_update_that_then_fails_never_reaches_the_save_so_the_confirmation_can_come_again()
    {
        SessionEndReport report = _profile.GenerateSessionEndReport(WonBattle(), -1);
        // Saves the pending id first, so the store holds a state that still waits for the battle;
        // the save counter is read only after this.
        _profile.SaveLocal();
        MapPointInfo info = _profile.WorldMapInfo!.GetPoint(First);
        var ghost = new MapPointInfo { Name = "Zone09_Gone/s1", Type = MapPointType.Story };
        info.Unlocks.Add(ghost);
        var confirmation = new GameSessionConfirmation { StrippedReport = report, ServerResult = new SessionEndServerResult() };
        int saves = _store.SaveCount;
        using (new LogCapture())
        {
            _profile.ProcessSessionConfirmation(confirmation);
        }
        // The profiles opened below share this map, so the broken unlock must be gone before the
        // confirmation is processed again.
        info.Unlocks.Remove(ghost);

        // Nothing was written while the update ran; what is stored still waits for the battle.
        Assert.Equal(saves, _store.SaveCount);
        // A second profile on the same store reads what was written, whatever the first one still
        // holds in memory.
        var stored = ProfileKit.Bare(_store, _profile.WorldMapInfo);
        Assert.True(stored.LoadLocal());
        Assert.Empty(stored.UIMessages);
        Assert.True(stored.IsSessionPending(report.SessionUid));

        // The confirmation arriving again applies the battle, and its mail goes with that save.
        stored.GameSettings = _profile.GameSettings;
        stored.SetAsyncRequestService(new RecordingRequestService());
        stored.ProcessSessionConfirmation(confirmation);
        Assert.False(stored.IsSessionPending(report.SessionUid));
        var after = ProfileKit.Bare(_store, _profile.WorldMapInfo);
        Assert.True(after.LoadLocal());
        Assert.Equal(5, after.UIMessages.Count());
        Assert.Equal(1, after.GetPointState(First).CompleteCount);
    }

    /// <summary>
    /// Restarts leave the waiting ids untouched even when the list is full; only a report that has
    /// to wait itself pushes out the oldest entry.
    /// </summary>
    [Fact]
    public void Restarted_battles_never_push_a_waiting_battle_out_of_the_unconfirmed_ids_and_the_21st_report_drops_the_oldest()
    {
        // The list is built at once so that each report is generated exactly once; a deferred
        // query would generate new reports, and new ids, on every enumeration.
        var reports = Enumerable.Range(0, PlayerProfile.MaxUnconfirmedSessionUids)
            .Select(_ => _profile.GenerateSessionEndReport(WonBattle(), -1)).ToList();
        for (int i = 0; i < 5; i++)
        {
            SessionProgress restarted = WonBattle();
            // A restart is reported as a loss. Its id counts as pending right after the report,
            // yet the list compared below does not contain it.
            restarted.Result = SessionResult.Restart;
            SessionEndReport restart = _profile.GenerateSessionEndReport(restarted, -1);
            Assert.Equal(SessionResult.Loss, restart.Result);
            Assert.True(_profile.IsSessionPending(restart.SessionUid));
        }
        Assert.Equal(reports.Select(r => r.SessionUid!), _profile.Data.UnconfirmedSessionUids);

        using var log = new LogCapture();
        SessionEndReport last = _profile.GenerateSessionEndReport(WonBattle(), -1);
        Assert.Equal(PlayerProfile.MaxUnconfirmedSessionUids, _profile.Data.UnconfirmedSessionUids.Count);
        Assert.DoesNotContain(reports[0].SessionUid!, _profile.Data.UnconfirmedSessionUids);
        // New ids go to the end, so index 0 is the oldest and the one that is trimmed; the count
        // stays at the maximum.
        Assert.Equal(last.SessionUid, _profile.Data.UnconfirmedSessionUids[^1]);
        Assert.Contains(log.Lines(LogLevel.Warning, LogChannels.Profile), l => l.EndsWith("Trimming UnconfirmedSessionUids list, removing session " + reports[0].SessionUid, StringComparison.Ordinal));
    }

    [Theory]
    // fee, balance -> taken, warned
    [InlineData(10, 4, 4, true)]
    [InlineData(10, 100, 10, false)]
    [InlineData(0, 100, 0, false)]
    public void The_entry_fee_takes_what_the_balance_holds(int fee, int balance, int taken, bool warned)
    {
        // The call adds a difference, so target minus current sets the balance exactly, whatever
        // the new profile started with.
        _profile.Resources!.UpdateResource(ResourceTypes.Lumen, balance - _profile.Resources.Lumen, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        using var log = new LogCapture();
        // With a fee of 10 and a balance of 4, the session still starts: 4 is taken, 0 remains and
        // the warning reads "4 of 10". A missing collection is accepted here.
        Assert.Equal(taken, _profile.SessionStart(fee, PlayerResourceType.Lumen(), null));
        Assert.Equal(balance - taken, _profile.Resources.Lumen);
        Assert.Equal(warned, log.Lines(LogLevel.Warning, LogChannels.Profile).Any(l => l.EndsWith($"Not enough resource to enter session ({taken} of {fee})", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The promised loot is set for both raids, so the result alone decides whether it appears in
    /// the report.
    /// </summary>
    [Fact]
    public void A_lost_raid_gets_no_resource_reward_and_a_won_one_the_points_promised_amount()
    {
        SessionProgress lost = WonBattle();
        lost.Mode = SessionMode.Raid;
        lost.Result = SessionResult.Aborted;
        lost.LootResource = PlayerResource.CreateLumen(500);
        SessionEndReport report = _profile.GenerateSessionEndReport(lost, 40);
        // An aborted battle is reported as a loss, and the 40 passed in comes back as the boss HP
        // percent.
        Assert.Equal((SessionResult.Loss, CurrencyAction.Cheat, 40), (report.Result, report.SessionRewards!.Action, report.BossHpPercent));
        Assert.Null(report.SessionRewards.ResourceReward);
        Assert.Equal(0, report.BonusLumen);

        SessionProgress won = WonBattle();
        won.Mode = SessionMode.Raid;
        won.LootResource = PlayerResource.CreateLumen(500);
        SessionEndReport wonReport = _profile.GenerateSessionEndReport(won, -1);
        Assert.Equal(CurrencyAction.RaidPveReward, wonReport.SessionRewards!.Action);
        Assert.Equal(500, wonReport.SessionRewards.ResourceReward!.Amount);
        // The report must hold its own resource object, so that changing the reward later cannot
        // alter the loot promised in the progress.
        Assert.NotSame(won.LootResource, wonReport.SessionRewards.ResourceReward);
    }

    /// <summary>
    /// The first two rows fail on their action and the last on its amount of zero. A refusal must
    /// also leave the stored loot as it is, not clear it.
    /// </summary>
    [Theory]
    [InlineData(CurrencyAction.Temporary, "session_box_common", 2)]
    [InlineData(CurrencyAction.Unknown, "session_box_common", 2)]
    [InlineData(CurrencyAction.RpveLoot, "", 2)]
    [InlineData(CurrencyAction.RpveLoot, "session_box_common", 0)]
    public void Lost_loot_that_is_not_usable_stays_as_it_was(CurrencyAction action, string id, int amount)
    {
        _profile.SetLostLoot(id, amount, action);
        Assert.False(_profile.GiveLostLoot());
        Assert.Equal((id, amount, action), (_profile.Data.LootData.LostLootId, _profile.Data.LootData.LostLootAmount, _profile.Data.LootData.LostLootAction));
        Assert.Empty(_profile.UIMessages);
    }

    [Fact]
    public void Lost_loot_of_an_interrupted_victory_screen_arrives_as_mail_once()
    {
        _profile.SetLostLoot("session_box_common", 2, CurrencyAction.RpveLoot);
        int saves = _store.SaveCount;
        Assert.True(_profile.GiveLostLoot());
        // Two boxes of four cards give eight letters, one per card.
        Assert.Equal(8, _profile.UIMessages.Count());
        Assert.All(_profile.UIMessages, m => Assert.Equal(PlayerProfile.SessionWinMailKey, ((RewardMessage)m.Container!.Message!).LocalizedMessage.LocalizationKey));
        Assert.True(_store.SaveCount > saves);
        // Giving the loot back uses it up, so a second call finds nothing and sends no more mail.
        Assert.False(_profile.GiveLostLoot());
        Assert.Equal(8, _profile.UIMessages.Count());
    }

    [Fact]
    public void Lost_loot_of_a_won_battle_waits_for_its_battle_and_is_given_back_as_the_claim_opens_it()
    {
        SessionEndReport report = _profile.GenerateSessionEndReport(WonBattle(), -1);
        // The box its window is to show is recorded with the kept report, in one save.
        int saves = _store.SaveCount;
        // The tuple is the box id, the number of boxes and the reward's action. Keeping them with
        // the report ties the loot to this session id, so it cannot be given back before the
        // battle is applied.
        Assert.True(_profile.KeepSessionReport(report, false, ("session_box_common", 1, report.SessionRewards!.Action)));
        Assert.Equal(saves + 1, _store.SaveCount);
        Assert.Equal(report.SessionUid, _profile.LostLootSessionUid);
        // While the battle waits for the server, so does its loot.
        Assert.False(_profile.GiveLostLoot());
        Assert.Empty(_profile.UIMessages);

        // Settling the battle is what frees its loot; the call that returned false above now
        // succeeds.
        Assert.True(_profile.UpdateStateAfterSession(report, new SessionEndServerResult(), false, PlayerProfile.SessionRewardMode.Regular));
        Assert.True(_profile.GiveLostLoot());

        // One "C" box of four cards, the first win's predefined tower fourth, as the claim gives it.
        RewardMessage[] letters = [.. _profile.UIMessages.Select(m => m.Container!.Message).OfType<RewardMessage>()];
        Assert.Equal(4, letters.Length);
        Assert.Equal("tooth_tower", letters[3].CardTypeId);
        Assert.Null(_profile.LostLootSessionUid);
        Assert.False(_profile.GiveLostLoot());
        Assert.Equal(4, _profile.UIMessages.Count());
    }

    // The same player read back from the save, its random source started from the seed.
    private PlayerProfile Reloaded(int seed)
    {
        // Seeding comes after loading, so two profiles made with the same seed start from the same
        // saved state and the same point in the random sequence.
        PlayerProfile profile = ProfileKit.Bare(_store, _map);
        Assert.True(profile.LoadLocal());
        profile.GameSettings = _profile.GameSettings;
        profile.SetAsyncRequestService(new RecordingRequestService());
        profile.SeedRandom(seed);
        return profile;
    }

    /// <summary>
    /// Resource cards are described by type and amount, so a missing Lumen bonus shows up in the
    /// comparison; other cards are described by their type id.
    /// </summary>
    private static string Describe(ICardInstance card) =>
        card is RegularCardInstance { PlayerResource: { } resource } ? resource.Type.Type + " " + resource.Amount : card.CardType?.Id ?? "?";

    /// <summary>
    /// Opening a box in the window and getting it back by mail must give the same cards. The crew
    /// bonus and the first win's card are both in play, since either could be left out on one of
    /// the two paths.
    /// </summary>
    [Fact]
    public void Lost_loot_given_back_is_the_cards_the_claim_gives_with_the_crews_lumen_bonus_and_the_first_wins_card()
    {
        using IDisposable entities = SettingsStorage.AddEntitySettingsForTests(new EntitySettings
        {
            Key = "kit_bard",
            Modifiers = [new CrewMemberModifierSettings { CrewMemberTalentType = CrewMemberTalentType.InreaseLumenReward, Value = 30f }],
        });
        using IDisposable types = SettingsStorage.AddCardTypesForTests(new CrewMemberCardType("kit_bard_crew", "kit_bard", 82003) { GroupTag = "singers", Role = CardRole.Buffer });
        ICardInstance bard = CardInstanceHelper.InstantiateCardWithRarity("kit_bard_crew", 0, CurrencyAction.OpenBooster);
        _profile.Collection!.AddCard(bard);
        // Owning the card is not enough: the member must be put in a cabin before the bonus of 30
        // counts.
        Assert.True(_profile.ShipManager.TryProcessHero(bard, out _, out _));
        Assert.Equal(30f, _profile.ShipManager.GetTotalCrewBonus(CrewMemberTalentType.InreaseLumenReward));
        SessionEndReport report = _profile.GenerateSessionEndReport(WonBattle(), -1);
        Assert.True(_profile.KeepSessionReport(report, false, ("session_box_common", 1, report.SessionRewards!.Action)));
        Assert.True(_profile.UpdateStateAfterSession(report, new SessionEndServerResult(), false, PlayerProfile.SessionRewardMode.Regular));

        // Two runs from that save with the same draws: one claims the box in the window, the other
        // gives it back after the window was cut short.
        string[] claimed = [.. SessionResultExt.GenerateAndClaimLootIncremental(Reloaded(11), report).SelectMany(o => o).OfType<ICardInstance>().Select(Describe)];
        // Uses the same seed as the claiming run, so a difference in the cards comes from the path
        // taken and not from chance.
        PlayerProfile given = Reloaded(11);
        Assert.True(given.GiveLostLoot());
        string[] mailed = [.. given.UIMessages.Select(m => (RewardMessage)m.Container!.Message!).Select(m => Describe(PlayerProfile.GetRewardMessageCard(m)!))];

        Assert.Equal(4, claimed.Length);
        Assert.Equal("tooth_tower", claimed[3]);
        // The arrays are compared in order, so the position of each card must match as well.
        Assert.Equal(claimed, mailed);
    }

    [Fact]
    public void A_pvp_battle_plays_the_mine_its_mode_and_challenges_choose()
    {
        var attack = new SessionProgress(SessionMode.PvpAttack, "Zone01_Start/mine", 5, null);
        // Without mine data there is no map level, and the difficulty falls back to 1.
        Assert.Null(attack.MapLevel);
        Assert.Equal(1, attack.BattleDifficulty);

        var own = new Mine { Id = "own" };
        var lost = new Mine { Id = "lost", ResourceStorage = new MineResourceStorage { Level = 4 } };
        var vendetta = new SessionProgress(SessionMode.PvpVendetta, "Zone01_Start/mine", 5, null)
        {
            MinePointData = new PvPMinePointData { OwnMine = own, LostMine = lost },
        };
        // A vendetta first attacks the lost mine, whose storage level 4 becomes the difficulty. At
        // challenge 2 it turns to the own mine, which has no storage set and so gives 1. Both
        // values are worked out on reading, as the change of challenge number shows.
        Assert.Same(lost, vendetta.AttackedMine);
        Assert.Equal(4, vendetta.BattleDifficulty);
        vendetta.ChallengeNumber = 2;
        Assert.Same(own, vendetta.AttackedMine);
        Assert.Equal(1, vendetta.BattleDifficulty);
    }

    [Fact]
    public void A_won_hard_replayable_battle_counts_its_hard_win_completes_the_point_and_remembers_it()
    {
        // Here the point's info is handed over directly in the context, without the initialising
        // call that the story battles use.
        var progress = new SessionProgress(SessionMode.Replayable, "Zone01_Start/rPvE", _profile.Level, _profile.Collection)
        {
            Result = SessionResult.Win,
            WavesDefended = 5,
            WavesTotal = 5,
            StartPlayerHp = 20,
            PlayerHp = 18,
            DifficultyMode = DifficultyMode.Hard,
            PointStateContext = new SessionPointStateContext { CachedInfo = _profile.WorldMapInfo!.GetPoint("Zone01_Start/rPvE") },
        };
        SessionEndReport report = _profile.GenerateSessionEndReport(progress, -1);
        Assert.Equal(CurrencyAction.RpveLoot, report.SessionRewards!.Action);
        // The hard win is counted while the report is generated, before the update is applied.
        Assert.Equal(1, _profile.Registry!.GetNumberValue(ProfileRegistryKeys.WinRpveHardsCount, 0));
        // Unlike the story battle above, this one gives fuse experience to at least one deck card.
        Assert.Contains(report.CardChanges, c => c.NewFuseExp > c.OldFuseExp);

        Assert.True(_profile.UpdateStateAfterSession(report, null, false, PlayerProfile.SessionRewardMode.Regular));
        Assert.Equal(1, _profile.GetPointState("Zone01_Start/rPvE").CompleteCount);
        Assert.Equal("Zone01_Start/rPvE", _profile.LastWinPvePointName);
        Assert.Equal(1, _profile.WinInRowCount);
    }
}
