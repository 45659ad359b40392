namespace Korv;

/// <summary>
/// The loot tables (build step 6), the offer loot (step 19), the predefined loot of map points
/// (step 22) and the endless-mode rune lists (step 23). The loot tables are keyed by their id; no
/// table rows are written yet.
/// </summary>
public static partial class SettingsStorage
{
    private static Dictionary<string, LootSettings> _lootSettings = null!;
    private static HashSet<string> _premiumShopLoot = null!;
    private static HashSet<string> _randomLoot = null!;
    private static HashSet<string> _offerLootSettings = null!;

    /// <summary>Every loot table by id.</summary>
    public static IReadOnlyDictionary<string, LootSettings> LootSettings => _lootSettings;

    /// <summary>The loot table of that id, or null.</summary>
    public static LootSettings? GetLootSettings(string id) =>
        _lootSettings.TryGetValue(id, out LootSettings? settings) ? settings : null;

    private static void InitializeLootSettings()
    {
        _lootSettings = new Dictionary<string, LootSettings>(StringComparer.Ordinal);
        _premiumShopLoot = new HashSet<string>(StringComparer.Ordinal);
        _randomLoot = new HashSet<string>(StringComparer.Ordinal);
    }

    private static void InitializeLootOffersSettings()
    {
        _offerLootSettings = new HashSet<string>(StringComparer.Ordinal);
    }

    private static void InitPredefinedLoot()
    {
    }

    private static void InitializeEpveLootSettings()
    {
    }
}
