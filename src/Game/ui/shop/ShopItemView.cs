using System.Globalization;
using Engine;
using Engine.Ui;
using Settings;

namespace Korv.UserInterface;

/// <summary>
/// One cell of the shop's grids: a picture, a title, a price with its currency, and the marks a
/// loot box or pack may carry (bonus box, sold only in bulk, a video in place of the price, the
/// countdown to the next booster video).
/// </summary>
public sealed class ShopItemView : CommonView
{
    public const int CellWidth = 210;
    public const int CellHeight = 170;

    /// <summary>The tags along a cell's top: their words' size, their height and middle, the value tag's and the bonus badge's widths.</summary>
    public const int TagTextSize = UiTemplates.ReadableFontSize, TagHeight = 28, ValueTagWidth = 118, BonusTagWidth = 78;
    public const float TagY = CellHeight / 2f - 18;

    public UISprite? _back;
    public UISprite? _icon;
    public UILabel? _title;
    public UISprite? _currencyIcon;
    public UILabel? _price;
    public SceneObject? _priceRoot;
    public SceneObject? _bonusBadge;
    public SceneObject? _multiSellLabel;
    public SceneObject? _videoMarker;
    public UILabel? _lockTimer;
    public UISprite? _valueTag;
    public UILabel? _valueText;
    public readonly List<UISprite> _pile = [];

    /// <summary>The most gems a pack's pile shows.</summary>
    public const int PileSize = 5;

    public event Action<ShopItemView>? OnClickEvent;

    /// <summary>Whether the cell shows something a tap acts on.</summary>
    public bool Filled { get; private set; }

    public string Title => _title?.Text ?? "";

    public string PriceText => _priceRoot is { ActiveSelf: true } && _price is { } price ? price.Text : "";

    public string IconName => _icon is { SceneObject.ActiveSelf: true } icon ? icon.SpriteName ?? "" : "";

    public bool VideoShown => _videoMarker is { ActiveSelf: true };

    public bool BonusShown => _bonusBadge is { ActiveSelf: true };

    /// <summary>The value tag's text ("Best value", "+20% gems"), empty while it is hidden.</summary>
    public string ValueText => _valueTag is { SceneObject.ActiveSelf: true } && _valueText is { } text ? text.Text : "";

    /// <summary>How many gems the pack's pile shows (0 for any other cell).</summary>
    public int PileShown => _pile.Count(static g => g.SceneObject.ActiveSelf);

    public void OnClick() => InvokeInputEvent(OnClickEvent, this);

