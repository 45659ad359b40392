/*
 * Covers how session loot rows are read from compact strings, how a level and a challenge choose a
 * row, and whether the shipped content fits together. The small tests build settings in memory
 * through Letters and Rows, and SessionLootSettingsExt.Init turns the strings into rewardLoot or
 * throws NotSupportedException. The last test loads the real settings and data, then follows the
 * ids from loot rows, rating rewards and tasks to the loot boxes. That load goes through static
 * state, so Resources is reset after each test.
 */
using Engine;
using Game.Tests.Map;
using Korv;
using Settings;

namespace Game.Tests.Settings;

/// <summary>The session loot rows, their questions, and the shipped settings and loot boxes that fit them.</summary>
public sealed class SessionLootSettingsTests : IDisposable
{
    public void Dispose() => Resources.Reset();

    /// <summary>
    /// Gives every box code a one-letter id, so an expected drop row can be compared with its
    /// string at a glance. The three cards are real catalogue ids because Init rejects unknown
    /// ones.
    /// </summary>
    private static SessionLootSettings Letters() => new()
    {
        lootBoxC = "c", lootBoxN = "n", lootBoxS = "s", lootBoxR = "r", lootBoxE = "e", lootBoxL = "l", lootBoxM = "m",
        chooseThreeCards = ["tooth_tower", "l_poison_tower", "l_frost_tower"],
    };

    /// <summary>
    /// Returns settings that are ready to query. Init has to run after the strings are set, since
    /// it fills rewardLoot from them, and a bad string makes this helper throw.
    /// </summary>
    private static SessionLootSettings Rows(params string[] rows)
    {
        SessionLootSettings settings = Letters();
        settings.rewardLootParams = [.. rows];
        SessionLootSettingsExt.Init(settings);
        return settings;
    }

    [Fact]
    public void A_row_string_gives_its_level_difficulty_additions_and_drop_rows_with_amounts_and_boost_boxes()
    {
        // Slashes separate the minimum level 1, the normal and hard additions 0 and 2, the
        // challenge counts 0, 3 and 6, the basic boxes and the boost boxes. A digit after a code
        // is its amount, so N2 is two "n" boxes and C is one "c" box. Boost boxes are matched by
        // position and may run out early: R belongs to the first row, and the other two get no
        // boost, an empty id and amount 0.
        SessionRewardLootParams row = Assert.Single(Rows("1/0:2/0:3:6/C:N2:S/R").rewardLoot);
        Assert.Equal((1, 0, 2), (row.minLevel, row.normalDifficultyAdd, row.hardDifficultyAdd));
        Assert.Equal(
            [(0, "c", 1, true, "r", 1), (3, "n", 2, false, "", 0), (6, "s", 1, false, "", 0)],
            row.rows.Select(r => (r.challengeCount, r.basicLootBoxId, r.basicLootBoxAmount, r.isBoostDefined, r.boostLootBoxId, r.boostLootBoxAmount)));
    }

    /// <summary>
    /// The cases are an empty string, challenge counts that start at 1 instead of 0, three
    /// difficulty additions instead of two, two basic boxes for three counts, an unknown code, and
    /// a lower-case code, which shows that codes are case-sensitive. The message quotes the whole
    /// row or the bad code, so the faulty setting can be found.
    /// </summary>
    [Theory]
    [InlineData("", "Empty loot param found")]
    [InlineData("1/0:2/1:3/C:N/R", "Wrong lootParam string: 1/0:2/1:3/C:N/R")]
    [InlineData("1/0:2:4/0:3/C:N/R", "Wrong difficulties count: 1/0:2:4/0:3/C:N/R")]
    [InlineData("1/0:2/0:3:6/C:N/R", "Wrong basic rewards count: 1/0:2/0:3:6/C:N/R")]
    [InlineData("1/0:2/0/X/R", "Unknown lootbox code: X")]
    [InlineData("1/0:2/0/c/R", "Unknown lootbox code: c")]
    public void A_bad_row_string_stops_the_start_with_its_message(string row, string message) =>
        Assert.Equal(message, Assert.Throws<NotSupportedException>(() => Rows(row)).Message);

