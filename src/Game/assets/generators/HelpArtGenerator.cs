using Engine;

namespace Korv;

/// <summary>
/// The help pages' pictures ("help_page_battles" and the like, "help_page_battles_ar" in Arabic), drawn from the icon
/// table: a sky over the ground of the topic's tone, the topic's icon large on the left and the things the page tells of
/// in a row beside it, and across the sky the page's explanation ("help_text_" and the topic) in the player's language,
/// inside a framed panel the help window shows whole. Each language's texts name a picture of their own, so a switch of
/// language draws the picture again with its words.
/// </summary>
public static class HelpArtGenerator
{
    public const string Prefix = "help_page_";
    public const int Width = 1200, Height = 640;

    private sealed record Scene(Color Sky, Color Ground, ComicArtGenerator.Figure[] Figures);

    private static readonly Color Night = new(0.10f, 0.12f, 0.28f, 1f);

    private static readonly IReadOnlyDictionary<string, Scene> Scenes = new Dictionary<string, Scene>(StringComparer.Ordinal)
    {
        // Creeps come from their portal towards the castle; a tower stands in their way.
        ["battles"] = new(new Color(0.55f, 0.36f, 0.42f, 1f), new Color(0.30f, 0.55f, 0.25f, 1f),
        [
            new("icon:help_battles", 0.16f, 0.62f, 0.36f),
            new("marker:spawn", 0.36f, 0.30f, 0.26f),
            new("card:small_creep", 0.52f, 0.26f, 0.18f),
            new("card:l_shoot_tower", 0.68f, 0.42f, 0.30f),
            new("marker:finish", 0.86f, 0.30f, 0.28f),
        ]),
        // Towers, magic and crew make a deck.
        ["cards"] = new(new Color(0.36f, 0.30f, 0.62f, 1f), new Color(0.22f, 0.18f, 0.38f, 1f),
        [
            new("icon:help_cards", 0.16f, 0.62f, 0.36f),
            new("icon:tower", 0.42f, 0.36f, 0.28f),
            new("icon:magic", 0.62f, 0.36f, 0.28f),
            new("icon:crew", 0.82f, 0.36f, 0.28f),
        ]),
        // The ship sails from point to point; the story goes on.
        ["map"] = new(new Color(0.36f, 0.62f, 0.92f, 1f), new Color(0.10f, 0.32f, 0.55f, 1f),
        [
            new("icon:help_map", 0.16f, 0.62f, 0.36f),
            new("marker:ship", 0.40f, 0.28f, 0.30f),
            new("marker:point", 0.62f, 0.44f, 0.24f),
            new("marker:story", 0.84f, 0.34f, 0.26f),
        ]),
        // Mines dig essences and Lumen while the player is away.
        ["mines"] = new(new Color(0.48f, 0.40f, 0.30f, 1f), new Color(0.30f, 0.24f, 0.18f, 1f),
        [
            new("icon:help_mines", 0.16f, 0.62f, 0.36f),
            new("mine:silver", 0.42f, 0.34f, 0.28f),
            new("mine:fire", 0.62f, 0.34f, 0.28f),
            new("mine:water", 0.82f, 0.34f, 0.28f),
        ]),
        // Leagues climb from bronze to gold.
        ["leagues"] = new(new Color(0.62f, 0.30f, 0.22f, 1f), new Color(0.34f, 0.20f, 0.16f, 1f),
        [
            new("icon:help_leagues", 0.16f, 0.62f, 0.36f),
            new("icon:league_bronze", 0.42f, 0.30f, 0.24f),
            new("icon:league_silver", 0.62f, 0.38f, 0.28f),
            new("icon:league_golden", 0.82f, 0.46f, 0.32f),
        ]),
    };

    /// <summary>The topics that have a picture.</summary>
    public static IEnumerable<string> Topics => Scenes.Keys;

    public static string PictureName(string topic) => Prefix + topic;

    /// <summary>The suffixes a language's texts add to a page's picture name (English names it without one).</summary>
    public static readonly string[] LanguageSuffixes = ["_ar"];

    /// <summary>The key of a page's explanation drawn into its picture.</summary>
    public static string TextKey(string topic) => LocalHelpContent.TextKey(topic);

