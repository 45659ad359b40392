namespace SharedTypes;

/// <summary>Constants of the game server's protocol.</summary>
public static class SharedConsts
{
    public const string HEADER_SERVER_RESPONSE = "x-SRC";
    public const string HEADER_DATA_INTEGRITY = "x-DI";
    public const string HEADER_DATA_LENGTH = "x-DL";
    public const string HEADER_SERVER_VERSION = "x-SV";
    public const string HEADER_MAINTENANCE_TIME = "x-MT";
    public const string HEADER_DEVICE_ORDINAL = "x-DO";
    public const string HEADER_TRANSPORT_VERSION = "x-TV";

    /// <summary>
    /// Request header: the number the client gave the request (decimal), the same on every try of it, so a
    /// server tells a try asked again (its answer came too late) from a new call. A server may go without it.
    /// </summary>
    public const string HEADER_REQUEST_NUMBER = "x-RN";
    public const string TRANSPORT_VERSION = "1";
    public const string PROTOCOL_VERSION = "1.229";
    public const string EMPTY_VERSION = "emptyversion";
    public const uint INVALID_CLIENT_ID = 4294967295;
    public const int CARD_COLLECTION_VERSION = 7;

    /// <summary>The result code of every server request, sent as the decimal text of "x-SRC".</summary>
    public enum ServerResponseCodes
    {
        HostUnreachable = 0,
        OK = 1,
        InternalError = 2,
        BadPrefix = 3,
        SocialError = 4,
        InvalidSessionId = 5,
        ExpiredSessionId = 6,
        UnknownClientId = 7,
        UsedSocial = 8,
        LogicError = 9,
        WrongChallangeResponse = 10,
        DataCorruption = 11,
        NoData = 12,
        VersionMismatch = 13,
        LowerVersion = 14,
        ValidationError = 15,
        MaintanenceMode = 16,
        SessionCaptured = 17,
        ValidationFailed = 18,
        Banned = 19,
        Timeout = 20,
    }
}

/// <summary>The client platform codes sent with every request.</summary>
public static class PlatformType
{
    public const int UNDEFINED = 0;
    public const int ANDROID = 1;
    public const int IOS = 2;
    public const int STEAM_WINDOWS = 3;
}

/// <summary>The server's chat configuration, taken by the chat manager.</summary>
public class ChatClientConfig
{
    [Korv.Zovev.Member(1)] public bool Active;
    [Korv.Zovev.Member(2)] public int AnnounceRarityCard = 1;
    [Korv.Zovev.Member(3)] public int AnnounceRarityRune = 2;
    [Korv.Zovev.Member(4)] public string AnnounceList = "";
}
