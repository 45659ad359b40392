/*
 * Runs TaskService through a player profile against a task storage filled by hand. The constructor
 * swaps that storage into the static StorageBase<TaskData>.Instance and hands the service an empty
 * record, from which the first offer is made; Dispose puts the old storage back. Most tests then
 * follow a task's life: look it up with Held, fill its slots, start it, end its run with Tick or a
 * paid speed-up, and collect. Others hand the service a prepared record or set its counters
 * directly. Expected times are reckoned from ProfileKit.Start, the profile's clock, and not from
 * the device's.
 */
using Game.Tests.Profile;
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

/// <summary>The card tasks: the offer of lore and daily tasks, the slots, the run, the pay and the redraw.</summary>
public sealed class CardTaskTests : IDisposable
{
    /// <summary>
    /// Held for the whole test and released in Dispose. Field initializers run in the order
    /// written, so the kit's cards are set up before ProfileKit.New builds the profile.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Read before the constructor replaces the static instance, so Dispose can restore it; it may
    /// be null.
    /// </summary>
    private readonly StorageBase<TaskData>? _previous = StorageBase<TaskData>.Instance;
    private readonly TaskStorage _storage = new();
    private readonly PlayerProfile _profile = ProfileKit.New();
    /// <summary>
    /// Alerts in the order raised; tests read them with Single(), which also proves that no second
    /// alert came.
    /// </summary>
    private readonly List<(string Title, string Message)> _alerts = [];

