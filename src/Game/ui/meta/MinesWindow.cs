using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The tabs of the PvP mines window.</summary>
public enum MinesWindowState
{
    MinesPanel = 0,
    RatingPanel = 1,
    RewardPanel = 2,
}

/// <summary>Opens the PvP mines window; the window opens on the tab it showed last, whatever the context names.</summary>
public sealed class MinesWindowContext : WindowContext
{
    public MinesWindowContext(MinesWindowState state)
    {
        State = state;
        AnimOptions.ShowTint = false;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
    }

    public MinesWindowState State { get; set; }
}

/// <summary>
/// The PvP mines window, opened by the map HUD's mines button: the mines tab lists every regular
/// mine of the map with its state (held, lost to another player, or locked behind its zone), its
/// level and its mining speed, with a way to travel to it. While it is shown the map leaves the
/// mines badge to it (the badge then counts only waiting PvP rewards); hiding it gives the badge
/// back to the map, which counts the mines again.
/// </summary>
public sealed class MinesWindowController : Window<MinesWindowContext>, ITitledWindow
{
    [TextKeySource]
    public static class Keys
    {
        public const string Title = "pvp_mines_window_title";
        public const string MinesTab = "pvp_mines_tab";
        public const string MinesHeader = "pvp_mines_panel_title";
        public const string RatingTab = "pvp_mines_rating_tab";
        public const string RatingHeader = "pvp_mines_rating_title";
        public const string RewardTab = "pvp_mines_reward_tab";
        public const string RewardHeader = "pvp_mines_reward_title";
        public const string RewardWeekendHeader = "pvp_mines_reward_title_weekend";
        public const string Back = "shop_back";
        public const string Help = "pvp_mines_help";
        public const string WarningTitle = "warning_title";
        public const string NoInternet = "warning_internet_not_reachable_leaderboards";
    }

    /// <summary>The help page the help button opens, when the server's help has it.</summary>
    public const string HelpPageTag = "mine_help_page_tag";

    public MinesPanel? minesPanel;
    public UIButton? minesToggle;
    public UIButton? ratingToggle;
    public UIButton? rewardToggle;
    public MinesRatingPanel? ratingPanel;
    public PvpTaskPanel? rewardPanel;
    public UIButton? helpButton;
    public UILabel? header;
    public UIButton? BackButton;
    private MinesWindowState _state = MinesWindowState.MinesPanel;

    public UILabel? TitleLabel { get; set; }

    /// <summary>The tab shown last.</summary>
    public MinesWindowState State => _state;

    public string HeaderText => header?.Text ?? "";

    public override void Show(MinesWindowContext context)
    {
        EnsureParts();
        Enable();
        SetStateAndShow(_state);
        // Only pages the server sent count: asking an empty configuration is an error of its own.
        helpButton?.SceneObject.SetActive(Core.Client?.Config.HasHelpPages == true && HelpWindowController.IsHelpButtonActive(HelpPageTag));
        if (Ui.Get<WorldmapUIController>() is { } map) map.PvpMinesNotificationLock = true;
        Core.PlayerProfile?.ChangeListener?.UpdatePvpNotification(0, true);
    }

    /// <summary>Hides the window; the map counts the mines badge itself again.</summary>
    public override void Hide(bool overlap)
    {
        Disable();
        if (Ui.Get<WorldmapUIController>() is { } map)
        {
            map.PvpMinesNotificationLock = false;
            map.UpdatePvpNotification();
        }
    }

    /// <summary>Shows the tab: its panel, its marked button and its header.</summary>
    public void SetStateAndShow(MinesWindowState state)
    {
        EnsureParts();
        _state = state;
        if (Context is { } context) context.State = state;
        minesPanel?.SceneObject.SetActive(false);
        ratingPanel?.SceneObject.SetActive(false);
        rewardPanel?.SceneObject.SetActive(false);
        (Behaviour? panel, UIButton? selectedToggle, string headerKey) = state switch
        {
            MinesWindowState.MinesPanel => ((Behaviour?)minesPanel, minesToggle, Keys.MinesHeader),
            MinesWindowState.RatingPanel => (ratingPanel, ratingToggle, Keys.RatingHeader),
            MinesWindowState.RewardPanel => (rewardPanel, rewardToggle, Keys.RewardHeader),
            _ => (null, null, ""),
        };
        // The tabs as every window's: the shown one gold and joined to the page, the others deep, on the row's strip.
        foreach (UIButton? toggle in new[] { minesToggle, ratingToggle, rewardToggle })
            if (toggle is not null) ScreenWidgets.StyleTab(toggle, panel is not null && toggle == selectedToggle);
        header?.Text = "";
        if (panel is null) return;
        panel.SceneObject.SetActive(true);
        header?.Text = TextManager.ParseAndFormat(headerKey);
        switch (state)
        {
            case MinesWindowState.MinesPanel: minesPanel!.Open(); break;
            case MinesWindowState.RatingPanel: ratingPanel!.Open(); break;
            case MinesWindowState.RewardPanel:
                rewardPanel!.Open();
                // The header says whose rewards the rows list: a weekend's brackets are the weekend rating's.
                header?.Text = TextManager.ParseAndFormat(rewardPanel.HeaderKey(Keys.RewardHeader, Keys.RewardWeekendHeader));
                break;
        }
    }

