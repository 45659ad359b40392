namespace Korv.UserInterface;

/// <summary>What a tap on a card of the grid did to the deck.</summary>
public enum DeckTapOutcome
{
    /// <summary>The card was in the deck and was taken out.</summary>
    Removed = 0,

    /// <summary>The card went into <see cref="DeckTapResult.Slot"/>, after the cards it replaces were taken out.</summary>
    Added = 1,

    /// <summary>No slot is free or holds a card the new one replaces: nothing changed.</summary>
    NoFreeSlot = 2,

    /// <summary>The card may not be played in this battle: nothing changed.</summary>
    Blocked = 3,
}

/// <summary>One card taken out of the deck, with the slot it left.</summary>
public readonly record struct DeckRemoval(ICardInstance Card, int Slot);

/// <summary>The result of a deck tap: what happened, the slot concerned and the cards taken out, in order.</summary>
public sealed record DeckTapResult(DeckTapOutcome Outcome, int Slot, IReadOnlyList<DeckRemoval> TakenOut);

/// <summary>
/// The deck rules of the collection window: a card goes into the lowest slot that is empty or
/// holds a card it must replace (the same type, a type declared exclusive with it, its foil twin
/// and, for a friend card, the friend card already in the deck). Every card it replaces is taken
/// out first, then it is assigned; a tap that is refused leaves the deck exactly as it was.
/// The regular deck and the castle deck follow the same rules.
/// </summary>
public static class DeckEditing
{
    public const string FoilSuffix = "_foil";

    /// <summary>True when the two card types may not share a deck (equal ids count as exclusive).</summary>
    public static bool IsDeckExclusive(CardType first, CardType second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        return first.Id == second.Id
            || (first.DeckExclusive?.Contains(second.Id) ?? false)
            || (second.DeckExclusive?.Contains(first.Id) ?? false);
    }

    /// <summary>True when one id is the other with the foil ending (the first is tested first when both end with it).</summary>
    public static bool IsFoilDuplicates(string firstCardId, string secondCardId)
    {
        ArgumentNullException.ThrowIfNull(firstCardId);
        ArgumentNullException.ThrowIfNull(secondCardId);
        bool firstFoil = firstCardId.EndsWith(FoilSuffix, StringComparison.Ordinal);
        bool secondFoil = secondCardId.EndsWith(FoilSuffix, StringComparison.Ordinal);
        if (firstFoil) return firstCardId[..^FoilSuffix.Length] == secondCardId;
        if (secondFoil) return secondCardId[..^FoilSuffix.Length] == firstCardId;
        return false;
    }

    /// <summary>Whether the two cards may not sit in one deck.</summary>
    public static bool Conflicts(ICardInstance card, ICardInstance other)
    {
        if (card.CardType is not { } type || other.CardType is not { } otherType) return ReferenceEquals(card, other);
        return IsDeckExclusive(type, otherType) || IsFoilDuplicates(type.Id, otherType.Id);
    }

    /// <summary>The number of slots a tab's deck offers: tower and magic tabs only (castle: 8 and 4).</summary>
    public static int DeckSize(ICardCollection collection, CollectionWindow.TabKind tab, bool castle)
    {
        ArgumentNullException.ThrowIfNull(collection);
        return tab switch
        {
            CollectionWindow.TabKind.Tower or CollectionWindow.TabKind.FriendsTower => castle ? CastleExt.CastleTowerDeckSize : collection.TowerDeckSize,
            CollectionWindow.TabKind.Magic or CollectionWindow.TabKind.FriendsMagic => castle ? CastleExt.CastleMagicDeckSize : collection.MagicDeckSize,
            _ => 0,
        };
    }

    public static bool IsInDeck(ICardInstance card, bool castle) => castle ? card.IsInCastleDeck : card.IsInDeck;

    public static int SlotOf(ICardInstance card, bool castle) => castle ? card.CastleDeckSlot : card.DeckSlot;

    public static ICardInstance? CardInSlot(ICardCollection collection, CardInstanceKind kind, int slot, bool castle) =>
        castle ? collection.GetCardInCastleDeckSlot(kind, slot) : collection.GetCardInDeckSlot(kind, slot);

    /// <summary>Takes a card out of the deck; the slot it left.</summary>
    public static int Remove(ICardCollection collection, ICardInstance card, bool castle)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(card);
        int slot = SlotOf(card, castle);
        if (castle) collection.RemoveCardFromCastleDeckSlot(card);
        else collection.RemoveCardFromDeckSlot(card);
        return slot;
    }

    /// <summary>
    /// A tap on a card of the tab: a card in the deck comes out; any other card goes in under the
    /// deck rules. <paramref name="isBlocked"/> tells whether the card may not be played in the
    /// coming battle; it is asked only once a slot is found, before anything changes.
    /// </summary>
    public static DeckTapResult Tap(ICardCollection collection, ICardInstance card, CollectionWindow.TabKind tab, bool castle, Func<ICardInstance, bool>? isBlocked = null)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(card);
        if (IsInDeck(card, castle))
        {
            int slot = Remove(collection, card, castle);
            return new DeckTapResult(DeckTapOutcome.Removed, slot, [new DeckRemoval(card, slot)]);
        }

        int size = DeckSize(collection, tab, castle);
        bool friend = card.FriendInfo is not null;
        int target = -1;
        var replaced = new List<DeckRemoval>();
        for (int slot = 0; slot < size; slot++)
        {
            ICardInstance? held = CardInSlot(collection, card.Kind, slot, castle);
            if (held is null)
            {
                if (target < 0) target = slot;
                continue;
            }
            if (Conflicts(card, held) || (friend && held.FriendInfo is not null))
            {
                if (target < 0) target = slot;
                replaced.Add(new DeckRemoval(held, slot));
            }
        }

        if (target < 0) return new DeckTapResult(DeckTapOutcome.NoFreeSlot, -1, []);
        if (isBlocked?.Invoke(card) == true) return new DeckTapResult(DeckTapOutcome.Blocked, -1, []);

        foreach (DeckRemoval removal in replaced) Remove(collection, removal.Card, castle);
        if (castle) collection.AssignCardToCastleDeckSlot(card, target);
        else collection.AssignCardToDeckSlot(card, target);
        return new DeckTapResult(DeckTapOutcome.Added, target, replaced);
    }
}
