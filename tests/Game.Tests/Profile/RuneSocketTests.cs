/*
 * Checks runes as cards of a collection: putting them into the sockets of another card, taking
 * them out for Lumen or destroying them, and merging equal ones into a higher rarity. The
 * constructor empties the collection, and the tests then fill it through Own and Runes, so
 * expected counts are absolute. Refused socket operations return false and log an error, whereas
 * refused merges throw. The rune types are registered in shared settings for the length of a test
 * and withdrawn in Dispose.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Profile;

public class RuneSocketTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// The three types differ in slot and category so that the fitting test can tell the two
    /// conditions apart. The range rune alone has two categories.
    /// </summary>
    private readonly IDisposable _runes = SettingsStorage.AddCardTypesForTests(
        new RuneCardType("kit_damage_tower_rune", "kit_damage_tower_rune", 81001) { Slot = RuneSlots.Slot1, Category = UseCategories.ForTower },
        new RuneCardType("kit_range_rune", "kit_range_rune", 81002) { Slot = RuneSlots.Slot4, Category = UseCategories.ForTower | UseCategories.ForMagic },
        new RuneCardType("kit_crew_rune", "kit_crew_rune", 81003) { Slot = RuneSlots.Slot1, Category = UseCategories.ForCrew });
    private readonly PlayerProfile _profile;

    public RuneSocketTests()
    {
        _profile = ProfileKit.New();
        Collection.Clear();
    }

    public void Dispose()
    {
        // Undone in the reverse order of the field initialisers, so the runes added on top of the
        // kit's cards go first.
        _runes.Dispose();
        _cards.Dispose();
    }

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    /// <summary>
    /// Returns the very instance that was added, which lets tests ask later whether the collection
    /// still holds it.
    /// </summary>
    private ICardInstance Own(string id, int rarity = 0)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, rarity, CurrencyAction.OpenBooster);
        Collection.AddCard(card);
        return card;
    }

    /// <summary>
    /// Select is lazy and Own adds a card as a side effect; the collection expression runs it at
    /// once, so count runes are in the collection even when a caller ignores the result.
    /// </summary>
    private ICardInstance[] Runes(int count, int rarity = 0) =>
        [.. Enumerable.Range(0, count).Select(_ => Own("kit_damage_tower_rune", rarity))];

    [Fact]
    public void An_inserted_rune_leaves_the_collection_and_comes_back_for_its_price()
    {
        ICardInstance tower = Own("kit_tooth_tower");
        ICardInstance rune = Own("kit_damage_tower_rune", 2);
        Assert.True(Collection.InsertRuneInCard(tower, 0, rune));
        Assert.DoesNotContain(rune, Collection.AllCards());
        Assert.Empty(Collection.GetAllRunes());
        // The socket keeps the type id and rarity, which is what the rune is rebuilt from when it
        // is taken out.
        Assert.Equal(("kit_damage_tower_rune", 2), (tower.Upgrades.ActiveRunes![0]!.CardTypeId, tower.Upgrades.ActiveRunes[0]!.Rarity));

        int lumen = _profile.Resources!.Lumen;
        Assert.True(Collection.RemoveRuneFromCard(tower, 0, false));
        // Taking out a rune of rarity 2 costs 450 Lumen.
        Assert.Equal(lumen - 450, _profile.Resources.Lumen);
        ICardInstance back = Assert.Single(Collection.GetAllRunes());
        // The returned rune keeps its rarity of 2 and is not marked new.
        Assert.Equal((2, false), (back.Upgrades.Rarity, back.IsNew));
        Assert.Null(tower.Upgrades.ActiveRunes[0]);
    }

    [Theory]
    [InlineData("slot7", "Invalid slot: 7")]
    [InlineData("taken", "Cannot insert rune in slot 0")]
    [InlineData("not-owned", "That rune kit_damage_tower_rune not in collection")]
    [InlineData("not-a-rune", "Card kit_l_frost_tower is not a rune")]
    [InlineData("card-not-owned", "Card kit_tooth_tower not in collection")]
    public void A_refused_insertion_keeps_the_rune_where_it_was(string fault, string message)
    {
        ICardInstance tower = Own("kit_tooth_tower");
        ICardInstance first = Own("kit_damage_tower_rune");
        // Fills slot 0 beforehand, so the "taken" case meets an occupied socket and the other
        // cases can show that this rune stays put.
        Collection.InsertRuneInCard(tower, 0, first);
        ICardInstance rune = fault switch
        {
            "not-owned" => CardInstanceHelper.InstantiateCardWithRarity("kit_damage_tower_rune", 0, CurrencyAction.OpenBooster),
            "not-a-rune" => Own("kit_l_frost_tower"),
            _ => Own("kit_damage_tower_rune"),
        };
        // The tower is removed only after it has received its first rune, because inserting
        // requires the card to be owned.
        if (fault == "card-not-owned")
        {
            Collection.RemoveCard(tower);
        }
        int slot = fault switch { "slot7" => 7, "taken" => 0, _ => 1 };
        using var log = new LogCapture();
        Assert.False(Collection.InsertRuneInCard(tower, slot, rune));
        // Only the end of the line is compared, so whatever the log puts before the message does
        // not matter.
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith(message));
        // A refusal must not use up the rune: it is still owned afterwards, except in the case
        // where it never was.
        Assert.Equal(fault != "not-owned", Collection.Owns(rune));
        // Assert.Same compares references, so a string with equal text but built separately would
        // fail here.
        Assert.Same(first.CardType!.Id, tower.Upgrades.ActiveRunes![0]!.CardTypeId);
    }

    [Theory]
    [InlineData(7, "Inv2alid slot: 7")]
    [InlineData(3, "Slot already empty")]
    public void A_refused_removal_names_its_reason(int slot, string message)
    {
        ICardInstance tower = Own("kit_tooth_tower");
        using var log = new LogCapture();
        // No rune has been inserted into this tower, so slot 3 is refused for being empty, while 7
        // is refused as a slot number.
        Assert.False(Collection.RemoveRuneFromCard(tower, slot, false));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith(message));
    }

    [Fact]
    public void A_rune_stays_in_its_socket_when_the_lumen_is_one_short()
    {
        ICardInstance tower = Own("kit_tooth_tower");
        Collection.InsertRuneInCard(tower, 0, Own("kit_damage_tower_rune", 1));
        // Taking out a rune of rarity 1 costs 150 Lumen.
        const int price = 150;
        // Sets the balance to 149 by adding the difference: from 750 Lumen that is 149 - 750 =
        // -601.
        _profile.Resources!.UpdateResource(ResourceTypes.Lumen, price - 1 - _profile.Resources.Lumen, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        Assert.False(Collection.RemoveRuneFromCard(tower, 0, false));
        Assert.NotNull(tower.Upgrades.ActiveRunes![0]);
        Assert.Empty(Collection.GetAllRunes());
        // Destroying costs nothing and returns no rune.
        Assert.True(Collection.RemoveRuneFromCard(tower, 0, true));
        Assert.Empty(Collection.GetAllRunes());
        Assert.Equal(price - 1, _profile.Resources.Lumen);
    }

    /// <summary>
    /// A rune needs a shared category and an open slot. The range rune, in Slot4, is refused by a
    /// magic card of rarity 2 but fits at rarity 3. One matching category is enough, since the same
    /// rune also fits a tower.
    /// </summary>
    [Theory]
    // rune, card, card rarity -> fits
    [InlineData("kit_damage_tower_rune", "kit_tooth_tower", 0, true)]
    [InlineData("kit_damage_tower_rune", "kit_lightning_magic", 0, false)]
    [InlineData("kit_range_rune", "kit_lightning_magic", 2, false)]
    [InlineData("kit_range_rune", "kit_lightning_magic", 3, true)]
    [InlineData("kit_range_rune", "kit_tooth_tower", 4, true)]
    [InlineData("kit_crew_rune", "kit_cook_crew", 0, true)]
    [InlineData("kit_crew_rune", "kit_tooth_tower", 0, false)]
    [InlineData("kit_l_frost_tower", "kit_tooth_tower", 0, false)]
    public void A_rune_fits_by_its_socket_and_categories(string rune, string card, int rarity, bool fits) =>
        Assert.Equal(fits, Collection.CanInsertRuneInCard(Own(card, rarity), Own(rune)));

    /// <summary>
    /// A merge raises one rune and consumes three others, so four become one. From 20 runes come
    /// five of rarity 1; four of those make one of rarity 2 and one is left over. From 7, one merge
    /// leaves three unmerged.
    /// </summary>
    [Theory]
    // equal rarity-0 runes -> runes left by rarity
    [InlineData(7, new[] { 3, 1 })]
    [InlineData(16, new[] { 0, 0, 1 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(20, new[] { 0, 1, 1 })]
    public void Merging_all_runes_carries_them_up_as_far_as_they_go(int count, int[] left)
    {
        Runes(count);
        Collection.MergeAllRunes();
        int[] byRarity = [.. Enumerable.Range(0, left.Length).Select(r => Collection.GetAllRunes().Count(c => c.Upgrades.Rarity == r))];
        // Lists only the rarities up to the expected length; the total below catches a rune that
        // ended up higher.
        Assert.Equal(left, byRarity);
        Assert.Equal(left.Sum(), Collection.RuneCardCount);
    }

    [Fact]
    public void One_merge_takes_three_equal_runes_and_marks_the_raised_one_new()
    {
        ICardInstance[] runes = Runes(5);
        // The count leaves out the rune itself: 5 owned gives 4 copies, and three are needed.
        Assert.Equal(4, Collection.CountRuneCopiesForMerge(runes[0]));
        Assert.True(Collection.HaveEnoughRunesForMerge(runes[0]));
        // The chosen rune is raised in place and returned, so references to it stay valid. Of the
        // five, three are consumed, leaving the raised one and a single rune of rarity 0 that has
        // no partners.
        Assert.Same(runes[0], Collection.MergeRunes(runes[0]));
        Assert.Equal((1, true), (runes[0].Upgrades.Rarity, runes[0].IsNew));
        Assert.Equal(2, Collection.RuneCardCount);
        Assert.Equal("Attempt to merge rune without other runes.", Assert.Throws<InvalidOperationException>(() => Collection.MergeRunes(runes[4])).Message);
    }

    [Fact]
    public void A_rune_of_the_highest_rarity_never_merges()
    {
        // Four runes would be enough at a lower rarity, so the refusal comes from rarity 6 and not
        // from a lack of copies.
        ICardInstance[] runes = Runes(4, 6);
        Assert.False(Collection.HaveEnoughRunesForMerge(runes[0]));
        Assert.Equal("Attempt to merge rune kit_damage_tower_rune with max rarity.", Assert.Throws<InvalidOperationException>(() => Collection.MergeRunes(runes[0])).Message);
        Assert.Equal(4, Collection.RuneCardCount);
        Assert.Equal("Attempt to merge not rune card kit_tooth_tower.", Assert.Throws<InvalidOperationException>(() => Collection.MergeRunes(Own("kit_tooth_tower"))).Message);
    }

    [Fact]
    public void Opening_one_rune_clears_the_mark_of_its_whole_stack()
    {
        ICardInstance[] runes = Runes(3, 2);
        foreach (RegularCardInstance r in runes.Cast<RegularCardInstance>())
        {
            // Sets the marks by hand; otherwise the final count of 0 could hold without
            // SetCardNotNew doing anything.
            r.IsNew = true;
        }
        Collection.SetCardNotNew(runes[1]);
        Assert.Equal(0, Collection.GetNewRunesCount());
    }
}
