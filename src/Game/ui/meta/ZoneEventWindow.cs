using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the zone-event window at a tab; it keeps the tab while the window stays in the stack.</summary>
public sealed class ZoneEventWindowContext : TabbedWindowContext;

/// <summary>
/// The zone event's window, the castle window's twin: the event (its banner, time left, currency and
/// stamina), the event's slot shop, the event's leaderboard, and a second page with the rating banner
/// and the reward brackets by rank, the reached one claimed there. The map HUD's window button opens
/// it while the event runs; a claimed reward's loot window reopens it on that last page.
/// </summary>
public sealed class ZoneEventWindowController : TabbedMetaWindow<ZoneEventWindowContext>
{
    public const int InfoPanelIndex = 0, ShopPanelIndex = 1, RatingPanelIndex = 2, RewardsPanelIndex = 3, MaxTabIndex = 3;
    public const string InfoTabHeader = "zone_event_info_tab", RatingTabHeader = "zone_event_rating_tab", RewardsTabHeader = "zone_event_rewards_tab";

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "zone_event_window_title";
        public const string Back = "shop_back";
        public const string ShopTab = "zone_event_shop_tab";
        public const string Info = InfoTabHeader;
        public const string Rating = RatingTabHeader;
        public const string Rewards = RewardsTabHeader;
    }

    public ZoneEventInfoPanel? InfoPanel;
    public ZoneEventShopPanel? ShopPanel;
    public ZoneEventRatingPanel? RatingPanel;
    public ZoneEventRewardsPanel? RewardsPanel;
    public ZoneEventInfoPanel? SecondInfoPanel;

    private static ZoneGMEvent? ActiveEvent => Core.PlayerProfile?.GMEventManager.Zones.GetActive();

    /// <summary>The event's currency changed, or the event came or went: the tab row's plate shows it now.</summary>
    public void ShowCurrency() => FillOwned();

    /// <summary>The rating rewards were recalculated: an open rewards page shows the brackets as they are now.</summary>
    public void RatingsChanged() => RewardsPanel?.Refresh();

    protected override int LastTabIndex => MaxTabIndex;

    protected override TabRow Row { get; } = new([Keys.Info, Keys.ShopTab, Keys.Rating, Keys.Rewards], 190, -580, 200, 176, 345, 300, Keys.Back);

    protected override bool PartsBuilt => InfoPanel is not null;

    protected override void ShowPanel(int index)
    {
        switch (index)
        {
            case InfoPanelIndex: InfoPanel!.Show(true); break;
            case ShopPanelIndex: ShopPanel!.Show(); break;
            case RatingPanelIndex: RatingPanel!.Show(); break;
            case RewardsPanelIndex:
                SecondInfoPanel!.Show(false);
                RewardsPanel!.Show();
                break;
        }
    }

    // The event's shop is priced in its tokens, which the map's top bar does not show; without an event there are none.
    protected override (string Text, string Icon)? Owned =>
        Core.PlayerProfile is { } profile && ActiveEvent is { } zoneEvent
            ? (TextManager.ParseAndFormat(ZoneEventInfoPanel.Keys.Currency, profile.GMEventManager.GetProgression(zoneEvent)?.GetCurrencyValue() ?? 0),
                GMEventsExt.GetCurrencyIconName(zoneEvent.CurrencyCode ?? ""))
            : null;

    protected override void HidePanel(int index)
    {
        switch (index)
        {
            case InfoPanelIndex: InfoPanel?.Hide(); break;
            case ShopPanelIndex: ShopPanel?.Hide(); break;
            case RatingPanelIndex: RatingPanel?.Hide(); break;
            case RewardsPanelIndex:
                SecondInfoPanel?.Hide();
                RewardsPanel?.Hide();
                break;
        }
    }

    protected override void BuildPanels(SceneObject panels)
    {
        // The tabs name the window's parts; in the header's place stand the player's event tokens.
        ShowOwnedInHeader(panels, GMEventsExt.GetCurrencyIconName("zone51"));
        InfoPanel = ZoneEventInfoPanel.Build(panels.AddChild("InfoPanel"), false);
        ShopPanel = ZoneEventShopPanel.Build(panels.AddChild("ShopPanel"));
        RatingPanel = ZoneEventRatingPanel.Build(panels.AddChild("RatingPanel"));
        SecondInfoPanel = ZoneEventInfoPanel.Build(panels.AddChild("SecondInfoPanel"), true);
        RewardsPanel = ZoneEventRewardsPanel.Build(panels.AddChild("RewardsPanel"));
    }
}

