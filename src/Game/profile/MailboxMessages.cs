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

/// <summary>The server tells the client its Lumen balance.</summary>
public sealed class LumenUpdatedMessage : MailboxMessage
{
    [Zovev.Member(1)] public int Value;
}

/// <summary>
/// The server's copy of a finished battle's report, as it was received. The game has nothing to
/// do with it (the battle's own confirmation comes as a service message): its handler logs it.
/// </summary>
public sealed class SessionEndMessage : MailboxMessage
{
    [Zovev.Member(1)] public SessionEndReport? Report;
    [Zovev.Member(2)] public DateTime TimeReceivedUtc;
}

/// <summary>A notice from the server that the game shows as an alert.</summary>
public sealed class ServerNotificationMessage : MailboxMessage
{
    [Zovev.Member(1)] public string? Message;

    public override string ToString() => "Notification: " + Message;
}

public enum ServiceMessageType
{
    GetLog = 0,
    ForceResetProfile = 1,
    ConfirmGameSession = 2,
    PerformCommit = 3,
    UpdateFriendsInfo = 4,
    ResetLastUpdatedTime = 5,
    ForceActivateOffer = 6,
}

/// <summary>A service order from the server.</summary>
public sealed class ServiceMessage : MailboxMessage
{
    [Zovev.Member(1)] public ServiceMessageType MessageType;
    [Zovev.Member(2)] public int LogsCount;
    [Zovev.Member(3)] public string? Info;
    [Zovev.Member(4)] public GameSessionConfirmation? GameSessionConfirmation;
    [Zovev.Member(5)] public List<FriendInfo>? FriendInfos;

    public override string ToString() =>
        "ServiceMessage  " + MessageType + (string.IsNullOrEmpty(Info) ? "" : " " + Info);
}

/// <summary>The server acknowledges a commit.</summary>
public sealed class ProfileCommittedMessage : MailboxMessage
{
    [Zovev.Member(1)] public UpdatePlayerProfileResponse.Code Code;
    [Zovev.Member(2)] public string? ClientCommitId;
    [Zovev.Member(3)] public int Sequence;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Profile commited: {0} {1} {2}", Code, ClientCommitId, Sequence);
}

/// <summary>A reward for the player: a resource amount or a card, shown as mail until taken.</summary>
public sealed class RewardMessage : MailboxMessage
{
    [Zovev.Member(1)] public PlayerResource? PlayerResource;
    [Zovev.Member(2)] public string? CardTypeId;
    [Zovev.Member(3)] public CardUpgrades? CardUpgrades;
    [Zovev.Member(4)] public ExternalLocalizedString LocalizedMessage = new();
    [Zovev.Member(5)] public int ShardsCount;
    [Zovev.Member(6)] public CurrencyAction SourceAction;
    [Zovev.Member(7)] public DateTime CreatedUtc;

    /// <summary>A reward entry never expires.</summary>
    public override TimeSpan ClientTimeToLiveDays => TimeSpan.Zero;

    public override bool NeedsInteraction => true;

    public static RewardMessage RegularCardReward(string cardTypeId, CardUpgrades? upgrades, CurrencyAction sourceAction, int shardsCount)
    {
        var message = new RewardMessage { CardTypeId = cardTypeId, CardUpgrades = upgrades, SourceAction = sourceAction };
        if (shardsCount > 0) message.ShardsCount = shardsCount;
        return message;
    }

    public static RewardMessage ResourceCardReward(PlayerResource resource, CurrencyAction sourceAction, string? locKey)
    {
        var message = new RewardMessage { PlayerResource = resource, SourceAction = sourceAction };
        if (locKey != null) message.LocalizedMessage.LocalizationKey = locKey;
        return message;
    }

    public void AddLocalization(string locale, string text) => AddLocalization(LocalizedMessage, locale, text);

    /// <summary>The text for the language, else the English one, else empty.</summary>
    public string GetLocalizedMessage(string locale) =>
        LocalizedMessage.Get(locale) ?? LocalizedMessage.Get("English") ?? "";

    internal static void AddLocalization(ExternalLocalizedString texts, string locale, string text)
    {
        if (texts.Localizations.Any(e => e.LocaleId == locale))
            throw new InvalidOperationException("Localization already added: " + locale);
        texts.Localizations.Add(new ExternalLocalizedStringEntry { LocaleId = locale, Text = text });
    }
}

/// <summary>The server tells the client that a social network was linked.</summary>
public sealed class SocialNetworkUpdatedMessage : MailboxMessage
{
    [Zovev.Member(1)] public SocialNetwork Network;
}