    public void OpenMinesPanel() => SetStateAndShow(MinesWindowState.MinesPanel);

    public void OpenRatingPanel() => SetStateAndShow(MinesWindowState.RatingPanel);

    public void OpenRewardPanel() => SetStateAndShow(MinesWindowState.RewardPanel);

    public void OpenHelpPanel() => Ui.ShowWindow(new HelpWindowContext(HelpOpenedFrom.SideOpen, HelpPageTag));

    public void Exit() => Ui.CloseWindow();

    /// <summary>Back to the mines tab, the panels hidden and their opening counts cleared.</summary>
    public void ResetStateAndPanels()
    {
        _state = MinesWindowState.MinesPanel;
        if (Context is { } context) context.State = MinesWindowState.MinesPanel;
        if (minesPanel is not null)
        {
            minesPanel.OpenCounter = 0;
            minesPanel.SceneObject.SetActive(false);
        }
        ratingPanel?.SceneObject.SetActive(false);
        rewardPanel?.SceneObject.SetActive(false);
    }

    private void EnsureParts()
    {
        if (minesPanel is not null) return;
        SceneObject o = SceneObject;
        ShopWindowLayout.SizeFrame(o, TitleLabel);
        SceneObject view = o.AddChild("View");
        minesToggle = Tab(view, "MinesTab", Keys.MinesTab, -565, OpenMinesPanel);
        ratingToggle = Tab(view, "RatingTab", Keys.RatingTab, -390, OpenRatingPanel);
        rewardToggle = Tab(view, "RewardTab", Keys.RewardTab, -215, OpenRewardPanel);
        header = UiTemplates.AddLabel(view, "Header", "", 28, ShopWindowLayout.NoteColor, 3, 110, 270);
        header.Overflow = LabelOverflow.ShrinkContent;
        header.SetDimensions(440, 44);
        helpButton = ScreenWidgets.AddButton(view, "Help", Keys.Help, ShopWindowLayout.TabColor, 110, 56, 3, 400, 270, OpenHelpPanel);
        if (ScreenWidgets.Caption(helpButton) is { } help)
        {
            help.FontSize = 24;
            help.Overflow = LabelOverflow.ShrinkContent;
            help.SetDimensions(100, 40);
        }
        BackButton = ScreenWidgets.AddButton(view, "Back", Keys.Back, ShopWindowLayout.TabColor, 140, 56, 3, 530, 270, Exit);
        if (ScreenWidgets.Caption(BackButton) is { } back) back.FontSize = 24;
        minesPanel = MinesPanel.Build(o.AddChild("MinesPanel"));
        ratingPanel = MinesRatingPanel.Build(PanelObject(o, "RatingPanel"));
        rewardPanel = PvpTaskPanel.Build(PanelObject(o, "RewardPanel"), rewardToggle!.SceneObject);
        o.SetLayerRecursively(o.Layer);
    }

    // A tab button of the window's row: a short caption shrunk into the button.
    private static UIButton Tab(SceneObject parent, string name, string key, float x, Action open)
    {
        UIButton button = ScreenWidgets.AddButton(parent, name, key, UiPalette.TabIdle, 165, 56, 3, x, 270, open);
        if (ScreenWidgets.Caption(button) is { } caption)
        {
            caption.FontSize = 24;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(151, 40);
        }
        return button;
    }

    // The rating and reward panels stand where the league window's do, under the tab row.
    private static SceneObject PanelObject(SceneObject parent, string name)
    {
        SceneObject obj = parent.AddChild(name);
        obj.Layer = parent.Layer;
        obj.Transform.LocalPosition = new Vector3(0, LeagueWindowController.PanelsY, 0);
        return obj;
    }
}

/// <summary>
/// The mines tab: one row for every regular mine of the map, in the map's order (the test points
/// left out). A guarded mine's row shows its guard's card tile, whose infocard swipes through the
/// guards of the tab.
/// </summary>
public sealed class MinesPanel : Behaviour, IInfoCardCardSwipe
{
    public const int RowWidth = 580, RowHeight = 200, Columns = 2;

