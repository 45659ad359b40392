/*
 * Checks how glyph images are stored and found again. The first test drives GlyphAtlas directly
 * through reserving, growing and starting over. The others go through UIFont, using the UV
 * rectangles it returns to look up pixels or to compare a baked font with a dynamic one.
 */
using Engine.Ui;

namespace Engine.Tests.Ui;

public class FontAtlasTests
{
    [Fact]
    public void Growing_keeps_placed_images_and_a_full_atlas_starts_over()
    {
        var atlas = new GlyphAtlas("test", 64);
        Assert.True(atlas.TryReserve(30, 30, out int x, out int y, out _));
        var cov = Enumerable.Repeat((byte)200, 30 * 30).ToArray();
        atlas.BlitCoverage(cov, 30, 30, x, y);

        int grows = 0;
        // The atlas starts 64 wide, so a few 30 px images fill it and force it to double. The
        // changed flag has to report that once, and the first image must keep its pixel position.
        while (atlas.Width < 128)
        {
            Assert.True(atlas.TryReserve(30, 30, out _, out _, out bool changed));
            if (changed) grows++;
        }
        Assert.Equal(1, grows);
        Assert.Equal(200, atlas.Texture.GetPixel32(x + 5, y + 5).A);
        Assert.Equal(0, atlas.ResetCount);

        // Fill to the largest size; the next image empties the atlas.
        while (atlas.ResetCount == 0) atlas.TryReserve(1000, 1000, out _, out _, out _);
        Assert.Equal(GlyphAtlas.MaxSize, atlas.Width);
        Assert.Equal(0, atlas.Texture.GetPixel32(x + 5, y + 5).A);
        Assert.False(atlas.TryReserve(5000, 10, out _, out _, out _));
    }

    [Fact]
    public void Glyphs_are_written_upright_into_the_atlas()
    {
        var font = UIFont.CreateDynamic(UIFont.Default.File, "upright");
        Assert.True(font.GetGlyph('T', 40, FontStyle.Normal, 1, out var q));
        var tex = font.Texture;
        int x0 = (int)(q.Uv0.X * tex.Width), x1 = (int)(q.Uv1.X * tex.Width);
        int y0 = (int)(q.Uv0.Y * tex.Height), y1 = (int)(q.Uv1.Y * tex.Height);
        // Sums the alpha along one pixel row of the glyph's region, as a measure of how much ink
        // the row holds.
        int RowCoverage(int y) { int s = 0; for (int x = x0; x < x1; x++) s += tex.GetPixel32(x, y).A; return s; }
        // A "T" has its bar at the top: the top row of its region is the widest.
        Assert.True(RowCoverage(y1 - 2) > 3 * RowCoverage(y0 + 1));
    }

    [Fact]
    public void A_bitmap_font_scales_its_baked_glyphs_and_measures_like_the_dynamic_one()
    {
        var bitmap = UIFont.CreateBitmap(UIFont.Default.File, 32, "abc", "baked");
        var dynamicFont = UIFont.Default;
        Assert.True(bitmap.GetGlyph('a', 64, FontStyle.Normal, 3, out var big));
        Assert.True(bitmap.GetGlyph('a', 32, FontStyle.Normal, 1, out var small));
        // The glyph is baked once at 32, so asking for 64 doubles the quad but returns the same UV
        // corner.
        Assert.Equal(small.X1 * 2, big.X1, 3);
        Assert.Equal(small.Uv0, big.Uv0);
        var a = new TextSettings(bitmap, 50);
        var b = new TextSettings(dynamicFont, 50);
        // The space is not among the baked characters "abc", yet it has to add the same width as
        // in the dynamic font for the totals to agree.
        Assert.Equal(TextLayout.Measure(b, "abc abc").X, TextLayout.Measure(a, "abc abc").X, 3);
    }
}
