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
    public const int LineHeight = 46, LineWidth = 900;

    /// <summary>
    /// The board's list: from just under its header (<see cref="ListTop"/>) down to near the window frame's
    /// bottom edge, so a dozen places stand in view and the page does not end in an empty band.
    /// </summary>
    public const int VisibleHeight = 568;
    public const float ListTop = 188, ListY = ListTop - VisibleHeight / 2f;

    /// <summary>
    /// The header line's middle and its box's height: the box stands under the tab row's gold line (at 231) and over
    /// the list's top, so the line is crowded neither by the tabs nor by the first place.
    /// </summary>
    public const float HeaderY = 210;
    public const int HeaderHeight = 36;
    public static readonly Color LineColor = new(0.16f, 0.2f, 0.32f, 1f);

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

    /// <summary>The line over the board that names its columns.</summary>
    public UILabel? HeaderLabel => _headerLabel;
    private UIScrollView? _scroll;
    private UIGrid? _grid;
    private readonly List<LeaderboardItemView> _lines = [];
    private readonly List<UISprite> _medals = [];
    private readonly List<UISprite> _podiums = [];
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
    public IReadOnlyList<LeaderboardItemView> Lines => [.. _lines.Where(l => l.SceneObject.ActiveSelf)];

    /// <summary>The medals shown on the first lines, top to bottom.</summary>
    public IReadOnlyList<string> MedalsShown => [.. _medals.Where(static m => m.SceneObject.ActiveInHierarchy).Select(static m => m.SpriteName ?? "")];

    /// <summary>The backs of the podium places shown on the first lines, top to bottom.</summary>
    public IReadOnlyList<Color> PodiumsShown => [.. _podiums.Where(static p => p.SceneObject.ActiveInHierarchy).Select(static p => p.Color)];

    /// <summary>The list's clip region, its top and bottom edges in the page's units.</summary>
    public (float Top, float Bottom) ListArea => _scroll?.Panel is { } clip
        ? (clip.Transform.LocalPosition.Y + clip.BaseClipRegion.Y + clip.BaseClipRegion.W / 2f, clip.Transform.LocalPosition.Y + clip.BaseClipRegion.Y - clip.BaseClipRegion.W / 2f)
        : (0f, 0f);

    /// <summary>Whether a request of the chain is still waiting for its answer.</summary>
    public bool Loading => _requests > 0;

    public static ZoneEventRatingPanel Build(SceneObject obj)
    {
        var panel = obj.AddComponent<ZoneEventRatingPanel>();
        SceneObject view = panel._view = obj.AddChild("View");
        panel._headerLabel = ScreenWidgets.AddLocalizedLabel(view, "Header", Keys.Header, 26, ShopWindowLayout.NoteColor, 3, 0, HeaderY);
        panel._headerLabel.Overflow = LabelOverflow.ShrinkContent;
        panel._headerLabel.SetDimensions(LineWidth, HeaderHeight);
        (panel._scroll, panel._grid) = ScreenWidgets.AddRowList(view, ListY, LineWidth, VisibleHeight, LineHeight + 4, static (a, b) => string.CompareOrdinal(a.SceneObject.Name, b.SceneObject.Name));
        panel._emptyLabel = UiTemplates.AddLabel(view, "Empty", "", 30, ShopWindowLayout.NoteColor, 4, 0, 0);
        panel._emptyLabel.Overflow = LabelOverflow.ShrinkContent;
        panel._emptyLabel.SetDimensions(LineWidth, 80);
        panel._emptyLabel.SceneObject.SetActive(false);
        EmptyListLine.Mark(panel._emptyLabel.SceneObject, panel._emptyLabel, () => panel._lines.Select(static l => l.SceneObject));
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
        while (_lines.Count < needed)
        {
            LeaderboardItemView line = BuildLine(_grid!.SceneObject, _lines.Count);
            if (_lines.Count < RatingPanelBase.PodiumRows)
            {
                // Over the line's own styles, under its texts.
                _podiums.Add(UiTemplates.AddSprite(line._root!, "Podium", RatingPanelBase.PodiumColors[_lines.Count], LineWidth, LineHeight - 4, 4));
                _medals.Add(UiTemplates.AddArtSprite(line._root!, "Medal", LeagueArt.MedalSprite(_lines.Count)!, 32, 32, 7, -LineWidth / 2f + 26, 0));
            }
            _lines.Add(line);
        }
        for (int i = 0; i < _lines.Count; i++) _lines[i].SceneObject.SetActive(i < needed);
        for (int i = 0; i < s; i++) _lines[i].InitZoneEventRatingView(_top[i], false, i, _rank);
        // The first three places carry their medal on the back of its colour.
        for (int i = 0; i < _lines.Count && i < _medals.Count; i++)
        {
            bool podium = i < s && i < RatingPanelBase.PodiumRows;
            _medals[i].SceneObject.SetActive(podium);
            _podiums[i].SceneObject.SetActive(podium);
        }
        if (n > 0)
        {
            _lines[s].InitSeparator();
            for (int j = 0; j < n; j++) _lines[s + 1 + j].InitZoneEventRatingView(_neighbours[j], true, s + 1 + j, _rank);
        }
        _grid?.Reposition();
        _scroll?.ResetPosition();
    }

    /// <summary>
    /// A line of the board: the shared leaderboard line, over a back of the event's colour that
    /// shows where the line's own styles leave it bare (the first places and the odd ones).
    /// </summary>
    private static LeaderboardItemView BuildLine(SceneObject grid, int index)
    {
        SceneObject o = grid.AddChild("Line" + index.ToString("D3", CultureInfo.InvariantCulture));
        LeaderboardItemView line = LeaderboardItemView.Build(o, LineWidth);
        UISprite back = UiTemplates.AddSprite(line._root!, "Base", LineColor, LineWidth, LineHeight, 1);
        UITools.AddWidgetCollider(back.SceneObject);
        line.Back = back;
        return line;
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
    private PvpRewardItemView? _current;
    private readonly List<PvpRewardItemView> _rows = [];

    public bool Shown => _view is { ActiveSelf: true };

    public PvpRewardItemView? CurrentReward => _current;

    public IReadOnlyList<PvpRewardItemView> Rows => [.. _rows.Where(r => r.SceneObject.ActiveSelf)];

    private static PlayerProfile? Profile => Core.PlayerProfile;

    public static ZoneEventRewardsPanel Build(SceneObject obj)
    {
        var panel = obj.AddComponent<ZoneEventRewardsPanel>();
        SceneObject view = panel._view = obj.AddChild("View");
        panel._current = BuildRow(view, "Current", 0, true);
        view.SetActive(false);
        return panel;
    }

    public void Show()
    {
        _view?.SetActive(true);
        Fill();
    }

    public void Hide() => _view?.SetActive(false);

    /// <summary>The ratings were recalculated (or the tasks' record changed): a shown page fills again, a hidden one waits for its next showing.</summary>
    public void Refresh()
    {
        if (Shown && Profile is { TaskManager.HasData: true }) Fill();
    }

    /// <summary>A row per active bracket, each starting one rank after the bracket before it; the reached one above them.</summary>
    public void Fill()
    {
        if (Profile is not { } profile || _view is null) return;
        PvPRewardProgress[] brackets = profile.RatingRewards.ActiveEntries(RatingKind.ZoneEvent);
        while (_rows.Count < brackets.Length) _rows.Add(BuildRow(_view, "Row" + _rows.Count.ToString(CultureInfo.InvariantCulture), _rows.Count, false));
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
        _current.Claim -= OnPvpRewardClaim;
        _current.Claim += OnPvpRewardClaim;
    }

    public static readonly Color ReachedColor = new(0.34f, 0.3f, 0.16f, 1f);

    /// <summary>
    /// A bracket row, in the event's words: the reached row on top (the event's colour, the claim
    /// taken there), the listed rows below it, which only show that a bracket is the reached one.
    /// </summary>
    private static PvpRewardItemView BuildRow(SceneObject view, string name, int index, bool current)
    {
        SceneObject o = view.AddChild(name);
        o.Transform.LocalPosition = current ? Vector3.Zero : new Vector3(0, -110 - index * (PvpRewardItemView.Height + 10), 0);
        PvpRewardItemView row = PvpRewardItemView.Build(o, current, Keys.Claim, Keys.Claimed, Keys.Reached, ShellTemplates.ButtonColor);
        if (current && row.Back is { } back) back.Color = ReachedColor;
        // The brackets read as a ladder: each listed row carries its place's colour (gold, silver, bronze, then the
        // board's blue) on its back and, brighter, on a band down its left edge, beside the reward's tile.
        if (!current && row.Back is { } listed) listed.Color = PlaceBackColor(index);
        if (!current && row._activeGo is { } active)
            UiTemplates.AddSprite(active, "PlaceBand", PlaceBandColor(index), PlaceBandWidth, PvpRewardItemView.Height - 10, 5, -PvpRewardItemView.Width / 2f + PlaceBandWidth / 2f + 2, 0);
        row.ClaimOnLargeRowOnly = !current;
        return row;
    }

    public const int PlaceBandWidth = 6;

    /// <summary>The band colour of the listed bracket at <paramref name="index"/>: the podium's three, then the board's line colour lit.</summary>
    public static Color PlaceBandColor(int index) =>
        index < RatingPanelBase.PodiumColors.Length ? Color.Lerp(RatingPanelBase.PodiumColors[index], Color.White, 0.25f) : Color.Lerp(ZoneEventRatingPanel.LineColor, Color.White, 0.35f);

    /// <summary>The back of the listed bracket at <paramref name="index"/>: the list's cell colour warmed by its place's (the podium's three), else plain.</summary>
    public static Color PlaceBackColor(int index) =>
        index < RatingPanelBase.PodiumColors.Length ? Color.Lerp(ShopWindowLayout.CellColor, RatingPanelBase.PodiumColors[index], 0.3f) : ShopWindowLayout.CellColor;

    /// <summary>The band colours of the listed rows shown, top to bottom.</summary>
    public IReadOnlyList<Color> PlaceBands => [.. Rows.Select(static r => r._activeGo?.Transform.Find("PlaceBand")?.SceneObject.GetComponent<UISprite>()?.Color ?? Color.Black)];

    /// <summary>
    /// The reached bracket's claim: its boxes opened into the collection and shown. A refused claim
    /// (the row outdated by a recalculation, say) pays nothing and fills the page again, so the rows
    /// show the brackets as they are now.
    /// </summary>
    public void OnPvpRewardClaim(PvpRewardItemView row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (Profile is not { } profile || row.Progress is not { } progress) return;
        if (!profile.RatingRewards.ClaimZoneEventReward(progress, out ICardInstance?[]?[] loot))
        {
            Fill();
            return;
        }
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
}
