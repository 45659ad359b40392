/*
 * Drives the timed events through a whole player profile and checks what the manager holds, pays
 * and pushes. A test builds events with Roll or Zone and hands them to Deliver as a versioned
 * server answer; the manager then keeps the events, while progress lives in the profile under
 * GMEvents.Events, keyed by event id. Time stands still until a test calls UpdateTime, and work
 * that depends on the clock runs only when Manager.Update follows. The second class generates the
 * zone event's map point from the same kind of answer, with the map fixture loaded beside the card
 * settings.
 */
using Game.Tests.Profile;
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

/// <summary>The timed events: syncing by id and version, progress by kind, the beginners' event, the event currency and the zone event.</summary>
public sealed class GMEventTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly RecordingStatistics _statistics = new();
    private readonly PlayerProfile _profile;

    public GMEventTests()
    {
        _profile = ProfileKit.New(statistics: _statistics);
        // Level 12 lies inside the 1 to 100 range that Roll and Zone give their events, and is
        // already past the level 10 that starts the beginners' event.
        _profile.Data.Level = 12;
    }

    public void Dispose() => _cards.Dispose();

    private GMEventManager Manager => _profile.GMEventManager;

    /// <summary>
    /// Sends the events through serialization and back before the manager gets them, so the manager
    /// holds copies rebuilt from the serialized data. A test that needs the held event must fetch
    /// it from the manager afterwards; changing the object it passed in has no effect. An empty
    /// event list is still a full answer, as the beginners' event test relies on.
    /// </summary>
    private void Deliver(int version, params BaseGMEvent[] events)
    {
        GetGMEventsResult result = Zovev.Deserialize<GetGMEventsResult>(Zovev.Serialize(GetGMEventsResult.Pack(version, [.. events]), true));
        result.Unpack();
        Manager.OnUpdateEvents(result);
    }

    /// <summary>
    /// Returns the version the manager sends with its next sync. The request is replaced by a
    /// callback that records the version and answers with an empty result; -1 comes back if the
    /// manager made no request at all.
    /// </summary>
    private int AskedVersion()
    {
        int asked = -1;
        var routine = Manager.UpdateEvents((v, callback) =>
        {
            asked = v;
            callback(GetGMEventsResult.Empty());
        });
        // The routine is stepped by hand to its end, because nothing else runs it here and the
        // request is made only while it advances.
        while (routine.MoveNext())
        {
        }
        return asked;
    }

    /// <summary>
    /// A roll event with a different amount for each source, so a total tells which drops were
    /// paid. The days argument moves the end and the drop due together. Mission and third task pay
    /// 0 by default, which covers the sources that are switched off.
    /// </summary>
    private static RollGMEvent Roll(int id, int win = 25, int chest = 50, int mission = 0, int ad = 100, int days = 7) => new()
    {
        EventId = id,
        CurrencyCode = "gem",
        MinPlayerLevel = 1,
        MaxPlayerLevel = 100,
        EndTime = ProfileKit.Start.AddDays(days),
        CurrencyDropDue = ProfileKit.Start.AddDays(days),
        CurrencyForBattleWin = win,
        CurrencyForMapChest = chest,
        CurrencyForMission = mission,
        CurrencyForAd = ad,
        CurrencyForAdCooldown = 2,
        CurrencyForTask1 = 4,
        CurrencyForTask2 = 6,
        CurrencyForTask3 = 0,
        LootRandom = LootRandom.Create("w").AddItem("a", 1, 0, true, 0).AddItem("b", 1, 0, true, 0),
        LootTask = new LootTask { Items = [new LootTaskItem { Enabled = true, CountRequired = 1 }] },
    };

    /// <summary>
    /// A zone event whose progress the manager sets up on delivery. The stamina prices run from 10
    /// to 50 in 4 steps, so each refill costs 10 more than the last.
    /// </summary>
    private static ZoneGMEvent Zone(int id) => new()
    {
        EventId = id,
        CurrencyCode = "zc",
        MinPlayerLevel = 1,
        MaxPlayerLevel = 100,
        EndTime = ProfileKit.Start.AddDays(7),
        CurrencyDropDue = ProfileKit.Start.AddDays(7),
        SessionMapName = "Zone51/event",
        MaxStamina = 10,
        StaminaRefillHourOffset = 3,
        StaminaRefillStartPrice = 10,
        StaminaRefillEndPrice = 50,
        StaminaRefillPriceDivisor = 4,
    };

    [Fact]
    public void The_beginners_event_starts_for_336_hours_survives_every_answer_and_its_end_forces_no_full_sync()
    {
        Manager.EnableBeginnerEvent();
        Deliver(3, Roll(7));
        // The argument is the moment the event ends, not its length: 336 hours after Start is the
        // 14 days checked below. Enabling has to come first, since a disabled event ignores this
        // call.
        Manager.ActivateBeginnersEvent(ProfileKit.Start.AddHours(GMEventsExt.BeginnersEventDurationInHours));

        Assert.Equal(-2, Manager.Rolls.GetActiveEventId());
        RollGMEvent beginners = Manager.GetEventById<RollGMEvent>(-2)!;
        Assert.Equal(ProfileKit.Start.AddDays(14), beginners.EndTime);
        Assert.Equal(40, beginners.LootRandom!.Items.Count);
        Assert.Equal(75, beginners.LootTask!.Items.Count);
        // The lookup matches the kind as well as the id: -2 is held as a roll event, so asking for
        // a text event gives null.
        Assert.Null(Manager.GetEventById<TextGMEvent>(-2));

        Deliver(4);   // a full answer without the server's event: only the client's own remains
        Assert.Equal([-2], Manager.Events.Select(e => e.EventId));

        // Past its end the beginners' event stays held, yet the next sync still asks by version.
        _profile.UpdateTime(ProfileKit.Start.AddHours(337), false);
        // At 337 hours the clock is one hour past the end, so no roll event is active and the
        // active id reads -1. The version asked for is still 4, the last one delivered.
        Manager.Update(61f);
        Assert.Equal(-1, Manager.Rolls.GetActiveEventId());
        Assert.Equal(4, AskedVersion());
    }

    [Fact]
    public void Reaching_level_10_starts_the_beginners_event_for_336_hours()
    {
        // The event has to be enabled before the level-up, because reaching level 10 only
        // activates it.
        Manager.EnableBeginnerEvent();
        (_profile.Data.Level, _profile.Data.ActualLevel) = (9, 10);
        // Closes the gap between level 9 and the reached level 10; the end time is counted from
        // the profile's clock, here Start.
        _profile.GiveLevelUpBonuses(null);
        Assert.Equal(ProfileKit.Start.AddHours(336), Manager.BeginnersEventEndTime);
        Assert.Equal(-2, Manager.Rolls.GetActiveEventId());
    }

    [Fact]
    public void A_switched_off_beginners_event_never_starts_but_is_reported()
    {
        Manager.DisableBeginnerEvent();
        Manager.ActivateBeginnersEvent(ProfileKit.Start.AddHours(336));
        // DateTime.MinValue is the end time of an event that never started, so code reading it
        // must not take it for a real date.
        Assert.Equal(DateTime.MinValue, Manager.BeginnersEventEndTime);
        Assert.Empty(Manager.Events);
    }

    [Fact]
    public void A_repeated_event_id_keeps_the_first_with_an_error_line()
    {
        using var log = new LogCapture();
        // The two entries share id 5 and differ only in the win amount, so the 1 read below proves
        // that the first was kept and the second dropped.
        Deliver(2, Roll(5, win: 1), Roll(5, win: 2));
        Assert.Equal(1, Assert.Single(Manager.Events).CurrencyForBattleWin);
        Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("repeats event id 5"));
    }

    [Fact]
    public void Progress_of_another_kind_is_put_aside_and_comes_back_with_its_kind()
    {
        using var log = new LogCapture();
        Deliver(1, Roll(9));
        // The 70 marks this progress so that it can be recognised when the roll kind returns.
        Assert.True(Manager.AcquireCurrency(Manager.Events[0], 70, "test", false));

        // Same id, other kind. The profile has one current progress per id, so the text event
        // starts with a fresh one at 0 and the roll progress must be stored elsewhere, not
        // overwritten.
        Deliver(2, new TextGMEvent { EventId = 9, MaxPlayerLevel = 100, EndTime = ProfileKit.Start.AddDays(3) });
        Assert.Equal("TextGMEvent", _profile.Data.GMEvents.Events[9].EventType);
        Assert.Equal(0, _profile.Data.GMEvents.Events[9].GetCurrencyValue());
        Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("Wrong progression type for event 9 (required TextGMEvent, found RollGMEvent)"));

        Deliver(3, Roll(9));
        // The 70 earned before the switch is back, so a change of kind and its reversal cost the
        // player nothing.
        Assert.Equal(70, _profile.Data.GMEvents.Events[9].GetCurrencyValue());
    }

    [Theory]
    [InlineData(false, 25, 50, 100)]
    [InlineData(true, 50, 100, 100)]   // the boost doubles earned drops; the video pays as it is
    public void Wins_chests_and_videos_pay_the_active_roll_event(bool boost, int win, int chest, int video)
    {
        Deliver(1, Roll(3));
        // The boost has to be running before the drops are asked for, since the amounts are worked
        // out at the time of each drop.
        if (boost) _profile.BoostManager.AcquireCardResource(PlayerResource.CreateBoostHour(2), CurrencyAction.BonusPointLoot);
        BaseGMEvent e = Manager.Events[0];
        GMEventProgression p = _profile.Data.GMEvents.Events[3];

        // This call pays as well as reports: the total after the chest already includes the win.
        // Without a boost the totals run 25, 75, 175; with it 50, 150, 250.
        Assert.Equal(win, GMEventsExt.DropForBattleWin(Manager, false, SessionMode.Regular));
        // Finding the paying event and paying it are separate steps for a chest: this lookup
        // leaves the balance alone, and the acquire call below adds the amount.
        Assert.Same(e, GMEventsExt.CurrencyDropMapChest(Manager));
        Assert.True(GMEventsExt.AcquireDropMapChest(Manager, e));
        Assert.Equal(win + chest, p.GetCurrencyValue());
        Assert.True(GMEventsExt.DropForAdWatch(Manager, e));
        Assert.Equal(win + chest + video, p.GetCurrencyValue());
        Assert.Equal(2, GMEventsExt.AdWatchCooldown(Manager, e));
        // The session mode decides too: a castle win pays 0 while the same event pays for a
        // regular win.
        Assert.Equal(0, GMEventsExt.DropForBattleWin(Manager, false, SessionMode.Castle));
        Assert.Null(GMEventsExt.CurrencyDropMission(Manager));   // mission amount 0: quests keep their key
    }

    // The local server's events run a week from Monday 00:00 UTC, and its roll event pays its amber on every day of it,
    // Sunday's last minute included, as its page says; a Monday begins the next week's.
    [Theory]
    [InlineData("2027-01-02T23:59:00", "2026-12-28")]   // Saturday's last minute
    [InlineData("2027-01-03T00:00:00", "2026-12-28")]   // Sunday
    [InlineData("2027-01-03T23:59:00", "2026-12-28")]   // Sunday's last minute, the week's
    [InlineData("2027-01-04T00:00:00", "2027-01-04")]   // Monday: the next week's
    [InlineData("2026-12-31T23:59:00", "2026-12-28")]   // a year's last minute, inside a week
    [InlineData("2028-02-29T03:59:00", "2028-02-28")]   // a leap day
    public void The_local_events_run_from_monday_and_the_roll_event_pays_every_day_of_its_week(string utc, string monday)
    {
        // The row strings carry no offset. AssumeUniversal reads them as UTC and AdjustToUniversal
        // keeps the result in UTC; without them the dates would shift with the zone of the machine
        // running the test.
        var styles = System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal;
        DateTime now = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture, styles);
        DateTime start = DateTime.Parse(monday, System.Globalization.CultureInfo.InvariantCulture, styles);
        // The clock moves before the delivery, so the manager judges the events at the row's
        // moment and not at the kit's start.
        _profile.UpdateTime(now, true);
        List<BaseGMEvent> events = LocalEventContent.Events(now, LocalEventContent.Kinds, 1);
        // Start and end are compared for every kind of event: a row on Sunday 2027-01-03 gives
        // 2026-12-28 to 2027-01-04, and the row at that end instant already belongs to the next
        // week.
        Assert.All(events, e => Assert.Equal((start, start.AddDays(7)), (e.StartTime, e.EndTime)));
        Deliver(1, [.. events.Where(static e => e is RollGMEvent)]);
        Assert.Equal(LocalEventContent.RollEventId, GMEventsExt.CurrencyDropBattleWin(Manager, false)?.EventId);
        Assert.Equal(LocalEventContent.RollEventId, GMEventsExt.CurrencyDropMapChest(Manager)?.EventId);
    }

    [Fact]
    public void Drops_stop_at_the_due_time_except_the_video_and_resources()
    {
        Deliver(1, Roll(3, days: 1));
        BaseGMEvent e = Manager.Events[0];
        // The clock is set to the due time itself, which already counts as too late for wins and
        // chests.
        _profile.UpdateTime(e.CurrencyDropDue, false);
        Assert.Null(GMEventsExt.CurrencyDropBattleWin(Manager, false));
        Assert.False(GMEventsExt.AcquireDropMapChest(Manager, e));
        Assert.True(GMEventsExt.AcquireDropAdWatch(Manager, e));
        Assert.True(GMEventsExt.AcquireDropResource(Manager, e, CurrencyAction.BonusPointLoot, 5));
        // 100 for the video and 5 for the resource; the refused chest added nothing.
        Assert.Equal(105, _profile.Data.GMEvents.Events[3].GetCurrencyValue());
        // An amount of 0 is a caller's error and throws, unlike a drop past its due, which just
        // returns false.
        Assert.Throws<ArgumentOutOfRangeException>(() => Manager.AcquireCurrency(e, 0, "x", false));
    }

    [Fact]
    public void A_chest_entry_becomes_event_currency_only_while_the_drop_can_be_paid_and_then_is_paid_after_the_due()
    {
        Deliver(1, Roll(3, days: 1));
        ICardInstance keep = CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateLumen(10), CurrencyAction.BonusPointLoot);
        var loot = new List<ICardInstance> { keep };
        // The list is changed in place and the result tells whether an entry was swapped. With a
        // single entry the random choice can only fall on that one.
        Assert.True(GMEventsExt.ReplaceChestEntry(Manager, loot, new Random(1)));
        PlayerResource currency = Assert.Single(loot).Resource;
        // The replacement carries all that the later payment needs: the chest amount 50 as its
        // amount and the event id 3 in CrystalLevel.
        Assert.Equal((ResourceTypes.EventCurrency, 50, 3), (currency.Type.Type, currency.Amount, currency.Type.CrystalLevel));

        // The card enters the collection after the due: the amount fixed at the opening is paid.
        _profile.UpdateTime(ProfileKit.Start.AddDays(2), false);
        // Adding the card to the collection is what pays the event. No due check applies here,
        // since the amount was settled when the chest was opened.
        _profile.Collection!.AddCard(loot[0]);
        Assert.Equal(50, _profile.Data.GMEvents.Events[3].GetCurrencyValue());

        // Past the due no entry is replaced: the chest keeps its own loot.
        var later = new List<ICardInstance> { keep };
        Assert.False(GMEventsExt.ReplaceChestEntry(Manager, later, new Random(1)));
        Assert.Same(keep, Assert.Single(later));
    }

    [Fact]
    public void A_map_chest_shows_one_entry_as_event_currency_and_its_saved_loot_stays()
    {
        var saved = new List<BonusLootCard>
        {
            new() { Card = (RegularCardInstance)CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateLumen(10), CurrencyAction.BonusPointLoot) },
            new() { Card = (RegularCardInstance)CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateKeys(1), CurrencyAction.BonusPointLoot) },
        };
        // A snapshot of the card references, taken before either call, so the last check can show
        // that the saved list still holds the same cards.
        RegularCardInstance?[] before = [.. saved.Select(l => l.Card)];
        List<BonusLootCard> plain = GMEventsExt.ChestLootWithEventCurrency(Manager, saved, new Random(1));   // no event: as saved
        Assert.Equal(before, plain.Select(l => l.Card));

        Deliver(1, Roll(3, days: 1));
        List<BonusLootCard> shown = GMEventsExt.ChestLootWithEventCurrency(Manager, saved, new Random(1));
        // Exactly one of the two entries is shown as event currency. The swap happens in the
        // returned list, because writing it into the saved loot would lose the card that was
        // there.
        Assert.Single(shown, l => ((ICardInstance)l.Card!).Resource.Type.Type == ResourceTypes.EventCurrency);
        Assert.Equal(before, saved.Select(l => l.Card));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 6)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    public void A_job_pays_the_amount_of_its_tier(int tier, int paid)
    {
        // Tiers 0, 1 and 2 read the first, second and third task amounts of Roll: 4, 6 and 0.
        Deliver(1, Roll(3));
        BaseGMEvent? e = GMEventsExt.CurrencyDropTask(Manager, tier);
        Assert.Equal(tier != 2, e is not null);   // tier 2 pays 0 here; an unknown tier finds the event but pays nothing
        if (e is not null) Assert.Equal(paid > 0, GMEventsExt.AcquireDropTask(Manager, e, tier));
        Assert.Equal(paid, _profile.Data.GMEvents.Events[3].GetCurrencyValue());
    }

    /// <summary>
    /// The cut grows in bands: 90 loses nothing, 91 and 124 lose 10, 125 loses 15 and 500 loses
    /// 130, while 10000 falls to 1. The result can therefore drop as the level rises: 124 becomes
    /// 114, but 125 becomes 110.
    /// </summary>
    [Theory]
    [InlineData(90, 90)]
    [InlineData(91, 81)]
    [InlineData(124, 114)]
    [InlineData(125, 110)]
    [InlineData(500, 370)]
    [InlineData(10000, 1)]
    public void The_daily_cut_of_the_point_level(int level, int after) => Assert.Equal(after, ZoneGMEventsExt.GetDecreasedPointLevel(level));

    [Fact]
    public void The_zone_tables_and_prices()
    {
        // The input is the challenge number reached: 10 is not enough for a level, 11 is, and 20
        // still gives just one.
        Assert.Equal([0, 1, 1], new[] { 10, 11, 20 }.Select(ZoneGMEventsExt.GetPointSessionProgress));
        Assert.Equal([1, 2, 51], new[] { 1, 90, 600 }.Select(ZoneGMEventsExt.GetZoneEventRewardCount));
        ZoneGMEvent zone = Zone(4);
        // IntParams[0] counts the refills already bought. The price is 10 plus (50 - 10) / 4 for
        // each, so 4 refills give 50; a fifth would make 60 and is held at the end price of 50.
        Assert.Equal([10, 20, 30, 40, 50, 50], Enumerable.Range(0, 6).Select(n =>
            ZoneGMEventsExt.GetCurrentStaminaPrice(zone, new GMEventProgression { IntParams = [n] })));
    }

    // The pop-up's refill time is the refill that comes: a day after the refill base of the set-up (03:00 UTC of its day),
    // so a set-up before 03:00 waits for the next day's; nothing once due (the push pending). Rows: the set-up's hour and
    // minute (UTC, on the kit's day), the hours after the set-up looked at, the hours left.
    [Theory]
    [InlineData(1, 0, 0, 26)]      // set up at 01:00: not 03:00 today, 03:00 tomorrow
    [InlineData(4, 0, 0, 23)]      // set up at 04:00: 03:00 tomorrow
    [InlineData(2, 59, 24, 0.02)]  // 02:59 the next day: a minute (rounded) before the refill
    [InlineData(4, 0, 23, 0)]      // the next day's 03:00: due
    public void The_refill_time_shown_is_the_refill_that_comes(int hour, int minute, double after, double left)
    {
        DateTime setUp = ProfileKit.Start.Date.AddHours(hour).AddMinutes(minute);
        // The clock is set before the delivery because the delivery sets up the progress, and the
        // refill base comes from the day of that moment.
        _profile.UpdateTime(setUp, true);
        Deliver(1, Zone(4));
        GMEventProgression p = _profile.Data.GMEvents.Events[4];
        DateTime now = setUp.AddHours(after);
        // Rounding to two decimals makes the third row comparable: from 02:59 to 03:00 is one
        // minute, 0.0167 hours, shown as 0.02.
        Assert.Equal(left, Math.Round(ZoneGMEventsExt.GetStaminaRefillTimeout(Manager.Zones.GetActive()!, p, now).TotalHours, 2));
    }

    [Fact]
    public void A_zone_event_is_set_up_once_at_level_1_and_its_day_ends_with_a_push_retried_until_taken()
    {
        Deliver(1, Zone(4));
        GMEventProgression p = _profile.Data.GMEvents.Events[4];
        // For a zone event Counter is the point level and CounterEx the stamina left, which starts
        // at the event's maximum of 10.
        Assert.Equal((1, 10), (p.Counter, p.CounterEx));
        // AdWatchTimeStamp serves a zone event as the refill base, 03:00 of the set-up day; the
        // day ends 24 hours after it.
        Assert.Equal(ProfileKit.Start.Date.AddHours(3), p.AdWatchTimeStamp);

        ZoneGMEvent zone = Manager.Zones.GetActive()!;
        // Takes one stamina, 10 to 9, so the later refill is visible.
        Assert.True(Manager.Zones.DecreaseStamina(zone));
        p.Counter = 125;
        Manager.SetZoneEventRating(125);

        // One answer for each expected push: refused, then taken. A third push would find the
        // queue empty and throw.
        var answers = new Queue<bool>([false, true]);
        var pushed = new List<int>();
        Manager.ZoneManager.RatingPush = (rating, _, callback) =>
        {
            pushed.Add(rating);
            callback(answers.Dequeue());
        };
        _profile.UpdateTime(ProfileKit.Start.AddDays(1).AddHours(-8), false);   // 04:00 next day: a day after the base
        Manager.Update(10f);
        // The level, stamina and base change only once the push is taken. After a refusal the day
        // is still overdue, so the next update pushes the same rating again.
        Assert.Equal((125, 9), (p.Counter, p.CounterEx));   // refused: nothing changed
        Manager.Update(10f);
        Assert.Equal([125, 125], pushed);
        // The accepted push ends the day: level 125 is cut to 110, stamina returns to 10 and the
        // rating restarts at 0.
        Assert.Equal((110, 10, 0), (p.Counter, p.CounterEx, Manager.GetZoneEventRating()));
        // The base moves on by one day from the old base, not to the 04:00 at which the push
        // happened, so a late push does not shift later refills.
        Assert.Equal(ProfileKit.Start.Date.AddDays(1).AddHours(3), p.AdWatchTimeStamp);

        Deliver(2, Zone(4), Roll(5));   // the event enters again: its set-up progress stays
        Assert.Equal(110, p.Counter);
    }

    [Fact]
    public void A_zone_win_with_a_high_challenge_raises_the_level_and_sets_the_rating()
    {
        Deliver(1, Zone(4));
        GMEventProgression p = _profile.Data.GMEvents.Events[4];
        var report = new SessionEndReport { Result = SessionResult.Win };
        Manager.Zones.ProcessSessionReport(new SessionProgress { ChallengeNumber = 10 }, report);
        // Challenge 10 leaves the level at 1, yet the rating is set from the level after this win
        // as well.
        Assert.Equal((1, 1), (p.Counter, Manager.GetZoneEventRating()));
        Manager.Zones.ProcessSessionReport(new SessionProgress { ChallengeNumber = 11 }, report);
        Assert.Equal((2, 2), (p.Counter, Manager.GetZoneEventRating()));
    }

    [Fact]
    public void Every_loot_id_of_the_beginners_wheel_and_ladder_resolves()
    {
        RollGMEvent e = SettingsStorage.GetBeginnersEvent();
        // Gathers the keys of wheel and ladder in one list, so a failure names each id that has no
        // loot settings.
        string[] ids = [.. e.LootRandom!.Items.Select(i => i.ItemKey!), .. e.LootTask!.Items.Select(i => i.ItemKey!)];
        Assert.Empty(ids.Where(id => SettingsStorage.GetLootSettings(id) is null).Distinct());
        // The expected side is sorted and the actual side is not, so this holds only if the ladder
        // has exactly 75 steps whose required counts never fall from one to the next.
        Assert.Equal(Enumerable.Range(0, 75).Select(i => e.LootTask.Items[i].CountRequired).Order(), e.LootTask.Items.Select(i => i.CountRequired));
        Assert.Equal("Emeralds Adventure", TextManager.GetExternalText("test_roll_event_title"));
    }
}

