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
        // The window's buttons stay in sight of every message too (the challenge among them, which the later messages point at).
        SceneObject? challenge = TutorialUi.FindTutorialElement(ChallengeButton)?.SceneObject;
        SceneObject[] buttons = [.. victory?.ShownButtons() ?? []];
        SceneObject[] others = [.. buttons.Where(b => !ReferenceEquals(b, challenge))];
        KeepInSight(overlay, victory, buttons);
        // Its place is the screen's middle, in the window's room between the chests and the buttons, clear of them all.
        yield return TapMessage(Keys.Intro, TMAlign.Center, won);

        SendTutorialStepStatistic(HardModeStatisticKey, 1001);
        // The challenge it tells of is the window's button.
        KeepInSight(overlay, victory, buttons);
        yield return TapMessage(Keys.Rewards, TMAlign.Center, [.. won, challenge]);

        SendTutorialStepStatistic(HardModeStatisticKey, 1002);
        Lift(ChallengeButton);
        KeepInSight(overlay, victory, others);
        // Its pointer shows the button; where the window leaves it no room to point from, the glow frames the button instead.
        overlay.MessageAim = challenge;
        yield return TapMessage(Keys.Button, TMAlign.HalfTop, won);

        SendTutorialStepStatistic(HardModeStatisticKey, 1003);
        KeepInSight(overlay, victory, others);
        Message(Keys.Tap, TMAlign.HalfTop, won);
        MarkOn(ChallengeButton, 0, 0);
        yield return WaitForClickOn(ChallengeButton);

        SendTutorialStepStatistic(HardModeStatisticKey, 1004);
        PutBack(ChallengeButton);
        EndLesson();
    }

    // The message shown next stands clear of the window's buttons (a player's way on from the victory), pointing at none of them; over
    // the boost's locked column, where the window leaves it no other room, it leaves the titles under the chests whole where it can.
    private static void KeepInSight(TutorialUi overlay, VictoryWindow? victory, IEnumerable<SceneObject> buttons)
    {
        foreach (SceneObject button in buttons) overlay.KeepMessageClearOf(button);
        foreach (SceneObject title in victory?.LockedChestTitles() ?? []) overlay.KeepMessageClearWhereRoom(title);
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