    /// <summary>The topic of a picture's name, with or without its language's suffix, or null.</summary>
    public static string? TopicOf(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        string rest = name[Prefix.Length..];
        if (Scenes.ContainsKey(rest)) return rest;
        foreach (string suffix in LanguageSuffixes)
            if (rest.EndsWith(suffix, StringComparison.Ordinal) && Scenes.ContainsKey(rest[..^suffix.Length])) return rest[..^suffix.Length];
        return null;
    }

    public static bool Knows(string name) => TopicOf(name) is not null;

    /// <summary>The explanation's band across the sky: its left and right margin, its top and the size of its lines.</summary>
    public const float TextMargin = 56f, TextTop = Height - 34f, TextSize = 40f, LineStep = 50f;

    /// <summary>The most lines the explanation takes; a longer one is set smaller to fit them.</summary>
    public const int MaxLines = 2;

    /// <summary>
    /// The explanation's lines: the words in their reading order, as many to a line as fit the band's width at
    /// <paramref name="size"/>; each line is then drawn (and shaped) on its own.
    /// </summary>
    public static List<string> WrapLines(string text, float size, float width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && ArtCanvas.MeasureText(longer, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    // The page's explanation across the top of the sky, on a dark band, in lines that fit the picture; a text that would
    // take more lines is set smaller until it fits them.
    private static void DrawExplanation(ArtCanvas c, string text)
    {
        if (text.Length == 0) return;
        float width = Width - 2 * TextMargin, size = TextSize;
        List<string> lines = WrapLines(text, size, width);
        while (lines.Count > MaxLines && size > 20f)
        {
            size -= 2f;
            lines = WrapLines(text, size, width);
        }
        float step = LineStep * size / TextSize;
        float bottom = TextTop - step * lines.Count - 12f;
        c.RoundRect(TextMargin - 24f, bottom, Width - TextMargin + 24f, TextTop + 4f, 18f, new Color(0.05f, 0.05f, 0.1f, 0.62f));
        for (int i = 0; i < lines.Count; i++)
            c.TextCentred(lines[i], Width / 2f, TextTop - step * (i + 1) + step * 0.22f, size, Color.White, width);
    }

    private const float Corner = 28f;

    // Whether a pixel lies within the panel's rounded corners: the corners outside stay clear.
    private static bool InsidePanel(int x, int y)
    {
        float cx = Math.Clamp(x + 0.5f, Corner, Width - Corner), cy = Math.Clamp(y + 0.5f, Corner, Height - Corner);
        float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
        return dx * dx + dy * dy <= Corner * Corner;
    }

    public static Texture2D Make(string name)
    {
        if (!Knows(name)) throw new ArgumentException("No help picture " + name, nameof(name));
        string topic = TopicOf(name)!;
        Scene scene = Scenes[topic];
        var c = new ArtCanvas(Width, Height, name);
        int horizon = (int)(Height * 0.4f);
        for (int y = 0; y < Height; y++)
        {
            Color row = y < horizon
                ? Color.Lerp(Color.Lerp(scene.Ground, Color.Black, 0.3f), scene.Ground, y / (float)horizon)
                : Color.Lerp(scene.Sky, Night, (y - horizon) / (float)(Height - horizon) * 0.6f);
            for (int x = 0; x < Width; x++)
                if (InsidePanel(x, y)) c.Blend(x, y, row, 1f);
        }
        // The topic's icon stands on a light disc; the things it tells of follow in a row.
        c.Disc(Width * 0.16f, Height * 0.62f, Height * 0.24f, Color.Lerp(scene.Sky, Color.White, 0.35f).WithAlpha(0.6f));
        IconAtlas? atlas = IconAtlas.Shared;
        foreach (ComicArtGenerator.Figure figure in scene.Figures) ComicArtGenerator.DrawFigure(c, atlas, figure, Width, Height);
        DrawExplanation(c, TextManager.GetText(TextKey(topic)) is { } words && words != TextKey(topic) ? words : "");
        c.RoundFrame(0, 0, Width, Height, Corner, 12, new Color(0.08f, 0.07f, 0.06f, 1f));
        c.RoundFrame(12, 12, Width - 12, Height - 12, 18, 4, Color.Lerp(scene.Sky, Color.White, 0.6f));
        return c.Finish();
    }
}
