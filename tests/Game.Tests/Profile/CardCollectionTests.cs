/*
 * Checks the player's card collection: how cards count against the rune and other-card limits,
 * buying more room, deck sizes by level, clearing, and the shared-card notice that goes out with a
 * commit. xUnit builds a new instance per test, so the constructor gives each test a new profile
 * with a recording statistics sink and an emptied collection. Tests put cards straight into the
 * saved data through Own, then read counts and limits from the collection. The limits are cached,
 * so after the level or the bought units are changed by hand, an update method or Clear has to run
 * before the new limit can be read.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

public class CardCollectionTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly RecordingStatistics _statistics = new();
    private readonly PlayerProfile _profile;

    public CardCollectionTests()
    {
        _profile = ProfileKit.New(statistics: _statistics);
        // These tests count cards: the starting cards are taken away first.
        _profile.Collection!.Clear();
    }

    public void Dispose() => _cards.Dispose();

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    /// <summary>
    /// Writes to the saved list directly, past the collection's own AddCard. CheckCardType turns
    /// the interface the factories return into the stored class, and throws
    /// InvalidOperationException when it cannot.
    /// </summary>
    private void Own(ICardInstance card) => Collection.Data.Collection.Add(PlayerProfileCardCollection.CheckCardType<RegularCardInstance>(card));

    [Fact]
    public void Cards_made_by_the_factories_fill_the_inventories_up_to_their_limits()
    {
        Assert.Equal((15, 30), (Collection.MaxRuneCardCount, Collection.MaxOtherCardCount));
        for (int i = 0; i < 15; i++)
        {
            // i % 3 spreads the fifteen runes over rarities 0, 1 and 2, five of each; that is the
            // 5 expected from GetSimilarRunesCount below.
            Own(CardInstanceHelper.InstantiateCardWithRarity("kit_speed_tower_rune2", i % 3, CurrencyAction.Craft));
        }
        Own(CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Startup));
        Own(CardInstanceHelper.InstantiateCardWithRarity("kit_ogre_boss_creep", 0, CurrencyAction.Startup));
        Own(CardInstanceHelper.InstantiateCardWithRarity("kit_cook_crew", 0, CurrencyAction.Startup));
        // Shard stacks take no room: the other-card count stays at 3 (tower, boss creep, crew) and
        // the tower count at 1, although these shards belong to a tower type.
        Own(CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 7, CurrencyAction.OpenBooster, 3));
        Own(CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 2, CurrencyAction.OpenBooster, 3));

        Assert.Equal(Collection.MaxRuneCardCount, Collection.RuneCardCount);
        Assert.Equal(3, Collection.OtherCardCount);
        Assert.Equal(1, Collection.TowerCardCount);
        Assert.Equal(5, Collection.GetSimilarRunesCount("kit_speed_tower_rune2", 1));
    }

    [Fact]
    public void A_new_rune_is_marked_new_only_when_none_of_its_type_and_rarity_is_held()
    {
        var root = new Engine.SceneObject("root");
        Core core = root.AddComponent<Core>();
        // The factory is handed no profile, so the cards already held have to be reachable through
        // Core for IsNew to be worked out.
        core.SetPlayerProfile(_profile);
        try
        {
            Assert.True(CardInstanceHelper.InstantiateCardWithRarity("kit_speed_tower_rune2", 2, CurrencyAction.Craft).IsNew);
            Own(CardInstanceHelper.InstantiateCardWithRarity("kit_speed_tower_rune2", 2, CurrencyAction.Craft));
            Assert.False(CardInstanceHelper.InstantiateCardWithRarity("kit_speed_tower_rune2", 2, CurrencyAction.Craft).IsNew);
            Assert.True(CardInstanceHelper.InstantiateCardWithRarity("kit_speed_tower_rune2", 3, CurrencyAction.Craft).IsNew);
        }
        finally
        {
            Engine.SceneObject.DestroyImmediate(root);
        }
    }

    /// <summary>
    /// Columns: units to buy, units bought before, currency, balance before, balance after, and
    /// whether the purchase goes through. With n units already bought the next one costs 5 + n
    /// Premium, so three units after two cost 7 + 8 + 9 = 24: a balance of 24 is just enough and 23
    /// is refused.
    /// </summary>
    public static TheoryData<int, int, ResourceTypes, int, int, bool> Purchases() => new()
    {
        { 1, 0, ResourceTypes.Premium, 20, 15, true },
        { 1, 0, ResourceTypes.Lumen, 5000, 0, true },
        { 3, 2, ResourceTypes.Premium, 24, 0, true },
        { 3, 2, ResourceTypes.Premium, 23, 23, false },
        { 1, 0, ResourceTypes.Lumen, 4999, 4999, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Inventory_units_cost_five_then_one_more_each_and_a_thousand_lumen_per_premium(int units, int bought, ResourceTypes currency, int balance, int left, bool done)
    {
        Collection.Data.RunesInventoryIncreasedTimes = bought;
        Collection.Data.OtherCardInventoryIncreasedTimes = bought;
        Collection.UpdateMaxRuneCardCount();
        int before = Collection.MaxRuneCardCount;
        var resources = _profile.Resources!;
        // UpdateResource takes a change, not a new balance, so the difference from the present
        // balance is passed.
        resources.UpdateResource(new PlayerResource(new PlayerResourceType(currency, EssenceTypes.Air, 0, 0), balance - (currency == ResourceTypes.Lumen ? resources.Lumen : resources.Premium)), CurrencyAction.Cheat, true);
        // Setting the balance can record events of its own; the list is emptied so that the exact
        // comparison below sees the purchase alone.
        _statistics.Events.Clear();

        using var log = new LogCapture();
        Collection.IncreaseRunesInventory(units, currency);
        Assert.Equal(left, currency == ResourceTypes.Lumen ? resources.Lumen : resources.Premium);
        Assert.Equal(done ? before + 5 * units : before, Collection.MaxRuneCardCount);
        Assert.Equal(done ? bought + units : bought, Collection.RunesInventoryIncreasedTimes);
        Assert.Equal(done ? ["Spend " + (left - balance) + " IncreaseInventory", "Limit rune"] : [], _statistics.Events);
        // The price as a closed sum, for example 3 * (3 + 4 + 9) / 2 = 24. The two factors differ
        // by an odd number, so one of them is even and the integer division loses nothing.
        Assert.Equal(!done, log.Records.Any(r => r.Level == LogLevel.Error && r.Line.Contains("Not enough " + currency + " for increase runes inventory. Need " + (units * (units + 2 * bought + 9) / 2 * (currency == ResourceTypes.Lumen ? 1000 : 1)) + ", Have " + balance)));
    }

    /// <summary>
    /// int.MinValue has no positive counterpart in int, so its row covers a guard that would rely
    /// on negating the count.
    /// </summary>
    [Theory]
    [InlineData(-1, ResourceTypes.Premium)]
    [InlineData(-3, ResourceTypes.Lumen)]
    [InlineData(int.MinValue, ResourceTypes.Premium)]
    public void A_negative_unit_count_is_refused_and_keeps_the_bought_units(int units, ResourceTypes currency)
    {
        // Starting from 4 makes a wrongly accepted -1 or -3 visible: it would leave 3 or 1, which
        // both look like valid counts.
        Collection.Data.RunesInventoryIncreasedTimes = 4;
        Collection.Data.OtherCardInventoryIncreasedTimes = 4;
        var resources = _profile.Resources!;
        (int lumen, int premium) = (resources.Lumen, resources.Premium);
        using var log = new LogCapture();
        Collection.IncreaseRunesInventory(units, currency);
        Collection.IncreaseOtherCardsInventory(units, currency);
        Assert.Equal((4, 4), (Collection.RunesInventoryIncreasedTimes, Collection.OtherCardInventoryIncreasedTimes));
        Assert.Equal((lumen, premium), (resources.Lumen, resources.Premium));
        Assert.Equal(2, log.Records.Count(r => r.Level == LogLevel.Error && r.Line.Contains("inventory by " + units + " units")));
    }

    [Fact]
    public void Other_card_inventory_is_bought_the_same_way()
    {
        // Two units cost 5 + 6 = 11 of the starting 20 Premium, which leaves 9, and add 2 * 5 to
        // the limit of 30. The rune limit has to stay at 15, because the two inventories grow
        // separately.
        Collection.IncreaseOtherCardsInventory(2, ResourceTypes.Premium);
        Assert.Equal((40, 9), (Collection.MaxOtherCardCount, _profile.Resources!.Premium));
        Assert.Contains("Limit card", _statistics.Events);
        Assert.Equal(15, Collection.MaxRuneCardCount);
    }

    [Fact]
    public void The_limits_are_cached_until_forgotten_and_grow_with_level_bonuses_and_cabin_talents()
    {
        Assert.Equal(15, Collection.MaxRuneCardCount);
        // The level is written straight into the data, so the next read still gives the cached 15.
        // Once recomputed, level 25 is worth 10 more runes and 5 more other cards.
        _profile.Data.Level = 25;
        Assert.Equal(15, Collection.MaxRuneCardCount);
        Collection.UpdateMaxRuneCardCount();
        Collection.UpdateMaxOtherCardCount();
        Assert.Equal((25, 35), (Collection.MaxRuneCardCount, Collection.MaxOtherCardCount));
    }

    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(5, 4, 2)]
    [InlineData(26, 5, 3)]
    [InlineData(90, 8, 4)]
    public void Deck_sizes_follow_the_level(int level, int towers, int magic)
    {
        Collection.UpdateTowerDeckSize(level);
        Collection.UpdateMagicDeckSize(level);
        Assert.Equal((towers, magic), (Collection.TowerDeckSize, Collection.MagicDeckSize));
    }

    [Fact]
    public void A_smaller_tower_deck_takes_the_towers_of_the_lost_slots_out_and_leaves_crew_alone()
    {
        // The deck is opened to eight slots first; a new profile has three, and going from three
        // to four would take no tower out.
        Collection.UpdateTowerDeckSize(90);
        // ToArray builds the eight towers once. Left lazy, the query would make new cards on each
        // pass, and the asserts would look at cards the collection does not hold.
        var towers = Enumerable.Range(0, 8).Select(i =>
        {
            var t = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Startup);
            t.IsInDeck = true;
            t.DeckSlot = i;
            return t;
        }).ToArray();
        var crew = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_cook_crew", 0, CurrencyAction.Startup);
        crew.IsInDeck = true;
        // Slot 4 is also the first tower slot to be lost, so a removal that went by slot number
        // without looking at the card kind would take the crew card out too.
        crew.DeckSlot = 4;
        Collection.Data.Collection.AddRange(towers);
        Collection.Data.Collection.Add(crew);

        using var log = new LogCapture();
        // Level 5 gives slots 0 to 3, so the towers in 4 to 7 leave the deck: IsInDeck becomes
        // false, DeckSlot becomes -1 and one line is logged per tower.
        Collection.UpdateTowerDeckSize(5);
        Assert.Equal(4, Collection.TowerDeckSize);
        Assert.Equal([true, true, true, true, false, false, false, false], towers.Select(t => t.IsInDeck));
        Assert.Equal(-1, towers[5].DeckSlot);
        Assert.True(crew.IsInDeck);
        Assert.Equal(4, log.Records.Count(r => r.Line.EndsWith("Card kit_tooth_tower is deleted from tower deck", StringComparison.Ordinal)));
    }

    [Fact]
    public void Balance_tests_accept_an_exact_balance()
    {
        Assert.True(Collection.HaveEnoughLumen(750));
        Assert.False(Collection.HaveEnoughLumen(751));
        Assert.True(Collection.HaveEnoughPremium(20));
        Assert.True(Collection.HaveEnoughEssence(0, EssenceTypes.Fire));
        Assert.False(Collection.HaveEnoughEssence(1, EssenceTypes.Fire));
    }

    [Fact]
    public void Clear_empties_the_cards_and_forgets_the_limits()
    {
        Own(CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Startup));
        Collection.Data.OldContentTable.Add("kit_tooth_tower");
        // The bought unit outlives Clear: the limit read afterwards is 15 + 5 = 20.
        Collection.Data.RunesInventoryIncreasedTimes = 1;
        Collection.Clear();
        Assert.Empty(Collection.Data.Collection);
        Assert.Empty(Collection.Data.OldContentTable);
        Assert.Equal(20, Collection.MaxRuneCardCount);
        Assert.Equal(3, Collection.TowerDeckSize);
    }

    [Fact]
    public void Changed_shared_cards_travel_with_the_next_commit_once()
    {
        List<MailboxMessageContainer> outgoing = _profile.Data.OutgoingMessageQueue.Messages;
        Collection.Data.IsSharedCardsDirty = false;
        int queued = outgoing.Count;
        Collection.InternalBeginCommit();
        Assert.Equal(queued, outgoing.Count);

        Collection.Data.SharedCardUid[0] = "abc";
        Collection.Data.SharedCardUid[1] = "";
        Collection.Data.IsSharedCardsDirty = true;
        // A raised flag makes the commit queue one message with the shared ids in slot order and
        // then lower the flag, which keeps the following commit from sending the same notice
        // again.
        Collection.InternalBeginCommit();
        var notice = Assert.IsType<ClientNotificationMessage>(outgoing[^1].Message);
        Assert.Equal(ClientNotification.UpdateSharedCards, notice.Notification);
        Assert.Equal(["abc", ""], notice.StringList);
        Assert.False(Collection.Data.IsSharedCardsDirty);
        Collection.InternalBeginCommit();
        Assert.Equal(queued + 1, outgoing.Count);

        // The queue travels in the record and its containers are prepared again after a load.
        MessageQueue read = Zovev.CloneObject(_profile.Data.OutgoingMessageQueue);
        read.PrepareAll();
        Assert.IsType<ClientNotificationMessage>(read.Messages[^1].Message);
        Assert.IsType<ResourceTransactionMessage>(read.Messages[0].Message);
    }

    [Fact]
    public void The_instance_check_names_the_wanted_class()
    {
        var e = Assert.Throws<InvalidOperationException>(() => PlayerProfileCardCollection.CheckCardType<RegularCardInstance>(null));
        Assert.Equal("Attempt to use wrong card instance as RegularCardInstance", e.Message);
    }

    [Fact]
    public void The_dump_lists_every_saved_card()
    {
        Own(CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Startup));
        using var log = new LogCapture();
        Collection.Dump();
        // The whole dump is one warning record with line breaks inside it, and a new card shows
        // fuse level 1, not 0.
        Assert.Contains(log.Records, r => r.Level == LogLevel.Warning && r.Line.Contains("Player collection:\nkit_tooth_tower deck:False kind:Tower fuse:1\n"));
    }
}
