using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens the reward window over loot already in the collection; <see cref="OnClose"/> runs on take.</summary>
public sealed class RewardWindowContext : WindowContext
{
    public bool NeedRefreshWindowCache = true;

    public Action? OnClose;

    public PackedLoot Loot;

    public RewardWindowContext(PackedLoot loot, Action? onClose)
        : this(loot, onClose, tint: false)
    {
    }

    public RewardWindowContext(IEnumerable<ICardInstance?[]> loot, Action? onClose)
        : this(Batches(loot, out int count), onClose, tint: true)
    {
        BatchCount = count;
    }

    /// <summary>How many loot batches (boxes, boosters) the loot was given as; 0 when it came loose or packed.</summary>
    public int BatchCount { get; }

    private static PackedLoot Batches(IEnumerable<ICardInstance?[]> loot, out int count)
    {
        ArgumentNullException.ThrowIfNull(loot);
        ICardInstance?[][] batches = [.. loot];
        count = batches.Length;
        return new PackedLoot(batches);
    }

    public RewardWindowContext(IEnumerable<ICardInstance?> loot, Action? onClose)
        : this(new PackedLoot(loot), onClose, tint: true)
    {
    }

    private RewardWindowContext(PackedLoot loot, Action? onClose, bool tint)
    {
        ArgumentNullException.ThrowIfNull(loot);
        Loot = loot;
        OnClose = onClose;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
        AnimOptions.ShowTint = tint;
    }
}

/// <summary>One cell of the reward window: an item's picture, rarity, stars, shard mark and amount.</summary>
public sealed class RewardWindowItemView : CommonClickableView
{
    public Transform? SelfTransform;
    public Action<ICardInstance>? _onClick;
    public ICardInstance? _card;
    public UISprite? rarityFrame;
    public BundledUITexture? icon;
    public UISprite? resourceIcon;
    public SceneObject? runeContainer;
    public UISprite? runeStone;
    public SceneObject? foilIcon;
    public SceneObject?[] starsView = [];
    public SceneObject? shardsOverlay;
    public UILabel? fuseLevel;
    public SceneObject? fuseObject;
    public UILabel? counter;
    public UILabel? nameLabel;
    public UISprite? glow;

    /// <summary>The side of the soft light behind a cell, in the cell's own size (the frame is 150).</summary>
    public const int GlowSize = 230;

    /// <summary>The size of the amount's figures, large enough to read at a glance.</summary>
    public const int CounterFontSize = 40;

    /// <summary>The picture of the foil mark (the icon table's "icon:foil").</summary>
    public const string FoilSprite = "icon_foil";

    public ICardInstance? Card => _card;

    /// <summary>The card's name under its cell, empty while hidden (a resource's cell reads its amount instead).</summary>
    public string NameText => nameLabel is { } n && n.SceneObject.ActiveSelf ? n.Text : "";

    /// <summary>Whether the foil mark shows.</summary>
    public bool FoilShown => foilIcon is { ActiveSelf: true };

    /// <summary>Shows the name under the cell, or hides it for null or empty.</summary>
    public void SetName(string? name)
    {
        if (nameLabel is null) return;
        nameLabel.SceneObject.SetActive(!string.IsNullOrEmpty(name));
        nameLabel.Text = name ?? "";
    }

    public bool IsShard => _card?.IsShard == true;
    public bool IsRune => _card?.Kind == CardInstanceKind.Rune;
    public bool IsResource => _card?.Kind == CardInstanceKind.Resource;
    public bool IsTower => _card?.Kind == CardInstanceKind.Tower;
    public bool IsMagic => _card?.Kind == CardInstanceKind.Magic;
    public bool IsCrew => _card?.Kind == CardInstanceKind.Crew;
    public bool IsEssence => IsResource && _card!.Resource.Type.Type == ResourceTypes.Essence;
    public bool IsKey => IsResource && _card!.Resource.Type.Type == ResourceTypes.Keys;

    public int GetRarity() => _card?.Upgrades.Rarity ?? 0;

    public int GetBaseFoilLevel() => _card?.CardType?.BaseFoilLevel ?? 0;

    /// <summary>The amount as shown, empty while hidden.</summary>
    public string CounterText => counter is { } c && c.SceneObject.ActiveSelf ? c.Text : "";

