/*
 * Round-trips records through Zovev in both directions: a server record is written and read back
 * as the game's type, or a game record is written and read as the server's narrower type. The
 * results are mostly compared as uncompressed bytes, so a difference in any serialized member
 * fails a test without either side needing equality of its own. Commit builds the profile that two
 * of the tests send. No server is started; the records are built, written and read in memory.
 */
using Korv;
using Korv.Server;

namespace Server.Tests;

/// <summary>
/// The reference server reads and writes the game's records through records of its own that name
/// only the members it uses. What it sends must read in the client exactly as the game's record
/// it stands for, and what it passes on must arrive whole.
/// </summary>
public sealed class ServerRecordTests
{
    /// <summary>The bytes the game writes after reading the server's answer as the record it stands for.</summary>
    private static byte[] AsReadByTheGame(Type gameType, object serverAnswer) =>
        Zovev.SerializeNoCompression(Zovev.Deserialize(gameType, Zovev.Serialize(serverAnswer, true)));

    /// <summary>
    /// A row holds a label, the game type to read as, the server's record and the game record it
    /// must equal. One OpaqueRecord type stands in for several game types, so an empty one has to
    /// read as each type's empty value. ExpiredFriendHelp is the exception among the empty answers:
    /// it must arrive with Expired set to true.
    /// </summary>
    public static TheoryData<string, Type, object, object> Answers => new()
    {
        { "start-up data", typeof(ServerData), new DefaultStartData { ChatConfig = new SharedTypes.ChatClientConfig { Active = true } },
            new ServerData { ChatConfig = new SharedTypes.ChatClientConfig { Active = true } } },
        { "sync data", typeof(SyncData), new SyncAnswer(), new SyncData() },
        { "PvP data without the game's rules", typeof(FetchPvpDataResult), new OpaqueRecord(), new FetchPvpDataResult() },
        { "friend help without the game's rules", typeof(FetchFriendHelpResult), new ExpiredFriendHelp(), new FetchFriendHelpResult { Expired = true } },
        { "events", typeof(GetGMEventsResult), new OpaqueRecord(), GetGMEventsResult.Empty() },
        { "random shop", typeof(GetRandomShopConfigResult), new OpaqueRecord(), GetRandomShopConfigResult.Empty() },
        { "shop settings", typeof(PremiumShopSettings), new EmptyShopSettings(),
            new PremiumShopSettings { Items = [], PurchaseData = [], ServerConfig = new PremiumShopConfig() } },
        { "time offers", typeof(TimeOffersUpdate), new EmptyTimeOffers(), new TimeOffersUpdate { TimeOfferRecords = [] } },
        { "limited item", typeof(PremiumShopTransactionState), ReferenceServer.LimitedItemSuccessful, PremiumShopTransactionState.Successful },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_reads_in_the_game_as_the_record_it_stands_for(string answer, Type gameType, object serverAnswer, object gameRecord)
    {
        // The label only tells the rows apart in the test output; this line uses the parameter and
        // checks nothing about the record.
        Assert.False(string.IsNullOrEmpty(answer));
        // The expected record is written directly, the server's only after it was read as
        // gameType, so a member the server record leaves out must come back with the value the
        // game record holds.
        Assert.Equal(Zovev.SerializeNoCompression(gameRecord), AsReadByTheGame(gameType, serverAnswer));
    }

    /// <summary>
    /// Builds a new commit on each call, so a test may change its copy. The values differ from
    /// their defaults and from each other, so a lost or swapped member shows up in the assertions.
    /// </summary>
    private static VersionedPlayerProfileData Commit()
    {
        var data = new PlayerProfileData { Name = "Ada", Level = 17, LastIncomingMessageOrdinal = 4, CachedPvpRating = 1234.5 };
        // The ordinals 3 and 8 leave a gap, so a reader that returned positions or a count instead
        // of the stored ordinals would be caught.
        data.OutgoingMessageQueue.Messages.Add(MailboxMessageContainer.WrapMessage(new ServerNotificationMessage { Message = "first" }, 3));
        data.OutgoingMessageQueue.Messages.Add(MailboxMessageContainer.WrapMessage(new ServerNotificationMessage { Message = "second" }, 8));
        return new VersionedPlayerProfileData
        {
            Version = new PlayerProfileVersion { BaseCommitId = "base", CommitId = "next", Sequence = 9 },
            Data = data,
            RetryCommit = true,
        };
    }

    [Fact]
    public void A_commit_is_read_for_its_ids_player_and_ordinals_and_its_profile_passes_on_whole()
    {
        VersionedPlayerProfileData sent = Commit();
        var read = Zovev.Deserialize<ProfileCommit>(Zovev.Serialize(sent, true));

        Assert.Equal(("base", "next", true), (read.Version.BaseCommitId, read.Version.CommitId, read.RetryCommit));
        Assert.Equal(("Ada", 17, 4, 1234.5), (read.Data!.Name, read.Data.Level, read.Data.LastIncomingMessageOrdinal, read.Data.CachedPvpRating));
        Assert.Equal([3, 8], read.Data.OutgoingMessageQueue.Messages.Select(m => m.OrdinalNumber));

        // The conflict answer hands the stored profile back: the client reads the profile it sent.
        var back = Zovev.Deserialize<PlayerProfileData>(Zovev.SerializeNoCompression(read.Data));
        // The whole profile is compared, so members the server's record does not name must survive
        // the trip as well, not just the four checked above.
        Assert.Equal(Zovev.SerializeNoCompression(sent.Data), Zovev.SerializeNoCompression(back));
    }

    [Fact]
    public void A_linked_profile_on_the_sync_page_reads_with_the_resources_its_profile_holds()
    {
        VersionedPlayerProfileData sent = Commit();
        // The resources are set before the commit is serialized, because head is read from those
        // bytes. Only Premium is looked up on the server side; Lumen and the crystal must reach
        // the final comparison through head.ResourceData.
        sent.Data!.ResourceData.SimpleResources[ResourceTypes.Premium] = 42;
        sent.Data.ResourceData.SimpleResources[ResourceTypes.Lumen] = 900;
        sent.Data.ResourceData.Crystals.Add(3);
        ProfileHead head = Zovev.Deserialize<ProfileCommit>(Zovev.Serialize(sent, true)).Data!;
        // Written under the game's key and looked up under the server's, so this holds only while
        // both keys agree. A mismatch would give the default instead of 42.
        Assert.Equal(42, head.ResourceData.SimpleResources.GetValueOrDefault(ResourceHead.Premium));

        var committed = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        var answer = new SyncAnswer
        {
            OtherProfiles =
            [
                new SyncProfile
                {
                    // Name, level and rating come from the head that was read, while the expected
                    // record below spells them out, so a misread head cannot cancel itself out.
                    Id = 7, Name = head.Name, Level = head.Level, Premium = 42, PvpRating = head.CachedPvpRating,
                    Resources = head.ResourceData, LastCommitUtc = committed, SocialNetworks = [],
                    Devices = [new DeviceSyncData { DeviceOrdinal = 2, DeviceName = "pc", DeviceModel = "box" }],
                },
            ],
        };
        var expected = new SyncData
        {
            OtherProfiles =
            [
                new ProfileSyncData
                {
                    Id = 7, Name = "Ada", Level = 17, Premium = 42, PvpRating = 1234.5, Resources = sent.Data.ResourceData,
                    LastCommitUtc = committed, SocialNetworks = [],
                    Devices = [new DeviceSyncData { DeviceOrdinal = 2, DeviceName = "pc", DeviceModel = "box" }],
                },
            ],
        };
        Assert.Equal(Zovev.SerializeNoCompression(expected), AsReadByTheGame(typeof(SyncData), answer));
    }

    [Fact]
    public void A_battle_confirmation_carries_the_report_without_its_deck_and_reads_as_a_service_message()
    {
        var report = new SessionEndReport { SessionUid = "uid-1", Result = SessionResult.Win, Mode = SessionMode.Regular, WavesDefended = 7, WavesTotal = 9 };
        // One card gives the later clearing something to remove; with an empty deck the test would
        // pass without any stripping.
        report.Deck.Add(new RegularCardInstance());
        var head = Zovev.Deserialize<ReportHead>(Zovev.Serialize(report, true));
        Assert.Equal("uid-1", head.SessionUid);
        // Clears only the server's copy; the game's report keeps its card until its own deck is
        // emptied before the comparison.
        head.Deck.Clear();

        // Written as the server's container and read below as the game's mailbox container, so
        // both the envelope and the message inside it must match.
        byte[] container = Zovev.Serialize(new MessageContainer
        {
            OrdinalNumber = 5,
            ServiceMessage = new ServiceNotice
            {
                MessageType = ServiceNotice.ConfirmGameSession,
                GameSessionConfirmation = new SessionConfirmation { StrippedReport = head, ServerResult = new OpaqueRecord() },
            },
        }, true);

        var read = Zovev.Deserialize<MailboxMessageContainer>(container);
        // Prepare runs on the deserialized container before its Message is read, the same order as
        // in the stored message test.
        read.Prepare();
        var message = Assert.IsType<ServiceMessage>(read.Message);
        Assert.Equal(5, read.OrdinalNumber);
        Assert.Equal(ServiceMessageType.ConfirmGameSession, message.MessageType);
        SessionEndReport kept = message.GameSessionConfirmation!.StrippedReport!;
        Assert.Empty(kept.Deck);
        // With both decks empty, the remaining members must match byte for byte, among them the
        // Win result and 7 of 9 waves.
        report.Deck.Clear();
        Assert.Equal(Zovev.SerializeNoCompression(report), Zovev.SerializeNoCompression(kept));
        // The confirmation carries an empty OpaqueRecord as its result, which the game must read
        // as a default SessionEndServerResult.
        Assert.Equal(Zovev.SerializeNoCompression(new SessionEndServerResult()), Zovev.SerializeNoCompression(message.GameSessionConfirmation.ServerResult));
    }

    [Fact]
    public void Kept_messages_are_handed_out_as_stored()
    {
        byte[] stored = Zovev.Serialize(MailboxMessageContainer.WrapMessage(new ServerNotificationMessage { Message = "hello" }, 2), true);
        // The stored bytes are read as an OpaqueRecord and nested in the answer, so the server
        // passes the message on without knowing its type. Ordinal 2 and the text must both come
        // out the other side.
        var answer = new FetchMessagesAnswer { Messages = [Zovev.Deserialize<OpaqueRecord>(stored)], MessageOfTheDay = MessageOfTheDay.Create(0, "") };

        var read = Zovev.Deserialize<FetchMessagesResult>(Zovev.Serialize(answer, true));
        MailboxMessageContainer only = Assert.Single(read.Messages!);
        only.Prepare();
        Assert.Equal(2, only.OrdinalNumber);
        Assert.Equal("hello", Assert.IsType<ServerNotificationMessage>(only.Message).Message);
    }
}
