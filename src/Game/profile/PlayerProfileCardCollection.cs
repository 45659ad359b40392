using System.Text;

namespace Korv;

/// <summary>The saved card collection of a profile.</summary>
public sealed class PlayerProfileCardCollectionData
{
    /// <summary>Every owned card and shard stack, in the order they entered the collection.</summary>
    [Zovev.Member(1)] public List<RegularCardInstance> Collection = [];

    /// <summary>Card type ids the player has ever received, each once, in order of first receipt.</summary>
    [Zovev.Member(2)] public List<string> OldContentTable = [];

    [Zovev.Member(3)] public int Unused3;
    [Zovev.Member(4)] public int Unused4;
    [Zovev.Member(5)] public int TowerDeckSize;
    [Zovev.Member(6)] public int MagicDeckSize;
    [Zovev.Member(7)] public int RunesInventoryIncreasedTimes;
    [Zovev.Member(8)] public int OtherCardInventoryIncreasedTimes;

    /// <summary>Cards granted by a reward and not yet shown to the player.</summary>
    [Zovev.Member(9)] public List<RegularCardInstance> PurchasedCards = [];

    [Zovev.Member(11)] public bool EvolveUnlocked;
    [Zovev.Member(12)] public bool RunesUnlocked;
    [Zovev.Member(13)] public bool[] IsSharedCardAssignedManually = [false, false];
    [Zovev.Member(14)] public string[] SharedCardUid = [string.Empty, string.Empty];
    [Zovev.Member(15)] public bool IsSharedCardsDirty;
    [Zovev.Member(16)] public List<RegularCardInstance> FriendCards = [];
    [Zovev.Member(17)] public int Version;
    [Zovev.Member(18)] public int Unused1;
    [Zovev.Member(19)] public int Unused2;

    /// <summary>Saved cards whose card type the catalogue lacks: kept, never played, back once the type exists.</summary>
    [Zovev.Member(20)] public List<RegularCardInstance> SetAsideCards = [];
}

/// <summary>What every card collection answers: deck sizes and the other-cards inventory.</summary>
public interface ICardCollection
{
    int TowerDeckSize { get; }

    int MagicDeckSize { get; }

    int OtherCardCount { get; }

    int MaxOtherCardCount { get; }

    /// <summary>Whether the collection lends friend cards to its decks at all.</summary>
    bool EnabledFriendCards { get; }

    /// <summary>The owned cards of a kind from the indexes; with <paramref name="includeShards"/> the shard stacks too.</summary>
    IEnumerable<ICardInstance> AllCards(CardInstanceKind kind, bool includeShards);

    ICardInstance? GetCardInDeckSlot(CardInstanceKind kind, int slot);

    /// <summary>The first own card of that unique id, or null.</summary>
    ICardInstance? GetCardByUniqueId(string uniqueId);

    ICardInstance? GetCardInCastleDeckSlot(CardInstanceKind kind, int slot);

    IEnumerable<ICardInstance> TowerDeck { get; }

    IEnumerable<ICardInstance> MagicDeck { get; }

    List<ICardInstance> GetCastleTowerDeck();

    List<ICardInstance> GetCastleMagicDeck();

    IEnumerable<ICardInstance> GetCardsInDeck();

    IEnumerable<ICardInstance> GetCardsInCastleDeck();

    ICardInstance? GetTowerFromDeck(string id);

    void AssignCardToDeckSlot(ICardInstance card, int slot);

    void AssignCardToCastleDeckSlot(ICardInstance card, int slot);

    void RemoveCardFromDeckSlot(ICardInstance card);

    void RemoveCardFromDeckSlot(CardInstanceKind kind, int slotIdx);

    void RemoveCardFromCastleDeckSlot(ICardInstance card);

    void RemoveCardFromCastleDeckSlot(CardInstanceKind kind, int slotIdx);

    void RemoveFriendCardsFromDeck();

    /// <summary>Replaces the friend cards by the given ones.</summary>
    void InternalUpdateFriendCards(IReadOnlyList<RegularCardInstance> newCards);

    /// <summary>Cuts the friend cards down to a fuse level.</summary>
    void InternalAdjustFriendCardsLevel(int maxLevel);
}

