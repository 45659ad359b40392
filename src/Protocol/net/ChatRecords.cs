/*
 * Holds the data of the chat calls: a get result carries a list of messages, a send result a
 * status and one message, and a message may carry an announcement and its sender's tags. There is
 * no behaviour here; the fields marked with a member id are what travels.
 */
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
    /// <summary>
    /// The same separator as a string; it must stay equal to TagSeparatorC.
    /// </summary>
    public const string TagSeparatorS = " ";
    public const char TagParamsSeparator = ':';

    [Zovev.Member(1)] public string? TagString;

    /// <summary>
    /// Has no member id, so it does not travel itself; TagString carries the tags, and nothing here
    /// keeps the two in step.
    /// </summary>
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
