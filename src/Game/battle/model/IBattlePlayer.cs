namespace Korv;

/// <summary>
/// What a battle reads of the player it plays for: the bonuses the player's ship talents, crew and
/// cabins give the entities it builds. The player's ship is the one implementation; the battle
/// knows the player only through this.
/// </summary>
public interface IBattlePlayer
{
    /// <summary>The bonus of a ship talent at the level the player has raised it to.</summary>
    float GetTalentBonus(ShipTalentType type);

    /// <summary>The bonus the crew serving in the cabins gives for a talent (an event's own talents by the event's id).</summary>
    float GetTotalCrewBonus(CrewMemberTalentType talent, string? customEventId);

    /// <summary>The bonus the ship's cabins give for a cabin talent.</summary>
    float GetTotalCabinBonus(CabinTalentType talent);
}
