using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>
/// The card grid of one tab of the collection window: which cards of its kind the window's mode
/// shows, one card cell per card (reused across refills), the order of its own sorter, the view
/// mode of every cell, the cell marks and the pages the player turns. It is the selection grid of
/// the fuse and sell panels and the swipe source that pages from one card to the next.
/// </summary>
public sealed class CollectionTab : Behaviour, ISelectableCardGrid, IInfoCardCardSwipe
{
    public const string Template = "Windows/CollecionTab";
    public const int CellsPerLine = 5;
    public const int LinesPerPage = 2;
    public const int PageSize = CellsPerLine * LinesPerPage;
    public const int CellDepth = 3;

    [TextKeySource]
    public static class Keys
    {
        public const string SortBy = "collection_sort_by";
        public const string Empty = "collection_tab_empty";
        public const string NextPage = "collection_tab_next_page";
        public const string PrevPage = "collection_tab_prev_page";
        public const string InfoToggle = "collection_tab_info_toggle";
    }

    /// <summary>The sprite of the info toggle's box and of the cells' info mark.</summary>
    public const string InfoIconSprite = "icon_info_ice";

    /// <summary>Where the info toggle stands: right under the page counter, a chip of the sort chip's kind.</summary>
    public static readonly Vector2 InfoTogglePosition = new(540, -130);

    /// <summary>The info toggle's chip: its size, the sign at its left end and the caption's room right of it.</summary>
    public const int InfoChipWidth = 150, InfoChipHeight = 56, InfoSignSize = 38;

    private readonly List<CollectionCardView> _createdCards = [];
    private readonly Dictionary<CollectionCardView.ViewMode, HashSet<CollectionCardView>> _cardsModeCache = [];
    private readonly Dictionary<ICardInstance, CollectionCardView> _createdCardsInstanceMap = new(ReferenceEqualityComparer.Instance);
    private readonly CollectionSort _sorter = new();
    private UITripleGrid? _grid;
    private SceneObject? _cellsRoot;
    private UILabel? _sortLabel;
    private UILabel? _pageLabel;
    private SceneObject? _emptyLabel;

    /// <summary>Why the tab is locked ("Runes open at level 8."), said where it has no cards; null while it is open.</summary>
    public string? LockedText { get; set; }

    /// <summary>The line the tab shows where it has no cards, or the empty text while it has some.</summary>
    public string EmptyLineText => _emptyLabel is { ActiveSelf: true } line ? line.GetComponent<UILabel>()?.Text ?? "" : "";

    // Where the tab has no cards its line says so, or, while the tab is locked, why: the lock's reason takes the place
    // of the localized "no cards" line (which comes back, in the language shown, once the tab is open).
    private void ShowEmptyLine(bool empty)
    {
        if (_emptyLabel is null) return;
        _emptyLabel.SetActive(empty);
        if (!empty || _emptyLabel.GetComponent<UILabel>() is not { } label) return;
        UILocalize? localize = _emptyLabel.GetComponent<UILocalize>();
        localize?.Enabled = LockedText is null;
        label.Text = LockedText ?? TextManager.GetText(Keys.Empty);
    }
    private Action<CollectionCardView>? _clickCallback;
    private Action<CollectionCardView, bool>? _tooltipCallback;
    private Action? _onToggleSortOrderCallback;
    private Action<CollectionWindow.TabKind, bool>? _onToggleInfoCallback;
    private UIToggle? _infoToggle;
    private CollectionWindow.TabKind _tabKind;
    private int _page;
    private bool _built;

    public CollectionTab()
    {
        foreach (CollectionCardView.ViewMode mode in Enum.GetValues<CollectionCardView.ViewMode>()) _cardsModeCache[mode] = [];
    }

    /// <summary>The collection shown: the player's or a friend's.</summary>
    public ICardCollection? CardCollection { get; set; }