/// <summary>An opponent gave up attacking one of the player's mines.</summary>
public sealed class OpponentGaveUpMessage : MailboxMessage
{
    [Zovev.Member(1)] public string? AttackerName;
    [Zovev.Member(2)] public string? MinePointName;
    [Zovev.Member(3)] public int LumenReward;
    [Zovev.Member(4)] public DateTime CreatedTimeUtc;

    /// <summary>The mailbox form: the attacker, the mine and the reward, an attack lost by surrender.</summary>
    public PvpAttackDisplayInfoMessage CreateGaveUpMessage() => new()
    {
        AttackerName = AttackerName,
        MinePointName = MinePointName,
        LumenReward = LumenReward,
        AttackTimeUtc = CreatedTimeUtc,
        AttackerWon = false,
        OpponentGaveUp = true,
    };
}

public enum FindOpponentResultType
{
    Impossible = 0,
    NoGroupsBetter = 1,
}

/// <summary>The outcome of an opponent search at a mine point.</summary>
public sealed class FindOpponentMessage : MailboxMessage
{
    [Zovev.Member(1)] public string? PointName;
    [Zovev.Member(2)] public FindOpponentResultType Type;
}

/// <summary>A shop product the player bought; its loot becomes reward mail.</summary>
public sealed class ProductMessage : MailboxMessage
{
    [Zovev.Member(1)] public ExternalLocalizedString LocalizedMessage = new();
    [Zovev.Member(2)] public CurrencyAction SourceAction;
    [Zovev.Member(3)] public PremiumShopItem? Item;
    [Zovev.Member(4)] public DateTime CreatedUtc;

    public void AddLocalization(string locale, string text) => RewardMessage.AddLocalization(LocalizedMessage, locale, text);
}

/// <summary>The server's forced corrections of the profile.</summary>
public sealed class ForceServerSetMessage : MailboxMessage
{
    [Zovev.Member(1)] public string? Name;
    [Zovev.Member(2)] public int Level;
    [Zovev.Member(3)] public double PvpRating;
    [Zovev.Member(4)] public Dictionary<ResourceTypes, int>? SimpleResources;
    [Zovev.Member(5)] public Dictionary<EssenceTypes, int>? Essences;
    [Zovev.Member(6)] public string[]? CardsToRemove;
    [Zovev.Member(7)] public Dictionary<string, ForceSetCardContext>? CardChanges;
}

/// <summary>The answer to "FetchMessages".</summary>
public sealed class FetchMessagesResult
{
    [Zovev.Member(1)] public List<MailboxMessageContainer>? Messages;
    [Zovev.Member(2)] public MessageOfTheDay? MessageOfTheDay;
}

/// <summary>
/// The wire form of every message: one slot per message kind (member ids 2 to 22), exactly one of
/// them set, and the message's ordinal. A slot of a newer build's kind is kept as bytes (see
/// <see cref="HoldsOnlyUnknownKinds"/>).
/// </summary>
public sealed class MailboxMessageContainer
{
    [Zovev.Member(1)] public int OrdinalNumber;
    [Zovev.Member(2)] public LumenUpdatedMessage? LumenUpdatedMessage;
    [Zovev.Member(3)] public ServerNotificationMessage? ServerNotificationMessage;
    [Zovev.Member(4)] public ProfileCommittedMessage? ProfileCommittedMessage;
    [Zovev.Member(5)] public SessionEndMessage? SessionEndMessage;
    [Zovev.Member(6)] public ResourceTransactionMessage? ResourceTransactionMessage;
    [Zovev.Member(7)] public PvpRatingChangeMessage? PvpRatingChangeMessage;
    [Zovev.Member(8)] public PvpAttackMessage? PvpAttackMessage;
    [Zovev.Member(9)] public ServiceMessage? ServiceMessage;
    [Zovev.Member(10)] public PvpAttackDisplayInfoMessage? PvpAttackDisplayInfoMessage;
    [Zovev.Member(11)] public RewardMessage? RewardMessage;
    [Zovev.Member(12)] public ClientNotificationMessage? ClientNotificationMessage;
    [Zovev.Member(13)] public SocialNetworkUpdatedMessage? SocialNetworkUpdatedMessage;
    [Zovev.Member(14)] public OpponentGaveUpMessage? OpponentGaveUpMessage;
    [Zovev.Member(15)] public FindOpponentMessage? FindOpponentMessage;
    [Zovev.Member(16)] public ProductMessage? ProductMessage;
    [Zovev.Member(17)] public FriendHelpMessage? FriendHelpMessage;
    [Zovev.Member(18)] public FriendHelpRewardMessage? FriendHelpRewardMessage;
    [Zovev.Member(19)] public FriendHelpExpiredMessage? FriendHelpExpiredMessage;
    [Zovev.Member(20)] public ForceServerSetMessage? ForceServerSetMessage;
    [Zovev.Member(21)] public LeagueUpdateMessage? LeagueUpdateMessage;
    [Zovev.Member(22)] public LeagueRatingChangeMessage? LeagueRatingChangeMessage;

