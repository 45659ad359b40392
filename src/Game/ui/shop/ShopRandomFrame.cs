using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One slot of a slot shop: the card's thumbnail, its price (the full price struck out before the
/// price to pay when it has a discount), the bought mark that greys it, and the boost-only overlay.
/// </summary>
public sealed class RandomShopSlotView : CommonView
{
    public const int Width = 150;
    public const int Height = 200;

    /// <summary>The card thumbnail's size within the slot, and its middle's height.</summary>
    public const float CardScale = 0.6f, CardY = 20;

    /// <summary>
    /// The card of a boost-only slot, under the boost lock's ribbon of two lines: a little smaller and lower, its picture clear
    /// under the ribbon and its foot clear over the price.
    /// </summary>
    public const float LockedCardScale = 0.54f, LockedCardY = 4.5f;

    public UISprite? _back;
    public SmallCardView? _card;
    public UISprite? _currencyIcon;
    public UILabel? _price;
    public SceneObject? _priceRoot;
    public SceneObject? _discountRoot;
    public UILabel? _discountValue;
    public SceneObject? _purchased;
    public SceneObject? _premiumLocked;
    private RandomShopSlot? _slot;
    private Action<RandomShopSlot>? _onClick;

    public RandomShopSlot? Slot => _slot;

    public string PriceText => _price?.Text ?? "";

    public bool PurchasedShown => _purchased is { ActiveSelf: true };

    public bool PremiumLockedShown => _premiumLocked is { ActiveSelf: true };

    public bool Greyed => _back?.Color == ShopWindowLayout.BoughtColor;

    public static RandomShopSlotView Build(SceneObject obj, int depth)
    {
        var view = obj.AddComponent<RandomShopSlotView>();
        view._back = UiTemplates.AddSprite(obj, "Back", ShopWindowLayout.CellColor, Width, Height, depth);
        UITools.AddWidgetCollider(view._back.SceneObject);
        ScreenWidgets.BindTap(view._back.SceneObject, view.OnSlotClick);
        var card = obj.AddChild("Card");
        card.Transform.LocalPosition = new Vector3(0, CardY, 0);
        card.Transform.LocalScale = new Vector3(CardScale, CardScale, 1);
        view._card = SmallCardView.Build(card, depth + 1);
        view._card.OnClick = _ => view.OnSlotClick();
        view._card.ShowChance(false, 0);
        view._priceRoot = UiTemplates.AddSprite(obj, "Price", ShellTemplates.ButtonColor, 130, 30, depth + 1, 0, -78).SceneObject;
        view._currencyIcon = UiTemplates.AddSprite(view._priceRoot, "Currency", Color.White, 22, 22, depth + 2, -50, 0);
        view._price = UiTemplates.AddLabel(view._priceRoot, "Label", "", 20, ScreenWidgets.ButtonTextColor, depth + 3, 10, 0);
        view._price.SupportEncoding = true;
        view._price.Overflow = LabelOverflow.ShrinkContent;
        view._price.SetDimensions(96, 26);
        view._discountRoot = UiTemplates.AddSprite(obj, "Discount", ShopWindowLayout.BadgeColor, 56, 24, depth + 20, Width / 2 - 28, Height / 2 - 12).SceneObject;
        view._discountValue = UiTemplates.AddLabel(view._discountRoot, "Value", "", 16, ShellTemplates.TextColor, depth + 21);
        view._purchased = UiTemplates.AddSprite(obj, "Purchased", new Color(0f, 0f, 0f, 0.55f), Width, Height, depth + 18).SceneObject;
        var bought = ScreenWidgets.AddLocalizedLabel(view._purchased, "Label", ShopRandomFrameController.Keys.Bought, 24, ShellTemplates.TextColor, depth + 19, 0, 0);
        bought.Overflow = LabelOverflow.ShrinkContent;
        bought.SetDimensions(Width - 12, 32);
        BuildBoostLock(view, obj, depth);
        return view;
    }

    /// <summary>The boost lock's veil: it dims the card and leaves the price below it in full colour.</summary>
    public const int LockHeight = Height - 44;

    /// <summary>The boost lock's picture (the icon table's "icon:shop_boost", the main tab's boost banner's rocket).</summary>
    public const string BoostPicture = ShopMainFrameController.BoostPicture;

    public static readonly Color LockVeilColor = new(0.04f, 0.05f, 0.12f, 0.4f);
    public static readonly Color LockBandColor = new(0.55f, 0.18f, 0.22f, 0.95f);

