using Engine;
using Engine.Ui;
using Game.Tests.Meta;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using Settings;

namespace Game.Tests.UserInterface;

/// <summary>
/// The league screens headless: the league window's tabs and its hold on the map's league lock,
/// the league mine rows in and out of a run, the ladder and its scroll to the player's league,
/// the league details' new marks and paging, a group leaderboard's outcome blocks and arrows, and
/// the reward rows claimed with the badges counting after the window closed.
/// </summary>
public sealed class LeagueScreensTests : IDisposable
{
    // League mines of the map below: one open, one in a zone the player cannot open yet, one in a zone the player could open.
    private const string OpenMine = "Zone07_1/MineLumen", FarMine = "Zone16_1/MineLumen", NearMine = "Zone20_1/MineFire";

    // The league's day tables and the rating rewards' Sunday keep the device's zone: UTC here, so the profile clock's
    // days are the days written.
    private readonly RootFixture _fx = new(zone: TimeZoneInfo.Utc);
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public LeagueScreensTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        _fx.CreateUi();
        WorldMapInfo map = ProfileKit.Map();
        map.AddZone(new MapZoneInfo { Name = "Zone07_1", UnlockLevel = 1 });
        map.AddZone(new MapZoneInfo { Name = "Zone16_1", UnlockLevel = 40 });
        map.AddZone(new MapZoneInfo { Name = "Zone20_1", UnlockLevel = 1 });
        map.AddPoint(new MapPointInfo { Name = OpenMine, Type = MapPointType.LeagueMine, LevelName = "level_mine1", MineResource = new PlayerResourceType(ResourceTypes.Lumen, EssenceTypes.Air, 0, 0) });
        map.AddPoint(new MapPointInfo { Name = FarMine, Type = MapPointType.LeagueMine, LevelName = "level_mine2", MineResource = new PlayerResourceType(ResourceTypes.Lumen, EssenceTypes.Air, 0, 0) });
        map.AddPoint(new MapPointInfo { Name = NearMine, Type = MapPointType.LeagueMine, LevelName = "level_mine3", MineResource = new PlayerResourceType(ResourceTypes.Essence, EssenceTypes.Fire, 0, 0) });
        _profile = ProfileKit.New(map: map);
        _profile.Data.Level = 10;
        _profile.Data.ZonesState["Zone07_1"] = MapZoneState.Unlocked;
        _profile.Data.ZonesState["Zone16_1"] = MapZoneState.Locked;
        _profile.Data.ZonesState["Zone20_1"] = MapZoneState.Locked;
        Core core = _fx.AttachRoot(_profile);
        SettingsManager settings = SettingsManager.Load();
        settings.Init();
        core.settings = settings;
        _profile.GameSettings = settings;
        RunningGame.Current = new StartingGame(_profile);
    }

    public void Dispose()
    {
        RunningGame.Current = null;
        _cards.Dispose();
        _fx.Dispose();
    }

    private WindowController Windows => Ui.Require<WindowController>();

    private LeagueWindowController Window => Windows.LeaguesWindow!;

    private static void Click(UIButton button) => ((IClickHandler)button).OnClick();

    private void Open() => Ui.ShowWindow(new LeagueWindowContext(LeaguePanelState.MinesPanel));

    private LeagueMinePointState MineState(string point) => _profile.PvpManager.MineStates[point]!;

    [Fact]
    public void The_window_opens_on_the_tab_shown_last_holds_the_league_lock_only_while_shown_and_starts_over_after_exit()
    {
        // On a weekday, whose league brackets are the day's.
        _profile.UpdateTime(new DateTime(2027, 1, 6, 12, 0, 0, DateTimeKind.Utc), true);
        Open();
        Assert.Equal(LeaguePanelState.MinesPanel, Window.State);
        Assert.Equal("Race your league mines before the run ends", Window.HeaderText);
        Assert.True(WorldmapUIController.PvpLeaguesMinesNotificationLock);
        (LeaguePanelState Tab, string Header)[] tabs =
        [
            (LeaguePanelState.LeaguesPanel, "Every league and the mines you can race in it"),
            (LeaguePanelState.RatingsPanel, "The best league players"),
            (LeaguePanelState.TaskPanel, "Daily rewards for your league place"),
        ];
        foreach ((LeaguePanelState tab, string header) in tabs)
        {
            Click(Window.Toggle(tab).Button!);
            Assert.Equal((tab, header), (Window.State, Window.HeaderText));
            // The shown tab joins the page through its neck; the tab shown before stands clear of the line again.
            Assert.True(Window.Toggle(tab).Button!.SceneObject.Transform.Find(ScreenWidgets.TabBarName)!.SceneObject.ActiveSelf);
            Assert.False(Window.Toggle(LeaguePanelState.MinesPanel).Button!.SceneObject.Transform.Find(ScreenWidgets.TabBarName)!.SceneObject.ActiveSelf);
            // The shown tab's face takes the button colour and its caption the dark text, readable on it; the others stay tabs.
            Assert.Equal(ShellTemplates.ButtonColor, Window.Toggle(tab).Button!.DefaultColor);
            Assert.Equal(ScreenWidgets.ButtonTextColor, Window.Toggle(tab).SelectedLabel!.Color);
            Assert.Equal(UiPalette.TabIdle, Window.Toggle(LeaguePanelState.MinesPanel).Button!.DefaultColor);
        }

        // Covered by the details, the window lets the lock go; back on top it holds it again, on the same tab.
        Window.OpenLeaguesPanel();
        Window.LeaguesPanelController!.ShowLeagueDetailsPopup(League.Gold2);
        Assert.False(WorldmapUIController.PvpLeaguesMinesNotificationLock);
        Windows.LeagueDetailsPopup!.OnOk();
        Assert.True(Window.Enabled);
        Assert.Equal(LeaguePanelState.LeaguesPanel, Window.State);
        Assert.True(WorldmapUIController.PvpLeaguesMinesNotificationLock);

        // Closed some other way, it keeps its tab; after the close button it opens on the mines.
        Ui.CloseWindow();
        Assert.False(WorldmapUIController.PvpLeaguesMinesNotificationLock);
        Open();
        Assert.Equal(LeaguePanelState.LeaguesPanel, Window.State);
        Click(Window.CloseButton!);
        Assert.False(Window.Enabled);
        Assert.False(WorldmapUIController.PvpLeaguesMinesNotificationLock);
        Open();
        Assert.Equal(LeaguePanelState.MinesPanel, Window.State);
    }

    // Each tab's header line stands in its own room: its box under the tab row's gold line, not across it, and over
    // the page it names, whose parts (rows, cards, podium) all stand below the box.
    [Fact]
    public void Each_tabs_header_stands_clear_under_the_tab_rows_line_and_over_its_page()
    {
        Open();
        // The rating tab with a full board, its podium on top.
        var (ranks, pages, _) = Server(120, true);
        (Window.ratingPanel!.RankSource, Window.ratingPanel.PageSource) = (ranks, pages);
        Transform row = Window.Toggle(LeaguePanelState.MinesPanel).Button!.SceneObject.Transform.Parent!;
        float line = Box(row.Find(ScreenWidgets.TabStripName)!.SceneObject.GetComponent<UISprite>()!).Bottom;
        (LeaguePanelState Tab, Behaviour Panel)[] tabs =
        [
            (LeaguePanelState.MinesPanel, Window._minesPanelController!), (LeaguePanelState.LeaguesPanel, Window.LeaguesPanelController!),
            (LeaguePanelState.RatingsPanel, Window.ratingPanel!), (LeaguePanelState.TaskPanel, Window.taskPanel!),
        ];
        foreach ((LeaguePanelState tab, Behaviour panel) in tabs)
        {
            Window.SetStateAndShow(tab);
            _fx.Step(2);
            var header = Box(Window._headerTitle!);
            Assert.True(header.Top <= line, $"{tab}: the header's box reaches {header.Top}, over the tab row's line at {line}");
            float pageTop = panel.SceneObject.GetComponentsInChildren<UIWidget>(false)
                .Where(static w => w.SceneObject.ActiveInHierarchy).Select(ShownTop).DefaultIfEmpty(float.MinValue).Max();
            Assert.True(pageTop > float.MinValue, $"{tab}: the page shows nothing");
            Assert.True(pageTop <= header.Bottom, $"{tab}: the page reaches {pageTop}, into the header's box down to {header.Bottom}");
        }
    }

    [Fact]
    public void Mine_rows_show_their_run_their_reward_or_their_lock_and_turn_to_waiting_when_the_run_ends()
    {
        DateTime now = _profile.CurrentTime;
        uint me = 0;
        LeagueMinePointState state = MineState(OpenMine);
        state.Record = new PvpMineRecord { PointName = OpenMine, League = League.Gold1 };
        state.Group = new MiningLeagueGroup
        {
            PointName = OpenMine, League = League.Gold1, RunEndTime = now + TimeSpan.FromHours(2),
            GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = me, Name = "me", MineLevel = 500 }],
        };
        state.MineState = LeagueMineState.InRun;
        Open();
        IReadOnlyList<MineInfoItem> rows = Window._minesPanelController!.Profucts;
        Assert.Equal([OpenMine, FarMine, NearMine], rows.Select(static r => r.PointName));

        MineInfoItem run = rows[0];
        Assert.Equal(MineInfoItem.MineInfoItemState.UnlockedAndInRun, run.ItemState);
        Assert.Equal("Gold I", run.LeagueText);
        Assert.Equal(TextManager.LocalizeDateTime(TimeSpan.FromHours(2)), run.TimeText);
        Assert.True(run.GoToShown);
        // In a run the card shows the chest its place pays now and the hourglass by the time left.
        Assert.True(run._levelIcon!.SceneObject.ActiveSelf);
        Assert.Equal(IconTable.SpriteName(MineInfoItem.TimeIconKey), run._timeIcon!.SpriteName);
        Assert.False(run._stateText!.SceneObject.ActiveSelf);
        // Far zone: its unlock level only; near zone (level reached): the reveal text, no league block.
        Assert.Equal((MineInfoItem.MineInfoItemState.LockedAndNotEnoughLevel, true, "Requires level 40"), (rows[1].ItemState, rows[1].RequiredLevelShown, rows[1].RequiredLevelText));
        Assert.Equal((MineInfoItem.MineInfoItemState.LockedAndEnoughLevel, true, false), (rows[2].ItemState, rows[2].RevealShown, rows[2].GoToShown));

        // The run's time is over: "waiting", no way to the mine, until the server's data comes.
        state.Group.RunEndTime = now - TimeSpan.FromSeconds(1);
        run.TouchTimer();
        Assert.Equal((MineInfoItem.MineInfoItemState.WaitingServerInfo, "Waiting…", false), (run.ItemState, run.TimeText, run.GoToShown));
        Assert.Equal(Color.White, run.TimeColor);

        // The run ended with a reward to take: not in a run, the record's league, the own level of its saved board.
        state.Group = null;
        state.Record = new PvpMineRecord { PointName = OpenMine, League = League.Silver3, PendingReward = ["x"], SavedLeaderboard = [new MiningLeaderboardEntry { ClientId = me, MineLevel = 77 }] };
        state.MineState = LeagueMineState.NotInRun;
        run.TouchTimer();
        Assert.Equal((MineInfoItem.MineInfoItemState.UnlockedAndNotInRun, "Collect", "Silver III", "77", true),
            (run.ItemState, run.TimeText, run.LeagueText, run.LevelText, run.GoToShown));
    }

    [Fact]
    public void A_mine_row_shows_no_empty_level_slot_and_its_collect_ribbon_ends_clear_of_the_go_button()
    {
        LeagueMinePointState state = MineState(OpenMine);
        // A run ended with a reward to take, the player without a level of their own in it.
        state.Record = new PvpMineRecord { PointName = OpenMine, League = League.Silver3, PendingReward = ["x"] };
        state.MineState = LeagueMineState.NotInRun;
        Open();
        MineInfoItem row = Window._minesPanelController!.Profucts[0];
        Assert.Equal(("Collect", ""), (row.TimeText, row.LevelText));
        Assert.False(row._leagueStateSprite!.SceneObject.ActiveSelf);
        // In the level slot's place the card says how to join a run; the ribbon shows the reward's chest.
        Assert.True(row._stateText!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Win a battle here to race this mine in its league", row._stateText.Text);
        Assert.Equal(LeagueArt.ChestSprite(LeagueRewardState.DontChange), row._timeIcon!.SpriteName);
        // The ribbon's right edge stands left of the go button's left edge.
        UIWidget ribbon = row._timeRibbon!.Transform.Find("Ribbon")!.SceneObject.GetComponent<UIWidget>()!;
        UIWidget go = row._gotoMineBtn!.SceneObject.GetComponent<UIWidget>()!;
        Assert.True(ribbon.WorldCorners[2].X < go.WorldCorners[0].X, $"the ribbon ends at {ribbon.WorldCorners[2].X}, the go button starts at {go.WorldCorners[0].X}");

        // With a level of its own the slot shows it.
        state.Record = new PvpMineRecord { PointName = OpenMine, League = League.Silver3, PendingReward = ["x"], SavedLeaderboard = [new MiningLeaderboardEntry { ClientId = 0, MineLevel = 12 }] };
        Ui.Require<WindowController>().CloseAllWindows();
        Open();
        row = Window._minesPanelController!.Profucts[0];
        Assert.Equal("12", row.LevelText);
        Assert.True(row._leagueStateSprite!.SceneObject.ActiveSelf);
        Assert.False(row._stateText!.SceneObject.ActiveSelf);
        Assert.True(row._levelIcon!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(League.None, -1)]
    [InlineData(League.Stone3, -1)]
    [InlineData(League.Bronze3, -1)]
    [InlineData(League.Bronze2, 8)]
    [InlineData(League.Gold1, 1)]
    [InlineData(League.Legend1, 0)]
    [InlineData(League.Mythical, 0)]
    public void The_ladder_lists_sixteen_leagues_and_its_first_filling_scrolls_to_the_players_league(League best, int rows)
    {
        if (best != League.None) MineState(OpenMine).Record = new PvpMineRecord { PointName = OpenMine, League = best };
        Open();
        Window.OpenLeaguesPanel();
        LeaguesPanelController panel = Window.LeaguesPanelController!;
        Assert.Equal(16, panel.Products.Count);
        Assert.Equal((League.Mythical, League.Stone3), (panel.Products[0].League, panel.Products[^1].League));
        Assert.Equal(rows, panel.LastScrollRows);
        // A later filling keeps the place the player left.
        panel.ScrollTo(League.Legend2);
        Window.OpenRatingsPanel();
        Window.OpenLeaguesPanel();
        Assert.Equal(0, panel.LastScrollRows);
    }

    [Theory]
    [InlineData(League.None)]
    [InlineData(League.Stone1)]
    [InlineData(League.Gold1)]
    public void The_ladder_ends_with_its_note_under_the_lowest_league_and_the_note_is_no_league(League best)
    {
        if (best != League.None) MineState(OpenMine).Record = new PvpMineRecord { PointName = OpenMine, League = best };
        Open();
        Window.OpenLeaguesPanel();
        LeaguesPanelController panel = Window.LeaguesPanelController!;
        SceneObject footer = Assert.IsType<SceneObject>(panel.Footer);
        List<Transform> shown = panel._itemsGrid!.GetChildList();
        Assert.Equal(17, shown.Count);
        Assert.Same(footer.Transform, shown[^1]);
        Assert.Same(panel.Products[^1].Transform, shown[^2]);
        Assert.Null(footer.GetComponent<LeagueInfoItem>());
        Assert.DoesNotContain(panel.Products, p => p.SceneObject == footer);
        string key = footer.Transform.Find("Line")!.SceneObject.GetComponent<UILocalize>()!.key;
        Assert.Equal("Race the league mines: when the run ends, the first places of each group move up a league.", TextManager.GetText(key));
        // A second filling makes one note again, not two.
        Window.OpenRatingsPanel();
        Window.OpenLeaguesPanel();
        Assert.Equal(17, panel._itemsGrid.GetChildList().Count);
    }

    [Theory]
    [InlineData(League.None)]
    [InlineData(League.Bronze3)]
    [InlineData(League.Gold1)]
    public void The_ladder_marks_only_the_players_league_and_each_row_shows_its_first_reward_cards(League best)
    {
        if (best != League.None) MineState(OpenMine).Record = new PvpMineRecord { PointName = OpenMine, League = best };
        Open();
        Window.OpenLeaguesPanel();
        IReadOnlyList<LeagueInfoItem> rows = Window.LeaguesPanelController!.Products;
        // A player without a league has no row of their own.
        Assert.Equal(best == League.None ? [] : [best], rows.Where(static r => r.IsCurrent).Select(static r => r.League));
        foreach (LeagueInfoItem row in rows)
        {
            Assert.InRange(row.RewardTiles.Count, LeagueInfoItem.RewardsShown, LeagueInfoItem.MostRewardsShown);
            ICardInstance[] expected = [.. LeagueDetailsPopup.PreviewOf(row.League).Take(row.RewardTiles.Count).Select(static p => p.Card)];
            Assert.Equal(expected.Select(static c => c.CardType?.Id), row.RewardTiles.Select(static v => v.CardInstance?.CardType?.Id));
            int rest = LeagueDetailsPopup.PreviewOf(row.League).Count - row.RewardTiles.Count;
            Assert.Equal(rest > 0 ? "+" + rest.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", row.MoreText);
        }
        Assert.Contains(rows, static r => r.RewardTiles.Count == LeagueInfoItem.RewardsShown);
        // A league without mines gives their room to more rewards.
        Assert.Contains(rows, static r => r.MineIcons.Count == 0 && r.RewardTiles.Count > LeagueInfoItem.RewardsShown);
    }

    private static (float L, float B, float R, float T) RectIn(Transform space, Engine.Ui.UIWidget w)
    {
        System.Numerics.Vector3[] c = w.WorldCorners;
        System.Numerics.Vector3 bl = space.InverseTransformPoint(c[0]), tr = space.InverseTransformPoint(c[2]);
        return (bl.X, bl.Y, tr.X, tr.Y);
    }

    // The player's own row names itself: its "Your league" chip reads whole under the league's name, clear of the badge, the name,
    // the mines and the rewards, in a row with mines (Bronze 3) and one without (Gold 1, its rewards then starting past the chip).
    [Theory]
    [InlineData(League.Bronze3, "English")]
    [InlineData(League.Bronze3, "Arabic")]
    [InlineData(League.Gold1, "English")]
    public void The_players_league_chip_reads_whole_under_its_name_clear_of_the_rows_pictures_and_words(League best, string language)
    {
        ToolkitChanges.Install();
        TextManager.SetLanguage(language);
        Assert.True(TextManager.Load());
        try
        {
            MineState(OpenMine).Record = new PvpMineRecord { PointName = OpenMine, League = best };
            Open();
            Window.OpenLeaguesPanel();
            LeagueInfoItem row = Window.LeaguesPanelController!.Products.Single(static r => r.IsCurrent);
            Transform space = row.SceneObject.Transform;
            UIWidget chip = Part(row, "CurrentFrame/Chip");
            UILabel words = (UILabel)Part(row, "CurrentFrame/Chip/Text");
            Assert.False(words.IsCut);
            var chipAt = RectIn(space, chip);
            var wordsAt = RectIn(space, words);
            float printedLeft = (wordsAt.L + wordsAt.R) / 2f - words.PrintedSize.X / 2f, printedRight = (wordsAt.L + wordsAt.R) / 2f + words.PrintedSize.X / 2f;
            Assert.True(printedLeft >= chipAt.L && printedRight <= chipAt.R, $"\"{words.ProcessedText}\" runs out of its chip");
            UILabel name = (UILabel)Part(row, "Name");
            var nameAt = RectIn(space, name);
            var nameText = (L: nameAt.L, B: (nameAt.B + nameAt.T) / 2f - name.PrintedSize.Y / 2f, R: nameAt.L + name.PrintedSize.X, T: (nameAt.B + nameAt.T) / 2f + name.PrintedSize.Y / 2f);
            List<(string What, (float L, float B, float R, float T) At)> others = [("the badge", RectIn(space, Part(row, "Badge"))), ("the name", nameText)];
            Transform mines = space.Find("Mines")!;
            for (int i = 0; i < mines.ChildCount; i++) others.Add(("a mine", RectIn(space, mines.GetChild(i).SceneObject.GetComponent<UIWidget>()!)));
            foreach (LeagueRewardTile tile in row.RewardTiles) others.Add(("a reward " + tile.NameText, RectIn(space, tile.SceneObject.Transform.Find("Back")!.SceneObject.GetComponent<UIWidget>()!)));
            foreach (var (what, at) in others)
                Assert.False(chipAt.L < at.R && at.L < chipAt.R && chipAt.B < at.T && at.B < chipAt.T, $"the chip {chipAt} lies on {what} {at}");
            // Inside its row.
            var back = RectIn(space, Part(row, "Back"));
            Assert.True(chipAt.B >= back.B && chipAt.T <= back.T, $"the chip {chipAt} leaves its row {back}");
        }
        finally
        {
            TextManager.SetLanguage("English");
            TextManager.Load();
        }
    }

    [Fact]
    public void A_league_rows_rewards_fill_its_middle_with_a_large_named_picture_each_clear_of_its_mines_and_info_button()
    {
        Open();
        Window.OpenLeaguesPanel();
        foreach (LeagueInfoItem row in Window.LeaguesPanelController!.Products)
        {
            Transform space = row.SceneObject.Transform;
            var info = RectIn(space, row.SceneObject.Transform.Find(LeagueInfoItem.InfoButtonName)!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!);
            float minesRight = -LeagueInfoItem.Width / 2f;
            Transform mines = row.SceneObject.Transform.Find("Mines")!;
            for (int i = 0; i < mines.ChildCount; i++)
                minesRight = Math.Max(minesRight, RectIn(space, mines.GetChild(i).SceneObject.GetComponent<Engine.Ui.UIWidget>()!).R);
            Assert.NotEmpty(row.RewardTiles);
            float left = float.MaxValue, right = float.MinValue;
            foreach (LeagueRewardTile tile in row.RewardTiles)
            {
                // The picture takes most of the row's height and the name reads beside it.
                var pic = RectIn(space, tile.Picture!);
                Assert.True(pic.T - pic.B >= 0.6f * LeagueInfoItem.Height, $"{row.League}: picture {pic.T - pic.B} high");
                Assert.NotEqual("", tile.NameText);
                Assert.True(tile.NameLabel!.FontSize >= 15, $"{row.League}: name in {tile.NameLabel.FontSize}");
                var name = RectIn(space, tile.NameLabel);
                Assert.True(name.L >= pic.R, $"{row.League}: the name starts right of the picture");
                var back = RectIn(space, tile.SceneObject.Transform.Find("Back")!.SceneObject.GetComponent<Engine.Ui.UIWidget>()!);
                left = Math.Min(left, back.L);
                right = Math.Max(right, back.R);
            }
            Assert.True(left > minesRight, $"{row.League}: the rewards start right of the mines ({left} <= {minesRight})");
            var leagueName = row.SceneObject.Transform.Find("Name")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!;
            Assert.True(left > RectIn(space, leagueName).L + leagueName.PrintedSize.X, $"{row.League}: the rewards run into the league's name");
            Assert.True(right < info.L, $"{row.League}: the rewards end left of the info button");
            // The band fills the row's middle: from the info button back past the row's centre.
            Assert.True(left < 60, $"{row.League}: the rewards start at {left}");
        }
    }

    [Fact]
    public void Board_players_keep_one_picture_of_the_table_per_name_and_the_first_three_places_wear_medals()
    {
        string[] names = [.. Enumerable.Range(0, 200).Select(static i => "Player" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))];
        string[] pictures = [.. names.Select(static n => LeagueArt.AvatarSprite(n))];
        Assert.Equal(pictures, names.Select(static n => LeagueArt.AvatarSprite(n)));
        // Every picture of the set is used and each is a row of the icon table.
        Assert.Equal(LeagueArt.Avatars, pictures.Distinct().Count());
        Assert.All(pictures.Distinct(), static p => Assert.NotNull(IconTable.Get(IconTable.KeyOfSprite(p) ?? "")));
        Assert.Equal("icon_avatar_1", LeagueArt.AvatarSprite(null));
        Assert.Equal("icon_avatar_1", LeagueArt.AvatarSprite(""));
        Assert.Equal(["icon_league_golden", "icon_league_silver", "icon_league_bronze", null], Enumerable.Range(0, 4).Select(LeagueArt.MedalSprite));

        int keep = ConstantData.PvpConfig.GetDefaultMineLevel(League.Silver3);
        var config = new PvpConfig { SufficientGroupMembersCount = 4, PlayersToPromoteCount = 3 };
        List<MiningLeaderboardEntry> board = [Entry(1, keep + 40), Entry(2, keep + 30), Entry(3, keep + 20), Entry(4, keep + 10), Entry(5, keep)];
        Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext { League = League.Silver3, Leaderboard = board, Config = config, PointName = OpenMine });
        RunLeaderboardItemView[] rows = [.. Windows.LeagueGroupLeaderboardWindow!.Groups.SelectMany(static g => g.Rows)];
        Assert.Equal([true, true, true, false, false], rows.Select(static r => r.MedalShown));
        Assert.Equal(board.Select(static e => LeagueArt.AvatarSprite(e.Name)), rows.Select(static r => r.AvatarShown));
    }

    [Fact]
    public void A_league_row_shows_the_mines_its_league_can_race_and_its_info_button_opens_that_leagues_details()
    {
        Open();
        Window.OpenLeaguesPanel();
        IReadOnlyList<LeagueInfoItem> rows = Window.LeaguesPanelController!.Products;
        // The open mine races from Bronze 3 up, the fire mine's point from Bronze 3 too, the far one likewise (the bounds table's rows).
        Assert.Empty(rows.Single(static r => r.League == League.Stone1).MineIcons);
        Assert.Equal([MinePointViewBase.SilverMine, MinePointViewBase.SilverMine, "mine_fire"], rows.Single(static r => r.League == League.Bronze3).MineIcons);
        Assert.Equal("Gold II", rows.Single(static r => r.League == League.Gold2).NameText);

        LeagueInfoItem gold2 = rows.Single(static r => r.League == League.Gold2);
        Click(gold2.Transform.Find(LeagueInfoItem.InfoButtonName)!.SceneObject.GetComponent<UIButton>()!);
        Assert.IsType<LeagueDetailsPopupContext>(Windows.ActiveContext);
        Assert.Equal(League.Gold2, ((LeagueDetailsPopupContext)Windows.ActiveContext!).League);
        Assert.Equal("Gold II", Windows.LeagueDetailsPopup!.LeagueTitle);
    }

    [Fact]
    public void The_details_mark_new_what_the_league_below_does_not_give_and_page_around_their_cards()
    {
        // Stone 3 has no league below: nothing is new.
        Assert.DoesNotContain(LeagueDetailsPopup.PreviewOf(League.Stone3), static p => p.IsNew);
        string[] stone3 = ConstantData.LeagueRewardsToDraw[League.Stone3], common = ConstantData.LeagueRewardsToDraw[League.None];
        foreach (var (_, id, isNew) in LeagueDetailsPopup.PreviewOf(League.Stone2))
            Assert.Equal(!stone3.Contains(id) && !common.Contains(id), isNew);

        Ui.ShowWindow(new LeagueDetailsPopupContext(League.Stone2, null));
        LeagueDetailsPopup popup = Windows.LeagueDetailsPopup!;
        IReadOnlyList<ICardInstance> cards = popup.PreviewCards;
        Assert.True(cards.Count >= 2);
        Assert.Equal(cards.Count, popup.Cells.Count);
        Assert.Same(cards[^1], popup.GetPrevCard(cards[0]).Card);
        Assert.Same(cards[0], popup.GetNextCard(cards[^1]).Card);
        Assert.Same(cards[1], popup.GetNextCard(cards[0]).Card);
        bool ok = false;
        Ui.CloseWindow();
        Ui.ShowWindow(new LeagueDetailsPopupContext(League.Stone2, () => ok = true));
        popup.OnOk();
        Assert.True(ok);
        Assert.Null(Windows.ActiveContext);
    }

    // A right-to-left line as it is read: right to left letter by letter (a letter with its marks), a bracket drawn mirrored
    // read as the one it stands for.
    private static string Read(string line)
    {
        var letters = new List<string>();
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(line);
        while (e.MoveNext()) letters.Add(e.GetTextElement() switch { "(" => ")", ")" => "(", var l => l });
        letters.Reverse();
        return string.Concat(letters);
    }

    // In Arabic, in the smallest window and a wide one, each reward's name under its card in the league details reads as it
    // is written: its lines top to bottom hold its words in reading order, none cut inside a word, at the Arabic names' size.
    [Theory]
    [InlineData(800, 600, true)]
    [InlineData(1366, 768, false)]
    public void In_arabic_the_details_reward_names_read_their_lines_in_order(int width, int height, bool someWrap)
    {
        InDetails(width, height, "Arabic", popup =>
        {
            var faults = new List<string>();
            int wrapped = 0;
            foreach (SmallCardView cell in popup.Cells)
            {
                UILabel name = cell.SceneObject.Transform.Find(LeagueDetailsPopup.NameLabelName)!.SceneObject.GetComponent<UILabel>()!;
                string source = ((UILabel)cell.SceneObject.Transform.Find("Title")!.SceneObject.GetComponent<UILabel>()!).mOriginArabicText ?? "";
                string[] lines = name.ProcessedText.Split('\n');
                if (lines.Length > 1) wrapped++;
                float cap = LayoutCheck.CapHeightOnScreen(name);
                if (!ArabicShaper.ContainsRightToLeft(source)) continue;
                // Printed at the Arabic names' own size, a fifth over the Latin ones', its letters standing lower: never shrunk to fit.
                bool shrunk = name.FinalFontSize < (int)MathF.Round(LeagueDetailsPopup.ArabicNameSize / LeagueDetailsPopup.CellScale);
                if (name.IsCut || shrunk || string.Join(" ", lines.Select(Read)) != ArabicShaper.ShapeLetters(TextMarkup.Strip(source)) || cap < LayoutCheck.MinCapHeight)
                    faults.Add($"\"{source}\" printed as \"{name.ProcessedText.ReplaceLineEndings(" / ")}\" at {name.FinalFontSize}, capitals {cap:0.0} px");
            }
            // The smallest window draws the names largest against their columns: some take two lines there.
            if (someWrap) Assert.True(wrapped > 0, "no name wraps onto a second line");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        });
    }

    // Each reward of the league details is named once, readably: under its card at the size a window's text reads at in the smallest
    // window, and so no smaller in a larger one,
    // wrapped whole within its column so that a name keeps clear of its neighbours' (twice its capitals' height between them at the
    // least: closer, two names run together as one line), and its card's face shows the card's picture without the small print of
    // its name, which lay under the face's shard count, the count clear under the picture.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 600)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void The_details_name_each_reward_once_readably_under_its_card_clear_of_its_neighbours(int width, int height)
    {
        const float NameSpaces = 2f;
        Screen.SetSize(width, height);
        Ui.ShowWindow(new LeagueDetailsPopupContext(League.Stone3, null));
        _fx.Step(2);
        LeagueDetailsPopup popup = Windows.LeagueDetailsPopup!;
        float unitsPerPixel = Ui.Root!.GetComponent<UIRoot>()!.PixelSizeAdjustment;
        UILabel NameOf(SmallCardView cell) => cell.SceneObject.Transform.Find(LeagueDetailsPopup.NameLabelName)!.SceneObject.GetComponent<UILabel>()!;
        var faults = new List<string>();
        for (int i = 0; i < popup.Cells.Count; i++)
        {
            SmallCardView cell = popup.Cells[i];
            UILabel name = NameOf(cell);
            float cap = LayoutCheck.CapHeightOnScreen(name);
            // At the names' size in every window: a larger window draws them no smaller against the rest of the window.
            if (cap < LayoutCheck.MinCapHeight || name.IsCut || name.FinalFontSize < (int)MathF.Round(LeagueDetailsPopup.NameSize / LeagueDetailsPopup.CellScale))
                faults.Add($"\"{name.Text}\" printed as \"{name.ProcessedText}\" at {name.FinalFontSize}, capitals {cap:0.0} px");
            if (cell.CardInstance is { Kind: not CardInstanceKind.Resource } && (cell._largeCardImage!.SceneObject.ActiveSelf || !cell._cardImage!.SceneObject.ActiveSelf))
                faults.Add($"\"{name.Text}\": its face shows the picture that carries its name");
            // The face's shard count stands clear under its picture.
            if (cell.shardsLabelObj is { ActiveSelf: true } count && cell._cardImage is { SceneObject.ActiveSelf: true } picture
                && picture.Transform.LocalPosition.Y - picture.Height / 2f < count.Transform.LocalPosition.Y + count.GetComponent<UISprite>()!.Height / 2f)
                faults.Add($"\"{name.Text}\": its shard count lies on its picture");
            if (i % LeagueDetailsPopup.Columns == 0) continue;
            // The names stand at their cards' middles, a column apart: what their printed halves leave between them.
            float left = NameOf(popup.Cells[i - 1]).PrintedSize.X * LeagueDetailsPopup.CellScale / 2f, right = name.PrintedSize.X * LeagueDetailsPopup.CellScale / 2f;
            float gap = (LeagueDetailsPopup.CellStepX - left - right) / unitsPerPixel;
            if (gap < NameSpaces * cap) faults.Add($"\"{NameOf(popup.Cells[i - 1]).Text}\" and \"{name.Text}\" stand {gap:0.0} px apart, their capitals {cap:0.0} px high");
        }
        Assert.True(popup.Cells.Count > LeagueDetailsPopup.Columns, "the details fill one row only");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The shards' count on each reward card of the league details ("0/5", as a lesson lights them: "its chests hold these rewards")
    // reads at a window's readable size in every window, in both languages: its capitals at least 7 pixels high, whole on its plate,
    // the plate on the card's face clear of the kind's marker and of the picture over it.
    [Theory]
    [InlineData(800, 600, "English")]
    [InlineData(800, 600, "Arabic")]
    [InlineData(1024, 768, "Arabic")]
    [InlineData(1366, 768, "English")]
    [InlineData(2560, 1440, "Arabic")]
    [InlineData(3840, 2160, "English")]
    public void The_details_reward_counters_read_at_a_windows_readable_size(int width, int height, string language)
    {
        InDetails(width, height, language, popup =>
        {
            var faults = new List<string>();
            int counted = 0;
            foreach (SmallCardView cell in popup.Cells)
            {
                if (cell.shardsLabelObj is not { ActiveSelf: true } plateObj) continue;
                counted++;
                UILabel count = cell.shardsLabel!;
                UISprite plate = plateObj.GetComponent<UISprite>()!;
                float cap = LayoutCheck.CapHeightOnScreen(count);
                Rect On(UIWidget w) => Rect.MinMax(w.Transform.LocalPosition.X - w.Width / 2f, w.Transform.LocalPosition.Y - w.Height / 2f,
                    w.Transform.LocalPosition.X + w.Width / 2f, w.Transform.LocalPosition.Y + w.Height / 2f);
                Rect plateAt = On(plate), card = Rect.MinMax(-SmallCardView.Width / 2f, -SmallCardView.Height / 2f, SmallCardView.Width / 2f, SmallCardView.Height / 2f);
                string name = $"\"{cell.CardName}\" {count.Text}";
                if (cap < LayoutCheck.MinCapHeight || count.IsCut) faults.Add($"{name}: capitals {cap:0.0} px{(count.IsCut ? ", cut" : "")}");
                if (count.PrintedSize.X > plate.Width - 6 || count.PrintedSize.Y > plate.Height) faults.Add($"{name}: {count.PrintedSize} on a {plate.Width}x{plate.Height} plate");
                if (plateAt.XMin < card.XMin || plateAt.XMax > card.XMax || plateAt.YMin < card.YMin || plateAt.YMax > card.YMax) faults.Add($"{name}: its plate {plateAt} off the card");
                foreach (UIWidget other in new UIWidget?[] { cell._cardImage, cell._tower?.GetComponent<UISprite>(), cell._magic?.GetComponent<UISprite>() }.OfType<UIWidget>())
                {
                    Rect at = On(other);
                    if (other.SceneObject.ActiveSelf && plateAt.XMin < at.XMax && at.XMin < plateAt.XMax && plateAt.YMin < at.YMax && at.YMin < plateAt.YMax)
                        faults.Add($"{name}: its plate {plateAt} lies on {other.SceneObject.Name} {at}");
                }
            }
            Assert.True(counted > 8, $"{counted} counters shown");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            Assert.DoesNotContain(LayoutCheck.Run(), static i => i.Kind == LayoutCheck.TextTooSmall);
        });
    }

    // The league details of Stone III shown in a window of that size in that language, as the desktop start-up draws labels
    // (in Arabic the shaped text), checked, and the language set back to English.
    private void InDetails(int width, int height, string language, Action<LeagueDetailsPopup> check)
    {
        ToolkitChanges.Install();
        Screen.SetSize(width, height);
        TextManager.SetLanguage(language);
        Assert.True(TextManager.Load());
        try
        {
            Ui.ShowWindow(new LeagueDetailsPopupContext(League.Stone3, null));
            _fx.Step(2);
            check(Windows.LeagueDetailsPopup!);
        }
        finally
        {
            TextManager.SetLanguage("English");
            TextManager.Load();
        }
    }

    private static MiningLeaderboardEntry Entry(uint id, int level, string? name = null) => new() { ClientId = id, MineLevel = level, Name = name ?? "Player" + id };

    [Fact]
    public void A_group_leaderboard_splits_its_players_by_outcome_with_places_running_on_and_its_arrows_at_the_points_bounds()
    {
        int keep = ConstantData.PvpConfig.GetDefaultMineLevel(League.Silver3);
        var config = new PvpConfig { SufficientGroupMembersCount = 4, PlayersToPromoteCount = 3 };
        // Four above the league's default level (the first three move up), two at or below it (down).
        List<MiningLeaderboardEntry> board = [Entry(1, keep + 40), Entry(2, keep + 30), Entry(3, keep + 20), Entry(4, keep + 10), Entry(5, keep), Entry(6, keep - 5, "[b]Bold[/b]")];
        Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext { League = League.Silver3, Leaderboard = board, Config = config, PointName = OpenMine });
        LeagueGroupLeaderboardWindow window = Windows.LeagueGroupLeaderboardWindow!;
        Assert.Equal([LeagueRewardState.ToNext, LeagueRewardState.DontChange, LeagueRewardState.ToPrev], window.Groups.Select(static g => g.RewardState));
        Assert.Equal([["1", "2", "3"], ["4"], ["5", "6"]], window.Groups.Select(static g => g.Rows.Select(static r => r.PlaceText).ToArray()));
        Assert.Equal(["icon_chest_green", "icon_chest_blue", "icon_chest_red"], window.Groups.Select(static g => g.PrizeSprite));
        // Another player's markup is shown as written.
        Assert.Equal(TextMarkup.Escape("[b]Bold[/b]"), window.Groups[2].Rows[1].NameText);
        // Rows alternate from the even colour within each block.
        Assert.Equal([RunLeaderboardItemView.EvenRowColor.WithAlpha(0.18f), Color.White.WithAlpha(0.18f), RunLeaderboardItemView.EvenRowColor.WithAlpha(0.18f)],
            window.Groups[0].Rows.Select(static r => r.BackgroundColor));
        // Silver 3 inside the point's Bronze 3 to Mythical: both arrows lead on, green up, red down (flipped).
        Assert.True(window.LeagueChangeShown);
        Assert.Equal((League.Silver2, LeagueChangeElement.UpColor, false, "LeagueChangeUP_tooltip"),
            (window.topLeagueChange!.NextLeague, window.topLeagueChange.ArrowColor, window.topLeagueChange.Flipped, window.topLeagueChange.TooltipKey));
        Assert.Equal((League.Bronze1, LeagueChangeElement.DownColor, true, "LeagueChangeDOWN_tooltip"),
            (window.bottomLeagueChange!.NextLeague, window.bottomLeagueChange.ArrowColor, window.bottomLeagueChange.Flipped, window.bottomLeagueChange.TooltipKey));
    }

    // The words over each block say what the run's end does to its places, at the point's bounds too (this point races from
    // Bronze 3 to Mythical): from its lowest league nobody moves down, from its highest nobody moves up, and the places there keep
    // their league; between the bounds the first places move up a league and the last move down one.
    [Theory]
    [InlineData(League.Bronze3, "Move up a league", "Stay in this mine's lowest league")]
    [InlineData(League.Bronze2, "Move up a league", "Move down a league")]
    [InlineData(League.Legend1, "Move up a league", "Move down a league")]
    [InlineData(League.Mythical, "Stay in this mine's highest league", "Move down a league")]
    public void A_blocks_words_say_what_the_runs_end_does_to_its_places_at_the_points_bounds_too(League league, string first, string last)
    {
        int keep = ConstantData.PvpConfig.GetDefaultMineLevel(league);
        var config = new PvpConfig { SufficientGroupMembersCount = 1, PlayersToPromoteCount = 3 };
        List<MiningLeaderboardEntry> board = [Entry(1, keep + 30), Entry(2, keep + 20), Entry(3, keep + 10), Entry(4, keep + 5), Entry(5, keep)];
        Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext { League = league, Leaderboard = board, Config = config, PointName = OpenMine });
        LeagueGroupLeaderboardWindow window = Windows.LeagueGroupLeaderboardWindow!;
        Assert.Equal([first, "Stay in the league", last], window.Groups.Select(static g => g._outcome!.Text));
    }

    [Theory]
    [InlineData(League.Bronze3, false, true, "arrow_lb", "arrow_lb_deadend", "LeagueChangeMIN_tooltip")]
    [InlineData(League.Silver1, false, false, "arrow_lb", "arrow_lb", "LeagueChangeDOWN_tooltip")]
    [InlineData(League.Mythical, true, true, "", "", "")]
    public void The_league_arrows_end_at_the_points_bounds_and_the_top_league_shows_none(League league, bool hidden, bool bottomDead, string top, string bottom, string bottomKey)
    {
        var config = new PvpConfig { SufficientGroupMembersCount = 10 };
        // A small group: one block of players who stay, places 1 to n.
        Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext { League = league, Leaderboard = [Entry(1, 5), Entry(2, 900)], Config = config, PointName = OpenMine });
        LeagueGroupLeaderboardWindow window = Windows.LeagueGroupLeaderboardWindow!;
        LeagueGroupLeaderboardItemView only = Assert.Single(window.Groups);
        Assert.Equal((LeagueRewardState.DontChange, "1", "2"), (only.RewardState, only.Rows[0].PlaceText, only.Rows[1].PlaceText));
        Assert.Equal(!hidden, window.LeagueChangeShown);
        if (hidden) return;
        Assert.Equal((top, bottom, bottomKey), (window.topLeagueChange!.ArrowSprite, window.bottomLeagueChange!.ArrowSprite, window.bottomLeagueChange.TooltipKey));
        Assert.Equal(bottomDead ? LeagueChangeElement.DeadColor : LeagueChangeElement.DownColor, window.bottomLeagueChange.ArrowColor);
        Assert.Equal(!bottomDead, window.bottomLeagueChange.NextShown);
    }

    // A league change's tooltip names the mine level the run's end turns at, as the outcome is reckoned: a place at that level
    // keeps to the last places' outcome (down a league, or kept at the point's lowest), a first place one level above it moves up.
    [Theory]
    [InlineData(League.Bronze2, "A mine level of {0} or less moves you down a league")]
    [InlineData(League.Bronze3, "This mine goes no lower: you stay here even at mine level {0} or less")]
    public void A_league_changes_tooltip_names_the_level_the_outcome_turns_at(League league, string bottomWords)
    {
        Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext { League = league, Leaderboard = [Entry(1, 5)], Config = ConstantData.PvpConfig, PointName = OpenMine });
        LeagueGroupLeaderboardWindow window = Windows.LeagueGroupLeaderboardWindow!;
        int down = window.bottomLeagueChange!.TooltipLevel, up = window.topLeagueChange!.TooltipLevel;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, bottomWords, down), window.bottomLeagueChange.TooltipText);
        Assert.Equal($"Finish among the first with a mine level above {up} to move up a league", window.topLeagueChange.TooltipText);
        var config = new PvpConfig { SufficientGroupMembersCount = 1, PlayersToPromoteCount = 3 };
        LeagueRewardState At(int level) => MiningLeaderboardEntry.CalculateRewardState(Entry(1, level), [Entry(1, level)], config, league, false);
        Assert.Equal(LeagueRewardState.ToPrev, At(down));
        Assert.Equal(LeagueRewardState.ToNext, At(down + 1));
        Assert.Equal(LeagueRewardState.ToPrev, At(up));
        Assert.Equal(LeagueRewardState.ToNext, At(up + 1));
    }

    [Fact]
    public void A_leaderboard_without_its_list_keeps_loading_and_an_empty_one_shows_the_empty_label()
    {
        Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext { League = League.Gold3, Leaderboard = null, PointName = OpenMine });
        LeagueGroupLeaderboardWindow window = Windows.LeagueGroupLeaderboardWindow!;
        Assert.True(window.LoadingShown);
        Assert.Empty(window.Groups);
        Ui.CloseWindow();
        Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext { League = League.Gold3, Leaderboard = [], PointName = OpenMine });
        Assert.Equal((false, true, "Gold III", true), (window.LoadingShown, window.EmptyShown, window.LeagueTitle, window.LeagueChangeShown));
    }

    [Fact]
    public void The_victory_windows_copy_of_the_board_takes_the_battles_mine_level_and_its_order()
    {
        var group = new MiningLeagueGroup { League = League.Gold1, GroupLeaderboard = [Entry(1, 90), Entry(7, 40), Entry(3, 60)] };
        List<MiningLeaderboardEntry> after = VictoryWindow.LeaderboardAfterBattle(group, 7, 95);
        Assert.Equal([7u, 1u, 3u], after.Select(static e => e.ClientId));
        Assert.Equal(40, group.GroupLeaderboard[1].MineLevel);
        // A lower level than the player had keeps the player's.
        Assert.Equal(40, VictoryWindow.LeaderboardAfterBattle(group, 7, 10).Single(static e => e.ClientId == 7).MineLevel);
    }

    private void WinLeagueTiers(int place)
    {
        _profile.RatingRewards.TierSource = static kind => kind == RatingKind.League ? [new(false, 1), new(false, 3), new(false, 10), new(true, 1), new(true, 3), new(true, 10)] : [];
        _profile.RatingRewards.Recalculate(RatingKind.League, place - 1);
    }

    [Fact]
    public void Reward_rows_run_from_rank_to_rank_the_won_one_is_claimed_once_and_the_badges_count_what_waits_after_the_window_closed()
    {
        WinLeagueTiers(2);
        Open();
        Window.OpenTaskPanel();
        LeaguePvpTaskPanel panel = Window.taskPanel!;
        Assert.Equal(["Place 1", "Places 2 to 3", "Places 4 to 10"], panel.Rows.Select(static r => r.DescriptionText));
        Assert.Equal(1, panel.BadgeCount);
        PvpRewardItemView current = panel.currentReward!;
        Assert.False(current.IsLocked);
        Assert.True(current.ClaimShown);
        // The profile's clock stands on a Sunday: the weekend brackets are in play.
        Assert.Equal("Your place: 2 (weekend)", current.DescriptionText);

        Ui.CloseWindow();
        // Closed, the window no longer holds the lock: the map's badge shows the waiting reward.
        Ui.ProfileListener.UpdateLeaguesPvpNotification(0, true);
        Assert.Equal(1, UiChangeListener.WaitingRewards(RatingKind.League));
        MapUiController hud = Ui.Require<MapUiController>();
        Assert.Equal(("1", true), (hud._leagueNotificationValue!.Text, hud._leagueNotification!.ActiveSelf));

        Open();
        Window.OpenTaskPanel();
        current.OnClaim();
        Assert.Equal((false, true), (current.ClaimShown, current.ClaimedShown));
        Assert.Equal(0, panel.BadgeCount);
        Assert.False(hud._leagueNotification.ActiveSelf);
        Assert.Equal(0, UiChangeListener.WaitingRewards(RatingKind.League));
        // Claimed already: a second claim pays nothing.
        Assert.False(_profile.RatingRewards.ClaimLeaguePvPReward(current.Progress!, out _));
    }

    [Fact]
    public void Without_a_league_place_the_tasks_tab_previews_the_days_brackets_and_nothing_is_won()
    {
        Open();
        Window.OpenTaskPanel();
        LeaguePvpTaskPanel panel = Window.taskPanel!;
        Assert.True(panel.currentReward!.IsLocked);
        Assert.Equal("No reward won yet", panel.currentReward.NameText);
        Dictionary<int, PvPRewardSettings> day = SettingsStorage.GetPvPLeaguesRewardsSettings(_profile.RatingRewards.DayOfWeek)!;
        Assert.Equal(day.Count, panel.Rows.Count);
        Assert.All(panel.Rows, static r => Assert.False(r.ClaimShown));
        Assert.Equal(day.Count, panel.PreviewCache.Count);
    }

    // The tab's header names the period its brackets are of, as their titles do: the league's Saturday and Sunday brackets are the
    // weekend rating's, the other days' the day's; so are the PvP brackets in play (the weekend's on Sundays, the day's else).
    [Theory]
    [InlineData(2, false, "Weekend rewards for your league place", "Weekend rating: ")]
    [InlineData(3, false, "Weekend rewards for your league place", "Weekend rating: ")]
    [InlineData(6, false, "Daily rewards for your league place", "Daily rating: ")]
    [InlineData(2, true, "Weekend rewards for your league place", "Weekend rating: ")]
    [InlineData(6, true, "Daily rewards for your league place", "Daily rating: ")]
    public void The_rewards_tabs_header_names_the_period_of_the_brackets_it_lists(int january2027, bool placed, string header, string titles)
    {
        _profile.UpdateTime(new DateTime(2027, 1, january2027, 12, 0, 0, DateTimeKind.Utc), true);
        Assert.Equal(january2027 is 2 ? DayOfWeek.Saturday : january2027 is 3 ? DayOfWeek.Sunday : DayOfWeek.Wednesday, _profile.RatingRewards.DayOfWeek);
        // A placed player's brackets in play (on a Saturday the weekday's places, paying the day's weekend tiers).
        if (placed)
        {
            _profile.RatingRewards.TierSource = static kind => kind == RatingKind.League ? [new(false, 1), new(false, 3), new(false, 10), new(true, 1), new(true, 3)] : [];
            _profile.RatingRewards.Recalculate(RatingKind.League, 40);
        }
        Open();
        Window.OpenTaskPanel();
        Assert.Equal(header, Window.HeaderText);
        Assert.NotEmpty(Window.taskPanel!.Rows);
        Assert.All(Window.taskPanel.Rows, r => Assert.StartsWith(titles, r.NameText, StringComparison.Ordinal));
    }

    // The top of what shows of a widget in world units: a widget in a clipped list shows no higher than the clip's top
    // edge, and one scrolled wholly above that edge shows nothing.
    private static float ShownTop(UIWidget w)
    {
        var (_, _, bottom, top) = Box(w);
        for (UIPanel? p = w.Panel; p is not null; p = p.ParentPanel)
        {
            if (!p.HasClipping) continue;
            System.Numerics.Vector4 r = p.FinalClipRegion;
            float clipTop = p.Transform.TransformPoint(new System.Numerics.Vector3(0, r.Y + r.W / 2f, 0)).Y;
            if (bottom >= clipTop) return float.MinValue;
            top = MathF.Min(top, clipTop);
        }
        return top;
    }

    // Left and right edges of a widget in world units.
    private static (float Left, float Right, float Bottom, float Top) Box(UIWidget w)
    {
        System.Numerics.Vector3[] c = w.WorldCorners;
        return (c[0].X, c[2].X, c[0].Y, c[2].Y);
    }

    private static UIWidget Part(Behaviour row, string path) => row.Transform.Find(path)!.SceneObject.GetComponent<UIWidget>()!;

    [Fact]
    public void Reward_rows_lead_with_their_places_medal_show_the_reward_large_beside_its_amount_and_light_the_players_bracket()
    {
        WinLeagueTiers(2);
        Open();
        Window.OpenTaskPanel();
        _fx.Step(2);
        IReadOnlyList<PvpRewardItemView> rows = Window.taskPanel!.Rows;
        // Gold for the first place, silver for the top 3, bronze for the top 10.
        Assert.Equal(["icon_league_golden", "icon_league_silver", "icon_league_bronze"], rows.Select(static r => r.PlaceMedalShown));
        // The player stands second: the bracket of places 2 to 3 is lit, and only it; the large row of the won reward is not framed again.
        Assert.Equal([false, true, false], rows.Select(static r => r.LitShown));
        Assert.False(Window.taskPanel.currentReward!.LitShown);
        // A medal's bracket stands on its medal's colour, each its own.
        Assert.Equal(3, rows.Select(static r => r.Back!.Color).Distinct().Count());
        Assert.DoesNotContain(ShopWindowLayout.CellColor, rows.Select(static r => r.Back!.Color));
        foreach (PvpRewardItemView row in rows)
        {
            // What the bracket pays: the league's rune preview, not the stand-in reward icon, on a tile larger than a plain row's.
            Assert.NotNull(row.RuneShown);
            UIWidget tile = Part(row, "Active/IconTile");
            Assert.True(tile.Width > PvpRewardItemView.IconTile);
            // The amount stands beside the picture at the title's size or larger, off its corner chip.
            Assert.StartsWith("x", row.CountShown);
            Assert.False(row._countChip!.ActiveSelf);
            Assert.True(row._countLabel!.FinalFontSize >= row._name!.FontSize, $"the amount at {row._countLabel.FinalFontSize}");
            // Medal, tile, amount and texts follow one another left to right without touching, inside the row.
            var medal = Box(row._placeMedal!);
            var picture = Box(tile);
            var amount = Box(row._countLabel);
            var name = Box(row._name);
            var back = Box(row.Back!);
            Assert.True(back.Left <= medal.Left && medal.Right < picture.Left && picture.Right < amount.Left && amount.Right <= name.Left,
                $"medal {medal}, tile {picture}, amount {amount}, name {name}");
        }
        // Nothing of the won look (the frame, the claim buttons) runs out of its box or into another.
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains(Window.SceneObject.Name + "/", StringComparison.Ordinal)).Select(i => i.ToString()));
    }

    [Fact]
    public void Without_a_league_place_the_brackets_past_the_top_10_show_their_last_place_on_a_plate_and_none_is_lit()
    {
        Open();
        Window.OpenTaskPanel();
        IReadOnlyList<PvpRewardItemView> rows = Window.taskPanel!.Rows;
        int[] lastPlaces = [.. SettingsStorage.GetPvPLeaguesRewardsSettings(_profile.RatingRewards.DayOfWeek)!.Keys.Order()];
        Assert.Equal(lastPlaces.Length, rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            bool medal = lastPlaces[i] <= 10;
            Assert.Equal(medal, rows[i].PlaceMedalShown.Length > 0);
            Assert.Equal(medal ? "" : lastPlaces[i].ToString(System.Globalization.CultureInfo.InvariantCulture), rows[i].PlaceText);
            // Only a medal's bracket stands on a colour of its own.
            Assert.Equal(medal, rows[i].Back!.Color != ShopWindowLayout.CellColor);
        }
        Assert.All(rows, static r => Assert.False(r.LitShown));
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Fact]
    public void A_mine_card_draws_its_mine_large_on_its_leagues_ground_and_its_lines_stand_clear_of_the_picture_and_the_foot()
    {
        LeagueMinePointState state = MineState(OpenMine);
        state.Record = new PvpMineRecord { PointName = OpenMine, League = League.Gold1 };
        state.Group = new MiningLeagueGroup
        {
            PointName = OpenMine, League = League.Gold1, RunEndTime = _profile.CurrentTime + TimeSpan.FromHours(2),
            GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = 0, Name = "me", MineLevel = 500 }],
        };
        state.MineState = LeagueMineState.InRun;
        Open();
        _fx.Step(2);
        IReadOnlyList<MineInfoItem> rows = Window._minesPanelController!.Profucts;
        MineInfoItem run = rows.Single(r => r.PointName == OpenMine), far = rows.Single(r => r.PointName == FarMine);
        // The ground takes the league's colour: nearer Gold's colour than the card's dark face is, with the halo in Gold's colour behind the mine.
        Color gold = LeagueArt.TierColor(League.Gold1);
        Assert.True(Distance(run._pictureBack!.Color, gold) < Distance(MineInfoItem.PictureBackColor, gold));
        Assert.NotEqual(MineInfoItem.GroundColor(League.Silver3), run._pictureBack.Color);
        Assert.Equal((true, gold), (run._pictureGlow!.SceneObject.ActiveSelf, run._pictureGlow.Color));
        // A mine whose zone is shut stays on the dark face without a halo.
        Assert.Equal((MineInfoItem.PictureBackColor, false), (far._pictureBack!.Color, far._pictureGlow!.SceneObject.ActiveSelf));
        // The mine fills most of its ground's height.
        Assert.True(run._mineSprite!.Height >= 0.8f * run._pictureBack.Height, $"the mine {run._mineSprite.Height} on a ground of {run._pictureBack.Height}");
        // Top to bottom: the name, the picture, the league, the level line, the foot, none touching the next.
        var name = Box(run._mineName!);
        var picture = Box(Part(run, "PictureRim"));
        var league = Box(run._leagueBackgroundSprite!);
        var level = Box(run._leagueStateSprite!);
        var foot = Box(Part(run, "TimeRibbon/Ribbon"));
        var card = Box(Part(run, "Back"));
        Assert.True(card.Top >= name.Top && name.Bottom >= picture.Top && picture.Bottom > league.Top && league.Bottom > level.Top && level.Bottom > foot.Top && foot.Bottom >= card.Bottom,
            $"name {name}, picture {picture}, league {league}, level {level}, foot {foot}");
        // A mine never raced says how to join in the level line's place, its two lines clear of the league and the foot.
        state.Group = null;
        state.Record = null;
        state.MineState = LeagueMineState.New;
        Ui.Require<WindowController>().CloseAllWindows();
        Open();
        _fx.Step(2);
        MineInfoItem fresh = Window._minesPanelController!.Profucts.Single(r => r.PointName == OpenMine);
        var text = Box(fresh._stateText!);
        Assert.True(Box(fresh._leagueBackgroundSprite!).Bottom > text.Top && text.Bottom > Box(Part(fresh, "TimeRibbon/Ribbon")).Top, $"the state text {text}");
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains(Window.SceneObject.Name + "/", StringComparison.Ordinal)).Select(i => i.ToString()));
    }

    [Theory]
    [InlineData(80, true, -1)]
    [InlineData(10, true, -1)]
    [InlineData(1, false, 1)]
    public void The_players_own_place_stays_pinned_under_the_rating_or_framed_on_its_podium(int rank, bool pinned, int framedPodium)
    {
        Open();
        LeagueRatingPanel panel = Window.ratingPanel!;
        (panel.RankSource, panel.PageSource, _) = Server(rank, true);
        Window.OpenRatingsPanel();
        _fx.Step(2);
        LeaderboardItemView? own = panel.OwnLineShown;
        Assert.Equal(pinned, own is not null);
        // The list shows whole lines from its top: none cut by its bottom edge above the pinned line.
        Assert.Equal((int)(RatingPanelBase.ListHeight / LeaderboardItemView.Height), WholeRows(panel._scrollView!.SceneObject.GetComponent<UIPanel>()!, RatingPanelBase.ListHeight,
            panel.GridLines.Where(static l => !l.IsSeparator).Select(static l => (l.PositionText, Part(l, "Root/Common")))));
        Assert.Equal(framedPodium < 0 ? [] : [framedPodium + 1 + ""], panel.FramedPodiumLines.Select(static l => l.PositionText));
        if (own is null) return;
        // The player's line as the board has it (its place, its name shown as written), lit as its line in the list is.
        Assert.Equal(((rank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), TextMarkup.Escape("[ff0000]Me"), true), (own.PositionText, own.NameText, own.OwnBackShown));
        // It stands under the list's clip, clear of the rows that scroll, inside the list's width.
        UIPanel clip = panel._scrollView!.SceneObject.GetComponent<UIPanel>()!;
        System.Numerics.Vector3[] list = clip.WorldCorners;
        var line = Box(Part(own, "Root/Own"));
        Assert.True(line.Top < list[0].Y && line.Left >= list[0].X && line.Right <= list[2].X, $"the line {line}, the list {list[0]}..{list[2]}");
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains(Window.SceneObject.Name + "/", StringComparison.Ordinal)).Select(i => i.ToString()));
    }

    [Fact]
    public void A_group_boards_place_heads_stand_over_the_medal_and_number_columns_of_its_rows()
    {
        int keep = ConstantData.PvpConfig.GetDefaultMineLevel(League.Silver3);
        var config = new PvpConfig { SufficientGroupMembersCount = 4, PlayersToPromoteCount = 3 };
        List<MiningLeaderboardEntry> board = [Entry(1, keep + 40), Entry(2, keep + 30), Entry(3, keep + 20), Entry(4, keep + 10), Entry(5, keep)];
        Ui.ShowWindow(new LeagueGroupLeaderboardWindowContext { League = League.Silver3, Leaderboard = board, Config = config, PointName = OpenMine });
        _fx.Step(2);
        LeagueGroupLeaderboardWindow window = Windows.LeagueGroupLeaderboardWindow!;
        RunLeaderboardItemView first = window.Groups[0].Rows[0];
        Transform header = window.SceneObject.Transform.Find("Header")!;
        float Middle(UIWidget w) => (w.WorldCorners[0].X + w.WorldCorners[2].X) / 2f;
        Assert.Equal(Middle(first._medal!), Middle(header.Find("PlaceIcon")!.SceneObject.GetComponent<UIWidget>()!), 1f);
        Assert.Equal(Middle(first._place!), Middle(header.Find("Place")!.SceneObject.GetComponent<UIWidget>()!), 1f);
        // The icon stands over the rows, not out left of them.
        Assert.True(Box(header.Find("PlaceIcon")!.SceneObject.GetComponent<UIWidget>()!).Left >= Box(Part(first, "Back")).Left);
    }

    // How many of the rows stand whole in a list's clip; none may be cut by its top or bottom edge (a design unit of slack).
    private static int WholeRows(UIPanel clipPanel, float listHeight, IEnumerable<(string Name, UIWidget Back)> rows)
    {
        System.Numerics.Vector3[] clip = clipPanel.WorldCorners;
        float slack = (clip[1].Y - clip[0].Y) / listHeight;
        int whole = 0;
        foreach ((string name, UIWidget widget) in rows)
        {
            var back = Box(widget);
            bool inside = back.Bottom >= clip[0].Y - slack && back.Top <= clip[1].Y + slack;
            bool outside = back.Top <= clip[0].Y + slack || back.Bottom >= clip[1].Y - slack;
            Assert.True(inside || outside, $"{name} {back} is cut by the list's edges {clip[0].Y}..{clip[1].Y}");
            if (inside) whole++;
        }
        return whole;
    }

    [Theory]
    [InlineData(League.None)]
    [InlineData(League.Bronze3)]
    [InlineData(League.Bronze2)]
    [InlineData(League.Gold1)]
    [InlineData(League.Mythical)]
    public void The_ladder_scrolled_to_the_players_league_cuts_no_row_at_its_edges(League best)
    {
        if (best != League.None) MineState(OpenMine).Record = new PvpMineRecord { PointName = OpenMine, League = best };
        Open();
        Window.OpenLeaguesPanel();
        _fx.Step(2);
        LeaguesPanelController panel = Window.LeaguesPanelController!;
        UIPanel clip = panel._scrollView!.SceneObject.GetComponent<UIPanel>()!;
        static UIWidget BackOf(Transform row) => row.Find("Back")!.SceneObject.GetComponent<UIWidget>()!;
        Assert.Equal(LeaguesPanelController.VisibleRows, WholeRows(clip, LeaguesPanelController.ListHeight,
            panel._itemsGrid!.GetChildList().Select(static r => (r.SceneObject.Name, BackOf(r)))));
        // The player's league is among the rows in sight, and at the list's end the note stands under the lowest league.
        Transform shown = (best == League.None ? panel.Products[^1] : panel.Products.Single(p => p.League == best)).Transform;
        Assert.Equal(1, WholeRows(clip, LeaguesPanelController.ListHeight, [(shown.SceneObject.Name, BackOf(shown))]));
        if (best == League.None) Assert.Equal(1, WholeRows(clip, LeaguesPanelController.ListHeight, [("note", BackOf(panel.Footer!.Transform))]));
    }

    // The server's lines from place a to place b, the player's own at its place ("Me" with markup in it).
    private static List<ScoreData> Lines(int from, int to, bool league, int me) =>
    [
        .. Enumerable.Range(from, to - from + 1).Select(i => new ScoreData
        {
            Name = i == me ? "[ff0000]Me" : "Bot" + i, PvpRank = league ? 0 : i, LeagueRank = league ? i : 0, PvpRating = 3000 - i, LeagueRating = 1200 - i,
        }),
    ];

    private static (Action<Action<int>> Ranks, Action<int, int, Action<ScoresDataResponse?>> Pages, List<(int, int)> Asked) Server(int rank, bool league,
        bool failTop = false, bool failNeighbours = false)
    {
        var asked = new List<(int, int)>();
        return (done => done(rank), (from, to, done) =>
        {
            asked.Add((from, to));
            bool fail = from == 0 ? failTop : failNeighbours;
            done(fail ? null : new ScoresDataResponse { ScoresData = Lines(from, to, league, rank) });
        }, asked);
    }

    private static string[] Board(RatingPanelBase panel) =>
        [.. panel.PodiumLines.Select(static l => "podium " + l.PositionText), .. panel.GridLines.Select(static l => l.IsSeparator ? "separator" : (l.IsPlayerNeighbors ? "near " : "") + l.PositionText)];

    private static string[] Expected(int rank, bool neighbours, bool markNeighbours) =>
    [
        "podium 1", "podium 2", "podium 3", .. Enumerable.Range(4, 47).Select(static p => p.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        .. neighbours ? ["separator", .. Enumerable.Range(rank - 1, 5).Select(p => (markNeighbours ? "near " : "") + p.ToString(System.Globalization.CultureInfo.InvariantCulture))] : Array.Empty<string>(),
    ];

    [Theory]
    [InlineData(10, false, false)]
    [InlineData(50, false, false)]
    [InlineData(80, true, false)]
    [InlineData(80, false, true)]
    public void The_league_board_shows_the_top_on_its_podium_and_below_the_top_the_separator_and_five_neighbours(int rank, bool neighbours, bool failNeighbours)
    {
        Open();
        LeagueRatingPanel panel = Window.ratingPanel!;
        var (ranks, pages, asked) = Server(rank, true, failNeighbours: failNeighbours);
        (panel.RankSource, panel.PageSource) = (ranks, pages);
        Window.OpenRatingsPanel();
        Assert.Equal(rank > 50 ? [(0, 49), (rank - 2, rank + 2)] : [(0, 49)], asked);
        // A failed neighbours request keeps the top and its podium, and says nothing is there.
        Assert.Equal(Expected(rank, neighbours, false), Board(panel));
        // Each player on the board shows the picture the board gives the name.
        Assert.All(panel.PodiumLines.Concat(panel.GridLines).Where(static l => !l.IsSeparator), static l => Assert.Equal(LeagueArt.AvatarSprite(l.ScoreData!.Name), l.AvatarShown));
        Assert.Equal((true, false), (panel.PodiumShown, panel.EmptyShown));
        LeaderboardItemView? own = panel.GridLines.FirstOrDefault(l => l.ScoreData?.LeagueRank == rank);
        if (own is not null)
        {
            Assert.Equal(TextMarkup.Escape("[ff0000]Me"), own.NameText);
            Assert.True(own.OwnBackShown);
        }
    }

    [Fact]
    public void A_podium_place_shows_its_medal_in_its_rows_number_slot_clear_of_the_avatar()
    {
        Open();
        LeagueRatingPanel panel = Window.ratingPanel!;
        (panel.RankSource, panel.PageSource, _) = Server(10, true);
        Window.OpenRatingsPanel();
        Assert.Equal(3, panel.PodiumLines.Count);
        string[] medals = ["icon_league_golden", "icon_league_silver", "icon_league_bronze"];
        for (int i = 0; i < 3; i++)
        {
            LeaderboardItemView place = panel.PodiumLines[i];
            Transform row = place.Transform;
            UISprite medal = row.Find("Medal")!.SceneObject.GetComponent<UISprite>()!;
            UIWidget back = row.Find("Podium")!.SceneObject.GetComponent<UIWidget>()!;
            UIWidget avatar = row.Find("Root")!.Find("DefaultAvatar")!.SceneObject.GetComponent<UIWidget>()!;
            Assert.Equal(medals[i], medal.SpriteName);
            float x = medal.Transform.LocalPosition.X;
            // Inside the place's back, left of its picture, and the number it stands for is not drawn beside it.
            Assert.True(x - medal.Width / 2f >= -back.Width / 2f, "the medal hangs out of its row");
            Assert.True(x + medal.Width / 2f < avatar.Transform.LocalPosition.X - avatar.Width / 2f, "the medal runs into the avatar");
            Assert.False(place._position!.SceneObject.ActiveSelf);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), place.PositionText);
            // The first places read larger than the lines below them.
            Assert.True(place._name!.FontSize > panel.GridLines[0]._name!.FontSize);
        }
        Assert.All(panel.GridLines.Where(static l => !l.IsSeparator), static l => Assert.True(l._position!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_mines_tab_draws_each_mine_as_the_map_does_and_its_buttons_stand_apart_at_the_rows_text_size()
    {
        Open();
        _fx.Step(2);
        IReadOnlyList<MineInfoItem> rows = Window._minesPanelController!.Profucts;
        Assert.NotEmpty(rows);
        foreach (MineInfoItem row in rows)
        {
            // The mine's picture is the map's and the mines window's for its resource.
            PlayerResourceType? resource = LeagueArt.Map!.TryGetPoint(row.PointName, out MapPointInfo? point) ? point!.MineResource : null;
            Assert.Equal(MinePointViewBase.MineSpriteFor(resource), row._mineSprite!.SpriteName);
            // The way to the mine speaks at the card's size, not louder than the mine's own name.
            UILabel go = ScreenWidgets.Caption(row._gotoMineBtn!)!;
            go.Text = TextManager.GetText(MineInfoItem.Keys.GoTo);
            Assert.True(MineInfoItem.GoCaptionSize == go.FinalFontSize, $"\"{go.Text}\" at {go.FinalFontSize} in {go.Width}x{go.Height}");
            Assert.True(go.FinalFontSize < row._mineName!.FontSize, $"go at {go.FinalFontSize}, the name at {row._mineName.FontSize}");
            // The strip under the card is a state, not a second button.
            UISprite ribbon = row._timeRibbon!.Transform.Find("Ribbon")!.SceneObject.GetComponent<UISprite>()!;
            Assert.Null(ribbon.SceneObject.GetComponent<UIButton>());
            Assert.NotEqual(ShopWindowLayout.TabColor, ribbon.Color);
        }
        // The help and close buttons stand side by side in the tab row, clear of each other and of the last tab.
        UIWidget help = Window.helpButton!.GetComponent<UIWidget>()!, close = Window.CloseButton!.SceneObject.GetComponent<UIWidget>()!;
        UIWidget lastTab = Window.Toggle(LeaguePanelState.TaskPanel).Button!.SceneObject.GetComponent<UIWidget>()!;
        Assert.Equal(close.Transform.LocalPosition.Y, help.Transform.LocalPosition.Y);
        Assert.True(lastTab.WorldCorners[2].X < help.WorldCorners[0].X && help.WorldCorners[2].X < close.WorldCorners[0].X,
            $"last tab ends at {lastTab.WorldCorners[2].X}, help {help.WorldCorners[0].X}..{help.WorldCorners[2].X}, close starts at {close.WorldCorners[0].X}");
        Assert.True(ScreenWidgets.Caption(Window.CloseButton!)!.FinalFontSize <= 26);
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains(Window.SceneObject.Name + "/", StringComparison.Ordinal)).Select(i => i.ToString()));
    }

    [Theory]
    [InlineData(League.None, "No league yet: win a battle at a league mine")]
    [InlineData(League.Gold3, "Your league: Gold III")]
    [InlineData(League.Stone1, "Your league: Stone I")]
    public void The_mines_tab_names_the_players_league_under_the_cards(League best, string expected)
    {
        if (best != League.None) MineState(OpenMine).Record = new PvpMineRecord { PointName = OpenMine, League = best };
        Open();
        MinesPanelController panel = Window._minesPanelController!;
        Assert.NotEmpty(panel.Profucts);
        Assert.Equal(expected, panel.StatusText);
        Assert.Equal(best != League.None, panel._statusBadge!.SceneObject.ActiveSelf);
        if (best != League.None) Assert.Equal(LeagueArt.BadgeSprite(best), panel._statusBadge.SpriteName);
        // The strip stands under the cards' line, over the window's bottom edge.
        float cardsBottom = MinesPanelController.ListY + MinesPanelController.ListHeight / 2f - MineInfoItem.Height - MinesPanelController.CardGap / 2f;
        Assert.True(MinesPanelController.StatusY + MinesPanelController.StatusHeight / 2f < cardsBottom);
        // Both texts keep their own size, and the league's ends before the note starts.
        _fx.Step(2);
        UILabel title = panel._statusTitle!, note = panel._statusNote!;
        Assert.True(title.FinalFontSize == title.FontSize, $"\"{title.Text}\" at {title.FinalFontSize} of {title.FontSize} in {title.Width}x{title.Height}");
        Assert.True(note.FinalFontSize == note.FontSize, $"\"{note.Text}\" at {note.FinalFontSize} of {note.FontSize} in {note.Width}x{note.Height}");
        Assert.True(title.WorldCorners[2].X < note.WorldCorners[0].X, $"the league ends at {title.WorldCorners[2].X}, the note starts at {note.WorldCorners[0].X}");
    }

    [Fact]
    public void A_mine_never_raced_says_so_and_its_ribbon_names_the_chest_a_race_pays()
    {
        LeagueMinePointState state = MineState(OpenMine);
        state.Record = null;
        state.MineState = LeagueMineState.New;
        Open();
        MineInfoItem row = Window._minesPanelController!.Profucts.Single(r => r.PointName == OpenMine);
        Assert.Equal(MineInfoItem.MineInfoItemState.UnlockedAndNotInRun, row.ItemState);
        Assert.True(row._stateText!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Not raced yet: win a battle here to start its race", row._stateText.Text);
        Assert.Equal(("League chest", ""), (row.TimeText, row.LevelText));
        Assert.Equal(LeagueArt.ChestSprite(LeagueRewardState.DontChange), row._timeIcon!.SpriteName);
        // It races in the league the point starts in.
        Assert.Equal(TextManager.LocalizeLeagueTitle(PvpConfig.GetDefaultLeagueForPoint(OpenMine)), row.LeagueText);
        Assert.True(row.GoToShown);
    }

    // A top that came back holding no line says the rating is empty, as a failed one does, rather than leave a bare list.
    [Fact]
    public void An_empty_top_shows_the_empty_label_without_podium()
    {
        Open();
        LeagueRatingPanel panel = Window.ratingPanel!;
        panel.RankSource = done => done(-1);
        panel.PageSource = (_, _, done) => done(new ScoresDataResponse { ScoresData = [] });
        Window.OpenRatingsPanel();
        Assert.Equal((false, true), (panel.PodiumShown, panel.EmptyShown));
        Assert.Empty(panel.GridLines);
    }

    [Fact]
    public void A_failed_top_shows_the_empty_label_without_podium_and_a_chain_answered_after_the_tab_was_left_fills_nothing()
    {
        Open();
        LeagueRatingPanel panel = Window.ratingPanel!;
        (panel.RankSource, panel.PageSource, _) = Server(80, true, failTop: true);
        Window.OpenRatingsPanel();
        Assert.Equal((false, true), (panel.PodiumShown, panel.EmptyShown));
        Assert.Empty(panel.GridLines);

        Action<ScoresDataResponse?>? late = null;
        panel.RankSource = done => done(3);
        panel.PageSource = (_, _, done) => late = done;
        Window.OpenRatingsPanel();
        Window.OpenLeaguesPanel();
        late!(new ScoresDataResponse { ScoresData = Lines(0, 49, true, 3) });
        Assert.Empty(panel.GridLines);
    }

    [Fact]
    public void The_pvp_board_keeps_the_top_before_the_separator_and_the_neighbours_after_it()
    {
        var host = new SceneObject("PvpRating");
        host.Layer = Windows.SceneObject.Layer;
        host.Transform.SetParent(Windows.Transform, false);
        MinesRatingPanel panel = MinesRatingPanel.Build(host);
        host.SetActive(true);
        (panel.RankSource, panel.PageSource, _) = Server(80, false);
        panel.Open();
        Assert.Equal(Expected(80, true, true), Board(panel));
        Assert.Equal(80, panel.GlobalRank);
        SceneObject.DestroyImmediate(host);
    }

    [Theory]
    // separator, neighbour, rank of a; then of b; expected sign.
    [InlineData(true, false, 0, true, false, 0, 0)]
    [InlineData(true, false, 0, false, true, 80, -1)]
    [InlineData(true, false, 0, false, false, 10, 1)]
    [InlineData(true, false, 0, false, false, 60, -1)]
    [InlineData(false, false, 60, true, false, 0, 1)]
    [InlineData(false, false, 3, false, false, 7, -1)]
    [InlineData(false, true, 78, false, false, 49, 1)]
    [InlineData(false, true, 79, false, true, 78, 1)]
    public void The_pvp_grids_order_puts_the_separator_between_the_top_and_the_neighbours(bool sepA, bool nearA, int rankA, bool sepB, bool nearB, int rankB, int sign) =>
        Assert.Equal(sign, Math.Sign(MinesRatingPanel.CompareLines(sepA, nearA, rankA, sepB, nearB, rankB)));

    [Theory]
    [InlineData("12345", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("12a45", false)]
    [InlineData("../me", false)]
    [InlineData("１２", false)]
    public void Only_an_id_of_digits_is_asked_for_its_picture(string? id, bool asked) => Assert.Equal(asked, LeaderboardItemView.IsSocialId(id));

    [Fact]
    public void A_collected_league_reward_is_dealt_in_the_chest_window_batch_by_batch()
    {
        ICardInstance card = CardInstanceHelper.InstantiateResourceCard(new PlayerResource(new PlayerResourceType(ResourceTypes.Lumen, EssenceTypes.Air, 0, 0), 40), CurrencyAction.Cheat);
        ICardInstance second = CardInstanceHelper.InstantiateResourceCard(new PlayerResource(new PlayerResourceType(ResourceTypes.Premium, EssenceTypes.Air, 0, 0), 5), CurrencyAction.Cheat);
        Ui.ProfileListener.ShowLeagueReward(OpenMine, [[card], [second]]);
        TakeCardWindow chest = Windows.TakeCardWindow!;
        Assert.True(chest.Enabled);
        Assert.Equal(2, chest.Context!.Loots.Length);
        Assert.Same(card, chest.Context.Loots[0][0]);
        // Nothing to deal opens nothing.
        chest.Disable();
        Ui.ProfileListener.ShowLeagueReward(OpenMine, []);
        Assert.False(chest.Enabled);
    }
}
