/*
 * Pins the league, booster and battle loot at three levels: the static tables in SettingsStorage,
 * the draws a profile's LootSystem makes from them, and the rewards the PvpManager pays out. Table
 * tests look up a loot id, take its single range and compare bucket ids, weights and contents.
 * Draw tests create a profile inside a ProfileKit.Cards scope and generate loot from the same ids.
 * The collection tests go one step further: a pending reward in a league record names loot ids,
 * which are drawn, replaced by the backup reward where that fails, and then cleared.
 */
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Settings;

/// <summary>The league loot: chests by league, league change and slot, battle slots, daily runes and the backup reward.</summary>
public sealed class LeagueLootTableTests
{
    /// <summary>
    /// Fails unless the table has exactly one range, then returns the bucket ids in table order, so
    /// callers comparing arrays also pin the order.
    /// </summary>
    private static string[] Buckets(string lootId) =>
        Assert.Single(SettingsStorage.LootSettings[lootId].Ranges).Buckets.Select(b => b.Id).ToArray();

    /// <summary>
    /// These names are spliced into loot ids, so their spelling must match the table keys. Mythical
    /// has to stay last, because the battle tables are built from the first fifteen entries.
    /// </summary>
    private static readonly string[] Leagues =
    [
        "Stone3", "Stone2", "Stone1", "Bronze3", "Bronze2", "Bronze1", "Silver3", "Silver2", "Silver1", "Gold3", "Gold2", "Gold1",
        "Legend3", "Legend2", "Legend1", "Mythical",
    ];

    [Fact]
    public void Every_league_table_has_one_unsaved_default_range_and_the_catalogue_holds_337_tables()
    {
        // The list adds up to 337: these 2, then 16 leagues × 3 changes × 5 slots = 240, 15
        // leagues × 4 battle tables = 60, and 7 rune slots × 5 steps = 35.
        var ids = new List<string> { "leagueMineBackupReward", "leagueMine_Universal_ToPrev_Loot_1" };
        foreach (string league in Leagues)
        {
            foreach (string change in new[] { "ToPrev", "DontChange", "ToNext" })
            {
                for (int slot = 1; slot <= 5; slot++)
                {
                    ids.Add($"leagueMine_{league}_{change}_Loot_{slot}");
                }
            }
        }
        // The slice leaves out Mythical, which has no battle tables of its own; the last assertion
        // of this test confirms it for the fuse slot.
        foreach (string league in Leagues[..15])
        {
            ids.AddRange([$"leagueMine_{league}_Battle_Loot_Bad_Shard", $"leagueMine_{league}_Battle_Loot_Mediocre_Shard",
                $"leagueMine_{league}_Battle_Loot_Good_Shard", $"leagueMine_{league}_Battle_Loot_Fuse"]);
        }
        for (int k = 1; k <= 7; k++)
        {
            // Steps start at 2 because the rune paid is one rarity below its step, which makes
            // rarity 1 the lowest.
            for (int r = 2; r <= 6; r++)
            {
                ids.Add($"league_dr_runes_slot{k}_r{r}");
            }
        }
        // Guards the test's own list: a duplicated id would lower the distinct count and hide a
        // table that was never checked.
        Assert.Equal(337, ids.Distinct().Count());
        foreach (string id in ids)
        {
            LootSettings table = SettingsStorage.LootSettings[id];
            LootRange range = Assert.Single(table.Ranges);
            Assert.False(table.SaveState);
            // Both bounds at zero are what marks a range as the default one here.
            Assert.Equal((0, 0), (range.MinNumber, range.MaxNumber));
            Assert.NotEmpty(range.Buckets);
            // Unique ids within a table let other tests fetch a bucket with Single and treat
            // bucket lists as sets.
            Assert.Equal(range.Buckets.Length, range.Buckets.Select(b => b.Id).Distinct().Count());
        }
        // Probes just past the edges: the universal chest is not defined for an unchanged league,
        // and slot numbers end at 5.
        Assert.False(SettingsStorage.DoesLootExist("leagueMine_Universal_DontChange_Loot_1"));
        Assert.False(SettingsStorage.DoesLootExist("leagueMine_Stone3_ToPrev_Loot_6"));
        Assert.False(SettingsStorage.DoesLootExist("leagueMine_Mythical_Battle_Loot_Fuse"));
    }

