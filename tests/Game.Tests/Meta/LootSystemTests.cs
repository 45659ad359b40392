/*
 * Tests the loot tables: how a draw picks a range and a bucket, how missed buckets gain weight,
 * what card comes out, and what is saved. A test registers a table with `Table`, makes a profile,
 * and draws through its `LootSystem`, which keeps one `LootState` per table with the draw ordinal
 * and the state of each bucket. `UpdateStates` brings these states in line with the tables again
 * after a load or a table change. Many tests use `ScriptedRandom`, where a roll of 0.0 takes the
 * first open bucket and one near 1 the last. Registered tables are shared through
 * `SettingsStorage`, so `Dispose` removes them.
 */
using Game.Tests.Profile;
using Korv;
using OstrelLog;

namespace Game.Tests.Meta;

public class LootSystemTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    /// <summary>
    /// The handles of the tables a test has registered. Disposing them keeps one test's tables out
    /// of the next.
    /// </summary>
    private readonly List<IDisposable> _tables = [];

    public void Dispose()
    {
        foreach (IDisposable table in _tables)
        {
            table.Dispose();
        }
        _cards.Dispose();
    }

    /// <summary>
    /// By default a bucket gives the same known card, has no weight growth and accepts locked
    /// content, so a test sets only what it is about. `version` matters only when states are
    /// reconciled.
    /// </summary>
    private static LootBucket Bucket(string id, float weight, float growth = 0f, int version = 0) => new()
    {
        Id = id,
        BaseWeight = weight,
        WeightGrowth = growth,
        CanReceiveLockedContent = true,
        Version = version,
        Content = new BucketContentSettings { Type = LootContentType.Card, CardId = "kit_tooth_tower" },
    };

    /// <summary>
    /// Returns the registered instance itself, so a test can change its ranges later to act as a
    /// new version of the table. `save` decides whether the draw ordinal outlives a reload.
    /// </summary>
    private LootSettings Table(string id, bool save, params LootRange[] ranges)
    {
        var table = new LootSettings { Id = id, SaveState = save, Ranges = ranges };
        _tables.Add(SettingsStorage.AddLootSettingsForTests(table));
        return table;
    }

    [Fact]
    public void Only_a_table_of_one_range_with_one_card_bucket_is_a_simple_card_loot()
    {
        Table("kit_simple", true, new LootRange([Bucket("only", 1)]));
        Table("kit_two_buckets", true, new LootRange([Bucket("a", 1), Bucket("b", 1)]));
        // A range made from buckets alone is the default one. The form with two numbers covers the
        // draw ordinals from the first to the second, both included.
        Table("kit_two_ranges", true, new LootRange([Bucket("a", 1)]), new LootRange(0, 2, [Bucket("b", 1)]));
        var lumen = Bucket("lumen", 1);
        lumen.Content = new BucketContentSettings { Type = LootContentType.Card, CardId = "" };
        Table("kit_no_card", true, new LootRange([lumen]));

        Assert.True(LootSystem.IsSimpleCardLoot("kit_simple"));
        Assert.False(LootSystem.IsSimpleCardLoot("kit_two_buckets"));
        Assert.False(LootSystem.IsSimpleCardLoot("kit_two_ranges"));
        Assert.False(LootSystem.IsSimpleCardLoot("kit_no_card"));
        // An unknown id and null give false here, while drawing from an unknown table throws.
        Assert.False(LootSystem.IsSimpleCardLoot("kit_missing"));
        Assert.False(LootSystem.IsSimpleCardLoot(null));
    }

    [Fact]
    public void A_preview_of_a_one_card_table_shows_its_card_and_leaves_the_saved_draw_state_untouched()
    {
        Table("kit_level_card", true, new LootRange([Bucket("only", 1, 5)]));
        PlayerProfile profile = ProfileKit.New();
        LootSystem loot = profile.LootSystem;

        for (int i = 0; i < 3; i++)
        {
            ICardInstance? card = loot.PreviewSimpleCard("kit_level_card", CurrencyAction.LevelUp);
            Assert.Equal("kit_tooth_tower", card!.CardType!.Id);
        }

        // No state was made, read or saved for the table: a real draw afterwards starts at ordinal 0.
        Assert.False(loot.LootStates.ContainsKey("kit_level_card"));
        // The saved data may not exist yet, and that counts as holding no state.
        Assert.False(loot.Data?.LootStates.ContainsKey("kit_level_card") ?? false);
        loot.GenerateCards("kit_level_card", 1, CurrencyAction.LevelUp, null);
        // One after three previews and one real draw. Had the previews counted, this would be 4.
        Assert.Equal(1, loot.GetLootState("kit_level_card")!.Ordinal);
        Assert.Null(loot.PreviewSimpleCard("kit_missing", CurrencyAction.LevelUp));
    }

    [Fact]
    public void Draws_made_as_a_preview_leave_every_draw_state_and_generator_as_it_was()
    {
        Table("kit_preview_pity", true, new LootRange([Bucket("common", 90, 0), Bucket("rare", 10, 20)]));
        Table("kit_preview_new", true, new LootRange([Bucket("only", 1, 5)]));
        PlayerProfile profile = ProfileKit.New();
        LootSystem loot = profile.LootSystem;
        // Three real draws first, so the state has values that a preview could spoil. The second
        // table stays undrawn to cover a state that doesn't exist yet.
        loot.GenerateCards("kit_preview_pity", 3, CurrencyAction.Cheat, null);
        LootState live = loot.GetLootState("kit_preview_pity")!;
        (int, float, int, float, int) State() =>
            (live.Ordinal, live.BucketStates!["rare"].CurrentWeight, live.BucketStates["rare"].MissCount,
             live.BucketStates["common"].CurrentWeight, live.BucketStates["common"].MissCount);
        // The tuple holds copies of the numbers, so later changes to `live` don't change it.
        var before = State();
        // Seeded after the real draws and just before the preview. The first number taken
        // afterwards must then equal the first one of a new `Random(5)`.
        profile.SeedRandom(5);

        // The draws run inside the callback, 20 from the known table and 2 from the new one,
        // giving the 22 results checked below.
        List<LootGenerationResult> shown = loot.Preview<List<LootGenerationResult>>(() =>
            [.. loot.GenerateCards("kit_preview_pity", 20, CurrencyAction.Cheat, null), .. loot.GenerateCards("kit_preview_new", 2, CurrencyAction.Cheat, null)]);

        Assert.Equal(22, shown.Count);
        Assert.False(loot.InPreview);
        Assert.Equal(before, State());
        // Equal numbers aren't enough. Other code may hold this state, so the same object has to
        // be in place after the preview.
        Assert.Same(live, loot.GetLootState("kit_preview_pity"));
        Assert.False(loot.LootStates.ContainsKey("kit_preview_new"));
        Assert.False(loot.Data?.LootStates.ContainsKey("kit_preview_new") ?? false);
        // The profile's generator gave nothing to the preview.
        Assert.Equal(new Random(5).NextDouble(), profile.Random.NextDouble());
    }

    [Fact]
    public void Draws_take_their_range_by_ordinal_and_fall_back_to_the_default_range()
    {
        Table("kit_ranges", false,
            new LootRange([Bucket("default", 1)]),
            new LootRange(0, 2, [Bucket("first", 1)]),
            new LootRange(3, 5, [Bucket("second", 1)]));
        LootSettings table = SettingsStorage.GetLootSettings("kit_ranges")!;
        // Ordinals 0 to 2 fall in the first range and 3 to 5 in the second. Ordinals 6 and 7 are
        // in neither and take the default range.
        string[] ranges = Enumerable.Range(0, 8).Select(o => LootSystem.SelectRange(table, o).Buckets[0].Id).ToArray();
        Assert.Equal(["first", "first", "first", "second", "second", "second", "default", "default"], ranges);
    }

    [Fact]
    public void A_passed_over_bucket_grows_after_its_share_of_misses_and_drops_back_when_chosen()
    {
        // The rare bucket has 10 of the total weight 100, so one win in 100 / 10 = 10 draws is its
        // share. Its weight grows by 20 for each miss beyond those ten.
        Table("kit_pity", false, new LootRange([Bucket("common", 90, 0), Bucket("rare", 10, 20)]));
        PlayerProfile profile = ProfileKit.New();
        LootBucketState rare = profile.LootSystem.GetLootState("kit_pity")!.BucketStates!["rare"];
        var weights = new List<float>();
        int draws = 0;
        // A roll of 0.0 takes the common bucket each time, so each draw adds one miss to the rare
        // one.
        while (rare.MissCount < 12)
        {
            profile.LootSystem.GenerateLoot("kit_pity", CurrencyAction.Cheat, null, new ScriptedRandom(0.0), false);
            weights.Add(rare.CurrentWeight);
            draws++;
        }
        Assert.All(weights.Take(10), w => Assert.Equal(10f, w));
        // Misses 11 and 12 are past the share of ten: 10 + 20 = 30, then 50.
        Assert.Equal([30f, 50f], weights.Skip(10));

        // The weights are now 90 and 50. A roll of 0.999 lands near 140, past the common bucket's
        // 90, and takes the rare one, which returns to its base weight with no misses.
        profile.LootSystem.GenerateLoot("kit_pity", CurrencyAction.Cheat, null, new ScriptedRandom(0.999), false);
        Assert.Equal((10f, 0), (rare.CurrentWeight, rare.MissCount));
        // The ordinal counts draws, whichever bucket won.
        Assert.Equal(draws + 1, profile.LootSystem.GetLootState("kit_pity")!.Ordinal);
    }

    [Fact]
    public void A_bucket_outside_the_player_level_is_never_chosen_but_counts_its_misses()
    {
        // The bucket is first and has weight 1000, so a roll of 0.0 would take it at once if the
        // level limit didn't shut it out.
        LootBucket late = Bucket("late", 1000);
        late.Content.MinPlayerLevel = 50;
        Table("kit_levels", false, new LootRange([late, Bucket("now", 1)]));
        PlayerProfile profile = ProfileKit.New();
        for (int i = 0; i < 5; i++)
        {
            profile.LootSystem.GenerateLoot("kit_levels", CurrencyAction.Cheat, null, new ScriptedRandom(0.0), false);
        }
        // Five draws, five misses. A bucket closed by its level is still counted as passed over.
        Assert.Equal(5, profile.LootSystem.GetLootState("kit_levels")!.BucketStates!["late"].MissCount);
    }

    [Fact]
    public void Unknown_tables_fail_and_tables_without_an_eligible_bucket_give_nothing_with_the_loot_error()
    {
        LootBucket locked = Bucket("locked", 1);
        locked.CanReceiveLockedContent = false;
        // The bucket asks for a random tower of rarity 5 and may not give locked content. It finds
        // no card in the test's set, so the table has nothing to choose.
        locked.Content = new BucketContentSettings { Type = LootContentType.RandomCard, CardType = LootCardType.Tower, Rarity = 5, MaxFoilLevel = 5 };
        Table("kit_locked", false, new LootRange([locked]));
        PlayerProfile profile = ProfileKit.New();
        using var log = new LogCapture();

        // An unknown table is an exception, while a known table that can't give anything returns
        // an empty list or null. Both cases log an error.
        Assert.Throws<LootException>(() => profile.LootSystem.GenerateCards("kit_missing", 1, CurrencyAction.Cheat, null));
        Assert.Empty(profile.LootSystem.GenerateCards("kit_locked", 1, CurrencyAction.Cheat, null));
        Assert.Null(profile.LootSystem.GenerateLootElement("kit_locked", CurrencyAction.Cheat));

        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Invalid loot settings id: kit_missing", StringComparison.Ordinal));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Error none of buckets selected from loot kit_locked", StringComparison.Ordinal));
        // The two failed draws on the locked table still moved its ordinal.
        Assert.Equal(2, profile.LootSystem.GetLootState("kit_locked")!.Ordinal);
    }

    [Fact]
    public void A_bucket_for_unlocked_content_draws_among_the_unlocked_cards_of_its_family()
    {
        LootBucket towers = Bucket("towers", 1);
        towers.CanReceiveLockedContent = false;
        towers.Content = new BucketContentSettings { Type = LootContentType.RandomCard, CardType = LootCardType.Tower, Rarity = 0, MaxFoilLevel = 5, UseCount = 3 };
        Table("kit_unlocked", false, new LootRange([towers]));
        PlayerProfile profile = ProfileKit.New();
        // This tower belongs to the family asked for, so only the ignore set or its locked state
        // can keep it out of the twenty draws.
        var ignore = new HashSet<string>(StringComparer.Ordinal) { "kit_l_poison_tower" };

        for (int i = 0; i < 20; i++)
        {
            ICardInstance card = profile.LootSystem.GenerateLoot("kit_unlocked", CurrencyAction.OpenBooster, ignore, null, false)!.CardInstance;
            // `exactMatch: false` also accepts types derived from `TowerCardType`.
            Assert.IsType<TowerCardType>(card.CardType, exactMatch: false);
            Assert.True(profile.Content.IsUnlocked(card.CardType!.Id));
            Assert.NotEqual("kit_l_poison_tower", card.CardType.Id);
            Assert.Equal(CurrencyAction.OpenBooster, card.SourceAction);
        }
        Assert.DoesNotContain("kit_l_poison_tower", profile.LootSystem.GetLootState("kit_unlocked")!.BucketStates!["towers"].UnlockedContentCache!);
    }

    /// <summary>
    /// Both bounds move in a straight line from level 1 to level 90. At level 10 the share is 9 /
    /// 89, about 0.101: the lower bound is 100 + 900 * 0.101 = 191 and the upper 200 + 1800 * 0.101
    /// = 382. The upper bound itself isn't drawn, so 381 is the most.
    /// </summary>
    public static TheoryData<int, int, int> ResourceLevels() => new()
    {
        { 1, 100, 199 },
        { 10, 191, 381 },
        { 90, 1000, 1999 },
    };

    [Theory]
    [MemberData(nameof(ResourceLevels))]
    public void Resource_amounts_move_towards_their_top_level_bounds(int level, int low, int high)
    {
        LootBucket bucket = Bucket("lumen", 1);
        bucket.Content = new BucketContentSettings
        {
            Type = LootContentType.Resource, ResourceType = ResourceTypes.Lumen, EssenceType = EssenceTypes.Fire,
            MinResource = 100, MaxResource = 200, MinResourceAtTopLevel = 1000, MaxResourceAtTopLevel = 2000,
        };
        Table("kit_resource", false, new LootRange([bucket]));
        PlayerProfile profile = ProfileKit.New();
        profile.Data.Level = level;
        // The roll 0.0 gives the least amount and 0.99999 the greatest, so two draws show both
        // ends of the range.
        int lowest = profile.LootSystem.GenerateLoot("kit_resource", CurrencyAction.Cheat, null, new ScriptedRandom(0.0), false)!.CardInstance.Resource.Amount;
        int highest = profile.LootSystem.GenerateLoot("kit_resource", CurrencyAction.Cheat, null, new ScriptedRandom(0.99999), false)!.CardInstance.Resource.Amount;
        Assert.Equal((low, high), (lowest, highest));
    }

    [Fact]
    public void Premium_of_a_first_purchase_is_doubled()
    {
        LootBucket bucket = Bucket("premium", 1);
        // Equal bounds give exactly 10, so the doubling shows without any random part.
        bucket.Content = new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Premium, MinResource = 10, MaxResource = 10 };
        Table("kit_premium", false, new LootRange([bucket]));
        PlayerProfile profile = ProfileKit.New();
        Assert.Equal(20, profile.LootSystem.GenerateLoot("kit_premium", CurrencyAction.FirstPurchase, null, null, false)!.CardInstance.Resource.Amount);
        Assert.Equal(10, profile.LootSystem.GenerateLoot("kit_premium", CurrencyAction.Purchase, null, null, false)!.CardInstance.Resource.Amount);
    }

    [Fact]
    public void Only_the_ordinals_of_saved_tables_survive_a_reload_and_bucket_states_start_afresh()
    {
        Table("kit_saved", true, new LootRange([Bucket("a", 90), Bucket("b", 10, 5)]));
        Table("kit_memory", false, new LootRange([Bucket("c", 1)]));
        PlayerProfile profile = ProfileKit.New();
        for (int i = 0; i < 12; i++)
        {
            // With the roll 0.0 bucket `b` misses twelve times, two more than its share of ten, so
            // its weight has grown by the time the data is saved.
            profile.LootSystem.GenerateLoot("kit_saved", CurrencyAction.Cheat, null, new ScriptedRandom(0.0), false);
        }
        profile.LootSystem.GenerateLoot("kit_memory", CurrencyAction.Cheat, null, null, false);
        // No table has this id. Its state must be kept aside with its ordinal, not dropped.
        profile.Data.LootData.LootStates["kit_gone"] = new LootState { Id = "kit_gone", Ordinal = 3 };

        // Writing and reading the data back makes new objects, so what is left is only what the
        // save really holds.
        var reloaded = Zovev.Deserialize<PlayerProfileLootData>(Zovev.SerializeNoCompression(profile.Data.LootData))!;
        profile.LootSystem.UpdateStates(reloaded);

        Assert.Equal(["kit_saved"], reloaded.LootStates.Keys);
        Assert.Equal(3, Assert.Single(reloaded.SetAsideStates).Value.Ordinal);
        LootState saved = profile.LootSystem.GetLootState("kit_saved")!;
        Assert.Equal(12, saved.Ordinal);
        // Misses and grown weight aren't carried over a reload: `b` is at its base weight 10
        // again, though the table's ordinal is still 12.
        Assert.Equal((10f, 0), (saved.BucketStates!["b"].CurrentWeight, saved.BucketStates["b"].MissCount));
        // The table isn't saved, so its count starts from 0 after the reload.
        Assert.Equal(0, profile.LootSystem.GetLootState("kit_memory")!.Ordinal);
    }

    [Fact]
    public void Reconciling_the_same_states_again_keeps_weights_drops_removed_buckets_and_resets_raised_versions()
    {
        LootSettings table = Table("kit_reconcile", true, new LootRange([Bucket("keep", 90), Bucket("bump", 10, 5), Bucket("drop", 10)]));
        PlayerProfile profile = ProfileKit.New();
        LootState state = profile.LootSystem.GetLootState("kit_reconcile")!;
        // The changed weights differ from the base weights, so a kept state can be told from one
        // made afresh.
        state.BucketStates!["keep"].CurrentWeight = 33f;
        state.BucketStates["bump"].CurrentWeight = 44f;
        // The first bucket is kept as it is, the second comes back with a higher version, `drop`
        // is gone and `new` is added.
        table.Ranges[0].Buckets = [table.Ranges[0].Buckets[0], Bucket("bump", 10, 5, version: 1), Bucket("new", 7)];

        // This passes the profile's own data again, not a reloaded copy, so the bucket states in
        // memory are still there and are compared with the changed table.
        profile.LootSystem.UpdateStates(profile.Data.LootData);

        Assert.Equal(["bump", "keep", "new"], state.BucketStates.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(33f, state.BucketStates["keep"].CurrentWeight);
        // The higher version discards 44 and starts from the base weight 10. The unchanged bucket
        // keeps its 33.
        Assert.Equal(10f, state.BucketStates["bump"].CurrentWeight);
        Assert.Equal(7f, state.BucketStates["new"].CurrentWeight);
    }

    [Fact]
    public void Duplicate_bucket_ids_of_a_range_are_renamed_and_reported()
    {
        var range = new LootRange([Bucket("x", 1), Bucket("x", 1), Bucket("x", 1)]);
        var reports = new List<string>();
        new LootSettings { Id = "kit_dupes", Ranges = [range] }.Validate(reports.Add);
        // The third `x` becomes `x_renamed`, which the second one already has, so it is renamed
        // once more.
        Assert.Equal(["x", "x_renamed", "x_renamed_renamed"], range.Buckets.Select(b => b.Id));
        Assert.Equal("Bucket x already exists in loot range, RENAMED to x_renamed", reports[0]);
        // One report for the second bucket and two for the third, since each renaming is reported.
        Assert.Equal(3, reports.Count);
    }

    [Fact]
    public void The_table_check_names_each_fault()
    {
        LootBucket shards = Bucket("shards", -1);
        shards.Content = new BucketContentSettings { Type = LootContentType.Shards, CardId = "kit_tooth_tower", MinShards = 0, MaxShards = 2 };
        // The table has four faults: a range from 3 to 1, a negative weight, a card that shards
        // can't build, and a least shard count of 0. The check reports all of them in this order
        // and doesn't stop at the first.
        string[] faults = LootSystem.FindFaults(new LootSettings { Id = "kit_bad", Ranges = [new LootRange(3, 1, [shards])] }).ToArray();
        Assert.Equal(
        [
            "Wrong Min/Max number in loot(kit_bad)",
            "loot(kit_bad) Bucket(shards) Wrong BaseWeight",
            "loot(kit_bad) Bucket(shards) card kit_tooth_tower cant be assembled from shards",
            "loot(kit_bad) Bucket(shards) Wrong MinShards",
        ], faults);
        Assert.Equal(["Empty ranges in loot(kit_empty)"], LootSystem.FindFaults(new LootSettings { Id = "kit_empty" }));
        Assert.Equal(["Empty bucket id in loot(kit_no_id)"], LootSystem.FindFaults(new LootSettings { Id = "kit_no_id", Ranges = [new LootRange([new LootBucket { BaseWeight = 1 }])] }));
    }

    [Fact]
    public void Loot_elements_start_at_fuse_level_one_and_weights_never_below_zero()
    {
        var element = new LootElement();
        Assert.Equal((0, 1, 0), (element.Rarity, element.FuseLevel, element.Amount));
        // The negative weight is cut to 0, and the fuse level 3 has to survive the way back to a
        // plain element.
        var weighted = new LootElementWeight(new LootElement("kit_tooth_tower", 2, 3, 0), -3f);
        Assert.Equal(0f, weighted.Weight);
        Assert.Equal(3, weighted.ToLootElement().FuseLevel);
    }

    [Fact]
    public void Ten_thousand_seeded_draws_follow_the_bucket_weights()
    {
        Table("kit_weights", false, new LootRange([Bucket("half", 50), Bucket("third", 30), Bucket("fifth", 20)]));
        PlayerProfile profile = ProfileKit.New();
        // A fixed seed gives the same draws on each run, so the bounds below can't fail by chance.
        Random seeded = RandomUtils.CreateSeeded(20260);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        LootState state = profile.LootSystem.GetLootState("kit_weights")!;
        for (int i = 0; i < 10_000; i++)
        {
            profile.LootSystem.GenerateLoot("kit_weights", CurrencyAction.Cheat, null, seeded, false);
            // A draw resets the chosen bucket's misses and adds one to the others, so the only
            // bucket at 0 is the one just drawn.
            string chosen = state.BucketStates!.Single(b => b.Value.MissCount == 0).Key;
            counts[chosen] = counts.GetValueOrDefault(chosen) + 1;
        }
        // Without growth the shares are the base weights: 5000, 3000 and 2000 draws, each within
        // 200 (more than four standard deviations of a fair draw).
        Assert.InRange(counts["half"], 4800, 5200);
        Assert.InRange(counts["third"], 2800, 3200);
        Assert.InRange(counts["fifth"], 1800, 2200);
    }

    [Fact]
    public void A_drawn_range_without_a_choosable_bucket_falls_back_to_the_default_range_and_else_gives_nothing()
    {
        LootBucket late = Bucket("late", 1);
        late.Content.MinPlayerLevel = 80;
        // A bucket without content must be passed over without an exception.
        LootBucket empty = new() { Id = "empty", BaseWeight = 5, Content = null! };
        // The further range covers only ordinal 0, the first draw. One of its buckets is closed by
        // level and the other has no content, so that draw goes to the default range.
        Table("kit_fallback", false, new LootRange([Bucket("default", 1)]), new LootRange(0, 0, [late, empty]));
        LootBucket alsoLate = Bucket("also_late", 1);
        // A highest level of 0 shuts this bucket for any player level from 1 up.
        alsoLate.Content.MaxPlayerLevel = 0;
        Table("kit_nothing", false, new LootRange([alsoLate, Bucket("zero", 0f)]), new LootRange(0, 5, []));
        PlayerProfile profile = ProfileKit.New();
        using var log = new LogCapture();

        LootGenerationResult? first = profile.LootSystem.GenerateLoot("kit_fallback", CurrencyAction.Cheat, null, null, false);
        Assert.Equal("kit_tooth_tower", first!.CardInstance.CardType!.Id);
        // No misses means that the default bucket was the one chosen.
        Assert.Equal(0, profile.LootSystem.GetLootState("kit_fallback")!.BucketStates!["default"].MissCount);

        // The empty further range falls back to the default range, where only the zero-weight bucket is open.
        Assert.NotNull(profile.LootSystem.GenerateLoot("kit_nothing", CurrencyAction.Cheat, null, null, false));
        LootSettings nothing = SettingsStorage.GetLootSettings("kit_nothing")!;
        // Changing the registered table takes effect at the next draw, without a reconcile. Only
        // the bucket closed by level is left, so the draw gives null and logs the loot error.
        nothing.Ranges[0].Buckets = [alsoLate];
        Assert.Null(profile.LootSystem.GenerateLoot("kit_nothing", CurrencyAction.Cheat, null, null, false));
        Assert.Contains(log.Lines(LogLevel.Error, LogChannels.Profile), l => l.EndsWith("Error none of buckets selected from loot kit_nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void Old_and_new_cards_balance_with_growth_after_a_run_of_old_picks()
    {
        // Old cards share a fixed weight of 100. The weight of new cards lies between the start
        // and end values, according to how much of the list is already old. Both growth values are
        // 10, so the growth is the same at any share.
        var bucket = new LootBucket
        {
            Id = "balance", BaseWeight = 1, CanReceiveLockedContent = true, OldContentWeight = 100,
            NewContentStartBaseWeight = 20, NewContentEndBaseWeight = 60, NewContentStartWeightGrowth = 10, NewContentEndWeightGrowth = 10,
            Content = new BucketContentSettings { Type = LootContentType.RandomCardFromList, CardList = ["kit_tooth_tower", "kit_l_poison_tower", "kit_l_frost_tower", "kit_rare_tower"] },
        };
        Table("kit_balance", false, new LootRange([bucket]));
        PlayerProfile profile = ProfileKit.New();
        List<string> old = profile.Collection!.Data.OldContentTable;
        // The table is emptied first so that exactly three of the four listed cards are old.
        old.Clear();
        old.AddRange(["kit_tooth_tower", "kit_l_poison_tower", "kit_l_frost_tower"]);
        LootBucketState state = profile.LootSystem.GetLootState("kit_balance")!.BucketStates!["balance"];

        // Three old of four: t = 0.75, the new side weighs 20 + 40 * 0.75 = 50 and growth starts at
        // the third old pick in a row (100 / 50 + 1 = 3).
        var trace = new List<(int, bool, float)>();
        for (int i = 0; i < 4; i++)
        {
            // The roll 0.0 falls on the old side, so each pass adds one pick without a new card.
            string id = profile.LootSystem.GenerateLoot("kit_balance", CurrencyAction.Cheat, null, new ScriptedRandom(0.0), false)!.CardInstance.CardType!.Id;
            Assert.Contains(id, old);
            trace.Add((state.NewContentMissCount, state.NewGrowthStart, state.NewContentWeight));
        }
        // The third pick starts the growth and already adds its 10, giving 60, and the fourth
        // gives 70.
        Assert.Equal([(1, false, 50f), (2, false, 50f), (3, true, 60f), (4, true, 70f)], trace);

        // The old side has 100 and the new side 70. A roll of 0.999 lands near 170, on the new
        // side, whose only card is the rare tower.
        string fresh = profile.LootSystem.GenerateLoot("kit_balance", CurrencyAction.Cheat, null, new ScriptedRandom(0.999), false)!.CardInstance.CardType!.Id;
        Assert.Equal("kit_rare_tower", fresh);
        // Giving a new card ends the run: the count, the growth flag and the weight are all back
        // at their start.
        Assert.Equal((0, false, 50f), (state.NewContentMissCount, state.NewGrowthStart, state.NewContentWeight));

        old.Add("kit_rare_tower");
        // With all four cards old there is no new side left. Even the roll that gave a new card
        // before now gives an old one and counts as a miss.
        profile.LootSystem.GenerateLoot("kit_balance", CurrencyAction.Cheat, null, new ScriptedRandom(0.999), false);
        Assert.Equal(1, state.NewContentMissCount);
    }

    // Named-card shards and fuse levels run from the lower bound up to, not including, the upper
    // one (the bound itself when both are equal); shards of a drawn card include both bounds.
    public static TheoryData<LootContentType, int, int, int[]> ShardBounds() => new()
    {
        { LootContentType.Shards, 2, 5, [2, 3, 4] },
        { LootContentType.Shards, 4, 4, [4] },
        { LootContentType.RandomShardFromList, 2, 5, [2, 3, 4, 5] },
        { LootContentType.RandomShardFromList, 3, 3, [3] },
    };

    [Theory]
    [MemberData(nameof(ShardBounds))]
    public void Shard_counts_keep_their_bounds(LootContentType type, int min, int max, int[] expected)
    {
        LootBucket bucket = Bucket("shards", 1);
        // Named-card shards take `CardId`, while the drawn kind takes `CardList`. A list of one
        // card leaves the shard count as the only thing that varies.
        bucket.Content = type == LootContentType.Shards
            ? new BucketContentSettings { Type = type, CardId = "kit_rare_tower", Rarity = 3, MinShards = min, MaxShards = max }
            : new BucketContentSettings { Type = type, CardList = ["kit_rare_tower"], Rarity = 3, MinShards = min, MaxShards = max };
        Table("kit_shards", false, new LootRange([bucket]));
        PlayerProfile profile = ProfileKit.New();
        var seen = new SortedSet<int>();
        // The 200 seeds are fixed, and together they reach each count in the range. The sorted set
        // puts the counts in ascending order, as the expected lists are.
        for (int i = 0; i < 200; i++)
        {
            seen.Add(profile.LootSystem.GenerateLoot("kit_shards", CurrencyAction.Cheat, null, RandomUtils.CreateSeeded(i), false)!.CardInstance.ShardsCount);
        }
        Assert.Equal(expected, seen);
    }

    public static TheoryData<int, int, int[]> FuseBounds() => new()
    {
        { 1, 3, [1, 2] },
        { 4, 4, [4] },
    };

    [Theory]
    [MemberData(nameof(FuseBounds))]
    public void Fuse_levels_keep_their_bounds(int min, int max, int[] expected)
    {
        LootBucket bucket = Bucket("fuse", 1);
        bucket.Content.MinFuseLevel = min;
        bucket.Content.MaxFuseLevel = max;
        Table("kit_fuse", false, new LootRange([bucket]));
        PlayerProfile profile = ProfileKit.New();
        var seen = new SortedSet<int>();
        // Many draws are needed because the expected list must be met in full: with bounds 1 and
        // 3, both 1 and 2 have to appear, and 3 must not.
        for (int i = 0; i < 200; i++)
        {
            seen.Add(profile.LootSystem.GenerateLoot("kit_fuse", CurrencyAction.Cheat, null, null, false)!.CardInstance.FuseLevel);
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// A count of 2 is kept, 9 is cut to the maximum of 3, and 0 is raised to the base count of 1.
    /// </summary>
    public static TheoryData<int, int> CrewUseCounts() => new()
    {
        // base use count 1, maximum 3 at the base rarity
        { 2, 2 },
        { 9, 3 },
        { 0, 1 },
    };

    [Theory]
    [MemberData(nameof(CrewUseCounts))]
    public void A_drawn_crew_card_gets_its_use_count_within_its_base_and_its_rarity_maximum(int useCount, int expected)
    {
        using IDisposable crew = SettingsStorage.AddCardTypesForTests(new CrewMemberCardType("kit_loot_crew", "kit_loot_crew", 80101) { BaseUseCount = 1, BaseMaxUseCount = 3 });
        LootBucket bucket = Bucket("crew", 1);
        bucket.Content = new BucketContentSettings { Type = LootContentType.Card, CardId = "kit_loot_crew", UseCount = useCount };
        Table("kit_crew", false, new LootRange([bucket]));
        PlayerProfile profile = ProfileKit.New();
        Assert.Equal(expected, profile.LootSystem.GenerateLoot("kit_crew", CurrencyAction.Cheat, null, null, false)!.CardInstance.Upgrades.UseCount);
    }

    [Fact]
    public void A_saved_state_of_a_missing_table_is_set_aside_and_taken_back_when_the_table_returns()
    {
        PlayerProfile profile = ProfileKit.New();
        PlayerProfileLootData data = profile.Data.LootData;
        data.LootStates["kit_later"] = new LootState { Id = "kit_later", Ordinal = 7 };
        using var log = new LogCapture();
        // The table isn't registered yet, so the state moves to the ones set aside, and the round
        // trip below shows that it is saved there.
        profile.LootSystem.UpdateStates(data);
        var saved = Zovev.Deserialize<PlayerProfileLootData>(Zovev.SerializeNoCompression(data))!;
        Assert.Equal(7, saved.SetAsideStates["kit_later"].Ordinal);
        Assert.DoesNotContain("kit_later", saved.LootStates.Keys);

        Table("kit_later", true, new LootRange([Bucket("a", 1)]));
        // The table is there now. Reconciling moves the state back, and drawing goes on from
        // ordinal 7 instead of 0.
        profile.LootSystem.UpdateStates(saved);
        Assert.Empty(saved.SetAsideStates);
        Assert.Equal(7, profile.LootSystem.GetLootState("kit_later")!.Ordinal);
    }

    [Fact]
    public void The_random_shop_card_takes_queued_prototypes_first_then_draws()
    {
        Table("kit_shop", false, new LootRange([Bucket("a", 1)]));
        PlayerProfile profile = ProfileKit.New();
        profile.LootSystem.AddPredefinedShopItems([new CardPrototype { Id = "kit_l_frost_tower" }, new CardPrototype { Id = "kit_lightning_magic" }]);
        // The two queued cards come in the order they were added, and the third call finds the
        // queue empty and draws from the table.
        string[] ids = Enumerable.Range(0, 3).Select(_ => profile.LootSystem.AddRandomLootCard("kit_shop", CurrencyAction.Purchase)!.CardType!.Id).ToArray();
        Assert.Equal(["kit_l_frost_tower", "kit_lightning_magic", "kit_tooth_tower"], ids);
        // Only the third card was a draw. Queued cards don't move the table's ordinal.
        Assert.Equal(1, profile.LootSystem.GetLootState("kit_shop")!.Ordinal);
    }

    // An unlock table the test changes between draws; a versioned one tells its changes by its number.
    private sealed class ChangingUnlocks(bool versioned) : IPlayerProfileContentUnlockTable
    {
        private readonly HashSet<string> _unlocked = new(StringComparer.Ordinal);
        private int _version;

        public bool IsUnlocked(string id) => _unlocked.Contains(id);

        public float GetCardWeight(string id) => _unlocked.Contains(id) ? 1f : 0f;

        /// <summary>
        /// Without versions this stays at -1, so the number tells nothing and the loot system has
        /// to notice a change in some other way. Both kinds must give the same draws.
        /// </summary>
        public int UnlockVersion => versioned ? _version : -1;

        public void Set(string id, bool unlocked)
        {
            if (unlocked) _unlocked.Add(id);
            else _unlocked.Remove(id);
            // The number goes up on each call, also when the set stays as it was.
            _version++;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bucket_for_unlocked_content_follows_each_change_of_the_unlock_table_between_draws(bool versioned)
    {
        // The towers come first with weight 1000, so a roll of 0.0 takes them whenever one is
        // unlocked. The lumen bucket shows that they were closed.
        LootBucket towers = Bucket("towers", 1000);
        towers.CanReceiveLockedContent = false;
        towers.Content = new BucketContentSettings { Type = LootContentType.RandomCard, CardType = LootCardType.Tower, Rarity = 0, MaxFoilLevel = 5 };
        LootBucket lumen = Bucket("lumen", 1);
        lumen.Content = new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Lumen, MinResource = 5, MaxResource = 5 };
        Table("kit_changing", false, new LootRange([towers, lumen]));
        PlayerProfile profile = ProfileKit.New();
        var unlocks = new ChangingUnlocks(versioned);
        // A separate loot system on the same profile, with the test's own unlock table in place of
        // the profile's, so that `unlocks` alone decides what is open.
        var loot = new LootSystem(profile, unlocks, profile);
        // Turns a draw into text, so that a card and a resource can be compared in the same way.
        string Draw() => loot.GenerateLoot("kit_changing", CurrencyAction.Cheat, null, new ScriptedRandom(0.0), false)!.CardInstance is { } card
            ? card.Kind == CardInstanceKind.Resource ? $"{card.Resource.Amount} lumen" : card.CardType!.Id
            : "nothing";

        Assert.Equal("5 lumen", Draw());
        unlocks.Set("kit_l_frost_tower", true);
        // The second draw follows without a change in between, so it also covers anything
        // remembered from the first.
        Assert.Equal(["kit_l_frost_tower", "kit_l_frost_tower"], [Draw(), Draw()]);
        unlocks.Set("kit_l_frost_tower", false);
        // After the lock the remembered card must not be given again.
        Assert.Equal("5 lumen", Draw());
        unlocks.Set("kit_tooth_tower", true);
        Assert.Equal("kit_tooth_tower", Draw());
        // An ignore set naming the only unlocked card leaves the bucket out for that draw alone.
        var ignore = new HashSet<string>(StringComparer.Ordinal) { "kit_tooth_tower" };
        Assert.Equal(5, loot.GenerateLoot("kit_changing", CurrencyAction.Cheat, ignore, new ScriptedRandom(0.0), false)!.CardInstance.Resource.Amount);
        // The card is back, so the ignore set of the draw before wasn't stored with the unlocked
        // cards.
        Assert.Equal("kit_tooth_tower", Draw());
    }

    [Fact]
    public void Pity_after_a_reconcile_moves_the_bucket_states_the_table_state_holds()
    {
        LootSettings table = Table("kit_recheck", true, new LootRange([Bucket("common", 90), Bucket("rare", 10, 5)]));
        PlayerProfile profile = ProfileKit.New();
        // One draw before the change gives the rare bucket a miss, so a state made afresh can be
        // told from the old one.
        profile.LootSystem.GenerateLoot("kit_recheck", CurrencyAction.Cheat, null, new ScriptedRandom(0.0), false);
        LootState state = profile.LootSystem.GetLootState("kit_recheck")!;
        Assert.Equal(1, state.BucketStates!["rare"].MissCount);

        // A raised version makes the rare bucket's state afresh; the next draws count on the new one.
        table.Ranges[0].Buckets[1] = Bucket("rare", 10, 5, version: 1);
        profile.LootSystem.UpdateStates(profile.Data.LootData);
        // Read only after the reconcile, since the raised version puts a new object here. A
        // reference taken earlier would no longer be counted on.
        LootBucketState fresh = state.BucketStates["rare"];
        Assert.Equal(0, fresh.MissCount);
        for (int i = 0; i < 10; i++)
        {
            profile.LootSystem.GenerateLoot("kit_recheck", CurrencyAction.Cheat, null, new ScriptedRandom(0.0), false);
        }
        // Ten misses: past 100 / 10 = 10 no growth yet; the eleventh grows the weight by 5.
        Assert.Equal((10, 10f), (fresh.MissCount, fresh.CurrentWeight));
        profile.LootSystem.GenerateLoot("kit_recheck", CurrencyAction.Cheat, null, new ScriptedRandom(0.0), false);
        Assert.Equal((11, 15f), (fresh.MissCount, fresh.CurrentWeight));
        // The draws must have counted on the object the table state holds, and must not have
        // replaced it on the way.
        Assert.Same(fresh, state.BucketStates["rare"]);
    }

    [Fact]
    public void A_draw_told_before_its_card_is_made_gives_the_card_the_whole_draw_gives()
    {
        LootBucket shards = Bucket("shards", 1);
        shards.Content = new BucketContentSettings { Type = LootContentType.Shards, CardId = "kit_rare_tower", Rarity = 3, MinShards = 2, MaxShards = 9 };
        LootBucket premium = Bucket("premium", 1);
        premium.Content = new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Premium, MinResource = 10, MaxResource = 20 };
        Table("kit_told", false, new LootRange([shards, premium, Bucket("card", 1)]));
        // Two like profiles and two generators with the same seed: one side draws and makes the
        // card in two steps, the other in one. Any difference in the random numbers used would
        // push the two apart in the later rounds.
        PlayerProfile told = ProfileKit.New();
        PlayerProfile whole = ProfileKit.New();
        var toldRandom = new Random(7);
        var wholeRandom = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            // `TryDraw` settles the bucket, the card and the amount. `CreateCard` then makes the
            // card from that result alone and takes no generator.
            Assert.True(told.LootSystem.TryDraw("kit_told", null, toldRandom, false, out LootDraw draw));
            ICardInstance made = told.LootSystem.CreateCard(draw, CurrencyAction.FirstPurchase);
            ICardInstance drawn = whole.LootSystem.GenerateLoot("kit_told", CurrencyAction.FirstPurchase, null, wholeRandom, false)!.CardInstance;
            Assert.Equal(Describe(drawn), Describe(made));
            // The draw already names its card. A resource has none, so its id is null.
            Assert.Equal(draw.Bucket!.Id switch { "shards" => "kit_rare_tower", "card" => "kit_tooth_tower", _ => null }, draw.CardId);
            if (draw.Kind == LootDrawKind.Resource)
            {
                // The told amount is the drawn one; a first purchase doubles premium currency when the card is made.
                Assert.InRange(draw.Amount, 10, 19);
                Assert.Equal(draw.Amount * 2, made.Resource.Amount);
            }
        }
        // A default draw holds no result to make a card from, and it is refused with an exception.
        Assert.Throws<ArgumentException>(() => told.LootSystem.CreateCard(default, CurrencyAction.Cheat));

        // Puts the compared properties into one text. A resource may have no card type or
        // upgrades, hence the null checks, and its type and amount are read only for that kind.
        static string Describe(ICardInstance c) =>
            $"{c.CardType?.Id}/{c.Upgrades?.Rarity}/{c.IsShard}/{c.ShardsCount}/{(c.Kind == CardInstanceKind.Resource ? $"{c.Resource.Type.Type}/{c.Resource.Amount}" : "-")}/{c.SourceAction}";
    }
}
