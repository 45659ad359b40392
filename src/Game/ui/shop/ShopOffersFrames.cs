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
/// One offer's deal tile: a gold-rimmed tile with the offer's title on its head, its picture glowing in a burst
/// of light, its purchases left on a badge (and a discount's ribbon across from it), what it contains drawn
/// large, each named under its picture, the time it has left on a chip beside a clock, and a big button with
/// its price to pay (a real-money offer's store price; the full price struck out before it while a discount runs).
/// A tile is as tall as the page and as wide as its row gives it (<see cref="Layout"/>).
/// </summary>
public sealed class ShopOfferItemView : CommonView
{
    /// <summary>The width of a tile in a row of three, and every tile's height.</summary>
    public const int Width = 420;
    public const int Height = 560;

    /// <summary>The contents a tile shows, and the largest they are drawn against a full card's size.</summary>
    public const int ContentsShown = 3;
    public const float ContentScale = 0.56f;

    /// <summary>The heights in the tile of its head, its badges, its picture, its contents' middles, its timer's chip and its price button.</summary>
    public const float HeadY = 236, BadgeY = 184, PictureY = 98, ContentsY = -50, TimerY = -184, PriceY = -240;
    public const int LeftBadgeWidth = 160;
    public const int HeadHeight = 60, PictureSide = 124, TimerChipHeight = 40, PriceHeight = 72, Rim = 5;

    /// <summary>The tile's ground and rim, the glow behind its picture, its timer's chip and its purchases-left badge.</summary>
    public static readonly Color GroundColor = new Color32(66, 56, 120), RimColor = UiPalette.Gold, GlowColor = new(1f, 0.86f, 0.45f, 0.6f),
        ChipColor = new Color32(26, 22, 52), LeftBadgeColor = new Color32(196, 52, 70);

    public UISprite? _rim;
    public UISprite? _back;
    public UISprite? _head;
    public UISprite? _halo;
    public UISprite? _rays;
    public UISprite? _icon;
    public UILabel? _title;
    public UIButton? _priceButton;
    public UILabel? _price;
    public UISprite? _currencyIcon;
    public UISprite? _leftBadge;
    public UILabel? _count;
    public UISprite? _timerChip;
    public UILabel? _timer;
    public UISprite? _clock;
    public SceneObject? _ribbon;
    public UILabel? _ribbonText;
    public readonly List<SmallCardView> _contents = [];
    public readonly List<UILabel> _contentNames = [];

    public PremiumShopItem? Item { get; private set; }

    /// <summary>What the offer holds, as previewed when the tile was filled.</summary>
    public ICardInstance[] Loot { get; private set; } = [];

    /// <summary>The moment the offer's time runs out, or null when it shows no timer.</summary>
    public DateTime? EndTime { get; set; }

    /// <summary>The tile's width as its row laid it out.</summary>
    public float TileWidth { get; private set; } = Width;

    public event Action<ShopOfferItemView>? OnClickEvent;

    public string Title => _title?.Text ?? "";

    public string PriceText => _price?.Text ?? "";

    /// <summary>The purchases left on the tile's badge, empty while the badge is hidden.</summary>
    public string CountText => _leftBadge is { SceneObject.ActiveSelf: true } && _count is { } count ? count.Text : "";

    public string TimerText => _timerChip is { SceneObject.ActiveSelf: true } && _timer is { } timer ? timer.Text : "";

    /// <summary>How many of its contents the tile shows.</summary>
    public int ContentsCount => _contents.Count(static c => c.SceneObject.ActiveSelf);

    /// <summary>How large the tile draws what the offer holds.</summary>
    public float ShownContentScale { get; private set; } = ContentScale;

    public void OnClick() => InvokeInputEvent(OnClickEvent, this);

    /// <summary>The head's colour: gold for a discounted offer, else the offers' violet.</summary>
    public static readonly Color HeadColor = new(0.45f, 0.3f, 0.7f, 1f), SaleHeadColor = new(0.85f, 0.55f, 0.15f, 1f);

