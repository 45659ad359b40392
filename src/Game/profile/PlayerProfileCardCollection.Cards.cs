using Korv.UserInterface;
using CardKey = (string Id, int Rarity);

namespace Korv;

/// <summary>Adding, finding and removing cards; the card and shard indexes; new marks.</summary>
public sealed partial class PlayerProfileCardCollection
{
    static PlayerProfileCardCollection() => Engine.World.RegisterStaticReset(() => CardsToAdd.Clear());

    // Filled and emptied inside AddCard; main thread only.
    private static readonly List<ICardInstance> CardsToAdd = [];

    private readonly Dictionary<CardKey, RegularCardInstance?> _shardsCache = [];
    private readonly Dictionary<CardInstanceKind, Dictionary<CardKey, List<ICardInstance>>> _cache = new()
    {
        [CardInstanceKind.Tower] = [],
        [CardInstanceKind.Magic] = [],
        [CardInstanceKind.Crew] = [],
        [CardInstanceKind.Rune] = [],
        [CardInstanceKind.Other] = [],
    };
    private CardUpgradesCache? _upgradesCache;
    private bool _needSendUpdateNewCount;

    /// <summary>The upgrade flags memo of the owned cards.</summary>
    public CardUpgradesCache UpgradesCache => _upgradesCache!;

    /// <summary>Every saved card, shard stacks included, in saved order.</summary>
    public IEnumerable<ICardInstance> AllCards() => _data.Collection;

    /// <summary>The saved list itself.</summary>
    public IReadOnlyList<RegularCardInstance> InternalAllCards() => _data.Collection;

    /// <summary>Whether a count of new cards is to be sent on the next frame.</summary>
    public bool NeedSendUpdateNewCount => _needSendUpdateNewCount;

    public bool IsOldContent(string id) => _data.OldContentTable.Contains(id);

    /// <summary>The first own card of that unique id; friend and pending cards are not searched.</summary>
    public ICardInstance? GetCardByUniqueId(string uniqueId) =>
        _data.Collection.FirstOrDefault(c => string.Equals(c.UniqueId, uniqueId, StringComparison.Ordinal));

    /// <summary>True when the very object is one of the saved cards.</summary>
    public bool Owns(ICardInstance card) => card is RegularCardInstance regular && _data.Collection.Contains(regular);

    /// <summary>
    /// The owned cards of a kind: runes by rune stack; indexed kinds from the card index, with
    /// <paramref name="includeShards"/> followed by that kind's shard stacks; creeps and resources
    /// by scanning the saved list (shards always included). The sequence is lazy over live data.
    /// </summary>
    public IEnumerable<ICardInstance> AllCards(CardInstanceKind kind, bool includeShards)
    {
        if (kind == CardInstanceKind.Rune)
        {
            return GetAllRunes();
        }
        if (_cache.TryGetValue(kind, out Dictionary<CardKey, List<ICardInstance>>? byKey))
        {
            IEnumerable<ICardInstance> cards = byKey.Values.SelectMany(static l => l);
            return includeShards
                ? cards.Concat(_shardsCache.Values.Where(s => s is not null && s.Kind == kind).Select(static s => (ICardInstance)s!))
                : cards;
        }
        return _data.Collection.Where(c => c.Kind == kind);
    }

    /// <summary>One card through <see cref="AddCards"/>.</summary>
    public void AddCard(ICardInstance cardInstance)
    {
        CardsToAdd.Clear();
        CardsToAdd.Add(cardInstance);
        try
        {
            AddCards(CardsToAdd);
        }
        finally
        {
            CardsToAdd.Clear();
        }
    }

