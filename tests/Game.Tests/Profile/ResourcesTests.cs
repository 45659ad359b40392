/*
 * Checks how a player's balances change: Lumen, premium, experience, crystals, keys and essences,
 * along with the purchases, essence transforms and sales built on them. A test acts through
 * Resources and then looks at where a change shows up: the balance, the outgoing message queue,
 * the listener's calls and the statistics events. Expected numbers rest on the starting profile
 * from ProfileKit, which holds 750 Lumen, 20 premium and 9 keys, so a different start there shifts
 * the arithmetic here. xUnit builds a new instance of the class for every test case, so balances
 * and recorders are not carried from one case to the next.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

public class ResourcesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the cards are in place by the time
    /// the profile is built.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly RecordingStatistics _statistics = new();
    private readonly RecordingListener _listener = new();
    private readonly PlayerProfile _profile;

    public ResourcesTests()
    {
        _profile = ProfileKit.New(statistics: _statistics);
        _profile.SetChangeListener(_listener);
        // Drops whatever was recorded while the profile was being built, because the tests compare
        // the event list as a whole, not just its tail.
        _statistics.Events.Clear();
    }

    public void Dispose() => _cards.Dispose();

    private PlayerProfileResources Resources => _profile.Resources!;

    /// <summary>
    /// This is the profile's own list read afresh on each access, so a test must take Count before
    /// it acts; holding the list would show the later state.
    /// </summary>
    private List<MailboxMessageContainer> Outgoing => _profile.Data.OutgoingMessageQueue.Messages;

    [Fact]
    public void Every_change_is_queued_reported_and_saved_with_its_reason()
    {
        int queued = Outgoing.Count;
        int ordinal = _profile.Data.LastOutgoingMessageOrdinal;
        // Flushes any save that is already pending, so the IsLocalSavePending check at the end can
        // only be satisfied by the update itself.
        _profile.PerformDeferredSave();
        ResourceTransactionMessage? message = Resources.UpdateResource(PlayerResource.CreateLumen(-300), CurrencyAction.SessionEntryFee, true);

        Assert.NotNull(message);
        // 750 - 300 = 450.
        Assert.Equal(450, Resources.Lumen);
        Assert.Equal(queued + 1, Outgoing.Count);
        Assert.Same(message, Outgoing[^1].Message);
        // The queued message carries the counter's value from before the change, and the counter
        // then moves on by one; it therefore holds the next free ordinal, not the last one used.
        Assert.Equal(ordinal, Outgoing[^1].OrdinalNumber);
        Assert.Equal(ordinal + 1, _profile.Data.LastOutgoingMessageOrdinal);
        Assert.Equal((-300, CurrencyAction.SessionEntryFee, ResourceTypes.Lumen, ProfileKit.Start), (message.Delta, message.Action, message.ResourceType!.Type, message.TimestampUtc));
        // The listener gets the new balance first and the old one second, followed by a ship
        // notification. The list is compared whole, so an extra call or a swapped order fails.
        Assert.Equal(["UpdateResource Lumen 450 750", "UpdateShipNotification"], _listener.Calls);
        Assert.Equal(["Spend -300 SessionEntryFee"], _statistics.Events);
        Assert.True(_profile.IsLocalSavePending);
    }

    /// <summary>
    /// Amount, reason and expected event, where null means that no event is recorded. The sign
    /// matters as well as the reason: SellCard is silent for +50 but is reported as a spend for
    /// -50, while Cheat is silent both ways.
    /// </summary>
    public static TheoryData<int, CurrencyAction, string?> Analytics() => new()
    {
        { 50, CurrencyAction.SessionReward, "Taken 50 SessionReward" },
        { 50, CurrencyAction.SellCard, null },
        { 50, CurrencyAction.StartupShard, null },
        { -50, CurrencyAction.SellCard, "Spend -50 SellCard" },
        { -50, CurrencyAction.Cheat, null },
        { 50, CurrencyAction.Cheat, null },
        { 0, CurrencyAction.SessionReward, null },
    };

    [Theory]
    [MemberData(nameof(Analytics))]
    public void Analytics_see_gains_and_spends_but_not_cheats_sales_or_nothing(int amount, CurrencyAction action, string? expected)
    {
        Assert.NotNull(Resources.UpdateResource(PlayerResource.CreateLumen(amount), action, true));
        Assert.Equal(expected is null ? [] : [expected], _statistics.Events);
        // Both listener calls arrive in all of these cases, even for an amount of 0, so silence in
        // the statistics does not mean that the change was skipped.
        Assert.Equal(2, _listener.Calls.Count);
    }

    /// <summary>
    /// The spends go one past what is held, such as -751 against 750 Lumen or -21 against 20
    /// premium. The essence rows cover quality 0 and a quality with no stock. The largest-count row
    /// would need 750 + int.MaxValue, which does not fit in an int.
    /// </summary>
    public static TheoryData<string, PlayerResource> Refused() => new()
    {
        { "below zero", PlayerResource.CreateLumen(-751) },
        { "premium below zero", PlayerResource.CreatePremuim(-21) },
        { "essence below zero", PlayerResource.CreateEssence(-1, EssenceTypes.Fire, 0) },
        { "essence never held below zero", PlayerResource.CreateEssence(-1, EssenceTypes.Fire, 2) },
        { "crystals below zero", PlayerResource.CreateCrystals(-1, 2) },
        { "past the largest count", PlayerResource.CreateLumen(int.MaxValue) },
        { "negative crystal level", PlayerResource.CreateCrystals(5, -1) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_change_that_would_wrap_or_go_below_zero_is_refused_and_logged(string why, PlayerResource change)
    {
        int queued = Outgoing.Count;
        // Taking the serialised record before the attempts lets the last assertion catch a change
        // to any recorded field, not just to the balance that was aimed at.
        byte[] before = ProfileKit.RecordBytes(_profile);
        using var log = new LogCapture();

        Assert.False(Resources.TryUpdateResource(change, CurrencyAction.Purchase, true, out ResourceTransactionMessage? message), why);
        Assert.Null(message);
        // The same change goes through the second entry point as well: TryUpdateResource reports a
        // refusal by false and a null message, UpdateResource by null alone. Neither throws.
        Assert.Null(Resources.UpdateResource(change, CurrencyAction.Purchase, true));
        Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Channel == LogChannels.Profile && r.Line.Contains("refused"));
        Assert.Equal(queued, Outgoing.Count);
        Assert.Empty(_listener.Calls);
        Assert.Empty(_statistics.Events);
        Assert.Equal(before, ProfileKit.RecordBytes(_profile));
    }

    [Fact]
    public void A_spend_down_to_exactly_zero_and_a_gain_up_to_the_largest_count_are_allowed()
    {
        Assert.NotNull(Resources.UpdateResource(PlayerResource.CreateLumen(-750), CurrencyAction.Purchase, true));
        Assert.Equal(0, Resources.Lumen);
        // The balance has to be 0 here for int.MaxValue to fit exactly; from there a gain of 1 is
        // already too much and is refused.
        Assert.NotNull(Resources.UpdateResource(PlayerResource.CreateLumen(int.MaxValue), CurrencyAction.Purchase, true));
        Assert.Equal(int.MaxValue, Resources.Lumen);
        Assert.Null(Resources.UpdateResource(PlayerResource.CreateLumen(1), CurrencyAction.Purchase, true));
    }

    [Fact]
    public void Experience_stops_at_the_last_level_and_crystals_grow_their_list()
    {
        // Experience is capped at the total for level 90 where Lumen would be refused. The second
        // gain starts from that cap, so a plain int sum would overflow, yet the total stays where
        // it is.
        Resources.UpdateResource(PlayerResource.CreateExp(int.MaxValue - 10), CurrencyAction.SessionReward, true);
        Assert.Equal(ConstantData.GetExpByLevel(90), Resources.Exp);
        Resources.UpdateResource(PlayerResource.CreateExp(int.MaxValue), CurrencyAction.SessionReward, true);
        Assert.Equal(ConstantData.GetExpByLevel(90), Resources.Exp);

        Resources.UpdateResource(PlayerResource.CreateCrystals(4, 3), CurrencyAction.SessionReward, true);
        // The level is the index into the list, so 4 crystals of level 3 pad levels 0 to 2 with
        // zeros. Reading level 7, past the end, gives 0 and does not throw.
        Assert.Equal([0, 0, 0, 4], _profile.Data.ResourceData.Crystals);
        Assert.Equal(0, Resources.GetCrystalCount(7));
    }

    [Fact]
    public void Essences_are_counted_per_type_and_quality_and_the_cache_counts_quality_zero()
    {
        int records = _profile.Data.ResourceData.Essences.Count;
        Resources.UpdateResource(PlayerResource.CreateEssence(5, EssenceTypes.Stone, 0), CurrencyAction.SessionReward, true);
        Resources.UpdateResource(PlayerResource.CreateEssence(7, EssenceTypes.Stone, 1), CurrencyAction.SessionReward, true);
        Assert.Equal(5, Resources.EssencesCache[(int)EssenceTypes.Stone]);
        Assert.Equal(7, Resources.GetEssenceCount(EssenceTypes.Stone, 1));
        // Two qualities of Stone add a single record, so a record stands for a type and holds the
        // counts of its qualities.
        Assert.Equal(records + 1, _profile.Data.ResourceData.Essences.Count);
        Resources.UpdateResource(PlayerResource.CreateEssence(2, EssenceTypes.Stone, 0), CurrencyAction.SessionReward, true);
        // 5 + 2 = 7. The 7 essences of quality 1 are left out of the cache, as the earlier reading
        // of 5 shows.
        Assert.Equal(7, Resources.EssencesCache[(int)EssenceTypes.Stone]);
        Assert.Equal(new Dictionary<string, int> { ["Stone0"] = 7, ["Stone1"] = 7 }, Resources.GetEssencesStatistic());
    }

    [Fact]
    public void Purchases_test_the_balance_first()
    {
        // A negative price counts as paid but moves nothing, so it cannot be used to gain Lumen.
        Assert.True(Resources.PurchaseItem(ResourceTypes.Lumen, -5, CurrencyAction.Purchase));
        Assert.Equal(750, Resources.Lumen);
        Assert.False(Resources.PurchaseItem(ResourceTypes.Premium, 21, CurrencyAction.Purchase));
        Assert.True(Resources.PurchaseItem(ResourceTypes.Premium, 20, CurrencyAction.Purchase));
        Assert.Equal(0, Resources.Premium);
        // PurchaseItem throws for keys, which are spent through TakeKeys instead.
        Assert.Throws<NotSupportedException>(() => Resources.PurchaseItem(ResourceTypes.Keys, 1, CurrencyAction.Purchase));
        // Relies on the purchase above having brought premium to 0. Here a shortage throws, while
        // PurchaseItem answers false.
        Assert.Throws<InvalidOperationException>(() => Resources.PurchaseLumenForPremium(1, 1000));
        Assert.False(Resources.TakeKeys(10, CurrencyAction.OpenCard));
        Assert.True(Resources.TakeKeys(9, CurrencyAction.OpenCard));
        // The out value is the shortfall: 0 when the balance suffices, and 800 - 750 = 50 below.
        Assert.True(Resources.HaveEnoughLumen(750, out int need) && need == 0);
        Assert.False(Resources.HaveEnoughLumen(800, out need));
        Assert.Equal(50, need);
    }

    [Fact]
    public void Premium_buys_lumen_in_two_recorded_changes()
    {
        Resources.PurchaseLumenForPremium(5, 5000);
        Assert.Equal((15, 5750), (Resources.Premium, Resources.Lumen));
        // The spend is recorded before the gain, with a combined purchase event between them.
        Assert.Equal(["Spend -5 Purchase", "Bought Premium 5 Lumen 5000", "Taken 5000 Purchase"], _statistics.Events);
    }

    [Fact]
    public void An_essence_transform_runs_from_start_to_taking()
    {
        Resources.UpdateResource(PlayerResource.CreateEssence(10, EssenceTypes.Air, 0), CurrencyAction.SessionReward, true);
        // Brings Lumen to 750 + 250 = 1000, the least that lets a quality 0 transform start. The
        // start uses up the ten essences but leaves the Lumen balance at 1000.
        Resources.UpdateResource(PlayerResource.CreateLumen(250), CurrencyAction.SessionReward, true);
        Assert.True(Resources.TransformEssence(EssenceTypes.Air, 0));
        Assert.False(Resources.TransformEssence(EssenceTypes.Air, 0));
        Assert.Equal(0, Resources.GetEssenceCount(EssenceTypes.Air, 0));
        Assert.Equal(1000, Resources.Lumen);
        Assert.False(Resources.TakeTransformedEssence());
        // Completion depends on the time handed to InternalUpdate, not on real waiting: 59 seconds
        // after the start is too early, a full minute is enough. Taking the result then adds one
        // essence of quality 1 and clears the status.
        Resources.InternalUpdate(ProfileKit.Start.AddSeconds(59));
        Assert.False(Resources.EssenceTransformStatus!.IsComplete);
        Resources.InternalUpdate(ProfileKit.Start.AddMinutes(1));
        Assert.True(Resources.TakeTransformedEssence());
        Assert.Equal(1, Resources.GetEssenceCount(EssenceTypes.Air, 1));
        Assert.Null(Resources.EssenceTransformStatus);
    }

    /// <summary>
    /// Essence count, quality, Lumen and whether the transform starts. The threshold is 1000 Lumen
    /// for quality 0 and 10000 for quality 1; quality 2 is refused with the same 10 essences and
    /// 10000 Lumen that start quality 1.
    /// </summary>
    public static TheoryData<int, int, int, bool> Transforms() => new()
    {
        { 10, 0, 999, false },
        { 9, 0, 1000, false },
        { 10, 0, 1000, true },
        { 10, 2, 10000, false },
        { 10, 1, 9999, false },
        { 10, 1, 10000, true },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void A_transform_needs_ten_essences_a_lower_quality_and_the_lumen(int count, int quality, int lumen, bool started)
    {
        Resources.UpdateResource(PlayerResource.CreateEssence(count, EssenceTypes.Wood, quality), CurrencyAction.SessionReward, true);
        // Adds the difference to reach the wanted balance, for example 999 - 750 = 249.
        Resources.UpdateResource(PlayerResource.CreateLumen(lumen - Resources.Lumen), CurrencyAction.Cheat, true);
        Assert.Equal(started, Resources.TransformEssence(EssenceTypes.Wood, quality));
        Assert.Equal(lumen, Resources.Lumen);
    }

    [Fact]
    public void An_instant_transform_costs_ten_premium()
    {
        // With no transform under way there is nothing to finish, so the call returns false.
        Assert.False(Resources.InstantTransformEssence());
        Resources.UpdateResource(PlayerResource.CreateEssence(10, EssenceTypes.Air, 0), CurrencyAction.SessionReward, true);
        Resources.UpdateResource(PlayerResource.CreateLumen(250), CurrencyAction.SessionReward, true);
        Assert.True(Resources.TransformEssence(EssenceTypes.Air, 0));
        Assert.True(Resources.InstantTransformEssence());
        Assert.Equal(10, Resources.Premium);
        // Succeeds without InternalUpdate having been called, because the instant transform has
        // already completed the work.
        Assert.True(Resources.TakeTransformedEssence());
    }

    [Fact]
    public void Selling_an_essence_pays_the_price_of_its_quality()
    {
        Assert.False(Resources.SellEssence(EssenceTypes.Poison, 1));
        Resources.UpdateResource(PlayerResource.CreateEssence(2, EssenceTypes.Poison, 1), CurrencyAction.SessionReward, true);
        Resources.UpdateResource(PlayerResource.CreateEssence(2, EssenceTypes.Poison, 0), CurrencyAction.SessionReward, true);
        Assert.True(Resources.SellEssence(EssenceTypes.Poison, 1));
        // One quality 1 essence sells for 1000 Lumen, 750 to 1750, and the quality 0 stock stays
        // at 2.
        Assert.Equal((1, 2, 1750), (Resources.GetEssenceCount(EssenceTypes.Poison, 1), Resources.GetEssenceCount(EssenceTypes.Poison, 0), Resources.Lumen));
    }

    [Fact]
    public void The_scenario_sets_the_lumen_balance_in_one_change()
    {
        _profile.SetScenarioLumen(300);
        var message = (ResourceTransactionMessage)Outgoing[^1].Message!;
        // 300 - 750 = -450: the target is turned into a difference and queued like other changes.
        Assert.Equal((-450, CurrencyAction.Scenario), (message.Delta, message.Action));
        Assert.Equal(300, Resources.Lumen);
    }

    [Fact]
    public void The_full_refresh_sends_the_balances_and_nothing_without_a_listener()
    {
        _profile.FullUpdateUI();
        // A refresh passes the same number as new and old balance, since nothing has changed.
        Assert.Contains("UpdateResourceKind Lumen 750 750", _listener.Calls);
        Assert.Contains("UpdateResourceKind Essence 0 0", _listener.Calls);
        Assert.Contains("UpdatePlayerName Player 7", _listener.Calls);
        Assert.Contains("UpdateZoneState ZoneTest Locked", _listener.Calls);
        Assert.Contains("UpdatePointState Zone01_Start/s1 Locked False", _listener.Calls);

        // This profile is given no listener, so the refresh must neither throw nor alter the
        // record.
        var silent = ProfileKit.New();
        byte[] before = ProfileKit.RecordBytes(silent);
        silent.FullUpdateUI();
        Assert.Equal(before, ProfileKit.RecordBytes(silent));
    }

    [Fact]
    public void The_share_of_the_level_reached()
    {
        int two = ConstantData.GetExpByLevel(2);
        int three = ConstantData.GetExpByLevel(3);
        // Aims halfway between the totals of levels 2 and 3, which works only while the profile
        // starts without experience. Integer division may drop half a point, hence the comparison
        // to two decimals.
        Resources.UpdateResource(PlayerResource.CreateExp(two + (three - two) / 2), CurrencyAction.SessionReward, true);
        Assert.Equal(0.5f, Resources.CalculateExpPart(), 2);
    }
}
