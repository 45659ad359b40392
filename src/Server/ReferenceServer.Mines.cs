namespace Korv.Server;

/// <summary>
/// The mine and league side of the reference server. One machine holds one player, so a mine
/// point never finds another player's mine: an opponent request is answered with a bot, a league
/// group holds the player alone, and a won attack on a bot's mine makes it the player's own.
/// </summary>
public sealed partial class ReferenceServer
{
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
                case ClientNotification.RequestLeagueGroup when IsPointName(first):
                    InjectMessage(player, new LeagueUpdateMessage
                    {
                        MessageType = LeagueMessageType.UpdateLeagueMineGroup,
                        UpdatedLeagueMineGroup = NewLeagueGroup(player, data.Name, notification.StringList),
                    });
                    break;
            }
        }
    }

    /// <summary>A point name as the client sends it: zone, "/", point, of plain characters.</summary>
    private static bool IsPointName(string name) =>
        name.Length is > 2 and <= 128 && name.Count(c => c == '/') == 1 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '/');

    /// <summary>A group of the player alone on the point, in the league the request names (the point's first league when it names none).</summary>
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
            MapSeed = System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue),
            RunEndTime = UtcNow + LeagueRunLength,
            GroupLeaderboard =
            [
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

    /// <summary>
    /// The mine point after a won attack: the attacked mine becomes the player's own, mining from now
    /// at the level it had, with its map and capture reward. Null for any other battle.
    /// </summary>
    private PvPMinePointData? CapturedMine(uint player, SessionEndReport report)
    {
        if (report.Result != SessionResult.Win || report.Mode is not (SessionMode.PvpAttack or SessionMode.PvpVendetta))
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
