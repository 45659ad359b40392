namespace Korv.Server;

// The server's reading of the game's records. Records travel as members by id with no type tag,
// so the server declares only the members it reads or sets, under the ids the client uses; every
// other member it was sent is kept with the record it was read into and written back after the
// known ones, so what it passes on arrives whole.

/// <summary>A record passed on without reading a member of it; empty, it reads on the client as the record with its defaults.</summary>
public sealed class OpaqueRecord;

/// <summary>A profile commit: its bookkeeping and the profile's head.</summary>
public sealed class ProfileCommit
{
    [Zovev.Member(1)] public CommitVersion Version = new();
    [Zovev.Member(2)] public ProfileHead? Data;
    [Zovev.Member(3)] public bool RetryCommit;
}

/// <summary>The commit ids of a profile commit.</summary>
public sealed class CommitVersion
{
    [Zovev.Member(1)] public string BaseCommitId = string.Empty;
    [Zovev.Member(2)] public string CommitId = string.Empty;
}

/// <summary>What the server reads of a profile: the player's name, level and rating, and the message ordinals.</summary>
public sealed class ProfileHead
{
    [Zovev.Member(2)] public string? Name;
    [Zovev.Member(3)] public ResourceHead ResourceData = new();
    [Zovev.Member(4)] public int Level;
    /// <summary>The last server message the profile has taken.</summary>
    [Zovev.Member(22)] public int LastIncomingMessageOrdinal;
    /// <summary>The client's messages to the server.</summary>
    [Zovev.Member(24)] public MessageQueueHead OutgoingMessageQueue = new();
    [Zovev.Member(27)] public double CachedPvpRating;
}

public sealed class MessageQueueHead
{
    [Zovev.Member(1)] public List<MessageContainer> Messages = [];
}

/// <summary>A message's wire form: its ordinal and one slot per kind; the server fills only the service slot itself.</summary>
public sealed class MessageContainer
{
    [Zovev.Member(1)] public int OrdinalNumber;
    [Zovev.Member(9)] public ServiceNotice? ServiceMessage;
}

/// <summary>A service message of the server; its kind travels as the number of the client's enumeration.</summary>
public sealed class ServiceNotice
{
    /// <summary>The kind that confirms a battle.</summary>
    public const int ConfirmGameSession = 2;

    [Zovev.Member(1)] public int MessageType;
    [Zovev.Member(4)] public SessionConfirmation? GameSessionConfirmation;
}

/// <summary>A battle's confirmation: the report as the server keeps it and its answer.</summary>
public sealed class SessionConfirmation
{
    [Zovev.Member(1)] public ReportHead? StrippedReport;
    [Zovev.Member(2)] public OpaqueRecord? ServerResult;
}

/// <summary>What the server reads of a battle report: its session id, and the deck it strips before keeping it.</summary>
public sealed class ReportHead
{
    [Zovev.Member(11)] public List<OpaqueRecord> Deck = [];
    [Zovev.Member(24)] public string? SessionUid;
}

/// <summary>The answer to "FetchMessages": the kept message containers as stored.</summary>
public sealed class FetchMessagesAnswer
{
    [Zovev.Member(1)] public List<OpaqueRecord>? Messages;
    [Zovev.Member(2)] public MessageOfTheDay? MessageOfTheDay;
}

/// <summary>The start-up data this server hands out when its host gives none: the chat switched on, every other record at the client's defaults.</summary>
public sealed class DefaultStartData
{
    [Zovev.Member(11)] public SharedTypes.ChatClientConfig? ChatConfig;
}

/// <summary>The premium shop's settings with no items: both lists empty and the configuration at its defaults.</summary>
public sealed class EmptyShopSettings
{
    [Zovev.Member(1)] public List<OpaqueRecord> Items = [];
    [Zovev.Member(2)] public List<OpaqueRecord> PurchaseData = [];
    [Zovev.Member(3)] public OpaqueRecord ServerConfig = new();
}

/// <summary>The time offers with none in it.</summary>
public sealed class EmptyTimeOffers
{
    [Zovev.Member(1)] public List<OpaqueRecord> TimeOfferRecords = [];
}


/// <summary>What the server reads of a profile's resources: the plain amounts by resource number; the rest passes on.</summary>
public sealed class ResourceHead
{
    /// <summary>The client's resource number of the premium currency.</summary>
    public const int Premium = 0;

    [Zovev.Member(1)] public Dictionary<int, int> SimpleResources = [];
}

/// <summary>The answer to "GetSyncData": the devices of the caller's profile and the profiles linked to it.</summary>
public sealed class SyncAnswer
{
    [Zovev.Member(1)] public List<DeviceSyncData> CurrentProfileDevices = new();
    [Zovev.Member(2)] public List<SyncProfile> OtherProfiles = new();
    [Zovev.Member(3)] public SyncProfile? OriginalProfile;
}

/// <summary>A linked profile on the sync page, its resources as its profile holds them.</summary>
public sealed class SyncProfile
{
    [Zovev.Member(1)] public uint Id;
    [Zovev.Member(2)] public int Level;
    [Zovev.Member(3)] public int Premium;
    [Zovev.Member(4)] public double PvpRating;
    [Zovev.Member(5)] public string? Name;
    [Zovev.Member(6)] public ResourceHead? Resources;
    [Zovev.Member(7)] public DateTime LastCommitUtc;
    [Zovev.Member(8)] public List<DeviceSyncData> Devices = new();
    [Zovev.Member(9)] public SocialNetwork[]? SocialNetworks;
}

/// <summary>The friend-help answer for a request that is no longer open.</summary>
public sealed class ExpiredFriendHelp
{
    [Zovev.Member(1)] public bool Expired = true;
}
