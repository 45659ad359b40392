/*
 * Runs ChatManager against an in-memory chat server that records each request and answers when the
 * test says so. A fetch is a coroutine: the first MoveNext on UpdateMessages sends the request and
 * leaves the manager updating, the test then calls the stored callback, and a further MoveNext
 * ends the routine. The constructor sets up the world, a one-word bad-word list, the client, the
 * config and the channel "en" before each test, and Dispose undoes the world and the temporary
 * folder. Later tests cover the outgoing side: texts, announcements, shared cards and tags,
 * compared as the strings the server recorded.
 */
using Engine;
using Game.Tests.Profile;
using Korv;
using SharedTypes;

namespace Game.Tests.Net;

public sealed class ChatManagerTests : IDisposable
{
    /// <summary>The chat requests as they were made; fetches are answered by the test.</summary>
    private sealed class ChatServer : IClientChatMethods
    {
        /// <summary>
        /// Holds one line per send, "text channel message [tags]" or "operation text number", so an
        /// assertion can compare a whole request as a string.
        /// </summary>
        public readonly List<string> Sent = [];
        public readonly List<(string? Channel, int After)> Fetches = [];
        /// <summary>
        /// A send stays unanswered until the test calls this; each new send replaces it.
        /// </summary>
        public Action<ChatSendRequestResult?>? LastSendCallback;
        /// <summary>
        /// Replaced by each new fetch, so a test that wants to answer an older fetch late has to
        /// copy the callback first.
        /// </summary>
        public Action<ChatGetRequestResult?>? PendingFetch;

        /// <summary>
        /// Decides whose messages are whose: sender 5 is the player, and the tests use 9 for
        /// somebody else.
        /// </summary>
        public uint PlayerId { get; set; } = 5;

        public void ChatSend(string? channel, string? name, int level, string? message, ChatMessageMetaData? meta, Action<ChatSendRequestResult?> callback)
        {
            Sent.Add($"text {channel} {message} [{meta?.TagString}]");
            LastSendCallback = callback;
        }

        public void ChatSend(string? channel, string? name, int level, ChatMessageAnnounceData? announce, ChatMessageMetaData? meta, Action<ChatSendRequestResult?> callback)
        {
            Sent.Add($"{announce!.Operation} {announce.StrParam} {announce.IntParam}");
            LastSendCallback = callback;
        }

        public void ChatUpdate(string? channel, int lastMessageId, Action<ChatGetRequestResult?> callback)
        {
            Fetches.Add((channel, lastMessageId));
            PendingFetch = callback;
        }
    }

    private readonly string _content = Directory.CreateTempSubdirectory("korv-chat-").FullName;
    private readonly ChatServer _server = new();
    private readonly ChatManager _chat = new();

    public ChatManagerTests()
    {
        World.CreateForTests();
        // With "ab" as the only listed word, "xab" goes out as "x**" while the other texts in
        // these tests pass unchanged.
        File.WriteAllLines(Path.Combine(_content, "badwords.txt"), ["ab"]);
        Resources.ContentRoot = _content;
        _chat.SetClient(_server);
        // The list carries stray spaces and an empty piece on purpose: the announcement cases rely
        // on "rune_w" being trimmed and on the empty id counting as listed.
        _chat.SetConfig(new ChatClientConfig { Active = true, AnnounceRarityCard = 1, AnnounceRarityRune = 2, AnnounceList = " rune_w , ,card_w" });
        _chat.SetChannel("en");
    }

    public void Dispose()
    {
        World.Reset();
        Directory.Delete(_content, recursive: true);
    }

    private static ChatMessage Msg(int id, uint sender) => new() { Id = id, Sender = sender, Message = "m" + id };

    /// <summary>Runs one fetch and answers it.</summary>
    private void Fetch(ChatGetRequestResult? answer)
    {
        // The answer has to come between the two steps: before the first there is no callback to
        // call, and the second is expected to find the fetch finished.
        var routine = _chat.UpdateMessages();
        Assert.True(routine.MoveNext());
        Assert.True(_chat.IsUpdating);
        _server.PendingFetch!(answer);
        Assert.False(routine.MoveNext());
    }

