namespace Korv;

/// <summary>The two shared-card slots (a tower and a spell lent to friends) and the friend cards.</summary>
public sealed partial class PlayerProfileCardCollection
{
    private static readonly Type[] SharedSlotTypes = [typeof(TowerCardType), typeof(MagicCardType)];

    public bool IsCardShared(ICardInstance card) =>
        !string.IsNullOrEmpty(card.UniqueId) && Array.IndexOf(_data.SharedCardUid, card.UniqueId) >= 0;

    /// <summary>0 not shared, 1 shared by hand, 2 shared automatically, 3 a friend's card.</summary>
    public int GetCardIsSharedMask(ICardInstance card)
    {
        if (card.FriendInfo is not null)
        {
            return 3;
        }
        int slot = string.IsNullOrEmpty(card.UniqueId) ? -1 : Array.IndexOf(_data.SharedCardUid, card.UniqueId);
        if (slot < 0)
        {
            return 0;
        }
        return slot < _data.IsSharedCardAssignedManually.Length && _data.IsSharedCardAssignedManually[slot] ? 1 : 2;
    }

    public string CardSharedStatistic(ICardInstance card) => GetCardIsSharedMask(card) switch
    {
        1 => "true",
        2 => "auto",
        3 => "borrowed",
        _ => "false",
    };

