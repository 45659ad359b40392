namespace Korv;

/// <summary>
/// The shop and offer tables: context offers (build step 13), booster shop items (14), random-shop
/// slots (15), offer, sale and video-reward items (16 to 18) and zone-event shop items (20). These
/// steps hold no rows yet.
/// </summary>
public static partial class SettingsStorage
{
    private static void InitializeContextOfferSettings()
    {
    }

    private static void InitializeShopItems()
    {
    }

    private static void InitializeRandomShopItems()
    {
    }

    private static void InitializeOfferShopSettings()
    {
        _offerShopSettings = new Dictionary<string, OfferItemSetting>(StringComparer.Ordinal);
    }

    private static void InitializeSaleShopSettings()
    {
        _saleShopSettings = new Dictionary<string, ShopItemSetting>(StringComparer.Ordinal);
    }

    private static void InitializeSupersonicShopSettings()
    {
    }

    private static void InitializeEventShopSettings()
    {
    }
}
