/*
 * Plays roll events through a profile's event manager, from delivery to reward. Event builds one
 * with fixed prices; Deliver serializes it into the manager and credits currency for the wanted
 * rolls. A test then calls RollEventPeekRandom, which draws, charges, grants the card and answers
 * the drawn item's index, or -1 when refused. RollEventUpdateTaskProgression takes that index to
 * open tasks, and RollEventTakeTaskReward pays an open one. Results are read back from the
 * progression, the card collection, the balances and the log. The cards and loot tables sit in
 * static settings, so each test disposes them.
 */
using Game.Tests.Profile;
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

/// <summary>
/// The roll events' roulette and loot tasks on a profile: rolls paid in event currency or premium,
/// guaranteed drops and limits, tasks opened by rolls, by taken tasks and by drops; bad draw tables
/// and loot tasks left out with an error line, and no price taken for a roll that made no card.
/// </summary>
public sealed class RollEventTests : IDisposable
{
    /// <summary>
    /// Event writes both prices on each wheel it is given, and Deliver multiplies Price by the
    /// wanted rolls, so the expected balances follow from these two numbers.
    /// </summary>
    private const int Price = 10, PremiumPrice = 3;

    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Each table is tied to one card, so counting cards by type tells which table was drawn. The
    /// last one names a card that does not exist: the table is found, but its draw makes nothing.
    /// </summary>
    private readonly IDisposable _tables = SettingsStorage.AddLootSettingsForTests(
        ProfileKit.CardLoot("kit_roll_tooth", "kit_tooth_tower"), ProfileKit.CardLoot("kit_roll_poison", "kit_l_poison_tower"),
        ProfileKit.CardLoot("kit_roll_frost", "kit_l_frost_tower"), ProfileKit.CardLoot("kit_roll_rare", "kit_rare_tower"),
        ProfileKit.CardLoot("kit_roll_empty", "kit_no_such_card"));
    private readonly RecordingStatistics _statistics = new();
    private readonly PlayerProfile _profile;

    public RollEventTests()
    {
        // The recorder lets a test check the order of spending and granting, which the final
        // balances cannot show.
        _profile = ProfileKit.New(statistics: _statistics);
        // Lies inside the level range of 1 to 100 that Event sets.
        _profile.Data.Level = 12;
    }

    public void Dispose()
    {
        _tables.Dispose();
        _cards.Dispose();
    }

    private GMEventManager Manager => _profile.GMEventManager;

    private IRollGMEventManager Rolls => Manager.Rolls;

    private static RollGMEvent Event(LootRandom wheel, params LootTaskItem[] tasks)
    {
        wheel.Price = Price;
        wheel.PremiumPrice = PremiumPrice;
        return new RollGMEvent
        {
            EventId = 7, CurrencyCode = "gem", MinPlayerLevel = 1, MaxPlayerLevel = 100,
            EndTime = ProfileKit.Start.AddDays(7), CurrencyDropDue = ProfileKit.Start.AddDays(7),
            LootRandom = wheel, LootTask = new LootTask { Id = "kit_ladder", Items = [.. tasks] },
        };
    }

    /// <summary>
    /// The numbers in after count tasks from one, while the ready and taken checks and
    /// RollEventTakeTaskReward count from zero: after: [3] waits for the task at index 2.
    /// </summary>
    private static LootTaskItem Task(string reward, int rolls = 0, int[]? after = null, bool item = false) =>
        new() { Enabled = true, ItemKey = reward, CountRequired = rolls, TasksRequired = after ?? [], ItemRequired = item, TaskText = "kit_task" };

    /// <summary>The event as the server sends it, with currency enough for that many rolls.</summary>
    private RollGMEvent Deliver(RollGMEvent e, int rolls)
    {
        // The round trip makes a new event object, so a test must go on with the one returned here
        // and not with the one it built.
        GetGMEventsResult result = Zovev.Deserialize<GetGMEventsResult>(Zovev.Serialize(GetGMEventsResult.Pack(1, [e]), true));
        result.Unpack();
        Manager.OnUpdateEvents(result);
        RollGMEvent held = Manager.GetEventById<RollGMEvent>(e.EventId)!;
        // Twelve rolls credit 120; zero rolls credit nothing, for tests that set the balance
        // themselves.
        if (rolls > 0) Manager.AcquireCurrency(held, rolls * Price, "kit", false);
        return held;
    }

    private GMEventProgression Progress(RollGMEvent e) => Manager.GetProgression(e)!;

    /// <summary>
    /// Shards share the type id of their card, so they are left out of the count.
    /// </summary>
    private int Owned(string typeId) => _profile.Data.CardCollectionData.Collection.Count(c => c.TypeId == typeId && !c.IsShard);

