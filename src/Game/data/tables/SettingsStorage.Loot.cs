namespace Korv;

/// <summary>
/// The loot tables (build step 6), the offer loot (step 19), the predefined loot of map points
/// (step 22) and the endless-mode rune lists (step 23). The loot tables are keyed by their id and
/// registered only through <see cref="CreateLootSettings"/>.
/// </summary>
public static partial class SettingsStorage
{
    private static Dictionary<string, LootSettings> _lootSettings = null!;

    /// <summary>Room for the tables the build registers (16,544), so the registry fills without growing.</summary>
    private const int LootTableCapacity = 16_600;
    private static HashSet<string> _premiumShopLoot = null!;
    private static HashSet<string> _randomLoot = null!;
    private static HashSet<string> _offerLootSettings = null!;

    /// <summary>Every loot table by id.</summary>
    public static IReadOnlyDictionary<string, LootSettings> LootSettings => _lootSettings;

    /// <summary>The loot table of that id, or null.</summary>
    public static LootSettings? GetLootSettings(string id) =>
        _lootSettings.TryGetValue(id, out LootSettings? settings) ? settings : null;

    /// <summary>Ids of the premium-shop and subscription tables.</summary>
    public static HashSet<string> PremiumShopLoot => _premiumShopLoot;

    /// <summary>Ids of the random-shop loot tables.</summary>
    public static HashSet<string> RandomLoot => _randomLoot;

    /// <summary>Ids of the offer loot tables.</summary>
    public static HashSet<string> OfferLootSettings => _offerLootSettings;

    /// <summary>Never filled: no table is a default loot.</summary>
    public static string[]? DefaultLoot => null;

    public static bool DoesLootExist(string lootId) => _lootSettings.ContainsKey(lootId);

