using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The league window's tabs.</summary>
public enum LeaguePanelState
{
    MinesPanel = 0,
    LeaguesPanel = 1,
    RatingsPanel = 2,
    TaskPanel = 3,
}

/// <summary>Opens the league window; the window itself opens on the tab it showed last.</summary>
public sealed class LeagueWindowContext : WindowContext
{
    public LeagueWindowContext(LeaguePanelState state)
    {
        State = state;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
        AnimOptions.ShowTint = false;
    }

    public LeaguePanelState State { get; }
}

/// <summary>The help pages' lookups of the league screens.</summary>
public static class LeagueWindowHelper
{
    public const string HelpPageTag = "league_help_page_tag";

    /// <summary>The picture key of the first help page with that tag; none without a match or a help configuration.</summary>
    public static string? GetLeaguePromptTextureUrl(string helpPageTag) =>
        Core.Client?.Config is { HasHelpPages: true } config ? config.Help.pages.FirstOrDefault(p => p.pageTag == helpPageTag)?.pageImageUrlKey : null;

    /// <summary>Whether the league screens show their help button: the server sent help pages and one has the league's tag.</summary>
    public static bool HelpShown() => HelpWindowController.HasPages() && HelpWindowController.IsHelpButtonActive(HelpPageTag);
}

/// <summary>
/// The league window: the league mines of the map, the ladder of leagues, the league rating and
/// the league reward tasks, four tabs under one header. It opens on the tab shown last, and on
/// the mines after an exit. While it is shown the map does not recount the league badge itself
/// (the window holds the map's league notification lock, and lets it go when hidden).
/// </summary>
public sealed class LeagueWindowController : Window<LeagueWindowContext>, ITitledWindow
{
    public const string LeaguesPanelTitle = Keys.LeaguesPanelTitle;
    public const string MinesPanelTitle = Keys.MinesPanelTitle;
    public const string RatingPanelTitle = Keys.RatingPanelTitle;
    public const string TaskPanelTitle = Keys.TaskPanelTitle;
    /// <summary>
    /// The tab row's middle, the header line's middle and size (its box wholly under the row's gold line, at 249, and over
    /// the pages, which start below 206), and the pages' offset.
    /// </summary>
    public const float TabsY = 290, HeaderY = 226, PanelsY = -20;
    public const int HeaderSize = 28;

