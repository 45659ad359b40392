using System.Globalization;

namespace Korv;

/// <summary>
/// The store product ids of the currency packs and the subscriptions: the store prefix (the
/// application id and a dot) followed by each product's own suffix. The suffixes are our store
/// configuration; the loot tables of these products are named after them ("{product}_loot").
/// </summary>
public static class StoreProducts
{
    /// <summary>The application's package id in the stores.</summary>
    public const string ApplicationPackageId = "com.korv.towerdefence";

    /// <summary>The store prefix of every product id of this build.</summary>
    public const string Prefix = ApplicationPackageId + ".";

    /// <summary>The tiers of the premium-currency packs.</summary>
    public static readonly int[] PremiumPackTiers = [1, 2, 5, 10, 20, 25, 40, 100];

    /// <summary>The tiers of the Lumen packs.</summary>
    public static readonly int[] LumenPackTiers = [1, 2, 5, 10, 25];

    /// <summary>The hours of the subscription products, shortest first.</summary>
    public static readonly int[] SubscriptionHours = [3, 24, 168, 360, 720];

    /// <summary>The product id of the premium-currency pack of a tier.</summary>
    public static string PremiumPack(int tier) => Prefix + "premium_pack_" + tier.ToString(CultureInfo.InvariantCulture);

    /// <summary>The product id of the Lumen pack of a tier.</summary>
    public static string LumenPack(int tier) => Prefix + "lumen_pack_" + tier.ToString(CultureInfo.InvariantCulture);

    /// <summary>The product id of the subscription that boosts for that many hours.</summary>
    public static string Subscription(int hours) => Prefix + "subscription_" + hours.ToString(CultureInfo.InvariantCulture) + "h";

    /// <summary>The loot table a product's purchase draws from.</summary>
    public static string LootId(string productId) => productId + "_loot";

    /// <summary>The bucket of a product's loot table.</summary>
    public static string BucketId(string productId) => productId + "_bucket";
}
