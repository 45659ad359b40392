/*
 * Steps a countdown component frame by frame on the test UI, and reads its label and a call
 * counter to show when it runs, stands still and ends.
 */
using Engine;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The preview's ten-second countdown: it calls back once, and stands still while a window is open.</summary>
public sealed class PreviewAutoCloseTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public PreviewAutoCloseTests() => _fx.CreateUi();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_countdown_calls_back_once_after_ten_seconds_of_frames_without_an_open_window()
    {
        var obj = Ui.Require<MapUiController>().SceneObject.AddChild("AutoClose");
        var countdown = obj.AddComponent<PreviewAutoClose>();
        countdown._label = UiTemplates.AddLabel(obj, "Label", "", 30, Color.White, 1);
        int calls = 0;
        countdown.TimeIsUp = () => calls++;
        countdown.StartShow();
        Assert.Equal(TextManager.ParseAndFormat(PreviewAutoClose.Key, "10"), countdown._label.Text);

        // An open window holds the countdown.
        Ui.ShowWindow(new CollectionWindowContext());
        // The label later falls from 10 to 5 in 60 * 5 steps, so sixty steps are one second.
        // Twelve seconds would outlast the whole countdown if the window did not hold it.
        _fx.Step(60 * 12);
        Assert.Equal(0, calls);
        Ui.CloseWindow();

        _fx.Step(60 * 5);
        Assert.Equal(0, calls);
        Assert.Equal(TextManager.ParseAndFormat(PreviewAutoClose.Key, "5"), countdown._label.Text);
        // Five seconds and six make eleven, one past the end; the sixty steps after that would
        // show up a repeated call.
        _fx.Step(60 * 6);
        Assert.Equal(1, calls);
        Assert.Equal(TextManager.ParseAndFormat(PreviewAutoClose.Key, "0"), countdown._label.Text);
        _fx.Step(60);
        Assert.Equal(1, calls);
    }
}
