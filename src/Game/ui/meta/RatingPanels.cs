using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// What the PvP and league rating panels share: the podium of the first places, the grid of the
/// other lines of the top with, for a player below the top, a separator and the player's
/// neighbours, the empty label and the loading mark. The subclasses ask the server.
/// </summary>
public abstract class RatingPanelBase : Behaviour
{
    public const int TOP_AMOUNT = 50;
    public const int PodiumRows = 3;
    public const float PodiumTopY = 200, PodiumStep = 50, ListY = -120, ListHeight = 9 * LeaderboardItemView.Height;

    /// <summary>The player's own line pinned under the list, a row's step below the list's bottom edge.</summary>
    public const float OwnLineY = ListY - ListHeight / 2f - LeaderboardItemView.Height / 2f - 8;

    /// <summary>The side of a podium place's medal, which stands where a line's number does.</summary>
    public const int PodiumMedalSize = 40, PodiumFontSize = 28;

    [TextKeySource]
    public static class Keys
    {
        public const string Empty = "rating_panel_empty";
        public const string Loading = "rating_panel_loading";
    }

    /// <summary>The backs of the first three places: gold, silver and bronze.</summary>
    public static readonly Color[] PodiumColors =
    [
        new(0.62f, 0.50f, 0.16f, 1f), new(0.45f, 0.49f, 0.58f, 1f), new(0.50f, 0.33f, 0.20f, 1f),
    ];

    public readonly LeaderboardItemView[] _top3 = new LeaderboardItemView[PodiumRows];
    public readonly SceneObject[] _podiumFrames = new SceneObject[PodiumRows];

    /// <summary>The podium places shown in the player's own frame.</summary>
    public IEnumerable<LeaderboardItemView> FramedPodiumLines => _top3.Where((r, i) => r is { SceneObject.ActiveSelf: true } && _podiumFrames[i] is { ActiveSelf: true });
    public SceneObject? _top3Root;
    public UIScrollView? _scrollView;
    public UIGrid? _grid;
    public SceneObject? _emptyLabel;
    public SceneObject? _loading;
    public LeaderboardItemView? _ownLine;
    private int _inserted;

    /// <summary>The player's own line pinned under the list while the player's place is below the podium, else null.</summary>
    public LeaderboardItemView? OwnLineShown => _ownLine is { SceneObject.ActiveSelf: true } line ? line : null;

    /// <summary>The lines in the grid as laid out (separator included).</summary>
    public IReadOnlyList<LeaderboardItemView> GridLines =>
        _grid?.GetChildList().Select(static t => t.SceneObject.GetComponent<LeaderboardItemView>()).OfType<LeaderboardItemView>().ToList() ?? [];

    /// <summary>The podium lines shown.</summary>
    public IReadOnlyList<LeaderboardItemView> PodiumLines => [.. _top3.Where(static r => r is { SceneObject.ActiveSelf: true })];

    public bool PodiumShown => _top3Root is { ActiveSelf: true };

    public bool EmptyShown => _emptyLabel is { ActiveSelf: true };

    protected abstract bool IsLeague { get; }

    protected abstract int PlayerRank { get; }

    /// <summary>Whether neighbour lines are marked as such (the PvP grid's order reads the mark; the league keeps the order of insertion).</summary>
    protected virtual bool MarksNeighbours => true;

