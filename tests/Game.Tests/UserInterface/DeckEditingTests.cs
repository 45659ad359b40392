/*
 * Checks what DeckEditing.Tap does to a deck of four tower slots, and what it reports as outcome,
 * slot and cards taken out. Own and InSlot prepare the collection, Tap makes the change, and Deck
 * prints the slots for comparison. The cards it must displace come out first, then the new card
 * takes the lowest empty slot, and a refusal leaves the deck untouched. Further tests cover the
 * separate castle deck, the fill counts and the level at which a locked slot opens.
 */
using Game.Tests.Profile;
using Korv;
using Korv.UserInterface;
using TabKind = Korv.UserInterface.CollectionWindow.TabKind;

namespace Game.Tests.UserInterface;

/// <summary>The deck rules of a tap on a grid card: which slot it takes, what it replaces and what a refusal leaves.</summary>
public sealed class DeckEditingTests : IDisposable
{
    /// <summary>
    /// Declared before the extra types and the profile, so this base card set is in place when both
    /// are made. Dispose takes the two registrations down in the opposite order.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();

    // Two variants that may share a deck, and a third card both of them exclude; a plain card and its foil twin.
    private readonly IDisposable _types = SettingsStorage.AddCardTypesForTests(
        new TowerCardType("dk_a_tower", "dk_a_tower", 85001) { DeckExclusive = ["dk_c_tower"] },
        new TowerCardType("dk_b_tower", "dk_b_tower", 85002) { DeckExclusive = ["dk_c_tower"] },
        new TowerCardType("dk_c_tower", "dk_c_tower", 85003),
        new TowerCardType("dk_plain_tower", "dk_plain_tower", 85004),
        new TowerCardType("dk_plain_tower_foil", "dk_plain_tower_foil", 85005),
        new TowerCardType("dk_filler1_tower", "dk_filler1_tower", 85006),
        new TowerCardType("dk_filler2_tower", "dk_filler2_tower", 85007),
        new TowerCardType("dk_filler3_tower", "dk_filler3_tower", 85008));

    /// <summary>
    /// Made after both sets of card types, because field initialisers run from top to bottom.
    /// </summary>
    private readonly PlayerProfile _profile = ProfileKit.New();

    public DeckEditingTests()
    {
        // Empties the new profile's collection and fixes the size at 4, so slot numbers and the
        // "-" entries of Deck do not depend on what a new profile contains.
        Collection.Clear();
        Collection.Data.TowerDeckSize = 4;
    }

