using System.Diagnostics;
using System.Globalization;
using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// A maintenance of the server that never ends: a run nobody watches says it once and ends once it has waited its
/// bound behind it, at start-up or later on the map; a run a person may be watching waits as long as it lasts.
/// </summary>
public sealed class UnattendedMaintenanceTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly StringWriter _console = new();
    private long _stageNow = Stopwatch.GetTimestamp();
    private long _clientNow;

    public void Dispose() => _fx.Dispose();

    private static readonly TimeSpan ServerSkew = TimeSpan.FromDays(40);

    private string[] Said => _console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Starts a game on the loopback server (the tutorial off) whose clocks move only where the test moves them: the
    /// wall clock the bounds are kept on from the first frame, the client's once it is made. The server's own clock
    /// runs <see cref="ServerSkew"/> ahead, so a time it gives is told apart from this machine's.
    /// </summary>
    private (Core Core, ServerFaults Faults) Start(bool unattended, bool maintenance, Action<ServerFaults>? faults = null)
    {
        Core.UnattendedForRun = unattended ? new Core.UnattendedRun(Core.UnattendedMaintenanceSeconds, _console) : null;
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        var server = new LoopbackServer(_fx.DataFolder, f =>
        {
            f.ClockSkew = ServerSkew;
            f.Maintenance = maintenance;
            faults?.Invoke(f);
        });
        Core core = StartScene.Build(server);
        core.StageClock = () => _stageNow;
        _fx.StepUntil(() => server.Server is not null && Core.Client is not null, "the client");
        _clientNow = NativeSystemUtils.GetElapsedRealtime();
        Core.Client!.Clock = () => _clientNow;
        return (core, server.Server!.Faults);
    }

    // Steps until the condition holds, moving the client's clock past each pause it waits.
    private void StepWithPauses(Func<bool> condition, string what) =>
        _fx.StepUntil(() =>
        {
            if (condition()) return true;
            _clientNow += 500;
            return false;
        }, what);

    private void AdvanceWallClock(double seconds) => _stageNow += (long)(seconds * Stopwatch.Frequency);

    // Log-ins answered with the maintenance, a few pauses' worth.
    private void StepThroughLogIns(ServerFaults faults, int tries)
    {
        int from = faults.CallsOf("AuthService/Auth");
        StepWithPauses(() => faults.CallsOf("AuthService/Auth") >= from + tries && Core.Client!.ConnectionStatus == ClientConnectionStatus.ServerMaintenance,
            $"{tries} more log-ins during the maintenance");
    }

    /// <summary>The end time a line tells ("until yyyy-MM-dd HH:mm UTC").</summary>
    private static DateTime TimeIn(string line)
    {
        var match = System.Text.RegularExpressions.Regex.Match(line, @"until (\d{4}-\d\d-\d\d \d\d:\d\d) UTC");
        Assert.True(match.Success, $"no end time in \"{line}\"");
        return DateTime.ParseExact(match.Groups[1].Value, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_endless_maintenance_at_start_up_ends_a_run_nobody_watches_at_its_bound_and_a_watched_run_keeps_waiting(bool unattended)
    {
        DateTime before = DateTime.UtcNow;
        var (core, faults) = Start(unattended, maintenance: true);
        // More log-ins than a failing log-in's tries: each one answered with the maintenance and its end.
        StepThroughLogIns(faults, 2 * Client.StartupTries);
        DateTime after = DateTime.UtcNow;
        Assert.Null(core.StartupError);
        Assert.False(core.StartupSettled);

        if (unattended)
        {
            // Said once, however many log-ins it took, with the end the server gave its first answer: an hour on its own clock.
            string told = Assert.Single(Said);
            Assert.StartsWith("The game server is under maintenance until ", told, StringComparison.Ordinal);
            Assert.Contains("30 min", told, StringComparison.Ordinal);
            Assert.InRange(TimeIn(told), (before + ServerSkew + TimeSpan.FromHours(1)).AddMinutes(-1), after + ServerSkew + TimeSpan.FromHours(1));
        }
        else
        {
            Assert.Empty(Said);
        }

        // A second short of the bound, the run still waits.
        AdvanceWallClock(Core.UnattendedMaintenanceSeconds - 1);
        StepThroughLogIns(faults, 2);
        Assert.False(Application.QuitRequested);
        Assert.False(core.MaintenanceOutlasted);

        // At the bound a run nobody watches ends, naming the maintenance; a watched one waits on, twice as long and more.
        AdvanceWallClock(1);
        _fx.Step(2);
        if (unattended)
        {
            Assert.True(Application.QuitRequested);
            Assert.True(core.MaintenanceOutlasted);
            Assert.Equal(2, Said.Length);
            Assert.StartsWith("The run ends: the game server was still under maintenance (until ", Said[1], StringComparison.Ordinal);
            Assert.Contains("after the 30 min", Said[1], StringComparison.Ordinal);
            return;
        }
        AdvanceWallClock(2 * Core.UnattendedMaintenanceSeconds);
        StepThroughLogIns(faults, 2);
        Assert.False(Application.QuitRequested);
        Assert.False(core.MaintenanceOutlasted);
        Assert.Null(core.StartupError);
        Assert.Empty(Said);
        _fx.Step();
        var waiter = Ui.Require<WaiterScreenController>();
        Assert.True(waiter.IsShown);
        Assert.Equal(TextManager.GetText("conn_status_servermaintenance"), waiter.Text);

        // It goes on when the maintenance ends.
        faults.Maintenance = false;
        StepWithPauses(() => core.StartupFinished || core.StartupError != null, "the end of start-up after the maintenance");
        Assert.Null(core.StartupError);
        Assert.Equal(ClientState.Working, Core.Client!.State);
    }

    // A server whose log-in works while requests of the session answer that it is under maintenance (a service resting behind
    // a log-in service that is up): at the start, its clock's request after the log-in; on the map, every request of the
    // session, met first by a message poll. It is
    // one maintenance however many log-ins work behind it: a run nobody watches says it once (with no end, which such an
    // answer does not give) and ends at its bound, the log-ins answered as usual meanwhile neither ending it nor starting its
    // wait again; each log-in comes after its pause.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_maintenance_told_only_after_log_ins_that_work_ends_a_run_nobody_watches_at_its_bound(bool onTheMap)
    {
        const string auth = "AuthService/Auth", time = "ProfileService/GetUTCTime";
        var maintenance = SharedTypes.SharedConsts.ServerResponseCodes.MaintanenceMode;
        var (core, faults) = Start(unattended: true, maintenance: false, f =>
        {
            if (!onTheMap) f.SetCode(time, maintenance);
        });
        if (onTheMap)
        {
            StepWithPauses(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
            Assert.Null(core.StartupError);
            faults.MaintenanceAfterLogIn = true;
            Core.Client!.ForceMessagePoll();
        }
        var client = Core.Client!;
        StepWithPauses(() => Said.Length > 0 && client.State == ClientState.Authentication, "the maintenance's line");
        Assert.StartsWith("The game server is under maintenance: a run nobody watches waits for it 30 min at most", Assert.Single(Said), StringComparison.Ordinal);

        // A second short of the bound, after log-ins that worked, each after its pause.
        // The client's clock moves with the game's time, a frame's worth each frame: at most a log-in a pause.
        int logIns = faults.CallsOf(auth);
        long clientFrom = _clientNow;
        AdvanceWallClock(Core.UnattendedMaintenanceSeconds - 1);
        _fx.StepUntil(() =>
        {
            _clientNow += 1000 / 60;
            return faults.CallsOf(auth) >= logIns + 3 && client.State == ClientState.Authentication;
        }, "three more log-ins behind the maintenance");
        Assert.InRange(faults.CallsOf(auth) - logIns, 3, 1 + (_clientNow - clientFrom) / (long)(Client.AuthRetryWaitTime * 1000));
        Assert.True(client.InMaintenance);
        Assert.Equal(ClientConnectionStatus.ServerMaintenance, client.ConnectionStatus);
        Assert.False(Application.QuitRequested);
        Assert.Single(Said);
        Assert.Null(core.StartupError);

        AdvanceWallClock(1);
        _fx.Step(2);
        Assert.True(Application.QuitRequested);
        Assert.True(core.MaintenanceOutlasted);
        Assert.Equal(2, Said.Length);
        Assert.Equal("The run ends: the game server was still under maintenance after the 30 min a run nobody watches waits for it", Said[1]);
    }

    // A server resting behind one method alone (the start's last step, its messages), whose other requests answer as usual:
    // each round of the start gets through its clock, server data and commit and meets the maintenance again at the
    // messages. Those other answers end nothing: it is one maintenance, which a run nobody watches says once and ends at
    // its bound, however many rounds the start goes through meanwhile.
    [Fact]
    public void A_maintenance_of_one_method_that_the_others_answer_around_ends_a_run_nobody_watches_at_its_bound()
    {
        const string messages = "ProfileService/FetchMessages";
        var (core, faults) = Start(unattended: true, maintenance: false,
            f => f.SetCode(messages, SharedTypes.SharedConsts.ServerResponseCodes.MaintanenceMode));
        var client = Core.Client!;
        StepWithPauses(() => Said.Length > 0 || core.StartupError != null, "the maintenance's line");
        Assert.StartsWith("The game server is under maintenance: a run nobody watches waits for it 30 min at most", Assert.Single(Said), StringComparison.Ordinal);

        // Three more rounds of the start, each ending the maintenance at its clock and meeting it again at its messages.
        int rounds = faults.CallsOf(messages);
        StepWithPauses(() => faults.CallsOf(messages) >= rounds + 3 && client.InMaintenance, "three more rounds of the start");
        Assert.Single(Said);
        Assert.False(Application.QuitRequested);
        Assert.False(core.StartupFinished);

        AdvanceWallClock(Core.UnattendedMaintenanceSeconds);
        StepWithPauses(() => Application.QuitRequested, "the run's end at its bound");
        Assert.True(core.MaintenanceOutlasted);
        Assert.Equal(2, Said.Length);
        Assert.StartsWith("The run ends: the game server was still under maintenance", Said[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Each_maintenance_met_on_the_map_gives_a_run_nobody_watches_its_whole_bound_and_one_that_outlasts_it_ends_the_run()
    {
        var (core, faults) = Start(unattended: true, maintenance: false);
        StepWithPauses(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);

        // The server goes into maintenance while the map is shown: the client's next request meets it, and its log-ins after.
        faults.Maintenance = true;
        StepWithPauses(() => Said.Length > 0, "the maintenance's line");
        StepThroughLogIns(faults, 2);
        Assert.StartsWith("The game server is under maintenance until ", Assert.Single(Said), StringComparison.Ordinal);

        // It ends a minute short of the bound: the map goes on, and the run with it.
        AdvanceWallClock(Core.UnattendedMaintenanceSeconds - 60);
        _fx.Step();
        faults.Maintenance = false;
        StepWithPauses(() => Core.Client!.State == ClientState.Working && !Core.Client.InMaintenance, "the client working again");
        Assert.False(Application.QuitRequested);

        // The next one waits its whole bound afresh, and is said again.
        faults.Maintenance = true;
        StepWithPauses(() => Said.Length > 1, "the second maintenance's line");
        StepThroughLogIns(faults, 2);
        AdvanceWallClock(Core.UnattendedMaintenanceSeconds - 1);
        StepThroughLogIns(faults, 2);
        Assert.False(Application.QuitRequested);
        Assert.Equal(2, Said.Length);

        AdvanceWallClock(1);
        _fx.Step(2);
        Assert.True(Application.QuitRequested);
        Assert.True(core.MaintenanceOutlasted);
        Assert.Equal(3, Said.Length);
        Assert.StartsWith("The run ends: the game server was still under maintenance", Said[2], StringComparison.Ordinal);
    }
}
