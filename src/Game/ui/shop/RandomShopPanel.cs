using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The booster shop's random-shop tab: the profile's slots in the slot cells of the shop window's
/// random-shop tab, a locked cell naming the level of the next slot, the countdown to the slots'
/// redraw (drawn anew once it has run out while the tab shows), and questions before a buy and
/// before a paid refresh. A slot's infocard pages through the slots still on sale and buys the
/// one it shows.
/// </summary>
public sealed class RandomShopPanel : Behaviour, IInfoCardCardSwipe
{
    [TextKeySource]
    public static class Keys
    {
        public const string BuyMessage = "random_shop_alert_buy_message";
        public const string RefreshConfirm = "random_shop_refresh_confirm";
        public const string LockedSlot = "random_shop_locked_slot";
        public const string TimeToRefresh = "random_shop_time_to_refresh";
        public const string WarningTitle = "warning_title";
    }

    private SceneObject? _view;
    private readonly List<RandomShopSlotView> _cells = [];
    private SceneObject? _lockedCell;
    private UILabel? _lockedLabel;
    private UISprite? _lockedBack;
    private UIButton? _freeRefresh;
    private UIButton? _paidRefresh;
    private UILabel? _timeToRefresh;
    private float _timer;

    public IReadOnlyList<RandomShopSlotView> Cells => _cells;

    public bool LockedCellShown => _lockedCell is { ActiveSelf: true };

    /// <summary>The locked cell's body.</summary>
    public UISprite? LockedCell => _lockedBack;

    public string LockedText => _lockedLabel?.Text ?? "";

    public UIButton? FreeRefreshButton => _freeRefresh;

    public UIButton? PaidRefreshButton => _paidRefresh;

    public string TimeToRefreshText => _timeToRefresh?.Text ?? "";

    public bool Shown => _view is { ActiveSelf: true };

    private static PlayerProfileRandomShop? Shop => Core.PlayerProfile?.RandomShop;

    public static RandomShopPanel Build(SceneObject obj)
    {
        var panel = obj.AddComponent<RandomShopPanel>();
        panel._view = obj.AddChild("View");
        (panel._freeRefresh, panel._paidRefresh) = ShopRandomFrameController.AddRefreshButtons(panel._view, panel.OnFreeRefreshSlots, panel.OnRefreshSlots, PlayerProfileRandomShop.PremiumRefreshPrice);
        panel._timeToRefresh = UiTemplates.AddLabel(panel._view, "TimeToRefresh", "", 22, ShopWindowLayout.NoteColor, 3, -420, -330);
        panel._timeToRefresh.Overflow = LabelOverflow.ShrinkContent;
        panel._timeToRefresh.SetDimensions(420, 40);
        panel._lockedCell = panel._view.AddChild("LockedSlot");
        panel._lockedBack = UiTemplates.AddSprite(panel._lockedCell, "Back", ShopWindowLayout.EmptyCellColor, RandomShopSlotView.Width, RandomShopSlotView.Height, 4);
        panel._lockedLabel = UiTemplates.AddLabel(panel._lockedCell, "Label", "", 20, ShopWindowLayout.NoteColor, 5, 0, 0);
        panel._lockedLabel.Overflow = LabelOverflow.ShrinkContent;
        panel._lockedLabel.SetDimensions(RandomShopSlotView.Width - 16, 120);
        panel._lockedCell.SetActive(false);
        panel._view.SetActive(false);
        return panel;
    }

    public void SetActive(bool value) => _view?.SetActive(value);

    public void Open()
    {
        FillItems();
        UpdateRefreshBtn();
        Shop?.SetAsNew(false);
    }

    /// <summary>The shop changed: the cells and buttons again, while the tab shows.</summary>
    public void UpdateSlots()
    {
        if (!Shown) return;
        Shop?.SetAsNew(false);
        UpdateRefreshBtn();
        FillItems();
    }

    /// <summary>
    /// A cell per slot of the shop (an empty slot leaves its cell blank), then the locked cell when
    /// a later level adds a slot.
    /// </summary>
    public void FillItems()
    {
        if (Shop is not { } shop || Core.PlayerProfile is not { } profile) return;
        RandomShopSlot?[] slots = shop.RandomShopSlots;
        for (int i = 0; i < slots.Length; i++)
        {
            RandomShopSlotView cell = Cell(i);
            cell.SceneObject.SetActive(true);
            if (slots[i] is { } slot) RandomShopSlotView.FillView(cell, slot, ItemClick);
            else RandomShopSlotView.FillEmpty(cell);
        }
        for (int i = slots.Length; i < _cells.Count; i++) _cells[i].SceneObject.SetActive(false);
        int unlockLevel = ConstantData.GetLevelForNextGameBonus(profile.Level, GameBonus.IncreaseRandomShopSlotCount);
        _lockedCell!.SetActive(unlockLevel > 0);
        if (unlockLevel > 0)
        {
            _lockedCell.Transform.LocalPosition = ShopRandomFrameController.CellPosition(slots.Length);
            _lockedLabel!.Text = TextManager.ParseAndFormat(Keys.LockedSlot, unlockLevel);
        }
    }

    /// <summary>The cells' bought marks, prices and greying again.</summary>
    public void UpdateView()
    {
        if (!Shown) return;
        foreach (RandomShopSlotView cell in _cells)
            if (cell.SceneObject.ActiveSelf) cell.UpdateView();
    }