    /// <summary>
    /// Expected arrays follow table order. The league in a bucket id need not be the league in the
    /// loot id: dropping from Mythical in slot 1 pays the essence bucket named after legend1.
    /// </summary>
    [Theory]
    [InlineData("leagueMine_Stone3_ToPrev_Loot_3", new[] { "league_bucket_shards_l_frost_tower_foil" })]
    [InlineData("leagueMine_Stone3_DontChange_Loot_1", new[] { "league_bucket_shards_l_frost_tower_foil" })]
    [InlineData("leagueMine_Stone1_ToPrev_Loot_1", new[] { "league_bucket_lumen_stone1", "league_bucket_essence_fire_stone1" })]
    [InlineData("leagueMine_Silver3_ToPrev_Loot_5", new[] { "league_bucket_essence_fire_silver3", "league_bucket_essence_air_silver3",
        "league_bucket_essence_stone_silver3", "league_bucket_essence_poison_silver3", "league_bucket_essence_water_silver3" })]
    [InlineData("leagueMine_Mythical_ToPrev_Loot_1", new[] { "league_bucket_essence_wood_legend1" })]
    [InlineData("leagueMine_Mythical_DontChange_Loot_1", new[] { "league_bucket_shards_craft_tower_60" })]
    [InlineData("leagueMine_Mythical_ToNext_Loot_1", new[] { "league_bucket_shards_craft_tower_200" })]
    [InlineData("leagueMine_Mythical_DontChange_Loot_3", new[] { "league_bucket_essence_redcrystls_mythic15" })]
    [InlineData("leagueMine_Mythical_ToNext_Loot_3", new[] { "league_bucket_essence_redcrystls_mythic50" })]
    [InlineData("leagueMine_Stone3_DontChange_Loot_5", new[] { "league_bucket_shards_craft_tower_2" })]
    [InlineData("leagueMine_Gold2_ToNext_Loot_5", new[] { "league_bucket_shards_craft_tower_25" })]
    [InlineData("leagueMine_Legend1_ToNext_Loot_5", new[] { "league_bucket_shards_craft_tower_60" })]
    [InlineData("leagueMine_Bronze2_ToPrev_Loot_2", new[] { "league_bucket_keys_35" })]
    [InlineData("leagueMine_Silver1_ToNext_Loot_2", new[] { "league_bucket_keys_12" })]
    [InlineData("leagueMine_Mythical_ToNext_Loot_2", new[] { "league_bucket_keys_13" })]
    [InlineData("leagueMine_Gold1_DontChange_Loot_4", new[] { "league_bucket_premium_13" })]
    [InlineData("leagueMine_Bronze3_ToPrev_Loot_4", new[] { "league_bucket_premium_24" })]
    [InlineData("leagueMine_Gold3_ToNext_Loot_4", new[] { "league_bucket_premium_68" })]
    [InlineData("leagueMine_Mythical_ToPrev_Loot_4", new[] { "league_bucket_premium_57" })]
    [InlineData("leagueMine_Mythical_ToNext_Loot_4", new[] { "league_bucket_premium_79" })]
    [InlineData("leagueMine_Bronze1_DontChange_Loot_3", new[] { "league_bucket_shards_zone_shoot_tower_foil2", "league_bucket_shards_t_shoot_tower_foil2",
        "league_bucket_shards_dragon_tower_foil2", "league_bucket_shards_sniper_tower_foil2", "league_bucket_shards_ice_tower_foil2",
        "league_bucket_shards_mortar_tower_foil1", "league_bucket_shards_burst_fire_tower_foil1", "league_bucket_shards_detonator_tower_foil1",
        "league_bucket_shards_engineer_tower_foil1", "league_bucket_shards_flare_magic_foil1" })]
    [InlineData("leagueMine_Universal_ToPrev_Loot_1", new[] { "league_bucket_lumen" })]
    public void A_chest_slot_lists_its_buckets_by_league_and_league_change(string lootId, string[] expected) =>
        Assert.Equal(expected, Buckets(lootId));

    [Fact]
    public void The_legend_promotion_chests_differ_by_five_cards_and_mythical_slot_five_pays_ninety_of_the_first_two_legends()
    {
        string[] legend1 = Buckets("leagueMine_Legend1_ToNext_Loot_1"), legend2 = Buckets("leagueMine_Legend2_ToNext_Loot_1");
        // The two lengths complete the Except check below. Of 35 unique ids five are missing from
        // Legend2, so the other 30 account for its whole list and it holds nothing extra.
        Assert.Equal((35, 30), (legend1.Length, legend2.Length));
        Assert.Equal(["league_bucket_shards_thistle_tower", "league_bucket_shards_ray_tower_foil", "league_bucket_shards_meteor_magic_foil",
            "league_bucket_shards_snow_tower_foil", "league_bucket_shards_buff_tower_foil"], legend1.Except(legend2));
        Assert.Equal(20, Buckets("leagueMine_Legend3_ToNext_Loot_3").Length);
        Assert.Equal(25, Buckets("leagueMine_Legend1_ToNext_Loot_3").Length);
        // Dropping out of Mythical pays, in slot 3, the same list in the same order as staying in
        // Legend1 pays in slot 1.
        Assert.Equal(Buckets("leagueMine_Legend1_DontChange_Loot_1"), Buckets("leagueMine_Mythical_ToPrev_Loot_3"));
        LootBucket[] mythic = SettingsStorage.LootSettings["leagueMine_Mythical_ToNext_Loot_5"].Ranges[0].Buckets;
        Assert.Equal(25, mythic.Length);
        // Positions matter: index 10 still pays 25 shards, 11 and 12 pay 90, and 13 falls to 40.
        // Inserting or moving a bucket ahead of them breaks this check even when the amounts are
        // unchanged.
        Assert.Equal([25, 90, 90, 40], new[] { mythic[10], mythic[11], mythic[12], mythic[13] }.Select(b => b.Content.MaxShards));
        Assert.Equal(25, SettingsStorage.LootSettings["leagueMine_Mythical_DontChange_Loot_5"].Ranges[0].Buckets.Length);
    }

