/*
 * Tests the static settings registry as its callers see it: the order in which it builds itself,
 * its lookups by entity and card id, its self-checks, and samples of its tables. The registry is
 * built once on first use and shared, so the tests read it without changing it, and the
 * duplicate-key test works on a table of its own. Where a lookup may miss, LogCapture shows
 * whether the miss was logged, as entity lookups and card lookups differ in that.
 */
using Korv;
using Game.Tests.Battle;
using OstrelLog;

namespace Game.Tests.Settings;

public class SettingsStorageTests
{
    [Fact]
    public void The_first_use_builds_every_step_once_in_order()
    {
        // Any member builds the whole registry first.
        Assert.NotNull(SettingsStorage.TestDict);
        // The comparison is by position and length, so a step that is skipped, repeated or moved
        // fails. A new build step must be added here at the place where it runs.
        Assert.Equal(
        [
            "InitializeEntityViewResources", "InitializeEntitySettings", "InitializeCardTypes", "InitializeEvolveRecipes",
            "InitializeMapLevelSettings", "InitializeLootSettings", "InitializeAchieves", "InitializeAchievementsInfo",
            "InitializeQuests", "InitializeJobs", "InitializePvpRewards", "InitializeLeaguePvpRewards",
            "InitializeContextOfferSettings", "InitializeShopItems", "InitializeRandomShopItems", "InitializeOfferShopSettings",
            "InitializeSaleShopSettings", "InitializeSupersonicShopSettings", "InitializeLootOffersSettings",
            "InitializeEventShopSettings", "InitializeTutorialSettings", "InitPredefinedLoot", "InitializeEpveLootSettings",
            "InitializeEvents", "InitializeCastle",
        ], SettingsStorage.BuildLog);
    }

    [Fact]
    public void Every_record_is_keyed_by_the_id_it_is_stored_under()
    {
        Assert.NotEmpty(SettingsStorage.EntitySettings);
        // The id is held twice, as the table key and inside the record, and the two must agree for
        // code that has just the record in hand.
        Assert.All(SettingsStorage.EntitySettings, entry => Assert.Equal(entry.Key, entry.Value.Key));
        Assert.Contains("witch_crew", SettingsStorage.EntitySettings.Keys);
        Assert.Contains("placeholder_magic", SettingsStorage.EntitySettings.Keys);
    }

    [Fact]
    public void An_entity_miss_logs_on_every_call_and_a_hit_is_the_shared_record()
    {
        using var log = new LogCapture();
        Assert.Null(SettingsStorage.GetEntitySettings("no_such_tower"));
        Assert.Null(SettingsStorage.GetEntitySettings("no_such_tower"));
        Assert.Null(SettingsStorage.GetEntitySettings(null));
        // Three misses give three records: a repeated id is not silenced, and null is logged like
        // an unknown id instead of throwing.
        Assert.Equal(3, log.Records.Count);
        Assert.All(log.Records, r => Assert.Equal((LogLevel.Error, LogChannels.Profile), (r.Level, r.Channel)));
        Assert.EndsWith("No entitySettings for id: no_such_tower", log.Records[0].Line);

        EntitySettings first = SettingsStorage.GetEntitySettings("damage_tower_rune")!;
        // Both calls return the same object, so a change made through one caller would be seen by
        // the others. The log count stays at 3 because a hit writes nothing.
        Assert.Same(first, SettingsStorage.GetEntitySettings("damage_tower_rune"));
        Assert.Equal(3, log.Records.Count);
    }

    [Fact]
    public void Card_lookups_are_silent_for_what_is_not_an_entity_card()
    {
        // The capture covers six misses, among them null, a plain card type with no entity and an
        // id in the wrong case. They return null without logging, unlike GetEntitySettings, so
        // callers can probe for a card freely.
        using var log = new LogCapture();
        Assert.Null(SettingsStorage.GetEntitySettingsByCardTypeId("no_such_card"));
        Assert.Null(SettingsStorage.GetEntitySettingsByCardTypeId(null));
        Assert.Null(SettingsStorage.GetEntitySettingsByCardType(new CardType("plain", 1)));
        Assert.Null(SettingsStorage.GetEntitySettingsByCardType(new TowerCardType("ghost", "", 2)));
        Assert.Null(SettingsStorage.GetCardType("DAMAGE_TOWER_RUNE1"));
        Assert.Null(SettingsStorage.GetCardType(""));
        Assert.Empty(log.Records);

        // A rune card builds the rune entity named by its id without the level digit.
        Assert.Same(SettingsStorage.GetEntitySettings("damage_tower_rune"), SettingsStorage.GetEntitySettingsByCardTypeId("damage_tower_rune3"));
        Assert.Null(SettingsStorage.GetUpgradeComponentSettingsByCardTypeId("witch_crew"));
    }

