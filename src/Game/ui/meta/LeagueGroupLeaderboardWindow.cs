using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Opens a league group's leaderboard: the league, the group's entries in their order, the rules and the league-mine point.</summary>
public sealed class LeagueGroupLeaderboardWindowContext : WindowContext
{
    public LeagueGroupLeaderboardWindowContext()
    {
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
        AnimOptions.ShowTint = false;
    }

    public League League;
    public List<MiningLeaderboardEntry>? Leaderboard = [];
    public PvpConfig? Config;
    public string? PointName;
    public object? Point;
    public Action? OnCloseAction;
}

/// <summary>
/// A league group's leaderboard split by the run's outcome: the players who move up, those who
/// stay and those who move down, each block with its chest and its players' places and mine
/// levels; beside them the league, the two league changes the run can bring, and a chest that a
/// tap opens as the league's details and a long press explains.
/// </summary>
public sealed class LeagueGroupLeaderboardWindow : Window<LeagueGroupLeaderboardWindowContext>, ITitledWindow
{
    public const string PlaceTitleElement = "LeagueLeaderboardPlaceTitle";
    public const string PlaceIconElement = "LeagueLeaderboardPlaceIcon";
    public const float TapSeconds = 0.2f, LongPressSeconds = 0.5f, DragPixels = 40f;
    public const float GroupsX = 170, GroupsTopY = 240, GroupsHeight = 620;

