/*
 * Checks the quads that SpriteGeometry.Fill makes for each sprite type, with no scene, camera or
 * texture behind them. A test sets up a SpriteFill, passes it through Fill into a fresh
 * UIGeometry, and reads back the vertices and texture coordinates. Filled shapes are judged by
 * total area and by whether chosen points are covered, so those tests do not depend on how the
 * shape is split into quads. The sliced, tiled and flipped cases check exact coordinates instead.
 * Y grows upwards throughout.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class SpriteGeometryTests
{
    private static readonly Vector4 Rect = new(0, 0, 100, 100);
    private static readonly Vector4 FullUv = new(0, 0, 1, 1);

    private static UIGeometry Fill(SpriteFill f)
    {
        var g = new UIGeometry();
        SpriteGeometry.Fill(g, f);
        return g;
    }

    /// <summary>
    /// Sums the quads' areas by the shoelace formula over each run of four vertices. The absolute
    /// value makes the winding direction irrelevant, and a quad with two equal corners counts as
    /// the triangle it is. Overlapping quads would be counted twice, so an overlap shows up as too
    /// large an area. A 25 by 100 quad gives a cross sum of 5000, hence 2500.
    /// </summary>
    private static float Area(UIGeometry g)
    {
        float total = 0;
        for (int q = 0; q < g.QuadCount; q++)
        {
            float a = 0;
            for (int i = 0; i < 4; i++)
            {
                var p = g.Verts[q * 4 + i];
                var n = g.Verts[q * 4 + (i + 1) % 4];
                a += p.X * n.Y - n.X * p.Y;
            }
            total += MathF.Abs(a) * 0.5f;
        }
        return total;
    }

    /// <summary>
    /// A point is inside a convex quad when it lies on the same side of all four edges, whichever
    /// way the quad winds.
    /// </summary>
    private static bool Covers(UIGeometry g, Vector2 point)
    {
        for (int q = 0; q < g.QuadCount; q++)
        {
            int sign = 0;
            bool inside = true;
            for (int i = 0; i < 4 && inside; i++)
            {
                var p = g.Verts[q * 4 + i];
                var n = g.Verts[q * 4 + (i + 1) % 4];
                float c = (n.X - p.X) * (point.Y - p.Y) - (n.Y - p.Y) * (point.X - p.X);
                // A cross product near zero means the point is on the edge's line or the edge has
                // no length, as in a quad folded into a triangle; such an edge has no say.
                if (MathF.Abs(c) < 1e-4f) continue;
                int s = System.Math.Sign(c);
                if (sign == 0) sign = s; else if (s != sign) inside = false;
            }
            // If no edge gave a side the quad is degenerate and covers nothing.
            if (inside && sign != 0) return true;
        }
        return false;
    }

    private static SpriteFill Filled(FillDirection dir, float amount, bool invert = false)
    {
        var f = SpriteFill.Create(SpriteType.Filled, Rect, FullUv, new Color32(255, 255, 255, 255));
        f.FillDirection = dir;
        f.FillAmount = amount;
        f.Invert = invert;
        return f;
    }

    /// <summary>
    /// At these amounts a radial cut runs along the edge or the diagonal of a part, so the share of
    /// the area equals the amount: 0.125 of a full turn is half of one 50 by 50 quarter, 1250 of
    /// 10000. Between them a square's area does not grow evenly with the angle. The last row shows
    /// an amount above 1 held at 1.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Horizontal, false, 0.25f, 0.25f)]
    [InlineData(FillDirection.Vertical, true, 0.6f, 0.6f)]
    [InlineData(FillDirection.Radial90, false, 0.5f, 0.5f)]
    [InlineData(FillDirection.Radial90, false, 1f, 1f)]
    [InlineData(FillDirection.Radial180, false, 0.25f, 0.25f)]
    [InlineData(FillDirection.Radial180, true, 0.75f, 0.75f)]
    [InlineData(FillDirection.Radial360, false, 0.125f, 0.125f)]
    [InlineData(FillDirection.Radial360, false, 0.625f, 0.625f)]
    [InlineData(FillDirection.Radial360, true, 0.875f, 0.875f)]
    [InlineData(FillDirection.Radial360, false, 0f, 0f)]
    [InlineData(FillDirection.Radial360, false, 1.5f, 1f)]
    public void Filled_area_follows_the_amount_at_eighth_turns(FillDirection dir, bool invert, float amount, float share) =>
        Assert.Equal(share * 100 * 100, Area(Fill(Filled(dir, amount, invert))), 1);

    /// <summary>
    /// For the 0.3 rows of the full turn the sweep ends 108 degrees clockwise from the top. Seen
    /// from the centre (50, 50), the point (90, 45) lies at about 97 degrees and is covered, while
    /// (60, 40) lies at 135 and is not.
    /// </summary>
    [Theory]
    // 360: from twelve o'clock clockwise; inverted, anticlockwise.
    [InlineData(FillDirection.Radial360, false, 0.25f, 75f, 75f, true)]
    [InlineData(FillDirection.Radial360, false, 0.25f, 25f, 75f, false)]
    [InlineData(FillDirection.Radial360, true, 0.25f, 25f, 75f, true)]
    [InlineData(FillDirection.Radial360, true, 0.25f, 75f, 75f, false)]
    [InlineData(FillDirection.Radial360, false, 0.3f, 90f, 45f, true)]
    [InlineData(FillDirection.Radial360, false, 0.3f, 60f, 40f, false)]
    // 180: from the left over the top.
    [InlineData(FillDirection.Radial180, false, 0.5f, 25f, 50f, true)]
    [InlineData(FillDirection.Radial180, false, 0.5f, 75f, 50f, false)]
    [InlineData(FillDirection.Radial180, true, 0.5f, 75f, 50f, true)]
    // 90: from the top edge down towards the bottom edge.
    [InlineData(FillDirection.Radial90, false, 0.3f, 10f, 90f, true)]
    [InlineData(FillDirection.Radial90, false, 0.3f, 90f, 10f, false)]
    [InlineData(FillDirection.Radial90, true, 0.3f, 90f, 10f, true)]
    // Linear fills start from the left / bottom, inverted from the right / top.
    [InlineData(FillDirection.Horizontal, false, 0.3f, 10f, 50f, true)]
    [InlineData(FillDirection.Horizontal, true, 0.3f, 10f, 50f, false)]
    [InlineData(FillDirection.Vertical, true, 0.3f, 50f, 90f, true)]
    public void Filled_sprites_start_where_expected(FillDirection dir, bool invert, float amount, float x, float y, bool covered) =>
        Assert.Equal(covered, Covers(Fill(Filled(dir, amount, invert)), new Vector2(x, y)));

    [Fact]
    public void Filled_texture_coordinates_follow_the_positions()
    {
        // An amount of 0.3 makes a slanted cut, so some vertices lie away from the corners and
        // their coordinates have to be interpolated.
        var f = Filled(FillDirection.Radial360, 0.3f);
        // The texture window is 0.5 wide over a 100-unit rectangle, so each unit of position adds
        // 1/200 to the coordinate.
        f.OuterUv = new Vector4(0.5f, 0.5f, 1f, 1f);
        var g = Fill(f);
        for (int i = 0; i < g.VertexCount; i++)
        {
            Assert.Equal(0.5f + g.Verts[i].X / 200f, g.Uvs[i].X, 4);
            Assert.Equal(0.5f + g.Verts[i].Y / 200f, g.Uvs[i].Y, 4);
        }
    }

    [Fact]
    public void Sliced_keeps_borders_and_shrinks_them_on_small_widgets()
    {
        var f = SpriteFill.Create(SpriteType.Sliced, new Vector4(0, 0, 200, 100), FullUv, new Color32(1, 2, 3, 4));
        f.InnerUv = new Vector4(0.25f, 0.25f, 0.75f, 0.75f);
        // The border is ordered left, bottom, right, top: the column lines fall at 10 and 200 - 30
        // = 170, the row lines at 20 and 100 - 40 = 60.
        f.Border = new Vector4(10, 20, 30, 40);
        var g = Fill(f);
        Assert.Equal(9, g.QuadCount);
        var xs = g.Verts.AsSpan().ToArray().Select(v => v.X).Distinct().Order().ToArray();
        var ys = g.Verts.AsSpan().ToArray().Select(v => v.Y).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 10f, 170f, 200f }, xs);
        Assert.Equal(new[] { 0f, 20f, 60f, 100f }, ys);

        f.FillCenter = false;
        Assert.Equal(8, Fill(f).QuadCount);

        f.FillCenter = true;
        // The side borders need 40 units but have 20, so both are halved to 5 and 15; the two
        // inner lines meet at x = 5.
        f.Rect = new Vector4(0, 0, 20, 100); // narrower than left + right border
        var small = Fill(f);
        var sx = small.Verts.AsSpan().ToArray().Select(v => v.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { 0f, 5f, 20f }, sx); // the centre column vanished: 10:30 squeezed into 20
    }

    [Fact]
    public void Tiled_repeats_and_cuts_the_last_tiles()
    {
        var f = SpriteFill.Create(SpriteType.Tiled, new Vector4(0, 0, 100, 50), new Vector4(0, 0, 0.5f, 0.5f), new Color32(255, 255, 255, 255));
        // 100 / 40 needs three columns and 50 / 40 two rows, which makes six quads with the last
        // column and row cut.
        f.TileSize = new Vector2(40, 40);
        var g = Fill(f);
        Assert.Equal(6, g.QuadCount);
        // The last column is 20 of 40 wide: half the tile's texture width.
        float maxU = 0;
        for (int i = 0; i < g.VertexCount; i++) if (g.Verts[i].X == 100) maxU = MathF.Max(maxU, g.Uvs[i].X);
        Assert.Equal(0.25f, maxU, 4);

        // Tiles this small would take 100000 columns by 50000 rows, so the fill is expected to
        // give no quads at all.
        f.TileSize = new Vector2(0.001f, 0.001f);
        Assert.Equal(0, Fill(f).QuadCount);
    }

    [Fact]
    public void Flip_mirrors_texture_coordinates()
    {
        var f = SpriteFill.Create(SpriteType.Simple, Rect, new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Color32(255, 255, 255, 255));
        f.Flip = SpriteFlip.Both;
        var g = Fill(f);
        // Bottom-left vertex shows the texture's top-right corner.
        Assert.Equal(new Vector2(0.3f, 0.4f), g.Uvs[0]);
        // Vertex 2 is the corner opposite vertex 0, so the two together prove the mirroring on
        // both axes.
        Assert.Equal(new Vector2(0.1f, 0.2f), g.Uvs[2]);
    }
}
