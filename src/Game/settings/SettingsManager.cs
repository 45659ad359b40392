using System.Text.Json;
using Engine;
using Korv;

namespace Settings;

/// <summary>
/// The design data authored as data rather than code: session loot, the loot-box shop, UI icons,
/// zone-event and castle shops, random-shop prices, rune crafting, tower anomalies, comics,
/// castle bonus points and the attribution service. The records are read from the content file
/// "Data/Settings" (JSON, one property per record); <see cref="Init"/> prepares them once.
/// </summary>
public sealed class SettingsManager
{
    public const string ResourcePath = "Data/Settings";

    public SessionLootSettings sessionLootSettings = new();
    public ShopSettings shopSettings = new();
    public UiSettings uiSettings = new();
    public ZoneEventShopSettingsStorage zoneEventShopSettings = new();
    public ZoneEventShopSettings castleShopSettings = new();
    public RandomShopPricesSettings randomShopPricesSettings = new();
    public RuneCraftSettings runeCraftSettings = new();
    public TowerAnomalySpawnData towerAnomalySpawnData = new();
    public ComicSettings comicSettings = new();
    public CastleBonusPointsSettings castleBonusPointsSettings = new();
    public BattlePassSettings battlePassSettings = new();
    public ThirdPartySettings thirdPartySettings = new();

    /// <summary>The records of the content file; an absent or malformed file fails.</summary>
    public static SettingsManager Load(string path = ResourcePath)
    {
        string text = Resources.LoadText(path) ?? throw new InvalidOperationException("Settings asset '" + path + "' not found");
        return Parse(text);
    }

    // The asset read ahead on a pool thread (start-up begins it while the window opens).
    private static Task<SettingsManager>? s_readAhead;

    static SettingsManager() => World.RegisterStaticReset(() => s_readAhead = null);

    /// <summary>Reads and parses the content file on a pool thread for the next <see cref="LoadBegun"/>, as work of the current world (where there is one).</summary>
    public static void BeginLoad() => s_readAhead = World.RunForCurrent(() => Load());

    /// <summary>
    /// The records <see cref="BeginLoad"/> read (waiting for them, and failing as <see cref="Load"/>
    /// would), or read now when nothing was begun.
    /// </summary>
    public static SettingsManager LoadBegun() => Interlocked.Exchange(ref s_readAhead, null)?.GetAwaiter().GetResult() ?? Load();

    public static SettingsManager Parse(string json) =>
        JsonSerializer.Deserialize<SettingsManager>(json, DataLoader.JsonOptions) ?? throw new InvalidOperationException("Settings asset is empty");

    /// <summary>Parses the session loot rows and builds the look-up maps; the first bad value stops it.</summary>
    public void Init()
    {
        SessionLootSettingsExt.Init(sessionLootSettings);
        uiSettings.InitCrewRoleIconsDictionary();
        runeCraftSettings.Init();
        randomShopPricesSettings.Init();
        zoneEventShopSettings.Init();
        battlePassSettings.Init();
    }
}

public sealed class LootBoxShopSettingsItem
{
    public string? lootBoxId;
    public ResourceTypes resourceType;
    public EssenceTypes essenceType;
    public bool singleSaleAvailable;
    public bool bonusLabelEnable;
    public int price;
    public int bulkCount;
    public int bulkPrice;
    public ResourceTypes additionalBulkPriceResourceType;
    public EssenceTypes additionalBulkPriceEssenceType;
    public int additionalBulkCount;
    public int additionalBulkPrice;
    public string? bonusLootBoxId;
    public bool adAvailable;
    public int adCooldownMinutes;
}

public sealed class LootBoxShopSettings
{
    public int minLevel;
    public LootBoxShopSettingsItem[] lootBoxPrices = [];
}

/// <summary>The loot-box shop and the shop's rotation cards.</summary>
public sealed class ShopSettings
{
    public LootBoxShopSettings[] lootBoxes = [];
    public string[] shopRotationCardIds = [];
}

public sealed class CrewRoleIconHolder
{
    public CardRole Role;
    public string? IconId;
    public bool IsCastle;
    public bool IsShip;
}

