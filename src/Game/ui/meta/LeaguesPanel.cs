using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The league window's leagues tab: the whole ladder from Mythical down to Stone 3, each row with
/// its badge, title and the league mines playable in it; a row's info button opens the league's
/// details. Under the last league a note says how a player climbs the ladder. The first filling
/// after the window's exit scrolls to the player's league.
/// </summary>
public sealed class LeaguesPanelController : Behaviour
{
    /// <summary>The list runs from under the header down to the window's bottom edge, six whole rows high, so a list scrolled to either end cuts no row.</summary>
    public const int VisibleRows = 6;
    public const float ListY = -90, ListHeight = VisibleRows * (LeagueInfoItem.Height + 10);

    /// <summary>The note under the last league: its picture's icon-table key and its text.</summary>
    public const string FooterIcon = "hud:leagues", FooterName = "LeaguesFooter";

    [TextKeySource]
    public static class Keys
    {
        public const string Footer = "leagues_panel_footer";
    }

    public UIScrollView? _scrollView;
    public UIGrid? _itemsGrid;
    private readonly List<LeagueInfoItem> _items = [];

    public IReadOnlyList<LeagueInfoItem> Products => _items;

    public int OpenCounter { get; set; }

    /// <summary>How far the list was moved by the last scroll, in rows (0 at the top; -1 when it focused the last row).</summary>
    public int LastScrollRows { get; private set; }

    public static LeaguesPanelController Build(SceneObject o)
    {
        var panel = o.AddComponent<LeaguesPanelController>();
        (panel._scrollView, panel._itemsGrid) = ScreenWidgets.AddRowList(o, ListY, LeagueInfoItem.Width, (int)ListHeight, LeagueInfoItem.Height + 10, static (_, _) => 0);
        panel._itemsGrid.SortBy = UIGrid.Sorting.None;
        // A row hidden keeps its place (ShowLowestAlone): a layout made meanwhile closes up no row into it.
        panel._itemsGrid.HideInactive = false;
        o.SetActive(false);
        return panel;
    }

    public void Open() => CreateProductViews();

    /// <summary>Rebuilds the sixteen rows, the highest league first; the first filling after an exit scrolls to the player's league.</summary>
    public void CreateProductViews()
    {
        _items.Clear();
        Transform t = _itemsGrid!.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            child.Transform.SetParent(null, false);
            SceneObject.DestroyImmediate(child);
        }
        League target = Core.PlayerProfile?.PvpManager.GetCurrentMaxLeague() ?? League.None;
        foreach (League league in Enum.GetValues<League>().Where(static l => l != League.None).OrderByDescending(static l => (int)l))
        {
            var item = LeagueInfoItem.Build(_itemsGrid.SceneObject.AddChild("League" + ((int)league).ToString("00", CultureInfo.InvariantCulture)));
            item.SceneObject.Layer = SceneObject.Layer;
            item.SetItemInfo(league);
            item.SetCurrent(league == target);
            item.OnItemClick += ShowLeagueDetailsPopup;
            _items.Add(item);
        }
        AddFooter(_itemsGrid.SceneObject.AddChild(FooterName));
        _itemsGrid.Reposition();
        if (OpenCounter == 0) ScrollTo(target);
        OpenCounter++;
    }

    /// <summary>The footer row, made with the rows: none before the first filling.</summary>
    public SceneObject? Footer => _itemsGrid?.Transform.Find(FooterName)?.SceneObject;

    // The last row of the list: a trophy and the line on how the ladder is climbed, under the lowest
    // league when the list shows its end.
    private void AddFooter(SceneObject o)
    {
        o.Layer = SceneObject.Layer;
        UiTemplates.AddSprite(o, "Back", FooterColor, LeagueInfoItem.Width, LeagueInfoItem.Height, 3);
        UISprite picture = UiTemplates.AddArtSprite(o, "Picture", IconTable.SpriteName(FooterIcon), 64, 64, 5, -LeagueInfoItem.Width / 2f + 52, 0);
        ScreenWidgets.ShowIcon(picture, FooterIcon);
        UILabel line = ScreenWidgets.AddLocalizedLabel(o, "Line", Keys.Footer, 26, ShopWindowLayout.NoteColor, 5, 40, 0);
        line.Overflow = LabelOverflow.ShrinkContent;
        line.MaxLineCount = 2;
        line.SetDimensions(LeagueInfoItem.Width - 180, LeagueInfoItem.Height - 12);
        o.SetLayerRecursively(SceneObject.Layer);
    }

    private static readonly Color FooterColor = new(0.17f, 0.19f, 0.31f, 1f);

    /// <summary>13 minus the league's number: how many rows below the top a league of the middle tiers sits.</summary>
    public static int GetScrollOffset(League league) => 13 - (int)league;

    /// <summary>
    /// The lowest leagues, from <paramref name="highest"/> down to Stone 3, at the foot of the list's view with nothing over them: the
    /// note under the last league just out of the view under them, the other rows hidden, and the view's top left empty, whole rows
    /// of it (the room a lesson's message stands in beside the leagues it speaks of). A scroll or a refill shows every row again.
    /// </summary>
    public void ShowLowestAlone(League highest)
    {
        ScrollTo(League.Stone3);
        if (_scrollView is null || _itemsGrid is null || _items.Count == 0) return;
        // One row back from the list's end: Stone 3 in the view's last place, the note out of it under it.
        _scrollView.MoveRelative(new Vector3(0, -_itemsGrid.CellHeight, 0));
        LastScrollRows = _items.Count - VisibleRows;
        foreach (LeagueInfoItem item in _items) item.SceneObject.SetActive(item.League <= highest);
    }

    /// <summary>Every row of the ladder shown (after <see cref="ShowLowestAlone"/>).</summary>
    public void ShowEveryRow()
    {
        foreach (LeagueInfoItem item in _items) item.SceneObject.SetActive(true);
    }

    /// <summary>Shows the league: Legend and Mythical at the top, Bronze 2 to Gold 1 moved down their rows, the lowest leagues by focusing the last row.</summary>
    public void ScrollTo(League league)
    {
        ShowEveryRow();
        TasksWindow.ResetList(_scrollView);
        LastScrollRows = 0;
        if (_scrollView is null || _itemsGrid is null) return;
        int n = (int)league;
        if (n is >= 5 and <= 12)
        {
            LastScrollRows = GetScrollOffset(league);
            _scrollView.MoveRelative(new Vector3(0, LastScrollRows * _itemsGrid.CellHeight, 0));
        }
        else if (n < 5 && _items.Count > 0)
        {
            LastScrollRows = -1;
            // The list's end, the lowest leagues over the note, whole rows from the clip's top down.
            _scrollView.MoveRelative(new Vector3(0, (_items.Count + 1 - VisibleRows) * _itemsGrid.CellHeight, 0));
        }
    }

    public void ShowLeagueDetailsPopup(League league) => Ui.ShowWindow(new LeagueDetailsPopupContext(league, null));
}

