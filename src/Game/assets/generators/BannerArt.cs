using Engine;

namespace Korv;

/// <summary>
/// The wide banners of the battle pass (one per pass, "bp_banner_intro_hunt_en" and the like, the
/// same picture in each language), of the season window ("season_banner_eng", "season_banner_rus") and
/// the roll events' pictures behind their wheel ("evp_amber_wheel"):
/// a dusk gradient in the pass's colour with its emblem at both ends, the middle kept calm for the
/// texts laid over it; the season's a trophy under a laurel of stars.
/// </summary>
public static class BannerArt
{
    public const int Width = 1300, Height = 130;
    public const int SeasonWidth = 900, SeasonHeight = 440;

    public static readonly Color Hunt = new(0.2f, 0.5f, 0.32f, 1f);
    public static readonly Color Assault = new(0.62f, 0.22f, 0.2f, 1f);
    public static readonly Color Raid = new(0.26f, 0.32f, 0.66f, 1f);
    public static readonly Color Gold = new(1f, 0.8f, 0.3f, 1f);
    public static readonly Color Night = new(0.08f, 0.1f, 0.2f, 1f);

    private static readonly string[] Passes = ["intro_hunt", "intro_assault", "intro_raid"];

    public static bool Knows(string name) => PassOf(name) is not null || name is "season_banner_eng" or "season_banner_rus" || ZoneEventBanners.Contains(name) || IsRollEventPicture(name);

    /// <summary>The zone event's default banners: its information page, its rating page and its shop, in each language.</summary>
    public static readonly IReadOnlyList<string> ZoneEventBanners =
    [
        "zone_event_main_banner_en", "zone_event_main_banner_ru", "zone_event_rating_banner_en", "zone_event_rating_banner_ru",
        "zone_event_shop_banner_en", "zone_event_shop_banner_ru",
    ];

    public const int EventWidth = 1300, EventHeight = 260;

    /// <summary>The roll events' pictures: the amber wheel of the server's event and the beginners' wheel.</summary>
    public static readonly IReadOnlyDictionary<string, Color> RollEventPictures = new Dictionary<string, Color>(StringComparer.Ordinal)
    {
        ["evp_amber_wheel"] = new(0.85f, 0.52f, 0.16f, 1f),
        ["evp_beginners_event"] = new(0.24f, 0.58f, 0.5f, 1f),
    };

    public static bool IsRollEventPicture(string name) => RollEventPictures.ContainsKey(name);

    private static string? PassOf(string name)
    {
        foreach (string pass in Passes)
            if (name == "bp_banner_" + pass + "_en" || name == "bp_banner_" + pass + "_ru") return pass;
        return null;
    }

    public static Texture2D Make(string name) =>
        PassOf(name) is { } pass ? Pass(name, pass) : ZoneEventBanners.Contains(name) ? ZoneEvent(name)
        : RollEventPictures.TryGetValue(name, out Color tone) ? RollEvent(name, tone) : Season(name);

    // A roll event's picture, the backdrop of its wheel: the event's tone fading into the night, light
    // rays from the middle where the strip stands, and a prize wheel at each end.
    private static Texture2D RollEvent(string name, Color tone)
    {
        var c = new ArtCanvas(EventWidth, EventHeight, name);
        c.RoundRectGradient(0, 0, EventWidth, EventHeight, 24, Color.Lerp(tone, Night, 0.45f), Color.Lerp(tone, Night, 0.85f));
        const float cx = EventWidth / 2f, cy = EventHeight / 2f;
        for (int i = 0; i < 12; i++)
        {
            double a = Math.PI * 2 * i / 12.0, b = a + Math.PI / 24;
            float r = EventWidth;
            c.Polygon([(cx, cy), (cx + (float)Math.Cos(a) * r, cy + (float)Math.Sin(a) * r), (cx + (float)Math.Cos(b) * r, cy + (float)Math.Sin(b) * r)], tone.WithAlpha(0.12f));
        }
        c.Glow(cx, cy, 260, tone.WithAlpha(0.25f));
        Wheel(c, 150, cy, tone);
        Wheel(c, EventWidth - 150, cy, tone);
        c.RoundFrame(0, 0, EventWidth, EventHeight, 24, 6, Color.Lerp(tone, Color.White, 0.4f));
        return c.Finish();
    }

    // A prize wheel: a gold rim, segments in two tones, a hub and the pointer above it.
    private static void Wheel(ArtCanvas c, float x, float y, Color tone)
    {
        const float radius = 100;
        c.Glow(x, y, radius + 40, Gold.WithAlpha(0.3f));
        c.Disc(x, y, radius, Gold);
        c.Disc(x, y, radius - 10, Night);
        for (int i = 0; i < 8; i++)
        {
            double a = Math.PI * 2 * i / 8.0, b = Math.PI * 2 * (i + 1) / 8.0;
            Color segment = i % 2 == 0 ? tone : Color.Lerp(tone, Color.White, 0.45f);
            float r = radius - 14;
            c.Polygon([(x, y), (x + (float)Math.Cos(a) * r, y + (float)Math.Sin(a) * r), (x + (float)Math.Cos(b) * r, y + (float)Math.Sin(b) * r)], segment);
        }
        c.Disc(x, y, 22, Gold);
        c.Disc(x, y, 10, Night);
        c.Polygon([(x - 18, y + radius + 24), (x + 18, y + radius + 24), (x, y + radius - 8)], Color.White);
    }

