using System.Collections;
using System.Numerics;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The battle lesson on the use limit of spells: a young player taps a spell with no uses left;
/// the lesson pauses a running battle, lights the card's counter and explains the limit. A battle
/// that was paused or hard-paused already is left in its state, at the start and at the end. One
/// plain step, finished for good at its end.
/// </summary>
public sealed class MagicLimitScenario : BaseScenario
{
    public const int MaxLevel = 15;

    public MagicLimitScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.ClickOnMagicWith0Count(),
            StepCondition.InSession([SessionManager.State.HardPause, SessionManager.State.Paused, SessionManager.State.Active]));
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.MagicLimit;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.MagicLimitIndex;

    /// <summary>The battle HUD's spell card that was tapped with no uses left, or null.</summary>
    public static MagicDeckCard? GetMagicMagicDeckCard() =>
        StepCondition.NameMagicWith0Count is { Length: > 0 } name ? Ui.Get<SessionUiController>()?.MagicDeck?.GetMagicDeckCard(name) : null;

    private IEnumerator Step1()
    {
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        Lock();
        UICamera.ForceTouchEnabled = false;
        Core.SessionManager?.CameraController?.RestoreCamera();
        // Only a running battle is paused (and later resumed); a paused one stays as it is.
        PauseSession();
        TowerLimitScenario.HideToast();
        overlay.ShowFilledTint();
        IgnoreMissClicks(true);
        yield return TapMessage(Keys.Intro, TMAlign.Center);

        if (GetMagicMagicDeckCard() is { _counter: { } counter })
        {
            Lift(counter);
            overlay.Glow?.Show(counter, Vector2.Zero, new Vector2(20, 20));
            yield return TapMessage(Keys.Counter, TMAlign.Center);
            PutBack(counter);
            overlay.Glow?.Hide(false);
        }
        else
        {
            yield return TapMessage(Keys.Counter, TMAlign.Center);
        }
        yield return TapMessage(Keys.Refill, TMAlign.Center);

        overlay.HideTint();
        IgnoreMissClicks(false);
        Finish();
        UICamera.ForceTouchEnabled = true;
        StepCondition.NameMagicWith0Count = null;
        if (PausedSession) LeavePause();
        Unlock();
    }

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_magiclimit_0";
        public const string Counter = "tutorial_magiclimit_1";
        public const string Refill = "tutorial_magiclimit_2";
    }
}
