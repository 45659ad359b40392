/*
 * The tests set a time and a configuration, make one call on the profile, and compare the saved
 * data afterwards. The kit clock supplies the local zone, which decides when a reward falls due,
 * while due times are stored in UTC. _config is read through a delegate, so a test may set it
 * after the profile exists, and null stands for a server that sent nothing. Every loot table
 * registered here is tied to one card, so the cards received tell which table was drawn.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

/// <summary>
/// The daily reward calendar over a configuration of the server's shape, the offer timers and
/// group weights, the random loot of shop items and the free refreshes of the shops.
/// </summary>
public class DailyRewardCalendarTests : IDisposable
{
    /// <summary>
    /// A fixed offset without clock changes, so 04:00 local time is 01:00 UTC on every date.
    /// </summary>
    private static readonly TimeZoneInfo PlusThree = TimeZoneInfo.CreateCustomTimeZone("kit+3", TimeSpan.FromHours(3), "kit+3", "kit+3");

    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly IDisposable _clock = ProfileKit.Clock(PlusThree);
    /// <summary>
    /// Each table is named after the one card it is made with, which turns a random draw into a
    /// result that can be asserted.
    /// </summary>
    private readonly IDisposable _tables = SettingsStorage.AddLootSettingsForTests(
        ProfileKit.CardLoot("kit_daily_tooth", "kit_tooth_tower"), ProfileKit.CardLoot("kit_daily_poison", "kit_l_poison_tower"), ProfileKit.CardLoot("kit_daily_frost", "kit_l_frost_tower"));
    private readonly PlayerProfile _profile;
    private DailyRewardsConfig? _config;

    public DailyRewardCalendarTests()
    {
        _profile = ProfileKit.New();
        // The lambda reads the field at every call, so assigning _config later in a test takes
        // effect.
        _profile.DailyRewardsConfigSource = () => _config;
        _profile.OfferConfigSource = static () => new OfferConfig
        {
            OfferGroupFollowers = new() { [OfferGroup.Card] = [OfferGroup.Rune, OfferGroup.Key] },
        };
    }

    public void Dispose()
    {
        _clock.Dispose();
        // The tables are released before the cards they name.
        _tables.Dispose();
        _cards.Dispose();
    }

    /// <summary>A configuration whose intro table holds 25 copies of the given day and whose main table draws from "kit_random".</summary>
    private static DailyRewardsConfig Config(DailyRewardsItemSettings day, LootRandom? random = null) => new()
    {
        IntroTable = new DailyRewardsItemTable { Items = [.. Enumerable.Repeat(day, 25)] },
        MainTable = new DailyRewardsItemTable { Items = [.. Enumerable.Repeat(DailyRewardsItemSettings.CreateGmol("kit_daily_frost"), 25)] },
        RandomTables = random is null ? [] : new Dictionary<string, LootRandom> { [random.Id!] = random },
    };

    /// <summary>
    /// Counts in the saved list and leaves out shard stacks, because adding a card can bring along
    /// an empty stack of the same type.
    /// </summary>
    private int Owned(string typeId) => _profile.Data.CardCollectionData.Collection.Count(c => c.TypeId == typeId && !c.IsShard);

    private void At(DateTime utc) => _profile.UpdateTime(utc, true);

    // A zone at UTC+3 whose clocks go from 04:00 to 05:00 on 2026-03-08 (04:00 UTC+3 is 01:00 UTC) and back on
    // 2026-11-01: that day's 04:00 is never shown.
    private static readonly TimeZoneInfo SkipsFour = TimeZoneInfo.CreateCustomTimeZone("kit+3-skips-04", TimeSpan.FromHours(3), "kit+3", "kit+3", "kit+4",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2026, 1, 1), new DateTime(2026, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 4, 0, 0), 3, 8),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 4, 0, 0), 11, 1)),
    ]);

    // On the day the clocks skip 04:00 the reward (and the rating rewards' recalculation) falls due at the first hour the
    // clock shows after it, 05:00 of the new offset; the day after, at 04:00 again.
    [Theory]
    [InlineData(7, 23, 30, 8, 1)]   // 02:30 local on the 8th: 05:00 at +4, 01:00 UTC
    [InlineData(8, 2, 0, 9, 0)]     // 06:00 at +4 on the 8th: the 9th's 04:00 at +4, 00:00 UTC
    public void On_a_day_whose_clocks_skip_four_the_reward_is_due_at_the_next_hour_they_show(int day, int utcHour, int utcMinute, int dueDay, int dueUtcHour)
    {
        using IDisposable clock = ProfileKit.Clock(SkipsFour);
        // The time is set after the zone has been switched, so the profile works it out with the
        // clocks of SkipsFour.
        At(new DateTime(2026, 3, day, utcHour, utcMinute, 0, DateTimeKind.Utc));
        _profile.UpdateNextDailyReward();
        Assert.Equal(new DateTime(2026, 3, dueDay, dueUtcHour, 0, 0, DateTimeKind.Utc), _profile.NextDailyRewardTime);
        // The rating rewards need their data before they can recalculate.
        _profile.RatingRewards.SetData(_profile.Data.TaskData);
        _profile.RatingRewards.Recalculate(RatingKind.PvP, -1);
        // Both timers follow the same rule, so they must agree on the day the clocks change too.
        Assert.Equal(_profile.NextDailyRewardTime, _profile.RatingRewards.RefreshTime(RatingKind.PvP));
    }

    /// <summary>
    /// The first two rows sit on either side of the limit. At 04:00 exactly the reward of that day
    /// counts as past, and the next one is due a day later.
    /// </summary>
    [Theory]
    [InlineData(0, 59, 2, 1)]  // local 03:59: 04:00 the same day (01:00 UTC)
    [InlineData(1, 0, 3, 1)]   // local 04:00: 04:00 the next day
    [InlineData(20, 30, 3, 1)] // local 23:30: 04:00 the next day
    public void The_next_reward_is_due_at_the_next_local_four_o_clock(int utcHour, int utcMinute, int dueDay, int dueUtcHour)
    {
        At(new DateTime(2026, 3, 2, utcHour, utcMinute, 0, DateTimeKind.Utc));
        _profile.UpdateNextDailyReward();
        Assert.Equal(new DateTime(2026, 3, dueDay, dueUtcHour, 0, 0, DateTimeKind.Utc), _profile.NextDailyRewardTime);
        // This is the same moment in local time: always 04:00 here, while the value above is in
        // UTC.
        Assert.Equal(new DateTime(2026, 3, dueDay, 4, 0, 0), _profile.RealNextDailyRewardTime);
    }

    /// <summary>
    /// The intro table has 25 days, so index 24 is its last. After that the position is (collected
    /// - 25) modulo 25: 50 starts the main table over and 53 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(24, false, 24)]
    [InlineData(25, true, 0)]
    [InlineData(50, true, 0)]
    [InlineData(53, true, 3)]
    public void The_intro_table_is_walked_once_and_the_main_table_in_turn(int collected, bool main, int item)
    {
        _config = Config(DailyRewardsItemSettings.CreateGmol("kit_daily_tooth"));
        _profile.Data.CurrentDailyRewardIndex = collected;
        // Same compares references, as the two tables have the same length and could be mistaken
        // for each other by size.
        Assert.Same(main ? _config.MainTable : _config.IntroTable, _profile.CurrentDailyRewardsTable);
        Assert.Equal(item, _profile.CurrentDailyRewardsTableIndex);
    }

    [Fact]
    public void A_due_reward_pays_its_loot_and_the_extra_Lumen_and_schedules_the_next()
    {
        _config = Config(DailyRewardsItemSettings.CreateGmol("kit_daily_tooth"));
        // One minute in the past makes the reward due at the start time of the kit clock.
        _profile.Data.NextDailyRewardTime = ProfileKit.Start.AddMinutes(-1);
        int lumen = _profile.Resources!.Lumen;

        // Null does not mean that nothing was paid: only a day that draws from a random table
        // returns a card. The checks that follow show the loot did arrive.
        Assert.Null(_profile.CollectDailyReward());
        Assert.Equal(1, Owned("kit_tooth_tower"));
        Assert.Equal(lumen + 500, _profile.Resources.Lumen);
        Assert.Equal(1, _profile.Data.CurrentDailyRewardIndex);
        // 12:00 UTC is 15:00 local: the next is 04:00 local tomorrow, 01:00 UTC.
        Assert.Equal(new DateTime(2026, 3, 2, 1, 0, 0, DateTimeKind.Utc), _profile.NextDailyRewardTime);

        // Not due again until then.
        Assert.Null(_profile.CollectDailyReward());
        Assert.Equal((1, lumen + 500), (_profile.Data.CurrentDailyRewardIndex, _profile.Resources.Lumen));
    }

    [Fact]
    public void A_random_day_draws_from_its_table_and_adds_the_card()
    {
        // The two rows differ in their table and in the flag that enables them. With the second
        // one switched off, the draw can only give the poison tower.
        LootRandom random = LootRandom.Create("kit_random").AddItem("kit_daily_poison", 1f, 0, true, 0).AddItem("kit_daily_frost", 1f, 0, false, 0);
        _config = Config(DailyRewardsItemSettings.CreateLoot("kit_random", "icon"), random);
        _profile.Data.NextDailyRewardTime = ProfileKit.Start.AddMinutes(-1);

        ICardInstance? card = _profile.CollectDailyReward();
        // The returned card is for showing. It has already been added, as the count on the next
        // line proves, so the caller must not add it again.
        Assert.Equal("kit_l_poison_tower", card?.CardType?.Id);
        Assert.Equal((1, 0), (Owned("kit_l_poison_tower"), Owned("kit_l_frost_tower")));
    }

    /// <summary>
    /// The rows fail at successive points: no key at all, a key without a table, a random table
    /// that is missing, empty or has no enabled row, and last a drawn row whose own table is
    /// unknown. The first column is only a label.
    /// </summary>
    public static TheoryData<string, DailyRewardsItemSettings, LootRandom?> FaultyDays => new()
    {
        { "no keys", new DailyRewardsItemSettings(), null },
        { "unknown loot table", DailyRewardsItemSettings.CreateGmol("kit_no_such_table"), null },
        { "missing random table", DailyRewardsItemSettings.CreateLoot("kit_random", "icon"), null },
        { "empty random table", DailyRewardsItemSettings.CreateLoot("kit_random", "icon"), LootRandom.Create("kit_random") },
        { "nothing enabled", DailyRewardsItemSettings.CreateLoot("kit_random", "icon"), LootRandom.Create("kit_random").AddItem("kit_daily_poison", 1f, 0, false, 0) },
        { "unknown drawn table", DailyRewardsItemSettings.CreateLoot("kit_random", "icon"), LootRandom.Create("kit_random").AddItem("kit_no_such_table", 1f, 0, true, 0) },
    };

    [Theory]
    [MemberData(nameof(FaultyDays))]
    public void A_faulty_day_of_the_servers_configuration_gives_no_loot_but_pays_the_Lumen_and_moves_on(string fault, DailyRewardsItemSettings day, LootRandom? random)
    {
        _config = Config(day, random);
        _profile.Data.NextDailyRewardTime = ProfileKit.Start.AddMinutes(-1);
        int lumen = _profile.Resources!.Lumen;
        // The whole list is counted, not one type, so a card of any kind given by mistake would
        // show up.
        int cards = _profile.Data.CardCollectionData.Collection.Count;

        using var log = new LogCapture();
        Assert.Null(_profile.CollectDailyReward());
        // The label is passed as the failure message, to tell which row did not log its error.
        Assert.True(log.Records.Any(r => r.Level == LogLevel.Error && r.Channel == LogChannels.Profile), fault);
        Assert.Equal(cards, _profile.Data.CardCollectionData.Collection.Count);
        Assert.Equal(lumen + 500, _profile.Resources.Lumen);
        // The index and the due time advance in spite of the fault. Otherwise the player would
        // meet the same broken day at each attempt.
        Assert.Equal(1, _profile.Data.CurrentDailyRewardIndex);
        Assert.Equal(new DateTime(2026, 3, 2, 1, 0, 0, DateTimeKind.Utc), _profile.NextDailyRewardTime);
    }

    [Fact]
    public void Without_a_configuration_or_before_the_calendar_starts_nothing_is_collected()
    {
        // The two reasons are tried one at a time: first a due reward without a configuration,
        // then a configuration with a calendar that has not started.
        _profile.Data.NextDailyRewardTime = ProfileKit.Start.AddMinutes(-1);
        int lumen = _profile.Resources!.Lumen;
        Assert.Null(_profile.CollectDailyReward());
        _config = Config(DailyRewardsItemSettings.CreateGmol("kit_daily_tooth"));
        // MinValue marks a calendar not yet started. It lies before every real time, so a plain
        // comparison with the clock would take it for a due reward.
        _profile.Data.NextDailyRewardTime = DateTime.MinValue;
        Assert.Null(_profile.CollectDailyReward());
        // Checked once after both attempts, so neither may have moved the index, paid Lumen or
        // given a card.
        Assert.Equal((0, lumen, 0), (_profile.Data.CurrentDailyRewardIndex, _profile.Resources.Lumen, Owned("kit_tooth_tower")));
    }

    [Fact]
    public void An_active_group_drops_to_zero_and_the_others_at_zero_count_up_to_the_starting_weight()
    {
        Dictionary<OfferGroup, OfferGroupState> groups = _profile.Data.OfferGroups;
        // The three groups cover the cases: at zero with no count, at zero one step short, and
        // with weight left.
        groups[OfferGroup.Card] = new OfferGroupState { Weight = 0, Counter = 0 };
        groups[OfferGroup.Rune] = new OfferGroupState { Weight = 0, Counter = 1 };
        groups[OfferGroup.Key] = new OfferGroupState { Weight = 50, Counter = 0 };

        // The active group is not in the map: the others still count.
        _profile.UpdateOfferGroupStates(OfferGroup.Context);
        // A group at weight 0 needs two updates to return: the first only raises its counter to 1.
        Assert.Equal((0, 1), (groups[OfferGroup.Card].Weight, groups[OfferGroup.Card].Counter));
        // The second count brings the group back at the starting weight of 100 and clears the
        // counter.
        Assert.Equal((100, 0), (groups[OfferGroup.Rune].Weight, groups[OfferGroup.Rune].Counter));
        // A group that still has weight is neither counted nor changed.
        Assert.Equal((50, 0), (groups[OfferGroup.Key].Weight, groups[OfferGroup.Key].Counter));

        _profile.UpdateOfferGroupStates(OfferGroup.Key);
        // The active group loses its 50 and does not count in the same update, so its counter
        // stays at 0.
        Assert.Equal((0, 0), (groups[OfferGroup.Key].Weight, groups[OfferGroup.Key].Counter));
        // This was the second update for Card, so it is back at 100.
        Assert.Equal((100, 0), (groups[OfferGroup.Card].Weight, groups[OfferGroup.Card].Counter));

        // Card's followers are Rune and Key: each present one gains 200 and counts afresh.
        groups[OfferGroup.Rune].Counter = 1;
        groups.Remove(OfferGroup.Key);
        _profile.IncreaseOfferGroupFollowersWeight(OfferGroup.Card);
        // Rune still had its 100 from the first update, so the result is 100 + 200 = 300.
        Assert.Equal((300, 0), (groups[OfferGroup.Rune].Weight, groups[OfferGroup.Rune].Counter));
        // A follower missing from the map is skipped and not created.
        Assert.False(groups.ContainsKey(OfferGroup.Key));
    }

    [Fact]
    public void The_offer_timer_blocks_for_the_given_minutes_and_resets_at_once()
    {
        // The argument is in minutes and counts from the current time of the profile.
        _profile.UpdateNextActiveOfferTime(600);
        Assert.Equal(ProfileKit.Start.AddMinutes(600), _profile.Data.NextActiveOfferTime);
        Assert.False(_profile.IsNextActiveOfferTime);
        _profile.ResetNextActiveOfferTime();
        Assert.True(_profile.IsNextActiveOfferTime);
    }

    [Fact]
    public void A_booster_walked_by_a_registry_key_gives_its_rows_in_turn_and_previews_do_not_advance_it()
    {
        // Loot holds rows, and each row lists the tables to draw. The second row names one table
        // twice and so gives two cards.
        var booster = new ShopItemSetting
        {
            Header = "kit_booster",
            LootType = LootType.BOOSTER,
            RegistryKey = ProfileRegistryKeys.CommonBooster,
            Loot = [["kit_daily_tooth"], ["kit_daily_poison", "kit_daily_poison"], ["kit_daily_frost"]],
        };
        // Rolls once and joins the card ids, so that one string shows both which row came and how
        // many cards it gave.
        string Roll(bool preview) => string.Join(",", _profile.GenerateRandomLoot(booster, CurrencyAction.OpenBooster, preview).Select(c => c.CardType?.Id));

        Assert.Equal("kit_tooth_tower", Roll(true));
        // Gives the same row as the preview before it, because only a real roll moves the position
        // on.
        Assert.Equal("kit_tooth_tower", Roll(false));
        Assert.Equal("kit_l_poison_tower,kit_l_poison_tower", Roll(true));
        Assert.Equal("kit_l_poison_tower,kit_l_poison_tower", Roll(false));
        Assert.Equal("kit_l_frost_tower", Roll(false));
        // After the third row the walk begins again at the first.
        Assert.Equal("kit_tooth_tower", Roll(false));
        // The rolled cards are the caller's to add.
        Assert.Equal(0, Owned("kit_l_frost_tower"));
    }

    [Fact]
    public void A_shop_items_preview_leaves_the_tables_draw_states_as_they_were()
    {
        var item = new ShopItemSetting { Header = "kit_card", LootType = LootType.RANDOM_CARD, Loot = [["kit_daily_frost"]] };
        var booster = new ShopItemSetting { Header = "kit_booster", LootType = LootType.BOOSTER, Loot = [["kit_daily_tooth"], ["kit_daily_poison"]] };
        LootSystem loot = _profile.LootSystem;
        // A real roll comes first so that the table has a stored state whose ordinal can be
        // compared later.
        _profile.GenerateRandomLoot(item, CurrencyAction.Purchase, false);
        int ordinal = loot.GetLootState("kit_daily_frost")!.Ordinal;

        Assert.Equal(["kit_l_frost_tower"], _profile.GenerateRandomLoot(item, CurrencyAction.Purchase, true).Select(c => c.CardType?.Id));
        // Without a registry key the booster picks one of its rows. Either table may be the one
        // previewed, which is why both are checked for a missing state below.
        Assert.Single(_profile.GenerateRandomLoot(booster, CurrencyAction.OpenBooster, true));

        Assert.Equal(ordinal, loot.GetLootState("kit_daily_frost")!.Ordinal);
        // A preview must not even create a state for a table that was never drawn.
        Assert.False(loot.LootStates.ContainsKey("kit_daily_tooth"));
        Assert.False(loot.LootStates.ContainsKey("kit_daily_poison"));
    }

    [Fact]
    public void A_random_card_item_draws_its_first_table_and_other_loot_types_are_refused()
    {
        // Two tables stand in the row, but this loot type uses only the first, so exactly one card
        // comes out.
        var item = new ShopItemSetting { Header = "kit_card", LootType = LootType.RANDOM_CARD, Loot = [["kit_daily_frost", "kit_daily_tooth"]] };
        Assert.Equal(["kit_l_frost_tower"], _profile.GenerateRandomLoot(item, CurrencyAction.Purchase, false).Select(c => c.CardType?.Id));
        // The same item is used again with another type, so the type alone causes the exception.
        item.LootType = LootType.LEAGUE_REWARD;
        var error = Assert.Throws<InvalidOperationException>(() => _profile.GenerateRandomLoot(item, CurrencyAction.Purchase, false));
        Assert.Equal("Invalid lootType in GenerateRandomLootByType", error.Message);
    }

    [Theory]
    [InlineData(0, 2, 1, 3)]    // two hours past due: one period ended, one refresh
    [InlineData(1, 4, 3, 6)]    // four hours: two periods, up to three
    [InlineData(0, 30, 3, 30)]  // thirty hours: ten periods, still only three
    [InlineData(3, 7, 3, 9)]    // full: nothing earned, the due time still moves on
    public void A_shop_earns_back_one_free_refresh_per_ended_period_however_long_the_player_was_away(int count, int hoursAway, int expected, int nextHours)
    {
        PlayerProfileRandomShopData data = _profile.Data.RandomShopData;
        data.FreeRefreshCount = count;
        // The due time is the start itself, so the first period has already ended at any later
        // moment.
        data.NextFreeRefreshReset = ProfileKit.Start;
        int raised = 0;
        _profile.RandomShop!.OnFreeRefreshCountUpdated += () => raised++;

        _profile.RandomShop!.InternalUpdate(ProfileKit.Start.AddHours(hoursAway));
        // Periods last three hours. After thirty hours those due at 0, 3, and so on up to 27 have
        // ended, which makes ten; the one due at exactly 30 has not, so it is the next.
        Assert.Equal((expected, ProfileKit.Start.AddHours(nextHours)), (data.FreeRefreshCount, data.NextFreeRefreshReset));
        // The event comes once for each refresh earned, not once per update: going from 0 to 3
        // raises it three times, and a full shop raises none.
        Assert.Equal(expected - count, raised);

        // The next second earns nothing more.
        _profile.RandomShop!.InternalUpdate(ProfileKit.Start.AddHours(hoursAway).AddSeconds(1));
        // In the thirty-hour case another period does end within this second, but the count is
        // already at its maximum of three.
        Assert.Equal(expected, data.FreeRefreshCount);
    }
}
