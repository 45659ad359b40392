/*
 * Checks the records exchanged with the server and the queue that holds fetched mailbox messages.
 * Records are written with Zovev.Serialize, read back and compared, including what they hold when
 * the data has no members. Mailbox messages are wrapped in containers with an ordinal, and
 * MessageQueue.Merge uses ordinal and message type to decide whether to append, skip or report a
 * conflict. A second class covers the help configuration used until the server's own arrives.
 */
using Korv;

namespace Game.Tests.Net;

public class ProtocolRecordTests
{
    [Fact]
    public void Records_read_from_data_without_members_keep_their_constructor_values()
    {
        // A plain envelope with no member in it.
        byte[] nothing = [1, 0];
        // With no member in the data, whatever the object holds after reading was put there on
        // construction: the collections are empty rather than null, so callers can loop over them
        // unchecked.
        var sync = Zovev.Deserialize<SyncData>(nothing);
        Assert.NotNull(sync.CurrentProfileDevices);
        Assert.Empty(sync.OtherProfiles);
        Assert.Null(sync.OriginalProfile);

        var profile = Zovev.Deserialize<ProfileSyncData>(nothing);
        Assert.NotNull(profile.Devices);
        Assert.Empty(profile.Devices);

        // The changed Id does not survive the round trip: the record read back has the constant
        // IdString instead.
        var help = Zovev.Deserialize<HelpConfig>(Zovev.Serialize(new HelpConfig { Id = "not sent" }, false));
        Assert.Equal(HelpConfig.IdString, help.Id);
        Assert.NotNull(help.pages);
        Assert.Empty(help.pages);
    }

    [Fact]
    public void The_commit_answer_reads_back_whole_and_names_its_codes_in_its_text()
    {
        var response = new UpdatePlayerProfileResponse
        {
            Result = UpdatePlayerProfileResponse.Code.Ok,
            ConflictInfo = "",
            ReasonToUseServerProfile = UpdatePlayerProfileResponse.UseServerProfileReason.SyncOverNew,
            LastProcessedMessageOrdinal = 12,
        };
        Assert.Equal("Response: result=Ok conflict_info= reason_touse_server_profile=SyncOverNew last_opd=12", response.ToString());

        var conflict = new UpdatePlayerProfileResponse
        {
            Result = UpdatePlayerProfileResponse.Code.UseServerProfile,
            ConflictInfo = "commit-9",
            ReasonToUseServerProfile = UpdatePlayerProfileResponse.UseServerProfileReason.ServerOverride,
            ServerProfile = new byte[] { 1, 2, 3 },
            LastProcessedMessageOrdinal = -1,
        };
        var read = Zovev.Deserialize<UpdatePlayerProfileResponse>(Zovev.Serialize(conflict, true));
        // The text covers both codes, the conflict info and the ordinal in one comparison; the
        // profile bytes are compared separately by content.
        Assert.Equal(conflict.ToString(), read.ToString());
        Assert.Equal(conflict.ServerProfile, read.ServerProfile);
    }

    [Fact]
    public void A_log_in_answer_travels_with_its_session_and_configuration()
    {
        var auth = new AuthResponse2
        {
            PlayerId = 77,
            SessionId = new byte[] { 9, 9 },
            SessionKey = new byte[16],
            ClientConfig = new ClientConfig { MessagePollInterval = 30, ServerVersion = 4, IsTestMode = true },
            DeviceOrdinal = 2,
            MaintenenceEndUtc = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            IpAddress = "127.0.0.1",
        };
        var read = Zovev.Deserialize<AuthResponse2>(Zovev.Serialize(auth, true));
        Assert.Equal((77u, 2u, "127.0.0.1"), (read.PlayerId, read.DeviceOrdinal, read.IpAddress));
        Assert.Equal(auth.SessionId, read.SessionId);
        Assert.Equal((30, 4, true), (read.ClientConfig!.MessagePollInterval, read.ClientConfig.ServerVersion, read.ClientConfig.IsTestMode));
        Assert.Equal(auth.MaintenenceEndUtc, read.MaintenenceEndUtc);
    }

    /// <summary>
    /// Merge returns how many messages it appended. For 5, 3, 5 after 2 that is two, and
    /// GetLastOrdinal then gives 3, not the highest ordinal 5, so it must not be taken for a
    /// maximum. An empty queue gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 3, 5 }, 2, 2, 3)]   // 5 and 3 appended, the repeated 5 skipped; the first is the smallest
    [InlineData(new[] { 2, 1 }, 2, 0, -1)]     // at or below the last processed: nothing
    public void Merging_fetched_messages_skips_processed_and_repeated_ordinals(int[] ordinals, int lastProcessed, int appended, int first)
    {
        var queue = new MessageQueue();
        var batch = ordinals.Select(o => MailboxMessageContainer.WrapMessage(new LumenUpdatedMessage { Value = o }, o)).ToList();
        Assert.Equal(appended, queue.Merge(batch, lastProcessed));
        Assert.Equal(first, queue.GetLastOrdinal());
    }

