namespace Korv;

/// <summary>The state of a shop transaction and the outcome handed to a purchase callback. The numbers travel on the wire.</summary>
public enum PremiumShopTransactionState
{
    None = 0,
    New = 1,
    Failed = 2,
    Deferred = 3,
    Cancelled = 4,
    Successful = 5,
    ValidationFailed = 6,
    OnValidation = 7,
    LimitReached = 8,
}

/// <summary>The shop catalogue's location groups.</summary>
public enum PremiumShopLocationGroup
{
    None = 0,
    Standard = 1,
    LowBonus = 2,
    MidBonus = 3,
    HighBonus = 4,
}

/// <summary>What the server counted of one product's purchases.</summary>
public sealed class PremiumShopPurchaseData
{
    [Zovev.Member(1)] public string? ProductId;

    /// <summary>Purchases of the product counted by the server.</summary>
    [Zovev.Member(2)] public int TotalPurchased;

    [Zovev.Member(3)] public bool PurchasedByPlayer;
}

/// <summary>The shop-wide settings the server sends with the catalogue.</summary>
public sealed class PremiumShopConfig
{
    [Zovev.Member(1)] public string? Id = "shop_config";

    /// <summary>The categories the shop marks as having news.</summary>
    [Zovev.Member(2)] public List<PremiumShopCategory> Notifications = [];

    /// <summary>The shop-wide sale switch.</summary>
    [Zovev.Member(3)] public bool Sale;

    [Zovev.Member(4)] public Dictionary<int, List<int>> StandalonePrices = [];

    public Dictionary<PremiumShopLocationGroup, string> LocationGroups = [];

    /// <summary>A config that shares the collections and copies the sale switch.</summary>
    public PremiumShopConfig Clone() => new()
    {
        Notifications = Notifications,
        Sale = Sale,
        StandalonePrices = StandalonePrices,
        LocationGroups = LocationGroups,
    };
}

/// <summary>The server's answer to the catalogue request.</summary>
public sealed class PremiumShopSettings
{
    [Zovev.Member(1)] public List<PremiumShopItem>? Items;
    [Zovev.Member(2)] public List<PremiumShopPurchaseData>? PurchaseData;
    [Zovev.Member(3)] public PremiumShopConfig? ServerConfig;
}
