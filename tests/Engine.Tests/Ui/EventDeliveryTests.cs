/*
 * Plays scripted touch and mouse input into a UiScene and checks which messages reach which
 * objects, and in what order. Rig supplies two widgets with colliders whose MessageLog components
 * write to one shared list, together with the camera's static Pressed and Clicked events. A test
 * queues steps on Ui.Script, calls Run to play them frame by frame, then reads the list. The last
 * tests look at UIMessenger itself: who counts as a receiver, and what happens when one throws.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class EventDeliveryTests
{
    /// <summary>
    /// A covers x from -150 to -50 and B from 50 to 150, with a gap of 100 between them that
    /// belongs to neither. Global events and object messages go to the same list, so their relative
    /// order can be asserted.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly List<string> Log = new();
        public readonly UISprite A, B;

        public Rig()
        {
            A = Ui.Sprite(Ui.RootObject, "A", -100, 0, 100, 100, collider: true);
            B = Ui.Sprite(Ui.RootObject, "B", 100, 0, 100, 100, collider: true);
            A.SceneObject.AddComponent<MessageLog>().Log = Log;
            B.SceneObject.AddComponent<MessageLog>().Log = Log;
            UICamera.Pressed += (o, p) => Log.Add($"global.{(p ? "press" : "release")}({o?.Name})");
            UICamera.Clicked += o => Log.Add($"global.click({o?.Name})");
            // With the mouse off, hover messages do not mix into the touch logs. The mouse test
            // turns it back on.
            Ui.UiCamera.UseMouse = false;
        }

        public void Run(int frames) => Ui.Step(frames);
        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_tap_presses_selects_releases_and_clicks_in_that_order()
    {
        using var r = new Rig();
        r.Ui.Script.Then(f => f.TouchDown(1, UiScene.Pixel(-100, 0))).Then(f => f.TouchUp(1, UiScene.Pixel(-100, 0)));
        r.Run(3);
        Assert.Equal(new[] { "global.press(A)", "A.press", "A.select", "global.release(A)", "A.release", "global.click(A)", "A.click" }, r.Log);
    }

    [Fact]
    public void A_drag_onto_another_widget_ends_in_a_drop_and_no_click()
    {
        using var r = new Rig();
        // The 200 px path in 4 moves puts the finger at x = -50, 0, 50 and 100. That is A's edge,
        // the gap, B's edge and B's centre, which gives the order of dragout and dragover below.
        // Run gets a few frames more than the script uses.
        r.Ui.Script.Swipe(1, UiScene.Pixel(-100, 0), UiScene.Pixel(100, 0), moveFrames: 4);
        r.Run(8);
        var expected = new[]
        {
            "global.press(A)", "A.press", "A.select",
            "A.dragstart", "A.drag",              // 50 px: past the 40 px threshold
            "A.dragout", "A.drag",                // the finger leaves A (a button shows itself released)
            "B.dragover", "A.drag",               // and reaches B
            "A.drag",
            "B.dragout", "A.dragend", "global.release(A)", "A.release", "B.drop(A)",
        };
        Assert.Equal(expected, r.Log);
    }

    [Fact]
    public void A_small_wobble_still_clicks_and_two_quick_taps_double_click()
    {
        using var r = new Rig();
        var p = UiScene.Pixel(-100, 0);
        // The second TouchDown reuses finger 1 while it is still down, so it acts as a move of 10
        // px. That is below the 40 px drag threshold, so the tap still clicks. The second tap
        // follows at once and completes the double click.
        r.Ui.Script
            .Then(f => f.TouchDown(1, p)).Then(f => f.TouchDown(1, p + new Vector2(10, 0))).Then(f => f.TouchUp(1, p + new Vector2(10, 0)))
            .Then(f => f.TouchDown(1, p)).Then(f => f.TouchUp(1, p));
        r.Run(6);
        Assert.Equal(2, r.Log.Count(l => l == "A.click"));
        Assert.Single(r.Log, l => l == "A.doubleclick");
        Assert.DoesNotContain("A.dragstart", r.Log);
        // The double click is sent in addition to the second click and after it, so a handler for
        // both sees click, click, doubleclick.
        Assert.True(r.Log.IndexOf("A.doubleclick") > r.Log.LastIndexOf("A.click"));
    }

    [Fact]
    public void A_release_away_from_the_pressed_widget_does_not_click_unless_it_barely_moved()
    {
        using var r = new Rig();
        // The finger comes up 400 px across and 300 px up or down from the press, 500 px away and
        // off both widgets. A still gets its release, so a pressed widget is not left stuck, but
        // no click.
        r.Ui.Script.Then(f => f.TouchDown(1, UiScene.Pixel(-100, 0))).Then(f => f.TouchUp(1, UiScene.Pixel(300, 300)));
        r.Run(3);
        Assert.DoesNotContain("A.click", r.Log);
        Assert.Contains("A.release", r.Log);
    }

    [Fact]
    public void Taps_nobody_takes_go_to_the_fall_through_receiver_and_selection_moves()
    {
        using var r = new Rig();
        var fall = new SceneObject("Fall");
        fall.AddComponent<MessageLog>().Log = r.Log;
        // The point (400, 400) used below lies outside both widgets, so the second tap finds no
        // collider and is handed to this object. It also takes the selection, and A must be told
        // that it lost it before Fall is told that it gained it.
        UICamera.FallThrough = fall;
        r.Ui.Script
            .Then(f => f.TouchDown(1, UiScene.Pixel(-100, 0))).Then(f => f.TouchUp(1, UiScene.Pixel(-100, 0)))
            .Then(f => f.TouchDown(1, UiScene.Pixel(400, 400))).Then(f => f.TouchUp(1, UiScene.Pixel(400, 400)));
        r.Run(5);
        Assert.Contains("Fall.click", r.Log);
        Assert.True(r.Log.IndexOf("A.deselect") < r.Log.IndexOf("Fall.select"));
        Assert.Same(fall, UICamera.SelectedObject);
    }

    [Fact]
    public void The_mouse_hovers_scrolls_and_shows_tooltips()
    {
        using var r = new Rig();
        r.Ui.UiCamera.UseMouse = true;
        r.Ui.UiCamera.TooltipDelay = 0.1f;
        // The six idle frames let the pointer rest longer than the 0.1 tooltip delay. Moving on to
        // B then has to end both the hover and the tooltip on A.
        r.Ui.Script.Then(f => f.MovePointer(UiScene.Pixel(-100, 0))).Idle(6).Then(f => f.Scroll(1)).Then(f => f.MovePointer(UiScene.Pixel(100, 0)));
        r.Run(10);
        var a = r.Log.Where(l => l.StartsWith("A.")).ToArray();
        Assert.Equal(new[] { "A.hover", "A.tooltip", "A.scroll", "A.unhover", "A.untooltip" }, a);
        Assert.Contains("B.hover", r.Log);
    }

    [Fact]
    public void Cleared_touches_end_no_press_that_began_before()
    {
        using var r = new Rig();
        r.Ui.Script.Then(f => f.TouchDown(1, UiScene.Pixel(-100, 0))).Idle().Then(f => f.TouchUp(1, UiScene.Pixel(-100, 0)));
        // Two frames play the press and the idle step. The touches are cleared while the finger is
        // down, so the scripted release in the next run finds no press to finish.
        r.Run(2);
        UICamera.ClearTouches();
        r.Run(2);
        Assert.Contains("A.press", r.Log);
        Assert.DoesNotContain("A.release", r.Log);
        Assert.DoesNotContain("A.click", r.Log);
        Assert.Empty(UICamera.ActiveTouches);
    }

    [Fact]
    public void Force_is_read_only_while_the_switch_is_on_and_the_device_reports_pressure()
    {
        using var r = new Rig();
        Engine.Input.Frame.PressureSupported = true;
        // Starts at -1, a value no force reading here gives, so a press that was never reported
        // cannot pass for a force of 0.
        float seen = -1;
        UICamera.Pressed += (o, p) => { if (p) seen = UICamera.CurrentTouch!.Force; };
        // Force is pressure divided by the maximum, 2 / 4 = 0.5.
        r.Ui.Script.Then(f => f.TouchDown(1, UiScene.Pixel(-100, 0), pressure: 2f, maxPressure: 4f)).Then(f => f.TouchUp(1));
        r.Run(3);
        Assert.Equal(0.5f, seen, 4);

        UICamera.ForceTouchEnabled = false;
        Assert.False(UICamera.ForceTouchSupported());
        r.Ui.Script.Then(f => f.TouchDown(2, UiScene.Pixel(-100, 0), pressure: 2f, maxPressure: 4f)).Then(f => f.TouchUp(2));
        r.Run(3);
        // The same pressure now reads 0. The earlier 0.5 was overwritten, which shows that the
        // press itself still arrives with the switch off.
        Assert.Equal(0f, seen);
    }

    // Has the handler's method names but not its interfaces: the toolkit must not reach it.
    private sealed class LookAlike : Behaviour
    {
        public int Calls;
        public void OnClick() => Calls++;
        public void OnPress(bool pressed) => Calls++;
        public void OnKey(KeyCode key) => Calls++;
    }

    /// <summary>
    /// The interface methods are implemented explicitly, so they can be called only through
    /// IClickHandler and IPressHandler and not by name on the class.
    /// </summary>
    private sealed class Handler : Behaviour, IClickHandler, IPressHandler
    {
        public readonly List<string> Seen = new();
        void IClickHandler.OnClick() => Seen.Add("click");
        void IPressHandler.OnPress(bool pressed) => Seen.Add(pressed ? "press" : "release");
    }

    [Fact]
    public void Taps_reach_the_handler_interfaces_and_never_a_method_of_the_same_name()
    {
        using var r = new Rig();
        var handler = r.A.SceneObject.AddComponent<Handler>();
        var lookAlike = r.A.SceneObject.AddComponent<LookAlike>();
        var disabled = r.A.SceneObject.AddComponent<Handler>();
        disabled.Enabled = false;

        r.Ui.Script.Then(f => f.TouchDown(1, UiScene.Pixel(-100, 0))).Then(f => f.TouchUp(1, UiScene.Pixel(-100, 0)));
        r.Run(3);
        // Sends a click directly, without any input, and returns how many receivers it reached. It
        // runs after the tap, which is why Seen ends with two clicks.
        int sent = UIMessenger.Send<IClickHandler>(r.A.SceneObject, static h => h.OnClick());

        Assert.Equal(new[] { "press", "release", "click", "click" }, handler.Seen);
        Assert.Equal(0, lookAlike.Calls);
        Assert.Empty(disabled.Seen);
        Assert.Equal(2, sent); // the enabled handler and the log, not the look-alike nor the disabled one
    }

    private sealed class Thrower : Behaviour, IClickHandler
    {
        void IClickHandler.OnClick() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_handler_does_not_keep_the_message_from_the_others()
    {
        using var r = new Rig();
        var obj = r.B.SceneObject;
        obj.AddComponent<Thrower>();
        // Added after Thrower, so a send that stopped at the exception would leave Seen empty.
        var after = obj.AddComponent<Handler>();
        var logged = new List<string>();
        // MessageLogged is a static event, so the finally block unsubscribes even if the send
        // throws. Otherwise later tests would go on writing to this list.
        EngineLog.MessageLogged += Log;
        try
        {
            UIMessenger.Send<IClickHandler>(obj, static h => h.OnClick());
        }
        finally
        {
            EngineLog.MessageLogged -= Log;
        }
        Assert.Equal(new[] { "click" }, after.Seen);
        // The exception does not reach the caller of Send. It is reported through the engine log,
        // with its message kept.
        Assert.Contains(logged, m => m.Contains("boom"));

        void Log(string message, string trace, EngineLogLevel level) => logged.Add(message);
    }
}
