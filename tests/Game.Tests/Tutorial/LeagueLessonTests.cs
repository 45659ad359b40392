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

    [Fact]
    public void Below_level_nine_the_league_window_shows_no_lesson()
    {
        Start(8);
        Ui.ShowWindow(new LeagueWindowContext(LeaguePanelState.MinesPanel));
        _fx.Step(40);
        Assert.False(BaseScenario.Locked);
    }
}
