using System.Numerics;
using Engine;
using Engine.Ui;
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

    // A zone for sale shows a sign a player reads as a closed land's: a round badge of an island (the icon's sandy silhouette on
    // the sea's dark blue) with a padlock over its lower right corner, where the round badge leaves the picture clear.
    [Fact]
    public void A_zone_for_sales_sign_is_an_island_badge_with_a_padlock()
    {
        var zone = _kit.Map.GetZone("Zone02_Marsh");
        zone.Info.UnlockLevel = 0;
        zone.SetState(MapZoneState.ForSale);
        _kit.Fx.Step();
        string name = zone._unlockComponent!._unlockIcon!.GetComponent<UISprite>()!.SpriteName!;
        Texture2D sign = WorldMapArtGenerator.Make(name)!.Texture;
        int side = sign.Width, blue = 0, sand = 0;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                Color32 c = sign.GetPixel32(x, y);
                if (c.A < 200) continue;
                if (c.B > c.R + 30 && c.B > 60) blue++;
                if (c.R > c.B + 60 && c.R > 150 && c.G > 120) sand++;
            }
        Assert.True(blue > side * side / 10, $"{blue} pixels of the badge's sea");
        Assert.True(sand > side * side / 40, $"{sand} pixels of the island");
        // The corner a round badge leaves clear holds the padlock: one of the right corners (the picture's rows may run either
        // way) is opaque, many times more than the left one beside it, where only the badge's rim reaches.
        int Opaque(int x0, int y0)
        {
            int n = 0, corner = side / 4;
            for (int y = y0; y < y0 + corner; y++)
                for (int x = x0; x < x0 + corner; x++)
                    if (sign.GetPixel32(x, y).A > 200) n++;
            return n;
        }
        int first = Opaque(side - side / 4, 0), last = Opaque(side - side / 4, side - side / 4);
        int lockCorner = Math.Max(first, last), beside = Opaque(0, first > last ? 0 : side - side / 4);
        Assert.True(lockCorner > side * side / 100 && lockCorner > 4 * beside, $"the padlock's corner has {lockCorner} opaque pixels, the one beside it {beside}");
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
