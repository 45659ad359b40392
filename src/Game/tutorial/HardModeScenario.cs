using System.Collections;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The lesson on the challenge (hard mode): on the victory screen of a young player, once its
/// challenge button is offered, it explains the challenge in three messages and has the player tap
/// the button, whose tap has its usual effect. One plain step, finished for good at its end.
/// </summary>
public sealed class HardModeScenario : BaseScenario
{
    public const string HardModeStatisticKey = "hardmode";
    public const string ChallengeButton = VictoryWindow.ChallengeTutorialId;
    public const int MaxLevel = 5;

    public HardModeScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.HardModeButtonAvalable());
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.HardModeScenarioStarted;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.HardModeScenarioIndex;

    private IEnumerator Step1()
    {
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        if (TutorialUi.FindTutorialElement(ChallengeButton) is null) throw new TutorialStepStoppedException("No " + ChallengeButton);
        Lock();
        overlay.ShowFilledTint();
        VictoryWindow? victory = Ui.Get<WindowController>()?.VictoryWindow;
        // The victory it praises (the window's banner, the result's row) and the better rewards a challenge holds (the chests the
        // loot offers) stay in sight of every message.
        SceneObject[] won = [.. victory?.WinHeader() ?? [], .. victory?.WinResults() ?? [], .. victory?.OfferedChests() ?? []];
        yield return TapMessage(Keys.Intro, TMAlign.HalfTop, won);

        SendTutorialStepStatistic(HardModeStatisticKey, 1001);
        // The challenge it tells of is the window's button: it stays in sight too.
        yield return TapMessage(Keys.Rewards, TMAlign.HalfTop, [.. won, TutorialUi.FindTutorialElement(ChallengeButton)?.SceneObject]);

        SendTutorialStepStatistic(HardModeStatisticKey, 1002);
        Lift(ChallengeButton);
        yield return TapMessage(Keys.Button, TMAlign.HalfTop, won);

        SendTutorialStepStatistic(HardModeStatisticKey, 1003);
        Message(Keys.Tap, TMAlign.HalfTop, won);
        MarkOn(ChallengeButton, 0, 0);
        yield return WaitForClickOn(ChallengeButton);

        SendTutorialStepStatistic(HardModeStatisticKey, 1004);
        PutBack(ChallengeButton);
        EndLesson();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_hardmode_0";
        public const string Rewards = "tutorial_hardmode_1";
        public const string Button = "tutorial_hardmode_2";
        public const string Tap = "tutorial_hardmode_3";
    }
}
