using StbImageSharp;

namespace Desktop.Tests;

/// <summary>
/// Reads a screenshot's layout by itself, without the points the game prints: where pixels of a
/// kind lie and how much of an area they cover.
/// </summary>
internal static class ScreenRegions
{
    /// <summary>A rectangle of pixels from the top-left, ends excluded.</summary>
    public readonly record struct Area(int X0, int Y0, int X1, int Y1)
    {
        public static Area Whole(ImageResult img) => new(0, 0, img.Width, img.Height);
    }

    /// <summary>The bounding box of the accepted pixels in the area, or null when there are none.</summary>
    public static (int MinX, int MinY, int MaxX, int MaxY)? Box(ImageResult img, Area area, Func<(byte R, byte G, byte B), bool> accept)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = Math.Max(0, area.Y0); y < Math.Min(img.Height, area.Y1); y++)
        {
            for (int x = Math.Max(0, area.X0); x < Math.Min(img.Width, area.X1); x++)
            {
                if (!accept(WindowRunner.Pixel(img, x, y))) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        return maxX < 0 ? null : (minX, minY, maxX, maxY);
    }

    /// <summary>The share of the area's pixels (every second one each way) that are accepted.</summary>
    public static double Share(ImageResult img, Area area, Func<(byte R, byte G, byte B), bool> accept)
    {
        int hits = 0, all = 0;
        for (int y = Math.Max(0, area.Y0); y < Math.Min(img.Height, area.Y1); y += 2)
        {
            for (int x = Math.Max(0, area.X0); x < Math.Min(img.Width, area.X1); x += 2, all++)
            {
                if (accept(WindowRunner.Pixel(img, x, y))) hits++;
            }
        }
        return all == 0 ? 0 : hits / (double)all;
    }

    /// <summary>Green ground of the level art.</summary>
    public static bool IsGround((byte R, byte G, byte B) p) => p.G > p.R + 10 && p.G > p.B + 10;

    /// <summary>The brown road of the level art.</summary>
    public static bool IsRoad((byte R, byte G, byte B) p) => p.R > p.G + 10 && p.G > p.B + 5;
}
