using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Settings;

namespace Korv.UserInterface;

/// <summary>Where a loot-box confirmation was opened from: the ship window's shows the hero essences in place of the currency panel.</summary>
public enum ShoppingConfirmFrom
{
    Unknown = 0,
    ShipWindow = 1,
}

/// <summary>
/// Opens the loot-box confirmation: a loot-box shop entry to buy (x1, x10, x50 or for a video), or
/// a loot box only shown (preview mode, with a back button). Every button closes the window first
/// and then runs the opener's callback; the window itself spends nothing.
/// </summary>
public sealed class LootBoxShoppingConfirmContext : WindowContext
{
    public LootBoxShoppingConfirmContext(LootBoxShopSettingsItem settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        LootBoxShop = settings;
        SetAnimationOptions();
    }

    public LootBoxShoppingConfirmContext(string lootBoxId)
    {
        ArgumentException.ThrowIfNullOrEmpty(lootBoxId);
        LootBoxId = lootBoxId;
        SetAnimationOptions();
    }

    /// <summary>A shop booster to buy singly or in bulk, at the prices <see cref="OverridePrice"/> sets.</summary>
    public LootBoxShoppingConfirmContext(ShopItemSetting item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ShopItem = item;
        PriceIcon = UiUtils.GetCurrencyIconName(item.Currency, item.EssenceCurrency);
        Price = item.Price;
        BulkCount = item.XTimes;
        BulkPrice = item.XTimesPrice;
        SetAnimationOptions();
    }

    /// <summary>The map point whose pop-up opened the preview; its pop-up shows again on cancel.</summary>
    public WorldMapPoint? ActivePoint;

    /// <summary>The screen that opened the confirmation.</summary>
    public ShoppingConfirmFrom From { get; init; }

    public LootBoxShopSettingsItem? LootBoxShop { get; }

    public string? LootBoxId { get; }

    /// <summary>The shop booster to buy, or null.</summary>
    public ShopItemSetting? ShopItem { get; }

    /// <summary>The booster's price picture, price, bulk count and bulk price.</summary>
    public string PriceIcon { get; private set; } = "";
    public int Price { get; private set; }
    public int BulkCount { get; private set; }
    public int BulkPrice { get; private set; }

    /// <summary>Prices the booster in another currency (a zone event's own), as the seller names them.</summary>
    public void OverridePrice(string icon, int price, int bulkCount, int bulkPrice)
    {
        PriceIcon = icon ?? "";
        Price = price;
        BulkCount = bulkCount;
        BulkPrice = bulkPrice;
    }

    public Action? OnConfirm;
    public Action? OnConfirmBulk;
    public Action? OnConfirmAdditionalBulk;
    public Action? OnConfirmVideo;
    public Action? OnCancel;

    public bool IsPreview => LootBoxShop is null && ShopItem is null;

    private void SetAnimationOptions()
    {
        AnimOptions.ShowTint = true;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.Counters = CountersOver.Shown;
    }
}

/// <summary>
/// The loot-box confirmation: the box's title and description, a sample of the cards it gives
/// (drawn once on a throw-away generator and kept until a button is used, so an infocard opened from
/// it comes back to the same sample), the prices and the buy buttons, or the back button of a preview.
/// </summary>
public sealed class ShoppingConfirmWithCards : Window<LootBoxShoppingConfirmContext>, ITitledWindow, IInfoCardCardSwipe
{
    public const int PredictedShown = 5;
    public const float CardSpacing = 210;

    [TextKeySource]
    public static class Keys
    {
        public const string XSign = "btn_x10";
        public const string Buy = "shop_confirm_buy";
        public const string Video = "shop_item_video";
        public const string Cancel = "shop_confirm_cancel";
        public const string Back = "shop_confirm_back";
        public const string Question = "shop_confirm_question";
        public const string FewContents = "booster_contains_description";
        public const string Contents = "new_booster_contents";
        public const string Bonus = "shop_confirm_bonus";
        public const string More = "shop_confirm_more";
        public const string BonusPlus = "shop_confirm_bonus_plus";
    }

