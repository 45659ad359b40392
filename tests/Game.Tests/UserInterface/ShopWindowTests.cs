/*
 * Runs the real window controllers, profile and PremiumShop over fakes of the store, the shop
 * client, the dialogs and the routines, so a tap can be followed to the balance, the statistics
 * and the active window. The constructor builds that world anew for each test case. A test then
 * typically fills the catalogue (`_client.Settings`, then `_shop.UpdateShopItems()`), sets a
 * balance, opens the shop from the map and calls the views' handlers. A purchase through
 * PremiumShop is carried on by `_routines.Step`, and widget boxes are read after `_fx.Step`. Some
 * of the settings are static and shared with other tests, so whatever replaces them must put them
 * back in `Dispose` or in a `finally` block.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Meta;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;
using Settings;

namespace Game.Tests.UserInterface;

/// <summary>
/// The shop window headless: its tabs, the loot-box purchases through the confirmation and the loot
/// windows, the random shop's slots and the offers' confirmation, over a catalogue of fakes.
/// </summary>
public sealed class ShopWindowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written and before the constructor's body. The fixture
    /// is thus made first, and `Dispose` lets it go last, after the two helpers made on top of it.
    /// </summary>
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Held for the whole test because some tests write into the static SettingsStorage, for
    /// example `ForFbShare = true` on the setting of "boxOffer001". It must be taken before such a
    /// write, which the field initialiser guarantees.
    /// </summary>
    private readonly IDisposable _offers = SettingsStorage.KeepOfferSettingsForTests();
    /// <summary>
    /// The static config as it stood before this test. It has to be read here and not later in the
    /// constructor, whose body replaces the same static value; `Dispose` writes this one back.
    /// </summary>
    private readonly RandomShopConfig _randomConfig = ConstantData.RandomShopConfig;
    /// <summary>
    /// Keeps the reported events as plain strings such as "Spend -30 PurchaseLootbox". Tests match
    /// them by their beginning or end to prove that a price was charged once and at the right
    /// amount, which a balance alone would not show when the loot itself adds currency.
    /// </summary>
    private readonly RecordingStatistics _statistics = new();
    private readonly PlayerProfile _profile;
    /// <summary>
    /// The source of the catalogue. Assigning `Settings` replaces the whole list of items, and the
    /// tests follow it with `_shop.UpdateShopItems()` so that the shop takes the new list over.
    /// </summary>
    private readonly FakeShopClient _client = new();
    private readonly FakeDialogs _dialogs = new();
    /// <summary>
    /// The runner handed to PremiumShop and to the video manager. Their routines advance by
    /// explicit steps, so a test calls `Step(3)` after a confirmed purchase and before it reads the
    /// balance.
    /// </summary>
    private readonly SteppedRoutines _routines = new();
    private readonly PremiumShop _shop;
    /// <summary>
    /// The real-money store. It offers the products a test has added with `Add`; a pack in the
    /// catalogue without such a product is left out of the gem row.
    /// </summary>
    private readonly TestStore _store;
    private readonly SettingsManager _settings;

    /// <summary>
    /// The order matters: content and data are loaded first, then the UI is made, then the profile
    /// is attached to the root that yields the Core, and last the settings and the shop are hung on
    /// that Core. The windows opened later read them from there.
    /// </summary>
    public ShopWindowTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        // Set after the load, so this default is in force whatever the load put there. The random
        // shop's tests then do not depend on the loaded config.
        ConstantData.RandomShopConfig = RandomShopConfig.CreateDefault();
        _fx.CreateUi();
        _profile = ProfileKit.New(statistics: _statistics);
        // High enough for the shop to be open: the test of the map's sale button expects the
        // button at level 5 and not at level 1.
        _profile.Data.Level = 5;
        Core core = _fx.AttachRoot(_profile);
        _settings = SettingsManager.Load();
        _settings.Init();
        core.settings = _settings;
        _store = new TestStore(_dialogs);
        // A fixed frame length makes the time counted by the shop's routines depend on the number
        // of steps taken and not on the clock of the machine.
        _shop = new PremiumShop(_profile, _routines, _client, new RecordingRequestService(), _dialogs, _store) { FrameSeconds = () => 1f };
        core.SetPremiumShop(_shop);
        // Both settings must be in place before the slots are first read, because the slots are
        // drawn at that first read and later reads give the same ones.
        _profile.RandomShop!.PriceSettings = _settings.randomShopPricesSettings;
        _profile.RandomShop!.RuneSettings = _settings.runeCraftSettings;
        // Answers for the machine's network state, so the purchases do not depend on whether the
        // test computer is online.
        Application.InternetReachability = () => true;
    }

    /// <summary>
    /// xUnit calls this after each case, a failed one too. The static config goes back first, then
    /// the helpers are released in the reverse order of their creation.
    /// </summary>
    public void Dispose()
    {
        ConstantData.RandomShopConfig = _randomConfig;
        _offers.Dispose();
        _cards.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Looked up again at each read and not kept in a field, so it is found in the UI the
    /// constructor created, and a missing controller shows where it is first needed.
    /// </summary>
    private WindowController Windows => Ui.Require<WindowController>();

    private ShopWindowController Shop => Windows.ShopWindow!;

    private ShoppingConfirmWithCards Confirm => Windows.BoosterShoppingConfirm!;

    private PlayerProfileResources Res => _profile.Resources!;

    /// <summary>
    /// `UpdateResource` takes a change and not a target, so the current balance is subtracted
    /// first: from 5000 to 29 it passes -4971. The action is `Cheat`, which keeps the setting up
    /// apart from a purchase in the events the tests count.
    /// </summary>
    private void Set(ResourceTypes type, int amount) => Res.UpdateResource(type, amount - Res.SafeGetResource(type), CurrencyAction.Cheat, EssenceTypes.Fire, 0);

    /// <summary>
    /// Replaces the loot-box table with one band that starts at level 1 and holds one entry.
    /// `LootBoxViews[0]` is then that entry, whatever the profile's level. Call it before the shop
    /// is opened, since the row is filled from these settings.
    /// </summary>
    private void SellOnly(LootBoxShopSettingsItem entry) =>
        _settings.shopSettings.lootBoxes = [new LootBoxShopSettings { minLevel = 1, lootBoxPrices = [entry] }];

    /// <summary>
    /// One box costs 30 and ten cost 270, so ten are sold at the price of nine. `currency` applies
    /// to those two prices, while the additional bulk is priced in Premium in any case. An
    /// `additional` of 0 leaves the third buy button hidden, and `bonus` names a second box that
    /// comes on top of a bulk buy.
    /// </summary>
    private static LootBoxShopSettingsItem Entry(bool single, int additional, int additionalPrice, bool bonus, ResourceTypes currency = ResourceTypes.Premium) => new()
    {
        lootBoxId = "session_box_rare", resourceType = currency, singleSaleAvailable = single, price = 30, bulkCount = 10, bulkPrice = 270,
        additionalBulkCount = additional, additionalBulkPrice = additionalPrice, additionalBulkPriceResourceType = ResourceTypes.Premium,
        bonusLootBoxId = bonus ? "session_box_normal" : null, bonusLabelEnable = bonus,
    };

    // A sale for Lumen stands on the banner right of the Lumen packs.
    private void TapLumenBanner() => ((IClickHandler)Shop.mainFrame!.LumenBanner!.Button).OnClick();

    /// <summary>
    /// Goes through the map's own entry point and not straight to the window, and fails at once if
    /// the shop did not open. Tests that change the catalogue while the shop is open close the
    /// windows and call this again to see the change.
    /// </summary>
    private void OpenShopOnMap()
    {
        Ui.Require<MapUiController>().ShowShop();
        Assert.True(Shop.Enabled);
    }

    // A table of the loot-box buys: the button, the entry, the boxes drawn and shown, and what is paid.
    public static TheoryData<string, bool, int, int, bool, int, int> Buys => new()
    {
        { "x1", true, 0, 0, true, 1, 30 },
        { "x10", true, 0, 0, true, 11, 270 },
        { "x10", true, 0, 0, false, 10, 270 },
        { "x50", false, 50, 1200, true, 51, 1200 },
        { "x50", false, 9, 250, true, 9, 250 },
    };

    /// <summary>
    /// The bonus box explains the counts in the table: a bulk of 10 gives 11 boxes with it and 10
    /// without, and a bulk of 50 gives 51. The last row shows that a bulk of 9 stays 9 although the
    /// entry names a bonus box. A single box gets none either. The price does not change with the
    /// bonus.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buys))]
    public void A_loot_box_is_bought_through_its_confirmation_paid_first_shown_and_the_shop_comes_back(
        string button, bool single, int additional, int additionalPrice, bool bonus, int boxes, int price)
    {
        SellOnly(Entry(single, additional, additionalPrice, bonus));
        // Well above the dearest row of the table, 1200, so no case runs into the shortfall
        // dialog.
        Set(ResourceTypes.Premium, 5000);
        OpenShopOnMap();
        ShopItemView cell = Shop.mainFrame!.LootBoxViews[0];
        Assert.Equal(TextManager.ParseAndFormat("session_box_rare_title"), cell.Title);
        Assert.Equal("30", cell.PriceText);

        cell.OnClick();

        Assert.True(Confirm.Enabled);
        Assert.Equal(TextManager.ParseAndFormat("session_box_rare_title"), Confirm.Title);
        Assert.NotEmpty(Confirm.PredictedLoot);
        // The single buy button follows `singleSaleAvailable`, and the additional bulk button
        // appears for a count above 1. Both are checked before the press, as the switch below
        // calls the handlers directly and would not notice a hidden button.
        Assert.Equal(single, Confirm.BuyButton!.SceneObject.ActiveSelf);
        Assert.Equal(additional > 1, Confirm.AdditionalBulkButton!.SceneObject.ActiveSelf);
        switch (button)
        {
            case "x1": Confirm.OnConfirm(); break;
            case "x10": Confirm.OnConfirmX10(); break;
            default: Confirm.OnConfirmX50(); break;
        }

        // Paid once, at the price of the button (the boxes' own premium currency goes to the purse after).
        Assert.Equal([$"Spend -{price} PurchaseLootbox"], _statistics.Events.Where(e => e.StartsWith("Spend ", StringComparison.Ordinal)));
        // The shop gives way while the loot is shown; it comes back through the callback of the
        // loot window, which the two branches below call.
        Assert.False(Shop.Enabled);
        // One box is shown in the chest window, several are gathered in the reward window with
        // their number in `BatchCount`. The two contexts carry their return path in different
        // members, `Callback` and `OnClose`, so each branch ends its window in its own way.
        if (boxes == 1)
        {
            TakeCardWindow chest = Windows.TakeCardWindow!;
            Assert.True(chest.Enabled);
            Assert.Single(chest.Context!.Loots);
            chest.Context.Callback!();
        }
        else
        {
            var reward = Assert.IsType<RewardWindowContext>(Windows.ActiveContext);
            Assert.Equal(boxes, reward.BatchCount);
            // The window is closed first and its `OnClose` is then called by hand. After both, the
            // active context has to be the shop's again, which the last assertion reads.
            Ui.CloseWindow();
            reward.OnClose!();
        }
        // The context tells which tab the shop came back on, so this checks more than that some
        // shop window is open.
        Assert.Equal(ShopPanel.MainTab, Assert.IsType<ShopWindowContext>(Windows.ActiveContext).State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_loot_box_confirmation_shows_the_box_at_the_bands_left_and_a_bulk_bonus_box_at_its_right_clear_of_the_sample(bool bonus)
    {
        SellOnly(Entry(true, 0, 0, bonus));
        OpenShopOnMap();
        Shop.mainFrame!.LootBoxViews[0].OnClick();
        // Lets the widgets settle before their corners are read; the boxes below are compared in
        // world units.
        _fx.Step(2);
        Assert.True(Confirm.Enabled);
        UISprite band = Confirm.SceneObject.Transform.Find("CardsPlate")!.SceneObject.GetComponent<UISprite>()!;
        // Hidden card views keep their place in the row, so they are left out; otherwise an unused
        // card could seem to lie under a picture.
        var cards = Confirm.Cards.Where(static c => c.SceneObject.ActiveSelf).Select(c => Box(c.Face!)).ToList();
        // The sample is drawn, so its size is not fixed by the test. Up to `PlacesBesideBox` cards
        // leave room for the pictures and both names are expected; a larger sample takes the room
        // and both names must be empty. The expectation is worked out from the actual count.
        bool room = Confirm.PredictedLoot.Count <= ShoppingConfirmWithCards.PlacesBesideBox;
        Assert.Equal(room ? "session_box_rare" : "", Confirm.BoxPictureName);
        Assert.Equal(room && bonus ? "session_box_normal" : "", Confirm.BonusPictureName);
        foreach (string name in new[] { "Box", "BonusBox" })
        {
            SceneObject box = Confirm.SceneObject.Transform.Find(name)!.SceneObject;
            // A picture that is not shown has nothing to lay out. This is the case for the bonus
            // box without a bonus, and for both boxes when the sample leaves no room.
            if (!box.ActiveSelf) continue;
            var picture = Box(box.Transform.Find("Picture")!.SceneObject.GetComponent<UISprite>()!);
            Assert.True(Within(picture, Box(band)), name + " stands off the band");
            Assert.All(cards, c => Assert.True(Apart(c, picture), name + " covers a card of the sample"));
        }
        // The check runs over the whole UI, so its findings are narrowed to this window by the
        // widget's path. Turning them into strings makes a failure print what was found.
        Assert.Empty(LayoutCheck.Run().Where(static i => i.Widget.Contains("ShoppingConfirm", StringComparison.Ordinal)).Select(static i => i.ToString()));
    }

    [Fact]
    public void A_price_below_the_balance_shows_the_shortfall_dialog_and_a_keys_price_is_refused_nothing_spent_nor_drawn()
    {
        SellOnly(Entry(true, 0, 0, true));
        // One below the price of 30, the nearest balance that must still be refused.
        Set(ResourceTypes.Premium, 29);
        OpenShopOnMap();
        // Starts once the shop is open, so records of the set-up and of the first opening do not
        // count. It stays on to the end of the method and also catches the warning about Keys in
        // the second half.
        using var log = new LogCapture();
        Shop.mainFrame!.LootBoxViews[0].OnClick();
        Confirm.OnConfirm();

        Assert.Equal(29, Res.Premium);
        Assert.True(Ui.Require<ModalController>().HasActiveDialogs);
        // The shortfall is the dialog's, never an error of the purchase (headless, only the pictures' bundles are missing).
        Assert.DoesNotContain(log.Records, r => r.Level >= LogLevel.Error && r.Channel is LogChannels.Purchases or LogChannels.UI or LogChannels.Client or LogChannels.Profile);
        Assert.False(Windows.TakeCardWindow!.Enabled);

        // The second refusal has another cause. With 500 Keys against a price of 30 the balance
        // would do, so what stops the purchase is the currency itself, which the log names.
        SellOnly(Entry(true, 0, 0, true, ResourceTypes.Keys));
        Set(ResourceTypes.Keys, 500);
        // The shop has to be opened anew to fill its row from the entry just set.
        Ui.CloseAllWindows();
        OpenShopOnMap();
        Shop.mainFrame!.LootBoxViews[0].OnClick();
        Confirm.OnConfirm();

        Assert.Equal(500, Res.Keys);
        Assert.Contains(log.Records, r => r.Level == LogLevel.Warning && r.Line.Contains("Purchase for Keys is not implemented", StringComparison.Ordinal));
        Assert.False(Windows.TakeCardWindow!.Enabled);
        Assert.IsType<ShopWindowContext>(Windows.ActiveContext);
    }

    [Fact]
    public void The_not_enough_premium_dialogs_shop_button_opens_the_shop_on_its_main_tab_and_closes_an_open_one_first()
    {
        Set(ResourceTypes.Premium, 0);
        OpenShopOnMap();
        // Leaves the main tab on purpose. When the shop is later found on the main tab, it cannot
        // simply be the old window left as it was.
        Shop.SetActiveTab(ShopPanel.RandomShop);
        var calls = new List<string>();

        // With no Premium against a price of 5 the call returns false at once and leaves a dialog
        // open. What happens next depends on the button pressed there.
        Assert.False(ResourcesModalWindows.CheckPremiumAndBuy(5, () => calls.Add("succeed"), () => calls.Add("cancel"), null, false));
        ModalController modal = Ui.Require<ModalController>();
        modal.DialogView.ButtonViews.Single(b => b.Button!.Type == AlertButtonType.Positive).Click();

        // Going to the shop counts as giving up the purchase that was asked for: the cancel
        // callback runs once and the success callback does not.
        Assert.Equal(["cancel"], calls);
        // A single entry on the stack proves that the open shop was closed first. Had the new one
        // been laid over it, the stack would hold two contexts of the same type.
        Assert.Equal([typeof(ShopWindowContext)], Windows.Stack.Select(c => c.GetType()));
        Assert.Equal(ShopPanel.MainTab, Shop.ActiveTab);
        Assert.True(Shop.Enabled);
    }

    /// <summary>
    /// Four frames serve the five tabs: the daily and the weekly offers share `offersFrame`, hence
    /// the `or` in its check. For each tab the other frames must be hidden as well, since every
    /// line compares for equality and does not just ask for the chosen one.
    /// </summary>
    [Theory]
    [InlineData(ShopPanel.MainTab)]
    [InlineData(ShopPanel.RandomShop)]
    [InlineData(ShopPanel.DailyOffers)]
    [InlineData(ShopPanel.WeeklyOffers)]
    [InlineData(ShopPanel.ContextOffers)]
    public void Each_tab_shows_its_own_frame_and_is_kept_in_the_context(ShopPanel tab)
    {
        OpenShopOnMap();
        // Runs the callbacks attached to the tab's button, as a tap would, so the wiring of the
        // button is tested along with the switch.
        Engine.Ui.UICallback.Execute(Shop.view!.TabButtons[tab].OnClicked);

        Assert.Equal(tab, Shop.ActiveTab);
        Assert.Equal(tab == ShopPanel.MainTab, Shop.mainFrame!.Shown);
        Assert.Equal(tab == ShopPanel.RandomShop, Shop.randomFrame!.Active);
        Assert.Equal(tab is ShopPanel.DailyOffers or ShopPanel.WeeklyOffers, Shop.offersFrame!.Shown);
        Assert.Equal(tab == ShopPanel.ContextOffers, Shop.contextOffersFrame!.Shown);
        // The Back button's caption stays inside the button, beside its icon.
        _fx.Step(2);
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("ShopWindow/View/Back/", StringComparison.Ordinal)).Select(i => i.ToString()));
        // A window over the shop and back: the same tab, rebuilt.
        Ui.ShowWindow(new ProfileWindowContext());
        // Closing the profile window brings the shop back from its context. The tab survives
        // because it was stored there when it was chosen.
        Ui.CloseWindow();
        Assert.Equal(tab, Shop.ActiveTab);
    }

    [Fact]
    public void Special_offers_without_an_offer_show_the_empty_state_whose_button_leads_to_the_shop_tab()
    {
        OpenShopOnMap();
        Engine.Ui.UICallback.Execute(Shop.view!.TabButtons[ShopPanel.ContextOffers].OnClicked);
        _fx.Step();
        // A new profile has no personal offer: the state's title, line and picture, not a bare line (texts shown by key here).
        Assert.Equal(ShopContextOffersFrameController.Keys.Empty, Shop.contextOffersFrame!.EmptyText);
        EmptyState empty = Shop.contextOffersFrame.Empty!;
        Assert.Equal(ShopContextOffersFrameController.Keys.EmptyTitle, empty.Title.Text);
        Assert.Equal(IconTable.SpriteName(OfferListFrame.ContextOffersEmptyIcon), empty.Picture.SpriteName);

        // Follows the button's own callbacks, so the way out of the empty tab is tested as the
        // player takes it: the main frame comes up and the offers' frame goes.
        Engine.Ui.UICallback.Execute(Shop.contextOffersFrame.EmptyButton!.OnClicked);
        Assert.Equal(ShopPanel.MainTab, Shop.ActiveTab);
        Assert.True(Shop.mainFrame!.Shown);
        Assert.False(Shop.contextOffersFrame.Shown);
    }

    [Fact]
    public void Browsing_every_tab_and_previewing_a_box_leaves_the_loot_state_and_the_profiles_draws_unchanged()
    {
        SellOnly(Entry(true, 0, 0, true));
        OpenShopOnMap();
        // The random shop's slots are drawn once, when it is first read; browsing then draws nothing.
        Assert.NotEmpty(_profile.RandomShop!.RandomShopSlots);
        // Seeded after the slots have been read, because their one-time drawing would otherwise
        // move the generator on. From here each draw made on the profile's generator shows up in
        // the last assertion.
        _profile.SeedRandom(5);
        int states = _profile.LootSystem.LootStates.Count;
        foreach (ShopPanel tab in new[] { ShopPanel.RandomShop, ShopPanel.DailyOffers, ShopPanel.WeeklyOffers, ShopPanel.ContextOffers, ShopPanel.MainTab })
            Shop.SetActiveTab(tab);
        Shop.mainFrame!.LootBoxViews[0].OnClick();
        ICardInstance[] sample = [.. Confirm.PredictedLoot.OfType<ICardInstance>()];
        // With fewer than two cards the next and the previous one would be the card itself, and
        // the wrapping checked below would prove nothing.
        Assert.True(sample.Length >= 2, "the sample holds " + sample.Length + " cards");
        // The sample pages in the infocard, wrapping at both ends, and comes back the same after it.
        Confirm.Cards[0]._rarityGlow!.SceneObject.GetComponent<TapHandler>()!.OnTap!();
        Assert.IsType<InfocardWindowContext>(Windows.ActiveContext);
        // From the last card the next is the first, and from the first the previous is the last.
        // `Same` compares references, so these are the very cards of the sample and not equal
        // copies.
        Assert.Same(sample[0], Confirm.GetNextCard(sample[^1]).Card);
        Assert.Same(sample[^1], Confirm.GetPrevCard(sample[0]).Card);
        Ui.CloseWindow();
        // Coming back from the infocard must not draw a new sample: what the player was shown and
        // could page through stays on the confirmation.
        Assert.Equal(sample, Confirm.PredictedLoot.OfType<ICardInstance>());
        Confirm.OnCancel();

        Assert.Equal(states, _profile.LootSystem.LootStates.Count);
        // The profile's next number must be the first one a generator seeded with 5 gives. A
        // single draw made while browsing or previewing would leave it at the second.
        Assert.Equal(new Random(5).NextDouble(), _profile.Random.NextDouble());
    }

    [Fact]
    public void The_first_opening_is_reported_once_and_the_currency_panel_goes_back_when_the_shop_hides()
    {
        OpenShopOnMap();
        Ui.CloseWindow();
        OpenShopOnMap();
        Ui.CloseWindow();

        // The shop was opened twice and the registry still holds 1, so the report is guarded by
        // the value kept and not made at each opening.
        Assert.Equal(1, _profile.Registry!.GetNumberValue(ProfileRegistryKeys.ShopFirstOpening, 0));
        var panel = Ui.Require<MapUiController>()._topInfoConstrolls!.SceneObject.GetComponent<Engine.Ui.UIPanel>()!;
        // The panel's depth has to be 0 again after the shop has closed; left raised, the currency
        // panel would stay above windows opened later.
        Assert.Equal(0, panel.Depth);
    }

    /// <summary>
    /// Finds a slot that can be bought with currency alone. It switches to the random shop's tab
    /// first, where the cells are filled. The property pattern fails on a null slot, so empty cells
    /// are passed over and the returned slot is not null. If no cell fits, `First` throws and the
    /// test fails here.
    /// </summary>
    private RandomShopSlot FirstSlot(out RandomShopSlotView cell)
    {
        Shop.SetActiveTab(ShopPanel.RandomShop);
        cell = Shop.randomFrame!.Cells.First(c => c.Slot is { Purchased: false, OnlyForPremium: false });
        return cell.Slot!;
    }

    [Fact]
    public void Two_queued_buys_of_one_slot_charge_once_and_only_the_bought_slot_counts_and_greys()
    {
        OpenShopOnMap();
        RandomShopSlot slot = FirstSlot(out RandomShopSlotView cell);
        Set(slot.Currency, 100000);
        // Read before the purchase, so the expected charge does not depend on anything the sale
        // changes in the slot.
        int price = ConstantData.GetSlotPriceWithDiscount(slot);
        var requests = new RecordingRequestService();

        // The first click opens the infocard. The two handler calls that follow stand for two taps
        // already queued: the second arrives when the slot is bought, and has to leave the balance
        // and the count of bought items alone.
        cell.OnSlotClick();
        Assert.IsType<InfocardWindowContext>(Windows.ActiveContext);
        Shop.randomFrame!.OnSlotBuyHandler(slot);
        Shop.randomFrame.OnSlotBuyHandler(slot);

        Assert.Equal(100000 - price, Res.SafeGetResource(slot.Currency));
        Assert.True(slot.Purchased);
        Assert.Single(_statistics.Events, e => e.StartsWith("ItemBought", StringComparison.Ordinal));
        // The purchase also closes the infocard, so the shop is the active window again without a
        // further step.
        Assert.IsType<ShopWindowContext>(Windows.ActiveContext);
        Assert.True(cell.PurchasedShown);
        Assert.True(cell.Greyed);
        // A bought slot opens nothing.
        cell.OnSlotClick();
        Assert.IsType<ShopWindowContext>(Windows.ActiveContext);
    }

    [Fact]
    public void Beside_a_single_row_of_loot_boxes_the_boost_offer_names_itself_and_its_button_leads_to_the_profile()
    {
        // One entry fills one place of the row, which leaves room beside it for the boost banner.
        SellOnly(Entry(true, 0, 0, false));
        OpenShopOnMap();
        _fx.Step(2);
        ShopMainFrameController main = Shop.mainFrame!;
        Assert.True(main.BoostBanner!.SceneObject.ActiveInHierarchy);
        Assert.NotEqual("", main.BoostTitleText);
        Assert.Equal(ShopWindowController.Keys.BoostTitle, main.BoostBanner.Transform.Find("Title")!.SceneObject.GetComponent<UILocalize>()!.key);
        Assert.Equal("Loot boost", TextManager.GetText(ShopWindowController.Keys.BoostTitle));
        // The button to the profile stands inside the banner, at its right end, clear of the offer's line.
        var back = main.BoostBanner!.SceneObject.GetComponent<UISprite>()!;
        UISprite go = main.BoostGoPlate!;
        float right = go.Transform.LocalPosition.X + go.Width / 2f;
        // Positions are measured from the banner's centre, so its right edge lies at half its
        // width. The button's right end must fall in the last 60 units before that edge: for a
        // banner 400 wide, between 140 and 200.
        Assert.InRange(right, back.Width / 2f - 60, back.Width / 2f);
        UILabel line = ScreenWidgets.Caption(main.BoostBanner)!;
        // The label's position is taken as its left edge, so adding its width gives the end of the
        // line. The button's position is its centre, so half its width is taken off to get its
        // left edge.
        Assert.True(line.Transform.LocalPosition.X + line.Width <= go.Transform.LocalPosition.X - go.Width / 2f, "the offer's line runs under its button");

        ((IClickHandler)main.BoostBanner).OnClick();
        Assert.IsType<ProfileWindowContext>(Windows.ActiveContext);
    }

    [Fact]
    public void A_boost_only_slot_without_the_boost_leads_to_the_profile_and_is_not_sold()
    {
        OpenShopOnMap();
        RandomShopSlot slot = FirstSlot(out _);
        // Marked after the slot was picked, because `FirstSlot` passes over boost-only slots.
        slot.OnlyForPremium = true;
        Set(slot.Currency, 100000);

        Shop.randomFrame!.OnSlotClickHandler(slot);
        Assert.IsType<ProfileWindowContext>(Windows.ActiveContext);
        Ui.CloseWindow();
        // Calls the sale itself, past the click handler that led to the profile. The rule must
        // hold in `BuySlot` too, or a buy reaching it by another way would be charged; the balance
        // of 100000 rules out a shortfall as the reason.
        ShopRandomFrameController.BuySlot(_profile.RandomShop, slot, null);

        Assert.False(slot.Purchased);
        Assert.Equal(100000, Res.SafeGetResource(slot.Currency));
    }

    [Fact]
    public void A_boost_only_slot_shows_the_boost_lock_over_its_card_until_the_boost_runs()
    {
        OpenShopOnMap();
        RandomShopSlot slot = FirstSlot(out RandomShopSlotView cell);
        slot.OnlyForPremium = true;
        // The flag was set on the slot's data, and the cell shows it once the frame has been
        // refreshed. The same holds after the boost is acquired below.
        Shop.randomFrame!.Refresh();

        Assert.True(cell.PremiumLockedShown);
        Assert.Equal(ShopRandomFrameController.Keys.BoostOnly, cell.SceneObject.Transform.Find("PremiumLocked/Label")?.SceneObject.GetComponent<Engine.Ui.UILocalize>()?.key);
        Assert.Equal(ShopMainFrameController.BoostPicture, cell.BoostBadgeSprite);
        // A sprite name can be set and still have no picture of its own. Asking for its family
        // makes sure that the badge is drawn and not filled in by the placeholder.
        Assert.NotEqual(SpriteGenerator.SpriteFamily.Placeholder, SpriteGenerator.FamilyOf(cell.BoostBadgeSprite!));
        // The price stays readable below the lock: the slot is not greyed as a bought one is.
        Assert.False(cell.Greyed);
        Assert.NotEqual("", cell.PriceText);

        // The slot keeps its `OnlyForPremium` flag, so the lock must go because the boost is
        // running and not because the slot has changed.
        Assert.True(_profile.BoostManager.AcquireCardResource(PlayerResource.CreateBoostHour(2), CurrencyAction.Cheat));
        Shop.randomFrame.Refresh();
        Assert.False(cell.PremiumLockedShown);
    }

    [Fact]
    public void The_boost_lock_marks_a_slot_from_its_corner_and_leaves_the_cards_picture_and_name_in_sight()
    {
        OpenShopOnMap();
        RandomShopSlot slot = FirstSlot(out RandomShopSlotView cell);
        slot.OnlyForPremium = true;
        Shop.randomFrame!.Refresh();
        Assert.True(cell.PremiumLockedShown);

        // The rectangles are measured in the slot's own space, where its centre is the origin. The
        // scale of the screen and the cell's place in the grid then do not affect the comparisons.
        Transform space = cell.SceneObject.Transform;
        // Corner 0 is the bottom left and corner 2 the top right, and these two are enough for a
        // rectangle that is not turned.
        static (float L, float B, float R, float T) RectIn(Transform space, Engine.Ui.UIWidget w)
        {
            System.Numerics.Vector3[] c = w.WorldCorners;
            System.Numerics.Vector3 bl = space.InverseTransformPoint(c[0]), tr = space.InverseTransformPoint(c[2]);
            return (bl.X, bl.Y, tr.X, tr.Y);
        }
        Engine.Ui.UIWidget Widget(string path) => space.Find(path)!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;
        // Two rectangles overlap when they do so on both axes by more than half a unit. With one
        // ending at 100 and the other starting at 99.6, the test 99.6 < 99.5 fails, so a rounding
        // error at a shared edge is not taken for a cover.
        static bool Overlap((float L, float B, float R, float T) a, (float L, float B, float R, float T) b) =>
            a.L < b.R - 0.5f && b.L < a.R - 0.5f && a.B < b.T - 0.5f && b.B < a.T - 0.5f;

        var picture = RectIn(space, Widget("Card/Image"));
        var title = RectIn(space, Widget("Card/Title"));
        var card = RectIn(space, Widget("Card/Frame"));
        // Each mark of the lock is checked on its own, so a failure names the one that hides the
        // picture or the name.
        foreach (string mark in new[] { "PremiumLocked/Badge", "PremiumLocked/BadgeGlow", "PremiumLocked/Band", "PremiumLocked/Label" })
        {
            var r = RectIn(space, Widget(mark));
            Assert.False(Overlap(r, picture), mark + " covers the card's picture");
            Assert.False(Overlap(r, title), mark + " covers the card's name");
        }
        // The badge sits on the card's top corner, inside the slot.
        var badge = RectIn(space, Widget("PremiumLocked/Badge"));
        // Top left means that the badge starts within the first 30% of the card's width and that
        // its foot lies above 70% of its height. For a card from -80 to 80 across, its left edge
        // must be below -32.
        Assert.True(badge.L < card.L + 0.3f * (card.R - card.L) && badge.B > card.B + 0.7f * (card.T - card.B), "the badge is on the card's top-left corner");
        // As the slot is centred on the origin, its left edge is minus half its width and its top
        // is half its height.
        Assert.True(badge.L >= -RandomShopSlotView.Width / 2f && badge.T <= RandomShopSlotView.Height / 2f, "the badge stays inside the slot");
        // The veil dims the card lightly enough that it still reads.
        Assert.True(RandomShopSlotView.LockVeilColor.A <= 0.45f);
    }

    // The boost lock's ribbon says what the lock asks for, whole, at the size a window's text is read at and in each language: the
    // slot is to be had only with the boost (two lines of the ribbon's words, the card under it drawn a little smaller and lower to
    // make them room, its picture and name clear of the ribbon and its foot clear of the price).
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void The_boost_locks_ribbon_says_its_words_whole_and_the_card_makes_it_room(string language)
    {
        ToolkitChanges.Install(); // as the desktop start-up does: in Arabic the labels draw the shaped text
        // The language is static and takes effect for the texts with the `Load` that follows. Both
        // must come before the shop is opened, as the labels are filled then, and the `finally`
        // block below makes the same pair of calls to go back.
        TextManager.SetLanguage(language);
        Assert.True(TextManager.Load());
        try
        {
            OpenShopOnMap();
            RandomShopSlot slot = FirstSlot(out RandomShopSlotView cell);
            slot.OnlyForPremium = true;
            Shop.randomFrame!.Refresh();
            _fx.Step(2);
            Assert.True(cell.PremiumLockedShown);
            Transform space = cell.SceneObject.Transform;
            Engine.Ui.UIWidget Widget(string path) => space.Find(path)!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!;
            (float B, float T) Span(Engine.Ui.UIWidget w) => (space.InverseTransformPoint(w.WorldCorners[0]).Y, space.InverseTransformPoint(w.WorldCorners[2]).Y);
            var words = (Engine.Ui.UILabel)Widget("PremiumLocked/Label");
            var band = Widget("PremiumLocked/Band");
            // An empty label could neither be cut nor run out of its ribbon, so the checks that
            // follow would pass without any words. This rules it out first.
            Assert.NotEqual("", words.ProcessedText.Trim());
            Assert.False(words.IsCut, $"\"{words.ProcessedText}\" is cut");
            // A label may shrink its font to make a text fit. Equality with the set size shows
            // that the words fit without that, so the ribbon reads as large as intended in both
            // languages.
            Assert.Equal(RandomShopSlotView.BandTextSize, words.FinalFontSize);
            Assert.True(words.PrintedSize.Y <= band.Height, $"\"{words.ProcessedText}\" runs out of its ribbon");
            // Y grows upwards, so "above" means that the lower edge of one is not below the upper
            // edge of the other. The three lines check the order from the top: ribbon, picture,
            // and then the card and its name over the price.
            Assert.True(Span(band).B >= Span(Widget("Card/Image")).T, "the ribbon covers the card's picture");
            Assert.True(Span(Widget("Card/Frame")).B >= Span(Widget("Price")).T, "the card runs down onto the price");
            Assert.True(Span(Widget("Card/Title")).B >= Span(Widget("Price")).T, "the card's name runs onto the price");
        }
        finally
        {
            // Runs after a failed assertion too. Without it the tests that follow in the same
            // process would find Arabic texts where they compare with English ones such as "Random
            // shop".
            TextManager.SetLanguage("English");
            TextManager.Load();
        }
    }

    [Fact]
    public void The_paid_refresh_reads_its_price_of_one_premium_unit()
    {
        OpenShopOnMap();
        Shop.SetActiveTab(ShopPanel.RandomShop);
        // The price is read from the label on the button and not from the settings, so this is
        // what the player sees before paying.
        Engine.Ui.UIButton paid = Shop.randomFrame!.PaidRefreshButton!;
        Assert.Equal("1", paid.SceneObject.Transform.Find("Price")?.SceneObject.GetComponent<Engine.Ui.UILabel>()?.Text);
    }

    [Fact]
    public void The_free_refresh_then_the_paid_one_draw_new_slots_and_the_paid_one_costs_one_premium_unit()
    {
        OpenShopOnMap();
        Shop.SetActiveTab(ShopPanel.RandomShop);
        ShopRandomFrameController frame = Shop.randomFrame!;
        Set(ResourceTypes.Premium, 10);
        // The number of free refreshes comes from the config, so the loop uses up however many
        // there are. It relies on each press lowering the count, and checks before each that the
        // free button is still offered.
        while (_profile.RandomShop!.FreeRefreshCount > 0)
        {
            Assert.True(frame.FreeRefreshButton!.SceneObject.ActiveSelf);
            frame.OnFreeResetClickHandler();
        }
        Assert.False(frame.FreeRefreshButton!.SceneObject.ActiveSelf);
        Assert.True(frame.PaidRefreshButton!.SceneObject.ActiveSelf);
        Assert.NotEqual("", frame.RefreshTimerText);
        // Kept as a reference to compare by identity afterwards: a new drawing makes new slot
        // objects, even if one should happen to hold the same card at the same price. Empty places
        // are passed over.
        RandomShopSlot? before = _profile.RandomShop!.RandomShopSlots.First(s => s is not null);

        frame.OnPayedResetClickHandler();

        // From 10 to 9: the paid refresh takes one unit, and the free ones before it took none.
        Assert.Equal(9, Res.Premium);
        Assert.NotSame(before, _profile.RandomShop!.RandomShopSlots.First(s => s is not null));
        // The cell must point to the new slot without a call to `Refresh` from the test, so the
        // handler itself has refilled the frame.
        Assert.Same(_profile.RandomShop!.RandomShopSlots.First(s => s is not null), frame.Cells[0].Slot);
    }

    /// <summary>
    /// Puts a single Lumen pack paid in Premium on the catalogue and returns the item the shop
    /// holds after its update, which is the one the windows work with. With a price of 100 and a
    /// discount of 20 the price to pay is 80. Replacing `Settings` drops whatever the catalogue
    /// held before.
    /// </summary>
    private PremiumShopItem DiscountedLumenPack(int price, int discount)
    {
        var item = new PremiumShopItem
        {
            ProductId = "kit_lumen_pack", Category = PremiumShopCategory.Cash, Currency = ResourceTypes.Premium, Price = price, CardNum = 1,
            LootId = StoreProducts.LootId(StoreProducts.LumenPack(1)), TitleKey = "shop_lumen_pack_title", IconName = "lumen_bag",
            Discount = new PremiumShopDiscount { Enabled = true, EnabledRibbon = true, Value = discount, RibbonText = "20%" },
        };
        _client.Settings = new PremiumShopSettings { Items = [item] };
        _shop.UpdateShopItems();
        return _shop.GetItem("kit_lumen_pack")!;
    }

    [Fact]
    public void An_offer_affordable_only_at_its_discount_is_bought_and_its_confirmation_shows_the_full_price_struck_out()
    {
        PremiumShopItem pack = DiscountedLumenPack(100, 20);
        // Exactly the discounted price and below the full one. A balance check made against 100
        // would refuse this purchase, so it goes through only if the discount is counted before
        // the check.
        Set(ResourceTypes.Premium, 80);

        Ui.ShowWindow(new OfferShoppingConfirmContext(pack, () => OfferShoppingConfirm.Buy(pack, PurchaseSource.Shop, null), static () => { }));
        OfferShoppingConfirm confirm = Windows.OfferShoppingConfirm!;
        // The full price stands in grey and struck out by the label's markup, followed by the
        // price to pay.
        Assert.Equal("[cccccc][s]100[/s][-] 80", confirm.PriceLabel);
        Assert.Equal("-20%", OfferShoppingConfirm.RibbonText(pack));
        Assert.NotEmpty(confirm.Contents);
        confirm.OnBuy();
        // The buy has been started by the handler, and these steps carry its routine to the end
        // before the events are read.
        _routines.Step(3);

        // On a failure the recorded events and the dialogs shown are printed, which tells whether
        // the purchase was refused or charged at another price.
        Assert.True(_statistics.Events.Contains("Spend -80 Purchase"), string.Join("\n", _statistics.Events.Concat(_dialogs.Shown)));
        Assert.DoesNotContain(_statistics.Events, e => e.StartsWith("Spend -100 ", StringComparison.Ordinal));
        Assert.False(Ui.Require<ModalController>().HasActiveDialogs);
    }

    /// <summary>
    /// A gem pack sold for real money, known to the store by the same product id. `Price` is tier *
    /// 100 here, but the cell shows the store's price, so the number must not turn up in the tests'
    /// expectations.
    /// </summary>
    private static PremiumShopItem GemPack(int tier, PremiumShopDiscount? discount = null) => new()
    {
        ProductId = StoreProducts.PremiumPack(tier), ForReal = true, Category = PremiumShopCategory.Cash, Currency = ResourceTypes.Premium, Price = tier * 100,
        LootId = StoreProducts.LootId(StoreProducts.PremiumPack(tier)), CardNum = 1, TitleKey = "shop_premium_pack_title", IconName = "gold_bag", Priority = tier,
        Discount = discount,
    };

    [Fact]
    public void The_main_tab_lists_the_lumen_packs_at_their_price_to_pay_and_the_gem_packs_the_store_offers_at_the_stores_price()
    {
        PremiumShopItem pack = DiscountedLumenPack(100, 20);
        OpenShopOnMap();
        ShopItemView cell = Shop.mainFrame!.SilverInAppViews[0];
        Assert.Equal("80", cell.PriceText);
        Assert.Equal(ShopItemViewModel.GetInAppIconId(pack.IconName), cell.IconName);
        // The catalogue holds one pack, so the other cells of the row must be empty and not show a
        // pack left over or repeated.
        Assert.All(Shop.mainFrame.SilverInAppViews.Skip(1), v => Assert.False(v.Filled));

        // The store offers packs 1 (in dollars), 2 (in roubles: the sign becomes the code) and 5 (at half price); pack 10 it does not offer.
        _store.Add(new StoreProduct(StoreProducts.PremiumPack(1), "$0.99", 0.99m, "USD"));
        _store.Add(new StoreProduct(StoreProducts.PremiumPack(2), "149 \u20BD", 149m, "RUB"));
        _store.Add(new StoreProduct(StoreProducts.PremiumPack(5), "$2.50", 2.5m, "USD"));
        // Replaces the catalogue: the Lumen pack goes and four gem packs come. Pack 5 is at half
        // price and the store already asks the reduced $2.50, so the price struck out is worked
        // back from it: 2.50 / 0.5 = $5.00.
        _client.Settings = new PremiumShopSettings
        {
            Items = [GemPack(1), GemPack(2), GemPack(5, new PremiumShopDiscount { Enabled = true, EnabledRibbon = true, Value = 50, RibbonText = "50%" }), GemPack(10)],
        };
        _shop.UpdateShopItems();
        Ui.CloseAllWindows();
        // Starts before the shop is opened again, so it covers the filling of the gem row. Pack
        // 10, which the store does not offer, must be passed over without the log line about a
        // missing item.
        using var log = new LogCapture();
        OpenShopOnMap();
        ShopItemView[] gems = [.. Shop.mainFrame!.InAppViews.Where(v => v.Filled)];
        Assert.Equal(["$0.99", "149 RUB", "[cccccc][s]$5.00[/s][-] $2.50"], gems.Select(v => v.PriceText));
        // The title breaks between the number and the word. The number is matched by its form,
        // since the amount comes from the loot's settings and is not set here; the pattern also
        // refuses zero.
        Assert.Matches(@"^[1-9][0-9]*\nGems$", gems[0].Title);
        Assert.DoesNotContain(log.Records, r => r.Line.Contains("PurchasableItem not found", StringComparison.Ordinal));
    }

    // The value tags of gem packs (gems, store price), cheapest first: the bonus of each over the first pack's gems per
    // dollar, worked out by hand (85/1.99 against 40/0.99 is 5.7% more), the pack of the most per dollar the best value.
    public static TheoryData<(int, double)[], string?[]> ValueCases => new()
    {
        { [(40, 0.99), (85, 1.99), (230, 4.99), (500, 9.99), (1050, 19.99), (1350, 24.99)], [null, "+6", "+14", "+24", "+30", "best"] },
        { [(10, 1), (20, 2), (40, 4)], [null, null, null] },
        { [(10, 1), (30, 2), (40, 4)], [null, "best", null] },
        { [(100, 1), (203, 2)], [null, null] },
        { [(100, 1)], [null] },
    };

    /// <summary>
    /// In the second case all the packs give 10 per dollar, so none is tagged. In the third the
    /// middle one gives 15, which makes it the best buy, and "best" takes the place of its +50; the
    /// last is back at 10. In the fourth 203 / 2 is 101.5 against 100, a gain of 1.5% that is too
    /// small to be shown. A lone pack has nothing to be compared with.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValueCases))]
    public void A_gem_pack_shows_how_many_more_gems_its_price_buys_and_the_best_buy_its_best_value(
        (int, double)[] packs, string?[] expected)
    {
        (string? Text, bool Best)[] tags = ShopInAppDataSet.ValueTags([.. packs.Select(static p => (p.Item1, (decimal)p.Item2))]);

        // Turns the table's short codes into the texts a cell would show: null stays null, "best"
        // becomes the best-value text, and for "+6" the sign is cut off and 6 is put into the text
        // for more gems.
        string?[] shown = [.. expected.Select(static e => e switch
        {
            null => null,
            "best" => TextManager.ParseAndFormat(ShopWindowController.Keys.BestValue),
            _ => TextManager.ParseAndFormat(ShopWindowController.Keys.MoreGems, int.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture)),
        })];
        Assert.Equal(shown, tags.Select(static t => t.Text));
        // The flag is compared apart from the text, so a pack with the best-value words but
        // without the mark, or the reverse, fails.
        Assert.Equal(expected.Select(static e => e == "best"), tags.Select(static t => t.Best));
    }

    [Fact]
    public void The_gem_packs_pictures_grow_from_one_gem_to_a_crowned_pile_and_a_pack_the_store_lacks_is_not_listed()
    {
        // In rising order, because the checks below match cell i with tier i. The last, 40, is on
        // the catalogue but is not added to the store.
        int[] tiers = [1, 2, 5, 10, 20, 25, 40];
        foreach (int tier in tiers.SkipLast(1))
            _store.Add(new StoreProduct(StoreProducts.PremiumPack(tier), "$" + tier + ".00", tier, "USD"));
        _client.Settings = new PremiumShopSettings { Items = [.. tiers.Select(t => GemPack(t))] };
        _shop.UpdateShopItems();
        OpenShopOnMap();

        ShopItemView[] gems = [.. Shop.mainFrame!.InAppViews.Where(static v => v.Filled)];
        // Six of the seven packs are offered by the store: the seventh is not listed (and the row holds six).
        Assert.Equal(6, gems.Length);
        // The pile grows by one gem per pack up to five. The sixth pack also shows five, so the
        // fifth and the sixth are told apart by the picture beside the pile, a bag and a crown.
        Assert.Equal([1, 2, 3, 4, 5, 5], gems.Select(static v => v.PileShown));
        Assert.Equal(["", "", "", "", ShopWindowLayout.BagPicture, ShopWindowLayout.CrownPicture], gems.Select(static v => v.IconName));
        Assert.Equal("", gems[0].ValueText);
        // The expected tags are worked out anew from the gems each pack holds and its store price,
        // which equals its tier in dollars here. This proves that the row hands those two numbers
        // to `ValueTags` in the right order; the arithmetic itself is covered by the table test
        // above.
        Assert.Equal(ShopInAppDataSet.ValueTags([.. gems.Select((v, i) => (ShopInAppDataSet.GemsOf(_shop.GetItem(StoreProducts.PremiumPack(tiers[i]))!, _profile)!.Value,
            (decimal)tiers[i]))]).Select(static t => t.Text ?? ""), gems.Select(static v => v.ValueText));
    }

    [Fact]
    public void An_empty_daily_tab_says_when_the_next_offers_come_and_a_real_money_offer_card_shows_its_contents_and_store_price()
    {
        // The config is static, and the lines below replace it to fix when the offers end. It is
        // saved outside the `try` block so that the `finally` block has it whatever fails.
        OfferConfig config = ConstantData.OfferConfig;
        try
        {
            ConstantData.OfferConfig = new OfferConfig
            {
                TimeOfferSettings = new TimeOfferSettings
                {
                    DailyOffersEndTime = _profile.CurrentTime.AddHours(6), WeeklyOffersEndTime = _profile.CurrentTime.AddDays(3),
                    OperatorEditTime = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
                },
            };
            // An empty list from the server leaves the daily tab without offers, the state the
            // first half of the test is about.
            _profile.TimeOfferManager.SetServerRecords([]);
            OpenShopOnMap();
            Engine.Ui.UICallback.Execute(Shop.view!.TabButtons[ShopPanel.DailyOffers].OnClicked);
            _fx.Step();
            Assert.Equal(TextManager.ParseAndFormat(OffersWindowController.Keys.EmptyNext, UiUtils.LocalizeTimeSpan(TimeSpan.FromHours(6))), Shop.offersFrame!.EmptyText);
            Assert.Equal(IconTable.SpriteName(OfferListFrame.TimeOffersEmptyIcon), Shop.offersFrame.Empty!.Picture.SpriteName);

            // A daily offer sold for real money: its card shows what it holds and the store's price, no currency icon.
            string product = ShopFixture.ProductOf("Box001");
            _store.Add(new StoreProduct(product, "$4.99", 4.99m, "USD"));
            _client.Settings = new PremiumShopSettings
            {
                Items = [new PremiumShopItem { ProductId = product, ForReal = true, Category = PremiumShopCategory.Offers, Price = 499, LootId = "boxOffer001" }],
            };
            // The order counts: the item must be in the shop before the server's record names its
            // product, and the open frame is refreshed last to show the pair of them.
            _shop.UpdateShopItems();
            _profile.TimeOfferManager.SetServerRecords([new TimeOfferRecord { ProductId = product, Category = TimeOfferCategory.Daily, BuyCountLimit = 1 }]);
            Shop.offersFrame.Refresh();
            ShopOfferItemView card = Assert.Single(Shop.offersFrame.OfferViews, static v => v.SceneObject.ActiveSelf);
            Assert.Equal("$4.99", card.PriceText);
            Assert.False(card._currencyIcon!.SceneObject.ActiveSelf);
            // At least one thing must be shown, and a loot with more than `ContentsShown` things
            // is cut to that number.
            Assert.InRange(card.ContentsCount, 1, ShopOfferItemView.ContentsShown);
            Assert.False(Shop.offersFrame.Empty!.Shown);
            // The timer counts down to the end of the daily offers, set six hours ahead above.
            // Only the hours are compared, so the minutes and seconds are left open.
            Assert.StartsWith("06:", card.TimerText, StringComparison.Ordinal);
            // What it holds takes no tap, so a tap on the card's middle reaches the card.
            Assert.All(card._contents.SelectMany(static c => c.SceneObject.GetComponentsInChildren<Collider2D>(true)), static c => Assert.False(c.Enabled));
            Assert.True(card._back!.SceneObject.GetComponent<Collider2D>()!.Enabled);
            // The card names what it holds under each thumbnail, which prints no second, unreadably small caption of its own.
            SmallCardView held = card._contents[0];
            Assert.False(held.CaptionShown);
            Assert.NotEqual("", held.CardName);
            Assert.Equal(held.CardName, card._contentNames[0].Text);
            // A lone offer stands wider than a tile of a row of three, its parts apart and inside it.
            Assert.True(card.TileWidth > ShopOfferItemView.Width);
            // Beside it, a panel shows large what it holds, named as on the card, and the two stand apart in the page.
            Assert.True(Shop.offersFrame.InsideShown);
            // The panel and the card must name the same things in the same order. Name labels that
            // are hidden on the card are left out, as they may hold no current text.
            Assert.Equal(card._contentNames.Where(static n => n.SceneObject.ActiveSelf).Select(static n => n.Text), Shop.offersFrame.InsideNames);
            // The card's position is its centre, and its width is multiplied by its scale to get
            // the edge as drawn. The panel's left edge is likewise its centre less half its width.
            float cardRight = card.Transform.LocalPosition.X + card.TileWidth * card.Transform.LocalScale.X / 2f;
            Assert.True(cardRight <= OfferListFrame.InsideX - OfferListFrame.InsideWidth / 2f, "the panel covers the card");
            _fx.Step(2);
            Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("/Offer0/", StringComparison.Ordinal) || i.Widget.Contains("/Inside/", StringComparison.Ordinal))
                .Select(i => i.ToString()));

        }
        finally
        {
            ConstantData.OfferConfig = config;
        }
    }

    // A widget's box in the world: left, bottom, right, top.
    private static (float L, float B, float R, float T) Box(UIWidget widget)
    {
        // Corners 0 and 2 lie opposite each other. Taking the smaller and the larger of each
        // coordinate keeps left below right and bottom below top even for a widget drawn mirrored.
        System.Numerics.Vector3[] c = widget.WorldCorners;
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    /// <summary>
    /// Lets the inner box stand out by up to `slack`, for rounding: against an outer left edge of
    /// 10, an inner one of 9.6 passes and one of 9.4 does not.
    /// </summary>
    private static bool Within((float L, float B, float R, float T) inner, (float L, float B, float R, float T) outer, float slack = 0.5f) =>
        inner.L >= outer.L - slack && inner.R <= outer.R + slack && inner.B >= outer.B - slack && inner.T <= outer.T + slack;

    /// <summary>
    /// A gap on one axis is enough for two boxes to be apart. Edges that touch, or that overlap by
    /// up to half a unit, still count as apart, so tiles laid side by side pass.
    /// </summary>
    private static bool Apart((float L, float B, float R, float T) a, (float L, float B, float R, float T) b) =>
        a.R <= b.L + 0.5f || b.R <= a.L + 0.5f || a.T <= b.B + 0.5f || b.T <= a.B + 0.5f;

    // The shop's page: the window's ground inside its rim, under the tabs.
    private (float L, float B, float R, float T) Page()
    {
        var ground = Box(Shop.SceneObject.Transform.Find("Frame")!.SceneObject.GetComponent<UISprite>()!);
        // `WindowEdge` is given in the window's own units, while the box is in world units. The
        // ground's world width over `FrameWidth` is the scale between them, so the rim is right at
        // whatever size the window is drawn.
        float edge = UiSkin.WindowEdge * (ground.R - ground.L) / ShopWindowLayout.FrameWidth;
        // The page ends at the lowest edge among the tabs, so a tab that reaches further down than
        // the others still lies outside it.
        float tabsBottom = Shop.view!.TabButtons.Values.Min(t => Box(t.SceneObject.GetComponent<UISprite>()!).B);
        return (ground.L + edge, ground.B + edge, ground.R - edge, tabsBottom);
    }

    [Fact]
    public void The_random_shops_rows_spread_over_the_page_between_the_tabs_and_the_refresh_apart_and_inside_it()
    {
        OpenShopOnMap();
        Engine.Ui.UICallback.Execute(Shop.view!.TabButtons[ShopPanel.RandomShop].OnClicked);
        _fx.Step(2);
        var page = Page();
        var slots = Shop.randomFrame!.Cells.Where(static c => c.SceneObject.ActiveSelf).Select(c => Box(c._back!)).ToList();
        // More than one full row and at most two, so the test does cover the spacing between rows.
        Assert.InRange(slots.Count, ShopRandomFrameController.Columns + 1, 2 * ShopRandomFrameController.Columns);
        // Whichever refresh button is on show marks the lower end of the rows; the free one gives
        // way to the paid one when no free refresh is left.
        var refresh = Box((Shop.randomFrame.FreeRefreshButton!.SceneObject.ActiveSelf ? Shop.randomFrame.FreeRefreshButton : Shop.randomFrame.PaidRefreshButton)!
            .SceneObject.GetComponent<UISprite>()!);
        // A slot has to lie inside the page and also above the refresh button, which itself stands
        // on the page.
        Assert.All(slots, s => Assert.True(Within(s, page) && s.B >= refresh.T, $"a slot {s} stands out of the page {page} or over the refresh"));
        // The inner loop starts after the outer index, so each pair is compared once and no slot
        // with itself.
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
                Assert.True(Apart(slots[i], slots[j]), $"slots {i} and {j} overlap");
        // The rows take most of the page's width, and between the tabs and the refresh leave no more than a slot's third empty.
        float height = slots[0].T - slots[0].B;
        Assert.True(slots.Max(static s => s.R) - slots.Min(static s => s.L) >= 0.9f * (page.R - page.L), "the rows leave the page's sides empty");
        // Limits the empty strip between the lowest row and the refresh to a third of a slot's
        // height; slots 150 high would allow 50.
        Assert.True(slots.Min(static s => s.B) - refresh.T <= height / 3f, "the rows leave the page's lower part empty");
    }

    /// <summary>
    /// The layout depends on how many offers there are: a lone one shares the page with a panel of
    /// its contents, two get wide tiles, three or four narrower ones. The same rules are checked
    /// for each count.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_offer_tiles_fill_the_page_under_the_tabs_apart_each_with_its_parts_inside_it_one_under_another(int offers)
    {
        OfferConfig config = ConstantData.OfferConfig;
        try
        {
            ConstantData.OfferConfig = new OfferConfig
            {
                TimeOfferSettings = new TimeOfferSettings
                {
                    DailyOffersEndTime = _profile.CurrentTime.AddHours(6), WeeklyOffersEndTime = _profile.CurrentTime.AddDays(3),
                    OperatorEditTime = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
                },
            };
            // The offers hold one thing, two, several (a rune set, three of them shown) and one; each may be bought as often as its place.
            string runeSet = SettingsStorage.ContextOfferSettings.Keys.First(static k => k.StartsWith("Damage Tower Rune Set", StringComparison.Ordinal));
            // The order sets what the case with n offers covers, as the first n are used. They
            // show one, two, three and one thing, so with three offers or more all the sizes
            // occur.
            string[] ids = ["Box001", "Fire Essense offer (1)", runeSet, "Box002"];
            var items = new List<PremiumShopItem>();
            var records = new List<TimeOfferRecord>();
            // The limit of buys is the offer's place plus one. As it differs from tile to tile,
            // the badge shows whether a tile took the count of its own offer.
            for (int i = 0; i < offers; i++)
            {
                string product = ShopFixture.ProductOf(ids[i]);
                _store.Add(new StoreProduct(product, "$4.99", 4.99m, "USD"));
                items.Add(new PremiumShopItem { ProductId = product, ForReal = true, Category = PremiumShopCategory.Offers, Price = 499, LootId = "boxOffer001" });
                records.Add(new TimeOfferRecord { ProductId = product, Category = TimeOfferCategory.Daily, BuyCountLimit = i + 1 });
            }
            _client.Settings = new PremiumShopSettings { Items = [.. items] };
            _shop.UpdateShopItems();
            _profile.TimeOfferManager.SetServerRecords(records);
            // The first offer runs at a discount: its ribbon shows.
            PremiumShopItem discounted = _profile.TimeOfferManager.States.Keys.Select(_shop.GetTimeOfferItem).OfType<PremiumShopItem>()
                .First(it => it.ProductId == ShopFixture.ProductOf(ids[0]));
            // Set on the item the shop gives out for the time offer, and before the shop is
            // opened, so that the tile is filled with the discount already there.
            discounted.Discount = new PremiumShopDiscount { Enabled = true, EnabledRibbon = true, Value = 50, RibbonText = "50%" };
            OpenShopOnMap();
            Engine.Ui.UICallback.Execute(Shop.view!.TabButtons[ShopPanel.DailyOffers].OnClicked);
            _fx.Step(2);
            ShopOfferItemView[] tiles = [.. Shop.offersFrame!.OfferViews.Where(static v => v.SceneObject.ActiveSelf)];
            Assert.Equal(offers, tiles.Length);

            var page = Page();

            var boxes = tiles.Select(t => Box(t._rim!)).ToList();
            // The panel beside a lone offer counts as a second tile here. The demands that the
            // page be filled and that nothing overlap are then the same for one offer as for
            // several.
            if (offers == 1)
            {
                Assert.True(Shop.offersFrame.InsideShown);
                boxes.Add(Box(Shop.offersFrame.SceneObject.Transform.Find("View/Inside/Rim")!.SceneObject.GetComponent<UISprite>()!));
            }
            Assert.All(boxes, b => Assert.True(Within(b, page), $"a tile {b} stands out of the page {page}"));
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                    Assert.True(Apart(boxes[i], boxes[j]), $"tiles {i} and {j} overlap");
            // They fill the page: across most of its width and most of its height.
            Assert.True(boxes.Max(static b => b.R) - boxes.Min(static b => b.L) >= 0.85f * (page.R - page.L), "the tiles leave the page's sides empty");
            // Height is asked of each tile alone, since they stand in one row, while the width
            // above is measured across the whole row.
            Assert.All(boxes, b => Assert.True(b.T - b.B >= 0.85f * (page.T - page.B), "a tile leaves the page's lower part empty"));

            for (int i = 0; i < offers; i++)
            {
                ShopOfferItemView tile = tiles[i];
                var back = Box(tile._back!);
                var head = Box(tile._head!);
                var picture = Box(tile._icon!);
                var timer = Box(tile._timerChip!);
                var price = Box(tile._priceButton!.SceneObject.GetComponent<UISprite>()!);
                var contents = tile._contents.Where(static c => c.SceneObject.ActiveSelf).Select(c => Box(c.Face!)).ToList();
                var names = tile._contentNames.Where(static n => n.SceneObject.ActiveSelf).Select(Box).ToList();
                Assert.Equal(Math.Min(tile.Loot.Length, ShopOfferItemView.ContentsShown), contents.Count);
                Assert.NotEmpty(contents);
                // The discounted offer is recognised by its product and not by its index, so the
                // test does not rely on the order in which the frame lists the offers.
                bool first = tile.Item!.ProductId == ShopFixture.ProductOf(ids[0]);
                // These must lie inside the tile's back. The ribbon is added for the discounted
                // tile alone, because on the others it is hidden and its box would mean nothing.
                var parts = new List<(float L, float B, float R, float T)> { head, picture, Box(tile._halo!), Box(tile._rays!), timer, price, Box(tile._leftBadge!) };
                parts.AddRange(contents);
                parts.AddRange(names);
                if (first) parts.Add(Box(tile._ribbon!.GetComponent<UISprite>()!));
                Assert.All(parts, p => Assert.True(Within(p, back), $"a part {p} of tile {i} stands out of it {back}"));
                // One under another: the head, the picture and what it holds over their names, the timer's chip, the price's button;
                // a wide tile holding one or two things stands its picture beside them, else over them.
                Assert.True(head.B >= picture.T - 0.5f && head.B >= contents.Max(static c => c.T) - 0.5f, "the picture or the contents run into the head");
                // `SideBySide` is the rule the view itself lays out by, taken from the tile's
                // width and the number of things held. Asking it here picks the matching check:
                // the picture left of the contents, or above them.
                if (ShopOfferItemView.SideBySide(tile.TileWidth, contents.Count))
                    Assert.True(picture.R <= contents.Min(static c => c.L) + 0.5f, "the contents run into the picture beside them");
                else Assert.True(picture.B >= contents.Max(static c => c.T) - 0.5f, "the contents run into the picture over them");
                Assert.All(names, n => Assert.True(Apart(n, picture), "a name runs into the picture"));
                Assert.True(contents.Min(static c => c.B) >= names.Max(static n => n.T) - 0.5f, "the names run into the contents");
                Assert.True(names.Min(static n => n.B) >= timer.T - 0.5f, "the names run into the timer");
                Assert.True(timer.B >= price.T - 0.5f, "the timer runs into the price");
                for (int a = 0; a < contents.Count; a++)
                    for (int b = a + 1; b < contents.Count; b++)
                        Assert.True(Apart(contents[a], contents[b]) && Apart(names[a], names[b]), "two things held overlap");
                // The badge says the purchases left; the discount's ribbon stands across from it, apart from the picture.
                int limit = Array.FindIndex(ids, id => ShopFixture.ProductOf(id) == tile.Item.ProductId) + 1;
                // The limit is found back from the product's place in `ids`: the third offer has
                // index 2 and so a limit of 3, and reads "3 of 3 left", as nothing has been bought
                // yet.
                Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} of {0} left", limit), tile.CountText);
                Assert.True(Apart(Box(tile._leftBadge!), picture));
                if (first)
                {
                    Assert.Equal("-50%", tile._ribbonText!.Text);
                    Assert.True(Apart(Box(tile._ribbon!.GetComponent<UISprite>()!), Box(tile._leftBadge!)) && Apart(Box(tile._ribbon.GetComponent<UISprite>()!), picture));
                }
                else Assert.False(tile._ribbon!.ActiveSelf);
                Assert.StartsWith("06:", tile.TimerText, StringComparison.Ordinal);
            }
            // Two tiles, and a lone one, draw what they hold larger beside their pictures; a row of three or four under them.
            Assert.All(tiles, t => Assert.Equal(offers <= 2 && t.ContentsCount <= 2, ShopOfferItemView.SideBySide(t.TileWidth, t.ContentsCount)));
            // Between them the rows show one, two and three things held.
            Assert.Equal(Enumerable.Range(1, Math.Min(offers, 3)), tiles.Select(static t => t.ContentsCount).Distinct().Order());
            // The general layout check, narrowed to the offers' frame by its path, catches what
            // the pairs above do not name, such as a widget the test does not know of.
            Assert.Empty(LayoutCheck.Run().Where(static i => i.Widget.Contains("/OffersFrame/", StringComparison.Ordinal)).Select(static i => i.ToString()));
        }
        finally
        {
            ConstantData.OfferConfig = config;
        }
    }

    [Fact]
    public void A_sale_for_lumen_stands_large_on_the_banner_right_of_the_lumen_packs_and_without_one_the_banner_leads_to_the_random_shop()
    {
        // The pack has a plain price and no sale mode, so it belongs in the row. The sale is
        // priced in Lumen and marked `ForSale`, and the test is about keeping the two in their
        // separate places.
        var pack = new PremiumShopItem
        {
            ProductId = "kit_lumen_pack", Category = PremiumShopCategory.Cash, Currency = ResourceTypes.Premium, Price = 20, CardNum = 1,
            LootId = StoreProducts.LootId(StoreProducts.LumenPack(1)), TitleKey = "shop_lumen_pack_title", IconName = "lumen_bag",
        };
        var sale = new PremiumShopItem
        {
            ProductId = "kit_sale", Category = PremiumShopCategory.Cash, SaleMode = PremiumShopSaleMode.ForSale, Currency = ResourceTypes.Lumen,
            Price = 3000, LootId = "premiumtier1_sale_loot", IconName = "gold_chest",
        };
        // The sale is listed before the pack, so the pack standing in the first cell proves that
        // the sale was taken out of the row and did not just follow it.
        _client.Settings = new PremiumShopSettings { Items = [sale, pack], ServerConfig = new PremiumShopConfig { Sale = true } };
        _shop.UpdateShopItems();
        OpenShopOnMap();
        _fx.Step(2);
        ShopMainFrameController main = Shop.mainFrame!;
        ShopBanner banner = main.LumenBanner!;
        // The pack alone in the row's first cell; the sale on the banner, named, described and priced.
        string saleTitle = PremiumShop.GetTitle(_shop.GetItem("kit_sale")!, null, _profile);
        // A cell breaks its title at the spaces, so the expected title gets line breaks in their
        // place. The next line turns the breaks back to compare with the sale's title.
        Assert.Equal(PremiumShop.GetTitle(_shop.GetItem("kit_lumen_pack")!, null, _profile).Replace(' ', '\n'), main.SilverInAppViews[0].Title);
        Assert.DoesNotContain(main.SilverInAppViews, v => v.Title.Replace('\n', ' ') == saleTitle);
        Assert.True(main.LumenBannerShowsSale);
        Assert.Equal(saleTitle, banner.TitleText);
        Assert.Equal(TextManager.ParseAndFormat("shop_sale1_booster_desk"), banner.Line.Text);
        Assert.Equal("3000", banner.GoCaption.Text);
        Assert.True(banner.GoCurrency.SceneObject.ActiveSelf);
        Assert.Equal("gold_chest_icon", banner.PictureName);
        // It spans the row from past its last cell to the gem row's right edge, at the cells' height.
        var cells = main.SilverInAppViews.Select(v => Box(v._back!)).ToList();
        var gems = main.InAppViews.Select(v => Box(v._back!)).ToList();
        var across = Box(banner.Button.SceneObject.GetComponent<UISprite>()!);
        Assert.True(across.L > cells.Max(static c => c.R), "the banner covers a Lumen pack");
        // The right edges may differ by one unit, as the banner's width and the cells' places are
        // rounded on their own. The heights below must agree exactly.
        Assert.Equal(gems.Max(static g => g.R), across.R, 1f);
        Assert.Equal((cells[0].B, cells[0].T), (across.B, across.T));
        Assert.True(Within(Box(banner.Go), across) && Within(Box(banner.Title), across));
        Assert.Empty(LayoutCheck.Run().Where(static i => i.Widget.Contains("/LumenBanner", StringComparison.Ordinal)).Select(static i => i.ToString()));
        TapLumenBanner();
        Assert.IsType<SaleShoppingConfirmContext>(Windows.ActiveContext);
        // Cancelled so that the windows are back at the shop before the catalogue changes.
        Windows.SaleShoppingConfirm!.OnCancel();

        // No sale on: the pack keeps its cell, and the banner leads to the random shop.
        _client.Settings = new PremiumShopSettings { Items = [pack], ServerConfig = new PremiumShopConfig { Sale = false } };
        _shop.UpdateShopItems();
        Ui.CloseAllWindows();
        OpenShopOnMap();
        // `main` was taken before the shop was closed and opened again. It is the same controller,
        // refilled by the opening, so its banner must have dropped the sale.
        Assert.False(main.LumenBannerShowsSale);
        Assert.Equal("Random shop", banner.TitleText);
        Assert.Equal("Have a look", banner.GoCaption.Text);
        Assert.False(banner.GoCurrency.SceneObject.ActiveSelf);
        Assert.Equal(IconTable.SpriteName(ShopMainFrameController.RandomBannerPicture), banner.PictureName);
        _fx.Step(2);
        // Checked a second time, since the banner's words and its button differ without a sale and
        // could run out where the first ones did not.
        Assert.Empty(LayoutCheck.Run().Where(static i => i.Widget.Contains("/LumenBanner", StringComparison.Ordinal)).Select(static i => i.ToString()));
        TapLumenBanner();
        Assert.Equal(ShopPanel.RandomShop, Shop.ActiveTab);
        Assert.True(Shop.randomFrame!.Cells.Count > 0);
    }

    [Fact]
    public void A_gem_pack_is_bought_from_its_cell_through_the_test_purchase_and_its_gems_arrive()
    {
        _store.Add(new StoreProduct(StoreProducts.PremiumPack(1), "$0.99", 0.99m, "USD"));
        _client.Settings = new PremiumShopSettings { Items = [GemPack(1)] };
        _shop.UpdateShopItems();
        // Starting from zero, a balance above it can only come from the pack's gems, whose exact
        // amount the loot's settings decide.
        Set(ResourceTypes.Premium, 0);
        OpenShopOnMap();

        Shop.mainFrame!.InAppViews.First(v => v.Filled).OnClick();
        _routines.Step(3);

        Assert.True(Res.Premium > 0, string.Join("\n", _dialogs.Shown));
        string title = _shop.Title(_shop.GetItem(StoreProducts.PremiumPack(1))!);
        // The test store asks before it grants, and the fake dialogs record the question with the
        // word "confirm" in front. The title and the store's price in it show that the player was
        // asked about this very pack.
        Assert.Contains("confirm " + TextManager.ParseAndFormat(SandboxStore.MessageKey, title, "$0.99"), _dialogs.Shown);
        // The purchase must also be closed in the profile's own list of transactions, not just
        // paid out.
        Assert.Equal(PremiumShopTransactionState.Successful, _profile.Data.PremiumShopTransactions.Last().State);
    }

    [Fact]
    public void A_bought_sale_shows_its_runes_in_the_chest_window_which_applies_them_on_collect_and_gives_way_to_the_shop()
    {
        var sale = new PremiumShopItem
        {
            ProductId = "kit_sale_runes", Category = PremiumShopCategory.Cash, SaleMode = PremiumShopSaleMode.ForSale, Currency = ResourceTypes.Lumen,
            Price = 1000, LootId = "premiumtier25_sale_loot", IconName = "gold_chest",
        };
        _client.Settings = new PremiumShopSettings { Items = [sale], ServerConfig = new PremiumShopConfig { Sale = true } };
        _shop.UpdateShopItems();
        Set(ResourceTypes.Lumen, 5000);
        OpenShopOnMap();
        // Counted before the purchase, because the profile may already own runes; the later checks
        // compare with this number and not with zero.
        int runesBefore = _profile.Collection!.AllCards().Count(c => c.Kind == CardInstanceKind.Rune);

        TapLumenBanner();
        Windows.SaleShoppingConfirm!.OnConfirm();
        _routines.Step(3);

        Assert.Equal(4000, Res.Lumen);
        TakeCardWindow chest = Windows.TakeCardWindow!;
        Assert.True(chest.Enabled, string.Join("\n", _dialogs.Shown));
        ICardInstance?[] shown = Assert.Single(chest.Context!.Loots);
        Assert.NotEmpty(shown);
        // This loot also holds gems, which the confirmation's test counts as 1350. The chest shows
        // runes alone, so a card of another kind here means that the two were mixed.
        Assert.All(shown, c => Assert.Equal(CardInstanceKind.Rune, c!.Kind));
        // The runes wait among the pending cards until the chest is collected.
        Assert.Equal(shown.Length, _profile.Collection.AllPurchasedCards().Count(c => c.Kind == CardInstanceKind.Rune));
        Assert.Equal(runesBefore, _profile.Collection.AllCards().Count(c => c.Kind == CardInstanceKind.Rune));
        // Does by a direct call what collecting the chest leads to: the pending cards pass into
        // the collection, and the number of runes rises by exactly those shown.
        _profile.Collection.ApplyPurchasedCards();
        Assert.Equal(runesBefore + shown.Length, _profile.Collection.AllCards().Count(c => c.Kind == CardInstanceKind.Rune));
    }

    /// <summary>
    /// Puts one sale paid in Lumen on the catalogue and returns the shop's item. With `saleRuns`
    /// false the item stays listed while the server's config turns sales off, which lets a test
    /// tell the two conditions apart.
    /// </summary>
    private PremiumShopItem SaleOnCatalogue(string lootId, int price, bool saleRuns = true)
    {
        var sale = new PremiumShopItem
        {
            ProductId = "kit_sale", Category = PremiumShopCategory.Cash, SaleMode = PremiumShopSaleMode.ForSale, Currency = ResourceTypes.Lumen,
            Price = price, LootId = lootId, IconName = "gold_chest",
        };
        _client.Settings = new PremiumShopSettings { Items = [sale], ServerConfig = new PremiumShopConfig { Sale = saleRuns } };
        _shop.UpdateShopItems();
        return _shop.GetItem("kit_sale")!;
    }

    [Fact]
    public void A_sale_opens_its_confirmation_with_its_texts_price_and_cards_only_and_is_bought_only_on_confirm()
    {
        // Tier 25's sale: 1350 gems and a rune (its rune is left out of the shown contents).
        SaleOnCatalogue("premiumtier25_sale_loot", 1000);
        Set(ResourceTypes.Lumen, 5000);
        OpenShopOnMap();
        // Seeded once the shop is open, so that draws made by the opening do not count. What
        // follows up to the comparison with `new Random(5)` is the showing of the confirmation.
        _profile.SeedRandom(5);
        int states = _profile.LootSystem.LootStates.Count;
        int premiumBefore = Res.Premium;

        TapLumenBanner();

        SaleShoppingConfirm confirm = Windows.SaleShoppingConfirm!;
        Assert.True(confirm.Enabled);
        Assert.IsType<SaleShoppingConfirmContext>(Windows.ActiveContext);
        // The texts go by the sale's loot: this one takes the "sale5" set, while
        // "premiumtier1_sale_loot" takes "sale1" in the banner's test.
        Assert.Equal((TextManager.ParseAndFormat("shop_sale5_title"), TextManager.ParseAndFormat("shop_sale5_booster_desk"), TextManager.ParseAndFormat("shop_sale5_booster_caption")),
            (confirm.Title, confirm.DescriptionText, confirm.CaptionText));
        Assert.Equal("1000", confirm.PriceLabel);
        Assert.Equal("gold_chest_icon", confirm.Icon!.SpriteName);
        ICardInstance gems = Assert.Single(confirm.Contents);
        Assert.Equal((ResourceTypes.Premium, 1350), (gems.Resource.Type.Type, gems.Resource.Amount));
        Assert.Single(confirm.Cards, c => c.SceneObject.ActiveSelf);
        // Showing it drew on copies: nothing paid, nothing drawn.
        Assert.Equal(5000, Res.Lumen);
        Assert.Equal(states, _profile.LootSystem.LootStates.Count);
        // The profile's first number after the seed is still to come, so showing the contents has
        // used none. The comparison itself takes that number, which no longer matters for the rest
        // of the test.
        Assert.Equal(new Random(5).NextDouble(), _profile.Random.NextDouble());

        // Cancelling must bring the shop back with the balance untouched. The sale is then opened
        // a second time, which also shows that a cancelled confirmation can be used again.
        confirm.OnCancel();
        Assert.False(confirm.Enabled);
        Assert.IsType<ShopWindowContext>(Windows.ActiveContext);
        Assert.Equal(5000, Res.Lumen);

        TapLumenBanner();
        confirm.OnConfirm();
        _routines.Step(3);
        // 5000 less the price of 1000, and the gems arrive in full: the 1350 the confirmation
        // promised on top of what was there before.
        Assert.Equal(4000, Res.Lumen);
        Assert.Equal(premiumBefore + 1350, Res.Premium);
    }

    [Fact]
    public void A_sale_the_balance_cannot_pay_shows_the_shortfall_after_its_confirmation_and_spends_nothing()
    {
        SaleOnCatalogue("premiumtier1_sale_loot", 3000);
        // One Lumen short of the price. The confirmation still opens, and the refusal comes after
        // the press.
        Set(ResourceTypes.Lumen, 2999);
        OpenShopOnMap();
        TapLumenBanner();
        Windows.SaleShoppingConfirm!.OnConfirm();
        _routines.Step(3);
        Assert.Equal(2999, Res.Lumen);
        Assert.True(Ui.Require<ModalController>().HasActiveDialogs);
    }

    /// <summary>
    /// Two conditions must hold together. The second row turns the sale off at a sufficient level,
    /// the third keeps the sale on at level 1, where the shop is not yet open; either one alone
    /// hides the button.
    /// </summary>
    [Theory]
    [InlineData(true, 5, true)]
    [InlineData(false, 5, false)]
    [InlineData(true, 1, false)]
    public void The_maps_sale_button_shows_while_the_sale_runs_and_the_shop_is_open_and_opens_the_shops_main_tab(bool saleRuns, int level, bool shown)
    {
        _profile.Data.Level = level;
        MapUiController hud = Ui.Require<MapUiController>();
        // The column stands laid out without the sale (the castle only) before the catalogue's answer comes.
        _fx.Step();
        // The sale comes after the first layout, as an answer from the server would, so the column
        // has to be laid out again by `UpdateButtonsState`.
        SaleOnCatalogue("premiumtier1_sale_loot", 3000, saleRuns);
        hud.UpdateButtonsState();
        Assert.Equal(shown, hud._saleButton!.ActiveSelf);
        Assert.Equal(shown, hud.IsSaleShown());
        // A hidden button has no place to check and cannot be tapped, so these cases end here.
        if (!shown) return;
        // Laid out again at once, with no frame between: the sale's button stands clear of the castle's, not over it.
        Engine.Rect sale = Box(hud._saleButton), castle = Box(hud._castleAreaButton!);
        // The buttons stand in a column, so a gap in height is what counts; either may be the
        // upper one.
        Assert.True(sale.YMin >= castle.YMax || castle.YMin >= sale.YMax, $"sale {sale} and castle {castle} overlap");
        ((Engine.Ui.IClickHandler)hud._saleButton.GetComponent<Engine.Ui.UIButton>()!).OnClick();
        Assert.True(Shop.Enabled);
        Assert.Equal(ShopPanel.MainTab, Assert.IsType<ShopWindowContext>(Windows.ActiveContext).State);
    }

    // A widget's box in the world, as it is laid out now.
    private static Engine.Rect Box(Engine.SceneObject o)
    {
        // Measures the widgets under the object and not one widget, since a button of the map is
        // made of several. This sets it apart from the overload for a single widget.
        Engine.Bounds b = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(o.Transform);
        return Engine.Rect.MinMax(b.Min.X, b.Min.Y, b.Max.X, b.Max.Y);
    }

    /// <summary>
    /// Plays both roles the video manager needs, the video service and its host. It claims that a
    /// video is ready but does not play or reward by itself: the test raises the events, and so
    /// decides when the video ends.
    /// </summary>
    private sealed class ReadyVideos : IRewardedVideoService, IVideoHost
    {
        /// <summary>
        /// The manager's listener, null until the manager has called `Start`. The test reports the
        /// reward and the closing through it.
        /// </summary>
        public IRewardedVideoEvents? Events;
        public List<string> Shown { get; } = [];
        public void Start(IRewardedVideoEvents events) => Events = events;
        public bool IsRewardedVideoAvailable => true;
        public bool IsOfferwallAvailable => false;
        /// <summary>
        /// Records the placement, so a test can see that a tap asked for one video and for which.
        /// </summary>
        public void ShowRewardedVideo(string placement) => Shown.Add(placement);
        public void ShowOfferwall() { }
        public void OnAppPaused(bool paused) { }
        public bool InternetReachable => true;
        public void ShowWaiter() { }
        public void HideWaiter() { }
        public void Alert(string titleKey, string textKey, params object?[] args) { }
        public void RequestCommit() { }
    }

    [Fact]
    public void The_premium_row_starts_with_the_free_video_item_whose_tap_plays_its_video_and_fills_the_row_again()
    {
        VideoRewardConfig config = ConstantData.VideoRewardConfig;
        // Set before the shop is opened, as the video item is part of the gem row filled then. The
        // steps themselves are in `PlayVideoItem`, which leaves this method to restore the static
        // config even when one of them fails.
        ConstantData.VideoRewardConfig = VideoRewardConfig.AllEnabled();
        try
        {
            PlayVideoItem();
        }
        finally
        {
            ConstantData.VideoRewardConfig = config;
        }
    }

    private void PlayVideoItem()
    {
        var service = new ReadyVideos();
        var videos = new SupersonicManager(service);
        videos.Init(_profile, _profile, _routines, service);
        // The row asks the Core's manager whether a video is to be had, so the manager has to be
        // initialised and attached before the shop opens.
        Core.Instance!.SetSupersonicManager(videos);
        OpenShopOnMap();

        ShopItemView cell = Shop.mainFrame!.InAppViews[0];
        Assert.Equal(ShopInAppDataItemType.Video, Shop.mainFrame.InApps.Stars[0].ItemType);
        Assert.True(cell.VideoShown);
        Assert.Equal("", cell.PriceText);
        Assert.Equal(TextManager.ParseAndFormat("default_reward_video_title"), cell.Title);

        cell.OnClick();
        Assert.Equal([SupersonicManager.DEFAULT_REWARDED_VIDEO], service.Shown);
        // Read after the tap and before the reward, so the rise by one checked at the end comes
        // from the reward event and not from starting the video.
        int watched = _profile.GetVideoRewardsWatchedCount();
        // The reward is reported before the closing, and the routines are stepped after both, so
        // that what these events started is done before the row is read again.
        service.Events!.OnRewardedVideoAdRewarded(SupersonicManager.DEFAULT_REWARDED_VIDEO, 1);
        service.Events.OnRewardedVideoAdClosed();
        _routines.Step(3);
        Assert.True(Shop.mainFrame.InAppViews[0].VideoShown);   // the row filled again, still with its video item
        Assert.Equal(watched + 1, _profile.GetVideoRewardsWatchedCount());
    }

    /// <summary>A signed-in social network whose posts wait for the test to end them.</summary>
    private sealed class HeldPosts : FacebookPlatform
    {
        private readonly User _user = new();
        /// <summary>
        /// The callbacks of the posts asked for, in order. The length tells how many posts were
        /// made, and calling an entry with true or false ends that post as made or failed.
        /// </summary>
        public readonly List<Action<bool>?> Posts = [];

        private sealed class User : FacebookLocalUser
        {
            /// <summary>
            /// Signed in from the start, so a share goes straight to posting with no sign-in before
            /// it.
            /// </summary>
            public User() => _authenticated = true;
            public override string? Token { get; set; }
            public override bool underage => false;
            public override void UpdateUserName() { }
            public override void UpdateUserImage() { }
            public override void SelectFriends(Action<FacebookUser[]>? callback) => callback?.Invoke([]);
            public override void Logout() => _authenticated = false;
            public override void LoadFriends(Action<bool>? callback) => callback?.Invoke(true);
            public override void Authenticate(Action<bool>? callback) => callback?.Invoke(true);
        }

        public override FacebookLocalUser localUser => _user;
        public override string? CurrentToken => "token";
        public override void Init(Action<bool>? callback) => callback?.Invoke(true);
        public override void LoadUserImage(string id, Action<bool, Engine.Texture2D?> callback) => callback(false, null);
        public override void LoadUser(string id, Action<FacebookUser> callback) => callback(new FacebookUser { id = id });
        /// <summary>
        /// Keeps the callback and does not call it, which leaves the post running. This is what
        /// lets a test press the share button again in the meantime.
        /// </summary>
        public override void PostFeed(string link, string linkName, string linkCaption, string linkDescription, string picture, Action<bool>? callback) =>
            Posts.Add(callback);
    }

    [Fact]
    public void A_share_offer_posts_once_at_a_time_grants_only_while_a_buy_is_left_and_a_failed_post_grants_nothing()
    {
        OfferConfig config = ConstantData.OfferConfig;
        try
        {
            ShareOffer();
        }
        finally
        {
            ConstantData.OfferConfig = config;
        }
    }

    /// <summary>
    /// Goes through three states of one offer with a single buy: a share that fails, a share that
    /// is made, and a share after the buy is used up. They build on each other: the failure must
    /// leave the buy for the second, and the second uses it up for the third.
    /// </summary>
    private void ShareOffer()
    {
        ConstantData.OfferConfig = new OfferConfig
        {
            TimeOfferSettings = new TimeOfferSettings
            {
                DailyOffersEndTime = _profile.CurrentTime.AddHours(6), WeeklyOffersEndTime = _profile.CurrentTime.AddDays(1),
                OperatorEditTime = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            },
        };
        string product = ShopFixture.ProductOf("Box001");
        // Makes the offer one that is paid by sharing. It is set before the catalogue is updated
        // and the confirmation shown, whose share button takes the place of the buy button because
        // of it.
        SettingsStorage.GetOfferShopSetting("boxOffer001")!.ForFbShare = true;
        _client.Settings = new PremiumShopSettings
        {
            Items = [new PremiumShopItem { ProductId = product, Category = PremiumShopCategory.Offers, Currency = ResourceTypes.Premium, Price = 5, LootId = "boxOffer001" }],
        };
        _shop.UpdateShopItems();
        _profile.TimeOfferManager.SetServerRecords([new TimeOfferRecord { ProductId = product, Category = TimeOfferCategory.Daily, BuyCountLimit = 1 }]);
        // The shop finds the item by the offer's id, while the state on the next line is found by
        // the product's id. Both belong to the same offer here.
        PremiumShopItem offer = _shop.GetItem("Box001")!;
        TimeOfferState state = _profile.TimeOfferManager.GetOfferStateByProduct(product)!;
        OfferShoppingConfirm confirm = Windows.OfferShoppingConfirm!;
        // Counts collected and pending cards together, because granted loot can wait among the
        // pending ones. The sum shows a grant in either place.
        int cards = _profile.Collection!.AllCards().Count() + _profile.Collection.AllPurchasedCards().Count;

        // Without a signed-in social network the post fails: the player is told, nothing is granted.
        Ui.ShowWindow(new OfferShoppingConfirmContext(offer, static () => { }, static () => { }));
        Assert.True(confirm.ShareButton!.SceneObject.ActiveSelf);
        Assert.False(confirm.BuyButton!.SceneObject.ActiveSelf);
        confirm.OnFbShare();
        // The failed post must also clear the posting flag; left set, it would block the presses
        // that follow.
        Assert.False(confirm.SharePosting);
        Assert.Equal(TextManager.ParseAndFormat("share_offer_failed"), Ui.Require<ModalController>().DialogView.Message);
        Assert.Equal(1, state.BuyCountLeft);

        // Signed in: three presses while the post runs make one post, which grants once and closes the window.
        var social = new HeldPosts();
        // The network is signed in while the confirmation is still open, so the same window has to
        // find it at the next press.
        Core.Instance!.SetFacebookPlatform(social);
        confirm.OnFbShare();
        confirm.OnFbShare();
        confirm.OnFbShare();
        // `Single` fails if the second or the third press had made a post of its own. The callback
        // is kept to end the one that is running.
        Action<bool> post = Assert.Single(social.Posts)!;
        post(true);
        Assert.Equal(0, state.BuyCountLeft);
        Assert.False(confirm.Enabled);
        // What the one share has granted, kept as the measure for the third state, where the same
        // sum must come out again.
        int granted = _profile.Collection.AllCards().Count() + _profile.Collection.AllPurchasedCards().Count - cards;
        Assert.Contains(_statistics.Events, e => e.StartsWith("Offer offer_accepted ", StringComparison.Ordinal) && e.EndsWith(" Shop 1 fb_share", StringComparison.Ordinal));

        // No buy left: a made post grants nothing more.
        Ui.ShowWindow(new OfferShoppingConfirmContext(offer, static () => { }, static () => { }));
        confirm.OnFbShare();
        // The share can still be posted with no buy left, so the guard under test is in the
        // handling of a post that was made. The last entry is the post of this press.
        social.Posts[^1]!(true);
        Assert.Equal(granted, _profile.Collection.AllCards().Count() + _profile.Collection.AllPurchasedCards().Count - cards);
        Assert.Equal(0, state.BuyCountLeft);
        // The event of an accepted share is still there once, so the second post was not reported
        // as a sale either.
        Assert.Single(_statistics.Events, e => e.EndsWith(" Shop 1 fb_share", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_offers_of_one_product_each_show_and_count_their_own_buys_left_in_the_offer_window_and_for_a_share()
    {
        OfferConfig config = ConstantData.OfferConfig;
        try
        {
            TwinOffers();
        }
        finally
        {
            ConstantData.OfferConfig = config;
            // The twin was added to a static table, so it is taken out again here along with the
            // config. Other tests would otherwise find a second offer for the same product.
            SettingsStorage.ContextOfferSettings.Remove(TwinOfferId);
        }
    }

    /// <summary>
    /// Shared by the set-up and the clean-up, so the entry added is the one removed.
    /// </summary>
    private const string TwinOfferId = "Box001Twin";

    private void TwinOffers()
    {
        ConstantData.OfferConfig = new OfferConfig
        {
            TimeOfferSettings = new TimeOfferSettings
            {
                DailyOffersEndTime = _profile.CurrentTime.AddHours(6), WeeklyOffersEndTime = _profile.CurrentTime.AddDays(1),
                OperatorEditTime = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            },
        };
        // A second offer of the first one's product: each has its own state, with the server's three buys.
        ContextOfferSetting first = SettingsStorage.GetContextOfferSetting("Box001")!;
        string product = first.Product.ProductId!;
        // The product is cloned, so the twin has an object of its own with the same product id.
        // Changes to one offer's product then do not reach the other's.
        SettingsStorage.AddContextOfferSetting(new ContextOfferSetting { Id = TwinOfferId, Product = Zovev.CloneObject(first.Product)! });
        SettingsStorage.GetOfferShopSetting("boxOffer001")!.ForFbShare = true;
        // A single catalogue item stands behind both offers, yet the shop must give out one item
        // per offer id, as the two lookups below expect.
        _client.Settings = new PremiumShopSettings
        {
            Items = [new PremiumShopItem { ProductId = product, Category = PremiumShopCategory.Offers, Currency = ResourceTypes.Premium, Price = 5, LootId = "boxOffer001" }],
        };
        _shop.UpdateShopItems();
        // One record names the product, and both offers of it get a state with the limit of 3. The
        // states are looked up by offer id, because the product would not tell them apart.
        _profile.TimeOfferManager.SetServerRecords([new TimeOfferRecord { ProductId = product, Category = TimeOfferCategory.Daily, BuyCountLimit = 3 }]);
        TimeOfferState one = _profile.TimeOfferManager.GetOfferState("Box001")!, twin = _profile.TimeOfferManager.GetOfferState(TwinOfferId)!;
        // The first offer is bought out; its twin has all three buys left.
        one.BuyCountLeft = 0;
        PremiumShopItem oneItem = _shop.GetItem("Box001")!, twinItem = _shop.GetItem(TwinOfferId)!;
        Assert.Equal(product, twinItem.ProductId);
        OfferShoppingConfirm confirm = Windows.OfferShoppingConfirm!;

        Ui.ShowWindow(new OfferShoppingConfirmContext(twinItem, static () => { }, static () => { }));
        // The text takes the buys left and the limit. The twin reads 3 of 3 and the first offer 0
        // of 3, so a window that looked the state up by product would show the wrong one in at
        // least one case.
        Assert.Equal(TextManager.ParseAndFormat(OffersWindowController.Keys.BuyCount, 3, 3), confirm.BuysLeftText);
        Ui.ShowWindow(new OfferShoppingConfirmContext(oneItem, static () => { }, static () => { }));
        Assert.Equal(TextManager.ParseAndFormat(OffersWindowController.Keys.BuyCount, 0, 3), confirm.BuysLeftText);

        // A share of the twin grants its loot and counts on the twin alone.
        var social = new HeldPosts();
        Core.Instance!.SetFacebookPlatform(social);
        Ui.ShowWindow(new OfferShoppingConfirmContext(twinItem, static () => { }, static () => { }));
        confirm.OnFbShare();
        // `Single` returns the one post's callback, which is called at once with true to end the
        // post as made.
        Assert.Single(social.Posts)!(true);
        Assert.Single(_statistics.Events, e => e.EndsWith(" Shop 1 fb_share", StringComparison.Ordinal));
        // The twin goes from 3 to 2. The first offer stays at 0, neither charged below zero nor
        // refilled.
        Assert.Equal((0, 2), (one.BuyCountLeft, twin.BuyCountLeft));
        // A share of the bought-out one grants nothing and takes nothing from the twin.
        int cards = _profile.Collection!.AllCards().Count() + _profile.Collection.AllPurchasedCards().Count;
        Ui.ShowWindow(new OfferShoppingConfirmContext(oneItem, static () => { }, static () => { }));
        confirm.OnFbShare();
        // Ends the post made by the press above. That it succeeded must not matter, as the offer
        // it belongs to has no buy left.
        social.Posts[^1]!(true);
        Assert.Equal(cards, _profile.Collection.AllCards().Count() + _profile.Collection.AllPurchasedCards().Count);
        Assert.Single(_statistics.Events, e => e.EndsWith(" Shop 1 fb_share", StringComparison.Ordinal));
        Assert.Equal((0, 2), (one.BuyCountLeft, twin.BuyCountLeft));
    }

    // A widget's top and bottom edge in the window's own units.
    private static (float Top, float Bottom) Edges(Transform window, UIWidget widget)
    {
        // The widget's position is taken as its centre. Its height is brought into the window's
        // units by the ratio of the two scales: a height of 100 at a scale of 0.5 in a window of
        // scale 1 counts as 50, that is 25 to either side.
        float y = window.InverseTransformPoint(widget.Transform.Position).Y, half = widget.Height * widget.Transform.LossyScale.Y / window.LossyScale.Y / 2f;
        return (y + half, y - half);
    }

    [Fact]
    public void The_main_tabs_sections_stand_under_heading_plates_clear_of_the_tab_strip_and_of_each_other()
    {
        OpenShopOnMap();
        Shop.SetActiveTab(ShopPanel.MainTab);
        _fx.Step(2);
        Transform window = Shop.Transform;
        ShopMainFrameController main = Shop.mainFrame!;
        UISprite strip = window.Find("View/" + ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!;
        UISprite frame = window.Find("Frame")!.SceneObject.GetComponent<UISprite>()!;
        // Each heading: a section plate with the section's picture and its name in gold, a gold line running on from it.
        (string Heading, IReadOnlyList<ShopItemView> Row)[] sections =
        [
            (ShopMainFrameController.LootBoxHeading, main.LootBoxViews), (ShopMainFrameController.StarsHeading, main.InAppViews), (ShopMainFrameController.SilverHeading, main.SilverInAppViews),
        ];
        // The lowest edge met so far on the way down. It starts at the foot of the tab strip and
        // is lowered by the cells of each row, so the sections must be listed from top to bottom.
        float above = Edges(window, strip).Bottom;
        foreach ((string heading, IReadOnlyList<ShopItemView> row) in sections)
        {
            Transform plateAt = window.Find("MainFrame/View/" + heading)!;
            UISprite plate = plateAt.SceneObject.GetComponent<UISprite>()!;
            Assert.Equal(UiSkin.Section.Name, plate.SpriteName);
            UILabel label = plateAt.Find("Label")!.SceneObject.GetComponent<UILabel>()!;
            Assert.NotEqual("", label.Text);
            Assert.Equal(UiPalette.Gold, label.Color);
            UISprite icon = plateAt.Find("Icon")!.SceneObject.GetComponent<UISprite>()!;
            Assert.True(icon.SceneObject.ActiveSelf, heading + " shows no picture");
            Assert.NotEqual(SpriteGenerator.SpriteFamily.Placeholder, SpriteGenerator.FamilyOf(icon.SpriteName!));
            Assert.True(window.Find("MainFrame/View/" + heading + "Line")!.SceneObject.ActiveSelf);
            // The plate stands below what is above it (the strip's gold line, or the row before) and above its own row.
            (float plateTop, float plateBottom) = Edges(window, plate);
            // At least 6 units are kept free above a heading. With the strip ending at 200, the
            // plate may reach up to 194.
            Assert.True(plateTop <= above - 6, $"{heading} reaches {plateTop}, what is above it ends at {above}");
            ShopItemView[] cells = [.. row.Where(c => c.SceneObject.ActiveSelf)];
            Assert.NotEmpty(cells);
            foreach (ShopItemView cell in cells)
            {
                (float top, float bottom) = Edges(window, cell._back!);
                Assert.True(top <= plateBottom - 2, $"a cell of {heading} reaches {top} into its heading ({plateBottom})");
                // Takes the lowest of the row's cells, so a cell that reaches further down than
                // its neighbours still counts against the next heading.
                above = MathF.Min(above, bottom);
            }
            // The printed width is compared with the label's own, allowing the same slack as the
            // general layout check.
            Assert.True(label.PrintedSize.X <= label.Width + LayoutCheck.Slack, heading + "'s name runs out of its plate");
        }
        // The last row keeps clear of the frame's lower rim.
        Assert.True(above >= Edges(window, frame).Bottom + UiSkin.WindowEdge / 2f, $"the last row reaches {above}");
        // The banners stand as high as the cells of their rows.
        Assert.Equal(ShopMainFrameController.RowHeight, main.LumenBanner!.Button.SceneObject.GetComponent<UISprite>()!.Height);
        // The height of a cell is cut to a whole number before it is compared, as the row's height
        // is an integer.
        Assert.Equal(ShopMainFrameController.RowHeight, (int)main.InAppViews[0].Height);
    }

    [Theory]
    // The fifth pack's pile beside its bag, the sixth's beside its crown: five gems in two rows, over a title of two lines.
    [InlineData(4)]
    [InlineData(5)]
    public void In_the_shortened_cells_of_the_main_tab_a_gem_pile_keeps_clear_of_the_packs_title_and_its_marks(int rank)
    {
        OpenShopOnMap();
        Shop.SetActiveTab(ShopPanel.MainTab);
        _fx.Step(2);
        ShopItemView cell = Shop.mainFrame!.InAppViews[0];
        // The test fills the cell by hand with a tall combination: a title of two lines, a full
        // pile, a value tag and a mark. The catalogue then has no say in what is measured.
        cell.SetTitle("1050\nGems");
        cell.SetGemPile(rank, UiUtils.GetCurrencyIconName(ResourceTypes.Premium, EssenceTypes.Air));
        cell.SetValueTag("+30% gems", false);
        cell.SetMarks(true, false, false);
        _fx.Step(1);
        UISprite[] gems = [.. cell._pile.Where(g => g.SceneObject.ActiveSelf)];
        // Both ranks show the full pile, so the checks below measure it at its largest.
        Assert.Equal(ShopItemView.PileSize, gems.Length);
        // The pile's extent is taken over the shown gems, each measured from its centre by half
        // its height. All positions are read in the cell, so they can be compared directly with
        // the title's and the tag's.
        float pileBottom = gems.Min(g => g.Transform.LocalPosition.Y - g.Height / 2f), pileTop = gems.Max(g => g.Transform.LocalPosition.Y + g.Height / 2f);
        // The title's two printed lines, centred on its place; the marks along the cell's top.
        UILabel title = cell._title!;
        float titleTop = title.Transform.LocalPosition.Y + title.PrintedSize.Y / 2f;
        // Up to 6 units of overlap with the title's printed box are allowed here, and up to 4 with
        // the marks' foot below. The pile may thus come close to both without a failure.
        Assert.True(pileBottom >= titleTop - 6, $"the pile reaches {pileBottom}, the title's top is at {titleTop}");
        UISprite tag = cell._valueTag!;
        float marksBottom = tag.Transform.LocalPosition.Y - tag.Height / 2f;
        Assert.True(pileTop <= marksBottom + 4, $"the pile reaches {pileTop}, the marks' foot is at {marksBottom}");
        // Makes sure that the cell is in fact the lower one of the main tab; at the full height
        // there would be more room and the checks above would prove less.
        Assert.True(cell.Height < ShopItemView.CellHeight, "the main tab's cell is not shortened");
    }
}
