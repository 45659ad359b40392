/*
 * Checks that copied widget hierarchies are independent of what they were copied from. The tests
 * build a hierarchy with UiScene, copy it through UITools.AddChild or SceneObject.Instantiate, and
 * then compare the two. Drawing is judged from the camera's draw list after a step, in screen
 * pixels; anchors are compared directly on the widgets.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>Copies of a widget hierarchy (a template instantiated several times) draw and anchor on their own.</summary>
public class WidgetCopyTests
{
    [Fact]
    public void Each_copy_of_a_template_draws_its_own_sprites_where_it_stands()
    {
        using var ui = new UiScene();
        var template = UITools.AddChild(ui.RootObject, "card");
        ui.Sprite(template, "body", 0, 0, 40, 40);
        ui.Sprite(template, "mark", 0, 30, 10, 10, depth: 1);
        // The template is switched off so that it draws nothing itself: the 6 widgets expected
        // below are 3 copies × 2 sprites.
        template.SetActive(false);
        var row = UITools.AddChild(ui.RootObject, "row");
        for (int i = 0; i < 3; i++)
        {
            var copy = UITools.AddChild(row, template);
            // X runs -200, 0, 200, which puts the copies at pixels 300, 500 and 700.
            copy.Transform.LocalPosition = new Vector3(-200 + i * 200, 0, 0);
            copy.SetActive(true);
        }
        ui.Step();

        UIDrawBatch batch = Assert.Single(ui.UiCamera.DrawList.Batches);
        Assert.Equal(6, batch.WidgetCount);
        // Only the first VertexCount positions are read, as the array may be longer than the part
        // in use.
        float[] xs = [.. batch.Positions.Take(batch.VertexCount).Select(p => p.X)];
        // The body is 40 wide, so its left edge lies 20 left of the centre: 280, 480 and 680.
        foreach (float centre in new[] { 300f, 500f, 700f })
            Assert.Contains(xs, x => MathF.Abs(x - (centre - 20f)) < 0.01f);
    }

    [Fact]
    public void A_copy_of_an_active_panel_and_its_widgets_leaves_the_original_drawing_as_before()
    {
        using var ui = new UiScene();
        var original = ui.Panel(ui.RootObject, "panel", depth: 1);
        ui.Sprite(original.SceneObject, "box", 100, 0, 20, 20);
        ui.Step();

        var copy = SceneObject.Instantiate(original.SceneObject, ui.RootObject.Transform);
        copy.Transform.LocalPosition = new Vector3(0, 200, 0);
        ui.Step();

        var batches = ui.UiCamera.DrawList.Batches;
        Assert.Equal(2, batches.Count);
        Assert.Equal([1, 1], batches.Select(b => b.WidgetCount));
        // The box is 20 high, so its lowest Y plus 10 is its centre: 500 for the original and 700
        // for the copy raised by 200. Sorting keeps the check free of batch order.
        Assert.Equal([500f, 700f], batches.Select(b => b.Positions.Take(b.VertexCount).Min(p => p.Y) + 10f).Order());
    }

    [Fact]
    public void Anchoring_a_copy_leaves_the_templates_anchors_alone_and_a_target_inside_the_copy_follows_it()
    {
        using var ui = new UiScene();
        var template = UITools.AddChild(ui.RootObject, "block");
        var frame = ui.Sprite(template, "frame", 0, 0, 100, 100);
        var inner = ui.Sprite(frame.SceneObject, "inner", 0, 0, 10, 10);
        inner.SetAnchor(frame.Transform, 5, 5, 5, 5);
        template.SetActive(false);

        var copy = UITools.AddChild(ui.RootObject, template);
        copy.SetActive(true);
        var copiedInner = copy.GetComponentsInChildren<UISprite>(true).Single(s => s.Name == "inner");
        var copiedFrame = copy.GetComponentsInChildren<UISprite>(true).Single(s => s.Name == "frame");
        // Changing only the copy's offset would show up on the template if the two shared an
        // anchor object.
        copiedInner.LeftAnchor.Absolute = 20;

        Assert.Equal(5, inner.LeftAnchor.Absolute);
        // The target lay inside the copied hierarchy, so the copy must point at its own frame and
        // not at the template's.
        Assert.Same(copiedFrame.Transform, copiedInner.LeftAnchor.Target);
        Assert.Same(frame.Transform, inner.LeftAnchor.Target);
    }
}
