namespace Korv;

/// <summary>
/// The decks: a deck is the set of cards whose slot marks name one of its slots. Own cards and
/// friend cards may sit in slots, at most one card of a kind per slot; a card the collection
/// does not hold is never put into a slot.
/// </summary>
public sealed partial class PlayerProfileCardCollection
{
    public const int CastleTowerDeckSize = 8;
    public const int CastleMagicDeckSize = 4;
    private const int ScannedTowerSlots = 8;
    private const int ScannedMagicSlots = 4;
    private const int ScannedCastleSlots = 8;
    private const double FriendCardCooldownMinutes = 1440;

    /// <summary>The player's own collection always lends friend cards to its decks.</summary>
    public bool EnabledFriendCards => true;

    public ICardInstance? GetCardInDeckSlot(CardInstanceKind kind, int slot)
    {
        if (kind == CardInstanceKind.Crew)
        {
            return null;
        }
        return (ICardInstance?)_data.Collection.FirstOrDefault(c => c.IsInDeck && c.DeckSlot == slot && c.Kind == kind)
            ?? _data.FriendCards.FirstOrDefault(c => c.IsInDeck && c.DeckSlot == slot && c.Kind == kind);
    }

    public ICardInstance? GetCardInCastleDeckSlot(CardInstanceKind kind, int slot) =>
        (ICardInstance?)_data.Collection.FirstOrDefault(c => c.IsInCastleDeck && c.CastleDeckSlot == slot && c.Kind == kind)
        ?? _data.FriendCards.FirstOrDefault(c => c.IsInCastleDeck && c.CastleDeckSlot == slot && c.Kind == kind);

    public IEnumerable<ICardInstance> TowerDeck => Walk(CardInstanceKind.Tower, ScannedTowerSlots);

    public IEnumerable<ICardInstance> MagicDeck => Walk(CardInstanceKind.Magic, ScannedMagicSlots);

    public List<ICardInstance> GetCastleTowerDeck() => CastleWalk(CardInstanceKind.Tower);

    public List<ICardInstance> GetCastleMagicDeck() => CastleWalk(CardInstanceKind.Magic);

    /// <summary>Own cards in any deck slot or cabin in saved order, then friend cards in a slot.</summary>
    public IEnumerable<ICardInstance> GetCardsInDeck() =>
        _data.Collection.Where(static c => c.IsInDeck).Concat(_data.FriendCards.Where(static c => c.IsInDeck));

    public IEnumerable<ICardInstance> GetCardsInCastleDeck() =>
        _data.Collection.Where(static c => c.IsInCastleDeck).Concat(_data.FriendCards.Where(static c => c.IsInCastleDeck));

    public ICardInstance? GetCardInDeckByType(string typeId) =>
        (ICardInstance?)_data.Collection.FirstOrDefault(c => c.IsInDeck && c.TypeId == typeId)
        ?? _data.FriendCards.FirstOrDefault(c => c.IsInDeck && c.TypeId == typeId);

    /// <summary>The own tower of that type id in a tower slot.</summary>
    public ICardInstance? GetTowerFromDeck(string id) =>
        _data.Collection.FirstOrDefault(c => c.TypeId == id && c.Kind == CardInstanceKind.Tower && c.IsInDeck && c.DeckSlot >= 0);

    /// <summary>The decks the next battle plays: the castle decks in the castle, else the tower and magic decks.</summary>
    public IEnumerable<RegularCardInstance> InternalCardsInDeck(bool castle) =>
        (castle ? GetCastleTowerDeck().Concat(GetCastleMagicDeck()) : TowerDeck.Concat(MagicDeck)).Cast<RegularCardInstance>();

    /// <summary>Puts a card into a slot of the deck of its kind (crew: a cabin; the ship limits cabins).</summary>
    public void AssignCardToDeckSlot(ICardInstance card, int slot)
    {
        RegularCardInstance regular = CheckDeckCard(card);
        if (slot < 0
            || (regular.Kind == CardInstanceKind.Tower && slot >= TowerDeckSize)
            || (regular.Kind == CardInstanceKind.Magic && slot >= MagicDeckSize))
        {
            throw new InvalidOperationException("Invalid slot index");
        }
        if (regular.IsInDeck)
        {
            throw new InvalidOperationException("Card already in deck ");
        }
        if (GetCardInDeckSlot(regular.Kind, slot) is not null)
        {
            throw new InvalidOperationException("Slot already taken");
        }
        regular.IsInDeck = true;
        regular.DeckSlot = slot;
    }