    /// <summary>The help button's place in the tab row: right of the last tab, left of the close button.</summary>
    public const float HelpX = 450;
    public const string MinesTabElement = "LeagueMinesBtn";

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "league_window_title";
        public const string TabMines = "league_tab_mines";
        public const string TabLeagues = "league_tab_leagues";
        public const string TabRatings = "league_tab_ratings";
        public const string TabTasks = "league_tab_tasks";
        public const string Close = "infocard_close";
        public const string Help = "league_help_button";
        public const string LeaguesPanelTitle = "leagues_panel_title";
        public const string MinesPanelTitle = "mines_panel_title";
        public const string RatingPanelTitle = "ratings_panel_title";
        public const string TaskPanelTitle = "league_task_panel_title";
        public const string TaskPanelWeekendTitle = "league_task_panel_title_weekend";
    }

    /// <summary>The parts of a tab button: its label and its selected label.</summary>
    public sealed class ToggleButton
    {
        public UILabel? Label;
        public UILabel? SelectedLabel;
        public UIButton? Button;
    }

    public LeaguesPanelController? _leaguesPanelController;
    public MinesPanelController? _minesPanelController;
    public LeagueRatingPanel? ratingPanel;
    public LeaguePvpTaskPanel? taskPanel;
    public SceneObject? buttonsRoot;
    public readonly ToggleButton _leaguesToggle = new(), _minesToggle = new(), _ratingsToggle = new(), _taskToggle = new();
    public SceneObject? helpButton;
    public UILabel? _headerTitle;
    private LeaguePanelState _state = LeaguePanelState.MinesPanel;

    public UILabel? TitleLabel { get; set; }

    public UIButton? CloseButton { get; private set; }

    public LeaguesPanelController? LeaguesPanelController => _leaguesPanelController;

    public LeaguePanelState State => _state;

    public string HeaderText => _headerTitle?.Text ?? "";

    /// <summary>Styles a tab button as every window's tabs are: chosen, gold and joined to the page; else deep, on the row's strip.</summary>
    private static void Paint(ToggleButton toggle, bool chosen)
    {
        if (toggle.Button is { } button) ScreenWidgets.StyleTab(button, chosen);
    }

    public ToggleButton Toggle(LeaguePanelState state) => state switch
    {
        LeaguePanelState.MinesPanel => _minesToggle,
        LeaguePanelState.LeaguesPanel => _leaguesToggle,
        LeaguePanelState.RatingsPanel => _ratingsToggle,
        _ => _taskToggle,
    };

    private void EnsureParts()
    {
        if (_minesPanelController is not null) return;
        SceneObject o = SceneObject;
        buttonsRoot = o.AddChild("Tabs");
        (LeaguePanelState State, string Key, Action Open)[] tabs =
        [
            (LeaguePanelState.MinesPanel, Keys.TabMines, OpenMinesPanel),
            (LeaguePanelState.LeaguesPanel, Keys.TabLeagues, OpenLeaguesPanel),
            (LeaguePanelState.RatingsPanel, Keys.TabRatings, OpenRatingsPanel),
            (LeaguePanelState.TaskPanel, Keys.TabTasks, OpenTaskPanel),
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            ToggleButton toggle = Toggle(tabs[i].State);
            float x = -540 + i * 250;
            UIButton button = toggle.Button = ScreenWidgets.AddButton(buttonsRoot, tabs[i].State.ToString(), "", UiPalette.TabIdle, 230, 60, 6, x, TabsY, tabs[i].Open);
            toggle.Label = LeagueArt.Label(button.SceneObject, "Label", 24, 0, 0, 210);
            // The shown tab stands out as the other windows' do: the button's face in the button colour, its caption dark.
            toggle.SelectedLabel = LeagueArt.Label(button.SceneObject, "SelectedLabel", 26, 0, 0, 210, ScreenWidgets.ButtonTextColor);
            toggle.Label.SceneObject.AddComponent<UILocalize>().key = tabs[i].Key;
            toggle.SelectedLabel.SceneObject.AddComponent<UILocalize>().key = tabs[i].Key;
            toggle.Label.Depth = toggle.SelectedLabel.Depth = 8;
        }
        TutorialElement.Attach(_minesToggle.Button!.SceneObject, MinesTabElement);
        _headerTitle = LeagueArt.Label(o, "Header", HeaderSize, 0, HeaderY, 700, ShopWindowLayout.NoteColor);
        CloseButton = ScreenWidgets.AddButton(o, "CloseButton", Keys.Close, ShellTemplates.ButtonColor, 160, 60, 8, 600, TabsY, Exit);
        // Its caption at the tabs' size, as the other windows' back buttons are.
        ScreenWidgets.BoxCaption(CloseButton, 26, 40);
        // The help stands in the tab row beside the close button, not hung under it.
        helpButton = ScreenWidgets.AddButton(o, "HelpButton", Keys.Help, ShopWindowLayout.TabColor, 70, 60, 8, HelpX, TabsY, OpenHelpPanel).SceneObject;
        _minesPanelController = MinesPanelController.Build(Panel(o, "MinesPanel"), this);
        _leaguesPanelController = LeaguesPanelController.Build(Panel(o, "LeaguesPanel"));
        ratingPanel = LeagueRatingPanel.Build(Panel(o, "RatingsPanel"));
        taskPanel = LeaguePvpTaskPanel.Build(Panel(o, "TaskPanel"), _taskToggle.Button!.SceneObject);
        o.SetLayerRecursively(o.Layer);
    }

    private static SceneObject Panel(SceneObject parent, string name)
    {
        SceneObject obj = parent.AddChild(name);
        obj.Layer = parent.Layer;
        obj.Transform.LocalPosition = new Vector3(0, PanelsY, 0);
        return obj;
    }

    public override void Show(LeagueWindowContext context)
    {
        EnsureParts();
        Enable();
        taskPanel!.UpdateTaskCount();
        TryShowHelpButton();
        WorldmapUIController.PvpLeaguesMinesNotificationLock = true;
        Core.PlayerProfile?.ChangeListener?.UpdateLeaguesPvpNotification(0, true);
    }

    public override void Enable()
    {
        EnsureParts();
        base.Enable();
        SetStateAndShow(_state);
    }

    /// <summary>Hidden (covered or closed): the top panel goes back and the map may recount its league badge again.</summary>
    public override void Hide(bool overlap)
    {
        WorldmapUIController.PvpLeaguesMinesNotificationLock = false;
        Disable();
    }

    public void OpenMinesPanel() => SetStateAndShow(LeaguePanelState.MinesPanel);

    public void OpenLeaguesPanel() => SetStateAndShow(LeaguePanelState.LeaguesPanel);

    public void OpenRatingsPanel() => SetStateAndShow(LeaguePanelState.RatingsPanel);

    public void OpenTaskPanel() => SetStateAndShow(LeaguePanelState.TaskPanel);

    /// <summary>Shows one tab: its panel, its button's selected look and its header; the panel refills itself.</summary>
    public void SetStateAndShow(LeaguePanelState newState)
    {
        EnsureParts();
        _state = newState;
        buttonsRoot!.SetActive(true);
        _minesPanelController!.SceneObject.SetActive(false);
        _leaguesPanelController!.SceneObject.SetActive(false);
        ratingPanel!.SceneObject.SetActive(false);
        taskPanel!.SceneObject.SetActive(false);
        foreach (LeaguePanelState s in Enum.GetValues<LeaguePanelState>())
        {
            ToggleButton t = Toggle(s);
            t.Label!.SceneObject.SetActive(true);
            t.SelectedLabel!.SceneObject.SetActive(false);
            Paint(t, false);
        }
        _headerTitle!.Text = "";
        (Behaviour? panel, string key) = newState switch
        {
            LeaguePanelState.MinesPanel => ((Behaviour?)_minesPanelController, MinesPanelTitle),
            LeaguePanelState.LeaguesPanel => (_leaguesPanelController, LeaguesPanelTitle),
            LeaguePanelState.RatingsPanel => (ratingPanel, RatingPanelTitle),
            LeaguePanelState.TaskPanel => (taskPanel, TaskPanelTitle),
            _ => (null, ""),
        };
        if (panel is null) return;
        panel.SceneObject.SetActive(true);
        ToggleButton selected = Toggle(newState);
        selected.Label!.SceneObject.SetActive(false);
        selected.SelectedLabel!.SceneObject.SetActive(true);
        Paint(selected, true);
        _headerTitle.Text = TextManager.ParseAndFormat(key);
        switch (newState)
        {
            case LeaguePanelState.MinesPanel: _minesPanelController.Open(); break;
            case LeaguePanelState.LeaguesPanel: _leaguesPanelController.CreateProductViews(); break;
            case LeaguePanelState.RatingsPanel: ratingPanel.FetchLeagueScores(); break;
            case LeaguePanelState.TaskPanel:
                taskPanel.Open();
                // The header says whose rewards the rows list: a weekend's brackets are the weekend rating's.
                _headerTitle.Text = TextManager.ParseAndFormat(taskPanel.HeaderKey(TaskPanelTitle, Keys.TaskPanelWeekendTitle));
                break;
        }
    }

    public void TryShowHelpButton() => helpButton?.SetActive(LeagueWindowHelper.HelpShown());

    public void OpenHelpPanel() => Ui.ShowWindow(new HelpWindowContext(HelpOpenedFrom.SideOpen, LeagueWindowHelper.HelpPageTag));

    /// <summary>The close button: the preview cache goes, the window closes, and the next opening starts on the mines at their top.</summary>
    public void Exit()
    {
        taskPanel?.CLearRewardCache();
        Ui.CloseWindow();
        ResetStateAndPanels();
    }

    private void ResetStateAndPanels()
    {
        if (_leaguesPanelController is not null) _leaguesPanelController.OpenCounter = 0;
        if (_minesPanelController is not null) _minesPanelController.OpenCounter = 0;
        _state = LeaguePanelState.MinesPanel;
    }
}

