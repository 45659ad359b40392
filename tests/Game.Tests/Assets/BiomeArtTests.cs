using System.Numerics;
using Engine;
using Game.Tests.Map;
using Korv;

namespace Game.Tests.Assets;

/// <summary>A level's art takes its palette, sky, light and props from the biome of the zone it is played in.</summary>
public sealed class BiomeArtTests : IDisposable
{
    private readonly MapFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Theory]
    [InlineData("Zone04_Canyon/s1", Biome.Canyon)]
    [InlineData("Zone08_Glacier", Biome.Glacier)]
    [InlineData("Zone10_Volcano/Raid", Biome.Volcano)]
    [InlineData("Zone01_Start/s1", Biome.Meadow)]
    [InlineData("castle_point", Biome.Meadow)]
    [InlineData("Zone99_Nowhere/s1", Biome.Meadow)]
    [InlineData("Zone04_", Biome.Meadow)]
    [InlineData("Zone04_1", Biome.Meadow)]
    [InlineData(null, Biome.Meadow)]
    public void A_point_lies_in_the_biome_its_zone_names(string? point, Biome biome) => Assert.Equal(biome, Biomes.OfZone(point));

    [Fact]
    public void Every_story_zone_but_the_start_has_a_biome_of_its_own()
    {
        // The zones of the story and the lessons' own: the mines' zone lies in no land of its own.
        string[] zones = [.. WorldMapData.Load().AllZones.Where(z => z.Points.Any(p => p.Type == MapPointType.Story) || z.Name == Biomes.LessonZone).Select(z => z.Name ?? "")];
        Biome[] biomes = [.. zones.Select(z => Biomes.OfZone(z))];
        Assert.Equal(Biome.Meadow, biomes[0]);
        Assert.True(biomes.Skip(1).All(b => b != Biome.Meadow), "zones without a biome: " + string.Join(", ", zones.Where(z => Biomes.OfZone(z) == Biome.Meadow).Skip(1)));
        Assert.Equal(zones.Length, biomes.Distinct().Count());
    }

    [Theory]
    [InlineData("Level04_korvex", Biome.Meadow, "Level04_korvex")]
    [InlineData("Level04_korvex", Biome.Canyon, "Level04_korvex@Canyon")]
    public void A_dressed_art_name_splits_back_into_its_art_and_biome(string art, Biome biome, string name)
    {
        Assert.Equal(name, Biomes.ArtName(art, biome));
        Assert.Equal((art, biome), Biomes.SplitArtName(name));
        Assert.Equal(("Level04_korvex", Biome.Meadow), Biomes.SplitArtName("Level04_korvex@Lava"));
        Assert.True(MapArtGenerator.IsMapArtName(name));
    }

    private static float Apart(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    private static Color Ground(SceneObject art) => Child(art, "Static").Transform.Find("ground")!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    private static SceneObject Child(SceneObject art, string name) => art.Transform.Find(name)!.SceneObject;

    private static string[] PieceNames(SceneObject art)
    {
        Transform parent = art.GetComponentInChildren<LevelArtCombineParent>(true)!.Transform;
        return [.. Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).SceneObject.Name)];
    }

    private static HashSet<string> PropKinds(SceneObject art)
    {
        Transform stat = Child(art, "Static").Transform;
        return [.. Enumerable.Range(0, stat.ChildCount).Select(i => stat.GetChild(i).SceneObject.Name.TrimEnd("0123456789_".ToCharArray())).Where(n => n != "ground")];
    }

    [Fact]
    public void One_level_art_in_three_biomes_keeps_its_pieces_but_not_its_ground_sky_light_or_props()
    {
        Biome[] biomes = [Biome.Canyon, Biome.Glacier, Biome.Volcano];
        SceneObject[] arts = [.. biomes.Select(b => MapArtGenerator.Make(Biomes.ArtName("Level04_korvex", b)))];
        string[] pieces = PieceNames(MapArtGenerator.Make("Level04_korvex"));
        Assert.NotEmpty(pieces);
        foreach (SceneObject art in arts)
        {
            // The battle's tiles find the same road and pads in every biome.
            Assert.Equal(pieces, PieceNames(art));
        }
        for (int i = 0; i < arts.Length; i++)
        {
            for (int j = i + 1; j < arts.Length; j++)
            {
                string pair = biomes[i] + " and " + biomes[j];
                Assert.True(Apart(Ground(arts[i]), Ground(arts[j])) > 0.3f, pair + " share a ground");
                MapArt a = arts[i].GetComponent<MapArt>()!, b = arts[j].GetComponent<MapArt>()!;
                Assert.True(Apart(a.MainCamera!.BackgroundColor, b.MainCamera!.BackgroundColor) > 0.3f, pair + " share a sky");
                Assert.NotEqual(a._ambientLight, b._ambientLight);
                Assert.False(PropKinds(arts[i]).SetEquals(PropKinds(arts[j])), pair + " share their props");
            }
        }
    }

    [Fact]
    public void Every_biome_reads_its_road_and_pads_apart_from_its_ground()
    {
        foreach (Biome biome in Enum.GetValues<Biome>())
        {
            MapArtGenerator.BiomeLook look = MapArtGenerator.LookOf(biome);
            Assert.True(Apart(look.Road, look.Ground) > 0.35f, biome + ": road on ground");
            Assert.True(Apart(look.Pad, look.Ground) > 0.35f, biome + ": pad on ground");
            Assert.True(Apart(look.Pad, look.Road) > 0.2f, biome + ": pad on road");
            Assert.NotEmpty(look.Props);
        }
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    [Fact]
    public void Every_biomes_ground_lies_in_soft_blotches_of_its_own_colour_and_darker_tones()
    {
        MapArtGenerator.Layout layout = MapArtGenerator.LayoutOf("Level04_korvex");
        foreach (Biome biome in Enum.GetValues<Biome>())
        {
            SceneObject art = MapArtGenerator.Make(Biomes.ArtName("Level04_korvex", biome));
            Transform ground = Child(art, "Static").Transform.Find("ground")!;
            MeshRenderer renderer = ground.SceneObject.GetComponent<MeshRenderer>()!;
            Mesh mesh = renderer.Mesh!;
            // The tints of the grid's points over the board.
            var board = new List<(Vector3 At, Color Tint)>();
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                Vector3 at = ground.TransformPoint(mesh.Vertices[i]);
                if (MathF.Abs(at.X - layout.Centre.X) < layout.Size.X / 2f && MathF.Abs(at.Z - layout.Centre.Z) < layout.Size.Y / 2f) board.Add((at, mesh.Colors[i]));
            }
            Assert.True(board.Count > 200, $"{biome}: {board.Count} points over the board");
            float[] light = [.. board.Select(p => Brightness(p.Tint))];
            // The ground's own colour shows, and so do clearly darker blotches: neither covers the whole board.
            Assert.True(light.Max() > 0.99f && light.Min() < 0.86f, $"{biome}: tints {light.Min():0.00} to {light.Max():0.00}");
            float darkShare = light.Count(l => l < 0.93f) / (float)light.Length;
            Assert.InRange(darkShare, 0.15f, 0.85f);
            // On the whole the board shows the biome's ground colour (the tint lighter and darker round it).
            Color material = renderer.SharedMaterial!.Color, look = MapArtGenerator.LookOf(biome).Ground;
            var seen = new Color(board.Average(p => p.Tint.R) * material.R, board.Average(p => p.Tint.G) * material.G, board.Average(p => p.Tint.B) * material.B);
            Assert.True(MathF.Abs(seen.R - look.R) < 0.05f && MathF.Abs(seen.G - look.G) < 0.05f && MathF.Abs(seen.B - look.B) < 0.05f, $"{biome}: the board shows {seen}, its ground is {look}");
            // The light spots show lighter than the ground, where its colour leaves room for it.
            Assert.True(board.Max(p => Brightness(p.Tint * material)) > Brightness(look) + 0.01f || Brightness(look) > 0.9f, $"{biome}: no spot lighter than {look}");
            // Soft: two neighbouring points of the grid are never far apart in tone.
            // Soft: from one point of the grid to the next the tone changes little on the whole and never jumps,
            // so the blotches are wide and shade into each other rather than speckle.
            float cell = MapArtGenerator.GroundCell;
            var byPoint = board.ToDictionary(p => ((int)MathF.Round(p.At.X / cell), (int)MathF.Round(p.At.Z / cell)), p => Brightness(p.Tint));
            var steps = new List<float>();
            foreach (var ((x, z), l) in byPoint)
            {
                if (byPoint.TryGetValue((x + 1, z), out float right)) steps.Add(MathF.Abs(right - l));
                if (byPoint.TryGetValue((x, z + 1), out float up)) steps.Add(MathF.Abs(up - l));
            }
            Assert.True(steps.Count > 200);
            Assert.True(steps.Average() < 0.04f && steps.Max() < 0.2f, $"{biome}: steps of {steps.Average():0.000} on average, at most {steps.Max():0.00}");
        }
    }

    // Whether a point lies on a tile's square of the road or a pad.
    private static bool OnTile(IEnumerable<MapArtGenerator.Tile> tiles, Vector3 at) =>
        tiles.Any(t => MathF.Abs(t.Position.X - at.X) < MapArtGenerator.TileSize / 2f && MathF.Abs(t.Position.Z - at.Z) < MapArtGenerator.TileSize / 2f);

    [Fact]
    public void Every_biome_strews_its_own_litter_over_the_free_ground_and_none_on_the_road_or_the_pads()
    {
        MapArtGenerator.Layout layout = MapArtGenerator.LayoutOf("Level04_korvex");
        var kinds = new Dictionary<Biome, HashSet<string>>();
        foreach (Biome biome in Enum.GetValues<Biome>())
        {
            Transform litter = Child(MapArtGenerator.Make(Biomes.ArtName("Level04_korvex", biome)), "Static").Transform.Find("Litter")!;
            Assert.True(litter.ChildCount > 20, $"{biome}: {litter.ChildCount} parts of litter");
            for (int i = 0; i < litter.ChildCount; i++)
            {
                Vector3 at = litter.GetChild(i).Position;
                Assert.False(OnTile(layout.Road, at) || OnTile(layout.Pads, at), $"{biome}: {litter.GetChild(i).SceneObject.Name} at {at} lies on the road or a pad at "
                    + layout.Road.Concat(layout.Pads).MinBy(t => Vector3.Distance(t.Position, at))!.Position);
                // Low: litter never hides a creep or a tower's foot.
                Assert.True(at.Y < 15f, $"{biome}: {litter.GetChild(i).SceneObject.Name} stands {at.Y} high");
            }
            kinds[biome] = [.. Enumerable.Range(0, litter.ChildCount).Select(i => litter.GetChild(i).SceneObject.Name.Split('_')[1].TrimEnd("0123456789".ToCharArray()))];
        }
        // Grass in the meadow, snow on the glacier, embers in the volcano, none of them in the desert.
        Assert.Contains("tuft", kinds[Biome.Meadow]);
        Assert.Contains("lump", kinds[Biome.Glacier]);
        Assert.Contains("ember", kinds[Biome.Volcano]);
        Assert.DoesNotContain("lump", kinds[Biome.Desert]);
        Assert.DoesNotContain("ember", kinds[Biome.Meadow]);
    }

    [Theory]
    [InlineData(Biome.Meadow)]
    [InlineData(Biome.Desert)]
    [InlineData(Biome.Volcano)]
    [InlineData(Biome.Woods)]
    public void A_pad_is_a_stone_plinth_on_a_wider_foot_under_a_capstone_with_its_top_laid_in_stones_or_planks(Biome biome)
    {
        SceneObject art = MapArtGenerator.Make(Biomes.ArtName("Level04_korvex", biome));
        Transform parent = art.GetComponentInChildren<LevelArtCombineParent>(true)!.Transform;
        Transform pad = Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).First(t => t.SceneObject.Name.StartsWith("tower", StringComparison.Ordinal));
        MapArtGenerator.BiomeLook look = MapArtGenerator.LookOf(biome);
        Vector3 Size(string name) => pad.Find(name)!.LossyScale;
        float Top(Transform t) => t.Position.Y + t.LossyScale.Y / 2f;
        // The courses stand on a foot that steps out round them, under a capstone a little wider than they are.
        Assert.True(Size("foot").X > pad.LossyScale.X + 4f && Size("foot").Z > pad.LossyScale.Z + 4f);
        Assert.True(pad.Find("foot")!.Position.Y < pad.Position.Y);
        Assert.True(Size("cap").X > pad.LossyScale.X && Top(pad.Find("cap")!) > Top(pad));
        Assert.Equal(look.PadRim, pad.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        // The foot is of a darker stone than the courses; in the volcano a joint between the courses glows round the plinth's sides.
        // (Its colour is its material's times its vertices', as the drawing shows it.)
        MeshRenderer foot = pad.Find("foot")!.SceneObject.GetComponent<MeshRenderer>()!;
        Color footColor = foot.SharedMaterial!.Color * (foot.Mesh!.Colors.Length > 0 ? foot.Mesh.Colors[0] : Color.White);
        Assert.True(Brightness(footColor) < Brightness(look.PadRim) - 0.05f);
        Assert.Equal(biome == Biome.Volcano, pad.Find("bed_joint") is not null);
        if (pad.Find("bed_joint") is { } joint)
        {
            Assert.True(joint.LossyScale.X > pad.LossyScale.X);
            Assert.Equal(look.Accent, joint.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        }
        // The top: flagstones with their joints over the cap, or three planks in the wooden lands; the ring a tower stands on over all.
        string[] top = look.WoodPads ? ["plank0", "plank1", "plank2"] : ["plate", "joint_x", "joint_z"];
        foreach (string name in top) Assert.True(Top(pad.Find(name)!) > Top(pad.Find("cap")!), $"{biome}: {name} under the cap");
        // (The ring is a flat band, and the wooden pads' socket a flat disc: their height is where they lie.)
        Transform ring = pad.Find("ring")!;
        Assert.True(ring.Position.Y > top.Max(n => Top(pad.Find(n)!)), $"{biome}: the ring at {ring.Position.Y}");
        // The ring's middle shows the flagstones under it, or on planks a socket of their wood over the gaps between them.
        Mesh band = ring.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        float hole = 2f * band.Vertices.Min(v => new Vector2(v.X, v.Z).Length()) * ring.LossyScale.X;
        Assert.True(hole > ring.LossyScale.X * 0.5f && hole < ring.LossyScale.X * 0.95f, $"{biome}: the ring's hole {hole} across of {ring.LossyScale.X}");
        Assert.Equal(look.WoodPads, pad.Find("socket") is not null);
        if (pad.Find("socket") is { } socket)
        {
            Assert.True(socket.Position.Y > ring.Position.Y && socket.LossyScale.X >= hole && socket.LossyScale.X < ring.LossyScale.X);
        }
    }

    [Theory]
    [InlineData(Biome.Meadow)]
    [InlineData(Biome.Volcano)]
    [InlineData(Biome.Woods)]
    public void A_pads_parts_lay_their_tops_over_one_another_only_where_the_ring_joints_and_corner_stones_lie(Biome biome)
    {
        SceneObject art = MapArtGenerator.Make(Biomes.ArtName("Level04_korvex", biome));
        Transform parent = art.GetComponentInChildren<LevelArtCombineParent>(true)!.Transform;
        Transform pad = Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).First(t => t.SceneObject.Name.StartsWith("tower", StringComparison.Ordinal));
        // Every face of the pad's parts that looks up, in the world, with the part it belongs to.
        var faces = new List<(string Part, Vector3 A, Vector3 B, Vector3 C)>();
        foreach (MeshRenderer r in pad.SceneObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            Mesh mesh = r.Mesh!;
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            for (int k = 0; k < mesh.Triangles.Length; k += 3)
            {
                Vector3 a = Vector3.Transform(mesh.Vertices[mesh.Triangles[k]], world), b = Vector3.Transform(mesh.Vertices[mesh.Triangles[k + 1]], world),
                    c = Vector3.Transform(mesh.Vertices[mesh.Triangles[k + 2]], world);
                Vector3 n = Vector3.Cross(b - a, c - a);
                if (n.Y > 0.5f * n.Length()) faces.Add((r.SceneObject.Name, a, b, c));
            }
        }
        static float Edge(Vector2 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Y - a.Z) - (b.Z - a.Z) * (p.X - a.X);
        static bool Inside(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
        {
            float e0 = Edge(p, a, b), e1 = Edge(p, b, c), e2 = Edge(p, c, a);
            return (e0 >= 0f && e1 >= 0f && e2 >= 0f) || (e0 <= 0f && e1 <= 0f && e2 <= 0f);
        }
        // The tops over a point of the ground plan, by their parts (a part whose faces meet there counted once).
        string[] TopsAt(float x, float z)
        {
            var p = new Vector2(pad.Position.X + x, pad.Position.Z + z);
            return [.. faces.Where(f => Inside(p, f.A, f.B, f.C)).Select(f => f.Part).Distinct()];
        }
        float width = pad.LossyScale.X;
        // The pad's middle: the flagstones' slab, or the wooden socket, alone, nothing of the courses, the foot or the capstone under it.
        Assert.Equal(biome == Biome.Woods ? ["plank1", "socket"] : ["plate"], TopsAt(width * 0.01f, width * 0.013f).Order(StringComparer.Ordinal));
        // The rim of the capstone round the slab and the foot's step round the courses: one top each.
        Assert.Equal(["cap"], TopsAt(width * 0.46f, width * 0.1f));
        Assert.Equal(["foot"], TopsAt(width * 0.53f, width * 0.1f));
        // Over the courses' plan, a point lies under two tops at most (the ring or a joint over the slab, a corner stone on the
        // capstone, the socket over the planks), and under a second one on less than a quarter of the plan (the ring, the joints
        // and the corner stones take a fifth of it), or with the socket, two fifths.
        int points = 0, doubled = 0;
        for (float x = -0.49f; x <= 0.49f; x += 0.0127f)
        {
            for (float z = -0.49f; z <= 0.49f; z += 0.0131f)
            {
                string[] tops = TopsAt(x * width, z * width);
                Assert.True(tops.Length <= 2, $"{biome}: at ({x}, {z}) tops of {string.Join(", ", tops)}");
                points++;
                if (tops.Length == 2) doubled++;
            }
        }
        Assert.True(doubled < points * (biome == Biome.Woods ? 0.42f : 0.25f), $"{biome}: {doubled} of {points} points under two tops");
    }

    [Theory]
    [InlineData(Biome.Meadow)]
    [InlineData(Biome.Volcano)]
    public void The_ground_is_drawn_after_everything_opaque_that_stands_on_it_and_still_as_opaque(Biome biome)
    {
        SceneObject art = MapArtGenerator.Make(Biomes.ArtName("Level04_korvex", biome));
        MeshRenderer ground = Child(art, "Static").Transform.Find("ground")!.SceneObject.GetComponent<MeshRenderer>()!;
        int queue = ground.SharedMaterial!.RenderQueue;
        // Opaque queues run from the default 2000 below 2500, where merging and unblended drawing stop; the see-through ones lie past them.
        Assert.InRange(queue, 2001, 2499);
        var opaque = art.GetComponentsInChildren<MeshRenderer>(true).Where(r => r != ground && r.SharedMaterial!.RenderQueue < 3000).ToList();
        Assert.True(opaque.Count > 100);
        Assert.All(opaque, r => Assert.True(r.SharedMaterial!.RenderQueue < queue, $"{r.SceneObject.Name} drawn after the ground"));
    }

    [Theory]
    [InlineData(Biome.Meadow)]
    [InlineData(Biome.Glacier)]
    public void Every_battle_camera_looks_north_and_down_short_of_straight_down_so_the_boards_north_faces_never_show(Biome biome)
    {
        // The pads draw no north faces (MapArtGenerator.SeenFromTheBattle): that holds while every camera the battle views the board
        // through (and the views it moves between) stands south of what it shows, its lowest view ray still leaning north.
        MapArt art = MapArtGenerator.Make(Biomes.ArtName("Level04_korvex", biome)).GetComponent<MapArt>()!;
        foreach (Camera? camera in new[] { art.MainCamera, art.ZoomedCamera, art.MainCameraHorizontal, art.ZoomedCameraHorizontal })
        {
            Assert.NotNull(camera);
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
            float pitch = MathF.Asin(-forward.Y) * 180f / MathF.PI;
            Assert.True(forward.Z > 0f && MathF.Abs(forward.X) < 1e-3f, $"{camera.SceneObject.Name} looks along {forward}");
            Assert.True(pitch > 0f && pitch + camera.FieldOfView / 2f < 85f, $"{camera.SceneObject.Name}: pitch {pitch}°, field of view {camera.FieldOfView}°");
        }
        Assert.False(MapArtGenerator.SeenFromTheBattle(Vector3.UnitZ));
        Assert.True(MapArtGenerator.SeenFromTheBattle(-Vector3.UnitZ) && MapArtGenerator.SeenFromTheBattle(Vector3.UnitX) && MapArtGenerator.SeenFromTheBattle(Vector3.UnitY));
    }

    public static TheoryData<string, float, float> HoledTops => new()
    {
        // The mesh, the hole's width across (a share of the mesh's) and the area of its tops (the unit square's or disc's but the hole).
        { "frame_box", 0.8f, 1f - 0.8f * 0.8f },
        { "flat_band", 0.5f, 0f },
        { "split_strip", 0.6f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(HoledTops))]
    public void The_boards_holed_tops_face_up_leave_their_hole_open_and_cover_the_rest(string name, float hole, float area)
    {
        Mesh mesh = name switch
        {
            "frame_box" => MapArtGenerator.FrameBox(hole),
            "flat_band" => MapArtGenerator.FlatBand(16, hole),
            _ => MapArtGenerator.SplitStrip(hole),
        };
        // A band's area: a sixteen-sided polygon's of radius a half, but its hole's (the polygon's a half times the hole across).
        float polygon = 16f / 2f * 0.25f * MathF.Sin(MathF.Tau / 16f);
        if (name == "flat_band") area = polygon * (1f - hole * hole);
        float up = 0f;
        for (int k = 0; k < mesh.Triangles.Length; k += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[k]], b = mesh.Vertices[mesh.Triangles[k + 1]], c = mesh.Vertices[mesh.Triangles[k + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            // Wound as the cube's faces are: outwards along the normal the vertex carries; none faces down.
            Assert.True(Vector3.Dot(n, mesh.Normals[mesh.Triangles[k]]) > 0f, $"{name}: triangle {k / 3} wound inwards");
            Assert.True(mesh.Normals[mesh.Triangles[k]].Y > -0.5f);
            if (n.Y > 0.5f * n.Length())
            {
                up += n.Y / 2f;
                // No top reaches into the hole: its middle lies outside it.
                Vector3 mid = (a + b + c) / 3f;
                float off = name switch
                {
                    "split_strip" => MathF.Abs(mid.X),
                    "flat_band" => new Vector2(mid.X, mid.Z).Length(),
                    _ => MathF.Max(MathF.Abs(mid.X), MathF.Abs(mid.Z)),
                };
                Assert.True(off > hole / 2f, $"{name}: a top at {mid} in the hole");
            }
        }
        Assert.Equal(area, up, 3);
    }

    public static TheoryData<string, int, float> CutBoxes => new()
    {
        // The mesh, the faces it keeps (of the cube's six) and the height its faces' lowest point lies at.
        { "open_box", 5, -0.5f },
        { "box_sides", 4, -0.5f },
        { "seen_open_box", 4, -0.5f },
        { "seen_sides", 3, -0.5f },
        { "flat_square", 1, 0f },
    };

    [Theory]
    [MemberData(nameof(CutBoxes))]
    public void The_boards_cut_boxes_keep_the_faces_they_show_wound_as_the_cubes_are_and_drop_only_the_others(string name, int faces, float lowest)
    {
        Mesh mesh = name switch
        {
            "open_box" => MapArtGenerator.OpenBox(),
            "box_sides" => MapArtGenerator.BoxSides(),
            "seen_open_box" => MapArtGenerator.SeenOpenBox(),
            "seen_sides" => MapArtGenerator.SeenSides(),
            _ => MapArtGenerator.FlatSquare(),
        };
        Mesh cube = Mesh.CreatePrimitive(PrimitiveType.Cube);
        // The sense a face is wound in, against its outward normal (the same for all the cube's faces, whatever the convention).
        static float Sense(Mesh m, int k)
        {
            Vector3 a = m.Vertices[m.Triangles[k]], b = m.Vertices[m.Triangles[k + 1]], c = m.Vertices[m.Triangles[k + 2]];
            return MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), m.Normals[m.Triangles[k]]));
        }
        float cubeSense = Sense(cube, 0);
        Assert.Equal(faces * 2, mesh.Triangles.Length / 3);
        Assert.Equal(faces * 4, mesh.Vertices.Length);
        for (int k = 0; k < mesh.Triangles.Length; k += 3)
        {
            Assert.Equal(cubeSense, Sense(mesh, k));
            // None faces down: the ground or the stone under it hides that side; the seen ones none north either.
            Assert.True(mesh.Normals[mesh.Triangles[k]].Y > -0.5f);
            Assert.True(!name.StartsWith("seen", StringComparison.Ordinal) || mesh.Normals[mesh.Triangles[k]].Z < 0.5f);
        }
        Assert.Equal(lowest, mesh.Vertices.Min(v => v.Y), 4);
        // Every face is a full face of the unit cube: a unit across.
        Assert.Equal(1f, mesh.Vertices.Max(v => v.X) - mesh.Vertices.Min(v => v.X), 4);
        Assert.Equal(1f, mesh.Vertices.Max(v => v.Z) - mesh.Vertices.Min(v => v.Z), 4);
    }

    [Fact]
    public void A_road_piece_fades_into_the_ground_along_its_open_sides_and_lays_nothing_over_its_neighbours()
    {
        MapArtGenerator.BiomeLook look = MapArtGenerator.LookOf(Biome.Canyon);
        SceneObject art = MapArtGenerator.Make(Biomes.ArtName("Level04_korvex", Biome.Canyon));
        Transform parent = art.GetComponentInChildren<LevelArtCombineParent>(true)!.Transform;
        const float half = MapArtGenerator.TileSize / 2f;
        int checkedPieces = 0;
        foreach (Transform piece in Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild).Where(t => t.SceneObject.Name.StartsWith("road", StringComparison.Ordinal)))
        {
            string mask = piece.SceneObject.Name.Split('_')[1];
            // The mask's sides: lower z, lower x, higher z, higher x; a 0 is a side with no road beyond it.
            (float X, float Z)[] sides = [(0f, -1f), (-1f, 0f), (0f, 1f), (1f, 0f)];
            var verges = Enumerable.Range(0, piece.ChildCount).Select(piece.GetChild).Where(c => c.SceneObject.Name.StartsWith("verge", StringComparison.Ordinal)).ToList();
            Assert.Equal(2 * mask.Count(c => c == '0'), verges.Count);
            foreach (Transform verge in verges)
            {
                Vector3 d = verge.Position - piece.Position;
                int side = Array.FindIndex(sides, s => s.X * d.X + s.Z * d.Z > half);
                // Each verge lies past an open edge of its piece, within a fifth of a tile of it, and lower than the road's top.
                Assert.True(side >= 0 && mask[side] == '0', $"{piece.SceneObject.Name}: {verge.SceneObject.Name} at {d}");
                Assert.True(MathF.Abs(sides[side].X * d.X + sides[side].Z * d.Z) - half < MapArtGenerator.TileSize / 5f);
                Assert.True(verge.Position.Y + verge.LossyScale.Y / 2f < piece.Position.Y + piece.LossyScale.Y / 2f);
                // Its colour (its material's times its vertices', as the drawing shows it) lies between the road's and the ground's, channel by channel.
                MeshRenderer strip = verge.SceneObject.GetComponent<MeshRenderer>()!;
                Assert.All(strip.Mesh!.Colors, v => Assert.Equal(strip.Mesh.Colors[0], v));
                Color c = strip.SharedMaterial!.Color * (strip.Mesh.Colors.Length > 0 ? strip.Mesh.Colors[0] : Color.White);
                foreach ((float v, float road, float ground) in new[] { (c.R, look.Road.R, look.Ground.R), (c.G, look.Road.G, look.Ground.G), (c.B, look.Road.B, look.Ground.B) })
                    Assert.InRange(v, MathF.Min(road, ground) - 0.01f, MathF.Max(road, ground) + 0.01f);
            }
            checkedPieces++;
        }
        Assert.True(checkedPieces > 10);
    }
}

