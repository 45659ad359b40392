using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the sale confirmation for one catalogue item on sale, with its sale settings and the actions its buttons run.</summary>
public sealed class SaleShoppingConfirmContext(PremiumShopItem item, ShopItemSetting setting, Action? confirm, Action? cancel) : ShoppingConfirmContext
{
    public PremiumShopItem Item { get; } = item ?? throw new ArgumentNullException(nameof(item));
    public ShopItemSetting Setting { get; } = setting ?? throw new ArgumentNullException(nameof(setting));
    public Action? Confirm { get; } = confirm;
    public Action? Cancel { get; } = cancel;
}

/// <summary>
/// The sale confirmation: a pack on sale with its title, description and caption, its picture, the
/// price to pay (the full one struck out while a discount runs) and what it gives, drawn on copies of
/// the draw states so that showing it moves no loot state. Only the cards of the contents are shown
/// (and paged in their infocard); the runes a sale may hold come with the purchase. Buy and cancel
/// close the window first, then run the opener's action.
/// </summary>
public sealed class SaleShoppingConfirm : TitledWindow<SaleShoppingConfirmContext>, IInfoCardCardSwipe
{
    public const int ContentsShown = 5;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "window_title_sale";
        public const string Buy = "shop_confirm_buy";
        public const string Cancel = "shop_confirm_cancel";
    }

    /// <summary>The texts the sale packs of the catalogue show: the title, description and caption of every sale setting.</summary>
    [TextKeySource]
    public static IEnumerable<string> SaleTexts() =>
        SettingsStorage.SaleShopSettings.Values.SelectMany(static s => new[] { s.TitleKey, s.Description, s.Caption }).OfType<string>();

    private readonly List<SmallCardView> _cards = [];
    private UISprite? _icon;
    private UILabel? _description, _caption, _price;
    private UISprite? _currencyIcon;
    private UIButton? _buy, _cancel;
    private ICardInstance[] _contents = [];

    /// <summary>The contents shown and paged: the previewed cards that are not runes.</summary>
    public IReadOnlyList<ICardInstance> Contents => _contents;

    public IReadOnlyList<SmallCardView> Cards => _cards;

    public string PriceLabel => _price?.Text ?? "";

    public UILabel? PriceWidget => _price;

    public string DescriptionText => _description?.Text ?? "";

    public string CaptionText => _caption?.Text ?? "";

    public UISprite? Icon => _icon;

    public UIButton? BuyButton => _buy;

    public UIButton? CancelButton => _cancel;

    /// <summary>The contents a sale shows: every previewed card that is not a rune, in order.</summary>
    public static ICardInstance[] ShownContents(IEnumerable<ICardInstance?>? preview) =>
        preview is null ? [] : [.. preview.OfType<ICardInstance>().Where(static c => c.Kind != CardInstanceKind.Rune)];

    public override void Show(SaleShoppingConfirmContext context)
    {
        EnsureParts();
        PremiumShopItem item = context.Item;
        ShopItemSetting setting = context.Setting;
        PlayerProfile? profile = Core.PlayerProfile;
        TitleLabel?.Text = PremiumShop.GetTitle(item, null, profile);
        _description!.Text = string.IsNullOrEmpty(setting.Description) ? "" : TextManager.ParseAndFormat(setting.Description);
        _caption!.Text = string.IsNullOrEmpty(setting.Caption) ? "" : TextManager.ParseAndFormat(setting.Caption);
        string icon = ShopItemViewModel.GetInAppIconId(string.IsNullOrEmpty(setting.IconName) ? item.IconName : setting.IconName);
        ShopWindowLayout.SetArt(_icon!, icon);
        if (item.ForReal)
        {
            // The store's price (the label keeps its text when the store does not offer the product).
            if (ShopItemViewModel.StorePrice(item, Core.PremiumShop) is { } price) _price!.Text = ShopItemViewModel.StorePriceWithDiscount(item, price);
            _currencyIcon!.SceneObject.SetActive(false);
        }
        else
        {
            _price!.Text = OfferShoppingConfirm.PriceText(item);
            _currencyIcon!.SceneObject.SetActive(true);
            ShopWindowLayout.SetArt(_currencyIcon, UiUtils.GetCurrencyIconName(item.Currency, EssenceTypes.Air));
        }
        _contents = setting.Loot is { Length: > 0 } ? ShownContents(profile?.PreviewLoot(item)) : [];
        int shown = Math.Min(_contents.Length, ContentsShown);
        for (int i = 0; i < _cards.Count; i++)
        {
            _cards[i].SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            _cards[i].Transform.LocalPosition = new Vector3((i - (shown - 1) / 2f) * 210, -20, 0);
            _cards[i].SetCardType(_contents[i], SmallCardView.Mode.Shop);
        }
        Enable();
    }

    public override void Hide(bool overlap)
    {
        Ui.Get<ModalController>()?.DisableModalMode();
        Disable();
    }

    public void OnConfirm() => Close(Context?.Confirm);

    public void OnCancel() => Close(Context?.Cancel);

    private void Close(Action? action)
    {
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
        TitleLabel?.Transform.LocalPosition = new Vector3(60, 262, 0);
        // The title is the sale's own, not the window's.
        if (TitleLabel?.SceneObject.GetComponent<UILocalize>() is { } localize) localize.Enabled = false;
        if (TitleLabel is { } title)
        {
            title.Overflow = LabelOverflow.ShrinkContent;
            title.SetDimensions(1000, 56);
        }
        _icon = UiTemplates.AddSprite(o, "Icon", Color.White, 140, 140, 2, -560, 230);
        _description = UiTemplates.AddLabel(o, "Description", "", 30, ShellTemplates.TextColor, 2, 60, 185);
        _description.Overflow = LabelOverflow.ShrinkContent;
        _description.SetDimensions(1000, 44);
        _caption = UiTemplates.AddLabel(o, "Caption", "", 28, ShopWindowLayout.NoteColor, 2, 60, 140);
        _caption.Overflow = LabelOverflow.ShrinkContent;
        _caption.SetDimensions(1000, 40);
        for (int i = 0; i < ContentsShown; i++)
        {
            var card = SmallCardView.Build(o.AddChild("Card" + i), 4);
            card.OnClick = OnCardClick;
            card.ShowChance(false, 0);
            card.SceneObject.SetActive(false);
            _cards.Add(card);
        }
        var price = UiTemplates.AddSprite(o, "Price", ShellTemplates.DialogColor, 420, 70, 2, 0, -205);
        _currencyIcon = UiTemplates.AddSprite(price.SceneObject, "Currency", Color.White, 52, 52, 3, -160, 0);
        _price = UiTemplates.AddLabel(price.SceneObject, "Label", "", 40, ShellTemplates.TextColor, 3, 30, 0);
        _price.SupportEncoding = true;
        _price.Overflow = LabelOverflow.ShrinkContent;
        _price.SetDimensions(320, 60);
        _buy = ScreenWidgets.AddButton(o, "Buy", Keys.Buy, ShellTemplates.ButtonColor, 280, 90, 3, -170, -315, OnConfirm);
        _cancel = ScreenWidgets.AddButton(o, "Cancel", Keys.Cancel, ShopWindowLayout.TabColor, 280, 90, 3, 170, -315, OnCancel);
    }
}
