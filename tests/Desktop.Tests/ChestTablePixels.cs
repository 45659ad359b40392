using Korv.UserInterface;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// Reads the chest window's painted wooden table in a screenshot: the table's picture is stretched
/// over the view (a few spare units past each edge), so a pixel shows the table when the texel under
/// it, or one of its near neighbours, has its colour.
/// </summary>
internal static class ChestTablePixels
{
    private static readonly Lazy<Engine.Texture2D> s_wood = new(ChestTableArt.PaintTable);

    public static bool OnTable(ImageResult img, int x, int yFromTop)
    {
        Engine.Texture2D wood = s_wood.Value;
        var p = WindowRunner.Pixel(img, x, yFromTop);
        float u = (x + 0.5f) / img.Width, v = 1f - (yFromTop + 0.5f) / img.Height;
        int tx = (int)(u * wood.Width), ty = (int)(v * wood.Height);
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                Engine.Color32 t = wood.GetPixel32(Math.Clamp(tx + dx, 0, wood.Width - 1), Math.Clamp(ty + dy, 0, wood.Height - 1));
                if (WindowRunner.Distance(p, (t.R, t.G, t.B)) < 20) return true;
            }
        return false;
    }

    /// <summary>The share of an area's pixels (every third, both ways) that show the table.</summary>
    public static double Share(ImageResult img, ScreenRegions.Area area)
    {
        int on = 0, all = 0;
        for (int y = area.Y0; y < area.Y1; y += 3)
            for (int x = area.X0; x < area.X1; x += 3, all++)
                if (OnTable(img, x, y)) on++;
        return all == 0 ? 0 : on / (double)all;
    }

    /// <summary>How many pixels of the square of half-side <paramref name="radius"/> round a point show the table.</summary>
    public static int CountNear(ImageResult img, (int X, int Y) at, int radius)
    {
        int on = 0;
        for (int y = Math.Max(0, at.Y - radius); y <= Math.Min(img.Height - 1, at.Y + radius); y++)
            for (int x = Math.Max(0, at.X - radius); x <= Math.Min(img.Width - 1, at.X + radius); x++)
                if (OnTable(img, x, y)) on++;
        return on;
    }
}