    [Theory]
    [InlineData(new[] { "tooth_tower", "l_poison_tower" }, "Choose three cards. Exactly 3 card must be defined.")]
    [InlineData(new[] { "tooth_tower", "l_poison_tower", "l_frost_tower", "tooth_tower" }, "Choose three cards. Exactly 3 card must be defined.")]
    [InlineData(new[] { "tooth_tower", "l_poison_tower", "no_such_card" }, "Choose three cards. Card not found: no_such_card")]
    public void The_choose_three_cards_must_be_three_cards_of_the_catalogue(string[] cards, string message)
    {
        // Starts from valid settings and replaces just the cards, so the message can come from
        // nothing else.
        SessionLootSettings settings = Letters();
        settings.chooseThreeCards = [.. cards];
        Assert.Equal(message, Assert.Throws<NotSupportedException>(() => SessionLootSettingsExt.Init(settings)).Message);
    }

    [Theory]
    // challenge, boosted -> drop row (rows at 0, 3, 6; only the first two have a boost box)
    [InlineData(7, false, 2)]
    [InlineData(7, true, 1)]
    [InlineData(2, false, 0)]
    [InlineData(2, true, 0)]
    [InlineData(-1, false, 0)]
    public void The_drop_row_reached_stops_before_more_challenges_or_a_missing_boost_box(int challenge, bool boosted, int index)
    {
        // Challenge 7 has passed the counts 0, 3 and 6 and reaches row 2, but boosted it stops at
        // row 1, because R and E cover the first two rows. A challenge of -1 lies below the first
        // count and still gives row 0.
        SessionLootSettings settings = Rows("1/0:2/0:3:6/C:N:S/R:E");
        Assert.Equal(index, SessionLootSettingsExt.GetLootRewardIndex(settings, 0, challenge, boosted));
    }

    [Theory]
    // level, mode, random -> level row (rows from 1, 10, 20, 30)
    [InlineData(25, DifficultyMode.Easy, 0.3, 3)]
    [InlineData(25, DifficultyMode.Easy, 0.6, 2)]
    [InlineData(5, DifficultyMode.Easy, 0.99, 0)]
    [InlineData(15, DifficultyMode.Easy, 0.0, 1)]
    [InlineData(12, DifficultyMode.Hard, 0.99, 1)]
    [InlineData(35, DifficultyMode.Easy, 0.0, 3)]
    public void The_level_row_blends_into_the_next_one_over_its_levels_but_never_for_the_first_two(int level, DifficultyMode mode, double random, int row)
    {
        // Level 25 is halfway from 20 to 30, so a random value of 0.3, below 0.5, moves on to row
        // 3, while 0.6 stays at row 2. Level 15 is also halfway through its row, yet even 0.0
        // keeps it at row 1. Level 35 is in the last row and has no next one to blend into.
        SessionLootSettings settings = Rows("1/0:2/0/C/R", "10/1:3/0/C/R", "20/1:3/0/C/R", "30/1:3/0/C/R");
        Assert.Equal(row, SessionLootSettingsExt.GetLootRowIndex(settings, level, mode, random));
    }

    [Fact]
    public void Hard_adds_the_hard_addition_of_the_row_the_level_reaches_and_easy_adds_nothing()
    {
        // Level 12 reaches the second row, so hard gives 12 + 3 = 15 and normal 12 + 1 = 13. With
        // the additions of the first row, hard would give 14 and normal 12.
        SessionLootSettings settings = Rows("1/0:2/0/C/R", "10/1:3/0/C/R");
        Assert.Equal(15, SessionLootSettingsExt.GetLootLevel(settings, 12, DifficultyMode.Hard));
        Assert.Equal(13, SessionLootSettingsExt.GetLootLevel(settings, 12, DifficultyMode.Normal));
        Assert.Equal(12, SessionLootSettingsExt.GetLootLevel(settings, 12, DifficultyMode.Easy));
    }

