using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Settings;

namespace Game.Tests.Map;

/// <summary>The teaser tower a generated level gets from the tower-anomaly design data of the running game.</summary>
public sealed class TeaserTowerGenerationTests : IDisposable
{
    private readonly BareRoot _root = new();
    private readonly PlayerProfile _profile;

    public TeaserTowerGenerationTests()
    {
        ConstantData.Initialize();
        _profile = ProfileKit.New();
        _root.Core.SetPlayerProfile(_profile);
    }

    public void Dispose() => _root.Dispose();

    private void Data(int chance, params string[] blockers) => _root.Core.settings = new SettingsManager
    {
        towerAnomalySpawnData = new TowerAnomalySpawnData
        {
            spawnData =
            [
                new TowerAnomalySpawnSettings
                {
                    MinPlayerLevel = 1,
                    MaxPlayerLevel = 99,
                    SpawnConditions =
                    [
                        new TowerAnomalySpawnSettingsItem
                        {
                            TowerId = "frost_tower", SpawnChance = chance, TowerRarity = 2, TowerRuneIds = [],
                            TriggerMobIds = ["small_creep"], SpawnBlockingTowers = [.. blockers],
                        },
                    ],
                },
            ],
        },
    };

    private static readonly ItemWeight[] Creeps = [new ItemWeight { Key = "small_creep", Weight = 1f }];

    [Fact]
    public void A_chosen_teaser_is_a_broken_tower_of_a_temporary_card_on_the_first_tower_anomaly_node()
    {
        Data(0, "super_frost_tower");
        _profile.IsTeaserCheatSpawn = true;

        SpawnEntitySettings teaser = Assert.Single(MapLevelGenerator.GenerateTeaserTowers(Creeps, ["50", "51"], ["60"])!);

        Assert.Equal(("frost_tower", "50", 1, true, false), (teaser.EntityName, teaser.SpawnTileName, teaser.Count, teaser.Broken, teaser.CheckDead));
        RegularCardInstance card = teaser.CardForEntitySpawn!;
        Assert.Equal(("frost_tower", CurrencyAction.Temporary), (card.CardType!.Id, card.SourceAction));
        Assert.Equal(2, card.Upgrades.Rarity);
        // The teaser's card survives the level's save as it is.
        RegularCardInstance saved = Zovev.CloneObject(teaser).CardForEntitySpawn!;
        Assert.Equal((card.TypeId, card.Upgrades.Rarity), (saved.TypeId, saved.Upgrades.Rarity));
    }

    [Fact]
    public void No_teaser_without_the_data_for_an_owned_blocking_tower_without_nodes_or_after_a_failed_chance()
    {
        _profile.IsTeaserCheatSpawn = true;
        Assert.Null(MapLevelGenerator.GenerateTeaserTowers(Creeps, ["50"], []));

        string owned = _profile.Collection!.GetAllTowerIds().First();
        Data(0, owned);
        Assert.Null(MapLevelGenerator.GenerateTeaserTowers(Creeps, ["50"], []));

        Data(0, "super_frost_tower");
        Assert.Null(MapLevelGenerator.GenerateTeaserTowers(Creeps, [], ["60"]));
        Assert.Null(MapLevelGenerator.GenerateTeaserTowers([new ItemWeight { Key = "fast_creep", Weight = 1f }], ["50"], []));

        // Without the switch a chance of -1 is never met.
        _profile.IsTeaserCheatSpawn = false;
        Data(-1, "super_frost_tower");
        Assert.Null(MapLevelGenerator.GenerateTeaserTowers(Creeps, ["50"], []));
    }
}