    private UILabel? _description;
    private UILabel? _predictedTitle;
    private UILabel? _question;
    private UILabel? _bonusText;
    private SceneObject? _more;
    private readonly List<SmallCardView> _cards = [];
    private UIButton? _x1, _x10, _x50, _video, _cancel, _back;
    private readonly Dictionary<UIButton, (UISprite Icon, UILabel Price)> _prices = [];
    private ICardInstance?[]? _predictedLoot;
    private string? _predictedFor;
    private SceneObject? _essenceStrip;
    private readonly List<(EssenceTypes Type, UILabel Count)> _essences = [];
    private SceneObject? _box, _bonusBox;
    private UISprite? _boxPicture, _bonusPicture;

    /// <summary>The band's height in the window, the side of the box's picture at its ends, and the most sample places that leave those ends room.</summary>
    public const float BandY = 45;
    public const int BoxPictureSide = 180, PlacesBesideBox = 4, BandHalfWidth = 670;

    /// <summary>The buttons' height in the window, under the question.</summary>
    public const float ButtonsY = -262;

    /// <summary>The box's picture at the band's left end, glowing, while the sample leaves it room (empty while hidden).</summary>
    public string BoxPictureName => _box is { ActiveSelf: true } && _boxPicture is { } p ? p.SpriteName ?? "" : "";

    /// <summary>The bulk bonus's box at the band's right end, under its "+1" (empty while hidden).</summary>
    public string BonusPictureName => _bonusBox is { ActiveSelf: true } && _bonusPicture is { } p ? p.SpriteName ?? "" : "";

    public UILabel? TitleLabel { get; set; }

    public string Title => TitleLabel?.Text ?? "";

    public string Description => _description?.Text ?? "";

    public IReadOnlyList<ICardInstance?> PredictedLoot => _predictedLoot ?? [];

    public IReadOnlyList<SmallCardView> Cards => _cards;

    /// <summary>Whether the hero essences are shown (a confirmation opened from the ship window).</summary>
    public bool EssencesShown => _essenceStrip is { ActiveSelf: true };

    /// <summary>The count shown for a hero essence, or empty while the essences are hidden.</summary>
    public string EssenceText(EssenceTypes type) =>
        EssencesShown ? _essences.FirstOrDefault(e => e.Type == type).Count?.Text ?? "" : "";

    public UIButton? BuyButton => _x1;
    public UIButton? BulkButton => _x10;
    public UIButton? AdditionalBulkButton => _x50;
    public UIButton? VideoButton => _video;
    public UIButton? CancelButton => _cancel;
    public UIButton? BackButton => _back;

    /// <summary>The price shown under a buy button, or empty while the button is hidden.</summary>
    public string PriceOf(UIButton? button) =>
        button is { SceneObject.ActiveSelf: true } && _prices.TryGetValue(button, out var price) ? price.Price.Text : "";

    public override void Show(LootBoxShoppingConfirmContext context)
    {
        EnsureParts();
        string boxId = context.ShopItem?.Header ?? context.LootBoxShop?.lootBoxId ?? context.LootBoxId ?? "";
        if (_predictedLoot is null || _predictedFor != boxId)
        {
            _predictedLoot = context.ShopItem is { } booster ? GetPredictedBooster(booster) : GetPredictedLoot(boxId);
            _predictedFor = boxId;
        }
        if (context.ShopItem is { } item) SetShopItemPurchase(context, item);
        else if (context.LootBoxShop is { } entry) SetLootBoxPurchase(entry);
        else SetLootBoxPreview(boxId);
        // Over the ship the player pays in hero essences: they are shown in place of the counters, which stay under the window.
        bool fromShip = context.From == ShoppingConfirmFrom.ShipWindow;
        _essenceStrip!.SetActive(fromShip);
        if (fromShip) FillEssences();
        context.AnimOptions.Counters = fromShip ? CountersOver.None : CountersOver.Shown;
        Enable();
    }

    public override void Hide(bool overlap)
    {
        Ui.Get<ModalController>()?.DisableModalMode();
        Disable();
    }

