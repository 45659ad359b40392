using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Which list the offers frame shows.</summary>
public enum OfferWindowState
{
    None = 0,
    DailyPanel = 2,
    WeeklyPanel = 3,
}

/// <summary>
/// One offer card: a coloured head with the offer's title, its picture with the discount's ribbon,
/// a row of what it contains, the time it has left beside a clock, its purchases left and its price
/// to pay (a real-money offer's store price; the full price struck out before it while a discount runs).
/// </summary>
public sealed class ShopOfferItemView : CommonView
{
    public const int Width = 300;
    public const int Height = 400;

    /// <summary>The contents a card shows, and their size against a full card's.</summary>
    public const int ContentsShown = 3;
    public const float ContentScale = 0.46f;

    public UISprite? _back;
    public UISprite? _head;
    public UISprite? _icon;
    public UILabel? _title;
    public UILabel? _price;
    public UISprite? _currencyIcon;
    public UILabel? _count;
    public UILabel? _timer;
    public UISprite? _clock;
    public SceneObject? _ribbon;
    public UILabel? _ribbonText;
    public readonly List<SmallCardView> _contents = [];
    public readonly List<UILabel> _contentNames = [];

    public PremiumShopItem? Item { get; private set; }

    /// <summary>What the offer holds, as previewed when the card was filled.</summary>
    public ICardInstance[] Loot { get; private set; } = [];

    /// <summary>The moment the offer's time runs out, or null when it shows no timer.</summary>
    public DateTime? EndTime { get; set; }

    public event Action<ShopOfferItemView>? OnClickEvent;

    public string Title => _title?.Text ?? "";

    public string PriceText => _price?.Text ?? "";

    public string CountText => _count?.Text ?? "";

    public string TimerText => _timer is { SceneObject.ActiveSelf: true } timer ? timer.Text : "";

    /// <summary>How many of its contents the card shows.</summary>
    public int ContentsCount => _contents.Count(static c => c.SceneObject.ActiveSelf);

    public void OnClick() => InvokeInputEvent(OnClickEvent, this);

    /// <summary>The head's colour: gold for a discounted offer, else the offers' violet.</summary>
    public static readonly Color HeadColor = new(0.45f, 0.3f, 0.7f, 1f), SaleHeadColor = new(0.85f, 0.55f, 0.15f, 1f);

