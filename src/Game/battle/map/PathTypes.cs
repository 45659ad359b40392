namespace Korv;

/// <summary>
/// As a path type: which path finder an entity uses and how it travels. As a node's occupier type:
/// which kinds of occupier stand on the node.
/// </summary>
[Flags]
public enum PathTypes
{
    None = 0,
    Ground = 1,
    Air = 2,
    GroundAgro = 4,
    Underground = 8,
    BuildLock = 16,
    BuildFlyTower = 32,
}

/// <summary>The flags of a map tile.</summary>
[Flags]
public enum TileTypes
{
    Unknown = 0,
    Terrain = 2,
    Build = 4,
    Path = 8,
    Start = 16,
    Finish = 32,
    Lumen = 64,
    Light = 128,
    All = 254,
}
