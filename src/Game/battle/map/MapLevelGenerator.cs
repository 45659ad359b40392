using System.Globalization;
using OstrelLog;

namespace Korv;

/// <summary>
/// Makes battle levels for world-map points. This holds the reading of a level's map: its nodes with
/// the tile types of the level's chosen tile-group variants; the topology choice, paths, start
/// entities and waves come with the level generation work.
/// </summary>
public static partial class MapLevelGenerator
{
    /// <summary>
    /// The nodes of the level's map by name, each with the tile type its group's chosen variant gives
    /// it; nodes no variant names keep the map's (no flags). Empty when the map cannot be read; a
    /// variant that cannot be read leaves its group's nodes as they are.
    /// </summary>
    public static Dictionary<string, Node> GetMapNodes(MapLevel mapLevel)
    {
        ArgumentNullException.ThrowIfNull(mapLevel);
        var nodes = new Dictionary<string, Node>(StringComparer.Ordinal);
        if (MapLoader.LoadMap(mapLevel.MapName) is not { } map)
        {
            return nodes;
        }
        foreach (Node node in map.GetNodes())
        {
            nodes[node.Name] = node;
        }
        foreach (GroupSetting? group in mapLevel.Groups ?? [])
        {
            if (group is null || MapLoader.LoadGroupSettings(mapLevel.MapName, group.Name, group.SettingName) is not { } settings)
            {
                continue;
            }
            foreach (TileSetting tile in settings.tileList)
            {
                if (nodes.TryGetValue(tile.ID.ToString(CultureInfo.InvariantCulture), out Node? node))
                {
                    node.TileType = tile.Type;
                }
                else
                {
                    Log.Error(LogChannels.Generator, " Cant find node " + tile.ID + " : ");
                }
            }
        }
        return nodes;
    }
}
