using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The pictures of the table the chest's and boosters' cards are dealt on: a wooden table of planks
/// with their grain and seams, lit warm under the chest and darkening towards the screen's edges, and
/// the green cloth the cards lie on, a stitched gold line inside its rim. Each is painted once and
/// registered by its name; both are drawn stretched.
/// </summary>
public static class ChestTableArt
{
    public const string TableName = "chest_table", MatName = "chest_mat";

    /// <summary>The table picture's size in pixels: the screen's shape, small enough to paint in a moment.</summary>
    public const int TableWidth = 480, TableHeight = 270;

    /// <summary>How many planks run across the table.</summary>
    public const int Planks = 7;

    /// <summary>Where the table's light falls, as a share of its width and height from the bottom left: under the chest.</summary>
    public const float LightX = 0.5f, LightY = 0.72f;

    private static readonly Color Wood = new(92 / 255f, 64 / 255f, 44 / 255f, 1f), WoodDark = new(58 / 255f, 40 / 255f, 28 / 255f, 1f),
        Seam = new(28 / 255f, 18 / 255f, 12 / 255f, 1f), Light = new(1f, 0.78f, 0.45f, 1f), Dusk = new(0.04f, 0.02f, 0.01f, 1f),
        Felt = new(52 / 255f, 72 / 255f, 58 / 255f, 1f), FeltDeep = new(34 / 255f, 48 / 255f, 40 / 255f, 1f),
        Stitch = new(196 / 255f, 160 / 255f, 84 / 255f, 1f);

    /// <summary>The table's picture name, painted and registered on first use.</summary>
    public static string Table() => Ensure(TableName, PaintTable);

    /// <summary>The cloth's picture name, painted and registered on first use.</summary>
    public static string Mat() => Ensure(MatName, PaintMat);

    private static string Ensure(string name, Func<Texture2D> paint)
    {
        if (UISprites.Find(name) is null) UISprites.Register(new UISpriteData(name, paint()));
        return name;
    }

    // A steady pseudo-random value of 0 to 1 for a pair of numbers, so every run paints the same grain.
    private static float Noise(int a, int b)
    {
        uint h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>Paints the table's picture anew (the registered one is made by <see cref="Table"/>).</summary>
    public static Texture2D PaintTable()
    {
        var c = new ArtCanvas(TableWidth, TableHeight, TableName);
        float plank = TableHeight / (float)Planks;
        for (int y = 0; y < TableHeight; y++)
        {
            int row = (int)(y / plank);
            float within = y - row * plank;
            float tone = 0.4f + 0.3f * Noise(row, 7);
            // Every other plank or so is butted once along its length, at its own place.
            int joint = Noise(row, 13) < 0.55f ? (int)(Noise(row, 11) * TableWidth) : -10;
            // Fine streaks of grain along the plank, each line of it a little lighter or darker.
            float streak = Noise(row * 31 + (int)within, 5) - 0.5f;
            for (int x = 0; x < TableWidth; x++)
            {
                float grain = 0.5f + 0.5f * MathF.Sin(x * 0.035f + within * 0.9f + row * 1.7f + 1.6f * MathF.Sin(x * 0.011f + row * 2.3f));
                Color wood = Color.Lerp(WoodDark, Wood, Math.Clamp(tone + 0.22f * grain + 0.18f * streak - 0.12f, 0f, 1f));
                // A thin dark seam between planks, the plank's upper edge catching a little light.
                if (within < 1f) wood = Color.Lerp(wood, Seam, 0.75f);
                else if (within > plank - 1.5f) wood = Color.Lerp(wood, Color.White, 0.07f);
                if (x == joint) wood = Color.Lerp(wood, Seam, 0.6f);
                c.Texture.SetPixel(x, y, wood);
            }
        }
        for (int y = 0; y < TableHeight; y++)
            for (int x = 0; x < TableWidth; x++)
            {
                float u = (x + 0.5f) / TableWidth, v = (y + 0.5f) / TableHeight;
                // A warm pool of light under the chest, the corners sinking into the dark.
                float lx = (u - LightX) * 1.6f, ly = (v - LightY) * 1.9f;
                float lit = Math.Clamp(1f - MathF.Sqrt(lx * lx + ly * ly), 0f, 1f);
                c.Blend(x, y, Light, 0.28f * lit * lit);
                float dx = u * 2f - 1f, dy = v * 2f - 1f;
                float dark = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 0.5f) / 0.9f, 0f, 1f);
                c.Blend(x, y, Dusk, 0.7f * dark * dark);
            }
        return c.Finish();
    }

    private static Texture2D PaintMat()
    {
        const int W = 404, H = 108;
        var c = new ArtCanvas(W, H, MatName);
        c.RoundRectGradient(0, 0, W, H, 6, Felt, FeltDeep);
        // A soft light along the cloth's middle, the stitched line inside the rim.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float dx = (x + 0.5f) / W * 2f - 1f, dy = (y + 0.5f) / H * 2f - 1f;
                float lit = Math.Clamp(1f - MathF.Sqrt(dx * dx * 0.6f + dy * dy), 0f, 1f);
                c.Blend(x, y, Color.White, 0.08f * lit);
            }
        for (int x = 8; x < W - 8; x += 6)
        {
            for (int i = 0; i < 3; i++)
            {
                c.Blend(x + i, 5, Stitch, 0.85f);
                c.Blend(x + i, H - 6, Stitch, 0.85f);
            }
        }
        for (int y = 8; y < H - 8; y += 6)
        {
            for (int i = 0; i < 3; i++)
            {
                c.Blend(5, y + i, Stitch, 0.85f);
                c.Blend(W - 6, y + i, Stitch, 0.85f);
            }
        }
        return c.Finish();
    }
}

/// <summary>Stretches the table's picture over the UI camera's whole view, so its light and dark edges frame the screen at any shape.</summary>
public sealed class ChestTableFit : Behaviour
{
    public UISprite? Sprite;

    protected override void LateUpdate()
    {
        if (Sprite is null) return;
        System.Numerics.Vector2 view = ScreenWidgets.ViewSize(Transform);
        int w = (int)MathF.Ceiling(view.X) + 8, h = (int)MathF.Ceiling(view.Y) + 8;
        if (Sprite.Width != w || Sprite.Height != h) Sprite.SetDimensions(w, h);
    }
}