/// <summary>The league window's mines tab: one row per league mine of the map, in the map's order.</summary>
public sealed class MinesPanelController : Behaviour
{
    public const float ListY = -40, ListHeight = 500;
    public const int CardsPerLine = 3, CardGap = 24, CardsWidth = CardsPerLine * (MineInfoItem.Width + CardGap);

    [TextKeySource]
    public static class Keys
    {
        public const string Empty = "league_mines_empty";
        public const string Status = "league_mines_status";
        public const string StatusNone = "league_mines_status_none";
        public const string StatusNote = "league_mines_status_note";
    }

    /// <summary>The strip under the cards: its middle, width and height.</summary>
    public const float StatusY = -320;
    public const int StatusWidth = 1160, StatusHeight = 80;

    /// <summary>The strip's two texts: the league's (left, after the badge) and the note's (right) widths and sizes.</summary>
    public const int StatusTitleWidth = 540, StatusNoteWidth = 500, StatusTitleSize = 24, StatusNoteSize = 20;

    public UIScrollView? _scrollView;
    public UIGrid? _itemsGrid;
    public LeagueWindowController? _leagueWindow;
    public SceneObject? _emptyLabel;
    public SceneObject? _status;
    public UILabel? _statusTitle, _statusNote;
    public UISprite? _statusBadge;
    private readonly List<MineInfoItem> _items = [];

    /// <summary>The strip's title: the player's league, or how to join one.</summary>
    public string StatusText => _status is { ActiveSelf: true } && _statusTitle is { } l ? l.Text : "";

    public IReadOnlyList<MineInfoItem> Profucts => _items;

    public int OpenCounter { get; set; }

