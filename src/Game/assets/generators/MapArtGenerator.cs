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
    public static readonly Color PadColor = new(0.62f, 0.6f, 0.55f);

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

    /// <summary>The kinds of scenery a biome sets around the playing field.</summary>
    public enum Prop
    {
        Tree,
        Rock,
        Bush,
        Reed,
        Pool,
        Mesa,
        Cactus,
        Dune,
        IceSpike,
        Pine,
        Lava,
        Spire,
        Column,
        Block,
        Wall,
        Turret,
    }

    /// <summary>
    /// A biome's look: the ground and a second tone of it for patches, the road, the pads and their
    /// rim, the props' own colours, the sky the cameras clear to, the flat ambient light, the props
    /// set around the field (a kind drawn as often as it is listed), and whether its pads are wooden.
    /// </summary>
    public sealed record BiomeLook(Color Ground, Color Patch, Color Road, Color Pad, Color PadRim, Color Stone, Color Wood, Color Leaves,
        Color Accent, Color Sky, Color32 Ambient, Prop[] Props, bool WoodPads = false);

    /// <summary>The look of every biome. Meadow keeps the plain art's colours.</summary>
    public static BiomeLook LookOf(Biome biome) => biome switch
    {
        Biome.Marsh => new(new(0.22f, 0.4f, 0.3f), new(0.18f, 0.33f, 0.27f), new(0.56f, 0.45f, 0.3f), new(0.58f, 0.6f, 0.62f), new(0.38f, 0.4f, 0.34f),
            new(0.4f, 0.42f, 0.38f), new(0.32f, 0.26f, 0.18f), new(0.56f, 0.52f, 0.26f), new(0.2f, 0.33f, 0.36f), new(0.52f, 0.6f, 0.58f), new(44, 52, 44, 255),
            [Prop.Reed, Prop.Reed, Prop.Pool, Prop.Tree], WoodPads: true),
        Biome.Hills => new(new(0.5f, 0.68f, 0.24f), new(0.44f, 0.6f, 0.22f), new(0.68f, 0.55f, 0.37f), new(0.7f, 0.66f, 0.58f), new(0.5f, 0.46f, 0.4f),
            new(0.58f, 0.56f, 0.5f), new(0.42f, 0.3f, 0.18f), new(0.27f, 0.44f, 0.2f), new(0.78f, 0.72f, 0.3f), new(0.5f, 0.72f, 0.9f), new(36, 36, 30, 255),
            [Prop.Bush, Prop.Bush, Prop.Rock, Prop.Tree]),
        Biome.Canyon => new(new(0.72f, 0.4f, 0.22f), new(0.64f, 0.34f, 0.2f), new(0.86f, 0.68f, 0.46f), new(0.46f, 0.42f, 0.44f), new(0.32f, 0.26f, 0.26f),
            new(0.6f, 0.3f, 0.18f), new(0.46f, 0.3f, 0.2f), new(0.5f, 0.5f, 0.26f), new(0.8f, 0.5f, 0.3f), new(0.88f, 0.7f, 0.52f), new(64, 36, 22, 255),
            [Prop.Mesa, Prop.Mesa, Prop.Rock, Prop.Rock]),
        Biome.Desert => new(new(0.86f, 0.75f, 0.49f), new(0.8f, 0.68f, 0.42f), new(0.72f, 0.52f, 0.32f), new(0.6f, 0.56f, 0.52f), new(0.44f, 0.38f, 0.32f),
            new(0.7f, 0.6f, 0.44f), new(0.5f, 0.38f, 0.24f), new(0.3f, 0.52f, 0.26f), new(0.84f, 0.72f, 0.46f), new(0.62f, 0.78f, 0.92f), new(62, 54, 36, 255),
            [Prop.Cactus, Prop.Cactus, Prop.Dune, Prop.Rock]),
        Biome.Glacier => new(new(0.86f, 0.9f, 0.95f), new(0.78f, 0.85f, 0.93f), new(0.52f, 0.6f, 0.72f), new(0.36f, 0.4f, 0.52f), new(0.24f, 0.27f, 0.36f),
            new(0.62f, 0.68f, 0.76f), new(0.34f, 0.26f, 0.2f), new(0.16f, 0.32f, 0.28f), new(0.62f, 0.82f, 0.95f), new(0.72f, 0.82f, 0.93f), new(40, 52, 74, 255),
            [Prop.IceSpike, Prop.IceSpike, Prop.Pine, Prop.Rock]),
        Biome.Volcano => new(new(0.22f, 0.13f, 0.11f), new(0.3f, 0.16f, 0.12f), new(0.5f, 0.28f, 0.18f), new(0.56f, 0.52f, 0.5f), new(0.3f, 0.26f, 0.25f),
            new(0.15f, 0.13f, 0.13f), new(0.2f, 0.15f, 0.12f), new(0.3f, 0.22f, 0.16f), new(1f, 0.42f, 0.1f), new(0.36f, 0.16f, 0.12f), new(86, 32, 22, 255),
            [Prop.Spire, Prop.Spire, Prop.Lava, Prop.Rock]),
        Biome.Ruins => new(new(0.6f, 0.56f, 0.38f), new(0.52f, 0.5f, 0.34f), new(0.72f, 0.71f, 0.7f), new(0.36f, 0.34f, 0.52f), new(0.24f, 0.22f, 0.34f),
            new(0.74f, 0.72f, 0.66f), new(0.4f, 0.3f, 0.2f), new(0.3f, 0.42f, 0.22f), new(0.6f, 0.58f, 0.5f), new(0.56f, 0.63f, 0.68f), new(34, 34, 40, 255),
            [Prop.Column, Prop.Column, Prop.Block, Prop.Bush]),
        Biome.Citadel => new(new(0.3f, 0.33f, 0.5f), new(0.36f, 0.39f, 0.56f), new(0.62f, 0.5f, 0.35f), new(0.68f, 0.66f, 0.74f), new(0.5f, 0.48f, 0.56f),
            new(0.52f, 0.5f, 0.48f), new(0.36f, 0.28f, 0.22f), new(0.24f, 0.34f, 0.22f), new(0.68f, 0.16f, 0.16f), new(0.32f, 0.34f, 0.48f), new(30, 30, 48, 255),
            [Prop.Wall, Prop.Turret, Prop.Block]),
        Biome.Woods => new(new(0.1f, 0.28f, 0.16f), new(0.14f, 0.33f, 0.18f), new(0.5f, 0.4f, 0.28f), new(0.5f, 0.5f, 0.46f), new(0.32f, 0.32f, 0.3f),
            new(0.44f, 0.44f, 0.4f), new(0.36f, 0.24f, 0.14f), new(0.12f, 0.3f, 0.14f), new(0.86f, 0.64f, 0.26f), new(0.46f, 0.6f, 0.52f), new(30, 40, 30, 255),
            [Prop.Pine, Prop.Pine, Prop.Tree, Prop.Bush], WoodPads: true),
        _ => new(GroundColor, new(0.34f, 0.5f, 0.26f), RoadColor, PadColor, new(0.44f, 0.42f, 0.38f),
            new(0.5f, 0.48f, 0.45f), new(0.4f, 0.28f, 0.18f), new(0.18f, 0.36f, 0.16f), new(0.9f, 0.8f, 0.3f), new(0.42f, 0.6f, 0.78f), new(29, 32, 34, 255),
            [Prop.Tree, Prop.Tree, Prop.Rock]),
    };

    /// <summary>
    /// The art template of a level by its art name: a level art's name ("Level04_korvex"), dressed for
    /// a biome when the name carries one ("Level04_korvex@Canyon", see <see cref="Biomes.ArtName"/>).
    /// </summary>
    public static SceneObject Make(string name)
    {
        (string levelArt, Biome biome) = Biomes.SplitArtName(name);
        BiomeLook look = LookOf(biome);
        var random = new Random(Seed(name) ^ 0x5bd1e995);
        Layout layout = LayoutOf(levelArt);
        SceneObject root = SceneObject.CreateTemplate(name);
        MapArt art = root.AddComponent<MapArt>();
        art._ambientLight = look.Ambient;

        // The scenery scales with the ground the tiles cover (sixteen by ten tiles of 100 units at
        // scale 1); the cameras do not: they stand as near as a phone's battle does, so a tower is
        // tall enough to read, and a board larger than the view is panned within its bounds.
        float width = layout.Size.X, depth = layout.Size.Y;
        float scale = MathF.Max(width / 1600f, depth / 1000f);
        Vector3 centre = layout.Centre;
        // The cameras look at the middle of the build tiles, where the player acts first; the bounds
        // stay around the whole board, whose every part the view pans to.
        Vector3 focus = layout.Pads.Count > 0
            ? new Vector3(layout.Pads.Average(p => p.Position.X), 0f, layout.Pads.Average(p => p.Position.Z))
            : centre;
        art.MainCamera = CameraNode(root, "MainCamera", focus, Pose(MainDistance * 1.35f, 52f), 50f, active: true, look.Sky);
        art.ZoomedCamera = CameraNode(root, "ZoomedCamera", focus, Pose(ZoomedDistance * 1.35f, 50f), 45f, active: false, look.Sky);
        art.MainCameraHorizontal = CameraNode(root, "MainCameraHorizontal", focus, Pose(MainHorizontalDistance, MainPitch), MainFieldOfView, active: false, look.Sky);
        art.ZoomedCameraHorizontal = CameraNode(root, "ZoomedCameraHorizontal", focus, Pose(ZoomedHorizontalDistance, 46f), ZoomedFieldOfView, active: false, look.Sky);
        art.PanHeadroom = PanHeadroom;
        root.AddComponent<GameCameraController>();
        BoundMarkers(root, GameCameraController.BoundsName, centre, width * 0.55f, depth * 0.55f);
        BoundMarkers(root, GameCameraController.BoundsHorizontalName, centre, width * 0.55f, depth * 0.55f);

        SceneObject stat = root.AddChild("Static");
        // The ground: a colour grid of soft blotches over the board and round it, and past it ground of one tint
        // reaching so far that no view of the battle shows its edge.
        Material groundMaterial = TemplateGenerator.MaterialFor(ShaderNames.Standard, GroundMaterialColor(look), GroundQueue);
        SceneObject ground = stat.AddChild("ground");
        ground.Transform.Position = centre;
        MeshRenderer groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = GroundMesh(look, centre, width, depth, Seed(name));
        groundRenderer.SharedMaterial = groundMaterial;
        StrewLitter(stat.AddChild("Litter"), biome, look, layout, new Random(Seed(name) ^ 0x2c1b3c6d));
        if (biome == Biome.Meadow)
        {
            MeadowScenery(stat, look, random, centre, width, depth, scale);
        }
        else
        {
            Scenery(stat, look, random, centre, width, depth, scale);
        }

        SceneObject pieces = root.AddChild("Art");
        pieces.AddComponent<LevelArtCombineParent>();
        Material road = TemplateGenerator.MaterialFor(ShaderNames.Standard, look.Road);
        // The road's verges: two low steps along every edge of the road that borders no road, from the road's
        // colour towards the ground's, so the road's edge fades into the ground instead of a hard line.
        // They are of the litter's white material, their colours in their vertices, so they are drawn with it at once.
        Material verges = TemplateGenerator.MaterialFor(ShaderNames.Standard, Color.White);
        Mesh vergeStrip = Tinted(FlatSquare(), Color.Lerp(look.Road, look.Ground, RoadVergeBlends[0])),
            outerStrip = Tinted(FlatSquare(), Color.Lerp(look.Road, look.Ground, RoadVergeBlends[1]));
        PadMaterials padMaterials = PadMaterialsOf(biome, look);
        foreach (Piece piece in layout.Pieces)
        {
            if (piece.IsRoad)
            {
                MeshRenderer top = TemplateGenerator.Part(pieces, piece.Name, PrimitiveType.Cube, piece.Position + new Vector3(0f, 0.6f, 0f), new Vector3(TileSize, 1f, TileSize), road);
                RoadVerges(top.SceneObject, PieceMask(piece.Name), verges, vergeStrip, outerStrip);
            }
            else
            {
                Pad(pieces, piece.Name, piece.Position, padMaterials);
            }
        }
        return root;
    }

    /// <summary>How far the horizontal main camera stands from the point it looks at, in world units.</summary>
    public const float MainDistance = 490f;

    /// <summary>How far the horizontal zoomed camera stands from the point it looks at.</summary>
    public const float ZoomedDistance = 320f;

    /// <summary>How far the horizontal main camera looks down, in degrees from the horizon.</summary>
    public const float MainPitch = 48f;

    /// <summary>
    /// The horizontal main camera's vertical field of view in degrees. A narrow lens standing far back:
    /// with a wide one standing near, upright things fan out from the point straight under the camera,
    /// so a tower or a tree near the view's side would lie down on the ground.
    /// </summary>
    public const float MainFieldOfView = 35f;

    /// <summary>The horizontal zoomed camera's vertical field of view in degrees.</summary>
    public const float ZoomedFieldOfView = 32f;

    /// <summary>
    /// How far the horizontal cameras stand back: as far as keeps the ground at the view's centre as large
    /// as a 60° (zoomed: 55°) lens would show it from <see cref="MainDistance"/> (<see cref="ZoomedDistance"/>).
    /// </summary>
    public static readonly float MainHorizontalDistance = SameScaleDistance(MainDistance, 60f, MainFieldOfView),
        ZoomedHorizontalDistance = SameScaleDistance(ZoomedDistance, 55f, ZoomedFieldOfView);

    private static float SameScaleDistance(float distance, float wideFov, float fov) =>
        distance * MathF.Tan(wideFov * MathF.PI / 360f) / MathF.Tan(fov * MathF.PI / 360f);

    /// <summary>
    /// How far above the main camera (as a share of its distance to the board's centre, along its
    /// line of sight) the apex of the camera's bound pyramid lies: a headroom of 1 lets the fully
    /// zoomed-out view pan half of the bounds' extent.
    /// </summary>
    public const float PanHeadroom = 1.5f;

    /// <summary>A camera's offset from the point it looks at: behind it (lower z) and above it.</summary>
    private static Vector3 Pose(float distance, float pitchDegrees)
    {
        float pitch = pitchDegrees * MathF.PI / 180f;
        return new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
    }

    /// <summary>How far the road's two verges reach out from its edge, as a share of a tile.</summary>
    public static readonly float[] RoadVergeReach = [0.05f, 0.12f];

    /// <summary>The road mask a road piece's name carries ("road12_0110_B": "0110"), or null.</summary>
    public static string? PieceMask(string name)
    {
        int at = name.IndexOf('_', StringComparison.Ordinal);
        return at > 0 && name.Length >= at + 5 && name.AsSpan(at + 1, 4).IndexOfAnyExcept('0', '1') < 0 ? name.Substring(at + 1, 4) : null;
    }

    /// <summary>The ground-plane directions of a road mask's four sides, in the mask's order.</summary>
    private static readonly (float X, float Z)[] MaskSides = [(0f, -1f), (-1f, 0f), (0f, 1f), (1f, 0f)];

    /// <summary>
    /// The verges of a road piece: along each side its mask gives no road neighbour, a low strip in a blend
    /// of road and ground, and a lower, wider one nearer the ground's colour; none lies under the road itself.
    /// </summary>
    private static void RoadVerges(SceneObject piece, string? mask, Material material, Mesh inner, Mesh outer)
    {
        if (mask is null) return;
        for (int i = 0; i < MaskSides.Length; i++)
        {
            if (mask[i] != '0') continue;
            var (dx, dz) = MaskSides[i];
            string side = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // In the piece's own (scaled) space: a unit is a tile across and the road's height up; the strips run
            // past the corners, so two open sides meet.
            for (int k = 0; k < 2; k++)
            {
                float width = RoadVergeReach[k], along = 1f + 2f * RoadVergeReach[1];
                float at = 0.5f + width / 2f;
                Vector3 size = dx != 0f ? new Vector3(width, k == 0 ? 0.6f : 0.3f, along) : new Vector3(along, k == 0 ? 0.6f : 0.3f, width);
                // A verge is a strip's top at the height its step reached (a few hundredths of a tile above the ground, too
                // low for its sides to show at the battle's camera).
                TemplateGenerator.Part(piece, (k == 0 ? "verge" : "verge_outer") + side, PrimitiveType.Cube,
                    new Vector3(dx * at, k == 0 ? 0.1f : -0.2f, dz * at), size, material).Mesh = k == 0 ? inner : outer;
            }
        }
    }

    /// <summary>How far each verge's colour lies from the road's towards the ground's.</summary>
    public static readonly float[] RoadVergeBlends = [0.3f, 0.62f];

    /// <summary>
    /// The faces of the unit cube whose outward normals <paramref name="keep"/> picks, moved by <paramref name="shift"/>:
    /// the board's low parts show only some faces at the battle's camera, and the others' vertices cost the drawing for nothing.
    /// </summary>
    public static Mesh CubeFaces(string name, Func<Vector3, bool> keep, Vector3 shift)
    {
        Mesh cube = Mesh.CreatePrimitive(PrimitiveType.Cube);
        Vector3[] v = cube.Vertices, n = cube.Normals;
        Vector2[] uv = cube.Uv;
        int[] t = cube.Triangles;
        var map = new int[v.Length];
        Array.Fill(map, -1);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (int k = 0; k < t.Length; k += 3)
        {
            if (!keep(n[t[k]]) || !keep(n[t[k + 1]]) || !keep(n[t[k + 2]])) continue;
            for (int j = 0; j < 3; j++)
            {
                int i = t[k + j];
                if (map[i] < 0)
                {
                    map[i] = vertices.Count;
                    vertices.Add(v[i] + shift);
                    normals.Add(n[i]);
                    uvs.Add(uv.Length > i ? uv[i] : Vector2.Zero);
                }
                triangles.Add(map[i]);
            }
        }
        var mesh = new Mesh { Name = name, Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uvs.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A unit square facing up at the origin: the cube's top face brought down to its middle.</summary>
    public static Mesh FlatSquare() => CubeFaces("flat_square", n => n.Y > 0.5f, new Vector3(0f, -0.5f, 0f));

    /// <summary>The unit cube without its bottom face, for parts that stand on something and never show their underside.</summary>
    public static Mesh OpenBox() => CubeFaces("open_box", n => n.Y > -0.5f, Vector3.Zero);

    /// <summary>The materials of a biome's build pads: the cap, its inset top, the plinth's stone, its foot, the glowing joint of the volcano's, and the planks of the wooden ones.</summary>
    public sealed record PadMaterials(Material Cap, Material Top, Material Stone, Material Foot, Material? Joint, Material? Planks)
    {
        /// <summary>The flat disc of the wooden pads' socket, shared by the art's pads.</summary>
        public Mesh Disc { get; } = FlatDisc(16);

        /// <summary>
        /// The foundation ring: a flat band round a hole of <see cref="PadSocketShare"/> of its width, through which the
        /// flagstones show where a socket of their stone lay over the ring's middle.
        /// </summary>
        public Mesh Band { get; } = FlatBand(16, PadSocketShare);

        /// <summary>
        /// The flagstones' joints: flat strips from the ring out to the slab's edge (a gap of <see cref="PadJointGap"/>
        /// of their length in the middle, under the ring, where they would never show).
        /// </summary>
        public Mesh Square { get; } = SplitStrip(PadJointGap);

        /// <summary>
        /// The corner stones, the planks and the flagstones' slab: they stand on the cap, so they need no bottom, nor the north
        /// face the battle's cameras never see.
        /// </summary>
        public Mesh Box { get; } = SeenOpenBox();

        /// <summary>
        /// The plinth's courses and the volcano's joint: only their sides show, the cap covering their tops and the foot their
        /// bottoms, and of them only those the battle's cameras see.
        /// </summary>
        public Mesh Sides { get; } = SeenSides();

        /// <summary>The stone capstone: its sides and the rim of its top round the flagstones' slab, which covers the rest.</summary>
        public Mesh CapBox { get; } = FrameBox(PadSlab / PadCap);

        /// <summary>The wooden pads' capstone: its sides and the rim of its top round the planks (the slits between them are <see cref="Flat"/> tops).</summary>
        public Mesh PlankedCapBox { get; } = FrameBox((2f * PlankStep + PlankWidth) / PadCap, PlankLength / PadCap);

        /// <summary>A flat top, for the capstone's top in the slits between the planks.</summary>
        public Mesh Flat { get; } = FlatSquare();

        /// <summary>The foot's box, its stone's colour in its vertices (the foot's material is white).</summary>
        public required Mesh FootBox { get; init; }
    }

    /// <summary>A wooden pad's planks: their width, the step from one to the next and their length, as shares of the plinth's width.</summary>
    public const float PlankWidth = 0.26f, PlankStep = 0.29f, PlankLength = 0.9f;

    /// <summary>The capstone's width, the flagstones' slab's and the foot's, as shares of the plinth's.</summary>
    public const float PadCap = 1.04f, PadSlab = 0.84f, PadFoot = 1.1f;

    /// <summary>The share of the foundation ring's width its hole (where its socket lay) takes.</summary>
    public const float PadSocketShare = 0.5f / 0.64f;

    /// <summary>The share of a flagstone joint's length left out in its middle: inside the ring, which meets its ends.</summary>
    public const float PadJointGap = 0.64f / 0.84f;

    /// <summary>The unit cube's four sides without its top and bottom, for a part whose top and bottom something else covers.</summary>
    public static Mesh BoxSides() => CubeFaces("box_sides", n => MathF.Abs(n.Y) < 0.5f, Vector3.Zero);

    /// <summary>
    /// Whether a face of an upright, unturned part of the board can be seen from the battle's cameras: they all stand south
    /// of what they show and look north and down, their lowest view ray short of straight down (see the cameras' poses),
    /// so a face whose outward normal points north (higher z) always turns its back on them.
    /// </summary>
    public static bool SeenFromTheBattle(Vector3 normal) => normal.Z < 0.5f;

    /// <summary><see cref="OpenBox"/> without its north face, which the battle's cameras never see (<see cref="SeenFromTheBattle"/>).</summary>
    public static Mesh SeenOpenBox() => CubeFaces("seen_open_box", n => n.Y > -0.5f && SeenFromTheBattle(n), Vector3.Zero);

    /// <summary><see cref="BoxSides"/> without the north side, which the battle's cameras never see (<see cref="SeenFromTheBattle"/>).</summary>
    public static Mesh SeenSides() => CubeFaces("seen_sides", n => MathF.Abs(n.Y) < 0.5f && SeenFromTheBattle(n), Vector3.Zero);

    /// <summary>
    /// The unit cube's sides and the rim of its top round a square hole <paramref name="hole"/> of its width across, for a
    /// part on whose top a smaller one stands: the hole is where that one covers it (no bottom either).
    /// </summary>
    public static Mesh FrameBox(float hole) => FrameBox(hole, hole);

    /// <summary>
    /// The unit cube's sides and the rim of its top round a hole <paramref name="holeX"/> by <paramref name="holeZ"/> of its
    /// width across; of the sides only those the battle's cameras see (<see cref="SeenFromTheBattle"/>).
    /// </summary>
    public static Mesh FrameBox(float holeX, float holeZ)
    {
        Mesh sides = SeenSides();
        var vertices = new List<Vector3>(sides.Vertices);
        var normals = new List<Vector3>(sides.Normals);
        var uv = new List<Vector2>(sides.Uv);
        var triangles = new List<int>(sides.Triangles);
        (float X, float Z)[] corners = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];
        int first = vertices.Count;
        foreach ((float rx, float rz) in new[] { (0.5f, 0.5f), (holeX / 2f, holeZ / 2f) })
        {
            foreach ((float x, float z) in corners)
            {
                vertices.Add(new Vector3(x * rx, 0.5f, z * rz));
                normals.Add(Vector3.UnitY);
                uv.Add(new Vector2(0.5f + x * rx, 0.5f + z * rz));
            }
        }
        // Between each outer edge and the hole's edge beside it a quad, wound so it faces up.
        for (int k = 0; k < 4; k++)
        {
            int o0 = first + k, o1 = first + (k + 1) % 4, i0 = first + 4 + k, i1 = first + 4 + (k + 1) % 4;
            UpFacing(vertices, triangles, o0, o1, i1);
            UpFacing(vertices, triangles, o0, i1, i0);
        }
        var mesh = new Mesh { Name = "frame_box", Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    // Adds a triangle of a flat top, its corners ordered so that (b - a) x (c - a) points up, as the meshes' faces point out.
    private static void UpFacing(List<Vector3> vertices, List<int> triangles, int a, int b, int c)
    {
        bool up = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Y > 0f;
        triangles.Add(a);
        triangles.Add(up ? b : c);
        triangles.Add(up ? c : b);
    }

    /// <summary>
    /// A flat band a unit across facing up, of <paramref name="slices"/> sides, round a hole <paramref name="hole"/> of its
    /// width across: a disc whose middle something under it shows.
    /// </summary>
    public static Mesh FlatBand(int slices, float hole)
    {
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int l = 0; l < slices; l++)
        {
            float a = MathF.Tau * l / slices;
            foreach (float r in new[] { 0.5f, hole / 2f })
            {
                vertices.Add(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r));
                uv.Add(new Vector2(0.5f + MathF.Cos(a) * r, 0.5f + MathF.Sin(a) * r));
            }
        }
        var triangles = new List<int>();
        for (int l = 0; l < slices; l++)
        {
            int o0 = 2 * l, i0 = 2 * l + 1, o1 = 2 * ((l + 1) % slices), i1 = o1 + 1;
            UpFacing(vertices, triangles, o0, o1, i1);
            UpFacing(vertices, triangles, o0, i1, i0);
        }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh { Name = "flat_band", Vertices = vertices.ToArray(), Normals = normals, Uv = uv.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A flat strip a unit long (along x) and a unit wide facing up, but for a gap <paramref name="gap"/> of its length in
    /// its middle: two quads from its ends inwards.
    /// </summary>
    public static Mesh SplitStrip(float gap)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (float side in new[] { -1f, 1f })
        {
            int first = vertices.Count;
            foreach (float x in new[] { gap / 2f, 0.5f })
            {
                vertices.Add(new Vector3(side * x, 0f, -0.5f));
                vertices.Add(new Vector3(side * x, 0f, 0.5f));
            }
            UpFacing(vertices, triangles, first, first + 1, first + 3);
            UpFacing(vertices, triangles, first, first + 3, first + 2);
        }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        var uv = vertices.Select(v => new Vector2(v.X + 0.5f, v.Z + 0.5f)).ToArray();
        var mesh = new Mesh { Name = "split_strip", Vertices = vertices.ToArray(), Normals = normals, Uv = uv, Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A flat disc a unit across facing up, of <paramref name="slices"/> sides: the foundation ring and its socket
    /// show only their tops, so they need no sides or bottom (a cylinder's are four fifths of its vertices).
    /// </summary>
    public static Mesh FlatDisc(int slices)
    {
        var vertices = new Vector3[slices + 2];
        var normals = new Vector3[slices + 2];
        var uv = new Vector2[slices + 2];
        vertices[0] = Vector3.Zero;
        for (int l = 0; l <= slices; l++)
        {
            float a = MathF.Tau * l / slices;
            vertices[l + 1] = new Vector3(MathF.Cos(a) * 0.5f, 0f, MathF.Sin(a) * 0.5f);
            uv[l + 1] = new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f);
        }
        Array.Fill(normals, Vector3.UnitY);
        uv[0] = new Vector2(0.5f, 0.5f);
        var triangles = new int[slices * 3];
        for (int l = 0; l < slices; l++)
        {
            // Clockwise seen from above, so the face looks up.
            triangles[l * 3] = 0;
            triangles[l * 3 + 1] = l + 2;
            triangles[l * 3 + 2] = l + 1;
        }
        var mesh = new Mesh { Name = "pad_disc", Vertices = vertices, Normals = normals, Uv = uv, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The pad materials of a biome: its stones, and a joint glowing in the volcano's.</summary>
    public static PadMaterials PadMaterialsOf(Biome biome, BiomeLook look)
    {
        Material M(Color c) => TemplateGenerator.MaterialFor(ShaderNames.Standard, c);
        // The foot is of the white material the litter and the verges share, its darker stone in its vertices, so it is drawn with them.
        Material foot = M(Color.White);
        Material? joint = biome == Biome.Volcano ? TemplateGenerator.MaterialFor(ShaderNames.Unlit, look.Accent) : null;
        // The capstone is of the courses' stone (one material the fewer to draw), the flagstones on it of the pad's lighter one.
        Material stone = M(look.PadRim);
        return new PadMaterials(stone, M(look.Pad), stone, foot, joint, look.WoodPads ? M(look.Wood) : null)
        {
            FootBox = Tinted(FrameBox(1f / PadFoot), Color.Lerp(look.PadRim, Color.Black, 0.35f)),
        };
    }

    /// <summary>
    /// A build pad: a stone plinth standing clear of the ground so it reads as a place built for a tower.
    /// A wider foot step, the biome's stone (two courses with a glowing joint in the volcano), a capstone a little wider than
    /// the courses with an inset top of four flagstones (three planks in the wooden biomes), the foundation ring a tower stands
    /// on, and four corner stones. Each part draws only what shows of it: where one stands on another, the lower one's top has
    /// a hole there (the foot's under the courses, the capstone's under the flagstones) or none (the courses' under the
    /// capstone), and the ring is a band whose middle the flagstones show, so the software renderer fills the pad's pixels
    /// about once.
    /// </summary>
    private static void Pad(SceneObject pieces, string name, Vector3 at, PadMaterials m)
    {
        MeshRenderer root = TemplateGenerator.Part(pieces, name, PrimitiveType.Cube, at + new Vector3(0f, 3f, 0f), new Vector3(TileSize * 0.78f, 6f, TileSize * 0.78f), m.Stone);
        root.Mesh = m.Sides;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        SceneObject pad = root.SceneObject;
        // Children are placed in the plinth's own (scaled) space: a unit is the plinth's width across and its height up.
        TemplateGenerator.Part(pad, "foot", PrimitiveType.Cube, new Vector3(0f, -0.38f, 0f), new Vector3(PadFoot, 0.25f, PadFoot), m.Foot).Mesh = m.FootBox;
        // In the volcano the joint between the plinth's two courses glows like the lava's cracks.
        if (m.Joint is { } joint)
        {
            TemplateGenerator.Part(pad, "bed_joint", PrimitiveType.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(1.012f, 0.08f, 1.012f), joint).Mesh = m.Sides;
        }
        MeshRenderer cap = TemplateGenerator.Part(pad, "cap", PrimitiveType.Cube, new Vector3(0f, 0.6f, 0f), new Vector3(PadCap, 0.5f, PadCap), m.Cap);
        if (m.Planks is null)
        {
            cap.Mesh = m.CapBox;
            // The top laid in four flagstones: a slab on the capstone and the joints crossing it.
            TemplateGenerator.Part(pad, "plate", PrimitiveType.Cube, new Vector3(0f, 0.88f, 0f), new Vector3(PadSlab, 0.1f, PadSlab), m.Top).Mesh = m.Box;
            // (They show a hundredth of the plinth above the slab: only their tops, at the height the joints' boxes reached, are drawn.)
            TemplateGenerator.Part(pad, "joint_x", PrimitiveType.Cube, new Vector3(0f, 0.94f, 0f), new Vector3(PadSlab, 0.01f, 0.03f), m.Cap).Mesh = m.Square;
            TemplateGenerator.Part(pad, "joint_z", PrimitiveType.Cube, new Vector3(0f, 0.94f, 0f), new Vector3(PadSlab, 0.01f, 0.03f), m.Cap,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)).Mesh = m.Square;
        }
        else
        {
            // The capstone's top shows round the planks and in the two slits between them.
            cap.Mesh = m.PlankedCapBox;
            for (int i = -1; i <= 1; i++)
            {
                TemplateGenerator.Part(pad, "plank" + (i + 1).ToString(inv), PrimitiveType.Cube, new Vector3(i * PlankStep, 0.88f, 0f), new Vector3(PlankWidth, 0.12f, PlankLength), m.Planks).Mesh = m.Box;
            }
            for (int i = 0; i < 2; i++)
            {
                TemplateGenerator.Part(pad, "slit" + i.ToString(inv), PrimitiveType.Cube, new Vector3((i - 0.5f) * PlankStep, 0.85f, 0f),
                    new Vector3(PlankStep - PlankWidth, 0.01f, PlankLength), m.Cap).Mesh = m.Flat;
            }
        }
        // The foundation ring a tower stands on: a band of the plinth's stone; on planks a disc of their wood fills its middle,
        // over the gaps between them.
        TemplateGenerator.Part(pad, "ring", PrimitiveType.Cube, new Vector3(0f, 0.96f, 0f), new Vector3(0.64f, 1f, 0.64f), m.Stone).Mesh = m.Band;
        if (m.Planks is { } planks)
        {
            TemplateGenerator.Part(pad, "socket", PrimitiveType.Cube, new Vector3(0f, 1f, 0f), new Vector3(0.5f, 1f, 0.5f), planks).Mesh = m.Disc;
        }
        (float X, float Z)[] corners = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];
        for (int i = 0; i < corners.Length; i++)
        {
            TemplateGenerator.Part(pad, "stud" + i.ToString(inv), PrimitiveType.Cube,
                new Vector3(corners[i].X * 0.44f, 0.9f, corners[i].Z * 0.44f), new Vector3(0.14f, 0.5f, 0.14f), m.Stone).Mesh = m.Box;
        }
    }

    /// <summary>The meadow's trees and rocks around the playing field, as the plain art has always set them.</summary>
    private static void MeadowScenery(SceneObject stat, BiomeLook look, Random random, Vector3 centre, float width, float depth, float scale)
    {
        Material rock = TemplateGenerator.MaterialFor(ShaderNames.Standard, look.Stone), trunk = TemplateGenerator.MaterialFor(ShaderNames.Standard, look.Wood),
            leaves = TemplateGenerator.MaterialFor(ShaderNames.Standard, look.Leaves);
        for (int i = 0; i < 40; i++)
        {
            float x = ((float)random.NextDouble() - 0.5f) * width * 1.5f;
            float z = ((float)random.NextDouble() - 0.5f) * depth * 1.7f;
            if (MathF.Abs(x) < width / 2f + 40f * scale && MathF.Abs(z) < depth / 2f + 40f * scale) continue;
            float s = (30f + (float)random.NextDouble() * 50f) * scale;
            var at = centre + new Vector3(x, 0f, z);
            if (random.Next(3) == 0)
            {
                TemplateGenerator.Part(stat, "rock" + i, PrimitiveType.Sphere, at + new Vector3(0f, s * 0.3f, 0f), new Vector3(s * 1.4f, s * 0.8f, s), rock);
            }
            else
            {
                TemplateGenerator.Part(stat, "trunk" + i, PrimitiveType.Cylinder, at + new Vector3(0f, s * 0.5f, 0f), new Vector3(s * 0.25f, s * 0.5f, s * 0.25f), trunk);
                TemplateGenerator.Part(stat, "crown" + i, PrimitiveType.Sphere, at + new Vector3(0f, s * 1.3f, 0f), new Vector3(s, s * 1.1f, s), leaves);
            }
        }
    }

    /// <summary>The biome's props and ground patches around the playing field, never on it.</summary>
    private static void Scenery(SceneObject stat, BiomeLook look, Random random, Vector3 centre, float width, float depth, float scale)
    {
        Material M(Color c) => TemplateGenerator.MaterialFor(ShaderNames.Standard, c);
        Material stone = M(look.Stone), wood = M(look.Wood), leaves = M(look.Leaves), accent = M(look.Accent), patch = M(look.Patch);
        // Lava and the like glow: unlit, so the ambient light does not dim them.
        Material glow = TemplateGenerator.MaterialFor(ShaderNames.Unlit, look.Accent);
        for (int i = 0; i < 48; i++)
        {
            float x = ((float)random.NextDouble() - 0.5f) * width * 1.5f;
            float z = ((float)random.NextDouble() - 0.5f) * depth * 1.7f;
            if (MathF.Abs(x) < width / 2f + 40f * scale && MathF.Abs(z) < depth / 2f + 40f * scale) continue;
            float s = (30f + (float)random.NextDouble() * 50f) * scale;
            var at = centre + new Vector3(x, 0f, z);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
            if (i % 4 == 0)
            {
                TemplateGenerator.Part(stat, "patch" + i, PrimitiveType.Cylinder, at + new Vector3(0f, 0.3f, 0f), new Vector3(s * 2.6f, 0.2f, s * 1.8f), patch, turn);
                continue;
            }
            string n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            switch (look.Props[random.Next(look.Props.Length)])
            {
                case Prop.Tree:
                    TemplateGenerator.Part(stat, "trunk" + n, PrimitiveType.Cylinder, at + new Vector3(0f, s * 0.5f, 0f), new Vector3(s * 0.25f, s * 0.5f, s * 0.25f), wood);
                    TemplateGenerator.Part(stat, "crown" + n, PrimitiveType.Sphere, at + new Vector3(0f, s * 1.3f, 0f), new Vector3(s, s * 1.1f, s), leaves);
                    break;
                case Prop.Rock:
                    TemplateGenerator.Part(stat, "rock" + n, PrimitiveType.Sphere, at + new Vector3(0f, s * 0.3f, 0f), new Vector3(s * 1.4f, s * 0.8f, s), stone, turn);
                    break;
                case Prop.Bush:
                    TemplateGenerator.Part(stat, "bush" + n, PrimitiveType.Sphere, at + new Vector3(0f, s * 0.35f, 0f), new Vector3(s * 1.2f, s * 0.7f, s * 1.2f), leaves);
                    TemplateGenerator.Part(stat, "bloom" + n, PrimitiveType.Sphere, at + new Vector3(s * 0.3f, s * 0.7f, 0f), new Vector3(s * 0.2f, s * 0.2f, s * 0.2f), accent);
                    break;
                case Prop.Reed:
                    for (int k = 0; k < 4; k++)
                    {
                        var off = new Vector3((k - 1.5f) * s * 0.2f, 0f, (k % 2) * s * 0.2f);
                        TemplateGenerator.Part(stat, "reed" + n + "_" + k, PrimitiveType.Cylinder, at + off + new Vector3(0f, s * 0.6f, 0f), new Vector3(s * 0.06f, s * 0.6f, s * 0.06f), leaves);
                    }
                    break;
                case Prop.Pool:
                    TemplateGenerator.Part(stat, "pool" + n, PrimitiveType.Cylinder, at + new Vector3(0f, 0.5f, 0f), new Vector3(s * 2f, 0.3f, s * 1.4f), accent, turn);
                    break;
                case Prop.Mesa:
                    TemplateGenerator.Part(stat, "mesa" + n, PrimitiveType.Cylinder, at + new Vector3(0f, s * 0.9f, 0f), new Vector3(s * 1.8f, s * 0.9f, s * 1.5f), stone, turn);
                    TemplateGenerator.Part(stat, "mesa_top" + n, PrimitiveType.Cylinder, at + new Vector3(0f, s * 1.82f, 0f), new Vector3(s * 1.84f, s * 0.04f, s * 1.54f), accent, turn);
                    break;
                case Prop.Cactus:
                    TemplateGenerator.Part(stat, "cactus" + n, PrimitiveType.Capsule, at + new Vector3(0f, s * 0.8f, 0f), new Vector3(s * 0.3f, s * 0.8f, s * 0.3f), leaves);
                    TemplateGenerator.Part(stat, "cactus_arm" + n, PrimitiveType.Capsule, at + new Vector3(s * 0.3f, s * 0.9f, 0f), new Vector3(s * 0.2f, s * 0.35f, s * 0.2f), leaves);
                    break;
                case Prop.Dune:
                    TemplateGenerator.Part(stat, "dune" + n, PrimitiveType.Sphere, at, new Vector3(s * 3f, s * 0.6f, s * 1.6f), accent, turn);
                    break;
                case Prop.IceSpike:
                    TemplateGenerator.Part(stat, "ice" + n, PrimitiveType.Cube, at + new Vector3(0f, s * 0.7f, 0f), new Vector3(s * 0.45f, s * 1.5f, s * 0.45f), accent,
                        turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f));
                    break;
                case Prop.Pine:
                    TemplateGenerator.Part(stat, "pine_trunk" + n, PrimitiveType.Cylinder, at + new Vector3(0f, s * 0.4f, 0f), new Vector3(s * 0.2f, s * 0.4f, s * 0.2f), wood);
                    TemplateGenerator.Part(stat, "pine" + n, PrimitiveType.Capsule, at + new Vector3(0f, s * 1.3f, 0f), new Vector3(s * 0.7f, s * 0.9f, s * 0.7f), leaves);
                    TemplateGenerator.Part(stat, "pine_snow" + n, PrimitiveType.Sphere, at + new Vector3(0f, s * 2f, 0f), new Vector3(s * 0.4f, s * 0.3f, s * 0.4f), M(look.Ground));
                    break;
                case Prop.Lava:
                    TemplateGenerator.Part(stat, "lava" + n, PrimitiveType.Cylinder, at + new Vector3(0f, 0.5f, 0f), new Vector3(s * 1.8f, 0.3f, s * 1.3f), glow, turn);
                    break;
                case Prop.Spire:
                    TemplateGenerator.Part(stat, "spire" + n, PrimitiveType.Capsule, at + new Vector3(0f, s * 0.9f, 0f), new Vector3(s * 0.6f, s * 1.2f, s * 0.6f), stone, turn);
                    break;
                case Prop.Column:
                    float h = s * (0.5f + (float)random.NextDouble());
                    TemplateGenerator.Part(stat, "column" + n, PrimitiveType.Cylinder, at + new Vector3(0f, h, 0f), new Vector3(s * 0.35f, h, s * 0.35f), stone);
                    TemplateGenerator.Part(stat, "column_base" + n, PrimitiveType.Cube, at + new Vector3(0f, s * 0.08f, 0f), new Vector3(s * 0.5f, s * 0.16f, s * 0.5f), stone);
                    break;
                case Prop.Block:
                    TemplateGenerator.Part(stat, "block" + n, PrimitiveType.Cube, at + new Vector3(0f, s * 0.25f, 0f), new Vector3(s * 0.9f, s * 0.5f, s * 0.6f), stone, turn);
                    break;
                case Prop.Wall:
                    TemplateGenerator.Part(stat, "wall" + n, PrimitiveType.Cube, at + new Vector3(0f, s * 0.5f, 0f), new Vector3(s * 2.4f, s, s * 0.4f), stone, turn);
                    break;
                case Prop.Turret:
                    TemplateGenerator.Part(stat, "keep" + n, PrimitiveType.Cylinder, at + new Vector3(0f, s, 0f), new Vector3(s * 0.8f, s, s * 0.8f), stone);
                    TemplateGenerator.Part(stat, "banner" + n, PrimitiveType.Cube, at + new Vector3(0f, s * 2.3f, s * 0.1f), new Vector3(s * 0.05f, s * 0.6f, s * 0.4f), accent);
                    break;
            }
        }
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

    private static Camera CameraNode(SceneObject root, string name, Vector3 centre, Vector3 offset, float fov, bool active, Color sky)
    {
        SceneObject obj = root.AddChild(name);
        obj.Transform.Position = centre + offset;
        obj.Transform.LookAt(centre + new Vector3(0f, 0f, 20f * offset.Y / 1080f));
        Camera cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClipPlane = 5f;
        cam.FarClipPlane = 6000f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = sky;
        obj.SetActive(active);
        return cam;
    }
}
