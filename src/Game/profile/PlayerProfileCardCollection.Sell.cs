using Korv.UserInterface;
using CardKey = (string Id, int Rarity);

namespace Korv;

/// <summary>
/// Selling cards, shard stacks and runes, and spending craft materials. Every selected card is
/// checked before any leaves the collection (owned, not lent by a friend, not on a mine, listed
/// once, shard amounts within their stack, rune stacks large enough), so a sale or a craft
/// completes whole or changes nothing.
/// </summary>
public sealed partial class PlayerProfileCardCollection
{
    /// <summary>Sells one owned rune for Lumen; a rune that is not in the collection is not sold.</summary>
    public void SellRune(ICardInstance runeCard)
    {
        ArgumentNullException.ThrowIfNull(runeCard);
        if (runeCard.FriendInfo is not null)
        {
            throw new ArgumentException("A friend's card cannot be sold", nameof(runeCard));
        }
        if (runeCard.Kind != CardInstanceKind.Rune)
        {
            throw new InvalidOperationException("Card " + runeCard.CardType?.Id + " is not a rune");
        }
        if (!Owns(runeCard))
        {
            return;
        }
        int price = ConstantData.GetPriceForSellRune(runeCard.Upgrades.Rarity);
        if ((long)_resources.Lumen + price > int.MaxValue)
        {
            Log.Error(LogChannels.Profile, "Cannot sell rune {0}: the Lumen balance is full", runeCard.CardType?.Id);
            return;
        }
        if (!RemoveCardFromCollection(runeCard, false))
        {
            return;
        }
        _resources.UpdateResource(ResourceTypes.Lumen, price, CurrencyAction.SellRune, EssenceTypes.Air, 0);
        _common.SaveLocalDeferred();
        _common.StatisticProvider?.RuneSold(runeCard.CardType?.Id ?? "");
    }

    /// <summary>Sells one card, or one whole shard stack.</summary>
    public bool SellCard(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var pack = new PackedLoot();
        if (card.IsShard)
        {
            pack.AddShard(card, card.ShardsCount);
        }
        else
        {
            pack.AddCard(card);
        }
        return SellCards(pack);
    }

    /// <summary>
    /// Sells a packed selection for the sum of its sell prices: a card for its price, shards for
    /// their share of an assembled card's price. The totals are credited per resource at the end.
    /// </summary>
    public bool SellCards(PackedLoot packToSell)
    {
        ArgumentNullException.ThrowIfNull(packToSell);
        List<CardContainer> containers = Containers(packToSell);
        CheckPack(containers, "Cannot sell card that is assigned to mine", "sell");
        var totals = new List<PlayerResource>();
        foreach (CardContainer container in containers)
        {
            foreach (ICardInstance card in StackOf(container))
            {
                AddToTotals(totals, SalePrice(card, container.Amount));
            }
        }
        foreach (PlayerResource total in totals)
        {
            long balance = total.Type.Type == ResourceTypes.Essence
                ? _resources.GetEssenceCount(total.Type.EssenceType, total.Type.EssenceQuality)
                : total.Type.Type == ResourceTypes.Crystals ? _resources.GetCrystalCount(total.Type.CrystalLevel) : SafeBalance(total.Type.Type);
            if (balance + total.Amount > int.MaxValue)
            {
                throw new InvalidOperationException("Cannot sell cards: the " + total.Type.Type + " balance cannot take " + total.Amount);
            }
        }

        RemovePack(containers, statistics: true);
        foreach (PlayerResource total in totals)
        {
            _resources.UpdateResource(total, CurrencyAction.SellCard, true);
        }
        _common.SaveLocalDeferred();
        return true;
    }