    /// <summary>
    /// The window's mode the tab shows its cards for: the cells take the mode's scale at once, the
    /// cards the mode lists come at the next refill.
    /// </summary>
    public CollectionWindow.Mode Mode
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            ApplyCellScale();
        }
    }

    public CollectionWindow.TabKind Kind => _tabKind;

    public CardInstanceKind CardKind => CollectionWindow.TabTypeToCardType(_tabKind);

    public CollectionSort Sorter => _sorter;

    public UITripleGrid? Grid => _grid;

    /// <summary>Every cell the tab owns, in the order of the last fill.</summary>
    public IReadOnlyList<CollectionCardView> CreatedCardViews => _createdCards;

    IReadOnlyList<ISelectableCardCell> ISelectableCardGrid.CreatedCards => _createdCards;

    /// <summary>The page shown, from 0.</summary>
    public int Page => _page;

    /// <summary>The number of pages of the sorted cells; an empty tab has one empty page.</summary>
    public int PageCount => Paged() is { Count: > 0 } paged ? paged[^1].Page + 1 : 1;

    /// <summary>The cells of the page shown, in sorted order.</summary>
    public IReadOnlyList<CollectionCardView> PageCards => [.. Paged().Where(p => p.Page == _page).Select(p => p.Cell)];

    /// <summary>
    /// Each cell, in sorted order, with its page: the grid lays each of its lists (whole cards, shards) out from a fresh line,
    /// and a page shows <see cref="LinesPerPage"/> lines, so that no page runs past the tab's room (at most <see cref="PageSize"/> cells).
    /// </summary>
    public List<(CollectionCardView Cell, int Page)> Paged()
    {
        var paged = new List<(CollectionCardView Cell, int Page)>();
        if (_grid is null) return paged;
        int line = 0;
        foreach (List<Transform> list in (ReadOnlySpan<List<Transform>>)[_grid.FirstList, _grid.SecondList, _grid.ThirdList])
        {
            int inList = 0;
            foreach (Transform t in list)
            {
                if (t.SceneObject.GetComponent<CollectionCardView>() is not { } cell) continue;
                paged.Add((cell, (line + inList / CellsPerLine) / LinesPerPage));
                inList++;
            }
            line += (inList + CellsPerLine - 1) / CellsPerLine;
        }
        return paged;
    }

    /// <summary>The sort line; a tap steps to the next sort mode.</summary>
    public UILabel? SortLabel => _sortLabel;

    /// <summary>The drop-down the sort line opens; made at its first opening.</summary>
    public CollectionSortPanel? SortPanel => _sortPanel;

    /// <summary>The text of the sort label.</summary>
    public string SortLabelText => _sortLabel?.Text ?? "";

    /// <summary>The page counter's text, "page/pages".</summary>
    public string PageLabelText => _pageLabel?.Text ?? "";

    public SceneObject? NextPageButton { get; private set; }

    public SceneObject? PrevPageButton { get; private set; }

    /// <summary>A tab under the parent: its grid, sort and page controls.</summary>
    public static CollectionTab Create(SceneObject parent, CollectionWindow.TabKind kind)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject obj = parent.AddChild("Tab" + kind);
        obj.Layer = parent.Layer;
        CollectionTab tab = obj.AddComponent<CollectionTab>();
        tab.Build();
        tab.ApplyTabKind(kind);
        return tab;
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        _cellsRoot = SceneObject.AddChild("Cells");
        ApplyCellScale();
        _grid = _cellsRoot.AddComponent<UITripleGrid>();
        _grid.maxPerLine = CellsPerLine;
        _grid.cellWidth = CollectionCardView.CellWidth + 10;
        _grid.cellHeight = CollectionCardView.CellHeight + 10;
        _grid.pivot = UIPivot.TopLeft;
        _grid.hideInactive = true;
        _grid.sorting = UIGrid.Sorting.Custom;
        // The sort and page lines sit beside the grid, clear of the tab buttons above it.
        _sortLabel = UiTemplates.AddLabel(SceneObject, "SortLabel", "", 28, ShellTemplates.TextColor, 4, -540, -70);
        UITools.AddWidgetCollider(_sortLabel.SceneObject);
        ScreenWidgets.BindTap(_sortLabel.SceneObject, OnToggleSortOrder);
        BuildSortChip(_sortLabel);
        _pageLabel = UiTemplates.AddLabel(SceneObject, "PageLabel", "", 28, ShellTemplates.TextColor, 4, 540, -70);
        UiTemplates.AddSprite(_pageLabel.SceneObject, "Chip", UiPalette.SectionBody, PageChipWidth, ChipHeight, 3);
        PrevPageButton = PageButton("PrevPage", Keys.PrevPage, "hud:page", -360, PrevPage, -MathF.PI / 2f);
        NextPageButton = PageButton("NextPage", Keys.NextPage, "hud:page", 360, NextPage, MathF.PI / 2f);
        UILabel empty = ScreenWidgets.AddLocalizedLabel(SceneObject, "Empty", Keys.Empty, 32, ShellTemplates.TextColor, 4, 0, -150);
        EmptyListLine.Mark(empty.SceneObject, empty, () => EmptyListLine.ChildrenOf(_cellsRoot));
        _emptyLabel = empty.SceneObject;
        BuildInfoToggle();
        SceneObject.SetLayerRecursively(SceneObject.Layer);
    }

    public const int SortChipWidth = 270, PageChipWidth = 120, ChipHeight = 48, PageButtonSize = 88;

    // The sort line as a drop-down's closed face: a deep chip behind the text, the sort sign at its left
    // end, the whole chip opening the list. It goes and comes with the line.
    private static void BuildSortChip(UILabel label)
    {
        UISprite chip = UiTemplates.AddSprite(label.SceneObject, "Chip", UiPalette.TabIdle, SortChipWidth, ChipHeight, 3);
        UITools.AddWidgetCollider(chip.SceneObject);
        ScreenWidgets.BindTap(chip.SceneObject, () => label.SceneObject.GetComponent<TapHandler>()?.OnTap?.Invoke());
        UISprite sign = UiTemplates.AddArtSprite(label.SceneObject, "Sign", IconTable.SpriteName("hud:sort"), 32, 32, 5, -SortChipWidth / 2f + 24, 0);
        ScreenWidgets.ShowIcon(sign, "hud:sort", UiPalette.TabIdle);
        label.MaxWidth = SortChipWidth - 72;
    }

    // A page button: the buttons' gold with a pointing sign instead of a bare "<" or ">".
    private SceneObject PageButton(string name, string key, string icon, float x, Action onClick, float turn)
    {
        UIButton button = ScreenWidgets.AddButton(SceneObject, name, key, ShellTemplates.ButtonColor, PageButtonSize, PageButtonSize, 4, x, -150, onClick);
        ScreenWidgets.Caption(button)?.SceneObject.SetActive(false);
        UISprite sign = UiTemplates.AddArtSprite(button.SceneObject, "Icon", IconTable.SpriteName(icon), 56, 56, 5);
        ScreenWidgets.ShowIcon(sign, icon, ShellTemplates.ButtonColor);
        // The table's arrow points down: turned to point the way the page goes.
        sign.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
        return button.SceneObject;
    }

    // The info switch: a chip like the sort chip under the page counter, the info sign at its left end
    // and its caption on it, lit round its edge while it is on; the whole chip switches.
    private void BuildInfoToggle()
    {
        SceneObject root = SceneObject.AddChild("InfoToggle");
        root.Transform.LocalPosition = new Vector3(InfoTogglePosition.X, InfoTogglePosition.Y, 0);
        UISprite box = UiTemplates.AddSprite(root, "Box", UiPalette.TabIdle, InfoChipWidth, InfoChipHeight, 4);
        UITools.AddWidgetCollider(box.SceneObject);
        UISprite lit = UiTemplates.AddSprite(root, "On", CollectionWindow.SelectedTabColor, InfoChipWidth, InfoChipHeight, 5);
        UiTemplates.AddSprite(lit.SceneObject, "Hole", UiPalette.TabIdle, InfoChipWidth - 10, InfoChipHeight - 10, 6);
        float signX = -InfoChipWidth / 2f + 8 + InfoSignSize / 2f;
        UiTemplates.AddArtSprite(root, "Sign", InfoIconSprite, InfoSignSize, InfoSignSize, 7, signX, 0);
        float room = InfoChipWidth / 2f - (signX + InfoSignSize / 2f) - 8;
        UILabel caption = ScreenWidgets.AddLocalizedLabel(root, "Caption", Keys.InfoToggle, 28, ShellTemplates.TextColor, 7, signX + InfoSignSize / 2f + 4 + room / 2f, 0);
        caption.MaxWidth = (int)room;
        _infoToggle = box.SceneObject.AddComponent<UIToggle>();
        _infoToggle.ActiveSprite = lit;
        _infoToggle.SetValueWithoutNotify(false);
        _infoToggle.OnChange.Add(new UICallback(OnToggleInfo));
        lit.Alpha = 0f;
        root.SetActive(false);
    }

    /// <summary>The info switch's object; null before the tab is built.</summary>
    public SceneObject? InfoToggleObject => _infoToggle?.Transform.Parent?.SceneObject;

    /// <summary>The info switch: its value while it is shown, false while it is hidden.</summary>
    public bool InfoOn
    {
        get => _infoToggle is { } toggle && toggle.SceneObject.ActiveInHierarchy && toggle.Value;
        set => _infoToggle?.Value = value;
    }

    /// <summary>Hides the info switch; the cells and the window are told it is off.</summary>
    public void HideInfo()
    {
        InfoToggleObject?.SetActive(false);
        OnToggleInfo();
    }

    /// <summary>Every cell shows its info mark by the switch, then the window is told.</summary>
    public void OnToggleInfo()
    {
        bool on = InfoOn;
        foreach (CollectionCardView cell in _createdCards) cell.InfoShown = on;
        _onToggleInfoCallback?.Invoke(_tabKind, on);
    }

    public void ApplyOnToggleInfoCallback(Action<CollectionWindow.TabKind, bool>? callback) => _onToggleInfoCallback = callback;

    /// <summary>
    /// Shows the info switch in deck mode only, and not while a tutorial holds the lock; in any
    /// other mode, or under the lock, it is hidden (and so reads off).
    /// </summary>
    public void UpdateInfoToggle()
    {
        bool shown = Mode == CollectionWindow.Mode.Deck && !BaseScenario.Locked;
        if (InfoToggleObject is { } root && root.ActiveSelf != shown)
        {
            root.SetActive(shown);
            OnToggleInfo();
        }
    }

    /// <summary>
    /// The cells are drawn smaller than on the full card screens so two lines fit under the deck rows:
    /// as large as the room between the page buttons and above the window's bottom allows.
    /// </summary>
    public const float CellScale = 0.62f;

    /// <summary>The smaller cells of the fuse and craft modes, whose panels keep their buttons under the grid.</summary>
    public const float CompactCellScale = 0.45f;

    /// <summary>
    /// The cells of the fuse mode: the infocard's fuse face keeps only its plate above the grid and its buttons under
    /// it, so the two lines are drawn as large as the room between them allows, hanging from just under the plate.
    /// </summary>
    public const float FuseCellScale = 0.6f;

    /// <summary>How far above the tab's middle the fuse mode's first line hangs (the other modes hang 40 under it).</summary>
    public const float FuseGridTop = 36f;

    /// <summary>The scale of the cells in a window mode, compact also while a bar of the window stands under the grid.</summary>
    public static float CellScaleFor(CollectionWindow.Mode mode, bool barShown = false) =>
        mode == CollectionWindow.Mode.Fuse ? FuseCellScale
        : barShown || mode is CollectionWindow.Mode.Craft ? CompactCellScale : CellScale;

    /// <summary>
    /// Whether the window shows a bar of its own under the grid now (the sell, craft, evolve and rune
    /// craft bars); the window calls <see cref="UpdateCellScale"/> as one comes or goes.
    /// </summary>
    public Func<bool>? BarShown { get; set; }

    /// <summary>A bar of the window came or went without a refill: the cells take the scale that leaves it room.</summary>
    public void UpdateCellScale() => ApplyCellScale();

    /// <summary>The scale the cells are drawn at now.</summary>
    public float ShownCellScale => _cellsRoot?.Transform.LocalScale.X ?? CellScale;

    // The grid's first cell stands so that the lines are centred across and hang from the same top.
    private void ApplyCellScale()
    {
        if (_cellsRoot is null) return;
        float scale = CellScaleFor(Mode, BarShown?.Invoke() == true);
        float top = Mode == CollectionWindow.Mode.Fuse ? FuseGridTop : -40;
        _cellsRoot.Transform.LocalPosition = new Vector3(-(CellsPerLine - 1) * (CollectionCardView.CellWidth + 10) * 0.5f * scale, -(CollectionCardView.CellHeight + 10) * 0.5f * scale + top, 0);
        _cellsRoot.Transform.LocalScale = new Vector3(scale, scale, 1);
        // The cells' counters read at a window's readable size at the grid's scale.
        foreach (CollectionCardView cell in _createdCards) cell.ReadableCountersAt(scale);
    }

    /// <summary>Stores the kind, sets the grid's comparisons and fills the tab from the collection.</summary>
    public void ApplyTabKind(CollectionWindow.TabKind kind)
    {
        _tabKind = kind;
        SceneObject.Name = "Tab" + kind;
        SyncWithCollection(null);
    }

    /// <summary>Rebuilds the tab from the collection for the current mode.</summary>
    public void SyncWithCollection(IReadOnlyCollection<ICardInstance>? ignoreList)
    {
        ApplyCellScale();
        ApplySorterValue();
        if (_tabKind == CollectionWindow.TabKind.Runes)
        {
            // Only the player's own collection lists rune stacks; another keeps the cells as they are.
            if (CardCollection is PlayerProfileCardCollection own) FillRuneCollection(own.GetRunesStacks());
        }
        else
        {
            FillCardCollection(GetCardsForDisplay(CardKind, ignoreList));
        }
        ShowEmptyLine(_createdCards.Count == 0);
        // The fuse, craft and sell panels borrow the tab in their own modes: the switch follows the mode.
        UpdateInfoToggle();
        bool info = InfoOn;
        foreach (CollectionCardView cell in _createdCards) cell.InfoShown = info;
        RepositionNow();
    }

    /// <summary>The cards of a kind this tab shows in its mode, in the collection's order.</summary>
    public List<ICardInstance> GetCardsForDisplay(CardInstanceKind kind, IReadOnlyCollection<ICardInstance>? ignoreList)
    {
        var cards = new List<ICardInstance>();
        if (CardCollection is not { } collection) return cards;
        bool friendTab = CollectionWindow.IsFriendKind(_tabKind);
        foreach (ICardInstance card in collection.AllCards(kind, true))
        {
            if (Mode == CollectionWindow.Mode.Deck && card.IsShard) continue;
            if (Mode is CollectionWindow.Mode.Fuse or CollectionWindow.Mode.Craft && card.IsShard && !CanAssemble(card)) continue;
            if (Mode == CollectionWindow.Mode.Fuse && FuseTargetBaseRarity is { } target
                && card.CardType?.Role == CardRole.UseEnchant && card.Upgrades.Rarity < target) continue;
            if (Mode == CollectionWindow.Mode.Craft && CraftRecipeBaseRarity is { } recipe && (card.CardType?.BaseRarity ?? 0) < recipe - 1) continue;
            if (Mode is CollectionWindow.Mode.Deck or CollectionWindow.Mode.Craft && IsCardEnchant(card)) continue;
            if (friendTab) continue;
            if (ignoreList is not null && ignoreList.Contains(card)) continue;
            if (card.Kind != kind) continue;
            cards.Add(card);
        }
        // A friends tab lists the cards the friends lend, never the player's own.
        if (friendTab && collection is PlayerProfileCardCollection lent)
        {
            foreach (ICardInstance card in lent.FriendCards())
            {
                if (card.Kind == kind && (ignoreList is null || !ignoreList.Contains(card))) cards.Add(card);
            }
        }
        return cards;
    }

    /// <summary>In mode Fuse: the base rarity of the card the fuse targets; use-enchant cards below it are not offered.</summary>
    public int? FuseTargetBaseRarity { get; set; }

    /// <summary>In mode Craft: the recipe's base rarity; cards two or more rarities below it are not offered.</summary>
    public int? CraftRecipeBaseRarity { get; set; }

    private static bool CanAssemble(ICardInstance card) =>
        card.CardType is { } type && card.ShardsCount >= type.GetShardsForAssemble(card.Upgrades.Rarity);

    public static bool IsCardEnchant(ICardInstance card) => card.CardType?.Role is CardRole.FuseEnchant or CardRole.UseEnchant;

    /// <summary>Cell i of a refill: one of the <paramref name="existing"/> cells made before, or a new one bound to the tab's callbacks.</summary>
    private CollectionCardView CellAt(int i, int existing)
    {
        if (i < existing) return _createdCards[i];
        CollectionCardView cell = CreateCardViewInstance();
        _createdCards.Add(cell);
        _sorter.AddToCache(cell.Transform, cell);
        cell.OnCardClick = _clickCallback;
        cell.OnCardTooltip = _tooltipCallback;
        if (!_cardsModeCache[cell.Mode].Contains(cell)) _cardsModeCache[cell.Mode].Add(cell);
        return cell;
    }

    /// <summary>Fills the cells from a card list: cell i shows card i; missing cells are made, surplus ones destroyed.</summary>
    public void FillCardCollection(IReadOnlyList<ICardInstance> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        int existing = _createdCards.Count;
        _createdCardsInstanceMap.Clear();
        for (int i = 0; i < cards.Count; i++)
        {
            CollectionCardView cell = CellAt(i, existing);
            cell.SceneObject.SetActive(true);
            SetCardInstance(cell, cards[i]);
            RemoveFromGrid(cell);
            if (cards[i].IsShard) _grid?.AddToSecondListChild(cell.Transform);
            else _grid?.AddToFirstListChild(cell.Transform);
        }
        DestroyEmptyCards(cards.Count);
    }

    /// <summary>
    /// Fills the cells from the rune stacks, one cell per stack showing its representative rune
    /// and the stack's size: tower runes in the first list, magic runes in the second, the others
    /// in the third.
    /// </summary>
    public void FillRuneCollection(IReadOnlyDictionary<(string Id, int Rarity), CardContainer> stacks)
    {
        ArgumentNullException.ThrowIfNull(stacks);
        int existing = _createdCards.Count;
        _createdCardsInstanceMap.Clear();
        int i = 0;
        foreach (CardContainer stack in stacks.Values)
        {
            if (stack.Card is not { } card) continue;
            CollectionCardView cell = CellAt(i, existing);
            cell.SceneObject.SetActive(true);
            SetCardInstance(cell, card);
            cell.SetRuneCount(stack.Amount);
            RemoveFromGrid(cell);
            UseCategories category = card.CardType?.Category ?? UseCategories.None;
            if (category.HasFlag(UseCategories.ForTower)) _grid?.AddToFirstListChild(cell.Transform);
            else if (category.HasFlag(UseCategories.ForMagic)) _grid?.AddToSecondListChild(cell.Transform);
            else _grid?.AddToThirdListChild(cell.Transform);
            i++;
        }
        DestroyEmptyCards(i);
    }

    /// <summary>Destroys the cells beyond the count, from the end.</summary>
    public void DestroyEmptyCards(int count)
    {
        while (_createdCards.Count > count)
        {
            CollectionCardView cell = _createdCards[^1];
            cell.SceneObject.SetActive(false);
            RemoveFromGrid(cell);
            _sorter.RemoveFromCache(cell.Transform);
            _createdCards.RemoveAt(_createdCards.Count - 1);
            RemoveFromModeCache(cell);
            SceneObject.DestroyImmediate(cell.SceneObject);
        }
    }

    public void RemoveFromGrid(CollectionCardView cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (_grid is null) return;
        _grid.RemoveChildFromFirstList(cell.Transform);
        _grid.RemoveChildFromSecondList(cell.Transform);
        _grid.RemoveChildFromThirdList(cell.Transform);
    }

    public CollectionCardView CreateCardViewInstance()
    {
        CollectionCardView cell = CollectionCardView.Create(_cellsRoot ?? SceneObject, "Card" + _createdCards.Count.ToString("000", CultureInfo.InvariantCulture));
        cell.SceneObject.SetLayerRecursively(SceneObject.Layer);
        // Above the window's frame, which also takes touches, so taps reach the cells.
        foreach (UIWidget widget in cell.SceneObject.GetComponentsInChildren<UIWidget>(true)) widget.Depth += CellDepth;
        cell.ReadableCountersAt(CellScaleFor(Mode, BarShown?.Invoke() == true));
        return cell;
    }

    /// <summary>Draws the card on the cell and records the cell under the card; a null card records nothing.</summary>
    public void SetCardInstance(CollectionCardView cell, ICardInstance? card)
    {
        ArgumentNullException.ThrowIfNull(cell);
        cell.SetCard(card);
        if (card is not null) _createdCardsInstanceMap[card] = cell;
    }

    public void ClearInstanceCache() => _createdCardsInstanceMap.Clear();

    public CollectionCardView? GetViewByInstance(ICardInstance card) =>
        _createdCardsInstanceMap.TryGetValue(card, out CollectionCardView? cell) ? cell : null;

    public CollectionCardView? GetCardView(ICardInstance? card) => card is null ? null : GetViewByInstance(card);

    private SceneObject? _craftResultRoot;
    private CollectionCardView? _craftResultCell;

    /// <summary>
    /// The cell that holds a craft's result for the info panel: made once under its own hidden root,
    /// given the card when one is passed, kept hidden (the info panel shows its card) and returned.
    /// </summary>
    public CollectionCardView GetCraftResultCardView(ICardInstance? card)
    {
        if (_craftResultCell is null)
        {
            _craftResultRoot = SceneObject.AddChild("CraftResult");
            _craftResultRoot.Layer = SceneObject.Layer;
            _craftResultCell = CollectionCardView.Create(_craftResultRoot, "CraftResultCard");
            _craftResultCell.SceneObject.SetLayerRecursively(SceneObject.Layer);
        }
        if (card is not null) _craftResultCell.SetCard(card);
        _craftResultCell.SceneObject.SetActive(false);
        return _craftResultCell;
    }

    /// <summary>The first cell, in fill order, showing a card of that type id (exact match).</summary>
    public CollectionCardView? GetCardViewById(string id) =>
        _createdCards.FirstOrDefault(c => string.Equals(c.CardInstance?.CardType?.Id, id, StringComparison.Ordinal));

    // ----- view modes -----

    /// <summary>Gives a cell a view mode and keeps the per-mode sets true; a missing cell is ignored.</summary>
    public void SetCardMode(CollectionCardView? cardView, CollectionCardView.ViewMode mode)
    {
        if (cardView is null) return;
        _cardsModeCache[cardView.Mode].Remove(cardView);
        cardView.SetMode(mode);
        _cardsModeCache[mode].Add(cardView);
    }

    void ISelectableCardGrid.SetCardMode(ISelectableCardCell cardView, CollectionCardView.ViewMode mode) =>
        SetCardMode(cardView as CollectionCardView, mode);

    /// <summary>Every tracked cell outside the except mode goes to the target mode.</summary>
    public void ResetAllCardsMode(CollectionCardView.ViewMode except, CollectionCardView.ViewMode target)
    {
        foreach ((CollectionCardView.ViewMode mode, HashSet<CollectionCardView> set) in _cardsModeCache.ToArray())
        {
            if (mode == except) continue;
            foreach (CollectionCardView cell in set.ToArray())
            {
                if (!_createdCards.Contains(cell)) continue;
                SetCardMode(cell, target);
            }
        }
    }

    public void RemoveFromModeCache(CollectionCardView cell)
    {
        foreach (HashSet<CollectionCardView> set in _cardsModeCache.Values) set.Remove(cell);
    }

    public IReadOnlySet<CollectionCardView> GetCardsByMode(CollectionCardView.ViewMode mode) => _cardsModeCache[mode];

    /// <summary>The first cell selected, selected for sale or selected for a fuse, in that order.</summary>
    public CollectionCardView? GetFirstSelectedCard()
    {
        foreach (CollectionCardView.ViewMode mode in (ReadOnlySpan<CollectionCardView.ViewMode>)
                 [CollectionCardView.ViewMode.Selected, CollectionCardView.ViewMode.SelectedForSell, CollectionCardView.ViewMode.SelectedForFuse])
        {
            if (_cardsModeCache[mode].FirstOrDefault() is { } cell) return cell;
        }
        return null;
    }

    // ----- callbacks and marks -----

    public void ApplyClickCallback(Action<CollectionCardView>? callback)
    {
        _clickCallback = callback;
        foreach (CollectionCardView cell in _createdCards) cell.OnCardClick = callback;
    }

    public void ApplyToolTipCallback(Action<CollectionCardView, bool>? callback)
    {
        _tooltipCallback = callback;
        foreach (CollectionCardView cell in _createdCards) cell.OnCardTooltip = callback;
    }

    public void SetOnToggleSortOrderCallback(Action? callback) => _onToggleSortOrderCallback = callback;

    public void ShowNewOnCards(bool flag) => _createdCards.ForEach(c => c.ShowNewMark = flag);

    public void ShowUpgOnCards(bool flag) => _createdCards.ForEach(c => c.ShowUpgMark = flag);

    public void ShowUsagesCountOnCards() => _createdCards.ForEach(c => c.ShowUsages(true));

    public void CheckRunesOnCards(bool flag) => _createdCards.ForEach(c => c.MustCheckRuneMarks(flag));

    public void ShowEvolOnCards() => _createdCards.ForEach(c => c.ShowEvol());

    public void UpdateShared() => _createdCards.ForEach(c => c.UpdateCardSharedState());

    /// <summary>
    /// Off: no cell shows its job mark. On: a cell shows it when the player holds an unfinished job
    /// on its card (a foil card counts as its plain twin).
    /// </summary>
    public void ShowJobOnCards(bool flag)
    {
        _createdCards.ForEach(c => c.ShowJobMark = false);
        if (!flag || Core.PlayerProfile?.TaskManager is not { HasData: true } tasks) return;
        Dictionary<string, List<JobProgress>> jobs = tasks.GetJobsToShow();
        foreach (CollectionCardView cell in _createdCards)
        {
            if (cell.CardInstance?.CardType is not { } type || !jobs.TryGetValue(type.GetUnfoiledId(), out List<JobProgress>? group)) continue;
            if (group.Any(job => job.Settings?.Type == TaskType.Job && !TaskManager.IsJobFinished(job))) cell.ShowJobMark = true;
        }
    }

    /// <summary>The tab's cards stop counting as new in the player's own collection; the profile saves the change.</summary>
    public void SetTabCardsAsNotNew()
    {
        if (Core.PlayerProfile is not { Collection: { } own } profile) return;
        bool changed = false;
        foreach (CollectionCardView cell in _createdCards)
        {
            // A friend's card is not the player's to mark; a rune's cell stands for its whole stack.
            if (cell.CardInstance is not { } card || card.FriendInfo is not null) continue;
            changed |= card.IsNew || card.Kind == CardInstanceKind.Rune;
            own.SetCardNotNew(card);
        }
        if (changed) profile.SaveLocalDeferred();
    }

    // ----- sorting, layout and pages -----

    /// <summary>Shows the sort mode, re-sorts and lays the cells out, and tells the sort-order callback.</summary>
    public void ApplySorterValue()
    {
        if (_sortLabel is not null)
        {
            string name = TextManager.ParseAndFormat(_sorter.GetSortModeNameForCategory(Mode, CardKind));
            _sortLabel.Text = TextManager.ParseAndFormat(Keys.SortBy, name);
        }
        RepositionNow();
        _onToggleSortOrderCallback?.Invoke();
    }

    /// <summary>
    /// The sort line: opens the sort drop-down for this mode and kind, whose pick stores the mode and
    /// re-sorts the grid; a second press, a pick or a touch outside closes it.
    /// </summary>
    public void OnToggleSortOrder()
    {
        CollectionSortPanel panel = EnsureSortPanel();
        if (_openSortLabel is not null) _openSortLabel.Text = SortLabelText;
        panel.ShowForKind(Mode, CardKind, ApplySorterValue);
    }

    /// <summary>Closes the sort drop-down at once, as a tab that goes out of sight does.</summary>
    public void HideSortPanel()
    {
        if (_sortPanel is not { IsOpen: true } panel) return;
        if (Ui.MissClickController is { } missClick && ReferenceEquals(missClick.ControlledObject, panel)) missClick.ControlledObject = null;
        panel.Hide();
    }

    protected override void OnDisable() => HideSortPanel();

    public const int SortRowHeight = 38;
    public const int SortPanelWidth = 300;
    public const int SortPanelShift = 40;
    public const int SortPanelDepth = CollectionWindow.ExternalsDepth + 2;
    public static readonly Color SortPanelColor = new(0.13f, 0.14f, 0.19f, 1f);
    public static readonly Color SortDisabledColor = new(0.45f, 0.45f, 0.5f, 1f);

    private CollectionSortPanel? _sortPanel;
    private UILabel? _openSortLabel;

    // The drop-down over the grid: the open header (a copy of the sort line, so a second press on it
    // stays inside the panel) and one row per mode any collection mode offers for the tab's kind;
    // the modes this grid does not offer are drawn disabled.
    private CollectionSortPanel EnsureSortPanel()
    {
        if (_sortPanel is not null) return _sortPanel;
        SceneObject obj = SceneObject.AddChild("SortPanel");
        // Shifted right of the sort line's centre so the drop-down keeps clear of the screen's edge.
        Vector3 at = _sortLabel?.Transform.LocalPosition ?? Vector3.Zero;
        obj.Transform.LocalPosition = at + new Vector3(SortPanelShift, 0, 0);
        UiTemplates.AddPanel(obj, SortPanelDepth);
        var panel = obj.AddComponent<CollectionSortPanel>();
        panel._sortClosed = _sortLabel?.SceneObject;
        SceneObject opened = obj.AddChild("Opened");
        UISprite header = UiTemplates.AddSprite(opened, "Header", SortPanelColor, SortPanelWidth, 44, 1);
        UITools.AddWidgetCollider(header.SceneObject);
        ScreenWidgets.BindTap(header.SceneObject, OnToggleSortOrder);
        _openSortLabel = UiTemplates.AddLabel(opened, "Label", "", 28, ShellTemplates.TextColor, 3, -SortPanelShift, 0);
        panel._sorterOpened = opened;

        List<CollectionSort.SortMode> modes = [];
        foreach (CollectionWindow.Mode mode in Enum.GetValues<CollectionWindow.Mode>())
        {
            foreach (CollectionSort.SortMode sort in _sorter.GetModes(mode, CardKind))
            {
                if (!modes.Contains(sort)) modes.Add(sort);
            }
        }
        SceneObject decor = obj.AddChild("SortBackground");
        decor.Transform.LocalPosition = new Vector3(0, -22, 0);
        int height = modes.Count * SortRowHeight + 16;
        UISprite back = UiTemplates.AddSprite(decor, "Back", SortPanelColor, SortPanelWidth, height, 1, 0, -height / 2f);
        UITools.AddWidgetCollider(back.SceneObject);
        for (int i = 0; i < modes.Count; i++)
        {
            float y = -8 - SortRowHeight / 2f - i * SortRowHeight;
            UISprite row = UiTemplates.AddSprite(decor, "Mode" + modes[i], new Color(0, 0, 0, 0), SortPanelWidth - 16, SortRowHeight - 4, 2, 0, y);
            UITools.AddWidgetCollider(row.SceneObject);
            var element = row.SceneObject.AddComponent<CollectionSortElement>();
            element.SortMode = modes[i];
            element.Glow = UiTemplates.AddSprite(row.SceneObject, "Glow", ShellTemplates.ButtonColor, SortPanelWidth - 16, SortRowHeight - 4, 3).SceneObject;
            element.Icon = UiTemplates.AddSprite(row.SceneObject, "Icon", Color.White, 12, 12, 4, -SortPanelWidth / 2f + 28, 0);
            element.Label = UiTemplates.AddLabel(row.SceneObject, "Label", "", 24, ShellTemplates.TextColor, 4, -SortPanelWidth / 2f + 46, 0);
            element.Label.Pivot = UIPivot.Left;
            element.Label.Overflow = LabelOverflow.ShrinkContent;
            element.Label.SetDimensions(SortPanelWidth - 70, SortRowHeight - 10);
            panel._sortElements.Add(element);
        }
        panel._decor = decor;
        panel.UseShellColors();
        panel.Init(_sorter);
        obj.SetLayerRecursively(SceneObject.Layer);
        panel.Hide();
        _sortPanel = panel;
        return panel;
    }

    /// <summary>Sorts each grid list with the tab's comparisons and shows the current page.</summary>
    public void RepositionNow()
    {
        if (_grid is null) return;
        Comparison<Transform?> first = _sorter.GetSortModeDelegateForCategory(Mode, CardKind);
        _grid.onCustomSort = (a, b) => first(a, b);
        _grid.onCustomSortSecondList = (a, b) => _sorter.ShardSorter(a, b);
        _grid.onCustomSortThirdList = (a, b) => _sorter.ShardSorter(a, b);
        _grid.GetFirstChildList();
        _grid.GetSecondChildList();
        _grid.GetThirdChildList();
        ShowPage(_page);
    }

    public Comparison<Transform?> GetSortModeDelegate() => _sorter.GetSortModeDelegateForCategory(Mode, CardKind);

    /// <summary>Shows the page (clamped to the pages there are): its cells are active, the others hidden.</summary>
    public void ShowPage(int page)
    {
        List<(CollectionCardView Cell, int Page)> paged = Paged();
        int pages = paged.Count > 0 ? paged[^1].Page + 1 : 1;
        _page = Math.Clamp(page, 0, pages - 1);
        foreach ((CollectionCardView cell, int on) in paged)
        {
            cell.SceneObject.SetActive(on == _page);
        }
        if (_pageLabel is not null) _pageLabel.Text = (_page + 1).ToString(CultureInfo.InvariantCulture) + "/" + pages.ToString(CultureInfo.InvariantCulture);
        PrevPageButton?.SetActive(pages > 1);
        NextPageButton?.SetActive(pages > 1);
        _grid?.Reposition();
    }

    /// <summary>The next page; from the last page back to the first.</summary>
    public void NextPage() => ShowPage((_page + 1) % PageCount);

    /// <summary>The previous page; from the first page on to the last.</summary>
    public void PrevPage() => ShowPage((_page + PageCount - 1) % PageCount);

    /// <summary>Turns to the page that holds the cell; a cell of another tab changes nothing.</summary>
    public void FocusOn(CollectionCardView? cell)
    {
        if (cell is null) return;
        foreach ((CollectionCardView paged, int page) in Paged())
        {
            if (!ReferenceEquals(paged, cell)) continue;
            ShowPage(page);
            return;
        }
    }

    /// <summary>Whether the cell is on the page shown.</summary>
    public bool IsCellVisible(CollectionCardView cell) => cell is not null && PageCards.Contains(cell);

    public void ResetScrollView() => ShowPage(0);

    /// <summary>The cells of the three grid lists in their sorted order.</summary>
    public List<CollectionCardView> CreatedCardsSorted()
    {
        var cells = new List<CollectionCardView>();
        if (_grid is null) return cells;
        foreach (List<Transform> list in (ReadOnlySpan<List<Transform>>)[_grid.FirstList, _grid.SecondList, _grid.ThirdList])
        {
            foreach (Transform t in list)
            {
                if (t.SceneObject.GetComponent<CollectionCardView>() is { } cell) cells.Add(cell);
            }
        }
        return cells;
    }

    /// <summary>The cells of the first grid list: whole cards, no shards.</summary>
    public List<CollectionCardView> CreatedCardsSortedExcludiongShards()
    {
        var cells = new List<CollectionCardView>();
        if (_grid is null) return cells;
        foreach (Transform t in _grid.FirstList)
        {
            if (t.SceneObject.GetComponent<CollectionCardView>() is { } cell) cells.Add(cell);
        }
        return cells;
    }

    // ----- swipe source -----

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        List<CollectionCardView> list = card.IsShard
            ? [.. CreatedCardsSorted().Where(c => c.CardInstance?.IsShard == true)]
            : CreatedCardsSortedExcludiongShards();
        return Neighbour(list, card, previous: true);
    }

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        List<CollectionCardView> list = IsCardEnchant(card) ? CreatedCardsSorted()
            : card.IsShard ? [.. CreatedCardsSorted().Where(c => c.CardInstance?.IsShard == true)]
            : CreatedCardsSortedExcludiongShards();
        return Neighbour(list, card, previous: false);
    }

    private SwipeData<ICardInstance> Neighbour(List<CollectionCardView> list, ICardInstance card, bool previous)
    {
        var result = new SwipeData<ICardInstance>();
        if (Mode == CollectionWindow.Mode.Fuse) list.RemoveAll(c => c.CardInstance is { } other && IsCardEnchant(other));
        if (list.Count < 2) return result;
        int index = GetViewByInstance(card) is { } cell ? list.IndexOf(cell) : -1;
        CollectionCardView target;
        if (previous)
        {
            if (index < 0) return result;
            target = index == 0 ? list[^1] : list[index - 1];
        }
        else
        {
            target = index < 0 || index == list.Count - 1 ? list[0] : list[index + 1];
        }
        result.Card = target.CardInstance;
        return result;
    }
}
