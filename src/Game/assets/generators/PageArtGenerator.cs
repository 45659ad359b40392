using Engine;

namespace Korv;

/// <summary>
/// The pictures of the news pages and of the rate-us dialog, drawn from their names: a news
/// page ("evp_news_…") is a night-blue sheet with the newspaper and the event's party mark, a
/// news tab ("evp_news_…_tab") the newspaper alone on a small square; the rate-us dialog has its
/// row of five stars ("rate_us_stars") and the feedback's quill ("rate_us_feedback").
/// </summary>
public static class PageArtGenerator
{
    public const string NewsPrefix = "evp_news";
    public const string TabSuffix = "_tab";
    public const string RateUsStars = "rate_us_stars", RateUsFeedback = "rate_us_feedback";
    public const int PageWidth = 900, PageHeight = 440, TabSize = 128, RateUsWidth = 640, RateUsHeight = 160;

    public static readonly Color Night = new(0.08f, 0.1f, 0.2f, 1f);
    public static readonly Color Paper = new(0.94f, 0.9f, 0.8f, 1f);
    public static readonly Color StarGold = new(1f, 0.8f, 0.25f, 1f);

    public static bool Knows(string name) =>
        name is RateUsStars or RateUsFeedback || (name.StartsWith(NewsPrefix, StringComparison.Ordinal) && name.Length <= 64);

    public static Texture2D Make(string name)
    {
        if (name == RateUsStars) return Stars(name);
        if (name == RateUsFeedback) return Feedback(name);
        return name.EndsWith(TabSuffix, StringComparison.Ordinal) ? Tab(name) : Page(name);
    }

    // A tone of the page from its name, so two pages do not look the same.
    private static Color ToneOf(string name)
    {
        uint hash = 2166136261;
        foreach (char ch in name) hash = (hash ^ ch) * 16777619;
        float hue = (hash % 360) / 360f;
        return Color.Lerp(new Color(0.25f + 0.4f * hue, 0.3f, 0.75f - 0.4f * hue, 1f), Night, 0.2f);
    }

    private static Texture2D Page(string name)
    {
        Color tone = ToneOf(name);
        var c = new ArtCanvas(PageWidth, PageHeight, name);
        c.RoundRectGradient(0, 0, PageWidth, PageHeight, 28, Color.Lerp(tone, Color.White, 0.15f), Night);
        for (int i = 0; i < 7; i++)
            c.Star(90 + i * 120, PageHeight - 50 - (i % 2) * 24, 14, 6, 5, StarGold.WithAlpha(0.6f));
        // A sheet of news with its columns, and the event's mark beside it.
        c.RoundRect(150, 70, 520, 340, 14, Paper);
        c.RoundRect(175, 290, 495, 318, 6, Color.Lerp(Paper, Night, 0.7f));
        for (int row = 0; row < 6; row++)
        {
            float y = 250 - row * 30;
            c.RoundRect(175, y, 330, y + 12, 4, Color.Lerp(Paper, Night, 0.45f));
            c.RoundRect(345, y, 495, y + 12, 4, Color.Lerp(Paper, Night, 0.45f));
        }
        IconAtlas? atlas = IconAtlas.Shared;
        ComicArtGenerator.DrawFigure(c, atlas, new ComicArtGenerator.Figure("icon:events", 0.74f, 0.5f, 0.5f), PageWidth, PageHeight);
        c.RoundFrame(0, 0, PageWidth, PageHeight, 28, 6, Color.Lerp(tone, Color.White, 0.45f));
        return c.Finish();
    }

    private static Texture2D Tab(string name)
    {
        var c = new ArtCanvas(TabSize, TabSize, name);
        c.RoundRectGradient(0, 0, TabSize, TabSize, 18, Color.Lerp(ToneOf(name), Color.White, 0.2f), Night);
        ComicArtGenerator.DrawFigure(c, IconAtlas.Shared, new ComicArtGenerator.Figure("icon:news", 0.5f, 0.5f, 0.72f), TabSize, TabSize);
        return c.Finish();
    }

    private static Texture2D Stars(string name)
    {
        var c = new ArtCanvas(RateUsWidth, RateUsHeight, name);
        for (int i = 0; i < 5; i++)
        {
            float x = 72 + i * 124, y = RateUsHeight / 2f;
            c.Glow(x, y, 62, StarGold.WithAlpha(0.35f));
            c.Star(x, y, 56, 24, 5, Color.Lerp(StarGold, Color.Black, 0.25f));
            c.Star(x, y, 48, 20, 5, StarGold);
        }
        return c.Finish();
    }

    private static Texture2D Feedback(string name)
    {
        var c = new ArtCanvas(RateUsWidth, RateUsHeight, name);
        ComicArtGenerator.DrawFigure(c, IconAtlas.Shared, new ComicArtGenerator.Figure("icon:feedback", 0.5f, 0.5f, 0.9f), RateUsWidth, RateUsHeight);
        return c.Finish();
    }
}
