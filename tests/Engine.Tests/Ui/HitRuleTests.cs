/*
 * Checks which object a screen point hits when widgets, panels, layers and cameras compete for it.
 * Each test builds its own UiScene, adds overlapping sprites and probes points through HitAt,
 * which asks the static UICamera.Raycast, so the scene must still be alive when a point is probed.
 * Changes to depth, clip, mask or size are probed without stepping a frame, so they have to count
 * at the very next raycast.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class HitRuleTests
{
    /// <summary>
    /// Turns a failed raycast into null, so a miss can be asserted like a hit.
    /// </summary>
    private static SceneObject? HitAt(Vector2 screen) => UICamera.Raycast(screen, out var hit) ? hit : null;

    [Fact]
    public void Panel_depth_wins_over_widget_depth_and_widget_depth_decides_within_a_panel()
    {
        using var ui = new UiScene();
        var low = ui.Panel(ui.RootObject, "low", depth: 1);
        var high = ui.Panel(ui.RootObject, "high", depth: 2);
        // a has the greatest widget depth (50) but sits in the lower panel, so it wins only if
        // widget depths were compared across panels.
        var a = ui.Sprite(low.SceneObject, "a", 0, 0, 100, 100, depth: 50, collider: true);
        var b = ui.Sprite(high.SceneObject, "b", 0, 0, 100, 100, depth: 1, collider: true);
        var c = ui.Sprite(high.SceneObject, "c", 30, 0, 100, 100, depth: 2, collider: true);

        Assert.Same(c.SceneObject, HitAt(UiScene.Pixel(10, 0)));   // b and c overlap: the deeper widget
        Assert.Same(b.SceneObject, HitAt(UiScene.Pixel(-30, 0)));  // only a and b: the higher panel
        // Puts high (0) under low (1); the same point now goes to a.
        high.Depth = 0;
        Assert.Same(a.SceneObject, HitAt(UiScene.Pixel(-30, 0)));
        Assert.Null(HitAt(UiScene.Pixel(300, 300)));
    }

    [Fact]
    public void Points_cut_away_by_a_clipping_panel_do_not_hit_its_widgets()
    {
        using var ui = new UiScene();
        var under = ui.Sprite(ui.RootObject, "under", 0, 0, 400, 400, depth: 0, collider: true);
        // The clip is a centre and a size, so it shows x from -50 to 50, while the cell's collider
        // reaches from -150 to 150.
        var list = ui.Panel(ui.RootObject, "list", depth: 5, clip: new Vector4(0, 0, 100, 100));
        var cell = ui.Sprite(list.SceneObject, "cell", 0, 0, 300, 300, depth: 1, collider: true);

        Assert.Same(cell.SceneObject, HitAt(UiScene.Pixel(40, 40)));
        // Inside the cell's collider but outside the panel's clip region: the widget below gets it.
        Assert.Same(under.SceneObject, HitAt(UiScene.Pixel(120, 0)));
        // Moving the clip region (a scroll) changes what shows.
        list.ClipOffset = new Vector2(100, 0);
        // The offset moves the shown range to 50..150: 120 is now inside it and -40 outside.
        Assert.Same(cell.SceneObject, HitAt(UiScene.Pixel(120, 0)));
        Assert.Same(under.SceneObject, HitAt(UiScene.Pixel(-40, 0)));
    }

    [Fact]
    public void Only_colliders_on_event_mask_layers_take_hits()
    {
        using var ui = new UiScene();
        Layers.SetName(8, "Windows");
        ui.Camera.CullingMask |= 1 << 8;
        ui.Camera.EventMask |= 1 << 8;
        var hud = ui.Sprite(ui.RootObject, "hud", 0, 0, 100, 100, depth: 0, collider: true);
        var window = ui.Sprite(ui.RootObject, "window", 0, 0, 100, 100, depth: 10, collider: true);
        window.SceneObject.Layer = 8;

        Assert.Same(window.SceneObject, HitAt(UiScene.Pixel(0, 0)));
        // Leaves out layer 8, so the deeper window no longer blocks the hud.
        ui.UiCamera.EventReceiverMask = 1 << Layers.UI;
        Assert.Same(hud.SceneObject, HitAt(UiScene.Pixel(0, 0)));
        ui.UiCamera.EventReceiverMask = 0;
        Assert.Null(HitAt(UiScene.Pixel(0, 0)));
    }

    [Fact]
    public void Widgets_without_colliders_take_no_input_and_colliders_follow_widget_size()
    {
        using var ui = new UiScene();
        // Lies above the button by depth, yet must let the hit through.
        var plain = ui.Sprite(ui.RootObject, "plain", 0, 0, 100, 100, depth: 5);
        var button = ui.Sprite(ui.RootObject, "button", 0, 0, 100, 100, depth: 1, collider: true);
        Assert.Same(button.SceneObject, HitAt(UiScene.Pixel(0, 0)));
        Assert.Null(HitAt(UiScene.Pixel(80, 0)));
        button.Width = 200;
        Assert.Same(button.SceneObject, HitAt(UiScene.Pixel(80, 0)));
        // The position stays at 0 and becomes the left edge, so the 200-wide collider spans 0..200
        // instead of -100..100.
        button.Pivot = UIPivot.Left;
        Assert.Same(button.SceneObject, HitAt(UiScene.Pixel(180, 0)));
        Assert.Null(HitAt(UiScene.Pixel(-20, 0)));
        _ = plain;
    }

    [Fact]
    public void Cameras_are_asked_topmost_first()
    {
        using var ui = new UiScene();
        var back = ui.Sprite(ui.RootObject, "back", 0, 0, 100, 100, depth: 99, collider: true);
        var second = UITools.CreateUI(9, "Second");
        // The higher camera depth must beat back's widget depth of 99.
        second.GetComponentInChildren<Camera>()!.Depth = ui.Camera.Depth + 1;
        second.GetComponent<UIRoot>()!.ScalingStyle = UIRoot.Scaling.Constrained;
        second.GetComponent<UIRoot>()!.ManualHeight = 1000;
        second.Transform.Position = new Vector3(50, 0, 0);
        var front = ui.Sprite(second.SceneObject, "front", 0, 0, 100, 100, depth: 0, collider: true);
        // No frame is stepped before the raycast, so the new root's scale is applied by hand.
        second.GetComponent<UIRoot>()!.UpdateScale();

        Assert.Same(front.SceneObject, HitAt(UiScene.Pixel(0, 0)));
        front.SceneObject.SetActive(false);
        Assert.Same(back.SceneObject, HitAt(UiScene.Pixel(0, 0)));
    }
}
