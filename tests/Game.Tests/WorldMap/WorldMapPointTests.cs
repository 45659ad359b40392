/*
 * Drives map points by handing state objects to WorldMapPoint.SetState and then reads which parts
 * of the resulting view are active. The view in point.Controller comes into being only with a
 * shown state, so the tests show a point before they touch its controller. Points come either from
 * the shipped map by name or from MapUiKit.AddPoint when a test needs a given type. The two
 * ShowPoint helpers unlock the zone and apply the state; tests about state changes call SetState
 * themselves. Later tests cover name lookups, icon scaling with the zoom and the ship pivots.
 */
using System.Numerics;
using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

public sealed class WorldMapPointTests : IDisposable
{
    private const string Start = "Zone01_Start";
    /// <summary>
    /// xUnit builds a new instance of this class for each test and each theory row, so each starts
    /// on a freshly built UI and no point state carries over.
    /// </summary>
    private readonly MapUiKit _kit = new();

    /// <summary>
    /// The kit has replaced the global input source and screen size; disposing it puts these back,
    /// so it must run after each test.
    /// </summary>
    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// A missing object counts as not shown, so a False check also passes on a view that lacks the
    /// part, while a True check demands that it exists.
    /// </summary>
    private static bool Shown(SceneObject? obj) => obj != null && obj.ActiveSelf;

    private WorldMapPoint ShowPoint(string name, MapPointState state) => ShowPoint(_kit.Map.GetWMPoint(name), state);

    /// <summary>
    /// Writes the point's own name into the state it is given, overwriting what the caller set, and
    /// unlocks the point's zone before the state is applied. The point must already belong to a
    /// zone.
    /// </summary>
    private WorldMapPoint ShowPoint(WorldMapPoint point, MapPointState state)
    {
        state.PointName = point.Info.Name;
        point.Zone!.SetState(MapZoneState.Unlocked);
        point.SetState(state);
        return point;
    }

    /// <summary>
    /// Status matters only for a deactive point here: VisibleDeactive with Next swaps the deactive
    /// object for the next object, while Visible with Next looks the same as Visible with Normal.
    /// </summary>
    [Theory]
    // visibility, status: which state objects a level point shows
    [InlineData(MapPointVisibility.Visible, MapPointStatus.Normal, true, false, false)]
    [InlineData(MapPointVisibility.Visible, MapPointStatus.Next, true, false, false)]
    [InlineData(MapPointVisibility.VisibleDeactive, MapPointStatus.Normal, false, true, false)]
    [InlineData(MapPointVisibility.VisibleDeactive, MapPointStatus.Next, false, false, true)]
    public void A_level_point_shows_the_objects_of_its_visibility_and_a_waiting_point_its_timer(
        MapPointVisibility visibility, MapPointStatus status, bool active, bool deactive, bool next)
    {
        // AddPoint prefixes the zone, so this point is known as "Zone01_Start/e1".
        var point = _kit.AddPoint(Start, "e1", MapPointType.Endless, new Vector2(0, 0));
        var state = new EpvePointState { Visibility = visibility, Status = status, DifficultyMode = DifficultyMode.Normal };
        ShowPoint(point, state);

        var view = Assert.IsType<PvePointController>(point.Controller);
        Assert.Equal(MapPointType.Endless, view.MapPointType);
        Assert.Equal(active, Shown(view._normalView.Active));
        Assert.Equal(deactive, Shown(view._normalView.Deactive));
        Assert.Equal(next, Shown(view._normalView.Next));
        // The timer goes with the next object and the difficulty with the active one, so no row
        // shows both.
        Assert.Equal(next, Shown(view._timerGo));
        Assert.Equal(active, Shown(view._difficultyGo));
        Assert.False(Shown(view._hardView.Root));
        Assert.False(Shown(view._easyView.Root));
        // Without a profile the waiting timer says it cannot tell.
        _kit.Fx.Step();
        if (next) Assert.Equal("--:--", view.Timer!.Text);
    }

    /// <summary>
    /// The None row pins the fallback: a state without a difficulty takes the Normal look.
    /// </summary>
    [Theory]
    [InlineData(DifficultyMode.Easy, "Easy")]
    [InlineData(DifficultyMode.Normal, "Normal")]
    [InlineData(DifficultyMode.None, "Normal")]
    [InlineData(DifficultyMode.Hard, "Hard")]
    public void A_pve_point_shows_the_look_of_its_difficulty_alone(DifficultyMode mode, string look)
    {
        var point = _kit.AddPoint(Start, "e1", MapPointType.ReplayablePve, new Vector2(0, 0));
        ShowPoint(point, new RpvePointState { Visibility = MapPointVisibility.Visible, DifficultyMode = mode });
        var view = (PvePointController)point.Controller!;
        var roots = new[] { view._easyView.Root!, view._normalView.Root!, view._hardView.Root! };
        // Comparing the names of all active roots with a one-item list proves both that the right
        // look is on and that the other two are off.
        Assert.Equal([look], roots.Where(r => r.ActiveSelf).Select(r => r.Name));
    }

