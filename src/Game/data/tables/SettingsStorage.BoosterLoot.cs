/*
 * Turns compact weight arrays into loot tables registered under string ids. InitializeBoosterLoot
 * calls the short helpers Booster and CrewBooster, which fill in shared balance values and pass on
 * to the two Create methods; these validate the arrays, build one bucket per card kind and rarity,
 * and hand the list to RegisterBooster, which adds the fixed draws. In each weight array the
 * position means rarity, counted from minRarity. An invalid table is logged and left out while the
 * remaining ones are still built. The premium and hero-token tables skip this path and describe
 * their buckets directly.
 */
using Engine;

namespace Korv;

/// <summary>
/// The booster builders and the tables of the shop's boosters: one slot table per card of a
/// booster case, balanced between cards the player owns and new ones, with fixed cards at given
/// draw numbers; the premium bonus tables and the hero-token tables.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>Random tower and magic cards and shards per rarity from <paramref name="minRarity"/>, then count and level feeders.</summary>
    internal static void CreateBoosterLootSetting(string id, string bucketBaseId, int minRarity, float[] towerWeights, float[] magicWeights,
        float[] shardTowerWeights, float[] shardMagicWeights, int[] shardMin, int[] shardMax, int[] minRarityLevels,
        float[] useEnchantTowerWeights, float[] useEnchantMagicWeights, float[] fuseEnchantTowerWeights, float[] fuseEnchantMagicWeights, int[] minFuseEnchantLevels,
        float weightsGrowth, float oldContentWeight, float newContentStartWeight, float newContentEndWeight, float newContentStartWeightGrowth, float newContentEndWeightGrowth,
        string[] predefinedLootNames, int[] predefinedLootNumbers)
    {
        // The array lengths drive everything below: entry i stands for rarity minRarity + i, and
        // an empty array means that the kind is absent from the booster.
        int t = towerWeights.Length, m = magicWeights.Length, st = shardTowerWeights.Length, sm = shardMagicWeights.Length;
        bool feeders = useEnchantTowerWeights.Length + useEnchantMagicWeights.Length + fuseEnchantTowerWeights.Length + fuseEnchantMagicWeights.Length > 0;
        // The first failing check supplies the message, and null means that all passed. Card and
        // shard rarities must stay at 4 or below: minRarity 2 with three weights covers 2, 3 and 4
        // and passes, since 2 + 3 is not above 5. If either shard array is used, both must have
        // the length of shardMin and shardMax, so a tower-only shard slot still passes [0f] for
        // magic. The level array may be longer than needed, but not shorter; the fuse level array
        // must match the longer fuse array exactly once any feeder weight is given.
        string? fault = minRarity + t > 5 || minRarity + m > 5 || ((st != 0 || sm != 0) && (minRarity + st > 5 || minRarity + sm > 5)) ? ". Too many card rarities."
            : minRarityLevels.Length < Math.Max(Math.Max(t, m), Math.Max(st, sm)) ? ". Not enough min rarity levels."
            : (st != 0 || sm != 0) && (shardMin.Length != st || shardMax.Length != st || sm != st) ? ". Wrong array size for shards."
            : feeders && (minFuseEnchantLevels.Length < Math.Max(fuseEnchantTowerWeights.Length, fuseEnchantMagicWeights.Length)
                || minFuseEnchantLevels.Length > Math.Max(fuseEnchantTowerWeights.Length, fuseEnchantMagicWeights.Length)) ? ". Wrong array size for enchants."
            : predefinedLootNames.Length > 0 && predefinedLootNames.Length != predefinedLootNumbers.Length ? ". Wrong array size for predefined loot." : null;
        // A fault ends this table before any bucket is built, so no settings are registered under
        // the id; the caller gets no result and goes on with its next table.
        if (fault is not null)
        {
            EngineLog.Error("Loot init error for buskets " + bucketBaseId + fault);
            return;
        }
        // Balanced reads this tuple under other element names, so the values are matched by
        // position. All six are floats, so swapping two would still compile and silently change
        // the weights.
        var balance = (weightsGrowth, oldContentWeight, newContentStartWeight, newContentEndWeight, newContentStartWeightGrowth, newContentEndWeightGrowth);
        var buckets = new List<LootBucket>();
        // The rarity goes into the bucket id as well as into the content: loot_booster_tower_0_0
        // with minRarity 2 and weights 830, 150 and 20 gives loot_booster_tower_0_0_tower_2,
        // _tower_3 and _tower_4. A weight of 0 still creates its bucket, with a base weight of 0.
        for (int i = 0; i < t; i++) buckets.Add(Balanced(bucketBaseId + "_tower_" + (minRarity + i), towerWeights[i], balance, RandomCardContent(LootCardType.Tower, minRarity + i, minRarityLevels[i])));
        for (int i = 0; i < m; i++) buckets.Add(Balanced(bucketBaseId + "_magic_" + (minRarity + i), magicWeights[i], balance, RandomCardContent(LootCardType.Magic, minRarity + i, minRarityLevels[i])));
        // Indexing shardMin and shardMax with i relies on the length check above, which makes both
        // as long as each shard array.
        for (int i = 0; i < st; i++) buckets.Add(Balanced(bucketBaseId + "_shardTower_" + (minRarity + i), shardTowerWeights[i], balance, ShardContent(LootCardType.Tower, minRarity + i, shardMin[i], shardMax[i], minRarityLevels[i])));
        for (int i = 0; i < sm; i++) buckets.Add(Balanced(bucketBaseId + "_shardMagic_" + (minRarity + i), shardMagicWeights[i], balance, ShardContent(LootCardType.Magic, minRarity + i, shardMin[i], shardMax[i], minRarityLevels[i])));
        // Adds one bucket per weight for a fixed card id, writing to the captured bucket list.
        // Only the weight growth is taken from the balance values; the old and new content weights
        // are not set, because the card is named outright instead of being drawn from a changing
        // set.
        void Feeder(string suffix, float[] weights, string cardId, bool fuse)
        {
            for (int i = 0; i < weights.Length; i++)
            {
                int r = minRarity + i;
                var content = new BucketContentSettings { Type = LootContentType.Card, CardId = cardId, Rarity = r };
                if (fuse)
                {
                    // Each rarity gets a band of ten fuse levels, and the bands join without
                    // overlapping: rarity 0 covers 6 to 15, rarity 1 covers 16 to 25, and rarity 2
                    // covers 26 to 35.
                    content.MinFuseLevel = 10 * r + 6;
                    content.MaxFuseLevel = 10 * r + 15;
                }
                buckets.Add(new LootBucket(content) { Id = bucketBaseId + suffix + r, BaseWeight = weights[i], WeightGrowth = weightsGrowth, Version = 1 });
            }
        }
        // The suffix becomes part of the bucket id, so it must differ between the four calls to
        // keep ids apart within one booster; LootBoosterRareCase0Slot2, for example, gets
        // loot_booster_rare_0_2_fuseEnchantTower_0 and _fuseEnchantTower_1 from its two tower
        // weights.
        Feeder("_useEnchantTower_", useEnchantTowerWeights, UseEnchantTower, false);
        Feeder("_useEnchantMagic_", useEnchantMagicWeights, UseEnchantMagic, false);
        Feeder("_fuseEnchantTower_", fuseEnchantTowerWeights, FuseEnchantTower, true);
        Feeder("_fuseEnchantMagicr_", fuseEnchantMagicWeights, FuseEnchantMagic, true);
        RegisterBooster(id, bucketBaseId, buckets, predefinedLootNames, predefinedLootNumbers);
    }

    /// <summary>The crew twin: random crew cards, then crew shards, per rarity from <paramref name="minRarity"/>.</summary>
    internal static void CreateBoosterCrewLootSetting(string id, string bucketBaseId, int minRarity, float[] crewWeights, float[] shardCrewWeights, int[] shardMin, int[] shardMax,
        int[] minRarityLevels, float weightsGrowth, float oldContentWeight, float newContentStartWeight, float newContentEndWeight, float newContentStartWeightGrowth,
        float newContentEndWeightGrowth, string[] predefinedLootNames, int[] predefinedLootNumbers)
    {
        // With one kind of card there is no second shard array to keep in step: shard lengths are
        // checked against shardMin and shardMax only when crew shards are given at all.
        int c = crewWeights.Length, sc = shardCrewWeights.Length;
        // Works like the check for towers and magic, with the first failure winning. Crew case 2
        // is the limiting example: minRarity 2 with three entries reaches rarity 4, and 2 + 3 = 5
        // is still allowed.
        string? fault = minRarity + c > 5 || (sc != 0 && minRarity + sc > 5) ? ". Too many card rarities."
            : minRarityLevels.Length < Math.Max(c, sc) ? ". Not enough min rarity levels."
            : sc != 0 && (shardMin.Length != sc || shardMax.Length != sc) ? ". Wrong array size for shards."
            : predefinedLootNames.Length > 0 && predefinedLootNames.Length != predefinedLootNumbers.Length ? ". Wrong array size for predefined loot." : null;
        if (fault is not null)
        {
            EngineLog.Error("Loot init error for buskets " + bucketBaseId + fault);
            return;
        }
        // The order must follow the tuple parameter of Balanced, which matches by position.
        var balance = (weightsGrowth, oldContentWeight, newContentStartWeight, newContentEndWeight, newContentStartWeightGrowth, newContentEndWeightGrowth);
        var buckets = new List<LootBucket>();
        for (int i = 0; i < c; i++) buckets.Add(Balanced(bucketBaseId + "_crew_" + (minRarity + i), crewWeights[i], balance, RandomCardContent(LootCardType.Crew, minRarity + i, minRarityLevels[i])));
        for (int i = 0; i < sc; i++) buckets.Add(Balanced(bucketBaseId + "_shardCrew_" + (minRarity + i), shardCrewWeights[i], balance, ShardContent(LootCardType.Crew, minRarity + i, shardMin[i], shardMax[i], minRarityLevels[i])));
        RegisterBooster(id, bucketBaseId, buckets, predefinedLootNames, predefinedLootNumbers);
    }

    /// <summary>
    /// Shared last step of both Create methods. The names and numbers are parallel: names[k] is the
    /// card fixed at draw numbers[k], and several cards may share one draw number, as five do at
    /// draw 0 in LootBoosterTowerCase0Slot0.
    /// </summary>
    private static void RegisterBooster(string id, string bucketBaseId, List<LootBucket> buckets, string[] names, int[] numbers)
    {
        // Without names the numbers are replaced by an empty array, because the length check is
        // skipped in that case and a leftover number would make names[entry] read past the end.
        // The callback receives the entry's index and the bucket id to use, and builds a bucket
        // for exactly that card.
        LootRange[]? ranges = FixedDrawRanges(bucketBaseId, names.Length == 0 ? [] : numbers, (entry, bucketId) =>
            new LootBucket(new BucketContentSettings { Type = LootContentType.Card, CardId = names[entry] }) { Id = bucketId, BaseWeight = 100f, Version = 1 });
        // A null result means that the fixed draws could not be laid out, and then the whole
        // booster is left unregistered, random buckets included. On success the random buckets
        // form the main range and the fixed draws are passed beside it.
        if (ranges is not null)
        {
            CreateLootSettings(id, true, new LootRange([.. buckets]), ranges);
        }
    }

    /// <summary>
    /// Common form of the random card and shard buckets. Locked content is ruled out here for all
    /// of them, and the balance tuple is spread over the bucket's old and new content settings.
    /// </summary>
    private static LootBucket Balanced(string id, float weight, (float Growth, float Old, float NewStart, float NewEnd, float NewStartGrowth, float NewEndGrowth) b, BucketContentSettings content) => new(content)
    {
        Id = id, BaseWeight = weight, Version = 1, CanReceiveLockedContent = false,
        WeightGrowth = b.Growth, OldContentWeight = b.Old, NewContentStartBaseWeight = b.NewStart, NewContentEndBaseWeight = b.NewEnd,
        NewContentStartWeightGrowth = b.NewStartGrowth, NewContentEndWeightGrowth = b.NewEndGrowth,
    };

    /// <summary>
    /// No card id is set: the content names a card type and rarity, and the level becomes the
    /// lowest player level for it.
    /// </summary>
    private static BucketContentSettings RandomCardContent(LootCardType type, int rarity, int level) =>
        new() { Type = LootContentType.RandomCard, CardType = type, Rarity = rarity, MinPlayerLevel = level };

    /// <summary>
    /// As with random cards, type and rarity select the content; min and max bound the number of
    /// shards, and equal values fix it, as in the crew tables with 5 and 5.
    /// </summary>
    private static BucketContentSettings ShardContent(LootCardType type, int rarity, int min, int max, int level) =>
        new() { Type = LootContentType.Shards, CardType = type, Rarity = rarity, MinShards = min, MaxShards = max, MinPlayerLevel = level };

    // Every booster slot table shares these content-balance values.
    private static void Booster(string id, string bucketBase, int minRarity, float[]? tower = null, float[]? magic = null, float[]? shardTower = null, float[]? shardMagic = null,
        int[]? shardMin = null, int[]? shardMax = null, int[]? levels = null, float[]? useTower = null, float[]? useMagic = null, float[]? fuseTower = null,
        float[]? fuseMagic = null, int[]? fuseLevels = null, (string Card, int Number)[]? predefined = null) =>
        CreateBoosterLootSetting(id, bucketBase, minRarity, tower ?? [], magic ?? [], shardTower ?? [], shardMagic ?? [], shardMin ?? [], shardMax ?? [], levels ?? [],
            useTower ?? [], useMagic ?? [], fuseTower ?? [], fuseMagic ?? [], fuseLevels ?? [], 50f, 100f, 100f, 1f, 100f, 30f,
            [.. (predefined ?? []).Select(p => p.Card)], [.. (predefined ?? []).Select(p => p.Number)]);

    /// <summary>
    /// Passes the same six balance values as Booster: growth 50, old content 100, new content from
    /// 100 to 1, and new content growth from 100 to 30. A change to one helper needs the same
    /// change in the other if crew boosters are to stay balanced like the rest. The two empty
    /// arrays mean no fixed draws.
    /// </summary>
    private static void CrewBooster(string id, string bucketBase, int minRarity, float[] crew, float[] shards, int[] shardMin, int[] shardMax, int[] levels) =>
        CreateBoosterCrewLootSetting(id, bucketBase, minRarity, crew, shards, shardMin, shardMax, levels, 50f, 100f, 100f, 1f, 100f, 30f, [], []);

    /// <summary>
    /// The constant arrays hold four entries each, and the callers pass four weights for towers and
    /// four for magic to go with them. A side that should not appear is given as four zeros instead
    /// of an empty array, as in LootBoosterTowerCase0Slot2.
    /// </summary>
    private static void FeederBooster(string id, float[] tower, float[] magic) =>
        CreederFeederForBoosterLootSetting(id, 3, tower, magic, [5, 10, 15, 20], [70, 70, 70, 71], [1.359f, 1.16f, 1.016f, 0.983f], [0.119f, 0.36f, 0.822f, 1.047f],
            [0f, 0f, 0f, 0f], [3, 4, 5, 6], [], []);

    /// <summary>
    /// Differs from Balanced in that the weight does not grow, new content starts and ends at the
    /// same weight of 100, old content weighs 50 and the version is 2.
    /// </summary>
    private static LootBucket BonusBucket(string id, float weight, BucketContentSettings content) => new(content)
    {
        Id = id, BaseWeight = weight, WeightGrowth = 0f, OldContentWeight = 50f, NewContentStartBaseWeight = 100f, NewContentEndBaseWeight = 100f, Version = 2,
    };

    /// <summary>
    /// Minimum and maximum are both 1000, so the amount is fixed. The bucket is the sole one in its
    /// range and there are no fixed draws, so its base weight of 0 has no rival to be compared
    /// with.
    /// </summary>
    private static void HeroTokens(string id, string bucketId, EssenceTypes essence) =>
        CreateLootSettings(id, true, new LootRange([new LootBucket(
            new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Essence, EssenceType = essence, MinResource = 1000, MaxResource = 1000 })
        {
            Id = bucketId, BaseWeight = 0f, Version = 0,
        }]), []);

    /// <summary>
    /// Each call registers a table under its own id and reads nothing from the others. The weights
    /// within a table are relative and need no common total: the first slot below adds up to 1000,
    /// while LootBoosterRareCase0Slot3 adds up to 680.
    /// </summary>
    private static void InitializeBoosterLoot()
    {
        // Three weights from rarity 0 cover rarities 0, 1 and 2, so levels needs three entries
        // too. Rarity 2 has a base weight of 0 for both towers and magic.
        Booster("LootBoosterRareCase0Slot0", "loot_booster_rare_0_0", 0, tower: [630f, 40f, 0f], magic: [310f, 20f, 0f], levels: [0, 0, 0],
            predefined: [("collapsible_tower", 0), ("l_shoot_tower", 1)]);
        Booster("LootBoosterRareCase0Slot1", "loot_booster_rare_0_1", 0, tower: [330f, 300f, 40f], magic: [160f, 150f, 20f], levels: [0, 0, 0],
            predefined: [("stun_tower", 0), ("poison_magic", 1), ("mine_trap_magic", 1), ("fireball_magic", 2), ("lumen_bomb_magic", 2), ("target_magic", 5)]);
        // Holds fuse feeders alone, for rarities 0 and 1. The two fuse levels match the two
        // weights as the check demands, and levels can be left out because there are no random
        // cards or shards.
        Booster("LootBoosterRareCase0Slot2", "loot_booster_rare_0_2", 0, fuseTower: [330f, 330f], fuseMagic: [170f, 170f], fuseLevels: [0, 0]);
        Booster("LootBoosterRareCase0Slot3", "loot_booster_rare_0_3", 2, shardTower: [460f], shardMagic: [220f], shardMin: [1], shardMax: [2], levels: [0]);
        // Same content as Slot3, but with its own bucket base, so the bucket ids of the two slots
        // stay distinct.
        Booster("LootBoosterRareCase0Slot4", "loot_booster_rare_0_4", 2, shardTower: [460f], shardMagic: [220f], shardMin: [1], shardMax: [2], levels: [0]);
        FeederBooster("LootBoosterFeederCase0Slot0", [750f, 200f, 40f, 10f], [375f, 100f, 20f, 5f]);
        Booster("LootBoosterFeederCase0Slot3", "loot_booster_feeder_0_3", 2, useTower: [600f, 60f], useMagic: [300f, 30f]);
        Booster("LootBoosterFeederCase0Slot4", "loot_booster_feeder_0_4", 3, useTower: [535f], useMagic: [265f]);
        // The 2 and 3 at the end of these bucket ids are not rarities, unlike in the ids built by
        // Feeder: both buckets give rarity 4 cards, with the tower one weighted twice as high as
        // the magic one.
        CreateLootSettings("LootPremiumFeederX10", true, new LootRange(
        [
            BonusBucket("premium_feeder_x10_bucket_2", 50f, new BucketContentSettings { Type = LootContentType.Card, CardId = UseEnchantTower, Rarity = 4 }),
            BonusBucket("premium_feeder_x10_bucket_3", 25f, new BucketContentSettings { Type = LootContentType.Card, CardId = UseEnchantMagic, Rarity = 4 }),
        ]), []);
        // Both arrays count from rarity 1, so cards weigh 90 at rarity 1 and 0 at rarity 2, while
        // shards weigh 0 at rarity 1 and 10 at rarity 2. The zeros hold the places that keep the
        // later entries on the right rarity.
        CrewBooster("LootBoosterCrewCase0Slot0", "loot_booster_crew_0_0", 1, [90f, 0f], [0f, 10f], [5, 5], [5, 5], [1, 2]);
        CrewBooster("LootBoosterCrewCase1Slot0", "loot_booster_crew_1_0", 1, [70f, 0f, 0f], [0f, 20f, 10f], [5, 5, 5], [5, 5, 5], [1, 2, 3]);
        // All three card weights are 0, so the base weight lies with the shards alone: 70, 20 and
        // 10 for rarities 2, 3 and 4, with 10 shards at rarity 4 and 5 below it.
        CrewBooster("LootBoosterCrewCase2Slot0", "loot_booster_crew_2_0", 2, [0f, 0f, 0f], [70f, 20f, 10f], [5, 5, 10], [5, 5, 10], [2, 3, 4]);
        HeroTokens("LootBronzeHeroTokens", "BronzeHeroTokens", EssenceTypes.HeroBronze);
        HeroTokens("LootSilverHeroTokens", "SilverHeroTokens", EssenceTypes.HeroSilver);
        // Fixed cards are listed by draw number: five towers share draw 0, two share draw 1 and
        // six share draw 4. Draws 2 and 3 have no entry.
        Booster("LootBoosterTowerCase0Slot0", "loot_booster_tower_0_0", 2, tower: [830f, 150f, 20f], levels: [0, 0, 0],
            predefined: [("machinegun_tower", 0), ("sniper_tower", 0), ("t_shoot_tower", 0), ("ice_tower", 0), ("dragon_tower", 0), ("burst_fire_tower", 1), ("detonator_tower", 1),
                ("chain_tower", 4), ("ray_tower", 4), ("radiation_tower", 4), ("snow_tower", 4), ("electric_tower", 4), ("volcano_tower", 4)]);
        Booster("LootBoosterTowerCase0Slot1", "loot_booster_tower_0_1", 2, useTower: [830f, 150f, 20f]);
        FeederBooster("LootBoosterTowerCase0Slot2", [750f, 200f, 40f, 10f], [0f, 0f, 0f, 0f]);
        // The magic shard weight of 0 is needed although this slot is meant for towers: both shard
        // arrays must have the same length, and an empty one would fail the check and drop the
        // table.
        Booster("LootBoosterTowerCase0Slot3", "loot_booster_tower_0_3", 3, shardTower: [1000f], shardMagic: [0f], shardMin: [13], shardMax: [19], levels: [0]);
        Booster("LootBoosterTowerCase0Slot4", "loot_booster_tower_0_4", 4, shardTower: [1000f], shardMagic: [0f], shardMin: [25], shardMax: [32], levels: [0]);
        CreateSingleBucketLootSettings("LootPremiumTowersX10",
            BonusBucket("premium_towers_x10_bucket", 100f, new BucketContentSettings { Type = LootContentType.RandomCard, CardType = LootCardType.Tower, Rarity = 4 }));
        // The magic twin of the first tower slot, with the same weights by rarity; its fixed cards
        // come in pairs at draws 0, 2 and 4.
        Booster("LootBoosterMagicCase0Slot0", "loot_booster_magic_0_0", 2, magic: [830f, 150f, 20f], levels: [0, 0, 0],
            predefined: [("lumen_explosion_magic", 0), ("target_magic", 0), ("tornado_magic", 2), ("thunderball_magic", 2), ("meteor_magic", 4), ("firerain_magic", 4)]);
        Booster("LootBoosterMagicCase0Slot1", "loot_booster_magic_0_1", 2, useMagic: [830f, 150f, 20f]);
        FeederBooster("LootBoosterMagicCase0Slot2", [0f, 0f, 0f, 0f], [750f, 200f, 4f, 10f]);
        // Mirrors the tower shard slots with the weights exchanged; here the tower entry of 0 is
        // what keeps the two shard arrays equally long.
        Booster("LootBoosterMagicCase0Slot3", "loot_booster_magic_0_3", 3, shardTower: [0f], shardMagic: [1000f], shardMin: [13], shardMax: [19], levels: [0]);
        Booster("LootBoosterMagicCase0Slot4", "loot_booster_magic_0_4", 4, shardTower: [0f], shardMagic: [1000f], shardMin: [25], shardMax: [32], levels: [0]);
        CreateSingleBucketLootSettings("LootPremiumMagicX10",
            BonusBucket("premium_magic_x10_bucket", 100f, new BucketContentSettings { Type = LootContentType.RandomCard, CardType = LootCardType.Magic, Rarity = 4 }));
    }
}
