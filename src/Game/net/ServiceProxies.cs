/*
 * Turns typed calls on the game's remote services into queued web requests and brings the answers
 * back through callbacks. A public method passes its remote name and arguments to one of three
 * protected send helpers, which pack the arguments and hand address, writer and decode step to the
 * request service. When the answer arrives, the decode step turns the bytes into a value and calls
 * the caller's callback with it and the response code. Methods that expect only a code skip
 * decoding and pass their callback straight on. Results therefore never come back as return
 * values, and the code has to be read before the value is used.
 */
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv;

/// <summary>
/// What every service proxy shares: the address of a method (the request service's current base
/// address, the service name, the method name), the argument part (each argument as a 32-bit
/// length and its compressed serialized bytes) and the decoding of an answer. A proxy queues one
/// request per call and keeps nothing.
/// </summary>
public abstract class ServiceProxy
{
    private readonly RemoteWebService _remoteWebService;
    private readonly string _serviceName;

    protected ServiceProxy(RemoteWebService remoteWebService, string serviceName)
    {
        _remoteWebService = remoteWebService ?? throw new ArgumentNullException(nameof(remoteWebService));
        _serviceName = serviceName;
    }

    /// <summary>The current base address followed by the service name, read anew for each request.</summary>
    public string BASE_URL => _remoteWebService.Config.BaseUrl + _serviceName;

    /// <summary>Queues a method whose answer carries a <typeparamref name="T"/>.</summary>
    protected void Send<T>(string method, Action<T, ResponseCode>? callback, bool ignoreSession, params object?[] args) =>
        _remoteWebService.CreateAsyncRequest(BASE_URL + method, Arguments(args), Decoder(method, callback, default!), ignoreSession);

    /// <summary>Like <see cref="Send{T}"/>, but an answer without a body gives <paramref name="absent"/> instead of the type's default.</summary>
    protected void SendOr<T>(string method, Action<T, ResponseCode>? callback, T absent, params object?[] args) =>
        _remoteWebService.CreateAsyncRequest(BASE_URL + method, Arguments(args), Decoder(method, callback, absent), false);

    /// <summary>Queues a method whose answer is only a code.</summary>
    protected void SendVoid(string method, Action<ResponseCode>? callback, params object?[] args) =>
        _remoteWebService.CreateAsyncRequest(BASE_URL + method, Arguments(args), callback, false);

    /// <summary>
    /// Packs the arguments by position, with neither names nor a count, so their order in each
    /// proxy method is part of the protocol. No arguments give an empty stream. A lone argument of
    /// type object[] would be taken as the argument list itself and spread into several blocks.
    /// </summary>
    private static BinaryWriter Arguments(object?[] args)
    {
        // Not disposed here, since the request service receives the writer still open. Its stream
        // is positioned at the end, after the last block.
        var writer = new BinaryWriter(new MemoryStream());
        foreach (var arg in args)
        {
            byte[] bytes = Zovev.Serialize(arg, true);
            // The length counts the bytes after compression and has to precede them, as it is the
            // one thing that separates a block from the next. It is written little-endian: 300
            // bytes give 2C 01 00 00.
            writer.Write(bytes.Length);
            writer.Write(bytes);
        }
        return writer;
    }

    /// <summary>
    /// The decode step handed to the request service: absent or empty bytes give
    /// <paramref name="absent"/> with the code as it came; bytes that cannot be decoded give the default with
    /// <see cref="ResponseCode.DataCorruption"/>, so a caller always hears back once.
    /// </summary>
    private static Action<byte[]?, ResponseCode>? Decoder<T>(string method, Action<T, ResponseCode>? callback, T absent)
    {
        // Without a callback there is nobody to receive a value, so the answer is not decoded and
        // unreadable bytes are not logged.
        if (callback == null) return null;
        return (bytes, code) =>
        {
            // The code plays no part in this choice: a failure that carries a body is still
            // decoded, and a success without one still gives the absent value. For Send that value
            // is null for classes, whatever the callback's signature suggests.
            if (bytes == null || bytes.Length == 0)
            {
                callback(absent, code);
                return;
            }
            T value;
            try
            {
                // Only the decoding is inside the try. An exception from the callback itself would
                // otherwise be reported as corrupt data and the callback called a second time.
                value = Zovev.Deserialize<T>(bytes);
            }
            catch (Exception e)
            {
                Log.Error(LogChannels.Client, "The answer to {0} could not be read: {1}", method, e.Message);
                // Gives the type's default here, not the absent value: an unreadable rank arrives
                // as 0 and not as -1, and only the code tells it from a real answer.
                callback(default!, ResponseCode.DataCorruption);
                return;
            }
            callback(value, code);
        };
    }
}

