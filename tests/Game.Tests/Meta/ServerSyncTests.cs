/*
 * Drives the event manager's and the random shop's update routines by hand, with answers made up
 * by the test. Each routine passes the dataset version it holds to a request delegate and takes
 * the answer through a callback; zero asks for the whole set. Sync wraps one such round for events
 * and returns the version asked for, so a test checks both the question and what the answer left
 * behind.
 */
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

/// <summary>The timed events' and the random shop's updates from the server, by dataset version.</summary>
public sealed class ServerSyncTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();
    /// <summary>
    /// The shop test replaces this static configuration, so it is kept here and put back in Dispose
    /// for later tests.
    /// </summary>
    private readonly RandomShopConfig _shopConfig = ConstantData.RandomShopConfig;

    public void Dispose()
    {
        ConstantData.RandomShopConfig = _shopConfig;
        _cards.Dispose();
    }

    /// <summary>
    /// The name carries id and modification, so "e2.9" shows that the changed copy of event 2 is
    /// held. A negative endDays gives an event already over at the start time.
    /// </summary>
    private static TextGMEvent Event(int id, int modified, int endDays = 30) => new()
    {
        EventId = id,
        Name = "e" + id + "." + modified,
        ModifyTime = ProfileKit.Start.AddMinutes(modified),
        EndTime = ProfileKit.Start.AddDays(endDays),
    };

    /// <summary>Runs one sync; the answer is packed and unpacked as it travels.</summary>
    private int Sync(int version, params BaseGMEvent[] events)
    {
        GMEventManager manager = _profile.GMEventManager;
        // Stays -1 if the routine never makes its request.
        int asked = -1;
        var routine = manager.UpdateEvents((v, callback) =>
        {
            asked = v;
            GetGMEventsResult result = version == 0 ? GetGMEventsResult.Empty() : GetGMEventsResult.Pack(version, [.. events]);
            result = Zovev.Deserialize<GetGMEventsResult>(Zovev.Serialize(result, true));
            result.Unpack();
            callback(result);
        });
        // The callback is answered inside the request, so running the routine to its end completes
        // the whole update.
        while (routine.MoveNext())
        {
        }
        Assert.False(manager.IsUpdating);
        return asked;
    }

    [Fact]
    public void An_answer_merges_by_event_id_replacing_changed_events_in_place()
    {
        GMEventManager manager = _profile.GMEventManager;
        Assert.Equal(0, Sync(4, Event(1, 0), Event(2, 0), Event(3, 0)));
        Assert.Equal(4, manager.DatasetVersion);

        // Event 1 unchanged, 2 changed, 3 gone, 4 new.
        Assert.Equal(4, Sync(5, Event(4, 0), Event(2, 9), Event(1, 0)));
        // Sent as 4, 2, 1 but held as 1, 2, 4: known events keep their places and a new one goes
        // to the end.
        Assert.Equal(["e1.0", "e2.9", "e4.0"], manager.Events.Select(e => e.Name));
        Assert.Equal(5, manager.DatasetVersion);

        // Version 0: nothing changed, nothing moves.
        Assert.Equal(5, Sync(0));
        Assert.Equal(["e1.0", "e2.9", "e4.0"], manager.Events.Select(e => e.Name));
        Assert.Equal(5, manager.DatasetVersion);
    }

    [Fact]
    public void An_ended_event_or_an_invalidated_cache_asks_for_the_whole_set_and_no_answer_keeps_everything()
    {
        GMEventManager manager = _profile.GMEventManager;
        Sync(3, Event(1, 0, endDays: 30));
        manager.InvalidateCache();
        Assert.Equal(0, Sync(3, Event(1, 0)));
        // The invalidation lasted for one request; once answered, the version is asked with again.
        Assert.Equal(3, Sync(0));

        Sync(6, Event(1, 1, endDays: -1));
        Assert.Equal(0, Sync(0));

        var routine = manager.UpdateEvents((_, callback) => callback(null));
        while (routine.MoveNext())
        {
        }
        // The event is past its end, yet without an answer it stays held.
        Assert.Single(manager.Events);
        Assert.False(manager.IsUpdating);
    }

    [Fact]
    public void The_random_shop_takes_a_configuration_with_a_version_and_asks_at_most_once_a_minute()
    {
        PlayerProfileRandomShop shop = _profile.RandomShop!;
        var config = new RandomShopConfig();
        var asked = new List<int>();
        GetRandomShopConfigResult? answer = new() { Version = 7, Config = config };
        void Update()
        {
            var routine = shop.UpdateShopContent((v, callback) =>
            {
                asked.Add(v);
                callback(answer);
            });
            while (routine.MoveNext())
            {
            }
        }

        Update();
        Assert.Same(config, ConstantData.RandomShopConfig);
        Assert.Equal(7, shop.DatasetVersion);
        answer = GetRandomShopConfigResult.Empty();
        Update();
        answer = null;
        Update();
        Assert.Same(config, ConstantData.RandomShopConfig);
        // Zero before the first answer, then 7 twice: neither the empty nor the null answer resets
        // the version.
        Assert.Equal([0, 7, 7], asked);
        Assert.False(shop.IsUpdating);

        int requests = 0;
        // Both requests come back to back, so the second falls within the minute and its action is
        // not run.
        shop.RequestShopUpdate(() => requests++);
        shop.RequestShopUpdate(() => requests++);
        Assert.Equal(1, requests);
    }
}
