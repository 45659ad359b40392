using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The league window's lesson in the running game: at level 9 the first opening of the window
/// takes the player through the leagues tab to the lowest league's details, lets the details be
/// read and closed by their OK button, points at the mines tab and finishes for good; below level 9
/// the window shows no lesson.
/// </summary>
public sealed class LeagueLessonTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static TutorialUi Overlay => Ui.Require<TutorialUi>();

    private static void Click(string elementId) =>
        UIMessenger.Send<IClickHandler>(TutorialUi.TutorialElements[elementId].SceneObject, h => h.OnClick());

    private void TapMessage(string key)
    {
        string text = TextManager.GetText(key);
        Assert.NotEqual(key, text);
        _fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.Text == text, "the message " + key, 20);
        Click(TutorialMessage.ClickArea);
    }

    private void WaitMessage(string key)
    {
        string text = TextManager.GetText(key);
        _fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.Text == text, "the message " + key, 20);
    }

    private (PlayerProfile Profile, ScenarioController Controller) Start(int level)
    {
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        PlayerProfile profile = Core.PlayerProfile!;
        profile.Data.Level = level;
        profile.Data.NextDailyRewardTime = profile.CurrentTime + TimeSpan.FromDays(1);
        foreach (ProfileRegistryKeys done in new[] { ProfileRegistryKeys.FirstCombatScenario, ProfileRegistryKeys.MapMoveAfterFirstCombatScenario })
            profile.Registry!.SetNumberValue(done, 1);
        if (Ui.Get<WindowController>()!.ComicWindow!.IsActive) Ui.CloseWindow();
        ScenarioController controller = Core.ScenarioController!;
        controller.Stop();
        controller.Restart();
        _fx.Step(20);
        return (profile, controller);
    }

    [Fact]
    public void At_level_nine_the_league_window_walks_through_the_lowest_leagues_details_to_the_mines_tab_once()
    {
        (PlayerProfile profile, _) = Start(9);
        Ui.ShowWindow(new LeagueWindowContext(LeaguePanelState.MinesPanel));
        _fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.IsType<LeagueWindowScenario>(BaseScenario.CurrentScenario);
        LeagueWindowController window = Ui.Require<WindowController>().LeaguesWindow!;
        TapMessage(LeagueWindowScenario.Keys.Intro);
        Assert.Equal(LeaguePanelState.LeaguesPanel, window.State);

        WaitMessage(LeagueWindowScenario.Keys.InfoButton);
        SceneObject info = TutorialUi.TutorialElements[LeagueWindowScenario.StoneInfoButton].SceneObject;
        Assert.Equal(LeagueInfoItem.InfoButtonName, info.Name);
        Assert.True(Overlay.IsLifted(info));
        Click(LeagueWindowScenario.StoneInfoButton);
        _fx.StepUntil(() => Ui.Require<WindowController>().ActiveContext is LeagueDetailsPopupContext { League: League.Stone3 }, "the Stone 3 details", 20);
        // The rewards the details show are lit while the message speaks of them, and put back after it.
        WaitMessage(LeagueWindowScenario.Keys.Details);
        LeagueDetailsPopup details = Ui.Require<WindowController>().LeagueDetailsPopup!;
        Assert.NotEmpty(details.Cells);
        Assert.All(details.Cells, c => Assert.True(Overlay.IsLifted(c.SceneObject), "a reward is left in the dark"));
        TapMessage(LeagueWindowScenario.Keys.Details);

        // Then their OK button, lit and marked under words of its own, closes them and the lesson goes on.
        WaitMessage(LeagueWindowScenario.Keys.CloseDetails);
        Assert.DoesNotContain(details.Cells, c => Overlay.IsLifted(c.SceneObject));
        Assert.True(Overlay.IsLifted(TutorialUi.TutorialElements[LeagueDetailsPopup.OkElement].SceneObject));
        Assert.True(Overlay.ClickItMark is { Visible: true });
        // The rewards with their names and the details' head stay in sight beside the message and the mark.
        _fx.Step(2);
        SceneObject?[] head = [details.TitleLabel?.SceneObject, details._leagueSprite?.SceneObject, details._subleague?.SceneObject, details._title?.SceneObject, details.RewardsCaption?.SceneObject];
        foreach (SceneObject read in details.Cells.Select(c => c.SceneObject).Concat(head.OfType<SceneObject>()))
            LessonLayout.AssertClearOf(Overlay, LeagueWindowScenario.Keys.CloseDetails, read);
        Assert.Empty(LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.CoversTarget).Select(i => i.ToString()));
        Click(LeagueDetailsPopup.OkElement);
        WaitMessage(LeagueWindowScenario.Keys.MinesButton);
        Assert.IsType<LeagueWindowContext>(Ui.Require<WindowController>().ActiveContext);
        Click(LeagueWindowController.MinesTabElement);
        TapMessage(LeagueWindowScenario.Keys.End);
        _fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 20);
        Assert.Equal(LeaguePanelState.MinesPanel, window.State);
        Assert.Equal(1, profile.Registry!.GetNumberValue(ProfileRegistryKeys.LeagueWindowScenario, 0));

        // Once finished it does not come again.
        Ui.CloseWindow();
        Ui.ShowWindow(new LeagueWindowContext(LeaguePanelState.MinesPanel));
        _fx.Step(30);
        Assert.False(BaseScenario.Locked);
    }

    // A window that fills the screen (800 units high, 16:9 and wider, 1366x768 among them), a taller one (1440x900) and 4:3 and
    // 5:4 ones (laid out taller, the window in their middle): the first message leaves no cut row in the list's view. The Stone leagues it lights and the
    // league over them stand whole in the view with nothing over them, the rest of the view empty; the message lies on none of them,
    // nor on the line under the tabs; the next message has every row back, the lowest leagues over the note at the list's end.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1024, 600)]
    [InlineData(1440, 900)]
    [InlineData(800, 600)]
    [InlineData(1280, 1024)]
    public void The_first_message_stands_in_room_the_ladder_leaves_above_the_lowest_leagues_cutting_no_row(int width, int height)
    {
        Screen.SetSize(width, height);
        Start(9);
        Ui.ShowWindow(new LeagueWindowContext(LeaguePanelState.MinesPanel));
        WaitMessage(LeagueWindowScenario.Keys.Intro);
        _fx.Step(3);
        LeagueWindowController window = Ui.Require<WindowController>().LeaguesWindow!;
        LeaguesPanelController ladder = window.LeaguesPanelController!;
        Rect view = ClipOnScreen(ladder);
        League[] lowest = [League.Bronze3, League.Stone1, League.Stone2, League.Stone3];
        var parts = new[] { "Avatar", "Bubble" }.Select(p => LessonLayout.OnScreen(Overlay.Message!._elementsRoot!.Transform.Find(p)!)).ToList();
        // Every row the list's view shows (the note under the ladder among them) whole in it and clear of the message, the lowest
        // leagues among them.
        List<(string Name, SceneObject Row)> rows = [.. ladder.Products.Select(p => (p.League.ToString(), p.SceneObject)), ("the note", ladder.Footer!)];
        List<string> shown = [];
        foreach (var (name, row) in rows)
        {
            if (!row.ActiveInHierarchy || TutorialUi.DrawnOnScreen(row) is not { } at || !at.Overlaps(view)) continue;
            shown.Add(name);
            Assert.True(at.X >= view.X - 1 && at.XMax <= view.XMax + 1 && at.Y >= view.Y - 1 && at.YMax <= view.YMax + 1, $"{name} at {at} is cut by the list's view at {view} ({width}x{height})");
            foreach (var part in parts)
                Assert.False(part.Overlaps(new LessonLayout.Rect(at.X, at.Y, at.XMax, at.YMax)), $"the message at {part} lies on {name} at {at} ({width}x{height})");
        }
        Assert.All(lowest, l => Assert.Contains(l.ToString(), shown));
        Rect header = TutorialUi.DrawnOnScreen(window._headerTitle!.SceneObject)!.Value;
        Rect printed = LayoutCheck.Printed(window._headerTitle, header);
        foreach (var part in parts)
            Assert.False(part.Overlaps(new LessonLayout.Rect(printed.X, printed.Y, printed.XMax, printed.YMax)), $"the message at {part} lies on the line under the tabs at {printed} ({width}x{height})");
        LessonLayout.AssertClear(Overlay, $"the league window's first message at {width}x{height}", pointed: false);

        Click(TutorialMessage.ClickArea);
        WaitMessage(LeagueWindowScenario.Keys.InfoButton);
        Assert.All(ladder.Products, r => Assert.True(r.SceneObject.ActiveInHierarchy, $"{r.League} stays hidden after the first message"));
        Assert.True(ladder.Footer!.ActiveInHierarchy, "the note under the ladder stays hidden after the first message");
        Rect stone = TutorialUi.DrawnOnScreen(ladder.Products.Single(p => p.League == League.Stone3).SceneObject)!.Value;
        Rect foot = TutorialUi.DrawnOnScreen(ladder.Footer)!.Value;
        Assert.True(foot.YMax <= stone.Y + 0.5f && foot.Y >= view.Y - 1, $"the list's end (its note at {foot}, under Stone III at {stone}) is out of the view at {view}");
    }

    // The list's view (its clip) on the screen, pixels y up.
    private static Rect ClipOnScreen(LeaguesPanelController ladder)
    {
        UIPanel clip = ladder._scrollView!.Panel;
        Camera camera = UICamera.FindCameraForLayer(clip.SceneObject.Layer)!.Camera!;
        System.Numerics.Vector4 r = clip.FinalClipRegion;
        System.Numerics.Vector3 a = camera.WorldToScreenPoint(clip.Transform.TransformPoint(new System.Numerics.Vector3(r.X - r.Z / 2f, r.Y - r.W / 2f, 0f)));
        System.Numerics.Vector3 b = camera.WorldToScreenPoint(clip.Transform.TransformPoint(new System.Numerics.Vector3(r.X + r.Z / 2f, r.Y + r.W / 2f, 0f)));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Fact]
    public void Below_level_nine_the_league_window_shows_no_lesson()
    {
        Start(8);
        Ui.ShowWindow(new LeagueWindowContext(LeaguePanelState.MinesPanel));
        _fx.Step(40);
        Assert.False(BaseScenario.Locked);
    }
}
