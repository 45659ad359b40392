using System.Runtime.CompilerServices;
using Engine;
using Engine.Ui;

namespace Korv;

/// <summary>
/// A small painter over a new texture for the art generators: filled and outlined shapes with
/// soft edges, and text in the shipped font. Coordinates are pixels with y up from the bottom row.
/// The per-pixel painters are compiled optimized from their first call: the map art is painted
/// while the game starts, when other code would still run unoptimized.
/// </summary>
public sealed class ArtCanvas
{
    public ArtCanvas(int width, int height, string name)
    {
        Texture = new Texture2D(width, height) { Name = name, WrapMode = TextureWrapMode.Clamp };
    }

    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>Blends a colour over a pixel with a coverage of 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0f) return;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        Color d = Texture.GetPixel(x, y);
        float outA = a + d.A * (1f - a);
        if (outA <= 0f) return;
        Color o = new(
            (c.R * a + d.R * d.A * (1f - a)) / outA,
            (c.G * a + d.G * d.A * (1f - a)) / outA,
            (c.B * a + d.B * d.A * (1f - a)) / outA,
            outA);
        Texture.SetPixel(x, y, o);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Texture.SetPixel(x, y, c);
    }

    /// <summary>A rectangle with rounded corners (radius r), filled.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RoundRect(float x0, float y0, float x1, float y1, float r, Color c)
    {
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
        {
            for (int x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float qx = MathF.Max(MathF.Max(x0 + r - px, px - (x1 - r)), 0f);
                float qy = MathF.Max(MathF.Max(y0 + r - py, py - (y1 - r)), 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - r;
                float inside = MathF.Min(MathF.Min(px - x0, x1 - px), MathF.Min(py - y0, y1 - py));
                float cov = r > 0f ? Math.Clamp(0.5f - d, 0f, 1f) : Math.Clamp(inside, 0f, 1f);
                Blend(x, y, c, cov);
            }
        }
    }

    /// <summary>A ring of width w along a rounded rectangle's edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RoundFrame(float x0, float y0, float x1, float y1, float r, float w, Color c)
    {
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
        {
            for (int x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float qx = MathF.Max(MathF.Max(x0 + r - px, px - (x1 - r)), 0f);
                float qy = MathF.Max(MathF.Max(y0 + r - py, py - (y1 - r)), 0f);
                float outer = MathF.Sqrt(qx * qx + qy * qy) - r;
                if (qx == 0f && qy == 0f) outer = -MathF.Min(MathF.Min(px - x0, x1 - px), MathF.Min(py - y0, y1 - py));
                float cov = Math.Clamp(0.5f - outer, 0f, 1f) * Math.Clamp(outer + w + 0.5f, 0f, 1f);
                Blend(x, y, c, cov);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Disc(float cx, float cy, float radius, Color c)
    {
        for (int y = (int)(cy - radius - 1); y <= (int)(cy + radius + 1); y++)
            for (int x = (int)(cx - radius - 1); x <= (int)(cx + radius + 1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                Blend(x, y, c, Math.Clamp(radius - d + 0.5f, 0f, 1f));
            }
    }

    /// <summary>
    /// A filled polygon (points in order, even-odd rule), by four samples per pixel. Each row of
    /// samples finds where the edges cross it once; a sample is inside when an odd number of those
    /// crossings lie to its right. Pixels off the canvas are skipped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Polygon(ReadOnlySpan<(float X, float Y)> points, Color c)
    {
        if (points.Length == 0) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        int x0 = Math.Max((int)minX, 0), x1 = Math.Min((int)maxX, Width - 1);
        int y0 = Math.Max((int)minY, 0), y1 = Math.Min((int)maxY, Height - 1);
        if (x0 > x1 || y0 > y1) return;
        Span<float> low = points.Length <= 256 ? stackalloc float[points.Length] : new float[points.Length];
        Span<float> high = points.Length <= 256 ? stackalloc float[points.Length] : new float[points.Length];
        for (int y = y0; y <= y1; y++)
        {
            Span<float> lowRow = low[..Crossings(points, y + 0.25f + 0.5f * 0, low)];
            Span<float> highRow = high[..Crossings(points, y + 0.25f + 0.5f * 1, high)];
            int lowAt = 0, highAt = 0;
            for (int x = x0; x <= x1; x++)
            {
                float left = x + 0.25f + 0.5f * 0, right = x + 0.25f + 0.5f * 1;
                int inside = InsideCount(lowRow, ref lowAt, left, right) + InsideCount(highRow, ref highAt, left, right);
                Blend(x, y, c, inside * 0.25f);
            }
        }
    }

    // The x of every edge crossing the sample row at y, sorted; returns how many there are.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Crossings(ReadOnlySpan<(float X, float Y)> pts, float y, Span<float> into)
    {
        int n = 0;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > y) != (pts[j].Y > y))
                into[n++] = (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X;
        }
        into[..n].Sort();
        return n;
    }

    // How many of the two samples at left and right (left below right, both at or right of the
    // previous call's) have an odd number of crossings beyond them; at counts the crossings at or
    // left of the left sample so far.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int InsideCount(ReadOnlySpan<float> crossings, ref int at, float left, float right)
    {
        while (at < crossings.Length && !(left < crossings[at])) at++;
        int beyondLeft = crossings.Length - at;
        int atRight = at;
        while (atRight < crossings.Length && !(right < crossings[atRight])) atRight++;
        int beyondRight = crossings.Length - atRight;
        return (beyondLeft & 1) + (beyondRight & 1);
    }

    /// <summary>A star of n points around a centre.</summary>
    public void Star(float cx, float cy, float outer, float inner, int n, Color c)
    {
        var pts = new (float, float)[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / n;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        Polygon(pts, c);
    }

    private static FontFile? s_font;

    // The engine's default font goes back with the world; the next measure asks it again.
    static ArtCanvas() => World.RegisterStaticReset(() => s_font = null);

    private static FontFile? Font
    {
        get
        {
            if (s_font is not null) return s_font;
            try
            {
                s_font = UIFont.Default.File;
            }
            catch (FileNotFoundException)
            {
                s_font = null;
            }
            return s_font;
        }
    }

    /// <summary>The width in pixels of a text at a pixel height.</summary>
    public static float MeasureText(string text, float size)
    {
        if (Font is not { } font) return 0f;
        float scale = font.ScaleForPixelHeight(size), w = 0f;
        foreach (char ch in text) w += font.GetMetrics(ch).Advance * scale;
        return w;
    }

    /// <summary>Draws a line of text with its baseline at y, centred on cx; a text wider than maxWidth is scaled down to fit.</summary>
    public void TextCentred(string text, float cx, float baseline, float size, Color c, float maxWidth = float.MaxValue)
    {
        if (Font is not { } font || text.Length == 0) return;
        float w = MeasureText(text, size);
        if (w > maxWidth && w > 0f)
        {
            size *= maxWidth / w;
            w = maxWidth;
        }
        float scale = font.ScaleForPixelHeight(size);
        float pen = cx - w / 2f;
        foreach (char ch in text)
        {
            GlyphMetrics m = font.GetMetrics(ch);
            if (m.GlyphIndex != 0)
            {
                ReadOnlySpan<byte> bits = font.Rasterize(m.GlyphIndex, scale, out int gw, out int gh, out int left, out int top);
                int ox = (int)MathF.Round(pen) + left;
                for (int row = 0; row < gh; row++)
                {
                    int y = (int)MathF.Round(baseline) - (top + row) - 1;
                    for (int col = 0; col < gw; col++) Blend(ox + col, y, c, bits[row * gw + col] / 255f);
                }
            }
            pen += m.Advance * scale;
        }
    }

    public Texture2D Finish()
    {
        Texture.Apply();
        return Texture;
    }
}
