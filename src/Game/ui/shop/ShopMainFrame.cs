using System.Numerics;
using Engine;
using Engine.Ui;
using Settings;

namespace Korv.UserInterface;

/// <summary>
/// The shop's main tab: the loot boxes of the player's level tier, the premium packs and the Lumen
/// packs of the catalogue, and the boost banner that leads to the player's profile.
/// </summary>
public sealed class ShopMainFrameController : Behaviour
{
    public const int LootBoxItemsInRow = 3;
    public const int InAppItemsInRow = 3;
    public const int MaxLootBoxCells = 6;
    public const float CellStep = 230;
    public const float FirstCellX = -575;

    /// <summary>
    /// How much shorter the tab's cells are than the shop's other cells, so that each of the three rows has its
    /// heading above it, clear of the tab strip and of the row before.
    /// </summary>
    public const float CellShortening = 8;

    /// <summary>The height of the tab's cells and of the banners in their rows.</summary>
    public const int RowHeight = ShopItemView.CellHeight - (int)CellShortening;

    /// <summary>A section heading's plate: its height, its width, and how far it keeps above its row.</summary>
    public const int HeadingHeight = 28, HeadingWidth = 340;
    public const float HeadingGap = 4;

    /// <summary>The centres of the three headings; each row stands its gap below its heading.</summary>
    public const float LootBoxHeadingY = 208, StarsHeadingY = 5, SilverHeadingY = -198;
    public const float LootBoxRowY = LootBoxHeadingY - HeadingHeight / 2f - HeadingGap - RowHeight / 2f;
    public const float StarsRowY = StarsHeadingY - HeadingHeight / 2f - HeadingGap - RowHeight / 2f;
    public const float SilverRowY = SilverHeadingY - HeadingHeight / 2f - HeadingGap - RowHeight / 2f;

    /// <summary>The left edge of the tab's rows: that of their first cell.</summary>
    public const float RowsLeft = FirstCellX - ShopItemView.CellWidth / 2f;

    /// <summary>The headings' names (each a plate with its picture, its label and a gold line running on to the rows' right edge).</summary>
    public const string LootBoxHeading = "LootBoxesHeader", StarsHeading = "PremiumHeader", SilverHeading = "LumenHeader";

    public event Action? ShopMainFrameLoaded;

    private readonly ShopLootBoxDataSet _lootBoxDataSet = new();
    private readonly ShopInAppDataSet _inAppDataSet = new();
    private readonly List<ShopItemView> _lootBoxViews = [];
    private readonly List<ShopItemView> _starsViews = [];
    private readonly List<ShopItemView> _silverViews = [];
    private SceneObject? _view;
    private ShopBanner? _boost;
    private ShopBanner? _lumenBanner;
    // The sale the Lumen row's banner shows (its index among the Lumen row's items, or -1), and the item of each of the row's cells.
    private int _saleIndex = -1;
    private readonly List<int> _silverItems = [];


    /// <summary>The boost banner's button to the profile, where a boost starts.</summary>
    public UISprite? BoostGoPlate => _boost?.Go;

    /// <summary>The boost banner's title, empty while the banner is hidden.</summary>
    public string BoostTitleText => _boost?.TitleText ?? "";

    /// <summary>The boost banner itself (shown while the loot boxes leave it a row's room).</summary>
    public UIButton? BoostBanner => _boost?.Button;

    /// <summary>
    /// The banner right of the Lumen packs: the sale on offer for Lumen, drawn large with its price on its button,
    /// or while no sale is, the way to the random shop.
    /// </summary>
    public ShopBanner? LumenBanner => _lumenBanner;

    /// <summary>Whether the Lumen row's banner shows a sale (else the way to the random shop).</summary>
    public bool LumenBannerShowsSale => _saleIndex >= 0;

    /// <summary>Opens the random shop's tab (set by the window), where the Lumen row's banner leads while no sale is on.</summary>
    public Action? GoToRandomShop { get; set; }

    /// <summary>The Lumen row's banner: a sale's crimson, the random shop's blue; its picture of cards.</summary>
    public static readonly Color SaleBannerColor = new Color32(160, 52, 92), RandomBannerColor = new Color32(52, 104, 168);
    public const string RandomBannerPicture = "hud:cards";

    /// <summary>The boost banner's picture.</summary>
    public const string BoostPicture = "icon_shop_boost";
    private float _timer;

    public ShopLootBoxDataSet LootBoxes => _lootBoxDataSet;

    public ShopInAppDataSet InApps => _inAppDataSet;

    public IReadOnlyList<ShopItemView> LootBoxViews => _lootBoxViews;

    public IReadOnlyList<ShopItemView> InAppViews => _starsViews;

