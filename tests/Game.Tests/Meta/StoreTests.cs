using Engine;
using Korv;
using Game.Tests.Profile;
using OstrelLog;

namespace Game.Tests.Meta;

/// <summary>
/// The store behind the catalogue: its product file, the sandbox store's test purchase and the
/// catalogue's real-money purchases settled through it.
/// </summary>
public sealed class StoreTests : IDisposable
{
    private static readonly string Pack = StoreProducts.PremiumPack(1);
    private readonly FakeDialogs _dialogs = new();
    private readonly ShopFixture _f;
    private readonly SandboxStore _store;

    public StoreTests()
    {
        _store = new SandboxStore([new StoreProduct(Pack, "$0.99", 0.99m, "USD")], _dialogs);
        _f = new ShopFixture(store: _store, dialogs: _dialogs);
    }

    public void Dispose() => _f.Dispose();

    private PlayerProfileResources Resources => _f.Profile.Resources!;

    private static PremiumShopItem RealMoneyPack(string product) => new()
    {
        ProductId = product, ForReal = true, Category = PremiumShopCategory.Cash, Currency = ResourceTypes.Premium, Price = 100,
        LootId = StoreProducts.LootId(StoreProducts.PremiumPack(1)), CardNum = 1, TitleKey = "shop_premium_pack_title", IconName = "gold_bag",
    };

    private (ICardInstance[]? Loot, PremiumShopTransactionState State)? Buy(PremiumShopItem item)
    {
        (ICardInstance[]?, PremiumShopTransactionState)? result = null;
        _f.Shop.PurchaseItem(item, PurchaseSource.Shop, (loot, state) => result = (loot, state), CurrencyAction.Unknown);
        return result;
    }

    // ----- the product file -----

    public static TheoryData<string, string> FaultyLines => new()
    {
        { "kit.a\t0.99\tUSD", "needs an id, a price, a currency code and a price text" },
        { "kit.a\tfree\tUSD\t$0", "is no price above 0" },
        { "kit.a\t0\tUSD\t$0", "is no price above 0" },
        { "kit.a\t0.99\tdollars\t$0.99", "is no ISO currency code" },
        { "kit.b\t1.99\tUSD\t$1.99", "listed twice" },
    };

    [Theory]
    [MemberData(nameof(FaultyLines))]
    public void A_faulty_line_of_the_product_file_is_reported_and_left_out(string line, string fault)
    {
        (List<StoreProduct> products, List<string> errors) = StoreCatalogue.Parse("# products\nkit.b\t0.99\tUSD\t$0.99\r\n" + line + "\n");

        Assert.Equal(new StoreProduct("kit.b", "$0.99", 0.99m, "USD"), Assert.Single(products));
        Assert.Contains(fault, Assert.Single(errors), StringComparison.Ordinal);
    }

    /// <summary>Every real-money product the tables name: the gem, Lumen and subscription packs and every configured offer.</summary>
    private static IEnumerable<string> RealMoneyProducts() =>
        StoreProducts.PremiumPackTiers.Select(StoreProducts.PremiumPack)
            .Concat(StoreProducts.LumenPackTiers.Select(StoreProducts.LumenPack))
            .Concat(StoreProducts.SubscriptionHours.Select(StoreProducts.Subscription))
            .Concat(SettingsStorage.ContextOfferSettings.Values.Where(o => o.Product.ForReal).Select(o => o.Product.ProductId!));

    [Fact]
    public void The_product_file_prices_every_real_money_product_of_the_tables_without_a_fault()
    {
        string? saved = Engine.Resources.ContentRoot;
        Engine.Resources.ContentRoot = Repository.Content;
        try
        {
            (List<StoreProduct> products, List<string> errors) = StoreCatalogue.Parse(Engine.Resources.LoadText(StoreCatalogue.ResourcePath)!);
            Assert.Empty(errors);
            var priced = products.Select(p => p.ProductId).ToHashSet(StringComparer.Ordinal);
            string[] missing = [.. RealMoneyProducts().Where(p => !priced.Contains(p))
                .Select(p => SettingsStorage.GetContextOfferSettingOrNullByProductId(p) is { } offer ? p + "\t" + offer.Product.Price : p)];
            Assert.True(missing.Length == 0, "Not priced:\n" + string.Join("\n", missing));
            // An offer's store price is its table price in cents.
            foreach (ContextOfferSetting offer in SettingsStorage.ContextOfferSettings.Values)
                Assert.Equal(offer.Product.Price / 100m, products.Single(p => p.ProductId == offer.Product.ProductId).Price);
        }
        finally
        {
            Engine.Resources.ContentRoot = saved;
        }
    }

