using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

namespace Korv;

/// <summary>
/// Makes a level's art template by its name ("Level01_korvex" and the like), seeded by the name so
/// the same level always looks the same: the ground with hills, rocks and trees in its "Static"
/// child, the battle cameras (main, zoomed and their upright-screen variants) on its
/// <see cref="MapArt"/>, and under a <see cref="LevelArtCombineParent"/> the alternative pieces:
/// road pieces "road&lt;tile&gt;_&lt;mask&gt;" (with "_B" where towers may stand on the road) and
/// tower pads "tower&lt;tile&gt;_O". The pieces lie on the tiles of the tile map the level rows of the
/// art name: every piece the map's tile group variants name for the battle to show, or where they
/// name none, the road and pads of each group's first variant; at the connectors between groups a
/// road piece for every mask, as the variants met there decide it. Art of no map gets a seeded grid
/// of <see cref="Columns"/> by <see cref="Rows"/> tiles with one road across it.
/// </summary>
public static partial class MapArtGenerator
{
    /// <summary>Distance between two neighbouring tiles, as in the map files.</summary>
    public const float TileSize = MapGrid.TileSpacing;
    public const int Columns = 16, Rows = 10;

    public static readonly Color GroundColor = new(0.30f, 0.46f, 0.24f);
    public static readonly Color RoadColor = new(0.62f, 0.49f, 0.33f);
    public static readonly Color PadColor = new(0.56f, 0.56f, 0.6f);

    [GeneratedRegex(@"^[Ll]evel_?\d\d")]
    private static partial Regex LevelName();

    public static bool IsMapArtName(string name) => LevelName().IsMatch(name);

    /// <summary>A tile of the art: its id, its centre on the ground and its road mask.</summary>
    public sealed record Tile(int Id, Vector3 Position, string Mask);

    /// <summary>An alternative piece of the art: its name ("road12_0110", "road7_1010_B", "tower5_O") and its tile's centre.</summary>
    public sealed record Piece(string Name, Vector3 Position)
    {
        public bool IsRoad => Name.StartsWith("road", StringComparison.Ordinal);
    }

    /// <summary>
    /// The tiles of a level's art: its road tiles and tower pads (of the first variant of each tile
    /// group on a map), the connectors between tile groups that are road tiles, a route along the road
    /// from a start to a finish, the ground's centre and size that the tiles cover, and the pieces the
    /// art holds.
    /// </summary>
    public sealed record Layout(
        IReadOnlyList<Tile> Road,
        IReadOnlyList<Tile> Pads,
        IReadOnlyList<Tile> Connectors,
        IReadOnlyList<Vector3> Route,
        Vector3 Centre,
        Vector2 Size,
        string? MapName)
    {
        /// <summary>
        /// The art's pieces: on a map whose tile group variants name the pieces they show, every
        /// named piece; otherwise a road piece by its mask on every road tile and a pad on every
        /// build tile. A connector gets a road piece for each of the sixteen masks either way, as the
        /// variants met there decide its neighbours.
        /// </summary>
        public IReadOnlyList<Piece> Pieces { get; init; } = [];
    }

    private static int Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    /// <summary>The map whose level rows use the art, or null.</summary>
    public static string? MapOf(string artName) =>
        SettingsStorage.MapLevelNames.Order(StringComparer.Ordinal)
            .Select(SettingsStorage.GetMapLevelSettings)
            .FirstOrDefault(l => l is not null && string.Equals(l.PrefabName, artName, StringComparison.Ordinal) && !string.IsNullOrEmpty(l.MapName))?.MapName;

    /// <summary>The layout of a level's art: on its map's tiles when its map loads, else a seeded grid.</summary>
    public static Layout LayoutOf(string name) =>
        MapOf(name) is { } map && MapLoader.LoadMap(map) is { } tileMap ? MapLayout(map, tileMap) : GridLayout(name);

    /// <summary>The road mask of a tile among road tiles: lower z, lower x, higher z, higher x, as 0 and 1.</summary>
    public static string Mask(Vector3 at, IReadOnlyCollection<Vector3> road)
    {
        bool Road(float dx, float dz) => road.Any(p => MathF.Abs(p.X - (at.X + dx)) < TileSize * 0.25f && MathF.Abs(p.Z - (at.Z + dz)) < TileSize * 0.25f);
        return string.Concat(Road(0f, -TileSize) ? '1' : '0', Road(-TileSize, 0f) ? '1' : '0', Road(0f, TileSize) ? '1' : '0', Road(TileSize, 0f) ? '1' : '0');
    }

