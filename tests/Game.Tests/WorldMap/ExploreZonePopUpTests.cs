/*
 * Takes a zone for sale through the map HUD, from the tap that opens its pop-up to the purchase.
 * The constructor builds a free first zone and a marsh for 600 Lumen, attaches the profile to the
 * root and only then marks the marsh as for sale on the map. Tests set the Lumen, call Open and
 * press the pop-up's button. They then compare the profile with what the map and the HUD show.
 */
using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>The explore pop-up of a zone for sale on the shipped map HUD: its price, opening and closing, and the unlock for Lumen.</summary>
public sealed class ExploreZonePopUpTests : IDisposable
{
    private const string Zone = "Zone02_Marsh";

    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;

    public ExploreZonePopUpTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        var map = new WorldMapInfo();
        map.AddZone(new MapZoneInfo { Name = "Zone01_Start", UnlockPrice = 0, UnlockLevel = 1 });
        var marsh = new MapZoneInfo { Name = Zone, UnlockPrice = 600, UnlockLevel = 1 };
        map.AddZone(marsh);
        map.AddPoint(new MapPointInfo { Name = "Zone01_Start/s1", Type = MapPointType.Story, LevelName = "sPVE_1" });
        var point = new MapPointInfo { Name = Zone + "/s1", Type = MapPointType.Story, LevelName = "sPVE_4" };
        map.AddPoint(point);
        // The point is put in the zone's own list as well as the map's, and the unlock test
        // expects it to turn visible with its zone.
        marsh.Points.Add(point);
        _profile = ProfileKit.New(map: map);
        _fx.AttachRoot(_profile);
        Application.InternetReachability = () => true;
        // Needs the HUD made by CreateUi, since the map controller is looked up there.
        Map.UpdateZoneState(Zone, MapZoneState.ForSale);
    }

    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    private static WorldmapUIController Map => Ui.Require<WorldmapUIController>();

    private static ExploreZonePopUp PopUp => Ui.Require<MapUiController>().GetPopUp<ExploreZonePopUp>();

    private PlayerProfileResources Res => _profile.Resources!;

    /// <summary>
    /// Passes the difference to the present balance, because UpdateResource adds to it.
    /// </summary>
    private void SetLumen(int lumen) => Res.UpdateResource(PlayerResource.CreateLumen(lumen - Res.Lumen), CurrencyAction.Cheat, true);

    private void Open()
    {
        Map.GetZone(Zone).OnIspectButton(Map.GetZone(Zone).Transform);
        // The tap does not have to show the pop-up at once, so the world is stepped until it does.
        // Tests can use the pop-up as soon as Open returns.
        _fx.StepUntil(() => PopUp.Shown, "the explore pop-up to open", 5);
    }

    [Fact]
    public void The_zones_inspection_opens_the_pop_up_with_its_price_and_a_second_tap_closes_it()
    {
        Open();
        Assert.Same(Map.GetZone(Zone), PopUp.ActiveZone);
        Assert.Equal("Explore this island?", PopUp.TitleText);
        Assert.True(PopUp.OpenShown);
        Assert.Equal("600", PopUp.PriceText);
        // The ship sets off for the zone.
        Assert.Same(Map.GetZone(Zone).ShipPivot, Map.MapShip!.Target);

        // The same call as the opening tap, but checked without stepping: closing takes effect at
        // once.
        Map.GetZone(Zone).OnIspectButton(Map.GetZone(Zone).Transform);
        Assert.False(PopUp.Shown);
        // The zone is remembered after closing.
        Assert.Same(Map.GetZone(Zone), PopUp.ActiveZone);
    }

    [Fact]
    public void Exploring_with_enough_Lumen_spends_the_price_and_unlocks_the_zone_and_its_points()
    {
        SetLumen(1000);
        Open();
        PopUp.OnOpenZone();
        Assert.False(PopUp.Shown);
        // 1000 − 600 leaves 400, and the HUD's label below must follow the profile.
        Assert.Equal(400, Res.Lumen);
        Assert.True(_profile.IsZoneUnlocked(Zone));
        Assert.Equal(MapZoneState.Unlocked, Map.GetZone(Zone).State);
        Assert.Equal(MapPointVisibility.Visible, _profile.GetPointState(Zone + "/s1").Visibility);
        Assert.Equal("400", Ui.Require<MapUiController>().LumenText);
    }

    [Fact]
    public void Without_enough_Lumen_nothing_is_spent_or_unlocked_and_the_missing_Lumen_is_offered()
    {
        // 500 short of the price, so the zone stays locked and a dialog opens.
        SetLumen(100);
        Open();
        PopUp.OnOpenZone();
        Assert.Equal(100, Res.Lumen);
        Assert.False(_profile.IsZoneUnlocked(Zone));
        Assert.True(Ui.HasActiveDialogs());
    }
}
