using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Tutorial;

/// <summary>
/// The map lesson after the first battle, in the running game: it waits for the second point to
/// show and for anything that keeps it off (a level above 5, the zone it teaches before unlocked,
/// the point already won, another lesson's lock), then points at the point, the pop-up's rewards
/// and its attack button, and finishes for good when the battle starts.
/// </summary>
public sealed class SecondBattleScenarioTests : IDisposable
{
    private const string Point = "Zone01_Start/Raid";
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static TutorialUi Overlay => Ui.Require<TutorialUi>();

    private static void Click(string elementId) =>
        UIMessenger.Send<IClickHandler>(TutorialUi.TutorialElements[elementId].SceneObject, h => h.OnClick());

    private void StepUntilMessage(string key)
    {
        string text = TextManager.GetText(key);
        Assert.NotEqual(key, text);
        _fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.Text == text, "the message " + key);
    }

    [Fact]
    public void The_lesson_waits_for_its_point_and_while_anything_keeps_it_off_then_leads_to_the_attack_and_finishes()
    {
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        PlayerProfile profile = Core.PlayerProfile!;
        ScenarioController controller = Core.ScenarioController!;
        Assert.Single(controller.Scenarios, c => c.Scenario is SecondBattleScenario);
        Assert.Equal(ScenarioController.RegistrationOrder.Count, controller.Scenarios.Count);
        // The first lesson is behind this player, and the deck lesson the attack would lead into.
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.FirstCombatScenario, 1);
        profile.Registry.SetNumberValue(ProfileRegistryKeys.EquipDeckScenarioStarted, 1);
        if (Ui.Get<WindowController>()!.ComicWindow!.IsActive) Ui.CloseWindow();
        controller.Stop();
        controller.Restart();

        // A new player's second point is still locked: nothing runs.
        _fx.Step(20);
        Assert.False(BaseScenario.Locked);
        MapPointState raid = profile.GetPointState(Point);
        profile.SetPointVisibility(raid, MapPointVisibility.Visible, PointVisibilityReason.Complete);
        profile.SendUpdatePointState(raid);

        // Each of these keeps the lesson off while it lasts.
        (Action On, Action Off)[] blockers =
        [
            (() => (profile.Data.Level, profile.Data.ActualLevel) = (6, 6), () => (profile.Data.Level, profile.Data.ActualLevel) = (1, 1)),
            (() => profile.Data.ZonesState[SecondBattleScenario.ZoneName] = MapZoneState.Unlocked, () => profile.Data.ZonesState.Remove(SecondBattleScenario.ZoneName)),
            (() => raid.CompleteCount = 1, () => raid.CompleteCount = 0),
            (() => BaseScenario.Locked = true, () => BaseScenario.Locked = false),
        ];
        foreach (var (on, off) in blockers)
        {
            on();
            _fx.Step(20);
            Assert.False(Overlay.TintShown);
            Assert.False(Overlay.MessageShown);
            off();
        }
        Assert.False(BaseScenario.Locked);

        // The lesson: the screen filled, the first message waits for a tap.
        _fx.StepUntil(() => BaseScenario.Locked, "the lesson's start");
        Assert.IsType<SecondBattleScenario>(BaseScenario.CurrentScenario);
        Assert.True(Overlay.TintShown);
        Assert.Equal(TintType.Filled, Overlay.Tint!.Type);
        StepUntilMessage(SecondBattleScenario.Keys.Intro);
        Assert.True(Overlay.Message!.ContinueShown);
        Assert.True(Overlay.Blocker!.Shown);
        Click(TutorialMessage.ClickArea);

        // The point is lifted above the tint with the mark on it; its tap opens the pop-up.
        StepUntilMessage(SecondBattleScenario.Keys.TapPoint);
        Assert.False(Overlay.Message!.ContinueShown);
        SceneObject point = TutorialUi.TutorialElements[SecondBattleScenario.SecondMapPoint].SceneObject;
        Assert.Same(Ui.Require<WorldmapUIController>().GetWMPoint(Point).Controller!.SceneObject, point);
        Assert.True(Overlay.IsLifted(point));
        Assert.True(Overlay.ClickItMark!.Visible);
        Click(SecondBattleScenario.SecondMapPoint);

        // The pop-up's rewards glow; then its attack button is lifted and pointed at.
        StepUntilMessage(SecondBattleScenario.Keys.Unlocks);
        Assert.False(Overlay.IsLifted(point));
        var popUp = Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();
        Assert.True(popUp.Shown);
        Assert.Same(popUp.ActivePoint, Ui.Require<WorldmapUIController>().GetWMPoint(Point));
        Assert.True(Overlay.Glow!.Visible);
        Assert.True(Ui.MissClickController!.IgnoreEvents);
        // The message on the rewards leaves the pop-up's attack in sight: the next step asks for it.
        _fx.Step(2);
        LessonLayout.AssertClear(Overlay, SecondBattleScenario.Keys.Unlocks);
        LessonLayout.AssertClearOf(Overlay, SecondBattleScenario.Keys.Unlocks, TutorialUi.TutorialElements[WorldMapPopUp.TutorialIds.Attack].SceneObject);
        Click(TutorialMessage.ClickArea);
        StepUntilMessage(SecondBattleScenario.Keys.Attack);
        SceneObject attack = TutorialUi.TutorialElements[WorldMapPopUp.TutorialIds.Attack].SceneObject;
        Assert.True(Overlay.IsLifted(attack));
        Assert.False(Overlay.IsLifted(TutorialUi.TutorialElements[WorldMapPopUp.TutorialIds.Unlocks].SceneObject));
        Assert.Equal(0, profile.Registry!.GetNumberValue(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, 0));
        _fx.Step(2);
        LessonLayout.AssertClear(Overlay, SecondBattleScenario.Keys.Attack);

        // The tap on attack takes the battle's way; the lesson lets go and is finished, a commit asked for.
        Click(WorldMapPopUp.TutorialIds.Attack);
        _fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end");
        Assert.Equal(1, profile.Registry.GetNumberValue(ProfileRegistryKeys.MapMoveAfterFirstCombatScenario, 0));
        Assert.True(Core.Client!.HasUncommittedProgress);
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.MessageShown);
        Assert.False(Overlay.ClickItMark!.Visible);
        Assert.False(Overlay.IsLifted(attack));
        Assert.False(Ui.MissClickController.IgnoreEvents);
        Assert.DoesNotContain(_fx.Lines(LogLevel.Error), l => l.Contains("tutorial", StringComparison.OrdinalIgnoreCase));
    }
}