    public IReadOnlyList<ShopItemView> SilverInAppViews => _silverViews;

    public bool Shown => _view is { ActiveSelf: true };

    public static ShopMainFrameController Build(SceneObject obj)
    {
        var frame = obj.AddComponent<ShopMainFrameController>();
        frame._view = obj.AddChild("View");
        frame._lootHeadingIcon = AddHeading(frame._view, LootBoxHeading, ShopWindowController.Keys.LootBoxes, LootBoxHeadingY);
        ShopWindowLayout.SetArt(AddHeading(frame._view, StarsHeading, ShopWindowController.Keys.PremiumPacks, StarsHeadingY),
            UiUtils.GetCurrencyIconName(ResourceTypes.Premium, EssenceTypes.Air));
        ShopWindowLayout.SetArt(AddHeading(frame._view, SilverHeading, ShopWindowController.Keys.LumenPacks, SilverHeadingY),
            UiUtils.GetCurrencyIconName(ResourceTypes.Lumen, EssenceTypes.Air));
        // The boost's offer: its rocket in a warm glow, its title over what it gives, and a button that leads to the profile where it starts.
        frame._boost = ShopBanner.Build(frame._view, "BoostBanner", ShopWindowLayout.VideoColor, ShopWindowController.Keys.BoostBanner, ShopWindowController.Keys.BoostTitle,
            ShopWindowController.Keys.BoostGo, OnBoostClickHandler);
        frame._boost.SetPicture(BoostPicture);
        frame._lumenBanner = ShopBanner.Build(frame._view, "LumenBanner", RandomBannerColor, "", "", "", frame.OnLumenBannerClick);
        frame._lootBoxDataSet.OnNeedUpdateInApps += frame.RequestUpdateContent;
        frame._inAppDataSet.OnNeedUpdateInApps += frame.RequestUpdateContent;
        frame._view.SetActive(false);
        return frame;
    }

    /// <summary>The picture of the loot boxes' heading: the first box's.</summary>
    private UISprite? _lootHeadingIcon;

    /// <summary>The gold line of a heading, and its shadow, a little under it.</summary>
    public const int HeadingLine = 3;

    // A section's heading: a plate at the rows' left edge with the section's picture and name, and a gold line on from
    // the plate's end to the rows' right edge; the picture is returned.
    private static UISprite AddHeading(SceneObject view, string name, string key, float y)
    {
        UISprite plate = ShellTemplates.AddSectionPlate(view, name, HeadingWidth, HeadingHeight, 2, RowsLeft + HeadingWidth / 2f, y);
        UISprite icon = UiTemplates.AddSprite(plate.SceneObject, "Icon", Color.White, HeadingHeight - 2, HeadingHeight - 2, 3, -HeadingWidth / 2f + 12 + HeadingHeight / 2f, 0);
        UILabel label = ScreenWidgets.AddLocalizedLabel(plate.SceneObject, "Label", key, 20, UiPalette.Gold, 3, -HeadingWidth / 2f + 20 + HeadingHeight, 0);
        label.Pivot = UIPivot.Left;
        label.Effect = LabelEffect.Shadow;
        label.EffectColor = UiPalette.TitleShadow;
        // The plate's gold lines take its top and bottom: the name keeps to the band between them.
        label.ShrinkInto(HeadingWidth - 40 - HeadingHeight, HeadingHeight - 6);
        float lineLeft = RowsLeft + HeadingWidth, lineWidth = RowsRight - lineLeft;
        UISprite line = UiTemplates.AddSprite(view, name + "Line", UiPalette.Gold, (int)lineWidth, HeadingLine, 2, lineLeft + lineWidth / 2f, y);
        UiTemplates.AddSprite(line.SceneObject, "Shadow", UiPalette.FrameEdge, (int)lineWidth, 2, 2, 0, -HeadingLine / 2f - 1);
        return icon;
    }

    /// <summary>Shows the frame, filled afresh, or hides it and drops its lists; showing a shown frame does nothing.</summary>
    public void SetActive(bool value)
    {
        if (value && Shown) return;
        _view?.SetActive(value);
        if (value) Show();
        else Hide();
    }

    public void Hide()
    {
        _inAppDataSet.Free();
        _lootBoxDataSet.Free();
    }

    public void RemoveAllStatisticsListeners() => ShopMainFrameLoaded = null;

    private void Show()
    {
        _lootBoxDataSet.Init();
        _inAppDataSet.GetShopItems();
        FillLootBoxes();
        FillInApps();
        ShopMainFrameLoaded?.Invoke();
    }

