using System.Numerics;
using Engine;
using Engine.Ui;
using Settings;

namespace Korv.UserInterface;

/// <summary>The tabs of the booster shop window; the last two switch every panel off.</summary>
public enum ShopPanelState
{
    BoosterPanel = 0,
    CurrencyPanel = 1,
    GmPanel = 2,
    RatesPanel = 3,
    EventPanel = 4,
    DailyOffers = 5,
    WeeklyOffers = 6,
}

/// <summary>Opens the booster shop window at a tab.</summary>
public sealed class BoosterShopWindowContext : WindowContext
{
    public BoosterShopWindowContext(ShopPanelState state)
    {
        State = state;
        AnimOptions.ShowTint = false;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.TopInfoPanel;
        AnimOptions.Counters = CountersOver.Shown;
    }

    public ShopPanelState State { get; set; }
}

/// <summary>
/// The booster shop window: the loot boxes of the player's level tier, the random shop and the
/// active zone event's boosters, a tab each, with the news mark of the random shop. No game path
/// opens it; the development command <c>booster-shop</c> does. The store and offer tabs belong to
/// the shop window (<see cref="ShopWindowController"/>) and are not offered here.
/// </summary>
public sealed class ShopPanelController : Window<BoosterShopWindowContext>, ITitledWindow
{
    /// <summary>The player level from which the random shop's news mark shows.</summary>
    public const int RatesMarkMinLevel = 6;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "booster_shop_title";
        public const string BoosterTab = "booster_shop_tab_boosters";
        public const string StoreTab = "booster_shop_tab_store";
        public const string OffersTab = "booster_shop_tab_offers";
        public const string RatesTab = "booster_shop_tab_random";
        public const string EventTab = "booster_shop_tab_event";
        public const string NoProducts = "booster_shop_no_products";
    }

    /// <summary>The tabs this window offers, in their order; the store and offer tabs hand over to the shop window.</summary>
    public static readonly IReadOnlyList<(ShopPanelState State, string Key)> Tabs =
    [
        (ShopPanelState.BoosterPanel, Keys.BoosterTab),
        (ShopPanelState.CurrencyPanel, Keys.StoreTab),
        (ShopPanelState.GmPanel, Keys.OffersTab),
        (ShopPanelState.RatesPanel, Keys.RatesTab),
        (ShopPanelState.EventPanel, Keys.EventTab),
    ];

    public readonly Dictionary<ShopPanelState, UIButton> TabButtons = [];
    public UIButton? BackButton;
    public ShopController? _shopController;
    public RandomShopPanel? _randomShopPanel;
    public EventShopController? _eventShopController;
    private SceneObject? _shopContainer;
    private SceneObject? _ratesNotification;
    private UILabel? _noProductsLabel;
    private bool _eventShopVisible;

    public UILabel? TitleLabel { get; set; }

    /// <summary>The tab shown, or null before any.</summary>
    public ShopPanelState? State { get; private set; }

    public bool EventShopVisible => _eventShopVisible;

    public bool RatesMarkShown => _ratesNotification is { ActiveSelf: true };

    public override void Show(BoosterShopWindowContext context)
    {
        EnsureParts();
        Enable();
        UpdateEventTab();
        UpdateNotifications();
        TrySendFirstShopOpeningEvent();
        SetState(context.State);
    }

    public override void Hide(bool overlap)
    {
        Disable();
    }

    /// <summary>Once per profile, the first opening of a shop is reported (shared with the shop window).</summary>
    public static void TrySendFirstShopOpeningEvent()
    {
        if (Core.PlayerProfile is not { Registry: { } registry } profile || registry.GetNumberValue(ProfileRegistryKeys.ShopFirstOpening, 0) != 0) return;
        registry.SetNumberValue(ProfileRegistryKeys.ShopFirstOpening, 1);
        profile.StatisticProvider?.ShopFirstOpeningEvent();
        profile.SaveLocalDeferred();
    }

    /// <summary>Whether the zone-event tab is offered: an event is active for the player's level with boosters to sell.</summary>
    public static bool GetEventShopAvailability() =>
        Core.PlayerProfile?.GMEventManager.Zones.GetActive() is { Boosters.Count: > 0 };

    private void UpdateEventTab()
    {
        _eventShopVisible = GetEventShopAvailability();
        if (TabButtons.TryGetValue(ShopPanelState.EventPanel, out UIButton? tab)) tab.SceneObject.SetActive(_eventShopVisible);
        LayOutTabs();
    }

    /// <summary>
    /// Shows the tab's panel, filled afresh, and hides the others: the zone-event tab without an
    /// event becomes the booster tab; the store and offer tabs are the shop window's.
    /// </summary>
    public void SetState(ShopPanelState newState)
    {
        EnsureParts();
        if (newState == ShopPanelState.EventPanel && !_eventShopVisible) newState = ShopPanelState.BoosterPanel;
        if (newState is ShopPanelState.CurrencyPanel or ShopPanelState.GmPanel)
        {
            // Those tabs live in the shop window, which sells the packs and the offers.
            Ui.CloseWindow();
            Ui.ShowWindow(new ShopWindowContext(newState == ShopPanelState.CurrencyPanel ? ShopPanel.MainTab : ShopPanel.ContextOffers));
            return;
        }
        SetEnabledNoProductsLabel(false);
        _shopContainer!.SetActive(true);
        _shopController!.SetActive(newState == ShopPanelState.BoosterPanel);
        _randomShopPanel!.SetActive(newState == ShopPanelState.RatesPanel);
        _eventShopController!.SetActive(newState == ShopPanelState.EventPanel);
        State = newState;
        if (Context is { } context) context.State = newState;
        switch (newState)
        {
            case ShopPanelState.BoosterPanel:
                _shopController.Open();
                SetEnabledNoProductsLabel(_shopController.Products.Count == 0);
                break;
            case ShopPanelState.RatesPanel:
                _randomShopPanel.Open();
                break;
            case ShopPanelState.EventPanel:
                _eventShopController.Open();
                SetEnabledNoProductsLabel(_eventShopController.Products.Count == 0);
                break;
        }
        StyleTabs();
        UpdateNotifications();
    }

    /// <summary>The random shop's news mark: new slots, from level 6.</summary>
    public void UpdateNotifications() =>
        _ratesNotification?.SetActive(Core.PlayerProfile is { } profile && profile.Level >= RatesMarkMinLevel && profile.RandomShop?.HasNew() == true);

    public void SetEnabledNoProductsLabel(bool value) => _noProductsLabel?.SceneObject.SetActive(value);

    /// <summary>The profile reported a shop change: the random shop fills its slots again while it shows.</summary>
    public void UpdateRandomShop() => _randomShopPanel?.UpdateSlots();

    public void RandomShopButtonClick() => SetState(ShopPanelState.BoosterPanel);

    public void OpenRatesShop() => SetState(ShopPanelState.RatesPanel);

    public void EventShopButtonClick() => SetState(ShopPanelState.EventPanel);

    public void Exit()
    {
        Ui.CloseWindow();
        _shopContainer?.SetActive(false);
        _shopController?.SetActive(false);
        _eventShopController?.SetActive(false);
    }

    // The row's tabs in the windows' tab look: the shown one joined to the strip's line under the row.
    private void StyleTabs()
    {
        foreach (var (state, button) in TabButtons) ScreenWidgets.StyleTab(button, state == State);
    }

    private void LayOutTabs()
    {
        int at = 0;
        foreach (var (state, _) in Tabs)
        {
            if (!TabButtons.TryGetValue(state, out UIButton? tab) || !tab.SceneObject.ActiveSelf) continue;
            tab.Transform.LocalPosition = new Vector3(-565 + at * 235, 270, 0);
            at++;
        }
        // The strip under the row spans the tabs shown now (the zone-event tab comes and goes).
        if (State is not null) StyleTabs();
    }

    private void EnsureParts()
    {
        if (_shopContainer != null) return;
        SceneObject o = SceneObject;
        ShopWindowLayout.SizeFrame(o, TitleLabel);
        SceneObject view = o.AddChild("View");
        foreach (var (state, key) in Tabs)
        {
            ShopPanelState tabState = state;
            UIButton tab = ScreenWidgets.AddButton(view, "Tab" + state, key, UiPalette.TabIdle, 220, 56, 3, 0, 270,
                () => SetState(tabState));
            if (ScreenWidgets.Caption(tab) is { } caption)
            {
                caption.FontSize = 24;
                caption.Overflow = LabelOverflow.ShrinkContent;
                caption.SetDimensions(206, 40);
            }
            TabButtons[state] = tab;
        }
        _ratesNotification = UiTemplates.AddSprite(TabButtons[ShopPanelState.RatesPanel].SceneObject, "NewMark", ShopWindowLayout.BadgeColor, 22, 22, 5, 104, 22).SceneObject;
        BackButton = ScreenWidgets.AddButton(view, "Back", ShopWindowController.Keys.Back, ShopWindowLayout.TabColor, 180, 56, 3, 590, 270,
            Exit);
        ScreenWidgets.BoxCaption(BackButton, 24, 40);
        _shopContainer = o.AddChild("Panels");
        _noProductsLabel = ScreenWidgets.AddLocalizedLabel(_shopContainer, "NoProducts", Keys.NoProducts, 30, ShopWindowLayout.NoteColor, 2, 0, 40);
        _noProductsLabel.Overflow = LabelOverflow.ShrinkContent;
        _noProductsLabel.SetDimensions(1100, 60);
        _noProductsLabel.SceneObject.SetActive(false);
        EmptyListLine.Mark(_noProductsLabel.SceneObject, _noProductsLabel, () =>
            [.. _shopController?.Views.Select(static v => v.SceneObject) ?? [], .. _shopController?.Showcases.Select(static c => c.Root) ?? [],
             .. _eventShopController?.Products.Select(static p => p.View.SceneObject) ?? []]);
        _shopController = ShopController.Build(_shopContainer.AddChild("BoosterPanel"));
        _randomShopPanel = RandomShopPanel.Build(_shopContainer.AddChild("RandomShopPanel"));
        _eventShopController = EventShopController.Build(_shopContainer.AddChild("EventPanel"));
        LayOutTabs();
    }
}

