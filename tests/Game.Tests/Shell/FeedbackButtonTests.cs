using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>The feedback button of the world map: shown with the map's menu, pulsing while the message of the day is new.</summary>
public sealed class FeedbackButtonTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_map_shows_the_feedback_button_which_pulses_for_a_new_message_and_opens_the_window_with_it()
    {
        var core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        FeedbackButton button = Ui.Require<CommonUiController>().FeedbackButton!;
        _fx.Step(2);
        Assert.True(button.ButtonShown);
        Assert.False(button.Pulsing);

        Client client = Core.Client!;
        client.MessageOfTheDay = MessageOfTheDay.Create(9, "What should the next zone hold?");
        client.MessageOfTheDayIsNew = true;
        _fx.Step(10);
        Assert.True(button.Pulsing);
        Assert.NotEqual(1f, button._button!.Transform.LocalScale.X);

        Engine.Ui.UIMessenger.Send<Engine.Ui.IClickHandler>(button._button, static h => h.OnClick());

        var windows = Ui.Require<WindowController>();
        Assert.IsType<FeedbackWindowContext>(windows.ActiveContext);
        Assert.Equal("What should the next zone hold?", windows.FeedbackWindow!.MessageText);
        Assert.False(client.MessageOfTheDayIsNew);
        _fx.Step(2);
        Assert.False(button.Pulsing);
        Assert.Equal(1f, button._button.Transform.LocalScale.X);

        // Out of the map's sight (a battle, the map hidden) the button goes with the map's menu.
        windows.FeedbackWindow.OnClose();
        Ui.Require<MapUiController>().SceneObject.SetActive(false);
        _fx.Step(1);
        Assert.False(button.ButtonShown);
    }
}
