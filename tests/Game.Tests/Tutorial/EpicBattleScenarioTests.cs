using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Tutorial;

/// <summary>
/// The map lesson on epic battles, in the running game: once a hard point is active it points at
/// it, opens its pop-up by the player's tap, lights the pop-up's description and rewards, then shows
/// an easier point, and finishes for good; a young player without a hard point never sees it.
/// </summary>
public sealed class EpicBattleScenarioTests : IDisposable
{
    private const string HardPoint = "Zone01_Start/Raid";
    private const string EasyPoint = "Zone01_Start/rPvE";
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
        Assert.True(Overlay.Message!.ContinueShown);
        Click(TutorialMessage.ClickArea);
    }

    private static void Show(PlayerProfile profile, string point, DifficultyMode difficulty)
    {
        MapPointState state = profile.GetPointState(point);
        state.DifficultyMode = difficulty;
        profile.SetPointVisibility(state, MapPointVisibility.Visible, PointVisibilityReason.Complete);
        profile.SendUpdatePointState(state);
        profile.ClearActivePves();
    }

    [Fact]
    public void A_hard_point_on_the_map_is_shown_with_its_pop_up_and_then_an_easier_point()
    {
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        PlayerProfile profile = Core.PlayerProfile!;
        ScenarioController controller = Core.ScenarioController!;
        // The lessons before this one are behind the player.
        foreach (ProfileRegistryKeys done in new[] { ProfileRegistryKeys.FirstCombatScenario, ProfileRegistryKeys.MapMoveAfterFirstCombatScenario })
            profile.Registry!.SetNumberValue(done, 1);
        if (Ui.Get<WindowController>()!.ComicWindow!.IsActive) Ui.CloseWindow();
        controller.Stop();
        controller.Restart();
        _fx.Step(20);
        Assert.False(BaseScenario.Locked);
        Assert.Equal(0, StepCondition.HasActivePve(DifficultyMode.Hard, 1).Check(profile, controller.Scenarios[0].Scenario) ? 1 : 0);

        Show(profile, EasyPoint, DifficultyMode.Easy);
        Show(profile, HardPoint, DifficultyMode.Hard);
        _fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.IsType<EpicBattleScenario>(BaseScenario.CurrentScenario);
        TapMessage(EpicBattleScenario.Keys.Intro);
        string tapPoint = TextManager.GetText(EpicBattleScenario.Keys.TapPoint);
        _fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.Text == tapPoint, "the message to tap the point", 20);

        SceneObject point = TutorialUi.TutorialElements[EpicBattleScenario.EpicMapPoint].SceneObject;
        Assert.Same(Ui.Require<WorldmapUIController>().GetWMPoint(HardPoint).Controller!.SceneObject, point);
        Assert.True(Overlay.IsLifted(point));
        Assert.True(Overlay.ClickItMark!.Visible);
        Click(EpicBattleScenario.EpicMapPoint);

        var popUp = Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();
        _fx.StepUntil(() => Overlay.Glow!.Visible, "the pop-up's description lit", 20);
        Assert.True(popUp.Shown);
        Assert.True(Overlay.IsLifted(TutorialUi.TutorialElements[WorldMapPopUp.TutorialIds.Description].SceneObject));
        TapMessage(EpicBattleScenario.Keys.Description);
        _fx.StepUntil(() => Overlay.IsLifted(TutorialUi.TutorialElements[WorldMapPopUp.TutorialIds.Unlocks].SceneObject), "the rewards lifted", 20);
        TapMessage(EpicBattleScenario.Keys.Unlocks);

        // The easier point, with the pop-up closed.
        SceneObject easy = Ui.Require<WorldmapUIController>().GetWMPoint(EasyPoint).Controller!.SceneObject;
        _fx.StepUntil(() => Overlay.IsLifted(easy), "the easier point lifted", 20);
        Assert.False(popUp.Shown);
        TapMessage(EpicBattleScenario.Keys.Easier);
        _fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 20);

        Assert.Equal(1, profile.Registry!.GetNumberValue(ProfileRegistryKeys.EpicBattleScenario, 0));
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.MessageShown);
        Assert.False(Overlay.IsLifted(easy));
        Assert.True(Ui.EnableInput);
        Assert.False(Ui.MissClickController!.IgnoreEvents);
        Assert.DoesNotContain(_fx.Lines(LogLevel.Error), l => l.Contains("Scenario", StringComparison.Ordinal));
    }
}
