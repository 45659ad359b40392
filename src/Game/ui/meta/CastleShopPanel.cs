using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The castle window's shop tab: the castle's slot shop, castle essence checked by the essence check.
/// </summary>
public sealed class CastleShopPanel : SlotShopPanel
{
    [TextKeySource]
    public static class Keys
    {
        public const string PaidRefresh = "castle_shop_paid_refresh";
        public const string NextFree = "shop_random_next_free";
        public const string Empty = "castle_shop_empty";
        public const string Note = "castle_shop_note";
    }

    public static CastleShopPanel Build(SceneObject obj) => Build<CastleShopPanel>(obj, Keys.Empty);

    /// <summary>The strip in the room under the slots, where the event's shop has its banner: its size.</summary>
    public const int StripWidth = BannerArt.Width * 3 / 5, StripHeight = BannerArt.Height * 3 / 5;

    private static readonly Color StripSky = new(0.30f, 0.40f, 0.62f, 1f), StripHorizon = new(0.45f, 0.58f, 0.78f, 1f), StripHill = new(0.27f, 0.50f, 0.30f, 1f),
        StripGlow = new(1f, 0.9f, 0.6f, 0.45f), StripRim = new(0.86f, 0.70f, 0.25f, 1f);

    /// <summary>The strip under the slots; none before the panel is built.</summary>
    public UISprite? Strip { get; private set; }

    // Under the slots, where the event's shop shows its banner: the castle on its hill between trees, and a line
    // on where the shop's currency comes from.
    protected override void AddParts(SceneObject view)
    {
        SceneObject strip = view.AddChild("Strip");
        strip.Transform.LocalPosition = new System.Numerics.Vector3(0, BannerY, 0);
        UiTemplates.AddSprite(strip, "Rim", StripRim, StripWidth + 8, StripHeight + 8, 2);
        Strip = UiTemplates.AddSprite(strip, "Sky", StripSky, StripWidth, StripHeight, 3);
        UiTemplates.AddSprite(strip, "Horizon", StripHorizon, StripWidth, StripHeight / 6, 3, 0, -StripHeight / 2f + StripHeight / 5f + StripHeight / 12f);
        UiTemplates.AddSprite(strip, "Hill", StripHill, StripWidth, StripHeight / 5, 4, 0, -StripHeight / 2f + StripHeight / 10f);
        const float left = -StripWidth / 2f;
        UiTemplates.AddArtSprite(strip, "Glow", ScreenWidgets.EmptyHaloSprite, 140, 110, 4, left + 80, 0).Color = StripGlow;
        UiTemplates.AddArtSprite(strip, "TreeLeft", IconTable.SpriteName("biome:woods"), 44, 44, 5, left + 28, -8);
        UiTemplates.AddArtSprite(strip, "Castle", CastleInfoPanel.CastlePicture, 68, 68, 5, left + 80, 2);
        UiTemplates.AddArtSprite(strip, "TreeRight", IconTable.SpriteName("biome:meadow"), 40, 40, 5, left + 134, -10);
        UILabel note = ScreenWidgets.AddLocalizedLabel(strip, "Note", Keys.Note, 24, ShellTemplates.TextColor, 5, left + 170, 0);
        note.Pivot = UIPivot.Left;
        note.Overflow = LabelOverflow.ShrinkContent;
        note.SetDimensions(StripWidth - 190, StripHeight - 12);
    }

    protected override SlotShop? FindShop() => Core.PlayerProfile?.CastleShop;

    protected override string PaidRefreshKey => Keys.PaidRefresh;

    protected override void BuyForFeatureCurrency(RandomShopSlot slot, Action bought) => ResourcesModalWindows.CheckEssenceAndBuy(slot.Price, slot.EssenceType, bought, null);

    protected override ResourceTypes FeatureCurrency => ResourceTypes.Essence;
}

