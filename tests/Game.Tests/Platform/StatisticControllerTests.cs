/*
 * Drives StatisticController through a subclass that records what reaches the CustomEvent hook. An
 * event passes the SendEvents switch first, then is held in DeferredEvents until Start or goes
 * straight on, gaining client, social and profile entries on its way to the hook; ForceCustomEvent
 * takes a shorter path. The last test sends through StatisticManager, which passes its settings
 * and events to the controllers added to it.
 */
using Engine;
using Korv;

namespace Game.Tests.Platform;

/// <summary>The custom-event controllers: the switch, deferral until start, the added entries and the forwarding manager.</summary>
public sealed class StatisticControllerTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Keeps only the parts the tests compare: the name, the l argument as it arrives at the hook,
    /// and the finished map.
    /// </summary>
    private sealed record Sent(string Name, string? L, EventParams Data);

    private sealed class RecordingController : StatisticController
    {
        public List<Sent> Sent { get; } = [];

        protected override void CustomEvent(string eventName, string? st1, string? st2, string? st3, string? v, string? l, EventParams data) =>
            Sent.Add(new Sent(eventName, l, data));
    }

    /// <summary>
    /// Only Level and DefaultStatistic shape the events checked here: 14 fills an absent l, and
    /// lastMission is merged into the map.
    /// </summary>
    private sealed class FakeProfile : IPlayerProfileStatistic
    {
        public int Level => 14;
        public string? LastMission => "m3";
        public KeyValuePair<string, object?> VisiblePointsStatistic() => default;
        public KeyValuePair<string, object?> DeckCardsStatistic() => default;
        public KeyValuePair<string, object?> BaseCardStatistic(ICardInstance card) => default;
        public KeyValuePair<string, object?> FusingCardStatistic(ICardInstance card) => default;
        public Dictionary<string, object?> DefaultStatistic() => new() { ["lastMission"] = "m3" };
        public Dictionary<string, object?> RevenueStatistic() => [];
        public void FillUserProperties(Dictionary<string, object?>? properties) { }
    }

    /// <summary>
    /// Start(true) would replay anything held, so an empty Sent afterwards shows that the earlier
    /// events were dropped and not just delayed. The switch also stops a forced event.
    /// </summary>
    [Fact]
    public void NothingIsSentOrKeptWhileSendingIsOff()
    {
        var c = new RecordingController();
        c.SendCustomEvent("a", null, null, null, null, null, null);
        c.ForceCustomEvent("b", null, null, null, null, null, null);
        c.Start(true);
        Assert.Empty(c.Sent);
        Assert.Empty(c.DeferredEvents);
    }

    /// <summary>
    /// Both cases hold the same two events. True replays them in sending order, false discards
    /// them, and either way the queue ends up empty.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "first", "second" })]
    [InlineData(false, new string[0])]
    public void EventsBeforeTheStartAreSentInOrderOnlyWhenAsked(bool sendDeferred, string[] expected)
    {
        var c = new RecordingController { SendEvents = true };
        c.SendCustomEvent("first", null, null, null, null, null, null);
        c.SendCustomEvent("second", null, null, null, null, null, null);
        Assert.Empty(c.Sent);
        c.Start(sendDeferred);
        Assert.Equal(expected, c.Sent.Select(s => s.Name));
        Assert.Empty(c.DeferredEvents);

        // Stop brings deferral back: the third event is held again, though the controller had been
        // started before.
        c.Stop();
        c.SendCustomEvent("third", null, null, null, null, null, null);
        Assert.Single(c.DeferredEvents);
    }

    [Fact]
    public void AStartedEventCarriesTheClientSocialAndProfileEntries()
    {
        var c = new RecordingController { SendEvents = true, LocalSocialUserId = () => "u-77" };
        c.InitWithClient(new FakeStatisticClient(playerId: 9));
        c.InitWithPlayerProfile(new FakeProfile());
        c.Start(false);
        // The key and value pair becomes the map's first entry, and the added entries follow it in
        // a fixed order. Its l is null and is filled with the profile level, "14"; the second
        // event brings its own "3", which is kept.
        c.SendCustomEvent("e", null, null, null, null, null, new KeyValuePair<string, object?>("k", 1));
        c.SendCustomEvent("e2", null, null, null, null, "3", null);

        var first = c.Sent[0];
        Assert.Equal(["k", "clientID", "clientIp", "isTest", "fbID", "lastMission"], first.Data.Keys);
        Assert.Equal(9u, first.Data["clientID"]);
        Assert.Equal("u-77", first.Data["fbID"]);
        Assert.Equal("14", first.L);
        Assert.Equal("3", c.Sent[1].L);
    }

    [Fact]
    public void AForcedEventSkipsTheDeferralAndAddsOnlyTheClientId()
    {
        var c = new RecordingController { SendEvents = true, LocalSocialUserId = () => "u-77" };
        c.InitWithClient(new FakeStatisticClient(playerId: 9));
        c.InitWithPlayerProfile(new FakeProfile());
        // Start was never called, yet the event goes out at once. A payload that is neither a map
        // nor a pair is stored under "dataobject". The social id, the profile entries and the
        // level are left out, although all three sources are set.
        c.ForceCustomEvent("now", null, null, null, null, null, "payload");
        var sent = Assert.Single(c.Sent);
        Assert.Equal(["dataobject", "clientID"], sent.Data.Keys);
        Assert.Equal("payload", sent.Data["dataobject"]);
        Assert.Null(sent.L);
    }

    [Fact]
    public void DataConversionCopiesMapsAndDropsAnUnkeyedPair()
    {
        var source = new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x" };
        var copy = StatisticController.ConvertData(source);
        // Added after the conversion, so "c" would show up in the result if the map were shared
        // instead of copied.
        source["c"] = 3;
        Assert.Equal(["a", "b"], copy.Keys);
        Assert.Empty(StatisticController.ConvertData(new KeyValuePair<string, object?>("", 5)));
        Assert.Empty(StatisticController.ConvertData(null));
    }

    [Fact]
    public void TheManagerForwardsToEachControllerInOrderAndKeepsTheProfile()
    {
        var manager = StatisticManager.Instance;
        var a = new RecordingController();
        var b = new RecordingController();
        manager.AddController(a);
        manager.AddController(b);
        // Set on the manager after both controllers were added, so it must be passed on to them;
        // otherwise "held" would be dropped as in the switched-off case.
        manager.SendEvents = true;
        var profile = new FakeProfile();
        manager.InitWithPlayerProfile(profile);
        manager.SendCustomEvent("held", null, null, null, null, null, null);
        // Each controller held the event on its own, and the start must release it exactly once in
        // each.
        manager.Start(true);

        Assert.Same(profile, manager.Profile);
        Assert.Same(profile, b.Profile);
        Assert.Equal("held", Assert.Single(a.Sent).Name);
        Assert.Equal("held", Assert.Single(b.Sent).Name);
    }
}
