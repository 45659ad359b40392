using System.Security.Cryptography;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv.Server;

public sealed partial class ReferenceServer
{
    /// <summary>The longest device hash taken (the client sends 22 characters).</summary>
    public const int MaxDeviceHashLength = 64;

    private void RegisterHandlers()
    {
        _handlers["AuthService/Auth"] = Auth;
        _handlers["ProfileService/GetUTCTime"] = _ => Answer.Ok(UtcNow);
        // Start-up data without configuration records: the client's own defaults apply.
        _handlers["ProfileService/GetServerData"] = _ => Answer.Ok(new ServerData
        {
            ChatConfig = new SharedTypes.ChatClientConfig { Active = true },
            DailyRewardsConfig = LocalDailyRewardConfig.Generate(),
        });
        _handlers["ProfileService/SendLog"] = SendLog;
        _handlers["ProfileService/UpdatePlayerProfile"] = UpdatePlayerProfile;
        _handlers["ProfileService/FetchMessages"] = FetchMessages;
        _handlers["ProfileService/SessionEnd"] = SessionEnd;
        // One player per machine: every rank is the first place and the lists hold nobody else.
        _handlers["ProfileService/GetRank"] = _ => Answer.Ok(0);
        _handlers["ProfileService/GetLeagueRank"] = _ => Answer.Ok(0);
        _handlers["ProfileService/GetZoneEventRank"] = _ => Answer.Ok(0);
        _handlers["ProfileService/GetFriendsScoreData"] = _ => Answer.Ok(new List<ScoreData>());
        _handlers["ProfileService/GetPlayersScoreData"] = _ => Answer.Ok(new ScoresDataResponse { ScoresData = new List<ScoreData>() });
        _handlers["ProfileService/GetLeagueRatings"] = _ => Answer.Ok(new ScoresDataResponse { ScoresData = new List<ScoreData>() });
        _handlers["ProfileService/GetZoneEventRatings"] = _ => Answer.Ok(new ScoresDataResponse { ScoresData = new List<ScoreData>() });
        _handlers["ProfileService/SetZoneEventRatings"] = _ => Answer.OkEmpty;
        _handlers["ProfileService/GetSyncData"] = _ => Answer.Ok(new SyncData());
        _handlers["ProfileService/SyncDeviceToOtherDevice"] = _ => Answer.Ok(false);
        _handlers["ProfileService/RestoreOriginalDevicePlayer"] = _ => Answer.Ok(false);
        // The client keeps its own league mines, shop, events and random shop: the answers carry nothing new.
        _handlers["ProfileService/FetchPvpData"] = _ => Answer.Ok(new FetchPvpDataResult());
        _handlers["ProfileService/GetActualPlayerInfo"] = GetActualPlayerInfo;
        _handlers["ProfileService/FetchFriendHelpData"] = _ => Answer.Ok(new FetchFriendHelpResult { Expired = true });
        // A reset starts the player afresh: what was waiting for the old profile is never delivered.
        _handlers["ProfileService/ResetProfile"] = call =>
        {
            Store.DropPendingMessages(call.Session!.PlayerId);
            return Answer.OkEmpty;
        };
        _handlers["ShopService/FetchShopSettings"] = _ => Answer.Ok(new PremiumShopSettings { Items = [], PurchaseData = [], ServerConfig = new PremiumShopConfig() });
        _handlers["ShopService/FetchTimeOffersSettings"] = _ => Answer.Ok(new TimeOffersUpdate { TimeOfferRecords = [] });
        _handlers["ShopService/ValidateLimitedItem"] = _ => Answer.Ok(PremiumShopTransactionState.Successful);
        _handlers["ShopService/UpdateLimitedItem"] = _ => Answer.Ok(true);
        _handlers["GMEventService/GetGMEvents"] = _ => Answer.Ok(GetGMEventsResult.Empty());
        _handlers["RandomShopService/GetRandomShopConfig"] = _ => Answer.Ok(GetRandomShopConfigResult.Empty());
        RegisterChatHandlers();
        _handlers["ProfileService/PayloadTest"] = call => Answer.Ok(new PayloadTestResponse
        {
            ReceivedTimeUtc = UtcNow,
            Payload = new byte[Math.Clamp(call.Argument<PayloadTestRequest>(0)?.ResponseSize ?? 0, 0, 1 << 20)],
        });
    }

    /// <summary>
    /// Takes a commit when nothing is stored yet, when the client forces it, when the client's base
    /// is the stored commit, or when it repeats the stored commit; otherwise answers with a conflict
    /// that carries the stored profile. The client's messages in the commit count as processed.
    /// </summary>
    private Answer UpdatePlayerProfile(WireCall call)
    {
        byte[] bytes = call.Argument<byte[]>(0) ?? Array.Empty<byte>();
        bool force = call.Argument<bool>(1);
        var versioned = Zovev.Deserialize<VersionedPlayerProfileData>(bytes);
        if (versioned?.Data == null || versioned.Version == null || string.IsNullOrEmpty(versioned.Version.CommitId))
            return Answer.Fail(ResponseCode.ValidationError);
        uint player = call.Session!.PlayerId;
        var stored = Store.GetProfile(player);
        bool accept = stored == null || force
            || versioned.Version.BaseCommitId == stored.CommitId
            || (versioned.RetryCommit && versioned.Version.CommitId == stored.CommitId);
        if (Faults.ForceConflict && stored != null) accept = false;
        if (!accept)
        {
            var storedData = Zovev.Deserialize<VersionedPlayerProfileData>(stored!.Data)?.Data;
            return Answer.Ok(new UpdatePlayerProfileResponse
            {
                Result = UpdatePlayerProfileResponse.Code.VersionConflict,
                ConflictInfo = stored.CommitId,
                ServerProfile = Zovev.SerializeNoCompression(storedData),
            });
        }
        Store.SaveProfile(player, new StoredProfile(versioned.Version.CommitId, bytes, DateTime.UtcNow));
        var outgoing = versioned.Data.OutgoingMessageQueue?.Messages;
        int processed = outgoing is { Count: > 0 } ? outgoing.Max(m => m.OrdinalNumber) : -1;
        return Answer.Ok(new UpdatePlayerProfileResponse
        {
            Result = UpdatePlayerProfileResponse.Code.Ok,
            LastProcessedMessageOrdinal = processed,
        });
    }