    [Theory]
    [InlineData("league_bucket_shards_craft_tower_200", "craft_tower", 200)]
    [InlineData("league_bucket_shards_mortar_tower_foil", "mortar_tower_foil", 25)]
    [InlineData("league_bucket_shards_mortar_tower_foil5", "mortar_tower_foil", 5)]
    [InlineData("league_bucket_shards_meteor_magic_foil", "meteor_magic_foil", 90)]
    [InlineData("league_bucket_shards_thistle_tower40", "thistle_tower", 40)]
    public void A_shard_bucket_pays_a_fixed_count_of_its_card_with_pity_growth(string bucketId, string card, int shards)
    {
        // Searches all tables and takes the first bucket with the id, so a bucket of the same id
        // elsewhere is not compared. A trailing number in the id matches the count, as in
        // craft_tower_200; without one the count differs by card, 25 for mortar_tower_foil but 90
        // for meteor_magic_foil.
        LootBucket bucket = SettingsStorage.LootSettings.Values.SelectMany(t => t.Ranges).SelectMany(r => r.Buckets).First(b => b.Id == bucketId);
        // The count goes in as both minimum and maximum, which makes the payout fixed. The kind is
        // Tower for meteor_magic_foil as well, so it cannot be read off the card id.
        Assert.Equal((LootContentType.Shards, LootCardType.Tower, card, shards, shards), (bucket.Content.Type, bucket.Content.CardType, bucket.Content.CardId, bucket.Content.MinShards, bucket.Content.MaxShards));
        Assert.Equal((100f, 20f, true), (bucket.BaseWeight, bucket.WeightGrowth, bucket.CanReceiveLockedContent));
    }

    /// <summary>
    /// A digit pair such as the 35 in keys_35 stands for bounds 3 to 5, whereas mythic50 pays
    /// exactly 50. The essence rows Air, Wood and RedCrystals carry a minimum player level of 12;
    /// HeroGold, lumen and keys carry none.
    /// </summary>
    [Theory]
    [InlineData("leagueMine_Bronze3_ToPrev_Loot_1", "league_bucket_lumen_bronze3", ResourceTypes.Lumen, null, 1200, 1800, null)]
    [InlineData("leagueMine_Bronze3_ToPrev_Loot_1", "league_bucket_essence_air_bronze3", ResourceTypes.Essence, EssenceTypes.Air, 240, 360, 12)]
    [InlineData("leagueMine_Legend1_ToPrev_Loot_5", "league_bucket_essence_wood_legend1", ResourceTypes.Essence, EssenceTypes.Wood, 680, 1020, 12)]
    [InlineData("leagueMine_Mythical_ToNext_Loot_3", "league_bucket_essence_redcrystls_mythic50", ResourceTypes.Essence, EssenceTypes.RedCrystals, 50, 50, 12)]
    [InlineData("leagueMine_Stone2_ToNext_Loot_4", "league_bucket_premium_35", ResourceTypes.Essence, EssenceTypes.HeroGold, 3, 5, null)]
    [InlineData("leagueMine_Stone2_ToPrev_Loot_2", "league_bucket_keys_35", ResourceTypes.Keys, null, 3, 5, null)]
    [InlineData("leagueMineBackupReward", "league_loot_backup_bucket", ResourceTypes.Lumen, null, 100, 500, null)]
    public void A_resource_bucket_pays_its_bounds(string lootId, string bucketId, ResourceTypes type, EssenceTypes? essence, int min, int max, int? minLevel)
    {
        LootBucket bucket = SettingsStorage.LootSettings[lootId].Ranges[0].Buckets.Single(b => b.Id == bucketId);
        BucketContentSettings c = bucket.Content;
        Assert.Equal((LootContentType.Resource, type, essence, min, max, minLevel), (c.Type, c.ResourceType, c.EssenceType, c.MinResource, c.MaxResource, c.MinPlayerLevel));
        // Resource buckets have the same base weight as the shard buckets tested above, but no
        // growth, where those grow by 20.
        Assert.Equal((100f, 0f), (bucket.BaseWeight, bucket.WeightGrowth));
    }

