/*
 * Pins the content of the loot tables that SettingsStorage registers, the builders that make them
 * and the checks that report a faulty one. Most tests fetch a table by id through Table and read
 * its ranges and buckets; a few go on to draw a card through a profile's LootSystem. Ranges[0] is
 * the default range, and later ranges serve fixed draw numbers, with LootSystem.SelectRange
 * choosing between them. The registry, RandomLoot and the endless rune switch are static state
 * shared by the tests, so a test that changes them undoes it in a finally block or by disposing.
 */
using Engine;
using Game.Tests.Profile;
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

public class LootTablesTests
{
    /// <summary>
    /// An unknown id throws here with the id in the message, so a renamed or dropped table fails by
    /// name and not as a null reference further on.
    /// </summary>
    private static LootSettings Table(string id) => SettingsStorage.GetLootSettings(id) ?? throw new Xunit.Sdk.XunitException("no table " + id);

    /// <summary>
    /// Adds floats, some of them fractions such as 40/6, so callers compare the result with a
    /// tolerance.
    /// </summary>
    private static float Sum(LootRange range) => range.Buckets.Sum(b => b.BaseWeight);

    [Fact]
    public void The_table_check_reports_a_row_naming_a_card_the_catalogue_lacks_and_goes_on()
    {
        // The row is sound apart from its CardId, which leaves the missing card as the fault to
        // report. Disposing the table added below ends its registration, so other tests do not
        // meet it.
        var row = new LootBucket { Id = "kit_row", BaseWeight = 1, Content = new BucketContentSettings { Type = LootContentType.Rune, CardId = "kit_absent_rune9" } };
        using IDisposable table = SettingsStorage.AddLootSettingsForTests(new LootSettings { Id = "kit_missing_card", Ranges = [new LootRange([row])] });
        // The capture has to exist before the check runs, since the assertions read the lines
        // logged in between.
        using var log = new LogCapture();
        LootSystem.ValidateLootSettings();
        // Matching on the end of the line leaves room for whatever the logger writes in front of
        // the message.
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("ValidateLootError: loot(kit_missing_card) Bucket(kit_row) No card type for kit_absent_rune9", StringComparison.Ordinal));
        // The closing line is what shows that the check went on after the bad row; an exception or
        // early return at the row would leave it out.
        Assert.Contains(log.Lines(LogLevel.Log, LogChannels.Profile), l => l.EndsWith("Validate Loot Complete", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sale_shop_offer_tables_hold_one_bucket_each_and_the_first_gives_2000_lumen()
    {
        string[] ids = ["saleShopOfferRange1", "saleShopOfferRange2", "saleShopOfferRange3", "saleShopOfferRange4", "saleShopOfferRange4_1",
            "saleShopOfferRange5", "saleShopOfferRange6", "saleShopOfferRange6_1"];
        // The inner Single demands one range and hands it on, the outer one demands one bucket in
        // it. An offer table with an added fixed draw would fail at the inner call.
        Assert.All(ids, id => Assert.Single(Assert.Single(Table(id).Ranges).Buckets));
        // Table and bucket ids differ in form: the bucket id drops the word Range, so one cannot
        // be used to look up the other.
        Assert.Equal("saleShopOffer4_1", Table("saleShopOfferRange4_1").Ranges[0].Buckets[0].Id);
        Assert.False(Table("saleShopOfferRange1").SaveState);

        using IDisposable cards = ProfileKit.Cards();
        PlayerProfile profile = ProfileKit.New();
        // The draw passes no random source and still expects an exact amount, which works because
        // the table has a single bucket to pick.
        ICardInstance card = profile.LootSystem.GenerateLoot("saleShopOfferRange1", CurrencyAction.Purchase, null, null, false)!.CardInstance;
        Assert.Equal((ResourceTypes.Lumen, 2000), (card.Resource.Type.Type, card.Resource.Amount));
    }

    // Bucket counts, further ranges and weight sums of the default range as the design lists them.
    public static TheoryData<string, int, int, float> BonusTables() => new()
    {
        { "BonusLootStart", 14, 10, 1050f },
        { "BonusLoot5_12", 34, 6, 780f },
        { "BonusLoot12_25", 44, 0, 905f },
        { "BonusLoot25_50", 46, 0, 970f },
        { "BonusLoot50_70", 50, 0, 990f },
        { "BonusLoot70_80", 52, 0, 920f },
        { "BonusLoot80_90", 52, 0, 920f },
    };

    /// <summary>
    /// The further column leaves out the default range: BonusLootStart with 10 further ranges has
    /// 11 in Ranges.
    /// </summary>
    [Theory]
    [MemberData(nameof(BonusTables))]
    public void Bonus_tables_have_their_buckets_ranges_and_weights(string id, int buckets, int further, float sum)
    {
        LootSettings table = Table(id);
        Assert.Equal(buckets, table.Ranges[0].Buckets.Length);
        Assert.Equal(further, table.Ranges.Length - 1);
        Assert.Equal(sum, Sum(table.Ranges[0]), 0.01f);
        Assert.True(table.SaveState);
        // RandomLoot lists the random shop tables. A bonus table that slipped into it would also
        // break the count of 34 asserted for that list.
        Assert.DoesNotContain(id, SettingsStorage.RandomLoot);
    }

    [Fact]
    public void The_bonus_table_buckets_carry_their_ids_gates_weights_and_minigame_values()
    {
        LootBucket[] b = Table("BonusLoot12_25").Ranges[0].Buckets;
        // Reading .Value on the nullable level makes a missing gate throw, so a gate of 0 and no
        // gate at all are told apart.
        Assert.Equal(("bonus_loot_12_25_tower_0", 66f, 0, -15f), (b[0].Id, b[0].BaseWeight, b[0].Content.MinPlayerLevel!.Value, b[0].MinigameValue));
        Assert.Equal(("bonus_loot_12_25_magic_0", 34f), (b[1].Id, b[1].BaseWeight));
        Assert.Equal(20, b.Single(x => x.Id == "bonus_loot_12_25_tower_2").Content.MinPlayerLevel);
        LootBucket fire = b.Single(x => x.Id == "bonus_loot_12_25_essence_0");
        LootBucket air = b.Single(x => x.Id == "bonus_loot_12_25_essence_2");
        // Tuple equality has no tolerance, so the expected weight is written as the quotient 40f /
        // 6f; a rounded 6.67f would not match the stored float.
        Assert.Equal((21, EssenceTypes.Fire, 40f / 6f), (fire.Content.MinPlayerLevel!.Value, fire.Content.EssenceType!.Value, fire.BaseWeight));
        Assert.Equal((12, EssenceTypes.Air), (air.Content.MinPlayerLevel!.Value, air.Content.EssenceType!.Value));
        // WeightGrowth of 0 holds for all buckets of this table's default range, in contrast to
        // the experience tables, where each bucket has 100.
        Assert.All(b, x => Assert.Equal((2, false, 0f), (x.Version, x.CanReceiveLockedContent, x.WeightGrowth)));

        LootBucket[] feeders = Table("BonusLoot25_50").Ranges[0].Buckets.Where(x => x.Id.StartsWith("bonus_loot_25_50_fuse", StringComparison.Ordinal)).ToArray();
        LootBucket second = feeders.Single(x => x.Id == "bonus_loot_25_50_fusetower_2");
        // Two separate gates sit on one bucket: the fuse level span of 25 to 35 and the player
        // level of 28 from which it applies.
        Assert.Equal((25, 35, 28, 45f), (second.Content.MinFuseLevel!.Value, second.Content.MaxFuseLevel!.Value, second.Content.MinPlayerLevel!.Value, second.MinigameValue));
        LootBucket count = Table("BonusLoot50_70").Ranges[0].Buckets.Single(x => x.Id == "bonus_loot_50_70_usemagic_3");
        Assert.Equal((11, 90f, "use_enchant_magic"), (count.Content.MinPlayerLevel!.Value, count.MinigameValue, count.Content.CardId));

        LootBucket[] start = Table("BonusLootStart").Ranges[0].Buckets;
        // These five weights add up to 500 + 150 + 350 + 37.5 + 12.5 = 1050, the whole sum listed
        // for this table in BonusTables. The other nine of its 14 buckets have no weight of their
        // own, and the comparison also fixes the order of the five.
        Assert.Equal(
            [("bonus_loot_start_lumen", 500f), ("bonus_loot_start_keys", 150f), ("bonus_loot_start_premium", 350f), ("bonus_loot_start_fusetower_0", 37.5f), ("bonus_loot_start_fusemagic_0", 12.5f)],
            start.Where(x => x.BaseWeight > 0f).Select(x => (x.Id, x.BaseWeight)));
        Assert.Equal(8, start.Single(x => x.Id == "bonus_loot_start_fusetower_0").Content.MinPlayerLevel);
    }

    [Fact]
    public void Fixed_draws_become_ranges_of_their_draw_number()
    {
        LootRange[] start = Table("BonusLootStart").Ranges;
        // Skip(1) passes over the default range. The numbers have gaps, and a draw that falls into
        // one, such as 2 or 4, has no range of its own here.
        Assert.Equal([1, 3, 5, 6, 12, 14, 16, 19, 20, 23], start.Skip(1).Select(r => r.MinNumber));
        // Equal bounds mean that each further range covers exactly one draw.
        Assert.All(start.Skip(1), r => Assert.Equal(r.MinNumber, r.MaxNumber));
        // Index and draw number are different things: start[2] is the second fixed range and
        // serves draw 3, which is the 3 in custom_3_0.
        LootBucket third = Assert.Single(start[2].Buckets);
        Assert.Equal(("bonus_loot_start_custom_3_0", "lumen_explosion_magic", 2, 95f, 100f, true),
            (third.Id, third.Content.CardId, third.Content.Rarity, third.MinigameValue, third.BaseWeight, third.CanReceiveLockedContent));
        // Draw 0 has no fixed range in this table, so SelectRange falls back to the default one.
        Assert.Equal(LootSystem.SelectRange(Table("BonusLootStart"), 0), start[0]);
        Assert.Equal("l_shoot_tower", LootSystem.SelectRange(Table("BonusLootStart"), 1).Buckets[0].Content.CardId);

        LootSettings fiveTwelve = Table("BonusLoot5_12");
        // A fixed draw may still leave a choice: draw 2 offers four buckets in one range, and
        // their order is pinned too.
        Assert.Equal(["tooth_tower", "l_shoot_tower", "l_poison_tower", "l_frost_tower"], LootSystem.SelectRange(fiveTwelve, 2).Buckets.Select(x => x.Content.CardId));
        // Draw 3 is not among the fixed draws of this table, and Same shows that the fallback
        // hands out the table's own range object.
        Assert.Same(fiveTwelve.Ranges[0], LootSystem.SelectRange(fiveTwelve, 3));
        // The 5_12 table carries a bucket whose id begins with bonus_loot_start, so a bucket id
        // does not tell which table it came from.
        Assert.Equal("bonus_loot_start_lumen", fiveTwelve.Ranges[0].Buckets.Single(x => x.Id.EndsWith("_lumen", StringComparison.Ordinal)).Id);
    }

    // Default-range buckets and weight sums from the design's own columns.
    public static TheoryData<string, int, float> RandomShopTables()
    {
        // The 13 plain, 9 low and 12 high rows make 34 cases, the count that RandomLoot must have.
        // A new random shop table needs a row here and a change to that count.
        var data = new TheoryData<string, int, float>();
        (string Id, int Buckets)[] rows =
        [
            ("RSL_l_01_07", 16), ("RSL_l_08_14", 24), ("RSL_l_15_23", 36), ("RSL_l_24_32", 40), ("RSL_l_33_41", 46), ("RSL_l_42_50", 50), ("RSL_l_51_60", 54),
            ("RSL_l_61_70", 60), ("RSL_l_71_79", 62), ("RSL_l_80_80", 64), ("RSL_l_81_85", 64), ("RSL_l_86_90", 64), ("RSL_l_91_95", 64),
            ("RSL_l_08_14_low", 24), ("RSL_l_15_23_low", 32), ("RSL_l_24_32_low", 36), ("RSL_l_33_41_low", 40), ("RSL_l_42_50_low", 42), ("RSL_l_51_60_low", 44),
            ("RSL_l_61_70_low", 50), ("RSL_l_71_79_low", 52), ("RSL_l_80_80_low", 54),
            ("RSL_l_08_14_high", 24), ("RSL_l_15_23_high", 36), ("RSL_l_24_32_high", 40), ("RSL_l_33_41_high", 46), ("RSL_l_42_50_high", 50), ("RSL_l_51_60_high", 54),
            ("RSL_l_61_70_high", 60), ("RSL_l_71_79_high", 62), ("RSL_l_80_80_high", 64), ("RSL_l_81_85_high", 64), ("RSL_l_86_90_high", 64), ("RSL_l_91_95_high", 64),
        ];
        // Holds only the sums that differ from 1000. The plain and high tables of one level span
        // need not agree: RSL_l_86_90 adds up to 970 and RSL_l_86_90_high to 940.
        var sums = new Dictionary<string, float>
        {
            ["RSL_l_61_70"] = 998, ["RSL_l_61_70_high"] = 998, ["RSL_l_71_79"] = 996, ["RSL_l_71_79_high"] = 996, ["RSL_l_80_80"] = 994, ["RSL_l_80_80_high"] = 994,
            ["RSL_l_81_85"] = 990, ["RSL_l_81_85_high"] = 990, ["RSL_l_86_90"] = 970, ["RSL_l_91_95"] = 940, ["RSL_l_86_90_high"] = 940, ["RSL_l_91_95_high"] = 940,
            ["RSL_l_33_41_high"] = 1100, ["RSL_l_42_50_high"] = 1010,
        };
        foreach ((string id, int buckets) in rows)
        {
            // An id without an entry in sums expects 1000, as RSL_l_01_07 does. A misspelt key in
            // sums therefore goes unnoticed here and shows up as a wrong weight sum in the test.
            data.Add(id, buckets, sums.GetValueOrDefault(id, 1000f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RandomShopTables))]
    public void Random_shop_tables_have_their_buckets_and_weights_and_join_the_random_loot(string id, int buckets, float sum)
    {
        LootSettings table = Table(id);
        Assert.Equal(buckets, table.Ranges[0].Buckets.Length);
        Assert.Equal(sum, Sum(table.Ranges[0]), 0.05f);
        Assert.Contains(id, SettingsStorage.RandomLoot);
        // Cutting the prefix off RSL_l_08_14_low leaves 08_14_low, so its first bucket id must
        // start with randomshop_loot_08_14_low_. The closing underscore keeps the plain table from
        // passing with a low or high bucket only when the next part is checked in full, so the
        // default range's first id is compared from its start.
        Assert.StartsWith("randomshop_loot_" + id["RSL_l_".Length..] + "_", table.Ranges[0].Buckets[0].Id, StringComparison.Ordinal);
    }

    [Fact]
    public void Random_shop_fixed_draws_and_odd_lumen_bounds_are_kept()
    {
        // Counts the shared list itself, so a test that adds an entry to it has to take the entry
        // out again.
        Assert.Equal(34, SettingsStorage.RandomLoot.Count);
        Assert.Equal("fireball_magic", Assert.Single(LootSystem.SelectRange(Table("RSL_l_08_14"), 1).Buckets).Content.CardId);
        Assert.Equal("fireball_magic", Assert.Single(LootSystem.SelectRange(Table("RSL_l_08_14_high"), 1).Buckets).Content.CardId);
        // The low table has just its default range, while the plain and high tables of the same
        // levels fix draw 1.
        Assert.Single(Table("RSL_l_08_14_low").Ranges);
        BucketContentSettings chain = Assert.Single(LootSystem.SelectRange(Table("RSL_l_42_50"), 2).Buckets).Content;
        Assert.Equal((LootContentType.Shards, "chain_tower", 4, 5, 5), (chain.Type, chain.CardId, chain.Rarity, chain.MinShards, chain.MaxShards));
        BucketContentSettings lumen = Table("RSL_l_42_50_low").Ranges[0].Buckets.Single(b => b.Id == "randomshop_loot_42_50_low_lumen").Content;
        Assert.Equal((3000, 1500, 3000, 15000), (lumen.MinResource, lumen.MaxResource, lumen.MinResourceAtTopLevel!.Value, lumen.MaxResourceAtTopLevel!.Value));
        // The filter picks the shard buckets by content type, so their level gate of 18 is checked
        // whatever their ids or positions are.
        Assert.All(Table("RSL_l_24_32").Ranges[0].Buckets.Where(b => b.Content.Type == LootContentType.Shards), b => Assert.Equal(18, b.Content.MinPlayerLevel));
    }

    [Fact]
    public void Point_tables_carry_their_buckets_weights_and_content_balance()
    {
        LootBucket[] epve = Table("ePvERuneLoot2").Ranges[0].Buckets;
        // The expected array fixes the order as well as the values: tower first, then magic, with
        // weights 65 and 35 that add up to 100.
        Assert.Equal([("ePvERuneBucket_2_tower", 65f, 20f, LootCardType.Tower), ("ePvERuneBucket_2_magic", 35f, 10f, LootCardType.Magic)],
            epve.Select(b => (b.Id, b.BaseWeight, b.WeightGrowth, b.Content.CardType)));
        Assert.All(epve, b => Assert.Equal((LootContentType.RandomRune, 2, 100f, 50f, 30f, false, 1),
            (b.Content.Type, b.Content.Rarity, b.OldContentWeight, b.NewContentStartBaseWeight, b.NewContentEndWeightGrowth, b.CanReceiveLockedContent, b.Version)));
        // The second bucket stays in the table with weight 0, so readers of the table cannot take
        // presence for a chance to be drawn at the start.
        Assert.Equal(0f, Table("PvPRewardsLootTowers").Ranges[0].Buckets[1].BaseWeight);

        LootBucket[] shards = Table("rPvELoot3").Ranges[0].Buckets;
        // One tuple per bucket checks the shared balance values together; the message of a failure
        // then shows the whole tuple and not just the first field that differs.
        Assert.All(shards, b => Assert.Equal((LootContentType.Shards, 3, 6, 10, 50f, 4), (b.Content.Type, b.Content.Rarity, b.Content.MinShards, b.Content.MaxShards, b.OldContentWeight, b.Version)));
        Assert.Equal(LootContentType.RandomCard, Table("rPvELoot1").Ranges[0].Buckets[0].Content.Type);
        Assert.Equal(["rPvEBucket_0Tower_tower", "rPvEBucket_0Tower_magic"], Table("rPvELoot0T").Ranges[0].Buckets.Select(b => b.Id));
        Assert.All(new[] { "ePvERuneLoot0", "rPvELoot4", "rPvELootExp1Hard" }, id => Assert.True(Table(id).SaveState));
    }

    /// <summary>
    /// The bucket count includes the eight feeders that each of these tables starts with. The 14 of
    /// rPvELootExp1Hard leaves six more, and the 8 of rPvELootExp3Easy leaves none.
    /// </summary>
    public static TheoryData<string, int> ExperienceTables() => new()
    {
        { "rPvELootExp1Hard", 14 },
        { "rPvELootExp4Hard", 18 },
        { "rPvELootExp2Normal", 14 },
        { "rPvELootExp1Easy", 12 },
        { "rPvELootExp3Easy", 8 },
        { "rPvELootExp4Easy", 8 },
    };

    [Theory]
    [MemberData(nameof(ExperienceTables))]
    public void Replayable_experience_tables_hold_four_feeder_pairs_and_their_count_feeders(string id, int buckets)
    {
        LootBucket[] b = Table(id).Ranges[0].Buckets;
        Assert.Equal(buckets, b.Length);
        // The table id is the prefix of the bucket ids, so renaming a table changes its bucket ids
        // too.
        Assert.Equal((id + "_bucket_towerExp_0", 680f, "fuse_enchant_tower"), (b[0].Id, b[0].BaseWeight, b[0].Content.CardId));
        // Index 7 is the last of the eight feeders, and its id ends in 3 because tower and magic
        // feeders are numbered separately from 0.
        Assert.Equal((id + "_bucket_magicExp_3", 12.5f, "fuse_enchant_magic"), (b[7].Id, b[7].BaseWeight, b[7].Content.CardId));
        // The feeders compute their fuse level through a function. Only the first eight are held
        // to that, as the buckets after them are of another kind.
        Assert.All(b.Take(8), x => Assert.NotNull(x.Content.GetFuseLevelFunc));
        Assert.All(b, x => Assert.Equal((100f, 4), (x.WeightGrowth, x.Version)));
    }

    // add + mult * level^power, worked out by hand for power 1.359 and mult 0.119.
    public static TheoryData<int, int> CurveLevels() => new()
    {
        { 1, 5 },
        { 10, 5 },
        { 30, 12 },
        { 50, 24 },
        { 90, 53 },
    };

    /// <summary>
    /// The result is cut down to a whole number, not rounded: level 90 gives 0.119 * 90^1.359,
    /// about 53.87, and 53 is expected. Level 10 gives about 2.7 and is raised to the floor of 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(CurveLevels))]
    public void The_feeder_fuse_level_curve_follows_the_player_level(int level, int fuse)
    {
        // A spread of 0 as the fourth argument makes the curve exact, so one call per level is
        // enough.
        Assert.Equal(fuse, SettingsStorage.FuseLevelCurve(0f, 0.119f, 1.359f, 0, 5, 70)(level));
        // With a spread of 3 the curve varies from call to call, so 300 results are gathered and
        // the set keeps the distinct ones.
        var spread = Enumerable.Range(0, 300).Select(_ => SettingsStorage.FuseLevelCurve(0f, 0.119f, 1.359f, 3, 5, 70)(level)).ToHashSet();
        // The span is lopsided, from 3 below to 2 above, as an integer draw with an exclusive
        // upper bound gives. Level 30 allows 9 to 14; at level 1 the floor cuts it to 5 to 7.
        Assert.All(spread, v => Assert.InRange(v, Math.Max(5, fuse - 3), fuse + 2));
    }

    [Fact]
    public void Level_up_and_chest_tables_give_their_one_fixed_row()
    {
        LootBucket rune = Assert.Single(Table("LevelUpLootRuneLevel46").Ranges[0].Buckets);
        Assert.Equal(("level_up_rune_level46", LootContentType.Rune, "range_tower_rune5", 1, true), (rune.Id, rune.Content.Type, rune.Content.CardId, rune.Content.Rarity, rune.CanReceiveLockedContent));
        BucketContentSettings shard = Table("RandomR5ShardLoot").Ranges[0].Buckets[0].Content;
        // The row names a card type that covers both magic and tower, and no single card, so the
        // amounts and rarity are what it fixes.
        Assert.Equal((LootContentType.Shards, LootCardType.MagicOrTower, 4, 15, 45), (shard.Type, shard.CardType, shard.Rarity, shard.MinShards, shard.MaxShards));

        LootBucket chest = Assert.Single(Table("SecondMagicChest").Ranges[0].Buckets);
        // Equal shard bounds of 1 and 1 leave no spread in the amount.
        Assert.Equal(("second_magic_chest", -10000f, 100f, 1, 1), (chest.Id, chest.MinigameValue, chest.BaseWeight, chest.Content.MinShards, chest.Content.MaxShards));
        Assert.False(Table("SecondMagicChest").SaveState);
        Assert.Equal((LootContentType.Shards, 15), (Table("FlareShardLootForChest").Ranges[0].Buckets[0].Content.Type, Table("FlareShardLootForChest").Ranges[0].Buckets[0].Content.MinShards));
    }

    /// <summary>
    /// Runs build at once on the calling thread and returns the error texts logged meanwhile, in
    /// order. Values that build assigns to captured variables are therefore set when this returns.
    /// If build throws, the exception passes through and no list comes back.
    /// </summary>
    private static List<string> EngineErrors(Action build)
    {
        var errors = new List<string>();
        void Listen(string message, string stack, EngineLogLevel level)
        {
            // Relies on the levels being ordered by severity: whatever ranks below Error is
            // dropped, and anything above it is kept.
            if (level >= EngineLogLevel.Error) errors.Add(message);
        }
        EngineLog.MessageLogged += Listen;
        try
        {
            build();
        }
        finally
        {
            // Detaches even when build throws; a listener left on the event would go on collecting
            // messages from later work.
            EngineLog.MessageLogged -= Listen;
        }
        return errors;
    }

    /// <summary>
    /// The first column picks the arm of the switch in the test, the second is the complete
    /// message. The texts are compared character for character, so a change of wording in a builder
    /// has to be repeated here.
    /// </summary>
    public static TheoryData<string, string> BuilderFaults() => new()
    {
        { "epve_weight", "Loot init error for ePvE for lootSetting kit_bad. Some weights are negative." },
        { "epve_rarity", "Loot init error for ePvE for lootSetting kit_bad. Invalid rune rarity." },
        { "rpve_both", "Loot init error for ePvE for lootSetting kit_bad. Some weights are negative." },
        { "rpve_rarity", "Loot init error for ePvE for lootSetting kit_bad. Invalid card rarity." },
        { "rpve_shards", "Loot init error for ePvE for lootSetting kit_bad. Invalid shards min and max values." },
        { "chest_type", "Loot init error. Wrong loot type for kit_bad" },
        { "chest_rarity", "Loot init error. Wrong rarity for kit_bad" },
        { "random_cards", "Loot init error for buskets kit_base. Too many card rarities." },
        { "random_share", "Loot init error for buskets kit_base. Bad tower or magic probability." },
        { "random_order", "Loot init error for predefined loot for buckets kit_base. Predefined loot isn't ordered." },
    };

    [Theory]
    [MemberData(nameof(BuilderFaults))]
    public void A_builder_with_a_bad_argument_logs_its_fault_and_registers_nothing(string fault, string message)
    {
        // Fills the long argument list with plain values so that a case states only what it
        // varies. The arrays for cards and for fixed draws are sized from cards and numbers, which
        // keeps parallel arrays equally long and avoids a second fault.
        void Random(float[] cards, float tower, float magic, int[] numbers) => SettingsStorage.CreateRandomLootSetting("kit_bad", "kit_base", 0, tower, magic,
            cards, new int[cards.Length], [], [], [], [], 18, 0f, 1, 1, 1, 1, 12, 0f, 1, 1, 1, 1, 8, 0f, 1, 1, 1, 1, 8, 0f, 1, 1, 1, 1, 8, 0f, 1, 1, 1, 1, 8, [], [],
            [.. numbers.Select(_ => "kit_tooth_tower")], numbers, new float[numbers.Length], [.. numbers.Select(_ => LootContentType.Card)], new int[numbers.Length], false);
        // The rpve_both arm passes a negative weight and rarity 9 together but expects the weight
        // message alone, so the weights are checked first and the builder stops there. The last
        // arm's share of 1.005 passes the share check, which lets the descending draws 3, 1 be the
        // reported fault. That arm is also the default, so a new fault name needs an arm of its
        // own.
        Action build = fault switch
        {
            "epve_weight" => () => SettingsStorage.CreateEPvELootSettingsNew("kit_bad", "b", 1, 1f, 1f, 1f, -1f, 2),
            "epve_rarity" => () => SettingsStorage.CreateEPvELootSettingsNew("kit_bad", "b", 1, 1f, 1f, 1f, 1f, 7),
            "rpve_both" => () => SettingsStorage.CreateRPvELootSettingsNew("kit_bad", "b", 1, -1f, 0f, 0f, 0f, 9, false, 1, 1),
            "rpve_rarity" => () => SettingsStorage.CreateRPvELootSettingsNew("kit_bad", "b", 1, 0f, 0f, 0f, 0f, 5, false, 1, 1),
            "rpve_shards" => () => SettingsStorage.CreateRPvELootSettingsNew("kit_bad", "b", 1, 0f, 0f, 0f, 0f, 2, true, 10, 9),
            "chest_type" => () => SettingsStorage.CreateMandatoryLootForChest("kit_bad", "b", "kit_tooth_tower", LootContentType.RandomCard, 1, 1),
            "chest_rarity" => () => SettingsStorage.CreateMandatoryLootForChest("kit_bad", "b", "kit_tooth_tower", LootContentType.Card, 7, 0),
            "random_cards" => () => Random([1f, 1f, 1f, 1f, 1f, 1f], 0.5f, 0.5f, []),
            "random_share" => () => Random([], 0.5f, 0.6f, []),
            _ => () => Random([], 1.005f, 0f, [3, 1]),
        };
        try
        {
            // Comparing with a one-element list demands exactly one error, so a builder that
            // carried on and logged a second one would fail.
            Assert.Equal([message], EngineErrors(build));
            Assert.False(SettingsStorage.DoesLootExist("kit_bad"));
        }
        finally
        {
            // Runs after a pass too, when nothing was registered, so the removal has to accept an
            // absent id. After a failure it keeps kit_bad from reaching other tests.
            SettingsStorage.RemoveLootSettingsForTests("kit_bad");
        }
    }

    [Fact]
    public void The_random_loot_builder_makes_one_range_per_run_of_fixed_draws()
    {
        try
        {
            // The draws 2, 2, 7 are in ascending order, as the builder demands, and the repeated 2
            // is allowed. The three cards, numbers, weights, types and last values are parallel
            // arrays matched by position.
            Assert.Empty(EngineErrors(() => SettingsStorage.CreateRandomLootSetting("kit_runs", "kit_runs", 3, 1f, 0f,
                [], [], [], [], [], [], 18, 0f, 1, 1, 1, 1, 12, 0f, 1, 1, 1, 1, 8, 0f, 1, 1, 1, 1, 8, 0f, 1, 1, 1, 1, 8, 0f, 1, 1, 1, 1, 8, [], [],
                ["kit_tooth_tower", "kit_l_frost_tower", "kit_rare_tower"], [2, 2, 7], [0f, 0f, 0f], [LootContentType.Card, LootContentType.Card, LootContentType.Card], [0, 0, 3], true)));
            LootSettings table = SettingsStorage.GetLootSettings("kit_runs")!;
            // Even with empty card lists and zero weights the default range gets these ten
            // standing buckets: four single ones and six essences.
            Assert.Equal(["kit_runs_lumen", "kit_runs_keys", "kit_runs_premium", "kit_runs_experience", "kit_runs_essence_0", "kit_runs_essence_1",
                "kit_runs_essence_2", "kit_runs_essence_3", "kit_runs_essence_4", "kit_runs_essence_5"], table.Ranges[0].Buckets.Select(b => b.Id));
            // Neighbouring equal numbers share a range, so 2, 2, 7 gives two ranges. The last part
            // of the id restarts at 0 in each range, which is why the third card is custom_7_0.
            Assert.Equal([["kit_runs_custom_2_0", "kit_runs_custom_2_1"], ["kit_runs_custom_7_0"]], table.Ranges.Skip(1).Select(r => r.Buckets.Select(b => b.Id).ToArray()));
            Assert.Contains("kit_runs", SettingsStorage.RandomLoot);
        }
        finally
        {
            SettingsStorage.RemoveLootSettingsForTests("kit_runs");
            // The id sits in two places, the registry and RandomLoot, and both are cleared. Left
            // behind here, it would raise the list to 35 where another test expects 34.
            SettingsStorage.RandomLoot.Remove("kit_runs");
        }
    }

    [Fact]
    public void Booster_slot_tables_carry_their_cards_shards_feeders_and_fixed_draws()
    {
        LootSettings rare = Table("LootBoosterRareCase0Slot0");
        // Weights add up to 1000, split 670 to towers and 330 to magic. The third bucket of each
        // kind is present with weight 0 and a growth of 50.
        Assert.Equal([("loot_booster_rare_0_0_tower_0", 630f), ("loot_booster_rare_0_0_tower_1", 40f), ("loot_booster_rare_0_0_tower_2", 0f),
            ("loot_booster_rare_0_0_magic_0", 310f), ("loot_booster_rare_0_0_magic_1", 20f), ("loot_booster_rare_0_0_magic_2", 0f)],
            rare.Ranges[0].Buckets.Select(b => (b.Id, b.BaseWeight)));
        Assert.All(rare.Ranges[0].Buckets, b => Assert.Equal((50f, 100f, 100f, 1f, 100f, 30f, 1), (b.WeightGrowth, b.OldContentWeight, b.NewContentStartBaseWeight,
            b.NewContentEndBaseWeight, b.NewContentStartWeightGrowth, b.NewContentEndWeightGrowth, b.Version)));
        // Draw numbers count from 0, and this table fixes draws 0 and 1; draw 2 is the first to
        // reach the default range. In BonusLootStart, draw 0 already does.
        Assert.Equal("collapsible_tower", LootSystem.SelectRange(rare, 0).Buckets[0].Content.CardId);
        Assert.Equal("l_shoot_tower", LootSystem.SelectRange(rare, 1).Buckets[0].Content.CardId);
        Assert.Same(rare.Ranges[0], LootSystem.SelectRange(rare, 2));

        LootSettings second = Table("LootBoosterRareCase0Slot1");
        Assert.Equal(["poison_magic", "mine_trap_magic"], LootSystem.SelectRange(second, 1).Buckets.Select(b => b.Content.CardId));
        // Fixed draws need not be consecutive: draw 3 gets the default range although draw 5 has
        // one of its own.
        Assert.Same(second.Ranges[0], LootSystem.SelectRange(second, 3));
        Assert.Equal("target_magic", LootSystem.SelectRange(second, 5).Buckets[0].Content.CardId);

        LootBucket[] feeders = Table("LootBoosterRareCase0Slot2").Ranges[0].Buckets;
        // The two fuse level spans meet without overlap, 6 to 15 and 16 to 25, and the weights add
        // up to 2 * 330 + 2 * 170 = 1000. The ids are matched as stored, Magicr included.
        Assert.Equal([("loot_booster_rare_0_2_fuseEnchantTower_0", 6, 15, 330f), ("loot_booster_rare_0_2_fuseEnchantTower_1", 16, 25, 330f),
            ("loot_booster_rare_0_2_fuseEnchantMagicr_0", 6, 15, 170f), ("loot_booster_rare_0_2_fuseEnchantMagicr_1", 16, 25, 170f)],
            feeders.Select(b => (b.Id, b.Content.MinFuseLevel!.Value, b.Content.MaxFuseLevel!.Value, b.BaseWeight)));

        LootBucket[] curve = Table("LootBoosterFeederCase0Slot0").Ranges[0].Buckets;
        Assert.Equal(8, curve.Length);
        // Tower and magic feeders alternate here, so the first two buckets share the number 0.
        Assert.Equal(["LootBoosterFeederCase0Slot0_bucket_towerExp_0", "LootBoosterFeederCase0Slot0_bucket_magicExp_0"], curve.Take(2).Select(b => b.Id));
        Assert.All(curve, b => Assert.Equal((3, 100f), (b.Version, b.WeightGrowth)));

        LootBucket[] shards = Table("LootBoosterTowerCase0Slot3").Ranges[0].Buckets;
        // The tower table keeps a magic row with the same shard bounds but weight 0, so all of the
        // starting weight lies on the tower row.
        Assert.Equal([("loot_booster_tower_0_3_shardTower_3", 1000f, 13, 19), ("loot_booster_tower_0_3_shardMagic_3", 0f, 13, 19)],
            shards.Select(b => (b.Id, b.BaseWeight, b.Content.MinShards, b.Content.MaxShards)));
        Assert.Equal(4f, Table("LootBoosterMagicCase0Slot2").Ranges[0].Buckets[5].BaseWeight);
        // The crew numbers in these ids begin at 2, not at 0, so they cannot be used as positions
        // in the bucket array.
        Assert.Equal(["loot_booster_crew_2_0_crew_2", "loot_booster_crew_2_0_crew_3", "loot_booster_crew_2_0_crew_4"],
            Table("LootBoosterCrewCase2Slot0").Ranges[0].Buckets.Take(3).Select(b => b.Id));
        Assert.Equal(LootCardType.Crew, Table("LootBoosterCrewCase0Slot0").Ranges[0].Buckets[0].Content.CardType);

        Assert.False(Table("LootPremiumTowersX10").SaveState);
        Assert.True(Table("LootPremiumFeederX10").SaveState);
        using IDisposable cards = ProfileKit.Cards();
        PlayerProfile profile = ProfileKit.New();
        ICardInstance tokens = profile.LootSystem.GenerateLoot("LootSilverHeroTokens", CurrencyAction.OpenBooster, null, null, false)!.CardInstance;
        Assert.Equal((EssenceTypes.HeroSilver, 1000), (tokens.Resource.Type.EssenceType, tokens.Resource.Amount));
    }

    /// <summary>
    /// Each row lists the runes allowed at a point for a level. Levels 52 and 53 of Zone09_1 lie on
    /// either side of a change of row, and level -4 at Zone15_1 still gets a row, the same one as
    /// level 62.
    /// </summary>
    public static TheoryData<string, int, string[]> EpveRows() => new()
    {
        { "Zone09_1/Endless", 52, ["damage_tower_rune1", "damage_tower_rune2", "range_magic_rune1"] },
        { "Zone09_1/Endless", 53, ["upgrade_magic_rune1", "universal_magic_rune6", "range_magic_rune1"] },
        { "Zone09_1/Endless", 63, ["damage_tower_rune1", "universal_magic_rune6", "firerate_tower_rune7"] },
        { "Zone15_1/Endless", 62, ["damage_magic_rune1", "duration_magic_rune3", "upgrade_tower_rune4"] },
        { "Zone15_1/Endless", -4, ["damage_magic_rune1", "duration_magic_rune3", "upgrade_tower_rune4"] },
    };

    [Theory]
    [MemberData(nameof(EpveRows))]
    public void Endless_points_pay_four_runes_of_the_row_for_the_player_level_once_switched_on(string point, int level, string[] row)
    {
        // Counts its draws, so the test can tell that a switched-off call returns null without
        // using up any random numbers; a draw there would shift the sequence of a shared source.
        var idle = new ScriptedRandom(0.5);
        Assert.Null(SettingsStorage.GenerateEpveRunes(point, level, idle));
        Assert.Equal(0, idle.Draws);
        SettingsStorage.GenerateEpveRunesEnabled = true;
        try
        {
            // The seed comes from the level, so each case gives the same runes on every run; level
            // -4 uses seed 96.
            RuneCardType[] runes = SettingsStorage.GenerateEpveRunes(point, level, RandomUtils.CreateSeeded(level + 100))!;
            Assert.Equal(4, runes.Length);
            Assert.All(runes, r => Assert.Contains(r.Id, row));
            // Four runes from a row of three ids must repeat at least one. The first three are
            // held to be distinct only if the first two satisfy both slot level gates; otherwise
            // the test makes no claim about repeats.
            if (runes.Take(2).All(r => r.MinLevelForEpveSlot1 <= level && r.MinLevelForEpveSlot2 <= level))
            {
                Assert.Equal(3, runes.Take(3).Select(r => r.Id).Distinct().Count());
            }
            // Asked while the switch is on, so the null comes from the point and not from the
            // switch.
            Assert.Null(SettingsStorage.GenerateEpveRunes("Zone05_1/rPvE", level, idle));
        }
        finally
        {
            // The switch is static, and each case begins by expecting null while it is off, so
            // leaving it on would fail the next case.
            SettingsStorage.GenerateEpveRunesEnabled = false;
        }
    }

    [Fact]
    public void The_endless_rune_rows_name_only_runes_of_the_catalogue()
    {
        // Captures the rune check's log; an empty error list means that every rune id the check
        // looked up was found.
        using var log = new LogCapture();
        SettingsStorage.ValidateEpveLootSettings();
        Assert.Empty(log.Lines(LogLevel.Error, LogChannels.Profile));
    }

    [Fact]
    public void Building_every_loot_table_logs_no_init_error_and_registers_every_table()
    {
        int count = 0, families = 0;
        // The lambda sets both captured numbers before EngineErrors returns, so they can be
        // asserted below. Errors that do not start with the init prefix are let through.
        List<string> errors = EngineErrors(() => count = SettingsStorage.RebuildLootSettingsForTools(out families));
        Assert.DoesNotContain(errors, e => e.StartsWith("Loot init error", StringComparison.Ordinal));
        // Ties the number the rebuild returns to the registry itself, so a table counted but not
        // stored, or lost under a duplicate id, would show.
        Assert.Equal(SettingsStorage.LootSettings.Count, count);
        // 26 booster, 60 league reward, 7 bonus, 34 random-shop, 13 endless and replayable, 12 experience,
        // 9 level-up, 12 chest, 35 currency-pack, 8 sale-shop, 5 subscription, 337 league-mine and 7 event tables.
        Assert.Equal(26 + 60 + 7 + 34 + 13 + 12 + 9 + 12 + 35 + 8 + 5 + 337 + 7, families);
        // With the operator's offer's table among the offer tables.
        Assert.Equal(16_544 + 1, count);
    }

    [Fact]
    public void Six_cards_have_no_90_shard_league_bucket_and_a_league_name_without_a_bucket_is_reported_and_left_out()
    {
        string[] without = ["vision_magic_foil", "chain_tower_foil", "radiation_tower_foil", "aoe_stun_tower_foil", "electric_tower_foil", "witcher_tower_foil"];
        // Gathers the bucket ids of all league mine tables into a set, since many tables can hold
        // the same bucket and only presence matters.
        var ids = SettingsStorage.LootSettings.Values.Where(t => t.Id.StartsWith("leagueMine_", StringComparison.Ordinal))
            .SelectMany(t => t.Ranges).SelectMany(r => r.Buckets).Select(b => b.Id).ToHashSet();
        // Set lookup matches whole ids, so the entry ending in 40 does not count as the one
        // without a suffix.
        Assert.All(without, card => Assert.DoesNotContain("league_bucket_shards_" + card, ids));
        Assert.All(without, card => Assert.Contains("league_bucket_shards_" + card + "40", ids));
        // Shows that the id form without a suffix does occur for another card, so the absences
        // above are not due to a wrong prefix.
        Assert.Contains("league_bucket_shards_shiny_crest_tower", ids);

        var known = new LootBucket { Id = "kit_league_known" };
        var buckets = new Dictionary<string, LootBucket> { [known.Id] = known };
        LootBucket? missing = null;
        // The result starts as null, so Assert.Null alone would prove little; the exact error text
        // below shows that the lookup ran and missed.
        List<string> errors = EngineErrors(() => missing = SettingsStorage.FindLeagueBucket(buckets, "league_bucket_shards_vision_magic_foil"));
        Assert.Null(missing);
        Assert.Equal(["Loot init error. The league loot names the bucket league_bucket_shards_vision_magic_foil that no league bucket has; it is left out."], errors);
        // A hit returns the dictionary's own bucket, not a copy.
        Assert.Same(known, SettingsStorage.FindLeagueBucket(buckets, "kit_league_known"));
    }

    // Currency packs and subscriptions: product, table suffix, resource and exact amount.
    public static TheoryData<string, string, ResourceTypes, int> ShopTables() => new()
    {
        { StoreProducts.PremiumPack(1), "_loot", ResourceTypes.Premium, 40 },
        { StoreProducts.PremiumPack(1), "_loot_200", ResourceTypes.Premium, 120 },
        { StoreProducts.PremiumPack(20), "_loot_50", ResourceTypes.Premium, 1575 },
        { StoreProducts.PremiumPack(25), "_loot", ResourceTypes.Premium, 1350 },
        { StoreProducts.PremiumPack(100), "_loot_100", ResourceTypes.Premium, 12000 },
        { StoreProducts.PremiumPack(100), "_loot_200", ResourceTypes.Premium, 17500 },
        // A Lumen pack pays 100 Lumen for each premium unit of the premium pack of its tier (230 and 500).
        { StoreProducts.LumenPack(5), "_loot", ResourceTypes.Lumen, 23000 },
        { StoreProducts.LumenPack(10), "_loot", ResourceTypes.Lumen, 50000 },
        { StoreProducts.LumenPack(25), "_loot", ResourceTypes.Lumen, 135000 },
        { StoreProducts.Subscription(3), "_loot", ResourceTypes.BoostHour, 3 },
        { StoreProducts.Subscription(360), "_loot", ResourceTypes.BoostHour, 360 },
        { StoreProducts.Subscription(720), "_loot", ResourceTypes.BoostHour, 720 },
    };

    /// <summary>
    /// The suffix is part of the table's identity: one product has several tables, such as _loot
    /// with 40 and _loot_200 with 120 for the smallest premium pack.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShopTables))]
    public void A_currency_pack_or_subscription_table_pays_its_exact_amount(string product, string suffix, ResourceTypes resource, int amount)
    {
        string id = product + suffix;
        LootBucket bucket = Assert.Single(Assert.Single(Table(id).Ranges).Buckets);
        // Only the suffix is rewritten, so _loot_200 becomes _bucket_200 and the product part
        // stays as it is.
        Assert.Equal(product + suffix.Replace("_loot", "_bucket", StringComparison.Ordinal), bucket.Id);
        Assert.Contains(id, SettingsStorage.PremiumShopLoot);
        Assert.False(Table(id).SaveState);

        using IDisposable cards = ProfileKit.Cards();
        PlayerProfile profile = ProfileKit.New();
        // Three different seeds must give the same amount; a table whose lower and upper bounds
        // differed would be likely to show it here.
        for (int i = 0; i < 3; i++)
        {
            ICardInstance card = profile.LootSystem.GenerateLoot(id, CurrencyAction.Purchase, null, RandomUtils.CreateSeeded(i), false)!.CardInstance;
            Assert.Equal((resource, amount), (card.Resource.Type.Type, card.Resource.Amount));
        }
    }

    [Fact]
    public void Every_currency_pack_family_rises_with_its_tier_and_the_start_up_check_reports_one_that_does_not()
    {
        Assert.Empty(LootSystem.FindPackFamilyFaults());
        int[] lumen = [.. StoreProducts.LumenPackTiers.Select(t => Table(StoreProducts.LootId(StoreProducts.LumenPack(t))).Ranges[0].Buckets[0].Content.MinResource)];
        // Compares the amounts in tier order with a sorted copy, so a drop between tiers fails
        // while two equal amounts would pass.
        Assert.Equal(lumen.Order(), lumen);

        // A Lumen pack of tier 5 that pays more than the one of tier 10, read in place of the registry's.
        string id = StoreProducts.LootId(StoreProducts.LumenPack(5));
        // Equal bounds give the pack one exact amount, 1000000, well above the 50000 of tier 10.
        var bucket = new LootBucket(new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Lumen, MinResource = 1000000, MaxResource = 1000000 })
        {
            Id = id, BaseWeight = 100, Version = 1,
        };
        var faulty = new LootSettings { Id = id, Ranges = [new LootRange([bucket])] };
        // The faulty table reaches the check through the lookup function, so the registry is not
        // touched and needs no clean-up. Only the step from 5 to 10 is reported although tier 25
        // also pays less than 1000000, so each tier is compared with its neighbour.
        Assert.Equal(["Lumen pack amounts do not rise with the tier: tier 5 gives 1000000, tier 10 gives 50000"],
            LootSystem.FindPackFamilyFaults(t => t == id ? faulty : SettingsStorage.GetLootSettings(t)));
    }

    [Fact]
    public void The_shop_sells_40_currency_and_subscription_tables_and_the_video_pays_one_premium_from_the_first_pack_bucket()
    {
        // The 40 are the 35 currency pack and 5 subscription tables counted in the test that
        // builds every table, so a new product changes both numbers.
        Assert.Equal(40, SettingsStorage.PremiumShopLoot.Count);
        // Not every pack has every bonus table: this one lacks the _50 variant, so code that joins
        // a suffix to an id cannot count on a table being there.
        Assert.False(SettingsStorage.DoesLootExist(StoreProducts.LootId(StoreProducts.PremiumPack(25)) + "_50"));
        LootBucket video = Assert.Single(Table(SettingsStorage.VideoRewardLoot).Ranges[0].Buckets);
        // The video bucket has the id of the first pack's bucket but pays 1 where that pack pays
        // 40, so the id alone does not settle the amount.
        Assert.Equal(Table(StoreProducts.LootId(StoreProducts.PremiumPack(1))).Ranges[0].Buckets[0].Id, video.Id);
        Assert.Equal((ResourceTypes.Premium, 1, 1), (video.Content.ResourceType, video.Content.MinResource, video.Content.MaxResource));
    }
}