public sealed class UiSettings
{
    public List<CrewRoleIconHolder> crewRoleIconIds = [];
    private readonly Dictionary<CardRole, CrewRoleIconHolder> _crewCardRoleIconIds = [];

    public IReadOnlyDictionary<CardRole, CrewRoleIconHolder> CrewCardRoleIconIds => _crewCardRoleIconIds;

    public void InitCrewRoleIconsDictionary()
    {
        foreach (CrewRoleIconHolder holder in crewRoleIconIds) _crewCardRoleIconIds.Add(holder.Role, holder);
    }

    /// <summary>Fills the map by role again; a role listed twice is an error, as at load.</summary>
    public void Init()
    {
        _crewCardRoleIconIds.Clear();
        InitCrewRoleIconsDictionary();
    }

    /// <summary>The icon record of a crew role, or null.</summary>
    public CrewRoleIconHolder? GetCrewRoleIconId(CardRole role) => _crewCardRoleIconIds.GetValueOrDefault(role);
}

public sealed class ZoneEventShopSlotSettings
{
    public string? LootBoxId;
    public int[] LootBoxSlotWeights = [];
    public int MinEventCurrencySlotPrice;
    public int MaxEventCurrencySlotPrice;
    public int MinPremiumSlotPrice;
    public int MaxPremiumSlotPrice;
}

public sealed class ZoneEventShopLevelRangeSettings
{
    public int LowerLimit;
    public int UpperLimit;
    public List<ZoneEventShopSlotSettings> SlotSettingses = [];
}

/// <summary>One slot shop: its event, slot counts and level ranges.</summary>
public sealed class ZoneEventShopSettings
{
    public string? eventId;
    public int totalShopSlots;
    public int onlyPremiumSlots;
    public List<ZoneEventShopLevelRangeSettings> settings = [];
}

public sealed class ZoneEventShopSettingsStorage
{
    public List<ZoneEventShopSettings> shopSettings = [];
    private readonly Dictionary<string, ZoneEventShopSettings> _settingsStorage = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, ZoneEventShopSettings> SettingsByEvent => _settingsStorage;

    public void Init()
    {
        foreach (ZoneEventShopSettings shop in shopSettings) _settingsStorage.Add(shop.eventId ?? string.Empty, shop);
    }
}

public sealed class ProductTypePrice
{
    public CardInstanceKind Type;
    public bool IsFeeder;
    public ResourceTypes ResourceType;
    public EssenceTypes EssenceType;
    public int Rarity;
    public int MinPremiumPrice;
    public int MaxPremiumPrice;
    public int MinLumenPrice;
    public int MaxLumenPrice;
}

public sealed class RandomShopSlotPriceParams
{
    public bool Enable;
    public bool ForPremium;
    public string? DefaultLootBoxId;
    public int DefaultMinPremiumPrice;
    public int DefaultMaxPremiumPrice;
    public int DefaultMinLumenPrice;
    public int DefaultMaxLumenPrice;
    public List<ProductTypePrice> Prices = [];
}

public sealed class RandomShopLootSpenderGroupPriceParams
{
    public SpenderGroup Group;
    public List<RandomShopSlotPriceParams> Slots = [];
}

public sealed class RandomShopLootPriceParams
{
    public int MinPlayerLevel;
    public int MaxPlayerLevel;
    public List<RandomShopLootSpenderGroupPriceParams> SpenderGroupPrices = [];
}

public sealed class PriceMultiplier
{
    public string? CardTypeId;
    public float LumenMultiplier;
    public float PremiumMultiplier;
}

public sealed class RandomShopPricesSettings
{
    public int LevelRangeCount;
    public int SpenderGroupsCount;
    public int MinDefaultEnableSlots;
    public List<RandomShopLootPriceParams> ShopPrices = [];
    public List<PriceMultiplier> PriceOverride = [];
    private readonly Dictionary<string, PriceMultiplier> _priceOverrideMap = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, PriceMultiplier> PriceOverrideMap => _priceOverrideMap;

    public void Init()
    {
        _priceOverrideMap.Clear();
        foreach (PriceMultiplier m in PriceOverride) _priceOverrideMap.Add(m.CardTypeId ?? string.Empty, m);
    }