    /// <summary>
    /// A null list skips the comparison for that shard slot; the Good list is checked by its length
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("Stone3", new[] { "league_bucket_shards_l_frost_tower_foil" }, new[] { "league_bucket_shards_l_shoot_tower_foil" }, 1, "league_bucket_fuse_common")]
    [InlineData("Bronze2", new[] { "l_frost", "l_shoot", "l_air", "tooth", "collapsible" }, new[] { "assault", "air_poison", "flare" }, 3, "league_bucket_fuse_special")]
    [InlineData("Legend3", null, new[] { "zone_shoot", "t_shoot", "dragon", "sniper", "ice" }, 8, "league_bucket_fuse_rare")]
    [InlineData("Legend2", null, null, 10, "league_bucket_fuse_epic")]
    public void A_league_battle_has_three_shard_slots_and_a_fuse_slot(string league, string[]? bad, string[]? mediocre, int goodCount, string fuse)
    {
        // Expands a short name, so "l_frost" becomes "league_bucket_shards_l_frost_tower_foil". A
        // value that already starts with "league_" passes through unchanged.
        static string[] Ids(string[] cards) => cards.Select(c => c.StartsWith("league_", StringComparison.Ordinal) ? c : "league_bucket_shards_" + c + "_tower_foil").ToArray();
        if (bad is not null) Assert.Equal(Ids(bad), Buckets($"leagueMine_{league}_Battle_Loot_Bad_Shard"));
        if (mediocre is not null) Assert.Equal(Ids(mediocre), Buckets($"leagueMine_{league}_Battle_Loot_Mediocre_Shard"));
        Assert.Equal(goodCount, Buckets($"leagueMine_{league}_Battle_Loot_Good_Shard").Length);
        Assert.Equal([fuse], Buckets($"leagueMine_{league}_Battle_Loot_Fuse"));
        // The first Bad bucket is one object shared between the league tables, so changing it
        // through one table changes it for the others. Where the Bad list is null, this is the one
        // check made on that table.
        Assert.Same(SettingsStorage.LootSettings["leagueMine_Stone3_Battle_Loot_Bad_Shard"].Ranges[0].Buckets[0],
            SettingsStorage.LootSettings[$"leagueMine_{league}_Battle_Loot_Bad_Shard"].Ranges[0].Buckets[0]);
    }

    /// <summary>
    /// The step in the id is one above the rarity paid: r2 gives rarity 1 and r6 gives rarity 5.
    /// The slot number carries over unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, 2, RuneSlots.Slot1, 1)]
    [InlineData(4, 3, RuneSlots.Slot4, 2)]
    [InlineData(7, 6, RuneSlots.Slot7, 5)]
    public void A_daily_rune_loot_pays_a_random_rune_of_its_slot_one_rarity_below_its_step(int slot, int step, RuneSlots runeSlot, int rarity)
    {
        LootBucket bucket = Assert.Single(SettingsStorage.LootSettings[$"league_dr_runes_slot{slot}_r{step}"].Ranges[0].Buckets);
        Assert.Equal($"league_bucket_runes_slot{slot}_r{step}", bucket.Id);
        Assert.Equal((LootContentType.RandomRune, LootCardType.MagicOrTower, rarity, true), (bucket.Content.Type, bucket.Content.CardType, bucket.Content.Rarity, bucket.CanReceiveLockedContent));
        // A list with a single slot confines the random rune to that slot.
        Assert.Equal([runeSlot], bucket.Content.RuneSlots);
    }

    [Theory]
    [InlineData("league_bucket_fuse_common", 0, 9, 15)]
    [InlineData("league_bucket_fuse_epic", 3, 46, 60)]
    public void A_fuse_bucket_pays_the_fuse_card_at_its_rarity_and_fuse_range(string bucketId, int rarity, int min, int max)
    {
        // Takes the first bucket with this id found in any table's first range, then reads the
        // card and its fuse bounds from the content. The common bucket gives rarity 0 with fuse
        // levels 9 to 15, the epic one rarity 3 with 46 to 60.
        BucketContentSettings c = SettingsStorage.LootSettings.Values.SelectMany(t => t.Ranges[0].Buckets).First(b => b.Id == bucketId).Content;
        Assert.Equal((LootContentType.Card, "fuse_enchant_tower", rarity, (int?)min, (int?)max), (c.Type, c.CardId, c.Rarity, c.MinFuseLevel, c.MaxFuseLevel));
    }
}

/// <summary>The league booster loot and the league card lists it draws from.</summary>
public sealed class LeagueBoosterLootTests
{
    /// <summary>
    /// Both ends are included and repeats are counted: Stone3 alone gives 13 towers and Stone3 to
    /// Stone2 gives 29, so Stone2 adds 16. A range running backwards, such as Gold2 to Gold3, gives
    /// an empty array instead of being swapped.
    /// </summary>
    [Theory]
    [InlineData(League.Stone3, League.Stone3, LootCardType.Tower, 13)]
    [InlineData(League.Stone3, League.Stone2, LootCardType.Tower, 29)]
    [InlineData(League.Stone3, League.Bronze2, LootCardType.Magic, 0)]
    [InlineData(League.Bronze1, League.Bronze1, LootCardType.Magic, 1)]
    [InlineData(League.Gold2, League.Gold3, LootCardType.Tower, 0)]
    [InlineData(League.None, League.None, LootCardType.Crew, 2)]
    [InlineData(League.None, League.None, LootCardType.Tower, 0)]
    public void A_league_range_lists_the_cards_of_its_leagues_of_the_kind_with_repeats(League from, League to, LootCardType kind, int count) =>
        Assert.Equal(count, SettingsStorage.LeagueRewardsRange(from, to, kind).Length);