    public static ShopOfferItemView Build(SceneObject obj, int depth)
    {
        var view = obj.AddComponent<ShopOfferItemView>();
        // The gold rim is a tile a little larger behind the ground.
        view._rim = UiTemplates.AddSprite(obj, "Rim", RimColor, Width + 2 * Rim, Height + 2 * Rim, depth);
        view._back = UiTemplates.AddSprite(obj, "Back", GroundColor, Width, Height, depth + 1);
        UITools.AddWidgetCollider(view._back.SceneObject);
        ScreenWidgets.BindTap(view._back.SceneObject, view.OnClick);
        view._head = UiTemplates.AddSprite(obj, "Head", HeadColor, Width - 20, HeadHeight, depth + 2, 0, HeadY);
        view._title = UiTemplates.AddLabel(view._head.SceneObject, "Title", "", 30, ShellTemplates.TextColor, depth + 3);
        view._title.Effect = LabelEffect.Shadow;
        view._title.EffectColor = UiPalette.TitleShadow;
        view._title.Overflow = LabelOverflow.ShrinkContent;
        // A burst of light and a warm glow behind the offer's picture.
        view._rays = ShellTemplates.AddRays(obj, "Rays", 300, depth + 2, 0, PictureY);
        view._halo = UiTemplates.AddArtSprite(obj, "Halo", ScreenWidgets.EmptyHaloSprite, 230, 230, depth + 2, 0, PictureY);
        view._halo.Color = GlowColor;
        view._icon = UiTemplates.AddSprite(obj, "Icon", Color.White, PictureSide, PictureSide, depth + 3, 0, PictureY);
        for (int i = 0; i < ContentsShown; i++)
        {
            var card = SmallCardView.Build(obj.AddChild("Content" + i.ToString(CultureInfo.InvariantCulture)), depth + 3);
            card.Transform.LocalScale = new Vector3(ContentScale, ContentScale, 1f);
            card.ShowChance(false, 0);
            card.Caption = SmallCardView.CaptionShow.Never;
            // What the offer holds takes no tap: a tap there falls through to the tile.
            foreach (Collider2D collider in card.SceneObject.GetComponentsInChildren<Collider2D>(true)) collider.Enabled = false;
            card.SceneObject.SetActive(false);
            view._contents.Add(card);
            UILabel name = UiTemplates.AddLabel(obj, "ContentName" + i.ToString(CultureInfo.InvariantCulture), "", 24, ShopWindowLayout.NoteColor, depth + 4);
            name.Overflow = LabelOverflow.ShrinkContent;
            name.SceneObject.SetActive(false);
            view._contentNames.Add(name);
        }
        // The purchases left on a crimson badge at the head's left foot; a discount's gold ribbon at its right.
        view._leftBadge = UiTemplates.AddSprite(obj, "Left", LeftBadgeColor, LeftBadgeWidth, 38, depth + 4, 0, BadgeY);
        view._count = UiTemplates.AddLabel(view._leftBadge.SceneObject, "Count", "", 22, ShellTemplates.TextColor, depth + 5);
        view._count.Overflow = LabelOverflow.ShrinkContent;
        view._count.SetDimensions(LeftBadgeWidth - 14, 28);
        view._ribbon = UiTemplates.AddSprite(obj, "Ribbon", ShopWindowLayout.BestValueColor, 110, 40, depth + 4, 0, BadgeY).SceneObject;
        view._ribbonText = UiTemplates.AddLabel(view._ribbon, "Text", "", 26, ShopWindowLayout.ValueTextColor, depth + 5);
        view._ribbonText.Overflow = LabelOverflow.ShrinkContent;
        view._ribbonText.SetDimensions(100, 32);
        // The time left on a dark chip, its clock at the chip's left.
        view._timerChip = UiTemplates.AddSprite(obj, "TimerChip", ChipColor, 230, TimerChipHeight, depth + 3, 0, TimerY);
        view._clock = UiTemplates.AddArtSprite(view._timerChip.SceneObject, "Clock", OfferListFrame.ClockPicture, 30, 30, depth + 4, -88, 0);
        view._timer = UiTemplates.AddLabel(view._timerChip.SceneObject, "Timer", "", 24, ShopWindowLayout.NoteColor, depth + 4, 18, 0);
        view._timer.Overflow = LabelOverflow.ShrinkContent;
        view._timer.SetDimensions(170, 30);
        view._priceButton = ScreenWidgets.AddButton(obj, "Price", "", ShellTemplates.ButtonColor, 300, PriceHeight, depth + 3, 0, PriceY, view.OnClick);
        ScreenWidgets.Caption(view._priceButton)?.SceneObject.SetActive(false);
        view._currencyIcon = UiTemplates.AddSprite(view._priceButton.SceneObject, "Currency", Color.White, 40, 40, depth + 4, -110, 0);
        view._price = UiTemplates.AddLabel(view._priceButton.SceneObject, "Label", "", 32, ScreenWidgets.ButtonTextColor, depth + 5, 18, 0);
        view._price.SupportEncoding = true;
        view._price.Overflow = LabelOverflow.ShrinkContent;
        view.Layout(Width);
        return view;
    }

