using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The booster shop's zone-event tab: the event currency's counter, a cell per booster the active
/// event sells (bought singly or five at once for the event's currency, through the booster
/// confirmation), and the event's double drop, sold once for premium currency.
/// </summary>
public sealed class EventShopController : Behaviour, IInfoCardBoosterSwipe
{
    /// <summary>The boosters of a bulk purchase.</summary>
    public const int BulkMultiplier = 5;

    public const int Columns = 5;
    public const float CellStep = 265;
    public const float FirstRowY = -45;

    /// <summary>How much taller than a shop cell a booster's cell is: the room between the intro and the double drop goes to the boosters' pictures.</summary>
    public const float CellExtraHeight = 110;

    /// <summary>The double drop's row (its button, or the line saying it is bought), low in the panel under the boosters.</summary>
    public const float DoubleDropY = -310;

    /// <summary>The middle of the balance's pill and the intro beside it, clear under the tab strip's gold line.</summary>
    public const float BalanceY = 188;

    /// <summary>How much a booster's cell is enlarged: five fill the panel's width with a gap between them.</summary>
    public const float CellScale = 1.2f;

    /// <summary>The dark pill behind the event currency's balance.</summary>
    public static readonly Color BalanceColor = new(0.1f, 0.11f, 0.2f, 0.9f);

    [TextKeySource]
    public static class Keys
    {
        public const string WarningTitle = "warning_title";
        public const string NotEnoughCurrency = "gmevent_warning_not_enough_currency";
        public const string DoubleDropPurchased = "gmevent_zone_warning_double_drop_purchased";
        public const string AskDoubleDrop = "gmevent_zone_ask_purchase_double_booster_drop";
        public const string DoubleDrop = "booster_shop_double_drop";
        public const string DoubleDropDone = "booster_shop_double_drop_done";
        public const string No = "confirm_window_no";
        public const string Buy = "btn_buy";
        public const string EventEnded = "booster_shop_event_ended";
        public const string Intro = "booster_shop_event_intro";
    }

    private readonly List<(ShopItemView View, EventShopItemSetting Setting, int Price)> _products = [];
    private readonly List<ShopItemView> _views = [];
    private SceneObject? _view;
    private UISprite? _currencyIcon;
    private SceneObject? _balance;
    private SceneObject? _intro;
    private UILabel? _currencyValue;
    private SceneObject? _boostPurchaseAvailable;
    private SceneObject? _boostPurchaseDone;
    private UIButton? _boostButton;
    private UILabel? _boostPrice;
    private string _currencyIconName = "";

    /// <summary>The entries of the last fill: their cell, booster and event price.</summary>
    public IReadOnlyList<(ShopItemView View, EventShopItemSetting Setting, int Price)> Products => _products;

    public string CurrencyText => _currencyValue?.Text ?? "";

    public bool DoubleDropOffered => _boostPurchaseAvailable is { ActiveSelf: true };

    public bool DoubleDropDoneShown => _boostPurchaseDone is { ActiveSelf: true };

    public UIButton? DoubleDropButton => _boostButton;

    public UISprite? CurrencyIcon => _currencyIcon;

    private static EventBoosterShop? Seller => Core.PlayerProfile is { } profile ? new EventBoosterShop(profile) : null;

    public static EventShopController Build(SceneObject obj)
    {
        var panel = obj.AddComponent<EventShopController>();
        SceneObject view = panel._view = obj.AddChild("View");
        // The balance on its pill at the left, the line saying what the tab sells beside it.
        panel._balance = UiTemplates.AddSprite(view, "Balance", BalanceColor, 220, 54, 3, -500, BalanceY).SceneObject;
        var intro = ScreenWidgets.AddLocalizedLabel(view, "Intro", Keys.Intro, 26, ShopWindowLayout.NoteColor, 4, 120, BalanceY);
        intro.Overflow = LabelOverflow.ShrinkContent;
        intro.SetDimensions(820, 60);
        panel._intro = intro.SceneObject;
        panel._currencyIcon = UiTemplates.AddSprite(view, "CurrencyIcon", Color.White, 44, 44, 4, -570, BalanceY);
        panel._currencyValue = UiTemplates.AddLabel(view, "CurrencyValue", "", 30, ShellTemplates.TextColor, 4, -470, BalanceY);
        panel._currencyValue.Pivot = UIPivot.Left;
        panel._currencyValue.Transform.LocalPosition = new Vector3(-525, BalanceY, 0);
        panel._boostPurchaseAvailable = view.AddChild("DoubleDrop");
        panel._boostPurchaseAvailable.Transform.LocalPosition = new Vector3(0, DoubleDropY, 0);
        panel._boostButton = ScreenWidgets.AddButton(panel._boostPurchaseAvailable, "Buy", Keys.DoubleDrop, ShopWindowLayout.VideoColor, 420, 70, 3, 0, 0, panel.OnPurchaseDoubleDropClick);
        if (ScreenWidgets.Caption(panel._boostButton) is { } caption)
        {
            caption.FontSize = 26;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(300, 50);
            caption.Transform.LocalPosition = new Vector3(-50, 0, 0);
        }
        UiTemplates.AddArtSprite(panel._boostButton.SceneObject, "Currency", UiUtils.GetCurrencyIconName(ResourceTypes.Premium, EssenceTypes.Fire), 30, 30, 5, 125, 0);
        panel._boostPrice = UiTemplates.AddLabel(panel._boostButton.SceneObject, "Price", "", 26, ShellTemplates.TextColor, 5, 175, 0);
        var done = ScreenWidgets.AddLocalizedLabel(view, "DoubleDropDone", Keys.DoubleDropDone, 26, ShopWindowLayout.NoteColor, 3, 0, DoubleDropY);
        done.Overflow = LabelOverflow.ShrinkContent;
        done.SetDimensions(900, 50);
        panel._boostPurchaseDone = done.SceneObject;
        view.SetActive(false);
        return panel;
    }

