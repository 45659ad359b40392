using System.Globalization;

namespace Korv;

/// <summary>
/// The shop and offer content the game's own local server hands out: the catalogue (the premium
/// packs, sold for real money through the store; Lumen packs and the offers' products for premium currency;
/// packs on sale for Lumen), the configured offers' records with their triggers, the time offers,
/// the offer configuration and the random-shop configuration by version.
/// </summary>
public static class LocalShopContent
{
    /// <summary>The version of the random-shop configuration the local server holds.</summary>
    public const int RandomShopVersion = 2;

    /// <summary>The Lumen pack that may be bought only a few times.</summary>
    public const int LimitedLumenTier = 25;

    /// <summary>How many times the limited Lumen pack may be bought.</summary>
    public const int LimitedLumenCount = 3;

    /// <summary>The Lumen pack sold at a discount, and its percentage.</summary>
    public const int DiscountedLumenTier = 5, LumenDiscount = 10;

    /// <summary>The packs on sale for Lumen: their sale settings and prices.</summary>
    public static readonly (string Header, int Price)[] SaleEntries =
        [("premiumtier1_sale_loot", 3000), ("premiumtier2_sale_loot_50", 6000), ("premiumtier5_sale_loot_100", 12000)];

    /// <summary>The product id of the Lumen pack of a tier sold for premium currency.</summary>
    public static string LumenForPremium(int tier) => StoreProducts.Prefix + "lumen_for_premium_" + tier.ToString(CultureInfo.InvariantCulture);

    /// <summary>The product id of a pack on sale.</summary>
    public static string SaleProduct(string header) => StoreProducts.Prefix + "sale_" + header;

    /// <summary>The premium price of an offer's product: a tenth of its store price, at least 1.</summary>
    public static int OfferPremiumPrice(ContextOfferSetting offer) => Math.Max(1, offer.Product.Price / 10);

    /// <summary>The catalogue, with the purchase counts the server keeps for the player.</summary>
    public static PremiumShopSettings Catalogue(Func<string, int> purchasedByPlayer, Func<string, int> purchasedInAll)
    {
        ArgumentNullException.ThrowIfNull(purchasedByPlayer);
        ArgumentNullException.ThrowIfNull(purchasedInAll);
        var items = new List<PremiumShopItem>();
        foreach (int tier in StoreProducts.PremiumPackTiers)
        {
            string product = StoreProducts.PremiumPack(tier);
            items.Add(new PremiumShopItem
            {
                ProductId = product, ForReal = true, Category = PremiumShopCategory.Cash, Currency = ResourceTypes.Premium, Price = tier * 100,
                LootId = StoreProducts.LootId(product), CardNum = 1, TitleKey = "shop_premium_pack_title", IconName = "gold_bag", Priority = tier,
            });
        }
        foreach (int tier in StoreProducts.LumenPackTiers)
        {
            items.Add(new PremiumShopItem
            {
                ProductId = LumenForPremium(tier), Category = PremiumShopCategory.Cash, Currency = ResourceTypes.Premium, Price = tier * 20,
                LootId = StoreProducts.LootId(StoreProducts.LumenPack(tier)), CardNum = 1, TitleKey = "shop_lumen_pack_title", IconName = "lumen_bag",
                Priority = 100 + tier,
                Discount = tier == DiscountedLumenTier
                    ? new PremiumShopDiscount { Enabled = true, EnabledRibbon = true, Value = LumenDiscount, RibbonText = "-10%" }
                    : null,
                Limits = tier == LimitedLumenTier
                    ? new PremiumShopLimits { CountLimitEnabled = true, CountLimit = LimitedLumenCount, CountLimitRibbon = true }
                    : null,
            });
        }
        // The first pack on sale stands beside the first Lumen pack, so the shop's three-cell row shows it while the sale runs.
        for (int i = 0; i < SaleEntries.Length; i++)
        {
            (string header, int price) = SaleEntries[i];
            items.Add(new PremiumShopItem
            {
                ProductId = SaleProduct(header), Category = PremiumShopCategory.Cash, SaleMode = PremiumShopSaleMode.ForSale, Currency = ResourceTypes.Lumen,
                Price = price, LootId = header, IconName = "gold_chest", Priority = i == 0 ? 100 + StoreProducts.LumenPackTiers[0] : 200,
            });
        }
        // The operator's offer is the operator's own to hand out, not sold here.
        foreach (ContextOfferSetting offer in SettingsStorage.ContextOfferSettings.Values.Where(o => o is not MtsOfferSetting))
        {
            items.Add(new PremiumShopItem
            {
                ProductId = offer.Product.ProductId, Category = PremiumShopCategory.Offers, Currency = ResourceTypes.Premium,
                Price = OfferPremiumPrice(offer), LootId = offer.Product.LootId, Priority = offer.Product.Priority, Discount = offer.Product.Discount,
            });
        }
        return new PremiumShopSettings
        {
            Items = items,
            PurchaseData = [.. items.Select(i => i.ProductId!).Where(p => purchasedInAll(p) > 0)
                .Select(p => new PremiumShopPurchaseData { ProductId = p, TotalPurchased = purchasedInAll(p), PurchasedByPlayer = purchasedByPlayer(p) > 0 })],
            ServerConfig = new PremiumShopConfig { Sale = true, Notifications = [PremiumShopCategory.Offers] },
        };
    }

    /// <summary>The purchase limit of a product, or null for an unlimited one.</summary>
    public static int? CountLimit(string productId) => productId == LumenForPremium(LimitedLumenTier) ? LimitedLumenCount : null;