    private readonly object _sessionEndGate = new();

    /// <summary>
    /// Takes a battle report once per session id: the first report gets a result (this server
    /// computes no rewards) and a ConfirmGameSession message for the player with the report as
    /// kept here; a repeated report gets the stored result again and no second message.
    /// </summary>
    private Answer SessionEnd(WireCall call)
    {
        SessionEndReport? report = call.Argument<SessionEndReport>(0);
        if (report == null || string.IsNullOrEmpty(report.SessionUid) || report.SessionUid.Length > 64)
            return Answer.Fail(ResponseCode.ValidationError);
        uint player = call.Session!.PlayerId;
        lock (_sessionEndGate)
        {
            if (Store.FindSessionEnd(report.SessionUid) is { } stored)
                return new Answer(ResponseCode.OK, stored);
            var result = new SessionEndServerResult();
            byte[] body = Zovev.Serialize(result, true);
            Store.SaveSessionEnd(report.SessionUid, player, body);
            report.Deck.Clear();
            InjectMessage(player, new ServiceMessage
            {
                MessageType = ServiceMessageType.ConfirmGameSession,
                GameSessionConfirmation = new GameSessionConfirmation { StrippedReport = report, ServerResult = result },
            });
            return new Answer(ResponseCode.OK, body);
        }
    }

    /// <summary>The player's server messages above the last one its stored profile acknowledged.</summary>
    private Answer FetchMessages(WireCall call)
    {
        uint player = call.Session!.PlayerId;
        int acknowledged = 0;
        if (Store.GetProfile(player) is { } stored)
            acknowledged = Zovev.Deserialize<VersionedPlayerProfileData>(stored.Data)?.Data?.LastIncomingMessageOrdinal ?? 0;
        var messages = new List<MailboxMessageContainer>();
        foreach (var (_, container) in Store.MessagesAfter(player, acknowledged))
            messages.Add(Zovev.Deserialize<MailboxMessageContainer>(container));
        return Answer.Ok(new FetchMessagesResult { Messages = messages, MessageOfTheDay = MessageOfTheDay.Create(0, "") });
    }

    /// <summary>Puts a server message for the player in the store with the next ordinal (1 upwards); for tests.</summary>
    public int InjectMessage(uint playerId, MailboxMessage message) =>
        Store.AddMessage(playerId, ordinal => Zovev.Serialize(MailboxMessageContainer.WrapMessage(message, ordinal), true));

    private Answer Auth(WireCall call)
    {
        string deviceHash = call.Argument<string>(0) ?? "";
        string deviceName = call.Argument<string>(2) ?? "";
        string deviceModel = call.Argument<string>(3) ?? "";
        if (deviceHash.Length == 0 || deviceHash.Length > MaxDeviceHashLength)
            return Answer.Fail(ResponseCode.ValidationError);

        var identity = Store.GetOrCreatePlayer(deviceHash, Clip(deviceName), Clip(deviceModel));
        if (Faults.Ban)
            return new Answer(ResponseCode.Banned, Zovev.Serialize(new AuthResponse2 { PlayerId = identity.PlayerId, DeviceOrdinal = identity.DeviceOrdinal }, true));
        if (Faults.Maintenance)
            return new Answer(ResponseCode.MaintanenceMode, Zovev.Serialize(new AuthResponse2 { MaintenenceEndUtc = UtcNow.AddHours(1) }, true));

        byte[] sessionId = RandomNumberGenerator.GetBytes(16);
        byte[] key = RandomNumberGenerator.GetBytes(16);
        var now = DateTime.UtcNow;
        Store.OpenSession(new SessionRecord(Convert.ToBase64String(sessionId), key, identity.PlayerId, identity.DeviceOrdinal, now, now + _options.SessionLifetime, false));
        return Answer.Ok(new AuthResponse2
        {
            PlayerId = identity.PlayerId,
            SessionId = sessionId,
            SessionKey = key,
            DeviceOrdinal = identity.DeviceOrdinal,
            IpAddress = call.RemoteAddress,
            ClientConfig = new ClientConfig
            {
                MessagePollInterval = _options.MessagePollInterval,
                ServerVersion = _options.ServerVersion,
            },
        });
    }

    /// <summary>Another player's name, level and PvP rating from the stored profile; nothing for an unknown player.</summary>
    private Answer GetActualPlayerInfo(WireCall call)
    {
        uint player = call.Argument<uint>(0);
        if (Store.GetProfile(player) is not { } stored || Zovev.Deserialize<VersionedPlayerProfileData>(stored.Data)?.Data is not { } data)
            return Answer.OkEmpty;
        return Answer.Ok(new PlayerInfoUpdate { PlayerId = player, Name = data.Name, Level = data.Level, PvpRating = data.CachedPvpRating });
    }

    private Answer SendLog(WireCall call)
    {
        Store.AddLog(call.Session!.PlayerId, call.Argument<string>(0) ?? "");
        return Answer.OkEmpty;
    }

    private static string Clip(string text) => text.Length <= 128 ? text : text[..128];
}