    /// <summary>The room between two lines of mines, and between the last line and the summary strip.</summary>
    public const int RowGap = 12, SummaryGap = 20;

    /// <summary>
    /// The first line's middle (its top well clear of the tab strip's gold line); the summary strip's size and the
    /// lowest place its middle may take.
    /// </summary>
    public const float GridY = 113, SummaryHeight = 150, SummaryWidth = 1180, SummaryLowestY = -300;

    /// <summary>The summary's picture (an icon-table key).</summary>
    public const string SummaryIcon = "hud:mines";

    [TextKeySource]
    public static class Keys
    {
        public const string Held = "pvp_mines_summary_held";
        public const string Hint = "pvp_mines_summary_hint";
    }

    public int OpenCounter;
    public UIGrid? _itemsGrid;
    public SceneObject? _summary;
    public UILabel? _summaryTitle;
    private readonly List<PvpMineInfoItem> _items = [];

    /// <summary>The summary's title while the strip is shown, else empty.</summary>
    public string SummaryText => _summary is { ActiveSelf: true } && _summaryTitle is { } l ? l.Text : "";

    /// <summary>
    /// Where the summary strip stands under <paramref name="rows"/> lines of mines: at its low place,
    /// when that leaves a gap under the last line; null when the lines leave it no room.
    /// </summary>
    public static float? SummaryY(int rows)
    {
        float lastBottom = GridY - (rows - 1) * (RowHeight + RowGap) - RowHeight / 2f;
        float highest = lastBottom - SummaryGap - SummaryHeight / 2f;
        return highest >= SummaryLowestY ? SummaryLowestY : null;
    }

    public IReadOnlyList<PvpMineInfoItem> Items => _items;

    public static MinesPanel Build(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var panel = obj.AddComponent<MinesPanel>();
        var gridObj = obj.AddChild("Grid");
        // The first line stands clear of the tabs above it.
        gridObj.Transform.LocalPosition = new Vector3(-RowWidth / 2f - 10, GridY, 0);
        panel._itemsGrid = gridObj.AddComponent<UIGrid>();
        panel._itemsGrid.CellWidth = RowWidth + 20;
        panel._itemsGrid.CellHeight = RowHeight + RowGap;
        panel._itemsGrid.MaxPerLine = Columns;
        // Under the mines: how many the player holds and how a lost one comes back.
        SceneObject summary = obj.AddChild("Summary");
        panel._summary = summary;
        UiTemplates.AddSprite(summary, "Back", SummaryColor, (int)SummaryWidth, (int)SummaryHeight, 1);
        UISprite picture = UiTemplates.AddArtSprite(summary, "Picture", IconTable.SpriteName(SummaryIcon), 104, 104, 3, -SummaryWidth / 2f + 80, 0);
        ScreenWidgets.ShowIcon(picture, SummaryIcon);
        panel._summaryTitle = UiTemplates.AddLabel(summary, "Title", "", 34, ShellTemplates.TextColor, 3, -SummaryWidth / 2f + 160, 28);
        panel._summaryTitle.Pivot = UIPivot.Left;
        panel._summaryTitle.Overflow = LabelOverflow.ShrinkContent;
        panel._summaryTitle.SetDimensions((int)SummaryWidth - 200, 44);
        UILabel hint = ScreenWidgets.AddLocalizedLabel(summary, "Hint", Keys.Hint, 26, ShopWindowLayout.NoteColor, 3, -SummaryWidth / 2f + 160, -26);
        hint.Pivot = UIPivot.Left;
        hint.Overflow = LabelOverflow.ShrinkContent;
        hint.MaxLineCount = 2;
        hint.SetDimensions((int)SummaryWidth - 200, 64);
        summary.SetActive(false);
        obj.SetActive(false);
        return panel;
    }

    /// <summary>The names of the map's regular mines, in the map's order, without the test points.</summary>
    public static IEnumerable<string> MinePointNames(WorldMapInfo? map) =>
        map is null ? [] : map.Points.Values.Where(p => p.Type == MapPointType.Mine && p.Name is { } n && !n.StartsWith("ZoneTest", StringComparison.Ordinal))
            .OrderBy(p => p.Order).Select(p => p.Name!);

