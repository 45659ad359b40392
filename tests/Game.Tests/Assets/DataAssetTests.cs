/*
 * Checks three connected steps of the game's data: a text id becomes a numeric key, a written loot
 * definition becomes a loot item, and a loot box or item opens into rewards. The random draw is
 * passed in as a function returning a fixed number, so each outcome is determined. Bad data
 * surfaces differently by step: parsing throws NotSupportedException and opening a single item
 * throws LootBoxException, while opening a whole box logs the failure and goes on to the next
 * slot.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Assets;

/// <summary>Stored design records found by their CRC-32 ids, and loot boxes opened slot by slot.</summary>
public sealed class DataAssetTests
{
    private sealed class Item : GameData;

    private sealed class Items : StorageBase<Item>;

    [Fact]
    public void A_text_id_is_found_by_its_standard_crc32_and_a_repeated_id_by_its_later_record()
    {
        var first = new Item { StringId = "123456789" };
        var second = new Item { StringId = "123456789" };
        // CBF43926 is the well-known CRC-32 check value for the text 123456789.
        Assert.Equal(0xCBF43926u, first.PersistentId);
        // A character outside ASCII hashes like a question mark, so ids that differ only in such
        // characters collide.
        Assert.Equal(GameData.GetPersistentId("?"), GameData.GetPersistentId("é"));
        var storage = new Items();
        storage.AddItem(first);
        storage.AddItem(second);
        storage.OnDeserialize();
        Assert.Same(second, storage.Get("123456789"));
        // The duplicate is hidden from lookup by id but not dropped from the list.
        Assert.Equal(2, storage.Items.Count);
        Assert.Null(storage.Get("12345678"));
        Assert.False(storage.Contains(1u));
    }

    /// <summary>
    /// Minimum and maximum are equal, so the amount needs no draw and identifies which item was
    /// opened.
    /// </summary>
    private static LootBoxItem Lumen(int amount, float probability = 1) =>
        new() { itemType = LootBoxItemType.ResourceItem, resource = LootBoxResourceType.Silver, amountMin = amount, amountMax = amount, probability = probability };

    [Fact]
    public void A_slot_that_fails_stays_empty_and_is_logged_while_the_others_open()
    {
        var box = new LootBoxData
        {
            StringId = "test_box",
            slots =
            [
                new LootBoxSlot { items = [Lumen(10)] },
                new LootBoxSlot { items = [Lumen(20)] },
                new LootBoxSlot { items = [new LootBoxItem { itemType = LootBoxItemType.CardItem, card = LootBoxCardType.ById, specificCardId = "no_card" }] },
                new LootBoxSlot(),
            ],
        };
        using var log = new LogCapture();
        // The draw function throws, which proves that a slot with one item of fixed amount opens
        // without asking for a random number.
        ICardInstance?[] opened = LootBoxRollController.Open(box, 1, CurrencyAction.Temporary, () => throw new InvalidOperationException("no draw needed"))!;
        // The result keeps one place per slot, with null for a failed one, so positions still
        // match the box and the zero-based slot numbers in the log.
        Assert.Equal(4, opened.Length);
        Assert.Equal([10, 20], opened.Take(2).Select(c => c!.Resource.Amount));
        Assert.Null(opened[2]);
        Assert.Null(opened[3]);
        string[] errors = log.Lines(LogLevel.Error, LogChannels.Profile).ToArray();
        Assert.Contains(errors, l => l.EndsWith("Can't generate slot 2 in LootBox test_box: unknown card id: no_card", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.EndsWith("Can't generate slot 3 in LootBox test_box: 0 items in slot", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.74, 3)]
    [InlineData(0.75, 1)]
    public void A_slot_draws_by_the_running_sum_of_its_weights(double value, int amount)
    {
        // The weights 3 and 1 add up to 4, so the first item covers draws below 3/4. A draw of
        // 0.74 falls inside it and gives 3; exactly 0.75 already belongs to the second and gives
        // 1.
        var slot = new LootBoxSlot { items = [Lumen(3, 3), Lumen(1, 1)] };
        Assert.Equal(amount, LootBoxRollController.OpenSlot(slot, 1, CurrencyAction.Temporary, () => value, false).Resource.Amount);
    }

    [Theory]
    [InlineData(0, 5, 0f, "wrong amount limits")]
    [InlineData(7, 5, 0f, "min amount > max amount")]
    [InlineData(5, 7, -1f, "not supported slope")]
    public void Bad_amount_limits_fail_the_item(int min, int max, float slope, string message)
    {
        // A minimum of zero is refused, as are crossed limits and a slope of -1.
        var item = new LootBoxItem { itemType = LootBoxItemType.ResourceItem, amountMin = min, amountMax = max, amountProbabilitySlope = slope };
        Assert.Equal(message, Assert.Throws<LootBoxException>(() => LootBoxRollController.OpenItem(item, 1, CurrencyAction.Temporary, () => 0.5, false)).Message);
    }
}

/// <summary>Loot items written as definitions.</summary>
public sealed class LootDefinitionTests
{
    [Theory]
    [InlineData("$silver 500", LootBoxItemType.ResourceItem, 500, 500)]
    [InlineData("#fire 20", LootBoxItemType.ResourceItem, 20, 20)]
    [InlineData("@tower r2 s 5-10", LootBoxItemType.CardItem, 5, 10)]
    [InlineData("tooth_tower r1 u", LootBoxItemType.CardItem, 0, 0)]
    public void A_definition_gives_its_item_and_amount(string definition, LootBoxItemType type, int min, int max)
    {
        // A single number sets both limits, a range such as 5-10 sets them separately, and leaving
        // the amount out keeps both at 0.
        LootBoxItem item = LootBoxItemExt.ParseDefinition(definition);
        Assert.Equal((type, min, max), (item.itemType, item.amountMin, item.amountMax));
    }

    [Fact]
    public void Options_set_rarity_shards_and_pools_and_a_level_feeder_takes_its_levels()
    {
        LootBoxItem tower = LootBoxItemExt.ParseDefinition("@tower r2 s 5-10");
        Assert.Equal((LootBoxCardType.Tower, 2, true), (tower.card, tower.rarity, tower.isShards));
        LootBoxItem feeder = LootBoxItemExt.ParseDefinition("@towerlevelfeeder 10-20");
        // For this type the range fills the feeder levels, and the amount limits stay 0.
        Assert.Equal((10, 20, 0, 0), (feeder.minFeederLevel, feeder.maxFeederLevel, feeder.amountMin, feeder.amountMax));
        // Essence names match whatever their case.
        Assert.Equal(EssenceTypes.Fire, LootBoxItemExt.ParseDefinition("#FIRE 3").essence);
        Assert.Equal(500, LootBoxRollController.OpenItem(LootBoxItemExt.ParseDefinition("$silver 500"), 1, CurrencyAction.Temporary, () => 0.5, false).Resource.Amount);
    }

    /// <summary>
    /// An argument starting with r is read as a rarity, so rx fails there and not as an amount. A
    /// range needs exactly two numbers. A plain card id is looked up while parsing, so an unknown
    /// one fails before any box is opened.
    /// </summary>
    [Theory]
    [InlineData("", "Empty definition")]
    [InlineData("#ice 3", "Unknown essence: #ice")]
    [InlineData("@byid", "Can't use ById as random card type")]
    [InlineData("@dragon", "Unknown random card: @dragon")]
    [InlineData("$rubies 3", "Unknown resource: $rubies")]
    [InlineData("no_such_card", "Can't find card with id: no_such_card")]
    [InlineData("$silver rx", "Wrong rarity arg: rx")]
    [InlineData("$silver 5-", "Wrong amount arg: 5-")]
    [InlineData("$silver 1-2-3", "Wrong amount arg: 1-2-3")]
    public void A_bad_definition_fails_with_its_message(string definition, string message) =>
        Assert.Equal(message, Assert.Throws<NotSupportedException>(() => LootBoxItemExt.ParseDefinition(definition)).Message);

    [Fact]
    public void A_random_rune_definition_parses_but_finds_no_rune_to_open()
    {
        LootBoxItem rune = LootBoxItemExt.ParseDefinition("@rune r2");
        // Nothing follows the colon because the parsed item names no card; the error appears only
        // on opening.
        Assert.Equal("unknown card id: ", Assert.Throws<LootBoxException>(() => LootBoxRollController.OpenItem(rune, 1, CurrencyAction.Temporary, () => 0.5, false)).Message);
    }
}
