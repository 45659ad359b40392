using Engine;
using Engine.Ui;

namespace Korv;

/// <summary>
/// The world map's art, made from the names its templates use: "worldmap_island_ZONE" an island
/// with a sandy shore filling a zone's footprint, "worldmap_clouds_ZONE" the clouds that cover
/// that island until the zone is unlocked, "worldmap_marker" a white disc the point views tint, and
/// "worldmap_coin" a zone's price icon, "worldmap_chest" a map chest. A zone's shapes follow from its name alone, so every run
/// draws the same map. Interiors are flat colours, so screenshots can be checked by pixels.
/// </summary>
public sealed class WorldMapArtGenerator : IUISpriteProvider
{
    public const string Prefix = "worldmap_";
    public const string IslandPrefix = Prefix + "island_";
    public const string CloudsPrefix = Prefix + "clouds_";
    public const string Marker = Prefix + "marker";
    public const string Coin = Prefix + "coin";
    public const string Chest = Prefix + "chest";

    /// <summary>Texture pixels per map unit: the art is drawn at half the size it is shown at.</summary>
    public const float Resolution = 0.5f;
    /// <summary>An island's radii as a share of half its footprint, before the shore's ragged edge.</summary>
    public const float IslandShare = 0.85f;
    /// <summary>The smallest share of its radius the ragged edge of an island keeps.</summary>
    public const float RaggedMin = 0.9f;
    public const int EdgePoints = 28;

    public static readonly Color LandColor = new(90 / 255f, 150 / 255f, 70 / 255f, 1f);
    public static readonly Color ShoreColor = new(214 / 255f, 196 / 255f, 140 / 255f, 1f);
    public static readonly Color CloudColor = new(110 / 255f, 110 / 255f, 100 / 255f, 1f);
    public static readonly Color CoinColor = new(250 / 255f, 215 / 255f, 90 / 255f, 1f);
    public static readonly Color CoinRimColor = new(170 / 255f, 120 / 255f, 30 / 255f, 1f);
    public static readonly Color ChestColor = new(150 / 255f, 90 / 255f, 40 / 255f, 1f);
    public static readonly Color ChestLidColor = new(110 / 255f, 62 / 255f, 26 / 255f, 1f);

    private static readonly WorldMapArtGenerator s_instance = new();
    private static readonly Dictionary<string, UISpriteData> s_made = new(StringComparer.Ordinal);

    static WorldMapArtGenerator() => World.RegisterStaticReset(() =>
    {
        lock (s_made) s_made.Clear();
        Footprint = (560, 380);
    });

    /// <summary>Lets the sprite widgets find the map's art (adding it again changes nothing).</summary>
    public static void Register() => UISprites.AddProvider(s_instance);

    public static bool IsWorldMapArtName(string name) => name.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The sprite name of a zone's island, or of its clouds.</summary>
    public static string IslandOf(string zoneName) => IslandPrefix + zoneName;

    public static string CloudsOf(string zoneName) => CloudsPrefix + zoneName;

    /// <summary>The size (in map units) the island and cloud sprites are drawn for.</summary>
    public static (int Width, int Height) Footprint { get; set; } = (560, 380);

    public UISpriteData? GetSprite(string name) => IsWorldMapArtName(name) ? Make(name) : null;

    /// <summary>The sprite of a name of this family (made once per world), or null for another name.</summary>
    public static UISpriteData? Make(string name)
    {
        lock (s_made)
        {
            if (s_made.TryGetValue(name, out var made)) return made;
            UISpriteData? sprite = name switch
            {
                Marker => MarkerSprite(),
                Coin => CoinSprite(),
                Chest => ChestSprite(),
                _ when name.StartsWith(IslandPrefix, StringComparison.Ordinal) => Island(name, name[IslandPrefix.Length..]),
                _ when name.StartsWith(CloudsPrefix, StringComparison.Ordinal) => Clouds(name, name[CloudsPrefix.Length..]),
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
        return shares;
    }

    /// <summary>A seed that depends on the text alone (the runtime's string hash changes per process).</summary>
    public static int StableSeed(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7fffffff);
    }

    private static (float X, float Y)[] Shape(string zoneName, float scale, int w, int h)
    {
        var shares = Outline(zoneName);
        var points = new (float X, float Y)[EdgePoints];
        float rx = w * 0.5f * IslandShare * scale, ry = h * 0.5f * IslandShare * scale;
        for (int i = 0; i < EdgePoints; i++)
        {
            float a = i * MathF.Tau / EdgePoints;
            points[i] = (w * 0.5f + MathF.Cos(a) * rx * shares[i], h * 0.5f + MathF.Sin(a) * ry * shares[i]);
        }
        return points;
    }

    private static (int W, int H) TextureSize => ((int)(Footprint.Width * Resolution), (int)(Footprint.Height * Resolution));

    private static UISpriteData Island(string name, string zoneName)
    {
        var (w, h) = TextureSize;
        var c = new ArtCanvas(w, h, name);
        c.Polygon(Shape(zoneName, 1f, w, h), ShoreColor);
        c.Polygon(Shape(zoneName, 0.9f, w, h), LandColor);
        return new UISpriteData(name, c.Finish());
    }

    private static UISpriteData Clouds(string name, string zoneName)
    {
        var (w, h) = TextureSize;
        var c = new ArtCanvas(w, h, name);
        var outline = Shape(zoneName, 1.05f, w, h);
        c.Polygon(outline, CloudColor);
        // Puffs along the edge; they stay inside the footprint.
        float puff = MathF.Min(w, h) * 0.5f * (1f - IslandShare * 1.05f) * 0.9f;
        for (int i = 0; i < outline.Length; i += 2) c.Disc(outline[i].X, outline[i].Y, puff, CloudColor);
        return new UISpriteData(name, c.Finish());
    }

    private static UISpriteData MarkerSprite()
    {
        var c = new ArtCanvas(64, 64, Marker);
        c.Disc(32, 32, 31, Color.White);
        return new UISpriteData(Marker, c.Finish());
    }

    private static UISpriteData CoinSprite()
    {
        var c = new ArtCanvas(64, 64, Coin);
        c.Disc(32, 32, 31, CoinRimColor);
        c.Disc(32, 32, 26, CoinColor);
        return new UISpriteData(Coin, c.Finish());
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
