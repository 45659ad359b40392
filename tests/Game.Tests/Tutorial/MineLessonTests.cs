using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The mine lessons in the running game: an unread report of a lost mine leads at level 5 through
/// the mailbox's battles tab to the report and its buttons (the collect button only where the report
/// carries lumen), then to the lost mine on the map, the mailbox closed; a league mine shown new leads
/// at level 9 through the mine and its pop-up's take button, then to its group's rating once the
/// group has come. A lesson broken off is not finished and starts again from its first message.
/// </summary>
public sealed class MineLessonTests : IDisposable
{
    private const string LostMine = "Zone07_1/MineSilver", LeagueMine = "Zone07_1/MineLumen";

    private readonly ScreenLessonKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static TutorialUi Overlay => ScreenLessonKit.Overlay;

    private StoredUiMessage StartWithLostMine(int level, int lumen)
    {
        _kit.Start();
        PlayerProfile profile = _kit.Profile;
        profile.Data.ZonesState["Zone07_1"] = MapZoneState.Unlocked;
        profile.UnlockGameBonus(GameBonus.UnlockMail);
        var report = new PvpAttackDisplayInfoMessage { AttackerName = "Vex", AttackerWon = true, MinePointName = LostMine, LumenReward = lumen };
        var stored = new StoredUiMessage(MailboxMessageContainer.WrapMessage(report, 0), profile.CurrentTime - TimeSpan.FromHours(1));
        profile.NewStoredUIMessage(stored);
        _kit.SetLevel(level);
        Ui.Require<WorldmapUIController>().UpdateAllZones();
        return stored;
    }

