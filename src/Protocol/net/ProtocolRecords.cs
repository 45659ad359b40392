namespace Korv;

// The records the client and the game server exchange that both sides read in full. Members travel
// by their member id; a member the data lacks keeps its constructor value.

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

/// <summary>Comes with every poll answer: the server's message of the day.</summary>
public sealed class MessageOfTheDay
{
    [Zovev.Member(1)] public uint Id;
    [Zovev.Member(2)] public string? Message;

    public static MessageOfTheDay Create(uint id, string? message) => new() { Id = id, Message = message };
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