    public static ShopOfferItemView Build(SceneObject obj, int depth)
    {
        var view = obj.AddComponent<ShopOfferItemView>();
        view._back = UiTemplates.AddSprite(obj, "Back", ShopWindowLayout.CellColor, Width, Height, depth);
        UITools.AddWidgetCollider(view._back.SceneObject);
        ScreenWidgets.BindTap(view._back.SceneObject, view.OnClick);
        view._head = UiTemplates.AddSprite(obj, "Head", HeadColor, Width - 8, 52, depth + 1, 0, Height / 2 - 30);
        view._title = UiTemplates.AddLabel(obj, "Title", "", 24, ShellTemplates.TextColor, depth + 2, 0, Height / 2 - 30);
        view._title.Overflow = LabelOverflow.ShrinkContent;
        view._title.SetDimensions(Width - 24, 40);
        view._icon = UiTemplates.AddSprite(obj, "Icon", Color.White, 90, 90, depth + 1, 0, 100);
        for (int i = 0; i < ContentsShown; i++)
        {
            var card = SmallCardView.Build(obj.AddChild("Content" + i.ToString(CultureInfo.InvariantCulture)), depth + 2);
            card.Transform.LocalScale = new Vector3(ContentScale, ContentScale, 1f);
            card.ShowChance(false, 0);
            card.Caption = SmallCardView.CaptionShow.Never;
            // What the offer holds takes no tap: a tap there falls through to the card.
            foreach (Collider2D collider in card.SceneObject.GetComponentsInChildren<Collider2D>(true)) collider.Enabled = false;
            card.SceneObject.SetActive(false);
            view._contents.Add(card);
            UILabel name = UiTemplates.AddLabel(obj, "ContentName" + i.ToString(CultureInfo.InvariantCulture), "", 16, ShellTemplates.TextColor, depth + 3);
            name.Overflow = LabelOverflow.ShrinkContent;
            name.SetDimensions(84, 20);
            name.SceneObject.SetActive(false);
            view._contentNames.Add(name);
        }
        view._clock = UiTemplates.AddArtSprite(obj, "Clock", OfferListFrame.ClockPicture, 24, 24, depth + 2, -58, -96);
        view._timer = UiTemplates.AddLabel(obj, "Timer", "", 20, ShopWindowLayout.NoteColor, depth + 2, 14, -96);
        view._count = UiTemplates.AddLabel(obj, "Count", "", 18, ShellTemplates.TextColor, depth + 2, 0, -124);
        var price = UiTemplates.AddSprite(obj, "Price", ShellTemplates.ButtonColor, 220, 48, depth + 1, 0, -166);
        view._currencyIcon = UiTemplates.AddSprite(price.SceneObject, "Currency", Color.White, 28, 28, depth + 2, -84, 0);
        view._price = UiTemplates.AddLabel(price.SceneObject, "Label", "", 24, ScreenWidgets.ButtonTextColor, depth + 3, 14, 0);
        view._price.SupportEncoding = true;
        view._price.Overflow = LabelOverflow.ShrinkContent;
        view._price.SetDimensions(164, 36);
        view._ribbon = UiTemplates.AddSprite(obj, "Ribbon", ShopWindowLayout.BadgeColor, 76, 30, depth + 3, Width / 2 - 46, 128).SceneObject;
        view._ribbonText = UiTemplates.AddLabel(view._ribbon, "Text", "", 18, ShellTemplates.TextColor, depth + 4);
        return view;
    }

    /// <summary>Fills the card with a catalogue offer, what it contains and its purchases left ("unlim" for an unlimited one).</summary>
    public void Fill(PremiumShopItem item, string countText, DateTime? endTime, PlayerProfile? profile)
    {
        ArgumentNullException.ThrowIfNull(item);
        Item = item;
        EndTime = endTime;
        SceneObject.SetActive(true);
        _title?.Text = PremiumShop.GetTitle(item, null, profile);
        string icon = item.OfferSetting?.IconName is { Length: > 0 } offerIcon ? offerIcon : ShopItemViewModel.GetInAppIconId(item.IconName);
        if (_icon is not null) ShopWindowLayout.SetArt(_icon, icon);
        if (OfferShoppingConfirm.ShownPrice(item, Core.PremiumShop) is { } price) _price?.Text = price;
        _currencyIcon?.SceneObject.SetActive(!item.ForReal);
        if (_currencyIcon is { } currency && !item.ForReal) ShopWindowLayout.SetArt(currency, UiUtils.GetCurrencyIconName(item.Currency, EssenceTypes.Air));
        _count?.Text = countText;
        string ribbon = OfferShoppingConfirm.RibbonText(item);
        _ribbon?.SetActive(ribbon.Length > 0);
        _ribbonText?.Text = ribbon;
        _head?.Color = ribbon.Length > 0 ? SaleHeadColor : HeadColor;
        Loot = profile?.PreviewLoot(item) ?? [];
        FillContents(Loot);
        UpdateTimer(profile?.CurrentTime ?? DateTime.MinValue);
    }

    private void FillContents(ICardInstance[] loot)
    {
        int shown = Math.Min(loot.Length, ContentsShown);
        const float step = 92;
        for (int i = 0; i < _contents.Count; i++)
        {
            SceneObject card = _contents[i].SceneObject;
            card.SetActive(i < shown);
            _contentNames[i].SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            float x = (i - (shown - 1) / 2f) * step;
            card.Transform.LocalPosition = new Vector3(x, -2, 0);
            _contents[i].SetCardType(loot[i], SmallCardView.Mode.Shop);
            // The thumbnail's own caption is too small to read at this size: the card names it below.
            _contentNames[i].Transform.LocalPosition = new Vector3(x, -70, 0);
            _contentNames[i].Text = _contents[i].CardName;
        }
    }

