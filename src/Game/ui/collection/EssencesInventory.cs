using System.Globalization;
using Engine;
using Engine.Ui;
using Korv.Utils;

namespace Korv.UserInterface;

/// <summary>What opens the essences inventory; the map HUD and other cameras stay off behind it.</summary>
public sealed class EssencesInventoryContext : WindowContext
{
    public EssencesInventoryContext()
    {
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
        AnimOptions.DisableAllCameras = true;
    }
}

/// <summary>
/// The essences the player's level has unlocked, each with the amount held; for the selected one
/// its name, short description and the owned mines that make it with their daily output.
/// </summary>
public sealed class EssencesInventory : Window<EssencesInventoryContext>, ITitledWindow
{
    /// <summary>Where the lower block goes when the cells fill their rows.</summary>
    public const float FullRowsBottomY = -920;

    public const int CellsPerRow = 3;
    /// <summary>The columns spread across the window: the grid spans the detail strip's width and a hero essence's long name reads at full size.</summary>
    public const int CellSpacing = 262;

    /// <summary>The grid's columns on screen: every essence, held or still locked, in two rows across the window.</summary>
    public const int GridColumns = 5;
    public const int RowSpacing = 216;
    public const float GridX = -524, GridY = 148;

    /// <summary>
    /// Each essence's plate in the grid: its picture large in the upper part, its name inside along the foot,
    /// between them a locked essence's chip (a lock and the level that opens it), and in the top right corner
    /// an unlocked one's owned count on a badge.
    /// </summary>
    public const int PlateWidth = 240, PlateHeight = 200, PictureSize = 110, NameSize = 22;
    public const float PictureY = 34, NameY = -78, LockChipY = -44;
    public const int LockChipWidth = 164, LockChipHeight = 40, CountBadgeWidth = 70, CountBadgeHeight = 36;
    public static readonly Color PlateColor = new(0.20f, 0.23f, 0.38f, 1f), LockedPlateColor = new(0.14f, 0.15f, 0.26f, 1f);
    public static readonly Color LockChipColor = new(0.07f, 0.07f, 0.15f, 1f), CountBadgeColor = new(0.07f, 0.07f, 0.15f, 1f);
    public const int HaloSize = 150;
    public static readonly Color HaloColor = new(1f, 0.85f, 0.45f, 0.45f), LockedHaloColor = new(0.65f, 0.75f, 1f, 0.22f);

    /// <summary>The chip beside the sort selector: how many of the essences the player's level has unlocked.</summary>
    public const float UnlockedChipX = 420, UnlockedChipY = 290;
    public const int UnlockedChipWidth = 280, UnlockedChipHeight = 52;
    public static readonly Color UnlockedChipColor = new(0.09f, 0.10f, 0.21f, 1f);

    /// <summary>The note with the unlock hint while no essence is unlocked: a gold edge, a light bulb and the line beside it.</summary>
    public static readonly Color NoteColor = new(0.13f, 0.12f, 0.27f, 1f), NoteEdgeColor = new(0.86f, 0.70f, 0.30f, 1f);
    public const string NoteIcon = "icon:event_rules";
    public const int NoteIconSize = 64;

    /// <summary>The strip under the grid with the chosen essence's name, mine and output.</summary>
    public const float DetailY = -265;

