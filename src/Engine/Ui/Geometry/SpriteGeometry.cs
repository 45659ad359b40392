using System.Numerics;

namespace Engine.Ui;

public enum SpriteType { Simple, Sliced, Tiled, Filled, Advanced }

public enum SpriteFlip { Nothing, Horizontally, Vertically, Both }

/// <summary>
/// How a filled sprite grows with its amount: from the left (horizontal), from the bottom (vertical),
/// or like a clock hand from the bottom-left corner (90°, from the top edge towards the bottom),
/// the bottom centre (180°, from the left over the top) or the centre (360°, from twelve o'clock).
/// Inverting starts from the other side.
/// </summary>
public enum FillDirection { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>How one of the nine parts of an advanced sprite is drawn.</summary>
public enum AdvancedPart { Invisible, Sliced, Tiled }

/// <summary>Everything a sprite fill needs: where to draw, which texture rectangles, and how.</summary>
public struct SpriteFill
{
    public SpriteType Type;
    /// <summary>Drawing rectangle in local units: x0, y0, x1, y1.</summary>
    public Vector4 Rect;
    /// <summary>Texture coordinates of the sprite's rectangle: x0, y0, x1, y1.</summary>
    public Vector4 OuterUv;
    /// <summary>Texture coordinates of the rectangle inside the border.</summary>
    public Vector4 InnerUv;
    /// <summary>Border drawn in local units: left, bottom, right, top.</summary>
    public Vector4 Border;
    /// <summary>Size in local units of one tile (the sprite's pixel size times the pixel size).</summary>
    public Vector2 TileSize;
    public Color32 Color;
    public SpriteFlip Flip;
    public FillDirection FillDirection;
    public float FillAmount;
    public bool Invert;
    public bool FillCenter;
    public AdvancedPart CenterType, LeftType, RightType, BottomType, TopType;

    public static SpriteFill Create(SpriteType type, Vector4 rect, Vector4 outerUv, Color32 color) => new()
    {
        Type = type,
        Rect = rect,
        OuterUv = outerUv,
        InnerUv = outerUv,
        Color = color,
        FillAmount = 1f,
        FillCenter = true,
        CenterType = AdvancedPart.Sliced,
        LeftType = AdvancedPart.Sliced,
        RightType = AdvancedPart.Sliced,
        BottomType = AdvancedPart.Sliced,
        TopType = AdvancedPart.Sliced,
    };
}

/// <summary>Turns a sprite's rectangles into quads for each sprite type. Pure vertex generation.</summary>
public static class SpriteGeometry
{
    /// <summary>More tiles than this along one widget are not drawn (a tiny tile on a huge widget).</summary>
    public const int MaxTiles = 4096;

    public static void Fill(UIGeometry g, in SpriteFill input)
    {
        var f = input;
        ApplyFlip(ref f);
        switch (f.Type)
        {
            case SpriteType.Simple: Simple(g, f); break;
            case SpriteType.Sliced: Sliced(g, f); break;
            case SpriteType.Tiled: Tiled(g, f); break;
            case SpriteType.Filled: Filled(g, f); break;
            case SpriteType.Advanced: Advanced(g, f); break;
        }
    }

    private static void ApplyFlip(ref SpriteFill f)
    {
        if (f.Flip is SpriteFlip.Horizontally or SpriteFlip.Both)
        {
            (f.OuterUv.X, f.OuterUv.Z) = (f.OuterUv.Z, f.OuterUv.X);
            (f.InnerUv.X, f.InnerUv.Z) = (f.InnerUv.Z, f.InnerUv.X);
            (f.Border.X, f.Border.Z) = (f.Border.Z, f.Border.X);
            (f.LeftType, f.RightType) = (f.RightType, f.LeftType);
        }
        if (f.Flip is SpriteFlip.Vertically or SpriteFlip.Both)
        {
            (f.OuterUv.Y, f.OuterUv.W) = (f.OuterUv.W, f.OuterUv.Y);
            (f.InnerUv.Y, f.InnerUv.W) = (f.InnerUv.W, f.InnerUv.Y);
            (f.Border.Y, f.Border.W) = (f.Border.W, f.Border.Y);
            (f.BottomType, f.TopType) = (f.TopType, f.BottomType);
        }
    }

    private static void Simple(UIGeometry g, in SpriteFill f) =>
        g.AddQuad(new Vector2(f.Rect.X, f.Rect.Y), new Vector2(f.Rect.Z, f.Rect.W),
            new Vector2(f.OuterUv.X, f.OuterUv.Y), new Vector2(f.OuterUv.Z, f.OuterUv.W), f.Color);