/// <summary>
/// The player's card collection over its saved record: deck sizes, the two inventory limits and
/// the counts they are compared with, buying extra inventory and the balance tests. A new object
/// is made over the same record on every rebuild of the profile's working objects.
/// </summary>
public sealed partial class PlayerProfileCardCollection : ICardCollection
{
    /// <summary>The most tower and magic slots a deck of the game has.</summary>
    public const int MaxTowerDeckSize = 8;
    public const int MaxMagicDeckSize = 4;
    private const int BaseRuneInventory = 15;
    private const int BaseOtherInventory = 30;
    private const int SlotsPerInventoryUnit = 5;

    private readonly PlayerProfileCardCollectionData _data;
    private readonly IPlayerProfileResources _resources;
    private readonly IPlayerProfileCommon _common;
    private readonly IPlayerProfileRandom _random;
    private int _maxRuneCardCountCache = -1;
    private int _maxOtherCardCountCache = -1;

    public PlayerProfileCardCollection(PlayerProfileCardCollectionData data, IPlayerProfileResources resources, IPlayerProfileCommon common, IPlayerProfileRandom random)
    {
        _data = data;
        _resources = resources;
        _common = common;
        _random = random;
        RepairDamagedRecords();
        RestoreSetAsideCards();
        SetAsideUnknownCards();
        AddCardsToCache(_data.Collection);
        UpdateMagicDeckSize(common.Level);
        UpdateTowerDeckSize(common.Level);
        _upgradesCache = new CardUpgradesCache(this, common, resources);
        _upgradesCache.CacheUpgrades((IReadOnlyList<ICardInstance>?)null);
    }

    public PlayerProfileCardCollectionData Data => _data;

    public int TowerDeckSize => _data.TowerDeckSize;

    public int MagicDeckSize => _data.MagicDeckSize;

    public int RunesInventoryIncreasedTimes => _data.RunesInventoryIncreasedTimes;

    public int OtherCardInventoryIncreasedTimes => _data.OtherCardInventoryIncreasedTimes;

    public int Version => _data.Version;

    /// <summary>Saved cards whose type the catalogue lacks; they are kept in the save and take no part in play.</summary>
    public IReadOnlyList<RegularCardInstance> SetAsideCards => _data.SetAsideCards;

    /// <summary>The rune inventory limit: 15, the level bonuses, 5 per bought unit and the cabin bonus (cached).</summary>
    public int MaxRuneCardCount
    {
        get
        {
            if (_maxRuneCardCountCache < 0)
            {
                _maxRuneCardCountCache = Limit(BaseRuneInventory, GameBonus.IncreaseMaxRuneCardCount, _data.RunesInventoryIncreasedTimes);
            }
            return _maxRuneCardCountCache;
        }
    }

    /// <summary>The other-cards inventory limit: 30, the level bonuses, 5 per bought unit and the cabin bonus (cached).</summary>
    public int MaxOtherCardCount
    {
        get
        {
            if (_maxOtherCardCountCache < 0)
            {
                _maxOtherCardCountCache = Limit(BaseOtherInventory, GameBonus.IncreaseMaxOtherCardCount, _data.OtherCardInventoryIncreasedTimes);
            }
            return _maxOtherCardCountCache;
        }
    }

    /// <summary>Forgets the cached rune limit; the next read recomputes it.</summary>
    public void UpdateMaxRuneCardCount() => _maxRuneCardCountCache = -1;

    /// <summary>Forgets the cached other-cards limit; the next read recomputes it.</summary>
    public void UpdateMaxOtherCardCount() => _maxOtherCardCountCache = -1;

    /// <summary>Rune cards held.</summary>
    public int RuneCardCount => _data.Collection.Count(c => !c.IsShard && c.Kind == CardInstanceKind.Rune);

    /// <summary>Tower cards held; shard stacks do not count.</summary>
    public int TowerCardCount => _data.Collection.Count(c => !c.IsShard && c.Kind == CardInstanceKind.Tower);

    /// <summary>Saved cards that are neither runes nor shard stacks.</summary>
    public int OtherCardCount => _data.Collection.Count(c => !c.IsShard && c.Kind != CardInstanceKind.Rune);

    /// <summary>Runes of the type and rarity held.</summary>
    public int GetSimilarRunesCount(string runeTypeId, int rarity) =>
        _data.Collection.Count(c => !c.IsShard && c.TypeId == runeTypeId && c.Upgrades.Rarity == rarity && c.Kind == CardInstanceKind.Rune);

