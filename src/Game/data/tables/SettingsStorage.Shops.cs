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
        TableNotBuilt("the context offers");
    }

    private static void InitializeShopItems()
    {
        TableNotBuilt("the booster shop items");
    }

    private static void InitializeRandomShopItems()
    {
        TableNotBuilt("the random-shop slots");
    }

    private static void InitializeOfferShopSettings()
    {
        _offerShopSettings = new Dictionary<string, OfferItemSetting>(StringComparer.Ordinal);
        TableNotBuilt("the offer shop items");
    }

    private static void InitializeSaleShopSettings()
    {
        _saleShopSettings = new Dictionary<string, ShopItemSetting>(StringComparer.Ordinal);
        TableNotBuilt("the sale shop items");
    }

    private static void InitializeSupersonicShopSettings()
    {
        TableNotBuilt("the video-reward shop items");
    }

    private static void InitializeEventShopSettings()
    {
        TableNotBuilt("the zone-event shop items");
    }
}
