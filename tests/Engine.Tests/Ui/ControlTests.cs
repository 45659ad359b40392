/*
 * Runs UI controls through a UiScene the way a player would. A test builds its widgets, queues
 * input on ui.Script and calls ui.Step to play the frames, then reads the state of the controls.
 * Input must be queued before the steps that are to handle it, and one queued entry is one frame.
 * The second class checks layout instead: root height, anchors, panel changes and keeping things
 * inside a view. Tests that set a static hook clear it in a finally block, since it would
 * otherwise reach later tests.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ControlTests
{
    /// <summary>
    /// Down and up fall in two separate frames. The third step leaves one frame for what follows
    /// the release.
    /// </summary>
    private static void Tap(UiScene ui, Vector2 at)
    {
        ui.Script.Then(f => f.TouchDown(1, at)).Then(f => f.TouchUp(1, at));
        ui.Step(3);
    }

    [Fact]
    public void Toggles_of_a_group_exclude_each_other()
    {
        using var ui = new UiScene();
        // Turned off so that the scripted touches are the pointer under test.
        ui.UiCamera.UseMouse = false;
        // Builds a toggle with a collider to tap and a child sprite that shows its state. Both
        // toggles get group 3, which is what makes them exclude each other.
        UIToggle Make(string name, float x)
        {
            var s = ui.Sprite(ui.RootObject, name, x, 0, 50, 50, collider: true);
            var check = ui.Sprite(s.SceneObject, name + "Check", 0, 0, 20, 20, depth: 1);
            var t = s.SceneObject.AddComponent<UIToggle>();
            t.Group = 3;
            t.ActiveSprite = check;
            return t;
        }
        var a = Make("a", -100);
        var b = Make("b", 100);
        // Set before the first step, which is when the toggle takes up its starting state.
        a.StartsActive = true;
        ui.Step();
        var changes = new List<string>();
        // Added after the first step, so the list holds just what the taps cause. UIToggle.Current
        // is the toggle whose callback is running.
        b.OnChange.Add(new UICallback(() => changes.Add($"b={UIToggle.Current!.Value}")));
        Assert.True(a.Value);
        Assert.Same(a, UIToggle.GetActiveToggle(3));
        Tap(ui, UiScene.Pixel(100, 0));
        Assert.True(b.Value);
        Assert.False(a.Value);
        // The check sprite is hidden by its alpha, and the sprite object itself stays in place.
        Assert.Equal(0f, a.ActiveSprite!.Alpha);
        Assert.Equal(new[] { "b=True" }, changes);
        Tap(ui, UiScene.Pixel(100, 0)); // the one that is on stays on
        Assert.True(b.Value);
        // With this set, a tap may turn off the active toggle, which leaves the group with none.
        b.OptionCanBeNone = true;
        Tap(ui, UiScene.Pixel(100, 0));
        Assert.Null(UIToggle.GetActiveToggle(3));
    }

    [Fact]
    public void Text_input_validates_edits_at_the_caret_shows_its_placeholder_and_submits()
    {
        using var ui = new UiScene();
        var field = ui.Sprite(ui.RootObject, "field", 0, 0, 300, 50, collider: true);
        var label = ui.Widget<UILabel>(field.SceneObject, "text", 0, 0, 280, 40, depth: 1);
        var input = field.SceneObject.AddComponent<UIInput>();
        input.Label = label;
        input.DefaultText = "Enter a number";
        input.Validate = UIInput.Validation.Integer;
        input.CharacterLimit = 5;
        string? submitted = null;
        // UIInput.Current is read while the callback runs, to get the value as it stands at the
        // submit.
        input.OnSubmitted.Add(new UICallback(() => submitted = UIInput.Current!.Value));
        ui.Step();
        // The empty field lends its label the default text and the placeholder colour, while its
        // own value stays empty.
        Assert.Equal("Enter a number", label.Text);
        Assert.Equal(input.PlaceholderColor, label.Color);

        input.IsSelected = true;
        // "1a2-3" leaves "123", as the letter and the inner minus are refused. The arrow puts the
        // caret before the 3, 9 is typed and erased, and 8 gives "1283". Of the four sevens one
        // fits the limit of five, giving "12873", and the line break submits.
        ui.Script.TypeText("1a2-3").Then(f => f.Press(KeyCode.LeftArrow)).Then(f => f.Release(KeyCode.LeftArrow)).TypeText("9\b8").TypeText("7777\n");
        ui.Step(6);
        Assert.Equal("12873", input.Value);
        Assert.Equal("12873", label.Text);
        Assert.Equal("12873", submitted);

        // The callback decides in place of the integer rule: letters now get through, and the
        // character it returns is the one inserted.
        input.OnValidate = (text, pos, c) => char.ToUpperInvariant(c);
        input.Value = "";
        input.Insert("abc");
        Assert.Equal("ABC", input.Value);
        // Inserting over a selection replaces it, so the old text goes and "X" stands alone.
        input.SelectAll();
        input.Insert("x");
        Assert.Equal("X", input.Value);
    }

    [Fact]
    public void Text_input_steps_its_caret_and_deletes_at_the_key_repeat_of_a_held_key()
    {
        using var ui = new UiScene();
        var field = ui.Sprite(ui.RootObject, "field", 0, 0, 300, 50, collider: true);
        var input = field.SceneObject.AddComponent<UIInput>();
        input.Label = ui.Widget<UILabel>(field.SceneObject, "text", 0, 0, 280, 40, depth: 1);
        ui.Step();
        input.IsSelected = true;
        // "abcdef"; the left arrow held over two repeats (three steps left), "x" there; Delete held over one repeat (two
        // taken forward).
        ui.Script.TypeText("abcdef").Then(f => f.Press(KeyCode.LeftArrow)).Then(f => f.Repeat(KeyCode.LeftArrow)).Then(f => f.Repeat(KeyCode.LeftArrow))
            .Then(f => f.Release(KeyCode.LeftArrow)).TypeText("x")
            .Then(f => f.Press(KeyCode.Delete)).Then(f => f.Repeat(KeyCode.Delete)).Then(f => f.Release(KeyCode.Delete));
        // Nine frames are queued above, and the tenth step is one to spare.
        ui.Step(10);
        // The caret stands after "abc" when x goes in. Delete then takes d and e, one for the
        // press and one for the repeat, and leaves f.
        Assert.Equal("abcxf", input.Value);

        // The left arrow held over a long frame: pressed, then three repeats shown together with its release (three more
        // steps), "y" there.
        ui.Script.Then(f => f.Press(KeyCode.LeftArrow)).Then(f => f.Repeat(KeyCode.LeftArrow).Repeat(KeyCode.LeftArrow).Repeat(KeyCode.LeftArrow).Release(KeyCode.LeftArrow))
            .TypeText("y");
        ui.Step(10);
        // The caret stood after the x. One press and three repeats move it four places to the
        // front, so a repeat lost in the crowded frame would put the y further right.
        Assert.Equal("yabcxf", input.Value);
    }

    // The caret: a bar in the text's colour before the character the typing goes in front of, the line's height, shown for
    // half a second and hidden for half a second on the real clock, shown at once by each edit and move; none once the
    // field lets the keyboard go.
    [Fact]
    public void A_selected_field_draws_its_caret_where_the_typing_goes_blinking_and_an_unselected_one_none()
    {
        using var ui = new UiScene();
        var field = ui.Sprite(ui.RootObject, "field", 0, 0, 300, 50, collider: true);
        var label = ui.Widget<UILabel>(field.SceneObject, "text", 0, 0, 280, 40, depth: 1);
        label.FontSize = 30;
        label.Color = new Color(0.9f, 0.8f, 0.1f, 1f);
        var input = field.SceneObject.AddComponent<UIInput>();
        input.Label = label;
        ui.Step();
        // An index of -1 means that no caret is drawn.
        Assert.Equal(-1, label.CaretIndex);
        input.IsSelected = true;
        ui.Script.TypeText("abc");
        // The whole typed text is one frame, so a single step takes it in and puts the caret at
        // index 3.
        ui.Step();
        Assert.Equal(3, label.CaretIndex);
        Assert.Equal(label.Color, label.CaretColor);
        (float left, float right, float bottom, float top) = Caret(label);
        Assert.True(right - left >= 2f && right - left <= 3f, $"the caret is {right - left} wide");
        Assert.True(top - bottom >= 0.9f * label.FontSize, $"the caret is {top - bottom} high at a size of {label.FontSize}");
        // After the text: right of the last glyph's ink.
        float textRight = Glyphs(label).Max(g => g.Right);
        Assert.InRange((left + right) / 2f, textRight - 1f, textRight + 4f);

        // Shown for half a second from the edit, hidden for the next half, shown again.
        int half = (int)MathF.Round(UIInput.CaretBlinkSeconds / UiScene.Dt);
        // Counted from the edit, the checks fall at half - 2, half + 1 and 2 * half + 1 frames.
        // They keep off the exact moment of change, where rounding could tip the result.
        ui.Step(half - 2);
        Assert.Equal(3, label.CaretIndex);
        ui.Step(3);
        Assert.Equal(-1, label.CaretIndex);
        ui.Step(half);
        Assert.Equal(3, label.CaretIndex);

        // The left arrow: the caret moves between "b" and "c", shown at once wherever the blink stood.
        ui.Step(half);
        // The caret must be hidden here, or the next check could not tell that the arrow key
        // brings it back at once.
        Assert.Equal(-1, label.CaretIndex);
        ui.Script.PressAndRelease(KeyCode.LeftArrow);
        ui.Step();
        Assert.Equal(2, label.CaretIndex);
        var glyphs = Glyphs(label);
        float x = (Caret(label).Left + Caret(label).Right) / 2f;
        Assert.True(x > glyphs[1].Right - 1f && x < glyphs[2].Left + 1f, $"the caret at {x} is not between b ({glyphs[1].Right}) and c ({glyphs[2].Left})");

        // Emptied, it stands where the centred line starts: the field's middle.
        input.Value = "";
        // No step comes between, so setting the value has to update the label and its caret by
        // itself.
        Assert.Equal(0, label.CaretIndex);
        Assert.InRange((Caret(label).Left + Caret(label).Right) / 2f, -2f, 2f);

        input.IsSelected = false;
        Assert.Equal(-1, label.CaretIndex);
        // Runs through a whole blink, so a caret still blinking on an unselected field would have
        // changed state on the way.
        ui.Step(2 * half);
        Assert.Equal(-1, label.CaretIndex);
    }

    // The label's geometry as it is filled: its glyphs' quads in order, then the caret's, in the label's own units.
    private static List<(float Left, float Right, float Bottom, float Top)> Quads(UILabel label)
    {
        // Each quad is four vertices in a row, and its smallest and largest X and Y give the edges
        // whatever order the corners come in. The span is copied to an array because LINQ cannot
        // run over a span.
        var geometry = new UIGeometry();
        label.OnFill(geometry);
        var verts = geometry.Verts.AsSpan().ToArray();
        return [.. verts.Chunk(4).Select(q => (q.Min(v => v.X), q.Max(v => v.X), q.Min(v => v.Y), q.Max(v => v.Y)))];
    }

    /// <summary>
    /// Relies on the caret's quad being filled last. Call it only while the caret is shown:
    /// otherwise it returns the last glyph, or throws when there are no quads.
    /// </summary>
    private static (float Left, float Right, float Bottom, float Top) Caret(UILabel label) => Quads(label)[^1];

    private static List<(float Left, float Right, float Bottom, float Top)> Glyphs(UILabel label)
    {
        var quads = Quads(label);
        // Drops the last quad only when it belongs to the caret, so the result is the same with
        // the caret shown or hidden.
        return label.CaretIndex >= 0 ? quads[..^1] : quads;
    }

    [Fact]
    public void Key_bindings_press_and_click_their_widget_only_when_reachable()
    {
        using var ui = new UiScene();
        var button = ui.Sprite(ui.RootObject, "ok", 0, 0, 50, 50, collider: true);
        var log = new List<string>();
        button.SceneObject.AddComponent<MessageLog>().Log = log;
        var binding = button.SceneObject.AddComponent<UIKeyBinding>();
        binding.KeyCode = KeyCode.Escape;
        ui.Step();
        ui.Script.PressAndRelease(KeyCode.Escape);
        ui.Step(2);
        // The log may hold key messages too. They are left out, so the check is on the order of
        // press, release and click alone.
        Assert.Equal(new[] { "ok.press", "ok.release", "ok.click" }, log.Where(l => !l.Contains("key")));

        log.Clear();
        bool reachable = false;
        // The hook is static and applies to all key bindings, so it is cleared below even when a
        // check fails. The lambda reads the local variable anew at each call, which lets the test
        // switch it midway.
        UIKeyBinding.ReachabilityCheck = _ => reachable;
        try
        {
            ui.Script.PressAndRelease(KeyCode.Escape);
            ui.Step(2);
            Assert.DoesNotContain(log, l => l is "ok.press" or "ok.click");
            reachable = true;
            ui.Script.PressAndRelease(KeyCode.Escape);
            ui.Step(2);
            Assert.Contains("ok.click", log);
        }
        finally { UIKeyBinding.ReachabilityCheck = null; }
    }

    [Fact]
    public void Buttons_show_their_states_and_run_click_callbacks()
    {
        using var ui = new UiScene();
        ui.UiCamera.UseMouse = false;
        var s = ui.Sprite(ui.RootObject, "b", 0, 0, 80, 40, collider: true);
        var button = s.SceneObject.AddComponent<UIButton>();
        // With no fade time the colours can be checked right after one step.
        button.Duration = 0f;
        int clicks = 0;
        button.OnClicked.Add(new UICallback(() => clicks++));
        ui.Step();
        // Press and release are queued apart, with a step after each, so that the pressed state
        // can be seen before the click ends it.
        ui.Script.Then(f => f.TouchDown(1, UiScene.Pixel(0, 0)));
        ui.Step();
        Assert.Equal(UIButton.State.Pressed, button.CurrentState);
        Assert.Equal(button.PressedColor, s.Color);
        ui.Script.Then(f => f.TouchUp(1, UiScene.Pixel(0, 0)));
        ui.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(Color.White, s.Color);

        button.IsEnabled = false;
        // Disabling recolours the sprite at once, without a step.
        Assert.Equal(button.DisabledColor, s.Color);
        // The tap lands on the disabled button and must leave the count at 1.
        Tap(ui, UiScene.Pixel(0, 0));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Counts the calls it gets, as a stand-alone target on an object other than the one tapped.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public int Calls;
        public void Ping() => Calls++;
    }

    [Fact]
    public void Event_triggers_and_callbacks_call_methods_of_target_components()
    {
        using var ui = new UiScene();
        ui.UiCamera.UseMouse = false;
        var s = ui.Sprite(ui.RootObject, "t", 0, 0, 80, 40, collider: true);
        var trigger = s.SceneObject.AddComponent<UIEventTrigger>();
        var receiver = new SceneObject("receiver").AddComponent<Receiver>();
        trigger.OnClicked.Add(new UICallback(receiver, receiver.Ping));
        // The first tap runs this and the click callback, the second only the click, since a
        // one-shot callback is taken off the list once it has run.
        trigger.OnPressed.Add(new UICallback(receiver, receiver.Ping, oneShot: true));
        // Sits on the same object as the trigger, so both must hear each click and neither may
        // swallow it.
        var listener = UIEventListener.Get(s.SceneObject);
        int heard = 0;
        listener.OnClickEvent += _ => heard++;
        Tap(ui, UiScene.Pixel(0, 0));
        Tap(ui, UiScene.Pixel(0, 0));
        Assert.Equal(3, receiver.Calls); // two clicks and the one-shot press
        Assert.Equal(2, heard);
        Assert.Empty(trigger.OnPressed);
    }

    /// <summary>
    /// Adds nothing of its own, so the drop is handled by the base class as it stands.
    /// </summary>
    private sealed class Slot : UIDragDropSurface { }

    [Fact]
    public void Drag_and_drop_moves_an_item_onto_a_surface_or_back_home()
    {
        using var ui = new UiScene();
        ui.UiCamera.UseMouse = false;
        var home = UITools.AddChild(ui.RootObject, "home");
        var item = ui.Sprite(home, "item", -200, 0, 50, 50, depth: 5, collider: true);
        var dd = item.SceneObject.AddComponent<UIDragDropItem>();
        var slot = ui.Sprite(ui.RootObject, "slot", 200, 0, 100, 100, collider: true);
        slot.SceneObject.AddComponent<Slot>();
        ui.Step();

        // The swipe is spread over several frames: three steps in, the item is still being
        // dragged, and eight more bring the release.
        ui.Script.Swipe(1, UiScene.Pixel(-200, 0), UiScene.Pixel(200, 0), 8);
        ui.Step(3);
        Assert.True(dd.IsDragging);
        ui.Step(8);
        Assert.False(dd.IsDragging);
        // Dropping on a surface changes the item's parent in the scene, not just its position.
        Assert.Same(slot.Transform, item.Transform.Parent);
        TestMath.Near(UiScene.Pixel(200, 0), ui.ScreenOf(item), 1f);

        // The drag ends well outside the slot, which reaches 50 units from its centre at (200, 0).
        ui.Script.Swipe(2, UiScene.Pixel(200, 0), UiScene.Pixel(0, 300), 5);
        ui.Step(8);
        Assert.Same(slot.Transform, item.Transform.Parent); // nothing under the finger: back where it came from
        TestMath.Near(UiScene.Pixel(200, 0), ui.ScreenOf(item), 1f);

        dd.Restriction = UIDragDropItem.DragRestriction.PressAndHold;
        dd.PressAndHoldDelay = 0.1f;
        // The finger goes down and does not move, so holding alone must start the drag. The eight
        // frames have to outlast the delay of 0.1 seconds.
        ui.Script.Then(f => f.TouchDown(3, UiScene.Pixel(200, 0))).Idle(8);
        ui.Step(8);
        Assert.True(dd.IsDragging);
    }

    [Fact]
    public void Popup_list_opens_and_selects_an_item()
    {
        using var ui = new UiScene();
        ui.UiCamera.UseMouse = false;
        var s = ui.Sprite(ui.RootObject, "popup", 0, 200, 200, 40, collider: true);
        var popup = s.SceneObject.AddComponent<UIPopupList>();
        // The items must be there before the list is opened, since opening makes one label for
        // each.
        popup.Items.AddRange(new[] { "Sort by name", "Sort by level", "Sort by rarity" });
        var value = ui.Widget<UILabel>(s.SceneObject, "value", 0, 0, 180, 30, depth: 1);
        popup.ValueLabel = value;
        ui.Step();
        Tap(ui, UiScene.Pixel(0, 200));
        Assert.True(popup.IsOpen);
        Assert.Equal(3, popup.ItemLabels.Count);
        var second = popup.ItemLabels[1];
        // Taps where the label is drawn, so the test does not depend on how the open list is laid
        // out.
        Tap(ui, ui.ScreenOf(second));
        Assert.False(popup.IsOpen);
        Assert.Equal("Sort by level", popup.Value);
        Assert.Equal("Sort by level", value.Text);
    }

    [Fact]
    public void Localize_takes_its_key_from_the_label_and_follows_language_switches()
    {
        using var ui = new UiScene();
        var texts = new Dictionary<string, string> { ["btn_buy"] = "Buy", ["icon"] = "coin" };
        // An unknown key comes back as itself, so a missing translation shows its key.
        UILocalize.Lookup = k => texts.TryGetValue(k, out var t) ? t : k;
        try
        {
            var label = ui.Widget<UILabel>(ui.RootObject, "label", 0, 0, 100, 40);
            // The component added next is given no key, so it has to take this text as its key
            // before the translation overwrites it.
            label.Text = "btn_buy";
            var loc = label.SceneObject.AddComponent<UILocalize>();
            var sprite = ui.Sprite(ui.RootObject, "icon", 0, 0, 10, 10);
            sprite.SceneObject.AddComponent<UILocalize>().key = "icon";
            var field = ui.Sprite(ui.RootObject, "field", 0, 100, 100, 40);
            var fieldLabel = ui.Widget<UILabel>(field.SceneObject, "fl", 0, 0, 100, 40);
            // This label belongs to an input field. Its translation must become the field's
            // default text, or it would be lost when the field next writes its label.
            field.SceneObject.AddComponent<UIInput>().Label = fieldLabel;
            fieldLabel.SceneObject.AddComponent<UILocalize>().key = "btn_buy";
            ui.Step();
            Assert.True(loc.mStarted);
            Assert.Equal("btn_buy", loc.key);
            Assert.Equal("Buy", label.Text);
            // On a sprite the translation is used as the sprite's name, so a picture can differ by
            // language.
            Assert.Equal("coin", sprite.SpriteName);
            Assert.Equal("Buy", field.SceneObject.GetComponent<UIInput>()!.DefaultText);

            texts["btn_buy"] = "Kaufen";
            // Changing the table alone does nothing to the labels. The broadcast makes each
            // handler look its key up again.
            UIRoot.Broadcast<ILocalizeHandler>(static h => h.OnLocalize());
            Assert.Equal("Kaufen", label.Text);
            texts["btn_buy"] = "Купить";
            // No broadcast is sent this time: switching the object off and on must be enough to
            // fetch the new text.
            label.SceneObject.SetActive(false);
            label.SceneObject.SetActive(true);
            Assert.Equal("Купить", label.Text);
        }
        finally { UILocalize.Lookup = null; }
    }

    [Fact]
    public void Progress_bars_fill_their_sprite_or_stretch_their_widget()
    {
        using var ui = new UiScene();
        var barObj = UITools.AddChild(ui.RootObject, "bar");
        var bar = barObj.AddComponent<UIProgressBar>();
        var fill = ui.Sprite(barObj, "fill", 0, 0, 200, 20);
        // A filled sprite shows the value through its fill amount and keeps its size. A plain one,
        // as below, is resized.
        fill.Type = SpriteType.Filled;
        bar.Foreground = fill;
        bar.Value = 0.25f;
        Assert.Equal(0.25f, fill.FillAmount);
        Assert.Equal(FillDirection.Horizontal, fill.FillDirection);

        var bg = ui.Sprite(barObj, "bg", 0, 100, 200, 20);
        var plain = ui.Sprite(barObj, "plain", 0, 100, 10, 20, depth: 1);
        var second = UITools.AddChild(ui.RootObject, "bar2").AddComponent<UIProgressBar>();
        second.Background = bg;
        second.Foreground = plain;
        plain.Transform.SetParent(barObj.Transform, true);
        second.Value = 0.5f;
        // Half of the background's 200 units.
        Assert.Equal(100, plain.Width);
        // The background runs from -100 to 100, so a half that grows from the left edge runs from
        // -100 to 0 and has its middle at -50.
        TestMath.Near(UiScene.Pixel(-50, 100), ui.ScreenOf(plain), 0.6f);
        second.NumberOfSteps = 5;
        second.Value = 0.3f;
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1, and 0.3 goes to the nearest, 0.25.
        Assert.Equal(0.25f, second.Value);
    }
}

public class RootAndPlacementTests
{
    /// <summary>
    /// Constrained uses the manual height on every screen. Flexible uses the screen's own height
    /// held between 800 and 2048, so 720 gives 800 and 3000 gives 2048. ConstrainedOnMobiles acts
    /// as flexible until the platform is a mobile one.
    /// </summary>
    [Theory]
    [InlineData(UIRoot.Scaling.Constrained, 720, 2048, 2048)]
    [InlineData(UIRoot.Scaling.Constrained, 1440, 2048, 2048)]
    [InlineData(UIRoot.Scaling.Flexible, 720, 2048, 800)]
    [InlineData(UIRoot.Scaling.Flexible, 1200, 2048, 1200)]
    [InlineData(UIRoot.Scaling.Flexible, 3000, 2048, 2048)]
    [InlineData(UIRoot.Scaling.ConstrainedOnMobiles, 720, 2048, 800)]
    public void Root_height_and_pixel_size_adjustment(UIRoot.Scaling scaling, int screenHeight, int manual, int expected)
    {
        using var ui = new UiScene();
        Screen.SetSize(screenHeight * 16 / 9, screenHeight);
        ui.Root.ScalingStyle = scaling;
        ui.Root.ManualHeight = manual;
        ui.Root.MinimumHeight = 800;
        ui.Root.MaximumHeight = 2048;
        Assert.Equal(expected, ui.Root.ActiveHeight);
        // The adjustment is the number of units to one pixel: 800 units on 720 pixels give about
        // 1.11.
        Assert.Equal(expected / (float)screenHeight, ui.Root.PixelSizeAdjustment, 4);
        ui.Step();
        // The root is scaled so that its full height always spans two world units, whatever the
        // number of units in it.
        Assert.Equal(2f / expected, ui.Root.Transform.LocalScale.Y, 6);
        UIRoot.IsMobilePlatform = true;
        // On a mobile platform the same root goes from 800 to the manual 2048.
        if (scaling == UIRoot.Scaling.ConstrainedOnMobiles) Assert.Equal(manual, ui.Root.ActiveHeight);
    }

    // The desktop's flexible root with a design area 1422 wide by 800 high: one unit per pixel between 800 and 2048
    // high, but never narrower than 1422, so a window of another shape is laid out taller. Expected heights by hand:
    // 1280x800 is 1.6 wide, 1422 / 1.6 = 888.75 -> 889; a 4:3 window 1422 * 3 / 4 = 1066.5 -> 1067; a tall window
    // 1000x1600, 1422 / 0.625 = 2275.2 -> 2276 past the maximum height; the wide and 16:9 windows keep their own. On a
    // scaled desktop a unit is one of the desktop's (scale pixels): a window of the same size in them is laid out the
    // same, 2560x1440 at 2 as 1280x720 at 1, 3840x2160 at 2 as 1920x1080, 1920x1080 at 1.5 as 1280x720.
    [Theory]
    [InlineData(1280, 720, 1f, 800)]
    [InlineData(1280, 800, 1f, 889)]
    [InlineData(1440, 900, 1f, 900)]
    [InlineData(1024, 768, 1f, 1067)]
    [InlineData(800, 600, 1f, 1067)]
    [InlineData(2560, 1080, 1f, 1080)]
    [InlineData(1920, 1080, 1f, 1080)]
    [InlineData(3840, 2160, 1f, 2048)]
    [InlineData(1000, 1600, 1f, 2276)]
    [InlineData(2560, 1440, 2f, 800)]
    [InlineData(2560, 1600, 2f, 889)]
    [InlineData(3840, 2160, 2f, 1080)]
    [InlineData(1920, 1080, 1.5f, 800)]
    [InlineData(1600, 1200, 2f, 1067)]
    public void A_flexible_root_keeps_its_design_area_inside_every_window_and_anchors_at_the_edges(int width, int height, float scale, int expected)
    {
        using var ui = new UiScene(width, height);
        Screen.SetScale(scale);
        ui.Root.ScalingStyle = UIRoot.Scaling.Flexible;
        ui.Root.MinimumHeight = 800;
        ui.Root.MaximumHeight = 2048;
        ui.Root.MinimumWidth = 1422;
        var corner = ui.Widget<UIWidget>(ui.RootObject, "corner", 0, 0, 40, 40);
        // The second argument is the place across the target, 0 for left or bottom and 1 for right
        // or top, and the third is an offset in units. A negative offset from 1 therefore points
        // inwards.
        corner.RightAnchor.Set(ui.Camera.Transform, 1f, -10f);
        corner.TopAnchor.Set(ui.Camera.Transform, 1f, -10f);
        var foot = ui.Widget<UIWidget>(ui.RootObject, "foot", 0, 0, 40, 40);
        foot.LeftAnchor.Set(ui.Camera.Transform, 0f, 10f);
        foot.BottomAnchor.Set(ui.Camera.Transform, 0f, 10f);
        ui.Step();

        Assert.Equal(expected, ui.Root.ActiveHeight);
        // Pixels to one root unit: a window 1440 high laid out as 800 units has 1.8, so a margin
        // of 10 units is 18 pixels.
        float pixels = height / (float)expected;
        // The design area's corners, in root units from the middle, stand on the window (within a pixel's rounding).
        foreach (var (x, y) in new[] { (-711f, -400f), (711f, 400f) })
        {
            // Goes from root units to world space by the root's transform, then to pixels by the
            // camera.
            var p = ui.ScreenOf(ui.RootObject.Transform.TransformPoint(new Vector3(x, y, 0)));
            Assert.InRange(p.X, -0.01f, width + 0.01f);
            Assert.InRange(p.Y, -0.01f, height + 0.01f);
        }
        // The view is the design area's width or its height, whichever side is the tighter; the other has the room.
        Assert.True(Math.Abs(expected - Math.Max(800, Math.Min(height / scale, 2048))) < 1 || Math.Abs(expected * width / (float)height - 1422) < 2,
            $"a view {expected * width / (float)height:0.#} wide, {expected} high");
        // Widgets anchored 10 units in from an edge stand 10 units (scaled to pixels) in from the window's edge.
        TestMath.Near(new Vector2(width - 10 * pixels, height - 10 * pixels), ui.ScreenOf(corner.WorldCorners[2]), 0.05f);
        // Corner 0 is the bottom left and corner 2 the top right, so the two widgets between them
        // test all four edges.
        TestMath.Near(new Vector2(10 * pixels, 10 * pixels), ui.ScreenOf(foot.WorldCorners[0]), 0.05f);
    }

    // A letterboxed view (a screen taller than the shape shown in full, its camera's viewport cut to 11:20) keeps the
    // design area across the viewport, not the screen: 800x1600 is cut to 800 by 800 * 20 / 11 = 1454.5 pixels, and
    // 1422 / 0.55 = 2585.45 -> 2586 units high.
    [Fact]
    public void A_letterboxed_view_keeps_the_design_area_across_its_viewport()
    {
        using var ui = new UiScene(800, 1600);
        ui.Root.ScalingStyle = UIRoot.Scaling.Flexible;
        ui.Root.MinimumHeight = 800;
        ui.Root.MaximumHeight = 2048;
        ui.Root.MinimumWidth = 1422;
        // The viewport is to be 0.55 wide to 1 high on a screen of 0.5, so its height is cut by
        // 1.1 to about 0.909 of the screen. The rest is split evenly above and below.
        float cut = 0.55f / 0.5f;
        ui.Camera.Rect = new Rect(0, (1f - 1f / cut) / 2f, 1, 1f / cut);
        ui.Step();
        Assert.Equal(2586, ui.Root.ActiveHeight);
        // Without the bound the same screen is one unit per pixel, the design area cut at both sides.
        ui.Root.MinimumWidth = 0;
        // The height is read without a step, so it follows the new bound at once.
        Assert.Equal(1600, ui.Root.ActiveHeight);
    }

    [Fact]
    public void A_widget_moved_under_another_panel_draws_through_it()
    {
        using var ui = new UiScene();
        var a = ui.Panel(ui.RootObject, "a", 1);
        var b = ui.Panel(ui.RootObject, "b", 2);
        var s = ui.Sprite(a.SceneObject, "s", 0, 0, 10, 10);
        Assert.Same(a, s.Panel);
        s.Transform.SetParent(b.Transform, true);
        // Tells the widget to look for its panel again after the move, and the checks below rely
        // on it.
        s.ParentHasChanged();
        Assert.Same(b, s.Panel);
        Assert.DoesNotContain(s, a.Widgets);
        // Single also proves that no batch is left behind for the old panel.
        Assert.Same(b, ui.UiCamera.DrawList.Batches.Single().Panel);
    }

    [Fact]
    public void Overlay_puts_a_ui_object_over_a_world_point()
    {
        using var ui = new UiScene();
        var worldCamObj = new SceneObject("world camera");
        var worldCam = worldCamObj.AddComponent<Camera>();
        worldCam.Orthographic = true;
        // This is half the height of the view, so the camera sees 20 units from top to bottom.
        worldCam.OrthographicSize = 10;
        worldCam.CullingMask = 1;
        worldCamObj.Transform.Position = new Vector3(0, 0, -10);
        var marker = ui.Sprite(ui.RootObject, "marker", 0, 0, 10, 10);
        UITools.OverlayPosition(marker.Transform, new Vector3(5, -5, 0), worldCam, ui.Camera);
        // (5, -5) seen by a camera 20 high at the centre is at 75 % across, 25 % up.
        TestMath.Near(new Vector2(750, 250), ui.ScreenOf(marker.Transform.Position), 0.01f);
    }

    [Fact]
    public void Rect_constraint_keeps_a_tooltip_on_screen_and_panels_constrain_their_content()
    {
        using var ui = new UiScene();
        // The screen reaches 500 units from the middle. A tip 100 wide at 480 would end at 530, so
        // it has to move to 450.
        var tip = ui.Sprite(ui.RootObject, "tip", 480, 0, 100, 40);
        tip.SceneObject.AddComponent<UIRectConstraint>();
        ui.Step();
        TestMath.Near(UiScene.Pixel(450, 0), ui.ScreenOf(tip), 0.01f);

        // The clip area is given as centre and size, so it runs from -100 to 100 both ways.
        var panel = ui.Panel(ui.RootObject, "p", 1, clip: new Vector4(0, 0, 200, 200));
        var content = UITools.AddChild(panel.SceneObject, "content");
        ui.Sprite(content, "c", 150, 0, 50, 50);
        Assert.True(panel.ConstrainTargetToBounds(content.Transform, immediate: true));
        // The sprite covers 125 to 175 across, and a shift of -75 brings its right edge to the
        // clip's edge at 100.
        TestMath.Near(new Vector3(-75, 0, 0), content.Transform.LocalPosition, 0.01f);
        // Now that the content fits, nothing is moved and the result is false.
        Assert.False(panel.ConstrainTargetToBounds(content.Transform, immediate: true));
    }
}