    public static ShopItemView Build(SceneObject obj, int depth)
    {
        var view = obj.AddComponent<ShopItemView>();
        view._back = UiTemplates.AddSprite(obj, "Back", ShopWindowLayout.CellColor, CellWidth, CellHeight, depth);
        UITools.AddWidgetCollider(view._back.SceneObject);
        ScreenWidgets.BindTap(view._back.SceneObject, view.OnClick);
        view._icon = UiTemplates.AddSprite(obj, "Icon", Color.White, 72, 72, depth + 1, 0, 38);
        view._title = UiTemplates.AddLabel(obj, "Title", "", 20, ShellTemplates.TextColor, depth + 2, 0, -18).ShrinkInto(CellWidth - 14, 42);
        view._priceRoot = UiTemplates.AddSprite(obj, "Price", ShellTemplates.ButtonColor, 130, 32, depth + 1, 0, -62).SceneObject;
        view._currencyIcon = UiTemplates.AddSprite(view._priceRoot, "Currency", Color.White, 24, 24, depth + 2, -46, 0);
        view._price = UiTemplates.AddLabel(view._priceRoot, "Label", "", 22, ScreenWidgets.ButtonTextColor, depth + 3, 12, 0).ShrinkInto(84, 28);
        view._price.SupportEncoding = true;
        // The tags along the cell's top (the bonus at the right, the value at the left) and the notes over its foot, at the
        // least size a window's text is read at in the smallest window.
        view._bonusBadge = UiTemplates.AddSprite(obj, "Bonus", ShopWindowLayout.BadgeColor, BonusTagWidth, TagHeight, depth + 3, CellWidth / 2 - 4 - BonusTagWidth / 2, TagY).SceneObject;
        ScreenWidgets.AddLocalizedLabel(view._bonusBadge, "Label", ShopWindowController.Keys.BonusBadge, TagTextSize, ShellTemplates.TextColor, depth + 4, 0, 0)
            .ShrinkInto(BonusTagWidth - 6, TagHeight - 4).MinFontSize = TagTextSize;
        view._multiSellLabel = ScreenWidgets.AddLocalizedLabel(obj, "MultiSell", ShopWindowController.Keys.BulkOnly, TagTextSize, ShopWindowLayout.NoteColor, depth + 3,
            -CellWidth / 2 + 4 + ValueTagWidth / 2, TagY).ShrinkInto(ValueTagWidth, TagHeight - 4).SceneObject;
        view._videoMarker = UiTemplates.AddSprite(obj, "Video", ShopWindowLayout.VideoColor, 130, 32, depth + 1, 0, -62).SceneObject;
        ScreenWidgets.AddLocalizedLabel(view._videoMarker, "Label", ShopWindowController.Keys.Video, TagTextSize, ShellTemplates.TextColor, depth + 2, 0, 0).ShrinkInto(124, 28);
        view._lockTimer = UiTemplates.AddLabel(obj, "LockTimer", "", TagTextSize, ShopWindowLayout.NoteColor, depth + 3, 0, TagY);
        view._valueTag = UiTemplates.AddSprite(obj, "Value", ShopWindowLayout.ValueColor, ValueTagWidth, TagHeight, depth + 3, -CellWidth / 2 + 4 + ValueTagWidth / 2, TagY);
        view._valueText = UiTemplates.AddLabel(view._valueTag.SceneObject, "Label", "", TagTextSize, ShopWindowLayout.ValueTextColor, depth + 4).ShrinkInto(ValueTagWidth - 6, TagHeight - 4);
        view._valueText.MinFontSize = TagTextSize;
        view._valueTag.SceneObject.SetActive(false);
        for (int i = 0; i < PileSize; i++)
        {
            var gem = UiTemplates.AddSprite(obj, "Gem" + i.ToString(CultureInfo.InvariantCulture), Color.White, 34, 34, depth + 2);
            gem.SceneObject.SetActive(false);
            view._pile.Add(gem);
        }
        return view;
    }

    public void SetIcon(string? name)
    {
        if (_icon is null) return;
        _icon.SceneObject.SetActive(!string.IsNullOrEmpty(name));
        if (!string.IsNullOrEmpty(name)) ShopWindowLayout.SetArt(_icon, name);
    }

    public void SetTitle(string text) => _title?.Text = text;

    private float _extraHeight;

    /// <summary>The side of the cell's picture: larger by half of what the cell was made taller.</summary>
    public int IconSide => (int)(72 + _extraHeight * 0.5f);

    // The picture stands above the title, the room a taller cell has going to it; a lit ground stays round it, inside the cell.
    private void PlaceIcon()
    {
        if (_icon is not { } icon) return;
        int side = IconSide;
        icon.SetDimensions(side, side);
        float y = 38 - _extraHeight * 0.3f + (side - 72) / 2f;
        icon.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
        if (_rays is null || _glow is null) return;
        int room = (int)Math.Min(CellWidth - 2 * LitGroundMargin, 2 * (Height / 2f - LitGroundMargin - y));
        _rays.SetDimensions(Math.Min(room, (int)(side * 2.2f)), Math.Min(room, (int)(side * 2.2f)));
        _glow.SetDimensions(Math.Min(room, (int)(side * 1.7f)), Math.Min(room, (int)(side * 1.7f)));
        _rays.Transform.LocalPosition = _glow.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
    }

    private UISprite? _rays, _glow;

