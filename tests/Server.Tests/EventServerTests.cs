using Korv;
using Korv.Server;

namespace Server.Tests;

/// <summary>The timed events of a whole client against the reference server's game rules.</summary>
public sealed class EventServerTests
{
    private const string Events = "GMEventService/GetGMEvents";
    private const string Ratings = "ProfileService/SetZoneEventRatings";

    private static async Task<ClientKit> WorkingAsync(string device)
    {
        var kit = await ClientKit.StartAsync(device);
        kit.Until(() => kit.Client.State == ClientState.Working, "Working");
        kit.Profile.Data.Level = 12;
        return kit;
    }

    private static void Sync(ClientKit kit)
    {
        int calls = kit.Server.Faults.CallsOf(Events);
        kit.Client.RequestUpdateGMEvents();
        kit.Until(() => kit.Server.Faults.CallsOf(Events) > calls && !kit.Profile.GMEventManager.IsUpdating, "the events answer");
    }

    [Fact]
    public async Task The_events_sync_by_version_and_a_change_of_the_set_replaces_only_what_changed()
    {
        await using ClientKit kit = await WorkingAsync("events-sync");
        GMEventManager events = kit.Profile.GMEventManager;
        Sync(kit);
        Assert.Equal([LocalEventContent.RollEventId, LocalEventContent.TextEventId, LocalEventContent.ZoneEventId], events.Events.Select(e => e.EventId));
        Assert.Equal(kit.Rules.EventsVersion, events.DatasetVersion);
        BaseGMEvent text = events.Events[1];

        Sync(kit);   // the same version: nothing new, the held objects stay
        Assert.Same(text, events.Events[1]);

        kit.Rules.SetEvents(["text", "roll"]);
        Sync(kit);
        Assert.Equal([LocalEventContent.RollEventId, LocalEventContent.TextEventId], events.Events.Select(e => e.EventId));
        Assert.NotSame(text, events.Events[1]);   // changed on the server: replaced in place
        Assert.Equal(LocalEventContent.RollEventId, events.Rolls.GetActiveEventId());
        Assert.Equal(kit.Rules.EventsVersion, events.DatasetVersion);
        Assert.Throws<ArgumentException>(() => kit.Rules.SetEvents(["castle"]));
    }

    [Fact]
    public async Task The_zone_event_runs_with_its_point_and_stamina_and_its_daily_rating_reaches_the_server()
    {
        await using ClientKit kit = await WorkingAsync("events-zone");
        Sync(kit);
        GMEventManager events = kit.Profile.GMEventManager;
        ZoneGMEvent zone = events.Zones.GetActive()!;
        Assert.Equal("summersession", zone.SessionMapName);
        GMEventProgression progress = kit.Profile.Data.GMEvents.Events[zone.EventId];
        Assert.Equal((1, 10), (progress.Counter, progress.CounterEx));
        Assert.Equal(5, new EventBoosterShop(kit.Profile).GetBoosters().Count);

        progress.Counter = 125;
        events.SetZoneEventRating(125);
        progress.AdWatchTimeStamp = kit.Profile.CurrentTime.AddDays(-2);
        kit.Server.Faults.SetCode(Ratings, SharedTypes.SharedConsts.ServerResponseCodes.InternalError);
        int calls = kit.Server.Faults.CallsOf(Ratings);
        events.Update(10f);
        kit.Until(() => kit.Server.Faults.CallsOf(Ratings) > calls && !events.ZoneManager.IsPushWaiting, "the refused push");
        Assert.Equal(125, progress.Counter);   // refused: unchanged, tried again at the next check

        kit.Server.Faults.ClearCodes();
        events.Update(10f);
        kit.Until(() => progress.Counter == 110, "the taken push");
        Assert.Equal(125, kit.Rules.ZoneEventRating(kit.Client.PlayerId));
        Assert.Equal(0, events.GetZoneEventRating());
    }
}