    public static readonly Color LockVeilColor = new(0.05f, 0.06f, 0.12f, 0.3f);

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "essence_title";
        public const string MinesCount = "essence_mines_count";
        public const string PerDay = "popup_speed_d";
        public const string Close = "infocard_close";
        public const string LockedLevel = "essence_locked_level";
        public const string UnlockHint = "essence_unlock_hint";
        public const string UnlockedCount = "essence_unlocked_count";
    }

    public SceneObject? _essencesGrid;
    public UILabel? _essencesAmount;
    public UILabel? _essenceName;
    public SceneObject? _jobsGrid;
    public UIAtlasedSprite? _mineSprite;
    public UIAtlasedSprite? _mineEssenceSprite;
    public UILabel? _mineDescriptionLabel;
    public UILabel? _minesCountLabel;
    public UILabel? _miningSpeedLabel;
    public Transform? _BottomPanel;
    public SceneObject? _mineRoot;
    private EssenceItemView? _selectedEssence;
    private readonly List<EssenceItemView> _essences = [];
    private readonly List<EssenceItemView> _lockedEssences = [];
    private UILabel? _unlockHint, _unlockedCount;

    /// <summary>The chip's line: the essences unlocked of all there are.</summary>
    public string UnlockedCountText => _unlockedCount?.Text ?? "";
    private Action? _onCloseAction;
    private float _bottomPanelY;

    public UILabel? TitleLabel { get; set; }

    public UIButton? CloseButton { get; private set; }

    public IReadOnlyList<EssenceItemView> Essences => _essences;

    /// <summary>The essences the player's level has not unlocked yet, dimmed under a lock with the level that unlocks each.</summary>
    public IReadOnlyList<EssenceItemView> LockedEssences => _lockedEssences;

    /// <summary>The line in the detail strip while no essence is unlocked ("" otherwise).</summary>
    public string UnlockHintText => _unlockHint is { SceneObject.ActiveSelf: true } hint ? hint.Text : "";

    public EssenceItemView? SelectedEssence => _selectedEssence;

    public bool MineBlockShown => _mineRoot is { } root && root.ActiveSelf;

    public string TitleText => _essencesAmount?.Text ?? "";

    public string EssenceNameText => _essenceName?.Text ?? "";

    public string DescriptionText => _mineDescriptionLabel?.Text ?? "";

    public string MinesCountText => _minesCountLabel?.Text ?? "";

    public string MiningSpeedText => _miningSpeedLabel?.Text ?? "";

    public string? MineSpriteName => _mineSprite?.SpriteName;

    public string? MineEssenceSpriteName => _mineEssenceSprite?.SpriteName;

    public float BottomPanelY => _BottomPanel?.LocalPosition.Y ?? 0;

    private void EnsureParts()
    {
        if (_essencesGrid is not null) return;
        _essencesAmount = UiTemplates.AddLabel(SceneObject, "Amount", "", 40, ShellTemplates.TextColor, 3, GridX, 290);
        UiTemplates.AddSprite(SceneObject, "UnlockedChip", UnlockedChipColor, UnlockedChipWidth, UnlockedChipHeight, 2, UnlockedChipX, UnlockedChipY);
        UiTemplates.AddArtSprite(SceneObject, "UnlockedIcon", IconTable.SpriteName("badge:locked"), 34, 34, 3, UnlockedChipX - UnlockedChipWidth / 2f + 30, UnlockedChipY);
        _unlockedCount = UiTemplates.AddLabel(SceneObject, "UnlockedCount", "", 26, ShellTemplates.TextColor, 3, UnlockedChipX + 22, UnlockedChipY);
        _unlockedCount.Overflow = LabelOverflow.ShrinkContent;
        _unlockedCount.SetDimensions(UnlockedChipWidth - 76, 34);
        _essencesGrid = SceneObject.AddChild("Essences");
        _essencesGrid.Transform.LocalPosition = new System.Numerics.Vector3(GridX, GridY, 0);
        var bottom = SceneObject.AddChild("Bottom");
        _BottomPanel = bottom.Transform;
        _bottomPanelY = -120;
        bottom.Transform.LocalPosition = new System.Numerics.Vector3(0, _bottomPanelY, 0);
        _jobsGrid = bottom.AddChild("Jobs");
        // The detail strip under the grid: the chosen essence's name over its description, its mine with the
        // essence beside it at the left, the working mines and their daily output at the right.
        _detailBack = UiTemplates.AddSprite(SceneObject, "DetailBack", DetailColor, DetailWidth, DetailHeight, 2, -80, DetailY);
        _essenceName = UiTemplates.AddLabel(SceneObject, "EssenceName", "", 34, ShellTemplates.TextColor, 3, -180, DetailY + 45);
        _essenceName.Overflow = LabelOverflow.ShrinkContent;
        _essenceName.SetDimensions(430, 44);
        // While no essence is unlocked the strip is a note: a gold edge along its left, a light bulb and the hint beside it.
        _noteEdge = UiTemplates.AddSprite(SceneObject, "NoteEdge", NoteEdgeColor, 8, DetailHeight - 16, 3, -80 - DetailWidth / 2f + 10, DetailY);
        _noteIcon = UiTemplates.AddArtSprite(SceneObject, "NoteIcon", IconTable.SpriteName(NoteIcon), NoteIconSize, NoteIconSize, 3, -80 - DetailWidth / 2f + 30 + NoteIconSize / 2f, DetailY);
        _unlockHint = UiTemplates.AddLabel(SceneObject, "UnlockHint", "", 28, ShellTemplates.TextColor, 3, -80 + (NoteIconSize + 30) / 2f, DetailY);
        _unlockHint.Overflow = LabelOverflow.ShrinkContent;
        _unlockHint.SetDimensions(DetailWidth - NoteIconSize - 80, 120);
        _unlockHint.SceneObject.SetActive(false);
        _mineRoot = SceneObject.AddChild("Mine");
        _mineRoot.Transform.LocalPosition = new System.Numerics.Vector3(-180, DetailY, 0);
        _mineSprite = Sprite(_mineRoot, "MineSprite", 130, -320, 0);
        _mineEssenceSprite = Sprite(_mineRoot, "MineEssence", 56, -260, -40);
        _mineDescriptionLabel = UiTemplates.AddLabel(_mineRoot, "Description", "", 24, ShellTemplates.TextColor, 3, 0, -25);
        _mineDescriptionLabel.Overflow = LabelOverflow.ShrinkContent;
        _mineDescriptionLabel.SetDimensions(430, 84);
        _minesCountLabel = UiTemplates.AddLabel(_mineRoot, "MinesCount", "", 28, ShellTemplates.TextColor, 3, 410, 25);
        _miningSpeedLabel = UiTemplates.AddLabel(_mineRoot, "Speed", "", 28, ShellTemplates.TextColor, 3, 410, -25);
        CloseButton = ScreenWidgets.AddButton(SceneObject, "CloseButton", Keys.Close, ShellTemplates.ButtonColor, 200, 70, 8, 560, -320, OnClose);
        BuildSortSelector();
        SceneObject.SetLayerRecursively(SceneObject.Layer);
    }

    public static readonly Color DetailColor = new(0.2f, 0.22f, 0.34f, 1f);

    /// <summary>The detail strip's size while it shows an essence; the margin round the unlock line while none is unlocked.</summary>
    public const int DetailWidth = 1040, DetailHeight = 170, HintMargin = 24;

    private UISprite? _detailBack, _noteEdge, _noteIcon;

    /// <summary>The note's light bulb, shown with the unlock hint.</summary>
    public UISprite? NoteIconSprite => _noteIcon;

    /// <summary>The detail strip's plate: sized to the unlock line while no essence is unlocked.</summary>
    public UISprite? DetailBack => _detailBack;

    private static UIAtlasedSprite Sprite(SceneObject parent, string name, int size, float x, float y)
    {
        var sprite = parent.AddChild(name).AddComponent<UIAtlasedSprite>();
        sprite.SetAtlasName(AtlasDataManager.CommonAtlasName);
        sprite.SetDimensions(size, size);
        sprite.Depth = 3;
        sprite.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0);
        return sprite;
    }

    public override void Show(EssencesInventoryContext context)
    {
        EnsureParts();
        // The order chosen last time, on this run or an earlier one.
        _sortMode = EssencesSort.Load();
        ShowSortMode();
        Enable();
        _sortListRoot?.SetActive(true);
        PlaceSortList();
        Fill();
        if (_essencesAmount is not null) _essencesAmount.Text = TextManager.GetText(Keys.Title);
    }

    public override void Hide(bool overlap)
    {
        _sortListRoot?.SetActive(false);
        RemoveCells();
        if (!overlap) _jobsGrid?.Transform.RemoveAllChildren();
        Disable();
    }

    private void RemoveCells()
    {
        _essencesGrid?.Transform.RemoveAllChildren();
        _essences.Clear();
        _lockedEssences.Clear();
        _selectedEssence = null;
    }

    private void Fill()
    {
        RemoveCells();
        if (_essencesGrid is null) return;
        int level = Core.PlayerProfile?.Level ?? 1;
        IReadOnlyList<EssenceTypes> unlocked = EssencesSort.Order(ConstantData.UnlockedEssences(level), _sortMode, HeldOf, MinesOf);
        for (int i = 0; i < unlocked.Count; i++)
        {
            EssenceItemView cell = AddCell(i);
            cell.Init(unlocked[i], 0, -1, -1);
            cell.SetOnClick(Select);
            _essences.Add(cell);
        }
        // The essences still to come follow, in the order the levels unlock them: dimmed, locked, with their level.
        foreach ((int at, EssenceTypes type) in ConstantData.EssenceTypesUnlockLevel.Where(e => e.Level > level).OrderBy(e => e.Level))
        {
            EssenceItemView cell = AddCell(_essences.Count + _lockedEssences.Count);
            cell.Init(type, 0, -1, -1);
            Lock(cell, at);
            _lockedEssences.Add(cell);
        }
        _unlockedCount?.Text = TextManager.ParseAndFormat(Keys.UnlockedCount, _essences.Count.ToString(CultureInfo.InvariantCulture),
            (_essences.Count + _lockedEssences.Count).ToString(CultureInfo.InvariantCulture));
        _unlockHint?.SceneObject.SetActive(_essences.Count == 0);
        _essenceName?.SceneObject.SetActive(_essences.Count > 0);
        if (_essences.Count > 0) Select(_essences[0]);
        else
        {
            _mineRoot?.SetActive(false);
            int first = ConstantData.EssenceTypesUnlockLevel.Min(e => e.Level);
            _unlockHint?.Text = TextManager.ParseAndFormat(Keys.UnlockHint, first.ToString(CultureInfo.InvariantCulture));
        }
        // The plate fits the unlock line, never a large empty plate round two lines.
        int plateHeight = _essences.Count == 0 && _unlockHint is not null
            ? Math.Min(DetailHeight, (int)Math.Ceiling(_unlockHint.PrintedSize.Y) + 2 * HintMargin) : DetailHeight;
        _detailBack?.SetDimensions(DetailWidth, plateHeight);
        _detailBack?.Color = _essences.Count == 0 ? NoteColor : DetailColor;
        _noteEdge?.SceneObject.SetActive(_essences.Count == 0);
        _noteEdge?.SetDimensions(8, Math.Max(8, plateHeight - 16));
        _noteIcon?.SceneObject.SetActive(_essences.Count == 0);
        if (_BottomPanel is not null)
        {
            float y = unlocked.Count > 0 && unlocked.Count % CellsPerRow == 0 ? FullRowsBottomY : _bottomPanelY;
            _BottomPanel.LocalPosition = new System.Numerics.Vector3(_BottomPanel.LocalPosition.X, y, 0);
        }
        _essencesGrid.SetLayerRecursively(SceneObject.Layer);
    }

    private EssenceItemView AddCell(int i)
    {
        EssenceItemView cell = EssenceItemView.Create(_essencesGrid!, i.ToString(CultureInfo.InvariantCulture) + "_essence", true);
        cell.Transform.LocalPosition = new System.Numerics.Vector3(i % GridColumns * CellSpacing, -(i / GridColumns) * RowSpacing, 0);
        // The cell grows into its plate: the back (which takes the tap) spans it, the picture stands large in its
        // upper part, the name lies inside along its foot and the owned count sits on a badge in its top right corner.
        SceneObject obj = cell.SceneObject;
        if (obj.Transform.Find("Back")?.SceneObject.GetComponent<UISprite>() is { } back)
        {
            back.SetDimensions(PlateWidth, PlateHeight);
            back.Color = PlateColor;
        }
        if (cell._glow?.GetComponent<UISprite>() is { } glow) glow.SetDimensions(PlateWidth + 12, PlateHeight + 12);
        // A soft light behind the picture: warm for an open essence, faint and cool for one still locked (see Lock).
        UISprite halo = UiTemplates.AddArtSprite(obj, "Halo", ScreenWidgets.EmptyHaloSprite, HaloSize, HaloSize, 2, 0, PictureY);
        halo.Color = HaloColor;
        if (cell._icon is { } icon)
        {
            icon.SetDimensions(PictureSize, PictureSize);
            icon.Transform.LocalPosition = new System.Numerics.Vector3(0, PictureY, 0);
        }
        if (cell._name is { } cellName)
        {
            cellName.FontSize = NameSize;
            cellName.Transform.LocalPosition = new System.Numerics.Vector3(0, NameY, 0);
            // A long name (a hero essence's) shrinks to the plate's width rather than run out of it.
            cellName.MaxWidth = PlateWidth - 12;
        }
        if (cell._amount is { } amount)
        {
            UISprite badge = UiTemplates.AddSprite(obj, "CountBadge", CountBadgeColor, CountBadgeWidth, CountBadgeHeight, 3,
                PlateWidth / 2f - CountBadgeWidth / 2f - 8, PlateHeight / 2f - CountBadgeHeight / 2f - 8);
            amount.FontSize = 24;
            amount.MaxWidth = CountBadgeWidth - 12;
            amount.Transform.LocalPosition = badge.Transform.LocalPosition;
        }
        obj.SetLayerRecursively(_essencesGrid!.Layer);
        return cell;
    }

    /// <summary>A locked cell's lock: its size on the chip, and how far its middle stands in from the chip's left end.</summary>
    public const int LockBadgeSize = 32, LockBadgeInset = 24;

    // A locked cell: a deeper plate under a light veil, its essence still plain to see, and between the picture
    // and the name a chip with a lock and the level that unlocks it (where an unlocked one has its count); it takes no tap.
    private static void Lock(EssenceItemView cell, int level)
    {
        cell._amount?.SceneObject.SetActive(false);
        SceneObject obj = cell.SceneObject;
        obj.Transform.Find("CountBadge")?.SceneObject.SetActive(false);
        if (obj.Transform.Find("Back")?.SceneObject.GetComponent<UISprite>() is { } back) back.Color = LockedPlateColor;
        if (obj.Transform.Find("Halo")?.SceneObject.GetComponent<UISprite>() is { } halo) halo.Color = LockedHaloColor;
        UiTemplates.AddSprite(obj, "LockVeil", LockVeilColor, PlateWidth, PlateHeight, 5);
        UiTemplates.AddSprite(obj, "LockChip", LockChipColor, LockChipWidth, LockChipHeight, 6, 0, LockChipY);
        const float lockX = -LockChipWidth / 2f + LockBadgeInset;
        UiTemplates.AddArtSprite(obj, "LockIcon", IconTable.SpriteName("badge:locked"), LockBadgeSize, LockBadgeSize, 7, lockX, LockChipY);
        float textLeft = lockX + LockBadgeSize / 2f + 6, textWidth = LockChipWidth / 2f - 8 - textLeft;
        UILabel caption = UiTemplates.AddLabel(obj, "LockLevel", TextManager.ParseAndFormat(Keys.LockedLevel, level.ToString(CultureInfo.InvariantCulture)), 24, LockedLevelColor, 7, (textLeft + LockChipWidth / 2f - 8) / 2f, LockChipY);
        caption.Overflow = LabelOverflow.ShrinkContent;
        caption.SetDimensions((int)textWidth, 30);
        cell._name?.Color = LockedNameColor;
        obj.SetLayerRecursively(cell.SceneObject.Layer);
    }

    public static readonly Color LockedNameColor = new(0.62f, 0.65f, 0.75f, 1f);
    public static readonly Color LockedLevelColor = new(1f, 0.85f, 0.45f, 1f);

    /// <summary>Selects a cell: its glow, name, description and the mines that make it.</summary>
    public void Select(EssenceItemView cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        _selectedEssence?.EnableGlow(false);
        _selectedEssence = cell;
        cell.EnableGlow(true);
        EssenceTypes type = cell.Type;
        _mineRoot?.SetActive(type is not (EssenceTypes.HeroSilver or EssenceTypes.HeroGold));
        string lower = type.ToString().ToLowerInvariant();
        if (_essenceName is not null) _essenceName.Text = TextManager.LocalizeEssenceName(type, cell.Quality);
        _mineSprite?.SetSpriteName("mine_" + lower);
        if (_mineDescriptionLabel is not null) _mineDescriptionLabel.Text = TextManager.LocalizeEssenceShortDescription(type, cell.Quality);
        int count = 0, perDay = 0;
        Core.PlayerProfile?.GetWorkingEssenceMinesInfo(type, out count, out perDay);
        if (_minesCountLabel is not null) _minesCountLabel.Text = TextManager.ParseAndFormat(Keys.MinesCount, count.ToString(CultureInfo.InvariantCulture));
        if (_miningSpeedLabel is not null)
        {
            _miningSpeedLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", perDay, TextManager.ParseAndFormat(Keys.PerDay));
        }
        if (_mineEssenceSprite is not null)
        {
            _mineEssenceSprite.SetSpriteName(EssenceItemView.TextureName(type));
            _mineEssenceSprite.ForceRedrawAndSnap();
        }
    }

    public void SetOnCloseAction(Action? callback) => _onCloseAction = callback;

    // ----- the sort order -----

    public const float SortX = 60;
    public const float SortY = 290;
    public const int SortWidth = 320;
    public const int SortHeight = 56;
    public static readonly Color SortListColor = new(0.16f, 0.17f, 0.23f, 1f);

    private CollectionPopupList? _sortList;
    private UILabel? _sortCaption;
    private EssencesSort.SortMode _sortMode;

    /// <summary>The order the grid shows.</summary>
    public EssencesSort.SortMode SortMode => _sortMode;

    /// <summary>The sort selector: a tap opens its list of orders.</summary>
    public UIWidget? SortSelector => _sortList?.GetComponent<UIWidget>();

    public CollectionPopupList? SortList => _sortList;

    private static int HeldOf(EssenceTypes type) => Core.PlayerProfile?.Resources?.GetEssenceCount(type, 0) ?? 0;

    private static int MinesOf(EssenceTypes type)
    {
        int count = 0;
        Core.PlayerProfile?.GetWorkingEssenceMinesInfo(type, out count, out _);
        return count;
    }

    // The selector above the grid's right end and its drop-down: the list opens below it over its own
    // background, each order's title an item whose data is the order's name.
    private void BuildSortSelector()
    {
        // The selector and its open list are an overlay over the window: they hang in a panel of their own
        // above the windows, shown and hidden with the window and placed over its grid.
        SceneObject root = SortListRoot();
        UISprite body = UiTemplates.AddSprite(root, "SortSelector", ShellTemplates.ButtonColor, SortWidth, SortHeight, 9);
        UITools.AddWidgetCollider(body.SceneObject);
        _sortCaption = UiTemplates.AddLabel(body.SceneObject, "Caption", "", 30, ScreenWidgets.ButtonTextColor, 9);
        _sortCaption.MaxWidth = SortWidth - 24;
        var list = body.SceneObject.AddComponent<CollectionPopupList>();
        list.trueTypeFont = UIFont.Default;
        list.fontSize = 30;
        list.textColor = ShellTemplates.TextColor;
        list.highlightColor = SortHighlightColor;
        list.position = CollectionPopupList.Position.Below;
        list.padding = new System.Numerics.Vector2(12, 6);
        // The items lie below the top of their background: it starts at the selector's top edge, under it.
        SceneObject back = body.SceneObject.AddChild("ListBackground");
        back.Transform.LocalPosition = new System.Numerics.Vector3(-SortWidth / 2f, SortHeight / 2f, 0);
        list.mBackground = CollectionPopupList.AddSprite(back, AtlasDataManager.CommonAtlasName, "white");
        list.mBackground.Pivot = UIPivot.TopLeft;
        list.mBackground.Color = SortListColor;
        // Its top border holds the selector, so the last item ends inside it.
        list.mBackground.Border = new System.Numerics.Vector4(0, 8, 0, 40);
        list.mBackground.SetDimensions(SortWidth, SortHeight);
        list.mBackground.Depth = 7;
        back.SetActive(false);
        // The highlight moves among the items, in their frame.
        SceneObject highlight = back.AddChild("ListHighlight");
        list.mHighlight = CollectionPopupList.AddSprite(highlight, AtlasDataManager.CommonAtlasName, "white");
        list.mHighlight.Pivot = UIPivot.TopLeft;
        list.mHighlight.Depth = 8;
        highlight.SetActive(false);
        foreach (EssencesSort.SortMode mode in EssencesSort.Modes) list.AddItem(TextManager.GetText(EssencesSort.TitleKey(mode)), mode.ToString());
        list.onChange.Add(new UICallback(OnSortChosen));
        root.SetLayerRecursively(SceneObject.Layer);
        root.SetActive(false);
        _sortList = list;
    }

    /// <summary>The panel depth of the sort selector and its open list: above the windows, below the dialogs.</summary>
    public const int SortListDepth = 60;

    public static readonly Color SortHighlightColor = new(0.3f, 0.38f, 0.62f, 1f);

    private SceneObject? _sortListRoot;

    // The overlay's own root, beside the screens under the UI camera.
    private SceneObject SortListRoot()
    {
        if (_sortListRoot is not null) return _sortListRoot;
        Transform top = Transform;
        while (top.Parent is { } parent && parent.SceneObject.GetComponent<Camera>() is null) top = parent;
        _sortListRoot = (top.Parent?.SceneObject ?? SceneObject).AddChild("EssencesSortList");
        _sortListRoot.Layer = SceneObject.Layer;
        UiTemplates.AddPanel(_sortListRoot, SortListDepth);
        return _sortListRoot;
    }

    // The selector stands where the window puts it, above the grid's right end.
    private void PlaceSortList()
    {
        if (SortSelector is not { } selector) return;
        selector.Transform.Position = Transform.TransformPoint(new System.Numerics.Vector3(SortX, SortY, 0));
    }

    private void ShowSortMode()
    {
        if (_sortCaption is not null) _sortCaption.Text = TextManager.ParseAndFormat(EssencesSort.Keys.Caption, TextManager.GetText(EssencesSort.TitleKey(_sortMode)));
    }

    // The list reports a choice: the window keeps it, stores it and shows the essences in that order.
    private void OnSortChosen()
    {
        if (_sortList?.data is not string name) return;
        EssencesSort.SortMode chosen = EssencesSort.FromName(name);
        EssencesSort.Store(chosen);
        if (chosen == _sortMode) return;
        _sortMode = chosen;
        ShowSortMode();
        if (Enabled) Fill();
    }

    /// <summary>Essences come from the jobs window; this list keeps no rows of its own.</summary>
    public void FillJobs(EssenceTypes essenceType)
    {
    }

    /// <summary>The close button: the close action once, then the window closes.</summary>
    public void OnClose()
    {
        Action? action = _onCloseAction;
        _onCloseAction = null;
        action?.Invoke();
        Ui.CloseWindow();
    }
}