    [Fact]
    public void The_card_lists_keep_their_order_and_repeats_and_an_empty_range_gives_nothing()
    {
        string[] stone = SettingsStorage.LeagueRewardsRangeToLeague(League.Stone3, LootCardType.Tower);
        Assert.Equal(("assault_tower_foil", "collapsible_tower_foil"), (stone[0], stone[^1]));
        // The id occurs twice across the two leagues and both entries stay. Removing duplicates
        // would break this as well as the count of 29 above.
        Assert.Equal(2, SettingsStorage.LeagueRewardsRange(League.Stone3, League.Stone2, LootCardType.Tower).Count(id => id == "assault_tower_foil"));
        Assert.Equal(["flare_magic_foil"], SettingsStorage.LeagueRewardsRange(League.Bronze1, League.Bronze1, LootCardType.Magic));
        // The look-up up to a league returns no crew for None, although the explicit range from
        // None to None holds two. The two methods are not interchangeable at that end.
        Assert.Empty(SettingsStorage.LeagueRewardsRangeToLeague(League.None, LootCardType.Crew));
        Assert.Contains("thistle_tower", SettingsStorage.LeagueRewardsRange(League.Gold3, League.Gold3, LootCardType.Tower));
        // The kind filter has to keep this magic card out of the tower list.
        Assert.DoesNotContain("vision_magic_foil", SettingsStorage.LeagueRewardsRange(League.Gold3, League.Gold3, LootCardType.Tower));
    }

    /// <summary>
    /// The amounts and the two leagues describe the first bucket alone; the remaining buckets are
    /// checked by id and order. For r1r2_Silver3 that first bucket is r2_bronze1, with 2 to 4
    /// shards of towers from Bronze3 to Bronze1.
    /// </summary>
    [Theory]
    [InlineData("r1_stone3_league_loot", new[] { "r1_stone3_league_bucket" }, 1, 1, League.Stone3, League.Stone3)]
    [InlineData("r1r2_Silver3_league_loot", new[] { "r2_bronze1_league_bucket", "r1_stone1_league_bucket" }, 2, 4, League.Bronze3, League.Bronze1)]
    [InlineData("r2_Silver1_league_loot", new[] { "r2_silver1_league_bucket" }, 2, 4, League.Silver2, League.Silver1)]
    [InlineData("r1r2r3r4r5_Legend1_league_loot", new[] { "r5_legend1_league_bucket", "r4_legend3_league_bucket", "r4_gold1_league_bucket",
        "r3_silver1_league_bucket", "r2_bronze1_league_bucket", "r1_stone1_league_bucket" }, 25, 35, League.Legend2, League.Legend1)]
    public void A_league_shard_table_draws_shards_of_a_tower_of_its_leagues(string id, string[] buckets, int min, int max, League from, League to)
    {
        LootSettings table = SettingsStorage.LootSettings[id];
        LootBucket first = Assert.Single(table.Ranges).Buckets[0];
        Assert.False(table.SaveState);
        Assert.Equal(buckets, table.Ranges[0].Buckets.Select(b => b.Id));
        Assert.Equal((LootContentType.RandomShardFromList, min, max, 50f, 2, true), (first.Content.Type, first.Content.MinShards, first.Content.MaxShards, first.OldContentWeight, first.Version, first.CanReceiveLockedContent));
        // Compares the stored card list with a fresh range query, order and repeats included, so a
        // change to the league card lists must show up in both.
        Assert.Equal(SettingsStorage.LeagueRewardsRange(from, to, LootCardType.Tower), first.Content.CardList);
    }

    /// <summary>
    /// The band narrows at the top: common spans fuse levels 9 to 15, while legendary has 60 as
    /// both bounds and so is fixed. Unlike the shard buckets, these may not pay locked content.
    /// </summary>
    [Theory]
    [InlineData("leagueMine_Stone1_Loot_Fuse", "LeagueBucketFusecommon", 0, 9, 15)]
    [InlineData("leagueMine_Silver3_Loot_Fuse", "LeagueBucketFuserare", 2, 31, 45)]
    [InlineData("leagueMine_Legend3_Loot_Fuse", "LeagueBucketFuseepic", 3, 46, 60)]
    [InlineData("leagueMine_Legend1_Loot_Fuse", "LeagueBucketFuselegendary", 4, 60, 60)]
    public void A_league_fuse_table_pays_one_fuse_card_in_its_band(string id, string bucketId, int rarity, int min, int max)
    {
        LootBucket bucket = Assert.Single(Assert.Single(SettingsStorage.LootSettings[id].Ranges).Buckets);
        Assert.Equal((bucketId, "fuse_enchant_tower", rarity, (int?)min, (int?)max, false), (bucket.Id, bucket.Content.CardId, bucket.Content.Rarity, bucket.Content.MinFuseLevel, bucket.Content.MaxFuseLevel, bucket.CanReceiveLockedContent));
    }