    public static MinesPanelController Build(SceneObject o, LeagueWindowController window)
    {
        var panel = o.AddComponent<MinesPanelController>();
        panel._leagueWindow = window;
        (panel._scrollView, panel._itemsGrid) = ScreenWidgets.AddRowList(o, ListY, CardsWidth, (int)ListHeight, MineInfoItem.Height + CardGap, static (_, _) => 0);
        panel._itemsGrid.SortBy = UIGrid.Sorting.None;
        // The mines stand as cards, up to three a line, the lines centred and scrolled from the top.
        panel._itemsGrid.Layout = UIGrid.Arrangement.Horizontal;
        panel._itemsGrid.MaxPerLine = CardsPerLine;
        panel._itemsGrid.CellWidth = MineInfoItem.Width + CardGap;
        panel._itemsGrid.Transform.LocalPosition = new Vector3(0, ListHeight / 2f - MineInfoItem.Height / 2f - CardGap / 2f, 0);
        UILabel empty = ScreenWidgets.AddLocalizedLabel(o, "Empty", Keys.Empty, 30, ShellTemplates.TextColor, 6, 0, 0);
        EmptyListLine.Mark(empty.SceneObject, empty, () => panel._items.Select(static m => m.SceneObject));
        panel._emptyLabel = empty.SceneObject;
        // Under the cards: the player's league and how the mines' groups climb.
        SceneObject status = o.AddChild("Status");
        panel._status = status;
        status.Transform.LocalPosition = new Vector3(0, StatusY, 0);
        UiTemplates.AddSprite(status, "Back", StatusColor, StatusWidth, StatusHeight, 2);
        panel._statusBadge = UiTemplates.AddArtSprite(status, "Badge", LeagueArt.BadgeSprite(League.Stone3), 52, 52, 4, -StatusWidth / 2f + 40, 0);
        // Each text has two lines of room at its own size, so neither shrinks nor runs into the other.
        panel._statusTitle = LeagueArt.Label(status, "Title", StatusTitleSize, -StatusWidth / 2f + 80, 0, StatusTitleWidth, null, UIPivot.Left);
        panel._statusTitle.MaxLineCount = 2;
        panel._statusTitle.SetDimensions(StatusTitleWidth, StatusHeight - 12);
        UILabel note = ScreenWidgets.AddLocalizedLabel(status, "Note", Keys.StatusNote, StatusNoteSize, ShopWindowLayout.NoteColor, 4, StatusWidth / 2f - 24, 0);
        note.Pivot = UIPivot.Right;
        note.Overflow = LabelOverflow.ShrinkContent;
        note.MaxLineCount = 2;
        note.SetDimensions(StatusNoteWidth, StatusHeight - 12);
        panel._statusNote = note;
        o.SetActive(false);
        return panel;
    }

    private static readonly Color StatusColor = new(0.17f, 0.19f, 0.31f, 1f);

    // The player's best league with its badge; a player without a league is told how to join one.
    private void UpdateStatus()
    {
        if (_status is null) return;
        _status.SetActive(_items.Count > 0);
        League league = Core.PlayerProfile?.PvpManager.GetCurrentMaxLeague() ?? League.None;
        _statusBadge?.SceneObject.SetActive(league != League.None);
        if (league != League.None && _statusBadge is not null) UiTemplates.SetArt(_statusBadge, LeagueArt.BadgeSprite(league));
        _statusTitle?.Transform.LocalPosition = new Vector3(-StatusWidth / 2f + (league == League.None ? 24 : 80), 0, 0);
        _statusTitle?.Text = league == League.None ? TextManager.GetText(Keys.StatusNone) : TextManager.ParseAndFormat(Keys.Status, TextManager.LocalizeLeagueTitle(league));
    }

    /// <summary>Rebuilds the rows; the first filling after the window's exit starts at the top.</summary>
    public void Open()
    {
        _items.Clear();
        Transform t = _itemsGrid!.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            child.Transform.SetParent(null, false);
            SceneObject.DestroyImmediate(child);
        }
        foreach (MapPointInfo point in LeagueArt.Map?.Points.Values ?? [])
        {
            if (point.Type != MapPointType.LeagueMine || point.Name is not { } name) continue;
            var item = MineInfoItem.Build(_itemsGrid.SceneObject.AddChild("Mine" + _items.Count.ToString("00", CultureInfo.InvariantCulture)));
            item.SceneObject.Layer = SceneObject.Layer;
            item.SetItemInfo(name);
            _items.Add(item);
        }
        _emptyLabel?.SetActive(_items.Count == 0);
        UpdateStatus();
        _itemsGrid.Reposition();
        if (OpenCounter == 0) TasksWindow.ResetList(_scrollView);
        OpenCounter++;
    }

    public void Hide()
    {
    }

    protected override void Update()
    {
        foreach (MineInfoItem item in _items) item.TouchTimer();
    }
}

