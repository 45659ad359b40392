/*
 * Taps the map at the screen position of a point and checks who hears of it: the recording pop-up
 * host and the PointClicked event. The constructor installs both recorders and unlocks the start
 * zone, so a test only has to show its point, tap it and read the two lists. Where a custom action
 * is set, a third list records what it receives. The last class calls a view's OnClick directly,
 * without the input path.
 */
using System.Numerics;
using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>Taps on the map through the real input path: the map camera's ray-cast finds the point view.</summary>
public sealed class WorldMapSelectionTests : IDisposable
{
    private readonly MapUiKit _kit = new();
    private readonly RecordingPopUp _popUp;
    /// <summary>
    /// Entries may be null, since the event is also raised for a selection of no point.
    /// </summary>
    private readonly List<WorldMapPointController?> _clicked = [];

    public WorldMapSelectionTests()
    {
        _popUp = _kit.InstallPopUp();
        // The event is static and outlives the test, so the handler has to be taken off again in
        // Dispose.
        WorldMapPointController.PointClicked += _clicked.Add;
        _kit.Map.UpdateZoneState("Zone01_Start", MapZoneState.Unlocked);
    }

    public void Dispose()
    {
        // Delegates made from the same list and method compare equal, so this removes the handler
        // added in the constructor; if a test has already removed it, this does nothing.
        WorldMapPointController.PointClicked -= _clicked.Add;
        _kit.Dispose();
    }

    private WorldMapPoint Show(string name, MapPointState state) => Show(_kit.Map.GetWMPoint(name), state);

    /// <summary>
    /// Names the state after the point, applies it and runs one step, so the UI has processed the
    /// change before a tap follows.
    /// </summary>
    private WorldMapPoint Show(WorldMapPoint point, MapPointState state)
    {
        state.PointName = point.Info.Name;
        point.SetState(state);
        _kit.Fx.Step();
        return point;
    }

    /// <summary>
    /// The screen position is worked out at the moment of the tap, from where the map camera then
    /// stands.
    /// </summary>
    private void TapOn(WorldMapPoint point) => _kit.Tap(_kit.ScreenOf(point.Transform.Position));

    [Fact]
    public void A_tap_on_a_shown_point_opens_its_pop_up_and_raises_the_point_selection()
    {
        var point = Show("Zone01_Start/s1", new StoryPointState { Visibility = MapPointVisibility.Visible });
        TapOn(point);
        Assert.Equal([point], _popUp.Shown);
        Assert.Equal([point.Controller], _clicked);
    }

    [Fact]
    public void A_tap_on_the_open_sea_selects_no_point()
    {
        Show("Zone01_Start/s1", new StoryPointState { Visibility = MapPointVisibility.Visible });
        // The 600 is in map units; multiplying by the map's world scale turns it into a world
        // offset from the zone's position.
        _kit.Tap(_kit.ScreenOf(_kit.Map.GetZone("Zone01_Start").Transform.Position + new Vector3(0, 600, 0) * _kit.Map.Transform.LossyScale.Y));
        Assert.Empty(_popUp.Shown);
        Assert.Empty(_clicked);
    }

    [Fact]
    public void A_hidden_point_takes_no_tap()
    {
        var point = Show("Zone01_Start/s1", new StoryPointState { Visibility = MapPointVisibility.Visible });
        // The position is taken while the point is still shown, so the tap lands exactly where its
        // view was.
        var at = _kit.ScreenOf(point.Transform.Position);
        point.SetState(new StoryPointState { PointName = "Zone01_Start/s1", Visibility = MapPointVisibility.Locked });
        _kit.Tap(at);
        Assert.Empty(_clicked);
    }

    [Fact]
    public void A_custom_action_replaces_the_ordinary_click()
    {
        var point = Show("Zone01_Start/s1", new StoryPointState { Visibility = MapPointVisibility.Visible });
        var got = new List<WorldMapPoint?>();
        // The action receives the point, whereas PointClicked passes the controller.
        point.Controller!.CustomAction = got.Add;
        TapOn(point);
        Assert.Equal([point], got);
        Assert.Empty(_popUp.Shown);
        Assert.Empty(_clicked);
    }