    protected void BuildParts()
    {
        SceneObject o = SceneObject;
        _top3Root = o.AddChild("Podium");
        for (int i = 0; i < PodiumRows; i++)
        {
            var row = LeaderboardItemView.Build(_top3Root.AddChild("Top" + i.ToString(CultureInfo.InvariantCulture)), LeaderboardItemView.Width + 60);
            row.Transform.LocalPosition = new Vector3(0, PodiumTopY - i * PodiumStep, 0);
            // The podium's places stand on their medal's colour, the first the brightest.
            UiTemplates.AddSprite(row.SceneObject, "Podium", PodiumColors[i], LeaderboardItemView.Width + 60, LeaderboardItemView.Height - 4, 1);
            // The medal stands in the place's own slot, where the lines below show their number.
            UiTemplates.AddArtSprite(row.SceneObject, "Medal", i == 0 ? "icon_league_golden" : i == 1 ? "icon_league_silver" : "icon_league_bronze", PodiumMedalSize, PodiumMedalSize, 7,
                -(LeaderboardItemView.Width + 60) / 2f + 36, 0);
            row._position?.SceneObject.SetActive(false);
            // The player's own place on the podium stands in a gold frame, as its line below the podium stands lit.
            _podiumFrames[i] = LeagueArt.Frame(row.SceneObject, "Own", PvpRewardItemView.LitFrameColor, LeaderboardItemView.Width + 60, LeaderboardItemView.Height - 4, 4, 7);
            _podiumFrames[i].SetActive(false);
            // The first places read a size larger than the lines below.
            if (row._name is { } name) name.FontSize = PodiumFontSize;
            if (row._rating is { } rating) rating.FontSize = PodiumFontSize;
            row.SceneObject.SetActive(false);
            _top3[i] = row;
        }
        (_scrollView, _grid) = ScreenWidgets.AddRowList(o, ListY, LeaderboardItemView.Width, (int)ListHeight, LeaderboardItemView.Height, Compare);
        // Wherever the list is scrolled, the player's own place stays in sight under it, lit and framed.
        _ownLine = LeaderboardItemView.Build(o.AddChild("OwnLine"));
        _ownLine.Transform.LocalPosition = new Vector3(0, OwnLineY, 0);
        LeagueArt.Frame(_ownLine.SceneObject, "Frame", PvpRewardItemView.LitFrameColor, LeaderboardItemView.Width + 8, LeaderboardItemView.Height + 4, 4, 7);
        _ownLine.SceneObject.SetActive(false);
        UILabel empty = ScreenWidgets.AddLocalizedLabel(o, "Empty", Keys.Empty, 32, ShellTemplates.TextColor, 6, 0, 0);
        EmptyListLine.Mark(empty.SceneObject, empty, () => [.. GridLines.Select(static l => l.SceneObject), .. PodiumLines.Select(static l => l.SceneObject)]);
        _emptyLabel = empty.SceneObject;
        _emptyLabel.SetActive(false);
        _loading = ScreenWidgets.AddLocalizedLabel(o, "Loading", Keys.Loading, 32, ShopWindowLayout.NoteColor, 6, 0, 60).SceneObject;
        _loading.SetActive(false);
    }

    /// <summary>The grid's order; the league keeps the order of insertion.</summary>
    protected virtual int Compare(Transform a, Transform b)
    {
        var x = a.SceneObject.GetComponent<LeaderboardItemView>();
        var y = b.SceneObject.GetComponent<LeaderboardItemView>();
        return x is null || y is null ? 0 : x.DataIndex.CompareTo(y.DataIndex);
    }

    protected void ClearGrid()
    {
        if (_grid is null) return;
        UiUtils.DestroyChildrenNow(_grid.Transform);
        _inserted = 0;
    }

    private LeaderboardItemView AddLine(string name)
    {
        var row = LeaderboardItemView.Build(_grid!.SceneObject.AddChild(name));
        row.DataIndex = _inserted++;
        row.SceneObject.Layer = SceneObject.Layer;
        return row;
    }

    protected void AddSeparator()
    {
        LeaderboardItemView row = AddLine("separator");
        row.InitSeparator();
    }

    /// <summary>
    /// Fills the top (normal lines: the first go to the podium) or the neighbours. A top that is
    /// none, or holds no line, shows the empty label and hides the podium; neighbours that are none
    /// add nothing and leave the top and its podium as they are.
    /// </summary>
    protected void FillScoresViews(List<ScoreData>? list, bool isPlayerNeighbors)
    {
        _loading?.SetActive(false);
        if (list is null || list.Count == 0 && !isPlayerNeighbors)
        {
            if (isPlayerNeighbors) return;
            _emptyLabel?.SetActive(true);
            _top3Root?.SetActive(false);
            return;
        }
        _emptyLabel?.SetActive(false);
        if (!isPlayerNeighbors)
            foreach (LeaderboardItemView podium in _top3) podium.SceneObject.SetActive(false);
        for (int i = 0; i < list.Count; i++)
        {
            ScoreData entry = list[i];
            if (!isPlayerNeighbors && i < _top3.Length)
            {
                _top3[i].Init(entry, true, false, false, IsLeague, 0, PlayerRank);
                _top3[i]._secondStyle?.SetActive(false);
                _podiumFrames[i].SetActive(_top3[i].IsOwn);
                _top3[i].SceneObject.SetActive(true);
                continue;
            }
            LeaderboardItemView row = AddLine((isPlayerNeighbors ? "Neighbour" : "Line") + i.ToString("00", CultureInfo.InvariantCulture));
            row.Init(entry, true, false, isPlayerNeighbors && MarksNeighbours, IsLeague, i, PlayerRank);
        }
    }

