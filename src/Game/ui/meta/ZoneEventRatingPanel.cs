using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv.UserInterface;

/// <summary>
/// The zone-event window's rating tab: the event's leaderboard, the top fifty and, for a player
/// further down, a separator and the player's five neighbours. It asks the server in a row for the
/// player's rank, the top list and (from rank 51) the neighbourhood, and shows itself at once; answers
/// that come later still fill it. Nobody's name is read as markup.
/// </summary>
public sealed class ZoneEventRatingPanel : Behaviour
{
    public const string EmptyLeaderboard = "empty_event_leaderboard_label", ServerUnreachable = "offevent_leaderboard_label";
    public const int DisplayedPlayersCount = 50;
    public const int NeighbourReach = 2;
    public const int LineHeight = 46, LineWidth = 900, VisibleHeight = 470;

    [TextKeySource]
    public static class Keys
    {
        public const string Empty = EmptyLeaderboard;
        public const string Offline = ServerUnreachable;
        public const string Header = "zone_event_rating_header";
    }

    private SceneObject? _view;
    private UILabel? _emptyLabel;
    private UILabel? _headerLabel;
    private UIScrollView? _scroll;
    private UIGrid? _grid;
    private readonly List<LeaderboardLine> _lines = [];
    private List<ScoreData> _top = [];
    private List<ScoreData> _neighbours = [];
    private int _rank = -1;
    private int _requests;

    /// <summary>The rating request chain of the server client; a test hands its own.</summary>
    public IZoneEventRatingSource? Source { get; set; }

    public bool Shown => _view is { ActiveSelf: true };

    /// <summary>The player's 0-based place as the server gave it; -1 without one.</summary>
    public int PlayerRank => _rank;

    public bool EmptyShown => _emptyLabel is { SceneObject.ActiveSelf: true };

    public string EmptyText => _emptyLabel?.Text ?? "";

    /// <summary>The lines shown now, top to bottom (the separator among them).</summary>
    public IReadOnlyList<LeaderboardLine> Lines => [.. _lines.Where(l => l.SceneObject.ActiveSelf)];

    /// <summary>Whether a request of the chain is still waiting for its answer.</summary>
    public bool Loading => _requests > 0;

