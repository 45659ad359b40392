using Engine;
using Engine.Ui;

namespace Korv;

/// <summary>
/// The pictures of the loot boxes, one painter for every screen that shows a chest (the end-of-battle
/// loot list, the chest window, the shop): a wooden chest with a domed lid, bound in metal, its lock
/// in front. The chest's kind, read from its name, decides how rich it looks, so each reads at a glance:
/// a common chest in plain wood and iron, a battle chest in bronze, a great one in steel with rivets and
/// a gem, a rare one in blue wood and silver with a blue glow, an epic one in purple wood and gold with
/// corner guards and a violet glow, a legendary one in red wood and gold with three gems, rays and a
/// golden glow, a mythic one in dark wood with crimson gems, rays and a red glow. A name of no known
/// kind is drawn as a battle chest bound in the name's colour. A weekly chest (its name carries
/// <see cref="WeeklyWord"/>: the zone event's week rewards) is its kind's chest with a crimson ribbon
/// across the lid and a golden star on it, in place of the lid's gem, so it reads apart from the day's chest of its kind.
/// </summary>
public static class ChestArt
{
    /// <summary>The picture's side in pixels; the chest stands in its middle with room round it for a glow.</summary>
    public const int Size = 144;

    /// <summary>Where the chest's own 128-pixel drawing starts in the picture.</summary>
    private const float Ox = 8f, Oy = 6f;

    /// <summary>The kinds in rising rarity, each by the word its names carry.</summary>
    public static readonly string[] TierWords = ["common", "normal", "super", "rare", "epic", "legend", "mythic"];

    /// <summary>The word a weekly chest's name carries.</summary>
    public const string WeeklyWord = "weekly";

    /// <summary>The kind a name without a known word is drawn as: a battle chest.</summary>
    public const int DefaultTier = 1;

    /// <summary>From this kind on the chest glows; from <see cref="RaysFrom"/> on rays stand behind it.</summary>
    public const int GlowFrom = 3, RaysFrom = 5;

    private readonly record struct Look(Color Wood, Color WoodDark, Color WoodLight, Color Metal, Color MetalDark, Color Lock,
        Color? Gem, Color? Glow, bool Rivets, bool Corners, int Gems);

    private static readonly Color Iron = new(0.6f, 0.62f, 0.66f), IronDark = new(0.28f, 0.3f, 0.34f);
    private static readonly Color Bronze = new(0.84f, 0.55f, 0.3f), BronzeDark = new(0.46f, 0.26f, 0.12f);
    private static readonly Color Steel = new(0.84f, 0.88f, 0.94f), SteelDark = new(0.4f, 0.45f, 0.54f);
    private static readonly Color GoldMetal = new(1f, 0.84f, 0.3f), GoldDark = new(0.6f, 0.4f, 0.08f);
    private static readonly Color Brown = new(0.62f, 0.38f, 0.2f), BrownDark = new(0.42f, 0.24f, 0.12f), BrownLight = new(0.76f, 0.5f, 0.28f);

    private static readonly Look[] Looks =
    [
        new(Brown, BrownDark, BrownLight, Iron, IronDark, Iron, null, null, false, false, 0),
        new(Brown, BrownDark, BrownLight, Bronze, BronzeDark, SpriteGenerator.Gold, null, null, false, false, 0),
        new(new Color(0.66f, 0.36f, 0.2f), new Color(0.44f, 0.22f, 0.12f), new Color(0.8f, 0.5f, 0.3f), Steel, SteelDark, SpriteGenerator.Gold,
            new Color(0.3f, 0.9f, 0.45f), null, true, false, 1),
        new(new Color(0.24f, 0.42f, 0.76f), new Color(0.12f, 0.22f, 0.46f), new Color(0.38f, 0.58f, 0.9f), Steel, SteelDark, Steel,
            new Color(0.35f, 0.75f, 1f), new Color(0.35f, 0.65f, 1f), true, false, 1),
        new(new Color(0.5f, 0.26f, 0.68f), new Color(0.28f, 0.12f, 0.42f), new Color(0.66f, 0.42f, 0.84f), GoldMetal, GoldDark, GoldMetal,
            new Color(1f, 0.4f, 0.92f), new Color(0.75f, 0.35f, 1f), true, true, 1),
        new(new Color(0.74f, 0.28f, 0.12f), new Color(0.46f, 0.14f, 0.06f), new Color(0.9f, 0.46f, 0.22f), GoldMetal, GoldDark, GoldMetal,
            new Color(1f, 0.6f, 0.15f), new Color(1f, 0.8f, 0.3f), true, true, 3),
        new(new Color(0.2f, 0.16f, 0.26f), new Color(0.1f, 0.08f, 0.14f), new Color(0.34f, 0.28f, 0.42f), GoldMetal, GoldDark, GoldMetal,
            new Color(1f, 0.2f, 0.3f), new Color(1f, 0.3f, 0.35f), true, true, 3),
    ];

