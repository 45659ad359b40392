/*
 * Checks the loot registry held in SettingsStorage: how a new table orders its ranges, that an id
 * is refused the second time, and how the resource maximum and the premium shop ids react to new
 * tables. The registry is static and outlives a test, so the tests register only under the ids in
 * Ids, and Dispose takes those out after each test.
 */
using Korv;

namespace Game.Tests.Settings;

/// <summary>The loot table registry: one registration per id, the default range first, and its resource maximum.</summary>
public sealed class LootRegistryTests : IDisposable
{
    /// <summary>
    /// An id that a test registers has to be listed here; one left out would stay registered, and
    /// registering it again would throw.
    /// </summary>
    private static readonly string[] Ids = ["test_registry_a", "test_registry_b", "test_registry_shop"];

    public void Dispose() => SettingsStorage.RemoveLootSettingsForTests(Ids);

    private static LootRange Range(string bucket, int min = 0, int max = 0) =>
        new(min, max, [new LootBucket { Id = bucket, BaseWeight = 1, Content = new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Keys, MaxResource = 1 } }]);

    [Fact]
    public void A_table_holds_its_default_range_then_its_further_ranges_and_an_id_registers_once()
    {
        LootRange main = Range("main"), a = Range("a", 0, 2), b = Range("b", 3, 5);
        LootSettings table = SettingsStorage.CreateLootSettings("test_registry_a", true, main, [a, b]);
        Assert.Equal([main, a, b], table.Ranges);
        Assert.True(table.SaveState);
        Assert.Equal([main], SettingsStorage.CreateLootSettings("test_registry_b", false, main, []).Ranges);

        // The refused call passes another range and save flag, so the Same check below shows that
        // the first table was kept, not replaced.
        Assert.Throws<ArgumentException>(() => SettingsStorage.CreateLootSettings("test_registry_a", false, Range("other"), []));
        Assert.Same(table, SettingsStorage.LootSettings["test_registry_a"]);
        Assert.True(SettingsStorage.DoesLootExist("test_registry_b"));
        Assert.False(SettingsStorage.DoesLootExist("Test_Registry_B"));
        Assert.Null(SettingsStorage.DefaultLoot);
    }

    [Fact]
    public void The_resource_maximum_adds_the_top_level_maximum_and_a_fixed_premium_shop_table_joins_the_shop_ids()
    {
        // Building on the current maximum makes this bucket the largest: with before = 500 it
        // holds 600 + 900 = 1500, which is before + 1000.
        int before = SettingsStorage.GetMaxLootResource(ResourceTypes.Crystals);
        var bucket = new LootBucket
        {
            Id = "crystals",
            Content = new BucketContentSettings { Type = LootContentType.Resource, ResourceType = ResourceTypes.Crystals, MaxResource = 100 + before, MaxResourceAtTopLevel = 900 },
        };
        SettingsStorage.CreateSingleBucketLootSettings("test_registry_a", bucket);
        Assert.Equal(before + 1000, SettingsStorage.GetMaxLootResource(ResourceTypes.Crystals));

        LootSettings shop = SettingsStorage.CreateFixedResourcePremiumShopLootSettings("test_bucket", ResourceTypes.BoostHour, 24, "test_registry_shop");
        Assert.Contains("test_registry_shop", SettingsStorage.PremiumShopLoot);
        LootBucket only = Assert.Single(Assert.Single(shop.Ranges).Buckets);
        // A fixed amount is a range whose ends meet, here 24 to 24.
        Assert.Equal((100f, 1, 24, 24), (only.BaseWeight, only.Version, only.Content.MinResource, only.Content.MaxResource));
        Assert.False(shop.SaveState);
    }
}