    public void SetActive(bool value) => _view?.SetActive(value);

    public void Open()
    {
        CreateProductViews();
        UpdateDoubleDrop();
    }

    /// <summary>The counter and a cell per booster on sale, each with its event price; nothing without an active event.</summary>
    public void CreateProductViews()
    {
        _products.Clear();
        PlayerProfile? profile = Core.PlayerProfile;
        ZoneGMEvent? zoneEvent = profile?.GMEventManager.Zones.GetActive();
        IReadOnlyList<(EventBoosterItem Item, EventShopItemSetting Setting)> boosters = Seller?.GetBoosters() ?? [];
        if (profile is not null && zoneEvent is not null)
        {
            _currencyIconName = GMEventsExt.GetCurrencyIconName(zoneEvent.CurrencyCode ?? "");
            ShopWindowLayout.SetArt(_currencyIcon!, _currencyIconName);
            UpdateCurrencyCounter(profile.GMEventManager.GetProgression(zoneEvent.EventId)?.GetCurrencyValue() ?? 0);
        }
        _currencyIcon?.SceneObject.SetActive(zoneEvent is not null);
        _balance?.SetActive(zoneEvent is not null);
        _intro?.SetActive(zoneEvent is not null);
        _currencyValue?.SceneObject.SetActive(zoneEvent is not null);
        while (_views.Count < boosters.Count)
        {
            int at = _views.Count;
            var cell = ShopItemView.Build(_view!.AddChild("Booster" + at.ToString(CultureInfo.InvariantCulture)), 4);
            cell.DataIndex = at;
            cell.Transform.LocalPosition = new Vector3((at % Columns - (Columns - 1) / 2f) * CellStep, FirstRowY - at / Columns * (ShopItemView.CellHeight + CellExtraHeight + 30) * CellScale, 0);
            cell.Transform.LocalScale = new Vector3(CellScale, CellScale, 1);
            cell.Heighten(CellExtraHeight);
            cell.OnClickEvent += OnCellClick;
            _views.Add(cell);
        }
        for (int i = 0; i < _views.Count; i++)
        {
            ShopItemView cell = _views[i];
            cell.SceneObject.SetActive(i < boosters.Count);
            if (i >= boosters.Count) continue;
            var (item, setting) = boosters[i];
            cell.Fill(true);
            cell.SetIcon(setting.IconName ?? setting.Header);
            cell.SetTitle(TextManager.ParseAndFormat(setting.TitleKey ?? setting.Header ?? ""));
            cell.SetPrice(_currencyIconName, item.Price.ToString(CultureInfo.InvariantCulture));
            cell.SetMarks(false, false, false);
            cell.SetLockTimer(null);
            _products.Add((cell, setting, item.Price));
        }
    }