    /// <summary>The number of slots a random shop shows; a slot index runs from 0 to one below it.</summary>
    public const int SlotCount = RandomShopLootParams.LootParamsCount;

    private static bool SlotIndexFits(int slotIndex)
    {
        if (slotIndex is >= 0 and < SlotCount)
            return true;
        Log.Error(LogChannels.Client, "Incorrect random shop slot index-{0}", slotIndex);
        return false;
    }

    /// <summary>The first range holding the level and its first entry of the group decide the slot's defaults; null when none does.</summary>
    public RandomShopSlotPriceParams? GetDefaultSettingsForSlot(int slotIndex, int playerLevel, SpenderGroup group)
    {
        if (!SlotIndexFits(slotIndex))
            return null;
        foreach (RandomShopLootPriceParams range in ShopPrices)
        {
            if (range.MinPlayerLevel > playerLevel || playerLevel > range.MaxPlayerLevel)
                continue;
            if (range.SpenderGroupPrices.FirstOrDefault(g => g.Group == group) is { } entry)
                return slotIndex < entry.Slots.Count ? entry.Slots[slotIndex] : null;
        }
        return null;
    }

    /// <summary>
    /// The price of a card drawn for a slot, drawn within the range of its kind (or the slot's
    /// default range) in the currency, then multiplied for runes and listed cards; 0 with an error
    /// when the slot has no settings.
    /// </summary>
    public int GetCardPrice(ICardInstance card, ResourceTypes resourceType, int slotIndex, int playerLevel, SpenderGroup group, Random random,
        RuneCraftSettings? runes)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(random);
        if (!SlotIndexFits(slotIndex))
            return 0;
        RandomShopSlotPriceParams? slot = null;
        foreach (RandomShopLootPriceParams range in ShopPrices)
        {
            if (range.MinPlayerLevel <= playerLevel && playerLevel <= range.MaxPlayerLevel
                && range.SpenderGroupPrices.FirstOrDefault(g => g.Group == group) is { } entry && slotIndex < entry.Slots.Count)
                slot = entry.Slots[slotIndex];
        }
        if (slot is null)
        {
            Log.Error(LogChannels.Client, "Not found settings for slot index-{0}, level-{1}, group-{2}", slotIndex, playerLevel, group);
            return 0;
        }
        bool premium = resourceType == ResourceTypes.Premium;
        int basePrice;
        if (GetPriceForType(slot, card) is { } p)
        {
            basePrice = ApplyPriceSpread(premium ? p.MinPremiumPrice : p.MinLumenPrice, premium ? p.MaxPremiumPrice : p.MaxLumenPrice, random);
        }
        else
        {
            Log.Warning(LogChannels.Client, "Not found override price settings for cardKind-{0}, rarity-{1}, slot index-{2}, level-{3}, group-{4}. Set default price",
                card.Kind, card.Upgrades.Rarity, slotIndex, playerLevel, group);
            basePrice = ApplyPriceSpread(premium ? slot.DefaultMinPremiumPrice : slot.DefaultMinLumenPrice,
                premium ? slot.DefaultMaxPremiumPrice : slot.DefaultMaxLumenPrice, random);
        }
        if (card.Kind == CardInstanceKind.Rune)
        {
            string id = card.CardType?.Id ?? string.Empty;
            return runes is not null && runes.IsRuneOverrideForRandomShop(id)
                ? (int)(basePrice * runes.GetRuneOverrideMultiplierForRandomShop(id))
                : basePrice;
        }
        if (card.Kind != CardInstanceKind.Resource && card.CardType?.Id is { } typeId && IsCardPriceOverride(typeId))
            return (int)(basePrice * GetCardPriceOverrideMultiplier(typeId, resourceType));
        return basePrice;
    }

    /// <summary>The price range of the card's kind in the slot: a resource by its resource (and essence), any other card by kind, feeder role and, the last listed, rarity.</summary>
    public static ProductTypePrice? GetPriceForType(RandomShopSlotPriceParams slot, ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(slot);
        ArgumentNullException.ThrowIfNull(card);
        if (card.Kind == CardInstanceKind.Resource)
        {
            PlayerResourceType type = card.Resource.Type;
            return type.Type == ResourceTypes.Essence
                ? slot.Prices.FirstOrDefault(p => p.Type == CardInstanceKind.Resource && p.ResourceType == ResourceTypes.Essence && p.EssenceType == type.EssenceType)
                : slot.Prices.FirstOrDefault(p => p.Type == CardInstanceKind.Resource && p.ResourceType == type.Type);
        }
        bool feeder = card.CardType?.Role is CardRole.UseEnchant or CardRole.FuseEnchant;
        return slot.Prices.LastOrDefault(p => p.Type == card.Kind && p.IsFeeder == feeder && p.Rarity == card.Upgrades.Rarity);
    }

    public bool IsCardPriceOverride(string cardTypeId) => _priceOverrideMap.ContainsKey(cardTypeId);

    /// <summary>The card type's multiplier for the currency; 1 for a card type without one.</summary>
    public float GetCardPriceOverrideMultiplier(string cardTypeId, ResourceTypes resourceType) =>
        _priceOverrideMap.TryGetValue(cardTypeId, out PriceMultiplier? m)
            ? resourceType == ResourceTypes.Premium ? m.PremiumMultiplier : m.LumenMultiplier
            : 1f;

    /// <summary>A random price from the minimum to the maximum, both included (the minimum when the range is turned round).</summary>
    public static int ApplyPriceSpread(int min, int max, Random random) => max < min ? min : random.Next(min, max + 1);

    /// <summary>
    /// The faults of the settings the random shop expects: 10 level ranges of 6 spender groups of 15
    /// slots, at least 6 sold, with loot boxes and price ranges of 1 or more whose maximum is not below
    /// their minimum, and multipliers of at least 0.01.
    /// </summary>
    public IReadOnlyList<string> OnValidate()
    {
        var faults = new List<string>();
        if (ShopPrices.Count < 10)
            faults.Add("Incorrect level ranges count.");
        static bool BadRange(int min, int max) => min < 1 || max < 1 || max < min;
        for (int i = 0; i < ShopPrices.Count; i++)
        {
            List<RandomShopLootSpenderGroupPriceParams> groups = ShopPrices[i].SpenderGroupPrices;
            if (groups.Count < 6)
                faults.Add($"Incorrect spender groups count in shop prices index-{i}.");
            for (int j = 0; j < groups.Count; j++)
            {
                List<RandomShopSlotPriceParams> slots = groups[j].Slots;
                if (slots.Count < SlotCount)
                    faults.Add($"Incorrect slots count in level range index-{i}, spender group index-{j}.");
                for (int k = 0; k < slots.Count; k++)
                {
                    RandomShopSlotPriceParams slot = slots[k];
                    if (BadRange(slot.DefaultMinLumenPrice, slot.DefaultMaxLumenPrice))
                        faults.Add($"Incorrect slot default lumen price in level range index-{i}, spender group index-{j}, slot index-{k}.");
                    if (BadRange(slot.DefaultMinPremiumPrice, slot.DefaultMaxPremiumPrice))
                        faults.Add($"Incorrect slot default premium price in level range index-{i}, spender group index-{j}, slot index-{k}.");
                    if (string.IsNullOrEmpty(slot.DefaultLootBoxId))
                        faults.Add($"Incorrect slot default loot box id in level range index-{i}, spender group index-{j}, slot index-{k}.");
                    for (int m = 0; m < slot.Prices.Count; m++)
                    {
                        if (BadRange(slot.Prices[m].MinLumenPrice, slot.Prices[m].MaxLumenPrice))
                            faults.Add($"Incorrect slot default lumen price in level range index-{i}, spender group index-{j}, slot index-{k}, product index-{m}.");
                        if (BadRange(slot.Prices[m].MinPremiumPrice, slot.Prices[m].MaxPremiumPrice))
                            faults.Add($"Incorrect slot default premium price in level range index-{i}, spender group index-{j}, slot index-{k}, product index-{m}.");
                    }
                }
                if (slots.Count(s => s.Enable) < 6)
                    faults.Add($"Incorrect slots enable count in level range index-{i}, spender group index-{j}.");
            }
        }
        for (int n = 0; n < PriceOverride.Count; n++)
        {
            if (PriceOverride[n].LumenMultiplier < 0.01f || PriceOverride[n].PremiumMultiplier < 0.01f)
                faults.Add($"The price multiplier is less than the minimum value. Index-{n}");
        }
        return faults;
    }
}