    /// <summary>
    /// Levels 4 and 5 sit on either side of the threshold; level 9 with a Normal status shows that
    /// level alone does not bring up the mark.
    /// </summary>
    [Theory]
    [InlineData(4, MapPointStatus.CanReset, false)]
    [InlineData(5, MapPointStatus.CanReset, true)]
    [InlineData(9, MapPointStatus.Normal, false)]
    public void The_reset_mark_shows_from_player_level_five_on_a_point_that_can_be_reset(int level, MapPointStatus status, bool mark)
    {
        // The profile has to be in place before the point is shown, because the mark is read
        // straight after SetState with no step in between.
        using var root = new Game.Tests.Shell.BareRoot();
        var profile = Game.Tests.Profile.ProfileKit.New();
        profile.Data.Level = level;
        root.Core.SetPlayerProfile(profile);
        var point = _kit.AddPoint(Start, "e1", MapPointType.Endless, new Vector2(0, 0));
        ShowPoint(point, new EpvePointState { Visibility = MapPointVisibility.Visible, Status = status });
        Assert.Equal(mark, Shown(((PvePointController)point.Controller!)._resetStatus));
    }

    [Fact]
    public void A_story_point_takes_the_story_icon_and_shows_its_difficulty()
    {
        // The difficulty text comes from the state's CachedInfo: a BossFuseLevel of 2 is shown as
        // "2".
        var point = ShowPoint("Zone01_Start/s1", new StoryPointState { Visibility = MapPointVisibility.Visible, CachedInfo = new MapPointInfo { BossFuseLevel = 2 } });
        var view = Assert.IsType<StoryPointController>(point.Controller);
        Assert.Equal(StoryPointController.StoryIconSprite, view._sprite!.SpriteName);
        Assert.Equal("2", view._difficulty!.Text);
        Assert.True(Shown(view._active));
        Assert.False(Shown(view._newStatus));
    }

    [Fact]
    public void A_point_is_shown_while_visible_and_its_view_keeps_its_last_state_while_hidden()
    {
        var point = _kit.Map.GetWMPoint("Zone01_Start/s2");
        // A first hidden state leaves the point without a view.
        point.SetState(new StoryPointState { Visibility = MapPointVisibility.Locked });
        Assert.Null(point.Controller);

        point.SetState(new StoryPointState { Visibility = MapPointVisibility.Visible });
        var view = (StoryPointController)point.Controller!;
        Assert.True(point.SceneObject.ActiveSelf);

        point.SetState(new StoryPointState { Visibility = MapPointVisibility.VisibleDeactive });
        Assert.True(point.SceneObject.ActiveSelf);
        Assert.True(Shown(view._deactive));

        // Unlocked hides the point just as Locked does; only Visible and VisibleDeactive show it.
        // The controller is kept, and its deactive object is still on from the state before.
        point.SetState(new StoryPointState { Visibility = MapPointVisibility.Unlocked });
        Assert.False(point.SceneObject.ActiveSelf);
        Assert.Same(view, point.Controller);
        Assert.True(Shown(view._deactive), "the hidden view keeps its last state");
    }

    [Fact]
    public void A_respawn_while_the_view_is_shown_plays_the_spawn_effect_once_and_a_hidden_view_remembers_nothing()
    {
        var point = _kit.AddPoint(Start, "e1", MapPointType.Endless, new Vector2(0, 0));
        ShowPoint(point, new EpvePointState { Visibility = MapPointVisibility.VisibleDeactive });
        var view = (PvePointController)point.Controller!;
        // The effect is attached by hand, stopped and kept from starting by itself, so IsPlaying
        // can turn true only when the view plays it.
        var spawn = view.SceneObject.AddComponent<ParticleSystem>();
        spawn.PlayOnAwake = false;
        spawn.Stop();
        view._fx_point_spawn = spawn;

        // Going from VisibleDeactive to Visible is what counts as a respawn.
        point.SetState(new EpvePointState { PointName = "Zone01_Start/e1", Visibility = MapPointVisibility.Visible });
        Assert.True(spawn.IsPlaying);
        spawn.Stop();
        // Visible to Visible is no change, so the effect, stopped just above, must stay stopped.
        point.SetState(new EpvePointState { PointName = "Zone01_Start/e1", Visibility = MapPointVisibility.Visible });
        Assert.False(spawn.IsPlaying);

        // Done again, then a respawn reported while the whole map is hidden: no effect, and the
        // view still remembers the point as visible.
        point.SetState(new EpvePointState { PointName = "Zone01_Start/e1", Visibility = MapPointVisibility.VisibleDeactive });
        _kit.Map.Disable();
        // The state goes straight to the view, bypassing the point's SetState.
        view.UpdatePointState(point.Info, new EpvePointState { Visibility = MapPointVisibility.Visible });
        Assert.False(spawn.IsPlaying);
    }

