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
    public ThirdPartySettings thirdPartySettings = new();

    /// <summary>The records of the content file; an absent or malformed file fails.</summary>
    public static SettingsManager Load(string path = ResourcePath)
    {
        string text = Resources.LoadText(path) ?? throw new InvalidOperationException("Settings asset '" + path + "' not found");
        return Parse(text);
    }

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
        foreach (PriceMultiplier m in PriceOverride) _priceOverrideMap.Add(m.CardTypeId ?? string.Empty, m);
    }
}

public sealed class CraftSettingsItem
{
    public int Rarity;
    public int Value;
}

public sealed class CraftMultiplier
{
    public string? CardTypeId;
    public float PriceMultiplier;
}

public sealed class RuneCraftSettings
{
    public int RuneRarityCount;
    public List<CraftSettingsItem> needCraftPoints = [];
    public List<CraftSettingsItem> getCraftPoints = [];
    public List<CraftSettingsItem> startCraftPrice = [];
    public ResourceTypes startCraftResourceType;
    public EssenceTypes startCraftEssenceType;
    public List<CraftMultiplier> craftPriceOverride = [];
    private readonly Dictionary<int, int> _needCraftPointsMap = [];
    private readonly Dictionary<int, int> _getCraftPointsMap = [];
    private readonly Dictionary<int, int> _craftResourcePriceDictionary = [];
    private readonly Dictionary<string, float> _craftPriceOverrideMap = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<int, int> NeedCraftPoints => _needCraftPointsMap;
    public IReadOnlyDictionary<int, int> GetCraftPoints => _getCraftPointsMap;
    public IReadOnlyDictionary<int, int> CraftResourcePrice => _craftResourcePriceDictionary;
    public IReadOnlyDictionary<string, float> CraftPriceOverride => _craftPriceOverrideMap;

    public void Init()
    {
        foreach (CraftSettingsItem i in needCraftPoints) _needCraftPointsMap.Add(i.Rarity, i.Value);
        foreach (CraftSettingsItem i in getCraftPoints) _getCraftPointsMap.Add(i.Rarity, i.Value);
        foreach (CraftSettingsItem i in startCraftPrice) _craftResourcePriceDictionary.Add(i.Rarity, i.Value);
        foreach (CraftMultiplier m in craftPriceOverride) _craftPriceOverrideMap.Add(m.CardTypeId ?? string.Empty, m.PriceMultiplier);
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

public sealed class CastleBonusPointsSettings
{
    public List<BonusPointSessionSettings> castleBonusPointsSessionSettings = [];
}

/// <summary>The install-attribution service's application ids and keys; per-installation values.</summary>
public sealed class ThirdPartySettings
{
    public string afAppIdAndroid = string.Empty;
    public string afKeyAndroid = string.Empty;
    public string afAppIdIos = string.Empty;
    public string afKeyIos = string.Empty;
}