    /// <summary>The picture on the boost lock's badge.</summary>
    public string? BoostBadgeSprite => _boostBadge?.SpriteName;

    private UISprite? _boostBadge;

    /// <summary>The size of the ribbon's words: read in the smallest window (<see cref="LayoutCheck.MinCapHeight"/>), on up to two lines.</summary>
    public const int BandTextSize = UiTemplates.ReadableFontSize, BandLines = 2;

    /// <summary>The ribbon's height: two lines of its words; it ends above the locked card's picture.</summary>
    public const int BandHeight = BandLines * BandTextSize + 10;

    /// <summary>The boost lock's ribbon (from the veil's middle): across the slot's top, over the card's stars, above its picture.</summary>
    public const float BandY = Height / 2f - 2 - BandHeight / 2f - (Height - LockHeight) / 2f;

    /// <summary>The boost badge's side: a disc at the ribbon's left end, on the card's top corner.</summary>
    public const int BadgeSide = 30;

    /// <summary>The badge's centre across (from the slot's middle), at the ribbon's left end.</summary>
    public const float BadgeX = -Width / 2f + BadgeSide / 2f + 3;

    // A boost-only slot without the boost: the card lightly dimmed under a veil, a red ribbon across the card's
    // top (over its stars) that says why, and the boost's rocket on a disc at the ribbon's left end, on the card's
    // corner, so the card's picture and name stay in sight; the price below stays bright, as its tap leads to the boost.
    private static void BuildBoostLock(RandomShopSlotView view, SceneObject obj, int depth)
    {
        UISprite veil = UiTemplates.AddSprite(obj, "PremiumLocked", LockVeilColor, Width, LockHeight, depth + 16, 0, (Height - LockHeight) / 2f);
        view._premiumLocked = veil.SceneObject;
        UiTemplates.AddSprite(view._premiumLocked, "Band", LockBandColor, Width - 8, BandHeight, depth + 17, 0, BandY);
        UISprite disc = UiTemplates.AddArtSprite(view._premiumLocked, "BadgeGlow", ScreenWidgets.EmptyHaloSprite, BadgeSide, BadgeSide, depth + 18, BadgeX, BandY);
        disc.Color = new Color(1f, 0.62f, 0.35f, 0.9f);
        view._boostBadge = UiTemplates.AddSprite(view._premiumLocked, "Badge", Color.White, BadgeSide - 6, BadgeSide - 6, depth + 19, BadgeX, BandY);
        ShopWindowLayout.SetArt(view._boostBadge, BoostPicture);
        float textLeft = BadgeX + BadgeSide / 2f + 2, textRight = Width / 2f - 5;
        UILabel caption = ScreenWidgets.AddLocalizedLabel(view._premiumLocked, "Label", ShopRandomFrameController.Keys.BoostOnly, BandTextSize, ShellTemplates.TextColor, depth + 18, (textLeft + textRight) / 2f, BandY);
        caption.Overflow = LabelOverflow.ShrinkContent;
        caption.MinFontSize = BandTextSize;
        caption.MaxLineCount = BandLines;
        caption.SetDimensions((int)(textRight - textLeft), BandHeight - 4);
    }

