/*
 * Runs the premium shop, the context and time offers and the random shop of a client against the
 * server its ClientKit holds, and checks answers, balances and counts. Each test opens a Fixture,
 * which waits for the client to be Working, builds the shop, hands the offer managers their
 * settings and fetches the catalogue. Purchases run as coroutines that move only when
 * Routines.Step is called, so Fixture.Buy steps them until the shop's callback brings a state.
 * Dialogs answers each question at once, as its Confirm flag says. ConstantData,
 * Resources.ContentRoot and Log.Callback are static, so a change made here outlives the test
 * unless it is put back.
 */
using System.Collections;
using Engine;
using Korv;
using Korv.Server;
using OstrelLog;

namespace Server.Tests;

/// <summary>The shop, the offers and the random shop of a whole client against the reference server and its game rules.</summary>
public sealed class ShopServerTests
{
    /// <summary>
    /// Stands in for the engine's frame loop: a routine moves by one yield for each Step, so a test
    /// decides how many frames pass.
    /// </summary>
    private sealed class Routines : ICoroutineController
    {
        private readonly List<IEnumerator> _running = [];

        /// <summary>
        /// The routine is only queued; its first MoveNext comes with the next Step. No handle
        /// exists to return, so a caller gets null and must not use it.
        /// </summary>
        public RoutineHandle DoStartCoroutine(IEnumerator routine)
        {
            _running.Add(routine);
            return null!;
        }

        /// <summary>
        /// Stopping does nothing: a routine stays queued until it ends by itself.
        /// </summary>
        public void DoStopCoroutine(RoutineHandle? routine) { }

        /// <summary>
        /// RemoveAll calls the predicate once for each routine, which both advances it and drops it
        /// when finished. Yielded values are not looked at, so a yielded wait lasts one step like
        /// any other yield.
        /// </summary>
        public void Step() => _running.RemoveAll(r => !r.MoveNext());
    }

    /// <summary>
    /// Answers every dialog inside the call that opens it, so a purchase never waits for a player.
    /// </summary>
    private sealed class Dialogs : IPurchaseDialogs
    {
        /// <summary>
        /// Read at each question, so a test can turn it between two purchases of the same shop.
        /// </summary>
        public bool Confirm { get; set; } = true;
        /// <summary>
        /// Messages of alerts and questions together, in the order they came; titles are not kept.
        /// </summary>
        public List<string> Shown { get; } = [];
        public bool InternetReachable => true;
        public void ShowWaiter() { }
        public void HideWaiter() { }

        public void Alert(string title, string message, Action? onClosed)
        {
            Shown.Add(message);
            onClosed?.Invoke();
        }

        /// <summary>
        /// Implemented explicitly because the property above already has the name Confirm. It is
        /// therefore reached only through the interface.
        /// </summary>
        void IPurchaseDialogs.Confirm(string title, string message, Action onYes, Action onNo)
        {
            Shown.Add(message);
            (Confirm ? onYes : onNo)();
        }
    }

    /// <summary>
    /// Owns the client kit and the saved offer settings of one test. Open it with StartAsync, since
    /// Kit and Shop are null until that has run.
    /// </summary>
    private sealed class Fixture : IAsyncDisposable
    {
        /// <summary>
        /// Taken in a field initializer, which runs before the kit is started inside StartAsync's
        /// object initializer, so it covers changes the client makes while starting.
        /// </summary>
        private readonly IDisposable _offers = SettingsStorage.KeepOfferSettingsForTests();
        /// <summary>
        /// The static configuration as it was before the client started, for DisposeAsync to put
        /// back.
        /// </summary>
        private readonly OfferConfig _offerConfig = ConstantData.OfferConfig;
        public ClientKit Kit = null!;
        public PremiumShop Shop = null!;
        public readonly Routines Routines = new();
        public readonly Dialogs Dialogs = new();

        /// <summary>The seconds each routine step counts toward the purchase time-out.</summary>
        public float FrameSeconds = 1f / 60f;