/// <summary>One league of the ladder: badge, title, the icons of the league mines it can play and its info button.</summary>
public sealed class LeagueInfoItem : Behaviour
{
    public const int Width = 1000, Height = 84;
    public const string InfoButtonName = "ButtonInfo";

    /// <summary>
    /// How many of its rewards a league's row shows as tiles at least (a row of three mines has room for one, its name
    /// readable beside its picture); as many more as the room its mines leave holds, up to the most. A chip counts the rest ("+N").
    /// </summary>
    public const int RewardsShown = 1, MostRewardsShown = 4;

    /// <summary>The rewards' band: its right edge left of the info button, the gap between its tiles and the rest chip's width.</summary>
    public const float RewardsRight = Width / 2f - 92;
    public const int RewardGap = 8, MoreChipWidth = 56;

    /// <summary>The mines' first icon and their step, between the league's name and its rewards.</summary>
    public const float MinesX = -114, MineStep = 58;

    /// <summary>The league name's width from its left edge: room for the longest ("Legend III") at its size.</summary>
    public const int NameWidth = 210;

    /// <summary>The league name's left edge, and its height in the row: in the player's own row it stands over the "Your league" chip.</summary>
    public const float NameX = -Width / 2f + 104, CurrentNameY = 14;

    /// <summary>The "Your league" chip under the name of the player's own row: its size and height, clear of the badge, the mines and the rewards.</summary>
    public const int ChipWidth = 150, ChipHeight = 28;
    public const float ChipY = -22;

    [TextKeySource]
    public static class Keys
    {
        public const string Current = "league_info_current";
    }

    private static readonly Color CurrentFrame = new(0.99f, 0.82f, 0.30f, 1f);

    public SceneObject? _currentMark;
    public SceneObject? _rewardsTable;

    public UILabel? _leagueName;
    public UISprite? _leagueSprite;
    public UISprite? _leagueBackgroundSprite;
    public SceneObject? _minesTable;
    private League _league;

    public League League => _league;

    public event Action<League>? OnItemClick;

    public string NameText => _leagueName?.Text ?? "";

    public IReadOnlyList<string> MineIcons =>
        _minesTable is null ? [] : [.. Enumerable.Range(0, _minesTable.Transform.ChildCount).Select(i => _minesTable.Transform.GetChild(i).SceneObject.GetComponent<UISprite>()?.SpriteName ?? "")];

