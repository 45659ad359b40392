namespace Korv;

/// <summary>
/// Improving an owned card: fusing other cards into it, evolving it to the next rarity and
/// assembling a new card from shards. Each operation checks everything it needs before it
/// changes anything, so it completes whole or leaves the collection and the balances as they were.
/// </summary>
public sealed partial class PlayerProfileCardCollection
{
    /// <summary>
    /// Feeds the materials into the card: it gains fuse experience and, from copies of its own type
    /// and use enchants, use count; the materials are consumed and the player pays Lumen. The whole
    /// list is checked first; a material the fuse cannot use (a use enchant of too low a rarity, a
    /// shard offer below a full set) stays where it is and adds neither price nor experience.
    /// </summary>
    /// <returns>The same card; unchanged when the Lumen balance is below the price.</returns>
    public ICardInstance Fuse(ICardInstance card, int profileLevel, List<CardSelectData> materials)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(materials);
        if (FindFuseFault(card, materials, out Exception? fault) != FuseRefusal.None)
        {
            throw fault!;
        }
        var target = (RegularCardInstance)card;

        List<CardSelectData> used = [];
        foreach (CardSelectData material in materials)
        {
            if (IsUsedFuseMaterial(target, material))
            {
                used.Add(material);
            }
        }
        int price = ConstantData.GetPriceForFuse(target.Upgrades.Rarity, used.Sum(static m => m.SelectStep));
        if (_resources.Lumen < price)
        {
            Log.Error(LogChannels.Profile, "Not enough lumen for fuse. Need {0}, Have {1}", price, _resources.Lumen);
            return card;
        }
        if (price > 0 && _resources.UpdateResource(ResourceTypes.Lumen, -price, CurrencyAction.Fuse, EssenceTypes.Air, 0) is null)
        {
            return card;
        }

        int oldFuseLevel = target.FuseLevel;
        float oldFuseExp = target.Upgrades.FuseExp;
        target.Upgrades.FuseExp = CardInstanceHelper.GetResultFuseExp(target, profileLevel, used, false);
        Log.Info(LogChannels.Profile, "Fuse cardType: {0}, oldFuseExp: {1}, newFuseExp: {2}", target.TypeId, oldFuseExp, target.Upgrades.FuseExp);
        if (target.FuseLevel >= ConstantData.GetMinFuseLevelForEvolve(target.Upgrades.Rarity))
        {
            _common.SetTutorialTrigger(TutorialHelperTriggers.CanEvolveCard);
        }

        foreach (CardSelectData material in used)
        {
            ICardInstance m = material.Card!;
            if (AddsUses(target, m))
            {
                AddCountInCard(target, material.SelectStep);
            }
            if (material.IsSelectedCardShard)
            {
                CheckCardType<RegularCardInstance>(m).ShardsCount -= material.SelectedShardsCount;
            }
            else
            {
                RemoveCardFromCollection(m, false);
            }
        }
        if (IsCardShared(target) && target.FuseLevel != oldFuseLevel)
        {
            _data.IsSharedCardsDirty = true;
        }

