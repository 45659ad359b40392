/*
 * Tests the managers that work on a profile's record, and the record itself. Played() fills the
 * managers' records with values away from their defaults, and the round-trip test writes, reads
 * and rewrites that record to compare bytes. The remaining tests run the ticks, the battle hooks
 * and the point lookup on profiles from ProfileKit. Tests that need tasks add them through
 * SettingsStorage and hold the returned disposable until they end.
 */
using System.Reflection;
using Korv;

namespace Game.Tests.Profile;

public class ProfileManagersTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();

    public void Dispose() => _cards.Dispose();

    /// <summary>
    /// The ids that must stay declared: 1 to 111 without 38, 46 and 101. Removing or renumbering a
    /// member breaks the test, while a newly added id passes as long as it is unique and not one of
    /// those three.
    /// </summary>
    private static readonly int[] RecordIds =
    [
        1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30,
        31, 32, 33, 34, 35, 36, 37, 39, 40, 41, 42, 43, 44, 45, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 58, 59, 60,
        61, 62, 63, 64, 65, 66, 67, 68, 69, 70, 71, 72, 73, 74, 75, 76, 77, 78, 79, 80, 81, 82, 83, 84, 85, 86, 87, 88,
        89, 90, 91, 92, 93, 94, 95, 96, 97, 98, 99, 100, 102, 103, 104, 105, 106, 107, 108, 109, 110, 111,
    ];

    [Fact]
    public void The_record_declares_every_member_id_once_and_none_that_is_reserved()
    {
        // Non-public fields are read too, so an id used twice is found even when one of the fields
        // is private. Only fields are searched, not properties.
        int[] declared = typeof(PlayerProfileData).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(f => f.GetCustomAttribute<Zovev.MemberAttribute>()).Where(a => a is not null).Select(a => (int)a!.Id).ToArray();
        Assert.Equal(declared.Length, declared.Distinct().Count());
        // Except works in one direction: it finds listed ids that are no longer declared and says
        // nothing about extra ones.
        Assert.Empty(RecordIds.Except(declared));
        Assert.DoesNotContain(38, declared);
        Assert.DoesNotContain(46, declared);
        Assert.DoesNotContain(101, declared);
    }

    /// <summary>Every manager's record moved away from its defaults.</summary>
    private static PlayerProfile Played()
    {
        PlayerProfile profile = ProfileKit.New();
        PlayerProfileData data = profile.Data;
        // Five hours past Start differs from an unset date, so a date lost on the way shows up in
        // the comparison.
        DateTime t = ProfileKit.Start.AddHours(5);
        data.ActiveUiMessages.Add(new StoredUiMessage(MailboxMessageContainer.WrapMessage(new ClientNotificationMessage { Value = 3 }, 0), t));
        data.TaskData.QuestProgressDict["q1"] = new QuestProgress { Progress = 2, LastProgressTime = t };
        data.TaskData.JobProgressDict["tooth_tower_1"] = new JobProgress { Progress = 7, EssenceType = EssenceTypes.Air, Outdated = true };
        data.TaskData.AchieveProgressDict["a1"] = new AchieveProgress { Progress = 4, ProgressItems = ["friend-1"] };
        data.TaskData.LeaguePvPRewardProgresses[League.Gold2] = new LeaguePvPRewardProgress { League = League.Gold2, Completed = true };
        data.TaskData.ZoneEventRewardProgresses.Add(new PvPRewardProgress { PvPRank = 10, Active = true, IsWeekendReward = true });
        data.TaskData.LastPvpLeague = League.Silver1;
        data.TaskData.TimeJobRefresh = t;
        data.TutorialData.States["hint_map"] = TutorialHelperStates.Activated;
        data.RaidLevelParameters.MaxWavesCount = 9;
        // The null entry checks that an empty slot keeps its place in the array through writing
        // and reading.
        data.RandomShopData.RandomShopSlots = [new RandomShopSlot { Price = 40, Currency = ResourceTypes.Premium, Discount = 0.25f, OnlyForPremium = true }, null];
        data.RandomShopData.FreeRefreshCount = 1;
        data.ContextOffers["Box1"] = new ContextOfferState { Id = "Box1", Status = ContextOfferStatus.Bought, BoughtCount = 2 };
        data.RewardedVideoData.ObtainedShards = ["shard_a"];
        data.RewardedVideoData.WatchedBoosterVideoCount = 3;
        data.LeagueRecords["Zone01_Start/league"] = new PvpMineRecord
        {
            League = League.Bronze1, PendingReward = ["loot_a"], CurrentGroupId = "g1",
            SavedLeaderboard = [new MiningLeaderboardEntry { ClientId = 7, MineLevel = 44, Name = "Bo" }],
        };
        data.TimeOffers["Box2"] = new TimeOfferState { OfferId = "Box2", Category = TimeOfferCategory.Weekly, MaxBuyCount = 3, BuyCountLeft = 1 };
        data.GMEvents.Events[12] = GMEventProgression.Create(12, "ZoneGMEvent", 1, 1);
        // Goes through the progression's own method, and the round-trip test reads the 30 back
        // with GetCurrencyValue.
        data.GMEvents.Events[12].IncreaseCurrency(30);
        data.GMEvents.EventScoreDailyCache = 91;
        data.BattlePass.activeGroup = 2;
        data.BattlePass.sets["intro_hunt"] = new BattlePassProgression { score = 17, start = t, end = t.AddDays(14), taken = [true, false, true] };
        data.EventShopData.RandomShopSlots.Add(new RandomShopSlot { Price = 5, Currency = ResourceTypes.EventCurrency });
        data.ActiveOffersStorage.ActiveContextOffers.Add(new OfferActivationData { OfferId = "Box3", EndTime = t, ForHud = true });
        data.ActiveOffersStorage.ReadyForActivationOffer = new OfferActivationData { OfferId = "Box4", ForceOffer = true };
        data.CastleData.Towers.Add(new CastleTowerDisposition { UniqueId = "u1", CardTypeId = "kit_tooth_tower", UpgradesCount = 2, Node = "n3" });
        data.CastleData.CastleDifficultyLevel = 6;
        data.CastleData.CastleShopData.FreeRefreshCount = 2;
        data.CastleData.LastVictoriousBuild.Add("kit_tooth_tower");
        data.CastleData.BonusPoints.Add(new BonusPointInstanceData { Id = "bp1", Level = 8, EndTime = t });
        // A list holding a single null is kept apart from an empty list, so the round trip covers
        // that case too.
        data.TasksProfileData.Progress.Add(new TaskProgress { Id = "lore_1", State = TaskState.InProgress, TaskCards = [null], TaskEndTime = t });
        data.TasksProfileData.CompletedTaskIds.Add("lore_0");
        data.LootData.LootStates["saved_loot"] = new LootState { Id = "saved_loot", Ordinal = 7 };
        data.LootData.LostLootId = "box_1";
        data.LootData.LostLootAmount = 2;
        data.LootData.PredefinedShopQueue.Add(new CardPrototype("kit_tooth_tower", 2, 1));
        data.BonusesState!.Get("Zone01_Start/chest").Cooldown = t;
        // Get returns the state object already held for this point, so the changes below land in
        // the record without being put back.
        MinePointState mine = data.MinesState!.Get("Zone01_Start/mine");
        mine.OpponentKind = PvpOpponentKind.Remote;
        mine.MinePointData = new PvPMinePointData
        {
            PointName = "Zone01_Start/mine",
            OwnMine = new Mine { OwnerId = 5, ResourceStorage = new MineResourceStorage(t, PlayerResourceType.Lumen(), 12) },
        };
        return profile;
    }

    [Fact]
    public void The_whole_record_reads_back_as_it_was_written()
    {
        PlayerProfile profile = Played();
        // Serialize is the path that a real save uses; the bytes it returns are the reference for
        // everything below.
        byte[] written = profile.Serialize();

        VersionedPlayerProfileData read = Zovev.Deserialize<VersionedPlayerProfileData>(written)!;
        // Point states and loot lie inside the record in packed form, so they have to be unpacked
        // before they can be read as objects.
        PlayerProfile.UnpackInternalData(read.Data!);
        foreach (IPointsStateContainer container in read.Data!.PointsContainers())
        {
            // Packing again from the unpacked objects makes the byte comparison cover what
            // unpacking produced. It has to happen before the record is serialised below.
            container.Pack();
        }
        // Loot is not one of the point containers and has its own packed field, so that field is
        // renewed separately.
        read.Data.SerializedLootData = Zovev.SerializeNoCompression(read.Data.LootData);
        Assert.Equal(written, Zovev.SerializeNoCompression(read));

        PlayerProfileData data = read.Data;
        // Equal bytes cannot reveal a member that is never written at all, since it would be
        // missing on both sides; these checks on single values cover that gap.
        Assert.Equal(7, data.LootData.LootStates["saved_loot"].Ordinal);
        Assert.Equal("box_1", data.LootData.LostLootId);
        Assert.Equal(30, data.GMEvents.Events[12].GetCurrencyValue());
        Assert.Equal([true, false, true], data.BattlePass.sets["intro_hunt"].taken);
        Assert.Equal(League.Bronze1, data.LeagueRecords["Zone01_Start/league"].League);
        Assert.Equal(6, data.CastleData.CastleDifficultyLevel);
        CastleTowerDisposition tower = Assert.Single(data.CastleData.Towers);
        Assert.Equal(("u1", "kit_tooth_tower", 2, "n3"), (tower.UniqueId, tower.CardTypeId, tower.UpgradesCount, tower.Node));
        Assert.Equal(TutorialHelperStates.Activated, data.TutorialData.States["hint_map"]);
        // Played() assigns neither the mine state nor the difficulty. It sets only the opponent
        // kind and the mine data, so both values show that the nested mine came back usable.
        Assert.Equal(MineState.Mining, data.MinesState!["Zone01_Start/mine"]!.MineState);
        Assert.Equal(12, data.MinesState["Zone01_Start/mine"]!.BattleDifficulty);
    }

    [Fact]
    public void A_new_record_starts_each_manager_record_at_its_defaults()
    {
        // Made directly, without a profile around it, so the values are those of the bare record
        // before any manager has worked on it.
        var data = new PlayerProfileData();
        Assert.Equal(-1, data.BattlePass.activeGroup);
        // A bare record holds -1 here, while the castle of a profile that has ticked reports its
        // base amount, as the simulated hour shows.
        Assert.Equal(-1, data.CastleData.CastleStamina);
        Assert.Equal(1, data.CastleData.CastleDifficultyLevel);
        Assert.Equal(3, data.RandomShopData.FreeRefreshCount);
        Assert.True(data.RandomShopData.HasNewItems);
        Assert.Equal(CurrencyAction.Unknown, data.LootData.LostLootAction);
        Assert.Equal(League.None, data.TaskData.LastPvpLeague);
        Assert.Null(data.Unused2);
    }

    [Fact]
    public void A_rebuild_keeps_the_managers_and_makes_new_working_objects()
    {
        PlayerProfile profile = ProfileKit.New();
        (object, object, object, object) managers = (profile.TaskManager, profile.LootSystem, profile.PvpManager, profile.ContextOfferManager);
        (object?, object?, object?) working = (profile.Tutorial, profile.RandomShop, profile.Castle);
        Assert.NotNull(profile.RewardedVideoManager);
        Assert.NotNull(profile.ZoneEventShop);
        Assert.NotNull(profile.CastleShop);
        // The loot system works on the record's own object and not on a copy, so what it changes
        // is part of the next save.
        Assert.Same(profile.Data.LootData, profile.LootSystem.Data);

        profile.FillTransientData();

        // Tuples compare item by item with Equals, which means the same object for classes that do
        // not override it.
        Assert.Equal(managers, (profile.TaskManager, profile.LootSystem, profile.PvpManager, profile.ContextOfferManager));
        Assert.NotSame(working.Item1, profile.Tutorial);
        Assert.NotSame(working.Item2, profile.RandomShop);
        Assert.NotSame(working.Item3, profile.Castle);
    }

    [Fact]
    public void Both_ticks_run_a_simulated_hour_on_a_new_profile()
    {
        PlayerProfile profile = ProfileKit.New();
        var listener = new RecordingListener();
        profile.SetChangeListener(listener);
        DateTime now = ProfileKit.Start;
        // 3600 steps of one second each. The clock moves first, then the second tick runs, then
        // the frame tick is given the same second as its delta.
        for (int second = 0; second < 3600; second++)
        {
            now = now.AddSeconds(1);
            profile.UpdateTime(now, false);
            profile.Update();
            profile.Update(1f);
        }
        PlayerProfileData data = profile.Data;
        // The stamp equals the last step, so the second tick was still running at the end of the
        // hour.
        Assert.Equal(now, data.LastUpdatedTimeUtc);
        Assert.Equal(CastleExt.BaseStaminaAmount, profile.Castle!.GetCastleCurrentStamina());
        Assert.True(data.CastleData.NextStaminaRefillTime > now);
        // Nobody spent a free refresh, so the count is still the 3 a new record starts with, while
        // the reset time has been set.
        Assert.Equal(3, profile.RandomShop!.FreeRefreshCount);
        Assert.True(profile.RandomShop!.NextFreeRefreshReset > ProfileKit.Start);
        Assert.True(data.RewardedVideoData.NextWatchedVideoRefresh > now);
        Assert.Contains("UpdateShop", listener.Calls);
    }

    [Fact]
    public void The_battle_end_hooks_advance_the_quests_of_the_battle()
    {
        using IDisposable tasks = SettingsStorage.AddTasksForTests(
            new TaskSettings("kit_win_endless", 1, 2, 100, QuestCondition.WinEPVE),
            new TaskSettings("kit_play_pvp", 1, 3, 100, QuestCondition.PlayPVP),
            new TaskSettings("kit_achieve_hard", "kit_hard_title", 5, QuestCondition.WinHardModes, "hard", 0, 10, null));
        PlayerProfile profile = ProfileKit.New();
        // The progress entries are put into the record by hand, so the test does not depend on
        // which quests the manager would hand out.
        profile.Data.TaskData.QuestProgressDict["kit_win_endless"] = new QuestProgress();
        profile.Data.TaskData.QuestProgressDict["kit_play_pvp"] = new QuestProgress();
        profile.Data.TaskData.AchieveProgressDict["kit_achieve_hard"] = new AchieveProgress();
        // Hands the record to the manager again now that it holds the three entries; the battle
        // calls below count against them.
        profile.TaskManager.SetData(profile.Data.TaskData);

        // Two endless wins take kit_win_endless from 0 to its target of 2, which also marks it
        // completed.
        profile.TaskManager.WinLevel(SessionMode.Endless, DifficultyMode.Normal, 4, 0, 20, 20, ["kit_wolf_creep"]);
        profile.TaskManager.WinLevel(SessionMode.Endless, DifficultyMode.Normal, 4, 0, 20, 18, []);
        profile.TaskManager.WinLevel(SessionMode.PvpAttack, DifficultyMode.None, 4, 2, 20, 18, []);
        profile.TaskManager.LossLevel(SessionMode.PvpAttack, 0);
        // These hooks only have to run through without throwing; the assertions below look at the
        // task manager's progress alone.
        profile.ContextOfferManager.WinLevel("level_x");
        profile.ContextOfferManager.LossLevel(1, ["kit_wolf_creep"]);
        profile.ContextOfferManager.EndSession();
        profile.BattlePassManager.RegisterChallengeWin(SessionMode.Endless);

        Dictionary<string, QuestProgress> quests = profile.TaskManager.GetActiveQuests();
        Assert.True(quests["kit_win_endless"].Completed);
        Assert.Equal(2, quests["kit_win_endless"].Progress);
        // The PvP win and the PvP loss together move this quest by 1, not by 2.
        Assert.Equal(1, quests["kit_play_pvp"].Progress);
        Assert.Equal(1, profile.Data.TaskData.AchieveProgressDict["kit_achieve_hard"].Progress);
    }

    [Fact]
    public void A_lumen_gain_counts_for_the_achievements_and_a_spend_does_not()
    {
        using IDisposable tasks = SettingsStorage.AddTasksForTests(
            new TaskSettings("kit_gain_silver", "kit_silver_title", 1000, QuestCondition.GainSilver, "silver", 0, 5, null));
        PlayerProfile profile = ProfileKit.New();
        profile.Data.TaskData.AchieveProgressDict["kit_gain_silver"] = new AchieveProgress();
        profile.TaskManager.SetData(profile.Data.TaskData);

        // The test never calls the task manager about the gain, so UpdateResource itself has to
        // pass it on.
        profile.Resources!.UpdateResource(PlayerResource.CreateLumen(120), CurrencyAction.SessionReward, true);
        profile.Resources.UpdateResource(PlayerResource.CreateLumen(-50), CurrencyAction.ZoneUnlock, true);

        // The total is 120 and not 70: the spend of 50 is left out instead of being subtracted.
        Assert.Equal(120, profile.Data.TaskData.AchieveProgressDict["kit_gain_silver"].Progress);
    }

    [Fact]
    public void The_point_lookup_finds_league_mines_and_the_castle_point()
    {
        WorldMapInfo map = ProfileKit.Map();
        // The point is added before the profile is built, because the league mine states are made
        // along with its record.
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/league", Type = MapPointType.LeagueMine });
        PlayerProfile profile = ProfileKit.New(map: map);

        var league = Assert.IsType<LeagueMinePointState>(profile.GetPointState("Zone01_Start/league"));
        Assert.Equal(LeagueMineState.New, league.MineState);
        // This list of names is static, so it belongs to no single profile, unlike the states
        // checked around it.
        Assert.Contains("Zone01_Start/league", PvpManager.LeagueMinePointNames);
        Assert.Contains(profile.EnumerateAllPoints(), p => p.Name == "Zone01_Start/league");
        // The castle point is found under CastleExt.SessionMapName although the test adds nothing
        // but the league mine to the map.
        var castle = Assert.IsType<CastlePointState>(profile.GetPointState(CastleExt.SessionMapName));
        Assert.Equal(1, castle.BattleDifficulty);
        // An unknown name throws even after the league mines and the castle point have been
        // searched; no null comes back.
        Assert.Throws<KeyNotFoundException>(() => profile.GetPointState("Zone01_Start/nowhere"));
    }
}