    private MailboxMessage? _cachedMessage;

    /// <summary>The slots in member-id order: how to read one and how to set one.</summary>
    private static readonly (Type Kind, Func<MailboxMessageContainer, MailboxMessage?> Get, Action<MailboxMessageContainer, MailboxMessage> Set)[] Slots =
    {
        (typeof(LumenUpdatedMessage), c => c.LumenUpdatedMessage, (c, m) => c.LumenUpdatedMessage = (LumenUpdatedMessage)m),
        (typeof(ServerNotificationMessage), c => c.ServerNotificationMessage, (c, m) => c.ServerNotificationMessage = (ServerNotificationMessage)m),
        (typeof(ProfileCommittedMessage), c => c.ProfileCommittedMessage, (c, m) => c.ProfileCommittedMessage = (ProfileCommittedMessage)m),
        (typeof(SessionEndMessage), c => c.SessionEndMessage, (c, m) => c.SessionEndMessage = (SessionEndMessage)m),
        (typeof(ResourceTransactionMessage), c => c.ResourceTransactionMessage, (c, m) => c.ResourceTransactionMessage = (ResourceTransactionMessage)m),
        (typeof(PvpRatingChangeMessage), c => c.PvpRatingChangeMessage, (c, m) => c.PvpRatingChangeMessage = (PvpRatingChangeMessage)m),
        (typeof(PvpAttackMessage), c => c.PvpAttackMessage, (c, m) => c.PvpAttackMessage = (PvpAttackMessage)m),
        (typeof(ServiceMessage), c => c.ServiceMessage, (c, m) => c.ServiceMessage = (ServiceMessage)m),
        (typeof(PvpAttackDisplayInfoMessage), c => c.PvpAttackDisplayInfoMessage, (c, m) => c.PvpAttackDisplayInfoMessage = (PvpAttackDisplayInfoMessage)m),
        (typeof(RewardMessage), c => c.RewardMessage, (c, m) => c.RewardMessage = (RewardMessage)m),
        (typeof(ClientNotificationMessage), c => c.ClientNotificationMessage, (c, m) => c.ClientNotificationMessage = (ClientNotificationMessage)m),
        (typeof(SocialNetworkUpdatedMessage), c => c.SocialNetworkUpdatedMessage, (c, m) => c.SocialNetworkUpdatedMessage = (SocialNetworkUpdatedMessage)m),
        (typeof(OpponentGaveUpMessage), c => c.OpponentGaveUpMessage, (c, m) => c.OpponentGaveUpMessage = (OpponentGaveUpMessage)m),
        (typeof(FindOpponentMessage), c => c.FindOpponentMessage, (c, m) => c.FindOpponentMessage = (FindOpponentMessage)m),
        (typeof(ProductMessage), c => c.ProductMessage, (c, m) => c.ProductMessage = (ProductMessage)m),
        (typeof(FriendHelpMessage), c => c.FriendHelpMessage, (c, m) => c.FriendHelpMessage = (FriendHelpMessage)m),
        (typeof(FriendHelpRewardMessage), c => c.FriendHelpRewardMessage, (c, m) => c.FriendHelpRewardMessage = (FriendHelpRewardMessage)m),
        (typeof(FriendHelpExpiredMessage), c => c.FriendHelpExpiredMessage, (c, m) => c.FriendHelpExpiredMessage = (FriendHelpExpiredMessage)m),
        (typeof(ForceServerSetMessage), c => c.ForceServerSetMessage, (c, m) => c.ForceServerSetMessage = (ForceServerSetMessage)m),
        (typeof(LeagueUpdateMessage), c => c.LeagueUpdateMessage, (c, m) => c.LeagueUpdateMessage = (LeagueUpdateMessage)m),
        (typeof(LeagueRatingChangeMessage), c => c.LeagueRatingChangeMessage, (c, m) => c.LeagueRatingChangeMessage = (LeagueRatingChangeMessage)m),
    };

    /// <summary>The message, once wrapped or prepared.</summary>
    public MailboxMessage? Message => _cachedMessage;