    private static ChatGetRequestResult Answer(params ChatMessage[] messages) => new() { NewMessagesCount = messages.Length, Messages = [.. messages] };

    /// <summary>
    /// Ids 1 to 200 fill the history exactly; three more push out 1, 2 and 3, so the oldest left is
    /// 4. The last id becomes 203 although that message is the player's own, so own messages count
    /// for the next request as well.
    /// </summary>
    [Fact]
    public void The_history_keeps_the_newest_200_and_the_id_of_the_last_message_received()
    {
        Fetch(Answer(Enumerable.Range(1, 200).Select(i => Msg(i, 9)).ToArray()));
        Assert.Equal(("en", 0), _server.Fetches[^1]);
        Fetch(Answer(Msg(201, 9), Msg(202, 9), Msg(203, 5)));
        Assert.Equal(("en", 200), _server.Fetches[^1]);
        Assert.Equal(200, _chat.MessageHistory.Count);
        Assert.Equal(4, _chat.MessageHistory.Peek().Id);
        Assert.Equal(203, _chat.LastMessageId);
    }

    [Fact]
    public void The_notice_names_the_last_message_of_another_player()
    {
        var profile = ProfileKit.New();
        var listener = new RecordingListener();
        profile.SetChangeListener(listener);
        var chat = new ChatManager(profile);
        chat.SetClient(_server);
        chat.SetConfig(new ChatClientConfig { Active = true });
        // Drops whatever the listener recorded during set-up, so that only the two fetch notices
        // are compared below.
        listener.Calls.Clear();

        void FetchWith(ChatGetRequestResult answer)
        {
            // The routine is stepped only once here: the notice reaches the listener from within
            // the answer's callback, not from a later step.
            var routine = chat.UpdateMessages();
            routine.MoveNext();
            _server.PendingFetch!(answer);
        }

        FetchWith(Answer(Msg(1, 9), Msg(2, 5)));   // the player's own message follows the foreign one
        FetchWith(Answer(Msg(3, 5), Msg(4, 5)));   // only the player's own messages
        // The first notice names 1, since message 2 has the player's own id 5 as sender. The
        // second answer holds only own messages, so the name is left empty, yet the notice is
        // still given.
        Assert.Equal(["UpdateChat True 1", "UpdateChat True "], listener.Calls);
    }

    [Fact]
    public void A_channel_change_empties_the_history_and_a_failed_fetch_keeps_the_reload_pending()
    {
        Fetch(Answer(Msg(1, 9), Msg(2, 9)));
        int notices = 0;
        _chat.OnMessagesUpdated += () => notices++;

        // Changing the channel only marks a reload as due. The old messages are cleared when an
        // answer for the new channel arrives, even an empty one.
        _chat.SetChannel("de");
        // No answer: the history stays until one comes, and the reload stays pending.
        Fetch(null);
        Assert.Equal([1, 2], _chat.MessageHistory.Select(m => m.Id));
        Assert.True(_chat.ForceReload);
        Fetch(new ChatGetRequestResult { NewMessagesCount = 0 });
        Assert.Empty(_chat.MessageHistory);
        Assert.Equal(("de", 0), _server.Fetches[^1]);
        Assert.False(_chat.ForceReload);
        // Emptying the history does not raise OnMessagesUpdated; the event comes only with the
        // message fetched next.
        Assert.Equal(0, notices);
        // The next fetch asks after the last message held.
        Fetch(Answer(Msg(7, 9)));
        // The 2 is carried over from the "en" history: the empty answer cleared the messages but
        // left the last id alone. Only the reload itself asks from 0.
        Assert.Equal(("de", 2), _server.Fetches[^1]);
        Assert.Equal(1, notices);
    }

