using Engine;

namespace Korv;

/// <summary>
/// Paints the comics' pages ("start_comic_1_en" and the like: a page id and a language suffix) from
/// the icon table: each page is a scene of icons over a sky, a sea or a field, framed like a comic
/// panel. The pages hold no words; the comic window shows each page's caption ("comic_" and the
/// page id) in the player's language beneath it, so one picture serves every language.
/// </summary>
public static class ComicArtGenerator
{
    public const int Width = 1040, Height = 656;

    /// <summary>
    /// The share of a page's height, from its bottom, that the comic window's caption band covers: the pages keep it to their
    /// ground or sea, every figure standing above it.
    /// </summary>
    public const float CaptionShare = 0.19f;

    /// <summary>The language suffixes the comic window adds to a page id.</summary>
    public static readonly string[] LanguageSuffixes = ["_en", "_ru"];

    /// <summary>The caption key of a page: "comic_" and the page id.</summary>
    public static string CaptionKey(string pageId) => "comic_" + pageId;

    /// <summary>One icon of a page: its table key, centre (shares of the page, from the bottom left) and size (share of the height).</summary>
    public readonly record struct Figure(string Key, float X, float Y, float Size);

    /// <summary>A page: the colours of its sky and its ground, where the ground ends, and its figures in drawing order.</summary>
    public sealed record Page(Color SkyTop, Color SkyBottom, Color Ground, float Horizon, Figure[] Figures);

    private static readonly Color Night = new(0.10f, 0.12f, 0.28f, 1f), Dusk = new(0.55f, 0.36f, 0.42f, 1f);
    private static readonly Color Day = new(0.36f, 0.62f, 0.92f, 1f), Haze = new(0.78f, 0.88f, 0.96f, 1f);
    private static readonly Color Sea = new(0.10f, 0.32f, 0.55f, 1f), Grass = new(0.30f, 0.55f, 0.25f, 1f);

    /// <summary>The pages of the comics, by page id.</summary>
    public static IReadOnlyDictionary<string, Page> Pages { get; } = new Dictionary<string, Page>(StringComparer.Ordinal)
    {
        // The ship sails towards the islands under a night sky, its hull on the sea above the caption.
        ["start_comic_1"] = new(Night, Dusk, Sea, 0.40f,
        [
            new("marker:point", 0.80f, 0.48f, 0.22f),
            new("hud:ship", 0.30f, 0.43f, 0.42f),
        ]),
        // Creeps pour out of a portal towards the land.
        ["start_comic_2"] = new(Dusk, Haze, Grass, 0.44f,
        [
            new("marker:spawn", 0.14f, 0.48f, 0.34f),
            new("card:small_creep", 0.40f, 0.34f, 0.24f),
            new("card:fast_creep", 0.58f, 0.38f, 0.20f),
            new("card:large_creep", 0.78f, 0.37f, 0.30f),
        ]),
        // A tower stands between the creeps and the captain's castle.
        ["start_comic_3"] = new(Day, Haze, Grass, 0.42f,
        [
            new("marker:finish", 0.84f, 0.48f, 0.32f),
            new("card:l_shoot_tower", 0.54f, 0.43f, 0.40f),
            new("card:small_creep", 0.20f, 0.33f, 0.22f),
        ]),
    };

    /// <summary>The page id of a page picture's name, or null.</summary>
    public static string? PageOf(string name)
    {
        foreach (string suffix in LanguageSuffixes)
        {
            if (name.EndsWith(suffix, StringComparison.Ordinal) && Pages.ContainsKey(name[..^suffix.Length])) return name[..^suffix.Length];
        }
        return null;
    }

    public static bool Knows(string name) => PageOf(name) is not null;

    // Pages drawn ahead on a pool thread (DrawAhead) for Make to take; a reset drops them.
    private static readonly Dictionary<string, Task<Texture2D>> s_ahead = new(StringComparer.Ordinal);

    static ComicArtGenerator() => World.RegisterStaticReset(() =>
    {
        lock (s_ahead) s_ahead.Clear();
    });

    /// <summary>
    /// Draws the named page on a pool thread, so the comic's first showing finds it drawn; left to
    /// that showing while the icon atlas its figures come from is not there yet. A failed drawing
    /// is thrown by the showing's load, as its own drawing would be. The drawing is work of the current world, which waits for it.
    /// </summary>
    public static void DrawAhead(string name)
    {
        if (!Knows(name) || IconAtlas.Shared is null) return;
        lock (s_ahead)
        {
            if (!s_ahead.ContainsKey(name)) s_ahead[name] = World.RunForCurrent(() => Draw(name));
        }
    }

    public static Texture2D Make(string name)
    {
        Task<Texture2D>? ahead;
        lock (s_ahead) s_ahead.Remove(name, out ahead);
        return ahead is not null ? ahead.GetAwaiter().GetResult() : Draw(name);
    }

    private static Texture2D Draw(string name)
    {
        Page page = Pages[PageOf(name) ?? throw new ArgumentException("No comic page " + name, nameof(name))];
        var c = new ArtCanvas(Width, Height, name);
        int horizon = (int)(Height * page.Horizon);
        for (int y = 0; y < Height; y++)
        {
            Color row = y < horizon
                ? Color.Lerp(Color.Lerp(page.Ground, Color.Black, 0.25f), page.Ground, y / (float)horizon)
                : Color.Lerp(page.SkyBottom, page.SkyTop, (y - horizon) / (float)(Height - horizon));
            for (int x = 0; x < Width; x++) c.Blend(x, y, row, 1f);
        }
        IconAtlas? atlas = IconAtlas.Shared;
        foreach (Figure figure in page.Figures) DrawFigure(c, atlas, figure);
        // The panel's frame: a dark border with a light inner line.
        c.RoundFrame(0, 0, Width, Height, 28, 14, new Color(0.08f, 0.07f, 0.06f, 1f));
        c.RoundFrame(14, 14, Width - 14, Height - 14, 18, 4, new Color(0.95f, 0.90f, 0.78f, 1f));
        return c.Finish();
    }

    private static void DrawFigure(ArtCanvas c, IconAtlas? atlas, Figure figure) => DrawFigure(c, atlas, figure, Width, Height);

    /// <summary>One icon of a scene on a canvas of the given size: its glow, then its icon (or, without the icon set, a badge of its colours).</summary>
    internal static void DrawFigure(ArtCanvas c, IconAtlas? atlas, Figure figure, int width, int height)
    {
        float side = height * figure.Size, cx = width * figure.X, cy = height * figure.Y;
        IconEntry? entry = IconTable.Get(figure.Key);
        Color main = entry?.Main ?? TemplateGenerator.ColorOf(figure.Key), second = entry?.Second ?? Color.Lerp(main, Color.Black, 0.4f);
        c.Glow(cx, cy, side * 0.62f, Color.Lerp(main, Color.White, 0.3f).WithAlpha(0.45f));
        if (entry is { } row && atlas?.MaskOf(row.Icon) is { } mask)
        {
            c.Mask(mask, IconAtlas.Size, cx - side / 2f, cy - side / 2f, side, Color.Lerp(main, Color.White, 0.2f), Color.Lerp(main, second, 0.6f),
                shadowOffset: (int)MathF.Round(side * 0.04f), shadowAlpha: 0.55f);
            return;
        }
        // Without the icon set a figure is a badge of its colours.
        c.Disc(cx, cy, side * 0.42f, second);
        c.Disc(cx, cy, side * 0.34f, main);
        c.Star(cx, cy, side * 0.26f, side * 0.12f, 5, Color.Lerp(main, Color.White, 0.6f));
    }
}
