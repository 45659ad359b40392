/*
 * Builds the offer loot tables at start-up and registers their ids. InitializeLootOffersSettings
 * creates the id set and then walks the id lists and amount lists; the series methods turn each
 * entry into many single-table calls. A single-table method checks its arguments, builds an id
 * from them and passes one bucket's content to CreateOfferTable, which registers the table through
 * CreateOfferLootSettings. Input that fails a check makes no table, and the start-up run carries
 * on with the next one. The card catalogue must be readable before the run, because cards and
 * runes are looked up in it.
 */
using OstrelLog;

namespace Korv;

/// <summary>
/// The offer loot: one-bucket tables that give exactly one named reward (a card at a rarity, fuse
/// level and use count, a card whose fuse level follows the player's level, shards, a rune, a
/// currency or an essence amount), named by offers, the offer shop and the daily rewards.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>
    /// The callers append the id and then a reason that starts with a full stop, so the prefix ends
    /// in a space.
    /// </summary>
    private const string OfferLootError = "Loot init error for GM offer loot setting ";

    /// <summary>Registers an offer table and adds its id to the offer-loot ids.</summary>
    internal static LootSettings CreateOfferLootSettings(string id, LootRange defaultLoot, LootRange[] ranges)
    {
        // InitializeLootOffersSettings replaces this set with an empty one, so an id added before
        // that run is no longer in it afterwards. Adding an id twice leaves one entry.
        _offerLootSettings.Add(id);
        return CreateLootSettings(id, false, defaultLoot, ranges);
    }

    // The bucket ids of the offer tables, each made of the bucket's content when it is first read:
    // most of the offer tables are never drawn from.
    private static readonly Func<BucketContentSettings, string> CardBucketId =
        static c => $"GMOffer_bucket_card_{c.CardId}_r{c.Rarity}_l{c.MinFuseLevel.GetValueOrDefault()}_c{c.UseCount}";
    /// <summary>
    /// Has neither rarity nor level in the id, because the adaptive content sets no rarity and its
    /// fuse level is not one fixed number.
    /// </summary>
    private static readonly Func<BucketContentSettings, string> AdaptiveCardBucketId = static c => $"GMOffer_bucket_cardAdaptive_{c.CardId}_c{c.UseCount}";
    private static readonly Func<BucketContentSettings, string> ShardBucketId = static c => $"GMOffer_bucket_shard_{c.CardId}_m_{c.MinShards}_{c.MaxShards}";
    /// <summary>
    /// The added rarity part keeps these ids apart from those of plain shards: for the same card
    /// and amount, one contains _r4_m_5_5 and the other only _m_5_5.
    /// </summary>
    private static readonly Func<BucketContentSettings, string> ShardRarityBucketId =
        static c => $"GMOffer_bucket_shard_{c.CardId}_r{c.Rarity}_m_{c.MinShards}_{c.MaxShards}";
    private static readonly Func<BucketContentSettings, string> RuneBucketId = static c => $"GMOffer_bucket_rune_{c.CardId}_r{c.Rarity}";
    private static readonly Func<BucketContentSettings, string> CurrencyBucketId =
        static c => $"GMOffer_bucket_currency_{c.ResourceType}_m_{c.MinResource}_{c.MaxResource}";
    /// <summary>
    /// EssenceType is nullable, and GetValueOrDefault would print the enum's zero value for a null.
    /// CreateGMOEssenceLootSetting sets it, so its buckets carry the real essence.
    /// </summary>
    private static readonly Func<BucketContentSettings, string> EssenceBucketId =
        static c => $"GMOffer_bucket_essence_{c.EssenceType.GetValueOrDefault()}_m_{c.MinResource}_{c.MaxResource}";

    /// <summary>
    /// The bucket stands alone in the default range and the list of further ranges is empty, so its
    /// weight of 100 is the whole weight. The version is stored on the bucket and is not part of
    /// the table id, so two calls that differ only in version ask for the same id.
    /// </summary>
    private static void CreateOfferTable(string tableId, Func<BucketContentSettings, string> bucketId, int version, BucketContentSettings content) =>
        CreateOfferLootSettings(tableId, new LootRange([new LootBucket(content, bucketId)
        {
            BaseWeight = 100,
            CanReceiveLockedContent = true,
            Version = version,
        }]), []);

    /// <summary>The card type an offer table names; an id the catalogue lacks is logged and makes no table.</summary>
    private static CardType? OfferCardType(string cardId)
    {
        // The null is passed on after logging, so callers only need to return and should not log
        // the unknown id again.
        CardType? cardType = GetCardType(cardId);
        if (cardType is null)
        {
            Log.Error(LogChannels.Profile, OfferLootError + cardId + ". Unknown card type.");
        }
        return cardType;
    }

    /// <summary>
    /// Rarity 0 works as "the card's own rarity", because the value is raised to the base rarity
    /// before use. The use count must also fit the card itself, not just the general range of 0 to
    /// 20.
    /// </summary>
    internal static void CreateGMOCardLootSetting(string cardId, int version, int level, int rarity, int count)
    {
        // Only the first failing check is reported, in the order level, rarity, count.
        string? reason = level is < 1 or > 90 ? ". Wrong card level." : rarity is < 0 or > 6 ? ". Wrong card rarity." : count is < 0 or > 20 ? ". Wrong card count." : null;
        if (reason is not null)
        {
            Log.Error(LogChannels.Profile, OfferLootError + cardId + reason);
            return;
        }
        if (OfferCardType(cardId) is not { } cardType)
        {
            return;
        }
        // The id is built from the raised value: asking for rarity 0 on a card of base rarity 2
        // gives an id with _r2, the same one that rarity 2 gives.
        int effective = Math.Max(rarity, cardType.BaseRarity);
        // Each rarity step above the base adds MaxUseCountBonus to the highest count. With a base
        // rarity of 2, a base maximum of 3 and a bonus of 1, rarity 4 allows 3 + 1 * 2 = 5 uses.
        // The return is not logged because the series try counts 1 to 5 on any card and rely on
        // this check to drop those that do not fit.
        if (count > cardType.BaseMaxUseCount + cardType.MaxUseCountBonus * (effective - cardType.BaseRarity) || count < cardType.BaseUseCount)
        {
            return;
        }
        CreateOfferTable($"GMOL_card_{cardId}_r{effective}_l{level}_c{count}", CardBucketId, version,
            new BucketContentSettings { Type = LootContentType.Card, CardId = cardId, Rarity = effective, MinFuseLevel = level, MaxFuseLevel = level, UseCount = count });
    }

    /// <summary>
    /// No rarity is asked for, so the count is held against the base maximum without a rarity
    /// bonus.
    /// </summary>
    internal static void CreateGMOCardOfPlayerLevelLootSetting(string cardId, int version, int count)
    {
        if (count is < 0 or > 20)
        {
            Log.Error(LogChannels.Profile, OfferLootError + cardId + ". Wrong card count.");
            return;
        }
        // The catalogue lookup runs first, and its failure is logged inside OfferCardType. A count
        // outside the card's own limits returns without a log, as the series expect.
        if (OfferCardType(cardId) is not { } cardType || count > cardType.BaseMaxUseCount || count < cardType.BaseUseCount)
        {
            return;
        }
        // Minimum and maximum are equal at both ends, 1 and 1 at the bottom and 90 and 90 at the
        // top level, so neither end leaves a spread to roll.
        CreateOfferTable($"GMOL_card_{cardId}_lAdaptive_c{count}", AdaptiveCardBucketId, version,
            new BucketContentSettings
            {
                Type = LootContentType.Card,
                CardId = cardId,
                MinFuseLevel = 1,
                MaxFuseLevel = 1,
                MinFuseAtTopLevel = 90,
                MaxFuseAtTopLevel = 90,
                UseCount = count,
            });
    }

    /// <summary>The effective maximum of an amount (0 stands for the minimum), or null when the pair is wrong; a maximum below the minimum is refused.</summary>
    private static int? OfferAmount(int min, int max) => min < 1 || (max != 0 && max < min) ? null : max == 0 ? min : max;

    /// <summary>
    /// The card id is not looked up here, so a caller that needs a known card must check it first.
    /// </summary>
    internal static void CreateGMOShardLootSetting(string cardId, int version, int shardsMin, int shardsMax)
    {
        // A maximum of 0 asks for an exact amount: 50 and 0 become 50 and 50, and the id ends in
        // _m_50_50. A pair such as 50 and 20, or a minimum of 0, gives null and is logged.
        if (OfferAmount(shardsMin, shardsMax) is not int max)
        {
            Log.Error(LogChannels.Profile, OfferLootError + cardId + ". Wrong shards number.");
            return;
        }
        CreateOfferTable($"GMOL_shard_{cardId}_m_{shardsMin}_{max}", ShardBucketId, version,
            new BucketContentSettings { Type = LootContentType.Shards, CardId = cardId, MinShards = shardsMin, MaxShards = max });
    }

    /// <summary>
    /// The rarity goes into the ids and the content as given, with no range check and no raising to
    /// a base rarity.
    /// </summary>
    internal static void CreateGMOShardRarityLootSetting(string cardId, int version, int shardsMin, int shardsMax, int rarity)
    {
        if (OfferAmount(shardsMin, shardsMax) is not int max)
        {
            Log.Error(LogChannels.Profile, OfferLootError + cardId + ". Wrong shards number.");
            return;
        }
        CreateOfferTable($"GMOL_shard_{cardId}_r{rarity}_m_{shardsMin}_{max}", ShardRarityBucketId, version,
            new BucketContentSettings { Type = LootContentType.Shards, CardId = cardId, MinShards = shardsMin, MaxShards = max, Rarity = rarity });
    }

    internal static void CreateGMORuneLootSetting(string runeId, int version, int rarity)
    {
        if (OfferCardType(runeId) is not { } rune)
        {
            return;
        }
        // Unlike a card, a rune asked for below its base rarity is refused and logged, not raised.
        // Callers therefore have to start at the base rarity.
        if (rarity < rune.BaseRarity || rarity > 6)
        {
            Log.Error(LogChannels.Profile, OfferLootError + runeId + ". Wrong rune rarity.");
            return;
        }
        CreateOfferTable($"GMOL_rune_{runeId}_r{rarity}", RuneBucketId, version,
            new BucketContentSettings { Type = LootContentType.Rune, CardId = runeId, Rarity = rarity });
    }

    internal static void CreateGMOCurrencyLootSetting(int version, ResourceTypes resource, int min, int max)
    {
        if (OfferAmount(min, max) is not int effective)
        {
            Log.Error(LogChannels.Profile, OfferLootError + resource + ". Wrong currency amount.");
            return;
        }
        // The resource name is part of the id, so renaming an enum member changes the table ids.
        // Fifty Lumen gives GMOL_currency_Lumen_m_50_50.
        CreateOfferTable($"GMOL_currency_{resource}_m_{min}_{effective}", CurrencyBucketId, version,
            new BucketContentSettings { Type = LootContentType.Resource, ResourceType = resource, MinResource = min, MaxResource = effective });
    }

    internal static void CreateGMOEssenceLootSetting(int version, EssenceTypes essence, int min, int max)
    {
        if (OfferAmount(min, max) is not int effective)
        {
            Log.Error(LogChannels.Profile, OfferLootError + essence + ". Wrong silver amount.");
            return;
        }
        // An essence is a resource of type Essence, with EssenceType saying which one. The table
        // id carries only the essence name.
        CreateOfferTable($"GMOL_essence_{essence}_m_{min}_{effective}", EssenceBucketId, version,
            new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Essence, EssenceType = essence, MinResource = min, MaxResource = effective });
    }

    // ----- the series -----

    /// <summary>The card tables of every rarity from the base rarity up and the adaptive tables, counts 1 to 5.</summary>
    private static void CreateGMOCardSeries(string cardId, int version)
    {
        // Leaving here logs an unknown card once; without this check the calls below would each
        // log it again.
        if (OfferCardType(cardId) is not { } cardType)
        {
            return;
        }
        for (int count = 1; count <= 5; count++)
        {
            // Rarity 0 is raised to the base rarity, so this loop covers the base, and the next
            // one starts a step above it to avoid asking for the same ids twice.
            CreateGMOCardLootSetting(cardId, version, 1, 0, count);
        }
        for (int rarity = cardType.BaseRarity + 1; rarity <= 6; rarity++)
        {
            for (int count = 1; count <= 5; count++)
            {
                CreateGMOCardLootSetting(cardId, version, 1, rarity, count);
            }
        }
        for (int count = 1; count <= 5; count++)
        {
            CreateGMOCardOfPlayerLevelLootSetting(cardId, version, count);
        }
    }

    internal static void CreateGMOCardAllLootSettings(string cardId, int version)
    {
        CreateGMOCardSeries(cardId, version);
        // An unknown card gives null, which falls to the empty list, so no shard tables are made
        // for it. Base rarities other than 2 to 5 end there too.
        int[] amounts = GetCardType(cardId)?.BaseRarity switch
        {
            2 => [1, 5, 9, 30, 50, 100],
            3 => [1, 5, 10, 15, 20, 75, 125, 150, 250],
            4 or 5 => [1, 5, 10, 25, 35, 50, 75, 95, 150, 300, 500, 1000],
            _ => [],
        };
        foreach (int amount in amounts)
        {
            CreateGMOShardLootSetting(cardId, version, amount, 0);
        }
    }

    /// <summary>
    /// The shard amounts do not depend on the card's rarity, unlike in
    /// CreateGMOCardAllLootSettings.
    /// </summary>
    internal static void CreateGMOCardCraftLootSettings(string cardId, int version)
    {
        CreateGMOCardSeries(cardId, version);
        int[] amounts =
        [
            1, 3, 5, 7, 10, 15, 20, 25, 30, 35, 40, 50, 60, 70, 75, 80, 90, 95, 100, 150, 200, 250, 300, 350, 400, 450, 500, 550, 600, 650,
            700, 750, 800, 850, 900, 1000, 2000, 3000, 4000, 5000, 7500, 10000,
        ];
        foreach (int amount in amounts)
        {
            CreateGMOShardLootSetting(cardId, version, amount, 0);
        }
    }

    /// <summary>
    /// Makes shard tables only: ten amounts at each of two rarities, so 20 calls. Passing the
    /// amount as both minimum and maximum has the same effect as a maximum of 0.
    /// </summary>
    internal static void CreateGMOCardUseLootSettings(string cardId, int version)
    {
        int[] amounts = [1, 5, 10, 15, 20, 25, 30, 35, 50, 75];
        foreach (int rarity in new[] { 4, 5 })
        {
            foreach (int amount in amounts)
            {
                CreateGMOShardRarityLootSetting(cardId, version, amount, amount, rarity);
            }
        }
    }

    /// <summary>
    /// Use count 0 passes the checks only for a card whose BaseUseCount is not above 0. Besides the
    /// adaptive table there are 18 fixed levels, 5 to 90 in steps of 5, at the card's base rarity;
    /// 90 is also the highest level the card check accepts.
    /// </summary>
    internal static void CreateGMOFeederLootSettings(string cardId, int version)
    {
        CreateGMOCardOfPlayerLevelLootSetting(cardId, version, 0);
        for (int level = 5; level <= 90; level += 5)
        {
            CreateGMOCardLootSetting(cardId, version, level, 0, 0);
        }
    }

    /// <summary>
    /// Rarities below the card's base are raised to it, so for a base rarity of 3 the passes 0 to 3
    /// all name the _r3 table.
    /// </summary>
    internal static void CreateGMOCountLootSettings(string cardId, int version)
    {
        for (int rarity = 0; rarity <= 5; rarity++)
        {
            CreateGMOCardLootSetting(cardId, version, 1, rarity, 0);
        }
    }

    internal static void CreateGMORuneAllLootSettings(string runeId, int version)
    {
        // The lookup supplies the base rarity where the loop must start. A rune of base rarity 4
        // gets three tables, for rarities 4, 5 and 6.
        if (OfferCardType(runeId) is not { } rune)
        {
            return;
        }
        for (int rarity = rune.BaseRarity; rarity <= 6; rarity++)
        {
            CreateGMORuneLootSetting(runeId, version, rarity);
        }
    }

    internal static void CreateGMOEssenceAllLootSetting(int version, EssenceTypes essence)
    {
        var amounts = new List<int>();
        for (int n = 5; n <= 100; n += 5) amounts.Add(n);
        amounts.Add(120);
        // Starts at 125 so that 100 and 120 are not repeated. The list comes to 20 + 1 + 196 + 7 =
        // 224 amounts for one essence.
        for (int n = 125; n <= 5000; n += 25) amounts.Add(n);
        amounts.AddRange([5500, 7500, 10000, 15000, 20000, 25000, 50000]);
        foreach (int amount in amounts)
        {
            CreateGMOEssenceLootSetting(version, essence, amount, 0);
        }
    }

    private static void InitializeLootOffersSettings()
    {
        // Has to come first, since each table created below adds its id to this set. The ordinal
        // comparer makes the ids case-sensitive.
        _offerLootSettings = new HashSet<string>(LootTableCapacity, StringComparer.Ordinal);
        foreach (string id in OfferCardsFirst) CreateGMOCardAllLootSettings(id, 0);
        CreateGMOCardCraftLootSettings("craft_tower", 0);
        foreach (string id in OfferCardsSecond) CreateGMOCardAllLootSettings(id, 0);
        CreateGMOCardUseLootSettings("use_enchant_tower", 0);
        foreach (string id in OfferCardsThird) CreateGMOCardAllLootSettings(id, 0);
        CreateGMOCardCraftLootSettings("craft_magic", 0);
        foreach (string id in OfferCardsFourth) CreateGMOCardAllLootSettings(id, 0);
        CreateGMOCardCraftLootSettings("craft_crew", 0);
        foreach (string id in OfferCardsFifth) CreateGMOCardAllLootSettings(id, 0);
        foreach (string id in new[] { "fuse_enchant_tower", "fuse_enchant_magic", "fuse_enchant_crew" }) CreateGMOFeederLootSettings(id, 0);
        foreach (string id in new[] { "use_enchant_tower", "use_enchant_magic", "use_enchant_crew" }) CreateGMOCountLootSettings(id, 0);
        foreach (string id in OfferRunes) CreateGMORuneAllLootSettings(id, 0);
        // The operator's offer: a fireball at fuse level 5 with five uses.
        CreateGMOCardLootSetting("fireball_magic", 0, 5, 1, 5);
        (ResourceTypes Resource, int[] Amounts)[] currencies =
        [
            (ResourceTypes.Lumen, [50, 100, 150, 200, 250, 300, 350, 400, 450, 500, 600, 700, 800, 900, 1000, 1500, 2000, 2500, 3000, 3500, 4000,
                4500, 5000, 5500, 6000, 6500, 7000, 7500, 8000, 8500, 9000, 10000, 11000, 15000, 20000, 25000, 50000, 100000, 250000, 500000, 1000000]),
            (ResourceTypes.Premium, [5, 10, 15, 20, 25, 50, 100, 150, 200, 300, 400, 500, 550, 600, 1000, 1200, 1800, 2500, 3500, 5000, 10000]),
            (ResourceTypes.Keys, [1, 3, 5, 7, 10, 15, 30, 50, 100, 350, 1000]),
        ];
        foreach ((ResourceTypes resource, int[] amounts) in currencies)
        {
            // The 0 as maximum turns each listed number into an exact amount.
            foreach (int amount in amounts) CreateGMOCurrencyLootSetting(0, resource, amount, 0);
        }
        // Eleven essences at 224 amounts each make 2464 tables, so one more amount in the essence
        // series costs eleven tables.
        foreach (EssenceTypes essence in new[] { EssenceTypes.Air, EssenceTypes.Fire, EssenceTypes.Poison, EssenceTypes.Stone, EssenceTypes.Water, EssenceTypes.Wood,
            EssenceTypes.HeroBronze, EssenceTypes.HeroSilver, EssenceTypes.HeroGold, EssenceTypes.RedCrystals, EssenceTypes.Castle })
        {
            CreateGMOEssenceAllLootSetting(0, essence);
        }
        // The amounts are hours, so 24 is one day and 720 is thirty days. They use the currency
        // path, and their ids begin with GMOL_currency_BoostHour.
        foreach (int hours in new[] { 1, 2, 3, 5, 24, 72, 120, 168, 360, 720 }) CreateGMOCurrencyLootSetting(0, ResourceTypes.BoostHour, hours, 0);
    }
}