    [Fact]
    public void The_booster_loot_holds_45_shard_and_15_fuse_tables()
    {
        Assert.Equal(45, SettingsStorage.LootSettings.Keys.Count(id => id.EndsWith("_league_loot", StringComparison.Ordinal)));
        // Battle fuse ids also end in "_Loot_Fuse". Without the last condition the 15 battle
        // tables would be counted too and the result would be 30.
        Assert.Equal(15, SettingsStorage.LootSettings.Keys.Count(id => id.StartsWith("leagueMine_", StringComparison.Ordinal) && id.EndsWith("_Loot_Fuse", StringComparison.Ordinal) && !id.Contains("Battle", StringComparison.Ordinal)));
    }
}

/// <summary>The zone-event and red booster loot.</summary>
public sealed class EventBoosterLootTests
{
    /// <summary>
    /// The total catches a changed weight that the bucket count would miss. It is compared exactly,
    /// without a tolerance.
    /// </summary>
    [Theory]
    [InlineData("RedBoosterCrewSlot", 6, 60)]
    [InlineData("RedBoosterTowerSlot", 11, 110)]
    [InlineData("LootBoosterZone51Booster1Slot0", 10, 165)]
    [InlineData("LootBoosterZone51Booster2Slot0", 13, 237)]
    [InlineData("LootBoosterZone51Booster3Slot0", 14, 257)]
    [InlineData("LootBoosterZone51Booster4Slot0", 18, 365)]
    [InlineData("LootBoosterZone51Booster5Slot0", 23, 439)]
    public void A_booster_table_has_one_range_of_its_length_and_total_weight(string id, int buckets, float total)
    {
        LootSettings table = SettingsStorage.LootSettings[id];
        LootRange range = Assert.Single(table.Ranges);
        Assert.False(table.SaveState);
        Assert.Equal((buckets, total), (range.Buckets.Length, range.Buckets.Sum(b => b.BaseWeight)));
    }

    [Fact]
    public void The_event_towers_are_guaranteed_the_silver_essence_is_shared_and_only_booster_five_gives_boost_hours()
    {
        LootBucket[] Buckets(string id) => SettingsStorage.LootSettings[id].Ranges[0].Buckets;
        // A growth of 1000000 dwarfs the zone tables' totals, at most 439, which is why such a
        // bucket counts as guaranteed. The ids come out in booster order, then in table order.
        Assert.Equal(["lootBucket_shards_sniper_zone51_tower_5", "lootBucket_shards_engineer_zone51_tower_1_5", "lootBucket_shards_ufo_zone51_tower_1_5",
            "lootBucket_shards_ufo_zone51_tower_10_15"],
            Enumerable.Range(1, 5).SelectMany(n => Buckets($"LootBoosterZone51Booster{n}Slot0")).Where(b => b.WeightGrowth == 1000000).Select(b => b.Id));
        // Index 2 holds the very same object in boosters 2 and 3, so editing that bucket affects
        // both tables.
        Assert.Same(Buckets("LootBoosterZone51Booster2Slot0")[2], Buckets("LootBoosterZone51Booster3Slot0")[2]);
        Assert.DoesNotContain(Buckets("LootBoosterZone51Booster1Slot0"), b => b.Content.Type == LootContentType.Shards);
        LootBucket zap = Buckets("LootBoosterZone51Booster4Slot0")[2];
        Assert.Equal(("zap_tower", 5, 5), (zap.Content.CardId, zap.Content.MinShards, zap.Content.MaxShards));
        // A one-element expectation means exactly one boost-hour bucket across the five tables.
        // The content type is tested too, because the resource type alone does not show that a
        // bucket pays a resource.
        Assert.Equal([ResourceTypes.BoostHour], Enumerable.Range(1, 5).SelectMany(n => Buckets($"LootBoosterZone51Booster{n}Slot0"))
            .Where(b => b.Content.ResourceType == ResourceTypes.BoostHour && b.Content.Type == LootContentType.Resource).Select(b => b.Content.ResourceType));
        // Reads the last bucket by position, so anything appended to this table after it breaks
        // the check.
        LootBucket timestop = Buckets("RedBoosterTowerSlot")[^1];
        Assert.Equal(("lootbucket_timestop_magic", LootContentType.Shards, 1, 8, false), (timestop.Id, timestop.Content.Type, timestop.Content.MinShards, timestop.Content.MaxShards, timestop.CanReceiveLockedContent));
    }
}

