namespace Korv;

/// <summary>How a shop item's loot is drawn.</summary>
public enum LootType
{
    NONE = 0,
    BOOSTER = 1,
    RANDOM_CARD = 2,
    LEAGUE_REWARD = 3,
}

/// <summary>The inventory a shop item's loot goes to.</summary>
public enum LootInventoryType
{
    Cards = 0,
    Runes = 1,
    Essences = 2,
}

/// <summary>
/// The design record of a shop item (a booster, a sale item, the item behind an offer): its
/// texts, price and the loot it grants. The registry's tables fill the rows and key them by
/// <see cref="Header"/>.
/// </summary>
public class ShopItemSetting
{
    public LootType LootType { get; set; }

    /// <summary>The item's id; catalogue items name it in their loot id.</summary>
    public string? Header { get; set; }

    public string? TitleKey { get; set; }
    public string? Description { get; set; }
    public string? FoilDescription { get; set; }

    /// <summary>Text key of the caption of offer and sale confirmations.</summary>
    public string? Caption { get; set; }

    public bool ForWatchingVideos { get; set; }
    public ResourceTypes Currency { get; set; }

    /// <summary>The essence type when the price is in essence.</summary>
    public EssenceTypes EssenceCurrency { get; set; }

    public LootInventoryType Inventory { get; set; }
    public int Price { get; set; }
    public string? BuyText { get; set; }

    /// <summary>When set, the one loot table of a booster; otherwise <see cref="Loot"/> holds its rows.</summary>
    public string? LootId { get; set; }

    /// <summary>The booster's rows, each one loot table id per card.</summary>
    public string[][]? Loot { get; set; }

    /// <summary>When not None, the profile registry counter that walks the booster's rows in order.</summary>
    public ProfileRegistryKeys RegistryKey { get; set; }

    public int Rarity { get; set; }
    public int MinLevel { get; set; }
    public int MaxLevel { get; set; }
    public string? IconName { get; set; }

    /// <summary>The number of items of the multiple purchase.</summary>
    public int XTimes { get; set; }

    /// <summary>Loot table of the extra card given with a purchase of 10 or more.</summary>
    public string? BonusLootId { get; set; }

    public int XTimesPrice { get; set; }
    public string? BonusLootLocalization { get; set; }
    public League CurrentTopLeague { get; set; }
}

/// <summary>What an offer contains and how it is shown; the server may override its texts and icon at start-up.</summary>
public class OfferItemSetting : ShopItemSetting
{
    /// <summary>Left out of the shop's regular offer panel.</summary>
    public bool ForMTS { get; set; }

    /// <summary>How the offer window previews the contents.</summary>
    public OfferPreviewMode Preview { get; set; }

    /// <summary>The cards shown as the offer's preview.</summary>
    public List<ICardInstance>? LootPreview { get; set; }

    /// <summary>Sharing the offer to the social network grants its contents.</summary>
    public bool ForFbShare { get; set; }

    /// <summary>The picture of the banner preview.</summary>
    public string? BannerId { get; set; }
}

/// <summary>How the offer window previews an offer's contents. The numbers are sent by the server.</summary>
public enum OfferPreviewMode
{
    None = 0,
    Cards = 1,
    Runes = 2,
    Banner = 3,
}
