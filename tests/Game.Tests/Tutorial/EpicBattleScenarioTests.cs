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

    // Starts the game with the lessons before this one behind the player, the lessons running afresh and none holding the lock.
    private PlayerProfile Start()
    {
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        PlayerProfile profile = Core.PlayerProfile!;
        foreach (ProfileRegistryKeys done in new[] { ProfileRegistryKeys.FirstCombatScenario, ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, ProfileRegistryKeys.ChooseThreeDone })
            profile.Registry!.SetNumberValue(done, 1);
        if (Ui.Get<WindowController>()!.ComicWindow!.IsActive) Ui.CloseWindow();
        Core.ScenarioController!.Stop();
        Core.ScenarioController.Restart();
        _fx.Step(20);
        Assert.False(BaseScenario.Locked);
        return profile;
    }

    // The lesson's profile shows the woods' epic raid, a point of an epic row (every battle of it Hard): the pop-up names it an epic
    // battle, as the lesson's words do, and the easier battle the lesson shows last is the easiest the map holds (the lowest number
    // under an easy or normal point).
    [Fact]
    public void The_lessons_profile_shows_an_epic_battle_named_so_in_its_pop_up_and_then_the_easiest_battle()
    {
        PlayerProfile profile = Start();
        Assert.True(LessonProfiles.Prepare(LessonProfiles.Epic));
        _fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 20);
        Assert.IsType<EpicBattleScenario>(BaseScenario.CurrentScenario);
        TapMessage(EpicBattleScenario.Keys.Intro);
        string tapPoint = TextManager.GetText(EpicBattleScenario.Keys.TapPoint);
        _fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.Text == tapPoint, "the message to tap the point", 20);
        WorldmapUIController map = Ui.Require<WorldmapUIController>();
        Assert.Same(map.GetWMPoint(LessonProfiles.EpicHardPoint).Controller!.SceneObject, TutorialUi.TutorialElements[EpicBattleScenario.EpicMapPoint].SceneObject);
        MapPointState epic = profile.GetPointState(LessonProfiles.EpicHardPoint);
        Assert.Equal((DifficultyMode.Hard, true), (epic.DifficultyMode, SettingsStorage.GetMapLevelSettings(epic.GetCurrentLevelName()!)!.Epic));
        Click(EpicBattleScenario.EpicMapPoint);

        var popUp = Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();
        _fx.StepUntil(() => Overlay.Glow!.Visible, "the pop-up's description lit", 20);
        // The words speak of an epic battle, and the pop-up's header says what it is.
        Assert.Contains("epic battle", TextManager.GetText(EpicBattleScenario.Keys.Intro), StringComparison.OrdinalIgnoreCase);
        Assert.Equal("Epic battle", popUp.HeaderText);
        TapMessage(EpicBattleScenario.Keys.Description);
        TapMessage(EpicBattleScenario.Keys.Unlocks);

        int easiest = profile.ActivePves.Where(s => s.DifficultyMode is DifficultyMode.Easy or DifficultyMode.Normal && map.Points.ContainsKey(s.PointName!))
            .Min(s => s.BattleDifficulty);
        _fx.StepUntil(() => Overlay.LiftedObjects().Any(o => o.GetComponent<WorldMapPointController>() is not null), "the easier point lifted", 20);
        SceneObject easy = Overlay.LiftedObjects().Single();
        MapPointState shown = profile.GetPointState(map.Points.Values.Single(p => ReferenceEquals(p.Controller?.SceneObject, easy)).ComplexName.ToString());
        Assert.Equal(easiest, shown.BattleDifficulty);
        TapMessage(EpicBattleScenario.Keys.Easier);
        _fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 20);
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
        // A hard raid of no epic row keeps its kind and difficulty in the pop-up's header.
        Assert.Equal(TextManager.GetText(WorldMapPopUp.Keys.HeaderRaid) + " " + TextManager.GetText("difficulty_mode_hard"), popUp.HeaderText);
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
