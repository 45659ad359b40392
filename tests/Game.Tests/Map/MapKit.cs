using System.Numerics;
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Map;

/// <summary>
/// The shipped content folder as the resource root, extra map files registered on top of it, and
/// every log record collected; a fresh world, so the map loader starts without kept configurations.
/// </summary>
public sealed class MapFixture : IDisposable
{
    private readonly ResourceRegistry _registry = new();
    private readonly Action<LogLevel, LogChannels, string>? _oldCallback;
    private readonly TextWriter? _oldConsole;
    private readonly World _world;

    public MapFixture()
    {
        _world = World.CreateForTests();
        Resources.ContentRoot = Repository.Content;
        Resources.AddProvider(_registry);
        _oldConsole = EngineLog.Output;
        EngineLog.Output = null;
        _oldCallback = Log.Callback;
        Log.Callback = (level, channel, line) => Records.Add((level, channel, line));
    }

    /// <summary>The checkout's content folder, as <see cref="Repository.Content"/>.</summary>
    public static string ContentFolder => Repository.Content;

    public List<(LogLevel Level, LogChannels Channel, string Line)> Records { get; } = [];

    public IEnumerable<string> Errors => Records.Where(r => r.Level == LogLevel.Error).Select(r => r.Line);

    /// <summary>Registers a map file by its resource path below the maps folder ("Bad/Bad").</summary>
    public MapFixture File(string pathBelowMaps, string text)
    {
        _registry.Register(MapLoader.MAPS_FOLDER_PATH + pathBelowMaps, text);
        return this;
    }

    public void Dispose()
    {
        Log.Callback = _oldCallback;
        EngineLog.Output = _oldConsole;
        Resources.Reset();
        _world.Dispose();
    }
}

/// <summary>
/// Boards drawn as text, one character per tile, 70 units apart (so only the four straight
/// neighbours link): 'S' start and 'F' finish (path tiles), 'o' path, 'x' path that must be locked,
/// 'b' build-path that must stay free, 'X' build-path that must be locked, 'O' an occupied path
/// tile, '#' a build tile, '.' terrain, ' ' no tile.
/// </summary>
public sealed class Board
{
    public Board(params string[] rows)
    {
        for (int z = 0; z < rows.Length; z++)
        {
            for (int x = 0; x < rows[z].Length; x++)
            {
                char c = rows[z][x];
                if (c == ' ')
                {
                    continue;
                }
                TileTypes type = c switch
                {
                    'S' => TileTypes.Path | TileTypes.Start,
                    'F' => TileTypes.Path | TileTypes.Finish,
                    'o' or 'x' or 'O' => TileTypes.Path,
                    'b' or 'X' => TileTypes.Path | TileTypes.Build,
                    '#' => TileTypes.Build,
                    '.' => TileTypes.Terrain,
                    _ => throw new ArgumentException($"unknown board character '{c}'"),
                };
                var node = new Node { Name = $"{x},{z}", TileType = type, CenterPosition = new Vector3(x * 70f, 0f, z * 70f) };
                Nodes.Add(node);
                Marks[node] = c;
            }
        }
        foreach (Node node in Nodes)
        {
            Node[] near = [.. Nodes.Where(n => n != node && Vector3.Distance(n.CenterPosition, node.CenterPosition) < TileMap.NeighborDistance)];
            node.Neighbors = near.Length > 0 ? near : null;
        }
    }

    public List<Node> Nodes { get; } = [];

    public Dictionary<Node, char> Marks { get; } = [];

    public Node this[string name] => Nodes.Single(n => n.Name == name);

    public IEnumerable<Node> Marked(params char[] marks) => Nodes.Where(n => marks.Contains(Marks[n]));

    public Node Start => Marked('S').First();

    public Node Finish => Marked('F').First();

    /// <summary>One path from every start to the first finish.</summary>
    public PathSettings[] Paths() =>
        [.. Marked('S').Select((s, i) => new PathSettings((i + 1).ToString(), [s.Name, Finish.Name]))];

    /// <summary>
    /// Whether some start loses every way to the finish when <paramref name="removed"/> and the
    /// occupied tiles are walls: a plain flood over the path tiles.
    /// </summary>
    public bool WouldCut(Node removed)
    {
        foreach (Node start in Marked('S'))
        {
            var seen = new HashSet<Node> { start };
            var queue = new Queue<Node>([start]);
            while (queue.Count > 0)
            {
                foreach (Node next in queue.Dequeue().Neighbors ?? [])
                {
                    if (next.IsPathNode && next != removed && Marks[next] != 'O' && seen.Add(next))
                    {
                        queue.Enqueue(next);
                    }
                }
            }
            if (!seen.Contains(Finish))
            {
                return true;
            }
        }
        return false;
    }
}
