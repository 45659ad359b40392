/*
 * Checks helping a friend from two sides. The first test runs the whole game against a loopback
 * server and passes one request to HelpFriend twice, on either side of the daily limit. The second
 * needs no server: it builds help containers directly and compares the reason FriendHelpDataFault
 * gives, where null means the help can be played.
 */
using Korv;
using Korv.Server;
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
        // Dated now, and no help with this id is set up on the server here.
        var request = new FriendHelpMessage { HelpId = "help-gone", PlayerName = "Kai", PlayerLevel = 9, CreatedUtc = profile.CurrentTime };
        Assert.True(profile.ProcessServerMessage(request));

        // At 3 the call is refused with a dialog and the request stays in the mailbox. At 2,
        // below, the same call goes ahead and the request is removed.
        profile.Registry!.SetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, 3);
        core.HelpFriend(request);
        Assert.True(modal.DialogView.Enabled);
        Assert.Contains("3 times", modal.DialogView.Message, StringComparison.Ordinal);
        Assert.Single(profile.UIMessages);

        profile.Registry.SetNumberValue(ProfileRegistryKeys.DailyFriendHelpCount, 2);
        core.HelpFriend(request);
        _fx.StepUntil(() => !profile.UIMessages.Any(), "the expired request removed");
        // Nobody has answered the refusal dialog, so the next one queues behind it.
        Assert.Equal(1, modal.QueuedCount);
        Assert.Null(core.Session);
    }

    [Theory]
    [InlineData("Zone01_Start/rPvE", 5, 2, 3, null)]
    [InlineData("Zone99/elsewhere", 5, 2, 3, "its point is not on this map")]
    [InlineData("Zone01_Start/rPvE", 0, 2, 3, "its deck sizes are out of range")]
    [InlineData("Zone01_Start/rPvE", 9, 2, 3, "its deck sizes are out of range")]
    [InlineData("Zone01_Start/rPvE", 5, 5, 3, "its deck sizes are out of range")]
    [InlineData("Zone01_Start/rPvE", 5, 2, 0, "it lends no cards")]
    [InlineData("Zone01_Start/rPvE", 5, 2, 3, "it lends no tower card", "kit_lightning_magic")]
    [InlineData("Zone01_Start/rPvE", 5, 2, 3, null, "kit_lightning_magic,kit_tooth_tower")]
    public void Help_data_plays_only_with_a_point_of_this_map_decks_in_range_and_cards(string point, int towers, int magic, int cards, string? fault, string lends = "kit_tooth_tower")
    {
        using IDisposable kit = Game.Tests.Profile.ProfileKit.Cards();
        PlayerProfile profile = Game.Tests.Profile.ProfileKit.New();
        string[] lentTypes = lends.Split(',');
        // Types are dealt in turn: 3 cards from two types give lightning, tooth, lightning. The
        // sequence is lazy, so cards are made only when it is enumerated, while the kit is still
        // held.
        var lent = Enumerable.Range(0, cards)
            .Select(i => (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(lentTypes[i % lentTypes.Length], 0, CurrencyAction.EpveLoot));
        var container = new FriendHelpContainer(new RpvePointState { PointName = point }, lent, towers, magic, 40);
        Assert.Equal(fault, Core.FriendHelpDataFault(profile, container));
    }
}
