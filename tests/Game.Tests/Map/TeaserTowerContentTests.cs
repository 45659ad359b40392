using Engine;
using Korv;
using Settings;

namespace Game.Tests.Map;

/// <summary>
/// The game's own teaser-tower design data: it passes the design check, its bands leave the first
/// level to the tutorial's tower and cover every later level once, and every id it names is a card
/// of the right kind, so that a teaser it chooses can be built, triggered and blocked.
/// </summary>
public sealed class TeaserTowerContentTests
{
    private static TowerAnomalySpawnData Asset()
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        return SettingsManager.Load().towerAnomalySpawnData;
    }

    [Fact]
    public void The_asset_passes_the_design_check_and_its_bands_cover_levels_2_to_the_last_once_each()
    {
        TowerAnomalySpawnData asset = Asset();
        Assert.Empty(asset.Validate());
        Assert.Null(asset.GetSettingsOrNull(1));
        Assert.Empty(asset.GetAvailableToSpawnAnomalyTowerIds(1, ["small_creep", "fast_creep", "large_creep", "fly_creep"], new HashSet<string>()));
        for (int level = 2; level <= ConstantData.MaxLevel; level++)
        {
            Assert.Single(asset.spawnData, band => band.MinPlayerLevel <= level && level <= band.MaxPlayerLevel);
        }
        Assert.All(asset.spawnData, band => Assert.NotEmpty(band.SpawnConditions));
    }

    [Fact]
    public void Every_teaser_names_a_tower_card_real_creeps_runes_and_blockers_that_hold_the_tower_itself()
    {
        TowerAnomalySpawnData asset = Asset();
        var items = asset.spawnData.SelectMany(b => b.SpawnConditions).Append(asset.TutorialTowerSettings!).ToList();
        foreach (TowerAnomalySpawnSettingsItem item in items)
        {
            CardType? tower = SettingsStorage.GetCardType(item.TowerId);
            Assert.True(tower is TowerCardType, item.TowerId + " is no tower card");
            Assert.NotNull(SettingsStorage.GetEntitySettings(item.TowerId));
            Assert.True(item.TowerRarity >= tower!.BaseRarity && item.TowerRarity <= 6, $"{item.TowerId} at rarity {item.TowerRarity}, its card from {tower.BaseRarity}");
            Assert.InRange(item.SpawnChance, 1, 100);
            // A player who owns the tower is never teased with it.
            Assert.Contains(item.TowerId, item.SpawnBlockingTowers);
            Assert.All(item.SpawnBlockingTowers, id => Assert.True(SettingsStorage.GetCardType(id) is TowerCardType, id + " blocks but is no tower card"));
            Assert.All(item.TriggerMobIds, id => Assert.True(SettingsStorage.GetCardType(id) is CreepCardType, id + " triggers but is no creep"));
            Assert.All(item.TowerRuneIds, id => Assert.True(SettingsStorage.GetCardType(id) is RuneCardType, id + " is no rune"));
        }
    }

    [Fact]
    public void The_tutorial_tower_is_a_ground_tower_a_new_player_lacks_on_the_start_raid()
    {
        TowerAnomalySpawnData asset = Asset();
        Assert.Equal(SecondBattleScenario.PointName, asset.TutorialPointName);
        TowerAnomalySpawnSettingsItem tower = asset.TutorialTowerSettings!;
        // A ground tower stands on the tower-anomaly tiles every generated map has.
        Assert.Equal(0, (int)(SettingsStorage.GetEntitySettings(tower.TowerId)!.Flags & EntityFlags.FlyTower));
        // A new player's towers (the new profile's own test pins them).
        Assert.DoesNotContain(tower.TowerId, new[] { "tooth_tower", "l_poison_tower", "l_frost_tower" });
    }
}
