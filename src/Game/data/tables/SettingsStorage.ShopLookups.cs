namespace Korv;

public static partial class SettingsStorage
{
    private static Dictionary<string, OfferItemSetting> _offerShopSettings = null!;
    private static Dictionary<string, ShopItemSetting> _saleShopSettings = null!;

    /// <summary>Adds an offer row under its header until the returned handle is disposed; a header already there is an error.</summary>
    internal static IDisposable AddOfferShopSettings(OfferItemSetting settings)
    {
        _offerShopSettings.Add(settings.Header!, settings);
        return new Removal([settings.Header!], _offerShopSettings);
    }

    /// <summary>Adds a sale row under its header until the returned handle is disposed; a header already there is an error.</summary>
    internal static IDisposable AddSaleShopSettings(ShopItemSetting settings)
    {
        _saleShopSettings.Add(settings.Header!, settings);
        return new Removal([settings.Header!], _saleShopSettings);
    }

    /// <summary>The offer item settings of that header, or null with an error record.</summary>
    public static OfferItemSetting? GetOfferShopSetting(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (_offerShopSettings.TryGetValue(id, out OfferItemSetting? setting))
            return setting;
        Log.Error(LogChannels.Profile, "Failed to get offer settings for id: {0}", id);
        return null;
    }

    /// <summary>The sale item settings of that header, or null with an error record.</summary>
    public static ShopItemSetting? GetSaleShopSetting(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (_saleShopSettings.TryGetValue(id, out ShopItemSetting? setting))
            return setting;
        Log.Error(LogChannels.Profile, "Failed to get sale settings for id: {0}", id);
        return null;
    }
}
