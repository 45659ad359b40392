/*
 * Plays the game's start-up against a loopback server, then forces profile commits into conflict
 * to check how the client settles them. Both theories open alike: build the scene, step frames
 * until start-up ends and no commit is in flight, then set ForceConflict and request a commit. In
 * the first, the server's readable profile replaces the local change without a question. In the
 * second, the stored record is spoilt beforehand, so the client must ask, and the answer sends the
 * local profile up.
 */
using OstrelLog;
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
        // Start-up makes commits of its own. Were one still in flight, the forced conflict could
        // strike it instead of the commit requested below.
        _fx.StepUntil(() => client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the start-up commits");
        string serverName = profile.Data.Name!;

        if (place == "a window open") Ui.ShowWindow(new ProfileAndOptionsWindowContext());
        else BaseScenario.Locked = true;
        Assert.False(Core.CanProcessServerMessages);

        profile.Data.Name = "Progress Before The Conflict";
        server.Server!.Faults.ForceConflict = true;
        client.RequestProfileCommit(0);
        // Conflict is also None before the commit goes out, so waiting for None alone would end on
        // the first check. The flag remembers that a conflict was seen.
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

    public static TheoryData<string> ServerProfileDamages => new() { "no record at all", "bytes of its record damaged" };

    [Theory]
    [MemberData(nameof(ServerProfileDamages))]
    public void A_conflict_whose_server_profile_cannot_be_read_asks_once_and_replaces_it_at_the_players_word(string damage)
    {
        var server = new LoopbackServer(_fx.DataFolder);
        var core = StartScene.Build(server);
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        var client = Core.Client!;
        var profile = Core.PlayerProfile!;
        _fx.StepUntil(() => client.CommitStatus == Client.ProfileCommitStatus.None && Client.NumCommitsInFlight == 0, "the start-up commits");
        uint player = client.PlayerId;

        // The profile the server keeps is damaged: no profile can be read from it.
        var store = server.Server!.Store;
        byte[] kept = store.GetProfile(player)!.Data;
        byte[] spoilt = [1, 2, 3, 4, 5, 6, 7, 8];
        if (damage != "no record at all")
        {
            spoilt = (byte[])kept.Clone();
            // Flips 40 bytes from one eighth of the way in and keeps the length: in an 800-byte
            // record, bytes 100 to 139. A record under 45 bytes would be overrun.
            for (int i = spoilt.Length / 8; i < spoilt.Length / 8 + 40; i++) spoilt[i] ^= 0x5A;
        }
        // The commit id "damaged" is the marker the checks below read to tell whether the server
        // still holds this record.
        store.CommitProfile(player, new StoredProfile("damaged", spoilt, DateTime.UtcNow), _ => true);
        server.Server.Faults.ForceConflict = true;
        profile.Data.Name = "Progress Of This Computer";
        client.RequestProfileCommit(0);
        _fx.StepUntil(() => client.Conflict == ProfileConflict.ServerProfileUnreadable, "the unreadable conflict");
        // Cleared before the player answers, or the commit that replaces the record would meet a
        // forced conflict too.
        server.Server.Faults.ForceConflict = false;
        _fx.Step(120);

        // Said once, asked once; nothing is tried again meanwhile, and leaving now ends the game as failed.
        Assert.Single(_fx.Lines(LogLevel.Error), l => l.Contains("could not be read", StringComparison.Ordinal) || l.Contains("could not be installed", StringComparison.Ordinal));
        var modal = Ui.Require<ModalController>();
        Assert.Equal(TextManager.GetText(Core.Texts.ServerProfileUnreadable), modal.DialogView.Message);
        Assert.Equal(Core.UnreadableServerProfileExit, core.ExitCode);
        Assert.Equal("damaged", store.GetProfile(player)!.CommitId);

        modal.DialogView.ButtonViews.Single(b => b.Caption == TextManager.GetText(Core.Texts.ServerProfileUnreadableReplace)).Click();
        _fx.StepUntil(() => store.GetProfile(player)!.CommitId != "damaged" && Client.NumCommitsInFlight == 0, "this computer's profile taken");
        Assert.Equal(ProfileConflict.None, client.Conflict);
        Assert.Equal(0, core.ExitCode);
        Assert.Equal("Progress Of This Computer", profile.Data.Name);
        // The log lines cover the whole run, so a single match here means the replacement added no
        // second error.
        Assert.Single(_fx.Lines(LogLevel.Error), l => l.Contains("could not be read", StringComparison.Ordinal) || l.Contains("could not be installed", StringComparison.Ordinal));
    }
}