    /// <summary>How far a lit ground keeps inside the cell's edges.</summary>
    public const int LitGroundMargin = 6;

    /// <summary>The warm glow of a lit ground.</summary>
    public static readonly Color LitGlow = new(1f, 0.86f, 0.45f, 0.6f);

    /// <summary>The lit ground behind the picture (its rays and its glow), null while none was asked for.</summary>
    public UISprite? LitRays => _rays is { SceneObject.ActiveSelf: true } ? _rays : null;

    /// <summary>
    /// Shows the cell's picture on a lit ground, or takes the ground away: golden rays and a warm glow behind
    /// the picture, over the cell's face, kept inside the cell.
    /// </summary>
    public void ShowLitGround(bool shown)
    {
        if (shown && _rays is null && _back is not null)
        {
            // Made after the face at its depth, the ground is drawn over the face and under the picture.
            _rays = ShellTemplates.AddRays(SceneObject, "Rays", 10, _back.Depth, 0, 0);
            _glow = UiTemplates.AddArtSprite(SceneObject, "Glow", ScreenWidgets.EmptyHaloSprite, 10, 10, _back.Depth);
            _glow.Color = LitGlow;
            PlaceIcon();
        }
        _rays?.SceneObject.SetActive(shown);
        _glow?.SceneObject.SetActive(shown);
    }

    /// <summary>Makes the cell that much taller than it was built (shorter for less than nothing, down to <see cref="MostShortening"/>), from whatever height it has.</summary>
    public void SetExtraHeight(float extra)
    {
        float to = Math.Max(extra, -MostShortening);
        if (to != _extraHeight) Resize(to - _extraHeight);
    }

    /// <summary>
    /// Makes the cell <paramref name="extra"/> taller, the room going to a larger picture: the marks at the
    /// top move up with the top edge, the title and the price down with the bottom one.
    /// </summary>
    public void Heighten(float extra)
    {
        if (extra > 0) Resize(extra);
    }

    /// <summary>The most a cell may be made shorter: its title, price and marks still clear of each other and of its edges.</summary>
    public const float MostShortening = 16;

    /// <summary>
    /// Makes the cell <paramref name="less"/> shorter (at most <see cref="MostShortening"/>), the picture a little
    /// smaller: the marks at the top move down with the top edge, the title and the price up with the bottom one.
    /// </summary>
    public void Shorten(float less)
    {
        if (less > 0) Resize(-Math.Min(less, MostShortening));
    }

    /// <summary>The cell's height as it stands.</summary>
    public float Height => CellHeight + _extraHeight;

    private void Resize(float extra)
    {
        if (_back is null) return;
        _extraHeight += extra;
        _back.SetDimensions(CellWidth, (int)(CellHeight + _extraHeight));
        foreach (SceneObject? top in new[] { _bonusBadge, _multiSellLabel, _lockTimer?.SceneObject, _valueTag?.SceneObject })
            Move(top, extra / 2);
        foreach (SceneObject? bottom in new[] { _priceRoot, _videoMarker, _title?.SceneObject })
            Move(bottom, -extra / 2);
        PlaceIcon();

        static void Move(SceneObject? o, float dy)
        {
            if (o is null) return;
            System.Numerics.Vector3 p = o.Transform.LocalPosition;
            o.Transform.LocalPosition = p with { Y = p.Y + dy };
        }
    }

    /// <summary>Shows the price with its currency icon, or hides it (null text).</summary>
    public void SetPrice(string? icon, string? text)
    {
        _priceRoot?.SetActive(text is not null);
        if (text is null) return;
        _price?.Text = text;
        if (_currencyIcon is { } currency)
        {
            currency.SceneObject.SetActive(!string.IsNullOrEmpty(icon));
            if (!string.IsNullOrEmpty(icon)) ShopWindowLayout.SetArt(currency, icon);
        }
    }