    /// <summary>
    /// The order matters: the storage is filled and installed first, the alert handler is attached
    /// next, and only then does SetData let the service build its tasks from them.
    /// </summary>
    public CardTaskTests()
    {
        _profile.Data.Level = 5;
        TaskData loreA = Task("lore_a", TaskDataType.Lore, [Demand(TaskDataDemandItem.Tower)]);
        // The one task here with a speed-up price; the daily tasks are sped up for nothing.
        loreA.SpeedUpPrice = new TaskPrice { Resource = ResourceTypes.Premium, Count = 5 };
        loreA.Rewards = [new TaskDataReward { Type = TaskReward.Currency, CurrencyType = ResourceTypes.Lumen, RewardCount = 100 }];
        TaskData loreB = Task("lore_b", TaskDataType.Lore, [Demand(TaskDataDemandItem.Tower), Demand(TaskDataDemandItem.Magic)]);
        // The link goes by PersistentId, while the record's completed list is checked further down
        // against string ids such as "lore_a".
        loreB.PreviousTaskIds = [loreA.PersistentId];
        _storage.AddItem(loreA);
        _storage.AddItem(loreB);
        // Four tasks are fewer than the five a draw wants, so each one is drawn and
        // Held("daily_1") doesn't depend on luck. Adding more here would make those lookups fail
        // at random.
        for (int i = 1; i <= 4; i++) _storage.AddItem(Task("daily_" + i, TaskDataType.Daily, [Demand(TaskDataDemandItem.Any)]));
        StorageBase<TaskData>.Instance = _storage;
        Service.AlertRequested += (title, message) => _alerts.Add((title, message));
        Service.SetData(new TasksProfileData());
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so a
    /// swapped storage doesn't outlast its test.
    /// </summary>
    public void Dispose()
    {
        StorageBase<TaskData>.Instance = _previous;
        _cards.Dispose();
    }

    private TaskService Service => _profile.TaskService;

    /// <summary>
    /// Defaults the tests count on: open from level 1, a lead time of 30 minutes, one key as
    /// reward, and no start or speed-up price.
    /// </summary>
    private static TaskData Task(string id, TaskDataType type, List<TaskDataDemand> demands) => new()
    {
        StringId = id, Enabled = true, Type = type, MinPlayerLevel = 1, Weight = 1, LeadTimeInMin = 30, Demands = demands,
        Rewards = [new TaskDataReward { Type = TaskReward.Currency, CurrencyType = ResourceTypes.Keys, RewardCount = 1 }],
    };

    private static TaskDataDemand Demand(TaskDataDemandItem item, int minRarity = 0) => new() { ItemType = item, MinRarity = minRarity };

    /// <summary>
    /// Each call makes a new instance, so two calls with one type id give two different cards of
    /// the same type. The cast throws if the id isn't a regular card's.
    /// </summary>
    private static RegularCardInstance Card(string typeId, int rarity = 0) =>
        (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(typeId, rarity, CurrencyAction.LevelUp);

    /// <summary>
    /// Single throws when the id is missing or offered twice, so a lookup also asserts that the
    /// task is on offer exactly once.
    /// </summary>
    private TaskInstance Held(string id) =>
        Service.GetTasksForDisplay(TaskDataType.Lore)!.Concat(Service.GetTasksForDisplay(TaskDataType.Daily)!).Single(t => t.Data.StringId == id);

    /// <summary>
    /// Moves the profile clock first and then updates, so the service sees the new time. Passing
    /// the full view timeout makes one call span a whole update interval.
    /// </summary>
    private void Tick(TimeSpan after)
    {
        _profile.UpdateTime(_profile.CurrentTime + after, false);
        Service.Update(TaskService.DefaultViewUpdateTimeout);
    }

    [Fact]
    public void A_first_start_offers_the_open_lore_tasks_and_draws_the_daily_ones()
    {
        Assert.Equal(["lore_a"], Service.GetTasksForDisplay(TaskDataType.Lore)!.Select(t => t.Data.StringId));   // lore_b waits for lore_a
        Assert.Equal(4, Service.GetTasksForDisplay(TaskDataType.Daily)!.Count);   // five wanted, four exist
        Assert.Equal(ProfileKit.Start, Service.Data!.LastRollTime);
        // One slot per demand: lore_b, the only task with two, isn't offered yet.
        Assert.All(Service.Data.Progress, p => Assert.Equal((TaskState.New, 1), (p.State, p.TaskCards.Count)));
        Assert.Null(Service.GetTasksForDisplay(TaskDataType.None));
    }

    /// <summary>
    /// With zero weights the total weight is zero too, so a draw by share of the total has nothing
    /// to go by; the tasks must then be equally likely.
    /// </summary>
    [Fact]
    public void Daily_tasks_all_weighing_nothing_are_drawn_alike()
    {
        for (int i = 5; i <= 10; i++) _storage.AddItem(Task("daily_" + i, TaskDataType.Daily, [Demand(TaskDataDemandItem.Any)]));
        foreach (TaskData task in _storage.Items.Where(t => t.Type == TaskDataType.Daily)) task.Weight = 0;
        var counts = new Dictionary<string, int>();
        for (int run = 0; run < 40; run++)
        {
            // A fresh record has no last draw, so each round draws anew.
            Service.SetData(new TasksProfileData());
            foreach (TaskInstance task in Service.GetTasksForDisplay(TaskDataType.Daily)!)
                counts[task.Data.StringId] = counts.GetValueOrDefault(task.Data.StringId) + 1;
        }
        // Five of ten each time: every task about half the runs, none left out.
        Assert.Equal(10, counts.Count);
        // 40 runs of 5 draws are 200 over 10 tasks, so about 20 each. The bounds lie 12 away,
        // nearly four standard deviations (about 3.2), so chance alone seldom breaks them.
        Assert.All(counts.Values, c => Assert.InRange(c, 8, 32));
    }

    [Fact]
    public void Slots_take_fitting_cards_once_and_a_task_starts_when_all_are_filled()
    {
        TaskInstance task = Held("lore_a");
        Assert.False(task.CanStart());
        Assert.False(Service.TryAddCardToTask(task, 0, Card("kit_lightning_magic")));   // a tower slot
        Assert.False(Service.TryAddCardToTask(task, 1, Card("kit_tooth_tower")));       // no such slot
        Assert.True(Service.TryAddCardToTask(task, 0, Card("kit_tooth_tower")));
        Assert.True(task.CanStart());

        // Built without the service, so only the task's own slot rules are tested and not the
        // blocking between tasks. The progress needs one entry per demand, null for an empty slot.
        var rare = new TaskInstance(Task("t", TaskDataType.Lore, [Demand(TaskDataDemandItem.SpecificCard, 3)]), new TaskProgress { TaskCards = [null] });
        // The demand names the card without its "_tower" ending, and kit_tooth_tower still fits
        // it.
        rare.Data.Demands[0].SpecificCardId = "kit_tooth";
        Assert.False(rare.IsCorrectCard(0, Card("kit_rare_tower", 3)));   // another card
        Assert.True(rare.IsCorrectCard(0, Card("kit_tooth_tower", 3)));
        Assert.False(rare.IsCorrectCard(0, Card("kit_tooth_tower", 2)));  // below the rarity asked
        var two = new TaskInstance(Task("t2", TaskDataType.Lore, [Demand(TaskDataDemandItem.Any), Demand(TaskDataDemandItem.Any)]), new TaskProgress { TaskCards = [null, null] });
        RegularCardInstance same = Card("kit_tooth_tower");
        Assert.True(two.TryAddCardToTask(0, same));
        Assert.False(two.TryAddCardToTask(1, same));   // the same card twice
        // Within one task the duplicate check goes by card instance: a second card of the same
        // type is accepted.
        Assert.True(two.TryAddCardToTask(1, Card("kit_tooth_tower")));
    }

    [Fact]
    public void A_card_type_another_task_holds_is_refused_until_it_is_taken_out()
    {
        // Both slots take any card, so the refusal below can come only from the block.
        TaskInstance first = Held("daily_1"), second = Held("daily_2");
        Assert.True(Service.TryAddCardToTask(first, 0, Card("kit_tooth_tower")));
        Assert.True(Service.IsCardBlocked("kit_tooth_tower"));
        Assert.True(Service.IsCardBlocked("kit_tooth_tower_foil"));   // the twin too
        // A new instance is refused as well: between tasks the block goes by card type.
        Assert.False(Service.TryAddCardToTask(second, 0, Card("kit_tooth_tower")));
        Assert.True(Service.TryRemoveCardsFromTask(first));
        Assert.False(Service.IsCardBlocked("kit_tooth_tower"));
        Assert.True(Service.TryAddCardToTask(second, 0, Card("kit_tooth_tower")));
    }

    /// <summary>
    /// A card must be checked before the slot is cleared. Emptying the slot first would lose the
    /// earlier card, and its block with it, when the new one is refused.
    /// </summary>
    [Fact]
    public void A_refused_card_leaves_the_slots_earlier_card_in_place_and_blocked()
    {
        TaskInstance task = Held("lore_a");
        RegularCardInstance tower = Card("kit_tooth_tower");
        Assert.True(Service.TryAddCardToTask(task, 0, tower));
        Assert.False(Service.TryAddCardToTask(task, 0, Card("kit_lightning_magic")));
        Assert.Same(tower, task.Progress.TaskCards[0]);
        Assert.True(Service.IsCardBlocked("kit_tooth_tower"));
    }

    [Fact]
    public void A_task_runs_its_lead_time_is_sped_up_for_its_price_and_pays_on_collect()
    {
        TaskInstance task = Held("lore_a");
        Assert.True(Service.TryAddCardToTask(task, 0, Card("kit_tooth_tower")));
        Assert.True(Service.TryStartTask(task));
        Assert.Equal((TaskState.InProgress, ProfileKit.Start.AddMinutes(30)), (task.Progress.State, task.Progress.TaskEndTime));
        Assert.False(Service.TryAddCardToTask(task, 0, Card("kit_l_frost_tower")));   // running
        Assert.False(Service.TryCompleteTask(task));

        // UpdateResource adds the amount to the balance, so 4 minus the present balance leaves
        // exactly 4, one short of the price of 5.
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, 4 - _profile.Resources.Premium, CurrencyAction.LevelUp, EssenceTypes.Fire, 0);
        Assert.False(Service.TrySpeedUpTask(task));                // 5 wanted
        Assert.Equal(("warning_title", "warning_notenough_premium"), _alerts.Single());
        _profile.Resources.UpdateResource(ResourceTypes.Premium, 1, CurrencyAction.LevelUp, EssenceTypes.Fire, 0);
        Assert.True(Service.TrySpeedUpTask(task));
        // The balance went from 4 to 5 and the price took it all, hence 0; the clock hasn't moved,
        // so the payment alone ended the run.
        Assert.Equal((TaskState.Complete, 0, true), (task.Progress.State, _profile.Resources.Premium, task.Progress.IsSpeedUp));

        int lumen = _profile.Resources.Lumen;
        Assert.True(Service.TryCompleteTask(task));
        Assert.Equal(lumen + 100, _profile.Resources.Lumen);
        Assert.Equal(["lore_a"], Service.Data!.CompletedTaskIds);
        Assert.False(Service.IsCardBlocked("kit_tooth_tower"));
        Assert.Contains(Service.GetTasksForDisplay(TaskDataType.Lore)!, t => t.Data.StringId == "lore_b");   // its previous task is done
        // Passes whether lore_a's progress has left the record or stands there again as New; what
        // may not remain is the finished run.
        Assert.DoesNotContain(Service.Data.Progress, p => p.Id == "lore_a" && p.State != TaskState.New);
    }

    [Fact]
    public void A_finished_run_becomes_collectable_on_the_clock_without_a_window()
    {
        TaskInstance task = Held("daily_1");
        Assert.True(Service.TryAddCardToTask(task, 0, Card("kit_tooth_tower")));
        Assert.True(Service.TryStartTask(task));
        Tick(TimeSpan.FromMinutes(29));
        Assert.Equal(TaskState.InProgress, task.Progress.State);
        // 29 + 1 minutes is exactly the lead time: a run is complete at its end time, not only
        // after it.
        Tick(TimeSpan.FromMinutes(1));
        Assert.Equal(TaskState.Complete, task.Progress.State);
        Assert.True(Service.TryCompleteTask(task));
    }

    /// <summary>
    /// The price must be settled before the task changes state; otherwise a failed payment would
    /// leave a task running for nothing.
    /// </summary>
    [Fact]
    public void A_start_whose_price_cannot_be_spent_is_refused_and_changes_nothing()
    {
        TaskInstance task = Held("daily_1");
        task.Data.StartPrice = new TaskPrice { Resource = ResourceTypes.EventCurrency, Count = 5 };
        Assert.True(Service.TryAddCardToTask(task, 0, Card("kit_tooth_tower")));
        // Must be open before the call, since the refusal is checked through the error it logs on
        // the purchases channel.
        using var log = new LogCapture();
        Assert.False(Service.TryStartTask(task));
        Assert.Equal((TaskState.New, default(DateTime)), (task.Progress.State, task.Progress.TaskEndTime));
        Assert.Contains("Can't start task daily_1 for 5 EventCurrency", string.Join("\n", log.Lines(LogLevel.Error, LogChannels.Purchases)));
    }

    [Fact]
    public void A_failed_chance_roll_alerts_pays_nothing_and_still_completes_the_task()
    {
        TaskInstance task = Held("daily_1");
        // No roll can succeed on a chance below zero, so the failure is certain.
        task.Data.BaseRunChance = -1;
        Assert.True(Service.TryAddCardToTask(task, 0, Card("kit_tooth_tower")));
        Assert.True(Service.TryStartTask(task));
        Tick(TimeSpan.FromMinutes(30));
        int keys = _profile.Resources!.Keys;
        // True means that the task was closed, not that it paid; the failed run is listed as
        // completed too.
        Assert.True(Service.TryCompleteTask(task));
        Assert.Equal(keys, _profile.Resources.Keys);
        Assert.Equal(("warning_title", TaskService.TaskFailTitle), _alerts.Single());
        Assert.Equal(["daily_1"], Service.Data!.CompletedTaskIds);
    }

    /// <summary>
    /// The price rises in steps: the first redraw is free, the second costs 15, the third and
    /// fourth 30, and from the fifth on it stays at 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 15)]
    [InlineData(2, 30)]
    [InlineData(3, 30)]
    [InlineData(4, 50)]
    [InlineData(7, 50)]
    [InlineData(12, 50)]
    public void A_redraw_costs_by_the_redraws_made_today(int made, int price)
    {
        Service.Data!.ReRollCount = made;
        Assert.Equal(price, Service.GetReRollPrice());
    }

    [Fact]
    public void A_paid_redraw_replaces_the_untouched_tasks_and_one_that_would_change_nothing_is_refused()
    {
        // With one redraw made the next costs 15, so 100 premium becomes 85 and the count 2.
        Service.Data!.ReRollCount = 1;
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, 100 - _profile.Resources.Premium, CurrencyAction.LevelUp, EssenceTypes.Fire, 0);
        TaskInstance started = Held("daily_1");
        Assert.True(Service.TryAddCardToTask(started, 0, Card("kit_tooth_tower")));
        Assert.True(Service.TryStartTask(started));
        Assert.True(Service.TryReRollDailyTasks());
        Assert.Equal((85, 2), (_profile.Resources.Premium, Service.Data.ReRollCount));
        Assert.Equal(4, Service.GetTasksForDisplay(TaskDataType.Daily)!.Count);
        Assert.Contains(started, Service.GetTasksForDisplay(TaskDataType.Daily)!);

        // Copied to an array first, because starting a task in the loop changes the state the
        // filter reads.
        foreach (TaskInstance task in Service.GetTasksForDisplay(TaskDataType.Daily)!.Where(t => t.Progress.State == TaskState.New).ToArray())
        {
            // Each card type is blocked once a task holds it, and kit_tooth_tower is already in
            // daily_1. The three remaining tasks therefore fall through to poison, frost and
            // lightning in turn.
            Assert.True(Service.TryAddCardToTask(task, 0, Card("kit_l_poison_tower")) || Service.TryAddCardToTask(task, 0, Card("kit_l_frost_tower"))
                || Service.TryAddCardToTask(task, 0, Card("kit_lightning_magic")));
            Assert.True(Service.TryStartTask(task));
        }
        // Every daily task runs and no other can be drawn: nothing to buy.
        Assert.False(Service.TryReRollDailyTasks());
        // The next redraw would cost 30 and 85 are at hand, so money isn't the reason for the
        // refusal.
        Assert.Equal((85, 2), (_profile.Resources.Premium, Service.Data.ReRollCount));
    }

