namespace Korv;

/// <summary>
/// The source of a modifier (upgrades, abilities, runes, fuse level, triggers, anomalies, ship crew);
/// it decides how the modifier combines with others of the same stat type.
/// </summary>
public enum ModifierGroups
{
    None = 0,
    UpgradeSum = 1,
    AbilitySum = 2,
    RuneSum = 3,
    AbilityMax = 4,
    FuseAdd = 5,
    TriggerSum = 6,
    AnomalySum = 7,
    CrewSum = 8,
}
