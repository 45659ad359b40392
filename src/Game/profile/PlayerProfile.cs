namespace Korv;

/// <summary>
/// The loaded player profile. This holds the ship that the battle asks for its talent, cabin and
/// crew bonuses; the profile record, its saving, committing and the rest of the player's state come
/// with the profile work.
/// </summary>
public sealed class PlayerProfile
{
    public PlayerProfile()
        : this(new PlayerProfileShipTalentsData(), static () => [])
    {
    }

    /// <param name="shipData">The saved ship record.</param>
    /// <param name="crewInCabins">The crew cards of the collection that serve in the ship's cabins.</param>
    public PlayerProfile(PlayerProfileShipTalentsData shipData, Func<IReadOnlyList<ICardInstance>> crewInCabins)
    {
        ShipManager = new ShipManager(shipData, crewInCabins);
    }

    /// <summary>The ship of this profile: talents, cabins and crew.</summary>
    public ShipManager ShipManager { get; }
}
