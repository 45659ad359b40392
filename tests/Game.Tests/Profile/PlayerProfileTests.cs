/*
 * Exercises PlayerProfile by building one through ProfileKit, changing its record, clock or
 * collaborators, and asserting on the resulting state or on what the recording listener, request
 * service and log capture caught. Time moves only when a test says so: UpdateTime sets the
 * profile's clock and Update then runs the tick on it, so the two are called in that order.
 * FillTransientData stands for a rebuild over the same record and raises AsyncOperationToken,
 * which several tests rely on. Listeners and captures are attached just before the step under
 * test, so that earlier building work does not show up in them.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

public class PlayerProfileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this is set up before the
    /// test body runs and released by Dispose after it.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();

    public void Dispose() => _cards.Dispose();

    [Fact]
    public void A_new_profile_starts_at_level_one_with_the_starting_balances_and_only_the_start_zone_unlocked()
    {
        PlayerProfile profile = ProfileKit.New();
        PlayerProfileData data = profile.Data;
        Assert.True(profile.IsValid);
        Assert.Equal((1, 1, 6), (data.Level, data.ActualLevel, data.FixVersion));
        Assert.Equal(1, profile.VersionedData!.Version.Sequence);
        // The first version has a sequence of 1 and no base commit, since nothing was committed
        // before it, but it already carries a commit id of its own.
        Assert.Equal(string.Empty, profile.VersionedData.Version.BaseCommitId);
        Assert.Equal(22, profile.VersionedData.Version.CommitId.Length);
        Assert.Equal((750, 20, 9), (profile.Resources!.Lumen, profile.Resources.Premium, profile.Resources.Keys));
        // The eleven essence entries exist from the start with a count of zero, so code may look
        // one up without first adding it.
        Assert.Equal(11, data.ResourceData.Essences.Count);
        Assert.All(data.ResourceData.Essences, e => Assert.Equal((0, 0), (e.Quality, e.Count)));
        Assert.Equal(MapZoneState.Unlocked, data.ZonesState["Zone01_Start"]);
        // Comparing with a two-item list checks the number of other zones as well as their state.
        Assert.Equal([MapZoneState.Locked, MapZoneState.Locked], data.ZonesState.Where(z => z.Key != "Zone01_Start").Select(z => z.Value));
        Assert.Equal(3, data.ZonesState.Count);
        // Zones made with a new record are not reported as added; the list fills only when a
        // rebuild finds a zone that the record lacks, as the rebuild test shows.
        Assert.Empty(data.AddedNewZones);
        Assert.NotNull(data.UnlockedBonuses);
        Assert.Empty(data.UnlockedBonuses);
        Assert.Equal("Player 7", profile.PlayerName);
        Assert.Equal((3, 1), (profile.Collection!.TowerDeckSize, profile.Collection.MagicDeckSize));
        // Building the record counts as the first fill. A later FillTransientData takes the token
        // to 2, and that is how late answers are recognised.
        Assert.Equal(1, profile.AsyncOperationToken);
    }

    [Fact]
    public void Every_point_of_the_map_gets_a_locked_state_of_its_kind_and_a_text_point_none()
    {
        PlayerProfile profile = ProfileKit.New();
        PlayerProfileData data = profile.Data;
        Assert.IsType<StoryPointState>(profile.GetPointState("Zone01_Start/s1"));
        Assert.IsType<EpvePointState>(profile.GetPointState("Zone01_Start/ePVE"));
        Assert.IsType<RpvePointState>(profile.GetPointState("Zone01_Start/rPvE"));
        Assert.IsType<RaidPointState>(profile.GetPointState("Zone01_Start/raid"));
        Assert.IsType<MinePointState>(profile.GetPointState("Zone01_Start/mine"));
        Assert.IsType<BonusPointState>(profile.GetPointState("Zone01_Start/chest"));
        // Comparing the exact type shows that a friend point gets the plain base state and none of
        // the derived ones.
        Assert.Equal(typeof(MapPointState), profile.GetPointState("Zone01_Start/friend").GetType());
        // The text point belongs to the map but has no state, so asking for one throws just as it
        // does for an unknown name.
        Assert.Throws<KeyNotFoundException>(() => profile.GetPointState("Zone01_Start/sign"));
        Assert.All(profile.EnumerateAllPoints(), p => Assert.Equal(MapPointVisibility.Locked, p.State.Visibility));
        // Each state must point at the map's own info object; an equal copy would fail here.
        Assert.All(profile.EnumerateAllPoints(), p => Assert.Same(profile.WorldMapInfo!.GetPoint(p.Name), p.State.CachedInfo));
        Assert.Equal(10, profile.EnumerateAllPoints().Count());
        Assert.Equal(3, data.GetPvePointsState().Count());
        // The optional session mode narrows the result, and none of the three states counted above
        // belongs to PvpAttack.
        Assert.Empty(data.GetPvePointsState(SessionMode.PvpAttack));
        Assert.Equal(SessionMode.Replayable, profile.GetPointSessionMode("Zone01_Start/rPvE"));
    }

    [Fact]
    public void No_notice_reaches_the_listener_while_a_new_profile_is_built()
    {
        PlayerProfile profile = ProfileKit.Bare(new Engine.InMemoryPreferenceStore());
        var listener = new RecordingListener();
        // The listener is attached before InitWithEmptyData, otherwise notices sent during the
        // build would go unseen and the empty call list would mean nothing.
        profile.SetChangeListener(listener);
        // The automatic name arrives before InitWithEmptyData has made the record, so the profile
        // has to hold it and carry it over; the PlayerName assertion fails if it gets lost.
        profile.SetAutomaticName("Gamer");
        profile.InitWithEmptyData("x");
        Assert.Empty(listener.Calls);
        Assert.Equal("Gamer", profile.PlayerName);
        Assert.Same(listener, profile.ChangeListener);
    }

    [Fact]
    public void A_new_profile_needs_the_clock()
    {
        // Constructed directly and given only a map, so that the unset clock is what stops
        // InitWithEmptyData.
        var profile = new PlayerProfile(null, PlayerProfile.LocalSaveMode.NoLocalSaves, "d");
        profile.SetWorldMapInfo(ProfileKit.Map());
        var e = Assert.Throws<InvalidOperationException>(() => profile.InitWithEmptyData("x"));
        Assert.Equal("PlayerProfile.Current time is used before time sync", e.Message);
        // The failed start must not leave a half-built record that passes for a valid one.
        Assert.False(profile.IsValid);
    }

    [Fact]
    public void A_rebuild_adds_missing_zones_keeps_the_test_zone_locked_and_makes_new_working_objects()
    {
        PlayerProfile profile = ProfileKit.New();
        PlayerProfileData data = profile.Data;
        // Three departures from the expected state are planted: an unlocked test zone, a missing
        // zone and a visible point inside the test zone. FillTransientData has to put all three
        // right in one pass.
        data.ZonesState["ZoneTest"] = MapZoneState.Unlocked;
        data.ZonesState.Remove("Zone02_Hills");
        data.StoriesState!.Get("ZoneTest/s1").Visibility = MapPointVisibility.Visible;
        PlayerProfileResources resources = profile.Resources!;
        PlayerProfileCardCollection collection = profile.Collection!;

        profile.FillTransientData();
        Assert.Equal(MapZoneState.Locked, data.ZonesState["ZoneTest"]);
        Assert.Equal(MapZoneState.Locked, data.ZonesState["Zone02_Hills"]);
        // Only the zone that was missing is reported. ZoneTest was in the record already, so
        // locking it again does not count as adding it.
        Assert.Equal(["Zone02_Hills"], data.AddedNewZones);
        Assert.Equal(MapPointVisibility.Locked, profile.GetPointState("ZoneTest/s1").Visibility);
        Assert.NotSame(resources, profile.Resources);
        Assert.NotSame(collection, profile.Collection);
        // One fill from building and one from the explicit call make 2.
        Assert.Equal(2, profile.AsyncOperationToken);
    }

    [Fact]
    public void The_async_request_service_is_set_once()
    {
        PlayerProfile profile = ProfileKit.New();
        var first = new RecordingRequestService();
        profile.SetAsyncRequestService(first);
        var e = Assert.Throws<InvalidOperationException>(() => profile.SetAsyncRequestService(new RecordingRequestService()));
        Assert.Equal("Attemp to re-assign async request service", e.Message);
        // The profile reads SyncedRealTime through its service, so a change made on the first one
        // shows that the refused call did not replace it.
        first.SyncedRealTime = ProfileKit.Start.AddSeconds(3);
        Assert.Equal(ProfileKit.Start.AddSeconds(3), profile.SyncedRealTime);
    }

    [Fact]
    public void Invalidate_drops_the_record()
    {
        PlayerProfile profile = ProfileKit.New();
        profile.Invalidate();
        Assert.False(profile.IsValid);
        // Data throws instead of returning null once the record is gone, so callers have to ask
        // IsValid first.
        Assert.Throws<InvalidOperationException>(() => profile.Data);
    }

    /// <summary>
    /// Columns are the offset from ProfileKit.Start in seconds, the force flag, the offset the
    /// clock ends up at, and whether a warning is logged. Without force both -3 and -10 leave the
    /// clock at Start, but only -10 warns, so a small step back is ignored silently. A forced -3600
    /// does move the clock back, and does so without a warning.
    /// </summary>
    public static TheoryData<int, bool, int, bool> TimeSteps() => new()
    {
        { 0, false, 0, false },
        { -3, false, 0, false },
        { -10, false, 0, true },
        { -3600, true, -3600, false },
        { 30, false, 30, false },
    };

    [Theory]
    [MemberData(nameof(TimeSteps))]
    public void The_clock_never_runs_back_unless_forced(int offsetSeconds, bool force, int movedSeconds, bool warned)
    {
        PlayerProfile profile = ProfileKit.New();
        using var log = new LogCapture();
        profile.UpdateTime(ProfileKit.Start.AddSeconds(offsetSeconds), force);
        Assert.Equal(ProfileKit.Start.AddSeconds(movedSeconds), profile.CurrentTime);
        Assert.Equal(warned, log.Records.Any(r => r.Level == LogLevel.Warning && r.Line.Contains("Current time is in past")));
    }

    [Fact]
    public void A_time_in_the_past_is_warned_about_once_a_minute()
    {
        PlayerProfile profile = ProfileKit.New();
        DateTime local = new(2026, 1, 1, 8, 0, 0);
        // The pause between warnings is measured on LocalClock, not on the profile's time, which
        // stays at Start throughout; replacing it lets the test pass a minute at once.
        profile.LocalClock = () => local;
        using var log = new LogCapture();
        // Traced on the local clock: logged at 0 s, held back at 30 s, logged again at 61 s, which
        // gives the count of 2.
        profile.UpdateTime(ProfileKit.Start.AddSeconds(-10), false);
        local = local.AddSeconds(30);
        profile.UpdateTime(ProfileKit.Start.AddSeconds(-10), false);
        local = local.AddSeconds(31);
        profile.UpdateTime(ProfileKit.Start.AddSeconds(-10), false);
        Assert.Equal(2, log.Records.Count(r => r.Line.Contains("Current time is in past")));
    }

    [Fact]
    public void The_second_tick_runs_once_a_second_and_not_while_blocked()
    {
        PlayerProfile profile = ProfileKit.New();
        PlayerProfileData data = profile.Data;
        // The first Update ticks at once, without waiting for a second to pass, and stamps the
        // record with the current time.
        profile.Update();
        Assert.Equal(ProfileKit.Start, data.LastUpdatedTimeUtc);
        // Half a second after the last tick is too soon, so the stamp stays at Start.
        profile.UpdateTime(ProfileKit.Start.AddSeconds(0.5), false);
        profile.Update();
        Assert.Equal(ProfileKit.Start, data.LastUpdatedTimeUtc);

        // Blocks are counted, so two calls need two releases before the tick runs again.
        profile.BlockTimeProgress();
        profile.BlockTimeProgress();
        // Blocking holds back the tick but not the clock: UpdateTime still moves on by five
        // seconds, which the stamp shows after the last release.
        profile.UpdateTime(ProfileKit.Start.AddSeconds(5), false);
        profile.Update();
        Assert.Equal(ProfileKit.Start, data.LastUpdatedTimeUtc);
        profile.UnblockTimeProgress();
        profile.Update();
        Assert.Equal(ProfileKit.Start, data.LastUpdatedTimeUtc);
        profile.UnblockTimeProgress();
        profile.Update();
        // A single tick after the release jumps straight to the current time; the missed seconds
        // are not replayed one by one into the stamp.
        Assert.Equal(ProfileKit.Start.AddSeconds(5), data.LastUpdatedTimeUtc);
        // A release without a matching block throws, and the level stays at 0 instead of going
        // negative, which would swallow the next block.
        var e = Assert.Throws<InvalidOperationException>(profile.UnblockTimeProgress);
        Assert.Equal("Invalid call to UnblockTimeProgress", e.Message);
        Assert.Equal(0, data.BlockProgressLevel);
    }

    [Fact]
    public void The_second_tick_completes_a_due_essence_transform()
    {
        PlayerProfile profile = ProfileKit.New();
        // A new profile holds no essences and 750 Lumen, so ten essences are added and the Lumen
        // is raised to 1000 before the transform is requested.
        profile.Resources!.UpdateResource(PlayerResource.CreateEssence(10, EssenceTypes.Air, 0), CurrencyAction.SessionReward, true);
        profile.Resources.UpdateResource(PlayerResource.CreateLumen(250), CurrencyAction.SessionReward, true);
        profile.Update();
        Assert.True(profile.Resources.TransformEssence(EssenceTypes.Air, 0));
        profile.UpdateTime(ProfileKit.Start.AddMinutes(1), false);
        profile.Update();
        Assert.True(profile.Resources.EssenceTransformStatus!.IsComplete);
    }

    [Fact]
    public void A_block_saved_in_the_record_freezes_the_tick_after_a_load()
    {
        var store = new Engine.InMemoryPreferenceStore();
        PlayerProfile profile = ProfileKit.New(store);
        // The block level is part of the record, so SaveLocal writes it and the loaded profile
        // starts out blocked although nobody called BlockTimeProgress on it.
        profile.BlockTimeProgress();
        profile.SaveLocal();
        var loaded = ProfileKit.Bare(store);
        Assert.True(loaded.LoadLocal());
        loaded.UpdateTime(ProfileKit.Start.AddMinutes(5), false);
        loaded.Update();
        // Neither profile has ticked: the first was saved before any Update, and the second is
        // held by the loaded block despite being five minutes ahead. The stamp therefore keeps its
        // default.
        Assert.Equal(DateTime.MinValue, loaded.Data.LastUpdatedTimeUtc);
    }

    [Fact]
    public void A_chosen_name_stays_when_an_automatic_name_arrives_later()
    {
        PlayerProfile profile = ProfileKit.New();
        var listener = new RecordingListener();
        profile.SetChangeListener(listener);
        profile.SetAutomaticName("First");
        // Automatic names replace one another freely as long as IsPlayerNameSet is false.
        profile.SetAutomaticName("Second");
        Assert.Equal("Second", profile.PlayerName);
        Assert.False(profile.Data.IsPlayerNameSet);

        var requests = new RecordingRequestService();
        profile.SetAsyncRequestService(requests);
        // An empty name is ignored and must not cause a commit.
        profile.SetName("");
        Assert.Equal(0, requests.Commits);
        profile.SetName("Mine");
        Assert.Equal(1, requests.Commits);
        // After a chosen name, an automatic one changes nothing and sends no notice, which is why
        // the listener list ends with Mine.
        profile.SetAutomaticName("Third");
        Assert.Equal("Mine", profile.PlayerName);
        Assert.Equal(["UpdatePlayerName First", "UpdatePlayerName Second", "UpdatePlayerName Mine"], listener.Calls);
    }

    [Fact]
    public void Setting_a_name_needs_a_record()
    {
        // Unlike SetAutomaticName, which may come before the record, SetName commits the change
        // and so refuses to run without one.
        var e = Assert.Throws<InvalidOperationException>(() => new PlayerProfile(null, PlayerProfile.LocalSaveMode.NoLocalSaves, "d").SetName("x"));
        Assert.Equal("Cannot set name when profile is not fully loaded", e.Message);
    }

    [Fact]
    public void A_player_info_answer_for_an_older_profile_is_dropped()
    {
        PlayerProfile profile = ProfileKit.New();
        var listener = new RecordingListener();
        profile.SetChangeListener(listener);
        var requests = new RecordingRequestService();
        profile.SetAsyncRequestService(requests);
        profile.UpdateOpponentInfo(77);
        // The request carries the token that was current when it was sent; the rebuild on the next
        // line raises the profile's token and makes this one stale.
        int token = requests.InfoRequests.Single().Token;
        profile.FillTransientData();
        // Cleared so that only notices caused by the two answers are compared.
        listener.Calls.Clear();
        profile.OnPlayerInfoUpdated(new PlayerInfoUpdate { Name = "Old", PlayerId = 77 }, token);
        Assert.Empty(listener.Calls);
        // The same kind of answer with the current token is accepted: it reaches the listener and
        // leaves a local save pending.
        profile.OnPlayerInfoUpdated(new PlayerInfoUpdate { Name = "New", PlayerId = 77 }, profile.AsyncOperationToken);
        Assert.Equal(["PlayerInfoUpdated New"], listener.Calls);
        Assert.True(profile.IsLocalSavePending);
    }

    [Fact]
    public void The_registry_keeps_texts_numbers_and_seen_cards_apart()
    {
        var registry = new PlayerProfileRegistry(new PlayerProfileRegistryData());
        // Null and empty ids are skipped without an error, and asking for either later answers
        // false.
        registry.SetCardsSeen([null, "", "a_tower", "b_magic"]);
        Assert.True(registry.IsCardSeen("a_tower") && registry.IsCardSeen("b_magic"));
        Assert.False(registry.IsCardSeen(""));
        Assert.False(registry.IsCardSeen(null));
        registry.SetTextValue(ProfileRegistryKeys.FuseScenarioStepIndex, "0");
        // Text and number under one key are stored apart, so the text "0" is not read as a number
        // and the fallback 7 comes back.
        Assert.Equal(7, registry.GetNumberValue(ProfileRegistryKeys.FuseScenarioStepIndex, 7));
        Assert.True(registry.GetTextValue(ProfileRegistryKeys.FuseScenarioStepIndex, out string? text));
        Assert.Equal("0", text);
        registry.SetNumberValue(ProfileRegistryKeys.FuseScenarioStepIndex, 3);
        Assert.True(registry.GetNumberValue(ProfileRegistryKeys.FuseScenarioStepIndex, out int number) && number == 3);
        // The overload with an out value reports a key that was never set by returning false, so
        // absence can be told from a stored number.
        Assert.False(registry.GetNumberValue(ProfileRegistryKeys.ChooseThreeDone, out _));
    }

    /// <summary>
    /// Columns are the level, the done mark, the map-move mark and the expected answer. Levels 2
    /// and 10 are both inside the range while 1 and 11 are outside; at level 5 a done mark of 1 or
    /// a missing map move is enough on its own to keep the window shut.
    /// </summary>
    public static TheoryData<int, int, int, bool> ChooseThree() => new()
    {
        { 1, 0, 1, false },
        { 2, 0, 1, true },
        { 10, 0, 1, true },
        { 11, 0, 1, false },
        { 5, 1, 1, false },
        { 5, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(ChooseThree))]
    public void The_choose_three_window_opens_between_levels_two_and_ten_after_the_first_map_move(int level, int done, int moved, bool can)
    {
        PlayerProfile profile = ProfileKit.New();
        profile.Data.Level = level;
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.ChooseThreeDone, done);
        profile.Registry.SetNumberValue(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, moved);
        Assert.Equal(can, profile.CanShowChooseThree());
    }

    /// <summary>
    /// Both ends of the range, 3 and 10, are included. At level 4 the done mark alone prevents a
    /// second activation.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(10, 0, true)]
    [InlineData(11, 0, false)]
    [InlineData(4, 1, false)]
    public void Start_offers_are_activated_between_levels_three_and_ten_once(int level, int done, bool can)
    {
        PlayerProfile profile = ProfileKit.New();
        profile.Data.Level = level;
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.ActivateStartOffersDone, done);
        Assert.Equal(can, profile.CanActivateStartOffers());
    }

    /// <summary>
    /// Each refused row breaks just one condition: no configuration, level 2, or a due time still
    /// one minute ahead. The third row meets all of them.
    /// </summary>
    [Theory]
    [InlineData(false, 3, -1, false)]
    [InlineData(true, 2, -1, false)]
    [InlineData(true, 3, -1, true)]
    [InlineData(true, 3, 1, false)]
    public void A_daily_reward_is_due_with_a_configuration_past_level_two_once_its_time_has_passed(bool configured, int level, int dueOffsetMinutes, bool due)
    {
        PlayerProfile profile = ProfileKit.New();
        // The source is a delegate that may return null, which the profile must take as no daily
        // rewards and not as an error.
        profile.DailyRewardsConfigSource = () => configured ? LocalDailyRewardConfig.Generate() : null;
        profile.Data.Level = level;
        profile.Data.NextDailyRewardTime = ProfileKit.Start.AddMinutes(dueOffsetMinutes);
        Assert.Equal(due, profile.IsDailyRewardTime);
    }

    [Fact]
    public void A_new_offer_may_start_once_its_time_has_come()
    {
        PlayerProfile profile = ProfileKit.New();
        // The limit is inclusive: a time equal to the current one has come, and one second later
        // has not.
        profile.Data.NextActiveOfferTime = ProfileKit.Start;
        Assert.True(profile.IsNextActiveOfferTime);
        profile.Data.NextActiveOfferTime = ProfileKit.Start.AddSeconds(1);
        Assert.False(profile.IsNextActiveOfferTime);
    }

    [Fact]
    public void A_fetched_message_whose_kind_conflicts_with_the_queued_one_is_set_aside_and_logged_and_the_batch_goes_on()
    {
        PlayerProfile profile = ProfileKit.New();
        // Ordinal 4 is taken by a Lumen message first, so the notification with the same ordinal
        // below differs from it in kind.
        profile.NewMessagesArrived([MailboxMessageContainer.WrapMessage(new LumenUpdatedMessage(), 4)]);
        var conflicting = MailboxMessageContainer.WrapMessage(new ServerNotificationMessage { Message = "other" }, 4);
        using var log = new LogCapture();
        // The conflicting message goes first in the batch, so messages 5 and 6 arrive only if the
        // conflict does not end the loop.
        profile.NewMessagesArrived(
        [
            conflicting,
            MailboxMessageContainer.WrapMessage(new RewardMessage(), 5),
            MailboxMessageContainer.WrapMessage(new LumenUpdatedMessage(), 6),
        ]);
        Assert.Equal([4, 5, 6], profile.Data.IncomingMessageQueue.Messages.Select(static m => m.OrdinalNumber));
        // The message queued first keeps its place; the conflicting one does not overwrite it.
        Assert.IsType<LumenUpdatedMessage>(profile.GetFirstMessage()!.Message);
        Assert.Same(conflicting, Assert.Single(profile.SetAsideIncomingMessages));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.Contains("Message 4 (") && l.EndsWith("set aside: Got message with same ordinal 4, but different type ", StringComparison.Ordinal));
        Assert.True(profile.IsLocalSavePending);

        // Fetched again before the queued one is acknowledged, it is not kept or logged twice.
        profile.NewMessagesArrived([MailboxMessageContainer.WrapMessage(new ServerNotificationMessage { Message = "other" }, 4)]);
        // The repeat is a new container object, so it has to be recognised by what it carries and
        // not by reference.
        Assert.Single(profile.SetAsideIncomingMessages);
        Assert.Single(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.Contains("set aside: Got message with same ordinal 4"));
    }

    [Fact]
    public void Commit_ids_are_twenty_two_base64_characters_and_differ()
    {
        string a = VersionedPlayerProfileData.GenerateCommitId();
        string b = VersionedPlayerProfileData.GenerateCommitId();
        Assert.Equal(22, a.Length);
        // The pattern allows no padding sign. Sixteen bytes give 24 Base64 characters with two of
        // padding, hence 22 without.
        Assert.Matches("^[A-Za-z0-9+/]{22}$", a);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void A_fresh_version_record_writes_empty_ids_and_a_record_skips_ids_it_does_not_declare()
    {
        // Ids that were never assigned must come back from a round trip as empty strings, not as
        // null.
        var version = Zovev.Deserialize<PlayerProfileVersion>(Zovev.SerializeNoCompression(new PlayerProfileVersion()));
        Assert.Equal((string.Empty, string.Empty), (version.BaseCommitId, version.CommitId));

        // Ids 38, 46 and 101 are no members: a record carrying them reads everything else.
        byte[] plain = Zovev.SerializeNoCompression(new PlayerProfileData { Level = 12, Name = "N", SeasonId = 4 });
        // Dropping the first two bytes of the second record lets its members run on directly after
        // those of the first, as if one record held them all.
        byte[] extra = [.. plain, .. Zovev.SerializeNoCompression(new Ids())[2..]];
        var read = Zovev.Deserialize<PlayerProfileData>(extra);
        Assert.Equal((12, "N", 4), (read.Level, read.Name, read.SeasonId));
    }

    /// <summary>
    /// Puts a string between two integers, so the reader has to step over values of different
    /// length; a wrong step at 46 would make it misread what follows.
    /// </summary>
    private sealed class Ids
    {
        [Zovev.Member(38)] public int A = 5;
        [Zovev.Member(46)] public string B = "skip";
        [Zovev.Member(101)] public int C = 9;
    }
}
