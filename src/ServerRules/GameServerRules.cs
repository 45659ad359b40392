namespace Korv.Server;

/// <summary>
/// The game's side of the reference server, which its hosts that know the game hand in
/// (<see cref="ServerOptions.GameRules"/>): the mine, league and friend-help answers, made of the
/// game's records and balance rules. Mine points find no other
/// player's mine: an opponent request is answered with a bot, a league group holds the player
/// alone, and a won attack on a bot's mine makes it the player's own. A help request is kept while
/// the server runs; any other player may fetch it, and a helper's finish sends the asker the reward.
/// </summary>
public sealed partial class GameServerRules : IServerGameRules
{
    private ReferenceServer? _server;

    private ReferenceServer Server => _server ?? throw new InvalidOperationException("The rules are not attached to a server");

    private IServerStore Store => Server.Store;

    private DateTime UtcNow => Server.UtcNow;

    public void Attach(ReferenceServer server)
    {
        _server = server ?? throw new ArgumentNullException(nameof(server));
        Server.RegisterHandler("ProfileService/FetchPvpData", FetchPvpData);
        Server.RegisterHandler("ProfileService/FriendHelp", AskFriendHelp, ReferenceServer.TextArgument(128), MaxFriendHelpBytes + 16);
        Server.RegisterHandler("ProfileService/FetchFriendHelpData", FetchFriendHelpData, ReferenceServer.TextArgument(256));
        AttachShop();
        AttachRanks();
        AttachEvents();
    }

    public bool Admits(byte[] commit) => ReadProfile(commit) is not null;

    /// <summary>The game's chat channels: one per language, named by its abbreviation.</summary>
    public IReadOnlyCollection<string> OpenChatChannels { get; } = TextManager.LanguageAbbreviation.Values.ToHashSet(StringComparer.Ordinal);

    public void CommitTaken(uint player, byte[] commit, byte[]? previous)
    {
        PlayerProfileData? previousData = previous is null ? null : ReadProfile(previous);
        if (ReadProfile(commit) is { } taken)
        {
            NoteBoardPlayer(player, taken);
            AnswerNotifications(player, taken, previousData);
        }
    }

    /// <summary>A committed profile read within the server's limit of elements; null when it holds more, or is no profile.</summary>
    private static PlayerProfileData? ReadProfile(byte[] commit)
    {
        try
        {
            return Zovev.Deserialize<VersionedPlayerProfileData>(commit, ReferenceServer.MaxProfileElements)?.Data;
        }
        catch (ZovevException)
        {
            return null;
        }
    }

    public byte[]? SessionEndResult(uint player, byte[] report)
    {
        if (Zovev.Deserialize<SessionEndReport>(report, ReferenceServer.MaxReportElements) is not { } read) return null;
        var result = new SessionEndServerResult { MinePointData = CapturedMine(player, read) };
        if (read.Mode == SessionMode.PvpLeague) ConfirmLeagueBattle(player, read, result);
        return Zovev.Serialize(result, true);
    }

    /// <summary>
    /// A league battle's report: the battle is confirmed, and a win raises the player's mine level
    /// in the group by one (a group this server did not give yet, as after its restart, is taken
    /// over from the report with the player alone in it, and a group without a map seed gets one);
    /// the raised group goes back to the player, whose point waits for it after a win.
    /// </summary>
    private void ConfirmLeagueBattle(uint player, SessionEndReport report, SessionEndServerResult result)
    {
        string point = report.PointName ?? "";
        if (!IsPointName(point)) return;
        if (report.Result == SessionResult.Win && report.MiningLeagueGroup is { } played && RaisedLeagueGroup(player, point, played) is { } raised)
        {
            InjectMessage(player, new LeagueUpdateMessage { MessageType = LeagueMessageType.UpdateLeagueMineGroup, UpdatedLeagueMineGroup = raised });
        }
        var stripped = new SessionEndReport
        {
            Mode = report.Mode,
            Result = report.Result,
            PointName = point,
            SessionUid = report.SessionUid,
            BattleUid = report.BattleUid,
        };
        InjectMessage(player, new LeagueUpdateMessage
        {
            MessageType = LeagueMessageType.ConfirmLeagueSession,
            LeagueSessionConfirmation = new LeagueSessionConfirmation { StrippedReport = stripped, ServerResult = result },
        });
    }