    /// <summary>The value tag of a pack: gold for the best value, green for a bonus; hidden for null.</summary>
    public void SetValueTag(string? text, bool best)
    {
        if (_valueTag is null) return;
        _valueTag.SceneObject.SetActive(!string.IsNullOrEmpty(text));
        if (string.IsNullOrEmpty(text)) return;
        _valueTag.Color = best ? ShopWindowLayout.BestValueColor : ShopWindowLayout.ValueColor;
        _valueText?.Text = text;
    }

    // Where the gems of a pile lie, in gem sides from the pile's foot: a bottom row of three and two over it.
    private static readonly (float X, float Y)[] PileSpots = [(0, 0), (-0.8f, 0), (0.8f, 0), (-0.4f, 0.6f), (0.4f, 0.6f)];

    /// <summary>
    /// A gem pack's picture, growing with its rank among the packs: a handful of gems (one, two,
    /// three), then a pile, and from the fifth pack on the pile beside a bag, from the sixth beside a crown. A negative rank shows no pile and leaves the cell's picture as it was set.
    /// </summary>
    public void SetGemPile(int rank, string gemSprite)
    {
        int gems = rank < 0 ? 0 : Math.Min(rank + 1, PileSize);
        bool bag = rank >= 4, crown = rank >= 5;
        // One gem is shown large; a pile's gems are smaller the more there are.
        float side = gems switch { 1 => 60, 2 => 50, 3 => 46, _ => 38 };
        float footX = bag ? 30 : 0, footY = gems <= 3 ? 36 : 16;
        // In a shortened cell a pile is a little smaller and stands a little higher, clear of the title under it and of the marks over it.
        if (_extraHeight < 0 && gems > 3)
        {
            side -= 8;
            footY -= _extraHeight / 4f - 1;
        }
        for (int i = 0; i < _pile.Count; i++)
        {
            UISprite gem = _pile[i];
            gem.SceneObject.SetActive(i < gems);
            if (i >= gems) continue;
            ShopWindowLayout.SetArt(gem, gemSprite);
            // Two gems lie side by side round the middle.
            float shift = gems == 2 ? 0.4f : 0;
            (float x, float y) = PileSpots[i];
            gem.Transform.LocalPosition = new System.Numerics.Vector3(footX + (x + shift) * side, footY + y * side, 0);
            gem.SetDimensions((int)side, (int)side);
            gem.Depth = (_icon?.Depth ?? 0) + 1 + i;
        }
        if (rank < 0 || _icon is null) return;
        // The bag (or crown) stands behind and left of the pile; a handful or pile has no picture behind.
        _icon.SceneObject.SetActive(bag);
        if (!bag) return;
        ShopWindowLayout.SetArt(_icon, crown ? ShopWindowLayout.CrownPicture : ShopWindowLayout.BagPicture);
        _icon.Transform.LocalPosition = new System.Numerics.Vector3(-42, 40, 0);
        _icon.SetDimensions(76, 76);
    }

    public void SetMarks(bool bonus, bool bulkOnly, bool video)
    {
        _bonusBadge?.SetActive(bonus);
        _multiSellLabel?.SetActive(bulkOnly);
        _videoMarker?.SetActive(video);
    }

    /// <summary>The countdown to the next booster video; hidden for null.</summary>
    public void SetLockTimer(TimeSpan? left)
    {
        if (_lockTimer is null) return;
        _lockTimer.SceneObject.SetActive(left is not null);
        if (left is { } time) _lockTimer.Text = ShopWindowLayout.FormatTime(time);
    }

    public void Fill(bool filled)
    {
        Filled = filled;
        SceneObject.SetActive(true);
        // A cell shows one picture where it was built until a gem pack's pile and tag are asked for.
        foreach (UISprite gem in _pile) gem.SceneObject.SetActive(false);
        _valueTag?.SceneObject.SetActive(false);
        PlaceIcon();
        _back?.Color = filled ? ShopWindowLayout.CellColor : ShopWindowLayout.EmptyCellColor;
    }
}

/// <summary>The fills of the shop's cells, one per kind of entry.</summary>
public static class ShopItemViewModel
{
    public const string InAppIconIdFormat = "{0}_icon";

