using Settings;

namespace Korv;

/// <summary>The loot-box shop over the editor's <see cref="ShopSettings"/>: the tier of a level, the check of an entry, and opening and buying boxes.</summary>
public static class ShopSettingsExt
{
    /// <summary>The last tier whose lowest level the player has reached; the first tier below it.</summary>
    public static LootBoxShopSettings GetLootBoxes(ShopSettings settings, int level)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        if (settings.lootBoxes is not { Length: > 0 } tiers)
            throw new InvalidOperationException("The loot-box shop has no tier");
        LootBoxShopSettings result = tiers[0];
        foreach (LootBoxShopSettings tier in tiers)
        {
            if (tier.minLevel > level)
                break;
            result = tier;
        }
        return result;
    }

    private static LootBoxData? Box(string? id) => string.IsNullOrEmpty(id) ? null : StorageBase<LootBoxData>.Instance?.Get(id);

    /// <summary>Whether the entry's boxes (and its bulk bonus box) exist; a missing one is logged.</summary>
    public static bool IsValid(LootBoxShopSettingsItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Box(item.lootBoxId) is null)
        {
            Log.Error(LogChannels.Client, "Can't find lootbox: {0}", item.lootBoxId);
            return false;
        }
        if (item.bulkCount >= 2 && !string.IsNullOrEmpty(item.bonusLootBoxId) && Box(item.bonusLootBoxId) is null)
        {
            Log.Error(LogChannels.Client, "Can't find bonus lootbox: {0}", item.bonusLootBoxId);
            return false;
        }
        return true;
    }

    /// <summary>One box, or the bulk count and the bonus box last.</summary>
    public static ICardInstance?[][] Open(LootBoxShopSettingsItem item, bool isBulk, CurrencyAction action, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(item);
        int count = isBulk ? item.bulkCount : 1;
        return OpenBoxes(item.lootBoxId!, count, isBulk ? item.bonusLootBoxId : null, action, profile);
    }

    /// <summary>That many boxes of the entry, and its bonus box last when the count reaches the bulk count.</summary>
    public static ICardInstance?[][] Open(LootBoxShopSettingsItem item, CurrencyAction action, int count, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(item);
        return OpenBoxes(item.lootBoxId!, count, count >= item.bulkCount ? item.bonusLootBoxId : null, action, profile);
    }

    /// <summary>That many openings of a box, no bonus.</summary>
    public static ICardInstance?[][] Open(string lootBoxId, CurrencyAction action, int count, PlayerProfile profile) =>
        OpenBoxes(lootBoxId, count, null, action, profile);

    private static ICardInstance?[][] OpenBoxes(string lootBoxId, int count, string? bonus, CurrencyAction action, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        LootBoxData box = Box(lootBoxId) ?? throw new InvalidOperationException("Can't find lootbox: " + lootBoxId);
        var result = new List<ICardInstance?[]>(count + 1);
        for (int i = 0; i < count; i++)
            result.Add(LootBoxRollController.Open(box, profile.Level, action, profile.GetNextRandom) ?? []);
        if (!string.IsNullOrEmpty(bonus) && Box(bonus) is { } bonusBox)
            result.Add(LootBoxRollController.Open(bonusBox, profile.Level, action, profile.GetNextRandom) ?? []);
        return [.. result];
    }

    /// <summary>
    /// Buys one box of an entry, or its bulk purchase: refused (nothing spent) when the entry's boxes
    /// are missing, a single box is not sold alone, the price is below 0 or the balance too low;
    /// otherwise the price is spent, the boxes opened and their cards added to the collection.
    /// </summary>
    public static ICardInstance?[][]? Buy(LootBoxShopSettingsItem item, bool isBulk, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(profile);
        if (!IsValid(item))
            return null;
        if (!isBulk && !item.singleSaleAvailable || isBulk && item.bulkCount < 1)
        {
            Log.Error(LogChannels.Purchases, "Loot box {0} is not sold {1}", item.lootBoxId, isBulk ? "in bulk" : "alone");
            return null;
        }
        int price = isBulk ? item.bulkPrice : item.price;
        if (!ShopPayment.TryPay(profile, item.resourceType, item.essenceType, price, CurrencyAction.PurchaseLootbox))
        {
            Log.Error(LogChannels.Purchases, "Loot box {0} is not bought: {1} {2} is not paid", item.lootBoxId, price, item.resourceType);
            return null;
        }
        ICardInstance?[][] opened = Open(item, isBulk, CurrencyAction.PurchaseLootbox, profile);
        profile.Collection?.AddCards([.. opened.SelectMany(b => b).OfType<ICardInstance>()]);
        return opened;
    }

    /// <summary>
    /// Buys the entry's extra bulk purchase (<paramref name="count"/> boxes for <paramref name="price"/>
    /// in the extra bulk currency, and the bonus box once the count reaches the bulk count): refused,
    /// nothing spent, for missing boxes, a count below 1 or a price that is not paid.
    /// </summary>
    public static ICardInstance?[][]? BuyCount(LootBoxShopSettingsItem item, int price, int count, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentNullException.ThrowIfNull(profile);
        if (!IsValid(item))
            return null;
        if (count < 1)
        {
            Log.Error(LogChannels.Purchases, "Loot box {0} is not sold {1} at once", item.lootBoxId, count);
            return null;
        }
        if (!ShopPayment.TryPay(profile, item.additionalBulkPriceResourceType, item.additionalBulkPriceEssenceType, price, CurrencyAction.PurchaseLootbox))
        {
            Log.Error(LogChannels.Purchases, "Loot box {0} is not bought: {1} {2} is not paid", item.lootBoxId, price, item.additionalBulkPriceResourceType);
            return null;
        }
        ICardInstance?[][] opened = Open(item, CurrencyAction.PurchaseLootbox, count, profile);
        profile.Collection?.AddCards([.. opened.SelectMany(b => b).OfType<ICardInstance>()]);
        return opened;
    }
}