        _common.Features.CardsFused(used);
        _common.SetTutorialTrigger(TutorialHelperTriggers.FusedCard);
        _common.SaveLocalDeferred();
        _needSendUpdateNewCount = true;
        if (_common.StatisticProvider is { } statistics)
        {
            foreach (CardSelectData material in used)
            {
                statistics.FusedOutEvent(target, GetCardIsSharedMask(target), material.Card!, GetCardIsSharedMask(material.Card!));
            }
            statistics.CardLevelUpEvent(target, GetCardIsSharedMask(target));
        }
        _upgradesCache!.CacheUpgrades((IReadOnlyList<ICardInstance>?)null);
        return card;
    }

    /// <summary>
    /// Raises the card's use count, capped at the highest for its rarity; a count already above the
    /// cap (granted by the server or a reward) is kept, never lowered. No save.
    /// </summary>
    public void AddCountInCard(ICardInstance card, int addCount)
    {
        ArgumentNullException.ThrowIfNull(card);
        int max = EntityCardType.GetMaxUseCountForRarity(card.Upgrades.Rarity, card.CardType);
        int raised = (int)Math.Min((long)card.Upgrades.UseCount + Math.Max(0, addCount), max);
        card.Upgrades.UseCount = Math.Max(card.Upgrades.UseCount, raised);
    }

    /// <summary>
    /// Raises the card's rarity by one, paying Lumen and the essences of its evolve recipe. Its fuse
    /// experience stays.
    /// </summary>
    /// <returns>The same card; unchanged when the Lumen balance is below the price.</returns>
    public ICardInstance Evolve(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.FriendInfo is not null)
        {
            throw new ArgumentException("A friend's card cannot evolve", nameof(card));
        }
        RegularCardInstance regular = CheckCardType<RegularCardInstance>(card);
        if (!Owns(regular))
        {
            throw new InvalidOperationException("Attempt to evolve card " + regular.TypeId + " that is not in the collection");
        }
        EvolveRecipe[] recipe = SettingsStorage.GetEvolveRecipeForCard(card);
        if (!CheckRecipe(recipe))
        {
            throw new InvalidOperationException($"Attempt to evolve card {regular.TypeId} without all essences needed in recipe");
        }
        int rarity = regular.Upgrades.Rarity;
        if (regular.FuseLevel < ConstantData.GetMinFuseLevelForEvolve(rarity))
        {
            throw new InvalidOperationException($"Attempt to evolve card {regular.TypeId} with less than maximum fuse. Fuse = {regular.FuseLevel} Rarity = {rarity}");
        }
        if (rarity >= ConstantData.MaxRarity)
        {
            throw new InvalidOperationException("Cannot evolve card " + regular.TypeId + " with maximum rarity");
        }
        int price = ConstantData.GetPriceForEvolve(rarity);
        if (_resources.Lumen < price)
        {
            Log.Error(LogChannels.Profile, "Not enough lumen for evolve. Need {0}, Have {1}", price, _resources.Lumen);
            return card;
        }
        if (price > 0 && _resources.UpdateResource(ResourceTypes.Lumen, -price, CurrencyAction.Evolve, EssenceTypes.Air, 0) is null)
        {
            return card;
        }
        // The recipe was checked per essence kind above, so every spend below succeeds.
        foreach (EvolveRecipe entry in recipe)
        {
            _resources.UpdateResource(ResourceTypes.Essence, -entry.NeedCount, CurrencyAction.Evolve, entry.Type, entry.Quality);
        }

        RemoveCardFromCache(card);
        regular.Upgrades.Rarity = rarity + 1;
        AddCardToCache(card);
        List<ICardInstance> sameKind = [.. AllCards(regular.Kind, false)];
        _upgradesCache!.UpdateMaxFuseForCardType(regular.TypeId!, sameKind);
        // The essences were spent before the raise, so the next recipe's check is made here.
        _upgradesCache.UpdateCacheStates(card, sameKind,
            CardUpgradesCache.CardUpgradeStates.EvolveUpgrade | CardUpgradesCache.CardUpgradeStates.MaxUseCountNotReached
            | CardUpgradesCache.CardUpgradeStates.EnoughResForEvolve);
        if (IsCardShared(card))
        {
            _data.IsSharedCardsDirty = true;
        }
        _common.Features.EntityCardAdded(card, true);
        _common.Features.NewCardCounted(card);
        _needSendUpdateNewCount = true;
        _common.SetTutorialTrigger(TutorialHelperTriggers.EvolvedCard);
        _common.SaveLocalDeferred();
        _common.StatisticProvider?.CardEvolvedEvent(card, GetCardIsSharedMask(card));
        return card;
    }

    /// <summary>
    /// Whether the essences of a recipe are held. Entries of the same essence type and quality are
    /// added up, since an evolve spends every entry; a missing recipe is false, an empty one true.
    /// </summary>
    public bool CheckRecipe(EvolveRecipe[]? recipe) => HasRecipeEssences(recipe, _resources);

    /// <summary>Whether the balances hold, per essence type and quality, the sum of the recipe's entries.</summary>
    public static bool HasRecipeEssences(EvolveRecipe[]? recipe, IPlayerProfileResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (recipe is null)
        {
            return false;
        }
        foreach (var need in recipe.GroupBy(static e => (e.Type, e.Quality)))
        {
            long sum = need.Sum(static e => (long)e.NeedCount);
            if (resources.GetEssenceCount(need.Key.Type, need.Key.Quality) < sum)
            {
                return false;
            }
        }
        return true;
    }

    public bool CheckRecipeForCard(ICardInstance card) => CheckRecipe(SettingsStorage.GetEvolveRecipeForCard(card));

    /// <summary>
    /// Turns a full set of shards into a new card of the shard's rarity, paying Lumen. The shard
    /// stack stays, also when it is left with 0 shards.
    /// </summary>
    /// <returns>The new card, or null when the Lumen balance is below the price.</returns>
    public ICardInstance? AssembleCard(ICardInstance sourceShardCard)
    {
        ArgumentNullException.ThrowIfNull(sourceShardCard);
        if (sourceShardCard.FriendInfo is not null)
        {
            throw new ArgumentException("A friend's card cannot be assembled", nameof(sourceShardCard));
        }
        CardType? type = sourceShardCard.CardType;
        int rarity = sourceShardCard.Upgrades.Rarity;
        RegularCardInstance? stack = _shardsCache.GetValueOrDefault(CardInstanceHelper.Key(sourceShardCard));
        int need = type?.GetShardsForAssemble(rarity) ?? 0;
        if (type is null || stack is null || need <= 0 || stack.ShardsCount < need)
        {
            throw new InvalidOperationException($"Attempt to assemble card {type?.Id} without shards");
        }
        int price = ConstantData.GetPriceForAssemble(rarity);
        if (_resources.Lumen < price)
        {
            Log.Error(LogChannels.Profile, "Not enough lumen for assemble. Need {0}, Have {1}", price, _resources.Lumen);
            return null;
        }
        var upgrades = new CardUpgrades(rarity, type.BaseUseCount);
        ICardInstance card = CardInstanceHelper.InstantiateCard(type.Id, upgrades, CurrencyAction.Assemble, 0, false);
        if (price > 0 && _resources.UpdateResource(ResourceTypes.Lumen, -price, CurrencyAction.Assemble, EssenceTypes.Air, 0) is null)
        {
            return null;
        }
        stack.ShardsCount -= need;
        // A new instance passes every check of adding, so the card always arrives once paid for.
        AddCard(card);
        _common.ChatManager.SendAnnounce(ChatAnnounceOperation.Craft, type.Id, rarity, false);
        _needSendUpdateNewCount = true;
        _common.SaveLocal();
        return card;
    }

    /// <summary>The player's lock that keeps a card out of the fuse and craft material lists.</summary>
    public void SetCardLockForFuse(ICardInstance card, bool locked)
    {
        RegularCardInstance regular = CheckCardType<RegularCardInstance>(card);
        if (regular.IsLockedForFuse != locked)
        {
            regular.IsLockedForFuse = locked;
            _common.SaveLocalDeferred();
        }
    }

    private static bool IsAssignedToMine(ICardInstance card) => IsCardOnMine(card);

    /// <summary>
    /// Why <see cref="Fuse"/> would refuse the card and the materials before changing anything, or
    /// would change nothing as no material feeds the card; <see cref="FuseRefusal.None"/> when it
    /// may go ahead (the Lumen price is checked by the fuse).
    /// </summary>
    public FuseRefusal GetFuseRefusal(ICardInstance card, List<CardSelectData> materials)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(materials);
        FuseRefusal fault = FindFuseFault(card, materials, out _);
        if (fault == FuseRefusal.None && !materials.Any(m => IsUsedFuseMaterial((RegularCardInstance)card, m)))
        {
            return FuseRefusal.NothingUsable;
        }
        return fault;
    }

    // The target must be an own card not lent by a friend. Every material must be an own card,
    // other than the target, listed once, not lent by a friend, not on a mine, fed at least one
    // step; a card (not shards) is one step, and a shard offer may not exceed its stack.
    private FuseRefusal FindFuseFault(ICardInstance card, List<CardSelectData> materials, out Exception? error)
    {
        FuseRefusal Refuse(FuseRefusal reason, Exception e, out Exception? set)
        {
            set = e;
            return reason;
        }
        if (card.FriendInfo is not null)
        {
            return Refuse(FuseRefusal.FriendCard, new ArgumentException("A friend's card cannot be fused", nameof(card)), out error);
        }
        if (card is not RegularCardInstance target)
        {
            return Refuse(FuseRefusal.Selection, new InvalidOperationException("Attempt to use wrong card instance as " + nameof(RegularCardInstance)), out error);
        }
        if (!Owns(target))
        {
            return Refuse(FuseRefusal.NotOwned, new InvalidOperationException("Attempt to fuse card " + target.TypeId + " that is not in the collection"), out error);
        }
        var seen = new HashSet<ICardInstance>(ReferenceEqualityComparer.Instance);
        foreach (CardSelectData material in materials)
        {
            if (material?.Card is not { } m)
            {
                return Refuse(FuseRefusal.Selection, new ArgumentException("A fuse material without a card", nameof(materials)), out error);
            }
            if (m.FriendInfo is not null)
            {
                return Refuse(FuseRefusal.FriendCard, new ArgumentException("A friend's card cannot be a fuse material", nameof(materials)), out error);
            }
            if (IsAssignedToMine(m))
            {
                return Refuse(FuseRefusal.OnMine,
                    new InvalidOperationException("One or more material cards is used in mining, cannot use as a fuse resource"), out error);
            }
            if (ReferenceEquals(m, target))
            {
                return Refuse(FuseRefusal.Selection, new InvalidOperationException("Attempt to fuse card " + target.TypeId + " into itself"), out error);
            }
            if (!seen.Add(m))
            {
                return Refuse(FuseRefusal.Selection, new InvalidOperationException("Fuse material " + m.CardType?.Id + " is listed twice"), out error);
            }
            if (!Owns(m))
            {
                return Refuse(FuseRefusal.NotOwned, new InvalidOperationException("Fuse material " + m.CardType?.Id + " is not in the collection"), out error);
            }
            if (material.SelectStep < 1)
            {
                return Refuse(FuseRefusal.Selection, new InvalidOperationException($"Fuse material {m.CardType?.Id} has {material.SelectStep} steps"), out error);
            }
            if (material.IsSelectedCardShard != m.IsShard)
            {
                return Refuse(FuseRefusal.Selection,
                    new InvalidOperationException("Fuse material " + m.CardType?.Id + " is offered as what it is not (shards or card)"), out error);
            }
            if (!material.IsSelectedCardShard && material.SelectStep > 1)
            {
                // The fuse takes one card out for the entry: each step past the first would be credited for nothing.
                return Refuse(FuseRefusal.Selection,
                    new InvalidOperationException($"Fuse material {m.CardType?.Id} is one card offered as {material.SelectStep} steps"), out error);
            }
            if (material.IsSelectedCardShard && (material.SelectedShardsCount < 0 || material.SelectedShardsCount > m.ShardsCount))
            {
                return Refuse(FuseRefusal.Selection, new InvalidOperationException(
                    $"Fuse material {m.CardType?.Id} offers {material.SelectedShardsCount} shards of a stack of {m.ShardsCount}"), out error);
            }
        }
        error = null;
        return FuseRefusal.None;
    }

    /// <summary>
    /// Whether fusing the card into the target raises the target's use count: a copy of the target's
    /// type, or a use enchant of at least the target's base rarity (a lower one is not taken at all).
    /// </summary>
    public static bool AddsUses(ICardInstance target, ICardInstance material)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(material);
        if (material.CardType is not { } type) return false;
        if (type.Role == CardRole.UseEnchant) return !IsTooLowUseEnchant(target, material);
        return target.CardType is { } targetType && type.Id == targetType.Id;
    }

    private static bool IsTooLowUseEnchant(ICardInstance target, ICardInstance material) =>
        material.CardType?.Role == CardRole.UseEnchant && material.Upgrades.Rarity < (target.CardType?.BaseRarity ?? 0);

    private static bool IsUsedFuseMaterial(RegularCardInstance target, CardSelectData material)
    {
        ICardInstance m = material.Card!;
        if (IsTooLowUseEnchant(target, m))
        {
            Log.Warning(LogChannels.Profile, "trying to fuse UseEnchant with lower rarity then a rarity of a target card");
            return false;
        }
        if (material.IsSelectedCardShard)
        {
            int need = m.CardType?.GetShardsForAssemble(m.Upgrades.Rarity) ?? 0;
            return material.SelectedShardsCount >= need;
        }
        return true;
    }
}
