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
        // The canvas is always RGBA, written straight into its bytes.
        Span<byte> data = Texture.RawData;
        int i = (y * Width + x) * 4;
        float dA = data[i + 3] / 255f;
        float outA = a + dA * (1f - a);
        if (outA <= 0f) return;
        float keep = dA * (1f - a) / 255f, inv = 1f / outA;
        data[i] = ToByte((c.R * a + data[i] * keep) * inv);
        data[i + 1] = ToByte((c.G * a + data[i + 1] * keep) * inv);
        data[i + 2] = ToByte((c.B * a + data[i + 2] * keep) * inv);
        data[i + 3] = ToByte(outA);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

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

    /// <summary>A rounded rectangle filled with a colour of each pixel's own (given its column and row).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RoundRectShaded(float x0, float y0, float x1, float y1, float r, Func<int, int, Color> colour)
    {
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
        {
            float py = y + 0.5f;
            for (int x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                float px = x + 0.5f;
                float qx = MathF.Max(MathF.Max(x0 + r - px, px - (x1 - r)), 0f);
                float qy = MathF.Max(MathF.Max(y0 + r - py, py - (y1 - r)), 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - r;
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov > 0f) Blend(x, y, colour(x, y), cov);
            }
        }
    }

    /// <summary>A rounded rectangle filled with a vertical gradient from the top colour to the bottom one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RoundRectGradient(float x0, float y0, float x1, float y1, float r, Color top, Color bottom)
    {
        float height = MathF.Max(y1 - y0, 1f);
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
        {
            float py = y + 0.5f;
            Color c = Color.Lerp(bottom, top, Math.Clamp((py - y0) / height, 0f, 1f));
            for (int x = (int)MathF.Floor(x0); x < (int)MathF.Ceiling(x1); x++)
            {
                float px = x + 0.5f;
                float qx = MathF.Max(MathF.Max(x0 + r - px, px - (x1 - r)), 0f);
                float qy = MathF.Max(MathF.Max(y0 + r - py, py - (y1 - r)), 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - r;
                Blend(x, y, c, Math.Clamp(0.5f - d, 0f, 1f));
            }
        }
    }

    /// <summary>
    /// A coverage mask (size by size bytes, rows from the top) drawn into the square whose bottom
    /// left corner is (x0, y0) and whose side is side pixels, sampled bilinearly, its colour going
    /// from top to bottom down the square; with a shadow alpha above 0, first its shadow in black,
    /// moved right and down by the shadow offset in pixels.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mask(byte[] mask, int size, float x0, float y0, float side, Color top, Color bottom, float alpha = 1f, int shadowOffset = 0, float shadowAlpha = 0f)
    {
        if (side <= 0f || mask.Length < size * size) return;
        float scale = size / side;
        int xs = (int)MathF.Floor(x0), xe = (int)MathF.Ceiling(x0 + side);
        int ys = (int)MathF.Floor(y0), ye = (int)MathF.Ceiling(y0 + side);
        int bw = xe - xs, bh = ye - ys;
        float[] coverage = new float[bw * bh];
        for (int y = ys; y < ye; y++)
        {
            float down = (y0 + side - (y + 0.5f)) / side;
            float v = down * size - 0.5f;
            int v0 = (int)MathF.Floor(v);
            float fv = v - v0;
            for (int x = xs; x < xe; x++)
            {
                float u = (x + 0.5f - x0) * scale - 0.5f;
                int u0 = (int)MathF.Floor(u);
                float fu = u - u0;
                coverage[(y - ys) * bw + x - xs] = (Sample(mask, size, u0, v0) * (1 - fu) * (1 - fv) + Sample(mask, size, u0 + 1, v0) * fu * (1 - fv)
                    + Sample(mask, size, u0, v0 + 1) * (1 - fu) * fv + Sample(mask, size, u0 + 1, v0 + 1) * fu * fv) / 255f;
            }
        }
        if (shadowAlpha > 0f)
        {
            for (int y = 0; y < bh; y++)
                for (int x = 0; x < bw; x++)
                {
                    float a = coverage[y * bw + x];
                    if (a > 0f) Blend(xs + x + shadowOffset, ys + y - shadowOffset, Color.Black, a * shadowAlpha);
                }
        }
        for (int y = 0; y < bh; y++)
        {
            Color c = Color.Lerp(top, bottom, Math.Clamp((y0 + side - (ys + y + 0.5f)) / side, 0f, 1f));
            for (int x = 0; x < bw; x++)
            {
                float a = coverage[y * bw + x];
                if (a > 0f) Blend(xs + x, ys + y, c, a * alpha);
            }
        }
    }

    /// <summary>
    /// Draws a square colour picture (premultiplied RGBA of size by size, rows from the top, as the
    /// icon atlas keeps it) into the square of the given side whose lower left corner is (x0, y0),
    /// in its own colours, over a soft shadow when asked.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Picture(byte[] rgba, int size, float x0, float y0, float side, float alpha = 1f, int shadowOffset = 0, float shadowAlpha = 0f)
    {
        if (side <= 0f || rgba.Length < size * size * 4) return;
        float scale = size / side;
        int xs = (int)MathF.Floor(x0), xe = (int)MathF.Ceiling(x0 + side);
        int ys = (int)MathF.Floor(y0), ye = (int)MathF.Ceiling(y0 + side);
        int bw = xe - xs, bh = ye - ys;
        var samples = new (float R, float G, float B, float A)[bw * bh];
        for (int y = ys; y < ye; y++)
        {
            float v = (y0 + side - (y + 0.5f)) / side * size - 0.5f;
            int v0 = (int)MathF.Floor(v);
            float fv = v - v0;
            for (int x = xs; x < xe; x++)
            {
                float u = (x + 0.5f - x0) * scale - 0.5f;
                int u0 = (int)MathF.Floor(u);
                float fu = u - u0;
                float r = 0, g = 0, b = 0, a = 0;
                void Add(int su, int sv, float w)
                {
                    if (w <= 0f || (uint)su >= (uint)size || (uint)sv >= (uint)size) return;
                    int i = (sv * size + su) * 4;
                    r += rgba[i] * w;
                    g += rgba[i + 1] * w;
                    b += rgba[i + 2] * w;
                    a += rgba[i + 3] * w;
                }
                Add(u0, v0, (1 - fu) * (1 - fv));
                Add(u0 + 1, v0, fu * (1 - fv));
                Add(u0, v0 + 1, (1 - fu) * fv);
                Add(u0 + 1, v0 + 1, fu * fv);
                samples[(y - ys) * bw + x - xs] = (r, g, b, a);
            }
        }
        if (shadowAlpha > 0f)
        {
            for (int y = 0; y < bh; y++)
                for (int x = 0; x < bw; x++)
                {
                    float a = samples[y * bw + x].A / 255f;
                    if (a > 0f) Blend(xs + x + shadowOffset, ys + y - shadowOffset, Color.Black, a * shadowAlpha);
                }
        }
        for (int y = 0; y < bh; y++)
            for (int x = 0; x < bw; x++)
            {
                var (r, g, b, a) = samples[y * bw + x];
                if (a <= 0f) continue;
                // Premultiplied samples: the colour is the sum over the alpha.
                Blend(xs + x, ys + y, new Color(Math.Min(1f, r / a), Math.Min(1f, g / a), Math.Min(1f, b / a)), a / 255f * alpha);
            }
    }

    private static float Sample(byte[] mask, int size, int u, int v) =>
        (uint)u < (uint)size && (uint)v < (uint)size ? mask[v * size + u] : 0f;

    /// <summary>
    /// A foil's sheen: bright diagonal bands laid over what is drawn (its transparent parts stay
    /// so), strongest along their middle lines.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sheen(float strength = 0.45f)
    {
        float span = Width + Height;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Color d = Texture.GetPixel(x, y);
                if (d.A <= 0f) continue;
                float t = (x + (Height - y) * 0.7f) / span;
                float band = MathF.Max(MathF.Max(0f, 1f - MathF.Abs(t - 0.3f) / 0.06f), 0.6f * MathF.Max(0f, 1f - MathF.Abs(t - 0.42f) / 0.025f));
                if (band <= 0f) continue;
                Color lit = Color.Lerp(d, new Color(0.9f, 0.97f, 1f), strength * band);
                Texture.SetPixel(x, y, lit with { A = d.A });
            }
        }
    }

    /// <summary>A ring of width w along a rounded rectangle's edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RoundFrame(float x0, float y0, float x1, float y1, float r, float w, Color c)
    {
        // Rows clear of the corners touch only the ring's two bands, so the inside is skipped.
        float band = w + 1f;
        for (int y = (int)MathF.Floor(y0); y < (int)MathF.Ceiling(y1); y++)
        {
            float py = y + 0.5f;
            bool straight = py > y0 + MathF.Max(r, band) && py < y1 - MathF.Max(r, band);
            int xs = (int)MathF.Floor(x0), xe = (int)MathF.Ceiling(x1);
            int innerStart = straight ? (int)MathF.Ceiling(x0 + band) : xe, innerEnd = straight ? (int)MathF.Floor(x1 - band) : xe;
            for (int x = xs; x < xe; x++)
            {
                if (x == innerStart && innerEnd > innerStart) x = innerEnd;
                float px = x + 0.5f;
                float qx = MathF.Max(MathF.Max(x0 + r - px, px - (x1 - r)), 0f);
                float qy = MathF.Max(MathF.Max(y0 + r - py, py - (y1 - r)), 0f);
                float outer = MathF.Sqrt(qx * qx + qy * qy) - r;
                if (qx == 0f && qy == 0f) outer = -MathF.Min(MathF.Min(px - x0, x1 - px), MathF.Min(py - y0, y1 - py));
                float cov = Math.Clamp(0.5f - outer, 0f, 1f) * Math.Clamp(outer + w + 0.5f, 0f, 1f);
                Blend(x, y, c, cov);
            }
        }
    }

    /// <summary>A soft round glow: the colour at its full alpha in the middle, fading to nothing at the radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(float cx, float cy, float radius, Color c)
    {
        for (int y = (int)(cy - radius - 1); y <= (int)(cy + radius + 1); y++)
            for (int x = (int)(cx - radius - 1); x <= (int)(cx + radius + 1); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float t = 1f - MathF.Sqrt(dx * dx + dy * dy) / radius;
                if (t > 0f) Blend(x, y, c, t * (0.35f + 0.65f * t));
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

    // The canvas pixels a polygon's bounding box covers, or false when it covers none (or has no points).
    private bool PixelsUnder(ReadOnlySpan<(float X, float Y)> points, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (points.Length == 0) return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        x0 = Math.Max((int)minX, 0); x1 = Math.Min((int)maxX, Width - 1);
        y0 = Math.Max((int)minY, 0); y1 = Math.Min((int)maxY, Height - 1);
        return x0 <= x1 && y0 <= y1;
    }

    /// <summary>
    /// A filled polygon (points in order, even-odd rule), by four samples per pixel. Each row of
    /// samples finds where the edges cross it once; a sample is inside when an odd number of those
    /// crossings lie to its right. Pixels off the canvas are skipped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Polygon(ReadOnlySpan<(float X, float Y)> points, Color c)
    {
        if (!PixelsUnder(points, out int x0, out int y0, out int x1, out int y1)) return;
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

    /// <summary>
    /// A filled polygon (points in order, even-odd rule) by <paramref name="samples"/> × <paramref name="samples"/>
    /// samples per pixel, for edges shown magnified (the art shown larger than it is drawn); 2 is <see cref="Polygon(ReadOnlySpan{ValueTuple{float, float}}, Color)"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Polygon(ReadOnlySpan<(float X, float Y)> points, Color c, int samples)
    {
        if (samples <= 2)
        {
            Polygon(points, c);
            return;
        }
        if (!PixelsUnder(points, out int x0, out int y0, out int x1, out int y1)) return;
        float step = 1f / samples, first = step * 0.5f, share = 1f / (samples * samples);
        var rows = new float[samples][];
        var counts = new int[samples];
        for (int r = 0; r < samples; r++) rows[r] = new float[points.Length];
        Span<int> at = stackalloc int[samples];
        for (int y = y0; y <= y1; y++)
        {
            for (int r = 0; r < samples; r++) counts[r] = Crossings(points, y + first + r * step, rows[r]);
            at.Clear();
            for (int x = x0; x <= x1; x++)
            {
                int inside = 0;
                for (int r = 0; r < samples; r++)
                {
                    ReadOnlySpan<float> row = rows[r].AsSpan(0, counts[r]);
                    int k = at[r];
                    while (k < row.Length && !(x + first < row[k])) k++;
                    at[r] = k;
                    // No edge crosses this row within the pixel: its samples are all in or all out.
                    if (k >= row.Length || row[k] > x + 1f - first)
                    {
                        inside += ((row.Length - k) & 1) * samples;
                        continue;
                    }
                    for (int s = 0; s < samples; s++)
                    {
                        float sx = x + first + s * step;
                        while (k < row.Length && !(sx < row[k])) k++;
                        inside += (row.Length - k) & 1;
                    }
                }
                if (inside > 0) Blend(x, y, c, inside * share);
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

    /// <summary>The width in pixels of a text at a pixel height, as <see cref="TextCentred"/> draws it (shaped, for Arabic).</summary>
    public static float MeasureText(string text, float size)
    {
        if (Font is not { } font) return 0f;
        text = ArabicShaper.ForDisplay(text);
        float scale = font.ScaleForPixelHeight(size), w = 0f;
        foreach (char ch in text) w += font.GetMetrics(ch).Advance * scale;
        return w;
    }

    /// <summary>
    /// Draws a line of text with its baseline at y, centred on cx; a text wider than maxWidth is scaled down to fit.
    /// Right-to-left text is shaped and put in display order as a label's is.
    /// </summary>
    public void TextCentred(string text, float cx, float baseline, float size, Color c, float maxWidth = float.MaxValue)
    {
        if (Font is not { } font || text.Length == 0) return;
        text = ArabicShaper.ForDisplay(text);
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

    /// <summary>
    /// A soft shadow of a rounded square of the given size, written into the square from column <paramref name="ox"/>
    /// (its pixels are written, not blended, so the square must be clear): the shape's edge blurred over most of the
    /// reach, fading to nothing at the square's edges, in <paramref name="ink"/> at up to <paramref name="strength"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SoftShadow(int ox, int size, float radius, float reach, float strength, Color32 ink)
    {
        float soft = reach - 1, s = size;
        float x0 = ox + reach, y0 = reach, x1 = ox + s - reach, y1 = s - (reach + 1), r = radius + 1;
        for (int y = 0; y < size; y++)
            for (int x = ox; x < ox + size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float qx = MathF.Max(MathF.Max(x0 + r - px, px - (x1 - r)), 0f);
                float qy = MathF.Max(MathF.Max(y0 + r - py, py - (y1 - r)), 0f);
                float d = MathF.Sqrt(qx * qx + qy * qy) - r;
                float t = Math.Clamp((d + soft) / (2f * soft), 0f, 1f);
                Texture.SetPixel32(x, y, new Color32(ink.R, ink.G, ink.B, (byte)MathF.Round(255f * strength * (1f - t * t * (3f - 2f * t)))));
            }
    }

    public Texture2D Finish()
    {
        Texture.Apply();
        return Texture;
    }
}
