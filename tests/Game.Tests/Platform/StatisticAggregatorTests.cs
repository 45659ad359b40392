/*
 * Runs statistic events through an aggregator whose first provider throws and whose second is a
 * FirebaseController writing to a recording service. The failing provider stands first on purpose:
 * whatever the service records has got past a failure. Some tests call the aggregator directly,
 * while others hand it to a player profile and check that a spend or a finished battle still
 * changes the profile's state.
 */
using Engine;
using Game.Tests.Map;
using Game.Tests.Profile;
using Korv;
using OstrelLog;
using Settings;

namespace Game.Tests.Platform;

/// <summary>The aggregator's fan-out: each provider in order, a failing one logged once per kind and skipped.</summary>
public sealed class StatisticAggregatorTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly RecordingFirebase _service = new();
    private readonly ThrowingProvider _broken = new();
    private readonly StatisticAggregator _aggregator;

    /// <summary>
    /// RootProfile yields null, so the controller works here without a player profile. It is
    /// started before the aggregator is built, so events reach the service from the first call on.
    /// </summary>
    public StatisticAggregatorTests()
    {
        var analytics = new FirebaseController(() => _service) { RootProfile = static () => null };
        analytics.Start(true);
        _aggregator = new StatisticAggregator([_broken, analytics]);
    }

    /// <summary>
    /// One test points Resources at the repository content and loads from there; the reset keeps
    /// that static setting from reaching the next test.
    /// </summary>
    public void Dispose()
    {
        _cards.Dispose();
        Resources.Reset();
    }

    [Fact]
    public void A_failing_provider_is_logged_once_per_kind_and_the_next_provider_still_gets_every_event()
    {
        // The capture has to open before the first event, because a kind that has already failed
        // is not logged again.
        using var log = new LogCapture();
        _aggregator.LevelUpEvent(2);
        _aggregator.LevelUpEvent(3);
        _aggregator.SpendResourceEvent(PlayerResource.CreateLumen(-5), CurrencyAction.Fuse);
        // Three calls threw, but they are of two kinds: the two level-ups share one record and the
        // spend adds another, which gives the 2 expected below. The broken provider is still
        // called after its first failure.
        Assert.Equal(3, _broken.Calls);
        Assert.Equal(["level_up", "level_up", "spend_virtual_currency"], _service.Events.Select(e => e.Name));
        Assert.Equal(2, log.Records.Count(r => r.Level == LogLevel.Exception));
    }

    [Fact]
    public void The_deck_id_is_the_last_non_empty_answer()
    {
        // The answers are read in order and an empty one does not overwrite: "", "deck-a", ""
        // leaves "deck-a". With two non-empty answers the later wins, and no providers at all give
        // an empty string rather than null.
        var answers = new[] { "", "deck-a", "" };
        var providers = answers.Select(a => new DeckAnswer(a)).ToArray();
        Assert.Equal("deck-a", new StatisticAggregator(providers).CurrentDeckEvent("b", []));
        Assert.Equal("deck-c", new StatisticAggregator([new DeckAnswer("deck-b"), new DeckAnswer("deck-c")]).CurrentDeckEvent("b", []));
        Assert.Equal("", new StatisticAggregator([]).CurrentDeckEvent("b", []));
        // A failing provider's answer is skipped.
        Assert.StartsWith("0$", _aggregator.CurrentDeckEvent("b", []));
    }

    [Fact]
    public void A_failing_provider_leaves_a_spend_intact()
    {
        var store = new InMemoryPreferenceStore();
        PlayerProfile profile = ProfileKit.New(store, statistics: _aggregator);
        // The starting amount is read first, so the test depends on the change of 10 and not on
        // what a new profile owns.
        int lumen = profile.Resources!.Lumen;
        profile.Resources.UpdateResource(PlayerResourceType.Lumen(), -10, CurrencyAction.ResetPoint);
        Assert.Equal(lumen - 10, profile.Resources.Lumen);
        // The profile's change is -10, but the event carries the positive amount 10 as a long,
        // with the action as the item name.
        RecordingFirebase.Sent spend = Assert.Single(_service.Events, e => e.Name == "spend_virtual_currency");
        Assert.Equal(("ResetPoint", "Lumen", 10L), (spend.Value("item_name"), spend.Value("virtual_currency"), spend.Value("value")));
    }

    [Fact]
    public void A_failing_provider_leaves_the_battle_end_intact_and_the_other_provider_reports_it()
    {
        // The content root must be set before DataLoader.Load, which reads from it.
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        // A minimal map: s1 is open and is the point played, while s2 is locked and named as what
        // s1 unlocks.
        WorldMapData map = WorldMapData.Parse("""
            <WorldMap><Area name="Main">
              <Zone name="Zone01_Start" unlockPrice="0" unlockLevel="1">
                <Point name="s1" level="sPVE_1" unlocks="s2" />
                <Point name="s2" level="sPVE_2" locked="true" />
              </Zone>
            </Area></WorldMap>
            """);
        PlayerProfile profile = ProfileKit.Bare(new InMemoryPreferenceStore(), map.Info, _aggregator);
        SettingsManager settings = SettingsManager.Load();
        settings.Init();
        profile.GameSettings = settings;
        profile.InitWithEmptyData("x");
        profile.SetAsyncRequestService(new RecordingRequestService());
        profile.SessionStart(10, PlayerResourceType.Lumen(), profile.Collection);
        // A flawless win: 10 of 10 waves, 20 of 20 health, and 50 of the 300 starting currency
        // spent.
        var progress = new SessionProgress(SessionMode.Regular, "Zone01_Start/s1", profile.Level, profile.Collection)
        {
            Result = SessionResult.Win, WavesDefended = 10, WavesTotal = 10, StartPlayerHp = 20, PlayerHp = 20, DifficultyLevel = 1,
            StartCurrency = 300, LeftCurrency = 250, PointLevel = 1,
        };
        progress.InitializePointStateForSession(profile, false);
        SessionEndReport report = profile.GenerateSessionEndReport(progress, -1);

        Assert.True(profile.UpdateStateAfterSession(report, new SessionEndServerResult(), false, PlayerProfile.SessionRewardMode.Regular));

        Assert.Equal(1, profile.GetPointState("Zone01_Start/s1").CompleteCount);
        // A lower bound, since the deck and the victory event each pass the broken provider;
        // further event kinds may add calls.
        Assert.True(_broken.Calls >= 2);
        string[] names = [.. _service.Events.Select(e => e.Name)];
        Assert.Contains("battle_victory", names);
        // Single also proves that each event was sent once. The shared deck_id ties the victory to
        // the card list reported for the same battle.
        RecordingFirebase.Sent cards = _service.Events.Single(e => e.Name == "current_cards");
        RecordingFirebase.Sent victory = _service.Events.Single(e => e.Name == "battle_victory");
        Assert.Equal(cards.Value("deck_id"), victory.Value("deck_id"));
        Assert.Equal(report.BattleUid, victory.Value("battle_id"));
        Assert.Equal("Zone01_Start/s1", victory.Value("point_name"));
    }

    /// <summary>
    /// Implements one method only, so the interface's other members have default bodies.
    /// </summary>
    private sealed class DeckAnswer(string answer) : IStatisticProvider
    {
        public string CurrentDeckEvent(string buid, IEnumerable<RegularCardInstance>? deck) => answer;
    }
}
