using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Game.Tests.UserInterface;

/// <summary>
/// The zone-event window's leaderboard over a scripted rating source: a player in the top fifty sees
/// the top list alone, one further down the top, a separator and the five places around the
/// player's; an empty or unreachable board says which; other players' names are never markup.
/// And the reward brackets: each starts one rank after the one before, the reached one offers its
/// claim, none reached shows the locked placeholder.
/// </summary>
public sealed class ZoneEventRatingPanelTests : IDisposable
{
    // The rewards' Sunday keeps the device's zone: UTC here, so the profile clock's days are the days written.
    private readonly RootFixture _fx = new(zone: TimeZoneInfo.Utc);
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public ZoneEventRatingPanelTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        _fx.CreateUi();
        _profile = ProfileKit.New();
        _fx.AttachRoot(_profile);
    }

    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    // A board of a hundred lines rated 1000 down, the places asked for cut to it; the neighbourhood may fail.
    private sealed class Board(int rank, int count, ResponseCode topCode = ResponseCode.OK, bool neighboursFail = false) : ZoneEventRatingPanel.IZoneEventRatingSource
    {
        public readonly List<(int From, int To)> Asked = [];

        public void GetRank(Action<int> callback) => callback(rank);

        public void GetScores(int fromRank, int toRank, Action<ScoresDataResponse?, ResponseCode> callback)
        {
            Asked.Add((fromRank, toRank));
            if (fromRank > 0 && neighboursFail)
            {
                callback(null, ResponseCode.InternalError);
                return;
            }
            if (topCode != ResponseCode.OK)
            {
                callback(null, topCode);
                return;
            }
            var lines = Enumerable.Range(fromRank, Math.Max(0, Math.Min(toRank, count - 1) - fromRank + 1))
                .Select(r => new ScoreData { Name = r == 3 ? "[b]Bold[/b]" : "P" + r, Level = 5, ZoneEventRank = r, ZoneEventRating = 1000 - r }).ToList();
            callback(new ScoresDataResponse { ScoresData = lines }, ResponseCode.OK);
        }
    }

    private static ZoneEventRatingPanel Panel(Board board)
    {
        var obj = new SceneObject("Rating");
        ZoneEventRatingPanel panel = ZoneEventRatingPanel.Build(obj);
        panel.Source = board;
        panel.Show();
        return panel;
    }

    [Theory]
    // Rank (0-based), lines, separator index (-1: none), the player's own marked line, the last place shown.
    [InlineData(10, 50, -1, 10, "50")]
    [InlineData(80, 56, 50, 53, "83")]
    [InlineData(2, 50, -1, -1, "50")]
    public void The_board_shows_the_top_fifty_and_beyond_them_a_separator_and_five_neighbours(int rank, int lines, int separator, int own, string last)
    {
        var board = new Board(rank, 100);
        ZoneEventRatingPanel panel = Panel(board);
        Assert.Equal(rank > 50 ? [(0, 49), (rank - 2, rank + 2)] : new List<(int, int)> { (0, 49) }, board.Asked);
        IReadOnlyList<LeaderboardItemView> shown = panel.Lines;
        Assert.Equal(lines, shown.Count);
        Assert.Equal(separator, shown.ToList().FindIndex(l => l.IsSeparator));
        // The third place's own line is not marked: the podium places never are.
        Assert.Equal(own, shown.ToList().FindIndex(l => l.OwnBackShown));
        Assert.Equal("1", shown[0].PositionText);
        Assert.Equal(last, shown[^1].PositionText);
        Assert.False(panel.EmptyShown);
        // A name with markup is shown as it was typed.
        Assert.Equal(TextMarkup.Escape("[b]Bold[/b]"), shown[3].NameText);
        Assert.NotEqual("[b]Bold[/b]", shown[3].NameText);
        // The first three places carry the gold, silver and bronze medals, on the backs of their colours.
        Assert.Equal(["icon_league_golden", "icon_league_silver", "icon_league_bronze"], panel.MedalsShown);
        Assert.Equal(RatingPanelBase.PodiumColors, panel.PodiumsShown);
    }

    // The window's frame (720 high about -40) ends at -400: the board runs from under its header down to within
    // 40 of that edge, a dozen places in view, not ending halfway down the page; its header names only what
    // the lines show (place, player, the event's rating: the level stays hidden on an event's line).
    [Fact]
    public void The_board_fills_the_page_down_to_the_frame_and_its_header_names_what_the_lines_show()
    {
        ZoneEventRatingPanel panel = Panel(new Board(10, 100));
        var (top, bottom) = panel.ListArea;
        float frameBottom = ShopWindowLayout.FrameY - ShopWindowLayout.FrameHeight / 2f;
        Assert.InRange(bottom, frameBottom + 10, frameBottom + 40);
        Assert.True((top - bottom) / (ZoneEventRatingPanel.LineHeight + 4) >= 11, $"only {(top - bottom) / (ZoneEventRatingPanel.LineHeight + 4)} lines in view");
        Assert.All(panel.Lines, l => Assert.False(l._level!.SceneObject.ActiveSelf));
        Assert.Equal("Place, player and event rating", TextManager.ParseAndFormat(ZoneEventRatingPanel.Keys.Header));
    }

    // In the window, the board's header has its own room: its box under the tab row's gold line, not across it, and
    // the list's first place below the box.
    [Fact]
    public void In_the_window_the_boards_header_stands_clear_under_the_tab_rows_line_and_over_the_first_place()
    {
        var context = new ZoneEventWindowContext();
        context.SetSelectedTab(ZoneEventWindowController.RatingPanelIndex);
        Ui.ShowWindow(context);
        ZoneEventWindowController window = Ui.Require<WindowController>().ZoneEventWindow!;
        ZoneEventRatingPanel panel = window.RatingPanel!;
        panel.Source = new Board(10, 100);
        panel.Show();
        _fx.Step(2);
        static (float Bottom, float Top) Span(UIWidget w) => (w.WorldCorners[0].Y, w.WorldCorners[2].Y);
        Transform row = window.TabButtons[0].SceneObject.Transform.Parent!;
        float line = Span(row.Find(ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!).Bottom;
        var header = Span(panel.HeaderLabel!);
        Assert.True(header.Top <= line, $"the header's box reaches {header.Top}, over the tab row's line at {line}");
        float firstTop = panel.Lines.Max(l => l.SceneObject.GetComponentsInChildren<UIWidget>(false).Max(w => Span(w).Top));
        Assert.True(firstTop <= header.Bottom, $"the first place reaches {firstTop}, into the header's box down to {header.Bottom}");
    }

    [Theory]
    [InlineData(ResponseCode.HostUnreachable, "offevent_leaderboard_label")]
    [InlineData(ResponseCode.InternalError, "empty_event_leaderboard_label")]
    [InlineData(ResponseCode.OK, "empty_event_leaderboard_label")]
    public void An_empty_or_failed_board_says_whether_the_server_was_reached(ResponseCode code, string key)
    {
        ZoneEventRatingPanel panel = Panel(new Board(-1, 0, code));
        Assert.True(panel.EmptyShown);
        Assert.Equal(TextManager.ParseAndFormat(key), panel.EmptyText);
        Assert.Empty(panel.Lines);
    }

    [Fact]
    public void A_failed_neighbourhood_keeps_the_top_list()
    {
        ZoneEventRatingPanel panel = Panel(new Board(80, 100, neighboursFail: true));
        Assert.Equal(50, panel.Lines.Count);
        Assert.DoesNotContain(panel.Lines, l => l.IsSeparator);
    }

    // The kit's day, a Sunday (UTC), plays the weekend brackets, each paying the week's chest of its place; the Monday
    // after it the day's.
    public static TheoryData<int, string[], string, string> Days => new()
    {
        { 1, ["session_box_mythic", "session_box_legend", "session_box_epic"], "zone_event_top_10_title", "zone_event_mission_daily_description" },
        { 0, ["zone_weekly_box_mythic", "zone_weekly_box_legend", "zone_weekly_box_epic"], "zone_event_week_top_10_title", "zone_event_mission_weekly_description" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_brackets_start_after_each_other_and_the_reached_one_offers_its_claim_once(int day, string[] boxes, string topTen, string place)
    {
        var obj = new SceneObject("Rewards");
        ZoneEventRewardsPanel rewards = ZoneEventRewardsPanel.Build(obj);
        // No place yet: the brackets of the day's period from the reward table, none reached, the placeholder above them.
        _profile.UpdateTime(ProfileKit.Start.AddDays(day), true);
        _profile.RatingRewards.Recalculate(RatingKind.ZoneEvent, -1);
        rewards.Show();
        Assert.Equal(["Place 1", "Places 2 to 10", "Places 11 to 100"], rewards.Rows.Select(r => r.DescriptionText));
        Assert.True(rewards.CurrentReward!.IsLocked);
        Assert.Equal(TextManager.ParseAndFormat("locked_zone_event_reward_title"), rewards.CurrentReward.NameText);
        Assert.False(rewards.CurrentReward.ClaimShown);
        // A ladder: each bracket on a band of its place's colour (the podium's gold, silver and bronze lit a little),
        // down the row's left edge and clear of the reward's tile.
        Assert.Equal(RatingPanelBase.PodiumColors.Select(c => Color.Lerp(c, Color.White, 0.25f)), rewards.PlaceBands);
        foreach (PvpRewardItemView row in rewards.Rows)
        {
            var band = row._activeGo!.Transform.Find("PlaceBand")!.SceneObject.GetComponent<UISprite>()!;
            var tile = row._activeGo.Transform.Find("IconTile")!.SceneObject.GetComponent<UISprite>()!;
            float bandLeft = band.Transform.LocalPosition.X - band.Width / 2f, bandRight = band.Transform.LocalPosition.X + band.Width / 2f;
            Assert.True(bandLeft > -PvpRewardItemView.Width / 2f && bandRight < tile.Transform.LocalPosition.X - tile.Width / 2f,
                $"the band ({bandLeft} to {bandRight}) is not between the row's edge and its tile");
        }
        Assert.Null(rewards.CurrentReward._activeGo!.Transform.Find("PlaceBand"));
        // Each bracket shows the chest it pays (its row's loot box: mythic, legendary, epic), so the three read apart.
        string[] chests = [.. rewards.Rows.Select(static r => r.IconSprite)];
        Assert.Equal(boxes, chests);
        Assert.All(chests, static c => Assert.Equal(SpriteGenerator.SpriteFamily.Chest, SpriteGenerator.FamilyOf(c)));
        // Their backs warmed by the same colours: three different backs, none the plain cell's.
        Color[] backs = [.. rewards.Rows.Select(r => r.Back!.Color)];
        Assert.Equal(3, backs.Distinct().Count());
        Assert.DoesNotContain(ShopWindowLayout.CellColor, backs);

        // The 0-based place 5 (sixth) reaches the top ten: its row above the list, with the claim.
        _profile.RatingRewards.Recalculate(RatingKind.ZoneEvent, 5);
        rewards.Fill();
        Assert.False(rewards.CurrentReward.IsLocked);
        Assert.Equal(TextManager.ParseAndFormat(topTen), rewards.CurrentReward.NameText);
        Assert.Equal(TextManager.ParseAndFormat(place, "6"), rewards.CurrentReward.DescriptionText);
        Assert.True(rewards.CurrentReward.ClaimShown);
        Assert.DoesNotContain(rewards.Rows, r => r.ClaimShown);

        rewards.CurrentReward.OnClaim();
        Assert.True(rewards.CurrentReward.Progress!.Claimed);
        Assert.False(rewards.CurrentReward.ClaimShown);
        Assert.True(rewards.CurrentReward.ClaimedShown);
        // A second claim of the same bracket pays nothing more.
        int cards = _profile.Collection!.AllCards().Count();
        rewards.OnPvpRewardClaim(rewards.CurrentReward);
        Assert.Equal(cards, _profile.Collection.AllCards().Count());
    }

    // The reached bracket a 0-based place wins (the titles of the reward table's top 1, 10 and 100); none beyond a hundred or without a place.
    public static TheoryData<int, string?> Places => new()
    {
        { -1, null },
        { 0, "zone_event_top_1_title" },
        { 50, "zone_event_top_100_title" },
        { 500, null },
    };

    private static void AssertReached(ZoneEventRewardsPanel rewards, string? title)
    {
        PvpRewardItemView row = rewards.CurrentReward!;
        Assert.Equal(title is null, row.IsLocked);
        Assert.Equal(title is not null, row.ClaimShown);
        Assert.Equal(TextManager.ParseAndFormat(title ?? "locked_zone_event_reward_title"), row.NameText);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void An_open_rewards_tab_follows_a_recalculation_on_the_next_frame(int place, string? title)
    {
        _profile.UpdateTime(ProfileKit.Start.AddDays(1), true);
        _profile.RatingRewards.Recalculate(RatingKind.ZoneEvent, 5);
        var context = new ZoneEventWindowContext();
        context.SetSelectedTab(ZoneEventWindowController.RewardsPanelIndex);
        Ui.ShowWindow(context);
        _fx.Step(20);
        ZoneEventRewardsPanel rewards = Ui.Require<WindowController>().ZoneEventWindow!.RewardsPanel!;
        Assert.True(rewards.Shown);
        AssertReached(rewards, "zone_event_top_10_title");

        // The 04:00 recalculation (or a rank answer) lands while the tab is open.
        _profile.RatingRewards.Recalculate(RatingKind.ZoneEvent, place);
        _fx.Step();
        AssertReached(rewards, title);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_claim_refused_after_a_recalculation_pays_nothing_and_shows_the_brackets_as_they_are(int place, string? title)
    {
        // A page that got no notice of the recalculation: its top-ten row still offers the claim.
        var obj = new SceneObject("Rewards");
        ZoneEventRewardsPanel rewards = ZoneEventRewardsPanel.Build(obj);
        _profile.UpdateTime(ProfileKit.Start.AddDays(1), true);
        _profile.RatingRewards.Recalculate(RatingKind.ZoneEvent, 5);
        rewards.Show();
        AssertReached(rewards, "zone_event_top_10_title");
        _profile.RatingRewards.Recalculate(RatingKind.ZoneEvent, place);
        int cards = _profile.Collection!.AllCards().Count();

        rewards.CurrentReward!.OnClaim();
        Assert.Equal(cards, _profile.Collection.AllCards().Count());
        AssertReached(rewards, title);
        Assert.DoesNotContain(rewards.Rows, r => r.ClaimShown);
    }
}