    /// <summary>
    /// Each row taps twice, first without and then with a custom action. Neither type opens a
    /// pop-up or raises the event on the plain tap; on the second, Text runs the action once and
    /// FriendPve not at all.
    /// </summary>
    [Theory]
    [InlineData(MapPointType.Text, true)]
    [InlineData(MapPointType.FriendPve, false)]
    public void Text_and_friend_help_points_ignore_taps_and_only_text_points_run_a_custom_action(MapPointType type, bool runsCustomAction)
    {
        var point = _kit.AddPoint("Zone01_Start", "x1", type, new Vector2(0, 60));
        point.SetState(new MapPointState { PointName = "Zone01_Start/x1", Visibility = MapPointVisibility.Visible });
        _kit.Fx.Step();
        TapOn(point);
        Assert.Empty(_popUp.Shown);
        Assert.Empty(_clicked);

        var got = new List<WorldMapPoint?>();
        point.Controller!.CustomAction = got.Add;
        TapOn(point);
        Assert.Equal(runsCustomAction ? 1 : 0, got.Count);
    }

    [Fact]
    public void A_tap_on_pve_points_moves_the_idle_effect_to_the_point_tapped_last()
    {
        // Needs a point that has already been shown, because the effect is attached to its
        // controller. It starts stopped, so only a tap can set it playing.
        ParticleSystem Idle(WorldMapPoint p)
        {
            var view = (PvePointController)p.Controller!;
            var fx = view.SceneObject.AddComponent<ParticleSystem>();
            fx.PlayOnAwake = false;
            fx.Stop();
            view._fx_point_idle = fx;
            return fx;
        }
        var a = _kit.AddPoint("Zone01_Start", "a", MapPointType.Endless, new Vector2(0, 80));
        var b = _kit.AddPoint("Zone01_Start", "b", MapPointType.Endless, new Vector2(150, 80));
        Show(a, new EpvePointState { Visibility = MapPointVisibility.Visible });
        Show(b, new EpvePointState { Visibility = MapPointVisibility.Visible });
        var idleA = Idle(a);
        var idleB = Idle(b);

        TapOn(a);
        _kit.Fx.Step(30); // longer than a double tap
        // The second tap on the same point must leave its effect running, not toggle it off.
        TapOn(a);
        Assert.True(idleA.IsPlaying);
        _kit.Fx.Step(30);
        TapOn(b);
        Assert.False(idleA.IsPlaying);
        Assert.True(idleB.IsPlaying);
        // The zone unlock icon's tap (a selection of no point) switches it off.
        WorldMapPointController.PointClicked -= _clicked.Add;
        new SceneObject("icon").AddComponent<WorldMapZoneUnlockIcon>().OnClick();
        Assert.False(idleB.IsPlaying);
    }

    [Fact]
    public void A_state_change_or_the_view_going_away_closes_the_pop_up_of_that_point()
    {
        var point = Show("Zone01_Start/s1", new StoryPointState { Visibility = MapPointVisibility.Visible });
        // Drops the calls recorded while the point was being shown, so the match below can come
        // only from the state change.
        _popUp.Calls.Clear();
        point.SetState(new StoryPointState { PointName = "Zone01_Start/s1", Visibility = MapPointVisibility.VisibleDeactive });
        Assert.Contains(("HideForPoint", (object?)point), _popUp.Calls);
    }
}

public sealed class BasePointViewTests : IDisposable
{
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_tap_on_an_area_point_view_raises_its_click_with_the_view()
    {
        var view = new SceneObject("castle_point").AddComponent<BasePointView>();
        var clicked = new List<BasePointView>();
        // This event belongs to the view instance, so the handler needs no removal afterwards.
        view.PointViewClicked += clicked.Add;
        view.OnClick();
        Assert.Equal([view], clicked);
        // A view on a bare object falls back to its own transform for both pivots.
        Assert.Same(view.Transform, view.PopUpPivot);
        Assert.Same(view.Transform, view.ShipPivot);
    }
}
