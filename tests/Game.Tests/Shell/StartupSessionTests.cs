using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>A session lost, or a log-in the server keeps failing, while the game is still starting up must not leave it on the logo.</summary>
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

    [Fact]
    public void A_log_in_the_server_keeps_failing_is_tried_after_each_pause_on_the_clock_a_bounded_number_of_times_then_the_start_fails()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        var server = new LoopbackServer(_fx.DataFolder);
        Core core = StartScene.Build(server);
        _fx.StepUntil(() => server.Server is not null, "the loopback server");
        var faults = server.Server!.Faults;
        // A database on a full disk answers every log-in so.
        faults.SetCode("AuthService/Auth", SharedTypes.SharedConsts.ServerResponseCodes.InternalError);
        _fx.StepUntil(() => Core.Client is not null, "the client");
        // The client's clock moves only where the test moves it.
        long now = NativeSystemUtils.GetElapsedRealtime();
        Core.Client!.Clock = () => now;

        for (int tried = 1; tried < Client.StartupTries; tried++)
        {
            _fx.StepUntil(() => faults.CallsOf("AuthService/Auth") >= tried && Core.Client.FailedTries >= tried, $"failed log-in {tried}");
            // Frames that run faster than real time (a run without a window) bring no try before its pause on the clock.
            _fx.Step(60 * (int)(3 * Client.AuthRetryWaitTime));
            Assert.Equal(tried, faults.CallsOf("AuthService/Auth"));
            Assert.Null(core.StartupError);
            now += (long)(Client.AuthRetryWaitTime * 1000);
        }
        _fx.StepUntil(() => core.StartupError != null, "the start's failure");
        Assert.Equal(Client.StartupTries, faults.CallsOf("AuthService/Auth"));
        Assert.IsType<StartupException>(core.StartupError);
        Assert.False(core.StartupFinished);
        // The failure was told at the first try alone; then the start's end, whose one button leaves the game.
        var modal = Ui.Require<ModalController>();
        Assert.Equal(TextManager.GetText("conn_status_protocolerror"), modal.DialogView.Message);
        modal.DialogView.ButtonViews.Single().Click();
        _fx.Step();
        Assert.Equal(TextManager.GetText("startup_server_unreachable"), modal.DialogView.Message);
        Assert.Equal(TextManager.GetText("confirm_window_exit"), modal.DialogView.ButtonViews.Single().Caption);
    }
}