    [Fact]
    public void A_guaranteed_drop_comes_by_its_roll_and_a_limited_item_stops_at_its_limit()
    {
        // The rare item has no weight: only its guarantee, by the tenth roll, brings it. The frost item drops twice at most.
        RollGMEvent e = Deliver(Event(LootRandom.Create("kit_wheel")
            .AddItem("kit_roll_tooth", 1, 0, true, 0)
            .AddItem("kit_roll_rare", 0, 0, true, 10)
            .AddItem("kit_roll_frost", 1000, 2, true, 0)), rolls: 12);
        Assert.Equal(7, Rolls.GetActiveEventId());
        // Holds item indexes in the order of the AddItem calls: 0 tooth, 1 rare, 2 frost.
        var drops = new List<int>();
        for (int i = 0; i < 12; i++) drops.Add(Rolls.RollEventPeekRandom(e, false));

        // Index 9 is the tenth roll, the one the guarantee falls on.
        Assert.Equal(1, drops[9]);
        Assert.DoesNotContain(1, drops.Take(9).Concat(drops.Skip(10)));
        // A weight of 1000 against 1 would let frost take nearly every roll if its limit of two
        // did not hold.
        Assert.Equal(2, drops.Count(d => d == 2));
        // The progression keeps one drop count per item, in item order; 9 + 1 + 2 makes the twelve
        // rolls of Counter.
        Assert.Equal([9, 1, 2], Progress(e).IntParams);
        Assert.Equal((12, 0), (Progress(e).Counter, Progress(e).GetCurrencyValue()));
        // Every roll made its card: nine tooth towers, the rare one, two frost towers.
        Assert.Equal((9, 1, 2), (Owned("kit_tooth_tower"), Owned("kit_rare_tower"), Owned("kit_l_frost_tower")));
    }

    [Fact]
    public void With_every_item_at_its_limit_the_roll_fails_and_the_price_is_kept()
    {
        // Currency for three rolls against a limit of two, so the third roll can fail for want of
        // an item and not for want of money.
        RollGMEvent e = Deliver(Event(LootRandom.Create("kit_wheel").AddItem("kit_roll_tooth", 1, 2, true, 0)), rolls: 3);
        Assert.Equal([0, 0], new[] { Rolls.RollEventPeekRandom(e, false), Rolls.RollEventPeekRandom(e, false) });
        using var log = new LogCapture();

        Assert.Equal(-1, Rolls.RollEventPeekRandom(e, false));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Can't find suitable item in LootRandom: kit_wheel", StringComparison.Ordinal));
        // The refused roll is not counted: 30 held less two rolls of 10 leaves exactly one price.
        Assert.Equal((2, Price), (Progress(e).Counter, Progress(e).GetCurrencyValue()));
        Assert.Equal(2, Owned("kit_tooth_tower"));
    }

    /// <summary>
    /// Each case holds just one less than its price. The premium case also holds 100 event
    /// currency, which shows that a premium roll does not fall back on it.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 9)]   // not enough event currency for a roll of 10
    [InlineData(true, 2, 100)]  // not enough premium for a premium roll of 3
    public void A_roll_without_the_price_is_refused(bool premium, int premiumHeld, int currencyHeld)
    {
        RollGMEvent e = Deliver(Event(LootRandom.Create("kit_wheel").AddItem("kit_roll_tooth", 1, 0, true, 0)), rolls: 0);
        Manager.AcquireCurrency(e, currencyHeld, "kit", false);
        // UpdateResource takes a change and not a new balance, so the present amount is subtracted
        // to land exactly on premiumHeld.
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, premiumHeld - _profile.Resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);

        Assert.Equal(-1, Rolls.RollEventPeekRandom(e, premium));
        Assert.Equal((0, currencyHeld, premiumHeld, 0), (Progress(e).Counter, Progress(e).GetCurrencyValue(), _profile.Resources.Premium, Owned("kit_tooth_tower")));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void The_premium_roll_is_offered_and_rolls_only_for_a_price_above_zero(int premiumPrice, bool offered)
    {
        RollGMEvent e = Deliver(Event(LootRandom.Create("kit_wheel").AddItem("kit_roll_tooth", 1, 0, true, 0)), rolls: 0);
        // Set on the delivered event because Event has already written the usual premium price of
        // 3 on the wheel.
        e.LootRandom!.PremiumPrice = premiumPrice;
        // Ten premium covers the price of 3, so a refusal in the other cases comes from the price
        // and not from the balance.
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, 10 - _profile.Resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);

