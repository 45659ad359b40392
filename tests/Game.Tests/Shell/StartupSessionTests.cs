using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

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

    // The steps to a working client, each by the server method it asks.
    private static readonly string[] s_stepMethods =
    [
        "AuthService/Auth", "ProfileService/GetUTCTime", "ProfileService/GetServerData",
        "ProfileService/UpdatePlayerProfile", "ProfileService/FetchMessages",
    ];

    /// <summary>
    /// Starts a game on the loopback server, the tutorial off, with the client's clock moving only when the test moves it;
    /// with <paramref name="timeout"/>, every exchange of the start has that time-out (in ms) from its first request on.
    /// </summary>
    private (Core Core, ServerFaults Faults, Func<long, long> Advance) StartWithOwnClock(Action<ServerFaults>? faults = null, int? timeout = null)
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        if (timeout is int milliseconds) Farholt.WebResponse.Timeout = milliseconds;
        var server = new LoopbackServer(_fx.DataFolder, faults);
        Core core = StartScene.Build(server);
        _fx.StepUntil(() => server.Server is not null && Core.Client is not null, "the client");
        long now = NativeSystemUtils.GetElapsedRealtime();
        Core.Client!.Clock = () => now;
        return (core, server.Server!.Faults, milliseconds => now += milliseconds);
    }

    // Steps until the condition holds, moving the client's clock past each pause it waits (frames that run
    // faster than real time bring no try before its pause on the clock).
    private void StepWithPauses(Func<long, long> advance, Func<bool> condition, string what) =>
        _fx.StepUntil(() =>
        {
            if (condition()) return true;
            advance(500);
            return false;
        }, what);

    [Fact]
    public void A_start_during_a_maintenance_waits_behind_its_status_for_as_many_tries_as_it_takes_and_goes_on_when_it_ends()
    {
        var (core, faults, advance) = StartWithOwnClock(f => f.Maintenance = true);
        // Twice the tries that end a start whose log-in fails: a maintenance is no failure.
        int tries = 2 * Client.StartupTries;
        StepWithPauses(advance, () => (faults.CallsOf("AuthService/Auth") >= tries && Core.Client!.ConnectionStatus == ClientConnectionStatus.ServerMaintenance)
            || core.StartupError != null, $"{tries} log-ins during the maintenance");
        _fx.Step();

        Assert.Null(core.StartupError);
        Assert.False(core.StartupFinished);
        Assert.False(core.StartupFailing);
        Assert.Equal(0, Core.Client!.FailedTries);
        // Behind the maintenance status, no dialog: the start has not settled (a run nobody watches waits out a bound of its own).
        Assert.False(core.StartupSettled);
        var waiter = Ui.Require<WaiterScreenController>();
        Assert.True(waiter.IsShown);
        Assert.Equal(TextManager.GetText("conn_status_servermaintenance"), waiter.Text);
        Assert.False(Ui.Require<ModalController>().HasActiveDialogs);
        // The server was reached and said when the maintenance ends.
        Assert.Contains(_fx.Lines(LogLevel.Warning), l => l.Contains("ETA=", StringComparison.Ordinal));
        // The next log-in under way leaves the maintenance told: the waiter keeps saying it.
        ServerToldStatusHoldsDuringTheNextLogIn(faults, advance, ClientConnectionStatus.ServerMaintenance);
        Assert.Equal(TextManager.GetText("conn_status_servermaintenance"), waiter.Text);
        Assert.True(waiter.IsShown);
        // However long it lasts: time behind a maintenance is no stage without progress.
        long stageNow = System.Diagnostics.Stopwatch.GetTimestamp();
        core.StageClock = () => stageNow;
        _fx.Step();
        stageNow += (long)(2 * Core.StartupStageSeconds * System.Diagnostics.Stopwatch.Frequency);
        _fx.Step(3);
        Assert.Null(core.StartupError);

        faults.Maintenance = false;
        StepWithPauses(advance, () => core.StartupFinished || core.StartupError != null, "the end of start-up after the maintenance");
        Assert.Null(core.StartupError);
        Assert.Equal(ClientState.Working, Core.Client.State);
        Assert.False(waiter.IsShown);
    }

    // Holds the next log-in's answer back and steps while it is under way, the status the server told before kept throughout.
    private void ServerToldStatusHoldsDuringTheNextLogIn(ServerFaults faults, Func<long, long> advance, ClientConnectionStatus told)
    {
        const string auth = "AuthService/Auth";
        faults.StallTime = TimeSpan.FromSeconds(2);
        faults.StallNext(auth);
        int before = faults.CallsOf(auth);
        StepWithPauses(advance, () => faults.CallsOf(auth) > before, "the next log-in");
        _fx.Step(5);
        Assert.Equal(told, Core.Client!.ConnectionStatus);
    }

    [Fact]
    public void A_ban_keeps_its_own_dialog_until_the_player_leaves_and_the_start_counts_as_failed()
    {
        var (core, faults, advance) = StartWithOwnClock(f => f.Ban = true);
        var modal = () => Ui.Get<ModalController>();
        _fx.StepUntil(() => modal() is { HasActiveDialogs: true } || core.StartupError != null, "the ban's dialog");
        // Well past the tries that end a start whose log-in fails, with the ban's dialog up.
        for (int pause = 0; pause < 3 * Client.StartupTries; pause++)
        {
            advance((long)(Client.AuthRetryWaitTime * 1000));
            _fx.Step(60 * (int)Client.AuthRetryWaitTime + 1);
        }

        Assert.Null(core.StartupError);
        Assert.False(core.StartupFinished);
        var view = modal()!.DialogView;
        Assert.Equal(TextManager.GetText("conn_status_banned"), view.Message);
        Assert.DoesNotContain(_fx.Lines(LogLevel.Exception), l => l.Contains("Start-up failed", StringComparison.Ordinal));
        // A run that ends here (its frames run out, a quit signal) ends as a failed start, saying why.
        Assert.True(core.StartupFailing);
        Assert.Contains("banned", core.StartupFailingReason!, StringComparison.Ordinal);

        // A run can end while the next log-in is under way: the ban the server told still makes it a failed start.
        ServerToldStatusHoldsDuringTheNextLogIn(faults, advance, ClientConnectionStatus.Banned);
        Assert.True(core.StartupFailing);
        Assert.Contains("banned", core.StartupFailingReason!, StringComparison.Ordinal);
        Assert.Equal(TextManager.GetText("conn_status_banned"), modal()!.DialogView.Message);

        // The ban's Exit leaves the game.
        view.ButtonViews.Single(b => b.Caption == TextManager.GetText("confirm_window_exit")).Click();
        _fx.StepUntil(() => Application.QuitRequested || !Camera.AllCameras.Any(c => c.Enabled), "the exit");
        Assert.True(faults.CallsOf("AuthService/Auth") >= 1);
    }

    // A start that failed stands behind its dialog for good, and so does a banned one: nobody answers either in a run
    // nobody watches, which ends a second (on the wall clock) after the dialog shows, the failure said on its console in
    // the dialog's words with the reason after them. A script may answer a ban's dialog (its Exit), not a failed start's,
    // whose one button exits; a person watching keeps either dialog until they leave, the failure logged as the error line.
    public static TheoryData<string, string> UnansweredDialogs => new()
    {
        { "a stage that stands still", "nobody watches" },
        { "a stage that stands still", "a script plays" },
        { "a stage that stands still", "a person watches" },
        { "a ban", "nobody watches" },
        { "a ban", "a script plays" },
        { "a ban", "a person watches" },
        { "another device's session", "nobody watches" },
        { "another device's session", "a script plays" },
        { "another device's session", "a person watches" },
    };

    [Theory]
    [MemberData(nameof(UnansweredDialogs))]
    public void A_dialog_the_start_stands_behind_for_good_ends_a_run_nobody_watches_a_second_after_it_shows(string start, string run)
    {
        var console = new StringWriter();
        Core.UnattendedForRun = run == "a person watches" ? null : new Core.UnattendedRun(Core.UnattendedMaintenanceSeconds, console, Scripted: run == "a script plays");
        // A person's console, the program's errors where a person may watch.
        var personsConsole = new StringWriter();
        Core.ConsoleForRun = personsConsole;
        bool ban = start == "a ban", otherDevice = start == "another device's session";
        var (core, faults, advance) = StartWithOwnClock(f => f.Ban = ban);
        // The start's commit is answered that another device took the session: the game asks whether to play on here.
        if (otherDevice) faults.SetCode("ProfileService/UpdatePlayerProfile", SharedTypes.SharedConsts.ServerResponseCodes.InvalidSessionId);
        long stageNow = System.Diagnostics.Stopwatch.GetTimestamp();
        core.StageClock = () => stageNow;
        // A stage's time is up at its first frame without progress: the start fails as one that stands still does.
        if (!ban && !otherDevice) core.StartupStageBound = 0;
        var modal = () => Ui.Get<ModalController>();
        StepWithPauses(advance, () => ban || otherDevice ? modal() is { HasActiveDialogs: true } : core.StartupError != null, "the dialog the start stands behind");
        Assert.False(Application.QuitRequested);
        _fx.Step(30);
        Assert.True(modal()!.HasActiveDialogs);
        Assert.False(core.StartupFinished);

        // Shown a moment short of a second, the run goes on; at the second, a run nobody watches ends.
        stageNow += System.Diagnostics.Stopwatch.Frequency * 99 / 100;
        _fx.Step(30);
        Assert.False(Application.QuitRequested);
        stageNow += System.Diagnostics.Stopwatch.Frequency / 100;
        _fx.Step();
        bool ends = run == "nobody watches" || (run == "a script plays" && !ban && !otherDevice);
        Assert.Equal(ends, Application.QuitRequested);

        string[] said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (otherDevice)
        {
            // The question's own line, said as the run ends; the code is the question's own.
            Assert.Null(core.StartupError);
            Assert.Equal(ends ? ["The run ends at the dialog \"" + TextManager.GetText("game_running_on_other_device") + "\", which only a player answers"] : [], said);
            Assert.Equal(ends ? Core.SessionElsewhereExit : 0, core.UnansweredDialogExit);
            return;
        }
        if (ban)
        {
            // The banned start's line is the program's, at the run's end (its failing reason).
            Assert.Null(core.StartupError);
            Assert.Empty(said);
            Assert.Contains("banned", core.StartupFailingReason!, StringComparison.Ordinal);
            Assert.Equal(ends ? Core.StartupFailedExit : 0, core.UnansweredDialogExit);
            return;
        }
        var failure = Assert.IsType<StartupException>(core.StartupError);
        string line = "The game could not start: " + TextManager.GetText(Core.Texts.StartupStalled) + " (" + failure.Message + ")";
        Assert.Equal(line, core.StartupFailureLine);
        // Said once, in the same words on either console; the log keeps it as the error it is. A failure the game names is
        // no crash: no exception record.
        Assert.Single(_fx.Lines(LogLevel.Error), l => l.EndsWith(line, StringComparison.Ordinal));
        string[] person = personsConsole.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal([line], run == "a person watches" ? person : said);
        Assert.Empty(run == "a person watches" ? said : person);
        Assert.DoesNotContain(_fx.Lines(LogLevel.Exception), l => l.Contains("Start-up failed", StringComparison.Ordinal));
    }

    // After start-up the question whether to play on here, once another device took the session, holds the game as much:
    // a run nobody watches ends a second after it shows, with the question's line and code, where no script plays it or
    // its script has played its last step; a script with steps left may still answer it.
    public static TheoryData<string> AfterStartUp => new() { "nobody watches", "a script that has played its last step", "a script with steps left" };

    [Theory]
    [MemberData(nameof(AfterStartUp))]
    public void The_question_after_another_device_took_the_session_ends_a_run_nobody_watches_after_start_up_too(string run)
    {
        var console = new StringWriter();
        Core.UnattendedForRun = new Core.UnattendedRun(Core.UnattendedMaintenanceSeconds, console, Scripted: run != "nobody watches")
        {
            ScriptDone = () => run == "a script that has played its last step",
        };
        var (core, faults, advance) = StartWithOwnClock();
        StepWithPauses(advance, () => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        long stageNow = System.Diagnostics.Stopwatch.GetTimestamp();
        core.StageClock = () => stageNow;

        // A commit on the map is answered that another device took the session.
        faults.SetCode("ProfileService/UpdatePlayerProfile", SharedTypes.SharedConsts.ServerResponseCodes.InvalidSessionId);
        Core.Client!.Commit();
        var modal = () => Ui.Get<ModalController>();
        StepWithPauses(advance, () => modal() is { HasActiveDialogs: true }, "the other-device question");
        Assert.Equal(TextManager.GetText("game_running_on_other_device"), modal()!.DialogView.Message);
        _fx.Step(30);
        stageNow += System.Diagnostics.Stopwatch.Frequency * 99 / 100;
        _fx.Step(30);
        Assert.False(Application.QuitRequested);

        stageNow += System.Diagnostics.Stopwatch.Frequency / 100;
        _fx.Step();
        bool ends = run != "a script with steps left";
        Assert.Equal(ends, Application.QuitRequested);
        Assert.Equal(ends ? Core.SessionElsewhereExit : 0, core.UnansweredDialogExit);
        string[] said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(ends ? ["The run ends at the dialog \"The game was started on another device.\", which only a player answers"] : [], said);
    }

    [Fact]
    public void A_start_whose_every_step_fails_once_and_then_works_reaches_the_map()
    {
        var (core, faults, advance) = StartWithOwnClock();
        foreach (string method in s_stepMethods) faults.FailNext(method, SharedTypes.SharedConsts.ServerResponseCodes.InternalError);

        StepWithPauses(advance, () => core.StartupFinished || core.StartupError != null, "the end of start-up");

        Assert.Null(core.StartupError);
        Assert.Equal(ClientState.Working, Core.Client!.State);
        Assert.Equal(0, Core.Client.FailedTries);
        // Each step was asked again after its failed try (the clock's re-syncs, the commit after start-up and later polls aside).
        foreach (string method in s_stepMethods) Assert.True(faults.CallsOf(method) >= 2, $"{method} asked {faults.CallsOf(method)} times");
        Assert.Equal(2, faults.CallsOf("ProfileService/GetServerData"));
    }

    // The log-in's own row is the test above; these are the steps after it.
    public static TheoryData<string> LaterSteps => new(s_stepMethods[1..]);

    [Theory]
    [MemberData(nameof(LaterSteps))]
    public void One_step_the_server_fails_every_time_ends_the_start_with_its_dialog_after_the_steps_tries(string method)
    {
        var (core, faults, advance) = StartWithOwnClock();
        faults.SetCode(method, SharedTypes.SharedConsts.ServerResponseCodes.InternalError);

        StepWithPauses(advance, () => core.StartupError != null || core.StartupFinished, "the start's failure");

        Assert.False(core.StartupFinished);
        var failure = Assert.IsType<StartupException>(core.StartupError);
        Assert.Equal("startup_server_unreachable", failure.TextKey);
        Assert.Equal(Client.StartupTries, faults.CallsOf(method));
        var modal = Ui.Require<ModalController>();
        while (modal.DialogView.Message != TextManager.GetText("startup_server_unreachable") && modal.HasActiveDialogs)
        {
            modal.DialogView.ButtonViews[0].Click();
            _fx.Step();
        }
        Assert.Equal(TextManager.GetText("startup_server_unreachable"), modal.DialogView.Message);
        Assert.Equal(TextManager.GetText("confirm_window_exit"), modal.DialogView.ButtonViews.Single().Caption);
    }

    // The game's own server in the process that takes every request and answers none, not even at the most patience, is
    // hung and not slow: the log-in gets the lost-connection answer after its one ladder of growing waits (1, 2, 4 and 8
    // times the time-out), and the start ends there with its error, with no further try at the longest wait. No try
    // goes to a backup port.
    [Fact]
    public void A_game_server_in_the_process_that_answers_not_even_at_the_most_patience_fails_the_log_in_as_a_server_that_is_not_there()
    {
        int timeout = Farholt.WebResponse.Timeout;
        try
        {
            var (core, faults, advance) = StartWithOwnClock(f =>
            {
                f.StallTime = TimeSpan.FromMinutes(5);
                f.Connection = ConnectionFault.Stall;
            }, 100);

            StepWithPauses(advance, () => core.StartupError != null || core.StartupFinished, "the start's failure");

            var failure = Assert.IsType<StartupException>(core.StartupError);
            Assert.Equal("startup_server_unreachable", failure.TextKey);
            Assert.Equal(4, faults.CallsOf("AuthService/Auth"));
            Assert.Contains("answers none", failure.Message, StringComparison.Ordinal);
            Assert.Equal(RemoteWebService.MaxOwnServerPatience, Core.RemoteWebService!.OwnServerPatience);
            Assert.Equal(ClientConnectionStatus.NoServerConnection, Core.Client!.ConnectionStatus);
            Assert.DoesNotContain(_fx.Lines(LogLevel.Warning), l => l.StartsWith("Got request timeout, changing server address", StringComparison.Ordinal));
        }
        finally
        {
            Farholt.WebResponse.Timeout = timeout;
        }
    }

    // A server whose log-in answers as usual but whose next request answers that it is under maintenance (a service resting
    // behind a log-in service that is up): one maintenance from that answer on, however many log-ins work behind it. Each
    // log-in waits its pause on the game's time and on the client's clock, the waiter says the maintenance (never
    // "Connecting"), the stage's bound does not run, and the start goes on once a request after the log-in is answered.
    [Fact]
    public void A_maintenance_told_only_after_a_log_in_that_works_is_one_maintenance_whose_log_ins_keep_their_pauses()
    {
        const string auth = "AuthService/Auth", time = "ProfileService/GetUTCTime";
        var (core, faults, advance) = StartWithOwnClock(f => f.SetCode(time, SharedTypes.SharedConsts.ServerResponseCodes.MaintanenceMode));
        var client = Core.Client!;
        StepWithPauses(advance, () => faults.CallsOf(time) >= 1 && client.InMaintenance || core.StartupError != null, "the maintenance told");
        var waiter = Ui.Require<WaiterScreenController>();
        long stageNow = System.Diagnostics.Stopwatch.GetTimestamp();
        core.StageClock = () => stageNow;

        for (int pause = 0; pause < 3; pause++)
        {
            int logIns = faults.CallsOf(auth), told = faults.CallsOf(time);
            // Three pauses' worth of frames, the client's clock standing still: no log-in before the pause on the clock.
            _fx.Step(60 * (int)(3 * Client.AuthRetryWaitTime));
            Assert.Equal(logIns, faults.CallsOf(auth));
            Assert.True(client.InMaintenance);
            Assert.Equal(ClientConnectionStatus.ServerMaintenance, client.ConnectionStatus);
            Assert.True(waiter.IsShown);
            Assert.Equal(TextManager.GetText("conn_status_servermaintenance"), waiter.Text);
            // The pause's time on the clock brings the next log-in, which works, and the request after it that meets the maintenance.
            advance((long)(Client.AuthRetryWaitTime * 1000));
            _fx.StepUntil(() => faults.CallsOf(time) > told && client.State == ClientState.Authentication || core.StartupError != null, "the next log-in and the maintenance again");
            Assert.Equal(logIns + 1, faults.CallsOf(auth));
            // However long it lasts on the wall clock: time behind a maintenance is no stage without progress.
            stageNow += (long)(Core.StartupStageSeconds * System.Diagnostics.Stopwatch.Frequency);
        }
        Assert.Null(core.StartupError);
        Assert.False(core.StartupSettled);
        Assert.False(core.StartupFailing);
        Assert.Equal(0, client.FailedTries);
        Assert.False(Ui.Require<ModalController>().HasActiveDialogs);

        faults.ClearCodes();
        StepWithPauses(advance, () => core.StartupFinished || core.StartupError != null, "the end of start-up after the maintenance");
        Assert.Null(core.StartupError);
        Assert.False(client.InMaintenance);
        Assert.Equal(ClientConnectionStatus.Connected, client.ConnectionStatus);
        Assert.Equal(ClientState.Working, client.State);
    }

    // A short time-out, and answers that come well after it but within a few times it: the game's own server
    // took the connection and the request, and answers late, as on a machine too busy to serve it in time. An
    // answer late once is held back far longer than the time-out (the client's abort at its time-out ends the hold),
    // so its try times out however late a loaded machine lets the client start waiting for it.
    private const int ShortTimeout = 500;
    private static readonly TimeSpan s_lateAnswer = TimeSpan.FromMilliseconds(1200);
    private static readonly TimeSpan s_lateOnceAnswer = TimeSpan.FromSeconds(30);

    /// <summary>Steps until the condition holds (moving the client's clock past its pauses), noting whether a dialog, a failing try or a no-connection status came on the way.</summary>
    private bool StepTelling(Core core, Func<long, long> advance, Func<bool> condition, string what)
    {
        bool told = false;
        StepWithPauses(advance, () =>
        {
            told |= !core.StartupFinished && (core.StartupSettled || core.StartupFailing);
            told |= Core.Client is { } client && (client.FailedTries > 0 || client.ConnectionStatus == ClientConnectionStatus.NoServerConnection);
            told |= Ui.IsCreated && Ui.Get<ModalController>() is { HasActiveDialogs: true };
            return condition();
        }, what);
        return told;
    }

    // The game's own server in the process takes the connection and the request, handles it, and answers after
    // the socket's read has timed out: at whichever step of the start that happens, the step is asked again at
    // the same address with no failed try, no "no connection" status and no dialog, and the start finishes.
    [Theory]
    [MemberData(nameof(StepMethods))]
    public void An_answer_of_the_games_own_server_later_than_the_time_out_at_any_step_is_asked_again_and_the_start_finishes(string method)
    {
        int timeout = Farholt.WebResponse.Timeout;
        try
        {
            var (core, faults, advance) = StartWithOwnClock(f =>
            {
                f.StallTime = s_lateOnceAnswer;
                f.StallNext(method);
            }, ShortTimeout);
            string own = Core.RemoteWebService!.Config.BaseUrl;

            bool told = StepTelling(core, advance, () => core.StartupFinished || core.StartupError != null, "the end of start-up");

            Assert.Null(core.StartupError);
            Assert.False(told);
            Assert.Equal(ClientState.Working, Core.Client!.State);
            Assert.True(faults.CallsOf(method) >= 2, $"{method} asked {faults.CallsOf(method)} times");
            Assert.True(Core.RemoteWebService.OwnServerTimeOuts >= 1);
            Assert.Equal(own, Core.RemoteWebService.Config.BaseUrl);
            // The commit asked again meets the one the server took from its first try: taken as its repeat, no conflict.
            Assert.DoesNotContain(_fx.Lines(LogLevel.Warning), l => l.StartsWith("Profile conflict resolution", StringComparison.Ordinal));
            Assert.Equal(ProfileConflict.None, Core.Client.Conflict);
        }
        finally
        {
            Farholt.WebResponse.Timeout = timeout;
        }
    }

    public static TheoryData<string> StepMethods => new(s_stepMethods);

    // Every answer of the game's own server comes later than the time-out (the start's second, doubled patience
    // too): each exchange times out until the service waits long enough for it, and the start reaches the map
    // as a player waiting for it would.
    [Fact]
    public void A_start_whose_every_answer_comes_later_than_the_time_out_reaches_the_map()
    {
        int timeout = Farholt.WebResponse.Timeout;
        try
        {
            var (core, faults, advance) = StartWithOwnClock(f =>
            {
                f.StallTime = s_lateAnswer;
                f.Connection = ConnectionFault.Stall;
            }, ShortTimeout);

            bool told = StepTelling(core, advance, () => core.StartupFinished || core.StartupError != null, "the end of start-up");

            Assert.Null(core.StartupError);
            Assert.False(told);
            Assert.Equal(ClientState.Working, Core.Client!.State);
            // The map, the logo gone and nothing waited for behind the waiter.
            Assert.Null(SceneObject.Find(Core.LogoObjectName));
            Assert.True(core.CanUpdateMetagame);
            Assert.False(Ui.Require<WaiterScreenController>().IsShown);
            Assert.True(faults.CallsOf("AuthService/Auth") >= 2);
            Assert.DoesNotContain(_fx.Lines(LogLevel.Warning), l => l.StartsWith("Got request timeout, changing server address", StringComparison.Ordinal));
        }
        finally
        {
            Farholt.WebResponse.Timeout = timeout;
        }
    }

    // Once the game works, a server whose every answer comes later than the time-out still takes the player's
    // commits, and nothing tells the player of a lost connection.
    [Fact]
    public void A_working_game_whose_own_server_answers_every_request_later_than_the_time_out_still_commits_without_a_dialog()
    {
        int timeout = Farholt.WebResponse.Timeout;
        try
        {
            var (core, faults, advance) = StartWithOwnClock();
            StepWithPauses(advance, () => core.StartupFinished || core.StartupError != null, "the end of start-up");
            Assert.Null(core.StartupError);
            var client = Core.Client!;
            StepWithPauses(advance, () => !client.HasUncommittedProgress, "the start's commits");
            int commits = faults.CallsOf("ProfileService/UpdatePlayerProfile");

            Farholt.WebResponse.Timeout = ShortTimeout;
            faults.StallTime = s_lateAnswer;
            faults.Connection = ConnectionFault.Stall;
            client.Commit();
            bool told = StepTelling(core, advance, () => !client.HasUncommittedProgress, "the commit taken");

            Assert.False(told);
            Assert.Equal(ClientState.Working, client.State);
            // The commit, and whatever the game asked beside it, met time-outs before the service waited long enough.
            Assert.True(Core.RemoteWebService!.OwnServerTimeOuts >= 1);
            Assert.True(faults.CallsOf("ProfileService/UpdatePlayerProfile") > commits);
            Assert.DoesNotContain(_fx.Lines(LogLevel.Warning), l => l.StartsWith("Profile conflict resolution", StringComparison.Ordinal));
        }
        finally
        {
            Farholt.WebResponse.Timeout = timeout;
        }
    }
}
