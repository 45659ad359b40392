using System.Numerics;
using Engine;
using Game.Tests.Map;
using Korv;

namespace Game.Tests.Assets;

/// <summary>The level art of a map lies on that map's tiles, so its pieces meet the battle's nodes.</summary>
public sealed class LevelArtMapTests : IDisposable
{
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    private static Dictionary<string, SceneObject> Pieces(SceneObject art)
    {
        Transform parent = art.GetComponentInChildren<LevelArtCombineParent>(true)!.Transform;
        return Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject).ToDictionary(o => o.Name);
    }

    [Fact]
    public void The_first_battle_art_has_a_road_piece_with_the_node_mask_on_every_road_node_and_a_pad_on_every_build_node()
    {
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_1", 0, new MapLevelParameters { StartLumen = 60, MinWavesCount = 9, MaxWavesCount = 9 },
            1, SessionMode.Regular, RandomUtils.CreateSeeded(3));
        Assert.Equal(("Map01", "Level01_korvex"), (level.MapName, level.PrefabName));
        Assert.Equal("Map01", MapArtGenerator.MapOf("Level01_korvex"));
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);
        Dictionary<string, SceneObject> pieces = Pieces(MapArtGenerator.Make("Level01_korvex"));

        Node[] road = [.. nodes.Values.Where(n => n.IsPathNode)];
        Node[] build = [.. nodes.Values.Where(n => n.IsBuildNode && !n.IsPathNode)];
        Assert.NotEmpty(road);
        Assert.NotEmpty(build);
        foreach (Node node in road)
        {
            // The piece the battle picks by the node's mask is there, on the node.
            Assert.True(pieces.TryGetValue($"road{node.Name}_{node.GetMask()}", out SceneObject? piece), $"no road piece for node {node.Name} with mask {node.GetMask()}");
            Vector3 at = piece!.Transform.Position;
            Assert.True(Vector2.Distance(new(at.X, at.Z), new(node.CenterPosition.X, node.CenterPosition.Z)) < 0.01f, $"road {node.Name} at {at}, node at {node.CenterPosition}");
        }
        foreach (Node node in build)
        {
            Assert.True(pieces.TryGetValue($"tower{node.Name}_O", out SceneObject? pad), $"no pad for node {node.Name}");
            Assert.Equal(node.CenterPosition.X, pad!.Transform.Position.X, 2);
            Assert.Equal(node.CenterPosition.Z, pad.Transform.Position.Z, 2);
        }
        // Nothing stands on a tile the map does not have.
        Assert.All(pieces.Keys, name => Assert.Contains(new string([.. name.SkipWhile(char.IsLetter).TakeWhile(char.IsDigit)]), nodes.Keys));
    }

    [Fact]
    public void The_art_frames_its_map_and_its_route_walks_the_road_from_the_start_to_the_finish()
    {
        MapArtGenerator.Layout layout = MapArtGenerator.LayoutOf("Level01_korvex");
        TileMap map = MapLoader.LoadMap("Map01")!;
        Vector3[] tiles = [.. map.TileGroups.SelectMany(g => g.tileList).Select(t => t.Position!.GetPosition())];
        Assert.All(tiles, p => Assert.True(MathF.Abs(p.X - layout.Centre.X) < layout.Size.X / 2 && MathF.Abs(p.Z - layout.Centre.Z) < layout.Size.Y / 2, $"tile at {p}"));

        Assert.NotEmpty(layout.Route);
        for (int i = 1; i < layout.Route.Count; i++)
        {
            Assert.Equal(MapArtGenerator.TileSize, Vector3.Distance(layout.Route[i], layout.Route[i - 1]), 2);
        }
        Assert.All(layout.Route, p => Assert.Contains(layout.Road, r => r.Position == p));

        // The main camera looks at the middle of the map.
        Camera camera = MapArtGenerator.Make("Level01_korvex").GetComponent<MapArt>()!.MainCamera!;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        float t = -camera.Transform.Position.Y / forward.Y;
        Vector3 seen = camera.Transform.Position + forward * t;
        Assert.True(Vector2.Distance(new(seen.X, seen.Z), new(layout.Centre.X, layout.Centre.Z)) < MapArtGenerator.TileSize * 2, $"camera looks at {seen}, map centre {layout.Centre}");
    }
}
