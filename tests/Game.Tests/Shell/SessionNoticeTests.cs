/*
 * Starts the game against a loopback server on the fixture's data folder, enters a battle on the
 * first story point and steps the frames by hand, so the hint's delay is checked from both sides.
 */
using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>The notices a battle raises for the HUD through the running game's UI.</summary>
public sealed class SessionNoticeTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_battle_ready_for_towers_shows_the_build_hint_half_a_second_later()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        NotificationAlert alert = Ui.Require<CommonUiController>().Notification!;

        SessionManager session = core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 7)!;

        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        // Still hidden after 20 steps and up after 40: a hint raised at once fails the first
        // check, a late one the second.
        _fx.Step(20);
        Assert.False(alert.Enabled);
        _fx.Step(20);
        Assert.True(alert.Enabled);
        Assert.Equal(TextManager.GetText("tap_to_place_tower_notification"), alert.Text);
        // Pins the wording itself, which the lookup by key above leaves open.
        Assert.Equal("Tap a free tile to build a tower", alert.Text);
    }
}
