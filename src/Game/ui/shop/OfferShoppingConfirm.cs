using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The base of the buy-confirmation contexts: tinted, cameras off.</summary>
public abstract class ShoppingConfirmContext : WindowContext
{
    protected ShoppingConfirmContext()
    {
        AnimOptions.ShowTint = true;
        AnimOptions.DisableAllCameras = true;
        // A purchase's window shows the counters the player pays from over it, wherever it opens (the shop, the map's buttons).
        AnimOptions.Counters = CountersOver.Shown;
    }
}

/// <summary>Opens the offer window for one shop item and the actions its buttons run.</summary>
public sealed class OfferShoppingConfirmContext(PremiumShopItem item, Action onBuy, Action onDecline) : ShoppingConfirmContext
{
    public PremiumShopItem Item { get; } = item;
    public Action OnBuy { get; } = onBuy;
    public Action OnDecline { get; } = onDecline;
}

/// <summary>
/// The offer window: what the offer gives (drawn on copies of the draw states, so showing it moves
/// no loot state), its price to pay with the full price struck out while a discount runs, and its
/// purchases left; buy and decline close it and run the opener's action. An offer granted for a
/// share of the social feed shows the share button in place of the buy button: one post at a time,
/// and its loot is granted only for a post made while the offer has a buy left, after which the
/// window closes. A post that fails (the desktop signs in to no social network) grants nothing and
/// says so.
/// </summary>
public sealed class OfferShoppingConfirm : TitledWindow<OfferShoppingConfirmContext>, IInfoCardCardSwipe
{
    public const int ContentsShown = 5;
    public const string DiscountFormat = "[cccccc][s]{0}[/s][-] {1}";

    [TextKeySource]
    public static class Keys
    {
        public const string Buy = "shop_confirm_buy";
        public const string Decline = "shop_confirm_cancel";
        public const string Contents = "shop_offer_contents";
        public const string Share = "btn_fb_free";
        public const string ShareTitle = "share_offer_title";
        public const string ShareDescription = "share_offer_desc";
        public const string ShareFailed = "share_offer_failed";
        public const string WarningTitle = "warning_title";
    }

    /// <summary>The prepared picture a share posts.</summary>
    public const string SharePicture = "achiev_default_new";

    private UILabel? _contentsTitle;
    private readonly List<SmallCardView> _cards = [];
    private UILabel? _price;
    private UISprite? _currencyIcon;
    private UILabel? _buysLeft;
    private UIButton? _buy, _decline, _share;
    private ICardInstance[] _contents = [];
    private bool _posting;

    public IReadOnlyList<ICardInstance> Contents => _contents;

    public IReadOnlyList<SmallCardView> Cards => _cards;

    public string PriceLabel => _price?.Text ?? "";

    public UILabel? PriceWidget => _price;

    public string BuysLeftText => _buysLeft is { SceneObject.ActiveSelf: true } label ? label.Text : "";

    public UIButton? BuyButton => _buy;

    public UIButton? DeclineButton => _decline;

    public UIButton? ShareButton => _share;

    /// <summary>Whether a share's post runs; the share button is ignored meanwhile.</summary>
    public bool SharePosting => _posting;

    /// <summary>Whether the offer is granted for a share of the social feed rather than bought.</summary>
    public static bool IsShareOffer(PremiumShopItem item) => item?.OfferSetting?.ForFbShare == true;

