/*
 * Checks generated level art against the map data it has to sit on: piece names, positions, the
 * road route and the camera's aim. The battle test generates a level, works out which piece each
 * road or build node needs, and looks it up in the art made for Level01_korvex. The others compare
 * that art, its layout or its naming rule with tiles loaded from Map01. Positions are compared in
 * X and Z, mostly with a tolerance, since height does not decide whether a piece meets its tile.
 */
using System.Numerics;
using Engine;
using Game.Tests.Map;
using Korv;

namespace Game.Tests.Assets;

/// <summary>The level art of a map lies on that map's tiles, so its pieces meet the battle's nodes.</summary>
public sealed class LevelArtMapTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// fixture, disposed when the case ends.
    /// </summary>
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Indexes the direct children of the combine parent by name. ToDictionary throws on a repeated
    /// name, so two pieces with the same name also fail the calling test.
    /// </summary>
    private static Dictionary<string, SceneObject> Pieces(SceneObject art)
    {
        Transform parent = art.GetComponentInChildren<LevelArtCombineParent>(true)!.Transform;
        return Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject).ToDictionary(o => o.Name);
    }

    [Fact]
    public void Every_road_and_build_node_of_the_first_battle_has_the_piece_the_battle_shows_there()
    {
        // The fixed seed keeps the generated level, and with it the group variants read below,
        // repeatable between runs.
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_1", 0, new MapLevelParameters { StartLumen = 60, MinWavesCount = 9, MaxWavesCount = 9 },
            1, SessionMode.Regular, RandomUtils.CreateSeeded(3));
        Assert.Equal(("Map01", "Level01_korvex"), (level.MapName, level.PrefabName));
        Assert.Equal("Map01", MapArtGenerator.MapOf("Level01_korvex"));
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);
        Dictionary<string, SceneObject> pieces = Pieces(MapArtGenerator.Make("Level01_korvex"));
        TileMap map = MapLoader.LoadMap("Map01")!;
        // Tile IDs are turned into invariant strings because nodes are named and keyed by strings.
        var connectors = map.TileGroups.SelectMany(g => g.tileList).Where(t => t.IsGroupConnector).Select(t => t.ID.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
        // What the level's variants switch on, by tile; nothing when the map files name no pieces.
        var enabled = level.Groups!.Select(g => MapLoader.LoadGroupSettings("Map01", g.Name, g.SettingName)!)
            .SelectMany(v => v.enableLevelViews)
            .ToLookup(name => MapArtGenerator.PieceTile(name)!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Looks a piece up by its exact name, then requires it within 0.01 of the node's centre on
        // the ground plane.
        void Has(string name, Node node)
        {
            Assert.True(pieces.TryGetValue(name, out SceneObject? piece), $"no piece {name} for node {node.Name}");
            Vector3 at = piece!.Transform.Position;
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(node.CenterPosition.X, node.CenterPosition.Z)) < 0.01f, $"{name} at {at}, node at {node.CenterPosition}");
        }
        Node[] road = [.. nodes.Values.Where(n => n.IsPathNode)];
        // A node that is both path and build counts as road only, so no tower piece is demanded on
        // it.
        Node[] build = [.. nodes.Values.Where(n => n.IsBuildNode && !n.IsPathNode)];
        // Without these two checks an empty node list would let the loops below pass without
        // testing anything.
        Assert.NotEmpty(road);
        Assert.NotEmpty(build);
        foreach (Node node in road)
        {
            // A connector's piece is picked by the node's mask; any other road tile's is the one its variant names.
            if (connectors.Contains(node.Name!) || !enabled.Contains(node.Name!)) Has($"road{node.Name}_{node.GetMask()}", node);
            else Assert.All(enabled[node.Name!], name => Has(name, node));
        }
        foreach (Node node in build)
        {
            // Only the first piece a variant names is checked here; with none named, node 5 needs
            // tower5_O.
            Has(enabled.Contains(node.Name!) ? enabled[node.Name!].First() : $"tower{node.Name}_O", node);
        }
        // Nothing stands on a tile the map does not have.
        Assert.All(pieces.Keys, name => Assert.Contains(MapArtGenerator.PieceTile(name)!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), nodes.Keys));
    }

    [Fact]
    public void The_pieces_the_tile_group_variants_name_are_the_pieces_the_art_holds_on_their_tiles()
    {
        string variant = File.ReadAllText(Path.Combine(MapFixture.ContentFolder, "TextResources", "Maps", "Map01", "Group02", "Group02_2.xml"));
        // Singleline lets the dot cross line breaks, so an element spread over several lines is
        // replaced whole, and the lazy match stops at the first closing tag. The self-closing form
        // is covered too.
        string named = System.Text.RegularExpressions.Regex.Replace(variant, @"<enableLevelViews\s*/>|<enableLevelViews>.*?</enableLevelViews>",
            "<enableLevelViews><ViewItem>road38_0101_B</ViewItem><ViewItem>tower39_O</ViewItem></enableLevelViews>", System.Text.RegularExpressions.RegexOptions.Singleline);
        // Has to come before the map is loaded and the art made, as both are meant to see the
        // replaced variant.
        _fixture.File("Map01/Group02/Group02_2", named);
        TileMap map = MapLoader.LoadMap("Map01")!;
        Vector3 Tile(int id) => map.FindTileById(id)!.Position!.GetPosition();

        Dictionary<string, SceneObject> pieces = Pieces(MapArtGenerator.Make("Level01_korvex"));

        Assert.Equal(Tile(38).X, pieces["road38_0101_B"].Transform.Position.X, 2);
        Assert.Equal(Tile(38).Z, pieces["road38_0101_B"].Transform.Position.Z, 2);
        Assert.Equal(Tile(39).X, pieces["tower39_O"].Transform.Position.X, 2);
        Assert.Equal(Tile(39).Z, pieces["tower39_O"].Transform.Position.Z, 2);
    }

    /// <summary>
    /// The number must directly follow a leading "road" or "tower": road07_1010_B gives 7,
    /// separateroad3_R gives null although it contains road3, and road_0110 gives null, not 110.
    /// </summary>
    [Theory]
    [InlineData("road12_0110", 12)]
    [InlineData("road07_1010_B", 7)]
    [InlineData("tower5_O", 5)]
    [InlineData("separateroad3_R", null)]
    [InlineData("ground", null)]
    [InlineData("road_0110", null)]
    public void A_piece_name_gives_its_tile(string name, int? tile) => Assert.Equal(tile, MapArtGenerator.PieceTile(name));

    [Fact]
    public void The_art_frames_its_map_and_its_route_walks_the_road_from_the_start_to_the_finish()
    {
        MapArtGenerator.Layout layout = MapArtGenerator.LayoutOf("Level01_korvex");
        TileMap map = MapLoader.LoadMap("Map01")!;
        Vector3[] tiles = [.. map.TileGroups.SelectMany(g => g.tileList).Select(t => t.Position!.GetPosition())];
        // Size is a full extent whose Y runs along world Z. With a centre of 0 and a size of 20, a
        // tile must lie strictly between -10 and 10.
        Assert.All(tiles, p => Assert.True(MathF.Abs(p.X - layout.Centre.X) < layout.Size.X / 2 && MathF.Abs(p.Z - layout.Centre.Z) < layout.Size.Y / 2, $"tile at {p}"));

        Assert.NotEmpty(layout.Route);
        // Neighbouring route points are one tile apart, which rules out repeated points (0),
        // diagonal steps (about 1.41 tiles) and gaps.
        for (int i = 1; i < layout.Route.Count; i++)
        {
            Assert.Equal(MapArtGenerator.TileSize, Vector3.Distance(layout.Route[i], layout.Route[i - 1]), 2);
        }
        Assert.All(layout.Route, p => Assert.Contains(layout.Road, r => r.Position == p));

        // The main camera looks at the middle of the map.
        Camera camera = MapArtGenerator.Make("Level01_korvex").GetComponent<MapArt>()!.MainCamera!;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        // Solves position.Y + forward.Y * t = 0 for the point where the view ray meets the ground
        // at Y = 0. From height 10 with forward.Y at -0.5, t is 20.
        float t = -camera.Transform.Position.Y / forward.Y;
        Vector3 seen = camera.Transform.Position + forward * t;
        Assert.True(Vector2.Distance(new(seen.X, seen.Z), new(layout.Centre.X, layout.Centre.Z)) < MapArtGenerator.TileSize * 2, $"camera looks at {seen}, map centre {layout.Centre}");
    }
}