    private void FillLootBoxes()
    {
        IReadOnlyList<LootBoxShopSettingsItem> entries = _lootBoxDataSet.Entries;
        // A single row shows its boxes alone, the boost banner filling the rest; more rows are filled out to whole rows.
        int cells = entries.Count <= LootBoxItemsInRow ? entries.Count : RoundUp(entries.Count, LootBoxItemsInRow);
        if (cells > MaxLootBoxCells)
        {
            Log.Warning(LogChannels.UI, "The loot-box shop lists {0} boxes; the first {1} are shown", entries.Count, MaxLootBoxCells);
            cells = MaxLootBoxCells;
        }
        Cells(_lootBoxViews, cells, LootBoxRowY, OnLootBoxClickHandler);
        bool videoNow = ShopLootBoxDataSet.BoosterVideoNow;
        TimeSpan? nextVideo = ShopLootBoxDataSet.NextBoosterVideoIn;
        for (int i = 0; i < cells; i++)
        {
            if (i < entries.Count) ShopItemViewModel.FillView(_lootBoxViews[i], entries[i], videoNow, nextVideo);
            else ShopItemViewModel.FillViewEmpty(_lootBoxViews[i]);
        }
        if (_lootHeadingIcon is { } headingIcon)
        {
            headingIcon.SceneObject.SetActive(entries.Count > 0);
            if (entries.Count > 0) ShopWindowLayout.SetArt(headingIcon, entries[0].lootBoxId ?? "");
        }
        _boost?.Button.SceneObject.SetActive(cells <= LootBoxItemsInRow);
        if (cells <= LootBoxItemsInRow) PlaceBoostBanner(cells);
    }

    /// <summary>The right edge of the main tab's rows: that of the gem row's last cell.</summary>
    public const float RowsRight = FirstCellX + (ShopInAppDataSet.STARS_COUNT - 1) * CellStep + ShopItemView.CellWidth / 2f;

    /// <summary>The boost banner spans the loot-box row from past its last box to the rows' right edge; its rocket stands at its left.</summary>
    private void PlaceBoostBanner(int boxes) => _boost?.Place(RowLeftPast(boxes), RowsRight, LootBoxRowY, RowHeight);

    // The left edge of what stands in a row past that many cells.
    private static float RowLeftPast(int cells) =>
        cells == 0 ? FirstCellX - ShopItemView.CellWidth / 2f : FirstCellX + (cells - 1) * CellStep + ShopItemView.CellWidth / 2f + (CellStep - ShopItemView.CellWidth);

    private void FillInApps()
    {
        PlayerProfile? profile = Core.PlayerProfile;
        Cells(_starsViews, ShopInAppDataSet.STARS_COUNT, StarsRowY, OnStarsInAppClickHandler);
        Cells(_silverViews, ShopInAppDataSet.SILVER_COUNT, SilverRowY, OnSilverInAppClickHandler);
        IReadOnlyList<ShopInAppDataItem> stars = _inAppDataSet.Stars;
        // The gem packs grow in picture with their rank, and the better buys carry their value.
        var packs = new List<(int Cell, int Amount, decimal Price)>();
        for (int i = 0; i < _starsViews.Count; i++)
        {
            if (i >= stars.Count) ShopItemViewModel.FillViewEmpty(_starsViews[i]);
            else if (stars[i].Video is { } video) ShopItemViewModel.FillView(_starsViews[i], video);
            else
            {
                PremiumShopItem item = stars[i].Premium!;
                ShopItemViewModel.FillView(_starsViews[i], item, profile);
                if (ShopInAppDataSet.GemsOf(item, profile) is { } gems && Core.PremiumShop?.GetPurchasableItem(item.ProductId) is { } product)
                    packs.Add((i, gems, product.Price));
            }
        }
        string gem = UiUtils.GetCurrencyIconName(ResourceTypes.Premium, EssenceTypes.Air);
        (string? Text, bool Best)[] tags = ShopInAppDataSet.ValueTags([.. packs.Select(static p => (p.Amount, p.Price))]);
        for (int rank = 0; rank < packs.Count; rank++)
        {
            ShopItemView view = _starsViews[packs[rank].Cell];
            view.SetGemPile(rank, gem);
            view.SetValueTag(tags[rank].Text, tags[rank].Best);
        }
        FillSilver(profile);
    }