    private void FillEssences()
    {
        PlayerProfileResources? resources = Core.PlayerProfile?.Resources;
        foreach ((EssenceTypes type, UILabel count) in _essences)
            count.Text = (resources?.GetEssenceCount(type, 0) ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One draw of the box's preview box, on copies of the draw states and a generator of its own; null (logged) when it cannot be drawn.</summary>
    public static ICardInstance?[]? GetPredictedLoot(string? lootBoxId)
    {
        if (string.IsNullOrEmpty(lootBoxId))
        {
            Log.Error(LogChannels.Client, "Loot box id is null");
            return null;
        }
        if (StorageBase<LootBoxData>.Instance?.Get(lootBoxId) is not { } box)
        {
            Log.Error(LogChannels.Client, "Loot box data id-" + lootBoxId + " is null");
            return null;
        }
        if (Core.PlayerProfile is not { } profile) return null;
        return profile.LootSystem.Preview(() => LootBoxExt.GetPredictedCards(box, profile));
    }

    /// <summary>A booster's preview: its preset cards for the player's level, else one draw that changes no loot state.</summary>
    public static ICardInstance?[]? GetPredictedBooster(ShopItemSetting item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Core.PlayerProfile is not { } profile) return null;
        if (CardInstanceHelper.TryGetPredictedBoosterCards(item.Header ?? "", CurrencyAction.Temporary, false, Math.Max(1, profile.Level)) is { } preset) return preset;
        try
        {
            return profile.GenerateRandomLoot(item, CurrencyAction.Temporary, true);
        }
        catch (Exception e) when (e is LootException or InvalidOperationException)
        {
            Log.Error(LogChannels.Client, "The preview of booster {0} could not be drawn: {1}", item.Header, e.Message);
            return null;
        }
    }

    private void DrawPredicted()
    {
        _places = 0;
        ICardInstance?[] loot = _predictedLoot ?? [];
        if (_predictedLoot is null) Log.Error(LogChannels.Client, "Predicted loot is null");
        _predictedTitle!.Text = TextManager.ParseAndFormat(loot.Length < 3 ? Keys.FewContents : Keys.Contents);
        int shown = Math.Min(loot.Length, PredictedShown);
        bool more = loot.Length > PredictedShown;
        int places = shown + (more ? 1 : 0);
        for (int i = 0; i < _cards.Count; i++)
        {
            SmallCardView card = _cards[i];
            card.SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            card.Transform.LocalPosition = new Vector3((i - (places - 1) / 2f) * CardSpacing, 45, 0);
            card.SetCardType(loot[i], SmallCardView.Mode.Shop);
        }
        _more!.SetActive(more);
        if (more) _more.Transform.LocalPosition = new Vector3((shown - (places - 1) / 2f) * CardSpacing, 45, 0);
        _places = places;
    }

    private int _places;

    // The box's picture at the band's left end, and the bulk bonus's box at its right, where the sample leaves them room.
    private void ShowBoxes(string? box, string? bonus)
    {
        bool room = _places <= PlacesBesideBox;
        float end = (_places * CardSpacing / 2f + BandHalfWidth) / 2f;
        SetBox(_box, _boxPicture, room ? box : null, -end);
        SetBox(_bonusBox, _bonusPicture, room ? bonus : null, end);

        static void SetBox(SceneObject? root, UISprite? picture, string? name, float x)
        {
            if (root is null || picture is null) return;
            root.SetActive(!string.IsNullOrEmpty(name));
            if (string.IsNullOrEmpty(name)) return;
            root.Transform.LocalPosition = new Vector3(x, BandY, 0);
            ShopWindowLayout.SetArt(picture, name);
        }
    }

    private void SetLootBoxPurchase(LootBoxShopSettingsItem entry)
    {
        string id = entry.lootBoxId ?? "";
        TitleLabel?.Text = TextManager.ParseAndFormat(LootBoxExt.GetTitleLocale(id));
        _description!.Text = TextManager.ParseAndFormat(LootBoxExt.GetDescriptionLocale(id));
        DrawPredicted();
        bool bulk = entry.bulkCount > 1;
        bool additional = entry.additionalBulkCount > 1 && !entry.singleSaleAvailable;
        bool video = entry.adAvailable && Core.SupersonicManager is { RewardedVideoAvailability: true }
            && Core.PlayerProfile?.RewardedVideoManager?.CanGetVideoBooster() == true;
        string icon = UiUtils.GetCurrencyIconName(entry.resourceType, entry.essenceType);
        SetBuy(_x1!, entry.singleSaleAvailable, TextManager.ParseAndFormat(Keys.Buy), icon, entry.price);
        SetBuy(_x10!, bulk, TextManager.ParseAndFormat(Keys.XSign, entry.bulkCount), icon, entry.bulkPrice);
        SetBuy(_x50!, additional, TextManager.ParseAndFormat(Keys.XSign, entry.additionalBulkCount),
            additional ? UiUtils.GetCurrencyIconName(entry.additionalBulkPriceResourceType, entry.additionalBulkPriceEssenceType) : "", entry.additionalBulkPrice);
        _video!.SceneObject.SetActive(video);
        _cancel!.SceneObject.SetActive(true);
        _back!.SceneObject.SetActive(false);
        _question!.SceneObject.SetActive(true);
        bool bonus = !string.IsNullOrEmpty(entry.bonusLootBoxId) && (bulk || additional);
        _bonusText!.SceneObject.SetActive(bonus);
        if (bonus)
            _bonusText.Text = TextManager.ParseAndFormat(Keys.Bonus, TextManager.ParseAndFormat(LootBoxExt.GetTitleLocale(entry.bonusLootBoxId!)));
        ShowBoxes(id, bonus ? entry.bonusLootBoxId : null);
        LayOutButtons();
    }

    private void SetShopItemPurchase(LootBoxShoppingConfirmContext context, ShopItemSetting item)
    {
        TitleLabel?.Text = TextManager.ParseAndFormat(item.TitleKey ?? item.Header ?? "");
        _description!.Text = string.IsNullOrEmpty(item.Description) ? "" : TextManager.ParseAndFormat(item.Description);
        DrawPredicted();
        bool bulk = context.BulkCount > 1 && context.OnConfirmBulk is not null;
        SetBuy(_x1!, true, TextManager.ParseAndFormat(Keys.Buy), context.PriceIcon, context.Price);
        SetBuy(_x10!, bulk, TextManager.ParseAndFormat(Keys.XSign, context.BulkCount), context.PriceIcon, context.BulkPrice);
        SetBuy(_x50!, false, "", "", 0);
        _video!.SceneObject.SetActive(false);
        _cancel!.SceneObject.SetActive(true);
        _back!.SceneObject.SetActive(false);
        _question!.SceneObject.SetActive(true);
        _bonusText!.SceneObject.SetActive(false);
        ShowBoxes(string.IsNullOrEmpty(item.IconName) ? null : ShopItemViewModel.GetInAppIconId(item.IconName), null);
        LayOutButtons();
    }

    private void SetLootBoxPreview(string lootBoxId)
    {
        TitleLabel?.Text = TextManager.ParseAndFormat(LootBoxExt.GetTitleLocale(lootBoxId));
        _description!.Text = TextManager.ParseAndFormat(LootBoxExt.GetDescriptionLocale(lootBoxId));
        DrawPredicted();
        foreach (UIButton button in new[] { _x1!, _x10!, _x50!, _video!, _cancel! }) button.SceneObject.SetActive(false);
        _back!.SceneObject.SetActive(true);
        _question!.SceneObject.SetActive(false);
        _bonusText!.SceneObject.SetActive(false);
        ShowBoxes(lootBoxId, null);
        LayOutButtons();
    }

    private void SetBuy(UIButton button, bool shown, string caption, string icon, int price)
    {
        button.SceneObject.SetActive(shown);
        if (!shown) return;
        ScreenWidgets.Caption(button)?.Text = caption;
        var (iconSprite, label) = _prices[button];
        iconSprite.SceneObject.SetActive(icon.Length > 0);
        if (icon.Length > 0) ShopWindowLayout.SetArt(iconSprite, icon);
        label.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    // The shown buttons side by side, centred: the buy buttons first, then the video, then cancel (or back).
    private void LayOutButtons()
    {
        var shown = new[] { _x50!, _x10!, _x1!, _video!, _cancel!, _back! }.Where(b => b.SceneObject.ActiveSelf).ToArray();
        for (int i = 0; i < shown.Length; i++)
            shown[i].Transform.LocalPosition = new Vector3((i - (shown.Length - 1) / 2f) * 290, ButtonsY, 0);
    }

    private void Close(Action? callback)
    {
        LootBoxShoppingConfirmContext? context = Context;
        _predictedLoot = null;
        _predictedFor = null;
        Ui.CloseWindow();
        callback?.Invoke();
        if (ReferenceEquals(callback, context?.OnCancel) && context?.ActivePoint is { } point)
            Ui.Get<MapUiController>()?.PopUpMenu?.Show(point);
    }

    public void OnConfirm() => Close(Context?.OnConfirm);

    public void OnConfirmX10() => Close(Context?.OnConfirmBulk);

    public void OnConfirmX50() => Close(Context?.OnConfirmAdditionalBulk);

    public void OnConfirmVideo() => Close(Context?.OnConfirmVideo);

    public void OnCancel() => Close(Context?.OnCancel);

    private void OnCardClick(SmallCardView view) => CardSampleSwipe.OpenInfocard(view, this);

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card) => CardSampleSwipe.Step([.. (_predictedLoot ?? []).OfType<ICardInstance>()], card, -1);

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card) => CardSampleSwipe.Step([.. (_predictedLoot ?? []).OfType<ICardInstance>()], card, 1);