/// <summary>
/// The zone-event window's information page: the event's banner, its battle's title, the time to
/// its end, the player's stamina and the event's point level, and a few words on the event (the player's
/// event tokens stand once, in the window's header plate, over every tab). In rating mode
/// (the window's last tab) it shows the rating banner and its words only, leaving room below for the
/// reward brackets.
/// </summary>
public sealed class ZoneEventInfoPanel : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string EndsIn = "zone_event_info_ends";
        public const string Currency = "zone_event_info_currency";
        public const string Stamina = "zone_event_popup_stamina";
        public const string MainDescription = "zone_event_info_description";
        public const string RatingDescription = "zone_event_rating_description";
        public const string NoEvent = "zone_event_info_none";
        public const string Level = "zone_event_info_level";
    }

    // The two cards under the event's time: its stamina and its point level.
    private const float CardsY = -118, CardStep = 390, BarWidth = 760, PageDrop = 18, DescriptionY = -266;

    /// <summary>The run's bar: its groove and, inside it, its fill, thick enough to read as the event's clock.</summary>
    public const int TimeBarHeight = 36, TimeFillHeight = 26;

    /// <summary>The pictures at the run's bar and at the event's rules.</summary>
    public const string TimeIcon = "icon_event_time", NoteIcon = "icon_event_rules";
    private static readonly Color CardBack = new(0.20f, 0.23f, 0.36f, 1f), BarBack = new(0.12f, 0.14f, 0.22f, 1f), NoteBack = new(0.15f, 0.17f, 0.28f, 1f),
        BarFill = new(0.99f, 0.62f, 0.30f, 1f), PipFull = new(0.99f, 0.80f, 0.22f, 1f), PipEmpty = new(0.12f, 0.14f, 0.22f, 1f);

    private UISprite? _timeFill;
    private UILabel? _level;
    private readonly List<UISprite> _pips = [];
    private readonly List<SceneObject> _cards = [];

    /// <summary>How much of the event's run has passed, 0 to 1, as its bar shows it.</summary>
    public float TimeProgress { get; private set; }

    public string LevelText => _level is { SceneObject.ActiveSelf: true } l ? l.Text : "";

    /// <summary>The full stamina pips shown.</summary>
    public int FullPips => _pips.Count(static p => p.SceneObject.ActiveSelf && p.Color == PipFull);

    /// <summary>How much of a run from <paramref name="start"/> to <paramref name="end"/> has passed at <paramref name="now"/>, 0 to 1 (a run of no length has passed).</summary>
    public static float RunProgress(DateTime start, DateTime end, DateTime now)
    {
        double length = (end - start).TotalSeconds;
        return length <= 0 ? 1f : (float)Math.Clamp((now - start).TotalSeconds / length, 0, 1);
    }

    public const string MainBannerKey = "event_{0}_main_info_banner", RatingBannerKey = "event_{0}_rating_info_banner";

    private SceneObject? _view;
    private ServerBanner? _banner;
    private UILabel? _title;
    private UILabel? _ends;
    private UILabel? _stamina;
    private UILabel? _description;
    private bool _compact;

    public bool Shown => _view is { ActiveSelf: true };

    public bool MainMode { get; private set; }

    /// <summary>The default banner's texture name.</summary>
    public string BannerName => _banner?.DefaultName ?? "";

    public bool BannerShown => _banner?.Shown == true;

    public ServerBanner? Banner => _banner;

    public string TitleText => _title?.Text ?? "";

    public string StaminaText => _stamina is { SceneObject.ActiveSelf: true } s ? s.Text : "";

    /// <summary>The page; <paramref name="compact"/> lays it out in the upper half only, for the reward brackets under it.</summary>
    public static ZoneEventInfoPanel Build(SceneObject obj, bool compact)
    {
        var panel = obj.AddComponent<ZoneEventInfoPanel>();
        panel._compact = compact;
        SceneObject view = panel._view = obj.AddChild("View");
        panel._banner = ServerBanner.Add(view, "Banner", 0, 185, BannerArt.Width * 9 / 10, BannerArt.Height * 9 / 10, 3);
        AddScene(panel._banner, BannerArt.Width * 9 / 10, BannerArt.Height * 9 / 10, compact ? SceneKind.Rating : SceneKind.Main, "");
        if (compact)
        {
            panel._description = Line(view, "Description", 0, 105, 1100, 22);
            // The rating banner stands as far under the tab row as the event's, clear of the chosen tab's bar.
            view.Transform.LocalPosition = new Vector3(0, -PageDrop, 0);
        }
        else
        {
            panel._title = Line(view, "Title", 0, 88, 1000, 40);
            panel._ends = Line(view, "Ends", 0, 44, 1000, 24);
            panel._ends.Color = ShopWindowLayout.NoteColor;
            // The page stands a little under the tab row, its banner clear of the tabs.
            view.Transform.LocalPosition = new Vector3(0, -PageDrop, 0);
            var bar = UiTemplates.AddSprite(view, "TimeBar", BarBack, (int)BarWidth + 10, TimeBarHeight, 3, 0, 10);
            panel._cards.Add(bar.SceneObject);
            panel._cards.Add(UiTemplates.AddArtSprite(view, "TimeIcon", TimeIcon, 52, 52, 4, -BarWidth / 2f - 34, 10).SceneObject);
            panel._timeFill = UiTemplates.AddSprite(view, "TimeFill", BarFill, (int)BarWidth, TimeFillHeight, 4, 0, 10);
            panel._cards.Add(panel._timeFill.SceneObject);
            for (int i = 0; i < 2; i++)
                panel._cards.Add(UiTemplates.AddSprite(view, "Card" + i.ToString(CultureInfo.InvariantCulture), CardBack, 370, 130, 2, (i - 0.5f) * CardStep, CardsY).SceneObject);
            float left = -CardStep / 2f - 185;
            panel._cards.Add(UiTemplates.AddArtSprite(view, "StaminaIcon", "icon_stamina", 72, 72, 3, left + 56, CardsY).SceneObject);
            panel._stamina = Line(view, "Stamina", left + 104, CardsY + 24, 250, 28);
            panel._stamina.Pivot = UIPivot.Left;
            for (int i = 0; i < CastleInfoPanel.MaxPips; i++)
            {
                var pip = UiTemplates.AddSprite(view, "Pip" + i.ToString("00", CultureInfo.InvariantCulture), PipEmpty, 20, 26, 3, left + 114 + i * 24, CardsY - 24);
                pip.SceneObject.SetActive(false);
                panel._pips.Add(pip);
            }
            left += CardStep;
            panel._cards.Add(UiTemplates.AddArtSprite(view, "LevelIcon", "icon_event_area", 72, 72, 3, left + 56, CardsY).SceneObject);
            panel._level = Line(view, "Level", left + 104, CardsY, 250, 28);
            panel._level.Pivot = UIPivot.Left;
            // The rules of the event on a note of their own, a bulb at its left.
            UiTemplates.AddSprite(view, "DescriptionBack", NoteBack, 1160, 110, 2, 0, DescriptionY);
            UiTemplates.AddArtSprite(view, "DescriptionIcon", NoteIcon, 64, 64, 3, -530, DescriptionY);
            panel._description = Line(view, "Description", 40, DescriptionY, 1020, 22);
        }
        view.SetActive(false);
        return panel;
    }

    /// <summary>What the default banner's scene holds beside its island and beach: sea life, trophies or the event's tokens.</summary>
    public enum SceneKind
    {
        Main,
        Rating,
        Shop,
    }

    /// <summary>The pictures of the default banner's scene, left to right.</summary>
    public static IReadOnlyList<string> ScenePictures(SceneKind kind, string tokenPicture) =>
    [
        IconTable.SpriteName("icon:scene_island"),
        kind switch { SceneKind.Rating => IconTable.SpriteName("hud:leagues"), SceneKind.Shop => tokenPicture, _ => IconTable.SpriteName("icon:scene_fish") },
        IconTable.SpriteName("icon:scene_cloud"),
        kind switch { SceneKind.Rating => IconTable.SpriteName("hud:leagues"), SceneKind.Shop => tokenPicture, _ => IconTable.SpriteName("icon:scene_shell") },
        IconTable.SpriteName("icon:scene_beach"),
    ];

    /// <summary>
    /// Lays the event's summer scene over a default banner of <paramref name="width"/> by <paramref name="height"/>:
    /// an island at its left end and a beach at its right, a cloud by the setting sun and, between, sea life
    /// on the main page, trophies on the rating's, the event's tokens on the shop's. It shows with the default
    /// only: a banner the server names stands alone.
    /// </summary>
    public static void AddScene(ServerBanner banner, int width, int height, SceneKind kind, string tokenPicture)
    {
        ArgumentNullException.ThrowIfNull(banner);
        IReadOnlyList<string> pictures = ScenePictures(kind, tokenPicture.Length > 0 ? tokenPicture : GMEventsExt.GetCurrencyIconName("zone51"));
        int depth = banner.DefaultDepth + 2;
        float end = height * 1.05f, inner = height * 0.55f;
        (float X, float Y, float Size)[] places =
        [
            (-width / 2f + end * 0.75f, -height * 0.05f, end),
            (-width / 2f + end * 1.75f, -height * 0.12f, inner),
            (-height * 0.95f, height * 0.2f, height * 0.5f),
            (width / 2f - end * 1.75f, -height * 0.12f, inner),
            (width / 2f - end * 0.75f, -height * 0.05f, end),
        ];
        for (int i = 0; i < pictures.Count; i++)
            UiTemplates.AddArtSprite(banner.DefaultScene, "Scene" + i.ToString(CultureInfo.InvariantCulture), pictures[i], (int)places[i].Size, (int)places[i].Size, depth,
                places[i].X, places[i].Y);
    }

    /// <summary>The shown scene pictures over a banner's default (none while the server's picture shows).</summary>
    public static IEnumerable<string> ShownScene(ServerBanner banner) =>
        banner.DefaultShown ? banner.DefaultScene.GetComponentsInChildren<UISprite>().Select(static s => s.SpriteName ?? "") : [];

    private static UILabel Line(SceneObject view, string name, float x, float y, int width, int size)
    {
        UILabel label = UiTemplates.AddLabel(view, name, "", size, ShellTemplates.TextColor, 3, x, y);
        label.Overflow = LabelOverflow.ShrinkContent;
        // The description runs over three lines; the others are one line each.
        label.SetDimensions(width, name == "Description" ? size * 3 + 10 : size + 14);
        return label;
    }

    public void Show(bool main)
    {
        MainMode = main;
        _view?.SetActive(true);
        Fill();
    }

    public void Hide()
    {
        _view?.SetActive(false);
        _banner?.Clear();
    }

    protected override void Update()
    {
        if (Shown) _banner?.Tick();
    }

    /// <summary>The event's state now, under the banner the server names for the event (else the default); without an event the default banner and a line saying none runs.</summary>
    public void Fill()
    {
        ZoneGMEvent? zoneEvent = Core.PlayerProfile?.GMEventManager.Zones.GetActive();
        _banner?.Fill(zoneEvent is { SessionMapName: { Length: > 0 } map } ? ServerBanner.Key(MainMode ? MainBannerKey : RatingBannerKey, map) : null,
            BannerHelper.GetZoneEventDefaultInfoBanner(MainMode));
        _description?.Text = TextManager.ParseAndFormat(zoneEvent is null ? Keys.NoEvent : MainMode ? Keys.MainDescription : Keys.RatingDescription);
        if (_compact || Core.PlayerProfile is not { } profile) return;
        bool running = zoneEvent is not null;
        foreach (Component? part in new Component?[] { _title, _ends, _stamina, _level }) part?.SceneObject.SetActive(running);
        foreach (SceneObject card in _cards) card.SetActive(running);
        if (zoneEvent is null)
        {
            foreach (UISprite pip in _pips) pip.SceneObject.SetActive(false);
            return;
        }
        GMEventProgression? progression = profile.GMEventManager.GetProgression(zoneEvent);
        _title!.Text = TextManager.ParseAndFormat(ZoneGMEventsExt.GetSessionMapTitleKey(zoneEvent.SessionMapName ?? ""));
        TimeSpan left = zoneEvent.EndTime - profile.CurrentTime;
        _ends!.Text = TextManager.ParseAndFormat(Keys.EndsIn, TextManager.LocalizeTimeSpan(left < TimeSpan.Zero ? TimeSpan.Zero : left));
        _stamina!.Text = TextManager.ParseAndFormat(Keys.Stamina, ZoneGMEventsExt.GetStamina(progression).ToString(CultureInfo.InvariantCulture) + "/"
            + ZoneGMEventsExt.GetStaminaMax(zoneEvent).ToString(CultureInfo.InvariantCulture));
        (int pips, int full) = CastleInfoPanel.StaminaPips(ZoneGMEventsExt.GetStamina(progression), ZoneGMEventsExt.GetStaminaMax(zoneEvent));
        for (int i = 0; i < _pips.Count; i++)
        {
            _pips[i].SceneObject.SetActive(i < pips);
            _pips[i].Color = i < full ? PipFull : PipEmpty;
        }
        _level!.Text = TextManager.ParseAndFormat(Keys.Level, ZoneGMEventsExt.GetPointDifficulty(progression));
        TimeProgress = RunProgress(zoneEvent.StartTime, zoneEvent.EndTime, profile.CurrentTime);
        // The bar fills from its left end.
        int width = Math.Max(1, (int)(BarWidth * TimeProgress));
        _timeFill!.SetDimensions(width, TimeFillHeight);
        _timeFill.Transform.LocalPosition = new Vector3(-BarWidth / 2f + width / 2f, _timeFill.Transform.LocalPosition.Y, 0);
    }
}

