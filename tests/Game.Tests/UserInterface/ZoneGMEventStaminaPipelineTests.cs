/*
 * Exercises the static ZoneGMEventStaminaPipeline against a real profile, event manager and dialog
 * UI, with no battle actually run. The constructor builds that world, StartEvent installs a zone
 * event with chosen prices and stamina, and a test then calls the pipeline directly or through the
 * end-of-battle window. The pipeline answers through success and failure callbacks, so tests press
 * dialog buttons with Press and compare callback counts, premium and stamina. StartEvent has to
 * come before a call that is meant to find an event.
 */
using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The zone event's stamina check and its refill for premium currency: the prices from the start
/// to the end price, a price below 1 refused, the check before a battle and its dialogs.
/// </summary>
public sealed class ZoneGMEventStaminaPipelineTests : IDisposable
{
    /// <summary>
    /// StartEvent puts this id on both the event definition and the stored progression, which ties
    /// the two together.
    /// </summary>
    private const int EventId = 52;
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly Core _core;

    /// <summary>
    /// Order matters: the content root is set before the data is loaded, and the profile exists
    /// before the root is attached to it. xUnit constructs the class anew for each test case, so no
    /// profile or dialog carries over in these fields.
    /// </summary>
    public ZoneGMEventStaminaPipelineTests()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        _fx.CreateUi();
        _profile = ProfileKit.New();
        _profile.Data.Level = 10;
        _core = _fx.AttachRoot(_profile);
        Application.InternetReachability = () => true;
    }

    /// <summary>
    /// The pipeline is static and outlives the test instance, so its state is cleared here, before
    /// the UI fixture goes.
    /// </summary>
    public void Dispose()
    {
        ZoneGMEventStaminaPipeline.Cleanup();
        _cards.Dispose();
        _fx.Dispose();
    }

    private ModalController Modal => Ui.Require<ModalController>();

    private IZoneGMEventManager Zones => _profile.GMEventManager.Zones;

    private PlayerProfileResources Res => _profile.Resources!;

    /// <summary>
    /// First throws when the open dialog has no such button, so a press also checks that the
    /// expected kind of dialog is showing.
    /// </summary>
    private void Press(AlertButtonType type) => Modal.DialogView.ButtonViews.First(b => b.Button!.Type == type).Click();

    /// <summary>
    /// UpdateResource takes a change, not a total, hence the subtraction: going from 5 to 100
    /// passes 95.
    /// </summary>
    private void SetPremium(int amount) => Res.UpdateResource(ResourceTypes.Premium, amount - Res.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);

    /// <summary>
    /// Returns the same progression object that is stored in the profile, so tests can change the
    /// stamina (CounterEx) or read the count of bought refills (IntParams[0]) on it directly. It is
    /// stored after OnUpdateEvents, replacing whatever entry the update may have left under the id.
    /// </summary>
    private GMEventProgression StartEvent(int start, int end, int divisor, int stamina)
    {
        var zone = new ZoneGMEvent
        {
            EventId = EventId, MinPlayerLevel = 1, MaxPlayerLevel = 100, SessionMapName = "Zone52/event", CurrencyCode = "zone52",
            MaxStamina = 5, StaminaRefillStartPrice = start, StaminaRefillEndPrice = end, StaminaRefillPriceDivisor = divisor,
        };
        GetGMEventsResult result = GetGMEventsResult.Pack(1, [zone]);
        result.Unpack();
        _profile.GMEventManager.OnUpdateEvents(result);
        GMEventProgression progression = GMEventProgression.Create(EventId, "ZoneGMEvent", 1, 1);
        progression.CounterEx = stamina;
        _profile.Data.GMEvents.Events[EventId] = progression;
        return progression;
    }

    // The refills bought one after another through the shop path: the price each was offered at, or null once refused.
    private List<int?> BuyRefills(int count)
    {
        var prices = new List<int?>();
        for (int i = 0; i < count; i++)
        {
            int before = Res.Premium;
            bool? outcome = null;
            ZoneGMEventStaminaPipeline.BuyStamina(Zones, () => outcome = true, () => outcome = false);
            // Read while the dialog is still open, because the price is back at -1 once a purchase
            // completes.
            int offered = ZoneGMEventStaminaPipeline.StaminaPrice;
            // A currency button marks a real offer; a refused price shows a notice without one.
            if (Modal.DialogView.ButtonViews.Any(b => b.Button!.Type == AlertButtonType.Currency)) Press(AlertButtonType.Currency);
            else Press(AlertButtonType.Positive);   // the refusal's notice
            // The callback must already have run by the time the button press returns.
            Assert.NotNull(outcome);
            if (outcome == true)
            {
                Assert.Equal(offered, before - Res.Premium);
                prices.Add(offered);
            }
            else
            {
                Assert.Equal(before, Res.Premium);
                prices.Add(null);
            }
        }
        return prices;
    }

    /// <summary>
    /// In the first row the price climbs by (50 - 10) / 4 = 10 per refill and then stays at 50. In
    /// the second the step is (-50 - 10) / 2 = -30, so the next price would be -20 and is refused;
    /// a refusal does not advance the count, so later tries are refused too. The third has a
    /// divisor of 0 with equal ends and stays at 30. An expected -1 marks a refusal, not a price.
    /// </summary>
    [Theory]
    [InlineData(10, 50, 4, new int[] { 10, 20, 30, 40, 50, 50 })]
    [InlineData(10, -50, 2, new int[] { 10, -1, -1, -1 })]
    [InlineData(30, 30, 0, new int[] { 30, 30, 30 })]
    public void Refills_cost_from_the_start_price_to_the_end_price_and_a_price_below_one_is_refused(int start, int end, int divisor, int[] expected)
    {
        GMEventProgression progression = StartEvent(start, end, divisor, 0);
        // Far above the 200 that the dearest row spends, so a refusal can only come from the
        // price.
        SetPremium(10_000);
        List<int?> prices = BuyRefills(expected.Length);
        Assert.Equal(expected.Select(p => p < 0 ? (int?)null : p), prices);
        // Each bought refill filled the bar and was counted; a refused one neither.
        Assert.Equal(expected.Count(p => p > 0), progression.IntParams[0]);
        Assert.Equal(expected[0] > 0 ? 5 : 0, progression.CounterEx);
    }

    [Fact]
    public void The_check_passes_with_stamina_and_without_it_offers_the_refill_which_then_starts_the_battle()
    {
        GMEventProgression progression = StartEvent(10, 50, 4, 1);
        int started = 0, failed = 0;
        // True means the start callback has already run; false leaves the outcome to a dialog or
        // to the failure callback.
        Assert.True(ZoneGMEventStaminaPipeline.CheckStaminaForSessionStart(Zones, () => started++, () => failed++));
        Assert.Equal((1, 0), (started, failed));
        Assert.False(Modal.HasActiveDialogs);

        progression.CounterEx = 0;
        SetPremium(5);
        Assert.False(ZoneGMEventStaminaPipeline.CheckStaminaForSessionStart(Zones, () => started++, () => failed++));
        Assert.Equal(TextManager.ParseAndFormat("gmevent_zone_no_stamina_restart"), Modal.DialogView.Message);
        Press(AlertButtonType.Positive);   // OK: the refill's offer
        Press(AlertButtonType.Currency);
        // Short of premium: the not-enough notice, whose OK reports the failure; nothing spent, no stamina.
        Assert.Equal(TextManager.ParseAndFormat("warning_notenough_premium"), Modal.DialogView.Message);
        Press(AlertButtonType.Positive);
        // The 1 in started is left from the first check; this round added only the failure.
        Assert.Equal((1, 1, 5, 0), (started, failed, Res.Premium, progression.CounterEx));

        SetPremium(100);
        Assert.False(ZoneGMEventStaminaPipeline.CheckStaminaForSessionStart(Zones, () => started++, () => failed++));
        Press(AlertButtonType.Positive);
        Press(AlertButtonType.Currency);
        // The refill cost the start price, 100 - 10 = 90, and its purchase ran the start callback
        // without a second check.
        Assert.Equal((2, 1, 90, 5), (started, failed, Res.Premium, progression.CounterEx));
        Assert.Equal(-1, ZoneGMEventStaminaPipeline.StaminaPrice);
    }

    [Fact]
    public void The_end_of_battle_restart_of_a_zone_event_battle_waits_for_stamina()
    {
        global::Settings.SettingsManager settings = global::Settings.SettingsManager.Load();
        settings.Init();
        _core.settings = settings;
        _profile.GameSettings = settings;
        GMEventProgression progression = StartEvent(10, 50, 4, 0);
        // PointName equals the SessionMapName given in StartEvent, and the mode marks the battle
        // as a zone event's.
        var report = new SessionEndReport
        {
            Result = SessionResult.Loss, Mode = SessionMode.ZoneEvent, StartPlayerHp = 20, PlayerHp = 0, PointName = "Zone52/event",
            SessionRewards = new SessionRewards { RewardRow = 0, RewardIndex = 0, Action = CurrencyAction.EpveLoot },
        };
        VictoryWindow window = Ui.Require<WindowController>().ShowVictoryScreen(report, null);
        window.OnRestart();
        Assert.False(window.HasState(VictoryWindow.States.Closing));
        Assert.Equal(TextManager.ParseAndFormat("gmevent_zone_no_stamina_restart"), Modal.DialogView.Message);
        Press(AlertButtonType.Positive);
        Press(AlertButtonType.Negative);   // the refill declined: the window stays

        progression.CounterEx = 1;
        // With one stamina the restart goes through at once, with no dialog to answer.
        window.OnRestart();
        Assert.True(window.HasState(VictoryWindow.States.Restart | VictoryWindow.States.Closing));
    }

    [Fact]
    public void Without_an_active_zone_event_the_check_fails_at_once()
    {
        int failed = 0;
        // StartEvent is not called here, so there is no event to find; the failure is reported
        // before the call returns.
        Assert.False(ZoneGMEventStaminaPipeline.CheckStaminaForSessionStart(Zones, null, () => failed++));
        Assert.Equal(1, failed);
        Assert.False(Modal.HasActiveDialogs);
    }

    [Fact]
    public void Two_queued_stamina_flows_each_report_once_to_the_caller_that_opened_them()
    {
        // Dialogs queue in order: confirming A's notice puts A's offer behind B's notice, so two
        // confirmations in a row reach A's offer first.
        GMEventProgression progression = StartEvent(10, 50, 4, 0);
        SetPremium(100);
        int aStarted = 0, aFailed = 0, bStarted = 0, bFailed = 0;
        Assert.False(ZoneGMEventStaminaPipeline.CheckStaminaForSessionStart(Zones, () => aStarted++, () => aFailed++));
        Assert.False(ZoneGMEventStaminaPipeline.CheckStaminaForSessionStart(Zones, () => bStarted++, () => bFailed++));
        // Both notices lead to their own refill offers; the first offer is declined, the second bought.
        Press(AlertButtonType.Positive);
        Press(AlertButtonType.Positive);
        Assert.Equal(TextManager.ParseAndFormat("gmevent_buy_stamina_for_premium"), Modal.DialogView.Message);
        Press(AlertButtonType.Negative);
        // Declining A's offer must not touch B's counters, which would happen if the later call's
        // callbacks replaced the earlier ones.
        Assert.Equal((0, 1, 0, 0), (aStarted, aFailed, bStarted, bFailed));
        Press(AlertButtonType.Currency);
        Assert.Equal((0, 1, 1, 0), (aStarted, aFailed, bStarted, bFailed));
        Assert.Equal((90, 5), (Res.Premium, progression.CounterEx));
        Assert.False(Modal.HasActiveDialogs);
    }
}