    public static MailboxMessageContainer WrapMessage(MailboxMessage message, int ordinalNumber)
    {
        ArgumentNullException.ThrowIfNull(message);
        var container = new MailboxMessageContainer { OrdinalNumber = ordinalNumber };
        foreach (var slot in Slots)
        {
            if (slot.Kind != message.GetType()) continue;
            slot.Set(container, message);
            container._cachedMessage = message;
            return container;
        }
        throw new NotSupportedException("Type " + message.GetType().Name + " is not supported by this container");
    }

    /// <summary>
    /// Whether the container carries only a slot this build has no record for (a newer or unbuilt
    /// kind): its bytes are kept with it (<see cref="Zovev.UnknownMembers"/>) and it has no message.
    /// </summary>
    public bool HoldsOnlyUnknownKinds => _cachedMessage is null && Zovev.UnknownMembers.Count(this) > 0;

    /// <summary>
    /// Takes the first set slot in member-id order as the message; run on every container after
    /// reading. A container whose only slot is one this build does not know keeps no message and
    /// is not an error; one with no slot at all is.
    /// </summary>
    public void Prepare()
    {
        foreach (var slot in Slots)
        {
            if (slot.Get(this) is { } message)
            {
                _cachedMessage = message;
                return;
            }
        }
        if (Zovev.UnknownMembers.Count(this) > 0) return;
        throw new InvalidOperationException("MailboxMessageContainer.Prepare: all fields are null");
    }
}

/// <summary>
/// Message containers in the order they were added (never sorted); the one with the smallest
/// ordinal is handed out first.
/// </summary>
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

    /// <summary>
    /// Appends the fetched containers not processed yet (ordinal above <paramref name="lastProcessed"/>)
    /// and not queued already; returns how many were appended. A queued ordinal arriving with a
    /// message of another kind goes to <paramref name="conflicting"/>, which gets the container and
    /// the error, and the merge goes on; without one it is an error (what was appended before it stays).
    /// </summary>
    public int Merge(IEnumerable<MailboxMessageContainer> list, int lastProcessed, Action<MailboxMessageContainer, string>? conflicting = null)
    {
        int added = 0;
        foreach (var container in list)
        {
            if (lastProcessed >= container.OrdinalNumber) continue;
            var queued = Messages.Find(m => m.OrdinalNumber == container.OrdinalNumber);
            if (queued == null)
            {
                Messages.Add(container);
                added++;
            }
            else if (queued.Message?.GetType() != container.Message?.GetType())
            {
                string error = string.Format(CultureInfo.InvariantCulture,
                    "Got message with same ordinal {0}, but different type ", container.OrdinalNumber);
                if (conflicting is null)
                    throw new InvalidOperationException(error);
                conflicting(container, error);
            }
        }
        return added;
    }

    /// <summary>The container with the smallest ordinal (the first of equals), or null.</summary>
    public MailboxMessageContainer? GetFirstMessage() => GetFirstMessage(static _ => true);

    /// <summary>The container with the smallest ordinal (the first of equals) among those <paramref name="take"/> accepts, or null.</summary>
    public MailboxMessageContainer? GetFirstMessage(Func<MailboxMessageContainer, bool> take)
    {
        ArgumentNullException.ThrowIfNull(take);
        MailboxMessageContainer? first = null;
        foreach (var container in Messages)
        {
            if (!take(container)) continue;
            if (first == null || container.OrdinalNumber < first.OrdinalNumber) first = container;
        }
        return first;
    }

    /// <summary>The smallest ordinal queued, or -1 for an empty queue.</summary>
    public int GetLastOrdinal() => GetFirstMessage()?.OrdinalNumber ?? -1;

    /// <summary>Removes the queue's first container; any other container is an error.</summary>
    public void RemoveMessage(MailboxMessageContainer message) => RemoveMessage(message, static _ => true);

    /// <summary>Removes the first container among those <paramref name="take"/> accepts; any other container is an error.</summary>
    public void RemoveMessage(MailboxMessageContainer message, Func<MailboxMessageContainer, bool> take)
    {
        if (!ReferenceEquals(message, GetFirstMessage(take)))
            throw new InvalidOperationException("Attempt to remove invalid message from message queue");
        Messages.Remove(message);
    }

    /// <summary>Keeps only the containers whose ordinal is above <paramref name="minOrdinal"/>, in their order.</summary>
    public void RemoveUpTo(int minOrdinal) => Messages = Messages.Where(m => m.OrdinalNumber > minOrdinal).ToList();
}