    public static string GetInAppIconId(string? iconName) => string.Format(CultureInfo.InvariantCulture, InAppIconIdFormat, iconName);

    /// <summary>
    /// A loot box of the loot-box shop: its picture, title and price, its bonus and bulk marks, and
    /// for a box sold for videos the video mark while one may be watched, else the countdown.
    /// </summary>
    public static void FillView(ShopItemView view, LootBoxShopSettingsItem entry, bool videoNow, TimeSpan? nextVideo)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(entry);
        string id = entry.lootBoxId ?? "";
        if (StorageBase<LootBoxData>.Instance?.Get(id) is null)
            throw new InvalidOperationException("Can't find lootbox with id: " + id);
        view.Fill(true);
        view.SetIcon(id);
        view.SetTitle(TextManager.ParseAndFormat(LootBoxExt.GetTitleLocale(id)));
        bool video = entry.adAvailable && videoNow;
        view.SetPrice(video ? null : UiUtils.GetCurrencyIconName(entry.resourceType, entry.essenceType), video ? null : entry.price.ToString(CultureInfo.InvariantCulture));
        view.SetMarks(entry.bonusLabelEnable, !entry.singleSaleAvailable, video);
        view.SetLockTimer(entry.adAvailable && !videoNow ? nextVideo ?? TimeSpan.Zero : null);
    }

    /// <summary>
    /// The store's price text of a real-money item: its product's localized price, a trailing rouble
    /// sign replaced by the ISO code; null (the warning logged) when the store does not offer it.
    /// </summary>
    public static string? StorePrice(PremiumShopItem item, PremiumShop? shop)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (shop?.GetPurchasableItem(item.ProductId) is not { } product)
        {
            Log.Warning(LogChannels.UI, "PurchasableItem not found {0}", item.ProductId ?? "");
            return null;
        }
        return UiUtils.FixRubleSign(product.LocalizedPriceString, product.IsoCurrencyCode);
    }

    /// <summary>
    /// The price before the discount of a store price that has one (the number of the text raised
    /// by the discount, with as many decimals), or null without a discount.
    /// </summary>
    public static string? StoreFullPrice(PremiumShopItem item, string price)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(price);
        if (item.Discount is not { Enabled: true, Value: > 0 and < 100 } discount) return null;
        System.Text.RegularExpressions.Match number = System.Text.RegularExpressions.Regex.Match(price, @"\d+(?:[.,]\d+)?");
        if (!number.Success) return null;
        string digits = number.Value;
        int comma = digits.IndexOf(',', StringComparison.Ordinal);
        string invariant = digits.Replace(',', '.');
        if (!decimal.TryParse(invariant, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal paid)) return null;
        int decimals = invariant.Contains('.', StringComparison.Ordinal) ? invariant.Length - invariant.IndexOf('.', StringComparison.Ordinal) - 1 : 0;
        decimal full = Math.Round(paid * 100m / (100 - discount.Value), decimals, MidpointRounding.AwayFromZero);
        string shown = full.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (comma >= 0) shown = shown.Replace('.', ',');
        return price[..number.Index] + shown + price[(number.Index + number.Length)..];
    }

    /// <summary>A store price with its price before the discount struck out before it, when it has one.</summary>
    public static string StorePriceWithDiscount(PremiumShopItem item, string price) =>
        StoreFullPrice(item, price) is { } full ? string.Format(CultureInfo.InvariantCulture, OfferShoppingConfirm.DiscountFormat, full, price) : price;

    /// <summary>
    /// A catalogue pack: its picture, its title with the amount it gives, and its price (in-game
    /// currency at its discounted price; a real-money pack the store's price, kept as it was when the store does not offer it).
    /// </summary>
    public static void FillView(ShopItemView view, PremiumShopItem item, PlayerProfile? profile)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(item);
        view.Fill(true);
        view.SetIcon(GetInAppIconId(item.IconName));
        view.SetTitle(PremiumShop.GetTitle(item, null, profile).Replace(' ', '\n'));
        if (item.ForReal)
        {
            if (StorePrice(item, Core.PremiumShop) is { } price) view.SetPrice(null, StorePriceWithDiscount(item, price));
        }
        else
            view.SetPrice(UiUtils.GetCurrencyIconName(item.Currency, EssenceTypes.Air), item.GetPriceWithDiscount().ToString(CultureInfo.InvariantCulture));
        view.SetMarks(item.ForReal && profile?.IsFirstPremiumPurchase(item) == true, false, false);
        view.SetLockTimer(null);
    }

    /// <summary>A free video item of the stars row: its picture and title, the video mark in place of a price.</summary>
    public static void FillView(ShopItemView view, SupersonicItemSettings video)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(video);
        view.Fill(true);
        view.SetIcon(GetInAppIconId(video.IconName));
        view.SetTitle(TextManager.ParseAndFormat(video.TitleKey ?? ""));
        view.SetPrice(null, null);
        view.SetMarks(false, false, true);
        view.SetLockTimer(null);
    }

    public static void FillViewEmpty(ShopItemView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Fill(false);
        view.SetIcon(null);
        view.SetTitle("");
        view.SetPrice(null, null);
        view.SetMarks(false, false, false);
        view.SetLockTimer(null);
    }
}

