using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

namespace Korv;

/// <summary>
/// Makes a level's art template by its name ("Level01_korvex" and the like), seeded by the name so
/// the same level always looks the same: the ground with hills, rocks and trees in its "Static"
/// child, the battle cameras (main, zoomed and their upright-screen variants) on its
/// <see cref="MapArt"/>, and under a <see cref="LevelArtCombineParent"/> the alternative pieces:
/// a road piece "road&lt;tile&gt;_&lt;mask&gt;" for every tile of the road and a tower pad
/// "tower&lt;tile&gt;_O" beside it. Tiles lie on a grid of <see cref="TileSize"/> units, numbered by
/// row then column.
/// </summary>
public static partial class MapArtGenerator
{
    public const float TileSize = 100f;
    public const int Columns = 16, Rows = 10;

    public static readonly Color GroundColor = new(0.30f, 0.46f, 0.24f);
    public static readonly Color RoadColor = new(0.62f, 0.49f, 0.33f);
    public static readonly Color PadColor = new(0.56f, 0.56f, 0.6f);

    [GeneratedRegex(@"^[Ll]evel_?\d\d")]
    private static partial Regex LevelName();

    public static bool IsMapArtName(string name) => LevelName().IsMatch(name);

    /// <summary>The tiles of a level's art: its road in walking order and its tower pads.</summary>
    public sealed record Layout(IReadOnlyList<(int Col, int Row)> Road, IReadOnlyList<(int Col, int Row)> Pads)
    {
        public static int TileId(int col, int row) => row * Columns + col;

        /// <summary>The centre of a tile on the ground.</summary>
        public static Vector3 Position(int col, int row) =>
            new((col - (Columns - 1) / 2f) * TileSize, 0f, (row - (Rows - 1) / 2f) * TileSize);

        public bool IsRoad(int col, int row) => Road.Contains((col, row));

        /// <summary>Neighbours on the road, in the order lower z, lower x, higher z, higher x, as 0 and 1.</summary>
        public string Mask(int col, int row) => string.Concat(
            IsRoad(col, row - 1) ? '1' : '0', IsRoad(col - 1, row) ? '1' : '0',
            IsRoad(col, row + 1) ? '1' : '0', IsRoad(col + 1, row) ? '1' : '0');
    }

