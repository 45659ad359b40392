/*
 * Tests how a card collection fills, lists and empties its battle and castle decks, and what a
 * refused move leaves behind. The constructor gives each test a new profile with an emptied
 * collection. Own adds a card the regular way, while Friend writes a borrowed card straight into
 * the stored data. The tests then act through the collection and compare its decks with those same
 * instances, so order and identity both count.
 */
using Korv;

namespace Game.Tests.Profile;

public class DeckTests : IDisposable
{
    /// <summary>
    /// Set in a field initializer, which runs before the constructor body, so the kit's cards are
    /// in place when the profile is built. Dispose gives them back after each test.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public DeckTests()
    {
        _profile = ProfileKit.New();
        // The deck assertions compare whole lists, so any card the new profile started with would
        // break them.
        Collection.Clear();
    }

    public void Dispose() => _cards.Dispose();

    private PlayerProfileCardCollection Collection => _profile.Collection!;

    private ICardInstance Own(string id)
    {
        ICardInstance card = CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster);
        Collection.AddCard(card);
        return card;
    }

    /// <summary>
    /// Sets the deck flags by hand and skips AddCard and AssignCardToDeckSlot, so nothing checks
    /// the slot here: the caller must pick a free one. A negative slot means owned but not in the
    /// deck: -1 gives IsInDeck false, 2 gives true.
    /// </summary>
    private RegularCardInstance Friend(string id, int slot)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity(id, 0, CurrencyAction.OpenBooster);
        card.FriendCardInfo = new FriendCardInfo { Id = 3, Name = "Ola" };
        card.IsInDeck = slot >= 0;
        card.DeckSlot = slot;
        Collection.Data.FriendCards.Add(card);
        return card;
    }

    /// <summary>
    /// The test fills slot 1 with an own card and slot 2 with a friend's, so both kinds are shown
    /// to block a slot. The valid range depends on the card's kind: slot 1 holds a tower but is
    /// invalid for a magic card. The last three rows aim at the free slot 0, so only the card
    /// itself can be the reason. Messages are compared exactly, including the trailing space.
    /// </summary>
    [Theory]
    [InlineData("kit_tooth_tower", 3, "Invalid slot index")]
    [InlineData("kit_tooth_tower", -1, "Invalid slot index")]
    [InlineData("kit_lightning_magic", 1, "Invalid slot index")]
    [InlineData("kit_tooth_tower", 2, "Slot already taken")]
    [InlineData("kit_tooth_tower", 1, "Slot already taken")]
    [InlineData("deck", 0, "Card already in deck ")]
    [InlineData("stranger", 0, "Card is not in collection")]
    [InlineData("shards", 0, "A shard stack cannot be put into a deck")]
    public void A_refused_assignment_names_its_reason_and_changes_nothing(string what, int slot, string message)
    {
        ICardInstance inSlot1 = Own("kit_l_frost_tower");
        Collection.AssignCardToDeckSlot(inSlot1, 1);
        Friend("kit_l_poison_tower", 2);
        ICardInstance card = what switch
        {
            "deck" => inSlot1,
            "stranger" => CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 0, CurrencyAction.OpenBooster),
            "shards" => AddShards(),
            _ => Own(what),
        };
        // Copied into an array after the card was created, so the later comparison shows only what
        // the refused call did.
        ICardInstance[] before = [.. Collection.TowerDeck];
        var e = Assert.Throws<InvalidOperationException>(() => Collection.AssignCardToDeckSlot(card, slot));
        Assert.Equal(message, e.Message);
        Assert.Equal(before, Collection.TowerDeck);
    }

    /// <summary>
    /// Returns the stack found in the collection, not the one passed in. Single throws unless
    /// exactly one shard stack is there.
    /// </summary>
    private ICardInstance AddShards()
    {
        Collection.AddCard(CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 3, CurrencyAction.OpenBooster, 0));
        return Collection.AllCards().Single(c => c.IsShard);
    }

    [Fact]
    public void The_decks_list_own_and_friend_cards_in_slot_order()
    {
        _profile.Data.Level = 20;
        Collection.UpdateTowerDeckSize(20);
        // Slot 4 is used below. If level 20 gave fewer than five slots, the test would stop here
        // and not at a refused assignment.
        Assert.True(Collection.TowerDeckSize >= 5);
        ICardInstance a = Own("kit_tooth_tower");
        ICardInstance b = Own("kit_l_frost_tower");
        Collection.AssignCardToDeckSlot(a, 4);
        Collection.AssignCardToDeckSlot(b, 0);
        RegularCardInstance friend = Friend("kit_l_poison_tower", 2);
        // TowerDeck goes by slot: b in 0, friend in 2, a in 4. GetCardsInDeck instead lists own
        // cards as they were added, then the friend's. Lookup by type finds own cards only, hence
        // the null for the friend's tower.
        Assert.Equal([b, friend, a], Collection.TowerDeck);
        Assert.Equal([a, b, friend], Collection.GetCardsInDeck());
        Assert.Same(a, Collection.GetTowerFromDeck("kit_tooth_tower"));
        Assert.Null(Collection.GetTowerFromDeck("kit_l_poison_tower"));

        Collection.RemoveFriendCardsFromDeck();
        Assert.Equal([b, a], Collection.TowerDeck);
    }

    [Fact]
    public void Crew_goes_into_any_cabin_and_is_not_a_deck_slot()
    {
        // Slot 9 is accepted for crew, though a tower is refused at 3. The card then counts as in
        // the deck, but a lookup by slot does not find it.
        ICardInstance cook = Own("kit_cook_crew");
        Collection.AssignCardToDeckSlot(cook, 9);
        Assert.Null(Collection.GetCardInDeckSlot(CardInstanceKind.Crew, 9));
        Assert.Contains(cook, Collection.GetCardsInDeck());
    }

    [Theory]
    [InlineData(false, "Slot already empty")]
    [InlineData(true, "Castle slot already empty")]
    public void Emptying_an_empty_slot_is_refused(bool castle, string message)
    {
        // Both branches use the same kind and slot on an empty collection, so the two messages
        // show which deck was asked.
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            if (castle)
            {
                Collection.RemoveCardFromCastleDeckSlot(CardInstanceKind.Magic, 3);
            }
            else
            {
                Collection.RemoveCardFromDeckSlot(CardInstanceKind.Magic, 3);
            }
        });
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_castle_decks_take_their_own_slots()
    {
        ICardInstance magic = Own("kit_lightning_magic");
        // Slot 3 is the last castle slot for magic: 4 is refused. The castle deck is kept apart
        // from the battle deck, so MagicDeck stays empty. The later try at the free slot 2 fails
        // because of the card, not the slot.
        Assert.Equal("Invalid slot index", Assert.Throws<InvalidOperationException>(() => Collection.AssignCardToCastleDeckSlot(magic, 4)).Message);
        Collection.AssignCardToCastleDeckSlot(magic, 3);
        Assert.Equal([magic], Collection.GetCastleMagicDeck());
        Assert.Empty(Collection.MagicDeck);
        Assert.Equal("Card already in castle deck ", Assert.Throws<InvalidOperationException>(() => Collection.AssignCardToCastleDeckSlot(magic, 2)).Message);
        Collection.RemoveCardFromCastleDeckSlot(magic);
        Assert.Empty(Collection.GetCastleMagicDeck());
    }

    /// <summary>
    /// A day is 86400 seconds: after 23 hours 86400 - 82800 = 3600 remain. After 30 hours the
    /// result stops at 0 and does not turn negative.
    /// </summary>
    [Theory]
    // hours after the last use -> seconds left
    [InlineData(23, 3600)]
    [InlineData(24, 0)]
    [InlineData(30, 0)]
    [InlineData(0, 86400)]
    public void A_friend_card_rests_a_day_after_each_battle(int hoursLater, int secondsLeft)
    {
        RegularCardInstance friend = Friend("kit_l_poison_tower", -1);
        friend.LastUsed = ProfileKit.Start;
        ICardInstance own = Own("kit_tooth_tower");
        DateTime at = ProfileKit.Start.AddHours(hoursLater);
        Assert.Equal(secondsLeft, PlayerProfileCardCollection.GetCardCooldownSecondsLeft(friend, at));
        Assert.Equal(secondsLeft > 0, PlayerProfileCardCollection.IsCardOnCooldown(friend, at));
        Assert.Equal(0, PlayerProfileCardCollection.GetCardCooldownSecondsLeft(own, at));
    }

    [Fact]
    public void A_battle_start_stamps_the_played_decks_and_clears_their_new_marks()
    {
        _profile.SetAsyncRequestService(new RecordingRequestService());
        ICardInstance tower = Own("kit_tooth_tower");
        ICardInstance castleTower = Own("kit_l_frost_tower");
        Collection.AssignCardToDeckSlot(tower, 0);
        Collection.AssignCardToCastleDeckSlot(castleTower, 0);
        DateTime battle = ProfileKit.Start.AddMinutes(5);
        // The castle deck goes first, so the battle deck's tower can be seen untouched, with its
        // default time and new mark, before the second call stamps it.
        Collection.UpdateDeckLastUse(battle, castle: true);
        Assert.Equal((battle, false), (castleTower.LastUsed, castleTower.IsNew));
        Assert.Equal((default, true), (tower.LastUsed, tower.IsNew));
        Collection.UpdateDeckLastUse(battle);
        Assert.Equal((battle, false), (tower.LastUsed, tower.IsNew));
    }

    [Fact]
    public void Forcing_a_tower_deck_with_a_missing_card_keeps_the_old_deck()
    {
        ICardInstance tooth = Own("kit_tooth_tower");
        ICardInstance frost = Own("kit_l_frost_tower");
        Collection.AssignCardToDeckSlot(tooth, 2);
        // A missing card gives false, a repeated id throws, and both leave tooth alone in slot 2.
        // Only the full list is applied, and its order sets the slots: frost gets 0 and tooth
        // moves from 2 to 1.
        Assert.False(Collection.TryForceTowerDeck(["kit_l_frost_tower", "kit_l_poison_tower"]));
        Assert.Equal([tooth], Collection.TowerDeck);
        Assert.Throws<InvalidOperationException>(() => Collection.TryForceTowerDeck(["kit_l_frost_tower", "kit_l_frost_tower"]));
        Assert.Equal([tooth], Collection.TowerDeck);
        Assert.True(Collection.TryForceTowerDeck(["kit_l_frost_tower", "kit_tooth_tower"]));
        Assert.Equal([0, 1], new[] { frost.DeckSlot, tooth.DeckSlot });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Automatic_equipping_puts_distinct_types_into_the_deck(int seed)
    {
        // Three copies of one tower, one of another and a shard stack make just two types that can
        // be equipped, so the deck ends with two cards though slots 0 to 2 exist. Another copy may
        // replace the kept card, but if it stays it must stay in slot 2. The seeds vary the random
        // choice.
        Own("kit_tooth_tower");
        ICardInstance kept = Own("kit_tooth_tower");
        Own("kit_tooth_tower");
        Own("kit_l_frost_tower");
        Collection.AddCard(CardInstanceHelper.InstantiateCardShards("kit_rare_tower", 2, CurrencyAction.OpenBooster, 0));
        Collection.AssignCardToDeckSlot(kept, 2);
        Collection.AutoEquipDeck(CardInstanceKind.Tower, new Random(seed));
        ICardInstance[] deck = [.. Collection.TowerDeck];
        Assert.Equal(2, deck.Length);
        Assert.Equal(2, deck.Select(c => c.CardType!.Id).Distinct().Count());
        Assert.DoesNotContain(deck, c => c.IsShard);
        Assert.True(!kept.IsInDeck || kept.DeckSlot == 2);
    }

    [Fact]
    public void Blocked_castle_types_leave_the_decks()
    {
        ICardInstance tooth = Own("kit_tooth_tower");
        ICardInstance frost = Own("kit_l_frost_tower");
        Collection.AssignCardToDeckSlot(tooth, 0);
        Collection.AssignCardToDeckSlot(frost, 1);
        Collection.SyncDeckForCastleBonusPoint(["kit_l_frost_tower"]);
        Assert.Equal([tooth], Collection.TowerDeck);
    }

    [Fact]
    public void A_card_back_from_the_set_aside_cards_leaves_a_slot_taken_meanwhile_to_its_new_card()
    {
        ICardInstance tooth = Own("kit_tooth_tower");
        Collection.AssignCardToDeckSlot(tooth, 0);
        // This card claims slot 0 by hand while tooth already holds it. FillTransientData brings
        // it back into the collection and settles the clash by taking it out of the deck, not by
        // dropping the card.
        var back = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_l_frost_tower", 0, CurrencyAction.OpenBooster);
        back.IsInDeck = true;
        back.DeckSlot = 0;
        Collection.Data.SetAsideCards.Add(back);
        _profile.FillTransientData();
        Assert.Equal([tooth], _profile.Collection!.TowerDeck);
        Assert.Contains(back, _profile.Collection.AllCards());
        Assert.False(back.IsInDeck);
    }
}
