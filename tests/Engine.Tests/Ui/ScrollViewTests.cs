using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ScrollViewTests
{
    /// <summary>A 200 × 200 window at the centre over a column of ten 100-high cells whose top is the window's top.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly UIPanel Panel;
        public readonly UIScrollView View;

        public Rig(int cells = 10)
        {
            Ui.UiCamera.UseMouse = false;
            Panel = Ui.Panel(Ui.RootObject, "list", 1, clip: new Vector4(0, 0, 200, 200));
            View = Panel.SceneObject.AddComponent<UIScrollView>();
            View.Movement = UIScrollView.MovementAxis.Vertical;
            for (int i = 0; i < cells; i++)
            {
                var cell = Ui.Sprite(Panel.SceneObject, "cell" + i, 0, 50 - 100 * i, 100, 100, depth: 1, collider: true);
                cell.SceneObject.AddComponent<UIDragScroll>();
            }
            Ui.Step();
        }

        public float Y => Panel.Transform.LocalPosition.Y;

        /// <summary>A finger on the first cell that moves by dy pixels in even steps and lifts.</summary>
        public void Swipe(float dy, int moves)
        {
            var from = UiScene.Pixel(0, 50);
            Ui.Script.Swipe(1, from, from + new Vector2(0, dy), moves);
            Ui.Step(moves + 2);
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_flick_keeps_the_content_gliding_and_slowing_until_it_stops()
    {
        using var r = new Rig();
        var from = UiScene.Pixel(0, 50);
        r.Ui.Script.Then(f => f.TouchDown(1, from)).Then(f => f.TouchDown(1, from + new Vector2(0, 50)))
            .Then(f => f.TouchDown(1, from + new Vector2(0, 100))).Then(f => f.TouchUp(1, from + new Vector2(0, 100)));
        r.Ui.Step(3);
        float held = r.Y;
        Assert.True(held > 40, $"the drag moved the content ({held})");
        r.Ui.Step();
        float afterRelease = r.Y;
        r.Ui.Step();
        float step1 = r.Y - afterRelease;
        r.Ui.Step();
        float step2 = r.Y - afterRelease - step1;
        Assert.True(step1 > 0 && step2 > 0 && step2 < step1, $"glides and slows: {step1}, {step2}");
        r.Ui.Step(200);
        float rest = r.Y;
        r.Ui.Step(10);
        Assert.Equal(rest, r.Y);
        Assert.True(rest > afterRelease + 20);
        // The window itself never moved on screen: the clip offset follows the panel back.
        TestMath.Near(-rest, r.Panel.ClipOffset.Y, 0.01f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_drag_moves_the_content_as_far_as_the_pointer_went_in_any_number_of_moves(int moves)
    {
        // A touch starts its drag past 40 pixels, so the first move the drag hears may carry all of it (a flick, moves the
        // window system gathered): the content follows the pointer the whole 120 pixels, held under it before the release.
        using var r = new Rig();
        var from = UiScene.Pixel(0, 50);
        var steps = r.Ui.Script.Then(f => f.TouchDown(1, from));
        for (int i = 1; i <= moves; i++)
        {
            var at = from + new Vector2(0, 120f * i / moves);
            steps = steps.Then(f => f.TouchDown(1, at));
        }
        r.Ui.Step(moves + 1);
        TestMath.Near(120f, r.Y, 0.01f);
    }

    [Fact]
    public void Content_pulled_past_its_edge_follows_at_half_speed_and_springs_back()
    {
        using var r = new Rig();
        var from = UiScene.Pixel(0, 50);
        r.Ui.Script.Then(f => f.TouchDown(1, from)).Then(f => f.TouchDown(1, from - new Vector2(0, 50)))
            .Then(f => f.TouchDown(1, from - new Vector2(0, 100))).Then(f => f.TouchDown(1, from - new Vector2(0, 150)));
        r.Ui.Step(4);
        // The first drag event takes the whole 50 since the press to the edge's far side, then 100 more at half speed.
        TestMath.Near(-100f, r.Y, 0.01f);
        r.Ui.Script.Then(f => f.TouchUp(1, from - new Vector2(0, 150)));
        r.Ui.Step();
        Assert.NotNull(r.Panel.GetComponent<UISpringPanel>());
        r.Ui.Step(2);
        Assert.InRange(r.Y, -74f, -1f);
        r.Ui.Step(300);
        TestMath.Near(0f, r.Y, 0.06f);
        TestMath.Near(0f, r.Panel.ClipOffset.Y, 0.06f);
        Assert.False(r.Panel.GetComponent<UISpringPanel>()!.Enabled);
    }

    [Fact]
    public void Without_a_spring_the_content_stops_at_the_edge()
    {
        using var r = new Rig();
        r.View.DragEffect = UIScrollView.DragEffectKind.Momentum;
        r.Swipe(-150, 3);
        r.Ui.Step(50);
        TestMath.Near(0f, r.Y, 0.01f);
        r.View.DragEffect = UIScrollView.DragEffectKind.None;
        r.Swipe(150, 3);
        float after = r.Y;
        r.Ui.Step(50);
        Assert.Equal(after, r.Y);
        Assert.True(after > 0);
    }

    [Fact]
    public void Content_that_fits_does_not_drag_when_told_so()
    {
        using var r = new Rig(cells: 2);
        r.View.DisableDragIfFits = true;
        r.Swipe(150, 3);
        r.Ui.Step(20);
        Assert.Equal(0f, r.Y);
    }

    [Fact]
    public void Drag_amount_reset_and_scroll_bar_agree()
    {
        using var r = new Rig();
        var barObj = UITools.AddChild(r.Ui.RootObject, "bar");
        var bar = barObj.AddComponent<UIScrollBar>();
        bar.Background = r.Ui.Sprite(barObj, "bg", 200, 0, 20, 200);
        bar.Foreground = r.Ui.Sprite(barObj, "thumb", 200, 0, 20, 20, depth: 1);
        bar.Direction = UIProgressBar.FillDirection.TopToBottom;
        r.View.VerticalScrollBar = bar;
        bar.ScrollView = r.View;

        r.View.SetDragAmount(0, 1f, true);
        // The content's bottom (at -900) is now at the window's bottom (-100): moved up by 800.
        TestMath.Near(800f, r.Y, 0.01f);
        TestMath.Near(1f, bar.Value, 1e-3f);
        TestMath.Near(0.2f, bar.BarSize, 1e-3f);

        r.View.ResetPosition();
        TestMath.Near(0f, r.Y, 0.01f);
        TestMath.Near(0f, bar.Value, 1e-3f);

        bar.Value = 0.5f; // the player drags the bar
        TestMath.Near(400f, r.Y, 0.01f);
    }
}