    public void SetSlotData(RandomShopSlot? slot, Action<RandomShopSlot>? onClick)
    {
        if (slot is not null) _slot = slot;
        _onClick = onClick;
        bool locked = _slot is { OnlyForPremium: true } && !BoostManager.Active;
        _premiumLocked?.SetActive(locked);
        // Under the lock's ribbon the card makes it room.
        if (_card is not null)
        {
            float scale = locked ? LockedCardScale : CardScale;
            _card.Transform.LocalPosition = new Vector3(0, locked ? LockedCardY : CardY, 0);
            _card.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    /// <summary>The bought mark, the price with its currency and discount, and the grey of a bought slot.</summary>
    public void UpdateView()
    {
        if (_slot is not { } slot) return;
        _purchased?.SetActive(slot.Purchased);
        if (_currencyIcon is { } icon)
        {
            string name = BuyButtonView.CurrencyIcon(slot.Currency);
            icon.SceneObject.SetActive(name.Length > 0);
            if (name.Length > 0) ShopWindowLayout.SetArt(icon, name);
        }
        bool discount = slot.Discount > 0f;
        _discountRoot?.SetActive(discount);
        if (discount)
        {
            _discountValue?.Text = string.Format(CultureInfo.InvariantCulture, "-{0}%", (int)Math.Ceiling(slot.Discount * 100));
            _price?.Text = string.Format(CultureInfo.InvariantCulture, BuyButtonView.DiscountFormat, slot.Price, ConstantData.GetSlotPriceWithDiscount(slot));
        }
        else _price?.Text = slot.Price.ToString(CultureInfo.InvariantCulture);
        _back?.Color = slot.Purchased ? ShopWindowLayout.BoughtColor : ShopWindowLayout.CellColor;
        _priceRoot?.GetComponent<UISprite>()?.Color = slot.Purchased ? ShopWindowLayout.BoughtColor : ShellTemplates.ButtonColor;
    }

    public void OnSlotClick()
    {
        if (_slot is { } slot) InvokeInputEvent(_onClick, slot);
    }

    /// <summary>A slot the shop could not fill: a blank cell, without card, price or marks, that takes no tap.</summary>
    public static void FillEmpty(RandomShopSlotView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view._slot = null;
        view._onClick = null;
        view._card?.SceneObject.SetActive(false);
        view._priceRoot?.SetActive(false);
        view._discountRoot?.SetActive(false);
        view._purchased?.SetActive(false);
        view._premiumLocked?.SetActive(false);
        view._back?.Color = ShopWindowLayout.EmptyCellColor;
    }

    /// <summary>Fills the cell from its slot: the card's thumbnail and the slot's price and marks.</summary>
    public static void FillView(RandomShopSlotView view, RandomShopSlot? slot, Action<RandomShopSlot> onClick)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (slot is null) return;
        view.SetSlotData(slot, onClick);
        view._card?.SceneObject.SetActive(true);
        view._priceRoot?.SetActive(true);
        view._card?.SetCardType(slot.CardInstance, SmallCardView.Mode.RandomShop);
        view.UpdateView();
    }
}

/// <summary>
/// The random-shop tab: the profile's slots, each bought through its infocard after the currency
/// check (only while unbought, and a boost-only slot only while the boost runs), and the free and
/// paid refreshes with the countdown to the next free one.
/// </summary>
public sealed class ShopRandomFrameController : Behaviour
{
    public const int Columns = 8;
    public const float CellStep = 162;
    public const float FirstRowY = 125;
    public const float RowStep = 215;

    [TextKeySource]
    public static class Keys
    {
        public const string FreeRefresh = "tasks_window_btn_free_refresh";
        public const string PaidRefresh = "shop_random_paid_refresh";
        public const string NextFree = "shop_random_next_free";
        public const string Bought = "shop_random_bought";
        public const string BoostOnly = "shop_random_boost_only";
    }

    public event Action? RandomShopFrameLoaded;

    private SceneObject? _view;
    private readonly List<RandomShopSlotView> _cells = [];
    private UIButton? _freeRefresh;
    private UIButton? _paidRefresh;
    private UILabel? _refreshLabel;
    private PlayerProfileRandomShop? _shop;
    private float _timer;

    public bool Active { get; private set; }

    public IReadOnlyList<RandomShopSlotView> Cells => _cells;

    public UIButton? FreeRefreshButton => _freeRefresh;

    public UIButton? PaidRefreshButton => _paidRefresh;

    public string RefreshTimerText => _refreshLabel is { SceneObject.ActiveSelf: true } label ? label.Text : "";

    public static ShopRandomFrameController Build(SceneObject obj)
    {
        var frame = obj.AddComponent<ShopRandomFrameController>();
        frame._view = obj.AddChild("View");
        (frame._freeRefresh, frame._paidRefresh) = AddRefreshButtons(frame._view, frame.OnFreeResetClickHandler, frame.OnPayedResetClickHandler, PlayerProfileRandomShop.PremiumRefreshPrice);
        frame._refreshLabel = UiTemplates.AddLabel(frame._view, "RefreshTimer", "", 22, ShopWindowLayout.NoteColor, 3, 400, -330);
        frame._view.SetActive(false);
        return frame;
    }

    /// <summary>The free refresh (its caption set by <see cref="ShowRefreshButtons"/>) and the paid one for 1 premium unit, at the foot of a slot shop.</summary>
    public static (UIButton Free, UIButton Paid) AddRefreshButtons(SceneObject view, Action onFree, Action onPaid) => AddRefreshButtons(view, onFree, onPaid, null);

