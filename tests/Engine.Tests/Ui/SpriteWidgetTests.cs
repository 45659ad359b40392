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
