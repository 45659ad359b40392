using System.Globalization;
using System.Text;
using SharedTypes;

namespace Korv;

public enum ChatResponseStatus
{
    Ok = 0,
    Banned = 1,
    Spam = 2,
    Failed = 3,
}

/// <summary>An announcement's kind; it travels as the lower-case name.</summary>
public enum ChatAnnounceOperation
{
    Drop = 0,
    Craft = 1,
    Share = 2,
}

public sealed class ChatMessageAnnounceData
{
    [Zovev.Member(1)] public string? Operation;
    [Zovev.Member(2)] public string? StrParam;
    [Zovev.Member(3)] public int IntParam;
}

/// <summary>One distinction of a sender and its count.</summary>
public sealed class Tag
{
    public string Id = string.Empty;
    public int Counter;
}

/// <summary>The sender's distinctions, travelling as blank-separated tags ("helper pvp_top3:2").</summary>
public sealed class ChatMessageMetaData
{
    public const char TagSeparatorC = ' ';
    public const string TagSeparatorS = " ";
    public const char TagParamsSeparator = ':';

    [Zovev.Member(1)] public string? TagString;

    public List<Tag>? Tags;
}

public sealed class ChatMessage
{
    [Zovev.Member(1)] public int Id;
    [Zovev.Member(2)] public uint Sender;
    [Zovev.Member(3)] public string? SenderName;
    [Zovev.Member(4)] public string? Message;
    [Zovev.Member(5)] public ChatMessageAnnounceData? Announce;
    [Zovev.Member(6)] public ChatMessageMetaData? Meta;
    [Zovev.Member(7)] public int SenderLevel;
}

public sealed class ChatGetRequestResult
{
    [Zovev.Member(1)] public int NewMessagesCount;
    [Zovev.Member(2)] public List<ChatMessage>? Messages;
}

public sealed class ChatSendRequestResult
{
    [Zovev.Member(1)] public ChatResponseStatus Status;
    [Zovev.Member(2)] public ChatMessage? SentMessage;
}

public static class ChatMessageExt
{
    /// <summary>Appends a tag, making the list when absent.</summary>
    public static void AddTag(ChatMessageMetaData meta, string id, int counter)
    {
        ArgumentNullException.ThrowIfNull(meta);
        (meta.Tags ??= []).Add(new Tag { Id = id, Counter = counter });
    }

    /// <summary>Writes the tag text: each tag's id, with ":" and its count when the count is above 1.</summary>
    public static void PackTags(ChatMessageMetaData meta)
    {
        ArgumentNullException.ThrowIfNull(meta);
        var text = new StringBuilder();
        foreach (Tag tag in meta.Tags ?? [])
        {
            if (text.Length > 0)
            {
                text.Append(ChatMessageMetaData.TagSeparatorC);
            }
            text.Append(tag.Id);
            if (tag.Counter > 1)
            {
                text.Append(ChatMessageMetaData.TagParamsSeparator).Append(tag.Counter.ToString(CultureInfo.InvariantCulture));
            }
        }
        meta.TagString = text.ToString();
    }

    /// <summary>Reads the message's tags from its tag text; a tag without a count counts 1.</summary>
    public static void ParseTags(ChatMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Meta is not { } meta)
        {
            return;
        }
        meta.Tags = [];
        foreach (string piece in (meta.TagString ?? string.Empty).Split(ChatMessageMetaData.TagSeparatorC, StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = piece.IndexOf(ChatMessageMetaData.TagParamsSeparator);
            if (colon < 0)
            {
                meta.Tags.Add(new Tag { Id = piece, Counter = 1 });
                continue;
            }
            int count = int.TryParse(piece.AsSpan(colon + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : 1;
            meta.Tags.Add(new Tag { Id = piece[..colon], Counter = count });
        }
    }
}

/// <summary>The chat as the profile and the screens use it.</summary>
public interface IChatManager
{
    bool Active { get; }

    bool IsUpdating { get; }

    bool FastUpdate { set; }

    Queue<ChatMessage> MessageHistory { get; }

    void ForceUpdate();

    bool UpdateRequired();

    event Action? OnMessagesUpdated;

    void SetConfig(ChatClientConfig? clientConfig);

    void SetChannel(string? channel);
}

/// <summary>
/// The chat of one channel: the server's configuration (whether the chat is on, which cards are
/// always announced), the last 200 messages, and the schedule of the polls (every 10 s, every 2 s
/// while the chat window is open).
/// </summary>
public sealed class ChatManager : IChatManager
{
    public const char FirstOrderSeparator = ':';
    public const char SecondOrderSeparator = '|';
    public const string EmptyRuneSlot = "none";
    public const int HistoryItemsCount = 200;
    public const int MaxMessageLength = 200;
    public const float UpdateTimeDefault = 10f;
    public const float UpdateTimeFast = 2f;

    private readonly HashSet<string> _announceWhitelist = new(StringComparer.Ordinal);
    private ChatClientConfig? _config;
    private string? _channel;
    private bool _forceReload;
    private DateTime _nextUpdate;

    /// <summary>The clock of the poll schedule (tests put their own here).</summary>
    internal Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    public bool FastUpdate { get; set; }

    public Queue<ChatMessage> MessageHistory { get; } = new(HistoryItemsCount);

    public event Action? OnMessagesUpdated;

    public bool Active => _config is { Active: true };

    public bool IsUpdating { get; private set; }

    public string? Channel => _channel;

    /// <summary>The next fetch starts from message 0 and replaces the history.</summary>
    public bool ForceReload => _forceReload;

    public IReadOnlySet<string> AnnounceWhitelist => _announceWhitelist;

    public void ForceUpdate() => _nextUpdate = DateTime.MinValue;

    /// <summary>Whether a fetch should start now; the schedule moves on even while one is in flight.</summary>
    public bool UpdateRequired()
    {
        if (!Active)
        {
            return false;
        }
        DateTime now = UtcNow();
        if (now > _nextUpdate)
        {
            _nextUpdate = now.AddSeconds(FastUpdate ? UpdateTimeFast : UpdateTimeDefault);
            return !IsUpdating;
        }
        return false;
    }

    /// <summary>Takes a new configuration; null turns the chat off.</summary>
    public void SetConfig(ChatClientConfig? clientConfig)
    {
        _config = clientConfig;
        _announceWhitelist.Clear();
        if (clientConfig is not null)
        {
            foreach (string piece in (clientConfig.AnnounceList ?? string.Empty).Split(','))
            {
                _announceWhitelist.Add(piece.Trim());
            }
        }
        if (Active)
        {
            OnMessagesUpdated?.Invoke();
        }
    }

    /// <summary>Switches the channel; the history is replaced at the next fetch.</summary>
    public void SetChannel(string? channel)
    {
        _channel = channel;
        _forceReload = true;
    }
}
