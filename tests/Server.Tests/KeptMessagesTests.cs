/*
 * Runs a client against an in-process server kit and checks what becomes of mailbox messages once
 * the profile has processed them. Kinds this build knows must move the profile's last ordinal and
 * leave nothing in the kept or set-aside queues. A container with an unknown slot must stay in the
 * saved queue without blocking the message behind it. Each test injects on the server, forces a
 * poll, then pumps until the ordinal is reached, and only then asserts.
 */
using Korv;

namespace Server.Tests;

/// <summary>Messages of kinds a newer build writes stay in the saved queue for that build; every kind this build reads is handled.</summary>
public sealed class KeptMessagesTests
{
    /// <summary>A container as a newer build writes it: a slot of a kind this build has no record for.</summary>
    public sealed class NewerContainer
    {
        /// <summary>
        /// Tag 1 is also where this build's container reads its ordinal, so the message can be
        /// ordered even though its content is unknown.
        /// </summary>
        [Zovev.Member(1)] public int OrdinalNumber;
        [Zovev.Member(23)] public NewerKind? Kind;
    }

    public sealed class NewerKind
    {
        [Zovev.Member(1)] public string? Text;
    }

    /// <summary>Kinds whose features this build has: taken by the profile and acknowledged, none kept for later.</summary>
    public static TheoryData<MailboxMessage> HandledKinds => new()
    {
        new PvpAttackMessage { AttackerName = "raider", Type = PvpAttackMessageType.Regular, LostMineResource = 25 },
        new LeagueUpdateMessage { MessageType = LeagueMessageType.EndGroupRun },
        new FriendHelpRewardMessage { HelpId = "help-2", PointName = "Zone01_Start/s1", ChallengeNumber = 2 },
        new FriendHelpExpiredMessage { HelpId = "help-3", PointName = "Zone01_Start/s1" },
        new ProductMessage
        {
            SourceAction = CurrencyAction.Purchase,
            Item = new PremiumShopItem { ProductId = StoreProducts.PremiumPack(1), ForReal = true, LootId = StoreProducts.LootId(StoreProducts.PremiumPack(1)), CardNum = 1 },
        },
    };

    /// <summary>
    /// Each case starts its own kit, so the injected message gets ordinal 1 and the wait below can
    /// test for exactly that.
    /// </summary>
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

        // The callback receives messages to show, such as the notification in the next test; these
        // kinds are consumed by the profile and never reach it.
        Assert.Empty(seen);
        Assert.Empty(kit.Profile.KeptIncomingMessages);
        Assert.Empty(kit.Profile.SetAsideIncomingMessages);
        Assert.False(PlayerProfile.IsKeptForLater(MailboxMessageContainer.WrapMessage(handled, 1)));
    }

    [Fact]
    public async Task A_message_of_a_newer_builds_kind_is_kept_in_the_saved_queue_while_the_next_one_is_handled()
    {
        await using var kit = await ClientKit.StartAsync();
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        uint player = kit.Client.PlayerId;
        // The bytes are built from the ordinal the server assigns, because a typed message could
        // not carry the unknown slot.
        kit.Server.InjectMessage(player, ordinal => Zovev.Serialize(new NewerContainer { OrdinalNumber = ordinal, Kind = new NewerKind { Text = "later" } }, true));
        kit.Server.InjectMessage(player, new ServerNotificationMessage { Message = "after" });

        var seen = new List<string>();
        kit.Client.ForceMessagePoll();
        kit.Until(() =>
        {
            kit.Client.ProcessServerMessages(m => seen.Add(m.ToString()!), null);
            // Ordinal 2 is reached although message 1 is still queued: keeping a message does not
            // hold back the ordinal.
            return kit.Profile.Data.LastIncomingMessageOrdinal == 2;
        }, "the second message handled");

        Assert.Equal(new[] { "Notification: after" }, seen);
        MailboxMessageContainer waiting = Assert.Single(kit.Profile.KeptIncomingMessages);
        // Only the ordinal is readable here; the unknown slot leaves Message null.
        Assert.Equal((1, null), (waiting.OrdinalNumber, waiting.Message));
        Assert.Empty(kit.Profile.SetAsideIncomingMessages);
        Assert.Null(kit.Profile.GetFirstMessage());
        Assert.Equal(0, kit.Profile.IncomingMessagesCount());

        // The kept message travels with the saved record, read back whole.
        var copy = Zovev.Deserialize<VersionedPlayerProfileData>(Zovev.Serialize(kit.Profile.VersionedData!, true));
        MailboxMessageContainer restored = Assert.Single(copy.Data!.IncomingMessageQueue.Messages);
        restored.Prepare();
        // Bytes are compared because the unknown slot shows up in no property of the container.
        Assert.Equal(Zovev.Serialize(waiting, true), Zovev.Serialize(restored, true));
        Assert.True(PlayerProfile.IsKeptForLater(restored));
        // Reading the bytes with the newer type proves the text survived both round trips.
        Assert.Equal("later", Zovev.Deserialize<NewerContainer>(Zovev.Serialize(restored, true)).Kind?.Text);
    }
}
