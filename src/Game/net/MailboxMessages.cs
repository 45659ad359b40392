using System.Globalization;

namespace Korv;

/// <summary>The base of every message between the server and the client.</summary>
public abstract class MailboxMessage
{
    /// <summary>How long a mailbox display entry of this kind is kept; zero means it never expires.</summary>
    public virtual TimeSpan ClientTimeToLiveDays => TimeSpan.FromDays(1);

    /// <summary>Whether a mailbox entry of this kind asks for the user's action.</summary>
    public virtual bool NeedsInteraction => false;

    public override string ToString() => GetType().Name;
}

/// <summary>The queued record of one balance change, sent to the server with the next commit.</summary>
public sealed class ResourceTransactionMessage : MailboxMessage
{
    /// <summary>Filled only for resource collected from a mine.</summary>
    [Zovev.Member(1)] public string LocationName = string.Empty;

    /// <summary>Filled only for resource collected from a mine.</summary>
    [Zovev.Member(2)] public string MiningGroupId = string.Empty;

    [Zovev.Member(3)] public CurrencyAction Action;
    [Zovev.Member(4)] public PlayerResourceType? ResourceType;
    [Zovev.Member(5)] public int Delta;
    [Zovev.Member(6)] public DateTime TimestampUtc;

    public override string ToString() =>
        "Resource: " + Action + " " + Delta.ToString(CultureInfo.InvariantCulture) + " " + ResourceType;
}

/// <summary>What a client notice tells the server. The numbers travel on the wire.</summary>
public enum ClientNotification
{
    LevelUp = 0,
    UpdatePlayingFriends = 1,
    ReportInvitedFriends = 2,
    SetFacebookId = 3,
    UpdateSharedCards = 4,
    UpdatePushData = 5,
    UpdateClientInfo = 6,
    SetSocialId = 7,
    RequestOpponentOnPoint = 8,
    MineStateOutOfDate = 9,
    ReadMineLostMessage = 10,
    SessionResultProcessed = 11,
    UpdatePointData = 12,
    ReportPvpEnd = 13,
    FinishFriendHelp = 14,
    CancelFriendHelp = 15,
    RequestLeagueGroup = 16,
    ReportLeagueBattleEnd = 17,
}

/// <summary>A notice from the client to the server, sent with the next commit.</summary>
public sealed class ClientNotificationMessage : MailboxMessage
{
    [Zovev.Member(1)] public ClientNotification Notification;
    [Zovev.Member(2)] public double Value;
    [Zovev.Member(3)] public string? StringValue;
    [Zovev.Member(4)] public DateTime TimestampUtc;
    [Zovev.Member(5)] public List<string> StringList = [];
    [Zovev.Member(6)] public bool BoolValue;
    [Zovev.Member(7)] public OpponentRequestContext? OpReqContext;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "ClientNotificationMessage type={0} value={1} string='{2}'", Notification, Value, StringValue);
}

/// <summary>
/// The wire form of every message: one slot per message kind, exactly one of them set, and the
/// message's ordinal. The slots of the kinds the game knows so far are declared; a reader steps
/// over the others.
/// </summary>
public sealed class MailboxMessageContainer
{
    [Zovev.Member(1)] public int OrdinalNumber;
    [Zovev.Member(6)] public ResourceTransactionMessage? ResourceTransactionMessage;
    [Zovev.Member(12)] public ClientNotificationMessage? ClientNotificationMessage;

    private MailboxMessage? _cachedMessage;

    /// <summary>The message, once wrapped or prepared.</summary>
    public MailboxMessage? Message => _cachedMessage;

    public static MailboxMessageContainer WrapMessage(MailboxMessage message, int ordinalNumber)
    {
        ArgumentNullException.ThrowIfNull(message);
        var container = new MailboxMessageContainer { OrdinalNumber = ordinalNumber };
        switch (message)
        {
            case ResourceTransactionMessage m:
                container.ResourceTransactionMessage = m;
                break;
            case ClientNotificationMessage m:
                container.ClientNotificationMessage = m;
                break;
            default:
                throw new NotSupportedException("Type " + message.GetType().Name + " is not supported by this container");
        }
        container._cachedMessage = message;
        return container;
    }

    /// <summary>Takes the first set slot as the message; run on every container after reading.</summary>
    public void Prepare() =>
        _cachedMessage = (MailboxMessage?)ResourceTransactionMessage
            ?? (MailboxMessage?)ClientNotificationMessage
            ?? throw new InvalidOperationException("MailboxMessageContainer.Prepare: all fields are null");
}

/// <summary>Message containers in the order they were added.</summary>
public sealed class MessageQueue
{
    [Zovev.Member(1)] public List<MailboxMessageContainer> Messages = [];

    /// <summary>Prepares every container in order; the first failure stops and propagates.</summary>
    public void PrepareAll()
    {
        foreach (MailboxMessageContainer container in Messages)
        {
            container.Prepare();
        }
    }
}
