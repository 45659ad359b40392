using System.Security.Cryptography;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Korv.Server;

public sealed partial class ReferenceServer
{
    /// <summary>The longest device hash taken (the client sends 22 characters).</summary>
    public const int MaxDeviceHashLength = 64;

    /// <summary>The most bytes a number, a flag or a time unpacks to.</summary>
    public const int ScalarArgument = 64;

    /// <summary>The longest device name, model and system name taken at log-in (they are kept clipped to 128).</summary>
    public const int MaxDeviceFieldLength = 1024;

    /// <summary>The longest sent log taken, in characters.</summary>
    public const int MaxSentLogLength = 1 << 20;

    /// <summary>The most bytes a committed profile unpacks to (far above what a player with every card of the game commits).</summary>
    public const int MaxProfileBytes = 4 << 20;

    /// <summary>The most bytes a battle report unpacks to: a commit's.</summary>
    public const int MaxReportBytes = MaxProfileBytes;

    /// <summary>The most list, array and dictionary elements a battle report unpacks to: a commit's.</summary>
    public const int MaxReportElements = MaxProfileElements;

    /// <summary>The most bytes a small record argument (chat tags, an announcement) unpacks to.</summary>
    public const int SmallRecordArgument = 8 << 10;

    /// <summary>A limited shop item's check that passed: the client's transaction state "Successful".</summary>
    public const int LimitedItemSuccessful = 5;

    /// <summary>The most bytes a text of that many characters can take serialized (UTF-8 at worst, and its headers).</summary>
    public static int TextArgument(int characters) => 16 + 3 * characters;

    private void Register(string name, Func<WireCall, Answer> handler, params int[] argumentLimits) =>
        _handlers[name] = new Method(handler, argumentLimits);

    /// <summary>Answers "Service/Method" with the handler from now on, its arguments capped at the limits (see <see cref="IServerGameRules.Attach"/>).</summary>
    public void RegisterHandler(string name, Func<WireCall, Answer> handler, params int[] argumentLimits) => Register(name, handler, argumentLimits);

    private void RegisterHandlers()
    {
        const int scalar = ScalarArgument;
        int id = TextArgument(256);
        Register("AuthService/Auth", Auth, TextArgument(MaxDeviceHashLength), scalar, TextArgument(MaxDeviceFieldLength),
            TextArgument(MaxDeviceFieldLength), TextArgument(MaxDeviceFieldLength), TextArgument(MaxDeviceHashLength), scalar);
        Register("ProfileService/GetUTCTime", _ => Answer.Ok(UtcNow));
        // The start-up data the host gives (the game's own hands its built-in daily rewards), else
        // the chat switched on and no other configuration record: the client's own defaults apply.
        Register("ProfileService/GetServerData", _ => _options.StartData is { } startData
            ? new Answer(ResponseCode.OK, startData)
            : Answer.Ok(new DefaultStartData { ChatConfig = new SharedTypes.ChatClientConfig { Active = true } }));
        Register("ProfileService/SendLog", SendLog, TextArgument(MaxSentLogLength));
        Register("ProfileService/UpdatePlayerProfile", UpdatePlayerProfile, MaxProfileBytes + 16, scalar);
        Register("ProfileService/FetchMessages", FetchMessages);
        Register("ProfileService/SessionEnd", SessionEnd, MaxReportBytes);
        // Without the game's rules no rating is known: no player has a place (-1) and the lists hold nobody.
        Register("ProfileService/GetRank", _ => Answer.Ok(-1), scalar);
        Register("ProfileService/GetLeagueRank", _ => Answer.Ok(-1));
        Register("ProfileService/GetZoneEventRank", _ => Answer.Ok(-1));
        Register("ProfileService/GetFriendsScoreData", _ => Answer.Ok(new List<ScoreData>()));
        Register("ProfileService/GetPlayersScoreData", _ => Answer.Ok(new ScoresDataResponse { ScoresData = new List<ScoreData>() }), scalar, scalar, scalar);
        Register("ProfileService/GetLeagueRatings", _ => Answer.Ok(new ScoresDataResponse { ScoresData = new List<ScoreData>() }), scalar, scalar);
        Register("ProfileService/GetZoneEventRatings", _ => Answer.Ok(new ScoresDataResponse { ScoresData = new List<ScoreData>() }), scalar, scalar);
        Register("ProfileService/SetZoneEventRatings", _ => Answer.OkEmpty, scalar, scalar, scalar);
        RegisterSyncHandlers();
        // The client keeps its own league mines, shop, events and random shop: the answers carry
        // nothing new, unless the host's game rules answer the mines, leagues and friend help.
        Register("ProfileService/FetchPvpData", _ => Answer.Ok(new OpaqueRecord()));
        Register("ProfileService/GetActualPlayerInfo", GetActualPlayerInfo, scalar);
        Register("ProfileService/FetchFriendHelpData", _ => Answer.Ok(new ExpiredFriendHelp()), id);
        // A reset starts the player afresh: what was waiting for the old profile is never delivered.
        Register("ProfileService/ResetProfile", call =>
        {
            Store.DropPendingMessages(call.Session!.PlayerId);
            return Answer.OkEmpty;
        });
        Register("ShopService/FetchShopSettings", _ => Answer.Ok(new EmptyShopSettings()));
        Register("ShopService/FetchTimeOffersSettings", _ => Answer.Ok(new EmptyTimeOffers()));
        Register("ShopService/ValidateLimitedItem", _ => Answer.Ok(LimitedItemSuccessful), id);
        Register("ShopService/UpdateLimitedItem", _ => Answer.Ok(true), id);
        // Version 0 of the events and of the random shop: no update.
        Register("GMEventService/GetGMEvents", _ => Answer.Ok(new OpaqueRecord()), scalar, scalar, scalar);
        Register("RandomShopService/GetRandomShopConfig", _ => Answer.Ok(new OpaqueRecord()), scalar);
        RegisterChatHandlers();
        Register("ProfileService/PayloadTest", call => Answer.Ok(new PayloadTestResponse
        {
            ReceivedTimeUtc = UtcNow,
            Payload = new byte[Math.Clamp(call.Argument<PayloadTestRequest>(0)?.ResponseSize ?? 0, 0, 1 << 20)],
        }), (int)Math.Min(_options.MaxRequestBytes, int.MaxValue));
    }

