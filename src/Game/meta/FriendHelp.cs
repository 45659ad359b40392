/*
 * Presents the cards lent for a battle as a card collection whose decks are never stored. All
 * cards sit in one list, and each deck is worked out on request by looking for the card whose
 * marks name a given slot. Assigning and removing only rewrite those marks, with one pair for the
 * normal deck and another for the castle deck, so a card can be in both. The constructor filters
 * the cards and limits the deck sizes once; after that the list neither grows nor shrinks.
 */
using OstrelLog;

namespace Korv;

/// <summary>
/// The cards of a help battle: the asker's lent cards, with the asker's deck sizes. The decks are
/// the slot marks the cards came with; the helper may change them for the battle. It lends no
/// friend cards of its own.
/// </summary>
public sealed class FriendCardCollection : ICardCollection
{
    /// <summary>
    /// Keeps the order in which the cards came; where two cards claim the same slot, the earlier
    /// one is found.
    /// </summary>
    private readonly List<RegularCardInstance> _cards;

    /// <summary>
    /// The list is new but the card objects are the caller's own, so deck changes made here show on
    /// those objects.
    /// </summary>
    public FriendCardCollection(int towerDeckSize, int magicDeckSize, int maxOtherCardCount, IEnumerable<RegularCardInstance> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        // A package comes from another player: its deck sizes are held to the game's, and its
        // cards of a type this game does not know are left out (each said so).
        TowerDeckSize = Clamped(towerDeckSize, PlayerProfileCardCollection.MaxTowerDeckSize, "tower deck size");
        MagicDeckSize = Clamped(magicDeckSize, PlayerProfileCardCollection.MaxMagicDeckSize, "magic deck size");
        // Only a negative value is corrected, to 0; there is no upper limit and no log line.
        MaxOtherCardCount = Math.Max(0, maxOtherCardCount);
        _cards = [];
        foreach (RegularCardInstance? card in cards)
        {
            // A null entry is dropped without a log line.
            if (card is null)
            {
                continue;
            }
            if (card.CardType is null)
            {
                Log.Error(LogChannels.Profile, "A friend's help package holds a card of the unknown type {0}; it is left out", card.TypeId ?? "");
                continue;
            }
            _cards.Add(card);
        }
    }

    /// <summary>
    /// Logs only a value outside the range: with a max of 8, 12 gives 8 and -1 gives 0, while 0 and
    /// 8 pass unchanged.
    /// </summary>
    private static int Clamped(int value, int max, string what)
    {
        if (value >= 0 && value <= max)
        {
            return value;
        }
        Log.Error(LogChannels.Profile, "A friend's help package has the {0} {1}; it is held to 0 to {2}", what, value, max);
        return Math.Clamp(value, 0, max);
    }

    /// <summary>The collection of an asker's container.</summary>
    public FriendCardCollection(FriendHelpContainer container)
        : this(container?.TowerDeckSize ?? 0, container?.MagicDeckSize ?? 0, container?.MaxOtherCardCount ?? 0,
            container?.Collection ?? throw new ArgumentNullException(nameof(container)))
    {
    }

    public int TowerDeckSize { get; }

    public int MagicDeckSize { get; }

    /// <summary>
    /// This class only reports the limit; comparing it with OtherCardCount is up to the caller.
    /// </summary>
    public int MaxOtherCardCount { get; }

    public ICardInstance? GetCardByUniqueId(string uniqueId) =>
        _cards.FirstOrDefault(c => string.Equals(c.UniqueId, uniqueId, StringComparison.Ordinal));

    public int OtherCardCount => _cards.Count(c => c.Kind is not (CardInstanceKind.Tower or CardInstanceKind.Magic or CardInstanceKind.Rune));

    public bool EnabledFriendCards => false;

    public IReadOnlyList<RegularCardInstance> Cards => _cards;