    /// <summary>
    /// Adds cards, shards and resource cards in list order. The whole list is checked first: a
    /// friend's card, an instance of another implementation, a card already owned or one listed
    /// twice refuses the list with nothing added, so a caller never loses the rest of a reward.
    /// </summary>
    public void AddCards(IReadOnlyList<ICardInstance> cardInstances)
    {
        ArgumentNullException.ThrowIfNull(cardInstances);
        CheckNewCards(cardInstances);
        int before = _data.Collection.Count;
        bool needUpdate = false;
        foreach (ICardInstance card in cardInstances)
        {
            AddCardInternal(card, out bool flag);
            needUpdate |= flag;
        }
        FinishAdding(before, needUpdate);
    }

    /// <summary>Adds packed loot: its card stacks first, then its shard and resource containers.</summary>
    public void AddLoot(PackedLoot packedLoot)
    {
        ArgumentNullException.ThrowIfNull(packedLoot);
        CardContainer[] stacks = [.. packedLoot.CardLoot.Values];
        CheckNewCards([.. stacks.SelectMany(static c => c.Stack ?? (c.Card is null ? [] : [c.Card])), .. packedLoot.ConsumablesLoot.Where(c => c.Card is { IsShard: false, CardType: not null }).Select(static c => c.Card!)]);
        foreach (CardContainer container in packedLoot.ConsumablesLoot)
        {
            if (container.Card?.FriendInfo is not null)
            {
                throw new ArgumentException("A friend's card cannot be added to the collection", nameof(packedLoot));
            }
        }
        int before = _data.Collection.Count;
        bool needUpdate = false;
        foreach (CardContainer container in stacks)
        {
            AddCardStack(container, out bool flag);
            needUpdate |= flag;
        }
        foreach (CardContainer container in packedLoot.ConsumablesLoot)
        {
            AddConsumable(container, out bool flag);
            needUpdate |= flag;
        }
        FinishAdding(before, needUpdate);
    }

    /// <summary>Puts a reward card aside until the reward window shows it; a plain resource is applied at once (false).</summary>
    public bool AddPurchasedCard(ICardInstance cardInstance)
    {
        ArgumentNullException.ThrowIfNull(cardInstance);
        if (cardInstance.FriendInfo is not null)
        {
            throw new ArgumentException("A friend's card cannot be a reward", nameof(cardInstance));
        }
        if (cardInstance.SourceAction == CurrencyAction.Temporary)
        {
            Log.Error(LogChannels.Profile, "Adding temporary card to purchased cards id={0}", TypeIdOf(cardInstance));
        }
        if (cardInstance.Kind != CardInstanceKind.Resource || cardInstance.Resource.Type.Type == ResourceTypes.BoostHour)
        {
            RegularCardInstance regular = CheckCardType<RegularCardInstance>(cardInstance);
            if (_data.PurchasedCards.Contains(regular) || _data.Collection.Contains(regular))
            {
                throw new ArgumentException("The card is already held", nameof(cardInstance));
            }
            _data.PurchasedCards.Add(regular);
            return true;
        }
        _resources.UpdateResource(cardInstance.Resource, cardInstance.SourceAction, true);
        _common.SaveLocalDeferred();
        return false;
    }

    /// <summary>The pending reward cards, in order of arrival.</summary>
    public IReadOnlyList<RegularCardInstance> AllPurchasedCards() => _data.PurchasedCards;

    /// <summary>Moves one pending reward card into the collection.</summary>
    public void ApplyPurchasedCard(ICardInstance cardInstance)
    {
        RegularCardInstance card = CheckCardType<RegularCardInstance>(cardInstance);
        int index = _data.PurchasedCards.IndexOf(card);
        if (index < 0)
        {
            Log.Error(LogChannels.Profile, "Cannot applay purchased card, 'cause it was not found in collection.");
            return;
        }
        // Added first: a card the collection refuses stays pending instead of vanishing.
        AddCard(card);
        _data.PurchasedCards.RemoveAt(index);
    }

    /// <summary>Moves every pending reward card into the collection, in order.</summary>
    public void ApplyPurchasedCards()
    {
        if (_data.PurchasedCards.Count == 0)
        {
            return;
        }
        AddCards([.. _data.PurchasedCards]);
        _data.PurchasedCards.Clear();
        _common.SaveLocalDeferred();
    }

