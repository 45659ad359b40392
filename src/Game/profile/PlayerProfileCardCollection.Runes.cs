using CardKey = (string Id, int Rarity);

namespace Korv;

/// <summary>Runes: fitting them into a card's sockets, taking them out, and merging equal runes.</summary>
public sealed partial class PlayerProfileCardCollection
{
    public const int MaxRuneRarity = 6;

    /// <summary>
    /// Moves an owned rune into an empty socket of a card. Refused (false, logged) for a socket out
    /// of range or taken, for a card that is not a rune, and for a rune the collection lacks.
    /// </summary>
    public bool InsertRuneInCard(ICardInstance card, int slot, ICardInstance runeCard)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(runeCard);
        if (card.FriendInfo is not null)
        {
            throw new ArgumentException("A friend's card takes no runes", nameof(card));
        }
        if (!Owns(card))
        {
            // A rune put into a card the player no longer holds would be lost with it.
            Log.Error(LogChannels.Profile, "Card {0} not in collection", card.CardType?.Id);
            return false;
        }
        ActiveRune?[] sockets = Sockets(card);
        if (slot < 0 || slot >= sockets.Length)
        {
            Log.Error(LogChannels.Profile, "Invalid slot: {0}", slot);
            return false;
        }
        if (sockets[slot] is not null)
        {
            Log.Error(LogChannels.Profile, "Cannot insert rune in slot {0}", slot);
            return false;
        }
        if (runeCard.Kind != CardInstanceKind.Rune || runeCard.IsShard || ReferenceEquals(card, runeCard))
        {
            Log.Error(LogChannels.Profile, "Card {0} is not a rune", runeCard.CardType?.Id);
            return false;
        }
        if (!RemoveCardFromCollection(runeCard, false))
        {
            Log.Error(LogChannels.Profile, "That rune {0} not in collection", runeCard.CardType?.Id);
            return false;
        }
        sockets[slot] = new ActiveRune { CardTypeId = runeCard.CardType!.Id, Rarity = runeCard.Upgrades.Rarity };
        if (IsCardShared(card))
        {
            _data.IsSharedCardsDirty = true;
        }
        _common.Registry.SetNumberValue(ProfileRegistryKeys.RuneWasInserted, 1);
        _common.SaveLocal();
        _common.StatisticProvider?.RuneInserted(runeCard.CardType.Id);
        return true;
    }

    /// <summary>
    /// Empties a socket. Without <paramref name="destroy"/> the rune comes back as an owned rune
    /// (not new) for its Lumen price; with it the rune is gone and nothing is paid.
    /// </summary>
    public bool RemoveRuneFromCard(ICardInstance card, int slot, bool destroy)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.FriendInfo is not null)
        {
            throw new ArgumentException("A friend's card takes no runes", nameof(card));
        }
        ActiveRune?[] sockets = Sockets(card);
        if (slot < 0 || slot >= sockets.Length)
        {
            Log.Error(LogChannels.Profile, "Inv2alid slot: {0}", slot);
            return false;
        }
        if (sockets[slot] is not { } rune)
        {
            Log.Error(LogChannels.Profile, "Slot already empty");
            return false;
        }
        if (!destroy)
        {
            int price = ConstantData.GetPriceForRemoveRune(rune.Rarity);
            if (_resources.Lumen < price)
            {
                Log.Error(LogChannels.Profile, "Not enough lumen for remove rune. Need {0}, Have {1}", price, _resources.Lumen);
                return false;
            }
            var back = (RegularCardInstance)CardInstanceHelper.InstantiateCard(rune.CardTypeId!, new CardUpgrades(rune.Rarity), CurrencyAction.RemoveRune, 0, false);
            back.IsNew = false;
            if (price > 0 && _resources.UpdateResource(ResourceTypes.Lumen, -price, CurrencyAction.RemoveRune, EssenceTypes.Air, 0) is null)
            {
                // The payment was refused: the rune stays where it is.
                return false;
            }
            _data.Collection.Add(back);
            AddCardToCache(back);
        }
        sockets[slot] = null;
        _common.StatisticProvider?.RuneEjected(rune.CardTypeId ?? "");
        if (IsCardShared(card))
        {
            _data.IsSharedCardsDirty = true;
        }
        _common.SaveLocalDeferred();
        return true;
    }

    /// <summary>Whether the rune's socket and categories allow it in the card.</summary>
    public bool CanInsertRuneInCard(ICardInstance card, ICardInstance runeCard)
    {
        if (card.FriendInfo is not null)
        {
            throw new ArgumentException("A friend's card takes no runes", nameof(card));
        }
        return runeCard.CardType is RuneCardType runeType && RuneFitsCard(card, runeType);
    }

    /// <summary>
    /// The one rule of where a rune may sit: its slot is one of the card's sockets, the card's rarity
    /// has opened it, and the rune's category serves the card's kind.
    /// </summary>
    public static bool RuneFitsCard(ICardInstance card, RuneCardType runeType)
    {
        int slot = (int)runeType.Slot;
        if (card.Upgrades.Rarity < slot || slot >= (card.Upgrades.ActiveRunes?.Length ?? CardUpgrades.SocketCount))
        {
            return false;
        }
        return RuneServesKind(card.Kind, runeType);
    }

    /// <summary>Whether the rune's category serves cards of a kind (kinds without a category take any rune).</summary>
    public static bool RuneServesKind(CardInstanceKind kind, RuneCardType runeType)
    {
        ArgumentNullException.ThrowIfNull(runeType);
        return kind switch
        {
            CardInstanceKind.Tower => (runeType.Category & UseCategories.ForTower) != 0,
            CardInstanceKind.Magic => (runeType.Category & UseCategories.ForMagic) != 0,
            CardInstanceKind.Crew => (runeType.Category & UseCategories.ForCrew) != 0,
            _ => true,
        };
    }

    /// <summary>The rune stacks whose runes fit the card: key -> (first rune, stack size).</summary>
    public Dictionary<CardKey, CardContainer> GetAvailableRunesForInsertIntoCard(ICardInstance sourceCard)
    {
        var result = new Dictionary<CardKey, CardContainer>();
        foreach ((CardKey key, List<ICardInstance> stack) in _cache[CardInstanceKind.Rune])
        {
            if (stack.Count > 0 && CanInsertRuneInCard(sourceCard, stack[0]))
            {
                result[key] = new CardContainer { Card = stack[0], Amount = stack.Count };
            }
        }
        return result;
    }

    public Dictionary<CardKey, CardContainer> GetRunesStacks()
    {
        var result = new Dictionary<CardKey, CardContainer>();
        foreach ((CardKey key, List<ICardInstance> stack) in _cache[CardInstanceKind.Rune])
        {
            if (stack.Count > 0)
            {
                result[key] = new CardContainer { Card = stack[0], Amount = stack.Count, Stack = [.. stack] };
            }
        }
        return result;
    }

    public List<ICardInstance> GetAllRunes() => [.. _cache[CardInstanceKind.Rune].Values.SelectMany(static l => l)];

    public List<ICardInstance>? GetSimilarRunes(ICardInstance sourceRune) =>
        _cache[CardInstanceKind.Rune].TryGetValue(CardInstanceHelper.Key(sourceRune), out List<ICardInstance>? stack) ? [.. stack] : null;

    public int GetSimilarRunesCount(ICardInstance rune) =>
        _cache[CardInstanceKind.Rune].TryGetValue(CardInstanceHelper.Key(rune), out List<ICardInstance>? stack) ? stack.Count : 0;

    /// <summary>Equal runes besides this one.</summary>
    public int CountRuneCopiesForMerge(ICardInstance rune) =>
        _cache[CardInstanceKind.Rune].TryGetValue(CardInstanceHelper.Key(rune), out List<ICardInstance>? stack)
            ? stack.Count(c => !ReferenceEquals(c, rune))
            : 0;

    /// <summary>The equal runes one merge of this rune consumes, or null when there are too few.</summary>
    public List<ICardInstance>? GetRuneCopiesForMerge(ICardInstance rune)
    {
        if (!_cache[CardInstanceKind.Rune].TryGetValue(CardInstanceHelper.Key(rune), out List<ICardInstance>? stack))
        {
            return [];
        }
        int need = ConstantData.GetRunesCountForMerge(rune.Upgrades.Rarity) - 1;
        List<ICardInstance> copies = [.. stack.Where(c => !ReferenceEquals(c, rune)).Take(need)];
        return copies.Count < need ? null : copies;
    }

    public bool HaveEnoughRunesForMerge(ICardInstance rune) =>
        rune.Upgrades.Rarity < MaxRuneRarity && CountRuneCopiesForMerge(rune) >= ConstantData.GetRunesCountForMerge(rune.Upgrades.Rarity) - 1;

    public bool RuneHasUpgrade(ICardInstance rune) => HaveEnoughRunesForMerge(rune);

    public bool IsMultiMergePossible() => GetAllRunes().Any(HaveEnoughRunesForMerge);

    /// <summary>
    /// The Lumen a merge of runes costs, the same from every screen: none. The copies it uses up
    /// are its whole price.
    /// </summary>
    public static int GetRuneMergePrice(ICardInstance? rune) => 0;

    /// <summary>Consumes equal runes and raises this one a rarity; it comes out new.</summary>
    public ICardInstance MergeRunes(ICardInstance rune)
    {
        ArgumentNullException.ThrowIfNull(rune);
        if (rune.Kind != CardInstanceKind.Rune)
        {
            throw new InvalidOperationException("Attempt to merge not rune card " + rune.CardType?.Id + ".");
        }
        int need = ConstantData.GetRunesCountForMerge(rune.Upgrades.Rarity) - 1;
        List<ICardInstance>? copies = GetRuneCopiesForMerge(rune);
        if (copies is null || copies.Count < need || !Owns(rune))
        {
            throw new InvalidOperationException("Attempt to merge rune without other runes.");
        }
        if (rune.Upgrades.Rarity >= MaxRuneRarity)
        {
            throw new InvalidOperationException("Attempt to merge rune " + rune.CardType?.Id + " with max rarity.");
        }
        foreach (ICardInstance copy in copies)
        {
            RemoveCardFromCollection(copy, false);
        }
        RaiseRune(rune);
        _common.SaveLocalDeferred();
        return rune;
    }

    /// <summary>Merges every stack it can, rarity by rarity, so one call may carry runes up several rarities.</summary>
    public void MergeAllRunes()
    {
        for (int rarity = 0; rarity < MaxRuneRarity; rarity++)
        {
            List<ICardInstance>[] stacks = [.. _cache[CardInstanceKind.Rune].Where(p => p.Key.Rarity == rarity).Select(static p => p.Value.ToList())];
            foreach (List<ICardInstance> stack in stacks)
            {
                if (stack.Count == 0)
                {
                    continue;
                }
                if (stack[0].Kind != CardInstanceKind.Rune)
                {
                    throw new InvalidOperationException($"Attempt to merge not rune card {stack[0].CardType?.Id}.");
                }
                int n = ConstantData.GetRunesCountForMerge(rarity);
                for (int g = 0; g < stack.Count / n; g++)
                {
                    for (int i = g * n + 1; i < g * n + n; i++)
                    {
                        RemoveCardFromCollection(stack[i], false);
                    }
                    RaiseRune(stack[g * n]);
                }
            }
        }
        _common.SaveLocalDeferred();
    }

    public void SetSimilarRunesAsNotNew(ICardInstance rune)
    {
        bool any = false;
        foreach (RegularCardInstance similar in (GetSimilarRunes(rune) ?? []).OfType<RegularCardInstance>())
        {
            if (similar.IsNew)
            {
                similar.IsNew = false;
                any = true;
            }
        }
        if (any)
        {
            _needSendUpdateNewCount = true;
        }
    }

    public int GetNewRunesCount() => GetAllRunes().Count(static r => r.IsNew && r.CardType is { CanBeNew: true });

    private void RaiseRune(ICardInstance rune)
    {
        RemoveCardFromCache(rune);
        rune.Upgrades.Rarity++;
        if (rune is RegularCardInstance regular)
        {
            regular.IsNew = true;
        }
        AddCardToCache(rune);
        _common.ChatManager.SendAnnounce(ChatAnnounceOperation.Craft, rune.CardType?.Id, rune.Upgrades.Rarity, true);
    }

    private static ActiveRune?[] Sockets(ICardInstance card) =>
        card.Upgrades.ActiveRunes ??= new ActiveRune?[CardUpgrades.SocketCount];
}
