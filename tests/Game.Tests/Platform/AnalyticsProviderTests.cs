/*
 * Checks FirebaseController through a RecordingFirebase: a test builds a controller, raises events
 * and reads back what the service received. Until Start, ordinary events wait in a queue;
 * Start(true) sends them, Start(false) discards them, and Stop makes later events wait again. The
 * mask and creep tests call the encoders directly and need no start. The last tests cover the
 * sign-up mark kept in preferences and the attribution side, where AppsFlyerObjectScript parses a
 * payload and an IAppsFlyer receives text values.
 */
using OstrelLog;
using Engine;
using Korv;

namespace Game.Tests.Platform;

/// <summary>The analytics provider's machinery: the encodings of cards and creeps, the cap, the deferral and the start-up events.</summary>
public sealed class AnalyticsProviderTests
{
    /// <summary>
    /// The last argument is the number that appears in the encodings: 42 is written as 042 in a
    /// card mask, while 12 and 305 stand unpadded in a creep set. Changing one changes the expected
    /// strings below.
    /// </summary>
    private static readonly CardType Tower = new TowerCardType("fx_tower", "fx_tower", 42);
    private static readonly CardType RuneType = new RuneCardType("fx_rune", "speed_tower_rune", 7);
    private static readonly CardType X = new CreepCardType("x", "x", 12);
    private static readonly CardType YBoss = new BossCardType("y_boss", "y_boss", 305);

    /// <summary>
    /// Only these four types can be found by id; any other id gives null. The profile is null too,
    /// so the tests run without player data.
    /// </summary>
    private static FirebaseController Controller(RecordingFirebase service) => new(() => service)
    {
        CardTypes = id => new[] { Tower, RuneType, X, YBoss }.FirstOrDefault(t => t.Id == id),
        RootProfile = static () => null,
    };

    [Fact]
    public void The_worked_card_and_rune_masks()
    {
        FirebaseController controller = Controller(new RecordingFirebase());
        var tower = new TestCard(Tower, rarity: 2, fuseLevel: 5, useCount: 3, runes: [null, new ActiveRune { CardTypeId = "fx_rune", Rarity = 1 }, null]);
        var rune = new TestCard(RuneType, rarity: 1, fuseLevel: 1);
        var lumen = TestCard.Of(PlayerResource.CreateLumen(30));

        // Reads as B, type number 042, C for rarity 2, 005 for fuse level 5, 03 for use count 3,
        // then 0 for the shared mask passed in and 000 for no shards.
        Assert.Equal("B042C005030000", controller.CardMask(tower, 0));
        Assert.Equal("A007B", controller.CardMask(rune, 0));
        // After the leading A come four characters per rune slot: 0000 for the empty first slot,
        // 007B for rune 7 of rarity 1, and 0000 for the empty third.
        Assert.Equal("A0000007B0000", controller.RuneMask(tower));
        Assert.Equal("N/A", controller.CardMask(lumen, 0));
        Assert.Equal("N/A", controller.RuneMask(lumen));
        Assert.Equal("Lumen", FirebaseController.GetCardType(lumen));
        Assert.Equal("N/A", controller.CardMask(null, 0));
        // A shared shard: the shared mask and three digits of shards.
        Assert.Equal("B042A001011012", controller.CardMask(new TestCard(Tower, fuseLevel: 1, useCount: 1, shards: 12), 1));
    }

