using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Tutorial;

/// <summary>
/// The tutorial overlay: messages alternate their side, waits end on a click, a predicate or at
/// once for an id no element carries, lifted objects go back where they were, and the registry
/// keeps the first element of an id.
/// </summary>
public sealed class TutorialOverlayTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public TutorialOverlayTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
    }

    public void Dispose() => _fx.Dispose();

    private static TutorialUi Overlay => Ui.Require<TutorialUi>();

    private static int Frames(IEnumerator routine, int limit = 10)
    {
        IEnumerator wrapped = ScenarioController.Wrap(routine);
        int frames = 0;
        while (wrapped.MoveNext())
        {
            if (++frames > limit) break;
        }
        return frames;
    }

    [Fact]
    public void Messages_alternate_between_the_table_places_and_their_mirror()
    {
        TutorialMessage message = Overlay.Message!;
        float height = message.HeightScale;
        Overlay.ShowMessage(SecondBattleScenario.Keys.Intro, TMAlign.HalfTop, false);
        bool firstMirrored = message.AvatarPosition.X > 0;
        Vector3 first = message.BubblePosition;
        Overlay.ShowMessage(SecondBattleScenario.Keys.TapPoint, TMAlign.HalfTop, true);
        Vector3 second = message.BubblePosition;
        Overlay.ShowMessage(SecondBattleScenario.Keys.Attack, TMAlign.Center, false);
        Vector3 third = message.BubblePosition;

        // HalfTop is (149, 603) for the bubble, (-401, 603) for the avatar, mirrored in x every other time.
        Assert.Equal(firstMirrored ? -149f : 149f, first.X);
        Assert.Equal(603f * height, first.Y, 3);
        Assert.Equal(-first.X, second.X);
        Assert.Equal(first.X, third.X);
        Assert.Equal(0f, third.Y);
        Assert.Equal(TextManager.GetText(SecondBattleScenario.Keys.Attack), message.Text);
        // The bubble reaches 40 units below its text, 90 with the continue mark.
        Assert.False(message.ContinueShown);
        Assert.Equal(-40, message.BottomOffset);
        Overlay.ShowMessage(SecondBattleScenario.Keys.Attack, TMAlign.Center, true);
        Assert.True(message.ContinueShown);
        Assert.Equal(-90, message.BottomOffset);
    }

    // The rectangle (pixels) a part of the overlay covers on the screen.
    private static (float X, float Y, float Right, float Top) OnScreen(Transform part)
    {
        Camera camera = UICamera.FindCameraForLayer(part.SceneObject.Layer)!.Camera!;
        Bounds local = UITools.CalculateRelativeWidgetBounds(part, part);
        Vector3 a = camera.WorldToScreenPoint(part.TransformPoint(local.Min)), b = camera.WorldToScreenPoint(part.TransformPoint(local.Max));
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static bool Overlap((float X, float Y, float Right, float Top) a, (float X, float Y, float Right, float Top) b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    [Theory]
    [InlineData(TMAlign.Top)]
    [InlineData(TMAlign.HalfTop)]
    [InlineData(TMAlign.Center)]
    [InlineData(TMAlign.HalfBottom)]
    [InlineData(TMAlign.Bottom)]
    public void The_speaker_and_a_two_line_bubble_with_its_continue_mark_stand_inside_the_screen(TMAlign align)
    {
        TutorialMessage message = Overlay.Message!;
        // A two-line message, its continue mark under it.
        Overlay.ShowMessage(EvolveScenario.Keys.Intro, align, true);
        _fx.Step(2);
        foreach (string part in new[] { "Avatar", "Bubble" })
        {
            var at = OnScreen(message._elementsRoot!.Transform.Find(part)!);
            Assert.True(at.X >= 0 && at.Y >= 0 && at.Right <= Screen.Width && at.Top <= Screen.Height, $"the {part} at {at} runs off the screen");
        }
    }

    [Theory]
    [InlineData(TMAlign.Bottom, -250f)]
    [InlineData(TMAlign.Center, 0f)]
    [InlineData(TMAlign.Top, 250f)]
    public void A_message_stands_beside_the_lifted_element_it_points_at_never_over_it(TMAlign align, float y)
    {
        SceneObject windows = Ui.Require<WindowController>().SceneObject;
        SceneObject target = windows.AddChild("Target");
        target.Layer = windows.Layer;
        UiTemplates.AddPanel(target, 12);
        UiTemplates.AddSprite(target, "Face", Color.White, 300, 120, 1, 0, y);
        Overlay.BringToFront(target, false, false);
        Overlay.ShowMessage(EvolveScenario.Keys.Intro, align, true);
        _fx.Step(2);
        var lifted = OnScreen(target.Transform);
        TutorialMessage message = Overlay.Message!;
        foreach (string part in new[] { "Avatar", "Bubble" })
        {
            var at = OnScreen(message._elementsRoot!.Transform.Find(part)!);
            Assert.False(Overlap(at, lifted), $"the {part} at {at} covers the lifted element at {lifted}");
            Assert.True(at.X >= 0 && at.Y >= 0 && at.Right <= Screen.Width && at.Top <= Screen.Height, $"the {part} at {at} runs off the screen");
        }
        Overlay.RestoreDepth(target);
    }

    // A button of the HUD's size pinned to a place of the view (0 left or bottom, 1 right or top), 70 units in from its edges.
    private static UISprite PinnedButton(float relX, float relY, int width = 100, int height = 100, (float X, float Y)? offset = null)
    {
        SceneObject windows = Ui.Require<WindowController>().SceneObject;
        SceneObject hud = windows.AddChild("Hud");
        hud.Layer = windows.Layer;
        UiTemplates.AddPanel(hud, 12);
        UISprite button = UiTemplates.AddSprite(hud, "Button", Color.White, width, height, 3);
        (float x, float y) = offset ?? (relX switch { 0f => 70f, 1f => -70f, _ => 0f }, relY switch { 0f => 70f, 1f => -70f, _ => 0f });
        Korv.UserInterface.HudLayout.Pin(button, relX, relY, x, y);
        return button;
    }

    public static TheoryData<float, float, bool, bool> TargetsAroundTheScreen()
    {
        var rows = new TheoryData<float, float, bool, bool>();
        foreach (float x in new[] { 0f, 0.5f, 1f })
            foreach (float y in new[] { 0f, 0.5f, 1f })
                foreach (bool mark in new[] { true, false })
                    rows.Add(x, y, mark, x + y == 1f);
        return rows;
    }

    [Theory]
    [MemberData(nameof(TargetsAroundTheScreen))]
    public void Wherever_its_target_stands_the_message_stands_beside_it_inside_the_screen_with_an_arrow_to_it(float x, float y, bool mark, bool messageFirst)
    {
        UISprite button = PinnedButton(x, y);
        _fx.Step(2);
        if (messageFirst) Overlay.ShowMessage(EvolveScenario.Keys.Intro, TMAlign.HalfBottom, !mark);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(button.SceneObject, false, false);
        if (mark) Overlay.ClickItMark!.Show(button.SceneObject, Vector2.Zero);
        if (!messageFirst) Overlay.ShowMessage(EvolveScenario.Keys.Intro, TMAlign.HalfBottom, !mark);
        _fx.Step(2);

        LessonLayout.AssertClear(Overlay, $"a target at ({x}, {y})");
        var target = LessonLayout.OnScreen(button.Transform);
        var bubble = LessonLayout.OnScreen(Overlay.Message!._msg!);
        // Beside: the bubble's nearest edge is no farther from the target than an arrow and two margins (and the speaker's width, sideways).
        // With the mark showing the target, where every side of it lies on the map's HUD around it (a corner's neighbours), the message
        // stands apart instead, on none of the HUD's widgets: they stay in sight.
        float gap = MathF.Max(MathF.Max(bubble.X - target.Right, target.X - bubble.Right), MathF.Max(bubble.Y - target.Top, target.Y - bubble.Top));
        List<Rect> hud = Overlay.MapHud();
        bool apartOffHud = mark && hud.Count > 0 && !hud.Exists(h => h.Overlaps(new Rect(bubble.X, bubble.Y, bubble.Right - bubble.X, bubble.Top - bubble.Y)));
        Assert.True(gap <= 2f * TutorialMessage.PointerLength || apartOffHud, $"the bubble at {bubble} stands {gap:0} px from its target at {target}");
        if (mark) Assert.True(LessonLayout.OnScreen(Overlay.ClickItMark!.Transform).Inside(Screen.Width, Screen.Height), "the mark runs off the screen");
        Overlay.HideMessage();
        Overlay.ClickItMark!.Hide();
        Overlay.RestoreDepth(button.SceneObject);
        Overlay.HideTint();
    }

    // Three wide rows a message speaks of, stacked down the screen (a leaderboard's blocks), the last one low and the room
    // under it too small for the message and a full arrow: where it stands beside the middle row alone, its arrow would
    // reach down across the last one. It points at them from where its arrow lies on none of them.
    [Theory]
    [InlineData(40f, 30f)]
    [InlineData(30f, 40f)]
    [InlineData(50f, 25f)]
    public void A_messages_arrow_beside_one_of_several_targets_lies_on_none_of_the_others(float lastHeight, float gap)
    {
        UISprite top = PinnedButton(0.5f, 1f, width: 1150, height: 150, offset: (0f, -234f));
        UISprite middle = PinnedButton(0.5f, 1f, width: 1150, height: 100, offset: (0f, -424f));
        UISprite last = PinnedButton(0.5f, 1f, width: 1150, height: (int)lastHeight, offset: (0f, -474f - gap - lastHeight / 2f));
        _fx.Step(2);
        Overlay.ShowFilledTint();
        foreach (UISprite row in new[] { top, middle, last }) Overlay.BringToFront(row.SceneObject, false, false);
        Overlay.ShowMessage(SecondBattleScenario.Keys.TapPoint, TMAlign.Center, true);
        _fx.Step(2);
        LessonLayout.AssertClear(Overlay, $"a last row {lastHeight} high, {gap} under the middle one");
        Overlay.HideMessage();
        foreach (UISprite row in new[] { top, middle, last }) Overlay.RestoreDepth(row.SceneObject);
        Overlay.HideTint();
    }

    // The same three rows lifted as what the words speak of all together (a full deck's places): the message points at none of
    // them, at its own size or smaller, and stands clear of them all.
    [Theory]
    [InlineData(40f, 30f)]
    [InlineData(50f, 25f)]
    public void A_message_about_all_the_lifted_rows_together_points_at_none_of_them(float lastHeight, float gap)
    {
        UISprite top = PinnedButton(0.5f, 1f, width: 1150, height: 150, offset: (0f, -234f));
        UISprite middle = PinnedButton(0.5f, 1f, width: 1150, height: 100, offset: (0f, -424f));
        UISprite last = PinnedButton(0.5f, 1f, width: 1150, height: (int)lastHeight, offset: (0f, -474f - gap - lastHeight / 2f));
        _fx.Step(2);
        Overlay.ShowFilledTint();
        foreach (UISprite row in new[] { top, middle, last }) Overlay.BringToFront(row.SceneObject, false, false);
        Overlay.LiftedShowWhole = true;
        Overlay.ShowMessage(SecondBattleScenario.Keys.TapPoint, TMAlign.Center, true);
        _fx.Step(2);
        Assert.False(Overlay.Message!.PointerShown, "the message points at one of the rows it speaks of together");
        LessonLayout.AssertClear(Overlay, $"a last row {lastHeight} high, {gap} under the middle one");
        // Gone with the message.
        Overlay.HideMessage();
        Assert.False(Overlay.LiftedShowWhole);
        foreach (UISprite row in new[] { top, middle, last }) Overlay.RestoreDepth(row.SceneObject);
        Overlay.HideTint();
    }

    // A row lifted at the top of a window (a leaderboard's own place over the rest of its list), the room above the window too small
    // for the message: it stands past the window's bottom edge, farther off the row than its arrow reaches. Its arrow would stand at
    // the row, apart from the message, over the window's other rows: it brings none there, and the glow frames the row instead. A
    // window short enough for the arrow to span leaves the message its arrow, joined to it.
    [Theory]
    [InlineData(360f, false)]
    [InlineData(200f, true)]
    public void A_message_off_the_window_farther_than_its_arrow_reaches_brings_no_arrow_and_the_glow_frames_its_target(float height, bool arrow)
    {
        SceneObject windows = Ui.Require<WindowController>().SceneObject;
        SceneObject board = windows.AddChild("Board");
        board.Layer = windows.Layer;
        board.Transform.LocalPosition = new Vector3(0f, 310f - height / 2f, 0f);
        UiTemplates.AddPanel(board, 12);
        UiTemplates.AddSprite(board, "Back", new Color(0.4f, 0.4f, 0.45f, 1f), 1000, (int)height, 1);
        SceneObject row = board.AddChild("Row");
        row.Layer = board.Layer;
        row.Transform.LocalPosition = new Vector3(0f, height / 2f - 50f, 0f);
        UiTemplates.AddSprite(row, "Face", Color.White, 960, 60, 2);
        _fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(row, false, false);
        Overlay.ShowMessage(SecondBattleScenario.Keys.TapPoint, TMAlign.Center, true);
        _fx.Step(3);

        Assert.True(arrow == Overlay.Message!.PointerShown, $"the message {(arrow ? "brings no" : "brings its")} arrow, its bubble at {LessonLayout.OnScreen(Overlay.Message._msg!)}, the row at {LessonLayout.OnScreen(row.Transform)}");
        Assert.Equal(!arrow, Overlay.Glow is { Framing: true });
        LessonLayout.AssertClear(Overlay, $"a row atop a window {height} high");
        // Off the window: the message stands on none of it.
        var window = LessonLayout.OnScreen(board.Transform);
        foreach (string part in new[] { "Avatar", "Bubble" })
            Assert.False(LessonLayout.OnScreen(Overlay.Message._elementsRoot!.Transform.Find(part)!).Overlaps(window), $"the {part} lies on the window at {window}");
        Overlay.HideMessage();
        Assert.False(Overlay.Glow is { Framing: true }, "the glow stays after its message");
        Overlay.RestoreDepth(row);
        Overlay.HideTint();
    }

    // A round hole over a target 100 units square high on the screen, the room under it holding the message and its arrow: a hole
    // reaching well past the target on every side (a circle round a route's end) frames it, and the message brings no arrow of its
    // own, whose tip would stop on the empty ground inside the rim; one that fits the target, or has it at its rim, leaves the
    // message its arrow to it.
    [Theory]
    [InlineData(260f, 0f, false)]
    [InlineData(130f, 0f, true)]
    [InlineData(260f, 90f, true)]
    public void A_round_hole_reaching_well_past_its_target_frames_it_and_the_message_brings_no_arrow(float hole, float offset, bool arrow)
    {
        SceneObject windows = Ui.Require<WindowController>().SceneObject;
        SceneObject target = windows.AddChild("Target");
        target.Layer = windows.Layer;
        target.Transform.LocalPosition = new Vector3(0f, 200f, 0f);
        UiTemplates.AddPanel(target, 12);
        UiTemplates.AddSprite(target, "Face", Color.White, 100, 100, 1);
        _fx.Step(2);
        Frames(Overlay.OverlayTint(target, hole, hole, offset, 0f, TintType.Circle, TintAnimMode.Instant, 0f));
        Overlay.ShowMessage(SecondBattleScenario.Keys.TapPoint, TMAlign.HalfBottom, false);
        _fx.Step(2);

        Assert.Equal(!arrow, Overlay.HoleFrames(TutorialMessage.HoleReach));
        Assert.Equal(arrow, Overlay.Message!.PointerShown);
        LessonLayout.AssertClear(Overlay, $"a hole {hole} across, {offset} aside");
        Overlay.HideMessage();
        Overlay.HideTint();
    }

    // A target the screen's edge cuts (a battle tile at the board's edge, a map point half in view): the arrow to it stays on the screen.
    [Theory]
    [InlineData(0f, 0.5f, -20f, 0f)]
    [InlineData(1f, 0.5f, 20f, 0f)]
    [InlineData(0.5f, 0f, 0f, -20f)]
    [InlineData(0.5f, 1f, 0f, 20f)]
    [InlineData(0f, 0.6f, -20f, 0f)]
    public void The_arrow_to_a_target_the_screens_edge_cuts_stays_on_the_screen(float relX, float relY, float x, float y)
    {
        UISprite button = PinnedButton(relX, relY, offset: (x, y));
        _fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(button.SceneObject, false, false);
        Overlay.ShowMessage(EvolveScenario.Keys.Intro, TMAlign.HalfBottom, true);
        _fx.Step(2);

        Assert.True(Overlay.Message!.PointerShown, "no arrow points at the target");
        LessonLayout.AssertClear(Overlay, $"a target cut by the edge at ({relX}, {relY})");
        Overlay.HideMessage();
        Overlay.RestoreDepth(button.SceneObject);
        Overlay.HideTint();
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void The_mark_stands_over_its_target_pointing_down_or_at_the_screens_top_under_it_pointing_up_leaving_its_face_clear(float relY, bool pointsUp)
    {
        UISprite button = PinnedButton(0.5f, relY);
        _fx.Step(2);
        Overlay.BringToFront(button.SceneObject, false, false);
        Overlay.ClickItMark!.Show(button.SceneObject, Vector2.Zero);
        _fx.Step(2);
        var mark = LessonLayout.OnScreen(Overlay.ClickItMark.Transform);
        var target = LessonLayout.OnScreen(button.Transform);
        Assert.True(mark.Inside(Screen.Width, Screen.Height), $"the mark at {mark} runs off the screen");
        Assert.Equal(pointsUp, Overlay.ClickItMark.PointsUp);
        // Pointing up its tip stands just under the target's bottom edge, pointing down just over its top edge: the arrow
        // points at the target from beside it and covers none of its face.
        if (pointsUp) Assert.InRange(mark.Top, target.Y - 2f * TutorialClickItMark.TipGap - 1f, target.Y + 0.5f);
        else Assert.InRange(mark.Y, target.Top - 0.5f, target.Top + 2f * TutorialClickItMark.TipGap + 1f);
        Assert.False(mark.Overlaps(target), $"the mark at {mark} covers the target at {target}");
        Overlay.RestoreDepth(button.SceneObject);
    }

    // What a message names stands round the mark's target: above and below its middle, and at its left and right (units of the
    // panels, from the target's middle). The mark finds the place along the target's edge that leaves them all in sight.
    private static readonly (string Where, float X, float Y)[] NamedRoundTheTarget =
    [
        ("above the middle", 0f, 90f),
        ("below the middle", 0f, -90f),
        ("at the left", -190f, 0f),
        ("at the right", 190f, 0f),
    ];

    [Fact]
    public void The_mark_slides_along_its_targets_edge_to_leave_what_the_message_names_round_it_in_sight()
    {
        UISprite button = PinnedButton(0.5f, 0.5f, width: 300, height: 100, offset: (0f, 0f));
        List<UISprite> named = [.. NamedRoundTheTarget.Select(n => PinnedButton(0.5f, 0.5f, width: 60, height: 60, offset: (n.X, n.Y)))];
        _fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(button.SceneObject, false, false);
        Overlay.ShowMessage(EvolveScenario.Keys.Intro, TMAlign.Bottom, false, named.Select(n => n.SceneObject));
        Overlay.ClickItMark!.Show(button.SceneObject, Vector2.Zero);
        _fx.Step(2);

        // Every side's middle lies on one of them; a place slid along the top edge lies on none, and the tip still meets the target.
        var mark = LessonLayout.OnScreen(Overlay.ClickItMark.Transform);
        var target = LessonLayout.OnScreen(button.Transform);
        Assert.True(mark.Inside(Screen.Width, Screen.Height), $"the mark at {mark} runs off the screen");
        Assert.False(mark.Overlaps(target), $"the mark at {mark} covers its target at {target}");
        foreach ((UISprite thing, (string where, _, _)) in named.Zip(NamedRoundTheTarget))
        {
            var at = LessonLayout.OnScreen(thing.Transform);
            Assert.False(mark.Overlaps(at), $"the mark at {mark} covers what stands {where} of its target, at {at}");
        }
        Assert.InRange(mark.Y, target.Top - 0.5f, target.Top + 2f * TutorialClickItMark.TipGap + 1f);
        Assert.True(mark.X < target.Right && target.X < mark.Right, $"the mark at {mark} points past its target at {target}");
        Overlay.HideMessage();
        Overlay.ClickItMark.Hide();
        Overlay.RestoreDepth(button.SceneObject);
        Overlay.HideTint();
    }

    // A text of another screen than the buttons' (the common UI's), pinned as they are, its box the given size about its middle.
    private static UILabel PinnedText(string text, (float X, float Y) offset, int width = 100, int height = 30)
    {
        SceneObject windows = Ui.Require<CommonUiController>().SceneObject;
        SceneObject other = windows.AddChild("OtherScreen");
        other.Layer = windows.Layer;
        UiTemplates.AddPanel(other, 12);
        UILabel label = UiTemplates.AddLabel(other, text, text, 24, Color.White, 3);
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(width, height);
        Korv.UserInterface.HudLayout.Pin(label, 0.5f, 0.5f, offset.X, offset.Y);
        return label;
    }

    // The mark's box on the screen once it is shown for the target.
    private LessonLayout.Rect MarkFor(UISprite target)
    {
        Overlay.ClickItMark!.Show(target.SceneObject, Vector2.Zero);
        _fx.Step(2);
        return LessonLayout.OnScreen(Overlay.ClickItMark.Transform);
    }

    [Fact]
    public void The_mark_keeps_off_a_text_of_another_screen_over_its_target_and_stands_a_size_smaller_where_the_room_is_short()
    {
        // Alone on the screen the mark stands over its target at its own size.
        UISprite button = PinnedButton(0.5f, 0.5f, width: 120, height: 80, offset: (0f, 0f));
        _fx.Step(2);
        Overlay.ShowFilledTint();
        Overlay.BringToFront(button.SceneObject, false, false);
        LessonLayout.Rect alone = MarkFor(button);
        Assert.False(Overlay.ClickItMark!.PointsUp);

        // Another screen's text just over the target (a tab strip's caption over a grid of cards, 18 units over its top edge):
        // no room above, so the mark points up from under the target, on none of it.
        UILabel caption = PinnedText("Towers", (0f, 73f));
        _fx.Step(2);
        LessonLayout.Rect under = MarkFor(button);
        var target = LessonLayout.OnScreen(button.Transform);
        Assert.False(under.Overlaps(LessonLayout.OnScreen(caption.Transform)), $"the mark at {under} lies on the text over its target");
        Assert.True(Overlay.ClickItMark.PointsUp);
        Assert.InRange(under.Top, target.Y - 2f * TutorialClickItMark.TipGap - 1f, target.Y + 0.5f);
        Assert.Equal(alone.Top - alone.Y, under.Top - under.Y, 1);

        // Texts close at its left and right too, and one 100 units under it: the mark, 117.4 units from its shaft's end to its
        // head's corner and 4 off the target, takes 103.8 of them at 0.85 of its size and 86.2 at 0.7, so it stands under the
        // target at 0.7, on none of them.
        UILabel[] round = [caption, PinnedText("Left", (-130f, 0f)), PinnedText("Right", (130f, 0f)), PinnedText("Under", (0f, -155f))];
        _fx.Step(2);
        LessonLayout.Rect small = MarkFor(button);
        foreach (UILabel text in round)
            Assert.False(small.Overlaps(LessonLayout.OnScreen(text.Transform)), $"the mark at {small} lies on \"{text.Text}\" at {LessonLayout.OnScreen(text.Transform)}");
        Assert.True(Overlay.ClickItMark.PointsUp);
        Assert.Equal(0.7f, (small.Top - small.Y) / (alone.Top - alone.Y), 2);
        Assert.InRange(small.Top, target.Y - 2f * TutorialClickItMark.TipGap - 1f, target.Y + 0.5f);
        Overlay.ClickItMark.Hide();
        Overlay.RestoreDepth(button.SceneObject);
        Overlay.HideTint();
    }

    // The rectangle (in the bubble's units) of a widget of the bubble.
    private static (float Bottom, float Top, float Left, float Right) InBubble(TutorialMessage message, UIWidget widget, Vector2? printed = null)
    {
        Transform bubble = message._msg!;
        Vector3 centre = bubble.InverseTransformPoint(widget.Transform.Position);
        Vector2 size = printed ?? new Vector2(widget.Width, widget.Height);
        return (centre.Y - size.Y / 2f, centre.Y + size.Y / 2f, centre.X - size.X / 2f, centre.X + size.X / 2f);
    }

    [Fact]
    public void The_bubble_is_sized_to_its_text_with_equal_room_above_and_below_and_shrinks_again_after_a_long_one()
    {
        TutorialMessage message = Overlay.Message!;
        string shortText = TextManager.GetText(SecondBattleScenario.Keys.Attack);
        message.Show(string.Join(" ", Enumerable.Repeat("Build a tower beside the road and watch it stop the enemies.", 3)), TMAlign.Center, false, false);
        _fx.Step(1);
        message.Show("A fine victory!", TMAlign.Center, false, false);
        _fx.Step(1);
        var bg = InBubble(message, message._bg!);
        var text = InBubble(message, message._text!, message._text!.PrintedSize);
        // 40 units of room above the one line, 40 below it (the bottom offset), 40 at each side.
        Assert.Equal(TutorialMessage.BubblePadding, bg.Top - text.Top, 1);
        Assert.Equal(-TutorialMessage.PlainBottomOffset, text.Bottom - bg.Bottom, 1);
        Assert.True(bg.Right - bg.Left <= Math.Max(TutorialMessage.MinBubbleWidth, text.Right - text.Left + 2 * TutorialMessage.BubblePadding) + 1f,
            $"a short line's bubble is {bg.Right - bg.Left} wide for a text {text.Right - text.Left} wide");
        Assert.InRange(text.Left - bg.Left, TutorialMessage.BubblePadding - 1f, bg.Right - bg.Left);
        // The bubble keeps its edge by the speaker: it shrank toward the speaker (on the left in the table's place).
        Assert.Equal(-TutorialMessage.TableBubbleWidth / 2f, bg.Left, 1);

        // With the continue line: 90 below the text, the line inside the bubble.
        message.Show(shortText, TMAlign.Center, false, true);
        _fx.Step(1);
        bg = InBubble(message, message._bg!);
        text = InBubble(message, message._text!, message._text!.PrintedSize);
        var line = InBubble(message, message._continueLabel!, message._continueLabel!.PrintedSize);
        Assert.Equal(-TutorialMessage.ContinueBottomOffset, text.Bottom - bg.Bottom, 1);
        Assert.True(line.Bottom > bg.Bottom && line.Top < text.Bottom && line.Left >= bg.Left && line.Right <= bg.Right, $"the continue line {line} is outside the bubble {bg}");
    }

    [Fact]
    public void A_lifted_button_pinned_to_the_huds_view_is_drawn_where_it_stands_at_its_size_and_keeps_its_pin_when_put_back()
    {
        SceneObject windows = Ui.Require<WindowController>().SceneObject;
        SceneObject hud = windows.AddChild("Hud");
        hud.Layer = windows.Layer;
        // The HUD's own scale differs from the overlay's.
        hud.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        UiTemplates.AddPanel(hud, 12);
        // As the battle HUD's speed button: pinned near the top-right corner of the UI camera's view.
        UISprite button = UiTemplates.AddSprite(hud, "SpeedUp", Color.White, 100, 100, 3);
        Korv.UserInterface.HudLayout.Pin(button, 1f, 1f, -170f, -70f);
        _fx.Step(2);
        var before = OnScreen(button.Transform);

        Overlay.BringToFront(button.SceneObject, false, false);
        _fx.Step(2);
        var lifted = OnScreen(button.Transform);
        Assert.True(MathF.Abs(lifted.X - before.X) < 1f && MathF.Abs(lifted.Y - before.Y) < 1f
            && MathF.Abs(lifted.Right - before.Right) < 1f && MathF.Abs(lifted.Top - before.Top) < 1f, $"lifted at {lifted}, it stood at {before}");

        Overlay.RestoreDepth(button.SceneObject);
        _fx.Step(2);
        Assert.True(button.IsAnchored);
        var back = OnScreen(button.Transform);
        Assert.True(MathF.Abs(back.X - before.X) < 1f && MathF.Abs(back.Top - before.Top) < 1f, $"put back at {back}, it stood at {before}");
    }

    [Theory]
    [InlineData(TMAlign.Bottom)]
    [InlineData(TMAlign.Top)]
    public void A_long_message_at_the_screens_edge_keeps_its_bubble_and_continue_line_on_the_screen(TMAlign align)
    {
        TutorialMessage message = Overlay.Message!;
        string text = string.Join(" ", Enumerable.Repeat("Build a tower beside the road and watch it stop the enemies.", 5));
        message.Show(text, align, false, true);
        _fx.Step(2);
        Assert.True(message.ContinueShown);
        Assert.Empty(LayoutCheck.Run().Where(i => i.Widget.Contains("/Tutorial/", StringComparison.Ordinal) && i.Kind == LayoutCheck.TextOffScreen)
            .Select(i => i.ToString()));
    }

    // Each table place, as the lessons show it and mirrored: the tail leaves the bubble's edge on the speaker's side and
    // stops just short of the round portrait, level with a point of the portrait's height, inside the bubble's height.
    [Theory]
    [InlineData(TMAlign.Top, false)]
    [InlineData(TMAlign.HalfTop, true)]
    [InlineData(TMAlign.Center, false)]
    [InlineData(TMAlign.Center, true)]
    [InlineData(TMAlign.HalfBottom, false)]
    [InlineData(TMAlign.Bottom, true)]
    public void The_bubbles_tail_leaves_its_edge_towards_the_speaker_and_stops_short_of_the_portrait(TMAlign align, bool invert)
    {
        TutorialMessage message = Overlay.Message!;
        message.Show(TextManager.GetText(EvolveScenario.Keys.Intro), align, invert, true);
        _fx.Step(2);

        Assert.True(message.TailShown, "the bubble has no tail");
        var tail = LessonLayout.OnScreen(message._tail!.Transform);
        var bubble = LessonLayout.OnScreen(message._bg!.Transform);
        var face = LessonLayout.OnScreen(message._elementsRoot!.Transform.Find("Avatar")!);
        float unit = (bubble.Right - bubble.X) / message._bg!.Width;
        bool speakerLeft = face.Right <= bubble.X;
        Assert.True(speakerLeft || face.X >= bubble.Right, $"the speaker at {face} stands over the bubble at {bubble}");
        // The base lies on the bubble's edge (over its rim, no deeper), the tip in the room towards the speaker.
        float baseX = speakerLeft ? tail.Right : tail.X, tipX = speakerLeft ? tail.X : tail.Right, edge = speakerLeft ? bubble.X : bubble.Right;
        Assert.InRange(MathF.Abs(baseX - edge), 0.5f * TutorialMessage.TailOverlap * unit, TutorialMessage.TailOverlap * unit + 1f);
        Assert.True(speakerLeft ? baseX > edge : baseX < edge, "the tail's base does not reach over the bubble's edge");
        Assert.True(speakerLeft ? tipX < edge && tipX >= face.Right - 1f : tipX > edge && tipX <= face.X + 1f, $"the tail at {tail} does not reach towards the speaker at {face}");
        Assert.True(tail.Y >= bubble.Y && tail.Top <= bubble.Top, $"the tail at {tail} runs past the bubble's height {bubble}");
        // Its tip: level with the portrait, outside the round face and near it (no farther than its clearance and a pixel).
        float tipY = (tail.Y + tail.Top) / 2f;
        Assert.InRange(tipY, face.Y, face.Top);
        float cx = (face.X + face.Right) / 2f, cy = (face.Y + face.Top) / 2f, radius = (face.Right - face.X) / 2f;
        float fromCentre = MathF.Sqrt((tipX - cx) * (tipX - cx) + (tipY - cy) * (tipY - cy));
        Assert.InRange(fromCentre, radius, radius + TutorialMessage.TailClearance * unit + 1f);
    }

    // The tail's picture is the bubble's paper in its rim: the tip and the sides brown, the base's middle the paper, the rest clear.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tails_picture_is_the_bubbles_paper_in_its_rim_open_at_its_base(bool pointsLeft)
    {
        Texture2D tail = LessonBubbleArt.Tail(pointsLeft).Texture;
        int w = tail.Width, mid = LessonBubbleArt.TailBase / 2 + 4;
        int X(int x) => pointsLeft ? x : w - 1 - x;
        static int Distance(Color32 a, Color b) => Math.Abs(a.R - (int)(b.R * 255)) + Math.Abs(a.G - (int)(b.G * 255)) + Math.Abs(a.B - (int)(b.B * 255));
        Assert.True(Distance(tail.GetPixel32(X(w - 1), mid), TutorialUi.BubbleColor) <= 12, "the base's middle is not the bubble's paper");
        Assert.True(Distance(tail.GetPixel32(X(3), mid), LessonBubbleArt.Rim) <= 40, "the tip is not rimmed");
        Assert.True(Distance(tail.GetPixel32(X(w / 2), mid), TutorialUi.BubbleColor) <= 12, "the middle is not the paper");
        Assert.Equal(0, tail.GetPixel32(X(1), tail.Height - 2).A);
    }

    // The bubble as the screen draws it, at the sizes a unit takes on the desktop's windows (4K's 0.95 units a pixel to 800x600's
    // 1.78) and at each quarter of a pixel it may stand off the pixel grid: its shadow, left and right of the paper along its middle,
    // darkens steadily towards the paper, with no line down its outer edge (the paper's rim beside the shadow in their texture,
    // blended in where the shadow's quad is sampled at its edge, drew a hairline there).
    [Fact]
    public void The_bubbles_shadow_fades_out_past_its_sides_with_no_line_at_its_edge()
    {
        UISpriteData art = LessonBubbleArt.Bubble;
        var bubble = new SceneObject("bubble");
        UISprite paper = UiTemplates.AddSprite(bubble, "Paper", Color.White, 760, 200, 1);
        UiSkin.Use(paper, art);
        var geometry = new UIGeometry();
        paper.OnFill(geometry);
        float reach = art.ShadowOutset.X;
        var wrong = new List<string>();
        foreach (float unitsPerPixel in new[] { 0.95f, 1f, 1.04f, 1.11f, 1.39f, 1.78f })
        {
            foreach (float phase in new[] { 0f, 0.25f, 0.5f, 0.75f })
            {
                float scale = 1f / unitsPerPixel, margin = reach + 4f;
                var origin = new Vector2(-paper.Width / 2f - margin - phase / scale, -paper.Height / 2f - margin);
                var r = new UserInterface.SpriteRaster((int)MathF.Ceiling((paper.Width + 2 * margin) * scale) + 2, (int)MathF.Ceiling((paper.Height + 2 * margin) * scale), origin, scale);
                r.Draw(geometry, art.Texture);
                int y = r.Height / 2, paperLeft = (int)MathF.Floor((margin + phase / scale) * scale) - 1;
                int paperRight = (int)MathF.Ceiling((margin + phase / scale + paper.Width) * scale) + 1;
                // From the outer edge in, up to the paper: the shadow's opacity never falls back.
                for (int x = 1; x < paperLeft; x++)
                    if (r[x, y].W + 0.02f < r[x - 1, y].W) wrong.Add($"{unitsPerPixel} units a pixel, {phase} px off: at the left {x - 1} is {r[x - 1, y].W:0.00}, {x} {r[x, y].W:0.00}");
                for (int x = r.Width - 2; x > paperRight; x--)
                    if (r[x, y].W + 0.02f < r[x + 1, y].W) wrong.Add($"{unitsPerPixel} units a pixel, {phase} px off: at the right {x + 1} is {r[x + 1, y].W:0.00}, {x} {r[x, y].W:0.00}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    // The continue line's chevron: right of the line, the pair inside the bubble; it swings and fades in and out while it
    // shows, and goes with the line.
    [Fact]
    public void The_continue_line_has_a_pulsing_chevron_after_it_inside_the_bubble()
    {
        TutorialMessage message = Overlay.Message!;
        message.Show(TextManager.GetText(ShardsScenario.Keys.Shard), TMAlign.Center, false, true);
        var xs = new List<float>();
        var alphas = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            _fx.Step(1);
            var chevron = LessonLayout.OnScreen(message._chevron!.Transform);
            var bubble = LessonLayout.OnScreen(message._bg!.Transform);
            UILabel line = message._continueLabel!;
            Vector3 lineEnd = UICamera.FindCameraForLayer(line.SceneObject.Layer)!.Camera!.WorldToScreenPoint(line.Transform.TransformPoint(new Vector3(line.PrintedSize.X / 2f, 0f, 0f)));
            Assert.True(chevron.X >= lineEnd.X, $"the chevron at {chevron} lies on the line that ends at {lineEnd.X:0}");
            Assert.True(chevron.X > bubble.X && chevron.Right < bubble.Right && chevron.Y > bubble.Y && chevron.Top < bubble.Top, $"the chevron at {chevron} runs out of the bubble at {bubble}");
            xs.Add(chevron.X);
            alphas.Add(message._chevron!.Color.A);
        }
        Assert.True(xs.Max() - xs.Min() >= 2f, $"the chevron stands still ({xs.Min():0.0} to {xs.Max():0.0})");
        Assert.True(alphas.Max() - alphas.Min() >= 0.2f, "the chevron does not pulse");
        message.Show(TextManager.GetText(ShardsScenario.Keys.Shard), TMAlign.Center, false, false);
        Assert.False(message._chevron!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_message_speaker_is_a_drawn_face_not_a_flat_block()
    {
        using var log = new LogCapture();
        TutorialMessage message = Overlay.Message!;
        Overlay.ShowMessage(SecondBattleScenario.Keys.Intro, TMAlign.HalfTop, false);
        UISprite speaker = message._elementsRoot!.Transform.Find("Avatar/Speaker")!.SceneObject.GetComponent<UISprite>()!;
        UISpriteData art = UISprites.Find(speaker.SpriteName)!;
        Assert.False(UISprites.IsPlaceholder(art));
        Assert.NotEqual(UiTemplates.WhiteSprite, speaker.SpriteName);
        Assert.Empty(log.Lines(LogLevel.Warning, LogChannels.UI));
        // A round picture: clear corners, and many colours inside (a face, eyes, a hat), not one fill.
        Texture2D picture = art.Texture;
        Assert.Equal(0, picture.GetPixel32(1, 1).A);
        Assert.Equal(0, picture.GetPixel32(picture.Width - 2, picture.Height - 2).A);
        var colours = new HashSet<Color32>();
        for (int y = 0; y < picture.Height; y += 2)
            for (int x = 0; x < picture.Width; x += 2)
                if (picture.GetPixel32(x, y).A == 255) colours.Add(picture.GetPixel32(x, y));
        Assert.True(colours.Count >= 6, $"the speaker shows {colours.Count} colours");
    }

    [Fact]
    public void Waits_end_on_a_click_or_a_predicate_and_a_missing_element_stops_the_step()
    {
        var target = new SceneObject("target");
        TutorialElement element = TutorialElement.Attach(target, "Target");
        element.WasClicked = true;
        // The stale click is cleared when the wait starts: it waits until the next one.
        IEnumerator wait = Overlay.WaitForClickOn("Target");
        Assert.True(wait.MoveNext());
        Assert.True(wait.MoveNext());
        element.OnClick();
        Assert.False(wait.MoveNext());

        Assert.Equal(0, Frames(Overlay.WaitForClickOn("Target", () => true)));
        // A missing element is no click: the wait stops its step instead of letting it go on.
        Assert.Throws<TutorialStepStoppedException>(() => Frames(Overlay.WaitForClickOn("Missing")));
        Assert.Throws<TutorialStepStoppedException>(() => Frames(Overlay.WaitForPressOn("Missing")));
        // An element destroyed during the wait stops it too.
        var gone = TutorialElement.Attach(new SceneObject("gone"), "Gone");
        IEnumerator waitGone = ScenarioController.Wrap(Overlay.WaitForClickOn("Gone"));
        Assert.True(waitGone.MoveNext());
        SceneObject.DestroyImmediate(gone.SceneObject);
        Assert.Throws<TutorialStepStoppedException>(() => waitGone.MoveNext());

        // Many ids: clicks made before the wait do not count; the wait ends one frame after a new one.
        var other = TutorialElement.Attach(new SceneObject("other"), "Other");
        other.WasClicked = true;
        IEnumerator many = ScenarioController.Wrap(Overlay.WaitForClickOn(["Missing", "Target", "Other"]));
        Assert.True(many.MoveNext());
        Assert.True(many.MoveNext());
        Assert.Null(Overlay.LastClicked);
        other.OnClick();
        Assert.True(many.MoveNext());
        Assert.Equal("Other", Overlay.LastClicked);
        Assert.False(many.MoveNext());
        Assert.Throws<TutorialStepStoppedException>(() => Frames(Overlay.WaitForClickOn(["Missing"])));
        Assert.Null(Overlay.LastClicked);
    }

    [Fact]
    public void The_registry_keeps_the_first_element_of_an_id_and_a_destroyed_element_leaves_it()
    {
        var a = TutorialElement.Attach(new SceneObject("a"), "Same");
        var b = new SceneObject("b");
        TutorialElement second = TutorialElement.Attach(b, "Same");
        Assert.Same(a, TutorialUi.TutorialElements["Same"]);
        Assert.Contains("Tutorial element with id Same already exists!", _fx.Lines(LogLevel.Error).Select(l => l.Trim()));
        // The refused element going takes nothing with it: the entry is the live element's.
        SceneObject.DestroyImmediate(b);
        Assert.Same(a, TutorialUi.TutorialElements["Same"]);
        SceneObject.DestroyImmediate(a.SceneObject);
        Assert.False(TutorialUi.TutorialElements.ContainsKey("Same"));
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void A_new_element_replaces_the_entry_of_a_destroyed_one()
    {
        var old = TutorialElement.Attach(new SceneObject("old"), "Button");
        // An entry left behind by an element already destroyed (its object went without telling).
        SceneObject.DestroyImmediate(old);
        TutorialUi.TutorialElements["Button"] = old;
        var fresh = TutorialElement.Attach(new SceneObject("fresh"), "Button");
        Assert.Same(fresh, TutorialUi.TutorialElements["Button"]);
        Assert.Same(fresh, TutorialUi.GetTutorialElement("Button"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_element_rebuilt_in_the_frame_its_old_copy_is_destroyed_keeps_the_entry(bool oldUnderDestroyedParent)
    {
        var row = new SceneObject("row");
        var oldObject = new SceneObject("old");
        if (oldUnderDestroyedParent) oldObject.Transform.SetParent(row.Transform, false);
        TutorialElement old = TutorialElement.Attach(oldObject, "Rebuilt");
        // The view is rebuilt: the old copy goes at the end of the frame, the new one is made now.
        SceneObject.Destroy(oldUnderDestroyedParent ? row : oldObject);
        TutorialElement fresh = TutorialElement.Attach(new SceneObject("fresh"), "Rebuilt");
        _fx.Step();

        Assert.True(old.IsDestroyed);
        Assert.Same(fresh, TutorialUi.FindTutorialElement("Rebuilt"));
        Assert.DoesNotContain("Tutorial element with id Rebuilt already exists!", _fx.Lines(LogLevel.Error).Select(l => l.Trim()));
    }

    [Fact]
    public void Reset_releases_the_input_lock_of_a_focus_or_fade_broken_off_and_forgets_the_centre_click()
    {
        var target = new SceneObject("focus");
        UiTemplates.AddSprite(target, "Back", Color.White, 200, 100, 0);
        target.Transform.SetParent(Overlay.Transform, false);
        TutorialElement.Attach(target, "Focus");
        bool centreClicked = false;
        Overlay.SetupTintCenterClick(() => centreClicked = true);

        IEnumerator focus = ScenarioController.Wrap(Overlay.FocusTintOn("Focus", TintType.Square, TintAnimMode.ScaleDown, 1f, 0.5f));
        Assert.True(focus.MoveNext());
        Assert.True(Overlay.HoldsInputLock);
        Assert.False(Ui.EnableInput);
        // The routine is dropped half-way (its lesson stopped): stopping it lets the lock go.
        ((IDisposable)focus).Dispose();
        Assert.False(Overlay.HoldsInputLock);
        Assert.True(Ui.EnableInput);

        IEnumerator fade = ScenarioController.Wrap(Overlay.FadeInAndOut());
        Assert.True(fade.MoveNext());
        Assert.False(Ui.EnableInput);
        // Never disposed: the overlay's reset takes the lock back all the same.
        Overlay.Reset();
        Assert.True(Ui.EnableInput);
        Assert.False(Overlay.HoldsInputLock);
        Overlay.OnCenterColliderClick();
        Assert.False(centreClicked);

        // A focus on an element of no size stops its step and takes no lock.
        var empty = new SceneObject("empty");
        empty.Transform.SetParent(Overlay.Transform, false);
        TutorialElement.Attach(empty, "Empty");
        Assert.Throws<TutorialStepStoppedException>(() => Frames(Overlay.FocusTintOn("Empty", TintType.Square, TintAnimMode.Instant, 1f, 0f)));
        Assert.Throws<TutorialStepStoppedException>(() => Frames(Overlay.FocusTintOn("Nowhere", TintType.Square, TintAnimMode.Instant, 1f, 0f)));
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void The_glow_frames_its_target_with_a_rim_and_leaves_the_inside_clear()
    {
        using var log = new LogCapture();
        TutorialGlow glow = Overlay.Glow!;
        SceneObject target = glow.Transform.Parent!.SceneObject.AddChild("target");
        target.Transform.LocalPosition = new Vector3(100, -50, 0);
        UiTemplates.AddSprite(target, "Back", Color.Black, 300, 120, 0);
        glow.Show(target, Vector2.Zero, Vector2.Zero);

        // 20 units wider and higher than the target, on its centre.
        Assert.True(glow.Visible);
        Assert.Equal((320, 140), (glow.Width, glow.Height));
        Assert.True(Vector3.Distance(new Vector3(100, -50, 0), glow.Transform.LocalPosition) < 0.01f);

        // A generated frame, sliced so the rim keeps its width: clear in the middle (the target's
        // labels keep their own colours), a bright rim, a faint halo at the outer edge.
        UISprite frame = glow._glow!;
        UISpriteData art = UISprites.Find(frame.SpriteName)!;
        Assert.False(UISprites.IsPlaceholder(art));
        Assert.Equal(SpriteType.Sliced, frame.Type);
        Assert.Equal(TutorialUi.GlowColor, frame.Color);
        Texture2D picture = art.Texture;
        int mid = picture.Height / 2;
        Assert.Equal(0, picture.GetPixel32(picture.Width / 2, mid).A);
        Assert.True(art.Border.X < picture.Width / 2 && art.Border.X * 2 < frame.Height, "the frame's rim covers the whole of it");
        for (int x = (int)art.Border.X; x < picture.Width - (int)art.Border.Z; x++) Assert.Equal(0, picture.GetPixel32(x, mid).A);
        byte rim = Enumerable.Range(0, (int)art.Border.X).Max(x => picture.GetPixel32(x, mid).A);
        Assert.True(rim > 200, $"the rim's brightest alpha is {rim}");
        Assert.True(picture.GetPixel32(0, mid).A < 80, "the halo is as strong at the edge as the rim");
        Assert.Empty(log.Lines(LogLevel.Warning, LogChannels.UI));
    }

    // The frame the screen lessons draw round what they lift: its halo, rim and inward fade (the frame's bands, from its art) all
    // lie outside the lifted object, whose words the frame's clear inside holds whole.
    [Fact]
    public void The_glow_round_lifted_objects_holds_them_whole_inside_its_rim()
    {
        var parent = new SceneObject("parent");
        parent.Layer = Layers.NameToLayer(Ui.UiMainLayerName);
        SceneObject go = parent.AddChild("go");
        go.Layer = parent.Layer;
        go.Transform.LocalPosition = new Vector3(-80, 60, 0);
        UiTemplates.AddSprite(go, "Back", Color.Black, 300, 120, 0);
        Overlay.BringToFront(go, false, false);
        Overlay.ShowGlowOnFrontObjects();

        TutorialGlow glow = Overlay.Glow!;
        Bounds lifted = UITools.CalculateRelativeWidgetBounds(glow.Transform.Parent!, go.Transform);
        float bands = SpriteGenerator.GlowHalo + SpriteGenerator.GlowRim + SpriteGenerator.GlowFade;
        Vector3 centre = glow.Transform.LocalPosition;
        float clearX = glow.Width / 2f - bands, clearY = glow.Height / 2f - bands;
        Assert.True(lifted.Min.X >= centre.X - clearX - 0.5f && lifted.Max.X <= centre.X + clearX + 0.5f, $"the clear inside is {2 * clearX} wide for {lifted.Size.X}");
        Assert.True(lifted.Min.Y >= centre.Y - clearY - 0.5f && lifted.Max.Y <= centre.Y + clearY + 0.5f, $"the clear inside is {2 * clearY} high for {lifted.Size.Y}");
        Overlay.RestoreDepth(go);
    }

    [Fact]
    public void A_lifted_object_goes_back_to_its_parent_layer_place_and_panel_depth()
    {
        var parent = new SceneObject("parent");
        parent.Layer = Layers.NameToLayer(Ui.UiMainLayerName);
        // Among siblings, as a grid's cells are: it goes back to its place among them.
        parent.AddChild("before");
        SceneObject go = parent.AddChild("go");
        parent.AddChild("after");
        go.Layer = parent.Layer;
        go.Transform.LocalPosition = new Vector3(30, 40, 0);
        UIPanel panel = UiTemplates.AddPanel(go, 12);
        Vector3 world = go.Transform.Position;

        Overlay.BringToFront(go, false, false);
        Assert.True(Overlay.IsLifted(go));
        Assert.Equal(TutorialUi.ClonePanelDepth, panel.Depth);
        Assert.Equal(Layers.NameToLayer(Ui.UiTutorialLayerName), go.Layer);
        Assert.NotSame(parent.Transform, go.Transform.Parent);
        // A second lift changes nothing; one restore puts it back.
        Overlay.BringToFront(go, true, false);
        Assert.Equal(TutorialUi.ClonePanelDepth, panel.Depth);
        Overlay.RestoreDepth(go);
        Assert.Same(parent.Transform, go.Transform.Parent);
        Assert.Equal(1, go.Transform.GetSiblingIndex());
        Assert.Equal(parent.Layer, go.Layer);
        Assert.Equal(12, panel.Depth);
        Assert.True(Vector3.Distance(world, go.Transform.Position) < 1e-4f);
        // Never lifted: left alone.
        Overlay.RestoreDepth(go);
        Assert.Same(parent.Transform, go.Transform.Parent);

        // The overlay's reset puts back whatever is still lifted and hides its parts.
        Overlay.BringToFront(go, true, false);
        Assert.Equal(TutorialUi.TopClonePanelDepth, panel.Depth);
        Overlay.ShowFilledTint();
        Overlay.ShowMessage(SecondBattleScenario.Keys.Intro, TMAlign.Center, true);
        Overlay.Reset();
        Assert.False(Overlay.IsLifted(go));
        Assert.Same(parent.Transform, go.Transform.Parent);
        Assert.Equal(12, panel.Depth);
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.MessageShown);
    }

    // The map's camera draws its points through a zoom of its own; the overlay's camera draws them above the tint at the size and
    // place on the screen the map gave them, at the closest zoom, the one the map opens at and the farthest.
    [Theory]
    [InlineData(PinchZoom.DefaultMinZoom)]
    [InlineData(1.35f)]
    [InlineData(PinchZoom.DefaultMaxZoom)]
    public void A_map_point_lifted_above_the_tint_keeps_its_place_and_size_on_the_screen(float zoom)
    {
        WorldmapUIController map = Ui.Require<WorldmapUIController>();
        PinchZoom camera = map.WorldMapZoom!;
        camera.SetOrthoSize(zoom);
        camera.InvokeZoomEvent();
        WorldMapPoint shown = map.GetWMPoint("Zone01_Start/rPvE");
        shown.SetState(new MapPointState { Visibility = MapPointVisibility.Visible, BattleDifficulty = 3 });
        map.FocusCamera(shown.Transform.Position, 0f);
        _fx.Step(3);
        SceneObject point = shown.Controller!.SceneObject;
        Rect before = TutorialUi.DrawnOnScreen(point)!.Value;

        Overlay.BringToFront(point, false, false);
        _fx.Step(1);
        Rect lifted = TutorialUi.DrawnOnScreen(point)!.Value;
        Overlay.RestoreDepth(point);

        Assert.True(MathF.Abs(lifted.Width - before.Width) <= 1f && MathF.Abs(lifted.Height - before.Height) <= 1f,
            $"at zoom {zoom} the point is {before.Width:0.0}x{before.Height:0.0} px on the map and {lifted.Width:0.0}x{lifted.Height:0.0} lifted");
        Assert.True(MathF.Abs(lifted.X - before.X) <= 1f && MathF.Abs(lifted.Y - before.Y) <= 1f, $"at zoom {zoom} lifted from {before.X:0},{before.Y:0} to {lifted.X:0},{lifted.Y:0}");
    }

    [Fact]
    public void A_button_lifted_while_its_row_grows_in_goes_back_to_its_place_in_the_row()
    {
        // The map's button row grows from 80 % as the map shows; a lesson that starts then lifts the first button.
        var row = new SceneObject("row");
        row.Layer = Layers.NameToLayer(Ui.UiMainLayerName);
        row.Transform.LocalScale = Vector3.One * 0.8f;
        SceneObject button = row.AddChild("button");
        button.Layer = row.Layer;
        button.Transform.LocalPosition = new Vector3(-312, 0, 0);

        Overlay.BringToFront(button, false, false);
        row.Transform.LocalScale = Vector3.One;
        Overlay.RestoreDepth(button);

        Assert.Same(row.Transform, button.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(-312, 0, 0), button.Transform.LocalPosition) < 1e-3f, $"put back at {button.Transform.LocalPosition}");
    }

    [Fact]
    public void The_filled_tint_takes_every_tap_and_a_hole_lets_taps_through_unless_a_centre_click_waits()
    {
        TutorialTint tint = Overlay.Tint!;
        Overlay.ShowFilledTint();
        Assert.Equal(TintType.Filled, tint.Type);
        Assert.True(tint._colliderCenter!.Enabled);

        // Under the overlay, so that its widgets are measured in the tint's own units.
        SceneObject target = Overlay.SceneObject.AddChild("target");
        UiTemplates.AddSprite(target, "w", Color.White, 80, 60, 0);
        TutorialElement.Attach(target, "Focus");
        Frames(Overlay.FocusTintOn("Focus", TintType.Square, TintAnimMode.Instant, 1f, 0f));
        Assert.Equal(TintType.Square, tint.Type);
        Assert.Equal(80, tint.Width);
        Assert.Equal(60, tint.Height);
        Assert.False(tint.CenterColliderEnabled);
        Assert.True(Ui.EnableInput);

        bool clicked = false;
        Overlay.SetupTintCenterClick(() => clicked = true);
        Frames(Overlay.FocusTintOn("Focus", TintType.Circle, TintAnimMode.Instant, 1f, 0f));
        Assert.True(tint.CenterColliderEnabled);
        TintCenterClick center = tint._colliderCenter.SceneObject.GetComponent<TintCenterClick>()!;
        center.OnClick();
        Assert.True(clicked);
        // A second tap finds no action.
        clicked = false;
        center.OnClick();
        Assert.False(clicked);
    }
}