    /// <summary>The current period's ends: the next midnight (UTC) and the next Monday's.</summary>
    public static TimeOfferSettings TimeOfferSettings(DateTime utcNow)
    {
        DateTime midnight = utcNow.Date.AddDays(1);
        int toMonday = ((int)DayOfWeek.Monday - (int)midnight.DayOfWeek + 7) % 7;
        return new TimeOfferSettings
        {
            DailyOffersEndTime = DateTime.SpecifyKind(midnight, DateTimeKind.Utc),
            DayEndHour = 0,
            WeeklyOffersEndTime = DateTime.SpecifyKind(midnight.AddDays(toMonday), DateTimeKind.Utc),
            WeekEndDay = DayOfWeek.Monday,
            OperatorEditTime = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        };
    }

    /// <summary>The time offers: two box offers a day, chosen by the day, and one a week.</summary>
    public static List<TimeOfferRecord> TimeOfferRecords(DateTime utcNow)
    {
        string[] boxes = [.. SettingsStorage.ContextOfferSettings.Keys.Where(k => k.StartsWith("Box", StringComparison.Ordinal) && k is not "Box000" and not "Box008")];
        int day = (int)(utcNow.Date - DateTime.UnixEpoch).TotalDays, half = boxes.Length / 2;
        TimeOfferRecord Record(string offerId, TimeOfferCategory category, int limit) => new()
        {
            Id = "time_" + offerId, IsEnabled = true, ProductId = SettingsStorage.GetContextOfferSetting(offerId)!.Product.ProductId,
            BuyCountLimit = limit, Category = category,
        };
        return
        [
            // The daily offers come from the first half of the boxes, the weekly one from the second: never the same offer twice.
            Record(boxes[day % half], TimeOfferCategory.Daily, 2),
            Record(boxes[(day + half / 2) % half], TimeOfferCategory.Daily, 1),
            Record(boxes[half + day / 7 % half], TimeOfferCategory.Weekly, 3),
        ];
    }

    /// <summary>A record for every configured offer, each with its trigger; the operator's offer is off (its loot cannot be drawn).</summary>
    public static List<ContextOfferRecord> OfferRecords()
    {
        var records = new List<ContextOfferRecord>();
        int box = 0, firstBuy = 0, castle = 0;
        foreach (ContextOfferSetting offer in SettingsStorage.ContextOfferSettings.Values)
        {
            var record = new ContextOfferRecord
            {
                Id = offer.Product.ProductId,
                Enabled = offer is not MtsOfferSetting,
                AppearLevel = offer.AppearLevel,
                DisappearLevel = offer.DisappearLevel,
                ForSpenders = [.. Enum.GetValues<SpenderGroup>()],
                Group = offer.Group,
                Repeatable = offer.Repeatable,
                Rebuyable = offer.Rebuyable,
                DurationInHours = 24,
                BuyCount = 1,
                HudIconId = "hud_offer",
            };
            string id = offer.Id;
            if (id.StartsWith("Box", StringComparison.Ordinal))
            {
                // One box offer per level from 4 on; every fifth is the map HUD's offer, as are the start offers.
                record.ForHud = box % 5 == 0;
                record.Trigger = new OfferTriggerData { Type = OfferTrigger.ReachPlayerLevel, IntParam = 4 + box };
                box++;
            }
            else if (id.Contains("Essense offer", StringComparison.Ordinal))
            {
                string element = id[..id.IndexOf(' ', StringComparison.Ordinal)];
                record.Trigger = new OfferTriggerData { Type = OfferTrigger.CurrencyAmount, StrParam = "Essence:" + element, IntParam = 50 };
            }
            else if (id.StartsWith("Keys offer", StringComparison.Ordinal))
            {
                record.Trigger = new OfferTriggerData { Type = OfferTrigger.CurrencyAmount, StrParam = "Keys", IntParam = 2 };
            }
            else if (id.StartsWith("Sale offer", StringComparison.Ordinal))
            {
                record.Trigger = new OfferTriggerData { Type = OfferTrigger.CurrencyAmount, StrParam = "Premium", IntParam = 5 };
            }
            else if (id.StartsWith("Count offer", StringComparison.Ordinal))
            {
                record.Trigger = new OfferTriggerData { Type = OfferTrigger.CompleteRoll, IntParam = 10 };
            }
            else if (offer is CounterOfferSetting { HasNotCards: [{ } card, ..] })
            {
                record.Trigger = new OfferTriggerData { Type = OfferTrigger.TeaserTower, StrParam = card };
            }
            else if (id.StartsWith("Firstbuy", StringComparison.Ordinal))
            {
                // A first-purchase offer when the player moves up to a league.
                record.Trigger = new OfferTriggerData { Type = OfferTrigger.ChangeLeague, StrParam = ((League)(2 + firstBuy++ % 13)).ToString() };
            }
            else
            {
                // Rune sets and progress offers come with the castle's levels.
                record.Trigger = new OfferTriggerData { Type = OfferTrigger.ReachCastleLevel, IntParam = 1 + castle++ };
            }
            records.Add(record);
        }
        return records;
    }

    /// <summary>The random-shop configuration of <see cref="RandomShopVersion"/>: the defaults, but the first slot of every range for the big spenders comes from the range's own box, priced a fifth higher.</summary>
    public static RandomShopConfig RandomShop()
    {
        RandomShopConfig config = RandomShopConfig.CreateDefault();
        config.Version = RandomShopVersion;
        for (int i = 0; i < config.LootParams!.Length; i++)
        {
            foreach (string group in new[] { nameof(SpenderGroup.IV), nameof(SpenderGroup.V) })
            {
                config.LootParams[i]!.Loot![group]![0] = new RandomShopSlotLootParams
                {
                    Enabled = true, LootId = "random_shop_box_" + (i + 1).ToString("D2", CultureInfo.InvariantCulture), Multiplier = 1.2f, CurrencyStr = "Premium",
                };
            }
        }
        return config;
    }
}
