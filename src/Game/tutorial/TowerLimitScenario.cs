using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The battle lesson on the use limit of tower cards: a young player taps a tower card with no uses
/// left while the build ring holds the battle; the lesson lights and frames the card, then its counter
/// alone (the card's price in the dark), then nothing while it tells of the full count and the deck, in four messages,
/// clear of the ring's cells and the card's pop-up. The battle stays held while it talks. One plain step, finished for good at its end.
/// </summary>
public sealed class TowerLimitScenario : BaseScenario
{
    public const int MaxLevel = 15;

    public TowerLimitScenario()
    {
        AddStep(Step1,
            StepCondition.NotFinished(true),
            StepCondition.HasLevel(1, MaxLevel),
            StepCondition.ClickOnTowerWith0Count(),
            StepCondition.InSession([SessionManager.State.HardPause, SessionManager.State.Paused]));
    }

    public override ProfileRegistryKeys ScenarioKey => ProfileRegistryKeys.TowerLimit;

    public override ProfileRegistryKeys ScenarioIndexKey => ProfileRegistryKeys.TowerLimitIndex;

    /// <summary>The counter of the tapped tower card, or null (the registry says so).</summary>
    public static TutorialElement? GetTowerBuildCountTutorialElement() =>
        StepCondition.TutorialElementTowerWith0Count is { Length: > 0 } id ? TutorialUi.GetTutorialElement(id) : null;

    private IEnumerator Step1()
    {
        TutorialUi overlay = TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");
        Lock();
        UICamera.ForceTouchEnabled = false;
        IgnoreMissClicks(true);
        // The card tapped stands in the open build ring, its counter on it: the ring stays open while the lesson speaks of it, the
        // camera where it is (putting it back would close the ring and leave the counter lit without its card); the camera is put
        // back, closing the ring, at the lesson's end. The lesson holds the battle itself while it talks, and lets it go at its end.
        bool ring = Ui.Get<SessionUiController>()?.RadialMenu is { IsActive: true };
        if (!ring) Core.SessionManager?.CameraController?.RestoreCamera();
        PauseSession();
        HideToast();
        overlay.ShowFilledTint();
        // The card tapped is lit and framed, then its count; the ring's other cells (the towers still to be built) and the card's
        // pop-up (what a second tap does) stay in sight of every message.
        SceneObject? card = GetTowerBuildCountTutorialElement()?.SceneObject.GetComponentInParent<BuildTowerCard>()?.SceneObject;
        SceneObject? counter = GetTowerBuildCountTutorialElement()?.SceneObject;
        List<SceneObject?> named = [.. RingCells(), TutorialUi.FindTutorialElement(SmallInfoPopUp.TutorialId)?.SceneObject];
        if (card is null || counter is null)
        {
            yield return TapMessage(Keys.Intro, TMAlign.Center, named);
            yield return TapMessage(Keys.Counter, TMAlign.Center, named);
            yield return TapMessage(Keys.Refill, TMAlign.Center, named);
            yield return TapMessage(Keys.Deck, TMAlign.Center, named);
        }
        else
        {
            // The card is lit and framed, then its count alone: the card's price under it goes back into the dark with the card, so
            // that "this number" is the one lit. The last two speak of the full count a battle starts with and of the deck, neither
            // of them the spent card nor its empty count: nothing is lit while they speak.
            Lift(card);
            overlay.Glow?.Frame([card]);
            yield return TapMessage(Keys.Intro, AlignmentFor(card), named);
            PutBack(card);
            Lift(counter);
            overlay.Glow?.Frame([counter]);
            yield return TapMessage(Keys.Counter, AlignmentFor(counter), named);
            overlay.Glow?.Hide(false);
            PutBack(counter);
            yield return TapMessage(Keys.Refill, AlignmentFor(card), named);
            yield return TapMessage(Keys.Deck, AlignmentFor(card), named);
        }

        overlay.HideTint();
        if (ring) Core.SessionManager?.CameraController?.RestoreCamera();
        IgnoreMissClicks(false);
        Finish();
        StepCondition.TutorialElementTowerWith0Count = null;
        UICamera.ForceTouchEnabled = true;
        if (PausedSession) LeavePause();
        Unlock();
    }

    // The cells of the open build ring, the tapped card's among them.
    private static IEnumerable<SceneObject?> RingCells() =>
        Ui.Get<SessionUiController>()?.RadialMenu is { IsActive: true, _buildMenu: { } menu } ? menu.Cards.Select(c => c.SceneObject) : [];

    /// <summary>The shared one-line notice (the "cannot use" one) goes, so that it does not sit over the lesson.</summary>
    internal static void HideToast() => Ui.Get<CommonUiController>()?.Notification?.Disable();

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_towerlimit_0";
        public const string Counter = "tutorial_towerlimit_1";
        public const string Refill = "tutorial_towerlimit_2";
        public const string Deck = "tutorial_towerlimit_3";
    }
}