/// <summary>
/// The booster tab: the loot boxes of the player's level tier (those sold for a video first), each
/// bought through its confirmation as in the shop window's main tab.
/// </summary>
public sealed class ShopController : Behaviour
{
    public const int Columns = 6;
    public const float CellStep = 230;
    public const float FirstRowY = 125;
    public const float RowStep = 200;

    /// <summary>Up to this many boxes are each shown as a showcase: the box enlarged, its description and cards it may hold.</summary>
    public const int ShowcaseCount = 3;
    public const float ShowcaseStep = 420, ShowcaseScale = 1.35f, ShowcaseY = 82;
    /// <summary>The cards a showcase shows of those its box may hold, in a row wide enough for their names at a size read in the smallest window.</summary>
    public const int ShowcaseContents = 3;
    public const float ContentScale = 0.42f, ContentStep = 120;

    /// <summary>Two boxes or one have the room of three: their panels grow wider and taller, their cards and names larger.</summary>
    public const float RoomyShowcaseStep = 560, RoomyContentScale = 0.56f, RoomyContentStep = 150;

    /// <summary>
    /// Where a roomy showcase's parts stand (from the showcase's middle): its box's cell, made taller for a larger
    /// picture on a lit ground; the description under it; the tray whose header plate names the cards it holds in a row.
    /// </summary>
    public const float RoomyCellExtraHeight = 40, RoomyCellY = 74, RoomyDescriptionY = -94, RoomyTrayTop = -124, RoomyTrayBottom = -370,
        RoomyCardY = -232, RoomyBackTop = 224, RoomyBackBottom = -378;

