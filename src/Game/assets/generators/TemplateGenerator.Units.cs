using System.Globalization;
using System.Numerics;
using Engine;

namespace Korv;

/// <summary>The head a tower wears, by its family: what it fires with tells the towers apart at a glance.</summary>
internal enum TowerHead
{
    Cannon,
    Gatling,
    Mortar,
    Crystal,
    Orb,
    Totem,
    Bow,
    Disc,
    Brazier,
    Spire,
    Lamp,
    Coil,
    Workshop,
}

/// <summary>The element a tower's name tells, which gives its paint and trim.</summary>
public enum TowerElement
{
    Steel,
    Fire,
    Frost,
    Poison,
    Storm,
    Shadow,
    Light,
    Nature,
    Air,
}

/// <summary>The kinds of creep bodies, by the words of the creep's name.</summary>
public enum CreepBody
{
    Walker,
    Runner,
    Flyer,
    Heavy,
    Crawler,
}

// The battle's units: towers on stone plinths with a head by their family and the paint of their
// element, and creeps whose bodies differ by family (walkers, runners, flyers, heavies, crawlers;
// bosses crowned). Every part of a unit is one merged, vertex-coloured mesh per moving piece.
public static partial class TemplateGenerator
{
    private static readonly Dictionary<string, Mesh> s_shapes = new(StringComparer.Ordinal);

    // Turns a shape whose axis is y so that its axis is the turret's up (z), its +y end on top.
    private static readonly Quaternion s_yToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private static readonly Color s_stoneLight = new(0.77f, 0.75f, 0.7f);
    private static readonly Color s_stoneDark = new(0.42f, 0.41f, 0.39f);
    private static readonly Color s_gold = new(1f, 0.8f, 0.28f);
    private static readonly Color s_iron = new(0.25f, 0.27f, 0.3f);

    /// <summary>One placed, scaled, turned and coloured piece of a merged mesh.</summary>
    internal readonly record struct Piece(Mesh Mesh, Vector3 Position, Vector3 Scale, Color Color, Quaternion Rotation);

    private static Piece P(Mesh mesh, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null) =>
        new(mesh, position, scale, color, rotation ?? Quaternion.Identity);

    private static Piece P(PrimitiveType type, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null) =>
        P(Primitive(type), position, scale, color, rotation);

    // ----- shapes -----

    /// <summary>
    /// A flat-shaded prism of <paramref name="sides"/> sides, 1 across and 2 high about its centre like the
    /// cylinder primitive; the top is <paramref name="top"/> times as wide (0 makes a pyramid).
    /// </summary>
    private static Mesh Prism(int sides, float top = 1f)
    {
        string key = "prism" + sides + "/" + top.ToString("0.###", CultureInfo.InvariantCulture);
        if (s_shapes.TryGetValue(key, out Mesh? cached))
        {
            return cached;
        }
        Vector3 Rim(int i, float y, float r)
        {
            float a = MathF.Tau * (i + 0.5f) / sides;
            return new Vector3(MathF.Cos(a) * 0.5f * r, y, MathF.Sin(a) * 0.5f * r);
        }
        var faces = new List<Vector3[]>();
        for (int i = 0; i < sides; i++)
        {
            Vector3 a0 = Rim(i, -1f, 1f), a1 = Rim(i + 1, -1f, 1f), b0 = Rim(i, 1f, top), b1 = Rim(i + 1, 1f, top);
            faces.Add(top > 0f ? [a0, a1, b1, b0] : [a0, a1, b1]);
        }
        faces.Add([.. Enumerable.Range(0, sides).Select(i => Rim(i, -1f, 1f))]);
        if (top > 0f)
        {
            faces.Add([.. Enumerable.Range(0, sides).Select(i => Rim(i, 1f, top))]);
        }
        Mesh mesh = FlatMesh(key, faces);
        s_shapes[key] = mesh;
        return mesh;
    }