/// <summary>
/// One league mine of the mines tab: its name, picture and league with the time left in its run
/// and the player's outcome so far; the go-to button travels to it. A mine of a zone still
/// locked shows the level the zone asks for, or, once reached, that the zone can be opened.
/// </summary>
public sealed class MineInfoItem : Behaviour
{
    public const int Width = 360, Height = 460, RibbonWidth = 200;
    public const float FootY = -Height / 2f + 44, RibbonX = -Width / 2f + 20 + RibbonWidth / 2f;

    /// <summary>The face behind the mine's picture (a mine in a league takes the league's colour into it).</summary>
    public static readonly Color PictureBackColor = new(0.15f, 0.16f, 0.26f, 1f);

    /// <summary>The picture's ground: its middle and height, the mine's side on it, and the league and state lines under it.</summary>
    public const float PictureY = 84, LeagueY = -42, StateY = -100;
    public const int PictureHeight = 184, MinePicture = 160;

    /// <summary>The halo behind the mine, tinted by its league.</summary>
    public const string HaloSprite = "league_mine_glow";

    /// <summary>The ground of a mine raced in a league: the card's dark face with a third of the league's colour in it.</summary>
    public static Color GroundColor(League league)
    {
        Color tier = LeagueArt.TierColor(league);
        return new Color(Mix(PictureBackColor.R, tier.R), Mix(PictureBackColor.G, tier.G), Mix(PictureBackColor.B, tier.B), 1f);
        static float Mix(float a, float b) => a + (b - a) * 0.35f;
    }

    /// <summary>The rim round the picture: its ground a shade lighter.</summary>
    public static Color RimColor(Color ground) => new(Math.Min(1f, ground.R * 1.6f), Math.Min(1f, ground.G * 1.6f), Math.Min(1f, ground.B * 1.6f), 1f);

    /// <summary>The strip the run's time (or what its end left to do) stands on.</summary>
    public static readonly Color RibbonColor = new(0.13f, 0.15f, 0.24f, 1f);

    /// <summary>The size of the way-to-the-mine button's caption, that of the card's other lines.</summary>
    public const int GoCaptionSize = 24;

    public enum MineInfoItemState
    {
        None = 0,
        UnlockedAndInRun = 1,
        UnlockedAndNotInRun = 2,
        LockedAndNotEnoughLevel = 3,
        LockedAndEnoughLevel = 4,
        WaitingServerInfo = 5,
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Waiting = "waiting";
        public const string TakeReward = "take_reward";
        public const string RequiresLevel = "zone_requires_level";
        public const string GoTo = "league_mine_goto";
        public const string Reveal = "league_mine_reveal";
        public const string NotRacing = "league_mine_not_racing";
        public const string NotRaced = "league_mine_not_raced";
        public const string RaceReward = "league_mine_race_reward";
    }

    /// <summary>The start of a level's name key; the level's art name follows.</summary>
    public const string ArtPrefix = "art_level_name_";

    public static readonly IReadOnlyDictionary<LeagueRewardState, Color> _rewardStateBackgrounds = new Dictionary<LeagueRewardState, Color>
    {
        [LeagueRewardState.None] = LeagueArt.SlotColor(LeagueRewardState.DontChange),
        [LeagueRewardState.ToNext] = LeagueArt.SlotColor(LeagueRewardState.ToNext),
        [LeagueRewardState.DontChange] = LeagueArt.SlotColor(LeagueRewardState.DontChange),
        [LeagueRewardState.ToPrev] = LeagueArt.SlotColor(LeagueRewardState.ToPrev),
    };

    public static readonly Color Grey = new(75 / 255f, 75 / 255f, 75 / 255f, 1f);

    public UILabel? _mineName, _leagueName, _mineLvl, _timeText, _requiredLevel, _mineRevealText;
    public UISprite? _mineSprite, _subleagueBadge, _leagueBackgroundSprite, _leagueStateSprite, _levelIcon, _timeIcon;
    public UISprite? _pictureBack, _pictureRim, _pictureGlow;
    public UILabel? _stateText;
    public UIButton? _gotoMineBtn;
    public SceneObject? _timeRibbon, _descriptionBlock, _requiredLevelBlock, _revealBlock;
    private MineInfoItemState _itemState;
    private LeagueMinePointState? _mineState;
    private MapPointInfo? _mineInfo;
    private MapZoneInfo? _zoneInfo;
    private string _pointName = "";

    public MineInfoItemState ItemState => _itemState;

    public string PointName => _pointName;

    public string TimeText => _timeText?.Text ?? "";

    public string LevelText => _mineLvl?.Text ?? "";

    public string LeagueText => _leagueName?.Text ?? "";

