namespace Korv;

// The records the client and the game server exchange. Members travel by their member id; a member
// the data lacks keeps its constructor value.

/// <summary>The answer to "Auth"; also the body of a banned answer and of a maintenance answer that is no HTTP 403.</summary>
public class AuthResponse2
{
    [Zovev.Member(1)] public uint PlayerId;
    [Zovev.Member(2)] public byte[]? SessionId;
    [Zovev.Member(3)] public byte[]? SessionKey;
    [Zovev.Member(4)] public ClientConfig? ClientConfig;
    [Zovev.Member(5)] public uint DeviceOrdinal;
    [Zovev.Member(6)] public DateTime MaintenenceEndUtc;
    [Zovev.Member(7)] public string? IpAddress;
}

/// <summary>The client configuration of a log-in answer.</summary>
public class ClientConfig
{
    [Zovev.Member(1)] public bool KontagentTestMode;
    /// <summary>Seconds between two message polls.</summary>
    [Zovev.Member(2)] public int MessagePollInterval;
    [Zovev.Member(3)] public int PvpPollInterval;
    [Zovev.Member(4)] public int LogTimeToLive;
    [Zovev.Member(5)] public int MineCaptureWaitTime;
    [Zovev.Member(6)] public int ServerVersion;
    [Zovev.Member(7)] public bool IsTestMode;
}

/// <summary>The answer to "UpdatePlayerProfile".</summary>
public class UpdatePlayerProfileResponse
{
    public enum Code
    {
        Ok = 0,
        VersionConflict = 1,
        UseServerProfile = 2,
    }

    public enum UseServerProfileReason
    {
        SyncOverNew = 0,
        ServerOverride = 1,
    }

    [Zovev.Member(1)] public Code Result;
    /// <summary>With a conflict: the server's commit id.</summary>
    [Zovev.Member(2)] public string? ConflictInfo;
    [Zovev.Member(3)] public UseServerProfileReason ReasonToUseServerProfile;
    /// <summary>With a conflict: the server's profile, a serialized profile record.</summary>
    [Zovev.Member(4)] public byte[]? ServerProfile;
    /// <summary>With success: the ordinal of the last client message the server has processed.</summary>
    [Zovev.Member(5)] public int LastProcessedMessageOrdinal;

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Response: result={0} conflict_info={1} reason_touse_server_profile={2} last_opd={3}",
            Result, ConflictInfo, ReasonToUseServerProfile, LastProcessedMessageOrdinal);
}

public enum FindMineLevelMode
{
    Greater = 0,
    Lower = 1,
}

public enum OpponentRequestType
{
    UnlockZone = 0,
    ChangeOpponent = 1,
}

/// <summary>What the profile tells the server when it asks for an opponent at a mine point.</summary>
public class OpponentRequestContext
{
    [Zovev.Member(1)] public int MineLevel;
    [Zovev.Member(2)] public FindMineLevelMode LevelMode;
    [Zovev.Member(3)] public OpponentRequestType Type;
}

/// <summary>One leaderboard row.</summary>
public class ScoreData
{
    [Zovev.Member(1)] public string? Name;
    [Zovev.Member(2)] public int Level;
    [Zovev.Member(3)] public double PvpRating;
    [Zovev.Member(4)] public int PvpRank;
    [Zovev.Member(5)] public int LeagueRating;
    [Zovev.Member(6)] public int LeagueRank;
    [Zovev.Member(7)] public string? FacebookId;
    [Zovev.Member(8)] public string? LocationCode;
    [Zovev.Member(9)] public int ZoneEventRating;
    [Zovev.Member(10)] public int ZoneEventRank;
}

public class ScoresDataResponse
{
    [Zovev.Member(1)] public string? LocationCode;
    [Zovev.Member(2)] public List<ScoreData>? ScoresData;
}

/// <summary>The answer to "GetSyncData": this device's profiles.</summary>
public class SyncData
{
    [Zovev.Member(1)] public List<DeviceSyncData> CurrentProfileDevices = new();
    [Zovev.Member(2)] public List<ProfileSyncData> OtherProfiles = new();
    [Zovev.Member(3)] public ProfileSyncData? OriginalProfile;
}