/// <summary>Buying the boosters of the registry's shop items for in-game currency.</summary>
public static class ShopItemSettingExt
{
    /// <summary>The price of a purchase of that many boosters: one costs the price, the multiple purchase its own price.</summary>
    public static int PriceOf(ShopItemSetting setting, int count)
    {
        ArgumentNullException.ThrowIfNull(setting);
        return count == 1 ? setting.Price : setting.XTimesPrice;
    }

    /// <summary>
    /// Buys one booster or the multiple purchase (<see cref="ShopItemSetting.XTimes"/> at once; any
    /// other count is refused): the price is spent in the item's currency, then each booster's cards
    /// and, for ten or more, the bonus card are drawn and added to the collection. Null, with
    /// nothing spent, when the count, the price or the balance does not allow it.
    /// </summary>
    public static ICardInstance[]? BuyBooster(ShopItemSetting setting, int count, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(setting);
        ArgumentNullException.ThrowIfNull(profile);
        if (count != 1 && (setting.XTimes < 2 || count != setting.XTimes))
        {
            Log.Error(LogChannels.Purchases, "Booster {0} is sold one at a time or {1} at once, not {2}", setting.Header, setting.XTimes, count);
            return null;
        }
        if ((setting.Loot is not { Length: > 0 } && string.IsNullOrEmpty(setting.LootId)) || setting.LootType is not (LootType.BOOSTER or LootType.RANDOM_CARD))
        {
            Log.Error(LogChannels.Purchases, "Booster {0} names no loot it can draw", setting.Header);
            return null;
        }
        int price = PriceOf(setting, count);
        if (!ShopPayment.TryPay(profile, setting.Currency, setting.EssenceCurrency, price, CurrencyAction.Purchase))
        {
            Log.Error(LogChannels.Purchases, "Booster {0} is not bought: {1} {2} is not paid", setting.Header, price, setting.Currency);
            return null;
        }
        var cards = new List<ICardInstance>();
        for (int i = 0; i < count; i++)
            cards.AddRange(profile.GenerateRandomLoot(setting, CurrencyAction.Purchase, false));
        if (count >= 10 && !string.IsNullOrEmpty(setting.BonusLootId))
            cards.Add(profile.CreateRandomCard(setting.BonusLootId, CurrencyAction.Purchase));
        profile.Collection?.AddCards(cards);
        return [.. cards];
    }
}

/// <summary>The payment of the loot-box and booster shops.</summary>
internal static class ShopPayment
{
    /// <summary>
    /// Spends a price of 0 or more in Premium, Lumen or quality-0 essence of the type; false, with
    /// nothing spent, for a negative price, another currency or a balance below the price.
    /// </summary>
    public static bool TryPay(PlayerProfile profile, ResourceTypes currency, EssenceTypes essence, int price, CurrencyAction action)
    {
        PlayerProfileResources resources = profile.Resources ?? throw new InvalidOperationException("The profile has no resources");
        return price >= 0 && currency switch
        {
            ResourceTypes.Premium or ResourceTypes.Lumen => resources.SafeGetResource(currency) >= price
                && resources.PurchaseItem(currency, price, action),
            ResourceTypes.Essence => resources.PurchaseItem(essence, price, action),
            _ => false,
        };
    }
}