    /// <summary>
    /// The second case ends on the channel it started from, so comparing the channel's name at
    /// answer time would not be enough to spot the stale answer; the change itself has to count.
    /// </summary>
    [Theory]
    // left for another channel; left and come back while the answer was on its way
    [InlineData(new[] { "de" }, "de")]
    [InlineData(new[] { "de", "en" }, "en")]
    public void An_answer_for_a_channel_left_while_it_was_in_flight_is_dropped(string[] switches, string final)
    {
        Fetch(Answer(Msg(1, 9), Msg(2, 9)));
        int notices = 0;
        _chat.OnMessagesUpdated += () => notices++;

        var routine = _chat.UpdateMessages();
        Assert.True(routine.MoveNext());
        // Kept aside so that the answer can be delivered after the channel has changed, as a slow
        // reply would be.
        var oldChannelAnswer = _server.PendingFetch!;
        foreach (var channel in switches) _chat.SetChannel(channel);
        oldChannelAnswer(Answer(Msg(3, 9)));
        Assert.False(routine.MoveNext());

        // Nothing of the old channel's answer is kept or told; the reload is still due.
        Assert.Equal(new[] { 1, 2 }, _chat.MessageHistory.Select(m => m.Id));
        Assert.Equal(2, _chat.LastMessageId);
        Assert.Equal(0, notices);
        Assert.True(_chat.ForceReload);
        Assert.False(_chat.IsUpdating);

        Fetch(Answer(Msg(50, 9)));
        // The reload asks from 0 although LastMessageId is still 2, because ids of the old history
        // must not limit what the new one brings.
        Assert.Equal((final, 0), _server.Fetches[^1]);
        Assert.Equal(new[] { 50 }, _chat.MessageHistory.Select(m => m.Id));
        Assert.False(_chat.ForceReload);
    }

    [Fact]
    public void A_fetch_in_flight_blocks_another_and_the_schedule_still_moves_on()
    {
        DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // The clock is replaced so that the schedule can be walked through at 0, 3, 4 and 6
        // seconds without waiting.
        _chat.UtcNow = () => now;
        _chat.FastUpdate = true;
        Assert.True(_chat.UpdateRequired());
        var routine = _chat.UpdateMessages();
        routine.MoveNext();
        now = now.AddSeconds(3);
        Assert.False(_chat.UpdateRequired());      // in flight: refused, but the next slot is moved
        // A second routine ends at its first step and sends nothing, which is why a single fetch
        // is counted at the end.
        Assert.False(_chat.UpdateMessages().MoveNext());
        _server.PendingFetch!(Answer());
        now = now.AddSeconds(1);
        // The refused call at 3 seconds moved the slot on, so 4 seconds is too early even though
        // nothing is in flight any more, while 6 seconds is due.
        Assert.False(_chat.UpdateRequired());
        now = now.AddSeconds(2);
        Assert.True(_chat.UpdateRequired());
        Assert.Single(_server.Fetches);
    }

    [Fact]
    public void A_text_is_cut_to_200_characters_masked_and_a_refusal_is_shown()
    {
        var alerts = new List<string>();
        _chat.ShowAlert = (title, text) => alerts.Add(title + " " + text);
        // The text has 3 + 247 = 250 characters. The cut leaves "xab" and 197 times y, and masking
        // keeps the length, so 200 characters go out.
        _chat.SendMessage("xab" + new string('y', 247));
        Assert.Equal("text en x**" + new string('y', 197) + " []", _server.Sent[^1]);

        foreach (ChatResponseStatus status in new[] { ChatResponseStatus.Ok, ChatResponseStatus.Banned, ChatResponseStatus.Spam, ChatResponseStatus.Failed })
        {
            _chat.SendMessage("hi");
            _server.LastSendCallback!(new ChatSendRequestResult { Status = status });
        }
        _chat.SendMessage("hi");
        _server.LastSendCallback!(null);
        // Five answers lead to three alerts: Ok shows none, and the Failed and null answers
        // account for one chat_error_unknown between them.
        Assert.Equal(["warning_title chat_error_ban", "warning_title chat_error_spam", "warning_title chat_error_unknown"], alerts);
    }