/// <summary>
/// A feature's slot shop tab (the castle's, the zone event's): the shop's slots in the slot cells of
/// the random shop, each bought through its infocard (the feature's own currency by the feature's
/// check, other currencies by the currency check), and the refresh of every slot, free a few times
/// and then for premium currency with the time to the next free one.
/// </summary>
public abstract class SlotShopPanel : Behaviour
{
    public const float BannerY = -250;

    /// <summary>
    /// The slots' page: from a clear gap under the tab row's gold line (which the chosen tab's bar meets at 233), so the
    /// slots do not crowd the tabs, down to the banner or strip under the slots, and how wide it is inside the window's rim.
    /// </summary>
    public const float PageTop = 214, PageBottom = -200, PageWidth = 1320;

    /// <summary>The most a slot is drawn larger than the random shop's cell, the least gap between two of a row and the gap wanted, and the gap between rows.</summary>
    public const float MaxCellScale = 1.05f, MinGap = 12, Gap = 56, RowGap = 14;

    /// <summary>
    /// The grid of <paramref name="count"/> slots: up to four in one row; more in two rows (more still when a row
    /// would pass <see cref="ShopRandomFrameController.Columns"/>), the slots shared out so that no row holds
    /// more than one slot over another: nine stand five over four, never eight over a lone one.
    /// </summary>
    public static (int Columns, int Rows) Grid(int count)
    {
        if (count <= 0) return (1, 0);
        int rows = count <= 4 ? 1 : Math.Max(2, (count + ShopRandomFrameController.Columns - 1) / ShopRandomFrameController.Columns);
        return ((count + rows - 1) / rows, rows);
    }

    /// <summary>How much larger than the random shop's cell a slot of <paramref name="count"/> is drawn: as large as its rows fit the page, at most <see cref="MaxCellScale"/>.</summary>
    public static float CellScale(int count)
    {
        (int columns, int rows) = Grid(count);
        float byHeight = (PageTop - PageBottom - (Math.Max(1, rows) - 1) * RowGap) / Math.Max(1, rows) / RandomShopSlotView.Height;
        float byWidth = (PageWidth - (columns - 1) * MinGap) / columns / RandomShopSlotView.Width;
        return Math.Min(MaxCellScale, Math.Min(byHeight, byWidth));
    }

    /// <summary>
    /// Where the slot at <paramref name="at"/> of <paramref name="count"/> stands: the rows of <see cref="Grid"/> centred on
    /// the page, each row centred across it (a shorter last row between the slots above), a wide gap between slots unless
    /// a long row needs the room.
    /// </summary>
    public static System.Numerics.Vector3 SlotPosition(int at, int count)
    {
        (int columns, int rows) = Grid(count);
        float scale = CellScale(count);
        float width = RandomShopSlotView.Width * scale, height = RandomShopSlotView.Height * scale;
        float step = columns < 2 ? 0 : Math.Min(width + Gap, (PageWidth - width) / (columns - 1));
        int row = at / columns;
        int inRow = row == rows - 1 ? count - row * columns : columns;
        float x = (at % columns - (inRow - 1) / 2f) * step;
        float y = (PageTop + PageBottom) / 2f + ((rows - 1) / 2f - row) * (height + RowGap);
        return new System.Numerics.Vector3(x, y, 0);
    }

    private readonly List<RandomShopSlotView> _cells = [];
    private SceneObject? _view;
    private UIButton? _freeRefresh;
    private UIButton? _paidRefresh;
    private UILabel? _timerLabel;
    private UILabel? _emptyLabel;
    private SlotShop? _shop;
    private ServerBanner? _banner;
    private float _timer;

    public IReadOnlyList<RandomShopSlotView> Cells => _cells;

    public UIButton? FreeRefreshButton => _freeRefresh;

    public UIButton? PaidRefreshButton => _paidRefresh;

    public string TimerText => _timerLabel is { SceneObject.ActiveSelf: true } label ? label.Text : "";

    public bool Shown => _view is { ActiveSelf: true };