    [Fact]
    public void An_entity_card_type_remembers_its_record_but_not_a_miss()
    {
        using var log = new LogCapture();
        // The card is made by hand and names an entity that has no record. Reading its property
        // and then asking the storage gives two log records, so the first miss was not cached and
        // the lookup ran again.
        var card = new TowerCardType("missing_tower", "missing_tower", 9000);
        Assert.Null(card.EntitySettings);
        Assert.Null(SettingsStorage.GetEntitySettingsByCardType(card));
        Assert.Equal(2, log.Records.Count);

        var rune = new RuneCardType("taunt_tower_rune2", "taunt_tower_rune", 9001);
        Assert.Same(rune.EntitySettings, rune.EntitySettings);
    }

    [Fact]
    public void Unused_cards_resolve_but_are_left_out_of_the_enumerations()
    {
        Assert.NotNull(SettingsStorage.GetCardType("damage_tower_rune5"));
        // The predicate accepts everything, so it is the enumeration itself that drops unused
        // cards. Looking up damage_tower_rune5 by id still works, which lets code resolve a card
        // that is no longer offered in the lists.
        string[] usable = SettingsStorage.GetCardTypes(_ => true).Select(c => c.Id).ToArray();
        Assert.DoesNotContain("damage_tower_rune5", usable);
        Assert.Equal(["fast_creep", "small_creep", "large_creep"], usable[..3]);
    }

    [Fact]
    public void Every_entity_with_a_card_has_one()
    {
        using var log = new LogCapture();
        // The check reports success twice, by returning true and by an ordinary log line, and both
        // are pinned.
        Assert.True(SettingsStorage.ValidationEntityHasCard());
        Assert.Contains(log.Records, r => r.Level == LogLevel.Log && r.Line.EndsWith("ValidationEntityHasCard : all entities have card type"));
    }

    [Fact]
    public void Duplicate_keys_and_missing_records_abort_the_build()
    {
        // A local table keeps the deliberate duplicate out of the shared registry. The second add
        // throws instead of overwriting, and the message quotes the key so that the clashing row
        // can be found.
        var table = new Dictionary<string, EntitySettings>();
        SettingsStorage.AddUnique(table, "a", new EntitySettings(), "the entity table");
        var duplicate = Assert.Throws<InvalidOperationException>(() => SettingsStorage.AddUnique(table, "a", new EntitySettings(), "the entity table"));
        Assert.Contains("\"a\"", duplicate.Message);
        var missing = Assert.Throws<InvalidOperationException>(() => SettingsStorage.Require<CardType>(null, "Card type x"));
        Assert.Contains("Card type x is missing", missing.Message);
    }

    /// <summary>
    /// A level without a reward gives an empty string, not null, and the availability check must
    /// agree with that. The crew cards don't follow the level order: castle3_crew comes at 10,
    /// castle2_crew at 900 and castle1_crew at 1900.
    /// </summary>
    [Theory]
    [InlineData(95, "")]
    [InlineData(2000, "")]
    [InlineData(1900, "castle1_crew")]
    [InlineData(10, "castle3_crew")]
    [InlineData(900, "castle2_crew")]
    public void The_castle_rewards_crew_cards_at_listed_levels(int level, string reward)
    {
        Assert.Equal(reward, SettingsStorage.GetCastleLevelUpReward(level));
        Assert.Equal(reward != "", SettingsStorage.IsCastleLevelUpRewardAvailable(level));
        Assert.Equal(28, SettingsStorage.CastleLevelUpRewards.Count);
    }

    /// <summary>
    /// Level 0 gives nothing, and levels beyond 1000 stay at 1010. A straight line from 10 at level
    /// 1 to 1010 at level 1000 gives 10 + 499 × 1000 / 999 = 509.4995 at level 500, which agrees
    /// with the expected 509.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(500, 509)]
    [InlineData(1000, 1010)]
    [InlineData(5000, 1010)]
    public void Castle_essence_drops_interpolate_between_control_points(int level, int count)
    {
        Assert.Equal(count, SettingsStorage.GetCastleEssenceDropCountSettings(level));
    }

    [Fact]
    public void The_small_start_tables_hold_their_rows()
    {
        Assert.Equal(104, SettingsStorage.LeagueDailyRewardIgnoreList.Count);
        Assert.Contains("damage_crew_rune3", SettingsStorage.LeagueDailyRewardIgnoreList);
        Assert.Contains("damage_duration_upgrade_crew_rune7", SettingsStorage.LeagueDailyRewardIgnoreList);
        Assert.Equal(63, SettingsStorage.CastleCrewTalents.Count);
        Assert.True(SettingsStorage.IsCastleCrewTalent(CrewMemberTalentType.WarlordS3UpgradeLvlFoilCastle));
        Assert.False(SettingsStorage.IsCastleCrewTalent(CrewMemberTalentType.WitchEffectiveness));
        // The start set holds None before any achievement, and every achievement adds its condition.
        Assert.Contains(QuestCondition.None, SettingsStorage.AchieveConditions);
        // The first argument is the set that must be contained, so the test passes when the
        // registry's conditions cover those of the achievements; extra ones such as None are
        // allowed.
        Assert.Superset(SettingsStorage.AchieveDictionary.Values.Select(a => a.QuestCondition).ToHashSet(), SettingsStorage.AchieveConditions);
        Assert.False(SettingsStorage.GenerateEpveRunesEnabled);
        Assert.Equal(-2.01f, SettingsStorage.raidDefaultDiff);

        Assert.Equal(38, SettingsStorage.TestDict.Count);
        Assert.Equal(["mole_creep", "worm_creep"], SettingsStorage.TestDict["sanken_tower"]);
        Assert.Equal("zombie_creep", SettingsStorage.TestDict["cone_tower"][^1]);
        Assert.Equal(24, SettingsStorage.TestDict["l_shoot_tower"].Length);
        // The two towers must not share one array, or a change to one tower's list would also
        // alter the other's.
        Assert.NotSame(SettingsStorage.TestDict["l_shoot_tower"], SettingsStorage.TestDict["ray_tower"]);
    }