    /// <summary>
    /// Takes a commit when nothing is stored yet, when the client forces it, when the client's base
    /// is the stored commit, or when it repeats the stored commit; otherwise answers with a conflict
    /// that carries the stored profile. The client's messages in the commit count as processed. A
    /// profile that unpacks to more bytes or elements than a profile may, or that the game's rules
    /// refuse, is refused with a validation error and nothing stored.
    /// </summary>
    private Answer UpdatePlayerProfile(WireCall call)
    {
        byte[] bytes = call.Argument<byte[]>(0) ?? Array.Empty<byte>();
        bool force = call.Argument<bool>(1);
        uint player = call.Session!.PlayerId;
        CheckedCommit? taken;
        lock (_commitGate)
        {
            if (CheckCommit(player, bytes) is not { } checkedCommit)
                return Answer.Fail(ResponseCode.ValidationError);
            taken = checkedCommit;
        }
        // The store writes the commits of many players together; what the commit unpacked to is let go by now.
        var version = taken.Version;
        bool forceConflict = Faults.ForceConflict;
        var outcome = Store.CommitProfile(player, new StoredProfile(version.CommitId, bytes, DateTime.UtcNow), stored =>
            stored == null
            || (!forceConflict && (force || version.BaseCommitId == stored.CommitId || (taken.RetryCommit && version.CommitId == stored.CommitId))));
        if (!outcome.Saved)
        {
            var stored = outcome.Previous!;
            lock (_commitGate)
            {
                var storedData = ReadCommit(stored.Data)?.Data;
                return Answer.Ok(new UpdatePlayerProfileResponse
                {
                    Result = UpdatePlayerProfileResponse.Code.VersionConflict,
                    ConflictInfo = stored.CommitId,
                    ServerProfile = Zovev.SerializeNoCompression(storedData),
                });
            }
        }
        _heads[player] = new KeptHead(version.CommitId, taken.Head);
        if (_options.GameRules is { } rules)
        {
            lock (_commitGate) rules.CommitTaken(player, bytes, outcome.Previous?.Data);
        }
        return Answer.Ok(new UpdatePlayerProfileResponse
        {
            Result = UpdatePlayerProfileResponse.Code.Ok,
            LastProcessedMessageOrdinal = taken.LastMessageOrdinal,
        });
    }

    /// <summary>What the server keeps of a commit it read and found sound: its version, the head it keeps and the last message ordinal it holds.</summary>
    private sealed record CheckedCommit(CommitVersion Version, bool RetryCommit, ProfileHead? Head, int LastMessageOrdinal);

    /// <summary>Reads and checks a commit (under <see cref="_commitGate"/>); null, with an error line where it is hostile, when it is refused.</summary>
    private CheckedCommit? CheckCommit(uint player, byte[] bytes)
    {
        if (UnpackedLength(bytes) > MaxProfileBytes)
        {
            LogError($"A commit of player {player} refused: its profile unpacks to more than {MaxProfileBytes} bytes");
            return null;
        }
        var versioned = ReadCommit(bytes);
        if (versioned == null || _options.GameRules?.Admits(bytes) == false)
        {
            LogError($"A commit of player {player} refused: its profile is no profile or unpacks to more than {MaxProfileElements} elements");
            return null;
        }
        if (versioned.Data == null || versioned.Version == null || string.IsNullOrEmpty(versioned.Version.CommitId))
            return null;
        var outgoing = versioned.Data.OutgoingMessageQueue?.Messages;
        int processed = outgoing is { Count: > 0 } ? outgoing.Max(m => m.OrdinalNumber) : -1;
        return new CheckedCommit(versioned.Version, versioned.RetryCommit, Trimmed(versioned.Data), processed);
    }

