namespace Korv;

/// <summary>The cards a card task's slot may take.</summary>
public sealed partial class PlayerProfileCardCollection
{
    /// <summary>
    /// The owned whole cards that could fill a slot now: of the slot's kind (towers, spells and crew
    /// for any card; crew without the castle's chevron crew; ids beginning with the named id for a
    /// specific card), not held by a task, not an enchant card, at or above the slot's rarity, fuse
    /// level and use count, foil when the slot asks for foil; the highest base rarity first.
    /// </summary>
    public List<ICardInstance> GetCardsForTaskDemand(TaskDataDemand demand)
    {
        ArgumentNullException.ThrowIfNull(demand);
        IEnumerable<ICardInstance> pool = demand.ItemType switch
        {
            TaskDataDemandItem.Tower => AllCards(CardInstanceKind.Tower, false),
            TaskDataDemandItem.Magic => AllCards(CardInstanceKind.Magic, false),
            TaskDataDemandItem.Crew => AllCards(CardInstanceKind.Crew, false).Where(c => c.CardType?.Role != CardRole.CastleChevron),
            TaskDataDemandItem.Any or TaskDataDemandItem.SpecificCard =>
                AllCards(CardInstanceKind.Tower, false).Concat(AllCards(CardInstanceKind.Magic, false)).Concat(AllCards(CardInstanceKind.Crew, false)),
            _ => [],
        };
        ProfileFeatureSet features = _common.Features;
        return [.. pool.Where(c => Fits(c, demand) && !(c.CardType is { } type && features.IsCardBlockedByTask(type.Id)))
            .OrderByDescending(static c => c.BaseRarity)];
    }

    /// <summary>One flag per demand: whether some owned card could fill it now.</summary>
    public bool[] IsCardsAvailableInCollection(IReadOnlyList<TaskDataDemand> demands)
    {
        ArgumentNullException.ThrowIfNull(demands);
        var flags = new bool[demands.Count];
        for (int i = 0; i < demands.Count; i++) flags[i] = demands[i] is { } demand && GetCardsForTaskDemand(demand).Count > 0;
        return flags;
    }

    private static bool Fits(ICardInstance card, TaskDataDemand demand)
    {
        if (card.IsShard || card.CardType is not { } type || type.Role is CardRole.FuseEnchant or CardRole.UseEnchant) return false;
        if (demand.ItemType == TaskDataDemandItem.SpecificCard
            && (string.IsNullOrEmpty(demand.SpecificCardId) || !type.Id.StartsWith(demand.SpecificCardId, StringComparison.Ordinal)))
            return false;
        return (!demand.OnlyFoil || type.Id.EndsWith(CardTypeExt.FoilSuffix, StringComparison.Ordinal))
            && card.BaseRarity >= demand.MinRarity
            && card.Upgrades.FuseLevel(type.BaseRarity) >= demand.MinLevel
            && card.Upgrades.UseCount >= demand.MinCounter;
    }
}
