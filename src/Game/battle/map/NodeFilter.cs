/*
 * Decides whether a map node may take a placement by running the node through a chain of
 * independent rules, where the first failed rule rejects it. Rules left at zero, false or null in
 * the settings are skipped, so empty settings accept any node outside the ignore set. Node state
 * is read afresh on each call, so an answer holds only until the battle changes the tile.
 */
namespace Korv;

/// <summary>
/// A compiled test of map nodes for placements, from its <see cref="NodeFilterSettings"/>. Nodes in
/// <see cref="Ignore"/> never pass; callers fill it themselves.
/// </summary>
public sealed class NodeFilter
{
    private readonly NodeFilterSettings _settings;

    public NodeFilter(NodeFilterSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public HashSet<Node>? Ignore;

    public bool IsTarget(Node node)
    {
        NodeFilterSettings s = _settings;
        if (node.InNight && s.ForbidNight)
        {
            return false;
        }
        // Every bit of the mask must be present: with Build and Path both asked for, a tile having
        // only Build fails. The next rule needs just one shared bit.
        if (s.ContainsTypes != 0 && (node.TileType & s.ContainsTypes) != s.ContainsTypes)
        {
            return false;
        }
        if (s.AnyTypes != 0 && (node.TileType & s.AnyTypes) == 0)
        {
            return false;
        }
        if (s.NotContainsTypes != 0 && (node.TileType & s.NotContainsTypes) != 0)
        {
            return false;
        }
        // Demanding a free node takes precedence; the occupier mask is then not consulted.
        if (s.NotOccupied)
        {
            if (node.OccupierType != PathTypes.None)
            {
                return false;
            }
        }
        else if (s.ContinesOccupier != 0 && !node.OccupierType.Is(s.ContinesOccupier))
        {
            return false;
        }
        // Null accepts locked and unlocked nodes alike; true or false demands that exact state.
        if (s.IsLockPath is bool locked && node.IsLockPath != locked)
        {
            return false;
        }
        // Despite its name, the setting turns away nodes with a totem ban or a live totem lock.
        if (s.IgnoreCantSpawnTotem && (node.CantSpawnTotem || node.TotemSpawnLocked))
        {
            return false;
        }
        if (s.NotInBlockRange && EntityManager.Instance is { } entities && entities.InBlockRange(node.CenterPosition))
        {
            return false;
        }
        // A free node skips the occupier lookup, and without a path manager the rule lets the node
        // pass.
        if (s.NotAnyEntityOccupied != 0 && node.OccupierType != PathTypes.None
            && SpawnManager.Instance?.PathManager?.GetOccupierEntitiesInNode(node) is { } occupiers)
        {
            foreach (Entity occupier in occupiers)
            {
                if ((occupier.Modifiers.Flags & s.NotAnyEntityOccupied) != 0)
                {
                    return false;
                }
            }
        }
        return Ignore is null || !Ignore.Contains(node);
    }
}
