/*
 * Pins down the shop, offer, sale, video, event and random-shop tables that SettingsStorage holds,
 * by row counts, sample rows and lookups by key. The tests read static tables that other tests may
 * extend, so BuiltRows leaves out the rows marked with their prefix where a count or a shape is
 * checked. Two context offer tests work on a freshly built table instead of the shared one. Where
 * a lookup may write to the log, the test opens a LogCapture before the call and Messages reduces
 * the captured lines to their bare text. Some lookups must miss silently, others must leave
 * exactly one error record, and both habits are checked here.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Settings;

/// <summary>The shop and offer tables of the registry: their rows at their counts, found by their lookups.</summary>
public sealed class ShopTableTests
{
    /// <summary>The rows the registry built (other tests add rows of their own, named "title_tests_").</summary>
    private static int BuiltRows(IEnumerable<string> keys) => keys.Count(k => !k.StartsWith("title_tests_", StringComparison.Ordinal));

    /// <summary>
    /// Cuts each captured line after the first "] " found from the level tag onward, so "[Error]
    /// text" yields "text" and a "] " inside the message itself survives. The tag must be present:
    /// without it the inner search returns -1, which is no legal start index, and the outer search
    /// throws.
    /// </summary>
    private static IEnumerable<string> Messages(LogCapture log, LogLevel level, LogChannels channel) =>
        log.Lines(level, channel).Select(l => l[(l.IndexOf("] ", l.IndexOf("[" + level + "]", StringComparison.Ordinal), StringComparison.Ordinal) + 2)..]);

    [Fact]
    public void Every_shop_row_names_loot_tables_that_exist_the_operators_offer_a_level_5_fireball_with_five_uses()
    {
        // The check returns the offending rows, so a failure shows which shop rows name loot that
        // is not there.
        Assert.Empty(SettingsStorage.ShopRowsWithMissingLoot());
        LootSettings mts = SettingsStorage.LootSettings["GMOL_card_fireball_magic_r1_l5_c5"];
        BucketContentSettings content = Assert.Single(mts.Ranges[0].Buckets).Content;
        // The expected numbers mirror the key: r1 is rarity 1, l5 the fuse level and c5 the use
        // count. Minimum and maximum fuse level are both 5, which leaves no spread in the level.
        Assert.Equal(("fireball_magic", 1, 5, 5, 5), (content.CardId, content.Rarity, content.MinFuseLevel, content.MaxFuseLevel, content.UseCount));
    }

    [Fact]
    public void The_booster_list_holds_22_rows_in_order()
    {
        List<ShopItemSetting> rows = SettingsStorage.ShopSettings;
        Assert.Equal(22, rows.Count);
        Assert.Equal("RedBooster", rows[0].Header);
        // Where keeps the order of the list, so this also fixes that bronze comes before silver.
        Assert.Equal(["CrewBoosterBronzeHeroTokens", "CrewBoosterSilverHeroTokens"],
            rows.Where(r => r.Header!.StartsWith("CrewBooster", StringComparison.Ordinal)).Select(r => r.Header));
        // Indexes 4 to 18 must follow the numeric order of League, 1 to 15, each header being the
        // enum name plus "LeagueBooster". With four rows before them and three after, that makes
        // the 22.
        Assert.Equal(Enumerable.Range(1, 15).Select(l => ((League)l) + "LeagueBooster"), rows.Skip(4).Take(15).Select(r => r.Header));
        Assert.Equal("FeederBooster", rows[^1].Header);
        // Rows are looked up by header, so a duplicate would make one of the two unreachable or
        // the answer ambiguous.
        Assert.Equal(22, rows.Select(r => r.Header).Distinct().Count());
        // Loot is an array of cases, each an array of loot ids; a booster has one case, which is
        // why the other tests read Loot[0].
        Assert.All(rows, r => Assert.Single(r.Loot!));
    }

    [Fact]
    public void A_booster_is_found_by_its_exact_header()
    {
        using var log = new LogCapture();
        ShopItemSetting rare = SettingsStorage.GetShopItemSettingByHeader("RareBooster")!;
        Assert.Same(SettingsStorage.ShopSettings[1], rare);
        Assert.Equal((1500, ResourceTypes.Lumen, 5, true), (rare.Price, rare.Currency, rare.Loot![0].Length, rare.ForWatchingVideos));
        // Differs from the stored header in case only, so a lookup that ignored case would fail
        // here.
        Assert.Null(SettingsStorage.GetShopItemSettingByHeader("rarebooster"));
        Assert.Null(SettingsStorage.GetShopItemSettingByHeader("MythicalLeagueBooster"));
        // Covers the hit and both misses above: this lookup answers null without logging, unlike
        // GetOfferShopSetting.
        Assert.Empty(log.Records);
        ShopItemSetting feeder = SettingsStorage.GetShopItemSettingByHeader("FeederBooster")!;
        // An id may stand several times in one case, so the ids must not be collapsed into a set.
        Assert.Equal(["LootBoosterFeederCase0Slot0", "LootBoosterFeederCase0Slot0", "LootBoosterFeederCase0Slot0"], feeder.Loot![0].Take(3));
        Assert.Equal((10, 995, "LootPremiumFeederX10"), (feeder.XTimes, feeder.XTimesPrice, feeder.BonusLootId));
    }

    [Fact]
    public void The_context_offer_table_holds_167_offers_by_family()
    {
        // As built: the server's records change the registry's own rows once at start-up.
        Dictionary<string, ContextOfferSetting> offers = SettingsStorage.BuildContextOfferSettingsForTests();
        Assert.Equal(167, offers.Count);
        Assert.Contains("Box018", offers.Keys);
        Assert.Contains("Box025", offers.Keys);
        // The numbers 19 to 24 are a deliberate gap in the expected keys: Box018 is followed by
        // Box025.
        Assert.All(Enumerable.Range(19, 6), n => Assert.DoesNotContain("Box0" + n, offers.Keys));
        Assert.DoesNotContain("Box060", offers.Keys);
        // As many distinct product ids as offers means that a search by product id can have only
        // one answer.
        Assert.Equal(167, offers.Values.Select(o => o.Product.ProductId).Distinct().Count());
        // The next assertions work together. The six disabled offers are progress offers with a
        // one-day lifetime; since only six offers have a lifetime and only six are progress
        // offers, the enabled ones have neither trait.
        Assert.Equal(6, offers.Values.Count(o => !o.Enabled));
        Assert.All(offers.Values.Where(o => !o.Enabled), o => Assert.Equal(TimeSpan.FromDays(1), Assert.IsType<ProgressOfferSetting>(o).LifeTime));
        Assert.Equal(6, offers.Values.Count(o => o.LifeTime is not null));
        Assert.Equal((1, 8, 6), (offers.Values.OfType<MtsOfferSetting>().Count(), offers.Values.OfType<CounterOfferSetting>().Count(),
            offers.Values.OfType<ProgressOfferSetting>().Count()));
        // The single Trigger stays null even for counter offers, which carry their conditions in
        // the Triggers array.
        Assert.All(offers.Values, o => Assert.True(o.Product.ForReal && o.Product.Category == PremiumShopCategory.Offers && o.Trigger is null));
    }

    [Fact]
    public void Context_offers_keep_their_windows_prices_and_triggers()
    {
        Dictionary<string, ContextOfferSetting> built = SettingsStorage.BuildContextOfferSettingsForTests();
        ContextOfferSetting first = built["Firstbuy (6_0)"];
        Assert.Equal((15, 29, 299), (first.AppearLevel, first.DisappearLevel, first.Product.Price));
        // The window includes its lower bound and excludes its upper one: with 15 and 29, level 28
        // is the last that qualifies.
        Assert.True(first.CanAppearForLevel(15) && first.CanAppearForLevel(28) && !first.CanAppearForLevel(29));
        var counter0 = (CounterOfferSetting)built["Counter (0)"];
        Assert.Equal(4, counter0.Triggers!.Length);
        Assert.All(built.Values.OfType<CounterOfferSetting>().Where(o => o.Id != "Counter (0)"),
            o => Assert.Equal(2, o.Triggers!.Length));
        var counter6 = (CounterOfferSetting)built["Counter (6)"];
        // A trigger covers level 44 if it starts at or below it and ends above it, where a
        // MaxLevel of 0 means no upper end. No trigger of this offer may cover that level.
        Assert.DoesNotContain(counter6.Triggers!, t => t.MinLevel <= 44 && (t.MaxLevel == 0 || 44 < t.MaxLevel));
        // Half price: 199 - 199 * 50 / 100 in whole numbers.
        Assert.Equal(100, built["Sale offer"].Product.GetPriceWithDiscount());
        Assert.Equal(25, built["MTSOffer"].Product.GetPriceWithDiscount());
        Assert.Equal([SpenderGroup.I, SpenderGroup.NP], built["Sale offer (+200%)"].ForSpenders);
        // The product id is the store prefix plus the offer id in lower case.
        Assert.Equal(StoreProducts.Prefix + "box000", built["Box000"].Product.ProductId);
        Assert.Equal(StoreProducts.Prefix + "starter_t_5", built["starter_t_5"].Product.ProductId);
        Assert.Equal(2, built["Utility Tower Rune Set 2 (3 rarity)"].Product.Priority);
        Assert.Equal(15, built["Utility Magic Rune Set 3 (3 rarity)"].AppearLevel);
        Assert.Equal(1999, built["Taunt Tower Rune Set (6 rarity)"].Product.Price);
        // The loot id is the key of a row in the offer shop table, whose contents are checked in
        // the test of that table.
        Assert.Equal("essence4_5Booster", built["Wood Essense offer (4)"].Product.LootId);
    }

    [Fact]
    public void Context_offers_are_found_by_id_and_product_without_a_record()
    {
        using var log = new LogCapture();
        Assert.Null(SettingsStorage.GetContextOfferSetting("No such offer"));
        // Walks the shared table, not a fresh copy, because Assert.Same needs the very objects the
        // lookup returns.
        foreach (ContextOfferSetting offer in SettingsStorage.ContextOfferSettings.Values)
            Assert.Same(offer, SettingsStorage.GetContextOfferSettingOrNullByProductId(offer.Product.ProductId));
        // Box019 lies in the numbering gap, so no offer sells this product.
        Assert.Null(SettingsStorage.GetContextOfferSettingOrNullByProductId(StoreProducts.Prefix + "box019"));
        Assert.Empty(log.Records);
    }

    [Fact]
    public void The_offer_shop_holds_173_one_case_rows()
    {
        Dictionary<string, OfferItemSetting> rows = SettingsStorage.OfferShopSettings;
        Assert.Equal(173, BuiltRows(rows.Keys));
        Assert.Contains("boxOffer059", rows.Keys);
        Assert.DoesNotContain("boxOffer060", rows.Keys);
        Assert.Contains("starter_r_20", rows.Keys);
        // Applying BuiltRows to a single header gives 1 for a built row and 0 for one that another
        // test added, which keeps foreign rows out of the check.
        Assert.All(rows.Values.Where(r => BuiltRows([r.Header!]) == 1), r =>
        {
            Assert.Single(r.Loot!);
            Assert.Equal((LootType.BOOSTER, ProfileRegistryKeys.RareBooster, (string?)null), (r.LootType, r.RegistryKey, r.LootId));
        });
        OfferItemSetting mts = SettingsStorage.GetOfferShopSetting("MTSBooster")!;
        Assert.True(mts.ForMTS);
        Assert.Equal(OfferPreviewMode.None, mts.Preview);
        // Runs over the whole table without the filter, so a row added by another test must not
        // set ForMTS.
        Assert.Single(rows.Values, r => r.ForMTS);
        Assert.Equal(["GMOL_rune_damage_tower_rune1_r1", "GMOL_rune_damage_tower_rune1_r1", "GMOL_rune_damage_tower_rune2_r1",
            "GMOL_rune_damage_tower_rune2_r1", "GMOL_rune_damage_tower_rune3_r1", "GMOL_rune_damage_tower_rune3_r1"], rows["towerrune1_0Booster"].Loot![0]);
        Assert.Equal("GMOL_rune_firerate_tower_rune7_r4", rows["towerrune1_2Booster"].Loot![0][^1]);
        Assert.All(rows["towerrune2_0Booster"].Loot![0], id => Assert.EndsWith("_r2", id));
        Assert.Equal(2, rows["magicrune3_00Booster"].Rarity);
        Assert.Equal(["GMOL_essence_Wood_m_15000_15000", "GMOL_currency_Lumen_m_50000_50000"], rows["essence4_5Booster"].Loot![0]);
        Assert.Equal(("shop_sell1_booster_title_50", "shop_sell1_buy_button"), (rows["sell1Booster_50"].TitleKey, rows["sell1Booster_50"].BuyText));
        Assert.Equal(("shop_firstbuy1_0_booster_title", "shop_default_buy_button"), (rows["firstbuy1_0Booster"].TitleKey, rows["firstbuy1_0Booster"].BuyText));
        Assert.All(rows["firstbuy4_0Booster"].Loot![0], id => Assert.StartsWith("GMOL_currency_", id));
    }

    /// <summary>
    /// The empty id takes the same path as an unknown one, and the id with braces shows that it is
    /// written as it stands, not treated as a format placeholder.
    /// </summary>
    [Theory]
    [InlineData("mtsbooster", "Failed to get offer settings for id: mtsbooster")]
    [InlineData("", "Failed to get offer settings for id: ")]
    [InlineData("a{0}b", "Failed to get offer settings for id: a{0}b")]
    public void An_offer_shop_miss_is_one_error_record_with_the_id(string id, string line)
    {
        using var log = new LogCapture();
        Assert.Null(SettingsStorage.GetOfferShopSetting(id));
        Assert.Equal([line], Messages(log, LogLevel.Error, LogChannels.Profile));
    }

    [Fact]
    public void The_sale_shop_holds_33_two_id_rows()
    {
        Dictionary<string, ShopItemSetting> rows = SettingsStorage.SaleShopSettings;
        Assert.Equal(33, BuiltRows(rows.Keys));
        using (var log = new LogCapture())
        {
            Assert.Null(SettingsStorage.GetSaleShopSetting("premiumtier25_sale_loot_50"));
            Assert.Equal(["Failed to get sale settings for id: premiumtier25_sale_loot_50"], Messages(log, LogLevel.Error, LogChannels.Profile));
        }
        // The two variants of the tier share title, description and first loot id, and differ in
        // caption and second loot id.
        ShopItemSetting ten = rows["premiumtier10_sale_loot"], tenOne = rows["premiumtier10_1_sale_loot"];
        Assert.Equal((ten.TitleKey, ten.Description, ten.Loot![0][0]), (tenOne.TitleKey, tenOne.Description, tenOne.Loot![0][0]));
        Assert.NotEqual(ten.Caption, tenOne.Caption);
        Assert.NotEqual(ten.Loot[0][1], tenOne.Loot![0][1]);
        Assert.All(rows.Values.Where(r => r.Header!.StartsWith("premiumtier40", StringComparison.Ordinal)), r => Assert.Equal("saleShopOfferRange5", r.Loot![0][1]));
        Assert.All(rows.Values.Where(r => BuiltRows([r.Header!]) == 1), r => Assert.Equal(2, r.Loot![0].Length));
    }

    [Fact]
    public void The_video_rewards_and_event_boosters_are_found_by_exact_key()
    {
        using var log = new LogCapture();
        // The key is spelled with one final "l", and the lookup is exact: the spelling with two,
        // tried below, must miss.
        SupersonicItemSettings wall = SettingsStorage.GetSupersonicShopSetting("DefaultOfferwal")!;
        Assert.Equal((RewardType.Offerwall, "", ""), (wall.Type, wall.Placement, wall.LootId));
        Assert.Equal("supersonicVideo_loot", SettingsStorage.GetSupersonicShopSetting("DefaultRewardedVideo")!.LootId);
        Assert.Single(SettingsStorage.SupersonicItemSettings.Values, s => s.Type == RewardType.Video && s.AvaibleInShop);
        Assert.Null(SettingsStorage.GetSupersonicShopSetting("DefaultOfferwall"));
        EventShopItemSetting two = SettingsStorage.GetEventShopSettings("Zone51_Booster2")!;
        Assert.Equal((LootType.NONE, 0, "LootBoosterZone51Booster2Slot0"), (two.LootType, two.Price, two.Loot![0][0]));
        Assert.Null(SettingsStorage.GetEventShopSettings("Zone51_Booster6"));
        // The records come in the order of the two failed calls, so swapping the calls means
        // swapping these strings.
        Assert.Equal(["Failed to get supersonic settings for id: DefaultOfferwall", "Failed to get event shop settings for id: Zone51_Booster6"],
            Messages(log, LogLevel.Error, LogChannels.Profile));
    }

    [Theory]
    // group, level, slot, loot, currency (null: none)
    [InlineData(SpenderGroup.NP, 0, 0, "RSL_l_01_07", ResourceTypes.Lumen)]
    [InlineData(SpenderGroup.NP, 7, 1, "RSL_l_01_07", null)]
    [InlineData(SpenderGroup.NP, 0, 5, "RSL_l_08_14", ResourceTypes.Premium)]
    [InlineData(SpenderGroup.IV, 15, 0, "RSL_l_08_14_low", ResourceTypes.Lumen)]
    [InlineData(SpenderGroup.IV, 23, 2, "RSL_l_33_41", ResourceTypes.Premium)]
    [InlineData(SpenderGroup.IV, 15, 3, "RSL_l_24_32", ResourceTypes.Premium)]
    [InlineData(SpenderGroup.V, 80, 2, "RSL_l_81_85", ResourceTypes.Premium)]
    [InlineData(SpenderGroup.V, 200, 4, "RSL_l_80_80", null)]
    [InlineData(SpenderGroup.V, 71, 5, "RSL_l_81_85", ResourceTypes.Premium)]
    public void A_random_shop_slot_comes_from_the_last_row_at_or_below_the_level(SpenderGroup group, int level, int slot, string loot, ResourceTypes? currency)
    {
        // Only a lower bound picks the row, so a level as high as 200 still gets an answer. A null
        // currency is a valid value of a found slot, not a sign of a miss.
        RandomShopSlotSettings setting = SettingsStorage.GetLootForRandomShopSlot(slot, level, group)!;
        Assert.Equal((loot, currency, 1f), (setting.Loot, setting.Currency, setting.Multiplier));
    }

    [Fact]
    public void The_random_shop_table_holds_360_slots_and_answers_faults_with_the_fallback()
    {
        Assert.Equal(360, SettingsStorage.RandomShopSlotRows.Sum(r => r.Slots.Length));
        Assert.Equal(19, SettingsStorage.RandomShopSlotRows.SelectMany(r => r.Slots).Select(s => s.Loot).Distinct().Count());
        using var log = new LogCapture();
        // A level below the first row gives null and adds nothing to the error lines expected at
        // the end, unlike the two faults that follow.
        Assert.Null(SettingsStorage.GetLootForRandomShopSlot(0, -1, SpenderGroup.NP));
        // Slots count from 0 and the cases above go up to 5, so 6 is past the end: the answer is
        // the fallback slot plus an error record, not null.
        Assert.Equal("RandomShopLootSlot1", SettingsStorage.GetLootForRandomShopSlot(6, 10, SpenderGroup.I)!.Loot);
        // The value 9 has no name in SpenderGroup, so the message prints it as a number.
        Assert.Equal("RandomShopLootSlot1", SettingsStorage.GetLootForRandomShopSlot(0, 10, (SpenderGroup)9)!.Loot);
        Assert.Equal(["Random Shop. Slot index larger than loot array size.", "Random Shop. Cennot find loot for spender group 9"],
            Messages(log, LogLevel.Error, LogChannels.Purchases));
    }
}