/// <summary>A value for one rune rarity.</summary>
public sealed class CraftSettingsItem
{
    public int Rarity;
    public int Value;
}

/// <summary>A price multiplier of one rune family (a rune card type id without its last character).</summary>
public sealed class CraftMultiplier
{
    public string? CardTypeId;
    public float PriceMultiplier;
}

/// <summary>
/// Rune crafting: the craft points each rarity step needs, the points a fed rune yields by its
/// rarity, the start price per rarity in one resource, and per-family multipliers on the points
/// needed and the start price (the random shop reuses them for rune prices).
/// </summary>
public sealed class RuneCraftSettings
{
    /// <summary>Rune rarities 0 to 6: the number of items each per-rarity list holds.</summary>
    public const int RuneRarityCount = 7;

    public List<CraftSettingsItem> needCraftPoints = [];
    public List<CraftSettingsItem> getCraftPoints = [];
    public ResourceTypes startCraftResourceType;
    public EssenceTypes startCraftEssenceType;
    public List<CraftSettingsItem> startCraftPrice = [];
    public List<CraftMultiplier> craftPriceOverride = [];
    private readonly Dictionary<int, int> _needCraftPointsMap = [];
    private readonly Dictionary<int, int> _getCraftPointsMap = [];
    private readonly Dictionary<int, int> _craftResourcePriceDictionary = [];
    private readonly Dictionary<string, float> _craftPriceOverrideMap = new(StringComparer.Ordinal);

