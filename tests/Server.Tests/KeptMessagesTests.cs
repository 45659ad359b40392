using Korv;

namespace Server.Tests;

/// <summary>Messages of kinds whose features are not built yet stay in the saved queue for a later build.</summary>
public sealed class KeptMessagesTests
{
    public static TheoryData<MailboxMessage> KeptKinds => new()
    {
        new ProductMessage { SourceAction = CurrencyAction.Purchase },
    };

    /// <summary>Kinds that were kept until their features were built: now taken by the profile and acknowledged.</summary>
    public static TheoryData<MailboxMessage> HandledKinds => new()
    {
        new PvpAttackMessage { AttackerName = "raider", Type = PvpAttackMessageType.Regular, LostMineResource = 25 },
        new LeagueUpdateMessage { MessageType = LeagueMessageType.EndGroupRun },
        new FriendHelpRewardMessage { HelpId = "help-2", PointName = "Zone01_Start/s1", ChallengeNumber = 2 },
        new FriendHelpExpiredMessage { HelpId = "help-3", PointName = "Zone01_Start/s1" },
    };

    [Theory]
    [MemberData(nameof(HandledKinds))]
    public async Task A_message_of_a_handled_kind_is_taken_by_the_profile_and_acknowledged(MailboxMessage handled)
    {
        await using var kit = await ClientKit.StartAsync();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        kit.Server.InjectMessage(kit.Client.PlayerId, handled);

        var seen = new List<string>();
        kit.Client.ForceMessagePoll();
        kit.Until(() =>
        {
            kit.Client.ProcessServerMessages(m => seen.Add(m.ToString()!), null);
            return kit.Profile.Data.LastIncomingMessageOrdinal == 1;
        }, "the message handled");

        Assert.Empty(seen);
        Assert.Empty(kit.Profile.KeptIncomingMessages);
        Assert.Empty(kit.Profile.SetAsideIncomingMessages);
        Assert.False(PlayerProfile.IsKeptForLater(handled));
    }

    [Theory]
    [MemberData(nameof(KeptKinds))]
    public async Task A_message_of_a_kind_not_handled_yet_is_kept_in_the_saved_queue_while_the_next_one_is_handled(MailboxMessage kept)
    {
        await using var kit = await ClientKit.StartAsync();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        uint player = kit.Client.PlayerId;
        kit.Server.InjectMessage(player, kept);
        kit.Server.InjectMessage(player, new ServerNotificationMessage { Message = "after" });

        var seen = new List<string>();
        kit.Client.ForceMessagePoll();
        kit.Until(() =>
        {
            kit.Client.ProcessServerMessages(m => seen.Add(m.ToString()!), null);
            return kit.Profile.Data.LastIncomingMessageOrdinal == 2;
        }, "the second message handled");

        Assert.Equal(new[] { "Notification: after" }, seen);
        MailboxMessageContainer waiting = Assert.Single(kit.Profile.KeptIncomingMessages);
        Assert.Equal((1, kept.GetType()), (waiting.OrdinalNumber, waiting.Message!.GetType()));
        Assert.Empty(kit.Profile.SetAsideIncomingMessages);
        Assert.Null(kit.Profile.GetFirstMessage());
        Assert.Equal(0, kit.Profile.IncomingMessagesCount());

        // The kept message travels with the saved record, read back whole.
        var copy = Zovev.Deserialize<VersionedPlayerProfileData>(Zovev.Serialize(kit.Profile.VersionedData!, true));
        MailboxMessageContainer restored = Assert.Single(copy.Data!.IncomingMessageQueue.Messages);
        restored.Prepare();
        Assert.Equal(Zovev.Serialize(waiting, true), Zovev.Serialize(restored, true));
        Assert.True(PlayerProfile.IsKeptForLater(restored.Message));
    }
}