    /// <summary>Lays the tile out at a width: its head, badges and button span it; its contents share it.</summary>
    public void Layout(float width)
    {
        TileWidth = width;
        int w = (int)width;
        _rim?.SetDimensions(w + 2 * Rim, Height + 2 * Rim);
        _back?.SetDimensions(w, Height);
        _head?.SetDimensions(w - 20, HeadHeight);
        _title?.SetDimensions(w - 44, HeadHeight - 14);
        _leftBadge?.Transform.LocalPosition = new Vector3(-width / 2f + 18 + LeftBadgeWidth / 2f, BadgeY, 0);
        _ribbon?.Transform.LocalPosition = new Vector3(width / 2f - 18 - 55, BadgeY, 0);
        int price = Math.Min(320, w - 48);
        if (_priceButton?.SceneObject.GetComponent<UISprite>() is { } body) body.SetDimensions(price, PriceHeight);
        _currencyIcon?.Transform.LocalPosition = new Vector3(-price / 2f + 36, 0, 0);
        _price?.SetDimensions(price - 96, 44);
        FillContents(Loot);
    }

    /// <summary>Fills the tile with a catalogue offer, what it contains and its purchases left ("Unlimited" for an unlimited one; none on an empty text).</summary>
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
        // A real-money price has no currency icon: it stands in the button's middle.
        _price?.Transform.LocalPosition = new Vector3(item.ForReal ? 0 : 18, 0, 0);
        _leftBadge?.SceneObject.SetActive(countText.Length > 0);
        _count?.Text = countText;
        string ribbon = OfferShoppingConfirm.RibbonText(item);
        _ribbon?.SetActive(ribbon.Length > 0);
        _ribbonText?.Text = ribbon;
        _head?.Color = ribbon.Length > 0 ? SaleHeadColor : HeadColor;
        Loot = profile?.PreviewLoot(item) ?? [];
        FillContents(Loot);
        UpdateTimer(profile?.CurrentTime ?? DateTime.MinValue);
    }

    /// <summary>
    /// Whether a tile of that width holding that many things stands its picture beside them (a wide tile holding one or
    /// two: both drawn larger), else over them.
    /// </summary>
    public static bool SideBySide(float width, int shown) => shown is >= 1 and <= 2 && width >= SideBySideWidth;

    /// <summary>The least width of a tile that stands its picture beside what it holds, and the most those are enlarged so.</summary>
    public const float SideBySideWidth = 460, SideContentScale = 0.8f, SideY = 12;
    public const int SidePictureSide = 180;

    /// <summary>The scale a tile of that width draws its contents at: as large as they go, side by side inside it (or inside its right half).</summary>
    public static float ContentScaleFor(float width, int shown)
    {
        if (shown <= 0) return ContentScale;
        const float gap = 14, margin = 36;
        if (SideBySide(width, shown)) return Math.Min(SideContentScale, (width / 2f - 30 - (shown - 1) * gap) / (shown * (float)SmallCardView.Width));
        return Math.Min(ContentScale, (width - margin - (shown - 1) * gap) / (shown * (float)SmallCardView.Width));
    }

    private void FillContents(ICardInstance[] loot)
    {
        int shown = Math.Min(loot.Length, ContentsShown);
        bool side = SideBySide(TileWidth, shown);
        float scale = ShownContentScale = ContentScaleFor(TileWidth, shown);
        float step = SmallCardView.Width * scale + 14;
        // Beside the picture, what the offer holds fills the tile's right half; else it stands across the tile under the picture.
        float middle = side ? TileWidth / 4f - 3 : 0, y = side ? SideY + 8 : ContentsY;
        PlacePicture(side);
        for (int i = 0; i < _contents.Count; i++)
        {
            SceneObject card = _contents[i].SceneObject;
            card.SetActive(i < shown);
            _contentNames[i].SceneObject.SetActive(i < shown);
            if (i >= shown) continue;
            float x = middle + (i - (shown - 1) / 2f) * step;
            card.Transform.LocalPosition = new Vector3(x, y, 0);
            card.Transform.LocalScale = new Vector3(scale, scale, 1f);
            _contents[i].SetCardType(loot[i], SmallCardView.Mode.Shop);
            // The thumbnail's own caption would be small at this size: the tile names it below.
            _contentNames[i].Transform.LocalPosition = new Vector3(x, y - SmallCardView.Height * scale / 2f - 17, 0);
            float room = side ? TileWidth / 2f - 24 : TileWidth - 40;
            _contentNames[i].SetDimensions((int)(shown == 1 ? Math.Min(room, 260) : step - 6), 28);
            _contentNames[i].Text = _contents[i].CardName;
        }
    }

    // The picture over what the offer holds, or larger at the tile's left beside it; its light and glow round it.
    private void PlacePicture(bool side)
    {
        float x = side ? -TileWidth / 4f + 6 : 0, y = side ? SideY : PictureY;
        int picture = side ? (int)Math.Min(SidePictureSide, TileWidth / 2f - 50) : PictureSide;
        int rays = (int)Math.Min(side ? TileWidth / 2f : 300, TileWidth - 20);
        _icon?.SetDimensions(picture, picture);
        // The light and the glow stay inside the tile.
        int halo = (int)Math.Min(picture * 2 - 30, side ? TileWidth / 2f : TileWidth - 20);
        _halo?.SetDimensions(halo, halo);
        _rays?.SetDimensions(rays, rays);
        foreach (UISprite? part in new[] { _icon, _halo, _rays })
            part?.Transform.LocalPosition = new Vector3(x, y, 0);
    }

    public void UpdateTimer(DateTime now)
    {
        _timerChip?.SceneObject.SetActive(EndTime is not null);
        if (EndTime is { } end) _timer?.Text = ShopWindowLayout.FormatTime(end - now);
    }
}