    /// <summary>
    /// The refresh buttons, the paid one reading its price in premium beside the currency's picture when
    /// <paramref name="price"/> is given (its caption moves left to make room).
    /// </summary>
    public static (UIButton Free, UIButton Paid) AddRefreshButtons(SceneObject view, Action onFree, Action onPaid, int? price)
    {
        ArgumentNullException.ThrowIfNull(view);
        UIButton free = ScreenWidgets.AddButton(view, "FreeRefresh", "", ShopWindowLayout.VideoColor, 280, 52, 3, 0, -330, onFree);
        UIButton paid = ScreenWidgets.AddButton(view, "PaidRefresh", Keys.PaidRefresh, ShellTemplates.ButtonColor, 280, 52, 3, 0, -330, onPaid);
        foreach (UIButton button in new[] { free, paid })
        {
            if (ScreenWidgets.Caption(button) is not { } caption) continue;
            caption.FontSize = 24;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(220, 40);
        }
        if (price is not { } cost)
        {
            UiTemplates.AddArtSprite(paid.SceneObject, "Currency", "money_icon", 30, 30, 5, 118, 0);
            return (free, paid);
        }
        if (ScreenWidgets.Caption(paid) is { } paidCaption)
        {
            paidCaption.Transform.LocalPosition = new Vector3(-40, 0, 0);
            paidCaption.SetDimensions(170, 40);
        }
        UiTemplates.AddArtSprite(paid.SceneObject, "Currency", "money_icon", 30, 30, 5, 70, 0);
        UILabel amount = UiTemplates.AddLabel(paid.SceneObject, "Price", cost.ToString(CultureInfo.InvariantCulture), 24, ScreenWidgets.ButtonTextColor, 5, 108, 0);
        amount.Overflow = LabelOverflow.ShrinkContent;
        amount.SetDimensions(44, 36);
        return (free, paid);
    }

    /// <summary>The free refresh with its count while one is left, else the paid one; true when the free one shows.</summary>
    public static bool ShowRefreshButtons(UIButton? free, UIButton? paid, int freeCount)
    {
        bool hasFree = freeCount >= 1;
        free?.SceneObject.SetActive(hasFree);
        paid?.SceneObject.SetActive(!hasFree);
        if (hasFree && free is not null) ScreenWidgets.Caption(free)?.Text = TextManager.ParseAndFormat(Keys.FreeRefresh, freeCount);
        return hasFree;
    }

    public void SetActive(bool value)
    {
        if (value && _view is { ActiveSelf: true }) return;
        _view?.SetActive(value);
        if (value) Show();
        else Hide();
    }

    public void RemoveAllStatisticsListeners() => RandomShopFrameLoaded = null;

    private void Show()
    {
        _shop ??= Core.PlayerProfile?.RandomShop;
        Active = true;
        if (_shop is null) return;
        _shop.RequestShopUpdate(() => Core.Client?.RequestUpdateRandomShopContent());
        _shop.SetAsNew(false);
        _shop.OnFreeRefreshCountUpdated += UpdateRefreshButton;
        Refresh();
        RandomShopFrameLoaded?.Invoke();
    }

    private void Hide()
    {
        _shop?.OnFreeRefreshCountUpdated -= UpdateRefreshButton;
        Active = false;
    }

