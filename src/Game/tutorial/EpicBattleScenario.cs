using System.Collections;
using System.Numerics;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The map lesson on epic battles: once a young player's map holds an active point of the hard
/// difficulty, it points at the point, has the player open its pop-up, lights the pop-up's
/// description and rewards, and then shows an easier point (the easiest active one). One step on the map, finished for good
/// at its end (also when there is nothing to show).
/// </summary>
public sealed class EpicBattleScenario : BaseScenario
{
    public const string EpicBattleStatisticKey = "epic";
    public const string EpicMapPoint = "EpicMapPoint";
    public const int MaxLevel = 15;

    public EpicBattleScenario()
    {
        AddOnMapStep(Step,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.NotNeedShowWindows(),
            StepCondition.HasActivePve(DifficultyMode.Hard, 1));
    }

    // Finished flag and step name share one key; the registry keeps numbers and texts apart.
    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.EpicBattleScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.EpicBattleScenario;

    /// <summary>The first active point of one of the difficulties whose map point the world map shows, or null.</summary>
    public static MapPointState? FirstActivePve(PlayerProfile profile, WorldmapUIController map, params DifficultyMode[] difficulties) =>
        ActivePves(profile, map, difficulties).FirstOrDefault();

    /// <summary>
    /// The easier battle the lesson shows last: of the active points of one of the difficulties whose map point the world map shows,
    /// the one of the lowest battle difficulty (the number under it; of equals, the first), so that "an easier battle" is one a
    /// player reads as easier; null without one.
    /// </summary>
    public static MapPointState? EasiestActivePve(PlayerProfile profile, WorldmapUIController map, params DifficultyMode[] difficulties) =>
        ActivePves(profile, map, difficulties).MinBy(s => s.BattleDifficulty);

    private static IEnumerable<MapPointState> ActivePves(PlayerProfile profile, WorldmapUIController map, DifficultyMode[] difficulties) =>
        profile.ActivePves.Where(s => Array.IndexOf(difficulties, s.DifficultyMode) >= 0 && s.PointName is { } name && map.Points.ContainsKey(name));

    private IEnumerator Step()
    {
        Lock();
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        WorldmapUIController map = Ui.Get<WorldmapUIController>() ?? throw new TutorialStepStoppedException("No world map");
        if (FirstActivePve(profile, map, DifficultyMode.Hard) is not { PointName: { } hardName })
        {
            Finish();
            Unlock();
            yield break;
        }
        MapUiController.MadePopUpMenu?.Hide();
        SceneObject point = map.Points[hardName].Controller?.SceneObject ?? throw new TutorialStepStoppedException("No view of " + hardName);
        AddTutorialElementToGo(point, EpicMapPoint);
        overlay.ShowFilledTint();
        yield return new WaitForSeconds(0.5f);
        yield return map.FocusCameraSequence(hardName, 0.3f, 0f, 0.3f);

        Lift(point);
        yield return TapMessage(Keys.Intro, AlignmentFor(point));

        SendTutorialStepStatistic(EpicBattleStatisticKey, 1201);
        MarkOn(EpicMapPoint, 0, 50);
        Message(Keys.TapPoint, AlignmentFor(point));
        yield return WaitForClickOn(EpicMapPoint);

        SendTutorialStepStatistic(EpicBattleStatisticKey, 1202);
        yield return WaitForPointPopUp(point);

        overlay.ShowFilledTint();
        TMAlign descriptionAlign = ElementAlignment(WorldMapPopUp.TutorialIds.Description);
        // The title and the header above it (the battle's kind, "Epic battle") describe the point: both are lit, the glow round them.
        SceneObject? header = ((MapUiController.CurrentPopUpMenu as WorldMapPopUpDecorator)?.Current as WorldMapPopUp)?.HeaderObject;
        Lift(WorldMapPopUp.TutorialIds.Description);
        if (header is not null) Lift(header);
        // A margin at their sides: the rewards' caption stands close under the title.
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.Description, descriptionAlign);

        SendTutorialStepStatistic(EpicBattleStatisticKey, 1203);
        // Their rewards join them under the glow, which grows round the battle's head and its rewards together.
        TMAlign unlocksAlign = ElementAlignment(WorldMapPopUp.TutorialIds.Unlocks);
        Lift(WorldMapPopUp.TutorialIds.Unlocks);
        overlay.ShowGlowOnFrontObjects();
        yield return TapMessage(Keys.Unlocks, unlocksAlign);

        SendTutorialStepStatistic(EpicBattleStatisticKey, 1204);
        overlay.Glow?.Hide(true);
        PutBack(WorldMapPopUp.TutorialIds.Unlocks);
        if (header is not null) PutBack(header);
        PutBack(WorldMapPopUp.TutorialIds.Description);
        IgnoreMissClicks(false);
        if (EasiestActivePve(profile, map, DifficultyMode.Easy, DifficultyMode.Normal) is not { PointName: { } easyName }
            || map.Points[easyName].Controller?.SceneObject is not { } easy)
        {
            EndLesson();
            yield break;
        }
        MapUiController.MadePopUpMenu?.Hide();
        overlay.ShowFilledTint();
        yield return map.FocusCameraSequence(easyName, 0.3f, 0f, 0.3f);

        Lift(easy);
        yield return TapMessage(Keys.Easier, AlignmentFor(easy));

        SendTutorialStepStatistic(EpicBattleStatisticKey, 1205);
        PutBack(easy);
        EndLesson();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_epic_0";
        public const string TapPoint = "tutorial_epic_1";
        public const string Description = "tutorial_epic_2";
        public const string Unlocks = "tutorial_epic_3";
        public const string Easier = "tutorial_epic_4";
    }
}