    public void Dispose()
    {
        _types.Dispose();
        _cards.Dispose();
    }

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    /// <summary>
    /// Adds the card to the collection but to no deck, which is the state of a grid card before its
    /// tap.
    /// </summary>
    private ICardInstance Own(string id)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster);
        Collection.AddCard(card);
        return card;
    }

    /// <summary>
    /// Writes the slot directly and does not go through DeckEditing.Tap, so the starting deck does
    /// not depend on the rules under test.
    /// </summary>
    private ICardInstance InSlot(string id, int slot)
    {
        ICardInstance card = Own(id);
        Collection.AssignCardToDeckSlot(card, slot);
        return card;
    }

    /// <summary>
    /// Gives a card that sits in neither deck, with -1 for both slots, and that FriendCardInfo
    /// marks as borrowed. It is not in the collection yet; the caller must pass it to
    /// InternalUpdateFriendCards before a tap.
    /// </summary>
    private ICardInstance Friend(string id, string uid)
    {
        var card = new RegularCardInstance
        {
            UniqueId = uid,
            TypeId = id,
            Upgrades = new CardUpgrades(0, 1, 0f),
            DeckSlot = -1,
            CastleDeckSlot = -1,
            FriendCardInfo = new FriendCardInfo { Id = 7, Name = "Ola" },
        };
        return card;
    }

    // The deck as slot -> type id, empty slots as "-".
    private string[] Deck() =>
        [.. Enumerable.Range(0, Collection.TowerDeckSize).Select(i => Collection.GetCardInDeckSlot(CardInstanceKind.Tower, i)?.CardType?.Id ?? "-")];

    /// <summary>
    /// The ids are compared as plain text and need not be registered. One ending is the whole
    /// difference, so "a_foil_foil" pairs with "a_foil", and "_foil" pairs with the empty id. Equal
    /// ids are no twins, and the order of the arguments does not matter.
    /// </summary>
    [Theory]
    [InlineData("dk_plain_tower_foil", "dk_plain_tower", true)]
    [InlineData("dk_plain_tower", "dk_plain_tower_foil", true)]
    [InlineData("dk_plain_tower", "dk_plain_tower", false)]
    [InlineData("dk_plain_tower_foil", "dk_plain_tower_foil", false)]
    [InlineData("dk_plain_tower_foil", "dk_other_tower", false)]
    [InlineData("a_foil_foil", "a_foil", true)]
    [InlineData("_foil", "", true)]
    public void Foil_twins_are_a_type_and_the_same_id_with_the_foil_ending(string first, string second, bool twins) =>
        Assert.Equal(twins, DeckEditing.IsFoilDuplicates(first, second));

    [Fact]
    public void Exclusive_types_are_equal_types_or_listed_on_either_side()
    {
        // Just a and b carry a list, and both name c. The pair (c, a) therefore passes through a's
        // list, and (a, a) through equality. Sharing an excluded card does not make a and b
        // exclusive to each other.
        CardType a = SettingsStorage.GetCardType("dk_a_tower")!, b = SettingsStorage.GetCardType("dk_b_tower")!, c = SettingsStorage.GetCardType("dk_c_tower")!;
        Assert.True(DeckEditing.IsDeckExclusive(a, a));
        Assert.True(DeckEditing.IsDeckExclusive(a, c));
        Assert.True(DeckEditing.IsDeckExclusive(c, a));
        Assert.False(DeckEditing.IsDeckExclusive(a, b));
    }

    [Fact]
    public void A_foil_twin_takes_the_slot_of_its_plain_card_even_with_an_empty_slot_after_it()
    {
        // Slot 0 is filled so that the twin's slot 1 becomes the lowest empty one once the twin is
        // out; slots 2 and 3 are empty as well.
        InSlot("dk_filler1_tower", 0);
        ICardInstance plain = InSlot("dk_plain_tower", 1);
        ICardInstance foil = Own("dk_plain_tower_foil");

        DeckTapResult result = DeckEditing.Tap(Collection, foil, TabKind.Tower, castle: false);

        Assert.Equal((DeckTapOutcome.Added, 1), (result.Outcome, result.Slot));
        // The removal records the slot the card held before it came out, which can no longer be
        // read from the card afterwards.
        Assert.Equal([new DeckRemoval(plain, 1)], result.TakenOut);
        Assert.Equal(["dk_filler1_tower", "dk_plain_tower_foil", "-", "-"], Deck());
        Assert.False(plain.IsInDeck);
    }

    [Fact]
    public void With_an_empty_slot_before_it_the_new_card_takes_that_slot_and_the_twin_still_comes_out()
    {
        // The twin stands in slot 2 with slots 0 and 1 empty. The new card goes to 0, so a
        // replacement does not inherit the old slot as such; it gets the lowest empty one.
        ICardInstance plain = InSlot("dk_plain_tower", 2);
        DeckTapResult result = DeckEditing.Tap(Collection, Own("dk_plain_tower_foil"), TabKind.Tower, castle: false);
        Assert.Equal((DeckTapOutcome.Added, 0), (result.Outcome, result.Slot));
        Assert.Equal(["dk_plain_tower_foil", "-", "-", "-"], Deck());
        Assert.False(plain.IsInDeck);
    }

    [Fact]
    public void A_second_copy_of_a_type_replaces_the_first()
    {
        InSlot("dk_filler1_tower", 0);
        InSlot("dk_plain_tower", 1);
        ICardInstance copy = Own("dk_plain_tower");
        DeckTapResult result = DeckEditing.Tap(Collection, copy, TabKind.Tower, castle: false);
        Assert.Equal((DeckTapOutcome.Added, 1), (result.Outcome, result.Slot));
        // Both copies have the same type id, so Deck would look the same whether or not the swap
        // took place. Comparing the reference shows which copy is in the slot.
        Assert.Same(copy, Collection.GetCardInDeckSlot(CardInstanceKind.Tower, 1));
    }

    [Fact]
    public void A_card_both_variants_exclude_takes_every_one_of_them_out_then_goes_in()
    {
        // The two conflicting cards stand on either side of an unrelated one. After they leave,
        // slots 0, 2 and 3 are empty and the new card takes 0, while the filler in slot 1 stays.
        ICardInstance a = InSlot("dk_a_tower", 0);
        InSlot("dk_filler1_tower", 1);
        ICardInstance b = InSlot("dk_b_tower", 3);

        DeckTapResult result = DeckEditing.Tap(Collection, Own("dk_c_tower"), TabKind.Tower, castle: false);

        Assert.Equal((DeckTapOutcome.Added, 0), (result.Outcome, result.Slot));
        // Removals are listed in slot order, and both are reported although one freed slot would
        // have been enough.
        Assert.Equal([new DeckRemoval(a, 0), new DeckRemoval(b, 3)], result.TakenOut);
        Assert.Equal(["dk_c_tower", "dk_filler1_tower", "-", "-"], Deck());
    }

    [Fact]
    public void A_full_deck_without_a_conflict_refuses_and_stays_as_it_was()
    {
        // The variant in slot 3 excludes dk_c_tower alone, so the tapped plain card conflicts with
        // nothing and no slot is freed for it.
        string[] ids = ["dk_filler1_tower", "dk_filler2_tower", "dk_filler3_tower", "dk_a_tower"];
        for (int i = 0; i < ids.Length; i++) InSlot(ids[i], i);
        ICardInstance card = Own("dk_plain_tower");

        DeckTapResult result = DeckEditing.Tap(Collection, card, TabKind.Tower, castle: false);

        Assert.Equal(DeckTapOutcome.NoFreeSlot, result.Outcome);
        Assert.Empty(result.TakenOut);
        Assert.Equal(ids, Deck());
        Assert.False(card.IsInDeck);
    }

    [Theory]
    [InlineData(TabKind.Creep)]
    [InlineData(TabKind.Runes)]
    [InlineData(TabKind.ShipCrew)]
    public void A_tab_without_deck_slots_has_no_free_slot(TabKind tab)
    {
        // The card is a tower and all four tower slots are empty, yet the tap is refused: the deck
        // is chosen by the tab, not by the kind of card.
        DeckTapResult result = DeckEditing.Tap(Collection, Own("dk_plain_tower"), tab, castle: false);
        Assert.Equal(DeckTapOutcome.NoFreeSlot, result.Outcome);
        Assert.Equal(["-", "-", "-", "-"], Deck());
    }

    [Fact]
    public void A_blocked_card_leaves_the_cards_it_would_replace_in_the_deck()
    {
        // The tapped card conflicts with the one in slot 1, so an unblocked tap would take that
        // card out.
        InSlot("dk_plain_tower", 0);
        InSlot("dk_a_tower", 1);
        var asked = new List<string?>();

        // The callback returning true means blocked. The list shows that it is asked once, about
        // the tapped card and not about the one to be replaced.
        DeckTapResult result = DeckEditing.Tap(Collection, Own("dk_c_tower"), TabKind.Tower, castle: false, c => { asked.Add(c.CardType?.Id); return true; });

        Assert.Equal(DeckTapOutcome.Blocked, result.Outcome);
        Assert.Equal(["dk_c_tower"], asked);
        Assert.Equal(["dk_plain_tower", "dk_a_tower", "-", "-"], Deck());
    }

    [Fact]
    public void A_card_in_the_deck_comes_out_of_its_slot()
    {
        InSlot("dk_filler1_tower", 0);
        ICardInstance card = InSlot("dk_plain_tower", 2);
        DeckTapResult result = DeckEditing.Tap(Collection, card, TabKind.Tower, castle: false);
        // Here the slot is the one the card left, whereas for an added card it is the one it
        // entered.
        Assert.Equal((DeckTapOutcome.Removed, 2), (result.Outcome, result.Slot));
        Assert.Equal(["dk_filler1_tower", "-", "-", "-"], Deck());
    }

    [Fact]
    public void A_second_friend_card_replaces_the_friend_card_in_the_deck()
    {
        ICardInstance first = Friend("dk_filler1_tower", "f-1");
        ICardInstance second = Friend("dk_filler2_tower", "f-2");
        // The collection has to know both friend cards before the first tap. The cast is needed
        // because Friend returns the interface.
        Collection.InternalUpdateFriendCards([(RegularCardInstance)first, (RegularCardInstance)second]);
        InSlot("dk_plain_tower", 0);
        Assert.Equal(DeckTapOutcome.Added, DeckEditing.Tap(Collection, first, TabKind.FriendsTower, castle: false).Outcome);
        Assert.Equal(["dk_plain_tower", "dk_filler1_tower", "-", "-"], Deck());

        // The two friend cards have different, non-exclusive types, and slots 2 and 3 are empty.
        // The first still comes out, so the reason is the limit of one friend card in a deck.
        DeckTapResult result = DeckEditing.Tap(Collection, second, TabKind.FriendsTower, castle: false);

        Assert.Equal((DeckTapOutcome.Added, 1), (result.Outcome, result.Slot));
        Assert.Equal(["dk_plain_tower", "dk_filler2_tower", "-", "-"], Deck());
        Assert.False(first.IsInDeck);
    }

    [Fact]
    public void The_castle_deck_has_eight_tower_slots_of_its_own()
    {
        // The foil twin of this card is placed in the castle deck below. It must not push this one
        // out, because conflicts are looked for within one deck.
        ICardInstance inRegular = InSlot("dk_plain_tower", 0);
        var placed = new List<int>();
        // Eight towers that can stand together. dk_c_tower is left out because it would remove
        // dk_a_tower and dk_b_tower instead of filling another slot.
        foreach (string id in new[] { "dk_filler1_tower", "dk_filler2_tower", "dk_filler3_tower", "dk_a_tower", "dk_b_tower", "dk_plain_tower_foil", "kit_tooth_tower", "kit_l_poison_tower" })
        {
            DeckTapResult result = DeckEditing.Tap(Collection, Own(id), TabKind.Tower, castle: true);
            Assert.Equal(DeckTapOutcome.Added, result.Outcome);
            placed.Add(result.Slot);
        }
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], placed);
        // The ninth card finds slots 0 to 7 taken. The castle limit is separate from
        // TowerDeckSize, which is 4 here.
        Assert.Equal(DeckTapOutcome.NoFreeSlot, DeckEditing.Tap(Collection, Own("kit_l_frost_tower"), TabKind.Tower, castle: true).Outcome);
        // The regular deck is left alone.
        Assert.Equal(["dk_plain_tower", "-", "-", "-"], Deck());
        Assert.False(inRegular.IsInCastleDeck);
    }

    [Fact]
    public void The_castle_decks_count_as_full_and_the_regular_decks_count_their_cards()
    {
        InSlot("dk_plain_tower", 0);
        InSlot("dk_a_tower", 3);
        // The pair is filled slots and deck size. Slots 0 and 3 are used, so the count is 2 even
        // with a gap between them.
        Assert.Equal((2, 4), CollectionWindow.GetDeckFillness(Collection, CardInstanceKind.Tower, castle: false));
        // No card was put into the castle deck, yet it reports 8 of 8: for the castle the size is
        // returned as the count too. A creep deck has no slots and gives 0 of 0.
        Assert.Equal((8, 8), CollectionWindow.GetDeckFillness(Collection, CardInstanceKind.Tower, castle: true));
        Assert.Equal((4, 4), CollectionWindow.GetDeckFillness(Collection, CardInstanceKind.Magic, castle: true));
        Assert.Equal((0, 0), CollectionWindow.GetDeckFillness(Collection, CardInstanceKind.Creep, castle: false));
    }
}