    public bool GoToShown => _gotoMineBtn is { SceneObject.ActiveSelf: true };

    public bool RevealShown => _revealBlock is { ActiveSelf: true };

    public bool RequiredLevelShown => _requiredLevelBlock is { ActiveSelf: true };

    public string RequiredLevelText => _requiredLevel?.Text ?? "";

    public Color TimeColor => _timeText?.Color ?? Color.White;

    public Color RewardStateColor => _leagueStateSprite?.Color ?? Color.White;

    /// <summary>The picture of the time left in a run, and its side.</summary>
    public const string TimeIconKey = "currency:boosthour";

    public static MineInfoItem Build(SceneObject o)
    {
        var item = o.AddComponent<MineInfoItem>();
        UiTemplates.AddSprite(o, "Back", ShopWindowLayout.CellColor, Width, Height, 3);
        // The card's top: the mine's name over its picture, which stands large in a halo on the ground of its league's colour.
        item._mineName = LeagueArt.Label(o, "MineName", 28, 0, Height / 2f - 30, Width - 30);
        item._pictureRim = UiTemplates.AddSprite(o, "PictureRim", RimColor(PictureBackColor), Width - 34, PictureHeight + 6, 4, 0, PictureY);
        item._pictureBack = UiTemplates.AddSprite(o, "PictureBack", PictureBackColor, Width - 40, PictureHeight, 5, 0, PictureY);
        item._pictureGlow = UiTemplates.AddArtSprite(o, "Halo", HaloSprite, PictureHeight + 40, PictureHeight, 6, 0, PictureY);
        item._mineSprite = UiTemplates.AddArtSprite(o, "Mine", LeagueArt.LumenMineSprite, MinePicture, MinePicture, 7, 0, PictureY);
        // The league the player races the mine in, and the mine level the player reached in it.
        item._descriptionBlock = o.AddChild("Description");
        item._leagueBackgroundSprite = UiTemplates.AddSprite(item._descriptionBlock, "LeagueBack", Color.White, Width - 60, 44, 4, 0, LeagueY);
        item._subleagueBadge = UiTemplates.AddArtSprite(item._descriptionBlock, "League", LeagueArt.BadgeSprite(League.Stone3), 38, 38, 5, -Width / 2f + 58, LeagueY);
        // The badge stands for the league's tier; its name beside it says the sub-league's number.
        item._leagueName = LeagueArt.Label(item._descriptionBlock, "LeagueName", 24, -Width / 2f + 98, LeagueY, Width - 140, null, UIPivot.Left);
        item._leagueStateSprite = UiTemplates.AddSprite(item._descriptionBlock, "RewardState", Color.White, 120, 44, 4, 30, StateY);
        item._mineLvl = LeagueArt.Label(item._descriptionBlock, "MineLevel", 26, 30, StateY, 110, ShellTemplates.TextColor);
        item._levelIcon = UiTemplates.AddArtSprite(item._descriptionBlock, "LevelIcon", LeagueArt.ChestSprite(LeagueRewardState.DontChange), 44, 44, 5, -56, StateY);
        // The card's foot: the time left in the run (or what the run left to do) beside the way to the mine.
        item._timeRibbon = o.AddChild("TimeRibbon");
        // A dark strip that reads as the run's state, not as a button (the way to the mine is the one button).
        UiTemplates.AddSprite(item._timeRibbon, "Ribbon", RibbonColor, RibbonWidth, 50, 4, RibbonX, FootY);
        item._timeIcon = UiTemplates.AddArtSprite(item._timeRibbon, "TimeIcon", IconTable.SpriteName(TimeIconKey), 38, 38, 5, RibbonX - RibbonWidth / 2f + 26, FootY);
        item._stateText = LeagueArt.Label(item._descriptionBlock, "State", 20, 0, StateY - 6, Width - 40, ShopWindowLayout.NoteColor);
        item._stateText.SetDimensions(Width - 40, 56);
        item._timeText = LeagueArt.Label(item._timeRibbon, "Time", 20, RibbonX + 16, FootY, RibbonWidth - 50, ShopWindowLayout.NoteColor);
        item._requiredLevelBlock = o.AddChild("RequiredLevel");
        UiTemplates.AddArtSprite(item._requiredLevelBlock, "Lock", WorldMapLayout.BadgeSprite("locked"), 64, 64, 8, 0, PictureY);
        item._requiredLevel = LeagueArt.Label(item._requiredLevelBlock, "Text", 24, 0, LeagueY - 20, Width - 40, ShopWindowLayout.NoteColor);
        item._revealBlock = o.AddChild("Reveal");
        item._mineRevealText = LeagueArt.Label(item._revealBlock, "Text", 22, 0, LeagueY - 20, Width - 40, ShopWindowLayout.NoteColor);
        item._mineRevealText.SceneObject.AddComponent<UILocalize>().key = Keys.Reveal;
        item._gotoMineBtn = ScreenWidgets.AddButton(o, "GoTo", Keys.GoTo, ShellTemplates.ButtonColor, 120, 56, 6, Width / 2f - 78, FootY, item.GoToMine);
        if (ScreenWidgets.Caption(item._gotoMineBtn) is { } caption)
        {
            caption.FontSize = GoCaptionSize;
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(106, 40);
        }
        return item;
    }