    public static LeagueInfoItem Build(SceneObject o)
    {
        var item = o.AddComponent<LeagueInfoItem>();
        item._currentMark = UiTemplates.AddSprite(o, "CurrentFrame", CurrentFrame, Width + 10, Height + 8, 2).SceneObject;
        // The chip stands under the league's name, left-aligned with it, in the room between the badge and the mines.
        var chip = UiTemplates.AddSprite(item._currentMark, "Chip", CurrentFrame, ChipWidth, ChipHeight, 7, NameX + ChipWidth / 2f, ChipY);
        var chipText = ScreenWidgets.AddLocalizedLabel(chip.SceneObject, "Text", Keys.Current, UiTemplates.ReadableFontSize, UiPalette.DarkText, 8, 0, 0);
        chipText.Overflow = LabelOverflow.ShrinkContent;
        chipText.SetDimensions(ChipWidth - 10, ChipHeight - 2);
        item._currentMark.SetActive(false);
        item._leagueBackgroundSprite = UiTemplates.AddSprite(o, "Back", ShopWindowLayout.CellColor, Width, Height, 3);
        item._leagueSprite = UiTemplates.AddArtSprite(o, "Badge", LeagueArt.BadgeSprite(League.Stone3), 74, 74, 5, -Width / 2f + 52, 2);
        item._leagueName = LeagueArt.Label(o, "Name", 32, NameX, 0, NameWidth, null, UIPivot.Left);
        item._minesTable = o.AddChild("Mines");
        item._minesTable.Transform.LocalPosition = new Vector3(MinesX, 0, 0);
        item._rewardsTable = o.AddChild("Rewards");
        item._rewardsTable.Transform.LocalPosition = new Vector3(RewardsRight, 0, 0);
        UIButton info = ScreenWidgets.AddButton(o, InfoButtonName, "", ShopWindowLayout.TabColor, 64, 64, 6, Width / 2f - 50, 0, item.OnClick);
        UiTemplates.AddArtSprite(info.SceneObject, "Icon", LeagueArt.InfoSprite, 44, 44, 7);
        return item;
    }

    /// <summary>Fills the row for a league (None shows the Stone 3 pictures).</summary>
    public void SetItemInfo(League league)
    {
        _league = league;
        _leagueName!.Text = TextManager.LocalizeLeagueTitle(league);
        League shown = league == League.None ? League.Stone3 : league;
        UiTemplates.SetArt(_leagueSprite!, LeagueArt.BadgeSprite(shown));
        _leagueBackgroundSprite!.Color = Color.Lerp(ShopWindowLayout.CellColor, LeagueArt.TierColor(shown), 0.45f);
        UpdateMinesTable();
        UpdateRewards();
    }

    /// <summary>Marks the row as the player's league (a gold frame and its chip under the league's name, which moves up over it) or not.</summary>
    public void SetCurrent(bool current)
    {
        _currentMark?.SetActive(current);
        _leagueName?.Transform.LocalPosition = new Vector3(NameX, current ? CurrentNameY : 0, 0);
        UpdateRewards();
        if (current && _leagueBackgroundSprite is { } back) back.Color = Color.Lerp(back.Color, CurrentFrame, 0.25f);
    }

    public bool IsCurrent => _currentMark is { ActiveSelf: true };

    /// <summary>The reward tiles the row shows, in the league's order.</summary>
    public IReadOnlyList<LeagueRewardTile> RewardTiles =>
        _rewardsTable is null ? [] : [.. Enumerable.Range(0, _rewardsTable.Transform.ChildCount).Select(i => _rewardsTable.Transform.GetChild(i).SceneObject.GetComponent<LeagueRewardTile>()).OfType<LeagueRewardTile>()];

    /// <summary>The rest chip's text ("+N" for the rewards past the tiles), empty when every reward has its tile.</summary>
    public string MoreText => _rewardsTable?.Transform.Find(MoreChipName)?.SceneObject is { ActiveSelf: true } chip
        ? chip.Transform.Find("Text")?.SceneObject.GetComponent<UILabel>()?.Text ?? "" : "";

    public const string MoreChipName = "More";