    /// <summary>
    /// Takes a battle report once per player and session id: the first report gets a result (this
    /// server computes no rewards; a won attack on a mine makes the mine the player's) and, in the same transaction, a ConfirmGameSession message for the
    /// player with the report as kept here; a repeated report gets the stored result again and no
    /// second message. Another player's report under the same id is that player's own. A report
    /// that unpacks to more elements than <see cref="MaxReportElements"/> is refused (a validation error).
    /// The game's rules see a report once: a repeated one is answered from the store before them.
    /// </summary>
    private Answer SessionEnd(WireCall call)
    {
        ReportHead? report = call.Argument<ReportHead>(0, MaxReportElements);
        if (report == null || string.IsNullOrEmpty(report.SessionUid) || report.SessionUid.Length > 64)
            return Answer.Fail(ResponseCode.ValidationError);
        uint player = call.Session!.PlayerId;
        // A report sent again (its first answer lost on the way) is looked up before the rules see
        // it: it gets the stored answer and none of their effects a second time. Two copies that
        // arrive at once are taken one after the other.
        lock (_sessionEndLocks[player % (uint)_sessionEndLocks.Length])
        {
            if (Store.FindSessionEnd(player, report.SessionUid) is { } stored)
                return new Answer(ResponseCode.OK, stored);
            return RecordSessionEnd(call, report, player);
        }
    }

    // Per-player locks of the session ends, striped so that their number stays fixed.
    private readonly object[] _sessionEndLocks = [.. Enumerable.Range(0, 64).Select(_ => new object())];

    private Answer RecordSessionEnd(WireCall call, ReportHead report, uint player)
    {
        byte[] body = _options.GameRules?.SessionEndResult(player, call.Arguments[0]) ?? Zovev.Serialize(new OpaqueRecord(), true);
        var result = Zovev.Deserialize<OpaqueRecord>(body);
        report.Deck.Clear();
        var confirmation = new ServiceNotice
        {
            MessageType = ServiceNotice.ConfirmGameSession,
            GameSessionConfirmation = new SessionConfirmation { StrippedReport = report, ServerResult = result },
        };
        var outcome = Store.RecordSessionEnd(player, report.SessionUid!, body, ordinal =>
            Zovev.Serialize(new MessageContainer { OrdinalNumber = ordinal, ServiceMessage = confirmation }, true));
        return new Answer(ResponseCode.OK, outcome.Result);
    }

    /// <summary>The player's server messages above the last one its stored profile acknowledged.</summary>
    private Answer FetchMessages(WireCall call)
    {
        uint player = call.Session!.PlayerId;
        int acknowledged = StoredHead(player)?.LastIncomingMessageOrdinal ?? 0;
        var messages = new List<OpaqueRecord>();
        foreach (var (_, container) in Store.MessagesAfter(player, acknowledged))
            messages.Add(Zovev.Deserialize<OpaqueRecord>(container));
        return Answer.Ok(new FetchMessagesAnswer { Messages = messages, MessageOfTheDay = MessageOfTheDay.Create(0, "") });
    }

    /// <summary>
    /// Puts a server message for the player in the store with the next ordinal (1 upwards): the
    /// serialized message container <paramref name="container"/> makes for that ordinal. Tests and
    /// hosts that know the game's messages wrap them.
    /// </summary>
    public int InjectMessage(uint playerId, Func<int, byte[]> container) =>
        Store.AddMessage(playerId, container);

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
        if (StoredHead(player) is not { } data)
            return Answer.OkEmpty;
        return Answer.Ok(new PlayerInfoUpdate { PlayerId = player, Name = data.Name, Level = data.Level, PvpRating = data.CachedPvpRating });
    }

    /// <summary>Keeps a sent log (at most <see cref="MaxSentLogLength"/> characters, as the argument limits say).</summary>
    private Answer SendLog(WireCall call)
    {
        string log = call.Argument<string>(0) ?? "";
        if (log.Length > MaxSentLogLength)
            return Answer.Fail(ResponseCode.ValidationError);
        Store.AddLog(call.Session!.PlayerId, log);
        return Answer.OkEmpty;
    }

    private static string Clip(string text) => text.Length <= 128 ? text : text[..128];
}
