using Korv;

namespace Korv.Server;

/// <summary>
/// The server's chat: one bounded history per channel, kept in memory (a restart empties it),
/// message ids increasing per channel from 1. The sender's name and level are the ones of the
/// session's player as its stored profile has them. A channel is opened by the first message to
/// it; one player holds a few open at most, one address (however many players log in from it)
/// a share of them and opens a few a minute at most, and a channel nobody posted to or read for
/// <see cref="ChatIdleTime"/> is freed when a channel is opened. The channels of
/// <see cref="ServerOptions.OpenChatChannels"/> (<c>global</c> by default) and the game rules'
/// ones (the language channels) are always open to posting: they count against no limit.
/// </summary>
public sealed partial class ReferenceServer
{
    /// <summary>Messages a channel keeps; older ones are dropped.</summary>
    public const int ChatHistoryLimit = 200;

    /// <summary>The longest text taken, in UTF-16 units; longer texts are cut.</summary>
    public const int ChatMaxTextLength = 200;

    /// <summary>The longest channel name, announcement parameter or tag text taken.</summary>
    public const int ChatMaxFieldLength = 256;

    /// <summary>Channels the server holds at once besides the always open ones; messages to further channels are refused.</summary>
    public const int ChatMaxChannels = 64;

    /// <summary>Channels one player's first messages may have opened and the server still holds.</summary>
    public const int ChatMaxChannelsPerPlayer = 4;

    /// <summary>
    /// Channels the players of one address may have opened and the server still holds: a quarter,
    /// so that players logging in afresh from one address leave the rest open to everyone else.
    /// </summary>
    public const int ChatMaxChannelsPerAddress = ChatMaxChannels / 4;

    /// <summary>New channels the players of one address may open in a minute.</summary>
    public const int ChatNewChannelsPerAddressPerMinute = 8;

    /// <summary>The channel that is open to posting whatever else is held.</summary>
    public const string ChatGlobalChannel = "global";

    /// <summary>How long a channel nobody posts to or reads is held.</summary>
    public static readonly TimeSpan ChatIdleTime = TimeSpan.FromHours(1);

    private static readonly HashSet<string> s_announceOperations = new(StringComparer.Ordinal) { "drop", "craft", "share" };

    private readonly Dictionary<string, ChatChannel> _chat = new(StringComparer.Ordinal);

    /// <summary>
    /// The highest message id of a channel freed so far: a channel opened again numbers its
    /// messages after it, so a reader that knew the old one misses none of the new.
    /// </summary>
    private int _chatFreedLastId;

    /// <summary>When each address opened its channels of the last minute, oldest first; under the chat's lock.</summary>
    private readonly Dictionary<string, Queue<DateTime>> _chatOpenings = new(StringComparer.Ordinal);

    private sealed class ChatChannel(uint opener, string openerAddress, int lastId, bool alwaysOpen)
    {
        public readonly Queue<ChatMessage> Messages = new();
        public int LastId = lastId;
        public readonly uint Opener = opener;
        /// <summary>The address of the opener's first message; empty for a channel the host opened.</summary>
        public readonly string OpenerAddress = openerAddress;
        /// <summary>One of the always open channels: it counts against no limit.</summary>
        public readonly bool AlwaysOpen = alwaysOpen;
        public DateTime LastUsedUtc;
    }

    private bool IsAlwaysOpen(string channelName) =>
        _options.OpenChatChannels.Contains(channelName, StringComparer.Ordinal)
        || (_options.GameRules?.OpenChatChannels.Contains(channelName, StringComparer.Ordinal) ?? false);

    /// <summary>
    /// Whether a player at an address may open one more channel now: the server, the player and
    /// the address each hold fewer than their limits, and the address opened fewer than its
    /// share in the last minute. Called under the chat's lock.
    /// </summary>
    private bool MayOpenChannel(uint player, string address, DateTime now)
    {
        var held = _chat.Values.Where(c => !c.AlwaysOpen).ToList();
        if (held.Count >= ChatMaxChannels || held.Count(c => c.Opener == player) >= ChatMaxChannelsPerPlayer
            || held.Count(c => c.OpenerAddress == address) >= ChatMaxChannelsPerAddress)
            return false;
        foreach (var (key, times) in _chatOpenings.ToList())
        {
            while (times.Count > 0 && now - times.Peek() >= TimeSpan.FromMinutes(1)) times.Dequeue();
            if (times.Count == 0) _chatOpenings.Remove(key);
        }
        return !_chatOpenings.TryGetValue(address, out var recent) || recent.Count < ChatNewChannelsPerAddressPerMinute;
    }

    private void NoteOpening(string address, DateTime now)
    {
        if (!_chatOpenings.TryGetValue(address, out var times)) _chatOpenings[address] = times = new Queue<DateTime>();
        times.Enqueue(now);
    }

    /// <summary>Frees the channels nobody used for <see cref="ChatIdleTime"/>; called under the chat's lock.</summary>
    private void FreeIdleChannels(DateTime now)
    {
        foreach (var (name, channel) in _chat.Where(c => now - c.Value.LastUsedUtc >= ChatIdleTime).ToList())
        {
            _chatFreedLastId = Math.Max(_chatFreedLastId, channel.LastId);
            _chat.Remove(name);
        }
    }

    private void RegisterChatHandlers()
    {
        int field = TextArgument(ChatMaxFieldLength), name = TextArgument(MaxDeviceFieldLength);
        Register("ChatService/SendText", ChatSendText, field, name, ScalarArgument, TextArgument(16 * ChatMaxTextLength), SmallRecordArgument);
        Register("ChatService/SendAnnounce", ChatSendAnnounce, field, name, ScalarArgument, SmallRecordArgument, SmallRecordArgument);
        Register("ChatService/Get", ChatGet, field, ScalarArgument);
    }