    /// <summary>Drops a pending reward card without applying it.</summary>
    public bool RemovePurchasedCard(ICardInstance? card) =>
        card is RegularCardInstance regular && _data.PurchasedCards.Remove(regular);

    /// <summary>
    /// Removes an owned card from the saved list, the memo and the index, and takes it out of any
    /// deck slot or cabin, so a card put back later never lands in a slot already taken.
    /// </summary>
    public bool RemoveCard(ICardInstance card)
    {
        if (card is not RegularCardInstance regular || !_data.Collection.Remove(regular))
        {
            return false;
        }
        _upgradesCache?.RemoveFromCache(card);
        RemoveCardFromCache(card);
        regular.IsInDeck = false;
        regular.DeckSlot = -1;
        regular.IsInCastleDeck = false;
        regular.CastleDeckSlot = -1;
        return true;
    }

    /// <summary>
    /// Removes a card and frees its shared slot. A shard stack holding shards beyond its last full
    /// set stays (false) unless <paramref name="removeWithAllShards"/>.
    /// </summary>
    public bool RemoveCardFromCollection(ICardInstance card, bool removeWithAllShards)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (!removeWithAllShards && card.IsShard && card.ShardsCount >= 0)
        {
            int a = card.CardType?.GetShardsForAssemble(card.Upgrades.Rarity) ?? 0;
            int rest = a == 0 ? card.ShardsCount : card.ShardsCount % a;
            if (card.ShardsCount >= a && rest > 0)
            {
                return false;
            }
        }
        if (!RemoveCard(card))
        {
            return false;
        }
        for (int i = 0; i < _data.SharedCardUid.Length; i++)
        {
            if (_data.SharedCardUid[i] == card.UniqueId)
            {
                _data.SharedCardUid[i] = string.Empty;
                DoAutoAssignSharedCard(i);
            }
        }
        return true;
    }

    /// <summary>Clears the new mark of one card (a rune: of its whole stack); the count is sent on the next frame.</summary>
    public void SetCardNotNew(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.CardType is not { CanBeNew: true })
        {
            return;
        }
        RegularCardInstance regular = CheckCardType<RegularCardInstance>(card);
        if (regular.Kind == CardInstanceKind.Rune)
        {
            SetSimilarRunesAsNotNew(regular);
            return;
        }
        if (regular.IsNew)
        {
            regular.IsNew = false;
            _needSendUpdateNewCount = true;
        }
    }

    /// <summary>Clears every new mark, then saves.</summary>
    public void SetAllNotNew()
    {
        foreach (RegularCardInstance card in _data.Collection.ToArray())
        {
            SetCardNotNew(card);
        }
        _common.SaveLocalDeferred();
    }

    public void SendUpdateNewCardsCount() => _needSendUpdateNewCount = true;

    public void InternalUpdateUI() => _needSendUpdateNewCount = true;

    /// <summary>The frame update: sends one new-cards count however many marks changed.</summary>
    public void Update(float deltaTime)
    {
        if (_needSendUpdateNewCount)
        {
            _needSendUpdateNewCount = false;
            SendUpdateNewCardsCountDeferred();
        }
    }

    /// <summary>Sends the number of saved cards that carry a new mark and can be new.</summary>
    public void SendUpdateNewCardsCountDeferred()
    {
        if (_common.ChangeListener is not { } listener)
        {
            return;
        }
        listener.UpdateNewCardsCount(_data.Collection.Count(c => c.IsNew && c.CardType is { CanBeNew: true }));
    }

    /// <summary>The own towers and spells without shard stacks and feeders.</summary>
    public ICardInstance[] GetAllTowersAndMagic() =>
        [.. AllCards(CardInstanceKind.Tower, false).Concat(AllCards(CardInstanceKind.Magic, false))
            .Where(static c => c.CardType?.Role is not (CardRole.FuseEnchant or CardRole.UseEnchant))];

    public HashSet<string> GetAllTowerIds() =>
        [.. AllCards(CardInstanceKind.Tower, false).Select(static c => c.CardType!.Id)];

    /// <summary>The boss serving on the mine; several are logged and the first is answered.</summary>
    /// <summary>
    /// Whether the card defends a mine (its mine assignment is set, whatever its kind): such a card
    /// is neither sold, spent in a craft nor used as fuse material.
    /// </summary>
    public static bool IsCardOnMine(ICardInstance? card) => card is not null && !string.IsNullOrEmpty(card.AssignedToMine);

    public ICardInstance? GetBossOnMine(string mineName)
    {
        RegularCardInstance[] bosses = [.. _data.Collection.Where(c => c.AssignedToMine == mineName)];
        if (bosses.Length > 1)
        {
            Log.Error(LogChannels.Profile, "More than one boss assigned to point {0}", mineName);
        }
        return bosses.FirstOrDefault();
    }

    // ---- indexes ----

    public void AddCardToCache(ICardInstance? card)
    {
        if (card is null)
        {
            return;
        }
        CardKey key = CardInstanceHelper.Key(card);
        if (card.IsShard)
        {
            _shardsCache[key] = card as RegularCardInstance;
            return;
        }
        if (_cache.TryGetValue(card.Kind, out Dictionary<CardKey, List<ICardInstance>>? byKey))
        {
            if (!byKey.TryGetValue(key, out List<ICardInstance>? list))
            {
                byKey[key] = list = [];
            }
            list.Add(card);
        }
        else if (card.Kind is not (CardInstanceKind.Creep or CardInstanceKind.Resource))
        {
            Log.Error(LogChannels.Profile, "Can't put card with type {0} into cash", card.Kind);
        }
    }

    public void AddSimilarCardsToCache(List<ICardInstance> cards)
    {
        ICardInstance? first = cards.FirstOrDefault();
        if (first is null || first.IsShard)
        {
            return;
        }
        if (_cache.TryGetValue(first.Kind, out Dictionary<CardKey, List<ICardInstance>>? byKey))
        {
            CardKey key = CardInstanceHelper.Key(first);
            if (byKey.TryGetValue(key, out List<ICardInstance>? list))
            {
                list.AddRange(cards);
            }
            else
            {
                byKey[key] = cards;
            }
        }
        else if (first.Kind is not (CardInstanceKind.Creep or CardInstanceKind.Resource))
        {
            Log.Error(LogChannels.Profile, "Can't put cards with type {0} into cash", first.Kind);
        }
    }

    public void AddCardsToCache(IEnumerable<ICardInstance> cards)
    {
        foreach (ICardInstance card in cards)
        {
            AddCardToCache(card);
        }
    }

    public void RemoveCardFromCache(ICardInstance? card)
    {
        if (card is null)
        {
            return;
        }
        CardKey key = CardInstanceHelper.Key(card);
        if (card.IsShard)
        {
            _shardsCache.Remove(key);
            return;
        }
        if (_cache.TryGetValue(card.Kind, out Dictionary<CardKey, List<ICardInstance>>? byKey))
        {
            if (byKey.TryGetValue(key, out List<ICardInstance>? list))
            {
                list.Remove(card);
            }
        }
        else if (card.Kind is not (CardInstanceKind.Creep or CardInstanceKind.Resource))
        {
            Log.Error(LogChannels.Profile, "Can't remove card with type {0} from cash", card.Kind);
        }
    }

    public bool ShardIsCached(CardKey key) => _shardsCache.ContainsKey(key);

    /// <summary>The shard stack of a key, or null.</summary>
    public RegularCardInstance? GetShardStack(CardKey key) => _shardsCache.GetValueOrDefault(key);

    public void UpdateCacheStatesAll(CardUpgradesCache.CardUpgradeStates flags) => _upgradesCache?.UpdateCacheStatesAll(flags, null);

    private void ClearCaches()
    {
        foreach (Dictionary<CardKey, List<ICardInstance>> byKey in _cache.Values)
        {
            byKey.Clear();
        }
        _shardsCache.Clear();
        _upgradesCache?.Clear();
    }

    // ---- adding ----

    private void CheckNewCards(IReadOnlyList<ICardInstance> cards)
    {
        var seen = new HashSet<ICardInstance>(ReferenceEqualityComparer.Instance);
        foreach (ICardInstance card in cards)
        {
            ArgumentNullException.ThrowIfNull(card, nameof(cards));
            if (card.FriendInfo is not null)
            {
                throw new ArgumentException("A friend's card cannot be added to the collection", nameof(cards));
            }
            if (card.Kind == CardInstanceKind.Resource)
            {
                continue;
            }
            RegularCardInstance regular = CheckCardType<RegularCardInstance>(card);
            if (!seen.Add(card) || _data.Collection.Contains(regular))
            {
                throw new ArgumentException("Card " + regular.TypeId + " #" + regular.UniqueId + " is already in the collection", nameof(cards));
            }
        }
    }

    private void FinishAdding(int before, bool needUpdate)
    {
        if (_data.Collection.Count > before)
        {
            AutoAssignSharedCards();
            _needSendUpdateNewCount = true;
        }
        _common.SaveLocalDeferred();
        if (needUpdate)
        {
            UpdateCacheStatesAll(CardUpgradesCache.CardUpgradeStates.All);
        }
    }

    private void AddCardInternal(ICardInstance cardInstance, out bool needUpdateCache)
    {
        needUpdateCache = false;
        if (cardInstance.FriendInfo is not null)
        {
            throw new ArgumentException(null, nameof(cardInstance));
        }
        if (cardInstance.SourceAction == CurrencyAction.Temporary)
        {
            Log.Error(LogChannels.Profile, "Adding temporary card to collection id={0}", TypeIdOf(cardInstance));
        }
        if (cardInstance.Kind == CardInstanceKind.Resource)
        {
            needUpdateCache = AddResource(cardInstance.Resource, cardInstance.SourceAction);
            if (needUpdateCache)
            {
                _common.SaveLocalDeferred();
            }
            return;
        }
        NoteOverLimit(cardInstance);
        RegularCardInstance card = CheckCardType<RegularCardInstance>(cardInstance);
        if (card.IsShard)
        {
            AddShardInternal(card, -1);
        }
        else
        {
            PrepareKind(card);
            needUpdateCache = true;
            _data.Collection.Add(card);
            AddCardToCache(card);
        }
        NoteOldContent(card.TypeId);
        if (!card.IsShard)
        {
            _common.Features.EntityCardAdded(card, false);
        }
        _upgradesCache?.CacheUpgrades(card);
        ReportTaken(card);
    }

    // The analytics hear of each card taken into the collection, but for the reasons they leave out.
    private void ReportTaken(ICardInstance card)
    {
        if (_common.StatisticProvider is { } statistics && !StatisticHelper.IgnoredCurrencyAction(card.SourceAction))
        {
            statistics.CardTakenEvent(card, card.SourceAction, GetCardIsSharedMask(card));
        }
    }

    // Resource cards never become cards: the amount goes to the balances (an event currency to its
    // event; boost hours belong to their manager). True when a balance changed.
    private bool AddResource(PlayerResource resource, CurrencyAction action)
    {
        if (resource.Type.Type == ResourceTypes.EventCurrency)
        {
            return _common.Features.AcquireEventCurrency(resource, action);
        }
        if (resource.Type.Type == ResourceTypes.BoostHour)
        {
            Log.Warning(LogChannels.Profile, "No receiver for {0} resource card of amount {1}", resource.Type, resource.Amount);
            return false;
        }
        _resources.UpdateResource(resource, action, false);
        return true;
    }

    private void NoteOverLimit(ICardInstance card)
    {
        if (card.Kind == CardInstanceKind.Rune && RuneCardCount > MaxRuneCardCount)
        {
            Log.Info(LogChannels.Profile, "Rune card added to collection is over limit");
        }
        else if (OtherCardCount > MaxOtherCardCount)
        {
            Log.Info(LogChannels.Profile, "Card added  to collection is over limit");
        }
    }

    // The first copy of a shardable card brings an empty shard stack of its type.
    private void PrepareKind(ICardInstance card)
    {
        if (card.Kind is CardInstanceKind.Tower or CardInstanceKind.Magic or CardInstanceKind.Crew && ConstantData.CanObtainsShards(card))
        {
            AddShardInternal(CardInstanceHelper.InstantiateCardShards(card.CardType!.Id, 0, CurrencyAction.StartupShard, card.BaseRarity), -1);
        }
    }

    private void AddShardInternal(ICardInstance cardInstance, int amountOverride)
    {
        CardKey key = CardInstanceHelper.Key(cardInstance);
        int amount = amountOverride >= 0 ? amountOverride : cardInstance.ShardsCount;
        if (_shardsCache.TryGetValue(key, out RegularCardInstance? stack) && stack is not null)
        {
            if (cardInstance.ShardsCount >= 1)
            {
                stack.ShardsCount = checked(stack.ShardsCount + amount);
            }
            return;
        }
        var created = (RegularCardInstance)CardInstanceHelper.CloneCard(key.Id, cardInstance);
        created.ShardsCount = amount;
        AddCardToCache(created);
        _data.Collection.Add(created);
    }

    private void AddCardStack(CardContainer container, out bool needUpdateCache)
    {
        needUpdateCache = false;
        ICardInstance card = container.Card ?? throw new ArgumentException("A card container without a card");
        List<ICardInstance> stack = container.Stack ?? [card];
        NoteOverLimit(card);
        PrepareKind(card);
        foreach (ICardInstance instance in stack)
        {
            ReportTaken(instance);
            _data.Collection.Add(CheckCardType<RegularCardInstance>(instance));
        }
        AddSimilarCardsToCache([.. stack]);
        needUpdateCache = true;
        NoteOldContent(card.CardType?.Id);
        _common.Features.EntityCardAdded(card, false);
        _common.Features.NewCardCounted(card);
        if (_upgradesCache is not null && CardUpgradesCache.IsCardForUpgradeCache(card))
        {
            _upgradesCache.CacheUpgrades(stack);
        }
    }

    private void AddConsumable(CardContainer container, out bool needUpdateCache)
    {
        needUpdateCache = false;
        ICardInstance card = container.Card ?? throw new ArgumentException("A consumable container without a card");
        if (card.FriendInfo is not null)
        {
            throw new ArgumentException(null, nameof(container));
        }
        if (card.SourceAction == CurrencyAction.Temporary)
        {
            Log.Error(LogChannels.Profile, "Adding temporary card to collection id={0}", TypeIdOf(card));
        }
        if (card.Kind == CardInstanceKind.Resource)
        {
            var resource = new PlayerResource(card.Resource.Type, container.Amount);
            needUpdateCache = AddResource(resource, card.SourceAction);
            return;
        }
        if (card.IsShard)
        {
            AddShardInternal(card, container.Amount);
            ReportTaken(card);
            return;
        }
        Log.Error(LogChannels.Profile, "Adding card as consumable item id={0}", TypeIdOf(card));
    }

    private void NoteOldContent(string? typeId)
    {
        if (typeId is not null && !_data.OldContentTable.Contains(typeId))
        {
            _data.OldContentTable.Add(typeId);
        }
    }

    private static string? TypeIdOf(ICardInstance card) => card is RegularCardInstance r ? r.TypeId : card.CardType?.Id;
}
