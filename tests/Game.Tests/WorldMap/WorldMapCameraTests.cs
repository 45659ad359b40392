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

    [Fact]
    public void A_drag_moves_the_map_with_the_pointer()
    {
        float size = _kit.Zoom.GetOrthoSize();
        _kit.DragMouse(Centre, Centre + new Vector2(200, -100));
        var moved = _kit.CameraAt;
        // The camera moves against the drag: 1.11 units a pixel at zoom 1 (800 / 720), times the zoom.
        // The first drag event of a press is swallowed, so a little of the way is missing.
        Assert.InRange(-moved.X / (200 * 800f / 720f * size), 0.6f, 1.05f);
        Assert.InRange(moved.Y / (100 * 800f / 720f * size), 0.6f, 1.05f);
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
}
