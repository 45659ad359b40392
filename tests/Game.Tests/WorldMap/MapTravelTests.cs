/*
 * Runs the world map's camera travels, its next-destination choice, the ship's movement and the
 * highlight arrows inside a headless-style kit that is stepped by hand. xUnit builds a new
 * instance of the class for each test case, so each starts from its own MapUiKit and disposes it
 * at the end. A travel test sets zone and point states, asks the map for a travel, then steps the
 * kit until the recording pop-up has been handed enough destinations. That record grows through a
 * test and is never cleared here, so the expected counts are running totals. The ship's geometry
 * is tested through direct calls, without stepping.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// The camera's travels on the shipped map (zoom in, focus, the destination's pop-up, the ship sent
/// there), the next-active-point button's cycle, and the ship's sailing, heading and edge jump.
/// </summary>
public sealed class MapTravelTests : IDisposable
{
    private readonly MapUiKit _kit = new();
    /// <summary>
    /// Keeps what each travel opened, in order, so a test can tell both how many travels ended and
    /// where the last one led.
    /// </summary>
    private readonly RecordingPopUp _popUp;

    /// <summary>
    /// Field initializers run before the constructor body, so the kit already exists when the
    /// pop-up is installed in it, and no travel can start before the recording does.
    /// </summary>
    public MapTravelTests() => _popUp = _kit.InstallPopUp();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The name goes in twice, as the point to update and inside the state itself; passing it once
    /// here keeps the two equal.
    /// </summary>
    private void Show(string point, MapPointVisibility visibility) =>
        _kit.Map.UpdatePointState(point, new StoryPointState { PointName = point, Visibility = visibility }, false);

    /// <summary>
    /// The count is the total since the test began, not the number still to come. More pop-ups than
    /// asked for also satisfy it, so a test that allows exactly one must compare the whole list
    /// itself.
    /// </summary>
    private void StepUntilShown(int count) => _kit.Fx.StepUntil(() => _popUp.Shown.Count() >= count, "the travel's pop-up");

    /// <summary>
    /// A travel can end at a point or at a zone, and the form of the name tells which:
    /// "Zone02_Marsh/s1" is a point, "Zone02_Marsh" the zone. Null means that nothing was shown
    /// yet, or something that is neither.
    /// </summary>
    private string? LastShownName => _popUp.Shown.LastOrDefault() switch
    {
        WorldMapPoint p => p.ComplexName.ToString(),
        WorldMapZone z => z.ZoneName,
        _ => null,
    };

    /// <summary>
    /// The points are shown in the order Zone02 s1, Zone01 s2, Zone01 s1, so the expected walk
    /// cannot come from the order of the updates, only from the names.
    /// </summary>
    [Fact]
    public void The_button_walks_the_visible_battle_points_in_name_order_and_wraps_round()
    {
        // Points show in zones the player has open.
        _kit.Map.UpdateZoneState("Zone01_Start", MapZoneState.Unlocked);
        _kit.Map.UpdateZoneState("Zone02_Marsh", MapZoneState.Unlocked);
        Show("Zone02_Marsh/s1", MapPointVisibility.Visible);
        Show("Zone01_Start/s2", MapPointVisibility.Visible);
        Show("Zone01_Start/s1", MapPointVisibility.Visible);
        // A waiting point is not taken while visible ones exist.
        Show("Zone01_Start/s3", MapPointVisibility.VisibleDeactive);
        // Three visible points and four presses: the fourth entry repeats the first to prove the
        // wrap. Zone01_Start/s3 is missing because it only waits.
        string[] expected = ["Zone01_Start/s1", "Zone01_Start/s2", "Zone02_Marsh/s1", "Zone01_Start/s1"];
        for (int i = 0; i < expected.Length; i++)
        {
            // The destination is read straight after the call, before any step, so it must be
            // chosen within the call; the pop-up comes only after stepping. Each round waits for
            // it because a new travel stops the one under way, and the count i + 1 would then not
            // be reached.
            _kit.Map.GoToNextActivePoint();
            Assert.Equal(expected[i], _kit.Map.CurrentDestinationName);
            StepUntilShown(i + 1);
            Assert.Equal(expected[i], LastShownName);
        }
        // The travel zoomed fully in and ended with the ship sent to the point's pivot.
        Assert.Equal(_kit.Zoom.MinZoom, _kit.Camera.OrthographicSize, 3);
        Assert.False(_kit.Map.CameraIsMoving);
        // The ship clears its Target on arrival, so this has to be read soon after the pop-up,
        // while it is still sailing.
        Assert.Same(_kit.Map.GetWMPoint("Zone01_Start/s1").ShipPivot, _kit.Map.MapShip!.Target);
    }

    /// <summary>
    /// The kinds of destination are added from the weakest up: first none, then a waiting point,
    /// then zones for sale, which win although the waiting point is still there.
    /// </summary>
    [Fact]
    public void Without_visible_points_the_button_goes_to_zones_for_sale_then_to_waiting_points_then_nowhere()
    {
        _kit.Map.UpdateZoneState("Zone01_Start", MapZoneState.Unlocked);
        _kit.Map.GoToNextActivePoint();
        // With no pop-up to wait for, a fixed run of steps gives a wrongly started travel the time
        // to show itself.
        _kit.Fx.Step(60);
        Assert.Empty(_popUp.Shown);

        Show("Zone01_Start/s2", MapPointVisibility.VisibleDeactive);
        _kit.Map.GoToNextActivePoint();
        StepUntilShown(1);
        Assert.Equal("Zone01_Start/s2", LastShownName);

        // Zone03 goes on sale before Zone02, yet Zone02 is expected first, so the order of the
        // updates does not decide here either.
        _kit.Map.UpdateZoneState("Zone03_Hills", MapZoneState.ForSale);
        _kit.Map.UpdateZoneState("Zone02_Marsh", MapZoneState.ForSale);
        _kit.Map.GoToNextActivePoint();
        StepUntilShown(2);
        Assert.Equal("Zone02_Marsh", LastShownName);
        Assert.Same(_kit.Map.GetZone("Zone02_Marsh").ShipPivot, _kit.Map.MapShip!.Target);

        // A destination that left the list restarts the cycle at the first entry.
        _kit.Map.UpdateZoneState("Zone02_Marsh", MapZoneState.Unlocked);
        // The last destination, Zone02_Marsh, is no longer for sale and has no visible point, so
        // the cycle cannot go on from it; Zone03_Hills is now the first and only zone in the list.
        _kit.Map.GoToNextActivePoint();
        StepUntilShown(3);
        Assert.Equal("Zone03_Hills", LastShownName);
    }

    /// <summary>
    /// The same point stays visible throughout; only its zone's state changes, and that alone moves
    /// the destination from the zone to the point.
    /// </summary>
    [Fact]
    public void A_point_a_victory_opened_in_a_zone_still_for_sale_leads_to_the_zone_not_under_its_clouds()
    {
        _kit.Map.UpdateZoneState("Zone01_Start", MapZoneState.Unlocked);
        _kit.Map.UpdateZoneState("Zone02_Marsh", MapZoneState.ForSale);
        Show("Zone02_Marsh/s1", MapPointVisibility.Visible);

        _kit.Map.GoToNextActivePoint();
        StepUntilShown(1);
        Assert.Equal("Zone02_Marsh", LastShownName);

        // Once the zone is bought its point is the destination.
        _kit.Map.UpdateZoneState("Zone02_Marsh", MapZoneState.Unlocked);
        _kit.Map.GoToNextActivePoint();
        StepUntilShown(2);
        Assert.Equal("Zone02_Marsh/s1", LastShownName);
    }

    [Fact]
    public void A_second_travel_started_while_the_first_runs_stops_it_and_alone_opens_its_pop_up()
    {
        _kit.Map.StartGoToPoint("Zone01_Start/s1");
        // Two steps put the first travel under way, so the second call has a running one to stop.
        _kit.Fx.Step(2);
        _kit.Map.StartGoToPoint("Zone02_Marsh/s2");
        StepUntilShown(1);
        // The extra steps after the first pop-up give a travel that was not really stopped time to
        // open its own, which the comparison of the whole list would then catch.
        _kit.Fx.Step(60);
        Assert.Equal(["Zone02_Marsh/s2"], _popUp.Shown.Select(p => ((WorldMapPoint)p!).ComplexName.ToString()));
    }

    [Fact]
    public void Travel_and_focus_to_an_unknown_point_or_zone_are_logged_and_ignored()
    {
        // A valid travel is started first so that the four bad requests arrive while it runs; it
        // must survive them.
        _kit.Map.StartGoToPoint("Zone01_Start/s1");
        _kit.Fx.Step(2);

        _kit.Map.StartGoToPoint("Nowhere/p");
        _kit.Map.StartGoToZone("Nowhere");
        var point = _kit.Map.FocusCameraSequence("Nowhere/p", 0.3f, 0f, 0f);
        var zone = _kit.Map.FocusZoneCameraSequence("Nowhere", 0.3f, 0f, 0f);

        // A sequence for an unknown name has to be finished as soon as it is returned, or code
        // waiting on it would wait for a focus that never happens.
        Assert.False(point.KeepWaiting);
        Assert.False(zone.KeepWaiting);
        Assert.Equal(
            [
                "No travel to point 'Nowhere/p': it is not on the world map",
                "No travel to zone 'Nowhere': it is not on the world map",
                "No focus to point 'Nowhere/p': it is not on the world map",
                "No focus to zone 'Nowhere': it is not on the world map",
            ],
            _kit.Fx.Lines(OstrelLog.LogLevel.Warning).Where(l => l.Contains("Nowhere", StringComparison.Ordinal)).ToArray());
        // The travel under way goes on to its own pop-up.
        StepUntilShown(1);
        // The count of one was reached by the first travel, so none of the unknown names opened a
        // pop-up before it.
        Assert.Equal("Zone01_Start/s1", LastShownName);
    }

    // The story points of the shipped map in playing order: the zones in the map's order, each zone's "s1", "s2", ...
    private WorldMapPoint[] StoryPoints() => [.. _kit.Map.Zones.Values.SelectMany(zone => _kit.Map.Points.Values
        .Where(p => ReferenceEquals(p.ParentZone, zone) && p.Info.Type == MapPointType.Story && p.ComplexName.ToString().StartsWith(zone.ZoneName + "/s", StringComparison.Ordinal))
        .OrderBy(p => int.Parse(p.ComplexName.ToString()[(zone.ZoneName.Length + 2)..], System.Globalization.CultureInfo.InvariantCulture)))];

    // Each story point as a player comes to it: its zone and those before it bought, the points before it won, it the
    // one to play and those after it locked; the travel from the map's opening view (its middle zoom, as after a start)
    // ends, once the view has settled, with the point on the screen, clear of the HUD's widgets, where a tap on it
    // reaches it.
    [Fact]
    public void Every_story_point_travelled_to_lands_on_the_screen_clear_of_the_HUD_where_a_tap_reaches_it()
    {
        // The array's order is the playing order, and its index serves three purposes below: which
        // points are won, which is to be played, and how many pop-ups to expect.
        WorldMapPoint[] points = StoryPoints();
        // Guards the loop: with an empty or much shortened list it would find no faults and pass
        // without testing much.
        Assert.True(points.Length >= 40, $"{points.Length} story points");
        var faults = new List<string>();
        for (int i = 0; i < points.Length; i++)
        {
            WorldMapZone zone = points[i].ParentZone!;
            _kit.Map.UpdateZoneState(zone.ZoneName, MapZoneState.Unlocked);
            for (int j = 0; j < points.Length; j++)
            {
                // The whole map is set anew for each point. At i = 2, points 0 and 1 are Unlocked,
                // point 2 is Visible and the rest are Locked, so the point played in the last
                // round also changes its state.
                Show(points[j].ComplexName.ToString(), j < i ? MapPointVisibility.Unlocked : j == i ? MapPointVisibility.Visible : MapPointVisibility.Locked);
            }
            string name = points[i].ComplexName.ToString();
            // Without this each travel would start from the view the last one ended in, and a
            // point's result would depend on its neighbour in the list.
            _kit.Map.CurrentArea!.RestoreCameraView(_kit.Zoom);
            _kit.Fx.Step(30);
            _kit.Map.StartGoToPoint(name);
            StepUntilShown(i + 1);
            // The view's own checks after the travel (a zoom's rest, a spring) have their time.
            _kit.Fx.StepUntil(() => !_kit.Map.CameraIsMoving && _kit.Drag.SceneObject.GetComponent<UISpringPosition>() is not { Enabled: true }, "the view to settle");
            _kit.Fx.Step(60);
            // The place tested is that of the point's controller where it has one, otherwise that
            // of the point itself.
            Vector2 at = _kit.ScreenOf((points[i].Controller?.Transform ?? points[i].Transform).Position);
            // Pixels run from 0 up to but not including the width and height, so a point exactly
            // at Screen.Width is already off the screen.
            if (at.X < 0 || at.Y < 0 || at.X >= Screen.Width || at.Y >= Screen.Height)
            {
                faults.Add($"{name} off the screen at {at} (the camera at {_kit.CameraAt}, zoom {_kit.Camera.OrthographicSize})");
                continue;
            }
            // When no widget holds the place, FirstOrDefault gives a default value, which fails
            // the Width test; only a real box counts as a fault.
            if (_kit.Drag.HudBoxes!().FirstOrDefault(b => b.Contains(at)) is { Width: > 0 } box)
            {
                faults.Add($"{name} at {at} under the HUD's widget {box}");
                continue;
            }
            // The tap may land on a child of the point that carries the collider, so anything at
            // or below the point's transform is accepted.
            if (!UICamera.Raycast(at, out SceneObject? hit) || hit is null || !IsUnder(hit.Transform, points[i].Transform))
            {
                faults.Add($"{name} at {at}: a tap there reaches {hit?.HierarchyPath ?? "nothing"}");
            }
        }
        // Faults are gathered rather than asserted one by one, so a single run names every point
        // that fails.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Walks up the parents from inner, starting with inner itself, so a transform counts as under
    /// itself; past the root the parent is null and the answer is false.
    /// </summary>
    private static bool IsUnder(Transform inner, Transform outer)
    {
        for (Transform? t = inner; t is not null; t = t.Parent) if (ReferenceEquals(t, outer)) return true;
        return false;
    }

    [Fact]
    public void Only_story_endless_replayable_and_raid_points_are_destinations()
    {
        var types = Enum.GetValues<MapPointType>();
        // The loop covers every value of the enum, so a type added later is expected not to be a
        // destination until it is listed here.
        var expected = new[] { MapPointType.Story, MapPointType.Endless, MapPointType.ReplayablePve, MapPointType.RaidPve };
        int n = 0;
        foreach (MapPointType type in types)
        {
            // The counter gives each added point a name of its own in the zone: "kind0", "kind1"
            // and so on.
            var point = _kit.AddPoint("Zone01_Start", "kind" + n++, type, Vector2.Zero);
            Assert.Equal(expected.Contains(type), WorldmapUIController.IsMapPointCorrectType(point));
        }
    }

    /// <summary>
    /// With y pointing up, north is 90, east 180 and south 270, so north-east (1, 1) lies halfway
    /// between at 135. Due west comes out as 360, not 0, which the view covering west has to
    /// accept.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 360f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, 1f, 135f)]
    [InlineData(-1f, 1f, 45f)]
    public void The_heading_is_measured_clockwise_from_west(float x, float y, float heading) =>
        Assert.Equal(heading, MapShipController.HeadingOf(new Vector2(x, y)), 3);

    /// <summary>
    /// North covers 67.5 up to but not including 112.5, so two views that meet at a bound never
    /// both claim it. West has a minimum above its maximum and so wraps: 337.5 and more, or less
    /// than 22.5, is inside.
    /// </summary>
    [Fact]
    public void A_view_owns_its_lower_bound_not_its_upper_one_and_a_wrapping_view_covers_west()
    {
        var north = new MapShipController.ShipDirectionView { MinAngel = 67.5f, MaxAngel = 112.5f };
        var west = new MapShipController.ShipDirectionView { MinAngel = 337.5f, MaxAngel = 22.5f };
        Assert.True(north.InRange(67.5f));
        Assert.False(north.InRange(112.5f));
        Assert.True(west.InRange(360f));
        Assert.True(west.InRange(0f));
        Assert.True(west.InRange(337.5f));
        Assert.False(west.InRange(22.5f));

        var sprite = new SceneObject("bow");
        north.Targets = [sprite];
        north.UpdateState(90f);
        Assert.True(sprite.ActiveSelf);
        // Unchanged in-range state leaves the sprite alone, even when something else switched it.
        sprite.SetActive(false);
        north.UpdateState(100f);
        Assert.False(sprite.ActiveSelf);
        // 200 lies outside north's range, so the view notes that it was left; coming back at 80 is
        // then a change of state and switches the sprite on again.
        north.UpdateState(200f);
        north.UpdateState(80f);
        Assert.True(sprite.ActiveSelf);
    }

    [Fact]
    public void The_ship_steps_at_its_speed_and_snaps_onto_a_goal_within_its_arrival_distance()
    {
        var obj = new SceneObject("ship");
        var ship = obj.AddComponent<MapShipController>();
        ship._moveSpeed = 100f;
        // The ship's depth of 5 differs from the goal's 0, so both checks can tell whether a move
        // touched it.
        obj.Transform.LocalPosition = new Vector3(0, 0, 5);
        Assert.False(ship.UpdatePosition(new Vector3(300, 400, 0), 100f, 1f));
        // 100 along the 3-4-5 line; the depth stays.
        Assert.True(Vector3.Distance(new Vector3(60, 80, 5), obj.Transform.LocalPosition) < 1e-3f, obj.Transform.LocalPosition.ToString());
        // 19 short of the goal (below the arrival distance of 20): snapped onto it.
        obj.Transform.LocalPosition = new Vector3(281, 400, 5);
        // The speed and time given here are far too small to cover the last 19 units, so only the
        // arrival distance can bring the ship onto the goal; true reports the arrival, where the
        // first call returned false.
        Assert.True(ship.UpdatePosition(new Vector3(300, 400, 0), 1f, 0.01f));
        Assert.Equal(new Vector3(300, 400, 5), obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_far_off_ship_sent_to_an_on_screen_place_jumps_onto_the_widened_edge_toward_it()
    {
        // In viewport units the screen runs from 0 to 1. The line from (3, 0.5) to (0.5, 0.5) is
        // level, so it meets the edge, widened by 0.1, at (1.1, 0.5).
        var edge = MapShipController.EdgeCrossing(new Vector2(3f, 0.5f), new Vector2(0.5f, 0.5f));
        Assert.NotNull(edge);
        Assert.Equal(1.1f, edge.Value.X, 4);
        Assert.Equal(0.5f, edge.Value.Y, 4);

        MapShipController ship = _kit.Map.MapShip!;
        Camera camera = _kit.Camera;
        WorldMapPoint point = _kit.Map.GetWMPoint("Zone01_Start/s1");
        // The camera over the point, the ship four screens to its right.
        Vector3 target = point.ShipPivot.Position;
        // Moving the camera in x and y only puts the target at mid-screen and keeps the camera's
        // own depth.
        camera.Transform.Position = new Vector3(target.X, target.Y, camera.Transform.Position.Z);
        Vector3 far = camera.ViewportToWorldPoint(new Vector3(5f, 0.5f, 0));
        ship.Transform.Position = new Vector3(far.X, far.Y, 0);
        ship.Goto(point.ShipPivot);
        // Read with no step after Goto, so the ship's new place is the jump itself and not
        // sailing. Ship and target were level, so y stays that of the target.
        Vector3 at = camera.WorldToViewportPoint(ship.Transform.Position);
        Assert.Equal(1.1f, at.X, 2);
        Assert.Equal(camera.WorldToViewportPoint(target).Y, at.Y, 2);

        // Both off screen: no jump.
        Vector3 farther = camera.ViewportToWorldPoint(new Vector3(-4f, 3f, 0));
        ship.Transform.Position = new Vector3(farther.X, farther.Y, 0);
        var offTarget = new SceneObject("off");
        // The straight way from (-4, 3) to (4, -3) passes through (0, 0), a corner of the screen,
        // so it is the target being off screen, not a path that misses the screen, that rules out
        // the jump.
        Vector3 off = camera.ViewportToWorldPoint(new Vector3(4f, -3f, 0));
        offTarget.Transform.Position = off;
        ship.Goto(offTarget.Transform);
        Assert.True(Vector2.Distance(new Vector2(farther.X, farther.Y), new Vector2(ship.Transform.Position.X, ship.Transform.Position.Y)) < 1e-3f);
    }

    [Fact]
    public void A_tapped_point_sends_the_ship_which_sails_there_and_stops()
    {
        WorldMapPoint point = _kit.Map.GetWMPoint("Zone01_Start/s1");
        MapShipController ship = _kit.Map.MapShip!;
        Assert.NotNull(ship);
        ship.Goto(point.ShipPivot);
        _kit.Fx.StepUntil(() => ship.Target is null, "the ship to arrive", 10);
        // The goal is turned into the space of the ship's parent because LocalPosition is
        // compared. Exact equality can be asked for since arrival snaps the ship onto the goal;
        // depth is left out because the ship keeps its own.
        Vector3 goal = ship.Transform.Parent!.InverseTransformPoint(point.ShipPivot.Position);
        Assert.Equal(new Vector2(goal.X, goal.Y), new Vector2(ship.Transform.LocalPosition.X, ship.Transform.LocalPosition.Y));
    }

    // The ship's twinkles and its heading's bow wave are pictures of the icon table, not bare round dots beside the hull.
    [Fact]
    public void The_ships_sparkles_and_bow_waves_are_icons_of_the_table()
    {
        var ship = _kit.Map.MapShip!;
        var marks = ship.SceneObject.GetComponentsInChildren<Engine.Ui.UISprite>(true)
            .Where(s => s.SceneObject.Name.StartsWith("Sparkle", StringComparison.Ordinal) || s.SceneObject.Name.StartsWith("Bow", StringComparison.Ordinal)).ToList();
        // The exact count makes a lost or renamed mark fail here; otherwise it would drop out of
        // the name filter and go unchecked.
        Assert.Equal(2 + 8, marks.Count);
        // Both halves are needed: the sprite's name must lead to a key, and that key must have a
        // row in the table.
        Assert.All(marks, m => Assert.True(IconTable.KeyOfSprite(m.SpriteName ?? "") is { } key && IconTable.Get(key) is not null, $"{m.SceneObject.Name} shows {m.SpriteName}"));
    }

    [Fact]
    public void The_boost_swaps_the_plain_body_and_sparkle_for_the_boosted_ones()
    {
        MapShipController ship = _kit.Map.MapShip!;
        ship.SetBoost(true);
        // Each tuple reads plain body, plain sparkle, boosted body, boosted sparkle. The boost is
        // switched on and off again, so the swap is tested both ways.
        Assert.Equal((false, false, true, true), (ship.Body!.ActiveSelf, ship.Sparkle!.ActiveSelf, ship.BodyBoost!.ActiveSelf, ship.SparkleBoost!.ActiveSelf));
        ship.SetBoost(false);
        Assert.Equal((true, true, false, false), (ship.Body.ActiveSelf, ship.Sparkle.ActiveSelf, ship.BodyBoost.ActiveSelf, ship.SparkleBoost.ActiveSelf));
    }
}

/// <summary>The arrows that point at map objects.</summary>
public sealed class HighlightArrowTests : IDisposable
{
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void One_arrow_per_object_unfocusing_without_one_does_nothing_and_a_reset_drops_them_all()
    {
        HighlightArrow arrows = _kit.Map.HighlightArrow!;
        SceneObject point = _kit.Map.GetWMPoint("Zone01_Start/s1").SceneObject;
        SceneObject zone = _kit.Map.GetZone("Zone02_Marsh").SceneObject;
        arrows.Focus(point);
        // The second Focus on the same object must find the arrow already there; Arrows is keyed
        // by the object, so one entry is expected.
        arrows.Focus(point);
        Assert.Single(arrows.Arrows);
        SceneObject arrow = arrows.Arrows[point];
        Assert.True(arrow.ActiveSelf);
        Assert.Same(point.Transform, arrow.Transform.Parent);
        Assert.True(System.Numerics.Vector3.Distance(point.Transform.Position, arrow.Transform.Position) < 1e-4f);

        // The zone has no arrow yet, so this must neither throw nor take away the point's.
        arrows.Unfocus(zone);
        Assert.Single(arrows.Arrows);
        arrows.Focus(zone);
        arrows.Unfocus(point);
        Assert.Equal([zone], arrows.Arrows.Keys);

        Ui.ProfileListener.ProfileReseted();
        _kit.Fx.Step();
        Assert.Empty(arrows.Arrows);
        // This arrow belonged to the point and was unfocused before the reset; its scene object
        // must be gone too, not only its entry in Arrows.
        Assert.False(SceneObject.Exists(arrow));
        arrows.Focus(point);
        // Arrows still work after a reset, and the point gets a newly made one rather than the
        // object that was destroyed.
        Assert.NotSame(arrow, arrows.Arrows[point]);
    }
}
