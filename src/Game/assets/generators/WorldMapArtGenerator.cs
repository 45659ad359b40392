using Engine;
using Engine.Ui;

namespace Korv;

/// <summary>
/// The world map's art, made from the names its templates use: "worldmap_island_ZONE" an island of
/// the zone's biome filling its footprint (its ground and coast colours from the icon table's
/// "biome:&lt;biome&gt;" row, a texture of its own — snow and ice cracks, sand ripples, red rock strata,
/// ash with lava, meadow flowers, marsh pools, hill ridges, woods' shade, ruins' paving, citadel
/// flagstones — and the colour pictures of its "biome:&lt;biome&gt;" and "biome:&lt;biome&gt;2" rows set round
/// its rim as props), "worldmap_clouds_ZONE" the clouds that cover that island until the zone is
/// unlocked, "worldmap_marker" a white disc the point views tint, "worldmap_zone_sign" a closed zone's
/// sign (the badge of the icon table's "marker:zoneclosed" row, an island, with the padlock of its "badge:locked" row),
/// "worldmap_chest" a map chest, "worldmap_glow" the halo of an open point, "worldmap_sea" the open sea (deeper towards its edges, mottled, with
/// light wave crests; every pixel but the crests within a few steps of the map's sea colour). A zone's shapes follow from its name alone, so every run
/// draws the same map. The markers' and the chest's interiors are flat colours, so screenshots can be checked by pixels.
/// </summary>
public sealed class WorldMapArtGenerator : IUISpriteProvider
{
    public const string Prefix = "worldmap_";
    public const string IslandPrefix = Prefix + "island_";
    public const string CloudsPrefix = Prefix + "clouds_";

    /// <summary>"worldmap_islet_ZONE": the small island of the zone's biome that a mark off its shore stands on (the castle's entrance).</summary>
    public const string IsletPrefix = Prefix + "islet_";
    public const string Marker = Prefix + "marker";
    public const string ZoneSign = Prefix + "zone_sign";
    public const string Chest = Prefix + "chest";
    public const string Sea = Prefix + "sea";
    public const string Glow = Prefix + "glow";

    /// <summary>Texture pixels per map unit: the art is drawn at half the size it is shown at.</summary>
    public const float Resolution = 0.5f;
    /// <summary>An island's radii as a share of half its footprint, before the shore's ragged edge.</summary>
    public const float IslandShare = 0.85f;
    /// <summary>The smallest share of its radius the ragged edge of an island keeps.</summary>
    public const float RaggedMin = 0.9f;
    public const int EdgePoints = 28;
    /// <summary>How far a headland juts out (a share of the radius), and the largest share the outline takes.</summary>
    public const float HeadlandReach = 0.22f, MaxShare = 1.08f;

    public static readonly Color LandColor = new(90 / 255f, 150 / 255f, 70 / 255f, 1f);
    public static readonly Color ShoreColor = new(214 / 255f, 196 / 255f, 140 / 255f, 1f);
    /// <summary>The clouds' body (a flat colour: screenshots find a closed zone by it), their shaded underside and their sunlit tops.</summary>
    public static readonly Color CloudColor = new(214 / 255f, 221 / 255f, 230 / 255f, 1f);
    public static readonly Color CloudShadeColor = new(146 / 255f, 160 / 255f, 182 / 255f, 1f);
    public static readonly Color CloudLightColor = new(248 / 255f, 250 / 255f, 253 / 255f, 1f);
    public static readonly Color CoinColor = new(250 / 255f, 215 / 255f, 90 / 255f, 1f);
    public static readonly Color CoinRimColor = new(170 / 255f, 120 / 255f, 30 / 255f, 1f);
    public static readonly Color ChestColor = new(150 / 255f, 90 / 255f, 40 / 255f, 1f);
    public static readonly Color ChestLidColor = new(110 / 255f, 62 / 255f, 26 / 255f, 1f);

    private static readonly WorldMapArtGenerator s_instance = new();
    private static readonly Dictionary<string, UISpriteData> s_made = new(StringComparer.Ordinal);

    // Grows with every reset, so a drawing begun ahead for a world that has gone is not kept for the next.
    private static int s_generation;

    static WorldMapArtGenerator() => World.RegisterStaticReset(() =>
    {
        lock (s_made)
        {
            s_made.Clear();
            s_generation++;
        }
        Footprint = (620, 520);
    });

