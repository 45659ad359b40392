namespace Korv;

/// <summary>
/// One saved tower placement of the castle, kept in <see cref="CastleData.Towers"/>: the card
/// instance, the tower's card type id (its entity key), its upgrade count and the name of the map
/// node it stands on. The member ids are a save format.
/// </summary>
public class CastleTowerDisposition
{
    [Zovev.Member(1)] public string? UniqueId;
    [Zovev.Member(2)] public string? CardTypeId;

    /// <summary>Upgrades bought in castle sessions; 0 when built.</summary>
    [Zovev.Member(3)] public int UpgradesCount;
    [Zovev.Member(4)] public string? Node;
}