        Assert.Equal(offered, e.PremiumRollAvailable());
        Assert.Equal(offered ? 0 : -1, Rolls.RollEventPeekRandom(e, true));
        Assert.Equal(offered ? 10 - premiumPrice : 10, _profile.Resources.Premium);
        Assert.Equal(offered ? 1 : 0, Owned("kit_tooth_tower"));
    }

    [Fact]
    public void Tasks_open_by_rolls_made_and_tasks_taken_and_a_drop_completes_its_item_task_at_once()
    {
        // Four tasks in a chain: index 0 needs one roll; index 1 needs five rolls and the first
        // task taken; index 2 needs the rare item to drop; index 3 needs the third task taken. The
        // rare item has no weight and comes by its guarantee on roll three.
        RollGMEvent e = Deliver(Event(LootRandom.Create("kit_wheel").AddItem("kit_roll_tooth", 1, 0, true, 0).AddItem("kit_roll_rare", 0, 0, true, 3),
            Task("kit_roll_poison", rolls: 1),
            Task("kit_roll_frost", rolls: 5, after: [1]),
            Task("kit_roll_rare", item: true),
            Task("kit_roll_poison", after: [3])), rolls: 6);
        // Fetched again only inside Roll. The checks after a take read the array already held, so
        // they count on the take changing it in place.
        bool[] flags = Progress(e).BoolParams;
        bool Ready(int t) => LootTaskExt.IsReady(flags, t);
        bool Taken(int t) => LootTaskExt.IsTaken(flags, t);
        void Roll()
        {
            // Drawing and task progress are separate calls: the roll pays and grants, and tasks
            // move only when its index is passed on. The check between them keeps a refusal's -1
            // out of the task update.
            int drop = Rolls.RollEventPeekRandom(e, false);
            Assert.True(drop >= 0, "the roll was refused");
            Rolls.RollEventUpdateTaskProgression(e, drop);
            flags = Progress(e).BoolParams;
        }

        Roll();
        Assert.True(Ready(0) && !Taken(0));
        Assert.False(Ready(1));
        Rolls.RollEventTakeTaskReward(e, 0);
        Assert.True(Taken(0));
        Assert.Equal(1, Owned("kit_l_poison_tower"));
        // Taken twice pays once.
        Rolls.RollEventTakeTaskReward(e, 0);
        Assert.Equal(1, Owned("kit_l_poison_tower"));
        // A task not open pays nothing.
        Rolls.RollEventTakeTaskReward(e, 1);
        Assert.Equal((false, 0), (Taken(1), Owned("kit_l_frost_tower")));

        Roll();
        Assert.False(Ready(2));
        // The third roll brings the rare item: its item task is ready and taken in the same update,
        // and the task that waited for it opens with it.
        Roll();
        Assert.True(Ready(2) && Taken(2));
        Assert.True(Ready(3) && !Taken(3));
        // The first task is taken, but three rolls are short of the five needed; both conditions
        // must hold.
        Assert.False(Ready(1));
        Roll();
        Assert.False(Ready(1));
        // Five rolls made and the first task taken: the second opens at this roll's update.
        Roll();
        Assert.True(Ready(1) && !Taken(1));
        Rolls.RollEventTakeTaskReward(e, 1);
        Rolls.RollEventTakeTaskReward(e, 3);
        // Poison is paid by the tasks at index 0 and 3, frost by the one at index 1.
        Assert.Equal((1, 2), (Owned("kit_l_frost_tower"), Owned("kit_l_poison_tower")));
    }

    [Fact]
    public void Draw_items_and_tasks_naming_no_loot_table_are_left_out_with_an_error_and_nothing_is_paid_for_nothing()
    {
        // Opened before delivery, because the bad entries are reported while the event comes in
        // and not at the first roll.
        using var log = new LogCapture();
        RollGMEvent e = Deliver(Event(LootRandom.Create("kit_wheel").AddItem("kit_roll_nowhere", 1000, 0, true, 0).AddItem("kit_roll_tooth", 1, 0, true, 0),
            Task("kit_roll_nowhere", rolls: 1), Task("kit_roll_poison", rolls: 1)), rolls: 3);

        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Roll event 7: draw item 0 names no loot table 'kit_roll_nowhere'; it is left out", StringComparison.Ordinal));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Roll event 7: loot task 0 names no loot table 'kit_roll_nowhere'; it is left out", StringComparison.Ordinal));
        // The saved counts keep one place per item; the roulette shows the drawable one only.
        Assert.Equal(2, Progress(e).IntParams.Length);
        // The drawable item keeps its index 1 although item 0 is left out, so drops and saved
        // counts still match the event's own list.
        Assert.Equal([1], RollGMEventShuffle.GetShuffleData(e.LootRandom!));
        for (int i = 0; i < 3; i++)
        {
            int drop = Rolls.RollEventPeekRandom(e, false);
            Assert.Equal(1, drop);
            Rolls.RollEventUpdateTaskProgression(e, drop);
        }
        Assert.Equal((3, 0), (Owned("kit_tooth_tower"), Progress(e).GetCurrencyValue()));
        // Three rolls are more than the one this task asks for, so only its bad loot table keeps
        // it closed; its neighbour below opens under its own index.
        Assert.False(LootTaskExt.IsReady(Progress(e).BoolParams, 0));
        Assert.True(LootTaskExt.IsReady(Progress(e).BoolParams, 1));

        // A table of only bad items: refused before anything is spent.
        RollGMEvent bad = Deliver(WithId(Event(LootRandom.Create("kit_bad_wheel").AddItem("kit_roll_nowhere", 1, 0, true, 0)), 8), rolls: 1);
        // Event 8 has its own progression and currency, apart from the rolls made on event 7.
        Assert.Equal(-1, Rolls.RollEventPeekRandom(bad, false));
        Assert.Equal((0, Price), (Progress(bad).Counter, Progress(bad).GetCurrencyValue()));
    }

    [Fact]
    public void A_draw_that_makes_no_card_costs_nothing()
    {
        // This table exists, so the item passes the check at delivery and fails only when it is
        // drawn.
        RollGMEvent e = Deliver(Event(LootRandom.Create("kit_wheel").AddItem("kit_roll_empty", 1, 0, true, 0)), rolls: 1);
        // With premium and event currency both held, neither refusal below can come from a
        // shortfall.
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, 10 - _profile.Resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        using var log = new LogCapture();

        Assert.Equal(-1, Rolls.RollEventPeekRandom(e, false));
        Assert.Equal(-1, Rolls.RollEventPeekRandom(e, true));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Roll event 7: the draw of 'kit_roll_empty' made no card; nothing is spent", StringComparison.Ordinal));
        Assert.Equal((0, Price, 10), (Progress(e).Counter, Progress(e).GetCurrencyValue(), _profile.Resources.Premium));
        // The item's drop count stays at zero too, so a failed draw uses up none of a limit.
        Assert.Equal([0], Progress(e).IntParams);
    }

    [Fact]
    public void A_premium_roll_pays_before_its_card_is_granted()
    {
        // This item pays Lumen instead of a card, so its grant leaves a statistics line that can
        // be ordered against the spending.
        RollGMEvent e = Deliver(Event(LootRandom.Create("kit_wheel").AddItem("GMOL_currency_Lumen_m_1000_1000", 1, 0, true, 0)), rolls: 0);
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, PremiumPrice - _profile.Resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        int lumen = _profile.Resources.Lumen;

        Assert.Equal(0, Rolls.RollEventPeekRandom(e, true));
        // The sequences are compared in order, so granting before paying would fail here even with
        // the same final balances.
        Assert.Equal(["Spend -3 RollEventRandomRoll", "Taken 1000 RollEventRandomReward"],
            _statistics.Events.Where(l => l.Contains("RollEventRandom", StringComparison.Ordinal)));
        Assert.Equal((0, lumen + 1000, 1), (_profile.Resources.Premium, _profile.Resources.Lumen, Progress(e).Counter));
    }

    [Fact]
    public void A_task_reward_whose_draw_makes_no_card_stays_open_to_take()
    {
        RollGMEvent e = Deliver(Event(LootRandom.Create("kit_wheel").AddItem("kit_roll_tooth", 1, 0, true, 0), Task("kit_roll_empty", rolls: 1)), rolls: 1);
        // The inner roll runs first and its index goes straight into the task update, which opens
        // the one-roll task.
        Rolls.RollEventUpdateTaskProgression(e, Rolls.RollEventPeekRandom(e, false));
        Assert.True(LootTaskExt.IsReady(Progress(e).BoolParams, 0));
        using var log = new LogCapture();

        Assert.Null(Rolls.RollEventTakeTaskReward(e, 0));
        // Still ready and not taken, so the reward can be asked for again.
        Assert.False(LootTaskExt.IsTaken(Progress(e).BoolParams, 0));
        Assert.True(LootTaskExt.IsReady(Progress(e).BoolParams, 0));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.Contains("made no card; the task stays open", StringComparison.Ordinal));
    }

    private static RollGMEvent WithId(RollGMEvent e, int id)
    {
        e.EventId = id;
        return e;
    }
}
