/*
 * Checks the designed loot tied to a map point, keyed by a string such as "Zone05_1/rPvE". One
 * test maps challenge numbers to reward slots, and the others read the loot lists themselves and
 * resolve their card ids in the catalogue.
 */
using Korv;

namespace Game.Tests.Settings;

/// <summary>The designed loot of map points and the main-reward slot of each challenge.</summary>
public sealed class PredefinedPointLootTests
{
    /// <summary>
    /// The two arrays run in parallel, and -1 means no slot: at Zone05_1 challenges 0 to 3 give
    /// slot 1, while 4 and -1 give -1.
    /// </summary>
    [Theory]
    [InlineData("Zone05_1/rPvE", new[] { 0, 1, 2, 3, 4, -1 }, new[] { 1, 1, 1, 1, -1, -1 })]
    [InlineData("Zone01_Start/rPvE", new[] { 0, 1, 3 }, new[] { 1, -1, -1 })]
    [InlineData("Zone03_1/rPvE", new[] { 0, 3, 4 }, new[] { 0, 0, -1 })]
    [InlineData("Zone01_Start/ePVE", new[] { 0, 1 }, new[] { -1, -1 })]
    public void EachChallengeHasItsMainRewardSlot(string point, int[] challenges, int[] expected) =>
        Assert.Equal(expected, challenges.Select(c => SettingsStorage.GetPredefinedLootIndexForMapPoint(point, c)));

    [Fact]
    public void ALootElementIsAFreshCopyAtTheCardsBaseRarity()
    {
        SettingsStorage.PveLootSetting setting = SettingsStorage.GetPredefinedLootForMapPoint("Zone01_Start/rPvE")!;

        LootElement first = setting.GetLootElement(0);
        LootElement second = setting.GetLootElement(0);
        // Changing the first copy must reach neither the second copy nor the stored entry, whose
        // rarity stays 0.
        first.Rarity = 6;

        Assert.NotSame(first, second);
        Assert.Equal(("poison_magic", SettingsStorage.GetCardType("poison_magic")!.BaseRarity, 1, 0), (second.Id, second.Rarity, second.FuseLevel, second.Amount));
        Assert.Equal(0, setting.Loot[0].Rarity);
        Assert.Throws<IndexOutOfRangeException>(() => setting.GetLootElement(2));
        Assert.Null(SettingsStorage.GetPredefinedLootForMapPoint("Zone01_Start/ePVE"));
    }

    [Fact]
    public void EveryDesignedCardIsInTheCatalogue()
    {
        foreach (string point in new[] { "Zone01_Start/rPvE", "Zone05_1/rPvE", "Zone03_1/rPvE", "Zone17_1/rPvE", "Zone02_1/rPvE", "Zone04_1/rPvE" })
        {
            Assert.All(SettingsStorage.GetPredefinedLootForMapPoint(point)!.Loot, e => Assert.NotNull(SettingsStorage.GetCardType(e.Id!)));
        }
    }
}
