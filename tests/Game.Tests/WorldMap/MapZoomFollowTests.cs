using System.Numerics;
using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// The map's views grow with its zoom while they are enabled: a point's icon and a zone trail's marks by
/// zoom × 0.6 + 0.4, a special area's marker by the zoom held within 0.6 and 1.6. A disabled view keeps its size
/// until it is enabled again, when it takes the zoom of that moment; a copy of a view follows on its own.
/// </summary>
public sealed class MapZoomFollowTests : IDisposable
{
    private const string Start = "Zone01_Start";
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private void ZoomTo(float size)
    {
        _kit.Zoom.SetOrthoSize(size);
        _kit.Zoom.InvokeZoomEvent();
    }

    private StoryPointController ShownStoryPoint(string name)
    {
        WorldMapPoint point = _kit.Map.GetWMPoint(Start + "/" + name);
        point.Zone!.SetState(MapZoneState.Unlocked);
        point.SetState(new StoryPointState { PointName = point.Info.Name, Visibility = MapPointVisibility.Visible });
        _kit.Fx.Step();
        return Assert.IsType<StoryPointController>(point.Controller);
    }

    private static float ScaleOf(Transform t) => t.LocalScale.X;

    [Theory]
    [InlineData(0.7f, 0.82f)]
    [InlineData(1.0f, 1.0f)]
    [InlineData(2.0f, 1.6f)]
    public void A_point_and_the_trail_of_its_zone_grow_with_the_zoom(float zoom, float scale)
    {
        StoryPointController view = ShownStoryPoint("s1");
        ZoneTrail trail = _kit.Map.GetZone(Start).Trail!;
        ZoomTo(zoom);
        Assert.Equal(scale, ScaleOf(view._scalePoint!), 3);
        Assert.All(trail.Stops, s => Assert.Equal(scale, ScaleOf(s.Scale), 3));
    }

    [Fact]
    public void A_disabled_trail_keeps_its_size_and_takes_the_zoom_of_the_moment_it_is_enabled_again()
    {
        ZoneTrail trail = _kit.Map.GetZone(Start).Trail!;
        ZoomTo(1.0f);
        trail.SceneObject.SetActive(false);
        ZoomTo(2.0f);
        Assert.Equal(1.0f, ScaleOf(trail.Stops[0].Scale), 3);
        trail.SceneObject.SetActive(true);
        Assert.Equal(1.6f, ScaleOf(trail.Stops[0].Scale), 3);
        ZoomTo(0.7f);
        Assert.Equal(0.82f, ScaleOf(trail.Stops[0].Scale), 3);
    }

    [Fact]
    public void A_copy_of_a_following_point_view_follows_on_its_own()
    {
        StoryPointController view = ShownStoryPoint("s1");
        SceneObject copyObject = SceneObject.Instantiate(view.SceneObject, view.Transform.Parent);
        StoryPointController copy = copyObject.GetComponent<StoryPointController>()!;
        _kit.Fx.Step();

        ZoomTo(2.0f);
        Assert.Equal(1.6f, ScaleOf(copy._scalePoint!), 3);
        Assert.Equal(1.6f, ScaleOf(view._scalePoint!), 3);
        // The copy leaving does not take the original off the zoom.
        copyObject.SetActive(false);
        ZoomTo(0.7f);
        Assert.Equal(0.82f, ScaleOf(view._scalePoint!), 3);
        Assert.Equal(1.6f, ScaleOf(copy._scalePoint!), 3);
    }

    [Theory]
    [InlineData(0.5f, 0.6f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(2.0f, 1.6f)]
    public void A_special_area_marker_grows_with_the_zoom_within_its_bounds(float zoom, float scale)
    {
        SceneObject host = _kit.Map.SceneObject.AddChild("ZoomProbe");
        BasePointView marker = BasePointView.Build<BasePointView>(host, "Probe", Color.White, StoryPointController.StoryIconSprite);
        _kit.Fx.Step();
        ZoomTo(zoom);
        Assert.Equal(scale, ScaleOf(marker._scalePoint!), 3);
    }
}