    // The Lumen packs in the row's cells; the first sale among them stands large on the banner right of them
    // (a sale is no Lumen pack), or while none is on, the banner leads to the random shop.
    private void FillSilver(PlayerProfile? profile)
    {
        IReadOnlyList<PremiumShopItem> items = _inAppDataSet.Silver;
        _saleIndex = -1;
        for (int i = 0; i < items.Count && _saleIndex < 0; i++)
            if (items[i].ForSale) _saleIndex = i;
        _silverItems.Clear();
        for (int i = 0; i < items.Count; i++)
            if (i != _saleIndex) _silverItems.Add(i);
        for (int i = 0; i < _silverViews.Count; i++)
        {
            if (i < _silverItems.Count) ShopItemViewModel.FillView(_silverViews[i], items[_silverItems[i]], profile);
            else ShopItemViewModel.FillViewEmpty(_silverViews[i]);
        }
        if (_lumenBanner is not { } banner) return;
        if (_saleIndex >= 0)
        {
            PremiumShopItem sale = items[_saleIndex];
            banner.Show(SaleBannerColor, PremiumShop.GetTitle(sale, null, profile), TextManager.ParseAndFormat(sale.SaleSetting?.Description ?? ""),
                ShopItemViewModel.GetInAppIconId(sale.IconName));
            banner.SetPrice(UiUtils.GetCurrencyIconName(sale.Currency, EssenceTypes.Air), sale.GetPriceWithDiscount().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            banner.Show(RandomBannerColor, TextManager.ParseAndFormat(ShopWindowController.Keys.RandomBannerTitle), TextManager.ParseAndFormat(ShopWindowController.Keys.RandomBanner),
                IconTable.SpriteName(RandomBannerPicture));
            banner.SetPrice(null, TextManager.ParseAndFormat(ShopWindowController.Keys.RandomBannerGo));
        }
        banner.Place(RowLeftPast(ShopInAppDataSet.SILVER_COUNT), RowsRight, SilverRowY, RowHeight);
    }

    private void OnLumenBannerClick()
    {
        if (_saleIndex >= 0) _inAppDataSet.OnSilverClickHandler(_saleIndex, OnInAppsUpdate);
        else GoToRandomShop?.Invoke();
    }

    // The row's cells, made once and kept; the ones past the count are hidden.
    private void Cells(List<ShopItemView> views, int count, float y, Action<ShopItemView> onClick)
    {
        while (views.Count < count)
        {
            var cell = ShopItemView.Build(_view!.AddChild("Cell" + y.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + views.Count), 4);
            cell.Shorten(CellShortening);
            cell.DataIndex = views.Count;
            cell.Transform.LocalPosition = new Vector3(FirstCellX + views.Count * CellStep, y, 0);
            cell.OnClickEvent += onClick;
            views.Add(cell);
        }
        for (int i = 0; i < views.Count; i++) views[i].SceneObject.SetActive(i < count);
    }

    private static int RoundUp(int count, int rowSize) => rowSize <= 0 ? 0 : (count + rowSize - 1) / rowSize * rowSize;

    private void OnLootBoxClickHandler(ShopItemView view) => _lootBoxDataSet.OnClickHandler(view.DataIndex);

    private void OnStarsInAppClickHandler(ShopItemView view) => _inAppDataSet.OnStarsClickHandler(view.DataIndex, OnInAppsUpdate);

    private void OnSilverInAppClickHandler(ShopItemView view)
    {
        if (view.DataIndex < _silverItems.Count) _inAppDataSet.OnSilverClickHandler(_silverItems[view.DataIndex], OnInAppsUpdate);
    }

    private static void OnBoostClickHandler() => Ui.ShowWindow(new ProfileWindowContext());


    private void RequestUpdateContent()
    {
        if (Shown) FillLootBoxes();
        _inAppDataSet.RequestUpdate(OnInAppsUpdate);
    }

    private void OnInAppsUpdate()
    {
        if (Shown) FillInApps();
    }

    // The booster-video countdowns are written again once a second.
    protected override void Update()
    {
        if (!Shown) return;
        _timer += Time.UnscaledDeltaTime;
        if (_timer <= 1f) return;
        _timer = 0f;
        if (!_lootBoxDataSet.Entries.Any(static e => e.adAvailable)) return;
        bool videoNow = ShopLootBoxDataSet.BoosterVideoNow;
        TimeSpan? next = ShopLootBoxDataSet.NextBoosterVideoIn;
        IReadOnlyList<LootBoxShopSettingsItem> entries = _lootBoxDataSet.Entries;
        for (int i = 0; i < entries.Count && i < _lootBoxViews.Count; i++)
            if (entries[i].adAvailable) ShopItemViewModel.FillView(_lootBoxViews[i], entries[i], videoNow, next);
    }
}

/// <summary>
/// The loot boxes of the main tab and their purchase: the confirmation, the currency check (a
/// shortfall shows the check's dialogs and spends nothing), the payment before any box is drawn, and
/// the presentation of the boxes, after which the shop opens again on its main tab.
/// </summary>
public sealed class ShopLootBoxDataSet
{
    public const string VideoContext = "EarnFreeBooster";
    public const string VideoPlacement = "LootBox_Pack";

