using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// The battle lesson on the use limit of spells: a young player taps a spell with no uses left;
/// the lesson pauses a running battle, lights and frames the card, then its counter alone (the card's
/// key number in the dark), and explains the limit with nothing lit, clear of the spells cast that stand on the board. A battle that was paused or
/// hard-paused already is left in its state, at the start and at the end. One plain step, finished
/// for good at its end.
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
        // The spells cast that stand on the board stay in sight of every message.
        List<SceneObject?> cast = SpellsOnBoard(Core.SessionManager);
        if (GetMagicMagicDeckCard() is not { } card)
        {
            yield return TapMessage(Keys.Intro, TMAlign.Center, cast);
            yield return TapMessage(Keys.Counter, TMAlign.Center, cast);
            yield return TapMessage(Keys.Refill, TMAlign.Center, cast);
        }
        else
        {
            // The spell with no uses left is lit and framed, its count with it; then its count alone is lit and framed: the card's
            // key number goes back into the dark with the card, so that "this number" is the one lit. The last message speaks of the
            // full count a battle starts with, not of the empty one shown: nothing is lit while it speaks.
            Lift(card.SceneObject);
            overlay.Glow?.Frame([card.SceneObject]);
            yield return TapMessage(Keys.Intro, AlignmentFor(card.SceneObject), cast);
            SceneObject lit = card.SceneObject;
            if (card._counter is { } counter)
            {
                PutBack(card.SceneObject);
                lit = counter;
                Lift(counter);
                overlay.Glow?.Frame([counter]);
            }
            yield return TapMessage(Keys.Counter, AlignmentFor(card.SceneObject), cast);
            overlay.Glow?.Hide(false);
            PutBack(lit);
            yield return TapMessage(Keys.Refill, AlignmentFor(card.SceneObject), cast);
        }

        overlay.HideTint();
        IgnoreMissClicks(false);
        Finish();
        UICamera.ForceTouchEnabled = true;
        StepCondition.NameMagicWith0Count = null;
        if (PausedSession) LeavePause();
        Unlock();
    }

    /// <summary>The spells cast that stand on the board now, as they are drawn.</summary>
    public static List<SceneObject?> SpellsOnBoard(SessionManager? session) =>
        session?.EntityManager is { } entities
            ? [.. entities.GetEntitiesByFlags(EntityFlags.Magic, 0).ToList().Where(e => e.State is EntityStates.Alive or EntityStates.Spawn).Select(DrawnBy)]
            : [];

    [TextKeySource]
    public static class Keys
    {
        public const string Intro = "tutorial_magiclimit_0";
        public const string Counter = "tutorial_magiclimit_1";
        public const string Refill = "tutorial_magiclimit_2";
    }
}