/// <summary>The level at which a locked deck slot opens, from the level-up table's deck-slot bonuses.</summary>
public sealed class DeckSlotUnlockTests : IDisposable
{
    /// <summary>
    /// In the theories below, the distance of the slot from the deck size picks a bonus among the
    /// levels above the current one. Slot 6 with size 5 at level 12 takes the first bonus after 12,
    /// level 31, and slot 7 the second, level 52. Slot 9 with size 3 at level 1 would need a sixth
    /// bonus, which the table lacks, so the answer is 0, as it is for a slot already open.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();

    public void Dispose() => _cards.Dispose();

    // The tower deck grows by one slot at levels 5, 10, 31, 52 and 70.
    [Theory]
    [InlineData(2, 3, 1, 0)]
    [InlineData(3, 3, 1, 1)]
    [InlineData(4, 3, 1, 5)]
    [InlineData(5, 3, 1, 10)]
    [InlineData(6, 3, 1, 31)]
    [InlineData(8, 3, 1, 70)]
    [InlineData(9, 3, 1, 0)]
    [InlineData(6, 5, 12, 31)]
    [InlineData(7, 5, 12, 52)]
    public void A_locked_tower_slot_names_the_level_of_its_deck_slot_bonus(int slotId, int deckSize, int level, int unlockLevel) =>
        Assert.Equal(unlockLevel, CollectionEquipedSlot.GetUnlockLevel(slotId, deckSize, level, GameBonus.IncreaseTowerDeck));

    // The magic deck grows at levels 3, 26 and 65.
    [Theory]
    [InlineData(2, 1, 1, 3)]
    [InlineData(3, 1, 1, 26)]
    [InlineData(4, 1, 1, 65)]
    [InlineData(5, 1, 1, 0)]
    public void A_locked_magic_slot_names_the_level_of_its_deck_slot_bonus(int slotId, int deckSize, int level, int unlockLevel) =>
        Assert.Equal(unlockLevel, CollectionEquipedSlot.GetUnlockLevel(slotId, deckSize, level, GameBonus.IncreaseMagicDeck));
}