    [Theory]
    [InlineData(2, 59, false)]
    [InlineData(3, 0, true)]
    public void The_daily_draw_falls_due_from_three_oclock_of_the_next_day(int hour, int minute, bool due)
    {
        var data = new TasksProfileData { LastRollTime = ProfileKit.Start, ReRollCount = 4 };
        DateTime now = ProfileKit.Start.Date.AddDays(1).AddHours(hour).AddMinutes(minute);
        Assert.Equal(due, TaskService.IsRollTime(now, data));
        // IsRollTime is more than a query: when the draw is due it also sets the day's redraw
        // count back to 0, and otherwise leaves it alone.
        Assert.Equal(due ? 0 : 4, data.ReRollCount);
        Assert.False(TaskService.IsRollTime(ProfileKit.Start.AddHours(5), new TasksProfileData { LastRollTime = ProfileKit.Start }));
    }

    // The tasks window's timer counts down to the draw that comes: 03:00 of the profile clock on a later day than the last
    // draw's. Rows: the last draw's time, the time now (hours after the kit's day's midnight), the hours left.
    [Theory]
    [InlineData(-14, 2.5, 0.5)]    // drawn yesterday at 10:00; 02:30: today's 03:00
    [InlineData(-14, 3, 0)]        // 03:00: due now
    [InlineData(1, 1.5, 25.5)]     // a first draw at 01:00 today: not today's 03:00, tomorrow's
    [InlineData(3.5, 10, 17)]      // drawn at 03:30 today: tomorrow's 03:00
    [InlineData(3.5, 23.99, 3.01)] // a minute before midnight (the hours rounded to a hundredth)
    public void The_timer_counts_down_to_the_next_draw_at_three_oclock_of_a_later_day(double lastDraw, double now, double left)
    {
        DateTime day = ProfileKit.Start.Date;
        Service.Data!.LastRollTime = day.AddHours(lastDraw);
        _profile.UpdateTime(day.AddHours(now), true);
        // Once today's draw is made or missed by the rule, the target is hour 27 of the day: 27 -
        // 1.5 = 25.5, 27 - 10 = 17.
        Assert.Equal(left, Math.Round(Service.GetTimeToAutoReRoll().TotalHours, 2));
    }