    /// <summary>Whether the card may be lent from the slot (any slot for a negative index).</summary>
    public bool CanShareCard(ICardInstance card, int index)
    {
        if (card.IsShard || index >= SharedSlotTypes.Length || card.CardType is not { } type)
        {
            return false;
        }
        bool fits = index < 0 ? SharedSlotTypes.Any(t => t.IsInstanceOfType(type)) : SharedSlotTypes[index].IsInstanceOfType(type);
        return fits && type.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant);
    }

    /// <summary>The player lends an own card from the slot of its class.</summary>
    public void SetCardAsShared(ICardInstance card)
    {
        if (card is not RegularCardInstance regular || !_data.Collection.Contains(regular))
        {
            throw new ArgumentException("Card is not in collection", nameof(card));
        }
        int slot = SlotOf(card);
        _data.SharedCardUid[slot] = card.UniqueId ?? string.Empty;
        _data.IsSharedCardAssignedManually[slot] = true;
        _data.IsSharedCardsDirty = true;
        _common.SaveLocalDeferred();
        SendCardSharingStatistic(card, true);
    }

    /// <summary>The player stops lending the card; the slot then takes the best card on its own.</summary>
    public void SetCardAsNotShared(ICardInstance card)
    {
        int slot = SlotOf(card);
        if (_data.SharedCardUid[slot] != card.UniqueId)
        {
            throw new ArgumentException("This card isn't shared", nameof(card));
        }
        _data.SharedCardUid[slot] = string.Empty;
        _data.IsSharedCardAssignedManually[slot] = false;
        SendCardSharingStatistic(card, false);
        AutoAssignSharedCards();
    }

    /// <summary>Reports a card shared or unshared, with its shared state after the change.</summary>
    public void SendCardSharingStatistic(ICardInstance card, bool shared)
    {
        if (_common.StatisticProvider is not { } statistics)
        {
            return;
        }
        int state = GetCardIsSharedMask(card);
        if (shared)
        {
            statistics.CardSharedEvent(card, state);
        }
        else
        {
            statistics.CardUnsharedEvent(card, state);
        }
    }

    private static int SlotOf(ICardInstance card)
    {
        int slot = card.CardType is { } type ? Array.FindIndex(SharedSlotTypes, t => t.IsInstanceOfType(type)) : -1;
        return slot >= 0 ? slot : throw new ArgumentException("Card type cannot be shared", nameof(card));
    }

    /// <summary>Refills every slot the player did not choose by hand.</summary>
    public void AutoAssignSharedCards()
    {
        for (int i = 0; i < SharedSlotTypes.Length; i++)
        {
            if (!_data.IsSharedCardAssignedManually[i])
            {
                DoAutoAssignSharedCard(i);
            }
        }
    }

    /// <summary>Puts the own card of the highest fuse level into the slot; a tie keeps the current or the earlier card.</summary>
    public void DoAutoAssignSharedCard(int index)
    {
        RegularCardInstance? best = string.IsNullOrEmpty(_data.SharedCardUid[index])
            ? null
            : _data.Collection.FirstOrDefault(c => c.UniqueId == _data.SharedCardUid[index]);
        foreach (RegularCardInstance card in _data.Collection)
        {
            if (card.ShardsCount != 0 || !CanShareCard(card, index))
            {
                continue;
            }
            if (best is null || card.FuseLevel > best.FuseLevel)
            {
                best = card;
            }
        }
        string slotType = SharedSlotTypes[index].Name;
        if (best is null)
        {
            _data.SharedCardUid[index] = string.Empty;
            _data.IsSharedCardsDirty = true;
            Log.Warning(LogChannels.Profile, "Cannot auto-assign shared card of type {0} - no cards found", slotType);
        }
        else if (best.UniqueId != _data.SharedCardUid[index])
        {
            _data.SharedCardUid[index] = best.UniqueId ?? string.Empty;
            _data.IsSharedCardsDirty = true;
            Log.Info(LogChannels.Profile, "Auto assigned shared card type={0} card_type={1} card_id={2}", slotType, best.TypeId, best.UniqueId);
        }
        _common.SaveLocalDeferred();
    }

    public bool HasFriendCards() => _data.FriendCards is { Count: > 0 };

    /// <summary>A snapshot of the friends' cards lent to the player.</summary>
    public ICardInstance[] FriendCards() => [.. _data.FriendCards];

    /// <summary>
    /// Replaces the friend cards by a new list, in its order. A card arriving again (same unique id)
    /// keeps the time it was last used, so its deck cooldown survives the refresh; old cards not in
    /// the list are gone, from the decks too.
    /// </summary>
    public void InternalUpdateFriendCards(IReadOnlyList<RegularCardInstance> newCards)
    {
        ArgumentNullException.ThrowIfNull(newCards);
        var cards = new List<RegularCardInstance>(newCards.Count);
        foreach (RegularCardInstance card in newCards)
        {
            if (card?.FriendCardInfo is not { } friend)
            {
                throw new ArgumentException("A friend card without its friend", nameof(newCards));
            }
            RegularCardInstance? old = string.IsNullOrEmpty(card.UniqueId)
                ? null
                : _data.FriendCards.FirstOrDefault(c => c.UniqueId == card.UniqueId);
            if (old is not null)
            {
                card.LastUsed = old.LastUsed;
            }
            Log.Info(LogChannels.Profile, "Set friend card type={0} level={1} friend_name={2} friend_id={3} card_id={4} updating={5}",
                card.TypeId, card.FuseLevel, friend.Name, friend.Id, card.UniqueId, old is not null);
            cards.Add(card);
        }
        foreach (RegularCardInstance gone in _data.FriendCards.Except(cards))
        {
            gone.IsInDeck = false;
            gone.DeckSlot = -1;
            gone.IsInCastleDeck = false;
            gone.CastleDeckSlot = -1;
        }
        _data.FriendCards = cards;
        _common.SaveLocalDeferred();
    }

    /// <summary>
    /// Shows every friend card at its owner's level cut down to <paramref name="maxLevel"/>; a card
    /// grows back when the limit rises, since its owner's experience is kept aside.
    /// </summary>
    public void InternalAdjustFriendCardsLevel(int maxLevel)
    {
        foreach (RegularCardInstance card in _data.FriendCards)
        {
            FriendCardInfo friend = card.FriendCardInfo ??= new FriendCardInfo();
            if (friend.OriginalFuseExp == 0f)
            {
                friend.OriginalFuseExp = card.Upgrades.FuseExp;
            }
            card.Upgrades.FuseExp = friend.OriginalFuseExp;
            if (card.FuseLevel > maxLevel)
            {
                Log.Info(LogChannels.Profile, "Adjusted card {0} level to player level", card.UniqueId);
                int baseRarity = card.CardType?.BaseRarity ?? card.BaseRarity;
                card.Upgrades.FuseExp = ConstantData.GetTotalExpForFuse(maxLevel, baseRarity, false);
            }
        }
        _common.SaveLocalDeferred();
    }

    /// <summary>A card that may go with a friend help request: a tower or spell, not a shard stack or an enchant.</summary>
    public static bool IsCardForFriendHelp(ICardInstance card) =>
        !card.IsShard && card.Kind is CardInstanceKind.Tower or CardInstanceKind.Magic
        && card.CardType?.Role is not (CardRole.UseEnchant or CardRole.FuseEnchant);

    /// <summary>The own cards that may go with a friend help request, in collection order.</summary>
    public List<ICardInstance> GetCardsForFriendHelp() => [.. _data.Collection.Where(IsCardForFriendHelp)];
}