    public void UpdateMagicDeckSize(int level) =>
        _data.MagicDeckSize = UpdateDeckSize(level, GameBonus.IncreaseMagicDeck, 1, MaxMagicDeckSize, _data.MagicDeckSize,
            static t => t is MagicCardType, "Card {0} is deleted from magic deck");

    public void UpdateTowerDeckSize(int level) =>
        _data.TowerDeckSize = UpdateDeckSize(level, GameBonus.IncreaseTowerDeck, 3, MaxTowerDeckSize, _data.TowerDeckSize,
            static t => t is TowerCardType, "Card {0} is deleted from tower deck");

    /// <summary>Buys rune inventory units for Lumen or Premium; an unaffordable purchase or a negative count is logged and changes nothing.</summary>
    public void IncreaseRunesInventory(int unitsCount, ResourceTypes currency)
    {
        if (!CheckInventoryUnits(unitsCount, "runes"))
        {
            return;
        }
        int price = ConstantData.GetPriceForIncreaseRunesInventory(unitsCount, _data.RunesInventoryIncreasedTimes);
        if (BuyInventory(price, currency, "Not enough {2} for increase runes inventory. Need {0}, Have {1}"))
        {
            _data.RunesInventoryIncreasedTimes += unitsCount;
            _maxRuneCardCountCache = -1;
            _common.SaveLocalDeferred();
            _common.StatisticProvider?.LimitIncreasedEvent("rune");
        }
    }

    /// <summary>Buys other-cards inventory units for Lumen or Premium; an unaffordable purchase or a negative count is logged and changes nothing.</summary>
    public void IncreaseOtherCardsInventory(int unitsCount, ResourceTypes currency)
    {
        if (!CheckInventoryUnits(unitsCount, "other cards"))
        {
            return;
        }
        int price = ConstantData.GetPriceForIncreaseOtherCardInventory(unitsCount, _data.OtherCardInventoryIncreasedTimes);
        if (BuyInventory(price, currency, "Not enough {2} for increase other cards inventory. Need {0}, Have {1}"))
        {
            _data.OtherCardInventoryIncreasedTimes += unitsCount;
            _maxOtherCardCountCache = -1;
            _common.SaveLocalDeferred();
            _common.StatisticProvider?.LimitIncreasedEvent("card");
        }
    }

    public bool HaveEnoughLumen(int lumenCost) => _resources.Lumen >= lumenCost;

    public bool HaveEnoughPremium(int premiumCost) => _resources.Premium >= premiumCost;

    public bool HaveEnoughEssence(int essenceCost, EssenceTypes et) => _resources.GetEssenceCount(et, 0) >= essenceCost;

    /// <summary>Empties the collection: the saved cards, the old content, the pending cards and both limits.</summary>
    public void Clear()
    {
        _data.Collection.Clear();
        _data.OldContentTable.Clear();
        _data.PurchasedCards.Clear();
        ClearCaches();
        _maxRuneCardCountCache = -1;
        _maxOtherCardCountCache = -1;
    }

    /// <summary>Logs every saved card as one warning.</summary>
    public void Dump()
    {
        var text = new StringBuilder("Player collection:\n");
        foreach (RegularCardInstance card in _data.Collection)
        {
            text.Append(card.TypeId).Append(" deck:").Append(card.IsInDeck ? "True" : "False")
                .Append(" kind:").Append(card.Kind).Append(" fuse:").Append(card.FuseLevel).Append('\n');
        }
        Log.Warning(LogChannels.Profile, "{0}", text.ToString());
    }

    /// <summary>The collection's step of a commit: changed shared cards are told to the server with it.</summary>
    public void InternalBeginCommit()
    {
        if (!_data.IsSharedCardsDirty)
        {
            return;
        }
        _common.PushMessageToServer(new ClientNotificationMessage
        {
            Notification = ClientNotification.UpdateSharedCards,
            StringList = [.. _data.SharedCardUid],
        });
        _data.IsSharedCardsDirty = false;
    }

    /// <summary>The instance as T, or an exception naming T.</summary>
    public static T CheckCardType<T>(ICardInstance? instance) where T : class, ICardInstance =>
        instance as T ?? throw new InvalidOperationException("Attempt to use wrong card instance as " + typeof(T).Name);