    public event Action? OnNeedUpdateInApps;

    private LootBoxShopSettingsItem[]? _lootBoxPrices;

    public IReadOnlyList<LootBoxShopSettingsItem> Entries => _lootBoxPrices ?? [];

    /// <summary>Whether a booster video may be watched now.</summary>
    public static bool BoosterVideoNow =>
        Core.SupersonicManager is { RewardedVideoAvailability: true } && Core.PlayerProfile?.RewardedVideoManager?.CanGetVideoBooster() == true;

    /// <summary>The time to the next booster video, or null without a profile.</summary>
    public static TimeSpan? NextBoosterVideoIn =>
        Core.PlayerProfile is { RewardedVideoManager: { } videos } profile ? videos.NextVideoBooster - profile.CurrentTime : null;

    /// <summary>The level tier's entries, in their stored order.</summary>
    public void Init()
    {
        _lootBoxPrices = null;
        if (Core.Settings?.shopSettings is not { } settings || Core.PlayerProfile is not { IsValid: true } profile) return;
        _lootBoxPrices = ShopSettingsExt.GetLootBoxes(settings, Math.Max(1, profile.Level)).lootBoxPrices;
    }

    public void Free() => _lootBoxPrices = null;

    /// <summary>A cell's tap: the confirmation of its entry; an empty cell or an entry whose boxes are missing does nothing.</summary>
    public void OnClickHandler(int index)
    {
        if (_lootBoxPrices is null || index < 0 || index >= _lootBoxPrices.Length) return;
        OnClickHandler(_lootBoxPrices[index]);
    }

    /// <summary>An entry's tap: its confirmation; an entry whose boxes are missing does nothing beyond the log line.</summary>
    public void OnClickHandler(LootBoxShopSettingsItem entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!ShopSettingsExt.IsValid(entry)) return;
        Ui.ShowWindow(new LootBoxShoppingConfirmContext(entry)
        {
            OnConfirm = () => PurchaseLootBox(entry, false, false),
            OnConfirmBulk = () => PurchaseLootBox(entry, true, false),
            OnConfirmAdditionalBulk = () => PurchaseLootBoxForOverridePrice(entry, entry.additionalBulkPrice, entry.additionalBulkCount),
            OnConfirmVideo = () => PurchaseLootBox(entry, false, true),
        });
    }

