/*
 * Checks when each kind of offer lets itself appear, by building offer settings in place and
 * calling CanAppear with a profile and a context object. The context differs by offer kind:
 * nothing, a text, progress or counter arguments, or a card instance. The test framework makes a
 * new instance for each test case, so the field initialisers register cards, runes, recipes and a
 * clock, the constructor brings the profile to a known state, and Dispose releases the
 * registrations. Expected values rest on level 10, local hour 15 and the recipes registered here.
 */
using Game.Tests.Profile;
using System.Globalization;
using Korv;

namespace Game.Tests.Meta;

/// <summary>The appearance rules of the offer kinds: level and hour windows, progress, first purchase, counters, context texts, runes, essences.</summary>
public sealed class OfferAppearanceTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// The four runes share one slot, so the category tells which cards they suit. The damage rune
    /// suits towers and magic alike, the crew rune neither.
    /// </summary>
    private readonly IDisposable _runes = SettingsStorage.AddCardTypesForTests(
        new RuneCardType("oa_tower_rune1", "oa_tower_rune", 83001) { Slot = RuneSlots.Slot1, Category = UseCategories.ForTower },
        new RuneCardType("oa_damage_rune1", "oa_damage_rune", 83002) { Slot = RuneSlots.Slot1, Category = UseCategories.ForTower | UseCategories.ForMagic },
        new RuneCardType("oa_magic_rune1", "oa_magic_rune", 83003) { Slot = RuneSlots.Slot1, Category = UseCategories.ForMagic },
        new RuneCardType("oa_crew_rune1", "oa_crew_rune", 83004) { Slot = RuneSlots.Slot1, Category = UseCategories.ForCrew });

    // Evolving from rarity 1 needs 100 Fire and 60 Water; the crew and enchant cards get a recipe too, to show their kind alone keeps them out.
    private readonly IDisposable[] _recipes =
    [
        SettingsStorage.AddEvolveRecipeForTests("kit_tooth_tower", 1, new EvolveRecipe(EssenceTypes.Fire, 0, 100), new EvolveRecipe(EssenceTypes.Water, 0, 60)),
        SettingsStorage.AddEvolveRecipeForTests("kit_lightning_magic", 1, new EvolveRecipe(EssenceTypes.Fire, 0, 60), new EvolveRecipe(EssenceTypes.Fire, 0, 40)),
        SettingsStorage.AddEvolveRecipeForTests("kit_cook_crew", 1, new EvolveRecipe(EssenceTypes.Fire, 0, 100)),
        SettingsStorage.AddEvolveRecipeForTests("kit_use_enchant_tower", 1, new EvolveRecipe(EssenceTypes.Fire, 0, 100)),
    ];

    private readonly PlayerProfile _profile = ProfileKit.New();

    // The offers' hours and days are the device's: at UTC+3 the kit's time, Sunday 12:00 UTC, is 15:00 on Sunday.
    private readonly IDisposable _clock = ProfileKit.Clock(ProfileKit.FixedZone(3));

    public OfferAppearanceTests()
    {
        _profile.Data.Level = 10;
        // Owned runes count against a rune offer and an owned card stops a counter offer, so the
        // collection has to hold only what a test adds.
        _profile.Collection!.Clear();
    }

    public void Dispose()
    {
        // Releases in the opposite order to the registrations, so the recipes that name kit cards
        // go before the cards themselves.
        _clock.Dispose();
        foreach (IDisposable recipe in _recipes) recipe.Dispose();
        _runes.Dispose();
        _cards.Dispose();
    }

    /// <summary>A card outside the collection at a rarity, fuse level and shard flag.</summary>
    private static RegularCardInstance Card(string id, int rarity, int fuseLevel = 1, bool shard = false) => new()
    {
        TypeId = id,
        IsShard = shard,
        Upgrades = new CardUpgrades(rarity) { FuseExp = ConstantData.GetTotalExpForFuse(fuseLevel, 0, false) },
    };

    /// <summary>Rune lists written "type:rarity,type:rarity" with the "oa_" and "_rune1" of the ids left out.</summary>
    private static IEnumerable<(string Id, int Rarity)> Runes(string list) =>
        list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split(':')).Select(r => ($"oa_{r[0]}_rune1", int.Parse(r[1], CultureInfo.InvariantCulture)));

    /// <summary>
    /// UpdateResource takes a change, not a balance, so the current count is subtracted first: with
    /// 40 Fire held, asking for 100 sends 60 and asking for 0 sends -40.
    /// </summary>
    private void SetEssence(EssenceTypes type, int value) =>
        _profile.Resources!.UpdateResource(ResourceTypes.Essence, value - _profile.Resources.GetEssenceCount(type, 0), CurrencyAction.Cheat, type, 0);

    /// <summary>
    /// The hour at UTC+3 when the kit's time is 12:00 UTC. The hour window cases are offsets from
    /// it, so it must change together with the zone in _clock.
    /// </summary>
    private const int LocalHour = 15;

    /// <summary>
    /// The lower bound is inclusive and the upper one exclusive: at level 10, AppearLevel 10 passes
    /// while DisappearLevel 10 already refuses. A DisappearLevel of 0 sets no upper bound, which is
    /// why the first case passes.
    /// </summary>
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
        // Offsets 0 and 23 give the window 15 to 14, which wraps, and 15 >= 15 lets it pass.
        // Offsets 1 and 0 give 16 to 15, and hour 15 is neither at or after 16 nor before 15.
        var offer = new ContextOfferSetting { ActivateStartHour = (LocalHour + startOffset) % 24, ActivateEndHour = (LocalHour + endOffset) % 24 };
        if (startOffset == 5) offer.ActivateEndHour = offer.ActivateStartHour;
        Assert.Equal(expected, offer.CanAppear(_profile, null));
    }

    [Fact]
    public void A_progress_offer_answers_the_level_reached_then_the_level_won_then_the_scenario()
    {
        var byLevel = new ProgressOfferSetting { AppearLevel = 10 };
        // The level comes from the arguments, not from the profile: the profile stays at level 10
        // in all three calls, and yet 9 in the arguments, or no arguments, refuses the offer.
        Assert.True(byLevel.CanAppear(_profile, new ProgressOfferArgs { PlayerLevelReached = 10 }));
        Assert.False(byLevel.CanAppear(_profile, new ProgressOfferArgs { PlayerLevelReached = 9 }));
        Assert.False(byLevel.CanAppear(_profile, null));

        var byWin = new ProgressOfferSetting { LevelToWin = "Zone01_Start/s2" };
        Assert.True(byWin.CanAppear(_profile, new ProgressOfferArgs { LevelWon = "Zone01_Start/s2" }));
        Assert.False(byWin.CanAppear(_profile, new ProgressOfferArgs { LevelWon = "Zone01_Start/s1" }));

        // A key other than the default is picked so that arguments with no scenario set, as in the
        // last assertion, cannot match the offer by accident.
        ProfileRegistryKeys scenario = Enum.GetValues<ProfileRegistryKeys>().First(k => k != default);
        var byScenario = new ProgressOfferSetting { ScenarioToComplete = scenario };
        Assert.True(byScenario.CanAppear(_profile, new ProgressOfferArgs { ScenarioCompleted = scenario }));
        Assert.False(byScenario.CanAppear(_profile, new ProgressOfferArgs()));
    }

    // The days are the device's: at UTC+3 Sunday's last minute is 20:59 UTC, and 21:00 UTC is Monday.
    [Theory]
    [InlineData(12, 0, DayOfWeek.Sunday)]
    [InlineData(20, 59, DayOfWeek.Sunday)]
    [InlineData(21, 0, DayOfWeek.Monday)]
    public void A_first_purchase_offer_is_for_non_payers_on_its_days(int utcHour, int utcMinute, DayOfWeek today)
    {
        // The hours count from midnight UTC of the kit's Sunday. 20:59 UTC is 23:59 local, and a
        // minute later it is Monday, so a rule that read the UTC day would fail the third case.
        _profile.UpdateTime(ProfileKit.Start.Date.AddHours(utcHour).AddMinutes(utcMinute), true);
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
        // The arguments carry the state object, so the count survives from call to call. One
        // listed entity among those of the loss is enough: the wolf is in the trigger, the boss is
        // not.
        var loss = new CounterOfferArgs(state) { Entities = ["kit_wolf_creep", "kit_ogre_boss_creep"] };
        Assert.False(offer.CanAppear(_profile, loss));   // first loss counted
        Assert.Equal(1, state.TriggerCounter);
        // A loss without the trigger's entity leaves the count at 1. Had it been reset, the next
        // loss would only bring it to 1 again and the offer would not pass.
        Assert.False(offer.CanAppear(_profile, new CounterOfferArgs(state) { Entities = ["kit_ogre_boss_creep"] }));
        Assert.True(offer.CanAppear(_profile, loss));    // second loss: passes and counts afresh
        Assert.Equal(0, state.TriggerCounter);

        _profile.Collection!.AddCard(new RegularCardInstance { TypeId = "kit_rare_tower" });
        // Asked twice because a single refusal would prove nothing: the count was just reset to 0,
        // so a first loss is refused anyway. The second would reach 2 and pass if the card were
        // not owned.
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

    /// <summary>
    /// The count is of distinct rune types, not of runes: tower:3, tower:5 and an owned tower:6
    /// make one type and the offer stays, while tower:3 with damage:4 makes two and it goes. For
    /// the magic card the tower rune does not count, so magic:3 with tower:3 leaves one.
    /// </summary>
    [Theory]
    [InlineData("kit_tooth_tower", 1, false, "", "", true)]
    [InlineData("kit_l_poison_tower", 1, false, "", "", false)]             // not one of the offer's cards
    [InlineData("kit_tooth_tower", 0, false, "", "", false)]                // not one of its rarities
    [InlineData("kit_tooth_tower", 1, true, "", "", false)]                 // a shard
    [InlineData("kit_use_enchant_tower", 1, false, "", "", false)]          // an enchant
    [InlineData("kit_tooth_tower", 1, false, "tower:3", "", true)]          // one strong rune type
    [InlineData("kit_tooth_tower", 1, false, "tower:3", "damage:4", false)] // two: one fitted, one owned
    [InlineData("kit_tooth_tower", 1, false, "", "tower:3,damage:5", false)]
    [InlineData("kit_tooth_tower", 1, false, "tower:3,tower:5", "tower:6", true)] // one type counted once
    [InlineData("kit_tooth_tower", 1, false, "tower:2", "damage:2", true)]  // below the lowest rarity
    [InlineData("kit_tooth_tower", 1, false, "tower:3", "magic:3,crew:4", true)]  // owned runes for other kinds
    [InlineData("kit_lightning_magic", 2, false, "", "magic:3,damage:3", false)]
    [InlineData("kit_lightning_magic", 2, false, "", "magic:3,tower:3", true)]
    public void A_rune_offer_is_for_its_cards_while_they_lack_strong_runes(string id, int rarity, bool shard, string fitted, string owned, bool expected)
    {
        // The enchant card is listed and its rarity fits, so only its kind can refuse it. Runes
        // count as strong from rarity 3, and two different strong types that suit the card, fitted
        // or owned, close the offer.
        var offer = new RuneOfferSetting { Cards = ["kit_tooth_tower", "kit_lightning_magic", "kit_use_enchant_tower"], CardRarities = [1, 2], NoRuneMinRarity = 3 };
        RegularCardInstance card = Card(id, rarity, shard: shard);
        int socket = 0;
        foreach ((string runeId, int runeRarity) in Runes(fitted))
            card.Upgrades.ActiveRunes![socket++] = new ActiveRune { CardTypeId = runeId, Rarity = runeRarity };
        foreach ((string runeId, int runeRarity) in Runes(owned))
            _profile.Collection!.AddCard(CardInstanceHelper.InstantiateCardWithRarity(runeId, runeRarity, CurrencyAction.OpenBooster));

        Assert.Equal(expected, offer.CanAppear(_profile, card));
    }

    [Fact]
    public void A_rune_offer_without_lists_takes_any_card_but_not_outside_its_levels_or_without_a_card()
    {
        // Two strong types are fitted, enough to refuse the offer once a lowest rune rarity is
        // set. That bound is inclusive: rarity 6 counts against NoRuneMinRarity 6.
        RegularCardInstance card = Card("kit_l_poison_tower", 5);
        card.Upgrades.ActiveRunes![0] = new ActiveRune { CardTypeId = "oa_tower_rune1", Rarity = 6 };
        card.Upgrades.ActiveRunes[1] = new ActiveRune { CardTypeId = "oa_damage_rune1", Rarity = 6 };
        Assert.True(new RuneOfferSetting().CanAppear(_profile, card));   // no lowest rune rarity: runes do not count
        Assert.False(new RuneOfferSetting { NoRuneMinRarity = 6 }.CanAppear(_profile, card));
        Assert.False(new RuneOfferSetting { AppearLevel = 11 }.CanAppear(_profile, card));
        // The context has to be a card instance; the card's id as text is refused just like no
        // context.
        Assert.False(new RuneOfferSetting().CanAppear(_profile, "kit_l_poison_tower"));
        Assert.False(new RuneOfferSetting().CanAppear(_profile, null));
    }

    // Min fuse level for evolving at rarity 1 is 25.
    [Theory]
    [InlineData("kit_tooth_tower", 1, 25, 0, 0, true)]          // short of 100 Fire and 60 Water
    [InlineData("kit_tooth_tower", 1, 25, 40, 0, true)]         // 60 short of each: Water is not shorter
    [InlineData("kit_tooth_tower", 1, 25, 50, 0, false)]        // Water falls 60 short, Fire only 50
    [InlineData("kit_tooth_tower", 1, 25, 99, 60, true)]
    [InlineData("kit_tooth_tower", 1, 25, 100, 0, false)]       // enough Fire
    [InlineData("kit_tooth_tower", 1, 24, 0, 0, false)]         // not fused far enough
    [InlineData("kit_tooth_tower", 0, 25, 0, 0, false)]         // not the offer's rarity
    [InlineData("kit_l_poison_tower", 1, 25, 0, 0, false)]      // no recipe of its own
    [InlineData("kit_lightning_magic", 1, 25, 99, 0, true)]     // entries of one essence add up to 100
    [InlineData("kit_lightning_magic", 1, 25, 100, 0, false)]
    [InlineData("kit_cook_crew", 1, 25, 0, 0, false)]           // neither tower nor magic
    [InlineData("kit_use_enchant_tower", 1, 25, 0, 0, false)]   // an enchant
    public void An_essence_offer_is_for_an_evolvable_card_short_of_its_essence_most(string id, int rarity, int fuseLevel, int fire, int water, bool expected)
    {
        // The rule compares what is missing of each essence. Fire 50 and Water 0 leave 50 and 60
        // missing, so Water is shorter and the Fire offer stays away; Fire 40 leaves 60 and 60,
        // and a tie still goes to the offer's essence.
        SetEssence(EssenceTypes.Fire, fire);
        SetEssence(EssenceTypes.Water, water);
        var offer = new EssenceOfferSetting { CardRarity = 1, EssenceType = EssenceTypes.Fire };

        Assert.Equal(expected, offer.CanAppear(_profile, Card(id, rarity, fuseLevel)));
    }

    [Fact]
    public void An_essence_offer_needs_a_whole_card_of_its_essence_within_its_levels()
    {
        SetEssence(EssenceTypes.Fire, 0);
        Assert.False(new EssenceOfferSetting { CardRarity = 1, EssenceType = EssenceTypes.Fire }.CanAppear(_profile, Card("kit_tooth_tower", 1, 25, shard: true)));
        Assert.False(new EssenceOfferSetting { CardRarity = 1, EssenceType = EssenceTypes.Fire, AppearLevel = 11 }.CanAppear(_profile, Card("kit_tooth_tower", 1, 25)));
        Assert.False(new EssenceOfferSetting { CardRarity = 1, EssenceType = EssenceTypes.Stone }.CanAppear(_profile, Card("kit_tooth_tower", 1, 25)));  // not in the recipe
        Assert.False(new EssenceOfferSetting { CardRarity = 1, EssenceType = EssenceTypes.Fire }.CanAppear(_profile, null));
    }
}
