/*
 * Drives the booster shop through its real window, profile and settings, then reads the panels,
 * the balances and the recorded statistics back. The constructor builds the content, the UI, the
 * profile and the root in that order; a test then sets balances or starts a zone event, opens a
 * tab, acts through a panel and answers the question in the modal dialog. An event has to be
 * started before the window is opened on the event tab, which otherwise falls back to the booster
 * tab. The random-shop config and the text language are static, so they are put back after use.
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
/// The booster shop window headless: its tabs, the random-shop panel's questions and redraw, and the
/// zone-event panel's boosters and double drop.
/// </summary>
public sealed class BoosterShopWindowTests : IDisposable
{
    /// <summary>
    /// One id ties together the delivered zone event, its progression and the key under which the
    /// profile stores that progression; StartEvent uses it for the three of them.
    /// </summary>
    private const int EventId = 51;
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the config as it was
    /// before the constructor replaces it with the default one. Moving the read into the body after
    /// that line would make Dispose restore the wrong object.
    /// </summary>
    private readonly RandomShopConfig _randomConfig = ConstantData.RandomShopConfig;
    private readonly RecordingStatistics _statistics = new();
    private readonly PlayerProfile _profile;
    private readonly SettingsManager _settings;

    public BoosterShopWindowTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        // Set after the data is loaded and before the profile is created, so the profile's random
        // shop starts out with the default config in place, whatever config was there before.
        ConstantData.RandomShopConfig = RandomShopConfig.CreateDefault();
        _fx.CreateUi();
        _profile = ProfileKit.New(statistics: _statistics);
        _profile.Data.Level = 5;
        Core core = _fx.AttachRoot(_profile);
        _settings = SettingsManager.Load();
        _settings.Init();
        // The root and this class share one settings object. A test can therefore change _settings
        // before it opens the window, as the showcase test does with the loot boxes, and the
        // window works with the change.
        core.settings = _settings;
        // The profile was created before the settings were loaded, so its random shop is given the
        // slot prices and the rune settings by hand here.
        _profile.RandomShop!.PriceSettings = _settings.randomShopPricesSettings;
        _profile.RandomShop!.RuneSettings = _settings.runeCraftSettings;
        // Answers each reachability question with yes, so the tests do not depend on the network
        // of the machine they run on.
        Application.InternetReachability = () => true;
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the static
    /// config goes back between cases. The card set-up is released before the fixture, the reverse
    /// of the order in which the fields created them.
    /// </summary>
    public void Dispose()
    {
        ConstantData.RandomShopConfig = _randomConfig;
        _cards.Dispose();
        _fx.Dispose();
    }

    private WindowController Windows => Ui.Require<WindowController>();

    private ShopPanelController Shop => Windows.BoosterShopWindow!;

    private PlayerProfileResources Res => _profile.Resources!;

    private ModalController Modal => Ui.Require<ModalController>();

    /// <summary>
    /// UpdateResource takes a change, not a new balance, so the amount already held is subtracted
    /// first: with 200 held, a call for 5000 adds 4800. The result is the same whatever a new
    /// profile starts with.
    /// </summary>
    private void Set(ResourceTypes type, int amount) => Res.UpdateResource(type, amount - Res.SafeGetResource(type), CurrencyAction.Cheat, EssenceTypes.Fire, 0);

    private void Open(ShopPanelState state) => Ui.ShowWindow(new BoosterShopWindowContext(state));

    /// <summary>
    /// Clicks the first button of that type in the dialog. First throws when no button has the
    /// type, so a test also fails here if the expected question was not asked with that answer.
    /// </summary>
    private void Press(AlertButtonType type) => Modal.DialogView.ButtonViews.First(b => b.Button!.Type == type).Click();

    /// <summary>
    /// Makes a zone event run for the profile: the event arrives as a packed result, and the
    /// progression that holds the player's currency is stored under the same id. The level range of
    /// 1 to 100 takes in the fixture's level 5. The progression is returned so that a test can read
    /// the balance after a purchase.
    /// </summary>
    private GMEventProgression StartEvent(int currency, int doubleDropPrice, params EventBoosterItem[] boosters)
    {
        var zone = new ZoneGMEvent
        {
            EventId = EventId, MinPlayerLevel = 1, MaxPlayerLevel = 100, SessionMapName = "Zone51/event", CurrencyCode = "zone51",
            DoubleBoosterDropPrice = doubleDropPrice, Boosters = [.. boosters],
        };
        Deliver(GetGMEventsResult.Pack(1, [zone]));
        GMEventProgression progression = GMEventProgression.Create(EventId, "ZoneGMEvent", 1, 1);
        _profile.Data.GMEvents.Events[EventId] = progression;
        // A balance of 0 needs no call, since the progression has just been created; a test that
        // passes 0 gets an event with nothing to spend.
        if (currency > 0) progression.IncreaseCurrency(currency);
        return progression;
    }

    /// <summary>
    /// The result is unpacked before the manager sees it, because Pack has put the events into
    /// their packed form. Delivering a result with an empty list is how a test ends the running
    /// event.
    /// </summary>
    private void Deliver(GetGMEventsResult result)
    {
        result.Unpack();
        _profile.GMEventManager.OnUpdateEvents(result);
    }

    [Fact]
    public void The_loot_boxes_sold_for_a_video_come_first_each_group_in_its_stored_order()
    {
        LootBoxShopSettingsItem Box(string id, bool ad) => new() { lootBoxId = id, adAvailable = ad };
        LootBoxShopSettingsItem[] row = [Box("a", false), Box("b", true), Box("c", false), Box("d", true), Box("e", false)];

        // The boxes b and d are sold for a video and move to the front; a, c and e follow. Both
        // groups keep their stored order, so an ordering that put the video boxes first but
        // swapped b with d would fail.
        Assert.Equal(["b", "d", "a", "c", "e"], ShopController.OrderedLootBoxes(row).Select(b => b.lootBoxId));
    }

    [Fact]
    public void A_few_boxes_are_each_shown_with_their_description_and_cards_like_theirs_and_browsing_them_draws_nothing()
    {
        // The seed makes a stray draw visible. After the window has opened, the profile's next
        // number must equal the first number of a fresh Random(3); had a preview taken even one
        // number from the profile's generator, the two would differ.
        _profile.SeedRandom(3);
        int states = _profile.LootSystem.LootStates.Count;
        Open(ShopPanelState.BoosterPanel);
        ShopController boxes = Shop._shopController!;
        // At least one box must be on sale for the loop below to check anything, and more than
        // ShowcaseCount boxes would not fit the showcase layout.
        Assert.InRange(boxes.Products.Count, 1, ShopController.ShowcaseCount);
        Assert.True(boxes.ShowsShowcases);
        for (int i = 0; i < boxes.Products.Count; i++)
        {
            Assert.InRange(boxes.ShowcaseCards(i), 1, ShopController.ShowcaseContents);
            Assert.Equal(ShopController.ShowcaseScale, boxes.Views[i].Transform.LocalScale.X);
        }
        // The showcases' previews are drawn on copies: the profile's draws and loot states are as they were.
        Assert.Equal(states, _profile.LootSystem.LootStates.Count);
        Assert.Equal(new Random(3).NextDouble(), _profile.Random.NextDouble());
        _fx.Step(2);
        // The check covers the whole UI, so its findings are narrowed to this panel by widget
        // path. They are turned into strings so that a failure prints what is wrong and where.
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("BoosterShopWindow/Panels/BoosterPanel/", StringComparison.Ordinal)).Select(i => i.ToString()));
    }

    /// <summary>
    /// The second value is the number of lines a name may wrap to: English has to manage with two,
    /// while Arabic may use as many as the showcase allows.
    /// </summary>
    [Theory]
    [InlineData("English", 2)]
    [InlineData("Arabic", ShopController.NameLines)]
    public void Every_essence_name_under_a_showcase_card_reads_whole_at_the_card_texts_size_wrapped_inside_its_panel(string language, int lines)
    {
        TextManager.SetLanguage(language);
        // The texts of the chosen language are loaded before the window opens, so the labels are
        // laid out in that language from the start.
        Assert.True(TextManager.Load());
        try
        {
            Open(ShopPanelState.BoosterPanel);
            ShopController boxes = Shop._shopController!;
            Assert.True(boxes.ShowsShowcases);
            // Misfits are collected instead of asserted one by one, so a single run reports every
            // name that does not fit; Distinct later drops the repeats that come from equal boxes
            // in several showcases.
            var faults = new List<string>();
            for (int i = 0; i < boxes.Products.Count; i++)
            {
                ShopController.Showcase showcase = boxes.Showcases[i];
                UILabel[] names = [.. showcase.Names.Where(n => n.SceneObject.ActiveSelf)];
                Assert.NotEmpty(names);
                // The distance between two neighbouring names is the width a name box may take
                // without reaching the next column. A single name has no neighbour, so the limit
                // becomes the largest float and the width check passes.
                float step = names.Length > 1 ? MathF.Abs(names[1].Transform.LocalPosition.X - names[0].Transform.LocalPosition.X) : float.MaxValue;
                // The names of one showcase all at one size, which is that of the card texts the other showcases use.
                Assert.Single(names.Select(n => n.FontSize).Distinct());
                Assert.True(names[0].FontSize >= ShopController.NameFontSize, "names at " + names[0].FontSize);
                foreach (UILabel name in names)
                {
                    // The box stays in its column, beside its neighbours, and inside the showcase's panel.
                    Assert.True(name.Width <= step, $"name box {name.Width} wide at a step of {step}");
                    // The name box is measured down from its top, so its foot is the position less
                    // the full height, while the panel is measured from its middle and loses half
                    // its height. Y grows upwards, so the foot has to be the larger of the two.
                    float bottom = name.Transform.LocalPosition.Y - name.Height;
                    float panelBottom = showcase.Back.Transform.LocalPosition.Y - showcase.Back.Height / 2f;
                    Assert.True(bottom >= panelBottom, $"name box reaches {bottom}, the panel ends at {panelBottom}");
                    // Every essence's name, with a large amount, in place of the shown one.
                    string shown = name.Text;
                    // Goes through the essence types that have a name text for tier 0, Fire for
                    // example under the key essence_fire_0_name. Values without such a text are
                    // passed over, since no name could be printed for them.
                    foreach (EssenceTypes essence in Enum.GetValues<EssenceTypes>().Where(e => TextManager.IsText("essence_" + e.ToString().ToLowerInvariant() + "_0_name")))
                    {
                        name.Text = TextManager.LocalizeEssenceCount(essence, 999, 0);
                        // A name fails if it is cut, shrunk below its set size, wrapped to more
                        // lines than the case allows, or printed larger than its box by more than
                        // the slack. Shrinking counts because the names must keep one common size.
                        if (name.IsCut || name.FinalFontSize != name.FontSize || name.ProcessedText.Split('\n').Length > lines
                            || name.PrintedSize.X > name.Width + LayoutCheck.Slack || name.PrintedSize.Y > name.Height + LayoutCheck.Slack)
                            faults.Add($"\"{name.Text}\" printed as \"{name.ProcessedText}\" at {name.FinalFontSize} of {name.FontSize}, {name.PrintedSize} in {name.Width}x{name.Height}");
                    }
                    // The label gets its own text back after the trial names, so the showcase is
                    // left as the window filled it.
                    name.Text = shown;
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
        }
        finally
        {
            // The language is static and would carry over into other tests, so English is restored
            // and reloaded even when an assertion above has thrown.
            TextManager.SetLanguage("English");
            TextManager.Load();
        }
    }

    [Fact]
    public void The_event_tab_without_a_zone_event_opens_the_booster_tab_and_the_tabs_show_their_own_panel()
    {
        Open(ShopPanelState.EventPanel);
        Assert.Equal(ShopPanelState.BoosterPanel, Shop.State);
        Assert.False(Shop.EventShopVisible);
        Assert.False(Shop.TabButtons[ShopPanelState.EventPanel].SceneObject.ActiveSelf);
        Assert.NotEmpty(Shop._shopController!.Products);

        Shop.OpenRatesShop();
        Assert.Equal(ShopPanelState.RatesPanel, Shop.State);
        Assert.True(Shop._randomShopPanel!.Shown);
        Assert.Equal(ConstantData.RANDOM_SHOP_SLOTS, Shop._randomShopPanel.Cells.Count(c => c.SceneObject.ActiveSelf));
        // The Back button's caption stays inside the button, beside its icon.
        _fx.Step(2);
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("BoosterShopWindow/View/Back/", StringComparison.Ordinal)).Select(i => i.ToString()));

        StartEvent(0, 0, EventBoosterItem.Create("Zone51_Booster1", 10));
        // The window chose its tab and hid the event tab when it was opened without an event, so
        // it is closed and opened again to choose anew now that one runs.
        Ui.CloseAllWindows();
        Open(ShopPanelState.EventPanel);
        Assert.Equal(ShopPanelState.EventPanel, Shop.State);
        Assert.True(Shop._eventShopController!.DoubleDropDoneShown);   // a price of 0 sells no double drop
    }

    [Theory]
    [InlineData(ShopPanelState.CurrencyPanel, ShopPanel.MainTab)]
    [InlineData(ShopPanelState.GmPanel, ShopPanel.ContextOffers)]
    public void The_store_and_offer_tabs_hand_over_to_the_shop_window_on_its_tab(ShopPanelState tab, ShopPanel shopTab)
    {
        Open(ShopPanelState.BoosterPanel);
        Assert.True(Shop.TabButtons[tab].SceneObject.ActiveSelf);

        ((Engine.Ui.IClickHandler)Shop.TabButtons[tab]).OnClick();

        Assert.False(Shop.Enabled);
        Assert.Equal(shopTab, Assert.IsType<ShopWindowContext>(Windows.ActiveContext).State);
        // A single window on the stack shows that the shop window took the booster window's place;
        // opened on top of it, the stack would hold two.
        Assert.Single(Windows.Stack);
        Assert.True(Windows.ShopWindow!.Enabled);
    }

    [Fact]
    public void A_slot_is_bought_only_once_its_question_is_answered_yes_and_then_shows_greyed()
    {
        Set(ResourceTypes.Premium, 5000);
        Set(ResourceTypes.Lumen, 50000);
        Open(ShopPanelState.RatesPanel);
        RandomShopPanel panel = Shop._randomShopPanel!;
        // The pattern skips empty slots as well as those reserved for the boost, which would lead
        // elsewhere. The index is kept because the panel's cells stand in slot order, so the same
        // number finds the cell that must turn grey.
        int at = Array.FindIndex(_profile.RandomShop!.RandomShopSlots, s => s is { OnlyForPremium: false });
        RandomShopSlot slot = _profile.RandomShop!.RandomShopSlots[at]!;

        panel.ItemClick(slot);
        Assert.IsType<InfocardWindowContext>(Windows.ActiveContext);
        panel.PurchaseItem(slot);
        Press(AlertButtonType.Negative);
        Assert.False(slot.Purchased);
        Assert.IsType<InfocardWindowContext>(Windows.ActiveContext);   // a cancelled question keeps the infocard

        panel.PurchaseItem(slot);
        Press(AlertButtonType.Positive);
        Assert.True(slot.Purchased);
        Assert.IsType<BoosterShopWindowContext>(Windows.ActiveContext);   // the buy closed the infocard
        Assert.True(panel.Cells[at].Greyed);
        Assert.True(panel.Cells[at].PurchasedShown);
    }

    [Fact]
    public void The_slots_infocard_pages_through_the_slots_on_sale_wrapping_and_buys_the_shown_one_at_its_price_to_pay()
    {
        Set(ResourceTypes.Premium, 5000);
        Set(ResourceTypes.Lumen, 500000);
        Open(ShopPanelState.RatesPanel);
        RandomShopPanel panel = Shop._randomShopPanel!;
        RandomShopSlot?[] all = _profile.RandomShop!.RandomShopSlots;
        // Slots reserved for the boost are opened up, so the purchase at the end cannot be turned
        // away for want of the boost, whichever slots were drawn.
        foreach (RandomShopSlot? s in all) if (s is not null) s.OnlyForPremium = false;
        RandomShopSlot[] slots = [.. all.OfType<RandomShopSlot>().Where(s => s.CardInstance is not null)];
        // One slot is marked as bought next, and paging needs two more on sale: a first and a
        // different last one to wrap between.
        Assert.True(slots.Length >= 3, "the shop holds " + slots.Length + " slots");
        // A bought slot is skipped.
        slots[1].Purchased = true;
        // Leaves out the slot at index 1: from four slots a, b, c and d, the ones on sale are a, c
        // and d. So the card after a is c, the one before a is d, and the one after d is a again.
        RandomShopSlot[] onSale = [slots[0], .. slots[2..]];
        Assert.Equal(onSale, panel.SlotsOnSale);

        panel.ItemClick(slots[0]);
        var context = Assert.IsType<InfocardWindowContext>(Windows.ActiveContext);
        Assert.Same(panel, context.CardSwipe);
        Assert.Equal((NewInfocard.Buttons.Buy, ConstantData.GetSlotPriceWithDiscount(slots[0]), slots[0].Currency), (context.ButtonsToShow, context.CardPrice, context.Currency));
        // Forward from the first skips the bought one; backward from the first wraps to the last.
        SwipeData<ICardInstance> next = panel.GetNextCard(slots[0].CardInstance!);
        Assert.Same(onSale[1].CardInstance, next.Card);
        Assert.Equal((ConstantData.GetSlotPriceWithDiscount(onSale[1]), onSale[1].Currency), (next.Price, next.Currency));
        Assert.Same(onSale[^1].CardInstance, panel.GetPrevCard(slots[0].CardInstance!).Card);
        Assert.Same(onSale[0].CardInstance, panel.GetNextCard(onSale[^1].CardInstance!).Card);
        // A bought slot's card is not paged.
        Assert.Null(panel.GetNextCard(slots[1].CardInstance!).Card);

        // The paged face's buy buys its own slot, after the question, and closes the infocard.
        next.PreCloseCallback!(NewInfocard.Buttons.Buy, _ => { });
        Press(AlertButtonType.Positive);
        Assert.True(onSale[1].Purchased);
        Assert.False(slots[0].Purchased);
        Assert.IsType<BoosterShopWindowContext>(Windows.ActiveContext);

        // With a single slot on sale there is nothing to page.
        foreach (RandomShopSlot s in onSale.Skip(1)) s.Purchased = true;
        Assert.Null(panel.GetNextCard(slots[0].CardInstance!).Card);
    }

    [Fact]
    public void A_boost_only_slot_tapped_without_the_boost_leads_to_the_profile_window_as_in_the_shop_window()
    {
        Open(ShopPanelState.RatesPanel);
        RandomShopSlot slot = _profile.RandomShop!.RandomShopSlots.First(s => s is not null)!;
        // The flag is changed on the slot after the tab has opened, so the tap has to look at the
        // slot itself and not at what was known when the cells were filled.
        slot.OnlyForPremium = true;

        Shop._randomShopPanel!.ItemClick(slot);

        Assert.IsType<ProfileWindowContext>(Windows.ActiveContext);
        Assert.False(slot.Purchased);
    }

    [Fact]
    public void The_slots_are_drawn_anew_once_when_their_four_hours_have_passed_while_the_tab_shows()
    {
        Open(ShopPanelState.RatesPanel);
        RandomShopPanel panel = Shop._randomShopPanel!;
        // Copies the slots into a new array. Keeping a reference to the shop's own array would
        // compare it with itself if the redraw filled it in place.
        RandomShopSlot?[] before = [.. _profile.RandomShop!.RandomShopSlots];
        // Three of the four hours have passed, so one remains and the slots must stay. The
        // expected text stops before the last digit of the seconds, which leaves that digit free.
        _profile.Data.RandomShopData.TimeSinceSlotsRefresh = _profile.CurrentTime - TimeSpan.FromHours(3);
        panel.UpdateCountdown();
        Assert.Equal(before, _profile.RandomShop!.RandomShopSlots);
        Assert.Contains("01:00:0", panel.TimeToRefreshText);

        _profile.Data.RandomShopData.TimeSinceSlotsRefresh = _profile.CurrentTime - TimeSpan.FromHours(4);
        panel.UpdateCountdown();

        Assert.NotEqual(before, _profile.RandomShop!.RandomShopSlots);
        Assert.Contains("04:00:00", panel.TimeToRefreshText);
        Assert.Equal(ConstantData.RandomShopFreeRefreshMaxCount, _profile.RandomShop!.FreeRefreshCount);   // the redraw is free
    }

    [Fact]
    public void The_paid_refresh_asks_first_and_takes_one_premium_unit()
    {
        Set(ResourceTypes.Premium, 10);
        // With no free refresh left the panel has to offer the paid button in place of the free
        // one; the count is set before the tab opens so that the buttons are chosen by it.
        _profile.Data.RandomShopData.FreeRefreshCount = 0;
        Open(ShopPanelState.RatesPanel);
        RandomShopPanel panel = Shop._randomShopPanel!;
        Assert.True(panel.PaidRefreshButton!.SceneObject.ActiveSelf);
        Assert.False(panel.FreeRefreshButton!.SceneObject.ActiveSelf);

        panel.OnRefreshSlots();
        Press(AlertButtonType.Negative);
        Assert.Equal(10, Res.Premium);
        // Asked a second time after a No that left the balance at 10; the Yes then takes it to 9.
        panel.OnRefreshSlots();
        Press(AlertButtonType.Positive);
        Assert.Equal(9, Res.Premium);
    }

    [Fact]
    public void The_zone_event_tabs_cells_stand_taller_with_a_larger_picture_that_stays_inside_the_cell_above_its_title()
    {
        StartEvent(120, 0, EventBoosterItem.Create("Zone51_Booster1", 20), EventBoosterItem.Create("Zone51_Booster2", 30));
        Open(ShopPanelState.EventPanel);
        EventShopController panel = Shop._eventShopController!;
        _fx.Step(2);
        foreach ((ShopItemView view, _, _) in panel.Products)
        {
            Assert.Equal(ShopItemView.CellHeight + EventShopController.CellExtraHeight, view._back!.Height);
            Assert.True(view.IconSide > 72, "the picture is no larger than a shop cell's");
            // These three rectangles are measured in the cell's own space, with Y growing upwards,
            // so the picture stands above the title when its lower edge is no lower than the
            // title's upper edge.
            Bounds cell = Engine.Ui.UITools.CalculateRelativeWidgetBounds(view.Transform, view._back.Transform);
            Bounds icon = Engine.Ui.UITools.CalculateRelativeWidgetBounds(view.Transform, view._icon!.Transform);
            Bounds title = Engine.Ui.UITools.CalculateRelativeWidgetBounds(view.Transform, view._title!.Transform);
            Assert.True(icon.Min.Y >= title.Max.Y && icon.Max.Y <= cell.Max.Y && icon.Min.X >= cell.Min.X && icon.Max.X <= cell.Max.X,
                $"picture {icon.Min}..{icon.Max}, title top {title.Max.Y}, cell {cell.Min}..{cell.Max}");
        }
        // The boosters and the double drop under them share the panel's height: apart, and no wide empty band left under the double drop.
        Bounds frame = Engine.Ui.UITools.CalculateRelativeWidgetBounds(Shop.Transform, Shop.Transform.Find("Frame")!);
        // From here on the rectangles are measured relative to the window, as widgets of different
        // parents can be compared only in one common space.
        Bounds drop = Engine.Ui.UITools.CalculateRelativeWidgetBounds(Shop.Transform, panel.DoubleDropButton!.Transform);
        foreach ((ShopItemView view, _, _) in panel.Products)
        {
            Bounds cell = Engine.Ui.UITools.CalculateRelativeWidgetBounds(Shop.Transform, view._back!.Transform);
            Assert.True(cell.Min.Y >= drop.Max.Y + 30, $"a booster's foot {cell.Min.Y} stands on the double drop's top {drop.Max.Y}");
        }
        // Together with the next check this holds the gap between the double drop and the frame's
        // foot to between 30 and 110 units.
        Assert.True(drop.Min.Y - frame.Min.Y <= 110, $"{drop.Min.Y - frame.Min.Y} units stay empty under the double drop");
        Assert.True(drop.Min.Y - frame.Min.Y >= 30, "the double drop sits on the frame's foot");
        Assert.True(panel.Products.All(p => p.View.IconSide >= 120), "the boosters' pictures are not large");
        // The balance's pill stands clear under the tab strip's gold line, and clear above the boosters.
        UISprite strip = Shop.Transform.Find("View/" + ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!;
        Bounds balance = Engine.Ui.UITools.CalculateRelativeWidgetBounds(Shop.Transform, Shop.Transform.Find("Panels/EventPanel/View/Balance")!);
        Bounds line = Engine.Ui.UITools.CalculateRelativeWidgetBounds(Shop.Transform, strip.Transform);
        Assert.True(balance.Max.Y <= line.Min.Y - 12, $"the balance reaches {balance.Max.Y}, the strip ends at {line.Min.Y}");
        foreach ((ShopItemView view, _, _) in panel.Products)
            Assert.True(balance.Min.Y >= Engine.Ui.UITools.CalculateRelativeWidgetBounds(Shop.Transform, view._back!.Transform).Max.Y + 12, "the balance stands on a booster");
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("BoosterShopWindow/Panels/EventPanel/", StringComparison.Ordinal)).Select(i => i.ToString()));
        // A booster tab's cell keeps its own size: a roomy showcase's, larger by half the showcase's extra height, not the event's.
        Ui.CloseAllWindows();
        Open(ShopPanelState.BoosterPanel);
        Assert.True(Shop._shopController!.ShowsShowcases && Shop._shopController.Products.Count <= 2);
        // The sum is written as the window computes it, with the half cut to a whole number. It
        // applies to the roomy layout, which is why the line above first makes sure that no more
        // than two boxes are shown.
        Assert.All(Shop._shopController.Views, v => Assert.Equal(72 + (int)(ShopController.RoomyCellExtraHeight / 2), v.IconSide));
    }

    [Fact]
    public void An_event_booster_is_bought_for_the_event_currency_a_shortfall_or_an_ended_event_takes_nothing()
    {
        // Three boosters are delivered, but the panel lists just two: Zone51_Booster9 is left out.
        // Products[1] below is therefore Zone51_Booster2 at 30, not the one at 5.
        GMEventProgression progression = StartEvent(120, 0, EventBoosterItem.Create("Zone51_Booster1", 20), EventBoosterItem.Create("Zone51_Booster9", 5),
            EventBoosterItem.Create("Zone51_Booster2", 30));
        Open(ShopPanelState.EventPanel);
        EventShopController panel = Shop._eventShopController!;
        Assert.Equal(["Zone51_Booster1", "Zone51_Booster2"], panel.Products.Select(p => p.Setting.BoosterId));
        Assert.Equal("120", panel.CurrencyText);

        panel.Products[1].View.OnClick();
        ShoppingConfirmWithCards confirm = Windows.BoosterShoppingConfirm!;
        Assert.True(confirm.Enabled);
        Assert.Equal("30", confirm.PriceOf(confirm.BuyButton));
        Assert.Equal("150", confirm.PriceOf(confirm.BulkButton));   // five for five times the price
        // Five at 30 cost 150 against a balance of 120, so the purchase is refused with a message
        // and the balance stays whole.
        confirm.OnConfirmX10();
        Assert.Equal(120, progression.GetCurrencyValue());
        Assert.True(Modal.HasActiveDialogs);
        Assert.Equal(TextManager.ParseAndFormat("gmevent_warning_not_enough_currency"), Modal.DialogView.Message);
        Press(AlertButtonType.Positive);

        Ui.CloseAllWindows();
        Open(ShopPanelState.EventPanel);
        // Five at 20 cost 100, which leaves 20 of the 120.
        panel.PurchaseItem(panel.Products[0].Setting, 5);
        Assert.Equal(20, progression.GetCurrencyValue());
        Assert.True(Windows.TakeCardWindow!.Enabled);
        Assert.Contains("ZoneBooster Zone51_Booster1 20 5 False", _statistics.Events);

        Ui.CloseAllWindows();
        Open(ShopPanelState.EventPanel);
        // The setting is taken while the event still runs, since the panel's list may no longer
        // hold it afterwards. The 20 left would pay for exactly one, so the refusal below comes
        // from the ended event and not from a shortfall.
        EventShopItemSetting first = panel.Products[0].Setting;
        Deliver(GetGMEventsResult.Pack(2, []));   // the event ends while the tab shows
        panel.PurchaseItem(first, 1);
        Assert.Equal(20, progression.GetCurrencyValue());
        Assert.Equal(TextManager.ParseAndFormat("booster_shop_event_ended"), Modal.DialogView.Message);
    }

    [Fact]
    public void The_double_drop_is_bought_through_its_question_and_its_offer_then_gives_way_to_the_done_note()
    {
        StartEvent(0, 100, EventBoosterItem.Create("Zone51_Booster1", 20));
        // The 150 covers the price of 100 and leaves the 50 checked below; the event currency
        // stays at 0, which shows that the double drop is paid in premium units.
        Set(ResourceTypes.Premium, 150);
        Open(ShopPanelState.EventPanel);
        EventShopController panel = Shop._eventShopController!;
        Assert.True(panel.DoubleDropOffered);
        Assert.False(panel.DoubleDropDoneShown);

        panel.OnPurchaseDoubleDropClick();
        Press(AlertButtonType.Currency);

        Assert.Equal(50, Res.Premium);
        Assert.False(panel.DoubleDropOffered);
        Assert.True(panel.DoubleDropDoneShown);
        // A shop object newly made from the profile knows of the purchase, so it is kept in the
        // profile and not just in the panel on screen.
        Assert.True(new EventBoosterShop(_profile).DoubleDropBought);
    }

    [Fact]
    public void The_tab_row_wears_the_windows_tab_look_the_shown_tab_joined_to_the_strip_under_the_shown_tabs()
    {
        Open(ShopPanelState.BoosterPanel);
        Transform view = Shop.Transform.Find("View")!;
        UISprite strip = view.Find(ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!;
        foreach (ShopPanelState state in new[] { ShopPanelState.BoosterPanel, ShopPanelState.RatesPanel })
        {
            // The window was opened on the booster tab, so the first round needs no switch.
            if (state == ShopPanelState.RatesPanel) Shop.OpenRatesShop();
            foreach (var (tab, button) in Shop.TabButtons)
            {
                bool chosen = tab == state;
                Assert.Equal(chosen ? UiPalette.Button : UiPalette.TabIdle, button.DefaultColor);
                Assert.Equal(chosen ? ScreenWidgets.ButtonTextColor : UiPalette.LightText, ScreenWidgets.Caption(button)!.Color);
                Assert.Equal(chosen, button.Transform.Find(ScreenWidgets.TabBarName)!.SceneObject.ActiveSelf);
            }
        }
        // Sizes and places kept: 220 by 56 at the row's height, 235 apart; the strip spans the shown tabs (the zone-event tab is hidden without an event).
        UIButton[] shown = [.. ShopPanelController.Tabs.Select(t => Shop.TabButtons[t.State]).Where(b => b.SceneObject.ActiveSelf)];
        Assert.Equal(4, shown.Length);
        for (int i = 0; i < shown.Length; i++)
        {
            UISprite body = shown[i].SceneObject.GetComponent<UISprite>()!;
            Assert.Equal((220, 56), (body.Width, body.Height));
            // The tab centres come to -565, -330, -95 and 140. With half a tab, 110, at either
            // end, the row runs from -675 to 250, and the strip must pass both ends by
            // TabStripReach.
            Assert.Equal(new System.Numerics.Vector3(-565 + i * 235, 270, 0), shown[i].Transform.LocalPosition);
        }
        float left = strip.Transform.LocalPosition.X - strip.Width / 2f, right = strip.Transform.LocalPosition.X + strip.Width / 2f;
        Assert.Equal(-565 - 110 - ScreenWidgets.TabStripReach, left, 1f);
        Assert.Equal(-565 + 3 * 235 + 110 + ScreenWidgets.TabStripReach, right, 1f);
        Assert.True(Shop.BackButton!.Transform.LocalPosition.X - 90 > right, "the strip runs under the back button");
    }

    // A widget's rectangle in the showcase's own units (the cells stand scaled in it).
    private static (float Left, float Right, float Top, float Bottom) Rect(Transform showcase, UIWidget widget)
    {
        // The widget's position is taken as its middle and brought into the showcase's space; its
        // size is multiplied by its scale relative to the showcase. A widget 100 wide in a cell
        // scaled by 1.5 thus reaches 75 to either side.
        System.Numerics.Vector3 at = showcase.InverseTransformPoint(widget.Transform.Position);
        float sx = widget.Transform.LossyScale.X / showcase.LossyScale.X, sy = widget.Transform.LossyScale.Y / showcase.LossyScale.Y;
        return (at.X - widget.Width * sx / 2f, at.X + widget.Width * sx / 2f, at.Y + widget.Height * sy / 2f, at.Y - widget.Height * sy / 2f);
    }

    /// <summary>
    /// Touching edges count as inside, and half a unit of overshoot is let through for rounding:
    /// against an outer right edge of 100, 100.4 passes and 100.6 does not. Y grows upwards, so the
    /// top is compared the other way round from the bottom.
    /// </summary>
    private static bool Inside((float Left, float Right, float Top, float Bottom) inner, (float Left, float Right, float Top, float Bottom) outer) =>
        inner.Left >= outer.Left - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Top <= outer.Top + 0.5f && inner.Bottom >= outer.Bottom - 0.5f;

    [Theory]
    // The level tier's own boxes (two: roomy showcases), and three boxes side by side.
    [InlineData(0)]
    [InlineData(3)]
    public void A_showcases_box_stands_large_on_a_lit_ground_and_its_cards_stand_in_a_framed_tray_under_its_header(int sold)
    {
        if (sold > 0)
        {
            string[] ids = ["session_box_normal", "session_box_rare", "session_box_epic"];
            // Replaces the shop's loot boxes before the window opens. One entry from level 1
            // upwards covers the fixture's level 5, so the three ids are what the tab sells.
            _settings.shopSettings.lootBoxes =
                [new LootBoxShopSettings { minLevel = 1, lootBoxPrices = [.. ids.Take(sold).Select(id => new LootBoxShopSettingsItem { lootBoxId = id, resourceType = ResourceTypes.Premium, price = 30, singleSaleAvailable = true })] }];
        }
        Open(ShopPanelState.BoosterPanel);
        ShopController boxes = Shop._shopController!;
        // With the settings' own boxes one or two are expected, which gives the roomy layout; with
        // boxes put in by the test the count must match exactly.
        Assert.InRange(boxes.Products.Count, sold == 0 ? 1 : sold, sold == 0 ? 2 : sold);
        bool roomy = boxes.Products.Count <= 2;
        for (int i = 0; i < boxes.Products.Count; i++)
        {
            ShopController.Showcase showcase = boxes.Showcases[i];
            Transform at = showcase.Root.Transform;
            ShopItemView cell = boxes.Views[i];
            // The box's picture: larger than a grid cell's 72 by the cell's scale, on rays inside the cell.
            UISprite picture = cell._icon!;
            Assert.True(picture.Width * ShopController.ShowcaseScale >= (roomy ? 120 : 96), $"the box is {picture.Width * ShopController.ShowcaseScale} wide");
            UISprite rays = Assert.IsType<UISprite>(cell.LitRays);
            Assert.Equal(UiSkin.Rays.Name, rays.SpriteName);
            Assert.True(rays.Width > picture.Width, "the rays stand behind the picture only");
            Assert.True(Inside(Rect(at, rays), Rect(at, cell._back!)), "the lit ground leaves the cell");
            Assert.True(rays.Depth == cell._back!.Depth && picture.Depth > rays.Depth, "the ground is not between the face and the picture");
            var back = Rect(at, showcase.Back);
            Assert.True(Inside(Rect(at, cell._back!), back), "the box's cell leaves its panel");
            Assert.True(Rect(at, cell._back!).Bottom >= Rect(at, showcase.Description).Top - 0.5f, "the cell runs into the description");
            // The tray: a gold rim round it, inside the panel and under the description; its header's plate along its top.
            var tray = Rect(at, showcase.Tray!);
            Assert.True(Inside(tray, Rect(at, showcase.Rim!)) && Inside(Rect(at, showcase.Rim!), back), "the tray leaves its rim or the panel");
            Assert.True(tray.Top <= Rect(at, showcase.Description).Bottom, "the tray runs into the description");
            var header = Rect(at, showcase.HeaderPlate!);
            Assert.True(Inside(header, tray), "the header's plate leaves the tray");
            Assert.Equal(UiSkin.Section.Name, showcase.HeaderPlate!.SpriteName);
            foreach (SmallCardView card in showcase.Cards.Where(c => c.SceneObject.ActiveSelf))
            {
                // A card's rectangle is worked out from the fixed card size and the card's scale:
                // the tuple holds its middle, half its width and half its height. The next line
                // turns them into left, right, top and bottom, the order Inside reads them in.
                var face = (at.InverseTransformPoint(card.Transform.Position), SmallCardView.Width * card.Transform.LocalScale.X / 2f, SmallCardView.Height * card.Transform.LocalScale.Y / 2f);
                var cardRect = (face.Item1.X - face.Item2, face.Item1.X + face.Item2, face.Item1.Y + face.Item3, face.Item1.Y - face.Item3);
                Assert.True(Inside(cardRect, tray), "a card leaves the tray");
                Assert.True(cardRect.Item3 <= header.Bottom, "a card runs into the tray's header");
            }
            // Names are measured down from their top, unlike the middle that Rect assumes, so
            // their foot is worked out directly from the position and the full height.
            foreach (UILabel name in showcase.Names.Where(n => n.SceneObject.ActiveSelf))
                Assert.True(name.Transform.LocalPosition.Y - name.Height >= tray.Bottom, "a name hangs out of the tray");
        }
        _fx.Step(2);
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("BoosterShopWindow/Panels/BoosterPanel/", StringComparison.Ordinal)).Select(i => i.ToString()));
    }
}
