/*
 * Exercises the meta-game managers around a player profile: boosts, leagues and seasons, rewarded
 * videos, tutorial hints, weighted loot, event progress, castle stamina, chat and statistics.
 * Tests that need a player build one with ProfileKit.New, move its clock with UpdateTime or seed
 * its Data, then drive a manager and read back both return values and saved data. Several managers
 * change state only on their Update tick, so the order of clock moves, calls and ticks matters.
 * The rest call static rules or standalone objects directly. Static game data is shared by all of
 * them, which is why the class captures and restores it.
 */
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

public class MetaManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the card handle is opened before PvpConfig is
    /// captured; Dispose undoes the two in reverse.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PvpConfig _pvp = ConstantData.PvpConfig;

    public void Dispose()
    {
        // The static outlives this instance, and xUnit builds a new one per test case. Only the
        // reference is put back: a change made inside the config object itself would survive.
        ConstantData.PvpConfig = _pvp;
        _cards.Dispose();
    }

    /// <summary>
    /// A UTC moment on one fixed day, so times compare and subtract directly; hour must stay within
    /// 0 to 23.
    /// </summary>
    private static DateTime At(int hour, int minute = 0) => new(2026, 3, 2, hour, minute, 0, DateTimeKind.Utc);

    [Fact]
    public void Boost_hours_extend_a_running_boost_and_start_a_new_one_after_it_ended()
    {
        var statistics = new RecordingStatistics();
        PlayerProfile profile = ProfileKit.New(statistics: statistics);
        BoostManager boost = profile.BoostManager;

        profile.UpdateTime(At(10), false);
        Assert.True(boost.AcquireCardResource(PlayerResource.CreateBoostHour(2), CurrencyAction.Purchase));
        profile.UpdateTime(At(11, 30), false);
        // The first boost runs from 10:00 to 12:00. Buying 3 hours at 11:30 adds them to that end,
        // giving 15:00 and 3.5 hours left; restarting from now would leave only 3.
        Assert.True(boost.AcquireCardResource(PlayerResource.CreateBoostHour(3), CurrencyAction.Purchase));
        Assert.True(boost.IsBoostActive(out TimeSpan remaining));
        Assert.Equal(At(15) - At(11, 30), remaining);
        Assert.True(BoostManager.Active);

        // The end is exclusive: at exactly 15:00 the boost no longer counts as active.
        profile.UpdateTime(At(15), false);
        Assert.False(boost.IsBoostActive(out _));
        // The static flag lags behind IsBoostActive, since it stays raised until Update runs. Code
        // reading it between expiry and the next tick still sees a boost.
        Assert.True(BoostManager.Active);
        boost.Update(5f);
        Assert.False(BoostManager.Active);

        profile.UpdateTime(At(16), false);
        // The old boost ended an hour ago, so the new one counts from 16:00. Adding to the stale
        // end of 15:00 would leave 2 hours instead of 3.
        Assert.True(boost.AcquireCardResource(PlayerResource.CreateBoostHour(3), CurrencyAction.Purchase));
        boost.IsBoostActive(out remaining);
        Assert.Equal(TimeSpan.FromHours(3), remaining);
        // One event per accepted purchase, whether it started a boost or extended one.
        Assert.Equal(3, statistics.Events.Count(e => e.EndsWith("Purchase", StringComparison.Ordinal) && e.StartsWith("Taken", StringComparison.Ordinal)));
    }

    [Fact]
    public void Resources_other_than_boost_hours_and_empty_hours_are_refused()
    {
        PlayerProfile profile = ProfileKit.New();
        Assert.False(profile.BoostManager.AcquireCardResource(PlayerResource.CreateLumen(5), CurrencyAction.Purchase));
        Assert.False(profile.BoostManager.AcquireCardResource(PlayerResource.CreateBoostHour(0), CurrencyAction.Purchase));
        // Refused calls must leave the saved count untouched as well as return false.
        Assert.Equal(0, profile.Data.BoostCount);
    }

    /// <summary>
    /// The rows fit a factor of 1.5: 101 gives 151.5, which rounds down to 150, while 102 gives
    /// 153, which rounds up to 155.
    /// </summary>
    [Theory]
    [InlineData(100, 150)]
    [InlineData(101, 150)]
    [InlineData(102, 155)]
    [InlineData(0, 0)]
    public void League_start_lumen_rounds_to_the_nearest_multiple_of_five(int lumen, int expected) =>
        Assert.Equal(expected, new PvpConfig().CalcStartBattleLumen(lumen));

    [Fact]
    public void The_default_configuration_answers_for_missing_league_settings()
    {
        var config = new PvpConfig();
        foreach (League league in Enum.GetValues<League>())
        {
            // With no league settings the two mine levels answer -1 and the bonus 0, rather than
            // throwing.
            Assert.Equal((-1, -1, 0), (config.GetDefaultMineLevel(league), config.GetMineLevelToPromote(league), config.GetDefaultBonusForLeague(league)));
        }
        Assert.Equal(LeagueRewardState.ToPrev, config.NonCompetitiveRewardState);
    }

    [Fact]
    public void League_battle_cost_runs_from_the_lowest_to_the_highest_league_factor()
    {
        var config = new PvpConfig { SilverCoeff = 2f, EssenceCoeff = 1f, LeagueMinCoeff = 1f, LeagueMaxCoeff = 3f };
        // Read from the game data rather than written as a number, so rebalancing entry costs does
        // not break the test.
        int baseCost = ConstantData.GetSessionEntryBaseCost(43);
        // Cost is base times currency factor times league factor: 2 x 1 for lumen at the bottom, 2
        // x 3 at the top, and 1 x 3 for essence at the top.
        Assert.Equal(2 * baseCost, config.CalcBattleCost(League.Stone3, 43, PlayerResourceType.Lumen()));
        Assert.Equal(6 * baseCost, config.CalcBattleCost(League.Mythical, 43, PlayerResourceType.Lumen()));
        Assert.Equal(3 * baseCost, config.CalcBattleCost(League.Mythical, 43, PlayerResourceType.Essence(EssenceTypes.Fire, 0)));
    }

    [Fact]
    public void Promotion_stays_within_the_point_borders()
    {
        // Needs a point whose lowest league lies above Stone2, so that Stone2 is outside its
        // borders; First throws if the data holds none.
        string point = ConstantData.LeaguesBorderForPoint.First(p => p.Value.MinLeague > League.Stone2).Key;
        LeagueMineSettings borders = ConstantData.LeaguesBorderForPoint[point];
        // With the flag set, a league below the border jumps straight to the minimum and one at
        // the maximum stays. With it cleared, Stone2 comes back unchanged even though it is below
        // the minimum.
        Assert.Equal(borders.MinLeague, PvpConfig.GetNextLeague(point, League.Stone2, true));
        Assert.Equal(borders.MaxLeague, PvpConfig.GetNextLeague(point, borders.MaxLeague, true));
        Assert.Equal(League.Stone2, PvpConfig.GetNextLeague(point, League.Stone2, false));
        // A point without borders yields Stone3, whatever league was passed in.
        Assert.Equal(League.Stone3, PvpConfig.GetNextLeague("Zone01_Start/nowhere", League.Gold1, true));
    }

    /// <summary>
    /// Columns are configured season, active flag, saved season, expected rating and whether a
    /// start is expected. Only the first row is both active and different from the saved id; the
    /// others keep the rating of 70.
    /// </summary>
    public static TheoryData<int, bool, int, int, bool> Seasons() => new()
    {
        { 5, true, 4, 0, true },
        { 5, true, 5, 70, false },
        { 5, false, 4, 70, false },
    };

    [Theory]
    [MemberData(nameof(Seasons))]
    public void A_season_is_entered_once_and_only_while_it_is_active(int configured, bool active, int saved, int rating, bool started)
    {
        PlayerProfile profile = ProfileKit.New();
        profile.Data.SeasonId = saved;
        profile.Data.LeagueRatingCache = 70;
        int raised = 0;
        // Subscribed before SetData, because the event is raised inside that call.
        profile.SeasonsManager.SeasonStarted += _ => raised++;
        profile.SeasonsManager.SetData(profile.Data, new PvpConfig { SeasonId = configured, SeasonActive = active, SeasonEnd = At(20) });
        Assert.Equal((rating, started ? 1 : 0, started ? configured : saved), (profile.Data.LeagueRatingCache, raised, profile.Data.SeasonId));
    }

    [Fact]
    public void The_end_of_a_season_is_noticed_by_the_frame_tick()
    {
        PlayerProfile profile = ProfileKit.New();
        profile.SeasonsManager.SetData(profile.Data, new PvpConfig { SeasonId = 1, SeasonActive = true, SeasonEnd = ProfileKit.Start.AddMinutes(1) });
        int ended = 0;
        profile.SeasonsManager.SeasonEnded += _ => ended++;
        profile.SeasonsManager.Update(0.1f);
        Assert.True(profile.SeasonsManager.IsActive);
        // Two minutes is past the one-minute season end; the ticks that follow have to notice it.
        profile.UpdateTime(ProfileKit.Start.AddMinutes(2), false);
        profile.SeasonsManager.Update(16f);
        // The second tick after the end must not raise the event again.
        profile.SeasonsManager.Update(16f);
        Assert.False(profile.SeasonsManager.IsActive);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_new_regular_ladder_resets_the_pvp_rating_once()
    {
        PlayerProfile profile = ProfileKit.New();
        profile.Data.CachedPvpRating = 812;
        profile.RegularPvpManager.SetData(profile.Data, new PvpConfig { RegularPvpLeaderboardRestartNumber = 2 });
        // SetData only marks the reset as due; the next Update clears the rating and saves the
        // ladder number, which stops it from repeating.
        Assert.True(profile.RegularPvpManager.IsResetDue);
        profile.RegularPvpManager.Update(0.1f);
        Assert.Equal((0.0, 2), (profile.Data.CachedPvpRating, profile.Data.RegularPvpLeaderboardRestartNumber));
        // A non-zero rating makes an unwanted second reset visible: it has to survive
        // SeasonChanged and another tick.
        profile.Data.CachedPvpRating = 5;
        profile.RegularPvpManager.SeasonChanged(3);
        profile.RegularPvpManager.Update(0.1f);
        Assert.Equal(5.0, profile.Data.CachedPvpRating);
    }

    [Fact]
    public void The_fifth_booster_video_waits_for_the_daily_refresh()
    {
        PlayerProfile profile = ProfileKit.New();
        RewardedVideoManager videos = profile.RewardedVideoManager!;
        videos.InternalUpdate(ProfileKit.Start);
        // InternalUpdate has just scheduled the daily refresh; it is kept here to compare with
        // after the fifth video.
        DateTime refresh = profile.Data.RewardedVideoData.NextWatchedVideoRefresh;
        for (int i = 0; i < 4; i++)
        {
            videos.GivenBooster();
        }
        // The profile clock stands still, so after four videos the ordinary cooldown still counts
        // from the start time. The fifth replaces it with the daily refresh.
        Assert.Equal(ProfileKit.Start + ConstantData.VideoBoosterCooldown, videos.NextVideoBooster);
        Assert.False(videos.CanGetVideoBooster());
        videos.GivenBooster();
        Assert.Equal(refresh, videos.NextVideoBooster);
    }

    // At UTC+2 the local 04:00 is 02:00 UTC: a refresh at 03:59 local sets the next one at that day's 04:00, one at 04:00 the next day's.
    [Theory]
    [InlineData(1, 12, 0, 2)]    // the kit's Sunday, 14:00 local: Monday's 04:00
    [InlineData(2, 1, 59, 2)]    // 03:59 local: the same day's
    [InlineData(2, 2, 0, 3)]     // 04:00 local: the next day's
    public void The_daily_refresh_is_at_four_local_time_and_clears_the_counters(int day, int utcHour, int utcMinute, int dueDay)
    {
        PlayerProfile profile = ProfileKit.New();
        RewardedVideoManager videos = profile.RewardedVideoManager!;
        using IDisposable clock = ProfileKit.Clock(ProfileKit.FixedZone(2));
        profile.UpdateTime(new DateTime(2026, 3, day, utcHour, utcMinute, 0, DateTimeKind.Utc), true);
        videos.ShardObtained("shard_a");
        // Repeating the same shard does not count twice, hence the expected count of 1.
        videos.ShardObtained("shard_a");
        videos.NodeActivated();
        Assert.Equal(1, profile.Data.RewardedVideoData.WatchedShardVideoCount);
        // A refresh time in the distant past makes the refresh due, so the next InternalUpdate
        // both clears the counters and schedules the following one.
        profile.Data.RewardedVideoData.NextWatchedVideoRefresh = DateTime.MinValue;

        videos.InternalUpdate(profile.CurrentTime);

        Assert.Equal(new DateTime(2026, 3, dueDay, 2, 0, 0, DateTimeKind.Utc), profile.Data.RewardedVideoData.NextWatchedVideoRefresh);
        Assert.Equal((0, 0), (profile.Data.RewardedVideoData.WatchedShardVideoCount, profile.Data.RewardedVideoData.WatchedActivateNodeVideoCount));
        Assert.False(videos.IsShardObtained("shard_a"));
    }

    [Fact]
    public void Hints_become_new_on_their_trigger_and_complete_on_theirs()
    {
        var data = new PlayerProfileTutorialData();
        TutorialHelperSettings lumen = new()
        {
            Key = "kit_lumen", Screen = TutorialScreens.WorldMap, ActivationTrigger = TutorialHelperTriggers.AvailableAmountOfLumen,
            ActivationMinValue = 500, DeactivationTrigger = TutorialHelperTriggers.UnlockZone, Priority = 2,
        };
        TutorialHelperSettings start = new()
        {
            Key = "kit_start", Screen = TutorialScreens.WorldMap, ActivationTrigger = TutorialHelperTriggers.Start,
            DeactivationTrigger = TutorialHelperTriggers.LevelUp, Priority = 1,
        };
        var hints = new PlayerProfileTutorial(data, [lumen, start]);
        // No trigger has been sent yet: the constructor itself activates hints that wait for
        // Start.
        Assert.Equal(TutorialHelperStates.New, data.States["kit_start"]);

        // The minimum is inclusive: 499 does nothing and 500 activates the hint. SetTrigger
        // returns whether a hint changed.
        Assert.False(hints.SetTrigger(TutorialHelperTriggers.AvailableAmountOfLumen, 499));
        Assert.True(hints.SetTrigger(TutorialHelperTriggers.AvailableAmountOfLumen, 500));
        Assert.True(hints.TutorialHelperViewed("kit_lumen"));
        Assert.False(hints.TutorialHelperViewed("kit_lumen"));
        Assert.True(hints.SetTrigger(TutorialHelperTriggers.UnlockZone));
        // A completed hint stays completed, even when its activation amount is met again.
        Assert.False(hints.SetTrigger(TutorialHelperTriggers.AvailableAmountOfLumen, 900));

        Assert.Equal(TutorialHelperStates.Completed, data.States["kit_lumen"]);
        // The completed kit_lumen is passed over here, while the list below, asked with true,
        // still includes it.
        Assert.Equal("kit_start", hints.GetFirstTutorialHelperForScreen(TutorialScreens.WorldMap)!.Key);
        Assert.Equal(["kit_lumen", "kit_start"], hints.GetTutorialHelpersForScreen(TutorialScreens.WorldMap, true).Select(h => h.Key));
        Assert.True(hints.Changed[(int)TutorialScreens.WorldMap]);
    }

    [Fact]
    public void A_weighted_pick_skips_disabled_exhausted_and_weightless_items()
    {
        // Arguments after the id are weight, draw limit (0 for none) and enabled. Only b and d can
        // be drawn, with a total weight of 4.
        LootRandom loot = LootRandom.Create("kit_roll")
            .AddItem("a", 1f, 0, false, 0)
            .AddItem("b", 1f, 2, true, 0)
            .AddItem("c", 0f, 0, true, 0)
            .AddItem("d", 3f, 0, true, 0);
        // The result is the position in the full list, not among drawable items. A roll of 0 lands
        // on b; 0.5 reaches 2 of 4, beyond b's share of 1, so d is picked.
        Assert.Equal(1, loot.FindItem([0, 0, 0, 0], 0f));
        Assert.Equal(3, loot.FindItem([0, 0, 0, 0], 0.5f));
        // The array holds earlier draws per item. With b at its limit of 2, only d remains.
        Assert.Equal(3, loot.FindItem([0, 2, 0, 0], 0f));
        // Failures differ by cause: nothing left to draw, a count array of the wrong length, or a
        // roll above 1.
        Assert.Throws<InvalidOperationException>(() => LootRandom.Create("kit_none").AddItem("a", 1f, 1, true, 0).FindItem([1], 0.5f));
        Assert.Throws<ArgumentException>(() => loot.FindItem([0], 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => loot.FindItem([0, 0, 0, 0], 1.5f));
    }

    [Fact]
    public void Event_progress_arrays_resize_and_keep_their_leading_entries()
    {
        GMEventProgression progression = GMEventProgression.Create(4, "RollGMEvent", 2, 2);
        progression.IntParams[0] = 9;
        progression.BoolParams[1] = true;
        // Returns true only when the length changes. Growing pads with zeros, and shrinking to 1
        // drops the true stored at index 1.
        Assert.False(progression.NormalizeIntParams(2));
        Assert.True(progression.NormalizeIntParams(3));
        Assert.True(progression.NormalizeBoolParams(1));
        Assert.Equal([9, 0, 0], progression.IntParams);
        progression.IncreaseCurrency(5);
        // An overdraft throws and leaves the balance at 5, as the final text confirms; amounts of
        // zero are rejected too.
        Assert.Throws<NotSupportedException>(() => progression.DecreaseCurrency(6));
        Assert.Throws<ArgumentOutOfRangeException>(() => progression.IncreaseCurrency(0));
        Assert.Equal("[Progression:RollGMEvent:4, Currency:5, Int:[9,0,0,], Bool:[.,]]", progression.ToString());
    }

    /// <summary>
    /// A value of 60 weighs nothing at opening 2 but 130 at opening 4, and 95 has to wait for
    /// opening 5, so strong cards cannot be drawn early.
    /// </summary>
    [Theory]
    [InlineData(-95f, 1f, 100000f)]
    [InlineData(10f, 1f, 90f)]
    [InlineData(60f, 2f, 0f)]
    [InlineData(60f, 4f, 130f)]
    [InlineData(95f, 4f, 0f)]
    [InlineData(95f, 5f, 100f)]
    public void The_best_chest_cards_come_last(float minigameValue, float opening, float weight) =>
        Assert.Equal(weight, BonusManager.DrawWeight(minigameValue, opening));

    [Fact]
    public void Castle_stamina_is_spent_to_zero_and_its_price_rises_per_purchase()
    {
        PlayerProfile profile = ProfileKit.New();
        CastleManager castle = profile.Castle!;
        castle.Update(0.1f);
        Assert.Equal(CastleExt.BaseStaminaAmount, castle.GetCastleCurrentStamina());
        int spent = 0;
        // Counts successful spends; the loop relies on the method returning false once stamina
        // runs out.
        while (castle.TryDecreaseStamina())
        {
            spent++;
        }
        Assert.Equal(5, spent);
        // The counter is written directly to skip real purchases. The price is 70 plus 30 per
        // refill, capped at 250: the seventh entry reaches it exactly and the eighth would be 280.
        int[] prices = Enumerable.Range(0, 8).Select(n =>
        {
            profile.Data.CastleData.StaminaRefillCounter = n;
            return castle.GetCurrentStaminaPrice();
        }).ToArray();
        Assert.Equal([70, 100, 130, 160, 190, 220, 250, 250], prices);
    }

    [Fact]
    public void Chat_tags_travel_as_blank_separated_ids_with_counts_above_one()
    {
        var meta = new ChatMessageMetaData();
        ChatMessageExt.AddTag(meta, "helper", 1);
        ChatMessageExt.AddTag(meta, "pvp_top3", 2);
        ChatMessageExt.PackTags(meta);
        Assert.Equal("helper pvp_top3:2", meta.TagString);
        // Only the packed string is carried over, so the tags must come from parsing; an id
        // without a suffix reads back as a count of 1.
        var message = new ChatMessage { Meta = new ChatMessageMetaData { TagString = meta.TagString } };
        ChatMessageExt.ParseTags(message);
        Assert.Equal([("helper", 1), ("pvp_top3", 2)], message.Meta.Tags!.Select(t => (t.Id, t.Counter)));
    }

    [Fact]
    public void The_chat_polls_only_while_active_and_on_its_schedule()
    {
        var chat = new ChatManager();
        DateTime now = ProfileKit.Start;
        // The lambda captures the variable, so reassigning now moves the chat's clock.
        chat.UtcNow = () => now;
        Assert.False(chat.UpdateRequired());
        chat.SetConfig(new SharedTypes.ChatClientConfig { Active = true, AnnounceList = " tower_a ,magic_b" });
        Assert.Equal(["magic_b", "tower_a"], chat.AnnounceWhitelist.Order(StringComparer.Ordinal));
        // The first query after configuring is due at once, and a true answer restarts the wait,
        // so an extra call would change the results below.
        Assert.True(chat.UpdateRequired());
        now = now.AddSeconds(5);
        Assert.False(chat.UpdateRequired());
        chat.FastUpdate = true;
        now = now.AddSeconds(6);
        Assert.True(chat.UpdateRequired());
        // Three seconds suffice in fast mode, while five were too few without it.
        now = now.AddSeconds(3);
        Assert.True(chat.UpdateRequired());
        // A null config switches polling off, even with FastUpdate still set.
        chat.SetConfig(null);
        Assert.False(chat.UpdateRequired());
    }

    [Fact]
    public void The_statistics_reach_every_provider_in_order()
    {
        var first = new RecordingStatistics();
        var second = new RecordingStatistics();
        var aggregator = new StatisticAggregator([first, second]);
        aggregator.LimitIncreasedEvent("rune");
        aggregator.CriticalErrorEvent("deleted_points");
        Assert.Equal(["Limit rune", "Critical deleted_points"], first.Events);
        Assert.Equal(first.Events, second.Events);
        // An empty provider list is valid; the call only has to return without throwing.
        new StatisticAggregator([]).LimitIncreasedEvent("card");
    }
}
