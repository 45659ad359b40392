/*
 * Checks that changes to a player profile reach the map HUD's counters through the listener
 * registered on it. The constructor builds the UI, then a fresh profile, and joins the two with
 * the shared listener. Some tests change the profile's resources and read the HUD's texts; others
 * call the listener directly, which leaves the profile's own balances out of the check. The spend
 * test also puts a recording game into the static RunningGame.Current and reads back what was
 * tracked.
 */
using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

/// <summary>The profile's change listener drives the map HUD's counters from the profile's own changes.</summary>
public sealed class ProfileListenerTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly MapUiController _hud;
    private readonly PlayerProfile _profile;

    public ProfileListenerTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        // The controller can be looked up only after CreateUi has run.
        _hud = Ui.Require<MapUiController>();
        _profile = ProfileKit.New();
        // Without this link, resource updates on the profile would not reach the HUD fields the
        // tests read.
        _profile.SetChangeListener(Ui.ProfileListener);
    }

    public void Dispose()
    {
        // Torn down in reverse order of creation: the cards were set up after the root fixture.
        _cards.Dispose();
        _fx.Dispose();
    }

    [Fact]
    public void The_hud_counters_show_the_balances_and_follow_every_change_of_them()
    {
        // A new profile holds 750 Lumen, 20 premium and 9 keys.
        _profile.Resources!.FullUpdateUI();
        Assert.Equal(("750", "20", "9"), (_hud.LumenText, _hud.StarsText, _hud.KeysText));

        // Amounts are signed differences, not new balances: 750 + 250 = 1000, 20 - 5 = 15 and 9 +
        // 3 = 12.
        _profile.Resources.UpdateResource(PlayerResource.CreateLumen(250), CurrencyAction.SessionReward, true);
        _profile.Resources.UpdateResource(PlayerResource.CreatePremuim(-5), CurrencyAction.Purchase, true);
        _profile.Resources.UpdateResource(PlayerResource.CreateKeys(3), CurrencyAction.SessionReward, true);
        Assert.Equal(("1000", "15", "12"), (_hud.LumenText, _hud.StarsText, _hud.KeysText));

        // An essence other than red crystals moves no counter; the ship's badge is recounted.
        _profile.Resources.UpdateResource(PlayerResource.CreateEssence(10, EssenceTypes.Fire, 0), CurrencyAction.SessionReward, true);
        _profile.Resources.UpdateResource(PlayerResource.CreateEssence(10, EssenceTypes.Fire, 0), CurrencyAction.SessionReward, true);
        Assert.Equal(("1000", "15"), (_hud.LumenText, _hud.StarsText));
        Assert.DoesNotContain(_fx.Lines(LogLevel.Log), l => l.Contains("not built", StringComparison.Ordinal) && l.Contains("ship", StringComparison.Ordinal));
    }

    [Fact]
    public void While_a_battle_holds_the_counters_the_lumen_is_recorded_but_not_shown()
    {
        _hud.SetLumen(300);
        // While this flag is set, a gain goes into ReceivedLumen only: 750 + 40 = 790 is received,
        // while the text and ShownLumen stay at 300.
        _hud.WaitForResourceUpdate = true;
        _profile.Resources!.UpdateResource(PlayerResource.CreateLumen(40), CurrencyAction.SessionReward, true);
        Assert.Equal(("300", 300, 790), (_hud.LumenText, _hud.ShownLumen, _hud.ReceivedLumen));
        _hud.WaitForResourceUpdate = false;
        // With the flag cleared, a full refresh brings the label to the profile's real balance,
        // replacing the 300 set by hand.
        _profile.Resources.FullUpdateUI();
        Assert.Equal("790", _hud.LumenText);
    }

    // Only a fall of the premium balance is a spend for the attribution service: the amount at the player's level.
    [Theory]
    [InlineData(10, 15, "")]
    [InlineData(15, 10, "af_spent_credits af_level=1 af_quantity=5")]
    [InlineData(12, 12, "")]
    public void A_premium_fall_is_a_spend_and_a_rise_is_not(int oldValue, int newValue, string sent)
    {
        var game = new AttributionGame(_profile);
        RunningGame.Current = game;
        try
        {
            // The new value comes before the old one; swapping them would turn the 15 to 10 spend
            // into a rise.
            Ui.ProfileListener.UpdateResource(ResourceTypes.Premium, newValue, oldValue);
        }
        finally
        {
            // The current game is static, so it is cleared even when the call throws, or later
            // tests would see this one.
            RunningGame.Current = null;
        }
        Assert.Equal(newValue.ToString(System.Globalization.CultureInfo.InvariantCulture), _hud.StarsText);
        // With nothing tracked the join gives an empty string, which is what the rise and the
        // unchanged balance expect.
        Assert.Equal(sent, string.Join("|", game.Sent));
    }

    /// <summary>
    /// One object plays game, platform and attribution service, so a lookup from the running game
    /// ends in its own Sent list; the profile passed in supplies the level.
    /// </summary>
    private sealed class AttributionGame(PlayerProfile profile) : DefaultPlatform, IRunningGame, IAppsFlyer
    {
        public List<string> Sent { get; } = [];
        public PlayerProfile? PlayerProfile => profile;
        public global::Settings.SettingsManager? Settings => null;
        public IPlatform? Platform => this;
        public Loader? Loader => null;
        public uint PlayerId => 0;
        public bool InBattle => false;
        public override IPlatformGraphics Graphics => new DefaultGraphics();
        public override IAppsFlyer AppsFlyerService => this;
        /// <summary>
        /// Flattens an event to its name and key=value pairs in the dictionary's enumeration order,
        /// so the expected text also fixes the order of the parameters.
        /// </summary>
        public void Track(string eventName, Dictionary<string, string> data) => Sent.Add(eventName + " " + string.Join(" ", data.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void A_zone_event_level_change_while_the_map_shows_an_ordinary_area_does_nothing()
    {
        // There is no assertion: the test passes as long as the call does not throw.
        Ui.ProfileListener.UpdateZoneEventPointLevel(3);
    }

    // Halves go to the even neighbour.
    [Theory]
    [InlineData(1002.5, "1002")]
    [InlineData(1003.5, "1004")]
    [InlineData(999.4, "999")]
    [InlineData(-0.5, "0")]
    public void The_first_pvp_rating_is_shown_at_once_rounded(double rating, string shown)
    {
        // The fixture is new for each case, so this is the first rating the HUD receives and no
        // stepping is needed before reading it. The -0.5 case also requires "0" rather than "-0".
        Ui.ProfileListener.UpdatePlayerPvpRating(rating);
        Assert.Equal(shown, _hud.PvpRatingText);
    }

    [Fact]
    public void A_changed_pvp_rating_counts_to_its_new_value_over_half_a_second()
    {
        Ui.ProfileListener.UpdatePlayerPvpRating(1000);
        Ui.ProfileListener.UpdatePlayerPvpRating(1100);
        _fx.Step(3);
        int midway = int.Parse(_hud.PvpRatingText, System.Globalization.CultureInfo.InvariantCulture);
        // The upper bound leaves out 1100, so a rating that jumped straight to its target would
        // fail here.
        Assert.InRange(midway, 1000, 1099);
        _fx.Step(40);
        Assert.Equal("1100", _hud.PvpRatingText);
    }
}