    /// <summary>The four x and y lines of a nine-slice, borders shrunk evenly when the widget is smaller than they are.</summary>
    private static void SliceLines(in SpriteFill f, Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs)
    {
        float w = f.Rect.Z - f.Rect.X, h = f.Rect.W - f.Rect.Y;
        float bl = f.Border.X, bb = f.Border.Y, br = f.Border.Z, bt = f.Border.W;
        if (bl + br > MathF.Abs(w) && bl + br > 0) { float k = MathF.Abs(w) / (bl + br); bl *= k; br *= k; }
        if (bb + bt > MathF.Abs(h) && bb + bt > 0) { float k = MathF.Abs(h) / (bb + bt); bb *= k; bt *= k; }
        xs[0] = f.Rect.X; xs[1] = f.Rect.X + bl; xs[2] = f.Rect.Z - br; xs[3] = f.Rect.Z;
        ys[0] = f.Rect.Y; ys[1] = f.Rect.Y + bb; ys[2] = f.Rect.W - bt; ys[3] = f.Rect.W;
        us[0] = f.OuterUv.X; us[1] = f.InnerUv.X; us[2] = f.InnerUv.Z; us[3] = f.OuterUv.Z;
        vs[0] = f.OuterUv.Y; vs[1] = f.InnerUv.Y; vs[2] = f.InnerUv.W; vs[3] = f.OuterUv.W;
    }

