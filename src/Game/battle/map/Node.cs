using System.Numerics;

namespace Korv;

/// <summary>
/// One tile of the battle map graph, shared by every path finder of a battle: its name, tile flags,
/// centre and neighbours, the placement marks copied from its tile, and the run-time state the battle
/// puts on it (occupier bits, route lock, selection, night, highlight, totem-placement locks).
/// </summary>
public class Node
{
    /// <summary>The tile id in decimal, unique within a map.</summary>
    public string Name = "";

    public TileTypes TileType;

    /// <summary>A tower may not stand here because it would close a required route (set by the path finder that holds the level's routes).</summary>
    public bool IsLockPath;

    /// <summary>The build menu is open for this tile.</summary>
    public bool Selected;

    /// <summary>A tower anomaly was placed here; such a tile offers no build menu.</summary>
    public bool IsTowerAnomalyNode;

    /// <summary>The tile lies in the dark of a night level (written by the night overlay and the night component).</summary>
    public bool InNight;

    private int _highlightedCounter;

    public bool Visible = true;

    /// <summary>Which kinds of occupier stand here, kept by the path manager.</summary>
    public PathTypes OccupierType;

    public bool CantSpawnTotem;
    public bool CantSpawnAnomaly;
    public bool CanSpawnTowerAnomaly;
    public bool CanSpawnFlyTowerAnomaly;
    public bool CantSpawnBurrow;

    /// <summary>The tile's marker view, or null.</summary>
    public TileView? View;

    /// <summary>The tiles closer than the neighbour distance; null for a tile that has none.</summary>
    public Node[]? Neighbors;

    /// <summary>The world position of the tile's centre.</summary>
    public Vector3 CenterPosition;

    /// <summary>The id of the anomaly aura lying on the tile, shown in its info pop-up.</summary>
    public string? AnomalyAura;

    private int _lockForTotemSpawnCount;

    public bool IsBuildNode => (TileType & TileTypes.Build) != 0;
    public bool IsPathNode => (TileType & TileTypes.Path) != 0;
    public bool Highlighted => _highlightedCounter > 0;
    public bool TotemSpawnLocked => _lockForTotemSpawnCount > 0;

    /// <summary>A free build tile that keeps the routes open and is not in the night.</summary>
    public bool CanBuild => IsBuildNode && OccupierType == PathTypes.None && !IsLockPath && !InNight;

    /// <summary>A free build tile not in the night (route locks do not bind flying towers).</summary>
    public bool CanBuildOnlyFly => IsBuildNode && OccupierType == PathTypes.None && !InNight;

    /// <summary>Adds (<paramref name="show"/> true) or takes back one highlight request; the view refreshes when the tile turns on or off.</summary>
    public void SetHighlight(bool show)
    {
        if (show)
        {
            if (++_highlightedCounter == 1)
            {
                UpdateView();
            }
        }
        else if (_highlightedCounter > 0)
        {
            if (--_highlightedCounter == 0)
            {
                UpdateView();
            }
        }
    }

    public void LockForTotemSpawn() => _lockForTotemSpawnCount++;

    public void UnlockForTotemSpawn()
    {
        if (_lockForTotemSpawnCount > 0)
        {
            _lockForTotemSpawnCount--;
        }
    }

    /// <summary>Refreshes the tile's marker; nothing without a view.</summary>
    public void UpdateView() => View?.UpdateView();

    /// <summary>
    /// Clears what a battle put on the tile: route lock, selection, night, occupier bits, highlights,
    /// totem-spawn locks, the tower-anomaly and anomaly-aura marks, and a hidden tile shows again.
    /// </summary>
    public void Reset()
    {
        IsLockPath = false;
        Selected = false;
        InNight = false;
        OccupierType = PathTypes.None;
        _highlightedCounter = 0;
        _lockForTotemSpawnCount = 0;
        IsTowerAnomalyNode = false;
        AnomalyAura = null;
        Visible = true;
    }

    /// <summary>Some neighbour is a path tile.</summary>
    public bool ContainesPathNeighbor()
    {
        if (Neighbors is null)
        {
            return false;
        }
        foreach (Node neighbor in Neighbors)
        {
            if (neighbor.IsPathNode)
            {
                return true;
            }
        }
        return false;
    }

    private const float MaskAxisTolerance = 15f;

    /// <summary>
    /// The road mask: four characters for the neighbours towards −z, −x, +z and +x (the first in
    /// neighbour order within 15 units of that axis), '1' where that neighbour is a path tile.
    /// </summary>
    public string GetMask()
    {
        if (Neighbors is not { Length: > 0 } neighbors)
        {
            return "0000";
        }
        Span<char> mask = ['0', '0', '0', '0'];
        Span<bool> found = stackalloc bool[4];
        Vector3 c = CenterPosition;
        foreach (Node n in neighbors)
        {
            Vector3 p = n.CenterPosition;
            bool onX = MathF.Abs(p.X - c.X) < MaskAxisTolerance;
            bool onZ = MathF.Abs(p.Z - c.Z) < MaskAxisTolerance;
            Take(mask, found, 0, p.Z < c.Z && onX, n);
            Take(mask, found, 1, p.X < c.X && onZ, n);
            Take(mask, found, 2, p.Z > c.Z && onX, n);
            Take(mask, found, 3, p.X > c.X && onZ, n);
        }
        return new string(mask);
    }

    private static void Take(Span<char> mask, Span<bool> found, int position, bool matches, Node neighbor)
    {
        if (matches && !found[position])
        {
            found[position] = true;
            mask[position] = neighbor.IsPathNode ? '1' : '0';
        }
    }

    public override string ToString() => Name;
}
