using System.Numerics;
using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

public sealed class WorldMapZoneTests : IDisposable
{
    private readonly MapUiKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // Without a profile the player's level reads 0.
    [Theory]
    [InlineData(5, MapZoneState.Locked, false, false)]
    [InlineData(4, MapZoneState.ForSale, true, false)]
    [InlineData(1, MapZoneState.Locked, true, false)]
    [InlineData(0, MapZoneState.ForSale, true, true)]
    [InlineData(0, MapZoneState.Unlocked, false, false)]
    public void A_zone_shows_its_price_anchor_from_four_levels_below_its_unlock_level_and_its_icon_once_it_can_be_bought(
        int unlockLevel, MapZoneState state, bool anchor, bool clickable)
    {
        var zone = _kit.Map.GetZone("Zone02_Marsh");
        zone.Info.UnlockLevel = unlockLevel;
        zone.SetState(state);
        _kit.Fx.Step();
        bool unlocked = state == MapZoneState.Unlocked;
        Assert.Equal(!unlocked, zone._decor!.ActiveSelf);
        Assert.Equal(unlocked, zone._points!.ActiveSelf);
        Assert.Equal(anchor, zone._buyAnchor!.ActiveSelf);
        // Under a hidden anchor neither the icon nor the level text is on screen, nor takes a tap.
        var icon = zone._unlockComponent!;
        Assert.Equal(anchor && clickable, icon._unlockIcon!.ActiveInHierarchy);
        Assert.Equal(anchor && clickable, icon._collider!.Enabled && icon._collider.SceneObject.ActiveInHierarchy);
        Assert.Equal(anchor && !clickable, icon._label!.SceneObject.ActiveInHierarchy);
        if (anchor && !clickable) Assert.Equal("Requires level " + unlockLevel, icon._label.Text);
    }

    [Fact]
    public void The_unlock_icon_opens_the_zones_pop_up()
    {
        var popUp = _kit.InstallPopUp();
        var zone = _kit.Map.GetZone("Zone02_Marsh");
        zone.Info.UnlockLevel = 0;
        zone.SetState(MapZoneState.ForSale);
        _kit.Fx.Step();
        _kit.Tap(_kit.ScreenOf(zone._unlockComponent!.Transform.Position));
        Assert.Equal([zone], popUp.Shown);
    }

    [Fact]
    public void A_zone_lists_each_of_its_points_once()
    {
        var zone = _kit.Map.GetZone("Zone01_Start");
        Assert.Equal(5, zone.Info.Points.Count);
        Assert.Equal(zone.Info.Points.Count, zone.Info.Points.Distinct().Count());
    }

    [Fact]
    public void The_shipped_zones_points_stand_a_point_apart_inside_their_island()
    {
        foreach (MapZoneInfo zone in Game.Tests.Profile.WorldMapDataTests.Shipped().Info.Zones.Values)
        {
            int count = zone.Points.Count;
            for (int i = 0; i < count; i++)
            {
                Vector2 p = WorldMapLayout.PointPosition(i, count);
                Assert.True(MathF.Abs(p.X) + WorldMapLayout.PointSize / 2f <= WorldMapLayout.ZoneWidth / 2f
                    && MathF.Abs(p.Y) + WorldMapLayout.PointSize / 2f <= WorldMapLayout.ZoneHeight / 2f, $"{zone.Name} point {i} at {p}");
                if (i > 0)
                {
                    float apart = Vector2.Distance(p, WorldMapLayout.PointPosition(i - 1, count));
                    Assert.True(apart >= WorldMapLayout.PointSize, $"{zone.Name}: points {i - 1} and {i} of {count} only {apart} apart");
                }
            }
        }
    }
}