/// <summary>
/// The zone-event window's shop tab: the event's slot shop; a slot priced in the event's currency is
/// bought at once when the event's balance covers it, else the not-enough alert says so.
/// </summary>
public sealed class ZoneEventShopPanel : SlotShopPanel
{
    [TextKeySource]
    public static class Keys
    {
        public const string PaidRefresh = "zone_event_shop_paid_refresh";
        public const string Empty = "zone_event_shop_empty";
        public const string WarningTitle = "warning_title";
        public const string NotEnough = GMEventsExt.WarningNotEnoughCurrency;
    }

    public static ZoneEventShopPanel Build(SceneObject obj) => Build<ZoneEventShopPanel>(obj, Keys.Empty);

    // The slots are priced in the event's tokens, which the window's header plate shows over every tab.
    protected override void AddParts(SceneObject view)
    {
        if (Banner is { } banner) ZoneEventInfoPanel.AddScene(banner, BannerArt.Width * 3 / 5, BannerArt.Height * 3 / 5, ZoneEventInfoPanel.SceneKind.Shop, "");
    }

    public const string EventShopBannerUrlKey = "event_{0}_shop_banner";

    protected override SlotShop? FindShop() => Core.PlayerProfile?.ZoneEventShop;

    // The active event's shop banner as the server names it; without an event the default only.
    protected override (string? ServerKey, string DefaultName)? BannerNames =>
        (Core.PlayerProfile?.GMEventManager.Zones.GetActive() is { SessionMapName: { Length: > 0 } map } ? ServerBanner.Key(EventShopBannerUrlKey, map) : null,
            BannerHelper.GetZoneEventDefaultShopBanner());

    protected override string PaidRefreshKey => Keys.PaidRefresh;

    protected override ResourceTypes FeatureCurrency => ResourceTypes.EventCurrency;

    protected override void BuyForFeatureCurrency(RandomShopSlot slot, Action bought)
    {
        if (Core.PlayerProfile is not { } profile || profile.GMEventManager.Zones.GetActive() is not { } zoneEvent) return;
        if (profile.GMEventManager.GetProgression(zoneEvent) is { } progression && progression.HasEnoughCurrency(slot.Price))
        {
            bought();
            return;
        }
        int missing = profile.GMEventManager.GetProgression(zoneEvent)?.GetMissingCurrency(slot.Price) ?? slot.Price;
        Ui.Get<ModalController>()?.Alert(Keys.WarningTitle,
            TextManager.ParseAndFormat(Keys.NotEnough, TextManager.LocalizeEventCurrencyCount(zoneEvent.CurrencyCode ?? "", missing)), null);
    }
}