    /// <summary>The board: the top with its podium, then, when neighbours came, the separator and the neighbours.</summary>
    protected void FillBoard(List<ScoreData>? top, List<ScoreData>? neighbours)
    {
        ClearGrid();
        _top3Root?.SetActive(top is { Count: > 0 });
        FillScoresViews(top, false);
        if (top is { Count: > 0 } && neighbours is { Count: > 0 })
        {
            AddSeparator();
            FillScoresViews(neighbours, true);
        }
        ShowOwnLine(top is { Count: > 0 } ? [.. top, .. neighbours ?? []] : []);
        _grid?.Reposition();
        TasksWindow.ResetList(_scrollView);
    }

    // The player's line of the board, pinned under the list; none for a player on the podium (its frame shows the place) or off the board.
    private void ShowOwnLine(List<ScoreData> board)
    {
        if (_ownLine is null) return;
        ScoreData? own = PlayerRank >= PodiumRows ? board.FirstOrDefault(d => (IsLeague ? d.LeagueRank : d.PvpRank) == PlayerRank) : null;
        _ownLine.SceneObject.SetActive(own is not null);
        if (own is not null) _ownLine.Init(own, true, false, false, IsLeague, 0, PlayerRank);
    }

    protected override void OnDisable()
    {
        _loading?.SetActive(false);
    }
}

/// <summary>
/// The league window's rating tab: the league board asked of the server at each opening (the
/// player's league rank, the top 50, and the two places either side of a player below the top).
/// A chain that answers after the tab was left fills nothing.
/// </summary>
public sealed class LeagueRatingPanel : RatingPanelBase
{
    private int _leagueRank = -1;
    private List<ScoreData>? _leaguesScores = [];
    private List<ScoreData>? _playerGlobalNeighborsScores = [];

    public int LeagueRank => _leagueRank;

    /// <summary>Where the panel asks for the player's league rank; the server client unless a test sets another.</summary>
    public Action<Action<int>>? RankSource { get; set; }

    /// <summary>Where the panel asks for a page of the league board (first and last place); the server client unless a test sets another.</summary>
    public Action<int, int, Action<ScoresDataResponse?>>? PageSource { get; set; }

    protected override bool IsLeague => true;

    protected override bool MarksNeighbours => false;

    protected override int PlayerRank => _leagueRank;

    public static LeagueRatingPanel Build(SceneObject o)
    {
        var panel = o.AddComponent<LeagueRatingPanel>();
        panel.BuildParts();
        o.SetActive(false);
        return panel;
    }

    public void Open() => FetchLeagueScores();

    /// <summary>Asks for the player's rank, then the top, then the neighbours below the top; fills the panel while it is shown.</summary>
    public void FetchLeagueScores()
    {
        Action<Action<int>>? ranks = RankSource ?? (Core.Client is { } c ? c.GetLeagueRank : null);
        Action<int, int, Action<ScoresDataResponse?>>? pages = PageSource ?? (Core.Client is { } d ? d.GetPlayersLeagueScoreData : null);
        if (ranks is null || pages is null) return;
        _loading?.SetActive(true);
        ranks(rank =>
        {
            _leagueRank = rank;
            pages(0, TOP_AMOUNT - 1, top =>
            {
                _leaguesScores = top?.ScoresData;
                if (_leagueRank > TOP_AMOUNT)
                {
                    pages(_leagueRank - 2, _leagueRank + 2, around =>
                    {
                        _playerGlobalNeighborsScores = around?.ScoresData;
                        Fill();
                    });
                }
                else
                {
                    _playerGlobalNeighborsScores = [];
                    Fill();
                }
            });
        });
    }

