/*
 * Runs the shop screen's row of tabs and the four content frames behind it, the daily and weekly
 * tabs sharing one frame. A tab press goes from the view's click method through its event to the
 * controller's SetActiveTab, which switches the frames off, stores the tab in the context,
 * switches one frame on and restyles the row. The parts are built once, on the first call that
 * needs them, and reused afterwards. Frames can also ask for another tab through callbacks set at
 * build time. A page-view timer is restarted when the chosen frame reports that it has loaded.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The tab buttons and the back button of the shop window; their presses go through the view's input lock.</summary>
public sealed class ShopWindowView : CommonView
{
    public event Action<ShopWindowView>? OnBackEvent;
    public event Action<ShopWindowView, ShopPanel>? OnTabSelectEvent;

    /// <summary>
    /// Filled by the controller while it builds the parts, one button for each selectable tab.
    /// ShopPanel.None has no entry, so marking None leaves no tab highlighted.
    /// </summary>
    public readonly Dictionary<ShopPanel, UIButton> TabButtons = [];
    public UIButton? BackButton;
    public UILabel? NewOffersBadge;

    public void OnExitClickHandler() => InvokeInputEvent(OnBackEvent, this);

    public void OnMainShopTabClick() => InvokeInputEvent(OnTabSelectEvent, this, ShopPanel.MainTab);

    public void OnRandomShopTabClick() => InvokeInputEvent(OnTabSelectEvent, this, ShopPanel.RandomShop);

    public void OnDailyOffersShopTabClick() => InvokeInputEvent(OnTabSelectEvent, this, ShopPanel.DailyOffers);

    public void OnWeeklyOffersShopTabClick() => InvokeInputEvent(OnTabSelectEvent, this, ShopPanel.WeeklyOffers);

    public void OnContextOffersShopTabClick() => InvokeInputEvent(OnTabSelectEvent, this, ShopPanel.ContextOffers);

    /// <summary>Marks the chosen tab as every window's tabs are: gold and joined to the page, the others deep, on the row's strip.</summary>
    public void MarkTab(ShopPanel panel)
    {
        foreach (var (tab, button) in TabButtons) ScreenWidgets.StyleTab(button, tab == panel);
    }
}

/// <summary>
/// The shop window: five tabs, each a frame of its own (loot boxes and packs, the random shop, the
/// daily and the weekly time offers, the personal offers). It keeps the chosen tab in its context,
/// reports its first opening and the pages viewed, and keeps the currency panel above itself.
/// </summary>
public sealed class ShopWindowController : Window<ShopWindowContext>, ITitledWindow
{
    public const string SHOP_WINDOW_NAME = "shop";
    public const string PAGE_NAME_BEST = "main";
    public const string PAGE_NAME_RANDOM = "random";
    public const string PAGE_NAME_DAILY = "calendar";
    /// <summary>
    /// Equal to the daily name, so both offer tabs are reported under the same page.
    /// </summary>
    public const string PAGE_NAME_WEEKLY = "calendar";
    public const string PAGE_NAME_CONTEXT = "special_offers";

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "shop_title";
        public const string MainTab = "shop_tab_main";
        public const string RandomTab = "shop_tab_random";
        public const string DailyTab = "shop_tab_daily";
        public const string WeeklyTab = "shop_tab_weekly";
        public const string ContextTab = "shop_tab_context";
        public const string Back = "shop_back";
        public const string BonusBadge = "shop_item_bonus";
        public const string BulkOnly = "shop_item_bulk_only";
        public const string Video = "shop_item_video";
        public const string BestValue = "shop_item_best_value";
        public const string MoreGems = "shop_item_more_gems";
        public const string LootBoxes = "shop_section_loot_boxes";
        public const string PremiumPacks = "shop_section_premium";
        public const string LumenPacks = "shop_section_lumen";
        public const string BoostBanner = "shop_boost_banner";
        public const string BoostTitle = "shop_boost_banner_title";
        public const string BoostGo = "shop_boost_banner_go";
        public const string RandomBanner = "shop_random_banner";
        public const string RandomBannerTitle = "shop_random_banner_title";
        public const string RandomBannerGo = "shop_random_banner_go";
    }

    /// <summary>
    /// The parts below stay null until EnsureParts has run, which is why SetActiveTab calls it
    /// before using them with the null-forgiving operator.
    /// </summary>
    public ShopWindowView? view;
    public ShopMainFrameController? mainFrame;
    public ShopRandomFrameController? randomFrame;
    public OffersWindowController? offersFrame;
    public ShopContextOffersFrameController? contextOffersFrame;
    public WindowEventSender? sender;

    public UILabel? TitleLabel { get; set; }

    /// <summary>
    /// Gives None while the window has no context, so callers need no null check.
    /// </summary>
    public ShopPanel ActiveTab => Context?.State ?? ShopPanel.None;

    /// <summary>
    /// The starting tab comes from the argument, but SetActiveTab writes the choice to Context, so
    /// Context must already be set when this runs. The window is enabled before a frame is switched
    /// on.
    /// </summary>
    public override void Show(ShopWindowContext context)
    {
        EnsureParts();
        Ui.Get<MapUiController>()?.TryShowRedCrystalButton();
        ShopPanelController.TrySendFirstShopOpeningEvent();
        Enable();
        SetActiveTab(context.State);
    }

    /// <summary>
    /// Hides without destroying: the built parts and their subscriptions remain for the next Show.
    /// The overlap flag changes nothing here.
    /// </summary>
    public override void Hide(bool overlap)
    {
        Disable();
    }

    /// <summary>Switches every frame off, then shows the tab's, rebuilt.</summary>
    public void SetActiveTab(ShopPanel panel)
    {
        EnsureParts();
        // Ends the timing of the page being left before another page can start its own.
        sender!.StopEventTimer();
        mainFrame!.SetActive(false);
        randomFrame!.SetActive(false);
        contextOffersFrame!.SetActive(false);
        offersFrame!.Disable();
        // The cases below subscribe a new lambda on each call and keep no reference to unsubscribe
        // it, so listeners are cleared before the switch. Otherwise choosing the main tab three
        // times would leave three handlers, each starting the timer on one load.
        mainFrame.RemoveAllStatisticsListeners();
        randomFrame.RemoveAllStatisticsListeners();
        contextOffersFrame.RemoveAllStatisticsListeners();
        offersFrame.RemoveAllStatisticsListeners();
        switch (panel)
        {
            // None and unknown values close the window without writing State, so the context keeps
            // the value it had.
            case ShopPanel.None:
                Log.Error(LogChannels.UI, "Shop state is None!");
                Ui.CloseWindow();
                break;
            case ShopPanel.MainTab:
                Context!.State = panel;
                // Subscribed before the frame is activated, so a load event raised during
                // activation is not missed. The other cases keep the same order.
                mainFrame.ShopMainFrameLoaded += () => sender.StartEventTimer(SHOP_WINDOW_NAME, PAGE_NAME_BEST);
                mainFrame.SetActive(true);
                break;
            case ShopPanel.RandomShop:
                Context!.State = panel;
                randomFrame.RandomShopFrameLoaded += () => sender.StartEventTimer(SHOP_WINDOW_NAME, PAGE_NAME_RANDOM);
                randomFrame.SetActive(true);
                break;
            case ShopPanel.DailyOffers or ShopPanel.WeeklyOffers:
                Context!.State = panel;
                // One frame serves both tabs, so the page name follows the state the event
                // carries, not the panel captured here. Other states start no timer.
                offersFrame.OffersPanelLoaded += state =>
                {
                    if (state is OfferWindowState.DailyPanel or OfferWindowState.WeeklyPanel)
                        sender.StartEventTimer(SHOP_WINDOW_NAME, state == OfferWindowState.DailyPanel ? PAGE_NAME_DAILY : PAGE_NAME_WEEKLY);
                };
                // Daily and weekly differ only in the state passed here; this frame gets no
                // SetActive call, unlike the other three.
                offersFrame.SetState(panel == ShopPanel.DailyOffers ? OfferWindowState.DailyPanel : OfferWindowState.WeeklyPanel);
                offersFrame.UpdateNotifications();
                break;
            case ShopPanel.ContextOffers:
                Context!.State = panel;
                contextOffersFrame.ShopContextOfferFrameLoaded += () => sender.StartEventTimer(SHOP_WINDOW_NAME, PAGE_NAME_CONTEXT);
                contextOffersFrame.SetActive(true);
                break;
            default:
                Log.Error(LogChannels.UI, "Unknown shop state - [{0}]", panel);
                Ui.CloseWindow();
                break;
        }
        // Marks from the stored state rather than the argument, so the row agrees with the context
        // even after a rejected panel. The null check covers a context that is gone once the
        // window has closed.
        view!.MarkTab(Context?.State ?? ShopPanel.None);
        contextOffersFrame.UpdateOffersNotification(view.NewOffersBadge);
    }

    /// <summary>The profile reported a shop change: the random shop fills its slots again while it shows.</summary>
    public void Refresh()
    {
        // May run before the window was ever shown; the frames are null then and the calls are
        // skipped.
        randomFrame?.Refresh();
        // The three tabs form one pattern, so Enabled applies to them all and a null context
        // matches none. Both offer frames are refreshed whichever of the three is open; the main
        // tab is not refreshed here.
        if (Enabled && Context?.State is ShopPanel.DailyOffers or ShopPanel.WeeklyOffers or ShopPanel.ContextOffers)
        {
            offersFrame?.Refresh();
            contextOffersFrame?.Refresh();
        }
    }

    public void OnBackClickHandler(CommonView _)
    {
        Ui.Get<MapUiController>()?.HideRedCrystalButton();
        Ui.CloseWindow();
    }

    public void OnTabSelectHandler(CommonView _, ShopPanel panel) => SetActiveTab(panel);

    private void EnsureParts()
    {
        // The view doubles as the "already built" flag, so a second call cannot add duplicate
        // children or handlers.
        if (view != null) return;
        SceneObject o = SceneObject;
        ShopWindowLayout.SizeFrame(o, TitleLabel);
        sender = o.AddComponent<WindowEventSender>();
        view = o.AddChild("View").AddComponent<ShopWindowView>();
        view.OnBackEvent += OnBackClickHandler;
        view.OnTabSelectEvent += OnTabSelectHandler;
        (ShopPanel Panel, string Key, Action Click)[] tabs =
        [
            (ShopPanel.MainTab, Keys.MainTab, view.OnMainShopTabClick),
            (ShopPanel.RandomShop, Keys.RandomTab, view.OnRandomShopTabClick),
            (ShopPanel.DailyOffers, Keys.DailyTab, view.OnDailyOffersShopTabClick),
            (ShopPanel.WeeklyOffers, Keys.WeeklyTab, view.OnWeeklyOffersShopTabClick),
            (ShopPanel.ContextOffers, Keys.ContextTab, view.OnContextOffersShopTabClick),
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Tabs are 220 wide and placed 235 apart, leaving a gap of 15: the first sits at -565
            // and the fifth at -565 + 4 * 235 = 375. A sixth would land at 610, on top of the back
            // button at 590.
            UIButton tab = ScreenWidgets.AddButton(view.SceneObject, "Tab" + tabs[i].Panel, tabs[i].Key, UiPalette.TabIdle, 220, 56, 3,
                -565 + i * 235, 270, tabs[i].Click);
            if (ScreenWidgets.Caption(tab) is { } caption)
            {
                caption.FontSize = 24;
                caption.Overflow = LabelOverflow.ShrinkContent;
                caption.SetDimensions(206, 40);
            }
            view.TabButtons[tabs[i].Panel] = tab;
        }
        // Needs the loop above to have stored the personal offers' button, since the badge is
        // attached to it. The label starts empty and is handed to UpdateOffersNotification on each
        // tab change.
        var badge = UiTemplates.AddSprite(view.TabButtons[ShopPanel.ContextOffers].SceneObject, "NewBadge", ShopWindowLayout.BadgeColor, 30, 30, 5, 110, 26);
        view.NewOffersBadge = UiTemplates.AddLabel(badge.SceneObject, "Count", "", 20, ShellTemplates.TextColor, 6);
        view.BackButton = ScreenWidgets.AddButton(view.SceneObject, "Back", Keys.Back, ShopWindowLayout.TabColor, 180, 56, 3, 590, 270, view.OnExitClickHandler);
        ScreenWidgets.BoxCaption(view.BackButton, 24, 40);
        mainFrame = ShopMainFrameController.Build(o.AddChild("MainFrame"));
        randomFrame = ShopRandomFrameController.Build(o.AddChild("RandomFrame"));
        offersFrame = OffersWindowController.Build(o.AddChild("OffersFrame"));
        contextOffersFrame = ShopContextOffersFrameController.Build(o.AddChild("ContextOffersFrame"));
        // These callbacks call SetActiveTab directly, not through the view's input events, so a
        // frame can change tab without a reference to this window.
        offersFrame.GoToShop = contextOffersFrame.GoToShop = () => SetActiveTab(ShopPanel.MainTab);
        mainFrame.GoToRandomShop = () => SetActiveTab(ShopPanel.RandomShop);
    }
}