    /// <summary>The place column's heads: the icon over a row's medal, the caption over its number.</summary>
    public const float PlaceIconX = GroupsX - LeagueGroupLeaderboardItemView.Width / 2f + RunLeaderboardItemView.MedalX,
        PlaceHeadX = GroupsX - LeagueGroupLeaderboardItemView.Width / 2f + RunLeaderboardItemView.PlaceX;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "league_leaderboard_title";
        public const string Empty = "league_leaderboard_empty";
        public const string Loading = "league_leaderboard_loading";
        public const string Close = "infocard_close";
        public const string Place = "league_leaderboard_place";
        public const string Player = "league_leaderboard_player";
        public const string MineLevel = "league_leaderboard_mine_level";
        public const string Help = "league_help_button";
        public const string ChestTooltip = "league_chest" + ChestTooltipSuffix;
        public const string ChangeUp = "LeagueChangeUP_tooltip";
        public const string ChangeDown = "LeagueChangeDOWN_tooltip";
        public const string ChangeMax = "LeagueChangeMAX_tooltip";
        public const string ChangeMin = "LeagueChangeMIN_tooltip";
    }

    /// <summary>What follows the chest's picture name in the key of its long-press text.</summary>
    public const string ChestTooltipSuffix = "_longpress_tooltip";

    public UISprite? _leagueSprite;
    public UILabel? _title;
    public UILabel? _subleague;
    public SceneObject? _groupsTable;
    public UIScrollView? _groupsScroll;
    public SceneObject? _emptyLabel;
    public SceneObject? _loading;
    public SceneObject? helpButton;
    public UISprite? _chestSprite;
    public SceneObject? leagueChangeTable;
    public LeagueChangeElement? topLeagueChange;
    public LeagueChangeElement? bottomLeagueChange;
    private LeagueGroupLeaderboardWindowContext? _context;
    private int _chestClickCounter;
    private Vector2 _pressPos;
    private Tooltip? _tooltip;
    private readonly List<LeagueGroupLeaderboardItemView> _groups = [];

    public UILabel? TitleLabel { get; set; }

    public UIButton? CloseButton { get; private set; }

    /// <summary>The outcome blocks shown, in order.</summary>
    public IReadOnlyList<LeagueGroupLeaderboardItemView> Groups => _groups;

    /// <summary>The heads of the board's columns: the place's caption and icon, the player's, the mine level's.</summary>
    public IReadOnlyList<UIWidget> HeaderLabels => _heads;

    private readonly List<UIWidget> _heads = [];

    public bool LeagueChangeShown => leagueChangeTable is { ActiveSelf: true };

    public bool LoadingShown => _loading is { ActiveSelf: true };

    public bool EmptyShown => _emptyLabel is { ActiveSelf: true };

    public string LeagueTitle => _title?.Text ?? "";

    /// <summary>The name of the chest's picture: it names the tooltip's text too.</summary>
    public string ChestName { get; private set; } = "league_chest";

    private void EnsureParts()
    {
        if (_groupsTable is not null) return;
        SceneObject o = SceneObject;
        _leagueSprite = UiTemplates.AddArtSprite(o, "LeagueBadge", LeagueArt.BadgeSprite(League.Stone3), 120, 120, 5, -470, 200);
        _subleague = LeagueArt.Label(o, "Subleague", 26, -470, 130, 80);
        _title = LeagueArt.Label(o, "League", 32, -470, 90, 380, ShopWindowLayout.NoteColor);
        leagueChangeTable = o.AddChild("LeagueChange");
        topLeagueChange = LeagueChangeElement.Build(leagueChangeTable.AddChild("Top"));
        topLeagueChange.Transform.LocalPosition = new Vector3(-470, 10, 0);
        bottomLeagueChange = LeagueChangeElement.Build(leagueChangeTable.AddChild("Bottom"));
        bottomLeagueChange.Transform.LocalPosition = new Vector3(-470, -90, 0);
        _chestSprite = UiTemplates.AddArtSprite(o, "Chest", "icon_chest_blue", 120, 120, 5, -470, -240);
        UITools.AddWidgetCollider(_chestSprite.SceneObject);
        var chestTap = _chestSprite.SceneObject.AddComponent<TapHandler>();
        chestTap.OnPressDown = OnPressChest;
        chestTap.OnPressUp = OnReleaseChest;
        var header = o.AddChild("Header");
        // The column heads stand over their columns: the place's icon over the medals, its caption over the numbers.
        var place = LeagueArt.Label(header, "Place", 22, PlaceHeadX, GroupsTopY + 30, 80, ShopWindowLayout.NoteColor);
        place.SceneObject.AddComponent<UILocalize>().key = Keys.Place;
        TutorialElement.Attach(place.SceneObject, PlaceTitleElement);
        var placeIcon = UiTemplates.AddArtSprite(header, "PlaceIcon", "icon_league_rating", 30, 30, 6, PlaceIconX, GroupsTopY + 30);
        TutorialElement.Attach(placeIcon.SceneObject, PlaceIconElement);
        var player = LeagueArt.Label(header, "Player", 22, GroupsX - 340, GroupsTopY + 30, 300, ShopWindowLayout.NoteColor, UIPivot.Left);
        player.SceneObject.AddComponent<UILocalize>().key = Keys.Player;
        var level = LeagueArt.Label(header, "MineLevel", 22, GroupsX + 320, GroupsTopY + 30, 170, ShopWindowLayout.NoteColor);
        level.SceneObject.AddComponent<UILocalize>().key = Keys.MineLevel;
        _heads.AddRange([place, placeIcon, player, level]);
        var clip = o.AddChild("Clip");
        clip.Transform.LocalPosition = new Vector3(GroupsX, GroupsTopY - GroupsHeight / 2f, 0);
        var panel = clip.AddComponent<UIPanel>();
        panel.Depth = 12;
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, LeagueGroupLeaderboardItemView.Width + 20, GroupsHeight);
        _groupsScroll = clip.AddComponent<UIScrollView>();
        _groupsScroll.Movement = UIScrollView.MovementAxis.Vertical;
        _groupsScroll.DisableDragIfFits = true;
        _groupsTable = clip.AddChild("Groups");
        _groupsTable.Transform.LocalPosition = new Vector3(0, GroupsHeight / 2f, 0);
        UILabel empty = ScreenWidgets.AddLocalizedLabel(o, "Empty", Keys.Empty, 30, ShellTemplates.TextColor, 6, GroupsX, 0);
        EmptyListLine.Mark(empty.SceneObject, empty, () => _groups.SelectMany(static g => g.Rows).Select(static r => r.SceneObject));
        _emptyLabel = empty.SceneObject;
        _emptyLabel.SetActive(false);
        _loading = ScreenWidgets.AddLocalizedLabel(o, "Loading", Keys.Loading, 30, ShopWindowLayout.NoteColor, 6, GroupsX, 40).SceneObject;
        CloseButton = ScreenWidgets.AddButton(o, "CloseButton", Keys.Close, ShellTemplates.ButtonColor, 160, 60, 8, 600, 360, CloseMe);
        helpButton = ScreenWidgets.AddButton(o, "HelpButton", Keys.Help, ShopWindowLayout.TabColor, 70, 60, 8, 470, 360, OpenHelpPanel).SceneObject;
        _tooltip = Ui.Get<ModalController>()?.Tooltip;
        o.SetLayerRecursively(o.Layer);
    }

    public override void Show(LeagueGroupLeaderboardWindowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        EnsureParts();
        _context = context;
        Ui.ResetTouches();
        Enable();
        if (TitleLabel is not null) TitleLabel.Text = TextManager.GetText(Keys.Title);
        _loading!.SetActive(true);
        FillLeaderboard();
        helpButton?.SetActive(LeagueWindowHelper.HelpShown());
    }

    public override void Hide(bool overlap)
    {
        ClearGroups();
        _tooltip?.Hide();
        Disable();
        _context = null;
    }

    public void ClearScores() => _context = null;

    public void CloseMe()
    {
        Action? close = _context?.OnCloseAction;
        close?.Invoke();
        Ui.CloseWindow();
    }

    public void OpenHelpPanel() => Ui.ShowWindow(new HelpWindowContext(HelpOpenedFrom.SideOpen, LeagueWindowHelper.HelpPageTag));

    /// <summary>Twelve made-up entries (for looking at the window by hand).</summary>
    public void TestCreateFakeLeaderboard()
    {
        if (_context is null) return;
        _context.Leaderboard = [.. Enumerable.Range(0, 12).Select(static i => new MiningLeaderboardEntry
        {
            ClientId = (uint)i, MineLevel = i * 10, Name = string.Format(CultureInfo.InvariantCulture, "Player Name {0}", i), RecordTime = DeviceClock.UtcNow,
        })];
    }

    /// <summary>Fills the window from the context, while it is shown and has a leaderboard.</summary>
    public void FillLeaderboard()
    {
        if (!Enabled || _context?.Leaderboard is null) return;
        _title!.Text = TextManager.LocalizeLeagueTitle(_context.League);
        UiTemplates.SetArt(_leagueSprite!, LeagueArt.BadgeSprite(_context.League));
        _subleague!.Text = LeagueArt.SubleagueText(_context.League);
        ClearGroups();
        FillLeaderboardGroups();
    }

    /// <summary>The entries of each outcome of the run, in the leaderboard's order.</summary>
    public static Dictionary<LeagueRewardState, List<MiningLeaderboardEntry>> SplitByOutcome(List<MiningLeaderboardEntry> leaderboard, PvpConfig? config, League league)
    {
        ArgumentNullException.ThrowIfNull(leaderboard);
        var outcomes = new Dictionary<LeagueRewardState, List<MiningLeaderboardEntry>>();
        foreach (MiningLeaderboardEntry entry in leaderboard)
        {
            LeagueRewardState state = MiningLeaderboardEntry.CalculateRewardState(entry, leaderboard, config, league, false);
            if (!outcomes.TryGetValue(state, out List<MiningLeaderboardEntry>? list)) outcomes[state] = list = [];
            list.Add(entry);
        }
        return outcomes;
    }

    private void FillLeaderboardGroups()
    {
        LeagueGroupLeaderboardWindowContext context = _context!;
        List<MiningLeaderboardEntry> board = context.Leaderboard!;
        _loading!.SetActive(false);
        _emptyLabel!.SetActive(board.Count == 0);
        LeagueMineSettings bounds = context.PointName is { } point && ConstantData.LeaguesBorderForPoint.TryGetValue(point, out LeagueMineSettings? b)
            ? b : new LeagueMineSettings { MinLeague = League.Stone3, MaxLeague = League.Mythical };
        if (board.Count > 0)
        {
            Dictionary<LeagueRewardState, List<MiningLeaderboardEntry>> outcomes = SplitByOutcome(board, context.Config, context.League);
            int startPlace = 1;
            float y = 0;
            foreach (LeagueRewardState state in new[] { LeagueRewardState.ToNext, LeagueRewardState.DontChange, LeagueRewardState.ToPrev })
            {
                if (!outcomes.TryGetValue(state, out List<MiningLeaderboardEntry>? entries) || entries.Count == 0) continue;
                var block = LeagueGroupLeaderboardItemView.Build(_groupsTable!.AddChild("Group" + state));
                block.Transform.LocalPosition = new Vector3(0, y, 0);
                block.Init(context.League, state, entries, startPlace, bounds);
                block.SceneObject.SetLayerRecursively(SceneObject.Layer);
                _groups.Add(block);
                startPlace += entries.Count;
                y -= block.BlockHeight + 10;
            }
        }
        if (context.League == League.Mythical) leagueChangeTable!.SetActive(false);
        else
        {
            leagueChangeTable!.SetActive(true);
            topLeagueChange!.DrawChange(context.League, LeagueRewardState.ToNext, bounds);
            bottomLeagueChange!.DrawChange(context.League, LeagueRewardState.ToPrev, bounds);
        }
        TasksWindow.ResetList(_groupsScroll);
    }

    private void ClearGroups()
    {
        foreach (LeagueGroupLeaderboardItemView block in _groups)
        {
            block.Transform.SetParent(null, false);
            SceneObject.DestroyImmediate(block.SceneObject);
        }
        _groups.Clear();
    }

    public void OnPressChest()
    {
        _pressPos = Input.PointerPosition;
        if (_chestClickCounter == 0) Core.StartGlobalCoroutine(ChestRoutine());
    }

    public void OnReleaseChest()
    {
        _chestClickCounter++;
        Core.StartGlobalCoroutine(ResetCounter());
    }

    private IEnumerator ResetCounter()
    {
        yield return new WaitForSeconds(TapSeconds);
        _chestClickCounter = 0;
    }

    // A tap opens the league's details; a press held half a second explains the chest until it is released; a drag does neither.
    private IEnumerator ChestRoutine()
    {
        yield return new WaitForSeconds(TapSeconds);
        if (Vector2.Distance(Input.PointerPosition, _pressPos) >= DragPixels || _context is not { } context) yield break;
        if (_chestClickCounter == 1)
        {
            Ui.ShowWindow(new LeagueDetailsPopupContext(context.League, null));
            yield break;
        }
        if (_chestClickCounter != 0) yield break;
        yield return new WaitForSeconds(LongPressSeconds - TapSeconds);
        if (_chestClickCounter != 0 || _chestSprite is null) yield break;
        _tooltip?.Show(_chestSprite.Transform, TextManager.ParseAndFormat(ChestName + ChestTooltipSuffix, 0), 0);
        while (_chestClickCounter == 0) yield return null;
        _tooltip?.Hide();
    }
}

