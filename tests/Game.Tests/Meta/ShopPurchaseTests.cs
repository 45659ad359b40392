/*
 * Buys items for in-game currency through PremiumShop and checks what was asked, paid, granted and
 * recorded. ShopFixture joins the shop to a fake client, fake dialogs and hand-stepped routines;
 * these fakes answer within the call, so a purchase normally ends before PurchaseItem returns.
 * Setting the client's Validation to null holds the server's check back, which leaves a purchase
 * under way until AnswerValidation or the time-out, where each stepped frame counts as one second.
 * Item, Give, Buy and Wealth build an item, set a balance, run a purchase and take a snapshot to
 * compare.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

/// <summary>The shop catalogue and its purchases for in-game currency, over a fake server and fake dialogs.</summary>
public sealed class ShopPurchaseTests : IDisposable
{
    private static readonly string PremiumPackLoot = StoreProducts.LootId(StoreProducts.PremiumPack(1));
    private static readonly string LumenPackLoot = StoreProducts.LootId(StoreProducts.LumenPack(1));
    /// <summary>
    /// The test framework makes a new instance for each test, so balances, recorded calls and
    /// transactions start fresh.
    /// </summary>
    private readonly ShopFixture _f = new();

    public void Dispose() => _f.Dispose();

    private PlayerProfileResources Resources => _f.Profile.Resources!;

    /// <summary>
    /// By default an item paid in Premium grants Lumen and any other grants Premium, so price and
    /// reward do not mix in one balance. Only a null loot takes the default; an empty string is
    /// passed on as it is.
    /// </summary>
    private static PremiumShopItem Item(string product, ResourceTypes currency, int price, string? loot = null, PremiumShopDiscount? discount = null) => new()
    {
        ProductId = product,
        Category = PremiumShopCategory.Cash,
        Currency = currency,
        Price = price,
        LootId = loot ?? (currency == ResourceTypes.Premium ? LumenPackLoot : PremiumPackLoot),
        CardNum = 1,
        TitleKey = "shop_item_title",
        Discount = discount,
    };

    /// <summary>Sets a balance to exactly that amount.</summary>
    private void Give(ResourceTypes type, int amount) =>
        Resources.UpdateResource(type, amount - Resources.SafeGetResource(type), CurrencyAction.Cheat, EssenceTypes.Fire, 0);

    /// <summary>
    /// Builds the line FakeDialogs records for an alert, through the same text lookup, so the tests
    /// do not depend on which texts are loaded.
    /// </summary>
    private static string AlertOf(string key) => "alert " + TextManager.ParseAndFormat(key);

    /// <summary>
    /// Returns null if the shop has not answered by the time PurchaseItem returns, as with a check
    /// held back; callers then fail on reading the value.
    /// </summary>
    private (ICardInstance[]? Loot, PremiumShopTransactionState State)? Buy(PremiumShopItem item)
    {
        (ICardInstance[]?, PremiumShopTransactionState)? result = null;
        _f.Shop.PurchaseItem(item, PurchaseSource.Shop, (loot, state) => result = (loot, state), CurrencyAction.Unknown);
        return result;
    }

    /// <summary>
    /// A tuple compares by value, so one snapshot before and one after prove that balances, cards
    /// and mail are all unchanged.
    /// </summary>
    private (int Premium, int Lumen, int Cards, int Mail) Wealth() =>
        (Resources.Premium, Resources.Lumen, _f.Profile.Collection!.AllCards().Count(), _f.Profile.UIMessages.Count());

    /// <summary>
    /// One case for each paying currency, with the other as the reward.
    /// </summary>
    [Theory]
    [InlineData(ResourceTypes.Premium, 40, ResourceTypes.Lumen)]
    [InlineData(ResourceTypes.Lumen, 900, ResourceTypes.Premium)]
    public void An_item_is_checked_confirmed_paid_granted_and_committed(ResourceTypes currency, int price, ResourceTypes granted)
    {
        Give(currency, 1000);
        PremiumShopItem item = Item("kit.pack", currency, price);
        // Loads the item as a server catalogue, which accounts for the first FetchShopSettings in
        // the calls checked below.
        _f.Catalogue([], item);
        int grantedBefore = Resources.SafeGetResource(granted);
        int commits = _f.Requests.Commits;

        // The fake client hands out a clone of its settings, so the purchase uses the catalogue's
        // own item and not the one built above.
        var result = Buy(_f.Shop.GetItem("kit.pack")!);

        Assert.Equal(PremiumShopTransactionState.Successful, result!.Value.State);
        Assert.Equal(1000 - price, Resources.SafeGetResource(currency));
        Assert.True(Resources.SafeGetResource(granted) > grantedBefore);
        Assert.Equal(CardInstanceKind.Resource, Assert.Single(result.Value.Loot!).Kind);
        // The order matters: the limit is checked before the purchase and updated after it, and
        // the catalogue is then fetched once more.
        Assert.Equal(["FetchShopSettings", "ValidateLimitedItem kit.pack", "UpdateLimitedItem kit.pack", "FetchShopSettings"], _f.Client.Calls);
        Assert.StartsWith("confirm ", _f.Dialogs.Shown[0]);
        Assert.True(_f.Requests.Commits > commits);
        PremiumShopTransaction transaction = Assert.Single(_f.Profile.Data.PremiumShopTransactions);
        // A settled transaction lets go of its item but keeps the price paid, so the record still
        // says what was spent.
        Assert.Equal((PremiumShopTransactionState.Successful, (PremiumShopItem?)null, price), (transaction.State, transaction.Item, transaction.Price));
        Assert.False(_f.Shop.Purchasing);
        Assert.False(_f.Dialogs.WaiterShown);
    }

    [Fact]
    public void A_discounted_item_costs_its_discounted_price_and_a_free_one_nothing()
    {
        Give(ResourceTypes.Premium, 1000);
        // 15 percent off 150 is 127.5, which is charged as 128.
        Buy(Item("kit.a", ResourceTypes.Premium, 150, discount: new PremiumShopDiscount { Enabled = true, Value = 15 }));
        Assert.Equal(1000 - 128, Resources.Premium);
        Assert.Equal(PremiumShopTransactionState.Successful,
            Buy(Item("kit.b", ResourceTypes.Premium, 150, discount: new PremiumShopDiscount { Enabled = true, IsFree = true }))!.Value.State);
        // The free item is also priced at 150, so an unchanged balance shows that nothing was
        // charged for it.
        Assert.Equal(1000 - 128, Resources.Premium);
    }

    [Fact]
    public void Without_a_callback_the_loot_arrives_by_mail()
    {
        Give(ResourceTypes.Premium, 100);
        int mail = _f.Profile.UIMessages.Count();
        // With no callback there is nobody to hand the loot to, so it goes into one message while
        // the price is still taken.
        _f.Shop.PurchaseItem(Item("kit.pack", ResourceTypes.Premium, 10), PurchaseSource.Shop, null, CurrencyAction.Unknown);
        Assert.Equal(mail + 1, _f.Profile.UIMessages.Count());
        Assert.Equal(90, Resources.Premium);
    }

    [Fact]
    public void A_shortfall_a_cancel_and_a_refused_check_spend_nothing_and_grant_nothing()
    {
        Give(ResourceTypes.Premium, 30);
        // Taken once and compared after all three refusals, so none of them may leave a trace.
        var before = Wealth();
        Assert.Equal(PremiumShopTransactionState.Failed, Buy(Item("kit.pack", ResourceTypes.Premium, 40))!.Value.State);
        Assert.Contains(AlertOf("premium_shop_alert_not_enough_resources_message"), _f.Dialogs.Shown);
        // A shortfall is recorded as a failed transaction, unlike the cancel that follows, which
        // leaves the list at this single entry.
        Assert.Equal(PremiumShopTransactionState.Failed, _f.Profile.Data.PremiumShopTransactions.Single().State);

        _f.Dialogs.ConfirmAnswer = false;
        var cancelled = Buy(Item("kit.pack", ResourceTypes.Premium, 10))!.Value;
        Assert.Equal((null, PremiumShopTransactionState.Cancelled), (cancelled.Loot, cancelled.State));
        Assert.Single(_f.Profile.Data.PremiumShopTransactions);

        _f.Dialogs.ConfirmAnswer = true;
        // The player now confirms and can afford the price, so the server's answer alone stops
        // this purchase.
        _f.Client.Validation = PremiumShopTransactionState.LimitReached;
        Assert.Equal(PremiumShopTransactionState.LimitReached, Buy(Item("kit.pack", ResourceTypes.Premium, 10))!.Value.State);
        // The alert names the item by its title, whatever texts the run has loaded.
        string limitText = TextManager.ParseAndFormat("premium_shop_alert_limit_reached_message", "");
        Assert.Contains(_f.Dialogs.Shown, s => s.StartsWith("alert ", StringComparison.Ordinal) && s.EndsWith(limitText.TrimStart(), StringComparison.Ordinal));
        Assert.Equal(before, Wealth());
        Assert.False(_f.Shop.Purchasing);
    }

    // A run that steps its frames far faster than they are shown (the window tests' scripts) must not
    // give the server's check up before a real second has passed: by default the time-out is the real clock's.
    [Fact]
    public void By_default_the_checks_time_out_counts_real_seconds_not_frames()
    {
        Give(ResourceTypes.Premium, 100);
        _f.Client.Validation = null;
        // Drops the fixture's one second per frame, so the shop measures the time-out by its own
        // clock.
        _f.Shop.FrameSeconds = null;
        _f.Shop.PurchaseItem(Item("kit.pack", ResourceTypes.Premium, 10), PurchaseSource.Shop, null, CurrencyAction.Unknown);
        // At one second a frame this would be far past the time-out, which the next test sees
        // expire within 16 frames.
        _f.Routines.Step(5000);
        Assert.True(_f.Shop.Purchasing);
        Assert.DoesNotContain(AlertOf("warning_connection_timeout"), _f.Dialogs.Shown);
        // The purchase was still waiting, so the answer carries it through and the price of 10 is
        // paid.
        _f.Client.AnswerValidation(PremiumShopTransactionState.Successful);
        Assert.Equal(90, Resources.Premium);
    }

    [Fact]
    public void An_unanswered_check_times_out_answers_failed_once_and_its_late_answer_is_dropped()
    {
        Give(ResourceTypes.Premium, 100);
        // The client keeps the callback instead of answering, so it can still be called after the
        // time-out.
        _f.Client.Validation = null;
        var answers = new List<PremiumShopTransactionState>();
        _f.Shop.PurchaseItem(Item("kit.pack", ResourceTypes.Premium, 10), PurchaseSource.Shop, (_, s) => answers.Add(s), CurrencyAction.Unknown);
        Assert.True(_f.Shop.Purchasing);
        // With one second a frame the purchase still waits after 14 seconds and has ended after
        // 16, which places the time-out between the two.
        _f.Routines.Step(14);
        Assert.True(_f.Shop.Purchasing);
        _f.Routines.Step(2);
        Assert.False(_f.Shop.Purchasing);
        Assert.Contains(AlertOf("warning_connection_timeout"), _f.Dialogs.Shown);
        Assert.False(_f.Dialogs.WaiterShown);
        _f.Client.AnswerValidation(PremiumShopTransactionState.Successful);
        // The list would show a second answer if the late success were still let through.
        Assert.Equal([PremiumShopTransactionState.Failed], answers);
        Assert.Equal(100, Resources.Premium);
        // The time-out came before any transaction was recorded, unlike a shortfall, which leaves
        // a failed one.
        Assert.Empty(_f.Profile.Data.PremiumShopTransactions);
    }

    [Fact]
    public void A_purchase_is_refused_while_another_runs()
    {
        Give(ResourceTypes.Premium, 100);
        _f.Client.Validation = null;
        _f.Shop.PurchaseItem(Item("kit.pack", ResourceTypes.Premium, 10), PurchaseSource.Shop, null, CurrencyAction.Unknown);
        // The second buyer is answered at once with a failure and is not queued behind the first.
        Assert.Equal(PremiumShopTransactionState.Failed, Buy(Item("kit.other", ResourceTypes.Premium, 10))!.Value.State);
        Assert.DoesNotContain("ValidateLimitedItem kit.other", _f.Client.Calls);
        _f.Client.AnswerValidation(PremiumShopTransactionState.Successful);
        // The refusal did not disturb the first purchase: its answer still completes it, and one
        // price of 10 is paid.
        Assert.Equal(90, Resources.Premium);
    }

    /// <summary>
    /// The first value labels the case in a failed assertion. No price is above 5, so with the
    /// balances of 100 the test gives, no refusal here can be a shortfall.
    /// </summary>
    public static TheoryData<string, PremiumShopItem> Unsellable() => new()
    {
        { "real money", new PremiumShopItem { ProductId = "kit.real", ForReal = true, Currency = ResourceTypes.Premium, Price = 1, LootId = "kit", CardNum = 1 } },
        { "keys", Item("kit.keys", ResourceTypes.Keys, 5) },
        { "negative price", Item("kit.neg", ResourceTypes.Premium, -5) },
        { "unknown loot", Item("kit.bad", ResourceTypes.Premium, 5, loot: "no_such_loot_table") },
        { "no loot", Item("kit.none", ResourceTypes.Premium, 5, loot: "") },
        { "offer without settings", new PremiumShopItem { ProductId = "kit.offer", Category = PremiumShopCategory.Offers, Currency = ResourceTypes.Premium, LootId = "no_offer" } },
    };

    [Theory]
    [MemberData(nameof(Unsellable))]
    public void An_item_that_cannot_be_sold_is_refused_before_anything_is_asked(string why, PremiumShopItem item)
    {
        Give(ResourceTypes.Premium, 100);
        // Keys are given as well, so the item priced in keys is turned down for its currency and
        // not for want of keys.
        Give(ResourceTypes.Keys, 100);
        var before = Wealth();
        using var log = new LogCapture();
        Assert.Equal(PremiumShopTransactionState.Failed, Buy(item)!.Value.State);
        Assert.Equal(before, Wealth());
        Assert.DoesNotContain(_f.Client.Calls, c => c.StartsWith("ValidateLimitedItem", StringComparison.Ordinal));
        // A refusal this early records no transaction, while a shortfall does.
        Assert.Empty(_f.Profile.Data.PremiumShopTransactions);
        // The error line must name the refusal; the label is passed along so a failure tells which
        // case broke.
        Assert.True(log.Records.Any(r => r.Level == LogLevel.Error && r.Line.Contains("is not sold", StringComparison.Ordinal)), why);
    }

    [Fact]
    public void Bad_catalogue_data_is_reported_line_by_line_and_the_first_repeat_kept()
    {
        using var log = new LogCapture();
        // One sound item and three faults: a repeated id, a discount over 100 percent and an
        // unknown loot table.
        _f.Client.Settings = new PremiumShopSettings
        {
            Items =
            [
                Item("kit.one", ResourceTypes.Premium, 10),
                Item("kit.one", ResourceTypes.Premium, 99),
                Item("kit.big", ResourceTypes.Premium, 10, discount: new PremiumShopDiscount { Enabled = true, Value = 150 }),
                Item("kit.lost", ResourceTypes.Premium, 10, loot: "no_such_loot_table"),
            ],
        };
        _f.Shop.UpdateShopItems();
        // The repeat costs 99, so a price of 10 shows that the first entry was kept.
        Assert.Equal(10, _f.Shop.GetItem("kit.one")!.Price);
        // A discount of 150 counts as 100 percent: the item stays in the catalogue and costs
        // nothing, not less than nothing.
        Assert.Equal(0, _f.Shop.GetItem("kit.big")!.GetPriceWithDiscount());
        string[] errors = [.. log.Records.Where(r => r.Level == LogLevel.Error && r.Channel == LogChannels.Purchases).Select(r => r.Line)];
        // One line for each fault and none for the sound item.
        Assert.Equal(3, errors.Length);
        Assert.Contains(errors, e => e.Contains("kit.one is sent more than once", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("kit.big has a discount of 150", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("kit.lost cannot be sold: unknown loot table no_such_loot_table", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_fetch_keeps_the_catalogue()
    {
        _f.Catalogue([], Item("kit.one", ResourceTypes.Premium, 10));
        // Null settings make the fake answer null, which stands for a failed fetch.
        _f.Client.Settings = null;
        bool updated = false;
        _f.Shop.UpdateShopItems(() => updated = true);
        // The callback reports a finished update only, so a caller must not wait for it after a
        // failed fetch.
        Assert.False(updated);
        Assert.True(_f.Shop.ShopItemEnabled("kit.one"));
    }

    /// <summary>
    /// A discount that is not enabled is ignored even when marked free, and a free one ignores its
    /// value. Percentages are held between 0 and 100: 150 gives a price of 0 and -20 leaves 100.
    /// Half of 199 is 99.5, charged as 100.
    /// </summary>
    [Theory]
    // price, enabled, free, value, expected
    [InlineData(150, true, false, 15, 128)]
    [InlineData(150, false, true, 15, 150)]
    [InlineData(150, true, true, 15, 0)]
    [InlineData(199, true, false, 50, 100)]
    [InlineData(100, true, false, 150, 0)]
    [InlineData(100, true, false, -20, 100)]
    public void The_discounted_price_clamps_the_percentage(int price, bool enabled, bool free, int value, int expected)
    {
        var item = new PremiumShopItem { Price = price, Discount = new PremiumShopDiscount { Enabled = enabled, IsFree = free, Value = value } };
        Assert.Equal(expected, item.GetPriceWithDiscount());
    }

    [Fact]
    public void Without_a_network_the_alert_is_shown_and_the_caller_answered_failed_once()
    {
        Give(ResourceTypes.Premium, 100);
        _f.Dialogs.InternetReachable = false;
        var answers = new List<PremiumShopTransactionState>();
        _f.Shop.PurchaseItem(Item("kit.pack", ResourceTypes.Premium, 10), PurchaseSource.Shop, (_, s) => answers.Add(s), CurrencyAction.Unknown);
        // Comparing the whole list also catches a second answer, for instance one from the closing
        // of the alert.
        Assert.Equal([PremiumShopTransactionState.Failed], answers);
        // The alert is the single dialog shown, so the purchase ended before any confirmation.
        Assert.Equal([AlertOf("warning_internet_not_reachable")], _f.Dialogs.Shown);
        Assert.Equal(100, Resources.Premium);
        Assert.False(_f.Shop.Purchasing);
    }

    /// <summary>Dialogs whose confirmation throws once, as a broken screen would.</summary>
    private sealed class ThrowingConfirm(FakeDialogs inner) : IPurchaseDialogs
    {
        public bool Throw { get; set; } = true;
        public bool InternetReachable => inner.InternetReachable;
        public void ShowWaiter() => inner.ShowWaiter();
        public void HideWaiter() => inner.HideWaiter();
        public void Alert(string title, string message, Action? onClosed) => inner.Alert(title, message, onClosed);

        public void Confirm(string title, string message, Action onYes, Action onNo)
        {
            // The flag is cleared before the throw, so the next confirmation passes to the inner
            // dialogs.
            if (Throw)
            {
                Throw = false;
                throw new InvalidOperationException("broken confirmation");
            }
            inner.Confirm(title, message, onYes, onNo);
        }
    }

    [Fact]
    public void A_purchase_that_throws_midway_ends_answers_failed_and_leaves_the_next_purchase_free()
    {
        Give(ResourceTypes.Premium, 100);
        // Wraps the fixture's dialogs, so the waiter and the alerts can still be read from
        // _f.Dialogs.
        var dialogs = new ThrowingConfirm(_f.Dialogs);
        // A shop of its own, because the fixture's was built with the plain dialogs. It shares the
        // fixture's profile, client and routines, so the balances and steps used below still
        // apply.
        var shop = new PremiumShop(_f.Profile, _f.Routines, _f.Client, _f.Requests, dialogs) { FrameSeconds = () => 1f };
        var answers = new List<PremiumShopTransactionState>();
        // The exception reaches the caller as well: the shop answers its callback with a failure
        // and does not swallow the error.
        Assert.Throws<InvalidOperationException>(() =>
            shop.PurchaseItem(Item("kit.pack", ResourceTypes.Premium, 10), PurchaseSource.Shop, (_, s) => answers.Add(s), CurrencyAction.Unknown));
        Assert.Equal([PremiumShopTransactionState.Failed], answers);
        Assert.False(shop.Purchasing);
        Assert.False(_f.Dialogs.WaiterShown);
        _f.Routines.Step(20);   // the broken purchase's time-out has nothing left to end
        Assert.DoesNotContain(AlertOf("warning_connection_timeout"), _f.Dialogs.Shown);

        // Emptied so that the second purchase is judged by its own answers.
        answers.Clear();
        shop.PurchaseItem(Item("kit.pack", ResourceTypes.Premium, 10), PurchaseSource.Shop, (_, s) => answers.Add(s), CurrencyAction.Unknown);
        Assert.Equal([PremiumShopTransactionState.Successful], answers);
        // One price of 10 in all, so the broken purchase took nothing.
        Assert.Equal(90, Resources.Premium);
    }

    [Fact]
    public void Purchases_are_under_way_per_catalogue_not_per_process()
    {
        Give(ResourceTypes.Premium, 100);
        // Keeps the first shop's purchase open for the rest of the test.
        _f.Client.Validation = null;
        _f.Shop.PurchaseItem(Item("kit.pack", ResourceTypes.Premium, 10), PurchaseSource.Shop, null, CurrencyAction.Unknown);
        PlayerProfile profile = Game.Tests.Profile.ProfileKit.New();
        profile.Resources!.UpdateResource(ResourceTypes.Premium, 50, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        // Has its own client, whose check succeeds at once, so this purchase can finish while the
        // other still waits.
        var other = new PremiumShop(profile, new SteppedRoutines(), new FakeShopClient(), null, new FakeDialogs()) { FrameSeconds = () => 1f };
        PremiumShopTransactionState? state = null;
        other.PurchaseItem(Item("kit.pack", ResourceTypes.Premium, 10), PurchaseSource.Shop, (_, s) => state = s, CurrencyAction.Unknown);
        Assert.Equal(PremiumShopTransactionState.Successful, state);
        // The first shop is still waiting: the other's success neither ended its purchase nor
        // cleared its state.
        Assert.True(_f.Shop.Purchasing);
        Assert.False(other.Purchasing);
    }

    [Fact]
    public void Thirty_purchases_in_one_run_keep_only_the_latest_twenty_settled_transactions()
    {
        Give(ResourceTypes.Premium, 1000);
        // Each product id is different, so the list shows which transactions were kept and in what
        // order.
        for (int i = 0; i < 30; i++)
            Assert.Equal(PremiumShopTransactionState.Successful, Buy(Item("kit.pack" + i, ResourceTypes.Premium, 1))!.Value.State);
        List<PremiumShopTransaction> list = _f.Profile.Data.PremiumShopTransactions;
        Assert.Equal(20, list.Count);
        // Thirty less twenty drops the first ten, so kit.pack10 to kit.pack29 remain, oldest
        // first.
        Assert.Equal(Enumerable.Range(10, 20).Select(i => "kit.pack" + i), list.Select(t => t.ProductId));
    }

    [Fact]
    public void Unsettled_transactions_of_an_earlier_run_close_and_only_twenty_settled_stay()
    {
        // Entries are written straight into the profile's data, as if an earlier run had left them
        // there.
        List<PremiumShopTransaction> list = _f.Profile.Data.PremiumShopTransactions;
        for (int i = 0; i < 25; i++)
            list.Add(new PremiumShopTransaction { ProductId = "old" + i, State = PremiumShopTransactionState.Successful });
        // Still New and still holding its item, as a purchase cut off midway would be. Its own
        // price is not set here.
        list.Add(new PremiumShopTransaction { ProductId = "stale", State = PremiumShopTransactionState.New, Item = Item("stale", ResourceTypes.Premium, 7) });
        // A real-money payment the store has not settled yet stays open for its completion.
        var paying = new PremiumShopItem { ProductId = "paying", ForReal = true, Price = 199 };
        list.Add(new PremiumShopTransaction { ProductId = "paying", State = PremiumShopTransactionState.Deferred, Item = paying });
        _f.Shop.ClearOldTransaction();
        // The 25 settled entries and the closed stale one make 26, trimmed to 20; the deferred
        // payment is not counted among them and brings the list to 21.
        Assert.Equal(21, list.Count);
        Assert.Equal((PremiumShopTransactionState.Deferred, paying), (list[^1].State, list[^1].Item));
        PremiumShopTransaction stale = list[^2];
        // Closing marks it failed, takes the price of 7 from the item and then lets the item go.
        Assert.Equal(("stale", PremiumShopTransactionState.Failed, (PremiumShopItem?)null, 7), (stale.ProductId, stale.State, stale.Item, stale.Price));
        // The six oldest of the 26 settled entries, old0 to old5, are the ones removed.
        Assert.Equal("old6", list[0].ProductId);
    }
}
