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

    private static Dictionary<string, SupersonicItemSettings> _supersonicShopSettings = new(StringComparer.Ordinal);

    // The video placements: the shop's video and offer wall, and the Lumen and premium videos
    // offered where a balance falls short (their loot comes with the premium packs of the shop).
    private static void InitializeSupersonicShopSettings()
    {
        SupersonicItemSettings[] items =
        [
            new() { Id = SupersonicManager.DEFAULT_REWARDED_VIDEO, Placement = SupersonicManager.DEFAULT_REWARDED_VIDEO, LootId = "supersonicVideo_loot",
                IconName = "gold_stars", TitleKey = PlatformTexts.DefaultRewardVideoTitle, Type = SupersonicItemSettings.RewardType.Video, AvaibleInShop = true },
            new() { Id = "DefaultOfferwal", TitleKey = PlatformTexts.DefaultOfferwallTitle, Type = SupersonicItemSettings.RewardType.Offerwall, AvaibleInShop = true },
            new() { Id = "video_lumen", Placement = "video_lumen", TitleKey = "video_lumen", IconName = "gold_stars", Type = SupersonicItemSettings.RewardType.Video },
            new() { Id = "video_premium", Placement = "video_premium", TitleKey = "video_premium", IconName = "gold_stars", Type = SupersonicItemSettings.RewardType.Video },
        ];
        _supersonicShopSettings = items.ToDictionary(i => i.Id, StringComparer.Ordinal);
    }

    /// <summary>A video placement's settings, or null (logged).</summary>
    public static SupersonicItemSettings? GetSupersonicShopSetting(string id)
    {
        if (_supersonicShopSettings.TryGetValue(id ?? "", out SupersonicItemSettings? settings)) return settings;
        Log.Info(LogChannels.Profile, "Failed to get supersonic settings for id: " + id);
        return null;
    }

    private static void InitializeEventShopSettings()
    {
        TableNotBuilt("the zone-event shop items");
    }
}