    // The first rewards of the league's own list as tiles (the picture large, the name beside it) filling the row's
    // middle up to the info button, and a chip that counts the rest the league's details show.
    private void UpdateRewards()
    {
        if (_rewardsTable is null) return;
        Transform t = _rewardsTable.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            child.Transform.SetParent(null, false);
            SceneObject.DestroyImmediate(child);
        }
        var all = LeagueDetailsPopup.PreviewOf(_league);
        // The band's room runs left from its right edge to past the mines (or the league's name where the league has none).
        int mines = _minesTable?.Transform.ChildCount ?? 0;
        float nameRight = NameX + (_leagueName is { } name ? MathF.Min(NameWidth, MathF.Ceiling(name.PrintedSize.X)) : NameWidth);
        // The player's own row holds the "Your league" chip under its name too.
        if (IsCurrent) nameRight = MathF.Max(nameRight, NameX + ChipWidth);
        float left = mines > 0 ? MinesX + (mines - 1) * MineStep + 28 + RewardGap : nameRight + 2 * RewardGap;
        float room = RewardsRight - left - MoreChipWidth - RewardGap;
        int fit = Math.Clamp((int)((room + RewardGap) / (LeagueRewardTile.Width + RewardGap)), RewardsShown, MostRewardsShown);
        // The tiles share the band's room: as wide as it lets them be (up to twice their least width), never narrower.
        int tiles = Math.Max(1, Math.Min(fit, all.Count));
        int width = Math.Clamp((int)((room - (tiles - 1) * RewardGap) / tiles), LeagueRewardTile.Width, 2 * LeagueRewardTile.Width);
        var cards = all.Take(fit).ToList();
        int rest = all.Count - cards.Count;
        float right = 0;
        if (rest > 0)
        {
            UISprite chip = UiTemplates.AddSprite(_rewardsTable, MoreChipName, PvpRewardItemView.CountChipColor, MoreChipWidth, LeagueRewardTile.Height, 6, -MoreChipWidth / 2f, 0);
            UILabel text = UiTemplates.AddLabel(chip.SceneObject, "Text", SignedNumbers.Gain(rest), 24, ShellTemplates.TextColor, 7);
            text.Overflow = LabelOverflow.ShrinkContent;
            text.SetDimensions(MoreChipWidth - 6, 30);
            right = -MoreChipWidth - RewardGap;
        }
        for (int i = 0; i < cards.Count; i++)
        {
            SceneObject cell = _rewardsTable.AddChild("Reward" + i.ToString(CultureInfo.InvariantCulture));
            cell.Transform.LocalPosition = new Vector3(right - (cards.Count - 1 - i) * (width + RewardGap) - width / 2f, 0, 0);
            LeagueRewardTile.Build(cell, 6, width).Show(cards[i].Card);
        }
        _rewardsTable.SetLayerRecursively(SceneObject.Layer);
    }

    public void OnClick() => OnItemClick?.Invoke(_league);

    /// <summary>One small icon per league mine whose league bounds hold this league.</summary>
    public void UpdateMinesTable()
    {
        if (_minesTable is null) return;
        Transform t = _minesTable.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            child.Transform.SetParent(null, false);
            SceneObject.DestroyImmediate(child);
        }
        int n = 0;
        foreach (MapPointInfo point in LeagueArt.Map?.Points.Values ?? [])
        {
            if (point.Type != MapPointType.LeagueMine || point.Name is not { } name) continue;
            if (!ConstantData.LeaguesBorderForPoint.TryGetValue(name, out LeagueMineSettings? bounds) || bounds.MinLeague > _league || bounds.MaxLeague < _league) continue;
            UiTemplates.AddArtSprite(_minesTable, "Mine" + n.ToString(CultureInfo.InvariantCulture), LeagueArt.MineSprite(point.MineResource), 56, 56, 5, n * MineStep, 0);
            n++;
        }
    }
}

/// <summary>The small league badge of a league-mine battle's end: the league's picture with the player's mine level on the outcome's colour.</summary>
public sealed class LeagueView : Behaviour
{
    public static readonly IReadOnlyDictionary<LeagueRewardState, Color> _smallBgNames = new Dictionary<LeagueRewardState, Color>
    {
        [LeagueRewardState.DontChange] = new(0.3f, 0.5f, 0.9f, 1f),
        [LeagueRewardState.ToNext] = new(0.3f, 0.75f, 0.35f, 1f),
        [LeagueRewardState.ToPrev] = new(0.85f, 0.3f, 0.3f, 1f),
    };

    public UILabel? _lvlLabel;
    public UISprite? _commonBackground;
    public UISprite? _lvlBackground;
    public UISprite? _centerIcon;
    public UILabel? _subleague;

    public static LeagueView Build(SceneObject o)
    {
        var view = o.AddComponent<LeagueView>();
        view._commonBackground = UiTemplates.AddSprite(o, "Back", Color.White, 96, 96, 4);
        view._centerIcon = UiTemplates.AddArtSprite(o, "Icon", LeagueArt.BadgeSprite(League.Stone3), 72, 72, 5, 0, 6);
        view._subleague = LeagueArt.Label(o, "Subleague", 18, 0, -34, 60);
        view._lvlBackground = UiTemplates.AddSprite(o, "LevelBack", _smallBgNames[LeagueRewardState.DontChange], 44, 30, 6, 36, -36);
        view._lvlLabel = LeagueArt.Label(o, "Level", 20, 36, -36, 40);
        view._lvlLabel.Depth = 7;
        return view;
    }

    public string LevelText => _lvlLabel?.Text ?? "";

    public Color LevelBackground => _lvlBackground?.Color ?? Color.White;