    // The player's group on the point with the player's mine level one higher, kept; null when the
    // report's group is not the one the player plays there or the player has no place in it.
    private MiningLeagueGroup? RaisedLeagueGroup(uint player, string point, MiningLeagueGroup played)
    {
        if (string.IsNullOrEmpty(played.Id) || played.Id.Length > 64) return null;
        if (!_leagueGroups.TryGetValue((player, point), out MiningLeagueGroup? group))
        {
            if (played.GroupLeaderboard?.FirstOrDefault(e => e?.ClientId == player) is not { } reported
                || !Enum.IsDefined(played.League) || played.League == League.None)
                return null;
            group = new MiningLeagueGroup
            {
                Id = played.Id,
                PointName = point,
                League = played.League,
                MapSeed = played.MapSeed,
                RunEndTime = played.RunEndTime > UtcNow ? played.RunEndTime : UtcNow + LeagueRunLength,
                GroupLeaderboard =
                [
                    new MiningLeaderboardEntry
                    {
                        ClientId = player,
                        Name = reported.Name,
                        MineLevel = Math.Max(reported.MineLevel, ConstantData.PvpConfig.GetDefaultMineLevel(played.League)),
                        RecordTime = reported.RecordTime,
                        VictoryCount = Math.Max(0, reported.VictoryCount),
                    },
                ],
            };
        }
        else if (!string.Equals(group.Id, played.Id, StringComparison.Ordinal))
        {
            return null;
        }
        if (group.GroupLeaderboard.Find(e => e.ClientId == player) is not { } own) return null;
        if (group.MapSeed == 0) group.MapSeed = NewMapSeed();
        own.MineLevel++;
        own.VictoryCount++;
        own.RecordTime = UtcNow;
        _leagueGroups[(player, point)] = group;
        return group;
    }

