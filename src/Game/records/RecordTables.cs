namespace Korv;

/// <summary>
/// What a record reads of the design tables when it names another record by id: a saved card its
/// type and the fuse level of its experience, a component the entity it names, a shop item its
/// offer or sale settings. The table side
/// implements it; a record names only this.
/// </summary>
public interface IRecordTables
{
    /// <summary>The card type with the id, or null when the catalogue has none.</summary>
    CardType? GetCardType(string id);

    /// <summary>The fuse level the experience reaches on a card of the base rarity.</summary>
    int GetFuseLevel(float fuseExp, int baseRarity);

    /// <summary>The entity's settings by its name, or null (with an error line) when the table has none.</summary>
    EntitySettings? GetEntitySettings(string? name);

    /// <summary>The offer shop's settings of an offer by its loot id, or null.</summary>
    OfferItemSetting? GetOfferShopSetting(string lootId);

    /// <summary>The sale shop's settings of an item for sale by its loot id, or null.</summary>
    ShopItemSetting? GetSaleShopSetting(string lootId);
}

/// <summary>
/// The tables the game's records read: the table side installs its own as the game's assembly
/// loads; a stand-in a test installs lasts until the next world, which gets the tables' own back.
/// </summary>
public static class RecordTables
{
    public static IRecordTables Current => Installed<IRecordTables>.Current;

    /// <summary>Installs the tables; the first installed are the ones every new world starts with.</summary>
    public static void Install(IRecordTables tables) => Installed<IRecordTables>.Install(tables);
}