    [Fact]
    public void The_worked_creep_set_and_order()
    {
        FirebaseController controller = Controller(new RecordingFirebase());
        WaveSettings Entry(string id) => new() { EntityName = id };
        var generated = new MapLevel
        {
            SpawnSettings = new SpawnSettings { Waves = [new SpawnWaves { settings = [Entry("x"), Entry("x")] }, new SpawnWaves { settings = [Entry("y_boss"), Entry("x")] }] },
        };
        var parameters = new EventParams();
        controller.FillCreepSet(parameters, generated);
        Assert.Equal(["creep_set", "creep_order"], parameters.Keys);
        // The set joins the distinct creeps' numbers in order of first appearance, 12 and 305. The
        // order gives each entry's index in that set, with * between waves: x, x is 00, then
        // y_boss, x is 10.
        Assert.Equal(("12305", "00*10"), ((string)parameters["creep_set"]!, (string)parameters["creep_order"]!));

        // A fixed plan lists its creeps by weight and has no waves here, so the set is the same
        // but the order is N/A.
        var fixedPlan = new MapLevel { BaseSpawnSettings = new BaseSpawnSettings { CreepSet = [new ItemWeight("x", 1), new ItemWeight("y_boss", 1)] } };
        parameters = new EventParams();
        controller.FillCreepSet(parameters, fixedPlan);
        Assert.Equal(("12305", "N/A"), ((string)parameters["creep_set"]!, (string)parameters["creep_order"]!));

        parameters = new EventParams();
        controller.FillCreepSet(parameters, null);
        // With no level, neither key is added, not even as N/A.
        Assert.Empty(parameters);
    }

