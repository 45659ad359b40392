/*
 * Plays the lost-mine lesson from its first message to its last, then writes the world map
 * pop-up's scale, drawn areas, labels and layout findings to the test output. Each tap is followed
 * by a wait for the message it leads to, so the steps must stay in the lesson's order. The
 * measurements are not asserted on; a run fails only when a step throws. xunit builds a new
 * instance for each data row, so each screen size gets its own _kit, which Dispose releases.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using Game.Tests.Tutorial;

using Xunit.Abstractions;

namespace Game.Tests.Scratch;

public sealed class ScratchPopUp(ITestOutputHelper output) : IDisposable
{
    private readonly ScreenLessonKit _kit = new();
    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(1024, 600, "English")]
    [InlineData(1366, 768, "English")]
    public void Measure(int w, int h, string language)
    {
        Screen.SetSize(w, h);
        ToolkitChanges.Install();
        TextManager.SetLanguage(language);
        TextManager.Load();
        _kit.Start();
        LessonProfiles.Prepare(LessonProfiles.LostMine);
        _kit.Fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 30);
        _kit.TapMessage(MineCapturedScenario.Keys.Intro, false);
        _kit.TapMessage(MineCapturedScenario.Keys.Explain, false);
        _kit.TapMessage(MineCapturedScenario.Keys.Mailbox, false);
        _kit.TapPointed(MineCapturedScenario.Keys.OpenMailbox, TutorialUi.OpenMailButton);
        _kit.StepUntilMessage(MineCapturedScenario.Keys.PvpTab);
        ScreenLessonKit.Click(TutorialMessage.ClickArea);
        _kit.StepUntilMessage(MineCapturedScenario.Keys.OpenReport);
        ScreenLessonKit.Overlay.OnCenterColliderClick();
        _kit.StepUntilMessage(MineCapturedScenario.Keys.Collect);
        _kit.Fx.Step(3);
        ScreenLessonKit.Click(MineCapturedScenario.PvpMessageCollect);
        _kit.StepUntilMessage(MineCapturedScenario.Keys.GoTo);
        _kit.Fx.Step(3);
        ScreenLessonKit.Click(MineCapturedScenario.PvpMessageGoTo);
        _kit.StepUntilMessage(MineCapturedScenario.Keys.LostMine);
        _kit.Fx.Step(3);
        ScreenLessonKit.Click(TutorialMessage.ClickArea);
        _kit.StepUntilMessage(MineCapturedScenario.Keys.End);
        _kit.Fx.Step(30);
        // Read only after the End message and 30 further steps, so the figures describe the pop-up
        // as the lesson leaves it.
        var popUp = Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();
        output.WriteLine($"scale {popUp.Transform.LocalScale} shown {popUp.Shown}");
        var hud = Ui.Require<MapUiController>();
        output.WriteLine($"panel {TutorialUi.DrawnOnScreen(popUp._background!.SceneObject)} bar {TutorialUi.DrawnOnScreen(hud._topInfoConstrolls!.SceneObject)}");
        // Inactive labels and those without text are skipped, since they draw nothing to measure.
        foreach (UILabel l in popUp.SceneObject.GetComponentsInChildren<UILabel>())
            if (l.IsActiveAndEnabled && l.Text.Length > 0) output.WriteLine($"{l.Transform.GetPath()} '{l.Text}' size {l.FinalFontSize} cap {LayoutCheck.CapHeightOnScreen(l):0.0} alpha {l.FinalAlpha} A {l.Color.A}");
        foreach (var i in LayoutCheck.Run()) output.WriteLine(i.ToString());
    }
}
