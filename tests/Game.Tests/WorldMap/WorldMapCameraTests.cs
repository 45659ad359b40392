using System.Numerics;
using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>The map camera's drag and zoom, driven by scripted mouse and touch input on a 1280 × 720 screen (800 units high).</summary>
public sealed class WorldMapCameraTests : IDisposable
{
    private static readonly Vector2 Centre = new(640, 360);
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>The half-size of the view in map units.</summary>
    private Vector2 HalfView => new Vector2(1280f / 720f, 1f) * 400f * _kit.Zoom.GetOrthoSize();

    private void SettleGlide() => _kit.Fx.Step(120);

    [Fact]
    public void The_map_starts_on_the_main_area_at_the_middle_of_its_zoom_range()
    {
        Assert.Equal("Area_main", _kit.Map.CurrentAreaName);
        Assert.Equal((PinchZoom.DefaultMinZoom + PinchZoom.DefaultMaxZoom) / 2, _kit.Zoom.GetOrthoSize(), 4);
        Assert.Equal(Vector2.Zero, _kit.CameraAt);
        Assert.Same(_kit.Map.CurrentArea!.ZoomCollider!.Transform, _kit.Drag.rootForBounds);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    public void A_drag_moves_the_map_as_far_as_the_pointer_went_in_any_number_of_moves(int moves)
    {
        float size = _kit.Zoom.GetOrthoSize();
        // Pressed, moved in equal steps, released where the last move left the pointer; measured in the release's frame,
        // before the glide after it.
        _kit.Script.Then(f => f.ClickDown(Centre));
        for (int i = 1; i <= moves; i++)
        {
            var at = Vector2.Lerp(Centre, Centre + new Vector2(200, -100), i / (float)moves);
            _kit.Script.Then(f => f.MovePointer(at));
        }
        _kit.Script.Then(f => f.ClickUp(Centre + new Vector2(200, -100)));
        _kit.Fx.Step(moves + 1);
        var moved = _kit.CameraAt;
        // The camera moves against the drag: 1.11 units a pixel at zoom 1 (800 / 720), times the zoom; the map point
        // under the press stays under the pointer.
        Assert.Equal(-200 * 800f / 720f * size, moved.X, 1f);
        Assert.Equal(100 * 800f / 720f * size, moved.Y, 1f);
    }

    [Theory]
    [InlineData(3000, 0)]
    [InlineData(-3000, 0)]
    [InlineData(0, 2000)]
    [InlineData(0, -2000)]
    public void Dragging_past_an_edge_leaves_the_view_inside_the_map_once_it_settles(float dx, float dy)
    {
        for (int i = 0; i < 3; i++) _kit.DragMouse(Centre, Centre + new Vector2(dx, dy) / 3, 6);
        SettleGlide();
        var at = _kit.CameraAt;
        var limit = new Vector2(WorldMapLayout.SeaWidth / 2f, WorldMapLayout.SeaHeight / 2f) - HalfView;
        Assert.InRange(MathF.Abs(at.X), 0f, limit.X + 1f);
        Assert.InRange(MathF.Abs(at.Y), 0f, limit.Y + 1f);
        // It went as far as the edge allows.
        if (dx != 0) Assert.Equal(limit.X, MathF.Abs(at.X), 0);
        if (dy != 0) Assert.Equal(limit.Y, MathF.Abs(at.Y), 0);
    }

    [Fact]
    public void At_the_farthest_zoom_a_diagonal_drag_pans_only_sideways()
    {
        _kit.Zoom.SetOrthoSize(2f);
        _kit.Zoom.InvokeZoomEvent();
        _kit.DragMouse(Centre, Centre + new Vector2(100, 100));
        Assert.NotEqual(0f, _kit.CameraAt.X);
        Assert.Equal(0f, _kit.CameraAt.Y);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void The_wheel_zooms_about_the_pointer_within_the_zoom_range(float wheel, bool closer)
    {
        var popUp = _kit.InstallPopUp();
        popUp.Open = true;
        float before = _kit.Zoom.GetOrthoSize();
        var pointer = Centre + new Vector2(150, 80);
        var under = _kit.Camera.ScreenToWorldPoint(new Vector3(pointer, 0));
        _kit.Script.Then(f => f.MovePointer(pointer).Scroll(wheel));
        _kit.Fx.Step(2);
        float after = _kit.Zoom.GetOrthoSize();
        Assert.Equal(closer, after < before);
        var still = _kit.Camera.ScreenToWorldPoint(new Vector3(pointer, 0));
        Assert.Equal(under.X, still.X, 4);
        Assert.Equal(under.Y, still.Y, 4);
        Assert.False(popUp.Open, "a zoom change closes the point pop-up");

        // However far it turns, the zoom stays in the range.
        for (int i = 0; i < 30; i++) _kit.Script.Then(f => f.Scroll(wheel * 3));
        _kit.Fx.Step(32);
        Assert.Equal(closer ? _kit.Zoom.MinZoom : _kit.Zoom.MaxZoom, _kit.Zoom.GetOrthoSize(), 4);
    }

    [Fact]
    public void Zoom_changes_rescale_the_drag()
    {
        _kit.Zoom.SetOrthoSize(0.8f);
        _kit.Zoom.InvokeZoomEvent();
        Assert.Equal(new Vector2(0.8f, 0.8f), _kit.Drag.scale);
    }

    [Fact]
    public void Two_quick_taps_on_the_map_zoom_fully_in_and_two_more_fully_out()
    {
        var at = Centre + new Vector2(0, 200);
        _kit.Script.Click(at).Idle(4).Click(at);
        _kit.Fx.Step(60);
        Assert.Equal(_kit.Zoom.MinZoom, _kit.Zoom.GetOrthoSize(), 2);
        _kit.Fx.Step(30);
        _kit.Script.Click(at).Idle(4).Click(at);
        _kit.Fx.Step(60);
        Assert.Equal(_kit.Zoom.MaxZoom, _kit.Zoom.GetOrthoSize(), 2);
    }

    [Fact]
    public void Taps_far_apart_in_time_or_place_do_not_zoom()
    {
        float before = _kit.Zoom.GetOrthoSize();
        var at = Centre + new Vector2(0, 200);
        _kit.Script.Click(at).Idle(40).Click(at).Idle(4).Click(at + new Vector2(60, 0));
        _kit.Fx.Step(70);
        Assert.Equal(before, _kit.Zoom.GetOrthoSize(), 4);
    }

    [Fact]
    public void A_pinch_past_the_closest_zoom_stops_at_the_spring_amount_and_eases_back_on_release()
    {
        var zoom = _kit.Zoom;
        var a = Centre - new Vector2(60, 0);
        var b = Centre + new Vector2(60, 0);
        _kit.Script.Then(f => f.TouchDown(1, a).TouchDown(2, b));
        for (int i = 1; i <= 40; i++)
        {
            var spread = new Vector2(60 + i * 12, 0);
            _kit.Script.Then(f => f.TouchDown(1, Centre - spread).TouchDown(2, Centre + spread));
        }
        _kit.Fx.Step(42);
        float pinched = zoom.GetOrthoSize();
        Assert.True(pinched < zoom.MinZoom, "a pinch may overshoot the closest zoom");
        Assert.True(pinched >= zoom.MinZoom - zoom.SpringAmount, "but no further than the spring amount");

        _kit.Script.Then(f => f.TouchUp(1).TouchUp(2));
        _kit.Fx.Step(120);
        Assert.InRange(zoom.GetOrthoSize(), zoom.MinZoom - 0.021f, zoom.MinZoom + 0.001f);
    }

    [Fact]
    public void A_pinch_that_starts_with_a_finger_off_the_map_does_nothing()
    {
        float before = _kit.Zoom.GetOrthoSize();
        // The top of the screen is the map HUD's top info panel.
        var onHud = new Vector2(640, 700);
        _kit.Script.Then(f => f.TouchDown(1, onHud).TouchDown(2, Centre));
        for (int i = 1; i <= 10; i++)
        {
            var at = Centre + new Vector2(i * 20, 0);
            _kit.Script.Then(f => f.TouchDown(1, onHud).TouchDown(2, at));
        }
        _kit.Fx.Step(12);
        Assert.Equal(before, _kit.Zoom.GetOrthoSize(), 4);
    }

    [Fact]
    public void A_drag_closes_the_point_pop_up()
    {
        var popUp = _kit.InstallPopUp();
        popUp.Open = true;
        _kit.DragMouse(Centre, Centre + new Vector2(120, 0));
        Assert.False(popUp.Open);
    }

    [Theory]
    // rectangle (min, max) against an area (min, max): the offset that puts it inside, or makes it cover a smaller area
    [InlineData(0, 10, 0, 10, 0)]
    [InlineData(-5, 5, 0, 10, 5)]
    [InlineData(5, 15, 0, 10, -5)]
    [InlineData(-10, 20, 0, 10, 0)]
    [InlineData(2, 32, 0, 10, -2)]
    [InlineData(-25, 5, 0, 10, 5)]
    public void A_rectangle_is_constrained_inside_an_area_or_over_it(float rMin, float rMax, float aMin, float aMax, float offset)
    {
        var result = UIDraggableCameraWorldMap.ConstrainRect(new Vector2(rMin, rMin), new Vector2(rMax, rMax), new Vector2(aMin, aMin), new Vector2(aMax, aMax));
        Assert.Equal(new Vector2(offset, offset), result);
    }

    [Fact]
    public void A_restored_area_left_zoomed_beyond_its_range_restores_the_clamped_zoom()
    {
        var area = _kit.Map.CurrentArea!;
        area._restoreSettings = true;
        _kit.Zoom.SetOrthoSize(3f);
        area.StoreCameraView(_kit.Zoom);
        _kit.Zoom.SetOrthoSize(1f);
        area.RestoreCameraView(_kit.Zoom);
        Assert.Equal(area.CameraSettings.MaxZoom, _kit.Zoom.GetOrthoSize(), 4);
    }

    [Fact]
    public void During_an_area_switch_the_handlers_still_see_the_previous_area()
    {
        var map = _kit.Map;
        var main = map.CurrentArea!;
        var other = new SceneObject("Area_test") { Layer = main.SceneObject.Layer };
        other.Transform.SetParent(main.Transform.Parent, false);
        var area = other.AddComponent<Korv.UserInterface.WorldMapArea>();
        string? seen = null, named = null;
        void Handler(ConstantData.NamedWorldMapArea a)
        {
            seen = map.CurrentAreaName;
            named = a.Name;
        }
        WorldmapUIController.AreaSwiched += Handler;
        try
        {
            map.SwitchArea(area, () => Assert.Equal("Area_main", map.CurrentAreaName));
        }
        finally
        {
            WorldmapUIController.AreaSwiched -= Handler;
        }
        Assert.Equal(("Area_main", "Area_test"), (seen, named));
        Assert.Same(area, map.CurrentArea);
        Assert.Same(main, map.PrevArea);
        Assert.False(main.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Switching_to_an_area_the_map_lacks_warns_and_keeps_the_shown_area()
    {
        // The shipped map has the main, castle and zone-event areas, not the test area.
        _kit.Map.SwitchArea(ConstantData.WorldMapAreas.DevArea, null);
        Assert.Equal("Area_main", _kit.Map.CurrentAreaName);
        Assert.Contains(_kit.Fx.Lines(OstrelLog.LogLevel.Warning), l => l.Contains("MapArea with name 'Area_test' is not found in MapAreaCache", StringComparison.Ordinal));
    }
    // A point's marker on the screen (pixels from the bottom-left), as the map camera shows it.
    private (float X0, float Y0, float X1, float Y1) MarkerBox(WorldMapPoint point)
    {
        float half = WorldMapLayout.PointSize / 2f;
        var lo = _kit.ScreenOf(point.Transform.TransformPoint(new Vector3(-half, -half, 0)));
        var hi = _kit.ScreenOf(point.Transform.TransformPoint(new Vector3(half, half, 0)));
        return (MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y));
    }

    // The HUD's parts docked at the top and the bottom edge, as screen boxes.
    private List<(string Name, (float X0, float Y0, float X1, float Y1) Box)> Bars()
    {
        static (float, float, float, float) Box(Transform part)
        {
            Bounds b = Engine.Ui.UITools.CalculateAbsoluteWidgetBounds(part);
            var lo = Ui.MainCamera!.WorldToScreenPoint(b.Min);
            var hi = Ui.MainCamera.WorldToScreenPoint(b.Max);
            return (MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y));
        }
        var hud = _kit.Hud;
        return [("top bar", Box(hud._topInfoConstrolls!)), ("player badge", Box(hud._playerInfo!)), ("bottom bar", Box(hud._bottomControlls!)),
            ("chat corner", Box(hud._bottomLeftControls!))];
    }

    // Boxes that share more than a hundredth of a pixel each way: a marker the view left just off an edge (by its rounding)
    // meets nothing there.
    private static bool Overlap((float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b) =>
        a.X0 < b.X1 - EdgeSlack && b.X0 < a.X1 - EdgeSlack && a.Y0 < b.Y1 - EdgeSlack && b.Y0 < a.Y1 - EdgeSlack;

    private const float EdgeSlack = 0.01f;

    private List<WorldMapPoint> OpenEveryPoint()
    {
        foreach (WorldMapZone zone in _kit.Map.Zones.Values) zone.SetState(MapZoneState.Unlocked);
        _kit.Fx.Step(2);
        var points = _kit.Map.CurrentArea!.SceneObject.GetComponentsInChildren<WorldMapPoint>(true).ToList();
        foreach (WorldMapPoint point in points) point.SetState(new MapPointState { Visibility = MapPointVisibility.Visible });
        _kit.Fx.Step(3);
        return [.. points.Where(p => p._viewObject is { ActiveInHierarchy: true })];
    }

    // The shown points that lie, even in part, on the screen and under a bar.
    private List<string> PointsUnderBars(IEnumerable<WorldMapPoint> points)
    {
        var bars = Bars();
        var faults = new List<string>();
        foreach (WorldMapPoint point in points)
        {
            var box = MarkerBox(point);
            if (!Overlap(box, (0, 0, 1280, 720))) continue;
            foreach (var (name, bar) in bars)
                if (Overlap(box, bar)) faults.Add($"{point.ComplexName} {box} under the {name} {bar}");
        }
        return faults;
    }

    private void ZoomFullyOutWithTheWheel()
    {
        for (int i = 0; i < 14; i++) _kit.Script.Then(f => f.MovePointer(Centre).Scroll(-1f));
        _kit.Fx.Step(16);
        SettleGlide();
    }

    // A player drags the map up between the first two rows of zones and zooms fully out: there the map pans only
    // sideways, so a point left under the top or the bottom bar could not be reached; the view settles by a row.
    [Fact]
    public void Zoomed_fully_out_between_two_rows_no_shown_point_stays_under_a_bar()
    {
        var points = OpenEveryPoint();
        for (int i = 0; i < 3; i++) _kit.DragMouse(Centre, Centre + new Vector2(0, -130), 8);
        SettleGlide();
        float rows = WorldMapLayout.RowSpacing;
        Assert.InRange(_kit.CameraAt.Y, rows * 0.25f, rows * 0.75f);
        ZoomFullyOutWithTheWheel();
        Assert.Equal(_kit.Zoom.MaxZoom, _kit.Zoom.GetOrthoSize(), 3);
        var faults = PointsUnderBars(points);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // It moved no further than to one of the two rows.
        Assert.InRange(_kit.CameraAt.Y, -1f, rows + 1f);
    }

    // The same with the whole story won and nothing else on the map: the story points leave the playable ones and
    // stand on as the trails' marks, which the view clears of the bars as it clears the points.
    [Fact]
    public void Zoomed_fully_out_between_two_rows_no_won_story_point_stays_under_a_bar()
    {
        var points = OpenEveryPoint();
        foreach (WorldMapPoint point in points)
            point.SetState(point.PointType == MapPointType.Story
                ? new StoryPointState { Visibility = MapPointVisibility.Unlocked, WinCount = 1 }
                : new MapPointState { Visibility = MapPointVisibility.Locked });
        _kit.Fx.Step(3);
        var marks = _kit.Map.Zones.Values.SelectMany(z => z.Trail?.Stops ?? []).Where(s => s.Done.ActiveInHierarchy).ToList();
        Assert.True(marks.Count >= 30, $"{marks.Count} won points shown");
        for (int i = 0; i < 3; i++) _kit.DragMouse(Centre, Centre + new Vector2(0, -130), 8);
        SettleGlide();
        ZoomFullyOutWithTheWheel();
        var bars = Bars();
        var faults = new List<string>();
        foreach (ZoneTrail.Stop mark in marks)
        {
            float half = ZoneTrail.DoneSize / 2f;
            var lo = _kit.ScreenOf(mark.Root.Transform.TransformPoint(new Vector3(-half, -half, 0)));
            var hi = _kit.ScreenOf(mark.Root.Transform.TransformPoint(new Vector3(half, half, 0)));
            var box = (MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y));
            if (!Overlap(box, (0, 0, 1280, 720))) continue;
            foreach (var (name, bar) in bars)
                if (Overlap(box, bar)) faults.Add($"the won {mark.PointName} {box} under the {name} {bar}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // At the closest, the middle and the farthest zoom, every shown point of the map can be brought (by the game's
    // own camera move, kept inside the bounds) onto the screen clear of the bars.
    [Theory]
    [InlineData(PinchZoom.DefaultMinZoom)]
    [InlineData((PinchZoom.DefaultMinZoom + PinchZoom.DefaultMaxZoom) / 2)]
    [InlineData(PinchZoom.DefaultMaxZoom)]
    public void At_every_zoom_every_shown_point_can_be_brought_clear_of_the_bars(float size)
    {
        var points = OpenEveryPoint();
        Assert.True(points.Count >= 30, $"{points.Count} points shown");
        _kit.Zoom.SetOrthoSize(size);
        _kit.Zoom.InvokeZoomEvent();
        var faults = new List<string>();
        foreach (WorldMapPoint point in points)
        {
            _kit.Map.FocusCamera(point.Transform.Position, 0.05f);
            _kit.Fx.Step(10);
            SettleGlide();
            var box = MarkerBox(point);
            if (box.X0 < 0 || box.Y0 < 0 || box.X1 > 1280 || box.Y1 > 720) faults.Add($"{point.ComplexName} {box} off the screen at {_kit.CameraAt}");
            faults.AddRange(PointsUnderBars([point]));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The next story point's pointer (the bobbing hand beyond the point's caption) left across the bottom bar's edge,
    // as a zoom about another place can leave it: once the zoom ends the view springs so that the hand and its point
    // stand clear of the bars, at the closest and at the farthest zoom.
    [Theory]
    [InlineData(PinchZoom.DefaultMinZoom, 0f)]
    [InlineData(PinchZoom.DefaultMinZoom, 1f)]
    [InlineData(PinchZoom.DefaultMaxZoom, 0f)]
    public void After_a_zoom_the_next_points_hand_and_its_point_stand_clear_of_the_bars(float size, float barSide)
    {
        OpenEveryPoint();
        _kit.Map.RefreshTrails();
        _kit.Zoom.SetOrthoSize(size);
        _kit.Zoom.InvokeZoomEvent();
        _kit.Fx.Step(2);
        SettleGlide();
        ZoneTrail trail = _kit.Map.Zones.Values.Select(z => z.Trail).First(t => t is { NextStop: >= 0 })!;
        var (barLow, barHigh) = barSide == 0f ? Bar("bottom bar") : Bar("top bar");
        // The hand's rows and the screen rows they make; the view moved so that the hand straddles the bar's inner edge.
        (float Lo, float Hi) Rows()
        {
            var (min, max) = trail.NextRows()!.Value;
            return (_kit.ScreenOf(new Vector3(0, min, 0)).Y, _kit.ScreenOf(new Vector3(0, max, 0)).Y);
        }
        var (lo, hi) = Rows();
        float edge = barSide == 0f ? barHigh : barLow;
        float pixels = barSide == 0f ? lo - (edge - 0.3f * (hi - lo)) : hi - (edge + 0.3f * (hi - lo));
        float worldPerPixel = 2f * HalfView.Y / 720f; // map units, the camera's local space
        _kit.Camera.Transform.LocalPosition += new Vector3(0f, pixels * worldPerPixel, 0f);
        (lo, hi) = Rows();
        Assert.True(lo < edge && hi > edge, $"the hand's rows {lo:0}-{hi:0} do not straddle the bar's edge {edge:0}");

        _kit.Zoom.InvokeZoomEvent();
        _kit.Fx.Step(2);
        SettleGlide();
        // The hand and its point stand wholly on the screen clear of every drawn widget of the HUD, or wholly off it.
        var hand = ScreenBox(trail.NextBox()!.Value);
        if (!Overlap(hand, (0, 0, 1280, 720))) return;
        Assert.True(hand.X0 >= -0.5f && hand.Y0 >= -0.5f && hand.X1 <= 1280.5f && hand.Y1 <= 720.5f, $"the next point's hand and point {hand} cut by the screen's edge at zoom {size}");
        foreach (var (name, widget) in HudWidgets())
            Assert.False(Overlap(hand, widget), $"the next point's hand and point {hand} under the HUD's {name} {widget} at zoom {size}");
    }

    // The next story point's hand left across the bottom bar's edge and a zoom's settling due, the game moves the view to where it
    // stands: a plain move leaves the settling to spring the view on (the hand's check), a lesson's focus holds the view where it put
    // it (the lesson lifts what it brought in where it stands, and a view moving on would leave it beside its land).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lessons_focus_holds_the_view_where_it_puts_it(bool hold)
    {
        OpenEveryPoint();
        _kit.Map.RefreshTrails();
        _kit.Zoom.SetOrthoSize(PinchZoom.DefaultMinZoom);
        _kit.Zoom.InvokeZoomEvent();
        _kit.Fx.Step(2);
        SettleGlide();
        ZoneTrail trail = _kit.Map.Zones.Values.Select(z => z.Trail).First(t => t is { NextStop: >= 0 })!;
        var (_, barHigh) = Bar("bottom bar");
        var (min, max) = trail.NextRows()!.Value;
        float lo = _kit.ScreenOf(new Vector3(0, min, 0)).Y, hi = _kit.ScreenOf(new Vector3(0, max, 0)).Y;
        float worldPerPixel = 2f * HalfView.Y / 720f;
        _kit.Camera.Transform.LocalPosition += new Vector3(0f, (lo - (barHigh - 0.3f * (hi - lo))) * worldPerPixel, 0f);
        _kit.Zoom.InvokeZoomEvent();
        Vector3 at = _kit.Camera.Transform.Position;

        _kit.Map.FocusCamera(at, 0f, hold);
        _kit.Fx.Step(2);
        SettleGlide();

        float moved = Vector2.Distance(_kit.ScreenOf(at), _kit.ScreenOf(_kit.Camera.Transform.Position));
        if (hold) Assert.True(moved < 0.5f, $"the held view moved {moved:0.#} px after the focus");
        else Assert.True(moved >= 1f, "the settling a zoom left due did not move the view after a plain move: the case shows nothing");
    }

    // A box of world units as the screen box (pixels from the bottom-left) the map camera shows it in.
    private (float X0, float Y0, float X1, float Y1) ScreenBox(Rect world)
    {
        var lo = _kit.ScreenOf(new Vector3(world.XMin, world.YMin, 0));
        var hi = _kit.ScreenOf(new Vector3(world.XMax, world.YMax, 0));
        return (MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y));
    }

    // Every widget the HUD draws over the map now (each visible sprite, picture and text of its shown parts, and the
    // feedback button's), as screen boxes, with its path under the HUD.
    private List<(string Name, (float X0, float Y0, float X1, float Y1) Box)> HudWidgets()
    {
        var found = new List<(string, (float, float, float, float))>();
        var roots = new List<SceneObject> { _kit.Hud.SceneObject };
        if (Ui.Get<CommonUiController>()?.FeedbackButton is { } feedback) roots.Add(feedback.SceneObject);
        foreach (SceneObject root in roots)
        {
            foreach (Engine.Ui.UIWidget widget in root.GetComponentsInChildren<Engine.Ui.UIWidget>(false))
            {
                if (!widget.IsActiveAndEnabled || widget.FinalAlpha <= 0.01f) continue;
                if (widget is not (Engine.Ui.UISpriteBase or Engine.Ui.UILabel)) continue;
                if (widget is Engine.Ui.UILabel { Text.Length: 0 }) continue;
                var corners = widget.WorldCorners;
                var lo = Ui.MainCamera!.WorldToScreenPoint(Vector3.Min(corners[0], corners[2]));
                var hi = Ui.MainCamera.WorldToScreenPoint(Vector3.Max(corners[0], corners[2]));
                var box = (MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y));
                if (box.Item3 - box.Item1 < 1f || box.Item4 - box.Item2 < 1f) continue;
                found.Add((widget.SceneObject.HierarchyPath, box));
            }
        }
        return found;
    }

    // The right-hand column at its longest: every button of it shown, three with their timers.
    private void ShowTheWholeRightColumn()
    {
        var hud = _kit.Hud;
        foreach (SceneObject? button in new[] { hud._saleButton, hud._gmEventsButton, hud._gmTextsButton, hud._eventAreaButton, hud._eventAreaUiButton, hud._castleAreaButton, hud._offerButton })
            button?.SetActive(true);
        foreach (var label in new[] { hud._gmEventsLabel, hud._zoneGmEventLabel, hud._hudOfferTimeLabel }) label!.Text = "4d 18h left";
        hud._rightButtonsTable!.RepositionNow = true;
        _kit.Fx.Step(2);
    }

    // Every point a player may need to tap that the screen shows, even in part (the shown points, the trails' won
    // and locked marks, the next point with its hand), set against every widget the HUD draws.
    private List<string> TapTargetsUnderTheHud(bool withPlates = false)
    {
        var targets = new List<(string Name, Rect World)>();
        static Rect Square(Transform t, float size)
        {
            Vector3 a = t.TransformPoint(new Vector3(-size / 2f, -size / 2f, 0)), b = t.TransformPoint(new Vector3(size / 2f, size / 2f, 0));
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        foreach (WorldMapPoint point in _kit.Map.CurrentArea!.SceneObject.GetComponentsInChildren<WorldMapPoint>(false))
            if (point.IsShown && point._viewObject is { ActiveInHierarchy: true }) targets.Add((point.ComplexName.ToString(), Square(point.Transform, WorldMapLayout.PointSize)));
        foreach (ZoneTrail trail in _kit.Map.CurrentArea.SceneObject.GetComponentsInChildren<ZoneTrail>(false))
        {
            foreach (ZoneTrail.Stop stop in trail.Stops)
                if (stop.State != ZoneTrail.StopState.Open && stop.Root.ActiveInHierarchy) targets.Add(("the mark of " + stop.PointName, Square(stop.Root.Transform, ZoneTrail.DoneSize)));
            if (trail.NextBox() is { } next) targets.Add(("the next point's hand", next));
        }
        if (withPlates)
        {
            foreach (ZoneNamePlate plate in _kit.Map.CurrentArea.SceneObject.GetComponentsInChildren<ZoneNamePlate>(false))
            {
                var corners = plate._plate!.WorldCorners;
                Vector3 lo = Vector3.Min(corners[0], corners[2]), hi = Vector3.Max(corners[0], corners[2]);
                targets.Add(("the name plate of " + plate._name!.Text, Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y)));
            }
        }
        Assert.NotEmpty(targets);
        var widgets = HudWidgets();
        var faults = new List<string>();
        foreach (var (name, world) in targets)
        {
            var box = ScreenBox(world);
            if (!Overlap(box, (0, 0, 1280, 720))) continue;
            foreach (var (widget, at) in widgets)
                if (Overlap(box, at)) faults.Add($"{name} {box} under {widget} {at}");
        }
        return faults;
    }

    // A player zooms with the wheel, a notch at a time, about a spot of the map (the first story point of the opening
    // view, the screen's centre, a spot near the right-hand column): after every notch, once the view settles, no point
    // a player may need to tap stands under a widget of the HUD, however long the right-hand column is. The zoom steps
    // run from the opening view's zoom to the closest and to the farthest.
    [Theory]
    [InlineData(1, "first point")]
    [InlineData(6, "first point")]
    [InlineData(-6, "first point")]
    [InlineData(6, "centre")]
    [InlineData(-6, "centre")]
    [InlineData(6, "right")]
    [InlineData(-6, "right")]
    public void At_each_zoom_step_no_point_to_tap_stands_under_a_widget_of_the_hud(int notches, string about)
    {
        OpenEveryPoint();
        _kit.Map.RefreshTrails();
        ShowTheWholeRightColumn();
        SettleGlide();
        var first = _kit.Map.Points.Values.Where(p => p.IsShown && p.PointType == MapPointType.Story).OrderBy(p => p.Info.Order).First();
        Vector2 pointer = about switch
        {
            "first point" => _kit.ScreenOf(first.Transform.Position),
            "centre" => Centre,
            _ => new Vector2(1100, 360),
        };
        var faults = new List<string>();
        float step = -MathF.Sign(notches) * PinchZoom.DefaultZoomSpeed * PinchZoom.WheelStep;
        float expected = _kit.Zoom.GetOrthoSize();
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            _kit.Script.Then(f => f.MovePointer(pointer).Scroll(MathF.Sign(notches)));
            _kit.Fx.Step(2);
            SettleGlide();
            expected = Math.Clamp(expected + step, PinchZoom.DefaultMinZoom, PinchZoom.DefaultMaxZoom);
            Assert.Equal(expected, _kit.Zoom.GetOrthoSize(), 3);
            faults.AddRange(TapTargetsUnderTheHud(withPlates: true).Select(f => $"zoom {expected:0.00}: {f}"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    // A view of 0 to 100 each way, a bottom bar (0, 0)-(100, 10) and a right-hand column (90, 10)-(100, 90), both
    // moving with the view; one target (whole: it must stand wholly on the view or wholly off it) and the moves allowed:
    // the shortest move after which the target is clear of both (NaN: none does it)
    [InlineData(40, 40, 50, 50, false, -50, 50, 0, 0)]            // already clear
    [InlineData(85, 50, 95, 60, false, -50, 50, 5, 0)]            // under the column: the view moves on until the column stands right of it
    [InlineData(85, 50, 95, 60, false, -50, 2, -15, 0)]           // the bounds forbid that: the view moves back until it is off the view
    [InlineData(95, 40, 105, 50, true, -50, 50, -5, 0)]           // cut by the edge under the column: off the view is the nearer
    [InlineData(-4, 40, 6, 50, false, -50, 50, 0, 0)]             // cut by the left edge, under no widget: it may stay cut
    [InlineData(-4, 40, 6, 50, true, -50, 50, -4, 0)]             // unless it must stand whole: the view moves back over it
    [InlineData(85, 5, 95, 15, false, -50, 50, 5, -5)]            // in the corner under both: a step each way
    [InlineData(85, 50, 95, 60, false, 0, 0, float.NaN, 0)]       // no move allowed: none clears it
    public void The_view_takes_the_shortest_move_that_clears_a_target_of_the_hud(float x0, float y0, float x1, float y1, bool whole, float low, float high, float dx, float dy)
    {
        List<Rect> hud = [Rect.MinMax(0, 0, 100, 10), Rect.MinMax(90, 10, 100, 90)];
        var shift = UIDraggableCameraWorldMap.ClearShift([(Rect.MinMax(x0, y0, x1, y1), whole)], Rect.MinMax(0, 0, 100, 100), hud,
            new Vector2(low, low), new Vector2(high, high));
        if (float.IsNaN(dx))
        {
            Assert.Null(shift);
            return;
        }
        Assert.NotNull(shift);
        Assert.Equal(dx, shift.Value.X, 3);
        Assert.Equal(dy, shift.Value.Y, 3);
    }

    // The view moves its points clear of the HUD after the player's zoom only: a zoom of the game's (a travel to a
    // point, the map's framing) keeps the view where the game put it, with the point it brought in, even where another
    // point stands under the right-hand column.
    [Fact]
    public void A_zoom_of_the_games_leaves_the_view_where_the_game_put_it()
    {
        OpenEveryPoint();
        _kit.Map.RefreshTrails();
        ShowTheWholeRightColumn();
        SettleGlide();
        for (int i = 0; i < 6; i++)
        {
            _kit.Script.Then(f => f.MovePointer(new Vector2(1100, 360)).Scroll(1));
            _kit.Fx.Step(2);
        }
        SettleGlide();
        // A shown point brought under the right-hand column, as a move of the game's may leave it.
        var point = _kit.Map.Points.Values.Where(p => p.IsShown).MinBy(p => Vector2.Distance(_kit.ScreenOf(p.Transform.Position), new Vector2(1230, 300)))!;
        Vector3 under = _kit.Camera.ScreenToWorldPoint(new Vector3(1230, 300, 0));
        _kit.Camera.Transform.Position += new Vector3(point.Transform.Position.X - under.X, point.Transform.Position.Y - under.Y, 0);
        _kit.Fx.Step(2);
        Vector2 placed = _kit.CameraAt;
        Assert.NotEmpty(TapTargetsUnderTheHud());

        _kit.Zoom.InvokeZoomEvent();
        SettleGlide();
        Assert.Equal(placed.X, _kit.CameraAt.X, 3);
        Assert.Equal(placed.Y, _kit.CameraAt.Y, 3);
    }

    // A run of wheel notches zooms about the pointer undisturbed: the view moves its points clear of the HUD only once
    // the zoom has rested, so the spot under the pointer stays under it through the run (here near the right-hand
    // column, where the neighbouring zone's points come under it on the way in).
    [Fact]
    public void A_run_of_wheel_notches_keeps_the_spot_under_the_pointer_until_the_zoom_rests()
    {
        OpenEveryPoint();
        _kit.Map.RefreshTrails();
        ShowTheWholeRightColumn();
        SettleGlide();
        ZoomFullyOutWithTheWheel();
        var pointer = new Vector2(1100, 360);
        var under = _kit.Camera.ScreenToWorldPoint(new Vector3(pointer, 0));
        for (int i = 0; i < 10; i++)
        {
            // A notch every fourth frame, quicker than the rest the view waits for.
            _kit.Script.Then(f => f.MovePointer(pointer).Scroll(1f));
            _kit.Fx.Step(4);
            var still = _kit.Camera.ScreenToWorldPoint(new Vector3(pointer, 0));
            Assert.True(Vector2.Distance(new Vector2(under.X, under.Y), new Vector2(still.X, still.Y)) < 0.1f, $"the spot under the pointer moved to {still} from {under} at notch {i + 1}");
        }
        Assert.Equal(PinchZoom.DefaultMinZoom, _kit.Zoom.GetOrthoSize(), 3);
        SettleGlide();
        Assert.Empty(TapTargetsUnderTheHud());
    }

    private (float Low, float High) Bar(string name)
    {
        var box = Bars().First(b => b.Name == name).Box;
        return (box.Y0, box.Y1);
    }

    [Theory]
    // targets (min, max; a second one when given) against a view of rows 0 to 100 whose rows 10 to 80 are free,
    // with the moves allowed: the least move after which each target is inside the free rows or off the view
    [InlineData(40, 50, float.NaN, float.NaN, -100, 100, 0)]      // already free
    [InlineData(85, 95, float.NaN, float.NaN, -100, 100, 15)]     // under the top bar: brought in (ties go to bringing in)
    [InlineData(-5, 5, 95, 105, -100, 100, -15)]                  // one half under each bar: the bottom one brought in, the top one off
    [InlineData(-5, 5, 95, 105, -10, 100, 25)]                    // the bounds forbid that: the top one brought in, the bottom one off
    [InlineData(0, 100, float.NaN, float.NaN, -50, 50, 0)]        // taller than the free rows, and the bounds keep it on the view: no move helps
    public void The_farthest_view_takes_the_least_move_that_clears_the_bars(float min1, float max1, float min2, float max2, float shiftMin, float shiftMax, float shift)
    {
        List<(float, float)> targets = [(min1, max1)];
        if (!float.IsNaN(min2)) targets.Add((min2, max2));
        Assert.Equal(shift, UIDraggableCameraWorldMap.SafeShift(targets, 0, 100, 10, 80, shiftMin, shiftMax), 3);
    }
}