    private static void Sliced(UIGeometry g, in SpriteFill f)
    {
        if (f.Border == Vector4.Zero) { Simple(g, f); return; }
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
        SliceLines(f, xs, ys, us, vs);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !f.FillCenter) continue;
                if (xs[x] == xs[x + 1] || ys[y] == ys[y + 1]) continue;
                g.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), f.Color);
            }
    }

    private static void Tiled(UIGeometry g, in SpriteFill f)
    {
        TileArea(g, f.Rect, new Vector4(f.OuterUv.X, f.OuterUv.Y, f.OuterUv.Z, f.OuterUv.W), f.TileSize, f.Color, true, true);
    }

    /// <summary>Covers a rectangle with copies of a texture rectangle of the given tile size; the last tiles are cut.</summary>
    private static void TileArea(UIGeometry g, Vector4 rect, Vector4 uv, Vector2 tile, Color32 color, bool tileX, bool tileY)
    {
        float w = rect.Z - rect.X, h = rect.W - rect.Y;
        if (w <= 0 || h <= 0) return;
        float tw = tileX ? tile.X : w, th = tileY ? tile.Y : h;
        if (tw <= 0 || th <= 0) return;
        if (w / tw > MaxTiles || h / th > MaxTiles || (w / tw) * (h / th) > MaxTiles) return;
        for (float y0 = rect.Y; y0 < rect.W - 0.0001f; y0 += th)
        {
            float y1 = MathF.Min(y0 + th, rect.W);
            float v1 = uv.Y + (uv.W - uv.Y) * ((y1 - y0) / th);
            for (float x0 = rect.X; x0 < rect.Z - 0.0001f; x0 += tw)
            {
                float x1 = MathF.Min(x0 + tw, rect.Z);
                float u1 = uv.X + (uv.Z - uv.X) * ((x1 - x0) / tw);
                g.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(uv.X, uv.Y), new Vector2(u1, v1), color);
            }
        }
    }

    private static void Filled(UIGeometry g, in SpriteFill f)
    {
        float a = Math.Clamp(f.FillAmount, 0f, 1f);
        if (a <= 0.0001f) return;
        var r = f.Rect;
        var uv = f.OuterUv;
        switch (f.FillDirection)
        {
            case FillDirection.Horizontal:
                if (!f.Invert) { r.Z = r.X + (r.Z - r.X) * a; uv.Z = uv.X + (uv.Z - uv.X) * a; }
                else { r.X = r.Z - (r.Z - r.X) * a; uv.X = uv.Z - (uv.Z - uv.X) * a; }
                g.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.Z, r.W), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), f.Color);
                return;
            case FillDirection.Vertical:
                if (!f.Invert) { r.W = r.Y + (r.W - r.Y) * a; uv.W = uv.Y + (uv.W - uv.Y) * a; }
                else { r.Y = r.W - (r.W - r.Y) * a; uv.Y = uv.W - (uv.W - uv.Y) * a; }
                g.AddQuad(new Vector2(r.X, r.Y), new Vector2(r.Z, r.W), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), f.Color);
                return;
        }

        // Nine reference points of the rectangle (and of its texture rectangle), indexed [row * 3 + column] from the bottom-left.
        Span<Vector2> p = stackalloc Vector2[9];
        Span<Vector2> t = stackalloc Vector2[9];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float sx = col * 0.5f, sy = row * 0.5f;
                p[row * 3 + col] = new Vector2(r.X + (r.Z - r.X) * sx, r.Y + (r.W - r.Y) * sy);
                t[row * 3 + col] = new Vector2(uv.X + (uv.Z - uv.X) * sx, uv.Y + (uv.W - uv.Y) * sy);
            }
        const int BL = 0, BC = 1, BR = 2, LC = 3, C = 4, RC = 5, TL = 6, TC = 7; // TR = 8 is reached through the sectors

        switch (f.FillDirection)
        {
            case FillDirection.Radial90:
                if (!f.Invert) Sector(g, p, t, BL, TL, BR, a, f.Color);
                else Sector(g, p, t, BL, BR, TL, a, f.Color);
                break;
            case FillDirection.Radial180:
                if (!f.Invert)
                {
                    Sector(g, p, t, BC, BL, TC, a * 2f, f.Color);
                    Sector(g, p, t, BC, TC, BR, a * 2f - 1f, f.Color);
                }
                else
                {
                    Sector(g, p, t, BC, BR, TC, a * 2f, f.Color);
                    Sector(g, p, t, BC, TC, BL, a * 2f - 1f, f.Color);
                }
                break;
            case FillDirection.Radial360:
                if (!f.Invert)
                {
                    Sector(g, p, t, C, TC, RC, a * 4f, f.Color);
                    Sector(g, p, t, C, RC, BC, a * 4f - 1f, f.Color);
                    Sector(g, p, t, C, BC, LC, a * 4f - 2f, f.Color);
                    Sector(g, p, t, C, LC, TC, a * 4f - 3f, f.Color);
                }
                else
                {
                    Sector(g, p, t, C, TC, LC, a * 4f, f.Color);
                    Sector(g, p, t, C, LC, BC, a * 4f - 1f, f.Color);
                    Sector(g, p, t, C, BC, RC, a * 4f - 2f, f.Color);
                    Sector(g, p, t, C, RC, TC, a * 4f - 3f, f.Color);
                }
                break;
        }
    }

    /// <summary>
    /// One quarter of a radial fill: the parallelogram with corner <paramref name="o"/> and edges towards
    /// <paramref name="s"/> and <paramref name="e"/>, filled from the edge o→s by a sweep of amount × 90°
    /// towards the edge o→e (angles taken in the quarter's own unit square).
    /// </summary>
    private static void Sector(UIGeometry g, ReadOnlySpan<Vector2> p, ReadOnlySpan<Vector2> t, int o, int s, int e, float amount, Color32 color)
    {
        if (amount <= 0.0001f) return;
        amount = MathF.Min(amount, 1f);
        Span<Vector2> local = stackalloc Vector2[4];
        local[0] = Vector2.Zero;
        local[1] = new Vector2(0, 1); // (along e, along s): s is the start edge
        if (amount >= 0.9999f)
        {
            local[2] = new Vector2(1, 1);
            local[3] = new Vector2(1, 0);
        }
        else
        {
            float angle = amount * MathF.PI * 0.5f;
            float tan = MathF.Tan(angle);
            if (tan <= 1f)
            {
                local[2] = new Vector2(tan, 1);
                local[3] = local[2];
            }
            else
            {
                local[2] = new Vector2(1, 1);
                local[3] = new Vector2(1, 1f / tan);
            }
        }
        Span<Vector2> pos = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        var po = p[o]; var ps = p[s] - po; var pe = p[e] - po;
        var to = t[o]; var ts = t[s] - to; var te = t[e] - to;
        for (int i = 0; i < 4; i++)
        {
            // local.X runs along o→e, local.Y along o→s.
            pos[i] = po + pe * local[i].X + ps * local[i].Y;
            uvs[i] = to + te * local[i].X + ts * local[i].Y;
        }
        g.AddQuad(pos, uvs, color);
    }

    private static void Advanced(UIGeometry g, in SpriteFill f)
    {
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
        SliceLines(f, xs, ys, us, vs);
        // Tiles of the border parts keep the texture's pixel scale: the inner size of one tile.
        float innerTileW = f.TileSize.X - f.Border.X - f.Border.Z;
        float innerTileH = f.TileSize.Y - f.Border.Y - f.Border.W;
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                var part = (x, y) switch
                {
                    (1, 1) => f.FillCenter ? f.CenterType : AdvancedPart.Invisible,
                    (0, 1) => f.LeftType,
                    (2, 1) => f.RightType,
                    (1, 0) => f.BottomType,
                    (1, 2) => f.TopType,
                    _ => AdvancedPart.Sliced, // corners are always stretched
                };
                if (part == AdvancedPart.Invisible || xs[x] == xs[x + 1] || ys[y] == ys[y + 1]) continue;
                var rect = new Vector4(xs[x], ys[y], xs[x + 1], ys[y + 1]);
                var uv = new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]);
                if (part == AdvancedPart.Tiled)
                {
                    bool tx = x == 1, ty = y == 1;
                    var tile = new Vector2(tx ? innerTileW : rect.Z - rect.X, ty ? innerTileH : rect.W - rect.Y);
                    TileArea(g, rect, uv, tile, f.Color, tx, ty);
                }
                else
                {
                    g.AddQuad(new Vector2(rect.X, rect.Y), new Vector2(rect.Z, rect.W), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), f.Color);
                }
            }
    }
}
