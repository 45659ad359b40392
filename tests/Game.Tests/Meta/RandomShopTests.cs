/*
 * Checks the random shop, its prices, the loot box shop and the booster purchases, against the
 * shipped data or small settings built in the test. The shop tests share static state: the
 * constructor loads the data and replaces ConstantData.RandomShopConfig, and Dispose puts the
 * previous configuration back. The shop gets its price and rune settings before its slots are
 * first read; tests then set balances, refresh or buy, and compare balances, slots, log records
 * and recorded events. The booster tests at the end skip that loading and register only the kit's
 * cards.
 */
using Engine;
using Game.Tests.Profile;
using Korv;
using OstrelLog;
using Settings;

namespace Game.Tests.Meta;

/// <summary>The random shop's slots, refreshes and purchases over the shipped editor data, and its prices.</summary>
public sealed class RandomShopTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// Read by an initialiser, so before the constructor replaces the static configuration; Dispose
    /// needs this earlier object to restore it for tests that run later.
    /// </summary>
    private readonly RandomShopConfig _config = ConstantData.RandomShopConfig;
    private readonly SettingsManager _settings;
    private readonly PlayerProfile _profile;

    public RandomShopTests()
    {
        // The order matters: the content root is set before the loads that read the shipped data,
        // and the profile is made once settings, data and the default configuration are in place.
        Resources.ContentRoot = Repository.Content;
        _settings = SettingsManager.Load();
        _settings.Init();
        DataLoader.Load();
        ConstantData.RandomShopConfig = RandomShopConfig.CreateDefault();
        _profile = ProfileKit.New();
        _profile.Data.Level = 5;
        // Both settings are handed over before the first read of the slots; a test that makes its
        // own profile has to do the same.
        Shop.PriceSettings = _settings.randomShopPricesSettings;
        Shop.RuneSettings = _settings.runeCraftSettings;
    }

    public void Dispose()
    {
        ConstantData.RandomShopConfig = _config;
        _cards.Dispose();
    }

    private PlayerProfileRandomShop Shop => _profile.RandomShop!;

    private PlayerProfileResources Balances => _profile.Resources!;

    /// <summary>
    /// UpdateResource adds a change, so the present balance is subtracted first: with 30 held, a
    /// target of 10 sends -20.
    /// </summary>
    private void Set(ResourceTypes type, int amount) => Balances.UpdateResource(type, amount - Balances.SafeGetResource(type), CurrencyAction.Cheat, EssenceTypes.Fire, 0);

    [Fact]
    public void The_shipped_price_settings_pass_their_check()
    {
        Assert.Empty(_settings.randomShopPricesSettings.OnValidate());
        Assert.Equal(10, _settings.randomShopPricesSettings.ShopPrices.Count);
        Assert.All(_settings.randomShopPricesSettings.ShopPrices, r =>
            Assert.All(r.SpenderGroupPrices, g => Assert.Equal(15, g.Slots.Count)));
        Assert.Equal(6, _settings.randomShopPricesSettings.ShopPrices[0].SpenderGroupPrices.Count);
    }

    [Fact]
    public void A_new_shop_fills_fifteen_priced_card_slots()
    {
        using var log = new LogCapture();
        RandomShopSlot?[] slots = Shop.RandomShopSlots;
        Assert.Equal(15, slots.Length);
        Assert.All(slots, s =>
        {
            Assert.NotNull(s);
            Assert.NotNull(s!.CardInstance);
            Assert.True(s.Price >= 1);
            Assert.Contains(s.Currency, new[] { ResourceTypes.Premium, ResourceTypes.Lumen });
        });
        Assert.Equal(2, slots.Count(s => s!.OnlyForPremium));
        Assert.DoesNotContain(log.Records, r => r.Level is LogLevel.Error or LogLevel.Warning);
        Assert.Equal(3, Shop.FreeRefreshCount);
    }

    [Fact]
    public void Refreshes_are_free_three_times_then_cost_one_premium_unit()
    {
        // A refresh builds a new array rather than changing the old one, so comparing references
        // shows whether one took place.
        RandomShopSlot?[] first = Shop.RandomShopSlots;
        Assert.True(Shop.RefreshSlotsForFree());
        Assert.NotSame(first, Shop.RandomShopSlots);
        Assert.True(Shop.RefreshSlotsForFree());
        Assert.True(Shop.RefreshSlotsForFree());
        RandomShopSlot?[] third = Shop.RandomShopSlots;
        Assert.False(Shop.RefreshSlotsForFree());
        Assert.Same(third, Shop.RandomShopSlots);

        // Exactly one unit is held, so the first paid refresh empties the balance and the second
        // is refused for lack of it.
        Set(ResourceTypes.Premium, 1);
        Assert.True(Shop.RefreshSlotsForPremium());
        Assert.Equal(0, Balances.Premium);
        RandomShopSlot?[] paid = Shop.RandomShopSlots;
        Assert.False(Shop.RefreshSlotsForPremium());
        Assert.Same(paid, Shop.RandomShopSlots);
    }

    [Fact]
    public void A_slot_sells_once_and_a_boosted_slot_only_with_the_boost()
    {
        Set(ResourceTypes.Premium, 10_000);
        Set(ResourceTypes.Lumen, 100_000);
        RandomShopSlot slot = Shop.RandomShopSlots.First(s => !s!.OnlyForPremium)!;
        int cards = _profile.Collection!.AllCards().Count();
        int balance = Balances.SafeGetResource(slot.Currency);
        Assert.True(Shop.PurchaseRandomShopSlot(slot));
        Assert.Equal(balance - slot.Price, Balances.SafeGetResource(slot.Currency));
        Assert.True(slot.Purchased);
        // A bought shard need not raise the number of cards, so the check accepts either a larger
        // collection or a slot that held a shard.
        Assert.True(_profile.Collection.AllCards().Count() > cards || slot.CardInstance!.IsShard);
        Assert.False(Shop.PurchaseRandomShopSlot(slot));   // bought already
        Assert.Equal(balance - slot.Price, Balances.SafeGetResource(slot.Currency));

        // The slot is refused although the balance was set high, and a refusal must neither take
        // currency nor mark the slot as purchased.
        RandomShopSlot boosted = Shop.RandomShopSlots.First(s => s!.OnlyForPremium)!;
        int before = Balances.SafeGetResource(boosted.Currency);
        Assert.False(Shop.PurchaseRandomShopSlot(boosted));
        Assert.Equal(before, Balances.SafeGetResource(boosted.Currency));
        Assert.False(boosted.Purchased);
    }

    [Fact]
    public void Refreshes_and_a_purchase_reach_the_statistics()
    {
        var statistics = new RecordingStatistics();
        // The statistics recorder is passed in when the profile is made, so this test cannot use
        // the shared profile and repeats the constructor's level and shop settings.
        PlayerProfile profile = ProfileKit.New(statistics: statistics);
        profile.Data.Level = 5;
        PlayerProfileRandomShop shop = profile.RandomShop!;
        shop.PriceSettings = _settings.randomShopPricesSettings;
        shop.RuneSettings = _settings.runeCraftSettings;
        PlayerProfileResources balances = profile.Resources!;
        balances.UpdateResource(ResourceTypes.Premium, 10_000, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        balances.UpdateResource(ResourceTypes.Lumen, 100_000, CurrencyAction.Cheat, EssenceTypes.Fire, 0);

        Assert.True(shop.RefreshSlotsForFree());
        Assert.True(shop.RefreshSlotsForPremium());
        Assert.Equal(2, statistics.Events.Count(e => e == "RandomShopRefreshed"));

        RandomShopSlot?[] slots = shop.RandomShopSlots;
        // A discounted slot is preferred because it puts a discount other than 0 in the event. The
        // slots are rolled, so there may be none, and then another unboosted slot will do.
        int index = Array.FindIndex(slots, s => !s!.OnlyForPremium && s.Discount > 0);
        if (index < 0) index = Array.FindIndex(slots, s => !s!.OnlyForPremium);
        RandomShopSlot slot = slots[index]!;
        int balance = balances.SafeGetResource(slot.Currency);
        Assert.True(shop.PurchaseRandomShopSlot(slot));
        // The amount is taken from the balances and not from the slot, so the event is compared
        // with what the player really paid.
        int paid = balance - balances.SafeGetResource(slot.Currency);
        // The invariant culture keeps the decimal point of the discount the same on a machine set
        // to a comma.
        Assert.Contains($"ItemBought {index} {slot.Currency} {paid} {slot.Discount.ToString(System.Globalization.CultureInfo.InvariantCulture)} {slot.CardInstance!.UniqueId}",
            statistics.Events);

        statistics.Events.Clear();
        Assert.False(shop.PurchaseRandomShopSlot(slot));   // bought already: no event
        Assert.DoesNotContain(statistics.Events, e => e.StartsWith("ItemBought", StringComparison.Ordinal));
    }

    [Fact]
    public void A_shortfall_buys_nothing()
    {
        RandomShopSlot slot = Shop.RandomShopSlots.First(s => !s!.OnlyForPremium)!;
        Set(slot.Currency, slot.Price - 1);
        Assert.False(Shop.PurchaseRandomShopSlot(slot));
        Assert.Equal(slot.Price - 1, Balances.SafeGetResource(slot.Currency));
        Assert.False(slot.Purchased);
    }

    [Fact]
    public void Server_slot_settings_override_the_defaults_and_bad_ones_leave_the_slot_empty()
    {
        RandomShopConfig config = RandomShopConfig.CreateDefault();
        // This is the array inside the configuration, so writing to it changes the configuration
        // itself. Each of the first six slots gets one kind of setting, and the profile at level 5
        // reads this first level range and the NP group.
        RandomShopSlotLootParams?[] np = config.LootParams![0]!.Loot!["NP"]!;
        np[0] = new RandomShopSlotLootParams { Enabled = false, LootId = "random_shop_box_01" };
        np[1] = new RandomShopSlotLootParams { Enabled = true, LootId = "" };
        np[2] = new RandomShopSlotLootParams { Enabled = true, LootId = "no_such_box" };
        np[3] = new RandomShopSlotLootParams { Enabled = true, LootId = "random_shop_box_10", CurrencyStr = "Premium", Multiplier = 2f };
        np[4] = new RandomShopSlotLootParams { Enabled = true, LootId = "random_shop_box_01", CurrencyStr = "Lumen", Multiplier = 0.0001f };
        np[5] = new RandomShopSlotLootParams { Enabled = true, LootId = "random_shop_box_01", CurrencyStr = "Keys" };
        // Replaced before the slots are first read, because they are filled from the configuration
        // in force at that moment.
        ConstantData.RandomShopConfig = config;
        using var log = new LogCapture();
        RandomShopSlot?[] slots = Shop.RandomShopSlots;
        Assert.Null(slots[0]);
        // A missing or unknown box id falls back to the default settings with a log line, whereas
        // a disabled slot, a price below 1 or an unsupported currency leaves the slot empty.
        Assert.NotNull(slots[1]);
        Assert.NotNull(slots[2]);
        Assert.Equal(ResourceTypes.Premium, slots[3]!.Currency);
        Assert.Null(slots[4]);   // a price below 1
        Assert.Null(slots[5]);   // a currency the shop does not sell in
        Assert.Contains(log.Records, r => r.Line.Contains("Loot box id in server settings for slot 1 is NULL. Use default settings", StringComparison.Ordinal));
        Assert.Contains(log.Records, r => r.Line.Contains("Not found lootBoxData for id no_such_box. Use default settings", StringComparison.Ordinal));
        Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Line.Contains("slot 4 would cost 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_configuration_answer_is_refused_and_the_current_one_kept()
    {
        RandomShopConfig current = ConstantData.RandomShopConfig;
        // The range from 10 to 5 is upside down, which validation refuses. The whole answer is
        // then dropped: the same configuration object stays and the version remains 0 instead of
        // 4.
        var broken = new RandomShopConfig { LootParams = [new RandomShopLootParams { LevelRange = new IntRange(10, 5) }] };
        using var log = new LogCapture();
        Shop.OnUpdateShopContent(new GetRandomShopConfigResult { Version = 4, Config = broken });
        Assert.Same(current, ConstantData.RandomShopConfig);
        Assert.Equal(0, Shop.DatasetVersion);
        Assert.Contains(log.Records, r => r.Level == LogLevel.Error
            && r.Line.Contains("RandomShopConfig Validate failed: Invalid LootParams[0].LevelRange: Min value GT max value", StringComparison.Ordinal));
    }

    private static RandomShopPricesSettings Prices(params ProductTypePrice[] prices)
    {
        // Lowest and highest prices are equal, so the random source cannot move a result. The same
        // slot stands at all 15 indexes, so an expected price depends only on the entries passed
        // in and the two overrides.
        var slot = new RandomShopSlotPriceParams { Enable = true, DefaultLootBoxId = "box", DefaultMinLumenPrice = 10, DefaultMaxLumenPrice = 10,
            DefaultMinPremiumPrice = 3, DefaultMaxPremiumPrice = 3, Prices = [.. prices] };
        var settings = new RandomShopPricesSettings
        {
            ShopPrices = [new RandomShopLootPriceParams { MinPlayerLevel = 0, MaxPlayerLevel = 99,
                SpenderGroupPrices = [new RandomShopLootSpenderGroupPriceParams { Group = SpenderGroup.NP, Slots = [.. Enumerable.Repeat(slot, 15)] }] }],
            PriceOverride = [new PriceMultiplier { CardTypeId = "kit_tooth_tower", LumenMultiplier = 1.5f, PremiumMultiplier = 2f },
                new PriceMultiplier { CardTypeId = "kit_speed_tower_rune2", LumenMultiplier = 3f, PremiumMultiplier = 3f }],
        };
        settings.Init();
        return settings;
    }

    private static ProductTypePrice Fixed(CardInstanceKind kind, int rarity, int lumen, bool feeder = false) =>
        new() { Type = kind, Rarity = rarity, IsFeeder = feeder, MinLumenPrice = lumen, MaxLumenPrice = lumen, MinPremiumPrice = 1, MaxPremiumPrice = 1 };

    [Fact]
    public void Card_prices_follow_kind_rarity_feeder_role_and_multipliers()
    {
        // Two entries share kind and rarity on purpose. 101 * 1.5 is 151.5 and the fraction is
        // dropped, so 151 shows both that the later entry wins and that the multiplier is applied;
        // the entry of 50 would give 75.
        RandomShopPricesSettings settings = Prices(Fixed(CardInstanceKind.Tower, 1, 50), Fixed(CardInstanceKind.Tower, 1, 101),
            Fixed(CardInstanceKind.Tower, 1, 70, feeder: true), new ProductTypePrice { Type = CardInstanceKind.Resource, ResourceType = ResourceTypes.Keys,
                MinLumenPrice = 40, MaxLumenPrice = 40 });
        var random = new Random(1);
        ICardInstance tooth = CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 1, CurrencyAction.Temporary);
        // The last entry of the kind and rarity, 101, times the card's 1.5: 151.
        Assert.Equal(151, settings.GetCardPrice(tooth, ResourceTypes.Lumen, 0, 5, SpenderGroup.NP, random, null));
        // The enchant card matches the feeder entry of 70, not the ordinary tower entry of 101,
        // and has no multiplier of its own.
        ICardInstance feeder = CardInstanceHelper.InstantiateCardWithRarity("kit_use_enchant_tower", 1, CurrencyAction.Temporary);
        Assert.Equal(70, settings.GetCardPrice(feeder, ResourceTypes.Lumen, 0, 5, SpenderGroup.NP, random, null));
        // The entry is found by resource type, and its 40 is the price of the whole stack of three
        // keys, not of one.
        ICardInstance keys = CardInstanceHelper.InstantiateResourceCard(PlayerResource.CreateKeys(3), CurrencyAction.Temporary);
        Assert.Equal(40, settings.GetCardPrice(keys, ResourceTypes.Lumen, 0, 5, SpenderGroup.NP, random, null));
        ICardInstance rune = CardInstanceHelper.InstantiateCardWithRarity("kit_speed_tower_rune2", 2, CurrencyAction.Temporary);
        using var log = new LogCapture();
        // No rune entry: the slot's default 10, and a rune is multiplied only by the rune settings (none here).
        Assert.Equal(10, settings.GetCardPrice(rune, ResourceTypes.Lumen, 0, 5, SpenderGroup.NP, random, null));
        Assert.Contains(log.Records, r => r.Level == LogLevel.Warning && r.Line.Contains("Set default price", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(15)]
    [InlineData(16)]
    public void A_slot_index_outside_0_to_14_is_refused(int index)
    {
        RandomShopPricesSettings settings = Prices();
        using var log = new LogCapture();
        // Both calls log the refusal, hence the count of 2; the settings come back as null and the
        // price as 0. Index 14, the last of the 15, is still answered.
        Assert.Null(settings.GetDefaultSettingsForSlot(index, 5, SpenderGroup.NP));
        ICardInstance tooth = CardInstanceHelper.InstantiateCardWithRarity("kit_tooth_tower", 1, CurrencyAction.Temporary);
        Assert.Equal(0, settings.GetCardPrice(tooth, ResourceTypes.Lumen, index, 5, SpenderGroup.NP, new Random(1), null));
        Assert.Equal(2, log.Records.Count(r => r.Line.Contains("Incorrect random shop slot index-" + index, StringComparison.Ordinal)));
        Assert.NotNull(settings.GetDefaultSettingsForSlot(14, 5, SpenderGroup.NP));
    }

    /// <summary>
    /// 99 at half price is 49.5 and rounds up to 50. Discounts outside 0 to 1 act as the nearer
    /// bound: 1.5 makes the slot free and -0.5 leaves the full 100.
    /// </summary>
    [Theory]
    [InlineData(100, 0.3f, 70)]
    [InlineData(100, 0f, 100)]
    [InlineData(99, 0.5f, 50)]
    [InlineData(100, 1.5f, 0)]
    [InlineData(100, -0.5f, 100)]
    public void A_slot_costs_its_price_less_its_discount_rounded_up(int price, float discount, int expected) =>
        Assert.Equal(expected, ConstantData.GetSlotPriceWithDiscount(new RandomShopSlot { Price = price, Discount = discount }));

    /// <summary>
    /// The cases meet tiers that start at 1, 10, 20 and 40; level 9 stays in the first and 25 in
    /// the one from 20.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 10)]
    [InlineData(25, 20)]
    [InlineData(45, 40)]
    public void The_loot_box_shop_tier_is_the_last_one_the_level_reached(int level, int tierMinLevel) =>
        Assert.Equal(tierMinLevel, ShopSettingsExt.GetLootBoxes(_settings.shopSettings, level).minLevel);

    [Fact]
    public void A_bulk_loot_box_purchase_opens_its_count_and_the_bonus_box_last()
    {
        LootBoxShopSettingsItem entry = ShopSettingsExt.GetLootBoxes(_settings.shopSettings, 1).lootBoxPrices[0];
        Assert.True(ShopSettingsExt.IsValid(entry));
        // Ten boxes and the bonus make 11. Asking for 10 by count also brings the bonus and asking
        // for 9 does not, while opening by box id adds no bonus and gives 10.
        Assert.Equal(11, ShopSettingsExt.Open(entry, true, CurrencyAction.PurchaseLootbox, _profile).Length);
        Assert.Equal(9, ShopSettingsExt.Open(entry, CurrencyAction.PurchaseLootbox, 9, _profile).Length);
        Assert.Equal(11, ShopSettingsExt.Open(entry, CurrencyAction.PurchaseLootbox, 10, _profile).Length);
        Assert.Equal(10, ShopSettingsExt.Open(entry.lootBoxId!, CurrencyAction.PurchaseLootbox, 10, _profile).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => ShopSettingsExt.GetLootBoxes(_settings.shopSettings, 0));
    }

    [Fact]
    public void Loot_boxes_are_bought_for_premium_currency_and_for_Lumen_and_a_shortfall_buys_none()
    {
        LootBoxShopSettings tier = ShopSettingsExt.GetLootBoxes(_settings.shopSettings, 1);
        LootBoxShopSettingsItem premium = tier.lootBoxPrices.First(e => e.resourceType == ResourceTypes.Premium);
        LootBoxShopSettingsItem lumen = tier.lootBoxPrices.First(e => e.resourceType == ResourceTypes.Lumen);
        // The balances are exactly the bulk price and the single price, so both purchases have to
        // succeed with nothing to spare.
        Set(ResourceTypes.Premium, premium.bulkPrice);
        Set(ResourceTypes.Lumen, lumen.price);
        ICardInstance?[][] bulk = ShopSettingsExt.Buy(premium, true, _profile)!;
        Assert.Equal(premium.bulkCount + 1, bulk.Length);
        Assert.Single(ShopSettingsExt.Buy(lumen, false, _profile)!);
        int premiumLeft = Balances.Premium, lumenLeft = Balances.Lumen;
        Assert.True(premiumLeft >= 0 && lumenLeft >= 0);
        // The boxes pay resources: spend what they gave, then a purchase beyond the balance is refused.
        Set(ResourceTypes.Premium, premium.price - 1);
        using var log = new LogCapture();
        Assert.Null(ShopSettingsExt.Buy(premium, false, _profile));
        Assert.Equal(premium.price - 1, Balances.Premium);
        var missing = new LootBoxShopSettingsItem { lootBoxId = "no_such_box", resourceType = ResourceTypes.Premium, singleSaleAvailable = true };
        Assert.Null(ShopSettingsExt.Buy(missing, false, _profile));
        Assert.Contains(log.Records, r => r.Line.Contains("Can't find lootbox: no_such_box", StringComparison.Ordinal));
    }
}

/// <summary>The registry's boosters bought one at a time or as their multiple purchase.</summary>
public sealed class BoosterPurchaseTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();

    public void Dispose() => _cards.Dispose();

    private void Set(ResourceTypes type, int amount) =>
        _profile.Resources!.UpdateResource(type, amount - _profile.Resources.SafeGetResource(type), CurrencyAction.Cheat, EssenceTypes.Fire, 0);

    /// <summary>
    /// Ten bought singly would cost 1000 and give 50 cards; the multiple purchase takes 995 and
    /// gives 10 * 5 + 1 = 51.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 5)]
    [InlineData(10, 995, 51)]   // ten boosters of five and the bonus card
    public void A_booster_sells_singly_or_as_its_multiple_purchase(int count, int price, int cards)
    {
        ShopItemSetting tower = SettingsStorage.GetShopItemSettingByHeader("TowerBooster")!;
        Set(ResourceTypes.Premium, 2000);
        ICardInstance[] bought = ShopItemSettingExt.BuyBooster(tower, count, _profile)!;
        Assert.Equal(2000 - price, _profile.Resources!.Premium);
        Assert.Equal(cards, bought.Length);
    }

    /// <summary>
    /// Of the counts tested here and above, 1 and 10 are sold. 2000 would cover even 11 boosters at
    /// 100 each, 1100, so the count and not the balance causes the refusal.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(0)]
    public void Any_other_count_is_refused_and_nothing_is_spent(int count)
    {
        ShopItemSetting tower = SettingsStorage.GetShopItemSettingByHeader("TowerBooster")!;
        Set(ResourceTypes.Premium, 2000);
        Assert.Null(ShopItemSettingExt.BuyBooster(tower, count, _profile));
        Assert.Equal(2000, _profile.Resources!.Premium);
    }

    [Fact]
    public void A_shortfall_buys_no_booster()
    {
        ShopItemSetting rare = SettingsStorage.GetShopItemSettingByHeader("RareBooster")!;
        // This booster is paid in Lumen, so the shortfall is set up in that balance; one unit
        // missing is enough to refuse.
        Set(ResourceTypes.Lumen, rare.Price - 1);
        Assert.Null(ShopItemSettingExt.BuyBooster(rare, 1, _profile));
        Assert.Equal(rare.Price - 1, _profile.Resources!.Lumen);
    }
}