    /// <summary>One box or the bulk purchase: for a video when asked, else after the currency check of its price.</summary>
    public void PurchaseLootBox(LootBoxShopSettingsItem entry, bool isBulk, bool isAd)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (isAd && entry.adAvailable)
        {
            ResourcesModalWindows.BuyForVideo(ok =>
            {
                if (ok) OnPurchaseLootBoxForVideo(entry);
            }, VideoContext, VideoPlacement);
            return;
        }
        int price = isBulk ? entry.bulkPrice : entry.price;
        Check(entry.resourceType, entry.essenceType, price, () => OnPurchaseLootBox(entry, isBulk));
    }

    /// <summary>The extra bulk purchase: that many boxes for that price in the extra bulk currency, after its check.</summary>
    public static void PurchaseLootBoxForOverridePrice(LootBoxShopSettingsItem entry, int price, int count)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Check(entry.additionalBulkPriceResourceType, entry.additionalBulkPriceEssenceType, price, () =>
        {
            if (Core.PlayerProfile is not { } profile || ShopSettingsExt.BuyCount(entry, price, count, profile) is not { } boxes) return;
            Report(entry.additionalBulkPriceResourceType, entry.additionalBulkPriceEssenceType, price, entry.lootBoxId, count);
            profile.SaveLocalDeferred();
            Ui.CloseWindow();
            Ui.ShowWindow(new RewardWindowContext(boxes, OnTakeCardClose));
        });
    }

    private static void Check(ResourceTypes currency, EssenceTypes essence, int price, Action onSucceed)
    {
        if (currency == ResourceTypes.Essence) ResourcesModalWindows.CheckEssenceAndBuy(price, essence, onSucceed, null);
        else ResourcesModalWindows.CheckCurrencyAndBuy(currency, price, onSucceed, null, null);
    }

    // Paid: the price goes first, then the boxes are drawn and shown.
    private static void OnPurchaseLootBox(LootBoxShopSettingsItem entry, bool isBulk)
    {
        if (Core.PlayerProfile is not { } profile || ShopSettingsExt.Buy(entry, isBulk, profile) is not { } boxes) return;
        Report(entry.resourceType, entry.essenceType, isBulk ? entry.bulkPrice : entry.price, entry.lootBoxId, isBulk ? entry.bulkCount : 1);
        profile.SaveLocalDeferred();
        Present(entry, boxes, isBulk);
    }

    private void OnPurchaseLootBoxForVideo(LootBoxShopSettingsItem entry)
    {
        if (Core.PlayerProfile is not { } profile) return;
        profile.RewardedVideoManager?.GivenBooster();
        profile.StatisticProvider?.BoosterBoughtEvent("video", 1, entry.lootBoxId ?? "", 1);
        ICardInstance?[][] boxes = ShopSettingsExt.Open(entry, false, CurrencyAction.OpenBooster, profile);
        profile.Collection?.AddCards([.. boxes.SelectMany(static b => b).OfType<ICardInstance>()]);
        profile.SaveLocalDeferred();
        Present(entry, boxes, false);
        if (Core.SupersonicManager is not { RewardedVideoAvailability: true }) OnNeedUpdateInApps?.Invoke();
    }

    private static void Report(ResourceTypes currency, EssenceTypes essence, int price, string? lootBoxId, int quantity) =>
        Core.PlayerProfile?.StatisticProvider?.BoosterBoughtEvent(currency == ResourceTypes.Essence ? essence.ToString() : currency.ToString(), price, lootBoxId ?? "", quantity);

    /// <summary>How bought boxes are shown: several in the reward window, one in the simple-loot window or the chest window.</summary>
    public static LootPresentation PresentationFor(bool isBulk, bool simpleLoot) =>
        isBulk ? LootPresentation.RewardWindow : simpleLoot ? LootPresentation.SimpleLoot : LootPresentation.Chest;

    private static void Present(LootBoxShopSettingsItem entry, ICardInstance?[][] boxes, bool isBulk)
    {
        // The shop goes; it opens again on its main tab when the loot has been looked at.
        Ui.CloseWindow();
        switch (PresentationFor(isBulk, PlatformGraphicsExt.GetSimpleLoot()))
        {
            case LootPresentation.RewardWindow:
                Ui.ShowWindow(new RewardWindowContext(boxes, OnTakeCardClose));
                break;
            case LootPresentation.Chest when Ui.Get<WindowController>()?.TakeCardWindow is { } chest:
                chest.Show(new TakeCardWindowContext(boxes, LootType.BOOSTER, entry.lootBoxId, OnTakeCardClose));
                break;
            default:
                Ui.ShowWindow(new SimpleLootWindowContext(boxes, OnTakeCardClose));
                break;
        }
    }

    public static void OnTakeCardClose() => Ui.ShowWindow(new ShopWindowContext(ShopPanel.MainTab));
}

/// <summary>What a cell of the stars row shows: a catalogue pack or a free video item.</summary>
public enum ShopInAppDataItemType
{
    Premium = 0,
    Video = 1,
}

/// <summary>One entry of the stars row: a catalogue pack or a video reward.</summary>
public readonly record struct ShopInAppDataItem(ShopInAppDataItemType ItemType, SupersonicItemSettings? Video, PremiumShopItem? Premium)
{
    public static ShopInAppDataItem Create(SupersonicItemSettings video) => new(ShopInAppDataItemType.Video, video ?? throw new ArgumentNullException(nameof(video)), null);

    public static ShopInAppDataItem Create(PremiumShopItem item) => new(ShopInAppDataItemType.Premium, null, item ?? throw new ArgumentNullException(nameof(item)));
}

/// <summary>
/// The two catalogue rows of the main tab: the premium packs (sold through the store) and the
/// Lumen packs sold for premium currency, each listed while its sale mode and limits allow it,
/// by priority and then price.
/// </summary>
public sealed class ShopInAppDataSet
{
    public const int STARS_COUNT = 6;
    public const int SILVER_COUNT = 3;

    public const string VideoContext = "EarnFreeStars";

    /// <summary>Raised when rewarded video has run out after a video item: the frame refreshes its content.</summary>
    public event Action? OnNeedUpdateInApps;

    private readonly List<ShopInAppDataItem> _stars = [];
    private readonly List<PremiumShopItem> _silver = [];
    private Action? _onUpdateComplete;

    /// <summary>The stars row: the free video items first, then the premium packs.</summary>
    public IReadOnlyList<ShopInAppDataItem> Stars => _stars;

    public IReadOnlyList<PremiumShopItem> Silver => _silver;

