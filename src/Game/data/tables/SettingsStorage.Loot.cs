namespace Korv;

/// <summary>
/// The loot tables (build step 6), the offer loot (step 19), the predefined loot of map points
/// (step 22) and the endless-mode rune lists (step 23). The loot tables are keyed by their id and
/// registered only through <see cref="CreateLootSettings"/>; no table rows are written yet.
/// </summary>
public static partial class SettingsStorage
{
    private static Dictionary<string, LootSettings> _lootSettings = null!;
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
        var bucket = new LootBucket
        {
            Id = bucketId,
            BaseWeight = 100,
            Version = 1,
            Content = new BucketContentSettings { Type = LootContentType.Resource, ResourceType = resourceType, MinResource = amount, MaxResource = amount },
        };
        return CreatePremiumShopLootSettings(id, new LootRange([bucket]), []);
    }

    private static void InitializeLootSettings()
    {
        _lootSettings = new Dictionary<string, LootSettings>(StringComparer.Ordinal);
        _premiumShopLoot = new HashSet<string>(StringComparer.Ordinal);
        _randomLoot = new HashSet<string>(StringComparer.Ordinal);
        CreateLeagueBoosterLoot();
        CreateLeagueLoot();
        CreateEventBoosterLoot();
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

    private static void InitializeEpveLootSettings()
    {
        TableNotBuilt("the endless-point loot");
    }
}
