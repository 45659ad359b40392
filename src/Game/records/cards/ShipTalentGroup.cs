namespace Korv;

/// <summary>The groups the ship window shows its talents in.</summary>
public enum ShipTalentGroup
{
    Team = 0,
    Battle = 1,
    GlobalMap = 2,
}