    /// <summary>The largest amount of the resource any bucket of any table can give (its maximum plus its top-level maximum).</summary>
    public static int GetMaxLootResource(ResourceTypes resourceType)
    {
        int result = 0;
        foreach (LootSettings table in _lootSettings.Values)
        {
            foreach (LootRange range in table.Ranges)
            {
                foreach (LootBucket bucket in range.Buckets)
                {
                    BucketContentSettings content = bucket.Content;
                    if (content.ResourceType != resourceType) continue;
                    int value = content.MaxResource + (content.MaxResourceAtTopLevel ?? 0);
                    if (value > result) result = value;
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Registers one table: the default range first, then the further ranges in order. A second
    /// table of an id already registered fails and the first one stays.
    /// </summary>
    internal static LootSettings CreateLootSettings(string id, bool save, LootRange defaultLoot, LootRange[] ranges)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(ranges);
        var all = new LootRange[ranges.Length + 1];
        all[0] = defaultLoot;
        Array.Copy(ranges, 0, all, 1, ranges.Length);
        var table = new LootSettings { Id = id, Ranges = all, SaveState = save };
        _lootSettings.Add(id, table);
        return table;
    }

    /// <summary>A table of one range that holds just one bucket, its state not saved.</summary>
    internal static LootSettings CreateSingleBucketLootSettings(string id, LootBucket bucket) =>
        CreateLootSettings(id, false, new LootRange([bucket]), []);

    /// <summary>A premium-shop table: its id joins the premium-shop ids and the table is registered unsaved.</summary>
    internal static LootSettings CreatePremiumShopLootSettings(string id, LootRange defaultLoot, LootRange[] ranges)
    {
        _premiumShopLoot.Add(id);
        return CreateLootSettings(id, false, defaultLoot, ranges);
    }

    /// <summary>A premium-shop table that always gives the same amount of one resource.</summary>
    internal static LootSettings CreateFixedResourcePremiumShopLootSettings(string bucketId, ResourceTypes resourceType, int amount, string id)
    {
        var bucket = new LootBucket(new BucketContentSettings { Type = LootContentType.Resource, ResourceType = resourceType, MinResource = amount, MaxResource = amount })
        {
            Id = bucketId,
            BaseWeight = 100,
            Version = 1,
        };
        return CreatePremiumShopLootSettings(id, new LootRange([bucket]), []);
    }

    /// <summary>
    /// Builds the loot tables family by family, in a fixed order; a family whose tables are not
    /// written yet adds nothing, and no family reads the tables of a later one.
    /// </summary>
    private static void InitializeLootSettings()
    {
        // Sized for every table of the build, the offer loot included, so filling it never rehashes.
        _lootSettings = new Dictionary<string, LootSettings>(LootTableCapacity, StringComparer.Ordinal);
        _premiumShopLoot = new HashSet<string>(StringComparer.Ordinal);
        _randomLoot = new HashSet<string>(StringComparer.Ordinal);
        InitializeBoosterLoot();
        CreateLeagueBoosterLoot();
        InitializeBonusLoot();
        InitializeRandomShopLoot();
        InitializePveLoot();
        InitializeRpveExperienceLoot();
        InitializeLevelUpLoot();
        InitializeMandatoryChestLoot();
        InitializePremiumShopLoot();
        InitializeSaleShopOfferLoot();
        InitializeSubscriptionLoot();
        CreateLeagueLoot();
        CreateEventBoosterLoot();
    }

    /// <summary>The eight one-bucket tables the sale shop grants beside each item's premium pack.</summary>
    private static void InitializeSaleShopOfferLoot()
    {
        (string Table, string Bucket, BucketContentSettings Content)[] rows =
        [
            ("saleShopOfferRange1", "saleShopOffer1", new() { Type = LootContentType.Resource, ResourceType = ResourceTypes.Lumen, MinResource = 2000, MaxResource = 2000 }),
            ("saleShopOfferRange2", "saleShopOffer2", new() { Type = LootContentType.Resource, ResourceType = ResourceTypes.Keys, MinResource = 30, MaxResource = 30 }),
            ("saleShopOfferRange3", "saleShopOffer3", new() { Type = LootContentType.Card, CardId = FuseEnchantTower, Rarity = 3, MinFuseLevel = 40, MaxFuseLevel = 40 }),
            ("saleShopOfferRange4", "saleShopOffer4", new() { Type = LootContentType.Card, CardId = UseEnchantTower, Rarity = 3 }),
            ("saleShopOfferRange4_1", "saleShopOffer4_1", new() { Type = LootContentType.Card, CardId = UseEnchantMagic, Rarity = 3 }),
            ("saleShopOfferRange5", "saleShopOffer5", new() { Type = LootContentType.RandomRune, CardType = LootCardType.MagicOrTower, Rarity = 4 }),
            ("saleShopOfferRange6", "saleShopOffer6", new() { Type = LootContentType.Card, CardId = UseEnchantTower, Rarity = 4 }),
            ("saleShopOfferRange6_1", "saleShopOffer6_1", new() { Type = LootContentType.Card, CardId = UseEnchantMagic, Rarity = 4 }),
        ];
        foreach ((string table, string bucket, BucketContentSettings content) in rows)
        {
            CreateSingleBucketLootSettings(table, new LootBucket(content) { Id = bucket, BaseWeight = 1f, WeightGrowth = 0f, Version = 1, CanReceiveLockedContent = false });
        }
    }

    /// <summary>The five subscription tables: each gives the hours of the player-wide boost its product sells.</summary>
    private static void InitializeSubscriptionLoot()
    {
        foreach (int hours in StoreProducts.SubscriptionHours)
        {
            string product = StoreProducts.Subscription(hours);
            CreateFixedResourcePremiumShopLootSettings(StoreProducts.BucketId(product), ResourceTypes.BoostHour, hours, StoreProducts.LootId(product));
        }
    }

    /// <summary>The fixed loot of a map point until its first completion, and its main-reward slots.</summary>
    public sealed class PveLootSetting
    {
        /// <summary>The fixed loot in slot order.</summary>
        public LootElement[] Loot = [];

        /// <summary>The main-reward slot of the first play (challenge 0).</summary>
        public int PredefinedLootIndex;

        /// <summary>Element n - 1 is the main-reward slot of challenge n; may be absent.</summary>
        public int[]? ChallengePredefinedLootIndexs;

        /// <summary>The fixed resource loot of a raid point; may be absent.</summary>
        public PlayerResource? Resource;

        /// <summary>
        /// A new element for the slot, its rarity raised to the card type's base rarity and to the
        /// least rarity of its fuse level; the table itself is never changed.
        /// </summary>
        public LootElement GetLootElement(int index)
        {
            LootElement copy = Loot[index].Clone();
            if (copy.Id is not null && GetCardType(copy.Id) is { } cardType && copy.Rarity < cardType.BaseRarity)
            {
                copy.Rarity = cardType.BaseRarity;
            }
            if (copy.FuseLevel > 1)
            {
                copy.Rarity = Math.Max(copy.Rarity, ConstantData.GetMinRarityForFuseLevel(copy.FuseLevel));
            }
            return copy;
        }
    }

    private static Dictionary<string, PveLootSetting> _predefinedLootForMapPoints = null!;

    /// <summary>The designed loot of a map point, or null.</summary>
    public static PveLootSetting? GetPredefinedLootForMapPoint(string pointName) =>
        _predefinedLootForMapPoints.TryGetValue(pointName, out PveLootSetting? setting) ? setting : null;

    /// <summary>The main-reward slot of a challenge of a map point, or -1.</summary>
    public static int GetPredefinedLootIndexForMapPoint(string pointName, int challengeNumber)
    {
        if (GetPredefinedLootForMapPoint(pointName) is not { } setting)
        {
            return -1;
        }
        if (challengeNumber == 0)
        {
            return setting.PredefinedLootIndex;
        }
        int[]? byChallenge = setting.ChallengePredefinedLootIndexs;
        return challengeNumber > 0 && byChallenge is not null && byChallenge.Length >= challengeNumber ? byChallenge[challengeNumber - 1] : -1;
    }

    private static void InitPredefinedLoot()
    {
        _predefinedLootForMapPoints = new Dictionary<string, PveLootSetting>(StringComparer.Ordinal);
        AddPredefinedLoot("Zone01_Start/rPvE", "poison_magic", "l_poison_tower", 1, null);
        AddPredefinedLoot("Zone05_1/rPvE", "mine_trap_magic", "collapsible_tower", 1, [1, 1, 1]);
        AddPredefinedLoot("Zone03_1/rPvE", "poison_magic", "l_shoot_tower", 0, [0, 0, 0]);
        AddPredefinedLoot("Zone17_1/rPvE", "lightning_magic", "l_shoot_tower", 1, [1, 1, 1]);
        AddPredefinedLoot("Zone02_1/rPvE", "mine_trap_magic", "l_frost_tower", 1, [1, 1, 1]);
        AddPredefinedLoot("Zone04_1/rPvE", "lightning_magic", "l_poison_tower", 1, [1, 1, 1]);
    }

    private static void AddPredefinedLoot(string pointName, string first, string second, int index, int[]? byChallenge)
    {
        _predefinedLootForMapPoints[pointName] = new PveLootSetting
        {
            Loot = [new LootElement { Id = first }, new LootElement { Id = second }],
            PredefinedLootIndex = index,
            ChallengePredefinedLootIndexs = byChallenge,
        };
    }

    /// <summary>A row of rune candidates an endless point pays from a player level on.</summary>
    public sealed class EpveRunesForLevel(int level, string[] runes)
    {
        public int MinPlayerLevel = level;
        public string[] Runes = runes;
    }

    private static Dictionary<string, EpveRunesForLevel[]> _epveMapPointsLoot = null!;

    private static void InitializeEpveLootSettings()
    {
        _epveMapPointsLoot = new Dictionary<string, EpveRunesForLevel[]>(StringComparer.Ordinal);
        void Point(string name, string[] first, string[]? from53 = null, string[]? from63 = null)
        {
            var rows = new List<EpveRunesForLevel> { new(0, first) };
            if (from53 is not null) rows.Add(new EpveRunesForLevel(53, from53));
            if (from63 is not null) rows.Add(new EpveRunesForLevel(63, from63));
            _epveMapPointsLoot.Add(name, [.. rows]);
        }
        Point("Zone09_1/Endless", ["damage_tower_rune1", "damage_tower_rune2", "range_magic_rune1"], ["upgrade_magic_rune1", "universal_magic_rune6", "range_magic_rune1"],
            ["damage_tower_rune1", "universal_magic_rune6", "firerate_tower_rune7"]);
        Point("Zone10_1/Endless", ["damage_magic_rune1", "damage_magic_rune2", "upgrade_tower_rune1"], ["upgrade_magic_rune1", "universal_tower_rune6", "upgrade_tower_rune1"],
            ["damage_magic_rune1", "universal_tower_rune6", "livetime_magic_rune7"]);
        Point("Zone12_1/Endless", ["damage_magic_rune2", "livetime_magic_rune1", "effectiveness_tower_rune3"]);
        Point("Zone15_1New/Endless", ["upgrade_magic_rune1", "airoccupier_tower_rune1", "effectiveness_magic_rune3"]);
        Point("Zone15_1/Endless", ["damage_magic_rune1", "duration_magic_rune3", "upgrade_tower_rune4"], null, ["chance_tower_rune7", "duration_magic_rune3", "upgrade_tower_rune4"]);
        Point("Zone18_1/Endless", ["damage_tower_rune1", "duration_tower_rune3", "range_magic_rune4"], null, ["effectiveness_tower_rune7", "duration_tower_rune3", "range_magic_rune4"]);
        Point("Zone21_1/Endless", ["hp_tower_rune1", "damage_tower_rune3", "usecooldown_magic_rune5"], ["upgrade_magic_rune1", "damage_tower_rune3", "usecooldown_magic_rune5"],
            ["upgrade_magic_rune1", "damage_tower_rune3", "usecooldown_magic_rune5"]);
        Point("Zone30_1/Endless", ["upgrade_magic_rune1", "upgrade_tower_rune1", "range_tower_rune5"]);
        Point("Zone08_1/Endless", ["damage_tower_rune2", "range_magic_rune1", "chance_tower_rune3"]);
        Point("Zone37_1/Endless", ["hp_tower_rune3", "universal_tower_rune1", "damage_magic_rune2"]);
        Point("Zone23_1/Endless", ["upgrade_tower_rune4", "universal_magic_rune1", "airoccupier_tower_rune5"], null, ["upgrade_tower_rune4", "upgrade_magic_rune4", "hp_tower_rune7"]);
        Point("Zone55_1/Endless", ["damage_tower_rune3", "range_magic_rune4", "duration_tower_rune5"]);
        Point("Zone40_1/Endless", ["damage_magic_rune3", "undergroundoccupier_tower_rune1", "duration_magic_rune5"]);
        Point("Zone44_1/Endless", ["upgrade_magic_rune4", "universal_tower_rune1", "airoccupier_tower_rune5"], ["upgrade_magic_rune4", "universal_tower_rune6", "airoccupier_tower_rune5"]);
        Point("Zone34_1/Endless", ["effectiveness_magic_rune3", "upgrade_tower_rune4", "effectiveness_tower_rune5"], null, ["range_magic_rune7", "upgrade_tower_rune4", "effectiveness_tower_rune5"]);
        Point("Zone43_1/Endless", ["damage_tower_rune2", "universal_magic_rune1", "effectiveness_magic_rune5"], ["damage_tower_rune2", "universal_magic_rune6", "effectiveness_magic_rune5"]);
        Point("Zone49_1/Endless", ["range_magic_rune1", "taunt_tower_rune5", "effectiveness_magic_rune3"], null, ["range_magic_rune1", "taunt_tower_rune5", "effectiveness_magic_rune7"]);
        Point("Zone47_1/Endless", ["range_tower_rune5", "damage_tower_rune2", "livetime_magic_rune1"], null, ["range_tower_rune5", "damage_tower_rune2", "livetime_magic_rune7"]);
        Point("Zone46_1/Endless", ["universal_tower_rune6", "damage_tower_rune1", "duration_magic_rune5"]);
        Point("Zone56_1/Endless", ["universal_magic_rune6", "undergroundoccupier_tower_rune5", "duration_tower_rune3"], null, ["universal_magic_rune6", "undergroundoccupier_tower_rune5", "firerate_tower_rune7"]);
    }

    /// <summary>
    /// Four runes of the point's row for the player level: the first two pass their slot's level
    /// test and are not repeated while fresh ones are left; null when the feature is off or the
    /// point has no rows. Ids of the row that name no rune are left out.
    /// </summary>
    public static RuneCardType[]? GenerateEpveRunes(string mapPointName, int playerLevel, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (!GenerateEpveRunesEnabled || !_epveMapPointsLoot.TryGetValue(mapPointName, out EpveRunesForLevel[]? rows) || rows.Length == 0)
        {
            return null;
        }
        EpveRunesForLevel row = rows[0];
        for (int i = 1; i < rows.Length && rows[i].MinPlayerLevel <= playerLevel; i++)
        {
            row = rows[i];
        }
        RuneCardType[] all = [.. row.Runes.Select(id => GetCardType(id)).OfType<RuneCardType>()];
        if (all.Length == 0)
        {
            return null;
        }
        var picked = new List<RuneCardType>(4);
        for (int j = 0; j < 4; j++)
        {
            RuneCardType[] candidates = [.. all.Where(r => !picked.Contains(r)
                && (j != 0 || r.MinLevelForEpveSlot1 <= playerLevel) && (j != 1 || r.MinLevelForEpveSlot2 <= playerLevel))];
            if (candidates.Length == 0)
            {
                candidates = all;
            }
            picked.Add(candidates.Length == 1 ? candidates[0] : candidates[random.Next(0, candidates.Length)]);
        }
        return [.. picked];
    }

    /// <summary>Logs each id of the endless rune rows that names no rune card.</summary>
    public static void ValidateEpveLootSettings()
    {
        foreach (EpveRunesForLevel[] rows in _epveMapPointsLoot.Values)
        {
            foreach (string id in rows.SelectMany(r => r.Runes))
            {
                if (GetCardType(id) is not RuneCardType)
                {
                    Log.Error(LogChannels.Profile, "ValidateEpveLootSettings: rune with name {0} has not card!!!", id);
                }
            }
        }
    }
}