    private Answer ChatSendText(WireCall call)
    {
        string? text = call.Argument<string>(3);
        if (string.IsNullOrWhiteSpace(text))
            return Answer.Ok(new ChatSendRequestResult { Status = ChatResponseStatus.Failed });
        if (text.Length > ChatMaxTextLength) text = text[..ChatMaxTextLength];
        return PostChat(call, new ChatMessage { Message = text });
    }

    private Answer ChatSendAnnounce(WireCall call)
    {
        var announce = call.Argument<ChatMessageAnnounceData>(3);
        if (announce == null || announce.Operation == null || !s_announceOperations.Contains(announce.Operation)
            || announce.StrParam == null || announce.StrParam.Length > ChatMaxFieldLength)
            return Answer.Ok(new ChatSendRequestResult { Status = ChatResponseStatus.Failed });
        return PostChat(call, new ChatMessage
        {
            Announce = new ChatMessageAnnounceData { Operation = announce.Operation, StrParam = announce.StrParam, IntParam = announce.IntParam },
        });
    }

    /// <summary>Adds the message to its channel with the next id, the session player as its sender.</summary>
    private Answer PostChat(WireCall call, ChatMessage message)
    {
        string? channelName = call.Argument<string>(0);
        if (channelName == null || channelName.Length > ChatMaxFieldLength)
            return Answer.Ok(new ChatSendRequestResult { Status = ChatResponseStatus.Failed });
        string? tags = call.Argument<ChatMessageMetaData>(4)?.TagString;
        uint player = call.Session!.PlayerId;
        (string name, int level) = SenderOf(player, call.Argument<string>(1), call.Argument<int>(2));
        message.Sender = player;
        message.SenderName = name;
        message.SenderLevel = level;
        message.Meta = new ChatMessageMetaData { TagString = tags != null && tags.Length <= ChatMaxFieldLength ? tags : "" };
        lock (_chat)
        {
            DateTime now = UtcNow;
            if (!_chat.TryGetValue(channelName, out ChatChannel? channel))
            {
                FreeIdleChannels(now);
                bool alwaysOpen = IsAlwaysOpen(channelName);
                if (!alwaysOpen && !MayOpenChannel(player, call.RemoteAddress, now))
                    return Answer.Ok(new ChatSendRequestResult { Status = ChatResponseStatus.Failed });
                if (!alwaysOpen) NoteOpening(call.RemoteAddress, now);
                channel = new ChatChannel(player, call.RemoteAddress, _chatFreedLastId, alwaysOpen);
                _chat[channelName] = channel;
            }
            channel.LastUsedUtc = now;
            message.Id = ++channel.LastId;
            channel.Messages.Enqueue(message);
            while (channel.Messages.Count > ChatHistoryLimit) channel.Messages.Dequeue();
        }
        return Answer.Ok(new ChatSendRequestResult { Status = ChatResponseStatus.Ok, SentMessage = message });
    }

    /// <summary>
    /// Posts a message to a channel as another player: the host's stand-in for the other players
    /// of a channel (development commands and tests). Its text is clipped as a sent one is.
    /// </summary>
    public ChatMessage PostChatAs(string channelName, uint sender, string name, int level, string? text, ChatMessageAnnounceData? announce = null)
    {
        ArgumentNullException.ThrowIfNull(channelName);
        var message = new ChatMessage
        {
            Sender = sender,
            SenderName = Clip(name ?? ""),
            SenderLevel = Math.Max(0, level),
            Message = text is null ? null : text.Length > ChatMaxTextLength ? text[..ChatMaxTextLength] : text,
            Announce = announce,
            Meta = new ChatMessageMetaData { TagString = "" },
        };
        lock (_chat)
        {
            DateTime now = UtcNow;
            if (!_chat.TryGetValue(channelName, out ChatChannel? channel))
            {
                FreeIdleChannels(now);
                channel = new ChatChannel(sender, "", _chatFreedLastId, IsAlwaysOpen(channelName));
                _chat[channelName] = channel;
            }
            channel.LastUsedUtc = now;
            message.Id = ++channel.LastId;
            channel.Messages.Enqueue(message);
            while (channel.Messages.Count > ChatHistoryLimit) channel.Messages.Dequeue();
        }
        return message;
    }

    /// <summary>The channel's messages after the given id, oldest first (all it holds for 0).</summary>
    private Answer ChatGet(WireCall call)
    {
        string channelName = call.Argument<string>(0) ?? "";
        int after = call.Argument<int>(1);
        var messages = new List<ChatMessage>();
        lock (_chat)
        {
            if (_chat.TryGetValue(channelName, out ChatChannel? channel))
            {
                channel.LastUsedUtc = UtcNow;
                messages.AddRange(channel.Messages.Where(m => m.Id > after));
            }
        }
        return Answer.Ok(new ChatGetRequestResult { NewMessagesCount = messages.Count, Messages = messages });
    }

    /// <summary>The name and level of the player's stored profile; before the first commit, what the client sent, clipped.</summary>
    private (string Name, int Level) SenderOf(uint player, string? sentName, int sentLevel)
    {
        if (StoredHead(player) is { } data)
            return (Clip(data.Name ?? ""), data.Level);
        return (Clip(sentName ?? ""), Math.Max(0, sentLevel));
    }
}
