namespace Korv;

/// <summary>
/// On which map nodes something may be placed. All options default to "no restriction";
/// <see cref="NodeFilter"/> applies them.
/// </summary>
public class NodeFilterSettings
{
    public TileTypes ContainsTypes;
    public TileTypes AnyTypes;
    public TileTypes NotContainsTypes;
    public PathTypes ContinesOccupier;
    public bool NotOccupied;
    public bool? IsLockPath;
    public bool IgnoreCantSpawnTotem;
    public bool NotInBlockRange;
    public EntityFlags NotAnyEntityOccupied;
    public bool ForbidNight;
}
