namespace Korv;

/// <summary>Kinds of player talent. The numbers are stored in saves.</summary>
public enum TalentType
{
    Gun = 0,
    Hangar = 1,
    Drive = 2,
}

/// <summary>What a player talent raises. The numbers are stored in saves.</summary>
public enum PlayerTalentBonus
{
    MagicCooldown = 0,
    PlayerHealthRegeneration = 1,
    SessionEntryHp = 2,
    LumenReturnMoveSpeed = 3,
    CardDeckSize = 4,
    FuseExpChance = 5,
    TalentDestroyCrystals = 6,
    RuneShardCost = 7,
    LumenMineSpeed = 8,
    BetterLootChance = 9,
    ContentRestoreSpeed = 10,
    BossAuraPower = 11,
}