/// <summary>One outcome of a run: its chest, its colour and its players with their places.</summary>
public sealed class LeagueGroupLeaderboardItemView : Behaviour
{
    public const int Width = 900;
    public const float HeaderHeight = 64;

    [TextKeySource]
    public static class Keys
    {
        public const string Up = "league_outcome_up";
        public const string Stay = "league_outcome_stay";
        public const string Down = "league_outcome_down";
        /// <summary>The first places of the point's highest league, and the last of its lowest: they keep their league.</summary>
        public const string StayHighest = "league_outcome_stay_highest";
        public const string StayLowest = "league_outcome_stay_lowest";
    }

    /// <summary>
    /// The words over an outcome's block, true to what the run's end does to its places: up or down a league where the
    /// point's bounds lead on (<see cref="LeagueChangeElement.ChangeTarget"/>), and at a bound the league kept: nobody moves
    /// up from the point's highest league, nor down from its lowest.
    /// </summary>
    public static string OutcomeKey(League league, LeagueRewardState state, LeagueMineSettings settings) => state switch
    {
        LeagueRewardState.ToNext => LeagueChangeElement.ChangeTarget(league, state, settings) == League.None ? Keys.StayHighest : Keys.Up,
        LeagueRewardState.ToPrev => LeagueChangeElement.ChangeTarget(league, state, settings) == League.None ? Keys.StayLowest : Keys.Down,
        _ => Keys.Stay,
    };