    /// <summary>Two pyramids base to base: a cut crystal, 1 across and 2 high, its tips on the y axis.</summary>
    private static Mesh Bipyramid(int sides)
    {
        string key = "bipyramid" + sides;
        if (s_shapes.TryGetValue(key, out Mesh? cached))
        {
            return cached;
        }
        var faces = new List<Vector3[]>();
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            Vector3 e0 = new(MathF.Cos(a0) * 0.5f, 0f, MathF.Sin(a0) * 0.5f), e1 = new(MathF.Cos(a1) * 0.5f, 0f, MathF.Sin(a1) * 0.5f);
            faces.Add([new Vector3(0f, 1f, 0f), e0, e1]);
            faces.Add([new Vector3(0f, -1f, 0f), e1, e0]);
        }
        Mesh mesh = FlatMesh(key, faces);
        s_shapes[key] = mesh;
        return mesh;
    }

    // Flat convex faces of a convex shape about the origin, each with its own corners and normal, turned
    // to face outwards and cut into a fan of triangles.
    private static Mesh FlatMesh(string name, List<Vector3[]> faces)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        foreach (Vector3[] face in faces)
        {
            Vector3 centre = Vector3.Zero;
            foreach (Vector3 v in face) centre += v;
            centre /= face.Length;
            Vector3 n = Vector3.Cross(face[1] - face[0], face[2] - face[0]);
            bool flip = Vector3.Dot(n, centre) < 0f;
            n = Vector3.Normalize(flip ? -n : n);
            int start = vertices.Count;
            foreach (Vector3 v in face)
            {
                vertices.Add(v);
                normals.Add(n);
                uv.Add(new Vector2(0.5f + (v.X - centre.X), 0.5f + (v.Z - centre.Z)));
            }
            for (int i = 1; i + 1 < face.Length; i++)
            {
                indices.Add(start);
                indices.Add(start + (flip ? i + 1 : i));
                indices.Add(start + (flip ? i : i + 1));
            }
        }
        var mesh = new Mesh { Name = name, Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv] };
        mesh.Triangles = [.. indices];
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Primitives placed, scaled and coloured into one mesh with vertex colours.</summary>
    private static Mesh Merged(string name, params (PrimitiveType Type, Vector3 Position, Vector3 Scale, Color Color)[] parts) =>
        Merged(name, parts.Select(p => P(p.Type, p.Position, p.Scale, p.Color)));

    /// <summary>Pieces placed, scaled, turned and coloured into one mesh with vertex colours.</summary>
    private static Mesh Merged(string name, IEnumerable<Piece> pieces)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        foreach (Piece piece in pieces)
        {
            AppendPiece(piece, Matrix4x4.Identity, vertices, normals, uv, colors, triangles);
        }
        var mesh = new Mesh { Name = name, Vertices = [.. vertices], Normals = [.. normals], Uv = [.. uv], Colors = [.. colors] };
        mesh.Triangles = [.. triangles];
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void AppendPiece(Piece piece, Matrix4x4 after, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<Color> colors, List<int> triangles)
    {
        Mesh p = piece.Mesh;
        int start = vertices.Count;
        Matrix4x4 m = Matrix4x4.CreateScale(piece.Scale) * Matrix4x4.CreateFromQuaternion(piece.Rotation) * Matrix4x4.CreateTranslation(piece.Position) * after;
        Matrix4x4 inverseScale = Matrix4x4.CreateScale(new Vector3(1f / piece.Scale.X, 1f / piece.Scale.Y, 1f / piece.Scale.Z));
        Matrix4x4 turn = Matrix4x4.CreateFromQuaternion(piece.Rotation) * after;
        for (int i = 0; i < p.VertexCount; i++)
        {
            vertices.Add(Vector3.Transform(p.Vertices[i], m));
            Vector3 n = Vector3.TransformNormal(Vector3.TransformNormal(p.Normals[i], inverseScale), turn);
            normals.Add(Vector3.Normalize(n));
            uv.Add(p.Uv[i]);
            colors.Add(piece.Color);
        }
        foreach (int t in p.Triangles) triangles.Add(start + t);
    }

    // ----- towers -----

    /// <summary>A tower's paint: its main colour, a darker shade and the trim.</summary>
    internal readonly record struct TowerPaint(Color Main, Color Dark, Color Trim);

    /// <summary>The element of a tower by the words of its name (the first element whose word it holds); steel for plain guns.</summary>
    internal static TowerElement ElementOf(string name)
    {
        (string[] Words, TowerElement Element)[] elements =
        [
            (["fire", "flame", "volcano", "dragon", "meteor", "cone", "burn", "pumpkin"], TowerElement.Fire),
            (["frost", "ice", "snow", "mermaid", "freez"], TowerElement.Frost),
            (["poison", "radiation", "acid", "toxic", "spider"], TowerElement.Poison),
            (["electric", "zap", "lightning", "chain", "tesla", "laser", "ray"], TowerElement.Storm),
            (["curse", "ghost", "banshee", "horrifying", "chaos", "witcher", "night", "dark", "teleport", "knb"], TowerElement.Shadow),
            (["order", "shiny", "buff", "clean", "queen", "gold", "regen", "sphere", "enchant", "craft", "idol", "chance", "flare"], TowerElement.Light),
            (["pine", "tooth", "thistle", "thorn", "tree", "trample", "weight", "sanken", "collapsible"], TowerElement.Nature),
            (["air", "fly", "ufo", "tornado", "legend_zone", "xray", "eye"], TowerElement.Air),
        ];
        foreach ((string[] words, TowerElement element) in elements)
        {
            if (words.Any(w => name.Contains(w, StringComparison.Ordinal)))
            {
                return element;
            }
        }
        return TowerElement.Steel;
    }

    internal static TowerPaint PaintOf(TowerElement element) => element switch
    {
        TowerElement.Fire => new(new Color(0.9f, 0.3f, 0.1f), new Color(0.45f, 0.12f, 0.06f), new Color(1f, 0.78f, 0.2f)),
        TowerElement.Frost => new(new Color(0.42f, 0.76f, 0.98f), new Color(0.2f, 0.4f, 0.66f), new Color(0.93f, 0.97f, 1f)),
        TowerElement.Poison => new(new Color(0.45f, 0.82f, 0.18f), new Color(0.2f, 0.38f, 0.1f), new Color(0.62f, 0.32f, 0.75f)),
        TowerElement.Storm => new(new Color(0.33f, 0.45f, 0.95f), new Color(0.16f, 0.2f, 0.5f), new Color(1f, 0.9f, 0.3f)),
        TowerElement.Shadow => new(new Color(0.52f, 0.26f, 0.72f), new Color(0.22f, 0.12f, 0.3f), new Color(0.85f, 0.4f, 0.95f)),
        TowerElement.Light => new(new Color(1f, 0.84f, 0.36f), new Color(0.62f, 0.45f, 0.15f), new Color(0.97f, 0.96f, 0.9f)),
        // Warm wood and a lime leaf trim: a grass green or a road brown would sink into the ground.
        TowerElement.Nature => new(new Color(0.72f, 0.47f, 0.22f), new Color(0.52f, 0.3f, 0.14f), new Color(0.72f, 0.9f, 0.3f)),
        TowerElement.Air => new(new Color(0.86f, 0.91f, 0.96f), new Color(0.45f, 0.55f, 0.68f), new Color(0.3f, 0.62f, 0.92f)),
        // Painted gun steel: a grey-blue would read as the build pads.
        _ => new(new Color(0.2f, 0.5f, 0.6f), new Color(0.1f, 0.26f, 0.32f), new Color(0.82f, 0.6f, 0.3f)),
    };

    /// <summary>The grade a tower's rarity word gives its first model: mythic towers two, legendary, super and epic ones one.</summary>
    internal static int GradeOf(string name)
    {
        if (name.StartsWith("mythic", StringComparison.Ordinal))
        {
            return 2;
        }
        return name.StartsWith("l_", StringComparison.Ordinal) || name.StartsWith("legend", StringComparison.Ordinal)
            || name.StartsWith("super_", StringComparison.Ordinal) || name.StartsWith("epic_", StringComparison.Ordinal) ? 1 : 0;
    }

    /// <summary>The highest grade a tower's model shows.</summary>
    internal const int TopTowerGrade = 3;

    private static SceneObject TowerTemplate(string name)
    {
        (SceneObject root, EntityView view) = ViewRoot(name);
        TowerSilhouette shape = TowerSilhouetteOf(name);
        TowerPaint paint = PaintOf(ElementOf(name));
        Material vertexColoured = MaterialFor(ShaderNames.Standard, Color.White);
        // The model's own z axis is the world's up: a placed tower turns about it.
        SceneObject model = Node(root, "Model", new Vector3(0f, 10f, 0f), Rotations.Euler(-90f, 0f, 0f));
        view.ModelTransform = model.Transform;
        SceneObject visual = Node(model, "Visual", Vector3.Zero, Rotations.Euler(90f, 0f, 0f));
        // The still parts are one vertex-coloured mesh: fewer things to draw. Each upgrade level shows
        // a grander one (buttresses, battlements, gold, more flags), swapped in by the view.
        MeshRenderer tower = Node(visual, "Tower", Vector3.Zero).AddComponent<MeshRenderer>();
        int grade = GradeOf(name);
        view.GradeMeshes = [.. Enumerable.Range(grade, TopTowerGrade - grade + 1).Select(g => TowerBody(name, shape, paint, g))];
        tower.Mesh = view.GradeMeshes[0];
        tower.SharedMaterial = vertexColoured;
        view.GradeRenderer = tower;
        view.BodyTransform = Node(model, "Body", new Vector3(0f, 0f, 20f)).Transform;
        // The turret: the yaw node aims its local −y at the target, the pitch node tilts the barrel.
        SceneObject yaw = Node(model, "RotateY", new Vector3(0f, 0f, 36f));
        view.RotateY = yaw.Transform;
        MeshRenderer head = Node(yaw, "Head", Vector3.Zero).AddComponent<MeshRenderer>();
        head.Mesh = Merged(name + "_head", TowerHeadPieces(shape, paint));
        head.SharedMaterial = vertexColoured;
        SceneObject pitch = Node(yaw, "RotateX", new Vector3(0f, -8f, 2f));
        view.RotateX = pitch.Transform;
        MeshRenderer barrel = Node(pitch, "Barrel", new Vector3(0f, -15f, 0f)).AddComponent<MeshRenderer>();
        barrel.Mesh = Merged(name + "_barrel", BarrelPieces(shape, paint));
        barrel.SharedMaterial = vertexColoured;
        view.ShooterTransform = Node(pitch, "Shooter", new Vector3(0f, -32f, 0f)).Transform;
        view.Shadow = Shadow(root, 42f);
        SceneObject range = Node(root, "Range", new Vector3(0f, 1f, 0f));
        Part(range, "Ring", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(150f, 0.1f, 150f), MaterialFor(ShaderNames.Unlit, paint.Main.WithAlpha(0.12f), 3000));
        range.SetActive(false);
        view.RangeFX = range.Transform;
        Anchors(root, view, 60f);
        view.Parameters.RotateYToDefault = true;
        view.Parameters.headRotateSpeed = 15f;
        view.Parameters.curveHeight = 120f;
        view.BodyCollider = AddBox(root, new Vector3(0f, 30f, 0f), new Vector3(60f, 60f, 60f));
        BrokenLook(root, view, vertexColoured);
        // Crystals, orbs and lamps hover over their cradles; guns only breathe.
        float bob = shape.Head is TowerHead.Crystal or TowerHead.Orb or TowerHead.Lamp or TowerHead.Spire or TowerHead.Disc ? 3f : 0.8f;
        const string headPath = "Model/RotateY/Head";
        Animate(root, view, 60f, 120f,
            Clip(AnimationNames.Idle, 2f, WrapMode.Loop, new TransformTrack(headPath) { Position = Positions(2f, Vector3.Zero, new(0, 0, bob), Vector3.Zero) }),
            Clip(AnimationNames.Walk, 1f, WrapMode.Loop, new TransformTrack("Model/Visual") { Position = Positions(1f, Vector3.Zero, new(0, 1, 0), Vector3.Zero) }),
            Clip(AnimationNames.Run, 0.5f, WrapMode.Loop, new TransformTrack("Model/Visual") { Position = Positions(0.5f, Vector3.Zero, new(0, 2, 0), Vector3.Zero) }),
            Clip(AnimationNames.Shoot, 0.25f, WrapMode.Once, new TransformTrack("Model/RotateY/RotateX/Barrel") { Position = Positions(0.25f, new(0, -15, 0), new(0, -10, 0), new(0, -15, 0)) }),
            Clip(AnimationNames.Cast, 0.5f, WrapMode.Once, new TransformTrack(headPath) { Scale = Scales(0.5f, Vector3.One, new(1.25f, 1.25f, 1.25f), Vector3.One) }),
            Clip(AnimationNames.Death, 0.6f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.6f, Vector3.One, new(1, 1, 0.2f)) }),
            Clip(AnimationNames.Spawn, 0.4f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.4f, new(1, 1, 0.05f), Vector3.One) }),
            Clip(AnimationNames.Despawn, 0.4f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.4f, Vector3.One, new(0.05f, 0.05f, 0.05f)) }),
            Clip(AnimationNames.Cinematic, 2f, WrapMode.Once, new TransformTrack("Model/Visual") { Rotation = Angles(2f, Vector3.Zero, new(0, 180, 0), new(0, 359, 0)) }));
        CollectRenderers(root, view);
        return root;
    }

    /// <summary>The soot that darkens every part of a broken tower (its vertex colours times this).</summary>
    public static readonly Color BrokenSoot = new(0.42f, 0.39f, 0.37f);

    // What a broken tower shows (EntityView.UpdateBroken): its body leaning and its parts sooted, with rubble fallen round its
    // foot (blocks of its tier and of dark stone, a split beam) and scorch on the plinth; hidden on a whole tower.
    private static void BrokenLook(SceneObject root, EntityView view, Material whole)
    {
        SceneObject rubble = Node(root, "Rubble", Vector3.Zero);
        Material stone = MaterialFor(ShaderNames.Standard, s_stoneDark), pale = MaterialFor(ShaderNames.Standard, s_stoneLight);
        Material scorch = MaterialFor(ShaderNames.Standard, new Color(0.16f, 0.14f, 0.13f)), beam = MaterialFor(ShaderNames.Standard, new Color(0.36f, 0.24f, 0.14f));
        Part(rubble, "Scorch", PrimitiveType.Cylinder, new Vector3(4f, 0.6f, -6f), new Vector3(58f, 0.2f, 40f), scorch);
        (Vector3 At, Vector3 Size, float Turn, Material Of)[] blocks =
        [
            (new Vector3(-26f, 4f, -18f), new Vector3(12f, 8f, 10f), 25f, stone),
            (new Vector3(24f, 3.5f, -20f), new Vector3(10f, 7f, 9f), -35f, pale),
            (new Vector3(-18f, 3f, -28f), new Vector3(8f, 6f, 7f), 60f, pale),
            (new Vector3(30f, 3f, -6f), new Vector3(7f, 6f, 8f), 10f, stone),
            (new Vector3(-31f, 2.5f, -4f), new Vector3(6f, 5f, 6f), -20f, stone),
        ];
        foreach (var (at, size, turn, of) in blocks) Part(rubble, "Block", PrimitiveType.Cube, at, size, of, Rotations.Euler(0f, turn, 8f));
        Part(rubble, "Beam", PrimitiveType.Cube, new Vector3(10f, 3f, -30f), new Vector3(30f, 4f, 5f), beam, Rotations.Euler(0f, -18f, 6f));
        rubble.SetActive(false);
        view.BrokenLook = rubble;
        view.BrokenMaterial = MaterialFor(ShaderNames.Standard, BrokenSoot);
        view.WholeMaterial = whole;
    }

    /// <summary>
    /// The tower's stone tier, washed in its family's own colour: bare grey stone reads as the grey build
    /// pads it stands among, and towers of one element still tell their families apart by it.
    /// </summary>
    internal static Color TierColor(string name) => Color.Lerp(ColorOf(name), s_stoneLight, 0.25f);

    /// <summary>Where the tier's front sits in the body mesh: a little over its foot, and how far out from the axis.</summary>
    private const float TierFrontHeight = 2.5f, TierFrontReach = 18.5f;

    /// <summary>
    /// A point on the front of a tower's tier as seen from <paramref name="eye"/>, in world space: the
    /// model surely covers it with the tier's own colour (a fixed height over the foot can land on a thin
    /// ring, an edge or the top, by the camera's angle). Null for a view with no generated tower body.
    /// </summary>
    public static Vector3? TowerFrontPoint(EntityView view, Vector3 eye)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.GradeRenderer is not { } body) return null;
        Vector3 local = body.Transform.InverseTransformPoint(eye);
        Vector2 toward = new(local.X, local.Z);
        toward = toward.LengthSquared() > 1e-6f ? Vector2.Normalize(toward) : new Vector2(0f, 1f);
        return body.Transform.TransformPoint(new Vector3(toward.X * TierFrontReach, TierFrontHeight, toward.Y * TierFrontReach));
    }

    /// <summary>
    /// The still body of a tower at a grade, y up, its foot at −10: a stone plinth and a tier of stone
    /// washed in the family's colour with mortar lines, a dark band and the element's upper body, emblems
    /// front and back and a pennant on a pole. Grade 1 adds buttresses, grade 2 battlements and a gold plinth ring, grade 3 gold finials and a second pennant.
    /// </summary>
    private static Mesh TowerBody(string name, TowerSilhouette shape, TowerPaint paint, int grade)
    {
        Mesh oct = Prism(8), cube = Primitive(PrimitiveType.Cube), disc = Prism(8);
        float w = Math.Clamp(shape.Body.X, 30f, 50f);
        float lift = grade * 1.5f;
        Color trim = grade >= 2 ? s_gold : paint.Trim;
        Color tier = TierColor(name), buttress = Color.Lerp(tier, s_stoneDark, 0.25f);
        var p = new List<Piece>
        {
            P(oct, new(0f, -6.5f, 0f), new(66f, 3.5f, 66f), s_stoneDark),
            P(oct, new(0f, -1.5f, 0f), new(60f, 1.5f, 60f), s_stoneLight),
            P(Prism(8, 0.9f), new(0f, 9f, 0f), new(44f, 9f, 44f), tier),
            P(oct, new(0f, 6f, 0f), new(44.6f, 0.5f, 44.6f), s_stoneDark),
            P(oct, new(0f, 12.5f, 0f), new(43.4f, 0.5f, 43.4f), s_stoneDark),
            P(oct, new(0f, 20f, 0f), new(47f, 2f, 47f), paint.Dark),
            P(Prism(8, 0.85f), new(0f, 26f + lift * 0.5f, 0f), new(w, 4f + lift * 0.5f, w), paint.Main),
            P(oct, new(0f, 31f, 0f), new(w * 0.8f, 1f, w * 0.8f), trim),
        };
        // Emblems on the front and back faces of the tier: a disc of the element's dark shade with a diamond of the trim
        // (a pale trim disc in the shade reads as the grey pads).
        foreach (float side in new[] { -1f, 1f })
        {
            p.Add(P(disc, new(0f, 10f, side * 20.6f), new(12f, 0.8f, 12f), paint.Dark, s_yToZ));
            p.Add(P(cube, new(0f, 10f, side * 21.6f), new(5.5f, 5.5f, 1f), trim, Rotations.Euler(0f, 0f, 45f)));
        }
        void Pennant(float x, float z, float reach)
        {
            p.Add(P(cube, new(x, 14f, z), new(2.2f, 40f, 2.2f), s_iron));
            p.Add(P(cube, new(x, 35f, z), new(3.6f, 3.6f, 3.6f), trim));
            p.Add(P(cube, new(x + reach * 8f, 29f, z), new(15f, 10f, 1.2f), paint.Main));
            p.Add(P(cube, new(x + reach * 8f, 25.2f, z), new(15f, 2f, 1.4f), trim));
        }
        Pennant(-29f, 0f, 1f);
        if (grade >= 1)
        {
            for (int i = 0; i < 4; i++)
            {
                float a = MathF.PI / 4f + i * MathF.PI / 2f;
                Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
                Vector3 at = new(MathF.Cos(a) * 23f, 0f, MathF.Sin(a) * 23f);
                p.Add(P(cube, at + new Vector3(0f, 8f, 0f), new(8f, 17f, 8f), buttress, turn));
                p.Add(P(cube, at + new Vector3(0f, 17.5f, 0f), new(9.5f, 2f, 9.5f), trim, turn));
                if (grade >= 3)
                {
                    p.Add(P(Bipyramid(4), at + new Vector3(0f, 22f, 0f), new(4.5f, 4f, 4.5f), s_gold));
                }
            }
        }
        if (grade >= 2)
        {
            p.Add(P(oct, new(0f, -3.2f, 0f), new(67f, 0.6f, 67f), s_gold));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                p.Add(P(cube, new(MathF.Cos(a) * 21.5f, 23.5f, MathF.Sin(a) * 21.5f), new(6f, 4f, 6f), s_stoneLight, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a)));
            }
        }
        if (grade >= 3)
        {
            Pennant(29f, 0f, -1f);
        }
        return Merged(name + "_body" + grade, p);
    }

    /// <summary>The head of a tower by its family, in the turret's space (x right, −y forward, z up), its foot at z −4.</summary>
    private static IEnumerable<Piece> TowerHeadPieces(TowerSilhouette shape, TowerPaint paint)
    {
        Mesh oct = Prism(8), cube = Primitive(PrimitiveType.Cube), sphere = Primitive(PrimitiveType.Sphere);
        (float hx, float hy, float hz) = (shape.HeadScale.X, shape.HeadScale.Y, shape.HeadScale.Z);
        const float foot = -4f;
        Color light = Color.Lerp(paint.Main, Color.White, 0.35f);
        var p = new List<Piece>();
        void Cradle(float size) => p.Add(P(Prism(8, 1.5f), new(0f, 0f, foot + 2.5f), new(size, 2.5f, size), paint.Dark, s_yToZ));
        void Eyes(float y, float z, float apart, Color glow)
        {
            p.Add(P(cube, new(-apart, y, z), new(3f, 1f, 2.5f), glow));
            p.Add(P(cube, new(apart, y, z), new(3f, 1f, 2.5f), glow));
        }
        switch (shape.Head)
        {
            case TowerHead.Cannon:
                p.Add(P(oct, new(0f, 0f, foot + hz / 2f), new(hx, hz / 2f, hy), paint.Main, s_yToZ));
                p.Add(P(oct, new(0f, 0f, foot + hz), new(hx * 1.06f, 1f, hy * 1.06f), paint.Trim, s_yToZ));
                p.Add(P(cube, new(0f, -hy * 0.42f, foot + hz * 0.5f), new(hx * 0.5f, 6f, hz * 0.7f), paint.Dark));
                p.Add(P(cube, new(0f, hy * 0.2f, foot + hz + 2f), new(hx * 0.35f, hy * 0.35f, 3f), paint.Dark));
                break;
            case TowerHead.Gatling:
                p.Add(P(cube, new(0f, 0f, foot + hz / 2f), new(hx, hy, hz), paint.Main));
                p.Add(P(cube, new(0f, 0f, foot + hz + 1f), new(hx * 0.8f, hy * 0.8f, 2f), paint.Trim));
                p.Add(P(cube, new(-hx / 2f - 3f, 2f, foot + hz * 0.45f), new(6f, hy * 0.6f, hz * 0.6f), paint.Dark));
                p.Add(P(cube, new(hx / 2f + 3f, 2f, foot + hz * 0.45f), new(6f, hy * 0.6f, hz * 0.6f), paint.Dark));
                break;
            case TowerHead.Mortar:
                p.Add(P(Prism(8, 0.8f), new(0f, 0f, foot + hz / 2f), new(hx, hz / 2f, hy), paint.Main, s_yToZ));
                p.Add(P(oct, new(0f, 0f, foot + hz), new(hx * 0.86f, 1.2f, hy * 0.86f), paint.Trim, s_yToZ));
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f + MathF.PI / 4f;
                    p.Add(P(cube, new(MathF.Cos(a) * hx * 0.5f, MathF.Sin(a) * hy * 0.5f, foot + hz * 0.35f), new(4f, 4f, hz * 0.6f), paint.Dark));
                }
                break;
            case TowerHead.Crystal:
                Cradle(18f);
                p.Add(P(Bipyramid(6), new(0f, 0f, foot + 7f + hz * 0.45f), new(hx * 0.8f, hz * 0.45f, hy * 0.8f), light, s_yToZ));
                p.Add(P(Bipyramid(4), new(-hx * 0.55f, 0f, foot + 9f), new(4f, 5f, 4f), paint.Trim, s_yToZ));
                p.Add(P(Bipyramid(4), new(hx * 0.55f, 0f, foot + 9f), new(4f, 5f, 4f), paint.Trim, s_yToZ));
                break;
            case TowerHead.Orb:
                Cradle(20f);
                p.Add(P(sphere, new(0f, 0f, foot + 5f + hz / 2f), new(hx, hy, hz), light));
                p.Add(P(Prism(12), new(0f, 0f, foot + 5f + hz / 2f), new(hx * 1.15f, 1f, hy * 1.15f), paint.Trim, s_yToZ));
                break;
            case TowerHead.Totem:
                p.Add(P(cube, new(0f, 0f, foot + hz * 0.3f), new(hx, hy, hz * 0.6f), paint.Dark));
                p.Add(P(cube, new(0f, 0f, foot + hz * 0.6f + 5f), new(hx * 0.8f, hy * 0.8f, 10f), paint.Main));
                Eyes(-hy * 0.4f - 0.6f, foot + hz * 0.6f + 6f, hx * 0.18f, paint.Trim);
                p.Add(P(cube, new(0f, -hy * 0.4f - 0.6f, foot + hz * 0.6f + 1.5f), new(hx * 0.35f, 1f, 2f), paint.Dark));
                p.Add(P(Bipyramid(4), new(-hx * 0.42f, 0f, foot + hz * 0.6f + 12f), new(4f, 5f, 4f), paint.Trim, s_yToZ));
                p.Add(P(Bipyramid(4), new(hx * 0.42f, 0f, foot + hz * 0.6f + 12f), new(4f, 5f, 4f), paint.Trim, s_yToZ));
                break;
            case TowerHead.Bow:
                p.Add(P(oct, new(0f, 0f, foot + 2f), new(16f, 2f, 16f), paint.Dark, s_yToZ));
                p.Add(P(cube, new(0f, -2f, foot + 6f), new(8f, hy + 10f, 6f), paint.Main));
                p.Add(P(cube, new(0f, -hy / 2f - 6f, foot + 7f), new(hx + 18f, 3.5f, 3.5f), paint.Trim));
                p.Add(P(cube, new(-(hx + 18f) / 2f, -hy / 2f - 3f, foot + 7f), new(3f, 7f, 3f), paint.Trim));
                p.Add(P(cube, new((hx + 18f) / 2f, -hy / 2f - 3f, foot + 7f), new(3f, 7f, 3f), paint.Trim));
                p.Add(P(cube, new(0f, -hy / 2f + 0.5f, foot + 7f), new(hx + 16f, 0.7f, 0.7f), Color.White));
                break;
            case TowerHead.Disc:
                p.Add(P(sphere, new(0f, 0f, foot + 6f), new(hx + 12f, hy + 12f, 8f), paint.Main));
                p.Add(P(sphere, new(0f, 0f, foot + 10f), new(hx * 0.5f, hy * 0.5f, 11f), Color.Lerp(paint.Trim, Color.White, 0.4f)));
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f;
                    p.Add(P(cube, new(MathF.Cos(a) * (hx + 10f) * 0.45f, MathF.Sin(a) * (hy + 10f) * 0.45f, foot + 6.5f), new(3f, 3f, 3f), paint.Trim));
                }
                break;
            case TowerHead.Brazier:
                p.Add(P(Prism(8, 1.5f), new(0f, 0f, foot + 5f), new(hx * 0.65f, 5f, hy * 0.65f), s_iron, s_yToZ));
                p.Add(P(oct, new(0f, 0f, foot + 10f), new(hx * 0.98f, 0.8f, hy * 0.98f), paint.Trim, s_yToZ));
                p.Add(P(Bipyramid(5), new(0f, 0f, foot + 10f + hz * 0.3f), new(hx * 0.6f, hz * 0.5f, hy * 0.6f), paint.Main, s_yToZ));
                p.Add(P(Bipyramid(5), new(0f, 0f, foot + 12f + hz * 0.25f), new(hx * 0.35f, hz * 0.4f, hy * 0.35f), paint.Trim, s_yToZ));
                break;
            case TowerHead.Spire:
                p.Add(P(Prism(6, 0.55f), new(0f, 0f, foot + hz / 2f), new(hx, hz / 2f, hy), paint.Main, s_yToZ));
                p.Add(P(Prism(6), new(0f, 0f, foot + hz * 0.3f), new(hx * 0.95f, 1.2f, hy * 0.95f), paint.Trim, s_yToZ));
                p.Add(P(Bipyramid(4), new(0f, 0f, foot + hz + 4f), new(8f, 6f, 8f), light, s_yToZ));
                break;
            case TowerHead.Lamp:
                p.Add(P(cube, new(0f, 0f, foot + 3f), new(hx * 0.6f, hy * 0.6f, 6f), paint.Dark));
                p.Add(P(sphere, new(0f, 0f, foot + 6f + hz / 2f), new(hx, hy, hz), new Color(0.95f, 0.94f, 0.88f)));
                p.Add(P(Prism(12), new(0f, -hy * 0.47f, foot + 6f + hz / 2f), new(hx * 0.5f, 1f, hx * 0.5f), paint.Main));
                p.Add(P(Prism(12), new(0f, -hy * 0.47f - 1f, foot + 6f + hz / 2f), new(hx * 0.22f, 0.6f, hx * 0.22f), new Color(0.08f, 0.08f, 0.1f)));
                break;
            case TowerHead.Coil:
                p.Add(P(oct, new(0f, 0f, foot + 4f), new(12f, 4f, 12f), paint.Dark, s_yToZ));
                p.Add(P(cube, new(0f, 0f, foot + 8f + hz / 2f), new(hx, hy, hz), paint.Main));
                p.Add(P(sphere, new(-hx / 2f, 0f, foot + 8f + hz / 2f), new(hz * 1.3f, hz * 1.3f, hz * 1.3f), paint.Trim));
                p.Add(P(sphere, new(hx / 2f, 0f, foot + 8f + hz / 2f), new(hz * 1.3f, hz * 1.3f, hz * 1.3f), paint.Trim));
                break;
            default:
                p.Add(P(PrimitiveType.Capsule, new(0f, 0f, foot + hz / 2f), new(hx, hz / 2f, hy), paint.Main, s_yToZ));
                p.Add(P(cube, new(-hx / 2f - 2f, 0f, foot + hz * 0.4f), new(4f, hy * 0.6f, hz * 0.4f), paint.Trim));
                p.Add(P(cube, new(hx / 2f + 2f, 0f, foot + hz * 0.4f), new(4f, hy * 0.6f, hz * 0.4f), paint.Trim));
                p.Add(P(cube, new(0f, hy * 0.2f, foot + hz + 4f), new(1.2f, 1.2f, 8f), s_iron));
                p.Add(P(sphere, new(0f, hy * 0.2f, foot + hz + 8.5f), new(3f, 3f, 3f), paint.Trim));
                break;
        }
        return p;
    }

    /// <summary>A tower's barrel along its −y with a muzzle ring; magic heads fire from a slim rod of their trim.</summary>
    private static IEnumerable<Piece> BarrelPieces(TowerSilhouette shape, TowerPaint paint)
    {
        Vector3 b = shape.Barrel;
        bool gun = shape.Head is TowerHead.Cannon or TowerHead.Gatling or TowerHead.Mortar or TowerHead.Bow or TowerHead.Disc;
        Color body = gun ? s_iron : paint.Dark;
        Color muzzle = gun ? Color.Lerp(s_iron, Color.Black, 0.4f) : paint.Trim;
        var p = new List<Piece> { P(PrimitiveType.Cylinder, Vector3.Zero, b, body) };
        if (shape.Head == TowerHead.Gatling)
        {
            p[0] = P(PrimitiveType.Cylinder, new(-b.X * 0.3f, 0f, 0f), new(b.X * 0.45f, b.Y, b.Z * 0.45f), body);
            p.Add(P(PrimitiveType.Cylinder, new(b.X * 0.3f, 0f, 0f), new(b.X * 0.45f, b.Y, b.Z * 0.45f), body));
            p.Add(P(PrimitiveType.Cylinder, new(0f, 0f, b.Z * 0.3f), new(b.X * 0.45f, b.Y, b.Z * 0.45f), body));
        }
        p.Add(P(Prism(10), new(0f, -b.Y, 0f), new(b.X * 1.4f, 1.6f, b.Z * 1.4f), muzzle));
        if (!gun)
        {
            p.Add(P(Bipyramid(4), new(0f, -b.Y - 3f, 0f), new(b.X * 1.6f, 3f, b.Z * 1.6f), Color.Lerp(paint.Main, Color.White, 0.5f)));
        }
        return p;
    }

    /// <summary>The parts of a tower's model that tell its family apart: the upper body, the head and the barrel.</summary>
    internal readonly record struct TowerSilhouette(Vector3 Body, TowerHead Head, Vector3 HeadScale, Vector3 Barrel);

    /// <summary>
    /// A tower's silhouette by the words of its name: a saucer for flying towers, a mortar drum for shell and
    /// rocket launchers, a ballista for anti-air and sniper towers, a lamp for the towers that reveal, a
    /// gatling box for rapid guns, a coil for chain towers, a carved totem for stomping and idol towers, a
    /// spire for frost and storm towers, an orb for aura towers, a workshop for builders, a brazier for the
    /// fire towers, a crystal for spell-like towers and a cannon for the rest (the first family whose word the name holds).
    /// </summary>
    internal static TowerSilhouette TowerSilhouetteOf(string name)
    {
        Vector3 body = new(40f, 15f, 40f);
        (string[] Words, TowerSilhouette Shape)[] families =
        [
            (["ufo", "fly_", "legend_zone"], new(new Vector3(50f, 4f, 50f), TowerHead.Disc, new Vector3(30f, 30f, 12f), new Vector3(5f, 6f, 5f))),
            (["mortar", "rocket", "aoe_stun"], new(body, TowerHead.Mortar, new Vector3(32f, 32f, 16f), new Vector3(14f, 12f, 14f))),
            (["air"], new(new Vector3(30f, 22f, 30f), TowerHead.Bow, new Vector3(18f, 18f, 30f), new Vector3(4f, 20f, 4f))),
            (["flare", "xray", "eye"], new(new Vector3(30f, 20f, 30f), TowerHead.Lamp, new Vector3(28f, 28f, 28f), new Vector3(3f, 6f, 3f))),
            (["machinegun", "minigun", "burst", "zone_shoot"], new(body, TowerHead.Gatling, new Vector3(30f, 22f, 16f), new Vector3(11f, 14f, 11f))),
            (["knb", "chain", "chaos"], new(new Vector3(36f, 14f, 36f), TowerHead.Coil, new Vector3(36f, 10f, 10f), new Vector3(4f, 24f, 4f))),
            (["sanken", "trample", "weight", "idol"], new(new Vector3(44f, 10f, 44f), TowerHead.Totem, new Vector3(24f, 20f, 24f), new Vector3(6f, 6f, 6f))),
            (["snow", "electric", "collapsible", "mermaid"], new(new Vector3(32f, 20f, 32f), TowerHead.Spire, new Vector3(18f, 18f, 30f), new Vector3(4f, 10f, 4f))),
            (["banshee", "order", "radiation", "pumpkin"], new(new Vector3(38f, 16f, 38f), TowerHead.Orb, new Vector3(24f, 24f, 26f), new Vector3(4f, 8f, 4f))),
            (["engineer", "spider", "ghost"], new(new Vector3(36f, 16f, 36f), TowerHead.Workshop, new Vector3(20f, 20f, 24f), new Vector3(5f, 14f, 5f))),
            (["volcano", "dragon", "cone", "fire_", "flame"], new(new Vector3(44f, 12f, 44f), TowerHead.Brazier, new Vector3(28f, 28f, 22f), new Vector3(4f, 8f, 4f))),
            (["witcher", "clean", "curse", "horrifying", "shiny", "buff"], new(new Vector3(30f, 18f, 30f), TowerHead.Crystal, new Vector3(16f, 16f, 30f), new Vector3(3f, 8f, 3f))),
            (["ray", "enchant", "craft"], new(new Vector3(34f, 18f, 34f), TowerHead.Crystal, new Vector3(22f, 22f, 22f), new Vector3(4f, 18f, 4f))),
            (["sniper", "aim_"], new(new Vector3(32f, 18f, 32f), TowerHead.Bow, new Vector3(14f, 22f, 24f), new Vector3(3f, 22f, 3f))),
        ];
        foreach ((string[] words, TowerSilhouette shape) in families)
        {
            if (words.Any(w => name.Contains(w, StringComparison.Ordinal)))
            {
                return shape;
            }
        }
        return new(body, TowerHead.Cannon, new Vector3(28f, 28f, 16f), new Vector3(7f, 15f, 7f));
    }

    private static BoxCollider AddBox(SceneObject root, Vector3 centre, Vector3 size)
    {
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        box.Enabled = false;
        return box;
    }

    // ----- totems -----

    /// <summary>A totem's pillar, y up from the ground: a stone foot, a hexagonal shaft in its colour with trim rings, eyes on every other face and a cap.</summary>
    private static IEnumerable<Piece> TotemPieces(Color color)
    {
        Color dark = Color.Lerp(color, Color.Black, 0.45f), glow = Color.Lerp(color, Color.White, 0.7f);
        var p = new List<Piece>
        {
            P(Prism(6), new(0f, 3f, 0f), new(32f, 3f, 32f), s_stoneDark),
            P(Prism(6, 0.8f), new(0f, 28f, 0f), new(24f, 22f, 24f), color),
            P(Prism(6), new(0f, 14f, 0f), new(25f, 1.2f, 25f), dark),
            P(Prism(6), new(0f, 42f, 0f), new(22f, 1.2f, 22f), dark),
            P(Prism(6, 1.3f), new(0f, 51.5f, 0f), new(20f, 1.5f, 20f), s_stoneLight),
        };
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            Vector3 outward = new(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 side = new(-outward.Z, 0f, outward.X);
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            float r = 10.2f;
            p.Add(P(Primitive(PrimitiveType.Cube), outward * r + side * 3f + new Vector3(0f, 33f, 0f), new(1.2f, 2.5f, 3.5f), glow, turn));
            p.Add(P(Primitive(PrimitiveType.Cube), outward * r - side * 3f + new Vector3(0f, 33f, 0f), new(1.2f, 2.5f, 3.5f), glow, turn));
            p.Add(P(Primitive(PrimitiveType.Cube), outward * r + new Vector3(0f, 26f, 0f), new(1.2f, 2f, 6f), dark, turn));
        }
        return p;
    }

    // ----- creeps -----

    /// <summary>The body of a creep by the words of its name (the first family whose word it holds); walkers for the rest.</summary>
    internal static CreepBody CreepBodyOf(string name)
    {
        (string[] Words, CreepBody Body)[] bodies =
        [
            (["fly", "harpy", "zeppelin", "bat", "bird", "dragon", "wing"], CreepBody.Flyer),
            (["worm", "mole", "bug", "pollywog", "swarm", "spider", "glowworm"], CreepBody.Crawler),
            (["large", "armor", "yeti", "robot", "golem", "immune", "carrier", "miniboss", "champion", "bronnerog", "mountain_king", "teamster", "boulder", "ogre"], CreepBody.Heavy),
            (["fast", "dodger", "wolf", "rats", "runner", "stealth", "teleporter", "gnoll", "catboss", "hound"], CreepBody.Runner),
        ];
        foreach ((string[] words, CreepBody body) in bodies)
        {
            if (words.Any(w => name.Contains(w, StringComparison.Ordinal)))
            {
                return body;
            }
        }
        return CreepBody.Walker;
    }

    // The rest pose of one creep body: where the bones sit (in the model's space, arms in the body's).
    private readonly record struct CreepRig(Vector3 Body, Vector3 Head, Vector3 Leg, Vector3 Arm, float Height);

    private static CreepRig RigOf(CreepBody body) => body switch
    {
        CreepBody.Runner => new(new(0f, 14f, 0f), new(0f, 4f, 14f), new(4.5f, 10f, -8f), new(4.5f, -4f, 8f), 24f),
        CreepBody.Flyer => new(new(0f, 30f, 0f), new(0f, 8f, 8f), new(3f, 24f, 0f), new(6.5f, 3f, 0f), 42f),
        CreepBody.Heavy => new(new(0f, 21f, 0f), new(0f, 14f, 3f), new(7f, 11f, 0f), new(15f, 3f, 0f), 42f),
        CreepBody.Crawler => new(new(0f, 8f, 0f), new(0f, 2f, 9f), new(7f, 5f, -4f), new(7f, -3f, 4f), 18f),
        _ => new(new(0f, 18f, 0f), new(0f, 13f, 3f), new(6f, 10f, 0f), new(10.5f, 4f, 0f), 38f),
    };

    /// <summary>
    /// A creep or boss: a skinned body (one mesh, each part following its bone) so that many of one kind
    /// draw together through the skinned-mesh batching. The body follows the family its name tells; a
    /// boss is larger, crowned and stands in a glowing ring.
    /// </summary>
    private static SceneObject CreepTemplate(string name, bool boss)
    {
        (SceneObject root, EntityView view) = ViewRoot(name);
        CreepBody kind = CreepBodyOf(name);
        CreepRig rig = RigOf(kind);
        float k = boss ? 2.2f : 1.15f;
        Color color = boss ? Color.Lerp(ColorOf(name), new Color(0.85f, 0.1f, 0.1f), 0.6f) : Color.Lerp(ColorOf(name), new Color(0.3f, 0.75f, 0.25f), 0.35f);
        SceneObject model = Node(root, "Model", Vector3.Zero);
        view.ModelTransform = model.Transform;
        SceneObject skeleton = Node(model, "Skeleton", Vector3.Zero);
        view.SkeletonTransform = skeleton.Transform;
        SceneObject body = Node(skeleton, "Body", rig.Body * k);
        SceneObject head = Node(body, "Head", rig.Head * k);
        SceneObject legL = Node(skeleton, "LegL", new Vector3(-rig.Leg.X, rig.Leg.Y, rig.Leg.Z) * k);
        SceneObject legR = Node(skeleton, "LegR", rig.Leg * k);
        SceneObject armL = Node(body, "ArmL", new Vector3(-rig.Arm.X, rig.Arm.Y, rig.Arm.Z) * k);
        SceneObject armR = Node(body, "ArmR", rig.Arm * k);
        view.BodyTransform = body.Transform;
        view.ShooterTransform = Node(head, "Shooter", new Vector3(0f, 0f, 8f * k)).Transform;
        Transform[] bones = [body.Transform, head.Transform, legL.Transform, legR.Transform, model.Transform, armL.Transform, armR.Transform];
        List<(int Bone, Piece Piece)> parts = CreepPieces(kind, color, boss);
        Mesh mesh = SkinnedPieces(name, bones, parts, k);
        SceneObject meshObj = Node(model, "Mesh", Vector3.Zero);
        SkinnedMeshRenderer skin = meshObj.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = bones;
        skin.RootBone = body.Transform;
        skin.SharedMaterial = MaterialFor(ShaderNames.Standard, Color.White);
        view.SkinnedMeshBatching = !boss;
        Anchors(root, view, rig.Height * k);
        view.BodyCollider = AddBox(root, new Vector3(0f, rig.Height * 0.5f * k, 0f), new Vector3(18f, rig.Height, 18f) * k);
        string b = "Model/Skeleton/Body", h = b + "/Head", l = "Model/Skeleton/LegL", r = "Model/Skeleton/LegR", al = b + "/ArmL", ar = b + "/ArmR";
        Vector3 bodyRest = body.Transform.LocalPosition;
        // Walkers swing their arms against their legs; four-legged runners and crawlers step with their fore legs;
        // flyers beat their wings all the time.
        bool flyer = kind == CreepBody.Flyer;
        float swing = kind == CreepBody.Crawler ? 0.6f : 1f;
        TransformTrack[] Limbs(float length, float angle, bool withBob)
        {
            var tracks = new List<TransformTrack>
            {
                new(l) { Rotation = Angles(length, new(angle * swing, 0, 0), new(-angle * swing, 0, 0), new(angle * swing, 0, 0)) },
                new(r) { Rotation = Angles(length, new(-angle * swing, 0, 0), new(angle * swing, 0, 0), new(-angle * swing, 0, 0)) },
            };
            if (flyer)
            {
                tracks.AddRange(Wings(length * 0.6f));
            }
            else
            {
                float arm = kind is CreepBody.Runner or CreepBody.Crawler ? angle * swing : angle * 0.8f;
                tracks.Add(new(al) { Rotation = Angles(length, new(-arm, 0, 0), new(arm, 0, 0), new(-arm, 0, 0)) });
                tracks.Add(new(ar) { Rotation = Angles(length, new(arm, 0, 0), new(-arm, 0, 0), new(arm, 0, 0)) });
            }
            if (withBob)
            {
                tracks.Add(new(b) { Position = Positions(length, bodyRest, bodyRest + new Vector3(0, 1.5f * k, 0), bodyRest, bodyRest + new Vector3(0, 1.5f * k, 0), bodyRest) });
            }
            return [.. tracks];
        }
        TransformTrack[] Wings(float length) =>
        [
            new(al) { Rotation = Angles(length, new(0, 0, -35), new(0, 0, 30), new(0, 0, -35)) },
            new(ar) { Rotation = Angles(length, new(0, 0, 35), new(0, 0, -30), new(0, 0, 35)) },
        ];
        TransformTrack idleHead = new(h) { Rotation = Angles(2f, Vector3.Zero, new(0, 25, 0), new(0, -25, 0), Vector3.Zero) };
        TransformTrack[] runTracks = Limbs(0.5f, 45f, withBob: false);
        Animate(root, view, 40f, 90f,
            Clip(AnimationNames.Idle, 2f, WrapMode.Loop, flyer ? [idleHead, .. Wings(0.5f)] : [idleHead]),
            Clip(AnimationNames.Walk, 0.8f, WrapMode.Loop, Limbs(0.8f, 25f, withBob: true)),
            Clip(AnimationNames.Run, 0.5f, WrapMode.Loop, [.. runTracks, new TransformTrack(b) { Rotation = Angles(0.5f, new(12, 0, 0), new(12, 0, 0)) }]),
            Clip(AnimationNames.Shoot, 0.4f, WrapMode.Once, new TransformTrack(b) { Position = Positions(0.4f, bodyRest, bodyRest + new Vector3(0, 0, 4f * k), bodyRest) }),
            Clip(AnimationNames.Cast, 0.6f, WrapMode.Once, new TransformTrack(h) { Scale = Scales(0.6f, Vector3.One, new(1.4f, 1.4f, 1.4f), Vector3.One) }),
            Clip(AnimationNames.Death, 0.6f, WrapMode.Once,
                new TransformTrack("Model/Skeleton") { Rotation = Angles(0.6f, Vector3.Zero, new(85, 0, 0)), Position = Positions(0.6f, Vector3.Zero, new(0, -8f * k, 6f * k)) }),
            Clip(AnimationNames.Spawn, 0.5f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.5f, new(0.05f, 0.05f, 0.05f), new(1.15f, 1.15f, 1.15f), Vector3.One) }),
            Clip(AnimationNames.Despawn, 0.5f, WrapMode.Once, new TransformTrack("Model") { Scale = Scales(0.5f, Vector3.One, new(0.05f, 0.05f, 0.05f)) }),
            Clip(AnimationNames.Cinematic, 2.5f, WrapMode.Once,
                new TransformTrack("Model") { Scale = Scales(2.5f, Vector3.One, new(1.3f, 1.3f, 1.3f), Vector3.One) },
                new TransformTrack(h) { Rotation = Angles(2.5f, Vector3.Zero, new(-20, 0, 0), Vector3.Zero) }));
        view.AnimatorParams!.RandomRotateOnDead = true;
        view.AnimatorParams.SinkingTimeAfterDead = 1.5f;
        CollectRenderers(root, view);
        return root;
    }

    /// <summary>
    /// The parts of a creep body, each in its bone's space at unit size (bones: 0 body, 1 head, 2 and 3 the legs,
    /// 4 the ground, 5 and 6 the arms or wings): faces with eyes, belts and feet; a boss adds horns, a crown and a ring.
    /// </summary>
    private static List<(int Bone, Piece Piece)> CreepPieces(CreepBody kind, Color color, bool boss)
    {
        Mesh cube = Primitive(PrimitiveType.Cube), horn = Bipyramid(4);
        Color light = Color.Lerp(color, Color.White, 0.25f), dark = Color.Lerp(color, Color.Black, 0.45f), darker = Color.Lerp(color, Color.Black, 0.7f);
        Color eye = new(0.96f, 0.95f, 0.88f), pupil = new(0.07f, 0.07f, 0.08f);
        var parts = new List<(int, Piece)>();
        void Add(int bone, Mesh mesh, Vector3 at, Vector3 size, Color c, Quaternion? turn = null) => parts.Add((bone, P(mesh, at, size, c, turn)));
        // A head box with two eyes looking forward (+z).
        float Head(Vector3 size, float eyeApart)
        {
            Add(1, cube, Vector3.Zero, size, light);
            float front = size.Z / 2f;
            foreach (float side in new[] { -1f, 1f })
            {
                Add(1, cube, new(side * eyeApart, size.Y * 0.12f, front + 0.3f), new(3f, 3f, 1f), eye);
                Add(1, cube, new(side * eyeApart, size.Y * 0.08f, front + 0.8f), new(1.6f, 1.8f, 0.6f), pupil);
            }
            return size.Y;
        }
        void Limb(int bone, Vector3 size, Color c, Vector3? foot = null)
        {
            Add(bone, cube, new(0f, -size.Y / 2f, 0f), size, c);
            if (foot is { } f)
            {
                Add(bone, cube, new(0f, -size.Y + f.Y / 2f, f.Z * 0.2f), f, darker);
            }
        }
        float headHeight;
        switch (kind)
        {
            case CreepBody.Runner:
                Add(0, cube, Vector3.Zero, new(12f, 10f, 22f), color);
                Add(0, cube, new(0f, 5.5f, 0f), new(6f, 2f, 20f), dark);
                Add(0, cube, new(0f, 3f, -14f), new(2.5f, 2.5f, 9f), dark, Rotations.Euler(-25f, 0f, 0f));
                headHeight = Head(new(10f, 9f, 10f), 2.6f);
                Add(1, cube, new(0f, -1.5f, 7f), new(6f, 5f, 5f), light);
                Add(1, cube, new(0f, -0.5f, 9.6f), new(2.4f, 2f, 0.8f), pupil);
                Add(1, horn, new(-3.5f, 6.5f, -1f), new(3f, 3f, 2f), dark);
                Add(1, horn, new(3.5f, 6.5f, -1f), new(3f, 3f, 2f), dark);
                Limb(2, new(4f, 10f, 4f), dark, new(4.5f, 2.5f, 5.5f));
                Limb(3, new(4f, 10f, 4f), dark, new(4.5f, 2.5f, 5.5f));
                Limb(5, new(4f, 10f, 4f), dark, new(4.5f, 2.5f, 5.5f));
                Limb(6, new(4f, 10f, 4f), dark, new(4.5f, 2.5f, 5.5f));
                break;
            case CreepBody.Flyer:
                Add(0, cube, Vector3.Zero, new(13f, 11f, 16f), color);
                Add(0, cube, new(0f, -4f, 0f), new(11f, 4f, 14f), light);
                Add(0, cube, new(0f, 1f, -10f), new(8f, 2f, 7f), dark);
                headHeight = Head(new(10f, 9f, 10f), 2.5f);
                Add(1, horn, new(0f, -1f, 7f), new(4f, 4f, 3.5f), new Color(1f, 0.78f, 0.2f), s_yToZ);
                Limb(2, new(3f, 5f, 3f), darker);
                Limb(3, new(3f, 5f, 3f), darker);
                foreach ((int bone, float side) in new[] { (5, -1f), (6, 1f) })
                {
                    Add(bone, cube, new(side * 11f, 0f, 0f), new(22f, 1.6f, 13f), dark);
                    Add(bone, cube, new(side * 24f, 0f, -2f), new(10f, 1.2f, 9f), light);
                }
                break;
            case CreepBody.Heavy:
                Add(0, cube, Vector3.Zero, new(24f, 20f, 16f), color);
                Add(0, cube, new(0f, 1f, 8.3f), new(17f, 12f, 1.5f), dark);
                Add(0, cube, new(0f, -8f, 0f), new(25f, 4f, 17f), darker);
                Add(0, cube, new(-14f, 8f, 0f), new(9f, 7f, 12f), dark);
                Add(0, cube, new(14f, 8f, 0f), new(9f, 7f, 12f), dark);
                headHeight = Head(new(11f, 9f, 10f), 2.6f);
                Limb(2, new(8f, 11f, 8f), dark, new(9f, 3f, 11f));
                Limb(3, new(8f, 11f, 8f), dark, new(9f, 3f, 11f));
                Limb(5, new(7f, 15f, 7f), light);
                Limb(6, new(7f, 15f, 7f), light);
                Add(5, cube, new(0f, -17f, 0f), new(9f, 7f, 9f), darker);
                Add(6, cube, new(0f, -17f, 0f), new(9f, 7f, 9f), darker);
                break;
            case CreepBody.Crawler:
                Add(0, cube, Vector3.Zero, new(14f, 10f, 12f), color);
                Add(0, cube, new(0f, -1f, -10f), new(12f, 9f, 10f), dark);
                Add(0, cube, new(0f, -2f, -18f), new(9f, 7f, 8f), color);
                Add(0, cube, new(0f, 5.5f, -2f), new(8f, 2f, 16f), light);
                headHeight = Head(new(12f, 10f, 9f), 3f);
                Add(1, horn, new(-4f, -3f, 6f), new(2f, 2.5f, 2f), darker, s_yToZ);
                Add(1, horn, new(4f, -3f, 6f), new(2f, 2.5f, 2f), darker, s_yToZ);
                Limb(2, new(3f, 5f, 3f), darker);
                Limb(3, new(3f, 5f, 3f), darker);
                Limb(5, new(3f, 5f, 3f), darker);
                Limb(6, new(3f, 5f, 3f), darker);
                break;
            default:
                Add(0, cube, Vector3.Zero, new(16f, 14f, 11f), color);
                Add(0, cube, new(0f, -5f, 0f), new(17f, 3f, 12f), darker);
                Add(0, cube, new(0f, -5f, 6.2f), new(3.5f, 3f, 1f), new Color(0.9f, 0.75f, 0.3f));
                headHeight = Head(new(12f, 11f, 11f), 2.8f);
                Add(1, cube, new(0f, -3f, 5.8f), new(5f, 1.2f, 0.8f), pupil);
                Limb(2, new(5.5f, 10f, 5.5f), dark, new(6f, 3f, 8f));
                Limb(3, new(5.5f, 10f, 5.5f), dark, new(6f, 3f, 8f));
                Limb(5, new(5f, 11f, 5f), light);
                Limb(6, new(5f, 11f, 5f), light);
                break;
        }
        if (boss)
        {
            // Horns, a gold crown with a red jewel, and a glowing ring on the ground around the shadow.
            float top = headHeight / 2f;
            Add(1, horn, new(-5.5f, top + 1f, 0f), new(2.5f, 4f, 2.5f), new Color(0.95f, 0.9f, 0.8f), Rotations.Euler(0f, 0f, 20f));
            Add(1, horn, new(5.5f, top + 1f, 0f), new(2.5f, 4f, 2.5f), new Color(0.95f, 0.9f, 0.8f), Rotations.Euler(0f, 0f, -20f));
            Add(1, Prism(8), new(0f, top + 1f, 0f), new(10f, 1.2f, 10f), s_gold);
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5f + MathF.PI / 2f;
                Add(1, horn, new(MathF.Cos(a) * 4f, top + 3.5f, MathF.Sin(a) * 4f), new(2f, 2.4f, 2f), s_gold);
            }
            Add(1, cube, new(0f, top + 1f, 5f), new(2f, 2f, 0.8f), new Color(0.9f, 0.1f, 0.15f));
            Add(4, Prism(16), new(0f, 0.7f / 2.2f, 0f), new(30f, 0.1f, 30f), new Color(1f, 0.45f, 0.15f));
            Add(4, Prism(16), new(0f, 0.9f / 2.2f, 0f), new(24f, 0.12f, 24f), new Color(0.12f, 0.1f, 0.1f));
        }
        else
        {
            Add(4, Prism(8), new(0f, 0.6f, 0f), new(22f, 0.1f, 20f), new Color(0.12f, 0.14f, 0.12f));
        }
        return parts;
    }

    /// <summary>One mesh of pieces at scale <paramref name="k"/>, each vertex bound fully to its piece's bone; bind poses from the bones at rest.</summary>
    private static Mesh SkinnedPieces(string name, Transform[] bones, List<(int Bone, Piece Piece)> parts, float k)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        foreach ((int bone, Piece piece) in parts)
        {
            Piece scaled = piece with { Position = piece.Position * k, Scale = piece.Scale * k };
            AppendPiece(scaled, bones[bone].LocalToWorldMatrix, vertices, normals, uv, colors, triangles);
            while (weights.Count < vertices.Count) weights.Add(BoneWeight.Rigid(bone));
        }
        var mesh = new Mesh
        {
            Name = name,
            Vertices = [.. vertices],
            Normals = [.. normals],
            Uv = [.. uv],
            Colors = [.. colors],
            BoneWeights = [.. weights],
            BindPoses = [.. bones.Select(b => b.WorldToLocalMatrix)],
        };
        mesh.Triangles = [.. triangles];
        mesh.RecalculateBounds();
        return mesh;
    }
}
