namespace Korv;

/// <summary>
/// Upgrade flags per owned tower, spell and crew card, from which the card views draw their
/// upgrade marks: whether another copy can be fused into it, whether its use count can still
/// grow and whether it is the copy of its type with the most fuse experience. Not saved; rebuilt
/// with the collection.
/// </summary>
public sealed class CardUpgradesCache
{
    [Flags]
    public enum CardUpgradeStates
    {
        None = 0,
        FuseUpgrade = 2,
        EvolveUpgrade = 4,
        EnoughResForEvolve = 8,
        MaxUseCountNotReached = 16,
        TheBiggestFuse = 32,
        All = 62,
    }

    private const CardUpgradeStates FuseMask = CardUpgradeStates.FuseUpgrade | CardUpgradeStates.MaxUseCountNotReached | CardUpgradeStates.TheBiggestFuse;
    private const CardUpgradeStates EvolveMask = CardUpgradeStates.EvolveUpgrade | CardUpgradeStates.EnoughResForEvolve;

    private readonly ICardCollection _collection;
    private readonly IPlayerProfileCommon _common;
    private readonly IPlayerProfileResources? _resources;
    private readonly Dictionary<ICardInstance, CardUpgradeStates> _cachedCardUpgrades = new(ReferenceEqualityComparer.Instance);

    public CardUpgradesCache(ICardCollection collection, IPlayerProfileCommon common, IPlayerProfileResources? resources = null)
    {
        _collection = collection;
        _common = common;
        _resources = resources;
    }

    /// <summary>Only towers, spells and crew that are not shards or feeders have flags.</summary>
    public static bool IsCardForUpgradeCache(ICardInstance card) =>
        !card.IsShard && card.Kind is CardInstanceKind.Tower or CardInstanceKind.Magic or CardInstanceKind.Crew
        && card.CardType?.Role is not (CardRole.UseEnchant or CardRole.FuseEnchant);

    /// <summary>Without a list: rebuilds the memo over every owned card. With one: enters a stack just added.</summary>
    public void CacheUpgrades(IReadOnlyList<ICardInstance>? cards)
    {
        IEnumerable<ICardInstance> source;
        if (cards is null)
        {
            _cachedCardUpgrades.Clear();
            source = _collection.AllCards(CardInstanceKind.Tower, false)
                .Concat(_collection.AllCards(CardInstanceKind.Magic, false))
                .Concat(_collection.AllCards(CardInstanceKind.Crew, false)).ToArray();
        }
        else
        {
            source = cards;
        }
        var types = new List<(string Id, CardInstanceKind Kind)>();
        foreach (ICardInstance card in source)
        {
            if (!IsCardForUpgradeCache(card))
            {
                continue;
            }
            _cachedCardUpgrades[card] = CardUpgradeStates.None;
            UpdateCacheStates(card, cards ?? [.. _collection.AllCards(card.Kind, true)], CardUpgradeStates.All);
            if (!types.Contains((card.CardType!.Id, card.Kind)))
            {
                types.Add((card.CardType.Id, card.Kind));
            }
        }
        foreach ((string id, CardInstanceKind kind) in types)
        {
            UpdateMaxFuseForCardType(id, cards ?? [.. _collection.AllCards(kind, true)]);
        }
    }

    /// <summary>Enters one card just added.</summary>
    public void CacheUpgrades(ICardInstance card)
    {
        if (!IsCardForUpgradeCache(card))
        {
            return;
        }
        ICardInstance[] compare = [.. _collection.AllCards(card.Kind, true)];
        _cachedCardUpgrades[card] = CardUpgradeStates.None;
        UpdateCacheStates(card, compare, CardUpgradeStates.All);
        UpdateMaxFuseForCardType(card.CardType!.Id, compare);
    }

    public void RemoveFromCache(ICardInstance card) => _cachedCardUpgrades.Remove(card);