/// <summary>Drawing the league chest and battle loot with a profile's loot generator.</summary>
public sealed class LeagueLootDrawTests
{
    /// <summary>
    /// With one bucket in the table and equal shard bounds, the draw has a single possible outcome,
    /// so no seed is needed to compare it exactly.
    /// </summary>
    [Theory]
    [InlineData("leagueMine_Stone3_ToPrev_Loot_3", "l_frost_tower_foil", 2)]
    [InlineData("leagueMine_Mythical_ToNext_Loot_1", "craft_tower", 200)]
    [InlineData("leagueMine_Legend2_ToNext_Loot_5", "craft_tower", 60)]
    [InlineData("leagueMine_Stone3_Battle_Loot_Good_Shard", "l_air_tower_foil", 2)]
    public void A_one_bucket_chest_pays_the_shards_of_its_league_change_and_slot(string lootId, string card, int shards)
    {
        using IDisposable cards = ProfileKit.Cards();
        // The card scope opens before the profile is created and, as a using declaration, lasts to
        // the end of the test, so it covers both the creation and the draw.
        PlayerProfile profile = ProfileKit.New();
        ICardInstance drawn = profile.LootSystem.GenerateLoot(lootId, CurrencyAction.PvPLeagueRaceRewardClaimed, null, null, false)!.CardInstance;
        Assert.Equal((card, true, shards), (drawn.CardType?.Id, drawn.IsShard, drawn.ShardsCount));
    }

    [Theory]
    [InlineData("leagueMine_Universal_ToPrev_Loot_1", ResourceTypes.Lumen, 1, 1)]
    [InlineData("leagueMine_Gold1_DontChange_Loot_2", ResourceTypes.Keys, 1, 1)]
    [InlineData("leagueMine_Gold1_ToPrev_Loot_2", ResourceTypes.Keys, 3, 5)]
    [InlineData("leagueMineBackupReward", ResourceTypes.Lumen, 100, 500)]
    public void A_resource_chest_pays_within_its_bounds(string lootId, ResourceTypes type, int min, int max)
    {
        using IDisposable cards = ProfileKit.Cards();
        PlayerProfile profile = ProfileKit.New();
        // Amounts are random within the bounds, so several draws are checked. Both ends are
        // allowed, and a row with equal bounds demands that exact amount.
        for (int i = 0; i < 5; i++)
        {
            PlayerResource paid = profile.LootSystem.GenerateLoot(lootId, CurrencyAction.PvPLeagueRaceRewardClaimed, null, null, false)!.CardInstance.Resource;
            Assert.Equal(type, paid.Type.Type);
            Assert.InRange(paid.Amount, min, max);
        }
    }
}

/// <summary>Collecting a league-mine chest through the league manager.</summary>
public sealed class LeagueChestCollectionTests
{
    [Fact]
    public void A_chest_pays_each_listed_loot_and_the_backup_reward_replaces_one_that_cannot_be_drawn()
    {
        using IDisposable cards = ProfileKit.Cards();
        PlayerProfile profile = ProfileKit.New();
        // A precondition of the scenario: essence buckets require level 12, and below that the
        // Silver3 chest listed here cannot be drawn. A new profile starting at a higher level
        // would invalidate the test.
        Assert.True(profile.Data.Level < 12);
        // The record is stored under its own point name. Its three rewards cover the cases in
        // turn: a chest that can be drawn, one blocked by the player's level, and an id that
        // exists in no table.
        profile.Data.LeagueRecords["Zone07_1/MineLumen"] = new PvpMineRecord
        {
            PointName = "Zone07_1/MineLumen",
            League = League.Bronze3,
            PendingReward = ["leagueMine_Stone3_ToPrev_Loot_3", "leagueMine_Silver3_ToPrev_Loot_1", "no_such_chest_loot"],
        };
        using var log = new LogCapture();
        // The result is a list of card sets. One set comes back, holding a card per pending id in
        // the order they were listed.
        ICardInstance[] set = Assert.Single(profile.PvpManager.GetLeagueReward("Zone07_1/MineLumen")!);
        Assert.Equal(3, set.Length);
        Assert.Equal(("l_frost_tower_foil", 2), (set[0].CardType?.Id, set[0].ShardsCount));
        // Both failed entries are replaced in place by the backup reward of 100 to 500 lumen, so
        // the set keeps its length of three.
        Assert.All(set[1..], card =>
        {
            Assert.Equal(ResourceTypes.Lumen, card.Resource.Type.Type);
            Assert.InRange(card.Resource.Amount, 100, 500);
        });
        // One error is logged per replaced entry, hence two.
        Assert.Equal(2, log.Lines(OstrelLog.LogLevel.Error, OstrelLog.LogChannels.Generator).Count(l => l.Contains("Generating default reward.", StringComparison.Ordinal)));
        PvpMineRecord record = profile.Data.LeagueRecords["Zone07_1/MineLumen"];
        // Collecting clears the pending list and leaves the league untouched. The second call then
        // returns null, so the same chest is not paid twice.
        Assert.Null(record.PendingReward);
        Assert.Equal(League.Bronze3, record.League);
        Assert.Null(profile.PvpManager.GetLeagueReward("Zone07_1/MineLumen"));
    }

