using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>A session lost while the game is still starting up must not leave it on the logo.</summary>
public sealed class StartupSessionTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_session_taken_by_another_device_during_start_up_asks_the_player_then_starts_again_and_finishes()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        var server = new LoopbackServer(_fx.DataFolder);
        Core core = StartScene.Build(server);
        _fx.StepUntil(() => server.Server is not null, "the loopback server");
        server.Server!.Faults.SetCode("ProfileService/UpdatePlayerProfile", SharedTypes.SharedConsts.ServerResponseCodes.InvalidSessionId);

        CommonModalDialogView dialog = null!;
        _fx.StepUntil(() => Ui.IsCreated && (dialog = Ui.Require<ModalController>().DialogView).Enabled, "the other-device question");
        Assert.Equal(TextManager.GetText("game_running_on_other_device"), dialog.Message);
        Assert.False(core.StartupFinished);
        Assert.True(core.StartupSettled);

        server.Server.Faults.ClearCodes();
        dialog.ButtonViews.Single().Click();
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        Assert.Equal(ClientState.Working, Core.Client!.State);
    }
}