    [Fact]
    public void The_shipped_settings_prepare_and_every_box_they_name_is_a_shipped_loot_box_found_by_its_crc_id()
    {
        // The content root must be set before anything is loaded, because the loaders read through
        // Resources. Dispose undoes it, so other tests don't inherit the path.
        Resources.ContentRoot = Repository.Content;
        SettingsManager settings = SettingsManager.Load();
        settings.Init();
        DataLoader.Load();
        LootBoxStorage boxes = DataLoader.Get<LootBoxStorageKeeper>()!.Storage;
        // The storage reached through the keeper and the global instance must be one object, or
        // lookups through the two routes could disagree.
        Assert.Same(boxes, StorageBase<LootBoxData>.Instance);
        foreach (LootBoxData box in boxes.Items)
        {
            Assert.Equal(GameData.GetPersistentId(box.StringId), box.PersistentId);
        }
        SessionLootSettings loot = settings.sessionLootSettings;
        Assert.NotEmpty(loot.rewardLoot);
        foreach (SessionLootDropRow row in loot.rewardLoot.SelectMany(r => r.rows))
        {
            Assert.True(boxes.Contains(row.basicLootBoxId), row.basicLootBoxId);
            // A row without a boost has an empty box id, so the lookup is made just for rows that
            // define one.
            if (row.isBoostDefined) Assert.True(boxes.Contains(row.boostLootBoxId), row.boostLootBoxId);
        }
        // Every session box pays resources in every slot; every random-shop box a tower or magic card in every slot; every
        // weekly chest of the zone event four resources and then a tower or magic card.
        foreach (LootBoxData box in boxes.Items)
        {
            // A new generator with the same seed for each box makes the roll repeatable and
            // independent of the order of the boxes.
            ICardInstance?[] opened = LootBoxRollController.Open(box, 1, CurrencyAction.Temporary, new Random(3).NextDouble)!;
            if (box.StringId.StartsWith("random_shop_box_", StringComparison.Ordinal))
                Assert.All(opened, c => Assert.Contains(c!.Kind, new[] { CardInstanceKind.Tower, CardInstanceKind.Magic }));
            else if (box.StringId.StartsWith("zone_weekly_box_", StringComparison.Ordinal))
            {
                Assert.Equal(5, opened.Length);
                Assert.All(opened[..4], c => Assert.Equal(CardInstanceKind.Resource, c!.Kind));
                Assert.Contains(opened[4]!.Kind, new[] { CardInstanceKind.Tower, CardInstanceKind.Magic });
            }
            else
                Assert.All(opened, c => Assert.Equal(CardInstanceKind.Resource, c!.Kind));
        }
        Assert.Equal(7, boxes.Items.Count(b => b.StringId.StartsWith("session_box_", StringComparison.Ordinal)));
        Assert.Equal(10, boxes.Items.Count(b => b.StringId.StartsWith("random_shop_box_", StringComparison.Ordinal)));
        Assert.Equal(3, boxes.Items.Count(b => b.StringId.StartsWith("zone_weekly_box_", StringComparison.Ordinal)));
        RatingRewardStorage rewards = DataLoader.Get<RatingRewardStorageKeeper>()!.Storage;
        Assert.All(rewards.Items, r => Assert.All(r.LootBoxId, id => Assert.True(boxes.Contains(id))));
        // The zone event pays on every day: the weekday's tiers and the weekend's, at the same places.
        Assert.Equal([1, 10, 100], rewards.Items.Where(static r => !r.IsWeekendReward).Select(static r => r.Rank));
        Assert.Equal([1, 10, 100], rewards.Items.Where(static r => r.IsWeekendReward).Select(static r => r.Rank));
        TaskStorage tasks = DataLoader.Get<TaskStorageKeeper>()!.Storage;
        Assert.NotEmpty(tasks.Items);
        Assert.All(tasks.Items, t =>
        {
            Assert.Equal(GameData.GetPersistentId(t.StringId), t.PersistentId);
            Assert.All(t.PreviousTaskIds, id => Assert.True(tasks.Contains(id)));
            // RewardId is looked up as a loot box just for rewards of that type; for other types
            // the storage is not consulted.
            Assert.All(t.Rewards.Where(r => r.Type == TaskReward.LootBox), r => Assert.True(boxes.Contains(r.RewardId!)));
        });
    }
}
