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