/// <summary>A battle's resources load its level's art dressed for the biome of the point it is played on.</summary>
public sealed class BiomeSessionArtTests : Game.Tests.Battle.CoreSessionTest
{
    [Fact]
    public void A_battle_loads_its_art_dressed_for_its_point_and_another_biome_drops_the_old_art()
    {
        GeneratedAssets.Register();
        MapLevel level = MapLevelGenerator.GenerateMapLevel("sPVE_13", 0, new MapLevelParameters { StartLumen = 60, MinWavesCount = 9, MaxWavesCount = 9 },
            1, SessionMode.Regular, RandomUtils.CreateSeeded(3));
        var resources = new SessionResourceManager(() => Core.Loader, TemplateGenerator.CreateLibrary);
        resources.Init(level, Biomes.OfZone("Zone04_Canyon/s1"));
        resources.StartLoadMapPrefab(() => { });
        Assert.Equal(level.PrefabName + "@Canyon", resources.MapArtPrefab?.Name);
        resources.InstantiateMap();
        Assert.Equal(MapArtGenerator.LookOf(Biome.Canyon).Sky, resources.SessionCamera!.BackgroundColor);
        // The same level in the same land keeps its art; in another land it is made again.
        resources.Init(level, Biome.Canyon);
        Assert.NotNull(resources.MapArt);
        resources.Init(level, Biome.Glacier);
        Assert.Null(resources.MapArtPrefab);
        Assert.Null(resources.MapArt);
    }
}
