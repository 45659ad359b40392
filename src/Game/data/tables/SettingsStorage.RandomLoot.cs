/*
 * Turns arrays of weights, whose index is the rarity, into loot tables and registers the bonus
 * chest tables with them. InitializeBonusLoot passes its rows through CreateBonusLoot, which fills
 * in the shared bounds, to CreateRandomLootSetting. That method checks the arrays, fills a bucket
 * array of exact size, has FixedDrawRanges group the fixed draws and registers the table last, so
 * a failure on the way leaves nothing behind. Tables that ask for it are also added to the
 * _randomLoot list.
 */
using Engine;

namespace Korv;

/// <summary>
/// The random-loot builder and the bonus chest tables. One builder call turns weights per
/// rarity, amount bounds and level gates into a table whose default range holds tower and magic
/// buckets of random cards, runes, shards and feeder cards, the resource buckets and six essence
/// buckets; each run of fixed draws at one draw number becomes a further range.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// These four ids go into buckets as CardId, both here and in the experience tables built by
    /// CreederFeederForBoosterLootSetting, so a change reaches both kinds of table.
    /// </summary>
    private const string FuseEnchantTower = "fuse_enchant_tower";
    private const string FuseEnchantMagic = "fuse_enchant_magic";
    private const string UseEnchantTower = "use_enchant_tower";
    private const string UseEnchantMagic = "use_enchant_magic";

    /// <summary>
    /// Checks the design arrays, builds the table and registers it with its state saved; a failed
    /// check writes one "Loot init error" line to the engine's error log and registers nothing.
    /// </summary>
    internal static void CreateRandomLootSetting(string id, string bucketBaseId, int version, float towerProb, float magicProb,
        float[] cardWeights, int[] cardMinLevels, float[] runeWeights, float[] shardWeights, int[] shardMin, int[] shardMax, int shardsUnlockLevel,
        float essenceWeight, int essenceMin, int essenceMax, int essenceMinAtTopLevel, int essenceMaxAtTopLevel, int essenceMinLevel,
        float lumenWeight, int lumenMin, int lumenMax, int lumenMinAtTopLevel, int lumenMaxAtTopLevel, int lumenMinLevel,
        float premiumWeight, int premiumMin, int premiumMax, int premiumMinAtTopLevel, int premiumMaxAtTopLevel, int premiumMinLevel,
        float keysWeight, int keysMin, int keysMax, int keysMinAtTopLevel, int keysMaxAtTopLevel, int KeysMinLevel,
        float expWeight, int expMin, int expMax, int expMinAtTopLevel, int expMaxAtTopLevel, int expMinLevel,
        float[] fuseEnchantWeights, float[] useEnchantWeights,
        string[] predefinedLootNames, int[] predefinedLootNumbers, float[] predefinedLootMinigameValues, LootContentType[] predefinedLootType, int[] predefinedLootRarities,
        bool addToRandomShopLootPool)
    {
        string? fault = null;
        // The chain stops at the first fault. Indexes become rarities, so the length limits keep
        // cards and shards within 0 to 4 and runes within 0 to 6. The tower and magic shares must
        // add up to 1 within 0.01, which leaves room for float rounding in pairs such as 0.66 and
        // 0.34.
        if (cardWeights.Length > 5) fault = ". Too many card rarities.";
        else if (cardMinLevels.Length != cardWeights.Length) fault = ". Wrong array size for cards.";
        else if (runeWeights.Length > 7) fault = ". Too many rune rarities.";
        else if (shardWeights.Length > 5) fault = ". Too many shard rarities.";
        else if (shardMin.Length != shardWeights.Length || shardMax.Length != shardWeights.Length) fault = ". Wrong number of parameters for shards.";
        else if (towerProb + magicProb > 1.01f || magicProb > 1.01f || magicProb < -0.01f || towerProb > 1.01f || towerProb < -0.01f || towerProb + magicProb < 0.99f)
            fault = ". Bad tower or magic probability.";
        else if (predefinedLootNames.Length > 0 && (predefinedLootNumbers.Length != predefinedLootNames.Length || predefinedLootMinigameValues.Length != predefinedLootNames.Length
                 || predefinedLootType.Length != predefinedLootNames.Length || predefinedLootRarities.Length != predefinedLootNames.Length))
            fault = ". Wrong array size for predefined loot.";
        if (fault is not null)
        {
            // The message names the bucket base, not the table id, so BonusLootStart and
            // BonusLoot5_12, which share a base, log the same text.
            EngineLog.Error("Loot init error for buskets " + bucketBaseId + fault);
            return;
        }

        // Each weight makes a tower and a magic bucket; the 10 stands for lumen, keys, premium,
        // experience and six essences. BonusLoot5_12 has 3 + 2 + 5 + 1 + 1 = 12 weights, so 34
        // buckets.
        var buckets = new LootBucket[2 * (cardWeights.Length + runeWeights.Length + shardWeights.Length + fuseEnchantWeights.Length + useEnchantWeights.Length) + 10];
        int n = 0;
        // Splits one weight by the two shares: 150 at 0.75 and 0.25 becomes 112.5 and 37.5. The
        // content function is called once per bucket, so the two do not share a settings object.
        void Pair(string towerSuffix, string magicSuffix, float weight, float minigame, Func<LootCardType, BucketContentSettings> content)
        {
            buckets[n++] = RandomLootBucket(bucketBaseId + towerSuffix, weight * towerProb, minigame, version, content(LootCardType.Tower));
            buckets[n++] = RandomLootBucket(bucketBaseId + magicSuffix, weight * magicProb, minigame, version, content(LootCardType.Magic));
        }
        for (int m = 0; m < cardWeights.Length; m++)
        {
            // The lambda captures m, a variable the for loop shares between its passes. That works
            // because Pair calls it at once; keeping it for later would read the final m. The
            // minigame value climbs by 25 per rarity: -15, 10, 35. The rune and shard loops depend
            // on the same immediate call.
            Pair("_tower_" + m, "_magic_" + m, cardWeights[m], 25f * m - 15f,
                t => new BucketContentSettings { Type = LootContentType.RandomCard, CardType = t, Rarity = m, MinPlayerLevel = cardMinLevels[m] });
        }
        for (int j = 0; j < runeWeights.Length; j++)
        {
            Pair("_towerrune_" + j, "_magicrune_" + j, runeWeights[j], 25f * j - 15f,
                t => new BucketContentSettings { Type = LootContentType.RandomRune, CardType = t, Rarity = j });
        }
        for (int s = 0; s < shardWeights.Length; s++)
        {
            // The minigame value runs from -40 to 40 in steps of 20. Amounts are set per rarity,
            // but one unlock level gates them all.
            Pair("_towershard_" + s, "_magicshard_" + s, shardWeights[s], 20f * s - 40f,
                t => new BucketContentSettings { Type = LootContentType.Shards, CardType = t, Rarity = s, MinShards = shardMin[s], MaxShards = shardMax[s], MinPlayerLevel = shardsUnlockLevel });
        }
        // Resource buckets take their full weight, since the tower and magic shares do not apply
        // to them. They are added even at weight 0, as experience is in the bonus tables, because
        // the array size counts on them.
        buckets[n++] = RandomLootBucket(bucketBaseId + "_lumen", lumenWeight, -30f, version,
            ResourceContent(ResourceTypes.Lumen, lumenMin, lumenMax, lumenMinAtTopLevel, lumenMaxAtTopLevel, lumenMinLevel));
        buckets[n++] = RandomLootBucket(bucketBaseId + "_keys", keysWeight, 30f, version,
            ResourceContent(ResourceTypes.Keys, keysMin, keysMax, keysMinAtTopLevel, keysMaxAtTopLevel, KeysMinLevel));
        buckets[n++] = RandomLootBucket(bucketBaseId + "_premium", premiumWeight, 30f, version,
            ResourceContent(ResourceTypes.Premium, premiumMin, premiumMax, premiumMinAtTopLevel, premiumMaxAtTopLevel, premiumMinLevel));
        buckets[n++] = RandomLootBucket(bucketBaseId + "_experience", expWeight, -30f, version,
            ResourceContent(ResourceTypes.Exp, expMin, expMax, expMinAtTopLevel, expMaxAtTopLevel, expMinLevel));
        for (int e = 0; e < 6; e++)
        {
            var essence = (EssenceTypes)e;
            // Essences open in two steps, and essenceMinLevel can only push them later. With 12,
            // Air, Wood and Poison open at 12 and the others at 21; with 25, all six open at 25.
            int gate = Math.Max(essenceMinLevel, essence is EssenceTypes.Air or EssenceTypes.Wood or EssenceTypes.Poison ? 12 : 21);
            BucketContentSettings content = ResourceContent(ResourceTypes.Essence, essenceMin, essenceMax, essenceMinAtTopLevel, essenceMaxAtTopLevel, gate);
            content.EssenceType = essence;
            // Dividing by six keeps the essence total at essenceWeight: 60 gives 10 to each
            // bucket.
            buckets[n++] = RandomLootBucket(bucketBaseId + "_essence_" + e, essenceWeight / 6f, -30f, version, content);
        }
        for (int f = 0; f < fuseEnchantWeights.Length; f++)
        {
            int rarity = f;
            // Steps 15, 30, 45 and then stays at 45 for higher rarities.
            float minigame = f == 0 ? 15f : f == 1 ? 30f : 45f;
            buckets[n++] = RandomLootBucket(bucketBaseId + "_fusetower_" + f, fuseEnchantWeights[f] * towerProb, minigame, version, Feeder(FuseEnchantTower, rarity));
            buckets[n++] = RandomLootBucket(bucketBaseId + "_fusemagic_" + f, fuseEnchantWeights[f] * magicProb, minigame, version, Feeder(FuseEnchantMagic, rarity));
        }
        for (int k = 0; k < useEnchantWeights.Length; k++)
        {
            // The first two rarities share 30, the third gets 70 and later ones 90. Unlike the
            // fuse feeders, whose gate rises with rarity, these all open at level 11.
            float minigame = k <= 1 ? 30f : k == 2 ? 70f : 90f;
            buckets[n++] = RandomLootBucket(bucketBaseId + "_usetower_" + k, useEnchantWeights[k] * towerProb, minigame, version,
                new BucketContentSettings { Type = LootContentType.Card, CardId = UseEnchantTower, Rarity = k, MinPlayerLevel = 11 });
            buckets[n++] = RandomLootBucket(bucketBaseId + "_usemagic_" + k, useEnchantWeights[k] * magicProb, minigame, version,
                new BucketContentSettings { Type = LootContentType.Card, CardId = UseEnchantMagic, Rarity = k, MinPlayerLevel = 11 });
        }
        // Guards the hand-kept count above against a bucket that was counted but not added. One
        // added but not counted would already have overrun the array, so a new bucket must also
        // change the size.
        if (n != buckets.Length)
        {
            EngineLog.Error("Loot init error. Wrong array size for " + id);
            return;
        }

        // With no names the draw numbers are ignored, which matches the check above that compares
        // lengths only when names exist. Here entry is the position in the full predefined arrays,
        // not within a run.
        LootRange[]? ranges = FixedDrawRanges(bucketBaseId, predefinedLootNames.Length == 0 ? [] : predefinedLootNumbers,
            (entry, bucketId) => new LootBucket(new BucketContentSettings
            {
                Type = predefinedLootType[entry], CardId = predefinedLootNames[entry], Rarity = predefinedLootRarities[entry], MinShards = 5, MaxShards = 5,
            })
            {
                Id = bucketId,
                BaseWeight = 100f,
                Version = version,
                MinigameValue = predefinedLootMinigameValues[entry],
                CanReceiveLockedContent = true,
            });
        // Null means the numbers were out of order and already logged. No fixed draws gives an
        // empty array instead, and the build goes on.
        if (ranges is null)
        {
            return;
        }
        CreateLootSettings(id, true, new LootRange(buckets), ranges);
        // Comes after registration, so the pool never lists a table that failed its checks.
        if (addToRandomShopLootPool)
        {
            _randomLoot.Add(id);
        }
    }

    /// <summary>
    /// One range per run of equal draw numbers, in order, each holding a bucket per entry of the
    /// run ("_custom_" + number + "_" + place); null, logged, when a number falls below its run's.
    /// </summary>
    private static LootRange[]? FixedDrawRanges(string bucketBaseId, int[] numbers, Func<int, string, LootBucket> bucket)
    {
        var ranges = new List<LootRange>();
        // The header has no step because the body moves i to the end of the run. The numbers 2, 2,
        // 2, 2, 7, 7 give a range for draw 2 with four buckets and one for draw 7 with two.
        for (int i = 0; i < numbers.Length;)
        {
            int number = numbers[i];
            int end = i;
            while (end < numbers.Length && numbers[end] == number)
            {
                end++;
            }
            // The inner loop stopped on a different number, so a smaller one means the order is
            // broken. This also refuses a number that returns later, as in 2, 7, 2, and so each
            // draw number gets a single range.
            if (end < numbers.Length && numbers[end] < number)
            {
                EngineLog.Error("Loot init error for predefined loot for buckets " + bucketBaseId + ". Predefined loot isn't ordered.");
                return null;
            }
            var run = new LootBucket[end - i];
            for (int l = 0; l < run.Length; l++)
            {
                // The two indexes differ after the first run: i + l finds the entry in the full
                // arrays, while l restarts at 0 for the id, as in _custom_7_0.
                run[l] = bucket(i + l, bucketBaseId + "_custom_" + number + "_" + l);
            }
            ranges.Add(new LootRange(number, number, run));
            i = end;
        }
        return [.. ranges];
    }

    /// <summary>
    /// Default-range buckets refuse locked content; the fixed draws are built separately because
    /// they allow it.
    /// </summary>
    private static LootBucket RandomLootBucket(string id, float weight, float minigame, int version, BucketContentSettings content) => new(content)
    {
        Id = id, BaseWeight = weight, MinigameValue = minigame, Version = version, CanReceiveLockedContent = false,
    };

    private static BucketContentSettings ResourceContent(ResourceTypes type, int min, int max, int minTop, int maxTop, int gate) => new()
    {
        Type = LootContentType.Resource, ResourceType = type, MinResource = min, MaxResource = max,
        MinResourceAtTopLevel = minTop, MaxResourceAtTopLevel = maxTop, MinPlayerLevel = gate,
    };

    /// <summary>
    /// Fuse levels and the player gate rise by ten per rarity: rarity 0 has levels 5 to 15 from
    /// player level 8, rarity 1 has 15 to 25 from level 18. Neighbouring bands share their end
    /// value.
    /// </summary>
    private static BucketContentSettings Feeder(string cardId, int f) => new()
    {
        Type = LootContentType.Card, CardId = cardId, Rarity = f, MinFuseLevel = 10 * f + 5, MaxFuseLevel = 10 * f + 15, MinPlayerLevel = 10 * f + 8,
    };

    // Every bonus table shares its essence, premium, keys and experience bounds and its shard gate.
    private static void CreateBonusLoot(string id, string bucketBase, float towerProb, float magicProb, float[] cards, int[] cardLevels, float[] runes,
        float[] shards, int[] shardMin, int[] shardMax, float essenceWeight, float lumenWeight, int lumenMin, int lumenMax, int lumenMinTop,
        float premiumWeight, float keysWeight, int keysMinLevel, float[] fuse, float[] use, string[] names, int[] numbers, float[] minigame, int[] rarities) =>
        CreateRandomLootSetting(id, bucketBase, 2, towerProb, magicProb, cards, cardLevels, runes, shards, shardMin, shardMax, 18,
            essenceWeight, 15, 25, 85, 115, 12,
            lumenWeight, lumenMin, lumenMax, lumenMinTop, 1225, 1,
            premiumWeight, 1, 5, 3, 7, 1,
            keysWeight, 1, 3, 1, 3, keysMinLevel,
            0f, 50, 75, 200, 350, 4,
            fuse, use, names, numbers, minigame, [.. names.Select(_ => LootContentType.Card)], rarities, false);

    /// <summary>
    /// Zeros inside the weight arrays hold rarity positions and must stay. The names, numbers,
    /// minigame values and rarities of the fixed draws are parallel, so an added card needs an
    /// entry in all four.
    /// </summary>
    private static void InitializeBonusLoot()
    {
        // Without card, rune or shard weights, the default range draws from lumen 500, premium
        // 350, keys 150 and the first fuse feeder at 50. The ten numbers are distinct, so each
        // listed card gets a range of its own.
        CreateBonusLoot("BonusLootStart", "bonus_loot_start", 0.75f, 0.25f, [], [], [], [], [], [], 0f, 500f, 75, 145, 925, 350f, 150f, 1, [50f], [0f],
            ["l_shoot_tower", "lumen_explosion_magic", "fireball_magic", "mine_trap_magic", "assault_tower", "l_poison_tower", "dragon_tower", "lightning_magic", "frost_magic", "deadliness_magic"],
            [1, 3, 5, 6, 12, 14, 16, 19, 20, 23],
            [0f, 95f, -95f, 0f, 95f, 0f, 95f, 0f, 15f, 15f],
            [0, 2, 1, 0, 1, 0, 2, 0, 1, 1]);
        // The fifteen cards fall on draws 2, 7, 12, 22, 32 and 52, which makes six ranges; several
        // cards on one number compete at equal weight. The new float array gives each a minigame
        // value of 0 and must be as long as the names.
        CreateBonusLoot("BonusLoot5_12", "bonus_loot_start", 0.75f, 0.25f, [150f, 20f, 10f], [0, 5, 20], [120f, 40f], [0f, 0f, 0f, 0f, 0f], [1, 1, 1, 1, 1], [1, 1, 5, 5, 5],
            0f, 200f, 125, 225, 925, 150f, 40f, 5, [50f], [0f],
            ["tooth_tower", "l_shoot_tower", "l_poison_tower", "l_frost_tower", "frost_magic", "deadliness_magic", "lumen_bomb_magic", "fireball_magic",
                "l_shoot_tower", "l_poison_tower", "l_frost_tower", "stun_tower", "knb_tower", "stun_tower", "curse_tower"],
            [2, 2, 2, 2, 7, 7, 12, 12, 22, 22, 22, 32, 32, 52, 52],
            new float[15],
            [0, 0, 0, 0, 1, 1, 1, 1, 0, 0, 0, 1, 1, 1, 2]);
        // Empty lists from here on mean these tables have a default range and no fixed draws. The
        // two leading zeros in the shard weights keep 50, 40 and 30 on rarities 2, 3 and 4.
        CreateBonusLoot("BonusLoot12_25", "bonus_loot_12_25", 0.66f, 0.34f, [100f, 25f, 10f], [0, 5, 20], [120f, 40f, 20f], [0f, 0f, 50f, 40f, 30f], [1, 1, 2, 2, 2], [1, 1, 3, 3, 3],
            40f, 200f, 75, 145, 925, 70f, 40f, 5, [70f, 10f, 0f], [0f, 30f, 10f], [], [], [], []);
        CreateBonusLoot("BonusLoot25_50", "bonus_loot_25_50", 0.66f, 0.34f, [60f, 50f, 20f], [0, 0, 0], [30f, 90f, 50f, 10f], [0f, 0f, 60f, 50f, 40f], [1, 1, 2, 2, 2], [1, 1, 4, 4, 4],
            60f, 200f, 75, 145, 975, 70f, 40f, 5, [20f, 70f, 10f], [0f, 30f, 10f], [], [], [], []);
        CreateBonusLoot("BonusLoot50_70", "bonus_loot_50_70", 0.66f, 0.34f, [40f, 70f, 20f], [0, 0, 0], [0f, 40f, 90f, 45f, 10f], [0f, 0f, 60f, 80f, 50f], [1, 1, 2, 2, 2], [1, 1, 4, 4, 4],
            80f, 150f, 75, 145, 925, 70f, 40f, 5, [0f, 50f, 50f], [0f, 10f, 30f, 5f], [], [], [], []);
        // The last two tables have equal contents under separate ids, so an edit here changes
        // both. Their fuse feeders have weight on rarities 2 and 3 alone, which means fuse levels
        // 25 to 35 and 35 to 45.
        foreach ((string id, string bucketBase) in new[] { ("BonusLoot70_80", "bonus_loot_70_80"), ("BonusLoot80_90", "bonus_loot_80_90") })
        {
            CreateBonusLoot(id, bucketBase, 0.66f, 0.34f, [0f, 40f, 25f], [0, 0, 0], [0f, 0f, 40f, 60f, 60f], [0f, 0f, 60f, 100f, 90f], [1, 1, 3, 3, 3], [1, 1, 5, 5, 5],
                100f, 100f, 75, 145, 925, 70f, 40f, 5, [0f, 0f, 50f, 50f], [0f, 5f, 20f, 10f], [], [], [], []);
        }
    }
}