    public void GetShopItems()
    {
        _stars.Clear();
        _silver.Clear();
        if (Core.PremiumShop is not { } shop || Core.PlayerProfile is not { } profile) return;
        // The free video items, while a video can be watched and the player's group may earn premium currency so.
        if (Core.SupersonicManager is { RewardedVideoAvailability: true } && ConstantData.VideoRewardConfig.BuyStarsEnabled(profile.GetSpenderGroup()))
        {
            foreach (SupersonicItemSettings video in SettingsStorage.SupersonicItemSettings.Values)
                if (video is { Type: RewardType.Video, AvaibleInShop: true }) _stars.Add(ShopInAppDataItem.Create(video));
        }
        var listed = shop.PremiumItems().Where(i => IsListed(i, shop, profile)).OrderBy(static i => i.Priority).ThenBy(static i => i.Price).ToList();
        _stars.AddRange(listed.Where(static i => i.ForReal).Select(ShopInAppDataItem.Create));
        _silver.AddRange(listed.Where(static i => !i.ForReal));
    }

    public void Free()
    {
        _stars.Clear();
        _silver.Clear();
    }

    /// <summary>The least extra, in percent, a pack's value tag shows.</summary>
    public const int LeastBonusShown = 5;

    /// <summary>The premium currency a pack gives, from a preview of its loot; null for a pack that gives none.</summary>
    public static int? GemsOf(PremiumShopItem item, PlayerProfile? profile)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (profile is null || PremiumShop.LootFault(item) is not null) return null;
        ICardInstance[]? loot = profile.PreviewLoot(item);
        return loot is { Length: > 0 } && loot[0] is { Kind: CardInstanceKind.Resource } first && first.Resource.Type.Type == ResourceTypes.Premium && first.Resource.Amount > 0
            ? first.Resource.Amount
            : null;
    }

    /// <summary>
    /// The value tags of the gem packs (amount and store price, cheapest first): the pack of the
    /// most gems for its price is the best value, when that is at least <see cref="LeastBonusShown"/>
    /// percent above the first pack's; every other pack that far above shows how many more gems
    /// its price buys ("+20% gems"); the rest show none.
    /// </summary>
    public static (string? Text, bool Best)[] ValueTags(IReadOnlyList<(int Amount, decimal Price)> packs)
    {
        ArgumentNullException.ThrowIfNull(packs);
        var tags = new (string?, bool)[packs.Count];
        if (packs.Count < 2 || packs[0].Price <= 0) return tags;
        decimal baseRate = packs[0].Amount / packs[0].Price;
        int[] bonus = [.. packs.Select(p => p.Price <= 0 ? 0 : (int)Math.Round((p.Amount / p.Price / baseRate - 1) * 100, MidpointRounding.AwayFromZero))];
        int best = Array.IndexOf(bonus, bonus.Max());
        for (int i = 1; i < packs.Count; i++)
        {
            if (bonus[i] < LeastBonusShown) continue;
            tags[i] = i == best
                ? (TextManager.ParseAndFormat(ShopWindowController.Keys.BestValue), true)
                : (TextManager.ParseAndFormat(ShopWindowController.Keys.MoreGems, bonus[i]), false);
        }
        return tags;
    }

    /// <summary>Whether the catalogue item is listed: a cash item of the current sale mode within every limit it has.</summary>
    public static bool IsListed(PremiumShopItem item, PremiumShop shop, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(shop);
        ArgumentNullException.ThrowIfNull(profile);
        if (item.Category != PremiumShopCategory.Cash) return false;
        // A real-money pack is listed only while the store offers its product.
        if (item.ForReal && shop.GetPurchasableItem(item.ProductId) is null) return false;
        if (item.SaleMode == PremiumShopSaleMode.ForSale && !shop.Sale || item.SaleMode == PremiumShopSaleMode.NoSale && shop.Sale) return false;
        if (item.Limits is not { } limits) return true;
        PremiumShopPurchaseData? bought = shop.GetPurchaseData(item.ProductId);
        if (limits.TimeLimitEnabled && (profile.CurrentTime < limits.StartTime || profile.CurrentTime > limits.EndTime)) return false;
        if (limits.CountLimitEnabled && bought is not null && limits.CountLimit - bought.TotalPurchased < 1) return false;
        if (limits.LevelLimitEnabled && (profile.Level < limits.MinLevel || profile.Level > limits.MaxLevel)) return false;
        if (limits.RatingLimitEnabled && (profile.PVPRating < limits.MinRating || profile.PVPRating > limits.MaxRating)) return false;
        if (limits.PayerLimitEnabled && (profile.TotalRevenue < limits.MinAmountOfPurchases || profile.TotalRevenue > limits.MaxAmountOfPurchases)) return false;
        if (limits.OneTimeOffer && bought is { PurchasedByPlayer: true }) return false;
        return true;
    }

    /// <summary>Asks the catalogue for its items again; both lists are rebuilt before <paramref name="onComplete"/> runs.</summary>
    public void RequestUpdate(Action onComplete)
    {
        _onUpdateComplete = onComplete;
        if (Core.PremiumShop is not { } shop) return;
        shop.UpdateShopItems(() =>
        {
            GetShopItems();
            Action? done = _onUpdateComplete;
            _onUpdateComplete = null;
            done?.Invoke();
        });
    }

    /// <summary>
    /// A cell of the stars row: a video item shows its video, which grants its loot (then the rows
    /// are filled again, or the frame's content refreshed after the day's last video); a premium pack
    /// is bought through the store (a pack on sale after its sale confirmation), the rows filled again after.
    /// </summary>
    public void OnStarsClickHandler(int index, Action onRefresh)
    {
        ArgumentNullException.ThrowIfNull(onRefresh);
        if (index < 0 || index >= _stars.Count) return;
        if (_stars[index].Video is { } video)
        {
            if (Core.SupersonicManager is not { } videos) return;
            int left = videos.RewardedVideoCount;
            videos.ShowRewardedVideo(video.Placement ?? "", videos.RewardedVideoAvailability, VideoContext, _ =>
            {
                if (left == 1) TryInAppsUpdate();
                else onRefresh();
            });
            return;
        }
        if (Core.PremiumShop is not { } shop) return;
        PremiumShopItem item = _stars[index].Premium!;
        if (ConfirmSale(item, () => BuyFromStore(shop, item, onRefresh))) return;
        BuyFromStore(shop, item, onRefresh);
    }

    private static void BuyFromStore(PremiumShop shop, PremiumShopItem item, Action onRefresh) =>
        shop.PurchaseItem(item, PurchaseSource.Shop, (loot, state) =>
        {
            if (state == PremiumShopTransactionState.Successful && item.ForSale && PremiumShop.HasRunes(loot)) ShowSaleRunes(loot!);
            shop.UpdateShopItems(onRefresh);
        }, CurrencyAction.Purchase);

    /// <summary>Asks the frame to refresh its content once rewarded video is no longer available.</summary>
    public void TryInAppsUpdate()
    {
        if (Core.SupersonicManager is not { RewardedVideoAvailability: true }) OnNeedUpdateInApps?.Invoke();
    }

    /// <summary>
    /// A Lumen pack: its price checked first (a shortfall shows the check's dialogs), then the
    /// catalogue's purchase. A pack on sale opens the sale confirmation first, whose buy goes on so.
    /// </summary>
    public void OnSilverClickHandler(int index, Action onRefresh)
    {
        if (index < 0 || index >= _silver.Count || Core.PremiumShop is not { } shop) return;
        PremiumShopItem item = _silver[index];
        if (ConfirmSale(item, () => BuySilver(shop, item, onRefresh))) return;
        BuySilver(shop, item, onRefresh);
    }

    /// <summary>
    /// Opens the sale confirmation of an item on sale (no cancel action); false for any other item,
    /// or for one whose sale settings are missing (logged by the lookup), which is then bought as it stands.
    /// </summary>
    public static bool ConfirmSale(PremiumShopItem item, Action confirm)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(confirm);
        if (!item.ForSale || item.SaleSetting is not { } setting) return false;
        Ui.ShowWindow(new SaleShoppingConfirmContext(item, setting, confirm, null));
        return true;
    }

    private static void BuySilver(PremiumShop shop, PremiumShopItem item, Action onRefresh) =>
        ResourcesModalWindows.CheckCurrencyAndBuy(item.Currency, item.GetPriceWithDiscount(),
            () => shop.PurchaseItem(item, PurchaseSource.Shop, (loot, state) =>
            {
                if (state == PremiumShopTransactionState.Successful && item.ForSale && PremiumShop.HasRunes(loot)) ShowSaleRunes(loot!);
                shop.UpdateShopItems(onRefresh);
            }, CurrencyAction.PurchaseSilver), null, null);

    /// <summary>A bought sale's runes, one booster in the chest window in place of the shop, which opens again on its main tab after.</summary>
    public static void ShowSaleRunes(IEnumerable<ICardInstance?> loot)
    {
        ArgumentNullException.ThrowIfNull(loot);
        ICardInstance?[] runes = [.. loot.Where(static c => c is { Kind: CardInstanceKind.Rune })];
        if (runes.Length == 0 || Ui.Get<WindowController>()?.TakeCardWindow is not { } chest) return;
        if (Ui.Get<WindowController>()?.ActiveContext is ShopWindowContext) Ui.CloseWindow();
        chest.Show(new TakeCardWindowContext([runes], LootType.BOOSTER, "", ShopLootBoxDataSet.OnTakeCardClose));
    }
}