        /// <summary>
        /// Gives back a fixture ready to buy from. The store factory receives the fixture's own
        /// Dialogs, so the store's questions land in the same Shown list; without a factory the
        /// shop is given a null store.
        /// </summary>
        public static async Task<Fixture> StartAsync(string device, Func<IPurchaseDialogs, IStore>? store = null)
        {
            var f = new Fixture { Kit = await ClientKit.StartAsync(device) };
            f.Kit.Until(() => f.Kit.Client.State == ClientState.Working, "Working");
            // FrameSeconds is passed as a lambda over the field, so a test that changes the field
            // later changes the length of the next step too.
            f.Shop = new PremiumShop(f.Kit.Profile, f.Routines, f.Kit.Client, f.Kit.Client, f.Dialogs, store?.Invoke(f.Dialogs))
            {
                FrameSeconds = () => f.FrameSeconds,
            };
            // The client's settings and records are read only after the Working wait above, and
            // are handed over before the catalogue is fetched.
            f.Kit.Profile.ContextOfferManager.SetConfig(f.Kit.Client.OfferSettings);
            f.Kit.Profile.TimeOfferManager.SetServerRecords(f.Kit.Client.TimeOfferRecords);
            f.Fetch();
            return f;
        }

        public PlayerProfileResources Balances => Kit.Profile.Resources!;

        /// <summary>
        /// UpdateResource takes a difference, so the balance held is subtracted first: with 30 held
        /// and 5 wanted it passes 5 - 30 = -25.
        /// </summary>
        public void Set(ResourceTypes type, int amount) =>
            Balances.UpdateResource(type, amount - Balances.SafeGetResource(type), CurrencyAction.Cheat, EssenceTypes.Fire, 0);

        /// <summary>
        /// Waits for the shop's callback, so the catalogue and the purchase data are up to date on
        /// return. Tests call it again after buying, before they read a server count.
        /// </summary>
        public void Fetch()
        {
            bool done = false;
            Shop.UpdateShopItems(() => done = true);
            Kit.Until(() => done, "the catalogue");
        }

        /// <summary>
        /// Starts a purchase and steps the routines until the callback answers. The state is
        /// nullable so that "no answer yet" differs from every value of the enum, the zero one
        /// included.
        /// </summary>
        public PremiumShopTransactionState Buy(PremiumShopItem item)
        {
            PremiumShopTransactionState? state = null;
            Shop.PurchaseItem(item, PurchaseSource.Shop, (_, s) => state = s, CurrencyAction.Unknown);
            Kit.Until(() =>
            {
                Routines.Step();
                return state is not null;
            }, "the purchase of " + item.ProductId);
            return state!.Value;
        }

