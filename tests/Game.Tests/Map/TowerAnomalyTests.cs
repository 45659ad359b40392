using Settings;

namespace Game.Tests.Map;

/// <summary>Which teaser towers a level may get, and what the design check reports of the asset.</summary>
public class TowerAnomalyTests
{
    private static TowerAnomalySpawnSettingsItem Item(string tower, string[] triggers, string[] blockers, params string[] runes) => new()
    {
        TowerId = tower, SpawnChance = 50, TowerRarity = 2, TriggerMobIds = [.. triggers], SpawnBlockingTowers = [.. blockers], TowerRuneIds = [.. runes],
    };

    private static readonly TowerAnomalySpawnData Asset = new()
    {
        spawnData =
        [
            new() { MinPlayerLevel = 3, MaxPlayerLevel = 10, SpawnConditions =
            [
                Item("frost_tower", ["fast_creep"], ["frost_tower"]),
                Item("poison_tower", ["small_creep", "worm_creep"], ["poison_tower", "l_poison_tower"]),
                Item("tooth_tower", ["boss_creep"], ["tooth_tower"]),
            ] },
            new() { MinPlayerLevel = 8, MaxPlayerLevel = 20, SpawnConditions = [Item("late_tower", ["small_creep"], ["late_tower"])] },
        ],
    };

    [Theory]
    [InlineData(2, new string[0])]
    [InlineData(3, new[] { "frost_tower", "poison_tower" })]
    [InlineData(10, new[] { "frost_tower", "poison_tower" })]
    [InlineData(11, new[] { "late_tower" })]
    [InlineData(21, new string[0])]
    public void The_first_band_of_the_level_gives_the_triggered_towers_the_player_lacks(int level, string[] towers)
    {
        List<SpawnData> found = Asset.GetAvailableToSpawnAnomalyTowerIds(level, ["small_creep", "fast_creep"], new HashSet<string> { "tooth_tower" });
        Assert.Equal(towers, found.Select(f => f.TowerId));
        Assert.Empty(Asset.GetAvailableToSpawnAnomalyTowerIds(level, ["small_creep", "fast_creep"], new HashSet<string> { "frost_tower", "l_poison_tower", "late_tower" }));
    }

    public static TheoryData<string, TowerAnomalySpawnSettings, string[]> Checks => new()
    {
        { "a sound band", new() { MinPlayerLevel = 1, MaxPlayerLevel = 5, SpawnConditions = [Item("t", ["c"], ["t"], "r_1", "", "r_3")] }, [] },
        { "levels the wrong way round", new() { MinPlayerLevel = 5, MaxPlayerLevel = 1 }, ["Incorrect level range in spawn data index 0"] },
        { "a level of 0", new() { MinPlayerLevel = 0, MaxPlayerLevel = 1 }, ["Incorrect level range in spawn data index 0"] },
        { "a rune in the wrong slot", new() { MinPlayerLevel = 1, MaxPlayerLevel = 1, SpawnConditions = [Item("t", ["c"], ["t"], "r_2")] },
            ["Incorrect rune in slot. Spawn data index 0, spawn condition index 0"] },
        { "an empty item", new() { MinPlayerLevel = 1, MaxPlayerLevel = 1, SpawnConditions = [Item("", [], [], "1", "2", "3", "4", "5", "6", "7", "8")] },
            ["Incorrect anomaly tower id in spawn data index 0, spawn condition index 0",
             "Trigger mods list is empty in spawn data index 0, spawn condition index 0",
             "Spawn blocking towers list is empty in spawn data index 0, spawn condition index 0",
             "Runes count incorrect. Spawn data index 0, spawn condition index 0"] },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_design_check_names_each_fault_by_its_place(string what, TowerAnomalySpawnSettings band, string[] errors)
    {
        var asset = new TowerAnomalySpawnData { spawnData = [band] };
        Assert.True(errors.SequenceEqual(asset.Validate()), what);
        Assert.Equal("Zone01_Start/Raid", asset.TutorialPointName);
    }
}