    /// <summary>
    /// Pools are given by field name, and nameof makes a rename break the build instead of the test
    /// run. The last column lists the distinct increments in the order they are first met.
    /// </summary>
    public static TheoryData<string, int, int, int, float[]> Pools => new()
    {
        // pool, topologies, max anomalies, max totems, difficulty increments met
        { nameof(SettingsStorage.map04_ePvE_Default), 39, 4, 6, [1.01f] },
        { nameof(SettingsStorage.map14_ePvE_Default), 23, 4, 4, [1.01f] },
        { nameof(SettingsStorage.map01_rPvE_Default), 20, 3, 4, [0f] },
        { nameof(SettingsStorage.map04_rPvE_Default), 21, 4, 6, [0f] },
        { nameof(SettingsStorage.map05_rPvE_Default), 22, 4, 6, [0f] },
        { nameof(SettingsStorage.map09_rPvE_Default), 46, 4, 6, [0f] },
        { nameof(SettingsStorage.map14_rPvE_Default), 33, 4, 4, [0f, 1.01f] },
        { nameof(SettingsStorage.map01_raid_default), 12, 3, 4, [-2.01f] },
        { nameof(SettingsStorage.map04_raid_default), 23, 4, 6, [-2.01f] },
        { nameof(SettingsStorage.map09_raid_default), 9, 3, 4, [-2.01f] },
        { nameof(SettingsStorage.map14_raid_default), 16, 4, 4, [-2.01f] },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void The_default_generator_pools_hold_their_topologies(string name, int count, int maxAnomalies, int maxTotems, float[] increments)
    {
        // GetField finds public fields, so turning a pool into a property would make this lookup
        // return null and the test fail.
        var pool = (GeneratorSettings)typeof(SettingsStorage).GetField(name)!.GetValue(null)!;
        Assert.Equal(count, pool.SettingsPool!.Length);
        Assert.Equal((maxAnomalies, maxTotems), (pool.SpawnGeneratorSettings!.MaxAnomaliesCount, pool.SpawnGeneratorSettings.MaxTotemsCount));
        // Distinct yields values in order of first appearance, so [0, 1.01] for map14_rPvE_Default
        // also says that a topology with increment 0 comes before the first with 1.01.
        Assert.Equal(increments, pool.SettingsPool.Select(t => t.DifficaltyInc).Distinct().ToArray());
        Assert.Null(pool.SettingsName);
        Assert.Null(pool.BattleDifficulty);
    }

    [Fact]
    public void A_pool_keeps_its_topologies_in_order_with_their_levels_and_weights()
    {
        TopologySetting[] pool = SettingsStorage.map14_rPvE_Default.SettingsPool!;
        // The same ten names at level 0 and again at level 1.
        Assert.Equal(pool[..10].Select(t => (t.Name, t.Weight)), pool[10..20].Select(t => (t.Name, t.Weight)));
        Assert.All(pool[..10], t => Assert.Equal(0, t.Level));
        // The last topology has the 1.01 increment that sets this pool apart from the other rPvE
        // pools listed above.
        Assert.Equal(("hunt_freebuild_1nobuild", 150, 3, 1.01f), (pool[^1].Name, pool[^1].Weight, pool[^1].Level, pool[^1].DifficaltyInc));
        TopologySetting first = SettingsStorage.map04_ePvE_Default.SettingsPool![0];
        Assert.Equal(("endless_124_nobuild_1", 100, 1), (first.Name, first.Weight, first.Level));
        Assert.Equal(("endless_freebuild_all", 1500), (SettingsStorage.map04_ePvE_Default.SettingsPool[^2].Name, SettingsStorage.map04_ePvE_Default.SettingsPool[^2].Weight));
    }

    [Fact]
    public void A_view_template_without_effects_gets_the_shared_empty_set()
    {
        // An unknown name and null give the same object, so callers get a usable set without a
        // null check, and they must not modify it.
        Assert.Same(SettingsStorage.GetEntityViewFxs("nothing"), SettingsStorage.GetEntityViewFxs(null));
    }
}