    public int StarsShown => starsView.Count(s => s is { ActiveSelf: true });

    public void SetSlotData(ICardInstance? card, Action<ICardInstance>? onClick)
    {
        if (card is not null) _card = card;
        _onClick = onClick;
    }

    public void SetIconSprite(bool visible, string? texture)
    {
        icon?.SceneObject.SetActive(visible);
        if (visible) icon?.SetTexture(texture);
    }

    public void SetResourceSprite(bool visible, string? sprite)
    {
        if (resourceIcon is null) return;
        resourceIcon.SceneObject.SetActive(visible);
        if (!visible || sprite is null) return;
        if (UISprites.Find(sprite) is null && SpriteGenerator.Make(sprite) is { } art) UISprites.Register(art);
        resourceIcon.SpriteName = sprite;
    }

    public void SetRarity(bool visible, int rarity)
    {
        Color colour = UiUtils.GetSmallBorderEvolColor(rarity);
        rarityFrame?.Color = colour;
        // The light behind the cell takes the rarity's colour, brighter than the frame, half seen through.
        glow?.Color = new Color(MathF.Min(1f, colour.R * 0.5f + 0.55f), MathF.Min(1f, colour.G * 0.5f + 0.45f), MathF.Min(1f, colour.B * 0.5f + 0.2f), 0.8f);
    }

    public void SetShards(bool visible) => shardsOverlay?.SetActive(visible);

    public void SetLevel(int level)
    {
        fuseObject?.SetActive(true);
        fuseLevel?.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetStars(bool visible, bool foil, int stars)
    {
        foilIcon?.SetActive(visible && foil);
        for (int i = 0; i < starsView.Length; i++) starsView[i]?.SetActive(visible && i < stars);
    }

    public void SetRune(bool visible, Color tint)
    {
        runeContainer?.SetActive(visible);
        if (visible) runeStone?.Color = tint;
    }

    public void SetResourceCount(bool visible, int count, int additionalCount)
    {
        if (counter is null) return;
        counter.SceneObject.SetActive(visible);
        counter.Text = additionalCount >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, additionalCount)
            : count.ToString(CultureInfo.InvariantCulture);
    }

    public void OnSlotClick()
    {
        if (_onClick is not null && _card is not null && !InputLocked) _onClick(_card);
    }

    /// <summary>Routes a tap on the cell to <see cref="OnSlotClick"/>; a copy of the template binds its own.</summary>
    public void BindInput() => ScreenWidgets.BindTap(rarityFrame?.SceneObject, OnSlotClick);

    /// <summary>Where the card's level badge stands: on the frame's top-right corner.</summary>
    public const float FuseX = 66f, FuseY = 66f;