    public static readonly Color Sunset = new(0.95f, 0.5f, 0.3f, 1f);

    // The zone event's banner: a sun setting over the sea's waves, the ends lit softly.
    private static Texture2D ZoneEvent(string name)
    {
        var c = new ArtCanvas(Width, Height, name);
        c.RoundRectGradient(0, 0, Width, Height, 20, Color.Lerp(Sunset, Night, 0.2f), Color.Lerp(Raid, Night, 0.6f));
        c.Glow(Width / 2f, Height * 0.62f, 120, Gold.WithAlpha(0.35f));
        c.Disc(Width / 2f, Height * 0.7f, 52, Gold);
        for (int i = 0; i < 4; i++)
        {
            float y = Height * 0.72f + i * 10;
            c.Polygon([(0, y), (Width, y), (Width, y + 5), (0, y + 5)], Color.Lerp(Raid, Color.White, 0.25f).WithAlpha(0.55f - i * 0.1f));
        }
        // The ends glow softly under the scene the window lays over them: an island and a beach, with
        // sea life, trophies or the event's tokens beside them.
        for (int side = 0; side < 2; side++) c.Glow(side == 0 ? 110 : Width - 110, Height / 2f, 60, Sunset.WithAlpha(0.5f));
        c.RoundFrame(0, 0, Width, Height, 20, 5, Color.Lerp(Sunset, Color.White, 0.35f));
        return c.Finish();
    }

    private static Texture2D Pass(string name, string pass)
    {
        Color tone = pass switch { "intro_hunt" => Hunt, "intro_assault" => Assault, _ => Raid };
        var c = new ArtCanvas(Width, Height, name);
        c.RoundRectGradient(0, 0, Width, Height, 20, Color.Lerp(tone, Night, 0.35f), Color.Lerp(tone, Night, 0.75f));
        // Light stripes fanning from the ends, fading toward the texts in the middle.
        for (int i = 0; i < 6; i++)
        {
            float x = 40 + i * 60;
            c.Polygon([(x, 0), (x + 24, 0), (x + 84, Height), (x + 60, Height)], tone.WithAlpha(0.28f - i * 0.04f));
            c.Polygon([(Width - x, 0), (Width - x - 24, 0), (Width - x - 84, Height), (Width - x - 60, Height)], tone.WithAlpha(0.28f - i * 0.04f));
        }
        Emblem(c, pass, 90, Height / 2f);
        Emblem(c, pass, Width - 90, Height / 2f);
        c.RoundFrame(0, 0, Width, Height, 20, 5, Color.Lerp(tone, Color.White, 0.35f));
        return c.Finish();
    }

    // The pass's emblem on a gold disc: a target for the hunt, crossed blades for the assault, a shield for the raid.
    private static void Emblem(ArtCanvas c, string pass, float x, float y)
    {
        c.Glow(x, y, 70, Gold.WithAlpha(0.35f));
        c.Disc(x, y, 50, Gold);
        c.Disc(x, y, 42, Night);
        switch (pass)
        {
            case "intro_hunt":
                c.Disc(x, y, 32, Hunt);
                c.Disc(x, y, 22, Night);
                c.Disc(x, y, 12, Gold);
                break;
            case "intro_assault":
                c.Polygon([(x - 28, y - 24), (x - 20, y - 30), (x + 28, y + 24), (x + 20, y + 30)], Color.White);
                c.Polygon([(x + 28, y - 24), (x + 20, y - 30), (x - 28, y + 24), (x - 20, y + 30)], Color.White);
                c.Disc(x, y, 7, Assault);
                break;
            default:
                c.Polygon([(x - 26, y + 26), (x + 26, y + 26), (x + 26, y - 4), (x, y - 32), (x - 26, y - 4)], Raid);
                c.Polygon([(x - 4, y + 20), (x + 4, y + 20), (x + 4, y - 22), (x - 4, y - 22)], Gold);
                break;
        }
    }

    private static Texture2D Season(string name)
    {
        var c = new ArtCanvas(SeasonWidth, SeasonHeight, name);
        c.RoundRectGradient(0, 0, SeasonWidth, SeasonHeight, 28, new Color(0.22f, 0.2f, 0.46f, 1f), Night);
        for (int i = 0; i < 9; i++)
        {
            double a = Math.PI * (0.1 + 0.8 * i / 8.0);
            c.Star(450 + (float)Math.Cos(a) * 250, 150 + (float)Math.Sin(a) * 200, 22, 9, 5, Gold.WithAlpha(0.85f));
        }
        c.Glow(450, 220, 170, Gold.WithAlpha(0.3f));
        // The trophy: a cup on its stem and plinth.
        c.Polygon([(370, 330), (530, 330), (500, 220), (400, 220)], Gold);
        c.Disc(450, 230, 52, Gold);
        c.RoundRect(435, 120, 465, 200, 6, Color.Lerp(Gold, Color.Black, 0.2f));
        c.RoundRect(380, 70, 520, 120, 10, Color.Lerp(Gold, Color.Black, 0.35f));
        c.Star(450, 270, 30, 13, 5, Color.White);
        c.RoundFrame(0, 0, SeasonWidth, SeasonHeight, 28, 8, Color.Lerp(Gold, Color.White, 0.2f));
        return c.Finish();
    }
}
