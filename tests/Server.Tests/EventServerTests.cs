/*
 * Runs a complete client against a reference server and checks both ends of the timed events. The
 * tests start with WorkingAsync; those that need the event set call Sync to fetch it, then work on
 * the client's event manager and the progress kept in its profile. Server calls finish later, so a
 * test waits with kit.Until on a counter or callback before it asserts. kit.Rules gives the
 * server's view for comparison.
 */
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

    /// <summary>
    /// The call count is taken before the request, so an earlier fetch cannot satisfy the wait. A
    /// higher count shows just that the server got the call; IsUpdating must also be false before
    /// the events are read.
    /// </summary>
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

        // The names are given with text first, yet the client still lists roll first: the order of
        // the arguments does not carry over.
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
        // The refusal is set up and the calls are counted before Update starts the push. The wait
        // then needs both a new call and no push left open, since a counted call may still be
        // waiting for its answer.
        kit.Server.Faults.SetCode(Ratings, SharedTypes.SharedConsts.ServerResponseCodes.InternalError);
        int calls = kit.Server.Faults.CallsOf(Ratings);
        events.Update(10f);
        kit.Until(() => kit.Server.Faults.CallsOf(Ratings) > calls && !events.ZoneManager.IsPushWaiting, "the refused push");
        Assert.Equal(125, progress.Counter);   // refused: unchanged, tried again at the next check

        kit.Server.Faults.ClearCodes();
        events.Update(10f);
        // Once the server accepts, the counter falls from 125 to 110 and the local rating returns
        // to 0, while the server keeps the 125 under the player's id.
        kit.Until(() => progress.Counter == 110, "the taken push");
        Assert.Equal(125, kit.Rules.ZoneEventRating(kit.Client.PlayerId));
        Assert.Equal(0, events.GetZoneEventRating());
    }

    [Fact]
    public async Task The_server_zone_events_refills_cost_ten_to_fifty_in_steps_of_ten_and_then_stay_at_fifty()
    {
        await using ClientKit kit = await WorkingAsync("events-zone-stamina");
        Sync(kit);
        IZoneGMEventManager zones = kit.Profile.GMEventManager.Zones;
        ZoneGMEvent zone = zones.GetActive()!;
        // The prices paid below fit these three numbers: a step is (50 - 10) / 4 = 10, so four
        // steps lead from 10 to 50, and the sixth refill stays at the end price.
        Assert.Equal((10, 50, 4), (zone.StaminaRefillStartPrice, zone.StaminaRefillEndPrice, zone.StaminaRefillPriceDivisor));
        GMEventProgression progress = kit.Profile.Data.GMEvents.Events[zone.EventId];
        PlayerProfileResources resources = kit.Profile.Resources!;
        // Adds the difference to 1000, whatever the balance was, so the six refills, 200 in all,
        // can be paid.
        resources.UpdateResource(ResourceTypes.Premium, 1000 - resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        var paid = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // Stamina is emptied before each purchase, so each refill is seen to bring it from 0
            // to 10; the price is taken from the fall in the balance, not from the quoted figure.
            progress.CounterEx = 0;
            int before = resources.Premium;
            Assert.True(zones.BuyStamina(zone, ZoneGMEventsExt.GetCurrentStaminaPrice(zone, progress)));
            paid.Add(before - resources.Premium);
            Assert.Equal(10, progress.CounterEx);
        }
        Assert.Equal([10, 20, 30, 40, 50, 50], paid);
        Assert.Equal(6, progress.IntParams[0]);
    }

    /// <summary>
    /// Bots are rated 300 - 3i. For 271, bots 0 to 9 (down to 273) stand above, giving place 10.
    /// For 60, bots 0 to 79 (down to 63) do; bot 80 has the same 60 but comes after the player,
    /// giving place 80.
    /// </summary>
    [Theory]
    // The day's rating pushed, the place the server gives (0-based), and the lines of the board's pages the window asks for.
    [InlineData(271, 10)]
    [InlineData(60, 80)]
    public async Task The_zone_event_board_ranks_the_player_among_the_servers_bots(int rating, int place)
    {
        await using ClientKit kit = await WorkingAsync("events-zone-board-" + rating.ToString(System.Globalization.CultureInfo.InvariantCulture));
        bool pushed = false;
        kit.Client.SetZoneEventRating(kit.Client.PlayerId, rating, DateTime.UtcNow, ok => pushed = ok);
        kit.Until(() => pushed, "the rating push");
        int? rank = null;
        kit.Client.GetZoneEventRank(r => rank = r);
        kit.Until(() => rank != null, "the rank");
        // The bots are rated 300, 297, ... : those rated above the player stand before it.
        Assert.Equal(Enumerable.Range(0, GameServerRules.ZoneEventBotCount).Count(i => GameServerRules.ZoneEventBotRating(i) > rating), rank);
        Assert.Equal(place, rank);

        // Both bounds are included: 0 to 49 gives 50 lines, and place - 2 to place + 2 gives five
        // with the player at index 2. A range past the end returns the lines that exist, counting
        // the bots plus the player.
        List<ScoreData> Page(int from, int to)
        {
            ScoresDataResponse? page = null;
            kit.Client.GetPlayersZoneEventScoreData(from, to, (r, _) => page = r);
            kit.Until(() => page != null, "the page");
            return page!.ScoresData!;
        }
        List<ScoreData> top = Page(0, 49);
        Assert.Equal(Enumerable.Range(0, 50), top.Select(l => l.ZoneEventRank));
        Assert.Equal(300, top[0].ZoneEventRating);
        Assert.All(top.Zip(top.Skip(1)), p => Assert.True(p.First.ZoneEventRating >= p.Second.ZoneEventRating));
        List<ScoreData> near = Page(place - 2, place + 2);
        Assert.Equal(Enumerable.Range(place - 2, 5), near.Select(l => l.ZoneEventRank));
        Assert.Equal(rating, near[2].ZoneEventRating);
        Assert.Equal(kit.Profile.Data.Name ?? "", near[2].Name);
        // A page past the board's end is cut to it.
        Assert.Equal(GameServerRules.ZoneEventBotCount + 1 - 95, Page(95, 200).Count);
    }
}