    public static ZoneEventRatingPanel Build(SceneObject obj)
    {
        var panel = obj.AddComponent<ZoneEventRatingPanel>();
        SceneObject view = panel._view = obj.AddChild("View");
        panel._headerLabel = ScreenWidgets.AddLocalizedLabel(view, "Header", Keys.Header, 26, ShopWindowLayout.NoteColor, 3, 0, 215);
        panel._headerLabel.Overflow = LabelOverflow.ShrinkContent;
        panel._headerLabel.SetDimensions(LineWidth, 36);
        (panel._scroll, panel._grid) = ScreenWidgets.AddRowList(view, -30, LineWidth, VisibleHeight, LineHeight + 4, static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        panel._emptyLabel = UiTemplates.AddLabel(view, "Empty", "", 30, ShopWindowLayout.NoteColor, 4, 0, 0);
        panel._emptyLabel.Overflow = LabelOverflow.ShrinkContent;
        panel._emptyLabel.SetDimensions(LineWidth, 80);
        panel._emptyLabel.SceneObject.SetActive(false);
        view.SetActive(false);
        return panel;
    }

    /// <summary>Asks for the rank, then the top list, then (ranked beyond the top) the neighbourhood; the panel shows at once.</summary>
    public void Show()
    {
        _view?.SetActive(true);
        IZoneEventRatingSource? source = Source ?? (Core.Client is { } client ? new ClientRatingSource(client) : null);
        if (source is null)
        {
            _top = [];
            _neighbours = [];
            FillLeaderboard(ServerUnreachable);
            return;
        }
        _requests++;
        source.GetRank(rank =>
        {
            _rank = rank;
            source.GetScores(0, DisplayedPlayersCount - 1, (top, code) =>
            {
                _top = top?.ScoresData is { } scores ? [.. scores] : [];
                string empty = code == ResponseCode.HostUnreachable ? ServerUnreachable : EmptyLeaderboard;
                if (_rank > DisplayedPlayersCount)
                {
                    source.GetScores(_rank - NeighbourReach, _rank + NeighbourReach, (near, _) =>
                    {
                        _neighbours = near?.ScoresData is { } scores ? [.. scores] : [];
                        _requests--;
                        FillLeaderboard(empty);
                    });
                    return;
                }
                // Without a neighbourhood request the lines are the top list alone.
                _neighbours = [];
                _requests--;
                FillLeaderboard(empty);
            });
        });
    }

    public void Hide() => _view?.SetActive(false);

    private void FillLeaderboard(string emptyKey)
    {
        int s = _top.Count, n = _neighbours.Count;
        _emptyLabel!.Text = TextManager.ParseAndFormat(emptyKey);
        bool empty = s + n == 0;
        _emptyLabel.SceneObject.SetActive(empty);
        _scroll?.SceneObject.SetActive(!empty);
        int needed = s + n + (n > 0 ? 1 : 0);
        while (_lines.Count < needed) _lines.Add(LeaderboardLine.Build(_grid!.SceneObject, _lines.Count));
        for (int i = 0; i < _lines.Count; i++) _lines[i].SceneObject.SetActive(i < needed);
        for (int i = 0; i < s; i++) _lines[i].InitZoneEventRatingView(_top[i], false, i, _rank);
        if (n > 0)
        {
            _lines[s].InitSeparator();
            for (int j = 0; j < n; j++) _lines[s + 1 + j].InitZoneEventRatingView(_neighbours[j], true, s + 1 + j, _rank);
        }
        _grid?.Reposition();
        _scroll?.ResetPosition();
    }

    /// <summary>The requests of the rating chain.</summary>
    public interface IZoneEventRatingSource
    {
        void GetRank(Action<int> callback);

        void GetScores(int fromRank, int toRank, Action<ScoresDataResponse?, ResponseCode> callback);
    }

    private sealed class ClientRatingSource(Client client) : IZoneEventRatingSource
    {
        public void GetRank(Action<int> callback) => client.GetZoneEventRank(callback);

        public void GetScores(int fromRank, int toRank, Action<ScoresDataResponse?, ResponseCode> callback) =>
            client.GetPlayersZoneEventScoreData(fromRank, toRank, callback);
    }
}

/// <summary>
/// One line of a zone-event leaderboard: the position, the player's name (never read as markup), the
/// level and the event rating; the player's own line from the fourth place on is marked; or the
/// separator between the top list and the player's neighbours.
/// </summary>
public sealed class LeaderboardLine : Behaviour
{
    public static readonly Color LineColor = new(0.16f, 0.2f, 0.32f, 1f);
    public static readonly Color SecondColor = new(0.2f, 0.25f, 0.38f, 1f);
    public static readonly Color OwnColor = new(0.42f, 0.34f, 0.14f, 1f);

    private UISprite? _back;
    private UILabel? _position;
    private UILabel? _name;
    private UILabel? _level;
    private UILabel? _rating;

    public bool IsSeparator { get; private set; }

    public bool IsPlayerNeighbors { get; private set; }

    public ScoreData? ScoreData { get; private set; }

    public string PositionText => _position is { SceneObject.ActiveSelf: true } p ? p.Text : "";

    public string NameText => _name is { SceneObject.ActiveSelf: true } n ? n.Text : "";

    public string RatingText => _rating is { SceneObject.ActiveSelf: true } r ? r.Text : "";

    public bool OwnLine => _back is { } back && back.Color == OwnColor;

    public UISprite? Back => _back;

    public static LeaderboardLine Build(SceneObject grid, int index)
    {
        SceneObject o = grid.AddChild("Line" + index.ToString("D3", CultureInfo.InvariantCulture));
        var line = o.AddComponent<LeaderboardLine>();
        line._back = UiTemplates.AddSprite(o, "Back", LineColor, ZoneEventRatingPanel.LineWidth, ZoneEventRatingPanel.LineHeight, 4);
        UITools.AddWidgetCollider(line._back.SceneObject);
        line._position = Cell(o, "Position", -ZoneEventRatingPanel.LineWidth / 2f + 60, 100, UIPivot.Center);
        line._name = Cell(o, "Name", -ZoneEventRatingPanel.LineWidth / 2f + 130, 440, UIPivot.Left);
        line._level = Cell(o, "Level", 220, 140, UIPivot.Center);
        line._rating = Cell(o, "Rating", ZoneEventRatingPanel.LineWidth / 2f - 110, 180, UIPivot.Center);
        return line;
    }