    private static PlayerProfile? Profile => Core.PlayerProfile;

    /// <summary>Fills the row for the league-mine point.</summary>
    public void SetItemInfo(string pointName)
    {
        ArgumentNullException.ThrowIfNull(pointName);
        _pointName = pointName;
        int slash = pointName.IndexOf('/');
        string zone = slash < 0 ? pointName : pointName[..slash];
        _mineState = Profile?.PvpManager.MineStates[pointName];
        _mineInfo = LeagueArt.Map is { } map && map.TryGetPoint(pointName, out MapPointInfo? info) ? info : null;
        _zoneInfo = LeagueArt.Map?.Zones.GetValueOrDefault(zone);
        SetItemState(CalcItemState());
        string? prefab = Profile?.GetPrefabNameForPoint(pointName);
        _mineName!.Text = string.IsNullOrEmpty(prefab) ? "" : TextManager.ParseAndFormat(ArtPrefix + prefab);
        UiTemplates.SetArt(_mineSprite!, LeagueArt.MineSprite(_mineInfo?.MineResource));
    }

    private string ZoneName => _zoneInfo?.Name ?? (_pointName.IndexOf('/') is var i and >= 0 ? _pointName[..i] : _pointName);

    private TimeSpan RunLeft => _mineState?.Group is { } group && Profile is { } p ? group.RunEndTime - p.CurrentTime : TimeSpan.Zero;

    /// <summary>The row's state: locked by zone and level, not in a run, waiting for the server after its run, or in a run.</summary>
    public MineInfoItemState CalcItemState()
    {
        if (Profile is not { } profile) return MineInfoItemState.None;
        int level = ConstantData.GetLevelByExp(profile.Resources?.Exp ?? 0);
        bool zoneOpen = profile.Data.ZonesState.TryGetValue(ZoneName, out MapZoneState zs) && zs == MapZoneState.Unlocked;
        int unlockLevel = _zoneInfo?.UnlockLevel ?? 0;
        if (!zoneOpen) return level < unlockLevel ? MineInfoItemState.LockedAndNotEnoughLevel : MineInfoItemState.LockedAndEnoughLevel;
        if (_mineState is null || _mineState.MineState is LeagueMineState.NotInRun or LeagueMineState.New) return MineInfoItemState.UnlockedAndNotInRun;
        if (_mineState.MineState != LeagueMineState.InRun) return MineInfoItemState.None;
        return RunLeft < TimeSpan.Zero ? MineInfoItemState.WaitingServerInfo : MineInfoItemState.UnlockedAndInRun;
    }

    // The picture's ground, rim and halo: in the league's colour, or the card's dark face (no halo) for a mine not open.
    private void ShowGround(League? league)
    {
        Color ground = league is { } l ? GroundColor(l) : PictureBackColor;
        _pictureBack!.Color = ground;
        _pictureRim!.Color = RimColor(ground);
        _pictureGlow!.SceneObject.SetActive(league is not null);
        if (league is { } lit) _pictureGlow.Color = LeagueArt.TierColor(lit);
    }

    /// <summary>Applies one of the four looks of a state.</summary>
    public void SetItemState(MineInfoItemState state)
    {
        _itemState = state;
        bool unlocked = state is MineInfoItemState.UnlockedAndInRun or MineInfoItemState.UnlockedAndNotInRun or MineInfoItemState.WaitingServerInfo;
        bool reveal = state == MineInfoItemState.LockedAndEnoughLevel;
        _revealBlock!.SetActive(reveal);
        _requiredLevelBlock!.SetActive(!unlocked && !reveal);
        _mineSprite!.Color = unlocked ? Color.White : Grey;
        if (!unlocked) ShowGround(null);
        _mineName!.SceneObject.SetActive(unlocked || reveal);
        _descriptionBlock!.SetActive(unlocked);
        _gotoMineBtn!.SceneObject.SetActive(unlocked && state != MineInfoItemState.WaitingServerInfo);
        _timeRibbon!.SetActive(unlocked);
        if (state == MineInfoItemState.UnlockedAndInRun && _mineState?.Group is { } group) ShowRun(group);
        else if (unlocked) ShowNotInRun(state);
        else if (!reveal) _requiredLevel!.Text = TextManager.ParseAndFormat(Keys.RequiresLevel, _zoneInfo?.UnlockLevel ?? 0);
    }

