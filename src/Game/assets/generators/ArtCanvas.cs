using Engine;
using Engine.Ui;

namespace Korv;

/// <summary>
/// A small painter over a new texture for the art generators: filled and outlined shapes with
/// soft edges, and text in the shipped font. Coordinates are pixels with y up from the bottom row.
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

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Texture.SetPixel(x, y, c);
    }

    /// <summary>A rectangle with rounded corners (radius r), filled.</summary>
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

    public void Disc(float cx, float cy, float radius, Color c)
    {
        for (int y = (int)(cy - radius - 1); y <= (int)(cy + radius + 1); y++)
            for (int x = (int)(cx - radius - 1); x <= (int)(cx + radius + 1); x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                Blend(x, y, c, Math.Clamp(radius - d + 0.5f, 0f, 1f));
            }
    }

    /// <summary>A filled polygon (points in order), by sampling each pixel's centre.</summary>
    public void Polygon(ReadOnlySpan<(float X, float Y)> points, Color c)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        for (int y = (int)minY; y <= (int)maxY; y++)
            for (int x = (int)minX; x <= (int)maxX; x++)
            {
                float cov = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float px = x + 0.25f + 0.5f * (s & 1), py = y + 0.25f + 0.5f * (s >> 1);
                    if (Inside(points, px, py)) cov += 0.25f;
                }
                Blend(x, y, c, cov);
            }
    }

    private static bool Inside(ReadOnlySpan<(float X, float Y)> pts, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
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
