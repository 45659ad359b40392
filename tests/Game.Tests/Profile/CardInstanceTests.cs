/*
 * Covers single cards away from any collection: the factories that create them, the type rules
 * they follow, saving and cloning, selling prices, fuse experience, log texts and the grouping of
 * loot. Most expected values are small sums worked out from the type settings, while experience
 * totals are read from ConstantData when a test runs. The kit_ card types are held for the length
 * of each test and released in Dispose. Prices come from a shared table, so the test that changes
 * an entry has to put it back. Where a card is read through ICardInstance, the answer can differ
 * from the value stored in the class, and several tests depend on that difference.
 */
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Profile;

public class CardInstanceTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();

    public void Dispose() => _cards.Dispose();

    [Fact]
    public void A_card_is_raised_to_its_type_floor_and_gets_a_fresh_id()
    {
        // Rarity 0 is asked for, but the type begins at 3, so the card comes out at 3.
        ICardInstance a = CardInstanceHelper.InstantiateCardWithRarity("kit_rare_tower", 0, CurrencyAction.OpenBooster);
        ICardInstance b = CardInstanceHelper.InstantiateCardWithRarity("kit_rare_tower", 0, CurrencyAction.OpenBooster);
        Assert.Equal((3, 1, 3), (a.Upgrades.Rarity, a.Upgrades.UseCount, a.BaseRarity));
        // 32 lowercase hexadecimal digits without dashes, the shape of a Guid in "N" format.
        Assert.Matches("^[0-9a-f]{32}$", a.UniqueId);
        Assert.NotEqual(a.UniqueId, b.UniqueId);
        Assert.Equal((CurrencyAction.OpenBooster, true, CardInstanceKind.Tower), (a.SourceAction, a.IsNew, a.Kind));
        // A card without experience is at fuse level 1; levels do not start at 0.
        Assert.Equal(1, a.FuseLevel);
    }

    // The expected experience is the total for the clamped level, read when the test runs (the fuse
    // tables are not there while tests are discovered, and another test's world reset may clear them).
    public static TheoryData<int, int, int, int> RarityAndFuse() => new()
    {
        { 9, 5, 6, 5 },
        { 0, 120, 0, 90 },
        { 2, 1, 2, 1 },
    };

    [Theory]
    [MemberData(nameof(RarityAndFuse))]
    public void Rarity_is_clamped_to_six_and_the_fuse_level_to_ninety(int rarity, int fuseLevel, int expectedRarity, int expectedLevel)
    {
        // Level 1 needs no experience, so the table is asked for higher levels only. In the second
        // row level 120 is cut to 90 and the total for 90 is expected.
        float expectedExp = expectedLevel <= 1 ? 0f : ConstantData.GetTotalExpForFuse(expectedLevel, 0, false);
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarityAndFuseLevel("kit_tooth_tower", rarity, fuseLevel, CurrencyAction.Startup);
        Assert.Equal(expectedRarity, card.Upgrades.Rarity);
        Assert.Equal(expectedExp, card.Upgrades.FuseExp);
        Assert.Equal(5, card.Upgrades.UseCount);
        var e = Assert.Throws<InvalidOperationException>(() => CardInstanceHelper.InstantiateCardWithRarityAndFuseLevel("nope", 0, 1, CurrencyAction.Startup));
        Assert.Equal("Card type for id nope not found", e.Message);
    }

    [Fact]
    public void Shard_stacks_live_at_the_base_rarity_unless_they_are_use_enchant_feeders()
    {
        // Both calls ask for a rarity of their own. The ordinary tower ignores the 5 and lands on
        // its base rarity 3, while the UseEnchant type keeps the 4.
        ICardInstance tower = CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 6, CurrencyAction.OpenBooster, 5);
        ICardInstance feeder = CardInstanceHelper.InstantiateCardShards("kit_use_enchant_tower", 6, CurrencyAction.OpenBooster, 4);
        Assert.Equal((3, true, 6), (tower.Upgrades.Rarity, tower.IsShard, tower.ShardsCount));
        Assert.Equal(4, feeder.Upgrades.Rarity);
        // The key decides which stacks belong together. Ordinary shards get rarity 0 in it
        // although the card itself says 3, and UseEnchant shards carry their real rarity.
        Assert.Equal(("kit_rare_tower", 0), CardInstanceHelper.Key(tower));
        Assert.Equal(("kit_use_enchant_tower", 4), CardInstanceHelper.Key(feeder));
        Assert.Equal("Cannot creae shards for card kit_tooth_tower",
            Assert.Throws<InvalidOperationException>(() => CardInstanceHelper.InstantiateCardShards("kit_tooth_tower", 2, CurrencyAction.Startup, 0)).Message);
        // An unknown id raises NotSupportedException here, while a known type without shards
        // raises InvalidOperationException, so a caller can tell the two apart.
        Assert.Equal("Can't find card with id: nope",
            Assert.Throws<NotSupportedException>(() => CardInstanceHelper.InstantiateCardShardsWithBaseRarity("nope", 2, CurrencyAction.Startup)).Message);
    }

    [Fact]
    public void A_type_whose_shards_depend_on_rarity_without_a_list_is_not_assembled()
    {
        CardType fire = SettingsStorage.GetCardType("kit_fire_magic")!;
        Assert.False(fire.AssembledFromShards);
        // 0 stands for "cannot be assembled". Code that divides by this number has to deal with
        // the zero first.
        Assert.Equal(0, fire.GetShardsForAssemble(2));
        Assert.Equal(0, SettingsStorage.GetCardType("kit_tooth_tower")!.GetShardsForAssemble(3));
        Assert.Equal(10, SettingsStorage.GetCardType("kit_rare_tower")!.GetShardsForAssemble(3));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(6, 4)]
    [InlineData(0, 1)]
    public void Near_rarity_is_the_largest_listed_one_not_above(int asked, int near)
    {
        // The base rarity 1 acts as the lowest choice beside the list [2, 4]: asking for 3 gives
        // 2, asking for 6 gives 4, and asking for 0 or 1 falls back to 1. With no list, any rarity
        // from the base upward is taken as asked.
        var type = new TowerCardType("x_tower", "x_tower", 1) { BaseRarity = 1, Rarities = [2, 4] };
        Assert.Equal(near, type.GetNearRarity(asked));
        Assert.Equal(Math.Max(asked, 1), new TowerCardType("y_tower", "y_tower", 2) { BaseRarity = 1 }.GetNearRarity(asked));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(2, 10)]
    [InlineData(4, 14)]
    public void The_largest_use_count_grows_above_the_base_rarity(int rarity, int max)
    {
        // The bonus is paid per rarity step above the base: at rarity 4 it is 10 + (4 - 2) * 2 =
        // 14. Below the base nothing is taken off, so rarity 0 still gives 10. A missing type
        // gives 0.
        var type = new TowerCardType("x_tower", "x_tower", 1) { BaseRarity = 2, BaseMaxUseCount = 10, MaxUseCountBonus = 2 };
        Assert.Equal(max, EntityCardType.GetMaxUseCountForRarity(rarity, type));
        Assert.Equal(0, EntityCardType.GetMaxUseCountForRarity(rarity, null));
    }

    /// <summary>
    /// The role can override the class: a plain tower can be new, but a FuseEnchant tower cannot. A
    /// boss can be new although a creep cannot.
    /// </summary>
    public static TheoryData<CardType, bool> NewMarks() => new()
    {
        { new TowerCardType("t", "t", 1), true },
        { new TowerCardType("t", "t", 1) { Role = CardRole.FuseEnchant }, false },
        { new MagicCardType("m", "m", 2) { Role = CardRole.UseEnchant }, false },
        { new BossCardType("b", "b", 3), true },
        { new CrewMemberCardType("c", "c", 4), true },
        { new RuneCardType("r1", "r", 5), true },
        { new CreepCardType("k", "k", 6), false },
        { new TotemCardType("o", "o", 7), false },
        { new AnomalyCardType("a", "a", 8), false },
        { new EventCardType("e", "e", 9), false },
    };

    [Theory]
    [MemberData(nameof(NewMarks))]
    public void Which_types_can_be_new(CardType type, bool canBeNew) => Assert.Equal(canBeNew, type.CanBeNew);

    [Fact]
    public void A_resource_card_carries_its_own_copy_and_answers_as_a_resource()
    {
        PlayerResource gems = PlayerResource.CreatePremuim(25);
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateResourceCard(gems, CurrencyAction.LevelUp);
        // These three values are stored on purpose, to show that the interface hides them for a
        // resource card: the view reports 0 shards, no lock and no friend.
        card.ShardsCount = 9;
        card.IsLockedForFuse = true;
        card.FriendCardInfo = new FriendCardInfo();
        ICardInstance view = card;
        // Changing the source after the card was made must not reach the card, which still answers
        // 25.
        gems.Amount = 1;
        Assert.Equal(25, view.Resource.Amount);
        Assert.Equal((CardInstanceKind.Resource, 0, false), (view.Kind, view.ShardsCount, view.IsLockedForFuse));
        Assert.Null(view.CardType);
        Assert.Null(view.FriendInfo);
        Assert.False(view.IsNew);
        Assert.Throws<ArgumentNullException>(() => CardInstanceHelper.InstantiateResourceCard(null!, CurrencyAction.LevelUp));
    }

    [Fact]
    public void Deck_slots_read_only_inside_a_deck_and_mining_only_for_creeps()
    {
        // The slot and the mine are both stored but must not count: the card is not in a deck, so
        // reading the slot throws, and a tower does not mine whatever AssignedToMine says.
        var tower = new RegularCardInstance { TypeId = "kit_tooth_tower", DeckSlot = 2, AssignedToMine = "Zone01_Start/mine" };
        ICardInstance view = tower;
        Assert.Equal("Card is not in deck", Assert.Throws<InvalidOperationException>(() => view.DeckSlot).Message);
        Assert.Equal("Card is not in castle deck", Assert.Throws<InvalidOperationException>(() => view.CastleDeckSlot).Message);
        Assert.Equal("Card is not a resource", Assert.Throws<InvalidOperationException>(() => view.Resource).Message);
        Assert.False(view.IsUsedInMining);
        // With the flag raised, the slot that was stored from the start becomes readable.
        tower.IsInDeck = true;
        Assert.Equal(2, view.DeckSlot);
        Assert.True(((ICardInstance)new RegularCardInstance { TypeId = "kit_wolf_creep", AssignedToMine = "m" }).IsUsedInMining);
        Assert.False(((ICardInstance)new RegularCardInstance { TypeId = "kit_wolf_creep", AssignedToMine = "" }).IsUsedInMining);
        Assert.Equal(CardInstanceKind.Creep, new RegularCardInstance { TypeId = "kit_ogre_boss_creep" }.Kind);
        Assert.Equal(CardInstanceKind.Other, new RegularCardInstance { TypeId = "kit_stone_totem" }.Kind);
        // A card whose type id is no longer known still has a kind, Other, so saved data with a
        // removed type can be read without an exception.
        Assert.Equal(CardInstanceKind.Other, new RegularCardInstance { TypeId = "gone_tower" }.Kind);
    }

    [Fact]
    public void The_fuse_level_follows_the_experience()
    {
        var upgrades = new CardUpgrades();
        Assert.Equal(1, upgrades.FuseLevel(0));
        upgrades.FuseExp = ConstantData.GetTotalExpForFuse(12, 0, false);
        Assert.Equal(12, upgrades.FuseLevel(0));
        // Experience beyond a level's total counts toward the next one: a single point past 12
        // still reads as 12, and the exact total for 13 already reads as 13.
        upgrades.FuseExp += 1f;
        Assert.Equal(12, upgrades.FuseLevel(0));
        upgrades.FuseExp = ConstantData.GetTotalExpForFuse(13, 0, false);
        Assert.Equal(13, upgrades.FuseLevel(0));
    }

    [Fact]
    public void A_cloned_upgrade_record_copies_its_runes_and_a_cloned_card_shares_its_record()
    {
        var upgrades = new CardUpgrades(2, 3, 100f);
        upgrades.ActiveRunes![0] = new ActiveRune { CardTypeId = "kit_speed_tower_rune2", Rarity = 1 };
        // Sockets 0 and 3 are filled with a gap between them, so the check below also shows that
        // the copy keeps the seven positions and does not close up the empty ones.
        upgrades.ActiveRunes[3] = new ActiveRune { CardTypeId = "kit_speed_tower_rune2", Rarity = 2 };
        CardUpgrades copy = upgrades.Clone();
        // The runes have to be copied as objects, not just the array; with shared runes this
        // change would show up in the original.
        copy.ActiveRunes![3]!.Rarity = 5;
        Assert.Equal(2, upgrades.ActiveRunes[3]!.Rarity);
        Assert.Equal([true, false, false, true, false, false, false], copy.ActiveRunes.Select(r => r is not null));

        ICardInstance source = CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 1, CurrencyAction.Startup);
        ICardInstance clone = CardInstanceHelper.CloneCard("kit_tooth_tower", source);
        // CloneCard gives the new card its own id but the same Upgrades object, so a change
        // through either card shows in both. Code that needs independent upgrades has to call
        // Clone on the record.
        clone.Upgrades.Rarity = 4;
        Assert.Equal(4, source.Upgrades.Rarity);
        Assert.NotEqual(source.UniqueId, clone.UniqueId);
    }

    [Fact]
    public void A_saved_card_reads_back_with_every_field_and_defaults_for_absent_ones()
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithFuseLevel("kit_tooth_tower", 9, CurrencyAction.Purchase);
        card.IsInDeck = true;
        card.DeckSlot = 1;
        card.LastUsed = ProfileKit.Start;
        card.Upgrades.ActiveRunes![6] = new ActiveRune { CardTypeId = "kit_speed_tower_rune2", Rarity = 3 };
        var back = Zovev.CloneObject(card);
        // Comparing the serialized bytes covers every saved field at once, so a field that is
        // written but not read back would show here.
        Assert.Equal(Zovev.SerializeNoCompression(card), Zovev.SerializeNoCompression(back));
        Assert.Equal(9, back.FuseLevel);
        Assert.Equal(DateTimeKind.Utc, back.LastUsed.Kind);

        // Bytes of the base class stand in for a record in which the fields of RegularCardInstance
        // are absent. AssignedToMine has to come back as an empty string, not null.
        var bare = Zovev.Deserialize<RegularCardInstance>(Zovev.SerializeNoCompression(new BaseCardInstance { UniqueId = "u1" }));
        Assert.Equal(("u1", CurrencyAction.Unknown, string.Empty, 0), (bare.UniqueId, bare.SourceAction, bare.AssignedToMine, bare.ShardsCount));
    }

    [Fact]
    public void A_card_from_a_prototype_takes_its_fuse_level_and_the_rarity_it_needs()
    {
        // The rarity is not given but follows from the level: level 40 lies in the span from 31 up
        // that needs rarity 2. A bare id gives a card of rarity 0.
        ICardInstance card = CardInstanceHelper.InstantiateCardFromObject(new CardPrototype("kit_tooth_tower", 40, 0), CurrencyAction.RandomShop);
        Assert.Equal(2, card.Upgrades.Rarity);
        Assert.Equal(40, card.FuseLevel);
        Assert.Equal(0, CardInstanceHelper.InstantiateCardFromObject("kit_tooth_tower", CurrencyAction.Startup).Upgrades.Rarity);
        // .NET appends the parameter name in parentheses to an ArgumentException message; the
        // split cuts it off.
        Assert.Equal("Invalid InstantiateCard( object ) parameter",
            Assert.Throws<ArgumentException>(() => CardInstanceHelper.InstantiateCardFromObject(5, CurrencyAction.Startup)).Message.Split(" (")[0]);
    }

    [Fact]
    public void A_shared_card_text_gives_its_type_level_count_and_sockets()
    {
        // Colons separate the card from its sockets. The card part gives the type and fuse level
        // 12, "none" leaves socket 0 empty, and "kit_speed_tower_rune2|4" fills socket 1 with a
        // rarity-4 rune. The card's own rarity is the second argument.
        ICardInstance card = CardInstanceHelper.InstantiateSharedCard("kit_tooth_tower|12|3:none:kit_speed_tower_rune2|4", 2, CurrencyAction.Temporary);
        Assert.Equal((12, 5, 2), (card.FuseLevel, card.Upgrades.UseCount, card.Upgrades.Rarity));
        Assert.Null(card.Upgrades.ActiveRunes![0]);
        Assert.Equal(("kit_speed_tower_rune2", 4), (card.Upgrades.ActiveRunes[1]!.CardTypeId, card.Upgrades.ActiveRunes[1]!.Rarity));
        Assert.Throws<InvalidOperationException>(() => CardInstanceHelper.InstantiateSharedCard("nope|1|1", 0, CurrencyAction.Temporary));
        Assert.Throws<FormatException>(() => CardInstanceHelper.InstantiateSharedCard("kit_tooth_tower|x|1", 0, CurrencyAction.Temporary));
        // Eight socket entries follow the card part, one more than the seven sockets a card has,
        // and the text is rejected as badly formed.
        Assert.Throws<FormatException>(() => CardInstanceHelper.InstantiateSharedCard("kit_tooth_tower|1|1:a|1:a|1:a|1:a|1:a|1:a|1:a|1:a|1", 0, CurrencyAction.Temporary));
    }

    /// <summary>
    /// The rows sit on the edges of the spans: 10 is the last level of rarity 0, 11 to 30 belong to
    /// rarity 1, and 31 begins rarity 2. Level 91 is above the top level and falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(90, 5)]
    [InlineData(91, 0)]
    public void Feeder_rarity_by_level(int level, int rarity) => Assert.Equal(rarity, CardInstanceHelper.GetFeederRarity(level));

    /// <summary>
    /// An assembled card takes 10 shards here, so 6 of them at a price of 3000 pay 1800. The next
    /// two rows give 1.5 and 2.5, and both become 2, because halves go to the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(6, 3000, 1800)]
    [InlineData(5, 3, 2)]
    [InlineData(5, 5, 2)]
    [InlineData(0, 1000, 0)]
    public void Shards_sell_for_their_share_of_a_card_rounded_to_even(int shards, int price, int paid)
    {
        ICardInstance stack = CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 10, CurrencyAction.OpenBooster, 3);
        // This is the price table's own entry, not a copy. The amount is overwritten for the test
        // and put back in the finally block, or later tests would see the wrong price.
        PlayerResource table = ConstantData.GetPriceForCardSelling(CardInstanceKind.Tower, false, 3);
        int saved = table.Amount;
        try
        {
            table.Amount = price;
            Assert.Equal(paid, CardInstanceHelper.GetShardsSellPrice(stack, shards)!.Amount);
            // The stack holds exactly the 10 shards of one card, so selling it whole pays the full
            // price.
            Assert.Equal(price, CardInstanceHelper.GetCardSellPrice(stack).Amount);
        }
        finally
        {
            table.Amount = saved;
        }
    }

    [Fact]
    public void A_shard_stack_of_a_type_without_shards_sells_for_nothing()
    {
        // Such a stack can only come from saved data; its share of a card is not a number.
        var stack = new RegularCardInstance { TypeId = "kit_tooth_tower", IsShard = true, ShardsCount = 5 };
        // The type needs 0 shards for a card, so working out a share would divide by zero. The
        // price has to be a plain 0 instead of a converted infinity or NaN.
        Assert.Equal(0, CardInstanceHelper.GetCardSellPrice(stack).Amount);
        Assert.Equal(0, CardInstanceHelper.GetShardsSellPrice(stack, 5)!.Amount);
    }

    [Fact]
    public void Sell_prices_of_cards_and_stacks()
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 3, CurrencyAction.Startup);
        // A card of rarity 3 sells for 1 000 Lumen, the price table's own entry.
        PlayerResource price = CardInstanceHelper.GetCardSellPrice(card);
        Assert.Equal((1000, ResourceTypes.Lumen), (price.Amount, price.Type!.Type));
        // The caller receives the shared table entry itself, so changing its Amount would change
        // the price for everyone.
        Assert.Same(ConstantData.GetPriceForCardSelling(CardInstanceKind.Tower, false, 3), price);
        // A card that is not a shard stack has no shard price, and the answer is null rather than
        // an amount of 0.
        Assert.Null(CardInstanceHelper.GetShardsSellPrice(card, 2));
        Assert.Equal(3000, CardInstanceHelper.GetCardsStackSellPrice(card, 3).Amount);
    }

    [Fact]
    public void Experience_after_a_battle_doubles_and_is_capped_by_the_player_level()
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 6, CurrencyAction.Startup);
        card.Upgrades.FuseExp = 100f;
        // The 10 points gained count twice: 100 + 2 * 10 = 120, far below the cap for player level
        // 90.
        Assert.Equal(120f, CardInstanceHelper.GetResultExp(card, 90, 10f, false));
        float cap = ConstantData.GetTotalExpForCurrentMaxFuse(1, 6, 0);
        card.Upgrades.FuseExp = 0f;
        // An enormous gain stops at the cap for player level 1, and that cap still lies inside
        // fuse level 1.
        Assert.Equal(cap, CardInstanceHelper.ClampFuseExp(card, 1, 1e9f));
        Assert.Equal(1, ConstantData.GetFuseLevel(cap, 0, false));
        card.Upgrades.FuseExp = cap + 50f;
        // A card that already stands above the cap keeps what it has; the clamp limits growth and
        // takes nothing away.
        Assert.Equal(cap + 50f, CardInstanceHelper.ClampFuseExp(card, 1, 0f));
    }

    [Fact]
    public void Fuse_materials_of_the_same_type_or_feeders_count_double()
    {
        ICardInstance target = CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 6, CurrencyAction.Startup);
        ICardInstance same = CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.Startup);
        ICardInstance other = CardInstanceHelper.InstantiateCardWithRarity("kit_l_frost_tower", 0, CurrencyAction.Startup);
        ICardInstance feeder = CardInstanceHelper.InstantiateCardWithRarity("kit_fuse_enchant_tower", 0, CurrencyAction.Startup);
        // A target of rarity 6 at player level 90 leaves room below the cap, so the plain sums
        // stay visible.
        float Result(params CardSelectData[] m) => CardInstanceHelper.GetResultFuseExp(target, 90, [.. m], true);
        Assert.Equal(0f, Result());
        Assert.Equal(2000f, Result(new CardSelectData { Card = same, SelectStep = 1 }));
        // Each step of a rarity-0 material is worth 1000. Three steps of another type give 3000,
        // while one step of the same type gives 2000 and two feeder steps give 4000.
        Assert.Equal(3000f, Result(new CardSelectData { Card = other, SelectStep = 3 }));
        Assert.Equal(4000f, Result(new CardSelectData { Card = feeder, SelectStep = 2 }));
    }

    [Fact]
    public void A_log_text_for_each_kind_of_card()
    {
        Assert.Equal("<null>", CardDescriptions.GetStatDescription(null));
        // The text names the essence type and the amount; the quality, 1 here, is left out.
        Assert.Equal("Essence:Fire:3", CardDescriptions.GetStatDescription(CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateEssence(3, EssenceTypes.Fire, 1), CurrencyAction.Cheat)));
        Assert.Equal("Lumen:40", CardDescriptions.GetStatDescription(CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateLumen(40), CurrencyAction.Cheat)));
        Assert.Equal("kit_rare_tower:shards:6", CardDescriptions.GetStatDescription(CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 6, CurrencyAction.Cheat, 0)));
        // c5 is the use count. The rarity and the fuse level are both 1 for this card, so this
        // line does not tell the u and l parts apart.
        Assert.Equal("kit_tooth_tower:u1:c5:l1", CardDescriptions.GetStatDescription(CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 1, CurrencyAction.Cheat)));
    }

    [Fact]
    public void Sockets_are_filled_from_a_list_of_rune_ids()
    {
        ICardInstance card = CardInstanceHelper.InstantiateEmptyCard("kit_tooth_tower", CurrencyAction.Tutorial);
        card.Upgrades.ActiveRunes![1] = new ActiveRune { CardTypeId = "kept", Rarity = 1 };
        // The position in the list is the socket number. An empty or null entry skips its socket
        // without clearing it, so socket 1 keeps its rune and socket 2 stays empty; the others get
        // runes of rarity 6.
        CardInstanceHelper.AddRunesById(card, ["kit_speed_tower_rune2", "", null, "kit_speed_tower_rune2"]);
        // -1 marks an empty socket, a value no rune has.
        Assert.Equal([6, 1, -1, 6], card.Upgrades.ActiveRunes.Take(4).Select(r => r?.Rarity ?? -1));
    }

    [Fact]
    public void Upgrade_records_by_fuse_level()
    {
        // Level 31 is the first that needs rarity 2. No card type is involved here, so the use
        // count stays 0.
        CardUpgrades upgrades = PlayerProfile.CreateCardUpgrades(31, 0);
        Assert.Equal((2, 0), (upgrades.Rarity, upgrades.UseCount));
        Assert.Equal(31, upgrades.FuseLevel(0));
    }

    [Fact]
    public void Packed_loot_groups_equal_cards_shards_and_resources()
    {
        ICardInstance Tower(int rarity) => CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", rarity, CurrencyAction.OpenBooster);
        ICardInstance firstShards = CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 4, CurrencyAction.OpenBooster, 3);
        // The rarity-3 tower sits between equal rarity-2 towers, so grouping has to go by key and
        // not by neighbours. The null entry is passed over.
        var loot = new PackedLoot(
        [
            Tower(2), Tower(2), Tower(3), Tower(2), null,
            firstShards, CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 6, CurrencyAction.OpenBooster, 3),
            CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateEssence(2, EssenceTypes.Fire, 0), CurrencyAction.OpenBooster),
            CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateEssence(3, EssenceTypes.Fire, 2), CurrencyAction.OpenBooster),
            CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateEssence(5, EssenceTypes.Water, 0), CurrencyAction.OpenBooster),
        ]);
        Assert.Equal(3, loot.CardLoot[("kit_tooth_tower", 2)].Amount);
        Assert.Equal(3, loot.CardLoot[("kit_tooth_tower", 2)].Stack!.Count);
        Assert.Equal(1, loot.CardLoot[("kit_tooth_tower", 3)].Amount);
        // Consumables keep the order in which each item first appeared, so the shards come first.
        // Their amount is 4 + 6 = 10, while Stack holds just the first shard card.
        CardContainer shards = loot.ConsumablesLoot[0];
        Assert.Equal(10, shards.Amount);
        Assert.Same(firstShards, Assert.Single(shards.Stack!));
        // Two qualities of one essence type are two items: each keeps its own amount.
        Assert.Equal([10, 2, 3, 5], loot.ConsumablesLoot.Select(static c => c.Amount));
        Assert.Null(loot.ConsumablesLoot[1].Stack);
        // Count is the number of containers, not of cards: two kinds of tower, one of shards and
        // three of essence.
        Assert.Equal(6, loot.Count);

        var runes = new List<ICardInstance> { CardInstanceHelper.InstantiateCardWithRarity("kit_speed_tower_rune2", 2, CurrencyAction.Craft), CardInstanceHelper.InstantiateCardWithRarity("kit_speed_tower_rune2", 2, CurrencyAction.Craft) };
        // Adding the same two runes twice gives an amount of 4 in a single container, and an empty
        // list adds nothing, so Count rises by one.
        loot.AddStackOfRunes(runes);
        loot.AddStackOfRunes(runes);
        loot.AddStackOfRunes([]);
        Assert.Equal(4, loot.CardLoot[("kit_speed_tower_rune2", 2)].Amount);
        Assert.Equal(7, loot.Count);
    }

    public static TheoryData<PlayerResource, PlayerResource, bool> ResourcePairs => new()
    {
        // first payload, second payload, packed into one container
        { PlayerResource.CreateLumen(2), PlayerResource.CreateLumen(3), true },
        { PlayerResource.CreateLumen(2), PlayerResource.CreatePremuim(3), false },
        { PlayerResource.CreateEssence(2, EssenceTypes.Fire, 1), PlayerResource.CreateEssence(3, EssenceTypes.Fire, 1), true },
        { PlayerResource.CreateEssence(2, EssenceTypes.Fire, 0), PlayerResource.CreateEssence(3, EssenceTypes.Fire, 2), false },
        { PlayerResource.CreateEssence(2, EssenceTypes.Fire, 0), PlayerResource.CreateEssence(3, EssenceTypes.Water, 0), false },
        { PlayerResource.CreateCrystals(2, 1), PlayerResource.CreateCrystals(3, 1), true },
        { PlayerResource.CreateCrystals(2, 1), PlayerResource.CreateCrystals(3, 2), false },
        { PlayerResource.CreateGMCurrency(2, "coin", 7), PlayerResource.CreateGMCurrency(3, "coin", 7), true },
        { PlayerResource.CreateGMCurrency(2, "coin", 7), PlayerResource.CreateGMCurrency(3, "coin", 8), false },
        { PlayerResource.CreateGMCurrency(2, "coin", 7), PlayerResource.CreateGMCurrency(3, "star", 7), false },
        // members a kind does not use never split it
        { new PlayerResource(new PlayerResourceType(ResourceTypes.Keys, EssenceTypes.Fire, 1, 4), 2), PlayerResource.CreateKeys(3), true },
    };

    [Theory]
    [MemberData(nameof(ResourcePairs))]
    public void Packed_loot_keeps_one_container_per_distinct_resource(PlayerResource first, PlayerResource second, bool merged)
    {
        var loot = new PackedLoot(
        [
            CardInstanceHelper.InstantiateResourceCard(first, CurrencyAction.OpenBooster),
            CardInstanceHelper.InstantiateResourceCard(second, CurrencyAction.OpenBooster),
        ]);
        // The amounts are 2 and 3 in every pair, so one container of 5 means they were merged and
        // [2, 3] means they were kept apart in their order.
        Assert.Equal(merged ? [5] : [2, 3], loot.ConsumablesLoot.Select(static c => c.Amount));
    }

    [Fact]
    public void Packed_loot_keeps_one_shard_container_per_card_key()
    {
        // Feeder shards stack per rarity; other shards stack at rarity 0 whatever their rarity.
        ICardInstance Shards(string id, int count, int rarity) => CardInstanceHelper.InstantiateCardShards(id, count, CurrencyAction.OpenBooster, rarity);
        // The third UseEnchant stack, 1 shard of rarity 3, has to join the first across the
        // rarity-4 one, giving 4 + 1 = 5. The two kit_rare_tower stacks share the key rarity 0 and
        // add up to 2 + 5 = 7.
        var loot = new PackedLoot(
        [
            Shards("kit_use_enchant_tower", 4, 3), Shards("kit_use_enchant_tower", 6, 4), Shards("kit_use_enchant_tower", 1, 3),
            Shards("kit_rare_tower", 2, 3), Shards("kit_rare_tower", 5, 4),
        ]);
        Assert.Equal(
            [("kit_use_enchant_tower", 3, 5), ("kit_use_enchant_tower", 4, 6), ("kit_rare_tower", 0, 7)],
            loot.ConsumablesLoot.Select(static c => (CardInstanceHelper.Key(c.Card!).Id, CardInstanceHelper.Key(c.Card!).Rarity, c.Amount)));
    }
}