    public void AssignCardToCastleDeckSlot(ICardInstance card, int slot)
    {
        RegularCardInstance regular = CheckDeckCard(card);
        if (slot < 0
            || (regular.Kind == CardInstanceKind.Tower && slot >= CastleTowerDeckSize)
            || (regular.Kind == CardInstanceKind.Magic && slot >= CastleMagicDeckSize))
        {
            throw new InvalidOperationException("Invalid slot index");
        }
        if (regular.IsInCastleDeck)
        {
            throw new InvalidOperationException("Card already in castle deck ");
        }
        if (GetCardInCastleDeckSlot(regular.Kind, slot) is not null)
        {
            throw new InvalidOperationException("Slot already taken");
        }
        regular.IsInCastleDeck = true;
        regular.CastleDeckSlot = slot;
    }

    public void RemoveCardFromDeckSlot(ICardInstance card)
    {
        RegularCardInstance regular = CheckCardType<RegularCardInstance>(card);
        if (!regular.IsInDeck)
        {
            throw new InvalidOperationException("Card is not in the deck");
        }
        regular.IsInDeck = false;
        regular.DeckSlot = -1;
    }

    public void RemoveCardFromDeckSlot(CardInstanceKind kind, int slotIdx) =>
        RemoveCardFromDeckSlot(GetCardInDeckSlot(kind, slotIdx) ?? throw new InvalidOperationException("Slot already empty"));

    public void RemoveCardFromCastleDeckSlot(ICardInstance card)
    {
        RegularCardInstance regular = CheckCardType<RegularCardInstance>(card);
        if (!regular.IsInCastleDeck)
        {
            throw new InvalidOperationException("Card is not in the deck");
        }
        regular.IsInCastleDeck = false;
        regular.CastleDeckSlot = -1;
    }

    public void RemoveCardFromCastleDeckSlot(CardInstanceKind kind, int slotIdx) =>
        RemoveCardFromCastleDeckSlot(GetCardInCastleDeckSlot(kind, slotIdx) ?? throw new InvalidOperationException("Castle slot already empty"));

    /// <summary>
    /// Fills the deck of a kind with cards of distinct types drawn at random from the own cards
    /// (shard stacks never): a card drawn again keeps its slot, other drawn cards fill the free
    /// slots from the lowest, the most recently drawn first.
    /// </summary>
    public void AutoEquipDeck(CardInstanceKind deckKind, Random? random = null)
    {
        List<RegularCardInstance> candidates = [.. _data.Collection.Where(c => c.Kind == deckKind && !c.IsShard)];
        if (candidates.Count == 0)
        {
            return;
        }
        random ??= RandomUtils.CreateForRun();
        var remembered = new Dictionary<RegularCardInstance, int>(ReferenceEqualityComparer.Instance);
        foreach (RegularCardInstance card in candidates)
        {
            if (card.IsInDeck && card.DeckSlot >= 0)
            {
                remembered[card] = card.DeckSlot;
                card.IsInDeck = false;
                card.DeckSlot = -1;
            }
        }
        int size = deckKind switch
        {
            CardInstanceKind.Magic => MagicDeckSize,
            CardInstanceKind.Tower => TowerDeckSize,
            _ => 0,
        };
        var taken = new bool[size];
        var leftovers = new List<RegularCardInstance>();
        for (int n = 0; n < size && candidates.Count > 0; n++)
        {
            RegularCardInstance picked = candidates[random.Next(candidates.Count)];
            candidates.RemoveAll(c => c.TypeId == picked.TypeId);
            if (remembered.TryGetValue(picked, out int slot) && slot < size && !taken[slot])
            {
                picked.IsInDeck = true;
                picked.DeckSlot = slot;
                taken[slot] = true;
            }
            else
            {
                leftovers.Add(picked);
            }
        }
        for (int i = 0; i < size && leftovers.Count > 0; i++)
        {
            if (taken[i] || GetCardInDeckSlot(deckKind, i) is not null)
            {
                continue;
            }
            RegularCardInstance card = leftovers[^1];
            leftovers.RemoveAt(leftovers.Count - 1);
            card.IsInDeck = true;
            card.DeckSlot = i;
            taken[i] = true;
        }
    }