    /// <summary>Rebuilds the rows.</summary>
    public void Open()
    {
        foreach (PvpMineInfoItem item in _items) SceneObject.Destroy(item.SceneObject);
        _items.Clear();
        if (_itemsGrid is null) return;
        foreach (string name in MinePointNames(LeagueArt.Map))
        {
            var row = PvpMineInfoItem.Build(_itemsGrid.SceneObject.AddChild("Mine" + _items.Count.ToString("00", CultureInfo.InvariantCulture)));
            row.SceneObject.SetLayerRecursively(SceneObject.Layer);
            row.SetItemInfo(name, this);
            _items.Add(row);
        }
        _itemsGrid.Reposition();
        UpdateSummary();
        OpenCounter++;
    }

    private static readonly Color SummaryColor = new(0.16f, 0.18f, 0.29f, 1f);

    // The strip under the last line of mines, when they leave it room and there is a mine at all.
    private void UpdateSummary()
    {
        if (_summary is null) return;
        int rows = (_items.Count + Columns - 1) / Columns;
        float? y = _items.Count == 0 ? null : SummaryY(rows);
        _summary.SetActive(y is not null);
        if (y is not { } at) return;
        _summary.Transform.LocalPosition = new Vector3(0, at, 0);
        int held = _items.Count(static i => i.itemState == PvpMineInfoItem.PvpMineState.UnlockedAndCaptured);
        _summaryTitle?.Text = TextManager.ParseAndFormat(Keys.Held, held.ToString(CultureInfo.InvariantCulture), _items.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The guards the rows show, in row order.</summary>
    public IReadOnlyList<ICardInstance> Guards =>
        [.. _items.Select(static i => i.guardCard is { SceneObject.ActiveSelf: true, Card: { } card } ? card : null).OfType<ICardInstance>()];

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card) => Neighbour(card, -1);

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card) => Neighbour(card, 1);

    // The guard before or after, wrapping; none with fewer than two guards.
    private SwipeData<ICardInstance> Neighbour(ICardInstance card, int step)
    {
        IReadOnlyList<ICardInstance> guards = Guards;
        if (guards.Count < 2) return new SwipeData<ICardInstance>();
        int i = guards.ToList().IndexOf(card);
        int next = i < 0 ? (step < 0 ? guards.Count - 1 : 0) : (i + step + guards.Count) % guards.Count;
        return new SwipeData<ICardInstance> { Card = guards[next] };
    }
}

/// <summary>One row of the mines tab: the mine's picture on its state's slot, its name and level, its speed, and the way to it.</summary>
public sealed class PvpMineInfoItem : Behaviour
{
    public enum PvpMineState
    {
        None = 0,
        UnlockedAndCaptured = 1,
        UnlockedAndLost = 2,
        LockedAndNotEnoughLevel = 3,
        LockedAndEnoughLevel = 4,
    }

    [TextKeySource]
    public static class Keys
    {
        public const string RequiresLevel = "zone_requires_level";
        public const string Reveal = "pvp_mine_reveal";
        public const string GoTo = "pvp_mine_goto";
        public const string Level = "pvp_mine_level";
        public const string HeldBy = "pvp_mine_held_by";
        public const string Captured = "pvp_mine_state_captured";
        public const string Lost = "pvp_mine_state_lost";
        public const string Locked = "pvp_mine_state_locked";
    }

    /// <summary>The key of the chip that names a row's state (none for a mine still waiting for its first opponent).</summary>
    public static string? StateKey(PvpMineState state) => state switch
    {
        PvpMineState.UnlockedAndCaptured => Keys.Captured,
        PvpMineState.UnlockedAndLost => Keys.Lost,
        PvpMineState.LockedAndEnoughLevel or PvpMineState.LockedAndNotEnoughLevel => Keys.Locked,
        _ => null,
    };

    private static readonly Color CardFace = new(0.20f, 0.23f, 0.36f, 1f), RewardStrip = new(0.13f, 0.15f, 0.24f, 1f);

    public UISprite? stateChip;
    public UILabel? stateLabel;

    public string StateText => stateChip is { SceneObject.ActiveSelf: true } && stateLabel is { } l ? l.Text : "";

    public const string GoldSlot = "goldSlot", CopperSlot = "copperSlot", SilverSlot = "silverSlot";

    /// <summary>The slot behind the mine by the row's state.</summary>
    public static readonly IReadOnlyDictionary<PvpMineState, string> MineStateBackgrounds = new Dictionary<PvpMineState, string>
    {
        [PvpMineState.None] = SilverSlot,
        [PvpMineState.UnlockedAndCaptured] = GoldSlot,
        [PvpMineState.UnlockedAndLost] = CopperSlot,
        [PvpMineState.LockedAndNotEnoughLevel] = SilverSlot,
        [PvpMineState.LockedAndEnoughLevel] = SilverSlot,
    };

    public static readonly Color LockedMineColor = new(75 / 255f, 75 / 255f, 75 / 255f, 1f);