    public void UpdateTimer(DateTime now)
    {
        _timer?.SceneObject.SetActive(EndTime is not null);
        _clock?.SceneObject.SetActive(EndTime is not null);
        if (EndTime is { } end) _timer?.Text = ShopWindowLayout.FormatTime(end - now);
    }
}

/// <summary>A row of offer cells, made once and filled again on each show.</summary>
public abstract class OfferListFrame : Behaviour
{
    public const int MaxCells = 4;
    public const float CellStep = 330;
    public const float RowY = -40;

    /// <summary>How much a cell is enlarged: a short row of up to three offers takes the room four would.</summary>
    public static float CellScale(int shown) => shown <= 3 ? 1.25f : 1f;

    /// <summary>The clock beside an offer's time left, and the picture of an empty list of time offers.</summary>
    public const string ClockPicture = "icon_offers_waiting";

    protected SceneObject? _view;
    protected EmptyState? _empty;
    private SceneObject? _inside;
    private readonly List<(SmallCardView Card, UILabel Name)> _insideCards = [];
    protected readonly List<ShopOfferItemView> _cells = [];
    private float _timer;

    public IReadOnlyList<ShopOfferItemView> OfferViews => _cells;

    public bool Shown => _view is { ActiveSelf: true };

    public string EmptyText => _empty is { Shown: true } empty ? empty.Line.Text : "";

    /// <summary>The designed state shown while no offer is.</summary>
    public EmptyState? Empty => _empty;

    /// <summary>Runs the empty state's button, which leads to the shop's main tab (set by the window).</summary>
    public Action? GoToShop { get; set; }

    /// <summary>The empty state's button: it leads to the shop's main tab.</summary>
    public UIButton? EmptyButton => _empty?.Button;

    protected void BuildView(SceneObject obj, string emptyKey, string emptyTitleKey, string emptyIcon)
    {
        _view = obj.AddChild("View");
        _empty = ScreenWidgets.AddEmptyState(_view, "Empty", emptyIcon, emptyTitleKey, emptyKey, 3, RowY, 900, EmptyGoKey, () => GoToShop?.Invoke());
        BuildInside();
        _view.SetActive(false);
    }

    /// <summary>The text key of the lone offer's panel title.</summary>
    [TextKeySource]
    public const string InsideTitleKey = "shop_offer_inside";

    /// <summary>Where a lone offer's card stands, and the panel beside it showing what the offer holds (its centre and size).</summary>
    public const float LoneCardX = -320f, InsideX = 210f;
    public const int InsideWidth = 600, InsideHeight = 500;

    /// <summary>How large the lone offer's panel draws what the offer holds.</summary>
    public const float InsideCardScale = 0.9f, LoneInsideCardScale = 1.15f;

    // The height of the middles of the things held in the panel: under its title, their names above its bottom.
    private const float InsideCardsY = -6f;

    /// <summary>Whether the panel beside a lone offer shows, and the names of what it holds there.</summary>
    public bool InsideShown => _inside is { ActiveSelf: true };

    public IReadOnlyList<string> InsideNames => InsideShown
        ? _insideCards.Where(static c => c.Card.SceneObject.ActiveSelf).Select(static c => c.Name.Text).ToList() : [];