    /// <summary>The league's badge with the level on the outcome's colour; an outcome without a colour (None) leaves the colour as it was.</summary>
    public void SetUpGraphics(string level, League league, LeagueRewardState state)
    {
        _lvlLabel!.Text = level;
        _commonBackground!.Color = LeagueArt.TierColor(league);
        UiTemplates.SetArt(_centerIcon!, LeagueArt.BadgeSprite(league));
        _subleague!.Text = LeagueArt.SubleagueText(league);
        if (_smallBgNames.TryGetValue(state, out Color color)) _lvlBackground!.Color = color;
    }
}

/// <summary>Opens the details of a league: what its rewards can give.</summary>
public sealed class LeagueDetailsPopupContext : WindowContext
{
    public readonly Action? ok;

    public LeagueDetailsPopupContext(League league, Action? okAction)
    {
        League = league;
        ok = okAction;
    }

    public League League { get; }
}

/// <summary>
/// The league details: the league's badge and title over the cards its rewards can give, first
/// the league's own, then those of every league; a card the league below does not give is
/// marked new. A tapped card opens its infocard, which pages through the previewed cards.
/// </summary>
public sealed class LeagueDetailsPopup : Window<LeagueDetailsPopupContext>, ITitledWindow, IInfoCardCardSwipe
{
    public const string OkElement = "LeagueDetailsOKBtn";
    public const int Columns = 8;
    /// <summary>
    /// The cards' columns: a step wide enough that each name under its card has a column of its own to wrap in, eight of them within
    /// the narrowest window's width; the grid's first row's height and the cards' scale.
    /// </summary>
    public const float CellStepX = 165, GridTopY = 170, CellScale = 0.5f;

    /// <summary>The rewards' clip: the grid's eight columns and their names within it.</summary>
    public const int ClipWidth = 1340, ClipHeight = 520;

    /// <summary>
    /// The reward's name under its card, in up to three lines as wide as its column: at the size a window's text reads at in the
    /// smallest window (800x600, <see cref="UiTemplates.ReadableFontSize"/>), and so at least as large in every other, where a name on
    /// the small card's own face would stand under 5 pixels; in Arabic a fifth larger, as its letters stand lower than Latin capitals
    /// of the same size.
    /// </summary>
    public const int NameSize = UiTemplates.ReadableFontSize, ArabicNameSize = 24, NameLines = 3;

    /// <summary>The room left between the names of two cards side by side: each name wraps within its column less it.</summary>
    public const float NameGap = 24;

