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

/// <summary>How a walker goes on at the end of its route.</summary>
public enum PathLoopTypes
{
    None = 0,
    Loop = 1,
    PingPong = 2,
}

public static class TileTypesExtensions
{
    /// <summary>A Lumen mine point on a path tile that cannot be built on.</summary>
    public static bool IsValidLumen(this TileTypes type) => ((int)type & 0x4c) == 0x48;

    public static bool IsStartOrFinish(this TileTypes type) => (type & (TileTypes.Start | TileTypes.Finish)) != 0;

    /// <summary>A route start on a path tile that cannot be built on.</summary>
    public static bool IsValidStart(this TileTypes type) => ((int)type & 0x1c) == 0x18;

    /// <summary>A route end on a path tile that cannot be built on.</summary>
    public static bool IsValidFinish(this TileTypes type) => ((int)type & 0x2c) == 0x28;

    public static bool IsOnlyBuild(this TileTypes type) => (type & (TileTypes.Build | TileTypes.Path)) == TileTypes.Build;
}

public static class PathTypesExtensions
{
    /// <summary>Every bit of <paramref name="targetTypes"/> is set.</summary>
    public static bool Is(this PathTypes types, PathTypes targetTypes) => (types & targetTypes) == targetTypes;

    /// <summary>The occupier bits and the path types share a bit.</summary>
    public static bool OccupierForPath(this PathTypes occupierType, PathTypes pathTypes) => (occupierType & pathTypes) != 0;
}