    private void Fill()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        FillBoard(_leaguesScores, _playerGlobalNeighborsScores);
    }
}

/// <summary>
/// The PvP mines window's rating tab: the PvP board, asked at each opening like the league
/// board; its grid keeps the top before the separator and the neighbours after it.
/// </summary>
public sealed class MinesRatingPanel : RatingPanelBase
{
    private int _globalRank = -1;
    private List<ScoreData>? _globalScores = [];
    private List<ScoreData>? _playerGlobalNeighborsScores = [];

    public int OpenCounter { get; set; }

    public int GlobalRank => _globalRank;

    /// <summary>Where the panel asks for the player's PvP rank; the server client unless a test sets another.</summary>
    public Action<Action<int>>? RankSource { get; set; }

    /// <summary>Where the panel asks for a page of the PvP board; the server client unless a test sets another.</summary>
    public Action<int, int, Action<ScoresDataResponse?>>? PageSource { get; set; }

    protected override bool IsLeague => false;

    protected override int PlayerRank => _globalRank;

    public static MinesRatingPanel Build(SceneObject o)
    {
        var panel = o.AddComponent<MinesRatingPanel>();
        panel.BuildParts();
        o.SetActive(false);
        return panel;
    }

    /// <summary>Asks for the player's PvP rank, the top 50 and, below the top, the neighbours; then fills the panel.</summary>
    public void Open()
    {
        Action<Action<int>>? ranks = RankSource ?? (Core.Client is { } c ? done => c.GetRank(true, done) : null);
        Action<int, int, Action<ScoresDataResponse?>>? pages = PageSource ?? (Core.Client is { } d ? (from, to, done) => d.GetPlayersScoreData(from, to, true, done) : null);
        if (ranks is null || pages is null) return;
        Ui.ResetTouches();
        _loading?.SetActive(true);
        ranks(rank =>
        {
            _globalRank = rank;
            pages(0, TOP_AMOUNT - 1, top =>
            {
                _globalScores = top?.ScoresData;
                if (_globalRank > TOP_AMOUNT)
                {
                    pages(_globalRank - 2, _globalRank + 2, around =>
                    {
                        _playerGlobalNeighborsScores = around?.ScoresData;
                        FillBoard(_globalScores, _playerGlobalNeighborsScores);
                    });
                }
                else FillBoard(_globalScores, _playerGlobalNeighborsScores);
            });
        });
    }

    public void ResetScroll() => TasksWindow.ResetList(_scrollView);

    /// <summary>By PvP rank, the lowest first.</summary>
    public static int ComparisonByRank(ScoreData a, ScoreData b) => a.PvpRank.CompareTo(b.PvpRank);

    /// <summary>By PvP rating, the highest first.</summary>
    public static int ComparisonByPvpRating(ScoreData a, ScoreData b) => b.PvpRating.CompareTo(a.PvpRating);

    /// <summary>
    /// The grid's order: a top line of a place within the top before the separator, the separator
    /// before the neighbours and any other line; lines of one kind by rank; neighbours last.
    /// </summary>
    protected override int Compare(Transform a, Transform b)
    {
        var x = a.SceneObject.GetComponent<LeaderboardItemView>();
        var y = b.SceneObject.GetComponent<LeaderboardItemView>();
        return x is null || y is null ? 0 : CompareLines(x.IsSeparator, x.IsPlayerNeighbors, x.ScoreData?.PvpRank ?? 0,
            y.IsSeparator, y.IsPlayerNeighbors, y.ScoreData?.PvpRank ?? 0);
    }

    public static int CompareLines(bool separatorA, bool neighbourA, int rankA, bool separatorB, bool neighbourB, int rankB)
    {
        if (separatorA && separatorB) return 0;
        if (separatorA) return neighbourB ? -1 : rankB < TOP_AMOUNT ? 1 : -1;
        if (separatorB) return -CompareLines(separatorB, neighbourB, rankB, separatorA, neighbourA, rankA);
        if (neighbourA == neighbourB) return rankA.CompareTo(rankB);
        return neighbourA ? 1 : -1;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ClearGrid();
        _globalScores = [];
        _playerGlobalNeighborsScores = [];
    }
}
