/*
 * Drives a whole game in process against a loopback server and checks how the map screens and the
 * battle HUD hand over to each other. Each test case runs on its own fixture, starts the core
 * through StartCore, enters the story point Zone01_Start/s1 with a fixed seed and reads the
 * controllers through Ui.Require. Visibility is asserted straight after GoToSession or GoToMap,
 * but the HUD's subscription to the battle only after a stepped frame, so the place of each
 * _fx.Step call matters.
 */
using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>A battle started through the root object brings up the battle HUD, which follows the battle and goes when it closes.</summary>
public sealed class CoreBattleHudTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Waits for either outcome of start-up, so a failed start ends the wait and shows its error at
    /// the assertion instead of running on to the step limit.
    /// </summary>
    private Core StartCore()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        return core;
    }

    [Theory]
    [InlineData(SessionManager.PreviewMode.None)]
    [InlineData(SessionManager.PreviewMode.Fast)]
    public void A_battle_shows_the_hud_in_its_arrangement_and_the_map_comes_back_when_it_closes(SessionManager.PreviewMode preview)
    {
        Core core = StartCore();
        var hud = Ui.Require<SessionUiController>();
        Assert.False(hud.Enabled);

        SessionManager session = core.GoToSession("Zone01_Start/s1", preview, seed: 7)!;

        Assert.Null(session.StartFailed);
        Assert.True(hud.Enabled);
        Assert.False(Ui.Require<WorldmapUIController>().Enabled);
        Assert.False(Ui.Require<MapUiController>().Enabled);
        bool battle = preview == SessionManager.PreviewMode.None;
        // With None, battle is true and the expected tuple is (false, true, true, true, false,
        // false); with Fast it is (true, false, false, false, true, false). The boss panel stays
        // hidden in both.
        Assert.Equal(
            (!battle, battle, battle, battle, !battle, false),
            (hud.LevelPreview!.Enabled, hud.Indicators!.Enabled, hud.MagicDeck!.Enabled, hud.RadialMenu!.Enabled,
                hud.NewItemNotificationPanel!.Enabled, hud.SelectBossPanel!.Enabled));
        if (!battle)
        {
            Assert.Equal(preview, hud.LevelPreview.Mode);
            // Moves the HUD from the preview to the battle arrangement, so the checks below run on
            // shown indicators in both cases.
            hud.SetGame();
            Assert.False(hud.LevelPreview.Enabled);
            Assert.True(hud.Indicators.Enabled);
        }
        // Restart and options are offered only to a battle entered from a preview.
        Assert.Equal((!battle, !battle), (hud.Indicators.RestartShown, hud.Indicators.OptionsShown));

        // The indicators follow the battle from the end of the first frame.
        Assert.Null(hud.SubscribedSession);
        _fx.Step();
        Assert.Same(session, hud.SubscribedSession);
        Assert.True(hud.Indicators.IsSubscribed);
        Assert.Equal(session.PlayerHP.ToString(), hud.Indicators.HpText);

        // Puts a timer on display first; otherwise the check after the return to the map could
        // pass with nothing to clear.
        hud.Indicators.ShowMagicLifeTime("magic_small", 10f);
        core.GoToMap(null, false);

        Assert.False(hud.Enabled);
        Assert.True(Ui.Require<WorldmapUIController>().Enabled);
        Assert.True(Ui.Require<MapUiController>().Enabled);
        Assert.Null(hud.SubscribedSession);
        Assert.False(hud.Indicators.IsSubscribed);
        Assert.All(hud.Indicators.MagicTimers, t => Assert.True(t.NotDisplayed));
        Assert.Empty(hud.EntityNotificationsPanel!.RewardNotices);
        // The closed battle's events reach the HUD no more.
        string lumen = hud.Indicators.LumenText;
        session.KillReward(null, 5);
        Assert.Empty(hud.EntityNotificationsPanel.RewardNotices);
        Assert.Equal(lumen, hud.Indicators.LumenText);
    }

    [Fact]
    public void Showing_the_hud_again_in_one_battle_keeps_one_handler_per_event()
    {
        Core core = StartCore();
        var hud = Ui.Require<SessionUiController>();
        SessionManager session = core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 7)!;
        _fx.Step();
        // Hiding and showing the object, then calling Enable on a HUD already shown, are two ways
        // to subscribe again; each gets a frame, since subscribing waits for one.
        hud.SceneObject.SetActive(false);
        hud.SceneObject.SetActive(true);
        _fx.Step();
        hud.Enable();
        _fx.Step();

        // One reward must give one "+5" notice; a handler attached twice would add a second and
        // fail Assert.Single.
        session.KillReward(null, 5);

        Assert.Equal("+5", Assert.Single(hud.EntityNotificationsPanel!.RewardNotices).Text);
        Assert.Equal($"[FFFFFF]{session.SessionCurrency}", hud.Indicators!.LumenText);
    }

    [Fact]
    public void A_battle_that_cannot_start_leaves_the_map_shown_and_the_hud_hidden()
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        StoryPointState state = profile.GetStoryPointState("Zone01_Start/s1");
        // The level is stored in the point's state before the battle is requested, so GoToSession
        // meets the changed prefab name and the start fails.
        state.MapLevel = profile.GenerateMapLevel(state, SessionMode.Regular, null)!;
        state.MapLevel.PrefabName = "Level_without_art";

        SessionManager session = core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 7)!;
        _fx.Step();

        // A failed start still returns a session, and the failure is read from StartFailed.
        Assert.NotNull(session.StartFailed);
        Assert.True(core.SessionFlow!.OnMap);
        Assert.False(Ui.Require<SessionUiController>().Enabled);
        Assert.Null(Ui.Require<SessionUiController>().SubscribedSession);
        Assert.True(Ui.Require<WorldmapUIController>().Enabled);
        Assert.True(Ui.Require<MapUiController>().Enabled);
        Assert.True(Ui.EnableInput);
    }
}