    private static int Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    /// <summary>The layout of a level: a road across the map from left to right, winding up and down, with pads beside it.</summary>
    public static Layout LayoutOf(string name)
    {
        var random = new Random(Seed(name));
        var road = new List<(int, int)>();
        int row = Rows / 2;
        int col = 0;
        road.Add((col, row));
        while (col < Columns - 1)
        {
            int run = 2 + random.Next(3);
            for (int i = 0; i < run && col < Columns - 1; i++) road.Add((++col, row));
            if (col >= Columns - 1) break;
            int target = Math.Clamp(row + (random.Next(2) == 0 ? -1 : 1) * (2 + random.Next(2)), 1, Rows - 2);
            while (row != target) road.Add((col, row += Math.Sign(target - row)));
        }
        var pads = new List<(int, int)>();
        for (int i = 2; i < road.Count - 1 && pads.Count < 12; i += 3)
        {
            (int c, int r) = road[i];
            foreach ((int dc, int dr) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
            {
                (int, int) p = (c + dc, r + dr);
                if (p.Item1 is >= 0 and < Columns && p.Item2 is >= 0 and < Rows && !road.Contains(p) && !pads.Contains(p))
                {
                    pads.Add(p);
                    break;
                }
            }
        }
        return new Layout(road, pads);
    }

    /// <summary>The art template of a level.</summary>
    public static SceneObject Make(string name)
    {
        var random = new Random(Seed(name) ^ 0x5bd1e995);
        Layout layout = LayoutOf(name);
        SceneObject root = SceneObject.CreateTemplate(name);
        MapArt art = root.AddComponent<MapArt>();

        float width = Columns * TileSize, depth = Rows * TileSize;
        art.MainCamera = CameraNode(root, "MainCamera", new Vector3(0f, 1080f, -900f), 50f, active: true);
        art.ZoomedCamera = CameraNode(root, "ZoomedCamera", new Vector3(0f, 760f, -640f), 45f, active: false);
        art.MainCameraHorizontal = CameraNode(root, "MainCameraHorizontal", new Vector3(0f, 1600f, -1300f), 60f, active: false);
        art.ZoomedCameraHorizontal = CameraNode(root, "ZoomedCameraHorizontal", new Vector3(0f, 1000f, -820f), 55f, active: false);
        root.AddComponent<GameCameraController>();
        BoundMarkers(root, GameCameraController.BoundsName, width * 0.55f, depth * 0.55f);
        BoundMarkers(root, GameCameraController.BoundsHorizontalName, width * 0.55f, depth * 0.55f);

        SceneObject stat = root.AddChild("Static");
        TemplateGenerator.Part(stat, "ground", PrimitiveType.Plane, Vector3.Zero, new Vector3(width * 1.6f / 10f, 1f, depth * 1.8f / 10f),
            TemplateGenerator.MaterialFor(ShaderNames.Standard, GroundColor));
        Color rock = new(0.5f, 0.48f, 0.45f), trunk = new(0.4f, 0.28f, 0.18f), leaves = new(0.18f, 0.36f, 0.16f);
        for (int i = 0; i < 40; i++)
        {
            // Scenery stands around the playing field, not on it.
            float x = ((float)random.NextDouble() - 0.5f) * width * 1.5f;
            float z = ((float)random.NextDouble() - 0.5f) * depth * 1.7f;
            if (MathF.Abs(x) < width / 2f + 40f && MathF.Abs(z) < depth / 2f + 40f) continue;
            float s = 30f + (float)random.NextDouble() * 50f;
            if (random.Next(3) == 0)
            {
                TemplateGenerator.Part(stat, "rock" + i, PrimitiveType.Sphere, new Vector3(x, s * 0.3f, z), new Vector3(s * 1.4f, s * 0.8f, s), TemplateGenerator.MaterialFor(ShaderNames.Standard, rock));
            }
            else
            {
                TemplateGenerator.Part(stat, "trunk" + i, PrimitiveType.Cylinder, new Vector3(x, s * 0.5f, z), new Vector3(s * 0.25f, s * 0.5f, s * 0.25f), TemplateGenerator.MaterialFor(ShaderNames.Standard, trunk));
                TemplateGenerator.Part(stat, "crown" + i, PrimitiveType.Sphere, new Vector3(x, s * 1.3f, z), new Vector3(s, s * 1.1f, s), TemplateGenerator.MaterialFor(ShaderNames.Standard, leaves));
            }
        }

        SceneObject pieces = root.AddChild("Art");
        pieces.AddComponent<LevelArtCombineParent>();
        Material road = TemplateGenerator.MaterialFor(ShaderNames.Standard, RoadColor);
        foreach ((int c, int r) in layout.Road)
        {
            string id = Layout.TileId(c, r).ToString(System.Globalization.CultureInfo.InvariantCulture);
            TemplateGenerator.Part(pieces, "road" + id + "_" + layout.Mask(c, r), PrimitiveType.Cube, Layout.Position(c, r) + new Vector3(0f, 0.6f, 0f),
                new Vector3(TileSize, 1f, TileSize), road);
        }
        Material pad = TemplateGenerator.MaterialFor(ShaderNames.Standard, PadColor);
        foreach ((int c, int r) in layout.Pads)
        {
            string id = Layout.TileId(c, r).ToString(System.Globalization.CultureInfo.InvariantCulture);
            TemplateGenerator.Part(pieces, "tower" + id + "_O", PrimitiveType.Cylinder, Layout.Position(c, r) + new Vector3(0f, 3f, 0f),
                new Vector3(TileSize * 0.8f, 3f, TileSize * 0.8f), pad);
        }
        return root;
    }

    /// <summary>The camera's bound corners on the ground, named in the order they go round.</summary>
    private static void BoundMarkers(SceneObject root, string name, float halfWidth, float halfDepth)
    {
        SceneObject bounds = root.AddChild(name);
        (float X, float Z)[] corners = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];
        for (int i = 0; i < corners.Length; i++)
        {
            bounds.AddChild("Bound" + i).Transform.Position = new Vector3(corners[i].X * halfWidth, 0f, corners[i].Z * halfDepth);
        }
    }

    private static Camera CameraNode(SceneObject root, string name, Vector3 position, float fov, bool active)
    {
        SceneObject obj = root.AddChild(name);
        obj.Transform.Position = position;
        obj.Transform.LookAt(new Vector3(0f, 0f, 20f));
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