/// <summary>A row of offer cells, made once and filled again on each show.</summary>
public abstract class OfferListFrame : Behaviour
{
    public const int MaxCells = 4;

    /// <summary>The height of the tiles' middles in the page, under the tabs.</summary>
    public const float RowY = -72;

    /// <summary>The gap between two tiles of a row of that many.</summary>
    public static float TileGap(int shown) => shown switch { <= 2 => 40, 3 => 20, _ => 16 };

    /// <summary>
    /// The width of each tile of a row of that many: two share the page, three and four stand side by side
    /// across it; a lone one stands at the left of the panel showing what it holds.
    /// </summary>
    public static float TileWidth(int shown) => shown switch
    {
        <= 1 => LoneTileWidth,
        2 => 560,
        3 => ShopOfferItemView.Width,
        _ => 316,
    };

    /// <summary>The middle of a tile of a row of that many.</summary>
    public static float TileX(int index, int shown) =>
        shown == 1 ? LoneCardX : (index - (shown - 1) / 2f) * (TileWidth(shown) + TileGap(shown));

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
        _empty = ScreenWidgets.AddEmptyState(_view, "Empty", emptyIcon, emptyTitleKey, emptyKey, 3, RowY, 900, EmptyGoKey, () => GoToShop?.Invoke())
            .ForList(() => _cells.Select(static c => c.SceneObject));
        BuildInside();
        _view.SetActive(false);
    }

    /// <summary>The text key of the lone offer's panel title.</summary>
    [TextKeySource]
    public const string InsideTitleKey = "shop_offer_inside";

    /// <summary>Where the lone offer's tile stands and how wide, and the panel beside it showing what the offer holds (its centre and size).</summary>
    public const float LoneCardX = -418f, LoneTileWidth = 470f, InsideX = 250f;
    public const int InsideWidth = 806, InsideHeight = ShopOfferItemView.Height;

    /// <summary>The ground of the panel beside a lone offer: a deeper shade of the tiles' violet.</summary>
    public static readonly Color InsideColor = new Color32(50, 44, 96);

    /// <summary>How large the lone offer's panel draws what the offer holds.</summary>
    public const float InsideCardScale = 0.9f, LoneInsideCardScale = 1.3f;

    // The height of the middles of the things held in the panel: under its title, their names above its bottom.
    private const float InsideCardsY = -20f;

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
        UiTemplates.AddSprite(_inside, "Rim", ShopOfferItemView.RimColor, InsideWidth + 2 * ShopOfferItemView.Rim, InsideHeight + 2 * ShopOfferItemView.Rim, 2);
        UiTemplates.AddSprite(_inside, "Back", InsideColor, InsideWidth, InsideHeight, 3);
        const float headY = InsideHeight / 2f - 50f;
        ShellTemplates.AddSectionPlate(_inside, "Head", InsideWidth - 60, 56, 4, 0, headY);
        ScreenWidgets.AddLocalizedLabel(_inside, "Title", InsideTitleKey, 30, ShellTemplates.TextColor, 5, 0, headY);
        // A glow behind what the offer holds, as behind a reward.
        ShellTemplates.AddRays(_inside, "Rays", 440, 4, 0, InsideCardsY);
        for (int i = 0; i < ShopOfferItemView.ContentsShown; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var card = SmallCardView.Build(_inside.AddChild("Content" + n), 5);
            card.ShowChance(false, 0);
            card.Caption = SmallCardView.CaptionShow.Never;
            foreach (Collider2D collider in card.SceneObject.GetComponentsInChildren<Collider2D>(true)) collider.Enabled = false;
            UILabel name = UiTemplates.AddLabel(_inside, "ContentName" + n, "", 28, ShopWindowLayout.NoteColor, 6);
            name.Overflow = LabelOverflow.ShrinkContent;
            name.SetDimensions(SmallCardView.Width, 34);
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
            _cells[i].Transform.LocalPosition = new Vector3(TileX(i, shown), RowY, 0);
            _cells[i].Fill(offers[i].Item, offers[i].Count, offers[i].End, profile);
            _cells[i].Layout(TileWidth(shown));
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