    public void UpdateCurrencyCounter(int value) => _currencyValue?.Text = value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The double drop's offer while it is for sale, its done note otherwise; unchanged without an active event.</summary>
    public void UpdateDoubleDrop()
    {
        if (Seller is not { } seller || Core.PlayerProfile?.GMEventManager.Zones.GetActive() is null) return;
        bool onOffer = seller.DoubleDropOnOffer;
        _boostPurchaseAvailable?.SetActive(onOffer);
        _boostPurchaseDone?.SetActive(!onOffer);
        _boostPrice?.Text = seller.DoubleDropPrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The double drop's button: the note when it is bought already, else its question and the premium check.</summary>
    public void OnPurchaseDoubleDropClick()
    {
        if (Seller is not { DoubleDropPrice: > 0 } seller) return;
        if (seller.DoubleDropBought)
        {
            Ui.Get<ModalController>()?.Alert(Keys.WarningTitle, Keys.DoubleDropPurchased, null);
            return;
        }
        int price = seller.DoubleDropPrice;
        Ui.Get<ModalController>()?.ShowCustom(AlertDialog.NewAlert.SetTitle(Keys.WarningTitle).SetMessage(Keys.AskDoubleDrop)
            .SetNegativeButton(Keys.No, null)
            .SetCurrencyButton(Keys.Buy, () => ResourcesModalWindows.CheckCurrencyAndBuy(ResourceTypes.Premium, price, OnPurchaseDoubleDropComplete, null, null),
                ResourceTypes.Premium, price, 0));
    }

    /// <summary>The checked payment of the double drop; a refusal changes nothing.</summary>
    public void OnPurchaseDoubleDropComplete()
    {
        if (Seller is not { } seller || !seller.PurchaseDoubleDrop()) return;
        Core.Client?.RequestProfileCommit(0);
        UpdateDoubleDrop();
    }

    private void OnCellClick(ShopItemView view)
    {
        if (view.DataIndex >= 0 && view.DataIndex < _products.Count) OnProductClick(_products[view.DataIndex].Setting);
    }

    /// <summary>A booster's confirmation, priced in the event currency: one, or five for five times the price.</summary>
    public void OnProductClick(ShopItemSetting settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings is not EventShopItemSetting booster || _products.FindIndex(p => ReferenceEquals(p.Setting, booster)) is var at && at < 0) return;
        int price = _products[at].Price;
        var context = new LootBoxShoppingConfirmContext(booster)
        {
            OnConfirm = () => PurchaseItem(booster, 1),
            OnConfirmBulk = () => PurchaseItem(booster, BulkMultiplier),
        };
        context.OverridePrice(_currencyIconName, price, BulkMultiplier, BulkMultiplier * price);
        Ui.ShowWindow(context);
    }

    /// <summary>
    /// Buys <paramref name="count"/> boosters from the event active now; a shortfall shows its alert
    /// and takes nothing. The packs open in the chest window, which gives way to the shop.
    /// </summary>
    public void PurchaseItem(ShopItemSetting settings, int count)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (count < 1)
        {
            Log.Error(LogChannels.UI, "Cannot purchase 0 items.");
            return;
        }
        if (settings is not EventShopItemSetting { BoosterId: { } boosterId } booster || Core.PlayerProfile is not { } profile) return;
        if (profile.GMEventManager.Zones.GetActive() is not { } zoneEvent || profile.GMEventManager.GetProgression(zoneEvent.EventId) is not { } progression
            || Seller!.GetBoosters().FirstOrDefault(b => ReferenceEquals(b.Setting, booster)).Item is not { } item)
        {
            // The event ended while the tab showed.
            Ui.Get<ModalController>()?.Alert(Keys.WarningTitle, Keys.EventEnded, null);
            return;
        }
        if (!progression.HasEnoughCurrency(item.Price * count))
        {
            Ui.Get<ModalController>()?.Alert(Keys.WarningTitle, Keys.NotEnoughCurrency, null);
            return;
        }
        if (Seller.Purchase(boosterId, count) is not { } packs) return;
        UpdateCurrencyCounter(progression.GetCurrencyValue());
        Core.Client?.RequestProfileCommit(0);
        Ui.CloseWindow();
        ICardInstance?[][] boxes = [.. packs.Select(static p => p.Cast<ICardInstance?>().ToArray())];
        if (Ui.Get<WindowController>()?.TakeCardWindow is { } chest)
            chest.Show(new TakeCardWindowContext(boxes, LootType.BOOSTER, booster.Header, ShopLootBoxDataSet.OnTakeCardClose));
        else
            Ui.ShowWindow(new SimpleLootWindowContext(boxes, ShopLootBoxDataSet.OnTakeCardClose));
    }

    public SwipeData<ShopItemSetting> GetPrevCard(ShopItemSetting card) => Step(card, -1);

    public SwipeData<ShopItemSetting> GetNextCard(ShopItemSetting card) => Step(card, 1);

    // The entry beside the given one, wrapping at both ends, at the booster's own design price; none with fewer than two.
    private SwipeData<ShopItemSetting> Step(ShopItemSetting card, int by)
    {
        int at = _products.FindIndex(p => ReferenceEquals(p.Setting, card));
        if (at < 0 || _products.Count < 2) return new SwipeData<ShopItemSetting>();
        EventShopItemSetting next = _products[(at + by + _products.Count) % _products.Count].Setting;
        return new SwipeData<ShopItemSetting> { Card = next, Currency = next.Currency, EssenceCurrency = next.EssenceCurrency, Price = next.Price };
    }
}