    [Fact]
    public void A_blank_text_is_not_sent_and_a_long_one_is_cut_at_a_whole_character()
    {
        _chat.SendMessage("   ");
        _chat.SendMessage("");
        Assert.Empty(_server.Sent);

        // A two-unit character across the 200th unit is left out whole, never cut in half.
        _chat.SendMessage(new string('y', 199) + "\U0001F600" + "z");
        Assert.Equal("text en " + new string('y', 199) + " []", _server.Sent[^1]);
        // Here 198 + 2 units fill the limit of 200 exactly, so the two-unit character stays and
        // only the z is cut.
        _chat.SendMessage(new string('y', 198) + "\U0001F600" + "z");
        Assert.Equal("text en " + new string('y', 198) + "\U0001F600 []", _server.Sent[^1]);
        // A letter with its combining accent stays together.
        Assert.Equal(new string('y', 199), ChatManager.CutText(new string('y', 199) + "e\u0301", 200));
    }

    /// <summary>
    /// Escaping is done before a message is seen in MessageHistory, and the sender's id decides it:
    /// 9 is escaped, 5, the player's own, is not. Code that shows the history can therefore expect
    /// foreign names and texts to be escaped already and should not escape them twice.
    /// </summary>
    [Fact]
    public void Other_players_names_and_texts_with_markup_are_kept_as_plain_text()
    {
        Fetch(Answer(
            new ChatMessage { Id = 1, Sender = 9, SenderName = "[b]Boss[/b]", Message = "[color=#ff0000]red[/color] [sprite=x]" },
            new ChatMessage { Id = 2, Sender = 5, Message = "[b]mine[/b]" }));
        ChatMessage foreign = _chat.MessageHistory.First();
        // No code is left to run: stripping codes takes nothing away.
        Assert.Equal(foreign.SenderName, Engine.Ui.TextMarkup.Strip(foreign.SenderName));
        Assert.Equal(foreign.Message, Engine.Ui.TextMarkup.Strip(foreign.Message));
        Assert.Equal(Engine.Ui.TextMarkup.Escape("[b]Boss[/b]"), foreign.SenderName);
        // The player's own message is as sent.
        Assert.Equal("[b]mine[/b]", _chat.MessageHistory.Last().Message);
        // What the label shows is the text as typed, brackets and all.
        Assert.Equal("[b]Boss[/b]", foreign.SenderName!.Replace("\u200B", "", StringComparison.Ordinal));
    }

    /// <summary>
    /// In turn: a missing part, a part too many, a minus sign, a space, an exponent, a tower where
    /// a rune belongs, and a plus sign on a rune's number.
    /// </summary>
    [Theory]
    // Shares that are not exactly "type|fuse level|use count" with digits-only numbers and known runes are refused.
    [InlineData("kit_tooth_tower|3")]
    [InlineData("kit_tooth_tower|3|12|9")]
    [InlineData("kit_tooth_tower|-3|12")]
    [InlineData("kit_tooth_tower|3| 12")]
    [InlineData("kit_tooth_tower|3|1e2")]
    [InlineData("kit_tooth_tower|3|12:kit_tooth_tower|2")]
    [InlineData("kit_tooth_tower|3|12:kit_speed_tower_rune2|+2")]
    public void A_malformed_share_is_refused(string text)
    {
        using var cards = ProfileKit.Cards();
        Assert.Throws<FormatException>(() => CardInstanceHelper.InstantiateSharedCard(text, 2, CurrencyAction.Startup));
    }

    /// <summary>
    /// The rule is rarity + 1 &gt;= threshold, with isRune choosing between the rune and the card
    /// threshold, or else an id found in AnnounceList. So rune_x at rarity 0 stays back (1 &lt; 2)
    /// while rune_w at the same rarity goes out.
    /// </summary>
    [Theory]
    [InlineData("card_x", 0, false, true)]   // 0 + 1 is not below the card threshold 1
    [InlineData("rune_x", 0, true, false)]   // 0 + 1 is below the rune threshold 2
    [InlineData("rune_x", 1, true, true)]
    [InlineData("rune_w", 0, true, true)]    // whitelisted, trimmed
    [InlineData("", 0, true, true)]          // the empty piece of the list is whitelisted too
    public void An_announcement_goes_out_when_rare_enough_or_whitelisted(string id, int rarity, bool isRune, bool sent)
    {
        _chat.SendAnnounce(ChatAnnounceOperation.Craft, id, rarity, isRune);
        Assert.Equal(sent, _server.Sent.Count == 1);
    }