    /// <summary>The resource the start price is paid in.</summary>
    public ResourceTypes ResourceType => startCraftResourceType;

    /// <summary>The essence kind of the start price when it is paid in essences.</summary>
    public EssenceTypes EssenceType => startCraftEssenceType;

    /// <summary>Fills the look-up maps from the lists, in list order; meant to run once.</summary>
    public void Init()
    {
        foreach (CraftSettingsItem i in needCraftPoints) _needCraftPointsMap.Add(i.Rarity, i.Value);
        foreach (CraftSettingsItem i in getCraftPoints) _getCraftPointsMap.Add(i.Rarity, i.Value);
        foreach (CraftSettingsItem i in startCraftPrice) _craftResourcePriceDictionary.Add(i.Rarity, i.Value);
        foreach (CraftMultiplier m in craftPriceOverride) _craftPriceOverrideMap.Add(m.CardTypeId ?? string.Empty, m.PriceMultiplier);
    }

    /// <summary>Craft points a rune needs at a rarity, after its family multiplier; 0 (logged) for a rarity without a value.</summary>
    public int GetRequiredCraftPointsAmount(string runeCardTypeId, int rarity) =>
        Multiplied(_needCraftPointsMap, runeCardTypeId, rarity, "Required craft points amount for rune craft settings not set for rarity {0}");

    /// <summary>The start price of a rune's craft at a rarity, after its family multiplier; 0 (logged) for a rarity without a value.</summary>
    public int GetStartCraftPriceAmount(string runeCardTypeId, int rarity) =>
        Multiplied(_craftResourcePriceDictionary, runeCardTypeId, rarity, "Rune craft start price settings not set for rarity {0}");

    /// <summary>Craft points a fed rune of the rarity yields; 0 (logged) for a rarity without a value.</summary>
    public int GetRuneCraftPoints(int rarity)
    {
        if (_getCraftPointsMap.TryGetValue(rarity, out int value))
        {
            return value;
        }
        Log.Error(LogChannels.Client, "Rune craft points settings not set for rarity {0}", rarity);
        return 0;
    }

    /// <summary>Whether the map holds exactly this key.</summary>
    public bool IsRuneOverride(string runeEntityId) => _craftPriceOverrideMap.ContainsKey(runeEntityId);

    /// <summary>The multiplier of exactly this key, 1 when absent.</summary>
    public float GetRuneOverrideMultiplier(string runeEntityId) => _craftPriceOverrideMap.GetValueOrDefault(runeEntityId, 1f);

