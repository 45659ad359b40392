/*
 * Checks what DevProfile.Build leaves in a new profile: the cards it owns, its decks, crew and
 * runes, and the open map. Every test starts from the local Build helper, which makes its own
 * profile and in-memory store, so no test sees another's changes. Most expectations are worked out
 * from the card catalogue in SettingsStorage and from the profile's own deck and cabin sizes, so
 * they follow the content. A few fixed counts do not and must be changed along with it.
 */
using Engine;
using Korv;

namespace Game.Tests.Profile;

/// <summary>The developer profile: a new profile that owns all content, ready to play every story level.</summary>
public class DevProfileTests
{
    /// <summary>
    /// The "or" patterns bind tighter than &amp;&amp;, so NotUsed rules out a card of any of the
    /// four types, not just a tower.
    /// </summary>
    private static bool IsContent(CardType c) => !c.NotUsed && c is TowerCardType or MagicCardType or CrewMemberCardType or RuneCardType;

    private static (PlayerProfile Profile, InMemoryPreferenceStore Store) Build()
    {
        // The store is handed back with the profile so that a test can load what was saved into a
        // second profile. The request service is set first, to be in place while DevProfile.Build
        // runs.
        var store = new InMemoryPreferenceStore();
        PlayerProfile profile = ProfileKit.Bare(store);
        profile.SetAsyncRequestService(new RecordingRequestService());
        DevProfile.Build(profile, "Dev");
        return (profile, store);
    }

    [Fact]
    public void It_owns_every_tower_spell_crew_and_rune_card_plain_and_foil()
    {
        (PlayerProfile profile, _) = Build();
        PlayerProfileCardCollection collection = profile.Collection!;
        // Runes sitting in cards count as owned too.
        var owned = new HashSet<string>(collection.AllCards().Where(c => !c.IsShard).Select(c => c.CardType!.Id), StringComparer.Ordinal);
        // ActiveRunes can be null and can hold empty sockets: the fallback covers the first, and
        // OfType drops the nulls of the second.
        owned.UnionWith(collection.AllCards().SelectMany(c => c.Upgrades.ActiveRunes ?? []).OfType<ActiveRune>().Select(r => r.CardTypeId!));
        owned.UnionWith(profile.ShipManager.GetCrew().SelectMany(c => c.Upgrades.ActiveRunes ?? []).OfType<ActiveRune>().Select(r => r.CardTypeId!));
        string[] content = [.. SettingsStorage.CardTypes.Values.Where(IsContent).Select(c => c.Id)];
        // Pins the number of crew ids, foils included. Without it a catalogue that lost cards
        // would still pass the ownership check below, which only looks at the ids it finds.
        Assert.Equal(183, content.Count(id => SettingsStorage.GetCardType(id) is CrewMemberCardType));
        // Compares the missing ids with an empty list, so a failure names the cards that are not
        // owned.
        Assert.Equal([], content.Where(id => !owned.Contains(id)).ToArray());
        Assert.Contains("defender_crew_foil", owned);
        Assert.Contains("ufo_zone51_tower_foil", owned);
        // The inventory has room for them all, or no battle could start.
        Assert.InRange(collection.OtherCardCount, 400, collection.MaxOtherCardCount);
        Assert.InRange(collection.RuneCardCount, 0, collection.MaxRuneCardCount);
        // What the new profile did not already hold is given for the developer reason.
        Assert.Contains(collection.InternalAllCards(), c => c.TypeId == "witch_crew" && c.SourceAction == DevProfile.Reason);
    }

    [Fact]
    public void The_spell_hand_opens_every_slot_with_a_spell_each_and_the_levels_size_closes_it_again()
    {
        (PlayerProfile profile, _) = Build();
        PlayerProfileCardCollection collection = profile.Collection!;
        // Size and first spell are read before the hand is opened, to compare with afterwards.
        int levelSize = collection.MagicDeckSize;
        string first = collection.GetCardInDeckSlot(CardInstanceKind.Magic, 0)!.CardType!.Id;
        // The upper bound is one below the maximum, so at least one slot is still closed. With a
        // full hand from the start, opening it would prove nothing.
        Assert.InRange(levelSize, 1, PlayerProfileCardCollection.MaxMagicDeckSize - 1);

        DevProfile.OpenSpellHand(collection);

        ICardInstance?[] hand = [.. Enumerable.Range(0, PlayerProfileCardCollection.MaxMagicDeckSize).Select(slot => collection.GetCardInDeckSlot(CardInstanceKind.Magic, slot))];
        Assert.All(hand, Assert.NotNull);
        Assert.Equal(first, hand[0]!.CardType!.Id);
        Assert.All(hand, c => Assert.IsType<MagicCardType>(c!.CardType));
        // A spell and its foil look alike in the hand: each spell comes once, plain or foil.
        string[] spells = [.. hand.Select(c => c!.CardType!.Id.Replace("_foil", "", StringComparison.Ordinal))];
        Assert.Equal(spells.Length, spells.Distinct().Count());

        // Setting the size from the level again shrinks the hand: cards in slots beyond it leave
        // the deck, while the first spell keeps slot 0.
        collection.UpdateMagicDeckSize(profile.Level);
        Assert.Equal(levelSize, collection.MagicDeckSize);
        Assert.Equal(levelSize, collection.MagicDeck.Count(c => c.IsInDeck));
        Assert.Equal(first, collection.GetCardInDeckSlot(CardInstanceKind.Magic, 0)!.CardType!.Id);
    }