    /// <summary>The feature's shop; none before the profile holds one.</summary>
    protected abstract SlotShop? FindShop();

    /// <summary>The paid refresh's caption, with its price.</summary>
    protected abstract string PaidRefreshKey { get; }

    /// <summary>The currency a slot of the feature is priced in.</summary>
    protected abstract ResourceTypes FeatureCurrency { get; }

    /// <summary>The purchase of a slot priced in the feature's currency: <paramref name="bought"/> runs once the balance covers it.</summary>
    protected abstract void BuyForFeatureCurrency(RandomShopSlot slot, Action bought);

    /// <summary>The server text key of the tab's banner (none: the default only) and its default texture; no banner when null.</summary>
    protected virtual (string? ServerKey, string DefaultName)? BannerNames => null;

    /// <summary>The tab's banner, under the slots; none for a shop without one.</summary>
    public ServerBanner? Banner => _banner;

    /// <summary>The shop the panel shows (taken the first time it was shown).</summary>
    public SlotShop? Shop => _shop;

    protected static T Build<T>(SceneObject obj, string emptyKey) where T : SlotShopPanel, new()
    {
        var panel = obj.AddComponent<T>();
        SceneObject view = panel._view = obj.AddChild("View");
        (panel._freeRefresh, panel._paidRefresh) = ShopRandomFrameController.AddRefreshButtons(view, panel.OnFreeRefresh, panel.OnPaidRefresh);
        if (ScreenWidgets.Caption(panel._paidRefresh) is { } caption)
        {
            caption.Transform.LocalPosition = new System.Numerics.Vector3(-16, 0, 0);
            caption.SetDimensions(200, 40);
        }
        panel._timerLabel = UiTemplates.AddLabel(view, "Timer", "", 22, ShopWindowLayout.NoteColor, 3, -420, -330);
        panel._timerLabel.Overflow = LabelOverflow.ShrinkContent;
        panel._timerLabel.SetDimensions(420, 40);
        panel._emptyLabel = ScreenWidgets.AddLocalizedLabel(view, "Empty", emptyKey, 28, ShopWindowLayout.NoteColor, 3, 0, 40);
        panel._emptyLabel.Overflow = LabelOverflow.ShrinkContent;
        panel._emptyLabel.SetDimensions(900, 60);
        EmptyListLine.Mark(panel._emptyLabel.SceneObject, panel._emptyLabel, () => panel._cells.Select(static c => c.SceneObject));
        // Between the second row of slots and the refresh buttons.
        if (panel.BannerNames is not null) panel._banner = ServerBanner.Add(view, "Banner", 0, BannerY, BannerArt.Width * 3 / 5, BannerArt.Height * 3 / 5, 3);
        panel.AddParts(view);
        view.SetActive(false);
        return panel;
    }

    public void Show()
    {
        if (_shop is null && FindShop() is { } shop)
        {
            _shop = shop;
        }
        if (_shop is not null)
        {
            _shop.OnFreeRefreshCountUpdated -= UpdateRefreshButton;
            _shop.OnFreeRefreshCountUpdated += UpdateRefreshButton;
        }
        _view?.SetActive(true);
        if (BannerNames is { } banner) _banner?.Fill(banner.ServerKey, banner.DefaultName);
        FillSlots();
        UpdateRefreshButton();
    }

    /// <summary>A shop's own parts beside the slots, added once when the panel is built.</summary>
    protected virtual void AddParts(SceneObject view)
    {
    }

    public void Hide()
    {
        _shop?.OnFreeRefreshCountUpdated -= UpdateRefreshButton;
        _view?.SetActive(false);
        _banner?.Clear();
    }