    /// <summary>The kind of chest a name shows (0 common to 6 mythic), or -1 for a name of no known kind.</summary>
    public static int TierOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int tier = TierWords.Length - 1; tier >= 0; tier--)
            if (name.Contains(TierWords[tier], StringComparison.Ordinal)) return tier;
        return -1;
    }

    /// <summary>The chest picture for a loot box's sprite name.</summary>
    public static UISpriteData Make(string name) => new(name, Paint(name));

    /// <summary>Paints the chest picture of a name anew.</summary>
    public static Texture2D Paint(string name)
    {
        int tier = TierOf(name);
        Look look = Looks[tier < 0 ? DefaultTier : tier];
        if (tier < 0)
        {
            // An unknown kind keeps the name's own colour on its metal, so boxes of different names differ.
            Color color = TemplateGenerator.ColorOf(name);
            look = look with { Metal = Color.Lerp(color, Color.White, 0.2f), MetalDark = Color.Lerp(color, Color.Black, 0.45f) };
        }
        var c = new ArtCanvas(Size, Size, name);
        if (tier >= RaysFrom && look.Glow is { } rays) Rays(c, rays);
        if (look.Glow is { } glow) Halo(c, glow);
        Chest(c, look);
        if (name.Contains(WeeklyWord, StringComparison.Ordinal)) WeekRibbon(c);
        if (tier >= GlowFrom)
        {
            // A glint on the lid's corner.
            c.Star(Ox + 108f, Oy + 110f, 9f, 2.4f, 4, new Color(1f, 1f, 1f, 0.95f));
        }
        return c.Finish();
    }

    /// <summary>How far the glow reaches out from the chest's outline, in pixels: to the picture's edge.</summary>
    public const float HaloReach = 12f;

    // A glow round the chest's outline, strongest along it and fading to nothing at the picture's edge.
    private static void Halo(ArtCanvas c, Color color)
    {
        float x0 = Ox + 10f, x1 = Ox + 118f, y0 = Oy + 8f, y1 = Oy + 110f, corner = 10f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = MathF.Max(MathF.Max(x0 - x - 0.5f, x + 0.5f - x1), 0f), dy = MathF.Max(MathF.Max(y0 - y - 0.5f, y + 0.5f - y1), 0f);
                float d = MathF.Sqrt(dx * dx + dy * dy) - corner + 6f;
                float t = 1f - Math.Clamp(d / (HaloReach + 6f), 0f, 1f);
                if (t > 0f) c.Blend(x, y, color, 0.9f * t * t);
            }
    }

    // Thin rays from behind the chest, every 30 degrees, fading outwards.
    private static void Rays(ArtCanvas c, Color color)
    {
        float cx = Size / 2f, cy = Oy + 66f;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f + MathF.PI / 12f, half = 0.1f, reach = Size / 2f - 3f;
            (float X, float Y) tip1 = (cx + MathF.Cos(a - half) * reach, cy + MathF.Sin(a - half) * reach);
            (float X, float Y) tip2 = (cx + MathF.Cos(a + half) * reach, cy + MathF.Sin(a + half) * reach);
            c.Polygon([(cx, cy), tip1, tip2], color with { A = 0.35f });
        }
    }

    private static void Chest(ArtCanvas c, Look look)
    {
        Color outline = new(0.16f, 0.09f, 0.05f, 1f);
        void Rect(float x0, float y0, float x1, float y1, float r, Color col) => c.RoundRect(Ox + x0, Oy + y0, Ox + x1, Oy + y1, r, col);
        void Gradient(float x0, float y0, float x1, float y1, float r, Color top, Color bottom) =>
            c.RoundRectGradient(Ox + x0, Oy + y0, Ox + x1, Oy + y1, r, top, bottom);
        Rect(12, 2, 116, 14, 6, new Color(0f, 0f, 0f, 0.3f));
        // The body: its outline, the planks going darker to the floor and the seam between them.
        Rect(8, 8, 120, 72, 8, outline);
        Gradient(12, 12, 116, 68, 5, look.Wood, look.WoodDark);
        Rect(12, 39, 116, 42, 0, outline with { A = 0.55f });
        // The domed lid over it, lighter where the light falls.
        Rect(6, 64, 122, 116, 22, outline);
        Gradient(10, 68, 118, 112, 18, look.WoodLight, look.Wood);
        Rect(12, 91, 116, 94, 0, outline with { A = 0.45f });
        Rect(26, 104, 102, 108, 2, new Color(1f, 1f, 1f, 0.3f));
        // The metal: the rim between lid and body and two straps over both.
        Rect(4, 62, 124, 76, 4, outline);
        Gradient(6, 64, 122, 74, 3, look.Metal, look.MetalDark);
        if (look.Corners)
        {
            // Corner guards on the body's lower corners and the lid's upper ones.
            foreach (var (x, y, sx, sy) in new[] { (8f, 8f, 1f, 1f), (120f, 8f, -1f, 1f), (6f, 116f, 1f, -1f), (122f, 116f, -1f, -1f) })
            {
                c.Polygon([(Ox + x, Oy + y), (Ox + x + sx * 24f, Oy + y), (Ox + x, Oy + y + sy * 24f)], outline);
                c.Polygon([(Ox + x + sx * 2f, Oy + y + sy * 2f), (Ox + x + sx * 19f, Oy + y + sy * 2f), (Ox + x + sx * 2f, Oy + y + sy * 19f)], look.Metal);
            }
        }
        foreach (float x in new[] { 24f, 88f })
        {
            Rect(x - 2, 8, x + 18, 116, 4, outline);
            Gradient(x, 10, x + 16, 114, 3, look.Metal, look.MetalDark);
            Rect(x + 3, 12, x + 6, 112, 1, new Color(1f, 1f, 1f, 0.28f));
            if (look.Rivets)
                foreach (float y in new[] { 20f, 54f, 84f, 104f })
                {
                    c.Disc(Ox + x + 8f, Oy + y, 3f, outline);
                    c.Disc(Ox + x + 8f, Oy + y, 2f, Color.Lerp(look.Metal, Color.White, 0.5f));
                }
            if (look.Gems >= 3 && look.Gem is { } side) Gem(c, Ox + x + 8f, Oy + 94f, 7f, side, outline);
        }
        // The lock: a plate with its keyhole.
        Rect(47, 40, 81, 82, 7, outline);
        Gradient(50, 43, 78, 79, 5, Color.Lerp(look.Lock, Color.White, 0.35f), Color.Lerp(look.Lock, Color.Black, 0.25f));
        c.Disc(Ox + 64, Oy + 66, 5, outline);
        c.Polygon([(Ox + 61f, Oy + 66f), (Ox + 67f, Oy + 66f), (Ox + 69f, Oy + 52f), (Ox + 59f, Oy + 52f)], outline);
        if (look.Gem is { } gem) Gem(c, Ox + 64f, Oy + 98f, 10f, gem, outline);
    }

    /// <summary>The weekly chest's ribbon and the star on it.</summary>
    public static readonly Color RibbonColor = new(0.82f, 0.12f, 0.18f), RibbonStarColor = new(1f, 0.84f, 0.3f);

    // A crimson ribbon across the lid, ending in notched tails over the lid's edges, and a golden star at its middle.
    private static void WeekRibbon(ArtCanvas c)
    {
        Color outline = new(0.16f, 0.09f, 0.05f, 1f);
        Color dark = Color.Lerp(RibbonColor, Color.Black, 0.35f);
        c.RoundRect(Ox + 2f, Oy + 88f, Ox + 126f, Oy + 108f, 3f, outline);
        c.RoundRect(Ox + 4f, Oy + 90f, Ox + 124f, Oy + 106f, 2f, RibbonColor);
        // Its fold: a light edge along the top, a shade along the bottom.
        c.RoundRect(Ox + 4f, Oy + 103f, Ox + 124f, Oy + 106f, 1f, Color.Lerp(RibbonColor, Color.White, 0.3f));
        c.RoundRect(Ox + 4f, Oy + 90f, Ox + 124f, Oy + 93f, 1f, dark);
        // The tails' notches, cut in the outline's colour.
        foreach (float x in new[] { 4f, 124f })
        {
            float inward = x < 64f ? 7f : -7f;
            c.Polygon([(Ox + x, Oy + 90f), (Ox + x + inward, Oy + 98f), (Ox + x, Oy + 106f)], outline);
        }
        c.Star(Ox + 64f, Oy + 98f, 17f, 7.5f, 5, outline);
        c.Star(Ox + 64f, Oy + 98f, 14f, 6f, 5, RibbonStarColor);
        c.Disc(Ox + 60f, Oy + 102f, 2f, new Color(1f, 1f, 1f, 0.85f));
    }

    // A cut gem: a diamond in its colour with an outline, a lighter upper facet and a glint.
    private static void Gem(ArtCanvas c, float cx, float cy, float r, Color color, Color outline)
    {
        c.Polygon([(cx, cy + r + 2f), (cx + r + 2f, cy), (cx, cy - r - 2f), (cx - r - 2f, cy)], outline);
        c.Polygon([(cx, cy + r), (cx + r, cy), (cx, cy - r), (cx - r, cy)], Color.Lerp(color, Color.Black, 0.2f));
        c.Polygon([(cx, cy + r), (cx + r, cy), (cx, cy), (cx - r, cy)], Color.Lerp(color, Color.White, 0.3f));
        c.Disc(cx - r * 0.3f, cy + r * 0.35f, MathF.Max(1.2f, r * 0.18f), new Color(1f, 1f, 1f, 0.9f));
    }
}