    public SceneObject? _playersTable;
    public UILabel? _outcome;
    public UISprite? _leagueChangeBackgroundSprite;
    public UISprite? _prize;
    private readonly List<RunLeaderboardItemView> _rows = [];
    private LeagueRewardState _rewardState;
    private League _league;

    public LeagueRewardState RewardState => _rewardState;

    public IReadOnlyList<RunLeaderboardItemView> Rows => _rows;

    public string PrizeSprite => _prize?.SpriteName ?? "";

    public float BlockHeight => HeaderHeight + _rows.Count * RunLeaderboardItemView.Height;

    public static LeagueGroupLeaderboardItemView Build(SceneObject o)
    {
        var view = o.AddComponent<LeagueGroupLeaderboardItemView>();
        view._leagueChangeBackgroundSprite = UiTemplates.AddSprite(o, "Back", Color.White, Width, (int)HeaderHeight, 3, 0, -HeaderHeight / 2f);
        view._prize = UiTemplates.AddArtSprite(o, "Prize", "icon_chest_blue", 56, 56, 5, Width / 2f - 40, -HeaderHeight / 2f);
        view._outcome = LeagueArt.Label(o, "Outcome", 26, -Width / 2f + 30, -HeaderHeight / 2f, Width - 140, UiPalette.DarkText, UIPivot.Left);
        view._playersTable = o.AddChild("Players");
        view._playersTable.Transform.LocalPosition = new Vector3(0, -HeaderHeight, 0);
        return view;
    }

