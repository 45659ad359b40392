using Korv;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>A friend's help request from the mailbox, against the loopback server: the daily limit and an expired request.</summary>
public sealed class CoreFriendHelpTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void A_help_beyond_the_daily_limit_is_refused_and_an_expired_request_leaves_the_mailbox()
    {
        var server = new LoopbackServer(_fx.DataFolder);
        Core core = StartScene.Build(server);
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        PlayerProfile profile = Core.PlayerProfile!;
        ModalController modal = Ui.Require<ModalController>();
        var request = new FriendHelpMessage { HelpId = "help-gone", PlayerName = "Kai", PlayerLevel = 9, CreatedUtc = profile.CurrentTime };
        Assert.True(profile.ProcessServerMessage(request));

        profile.Registry!.SetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, 3);
        core.HelpFriend(request);
        Assert.True(modal.DialogView.Enabled);
        Assert.Contains("3 times", modal.DialogView.Message, StringComparison.Ordinal);
        Assert.Single(profile.UIMessages);

        profile.Registry.SetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, 2);
        core.HelpFriend(request);
        _fx.StepUntil(() => !profile.UIMessages.Any(), "the expired request removed");
        Assert.Equal(1, modal.QueuedCount);
        Assert.Null(core.Session);
    }
}
