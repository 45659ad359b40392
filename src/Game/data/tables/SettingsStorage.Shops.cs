/*
 * Builds the shop tables in memory and answers lookups on them. A context offer says who may see a
 * deal, at which levels and at what price; its product's loot id is the header of an offer item,
 * which in turn names the loot to grant, so the two tables are tied by strings built separately in
 * InitializeContextOfferSettings and InitializeOfferShopSettings. Each initializer creates its own
 * dictionary and has to run before the lookups on it, while the booster list exists from the start
 * and is only appended to. ShopRowsWithMissingLoot reads all these tables and the loot registry,
 * so it comes after all of them are filled.
 */
using System.Globalization;
using System.Text;

namespace Korv;

/// <summary>
/// The shop and offer tables: the configured context offers (build step 13), the booster shop items
/// (14), the random-shop slots (15), the offer, sale and video-reward items (16 to 18) and the
/// zone-event shop items (20).
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// The list is created once and InitializeShopItems appends to it without clearing, so that
    /// method is meant to run a single time. The dictionaries below are replaced by their
    /// initializers instead.
    /// </summary>
    private static readonly List<ShopItemSetting> _shopSettings = [];
    /// <summary>
    /// Null until InitializeContextOfferSettings assigns it; the null! only quiets the compiler, so
    /// a lookup before that fails with a NullReferenceException. The three fields below follow the
    /// same rule with their own initializers.
    /// </summary>
    private static Dictionary<string, ContextOfferSetting> _contextOfferSettings = null!;
    /// <summary>
    /// The rows of a group are kept in ascending order of minimum level. GetLootForRandomShopSlot
    /// stops at the first row above the player's level and depends on that order.
    /// </summary>
    private static Dictionary<SpenderGroup, (int MinLevel, RandomShopSlotSettings[] Slots)[]> _randomShopLoots = null!;
    private static Dictionary<string, SupersonicItemSettings> _supersonicShopSettings = null!;
    private static Dictionary<string, EventShopItemSetting> _eventShopSettings = null!;

    // ----- context offers -----

    /// <summary>The discount of the operator's offer and of the sale offers.</summary>
    private static PremiumShopDiscount HalfPriceDiscount() => new() { Enabled = true, EnabledRibbon = true, Value = 50, RibbonText = "50%" };

    /// <summary>The store product suffix of an offer without a fixed rule: its id in lower case, "+" spelt out, every other mark an underscore.</summary>
    internal static string OfferStoreSuffix(string offerId)
    {
        // Traced on "Firstbuy (1_0)": the space becomes an underscore, the bracket after it adds
        // nothing because an underscore is already last, and the closing bracket leaves one at the
        // end that is trimmed, giving "firstbuy_1_0". Spelling out the plus keeps "(5 rarity)" and
        // "(5 rarity)+" apart, as "5_rarity" and "5_rarity_plus".
        var sb = new StringBuilder();
        foreach (char c in offerId.Replace("+", "plus", StringComparison.Ordinal))
        {
            // Only ASCII letters and digits are kept, so an accented or non-Latin letter counts as
            // a mark. A mark at the very start adds nothing, and a run of marks collapses into one
            // underscore.
            if (char.IsAsciiLetterOrDigit(c))
                sb.Append(char.ToLowerInvariant(c));
            else if (sb.Length > 0 && sb[^1] != '_')
                sb.Append('_');
        }
        // Marks are collapsed above, so there is at most one underscore to trim.
        return sb.ToString().TrimEnd('_');
    }

    /// <summary>
    /// Fills the setting it is given and returns it with its own type, so a caller can pass a
    /// CounterOfferSetting or ProgressOfferSetting and go on to set the fields only that type has.
    /// It does not add the offer to the table; the caller does that with AddContextOfferSetting.
    /// </summary>
    private static T Offer<T>(T setting, string id, string storeSuffix, string lootId, int price, int priority, int appear, int disappear = 0,
        bool repeatable = true, bool rebuyable = true, SpenderGroup[]? spenders = null, PremiumShopDiscount? discount = null)
        where T : ContextOfferSetting
    {
        setting.Id = id;
        setting.AppearLevel = appear;
        setting.DisappearLevel = disappear;
        setting.Repeatable = repeatable;
        setting.Rebuyable = rebuyable;
        // Null stays null when a row names no spender groups. Otherwise the offer gets its own
        // list, so the arrays shared between rows, such as iToIii, are not exposed to changes made
        // through one offer.
        setting.ForSpenders = spenders?.ToList();
        // LootId has to equal the header of an offer item, since ShopRowsWithMissingLoot looks it
        // up in that table and not in the loot registry. ProductId is the common store prefix plus
        // the suffix, and it is what GetContextOfferSettingOrNullByProductId compares.
        setting.Product = new PremiumShopItem
        {
            ForReal = true,
            ProductId = StoreProducts.Prefix + storeSuffix,
            LootId = lootId,
            Category = PremiumShopCategory.Offers,
            Price = price,
            Priority = priority,
            Discount = discount,
        };
        return setting;
    }

    private static void InitializeContextOfferSettings()
    {
        // A fresh table is assigned before the first offer is added, because
        // AddContextOfferSetting writes straight into the field behind this property. Ids are
        // compared ordinally, so case matters.
        ContextOfferSettings = new Dictionary<string, ContextOfferSetting>(StringComparer.Ordinal);
        SpenderGroup[] i = [SpenderGroup.I], ii = [SpenderGroup.II], iNp = [SpenderGroup.I, SpenderGroup.NP];
        SpenderGroup[] iToIii = [SpenderGroup.I, SpenderGroup.II, SpenderGroup.III], iiIii = [SpenderGroup.II, SpenderGroup.III];

        // 1. The mobile operator's offer.
        AddContextOfferSetting(Offer(new MtsOfferSetting(), "MTSOffer", "mts_offer", "MTSBooster", 50, 11, 2, repeatable: false, rebuyable: false,
            discount: HalfPriceDiscount()));

        // 2. First-purchase offers.
        (string Nums, int Appear, int Disappear, int Price)[] firstBuy =
        [
            ("1_0", 12, 40, 99), ("1_1", 12, 40, 99), ("1_2", 12, 40, 99), ("2_0", 40, 0, 499), ("2_1", 40, 0, 499), ("2_2", 40, 0, 499),
            ("3_0", 5, 15, 99), ("3_1", 5, 15, 99), ("3_2", 5, 15, 99), ("4_0", 5, 15, 99), ("5_0", 5, 15, 99), ("5_1", 5, 15, 99), ("6_0", 15, 29, 299),
        ];
        // The number pair feeds three strings: "1_0" gives the id "Firstbuy (1_0)", the store
        // suffix "firstbuy_1_0" and the loot id "firstbuy1_0Booster". The last must match a header
        // built from the same pair in InitializeOfferShopSettings, so a new pair has to be added
        // in both methods.
        foreach ((string nums, int appear, int disappear, int price) in firstBuy)
        {
            string id = "Firstbuy (" + nums + ")";
            AddContextOfferSetting(Offer(new ContextOfferSetting(), id, OfferStoreSuffix(id), "firstbuy" + nums + "Booster", price, 1, appear, disappear,
                rebuyable: false));
        }

        // 3. Counter offers.
        string[] a = ["fly_creep", "swarm_fly_creep", "harpy_boss_creep"];
        string[] z = ["zeppelin_creep", "zeppelin_boss_creep", "dragon_boss_creep"];
        string[] b = ["bomber_creep", "firemage_boss_creep", "goblin_boss_creep", "carrier_boss_creep", "zeppelin_creep", "zeppelin_boss_creep", "dragon_boss_creep"];
        string[] c = ["stealth_creep", "obscure_boss_creep"];
        string[] d = ["base_creep", "mage_creep", "druid_boss_creep", "witchdoctor_boss_creep", "forester_boss_creep", "teamster_boss_creep", "ghoul_boss_creep",
            "main_boss_creep", "urdshas_boss_creep", "teleporter_creep", "ghoul_creep", "zombie_creep"];
        string[] e = ["pollywog_creep", "catboss_creep", "global_fog_with_direction_magic", "global_fog_with_target_magic", "global_fog_whole_map_magic",
            "global_fog_some_clouds_magic"];
        string[] f = ["mole_creep", "worm_creep", "worm_boss_creep", "main_boss_creep"];
        string[] g = ["zombie_creep", "ghoul_creep", "ghoul_boss_creep", "necromancer_boss_creep", "urdshas_boss_creep"];
        string[] h = ["yeti_creep", "frostmage_boss_creep", "mountain_king_boss_creep"];
        // Joins the creature lists into one new list per trigger, in the order given and without
        // removing repeats. For example, T(10, 15, 47, 3, 1, a, z) sets chance 10, levels 15 and
        // 47, challenge number 3, one loss and the six entities of a and z.
        static CounterOfferTrigger T(int chance, int min, int max, int maxChallenge, int needLoss, params string[][] lists) => new()
        {
            Chance = chance, MinLevel = min, MaxLevel = max, MaxChallengeNumber = maxChallenge, NeedLossCount = needLoss,
            Entities = lists.SelectMany(l => l).ToList(),
        };
        (string Card, int Appear, SpenderGroup[]? Spenders, int Price, CounterOfferTrigger[] Triggers)[] counters =
        [
            ("air_tower", 11, null, 399, [T(100, 11, 15, 1, 3, a), T(10, 15, 47, 3, 1, a, z), T(100, 47, 49, 1, 3, z), T(10, 49, 0, 3, 1, a, z)]),
            ("engineer_tower", 20, null, 399, [T(100, 20, 24, 1, 3, b), T(10, 24, 0, 3, 1, b)]),
            ("flare_magic", 25, null, 499, [T(100, 25, 28, 1, 3, c), T(10, 28, 0, 3, 1, c)]),
            ("witch_magic", 28, iToIii, 1999, [T(100, 28, 30, 1, 3, d), T(5, 30, 0, 3, 1, d)]),
            ("xray_tower", 33, null, 399, [T(100, 33, 36, 1, 3, e), T(10, 36, 0, 3, 1, e)]),
            ("trample_tower", 39, null, 399, [T(100, 39, 41, 1, 3, f), T(10, 41, 0, 3, 1, f)]),
            ("cone_tower", 42, null, 399, [T(100, 42, 44, 1, 3, g), T(10, 45, 0, 3, 1, g)]),
            ("snow_tower", 48, iToIii, 1499, [T(100, 48, 50, 1, 3, h), T(10, 50, 0, 3, 1, h)]),
        ];
        // The position in the table names the offer: row 0, the air tower, becomes the id "Counter
        // (0)", the store suffix "counter_0" and the loot "counter0Booster". Inserting a row in
        // the middle renumbers the later ones, store products included, so new rows belong at the
        // end.
        for (int n = 0; n < counters.Length; n++)
        {
            (string card, int appear, SpenderGroup[]? spenders, int price, CounterOfferTrigger[] triggers) = counters[n];
            string id = "Counter (" + n.ToString(CultureInfo.InvariantCulture) + ")";
            var offer = Offer(new CounterOfferSetting(), id, OfferStoreSuffix(id), "counter" + n.ToString(CultureInfo.InvariantCulture) + "Booster", price, 20,
                appear, rebuyable: false, spenders: spenders);
            // The card of the row is put in the list HasNotCards, and the same card is what the
            // matching offer item hands out.
            offer.HasNotCards = [card];
            offer.Triggers = triggers;
            AddContextOfferSetting(offer);
        }

        // 4. Rune-set offers.
        (string Ending, int Appear, SpenderGroup[] Spenders, int Price, int Priority, string Loot)[] runeTiers =
        [
            ("(2 rarity)", 15, iToIii, 199, 2, "_0Booster"), ("(3 rarity)", 25, iToIii, 299, 3, "_00Booster"), ("(4 rarity)", 35, iToIii, 299, 4, "Booster"),
            ("(5 rarity)", 35, iToIii, 999, 5, "_1Booster"), ("(5 rarity)+", 35, iiIii, 1299, 6, "_2Booster"), ("(6 rarity)", 35, iiIii, 4999, 7, "_3Booster"),
        ];
        (string Set, string Stem, int FirstTier)[] runeSets =
        [
            ("Damage Tower Rune Set", "towerrune1", 1), ("Utility Tower Rune Set 1", "towerrune2", 1), ("Utility Tower Rune Set 2", "towerrune3", 1),
            ("Taunt Tower Rune Set", "towerrune4", 3), ("Damage Magic Rune Set", "magicrune1", 1), ("Utility Magic Rune Set 1", "magicrune2", 1),
            ("Utility Magic Rune Set 2", "magicrune3", 1), ("Utility Magic Rune Set 3", "magicrune4", 1),
        ];
        // Indexed by tier minus 3, because the taunt set starts at tier 3: tiers 3, 4, 5 and 6
        // cost 99, 499, 699 and 1999.
        int[] tauntPrices = [99, 499, 699, 1999];
        foreach ((string set, string stem, int firstTier) in runeSets)
        {
            // Tiers count from 1 and index runeTiers at tier minus 1. Seven sets run through six
            // tiers and the taunt set through four, which makes 46 offers.
            for (int tier = firstTier; tier <= 6; tier++)
            {
                (string ending, int appear, SpenderGroup[] spenders, int price, int priority, string loot) = runeTiers[tier - 1];
                // The taunt set replaces both the price and the audience of the tier. The audience
                // matters for tiers 5 and 6, which would otherwise leave out spender group I.
                if (stem == "towerrune4")
                {
                    price = tauntPrices[tier - 3];
                    spenders = iToIii;
                }
                // Two single exceptions to the shared tier values: this set gets priority 2
                // instead of 3 at tier 2, and the one below appears at level 15 instead of 25.
                // They change local copies, so the next set starts from the table's values again.
                if (stem == "towerrune3" && tier == 2)
                    priority = 2;
                if (stem == "magicrune4" && tier == 2)
                    appear = 15;
                // For the damage tower set at tier 1 this gives "Damage Tower Rune Set (2 rarity)"
                // with the loot "towerrune1_0Booster". The id text also runs through
                // OfferStoreSuffix, so rewording a set name or an ending changes the store product
                // id too.
                string id = set + " " + ending;
                AddContextOfferSetting(Offer(new ContextOfferSetting(), id, OfferStoreSuffix(id), stem + loot, price, priority, appear, spenders: spenders));
            }
        }

        // 5. Essence offers.
        string[] elements = ["Fire", "Water", "Air", "Poison", "Stone", "Wood"];
        (int Appear, SpenderGroup[] Spenders, int Price, int Priority)[] essenceTiers =
            [(35, iToIii, 99, 8), (45, iToIii, 499, 9), (55, iToIii, 999, 10), (65, iiIii, 1999, 11)];
        // The element's position goes into the loot id, except for the first one: Fire at step 1
        // gives "essence1Booster", Water gives "essence1_1Booster" and Wood "essence1_5Booster".
        // The list of elements in InitializeOfferShopSettings needs the same order, or an offer
        // would point at another element's essence.
        for (int el = 0; el < elements.Length; el++)
        {
            for (int k = 1; k <= 4; k++)
            {
                (int appear, SpenderGroup[] spenders, int price, int priority) = essenceTiers[k - 1];
                // The id is also the source of the store suffix, so its spelling is part of the
                // product id: "Fire Essense offer (1)" becomes "fire_essense_offer_1".
                string id = elements[el] + " Essense offer (" + k.ToString(CultureInfo.InvariantCulture) + ")";
                string loot = "essence" + k.ToString(CultureInfo.InvariantCulture) + (el == 0 ? "" : "_" + el.ToString(CultureInfo.InvariantCulture)) + "Booster";
                AddContextOfferSetting(Offer(new ContextOfferSetting(), id, OfferStoreSuffix(id), loot, price, priority, appear, spenders: spenders));
            }
        }

        // 6. Sale offers.
        (string Id, SpenderGroup[] Spenders, int Appear, int Disappear, bool Repeat, string Loot, int Price)[] sales =
        [
            ("Sale offer", iNp, 0, 0, true, "sell1Booster", 199), ("Sale offer (+50%)", iNp, 0, 0, true, "sell1Booster_50", 199),
            ("Sale offer (+100%)", iNp, 0, 0, true, "sell1Booster_100", 199), ("Sale offer (+200%)", iNp, 0, 0, true, "sell1Booster_200", 199),
            ("Sale offer 3", i, 10, 15, false, "sell3Booster", 499), ("Sale offer 4", i, 15, 20, false, "sell4Booster", 999),
            ("Sale offer 5", [SpenderGroup.I, SpenderGroup.II], 20, 25, false, "sell5Booster", 1499), ("Sale offer 6", iiIii, 25, 30, false, "sell6Booster", 1999),
            ("Sale offer 7", iiIii, 30, 0, false, "sell7Booster", 2499),
        ];
        foreach ((string id, SpenderGroup[] spenders, int appear, int disappear, bool repeat, string loot, int price) in sales)
        {
            // The one repeat flag is passed twice, as repeatable and as rebuyable, so the four
            // "Sale offer" rows at the top are both and the numbered ones are neither.
            // HalfPriceDiscount is called per row, which gives each offer a discount object of its
            // own.
            AddContextOfferSetting(Offer(new ContextOfferSetting(), id, OfferStoreSuffix(id), loot, price, 2, appear, disappear, repeat, repeat, spenders,
                HalfPriceDiscount()));
        }

        // 7. Keys offers.
        AddContextOfferSetting(Offer(new ContextOfferSetting(), "Keys offer", "keys_offer", "sell2Booster", 99, 3, 10, spenders: iNp));
        // Differs from the offer above in id, store suffix and loot only, so a change to price,
        // priority, level or audience normally belongs in both lines.
        AddContextOfferSetting(Offer(new ContextOfferSetting(), "Keys offer 2", "keys_offer_2", "sell2_1Booster", 99, 3, 10, spenders: iNp));

        // 8. Count offers.
        (string Id, SpenderGroup[] Spenders, int Appear, int Disappear, string Loot, int Price)[] counts =
        [
            ("Count offer (1_0)", i, 15, 45, "count0Booster", 499), ("Count offer (2_0)", ii, 30, 0, "count1Booster", 1499),
            ("Count offer (3_0)", i, 15, 45, "count2Booster", 499), ("Count offer (4_0)", ii, 30, 0, "count3Booster", 1499),
        ];
        foreach ((string id, SpenderGroup[] spenders, int appear, int disappear, string loot, int price) in counts)
        {
            // The number in the id counts from 1 and the one in the loot id from 0: "Count offer
            // (1_0)" points at "count0Booster" and "Count offer (4_0)" at "count3Booster".
            AddContextOfferSetting(Offer(new ContextOfferSetting(), id, OfferStoreSuffix(id), loot, price, 3, appear, disappear, spenders: spenders));
        }

        // 9. Box offers (no 019 to 024).
        for (int n = 0; n < 60; n++)
        {
            // Leaves 54 offers out of 60 numbers. The offer items are built for all 60, so the
            // skipped numbers still have content under their headers.
            if (n is >= 19 and <= 24)
                continue;
            // Three digits with leading zeros, so 7 gives "Box007", the store suffix "box007" and
            // the loot "boxOffer007". The header loop in InitializeOfferShopSettings uses the same
            // format, and the two have to agree.
            string digits = n.ToString("D3", CultureInfo.InvariantCulture);
            AddContextOfferSetting(Offer(new ContextOfferSetting(), "Box" + digits, "box" + digits, "boxOffer" + digits, 199, 3, 0,
                spenders: [SpenderGroup.NP]));
        }

        // 10. Progress offers, switched off until the server configures them.
        int[] progressCounts = [5, 10, 20];
        int[] progressPrices = [499, 999, 1999];
        foreach (string letter in new[] { "t", "r" })
        {
            // Counts and prices are paired by index: 5 goes with 499, 10 with 999 and 20 with
            // 1999. Both letters use the same pairs, which makes six offers.
            for (int k = 0; k < progressCounts.Length; k++)
            {
                // One string serves as offer id, store suffix and loot id, for example
                // "starter_t_5". It is already in lower case with underscores, so it does not go
                // through OfferStoreSuffix.
                string id = string.Format(CultureInfo.InvariantCulture, "starter_{0}_{1}", letter, progressCounts[k]);
                // Enum.GetValues lists all spender groups explicitly, so the offer has a filled
                // list here and not the null that a row without spenders gets.
                var offer = Offer(new ProgressOfferSetting(), id, id, id, progressPrices[k], 3, 0, repeatable: false, rebuyable: false,
                    spenders: Enum.GetValues<SpenderGroup>());
                offer.Enabled = false;
                offer.LifeTime = TimeSpan.FromDays(1);
                AddContextOfferSetting(offer);
            }
        }
    }

    /// <summary>The configured context offers by offer id, in the order they were added.</summary>
    public static Dictionary<string, ContextOfferSetting> ContextOfferSettings
    {
        get => _contextOfferSettings;
        private set => _contextOfferSettings = value;
    }

    /// <summary>Adds an offer under its id; an id already there is an error.</summary>
    internal static void AddContextOfferSetting(ContextOfferSetting setting) => _contextOfferSettings.Add(setting.Id, setting);

    /// <summary>The offer of that id, or null (nothing is logged).</summary>
    public static ContextOfferSetting? GetContextOfferSetting(string? key) =>
        key is not null && _contextOfferSettings.TryGetValue(key, out ContextOfferSetting? setting) ? setting : null;

    /// <summary>The first offer, in table order, whose product has that store product id, or null.</summary>
    public static ContextOfferSetting? GetContextOfferSettingOrNullByProductId(string? productId)
    {
        // A linear scan, since the table is keyed by offer id and not by product. A null product
        // id is not rejected; it simply matches none of the offers made by Offer, whose product
        // ids are never null.
        foreach (ContextOfferSetting setting in _contextOfferSettings.Values)
        {
            if (string.Equals(setting.Product.ProductId, productId, StringComparison.Ordinal))
                return setting;
        }
        return null;
    }

    // ----- booster shop items -----

    /// <summary>The boosters sold for in-game currencies, in list order.</summary>
    public static List<ShopItemSetting> ShopSettings => _shopSettings;

    /// <summary>The first shop item with that header (exact), or null without a record.</summary>
    public static ShopItemSetting? GetShopItemSettingByHeader(string? header) =>
        _shopSettings.FirstOrDefault(s => string.Equals(s.Header, header, StringComparison.Ordinal));

    /// <summary>
    /// The order of these calls is the order of ShopSettings, and GetShopItemSettingByHeader
    /// returns the first match in it. Together they add 22 rows, 15 of them from the league table.
    /// Headers are not checked for repeats here, unlike in the dictionaries, so a second row with
    /// the same header would never be found by that lookup.
    /// </summary>
    private static void InitializeShopItems()
    {
        ShopItemsAddRedBoosters();
        ShopItemsAddRareBoosters();
        ShopItemsAddCrewBoosters();
        ShopItemsAddLeagueBoosters();
        ShopItemsAddTowerBoosters();
        ShopItemsAddSpellBoosters();
        ShopItemsAddFeederBoosters();
    }

    /// <summary>
    /// All slots go into one inner list of Loot. The price for several is passed in and not
    /// computed, because the saving differs by row: five rare boosters cost 7500, exactly 5 times
    /// 1500, while ten tower boosters cost 995 instead of 1000. EssenceCurrency is set on each row
    /// and defaults to Fire, so a row priced in ResourceTypes.Essence has to name its own essence,
    /// as the red and hero-token rows do.
    /// </summary>
    private static ShopItemSetting Booster(string header, string title, string description, LootType type, ProfileRegistryKeys key, int price,
        ResourceTypes currency, int rarity, string icon, int xTimes, int xTimesPrice, string[] slots, EssenceTypes essence = EssenceTypes.Fire,
        int minLevel = 0, bool forVideos = false, string? bonusLoot = null, string? bonusText = null, LootInventoryType inventory = LootInventoryType.Cards) => new()
    {
        LootType = type,
        RegistryKey = key,
        Header = header,
        TitleKey = title,
        Description = description,
        ForWatchingVideos = forVideos,
        Currency = currency,
        EssenceCurrency = essence,
        Inventory = inventory,
        Price = price,
        BuyText = "shop_default_buy_button",
        Loot = [slots],
        Rarity = rarity,
        MinLevel = minLevel,
        IconName = icon,
        XTimes = xTimes,
        BonusLootId = bonusLoot,
        XTimesPrice = xTimesPrice,
        BonusLootLocalization = bonusText,
    };

    /// <summary>
    /// Priced in red crystals, with MinLevel 70. Slot ids may repeat: three tower slots and two
    /// crew slots make five entries, and five boosters cost 500 with no saving.
    /// </summary>
    private static void ShopItemsAddRedBoosters() =>
        _shopSettings.Add(Booster("RedBooster", "shop_red_booster_title", "shop_red_booster_desk", LootType.BOOSTER, ProfileRegistryKeys.CommonBooster, 100,
            ResourceTypes.Essence, 1, "red_booster", 5, 500,
            ["RedBoosterTowerSlot", "RedBoosterTowerSlot", "RedBoosterTowerSlot", "RedBoosterCrewSlot", "RedBoosterCrewSlot"],
            EssenceTypes.RedCrystals, minLevel: 70));

    /// <summary>
    /// The only booster row with ForWatchingVideos set.
    /// </summary>
    private static void ShopItemsAddRareBoosters() =>
        _shopSettings.Add(Booster("RareBooster", "shop_rare_booster_title", "shop_rare_booster_desk", LootType.BOOSTER, ProfileRegistryKeys.CommonBooster, 1500,
            ResourceTypes.Lumen, 1, "booster_rare", 5, 7500,
            ["LootBoosterRareCase0Slot0", "LootBoosterRareCase0Slot1", "LootBoosterRareCase0Slot2", "LootBoosterRareCase0Slot3", "LootBoosterRareCase0Slot4"],
            forVideos: true));

    /// <summary>
    /// Both rows put their content in the essence inventory, so they override the default of Cards,
    /// and each has a single loot slot. The essence paid is not the one in the header: the bronze
    /// token row costs HeroSilver and the silver token row HeroGold.
    /// </summary>
    private static void ShopItemsAddCrewBoosters()
    {
        _shopSettings.Add(Booster("CrewBoosterBronzeHeroTokens", "shop_bronze_hero_tokens_booster_title", "shop_bronze_hero_tokens_booster_desk",
            LootType.RANDOM_CARD, ProfileRegistryKeys.RareBooster, 500, ResourceTypes.Essence, 3, "booster_token_bronze", 10, 5000, ["LootBronzeHeroTokens"],
            EssenceTypes.HeroSilver, minLevel: 15, inventory: LootInventoryType.Essences));
        _shopSettings.Add(Booster("CrewBoosterSilverHeroTokens", "shop_silver_hero_tokens_booster_title", "shop_silver_hero_tokens_booster_desk",
            LootType.RANDOM_CARD, ProfileRegistryKeys.RareBooster, 500, ResourceTypes.Essence, 3, "booster_token_silver", 10, 5000, ["LootSilverHeroTokens"],
            EssenceTypes.HeroGold, minLevel: 15, inventory: LootInventoryType.Essences));
    }

    /// <summary>
    /// Ten boosters cost as much as eight in each row, for example 25 each and 200 for ten, or 250
    /// and 2000; a new price needs its counterpart changed by hand. The Stone rows use their own
    /// league's loot in all four slots, and from Bronze3 up only the second slot does, with the
    /// others taken from lower leagues.
    /// </summary>
    private static void ShopItemsAddLeagueBoosters()
    {
        (League League, int Price, int Rarity, int XPrice, string[] Slots)[] rows =
        [
            (League.Stone3, 25, 1, 200, ["r1_stone3_league_loot", "r1_stone3_league_loot", "r1_stone3_league_loot", "r1_stone3_league_loot"]),
            (League.Stone2, 25, 1, 200, ["r1_stone2_league_loot", "r1_stone2_league_loot", "r1_stone2_league_loot", "r1_stone2_league_loot"]),
            (League.Stone1, 25, 1, 200, ["r1_stone1_league_loot", "r1_stone1_league_loot", "r1_stone1_league_loot", "r1_stone1_league_loot"]),
            (League.Bronze3, 50, 2, 400, ["r1_stone1_league_loot", "r2_bronze3_league_loot", "r1_stone1_league_loot", "r1_stone1_league_loot"]),
            (League.Bronze2, 50, 2, 400, ["r1_stone1_league_loot", "r2_bronze2_league_loot", "r1_stone1_league_loot", "r1_stone1_league_loot"]),
            (League.Bronze1, 50, 2, 400, ["r1_stone1_league_loot", "r2_bronze1_league_loot", "r1_stone1_league_loot", "r1_stone1_league_loot"]),
            (League.Silver3, 150, 2, 1200, ["r2_bronze1_league_loot", "r3_Silver3_league_loot", "r1_stone1_league_loot", "r1_stone1_league_loot"]),
            (League.Silver2, 150, 2, 1200, ["r2_bronze1_league_loot", "r3_Silver2_league_loot", "r1_stone1_league_loot", "r1_stone1_league_loot"]),
            (League.Silver1, 150, 2, 1200, ["r2_bronze1_league_loot", "r3_Silver1_league_loot", "r1_stone1_league_loot", "r1_stone1_league_loot"]),
            (League.Gold3, 200, 3, 1600, ["r3_Silver1_league_loot", "r4_Gold3_league_loot", "r2_bronze1_league_loot", "r1_stone1_league_loot"]),
            (League.Gold2, 200, 3, 1600, ["r3_Silver1_league_loot", "r4_Gold2_league_loot", "r2_bronze1_league_loot", "r1_stone1_league_loot"]),
            (League.Gold1, 200, 3, 1600, ["r3_Silver1_league_loot", "r4_Gold1_league_loot", "r2_bronze1_league_loot", "r1_stone1_league_loot"]),
            (League.Legend3, 250, 4, 2000, ["r3_Silver1_league_loot", "r4_Legend3_league_loot", "r2_bronze1_league_loot", "r1_stone1_league_loot"]),
            (League.Legend2, 250, 4, 2000, ["r4_Legend3_league_loot", "r5_Legend2_league_loot", "r3_Silver1_league_loot", "r2_bronze1_league_loot"]),
            (League.Legend1, 250, 4, 2000, ["r4_Legend3_league_loot", "r5_Legend1_league_loot", "r3_Silver1_league_loot", "r2_bronze1_league_loot"]),
        ];
        foreach ((League league, int price, int rarity, int xPrice, string[] slots) in rows)
        {
            // The enum member's name goes into the header and the first loot id, so renaming a
            // League member would change both. Stone3 gives "Stone3LeagueBooster" and
            // "leagueMine_Stone3_Loot_Fuse", which with the four slots of the row makes five loot
            // entries.
            string name = league.ToString();
            ShopItemSetting row = Booster(name + "LeagueBooster", "shop_league_booster_title", "shop_league_booster_desk", LootType.BOOSTER,
                ProfileRegistryKeys.CommonBooster, price, ResourceTypes.Premium, rarity, "booster_rare", 10, xPrice,
                ["leagueMine_" + name + "_Loot_Fuse", .. slots]);
            // Booster has no parameter for the league, so it is set on the finished row before the
            // row joins the list.
            row.CurrentTopLeague = league;
            _shopSettings.Add(row);
        }
    }

    /// <summary>
    /// Ten cost 995 instead of 1000, and the row also names a bonus loot with its own text key. The
    /// bonus id is covered by ShopRowsWithMissingLoot, which looks at BonusLootId as well as the
    /// slots.
    /// </summary>
    private static void ShopItemsAddTowerBoosters() =>
        _shopSettings.Add(Booster("TowerBooster", "shop_tower_booster_title", "shop_tower_booster_desk", LootType.BOOSTER, ProfileRegistryKeys.RareBooster, 100,
            ResourceTypes.Premium, 3, "booster_tower", 10, 995,
            ["LootBoosterTowerCase0Slot0", "LootBoosterTowerCase0Slot1", "LootBoosterTowerCase0Slot2", "LootBoosterTowerCase0Slot3", "LootBoosterTowerCase0Slot4"],
            bonusLoot: "LootPremiumTowersX10", bonusText: "booster_tower_bonus"));

    private static void ShopItemsAddSpellBoosters() =>
        _shopSettings.Add(Booster("MagicBooster", "shop_magic_booster_title", "shop_magic_booster_desk", LootType.BOOSTER, ProfileRegistryKeys.RareBooster, 100,
            ResourceTypes.Premium, 3, "booster_magic", 10, 995,
            ["LootBoosterMagicCase0Slot0", "LootBoosterMagicCase0Slot1", "LootBoosterMagicCase0Slot2", "LootBoosterMagicCase0Slot3", "LootBoosterMagicCase0Slot4"],
            bonusLoot: "LootPremiumMagicX10", bonusText: "booster_magic_bonus"));

    /// <summary>
    /// Slot 0 is used three times, followed by slots 3 and 4, so the booster still has five entries
    /// although only three loot tables are named.
    /// </summary>
    private static void ShopItemsAddFeederBoosters() =>
        _shopSettings.Add(Booster("FeederBooster", "shop_feeder_booster_title", "shop_feeder_booster_desk", LootType.BOOSTER, ProfileRegistryKeys.RareBooster, 100,
            ResourceTypes.Premium, 3, "booster_enchants", 10, 995,
            ["LootBoosterFeederCase0Slot0", "LootBoosterFeederCase0Slot0", "LootBoosterFeederCase0Slot0", "LootBoosterFeederCase0Slot3", "LootBoosterFeederCase0Slot4"],
            bonusLoot: "LootPremiumFeederX10", bonusText: "booster_feeder_bonus"));

    // ----- random-shop slots -----

    /// <summary>The slot setting a failed lookup answers with; no loot table has its id.</summary>
    private static RandomShopSlotSettings RandomShopFallbackSlot() => new("RandomShopLootSlot1", 1f, null);

    private static void InitializeRandomShopItems()
    {
        // There is one more tier than there are level rows. The last one, for levels 81 to 85, has
        // no row of its own and is reached only by slots that look above the player's tier.
        string[] tiers = ["RSL_l_01_07", "RSL_l_08_14", "RSL_l_15_23", "RSL_l_24_32", "RSL_l_33_41", "RSL_l_42_50", "RSL_l_51_60", "RSL_l_61_70", "RSL_l_71_79",
            "RSL_l_80_80", "RSL_l_81_85"];
        // Each number is the lower bound in the tier name of the same position, apart from the
        // first, where 0 lets levels below 1 match as well. The two lists must stay aligned,
        // because the slots pick their tier by row number.
        int[] minLevels = [0, 8, 15, 24, 33, 42, 51, 61, 71, 80];
        const float lumenMultiplier = 1f, premiumMultiplier = 1f;
        // Slot kinds: L Lumen (the tier below, low), P plain (own tier), R Premium (tier above), S second Premium (two above).
        var groups = new (SpenderGroup Group, string Kinds)[]
        {
            (SpenderGroup.NP, "LPRLPR"), (SpenderGroup.I, "LPRPLR"), (SpenderGroup.II, "LPRPRL"),
            (SpenderGroup.III, "LPRRLP"), (SpenderGroup.IV, "LPSRLP"), (SpenderGroup.V, "LPSRPS"),
        };
        // The table is filled in a local and assigned to the field only at the end, so a reader
        // never sees it half built.
        var table = new Dictionary<SpenderGroup, (int, RandomShopSlotSettings[])[]>();
        foreach ((SpenderGroup group, string kinds) in groups)
        {
            var rows = new (int, RandomShopSlotSettings[])[minLevels.Length];
            for (int row = 0; row < minLevels.Length; row++)
            {
                var slots = new RandomShopSlotSettings[kinds.Length];
                for (int s = 0; s < kinds.Length; s++)
                {
                    // At row 2, level 15, L gives "RSL_l_08_14_low", P "RSL_l_15_23", R
                    // "RSL_l_24_32" and S "RSL_l_33_41". Rows 0 and 1 have no low tier to fall
                    // back on and use the first tier for L. At the last row R takes the final
                    // tier, so tiers must stay longer than minLevels, and S is held at that tier
                    // instead of running past the end. Any letter other than L, P and R is treated
                    // as S.
                    slots[s] = kinds[s] switch
                    {
                        'L' => new RandomShopSlotSettings(row < 2 ? tiers[0] : tiers[row - 1] + "_low", lumenMultiplier, ResourceTypes.Lumen),
                        'P' => new RandomShopSlotSettings(tiers[row], 1f, null),
                        'R' => new RandomShopSlotSettings(tiers[row + 1], premiumMultiplier, ResourceTypes.Premium),
                        _ => new RandomShopSlotSettings(row + 2 < tiers.Length ? tiers[row + 2] : tiers[^1], premiumMultiplier, ResourceTypes.Premium),
                    };
                }
                rows[row] = (minLevels[row], slots);
            }
            table.Add(group, rows);
        }
        _randomShopLoots = table;
    }

    /// <summary>
    /// The slot setting of the last level row at or below the player's level, or null below the first
    /// row; an unknown group or a slot index past a row's slots is an error answered with the fallback.
    /// </summary>
    public static RandomShopSlotSettings? GetLootForRandomShopSlot(int index, int playerLevel, SpenderGroup spenderGroup)
    {
        // The group is checked first, so an unknown one gets the fallback slot whatever the level
        // or index.
        if (!_randomShopLoots.TryGetValue(spenderGroup, out var rows))
        {
            Log.Error(LogChannels.Purchases, "Random Shop. Cennot find loot for spender group {0}", spenderGroup);
            return RandomShopFallbackSlot();
        }
        RandomShopSlotSettings? result = null;
        foreach ((int minLevel, RandomShopSlotSettings[] slots) in rows)
        {
            if (minLevel > playerLevel)
                return result;
            // Checked after the level, so a player below the first row gets null even with an
            // index that is too large. Indexes count from 0, and each group has six slots.
            if (index >= slots.Length)
            {
                Log.Error(LogChannels.Purchases, "Random Shop. Slot index larger than loot array size.");
                return RandomShopFallbackSlot();
            }
            result = slots[index];
        }
        // Reached when no row lies above the level, that is from level 80 on.
        return result;
    }

    /// <summary>Every slot setting of the table (checks and tools).</summary>
    internal static IEnumerable<(SpenderGroup Group, int MinLevel, RandomShopSlotSettings[] Slots)> RandomShopSlotRows =>
        _randomShopLoots.SelectMany(kv => kv.Value.Select(r => (kv.Key, r.MinLevel, r.Slots)));

    // ----- offer shop items -----

    private static OfferItemSetting OfferRow(string header, string buyKey, LootInventoryType inventory, string[] loot, int rarity, string icon,
        OfferPreviewMode preview)
    {
        // Text keys: the stem before "Booster" in lower case, and the digits after it as a suffix.
        int at = header.IndexOf("Booster", StringComparison.Ordinal);
        // The header must contain "Booster" in exactly this case. Without it the position is -1
        // and the slice throws, which is why the "boxOffer" and "starter_" rows are built directly
        // and not through this method.
        string stem = header[..at].ToLowerInvariant();
        // Keeps everything after the first "Booster": "sell1Booster_50" splits into "sell1" and
        // "_50", and the title key becomes "shop_sell1_booster_title_50". "MTSBooster" leaves no
        // suffix and gives "shop_mts_booster_title".
        string suffix = header[(at + "Booster".Length)..];
        return new OfferItemSetting
        {
            Header = header,
            RegistryKey = ProfileRegistryKeys.RareBooster,
            TitleKey = "shop_" + stem + "_booster_title" + suffix,
            BuyText = buyKey,
            Description = "shop_" + stem + "_booster_desk" + suffix,
            Caption = "shop_" + stem + "_booster_caption" + suffix,
            LootType = LootType.BOOSTER,
            Inventory = inventory,
            Loot = [loot],
            Rarity = rarity,
            IconName = icon,
            Preview = preview,
        };
    }

    /// <summary>
    /// The amount is written twice in the id, so 30 keys are "GMOL_currency_Keys_m_30_30". The
    /// invariant culture keeps the digits free of regional formatting, since the result is an id
    /// and not a text for display.
    /// </summary>
    private static string Amount(string resource, int amount) =>
        "GMOL_currency_" + resource + "_m_" + amount.ToString(CultureInfo.InvariantCulture) + "_" + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Same pattern for essences: 700 of Fire is "GMOL_essence_Fire_m_700_700".
    /// </summary>
    private static string EssenceAmount(string essence, int amount) =>
        "GMOL_essence_" + essence + "_m_" + amount.ToString(CultureInfo.InvariantCulture) + "_" + amount.ToString(CultureInfo.InvariantCulture);

    private static void InitializeOfferShopSettings()
    {
        // Has to come before the first AddOfferShopSettings call, which adds to this field. That
        // method returns a handle whose disposal takes the row out again; the handles are dropped
        // here without being disposed, so the rows stay.
        _offerShopSettings = new Dictionary<string, OfferItemSetting>(StringComparer.Ordinal);
        const string defaultBuy = "shop_default_buy_button";
        const OfferPreviewMode cardsPreview = OfferPreviewMode.Cards;

        OfferItemSetting mts = OfferRow("MTSBooster", defaultBuy, LootInventoryType.Cards, ["GMOL_card_fireball_magic_r1_l5_c5"], 3, "mts_offer", OfferPreviewMode.None);
        // Set after the row is built because OfferRow has no parameter for it; no other offer item
        // sets it here.
        mts.ForMTS = true;
        AddOfferShopSettings(mts);

        const string fuse = "GMOL_card_fuse_enchant_tower_lAdaptive_c0";
        (string Nums, string[] Loot, int Rarity)[] firstBuy =
        [
            ("1_0", ["GMOL_card_detonator_tower_r3_l1_c2", fuse, Amount("Keys", 30)], 3),
            ("1_1", ["GMOL_card_detonator_tower_r3_l1_c2", fuse, Amount("Premium", 100)], 3),
            ("1_2", ["GMOL_card_detonator_tower_r3_l1_c2", fuse, Amount("Lumen", 11000)], 3),
            ("2_0", ["GMOL_card_ray_tower_r4_l1_c1", fuse, Amount("Premium", 200)], 4),
            ("2_1", ["GMOL_card_buff_tower_r4_l1_c1", fuse, Amount("Premium", 200)], 4),
            ("2_2", ["GMOL_card_horrifying_tower_r4_l1_c1", fuse, Amount("Premium", 200)], 4),
            ("3_0", ["GMOL_card_machinegun_tower_r2_l1_c3", Amount("Premium", 100)], 4),
            ("3_1", ["GMOL_card_t_shoot_tower_r2_l1_c3", Amount("Premium", 100)], 4),
            ("3_2", ["GMOL_card_dragon_tower_r2_l1_c3", Amount("Premium", 100)], 4),
            ("4_0", [Amount("Premium", 200), Amount("Keys", 50), Amount("Lumen", 2000)], 4),
            ("5_0", ["GMOL_card_fireball_magic_r1_l1_c5", Amount("Premium", 100)], 4),
            ("5_1", ["GMOL_card_thunderball_magic_r3_l1_c3", Amount("Premium", 100)], 4),
            ("6_0", ["GMOL_rune_upgrade_tower_rune1_r3", Amount("Premium", 200)], 4),
        ];
        // The headers must equal the loot ids of the first-purchase context offers, which are
        // built from the same number pairs. Rarity here describes the offer item itself and is
        // chosen per row, apart from the rarity written inside a loot id.
        foreach ((string nums, string[] loot, int rarity) in firstBuy)
            AddOfferShopSettings(OfferRow("firstbuy" + nums + "Booster", defaultBuy, LootInventoryType.Cards, loot, rarity, "firstbuy_offer", cardsPreview));

        // The order has to follow the counter offers in InitializeContextOfferSettings, since the
        // two lists meet only through the number in "counter0Booster" to "counter7Booster". Moving
        // a card in one list alone would make an offer hand out a different card from the one it
        // checks for.
        string[] counterCards = ["air_tower_lAdaptive_c1", "engineer_tower_lAdaptive_c1", "flare_magic_lAdaptive_c3", "witch_magic_lAdaptive_c3",
            "xray_tower_lAdaptive_c1", "trample_tower_lAdaptive_c1", "cone_tower_lAdaptive_c1", "snow_tower_lAdaptive_c1"];
        for (int n = 0; n < counterCards.Length; n++)
        {
            // Positions 2 and 3 are the two magic cards, flare and witch, and get the magic icon;
            // the remaining six are towers.
            AddOfferShopSettings(OfferRow("counter" + n.ToString(CultureInfo.InvariantCulture) + "Booster", defaultBuy, LootInventoryType.Cards,
                ["GMOL_card_" + counterCards[n]], 3, n is 2 or 3 ? "counter_offer_magic" : "counter_offer_tower", cardsPreview));
        }

        (string Set, string Kind, string[] Stats)[] runeSets =
        [
            ("towerrune1", "_tower", ["damage", "damage", "damage", "upgrade", "range", "universal", "firerate"]),
            ("towerrune2", "_tower", ["universal", "damage", "effectiveness", "upgrade", "effectiveness", "universal", "effectiveness"]),
            ("towerrune3", "_tower", ["upgrade", "damage", "chance", "upgrade", "duration", "universal", "chance"]),
            ("towerrune4", "_tower", ["hp", "damage", "hp", "upgrade", "taunt", "universal", "hp"]),
            ("magicrune1", "_magic", ["damage", "damage", "damage", "range", "usecooldown", "universal", "range"]),
            ("magicrune2", "_magic", ["livetime", "damage", "damage", "range", "usecooldown", "universal", "livetime"]),
            ("magicrune3", "_magic", ["universal", "damage", "duration", "range", "duration", "universal", "range"]),
            ("magicrune4", "_magic", ["universal", "damage", "effectiveness", "range", "effectiveness", "universal", "effectiveness"]),
        ];
        (string Suffix, int Slots, int Copies, int LootRarity, int Rarity)[] runeTiers =
            [("_0", 3, 2, 1, 2), ("_00", 4, 2, 2, 3), ("", 5, 1, 3, 4), ("_1", 5, 1, 4, 5), ("_2", 7, 1, 4, 5), ("_3", 7, 1, 5, 6)];
        foreach ((string set, string kind, string[] stats) in runeSets)
        {
            foreach ((string suffix, int slots, int copies, int lootRarity, int rarity) in runeTiers)
            {
                // The "or" belongs to the pattern, so the test reads: the taunt set, and either of
                // the two suffixes. It matches the taunt set's first tier of 3 among the context
                // offers, so no offer points at the rows left out.
                if (set == "towerrune4" && suffix is "_0" or "_00")
                    continue;
                var loot = new List<string>();
                // The position p selects the stat and also gives the rune number in the id. Tiers
                // with fewer slots use only the front of the stats list, so its order decides what
                // the smaller sets contain.
                for (int p = 1; p <= slots; p++)
                {
                    int r = lootRarity;
                    // In the lowest tier certain runes are raised from rarity 1 to 2: the whole of
                    // towerrune2, the third rune of towerrune3, the first of magicrune3, and the
                    // first and third of magicrune4.
                    if (suffix == "_0" && (set == "towerrune2" || (set == "towerrune3" && p == 3) || (set == "magicrune3" && p == 1)
                        || (set == "magicrune4" && p is 1 or 3)))
                        r = 2;
                    // For towerrune1 with suffix "_0" the first id is
                    // "GMOL_rune_damage_tower_rune1_r1". The two lowest tiers list each id twice,
                    // so three slots make six loot entries and four slots make eight.
                    string id = "GMOL_rune_" + stats[p - 1] + kind + "_rune" + p.ToString(CultureInfo.InvariantCulture) + "_r" + r.ToString(CultureInfo.InvariantCulture);
                    for (int copy = 0; copy < copies; copy++)
                        loot.Add(id);
                }
                // One row is shown with rarity 2 instead of the tier's 3. Only the row is
                // affected, as its loot ids are already built.
                int rowRarity = set == "magicrune3" && suffix == "_00" ? 2 : rarity;
                AddOfferShopSettings(OfferRow(set + suffix + "Booster", defaultBuy, LootInventoryType.Runes, [.. loot], rowRarity, "runes_offer",
                    OfferPreviewMode.Runes));
            }
        }

        string[] elements = ["Fire", "Water", "Air", "Poison", "Stone", "Wood"];
        (int Essence, int Lumen)[] essenceTiers = [(700, 5000), (2000, 10000), (5500, 25000), (15000, 50000)];
        for (int t = 1; t <= 4; t++)
        {
            for (int el = 0; el < elements.Length; el++)
            {
                // Repeats the header rule of the essence context offers: no number for the first
                // element, then "_1" to "_5". The loops are nested the other way round here, which
                // affects the order of the rows but not their headers.
                string header = "essence" + t.ToString(CultureInfo.InvariantCulture) + (el == 0 ? "" : "_" + el.ToString(CultureInfo.InvariantCulture)) + "Booster";
                // Each row grants the essence and Lumen together: step 1 of Fire gives 700 essence
                // and 5000 Lumen, step 4 gives 15000 and 50000.
                AddOfferShopSettings(OfferRow(header, defaultBuy, LootInventoryType.Essences,
                    [EssenceAmount(elements[el], essenceTiers[t - 1].Essence), Amount("Lumen", essenceTiers[t - 1].Lumen)], 3, "essense_offer", cardsPreview));
            }
        }

        (string Header, string Buy, string Resource, int Amount)[] sales =
        [
            ("sell1Booster", "shop_sell1_buy_button", "Premium", 200), ("sell1Booster_50", "shop_sell1_buy_button", "Premium", 300),
            ("sell1Booster_100", "shop_sell1_buy_button", "Premium", 400), ("sell1Booster_200", "shop_sell1_buy_button", "Premium", 600),
            ("sell2Booster", "shop_sell2_buy_button", "Keys", 30), ("sell2_1Booster", "shop_sell2_1_buy_button", "Keys", 30),
            ("sell3Booster", "shop_sell3_buy_button", "Premium", 550), ("sell4Booster", "shop_sell4_buy_button", "Premium", 1200),
            ("sell5Booster", "shop_sell5_buy_button", "Premium", 1800), ("sell6Booster", "shop_sell6_buy_button", "Premium", 2500),
            ("sell7Booster", "shop_sell7_buy_button", "Premium", 3500),
        ];
        // The suffixed rows carry the bonus already worked out: 200 Premium becomes 300 for "_50",
        // 400 for "_100" and 600 for "_200". A change of the base amount therefore needs all four
        // rows changed.
        foreach ((string header, string buy, string resource, int amount) in sales)
        {
            AddOfferShopSettings(OfferRow(header, buy, LootInventoryType.Cards, [Amount(resource, amount)], 3, resource == "Keys" ? "keys_offer" : "premium_offer",
                cardsPreview));
        }

        (string Kind, int Rarity)[] countRows = [("tower", 3), ("tower", 4), ("magic", 3), ("magic", 4)];
        for (int n = 0; n < countRows.Length; n++)
        {
            // Row 0 gives "GMOL_card_use_enchant_tower_r3_l1_c0" and row 3 the magic card of
            // rarity 4. The id is listed twice in the loot, so the offer contains two.
            string card = "GMOL_card_use_enchant_" + countRows[n].Kind + "_r" + countRows[n].Rarity.ToString(CultureInfo.InvariantCulture) + "_l1_c0";
            string num = n.ToString(CultureInfo.InvariantCulture);
            AddOfferShopSettings(OfferRow("count" + num + "Booster", "shop_count" + num + "_buy_button", LootInventoryType.Cards, [card, card], 3,
                "counter_offer_" + countRows[n].Kind, cardsPreview));
        }

        // Built without OfferRow, because "boxOffer000" has no "Booster" to split at. All 60 rows
        // share the same texts and the same loot of 1000 Lumen and differ only in the header.
        for (int n = 0; n < 60; n++)
        {
            AddOfferShopSettings(new OfferItemSetting
            {
                Header = "boxOffer" + n.ToString("D3", CultureInfo.InvariantCulture),
                RegistryKey = ProfileRegistryKeys.RareBooster,
                TitleKey = "shop_booster_title_untset",
                BuyText = "shop_buuster_buy_unset",
                Description = "shop_booster_desk_unset",
                Caption = "shop_booster_caption_unset",
                LootType = LootType.BOOSTER,
                Inventory = LootInventoryType.Cards,
                Loot = [[Amount("Lumen", 1000)]],
                Rarity = 0,
                IconName = "premium_offer",
                Preview = cardsPreview,
            });
        }

        // Read back from the table, so the count rows have to be added before this point; the
        // indexer throws if the row is missing.
        OfferItemSetting count3 = _offerShopSettings["count3Booster"];
        foreach (int n in new[] { 5, 10, 20 })
        {
            foreach (string s in new[] { "t", "r" })
            {
                // The six rows borrow the texts of the fourth count offer, and the spread copies
                // its loot ids into a new list, so changing the loot of one row does not affect
                // the others. The header uses the same format string as the progress offers that
                // point here.
                AddOfferShopSettings(new OfferItemSetting
                {
                    Header = string.Format(CultureInfo.InvariantCulture, "starter_{0}_{1}", s, n),
                    RegistryKey = ProfileRegistryKeys.RareBooster,
                    TitleKey = count3.TitleKey,
                    BuyText = count3.BuyText,
                    Description = count3.Description,
                    Caption = count3.Caption,
                    LootType = LootType.BOOSTER,
                    Inventory = LootInventoryType.Cards,
                    Loot = [[.. count3.Loot![0]]],
                    Rarity = 3,
                    IconName = "counter_offer_magic",
                    Preview = cardsPreview,
                });
            }
        }
    }

    // ----- sale shop items -----

    private static void InitializeSaleShopSettings()
    {
        // Filled through AddSaleShopSettings, whose removal handles are dropped here so that the
        // rows stay. A repeated header would throw from that method.
        _saleShopSettings = new Dictionary<string, ShopItemSetting>(StringComparer.Ordinal);
        (string Tier, int PackTier, string Sale, string? CaptionSale, string Icon, string Range, bool Bonuses)[] tiers =
        [
            ("1", 1, "1", null, "gold_stars", "saleShopOfferRange1", true),
            ("2", 2, "2", null, "gold_bag", "saleShopOfferRange2", true),
            ("5", 5, "3", null, "gold_bag", "saleShopOfferRange3", true),
            ("10", 10, "4", null, "gold_chest", "saleShopOfferRange4", true),
            ("10_1", 10, "4", "4_1", "gold_chest", "saleShopOfferRange4_1", true),
            ("20", 20, "6", null, "gold_chest", "saleShopOfferRange6", true),
            ("20_1", 20, "6", "6_1", "gold_chest", "saleShopOfferRange6_1", true),
            ("25", 25, "5", null, "gold_chest", "saleShopOfferRange5", false),
            ("40", 40, "7", null, "gold_chest", "saleShopOfferRange5", true),
        ];
        foreach ((string tier, int packTier, string sale, string? captionSale, string icon, string range, bool bonuses) in tiers)
        {
            // The pack comes from PackTier and not from the tier's name, so "10" and "10_1" sell
            // the same pack and differ in header, caption and range.
            string pack = StoreProducts.LootId(StoreProducts.PremiumPack(packTier));
            // Eight tiers come in four versions and tier 25 in one, which makes 33 rows. The bonus
            // suffix is added to the pack's loot id as well, so each version needs a loot table of
            // that name.
            foreach (string bonus in bonuses ? new[] { "", "_50", "_100", "_200" } : [""])
            {
                // For tier "10_1" with "_50" the header is "premiumtier10_1_sale_loot_50", the
                // title "shop_sale4_title_50" and the caption "shop_sale4_1_booster_caption_50".
                // Only the caption uses CaptionSale; title and description keep the plain sale
                // number.
                AddSaleShopSettings(new ShopItemSetting
                {
                    Header = "premiumtier" + tier + "_sale_loot" + bonus,
                    TitleKey = "shop_sale" + sale + "_title" + bonus,
                    Caption = "shop_sale" + (captionSale ?? sale) + "_booster_caption" + bonus,
                    Description = "shop_sale" + sale + "_booster_desk" + bonus,
                    BuyText = "shop_default_buy_button",
                    IconName = icon,
                    Loot = [[pack + bonus, range]],
                    LootType = LootType.BOOSTER,
                    RegistryKey = ProfileRegistryKeys.RareBooster,
                });
            }
        }
    }

    /// <summary>The offer shop: the content records of offers by header.</summary>
    public static Dictionary<string, OfferItemSetting> OfferShopSettings => _offerShopSettings;

    /// <summary>The sale shop: the records of the packs on sale by header.</summary>
    public static Dictionary<string, ShopItemSetting> SaleShopSettings => _saleShopSettings;

    // ----- video rewards and zone-event shop items -----

    /// <summary>The placement (and shop item) of the rewarded video shown where no other placement is asked for.</summary>
    public const string DefaultRewardedVideo = "DefaultRewardedVideo";

    private static void InitializeSupersonicShopSettings()
    {
        // Keys are compared ordinally. Rows are added with Add, so a repeated key stops the build
        // with an exception instead of replacing the earlier row.
        _supersonicShopSettings = new Dictionary<string, SupersonicItemSettings>(StringComparer.Ordinal);
        string tierOnePack = StoreProducts.LootId(StoreProducts.PremiumPack(1));
        _supersonicShopSettings.Add(DefaultRewardedVideo, new SupersonicItemSettings
        {
            Id = DefaultRewardedVideo, LootId = VideoRewardLoot, IconName = "gold_stars", TitleKey = "default_reward_video_title", Placement = DefaultRewardedVideo,
            Type = RewardType.Video, AvaibleInShop = true,
        });
        _supersonicShopSettings.Add("DefaultOfferwal", new SupersonicItemSettings
        {
            Id = "DefaultOfferwal", LootId = string.Empty, IconName = "gold_stars", TitleKey = "default_offerwall_title", Placement = string.Empty,
            Type = RewardType.Offerwall, AvaibleInShop = true,
        });
        // One string serves as key, id, title key and placement. These two rows have AvaibleInShop
        // false, while the two above have it true.
        foreach (string placement in new[] { "video_lumen", "video_premium" })
        {
            _supersonicShopSettings.Add(placement, new SupersonicItemSettings
            {
                Id = placement, LootId = tierOnePack, IconName = "gold_stars", TitleKey = placement, Placement = placement, Type = RewardType.Video, AvaibleInShop = false,
            });
        }
    }

    /// <summary>The video-reward placements by key.</summary>
    public static Dictionary<string, SupersonicItemSettings> SupersonicItemSettings => _supersonicShopSettings;

    /// <summary>The video-reward placement of that key, or null with an error record.</summary>
    public static SupersonicItemSettings? GetSupersonicShopSetting(string id)
    {
        // TryGetValue throws on a null key, so null is replaced before the lookup and takes the
        // same path as an unknown id. GetEventShopSettings below rejects null with an exception
        // instead.
        if (_supersonicShopSettings.TryGetValue(id ?? "", out SupersonicItemSettings? setting))
            return setting;
        Log.Error(LogChannels.Profile, "Failed to get supersonic settings for id: {0}", id);
        return null;
    }

    private static void InitializeEventShopSettings()
    {
        _eventShopSettings = new Dictionary<string, EventShopItemSetting>(StringComparer.Ordinal);
        // Numbers run from 1 to 5. Number 1 gives the booster id, header and title key
        // "Zone51_Booster1" and the single loot id "LootBoosterZone51Booster1Slot0". The table is
        // keyed by booster id, so that is the string to look the row up by.
        for (int n = 1; n <= 5; n++)
        {
            string num = n.ToString(CultureInfo.InvariantCulture);
            AddEventShopSettings(new EventShopItemSetting
            {
                BoosterId = "Zone51_Booster" + num,
                LootItemsCount = 1,
                Header = "Zone51_Booster" + num,
                RegistryKey = ProfileRegistryKeys.RareBooster,
                TitleKey = "Zone51_Booster" + num,
                BuyText = "shop_default_buy_button",
                Description = "shop_zone51_booster" + num + "_desk",
                Inventory = LootInventoryType.Cards,
                Loot = [["LootBoosterZone51Booster" + num + "Slot0"]],
                Rarity = 3,
                IconName = "booster_zone51_" + num,
            });
        }
    }

    /// <summary>Adds a zone-event booster under its booster id; an id already there is an error.</summary>
    internal static void AddEventShopSettings(EventShopItemSetting settings) => _eventShopSettings.Add(settings.BoosterId!, settings);

    /// <summary>The zone-event shop record of that booster id, or null with an error record.</summary>
    public static EventShopItemSetting? GetEventShopSettings(string id)
    {
        // Null is a caller's mistake and throws, while an unknown id is logged and answered with
        // null, so callers have to handle a missing row.
        ArgumentNullException.ThrowIfNull(id);
        if (_eventShopSettings.TryGetValue(id, out EventShopItemSetting? setting))
            return setting;
        Log.Error(LogChannels.Profile, "Failed to get event shop settings for id: {0}", id);
        return null;
    }

    /// <summary>
    /// The shop and offer rows that name a loot table the registry lacks, one line each
    /// ("table kind 'row': loot id"). The offer loot ("GMOL_") and the random-shop fallback are
    /// checked like every other id.
    /// </summary>
    public static IReadOnlyList<string> ShopRowsWithMissingLoot()
    {
        var faults = new List<string>();
        void Check(string kind, string? row, IEnumerable<string?> ids)
        {
            // Distinct works within one row, so an id used in three slots of a booster is reported
            // once for that booster, though another row naming it is reported again.
            foreach (string? id in ids.Distinct())
            {
                // Unset ids are skipped, because most rows leave LootId or BonusLootId without a
                // value and that is not a missing table.
                if (!string.IsNullOrEmpty(id) && !_lootSettings.ContainsKey(id))
                    faults.Add($"{kind} '{row}': {id}");
            }
        }
        // Gathers each place where a row can name loot: all slots of all inner lists, then the
        // row's own loot id and its bonus. A row without a Loot list contributes only the last
        // two.
        static IEnumerable<string?> LootOf(ShopItemSetting s) => (s.Loot ?? []).SelectMany(c => c).Append(s.LootId).Append(s.BonusLootId);
        foreach (ShopItemSetting s in _shopSettings)
            Check("shop item", s.Header, LootOf(s));
        foreach (OfferItemSetting s in _offerShopSettings.Values)
            Check("offer item", s.Header, LootOf(s));
        foreach (ShopItemSetting s in _saleShopSettings.Values)
            Check("sale item", s.Header, LootOf(s));
        foreach (EventShopItemSetting s in _eventShopSettings.Values)
            Check("event shop item", s.Header, LootOf(s));
        foreach (var (key, s) in _supersonicShopSettings)
            Check("video reward", key, [s.LootId]);
        // The label combines group and row level, for example "NP from level 8", since these slots
        // have no header of their own.
        foreach (var (group, minLevel, slots) in RandomShopSlotRows)
            Check("random-shop slot", $"{group} from level {minLevel}", slots.Select(s => (string?)s.Loot));
        foreach (ContextOfferSetting offer in _contextOfferSettings.Values)
        {
            // Checked against the offer items and not the loot registry, because a context offer's
            // loot id is a header there. The loot behind that header is covered by the offer item
            // loop above, so together the two checks follow an offer down to its loot tables.
            if (offer.Product.LootId is { } loot && !_offerShopSettings.ContainsKey(loot))
                faults.Add($"context offer '{offer.Id}': no offer item {loot}");
        }
        // An empty list means that each id checked was found. Nothing is thrown or logged, so the
        // caller decides what a fault leads to.
        return faults;
    }
}