    [Fact]
    public void A_point_never_played_pays_the_universal_chest_and_starts_its_record_in_the_point_league()
    {
        using IDisposable cards = ProfileKit.Cards();
        PlayerProfile profile = ProfileKit.New();
        // No record is set up for this point, so the call has to cope with a missing one: it pays
        // 1 lumen from the universal chest and leaves a new record behind.
        ICardInstance paid = Assert.Single(Assert.Single(profile.PvpManager.GetLeagueReward("Zone33_1/MineStone")!));
        Assert.Equal((ResourceTypes.Lumen, 1), (paid.Resource.Type.Type, paid.Resource.Amount));
        Assert.Equal(League.Bronze2, profile.Data.LeagueRecords["Zone33_1/MineStone"].League);
    }

    /// <summary>
    /// The Stone3 row expects Loot_5 in both first and last place, so a position in the list must
    /// not be taken for the number in the id. Dropping from Gold2 names one universal chest; a
    /// league or outcome of None falls back to the backup reward.
    /// </summary>
    [Theory]
    [InlineData(League.Stone3, LeagueRewardState.ToNext, new[] { "leagueMine_Stone3_ToNext_Loot_5", "leagueMine_Stone3_ToNext_Loot_2", "leagueMine_Stone3_ToNext_Loot_3", "leagueMine_Stone3_ToNext_Loot_4", "leagueMine_Stone3_ToNext_Loot_5" })]
    [InlineData(League.Mythical, LeagueRewardState.DontChange, new[] { "leagueMine_Mythical_DontChange_Loot_1", "leagueMine_Mythical_DontChange_Loot_2", "leagueMine_Mythical_DontChange_Loot_3", "leagueMine_Mythical_DontChange_Loot_4", "leagueMine_Mythical_DontChange_Loot_5" })]
    [InlineData(League.Gold2, LeagueRewardState.ToPrev, new[] { "leagueMine_Universal_ToPrev_Loot_1" })]
    [InlineData(League.None, LeagueRewardState.ToPrev, new[] { "leagueMineBackupReward" })]
    [InlineData(League.Gold2, LeagueRewardState.None, new[] { "leagueMineBackupReward" })]
    public void The_reward_table_names_a_chest_by_league_and_outcome(League league, LeagueRewardState state, string[] ids)
    {
        Assert.Equal(ids, ConstantData.GetPvpLeagueReward(league, state));
        // An id without a table would surface at collection merely as a logged error and a backup
        // reward, so existence is checked here.
        Assert.All(ids, id => Assert.True(SettingsStorage.DoesLootExist(id)));
    }
}

/// <summary>The four loot slots of a league-mine battle.</summary>
public sealed class LeagueBattleLootTests
{
    /// <summary>
    /// The list has four entries, from fuse at index 0 to the good shards at index 3. Slot 7 is
    /// clamped to 3 and slot -1 to 0. Mythical borrows the Legend1 tables.
    /// </summary>
    [Theory]
    [InlineData(League.Silver2, 3, "leagueMine_Silver2_Battle_Loot_Good_Shard")]
    [InlineData(League.Silver2, 7, "leagueMine_Silver2_Battle_Loot_Good_Shard")]
    [InlineData(League.Silver2, -1, "leagueMine_Silver2_Battle_Loot_Fuse")]
    [InlineData(League.Mythical, 0, "leagueMine_Legend1_Battle_Loot_Fuse")]
    public void A_battle_slot_names_its_league_loot_clamped_into_the_list(League league, int slot, string id) =>
        Assert.Equal(id, ConstantData.GetLeagueBattleLootIdForSlot(league, slot));

    [Fact]
    public void A_stone_battle_pays_a_fuse_card_and_the_three_stone_shards_and_a_stranger_gets_nothing()
    {
        using IDisposable cards = ProfileKit.Cards();
        PlayerProfile profile = ProfileKit.New();
        // The leaderboard lists client 5 alone, which makes client 6 the stranger asked for below.
        var group = new MiningLeagueGroup { League = League.Stone3, MapSeed = 17, GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = 5, MineLevel = 3 }] };
        List<LootElement> loot = profile.LootSystem.GenerateLootForLeagueBattle(group, 5);
        // Loot follows the slot order: fuse card first, then the bad, mediocre and good shard
        // slots, which for Stone3 hold one bucket each and are therefore predictable.
        Assert.Equal(["fuse_enchant_tower", "l_frost_tower_foil", "l_shoot_tower_foil", "l_air_tower_foil"], loot.Select(l => l.Id));
        // Skips the fuse card, whose result is judged by its fuse level, and expects 2 shards from
        // each of the other three slots.
        Assert.Equal([2, 2, 2], loot.Skip(1).Select(l => l.Amount));
        // The bounds are those of the common fuse bucket, the one Stone3 battles use.
        Assert.InRange(loot[0].FuseLevel, 9, 15);
        // A client missing from the leaderboard and a null group both give an empty list, so
        // callers can loop over the result without a null check.
        Assert.Empty(profile.LootSystem.GenerateLootForLeagueBattle(group, 6));
        Assert.Empty(profile.LootSystem.GenerateLootForLeagueBattle(null, 5));
    }
}
