namespace Korv;

/// <summary>Which panel of the shop an item belongs to. The numbers travel on the wire.</summary>
public enum PremiumShopCategory
{
    Offers = 0,
    Rates = 1,
    Cash = 2,
    Hidden = 3,
    Subscription = 4,
    BattlePass = 5,
}

/// <summary>When the shop offers an item relative to the shop-wide sale switch. The numbers travel on the wire.</summary>
public enum PremiumShopSaleMode
{
    Always = 0,
    ForSale = 1,
    NoSale = 2,
}

/// <summary>A discount on a shop item.</summary>
public sealed class PremiumShopDiscount
{
    [Zovev.Member(1)] public bool Enabled;

    /// <summary>The screens show a discount ribbon.</summary>
    [Zovev.Member(2)] public bool EnabledRibbon;

    [Zovev.Member(3)] public string? RibbonText;

    /// <summary>The discount in percent.</summary>
    [Zovev.Member(4)] public int Value;

    [Zovev.Member(5)] public bool IsFree;
}

/// <summary>The limits that decide when the shop offers an item.</summary>
public sealed class PremiumShopLimits
{
    [Zovev.Member(1)] public bool TimeLimitEnabled;
    [Zovev.Member(2)] public DateTime StartTime;
    [Zovev.Member(3)] public DateTime EndTime;
    [Zovev.Member(4)] public bool TimeLimitRibbon;
    [Zovev.Member(5)] public bool CountLimitEnabled;
    [Zovev.Member(6)] public int CountLimit;
    [Zovev.Member(7)] public bool CountLimitRibbon;
    [Zovev.Member(8)] public bool LevelLimitEnabled;
    [Zovev.Member(9)] public int MinLevel;
    [Zovev.Member(10)] public int MaxLevel;
    [Zovev.Member(11)] public bool RatingLimitEnabled;
    [Zovev.Member(12)] public int MinRating;
    [Zovev.Member(13)] public int MaxRating;
    [Zovev.Member(14)] public bool PayerLimitEnabled;
    [Zovev.Member(15)] public int MinAmountOfPurchases;
    [Zovev.Member(16)] public int MaxAmountOfPurchases;

    /// <summary>Sold once per player; its title splits a resource amount in two.</summary>
    [Zovev.Member(17)] public bool OneTimeOffer;
}

/// <summary>
/// One entry of the shop catalogue, as the server sends it. What it grants depends on its
/// category and sale mode: an offer names its offer settings, an item for sale its sale settings,
/// any other item a loot table (see <see cref="LootId"/>).
/// </summary>
public sealed class PremiumShopItem
{
    private OfferItemSetting? _offerSetting;
    private ShopItemSetting? _saleSetting;

    [Zovev.Member(1)] public string? ProductId;

    /// <summary>Sold for real money, not for in-game currency.</summary>
    [Zovev.Member(2)] public bool ForReal;

    /// <summary>The header of the offer or sale settings, or the id of the loot table the item draws from.</summary>
    [Zovev.Member(3)] public string? LootId;

    [Zovev.Member(4)] public PremiumShopCategory Category;
    [Zovev.Member(5)] public int Price;
    [Zovev.Member(6)] public ResourceTypes Currency;
    [Zovev.Member(7)] public string? IconName;
    [Zovev.Member(8)] public string? TitleKey;

    /// <summary>The shop lists items by ascending priority, then by ascending price.</summary>
    [Zovev.Member(9)] public int Priority;

    /// <summary>How many cards a plain item draws from its loot table.</summary>
    [Zovev.Member(10)] public int CardNum;

    [Zovev.Member(11)] public PremiumShopDiscount? Discount;
    [Zovev.Member(12)] public PremiumShopLimits? Limits;
    [Zovev.Member(13)] public uint SteamItemId;
    [Zovev.Member(14)] public PremiumShopSaleMode SaleMode;

    public bool IsOffer => Category == PremiumShopCategory.Offers;

    public bool IsSubscription => Category == PremiumShopCategory.Subscription;

    public bool ForSale => SaleMode == PremiumShopSaleMode.ForSale;

    /// <summary>
    /// The price to pay: the full price without an enabled discount, 0 for a free one, otherwise the
    /// price less its percentage in whole numbers. A percentage outside 0 to 100 counts as its bound,
    /// so a faulty discount never makes a price negative or raises it.
    /// </summary>
    public int GetPriceWithDiscount()
    {
        if (Discount is not { Enabled: true } discount)
            return Price;
        if (discount.IsFree)
            return 0;
        int value = Math.Clamp(discount.Value, 0, 100);
        return Price - (int)((long)Price * value / 100);
    }

    /// <summary>
    /// The offer settings of an offer (null for other items), looked up by loot id and kept once
    /// found; a miss is looked up again on the next read.
    /// </summary>
    public OfferItemSetting? OfferSetting
    {
        get
        {
            if (!IsOffer)
                return null;
            return _offerSetting ??= RecordTables.Current.GetOfferShopSetting(LootId ?? string.Empty);
        }
    }

    /// <summary>
    /// The sale settings of an item for sale (null for other items), looked up by loot id and kept
    /// once found; a miss is looked up again on the next read.
    /// </summary>
    public ShopItemSetting? SaleSetting
    {
        get
        {
            if (!ForSale)
                return null;
            return _saleSetting ??= RecordTables.Current.GetSaleShopSetting(LootId ?? string.Empty);
        }
    }
}
