/*
 * Builds and drives a card's rune list: Awake creates the widgets and sorter once, Show refreshes
 * sockets, order, cells and title for the current card, and taps then change the selection or the
 * collection. What is selected is held partly in the details box, which points at a cell or a
 * socket, and partly in `_selectedRune`. A refill replaces the cells, so code that outlives one
 * must hold the rune and not its cell. Changes to the collection come first, then the views
 * follow, and finally the callbacks given to Show run.
 */
using Korv.Utils;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The infocard's runes page, shown in its Runes mode beside the collection's info panel (which
/// shows the card's sockets): the player's runes that fit the card, in the chosen order, one to
/// select with its details; insert, the paid removal of a socket's rune, the replacement of a
/// socket's rune (ejected for its price, or destroyed), merge, sale and the way to the rune craft.
/// Every change goes through the collection.
/// </summary>
public sealed class RunesPanel : Behaviour
{
    /// <summary>
    /// BringToFront and RestoreDepth switch only the panel's own depth between these two values.
    /// The clip is created at BackDepth + 1 = 30 and the open sort panel at FrontDepth + 2 = 86, so
    /// the sort panel lies above the panel in either state.
    /// </summary>
    public const int FrontDepth = 84;
    public const int BackDepth = 29;
    public const int CellsPerLine = 7;
    /// <summary>
    /// The distance between the centres of neighbouring cells, used for columns and rows alike: one
    /// cell and a gap of 10.
    /// </summary>
    public const float CellSpacing = RuneItemViewSelectable.Size + 10;
    /// <summary>
    /// GridX and GridTop are the origin of the grid, where its first cell goes, not the edge of the
    /// visible window; Build derives the window's position from them.
    /// </summary>
    public const float GridX = -633;
    public const float GridTop = -45;
    public const float GridHeight = 230;
    public const float BoxX = 350;
    public const float BoxY = -125;
    public static readonly Color CellColor = new(0.16f, 0.17f, 0.23f, 1f);
    public static readonly Color GlowColor = new(0.95f, 0.85f, 0.35f, 1f);
    public static readonly Color LockColor = new(0.05f, 0.05f, 0.08f, 0.6f);
    public static readonly Color BoxColor = new(0.11f, 0.12f, 0.17f, 0.95f);

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "runespanel_title";
        public const string Empty = "runespanel_empty";
        public const string SelectRune = "runespanel_select_rune";
        public const string Insert = "runespanel_insert";
        public const string Remove = "runespanel_remove";
        public const string Merge = "runespanel_merge";
        public const string Sell = "runespanel_sell_button";
        public const string Craft = "runespanel_craft";
        public const string Expand = "runespanel_expand";
        public const string SortBy = "collection_sort_by";
        public const string WarningTitle = "warning_title";
        public const string WrongCategory = "rune_panel_wrong_category_alert";
        public const string Boss = "rune_panel_boss";
        public const string Magic = "rune_panel_magic";
        public const string Tower = "rune_panel_tower";
        public const string SlotLocked = "rune_panel_slot_is_locked_alert";
        public const string NoEffect = "rune_panel_rune_dont_affects";
        public const string NoFreeSlots = "rune_panel_no_free_slots";
        public const string Cancel = "btn_cancel";
        public const string Eject = "runespanel_eject_button";
        public const string Destroy = "runespanel_insert_button";
        public const string RemoveWarning = "remove_rune_warning";
        public const string NotEnoughLumen = "not_enough_lumen_for_rune";
        public const string MergeRuneInCard = "warning_rune_merge_rune_in_card";
        public const string SellWarning = "selling_rune_warning";
        public const string RuneGone = "runespanel_rune_gone";
    }

    /// <summary>
    /// Both come from Show and are null until its first call. The insert callback also runs after a
    /// paid removal, since RemoveRune ends in OnInsertRune too.
    /// </summary>
    private Action? _onSelectRune, _onInsertRune;
    private UIGrid? _grid;
    private SelectedRuneView? _selectedRuneView;
    private UILabel? _title;
    private SceneObject? _emptyLabel, _selectRuneLabel;
    private UIPanel? _panel;
    private UILabel? _sortMethodTitle;
    private UILabel? _openSortLabel;
    private UIButton? _sortButton;
    private RunesCollectionSort? _sorter;
    private RunesSortPanel? _sortPanel;
    /// <summary>
    /// Holds the same cells as `_cells`, in display order. Whatever adds or removes a cell must
    /// change both collections, or the grid's sort and the list drift apart.
    /// </summary>
    private readonly List<RuneItemViewSelectable> _runesInInventory = [];
    /// <summary>
    /// Leads from a cell's transform back to the cell, because the grid's custom sort hands over
    /// transforms only.
    /// </summary>
    private readonly Dictionary<Transform, RuneItemViewSelectable> _cells = [];
    /// <summary>
    /// Written when a swipe ends with an inventory rune selected, and used up by the next
    /// SelectLastRune.
    /// </summary>
    private ICardInstance? _lastSelectedRune;
    /// <summary>
    /// The rune tapped last, not the one selected now: a second tap and DeselectActiveRune both
    /// leave it set. OnCraft relies on that and therefore checks ownership before using it.
    /// </summary>
    private ICardInstance? _selectedRune;

    /// <summary>
    /// This class only raises the flag: on selection changes, after an insert or removal, and when
    /// the panel is disabled.
    /// </summary>
    public bool NeedUpdateCollection { get; set; }

    /// <summary>The list of the runes that fit the card: its title, its rows' clip and the sort line over them.</summary>
    public IEnumerable<SceneObject> ListParts => new SceneObject?[] { _title?.SceneObject, _clip, _sortButton?.SceneObject }.OfType<SceneObject>();

    private SceneObject? _clip;

    /// <summary>
    /// Raised when the panel is disabled and lowered by RefreshSockets. GetRunesActiveRunes reads
    /// it to refresh the sockets just before listing their runes.
    /// </summary>
    public bool NeedUpdateSockets { get; set; }

    /// <summary>
    /// Set by the selection methods themselves, whereas RuneSelected reads the active flag of the
    /// details box.
    /// </summary>
    public bool SingleRune { get; private set; }

    public ICardInstance? SelectedRune => _selectedRune;

    /// <summary>
    /// Tests the box's own flag and not the hierarchy, so the result does not depend on whether the
    /// objects above it are active.
    /// </summary>
    public bool RuneSelected => _selectedRuneView is { SceneObject.ActiveSelf: true };

    /// <summary>
    /// Looked up anew on each use and null without a window controller, which is why the readers of
    /// the card handle null.
    /// </summary>
    public NewInfocard? NewInfocard => Ui.Get<WindowController>()?.NewInfocard;

    /// <summary>The cells of the inventory grid, in the order shown.</summary>
    public IReadOnlyList<RuneItemViewSelectable> Cells => _runesInInventory;

    public SelectedRuneView? Details => _selectedRuneView;

    /// <summary>
    /// Created on first use, and its constructor already calls GetCategory to load a mode. The slot
    /// test passes false, the same question ApplyLock asks, so the order and the locks judge
    /// sockets by one rule.
    /// </summary>
    public RunesCollectionSort Sorter => _sorter ??= new RunesCollectionSort(GetCategory, slot => HasFreeSlotForRune(slot, false));

    public RunesSortPanel? SortPanel => _sortPanel;

    public UIButton? SortButton => _sortButton;

    public UIButton? InsertButton => _selectedRuneView?._btnInsert;

    public UIButton? RemoveButton => _selectedRuneView?._btnRemove;

    public UIButton? MergeButton => _selectedRuneView?._btnMerge;

    public UIButton? SellButton => _selectedRuneView?._btnSell;

    public UIButton? CraftButton { get; private set; }

    public string TitleText => _title?.Text ?? "";

    /// <summary>The list's head: its title with the runes' count ("Runes (1/15)").</summary>
    public UILabel? TitleLabel => _title;

    /// <summary>The list's empty line ("You have no runes for this card."), shown or not.</summary>
    public SceneObject? EmptyLine => _emptyLabel;

    public string SortText => _sortMethodTitle?.Text ?? "";

    public bool EmptyShown => _emptyLabel is { ActiveSelf: true };

    public bool SelectHintShown => _selectRuneLabel is { ActiveSelf: true };

    private static PlayerProfileCardCollection? Collection => Core.PlayerProfile?.Collection;

    private static ModalController? Modal => Ui.Get<ModalController>();

    private static CollectionInfo? Info => Ui.Get<WindowController>()?.CollectionWindow?.GetCurrentCollectionInfo();

    /// <summary>
    /// Blocks taps and button actions while the page is turning, when the shown card is about to
    /// change. Without an infocard it is false.
    /// </summary>
    private bool InSwipe => NewInfocard is { InSwipe: true };

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Alert(string key, params object[] args) =>
        Modal?.Alert(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(key, args), null);

    /// <summary>
    /// Build has to come first: it creates the sort panel that Init needs, and the caption and grid
    /// that ApplySorterValue fills and sorts.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        Build();
        _sortPanel!.Init(Sorter);
        ApplySorterValue();
    }

    private void Build()
    {
        SceneObject o = SceneObject;
        _panel = UiTemplates.AddPanel(o, BackDepth);
        _title = UiTemplates.AddLabel(o, "Title", "", 32, ShellTemplates.TextColor, 4, GridX - RuneItemViewSelectable.Size / 2f, GridTop + 70);
        _title.Pivot = UIPivot.Left;

        SceneObject clipObj = _clip = o.AddChild("Clip");
        float gridWidth = CellsPerLine * CellSpacing;
        // The clip region is centred on its object, so the object stands in the middle of the
        // window: from the first cell's centre half a cell back to the edge, then half the window
        // onward. The grid's own offset below undoes both steps, which puts its origin at exactly
        // (GridX, GridTop) = (-633, -45).
        clipObj.Transform.LocalPosition = new Vector3(GridX - CellSpacing / 2f + gridWidth / 2f, GridTop + RuneItemViewSelectable.Size / 2f - GridHeight / 2f, 0);
        UIPanel clip = UiTemplates.AddPanel(clipObj, BackDepth + 1);
        clip.Clipping = UIClipping.SoftClip;
        // The extra 10 leaves 5 units on each side, so the window is 240 high for a GridHeight of
        // 230 and cells at the edge are not cut exactly at their border.
        clip.BaseClipRegion = new Vector4(0, 0, gridWidth + 10, GridHeight + 10);
        var scroll = clipObj.AddComponent<UIScrollView>();
        scroll.Movement = UIScrollView.MovementAxis.Vertical;
        scroll.DisableDragIfFits = true;
        SceneObject gridObj = clipObj.AddChild("Grid");
        gridObj.Transform.LocalPosition = new Vector3(-gridWidth / 2f + CellSpacing / 2f, GridHeight / 2f - RuneItemViewSelectable.Size / 2f, 0);
        _grid = gridObj.AddComponent<UIGrid>();
        _grid.Layout = UIGrid.Arrangement.Horizontal;
        _grid.MaxPerLine = CellsPerLine;
        _grid.CellWidth = CellSpacing;
        _grid.CellHeight = CellSpacing;
        _grid.Pivot = UIPivot.TopLeft;
        // Custom order comes from OnCustomSort, which SortCells assigns before each Reposition it
        // makes.
        _grid.SortBy = UIGrid.Sorting.Custom;

        UILabel empty = ScreenWidgets.AddLocalizedLabel(o, "Empty", Keys.Empty, 30, ShellTemplates.TextColor, 4, GridX + gridWidth / 2f - CellSpacing / 2f, GridTop - 60);
        // The function runs when it is asked, so it returns the cells of the latest fill and not
        // those present now, when there are none.
        EmptyListLine.Mark(empty.SceneObject, empty, () => _runesInInventory.Select(static c => c.SceneObject));
        _emptyLabel = empty.SceneObject;
        _selectRuneLabel = ScreenWidgets.AddLocalizedLabel(o, "SelectRune", Keys.SelectRune, 30, ShellTemplates.TextColor, 4, BoxX, BoxY).SceneObject;
        // Before a rune is chosen its box stands empty: the box with a rune's sign over the line asking for one.
        UiTemplates.AddSprite(_selectRuneLabel, "Back", BoxColor, 620, 250, 2, 0, 0);
        UISprite hint = UiTemplates.AddArtSprite(_selectRuneLabel, "Sign", IconTable.SpriteName("tab:runes"), 72, 72, 3, 0, 62);
        ScreenWidgets.ShowIcon(hint, "tab:runes");

        // The sort line as the collection shows its own: a deep chip, light text and the sort sign.
        _sortButton = ScreenWidgets.AddButton(o, "SortButton", "", UiPalette.TabIdle, 300, 44, 5, GridX + gridWidth - 200, GridTop + 70, OnToggleSortOrder);
        _sortMethodTitle = ScreenWidgets.Caption(_sortButton);
        if (_sortMethodTitle is not null)
        {
            _sortMethodTitle.Color = ShellTemplates.TextColor;
            _sortMethodTitle.FontSize = 28;
            // Gives the caption 228 of the button's 300 units. The rest makes room for the sort
            // sign, 30 wide and centred at -150 + 24 = -126, close to the left edge.
            _sortMethodTitle.MaxWidth = 300 - 72;
        }
        UISprite sortSign = UiTemplates.AddArtSprite(_sortButton.SceneObject, "Sign", IconTable.SpriteName("hud:sort"), 30, 30, 7, -150 + 24, 0);
        ScreenWidgets.ShowIcon(sortSign, "hud:sort", UiPalette.TabIdle);
        _sortPanel = BuildSortPanel(o, _sortButton);

        CraftButton = ScreenWidgets.AddButton(o, "CraftButton", Keys.Craft, ShellTemplates.ButtonColor, 200, 62, 6, -150, -330, OnCraft);
        ScreenWidgets.AddButton(o, "ExpandButton", Keys.Expand, ShellTemplates.ButtonColor, 200, 62, 6, 70, -330, OnExpandInventory);
        _selectedRuneView = BuildDetails(o);
        // Must follow the creation of all children, since it sets the layer on the objects that
        // exist at this moment. Cells made later get theirs in FillAllRunes.
        o.SetLayerRecursively(o.Layer);
        _selectedRuneView.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Insert and Remove are created at the same place and size, (-200, -85), because one serves an
    /// inventory rune and the other a socket's rune. They cover each other, so no more than one
    /// should be visible at a time.
    /// </summary>
    private SelectedRuneView BuildDetails(SceneObject parent)
    {
        SceneObject obj = parent.AddChild("SelectedRune");
        obj.Transform.LocalPosition = new Vector3(BoxX, BoxY, 0);
        var view = obj.AddComponent<SelectedRuneView>();
        UiTemplates.AddSprite(obj, "Back", BoxColor, 620, 250, 2, 0, 0);
        view._runePoint = obj.AddChild("RunePoint");
        view._runePoint.Transform.LocalPosition = new Vector3(-250, 50, 0);
        view._runeName = UiTemplates.AddLabel(obj, "Name", "", 30, ShellTemplates.TextColor, 4, -190, 80);
        view._runeName.Pivot = UIPivot.Left;
        view._runeName.Overflow = LabelOverflow.ShrinkContent;
        view._runeName.SetDimensions(480, 40);
        view._rarityStars = new SceneObject[7];
        // Seven stars in steps of 26: the first stands at -180 and the last at -180 + 6 * 26 =
        // -24.
        for (int i = 0; i < view._rarityStars.Length; i++)
        {
            view._rarityStars[i] = UiTemplates.AddArtSprite(obj, "Star" + i, "star", 22, 22, 4, -180 + i * 26, 45).SceneObject;
        }
        // Anchored at its left middle, the text reaches from -290 to 290 inside the 620 wide box.
        // With a height of 64 around -18 it ends at -50, while the buttons, 62 high around -85,
        // begin at -54; a taller text area would run into them.
        view._runeDescription = UiTemplates.AddLabel(obj, "Description", "", 24, ShellTemplates.TextColor, 4, -290, -18);
        view._runeDescription.Pivot = UIPivot.Left;
        view._runeDescription.Overflow = LabelOverflow.ShrinkContent;
        // Two lines (a single-stat rune's stat line and its text) stay clear of the rune's picture above.
        view._runeDescription.SetDimensions(580, 64);
        TutorialElement.Attach(view._runeDescription.SceneObject, RunesScenario.RuneDescription);
        view._btnInsert = ScreenWidgets.AddButton(obj, "InsertButton", Keys.Insert, ShellTemplates.ButtonColor, 170, 62, 6, -200, -85, InsertRune);
        TutorialElement.Attach(view._btnInsert.SceneObject, RunesScenario.InsertButton);
        // Ten units larger than the button in both directions and one depth lower, so it shows as
        // a rim of 5 units around it. The merge hint below is built the same way.
        view._insertHint = UiTemplates.AddSprite(view._btnInsert.SceneObject, "Invite", GlowColor, 180, 72, 5).SceneObject;
        view._btnRemove = ScreenWidgets.AddButton(obj, "RemoveButton", Keys.Remove, ShellTemplates.ButtonColor, 170, 62, 6, -200, -85, OnRemoveRune);
        view._btnMerge = ScreenWidgets.AddButton(obj, "MergeButton", Keys.Merge, ShellTemplates.ButtonColor, 170, 62, 6, -10, -85, OnMergeRunes);
        view._mergeHint = UiTemplates.AddSprite(view._btnMerge.SceneObject, "Invite", GlowColor, 180, 72, 5).SceneObject;
        // The sale stands in the box's button row; it is there for an inventory rune only.
        view._btnSell = ScreenWidgets.AddButton(obj, "SellButton", Keys.Sell, ShellTemplates.ButtonColor, 170, 62, 6, 180, -85, OnSell);
        return view;
    }

    private RunesSortPanel BuildSortPanel(SceneObject parent, UIButton sortButton)
    {
        SceneObject obj = parent.AddChild("SortPanel");
        // Placed over the sort button, so the opened header covers the closed button at the same
        // size, 300 by 44. The list of modes starts 22 lower, at the header's bottom edge.
        obj.Transform.LocalPosition = sortButton.Transform.LocalPosition;
        UiTemplates.AddPanel(obj, FrontDepth + 2);
        var panel = obj.AddComponent<RunesSortPanel>();
        panel._sortClosed = sortButton.SceneObject;
        SceneObject opened = obj.AddChild("Opened");
        UISprite header = UiTemplates.AddSprite(opened, "Header", CollectionTab.SortPanelColor, 300, 44, 1);
        UITools.AddWidgetCollider(header.SceneObject);
        ScreenWidgets.BindTap(header.SceneObject, OnToggleSortOrder);
        _openSortLabel = UiTemplates.AddLabel(opened, "Label", "", 28, ShellTemplates.TextColor, 3);
        panel._sorterOpened = opened;
        SceneObject decor = obj.AddChild("SortBackground");
        decor.Transform.LocalPosition = new Vector3(0, -22, 0);
        IReadOnlyList<RunesCollectionSort.SortMode> modes = RunesSortPanel.GetModes();
        const int rowHeight = CollectionTab.SortRowHeight;
        // The 16 is a padding of 8 above the first row and 8 below the last. Row i is centred at
        // -8 - rowHeight / 2 - i * rowHeight, so the height and the row positions must change
        // together.
        int height = modes.Count * rowHeight + 16;
        UISprite back = UiTemplates.AddSprite(decor, "Back", CollectionTab.SortPanelColor, 300, height, 1, 0, -height / 2f);
        UITools.AddWidgetCollider(back.SceneObject);
        for (int i = 0; i < modes.Count; i++)
        {
            // Fully transparent: the sprite is there to give the row its size for the collider,
            // while the glow, icon and label on it are what can be seen.
            UISprite row = UiTemplates.AddSprite(decor, "Mode" + modes[i], new Color(0, 0, 0, 0), 284, rowHeight - 4, 2, 0, -8 - rowHeight / 2f - i * rowHeight);
            UITools.AddWidgetCollider(row.SceneObject);
            var element = row.SceneObject.AddComponent<RunesSortElement>();
            element.SortMode = modes[i];
            element.Glow = UiTemplates.AddSprite(row.SceneObject, "Glow", ShellTemplates.ButtonColor, 284, rowHeight - 4, 3).SceneObject;
            element.Icon = UiTemplates.AddSprite(row.SceneObject, "Icon", Color.White, 12, 12, 4, -122, 0);
            element.Label = UiTemplates.AddLabel(row.SceneObject, "Label", "", 24, ShellTemplates.TextColor, 4, -104, 0);
            element.Label.Pivot = UIPivot.Left;
            panel._sortElements.Add(element);
        }
        panel._decor = decor;
        panel.UseShellColors();
        panel.Hide();
        return panel;
    }

    // ----- the shown card -----

    /// <summary>The rune category of the shown card: magic, tower or boss by its kind; every other kind (crew too) none.</summary>
    public UseCategories GetCategory() => NewInfocard?.CardInstance?.Kind switch
    {
        CardInstanceKind.Magic => UseCategories.ForMagic,
        CardInstanceKind.Tower => UseCategories.ForTower,
        CardInstanceKind.Creep => UseCategories.ForBoss,
        _ => UseCategories.None,
    };

    /// <summary>
    /// Passes when every bit of the card's category is also set in the rune's. None has no bits, so
    /// for crew, or with no card shown, each rune passes.
    /// </summary>
    public bool IsRuneForThisCategory(UseCategories category) => RunesCollectionSort.IsRuneForThisCategory(GetCategory(), category);

    /// <summary>
    /// As InsertRune uses it, false asks whether the slot is open at all, even if taken, and true
    /// asks for a socket that can receive a rune without a replacement. Without collection info the
    /// answer is no to both, and every cell gets locked.
    /// </summary>
    public bool HasFreeSlotForRune(RuneSlots slot, bool canInsert) => Info?.HasFreeSlotForRune(slot, canInsert) ?? false;

    private IReadOnlyList<SocketItemView> Sockets => Info?.Sockets ?? [];

    // ----- showing -----

    public void Show(Action? onInsertRune, Action? onSelectRune)
    {
        _onInsertRune = onInsertRune;
        _onSelectRune = onSelectRune;
        SceneObject.SetActive(true);
        // Comes before the sort and the fill, because both ask the collection info which slots are
        // open and would otherwise judge by the sockets of an earlier showing.
        RefreshSockets();
        // Each card kind keeps its own order: the mode stored for the shown card's category.
        Sorter.Load();
        // Needed here for the caption; the cells it sorts are those of the previous fill, and
        // FillAllRunes sorts the new ones itself.
        ApplySorterValue();
        FillAllRunes();
        // The maximum has to be brought up to date before UpdateTitle prints it.
        Collection?.UpdateMaxRuneCardCount();
        UpdateTitle();
    }

    public void Hide()
    {
        _selectedRuneView?.SceneObject.SetActive(false);
        _sortPanel?.Hide();
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Marks both views as stale for the next showing. The drag flag belongs to the RuneItemView
    /// class and not to one icon, so a drag cut off by disabling the panel would otherwise remain
    /// marked as running.
    /// </summary>
    protected override void OnDisable()
    {
        NeedUpdateCollection = true;
        NeedUpdateSockets = true;
        RuneItemView.DragStarted = false;
    }

    private void RefreshSockets()
    {
        Info?.UpdateSockets();
        Info?.FillActiveRunes();
        NeedUpdateSockets = false;
    }

    public void BringToFront()
    {
        if (_panel is not null) _panel.Depth = FrontDepth;
    }

    public void RestoreDepth()
    {
        if (_panel is not null) _panel.Depth = BackDepth;
    }

    // ----- the list -----

    private void ApplySorterValue()
    {
        if (_sortMethodTitle is not null)
        {
            // The mode's name is a text key itself, so it is translated first and then placed into
            // the "sort by" text.
            _sortMethodTitle.Text = TextManager.ParseAndFormat(Keys.SortBy, TextManager.ParseAndFormat(Sorter.GetActiveSortModeName()));
            if (_openSortLabel is not null) _openSortLabel.Text = _sortMethodTitle.Text;
        }
        SortCells();
    }

    /// <summary>
    /// A transform missing from `_cells`, such as a cell already taken out but not yet destroyed,
    /// compares as equal to any other and does not disturb the sort with an error.
    /// </summary>
    private int CompareTransforms(Transform a, Transform b) =>
        _cells.TryGetValue(a, out RuneItemViewSelectable? ca) && _cells.TryGetValue(b, out RuneItemViewSelectable? cb)
            ? Sorter.GetActiveSortModeDelegate()(ca.RuneItem?.CardInstance, cb.RuneItem?.CardInstance)
            : 0;

    /// <summary>
    /// Applies one comparison twice: to the list, so that Cells reports the order shown, and to the
    /// grid, which places the objects by its own sort.
    /// </summary>
    private void SortCells()
    {
        Comparison<ICardInstance?> compare = Sorter.GetActiveSortModeDelegate();
        // A stable sort: cells the comparison calls equal keep the order they were made in.
        List<RuneItemViewSelectable> sorted = [.. _runesInInventory.OrderBy(c => c.RuneItem?.CardInstance, Comparer<ICardInstance?>.Create(compare))];
        // `sorted` is already a finished list here; a lazy query would read the list after it was
        // emptied. The list is refilled rather than replaced because Cells hands out this very
        // instance.
        _runesInInventory.Clear();
        _runesInInventory.AddRange(sorted);
        if (_grid is null) return;
        _grid.OnCustomSort = CompareTransforms;
        _grid.Reposition();
    }

    /// <summary>Fills the grid with one cell per rune stack that fits the card, locks those it cannot take now, and sorts.</summary>
    public void FillAllRunes()
    {
        if (_grid is null) return;
        // The box may show a cell that goes now; a rune shown from a socket stays shown.
        if (_selectedRuneView is { RuneView: not null } box) box.RuneView = null;
        // The objects, the list and the map are emptied together, so neither collection keeps a
        // cell that has left the grid.
        _grid.Transform.RemoveAllChildren();
        _runesInInventory.Clear();
        _cells.Clear();
        // Without a card or a collection the grid stays empty, and the code after this block still
        // runs and shows the empty line.
        if (NewInfocard?.CardInstance is { } card && Collection is { } collection)
        {
            int i = 0;
            foreach (CardContainer stack in collection.GetAvailableRunesForInsertIntoCard(card).Values)
            {
                if (stack.Card is not { } rune) continue;
                RuneItemViewSelectable cell = RuneItemViewSelectable.Create(_grid.SceneObject, "Rune" + Text(i++));
                cell.Init(rune);
                cell.SetRuneCount(stack.Amount);
                // Must follow Init, since the lock is decided from the rune type that the cell
                // then carries.
                ApplyLock(cell);
                cell.SetOnClick(OnRuneSelected);
                cell.Deselect();
                _cells[cell.Transform] = cell;
                _runesInInventory.Add(cell);
            }
        }
        _grid.SceneObject.SetLayerRecursively(SceneObject.Layer);
        SortCells();
        _emptyLabel?.SetActive(_runesInInventory.Count == 0);
        // The hint asks for a choice, so it needs at least one cell to choose and no rune in the
        // details box.
        _selectRuneLabel?.SetActive(_runesInInventory.Count > 0 && !RuneSelected);
    }

    /// <summary>
    /// The lock informs but does not decide: OnRuneSelected selects a cell without looking at it,
    /// and InsertRune repeats both tests and explains a refusal. A cell without a rune type keeps
    /// its present state.
    /// </summary>
    private void ApplyLock(RuneItemViewSelectable cell)
    {
        if (cell.RuneItem?.RuneCardType is not { } type) return;
        cell.SetLockEnabled(!HasFreeSlotForRune(type.Slot, false) || !IsRuneForThisCategory(type.Category));
    }

    /// <summary>
    /// Both numbers come from the collection and not from the cells, so the count does not shrink
    /// when the list shows only the runes that fit this card.
    /// </summary>
    public void UpdateTitle()
    {
        if (_title is null || Collection is not { } collection) return;
        _title.Text = TextManager.ParseAndFormat(Keys.Title)
            + string.Format(CultureInfo.InvariantCulture, " ({0}/{1})", collection.RuneCardCount, collection.MaxRuneCardCount);
    }

    /// <summary>
    /// Takes the cell out of the list and the map but leaves its object alive; destroying it is up
    /// to the caller, who should then reposition the grid, as DoInsertRune does through
    /// PostRuneInsert.
    /// </summary>
    public void RemoveFromInventory(RuneItemViewSelectable? cell)
    {
        if (cell is null) return;
        _runesInInventory.Remove(cell);
        _cells.Remove(cell.Transform);
        SortCells();
    }

    /// <summary>The drag path's removal of the cell that held a dropped icon.</summary>
    public void RemoveFromInventory(SceneObject? cell) => RemoveFromInventory(cell?.GetComponent<RuneItemViewSelectable>());

    // ----- selection -----

    private RuneItemViewSelectable? ShownCell => _selectedRuneView?.RuneView is { IsDestroyed: false } cell ? cell : null;

    /// <summary>
    /// Works as a toggle: tapping the cell the box already shows closes the box, and any other cell
    /// replaces what it shows.
    /// </summary>
    public void OnRuneSelected(RuneItemViewSelectable? cell)
    {
        if (InSwipe || cell is null || _selectedRuneView is not { } box) return;
        if (ReferenceEquals(box.RuneView, cell))
        {
            cell.Deselect();
            // This already runs the select callback once, and the end of the method runs it again
            // with the box cleared and `_selectedRune` set. The callback must therefore stand
            // being called twice for one tap.
            DeselectActiveRune();
            box.Clear();
            SingleRune = false;
        }
        else
        {
            // Done while the box still points at the old cell, so that its highlight goes off
            // before Clear.
            box.RuneView?.Deselect();
            box.Clear();
            box.SceneObject.SetActive(true);
            _selectRuneLabel?.SetActive(false);
            box.Show(cell, this);
            _emptyLabel?.SetActive(false);
            cell.Select();
            SingleRune = true;
        }
        NeedUpdateCollection = true;
        _selectedRune = cell.RuneItem?.CardInstance;
        OnSelectRune();
    }

    public void OnRuneSelected(SocketItemView? socket)
    {
        if (socket is null || _selectedRuneView is not { } box) return;
        // Set before either branch, so the callback run inside DeselectActiveRune sees the new
        // value too. An empty socket makes it null.
        _selectedRune = socket.CardInstance;
        ShownCell?.Deselect();
        if (ReferenceEquals(box.SocketItemView, socket))
        {
            DeselectActiveRune();
            box.Clear();
            SingleRune = false;
        }
        else
        {
            box.Clear();
            box.SceneObject.SetActive(true);
            _selectRuneLabel?.SetActive(false);
            box.Show(socket, this);
            _emptyLabel?.SetActive(false);
            SingleRune = true;
        }
        NeedUpdateCollection = true;
        OnSelectRune();
    }

    /// <summary>
    /// Closes the box and puts one line in its place: the empty line when there are no cells, the
    /// hint otherwise. It does not call Clear on the box; the toggles and PostRuneInsert do that
    /// themselves. `_selectedRune` also stays.
    /// </summary>
    public void DeselectActiveRune()
    {
        ShownCell?.Deselect();
        _selectedRuneView?.SceneObject.SetActive(false);
        _emptyLabel?.SetActive(_runesInInventory.Count == 0);
        _selectRuneLabel?.SetActive(_runesInInventory.Count > 0);
        NeedUpdateCollection = true;
        SingleRune = false;
        OnSelectRune();
    }

    /// <summary>
    /// The stats are filled before the callback, so a listener finds them matching the selection.
    /// </summary>
    private void OnSelectRune()
    {
        Info?.FillRunesStats();
        _onSelectRune?.Invoke();
    }

    /// <summary>Selects the cell that shows this very rune; none: nothing.</summary>
    public void SelectRune(ICardInstance? rune)
    {
        // Compares by reference, so another rune of the same type and rarity does not count. The
        // choice goes through the tap handler, and its swipe guard and toggle apply here as well.
        if (rune is null) return;
        if (_runesInInventory.FirstOrDefault(c => ReferenceEquals(c.RuneItem?.CardInstance, rune)) is { } cell) OnRuneSelected(cell);
    }

    public void SelectLastRune()
    {
        // The memory is emptied before selecting, so a second call without a new swipe does
        // nothing.
        ICardInstance? last = _lastSelectedRune;
        _lastSelectedRune = null;
        SelectRune(last);
    }

    /// <summary>A page turn to another card ended: the selection is dropped (an inventory rune remembered), the locks and the order follow the new card.</summary>
    public void OnFinishSwipe()
    {
        if (_selectedRuneView?.SocketItemView is not null) DeselectActiveRune();
        else if (ShownCell is { } cell)
        {
            _lastSelectedRune = cell.RuneItem?.CardInstance;
            DeselectActiveRune();
        }
        // The cells are kept and only their locks are decided anew. The sorter asks for the card's
        // category at every comparison, so the sort that follows already uses the new card.
        foreach (RuneItemViewSelectable each in _runesInInventory)
        {
            if (each.RuneItem?.CardInstance is not null) ApplyLock(each);
        }
        ApplySorterValue();
    }

    /// <summary>
    /// The runes the stat preview compares: the selected socket's rune alone, the selected inventory
    /// rune alone, or with nothing selected the given runes of the card (by default those in its sockets).
    /// </summary>
    public ICardInstance[] GetRunesActiveRunes(out bool itIsAllFromCard, out bool itIsOneFromCard, out bool itIsOneFromInventory, ICardInstance[]? runesInCard)
    {
        // Exactly one of the three flags is true on return. They are tested in a fixed order: a
        // selected socket rune first, then a selected inventory rune, then the card's whole set.
        itIsAllFromCard = itIsOneFromCard = itIsOneFromInventory = false;
        if (RuneSelected && _selectedRuneView?.SocketItemView?.CardInstance is { } socketRune)
        {
            itIsOneFromCard = true;
            return [socketRune];
        }
        if (RuneSelected && ShownCell?.RuneItem?.CardInstance is { } inventoryRune)
        {
            itIsOneFromInventory = true;
            return [inventoryRune];
        }
        itIsAllFromCard = true;
        if (runesInCard is not null) return runesInCard;
        // With no collection info there are no socket views to read, so the runes are taken from
        // the card itself, or an empty array is returned when no card is shown.
        if (Info is null)
        {
            return NewInfocard?.CardInstance is { } card ? InfocardStatHelpers.GetRuneInstancesFromCard(card) : [];
        }
        // Stale sockets are refreshed only while the panel is visible, and before they are read in
        // the next line.
        if (NeedUpdateSockets && SceneObject.ActiveInHierarchy) RefreshSockets();
        return [.. Sockets.Where(s => s.HasRune).Select(s => s.CardInstance!)];
    }

    public ICardInstance[] GetRunesActiveRunes(ICardInstance[]? runesInCard) => GetRunesActiveRunes(out _, out _, out _, runesInCard);

    // ----- insert -----

    public bool CheckRuneCategory(UseCategories category)
    {
        if (IsRuneForThisCategory(category)) return true;
        // Only the low four bits choose the name, and they must match exactly. A value of 18 gives
        // 18 & 15 = 2 and so the magic text, while 3, with two bits set, matches no case and
        // leaves the name empty.
        string name = ((int)category & 15) switch
        {
            4 => TextManager.ParseAndFormat(Keys.Boss),
            2 => TextManager.ParseAndFormat(Keys.Magic),
            1 => TextManager.ParseAndFormat(Keys.Tower),
            _ => "",
        };
        Alert(Keys.WrongCategory, name);
        return false;
    }

    /// <summary>The insert button: the selected inventory rune into the first open empty socket of its slot, else the replacement question.</summary>
    public void InsertRune()
    {
        // The tests run from the broadest to the narrowest: category, open slot, effect on this
        // card, empty socket. The first three that fail each show their own alert and change
        // nothing; only a lack of empty sockets leads to the replacement question.
        if (InSwipe || ShownCell?.RuneItem?.CardInstance is not { } rune || rune.CardType is not RuneCardType type) return;
        if (!CheckRuneCategory(type.Category)) return;
        if (!HasFreeSlotForRune(type.Slot, false))
        {
            Alert(Keys.SlotLocked);
            return;
        }
        ICardInstance? card = NewInfocard?.CardInstance;
        // Crew cards are judged by a rule of their own, all other kinds by the tower and magic
        // one. Without a card the rune counts as having no effect.
        bool affects = card is not null && (card.Kind == CardInstanceKind.Crew
            ? InfocardHelpers.IsRuneAvailableForCrew(type, rune.Upgrades.Rarity, card)
            : InfocardHelpers.IsRuneAvailableForTowerOrMagic(type, rune.Upgrades.Rarity, card));
        if (!affects)
        {
            Alert(Keys.NoEffect);
            return;
        }
        if (HasFreeSlotForRune(type.Slot, true))
        {
            DoInsertRune(rune);
            return;
        }
        // Offers the first open socket that accepts the slot. If there is none, ShowRuneWarning
        // receives null and asks nothing.
        ShowRuneWarning(rune, Sockets.FirstOrDefault(s => s.Available && s.CandidateForRune(type.Slot)));
    }

    private bool DoInsertRune(ICardInstance rune)
    {
        if (NewInfocard?.CardInstance is not { } card || Collection is not { } collection || rune.CardType is not RuneCardType type) return false;
        // Tries the sockets in order and stops at the first success. If the collection refuses
        // one, the next is tried, and false is returned when none takes the rune.
        foreach (SocketItemView socket in Sockets)
        {
            if (!socket.Available || socket.HasRune || !socket.CandidateForRune(type.Slot)) continue;
            if (!collection.InsertRuneInCard(card, (int)socket.Slot, rune)) continue;
            // The view is changed only once the collection has accepted the rune, so a refusal
            // leaves the socket looking as it was.
            socket.SetRune(new ActiveRune { CardTypeId = type.Id, Rarity = rune.Upgrades.Rarity });
            // The cell to go is the one in the details box, not one searched for by rune. It
            // leaves the list first, because its transform is the key needed for the map, and only
            // then is its object destroyed.
            if (ShownCell is { } cell)
            {
                RemoveFromInventory(cell);
                SceneObject.DestroyImmediate(cell.SceneObject);
            }
            PostRuneInsert();
            return true;
        }
        return false;
    }

    public void PostRuneInsert()
    {
        _selectedRuneView?.Clear();
        DeselectActiveRune();
        // RemoveFromInventory laid out the grid while the used cell's object still existed; this
        // second pass closes the gap.
        _grid?.Reposition();
        OnInsertRune();
        NeedUpdateCollection = true;
        // Runs again after the insert callback, so that stats computed from the sockets include
        // the new rune.
        OnSelectRune();
    }

    private void OnInsertRune()
    {
        if (InSwipe) return;
        _onInsertRune?.Invoke();
        // An insert or removal changes which sockets are open or taken, so every remaining cell's
        // lock is decided again.
        foreach (RuneItemViewSelectable cell in _runesInInventory) ApplyLock(cell);
        UpdateTitle();
    }

    /// <summary>The drag path's question for a rune dropped on a taken socket.</summary>
    public void ShowRuneWarning(RuneItemView rune, SocketItemView socket)
    {
        ArgumentNullException.ThrowIfNull(rune);
        if (rune.CardInstance is { } card) ShowRuneWarning(card, socket);
    }

    /// <summary>
    /// The question for a rune whose slot is full: cancel, eject the socket's rune for its price
    /// (it comes back to the inventory), or destroy it for free; the new rune then goes in.
    /// </summary>
    public void ShowRuneWarning(ICardInstance rune, SocketItemView? socket)
    {
        if (socket is null || Modal is not { } modal) return;
        // The price depends on the rarity of the rune that leaves the socket, not of the one going
        // in.
        int price = ConstantData.GetPriceForRemoveRune(socket.CardInstance?.Upgrades.Rarity ?? 0);
        AlertDialog dialog = AlertDialog.NewAlert
            .SetTitle(TextManager.ParseAndFormat(Keys.WarningTitle))
            .SetMessage(TextManager.ParseAndFormat(Keys.NoFreeSlots))
            .SetNegativeButton(TextManager.ParseAndFormat(Keys.Cancel), () =>
            {
                DeselectActiveRune();
                // Rebuilds the cells from the collection, which brings back a cell that was taken
                // out of the list although its rune was never inserted.
                FillAllRunes();
            })
            .SetCurrencyButton(TextManager.ParseAndFormat(Keys.Eject), () => RemoveRune(socket, () =>
            {
                // Runs only after the payment and the removal have succeeded, so a failed purchase
                // leaves the old rune in place. RemoveRune has already refilled the list by then,
                // hence the second fill once the new rune has gone in.
                DoInsertRune(rune);
                FillAllRunes();
            }), ResourceTypes.Lumen, price, 0)
            .SetPositiveButton(TextManager.ParseAndFormat(Keys.Destroy), () =>
            {
                if (NewInfocard?.CardInstance is not { } card || Collection is not { } collection) return;
                // The last argument separates the two ways out: true destroys the rune, while
                // RemoveRune passes false to keep it.
                if (!collection.RemoveRuneFromCard(card, (int)socket.Slot, true)) return;
                // Has to precede DoInsertRune, which skips sockets that still hold a rune and
                // would find no place for the new one.
                socket.Clear();
                Info?.UpdateSockets();
                DoInsertRune(rune);
                Info?.FillActiveRunes();
                FillAllRunes();
            });
        modal.ShowCustom(dialog);
    }

    // ----- removal -----

    /// <summary>The remove button: the selected socket's rune back to the inventory, for its Lumen price once confirmed.</summary>
    public void OnRemoveRune()
    {
        if (InSwipe || _selectedRuneView?.SocketItemView is not { CardInstance: { } rune } socket || Modal is not { } modal) return;
        int price = ConstantData.GetPriceForRemoveRune(rune.Upgrades.Rarity);
        modal.Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.RemoveWarning, Text(price)), () => RemoveRune(socket, null), null);
    }

    private void RemoveRune(SocketItemView socket, Action? onRemoved)
    {
        // The card is fixed here, before the purchase, so the removal inside the callback concerns
        // the card the player paid for even if another one is shown by then.
        if (NewInfocard?.CardInstance is not { } card || socket.CardInstance is not { } rune) return;
        int price = ConstantData.GetPriceForRemoveRune(rune.Upgrades.Rarity);
        var statistics = new StatisticData { st2 = nameof(CurrencyAction.RemoveRune), data = card };
        ResourcesModalWindows.CheckLumenAndBuy(price, () =>
        {
            // On failure the method ends before `onRemoved`, so a replacement does not go on to
            // insert its new rune.
            if (Collection is not { } collection || !collection.RemoveRuneFromCard(card, (int)socket.Slot, false))
            {
                Alert(Keys.NotEnoughLumen);
                return;
            }
            FillAllRunes();
            socket.Clear();
            DeselectActiveRune();
            NeedUpdateCollection = true;
            // FillAllRunes set the locks while the socket still held its rune. Now that it is
            // cleared, OnInsertRune decides them again and updates the count in the title.
            OnInsertRune();
            onRemoved?.Invoke();
        }, null, statistics, false);
    }

    // ----- merge, sale, craft -----

    public void OnMergeRunes()
    {
        if (InSwipe) return;
        // Tells two cases apart: a rune selected in a socket gets an alert saying why it cannot be
        // merged, and no selection at all only leaves a warning in the log.
        if (ShownCell?.RuneItem?.CardInstance is not { } rune)
        {
            if (_selectedRuneView?.SocketItemView is null) Log.Warning(LogChannels.UI, "Rune for merge is null.");
            else Alert(Keys.MergeRuneInCard);
            return;
        }
        RuneMerge.Merge(rune, merged =>
        {
            // The refill must come before SelectRune, which looks for the merged rune among the
            // cells and would not find it in the old ones.
            FillAllRunes();
            UpdateTitle();
            SelectRune(merged);
            NewInfocard?.UpdateNewRunesCount();
        });
    }

    /// <summary>The sell button: the selected inventory rune for its Lumen price once confirmed.</summary>
    public void OnSell()
    {
        if (InSwipe || ShownCell?.RuneItem?.CardInstance is not { } rune || Modal is not { } modal) return;
        int price = ConstantData.GetPriceForSellRune(rune.Upgrades.Rarity);
        modal.Confirm(TextManager.ParseAndFormat(Keys.WarningTitle), TextManager.ParseAndFormat(Keys.SellWarning, Text(price)), () =>
        {
            // Asked again on confirmation, because the rune may have left the inventory while the
            // question was open.
            if (Collection is not { } collection || !collection.Owns(rune)) return;
            collection.SellRune(rune);
            Core.Client?.RequestProfileCommit(10);
            FillAllRunes();
            _selectedRuneView?.SceneObject.SetActive(false);
            // FillAllRunes ran while the details box could still be active, which keeps the hint
            // hidden. With the box closed, the hint is decided once more.
            _selectRuneLabel?.SetActive(_runesInInventory.Count > 0);
            SingleRune = false;
            OnSelectRune();
            _grid?.Reposition();
            UpdateTitle();
        }, null);
    }

    /// <summary>
    /// The craft button: the collection's rune craft for the rune selected last, which must still
    /// lie in the inventory (a rune since put into a card, sold or merged away cannot be crafted).
    /// </summary>
    public void OnCraft()
    {
        if (SelectedRune is not { } rune) return;
        if (Collection is not { } collection || !collection.Owns(rune))
        {
            Alert(Keys.RuneGone);
            return;
        }
        // The order matters: the infocard leaves its runes mode, the open windows close, the
        // collection opens on its runes tab, and only then is that window asked to start the
        // craft. The rune is held in a local variable throughout, so changes to the selection on
        // the way do not affect it.
        NewInfocard?.SetMode(NewInfocard.ViewMode.Info);
        Ui.CloseAllWindows();
        Ui.Get<WindowController>()?.ShowWindow(new CollectionWindowContext(collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Runes, null, false));
        Ui.Get<WindowController>()?.CollectionWindow?.TryEnableRuneCraft(rune);
    }

    /// <summary>
    /// UpdateTitle is passed along as a callback, so that the title can show the new maximum after
    /// an expansion.
    /// </summary>
    public void OnExpandInventory() => ExpandInventoryAlert.Show(LootInventoryType.Runes, UpdateTitle, null);

    /// <summary>
    /// Bound to both the closed button and the opened header, so it serves for opening and closing.
    /// ApplySorterValue goes along as the callback that renews the caption and the order.
    /// </summary>
    public void OnToggleSortOrder() => _sortPanel?.ShowForKind(ApplySorterValue);

    public void SendSelectStatistic(ICardInstance rune)
    {
    }

    public void UpdateInventorySize()
    {
    }

    public void OnCancelRemoving(ICardInstance card, string runeId)
    {
    }
}