    /// <summary>The size the rewards' names print at in the language shown (see <see cref="NameSize"/>).</summary>
    public static int NameSizeNow() => TextManager.Language == SignedNumbers.ArabicLanguage ? ArabicNameSize : NameSize;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "league_details_title";
        public const string Ok = "league_details_ok";
        public const string New = "league_details_new";
        public const string Rewards = "league_details_rewards";
    }

    public UILabel? _title;
    public UIButton? _okButton;
    public UISprite? _leagueSprite;
    public UILabel? _subleague;
    public UIScrollView? _scrollView;
    public SceneObject? _predictedItemsGrid;
    private LeagueDetailsPopupContext? _context;
    private Action? _ok;
    private ICardInstance[] _cardsForSwipe = [];
    private readonly List<SmallCardView> _cells = [];
    private readonly List<bool> _newMarks = [];

    public UILabel? TitleLabel { get; set; }

    public IReadOnlyList<ICardInstance> PreviewCards => _cardsForSwipe;

    /// <summary>Whether each previewed card carries the new mark, in grid order.</summary>
    public IReadOnlyList<bool> NewMarks => _newMarks;

    public IReadOnlyList<SmallCardView> Cells => _cells;

    public string LeagueTitle => _title?.Text ?? "";

    /// <summary>The line over the reward cards, saying what they are.</summary>
    public UILabel? RewardsCaption { get; private set; }

    /// <summary>The details' head: their title, the league's badge and name, and the line over the rewards.</summary>
    public IEnumerable<SceneObject?> HeadParts => [TitleLabel?.SceneObject, _leagueSprite?.SceneObject, _subleague?.SceneObject, _title?.SceneObject, RewardsCaption?.SceneObject];

    /// <summary>The name of a reward cell's "new" mark.</summary>
    public const string NewMarkName = "New";

    /// <summary>The name of the label under a reward card that names it.</summary>
    public const string NameLabelName = "Name";

    private void EnsureParts()
    {
        if (_okButton is not null) return;
        SceneObject o = SceneObject;
        _leagueSprite = UiTemplates.AddArtSprite(o, "Badge", LeagueArt.BadgeSprite(League.Stone3), 84, 84, 5, -560, 300);
        _subleague = LeagueArt.Label(o, "Subleague", 22, -560, 250, 60);
        _title = LeagueArt.Label(o, "League", 34, 0, 270, 800, ShopWindowLayout.NoteColor);
        var rewards = ScreenWidgets.AddLocalizedLabel(o, "Rewards", Keys.Rewards, 26, ShellTemplates.TextColor, 5, 0, 225);
        rewards.Overflow = LabelOverflow.ShrinkContent;
        rewards.SetDimensions(900, 36);
        RewardsCaption = rewards;
        var clip = o.AddChild("Clip");
        clip.Transform.LocalPosition = new Vector3(0, -70, 0);
        var panel = clip.AddComponent<UIPanel>();
        panel.Depth = 12;
        panel.Clipping = UIClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, ClipWidth, ClipHeight);
        _scrollView = clip.AddComponent<UIScrollView>();
        _scrollView.Movement = UIScrollView.MovementAxis.Vertical;
        _scrollView.DisableDragIfFits = true;
        _predictedItemsGrid = clip.AddChild("Grid");
        // Under the rewards' clip (its bottom at -330), inside the screen of the shortest window (400 units each side of its middle).
        _okButton = ScreenWidgets.AddButton(o, "OK", Keys.Ok, ShellTemplates.ButtonColor, 220, 64, 8, 0, -364, OnOk);
        TutorialElement.Attach(_okButton.SceneObject, OkElement);
        o.SetLayerRecursively(o.Layer);
    }

    public override void Show(LeagueDetailsPopupContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        EnsureParts();
        Ui.Get<CommonUiController>()?.WindowBg?.Enable();
        _okButton!.SceneObject.SetActive(true);
        _context = context;
        _ok = context.ok;
        if (TitleLabel is not null) TitleLabel.Text = TextManager.GetText(Keys.Title);
        _title!.Text = TextManager.LocalizeLeagueTitle(context.League);
        UiTemplates.SetArt(_leagueSprite!, LeagueArt.BadgeSprite(context.League));
        _subleague!.Text = LeagueArt.SubleagueText(context.League);
        Enable();
        ShowCards(context.League);
    }

    public override void Hide(bool overlap)
    {
        Ui.Get<CommonUiController>()?.WindowBg?.Disable();
        Ui.Get<ModalController>()?.DisableModalMode();
        TasksWindow.ResetList(_scrollView);
        Disable();
    }

    public void OnOk()
    {
        _ok?.Invoke();
        Ui.CloseWindow();
    }

    /// <summary>
    /// The cards of the league's own list, then of the common list (ids ending in "_small": the
    /// currencies): a red-crystals id, a card type's shards, a currency; other ids make no card.
    /// </summary>
    public static List<(ICardInstance Card, string Id, bool IsNew)> PreviewOf(League league)
    {
        var made = new List<(ICardInstance, string, bool)>();
        IReadOnlyDictionary<League, string[]> lists = ConstantData.LeagueRewardsToDraw;
        if (!lists.TryGetValue(league, out string[]? own) || !lists.TryGetValue(League.None, out string[]? common)) return made;
        League below = league == League.Stone3 ? League.Stone3 : (League)Math.Max(1, (int)league - 1);
        string[]? previous = lists.GetValueOrDefault(below);
        foreach (string id in own)
        {
            ICardInstance? card = null;
            if (id.StartsWith("redcrystals", StringComparison.Ordinal))
                card = CardInstanceHelper.InstantiateResourceCard(new PlayerResource(new PlayerResourceType(ResourceTypes.Essence, EssenceTypes.RedCrystals, 0, 0), 0), CurrencyAction.Temporary);
            else if (SettingsStorage.GetCardType(id) is not null)
                card = CardInstanceHelper.InstantiateCardShards(id, 0, CurrencyAction.Temporary, 0);
            if (card is not null) made.Add((card, id, previous is not null && !previous.Contains(id) && !common.Contains(id)));
        }
        foreach (string id in common)
        {
            if (!id.EndsWith("_small", StringComparison.Ordinal)) continue;
            PlayerResourceType type = id.StartsWith("premium", StringComparison.Ordinal) ? new(ResourceTypes.Premium, EssenceTypes.Air, 0, 0)
                : id.StartsWith("key", StringComparison.Ordinal) ? new(ResourceTypes.Keys, EssenceTypes.Air, 0, 0)
                : id.StartsWith("herogold", StringComparison.Ordinal) ? new(ResourceTypes.Essence, EssenceTypes.HeroGold, 0, 0)
                : new(ResourceTypes.Lumen, EssenceTypes.Air, 0, 0);
            made.Add((CardInstanceHelper.InstantiateResourceCard(new PlayerResource(type, 0), CurrencyAction.Temporary), id, false));
        }
        return made;
    }

    private void ShowCards(League league)
    {
        Transform t = _predictedItemsGrid!.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            child.Transform.SetParent(null, false);
            SceneObject.DestroyImmediate(child);
        }
        _cells.Clear();
        _newMarks.Clear();
        List<(ICardInstance Card, string Id, bool IsNew)> preview = PreviewOf(league);
        int nameSize = NameSizeNow();
        float lineHeight = nameSize + 4f, nameHeight = NameLines * lineHeight;
        var names = new List<UILabel>();
        for (int i = 0; i < preview.Count; i++)
        {
            SceneObject cellObj = _predictedItemsGrid.AddChild("Card" + i.ToString("00", CultureInfo.InvariantCulture));
            cellObj.Layer = SceneObject.Layer;
            cellObj.Transform.LocalPosition = new Vector3((i % Columns - (Columns - 1) / 2f) * CellStepX, GridTopY, 0);
            cellObj.Transform.LocalScale = new Vector3(CellScale, CellScale, 1f);
            SmallCardView cell = SmallCardView.Build(cellObj, 14);
            // The name stands readably under the card: the face shows the card's picture without the small one it carries.
            cell.Caption = SmallCardView.CaptionShow.Never;
            cell.PictureWithoutName = true;
            // The shards' count on the face reads as the names do, at a window's readable size on the screen.
            cell.CounterSize = (int)MathF.Ceiling(UiTemplates.ReadableFontSize / CellScale);
            cell.SetCardType(preview[i].Card, SmallCardView.Mode.Shop);
            // The name under the card, sized in the cell's scaled space so that it prints at the name's size on the screen.
            UILabel name = UiTemplates.AddLabel(cellObj, NameLabelName, cell.CardName, (int)MathF.Round(nameSize / CellScale), ShellTemplates.TextColor, 20);
            name.FontSize = (int)MathF.Round(nameSize / CellScale);
            name.Overflow = LabelOverflow.ShrinkContent;
            name.MaxLineCount = NameLines;
            name.SetDimensions((int)((CellStepX - NameGap) / CellScale), (int)(nameHeight / CellScale));
            names.Add(name);
            cell.OnClick = OnCardCellClick;
            if (preview[i].IsNew)
            {
                var mark = UiTemplates.AddSprite(cellObj, NewMarkName, ShopWindowLayout.BadgeColor, 70, 30, 30, 50, 100);
                UiTemplates.AddLabel(mark.SceneObject, "Text", TextManager.GetText(Keys.New), 20, ShellTemplates.TextColor, 31);
            }
            _cells.Add(cell);
            _newMarks.Add(preview[i].IsNew);
        }
        PlaceRows(names, lineHeight);
        _predictedItemsGrid.SetLayerRecursively(SceneObject.Layer);
        _cardsForSwipe = [.. preview.Select(static p => p.Card)];
    }

    // Each row of cards takes the room its names need, as many lines as its longest name wraps onto at the names' size (three at
    // the most), and the next row stands under it: the grid stays as short as its names let it, with room under it for what the
    // window shows there (its OK button, a lesson's message and mark).
    private void PlaceRows(List<UILabel> names, float lineHeight)
    {
        float y = GridTopY;
        for (int row = 0; row * Columns < _cells.Count; row++)
        {
            int first = row * Columns, count = Math.Min(Columns, _cells.Count - first);
            int lines = 1;
            for (int i = first; i < first + count; i++)
            {
                names[i].ProcessText();
                lines = Math.Max(lines, Math.Min(NameLines, names[i].ProcessedText.Split('\n').Length));
            }
            float rowNames = lines * lineHeight;
            for (int i = first; i < first + count; i++)
            {
                _cells[i].Transform.LocalPosition = _cells[i].Transform.LocalPosition with { Y = y };
                names[i].SetDimensions(names[i].Width, (int)MathF.Ceiling(rowNames / CellScale));
                names[i].Transform.LocalPosition = new Vector3(0, -SmallCardView.Height / 2f - (4f + rowNames / 2f) / CellScale, 0);
            }
            y -= SmallCardView.Height * CellScale + 4f + rowNames + 12f;
        }
    }

    private void OnCardCellClick(SmallCardView cell)
    {
        if (cell.CardInstance is not { } card || Ui.Get<WindowController>()?.ActiveContext is InfocardWindowContext) return;
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Unknown) { CardSwipe = this });
    }

    public SwipeData<ICardInstance> GetPrevCard(ICardInstance card) => Neighbour(card, -1);

    public SwipeData<ICardInstance> GetNextCard(ICardInstance card) => Neighbour(card, 1);

    // The card before or after, wrapping; none with fewer than two cards; a card not listed gives the last (before) or the first (after).
    private SwipeData<ICardInstance> Neighbour(ICardInstance card, int step)
    {
        if (_cardsForSwipe.Length < 2) return new SwipeData<ICardInstance>();
        int i = Array.IndexOf(_cardsForSwipe, card);
        int next = i < 0 ? (step < 0 ? _cardsForSwipe.Length - 1 : 0) : (i + step + _cardsForSwipe.Length) % _cardsForSwipe.Length;
        return new SwipeData<ICardInstance> { Card = _cardsForSwipe[next] };
    }
}