    /// <summary>The seed a group's members generate the mine's level from; never 0, which stands for none yet.</summary>
    private static int NewMapSeed() => System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);

    /// <summary>Puts one of the game's messages in the player's store, wrapped as the client reads it.</summary>
    private int InjectMessage(uint playerId, MailboxMessage message) =>
        Server.InjectMessage(playerId, ordinal => Zovev.Serialize(MailboxMessageContainer.WrapMessage(message, ordinal), true));

    /// <summary>How long a league run the server opens lasts.</summary>
    public static readonly TimeSpan LeagueRunLength = TimeSpan.FromDays(3);

    /// <summary>The client's notices that arrived with a commit for the first time, in ordinal order.</summary>
    private static IEnumerable<ClientNotificationMessage> NewNotifications(PlayerProfileData data, PlayerProfileData? previous)
    {
        var outgoing = data.OutgoingMessageQueue?.Messages;
        if (outgoing is not { Count: > 0 })
        {
            yield break;
        }
        int seen = previous?.OutgoingMessageQueue?.Messages is { Count: > 0 } before ? before.Max(m => m.OrdinalNumber) : -1;
        foreach (MailboxMessageContainer container in outgoing.Where(m => m.OrdinalNumber > seen).OrderBy(m => m.OrdinalNumber))
        {
            container.Prepare();
            if (container.Message is ClientNotificationMessage notification)
            {
                yield return notification;
            }
        }
    }

    /// <summary>The most bytes the data of a help request unpacks to.</summary>
    public const int MaxFriendHelpBytes = 1 << 20;

    /// <summary>How long a help request stays open.</summary>
    public static readonly TimeSpan FriendHelpLifetime = TimeSpan.FromDays(3);

    /// <summary>An open help request: who asked, on which point, with what data, since when.</summary>
    private sealed record FriendHelpRequest(uint Asker, string PointName, byte[] Data, DateTime CreatedUtc);

    /// <summary>The open help requests by help id, kept while the server runs.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, FriendHelpRequest> _friendHelps = new(StringComparer.Ordinal);

    /// <summary>The league group the server last gave each player on each point, kept while the server runs.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(uint Player, string Point), MiningLeagueGroup> _leagueGroups = new();

    /// <summary>
    /// The player's league standing at start-up: the records of the stored profile and the groups
    /// this server gave since it started.
    /// </summary>
    private ReferenceServer.Answer FetchPvpData(WireCall call)
    {
        uint player = call.Session!.PlayerId;
        PlayerProfileData? data = Store.GetProfile(player) is { } stored ? ReadProfile(stored.Data) : null;
        var records = data?.LeagueRecords?.Values.Where(r => r?.PointName is not null).ToList() ?? [];
        var groups = new Dictionary<string, MiningLeagueGroup>(StringComparer.Ordinal);
        foreach (((uint owner, string point), MiningLeagueGroup group) in _leagueGroups)
        {
            if (owner == player)
            {
                if (group.MapSeed == 0) group.MapSeed = NewMapSeed();
                groups[point] = group;
            }
        }
        return ReferenceServer.Answer.Ok(new FetchPvpDataResult { PlayerPvpProgress = records, MiningGroups = groups });
    }

    /// <summary>Opens a help request on one of the asker's points and answers its id.</summary>
    private ReferenceServer.Answer AskFriendHelp(WireCall call)
    {
        string point = call.Argument<string>(0) ?? "";
        byte[] data = call.Argument<byte[]>(1) ?? [];
        if (!IsPointName(point) || data.Length == 0 || data.Length > MaxFriendHelpBytes)
            return ReferenceServer.Answer.Fail(SharedTypes.SharedConsts.ServerResponseCodes.ValidationError);
        string id = Guid.NewGuid().ToString("N");
        _friendHelps[id] = new FriendHelpRequest(call.Session!.PlayerId, point, data, UtcNow);
        return ReferenceServer.Answer.Ok(id);
    }

    /// <summary>The data of an open request; expired for an unknown, withdrawn, finished or too old one.</summary>
    private ReferenceServer.Answer FetchFriendHelpData(WireCall call)
    {
        string id = call.Argument<string>(0) ?? "";
        return _friendHelps.TryGetValue(id, out FriendHelpRequest? request) && UtcNow - request.CreatedUtc < FriendHelpLifetime
            ? ReferenceServer.Answer.Ok(new FetchFriendHelpResult { Expired = false, Data = request.Data })
            : ReferenceServer.Answer.Ok(new FetchFriendHelpResult { Expired = true });
    }

    /// <summary>A helper finished the request: the asker is sent the reward message, once.</summary>
    private void FinishFriendHelp(uint helper, string? helperName, int helperLevel, string? helpId)
    {
        if (string.IsNullOrEmpty(helpId) || !_friendHelps.TryRemove(helpId, out FriendHelpRequest? request) || request.Asker == helper)
            return;
        InjectMessage(request.Asker, new FriendHelpRewardMessage
        {
            HelpId = helpId,
            PlayerId = helper,
            PlayerName = helperName,
            PlayerLevel = helperLevel,
            PointName = request.PointName,
            CreatedUtc = UtcNow,
        });
    }

    /// <summary>The asker withdrew the request.</summary>
    private void CancelFriendHelp(uint asker, string? helpId)
    {
        if (!string.IsNullOrEmpty(helpId) && _friendHelps.TryGetValue(helpId, out FriendHelpRequest? request) && request.Asker == asker)
            _friendHelps.TryRemove(helpId, out _);
    }

    /// <summary>Answers the mine and league notices of a taken commit with the server messages they ask for.</summary>
    private void AnswerNotifications(uint player, PlayerProfileData data, PlayerProfileData? previous)
    {
        foreach (ClientNotificationMessage notification in NewNotifications(data, previous))
        {
            string first = notification.StringList is { Count: > 0 } list ? list[0] ?? "" : "";
            switch (notification.Notification)
            {
                case ClientNotification.RequestOpponentOnPoint when IsPointName(first):
                    InjectMessage(player, new PvpAttackMessage
                    {
                        Type = PvpAttackMessageType.SpawnBot,
                        AttackTimeUTC = UtcNow,
                        MinePointData = new PvPMinePointData { PointName = first },
                    });
                    break;
                case ClientNotification.FinishFriendHelp:
                    FinishFriendHelp(player, data.Name, data.Level, notification.StringValue);
                    break;
                case ClientNotification.CancelFriendHelp:
                    CancelFriendHelp(player, notification.StringValue);
                    break;
                case ClientNotification.RequestLeagueGroup when IsPointName(first):
                    MiningLeagueGroup group = NewLeagueGroup(player, data.Name, notification.StringList);
                    _leagueGroups[(player, first)] = group;
                    InjectMessage(player, new LeagueUpdateMessage { MessageType = LeagueMessageType.UpdateLeagueMineGroup, UpdatedLeagueMineGroup = group });
                    break;
            }
        }
    }

    /// <summary>A point name as the client sends it: zone, "/", point, of plain characters.</summary>
    private static bool IsPointName(string name) =>
        name.Length is > 2 and <= 128 && name.Count(c => c == '/') == 1 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '/');

    /// <summary>
    /// Rivals to seat in the next group the player asks for on a point, each named, with the mine levels dug above the
    /// group's first: the development steps that show a league lesson on a group racing as a full one does. Taken once.
    /// </summary>
    public void SeatRivalsInNextGroup(uint player, string point, IReadOnlyList<(string Name, int LevelsAbove)> rivals)
    {
        ArgumentNullException.ThrowIfNull(point);
        ArgumentNullException.ThrowIfNull(rivals);
        _nextRivals[(player, point)] = [.. rivals];
    }

    /// <summary>The rivals the next group of a player on a point seats (<see cref="SeatRivalsInNextGroup"/>).</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(uint Player, string Point), (string Name, int LevelsAbove)[]> _nextRivals = new();

    /// <summary>
    /// A group of the player alone on the point, in the league the request names (the point's first league when it names none),
    /// or with the rivals seated for it: entries of no player (id 0) that dug their levels before the player joined.
    /// </summary>
    private MiningLeagueGroup NewLeagueGroup(uint player, string? playerName, List<string> request)
    {
        string point = request[0];
        string groupId = request.Count > 1 && !string.IsNullOrEmpty(request[1]) && request[1].Length <= 64 ? request[1] : Guid.NewGuid().ToString("N");
        League league = request.Count > 2 && Enum.TryParse(request[2], out League named) && Enum.IsDefined(named) && named != League.None
            ? named
            : PvpConfig.GetDefaultLeagueForPoint(point);
        return new MiningLeagueGroup
        {
            Id = groupId,
            PointName = point,
            League = league,
            MapSeed = NewMapSeed(),
            RunEndTime = UtcNow + LeagueRunLength,
            GroupLeaderboard =
            [
                .. Rivals(player, point, league),
                new MiningLeaderboardEntry
                {
                    ClientId = player,
                    Name = playerName,
                    MineLevel = ConstantData.PvpConfig.GetDefaultMineLevel(league),
                    RecordTime = UtcNow,
                },
            ],
        };
    }

    // The rivals seated for the player's next group on the point, in the group's league, each an hour earlier than the one
    // after it; none where none were seated.
    private IEnumerable<MiningLeaderboardEntry> Rivals(uint player, string point, League league)
    {
        if (!_nextRivals.TryRemove((player, point), out (string Name, int LevelsAbove)[]? rivals)) return [];
        int first = ConstantData.PvpConfig.GetDefaultMineLevel(league);
        return rivals.Select((r, i) => new MiningLeaderboardEntry
        {
            ClientId = 0,
            Name = r.Name,
            MineLevel = first + Math.Max(0, r.LevelsAbove),
            RecordTime = UtcNow - TimeSpan.FromHours(rivals.Length - i),
            VictoryCount = Math.Max(0, r.LevelsAbove),
        });
    }

    /// <summary>
    /// The mine point after a won attack: the attacked mine becomes the player's own, mining from now
    /// at the level it had, with its map and capture reward. Null for any other battle, a won
    /// challenge among them: it was fought on the mine the run's first win made the player's.
    /// </summary>
    private PvPMinePointData? CapturedMine(uint player, SessionEndReport report)
    {
        if (!PlayerProfile.CapturesMine(report))
        {
            return null;
        }
        PvPMinePointData? data = report.MinePointData;
        Mine? attacked = report.Mode == SessionMode.PvpAttack ? data?.OpponentMine : data?.LostMine;
        if (data is null || attacked?.ResourceStorage?.ResourceType is not { } type || attacked.MapLevel is null)
        {
            return null;
        }
        DateTime now = UtcNow;
        var own = new Mine
        {
            Id = Guid.NewGuid().ToString("N"),
            PointName = data.PointName ?? report.PointName,
            MapSeed = attacked.MapSeed,
            MapLevel = attacked.MapLevel,
            OwnerId = player,
            PrevOwnerId = attacked.OwnerId,
            ResourceStorage = new MineResourceStorage(now, type, attacked.ResourceStorage.Level),
            LastCapturedTime = now,
            LastUpdatedTime = now,
            CaptureReward = attacked.CaptureReward,
            SeasonId = attacked.SeasonId,
            LeaderboardRestartNumber = attacked.LeaderboardRestartNumber,
        };
        return new PvPMinePointData
        {
            Id = string.IsNullOrEmpty(data.Id) ? Guid.NewGuid().ToString("N") : data.Id,
            PointName = own.PointName,
            OwnMine = own,
            OwnerId = player,
        };
    }
}