    public SceneObject? mineLevelObj;
    public UILabel? mineName;
    public UILabel? mineLvl;
    public UILabel? requiredLevel;
    public UILabel? mineRevealText;
    public UISprite? mineSprite;
    public UISprite? mineStateSprite;
    public SceneObject? infoPanelGo;
    public UISprite? mineSpeedEssence;
    public SceneObject? mineSpeedLumen;
    public UILabel? speedLabel;
    public UILabel? speedMetricLabel;
    public UIButton? gotoMineBtn;

    /// <summary>The tile of the boss guarding the player's mine; hidden while no boss guards it.</summary>
    public PvpInfoCard? guardCard;
    public PvpMineState itemState;
    private string _pointName = "";

    public string PointName => _pointName;

    /// <summary>The slot the state sprite shows.</summary>
    public string StateSpriteName { get; private set; } = SilverSlot;

    public string NameText => mineName is { } l && l.SceneObject.ActiveSelf ? l.Text : "";

    public string LevelText => mineLvl is { } l && mineLevelObj is { ActiveSelf: true } ? l.Text : "";

    public string SpeedText => infoPanelGo is { ActiveSelf: true } && speedLabel is { } s ? s.Text + " " + speedMetricLabel?.Text : "";

    public string RequiredLevelText => requiredLevel is { } r && r.SceneObject.ActiveSelf ? r.Text : "";

    public bool GoToShown => gotoMineBtn is { SceneObject.ActiveSelf: true };

    /// <summary>The colour each slot is drawn in.</summary>
    public static Color SlotColor(string slot) => slot switch
    {
        GoldSlot => new Color(0.85f, 0.68f, 0.2f, 1f),
        CopperSlot => new Color(0.72f, 0.42f, 0.25f, 1f),
        _ => new Color(0.6f, 0.63f, 0.68f, 1f),
    };

    /// <summary>The mine's mouth: its middle across the row, its size, its rim's width, and the chip of the state across its foot.</summary>
    public const float SlotX = -205, ChipBottom = -86;
    public const int SlotWidth = 150, SlotHeight = 170, RimWidth = 7;

    /// <summary>The size of the state chip's words.</summary>
    public const int StateTextSize = UiTemplates.ReadableFontSize;

    /// <summary>The timber framing the mouth: the lintel's height, and the posts' width, height, middle's height and distance from the mouth's middle.</summary>
    public const int LintelHeight = 18, PostWidth = 12, PostHeight = 128;

    public const float PostX = 60, PostY = 5;

    public static readonly Color TimberColor = new(0.50f, 0.32f, 0.17f, 1f), TimberShade = new(0.22f, 0.13f, 0.07f, 1f);

    /// <summary>The dark rock the tunnel is cut in; a slot's tunnel takes a third of its metal.</summary>
    public static readonly Color RockColor = new(0.12f, 0.10f, 0.10f, 1f);

    /// <summary>The tunnel's ground behind the mine: the dark rock with a third of the slot's metal in it.</summary>
    public static Color GroundColor(string slot) => Color.Lerp(RockColor, SlotColor(slot), 0.33f);

    public UISprite? mineGround;
    public UISprite? mineGlow;