    private int Limit(int @base, GameBonus bonus, int boughtUnits)
    {
        long sum = (long)@base + ConstantData.GetTotalLevelBonus(bonus, _common.Level) + (long)SlotsPerInventoryUnit * boughtUnits
            + (long)_common.ShipManager.GetTotalCabinBonus(CabinTalentType.IncreaseInventorySize);
        return (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    private int UpdateDeckSize(int level, GameBonus bonus, int @base, int max, int saved, Func<CardType, bool> ofDeck, string warning)
    {
        int size = Math.Min(ConstantData.GetTotalLevelBonus(bonus, level) + @base, max);
        if (size < saved)
        {
            foreach (RegularCardInstance card in _data.Collection)
            {
                if (card.IsInDeck && card.DeckSlot >= size && card.CardType is { } type && ofDeck(type))
                {
                    card.IsInDeck = false;
                    card.DeckSlot = -1;
                    Log.Warning(LogChannels.Profile, warning, card.TypeId);
                }
            }
        }
        return size;
    }

    // A negative count would sell bought units back for nothing.
    private static bool CheckInventoryUnits(int unitsCount, string inventory)
    {
        if (unitsCount >= 0)
        {
            return true;
        }
        Log.Error(LogChannels.Profile, "Refused to increase {0} inventory by {1} units", inventory, unitsCount);
        return false;
    }

    private bool BuyInventory(int price, ResourceTypes currency, string notEnough)
    {
        if (currency is not (ResourceTypes.Lumen or ResourceTypes.Premium))
        {
            throw new ArgumentOutOfRangeException(nameof(currency), currency, "Inventory is bought for Lumen or Premium");
        }
        long cost = currency == ResourceTypes.Lumen ? price * 1000L : price;
        int balance = currency == ResourceTypes.Lumen ? _resources.Lumen : _resources.Premium;
        if (cost < 0 || balance < cost)
        {
            Log.Error(LogChannels.Profile, notEnough, cost, balance, currency);
            return false;
        }
        return _resources.UpdateResource(currency, -(int)cost, CurrencyAction.IncreaseInventory, EssenceTypes.Air, 0) is not null;
    }

    // A card of a type the catalogue lacks is kept aside (not deleted), so an older or partial
    // catalogue never costs the player a card; a later build that knows the type gets it back.
    private void SetAsideUnknownCards()
    {
        for (int i = 0; i < _data.Collection.Count;)
        {
            RegularCardInstance card = _data.Collection[i];
            if (!card.IsResource && (card.TypeId is null || SettingsStorage.GetCardType(card.TypeId) is null))
            {
                _data.Collection.RemoveAt(i);
                _data.SetAsideCards.Add(card);
                Log.Warning(LogChannels.Profile, "Card {0} is set aside: its card type is unknown", card.TypeId);
                continue;
            }
            i++;
        }
    }

    private void RestoreSetAsideCards()
    {
        for (int i = 0; i < _data.SetAsideCards.Count;)
        {
            RegularCardInstance card = _data.SetAsideCards[i];
            // A card set aside for sharing its unique id with an owned card stays aside.
            if (card.TypeId is not null && SettingsStorage.GetCardType(card.TypeId) is not null
                && (string.IsNullOrEmpty(card.UniqueId) || !_data.Collection.Any(c => c.UniqueId == card.UniqueId)))
            {
                _data.SetAsideCards.RemoveAt(i);
                // A slot another card took meanwhile stays with that card.
                if (card.IsInDeck && _data.Collection.Any(c => c.IsInDeck && c.DeckSlot == card.DeckSlot && c.Kind == card.Kind))
                {
                    card.IsInDeck = false;
                    card.DeckSlot = -1;
                }
                if (card.IsInCastleDeck && _data.Collection.Any(c => c.IsInCastleDeck && c.CastleDeckSlot == card.CastleDeckSlot && c.Kind == card.Kind))
                {
                    card.IsInCastleDeck = false;
                    card.CastleDeckSlot = -1;
                }
                _data.Collection.Add(card);
                Log.Info(LogChannels.Profile, "Card {0} is back from the set-aside cards", card.TypeId);
                continue;
            }
            i++;
        }
    }
}