    // A lone offer would stand by itself in a wide empty page: beside it a panel shows what it holds at a
    // size the card's small thumbnails do not reach, each named under its picture.
    private void BuildInside()
    {
        _inside = _view!.AddChild("Inside");
        _inside.Transform.LocalPosition = new Vector3(InsideX, RowY, 0);
        UiTemplates.AddSprite(_inside, "Back", ShopWindowLayout.EmptyCellColor, InsideWidth, InsideHeight, 3);
        const float headY = InsideHeight / 2f - 46f;
        ShellTemplates.AddSectionPlate(_inside, "Head", InsideWidth - 60, 56, 4, 0, headY);
        ScreenWidgets.AddLocalizedLabel(_inside, "Title", InsideTitleKey, 30, ShellTemplates.TextColor, 5, 0, headY);
        // A glow behind what the offer holds, as behind a reward.
        ShellTemplates.AddRays(_inside, "Rays", 380, 4, 0, InsideCardsY);
        for (int i = 0; i < ShopOfferItemView.ContentsShown; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var card = SmallCardView.Build(_inside.AddChild("Content" + n), 5);
            card.ShowChance(false, 0);
            card.Caption = SmallCardView.CaptionShow.Never;
            foreach (Collider2D collider in card.SceneObject.GetComponentsInChildren<Collider2D>(true)) collider.Enabled = false;
            UILabel name = UiTemplates.AddLabel(_inside, "ContentName" + n, "", 24, ShellTemplates.TextColor, 6);
            name.Overflow = LabelOverflow.ShrinkContent;
            name.SetDimensions((int)(SmallCardView.Width * InsideCardScale), 30);
            _insideCards.Add((card, name));
        }
        _inside.SetActive(false);
    }

    private void FillInside(ICardInstance[] loot)
    {
        int shown = Math.Min(loot.Length, _insideCards.Count);
        _inside!.SetActive(shown > 0);
        // One thing held is drawn larger still: it has the panel to itself.
        float scale = shown == 1 ? LoneInsideCardScale : InsideCardScale;
        float step = (SmallCardView.Width + 24) * scale;
        for (int i = 0; i < _insideCards.Count; i++)
        {
            var (card, name) = _insideCards[i];
            card.SceneObject.SetActive(i < shown);
            name.SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            float x = (i - (shown - 1) / 2f) * step;
            card.Transform.LocalPosition = new Vector3(x, InsideCardsY, 0);
            card.Transform.LocalScale = new Vector3(scale, scale, 1f);
            card.SetCardType(loot[i], SmallCardView.Mode.Shop);
            name.Transform.LocalPosition = new Vector3(x, InsideCardsY - SmallCardView.Height * scale / 2f - 26, 0);
            name.Text = card.CardName;
        }
    }

    /// <summary>The pictures of an empty list of time offers (a clock) and of personal offers (a gift), and the empty state's button caption.</summary>
    public const string TimeOffersEmptyIcon = "icon:offers_waiting", ContextOffersEmptyIcon = "icon:premium_offer", EmptyGoKey = "shop_offers_empty_go";

    /// <summary>The time the empty state's line counts down to, or null for a line of its own key.</summary>
    protected virtual DateTime? NextOffersAt => null;

    /// <summary>The empty state's line: when the next offers come, while that is known.</summary>
    protected void UpdateEmptyLine(DateTime now)
    {
        if (_empty is not { Shown: true } empty) return;
        UILocalize? localize = empty.Line.SceneObject.GetComponent<UILocalize>();
        if (NextOffersAt is not { } next)
        {
            // Enabled again, the line shows its own key's text once more.
            if (localize is { Enabled: false }) localize.Enabled = true;
            return;
        }
        localize?.Enabled = false;
        empty.Line.Text = TextManager.ParseAndFormat(OffersWindowController.Keys.EmptyNext, UiUtils.LocalizeTimeSpan(next - now > TimeSpan.Zero ? next - now : TimeSpan.Zero));
    }