/// <summary>The shop screens' colours, sizes and art helpers.</summary>
public static class ShopWindowLayout
{
    // The cells', tabs' and marks' colours, in bytes a channel.
    public static readonly Color CellColor = new Color32(70, 80, 116);
    public static readonly Color EmptyCellColor = new Color32(58, 66, 96);
    public static readonly Color TabColor = new Color32(88, 100, 140);
    public static readonly Color BadgeColor = new Color32(200, 60, 60);
    public static readonly Color VideoColor = new Color32(60, 150, 90);
    public static readonly Color NoteColor = new(1f, 0.85f, 0.45f, 1f);
    public static readonly Color BoughtColor = new(0.35f, 0.35f, 0.35f, 1f);
    public static readonly Color ValueColor = new Color32(60, 170, 100);
    public static readonly Color BestValueColor = new(1f, 0.8f, 0.25f, 1f);
    public static readonly Color ValueTextColor = new(0.1f, 0.1f, 0.14f, 1f);

    /// <summary>The pictures behind the bigger gem packs' piles: a bag, and a crown for the biggest.</summary>
    public const string BagPicture = "gold_bag_icon", CrownPicture = "icon_league_golden";

    /// <summary>The shop window's frame, wider and taller than the other windows'.</summary>
    public const int FrameWidth = 1380;
    public const int FrameHeight = 720;
    public const float FrameY = -40;

    /// <summary>A shop window's large frame and its title, left of the currency panel that stays above the window.</summary>
    public static void SizeFrame(SceneObject window, UILabel? title)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (window.Transform.Find("Frame")?.SceneObject.GetComponent<UISprite>() is { } frame)
        {
            frame.SetDimensions(FrameWidth, FrameHeight);
            frame.Transform.LocalPosition = new System.Numerics.Vector3(0, FrameY, 0);
        }
        title?.Transform.LocalPosition = new System.Numerics.Vector3(-570, 355, 0);
        title?.FontSize = 40;
    }

    /// <summary>Shows the named picture, made by the generators when it is not there yet.</summary>
    public static void SetArt(UISprite sprite, string name)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if ((UISprites.Find(name) is not { } found || UISprites.IsPlaceholder(found)) && SpriteGenerator.Make(name) is { } made) UISprites.Register(made);
        sprite.SpriteName = name;
    }

    /// <summary>A countdown: hours, minutes and seconds (days first from a day on), never below zero.</summary>
    public static string FormatTime(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return left.TotalDays >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}d {1:00}:{2:00}:{3:00}", (int)left.TotalDays, left.Hours, left.Minutes, left.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);
    }
}