    /// <summary>The free refresh with its count while one is left, else the paid one for 1 premium unit.</summary>
    public void UpdateRefreshBtn()
    {
        if (Shop is { } shop) ShopRandomFrameController.ShowRefreshButtons(_freeRefresh, _paidRefresh, shop.FreeRefreshCount);
    }

    /// <summary>The time the slots have left, and their free redraw once it has run out while the tab shows.</summary>
    public void UpdateCountdown()
    {
        if (Shop is not { } shop || Core.PlayerProfile is not { } profile) return;
        TimeSpan left = ConstantData.RandomShopSlotsLifetime - (profile.CurrentTime - shop.TimeSinceSlotsRefresh);
        _timeToRefresh?.Text = TextManager.ParseAndFormat(Keys.TimeToRefresh, ShopWindowLayout.FormatTime(left));
        if (left <= TimeSpan.Zero && Shown)
        {
            // The redraw resets the time of the last draw, so this runs once per lifetime.
            shop.RefreshSlots();
            FillItems();
            UpdateCountdown();
        }
    }

    protected override void Update()
    {
        if (!Shown) return;
        _timer += Time.UnscaledDeltaTime;
        if (_timer < 1f && _timeToRefresh is { Text.Length: > 0 }) return;
        _timer = 0f;
        UpdateCountdown();
    }

    /// <summary>The paid refresh, after its question and the currency check.</summary>
    public void OnRefreshSlots()
    {
        if (Shop is not { } shop) return;
        Ui.Get<ModalController>()?.Confirm(Keys.WarningTitle, Keys.RefreshConfirm, () =>
            ResourcesModalWindows.CheckCurrencyAndBuy(ResourceTypes.Premium, PlayerProfileRandomShop.PremiumRefreshPrice, () =>
            {
                if (shop.RefreshSlotsForPremium()) Core.Client?.RequestProfileCommit(0);
            }, null, null), null);
    }

    /// <summary>The free refresh, without a question.</summary>
    public void OnFreeRefreshSlots()
    {
        if (Shop is not { } shop) return;
        if (shop.RefreshSlotsForFree()) Core.Client?.RequestProfileCommit(0);
    }

    /// <summary>
    /// A cell's tap: nothing for a bought slot; a boost-only slot without the boost leads to the boost,
    /// as in the shop window; else the slot's infocard with its buy button at the price to pay,
    /// paging through the slots on sale, whose buy asks first.
    /// </summary>
    public void ItemClick(RandomShopSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (slot.Purchased || ShopRandomFrameController.LeadToBoost(slot) || slot.CardInstance is not { } card) return;
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.Buy, null, NewInfocard.OpenedFromPlace.Unknown)
        {
            CardSwipe = this,
            CardPrice = ConstantData.GetSlotPriceWithDiscount(slot),
            Currency = slot.Currency,
            PreCloseCallback = PreClose(slot),
        });
        UpdateView();
    }

    // The infocard's buy buys the shown slot (after its question; a bought slot closes the infocard); any other button closes it.
    private Action<NewInfocard.Buttons, Action<bool>> PreClose(RandomShopSlot slot) => (button, close) =>
    {
        if (button == NewInfocard.Buttons.Buy) PurchaseItem(slot);
        else close(true);
    };

    /// <summary>The slots the infocard pages through: those on sale with a card, in slot order.</summary>
    public IReadOnlyList<RandomShopSlot> SlotsOnSale =>
        [.. (Shop?.RandomShopSlots ?? []).OfType<RandomShopSlot>().Where(s => s.CardInstance is not null && ShopRandomFrameController.CanBuy(s))];

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card) => Step(card, -1);

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card) => Step(card, 1);

    // The slot on sale beside the shown card's, wrapping at both ends; none when the card is not on sale or it is the only one.
    private SwipeData<ICardInstance> Step(ICardInstance card, int by)
    {
        IReadOnlyList<RandomShopSlot> slots = SlotsOnSale;
        int at = -1;
        for (int i = 0; i < slots.Count && at < 0; i++)
            if (ReferenceEquals(slots[i].CardInstance, card)) at = i;
        if (at < 0 || slots.Count < 2) return new SwipeData<ICardInstance>();
        RandomShopSlot next = slots[(at + by + slots.Count) % slots.Count];
        return new SwipeData<ICardInstance>
        {
            Card = next.CardInstance, Currency = next.Currency, Price = ConstantData.GetSlotPriceWithDiscount(next), PreCloseCallback = PreClose(next),
        };
    }

    /// <summary>The buy of an unbought slot: the question naming the card, then the currency check and the purchase.</summary>
    public void PurchaseItem(RandomShopSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (!ShopRandomFrameController.CanBuy(slot)) return;
        string name = slot.CardInstance is { } card ? InfocardHelpers.GetTitle(card) : "";
        Ui.Get<ModalController>()?.Confirm(Keys.WarningTitle, TextManager.ParseAndFormat(Keys.BuyMessage, name),
            () => ShopRandomFrameController.BuySlot(Shop, slot, UpdateView), null);
    }

    private RandomShopSlotView Cell(int index)
    {
        while (_cells.Count <= index) _cells.Add(ShopRandomFrameController.AddCell(_view!, _cells.Count));
        return _cells[index];
    }
}