    private void WalkToTheReport()
    {
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 30);
        Assert.IsType<MineCapturedScenario>(BaseScenario.CurrentScenario);
        _kit.TapMessage(MineCapturedScenario.Keys.Intro);
        _kit.TapMessage(MineCapturedScenario.Keys.Explain);
        _kit.TapMessage(MineCapturedScenario.Keys.Mailbox);
        _kit.TapPointed(MineCapturedScenario.Keys.OpenMailbox, TutorialUi.OpenMailButton);
        _kit.Fx.StepUntil(() => ScreenLessonKit.Windows.Mailbox is { Enabled: true }, "the mailbox", 20);
        // "The mines tab keeps the reports of your mines": the tab lit, the reports in sight, and the mailbox's title, other tabs
        // and close button, which the player reads round them, left uncovered.
        _kit.StepUntilMessage(MineCapturedScenario.Keys.PvpTab);
        _kit.Fx.Step(2);
        Mailbox mailbox = ScreenLessonKit.Windows.Mailbox!;
        Assert.True(Overlay.IsLifted(ScreenLessonKit.Element(Mailbox.PvpTabTutorialId)));
        List<SceneObject> around = [.. mailbox.TabButtons.Where(t => t.TabType != Mailbox.MailTab.PvP).Select(t => t.Button!.SceneObject), mailbox.TitleLabel!.SceneObject, mailbox.Transform.Find("Close")!.SceneObject];
        foreach (SceneObject other in around) LessonLayout.AssertClearOf(Overlay, MineCapturedScenario.Keys.PvpTab, other);
        _kit.TapMessage(MineCapturedScenario.Keys.PvpTab, pointed: false);
    }

    [Theory]
    [InlineData(40, true)]
    [InlineData(0, false)]
    public void A_lost_mine_leads_through_the_mailbox_to_its_report_the_mine_and_the_reports_buttons(int lumen, bool collects)
    {
        StoredUiMessage stored = StartWithLostMine(5, lumen);
        WalkToTheReport();
        _kit.StepUntilMessage(MineCapturedScenario.Keys.OpenReport);
        SceneObject row = ScreenLessonKit.Element(MineCapturedScenario.PvpMessage);
        Assert.Same(stored, row.GetComponent<MailboxPvPMessage>()!.StoredMessage);
        Assert.True(Overlay.Glow!.Visible);
        // Only a tap inside the hole goes on.
        _kit.Fx.Step(10);
        Assert.False(stored.WasRead);
        Overlay.OnCenterColliderClick();

        if (collects)
        {
            int before = _kit.Profile.Resources!.Lumen;
            _kit.TapPointed(MineCapturedScenario.Keys.Collect, MineCapturedScenario.PvpMessageCollect);
            _kit.StepUntilMessage(MineCapturedScenario.Keys.GoTo);
            Assert.Equal(before + lumen, _kit.Profile.Resources!.Lumen);
        }
        _kit.StepUntilMessage(MineCapturedScenario.Keys.GoTo);
        Assert.True(stored.WasRead);
        _kit.TapPointed(MineCapturedScenario.Keys.GoTo, MineCapturedScenario.PvpMessageGoTo);
        Assert.Equal(collects, TutorialUi.FindTutorialElement(MineCapturedScenario.PvpMessageCollect) is not null);
        // The lost mine is shown on the map, the mailbox closed over it.
        _kit.TapMessage(MineCapturedScenario.Keys.LostMine);
        Assert.False(ScreenLessonKit.Windows.Mailbox is { Enabled: true });
        _kit.TapMessage(MineCapturedScenario.Keys.End);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 20);
        Assert.True(_kit.Finished(ProfileRegistryKeys.MineCapturedScenario));
        // The go-to button's trip ends at the mine's pop-up, which holds input while it opens.
        _kit.Fx.Step(60);
        _kit.Fx.StepUntil(() => Ui.EnableInput, "the input let go", 20);
        _kit.AssertLetGo();
        _kit.AssertNoLessonErrors();
    }

    [Fact]
    public void Below_level_5_a_lost_mine_shows_no_lesson_and_one_broken_off_starts_again_unfinished()
    {
        StartWithLostMine(4, 0);
        _kit.Fx.Step(40);
        Assert.False(BaseScenario.Locked);

        _kit.SetLevel(5);
        WalkToTheReport();
        _kit.Controller.Break();
        Assert.False(_kit.Finished(ProfileRegistryKeys.MineCapturedScenario));
        // The player closes the mailbox: the lesson comes again from its first message.
        if (ScreenLessonKit.Windows.Mailbox is { Enabled: true }) Ui.CloseWindow();
        _kit.Fx.StepUntil(() => BaseScenario.CurrentScenario is MineCapturedScenario, "the lesson again", 30);
        _kit.StepUntilMessage(MineCapturedScenario.Keys.Intro);
        Assert.False(_kit.Finished(ProfileRegistryKeys.MineCapturedScenario));
    }

    private LeagueMinePointState ShowLeagueMine(int level, LeagueMineState mineState, bool rivals = false)
    {
        _kit.Start();
        PlayerProfile profile = _kit.Profile;
        // As the league mine lesson's development step does: the group the take asks for races the lesson's rivals.
        if (rivals) _kit.Server!.Rules!.SeatRivalsInNextGroup(Core.Client!.PlayerId, LeagueMine, LessonProfiles.LeagueMineRivals);
        profile.Data.ZonesState["Zone07_1"] = MapZoneState.Unlocked;
        LeagueMinePointState state = profile.PvpManager.MineStates[LeagueMine] ?? new LeagueMinePointState { PointName = LeagueMine };
        profile.PvpManager.MineStates[LeagueMine] = state;
        state.MineState = mineState;
        _kit.SetLevel(level);
        profile.ShowLeagueMine(state, null, PointVisibilityReason.Spawn);
        Ui.Require<WorldmapUIController>().UpdateAllZones();
        return state;
    }

    // The league mine's words on the run's end: the league change up, the league's chest and the block of the places that move up
    // lit; the blocks of the places that stay or move down in the dark.
    private static void AssertBestPlacesLit()
    {
        LeagueGroupLeaderboardWindow board = ScreenLessonKit.Windows.LeagueGroupLeaderboardWindow!;
        Assert.True(Overlay.ShowsThroughTint(board.topLeagueChange!.SceneObject, wholly: true), "the league change up is left in the dark");
        Assert.True(Overlay.ShowsThroughTint(board._chestSprite!.SceneObject, wholly: true), "the league's chest is left in the dark");
        Assert.False(Overlay.ShowsThroughTint(board.bottomLeagueChange!.SceneObject, wholly: false), "the league change down is lit");
        Assert.All(board.Groups, g => Assert.True(Overlay.ShowsThroughTint(g.SceneObject, wholly: false) == (g.RewardState == LeagueRewardState.ToNext),
            $"the block of the places that {g.RewardState} is {(g.RewardState == LeagueRewardState.ToNext ? "in the dark" : "lit")}"));
    }

    // The group a new run gives stands in the point's lowest league (Bronze 3), from which nobody moves down: the player, new in
    // the run at its first mine level, stands in the last places' block, which says its places stay; with the lesson's rivals
    // the three first places move up. The rating's lesson tells its outcomes so too.
    [Theory]
    [InlineData(LeagueMineState.New, true)]
    [InlineData(LeagueMineState.NotInRun, false)]
    public void A_new_league_mine_is_explained_the_player_taps_it_and_its_take_button_and_then_its_groups_rating(LeagueMineState mineState, bool rivals)
    {
        LeagueMinePointState state = ShowLeagueMine(9, mineState, rivals);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 30);
        Assert.IsType<LeagueMineScenario>(BaseScenario.CurrentScenario);
        _kit.TapMessage(LeagueMineScenario.Keys.Intro);
        _kit.TapMessage(LeagueMineScenario.Keys.Run);
        Assert.NotNull(ScreenLessonKit.Element(LeagueMineScenario.FirstLeagueMinePoint).GetComponent<LeagueMinePointController>());
        _kit.TapPointed(LeagueMineScenario.Keys.TapMine, LeagueMineScenario.FirstLeagueMinePoint);
        _kit.StepUntilMessage(LeagueMineScenario.Keys.TapTake);
        // The mine, new or between runs, races no run yet: its pop-up says so beside the take, which starts one.
        Assert.Equal("No run under way", Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>().TakeStatusText);
        _kit.TapPointed(LeagueMineScenario.Keys.TapTake, WorldMapPopUp.TakeTutorialId);
        _kit.Fx.StepUntil(() => _kit.Finished(ProfileRegistryKeys.LeagueMineScenario), "the lesson finished", 10);
        // The run's group comes as the server's message, which the lesson asks for and takes in while it holds the screen (the
        // game leaves messages waiting under the lesson's lock); the rating the words speak of is the group's leaderboard.
        _kit.TapMessage(LeagueMineScenario.Keys.Rating);
        Assert.True(state.Group is { GroupLeaderboard.Count: > 0 });
        Assert.True(ScreenLessonKit.Windows.LeagueGroupLeaderboardWindow is { Enabled: true, Groups.Count: > 0 });
        LeagueGroupLeaderboardWindow shown = ScreenLessonKit.Windows.LeagueGroupLeaderboardWindow!;
        (string Words, int Places)[] blocks = rivals
            ? [("Move up a league", 3), ("Stay in this mine's lowest league", 1)]
            : [("Stay in this mine's lowest league", 1)];
        Assert.Equal(blocks, shown.Groups.Select(static g => (g._outcome!.Text, g.Rows.Count)));
        Assert.True(shown.Groups[^1].Rows[^1].IsOwnRow, "the player, new in the run, is not in the last place");
        // The rivals bear names as the game's own opponents do, from its list of nicknames, each its own.
        string[] rivalNames = [.. shown.Groups.SelectMany(static g => g.Rows).Where(static r => !r.IsOwnRow).Select(static r => r._name!.Text)];
        Assert.All(rivalNames, n => Assert.Contains(n, RandomNames.Names!));
        Assert.Equal(rivalNames.Length, rivalNames.Distinct().Count());
        // What the run's end brings the best places is told over the group's rating: the league change up and the league's chest
        // stand in the light while it is, and of the places' blocks only the one that moves up; the others (a new run's lone player
        // stands in the one that moves down) stay in the dark, as the words are not about them.
        _kit.StepUntilMessage(LeagueMineScenario.Keys.Reward);
        _kit.Fx.Step(5);
        AssertBestPlacesLit();
        _kit.TapMessage(LeagueMineScenario.Keys.Reward);
        _kit.TapMessage(LeagueMineScenario.Keys.End);
        // The leaderboard's own lesson follows on it.
        _kit.StepUntilMessage(LeagueMineRatingsScenario.Keys.Place);
        Assert.IsType<LeagueMineRatingsScenario>(BaseScenario.CurrentScenario);
        // Its second step speaks of what the first and the last places lead to: their blocks and both league changes stand in the
        // light while it does, and back after.
        _kit.TapMessage(LeagueMineRatingsScenario.Keys.Place);
        _kit.StepUntilMessage(LeagueMineRatingsScenario.Keys.OutcomeLowest);
        _kit.Fx.Step(5);
        LeagueGroupLeaderboardWindow board = ScreenLessonKit.Windows.LeagueGroupLeaderboardWindow!;
        foreach (var group in board.Groups.Where(g => g.RewardState is LeagueRewardState.ToNext or LeagueRewardState.ToPrev))
            Assert.True(ScreenLessonKit.Overlay.ShowsThroughTint(group.SceneObject, wholly: true), "a group's block is left in the dark");
        foreach (LeagueChangeElement change in new[] { board.topLeagueChange!, board.bottomLeagueChange! })
            Assert.True(ScreenLessonKit.Overlay.ShowsThroughTint(change.SceneObject, wholly: true), "a league change is left in the dark");
        LessonLayout.AssertClear(ScreenLessonKit.Overlay, "the outcomes step");
        _kit.TapMessage(LeagueMineRatingsScenario.Keys.OutcomeLowest);
        _kit.Fx.StepUntil(() => _kit.Finished(ProfileRegistryKeys.LeagueMineRatingsScenario), "the ratings lesson finished", 10);
        Assert.DoesNotContain(board.Groups, g => ScreenLessonKit.Overlay.IsLifted(g.SceneObject));
        _kit.AssertNoLessonErrors();
    }

    // The key of the first of the messages that shows.
    private string NextMessage(params string[] keys)
    {
        _kit.Fx.StepUntil(() => Overlay.MessageShown && keys.Contains(Overlay.MessageKey), "one of the messages " + string.Join(", ", keys), 30);
        return Overlay.MessageKey;
    }

    // Walks a new league mine's lesson to its take, the server's faults set just before the take is tapped.
    private LeagueMinePointState TakeLeagueMine(Action<ServerFaults> faults)
    {
        LeagueMinePointState state = ShowLeagueMine(9, LeagueMineState.New);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 30);
        _kit.TapMessage(LeagueMineScenario.Keys.Intro);
        _kit.TapMessage(LeagueMineScenario.Keys.Run);
        _kit.TapPointed(LeagueMineScenario.Keys.TapMine, LeagueMineScenario.FirstLeagueMinePoint);
        faults(_kit.Server!.Server!.Faults);
        _kit.TapPointed(LeagueMineScenario.Keys.TapTake, WorldMapPopUp.TakeTutorialId);
        return state;
    }

    // Every answer of the server after the take comes two seconds late, while the game's frames run far faster (a loaded
    // machine, a server far away): the take's commit and the message polls take many times the lesson's bound of game time.
    // The lesson waits for the group while they are under way, and tells the run's end over its rating.
    [Fact]
    public void A_league_mine_whose_group_comes_late_from_a_slow_server_tells_the_runs_end_over_the_groups_rating()
    {
        ServerFaults? slow = null;
        LeagueMinePointState state = TakeLeagueMine(faults =>
        {
            faults.StallTime = TimeSpan.FromSeconds(2);
            faults.Connection = ConnectionFault.Stall;
            slow = faults;
        });
        Assert.Equal(LeagueMineScenario.Keys.Rating, NextMessage(LeagueMineScenario.Keys.Rating, LeagueMineScenario.Keys.End));
        slow!.Connection = ConnectionFault.None;
        Assert.True(state.Group is { GroupLeaderboard.Count: > 0 });
        Assert.True(ScreenLessonKit.Windows.LeagueGroupLeaderboardWindow is { Enabled: true, Groups.Count: > 0 });
        _kit.TapMessage(LeagueMineScenario.Keys.Rating);
        _kit.StepUntilMessage(LeagueMineScenario.Keys.Reward);
        _kit.Fx.Step(5);
        AssertBestPlacesLit();
        _kit.TapMessage(LeagueMineScenario.Keys.Reward);
        _kit.TapMessage(LeagueMineScenario.Keys.End);
        _kit.AssertNoLessonErrors();
    }

    // A server that answers every request and never sends the group (its message polls come back empty): after the lesson's
    // bound the run's end is told all the same, over the mine lit on the map, and no rating is spoken of.
    [Fact]
    public void A_league_mine_whose_group_never_comes_tells_the_runs_end_over_the_mine()
    {
        LeagueMinePointState state = TakeLeagueMine(faults =>
            faults.SetAnswer("ProfileService/FetchMessages", new FetchMessagesAnswer { Messages = [], MessageOfTheDay = MessageOfTheDay.Create(0, "") }));
        Assert.Equal(LeagueMineScenario.Keys.Reward, NextMessage(LeagueMineScenario.Keys.Reward, LeagueMineScenario.Keys.End));
        _kit.Fx.Step(2);
        Assert.Null(state.Group);
        Assert.False(ScreenLessonKit.Windows.LeagueGroupLeaderboardWindow is { Enabled: true });
        SceneObject mine = Ui.Require<WorldmapUIController>().GetWMPoint(LeagueMine).Controller!.SceneObject;
        Assert.True(Overlay.IsLifted(mine), "the mine is left in the dark");
        _kit.TapMessage(LeagueMineScenario.Keys.Reward);
        _kit.TapMessage(LeagueMineScenario.Keys.End);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 30);
        Assert.False(Overlay.IsLifted(mine));
        Assert.True(_kit.Finished(ProfileRegistryKeys.LeagueMineScenario));
        _kit.AssertNoLessonErrors();
    }

    // The connection lost after the take (every request refused, the client trying again and again), or the server gone into its
    // maintenance: no group can come while it lasts, and the lesson does not wait for one on a dimmed screen for ever. After its
    // bound the run's end is told over the mine.
    [Theory]
    [InlineData("refused")]
    [InlineData("maintenance")]
    public void A_league_mine_whose_server_is_out_of_reach_after_the_take_tells_the_runs_end_over_the_mine(string fault)
    {
        LeagueMinePointState state = TakeLeagueMine(faults =>
        {
            if (fault == "refused") faults.Connection = ConnectionFault.Refuse;
            else faults.Maintenance = true;
        });
        Assert.Equal(LeagueMineScenario.Keys.Reward, NextMessage(LeagueMineScenario.Keys.Reward, LeagueMineScenario.Keys.Rating, LeagueMineScenario.Keys.End));
        Assert.Null(state.Group);
        _kit.Server!.Server!.Faults.Reset();
        _kit.TapMessage(LeagueMineScenario.Keys.Reward);
        _kit.TapMessage(LeagueMineScenario.Keys.End);
        _kit.Fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 30);
    }

    // The take step points into the league mine's pop-up, which the lesson opens with the mine in the screen's middle: the pop-up
    // is drawn at its own size, or, where that is taller than the room between the map HUD's top bar (or the feedback button
    // under it, over the pop-up's columns) and its bottom controls (at 1280x720), as tall as that room (less the margins of some
    // 15 pixels it keeps from each, none touching it), every text of it readable, and its line beside the take true to the run.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_league_mines_pop_up_the_take_step_points_into_is_drawn_at_its_own_size_or_as_tall_as_the_room(int width, int height)
    {
        Screen.SetSize(width, height);
        ShowLeagueMine(9, LeagueMineState.New);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 30);
        _kit.TapMessage(LeagueMineScenario.Keys.Intro);
        _kit.TapMessage(LeagueMineScenario.Keys.Run);
        _kit.TapPointed(LeagueMineScenario.Keys.TapMine, LeagueMineScenario.FirstLeagueMinePoint);
        _kit.StepUntilMessage(LeagueMineScenario.Keys.TapTake);
        _kit.Fx.Step(10);

        MapUiController hud = Ui.Require<MapUiController>();
        WorldMapPopUp popUp = hud.GetPopUp<WorldMapPopUp>();
        Assert.True(popUp.Shown && popUp.TakeShown);
        Rect panel = TutorialUi.DrawnOnScreen(popUp._background!.SceneObject)!.Value;
        float top = TutorialUi.DrawnOnScreen(hud._topInfoConstrolls!.SceneObject)!.Value.Y;
        if (Ui.Get<CommonUiController>()?.FeedbackButton is { ButtonShown: true, _button: { } feedback } && TutorialUi.DrawnOnScreen(feedback) is { } over
            && over.X < panel.XMax && over.XMax > panel.X)
            top = MathF.Min(top, over.Y);
        float room = top - TutorialUi.DrawnOnScreen(hud._bottomControlls!.SceneObject)!.Value.YMax;
        float scale = popUp.Transform.LocalScale.Y;
        Assert.True(scale == 1f || panel.Height >= room - 32f, $"the pop-up at {scale} of its size, {panel.Height:0} pixels high in a room of {room:0}");
        // Its top keeps a gap under the top bar (or the feedback button): it does not touch it.
        Assert.True(top - panel.YMax >= 4f, $"the pop-up's top at {panel.YMax:0.0} touches what stands over it at {top:0.0}");
        // Beside its take button the line tells the mine's state: no run is under way, nor was one ever for a new mine.
        Assert.Equal("No run under way", popUp.TakeStatusText);
        // The pop-up's texts: the HUD's around it are read by their own tests, in the languages' words this kit does not look up.
        string path = popUp.Transform.GetPath();
        var small = LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.TextTooSmall && i.Widget.StartsWith(path, StringComparison.Ordinal)).Select(i => i.ToString()).ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Theory]
    [InlineData(8, LeagueMineState.New)]
    [InlineData(9, LeagueMineState.InRun)]
    public void A_league_mine_below_level_9_or_already_in_a_run_shows_no_lesson(int level, LeagueMineState mineState)
    {
        ShowLeagueMine(level, mineState);
        _kit.Fx.Step(40);
        Assert.False(BaseScenario.Locked);
    }

    [Fact]
    public void A_league_mine_lesson_broken_off_before_the_take_button_is_not_finished_and_starts_again()
    {
        ShowLeagueMine(9, LeagueMineState.New);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 30);
        _kit.TapMessage(LeagueMineScenario.Keys.Intro);
        _kit.Controller.Break();
        Assert.False(_kit.Finished(ProfileRegistryKeys.LeagueMineScenario));
        _kit.StepUntilMessage(LeagueMineScenario.Keys.Intro);
        Assert.IsType<LeagueMineScenario>(BaseScenario.CurrentScenario);
    }
}