    /// <summary>Lets the sprite widgets find the map's art (adding it again changes nothing).</summary>
    public static void Register() => UISprites.AddProvider(s_instance);

    public static bool IsWorldMapArtName(string name) => name.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The sprite name of a zone's island, or of its clouds.</summary>
    public static string IslandOf(string zoneName) => IslandPrefix + zoneName;

    public static string CloudsOf(string zoneName) => CloudsPrefix + zoneName;

    /// <summary>The sprite name of the islet off a zone's shore.</summary>
    public static string IsletOf(string zoneName) => IsletPrefix + zoneName;

    /// <summary>The islet's size in map units, and its texels a map unit (it is small: drawn at its full size).</summary>
    public const int IsletWidth = 230, IsletHeight = 220;

    /// <summary>The islet's ground radii, as a share of half its size: the land a mark and its plate stand on.</summary>
    public const float IsletLand = IslandShare * 0.9f * RaggedMin;

    /// <summary>The size (in map units) the island and cloud sprites are drawn for.</summary>
    public static (int Width, int Height) Footprint { get; set; } = (620, 520);

    public UISpriteData? GetSprite(string name) => IsWorldMapArtName(name) ? Make(name) : null;

    /// <summary>The sprite of a name of this family (made once per world), or null for another name.</summary>
    public static UISpriteData? Make(string name)
    {
        lock (s_made) return MakeLocked(name);
    }