/// <summary>
/// A league row's reward: a tile with the reward's picture large on the left (a card's picture on its rarity's
/// rim, with the shard mark for shards; a resource's icon) and its name beside it.
/// </summary>
public sealed class LeagueRewardTile : Behaviour
{
    /// <summary>The least width of a tile (a row's band makes its tiles wider where it has the room), its height and its picture's side.</summary>
    public const int Width = 168, Height = 70, PictureSide = 58;

    /// <summary>
    /// The name's size, the least a window's text is read at in the smallest window (<see cref="LayoutCheck.MinCapHeight"/>), and
    /// the lines it wraps onto beside the picture; a longer name is cut at a word's end rather than shrunk.
    /// </summary>
    public const int NameSize = UiTemplates.ReadableFontSize, NameLines = 3;

    /// <summary>The picture's middle across (from the tile's middle), and the name's box beside it, on a tile <paramref name="width"/> wide.</summary>
    public static float PictureX(int width) => -width / 2f + PictureSide / 2f + 5;
    public static float NameLeft(int width) => PictureX(width) + PictureSide / 2f + 5;
    public static float NameRight(int width) => width / 2f - 5;

    private UISprite? _rim, _icon, _shard;
    private BundledUITexture? _picture;
    private UILabel? _name;

    public ICardInstance? CardInstance { get; private set; }

