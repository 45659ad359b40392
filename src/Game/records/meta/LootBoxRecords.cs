namespace Korv;

public enum LootBoxItemType
{
    ResourceItem = 0,
    CardItem = 1,
}

/// <summary>What a resource item of a loot box grants.</summary>
public enum LootBoxResourceType
{
    Silver = 0,
    Keys = 1,
    Gold = 2,
    Boost = 3,
    BasicEssence = 10,
    SpecificEssence = 11,
    RedCrystal = 20,
}

/// <summary>How a card item of a loot box is chosen.</summary>
public enum LootBoxCardType
{
    ById = 0,
    Tower = 1,
    Magic = 2,
    Rune = 3,
    Crew = 4,
    TowerLevelFeeder = 5,
    MagicLevelFeeder = 6,
    TowerCountFeeder = 7,
    MagicCountFeeder = 8,
    CrewCountFeeder = 9,
    CrewLevelFeeder = 10,
}

/// <summary>One possible drop of a loot box slot.</summary>
public sealed class LootBoxItem
{
    public LootBoxItemType itemType;
    public float probability;
    public LootBoxResourceType resource;
    public EssenceTypes essence;
    public LootBoxCardType card;
    public UseCategories runeCategoriesForDrop;
    public RuneType runeTypeForDrop;
    public bool isUnlockedOnly;
    public bool isRotationOnly;
    public string? specificCardId;
    public int rarity;
    public bool isShards;
    public int amountMin;
    public int amountMax;
    public float amountProbabilitySlope;
    public int minFeederLevel;
    public int maxFeederLevel;
}

/// <summary>One slot of a loot box: opening draws one of its items.</summary>
public sealed class LootBoxSlot
{
    public List<LootBoxItem> items = [];
}

/// <summary>A loot box of the "LootBoxes" asset: slots opened in order, one card instance per slot.</summary>
public sealed class LootBoxData : GameData
{
    /// <summary>A texture key used in place of the box id; empty for none.</summary>
    public string LootBoxCustomIcon = string.Empty;

    /// <summary>The id of another box whose opening is shown as this box's predicted contents.</summary>
    public string LootPreviewId = string.Empty;

    public List<LootBoxSlot>? slots = [];
}

public sealed class LootBoxConstants : IStorageConstants
{
    public List<uint> RandomShopLootboxes = [];
}