    private static Layout MapLayout(string mapName, TileMap tileMap)
    {
        var types = new Dictionary<int, TileTypes>();
        foreach (TileGroup group in tileMap.TileGroups)
        {
            if (MapLoader.LoadGroupSettings(mapName, group.TileGroupName, group.TileGroupName + "_1") is not { } variant)
            {
                continue;
            }
            foreach (TileSetting setting in variant.tileList)
            {
                types[setting.ID] = setting.TypeSL?.GetTypes() ?? TileTypes.Unknown;
            }
        }
        var tiles = tileMap.TileGroups.SelectMany(g => g.tileList).Where(t => t.Position is not null).ToList();
        Vector3 At(Korv.Tile t) => t.Position!.GetPosition();
        TileTypes TypeOf(Korv.Tile t) => types.GetValueOrDefault(t.ID);
        var roadTiles = tiles.Where(t => (TypeOf(t) & TileTypes.Path) != 0).ToList();
        Vector3[] roadPositions = [.. roadTiles.Select(At)];
        Tile ArtTile(Korv.Tile t) => new(t.ID, At(t), Mask(At(t), roadPositions));
        List<Tile> road = [.. roadTiles.Select(ArtTile)];
        List<Tile> pads = [.. tiles.Where(t => (TypeOf(t) & TileTypes.Build) != 0 && (TypeOf(t) & TileTypes.Path) == 0).Select(ArtTile)];
        List<Tile> connectors = [.. roadTiles.Where(t => t.IsGroupConnector).Select(ArtTile)];

        float minX = tiles.Min(t => At(t).X), maxX = tiles.Max(t => At(t).X);
        float minZ = tiles.Min(t => At(t).Z), maxZ = tiles.Max(t => At(t).Z);
        var centre = new Vector3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f);
        var size = new Vector2(maxX - minX + TileSize, maxZ - minZ + TileSize);
        Tile? start = road.FirstOrDefault(t => (types.GetValueOrDefault(t.Id) & TileTypes.Start) != 0);
        Tile? finish = road.FirstOrDefault(t => (types.GetValueOrDefault(t.Id) & TileTypes.Finish) != 0);

        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var positions = tiles.ToDictionary(t => t.ID, At);
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (TileGroup group in tileMap.TileGroups)
        {
            string folder = MapLoader.MAPS_FOLDER_PATH + mapName + "/" + group.TileGroupName;
            foreach (string path in Resources.GetPaths(folder))
            {
                if (MapLoader.LoadGroupSettings(mapName, group.TileGroupName, path[(path.LastIndexOf('/') + 1)..]) is { } variant)
                {
                    named.UnionWith(variant.enableLevelViews);
                }
            }
        }
        var pieces = new List<Piece>();
        var connectorIds = connectors.Select(c => c.Id).ToHashSet();
        if (named.Count > 0)
        {
            foreach (string name in named)
            {
                if (PieceTile(name) is int id && positions.TryGetValue(id, out Vector3 at) && !connectorIds.Contains(id))
                {
                    pieces.Add(new Piece(name, at));
                }
            }
        }
        else
        {
            pieces.AddRange(road.Where(t => !connectorIds.Contains(t.Id)).Select(t => new Piece("road" + t.Id.ToString(inv) + "_" + t.Mask, t.Position)));
            pieces.AddRange(pads.Select(t => new Piece("tower" + t.Id.ToString(inv) + "_O", t.Position)));
        }
        foreach (Tile connector in connectors)
        {
            for (int m = 0; m < 16; m++)
            {
                pieces.Add(new Piece("road" + connector.Id.ToString(inv) + "_" + Convert.ToString(m, 2).PadLeft(4, '0'), connector.Position));
            }
        }
        return new Layout(road, pads, connectors, Route(road, start, finish), centre, size, mapName) { Pieces = pieces };
    }

    /// <summary>The tile id a piece name gives after its "road" or "tower", or null.</summary>
    public static int? PieceTile(string name)
    {
        int at = name.StartsWith("road", StringComparison.Ordinal) ? 4 : name.StartsWith("tower", StringComparison.Ordinal) ? 5 : -1;
        if (at < 0)
        {
            return null;
        }
        int end = at;
        while (end < name.Length && char.IsAsciiDigit(name[end]))
        {
            end++;
        }
        return end > at && int.TryParse(name.AsSpan(at, end - at), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id) ? id : null;
    }

    /// <summary>The shortest walk over road tiles from the start to the finish (their centres), or none.</summary>
    private static List<Vector3> Route(List<Tile> road, Tile? start, Tile? finish)
    {
        if (start is null || finish is null)
        {
            return [];
        }
        var previous = new Dictionary<Tile, Tile?> { [start] = null };
        var queue = new Queue<Tile>([start]);
        while (queue.Count > 0 && !previous.ContainsKey(finish))
        {
            Tile at = queue.Dequeue();
            foreach (Tile next in road)
            {
                if (!previous.ContainsKey(next) && Vector3.Distance(next.Position, at.Position) < TileSize * 1.1f)
                {
                    previous[next] = at;
                    queue.Enqueue(next);
                }
            }
        }
        var route = new List<Vector3>();
        for (Tile? t = previous.ContainsKey(finish) ? finish : null; t is not null; t = previous[t])
        {
            route.Add(t.Position);
        }
        route.Reverse();
        return route;
    }

    /// <summary>The grid of art without a map: a road from left to right, winding up and down, with pads beside it.</summary>
    private static Layout GridLayout(string name)
    {
        var random = new Random(Seed(name));
        var cells = new List<(int Col, int Row)>();
        int row = Rows / 2;
        int col = 0;
        cells.Add((col, row));
        while (col < Columns - 1)
        {
            int run = 2 + random.Next(3);
            for (int i = 0; i < run && col < Columns - 1; i++) cells.Add((++col, row));
            if (col >= Columns - 1) break;
            int target = Math.Clamp(row + (random.Next(2) == 0 ? -1 : 1) * (2 + random.Next(2)), 1, Rows - 2);
            while (row != target) cells.Add((col, row += Math.Sign(target - row)));
        }
        var padCells = new List<(int, int)>();
        for (int i = 2; i < cells.Count - 1 && padCells.Count < 12; i += 3)
        {
            (int c, int r) = cells[i];
            foreach ((int dc, int dr) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
            {
                (int, int) p = (c + dc, r + dr);
                if (p.Item1 is >= 0 and < Columns && p.Item2 is >= 0 and < Rows && !cells.Contains(p) && !padCells.Contains(p))
                {
                    padCells.Add(p);
                    break;
                }
            }
        }
        static Vector3 Position(int c, int r) => new((c - (Columns - 1) / 2f) * TileSize, 0f, (r - (Rows - 1) / 2f) * TileSize);
        Vector3[] roadPositions = [.. cells.Select(t => Position(t.Col, t.Row))];
        Tile ArtTile((int Col, int Row) t) => new(t.Row * Columns + t.Col, Position(t.Col, t.Row), Mask(Position(t.Col, t.Row), roadPositions));
        List<Tile> road = [.. cells.Select(ArtTile)], pads = [.. padCells.Select(ArtTile)];
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return new Layout(road, pads, [], roadPositions, Vector3.Zero, new Vector2(Columns * TileSize, Rows * TileSize), null)
        {
            Pieces = [.. road.Select(t => new Piece("road" + t.Id.ToString(inv) + "_" + t.Mask, t.Position)),
                .. pads.Select(t => new Piece("tower" + t.Id.ToString(inv) + "_O", t.Position))],
        };
    }

    /// <summary>The art template of a level.</summary>
    public static SceneObject Make(string name)
    {
        var random = new Random(Seed(name) ^ 0x5bd1e995);
        Layout layout = LayoutOf(name);
        SceneObject root = SceneObject.CreateTemplate(name);
        MapArt art = root.AddComponent<MapArt>();

        // The cameras and the scenery scale with the ground the tiles cover (sixteen by ten tiles of
        // 100 units at scale 1).
        float width = layout.Size.X, depth = layout.Size.Y;
        float scale = MathF.Max(width / 1600f, depth / 1000f);
        // The main camera frames the tiles with a margin of ground; the zoomed one comes closer.
        float view = scale * 0.7f;
        Vector3 centre = layout.Centre;
        art.MainCamera = CameraNode(root, "MainCamera", centre, new Vector3(0f, 1080f, -900f) * view, 50f, active: true);
        art.ZoomedCamera = CameraNode(root, "ZoomedCamera", centre, new Vector3(0f, 760f, -640f) * view, 45f, active: false);
        art.MainCameraHorizontal = CameraNode(root, "MainCameraHorizontal", centre, new Vector3(0f, 1600f, -1300f) * view, 60f, active: false);
        art.ZoomedCameraHorizontal = CameraNode(root, "ZoomedCameraHorizontal", centre, new Vector3(0f, 1000f, -820f) * view, 55f, active: false);
        root.AddComponent<GameCameraController>();
        BoundMarkers(root, GameCameraController.BoundsName, centre, width * 0.55f, depth * 0.55f);
        BoundMarkers(root, GameCameraController.BoundsHorizontalName, centre, width * 0.55f, depth * 0.55f);

        SceneObject stat = root.AddChild("Static");
        TemplateGenerator.Part(stat, "ground", PrimitiveType.Plane, centre, new Vector3(width * 1.6f / 10f, 1f, depth * 1.8f / 10f),
            TemplateGenerator.MaterialFor(ShaderNames.Standard, GroundColor));
        Color rock = new(0.5f, 0.48f, 0.45f), trunk = new(0.4f, 0.28f, 0.18f), leaves = new(0.18f, 0.36f, 0.16f);
        for (int i = 0; i < 40; i++)
        {
            // Scenery stands around the playing field, not on it.
            float x = ((float)random.NextDouble() - 0.5f) * width * 1.5f;
            float z = ((float)random.NextDouble() - 0.5f) * depth * 1.7f;
            if (MathF.Abs(x) < width / 2f + 40f * scale && MathF.Abs(z) < depth / 2f + 40f * scale) continue;
            float s = (30f + (float)random.NextDouble() * 50f) * scale;
            var at = centre + new Vector3(x, 0f, z);
            if (random.Next(3) == 0)
            {
                TemplateGenerator.Part(stat, "rock" + i, PrimitiveType.Sphere, at + new Vector3(0f, s * 0.3f, 0f), new Vector3(s * 1.4f, s * 0.8f, s), TemplateGenerator.MaterialFor(ShaderNames.Standard, rock));
            }
            else
            {
                TemplateGenerator.Part(stat, "trunk" + i, PrimitiveType.Cylinder, at + new Vector3(0f, s * 0.5f, 0f), new Vector3(s * 0.25f, s * 0.5f, s * 0.25f), TemplateGenerator.MaterialFor(ShaderNames.Standard, trunk));
                TemplateGenerator.Part(stat, "crown" + i, PrimitiveType.Sphere, at + new Vector3(0f, s * 1.3f, 0f), new Vector3(s, s * 1.1f, s), TemplateGenerator.MaterialFor(ShaderNames.Standard, leaves));
            }
        }

        SceneObject pieces = root.AddChild("Art");
        pieces.AddComponent<LevelArtCombineParent>();
        Material road = TemplateGenerator.MaterialFor(ShaderNames.Standard, RoadColor);
        Material pad = TemplateGenerator.MaterialFor(ShaderNames.Standard, PadColor);
        foreach (Piece piece in layout.Pieces)
        {
            if (piece.IsRoad)
            {
                TemplateGenerator.Part(pieces, piece.Name, PrimitiveType.Cube, piece.Position + new Vector3(0f, 0.6f, 0f), new Vector3(TileSize, 1f, TileSize), road);
            }
            else
            {
                TemplateGenerator.Part(pieces, piece.Name, PrimitiveType.Cylinder, piece.Position + new Vector3(0f, 3f, 0f),
                    new Vector3(TileSize * 0.8f, 3f, TileSize * 0.8f), pad);
            }
        }
        return root;
    }

    /// <summary>The camera's bound corners on the ground, named in the order they go round.</summary>
    private static void BoundMarkers(SceneObject root, string name, Vector3 centre, float halfWidth, float halfDepth)
    {
        SceneObject bounds = root.AddChild(name);
        (float X, float Z)[] corners = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];
        for (int i = 0; i < corners.Length; i++)
        {
            bounds.AddChild("Bound" + i).Transform.Position = centre + new Vector3(corners[i].X * halfWidth, 0f, corners[i].Z * halfDepth);
        }
    }

    private static Camera CameraNode(SceneObject root, string name, Vector3 centre, Vector3 offset, float fov, bool active)
    {
        SceneObject obj = root.AddChild(name);
        obj.Transform.Position = centre + offset;
        obj.Transform.LookAt(centre + new Vector3(0f, 0f, 20f * offset.Y / 1080f));
        Camera cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClipPlane = 5f;
        cam.FarClipPlane = 6000f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.42f, 0.6f, 0.78f);
        obj.SetActive(active);
        return cam;
    }
}