    public void Init(League league, LeagueRewardState leagueRewardState, List<MiningLeaderboardEntry> participants, int startPlace, LeagueMineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(participants);
        ArgumentNullException.ThrowIfNull(settings);
        _rewardState = leagueRewardState;
        _league = league;
        UiTemplates.SetArt(_prize!, LeagueArt.ChestSprite(leagueRewardState));
        _leagueChangeBackgroundSprite!.Color = LeagueArt.SlotColor(leagueRewardState);
        _outcome!.Text = TextManager.ParseAndFormat(OutcomeKey(league, leagueRewardState, settings));
        _rows.Clear();
        for (int i = 0; i < participants.Count; i++)
        {
            var row = RunLeaderboardItemView.Build(_playersTable!.AddChild("Player" + i.ToString("00", CultureInfo.InvariantCulture)));
            row.Transform.LocalPosition = new Vector3(0, -RunLeaderboardItemView.Height / 2f - i * RunLeaderboardItemView.Height, 0);
            row.Init(startPlace + i, i, leagueRewardState, participants[i], league, league >= settings.MaxLeague);
            _rows.Add(row);
        }
    }
}

/// <summary>An arrow from the league to the one a run's outcome leads to, or a dead end at the point's bounds.</summary>
public sealed class LeagueChangeElement : Behaviour
{
    public static readonly Color UpColor = new(0f, 1f, 0f, 1f);
    public static readonly Color DownColor = new(1f, 0f, 0f, 1f);
    public static readonly Color DeadColor = new(239 / 255f, 1f, 26 / 255f, 1f);

    public UISprite? _changeDicectionArrow;
    public UISprite? _currentLeagueSprite;
    public UILabel? _currentSubleague;
    public UISprite? _nextLeagueSprite;
    public UILabel? _nextSubleague;
    private LeagueRewardState _rewardState;
    private League _league;
    private Tooltip? _tooltip;

    public bool Flipped => _changeDicectionArrow is { } a && a.Transform.LocalScale.Y < 0;

    public string ArrowSprite { get; private set; } = "";

    public Color ArrowColor => _changeDicectionArrow?.Color ?? Color.White;

    public bool NextShown => _nextLeagueSprite is { SceneObject.ActiveSelf: true };

    public League NextLeague { get; private set; }

    public static LeagueChangeElement Build(SceneObject o)
    {
        var view = o.AddComponent<LeagueChangeElement>();
        view._currentLeagueSprite = UiTemplates.AddArtSprite(o, "Current", LeagueArt.BadgeSprite(League.Stone3), 64, 64, 5, -110, 0);
        view._currentSubleague = LeagueArt.Label(o, "CurrentSub", UiTemplates.ReadableFontSize, -110, -38, 50);
        view._changeDicectionArrow = UiTemplates.AddArtSprite(o, "Arrow", LeagueArt.ArrowSprite, 56, 56, 5, 0, 0);
        view._nextLeagueSprite = UiTemplates.AddArtSprite(o, "Next", LeagueArt.BadgeSprite(League.Stone2), 64, 64, 5, 110, 0);
        view._nextSubleague = LeagueArt.Label(o, "NextSub", UiTemplates.ReadableFontSize, 110, -38, 50);
        UITools.AddWidgetCollider(view._changeDicectionArrow.SceneObject);
        var tap = view._changeDicectionArrow.SceneObject.AddComponent<TapHandler>();
        tap.OnPressDown = view.OnPressChangeTable;
        tap.OnPressUp = view.OnReleaseChangeTable;
        view._tooltip = Ui.Get<ModalController>()?.Tooltip;
        return view;
    }