    /// <summary>
    /// Whether the craft selection can be spent: the same checks as <see cref="SpendCraftResources"/>,
    /// for a craft screen to make before it charges the craft price.
    /// </summary>
    public bool CanSpendCraftResources(List<CardSelectData> craftResources, out string? error)
    {
        try
        {
            List<CardContainer> containers = Containers(CraftPack(craftResources));
            CheckPack(containers, "Cannot spend in craft card that is assigned to mine", "spend in craft");
            error = null;
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Consumes the craft materials the craft screens selected (cards, shards, stacks of equal runes)
    /// without paying anything back. Nothing is paid, saved or reported here.
    /// </summary>
    public void SpendCraftResources(List<CardSelectData> craftResources)
    {
        PackedLoot pack = CraftPack(craftResources);
        if (pack.Count == 0)
        {
            return;
        }
        List<CardContainer> containers = Containers(pack);
        CheckPack(containers, "Cannot spend in craft card that is assigned to mine", "spend in craft");
        RemovePack(containers, statistics: false);
    }

    private int SafeBalance(ResourceTypes type) => type switch
    {
        ResourceTypes.Lumen => _resources.Lumen,
        ResourceTypes.Premium => _resources.Premium,
        _ => 0,
    };

    private static List<CardContainer> Containers(PackedLoot pack) => [.. pack.CardLoot.Values, .. pack.ConsumablesLoot];

    private static List<ICardInstance> StackOf(CardContainer container) =>
        container.Stack ?? (container.Card is null ? [] : [container.Card]);

    private PackedLoot CraftPack(List<CardSelectData> craftResources)
    {
        ArgumentNullException.ThrowIfNull(craftResources);
        var pack = new PackedLoot();
        foreach (CardSelectData item in craftResources)
        {
            if (item?.Card is not { } card)
            {
                throw new ArgumentException("A craft material without a card", nameof(craftResources));
            }
            if (item.SelectStep < 1 && !item.IsSelectedCardShard)
            {
                throw new InvalidOperationException($"Craft material {card.CardType?.Id} has {item.SelectStep} steps");
            }
            if (item.IsSelectedCardStack && item.SelectStep > 1)
            {
                List<ICardInstance>? runes = GetSimilarRunes(card);
                if (runes is null || runes.Count < item.SelectStep)
                {
                    Log.Error(LogChannels.Client, "Incorrect resource remove in rune craft");
                    throw new InvalidOperationException(
                        $"Craft selects {item.SelectStep} runes {card.CardType?.Id} of a stack of {runes?.Count ?? 0}");
                }
                foreach (ICardInstance rune in runes.Take(item.SelectStep))
                {
                    pack.AddCard(rune);
                }
            }
            else if (item.IsSelectedCardShard)
            {
                if (!card.IsShard)
                {
                    throw new InvalidOperationException("Craft material " + card.CardType?.Id + " is offered as shards but is a card");
                }
                pack.AddShard(card, item.SelectedShardsCount);
            }
            else
            {
                pack.AddCard(card);
            }
        }
        return pack;
    }

    // Refuses the whole pack before anything changes: a friend's card, another implementation, a
    // card on a mine, a card not owned or listed twice, a shard amount outside its stack.
    private void CheckPack(List<CardContainer> containers, string mineError, string verb)
    {
        var seen = new HashSet<ICardInstance>(ReferenceEqualityComparer.Instance);
        var shardKeys = new HashSet<CardKey>();
        foreach (CardContainer container in containers)
        {
            if (container.Card?.FriendInfo is not null)
            {
                throw new ArgumentException("A friend's card cannot be used to " + verb);
            }
            foreach (ICardInstance card in StackOf(container))
            {
                RegularCardInstance regular = CheckCardType<RegularCardInstance>(card);
                if (regular.FriendCardInfo is not null)
                {
                    throw new ArgumentException("A friend's card cannot be used to " + verb);
                }
                if (IsAssignedToMine(regular))
                {
                    throw new InvalidOperationException(mineError);
                }
                if (regular.IsShard)
                {
                    CardKey key = CardInstanceHelper.Key(regular);
                    RegularCardInstance? stack = _shardsCache.GetValueOrDefault(key);
                    if (stack is null || !shardKeys.Add(key))
                    {
                        throw new InvalidOperationException($"Cannot {verb} shards of {regular.TypeId}: no stack, or listed twice");
                    }
                    if (container.Amount < 0 || container.Amount > stack.ShardsCount)
                    {
                        throw new InvalidOperationException(
                            $"Cannot {verb} {container.Amount} shards of {regular.TypeId} from a stack of {stack.ShardsCount}");
                    }
                    continue;
                }
                if (!seen.Add(regular))
                {
                    throw new InvalidOperationException($"Cannot {verb} card {regular.TypeId}: it is listed twice");
                }
                if (!Owns(regular) || regular.IsResource)
                {
                    throw new InvalidOperationException($"Cannot {verb} card {regular.TypeId}: it is not in the collection");
                }
            }
        }
    }

    // The pack has passed CheckPack, so every removal below succeeds; a card leaves the pending
    // reward list only after it left the collection.
    private void RemovePack(List<CardContainer> containers, bool statistics)
    {
        foreach (CardContainer container in containers)
        {
            foreach (ICardInstance card in StackOf(container))
            {
                RegularCardInstance regular = (RegularCardInstance)card;
                if (regular.IsShard)
                {
                    _shardsCache[CardInstanceHelper.Key(regular)]!.ShardsCount -= container.Amount;
                    RemovePurchasedCard(regular);
                }
                else if (RemoveCardFromCollection(regular, true))
                {
                    RemovePurchasedCard(regular);
                }
                if (statistics)
                {
                    _common.StatisticProvider?.CardSoldEvent(regular, GetCardIsSharedMask(regular));
                }
            }
            if (container.Card is { } first && first.CardType is { } type)
            {
                _upgradesCache!.UpdateCacheStatesByCardType(first, CardUpgradesCache.CardUpgradeStates.All);
                _upgradesCache.UpdateMaxFuseForCardType(type.Id, [.. AllCards(first.Kind, false)]);
            }
        }
    }

    // A card's sell price; shards sell for their share of an assembled card, rounded half to even.
    private static PlayerResource SalePrice(ICardInstance card, int amount)
    {
        bool feeder = card.CardType?.IsFeeder() ?? false;
        PlayerResource price = ConstantData.GetPriceForCardSelling(card.Kind, feeder, card.Upgrades.Rarity);
        float fraction = 1f;
        if (card.IsShard)
        {
            int need = card.CardType?.GetShardsForAssemble(card.Upgrades.Rarity) ?? 0;
            fraction = need > 0 ? amount / (float)need : 0f;
        }
        int value = (int)MathF.Round(fraction * price.Amount, MidpointRounding.ToEven);
        return new PlayerResource(price.Type, value);
    }

    private static void AddToTotals(List<PlayerResource> totals, PlayerResource price)
    {
        for (int i = 0; i < totals.Count; i++)
        {
            PlayerResourceType t = totals[i].Type;
            bool same = t.Type == price.Type.Type
                && (t.Type != ResourceTypes.Essence || (t.EssenceType == price.Type.EssenceType && t.EssenceQuality == price.Type.EssenceQuality));
            if (same)
            {
                totals[i] = new PlayerResource(t, checked(totals[i].Amount + price.Amount));
                return;
            }
        }
        totals.Add(price);
    }
}
