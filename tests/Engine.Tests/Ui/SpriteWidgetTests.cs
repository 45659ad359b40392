using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class SpriteWidgetTests
{
    private static UISprite Sprite(UiScene ui, string name, int texW, int texH, Vector4 border = default)
    {
        var tex = new Texture2D(texW, texH) { Name = name };
        UISprites.Register(new UISpriteData(name, tex) { Border = border });
        var s = ui.Sprite(ui.RootObject, name, 0, 0, 100, 50);
        s.SpriteName = name;
        return s;
    }

    [Fact]
    public void Pixel_perfect_takes_the_picture_size_rounded_up_to_even_unless_sliced_with_a_border()
    {
        using var ui = new UiScene();
        var simple = Sprite(ui, "odd", 31, 20);
        simple.MakePixelPerfect();
        Assert.Equal(new Vector2(32, 20), simple.LocalSize);

        var sliced = Sprite(ui, "framed", 31, 21, new Vector4(4, 4, 4, 4));
        sliced.Type = SpriteType.Sliced;
        sliced.SetDimensions(300, 200);
        sliced.MakePixelPerfect();
        Assert.Equal(new Vector2(300, 200), sliced.LocalSize);
        // A sliced widget cannot shrink below its borders.
        sliced.SetDimensions(2, 2);
        Assert.Equal(new Vector2(8, 8), sliced.LocalSize);
    }

    // A picture with its own shadow, light and pattern in its texture (a 16-pixel picture at the bottom-left of a 64 by
    // 16 texture, its overlay beside it, its shadow beside that, an 8-pixel tile last) drawn sliced on a 100 by 50
    // widget: the shadow's nine quads first, over the widget grown by the outset; then the picture's nine; then the
    // tiles over the middle from its bottom-left corner (92 by 42 inside the border of 4: 12 by 6 tiles, the last cut);
    // then the overlay's nine over the widget. The layers are drawn in their own colours at the widget's opacity.
    [Fact]
    public void A_sliced_picture_draws_its_shadow_under_it_and_its_pattern_and_overlay_over_it()
    {
        using var ui = new UiScene();
        var tex = new Texture2D(64, 16) { Name = "layered" };
        UISprites.Register(new UISpriteData("layered", tex, 0, 0, 16, 16)
        {
            Border = new Vector4(4),
            Overlay = (16, 0),
            Shadow = (32, 0),
            ShadowOutset = new Vector4(3, 5, 3, 1),
            Pattern = new Vector4(48, 4, 8, 8),
        });
        var s = ui.Sprite(ui.RootObject, "layered", 0, 0, 100, 50);
        s.SpriteName = "layered";
        s.Type = SpriteType.Sliced;
        s.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        var g = new UIGeometry();
        s.OnFill(g);
        Assert.Equal(9 + 9 + 12 * 6 + 9, g.QuadCount);
        Vector3[] v = g.Verts.AsSpan().ToArray();
        Vector2[] uv = g.Uvs.AsSpan().ToArray();
        Color32[] c = g.Cols.AsSpan().ToArray();
        (float, float, float, float) Bounds(int first, int quads) => (v.Skip(first * 4).Take(quads * 4).Min(p => p.X), v.Skip(first * 4).Take(quads * 4).Min(p => p.Y),
            v.Skip(first * 4).Take(quads * 4).Max(p => p.X), v.Skip(first * 4).Take(quads * 4).Max(p => p.Y));
        float U(int first, int quads, bool max) => max ? uv.Skip(first * 4).Take(quads * 4).Max(t => t.X) : uv.Skip(first * 4).Take(quads * 4).Min(t => t.X);

        Assert.Equal((-53f, -30f, 53f, 26f), Bounds(0, 9));
        Assert.Equal((0.5f, 0.75f), (U(0, 9, false), U(0, 9, true)));
        Assert.Equal((-50f, -25f, 50f, 25f), Bounds(9, 9));
        Assert.Equal((0f, 0.25f), (U(9, 9, false), U(9, 9, true)));
        Assert.Equal((-46f, -21f, 46f, 21f), Bounds(18, 72));
        // The first tile: 8 by 8 from the middle's corner, the whole tile of the texture.
        Assert.Equal((-46f, -21f, -38f, -13f), Bounds(18, 1));
        Assert.Equal((0.75f, 0.875f), (U(18, 1, false), U(18, 1, true)));
        Assert.Equal((-50f, -25f, 50f, 25f), Bounds(90, 9));
        Assert.Equal((0.25f, 0.5f), (U(90, 9, false), U(90, 9, true)));
        // The picture takes the widget's colour; its layers white at the widget's opacity.
        Assert.Equal((Color32)s.Color, c[9 * 4]);
        Assert.All(new[] { 0, 18, 90 }, q => Assert.Equal((Color32)new Color(1f, 1f, 1f, 0.5f), c[q * 4]));

        // A picture drawn simple has no layers.
        s.Type = SpriteType.Simple;
        g.Clear();
        s.OnFill(g);
        Assert.Equal(1, g.QuadCount);
    }

    [Fact]
    public void Fixed_aspect_and_the_draw_region_narrow_what_is_drawn()
    {
        using var ui = new UiScene();
        var s = Sprite(ui, "square", 50, 50);
        s.Pivot = UIPivot.BottomLeft;
        s.FixedAspect = true;
        Assert.Equal(new Vector4(25, 0, 75, 50), s.DrawingDimensions);
        s.FixedAspect = false;
        s.DrawRegion = new Vector4(0, 0, 0.5f, 1);
        Assert.Equal(new Vector4(0, 0, 50, 50), s.DrawingDimensions);
        var batch = Assert.Single(ui.UiCamera.DrawList.Batches);
        float maxX = batch.Positions.Take(batch.VertexCount).Max(p => p.X);
        Assert.Equal(550, maxX, 3);
    }

    [Fact]
    public void Filled_widgets_draw_their_amount()
    {
        using var ui = new UiScene();
        var s = Sprite(ui, "bar", 16, 16);
        s.Pivot = UIPivot.Left;
        s.Type = SpriteType.Filled;
        s.FillDirection = FillDirection.Horizontal;
        s.FillAmount = 0.3f;
        var batch = Assert.Single(ui.UiCamera.DrawList.Batches);
        Assert.Equal(530, batch.Positions.Take(batch.VertexCount).Max(p => p.X), 3);
        s.FillAmount = 0f;
        Assert.Empty(ui.UiCamera.DrawList.Batches);
        s.FillAmount = 1f;
        s.FillDirection = FillDirection.Radial360;
        s.Invert = true;
        s.FillAmount = 0.25f;
        batch = Assert.Single(ui.UiCamera.DrawList.Batches);
        // A quarter from twelve o'clock anticlockwise: the top-left quarter.
        Assert.Equal(500, batch.Positions.Take(batch.VertexCount).Min(p => p.X), 3);
        Assert.Equal(550, batch.Positions.Take(batch.VertexCount).Max(p => p.X), 3);
        Assert.Equal(500, batch.Positions.Take(batch.VertexCount).Min(p => p.Y), 3);
    }

    [Fact]
    public void Trimmed_margins_shrink_the_drawn_part()
    {
        using var ui = new UiScene();
        var tex = new Texture2D(40, 40);
        UISprites.Register(new UISpriteData("trimmed", tex, 0, 0, 30, 40) { Padding = new Vector4(10, 0, 0, 0) });
        var s = ui.Sprite(ui.RootObject, "t", 0, 0, 80, 80);
        s.SpriteName = "trimmed";
        s.Pivot = UIPivot.BottomLeft;
        Assert.Equal(new Vector4(20, 0, 80, 80), s.DrawingDimensions);
        s.MakePixelPerfect();
        Assert.Equal(new Vector2(40, 40), s.LocalSize);
    }

    [Fact]
    public void A_post_fill_hook_sees_and_may_change_the_geometry()
    {
        using var ui = new UiScene();
        var s = Sprite(ui, "hooked", 8, 8);
        int seen = -1;
        s.OnPostFill = (w, before, g) =>
        {
            seen = g.VertexCount - before;
            for (int i = 0; i < g.VertexCount; i++) g.Cols[i] = new Color32(1, 2, 3, 255);
        };
        var batch = Assert.Single(ui.UiCamera.DrawList.Batches);
        Assert.Equal(4, seen);
        Assert.Equal(new Color32(1, 2, 3, 255), batch.Colors[0]);
    }
}