    private static UILabel Cell(SceneObject o, string name, float x, int width, UIPivot pivot)
    {
        UILabel label = UiTemplates.AddLabel(o, name, "", 26, ShellTemplates.TextColor, 5, x, 0);
        label.Pivot = pivot;
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(width, 34);
        return label;
    }

    /// <summary>A player's line: place r (0-based) shown as r + 1; the player's own from place 4 on is marked.</summary>
    public void InitZoneEventRatingView(ScoreData data, bool isPlayerNeighbors, int npp, int playerRank)
    {
        ArgumentNullException.ThrowIfNull(data);
        ScoreData = data;
        IsPlayerNeighbors = isPlayerNeighbors;
        IsSeparator = false;
        int r = data.ZoneEventRank;
        foreach (UILabel? label in new[] { _position, _name, _level, _rating }) label?.SceneObject.SetActive(true);
        _position!.Text = (r + 1).ToString(CultureInfo.InvariantCulture);
        _name!.Text = TextMarkup.Escape(data.Name);
        _level!.Text = TextManager.ParseAndFormat(LevelKey, data.Level);
        _rating!.Text = data.ZoneEventRating.ToString(CultureInfo.InvariantCulture);
        bool own = r > 2 && playerRank == r;
        _back!.Color = own ? OwnColor : (r + 1) % 2 == 0 ? SecondColor : LineColor;
        _back.SceneObject.SetActive(true);
        _ = npp;
    }

    [TextKeySource]
    public const string LevelKey = "zone_event_rating_level";

    /// <summary>The separator: the line's parts hidden, three dots in their place.</summary>
    public void InitSeparator()
    {
        IsSeparator = true;
        ScoreData = null;
        foreach (UILabel? label in new[] { _position, _level, _rating }) label?.SceneObject.SetActive(false);
        _name!.SceneObject.SetActive(true);
        _name.Text = "…";
        _back!.SceneObject.SetActive(false);
    }
}

/// <summary>
/// The reward brackets of the zone event, by rank, on the window's last page: a row per bracket
/// (its title, its ranks, its reward's picture) and above them the bracket the player reached, with
/// its claim button while it waits, or the locked placeholder when none is reached. A claim opens
/// the reward's boxes into the collection and shows them; closing their window reopens this page.
/// </summary>
public sealed class ZoneEventRewardsPanel : Behaviour
{
    [TextKeySource]
    public static class Keys
    {
        public const string Rank = "zone_event_rank";
        public const string Ranks = "zone_event_ranks";
        public const string Daily = "zone_event_daily_description";
        public const string Weekly = "zone_event_weekly_description";
        public const string CurrentDaily = "zone_event_mission_daily_description";
        public const string CurrentWeekly = "zone_event_mission_weekly_description";
        public const string LockedTitle = "locked_zone_event_reward_title";
        public const string LockedDescription = "locked_zone_event_reward_description";
        public const string Claim = "zone_event_reward_claim";
        public const string Claimed = "zone_event_reward_claimed";
        public const string Reached = "zone_event_reward_reached";
    }

    private SceneObject? _view;
    private RewardRow? _current;
    private readonly List<RewardRow> _rows = [];

    public bool Shown => _view is { ActiveSelf: true };

    public RewardRow? CurrentReward => _current;

    public IReadOnlyList<RewardRow> Rows => [.. _rows.Where(r => r.SceneObject.ActiveSelf)];

    private static PlayerProfile? Profile => Core.PlayerProfile;

    public static ZoneEventRewardsPanel Build(SceneObject obj)
    {
        var panel = obj.AddComponent<ZoneEventRewardsPanel>();
        SceneObject view = panel._view = obj.AddChild("View");
        panel._current = RewardRow.Build(view, "Current", 0, 20, true);
        view.SetActive(false);
        return panel;
    }

    public void Show()
    {
        _view?.SetActive(true);
        Fill();
    }

    public void Hide() => _view?.SetActive(false);