    /// <summary>
    /// The league an outcome leads to from <paramref name="league"/>: the one above for ToNext, the one below for ToPrev;
    /// None where it leads past the point's bounds or the ladder's ends (a dead end), and for an outcome that keeps the league.
    /// </summary>
    public static League ChangeTarget(League league, LeagueRewardState state, LeagueMineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (state is not (LeagueRewardState.ToNext or LeagueRewardState.ToPrev)) return League.None;
        int target = (int)league + (state == LeagueRewardState.ToPrev ? -1 : 1);
        bool deadEnd = target < (int)settings.MinLeague || target > (int)settings.MaxLeague || target < 1 || target > (int)League.Mythical;
        return deadEnd ? League.None : (League)target;
    }

    /// <summary>Draws the change an outcome brings: up for ToNext, down (the arrow flipped) for ToPrev, a dead end past the point's bounds.</summary>
    public void DrawChange(League league, LeagueRewardState state, LeagueMineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _rewardState = state;
        _league = league;
        if (state == LeagueRewardState.DontChange) return;
        var arrow = _changeDicectionArrow!;
        arrow.Transform.LocalScale = new Vector3(1, state == LeagueRewardState.ToPrev ? -1 : 1, 1);
        UiTemplates.SetArt(_currentLeagueSprite!, LeagueArt.BadgeSprite(league));
        _currentSubleague!.Text = LeagueArt.SubleagueText(league);
        League target = ChangeTarget(league, state, settings);
        bool deadEnd = target == League.None;
        _nextLeagueSprite!.SceneObject.SetActive(!deadEnd);
        _nextSubleague!.SceneObject.SetActive(!deadEnd);
        if (!deadEnd)
        {
            NextLeague = target;
            UiTemplates.SetArt(_nextLeagueSprite, LeagueArt.BadgeSprite(NextLeague));
            _nextSubleague.Text = LeagueArt.SubleagueText(NextLeague);
            arrow.Color = state == LeagueRewardState.ToPrev ? DownColor : UpColor;
        }
        else
        {
            NextLeague = League.None;
            arrow.Color = DeadColor;
        }
        ArrowSprite = "arrow_lb" + (deadEnd ? "_deadend" : "");
        UiTemplates.SetArt(arrow, deadEnd ? LeagueArt.DeadEndSprite : LeagueArt.ArrowSprite);
    }

    /// <summary>The tooltip's key: "LeagueChange" with MIN, DOWN, MAX or UP by the arrow, and "_tooltip".</summary>
    public string TooltipKey => "LeagueChange" + (Flipped ? (ArrowSprite.Contains("deadend", StringComparison.Ordinal) ? "MIN" : "DOWN")
        : ArrowSprite.Contains("deadend", StringComparison.Ordinal) ? "MAX" : "UP") + "_tooltip";

    /// <summary>
    /// The mine level the change's words name, the one a run's end turns at (<see cref="MiningLeaderboardEntry.CalculateRewardState(MiningLeaderboardEntry?, List{MiningLeaderboardEntry}?, PvpConfig?, League, bool)"/>):
    /// the way down and its dead end, the league's first level, which a place at or under it keeps; the way up and its dead end,
    /// the level a promoting place must be above, the league's first, or under the level the league asks for promotion.
    /// </summary>
    public int TooltipLevel
    {
        get
        {
            int first = ConstantData.PvpConfig.GetDefaultMineLevel(_league);
            return Flipped ? first : Math.Max(first, ConstantData.PvpConfig.GetMineLevelToPromote(_league) - 1);
        }
    }

    /// <summary>What the change's tooltip says.</summary>
    public string TooltipText => TextManager.ParseAndFormat(TooltipKey, TooltipLevel);

    public void OnPressChangeTable()
    {
        if (_changeDicectionArrow is not null) _tooltip?.Show(_changeDicectionArrow.Transform, TooltipText, 0);
    }

    public void OnReleaseChangeTable() => _tooltip?.Hide();
}

/// <summary>One player of an outcome block: place, name and mine level, the player's own row marked.</summary>
public sealed class RunLeaderboardItemView : Behaviour
{
    public const float Height = 44;

    /// <summary>The medal's and the place number's middles, from the row's left edge.</summary>
    public const float MedalX = 24, PlaceX = 70;
    public static readonly Color EvenRowColor = new(0f, 0f, 0f, 1f);

    public UILabel? _place, _name, _mineLevel;
    public UISprite? _mineLevelBack, _background, _maxFlagSprite, _medal, _avatar;
    public SceneObject? _myBack;
    private MiningLeaderboardEntry? _record;
    public Color _transparent = EvenRowColor;