    [Fact]
    public void Daily_tasks_are_offered_by_the_profile_clock()
    {
        // The profile clock stands months before the device's: a task offered for one day of the
        // profile clock is drawn, whatever the device's clock says.
        TaskData dated = Task("daily_dated", TaskDataType.Daily, [Demand(TaskDataDemandItem.Any)]);
        dated.StartTimeTicks = ProfileKit.Start.AddHours(-1).Ticks;
        dated.EndTimeTicks = ProfileKit.Start.AddDays(1).Ticks;
        _storage.AddItem(dated);
        // With the dated task there are five daily tasks for five places, so it is sure to be
        // drawn if its dates allow it.
        Service.SetData(new TasksProfileData());
        Assert.Contains(Service.GetTasksForDisplay(TaskDataType.Daily)!, t => t.Data.StringId == "daily_dated");
        Tick(TimeSpan.FromDays(2));   // past its end, untouched: it goes at the housekeeping step
        Assert.DoesNotContain(Service.GetTasksForDisplay(TaskDataType.Daily)!, t => t.Data.StringId == "daily_dated");
    }

    [Fact]
    public void A_replaced_record_rebuilds_the_tasks_from_its_own_progress()
    {
        RegularCardInstance card = Card("kit_tooth_tower");
        // The last draw is set to the present time, so no new one falls due and the saved progress
        // is what gets shown.
        var replaced = new TasksProfileData { LastRollTime = ProfileKit.Start };
        replaced.Progress.Add(new TaskProgress { Id = "daily_3", State = TaskState.InProgress, TaskCards = [card, Card("kit_l_frost_tower")], TaskEndTime = ProfileKit.Start.AddMinutes(10) });
        // No task in the storage has this id, so its progress must leave the record.
        replaced.Progress.Add(new TaskProgress { Id = "event_gone", State = TaskState.New, TaskCards = [null] });
        replaced.CompletedTaskIds.Add("lore_a");
        Service.SetData(replaced);

        TaskInstance running = Held("daily_3");
        // The task works on the record's own progress object and not on a copy, so changes made
        // through the task reach the record.
        Assert.Same(replaced.Progress[0], running.Progress);
        Assert.Equal([card], running.Progress.TaskCards);   // the design's one slot kept, the surplus dropped
        // Blocks are rebuilt from the cards in the saved progress; without that, a loaded profile
        // could put the same type into a second task.
        Assert.True(Service.IsCardBlocked("kit_tooth_tower"));
        Assert.DoesNotContain(replaced.Progress, p => p.Id == "event_gone");
        // The completed lore_a opens lore_b and still stays on offer itself.
        Assert.Equal(["lore_a", "lore_b"], Service.GetTasksForDisplay(TaskDataType.Lore)!.Select(t => t.Data.StringId));
        Assert.All(Service.GetTasksForDisplay(TaskDataType.Daily)!.Concat(Service.GetTasksForDisplay(TaskDataType.Lore)!),
            t => Assert.Contains(t.Progress, replaced.Progress));
    }

