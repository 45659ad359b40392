using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Korv;

/// <summary>The records' view of the tables: the catalogue's card types, the fuse experience tables, the entity table and the shop items' settings.</summary>
internal sealed class SettingsRecordTables : IRecordTables
{
    public CardType? GetCardType(string id) => SettingsStorage.GetCardType(id);

    public int GetFuseLevel(float fuseExp, int baseRarity) => ConstantData.GetFuseLevel(fuseExp, baseRarity, false);

    public EntitySettings? GetEntitySettings(string? name) => SettingsStorage.GetEntitySettings(name);

    public OfferItemSetting? GetOfferShopSetting(string lootId) => SettingsStorage.GetOfferShopSetting(lootId);

    public ShopItemSetting? GetSaleShopSetting(string lootId) => SettingsStorage.GetSaleShopSetting(lootId);

    // Before any record of the game is read: the tables build themselves on first use.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own assembly wires its records to its tables before any record is read")]
    internal static void Install() => RecordTables.Install(new SettingsRecordTables());
}