    /// <summary>The same for three boxes side by side.</summary>
    public const float TrayTop = -98, TrayBottom = -306, CardY = -182, DescriptionY = -64, BackTop = 209, BackBottom = -314;

    /// <summary>The tray's header plate: its height, and how far the tray keeps inside its showcase's panel.</summary>
    public const int TrayHeaderHeight = 30, TrayInset = 14;

    /// <summary>The tray's deep ground and its gold rim.</summary>
    public static readonly Color TrayColor = UiPalette.SectionBody, TrayRim = UiPalette.GoldDark;

    /// <summary>
    /// The size of a contained card's name under it, the least a window's text is read at in the smallest window
    /// (<see cref="LayoutCheck.MinCapHeight"/>), and the lines it may take (three for an essence's name with a large amount):
    /// its top line stays in place.
    /// </summary>
    public const int NameFontSize = UiTemplates.ReadableFontSize, NameLines = 3;

    private bool Roomy => _products.Count <= 2;

    private readonly ShopLootBoxDataSet _purchases = new();
    private readonly List<ShopItemView> _views = [];
    private readonly List<Showcase> _showcases = [];
    private readonly List<LootBoxShopSettingsItem> _products = [];
    private SceneObject? _view;

    /// <summary>What a showcase shows beneath its box: the box's description and cards like those it holds, each named.</summary>
    public sealed record Showcase(SceneObject Root, UISprite Back, UILabel Description, UILabel ContentsHeader, List<SmallCardView> Cards, List<UILabel> Names)
    {
        /// <summary>The framed tray the cards and their names stand in, its rim round it, and the plate its header is written on.</summary>
        public UISprite? Tray { get; init; }
        public UISprite? Rim { get; init; }
        public UISprite? HeaderPlate { get; init; }
    }

