/*
 * Fills a dictionary of loot buckets under composed string ids, then builds every league table by
 * asking for those ids again, so creating code and looking-up code must spell each id alike.
 * CreateLeagueLoot drives the run: the shard and resource builders come first, then the chest,
 * battle and daily rune builders, which pass bucket lists to CreateLeagueTable. The dictionary is
 * static state that lives only during that call. Much of the content is picked by arithmetic on
 * the numeric value of a league, which the code takes to run from 1 for Stone3 to 15 for Legend1,
 * with Mythical above.
 */
using Engine;

namespace Korv;

/// <summary>
/// The league loot: the chests of a finished league-mine run (league × league change × chest slot),
/// the four loot slots of a league-mine battle, the daily league rank rune rewards and the backup
/// reward that replaces a chest loot that cannot be drawn. Part of the loot step; every table has one
/// default range, is not saved with the profile, and shares its buckets by reference with the other
/// league tables that list them.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>The loot paid in place of a league chest loot whose draw fails.</summary>
    public const string LeagueMineBackupRewardId = "leagueMineBackupReward";

    /// <summary>The leagues that have league loot of their own, lowest first.</summary>
    private static readonly League[] LootLeagues =
    [
        League.Stone3, League.Stone2, League.Stone1, League.Bronze3, League.Bronze2, League.Bronze1, League.Silver3, League.Silver2,
        League.Silver1, League.Gold3, League.Gold2, League.Gold1, League.Legend3, League.Legend2, League.Legend1, League.Mythical,
    ];

    /// <summary>The cards of the league shard buckets: the count of the bucket without suffix (0 for none) and the counts that form suffixed ids.</summary>
    private static readonly (string Card, int Basic, int[] Suffixed)[] LeagueShardCards =
    [
        ("l_frost_tower_foil", 2, []), ("l_shoot_tower_foil", 2, []), ("l_air_tower_foil", 2, []), ("tooth_tower_foil", 2, []),
        ("collapsible_tower_foil", 2, []),
        ("assault_tower_foil", 5, [1]), ("air_poison_tower_foil", 5, [1]), ("flare_tower_foil", 5, [1]), ("poison_tower_foil", 5, [1]),
        ("shoot_tower_foil", 5, [1]), ("stun_tower_foil", 5, [1]), ("sanken_tower_foil", 5, [1]), ("clean_tower_foil", 5, [1]),
        ("zone_shoot_tower_foil", 10, [5, 2, 1]), ("t_shoot_tower_foil", 10, [5, 2, 1]), ("dragon_tower_foil", 10, [5, 2, 1]),
        ("sniper_tower_foil", 10, [2]), ("ice_tower_foil", 10, [5, 2, 1]),
        ("mortar_tower_foil", 25, [15, 5, 3, 1]), ("cone_tower_foil", 25, [15, 5, 3]), ("trample_tower_foil", 25, [15, 5, 3]),
        ("xray_tower_foil", 25, [15, 5, 3]), ("burst_fire_tower_foil", 25, [15, 5, 3, 1]), ("air_tower_foil", 25, [15, 5, 3]),
        ("super_knb_tower_foil", 25, [15, 5, 3]), ("detonator_tower_foil", 25, [15, 5, 3, 1]), ("super_machinegun_tower_foil", 25, [5]),
        ("engineer_tower_foil", 25, [15, 5, 3, 1]), ("flare_magic_foil", 25, [15, 5, 3, 1]),
        ("shiny_crest_tower", 90, [40, 20, 10]), ("thistle_tower", 90, [40, 20, 10]), ("ray_tower_foil", 90, [40, 20, 10]),
        ("volcano_tower_foil", 90, [40, 20]), ("zap_tower_foil", 90, [40, 20, 10]), ("radiation_tower_foil", 0, [40, 20]),
        ("snow_tower_foil", 90, [40, 20]), ("aoe_stun_tower_foil", 0, [40, 20]), ("chain_tower_foil", 0, [40, 20, 10]),
        ("electric_tower_foil", 0, [40, 20]), ("witcher_tower_foil", 0, [40, 20]), ("buff_tower_foil", 90, [40, 20]),
        ("meteor_magic_foil", 90, [40, 20, 10]), ("vision_magic_foil", 0, [40, 20, 10]),
    ];

    /// <summary>
    /// Covers each count the chests ask of craft_tower: 2, 5, 10, 15, 30 and 5, 10, 15, 25, 60 in
    /// slot 5, and 60 and 200 in the Mythical slot 1. A new count there needs an entry here, or the
    /// lookup logs an error and the table loses the bucket.
    /// </summary>
    private static readonly int[] CraftTowerShardCounts = [200, 60, 30, 25, 15, 10, 5, 2];

    /// <summary>The first cards of a chest that keeps the league, at their basic counts.</summary>
    private static readonly string[] LeagueStayOrder =
    [
        "l_frost_tower_foil", "l_shoot_tower_foil", "l_air_tower_foil", "assault_tower_foil", "air_poison_tower_foil", "flare_tower_foil",
        "poison_tower_foil", "shoot_tower_foil", "stun_tower_foil", "zone_shoot_tower_foil", "t_shoot_tower_foil", "dragon_tower_foil",
        "sniper_tower_foil", "mortar_tower_foil", "cone_tower_foil",
    ];

    /// <summary>The first cards of a promotion chest, at their basic counts.</summary>
    private static readonly string[] LeaguePromotionOrder =
    [
        "l_frost_tower_foil", "l_shoot_tower_foil", "l_air_tower_foil", "tooth_tower_foil", "collapsible_tower_foil", "assault_tower_foil",
        "air_poison_tower_foil", "flare_tower_foil", "poison_tower_foil", "shoot_tower_foil", "stun_tower_foil", "sanken_tower_foil",
        "clean_tower_foil", "zone_shoot_tower_foil", "t_shoot_tower_foil", "dragon_tower_foil", "sniper_tower_foil", "ice_tower_foil",
        "mortar_tower_foil", "cone_tower_foil", "xray_tower_foil", "trample_tower_foil", "burst_fire_tower_foil", "air_tower_foil",
        "super_knb_tower_foil", "detonator_tower_foil", "shiny_crest_tower", "thistle_tower", "ray_tower_foil", "meteor_magic_foil",
        "snow_tower_foil", "buff_tower_foil", "engineer_tower_foil", "flare_magic_foil", "super_machinegun_tower_foil",
    ];

    /// <summary>How many cards of the promotion order the slot-1 promotion chest lists, Stone3 to Legend3.</summary>
    private static readonly int[] LeaguePromotionCounts = [3, 3, 4, 5, 9, 11, 13, 15, 16, 18, 20, 22, 25];

    /// <summary>The element essences of the chests in their chest order, with the window of leagues (by value) that has a bucket of each.</summary>
    private static readonly (string Word, EssenceTypes Type, int From, int To)[] LeagueEssenceElements =
    [
        ("fire", EssenceTypes.Fire, 3, 7), ("air", EssenceTypes.Air, 4, 9), ("stone", EssenceTypes.Stone, 5, 10),
        ("poison", EssenceTypes.Poison, 6, 12), ("water", EssenceTypes.Water, 7, 13), ("wood", EssenceTypes.Wood, 8, 15),
    ];

    /// <summary>The buckets of the league loot by id while the league tables are built; cleared afterwards.</summary>
    private static Dictionary<string, LootBucket> _leagueBuckets = null!;

    /// <summary>Builds every league bucket, then registers the backup reward, the chests, the battle loot and the daily rune loot.</summary>
    private static void CreateLeagueLoot()
    {
        // Ordinal comparison makes ids match by exact characters and case, which is why league
        // names are lowered before they go into a bucket id.
        _leagueBuckets = new Dictionary<string, LootBucket>(StringComparer.Ordinal);
        // Built directly instead of through AddLeagueBucket, so this bucket is not in the
        // dictionary and no league table can name it; only the backup table holds it.
        LootBucket backup = new(new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Lumen, MinResource = 100, MaxResource = 500 })
        {
            Id = "league_loot_backup_bucket",
            BaseWeight = 100,
            Version = 3,
        };
        CreateLootSettings(LeagueMineBackupRewardId, false, new LootRange([backup]), []);
        // Both bucket builders must finish before the first table is built, because a table
        // resolves its ids at once and an id not yet present is dropped from it.
        CreateLeagueShardBuckets();
        CreateLeagueResourceBuckets();
        CreateLeagueChestLoot();
        CreateLeagueBattleLoot();
        CreateLeagueDailyRuneLoot();
        // The tables hold the bucket objects themselves, so they outlive the dictionary. A later
        // call to LeagueBucket or LeagueShard would hit the null field and throw.
        _leagueBuckets = null!;
    }

    // ----- buckets -----

    private static void AddLeagueBucket(string id, BucketContentSettings content, float weightGrowth = 0f, bool locked = false) =>
        AddUnique(_leagueBuckets, id, new LootBucket(content)
        {
            Id = id,
            BaseWeight = 100,
            WeightGrowth = weightGrowth,
            CanReceiveLockedContent = locked,
        }, "the league buckets");

    /// <summary>
    /// Minimum and maximum are the same number, so the bucket pays a fixed count; LeagueShard
    /// relies on this when it compares MinShards alone with the count it wants. Shard buckets are
    /// the ones with weight growth, 20.
    /// </summary>
    private static void AddLeagueShardBucket(string id, string card, int count) =>
        AddLeagueBucket(id, new BucketContentSettings { Type = LootContentType.Shards, CardType = LootCardType.Tower, CardId = card, MinShards = count, MaxShards = count },
            weightGrowth: 20f, locked: true);

    private static void CreateLeagueShardBuckets()
    {
        foreach ((string card, int basic, int[] suffixed) in LeagueShardCards)
        {
            // A basic count of 0 means the card gets no bucket without suffix. Such a card,
            // radiation_tower_foil for example, can be asked for through LeagueShard at 40 or 20
            // but must not appear in a list that goes to LeagueBasicShards.
            if (basic > 0)
            {
                AddLeagueShardBucket("league_bucket_shards_" + card, card, basic);
            }
            foreach (int count in suffixed)
            {
                // The count follows the card name with no separator: mortar_tower_foil gets a
                // plain id for 25 and ids ending in foil15, foil5, foil3 and foil1.
                AddLeagueShardBucket("league_bucket_shards_" + card + count, card, count);
            }
        }
        foreach (int count in CraftTowerShardCounts)
        {
            // Here an underscore stands before the count and there is no bucket without suffix, so
            // LeagueShard treats craft_tower as a case of its own.
            AddLeagueShardBucket("league_bucket_shards_craft_tower_" + count, "craft_tower", count);
        }
    }

    /// <summary>
    /// A null essence or player level leaves that setting empty, as for lumen and keys; the fire to
    /// wood essences and the red crystals pass level 12, the hero gold buckets pass none.
    /// </summary>
    private static BucketContentSettings LeagueResource(ResourceTypes type, int min, int max, EssenceTypes? essence = null, int? minPlayerLevel = null) =>
        new() { Type = LootContentType.Resource, ResourceType = type, EssenceType = essence, MinResource = min, MaxResource = max, MinPlayerLevel = minPlayerLevel };

    /// <summary>
    /// Turns Bronze3 into bronze3 for the bucket ids. The invariant culture keeps the ids the same
    /// whatever the language of the machine.
    /// </summary>
    private static string LowerLeague(League league) => league.ToString().ToLowerInvariant();

    private static void CreateLeagueResourceBuckets()
    {
        AddLeagueBucket("league_bucket_lumen", LeagueResource(ResourceTypes.Lumen, 1, 1));
        // Covers Stone3 to Bronze1, the same limit of 6 that LeagueChestSlot1ToPrev tests before
        // it asks for a lumen bucket; change both together.
        for (int n = 1; n <= 6; n++)
        {
            // Stone3 (1) gives 600 to 900 and Bronze1 (6) gives 1600 to 2400. Multiplying by 3
            // before halving keeps the factor of one and a half in integer arithmetic.
            int min = 200 * (n + 2);
            AddLeagueBucket("league_bucket_lumen_" + LowerLeague((League)n), LeagueResource(ResourceTypes.Lumen, min, min * 3 / 2));
        }
        // Sorting by word sets only the order in which the buckets are created. The chests walk
        // the same array unsorted, so their order stays fire, air, stone, poison, water, wood.
        foreach ((string word, EssenceTypes type, int from, int to) in LeagueEssenceElements.OrderBy(e => e.Word, StringComparer.Ordinal))
        {
            for (int n = from; n <= to; n++)
            {
                // Air at Bronze3 (4) gives 240 to 360; wood at Legend1 (15), the top of the
                // windows, gives 680 to 1020.
                int min = 40 * (n + 2);
                AddLeagueBucket("league_bucket_essence_" + word + "_" + LowerLeague((League)n),
                    LeagueResource(ResourceTypes.Essence, min, min * 3 / 2, type, 12));
            }
        }
        AddLeagueBucket("league_bucket_essence_redcrystls_mythic50", LeagueResource(ResourceTypes.Essence, 50, 50, EssenceTypes.RedCrystals, 12));
        AddLeagueBucket("league_bucket_essence_redcrystls_mythic15", LeagueResource(ResourceTypes.Essence, 15, 15, EssenceTypes.RedCrystals, 12));
        (string Word, int Rarity, int Min, int Max)[] fuses = [("common", 0, 9, 15), ("special", 1, 16, 30), ("rare", 2, 31, 45), ("epic", 3, 46, 60)];
        // The four level ranges join without gap or overlap from 9 to 60, with rarity rising from
        // 0 to 3. CreateLeagueBattleLoot picks one of them by its word.
        foreach ((string word, int rarity, int min, int max) in fuses)
        {
            AddLeagueBucket("league_bucket_fuse_" + word, new BucketContentSettings
            {
                Type = LootContentType.Card,
                CardId = "fuse_enchant_tower",
                Rarity = rarity,
                MinFuseLevel = min,
                MaxFuseLevel = max,
            });
        }
        (string Suffix, int Min, int Max)[] keys = [("1", 1, 1), ("12", 1, 2), ("13", 1, 3), ("35", 3, 5)];
        // The suffix is the minimum and maximum written side by side, so 12 means one to two keys
        // and 35 means three to five; the plain 1 is exactly one key.
        foreach ((string suffix, int min, int max) in keys)
        {
            AddLeagueBucket("league_bucket_keys_" + suffix, LeagueResource(ResourceTypes.Keys, min, max));
        }
        // The range 1 to 7 is what LeagueChestSlot4 can produce: 1 to 5 for a demotion, 1 for a
        // kept league and 3 to 7 for a promotion.
        for (int min = 1; min <= 7; min++)
        {
            // The parentheses matter: min 1 gives the id ending 13, for one to three. Without them
            // the digits 1, 1 and 2 would be appended one after another.
            AddLeagueBucket("league_bucket_premium_" + min + (min + 2), LeagueResource(ResourceTypes.Essence, min, min + 2, EssenceTypes.HeroGold));
        }
        for (int slot = 1; slot <= 7; slot++)
        {
            for (int step = 2; step <= 6; step++)
            {
                // Ids count slots from 1 and steps from 2, while the settings are lower by one:
                // slot1_r2 holds the RuneSlots value 0 at rarity 1, and slot7_r6 the value 6 at
                // rarity 5. CreateLeagueDailyRuneLoot repeats the same bounds.
                AddLeagueBucket("league_bucket_runes_slot" + slot + "_r" + step, new BucketContentSettings
                {
                    Type = LootContentType.RandomRune,
                    CardType = LootCardType.MagicOrTower,
                    RuneSlots = [(RuneSlots)(slot - 1)],
                    Rarity = step - 1,
                }, locked: true);
            }
        }
    }

    /// <summary>A league bucket made earlier in this step, or null when none has that id.</summary>
    private static LootBucket? LeagueBucket(string id) => FindLeagueBucket(_leagueBuckets, id);

    /// <summary>
    /// The bucket of that id; a table naming one that no league bucket has is a fault of the
    /// tables: it is reported once at start-up and left out of its table, the rest of the build goes on.
    /// </summary>
    internal static LootBucket? FindLeagueBucket(IReadOnlyDictionary<string, LootBucket> buckets, string id)
    {
        if (buckets.TryGetValue(id, out LootBucket? bucket))
        {
            return bucket;
        }
        // Nothing is thrown here. The null goes back through the list helpers to
        // CreateLeagueTable, which filters it out, so a misspelt id shows only in the log and as a
        // shorter table.
        EngineLog.Error("Loot init error. The league loot names the bucket " + id + " that no league bucket has; it is left out.");
        return null;
    }

    /// <summary>The shard bucket of a card at a count: the card's bucket without suffix when the count is its basic count.</summary>
    private static LootBucket? LeagueShard(string card, int count)
    {
        // Without this branch the suffix would be added with no underscore, and no craft_tower
        // bucket has such an id.
        if (card == "craft_tower")
        {
            return LeagueBucket("league_bucket_shards_craft_tower_" + count);
        }
        string plain = "league_bucket_shards_" + card;
        // The plain id is tried straight on the dictionary, so a card without a basic bucket logs
        // no error at this point. For mortar_tower_foil, 25 finds the plain bucket, while 15 fails
        // the comparison and goes on to the id with the suffix; only a miss there is reported.
        return _leagueBuckets.TryGetValue(plain, out LootBucket? bucket) && bucket.Content.MinShards == count
            ? bucket
            : LeagueBucket(plain + count);
    }

    /// <summary>
    /// One count for all the cards, so each card in the list needs a bucket of that count. The
    /// result keeps the order of the cards and has a null wherever one is missing.
    /// </summary>
    private static LootBucket?[] LeagueShards(IEnumerable<string> cards, int count) => cards.Select(card => LeagueShard(card, count)).ToArray();

    /// <summary>Cards at their basic counts (the count of their bucket without suffix).</summary>
    private static LootBucket?[] LeagueBasicShards(IEnumerable<string> cards) => cards.Select(card => LeagueBucket("league_bucket_shards_" + card)).ToArray();

    /// <summary>
    /// OfType drops the nulls of failed lookups and keeps the order of the rest. If no lookup
    /// succeeded, the table would still be registered, with an empty range.
    /// </summary>
    private static void CreateLeagueTable(string id, IEnumerable<LootBucket?> buckets) =>
        CreateLootSettings(id, false, new LootRange(buckets.OfType<LootBucket>().ToArray()), []);

    /// <summary>
    /// The enum member names become part of the table id, as in leagueMine_Stone3_ToPrev_Loot_1, so
    /// renaming a member of League or LeagueRewardState renames the tables as well.
    /// </summary>
    private static string LeagueChestId(string league, LeagueRewardState change, int slot) => "leagueMine_" + league + "_" + change + "_Loot_" + slot;

    // ----- chests -----

    private static LootBucket?[] LeagueChestSlot1ToPrev(League league)
    {
        int n = (int)league;
        if (league == League.Mythical)
        {
            // The essence windows end at Legend1, so no bucket carries a mythical name; Mythical
            // borrows the wood essence of the league below it.
            return [LeagueBucket("league_bucket_essence_wood_legend1")];
        }
        var buckets = new List<LootBucket?>();
        if (n <= 6)
        {
            buckets.Add(LeagueBucket("league_bucket_lumen_" + LowerLeague(league)));
        }
        // Adds each element whose window includes the league. Stone3 (1) is in none and gets lumen
        // alone; Bronze3 (4) gets lumen, fire and air; Silver3 (7) gets fire, air, stone, poison
        // and water; Legend2 (14) gets wood alone.
        foreach ((string word, _, int from, int to) in LeagueEssenceElements)
        {
            if (n >= from && n <= to)
            {
                buckets.Add(LeagueBucket("league_bucket_essence_" + word + "_" + LowerLeague(league)));
            }
        }
        return [.. buckets];
    }

    /// <summary>
    /// The league value is the number of cards taken: Stone1 (3) lists the first three, and Legend1
    /// (15) uses up the whole order.
    /// </summary>
    private static LootBucket?[] LeagueChestSlot1DontChange(League league) =>
        league == League.Mythical ? [LeagueShard("craft_tower", 60)] : LeagueBasicShards(LeagueStayOrder.Take((int)league));

    /// <summary>
    /// The counts array ends at Legend3, so the three leagues above need their own arms, or the
    /// index would run past its end. Legend1 takes all 35 cards. Legend2 takes the first 27, up to
    /// shiny_crest_tower, skips the next five and adds the last three, 30 in all.
    /// </summary>
    private static LootBucket?[] LeagueChestSlot1ToNext(League league) => league switch
    {
        League.Mythical => [LeagueShard("craft_tower", 200)],
        League.Legend1 => LeagueBasicShards(LeaguePromotionOrder),
        League.Legend2 => LeagueBasicShards(LeaguePromotionOrder.Take(27).Concat(LeaguePromotionOrder.Skip(32))),
        _ => LeagueBasicShards(LeaguePromotionOrder.Take(LeaguePromotionCounts[(int)league - 1])),
    };

    /// <summary>
    /// For the leagues below Mythical this is the same card list as slot 1 of a kept league.
    /// Mythical takes all 15 cards, where slot 1 has craft_tower shards instead.
    /// </summary>
    private static LootBucket?[] LeagueChestSlot3ToPrev(League league) =>
        LeagueBasicShards(LeagueStayOrder.Take(league == League.Mythical ? 15 : (int)league));

    /// <summary>
    /// These cards have buckets at 1 and at 5, the two counts Stone3 and Stone2 ask for. A card
    /// added here needs both.
    /// </summary>
    private static readonly string[] LeagueSlot3Stone3 =
        ["assault_tower_foil", "air_poison_tower_foil", "flare_tower_foil", "poison_tower_foil", "shoot_tower_foil", "stun_tower_foil", "sanken_tower_foil", "clean_tower_foil"];

    /// <summary>
    /// Each of these has buckets at 2 and 10. sniper_tower_foil has no bucket at 1 or 5, so this
    /// list cannot be used with the lower counts of the stone leagues.
    /// </summary>
    private static readonly string[] LeagueSlot3Bronze = ["zone_shoot_tower_foil", "t_shoot_tower_foil", "dragon_tower_foil", "sniper_tower_foil", "ice_tower_foil"];

    /// <summary>
    /// The silver lists grow from seven cards to eight with trample_tower_foil, then to ten with
    /// air_tower_foil and super_knb_tower_foil. All of their cards need buckets at 3 and 15.
    /// </summary>
    private static readonly string[] LeagueSlot3Silver3 =
        ["mortar_tower_foil", "cone_tower_foil", "xray_tower_foil", "burst_fire_tower_foil", "detonator_tower_foil", "engineer_tower_foil", "flare_magic_foil"];

    private static readonly string[] LeagueSlot3Silver2 =
        ["mortar_tower_foil", "cone_tower_foil", "xray_tower_foil", "trample_tower_foil", "burst_fire_tower_foil", "detonator_tower_foil", "engineer_tower_foil", "flare_magic_foil"];

    private static readonly string[] LeagueSlot3Silver1 =
    [
        "mortar_tower_foil", "cone_tower_foil", "xray_tower_foil", "trample_tower_foil", "burst_fire_tower_foil", "air_tower_foil", "super_knb_tower_foil",
        "detonator_tower_foil", "engineer_tower_foil", "flare_magic_foil",
    ];

    /// <summary>
    /// Cards here need buckets at 10 and 40. That rules out volcano_tower_foil, snow_tower_foil and
    /// buff_tower_foil, whose lowest count is 20.
    /// </summary>
    private static readonly string[] LeagueSlot3Gold2 = ["ray_tower_foil", "shiny_crest_tower", "thistle_tower", "zap_tower_foil", "vision_magic_foil", "chain_tower_foil"];

    /// <summary>The eight cards that lead the legend promotion chests of slot 3 and the Mythical chests of slot 5.</summary>
    private static readonly string[] LeagueLegendLead =
        ["mortar_tower_foil", "cone_tower_foil", "xray_tower_foil", "trample_tower_foil", "burst_fire_tower_foil", "air_tower_foil", "super_knb_tower_foil", "detonator_tower_foil"];

    /// <summary>
    /// super_machinegun_tower_foil has buckets only at 25 and 5, so the tail can be asked for at
    /// those two counts alone, which is what slot 3 and the Mythical slot 5 do.
    /// </summary>
    private static readonly string[] LeagueLegendTail = ["engineer_tower_foil", "flare_magic_foil", "super_machinegun_tower_foil"];

    private static readonly string[] LeagueLegend3Stay =
        ["ray_tower_foil", "shiny_crest_tower", "thistle_tower", "zap_tower_foil", "vision_magic_foil", "chain_tower_foil", "meteor_magic_foil", "snow_tower_foil", "buff_tower_foil"];

    /// <summary>
    /// The same nine cards as the list for a kept Legend3; only ray_tower_foil moves, from first to
    /// third. A change of cards in one usually has to be made in both, at 20 there and at 40 here.
    /// </summary>
    private static readonly string[] LeagueLegend3Promotion =
        ["shiny_crest_tower", "thistle_tower", "ray_tower_foil", "zap_tower_foil", "vision_magic_foil", "chain_tower_foil", "meteor_magic_foil", "snow_tower_foil", "buff_tower_foil"];

    /// <summary>
    /// shiny_crest_tower and thistle_tower must stay the first two: the promoted Mythical slot 5
    /// skips two entries and adds these cards itself at 90. The others need buckets at 20 and 40.
    /// </summary>
    private static readonly string[] LeagueLegendStay =
    [
        "shiny_crest_tower", "thistle_tower", "ray_tower_foil", "volcano_tower_foil", "zap_tower_foil", "vision_magic_foil", "chain_tower_foil",
        "meteor_magic_foil", "snow_tower_foil", "buff_tower_foil", "radiation_tower_foil", "aoe_stun_tower_foil", "electric_tower_foil", "witcher_tower_foil",
    ];

    /// <summary>Slot 3 of a chest that keeps the league (<paramref name="promotion"/> false) or promotes it.</summary>
    private static LootBucket?[] LeagueChestSlot3(League league, bool promotion)
    {
        // The count for the lower leagues, 1 when the league is kept and 5 when it is promoted.
        // Higher leagues use other pairs: 2 and 10, 3 and 15, 10 and 40.
        int low = promotion ? 5 : 1;
        switch (league)
        {
            case League.Stone3: return LeagueShards(LeagueSlot3Stone3, low);
            case League.Stone2: return LeagueShards([.. LeagueSlot3Stone3, "zone_shoot_tower_foil", "t_shoot_tower_foil", "ice_tower_foil"], low);
            case League.Stone1:
                return LeagueShards(["shoot_tower_foil", "stun_tower_foil", "sanken_tower_foil", "clean_tower_foil", "zone_shoot_tower_foil",
                    "t_shoot_tower_foil", "dragon_tower_foil", "ice_tower_foil"], low);
            case League.Bronze3:
            case League.Bronze2: return LeagueShards(LeagueSlot3Bronze, promotion ? 10 : 2);
            case League.Bronze1:
                // Mixes two counts in one table: the five bronze cards at 2 or 10, followed by
                // five cards of the next group at 1 or 5.
                return [.. LeagueShards(LeagueSlot3Bronze, promotion ? 10 : 2),
                    .. LeagueShards(["mortar_tower_foil", "burst_fire_tower_foil", "detonator_tower_foil", "engineer_tower_foil", "flare_magic_foil"], low)];
            case League.Silver3: return LeagueShards(LeagueSlot3Silver3, promotion ? 15 : 3);
            case League.Silver2: return LeagueShards(LeagueSlot3Silver2, promotion ? 15 : 3);
            case League.Silver1: return LeagueShards(LeagueSlot3Silver1, promotion ? 15 : 3);
            case League.Gold3: return LeagueShards(["shiny_crest_tower", "thistle_tower", "zap_tower_foil", "vision_magic_foil"], promotion ? 40 : 10);
            case League.Gold2: return LeagueShards(LeagueSlot3Gold2, promotion ? 40 : 10);
            case League.Gold1: return LeagueShards([.. LeagueSlot3Gold2, "meteor_magic_foil"], promotion ? 40 : 10);
            case League.Legend3:
                // Two counts in one list, because the lead and tail cards have no bucket at 40 and
                // the middle cards have none at 25.
                return promotion
                    ? [.. LeagueShards(LeagueLegendLead, 25), .. LeagueShards(LeagueLegend3Promotion, 40), .. LeagueShards(LeagueLegendTail, 25)]
                    : LeagueShards(LeagueLegend3Stay, 20);
            case League.Legend2:
            case League.Legend1:
                return promotion
                    ? [.. LeagueShards(LeagueLegendLead, 25), .. LeagueShards(LeagueLegendStay, 40), .. LeagueShards(LeagueLegendTail, 25)]
                    : LeagueShards(LeagueLegendStay, 20);
            default:
                // Reached by Mythical, the one loot league without a case above: a single red
                // crystal bucket of 50 for a promotion or 15 for a kept league.
                return [LeagueBucket(promotion ? "league_bucket_essence_redcrystls_mythic50" : "league_bucket_essence_redcrystls_mythic15")];
        }
    }

    /// <summary>Slot 5 of a chest that keeps or promotes the league (the other case is slot 1's).</summary>
    private static LootBucket?[] LeagueChestSlot5(League league, bool promotion)
    {
        // Has to come before the tier arithmetic: Mythical would give tier 5, one past the end of
        // both arrays.
        if (league == League.Mythical)
        {
            string[] eleven = [.. LeagueLegendLead, .. LeagueLegendTail];
            // Either way the table has 25 buckets. A promotion has eleven cards at 25, two at 90
            // and the remaining twelve legend cards at 40; a kept league has the same eleven at 5
            // and all fourteen legend cards at 20.
            return promotion
                ? [.. LeagueShards(eleven, 25), LeagueShard("shiny_crest_tower", 90), LeagueShard("thistle_tower", 90), .. LeagueShards(LeagueLegendStay.Skip(2), 40)]
                : [.. LeagueShards(eleven, 5), .. LeagueShards(LeagueLegendStay, 20)];
        }
        int[] stay = [2, 5, 10, 15, 30];
        int[] next = [5, 10, 15, 25, 60];
        // Integer division groups the leagues by three: Stone (1 to 3) gives 0, Bronze 1, Silver
        // 2, Gold 3 and Legend 4. A promoted Gold3 (10) is tier 3 and gets 25 craft_tower shards.
        int tier = ((int)league - 1) / 3;
        return [LeagueShard("craft_tower", promotion ? next[tier] : stay[tier])];
    }

    /// <summary>
    /// Only a promotion looks at the league: up to Bronze1 it gives one key, up to Gold1 one to
    /// two, and from Legend3 on one to three. A demotion gives three to five keys in any league.
    /// </summary>
    private static LootBucket? LeagueChestSlot2(League league, LeagueRewardState change) => change switch
    {
        LeagueRewardState.ToPrev => LeagueBucket("league_bucket_keys_35"),
        LeagueRewardState.DontChange => LeagueBucket("league_bucket_keys_1"),
        _ => LeagueBucket((int)league switch { <= 6 => "league_bucket_keys_1", <= 12 => "league_bucket_keys_12", _ => "league_bucket_keys_13" }),
    };

    private static LootBucket? LeagueChestSlot4(League league, LeagueRewardState change)
    {
        // Mythical works out as 5 and is capped at 4, which keeps it on the Legend amounts;
        // uncapped, a promotion would ask for a minimum of 8, for which there is no bucket.
        int tier = Math.Min(((int)league - 1) / 3, 4);
        int min = change switch
        {
            LeagueRewardState.ToPrev => tier + 1,
            LeagueRewardState.DontChange => 1,
            _ => tier + 3,
        };
        // Composes the id just as the bucket loop does. A promotion from Silver2 (8) has tier 2
        // and minimum 5, so it names the bucket ending 57, which pays five to seven.
        return LeagueBucket("league_bucket_premium_" + min + (min + 2));
    }

    /// <summary>
    /// After all the loops each league has fifteen tables, five slots for each of the three
    /// changes, and one universal demotion table stands beside them. The loops are split by slot,
    /// so a new slot or change has to be added to the right loop and not just to a list.
    /// </summary>
    private static void CreateLeagueChestLoot()
    {
        foreach (League league in LootLeagues)
        {
            string name = league.ToString();
            CreateLeagueTable(LeagueChestId(name, LeagueRewardState.ToPrev, 3), LeagueChestSlot3ToPrev(league));
            CreateLeagueTable(LeagueChestId(name, LeagueRewardState.DontChange, 1), LeagueChestSlot1DontChange(league));
            // Slot 3 of a kept or promoted Mythical is registered after the loops below, so it is
            // left out here to avoid registering the same id twice.
            if (league != League.Mythical)
            {
                CreateLeagueTable(LeagueChestId(name, LeagueRewardState.DontChange, 3), LeagueChestSlot3(league, false));
            }
            CreateLeagueTable(LeagueChestId(name, LeagueRewardState.DontChange, 5), LeagueChestSlot5(league, false));
            CreateLeagueTable(LeagueChestId(name, LeagueRewardState.ToNext, 1), LeagueChestSlot1ToNext(league));
            if (league != League.Mythical)
            {
                CreateLeagueTable(LeagueChestId(name, LeagueRewardState.ToNext, 3), LeagueChestSlot3(league, true));
            }
            CreateLeagueTable(LeagueChestId(name, LeagueRewardState.ToNext, 5), LeagueChestSlot5(league, true));
        }
        foreach (League league in LootLeagues)
        {
            CreateLeagueTable(LeagueChestId(league.ToString(), LeagueRewardState.ToPrev, 1), LeagueChestSlot1ToPrev(league));
            // A demotion chest offers the same buckets in slots 1 and 5. The list is built anew
            // for each table, but the bucket objects in it are the same.
            CreateLeagueTable(LeagueChestId(league.ToString(), LeagueRewardState.ToPrev, 5), LeagueChestSlot1ToPrev(league));
        }
        CreateLeagueTable(LeagueChestId("Mythical", LeagueRewardState.DontChange, 3), LeagueChestSlot3(League.Mythical, false));
        CreateLeagueTable(LeagueChestId("Mythical", LeagueRewardState.ToNext, 3), LeagueChestSlot3(League.Mythical, true));
        // This id has no league in it, and its bucket pays exactly one lumen, unlike the league
        // lumen buckets that start at 600.
        CreateLeagueTable("leagueMine_Universal_ToPrev_Loot_1", [LeagueBucket("league_bucket_lumen")]);
        LeagueRewardState[] changes = [LeagueRewardState.ToPrev, LeagueRewardState.DontChange, LeagueRewardState.ToNext];
        foreach (League league in LootLeagues)
        {
            foreach (LeagueRewardState change in changes)
            {
                CreateLeagueTable(LeagueChestId(league.ToString(), change, 2), [LeagueChestSlot2(league, change)]);
            }
        }
        foreach (League league in LootLeagues)
        {
            foreach (LeagueRewardState change in changes)
            {
                CreateLeagueTable(LeagueChestId(league.ToString(), change, 4), [LeagueChestSlot4(league, change)]);
            }
        }
    }

    // ----- battle loot and daily runes -----

    private static readonly string[] LeagueBattleStone = ["l_frost_tower_foil", "l_shoot_tower_foil", "l_air_tower_foil", "tooth_tower_foil", "collapsible_tower_foil"];

    /// <summary>
    /// LeagueBattleShards cuts this list by position, for example the first four cards against the
    /// last four for Bronze1, so reordering it moves cards between the Mediocre and Good tables.
    /// The silver, gold and legend lists are likewise cut from the front.
    /// </summary>
    private static readonly string[] LeagueBattleBronze =
        ["assault_tower_foil", "air_poison_tower_foil", "flare_tower_foil", "poison_tower_foil", "shoot_tower_foil", "stun_tower_foil", "sanken_tower_foil", "clean_tower_foil"];

    private static readonly string[] LeagueBattleSilver = ["zone_shoot_tower_foil", "t_shoot_tower_foil", "dragon_tower_foil", "sniper_tower_foil", "ice_tower_foil"];

    private static readonly string[] LeagueBattleGold = ["mortar_tower_foil", "cone_tower_foil", "xray_tower_foil", "trample_tower_foil", "burst_fire_tower_foil", "air_tower_foil"];

    private static readonly string[] LeagueBattleLegend = ["detonator_tower_foil", "shiny_crest_tower", "thistle_tower", "ray_tower_foil", "volcano_tower_foil", "zap_tower_foil"];

    /// <summary>The Bad, Mediocre and Good shard lists of a league's battle loot (cards at their basic counts).</summary>
    private static (IEnumerable<string> Bad, IEnumerable<string> Mediocre, IEnumerable<string> Good) LeagueBattleShards(League league)
    {
        string[] s = LeagueBattleStone, b = LeagueBattleBronze, si = LeagueBattleSilver, g = LeagueBattleGold, l = LeagueBattleLegend;
        // From Gold3 up, the stone and bronze cards together, thirteen of them, make up the Bad
        // list.
        string[] sb = [.. s, .. b];
        // The end of a range is exclusive: Bronze2 has b[..3] as Mediocre, cards one to three, and
        // b[3..6] as Good, cards four to six. As leagues rise, a group first appears in Good and
        // later moves down to Mediocre and Bad. The last arm serves Legend1, since the caller
        // filters Mythical out.
        return league switch
        {
            League.Stone3 => (s[..1], s[1..2], s[2..3]),
            League.Stone2 => (s[..1], s[1..3], s[3..4]),
            League.Stone1 => (s[..1], s[1..3], s[3..5]),
            League.Bronze3 => (s, b[..2], b[2..4]),
            League.Bronze2 => (s, b[..3], b[3..6]),
            League.Bronze1 => (s, b[..4], b[4..8]),
            League.Silver3 => (s, b, si[..2]),
            League.Silver2 => (s, b, si[..3]),
            League.Silver1 => (s, b, si),
            League.Gold3 => (sb, si, g[..2]),
            League.Gold2 => (sb, si, g[..4]),
            League.Gold1 => (sb, si, g),
            League.Legend3 => (sb, si, [.. g, .. l[..2]]),
            League.Legend2 => (sb, si, [.. g, .. l[..4]]),
            _ => (sb, si, [.. g, .. l]),
        };
    }

    private static void CreateLeagueBattleLoot()
    {
        // Mythical gets no battle tables. Each of the other fifteen leagues gets four: three shard
        // tables in this loop and one fuse table in the next.
        IEnumerable<League> leagues = LootLeagues.Where(l => l != League.Mythical);
        foreach (League league in leagues)
        {
            (IEnumerable<string> bad, IEnumerable<string> mediocre, IEnumerable<string> good) = LeagueBattleShards(league);
            CreateLeagueTable("leagueMine_" + league + "_Battle_Loot_Bad_Shard", LeagueBasicShards(bad));
            CreateLeagueTable("leagueMine_" + league + "_Battle_Loot_Mediocre_Shard", LeagueBasicShards(mediocre));
            CreateLeagueTable("leagueMine_" + league + "_Battle_Loot_Good_Shard", LeagueBasicShards(good));
        }
        foreach (League league in leagues)
        {
            // The limits do not follow the groups of three throughout: Stone is common, Bronze and
            // Silver are special, Gold and also Legend3 (13) are rare, and only Legend2 and
            // Legend1 are epic.
            string fuse = (int)league switch { <= 3 => "common", <= 9 => "special", <= 13 => "rare", _ => "epic" };
            CreateLeagueTable("leagueMine_" + league + "_Battle_Loot_Fuse", [LeagueBucket("league_bucket_fuse_" + fuse)]);
        }
    }

    /// <summary>
    /// Makes one table for each rune bucket, 35 in all, each with that single bucket, so the table
    /// id alone fixes the slot and the rarity. Both loops must keep the bounds used when the rune
    /// buckets were made.
    /// </summary>
    private static void CreateLeagueDailyRuneLoot()
    {
        for (int slot = 1; slot <= 7; slot++)
        {
            for (int step = 2; step <= 6; step++)
            {
                CreateLeagueTable("league_dr_runes_slot" + slot + "_r" + step, [LeagueBucket("league_bucket_runes_slot" + slot + "_r" + step)]);
            }
        }
    }
}