    /// <summary>Builds a cell's widgets under <paramref name="obj"/>.</summary>
    public static RewardWindowItemView Build(SceneObject obj)
    {
        var view = obj.AddComponent<RewardWindowItemView>();
        view.SelfTransform = obj.Transform;
        // A soft light of the rarity's colour behind the cell, so each reward glows on the page.
        view.glow = UiTemplates.AddArtSprite(obj, "Glow", ScreenWidgets.EmptyHaloSprite, GlowSize, GlowSize, 11);
        view.rarityFrame = UiTemplates.AddSprite(obj, "RarityFrame", UiUtils.GetSmallBorderEvolColor(0), 150, 150, 12);
        UITools.AddWidgetCollider(view.rarityFrame.SceneObject);
        UiTemplates.AddSprite(obj, "Back", ShellTemplates.DialogColor, 134, 134, 13);
        var iconObj = obj.AddChild("Icon");
        view.icon = iconObj.AddComponent<BundledUITexture>();
        view.icon.Depth = 14;
        view.icon.SetDimensions(120, 120);
        view.icon._autoTouched = true;
        view.resourceIcon = UiTemplates.AddSprite(obj, "ResourceIcon", Color.White, 100, 100, 14);
        view.runeContainer = obj.AddChild("Rune");
        view.runeStone = UiTemplates.AddSprite(view.runeContainer, "Stone", Color.White, 90, 90, 14);
        view.shardsOverlay = UiTemplates.AddSprite(obj, "Shards", new Color(0f, 0f, 0f, 0.35f), 120, 120, 15).SceneObject;
        view.foilIcon = UiTemplates.AddArtSprite(obj, "Foil", FoilSprite, 30, 30, 16, -55, 55).SceneObject;
        view.starsView = new SceneObject?[8];
        for (int i = 0; i < 8; i++) view.starsView[i] = UiTemplates.AddArtSprite(obj, "Star" + i, SmallCardView.StarSprite, 16, 16, 16, -56 + i * 16, -62).SceneObject;
        // The level stands on the frame's top-right corner, off the picture, whose own marks it would hide.
        view.fuseObject = UiTemplates.AddSprite(obj, "Fuse", ShellTemplates.WindowColor, 36, 30, 16, FuseX, FuseY).SceneObject;
        UiTemplates.AddSprite(view.fuseObject, "Edge", UiPalette.Gold, 40, 34, 15);
        view.fuseLevel = UiTemplates.AddLabel(view.fuseObject, "Level", "", 22, ShellTemplates.TextColor, 17);
        // The amount in large outlined figures on the cell's lower part.
        view.counter = UiTemplates.AddLabel(obj, "Counter", "", CounterFontSize, ShellTemplates.TextColor, 17, 0, -40);
        view.counter.Effect = LabelEffect.Outline;
        view.counter.EffectColor = UiPalette.TitleShadow;
        view.counter.Overflow = LabelOverflow.ShrinkContent;
        view.counter.SetDimensions(136, CounterFontSize + 8);
        // The card's name under the cell, shrunk into the cell's width.
        view.nameLabel = UiTemplates.AddLabel(obj, "Name", "", 21, ShellTemplates.TextColor, 17, 0, -90);
        view.nameLabel.Effect = LabelEffect.Shadow;
        view.nameLabel.EffectColor = UiPalette.TitleShadow;
        view.nameLabel.Overflow = LabelOverflow.ShrinkContent;
        view.nameLabel.SetDimensions(172, 26);
        view.nameLabel.SceneObject.SetActive(false);
        view.fuseObject.SetActive(false);
        view.resourceIcon.SceneObject.SetActive(false);
        view.runeContainer.SetActive(false);
        return view;
    }
}

/// <summary>Fills a reward cell from a loot group or from one card.</summary>
public sealed class RewardWindowViewModel
{
    public void FillView(CommonView? view, CardContainer? data, Action<ICardInstance>? onClick)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(data);
        FillCardView(view, data.Card!, data.Amount, onClick);
    }

    public void FillView(CommonView? view, ICardInstance? data, Action<ICardInstance>? onClick)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(data);
        if (data.Kind is CardInstanceKind.Rune or CardInstanceKind.Resource) throw new NotSupportedException("Not supported card type");
        FillCardView(view, data, 1, onClick);
    }

    /// <summary>Fills a cell with any card, rune or resource and the amount it stands for.</summary>
    public void FillAnyView(CommonView? view, ICardInstance? card, int amount, Action<ICardInstance>? onClick)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(card);
        FillCardView(view, card, amount, onClick);
    }

    private static void FillCardView(CommonView view, ICardInstance card, int amount, Action<ICardInstance>? onClick)
    {
        if (view is not RewardWindowItemView cell) throw new NotSupportedException("A reward cell must be a " + nameof(RewardWindowItemView));
        cell.SetSlotData(card, onClick);
        cell.SetName(card.Kind != CardInstanceKind.Resource && card.CardType?.TitleKey is { Length: > 0 } title ? TextManager.ParseAndFormat(title) : null);
        switch (card.Kind)
        {
            case CardInstanceKind.Magic or CardInstanceKind.Tower or CardInstanceKind.Crew:
                cell.SetIconSprite(true, card.CardType?.SmallImage);
                cell.SetResourceSprite(false, null);
                cell.SetRune(false, Color.White);
                cell.SetRarity(true, card.BaseRarity);
                cell.SetShards(card.IsShard);
                cell.SetLevel(card.FuseLevel);
                if (card.IsShard && card.CardType is { } type)
                {
                    cell.SetStars(false, false, 0);
                    int need = type.GetShardsForAssemble(card.Upgrades.Rarity);
                    cell.SetResourceCount(true, amount, need < 1 ? 0 : need);
                }
                else
                {
                    cell.SetStars(true, cell.GetBaseFoilLevel() > 0, card.Upgrades.Rarity + 1);
                    cell.SetResourceCount(amount > 1, amount, 0);
                }
                break;
            case CardInstanceKind.Rune:
                cell.SetIconSprite(false, null);
                cell.SetResourceSprite(false, null);
                cell.SetRune(true, UiUtils.GetRuneEvolColor(card.Upgrades.Rarity));
                cell.SetRarity(true, card.Upgrades.Rarity);
                cell.SetShards(false);
                cell.SetStars(true, cell.GetBaseFoilLevel() > 0, card.Upgrades.Rarity + 1);
                cell.SetResourceCount(amount > 1, amount, 0);
                break;
            case CardInstanceKind.Resource:
                cell.SetIconSprite(false, null);
                cell.SetResourceSprite(true, UiUtils.GetResourceImageSmall(card.Resource.Type.Type, card.Resource.Type.EssenceType));
                cell.SetRune(false, Color.White);
                cell.SetRarity(true, 0);
                cell.SetShards(false);
                cell.SetStars(false, false, 0);
                cell.SetResourceCount(true, amount, 0);
                break;
        }
    }
}

