using System.Collections.Concurrent;

namespace Korv.Server;

// The timed events by dataset version, and the zone-event ratings the players push.
public sealed partial class GameServerRules
{
    private readonly object _eventsLock = new();
    private HashSet<string> _eventKinds = [.. LocalEventContent.Kinds];
    private int _eventsVersion = 1;

    /// <summary>The last zone-event rating each player pushed, with the player's time of the push.</summary>
    private readonly ConcurrentDictionary<uint, (int Rating, DateTime Time)> _zoneRatings = new();

    /// <summary>The dataset version of the events now held.</summary>
    public int EventsVersion
    {
        get
        {
            lock (_eventsLock) return _eventsVersion;
        }
    }

    private void AttachEvents()
    {
        int scalar = ReferenceServer.ScalarArgument;
        Server.RegisterHandler("GMEventService/GetGMEvents", GetGMEvents, scalar, scalar, scalar);
        Server.RegisterHandler("ProfileService/SetZoneEventRatings", SetZoneEventRatings, scalar, scalar, scalar);
        Server.RegisterHandler("ProfileService/GetZoneEventRatings", GetZoneEventRatings, scalar, scalar);
    }

    /// <summary>The bots of the zone-event leaderboard: a fixed set, the same on every machine and every day.</summary>
    public const int ZoneEventBotCount = 100;

    /// <summary>The event rating of bot <paramref name="index"/>: 300 for the first, 3 less for each after it.</summary>
    public static int ZoneEventBotRating(int index) => 300 - 3 * index;

    /// <summary>The level a bot of the board shows.</summary>
    public static int ZoneEventBotLevel(int index) => 40 - index * 35 / ZoneEventBotCount;

    private static readonly string[] ZoneEventBotFirst = ["Ul", "Pel", "Mel", "Vo", "Zas", "Ka", "Tor", "Ri", "Sen", "Dra"];
    private static readonly string[] ZoneEventBotLast = ["gorli", "dor", "thax", "thali", "sa", "ven", "mir", "lune", "kar", "wen"];

    /// <summary>The name of bot <paramref name="index"/>: two syllables, each pair once among the hundred.</summary>
    public static string ZoneEventBotName(int index) => ZoneEventBotFirst[index % ZoneEventBotFirst.Length] + ZoneEventBotLast[index / ZoneEventBotFirst.Length % ZoneEventBotLast.Length];

    /// <summary>
    /// The zone-event leaderboard: the players who pushed a rating above 0 and the bots, by rating
    /// (a player before a bot of the same rating), each line with its 0-based place.
    /// </summary>
    public List<ScoreData> ZoneEventBoard() => [.. Board().Select(static l => l.Line)];

    private List<(ScoreData Line, uint Player)> Board()
    {
        var lines = new List<(ScoreData Line, uint Player)>();
        foreach (var (player, entry) in _zoneRatings)
        {
            if (entry.Rating <= 0) continue;
            PlayerProfileData? profile = Store.GetProfile(player) is { } stored ? ReadProfile(stored.Data) : null;
            lines.Add((new ScoreData { Name = profile?.Name ?? "", Level = profile?.Level ?? 1, ZoneEventRating = entry.Rating }, player));
        }
        for (int i = 0; i < ZoneEventBotCount; i++)
            lines.Add((new ScoreData { Name = ZoneEventBotName(i), Level = ZoneEventBotLevel(i), ZoneEventRating = ZoneEventBotRating(i) }, 0));
        List<(ScoreData Line, uint Player)> sorted = [.. lines.OrderByDescending(l => l.Line.ZoneEventRating).ThenBy(l => l.Player == 0).ThenBy(l => l.Player)];
        for (int i = 0; i < sorted.Count; i++) sorted[i].Line.ZoneEventRank = i;
        return sorted;
    }

    /// <summary>The player's 0-based place on the zone-event board, or -1 without a rating.</summary>
    public int ZoneEventPlace(uint player)
    {
        if (ZoneEventRating(player) is not > 0) return NoPlace;
        return Board().FindIndex(l => l.Player == player);
    }

    // The lines of the places from the first to the last asked (0-based, both included), cut to the board.
    private ReferenceServer.Answer GetZoneEventRatings(WireCall call)
    {
        int from = Math.Max(0, call.Argument<int>(0)), to = call.Argument<int>(1);
        List<ScoreData> board = ZoneEventBoard();
        List<ScoreData> page = to < from ? [] : [.. board.Skip(from).Take(Math.Min(to - from + 1, 200))];
        return ReferenceServer.Answer.Ok(new ScoresDataResponse { ScoresData = page });
    }

    /// <summary>
    /// The events for a dataset version: nothing new (version 0) when the client holds the current
    /// version, else the whole current set under its version.
    /// </summary>
    private ReferenceServer.Answer GetGMEvents(WireCall call)
    {
        int asked = call.Argument<int>(0);
        lock (_eventsLock)
        {
            return ReferenceServer.Answer.Ok(asked == _eventsVersion
                ? GetGMEventsResult.Empty()
                : GetGMEventsResult.Pack(_eventsVersion, LocalEventContent.Events(UtcNow, _eventKinds, _eventsVersion)));
        }
    }

    private ReferenceServer.Answer SetZoneEventRatings(WireCall call)
    {
        int rating = call.Argument<int>(1);
        if (rating < 0)
            return ReferenceServer.Answer.Fail(SharedTypes.SharedConsts.ServerResponseCodes.ValidationError);
        _zoneRatings[call.Session!.PlayerId] = (rating, call.Argument<DateTime>(2));
        return ReferenceServer.Answer.OkEmpty;
    }

    /// <summary>The last zone-event rating the player pushed, or null.</summary>
    public int? ZoneEventRating(uint player) => _zoneRatings.TryGetValue(player, out var entry) ? entry.Rating : null;

    /// <summary>
    /// Holds the events of the kinds named ("roll", "text", "zone") from now on, each changed (a new
    /// modification time), under a new dataset version; an unknown kind is refused. The new version.
    /// </summary>
    public int SetEvents(IEnumerable<string> kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var set = kinds.ToHashSet(StringComparer.Ordinal);
        if (set.FirstOrDefault(k => !LocalEventContent.Kinds.Contains(k)) is { } unknown)
            throw new ArgumentException("Unknown event kind " + unknown + "; the kinds are " + string.Join(", ", LocalEventContent.Kinds), nameof(kinds));
        lock (_eventsLock)
        {
            _eventKinds = set;
            return ++_eventsVersion;
        }
    }
}
