using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

/// <summary>The appearance rules of the offer kinds: level and hour windows, progress, first purchase, counters, context texts.</summary>
public sealed class OfferAppearanceTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();

    public OfferAppearanceTests() => _profile.Data.Level = 10;

    public void Dispose() => _cards.Dispose();

    private int LocalHour => _profile.CurrentTime.ToLocalTime().Hour;

    [Theory]
    [InlineData(10, 0, true)]
    [InlineData(11, 0, false)]    // not reached yet
    [InlineData(5, 10, false)]    // gone at the disappear level
    [InlineData(5, 11, true)]
    public void The_base_rule_keeps_the_level_window(int appear, int disappear, bool expected) =>
        Assert.Equal(expected, new ContextOfferSetting { AppearLevel = appear, DisappearLevel = disappear }.CanAppear(_profile, null));

    [Theory]
    [InlineData(0, 1, true)]      // start <= h < end
    [InlineData(1, 2, false)]
    [InlineData(0, 23, true)]     // wraps past midnight: h >= start
    [InlineData(2, 1, true)]      // wraps past midnight: h < end
    [InlineData(1, 0, false)]     // the wrapped window's gap
    [InlineData(5, 5, true)]      // equal bounds: any hour
    public void The_base_rule_keeps_the_hour_window(int startOffset, int endOffset, bool expected)
    {
        var offer = new ContextOfferSetting { ActivateStartHour = (LocalHour + startOffset) % 24, ActivateEndHour = (LocalHour + endOffset) % 24 };
        if (startOffset == 5) offer.ActivateEndHour = offer.ActivateStartHour;
        Assert.Equal(expected, offer.CanAppear(_profile, null));
    }

    [Fact]
    public void A_progress_offer_answers_the_level_reached_then_the_level_won_then_the_scenario()
    {
        var byLevel = new ProgressOfferSetting { AppearLevel = 10 };
        Assert.True(byLevel.CanAppear(_profile, new ProgressOfferArgs { PlayerLevelReached = 10 }));
        Assert.False(byLevel.CanAppear(_profile, new ProgressOfferArgs { PlayerLevelReached = 9 }));
        Assert.False(byLevel.CanAppear(_profile, null));

        var byWin = new ProgressOfferSetting { LevelToWin = "Zone01_Start/s2" };
        Assert.True(byWin.CanAppear(_profile, new ProgressOfferArgs { LevelWon = "Zone01_Start/s2" }));
        Assert.False(byWin.CanAppear(_profile, new ProgressOfferArgs { LevelWon = "Zone01_Start/s1" }));

        ProfileRegistryKeys scenario = Enum.GetValues<ProfileRegistryKeys>().First(k => k != default);
        var byScenario = new ProgressOfferSetting { ScenarioToComplete = scenario };
        Assert.True(byScenario.CanAppear(_profile, new ProgressOfferArgs { ScenarioCompleted = scenario }));
        Assert.False(byScenario.CanAppear(_profile, new ProgressOfferArgs()));
    }

    [Fact]
    public void A_first_purchase_offer_is_for_non_payers_on_its_days()
    {
        DayOfWeek today = _profile.CurrentTime.ToLocalTime().DayOfWeek;
        Assert.True(new FirstBuyOfferSetting().CanAppear(_profile, null));
        Assert.True(new FirstBuyOfferSetting { DaysOfWeek = [today] }.CanAppear(_profile, null));
        Assert.False(new FirstBuyOfferSetting { DaysOfWeek = [(DayOfWeek)(((int)today + 1) % 7)] }.CanAppear(_profile, null));
        _profile.UpdateLastPayment(199);
        Assert.False(new FirstBuyOfferSetting().CanAppear(_profile, null));
    }

    [Fact]
    public void A_counter_offer_needs_the_losses_of_its_trigger_and_a_player_without_the_card()
    {
        var offer = new CounterOfferSetting
        {
            HasNotCards = ["kit_rare_tower"],
            Triggers = [new CounterOfferTrigger { MinLevel = 5, MaxLevel = 20, Entities = ["kit_wolf_creep"], NeedLossCount = 2 }],
        };
        var state = new ContextOfferState();
        var loss = new CounterOfferArgs(state) { Entities = ["kit_wolf_creep", "kit_ogre_boss_creep"] };
        Assert.False(offer.CanAppear(_profile, loss));   // first loss counted
        Assert.Equal(1, state.TriggerCounter);
        Assert.False(offer.CanAppear(_profile, new CounterOfferArgs(state) { Entities = ["kit_ogre_boss_creep"] }));
        Assert.True(offer.CanAppear(_profile, loss));    // second loss: passes and counts afresh
        Assert.Equal(0, state.TriggerCounter);

        _profile.Collection!.AddCard(new RegularCardInstance { TypeId = "kit_rare_tower" });
        Assert.False(offer.CanAppear(_profile, loss));
        Assert.False(offer.CanAppear(_profile, loss));
    }

    [Fact]
    public void Sale_and_keys_offers_keep_to_their_context_and_the_operator_offer_never_shows()
    {
        Assert.True(new SellOfferSetting { NeedContext = "chest" }.CanAppear(_profile, "chest"));
        Assert.False(new SellOfferSetting { NeedContext = "chest" }.CanAppear(_profile, "map"));
        Assert.True(new SellOfferSetting().CanAppear(_profile, "map"));
        Assert.False(new KeyOfferSettings { NeedContext = "keys", AppearLevel = 11 }.CanAppear(_profile, "keys"));
        Assert.True(new KeyOfferSettings { NeedContext = "keys" }.CanAppear(_profile, "keys"));
        Assert.False(new MtsOfferSetting().CanAppear(_profile, null));
    }
}