    /// <summary>A cell per slot of the shop (the shop draws its slots when it has none).</summary>
    public void FillSlots()
    {
        if (_shop is null) return;
        IReadOnlyList<RandomShopSlot> slots = _shop.Content;
        _emptyLabel?.SceneObject.SetActive(slots.Count == 0);
        for (int i = 0; i < slots.Count; i++)
        {
            while (_cells.Count <= i) _cells.Add(ShopRandomFrameController.AddCell(_view!, _cells.Count));
            _cells[i].SceneObject.SetActive(true);
            _cells[i].Transform.LocalPosition = SlotPosition(i, slots.Count);
            float scale = CellScale(slots.Count);
            _cells[i].Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
            RandomShopSlotView.FillView(_cells[i], slots[i], OnSlotClick);
        }
        for (int i = slots.Count; i < _cells.Count; i++) _cells[i].SceneObject.SetActive(false);
    }

    /// <summary>The free refresh with its count while one is left; else the paid one at its price, with the time to the next free one.</summary>
    public void UpdateRefreshButton()
    {
        if (_shop is null) return;
        bool free = ShopRandomFrameController.ShowRefreshButtons(_freeRefresh, _paidRefresh, _shop.FreeRefreshCount);
        if (!free && _paidRefresh is not null) ScreenWidgets.Caption(_paidRefresh)?.Text = TextManager.ParseAndFormat(PaidRefreshKey, SlotShop.RefreshPrice);
        _timerLabel?.SceneObject.SetActive(!free);
        UpdateTimer();
    }

    private void UpdateTimer()
    {
        if (_shop is null || _timerLabel is null || _shop.FreeRefreshCount >= 1 || Core.PlayerProfile is not { } profile) return;
        _timerLabel.Text = TextManager.ParseAndFormat(CastleShopPanel.Keys.NextFree, ShopWindowLayout.FormatTime(_shop.TimeToAddFreeReset - profile.CurrentTime));
    }

    protected override void Update()
    {
        if (!Shown) return;
        _banner?.Tick();
        _timer += Time.UnscaledDeltaTime;
        if (_timer < 1f) return;
        _timer = 0f;
        UpdateTimer();
    }

    /// <summary>The free refresh: new slots, committed.</summary>
    public void OnFreeRefresh()
    {
        if (_shop is null) return;
        if (_shop.RefreshContentForFree()) Core.Client?.RequestProfileCommit(0);
        UpdateRefreshButton();
        FillSlots();
    }

    /// <summary>The paid refresh, after the premium check: new slots, committed.</summary>
    public void OnPaidRefresh()
    {
        if (_shop is not { } shop) return;
        ResourcesModalWindows.CheckCurrencyAndBuy(ResourceTypes.Premium, SlotShop.RefreshPrice, () =>
        {
            if (shop.RefreshContentForPremium()) Core.Client?.RequestProfileCommit(0);
            UpdateRefreshButton();
            FillSlots();
        }, null, null);
    }

    /// <summary>A cell's tap: a boost-only slot without the boost leads to the boost; a bought one does nothing; else its infocard, whose buy pays.</summary>
    public void OnSlotClick(RandomShopSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (ShopRandomFrameController.LeadToBoost(slot) || slot.Purchased) return;
        Ui.ShowWindow(new InfocardWindowContext(slot, OnSlotBuy));
    }

    /// <summary>
    /// The infocard's buy: the feature's currency through the feature's check, other currencies through
    /// the currency check; a bought slot closes the infocard and the cells are drawn again.
    /// </summary>
    public void OnSlotBuy(RandomShopSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (_shop is not { } shop || !ShopRandomFrameController.CanBuy(slot)) return;
        void Bought()
        {
            // A second buy queued behind the first finds the slot bought and charges nothing.
            if (!ShopRandomFrameController.CanBuy(slot) || !shop.PurchaseItem(slot)) return;
            if (Ui.Get<WindowController>() is { ActiveContext: InfocardWindowContext, NewInfocard: { } infocard }) infocard.OnClose();
            FillSlots();
        }
        if (slot.Currency == FeatureCurrency) BuyForFeatureCurrency(slot, Bought);
        else ResourcesModalWindows.CheckCurrencyAndBuy(slot.Currency, slot.Price, Bought, null, null);
    }
}
