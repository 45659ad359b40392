using System.Collections;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The map lesson on league mines, from level 9, the first time a league mine shows on the map
/// new or not in a run: the camera goes to it, three messages explain it, the player taps it and
/// then the pop-up's take button. One on-map step; interrupted, it starts again from the top.
/// </summary>
public sealed class LeagueMineScenario : BaseScenario
{
    public const int MinLevel = 9;
    public const string FirstLeagueMinePoint = "FirstLeagueMinePoint";

    public LeagueMineScenario()
    {
        AddOnMapStep(Step,
            StepCondition.OnMap(),
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(MinLevel, -1),
            StepCondition.IsAnyLeaguePvpMapPointVisibleWithReward(),
            StepCondition.NotNeedShowWindows());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.LeagueMineScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.LeagueMineScenarioIndex;

    /// <summary>Whether a league mine state asks for the lesson: shown on the map, and new or not in a run.</summary>
    public static bool Waiting(LeagueMinePointState state) =>
        state.Visibility == MapPointVisibility.Visible && state.MineState is LeagueMineState.New or LeagueMineState.NotInRun;

    private IEnumerator Step()
    {
        WorldmapUIController map = Ui.Get<WorldmapUIController>() ?? throw new TutorialStepStoppedException("No world map");
        PlayerProfile profile = PlayerProfile ?? throw new TutorialStepStoppedException("No profile");
        // The first waiting league mine the map holds; a state of no map point has nothing to show.
        LeagueMinePointState? state = profile.PvpManager.MineStates.TransientPointsState.Values
            .FirstOrDefault(s => Waiting(s) && s.PointName is { } name && map.Points.ContainsKey(name));
        if (state?.PointName is not { } pointName || map.GetWMPoint(pointName).Controller?.SceneObject is not { } point)
        {
            yield return null;
            yield break;
        }
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        Lock();
        SceneObject? button = point.Transform.Find(LeagueMinePointController.ButtonName)?.SceneObject;
        if (button?.Transform.Find(LeagueMinePointController.ButtonBackgroundName)?.SceneObject is { } background)
            AddTutorialElementToGo(background, FirstLeagueMinePoint);
        MapUiController.CurrentPopUpMenu?.Hide();
        overlay.ShowFilledTint();
        yield return map.FocusCameraSequence(pointName, 0.3f, 0f, 0.3f);

        TMAlign side = AlignmentFor(point);
        Lift(point);
        yield return TapMessage(Keys.Intro, side);
        yield return TapMessage(Keys.Run, side);
        yield return TapMessage(Keys.Reward, side);

        PutBack(point);
        SceneObject target = button ?? point;
        Lift(target);
        MarkOn(FirstLeagueMinePoint, 0, 70);
        Message(Keys.TapMine, side);
        yield return WaitForClickOn(FirstLeagueMinePoint);

        yield return WaitForPointPopUp(target);
        overlay.ShowFilledTint();
        Lift(WorldMapPopUp.TakeTutorialId);
        Message(Keys.TapTake, ElementAlignment(WorldMapPopUp.TakeTutorialId));
        MarkOn(WorldMapPopUp.TakeTutorialId, 0, -50);
        yield return WaitForClickOn(WorldMapPopUp.TakeTutorialId);

        PutBack(WorldMapPopUp.TakeTutorialId);
        IgnoreMissClicks(false);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();
        Finish();
        overlay.ShowFilledTint();
        yield return TapMessage(Keys.Rating, TMAlign.HalfBottom);

        overlay.HideMessage();
        overlay.HideTint();
        overlay.ShowFilledTint();
        yield return TapMessage(Keys.End, TMAlign.Center);

        overlay.HideMessage();
        overlay.HideTint();
        Unlock();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_leaguemine_0";
        public const string Run = "tutorial_leaguemine_1";
        public const string Reward = "tutorial_leaguemine_2";
        public const string TapMine = "tutorial_leaguemine_3";
        public const string TapTake = "tutorial_leaguemine_4";
        public const string Rating = "tutorial_leaguemine_5";
        public const string End = "tutorial_leaguemine_6";
    }
}