/// <summary>One profile the server knows for this device.</summary>
public class ProfileSyncData
{
    [Zovev.Member(1)] public uint Id;
    [Zovev.Member(2)] public int Level;
    [Zovev.Member(3)] public int Premium;
    [Zovev.Member(4)] public double PvpRating;
    [Zovev.Member(5)] public string? Name;
    [Zovev.Member(6)] public PlayerProfileResourceData? Resources;
    [Zovev.Member(7)] public DateTime LastCommitUtc;
    [Zovev.Member(8)] public List<DeviceSyncData> Devices = new();
    [Zovev.Member(9)] public SocialNetwork[]? SocialNetworks;
}

public class DeviceSyncData
{
    [Zovev.Member(1)] public uint DeviceOrdinal;
    [Zovev.Member(2)] public string? DeviceName;
    [Zovev.Member(3)] public string? DeviceModel;
}

public enum SocialNetwork
{
    None = -1,
    Facebook = 0,
    GameCenter = 1,
    GooglePlay = 2,
    Steam = 3,
    Apple = 4,
}

public class PayloadTestRequest
{
    [Zovev.Member(1)] public DateTime SentTimeUtc;
    [Zovev.Member(2)] public byte[]? Payload;
    [Zovev.Member(3)] public int ResponseSize;
}

public class PayloadTestResponse
{
    [Zovev.Member(1)] public DateTime ReceivedTimeUtc;
    [Zovev.Member(2)] public byte[]? Payload;
}

/// <summary>
/// Holds the server's help configuration; before the server sent one, an empty local one takes its
/// place (and that is logged once).
/// </summary>
public sealed class ServerConfigManager
{
    private HelpConfig? _helpConfig;

    public HelpConfig Help => GetHelpConfig();

    public HelpConfig GetHelpConfig()
    {
        if (_helpConfig != null) return _helpConfig;
        _helpConfig = new HelpConfig();
        Log.Error(LogChannels.Server, "Empty help configuration.");
        return _helpConfig;
    }

    public void SetHelpConfig(HelpConfig? helpConfig) => _helpConfig = helpConfig;
}

/// <summary>The in-game help pages the server supplies.</summary>
public class HelpConfig
{
    public const string IdString = "help_config";

    public string Id = IdString;

    [Zovev.Member(1)] public List<HelpPage> pages = new();
}

public class HelpPage
{
    [Zovev.Member(1)] public string? buttonTitleKey;
    [Zovev.Member(2)] public string? buttonIconName;
    [Zovev.Member(3)] public string? pageTitleKey;
    [Zovev.Member(4)] public string? pageImageUrlKey;
    [Zovev.Member(5)] public string? pageTag;
}

// Records of the protocol that the client neither builds nor reads; they keep their ids so the
// protocol stays whole.

public class AuthResponse
{
    [Zovev.Member(1)] public byte[]? Challange;
    [Zovev.Member(2)] public string? WebServerAddrs;
    [Zovev.Member(3)] public string? ChatServerAddrs;
    [Zovev.Member(4)] public ClientConfig? ClientConfig;
}

public class RegistrationResponse
{
    [Zovev.Member(1)] public PlayerKey? Key;
    [Zovev.Member(2)] public string? WebServerAddrs;
    [Zovev.Member(3)] public string? ChatServerAddrs;
}

public class PlayerKey
{
    [Zovev.Member(1)] public uint clientId;
    [Zovev.Member(2)] public byte[]? key;
}

public class SessionData
{
    [Zovev.Member(1)] public byte[]? Key;
    [Zovev.Member(2)] public byte[]? Id;
    [Zovev.Member(3)] public string? DeviceId;
    [Zovev.Member(4)] public bool IsTestDevice;
    [Zovev.Member(5)] public uint DeviceOrdinal;

    public string IdString => Id == null ? "" : Convert.ToBase64String(Id);

    public byte[] ToRaw() => Zovev.Serialize(this, true);

    public static SessionData FromRaw(byte[] raw) => Zovev.Deserialize<SessionData>(raw);
}

public class DeviceGuestData
{
    [Zovev.Member(1)] public string id = "";
    [Zovev.Member(2)] public string? name;

    public void Reset()
    {
        id = "";
        name = "";
    }
}

public class OpponentRequestElement
{
    [Zovev.Member(1)] public string? PointName;
    [Zovev.Member(2)] public string? OldGroupId;
}

public class CollectLumenResponse
{
    [Zovev.Member(1)] public int AmountTaken;
    [Zovev.Member(2)] public DateTime Time;
}

/// <summary>The outcome of an invitation; it does not travel.</summary>
public sealed class InviteResult(bool accepted, uint friendId)
{
    public bool Accepted { get; } = accepted;
    public uint FriendId { get; } = friendId;
}