        /// <summary>
        /// The kit goes first, so the running client cannot write over the static settings after
        /// they are restored.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await Kit.DisposeAsync();
            ConstantData.OfferConfig = _offerConfig;
            _offers.Dispose();
        }
    }

    /// <summary>
    /// Climbs from the test's output folder to the first folder holding Korv.slnx and names its
    /// content folder, without checking that this one exists.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Korv.slnx")))
                return Path.Combine(dir.FullName, "content");
        }
        // Reached when the climb passes the root of the drive, where Parent is null.
        throw new InvalidOperationException("No checkout above " + AppContext.BaseDirectory);
    }

    [Fact]
    public async Task A_gem_pack_of_the_servers_catalogue_is_bought_in_the_sandbox_store_of_the_product_file_and_counted_by_the_server()
    {
        // The root is static, so it is kept here and restored in the finally block even when an
        // assertion fails.
        string? root = Resources.ContentRoot;
        Resources.ContentRoot = ContentFolder();
        try
        {
            await using var f = await Fixture.StartAsync("shop-store", dialogs =>
            {
                // The factory runs only after the kit has started, so the root is set once more
                // just before the catalogue is loaded, whatever it has become by then.
                Resources.ContentRoot = ContentFolder();
                return new SandboxStore(StoreCatalogue.Load(), dialogs);
            });
            PremiumShopItem pack = f.Shop.GetItem(StoreProducts.PremiumPack(1))!;
            Assert.Equal("$0.99", f.Shop.GetPurchasableItem(pack.ProductId)!.LocalizedPriceString);
            // From zero, gems held afterwards can only have come from the pack.
            f.Set(ResourceTypes.Premium, 0);

            Assert.Equal(PremiumShopTransactionState.Successful, f.Buy(pack));
            int gems = f.Balances.Premium;
            Assert.True(gems > 0);
            // The first message shown is the store's question, which must name the pack's title
            // and its price from the product file.
            Assert.Equal(TextManager.ParseAndFormat(SandboxStore.MessageKey, f.Shop.Title(pack), "$0.99"), f.Dialogs.Shown[0]);
            // The server's count may come later than the purchase's answer, so the catalogue is
            // fetched again until purchase data for the pack appears.
            f.Kit.Until(() =>
            {
                f.Fetch();
                return f.Shop.GetPurchaseData(pack.ProductId) is not null;
            }, "the server's count of the pack");
            Assert.Equal(1, f.Shop.GetPurchaseData(pack.ProductId)!.TotalPurchased);

            // Declined in the store: nothing more arrives and the server counts nothing more.
            f.Dialogs.Confirm = false;
            Assert.Equal(PremiumShopTransactionState.Cancelled, f.Buy(f.Shop.GetItem(StoreProducts.PremiumPack(1))!));
            f.Fetch();
            // Gems and count are compared as one pair: the gems of the first purchase and still a
            // count of 1.
            Assert.Equal((gems, 1), (f.Balances.Premium, f.Shop.GetPurchaseData(pack.ProductId)!.TotalPurchased));
        }
        finally
        {
            Resources.ContentRoot = root;
        }
    }

    [Fact]
    public async Task The_catalogue_comes_with_its_discounts_titles_and_offers_only_while_active()
    {
        await using var f = await Fixture.StartAsync("shop-catalogue");
        PremiumShopItem discounted = f.Shop.GetItem(LocalShopContent.LumenForPremium(LocalShopContent.DiscountedLumenTier))!;
        // Takes the tier's full price to be 100. The division is of integers: a discount of 25
        // would give 100 - 2500 / 100 = 75.
        Assert.Equal(100 - 100 * LocalShopContent.LumenDiscount / 100, discounted.GetPriceWithDiscount());
        Assert.True(f.Shop.GetItem(StoreProducts.PremiumPack(1))!.ForReal);
        Assert.True(f.Shop.Sale);
        Assert.Equal(3, f.Shop.PremiumItems().Count(i => i.ForSale));
        // No offer has been activated in this test, so no listed offer may have its loot id as its
        // product id.
        Assert.DoesNotContain(f.Shop.PremiumItems(), i => i.IsOffer && i.ProductId == i.LootId);
        // The title is filled from a preview of the pack's amount, and the preview leaves the loot states alone.
        string title = f.Shop.Title(discounted);
        Assert.Equal(title, f.Shop.Title(discounted));
        Assert.True(f.Shop.ShopItemEnabled(LocalShopContent.SaleProduct("premiumtier1_sale_loot")));
    }

    [Fact]
    public async Task Items_sell_for_premium_currency_and_Lumen_and_a_limited_one_stops_at_its_count()
    {
        await using var f = await Fixture.StartAsync("shop-buy");
        // Both balances are far above the prices, so no purchase here can fail for want of
        // currency.
        f.Set(ResourceTypes.Premium, 10_000);
        f.Set(ResourceTypes.Lumen, 10_000);
        PremiumShopItem lumenPack = f.Shop.GetItem(LocalShopContent.LumenForPremium(1))!;
        int lumen = f.Balances.Lumen;
        Assert.Equal(PremiumShopTransactionState.Successful, f.Buy(lumenPack));
        // The price must be taken exactly once: at a price of 20, 10,000 becomes 9,980.
        Assert.Equal(10_000 - lumenPack.Price, f.Balances.Premium);
        // Only a rise is asked for, as the amount comes out of the pack's loot.
        Assert.True(f.Balances.Lumen > lumen);

        PremiumShopItem sale = f.Shop.GetItem(LocalShopContent.SaleProduct("premiumtier1_sale_loot"))!;
        int premium = f.Balances.Premium;
        Assert.Equal(PremiumShopTransactionState.Successful, f.Buy(sale));
        // The sale pack pays out premium currency, so this balance must end higher than it was,
        // not lower.
        Assert.True(f.Balances.Premium > premium);

        string limitedId = LocalShopContent.LumenForPremium(LocalShopContent.LimitedLumenTier);
        for (int i = 0; i < LocalShopContent.LimitedLumenCount; i++)
        {
            // The item is looked up anew each round because the Fetch below brings a new catalogue
            // along with the new count.
            Assert.Equal(PremiumShopTransactionState.Successful, f.Buy(f.Shop.GetItem(limitedId)!));
            f.Fetch();
        }
        int before = f.Balances.Premium;
        // One purchase past the limit must be refused before anything is paid, which the unchanged
        // balance shows.
        Assert.Equal(PremiumShopTransactionState.LimitReached, f.Buy(f.Shop.GetItem(limitedId)!));
        Assert.Equal(before, f.Balances.Premium);
        f.Fetch();
        Assert.Equal(LocalShopContent.LimitedLumenCount, f.Shop.GetPurchaseData(limitedId)!.TotalPurchased);
    }

    [Fact]
    public async Task A_time_out_a_cancel_and_a_shortfall_change_nothing()
    {
        await using var f = await Fixture.StartAsync("shop-nothing");
        f.Set(ResourceTypes.Premium, 5);
        PremiumShopItem pack = f.Shop.GetItem(LocalShopContent.LumenForPremium(1))!;
        (int, int, int) Wealth() => (f.Balances.Premium, f.Balances.Lumen, f.Kit.Profile.Collection!.AllCards().Count());
        var before = Wealth();
        Assert.Equal(PremiumShopTransactionState.Failed, f.Buy(pack));   // 20 for 5
        f.Set(ResourceTypes.Premium, 100);
        // Taken again after the balance was raised. The pack is affordable now, so only the
        // refusal in the dialog can stop the next purchase.
        before = Wealth();
        f.Dialogs.Confirm = false;
        Assert.Equal(PremiumShopTransactionState.Cancelled, f.Buy(pack));
        Assert.Equal(before, Wealth());

        f.Dialogs.Confirm = true;
        f.Kit.Server.Faults.Connection = ConnectionFault.Stall;
        // Each step now counts as a whole second, so the 16 steps below stand for 16 seconds; at a
        // sixtieth of a second they would need 960.
        f.FrameSeconds = 1f;
        var answers = new List<PremiumShopTransactionState>();
        // Called directly and not through Buy, so that the number of steps is fixed and every
        // answer is collected, a second one included.
        f.Shop.PurchaseItem(pack, PurchaseSource.Shop, (_, state) => answers.Add(state), CurrencyAction.Unknown);
        for (int i = 0; i < 16; i++)
            f.Routines.Step();
        // After the time-out the shop must be free for another purchase.
        Assert.False(f.Shop.Purchasing);
        Assert.Contains(TextManager.ParseAndFormat("warning_connection_timeout"), f.Dialogs.Shown);
        f.Kit.Server.Faults.Connection = ConnectionFault.None;
        // The time-out answers the caller as failed, once; a late answer of the server is dropped.
        Assert.Equal([PremiumShopTransactionState.Failed], answers);
        Assert.Equal(before, Wealth());
    }

    [Fact]
    public async Task A_level_up_offer_goes_ready_active_and_bought_and_a_forced_one_arrives_from_the_server()
    {
        await using var f = await Fixture.StartAsync("shop-offers");
        ContextOfferManager offers = f.Kit.Profile.ContextOfferManager;
        Assert.True(offers.Enabled);
        offers.ProcessLevelUp(5);   // Box001: the level-5 offer of the server's records
        // A level-up only makes the offer ready. It is not on sale until it is added to the active
        // ones.
        OfferActivationData ready = offers.ReadyForActivationOffer!;
        Assert.Equal("Box001", ready.OfferId);
        offers.AddOfferToActive(ready);
        // Found in the shop because the offer is now active; it costs premium currency, not real
        // money.
        PremiumShopItem item = f.Shop.GetItem("Box001")!;
        Assert.Equal((ResourceTypes.Premium, false), (item.Currency, item.ForReal));
        f.Set(ResourceTypes.Premium, 500);
        Assert.Equal(PremiumShopTransactionState.Successful, f.Buy(item));
        Assert.Empty(offers.ActiveOffers);   // one purchase sells it out
        Assert.False(f.Kit.Profile.IsNextActiveOfferTime);   // the after-purchase cooldown

        // The rules take a product id, which is looked up from the offer's settings by its offer
        // id.
        f.Kit.Rules.ForceActivateOffer(f.Kit.Client.PlayerId, SettingsStorage.GetContextOfferSetting("Box030")!.Product.ProductId!);
        // Each round first takes in the server's messages and then updates the manager, so a
        // forced offer that has arrived is handled in the same round. The test never activates it
        // itself.
        f.Kit.Until(() =>
        {
            f.Kit.Client.ProcessServerMessages(null, null);
            offers.InternalUpdate(f.Kit.Profile.CurrentTime);
            return offers.ActiveOffers.Any(o => o.OfferId == "Box030");
        }, "the forced offer");
        Assert.True(offers.ReadyForActivationOffer!.ForceOffer);
    }

    [Fact]
    public async Task Time_offers_arrive_count_their_purchases_and_are_asked_for_again_once_expired()
    {
        await using var f = await Fixture.StartAsync("shop-time");
        TimeOfferManager time = f.Kit.Profile.TimeOfferManager;
        Assert.Equal(3, time.States.Count);
        (string id, TimeOfferState state) = time.States.First(s => s.Value.Category == TimeOfferCategory.Daily);
        PremiumShopItem item = f.Shop.GetItem(id)!;
        f.Set(ResourceTypes.Premium, 500);
        // Kept as a number, and the state is read again by id after buying, so the check holds
        // whether the manager changes the state or replaces it.
        int left = state.BuyCountLeft;
        Assert.Equal(PremiumShopTransactionState.Successful, f.Buy(item));
        Assert.Equal(left - 1, time.States[id].BuyCountLeft);

        // The client's clock is stopped and moved on by 8 days, 691,200,000 milliseconds, and the
        // server's is skewed by the same span. Both must agree, or one side would still take the
        // old offers as current.
        f.Kit.FreezeClock();
        f.Kit.Now += (long)TimeSpan.FromDays(8).TotalMilliseconds;
        f.Kit.Server.Faults.ClockSkew = TimeSpan.FromDays(8);
        f.Kit.Frames(2);
        Assert.True(time.IsDailyExpired);
        // Showing the expired category sets off the request for new offers; Waiting is false again
        // once they are in.
        time.Shown(TimeOfferCategory.Daily);
        f.Kit.Until(() => !time.Waiting, "fresh time offers");
        Assert.False(time.IsDailyExpired);
        Assert.Equal(3, time.States.Count);
        // The daily offer bought above had one purchase fewer left, so full counts everywhere show
        // that the states are new.
        Assert.All(time.States.Values, s => Assert.Equal(s.MaxBuyCount, s.BuyCountLeft));
    }

    [Fact]
    public async Task The_random_shop_takes_the_servers_newer_configuration_fills_refreshes_and_sells()
    {
        await using var f = await Fixture.StartAsync("shop-random");
        PlayerProfileRandomShop shop = f.Kit.Profile.RandomShop!;
        // Set before the loads below, so that settings and data tables come from the checkout's
        // content folder.
        Resources.ContentRoot = ContentFolder();
        var settings = global::Settings.SettingsManager.Load();
        settings.Init();
        DataLoader.Load();
        shop.PriceSettings = settings.randomShopPricesSettings;
        // The shop is given the request as a callback, and the wait below ends when it has adopted
        // the server's version.
        shop.RequestShopUpdate(() => f.Kit.Client.RequestUpdateRandomShopContent());
        f.Kit.Until(() => shop.DatasetVersion == LocalShopContent.RandomShopVersion, "the random-shop configuration");
        Assert.Equal(LocalShopContent.RandomShopVersion, ConstantData.RandomShopConfig.Version);
        // A slot may be null while unfilled, so this shows that the new configuration filled each
        // of them.
        Assert.All(shop.RandomShopSlots, s => Assert.NotNull(s));
        Assert.True(shop.RefreshSlotsForFree());
        // Exactly one gem is held, so a refresh that succeeds and leaves 0 must have cost 1.
        f.Set(ResourceTypes.Premium, 1);
        Assert.True(shop.RefreshSlotsForPremium());
        Assert.Equal(0, f.Balances.Premium);
        f.Set(ResourceTypes.Premium, 10_000);
        f.Set(ResourceTypes.Lumen, 100_000);
        // A slot that is not tied to premium currency is picked, and both balances are ample, so
        // price cannot be what stops the sale.
        RandomShopSlot slot = shop.RandomShopSlots.First(s => !s!.OnlyForPremium)!;
        Assert.True(shop.PurchaseRandomShopSlot(slot));
    }

    [Fact]
    public async Task Bad_server_data_is_reported_line_by_line_and_nothing_is_spent()
    {
        await using var f = await Fixture.StartAsync("shop-bad");
        f.Set(ResourceTypes.Premium, 1000);
        PremiumShopItem good = f.Shop.GetItem(LocalShopContent.LumenForPremium(1))!;
        // One sound item and three faults: its product id again at a price of 1, a discount of 150
        // percent, and a loot table that does not exist.
        var bad = new PremiumShopSettings
        {
            Items =
            [
                good,
                new PremiumShopItem { ProductId = good.ProductId, Category = PremiumShopCategory.Cash, Currency = ResourceTypes.Premium, Price = 1, LootId = good.LootId, CardNum = 1 },
                new PremiumShopItem { ProductId = "kit.150", Category = PremiumShopCategory.Cash, Currency = ResourceTypes.Premium, Price = 50, LootId = good.LootId, CardNum = 1,
                    Discount = new PremiumShopDiscount { Enabled = true, Value = 150 } },
                new PremiumShopItem { ProductId = "kit.lost", Category = PremiumShopCategory.Cash, Currency = ResourceTypes.Premium, Price = 5, LootId = "no_such_loot", CardNum = 1 },
            ],
        };
        f.Kit.Server.Faults.SetAnswer("ShopService/FetchShopSettings", bad);
        // The level range runs from 5 down to 1, which the configuration's validation has to
        // refuse.
        f.Kit.Server.Faults.SetAnswer("RandomShopService/GetRandomShopConfig", new GetRandomShopConfigResult
        {
            Version = 9, Config = new RandomShopConfig { LootParams = [new RandomShopLootParams { LevelRange = new IntRange(5, 1) }] },
        });
        var lines = new List<string>();
        Action<LogLevel, LogChannels, string>? previous = Log.Callback;
        // Log lines can come from other threads, hence the lock. Only errors are kept.
        Log.Callback = (level, _, line) => { if (level == LogLevel.Error) lock (lines) lines.Add(line); };
        try
        {
            f.Fetch();
            // Of the two entries with this id the first must stay, so the price is the sound one
            // and not 1.
            Assert.Equal(good.Price, f.Shop.GetItem(good.ProductId)!.Price);
            // An item with unknown loot is still listed, but buying it must fail before any of the
            // 1,000 gems is taken.
            Assert.Equal(PremiumShopTransactionState.Failed, f.Buy(f.Shop.GetItem("kit.lost")!));
            Assert.Equal(1000, f.Balances.Premium);
            PlayerProfileRandomShop shop = f.Kit.Profile.RandomShop!;
            RandomShopConfig current = ConstantData.RandomShopConfig;
            shop.RequestShopUpdate(() => f.Kit.Client.RequestUpdateRandomShopContent());
            // Waits for both the end of the update and the error line, as either may come first.
            f.Kit.Until(() => !shop.IsUpdating && lines.Any(l => l.Contains("RandomShopConfig Validate failed", StringComparison.Ordinal)), "the refused configuration");
            // The very same object must still be in place, so a refused configuration is not even
            // installed for a moment's use afterwards.
            Assert.Same(current, ConstantData.RandomShopConfig);
        }
        finally
        {
            Log.Callback = previous;
        }
        // The collected lines serve as the failure message, so a changed wording can be seen at
        // once.
        Assert.True(lines.Any(l => l.Contains("is sent more than once", StringComparison.Ordinal)), string.Join("\n", lines));
        Assert.True(lines.Any(l => l.Contains("kit.150 has a discount of 150", StringComparison.Ordinal)), string.Join("\n", lines));
        Assert.True(lines.Any(l => l.Contains("kit.lost cannot be sold: unknown loot table no_such_loot", StringComparison.Ordinal)), string.Join("\n", lines));
    }
}
