/*
 * Drives the UI tweens and the position spring through a simulated scene and checks where they
 * stand after a known number of frames. A test starts a tween with a static Begin, sets its
 * options before the first step, then calls UiScene.Step, so progress equals frames × 0.02 s ×
 * time scale ÷ duration. Start hides the differences between the kinds behind one progress
 * function, which lets a single theory cover them. Time.TimeScale is static state, written after
 * the scene is built.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class TweenTests
{
    public enum Kind { Position, WorldPosition, Scale, Rotation, WidgetAlpha, PanelAlpha, Color, Width, Height }

    /// <summary>Starts a one-second tween of a kind and returns how to read its progress (0 at the start, 1 at the end).</summary>
    private static (UITweener tween, Func<float> progress) Start(UiScene ui, Kind kind)
    {
        // The 100 × 100 size is the starting value the Width and Height readers subtract: a width
        // of 200 reads as (200 - 100) / 200 = 0.5.
        var sprite = ui.Sprite(ui.RootObject, "s", 0, 0, 100, 100);
        var obj = sprite.SceneObject;
        switch (kind)
        {
            case Kind.Position:
            {
                var t = TweenPosition.Begin(obj, 1f, new Vector3(100, 0, 0));
                return (t, () => obj.Transform.LocalPosition.X / 100f);
            }
            case Kind.WorldPosition:
            {
                // The target is one world unit, not 100 UI units, so world X is itself the
                // progress and needs no division.
                var t = TweenPosition.Begin(obj, 1f, new Vector3(1, 0, 0), worldSpace: true);
                return (t, () => obj.Transform.Position.X);
            }
            case Kind.Scale:
            {
                var t = TweenScale.Begin(obj, 1f, new Vector3(3, 3, 3));
                return (t, () => (obj.Transform.LocalScale.X - 1f) / 2f);
            }
            case Kind.Rotation:
            {
                var t = TweenRotation.Begin(obj, 1f, new Vector3(0, 0, 90));
                return (t, () => obj.Transform.LocalEulerAngles.Z / 90f);
            }
            case Kind.WidgetAlpha:
            {
                var t = TweenAlpha.Begin(obj, 1f, 0f);
                return (t, () => 1f - sprite.Alpha);
            }
            case Kind.PanelAlpha:
            {
                // The tween goes on the panel's own object, and progress is read from the panel;
                // the sprite plays no part in this kind.
                var panel = ui.Panel(ui.RootObject, "p", 1);
                var t = TweenAlpha.Begin(panel.SceneObject, 1f, 0f);
                return (t, () => 1f - panel.Alpha);
            }
            case Kind.Color:
            {
                // Only red differs between white and this target, so red falling from 1 to 0 gives
                // the progress.
                var t = TweenColor.Begin(obj, 1f, new Color(0, 1, 1, 1));
                return (t, () => 1f - sprite.Color.R);
            }
            case Kind.Width:
            {
                var t = TweenWidth.Begin(obj, 1f, 300);
                return (t, () => (sprite.Width - 100) / 200f);
            }
            // Height lands here, and so would a new kind that has no case of its own.
            default:
            {
                var t = TweenHeight.Begin(obj, 1f, 300);
                return (t, () => (sprite.Height - 100) / 200f);
            }
        }
    }

    [Theory]
    [InlineData(Kind.Position)]
    [InlineData(Kind.WorldPosition)]
    [InlineData(Kind.Scale)]
    [InlineData(Kind.Rotation)]
    [InlineData(Kind.WidgetAlpha)]
    [InlineData(Kind.PanelAlpha)]
    [InlineData(Kind.Color)]
    [InlineData(Kind.Width)]
    [InlineData(Kind.Height)]
    public void Every_tween_kind_runs_on_real_time_when_told_to_ignore_the_time_scale(Kind kind)
    {
        using var ui = new UiScene();
        Time.TimeScale = 0f;
        // The second Start below adds another sprite, so the finished tween of the first half
        // cannot affect the paused one.
        var (tween, progress) = Start(ui, kind);
        tween.IgnoreTimeScale = true;
        int finished = 0;
        tween.AddOnFinished(() => finished++);
        // 25 × 0.02 s is half of the one-second duration. The tolerance of 0.011 is smaller than
        // one frame's progress of 0.02, so a frame gained or lost fails.
        ui.Step(25, 0.02f);
        TestMath.Near(0.5f, progress(), 0.011f);
        // 55 frames make 1.1 s, past the end, so this also shows that the value stops at 1 and the
        // callback does not repeat.
        ui.Step(30, 0.02f);
        TestMath.Near(1f, progress(), 1e-3f);
        Assert.Equal(1, finished);
        Assert.False(tween.Enabled);

        // On scaled time, a paused game holds the tween still.
        var (paused, pausedProgress) = Start(ui, kind);
        paused.IgnoreTimeScale = false;
        ui.Step(25, 0.02f);
        TestMath.Near(0f, pausedProgress(), 1e-3f);
        // Doubling the scale makes 10 frames count as 10 × 0.02 × 2 = 0.4 s; the frames spent
        // paused must have added nothing.
        Time.TimeScale = 2f;
        ui.Step(10, 0.02f);
        TestMath.Near(0.4f, pausedProgress(), 0.011f);
    }

    [Fact]
    public void Delay_easing_loops_and_ping_pong()
    {
        using var ui = new UiScene();
        var obj = ui.Sprite(ui.RootObject, "s", 0, 0, 10, 10).SceneObject;
        var t = TweenPosition.Begin(obj, 1f, new Vector3(100, 0, 0));
        t.Delay = 0.5f;
        t.Method = EaseMethod.EaseIn;
        // These 25 frames use up exactly the 0.5 s delay, so the position has not moved; the next
        // 25 bring the factor to 0.5.
        ui.Step(25, 0.02f);
        TestMath.Near(0f, obj.Transform.LocalPosition.X);
        ui.Step(25, 0.02f);
        TestMath.Near(100f * Ease.Evaluate(EaseMethod.EaseIn, 0.5f), obj.Transform.LocalPosition.X, 0.5f);

        // Changing the method and style keeps the factor reached so far, which is why the next
        // steps count on from 0.5.
        t.Method = EaseMethod.Linear;
        t.Style = TweenStyle.Loop;
        ui.Step(40, 0.02f); // 0.5 + 0.8 = 1.3 → loops to 0.3
        TestMath.Near(30f, obj.Transform.LocalPosition.X, 1.1f);
        Assert.True(t.Enabled);

        t.Style = TweenStyle.PingPong;
        // The run ends at the factor it began with, so the position alone would not prove any
        // movement; the direction check does.
        t.TweenFactor = 0.9f;
        ui.Step(10, 0.02f); // 1.1 → back to 0.9, now falling
        Assert.Equal(TweenDirection.Reverse, t.Direction);
        TestMath.Near(90f, obj.Transform.LocalPosition.X, 1.1f);
    }

    [Fact]
    public void Play_reverse_reset_and_finish_callbacks()
    {
        using var ui = new UiScene();
        var obj = ui.Sprite(ui.RootObject, "s", 0, 0, 10, 10).SceneObject;
        var t = TweenPosition.Begin(obj, 1f, new Vector3(100, 0, 0));
        var calls = new List<string>();
        t.AddOnFinished(() => calls.Add("always"));
        t.AddOnFinished(() => calls.Add("once"), oneShot: true);
        // 60 frames are 1.2 s, enough to finish the one-second tween; the callbacks run in the
        // order they were added.
        ui.Step(60, 0.02f);
        Assert.Equal(new[] { "always", "once" }, calls);

        // Reverse play starts from the finished end: 25 frames bring 100 down to 50, and 30 more
        // pass the start. This second finish adds only "always", as the one-shot callback is gone
        // after its first call.
        t.PlayReverse();
        ui.Step(25, 0.02f);
        TestMath.Near(50f, obj.Transform.LocalPosition.X, 1.1f);
        ui.Step(30, 0.02f);
        TestMath.Near(0f, obj.Transform.LocalPosition.X);
        Assert.Equal(new[] { "always", "once", "always" }, calls);

        // With the callbacks cleared, the full forward run below must leave the count at the 3
        // calls already logged.
        t.ClearOnFinished();
        t.PlayForward();
        t.ResetToBeginning();
        TestMath.Near(0f, obj.Transform.LocalPosition.X);
        ui.Step(60, 0.02f);
        Assert.Equal(3, calls.Count);
        Assert.Null(UITweener.Current);
    }

    [Fact]
    public void A_static_begin_reuses_the_tween_already_on_the_object()
    {
        using var ui = new UiScene();
        var obj = ui.Sprite(ui.RootObject, "s", 0, 0, 10, 10).SceneObject;
        var first = TweenScale.Begin(obj, 1f, new Vector3(2, 2, 2));
        first.AddOnFinished(() => { });
        first.Style = TweenStyle.PingPong;
        ui.Step(10, 0.02f);
        // Begin finds the running tween and sets it up afresh: the callback list is emptied, the
        // style goes back to Once and the new duration replaces the old.
        var second = TweenScale.Begin(obj, 0.5f, Vector3.One);
        Assert.Same(first, second);
        Assert.Empty(second.OnFinished);
        Assert.Equal(TweenStyle.Once, second.Style);
        Assert.Equal(0.5f, second.Duration);
        Assert.Single(obj.GetComponents<TweenScale>());
        // Another group keeps its own tween.
        first.TweenGroup = 1;
        // Begin is called without a group here, so the tween moved to group 1 no longer matches
        // and a new one is made.
        Assert.NotSame(first, TweenScale.Begin(obj, 1f, Vector3.One));
    }

    [Fact]
    public void A_spring_position_settles_on_its_target_and_reports()
    {
        using var ui = new UiScene();
        var obj = ui.Sprite(ui.RootObject, "s", 0, 0, 10, 10).SceneObject;
        Time.TimeScale = 0f;
        var sp = UISpringPosition.Begin(obj, new Vector3(100, 50, 0), 10f);
        sp.IgnoreTimeScale = true;
        bool done = false;
        sp.OnFinished.Add(new UICallback(() => done = true));
        // One frame must move the object part of the way, neither leaving it at 0 nor jumping to
        // 100.
        ui.Step();
        float x1 = obj.Transform.LocalPosition.X;
        Assert.InRange(x1, 1f, 99f);
        ui.Step(200);
        Assert.True(done);
        Assert.False(sp.Enabled);
        // The comparison is exact, so the spring has to end by landing on the target itself, not
        // merely close to it.
        Assert.Equal(new Vector3(100, 50, 0), obj.Transform.LocalPosition);
    }
}
