using System.Collections;
using System.Numerics;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The map lesson after the first battle: it points at the second map point, has the player open
/// its pop-up, shows what the battle gives and leads to the attack button. One on-map step without
/// a name, finished for good at its end; an interrupted step runs again from its start.
/// </summary>
public sealed class SecondBattleScenario : BaseScenario
{
    public const string PointName = "Zone01_Start/Raid";
    public const string ZoneName = "Zone05_1";
    public const string SecondMapPoint = "SecondMapPoint";
    public const string StatisticName = "start2ndbattle";
    public const int MaxLevel = 5;

    public SecondBattleScenario()
    {
        AddOnMapStep(StartSecondBattle,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.NotNeedShowWindows(),
            StepCondition.IsZoneLocked(ZoneName),
            StepCondition.IsMapPointVisible(PointName, true));
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.MapMoveAfterFirstCombatScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.MapMoveAfterFirstCombatScenarioIndex;

    private IEnumerator StartSecondBattle()
    {
        Lock();
        WorldmapUIController? map = Ui.Get<WorldmapUIController>();
        SceneObject? point = map?.Points.GetValueOrDefault(PointName)?.Controller?.SceneObject;
        TutorialUi? overlay = TutorialUi;
        if (map is null || point is null || overlay is null)
        {
            // Nothing to point at: the lesson lets go and tries again when its conditions next hold.
            Unlock();
            yield return null;
            yield break;
        }
        AddTutorialElementToGo(point, SecondMapPoint);
        MapUiController.MadePopUpMenu?.Hide();
        overlay.ShowFilledTint();
        yield return new WaitForSeconds(0.5f);

        // The new battle the message announces stands lit in the middle of the view, the island's other battles in sight.
        yield return map.FocusCameraSequence(PointName, 0.3f, 0f, 0.3f);
        Lift(point);
        yield return TapMessage(Keys.Intro, AlignmentFor(point), IslandPoints(map, PointName));

        SendTutorialStepStatistic(StatisticName, 701);
        MarkOn(SecondMapPoint, 0, 50);
        Message(Keys.TapPoint, AlignmentFor(point));
        yield return WaitForClickOn(SecondMapPoint);

        SendTutorialStepStatistic(StatisticName, 702);
        yield return WaitForPointPopUp(point);

        overlay.ShowFilledTint();
        // "This battle" is the pop-up's, named by its head and title over the rewards: all of them are lit, the glow round them
        // inside the pop-up's edge (on their edge its rim would run through the thresholds and the names at the rows' ends).
        SceneObject? header = ((MapUiController.CurrentPopUpMenu as WorldMapPopUpDecorator)?.Current as WorldMapPopUp)?.HeaderObject;
        if (header is not null) Lift(header);
        Lift(WorldMapPopUp.TutorialIds.Description);
        Lift(WorldMapPopUp.TutorialIds.Unlocks);
        overlay.ShowGlowOnFrontObjects();
        // The message on the rewards leaves the attack button below them in sight: the next step asks for it.
        overlay.KeepMessageClearOf(WorldMapPopUp.TutorialIds.Attack);
        yield return TapMessage(Keys.Unlocks, ElementAlignment(WorldMapPopUp.TutorialIds.Unlocks));

        SendTutorialStepStatistic(StatisticName, 703);
        overlay.Glow?.Hide(false);
        PutBack(WorldMapPopUp.TutorialIds.Unlocks);
        PutBack(WorldMapPopUp.TutorialIds.Description);
        if (header is not null) PutBack(header);
        Lift(WorldMapPopUp.TutorialIds.Attack);
        MarkOn(WorldMapPopUp.TutorialIds.Attack, 0, -50);
        Message(Keys.Attack, ElementAlignment(WorldMapPopUp.TutorialIds.Attack));
        yield return WaitForClickOn(WorldMapPopUp.TutorialIds.Attack);

        SendTutorialStepStatistic(StatisticName, 704);
        PutBack(WorldMapPopUp.TutorialIds.Attack);
        IgnoreMissClicks(false);
        EndLesson();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_start2ndbattle_0";
        public const string TapPoint = "tutorial_start2ndbattle_1";
        public const string Unlocks = "tutorial_start2ndbattle_2";
        public const string Attack = "tutorial_start2ndbattle_3";
    }
}
