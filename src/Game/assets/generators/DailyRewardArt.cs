using Engine;

namespace Korv;

/// <summary>
/// The daily reward window's decoration: a calendar page under a rising sun, on the window's own
/// blue, with a ribbon of gifts along its foot.
/// </summary>
public static class DailyRewardArt
{
    public const string BannerName = "daily_rewards_banner";
    public const int Width = 480, Height = 360;

    public static readonly Color Sky = new(0.16f, 0.22f, 0.42f, 1f);
    public static readonly Color Sun = new(1f, 0.78f, 0.28f, 1f);
    public static readonly Color Page = new(0.95f, 0.93f, 0.86f, 1f);
    public static readonly Color PageTop = new(0.82f, 0.22f, 0.24f, 1f);
    public static readonly Color Gift = new(0.36f, 0.72f, 0.44f, 1f);

    public static bool Knows(string name) => name == BannerName;

    public static Texture2D Make(string name)
    {
        var c = new ArtCanvas(Width, Height, name);
        c.RoundRectGradient(0, 0, Width, Height, 28, Sky, Color.Lerp(Sky, Color.Black, 0.35f));
        // The sun behind the page, its rays fanning out.
        for (int i = 0; i < 12; i++)
        {
            double a = Math.PI * 2 * i / 12;
            float x = 240 + (float)Math.Cos(a) * 170, y = 210 + (float)Math.Sin(a) * 170;
            float dx = (float)Math.Cos(a + 0.12) * 60, dy = (float)Math.Sin(a + 0.12) * 60;
            c.Polygon([(240, 210), (x, y), (x + dx * 0.3f, y + dy * 0.3f)], Sun.WithAlpha(0.35f));
        }
        c.Glow(240, 210, 150, Sun.WithAlpha(0.5f));
        c.Disc(240, 210, 90, Sun);
        // The calendar page with its binding and the grid of days.
        c.RoundRect(150, 70, 330, 270, 14, Page);
        c.RoundRect(150, 220, 330, 270, 14, PageTop);
        c.Disc(195, 268, 9, Color.Lerp(PageTop, Color.Black, 0.4f));
        c.Disc(285, 268, 9, Color.Lerp(PageTop, Color.Black, 0.4f));
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 5; col++)
                c.RoundRect(166 + col * 31, 176 - row * 42, 190 + col * 31, 204 - row * 42, 4,
                    row == 2 && col == 4 ? Sun : Color.Lerp(Page, Sky, 0.25f));
        // Gifts along the foot.
        for (int i = 0; i < 5; i++)
        {
            float x = 40 + i * 90;
            Color box = i % 2 == 0 ? Gift : PageTop;
            c.RoundRect(x, 10, x + 60, 60, 6, box);
            c.RoundRect(x + 26, 10, x + 34, 60, 2, Sun);
            c.RoundRect(x - 4, 54, x + 64, 68, 4, Color.Lerp(box, Color.White, 0.2f));
        }
        c.RoundFrame(0, 0, Width, Height, 28, 8, Color.Lerp(Sky, Color.White, 0.3f));
        return c.Finish();
    }
}