    /// <summary>A row per active bracket, each starting one rank after the bracket before it; the reached one above them.</summary>
    public void Fill()
    {
        if (Profile is not { } profile || _view is null) return;
        PvPRewardProgress[] brackets = profile.RatingRewards.ActiveEntries(RatingKind.ZoneEvent);
        while (_rows.Count < brackets.Length) _rows.Add(RewardRow.Build(_view, "Row" + _rows.Count.ToString(CultureInfo.InvariantCulture), _rows.Count, 0, false));
        for (int i = 0; i < _rows.Count; i++) _rows[i].SceneObject.SetActive(i < brackets.Length);
        for (int i = 0; i < brackets.Length; i++) _rows[i].SetRewardData(brackets[i], i == 0 ? 1 : brackets[i - 1].PvPRank + 1);
        PvPRewardProgress? reached = brackets.FirstOrDefault(static b => b.Completed);
        if (reached is null)
        {
            _current!.ShowLockedZoneEventReward();
            return;
        }
        _current!.SetRewardData(reached, -1);
        _current.SetCurrentZoneEventRank(profile.RatingRewards.LastRank(RatingKind.ZoneEvent));
        _current.Claim = OnPvpRewardClaim;
    }

    /// <summary>The reached bracket's claim: its boxes opened into the collection and shown; a refused claim changes nothing.</summary>
    public void OnPvpRewardClaim(RewardRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (Profile is not { } profile || row.Progress is not { } progress) return;
        if (!profile.RatingRewards.ClaimZoneEventReward(progress, out ICardInstance?[]?[] loot)) return;
        Core.Client?.RequestProfileCommit(10);
        row.SetRewardData(progress, -1);
        row.SetCurrentZoneEventRank(profile.RatingRewards.LastRank(RatingKind.ZoneEvent));
        ICardInstance[] cards = [.. loot.Where(static b => b is not null).SelectMany(static b => b!).OfType<ICardInstance>()];
        if (cards.Length == 0) return;
        Ui.CloseAllWindows();
        var reopen = new ZoneEventWindowContext();
        reopen.SetSelectedTab(ZoneEventWindowController.RewardsPanelIndex);
        Ui.ShowWindow(new RewardWindowContext(new PackedLoot(cards), () => Ui.ShowWindow(reopen)));
    }

    /// <summary>One reward bracket: its title, its ranks (or the player's rank on the reached row), its picture and its claim.</summary>
    public sealed class RewardRow : Behaviour
    {
        public const int Width = 1000, Height = 84;
        public static readonly Color RowColor = new(0.18f, 0.22f, 0.34f, 1f);
        public static readonly Color ReachedColor = new(0.34f, 0.3f, 0.16f, 1f);

        private UISprite? _back;
        private UISprite? _icon;
        private UILabel? _name;
        private UILabel? _description;
        private UIButton? _claim;
        private UILabel? _claimed;

        private bool _isCurrent;

        public PvPRewardProgress? Progress { get; private set; }

        public int Priority { get; set; }

        public bool IsLocked { get; private set; }

        public Action<RewardRow>? Claim;

        public string NameText => _name?.Text ?? "";

        public string DescriptionText => _description?.Text ?? "";

        public bool ClaimShown => _claim is { SceneObject.ActiveSelf: true };

        public bool ClaimedShown => _claimed is { SceneObject.ActiveSelf: true };

        public UIButton? ClaimButton => _claim;

        public UISprite? Back => _back;

