/*
 * Builds loot tables from plain numbers and registers them under string ids. The internal builders
 * turn their arguments into one or more buckets and end in CreateLootSettings or
 * CreateSingleBucketLootSettings, while the private Initialize methods feed literal rows to those
 * builders or to the premium-shop helpers. Bucket ids are concatenated from a base and a suffix or
 * index, so changing a base or the order of an indexed array changes ids. The feeder tables also
 * store a FuseLevelCurve closure, which draws from the shared generator when it is called with a
 * player level, not when the table is built.
 */
using Engine;

namespace Korv;

/// <summary>
/// The endless and replayable point tables, the weekend rune rewards, the level-up tables, the
/// currency-pack and video-reward tables and
/// the tables a bonus chest is made to give once. Each builder checks its arguments and, on a
/// fault, writes one "Loot init error" line to the engine's error log and registers nothing.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>A tower and a magic random-rune bucket, balanced between runes owned and new ones.</summary>
    internal static void CreateEPvELootSettingsNew(string id, string bucketBaseId, int version, float TowerRuneWeight, float TowerRuneWeightGrowth,
        float MagicRuneWeight, float MagicRuneWeightGrowth, int runeRarity)
    {
        // The conditions are tried in order, so one message names the first fault even if several
        // hold. Zero weights pass, which the PvP reward tables rely on to switch one side off.
        // Rarities run from 0 to 6, in step with the limit of seven rune weights in
        // CreateRandomLootSetting.
        string? fault = TowerRuneWeight < 0f || TowerRuneWeightGrowth < 0f || MagicRuneWeight < 0f || MagicRuneWeightGrowth < 0f ? ". Some weights are negative."
            : runeRarity is < 0 or > 6 ? ". Invalid rune rarity." : null;
        if (fault is not null)
        {
            EngineLog.Error("Loot init error for ePvE for lootSetting " + id + fault);
            return;
        }
        // Rarity, version and the old and new content weights come from here for both buckets, so
        // the tower and magic sides can differ only in id suffix, card type, weight and growth.
        LootBucket Rune(string suffix, LootCardType type, float weight, float growth) => new(new BucketContentSettings { Type = LootContentType.RandomRune, CardType = type, Rarity = runeRarity })
        {
            Id = bucketBaseId + suffix, BaseWeight = weight, WeightGrowth = growth, Version = version, CanReceiveLockedContent = false,
            OldContentWeight = 100f, NewContentStartBaseWeight = 50f, NewContentEndBaseWeight = 50f, NewContentStartWeightGrowth = 30f, NewContentEndWeightGrowth = 30f,
        };
        // Both buckets go into the one default range, so they compete with each other by weight;
        // the empty list means no further ranges for fixed draws. A side with weight 0 is still
        // registered as a bucket.
        CreateLootSettings(id, true, new LootRange([Rune("_tower", LootCardType.Tower, TowerRuneWeight, TowerRuneWeightGrowth),
            Rune("_magic", LootCardType.Magic, MagicRuneWeight, MagicRuneWeightGrowth)]), []);
    }

    /// <summary>A tower and a magic bucket of random cards, or of shards of a random card.</summary>
    internal static void CreateRPvELootSettingsNew(string id, string bucketBaseId, int version, float TowerWeight, float TowerWeightGrowth,
        float MagicWeight, float MagicWeightGrowth, int cardRarity, bool isShard, int shardsMin, int shardsMax)
    {
        // Cards stop at rarity 4 where runes go on to 6. The shard bounds are checked even when
        // isShard is false, so whole-card tables must pass an ordered pair too, as the rows with 1
        // and 1 do.
        string? fault = TowerWeight < 0f || TowerWeightGrowth < 0f || MagicWeight < 0f || MagicWeightGrowth < 0f ? ". Some weights are negative."
            : cardRarity is < 0 or > 4 ? ". Invalid card rarity."
            : shardsMin > shardsMax ? ". Invalid shards min and max values." : null;
        if (fault is not null)
        {
            EngineLog.Error("Loot init error for ePvE for lootSetting " + id + fault);
            return;
        }
        // One switch covers both buckets, so a table gives either whole cards or shards and never
        // a mix. The shard bounds are stored in both cases.
        LootContentType kind = isShard ? LootContentType.Shards : LootContentType.RandomCard;
        LootBucket Card(string suffix, LootCardType type, float weight, float growth) =>
            new(new BucketContentSettings { Type = kind, CardType = type, Rarity = cardRarity, MinShards = shardsMin, MaxShards = shardsMax })
            {
                Id = bucketBaseId + suffix, BaseWeight = weight, WeightGrowth = growth, Version = version, CanReceiveLockedContent = false,
                OldContentWeight = 50f, NewContentStartBaseWeight = 100f, NewContentEndBaseWeight = 100f,
            };
        CreateLootSettings(id, true, new LootRange([Card("_tower", LootCardType.Tower, TowerWeight, TowerWeightGrowth),
            Card("_magic", LootCardType.Magic, MagicWeight, MagicWeightGrowth)]), []);
    }

    /// <summary>One fixed card, rune or shard stack that a bonus chest gives when the table is queued for it.</summary>
    internal static void CreateMandatoryLootForChest(string id, string bucketBaseId, string lootId, LootContentType lootType, int rarity, int shardsNum)
    {
        // The shard count is checked for cards and runes as well, which is why their rows pass 1.
        // Random content types are refused because lootId has to name one fixed item.
        string? fault = lootType is not (LootContentType.Card or LootContentType.Rune or LootContentType.Shards) ? "Loot init error. Wrong loot type for " + id
            : rarity is < 0 or > 6 ? "Loot init error. Wrong rarity for " + id
            : shardsNum < 1 ? "Loot init error. Wrong shards number " + id : null;
        if (fault is not null)
        {
            EngineLog.Error(fault);
            return;
        }
        // Setting both shard bounds to shardsNum turns the range into an exact stack: 7 in gives 7
        // to 7.
        CreateSingleBucketLootSettings(id, new LootBucket(new BucketContentSettings { Type = lootType, CardId = lootId, Rarity = rarity, MinShards = shardsNum, MaxShards = shardsNum })
        {
            // The base id is used with no suffix, since the table has a single bucket. Locked
            // content is allowed here, unlike in the random card and rune builders above.
            Id = bucketBaseId, BaseWeight = 100f, MinigameValue = -10000f, CanReceiveLockedContent = true, Version = 1,
        });
    }

    /// <summary>A table of one bucket that gives one rune of a rarity.</summary>
    internal static void GenerateRuneOfferLootSetting(string settingName, string runeId, int rarity, int version) =>
        CreateSingleBucketLootSettings(settingName, new LootBucket(new BucketContentSettings { Type = LootContentType.Rune, CardId = runeId, Rarity = rarity })
        {
            // The bucket id is derived from the table name, so renaming an offer renames its
            // bucket too. With no second bucket to compete with, the weight of 1 carries no
            // balance meaning.
            Id = settingName + "_bucket", BaseWeight = 1f, CanReceiveLockedContent = false, Version = version,
        });

    /// <summary>A table of one bucket that gives a fixed amount of one essence.</summary>
    internal static void GenerateEssenceOfferLootSetting(string settingName, EssenceTypes essenceResource, int count, int version) =>
        CreateSingleBucketLootSettings(settingName, new LootBucket(
            new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Essence, EssenceType = essenceResource, MinResource = count, MaxResource = count })
        {
            // Equal lower and upper bounds make the amount exact, so a count of 50 is stored as 50
            // to 50.
            Id = settingName + "_bucket", BaseWeight = 1f, CanReceiveLockedContent = false, Version = version,
        });

    /// <summary>
    /// Level feeder pairs whose fuse level follows a curve of the player's level, then count
    /// feeders by rarity. Faulty pair values are logged and kept; arrays of unequal lengths are
    /// logged and the table is left out, since its pairs cannot be read.
    /// </summary>
    internal static void CreederFeederForBoosterLootSetting(string id, int version, float[] towerWeights, float[] magicWeights, int[] minLevel, int[] maxLevel,
        float[] power, float[] mult, float[] add, int[] delta, float[] towerCountWeights, float[] magicCountWeights)
    {
        const string Prefix = "Loot init error for loot ";
        // The tower weights set the number of pairs, and the seven other per-pair arrays are
        // measured against them. The two count-weight arrays are left out of this check because
        // they have loops and lengths of their own.
        int n = towerWeights.Length;
        if (n == 0 || magicWeights.Length != n || minLevel.Length != n || maxLevel.Length != n || power.Length != n || mult.Length != n || add.Length != n || delta.Length != n)
        {
            EngineLog.Error(Prefix + id + ". Wrong array size.");
            // A mismatch ends the build only when there are no pairs or some array is shorter than
            // n, since index j would then run past its end. A longer array is logged, but the
            // table is still built from its first n entries: 4 tower weights with 5 magic weights
            // give 4 pairs.
            if (n == 0 || new[] { magicWeights.Length, minLevel.Length, maxLevel.Length, power.Length, mult.Length, add.Length, delta.Length }.Any(l => l < n))
            {
                return;
            }
        }
        // This pass only reports. A pair that breaks a rule goes into the table below with its
        // values unchanged, and one pair can write up to four lines.
        for (int j = 0; j < n; j++)
        {
            if (towerWeights[j] < 0f || magicWeights[j] < 0f) EngineLog.Error(Prefix + id + ". Wrong tower of magic feeder weight.");
            if (minLevel[j] < 1 || maxLevel[j] > 80 || maxLevel[j] < minLevel[j]) EngineLog.Error(Prefix + id + ". Wrong min or max feeder level.");
            if (delta[j] is < 0 or > 40) EngineLog.Error(Prefix + id + ". Wrong feeder level deviation.");
            if (power[j] < 0f || mult[j] < 0f) EngineLog.Error(Prefix + id + ". Wrong parameters in the feeder level curve.");
        }
        // The capacity is the exact bucket count: two per pair plus one per count weight.
        // rPvELootExp1Hard, with 4 pairs and 3 weights on each side, makes 8 + 3 + 3 = 14.
        var buckets = new List<LootBucket>(2 * n + towerCountWeights.Length + magicCountWeights.Length);
        // Experience feeders pass a curve that works out their fuse level; count feeders pass null
        // and are told apart by rarity instead.
        LootBucket Feeder(string bucketId, string cardId, float weight, int rarity, Func<int, int>? curve) =>
            new(new BucketContentSettings { Type = LootContentType.Card, CardId = cardId, Rarity = rarity, GetFuseLevelFunc = curve })
            {
                Id = bucketId, BaseWeight = weight, WeightGrowth = 100f, Version = version, CanReceiveLockedContent = false,
            };
        for (int j = 0; j < n; j++)
        {
            // The pair's values are passed as arguments, so the closure keeps its own copies and
            // does not follow j. The tower and magic buckets share this one function, but each
            // call makes its own random draw.
            Func<int, int> curve = FuseLevelCurve(add[j], mult[j], power[j], delta[j], minLevel[j], maxLevel[j]);
            buckets.Add(Feeder(id + "_bucket_towerExp_" + j, FuseEnchantTower, towerWeights[j], 0, curve));
            buckets.Add(Feeder(id + "_bucket_magicExp_" + j, FuseEnchantMagic, magicWeights[j], 0, curve));
        }
        // The index serves as both id suffix and rarity, so leading zeros hold places: [0, 100,
        // 50] puts weight 100 on rarity 1 and 50 on rarity 2. Dropping a zero would shift the
        // rarities. An empty array adds no count buckets.
        for (int i = 0; i < towerCountWeights.Length; i++)
        {
            buckets.Add(Feeder(id + "_bucket_towerCount_" + i, UseEnchantTower, towerCountWeights[i], i, null));
        }
        for (int i = 0; i < magicCountWeights.Length; i++)
        {
            buckets.Add(Feeder(id + "_bucket_magicCount_" + i, UseEnchantMagic, magicCountWeights[i], i, null));
        }
        CreateLootSettings(id, true, new LootRange([.. buckets]), []);
    }

    /// <summary>
    /// The fuse level of a feeder at a player level: add + mult * level^power plus a deviation
    /// drawn from -delta up to delta - 1 with the shared generator, kept within the two levels.
    /// </summary>
    internal static Func<int, int> FuseLevelCurve(float add, float mult, float power, int delta, int minLevel, int maxLevel) => level =>
    {
        float a = MathF.Pow(level, power);
        // Next leaves out its upper bound, so a delta of 2 yields -2, -1, 0 or 1. A delta of 0
        // takes no number from the shared generator.
        int d = delta == 0 ? 0 : RandomUtils.Shared.Next(-delta, delta);
        // The cast drops the fraction after the deviation is added. With add 2, mult 0.0242, power
        // 1.654 and delta 2, level 30 gives about 2 + 6.71 = 8.71, so the results run from 6 to 9.
        int v = (int)(add + mult * a + d);
        // Math.Clamp would throw if minLevel were above maxLevel, a pair the table builder logs
        // but keeps; this form still returns a level. With the same curve, level 1 gives 0 to 3
        // before the bounds, and a minLevel of 3 lifts them all to 3.
        return v < minLevel ? minLevel : Math.Min(v, maxLevel);
    };

    /// <summary>
    /// The twelve tables share the same four experience pairs and differ only in their count-feeder
    /// weights, whose position in the array is the rarity. The last two Easy rows have empty arrays
    /// and so hold just the eight experience buckets.
    /// </summary>
    private static void InitializeRpveExperienceLoot()
    {
        (string Id, float[] Tower, float[] Magic)[] rows =
        [
            ("rPvELootExp1Hard", [0f, 100f, 50f], [0f, 50f, 25f]),
            ("rPvELootExp2Hard", [0f, 0f, 60f, 30f], [0f, 0f, 60f, 30f]),
            ("rPvELootExp3Hard", [0f, 0f, 40f, 20f], [0f, 0f, 20f, 10f]),
            ("rPvELootExp4Hard", [0f, 0f, 0f, 40f, 0f], [0f, 0f, 0f, 20f, 0f]),
            ("rPvELootExp1Normal", [0f, 150f, 20f], [0f, 75f, 10f]),
            ("rPvELootExp2Normal", [0f, 50f, 60f], [0f, 25f, 30f]),
            ("rPvELootExp3Normal", [0f, 0f, 70f], [0f, 0f, 35f]),
            ("rPvELootExp4Normal", [0f, 0f, 0f, 60f], [0f, 0f, 0f, 30f]),
            ("rPvELootExp1Easy", [0f, 150f], [0f, 75f]),
            ("rPvELootExp2Easy", [0f, 50f], [0f, 25f]),
            ("rPvELootExp3Easy", [], []),
            ("rPvELootExp4Easy", [], []),
        ];
        foreach ((string id, float[] tower, float[] magic) in rows)
        {
            // The eight four-element arrays are read column by column: the first pair has weights
            // 680 and 330, levels 3 to 70, power 1.654, mult 0.0242, add 2 and deviation 2. Adding
            // a pair means adding an element to every one of them.
            CreederFeederForBoosterLootSetting(id, 4, [680f, 220f, 75f, 25f], [330f, 110f, 37.5f, 12.5f], [3, 4, 5, 10], [70, 70, 70, 71],
                [1.654f, 1.359f, 1.16f, 1.016f], [0.0242f, 0.119f, 0.36f, 0.822f], [2f, 1f, 0f, 0f], [2, 3, 4, 5], tower, magic);
        }
    }

    /// <summary>
    /// Registers the rune tables for rarities 0 to 3, the PvP reward runes and the random card and
    /// shard tables, all through the two checked builders above.
    /// </summary>
    private static void InitializePveLoot()
    {
        // The counter is at once the table suffix, the bucket suffix and the rune rarity, so
        // ePvERuneLoot2 gives runes of rarity 2.
        for (int r = 0; r < 4; r++)
        {
            CreateEPvELootSettingsNew("ePvERuneLoot" + r, "ePvERuneBucket_" + r, 1, 65f, 20f, 35f, 10f, r);
        }
        // The two-bucket builder makes one-sided tables here: the other side gets weight 0 and
        // growth 0. Rarity 6 is the highest the builder accepts.
        CreateEPvELootSettingsNew("PvPRewardsLootTowers", "pvp_rewards_loot_tower", 1, 100f, 0f, 0f, 0f, 6);
        CreateEPvELootSettingsNew("PvPRewardsLootMagic", "pvp_rewards_loot_magic", 1, 0f, 0f, 100f, 0f, 6);

        // The T and M tables are the two halves of rPvELoot0, with the same weights on the side
        // they keep, so a change to the balance of rPvELoot0 should be carried over to both.
        CreateRPvELootSettingsNew("rPvELoot0T", "rPvEBucket_0Tower", 4, 65f, 20f, 0f, 0f, 0, false, 1, 1);
        CreateRPvELootSettingsNew("rPvELoot0M", "rPvEBucket_0Magic", 4, 0f, 0f, 35f, 10f, 0, false, 1, 1);
        CreateRPvELootSettingsNew("rPvELoot0", "rPvEBucket_0", 4, 65f, 20f, 35f, 10f, 0, false, 1, 1);
        CreateRPvELootSettingsNew("rPvELoot1", "rPvEBucket_1", 4, 65f, 20f, 35f, 10f, 1, false, 1, 1);
        // From rarity 2 up the tables give shards instead of whole cards. The bounds widen around
        // the same middle of 8: 7 to 9, 6 to 10, then 5 to 11.
        CreateRPvELootSettingsNew("rPvELoot2", "rPvEBucket_2", 4, 65f, 20f, 35f, 10f, 2, true, 7, 9);
        CreateRPvELootSettingsNew("rPvELoot3", "rPvEBucket_3", 4, 65f, 20f, 35f, 10f, 3, true, 6, 10);
        CreateRPvELootSettingsNew("rPvELoot4", "rPvEBucket_4", 4, 65f, 20f, 35f, 10f, 4, true, 5, 11);
    }

    /// <summary>
    /// The level is part of both the table id and the bucket id, so each row needs a level of its
    /// own; the row for level 10 registers LevelUpLootRuneLevel10.
    /// </summary>
    private static void InitializeLevelUpLoot()
    {
        (int Level, string Rune, int Rarity)[] runes =
        [
            (10, "upgrade_tower_rune1", 2), (19, "chance_tower_rune3", 2), (28, "damage_tower_rune3", 2), (32, "damage_magic_rune3", 2),
            (35, "upgrade_tower_rune4", 2), (42, "usecooldown_magic_rune5", 3), (43, "duration_magic_rune3", 3), (46, "range_tower_rune5", 1),
        ];
        foreach ((int level, string rune, int rarity) in runes)
        {
            CreateSingleBucketLootSettings("LevelUpLootRuneLevel" + level, new LootBucket(new BucketContentSettings { Type = LootContentType.Rune, CardId = rune, Rarity = rarity })
            {
                Id = "level_up_rune_level" + level, BaseWeight = 100f, Version = 1, CanReceiveLockedContent = true,
            });
        }
        // One bucket covers both kinds through MagicOrTower, so no tower and magic weights are
        // needed. Locked content is refused here, while the fixed level-up runes allow it.
        CreateSingleBucketLootSettings("RandomR5ShardLoot", new LootBucket(
            new BucketContentSettings { Type = LootContentType.Shards, CardType = LootCardType.MagicOrTower, Rarity = 4, MinShards = 15, MaxShards = 45 })
        {
            Id = "level_up_shard_bucket", BaseWeight = 100f, Version = 1, CanReceiveLockedContent = false,
        });
    }

    /// <summary>
    /// The last two arguments are rarity and shard count. The count matters for the two shard rows
    /// at the end; the card and rune rows pass 1 to satisfy the builder's check. Rarity belongs to
    /// the table, not the item: upgrade_tower_rune1 has rarity 1 here and 2 in the level-up table.
    /// </summary>
    private static void InitializeMandatoryChestLoot()
    {
        CreateMandatoryLootForChest("UpgradeRuneLootForChest", "upgrade_rune_bucket_forchest", "upgrade_tower_rune1", LootContentType.Rune, 1, 1);
        CreateMandatoryLootForChest("BlockFlyersLootForChest", "block_flyers_bucket_forchest", "airoccupier_tower_rune1", LootContentType.Rune, 2, 1);
        CreateMandatoryLootForChest("BlockFlyers5LootForChest", "block_flyers5_bucket_forchest", "airoccupier_tower_rune5", LootContentType.Rune, 4, 1);
        CreateMandatoryLootForChest("BlockUndergroundLootForChest", "block_underground_bucket_forchest", "undergroundoccupier_tower_rune1", LootContentType.Rune, 2, 1);
        CreateMandatoryLootForChest("SecondMagicChest", "second_magic_chest", "mine_trap_magic", LootContentType.Card, 0, 1);
        CreateMandatoryLootForChest("UnlockNightLootForChest", "unlock_night_bucket_forchest", "l_shoot_tower", LootContentType.Card, 0, 1);
        CreateMandatoryLootForChest("UnlockArmorLootForChest", "unlock_armor_bucket_forchest", "sniper_tower", LootContentType.Card, 2, 1);
        CreateMandatoryLootForChest("UnlockCorpsesLootForChest", "unlock_corpses_bucket_forchest", "dragon_tower", LootContentType.Card, 2, 1);
        CreateMandatoryLootForChest("UnlockAirDamageLootForChest", "unlock_airdamage_bucket_forchest", "shield_magic", LootContentType.Card, 2, 1);
        CreateMandatoryLootForChest("UnlockFreezingLootForChest", "unlock_sfreezing_bucket_forchest", "ice_tower", LootContentType.Card, 2, 1);
        CreateMandatoryLootForChest("ShieldShardLootForChest", "shield_shard_bucket_forchest", "shield_magic", LootContentType.Shards, 2, 7);
        CreateMandatoryLootForChest("FlareShardLootForChest", "flare_shard_bucket_forchest", "flare_magic", LootContentType.Shards, 3, 15);
    }

    /// <summary>
    /// The premium-currency packs (a base table and, but for tier 25, three bonus variants), the
    /// Lumen packs and the video reward, which pays one premium unit from the tier-1 pack's bucket.
    /// </summary>
    private static void InitializePremiumShopLoot()
    {
        (int Tier, int Base, int Bonus50, int Bonus100, int Bonus200)[] premium =
        [
            (1, 40, 60, 80, 120), (2, 85, 120, 170, 255), (5, 230, 345, 460, 690), (10, 500, 750, 1000, 1500),
            (20, 1050, 1575, 2100, 3150), (25, 1350, 0, 0, 0), (40, 2250, 3375, 4500, 6750), (100, 6000, 9000, 12000, 17500),
        ];
        // The product name for the tier yields both the table id and the bucket id, so the base
        // pack and its variants differ only by suffix.
        foreach ((int tier, int amount, int bonus50, int bonus100, int bonus200) in premium)
        {
            string product = StoreProducts.PremiumPack(tier);
            string table = StoreProducts.LootId(product), bucket = StoreProducts.BucketId(product);
            CreateFixedResourcePremiumShopLootSettings(bucket, ResourceTypes.Premium, amount, table);
            // A zero in the first bonus column marks a tier without variants, and the other two
            // columns are not looked at. The base table is already registered by then, so tier 25
            // keeps it.
            if (bonus50 == 0)
            {
                continue;
            }
            // The suffix is the bonus in percent: 40 becomes 60, 80 and 120. The amounts are
            // listed, not computed, because some leave the rule: tier 2 pays 120, not 127.5, and
            // tier 100 pays 17500, not 18000.
            CreateFixedResourcePremiumShopLootSettings(bucket + "_50", ResourceTypes.Premium, bonus50, table + "_50");
            CreateFixedResourcePremiumShopLootSettings(bucket + "_100", ResourceTypes.Premium, bonus100, table + "_100");
            CreateFixedResourcePremiumShopLootSettings(bucket + "_200", ResourceTypes.Premium, bonus200, table + "_200");
        }
        // A Lumen pack pays 100 Lumen for each premium unit of the premium pack of its tier, so the
        // amounts rise with the tier as the premium packs' do.
        (int Tier, int Amount)[] lumen = [(1, 4000), (2, 8500), (5, 23000), (10, 50000), (25, 135000)];
        foreach ((int tier, int amount) in lumen)
        {
            string product = StoreProducts.LumenPack(tier);
            CreateFixedResourcePremiumShopLootSettings(StoreProducts.BucketId(product), ResourceTypes.Lumen, amount, StoreProducts.LootId(product));
        }
        // This bucket carries the same id as the tier-1 base pack's but is a separate object that
        // pays 1 instead of 40. Code that looks at the bucket id alone cannot tell the two apart;
        // the table id can.
        var video = new LootBucket(new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Premium, MinResource = 1, MaxResource = 1 })
        {
            Id = StoreProducts.BucketId(StoreProducts.PremiumPack(1)),
            BaseWeight = 100,
            Version = 1,
        };
        CreatePremiumShopLootSettings(VideoRewardLoot, new LootRange([video]), []);
    }

    /// <summary>The table a watched rewarded video pays from.</summary>
    public const string VideoRewardLoot = "supersonicVideo_loot";
}
