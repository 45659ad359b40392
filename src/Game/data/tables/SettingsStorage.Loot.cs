namespace Korv;

/// <summary>
/// The loot tables (build step 6), the offer loot (step 19), the predefined loot of map points
/// (step 22) and the endless-mode rune lists (step 23). The loot records join with the loot work;
/// the sets of loot ids exist now.
/// </summary>
public static partial class SettingsStorage
{
    private static HashSet<string> _premiumShopLoot = null!;
    private static HashSet<string> _randomLoot = null!;
    private static HashSet<string> _offerLootSettings = null!;

    private static void InitializeLootSettings()
    {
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
