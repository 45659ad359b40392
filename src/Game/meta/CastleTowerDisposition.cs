namespace Korv;

/// <summary>
/// One saved tower placement of the castle: the card instance, the tower's card type id (its entity
/// key), its upgrade count and the name of the map node it stands on. Its place in the castle's
/// saved record comes with the castle work.
/// </summary>
public class CastleTowerDisposition
{
    public string? UniqueId;
    public string? CardTypeId;
    public int UpgradesCount;
    public string? Node;
}