    public IReadOnlyList<LootBoxShopSettingsItem> Products => _products;

    /// <summary>The showcases built so far, by their box's place.</summary>
    public IReadOnlyList<Showcase> Showcases => _showcases;

    public IReadOnlyList<ShopItemView> Views => _views;

    /// <summary>Whether the boxes are shown as showcases (few enough), not as a grid.</summary>
    public bool ShowsShowcases => _products.Count is > 0 and <= ShowcaseCount;

    /// <summary>The cards a showcase shows, by its box's place (0 when it is not shown).</summary>
    public int ShowcaseCards(int index) =>
        index < _showcases.Count && _showcases[index].Root.ActiveSelf ? _showcases[index].Cards.Count(static c => c.SceneObject.ActiveSelf) : 0;

    public static ShopController Build(SceneObject obj)
    {
        var panel = obj.AddComponent<ShopController>();
        panel._view = obj.AddChild("View");
        panel._view.SetActive(false);
        return panel;
    }

    public void SetActive(bool value) => _view?.SetActive(value);

    public void Open() => CreateProductViews();

    /// <summary>The loot boxes of the level tier, those sold for a video first, each in the stored order.</summary>
    public static IReadOnlyList<LootBoxShopSettingsItem> OrderedLootBoxes(LootBoxShopSettingsItem[]? items) =>
        items is null ? [] : [.. items.Where(static i => i.adAvailable), .. items.Where(static i => !i.adAvailable)];

