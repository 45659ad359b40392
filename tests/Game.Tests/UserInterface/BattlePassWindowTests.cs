using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using Settings;

namespace Game.Tests.UserInterface;

/// <summary>
/// The battle pass window headless over the shipped passes (steps at 3, 6, 10, 15 and 20; the first
/// group's hunt pass pays 200 Lumen, 2 keys, 20 fire essence, ...): the map button's routing, the
/// steps and their focus, the tab counts, the rewards taken once and presented, the daily tab.
/// </summary>
public sealed class BattlePassWindowTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly RecordingStatistics _statistics = new();
    private readonly PlayerProfile _profile;
    private readonly SettingsManager _settings;

    public BattlePassWindowTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        _fx.CreateUi();
        _settings = SettingsManager.Load();
        _settings.Init();
        _profile = ProfileKit.New(statistics: _statistics);
        _profile.GameSettings = _settings;
        _profile.Data.Level = 5;
        _profile.BattlePassManager.MigrateFromInitialBattlePass(_profile.Data.BattlePass);
        _profile.BattlePassManager.SetData(_profile.Data);
        _profile.BattlePassManager.UpdateActiveState();
        _fx.AttachRoot(_profile).settings = _settings;
    }

    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    private WindowController Windows => Ui.Require<WindowController>();

    private BattlePassWindowController Window => Windows.BattlePassWindow!;

    private MapUiController Hud => Ui.Require<MapUiController>();

    private BattlePassManager Manager => _profile.BattlePassManager;

    private BattlePassRewardSet PassOf(SessionMode mode) => Manager.GetRewardSet(mode)!;

    private void Score(SessionMode mode, int score) => Manager.AddPassScore(PassOf(mode), score);

    [Fact]
    public void The_map_button_does_nothing_at_level_one_opens_the_pass_while_one_runs_and_else_the_calendar()
    {
        _profile.Data.Level = 1;
        Hud.ShowDailyRewards();
        Assert.True(Windows.AllWindowsDisabled);

        // Opened all the same at level 1 (no pass runs there): the window says what opens the pass, no steps, and leads to the map.
        Ui.ShowWindow(new BattlePassWindowContext());
        Assert.True(Window.Locked!.Shown);
        Assert.Equal(BattlePassWindowController.Keys.LockedTitle, Window.Locked.Title.SceneObject.GetComponent<Engine.Ui.UILocalize>()!.key);
        Assert.All(Window.Steps, s => Assert.False(s.SceneObject.ActiveSelf));
        Engine.Ui.UICallback.Execute(Window.Locked.Button!.OnClicked);
        Assert.True(Windows.AllWindowsDisabled);

        _profile.Data.Level = 5;
        Hud.ShowDailyRewards();
        Assert.Equal(0, Assert.IsType<BattlePassWindowContext>(Windows.ActiveContext).SelectedTab);
        Assert.True(Window.Enabled);
        Assert.False(Window.Locked.Shown);
        Ui.CloseWindow();

        // No group active: the calendar in view mode, and nothing counted anywhere.
        Score(SessionMode.Replayable, 7);
        _profile.Data.BattlePass.activeGroup = -1;
        Hud.ShowDailyRewards();
        Assert.True(Windows.ActiveContext is DailyRewardContext { Claim: false });
        Assert.Equal([0, 0, 0, 0], Manager.CountTabMarkers());
        _profile.FullUpdateUI();
        Assert.False(Hud.BattlePassBadge.Shown);
    }

    [Fact]
    public void Reached_steps_show_done_and_their_take_button_the_next_its_progress_and_the_focus_goes_to_the_first_waiting()
    {
        Score(SessionMode.Replayable, 7);
        Score(SessionMode.Raid, 12);
        Manager.SetPassTaken(PassOf(SessionMode.Raid), 0);
        _profile.FullUpdateUI();
        Assert.Equal((true, "4"), Hud.BattlePassBadge);

        Hud.ShowDailyRewards();
        Assert.Equal([2, 0, 2, 0], Window.Markers);
        Assert.Equal([true, false, true, false], Window.Tabs.Select(t => t.SceneObject.Transform.Find("Badge")!.SceneObject.ActiveSelf));
        Assert.Equal("Hunt pass: win replayable battles", Window.HeaderText);
        Assert.Equal("bp_banner_intro_hunt_en", Window.BannerName);
        Assert.Equal("Ends in " + TextManager.LocalizeTimeSpan(TimeSpan.FromDays(7)), Window.SubheaderText);
        Assert.Equal(["Done", "Done", "7/10", "7/15", "7/20"], Window.Steps.Select(s => s.ProgressText));
        Assert.Equal([true, true, false, false, false], Window.Steps.Select(s => s.TakeShown));
        // A step ahead says how many wins it still needs (steps at 10, 15, 20 with 7 won).
        Assert.Equal(["", "", "Wins to go: 3", "Wins to go: 8", "Wins to go: 13"], Window.Steps.Select(s => s.ToGoText));
        Assert.All(Window.Steps, s => Assert.True(s.RewardShown && !s.RandomShown && !s.TakenShown));
        Assert.Equal(0, Window.FocusIndex);
        Assert.True(Window.Steps[0].FocusShown);
        // The reward cell presents what the step grants: 200 Lumen.
        Assert.Equal(PlayerResource.CreateLumen(200).ToString(), Window.Steps[0].Reward!.CardInstance!.Resource.ToString());

        // The raid pass: its first step taken, the focus on the second, the first shows taken.
        Window.SelectTab(2);
        Assert.Equal(2, Assert.IsType<BattlePassWindowContext>(Windows.ActiveContext).SelectedTab);
        Assert.Equal("bp_banner_intro_raid_en", Window.BannerName);
        Assert.Equal(1, Window.FocusIndex);
        Assert.True(Window.Steps[0].TakenShown);
        Assert.False(Window.Steps[0].TakeShown);

        // The assault pass with nothing reached: the nearest step ahead.
        Window.SelectTab(1);
        Assert.Equal(0, Window.FocusIndex);
        Assert.Equal("0/3", Window.Steps[0].ProgressText);
    }

    [Fact]
    public void One_take_button_grants_every_waiting_reward_once_and_the_window_comes_back_on_its_tab()
    {
        Score(SessionMode.Replayable, 7);
        int lumen = _profile.Resources!.Lumen, keys = _profile.Resources.Keys;
        Hud.ShowDailyRewards();
        Window.Steps[1].OnTakeClick();

        Assert.Equal((lumen + 200, keys + 2), (_profile.Resources.Lumen, _profile.Resources.Keys));
        Assert.Equal(["BattlePassTake intro_hunt 0 $silver 200 False", "BattlePassTake intro_hunt 1 $keys 2 False"],
            _statistics.Events.Where(e => e.StartsWith("BattlePassTake", StringComparison.Ordinal)));
        Assert.Equal(0, Manager.CountUntaken(PassOf(SessionMode.Replayable)));
        Assert.False(Hud.BattlePassBadge.Shown);
        // Two cards: the reward window; its close brings the pass back.
        var reward = Assert.IsType<RewardWindowContext>(Windows.ActiveContext);
        Ui.CloseWindow();
        reward.OnClose!();
        Assert.Equal(0, Assert.IsType<BattlePassWindowContext>(Windows.ActiveContext).SelectedTab);
        Assert.Equal([false, false, false, false, false], Window.Steps.Select(s => s.TakeShown));
        Assert.Equal([true, true, false, false, false], Window.Steps.Select(s => s.TakenShown));

        // Taken once: the same step's rewards are not granted again.
        Window.OnTake(Window.Steps[0]);
        Assert.Equal((lumen + 200, keys + 2), (_profile.Resources.Lumen, _profile.Resources.Keys));
    }

    // The shipped passes' steps at 3, 6, 10, 15 and 20 wins stand 254 apart about the middle (-508 … 508) on a track
    // from -650 to 650: 7 wins fill it a quarter of the way from the 6 to the 10 (-190.5), 12 two fifths from the 10
    // to the 15 (101.6), none leaves it empty with the marker at its left end (half the marker's width in).
    [Fact]
    public void The_track_lights_the_reached_nodes_and_fills_to_the_score_with_the_marker_at_its_end()
    {
        Score(SessionMode.Replayable, 7);
        Score(SessionMode.Raid, 12);
        Hud.ShowDailyRewards();
        Assert.True(Window.TrackShown);
        Assert.Equal([("3", true), ("6", true), ("10", false), ("15", false), ("20", false)], Window.Nodes);
        Assert.InRange(Window.TrackFillWidth, 650 - 190.5f - 0.6f, 650 - 190.5f + 0.6f);
        Assert.Equal(-190.5f, Window.Marker.X, 1);
        Assert.Equal("7", Window.Marker.Text);

        Window.SelectTab(2);
        Assert.Equal(101.6f, Window.Marker.X, 1);
        Assert.Equal("12", Window.Marker.Text);
        Assert.Equal([true, true, true, false, false], Window.Nodes.Select(n => n.Reached));

        Window.SelectTab(1);
        Assert.Equal(0f, Window.TrackFillWidth);
        Assert.Equal((-650f + BattlePassWindowController.MarkerWidth / 2f, "0"), Window.Marker);
        Assert.All(Window.Nodes, n => Assert.False(n.Reached));

        // Without a pass running there is no track.
        Ui.CloseWindow();
        _profile.Data.BattlePass.activeGroup = -1;
        Ui.ShowWindow(new BattlePassWindowContext());
        Assert.False(Window.TrackShown);
    }

    [Theory]
    // The score and where it stands on a track from -650 to 650 with nodes for 3, 6, 10, 15, 20 at -508 … 508.
    [InlineData(0, -650f)]
    [InlineData(1, -602.667f)]
    [InlineData(3, -508f)]
    [InlineData(7, -190.5f)]
    [InlineData(19, 457.2f)]
    [InlineData(20, 650f)]
    [InlineData(31, 650f)]
    public void A_score_stands_on_the_track_between_the_nodes_of_the_steps_around_it(int score, float x) =>
        Assert.Equal(x, BattlePassWindowController.TrackX([3, 6, 10, 15, 20], [-508f, -254f, 0f, 254f, 508f], -650f, 650f, score), 2);

    [Fact]
    public void Without_a_pass_for_the_player_the_panel_says_so_instead_of_standing_empty()
    {
        // Past level 2 with no pass group running (below it the locked panel speaks instead).
        _profile.Data.Level = 5;
        _profile.Data.BattlePass.activeGroup = -1;
        Ui.ShowWindow(new BattlePassWindowContext());
        Assert.Equal(TextManager.GetText(BattlePassWindowController.Keys.NoPass), Window.HeaderText);
        Assert.NotEqual(BattlePassWindowController.Keys.NoPass, Window.HeaderText);
        Assert.All(Window.Steps, s => Assert.False(s.SceneObject.ActiveSelf));
    }

    // The raid pass at 12 wins with its first step taken: the 3 taken, the 6 and the 10 waiting, the 15 and 20 ahead.
    [Fact]
    public void The_columns_read_as_taken_waiting_and_ahead_and_the_close_is_the_gold_close_of_the_other_windows()
    {
        Score(SessionMode.Raid, 12);
        Manager.SetPassTaken(PassOf(SessionMode.Raid), 0);
        Hud.ShowDailyRewards();
        Window.SelectTab(2);
        Color taken = BattlePassRewardView.TakenTint, waiting = BattlePassRewardView.WaitingTint, ahead = BattlePassRewardView.AheadTint;
        Assert.Equal([taken, waiting, waiting, ahead, ahead], Window.Steps.Select(s => s.ColumnTint));
        Assert.Equal(3, new[] { taken, waiting, ahead }.Distinct().Count());
        // Only a waiting reward glows; every column is drawn raised (the column picture), none flat.
        Assert.Equal([false, true, true, false, false], Window.Steps.Select(s => s.GlowShown));
        Assert.All(Window.Steps, s => Assert.Equal(BattlePassArt.ColumnName, s.SceneObject.Transform.Find("Back")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!.SpriteName));
        // A step ahead says its wins to go on a pill at its foot, the text inside it.
        foreach (BattlePassRewardView step in Window.Steps.Skip(3))
        {
            var pill = step._toGoLabel!.Transform.Find("Pill")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
            Assert.True(pill.SceneObject.ActiveInHierarchy);
            Assert.True(step._toGoLabel.PrintedSize.X <= pill.Width - 8, $"'{step.ToGoText}' runs out of its pill");
        }
        Assert.All(Window.Steps.Take(3), s => Assert.False(s._toGoLabel!.SceneObject.ActiveSelf));

        // The close: the buttons' gold, as large as the tasks window's, with the close icon.
        Engine.Ui.UIButton close = Window.CloseButton!;
        var body = close.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        Assert.Equal(ShellTemplates.ButtonColor, body.Color);
        Assert.Equal((180, 72), (body.Width, body.Height));
        Assert.Equal(IconTable.SpriteName("hud:close"), close.SceneObject.Transform.Find("Icon")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!.SpriteName);
    }

    // The track stands as a thick bar: at least half a node's height in its rim, the player's marker hanging clear
    // under it and over every column (the focus frame included), so bar, marker and steps never overlap.
    [Fact]
    public void The_track_is_a_thick_bar_and_its_marker_hangs_between_it_and_the_columns()
    {
        Score(SessionMode.Replayable, 7);
        Hud.ShowDailyRewards();
        Transform track = Window.SceneObject.Transform.Find("Track")!;
        var bar = track.Find("Bar")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        var rim = track.Find("Rim")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        var node = track.Find("Node00")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
        Assert.True(bar.Height * 2 >= node.Height, $"the bar is {bar.Height} thick beside nodes {node.Height} high");
        Assert.True(rim.Height > bar.Height && rim.Width > bar.Width);
        Assert.Equal(BattlePassArt.BarName, bar.SpriteName);
        Assert.Equal(BattlePassArt.BarName, track.Find("Fill")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!.SpriteName);

        float trackY = track.LocalPosition.Y;
        Transform marker = track.Find("Marker")!;
        float markerHalf = marker.Find("Back")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!.Height / 2f;
        float markerTop = trackY + marker.LocalPosition.Y + markerHalf, markerBottom = trackY + marker.LocalPosition.Y - markerHalf;
        Assert.True(markerTop < trackY - rim.Height / 2f, $"the marker (top {markerTop}) reaches into the bar (bottom {trackY - rim.Height / 2f})");
        foreach (BattlePassRewardView step in Window.Steps)
        {
            var focus = step.SceneObject.Transform.Find("Focus")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!;
            float top = step.Transform.LocalPosition.Y + focus.Height / 2f * step.Transform.LocalScale.Y;
            Assert.True(markerBottom > top, $"the marker (bottom {markerBottom}) reaches into the column {step.DataIndex} (top {top})");
        }
    }

    [Fact]
    public void Three_waiting_rewards_open_the_chest_window_with_the_three_cards_and_its_close_returns_to_the_pass()
    {
        Score(SessionMode.Endless, 10);
        Hud.ShowDailyRewards();
        Window.SelectTab(1);
        Window.Steps[2].OnTakeClick();
        TakeCardWindow chest = Windows.TakeCardWindow!;
        Assert.True(chest.Enabled);
        Assert.Equal(3, Assert.Single(chest.Context!.Loots).Length);
        chest.Context.Callback!();
        Assert.Equal(1, Assert.IsType<BattlePassWindowContext>(Windows.ActiveContext).SelectedTab);
    }

    [Fact]
    public void The_daily_tab_opens_the_calendar_above_and_closing_it_returns_to_the_pass_shown()
    {
        Hud.ShowDailyRewards();
        Window.SelectTab(2);
        Window.SelectTab(BattlePassWindowController.DailyTab);
        Assert.True(Windows.ActiveContext is DailyRewardContext { Claim: false });
        Ui.CloseWindow();
        Assert.True(Window.Enabled);
        Assert.Equal(2, Window.ShownTab);
        Assert.Equal("Raid pass: win raids", Window.HeaderText);
    }

    [Fact]
    public void The_season_line_opens_the_season_window_with_its_title_and_banner_and_back_closes_it()
    {
        Hud.ShowSeasonInfo();
        SeasonWindowController season = Windows.SeasonWindow!;
        Assert.IsType<SeasonWindowContext>(Windows.ActiveContext);
        Assert.True(season.Enabled);
        Assert.Equal("The PvP season", season.Title);
        Assert.Equal("season_banner_eng", season.BannerName);
        // No season runs for a new profile: the window says so, and shows the player's ratings.
        Assert.Equal("No season runs right now. The next one starts soon!", season.SeasonText);
        Assert.Equal(("0", "0"), (season.LeagueRatingText, season.PvpRatingText));
        Assert.Equal(LeagueArt.BadgeSprite(League.Stone3), season.LeagueBadgeSprite);
        season.OnBack();

        // A season that runs for three more days: its number and the time left; the ratings as the profile holds them.
        _profile.SeasonsManager.SetData(_profile.Data, new PvpConfig { SeasonId = 4, SeasonActive = true, SeasonEnd = _profile.CurrentTime.AddDays(3) });
        _profile.Data.LeagueRatingCache = 1250;
        _profile.Data.CachedPvpRating = 980.6;
        Hud.ShowSeasonInfo();
        Assert.Equal("Season 4 ends in " + TextManager.LocalizeTimeSpan(TimeSpan.FromDays(3)), season.SeasonText);
        // The PvP rating rounds to the nearest whole point.
        Assert.Equal(("1250", "981"), (season.LeagueRatingText, season.PvpRatingText));
        // Each rating reads in large gold figures under its caption, inside its chip.
        foreach (string chip in new[] { "LeagueRating", "PvpRating" })
        {
            Transform root = season.Transform.Find(chip)!;
            Engine.Ui.UILabel value = root.Find("Value")!.SceneObject.GetComponent<Engine.Ui.UILabel>()!;
            Bounds back = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(root.Find("Back")!), figures = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(value.Transform);
            Assert.Equal(UiPalette.Gold, value.Color);
            Assert.True(value.FontSize >= SeasonWindowController.ValueFontSize, $"the {chip} figures are {value.FontSize} high");
            Assert.True(figures.Min.Y >= back.Min.Y && figures.Max.Y <= back.Max.Y && figures.Max.X <= back.Max.X, $"the {chip} figures run off their chip");
            // The chip is a plate in a gold rim showing all round its face, its picture inside it in a glow.
            Bounds rim = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(root.Find("Rim")!), icon = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(root.Find("Icon")!);
            Bounds glow = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(root.Find("Glow")!);
            Assert.True(rim.Min.X < back.Min.X && rim.Max.X > back.Max.X && rim.Min.Y < back.Min.Y && rim.Max.Y > back.Max.Y, $"no rim shows round the {chip} chip");
            Engine.Color rimColor = root.Find("Rim")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!.Color, face = root.Find("Back")!.SceneObject.GetComponent<Engine.Ui.UISprite>()!.Color;
            Assert.True(rimColor.R - face.R > 0.2f && rimColor.G - face.G > 0.2f, $"the {chip} chip's rim {rimColor} is not gold against its face {face}");
            Assert.True(icon.Min.X >= back.Min.X && icon.Max.Y <= back.Max.Y && icon.Min.Y >= back.Min.Y, $"the {chip} picture runs off its chip");
            Assert.True(glow.Min.X <= icon.Min.X && glow.Max.X >= icon.Max.X, $"the {chip} picture stands out of its glow");
        }
        // The season line stands on its own plate under the banner.
        Bounds plate = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(season.Transform.Find("SeasonPlate")!);
        Bounds line = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(season.Transform.Find("Season")!);
        Assert.True(line.Min.X >= plate.Min.X && line.Max.X <= plate.Max.X && line.Min.Y >= plate.Min.Y && line.Max.Y <= plate.Max.Y, "the season line runs off its plate");
        season.OnBack();
        Assert.True(Windows.AllWindowsDisabled);
    }

    [Theory]
    // Cards granted, simple-loot switch, the presentation.
    [InlineData(1, false, LootPresentation.RewardWindow)]
    [InlineData(2, false, LootPresentation.RewardWindow)]
    [InlineData(3, false, LootPresentation.Chest)]
    [InlineData(4, false, LootPresentation.RewardWindow)]
    [InlineData(5, false, LootPresentation.Chest)]
    [InlineData(5, true, LootPresentation.SimpleLoot)]
    [InlineData(6, true, LootPresentation.RewardWindow)]
    public void Granted_cards_are_presented_by_their_count(int count, bool simpleLoot, LootPresentation expected) =>
        Assert.Equal(expected, BattlePassWindowController.PresentationFor(count, simpleLoot));

    [Theory]
    // Step scores, pass score, the focused step.
    [InlineData(new[] { 100, 200, 300 }, 250, 2)]
    [InlineData(new[] { 100, 200, 300 }, 0, 0)]
    [InlineData(new[] { 100, 200, 300 }, 300, 0)]
    [InlineData(new[] { 100, 150, 150 }, 120, 1)]
    [InlineData(new int[0], 5, -1)]
    public void Without_a_waiting_reward_the_focus_is_the_nearest_step_ahead(int[] scores, int score, int focus) =>
        Assert.Equal(focus, BattlePassWindowController.FocusOf(new BattlePassRewardSet { id = "p", rewards = [.. scores.Select(s => new BattlePassReward { score = s })] }, score));

    [Theory]
    [InlineData(SessionMode.Replayable, "EN", "bp_banner_intro_hunt_en")]
    [InlineData(SessionMode.Endless, "RU", "bp_banner_intro_assault_ru")]
    [InlineData(SessionMode.Raid, "FR", "bp_banner_intro_raid_en")]
    public void The_banner_is_the_passes_picture_in_russian_or_else_english(SessionMode mode, string language, string banner) =>
        Assert.Equal(banner, BattlePassManagerExt.LocalizeBanner(mode, language));
}