    /// <summary>
    /// Makes the tower deck exactly the first own copies of the given ids, slot by slot. Nothing
    /// changes when a card is missing (false) or the ids cannot form a deck (an error).
    /// </summary>
    public bool TryForceTowerDeck(string[] ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        if (ids.Length > TowerDeckSize)
        {
            throw new ArgumentException(null, nameof(ids));
        }
        var cards = new RegularCardInstance[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            RegularCardInstance? card = _data.Collection.FirstOrDefault(c => c.TypeId == ids[i] && !c.IsShard);
            if (card is null)
            {
                Log.Warning(LogChannels.Profile, "No card {0} in collection", ids[i]);
                return false;
            }
            if (card.Kind != CardInstanceKind.Tower || Array.IndexOf(cards, card, 0, i) >= 0)
            {
                // Checked before anything moves, so a bad list never leaves a half-emptied deck.
                throw new InvalidOperationException(card.Kind != CardInstanceKind.Tower ? "Invalid slot index" : "Card already in deck ");
            }
            cards[i] = card;
        }
        for (int slot = 0; slot < TowerDeckSize; slot++)
        {
            if (GetCardInDeckSlot(CardInstanceKind.Tower, slot) is { } old)
            {
                RemoveCardFromDeckSlot(old);
            }
        }
        for (int i = 0; i < cards.Length; i++)
        {
            AssignCardToDeckSlot(cards[i], i);
        }
        return true;
    }

    /// <summary>Takes out of the tower and magic decks every card whose type is blocked.</summary>
    public void SyncDeckForCastleBonusPoint(IReadOnlyCollection<string> blockedTypeIds)
    {
        ICardInstance[] blocked = [.. TowerDeck.Concat(MagicDeck).Where(c => c.CardType is { } t && blockedTypeIds.Contains(t.Id))];
        foreach (ICardInstance card in blocked)
        {
            RemoveCardFromDeckSlot(card);
        }
    }

    /// <summary>Stamps the cards of the decks the battle plays with the battle's start and clears their new marks.</summary>
    public void UpdateDeckLastUse(DateTime timestamp, bool castle = false)
    {
        foreach (RegularCardInstance card in InternalCardsInDeck(castle).ToArray())
        {
            if (GetCardCooldownSecondsLeft(card, _common.SyncedRealTime) > 0)
            {
                Log.Warning(LogChannels.Profile, "Card in slot {0} is on cooldown!", card.DeckSlot);
            }
            card.LastUsed = timestamp;
            card.IsNew = false;
        }
    }

    /// <summary>Seconds until a friend card may be used again; 0 for own cards.</summary>
    public static int GetCardCooldownSecondsLeft(ICardInstance card, DateTime timeUtc)
    {
        if (card.FriendInfo is null)
        {
            return 0;
        }
        DateTime end = card.LastUsed.AddMinutes(FriendCardCooldownMinutes);
        return end <= timeUtc ? 0 : (int)(end - timeUtc).TotalSeconds;
    }

    public static bool IsCardOnCooldown(ICardInstance card, DateTime timeUtc) => GetCardCooldownSecondsLeft(card, timeUtc) > 0;

    /// <summary>Takes every friend card out of the tower and magic decks (the castle decks keep theirs).</summary>
    public void RemoveFriendCardsFromDeck()
    {
        foreach (ICardInstance card in TowerDeck.Concat(MagicDeck).Where(static c => c.FriendInfo is not null).ToArray())
        {
            RemoveCardFromDeckSlot(card);
        }
    }

    // A deck card is one of the collection's own cards or friend cards, and a playable card, not a shard stack.
    private RegularCardInstance CheckDeckCard(ICardInstance card)
    {
        RegularCardInstance regular = CheckCardType<RegularCardInstance>(card);
        if (!_data.Collection.Contains(regular) && !_data.FriendCards.Contains(regular))
        {
            throw new InvalidOperationException("Card is not in collection");
        }
        if (regular.IsShard)
        {
            throw new InvalidOperationException("A shard stack cannot be put into a deck");
        }
        return regular;
    }

    private IEnumerable<ICardInstance> Walk(CardInstanceKind kind, int slots)
    {
        for (int slot = 0; slot < slots; slot++)
        {
            if (GetCardInDeckSlot(kind, slot) is { } card)
            {
                yield return card;
            }
        }
    }

    private List<ICardInstance> CastleWalk(CardInstanceKind kind)
    {
        var list = new List<ICardInstance>();
        for (int slot = 0; slot < ScannedCastleSlots; slot++)
        {
            if (GetCardInCastleDeckSlot(kind, slot) is { } card)
            {
                list.Add(card);
            }
        }
        return list;
    }
}