    /// <summary>
    /// Draws the named sprites of this family one after another on a pool thread, ahead of their
    /// first use (the first frame that shows the map), so that frame finds them made. A sprite
    /// asked for while it is being drawn waits for that drawing; one asked for before its turn is
    /// drawn by the asker. The islands show their props from the icon atlas: while the atlas is
    /// still being made (a first start draws it), they are drawn once it is there, after the others,
    /// and the caller does not wait for it; without an atlas they are left to their first use. A
    /// failed drawing is left to the first use too, which reports it.
    /// </summary>
    public static Task DrawAhead(IReadOnlyList<string> names)
    {
        int generation;
        lock (s_made) generation = s_generation;
        Task<IconAtlas?> atlas = IconAtlas.BeginLoad();
        string[] islands = [.. names.Where(n => n.StartsWith(IslandPrefix, StringComparison.Ordinal))];
        string[] others = [.. names.Where(n => !n.StartsWith(IslandPrefix, StringComparison.Ordinal))];
        bool ready = atlas.IsCompleted;
        Task first = Task.Run(() => Draw(ready && atlas.IsCompletedSuccessfully && atlas.Result is not null ? names : others));
        if (ready) return first;
        // Begun once both the others and the atlas are done, so no pool thread waits for the atlas meanwhile.
        return Task.WhenAll(first, atlas).ContinueWith(_ =>
        {
            if (atlas.IsCompletedSuccessfully && atlas.Result is not null) Draw(islands);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

        void Draw(IReadOnlyList<string> drawn)
        {
            foreach (string name in drawn)
            {
                try
                {
                    lock (s_made)
                    {
                        if (generation != s_generation) return;
                        MakeLocked(name);
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The first use draws it again and reports what failed.
                }
            }
        }
    }

    /// <summary>Whether the named sprite is made already (drawn ahead or by a use).</summary>
    internal static bool IsMade(string name)
    {
        lock (s_made) return s_made.ContainsKey(name);
    }

    private static UISpriteData? MakeLocked(string name)
    {
        {
            if (s_made.TryGetValue(name, out var made)) return made;
            UISpriteData? sprite = name switch
            {
                Marker => MarkerSprite(),
                ZoneSign when SpriteGenerator.DrawsWhenReady => SpriteGenerator.DrawnWhenReady(ZoneSign, ZoneSignSide, ZoneSignSide, false, ZoneSignSprite),
                ZoneSign => ZoneSignSprite(),
                Chest => ChestSprite(),
                Sea => SeaSprite(),
                Glow => GlowSprite(),
                // While start-up's UI build goes on beside the icons' drawing, an island shows once they are there.
                _ when name.StartsWith(IslandPrefix, StringComparison.Ordinal) && SpriteGenerator.DrawsWhenReady =>
                    SpriteGenerator.DrawnWhenReady(name, TextureSize.W, TextureSize.H, false, () => Island(name, name[IslandPrefix.Length..])),
                _ when name.StartsWith(IslandPrefix, StringComparison.Ordinal) => Island(name, name[IslandPrefix.Length..]),
                _ when name.StartsWith(CloudsPrefix, StringComparison.Ordinal) => Clouds(name, name[CloudsPrefix.Length..]),
                _ when name.StartsWith(IsletPrefix, StringComparison.Ordinal) => Islet(name, name[IsletPrefix.Length..]),
                _ => null,
            };
            if (sprite != null) s_made[name] = sprite;
            return sprite;
        }
    }

    /// <summary>The ragged outline of a zone's island as radius shares, one per edge point, from the zone's name.</summary>
    public static float[] Outline(string zoneName)
    {
        var random = new Random(StableSeed(zoneName));
        var shares = new float[EdgePoints];
        for (int i = 0; i < EdgePoints; i++) shares[i] = RaggedMin + (float)random.NextDouble() * (1f - RaggedMin);
        // Two or three headlands at the name's own bearings give each island its own shape; they only
        // bulge outwards, so the land still holds its points, and stay inside the sprite.
        int headlands = 2 + random.Next(2);
        for (int k = 0; k < headlands; k++)
        {
            float at = (float)random.NextDouble() * MathF.Tau, reach = HeadlandReach * (0.6f + 0.4f * (float)random.NextDouble());
            for (int i = 0; i < EdgePoints; i++)
            {
                float off = MathF.Abs(MathF.IEEERemainder(i * MathF.Tau / EdgePoints - at, MathF.Tau));
                shares[i] = MathF.Min(MaxShare, shares[i] + reach * MathF.Exp(-off * off / 0.18f));
            }
        }
        return shares;
    }

    /// <summary>A seed that depends on the text alone (the runtime's string hash changes per process).</summary>
    public static int StableSeed(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7fffffff);
    }

    /// <summary>
    /// The drawn outline's points between two edge points: the radius runs on a smooth curve through the edge points'
    /// shares, so the shore reads as a coast, not as a polygon, at the closest zoom.
    /// </summary>
    public const int ShoreSteps = 4;

    /// <summary>The samples a side of a pixel the shore's and the clouds' edges are drawn with (16 a pixel): the art is shown up to 2.6 times its size.</summary>
    public const int ShoreSamples = 4;

    // The outline at a scale of its radii: ShoreSteps points to each edge point, the first of each on the edge point.
    internal static (float X, float Y)[] Shape(string zoneName, float scale, int w, int h)
    {
        var shares = Outline(zoneName);
        var points = new (float X, float Y)[EdgePoints * ShoreSteps];
        float rx = w * 0.5f * IslandShare * scale, ry = h * 0.5f * IslandShare * scale;
        float Share(int i) => shares[((i % EdgePoints) + EdgePoints) % EdgePoints];
        for (int i = 0; i < EdgePoints; i++)
        {
            float p0 = Share(i - 1), p1 = Share(i), p2 = Share(i + 1), p3 = Share(i + 2);
            for (int k = 0; k < ShoreSteps; k++)
            {
                // Catmull-Rom through the shares, in steps of the angle.
                float t = k / (float)ShoreSteps, t2 = t * t, t3 = t2 * t;
                float share = 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
                float a = (i + t) * MathF.Tau / EdgePoints;
                points[i * ShoreSteps + k] = (w * 0.5f + MathF.Cos(a) * rx * share, h * 0.5f + MathF.Sin(a) * ry * share);
            }
        }
        return points;
    }

    private static (int W, int H) TextureSize => ((int)(Footprint.Width * Resolution), (int)(Footprint.Height * Resolution));

    /// <summary>The table row of a biome's island: its main prop, its ground colour (main) and its coast colour (second).</summary>
    public static string BiomeKey(Biome biome) => "biome:" + biome.ToString().ToLowerInvariant();

    /// <summary>The table row of a biome's second prop.</summary>
    public static string SecondPropKey(Biome biome) => BiomeKey(biome) + "2";

    /// <summary>A biome's island colours: its table row's, else its battle ground's with the sandy shore.</summary>
    public static (Color Ground, Color Coast) IslandColours(Biome biome) =>
        IconTable.Get(BiomeKey(biome)) is { } row ? (row.Main, row.Second) : (biome == Biome.Meadow ? LandColor : MapArtGenerator.LookOf(biome).Ground, ShoreColor);

    /// <summary>Where the props of an island stand, as shares of its land's radii, and their side in texture pixels.</summary>
    public const float PropRing = 1.05f;
    public const int PropSide = 22;

    private static UISpriteData Island(string name, string zoneName)
    {
        var (w, h) = TextureSize;
        var c = new ArtCanvas(w, h, name);
        Biome biome = Biomes.OfZone(zoneName);
        var (ground, coast) = IslandColours(biome);
        var random = new Random(StableSeed(zoneName) ^ 0x2c1b3c6d);
        // Shallow water round the coast, paler the nearer the shore.
        c.Polygon(Shape(zoneName, CloudReach - 0.015f, w, h), ShallowColor with { A = 0.35f }, ShoreSamples);
        c.Polygon(Shape(zoneName, 1.015f, w, h), ShallowColor with { A = 0.45f }, ShoreSamples);
        c.Polygon(Shape(zoneName, 1f, w, h), Color.Lerp(coast, Color.Black, 0.18f), ShoreSamples);
        c.Polygon(Shape(zoneName, 0.97f, w, h), coast, ShoreSamples);
        c.Polygon(Shape(zoneName, 0.9f, w, h), ground, ShoreSamples);
        float rx = w * 0.5f * IslandShare * 0.9f * RaggedMin, ry = h * 0.5f * IslandShare * 0.9f * RaggedMin;
        Texture(c, biome, ground, random, w, h, rx, ry);
        Props(c, biome, random, w, h, rx, ry);
        return new UISpriteData(name, c.Finish());
    }

    // A random spot on the land, within a share of its radii.
    private static (float X, float Y) OnLand(Random random, int w, int h, float rx, float ry, float share)
    {
        float a = (float)random.NextDouble() * MathF.Tau, r = share * MathF.Sqrt((float)random.NextDouble());
        return (w * 0.5f + MathF.Cos(a) * rx * r, h * 0.5f + MathF.Sin(a) * ry * r);
    }

    // The ground's own texture, inside the land.
    private static void Texture(ArtCanvas c, Biome biome, Color ground, Random random, int w, int h, float rx, float ry)
    {
        Color light = Color.Lerp(ground, Color.White, 0.22f), dark = Color.Lerp(ground, Color.Black, 0.16f);
        // Soft patches of a lighter and a darker tone first, for every biome.
        for (int i = 0; i < 14; i++)
        {
            var (x, y) = OnLand(random, w, h, rx, ry, 0.85f);
            c.Disc(x, y, 5 + (float)random.NextDouble() * 9, (i % 2 == 0 ? light : dark).WithAlpha(0.45f));
        }
        switch (biome)
        {
            case Biome.Glacier:
                // Ice sheets and thin blue cracks.
                for (int i = 0; i < 6; i++)
                {
                    var (x, y) = OnLand(random, w, h, rx, ry, 0.7f);
                    c.Disc(x, y, 8 + (float)random.NextDouble() * 8, new Color(0.72f, 0.86f, 0.97f, 0.7f));
                }
                for (int i = 0; i < 10; i++)
                {
                    var (x, y) = OnLand(random, w, h, rx, ry, 0.8f);
                    float a = (float)random.NextDouble() * MathF.PI, l = 6 + (float)random.NextDouble() * 8;
                    Line(c, x, y, x + MathF.Cos(a) * l, y + MathF.Sin(a) * l, 0.8f, new Color(0.45f, 0.62f, 0.8f, 0.8f));
                }
                break;
            case Biome.Desert:
                // Wind ripples in the sand.
                for (int i = 0; i < 16; i++)
                {
                    var (x, y) = OnLand(random, w, h, rx, ry, 0.85f);
                    Line(c, x - 6, y, x + 6, y + 1.5f, 0.7f, Color.Lerp(ground, new Color(0.7f, 0.5f, 0.25f), 0.45f).WithAlpha(0.7f));
                }
                break;
            case Biome.Canyon:
                // Strata across the red rock and dark gullies.
                for (int i = 0; i < 9; i++)
                {
                    float y = h * 0.5f + (i - 4) * ry * 0.22f;
                    Line(c, w * 0.5f - rx * 0.85f, y, w * 0.5f + rx * 0.85f, y + 3, 1.1f, Color.Lerp(ground, new Color(0.45f, 0.18f, 0.1f), 0.5f).WithAlpha(0.55f));
                }
                break;
            case Biome.Volcano:
                // Glowing lava pools and streams in the ash.
                for (int i = 0; i < 7; i++)
                {
                    var (x, y) = OnLand(random, w, h, rx, ry, 0.8f);
                    float r = 3 + (float)random.NextDouble() * 4;
                    c.Disc(x, y, r + 1.5f, new Color(0.95f, 0.3f, 0.05f, 0.8f));
                    c.Disc(x, y, r, new Color(1f, 0.7f, 0.15f));
                }
                for (int i = 0; i < 4; i++)
                {
                    var (x, y) = OnLand(random, w, h, rx, ry, 0.6f);
                    Line(c, x, y, x + 14, y - 8, 1.2f, new Color(1f, 0.45f, 0.08f, 0.9f));
                }
                break;
            case Biome.Meadow:
                // Flowers in the grass.
                Color[] flowers = [new(1f, 0.95f, 0.4f), new(1f, 1f, 1f), new(0.95f, 0.45f, 0.6f)];
                for (int i = 0; i < 40; i++)
                {
                    var (x, y) = OnLand(random, w, h, rx, ry, 0.9f);
                    c.Disc(x, y, 1.2f, flowers[i % flowers.Length]);
                }
                break;
            case Biome.Marsh:
                // Pools of still water with reeds.
                for (int i = 0; i < 8; i++)
                {
                    var (x, y) = OnLand(random, w, h, rx, ry, 0.8f);
                    c.Disc(x, y, 5 + (float)random.NextDouble() * 5, new Color(0.25f, 0.45f, 0.5f, 0.85f));
                    Line(c, x + 5, y - 2, x + 5, y + 5, 0.6f, new Color(0.55f, 0.5f, 0.25f));
                }
                break;
            case Biome.Hills:
                // Ridges: light crests over dark slopes.
                for (int i = 0; i < 9; i++)
                {
                    var (x, y) = OnLand(random, w, h, rx, ry, 0.75f);
                    c.Disc(x, y - 2, 9, dark.WithAlpha(0.6f));
                    c.Disc(x, y, 8, light.WithAlpha(0.7f));
                }
                break;
            case Biome.Woods:
                // The canopy's shade: dark clumps.
                for (int i = 0; i < 24; i++)
                {
                    var (x, y) = OnLand(random, w, h, rx, ry, 0.9f);
                    c.Disc(x, y, 3 + (float)random.NextDouble() * 3, new Color(0.1f, 0.3f, 0.14f, 0.75f));
                }
                break;
            case Biome.Ruins:
                // Broken paving.
                for (int i = 0; i < 18; i++)
                {
                    var (x, y) = OnLand(random, w, h, rx, ry, 0.8f);
                    c.RoundRect(x, y, x + 7, y + 5, 1, new Color(0.78f, 0.76f, 0.68f, 0.7f));
                }
                break;
            case Biome.Citadel:
                // Flagstones in rows.
                for (float y = h * 0.5f - ry * 0.7f; y < h * 0.5f + ry * 0.7f; y += 9)
                    for (float x = w * 0.5f - rx * 0.75f + (y % 2) * 4; x < w * 0.5f + rx * 0.75f; x += 11)
                        c.RoundFrame(x, y, x + 10, y + 8, 1, 0.8f, new Color(0.3f, 0.3f, 0.4f, 0.55f));
                break;
        }
    }

    // A thick line of a colour.
    private static void Line(ArtCanvas c, float x0, float y0, float x1, float y1, float half, Color colour)
    {
        float dx = x1 - x0, dy = y1 - y0, l = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
        float nx = -dy / l * half, ny = dx / l * half;
        c.Polygon([(x0 + nx, y0 + ny), (x1 + nx, y1 + ny), (x1 - nx, y1 - ny), (x0 - nx, y0 - ny)], colour);
    }

    /// <summary>
    /// Where props may stand, in map units from the island's centre: above and below the band the
    /// points, their badges and captions take (two rows 70 units off the middle, a marker of 72 with
    /// its badges and its caption below), or beyond the band's ends.
    /// </summary>
    public const float PropClearY = 168f, PropClearX = 272f;

    // The biome's two props, in turn, round the rim of the land clear of the points: its pictures in their own colours.
    private static void Props(ArtCanvas c, Biome biome, Random random, int w, int h, float rx, float ry)
    {
        if (IconAtlas.Shared is not { } atlas) return;
        byte[]?[] pictures = [.. new[] { BiomeKey(biome), SecondPropKey(biome) }.Select(k => IconTable.Get(k) is { } row ? atlas.PictureOf(row.Icon) : null)];
        if (pictures.All(p => p is null)) return;
        const int spots = 28;
        float turn = (float)random.NextDouble() * MathF.Tau / spots;
        int placed = 0;
        for (int i = 0; i < spots; i++)
        {
            float a = turn + i * MathF.Tau / spots;
            float dx = MathF.Cos(a) * rx * PropRing, dy = MathF.Sin(a) * ry * PropRing;
            if (MathF.Abs(dy) / Resolution < PropClearY && MathF.Abs(dx) / Resolution < PropClearX) continue;
            if (random.NextDouble() < 0.3) continue;
            byte[]? picture = pictures[placed % 2] ?? pictures[(placed + 1) % 2];
            float side = PropSide * (0.85f + (float)random.NextDouble() * 0.3f);
            float x = w * 0.5f + dx, y = h * 0.5f + dy;
            c.Picture(picture!, IconAtlas.Size, x - side / 2f, y - side / 2f, side, shadowOffset: 1, shadowAlpha: 0.35f);
            placed++;
        }
    }

    /// <summary>How far (a share of the land's outline) the clouds reach, and with them the shallows round the coast.</summary>
    public const float CloudReach = 1.05f;

    /// <summary>The shallow water round an island's coast.</summary>
    public static readonly Color ShallowColor = new(70 / 255f, 150 / 255f, 180 / 255f, 1f);
    public static readonly Color SeaDeepColor = new(20 / 255f, 70 / 255f, 120 / 255f, 1f);
    public static readonly Color CrestColor = new(120 / 255f, 170 / 255f, 210 / 255f, 1f);
    public const int SeaSide = 512;

    // The sea: one texture stretched under the whole area, so it costs a single quad a frame.
    private static UISpriteData SeaSprite()
    {
        var c = new ArtCanvas(SeaSide, SeaSide, Sea);
        var random = new Random(StableSeed(Sea));
        float phaseA = (float)random.NextDouble() * MathF.Tau, phaseB = (float)random.NextDouble() * MathF.Tau;
        var data = c.Texture.RawData;
        for (int y = 0; y < SeaSide; y++)
        {
            for (int x = 0; x < SeaSide; x++)
            {
                float u = x / (float)SeaSide - 0.5f, v = y / (float)SeaSide - 0.5f;
                // Brighter in the middle where the islands lie, darker out to the edges, gently mottled.
                float depth = 4f - 14f * (u * u + v * v)
                    + 2f * MathF.Sin(u * 23f + phaseA) * MathF.Sin(v * 19f + phaseB) + 1.5f * MathF.Sin((u + v) * 41f + phaseB);
                int i = (y * SeaSide + x) * 4;
                data[i] = (byte)Math.Clamp(20 + depth * 0.6f, 0, 255);
                data[i + 1] = (byte)Math.Clamp(70 + depth, 0, 255);
                data[i + 2] = (byte)Math.Clamp(120 + depth * 1.2f, 0, 255);
                data[i + 3] = 255;
            }
        }
        // Short light crests, scattered: a few texels each, so most of the sea keeps its colour.
        for (int k = 0; k < 420; k++)
        {
            int x0 = random.Next(SeaSide), y0 = random.Next(SeaSide), length = 4 + random.Next(5);
            for (int d = 0; d < length; d++)
            {
                float bow = MathF.Sin(d / (float)(length - 1) * MathF.PI);
                c.Blend(x0 + d, y0 - (int)MathF.Round(bow), CrestColor, 0.2f + 0.25f * bow);
            }
        }
        return new UISpriteData(Sea, c.Finish());
    }

    // An islet of the zone's biome: shallows, a coast and its ground with a few soft patches, a ragged outline of its own name.
    private static UISpriteData Islet(string name, string zoneName)
    {
        const int w = IsletWidth, h = IsletHeight;
        var c = new ArtCanvas(w, h, name);
        Biome biome = Biomes.OfZone(zoneName);
        var (ground, coast) = IslandColours(biome);
        var random = new Random(StableSeed(name));
        c.Polygon(Shape(name, CloudReach - 0.015f, w, h), ShallowColor with { A = 0.35f }, ShoreSamples);
        c.Polygon(Shape(name, 1.015f, w, h), ShallowColor with { A = 0.45f }, ShoreSamples);
        c.Polygon(Shape(name, 1f, w, h), Color.Lerp(coast, Color.Black, 0.18f), ShoreSamples);
        c.Polygon(Shape(name, 0.97f, w, h), coast, ShoreSamples);
        c.Polygon(Shape(name, 0.9f, w, h), ground, ShoreSamples);
        float rx = w * 0.5f * IsletLand, ry = h * 0.5f * IsletLand;
        Color light = Color.Lerp(ground, Color.White, 0.22f), dark = Color.Lerp(ground, Color.Black, 0.16f);
        for (int i = 0; i < 8; i++)
        {
            var (x, y) = OnLand(random, w, h, rx, ry, 0.8f);
            c.Disc(x, y, 6 + (float)random.NextDouble() * 8, (i % 2 == 0 ? light : dark).WithAlpha(0.45f));
        }
        return new UISpriteData(name, c.Finish());
    }

    // A bank of clouds over the island: a body of the flat cloud colour along the land's outline, billowing puffs round its rim,
    // each puff shaded on its underside and lit on its top (the canvas counts its rows from the bottom), and a few billows over the
    // body above and below its middle. Every puff stays inside the texture, so no edge of the bank is cut square.
    private static UISpriteData Clouds(string name, string zoneName)
    {
        var (w, h) = TextureSize;
        var c = new ArtCanvas(w, h, name);
        var outline = Shape(zoneName, CloudReach, w, h);
        c.Polygon(outline, CloudColor, ShoreSamples);
        var random = new Random(StableSeed(name));
        float puff = MathF.Min(w, h) * 0.5f * (1f - IslandShare * 1.05f) * 1.6f;
        // A puff's radius kept off the texture's edges, a texel to spare.
        float Room(float x, float y, float r) => MathF.Min(r, MathF.Min(MathF.Min(x, w - x), MathF.Min(y, h - y)) - 1f);
        var puffs = new List<(float X, float Y, float R)>();
        for (int i = 0; i < outline.Length; i += ShoreSteps + ShoreSteps / 2)
        {
            var (x, y) = outline[i];
            // Pulled a little towards the middle, so the puffs round the rim rather than stand out past it.
            x += (w * 0.5f - x) * 0.08f;
            y += (h * 0.5f - y) * 0.08f;
            float r = Room(x, y, puff * (0.75f + 0.5f * (float)random.NextDouble()));
            if (r > 2f) puffs.Add((x, y, r));
        }
        foreach (var (x, y, r) in puffs) c.Disc(x, y - r * 0.18f, r, CloudShadeColor);
        foreach (var (x, y, r) in puffs) c.Disc(x, y + r * 0.06f, r * 0.9f, CloudColor);
        foreach (var (x, y, r) in puffs) c.Disc(x - r * 0.25f, y + r * 0.32f, r * 0.42f, CloudLightColor.WithAlpha(0.85f));
        // Billows over the body, in the upper and the lower third of the bank, its middle band left flat.
        float rx = w * 0.5f * IslandShare * 0.8f, ry = h * 0.5f * IslandShare * 0.8f;
        for (int i = 0; i < 10; i++)
        {
            float a = (float)random.NextDouble() * MathF.Tau, d = 0.35f + 0.5f * (float)random.NextDouble();
            float x = w * 0.5f + MathF.Cos(a) * rx * d, y = h * 0.5f + MathF.Sin(a) * ry * d;
            if (MathF.Abs(y - h * 0.5f) < ry * 0.35f) y = h * 0.5f + MathF.Sign(y - h * 0.5f + 0.01f) * ry * (0.35f + 0.3f * (float)random.NextDouble());
            float r = Room(x, y, puff * (0.55f + 0.35f * (float)random.NextDouble()));
            if (r <= 2f) continue;
            c.Disc(x, y - r * 0.2f, r, Color.Lerp(CloudColor, CloudShadeColor, 0.55f).WithAlpha(0.8f));
            c.Disc(x, y + r * 0.05f, r * 0.88f, CloudColor);
            c.Disc(x - r * 0.25f, y + r * 0.3f, r * 0.4f, CloudLightColor.WithAlpha(0.8f));
        }
        return new UISpriteData(name, c.Finish());
    }

    // A soft white halo the open points tint: bright at the middle, fading out to its rim.
    /// <summary>The share of the glow's radius it keeps at full strength before it fades.</summary>
    public const float GlowCore = 0.6f;

    private static UISpriteData GlowSprite()
    {
        const int side = 96;
        var c = new ArtCanvas(side, side, Glow);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float dx = x + 0.5f - side / 2f, dy = y + 0.5f - side / 2f;
                float d = MathF.Sqrt(dx * dx + dy * dy) / (side / 2f);
                if (d < 1f) c.Blend(x, y, Color.White, d < GlowCore ? 1f : MathF.Pow(1f - (d - GlowCore) / (1f - GlowCore), 1.5f));
            }
        return new UISpriteData(Glow, c.Finish());
    }

    private static UISpriteData MarkerSprite()
    {
        // A raised medallion for the point views to tint: a dark rim, a shaded lower edge and the face a
        // little above the middle, so a point stands off the island as a button does.
        var c = new ArtCanvas(64, 64, Marker);
        c.Disc(32, 32, 31, new Color(0.42f, 0.42f, 0.42f, 1f));
        c.Disc(32, 32, 28.5f, new Color(0.78f, 0.78f, 0.78f, 1f));
        c.Disc(32, 33.5f, 26f, Color.White);
        return new UISpriteData(Marker, c.Finish());
    }

    /// <summary>The closed zone's sign's side (texels): twice the size it stands at on the map, which the map's zoom may show larger.</summary>
    public const int ZoneSignSide = 128;

    /// <summary>The icon table's row of the closed zone's sign, and the row whose padlock locks it.</summary>
    public const string ZoneSignKey = "marker:zoneclosed", ZoneLockKey = "badge:locked";

    // A closed zone's sign: the round badge of its row (an island) towards the upper left, and a padlock at its lower right, the
    // lock's row's picture (the canvas counts its rows from the bottom). Without the icon collection a golden disc with a padlock
    // drawn over it stands in, read the same way.
    private static UISpriteData ZoneSignSprite()
    {
        const float x = ZoneSignSide * 0.44f, y = ZoneSignSide * 0.56f, radius = ZoneSignSide * 0.42f, lockSide = ZoneSignSide * 0.5f;
        var c = new ArtCanvas(ZoneSignSide, ZoneSignSide, ZoneSign);
        if (SpriteGenerator.IconBadgeParts(ZoneSignKey) is var (row, mask)) SpriteGenerator.IconBadge(c, row, mask, x, y, radius);
        else
        {
            c.Disc(x, y, radius, CoinRimColor);
            c.Disc(x, y, radius * 0.84f, CoinColor);
        }
        float x0 = ZoneSignSide - lockSide - 2, y0 = 2;
        if (SpriteGenerator.PictureOf(ZoneLockKey) is { } padlock)
        {
            c.Picture(padlock, IconAtlas.Size, x0, y0, lockSide, shadowOffset: 3, shadowAlpha: 0.5f);
        }
        else
        {
            // The shackle over the body, both in the coin's dark rim colour on a light ring.
            float k = lockSide / 64f;
            c.RoundFrame(x0 + 16 * k, y0 + 24 * k, x0 + 48 * k, y0 + 60 * k, 14 * k, 7 * k, CoinRimColor);
            c.RoundRect(x0 + 8 * k, y0 + 2 * k, x0 + 56 * k, y0 + 36 * k, 6 * k, Color.Lerp(CoinRimColor, Color.Black, 0.3f));
            c.Disc(x0 + 32 * k, y0 + 19 * k, 5 * k, CoinColor);
        }
        return new UISpriteData(ZoneSign, c.Finish());
    }

    // A wooden chest: a body, a darker lid, golden bands and a lock; its middle is the body's flat colour.
    private static UISpriteData ChestSprite()
    {
        var c = new ArtCanvas(64, 64, Chest);
        c.RoundRect(6, 26, 58, 58, 5, ChestColor);
        c.RoundRect(4, 10, 60, 28, 7, ChestLidColor);
        c.RoundRect(14, 10, 19, 58, 1, CoinColor);
        c.RoundRect(45, 10, 50, 58, 1, CoinColor);
        c.RoundRect(27, 22, 37, 34, 2, CoinColor);
        c.RoundRect(30, 26, 34, 31, 1, CoinRimColor);
        return new UISpriteData(Chest, c.Finish());
    }
}
