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
        AutoAssignSharedCards();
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

    /// <summary>A card that may go with a help request: no shard stack, a tower or a spell, no feeder.</summary>
    public static bool IsCardForFriendHelp(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return !card.IsShard && card.Kind is CardInstanceKind.Tower or CardInstanceKind.Magic
            && card.CardType?.Role is not (CardRole.UseEnchant or CardRole.FuseEnchant);
    }

    /// <summary>The own cards that go with a help request, in collection order.</summary>
    public List<RegularCardInstance> GetCardsForFriendHelp() =>
        [.. _data.Collection.Where(c => c.FriendCardInfo is null && IsCardForFriendHelp(c))];
}
