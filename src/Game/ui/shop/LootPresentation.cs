namespace Korv.UserInterface;

/// <summary>The screen a battle's claimed loot opens in.</summary>
public enum LootPresentation
{
    Chest = 0,
    RewardWindow = 1,
    SimpleLoot = 2,
}