public sealed class AuthServiceProxy(RemoteWebService service) : ServiceProxy(service, "AuthService/")
{
    /// <summary>
    /// The one call that passes true for ignoreSession; the other proxy methods pass false.
    /// </summary>
    public void Auth(string hashedDeviceId, int platform, string deviceName, string deviceModel, string deviceOs,
        string engineDeviceId, bool forceCapture, Action<AuthResponse2, ResponseCode>? callback) =>
        Send("Auth", callback, true, hashedDeviceId, platform, deviceName, deviceModel, deviceOs, engineDeviceId, forceCapture);
}

public sealed class ProfileServiceProxy(RemoteWebService service) : ServiceProxy(service, "ProfileService/")
{
    public void GetServerData(Action<ServerData, ResponseCode>? callback) => Send("GetServerData", callback, false);

    public void FetchMessages(Action<FetchMessagesResult, ResponseCode>? callback) => Send("FetchMessages", callback, false);

    public void SendLog(string log, Action<ResponseCode>? callback) => SendVoid("SendLog", callback, log);

    /// <summary>
    /// The array is serialized like any other argument, so the bytes get their own serialized form
    /// and length block, followed by a second block for the flag.
    /// </summary>
    public void UpdatePlayerProfile(byte[] binaryData, bool forceUpdate, Action<UpdatePlayerProfileResponse, ResponseCode>? callback) =>
        Send("UpdatePlayerProfile", callback, false, binaryData, forceUpdate);

    public void ResetProfile(Action<ResponseCode>? callback) => SendVoid("ResetProfile", callback);

    public void SessionEnd(SessionEndReport report, Action<SessionEndServerResult, ResponseCode>? callback) =>
        Send("SessionEnd", callback, false, report);

    /// <summary>
    /// An answer without a body gives the default DateTime, 0001-01-01 00:00, which cannot be told
    /// from a value by a null check.
    /// </summary>
    public void GetUTCTime(Action<DateTime, ResponseCode>? callback) => Send("GetUTCTime", callback, false);

    public void PayloadTest(PayloadTestRequest req, Action<PayloadTestResponse, ResponseCode>? callback) =>
        Send("PayloadTest", callback, false, req);

    /// <summary>The place an answer without a body stands for: the player has none.</summary>
    public const int NoRank = -1;

    /// <summary>
    /// Uses SendOr because the default of int, 0, could pass for a place in the ranking; a missing
    /// body gives -1 instead.
    /// </summary>
    public void GetRank(bool global, Action<int, ResponseCode>? callback) => SendOr("GetRank", callback, NoRank, global);

    public void GetFriendsScoreData(Action<List<ScoreData>, ResponseCode>? callback) => Send("GetFriendsScoreData", callback, false);

    public void GetPlayersScoreData(int fromRank, int toRank, bool global, Action<ScoresDataResponse, ResponseCode>? callback) =>
        Send("GetPlayersScoreData", callback, false, fromRank, toRank, global);

    public void GetLeagueRank(Action<int, ResponseCode>? callback) => SendOr("GetLeagueRank", callback, NoRank);

    public void GetLeagueRatings(int fromRank, int toRank, Action<ScoresDataResponse, ResponseCode>? callback) =>
        Send("GetLeagueRatings", callback, false, fromRank, toRank);

    public void GetZoneEventRank(Action<int, ResponseCode>? callback) => SendOr("GetZoneEventRank", callback, NoRank);

    /// <summary>
    /// The time is sent as the caller gives it; no conversion to UTC happens here.
    /// </summary>
    public void SetZoneEventRatings(uint playerId, int ratingTransaction, DateTime transactionTime, Action<ResponseCode>? callback) =>
        SendVoid("SetZoneEventRatings", callback, playerId, ratingTransaction, transactionTime);

    public void GetZoneEventRatings(int fromRank, int toRank, Action<ScoresDataResponse, ResponseCode>? callback) =>
        Send("GetZoneEventRatings", callback, false, fromRank, toRank);

