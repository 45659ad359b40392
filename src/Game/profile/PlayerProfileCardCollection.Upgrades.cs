namespace Korv;

/// <summary>The upgrade tests behind the upgrade marks of the card views and the infocard buttons.</summary>
public sealed partial class PlayerProfileCardCollection
{
    /// <summary>A fuse or evolve mark, or enough shards to raise the card.</summary>
    public bool HasUpgrade(ICardInstance card) => _upgradesCache!.HasUpgrade(card) || HasShardsForUpgrade(card);

    public bool HasFuseUpgrade(ICardInstance card) => _upgradesCache!.HasFuseUpgrade(card);

    public bool HasEvolveUpgrade(ICardInstance card) => _upgradesCache!.HasEvolveUpgrade(card);

    /// <summary>The shard stack of the card's type holds a full set for its rarity, and this is its only or best copy.</summary>
    public bool HasShardsForUpgrade(ICardInstance card)
    {
        if (card.CardType is not { } type || card.IsShard
            || !_upgradesCache!.HasUpgradeFlags(card, CardUpgradesCache.CardUpgradeStates.MaxUseCountNotReached))
        {
            return false;
        }
        ICardInstance[] list = [.. AllCards(card.Kind, true)];
        ICardInstance? shard = list.FirstOrDefault(c => c.IsShard && c.CardType?.Id == type.Id);
        if (shard is null || !_shardsCache.TryGetValue(CardInstanceHelper.Key(shard), out RegularCardInstance? stack) || stack is null
            || stack.ShardsCount < type.GetShardsForAssemble(card.Upgrades.Rarity))
        {
            return false;
        }
        return list.Count(c => !c.IsShard && c.CardType?.Id == type.Id) == 1
            || _upgradesCache.HasUpgradeFlags(card, CardUpgradesCache.CardUpgradeStates.TheBiggestFuse);
    }

    /// <summary>A full set of shards: a new card can be assembled, or a copy can still grow its use count.</summary>
    public bool ShardHasUpgrade(ICardInstance shard)
    {
        if (!_shardsCache.TryGetValue(CardInstanceHelper.Key(shard), out RegularCardInstance? stack) || stack is null
            || shard.CardType is not { } type || stack.ShardsCount < type.GetShardsForAssemble(shard.Upgrades.Rarity))
        {
            return false;
        }
        ICardInstance[] copies = [.. AllCards(shard.Kind, false).Where(c => c.CardType?.Id == type.Id)];
        return copies.Length == 0
            || copies.Any(c => c.Upgrades.UseCount < EntityCardType.GetMaxUseCountForRarity(c.Upgrades.Rarity, c.CardType));
    }

    public bool CanFuseCard(ICardInstance card)
    {
        if (card.FriendInfo is not null)
        {
            return false;
        }
        RegularCardInstance regular = CheckCardType<RegularCardInstance>(card);
        return regular.FuseLevel < ConstantData.GetMaxFuseLevel(regular.Upgrades.Rarity);
    }

    public bool CanEvolveCard(ICardInstance card)
    {
        if (card.FriendInfo is not null)
        {
            throw new ArgumentException("A friend's card cannot evolve", nameof(card));
        }
        RegularCardInstance regular = CheckCardType<RegularCardInstance>(card);
        return regular.FuseLevel >= ConstantData.GetMinFuseLevelForEvolve(regular.Upgrades.Rarity) && regular.Upgrades.Rarity < MaxRuneRarity;
    }

    public bool CanUpgradeCard(ICardInstance card) => card.FriendInfo is null && (CanFuseCard(card) || CanEvolveCard(card));
}