    // ----- purchases -----

    [Fact]
    public void A_real_money_pack_is_confirmed_as_a_test_purchase_granted_once_and_settled_with_its_store_transaction()
    {
        int premium = Resources.Premium, lumen = Resources.Lumen;

        var result = Buy(RealMoneyPack(Pack));

        Assert.Equal(PremiumShopTransactionState.Successful, result!.Value.State);
        ICardInstance gems = Assert.Single(result.Value.Loot!);
        Assert.Equal((CardInstanceKind.Resource, ResourceTypes.Premium), (gems.Kind, gems.Resource.Type.Type));
        // The gems arrive and nothing in-game is spent for them.
        Assert.Equal(premium + gems.Resource.Amount, Resources.Premium);
        Assert.Equal(lumen, Resources.Lumen);
        // The store's dialog says plainly that nothing is charged, with the store's price.
        string confirm = Assert.Single(_dialogs.Shown, s => s.StartsWith("confirm ", StringComparison.Ordinal));
        Assert.Equal("confirm " + TextManager.ParseAndFormat(SandboxStore.MessageKey, _f.Shop.Title(RealMoneyPack(Pack)), "$0.99"), confirm);
        PremiumShopTransaction transaction = Assert.Single(_f.Profile.Data.PremiumShopTransactions);
        Assert.Equal(PremiumShopTransactionState.Successful, transaction.State);
        Assert.StartsWith("sandbox-", transaction.TransactionId, StringComparison.Ordinal);
        Assert.Contains("UpdateLimitedItem " + Pack, _f.Client.Calls);
        Assert.False(_f.Shop.Purchasing);

        // The same completion once more finds no open transaction: nothing more is granted.
        int after = Resources.Premium;
        using var log = new LogCapture();
        _f.Shop.OnCompletedPurchase(Pack, PremiumShopTransactionState.Successful, "sandbox:again", "sandbox-again");
        Assert.Equal(after, Resources.Premium);
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Purchases), l => l.Contains("wasn't found in items in transactions", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_that_answers_twice_grants_the_loot_once()
    {
        var twice = new TwiceAnsweringStore(new StoreProduct(Pack, "$0.99", 0.99m, "USD"));
        using var f = new ShopFixture(store: twice);
        int premium = f.Profile.Resources!.Premium;
        int answers = 0;

        f.Shop.PurchaseItem(RealMoneyPack(Pack), PurchaseSource.Shop, (_, _) => answers++, CurrencyAction.Unknown);

        int granted = f.Profile.Resources.Premium - premium;
        Assert.True(granted > 0);
        Assert.Equal(1, answers);
        Assert.Equal(PremiumShopTransactionState.Successful, Assert.Single(f.Profile.Data.PremiumShopTransactions).State);
        Assert.Equal(2, twice.Answers);
    }

    [Fact]
    public void A_declined_test_purchase_is_cancelled_and_grants_and_spends_nothing()
    {
        _dialogs.ConfirmAnswer = false;
        int premium = Resources.Premium, cards = _f.Profile.Collection!.AllCards().Count(), mail = _f.Profile.UIMessages.Count();

        var result = Buy(RealMoneyPack(Pack));

        Assert.Equal((null, PremiumShopTransactionState.Cancelled), (result!.Value.Loot, result.Value.State));
        Assert.Equal((premium, cards, mail), (Resources.Premium, _f.Profile.Collection.AllCards().Count(), _f.Profile.UIMessages.Count()));
        Assert.Equal(PremiumShopTransactionState.Cancelled, Assert.Single(_f.Profile.Data.PremiumShopTransactions).State);
        Assert.False(_f.Shop.Purchasing);
        Assert.False(_dialogs.WaiterShown);
    }

    [Fact]
    public void A_product_the_store_does_not_offer_is_not_purchasable_and_its_purchase_is_refused_before_anything_is_asked()
    {
        string other = StoreProducts.PremiumPack(2);
        Assert.Null(_f.Shop.GetPurchasableItem(other));
        Assert.Equal("$0.99", _f.Shop.GetPurchasableItem(Pack)!.LocalizedPriceString);
        int premium = Resources.Premium;

        var result = Buy(RealMoneyPack(other));

        Assert.Equal(PremiumShopTransactionState.Failed, result!.Value.State);
        Assert.Equal(["alert " + TextManager.ParseAndFormat("premium_shop_alert_cannot_complete_message")], _dialogs.Shown);
        Assert.DoesNotContain(_f.Client.Calls, c => c.StartsWith("ValidateLimitedItem", StringComparison.Ordinal));
        Assert.Empty(_f.Profile.Data.PremiumShopTransactions);
        Assert.Equal(premium, Resources.Premium);

        // A product the store knows but has taken off sale is no purchasable item either.
        var off = new SandboxStore([new StoreProduct(Pack, "$0.99", 0.99m, "USD", AvailableToPurchase: false)], null);
        using var f = new ShopFixture(store: off);
        Assert.Null(f.Shop.GetPurchasableItem(Pack));
    }

    [Fact]
    public void A_real_money_offer_is_paid_in_the_store()
    {
        string offerId = SettingsStorage.ContextOfferSettings.Keys.First(k => k.StartsWith("Box", StringComparison.Ordinal));
        string product = ShopFixture.ProductOf(offerId);
        var store = new SandboxStore([new StoreProduct(product, "$4.99", 4.99m, "USD")], null);
        using var f = new ShopFixture(store: store);
        f.Catalogue([offerId]);
        var offer = new PremiumShopItem
        {
            ProductId = product, Category = PremiumShopCategory.Offers, LootId = SettingsStorage.GetContextOfferSetting(offerId)!.Product.LootId,
        };
        f.Shop.AddOffer(offerId, offer);
        Assert.True(offer.ForReal);
        (ICardInstance[]?, PremiumShopTransactionState)? result = null;

        f.Shop.PurchaseItem(f.Shop.GetItem(offerId)!, PurchaseSource.Shop, (loot, state) => result = (loot, state), CurrencyAction.Unknown);

        Assert.Equal(PremiumShopTransactionState.Successful, result!.Value.Item2);
        Assert.NotEmpty(result.Value.Item1!);
        Assert.Equal(PremiumShopTransactionState.Successful, Assert.Single(f.Profile.Data.PremiumShopTransactions).State);
    }

    /// <summary>
    /// A store that answers every payment as Deferred and completes it later: in this run when the
    /// test settles it, or, as a store keeps its unfinished payments, handed to the next run's
    /// catalogue once it listens (each delivery repeated, as a store may repeat itself).
    /// </summary>
    private sealed class DeferringStore(StoreProduct product, List<string>? completedEarlier = null) : IStore
    {
        private Action<string, StorePurchaseResult>? _listener;

        /// <summary>The payments answered as Deferred and not yet completed.</summary>
        public List<string> Pending { get; } = [];

        public IReadOnlyCollection<StoreProduct> Products => [product];

        public StoreProduct? GetProduct(string? productId) => productId == product.ProductId ? product : null;

        public void Purchase(StoreProduct bought, string title, Action<StorePurchaseResult> onDone)
        {
            Pending.Add(bought.ProductId);
            onDone(new StorePurchaseResult(PremiumShopTransactionState.Deferred));
        }

        public void ListenForCompletions(Action<string, StorePurchaseResult> onCompleted)
        {
            _listener = onCompleted;
            foreach (string id in completedEarlier ?? [])
                for (int i = 0; i < 2; i++)
                    onCompleted(id, new StorePurchaseResult(PremiumShopTransactionState.Successful, "late-1", "receipt:late-1"));
        }

        public void Settle()
        {
            foreach (string id in Pending.ToList())
            {
                Pending.Remove(id);
                _listener!(id, new StorePurchaseResult(PremiumShopTransactionState.Successful, "deferred-1", "receipt:deferred-1"));
            }
        }
    }

    /// <summary>A one-purchase personal offer for real money, active in the fixture's catalogue.</summary>
    private static (ShopFixture Fixture, string Product) OneTimeRealMoneyOffer(IStore store, IPreferenceStore preferences, out string offerId)
    {
        offerId = "Box001";
        string product = ShopFixture.ProductOf(offerId);
        var f = new ShopFixture(store: store, preferences: preferences);
        ContextOfferManager offers = f.Profile.ContextOfferManager;
        offers.SetConfig([ShopFixture.Record(offerId, OfferTrigger.ReachPlayerLevel, intParam: 6, buyCount: 1)]);
        f.Catalogue([offerId]);
        offers.ProcessLevelUp(6);
        offers.AddOfferToActive(offers.ReadyForActivationOffer);
        Assert.True(f.Shop.ShopItemEnabled(offerId));
        return (f, product);
    }

    // The letters waiting in the mailbox (a late payment's loot comes by mail).
    private static int ShopLetters(PlayerProfile profile) => profile.UIMessages.Count();

    [Fact]
    public void A_deferred_payment_of_a_one_purchase_offer_completed_later_sells_the_offer_out()
    {
        string product = ShopFixture.ProductOf("Box001");
        var store = new DeferringStore(new StoreProduct(product, "$4.99", 4.99m, "USD"));
        var (f, _) = OneTimeRealMoneyOffer(store, new InMemoryPreferenceStore(), out string offerId);
        using (f)
        {
            PremiumShopTransactionState? state = null;
            f.Shop.PurchaseItem(f.Shop.GetItem(offerId)!, PurchaseSource.Shop, (_, s) => state = s, CurrencyAction.Unknown);
            Assert.Equal(PremiumShopTransactionState.Deferred, state);
            Assert.Equal(0, Assert.Single(f.Profile.ContextOfferManager.ActiveOffers).BoughtCount);

            store.Settle();

            Assert.Empty(f.Profile.ContextOfferManager.ActiveOffers);
            Assert.False(f.Shop.ShopItemEnabled(offerId));
            Assert.True(ShopLetters(f.Profile) > 0, "the late payment's loot came by mail");
            Assert.Equal(PremiumShopTransactionState.Successful, Assert.Single(f.Profile.Data.PremiumShopTransactions).State);
        }
    }

    [Fact]
    public void A_payment_the_store_completes_after_the_game_quit_is_granted_once_at_the_next_start_and_counts_on_its_offer()
    {
        string product = ShopFixture.ProductOf("Box001");
        var preferences = new InMemoryPreferenceStore();
        var store = new DeferringStore(new StoreProduct(product, "$4.99", 4.99m, "USD"));
        var (f, _) = OneTimeRealMoneyOffer(store, preferences, out string offerId);
        using (f)
        {
            f.Shop.PurchaseItem(f.Shop.GetItem(offerId)!, PurchaseSource.Shop, null, CurrencyAction.Unknown);
            f.Profile.SaveLocal();

            // The game quits; the store completes the payment meanwhile and hands it over at the next start.
            PlayerProfile loaded = ProfileKit.Bare(preferences);
            Assert.True(loaded.LoadLocal());
            Assert.Contains(loaded.ContextOfferManager.ActiveOffers, o => o.OfferId == offerId);
            int letters = ShopLetters(loaded);
            var next = new PremiumShop(loaded, new SteppedRoutines(), new FakeShopClient(), null, null,
                new DeferringStore(new StoreProduct(product, "$4.99", 4.99m, "USD"), [.. store.Pending]));

            Assert.True(ShopLetters(loaded) > letters, "the payment was granted");
            int granted = ShopLetters(loaded);
            PremiumShopTransaction settled = Assert.Single(loaded.Data.PremiumShopTransactions);
            Assert.Equal(PremiumShopTransactionState.Successful, settled.State);
            // The one purchase of the offer is made: it is no longer on sale.
            Assert.DoesNotContain(loaded.ContextOfferManager.ActiveOffers, o => o.OfferId == offerId);

            // A later start, the store repeating nothing new, grants nothing again.
            loaded.SaveLocal();
            PlayerProfile again = ProfileKit.Bare(preferences);
            Assert.True(again.LoadLocal());
            _ = new PremiumShop(again, new SteppedRoutines(), new FakeShopClient(), null, null,
                new DeferringStore(new StoreProduct(product, "$4.99", 4.99m, "USD"), [.. store.Pending]));
            Assert.Equal(granted, ShopLetters(again));
            GC.KeepAlive(next);
        }
    }

    // ----- one payment, one grant -----

    private static readonly StoreProduct PackProduct = new(Pack, "$0.99", 0.99m, "USD");

    /// <summary>
    /// A store that keeps each purchase's answer back until the test gives it, as while its own
    /// dialog is open, and hands over the completions the test names once the catalogue listens,
    /// as a store delivers payments it settled while the game was not running.
    /// </summary>
    private sealed class HoldingStore(StoreProduct product, params (string Product, StorePurchaseResult Result)[] handedAtStart) : IStore
    {
        private readonly Queue<Action<StorePurchaseResult>> _held = [];
        private Action<string, StorePurchaseResult>? _listener;

        public IReadOnlyCollection<StoreProduct> Products => [product];

        public StoreProduct? GetProduct(string? productId) => productId == product.ProductId ? product : null;

        public void Purchase(StoreProduct bought, string title, Action<StorePurchaseResult> onDone) => _held.Enqueue(onDone);

        public void ListenForCompletions(Action<string, StorePurchaseResult> onCompleted)
        {
            _listener = onCompleted;
            foreach ((string id, StorePurchaseResult result) in handedAtStart)
                onCompleted(id, result);
        }

        /// <summary>Answers the oldest purchase still waiting.</summary>
        public void Answer(StorePurchaseResult result) => _held.Dequeue()(result);

        /// <summary>Hands over a completion outside any purchase's answer.</summary>
        public void Hand(string productId, StorePurchaseResult result) => _listener!(productId, result);
    }

    private static StorePurchaseResult Paid(string? storeId) => new(PremiumShopTransactionState.Successful, storeId, storeId is null ? null : "receipt:" + storeId);

    /// <summary>A run killed while the store's dialog was open: its purchase of the pack is saved as an open transaction.</summary>
    private static void KilledInTheStore(ShopFixture run, PremiumShopItem item)
    {
        run.Shop.PurchaseItem(item, PurchaseSource.Shop, null, CurrencyAction.Unknown);
        Assert.Equal(PremiumShopTransactionState.New, run.Profile.Data.PremiumShopTransactions.Last().State);
        run.Profile.SaveLocal();
    }

    /// <summary>A run killed in the store's dialog buying the pack; its fixture is kept for the runs after it.</summary>
    private static ShopFixture EarlierRunKilledBuyingThePack(IPreferenceStore preferences)
    {
        var f = new ShopFixture(store: new HoldingStore(PackProduct), preferences: preferences);
        KilledInTheStore(f, RealMoneyPack(Pack));
        return f;
    }

    /// <summary>The next start: the saved profile loaded and its catalogue made over the store.</summary>
    private static (PlayerProfile Profile, PremiumShop Shop) Restart(IPreferenceStore preferences, IStore store)
    {
        PlayerProfile loaded = ProfileKit.Bare(preferences);
        Assert.True(loaded.LoadLocal());
        return (loaded, new PremiumShop(loaded, new SteppedRoutines(), new FakeShopClient(), null, null, store));
    }

    [Fact]
    public void A_store_answering_one_purchase_twice_beside_an_earlier_runs_open_transaction_grants_once_and_leaves_that_one_open()
    {
        var preferences = new InMemoryPreferenceStore();
        using ShopFixture f = EarlierRunKilledBuyingThePack(preferences);
        var twice = new TwiceAnsweringStore(PackProduct);
        (PlayerProfile profile, PremiumShop shop) = Restart(preferences, twice);
        int premium = profile.Resources!.Premium, letters = ShopLetters(profile);
        ICardInstance[]? loot = null;
        int answers = 0;

        shop.PurchaseItem(RealMoneyPack(Pack), PurchaseSource.Shop, (l, _) => { loot = l; answers++; }, CurrencyAction.Unknown);

        Assert.Equal((2, 1), (twice.Answers, answers));
        // One payment, one grant: the pack's gems in hand, nothing by mail.
        Assert.Equal(premium + Assert.Single(loot!).Resource.Amount, profile.Resources.Premium);
        Assert.Equal(letters, ShopLetters(profile));
        List<PremiumShopTransaction> transactions = profile.Data.PremiumShopTransactions;
        Assert.Equal(2, transactions.Count);
        Assert.Equal((PremiumShopTransactionState.New, null, true), (transactions[0].State, transactions[0].TransactionId, transactions[0].Item!.ForReal));
        Assert.Equal((PremiumShopTransactionState.Successful, "t1"), (transactions[1].State, transactions[1].TransactionId));
    }

    [Fact]
    public void A_completion_handed_over_during_another_purchase_of_its_product_settles_its_own_transaction_and_counts_on_its_offer()
    {
        var preferences = new InMemoryPreferenceStore();
        var (f, product) = OneTimeRealMoneyOffer(new HoldingStore(new StoreProduct(ShopFixture.ProductOf("Box001"), "$4.99", 4.99m, "USD")),
            preferences, out string offerId);
        using (f)
        {
            KilledInTheStore(f, f.Shop.GetItem(offerId)!);
            var store = new HoldingStore(new StoreProduct(product, "$4.99", 4.99m, "USD"));
            (PlayerProfile profile, PremiumShop shop) = Restart(preferences, store);
            int letters = ShopLetters(profile);
            // The same product bought again, as a plain catalogue item of no offer, its store dialog open.
            PremiumShopItem plain = RealMoneyPack(product);
            PremiumShopTransactionState? answered = null;
            shop.PurchaseItem(plain, PurchaseSource.Shop, (_, s) => answered = s, CurrencyAction.Unknown);
            List<PremiumShopTransaction> transactions = profile.Data.PremiumShopTransactions;
            Assert.Equal(2, transactions.Count);
            PremiumShopTransaction earlier = transactions[0], now = transactions[1];

            store.Hand(product, Paid("late-1"));

            Assert.Equal((PremiumShopTransactionState.Successful, "late-1"), (earlier.State, earlier.TransactionId));
            int mailed = ShopLetters(profile);
            Assert.True(mailed > letters, "the earlier payment's loot came by mail");
            // The offer's one purchase is made: it is off sale.
            Assert.DoesNotContain(profile.ContextOfferManager.ActiveOffers, o => o.OfferId == offerId);
            // The purchase under way still waits for its own answer.
            Assert.Equal((PremiumShopTransactionState.New, null, (PremiumShopTransactionState?)null), (now.State, now.TransactionId, answered));
            Assert.True(shop.Purchasing);

            store.Answer(Paid("t2"));

            Assert.Equal(PremiumShopTransactionState.Successful, answered);
            Assert.Equal((PremiumShopTransactionState.Successful, "t2"), (now.State, now.TransactionId));
            Assert.Equal(mailed, ShopLetters(profile));
            Assert.False(shop.Purchasing);
        }
    }

    [Fact]
    public void A_store_transaction_repeated_after_a_restart_grants_nothing_though_its_settled_transaction_was_dropped()
    {
        var preferences = new InMemoryPreferenceStore();
        using ShopFixture f = EarlierRunKilledBuyingThePack(preferences);
        var store = new HoldingStore(PackProduct);
        (PlayerProfile profile, PremiumShop shop) = Restart(preferences, store);
        // More purchases than settled transactions are kept: the first one's transaction is dropped.
        for (int i = 0; i <= PremiumShop.KeptClearedTransactions; i++)
        {
            PremiumShopTransactionState? state = null;
            shop.PurchaseItem(RealMoneyPack(Pack), PurchaseSource.Shop, (_, s) => state = s, CurrencyAction.Unknown);
            store.Answer(Paid("pay-" + i));
            Assert.Equal(PremiumShopTransactionState.Successful, state);
        }
        Assert.DoesNotContain(profile.Data.PremiumShopTransactions, t => t.TransactionId == "pay-0");
        profile.SaveLocal();
        int premium = profile.Resources!.Premium, letters = ShopLetters(profile);

        // The store repeats the first payment at the next start, beside the payment still open.
        (PlayerProfile next, _) = Restart(preferences, new HoldingStore(PackProduct, (Pack, Paid("pay-0"))));

        Assert.Equal((premium, letters), (next.Resources!.Premium, ShopLetters(next)));
        PremiumShopTransaction open = next.Data.PremiumShopTransactions[0];
        Assert.Equal((PremiumShopTransactionState.New, null), (open.State, open.TransactionId));
    }

    /// <summary>The record's memory of granted store ids alone, to cut it from a record as a build without it wrote the record.</summary>
    private sealed class GrantedMemoryOnly
    {
        [Zovev.Member(121)] public List<string> GrantedStoreTransactions = [];
    }

    [Fact]
    public void A_record_written_before_granted_store_ids_were_remembered_loads_and_its_settled_payment_repeated_grants_nothing()
    {
        var preferences = new InMemoryPreferenceStore();
        using ShopFixture f = EarlierRunKilledBuyingThePack(preferences);
        var store = new HoldingStore(PackProduct);
        (PlayerProfile profile, PremiumShop shop) = Restart(preferences, store);
        shop.PurchaseItem(RealMoneyPack(Pack), PurchaseSource.Shop, null, CurrencyAction.Unknown);
        store.Answer(Paid("t1"));
        profile.Serialize();
        byte[] record = Zovev.SerializeNoCompression(profile.Data);
        byte[] memory = Zovev.SerializeNoCompression(new GrantedMemoryOnly { GrantedStoreTransactions = ["t1"] })[2..];
        Assert.Equal(memory, record[^memory.Length..]);

        // The record without the memory, as the server sends back what an older build committed.
        PlayerProfile old = ProfileKit.Bare(new InMemoryPreferenceStore());
        old.ReplaceProfile(Zovev.Deserialize<PlayerProfileData>(record[..^memory.Length]), "base");
        Assert.Empty(old.Data.GrantedStoreTransactions);
        int premium = old.Resources!.Premium, letters = ShopLetters(old);
        var next = new HoldingStore(PackProduct, (Pack, Paid("t1")));
        _ = new PremiumShop(old, new SteppedRoutines(), new FakeShopClient(), null, null, next);

        Assert.Equal((premium, letters), (old.Resources.Premium, ShopLetters(old)));
        Assert.Equal(PremiumShopTransactionState.New, old.Data.PremiumShopTransactions[0].State);

        // The payment still open is the store's to complete, and is granted once.
        next.Hand(Pack, Paid("t2"));
        Assert.Equal((PremiumShopTransactionState.Successful, "t2"), (old.Data.PremiumShopTransactions[0].State, old.Data.PremiumShopTransactions[0].TransactionId));
        Assert.Equal(letters + 1, ShopLetters(old));
        Assert.Equal(["t2"], old.Data.GrantedStoreTransactions);
    }

    /// <summary>
    /// Three transactions of the pack before a completion is handed over: a payment the store answered
    /// as Deferred under its id "X", one the store never answered (no id), and one settled as "S".
    /// </summary>
    public static TheoryData<string?, int> HandedCompletions => new()
    {
        { "X", 0 },     // its own id: the deferred payment
        { "Y", 1 },     // an id no transaction holds: the one holding none
        { null, 1 },    // no id: never one holding an id
        { "S", -1 },    // the settled payment repeated: nothing
    };

    /// <summary>The three transactions of <see cref="HandedCompletions"/>, made through the catalogue; their states.</summary>
    private static PremiumShopTransactionState[] DeferredOpenAndSettled(ShopFixture f, HoldingStore store)
    {
        f.Shop.PurchaseItem(RealMoneyPack(Pack), PurchaseSource.Shop, null, CurrencyAction.Unknown);
        store.Answer(new StorePurchaseResult(PremiumShopTransactionState.Deferred, "X"));
        f.Shop.CreateTransaction(RealMoneyPack(Pack), PurchaseSource.Shop);
        f.Shop.PurchaseItem(RealMoneyPack(Pack), PurchaseSource.Shop, null, CurrencyAction.Unknown);
        store.Answer(Paid("S"));
        PremiumShopTransactionState[] states = [.. f.Profile.Data.PremiumShopTransactions.Select(t => t.State)];
        Assert.Equal([PremiumShopTransactionState.Deferred, PremiumShopTransactionState.New, PremiumShopTransactionState.Successful], states);
        return states;
    }

    [Theory]
    [MemberData(nameof(HandedCompletions))]
    public void A_completion_handed_over_settles_the_transaction_its_store_id_belongs_to_and_never_one_holding_another(string? storeId, int settled)
    {
        var store = new HoldingStore(PackProduct);
        using var f = new ShopFixture(store: store);
        PremiumShopTransactionState[] before = DeferredOpenAndSettled(f, store);
        List<PremiumShopTransaction> transactions = f.Profile.Data.PremiumShopTransactions;
        int letters = ShopLetters(f.Profile);

        f.Shop.OnCompletedPurchase(Pack, PremiumShopTransactionState.Successful, storeId is null ? null : "receipt:" + storeId, storeId);

        PremiumShopTransactionState[] expected = [.. before.Select((s, i) => i == settled ? PremiumShopTransactionState.Successful : s)];
        Assert.Equal(expected, transactions.Select(t => t.State));
        Assert.Equal(letters + (settled < 0 ? 0 : 1), ShopLetters(f.Profile));
    }

    [Theory]
    [InlineData("X", 0)]    // the deferred payment: settled by mail
    [InlineData("S", -1)]   // the payment granted already: nothing
    public void A_purchase_answered_with_another_payments_store_id_is_told_it_cannot_complete_and_its_transaction_stays_open(string storeId, int settled)
    {
        var store = new HoldingStore(PackProduct);
        var dialogs = new FakeDialogs();
        using var f = new ShopFixture(store: store, dialogs: dialogs);
        PremiumShopTransactionState[] before = DeferredOpenAndSettled(f, store);
        int letters = ShopLetters(f.Profile);
        PremiumShopTransactionState? answered = null;
        f.Shop.PurchaseItem(RealMoneyPack(Pack), PurchaseSource.Shop, (_, s) => answered = s, CurrencyAction.Unknown);

        store.Answer(Paid(storeId));

        Assert.Equal(PremiumShopTransactionState.Failed, answered);
        Assert.Equal("alert " + TextManager.ParseAndFormat("premium_shop_alert_cannot_complete_message"), dialogs.Shown[^1]);
        Assert.False(f.Shop.Purchasing);
        Assert.False(dialogs.WaiterShown);
        PremiumShopTransactionState[] expected = [.. before.Select((s, i) => i == settled ? PremiumShopTransactionState.Successful : s), PremiumShopTransactionState.New];
        Assert.Equal(expected, f.Profile.Data.PremiumShopTransactions.Select(t => t.State));
        Assert.Null(f.Profile.Data.PremiumShopTransactions[^1].TransactionId);
        Assert.Equal(letters + (settled < 0 ? 0 : 1), ShopLetters(f.Profile));
    }

    /// <summary>A store whose every purchase completes twice, as a store may repeat its answer.</summary>
    private sealed class TwiceAnsweringStore(StoreProduct product) : IStore
    {
        public int Answers { get; private set; }

        public IReadOnlyCollection<StoreProduct> Products => [product];

        public StoreProduct? GetProduct(string? productId) => productId == product.ProductId ? product : null;

        public void Purchase(StoreProduct bought, string title, Action<StorePurchaseResult> onDone)
        {
            for (int i = 0; i < 2; i++)
            {
                Answers++;
                onDone(new StorePurchaseResult(PremiumShopTransactionState.Successful, "t1", "r1"));
            }
        }
    }
}