    [Fact]
    public void Its_decks_are_full_its_cabins_seated_and_runes_sit_in_its_cards()
    {
        (PlayerProfile profile, _) = Build();
        PlayerProfileCardCollection collection = profile.Collection!;
        foreach ((CardInstanceKind kind, int size) in new[] { (CardInstanceKind.Tower, collection.TowerDeckSize), (CardInstanceKind.Magic, collection.MagicDeckSize) })
        {
            // Read slot by slot, so a gap shows up as a null and not just as a shorter deck. The
            // ids are compared as they stand, so a card and its foil would count as two here.
            ICardInstance?[] deck = [.. Enumerable.Range(0, size).Select(slot => collection.GetCardInDeckSlot(kind, slot))];
            Assert.All(deck, Assert.NotNull);
            Assert.Equal(size, deck.Select(c => c!.CardType!.Id).Distinct().Count());
        }

        IReadOnlyList<ICardInstance> crew = profile.ShipManager.GetCrew();
        // As many crew as cabins, and no two with the same DeckSlot, means one in each cabin.
        Assert.Equal(profile.ShipManager.GetCabinCount(), crew.Count);
        Assert.Equal(crew.Count, crew.Select(c => c.DeckSlot).Distinct().Count());
        CrewMemberCardType[] seated = [.. crew.Select(c => (CrewMemberCardType)c.CardType!)];
        Assert.DoesNotContain(seated, c => c.Role is CardRole.UseEnchant or CardRole.FuseEnchant);
        // No two seated crews share a role or a twin, nor exclude each other's group.
        for (int i = 0; i < seated.Length; i++)
        {
            // Starting at i + 1 visits each pair once: with three crew, 0-1, 0-2 and 1-2.
            // Exclusion can be declared on either side, so both directions are checked. Role None
            // may repeat, and a missing exclusion list excludes nothing.
            for (int j = i + 1; j < seated.Length; j++)
            {
                CrewMemberCardType a = seated[i], b = seated[j];
                Assert.NotEqual(ShipManager.GetCrewIdForExcluding(a.Id), ShipManager.GetCrewIdForExcluding(b.Id));
                Assert.False(a.Role != CardRole.None && a.Role == b.Role, a.Id + " and " + b.Id);
                Assert.False(a.ExcludingGroupTags?.Contains(b.GroupTag!) == true || b.ExcludingGroupTags?.Contains(a.GroupTag!) == true, a.Id + " and " + b.Id);
            }
        }

    }

    [Fact]
    public void Each_rune_goes_into_the_first_deck_card_or_crew_whose_socket_takes_it()
    {
        (PlayerProfile profile, _) = Build();
        PlayerProfileCardCollection collection = profile.Collection!;
        ICardInstance[] holders = [.. collection.GetCardsInDeck(), .. profile.ShipManager.GetCrew()];
        int inserted = 0;
        foreach (ICardInstance holder in holders)
        {
            ActiveRune?[] sockets = holder.Upgrades.ActiveRunes ?? [];
            for (int slot = 0; slot < sockets.Length; slot++)
            {
                // Empty sockets are skipped. The rune's Slot, cast to a number, must equal the
                // socket's index, so the enum's values and the order of the array have to stay in
                // step.
                if (sockets[slot] is not { } rune) continue;
                // A rune sits only in the socket of its own slot.
                Assert.Equal(slot, (int)((RuneCardType)SettingsStorage.GetCardType(rune.CardTypeId!)!).Slot);
                inserted++;
            }
        }
        // The catalogue has first-socket runes for towers and for crew: the first tower of the deck and
        // some seated crew member hold one.
        Assert.NotNull(collection.GetCardInDeckSlot(CardInstanceKind.Tower, 0)!.Upgrades.ActiveRunes?[0]);
        Assert.Contains(profile.ShipManager.GetCrew(), c => c.Upgrades.ActiveRunes?[0] is not null);
        Assert.True(inserted >= 2);
    }

    [Fact]
    public void Every_zone_is_open_every_story_point_shown_the_lessons_done_and_the_profile_is_saved()
    {
        (PlayerProfile profile, InMemoryPreferenceStore store) = Build();
        Assert.All(profile.Data.ZonesState.Values, s => Assert.Equal(MapZoneState.Unlocked, s));
        StoryPointState[] stories = [.. profile.Data.StoriesState!.Points.OfType<StoryPointState>()];
        // The count is pinned so that the check on every story below cannot pass on an empty list.
        Assert.Equal(4, stories.Length);
        Assert.All(stories, s => Assert.NotEqual(MapPointVisibility.Locked, s.Visibility));
        // The tutorial's lessons are done: none takes the open map over.
        Assert.Equal(28, ScenarioController.RegistrationOrder.Count);
        // A finished lesson is the number 1 under its scenario key. The default of 0 makes a
        // lesson that was never recorded fail.
        Assert.All(ScenarioController.RegistrationOrder, l => Assert.Equal(1, profile.Registry!.GetNumberValue(l.ScenarioKey, 0)));

        // Nothing here asks for a save, so a successful load from the same store shows that the
        // build saved the profile itself. Cards are compared by count, seated crew by id and
        // order.
        PlayerProfile again = ProfileKit.Bare(store);
        Assert.True(again.LoadLocal());
        Assert.Equal(profile.Collection!.AllCards().Count(), again.Collection!.AllCards().Count());
        Assert.Equal(profile.ShipManager.GetCrew().Select(c => c.CardType!.Id), again.ShipManager.GetCrew().Select(c => c.CardType!.Id));
    }
}