    [Fact]
    public void An_event_of_27_parameters_keeps_its_first_25_and_names_itself_in_the_error()
    {
        var service = new RecordingFirebase();
        FirebaseController controller = Controller(service);
        // Without this start the event would wait in the queue and Events would stay empty.
        controller.Start(true);
        var parameters = new EventParams();
        for (int i = 0; i < 27; i++) parameters["p" + i] = i;
        using var log = new LogCapture();
        controller.SendCustomEvent("wide_event", parameters);
        RecordingFirebase.Sent sent = Assert.Single(service.Events);
        // Compares the keys in order, so p25 and p26 must be the two cut, and the rest must keep
        // the order in which they were added.
        Assert.Equal(Enumerable.Range(0, 25).Select(i => "p" + i), sent.Parameters.Select(p => p.Key));
        Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("Statistic Event 'wide_event'", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_wait_for_the_start_and_go_out_in_order_each_under_the_user_of_that_moment()
    {
        var service = new RecordingFirebase();
        FirebaseController controller = Controller(service);
        var client = new FakeStatisticClient(playerId: 5);
        controller.InitWithClient(client);
        controller.LevelUpEvent(2);
        controller.LoadedEvent();
        Assert.Empty(service.Events);

        // Changed while both events wait. They were raised under id 5 but must go out under 6,
        // which shows that the id is read on sending, not on queueing.
        client.PlayerId = 6;
        controller.Start(true);
        // The user id is set again before each event, not once per start, so two events make four
        // calls.
        Assert.Equal(["user:6", "level_up", "user:6", "loaded"], service.Calls);
        Assert.Equal(true, service.UserProperties[0]["is_test"]);

        // After a start, events go at once; a stop defers them again until the next start.
        controller.Stop();
        controller.TasksResetedEvent();
        // Still the four calls from before: the event raised after Stop has reached neither the
        // user id nor the send.
        Assert.Equal(4, service.Calls.Count);
        controller.Start(true);
        Assert.Equal("tasks_reseted", service.Calls[^1]);
    }

    [Fact]
    public void A_start_after_a_start_up_conflict_drops_what_waited_and_sends_what_follows()
    {
        var service = new RecordingFirebase();
        FirebaseController controller = Controller(service);
        controller.LevelUpEvent(2);
        controller.LoadedEvent();
        // False discards the two waiting events but still opens the way for later ones, so the
        // next event goes out without another start.
        controller.Start(false);
        Assert.Empty(service.Events);
        controller.TasksResetedEvent();
        Assert.Equal("tasks_reseted", Assert.Single(service.Events).Name);
    }

    [Fact]
    public void A_profile_reset_is_sent_at_once_even_before_the_start()
    {
        var service = new RecordingFirebase();
        FirebaseController controller = Controller(service);
        // No client and no Start come before this call, so the event has to bypass the queue; the
        // zero count below confirms that it left nothing there.
        controller.ProfileResetedEvent(77);
        Assert.Equal("77", Assert.Single(service.Events).Value("new_user_id"));
        Assert.Equal(0, controller.DeferredCount);
    }

    [Fact]
    public void At_most_1000_events_wait_the_oldest_go_first_and_the_count_is_logged_once()
    {
        var service = new RecordingFirebase();
        FirebaseController controller = Controller(service);
        // Three more than the limit, so levels 1, 2 and 3 are pushed out and the queue holds 4 to
        // 1003.
        for (int level = 1; level <= 1003; level++) controller.LevelUpEvent(level);
        Assert.Equal(FirebaseController.MaxDeferredEvents, controller.DeferredCount);
        // Opened after the queue has overflowed, so the message found below was logged by Start,
        // with the total of 3, and not once per dropped event.
        using var log = new LogCapture();
        controller.Start(true);
        Assert.Equal(1000, service.Events.Count);
        // The level was given as an int but is compared as a long, the type in which the wire
        // carries it.
        Assert.Equal(4L, service.Events[0].Value("level"));
        Assert.Equal(1003L, service.Events[^1].Value("level"));
        Assert.Single(log.Records, r => r.Line.Contains("3 deferred events were dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_start_on_a_device_signs_up_before_logging_in_and_later_starts_only_log_in()
    {
        World.CreateForTests();
        // An empty store makes this a device that has never signed up; a mark left by another test
        // would suppress sign_up.
        Preferences.Store = new InMemoryPreferenceStore();
        var service = new RecordingFirebase();
        Controller(service).Init("dev-1");
        Assert.Equal(["sign_up", "login"], service.Events.Select(e => e.Name));
        Assert.Equal("SIGN_UP_METHOD:T", string.Join(" ", service.Events[0].Parameters.Select(p => p.Key + ":" + p.Type.ToString()[0])));
        Assert.Equal(1, Preferences.GetInt(FirebaseController.SignUpPrefPrefix + "dev-1"));
        service.Events.Clear();
        // A new controller with the same device id: only the stored preference carries over, so
        // that alone must hold back the second sign_up.
        Controller(service).Init("dev-1");
        Assert.Equal(["login"], service.Events.Select(e => e.Name));
    }

    /// <summary>
    /// The cases are a named source, a payload without the key, an empty name and text that is not
    /// JSON. The last three all end as organic, and the unreadable one must not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"media_source\":\"campaign_a\"}", "campaign_a")]
    [InlineData("{\"af_status\":\"Organic\"}", "organic")]
    [InlineData("{\"media_source\":\"\"}", "organic")]
    [InlineData("not json", "organic")]
    public void The_conversion_payload_names_the_media_source_and_one_without_it_is_organic(string payload, string expected)
    {
        World.CreateForTests();
        AppsFlyerObjectScript.OnConversionDataSuccess(payload);
        Assert.Equal(expected, AppsFlyerObjectScript.MediaSource);
    }

    [Fact]
    public void Attribution_sends_levels_and_premium_spends_as_decimal_text()
    {
        var sent = new List<string>();
        var attribution = new RecordingAttribution(sent);
        attribution.TrackSpendPremium(12, 0);
        attribution.TrackLevelUp(-1);
        attribution.TrackSpendPremium(12, 50);
        attribution.TrackLevelUp(3);
        // Four calls leave two entries: the spend of quantity 0 and the level of -1 send nothing.
        // The text also fixes the order of the keys, af_level before af_quantity.
        Assert.Equal(["af_spent_credits af_level=12 af_quantity=50", "af_level_achieved af_level=3"], sent);
    }

    private sealed class RecordingAttribution(List<string> sent) : IAppsFlyer
    {
        /// <summary>
        /// Flattens an event to one line, name first and then key=value pairs in the dictionary's
        /// own order, so a whole call can be compared as a string.
        /// </summary>
        public void Track(string eventName, Dictionary<string, string> data) =>
            sent.Add(eventName + " " + string.Join(" ", data.Select(p => p.Key + "=" + p.Value)));
    }
}