    public void CreateProductViews()
    {
        _products.Clear();
        if (Core.Settings?.shopSettings is { } settings && Core.PlayerProfile is { IsValid: true } profile)
            _products.AddRange(OrderedLootBoxes(ShopSettingsExt.GetLootBoxes(settings, Math.Max(1, profile.Level)).lootBoxPrices));
        while (_views.Count < _products.Count)
        {
            int at = _views.Count;
            var cell = ShopItemView.Build(_view!.AddChild("Cell" + at.ToString(System.Globalization.CultureInfo.InvariantCulture)), 6);
            cell.DataIndex = at;
            cell.OnClickEvent += OnCellClick;
            _views.Add(cell);
        }
        bool showcases = ShowsShowcases;
        while (showcases && _showcases.Count < _products.Count) _showcases.Add(BuildShowcase(_showcases.Count));
        bool videoNow = ShopLootBoxDataSet.BoosterVideoNow;
        TimeSpan? nextVideo = ShopLootBoxDataSet.NextBoosterVideoIn;
        for (int i = 0; i < _views.Count; i++)
        {
            _views[i].SceneObject.SetActive(i < _products.Count);
            if (i >= _products.Count) continue;
            ShopItemViewModel.FillView(_views[i], _products[i], videoNow, nextVideo);
            // A showcase's box stands enlarged, its picture on a lit ground (taller still when the showcases are roomy).
            _views[i].ShowLitGround(showcases);
            _views[i].SetExtraHeight(showcases && Roomy ? RoomyCellExtraHeight : 0);
            if (showcases)
            {
                _views[i].Transform.LocalPosition = new Vector3(ShowcaseX(i), Roomy ? RoomyCellY : ShowcaseY, 0);
                _views[i].Transform.LocalScale = new Vector3(ShowcaseScale, ShowcaseScale, 1f);
            }
            else
            {
                _views[i].Transform.LocalPosition = new Vector3((i % Columns - (Columns - 1) / 2f) * CellStep, FirstRowY - i / Columns * RowStep, 0);
                _views[i].Transform.LocalScale = Vector3.One;
            }
        }
        for (int i = 0; i < _showcases.Count; i++)
        {
            _showcases[i].Root.SetActive(showcases && i < _products.Count);
            if (showcases && i < _products.Count) FillShowcase(_showcases[i], _products[i], i);
        }
        Core.PlayerProfile?.RewardedVideoManager?.ShowNewBoosterVideo = false;
    }

    private float ShowcaseX(int index) => (index - (_products.Count - 1) / 2f) * (Roomy ? RoomyShowcaseStep : ShowcaseStep);