/// <summary>The zone event's point: generated for the day over the shipped maps, cached until dropped.</summary>
public sealed class ZoneEventPointTests : IDisposable
{
    private readonly Game.Tests.Map.MapFixture _maps = new();
    private readonly IDisposable _cards = ProfileKit.Cards();

    /// <summary>
    /// Released in the reverse order of creation: the cards were set up on top of the maps.
    /// </summary>
    public void Dispose()
    {
        _cards.Dispose();
        _maps.Dispose();
    }

    [Fact]
    public void The_point_is_generated_at_the_point_level_with_the_events_creeps_and_cached()
    {
        PlayerProfile profile = ProfileKit.New();
        profile.Data.Level = 12;
        var zone = new ZoneGMEvent { EventId = 4, MinPlayerLevel = 1, MaxPlayerLevel = 100, SessionMapName = "summersession", MaxStamina = 10, EndTime = DateTime.MaxValue };
        GetGMEventsResult result = GetGMEventsResult.Pack(1, [zone]);
        result.Unpack();
        profile.GMEventManager.OnUpdateEvents(result);
        // The level has to be set before the first GetPointState call: the point takes its
        // difficulty when it is generated and is then cached, so a later change would not show in
        // it.
        profile.Data.GMEvents.Events[4].Counter = 7;

        var point = Assert.IsType<ZoneGMEventPointState>(profile.GetPointState("summersession"));
        Assert.Equal(7, point.BattleDifficulty);
        SpawnSettings spawn = point.MapLevel!.SpawnSettings!;
        Assert.NotEmpty(spawn.Waves!);
        Assert.Same(point, profile.GetPointState("summersession"));
        // The zone manager answers only for the event's own map name and gives null for another.
        Assert.Null(profile.GMEventManager.Zones.GetPoint("elsewhere"));
        Assert.Empty(_maps.Errors);

        // The creep to replace is taken from the generated waves, so the substitution has
        // something to find whatever the draw produced. A wave may have no settings, hence the
        // empty fallback.
        string creep = spawn.Waves!.SelectMany(w => w.settings ?? []).First().EntityName!;
        zone.RequiredCreeps = [EventCreepSubstitute.Create(creep, "kit_wolf_creep")];
        // Rewrites the waves of the given spawn settings in place; afterwards no entry may still
        // carry the old name.
        ZoneGMEventManager.InjectCreeps(zone, spawn);
        Assert.DoesNotContain(spawn.Waves!.SelectMany(w => w.settings ?? []), e => e.EntityName == creep);
    }
}