    /// <summary>
    /// Whether the offer has a buy left: the time offer's the item was listed for, else its personal offer's (a buy count
    /// of 0 is unlimited). The offer is the item's own, as a purchase counts on it: another offer of the same product has
    /// counts of its own.
    /// </summary>
    public static bool HasBuyLeft(PremiumShopItem item, PremiumShop shop)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(shop);
        if (shop.TimeOfferStateOf(item) is { } state) return state.BuyCountLeft > 0;
        return shop.PersonalOfferOf(item) is { } offer && (offer.BuyCount == 0 || offer.BoughtCount < offer.BuyCount);
    }

    /// <summary>The price to pay, after the full price struck out while a discount takes something off.</summary>
    public static string PriceText(PremiumShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        int pay = item.GetPriceWithDiscount();
        return pay < item.Price
            ? string.Format(CultureInfo.InvariantCulture, DiscountFormat, item.Price, pay)
            : pay.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The price an offer shows: a real-money offer's store price (the full price struck out before
    /// it while a discount runs), null when the store does not offer it; any other its <see cref="PriceText"/>.
    /// </summary>
    public static string? ShownPrice(PremiumShopItem item, PremiumShop? shop)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!item.ForReal) return PriceText(item);
        return ShopItemViewModel.StorePrice(item, shop) is { } price ? ShopItemViewModel.StorePriceWithDiscount(item, price) : null;
    }

    /// <summary>Whether an offer is shown: a real-money one only while the store offers its product.</summary>
    public static bool Listed(PremiumShopItem item, PremiumShop shop)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(shop);
        return !item.ForReal || shop.GetPurchasableItem(item.ProductId) is not null;
    }

    /// <summary>The discount's ribbon: its text with a leading minus, or none.</summary>
    public static string RibbonText(PremiumShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Discount is not { Enabled: true, EnabledRibbon: true, RibbonText: { } text } || string.IsNullOrWhiteSpace(text)) return "";
        return text.TrimStart().StartsWith('-') ? text : "-" + text;
    }

    /// <summary>The purchases left of the item's own offer (its time offer's state, else its personal offer's count), or empty.</summary>
    public static string BuysLeft(PremiumShopItem item, PremiumShop? shop)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (shop?.TimeOfferStateOf(item) is { } state)
            return TextManager.ParseAndFormat(OffersWindowController.Keys.BuyCount, state.BuyCountLeft, state.MaxBuyCount);
        if (shop?.PersonalOfferOf(item) is { } offer)
            return ShopContextOffersFrameController.CountText(offer);
        return "";
    }

    /// <summary>
    /// Buys the offer: its price to pay is checked first (a shortfall shows the check's dialogs and
    /// nothing is spent), then the catalogue's purchase runs; <paramref name="onDone"/> follows its answer.
    /// A real-money offer goes to the catalogue's purchase at once: the store asks for its payment.
    /// </summary>
    public static void Buy(PremiumShopItem item, PurchaseSource source, Action? onDone)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Core.PremiumShop is not { } shop) return;
        if (item.ForReal)
        {
            shop.PurchaseItem(item, source, (_, _) => onDone?.Invoke(), CurrencyAction.Purchase);
            return;
        }
        ResourcesModalWindows.CheckCurrencyAndBuy(item.Currency, item.GetPriceWithDiscount(),
            () => shop.PurchaseItem(item, source, (_, _) => onDone?.Invoke(), CurrencyAction.Purchase), null, null);
    }

    public override void Show(OfferShoppingConfirmContext context)
    {
        EnsureParts();
        PremiumShopItem item = context.Item;
        PlayerProfile? profile = Core.PlayerProfile;
        TitleLabel?.Text = PremiumShop.GetTitle(item, null, profile);
        _contents = profile?.PreviewLoot(item) ?? [];
        int shown = Math.Min(_contents.Length, ContentsShown);
        for (int i = 0; i < _cards.Count; i++)
        {
            _cards[i].SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            _cards[i].Transform.LocalPosition = new Vector3((i - (shown - 1) / 2f) * 210, 45, 0);
            _cards[i].SetCardType(_contents[i], SmallCardView.Mode.Shop);
        }
        bool share = IsShareOffer(item);
        _buy!.SceneObject.SetActive(!share);
        _share!.SceneObject.SetActive(share);
        if (ShownPrice(item, Core.PremiumShop) is { } price) _price!.Text = share ? "[s]" + price + "[/s]" : price;
        _currencyIcon!.SceneObject.SetActive(!item.ForReal);
        if (!item.ForReal) ShopWindowLayout.SetArt(_currencyIcon, UiUtils.GetCurrencyIconName(item.Currency, EssenceTypes.Air));
        string left = BuysLeft(item, Core.PremiumShop);
        _buysLeft!.SceneObject.SetActive(left.Length > 0);
        _buysLeft.Text = left;
        Enable();
    }

    public override void Hide(bool overlap)
    {
        bool shopBelow = Context?.NextContext is ShopWindowContext;
        Disable();
    }

    public void OnBuy() => Close(Context?.OnBuy);

    public void OnDecline() => Close(Context?.OnDecline);

    /// <summary>The share button: posts to the social feed, once at a time; the window stays open while the post runs.</summary>
    public void OnFbShare()
    {
        if (_posting || Context is not { Item: { } item } || !IsShareOffer(item)) return;
        _posting = true;
        Ui.Get<WaiterScreenController>()?.Show(true);
        string picture = SharingHelper.GetPictureUrl(Core.Settings?.thirdPartySettings?.pictureBaseUrl ?? "", SharePicture);
        SharingHelper.FbPostFeed(Core.FacebookPlatform, TextManager.ParseAndFormat(Keys.ShareTitle), TextManager.ParseAndFormat(Keys.ShareDescription), picture,
            ok => OnShared(item, ok));
    }

    /// <summary>
    /// A post's end: a failed one grants nothing (the player is told); a made one grants the offer's
    /// loot only while it has a buy left, counts the buy, commits and closes the window.
    /// </summary>
    public void OnShared(PremiumShopItem item, bool posted)
    {
        ArgumentNullException.ThrowIfNull(item);
        _posting = false;
        Ui.Get<WaiterScreenController>()?.Hide();
        if (!posted)
        {
            Ui.Get<ModalController>()?.Alert(Keys.WarningTitle, Keys.ShareFailed, null);
            return;
        }
        if (Core.PlayerProfile is not { } profile || Core.PremiumShop is not { } shop) return;
        if (!HasBuyLeft(item, shop))
        {
            Log.Warning(LogChannels.Purchases, "Offer {0} was shared with no buy left; nothing is granted", item.ProductId);
            return;
        }
        if (profile.GenerateLoot(item, CurrencyAction.ShareReward) is not { Length: > 0 } loot)
        {
            Log.Error(LogChannels.Purchases, "The loot of shared offer {0} could not be drawn", item.ProductId);
            return;
        }
        profile.Collection?.AddCards(loot);
        Core.Client?.RequestProfileCommit(0);
        shop.CountOfferGrant(item);
        profile.StatisticProvider?.OfferEvent("offer_accepted", StatisticHelper.ProductName(item.ProductId) ?? string.Empty, "N/A", PurchaseSource.Shop, 1, "fb_share");
        if (Enabled && ReferenceEquals(Context?.Item, item)) Close(null);
    }

    private void Close(Action? action)
    {
        _contents = [];
        Ui.CloseWindow();
        action?.Invoke();
    }

    private void OnCardClick(SmallCardView view) => CardSampleSwipe.OpenInfocard(view, this);

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card) => CardSampleSwipe.Step(_contents, card, -1);

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card) => CardSampleSwipe.Step(_contents, card, 1);

    private void EnsureParts()
    {
        if (_price != null) return;
        SceneObject o = SceneObject;
        TitleLabel?.Transform.LocalPosition = new Vector3(0, 280, 0);
        // The title is the offer's own, not the window's.
        if (TitleLabel?.SceneObject.GetComponent<UILocalize>() is { } localize) localize.Enabled = false;
        _contentsTitle = ScreenWidgets.AddLocalizedLabel(o, "ContentsTitle", Keys.Contents, 30, ShopWindowLayout.NoteColor, 2, 0, 200);
        for (int i = 0; i < ContentsShown; i++)
        {
            var card = SmallCardView.Build(o.AddChild("Card" + i), 4);
            card.OnClick = OnCardClick;
            card.ShowChance(false, 0);
            card.SceneObject.SetActive(false);
            _cards.Add(card);
        }
        var price = UiTemplates.AddSprite(o, "Price", ShellTemplates.DialogColor, 420, 70, 2, 0, -125);
        _currencyIcon = UiTemplates.AddSprite(price.SceneObject, "Currency", Color.White, 52, 52, 3, -160, 0);
        _price = UiTemplates.AddLabel(price.SceneObject, "Label", "", 40, ShellTemplates.TextColor, 3, 30, 0);
        _price.SupportEncoding = true;
        _price.Overflow = LabelOverflow.ShrinkContent;
        _price.SetDimensions(320, 60);
        _buysLeft = UiTemplates.AddLabel(o, "BuysLeft", "", 30, ShellTemplates.TextColor, 2, 0, -180);
        _buy = ScreenWidgets.AddButton(o, "Buy", Keys.Buy, ShellTemplates.ButtonColor, 280, 90, 3, -170, -255, OnBuy);
        _decline = ScreenWidgets.AddButton(o, "Decline", Keys.Decline, ShopWindowLayout.TabColor, 280, 90, 3, 170, -255, OnDecline);
        _share = ScreenWidgets.AddButton(o, "Share", Keys.Share, ShopWindowLayout.VideoColor, 280, 90, 3, -170, -255, OnFbShare);
        _share.SceneObject.SetActive(false);
    }
}
