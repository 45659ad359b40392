using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

public sealed class CoreConflictTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    public static TheoryData<string> Places => new() { "a window open", "the tutorial lock held" };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_conflict_met_while_working_is_resolved_at_once_wherever_the_player_is(string place)
    {
        var server = new LoopbackServer(_fx.DataFolder);
        var core = StartScene.Build(server);
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        var client = Core.Client!;
        var profile = Core.PlayerProfile!;
        _fx.StepUntil(() => client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the start-up commits");
        string serverName = profile.Data.Name!;

        if (place == "a window open") Ui.ShowWindow(new ProfileAndOptionsWindowContext());
        else BaseScenario.Locked = true;
        Assert.False(Core.CanProcessServerMessages);

        profile.Data.Name = "Progress Before The Conflict";
        server.Server!.Faults.ForceConflict = true;
        client.RequestProfileCommit(0);
        bool seen = false;
        _fx.StepUntil(() =>
        {
            seen |= client.Conflict != ProfileConflict.None;
            return seen && client.Conflict == ProfileConflict.None;
        }, "the conflict met and resolved");
        server.Server.Faults.ForceConflict = false;

        // Resolved though messages cannot be processed here.
        Assert.False(Core.CanProcessServerMessages);
        Assert.Equal(serverName, profile.Data.Name);
        Assert.Equal(TextManager.GetText("profile_downloaded_from_server"), Ui.Require<ModalController>().DialogView.Message);
        BaseScenario.Locked = false;
    }
}
