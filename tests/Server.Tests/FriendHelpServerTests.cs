/*
 * Plays both sides of friend help, with a whole client on one side in each test. In the first the
 * client is the helper and a raw connection the asker: the help is sent, fetched and finished, and
 * the reward is read from the server's store. In the second the client asks, the reward is
 * injected as a message, and its loot is collected into the profile.
 */
using Korv;

namespace Server.Tests;

/// <summary>Friend help between two players of the reference server: one asks, the other fetches, plays and finishes.</summary>
public sealed class FriendHelpServerTests
{
    private const string Raid = "Zone01_Start/raid";
    private const int Ok = (int)SharedTypes.SharedConsts.ServerResponseCodes.OK;

    /// <summary>
    /// Handed to the client's start as extra map content, so that the raid the second test looks up
    /// by name is on the map.
    /// </summary>
    private static void Points(WorldMapInfo map) =>
        map.AddPoint(new MapPointInfo { Name = Raid, Type = MapPointType.RaidPve });

    /// <summary>
    /// Turns a callback call into one that returns its answer. A separate flag marks the end
    /// because the answer may itself be null; the caller then gets that null despite the non-null
    /// type.
    /// </summary>
    private static T Await<T>(ClientKit kit, Action<Action<T>> call, string what) where T : class
    {
        T? answer = null;
        bool done = false;
        call(a =>
        {
            answer = a;
            done = true;
        });
        kit.Until(() => done, what);
        return answer!;
    }

    [Fact]
    public async Task The_askers_point_reaches_the_helper_and_the_helpers_finish_sends_the_asker_the_reward_once()
    {
        await using ClientKit kit = await ClientKit.StartAsync("helper-device", morePoints: Points);
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        using var asker = new RawWire(kit.Server.Address);
        await asker.LoginAsync("asker-device-0001");
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("shoot_tower", 1, CurrencyAction.Cheat);
        var askersPoint = new RaidPointState { PointName = "Zone09_1/raid", Visibility = MapPointVisibility.Visible, LootResource = PlayerResource.CreateLumen(80) };
        byte[] data = Zovev.SerializeNoCompression(new FriendHelpContainer(askersPoint, [card], 6, 3, 40));

        var (_, code, body) = await asker.SendAsync("ProfileService/FriendHelp", RawWire.Arg("Zone09_1/raid"), RawWire.Arg(data));
        Assert.Equal(Ok, code);
        string helpId = Zovev.Deserialize<string>(body);
        Assert.False(string.IsNullOrEmpty(helpId));

        FetchFriendHelpResult fetched = Await<FetchFriendHelpResult>(kit, done => kit.Client.FetchFriendHelpData(helpId, r => done(r!)), "the help data");
        Assert.False(fetched.Expired);
        FriendHelpContainer container = kit.Profile.LoadFriendHelpData(fetched.Data)!;
        Assert.Equal(("Zone09_1/raid", 6, 3), (container.State!.PointName, container.TowerDeckSize, container.MagicDeckSize));
        Assert.Equal("shoot_tower", Assert.Single(container.Collection).TypeId);

        // Finishing is done on the client's profile, and the commit requested next carries it to
        // the server, which then holds the asker's message.
        kit.Profile.FinishFriendHelp(helpId);
        kit.Client.RequestProfileCommit(0);
        kit.Until(() => kit.Server.Store.MessagesAfter(asker.PlayerId, 0).Count == 1, "the asker's reward");
        var reward = Zovev.Deserialize<MailboxMessageContainer>(kit.Server.Store.MessagesAfter(asker.PlayerId, 0)[0].Container);
        reward.Prepare();
        var message = Assert.IsType<FriendHelpRewardMessage>(reward.Message);
        Assert.Equal((helpId, kit.Client.PlayerId, "Zone09_1/raid"), (message.HelpId, message.PlayerId, message.PointName));

        // A finished help is over: it cannot be fetched again, and another commit sends nothing more.
        Assert.True(Await<FetchFriendHelpResult>(kit, done => kit.Client.FetchFriendHelpData(helpId, r => done(r!)), "the help again").Expired);
        kit.Client.RequestProfileCommit(0);
        // An absent message cannot be waited for, so a fixed 30 frames give the second commit time
        // to go through before the count is checked again.
        kit.Frames(30);
        Assert.Single(kit.Server.Store.MessagesAfter(asker.PlayerId, 0));
    }

    [Fact]
    public async Task A_request_the_player_sent_comes_back_as_mail_with_the_points_loot_when_a_friend_helped()
    {
        await using ClientKit kit = await ClientKit.StartAsync("asker-device", morePoints: Points);
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        var raid = (RaidPointState)kit.Profile.GetPointState(Raid);
        raid.Visibility = MapPointVisibility.Visible;
        raid.LootResource = PlayerResource.CreateLumen(100);

        string helpId = Await<string>(kit, done => kit.Client.FriendHelp(Raid, kit.Profile.GenerateFriendHelpData(raid), id => done(id!)), "the help id");
        // The id must be on the raid before the reward arrives: it ties the message's HelpId to
        // the point, and it is gone again once the reward is processed.
        kit.Profile.SetFriendHelp(raid, helpId);
        Assert.Equal(helpId, raid.FriendHelpId);

        kit.Server.InjectMessage(kit.Client.PlayerId, new FriendHelpRewardMessage { HelpId = helpId, PlayerName = "Kai", ChallengeNumber = 1, CreatedUtc = kit.Profile.CurrentTime });
        kit.Client.ForceMessagePoll();
        // Messages are processed inside the polled condition, so mail that arrives after an
        // earlier poll is still picked up; ordinal 1 is the injected message.
        kit.Until(() =>
        {
            kit.Client.ProcessServerMessages(null, null);
            return kit.Profile.Data.LastIncomingMessageOrdinal == 1;
        }, "the reward processed");

        var mail = Assert.IsType<FriendHelpRewardMessage>(Assert.Single(kit.Profile.UIMessages).Container!.Message);
        // The injected message was given no loot: the 100 matches the raid's own lumen and a
        // second entry adds 105, so collecting pays 205 as one pack of two.
        Assert.Equal([100, 105], mail.Loot!.Select(c => c.PlayerResource!.Amount));
        Assert.Null(raid.FriendHelpId);
        int lumen = kit.Profile.Resources!.Lumen;
        Assert.Equal([2], kit.Profile.CollectFriendHelpRewardMessage(mail)!.Select(p => p.Length));
        // The balance was read before collecting and is compared after this step, so the check
        // covers collecting and applying together.
        kit.Profile.Collection!.ApplyPurchasedCards();
        Assert.Equal(lumen + 205, kit.Profile.Resources.Lumen);
    }
}
