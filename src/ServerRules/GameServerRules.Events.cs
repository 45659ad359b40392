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
