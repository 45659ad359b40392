using System.Collections;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The battle lesson on the creeps' speed-up: a few waves into a first-level battle it pauses the
/// battle and points at the speed-up button; the player's tap on it has its usual effect. A battle
/// already running faster finishes the lesson without showing anything. One plain step, finished
/// for good at its end.
/// </summary>
public sealed class SpeedUpScenario : BaseScenario
{
    public const string SpeedUpStatisticKey = "speedx2";
    public const string FirstMessageKey = "tutorial_presscreepspeedup_0";
    public const string TutorialElementName = "CreepSpeedUpButton";

    /// <summary>The waves the battle must have spawned more than before the lesson.</summary>
    public const int Waves = 3;

    public SpeedUpScenario()
    {
        AddStep(PressWaveSpeedUpButton,
            StepCondition.HasLevel(1, 1),
            StepCondition.NotFinished(true),
            StepCondition.InSession([SessionManager.State.Active]),
            StepCondition.SpawnCreepsWaves(Waves));
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.SpeedUpScenario;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.SpeedUpScenarioIndex;

    private IEnumerator PressWaveSpeedUpButton()
    {
        SessionManager session = Core.SessionManager ?? throw new TutorialStepStoppedException("No battle");
        if (session.SpeedState is SessionManager.SpeedUpState.x2 or SessionManager.SpeedUpState.x4)
        {
            Finish();
            yield break;
        }
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        // Without the button there is nothing to point at: the lesson tries again later, holding nothing.
        if (TutorialUi.FindTutorialElement(TutorialElementName) is null) throw new TutorialStepStoppedException("No " + TutorialElementName);
        Lock();
        UICamera.ForceTouchEnabled = false;
        session.CameraController?.RestoreCamera();
        PauseSession();
        overlay.ShowFilledTint();
        Lift(TutorialElementName);
        MarkOn(TutorialElementName, 0, 0);
        Message(FirstMessageKey, TMAlign.HalfBottom);
        yield return WaitForClickOn(TutorialElementName);

        SendTutorialStepStatistic(SpeedUpStatisticKey, 501);
        PutBack(TutorialElementName);
        overlay.ClickItMark?.Hide();
        overlay.HideMessage();
        overlay.HideTint();
        LeavePause();
        UICamera.ForceTouchEnabled = true;
        Unlock();
        Finish();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Press = FirstMessageKey;
    }
}