        public static RewardRow Build(SceneObject view, string name, int index, float top, bool current)
        {
            SceneObject o = view.AddChild(name);
            o.Transform.LocalPosition = current ? new Vector3(0, 0, 0) : new Vector3(0, -110 - index * (Height + 10), 0);
            var row = o.AddComponent<RewardRow>();
            row._back = UiTemplates.AddSprite(o, "Back", current ? ReachedColor : RowColor, Width, Height, 3);
            row._icon = UiTemplates.AddArtSprite(o, "Icon", "icon_league_rating", 64, 64, 4, -Width / 2f + 50, 0);
            row._name = UiTemplates.AddLabel(o, "Name", "", 28, ShellTemplates.TextColor, 4, -Width / 2f + 100, 14);
            row._name.Pivot = UIPivot.Left;
            row._name.Overflow = LabelOverflow.ShrinkContent;
            row._name.SetDimensions(560, 34);
            row._description = UiTemplates.AddLabel(o, "Description", "", 22, ShopWindowLayout.NoteColor, 4, -Width / 2f + 100, -18);
            row._description.Pivot = UIPivot.Left;
            row._description.Overflow = LabelOverflow.ShrinkContent;
            row._description.SetDimensions(600, 30);
            row._claim = ScreenWidgets.AddButton(o, "Claim", Keys.Claim, ShellTemplates.ButtonColor, 200, 64, 4, Width / 2f - 120, 0, null);
            if (ScreenWidgets.Caption(row._claim) is { } caption)
            {
                caption.FontSize = 26;
                caption.Overflow = LabelOverflow.ShrinkContent;
                caption.SetDimensions(180, 40);
            }
            ScreenWidgets.Bind(row._claim, row.OnClaim);
            row._claimed = UiTemplates.AddLabel(o, "Claimed", "", 24, ShopWindowLayout.NoteColor, 4, Width / 2f - 120, 0);
            row._claimed.Overflow = LabelOverflow.ShrinkContent;
            row._claimed.SetDimensions(190, 34);
            row._claim.SceneObject.SetActive(false);
            row._claimed.SceneObject.SetActive(false);
            row._isCurrent = current;
            _ = top;
            return row;
        }

        /// <summary>
        /// A zone-event bracket: its title and picture, "rank N" or "ranks N to M" from <paramref name="maxRank"/>
        /// (the bracket's first rank; below 1 on the reached row, which names the bracket's own rank).
        /// </summary>
        public void SetRewardData(PvPRewardProgress progress, int maxRank)
        {
            ArgumentNullException.ThrowIfNull(progress);
            IsLocked = false;
            if (!ReferenceEquals(progress, Progress))
            {
                Progress = progress;
                RatingRewardData? data = RatingRewardStorageExt.StorageContainZoneEventRewardData(progress.PvPRank, progress.IsWeekendReward)
                    ? RatingRewardStorageExt.GetZoneEventRewardData(progress.PvPRank, progress.IsWeekendReward) : null;
                string rank = progress.PvPRank.ToString(CultureInfo.InvariantCulture);
                _description!.Text = maxRank < 1
                    ? TextManager.ParseAndFormat(progress.IsWeekendReward ? Keys.Weekly : Keys.Daily, rank)
                    : progress.PvPRank == maxRank
                        ? TextManager.ParseAndFormat(Keys.Rank, maxRank.ToString(CultureInfo.InvariantCulture))
                        : TextManager.ParseAndFormat(Keys.Ranks, maxRank.ToString(CultureInfo.InvariantCulture), rank);
                _name!.Text = data?.Title is { Length: > 0 } title ? TextManager.ParseAndFormat(title) : "";
                if (data?.IconId is { Length: > 0 } icon) UiTemplates.SetArt(_icon!, icon);
                _icon!.SceneObject.SetActive(true);
            }
            // The claim is taken on the reached row above the list; a listed bracket shows it is the reached one instead.
            _claim!.SceneObject.SetActive(_isCurrent && progress.Completed && !progress.Claimed);
            _claimed!.SceneObject.SetActive(progress.Completed && (progress.Claimed || !_isCurrent));
            _claimed.Text = TextManager.ParseAndFormat(progress.Claimed ? Keys.Claimed : Keys.Reached);
            Priority = progress.PvPRank;
        }

        public void SetCurrentZoneEventRank(int rank)
        {
            if (Progress is not { } progress) return;
            _description!.Text = TextManager.ParseAndFormat(progress.IsWeekendReward ? Keys.CurrentWeekly : Keys.CurrentDaily, rank.ToString(CultureInfo.InvariantCulture));
        }

        /// <summary>No bracket reached: the placeholder's title and words, no claim.</summary>
        public void ShowLockedZoneEventReward()
        {
            Claim = null;
            Progress = null;
            IsLocked = true;
            _name!.Text = TextManager.ParseAndFormat(Keys.LockedTitle);
            _description!.Text = TextManager.ParseAndFormat(Keys.LockedDescription);
            _icon!.SceneObject.SetActive(false);
            _claim!.SceneObject.SetActive(false);
            _claimed!.SceneObject.SetActive(false);
        }

        public void OnClaim() => Claim?.Invoke(this);
    }
}