    [Fact]
    public void An_unknown_point_or_zone_name_from_the_profile_is_logged_and_ignored_while_a_lookup_by_it_fails()
    {
        _kit.Map.UpdatePointState("Nowhere/p", new StoryPointState(), false);
        _kit.Map.UpdateZoneState("Nowhere", MapZoneState.Unlocked);
        // The filter leaves out unrelated warnings, and the exact list requires one warning per
        // call, in call order.
        Assert.Equal(["Point 'Nowhere/p' is not on the world map; its state is not shown", "Zone 'Nowhere' is not on the world map; its state is not shown"],
            _kit.Fx.Lines(OstrelLog.LogLevel.Warning).Where(l => l.Contains("Nowhere", StringComparison.Ordinal)).ToArray());
        // The lookup fails on the zone part, yet the message carries the whole name that was asked
        // for.
        var e = Assert.Throws<KeyNotFoundException>(() => _kit.Map.GetWMPoint("Nowhere/p"));
        Assert.Equal("Invalid zone name: Nowhere/p", e.Message);
        Assert.Throws<KeyNotFoundException>(() => _kit.Map.GetZone("Nowhere"));
    }

    [Fact]
    public void A_point_of_a_type_without_a_view_template_logs_it_and_stays_without_a_view()
    {
        // Every type of the map has its view; a type of a newer map has none here.
        var point = _kit.AddPoint(Start, "m1", (MapPointType)99, new Vector2(0, 0));
        point.SetState(new MapPointState { Visibility = MapPointVisibility.Visible });
        Assert.Null(point.Controller);
        // The template path is built from the type's text, and an undefined enum value prints as
        // its number, hence "99Point".
        Assert.Contains(_kit.Fx.Lines(OstrelLog.LogLevel.Error), l => l.Contains("Cannot load map point prefab UI/WorldMap/MapPoints/99Point", StringComparison.Ordinal));
    }

    [Fact]
    public void Icons_scale_with_the_zoom_and_follow_its_changes_only_while_shown()
    {
        var point = ShowPoint("Zone01_Start/s1", new StoryPointState { Visibility = MapPointVisibility.Visible });
        var scaled = point.Controller!._scalePoint!;
        // Showing a point applies the current zoom at once, with no zoom event. The scale is size
        // × 0.6 + 0.4, so size 1 gives 1.
        Assert.Equal(_kit.Zoom.GetOrthoSize() * 0.6f + 0.4f, scaled.LocalScale.X, 4);
        _kit.Zoom.SetOrthoSize(1f);
        // Listeners are told of the new size by this explicit call.
        _kit.Zoom.InvokeZoomEvent();
        Assert.Equal(1f, scaled.LocalScale.X, 4);

        point.SetState(new StoryPointState { Visibility = MapPointVisibility.Locked });
        _kit.Zoom.SetOrthoSize(2f);
        _kit.Zoom.InvokeZoomEvent();
        // Size 2 would give 1.6; the hidden point keeps the 1 it had.
        Assert.Equal(1f, scaled.LocalScale.X, 4);
    }

    // A point's place in its zone's list of points on the shipped map.
    private static int IndexInZone(string point) =>
        WorldMapData.Load().AllZones.First(z => z.Points.Any(p => p.Name == point)).Points.FindIndex(p => p.Name == point);

    [Fact]
    public void Ship_pivots_are_made_once_per_point_about_a_hundred_units_away()
    {
        var a = _kit.Map.GetWMPoint("Zone01_Start/s1");
        var b = _kit.Map.GetWMPoint("Zone01_Start/s2");
        // The map's points park the ship where the layout keeps it clear of their neighbours:
        // under a point of the lower row, over one of the upper row.
        // (The rows go by the point's place in its zone's list: under the even places, over the odd.)
        int At(WorldMapPoint point) => point._info!.Name is { } name ? IndexInZone(name) : -1;
        // The expected place is computed from the point's index in its zone's list, so reordering
        // that list moves the expected pivot as well.
        Assert.Equal(new Vector3(WorldMapLayout.ShipParking(At(a)), 0), a.ShipPivot.LocalPosition);
        Assert.Equal(new Vector3(WorldMapLayout.ShipParking(At(b)), 0), b.ShipPivot.LocalPosition);
        Assert.NotEqual(a.ShipPivot.LocalPosition, b.ShipPivot.LocalPosition);
        // A point without a pivot of its own makes one, once, about a hundred units to its left.
        a._shipPivot = null;
        // Clearing the field makes the next read of ShipPivot take the path that creates a pivot.
        b._shipPivot = null;
        var pivot = a.ShipPivot;
        Assert.Same(pivot, a.ShipPivot);
        Assert.NotSame(pivot, b.ShipPivot);
        Assert.Equal(100f, pivot.LocalPosition.Length(), 2);
        Assert.True(pivot.LocalPosition.X < 0, "the ship parks to the left");
    }
}