    /// <summary>Fills the slots again while the frame shows.</summary>
    public void Refresh()
    {
        if (!Active || _shop is null) return;
        RandomShopSlot?[] slots = _shop.RandomShopSlots;
        int count = 0;
        foreach (RandomShopSlot? slot in slots)
        {
            if (slot is null) continue;
            RandomShopSlotView cell = Cell(count++);
            RandomShopSlotView.FillView(cell, slot, OnSlotClickHandler);
        }
        for (int i = 0; i < _cells.Count; i++) _cells[i].SceneObject.SetActive(i < count);
        // Up to two rows spread over the page's height, their cells a little larger; more keep the slot shops' grid.
        bool spread = count <= 2 * Columns;
        float scale = spread ? PageCellScale : 1f;
        for (int i = 0; i < count; i++)
        {
            _cells[i].Transform.LocalPosition = spread ? PagePosition(i) : CellPosition(i);
            _cells[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        UpdateRefreshButton();
    }

    /// <summary>The random shop's own page: how much larger its cells are drawn, and their steps across and down from the first row's height.</summary>
    public const float PageCellScale = 1.06f, PageCellStep = 166, PageFirstRowY = 112, PageRowStep = 246;

    /// <summary>The place of a cell on the random shop's page, whose rows (two at most) spread over its height.</summary>
    public static Vector3 PagePosition(int at) =>
        new((at % Columns - (Columns - 1) / 2f) * PageCellStep, PageFirstRowY - at / Columns * PageRowStep, 0);

    private RandomShopSlotView Cell(int index)
    {
        while (_cells.Count <= index) _cells.Add(AddCell(_view!, _cells.Count));
        return _cells[index];
    }

    /// <summary>The place of a slot shop's cell: rows of <see cref="Columns"/> from the top.</summary>
    public static Vector3 CellPosition(int at) =>
        new((at % Columns - (Columns - 1) / 2f) * CellStep, FirstRowY - at / Columns * RowStep, 0);

    /// <summary>A slot shop's cell for the slot at that index, in its place.</summary>
    public static RandomShopSlotView AddCell(SceneObject view, int at)
    {
        ArgumentNullException.ThrowIfNull(view);
        var cell = RandomShopSlotView.Build(view.AddChild("Slot" + at.ToString("00", CultureInfo.InvariantCulture)), 4);
        cell.Transform.LocalPosition = CellPosition(at);
        cell.DataIndex = at;
        return cell;
    }

    private void UpdateRefreshButton()
    {
        if (_shop is null) return;
        bool free = ShowRefreshButtons(_freeRefresh, _paidRefresh, _shop.FreeRefreshCount);
        _refreshLabel?.SceneObject.SetActive(!free);
        UpdateTimer();
    }

    private void UpdateTimer()
    {
        if (_shop is null || _refreshLabel is null || _shop.FreeRefreshCount >= 1 || Core.PlayerProfile is not { } profile) return;
        _refreshLabel.Text = TextManager.ParseAndFormat(Keys.NextFree, ShopWindowLayout.FormatTime(_shop.TimeToAddFreeReset - profile.CurrentTime));
    }

    protected override void Update()
    {
        if (!Active) return;
        _timer += Time.UnscaledDeltaTime;
        if (_timer <= 1f) return;
        _timer = 0f;
        UpdateTimer();
    }

    public void OnFreeResetClickHandler()
    {
        if (_shop is null) return;
        _shop.RefreshSlotsForFree();
        Core.Client?.RequestProfileCommit(0);
    }

    public void OnPayedResetClickHandler()
    {
        if (_shop is not { } shop) return;
        ResourcesModalWindows.CheckCurrencyAndBuy(ResourceTypes.Premium, PlayerProfileRandomShop.PremiumRefreshPrice, () =>
        {
            if (shop.RefreshSlotsForPremium()) Core.Client?.RequestProfileCommit(0);
        }, null, null);
    }

    /// <summary>A slot's tap: a boost-only slot without the boost leads to the boost (the profile window); a bought one does nothing; else its infocard.</summary>
    public void OnSlotClickHandler(RandomShopSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (LeadToBoost(slot) || slot.Purchased) return;
        Ui.ShowWindow(new InfocardWindowContext(slot, OnSlotBuyHandler));
    }

    /// <summary>
    /// The infocard's buy: only an unbought slot (a boost-only one while the boost runs), after the
    /// check of its price to pay. The purchase comes first; only a slot it bought counts for the
    /// tasks, is committed and closes the infocard.
    /// </summary>
    public void OnSlotBuyHandler(RandomShopSlot slot) => BuySlot(_shop ?? Core.PlayerProfile?.RandomShop, slot, Refresh);

    public static void BuySlot(PlayerProfileRandomShop? shop, RandomShopSlot slot, Action? onBought)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (shop is null || !CanBuy(slot)) return;
        ResourcesModalWindows.CheckCurrencyAndBuy(slot.Currency, ConstantData.GetSlotPriceWithDiscount(slot), () =>
        {
            // A second buy queued behind the first finds the slot bought and charges nothing.
            if (!CanBuy(slot) || !shop.PurchaseRandomShopSlot(slot)) return;
            if (slot.CardInstance is { } card) Core.PlayerProfile?.TaskManager.PurchaseItem([card]);
            Core.Client?.RequestProfileCommit(0);
            if (Ui.Get<WindowController>() is { ActiveContext: InfocardWindowContext, NewInfocard: { } infocard }) infocard.OnClose();
            onBought?.Invoke();
        }, null, null);
    }

    /// <summary>A boost-only slot tapped without the boost leads to the boost (the profile window); true when it did.</summary>
    public static bool LeadToBoost(RandomShopSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (!slot.OnlyForPremium || BoostManager.Active) return false;
        Ui.ShowWindow(new ProfileWindowContext());
        return true;
    }

    /// <summary>Whether a slot is on sale: not bought, and a boost-only slot only while the boost runs.</summary>
    public static bool CanBuy(RandomShopSlot slot) => !slot.Purchased && (!slot.OnlyForPremium || BoostManager.Active);
}