    private void ShowLeague(League league)
    {
        ShowGround(league);
        _leagueBackgroundSprite!.Color = LeagueArt.TierColor(league);
        UiTemplates.SetArt(_subleagueBadge!, LeagueArt.BadgeSprite(league));
        _leagueName!.Text = TextManager.LocalizeLeagueTitle(league);
    }

    private void ShowRun(MiningLeagueGroup group)
    {
        ShowLeague(group.League);
        _timeText!.Text = TextManager.LocalizeDateTime(RunLeft);
        _mineLvl!.Text = (_mineState?.BattleDifficulty ?? 0).ToString(CultureInfo.InvariantCulture);
        LeagueRewardState reward = MiningLeaderboardEntry.CalculateRewardState(Core.Client?.PlayerId ?? 0, group.GroupLeaderboard, ConstantData.PvpConfig,
            _mineState?.Record?.League ?? group.League, false);
        _leagueStateSprite!.Color = _rewardStateBackgrounds[reward];
        _leagueStateSprite.SceneObject.SetActive(true);
        // The chest the run pays at the player's place now.
        UiTemplates.SetArt(_levelIcon!, LeagueArt.ChestSprite(reward));
        _levelIcon!.SceneObject.SetActive(true);
        _stateText!.SceneObject.SetActive(false);
        UiTemplates.SetArt(_timeIcon!, IconTable.SpriteName(TimeIconKey));
    }

    private void ShowNotInRun(MineInfoItemState state)
    {
        PvpMineRecord? record = _mineState?.Record;
        // A mine never raced has no record yet: it says so, and its ribbon names what a race pays.
        bool raced = record is not null;
        League league = record is not null ? record.League : PvpConfig.GetDefaultLeagueForPoint(_pointName);
        ShowLeague(league);
        uint me = Core.Client?.PlayerId ?? 0;
        _mineLvl!.Text = record?.SavedLeaderboard?.FirstOrDefault(e => e.ClientId == me) is { } own ? own.MineLevel.ToString(CultureInfo.InvariantCulture) : "";
        _leagueStateSprite!.Color = _rewardStateBackgrounds[LeagueRewardState.DontChange];
        // Without a level of its own in the mine the slot would be an empty square: it shows only with its level.
        _leagueStateSprite.SceneObject.SetActive(_mineLvl.Text.Length > 0);
        UiTemplates.SetArt(_levelIcon!, LeagueArt.ChestSprite(LeagueRewardState.DontChange));
        _levelIcon!.SceneObject.SetActive(_mineLvl.Text.Length > 0);
        // Without a level of its own the card says how to join a run instead.
        _stateText!.SceneObject.SetActive(_mineLvl.Text.Length == 0);
        _stateText.Text = TextManager.ParseAndFormat(raced ? Keys.NotRacing : Keys.NotRaced);
        // The ribbon's picture: the run's last reward waiting, or the hourglass while the results are on their way.
        UiTemplates.SetArt(_timeIcon!, state == MineInfoItemState.WaitingServerInfo ? IconTable.SpriteName(TimeIconKey) : LeagueArt.ChestSprite(LeagueRewardState.DontChange));
        _timeText!.Color = Color.White;
        _timeText.Text = TextManager.ParseAndFormat(state == MineInfoItemState.WaitingServerInfo ? Keys.Waiting : raced ? Keys.TakeReward : Keys.RaceReward);
    }

    /// <summary>Per frame: a row in a run counts down and turns to waiting once its run is over; a waiting row looks again.</summary>
    public void TouchTimer()
    {
        if (!SceneObject.ActiveInHierarchy || _mineState is null) return;
        MineInfoItemState next = _itemState;
        if (_itemState == MineInfoItemState.WaitingServerInfo) next = CalcItemState();
        else if (_itemState == MineInfoItemState.UnlockedAndInRun)
        {
            TimeSpan left = RunLeft;
            _timeText!.Text = TextManager.LocalizeDateTime(left);
            next = _mineState.MineState == LeagueMineState.InRun && left < TimeSpan.Zero ? MineInfoItemState.WaitingServerInfo : CalcItemState();
        }
        if (next != _itemState) SetItemState(next);
    }

    public void GoToMine()
    {
        Ui.Get<WorldmapUIController>()?.StartGoToPoint(_pointName);
        Ui.CloseWindow();
    }

    public void GoToZone()
    {
        Ui.Get<WorldmapUIController>()?.StartGoToZone(ZoneName);
        Ui.CloseWindow();
    }

    public void OnClick()
    {
    }
}