    public void GetSyncData(Action<SyncData, ResponseCode>? callback) => Send("GetSyncData", callback, false);

    /// <summary>
    /// False stands both for a server's refusal and for an answer without a body, so the code is
    /// needed to tell them apart.
    /// </summary>
    public void SyncDeviceToOtherDevice(uint otherDeviceOrdinal, Action<bool, ResponseCode>? callback) =>
        Send("SyncDeviceToOtherDevice", callback, false, otherDeviceOrdinal);

    public void RestoreOriginalDevicePlayer(Action<bool, ResponseCode>? callback) => Send("RestoreOriginalDevicePlayer", callback, false);

    public void FriendHelp(string pointName, byte[] binaryData, Action<string, ResponseCode>? callback) =>
        Send("FriendHelp", callback, false, pointName, binaryData);

    public void FetchPvpData(Action<FetchPvpDataResult, ResponseCode>? callback) => Send("FetchPvpData", callback, false);

    public void GetActualPlayerInfo(uint playerId, Action<PlayerInfoUpdate, ResponseCode>? callback) =>
        Send("GetActualPlayerInfo", callback, false, playerId);

    public void FetchFriendHelpData(string friendHelpId, Action<FetchFriendHelpResult, ResponseCode>? callback) =>
        Send("FetchFriendHelpData", callback, false, friendHelpId);
}

public sealed class ShopServiceProxy(RemoteWebService service) : ServiceProxy(service, "ShopService/")
{
    public void FetchShopSettings(Action<PremiumShopSettings, ResponseCode>? callback) => Send("FetchShopSettings", callback, false);

    public void FetchTimeOffersSettings(Action<TimeOffersUpdate, ResponseCode>? callback) => Send("FetchTimeOffersSettings", callback, false);

    public void ValidateLimitedItem(string productId, Action<PremiumShopTransactionState, ResponseCode>? callback) =>
        Send("ValidateLimitedItem", callback, false, productId);

    /// <summary>
    /// As with the other yes-or-no answers, a missing body reads as false.
    /// </summary>
    public void UpdateLimitedItem(string productId, Action<bool, ResponseCode>? callback) =>
        Send("UpdateLimitedItem", callback, false, productId);
}

public sealed class GMEventServiceProxy(RemoteWebService service) : ServiceProxy(service, "GMEventService/")
{
    /// <summary>
    /// All three arguments are integers, so swapping two of them still compiles and changes what
    /// the server reads.
    /// </summary>
    public void GetGMEvents(int datasetVersion, int level, int platform, Action<GetGMEventsResult, ResponseCode>? callback) =>
        Send("GetGMEvents", callback, false, datasetVersion, level, platform);
}

public sealed class RandomShopServiceProxy(RemoteWebService service) : ServiceProxy(service, "RandomShopService/")
{
    public void GetRandomShopConfig(int datasetVersion, Action<GetRandomShopConfigResult, ResponseCode>? callback) =>
        Send("GetRandomShopConfig", callback, false, datasetVersion);
}

public sealed class ChatServiceProxy(RemoteWebService service) : ServiceProxy(service, "ChatService/")
{
    /// <summary>
    /// Null texts or metadata are still passed on as arguments and keep their positions, so the
    /// request has five blocks in every case.
    /// </summary>
    public void SendText(string? channel, string? senderName, int level, string? message, ChatMessageMetaData? meta,
        Action<ChatSendRequestResult, ResponseCode>? callback) =>
        Send("SendText", callback, false, channel, senderName, level, message, meta);

    /// <summary>
    /// Differs from SendText in the fourth block, which holds the announcement record where the
    /// other has the message text.
    /// </summary>
    public void SendAnnounce(string? channel, string? senderName, int level, ChatMessageAnnounceData? announce, ChatMessageMetaData? meta,
        Action<ChatSendRequestResult, ResponseCode>? callback) =>
        Send("SendAnnounce", callback, false, channel, senderName, level, announce, meta);

    /// <summary>
    /// The proxy does not remember what was fetched; the caller keeps the last message id and
    /// supplies it with each call.
    /// </summary>
    public void Get(string? channel, int lastMessageId, Action<ChatGetRequestResult, ResponseCode>? callback) =>
        Send("Get", callback, false, channel, lastMessageId);
}
