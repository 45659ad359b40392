using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The point pop-up's selector, its opening and closing, and its placement beside the point on a 1280 × 720 screen.</summary>
public sealed class PointPopUpTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly MapUiController _hud;

    public PointPopUpTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _hud = Ui.Require<MapUiController>();
    }

    public void Dispose() => _fx.Dispose();

    private WorldMapPopUp PopUp => _hud.GetPopUp<WorldMapPopUp>();

    private static WorldMapPoint Point(string name) =>
        Ui.Require<WorldmapUIController>().Points.Values.Single(p => p.ComplexName.ToString() == name);

    private void StepUntilShown() => _fx.StepUntil(() => PopUp.Shown, "the pop-up to open");

    /// <summary>A stand-in for a pop-up class the selector does not know.</summary>
    private sealed class OtherPopUp : IWorldMapPopUp
    {
        public void Show(object point) { }
        public void Hide() { }
        public void HideForPoint(object point) { }
        public IEnumerator CheckOpened() { yield break; }
        public void Disable() { }
        public bool Enabled => true;
    }

    [Fact]
    public void The_pop_ups_wait_for_their_first_look_up_and_closing_a_point_or_the_map_makes_none()
    {
        int parts = _hud.Transform.ChildCount;
        Assert.Null(MapUiController.MadePopUpMenu);
        Assert.Null(_hud.MadeChangeBattlePopUp);

        // A camera move closes any pop-up, and so does the HUD's reset: with none made there is none to close, and
        // none is made for it.
        MapUiController.HideMapPopUps();
        _hud.Reset();
        Assert.Null(MapUiController.MadePopUpMenu);
        Assert.Null(_hud.MadeChangeBattlePopUp);
        Assert.Equal(parts, _hud.Transform.ChildCount);

        // The first tap on a point makes them and opens its own.
        WorldMapPoint point = Point("Zone01_Start/s1");
        MapUiController.CurrentPopUpMenu!.Show(point);
        var selector = Assert.IsType<WorldMapPopUpDecorator>(MapUiController.MadePopUpMenu);
        StepUntilShown();
        Assert.Same(point, PopUp.ActivePoint);
        // The five point pop-ups and the reroll pop-up, the last one closed; a second look-up makes nothing again.
        Assert.Equal(parts + 6, _hud.Transform.ChildCount);
        Assert.Null(_hud.MadeChangeBattlePopUp!.ActivePoint);
        Assert.Same(selector, _hud.PopUpMenu);
        Assert.Same(selector, _hud.PopUps);
        Assert.Equal(parts + 6, _hud.Transform.ChildCount);
    }

    [Fact]
    public void The_selector_starts_on_the_battle_pop_up_and_refuses_a_class_it_does_not_hold()
    {
        var selector = (WorldMapPopUpDecorator)_hud.PopUpMenu!;
        Assert.Same(PopUp, selector.Current);
        Assert.False(PopUp.Shown);

        selector.Hide();
        selector.Show(new object());
        selector.Show(null!);

        Assert.Same(PopUp, selector.Current);
        Assert.False(PopUp.Shown);
        var error = Assert.Throws<NotSupportedException>(() => selector.GetPopUp<OtherPopUp>());
        Assert.Equal($"Probably wrong usage of PointPopUps: requested type of PointPopUp {typeof(OtherPopUp)} is not registered in popup list", error.Message);
    }

    [Fact]
    public void A_tapped_point_opens_its_pop_up_a_second_tap_closes_it_and_a_tap_elsewhere_dismisses_it()
    {
        WorldMapPoint point = Point("Zone01_Start/s1");
        _hud.PopUpMenu!.Show(point);
        // Input stays locked from the opening until half a second after it.
        Assert.False(Ui.EnableInput && PopUp.Shown);
        StepUntilShown();
        Assert.Same(point, PopUp.ActivePoint);
        Assert.Same(PopUp, Ui.MissClickController!.ControlledObject);
        IEnumerator opened = _hud.PopUpMenu!.CheckOpened();
        Assert.False(opened.MoveNext());

        _hud.PopUpMenu!.Show(point);
        Assert.False(PopUp.Shown);
        Assert.Null(PopUp.ActivePoint);
        Assert.Null(Ui.MissClickController.ControlledObject);

        _hud.PopUpMenu!.Show(point);
        StepUntilShown();
        // Selecting the pop-up's own button keeps it; selecting anything else closes it.
        Ui.MissClickController.OnSelected(PopUp.AttackButton!.SceneObject, true);
        Assert.True(PopUp.Shown);
        Ui.MissClickController.OnSelected(Ui.Require<WorldmapUIController>().SceneObject, true);
        Assert.False(PopUp.Shown);
        Assert.Null(PopUp.ActivePoint);
    }

    // Before scouting opens (level 5) a story point's attack stands alone in the middle of its row; beside the scout
    // button it moves right, the two apart.
    [Fact]
    public void A_lone_attack_stands_in_the_middle_of_its_row_and_beside_the_scout_on_the_right()
    {
        _hud.PopUpMenu!.Show(Point("Zone01_Start/s1"));
        StepUntilShown();
        Assert.True(PopUp.AttackShown);
        Assert.False(PopUp.ScoutShown);
        Assert.Equal(0f, PopUp._attackGo!.Transform.LocalPosition.X);

        PopUp._scoutGo!.SetActive(true);
        PopUp.PlaceAttack();
        _fx.Step();
        Assert.Equal(WorldMapPopUp.AttackBesideX, PopUp._attackGo.Transform.LocalPosition.X);
        Bounds attack = UITools.CalculateAbsoluteWidgetBounds(PopUp._attackGo.Transform);
        Bounds scout = UITools.CalculateAbsoluteWidgetBounds(PopUp._scoutGo.Transform);
        Assert.True(scout.Max.X <= attack.Min.X, $"the scout {scout.Min.X}..{scout.Max.X} runs into the attack {attack.Min.X}..{attack.Max.X}");
    }

    // Once scouting is open (level 5 on) the pop-up, laid out while it is still closed, opens with its attack beside
    // the scout: a story point and a replayable point (with its reroll beside the scout where the point can be
    // rerolled), each opened from a closed pop-up.
    [Theory]
    [InlineData("Zone01_Start/s1")]
    [InlineData("Zone01_Start/rPvE")]
    public void Opened_from_closed_the_attack_stands_beside_the_scout_and_no_button_runs_into_another(string name)
    {
        using var cards = ProfileKit.Cards();
        PlayerProfile profile = ProfileKit.New(new InMemoryPreferenceStore());
        profile.Data.Level = 10;
        profile.GetPointState(name).Visibility = MapPointVisibility.Visible;
        _fx.AttachRoot(profile);
        _hud.PopUpMenu!.Show(Point(name));
        StepUntilShown();
        Assert.True(PopUp.AttackShown);
        Assert.True(PopUp.ScoutShown);
        Assert.Equal(WorldMapPopUp.AttackBesideX, PopUp._attackGo!.Transform.LocalPosition.X);
        var shown = new[] { PopUp._resetGo, PopUp._scoutGo, PopUp._attackGo }.Where(b => b is { ActiveSelf: true })
            .Select(b => (b!.Name, Box: UITools.CalculateAbsoluteWidgetBounds(b.Transform))).ToList();
        for (int i = 1; i < shown.Count; i++)
            Assert.True(shown[i - 1].Box.Max.X <= shown[i].Box.Min.X, $"the {shown[i - 1].Name} {shown[i - 1].Box.Min.X}..{shown[i - 1].Box.Max.X} runs into the {shown[i].Name} {shown[i].Box.Min.X}..{shown[i].Box.Max.X}");
    }

    [Fact]
    public void Closing_for_a_point_acts_only_for_the_point_it_is_open_for()
    {
        _hud.PopUpMenu!.Show(Point("Zone01_Start/s1"));
        StepUntilShown();

        _hud.PopUpMenu!.HideForPoint(Point("Zone01_Start/s2"));
        Assert.True(PopUp.Shown);
        _hud.PopUpMenu!.HideForPoint(Point("Zone01_Start/s1"));
        Assert.False(PopUp.Shown);
    }

    // The header over the title stands inside the panel with room above it, and the panel under the HUD's top bar with a gap under
    // it (the corners' margin), wherever the panel opens.
    [Theory]
    [InlineData(0f, -0.5f)]
    [InlineData(0.95f, 0.2f)]
    [InlineData(-0.95f, 0.6f)]
    public void The_pop_ups_header_stands_inside_its_panel_under_the_top_bar(float x, float y)
    {
        float adjustment = Ui.Root!.GetComponent<UIRoot>()!.PixelSizeAdjustment;
        Vector2 half = new Vector2(Screen.Width, Screen.Height) * adjustment * 0.5f;
        var anchor = _hud.SceneObject.AddChild("Anchor");
        anchor.Transform.LocalPosition = new Vector3(x * half.X, y * half.Y, 0);
        PopUp.ShowAt(anchor.Transform);
        PopUp.Show(Point("Zone01_Start/s1"));
        StepUntilShown();
        _fx.Step(2);
        Assert.NotEqual("", PopUp.HeaderText);
        Bounds header = UITools.CalculateRelativeWidgetBounds(_hud.Transform, PopUp._headerLabel!.Transform);
        Bounds panel = UITools.CalculateRelativeWidgetBounds(_hud.Transform, PopUp._background!.Transform);
        float scale = PopUp.Transform.LocalScale.Y;
        Assert.True(header.Max.Y <= panel.Max.Y - 8 * scale, $"the header reaches {header.Max.Y}, the panel's top is {panel.Max.Y}");
        Assert.True(panel.Max.Y <= half.Y - WorldMapLayout.HudBarHeight - 8 + 1, $"the panel's top {panel.Max.Y} touches the top bar's foot at {half.Y - WorldMapLayout.HudBarHeight}");
    }

    // The feedback button stands under the HUD's top bar, left of the menu button: a pop-up opened near it, for a point under it or
    // beside it, keeps its panel off the button (the button's words and picture stay in sight).
    [Theory]
    [InlineData(-0.01f, -0.1f)]
    [InlineData(-0.01f, -0.25f)]
    [InlineData(-0.02f, -0.3f)]
    [InlineData(0.45f, -0.25f)]
    public void A_pop_up_opened_near_the_feedback_button_keeps_off_it(float x, float y)
    {
        float adjustment = Ui.Root!.GetComponent<UIRoot>()!.PixelSizeAdjustment;
        Vector2 half = new Vector2(Screen.Width, Screen.Height) * adjustment * 0.5f;
        SceneObject feedback = Ui.Require<CommonUiController>().FeedbackButton!._button!;
        _fx.Step(2);
        Assert.True(feedback.ActiveInHierarchy, $"no feedback button on the map (its options shown: {_hud._options?.SceneObject.ActiveInHierarchy})");
        // As tall as a pop-up with its rewards: it stands beside its point near the screen's middle, reaching up to the top bar.
        SceneObject tall = PopUp._elementsTable!.SceneObject.AddChild("2Tall");
        UiTemplates.AddSprite(tall, "Spacer", WorldMapPopUp.BodyColor, WorldMapPopUp.BodyWidth - 20, 240, 1);
        var anchor = _hud.SceneObject.AddChild("Anchor");
        anchor.Transform.LocalPosition = new Vector3(x * half.X, y * half.Y, 0);
        PopUp.ShowAt(anchor.Transform);
        StepUntilShown();
        _fx.Step(2);

        Rect panel = TutorialUi.DrawnOnScreen(PopUp._background!.SceneObject)!.Value, button = TutorialUi.DrawnOnScreen(feedback)!.Value;
        Assert.False(panel.Overlaps(button), $"the panel at {panel} lies on the feedback button at {button}");
    }

    // A pop-up whose top, above its point, would reach into the HUD's top bar (though not past the screen's top) is drawn smaller
    // there; where the room beside its point (between the HUD's top bar and its bottom controls) holds it larger, it stands beside
    // its point instead.
    [Fact]
    public void A_pop_up_that_would_stand_smaller_above_its_point_stands_beside_it_where_it_is_drawn_larger()
    {
        float adjustment = Ui.Root!.GetComponent<UIRoot>()!.PixelSizeAdjustment;
        Vector2 half = new Vector2(Screen.Width, Screen.Height) * adjustment * 0.5f;
        // A taller panel: a row of a reward table's height more.
        SceneObject tall = PopUp._elementsTable!.SceneObject.AddChild("2Tall");
        UiTemplates.AddSprite(tall, "Spacer", WorldMapPopUp.BodyColor, WorldMapPopUp.BodyWidth - 20, 120, 1);
        var anchor = _hud.SceneObject.AddChild("Anchor");
        PopUp.ShowAt(anchor.Transform);
        StepUntilShown();
        _fx.Step(2);
        int height = PopUp._background!.Height;
        // Its top above the point halfway between the top bar's bottom and the screen's top edge.
        float limit = half.Y - WorldMapLayout.HudBarHeight, y = (limit + half.Y) / 2f - BasePointPopUp.BODY_OFFSET - height;
        Assert.True(y > -half.Y + 100f, $"a panel {height} high leaves no room under it");
        PopUp.Hide();
        _fx.Step(2);
        anchor.Transform.LocalPosition = new Vector3(0.1f * half.X, y, 0);
        PopUp.ShowAt(anchor.Transform);
        StepUntilShown();
        _fx.Step(2);

        float above = (limit - y) / (BasePointPopUp.BODY_OFFSET + height);
        Assert.True(above < 1f, $"a panel {height} high fits above its point");
        Assert.Equal(90, Math.Abs(PopUp.PivotRotationZ));
        Assert.True(PopUp.Transform.LocalScale.Y > above, $"beside its point at {PopUp.Transform.LocalScale.Y} of its size, above it at {above}");
        Bounds body = UITools.CalculateRelativeWidgetBounds(_hud.Transform, PopUp._body!.Transform);
        Assert.True(body.Max.Y <= limit + 1 && body.Min.X >= -half.X - 1 && body.Max.X <= half.X + 1, $"the panel at {body.Min}..{body.Max} leaves its room");
    }

    // Where the pop-up opens for an anchor at a share of the screen's half size from its centre.
    [Theory]
    [InlineData(0f, -0.5f, 0)]
    [InlineData(0f, 0.9f, 180)]
    [InlineData(1.3f, -0.3f, 90)]
    [InlineData(-0.95f, -0.5f, -90)]
    [InlineData(0.95f, -0.5f, 90)]
    public void The_panel_opens_above_the_point_below_it_near_the_top_and_beside_it_towards_the_centre_near_a_side(float x, float y, int rotation)
    {
        float adjustment = Ui.Root!.GetComponent<UIRoot>()!.PixelSizeAdjustment;
        Vector2 half = new Vector2(Screen.Width, Screen.Height) * adjustment * 0.5f;
        var anchor = _hud.SceneObject.AddChild("Anchor");
        anchor.Transform.LocalPosition = new Vector3(x * half.X, y * half.Y, 0);

        PopUp.ShowAt(anchor.Transform);
        StepUntilShown();

        Assert.Equal(rotation, PopUp.PivotRotationZ);
        // The pop-up's own object stays at the anchor; only its body moves.
        Assert.Equal(MathF.Round(x * half.X), PopUp.Transform.LocalPosition.X, 0.01f);
        Bounds body = UITools.CalculateRelativeWidgetBounds(_hud.Transform, PopUp._body!.Transform);
        if (rotation is 0 or 90 or -90 && MathF.Abs(x) < 1f)
        {
            Assert.InRange(body.Min.X, -half.X - 1, half.X + 1);
            Assert.InRange(body.Max.X, -half.X - 1, half.X + 1);
        }
        Assert.InRange(body.Max.Y, -half.Y - 1, half.Y + 1);
        if (rotation is 0 or 180) Assert.Equal(rotation == 0 ? 1 : -1, MathF.Sign(body.Center.Y - PopUp.Transform.LocalPosition.Y));
        Assert.Equal(rotation switch { 90 => -1, -90 => 1, _ => 0 }, MathF.Sign(MathF.Round((body.Center.X - PopUp.Transform.LocalPosition.X) / 100f)));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1999, "1K")]
    [InlineData(25000, "25K")]
    public void Prices_from_a_thousand_on_show_in_thousands(int price, string text) =>
        Assert.Equal(text, WorldMapPopUp.FormatPrice(price));

    [Theory]
    [InlineData(-10, 0, 10, 0, 0, 0)]
    [InlineData(-700, 0, -600, 0, 60, 0)]
    [InlineData(500, 300, 700, 400, -60, -40)]
    [InlineData(-800, -10, 800, 10, 0, 0)]
    public void The_screen_constraint_shifts_a_rectangle_back_onto_the_screen(float minX, float minY, float maxX, float maxY, float dx, float dy)
    {
        Vector2 shift = UIDraggableCameraWorldMap.ConstrainRect(new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(-640, -360), new Vector2(640, 360));
        Assert.Equal(new Vector2(dx, dy), shift);
    }
}