    [Fact]
    public void The_same_announcement_is_not_sent_twice_in_a_row_and_nothing_goes_out_while_inactive()
    {
        _chat.SendAnnounce(ChatAnnounceOperation.Craft, "a", 5, false);
        _chat.SendAnnounce(ChatAnnounceOperation.Craft, "a", 5, false);
        _chat.SendAnnounce(ChatAnnounceOperation.Drop, "b", 5, false);
        // Only the last announcement is remembered, so the first one may go out again once another
        // has come between.
        _chat.SendAnnounce(ChatAnnounceOperation.Craft, "a", 5, false);
        Assert.Equal(["craft a 5", "drop b 5", "craft a 5"], _server.Sent);

        // Inactive stops all three ways to the server: announcements, texts and fetches. The count
        // of sent requests stays at 3.
        _chat.SetConfig(new ChatClientConfig { Active = false });
        _chat.SendAnnounce(ChatAnnounceOperation.Craft, "c", 5, false);
        _chat.SendMessage("hello");
        Assert.False(_chat.UpdateMessages().MoveNext());
        Assert.Equal(3, _server.Sent.Count);
    }

    /// <summary>
    /// Tags are split at single spaces and the counter follows a colon. A missing counter means 1,
    /// an unreadable one gives 0, a double space yields a tag with an empty id, and an empty text
    /// gives no tags.
    /// </summary>
    [Theory]
    [InlineData("helper pvp_top3:2 x:abc", new[] { "helper", "pvp_top3", "x" }, new[] { 1, 2, 0 })]
    [InlineData("a  b", new[] { "a", "", "b" }, new[] { 1, 1, 1 })]
    [InlineData("", new string[0], new int[0])]
    public void Tags_parse_from_their_text(string text, string[] ids, int[] counts)
    {
        var message = new ChatMessage { Meta = new ChatMessageMetaData { TagString = text } };
        ChatMessageExt.ParseTags(message);
        Assert.Equal(ids.Zip(counts), message.Meta.Tags!.Select(t => (t.Id, t.Counter)));
    }

    /// <summary>
    /// A count of 1 is written without a number. Halves go to the even neighbour, so 2.5 becomes 2
    /// and 3.5 becomes 4, while 0.99 is not rounded up but gives no tag.
    /// </summary>
    [Theory]
    [InlineData(0.99f, "")]
    [InlineData(1f, "helper")]
    [InlineData(2.5f, "helper:2")]
    [InlineData(3.5f, "helper:4")]
    public void A_crew_bonus_of_at_least_one_gives_a_tag_counted_half_to_even(float bonus, string packed)
    {
        var meta = new ChatMessageMetaData();
        ChatManager.AddTagForBonus(meta, bonus, "helper");
        // The tag string is written only by packing, so this has to follow the adding of tags.
        ChatMessageExt.PackTags(meta);
        Assert.Equal(packed, meta.TagString);
    }

    [Fact]
    public void A_shared_card_travels_as_type_fuse_level_use_count_and_its_rune_slots_and_reads_back()
    {
        using var cards = ProfileKit.Cards();
        // Every socket is written, the empty ones as "none", so the text needs SocketCount - 1 of
        // them after the single rune to match what BuildShareText gives back.
        string text = "kit_tooth_tower|3|12:kit_speed_tower_rune2|2" + string.Concat(Enumerable.Repeat(":none", CardUpgrades.SocketCount - 1));
        ICardInstance card = CardInstanceHelper.InstantiateSharedCard(text, 2, CurrencyAction.Startup);
        Assert.Equal(text, ChatManager.BuildShareText(card));

        _chat.SendShare(card);
        _chat.SendShare(card);
        // The share is asked for twice and sent once. The trailing 2 is the number the card was
        // created with.
        Assert.Equal([$"share {text} 2"], _server.Sent);
        int refreshes = 0;
        _chat.OnShareAnswered += () => refreshes++;
        // Even a missing answer raises OnShareAnswered, so whoever waits for the share to finish
        // is released.
        _server.LastSendCallback!(null);
        Assert.Equal(1, refreshes);
    }
}
