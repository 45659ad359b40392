using System.Globalization;
using Engine;

namespace Korv;

/// <summary>
/// Paints the hint window's pictures ("TutorialImage_W0_1": a hint's code and a line's index) from
/// the icon table: each hint has a row of icons for its subject, and the picture of line i puts the
/// row's i-th icon large in the middle with its neighbours small beside it, over the colours of the
/// hint's screen (the map, the battle's preview, the battle). The pictures hold no words; the hint
/// window shows each line's text, in the player's language, beside its picture.
/// </summary>
public static class TutorialImageGenerator
{
    public const string Prefix = "TutorialImage_";
    public const int Width = 480, Height = 320;

    /// <summary>The icons of each hint's subject, by the hint's code, in the order its lines speak of them.</summary>
    public static IReadOnlyDictionary<string, string[]> Subjects { get; } = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["W0"] = ["marker:story", "marker:point", "hud:attack", "badge:loot"],
        ["W2"] = ["currency:lumen", "hud:shop", "hud:cards"],
        ["W3"] = ["hud:cards", "card:l_shoot_tower", "hud:fuse", "card:mortar_tower", "badge:completed", "hud:upgrade"],
        ["W4"] = ["currency:exp", "badge:locked", "marker:point"],
        ["W5"] = ["badge:loot", "marker:point", "currency:keys", "hud:open", "currency:premium"],
        ["W6"] = ["card:damage_tower_rune", "rune:damage", "card:l_shoot_tower", "hud:upgrade", "rune:range", "card:range_tower_rune", "badge:completed"],
        ["W7"] = ["hud:leagues", "hud:attack", "badge:loot"],
        ["W8"] = ["hud:mines", "essence:fire"],
        ["W9"] = ["hud:tasks", "badge:completed", "badge:loot"],
        ["W10"] = ["hud:daily", "hud:tasks", "currency:lumen", "badge:loot"],
        ["W11"] = ["badge:sos"],
        ["W12"] = ["hud:mail", "hud:mines", "badge:sos", "hud:attack"],
        ["W13"] = ["marker:boss", "badge:boss", "badge:loot"],
        ["W15"] = ["card:l_shoot_tower", "hud:upgrade", "essence:fire", "card:mortar_tower", "badge:new", "currency:lumen", "badge:completed"],
        ["P0"] = ["marker:spawn", "card:small_creep", "marker:finish", "hud:deck", "hud:attack", "currency:lumen", "hud:back"],
        ["P1"] = ["badge:new", "card:fast_creep"],
        ["P2"] = ["card:large_creep", "card:fly_creep", "hud:deck", "card:frost_tower", "card:l_shoot_tower", "hud:attack"],
        ["B0"] = ["marker:pad", "card:l_shoot_tower", "currency:lumen", "hud:upgrade", "marker:spawn"],
        ["B1"] = ["card:fireball_magic", "card:frost_magic", "card:small_creep"],
        ["B2"] = ["hud:cards", "card:l_shoot_tower", "card:fireball_magic", "hud:deck"],
        ["B3"] = ["hud:leagues", "marker:finish", "hud:attack", "marker:boss", "badge:loot"],
        ["B4"] = ["card:l_shoot_tower", "hud:upgrade", "currency:lumen", "hud:sell", "badge:completed"],
        ["B5"] = ["card:fly_creep", "card:frost_tower", "card:mortar_tower"],
        ["B6"] = ["marker:boss", "hud:waves", "hud:lives", "card:large_creep", "hud:speed", "badge:loot"],
    };

    private static readonly Color MapTop = new(0.36f, 0.62f, 0.92f, 1f), MapGround = new(0.10f, 0.32f, 0.55f, 1f);
    private static readonly Color PreviewTop = new(0.55f, 0.36f, 0.42f, 1f), PreviewGround = new(0.32f, 0.26f, 0.22f, 1f);
    private static readonly Color BattleTop = new(0.78f, 0.88f, 0.96f, 1f), BattleGround = new(0.30f, 0.55f, 0.25f, 1f);

    /// <summary>The hint's code and the line's index of a picture name, or null.</summary>
    public static (string Code, int Line)? Parse(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        string rest = name[Prefix.Length..];
        int bar = rest.LastIndexOf('_');
        if (bar < 1 || !int.TryParse(rest.AsSpan(bar + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int line)) return null;
        string code = rest[..bar];
        return Subjects.TryGetValue(code, out string[]? icons) && line < icons.Length ? (code, line) : null;
    }

    public static bool Knows(string name) => Parse(name) is not null;

    public static Texture2D Make(string name)
    {
        var (code, line) = Parse(name) ?? throw new ArgumentException("No hint picture " + name, nameof(name));
        string[] icons = Subjects[code];
        (Color top, Color ground) = code[0] switch
        {
            'W' => (MapTop, MapGround),
            'P' => (PreviewTop, PreviewGround),
            _ => (BattleTop, BattleGround),
        };
        var c = new ArtCanvas(Width, Height, name);
        // Seen from above, as the screen is: the map's sea or the battle's ground over the whole picture, lighter
        // towards its top, the sky's colour as a haze along the top edge.
        for (int y = 0; y < Height; y++)
        {
            float t = y / (float)(Height - 1);
            Color row = Color.Lerp(Color.Lerp(ground, Color.Black, 0.2f), Color.Lerp(ground, top, 0.35f), t);
            for (int x = 0; x < Width; x++) c.Blend(x, y, row, 1f);
        }
        // The hint's screen in small: the map's islands and the dashed route between its points, or the
        // battle's road (with its tower pads in a battle); the line's subject stands large on the middle
        // stop, the lines before and after it small on the stops beside it.
        (float X, float Y)[] stops = code[0] == 'W' ? MapStops : RoadStops;
        if (code[0] == 'W') PaintMap(c);
        else PaintRoad(c, battle: code[0] == 'B');
        IconAtlas? atlas = IconAtlas.Shared;
        int main = line;
        if (icons.Length > 1)
        {
            ComicArtGenerator.DrawFigure(c, atlas, new ComicArtGenerator.Figure(icons[(main + icons.Length - 1) % icons.Length], stops[0].X, stops[0].Y + 0.12f, 0.26f), Width, Height);
            ComicArtGenerator.DrawFigure(c, atlas, new ComicArtGenerator.Figure(icons[(main + 1) % icons.Length], stops[2].X, stops[2].Y + 0.12f, 0.26f), Width, Height);
        }
        // The subject's stop lit under it, so it reads as the thing on the screen the line speaks of.
        c.Glow(Width * stops[1].X, Height * stops[1].Y, Height * 0.22f, SubjectLight);
        ComicArtGenerator.DrawFigure(c, atlas, new ComicArtGenerator.Figure(icons[main], stops[1].X, stops[1].Y + 0.2f, 0.5f), Width, Height);
        // The line's place among the hint's lines: one dot each, the current one bright.
        int dots = icons.Length;
        float gap = 18f, start = Width / 2f - (dots - 1) * gap / 2f;
        for (int i = 0; i < dots && dots > 1; i++) c.Disc(start + i * gap, 18f, i == line ? 6f : 4f, i == line ? Color.White : new Color(1f, 1f, 1f, 0.45f));
        c.RoundFrame(0, 0, Width, Height, 22, 8, new Color(0.08f, 0.07f, 0.06f, 1f));
        return c.Finish();
    }

    /// <summary>The stops the pictures' figures stand on (fractions of the picture, from its bottom left): the map's route points, the road's bends.</summary>
    public static readonly (float X, float Y)[] MapStops = [(0.18f, 0.3f), (0.5f, 0.36f), (0.82f, 0.3f)];
    public static readonly (float X, float Y)[] RoadStops = [(0.17f, 0.28f), (0.5f, 0.3f), (0.83f, 0.28f)];

    /// <summary>The map's dashed route, the islands' sand and grass, and the road's and pads' colours.</summary>
    public static readonly Color RouteColor = new(0.98f, 0.92f, 0.70f, 1f);
    public static readonly Color SandColor = new(0.86f, 0.78f, 0.52f, 1f), GrassColor = new(0.36f, 0.62f, 0.30f, 1f);
    public static readonly Color RoadColor = new(0.74f, 0.62f, 0.42f, 1f), PadColor = new(0.55f, 0.56f, 0.62f, 1f);
    private static readonly Color SubjectLight = new(1f, 0.95f, 0.7f, 0.55f);

    // A point of the curve through the stops (two quadratic pieces meeting at the middle stop), in pixels.
    private static (float X, float Y) Along((float X, float Y)[] stops, float t)
    {
        int piece = t < 0.5f ? 0 : 1;
        float u = t < 0.5f ? t * 2f : (t - 0.5f) * 2f;
        (float X, float Y) a = stops[piece], b = stops[piece + 1];
        float midX = (a.X + b.X) / 2f, midY = Math.Min(a.Y, b.Y) - 0.12f;
        float x = (1 - u) * (1 - u) * a.X + 2 * (1 - u) * u * midX + u * u * b.X;
        float y = (1 - u) * (1 - u) * a.Y + 2 * (1 - u) * u * midY + u * u * b.Y;
        return (x * Width, y * Height);
    }

    // The world map: two islands (sand under grass) on the sea, a dashed route across them and a point on each stop.
    private static void PaintMap(ArtCanvas c)
    {
        // Each island a cluster of round lobes round its stop: sand under, grass over.
        (float Dx, float Dy, float R)[] lobes = [(0f, 0f, 1f), (-0.55f, 0.25f, 0.7f), (0.6f, 0.15f, 0.75f), (0.15f, -0.45f, 0.65f), (-0.3f, -0.35f, 0.6f)];
        float side = Height * 0.14f;
        for (int pass = 0; pass < 2; pass++)
            foreach (var (sx, sy) in MapStops)
                foreach (var (dx, dy, r) in lobes)
                    c.Disc(Width * sx + dx * side, Height * sy + dy * side, side * r * (pass == 0 ? 1f : 0.84f), pass == 0 ? SandColor : GrassColor);
        for (int i = 0; i <= 48; i++)
        {
            if (i % 2 == 1) continue;
            var (x, y) = Along(MapStops, i / 48f);
            c.Disc(x, y, 4.5f, RouteColor);
        }
        foreach (var (x, y) in MapStops)
        {
            c.Disc(Width * x, Height * y, 13f, new Color(0.55f, 0.38f, 0.12f, 1f));
            c.Disc(Width * x, Height * y, 10f, UiGold);
        }
    }

    private static readonly Color UiGold = new(0.98f, 0.81f, 0.38f, 1f);

    // The battle's road from the enemies' side to the base, wide and edged, with round tower pads beside it in a battle.
    private static void PaintRoad(ArtCanvas c, bool battle)
    {
        Color edge = Color.Lerp(RoadColor, Color.Black, 0.35f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i <= 96; i++)
            {
                var (x, y) = Along(RoadStops, i / 96f);
                c.Disc(x, y, pass == 0 ? 24f : 19f, pass == 0 ? edge : RoadColor);
            }
        }
        // The road runs on out of the picture at both ends.
        c.RoundRect(0, Height * RoadStops[0].Y - 24, Width * RoadStops[0].X, Height * RoadStops[0].Y + 24, 4, edge);
        c.RoundRect(0, Height * RoadStops[0].Y - 19, Width * RoadStops[0].X, Height * RoadStops[0].Y + 19, 4, RoadColor);
        c.RoundRect(Width * RoadStops[2].X, Height * RoadStops[2].Y - 24, Width, Height * RoadStops[2].Y + 24, 4, edge);
        c.RoundRect(Width * RoadStops[2].X, Height * RoadStops[2].Y - 19, Width, Height * RoadStops[2].Y + 19, 4, RoadColor);
        if (!battle) return;
        foreach (float t in new[] { 0.25f, 0.75f })
        {
            var (x, y) = Along(RoadStops, t);
            c.Disc(x, y - 44f, 16f, Color.Lerp(PadColor, Color.Black, 0.4f));
            c.Disc(x, y - 44f, 13f, PadColor);
        }
    }
}
