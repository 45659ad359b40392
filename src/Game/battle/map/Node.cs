using System.Numerics;

namespace Korv;

/// <summary>
/// One tile of the battle map graph. This holds what the battle model and the battle views read: its
/// name, tile flags, centre, selection, highlight and night state, visibility, occupier and route
/// lock, and its tile view; the neighbours, path finding and the rules that change these flags come
/// with the battle map.
/// </summary>
public class Node
{
    /// <summary>The tile id in decimal, unique within a map.</summary>
    public string Name = "";

    public TileTypes TileType;

    /// <summary>The world position of the tile's centre.</summary>
    public Vector3 CenterPosition;

    public bool Selected;

    /// <summary>The tile lies in the dark of a night level (written by the night overlay and the night component).</summary>
    public bool InNight;

    public bool Visible = true;

    /// <summary>A tower may not stand here because it would close every route.</summary>
    public bool IsLockPath;

    /// <summary>What stands on the tile, or null.</summary>
    public Entity? Occupier;

    /// <summary>Highlights in force (a magic preview, a tutorial pointer).</summary>
    public int HighlightCounter;

    /// <summary>Locks in force against totems spawning here.</summary>
    public int TotemSpawnLockCounter;

    /// <summary>The tile's marker view, or null.</summary>
    public TileView? View;

    public bool IsBuildNode => (TileType & TileTypes.Build) != 0;
    public bool IsPathNode => (TileType & TileTypes.Path) != 0;
    public bool Highlighted => HighlightCounter > 0;
    public bool TotemSpawnLocked => TotemSpawnLockCounter > 0;

    /// <summary>A free build tile that keeps the routes open and is not in the night.</summary>
    public bool CanBuild => IsBuildNode && Occupier is null && !IsLockPath && !InNight;

    /// <summary>A free build tile not in the night (route locks do not bind flying towers).</summary>
    public bool CanBuildOnlyFly => IsBuildNode && Occupier is null && !InNight;

    /// <summary>Refreshes the tile's marker; nothing without a view.</summary>
    public void UpdateView() => View?.UpdateView();

    public override string ToString() => Name;
}
