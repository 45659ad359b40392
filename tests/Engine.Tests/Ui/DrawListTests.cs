/*
 * Builds small UI trees in a UiScene and checks the draw list its camera makes from them: batch
 * order and merging, vertex positions, colours, clip rectangles, culling and when lists are
 * rebuilt. The tests create panels and widgets, then read UiCamera.DrawList and inspect Batches.
 * Mostly no Step comes between a change and the next read, so the property itself has to bring the
 * list up to date. Expected pixels come from UI units by adding 500 on both axes, since the origin
 * sits at the middle of the screen and one unit is one pixel.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class DrawListTests
{
    /// <summary>
    /// The pixels are white whatever the name says. The name is what the batch summary prints, so
    /// it alone tells one texture from another there.
    /// </summary>
    private static Texture2D Tex(string name)
    {
        var t = new Texture2D(4, 4) { Name = name };
        t.Fill(Color.White);
        return t;
    }

    [Fact]
    public void Batches_follow_panel_depth_then_widget_depth_and_merge_shared_textures()
    {
        using var ui = new UiScene();
        var red = Tex("red");
        var blue = Tex("blue");
        UISprites.Register(new UISpriteData("r", red));
        UISprites.Register(new UISpriteData("b", blue));
        var front = ui.Panel(ui.RootObject, "front", depth: 10);
        var back = ui.Panel(ui.RootObject, "back", depth: -1);
        // The depth is appended to the object name, giving "r3" or "b7", while SpriteName picks
        // the registered sprite. Widgets are created in depth order 3, 1, 2 on the front panel, so
        // a list that kept creation order would fail.
        UISprite Make(UIPanel p, string sprite, int depth)
        {
            var s = ui.Sprite(p.SceneObject, sprite + depth, 0, 0, 10, 10, depth);
            s.SpriteName = sprite;
            return s;
        }
        Make(front, "r", 3);
        Make(front, "r", 1);
        Make(front, "b", 2);
        Make(back, "b", 7);
        Make(back, "b", 8);

        var list = ui.UiCamera.DrawList;
        var summary = list.Batches.Select(b => $"{b.Panel.Name}:{b.Texture?.Name}x{b.WidgetCount}").ToArray();
        // back first; in front: depth 1 (red), 2 (blue), 3 (red) cannot merge across the blue one.
        Assert.Equal(new[] { "back:bluex2", "front:redx1", "front:bluex1", "front:redx1" }, summary);
        // A quad has 4 vertices and is drawn as two triangles, hence 6 indices: 8 vertices need 8
        // / 4 * 6 = 12 indices.
        foreach (var b in list.Batches) Assert.Equal(b.VertexCount / 4 * 6, b.IndexCount);
    }

    [Fact]
    public void Vertices_are_screen_pixels_and_colours_carry_panel_alpha()
    {
        using var ui = new UiScene();
        var s = ui.Sprite(ui.RootObject, "box", 100, 50, 40, 20);
        // The widget alpha 0.5 is multiplied by the panel alpha 0.5 set next, giving 0.25. As a
        // byte that is 0.25 * 255 = 63.75, which rounds to the 64 expected below.
        s.Color = new Color(1, 0, 0, 0.5f);
        ui.RootPanel.Alpha = 0.5f;
        var batch = Assert.Single(ui.UiCamera.DrawList.Batches);
        // Only the first VertexCount positions belong to the batch's geometry. The sprite is
        // centred on x = 100 and 40 wide, so it spans 80 to 120, or pixels 580 to 620. In y it
        // spans 40 to 60, or 540 to 560.
        var xs = batch.Positions.Take(batch.VertexCount).Select(p => p.X).ToArray();
        var ys = batch.Positions.Take(batch.VertexCount).Select(p => p.Y).ToArray();
        Assert.Equal(580, xs.Min(), 3);
        Assert.Equal(620, xs.Max(), 3);
        Assert.Equal(540, ys.Min(), 3);
        Assert.Equal(560, ys.Max(), 3);
        Assert.Equal(new Color32(255, 0, 0, 64), batch.Colors[0]);
        Assert.False(batch.IsClipped);
    }

    [Fact]
    public void Clipping_panels_give_their_batches_a_clip_rectangle_and_drop_hidden_widgets()
    {
        using var ui = new UiScene();
        // The clip vector is centre x, centre y, width, height. This one spans -100 to 100 on both
        // axes, which is pixels 400 to 600.
        var outer = ui.Panel(ui.RootObject, "outer", depth: 1, clip: new Vector4(0, 0, 200, 200));
        // Alone this region covers pixels 500 to 700 in x and 450 to 550 in y. The outer panel
        // ends at 600, so the right half is cut off.
        var inner = ui.Panel(outer.SceneObject, "inner", depth: 2, clip: new Vector4(100, 0, 200, 100));
        ui.Sprite(outer.SceneObject, "shown", 0, 0, 50, 50);
        // Spans 375 to 425 in x, wholly beyond the outer region's edge at 100, so the widget is
        // left out of the batch instead of being clipped when drawn.
        ui.Sprite(outer.SceneObject, "hidden", 400, 0, 50, 50);
        ui.Sprite(inner.SceneObject, "cut", 90, 0, 50, 50);

        var batches = ui.UiCamera.DrawList.Batches;
        Assert.Equal(2, batches.Count);
        var o = batches[0];
        Assert.Equal(1, o.WidgetCount);
        Assert.True(o.IsClipped);
        Assert.Equal(Rect.MinMax(400, 400, 600, 600), o.ClipRect);
        // The inner panel is cut to the overlap of both regions.
        Assert.Equal(Rect.MinMax(500, 450, 600, 550), batches[1].ClipRect);

        // Moves the region but not the widgets: it now spans 300 to 500 in x, or pixels 800 to
        // 1000. That takes in the sprite at 400 and leaves out the one at 0.
        outer.ClipOffset = new Vector2(400, 0);
        batches = ui.UiCamera.DrawList.Batches;
        Assert.Equal(Rect.MinMax(800, 400, 1000, 600), batches[0].ClipRect);
        Assert.Equal(1, batches[0].WidgetCount); // now the far one shows and the near one is culled
    }

    [Fact]
    public void A_still_ui_keeps_its_lists_and_a_change_rebuilds_only_its_panel()
    {
        using var ui = new UiScene();
        var a = ui.Panel(ui.RootObject, "a", 1);
        var b = ui.Panel(ui.RootObject, "b", 2);
        ui.Sprite(a.SceneObject, "sa", 0, 0, 10, 10);
        var label = ui.Widget<UILabel>(b.SceneObject, "lb", 0, 0, 200, 40);
        label.Text = "one";
        var first = ui.UiCamera.DrawList;
        // The number is copied out because the list may be the same object on the next read, in
        // which case comparing first.Version later would compare it with itself.
        int version = first.Version;
        var batchA = first.Batches[0];
        ui.Step();
        Assert.Equal(version, ui.UiCamera.DrawList.Version);

        label.Text = "two";
        var second = ui.UiCamera.DrawList;
        Assert.NotEqual(version, second.Version);
        // Panel "a" did not change, so its batch must be the very same object even though the
        // list's version has moved on.
        Assert.Same(batchA, second.Batches[0]);

        // Moving a widget is noticed without being told.
        label.Transform.LocalPosition += new Vector3(5, 0, 0);
        Assert.NotEqual(second.Version, ui.UiCamera.DrawList.Version);
    }

    [Fact]
    public void A_missing_sprite_draws_a_placeholder_and_warns_once()
    {
        using var ui = new UiScene();
        using var log = new LogCapture();
        // The query is lazy: it runs when the assertion enumerates it, so it also sees warnings
        // logged after this line.
        IEnumerable<string> warnings = log.Messages.Where(m => m.Level == EngineLogLevel.Warning).Select(m => m.Message);
        var s1 = ui.Sprite(ui.RootObject, "one", 0, 0, 10, 10);
        var s2 = ui.Sprite(ui.RootObject, "two", 20, 0, 10, 10);
        s1.SpriteName = "no_such_icon";
        s2.SpriteName = "no_such_icon";
        // Both widgets fall back to the same placeholder texture, so they merge into one batch.
        // Sharing one unknown name, they must also produce one warning between them, not two.
        var batch = Assert.Single(ui.UiCamera.DrawList.Batches);
        Assert.Same(UISprites.Placeholder.Texture, batch.Texture);
        Assert.Single(warnings, w => w.Contains("no_such_icon"));

        // When the art arrives the widget shows it.
        var tex = Tex("icon");
        // Neither widget is touched after this, so registering the sprite has to be enough for the
        // next read to replace the placeholder.
        UISprites.Register(new UISpriteData("no_such_icon", tex));
        Assert.Same(tex, ui.UiCamera.DrawList.Batches[0].Texture);
    }

    [Fact]
    public void Layers_outside_the_culling_mask_are_not_drawn_and_disabled_widgets_vanish()
    {
        using var ui = new UiScene();
        var s = ui.Sprite(ui.RootObject, "s", 0, 0, 10, 10);
        var other = ui.Panel(ui.RootObject, "other", 3);
        // The panel and its sprite are both put on layer 12, outside the camera's mask, so the
        // single batch found next comes from the sprite on the root panel.
        other.SceneObject.Layer = 12;
        ui.Sprite(other.SceneObject, "o", 0, 0, 10, 10).SceneObject.Layer = 12;
        Assert.Single(ui.UiCamera.DrawList.Batches);
        s.Enabled = false;
        Assert.Empty(ui.UiCamera.DrawList.Batches);
        // Enabled again first, so that the empty list below is due to the inactive object and not
        // to the disabled widget.
        s.Enabled = true;
        s.SceneObject.SetActive(false);
        Assert.Empty(ui.UiCamera.DrawList.Batches);
    }
}

public class InstantiatedWidgetTests
{
    /// <summary>
    /// Each copy brings its own panel and so its own batch, which is why three centres are
    /// expected. The template is switched off and must not add a fourth. A copy that kept the
    /// template's geometry would show up at 500 instead of at 300 or 700.
    /// </summary>
    [Fact]
    public void Copies_of_one_template_draw_each_at_its_own_place()
    {
        using var ui = new UiScene();
        var template = UITools.AddChild(ui.RootObject, "Template");
        ui.Panel(template, "Panel", depth: 1);
        ui.Sprite(template.Transform.GetChild(0).SceneObject, "Box", 0, 0, 10, 10);
        template.SetActive(false);
        float[] xs = [-200f, 0f, 200f];
        foreach (float x in xs)
        {
            var copy = UITools.AddChild(ui.RootObject, template);
            copy.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            copy.SetActive(true);
        }
        ui.Step();

        // Averaging the vertex x positions gives the centre of a batch. The centres are sorted
        // because the three panels share one depth and their order is not what is tested.
        float[] centres = [.. ui.UiCamera.DrawList.Batches
            .Select(b => b.Positions.Take(b.VertexCount).Average(p => p.X)).Order()];
        Assert.Equal(xs.Select(x => 500f + x), centres.Select(c => MathF.Round(c)));
    }
}