    /// <summary>Whether the family of a rune card type has a multiplier.</summary>
    public bool IsRuneOverrideForRandomShop(string runeCardTypeId) => IsRuneOverride(FamilyId(runeCardTypeId));

    /// <summary>The multiplier of a rune card type's family, 1 when absent.</summary>
    public float GetRuneOverrideMultiplierForRandomShop(string runeCardTypeId) => GetRuneOverrideMultiplier(FamilyId(runeCardTypeId));

    /// <summary>The editor's check of the three per-rarity lists: one error line per list without one item per rarity.</summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        if (needCraftPoints.Count != RuneRarityCount) errors.Add("Incorrect need craft point item's count");
        if (getCraftPoints.Count != RuneRarityCount) errors.Add("Incorrect get craft point item's count");
        if (startCraftPrice.Count != RuneRarityCount) errors.Add("Incorrect start craft price item's count");
        foreach (string error in errors)
        {
            Log.Error(LogChannels.Client, "{0}", error);
        }
        return errors;
    }

    // A rune family is its card type id without the last character (the rarity digit).
    private static string FamilyId(string runeCardTypeId) =>
        string.IsNullOrEmpty(runeCardTypeId) ? string.Empty : runeCardTypeId[..^1];

    private int Multiplied(Dictionary<int, int> map, string runeCardTypeId, int rarity, string missing)
    {
        ArgumentNullException.ThrowIfNull(runeCardTypeId);
        if (!map.TryGetValue(rarity, out int value))
        {
            Log.Error(LogChannels.Client, missing, rarity);
            return 0;
        }
        return _craftPriceOverrideMap.TryGetValue(FamilyId(runeCardTypeId), out float multiplier) ? (int)(multiplier * value) : value;
    }
}

public sealed class ComicSettingsItem
{
    public string? ComicId;
    public List<string> ComicPageIds = [];
}

public sealed class ComicSettings
{
    public List<ComicSettingsItem> comicsSettings = [];
}

public sealed class BonusPointSessionReward
{
    public string? RewardId;
    public int RewardCount;
    public bool DisplayConcreteCard;
}

public sealed class BonusPointSessionSettings
{
    public int RangeStartLevel;
    public int Hard;
    public BonusPointSessionReward? Reward;
}

/// <summary>The castle bonus points' battles by level: from each entry's first level on, the battle's hardness and its loot box reward.</summary>
public sealed class CastleBonusPointsSettings
{
    public List<BonusPointSessionSettings> castleBonusPointsSessionSettings = [];

    /// <summary>The hardness of the last entry whose first level is at or below the point's level; 0 when none.</summary>
    public int GetCastleBonusPointHard(int pointLevel) => Entry(pointLevel)?.Hard ?? 0;

    /// <summary>The reward of the last entry whose first level is at or below the reward level; null when none.</summary>
    public BonusPointSessionReward? GetCastleBonusPointRewardOrNull(int rewardLevel) => Entry(rewardLevel)?.Reward;

    private BonusPointSessionSettings? Entry(int level) => castleBonusPointsSessionSettings.LastOrDefault(e => e.RangeStartLevel <= level);
}

/// <summary>The install-attribution service's application ids and keys; per-installation values.</summary>
public sealed class ThirdPartySettings
{
    public string afAppIdAndroid = string.Empty;
    public string afKeyAndroid = string.Empty;
    public string afAppIdIos = string.Empty;
    public string afKeyIos = string.Empty;

    /// <summary>The social network's web API address (desktop builds); empty: no requests are made.</summary>
    public string socialWebApiUrl = string.Empty;

    /// <summary>The game's web page that posted links point to.</summary>
    public string appLink = string.Empty;

    /// <summary>The content server's picture base address (prepared share pictures).</summary>
    public string pictureBaseUrl = string.Empty;

    /// <summary>The host and port of the share-picture upload endpoint; empty: nothing is uploaded.</summary>
    public string uploadHost = string.Empty;

    /// <summary>The help desk's address; empty: the help pages stay closed.</summary>
    public string helpDeskUrl = string.Empty;

    /// <summary>The game's store pages.</summary>
    public string appStoreLink = string.Empty;
    public string googlePlayLink = string.Empty;
}