/// <summary>
/// Lists what the player has just received, one cell per kind of item, cards first and resources
/// last; the take button closes it and moves the pending reward cards into the collection.
/// </summary>
public sealed class RewardWindowController : Window<RewardWindowContext>, ITitledWindow
{
    public const string HeaderTexture = "rate_us_and_daily_header";

    [TextKeySource]
    public static class Keys
    {
        public const string Take = "reward_window_take";
    }

    private readonly RewardWindowViewModel _viewModel = new();
    private readonly RewardSorter _sorter = new();
    private UIContainerView? _items;
    private UIGrid? _grid;
    private UIButton? _take;

    public UILabel? TitleLabel { get; set; }

    public UIButton? TakeButton => _take;

    /// <summary>The shown cells in their sorted order.</summary>
    public IReadOnlyList<RewardWindowItemView> Cells =>
        _grid is null ? [] : [.. _grid.GetChildList().Select(t => t.SceneObject.GetComponent<RewardWindowItemView>()).OfType<RewardWindowItemView>()];

    public override void Show(RewardWindowContext context)
    {
        EnsureParts();
        Enable();
        if (context.NeedRefreshWindowCache) FillItems(context);
        SortItems();
    }

    public override void Hide(bool overlap)
    {
        Disable();
    }

    private void FillItems(RewardWindowContext context)
    {
        _sorter.ClearCache();
        context.NeedRefreshWindowCache = false;
        PackedLoot loot = context.Loot;
        _items!.SetItems(loot.Count, static v => ((RewardWindowItemView)v).BindInput());
        int index = 0;
        foreach (CardContainer entry in loot.ConsumablesLoot)
        {
            entry.Card = DisplayCopy(entry);
            Fill(index++, entry);
        }
        foreach (CardContainer group in loot.CardLoot.Values) Fill(index++, group);
    }

    private void Fill(int index, CardContainer entry)
    {
        CommonView view = _items!.GetItem(index);
        _viewModel.FillView(view, entry, OnSlotClickHandler);
        _sorter.AddToCache((RewardWindowItemView)view);
    }

    // A shown copy of a consumable entry with the entry's amount, never the collection's own card.
    private static ICardInstance DisplayCopy(CardContainer entry)
    {
        ICardInstance card = entry.Card!;
        if (card.IsShard)
        {
            ICardInstance copy = CardInstanceHelper.CloneCard(card.CardType!.Id, card);
            if (copy is RegularCardInstance shard) shard.ShardsCount = entry.Amount;
            return copy;
        }
        PlayerResourceType type = card.Resource.Type;
        PlayerResource shown = type.Type == ResourceTypes.Essence
            ? PlayerResource.CreateEssence(entry.Amount, type.EssenceType, 0)
            : new PlayerResource(type, entry.Amount);
        return CardInstanceHelper.InstantiateResourceCard(shown, CurrencyAction.Temporary);
    }

