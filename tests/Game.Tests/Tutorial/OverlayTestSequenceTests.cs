/*
 * Runs TutorialUi.TestSequence on a map scene built over a loopback server and checks what the
 * overlay, the mailbox and the input switch show as it goes. Each test calls Start first, which
 * boots the game and installs the scripted input, then hands the sequence to ScenarioController as
 * a coroutine. Nothing moves between the fixture's steps, so a test taps or changes something,
 * steps, and only then asserts.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Game.Tests.UserInterface;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// The overlay's demonstration on the running map: the hole closes round the mail button, the
/// player's tap through it opens the mailbox, the hole moves onto the newest letter, and the tap on
/// the letter ends it with the tint gone and input on. Without the mail button's element the
/// demonstration stops at once, holding nothing.
/// </summary>
public sealed class OverlayTestSequenceTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private ScriptedInputSource? _script;

    public void Dispose()
    {
        // Input.Source is static, so a script left in it would carry over into the next test.
        Input.Source = null;
        _fx.Dispose();
    }

    private static TutorialUi Overlay => Ui.Require<TutorialUi>();

    private void Start()
    {
        Screen.SetSize(1280, 720);
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        // An error ends the wait too, so a failed start-up is reported by the assert below with
        // its own error.
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        _script = new ScriptedInputSource().Install();
        _fx.Step(2);
    }

    private static Vector2 ScreenOf(SceneObject target) => ScreenTaps.ScreenOf(target);

    /// <summary>
    /// Needs Start to have run, because the script is null until then.
    /// </summary>
    private void Tap(SceneObject target) => ScreenTaps.Tap(_script!, target, _fx.Step);

    // The hole's middle and the target's middle meet on the screen.
    private static void AssertHoleOn(SceneObject target)
    {
        Vector2 hole = ScreenOf(Overlay.Tint!._hole!.SceneObject), at = ScreenOf(target);
        // The middles may lie just under 6 pixels apart: an offset of (3, 4) is a distance of 5
        // and passes, one of (6, 0) fails.
        Assert.True(Vector2.Distance(hole, at) < 6f, $"the hole at {hole}, the target at {at}");
    }

    [Fact]
    public void The_hole_leads_from_the_mail_button_to_the_newest_letter_and_the_taps_reach_them()
    {
        Start();
        PlayerProfile profile = Core.PlayerProfile!;
        (profile.Data.UnlockedBonuses ??= [])[GameBonus.UnlockMail] = 0;
        // Gives the mailbox a letter, without which the second half of the sequence would have
        // nothing to point at.
        profile.NewStoredUIMessage(new StoredUiMessage(MailboxMessageContainer.WrapMessage(new PvpAttackDisplayInfoMessage { AttackerName = "Vex", AttackerWon = true }, 0), profile.CurrentTime));
        Ui.Require<MapUiController>().UpdateButtonsState();
        _fx.Step(2);
        SceneObject mail = TutorialUi.TutorialElements[TutorialUi.OpenMailButton].SceneObject;
        Assert.Same(Ui.Require<MapUiController>()._mailButton, mail);

        RoutineHandle demo = ScenarioController.StartCoroutine(Overlay.TestSequence())!;
        _fx.StepUntil(() => Ui.EnableInput && Overlay.TintShown, "the hole round the mail button", 10);
        Assert.Equal(TintType.Circle, Overlay.Tint!.Type);
        AssertHoleOn(mail);
        Tap(mail);

        Mailbox mailbox = Ui.Require<WindowController>().Mailbox!;
        _fx.StepUntil(() => TutorialUi.FindTutorialElement(TutorialUi.LastMailMessage) is not null && Ui.EnableInput, $"the hole on the newest letter (mailbox {mailbox.Enabled}, tab {mailbox.ActiveTab}, rows {mailbox.GetTab(mailbox.ActiveTab)?.Messages.Count}, demo {demo.IsRunning})", 10);
        Assert.True(mailbox.Enabled);
        SceneObject letter = TutorialUi.TutorialElements[TutorialUi.LastMailMessage].SceneObject;
        // The registered element has to belong to the first row of the tab on show, not merely to
        // some letter.
        Assert.True(letter.Transform.IsChildOf(mailbox.GetTab(mailbox.ActiveTab)!.Messages[0].Transform));
        Assert.Equal(TintType.Square, Overlay.Tint.Type);
        // The tint's shape is checked at once, its place only after forty more steps, which leave
        // the hole time to arrive.
        _fx.Step(40);
        AssertHoleOn(letter);
        Tap(letter);
        _fx.Step(2);

        Assert.False(demo.IsRunning);
        Assert.False(Overlay.TintShown);
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void Without_the_mail_button_the_demonstration_stops_holding_nothing()
    {
        Start();
        TutorialUi.RemoveTutorialElement(TutorialUi.OpenMailButton, true);
        Exception? stopped = null;
        // Steps the sequence by hand to catch the exception that MoveNext throws when a step is
        // stopped. The yield stands outside the try because C# allows no yield return in a try
        // block that has a catch.
        IEnumerator<object?> Guard()
        {
            System.Collections.IEnumerator run = ScenarioController.Wrap(Overlay.TestSequence());
            while (true)
            {
                try
                {
                    if (!run.MoveNext()) yield break;
                }
                catch (TutorialStepStoppedException e)
                {
                    stopped = e;
                    yield break;
                }
                yield return run.Current;
            }
        }
        ScenarioController.StartCoroutine(Guard());
        _fx.Step(3);

        // A sequence that ran to its normal end would leave this null and fail here.
        Assert.IsType<TutorialStepStoppedException>(stopped);
        Assert.False(Overlay.TintShown);
        Assert.True(Ui.EnableInput);
    }
}