    /// <summary>
    /// The filter runs when the result is enumerated, so it sees the cards as they are then.
    /// </summary>
    public IEnumerable<ICardInstance> AllCards(CardInstanceKind kind, bool includeShards) =>
        _cards.Where(c => c.Kind == kind && (includeShards || !c.IsShard));

    /// <summary>
    /// Kinds other than tower and magic have no slots, so their deck is empty and assigning such a
    /// card throws for any slot.
    /// </summary>
    private int SlotCount(CardInstanceKind kind) => kind == CardInstanceKind.Tower ? TowerDeckSize : kind == CardInstanceKind.Magic ? MagicDeckSize : 0;

    /// <summary>
    /// Castle sizes are the game's constants and do not come from the asker's package.
    /// </summary>
    private static int CastleSlotCount(CardInstanceKind kind) =>
        kind == CardInstanceKind.Tower ? CastleExt.CastleTowerDeckSize : kind == CardInstanceKind.Magic ? CastleExt.CastleMagicDeckSize : 0;

    /// <summary>
    /// The slot is not held to the deck size: with 4 tower slots, a card marked for slot 6 is found
    /// here but does not appear in TowerDeck.
    /// </summary>
    public ICardInstance? GetCardInDeckSlot(CardInstanceKind kind, int slot) =>
        _cards.FirstOrDefault(c => c.Kind == kind && c.IsInDeck && c.DeckSlot == slot);

    public ICardInstance? GetCardInCastleDeckSlot(CardInstanceKind kind, int slot) =>
        _cards.FirstOrDefault(c => c.Kind == kind && c.IsInCastleDeck && c.CastleDeckSlot == slot);

    /// <summary>
    /// Yields cards in slot order and skips empty slots, so a card's position in the result can
    /// differ from its slot. Marks are read during enumeration, so a change made midway affects the
    /// slots still to come.
    /// </summary>
    private IEnumerable<ICardInstance> Deck(CardInstanceKind kind)
    {
        for (int slot = 0; slot < SlotCount(kind); slot++)
        {
            if (GetCardInDeckSlot(kind, slot) is { } card)
            {
                yield return card;
            }
        }
    }

    /// <summary>
    /// Unlike Deck, this fills a list at once, and later mark changes leave that list as it is.
    /// </summary>
    private List<ICardInstance> CastleDeck(CardInstanceKind kind)
    {
        var deck = new List<ICardInstance>();
        for (int slot = 0; slot < CastleSlotCount(kind); slot++)
        {
            if (GetCardInCastleDeckSlot(kind, slot) is { } card)
            {
                deck.Add(card);
            }
        }
        return deck;
    }

    public IEnumerable<ICardInstance> TowerDeck => Deck(CardInstanceKind.Tower);

    public IEnumerable<ICardInstance> MagicDeck => Deck(CardInstanceKind.Magic);

    public List<ICardInstance> GetCastleTowerDeck() => CastleDeck(CardInstanceKind.Tower);

    public List<ICardInstance> GetCastleMagicDeck() => CastleDeck(CardInstanceKind.Magic);

    public IEnumerable<ICardInstance> GetCardsInDeck() => TowerDeck.Concat(MagicDeck);

    public IEnumerable<ICardInstance> GetCardsInCastleDeck() => GetCastleTowerDeck().Concat(GetCastleMagicDeck());

    /// <summary>
    /// Searches by card type id, not by unique id; of several towers of one type, the one in the
    /// lowest slot is returned.
    /// </summary>
    public ICardInstance? GetTowerFromDeck(string id) => TowerDeck.FirstOrDefault(c => c.CardType?.Id == id);

    /// <summary>
    /// Guards the methods that change marks: null, another card class or a card outside the list
    /// throws before anything is altered.
    /// </summary>
    private RegularCardInstance Own(ICardInstance card) =>
        card as RegularCardInstance is { } regular && _cards.Contains(regular)
            ? regular
            : throw new ArgumentException("The card is not one of the lent cards", nameof(card));

