/*
 * These tests check what happens to a saved card collection when it is loaded and validated. Load
 * wraps a hand-made record in a collection object, whose constructor already repairs damaged
 * entries; Validate then runs the migration steps from the stored version up to 7. Each step
 * depends on the version alone, so a test picks its step by the version it passes and makes sure
 * that the card data shows the effect. Some steps also read the profile, such as the player level
 * or the ship talents, which must be set before Validate is called.
 */
using Korv;

namespace Game.Tests.Profile;

/// <summary>Repairing and migrating saved collection records of every older format.</summary>
public class CollectionValidationTests : IDisposable
{
    /// <summary>
    /// Fields are initialised in the order written, so the kit cards and the types below are
    /// registered before the profile is created. Keep that order when adding fields.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly IDisposable _types = SettingsStorage.AddCardTypesForTests(
        new TowerCardType("vd_tower", "vd_tower", 84001) { BaseUseCount = 5 },
        new TowerCardType("vd_rare_tower", "vd_rare_tower", 84002) { BaseRarity = 3, BaseUseCount = 1, ShardsForAssemble = 25 },
        new TowerCardType("vd_epic_tower", "vd_epic_tower", 84003) { BaseRarity = 4, BaseUseCount = 1, ShardsForAssemble = 100 },
        new TowerCardType("vd_unshardable_tower", "vd_unshardable_tower", 84004) { BaseRarity = 3, BaseUseCount = 1 },
        new RuneCardType("vd_damage_tower_rune1", "vd_damage_tower_rune", 84005) { Slot = RuneSlots.Slot1, Category = UseCategories.ForTower });
    private readonly PlayerProfile _profile = ProfileKit.New();

    public void Dispose()
    {
        // Released in the reverse order of registration.
        _types.Dispose();
        _cards.Dispose();
    }

    /// <summary>
    /// Makes a card as it would lie in a save: outside all decks, with its own id unless one is
    /// given. The base rarity comes from the registered type, or is 0 for an unknown id; the
    /// current rarity is a separate argument.
    /// </summary>
    private static RegularCardInstance Saved(string id, int rarity = 0, float exp = 0f, string? uid = null) => new()
    {
        UniqueId = uid ?? Guid.NewGuid().ToString("N"),
        TypeId = id,
        Upgrades = new CardUpgrades(rarity, 1, exp),
        DeckSlot = -1,
        CastleDeckSlot = -1,
        BaseRarity = SettingsStorage.GetCardType(id)?.BaseRarity ?? 0,
    };

    // The collection object over a saved record, as a load builds it.
    private PlayerProfileCardCollection Load(int version, params RegularCardInstance[] cards)
    {
        var data = new PlayerProfileCardCollectionData { Version = version, Collection = [.. cards] };
        return new PlayerProfileCardCollection(data, _profile.Resources!, _profile, _profile);
    }

    /// <summary>
    /// Total experience for a fuse level on the new curve; passing true as the last argument gives
    /// the old curve, which only version 0 records use here.
    /// </summary>
    private static float NewTotal(int level) => ConstantData.GetTotalExpForFuse(level, 7, false);

    [Fact]
    public void A_current_record_only_loses_deck_slots_past_the_deck_size()
    {
        RegularCardInstance inDeck = Saved("vd_tower", exp: 250f);
        inDeck.IsInDeck = true;
        inDeck.DeckSlot = 6;
        PlayerProfileCardCollection collection = Load(7, inDeck);
        // The deck has 5 slots, so a card in slot 6 is outside it. The size is set after the load
        // because it is Validate that compares the two.
        collection.Data.TowerDeckSize = 5;

        collection.Validate();

        Assert.False(inDeck.IsInDeck);
        // Experience of 250 comes through unscaled and uncut, which shows that no migration step
        // runs on a record already at version 7.
        Assert.Equal((250f, 7, 1), (inDeck.Upgrades.FuseExp, collection.Version, collection.InternalAllCards().Count));
    }

    [Fact]
    public void A_version_1_record_gets_shard_records_and_empty_stacks()
    {
        // A record of the old form: shards are counted on the card itself and it is not yet marked
        // as a shard stack. The step turns this same record into the stack.
        RegularCardInstance counted = Saved("vd_epic_tower");
        counted.ShardsCount = 3;
        RegularCardInstance owned = Saved("vd_rare_tower", 3);
        PlayerProfileCardCollection collection = Load(1, counted, owned, Saved("vd_tower"));

        collection.Validate();

        Assert.True(counted.IsShard);
        // The owned card had no stack, so an empty one is made at rarity 3, the base rarity of its
        // type.
        RegularCardInstance stack = Assert.Single(collection.InternalAllCards(), c => c.IsShard && c.TypeId == "vd_rare_tower");
        Assert.Equal((0, 3), (stack.ShardsCount, stack.Upgrades.Rarity));
        // A base-rarity-0 tower cannot have shards.
        Assert.DoesNotContain(collection.InternalAllCards(), c => c.IsShard && c.TypeId == "vd_tower");
    }

    /// <summary>
    /// The first three crew members come at level 15 inclusive: 14 grants none. Level 40 grants
    /// six, the earlier three among them, since the step gives all that the level has already
    /// passed.
    /// </summary>
    [Theory]
    [InlineData(15, new[] { "audrey_crew", "ranger_crew", "imir_crew" })]
    [InlineData(14, new string[0])]
    [InlineData(40, new[] { "audrey_crew", "ranger_crew", "imir_crew", "lightningmaster_crew", "piedpiper_crew", "firefox_crew" })]
    public void A_version_2_record_is_granted_the_crew_of_the_player_level(int level, string[] crew)
    {
        _profile.Data.Level = level;
        PlayerProfileCardCollection collection = Load(2);

        collection.Validate();

        // Both sides are sorted, so the order of granting does not matter, and crew shard stacks
        // are left out of the count.
        Assert.Equal(crew.Order(), collection.InternalAllCards().Where(c => c.Kind == CardInstanceKind.Crew && !c.IsShard).Select(c => c.TypeId!).Order());
    }

    [Fact]
    public void A_version_3_record_has_experience_above_the_level_allowance_cut()
    {
        _profile.Data.Level = 10;
        // Rarity 0 allows fuse level 15; at player level 10 the allowance is level 11, less 0.9.
        RegularCardInstance high = Saved("vd_tower", 0, NewTotal(14));
        // Level 3 lies below the allowance of level 11, so this card must keep its exact total;
        // the step only lowers values.
        RegularCardInstance low = Saved("vd_tower", 0, NewTotal(3));
        PlayerProfileCardCollection collection = Load(3, high, low);

        collection.Validate();

        Assert.Equal(NewTotal(11) - 0.9f, high.Upgrades.FuseExp, 0.01f);
        Assert.Equal(NewTotal(3), low.Upgrades.FuseExp);
    }

    [Fact]
    public void A_version_4_record_finishes_the_hit_point_talent_craft_and_halves_its_level()
    {
        ShipTalentState state = _profile.ShipManager.GetTalentState(ShipTalentType.BaseHPRegen);
        state.Level = 5;
        state.CraftComplete = false;
        state.CraftEndTime = ProfileKit.Start.AddDays(1);
        PlayerProfileCardCollection collection = Load(4);

        collection.Validate();

        // Level 5 becomes 2, because halving rounds down. The craft that had a day to run is
        // complete, and its end time is brought back to the start time.
        Assert.Equal((2, true, ProfileKit.Start), (state.Level, state.CraftComplete, state.CraftEndTime));
    }

    [Fact]
    public void A_version_6_record_scales_experience_by_base_rarity()
    {
        RegularCardInstance epic = Saved("vd_epic_tower", 4, 100f);
        // Overwrites the value Saved filled in. The step must take base rarity 4 from the card
        // type before it scales, or the factor would be that of rarity 0.
        epic.BaseRarity = 0;
        RegularCardInstance common = Saved("vd_tower", 0, 100f);
        PlayerProfileCardCollection collection = Load(6, epic, common);

        collection.Validate();

        // Base rarity 4 multiplies by 9, base rarity 0 by 1.
        Assert.Equal((4, 900f), (epic.BaseRarity, epic.Upgrades.FuseExp));
        Assert.Equal(100f, common.Upgrades.FuseExp);
    }

    /// <summary>
    /// Stands in for the statistics receiver so that a migration can be broken off in the middle:
    /// the experience cap reports each cut here, and Fail decides whether that report throws.
    /// </summary>
    private sealed class FailingStatistics : IStatisticProvider
    {
        public bool Fail = true;
        public int Cuts;

        public void ResourceTakenEvent(PlayerResource resource, CurrencyAction action) { }
        public void SpendResourceEvent(PlayerResource resource, CurrencyAction action) { }
        public void ResourceBoughtEvent(ResourceTypes currency, int price, string itemName, int quantity, bool isFast) { }
        public void LimitIncreasedEvent(string type) { }
        public void CriticalErrorEvent(string error) { }

        public void CardExperienceCutEvent(ICardInstance card, float previousFuseExp)
        {
            // Counted before the throw, so a report that fails is counted too.
            Cuts++;
            if (Fail)
            {
                throw new InvalidOperationException("statistics are down");
            }
        }
    }

    [Fact]
    public void An_interrupted_migration_resumes_after_its_last_finished_step()
    {
        var statistics = new FailingStatistics();
        PlayerProfile profile = ProfileKit.New(statistics: statistics);
        profile.Data.Level = 15;
        // Fuse level 5 on the old curve moves to level 5 on the new one; fuse level 20 is cut to 15, the most of rarity 0.
        RegularCardInstance kept = Saved("vd_tower", 0, ConstantData.GetTotalExpForFuse(5, 7, true));
        RegularCardInstance high = Saved("vd_tower", 0, ConstantData.GetTotalExpForFuse(20, 7, true));
        // Version 0 makes the record pass through every step, with the cap as the fourth.
        var data = new PlayerProfileCardCollectionData { Version = 0, Collection = [kept, high] };
        var collection = new PlayerProfileCardCollection(data, profile.Resources!, profile, profile);

        // The experience cap fails while reporting: the curve, shard and crew steps stay done.
        Assert.Throws<InvalidOperationException>(collection.Validate);
        // The version is raised after each finished step, so 3 means that curve, shards and crew
        // are done and the cap is still to come.
        Assert.Equal((3, NewTotal(5)), (collection.Version, kept.Upgrades.FuseExp));
        Assert.Equal(3, collection.InternalAllCards().Count(c => c.Kind == CardInstanceKind.Crew && !c.IsShard));

        statistics.Fail = false;
        // The first call resumes at the cap and finishes. The second runs on a version 7 record
        // and must change nothing.
        collection.Validate();
        collection.Validate();

        // Had the curve step run again, this experience would have been converted twice and would
        // no longer be the total of level 5.
        Assert.Equal((7, NewTotal(5)), (collection.Version, kept.Upgrades.FuseExp));
        // Here the limit of rarity 0 applies and not the one from the player level, so the full
        // total of level 15 remains, without the 0.9 taken off.
        Assert.Equal(NewTotal(15), high.Upgrades.FuseExp);
        // Still three: the crew step is not repeated, so nobody is granted twice.
        Assert.Equal(3, collection.InternalAllCards().Count(c => c.Kind == CardInstanceKind.Crew && !c.IsShard));
        // The one report is the one that failed. The card had already been cut by then, so the
        // resumed step finds nothing above the limit and reports nothing more.
        Assert.Equal(1, statistics.Cuts);
    }

    [Fact]
    public void A_card_type_not_assembled_from_shards_gets_no_shard_record_and_the_load_goes_on()
    {
        // Base rarity 3 would call for a stack, but the type has no ShardsForAssemble. The step
        // passes over it, and the version still reaches 7.
        PlayerProfileCardCollection collection = Load(1, Saved("vd_unshardable_tower", 3));
        collection.Validate();
        Assert.Equal(7, collection.Version);
        Assert.DoesNotContain(collection.InternalAllCards(), c => c.IsShard);
    }

    [Fact]
    public void A_damaged_record_is_repaired_and_what_cannot_be_is_kept_aside()
    {
        RegularCardInstance bare = Saved("vd_rare_tower");
        bare.Upgrades = null!;
        RegularCardInstance negative = Saved("vd_tower");
        negative.ShardsCount = -4;
        // This card and the next share an id but are different cards. The list below also names
        // this same instance twice, which is a separate kind of damage.
        RegularCardInstance first = Saved("vd_tower", uid: "same");
        RegularCardInstance twin = Saved("vd_rare_tower", 3, uid: "same");
        RegularCardInstance crowded = Saved("vd_tower");
        // Eight runes are one more than the seven a card keeps.
        crowded.Upgrades.ActiveRunes = [.. Enumerable.Range(0, 8).Select(_ => new ActiveRune { CardTypeId = "vd_damage_tower_rune1", Rarity = 2 })];
        var data = new PlayerProfileCardCollectionData
        {
            Version = 7,
            Collection = [bare, null!, negative, first, twin, first, crowded],
            SharedCardUid = null!,
            FriendCards = null!,
        };

        // Validate is not called: all the repairs checked below happen in the constructor.
        var collection = new PlayerProfileCardCollection(data, _profile.Resources!, _profile, _profile);

        // The missing upgrades are built anew from the card type, with its base rarity of 3 and
        // its use count of 1.
        Assert.Equal((3, 1), (bare.Upgrades.Rarity, bare.Upgrades.UseCount));
        Assert.Equal(0, negative.ShardsCount);
        // A different card under a taken id is kept aside and not dropped. The repeated reference
        // to the first card is simply removed, as nothing is lost with it.
        Assert.Same(twin, Assert.Single(collection.SetAsideCards));
        Assert.Single(collection.InternalAllCards(), c => c == first);
        Assert.Equal(7, crowded.Upgrades.ActiveRunes!.Length);
        // The eighth rune is not lost either: it returns to the collection as a rune card with the
        // type and rarity it had in the socket.
        ICardInstance back = Assert.Single(collection.GetAllRunes());
        Assert.Equal(("vd_damage_tower_rune1", 2), (back.CardType!.Id, back.Upgrades.Rarity));
        // A missing array becomes two empty slots, so code that indexes slot 0 or 1 finds an
        // entry.
        Assert.Equal(["", ""], data.SharedCardUid);
        Assert.Empty(collection.FriendCards());
    }
}
