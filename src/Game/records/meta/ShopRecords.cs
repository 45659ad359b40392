namespace Korv;

/// <summary>One slot of the registry's random-shop table: the loot table that fills it, a price multiplier and the currency it fixes, if any.</summary>
public sealed class RandomShopSlotSettings(string loot, float multiplier, ResourceTypes? currency)
{
    public string Loot { get; } = loot;
    public float Multiplier { get; } = multiplier;
    public ResourceTypes? Currency { get; } = currency;
}

/// <summary>What a rewarded-video placement is. The numbers are fixed.</summary>
public enum RewardType
{
    None = 0,
    Video = 1,
    Offerwall = 2,
}

/// <summary>A rewarded-video or offer-wall placement: the loot it grants and its shop entry.</summary>
public sealed class SupersonicItemSettings
{
    /// <summary>The key the registry holds it under.</summary>
    public string Id = "";
    public string? LootId;
    public string? IconName;
    public string? TitleKey;
    public string? Placement;
    public RewardType Type;

    /// <summary>The shop's currency panel lists it.</summary>
    public bool AvaibleInShop;
}

/// <summary>A booster a zone event sells for its event currency; the price comes from the event's own list.</summary>
public sealed class EventShopItemSetting : ShopItemSetting
{
    /// <summary>The table key.</summary>
    public string? BoosterId { get; set; }

    public int LootItemsCount { get; set; }
}