    private void EnsureParts()
    {
        if (_description != null) return;
        SceneObject o = SceneObject;
        // The title sits under the currency panel, which stays above the confirmation.
        TitleLabel?.Transform.LocalPosition = new Vector3(0, 285, 0);
        // The title is the box's own, not the window's.
        if (TitleLabel?.SceneObject.GetComponent<UILocalize>() is { } localize) localize.Enabled = false;
        _description = UiTemplates.AddLabel(o, "Description", "", 32, ShellTemplates.TextColor, 2, 0, 232);
        _description.Overflow = LabelOverflow.ShrinkContent;
        _description.SetDimensions(1250, 50);
        _predictedTitle = UiTemplates.AddLabel(o, "PredictedTitle", "", 28, ShopWindowLayout.NoteColor, 2, 0, 188);
        _predictedTitle.Overflow = LabelOverflow.ShrinkContent;
        _predictedTitle.SetDimensions(1250, 44);
        // The sample cards lie on a deep band between gold lines, so they read as the box's contents.
        ShellTemplates.AddSectionPlate(o, "CardsPlate", 2 * BandHalfWidth, 252, 1, 0, BandY);
        for (int i = 0; i < PredictedShown; i++)
        {
            var card = SmallCardView.Build(o.AddChild("Card" + i), 4);
            card.OnClick = OnCardClick;
            card.ShowChance(false, 0);
            card.SceneObject.SetActive(false);
            _cards.Add(card);
        }
        _more = o.AddChild("More");
        UiTemplates.AddSprite(_more, "Back", ShellTemplates.DialogColor, SmallCardView.Width, SmallCardView.Height, 4);
        ScreenWidgets.AddLocalizedLabel(_more, "Label", Keys.More, 30, ShellTemplates.TextColor, 5, 0, 0);
        _more.SetActive(false);
        _box = AddBox(o, "Box", out _boxPicture, null);
        _bonusBox = AddBox(o, "BonusBox", out _bonusPicture, Keys.BonusPlus);
        _bonusText = UiTemplates.AddLabel(o, "Bonus", "", 28, ShopWindowLayout.NoteColor, 2, 0, -106);
        _bonusText.Overflow = LabelOverflow.ShrinkContent;
        _bonusText.SetDimensions(1250, 44);
        _question = ScreenWidgets.AddLocalizedLabel(o, "Question", Keys.Question, 30, ShellTemplates.TextColor, 2, 0, -154);
        _x1 = AddBuyButton("Buy", OnConfirm);
        _x10 = AddBuyButton("BuyBulk", OnConfirmX10);
        _x50 = AddBuyButton("BuyAdditionalBulk", OnConfirmX50);
        _video = ScreenWidgets.AddButton(o, "Video", Keys.Video, ShopWindowLayout.VideoColor, 260, 100, 3, 0, -235, OnConfirmVideo);
        _cancel = ScreenWidgets.AddButton(o, "Cancel", Keys.Cancel, ShopWindowLayout.TabColor, 260, 100, 3, 0, -235, OnCancel);
        _back = ScreenWidgets.AddButton(o, "Back", Keys.Back, ShopWindowLayout.TabColor, 260, 100, 3, 0, -235, OnCancel);
        // The hero essences, where the currency panel stands over other screens.
        _essenceStrip = o.AddChild("HeroEssences");
        _essenceStrip.Transform.LocalPosition = new Vector3(0, 352, 0);
        UiTemplates.AddSprite(_essenceStrip, "Back", ShellTemplates.DialogColor, 660, 66, 2);
        EssenceTypes[] shown = ShipCrewBoostersPanel.EssenceToDisplay;
        for (int i = 0; i < shown.Length; i++)
        {
            float x = (i - (shown.Length - 1) / 2f) * 210 - 45;
            UiTemplates.AddArtSprite(_essenceStrip, "Icon" + shown[i], UiUtils.GetEssenceIconName(shown[i]), 44, 44, 3, x, 0);
            UILabel count = UiTemplates.AddLabel(_essenceStrip, "Count" + shown[i], "", 28, ShellTemplates.TextColor, 3, x + 34, 0);
            count.Pivot = UIPivot.Left;
            count.Overflow = LabelOverflow.ShrinkContent;
            count.SetDimensions(120, 40);
            _essences.Add((shown[i], count));
        }
        _essenceStrip.SetActive(false);
    }