    /// <summary>The side of a cell as built, and the most a cell is enlarged to.</summary>
    public const float CellSize = 180f, MaxCellScale = 2.4f;

    /// <summary>The part of the panel the cells fill: between the title and the take button, the panel's width less its margins.</summary>
    public const float AreaWidth = 1240f, AreaHeight = 540f, AreaY = 15f;

    /// <summary>The side of the burst of light behind the rewards.</summary>
    public const int RaysSize = 900;

    /// <summary>The width of the plate the rewards lie on, and how far it reaches past the cells above and below.</summary>
    public const int PlateWidth = 1320, PlateMargin = 40;

    private UISprite? _plate;

    /// <summary>The plate under the rewards: a deep band between gold lines across the page.</summary>
    public UISprite? Plate => _plate;

    /// <summary>How n cells fill the panel: the cells a row holds and how much each is enlarged, the rows chosen so
    /// the cells are as large as the area lets them be (at most <see cref="MaxCellScale"/> times their size).</summary>
    public static (int PerLine, float Scale) LayoutFor(int count)
    {
        int n = Math.Max(1, count);
        (int PerLine, float Scale) best = (1, 0f);
        for (int perLine = 1; perLine <= Math.Min(n, 10); perLine++)
        {
            int rows = (n + perLine - 1) / perLine;
            float scale = MathF.Min(MaxCellScale, MathF.Min(AreaWidth / (perLine * CellSize), AreaHeight / (rows * CellSize)));
            if (scale > best.Scale + 0.001f) best = (perLine, scale);
        }
        return best;
    }

    private void SortItems()
    {
        if (_grid is null) return;
        _grid.SortBy = UIGrid.Sorting.Custom;
        _grid.OnCustomSort = _sorter.GetSortMode();
        _grid.AnimateSmoothly = false;
        // The cells fill the panel, centred: few large cards, many in rows.
        (int perLine, float scale) = LayoutFor(Cells.Count);
        _grid.MaxPerLine = perLine;
        _grid.Pivot = UIPivot.Center;
        _grid.Transform.LocalPosition = new System.Numerics.Vector3(0, AreaY, 0);
        _grid.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        _grid.Reposition();
        // The plate reaches over the rows of cells and their names, a margin above and below.
        int rows = Math.Max(1, (Cells.Count + perLine - 1) / perLine);
        _plate?.SetDimensions(PlateWidth, (int)MathF.Round(rows * CellSize * scale + 2 * PlateMargin));
    }

    private void OnSlotClickHandler(ICardInstance card) =>
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown));

    /// <summary>The take button: closes the window, runs the close action and applies the pending reward cards.</summary>
    public void TakeRewardClickHandler()
    {
        Action? onClose = Context?.OnClose;
        Ui.CloseWindow();
        onClose?.Invoke();
        Core.PlayerProfile?.Collection?.ApplyPurchasedCards();
    }

    private void EnsureParts()
    {
        if (_items != null) return;
        var root = SceneObject;
        // The plate under the rewards, the burst of light over it and behind them.
        _plate = ShellTemplates.AddSectionPlate(root, "Plate", PlateWidth, (int)(CellSize + 2 * PlateMargin), 1, 0, AreaY);
        ShellTemplates.AddRays(root, "Rays", RaysSize, 2, 0, AreaY);
        var list = root.AddChild("Items");
        list.Transform.LocalPosition = new System.Numerics.Vector3(0, AreaY, 0);
        _grid = list.AddComponent<UIGrid>();
        _grid.MaxPerLine = 7;
        _grid.CellWidth = CellSize;
        _grid.CellHeight = CellSize;
        var template = root.AddChild("ItemTemplate");
        RewardWindowItemView.Build(template);
        template.SetActive(false);
        _items = root.AddComponent<UIContainerView>();
        _items.itemTemplate = template.GetComponent<RewardWindowItemView>();
        _items.container = list.Transform;
        _take = ScreenWidgets.AddButton(root, "Take", Keys.Take, ShellTemplates.ButtonColor, 300, 100, 20, 0, -340, TakeRewardClickHandler);
        ScreenWidgets.AddIcon(_take, "hud:confirm", 48, 40);
    }
}