    /// <summary>Shows the offers in order; past the cells that fit, the rest wait for a cell to free.</summary>
    protected void FillCells(IReadOnlyList<(PremiumShopItem Item, string Count, DateTime? End)> offers)
    {
        PlayerProfile? profile = Core.PlayerProfile;
        int shown = Math.Min(offers.Count, MaxCells);
        while (_cells.Count < shown)
        {
            var cell = ShopOfferItemView.Build(_view!.AddChild("Offer" + _cells.Count.ToString(CultureInfo.InvariantCulture)), 4);
            cell.DataIndex = _cells.Count;
            cell.OnClickEvent += OnOfferClick;
            _cells.Add(cell);
        }
        for (int i = 0; i < _cells.Count; i++)
        {
            _cells[i].SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            float scale = CellScale(shown);
            float x = shown == 1 ? LoneCardX : (i - (shown - 1) / 2f) * CellStep * scale;
            _cells[i].Transform.LocalPosition = new Vector3(x, RowY, 0);
            _cells[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
            _cells[i].Fill(offers[i].Item, offers[i].Count, offers[i].End, profile);
        }
        if (shown == 1) FillInside(_cells[0].Loot);
        else _inside?.SetActive(false);
        // Nothing to show beside the lone card: it stands in the middle.
        if (shown == 1 && !InsideShown) _cells[0].Transform.LocalPosition = new Vector3(0, RowY, 0);
        _empty?.SetActive(shown == 0);
        UpdateEmptyLine(Core.PlayerProfile?.CurrentTime ?? DateTime.MinValue);
    }

    protected abstract void OnOfferClick(ShopOfferItemView view);

    protected override void Update()
    {
        if (!Shown) return;
        _timer += Time.UnscaledDeltaTime;
        if (_timer <= 1f) return;
        _timer = 0f;
        DateTime now = Core.PlayerProfile?.CurrentTime ?? DateTime.MinValue;
        foreach (ShopOfferItemView cell in _cells)
            if (cell.SceneObject.ActiveSelf) cell.UpdateTimer(now);
        UpdateEmptyLine(now);
    }

    /// <summary>Opens the offer's confirmation; its buy checks the price to pay and hands the offer to the catalogue.</summary>
    protected static void OpenConfirmation(PremiumShopItem item, PurchaseSource source, Action onDone)
    {
        Ui.ShowWindow(new OfferShoppingConfirmContext(item, () => OfferShoppingConfirm.Buy(item, source, onDone), static () => { }));
    }
}

/// <summary>The daily and the weekly tabs: the time offers of the period, each with its purchases left, counting down to the period's end.</summary>
public sealed class OffersWindowController : OfferListFrame
{
    [TextKeySource]
    public static class Keys
    {
        public const string Empty = "shop_offers_empty";
        public const string EmptyNext = "shop_offers_empty_next";
        public const string EmptyTitle = "shop_offers_empty_title";
        public const string EmptyGo = EmptyGoKey;
        public const string BuyCount = "shop_offer_buy_count";
        public const string Unlimited = "unlim";
    }

    public event Action<OfferWindowState>? OffersPanelLoaded;

    public OfferWindowState State { get; private set; }

    public static OffersWindowController Build(SceneObject obj)
    {
        var frame = obj.AddComponent<OffersWindowController>();
        frame.BuildView(obj, Keys.Empty, Keys.EmptyTitle, TimeOffersEmptyIcon);
        return frame;
    }

    /// <summary>An empty period's line says when its next offers come: at the period's end.</summary>
    protected override DateTime? NextOffersAt
    {
        get
        {
            if (State == OfferWindowState.None || Core.PlayerProfile is not { } profile) return null;
            DateTime end = Category == TimeOfferCategory.Weekly ? profile.TimeOfferManager.WeeklyExpirationTime : profile.TimeOfferManager.DailyExpirationTime;
            // A period already over (or never known) is being asked for: the line says offers come with the next one.
            return end > profile.CurrentTime ? end : null;
        }
    }

    /// <summary>Shows a period's offers; without a connection the warning comes and the list stays empty.</summary>
    public void SetState(OfferWindowState state)
    {
        State = state;
        _view?.SetActive(state != OfferWindowState.None);
        if (state == OfferWindowState.None) return;
        if (!Application.IsInternetReachable)
        {
            FillCells([]);
            Ui.Get<ModalController>()?.Alert("warning_title", "warning_internet_not_reachable", null);
            return;
        }
        Refresh();
        Core.PlayerProfile?.TimeOfferManager.Shown(Category);
        OffersPanelLoaded?.Invoke(state);
    }

    private TimeOfferCategory Category => State == OfferWindowState.WeeklyPanel ? TimeOfferCategory.Weekly : TimeOfferCategory.Daily;