    public static PvpMineInfoItem Build(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var item = o.AddComponent<PvpMineInfoItem>();
        UiTemplates.AddSprite(o, "Back", CardFace, MinesPanel.RowWidth, MinesPanel.RowHeight, 1);
        // The mine's mouth: a rim of the state's metal round a dark tunnel lit in that metal behind the mine, framed by
        // a wooden lintel and two posts.
        item.mineStateSprite = UiTemplates.AddSprite(o, "Slot", SlotColor(SilverSlot), SlotWidth, SlotHeight, 2, SlotX, 0);
        item.mineGround = UiTemplates.AddSprite(o, "Tunnel", GroundColor(SilverSlot), SlotWidth - 2 * RimWidth, SlotHeight - 2 * RimWidth, 3, SlotX, 0);
        item.mineGlow = UiTemplates.AddArtSprite(o, "Glow", MineInfoItem.HaloSprite, SlotWidth - 2 * RimWidth, 150, 4, SlotX, 6);
        item.mineGlow.SceneObject.SetActive(false);
        foreach (float side in new[] { -1f, 1f })
            UiTemplates.AddSprite(o, side < 0 ? "PostLeft" : "PostRight", TimberColor, PostWidth, PostHeight, 5, SlotX + side * PostX, PostY);
        UiTemplates.AddSprite(o, "Lintel", TimberColor, SlotWidth + 8, LintelHeight, 6, SlotX, SlotHeight / 2f - LintelHeight / 2f + 2);
        UiTemplates.AddSprite(o, "LintelShade", TimberShade, SlotWidth - 2 * RimWidth, 4, 6, SlotX, SlotHeight / 2f - LintelHeight - 0f);
        item.mineSprite = UiTemplates.AddArtSprite(o, "Mine", MinePointViewBase.SilverMine, 110, 110, 7, SlotX, 6);
        item.mineName = UiTemplates.AddLabel(o, "Name", "", 32, ShellTemplates.TextColor, 3, 40, 62);
        item.mineName.Overflow = LabelOverflow.ShrinkContent;
        item.mineName.SetDimensions(300, 42);
        item.mineLevelObj = o.AddChild("Level");
        item.mineLvl = UiTemplates.AddLabel(item.mineLevelObj, "Label", "", 26, ShellTemplates.ButtonColor, 3, 40, 20);
        item.mineLvl.Overflow = LabelOverflow.ShrinkContent;
        item.mineLvl.SetDimensions(300, 32);
        var required = o.AddChild("RequiredLevel");
        item.requiredLevel = UiTemplates.AddLabel(required, "Label", "", 26, ShopWindowLayout.NoteColor, 3, 40, 0);
        item.requiredLevel.Overflow = LabelOverflow.ShrinkContent;
        item.requiredLevel.SetDimensions(380, 80);
        item.requiredLevel.MaxLineCount = 2;
        var reveal = o.AddChild("Reveal");
        item.mineRevealText = UiTemplates.AddLabel(reveal, "Label", "", 24, ShopWindowLayout.NoteColor, 3, 40, -30);
        item.mineRevealText.SceneObject.AddComponent<UILocalize>().key = Keys.Reveal;
        item.mineRevealText.Overflow = LabelOverflow.ShrinkContent;
        item.mineRevealText.SetDimensions(380, 64);
        item.mineRevealText.MaxLineCount = 2;
        // The mine's state across the slot's foot, at the least size a window's text is read at (on two lines where it is long).
        item.stateChip = UiTemplates.AddSprite(o, "StateChip", SlotColor(SilverSlot), SlotWidth, StateTextSize + 12, 8, SlotX, ChipBottom + (StateTextSize + 12) / 2f);
        item.stateLabel = UiTemplates.AddLabel(item.stateChip.SceneObject, "Label", "", StateTextSize, UiPalette.DarkText, 9);
        item.stateLabel.Overflow = LabelOverflow.ShrinkContent;
        item.stateLabel.MinFontSize = StateTextSize;
        item.stateLabel.MaxLineCount = 2;
        item.stateLabel.SetDimensions(SlotWidth - 10, 2 * StateTextSize + 4);
        item.stateChip.SceneObject.SetActive(false);
        item.infoPanelGo = o.AddChild("Info");
        // What the mine brings, on a strip of its own.
        UiTemplates.AddSprite(item.infoPanelGo, "Strip", RewardStrip, 250, 60, 2, -10, -50);
        item.mineSpeedEssence = UiTemplates.AddArtSprite(item.infoPanelGo, "Essence", "essences_fire", 40, 40, 3, -95, -50);
        item.mineSpeedLumen = UiTemplates.AddArtSprite(item.infoPanelGo, "Lumen", WorldMapLayout.LumenIcon, 40, 40, 3, -95, -50).SceneObject;
        item.speedLabel = UiTemplates.AddLabel(item.infoPanelGo, "Speed", "", 28, ShellTemplates.TextColor, 3, -30, -50);
        item.speedLabel.Overflow = LabelOverflow.ShrinkContent;
        item.speedLabel.SetDimensions(80, 34);
        item.speedMetricLabel = UiTemplates.AddLabel(item.infoPanelGo, "Metric", "", 22, ShopWindowLayout.NoteColor, 3, 50, -50);
        item.speedMetricLabel.Overflow = LabelOverflow.ShrinkContent;
        item.speedMetricLabel.SetDimensions(80, 30);
        item.gotoMineBtn = ScreenWidgets.AddButton(o, "GoTo", Keys.GoTo, ShellTemplates.ButtonColor, 130, 64, 3, 210, -50, item.GoToMine);
        if (ScreenWidgets.Caption(item.gotoMineBtn) is { } caption)
        {
            caption.FontSize = 24;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(120, 40);
        }
        item.guardCard = PvpInfoCard.Build(o.AddChild("Guard"), GuardSize);
        item.guardCard.Transform.LocalPosition = new Vector3(210, MinesPanel.RowHeight / 2f - GuardSize / 2f - 4, 0);
        item.guardCard.SceneObject.SetActive(false);
        return item;
    }