    [Fact]
    public void Under_the_boost_a_task_pays_twice_and_a_card_reward_gives_two_cards()
    {
        Assert.True(_profile.BoostManager.AcquireCardResource(PlayerResource.CreateBoostHour(2), CurrencyAction.LevelUp));
        TaskInstance task = Held("daily_1");
        task.Data.BaseRunChance = 90;   // with the boost's 10 it always pays
        // One reward of each kind, to show which of them the boost doubles.
        task.Data.Rewards =
        [
            new TaskDataReward { Type = TaskReward.Card, RewardId = "kit_tooth_tower", RewardCardRarity = 1 },
            new TaskDataReward { Type = TaskReward.Currency, CurrencyType = ResourceTypes.Keys, RewardCount = 3 },
            new TaskDataReward { Type = TaskReward.SpecificReward, SpecificRewardType = TaskSpecificReward.DailyRewardBonus, RewardCount = 2 },
        ];
        IReadOnlyList<ICardInstance>? shown = null;
        Service.RewardShown += (_, cards) => shown = cards;
        Assert.True(Service.TryAddCardToTask(task, 0, Card("kit_l_frost_tower")));
        Assert.True(Service.TryStartTask(task));
        // Speeding up ends the run without moving the clock, so the boost is still active at
        // collection.
        Assert.True(Service.TrySpeedUpTask(task));   // free: the daily tasks here carry no speed-up price
        int keys = _profile.Resources!.Keys;
        int towers = _profile.Collection!.AllCards(CardInstanceKind.Tower, false).Count(c => c.CardType!.Id == "kit_tooth_tower");

        Assert.True(Service.TryCompleteTask(task));

        // 3 keys paid twice.
        Assert.Equal(keys + 6, _profile.Resources.Keys);
        Assert.Equal(towers + 2, _profile.Collection.AllCards(CardInstanceKind.Tower, false).Count(c => c.CardType!.Id == "kit_tooth_tower"));
        Assert.Equal(2, shown!.Count);
        // The bonus equals its RewardCount of 2: unlike the keys and the card, it isn't doubled.
        Assert.Equal(2, Service.Data!.BonusTaskCount);
    }
}
