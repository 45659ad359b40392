using System.Numerics;
using Engine;
using Engine.Ui;

namespace Game.Tests.UserInterface;

/// <summary>
/// A small software rendering of a sprite's geometry, as the screen draws it: every quad (the UI's are axis-aligned)
/// in its order, its texture sampled bilinearly at each pixel's centre (clamped at the texture's edges), times the
/// vertex colour, blended over what the quads before it left. The picture is <paramref name="scale"/> pixels per local
/// unit; pixel (0, 0) is the bottom-left corner of the rectangle <see cref="Origin"/> .. + size / scale.
/// </summary>
internal sealed class SpriteRaster
{
    public SpriteRaster(int width, int height, Vector2 origin, float scale)
    {
        Width = width;
        Height = height;
        Origin = origin;
        Scale = scale;
        Pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Origin { get; }
    public float Scale { get; }

    /// <summary>Straight-alpha RGBA, 0 to 1, bottom row first.</summary>
    public Vector4[] Pixels { get; }

    public Vector4 this[int x, int y] => Pixels[y * Width + x];

    /// <summary>A raster covering the widget's rectangle grown by <paramref name="margin"/> local units each way.</summary>
    public static SpriteRaster Around(UIWidget widget, float scale, float margin = 0f)
    {
        float w = widget.Width + 2 * margin, h = widget.Height + 2 * margin;
        return new SpriteRaster((int)MathF.Round(w * scale), (int)MathF.Round(h * scale), new Vector2(-widget.Width / 2f - margin, -widget.Height / 2f - margin), scale);
    }

    /// <summary>Draws the quads of a geometry in a texture: all, or those whose texture rectangle lies inside <paramref name="only"/> (u0, v0, u1, v1).</summary>
    public void Draw(UIGeometry g, Texture2D texture, Vector4? only = null)
    {
        var verts = g.Verts.AsSpan();
        var uvs = g.Uvs.AsSpan();
        var cols = g.Cols.AsSpan();
        for (int q = 0; q < g.QuadCount; q++)
        {
            int i = q * 4;
            // Quad order: bottom-left, top-left, top-right, bottom-right.
            Vector3 p0 = verts[i], p1 = verts[i + 2];
            Vector2 t0 = uvs[i], t1 = uvs[i + 2];
            if (only is { } r && !(Inside(t0, r) && Inside(t1, r))) continue;
            Color32 c = cols[i];
            var tint = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            int x0 = (int)MathF.Ceiling((p0.X - Origin.X) * Scale - 0.5f), x1 = (int)MathF.Ceiling((p1.X - Origin.X) * Scale - 0.5f);
            int y0 = (int)MathF.Ceiling((p0.Y - Origin.Y) * Scale - 0.5f), y1 = (int)MathF.Ceiling((p1.Y - Origin.Y) * Scale - 0.5f);
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            {
                float ly = Origin.Y + (y + 0.5f) / Scale;
                float v = t0.Y + (t1.Y - t0.Y) * ((ly - p0.Y) / (p1.Y - p0.Y));
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                {
                    float lx = Origin.X + (x + 0.5f) / Scale;
                    float u = t0.X + (t1.X - t0.X) * ((lx - p0.X) / (p1.X - p0.X));
                    Vector4 src = Sample(texture, u, v) * tint;
                    ref Vector4 dst = ref Pixels[y * Width + x];
                    float a = src.W + dst.W * (1f - src.W);
                    Vector3 rgb = a <= 0f ? Vector3.Zero
                        : (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W)) / a;
                    dst = new Vector4(rgb, a);
                }
            }
        }
    }

    private static bool Inside(Vector2 t, Vector4 r) =>
        t.X >= r.X - 1e-5f && t.X <= r.Z + 1e-5f && t.Y >= r.Y - 1e-5f && t.Y <= r.W + 1e-5f;

    /// <summary>A texture's colour at (u, v), filtered bilinearly between its texels' centres, clamped at its edges.</summary>
    public static Vector4 Sample(Texture2D t, float u, float v)
    {
        float fx = u * t.Width - 0.5f, fy = v * t.Height - 0.5f;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float ax = fx - ix, ay = fy - iy;
        Vector4 Texel(int x, int y)
        {
            Color32 c = t.GetPixel32(Math.Clamp(x, 0, t.Width - 1), Math.Clamp(y, 0, t.Height - 1));
            return new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        }
        return Vector4.Lerp(Vector4.Lerp(Texel(ix, iy), Texel(ix + 1, iy), ax), Vector4.Lerp(Texel(ix, iy + 1), Texel(ix + 1, iy + 1), ax), ay);
    }

    /// <summary>The relative luminance of a rendered pixel (opaque).</summary>
    public static float Luminance(Vector4 p) => Korv.UserInterface.UiPalette.Luminance(new Color(p.X, p.Y, p.Z, 1f));
}