    /// <summary>The side of the guard's tile, which stands above the way to the mine.</summary>
    public const int GuardSize = 68;

    /// <summary>The boss card of the collection that guards the mine of the point; none when no boss does.</summary>
    public static ICardInstance? GuardOf(ICardCollection? collection, string pointName) =>
        collection?.AllCards(CardInstanceKind.Creep, false).FirstOrDefault(c => c.CardType is BossCardType && !c.IsShard && c.AssignedToMine == pointName);

    /// <summary>Fills the row for the mine point; the guard's tile swipes through <paramref name="guards"/>.</summary>
    public void SetItemInfo(string pointName, IInfoCardCardSwipe? guards = null)
    {
        ArgumentNullException.ThrowIfNull(pointName);
        _pointName = pointName;
        if (Core.PlayerProfile is not { } profile) return;
        MinePointState state = profile.GetMinePointState(pointName);
        itemState = CalcItemState(profile, state);
        SetItemState(itemState);
        mineName?.Text = TextManager.ParseAndFormat(WorldMapPopUp.LevelNamePrefix + profile.GetPrefabNameForPoint(pointName));
        if (state.MinePointData?.OwnMine is { } own)
        {
            mineLvl?.Text = TextManager.ParseAndFormat(Keys.Level, (own.ResourceStorage is null ? 0 : own.Level).ToString(CultureInfo.InvariantCulture));
            SetStateSprite(MineStateBackgrounds[state.MineState == MineState.Mining ? PvpMineState.UnlockedAndCaptured : PvpMineState.UnlockedAndLost]);
        }
        else
        {
            SetStateSprite(MineStateBackgrounds[PvpMineState.LockedAndEnoughLevel]);
            // A mine a rival took names the rival where the player's own mine shows its level.
            mineLvl?.Text = state.MinePointData?.OpponentMine is { OwnerName: { Length: > 0 } rival }
                ? TextManager.ParseAndFormat(Keys.HeldBy, LeagueArt.PlayerName(rival)) : "";
        }
        PlayerResourceType? resource = state.GetResourceType();
        if (mineSprite is not null) UiTemplates.SetArt(mineSprite, MinePointViewBase.MineSpriteFor(resource));
        SetInfoTable(profile, state, resource is { Type: ResourceTypes.Essence });
        ICardInstance? guard = state.MinePointData?.OwnMine is not null ? GuardOf(profile.Collection, pointName) : null;
        guardCard?.SceneObject.SetActive(guard is not null);
        if (guard is not null) guardCard?.SetCard(guard, guards);
    }

    private void SetStateSprite(string slot)
    {
        StateSpriteName = slot;
        mineStateSprite?.Color = SlotColor(slot);
        mineGround?.Color = GroundColor(slot);
        mineGlow?.Color = SlotColor(slot);
        stateChip?.Color = Color.Lerp(SlotColor(slot), Color.White, 0.25f);
    }