    /// <summary>
    /// Moves and does not swap: with A in slot 0 and B in slot 2, assigning A to 2 takes B out of
    /// the deck and leaves slot 0 empty. Both checks come before the first change, so a refused
    /// call leaves the deck as it was.
    /// </summary>
    public void AssignCardToDeckSlot(ICardInstance card, int slot)
    {
        RegularCardInstance own = Own(card);
        if (slot < 0 || slot >= SlotCount(own.Kind))
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "No such deck slot");
        }
        if (GetCardInDeckSlot(own.Kind, slot) is RegularCardInstance previous && !ReferenceEquals(previous, own))
        {
            previous.IsInDeck = false;
            previous.DeckSlot = -1;
        }
        own.IsInDeck = true;
        own.DeckSlot = slot;
    }

    /// <summary>
    /// Follows the same steps on the castle marks, leaving the card's place in the normal deck
    /// alone.
    /// </summary>
    public void AssignCardToCastleDeckSlot(ICardInstance card, int slot)
    {
        RegularCardInstance own = Own(card);
        if (slot < 0 || slot >= CastleSlotCount(own.Kind))
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "No such castle deck slot");
        }
        if (GetCardInCastleDeckSlot(own.Kind, slot) is RegularCardInstance previous && !ReferenceEquals(previous, own))
        {
            previous.IsInCastleDeck = false;
            previous.CastleDeckSlot = -1;
        }
        own.IsInCastleDeck = true;
        own.CastleDeckSlot = slot;
    }

    public void RemoveCardFromDeckSlot(ICardInstance card)
    {
        RegularCardInstance own = Own(card);
        own.IsInDeck = false;
        own.DeckSlot = -1;
    }

    /// <summary>
    /// An empty or nonexistent slot is passed over without an exception, unlike in
    /// AssignCardToDeckSlot.
    /// </summary>
    public void RemoveCardFromDeckSlot(CardInstanceKind kind, int slotIdx)
    {
        if (GetCardInDeckSlot(kind, slotIdx) is { } card)
        {
            RemoveCardFromDeckSlot(card);
        }
    }

    public void RemoveCardFromCastleDeckSlot(ICardInstance card)
    {
        RegularCardInstance own = Own(card);
        own.IsInCastleDeck = false;
        own.CastleDeckSlot = -1;
    }

    public void RemoveCardFromCastleDeckSlot(CardInstanceKind kind, int slotIdx)
    {
        if (GetCardInCastleDeckSlot(kind, slotIdx) is { } card)
        {
            RemoveCardFromCastleDeckSlot(card);
        }
    }

    /// <summary>A lent collection takes no friend cards (it lends none to its decks).</summary>
    public void InternalUpdateFriendCards(IReadOnlyList<RegularCardInstance> newCards)
    {
        ArgumentNullException.ThrowIfNull(newCards);
        // An empty list is accepted, so a caller with no friend cards to pass gets no exception.
        if (newCards.Count > 0)
        {
            throw new InvalidOperationException("The cards lent for a friend's battle take no friend cards");
        }
    }

    /// <summary>Nothing to adjust: a lent collection holds no friend cards.</summary>
    public void InternalAdjustFriendCardsLevel(int maxLevel)
    {
    }

    /// <summary>The lent cards are the asker's own: none of them is a friend card of this collection.</summary>
    public void RemoveFriendCardsFromDeck()
    {
        // A card that does carry FriendCardInfo loses its normal deck slot but stays in the
        // collection and keeps its castle marks. ToList fixes the selection before the loop clears
        // the IsInDeck mark that the filter reads.
        foreach (RegularCardInstance card in _cards.Where(c => c.IsInDeck && c.FriendCardInfo is not null).ToList())
        {
            card.IsInDeck = false;
            card.DeckSlot = -1;
        }
    }
}