    /// <summary>Recomputes the named flags of a card against the cards given.</summary>
    public void UpdateCacheStates(ICardInstance card, IEnumerable<ICardInstance> cards, CardUpgradeStates flags)
    {
        if (!_cachedCardUpgrades.TryGetValue(card, out CardUpgradeStates states))
        {
            Log.Warning(LogChannels.Profile, "Card isn't in collection. Cannot update upgrade cache of card.");
            return;
        }
        string id = card.CardType!.Id;
        if ((flags & CardUpgradeStates.FuseUpgrade) != 0)
        {
            bool other = cards.Any(c => !ReferenceEquals(c, card) && c.CardType?.Id == id && !c.IsShard && BelowMaxUseCount(c));
            states = Set(states, CardUpgradeStates.FuseUpgrade, other);
        }
        if ((flags & CardUpgradeStates.MaxUseCountNotReached) != 0)
        {
            states = Set(states, CardUpgradeStates.MaxUseCountNotReached, BelowMaxUseCount(card));
        }
        if ((flags & CardUpgradeStates.EnoughResForEvolve) != 0 && _resources is not null)
        {
            states = Set(states, CardUpgradeStates.EnoughResForEvolve, CardInstanceHelper.EssencesAvailableForEvolve(card, _resources));
        }
        if ((flags & CardUpgradeStates.EvolveUpgrade) != 0)
        {
            bool evolve = card.FuseLevel >= ConstantData.GetMinFuseLevelForEvolve(card.Upgrades.Rarity)
                && CardInstanceHelper.HasEvolve(card) && !ConstantData.HasMaxRarity(card);
            states = Set(states, CardUpgradeStates.EvolveUpgrade, evolve);
        }
        _cachedCardUpgrades[card] = states;
    }

    /// <summary>Gives <see cref="CardUpgradeStates.TheBiggestFuse"/> to the first copy with the most fuse experience, among two or more.</summary>
    public void UpdateMaxFuseForCardType(string typeId, IEnumerable<ICardInstance>? cards)
    {
        if (cards is null)
        {
            Log.Warning(LogChannels.Profile, "Collection is empty. Cannot update upgrade cache of card.");
            return;
        }
        ICardInstance[] group = [.. cards.Where(c => IsCardForUpgradeCache(c) && c.CardType!.Id == typeId)];
        if (group.Length < 2)
        {
            return;
        }
        float max = group.Max(static c => c.Upgrades.FuseExp);
        bool given = false;
        foreach (ICardInstance card in group)
        {
            if (!_cachedCardUpgrades.TryGetValue(card, out CardUpgradeStates states))
            {
                Log.Error(LogChannels.Profile, "Card {0} in collection but missed in upgrades cache", typeId);
                states = CardUpgradeStates.None;
            }
            bool biggest = !given && card.Upgrades.FuseExp >= max;
            given |= biggest;
            _cachedCardUpgrades[card] = Set(states, CardUpgradeStates.TheBiggestFuse, biggest);
        }
    }

    public void UpdateCacheStatesByCardType(ICardInstance card, CardUpgradeStates flags)
    {
        ICardInstance[] compare = [.. _collection.AllCards(card.Kind, true)];
        foreach (ICardInstance other in compare.Where(c => c.CardType?.Id == card.CardType?.Id))
        {
            UpdateCacheStates(other, compare, flags);
        }
    }

    /// <summary>Recomputes the named flags of every card with flags (of one type id when given).</summary>
    public void UpdateCacheStatesAll(CardUpgradeStates flags, string? typeId)
    {
        foreach (ICardInstance card in _cachedCardUpgrades.Keys.ToArray())
        {
            if (typeId is not null && card.CardType?.Id != typeId)
            {
                continue;
            }
            UpdateCacheStates(card, [.. _collection.AllCards(card.Kind, true)], flags);
        }
    }

    public bool HasUpgradeFlags(ICardInstance card, CardUpgradeStates flags) =>
        _cachedCardUpgrades.TryGetValue(card, out CardUpgradeStates states) && (states & flags) == flags;

    /// <summary>Fuse is open, another copy can be fused in, the card can still grow and it is the best copy.</summary>
    public bool HasFuseUpgrade(ICardInstance card) => _common.IsUnlocked(GameBonus.UnlockFuse) && HasUpgradeFlags(card, FuseMask);

    public bool HasEvolveUpgrade(ICardInstance card) => _common.IsUnlocked(GameBonus.UnlockEvolve) && HasUpgradeFlags(card, EvolveMask);

    public bool HasUpgrade(ICardInstance card) => HasFuseUpgrade(card) || HasEvolveUpgrade(card);

    /// <summary>The card's flags; <see cref="CardUpgradeStates.None"/> for a card without an entry.</summary>
    public CardUpgradeStates GetStates(ICardInstance card) => _cachedCardUpgrades.GetValueOrDefault(card);

    public bool Contains(ICardInstance card) => _cachedCardUpgrades.ContainsKey(card);

    public void Clear() => _cachedCardUpgrades.Clear();

    private static bool BelowMaxUseCount(ICardInstance card) =>
        card.Upgrades.UseCount < EntityCardType.GetMaxUseCountForRarity(card.Upgrades.Rarity, card.CardType);

    private static CardUpgradeStates Set(CardUpgradeStates states, CardUpgradeStates bit, bool on) => on ? states | bit : states & ~bit;
}