    public string NameText => _name?.Text ?? "";

    /// <summary>The widget that shows the picture: the card's texture or the resource's icon.</summary>
    public UIWidget? Picture => _picture is { SceneObject.ActiveSelf: true } p ? p : _icon;

    public UILabel? NameLabel => _name;

    public static LeagueRewardTile Build(SceneObject o, int depth, int width = Width)
    {
        var tile = o.AddComponent<LeagueRewardTile>();
        float pictureX = PictureX(width), nameLeft = NameLeft(width), nameRight = NameRight(width);
        UiTemplates.AddSprite(o, "Back", PvpRewardItemView.IconTileColor, width, Height, depth);
        tile._rim = UiTemplates.AddSprite(o, "Rim", Color.White, PictureSide + 4, PictureSide + 4, depth + 1, pictureX, 0);
        var pictureObj = o.AddChild("Picture");
        pictureObj.Transform.LocalPosition = new Vector3(pictureX, 0, 0);
        tile._picture = pictureObj.AddComponent<BundledUITexture>();
        tile._picture.Depth = depth + 2;
        tile._picture.SetDimensions(PictureSide, PictureSide);
        // The tile loads its picture itself: no other screen need have asked for it.
        tile._picture._autoTouched = true;
        tile._icon = UiTemplates.AddSprite(o, "Icon", Color.White, PictureSide - 6, PictureSide - 6, depth + 2, pictureX, 0);
        tile._shard = UiTemplates.AddArtSprite(o, "Shard", "icon_shards", 24, 24, depth + 3, pictureX + PictureSide / 2f - 10, -PictureSide / 2f + 10);
        tile._name = UiTemplates.AddLabel(o, "Name", "", NameSize, ShellTemplates.TextColor, depth + 3, (nameLeft + nameRight) / 2f, 0);
        tile._name.Overflow = LabelOverflow.ShrinkContent;
        tile._name.MinFontSize = NameSize;
        tile._name.MaxLineCount = NameLines;
        tile._name.SetDimensions((int)(nameRight - nameLeft), NameLines * NameSize);
        return tile;
    }

    /// <summary>Shows a reward: a card's picture and title, or a resource's icon and its kind's name.</summary>
    public void Show(ICardInstance card)
    {
        CardInstance = card;
        bool resource = card.Kind == CardInstanceKind.Resource;
        _picture!.SceneObject.SetActive(!resource);
        _icon!.SceneObject.SetActive(resource);
        _shard!.SceneObject.SetActive(card.IsShard);
        _rim!.Color = UiUtils.GetBorderEvolColor(resource ? 0 : NewInfocard.GetRarityForColor(card));
        if (resource)
        {
            PlayerResourceType type = card.Resource.Type;
            UiTemplates.SetArt(_icon, SmallCardView.ResourcePicture(type));
            _name!.Text = type.Type == ResourceTypes.Essence ? TextManager.LocalizeEssenceName(type.EssenceType, 0) : TextManager.LocalizeResourceTitle(type.Type);
        }
        else
        {
            _picture.SetTexture(card.CardType?.SmallImage);
            _name!.Text = CollectionDeck.CardTitle(card);
        }
    }
}
