/*
 * Checks small interface widgets on scenes built in code: buttons, tabs, toggle groups, number
 * tweens, curves, labels and animations. A test adds the component to an object, sets its fields,
 * then sends a message, calls a method or steps some frames, and reads the sprite, text, colour or
 * speed that results. Some widgets take their settings when their object is activated, so they are
 * put together on an inactive object. A few tests change static state, such as the time scale or
 * the audio source, and set it again before they end.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

public class ButtonAnimatorTests
{
    /// <summary>
    /// A button with three sprites and an engine animator, ready for use. Disposing it disposes the
    /// scene that holds its atlas and captured logs.
    /// </summary>
    private sealed class Button : IDisposable
    {
        public readonly AssetScene Scene = new();
        public readonly UIAtlasedSprite Sprite;
        public readonly UIButtonAnimator Animator;
        public readonly Animator Engine;

        public Button()
        {
            Scene.Atlas("CommonAtlas", AssetScene.Sprite("btn", 8, 8), AssetScene.Sprite("btn_off", 8, 8), AssetScene.Sprite("btn_down", 8, 8));
            var obj = new SceneObject("button");
            obj.SetActive(false);
            Sprite = obj.AddComponent<UIAtlasedSprite>();
            Sprite.SetAtlasName("CommonAtlas");
            Sprite.SetSpriteName("btn");
            var controller = new AnimatorController();
            // The engine animator gets the four triggers the button fires, so Fired can read them
            // back by name.
            foreach (string t in new[] { "Normal", "Highlighted", "Pressed", "Disabled" }) controller.AddParameter(t, AnimatorParameterType.Trigger);
            Engine = obj.AddComponent<Animator>();
            Engine.Controller = controller;
            Animator = obj.AddComponent<UIButtonAnimator>();
            Animator.SpriteState.DisabledSprite = "btn_off";
            Animator.SpriteState.PressedSprite = "btn_down";
            // Activation comes last, once the sprite and the controller are in place: the button
            // picks up "btn" as its normal sprite from the sprite component, as no line here sets
            // it on the button.
            obj.SetActive(true);
        }

        /// <summary>
        /// Lists the triggers set at this moment and not a history. After a press and a release
        /// only Normal is left, although the test resets nothing in between.
        /// </summary>
        public string[] Fired => [.. new[] { "Normal", "Highlighted", "Pressed", "Disabled" }.Where(Engine.GetTrigger)];

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Switching_a_button_off_and_on_shows_its_disabled_and_normal_looks_once_each()
    {
        using var b = new Button();
        Assert.Equal("btn", b.Animator.SpriteState.NormalSprite);
        b.Animator.Active = false;
        Assert.Equal("btn_off", b.Sprite.SpriteName);
        Assert.Equal(["Disabled"], b.Fired);
        // Clears the trigger by hand so that a second firing would show. Setting Active to false
        // again must then leave the list empty.
        b.Engine.ResetTrigger("Disabled");
        b.Animator.Active = false;
        Assert.Empty(b.Fired);
        b.Animator.Active = true;
        Assert.Equal("btn", b.Sprite.SpriteName);
        Assert.Equal(["Normal"], b.Fired);
    }

    [Fact]
    public void An_inactive_button_ignores_presses_and_shows_its_disabled_look_when_enabled_again()
    {
        using var b = new Button();
        b.Animator.Active = false;
        // Plants a name the button would not set itself, so any reaction to the press would
        // overwrite it and show.
        b.Sprite.SetSpriteName("something_else");
        UIMessenger.Send<IPressHandler, bool>(b.Animator.SceneObject, true, static (h, p) => h.OnPress(p));
        Assert.Equal("something_else", b.Sprite.SpriteName);
        // Turning the object off and on makes the button apply its look afresh, and as it is still
        // inactive that is the disabled sprite.
        b.Animator.SceneObject.SetActive(false);
        b.Animator.SceneObject.SetActive(true);
        Assert.Equal("btn_off", b.Sprite.SpriteName);
    }

    [Fact]
    public void A_press_shows_the_pressed_look_and_the_release_the_normal_one()
    {
        using var b = new Button();
        // The press goes through the messenger to the handler interface, the same entry for press
        // (true) and release (false).
        UIMessenger.Send<IPressHandler, bool>(b.Animator.SceneObject, true, static (h, p) => h.OnPress(p));
        Assert.Equal("btn_down", b.Sprite.SpriteName);
        Assert.Equal(["Pressed"], b.Fired);
        UIMessenger.Send<IPressHandler, bool>(b.Animator.SceneObject, false, static (h, p) => h.OnPress(p));
        Assert.Equal("btn", b.Sprite.SpriteName);
        Assert.Equal(["Normal"], b.Fired);
    }

    [Fact]
    public void A_click_plays_the_buttons_sound_and_an_unknown_clip_is_reported()
    {
        using var b = new Button();
        Library library = TemplateGenerator.CreateLibrary();
        // The list holds one clip only, so the first click can find its sound and "ui_click_99"
        // cannot be found.
        library.uiAudioClips = [SoundGenerator.Make("ui_click_1")!];
        Ui.UiAudioSource = new SceneObject("ui audio").AddComponent<AudioSource>();
        UIMessenger.Send<IClickHandler>(b.Animator.SceneObject, static h => h.OnClick());
        Assert.Equal(1, Ui.UiAudioSource.OneShotCount);
        b.Animator.Sound = "ui_click_99";
        UIMessenger.Send<IClickHandler>(b.Animator.SceneObject, static h => h.OnClick());
        Assert.Contains(b.Scene.Texts.Warnings(LogChannels.UI), l => l.Contains("audio clip [ui_click_99] wasn't found", StringComparison.Ordinal));
        // With sound switched off nothing plays and nothing is reported.
        Options.SetSoundEnabled(false);
        b.Animator.Sound = "ui_click_1";
        UIMessenger.Send<IClickHandler>(b.Animator.SceneObject, static h => h.OnClick());
        // The clip exists again, so only the sound option holds it back: the count stays at the
        // one play from the first click.
        Assert.Equal(1, Ui.UiAudioSource.OneShotCount);
        // The audio source is static, so it is cleared to keep later tests from playing into this
        // scene's object.
        Ui.UiAudioSource = null;
    }

    [Fact]
    public void A_button_controller_colours_its_labels_by_state_and_hides_its_content_while_disabled()
    {
        using var scene = new AssetScene();
        var obj = new SceneObject("b");
        UIButtonController controller = obj.AddComponent<UIButtonController>();
        UILabel label = obj.AddChild("l").AddComponent<UILabel>();
        label.Color = Color.White;
        SceneObject content = obj.AddChild("content");
        controller._labels = [label];
        controller._content = [content];
        // Content is hidden only with this flag set and only in the disabled state: the alert
        // state below brings it back.
        controller._hideOnDisable = true;
        controller.SetState(UIButtonController.ButtonState.Normal);
        Assert.Equal(Color.White, label.Color);
        controller.SetState(UIButtonController.ButtonState.Disable);
        Assert.Equal(UIButtonController.DisableColor, label.Color);
        Assert.False(content.ActiveSelf);
        controller.SetState(UIButtonController.ButtonState.Alert);
        Assert.Equal(UIButtonController.AlertColor, label.Color);
        Assert.True(content.ActiveSelf);
    }
}

public class TabAndToggleTests
{
    /// <summary>
    /// Builds a group of tabs with an overlay and an unread marker each. The object stays inactive
    /// until the list is full, so the group sees its tabs when it is activated.
    /// </summary>
    private static UITabGroupView Group(int count)
    {
        var obj = new SceneObject("tabs");
        obj.SetActive(false);
        UITabGroupView group = obj.AddComponent<UITabGroupView>();
        for (int i = 0; i < count; i++)
        {
            SceneObject tabObj = obj.AddChild("tab" + i);
            UITabView tab = tabObj.AddComponent<UITabView>();
            tab.selectionOverlay = tabObj.AddChild("overlay");
            tab.unreadMarker = tabObj.AddChild("unread");
            group.tabViews.Add(tab);
        }
        obj.SetActive(true);
        return group;
    }

    [Fact]
    public void Clicking_a_tab_reports_its_index_and_the_selected_tab_raises_nothing()
    {
        using var world = new AssetScene();
        UITabGroupView group = Group(3);
        var picked = new List<int>();
        // The handler selects the reported tab itself. That makes tab 2 the selected one by its
        // second click, which is why that click adds nothing to the list.
        group.OnTabSelectEvent += (g, i) => { picked.Add(i); g.SetSelected(i); };
        group.tabViews[2].OnClick();
        group.tabViews[2].OnClick();
        group.tabViews[0].OnClick();
        Assert.Equal([2, 0], picked);
        Assert.True(group.tabViews[0].selectionOverlay!.ActiveSelf);
        Assert.False(group.tabViews[2].selectionOverlay!.ActiveSelf);
        group.InputLocked = true;
        // Tab 1 is not selected and would report its index, so only the input lock explains the
        // unchanged list.
        group.tabViews[1].OnClick();
        Assert.Equal([2, 0], picked);
    }

    [Fact]
    public void Unread_markers_follow_the_count_and_an_index_past_the_tabs_is_refused()
    {
        using var world = new AssetScene();
        UITabGroupView group = Group(2);
        group.SetUnreadCount(1, 3);
        Assert.True(group.tabViews[1].unreadMarker!.ActiveSelf);
        group.SetUnreadCount(1, 0);
        Assert.False(group.tabViews[1].unreadMarker!.ActiveSelf);
        // With two tabs the valid indexes are 0 and 1, so 2 is the first one refused. The throw
        // names the argument instead of passing the index on to the list.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => group.SetUnread(2, true));
        Assert.Equal("index", e.ParamName);
    }

    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(5, new[] { true, true, true })]
    public void Show_first_shows_that_many_items(int count, bool[] shown)
    {
        using var world = new AssetScene();
        var group = new SceneObject("g").AddComponent<UIToggleChildGroup>();
        for (int i = 0; i < 3; i++) group.items.Add(new SceneObject("i" + i));
        // A count above the number of items is allowed: five shows the three there are.
        group.ShowFirst(count);
        Assert.Equal(shown, group.items.Select(o => o.ActiveSelf));
        // Index 7 matches no item, so ShowOne hides the lot and does not throw.
        group.ShowOne(7);
        Assert.All(group.items, o => Assert.False(o.ActiveSelf));
    }
}

public class SmallWidgetTests
{
    [Fact]
    public void A_number_tween_counts_down_truncating_toward_zero()
    {
        using var scene = new AssetScene();
        var obj = new SceneObject("n");
        UILabel label = obj.AddComponent<UILabel>();
        NumberTween tween = obj.AddComponent<NumberTween>();
        tween.CurrentValue = 10;
        tween.TargetValue = 0;
        tween.Reset();
        var shown = new List<string>();
        // The test sets the progress itself and steps one frame to refresh the text. At 0.01 the
        // value is 9.9 and shows 9, at 0.11 it is 8.9 and shows 8; rounding would give 10 and 9.
        foreach (float t in new[] { 0f, 0.01f, 0.11f, 1f })
        {
            tween.time = t;
            scene.Frames(1, 0.02f);
            shown.Add(label.Text);
        }
        Assert.Equal(["10", "9", "8", "0"], shown);
    }

    [Fact]
    public void A_self_driven_number_tween_reaches_its_target_after_its_duration()
    {
        using var scene = new AssetScene();
        var obj = new SceneObject("n");
        UILabel label = obj.AddComponent<UILabel>();
        NumberTween tween = obj.AddComponent<NumberTween>();
        tween.CurrentValue = 0;
        tween.TargetValue = 100;
        tween.Duration = 0.5f;
        tween.AutoUpdate = true;
        tween.Reset();
        // Ten frames of 0.02 are 0.2 of the 0.5 seconds, about 40 of 100. The range leaves room
        // for a frame more or less.
        scene.Frames(10, 0.02f);
        Assert.InRange(int.Parse(label.Text, CultureInfo.InvariantCulture), 30, 50);
        // Now 0.8 seconds have passed, beyond the duration, so this also shows that the number
        // stops at its target.
        scene.Frames(30, 0.02f);
        Assert.Equal("100", label.Text);
    }

    [Fact]
    public void A_curve_with_its_control_points_on_the_line_moves_along_it()
    {
        using var scene = new AssetScene();
        TweenPositionBezier tween = new SceneObject("b").AddComponent<TweenPositionBezier>();
        tween.From = Vector3.Zero;
        tween.To = new Vector3(30, 0, 0);
        tween.point0 = new Vector3(10, 0, 0);
        tween.point1 = new Vector3(20, 0, 0);
        Assert.Equal(Vector3.Zero, tween.Sample(0f));
        Assert.Equal(new Vector3(30, 0, 0), tween.Sample(1f));
        // Control points at one and two thirds of the line make the cubic curve run evenly: at 0.3
        // the terms are 4.41 + 3.78 + 0.81 = 9, which is 0.3 of 30.
        Vector3 mid = tween.Sample(0.3f);
        Assert.Equal(9f, mid.X, 4);
        Assert.Equal(0f, mid.Y);
    }

    [Fact]
    public void Desaturating_turns_a_tinted_sprite_grey_and_keeps_a_white_one_white()
    {
        using var scene = new AssetScene();
        UISprite white = new SceneObject("w").AddComponent<UISprite>();
        UISprite tinted = new SceneObject("t").AddComponent<UISprite>();
        tinted.Color = new Color(1f, 0.2f, 0.2f);
        Desaturator dw = white.SceneObject.AddComponent<Desaturator>();
        Desaturator dt = tinted.SceneObject.AddComponent<Desaturator>();
        dw.grayShader = dt.grayShader = ShaderNames.Grayscale;
        dw.Desaturate(true);
        dt.Desaturate(true);
        // White is exempt from darkening, while the tinted sprite gets the shared dark colour in
        // place of its own.
        Assert.Equal(Color.White, white.Color);
        Assert.Equal(UiUtils.DarkenColor, tinted.Color);
        Assert.Equal(ShaderNames.Grayscale, tinted.Shader);
        dt.Desaturate(false);
        Assert.Equal(UIShaders.Default, tinted.Shader);
        // Switching back restores the default shader but not the tint, so code that needs the old
        // colour has to keep it.
        Assert.Equal(UiUtils.DarkenColor, tinted.Color);
    }

    [Fact]
    public void A_label_wider_than_its_limit_is_shortened_and_ends_in_two_dots()
    {
        using var ui = new GameUiScene();
        UILabel label = ui.Label("long");
        // Lets the label grow as wide as its text, so the limit of 100 is what shortens it and not
        // the label's own overflow handling.
        label.Overflow = LabelOverflow.ResizeFreely;
        const string caption = "A rather long caption that does not fit";
        label.Text = caption;
        UILabelMaxWidth limit = label.SceneObject.AddComponent<UILabelMaxWidth>();
        limit._targetLabel = label;
        limit._maxWidth = 100f;
        ui.Step();
        string shortened = label.ProcessedText;
        Assert.EndsWith("..", shortened);
        Assert.StartsWith(shortened[..^2], caption);
        Assert.True(label.PrintedSize.X <= 100f, $"{label.PrintedSize.X} wide");
        // Only the processed text is cut. The caption stays whole in Text, so it can be shortened
        // again from the full wording.
        Assert.Equal(caption, label.Text);
        // A second frame must give the same result: the shortened text is not taken as input and
        // cut once more.
        ui.Step();
        Assert.Equal(shortened, label.ProcessedText);

        // An Arabic text set later is cut where it ends as it is read: its first letter kept at the right, the dots on the left.
        string arabic = string.Concat(Enumerable.Repeat(JoinedWords.Nabil, 10));
        label.Text = arabic;
        ui.Step();
        string drawn = JoinedWords.Visible(label.ProcessedText);
        // Without the two dots at least two letters are left and at least one is gone, so neither
        // an empty nor an uncut text passes.
        Assert.InRange(drawn.Length - 2, 2, arabic.Length - 1);
        Assert.Equal(JoinedWords.Hex(".." + JoinedWords.Drawn(arabic, drawn.Length - 2)), JoinedWords.Hex(drawn));
        Assert.True(label.PrintedSize.X <= 100f, $"{label.PrintedSize.X} wide");
    }

    [Fact]
    public void A_resizable_label_renders_at_the_screens_height_and_keeps_its_layout_size()
    {
        using var ui = new GameUiScene(1024, 1024);
        var obj = UITools.AddChild(ui.Root.SceneObject, "r");
        obj.SetActive(false);
        UIResizableLabel label = obj.AddComponent<UIResizableLabel>();
        // The size is set while the object is inactive, so the label already has it when it
        // starts.
        label._fontSize = 40;
        obj.SetActive(true);
        // On this screen the font renders at half the wanted size and the scale makes up for it:
        // 20 × 2 = 40.
        Assert.Equal(20, label.FontSize);
        Assert.Equal(new Vector3(2f, 2f, 2f), label.Transform.LocalScale);
    }

    [Fact]
    public void An_unscaled_time_animation_plays_at_the_inverse_of_the_time_scale()
    {
        using var scene = new AssetScene();
        var obj = new SceneObject("a");
        Engine.Animation animation = obj.AddComponent<Engine.Animation>();
        var clip = new AnimationClip("idle") { Length = 2f, WrapMode = WrapMode.Loop };
        animation.AddClip(clip);
        animation.Clip = clip;
        animation.Play();
        obj.AddComponent<UnscaledTimeAnimation>().Animation = animation;
        Time.TimeScale = 2f;
        scene.Frames(2, 0.02f);
        // Speed times time scale must stay 1, so a scale of 2 gives 0.5. The scale was changed
        // after the animation began, so the component has to follow it while running.
        Assert.Equal(0.5f, animation["idle"]!.Speed);
        // The time scale is static and would speed up the frames of later tests if left at 2.
        Time.TimeScale = 1f;
    }
}