    public void Refresh()
    {
        if (State == OfferWindowState.None || Core.PlayerProfile is not { } profile || Core.PremiumShop is not { } shop) return;
        TimeOfferManager offers = profile.TimeOfferManager;
        DateTime end = Category == TimeOfferCategory.Weekly ? offers.WeeklyExpirationTime : offers.DailyExpirationTime;
        var list = new List<(PremiumShopItem, string, DateTime?)>();
        foreach (var (id, state) in offers.States)
        {
            if (state.Category != Category || shop.GetTimeOfferItem(id) is not { } item || !OfferShoppingConfirm.Listed(item, shop)) continue;
            list.Add((item, TextManager.ParseAndFormat(Keys.BuyCount, state.BuyCountLeft, state.MaxBuyCount), end));
        }
        FillCells(list);
    }

    public void Disable()
    {
        State = OfferWindowState.None;
        _view?.SetActive(false);
    }

    public void UpdateNotifications() => Ui.Get<MapUiController>()?.UpdateShopNewOffersNotification();

    public void RemoveAllStatisticsListeners() => OffersPanelLoaded = null;

    protected override void OnOfferClick(ShopOfferItemView view)
    {
        if (view.Item is { } item) OpenConfirmation(item, PurchaseSource.Shop, Refresh);
    }
}

/// <summary>The personal offers tab: the active context offers, with their purchases left and time left.</summary>
public sealed class ShopContextOffersFrameController : OfferListFrame
{
    [TextKeySource]
    public static class Keys
    {
        public const string Empty = "shop_context_offers_empty";
        public const string EmptyTitle = "shop_context_offers_empty_title";
    }

    public event Action? ShopContextOfferFrameLoaded;

    public static ShopContextOffersFrameController Build(SceneObject obj)
    {
        var frame = obj.AddComponent<ShopContextOffersFrameController>();
        frame.BuildView(obj, Keys.Empty, Keys.EmptyTitle, ContextOffersEmptyIcon);
        return frame;
    }

    public void SetActive(bool value)
    {
        if (value && Shown) return;
        _view?.SetActive(value);
        if (!value) return;
        Refresh();
        Core.PlayerProfile?.ContextOfferManager.MarkAllOffersAsNotNew();
        Ui.Get<MapUiController>()?.UpdateShopNewOffersNotification();
        ShopContextOfferFrameLoaded?.Invoke();
    }

    public void Refresh()
    {
        if (!Shown || Core.PlayerProfile is not { } profile || Core.PremiumShop is not { } shop) return;
        var list = new List<(PremiumShopItem, string, DateTime?)>();
        foreach (OfferActivationData offer in profile.ContextOfferManager.ActiveOffers)
        {
            if (shop.GetPremiumShopItemByOfferId(offer.OfferId) is not { } item || !OfferShoppingConfirm.Listed(item, shop)) continue;
            list.Add((item, CountText(offer), offer.EndTime));
        }
        FillCells(list);
    }

    /// <summary>"unlim" for an unlimited offer, else the purchases left of its count; nothing for a negative count.</summary>
    public static string CountText(OfferActivationData offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        if (offer.BuyCount == 0) return TextManager.ParseAndFormat(OffersWindowController.Keys.Unlimited);
        return offer.BuyCount > 0 ? TextManager.ParseAndFormat(OffersWindowController.Keys.BuyCount, offer.BuyCount - offer.BoughtCount, offer.BuyCount) : "";
    }

    /// <summary>The count of new personal offers on the tab's badge, hidden at 0.</summary>
    public void UpdateOffersNotification(UILabel? badge)
    {
        int count = Core.PlayerProfile?.ContextOfferManager.GetNewOffersCount() ?? 0;
        if (badge?.Transform.Parent?.SceneObject is { } body) body.SetActive(count > 0);
        badge?.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void RemoveAllStatisticsListeners() => ShopContextOfferFrameLoaded = null;

    protected override void OnOfferClick(ShopOfferItemView view)
    {
        if (view.Item is { } item) OpenConfirmation(item, PurchaseSource.ContextOffer, Refresh);
    }
}