    public MiningLeaderboardEntry? Record => _record;

    public string PlaceText => _place?.Text ?? "";

    public string NameText => _name?.Text ?? "";

    public string MineLevelText => _mineLevel?.Text ?? "";

    public bool IsOwnRow => _myBack is { ActiveSelf: true };

    public bool FlagShown => _maxFlagSprite is { SceneObject.ActiveSelf: true };

    public bool MedalShown => _medal is { SceneObject.ActiveSelf: true };

    public string AvatarShown => _avatar?.SpriteName ?? "";

    public Color BackgroundColor => _background?.Color ?? Color.White;

    public Color LevelBackColor => _mineLevelBack?.Color ?? Color.White;

    public static RunLeaderboardItemView Build(SceneObject o)
    {
        var view = o.AddComponent<RunLeaderboardItemView>();
        int w = LeagueGroupLeaderboardItemView.Width;
        view._background = UiTemplates.AddSprite(o, "Back", Color.White, w, (int)Height - 2, 3);
        view._background.Alpha = 0.18f;
        view._myBack = UiTemplates.AddSprite(o, "Mine", ShopWindowLayout.VideoColor, w, (int)Height - 2, 4).SceneObject;
        // The player's own row stands lit in the gold frame the league window's own lines wear.
        LeagueArt.Frame(view._myBack, "Frame", PvpRewardItemView.LitFrameColor, w, (int)Height - 2, 3, 7);
        view._myBack.SetActive(false);
        view._medal = UiTemplates.AddArtSprite(o, "Medal", "icon_league_golden", 36, 36, 6, -w / 2f + MedalX, 0);
        view._medal.SceneObject.SetActive(false);
        view._place = LeagueArt.Label(o, "Place", 24, -w / 2f + PlaceX, 0, 90);
        view._avatar = UiTemplates.AddArtSprite(o, "Avatar", LeagueArt.AvatarSprite(null), 36, 36, 6, -w / 2f + 130, 0);
        view._name = LeagueArt.Label(o, "Name", 24, -w / 2f + 160, 0, 410, null, UIPivot.Left);
        view._mineLevelBack = UiTemplates.AddSprite(o, "LevelBack", Color.White, 110, (int)Height - 8, 5, w / 2f - 150, 0);
        view._mineLevel = LeagueArt.Label(o, "MineLevel", 24, w / 2f - 150, 0, 100, UiPalette.DarkText);
        view._maxFlagSprite = UiTemplates.AddArtSprite(o, "Flag", LeagueArt.FlagSprite, 34, 34, 6, w / 2f - 240, 0);
        return view;
    }

    public void Init(int placeInRun, int placeInRewardGroup, LeagueRewardState leagueRewardState, MiningLeaderboardEntry? data, League lg, bool pointTopLeague)
    {
        _record = data;
        if (data is null) return;
        _place!.Text = placeInRun.ToString(CultureInfo.InvariantCulture);
        _name!.Text = data.Name is null ? data.ClientId.ToString(CultureInfo.InvariantCulture) : LeagueArt.PlayerName(data.Name);
        UiTemplates.SetArt(_avatar!, LeagueArt.AvatarSprite(data.Name));
        if (LeagueArt.MedalSprite(placeInRun - 1) is { } medal) UiTemplates.SetArt(_medal!, medal);
        _medal!.SceneObject.SetActive(LeagueArt.MedalSprite(placeInRun - 1) is not null);
        bool own = Core.Client is { } client && data.ClientId == client.PlayerId && data.ClientId != 0;
        _myBack!.SetActive(own);
        _name.FontStyle = own ? FontStyle.Bold : FontStyle.Normal;
        if (own) _name.EffectColor = new Color(0f, 0.5f, 0.8f, 1f);
        _mineLevel!.Text = data.MineLevel.ToString(CultureInfo.InvariantCulture);
        _maxFlagSprite!.SceneObject.SetActive(!pointTopLeague && data.MineLevel >= ConstantData.PvpConfig.GetPreliminaryFinishBound(lg));
        _mineLevelBack!.Color = LeagueArt.SlotColor(leagueRewardState);
        _background!.Color = placeInRewardGroup % 2 == 1 ? Color.White : _transparent;
        _background.Alpha = 0.18f;
    }
}
