/*
 * Checks the polygon fill of ArtCanvas against a slow reference. Inside decides a single sample
 * point by the even-odd rule, and the two theories count the samples of each pixel that lie inside
 * and expect that share as the pixel's alpha. The fill colour has an alpha of 1, so the alpha read
 * back is the cover alone.
 */
using Engine;
using Korv;

namespace Game.Tests.Assets;

public class ArtCanvasTests
{
    /// <summary>
    /// Corners are in pixels of the 32 × 32 canvas both theories use. The star runs from -8 to 40,
    /// so its fill has to be cut at all four edges.
    /// </summary>
    public static TheoryData<string, (float X, float Y)[]> Shapes() => new()
    {
        { "triangle", [(2.3f, 1.1f), (27.6f, 4.9f), (9.2f, 25.7f)] },
        { "concave arrow", [(3f, 3f), (28f, 15.5f), (3f, 28f), (12.4f, 15.5f)] },
        { "self-crossing bow", [(1.5f, 2.5f), (29.5f, 29.1f), (29.5f, 2.5f), (1.5f, 29.1f)] },
        { "star past the edges", [(16f, 40f), (20f, 20f), (40f, 16f), (20f, 12f), (16f, -8f), (12f, 12f), (-8f, 16f), (12f, 20f)] },
        { "axis-aligned square", [(4f, 4f), (20f, 4f), (20f, 20f), (4f, 20f)] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_polygon_covers_each_pixel_by_its_four_samples_under_the_even_odd_rule(string shape, (float X, float Y)[] points)
    {
        const int size = 32;
        var canvas = new ArtCanvas(size, size, shape);
        canvas.Polygon(points, new Color(1f, 0.5f, 0.25f, 1f));

        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Each sample asks the polygon anew: a ray to its right crosses an odd number of edges.
                int inside = 0;
                // The centres of the pixel's four quarters. Three of them inside expect 0.75,
                // which 8 bits keep as 191/255 = 0.749, equal at two decimals.
                foreach ((float dx, float dy) in new[] { (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f) })
                {
                    if (Inside(points, x + dx, y + dy)) inside++;
                }
                // The texture keeps 8 bits a channel.
                Assert.Equal(inside / 4f, canvas.Texture.GetPixel(x, y).A, 2);
            }
        }
    }

    // The finer form, for edges shown magnified: n × n samples a pixel, each asked the polygon anew.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_fine_polygon_covers_each_pixel_by_its_sixteen_samples_under_the_even_odd_rule(string shape, (float X, float Y)[] points)
    {
        const int size = 32, n = 4;
        var canvas = new ArtCanvas(size, size, shape);
        canvas.Polygon(points, new Color(1f, 0.5f, 0.25f, 1f), n);
        int levels = 0;
        var seen = new HashSet<int>();
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // With n = 4 the samples lie at 0.125, 0.375, 0.625 and 0.875 across the pixel.
                int inside = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                        if (Inside(points, x + (sx + 0.5f) / n, y + (sy + 0.5f) / n)) inside++;
                // The texture keeps 8 bits a channel.
                Assert.Equal(inside / (float)(n * n), canvas.Texture.GetPixel(x, y).A, 0.6f / 255f);
                // Add is true only for a count not met before, so levels ends as the number of
                // different covers. The square's edges lie on pixel borders and give just 0 and
                // 16, hence its exemption below.
                if (seen.Add(inside)) levels++;
            }
        }
        // Its edges take more shades than the four samples' five.
        if (shape != "axis-aligned square") Assert.True(levels > 5, $"{levels} shades of cover");
    }

    [Fact]
    public void A_polygon_wholly_off_the_canvas_or_without_points_paints_nothing()
    {
        var canvas = new ArtCanvas(8, 8, "off");
        canvas.Polygon([(20f, 20f), (30f, 20f), (25f, 30f)], new Color(1f, 1f, 1f, 1f));
        canvas.Polygon([], new Color(1f, 1f, 1f, 1f));
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                Assert.Equal(0f, canvas.Texture.GetPixel(x, y).A);
    }

    private static bool Inside((float X, float Y)[] pts, float x, float y)
    {
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is tested too; without
        // points the loop never runs and the answer is false.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            // An edge counts only if its ends lie on different sides of y. This skips level edges,
            // so the division below never meets a zero height.
            if ((pts[i].Y > y) != (pts[j].Y > y))
            {
                float crossX = pts[i].X + (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y);
                if (x < crossX) inside = !inside;
            }
        }
        return inside;
    }
}