    /// <summary>
    /// The queue starts with a LumenUpdatedMessage at 4. The other type at 4 conflicts, 5 is
    /// appended, the other type at 5 conflicts with the message appended just before it, and the
    /// last 4 is a plain repeat, skipped without a report. Hence one added and two conflicts.
    /// </summary>
    [Fact]
    public void A_merge_told_where_conflicts_go_hands_each_over_and_appends_the_rest()
    {
        var queue = new MessageQueue();
        queue.Merge([MailboxMessageContainer.WrapMessage(new LumenUpdatedMessage(), 4)], 0);
        var conflicts = new List<(int, string)>();
        int added = queue.Merge(
            [
                MailboxMessageContainer.WrapMessage(new ServerNotificationMessage(), 4),
                MailboxMessageContainer.WrapMessage(new LumenUpdatedMessage(), 5),
                MailboxMessageContainer.WrapMessage(new ServerNotificationMessage(), 5),
                MailboxMessageContainer.WrapMessage(new LumenUpdatedMessage(), 4),
            ],
            0,
            (c, error) => conflicts.Add((c.OrdinalNumber, error)));
        Assert.Equal(1, added);
        Assert.Equal([(4, "Got message with same ordinal 4, but different type "), (5, "Got message with same ordinal 5, but different type ")], conflicts);
        Assert.Equal([(4, typeof(LumenUpdatedMessage)), (5, typeof(LumenUpdatedMessage))], queue.Messages.Select(m => (m.OrdinalNumber, m.Message!.GetType())));
    }

    [Fact]
    public void The_queue_refuses_a_second_kind_under_one_ordinal_and_removes_only_its_first()
    {
        var queue = new MessageQueue();
        queue.Merge([MailboxMessageContainer.WrapMessage(new LumenUpdatedMessage(), 4)], 0);
        // Without a conflict handler the same clash throws, so a caller that wants the rest of the
        // batch merged has to pass one.
        var e = Assert.Throws<InvalidOperationException>(() => queue.Merge([MailboxMessageContainer.WrapMessage(new ServerNotificationMessage(), 4)], 0));
        Assert.Equal("Got message with same ordinal 4, but different type ", e.Message);

        var copy = MailboxMessageContainer.WrapMessage(new LumenUpdatedMessage(), 4);
        // Matching ordinal and type are not enough: the copy is refused, and only the very object
        // at the head of the queue can be removed.
        Assert.Throws<InvalidOperationException>(() => queue.RemoveMessage(copy));
        queue.RemoveMessage(queue.GetFirstMessage()!);
        Assert.Null(queue.GetFirstMessage());

        // Added directly and out of order, to show that RemoveUpTo(4) does not stop at 5: it also
        // takes the 4 behind it, limit included, and leaves 5 and 7.
        foreach (int o in new[] { 2, 5, 4, 7 }) queue.Messages.Add(MailboxMessageContainer.WrapMessage(new LumenUpdatedMessage(), o));
        queue.RemoveUpTo(4);
        Assert.Equal(new[] { 5, 7 }, queue.Messages.Select(m => m.OrdinalNumber));
    }

    [Fact]
    public void A_container_prepares_to_its_lowest_set_slot_and_an_empty_one_is_an_error()
    {
        // RewardMessage is assigned first, yet LumenUpdatedMessage wins, so the choice follows the
        // slots and not the order of assignment.
        var both = new MailboxMessageContainer { RewardMessage = new RewardMessage(), LumenUpdatedMessage = new LumenUpdatedMessage { Value = 3 } };
        var read = Zovev.Deserialize<MailboxMessageContainer>(Zovev.Serialize(both, true));
        // Has to run after reading and before Message is used, since it is what picks the message
        // from the slots.
        read.Prepare();
        Assert.IsType<LumenUpdatedMessage>(read.Message);
        var e = Assert.Throws<InvalidOperationException>(() => new MailboxMessageContainer().Prepare());
        Assert.Equal("MailboxMessageContainer.Prepare: all fields are null", e.Message);
    }

    [Fact]
    public void Reward_texts_fall_back_to_english_and_refuse_a_second_entry_for_a_language()
    {
        var reward = RewardMessage.RegularCardReward("tooth_tower", null, CurrencyAction.SessionReward, 0);
        Assert.Equal(0, reward.ShardsCount);
        // With neither German nor English present the text is empty, not null; once English is
        // added, German falls back to it.
        Assert.Equal("", reward.GetLocalizedMessage("German"));
        reward.AddLocalization("English", "A tower");
        Assert.Equal("A tower", reward.GetLocalizedMessage("German"));
        // A second text for a language is refused rather than replacing the first.
        var e = Assert.Throws<InvalidOperationException>(() => reward.AddLocalization("English", "again"));
        Assert.Equal("Localization already added: English", e.Message);
        Assert.Equal(TimeSpan.Zero, reward.ClientTimeToLiveDays);
        Assert.True(reward.NeedsInteraction);
    }
}

public sealed class ServerConfigManagerTests : IDisposable
{
    /// <summary>
    /// Captures the log from before the test body runs, so the error written on the first read of
    /// Help can be counted.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Without_the_servers_help_an_empty_local_one_is_used_and_the_miss_is_logged_once()
    {
        var config = new ServerConfigManager();
        var first = config.Help;
        Assert.Equal(HelpConfig.IdString, first.Id);
        Assert.Empty(first.pages);
        // The local configuration is created once and kept: the second read returns the same
        // object, which is also why the error is logged only once.
        Assert.Same(first, config.Help);
        Assert.Single(_log.Lines(OstrelLog.LogLevel.Error, OstrelLog.LogChannels.Server), l => l.Contains("Empty help configuration."));

        var server = new HelpConfig { pages = [new HelpPage { pageTag = "league_help_page_tag" }] };
        config.SetHelpConfig(server);
        // The server's configuration replaces the local one even after that has been handed out,
        // so code that kept the earlier object would still see the empty pages.
        Assert.Same(server, config.Help);
    }
}