    // A box's picture on the band in a burst of light and a warm glow; the bonus's with its "+1" on a gold chip.
    private static SceneObject AddBox(SceneObject o, string name, out UISprite picture, string? badgeKey)
    {
        SceneObject root = o.AddChild(name);
        ShellTemplates.AddRays(root, "Rays", 250, 2, 0, 0);
        UISprite halo = UiTemplates.AddArtSprite(root, "Halo", ScreenWidgets.EmptyHaloSprite, 220, 220, 2);
        halo.Color = ShopBanner.Glow;
        picture = UiTemplates.AddSprite(root, "Picture", Color.White, BoxPictureSide, BoxPictureSide, 3);
        if (badgeKey is not null)
        {
            UISprite chip = UiTemplates.AddSprite(root, "Plus", ShopWindowLayout.BestValueColor, 64, 40, 4, BoxPictureSide / 2f - 20, BoxPictureSide / 2f - 14);
            ScreenWidgets.AddLocalizedLabel(chip.SceneObject, "Label", badgeKey, 26, ShopWindowLayout.ValueTextColor, 5, 0, 0).ShrinkInto(56, 32);
        }
        root.SetActive(false);
        return root;
    }

    private UIButton AddBuyButton(string name, Action onClick)
    {
        UIButton button = ScreenWidgets.AddButton(SceneObject, name, "", ShellTemplates.ButtonColor, 260, 100, 3, 0, -235, onClick);
        if (ScreenWidgets.Caption(button) is { } caption)
        {
            caption.FontSize = 32;
            caption.Transform.LocalPosition = new Vector3(0, 20, 0);
        }
        // The price inside the button, under its caption.
        var icon = UiTemplates.AddSprite(button.SceneObject, "Currency", Color.White, 30, 30, 5, -36, -22);
        var price = UiTemplates.AddLabel(button.SceneObject, "Price", "", 28, ScreenWidgets.ButtonTextColor, 5, 20, -22);
        _prices[button] = (icon, price);
        return button;
    }
}

/// <summary>The infocard of a card of a shown sample (a loot box's, an offer's), paging through the sample.</summary>
public static class CardSampleSwipe
{
    /// <summary>Opens the card's infocard with no buttons, unless an infocard is already on top or the cell shows no card.</summary>
    public static void OpenInfocard(SmallCardView view, IInfoCardCardSwipe swipe)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.CardInstance is not { } card || Ui.Get<WindowController>()?.ActiveContext is InfocardWindowContext) return;
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown) { CardSwipe = swipe });
    }

    /// <summary>The card beside the shown one among the sample, wrapping at both ends; none with fewer than two.</summary>
    public static SwipeData<ICardInstance> Step(IReadOnlyList<ICardInstance> cards, ICardInstance card, int by)
    {
        ArgumentNullException.ThrowIfNull(cards);
        int at = -1;
        for (int i = 0; i < cards.Count && at < 0; i++)
            if (ReferenceEquals(cards[i], card)) at = i;
        if (cards.Count < 2 || at < 0) return new SwipeData<ICardInstance>();
        return new SwipeData<ICardInstance> { Card = cards[(at + by + cards.Count) % cards.Count] };
    }
}
