namespace Korv;

/// <summary>
/// The per-battle spawn manager. This holds its single-instance life and what the battle views ask
/// of the map: the build nodes and the spawn routes shown as path hints. Waves, timing, spawning and
/// the laying out of the routes from the route table with its shortest paths come with the spawn
/// manager work, which fills <see cref="Nodes"/> and <see cref="SpawnRoutes"/>.
/// </summary>
public partial class SpawnManager
{
    private List<Node>? _buildNodes;

    public static SpawnManager? Instance { get; private set; }

    public static void Init()
    {
        if (Instance is not null)
        {
            throw new InvalidOperationException("SpawnManager already created!");
        }
        Instance = new SpawnManager();
    }

    public static void Dispose()
    {
        if (Instance is null)
        {
            throw new InvalidOperationException("SpawnManager already disposed!");
        }
        Instance = null;
    }

    static SpawnManager() => Engine.World.RegisterStaticReset(() => Instance = null);

    /// <summary>The battle's path manager over <see cref="Nodes"/>, or null before the map is set up.</summary>
    public PathManager? PathManager { get; set; }

    /// <summary>Every node of the battle map.</summary>
    public List<Node> Nodes { get; } = [];

    /// <summary>
    /// The stretches of the current spawn routes in display order, one record per stretch between
    /// two waypoints; null when the map has no route table.
    /// </summary>
    public List<PathHint>? SpawnRoutes { get; set; }

    /// <summary>The records of the current routes, or null when there is no route table or no route.</summary>
    public List<PathHint>? GetSpawningPathes() => SpawnRoutes is { Count: > 0 } routes ? [.. routes] : null;

    /// <summary>The map's nodes whose tile type has the build flag; computed on first use and kept.</summary>
    public List<Node> GetBuildNodes() => _buildNodes ??= Nodes.FindAll(n => n.IsBuildNode);
}