    /// <summary>The row's state: the zone's lock first, then whether the player holds the mine.</summary>
    public static PvpMineState CalcItemState(PlayerProfile profile, MinePointState state)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(state);
        string zone = (state.PointName ?? "").Split('/')[0];
        if (!profile.IsZoneUnlocked(zone))
        {
            int unlockLevel = Core.WorldMapInfo?.Zones.GetValueOrDefault(zone)?.UnlockLevel ?? 0;
            return profile.Level < unlockLevel ? PvpMineState.LockedAndNotEnoughLevel : PvpMineState.LockedAndEnoughLevel;
        }
        if (state.MinePointData is null) return PvpMineState.None;
        return state.MineState == MineState.Mining ? PvpMineState.UnlockedAndCaptured : PvpMineState.UnlockedAndLost;
    }

    /// <summary>The row's look for its state.</summary>
    public void SetItemState(PvpMineState state)
    {
        bool unlocked = state is PvpMineState.UnlockedAndCaptured or PvpMineState.UnlockedAndLost;
        switch (state)
        {
            case PvpMineState.UnlockedAndCaptured or PvpMineState.UnlockedAndLost or PvpMineState.LockedAndEnoughLevel or PvpMineState.LockedAndNotEnoughLevel:
                infoPanelGo?.SetActive(unlocked);
                mineLevelObj?.SetActive(unlocked);
                mineRevealText?.Transform.Parent?.SceneObject.SetActive(state == PvpMineState.LockedAndEnoughLevel);
                requiredLevel?.Transform.Parent?.SceneObject.SetActive(state == PvpMineState.LockedAndNotEnoughLevel);
                mineSprite?.SceneObject.SetActive(true);
                mineSprite?.Color = unlocked ? Color.White : LockedMineColor;
                // Only a mine the map holds (the player's or a rival's) glows in its tunnel.
                mineGlow?.SceneObject.SetActive(unlocked);
                mineName?.SceneObject.SetActive(state != PvpMineState.LockedAndNotEnoughLevel);
                gotoMineBtn?.SceneObject.SetActive(unlocked);
                break;
            case PvpMineState.None:
                // A mine still waiting for its first opponent: its name, no speed yet, no way there.
                infoPanelGo?.SetActive(false);
                mineLevelObj?.SetActive(false);
                mineRevealText?.Transform.Parent?.SceneObject.SetActive(false);
                requiredLevel?.Transform.Parent?.SceneObject.SetActive(false);
                gotoMineBtn?.SceneObject.SetActive(false);
                mineGlow?.SceneObject.SetActive(false);
                Log.Warning(LogChannels.UI, "Pvp mine state is none.");
                break;
            default:
                Log.Warning(LogChannels.UI, "Pvp mine state not defined.");
                break;
        }
        string? stateKey = StateKey(state);
        stateChip?.SceneObject.SetActive(stateKey is not null);
        if (stateKey is not null && stateLabel is not null && stateChip is not null)
        {
            stateLabel.SetDimensions(SlotWidth - 10, 2 * StateTextSize + 4);
            stateLabel.Text = TextManager.GetText(stateKey);
            // The chip holds the state's lines, its foot where the slot's is.
            int lines = stateLabel.ProcessedText.Split('\n').Length, height = lines * StateTextSize + 12;
            stateLabel.SetDimensions(SlotWidth - 10, lines * StateTextSize + 4);
            stateChip.SetDimensions(SlotWidth, height);
            stateChip.Transform.LocalPosition = new Vector3(SlotX, ChipBottom + height / 2f, 0);
        }
        FitMine(stateChip is { SceneObject.ActiveSelf: true } chip ? ChipBottom + chip.Height : null);
        if (state == PvpMineState.LockedAndNotEnoughLevel && Core.PlayerProfile is not null)
        {
            string zone = _pointName.Split('/')[0];
            requiredLevel?.Text = TextManager.ParseAndFormat(Keys.RequiresLevel, (Core.WorldMapInfo?.Zones.GetValueOrDefault(zone)?.UnlockLevel ?? 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The mine's picture at its full side, and the least gap it keeps under the lintel and over the state's chip.</summary>
    public const int MineSide = 110, MineGap = 3;

    // The mine stands in the mouth between the lintel and the state's chip (whose top is given; none without a chip): at its
    // full side and place where they leave it the room, else as large as the room between them holds, in its middle.
    private void FitMine(float? chipTop)
    {
        float top = SlotHeight / 2f - LintelHeight - MineGap, bottom = (chipTop ?? -SlotHeight / 2f) + MineGap;
        float side = MathF.Min(MineSide, top - bottom), y = MathF.Min(6f, top - side / 2f);
        y = MathF.Max(y, bottom + side / 2f);
        foreach (UISprite? part in new[] { mineSprite, mineGlow })
            part?.Transform.LocalPosition = new Vector3(SlotX, y, 0);
        mineSprite?.SetDimensions((int)side, (int)side);
    }

    /// <summary>The mining speed of a shown mine: its resource's mark, the amount and its unit.</summary>
    private void SetInfoTable(PlayerProfile profile, MinePointState state, bool isEssence)
    {
        if (state.Visibility != MapPointVisibility.Visible) return;
        mineSpeedEssence?.SceneObject.SetActive(isEssence);
        mineSpeedLumen?.SetActive(!isEssence);
        if (isEssence && mineSpeedEssence is not null && state.GetResourceType() is { } resource)
            UiTemplates.SetArt(mineSpeedEssence, EssenceItemView.TextureName(resource.EssenceType));
        string text = WorldMapPopUp.MiningSpeedText(state, profile.ShipManager.GetTalentBonus(ShipTalentType.MineReward));
        int space = text.IndexOf(' ', StringComparison.Ordinal);
        speedLabel?.Text = space < 0 ? text : text[..space];
        speedMetricLabel?.Text = space < 0 ? "" : text[(space + 1)..];
    }

    /// <summary>Travels to the mine and closes the window.</summary>
    public void GoToMine()
    {
        Ui.CloseWindow();
        Ui.Get<WorldmapUIController>()?.StartGoToPoint(_pointName);
    }

    /// <summary>Travels to the mine's zone and closes the window.</summary>
    public void GoToZone()
    {
        Ui.CloseWindow();
        Ui.Get<WorldmapUIController>()?.StartGoToZone(_pointName.Split('/')[0]);
    }
}
