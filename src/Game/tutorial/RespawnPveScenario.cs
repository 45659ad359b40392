using System.Collections;
using System.Numerics;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The map lesson on spent PvE points: once a player of level 5 to 30 has played out every PvE
/// point of the map, it shows the point that comes back next, its timer, and the pop-up's activate
/// button that brings it back at once. The lesson stops pointing as soon as the point is back by
/// other means; it is finished for good at its end (also when there is no point to show).
/// </summary>
public sealed class RespawnPveScenario : BaseScenario
{
    public const string DeactiveMapPoint = "DeactiveMapPoint";
    public const string PveRespawnTimer = "PveRespawnTimer";
    public const int MinLevel = 5;
    public const int MaxLevel = 30;

    /// <summary>The lesson waits until every pending spawn lies at least this far ahead.</summary>
    public static readonly TimeSpan MinTimeToSpawn = TimeSpan.FromMinutes(5);

    public RespawnPveScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(MinLevel, MaxLevel),
            StepCondition.OnMap(),
            StepCondition.NotNeedShowWindows(),
            StepCondition.HasActivePve(0),
            StepCondition.HasForSaleZones(0),
            StepCondition.TimeToSpawnPve(MinTimeToSpawn));
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.RespawnPveScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.RespawnPveScenarioIndex;

    private IEnumerator Step1()
    {
        Lock();
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        overlay.ShowFilledTint();
        WorldmapUIController? map = Ui.Get<WorldmapUIController>();
        // "Every battle on the map": the map's points the screen shows, spent, stay in sight beside the words.
        yield return TapMessage(Keys.Intro, TMAlign.Center, map?.Points.Values.Where(p => p.IsShown).Select(p => p.Controller?.SceneObject) ?? []);

        PlayerProfile? profile = PlayerProfile;
        MapPointState? state = profile?.GetNextPvePoint();
        if (state?.PointName is { } name && map is not null && map.Points.TryGetValue(name, out WorldMapPoint? point)
            && point.Controller?.SceneObject is { } pointGo)
        {
            bool StillSpent() => state.Visibility == MapPointVisibility.VisibleDeactive;
            bool Back() => !StillSpent();
            AddTutorialElementToGo(pointGo, DeactiveMapPoint);
            yield return map.FocusCameraSequence(name, 0.3f, 0f, 0.3f);
            // The point it speaks of stands among the island's other points, which stay in sight beside the words.
            List<SceneObject?> island = [.. map.Points.Values.Where(p => p.IsShown && !ReferenceEquals(p, point) && ReferenceEquals(p.ParentZone, point.ParentZone)).Select(p => p.Controller?.SceneObject)];

            Lift(pointGo);
            yield return TapMessage(Keys.Point, TMAlign.HalfTop, island);
            PutBack(pointGo);

            if (StillSpent() && point.Controller is PointWithLevelView { Timer: { SceneObject.ActiveInHierarchy: true } timer })
            {
                TutorialElement.Attach(timer.SceneObject, PveRespawnTimer);
                // The timer and the point it stands under ("this point") are lit together, the glow round both.
                Lift(pointGo);
                Lift(PveRespawnTimer);
                overlay.ShowGlowOnFrontObjects();
                yield return overlay.ShowMsgAndWaitClick(Keys.Timer, TMAlign.HalfTop, true, Back, island);
                PutBack(PveRespawnTimer);
                PutBack(pointGo);
                overlay.Glow?.Hide(false);
                TutorialUi.RemoveTutorialElement(PveRespawnTimer, true);
            }

            if (StillSpent())
            {
                Lift(pointGo);
                MarkOn(DeactiveMapPoint, 0, 150);
                Message(Keys.TapPoint, TMAlign.HalfTop, island);
                yield return WaitForClickOn(DeactiveMapPoint, Back);
                overlay.ClickItMark?.Hide();
                PutBack(pointGo);
            }

            if (StillSpent())
            {
                overlay.HideMessage();
                LockInput();
                IgnoreMissClicks(true);
                if (MapUiController.CurrentPopUpMenu is { } popUp) yield return popUp.CheckOpened();
                UnLockInput();
                Lift(WorldMapPopUp.ActivateTutorialId);
                overlay.Glow?.Frame(WorldMapPopUp.ActivateTutorialId);
                overlay.ShowFilledTint();
                yield return overlay.ShowMsgAndWaitClick(Keys.Activate, TMAlign.HalfTop, true, Back);
                PutBack(WorldMapPopUp.ActivateTutorialId);
                IgnoreMissClicks(false);
                overlay.Glow?.Hide(false);
            }
        }

        if (NotificationsExt.NeedShowRegisterForNotificationsMsg((int)ScenarioKey))
        {
            yield return TapMessage(Keys.RegisterForNotifications, TMAlign.Center);
            Core.Platform?.Notifications.Register();
        }
        EndLesson();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_battlerespawn_0";
        public const string Point = "tutorial_battlerespawn_1";
        public const string Timer = "tutorial_battlerespawn_2";
        public const string TapPoint = "tutorial_battlerespawn_3";
        public const string Activate = "tutorial_battlerespawn_4";
        public const string RegisterForNotifications = "register_for_nitification_msg";
    }
}
