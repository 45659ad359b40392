using Engine;
using Korv;
using Korv.Server;

namespace Game.Tests.Shell;

/// <summary>
/// What tells a host that steps frames faster than real time to hold them to it (<see cref="Core.WaitsOnServerOrClock"/>):
/// a start waiting on its client alone (a maintenance here), and after start-up a request under way; never start-up's
/// own steps, which wait frame by frame on the pool threads, nor a game that waits on nothing.
/// </summary>
public sealed class FrameWaitTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_frames_wait_on_the_server_behind_a_maintenance_and_a_request_under_way_and_not_on_start_ups_own_steps()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        var server = new LoopbackServer(_fx.DataFolder, f => f.Maintenance = true);
        Core core = StartScene.Build(server);
        var stagesHeld = new HashSet<string>();
        _fx.StepUntil(() =>
        {
            if (core.WaitsOnServerOrClock) stagesHeld.Add(core.StartupStage);
            return core.StartupStage == "connection" && Core.Client is { InMaintenance: true } || core.StartupError != null;
        }, "the maintenance in the connection stage");
        Assert.Null(core.StartupError);
        // Start-up's own stages (the server's start, the UI, the bundles, the pictures) ran unheld, the log-in under way
        // beside them notwithstanding.
        Assert.DoesNotContain(stagesHeld, stage => stage != "connection");
        Assert.True(core.WaitsOnServerOrClock);

        // The maintenance ends: the start finishes, and once nothing is under way the frames wait on nothing.
        var faults = server.Server!.Faults;
        faults.Maintenance = false;
        long now = NativeSystemUtils.GetElapsedRealtime();
        Core.Client!.Clock = () => now;
        _fx.StepUntil(() =>
        {
            now += 500; // past the client's pauses
            return core.StartupFinished || core.StartupError != null;
        }, "the end of start-up");
        Assert.Null(core.StartupError);
        _fx.StepUntil(() => !core.WaitsOnServerOrClock, "the frames waiting on nothing");

        // A commit whose answer is held back is waited on for as long as it is under way.
        const string commit = "ProfileService/UpdatePlayerProfile";
        faults.StallTime = TimeSpan.FromMilliseconds(500);
        faults.StallNext(commit);
        int calls = faults.CallsOf(commit);
        Core.Client.RequestProfileCommit(0);
        _fx.StepUntil(() => faults.CallsOf(commit) > calls, "the commit at the server");
        Assert.True(core.WaitsOnServerOrClock);
        _fx.StepUntil(() => Core.RemoteWebService is { IsBusy: false, QueuedCount: 0 }, "the commit's answer");
        Assert.False(core.WaitsOnServerOrClock);
    }
}