    private Showcase BuildShowcase(int index)
    {
        SceneObject root = _view!.AddChild("Showcase" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        UISprite back = UiTemplates.AddSprite(root, "Back", ShopWindowLayout.EmptyCellColor, 390, 470, 2, 0, -26);
        UILabel description = UiTemplates.AddLabel(root, "Description", "", 20, ShellTemplates.TextColor, 3, 0, -64);
        description.Overflow = LabelOverflow.ShrinkContent;
        description.SetDimensions(360, 48);
        // The cards stand in a tray: a gold rim round a deep ground, its header on a plate along its top.
        UISprite rim = UiTemplates.AddSprite(root, "TrayRim", TrayRim, 10, 10, 3);
        UISprite tray = UiTemplates.AddSprite(root, "Tray", TrayColor, 10, 10, 3);
        UISprite plate = ShellTemplates.AddSectionPlate(root, "TrayHeader", 10, TrayHeaderHeight, 4, 0, 0);
        UILabel header = ScreenWidgets.AddLocalizedLabel(plate.SceneObject, "ContentsHeader", ShoppingConfirmWithCards.Keys.Contents, 20, ShopWindowLayout.NoteColor, 5, 0, 0);
        header.Overflow = LabelOverflow.ShrinkContent;
        header.SetDimensions(360, 26);
        var cards = new List<SmallCardView>();
        var names = new List<UILabel>();
        for (int i = 0; i < ShowcaseContents; i++)
        {
            var card = SmallCardView.Build(root.AddChild("Card" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), 4);
            card.Transform.LocalScale = new Vector3(ContentScale, ContentScale, 1f);
            card.ShowChance(false, 0);
            card.Caption = SmallCardView.CaptionShow.Never;
            // The cards a box may hold are shown only: they take no tap.
            foreach (Collider2D collider in card.SceneObject.GetComponentsInChildren<Collider2D>(true)) collider.Enabled = false;
            card.SceneObject.SetActive(false);
            cards.Add(card);
            UILabel name = UiTemplates.AddLabel(root, "Name" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "", NameFontSize, ShellTemplates.TextColor, 5);
            name.Overflow = LabelOverflow.ShrinkContent;
            name.Pivot = UIPivot.Top;
            name.MaxLineCount = NameLines;
            name.SetDimensions((int)ContentStep - 4, NameLines * NameFontSize + 4);
            names.Add(name);
        }
        return new Showcase(root, back, description, header, cards, names) { Tray = tray, Rim = rim, HeaderPlate = plate };
    }

    private void FillShowcase(Showcase showcase, LootBoxShopSettingsItem entry, int index)
    {
        showcase.Root.Transform.LocalPosition = new Vector3(ShowcaseX(index), 0, 0);
        bool roomy = Roomy;
        // The panel reaches from under the tab strip down into the room below, past the names' last line.
        int width = roomy ? 520 : 390;
        float backTop = roomy ? RoomyBackTop : BackTop, backBottom = roomy ? RoomyBackBottom : BackBottom;
        showcase.Back.SetDimensions(width, (int)(backTop - backBottom));
        showcase.Back.Transform.LocalPosition = new Vector3(0, (backTop + backBottom) / 2f, 0);
        showcase.Description.SetDimensions(width - 30, 48);
        showcase.Description.Transform.LocalPosition = new Vector3(0, roomy ? RoomyDescriptionY : DescriptionY, 0);
        float trayTop = roomy ? RoomyTrayTop : TrayTop, trayBottom = roomy ? RoomyTrayBottom : TrayBottom;
        int trayWidth = width - 2 * TrayInset;
        showcase.Rim!.SetDimensions(trayWidth + 4, (int)(trayTop - trayBottom) + 4);
        showcase.Tray!.SetDimensions(trayWidth, (int)(trayTop - trayBottom));
        showcase.Rim.Transform.LocalPosition = showcase.Tray.Transform.LocalPosition = new Vector3(0, (trayTop + trayBottom) / 2f, 0);
        showcase.HeaderPlate!.SetDimensions(trayWidth, TrayHeaderHeight);
        showcase.HeaderPlate.Transform.LocalPosition = new Vector3(0, trayTop - TrayHeaderHeight / 2f - 2, 0);
        showcase.ContentsHeader.SetDimensions(trayWidth - 30, 26);
        float scale = roomy ? RoomyContentScale : ContentScale, step = roomy ? RoomyContentStep : ContentStep;
        float cardY = roomy ? RoomyCardY : CardY;
        // The names hang from a little under the cards' lower edge.
        float nameTop = cardY - SmallCardView.Height * scale / 2f - 4;
        string id = entry.lootBoxId ?? "";
        showcase.Description.Text = TextManager.ParseAndFormat(LootBoxExt.GetDescriptionLocale(id));
        ICardInstance[] cards = [.. (ShoppingConfirmWithCards.GetPredictedLoot(id) ?? []).OfType<ICardInstance>()];
        int shown = Math.Min(cards.Length, ShowcaseContents);
        foreach (SceneObject part in new[] { showcase.HeaderPlate.SceneObject, showcase.Tray.SceneObject, showcase.Rim.SceneObject }) part.SetActive(shown > 0);
        for (int i = 0; i < ShowcaseContents; i++)
        {
            showcase.Cards[i].SceneObject.SetActive(i < shown);
            showcase.Names[i].SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            float x = (i - (shown - 1) / 2f) * step;
            showcase.Cards[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
            showcase.Cards[i].Transform.LocalPosition = new Vector3(x, cardY, 0);
            showcase.Cards[i].SetCardType(cards[i], SmallCardView.Mode.Shop);
            // The name at the size of the card texts, never shrunk: a long one (an essence's) wraps onto more lines.
            UILabel name = showcase.Names[i];
            name.FontSize = NameFontSize;
            name.MinFontSize = NameFontSize;
            name.SetDimensions((int)step - 4, NameLines * NameFontSize + 4);
            name.Transform.LocalPosition = new Vector3(x, nameTop, 0);
            name.Text = showcase.Cards[i].CardName;
        }
    }

    private void OnCellClick(ShopItemView view)
    {
        if (view.DataIndex >= 0 && view.DataIndex < _products.Count) _purchases.OnClickHandler(_products[view.DataIndex]);
    }
}
