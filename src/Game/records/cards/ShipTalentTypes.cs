namespace Korv;

/// <summary>Talents of the player's ship. The numbers are stored in saves.</summary>
public enum ShipTalentType
{
    None = -1,
    ComboBonus = 0,
    CabinLevel = 1,
    CardEfficiency = 2,
    UnlockCabin = 3,
    BaseHPRegen = 4,
    MagicCDReduction = 5,
    StartLumen = 6,
    ReturnLumenSpeed = 7,
    OrdersQuantity = 8,
    MineReward = 9,
    NodeSpawnCDReduction = 10,
    NodesQuantity = 11,
    LeagueMineCostCut = 12,
}

/// <summary>Talents of the ship's crew cabins.</summary>
public enum CabinTalentType
{
    None = 0,
    IncreaseInventorySize = 1,
    DecreaseChestsCD = 2,
    EssencesX2Chance = 3,
    IncreaseLootQuality = 4,
    DecreaseTowersPrice = 5,
    IncreaseMagicAndTowerChance = 6,
}
