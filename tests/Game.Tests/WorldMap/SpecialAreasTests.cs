using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Game.Tests.UserInterface;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// The castle's and the zone event's areas of the shipped map: switching in and back through the
/// HUD, the points' taps opening their pop-ups with the state of the castle or the event, the greyed
/// battle buttons and the stamina purchase, and the castle pop-up's collect button following the
/// castle's resource drops once however often the pop-up opened.
/// </summary>
public sealed class SpecialAreasTests : IDisposable
{
    private const int EventId = 77;
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly ScriptedInputSource _script;

    public SpecialAreasTests()
    {
        Screen.SetSize(1280, 720);
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        _fx.CreateUi();
        _script = new ScriptedInputSource().Install();
        _profile = ProfileKit.New();
        _profile.Data.Level = 10;
        _fx.AttachRoot(_profile);
        Application.InternetReachability = () => true;
        _fx.Step();
    }

    public void Dispose()
    {
        ZoneGMEventStaminaPipeline.Cleanup();
        _cards.Dispose();
        _fx.Dispose();
    }

    private static WorldmapUIController Map => Ui.Require<WorldmapUIController>();

    private static MapUiController Hud => Ui.Require<MapUiController>();

    private static ModalController Modal => Ui.Require<ModalController>();

    private GMEventProgression StartEvent(int stamina)
    {
        var zone = new ZoneGMEvent
        {
            EventId = EventId, MinPlayerLevel = 1, MaxPlayerLevel = 100, SessionMapName = "summersession", CurrencyCode = "zone51", ZoneMapName = "event_summer_map",
            PointArtName = "summer", PointCoordinateX = 0.5f, PointCoordinateY = 0.5f, MaxStamina = 5, StaminaRefillStartPrice = 10, StaminaRefillEndPrice = 50,
            StaminaRefillPriceDivisor = 4, EndTime = _profile.CurrentTime.AddDays(3), StartTime = _profile.CurrentTime.AddDays(-1),
        };
        GetGMEventsResult result = GetGMEventsResult.Pack(1, [zone]);
        result.Unpack();
        _profile.GMEventManager.OnUpdateEvents(result);
        GMEventProgression progression = _profile.Data.GMEvents.Events[EventId];
        progression.CounterEx = stamina;
        return progression;
    }

    // Taps the view where the map camera shows it.
    private void Tap(BasePointView view)
    {
        Vector3 s = Map.MapCamera!.WorldToScreenPoint(view.Transform.Position);
        _script.Click(new Vector2(s.X, s.Y));
        _fx.Step(3);
    }

    private void SwitchAndSettle(Action hudButton, string area)
    {
        hudButton();
        _fx.StepUntil(() => Map.CurrentAreaName == area && Ui.Get<CommonTint>() is not { SceneObject.ActiveSelf: true }, "the area switch", 10);
    }

    // A focus on a point or a zone of the main map while the castle's area is shown (a lesson that shows a lost mine once the
    // player has visited the castle) shows the main area first, with the point's island, and the camera then stands on it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_focus_on_the_main_maps_point_or_zone_from_the_castles_area_shows_the_main_area(bool point)
    {
        Map.SwitchToCastleArea(null);
        _fx.StepUntil(() => Map.CurrentAreaName == ConstantData.WorldMapAreas.CastleArea.Name && Ui.Get<CommonTint>() is not { SceneObject.ActiveSelf: true }, "the castle area", 10);
        WorldMapZone zone = Map.GetZone("Zone07_1");
        Vector3 target = point ? Map.GetWMPoint("Zone07_1/MineSilver").Transform.Position : (zone.Pivot?.Transform ?? zone.Transform).Position;

        CustomWait wait = point ? Map.FocusCameraSequence("Zone07_1/MineSilver", 0.3f, 0f, 0f) : Map.FocusZoneCameraSequence("Zone07_1", 0.3f, 0f, 0f);
        _fx.StepUntil(() => !wait.KeepWaiting, "the camera's move", 10);

        Assert.Equal(ConstantData.WorldMapAreas.MainArea.Name, Map.CurrentAreaName);
        Assert.True(zone.SceneObject.ActiveInHierarchy, "the zone's island is hidden");
        Vector3 seen = Map.MapCamera!.WorldToViewportPoint(target);
        Assert.True(seen.X is > 0f and < 1f && seen.Y is > 0f and < 1f, $"the focus stands at {seen} of the view");
    }

    // The event's answer lands after the map first drew, while the map's HUD is out of sight (a battle, a window that
    // hides it): when the HUD comes back its column holds the event's button clear of the castle's below it, in the
    // frame it shows and after.
    [Theory]
    [InlineData("a battle")]
    [InlineData("a window that hides the hud")]
    public void An_event_that_comes_while_the_hud_is_hidden_stands_clear_of_the_castle_once_the_hud_shows(string hiddenBy)
    {
        _fx.Step(2);
        Assert.False(Hud._eventAreaButton!.ActiveSelf);
        if (hiddenBy == "a battle") Hud.Disable();
        else Hud.SetMapUISetting(MapUiController.MapUISetting.None);
        _fx.Step();
        Assert.False(Hud._rightButtonsTable!.SceneObject.ActiveInHierarchy);

        StartEvent(5);
        Assert.True(Hud._eventAreaButton!.ActiveSelf);
        if (hiddenBy == "a battle") Ui.SwitchToMap();
        else Hud.SetMapUISetting(MapUiController.MapUISetting.Default);
        AssertEventAboveCastle("in the frame the hud shows");
        _fx.Step(3);
        AssertEventAboveCastle("frames later");
    }

    // The event's button (with its time plate) stands wholly above the castle's, the column's order.
    private static void AssertEventAboveCastle(string when)
    {
        Bounds gmEvent = UITools.CalculateAbsoluteWidgetBounds(Hud._eventAreaButton!.Transform);
        Bounds castle = UITools.CalculateAbsoluteWidgetBounds(Hud._castleAreaButton!.Transform);
        Assert.True(castle.Size.Y > 0 && gmEvent.Min.Y >= castle.Max.Y,
            $"{when}: the event's button {gmEvent.Min.Y:0.####} to {gmEvent.Max.Y:0.####} and the castle's {castle.Min.Y:0.####} to {castle.Max.Y:0.####} overlap");
    }

    [Fact]
    public void The_column_holds_the_event_window_button_in_the_event_area_though_it_changed_while_the_switch_waited()
    {
        StartEvent(5);
        Hud.UpdateButtonsState();
        foreach (string area in new[] { ConstantData.WorldMapAreas.GmEventArea.Name, ConstantData.WorldMapAreas.MainArea.Name })
        {
            Hud.GoToWorldMapAreaFromEvent();
            // A change the column follows (a shop answer, say) while the tint still hides the switch.
            Assert.NotEqual(area, Map.CurrentAreaName);
            Hud.UpdateRightButtons();
            _fx.StepUntil(() => Map.CurrentAreaName == area && Ui.Get<CommonTint>() is not { SceneObject.ActiveSelf: true }, "the area switch", 10);
            Assert.Equal(area == ConstantData.WorldMapAreas.GmEventArea.Name, Hud._eventAreaUiButton!.ActiveSelf);
        }
    }

    // The caption a column button reads and the picture it shows, read off the button itself.
    private static (string? Caption, string? Icon) Face(SceneObject button) =>
        (button.Transform.Find("Caption")?.SceneObject.GetComponent<UILocalize>()?.key, button.Transform.Find("Icon")?.SceneObject.GetComponent<UISprite>()?.SpriteName);

    [Fact]
    public void In_every_area_each_button_of_the_column_shows_the_picture_its_caption_names()
    {
        StartEvent(5);
        _profile.Data.CastleData.CastleDifficultyLevel = 4;
        Map.UpdateZoneState(MapUiController.CastleZoneName, MapZoneState.Unlocked);
        Hud.UpdateButtonsState();
        _fx.Step(2);
        Assert.True(Hud.IsCastleOpen());
        // What each caption names: the way back to the map, the castle, the event's window, the event's area (the event's
        // own picture, or the area's where the event brings none).
        string[] eventArea = [ZoneGMEventsExt.GetEventAreaButtonArtName("summersession"), "icon_event_area"];
        var pictures = new Dictionary<string, string[]>
        {
            [MapUiController.BackToMapKey] = ["icon_world_map"],
            [MapUiController.ButtonKeys.Castle] = ["icon_castle"],
            [MapUiController.ButtonKeys.EventWindow] = ["icon_event_book"],
            [MapUiController.ButtonKeys.EventArea] = eventArea,
        };
        void AssertFaces(string area, params (SceneObject Button, string Caption)[] expected)
        {
            foreach (var (button, caption) in expected)
            {
                Assert.True(button.ActiveSelf, $"{area}: {button.Name} is not shown");
                var (shownCaption, icon) = Face(button);
                Assert.Equal(caption, shownCaption);
                Assert.True(pictures[caption].Contains(icon), $"{area}: {button.Name} reads {caption} and shows {icon}, not {string.Join(" or ", pictures[caption])}");
            }
        }

        AssertFaces("the map", (Hud._castleAreaButton!, MapUiController.ButtonKeys.Castle), (Hud._eventAreaButton!, MapUiController.ButtonKeys.EventArea));
        SwitchAndSettle(Hud.GoToWorldMapAreaFromCastle, ConstantData.WorldMapAreas.CastleArea.Name);
        AssertFaces("the castle's area", (Hud._castleAreaButton!, MapUiController.BackToMapKey), (Hud._eventAreaUiButton!, MapUiController.ButtonKeys.Castle));
        SwitchAndSettle(Hud.GoToWorldMapAreaFromCastle, ConstantData.WorldMapAreas.MainArea.Name);
        AssertFaces("the map again", (Hud._castleAreaButton!, MapUiController.ButtonKeys.Castle), (Hud._eventAreaButton!, MapUiController.ButtonKeys.EventArea));
        SwitchAndSettle(Hud.GoToWorldMapAreaFromEvent, ConstantData.WorldMapAreas.GmEventArea.Name);
        // A change the column follows while in the area keeps the way back's picture.
        Hud.UpdateRightButtons();
        AssertFaces("the event's area", (Hud._eventAreaButton!, MapUiController.BackToMapKey), (Hud._eventAreaUiButton!, MapUiController.ButtonKeys.EventWindow));
        SwitchAndSettle(Hud.GoToWorldMapAreaFromEvent, ConstantData.WorldMapAreas.MainArea.Name);
        AssertFaces("the map at last", (Hud._eventAreaButton!, MapUiController.ButtonKeys.EventArea));
    }

    [Fact]
    public void The_event_point_opens_its_pop_up_whose_battle_buttons_grey_without_stamina_and_whose_refill_is_bought()
    {
        GMEventProgression progression = StartEvent(0);
        _profile.Resources!.UpdateResource(ResourceTypes.Premium, 100 - _profile.Resources.Premium, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        Hud.UpdateButtonsState();
        SwitchAndSettle(Hud.GoToWorldMapAreaFromEvent, ConstantData.WorldMapAreas.GmEventArea.Name);
        ZoneGMEventWorldMapArea area = Assert.IsType<ZoneGMEventWorldMapArea>(Map.CurrentArea);
        // The island is the event map's, the point stands at the share of the island the event gives.
        Assert.Equal(WorldMapArtGenerator.IslandOf("event_summer_map"), area.LandSprite);
        Assert.Equal("1", area.ZoneEventPointView.DifficultyText);

        ZoneGMEventPointPopUp popUp = Hud.GetPopUp<ZoneGMEventPointPopUp>();
        Tap(area.ZoneEventPointView);
        _fx.StepUntil(() => popUp.Shown, "the event pop-up", 5);
        Assert.Equal(TextManager.ParseAndFormat("evp_summersession_title"), popUp.TitleText);
        Assert.Equal(TextManager.ParseAndFormat("zone_event_popup_stamina", "0/5"), popUp.StaminaText);
        Assert.True(popUp.StaminaAddShown);
        Assert.False(popUp.AttackActive);

        // A tap on the grey attack, on the screen, starts nothing and says why in the notice, as its held press does.
        NotificationAlert notice = Ui.Require<CommonUiController>().Notification!;
        _fx.StepUntil(() => Ui.EnableInput, "the input once the pop-up stands", 5);
        ScreenTaps.Tap(_script, popUp._attackBtn!, _fx.Step);
        Assert.True(popUp.Shown);
        Assert.True(notice.SceneObject.ActiveInHierarchy, "no notice after the tap");
        Assert.Equal(TextManager.ParseAndFormat(ZoneGMEventPointPopUp.Keys.NoStamina), notice.Text);

        // A grey attack starts nothing; the refill goes through its offer at the first price.
        popUp.OnStaminaBtnClicked();
        Assert.False(popUp.Shown);
        Assert.Equal(TextManager.ParseAndFormat("gmevent_buy_stamina_for_premium"), Modal.DialogView.Message);
        Modal.DialogView.ButtonViews.First(b => b.Button!.Type == AlertButtonType.Currency).Click();
        Assert.Equal((5, 90, 1), (progression.CounterEx, _profile.Resources.Premium, progression.IntParams[0]));

        _fx.Step(60);
        Tap(area.ZoneEventPointView);
        _fx.StepUntil(() => popUp.Shown, "the event pop-up again", 5);
        Assert.False(popUp.StaminaAddShown);
        Assert.True(popUp.AttackActive);

        // The HUD's event button leads back to the main area.
        popUp.Hide();
        SwitchAndSettle(Hud.GoToWorldMapAreaFromEvent, ConstantData.WorldMapAreas.MainArea.Name);
    }

    [Fact]
    public void The_castle_entrance_on_the_hills_is_grey_and_dead_until_the_castle_opens_then_a_tap_enters_the_castle_area()
    {
        Map.UpdateZoneState(MapUiController.CastleZoneName, MapZoneState.ForSale);
        Map.FocusCamera(Map.GetZone(MapUiController.CastleZoneName).Transform.Position, 0);
        _fx.Step(10);
        CastleWorldMapView entrance = Assert.Single(Map.GetZone(MapUiController.CastleZoneName).SceneObject.GetComponentsInChildren<CastleWorldMapView>());
        Assert.False(entrance.ShownUnlocked);
        Assert.Equal("", entrance.LevelText);
        TapAt(entrance.Transform.Position);
        _fx.Step(60);
        Assert.Equal(ConstantData.WorldMapAreas.MainArea.Name, Map.CurrentAreaName);

        // The hills opened (the castle's game bonus came at level 3): the entrance shows the castle's level and leads in.
        _profile.Data.CastleData.CastleDifficultyLevel = 4;
        Map.UpdateZoneState(MapUiController.CastleZoneName, MapZoneState.Unlocked);
        _fx.Step(2);
        Assert.True(entrance.ShownUnlocked);
        Assert.Equal("4", entrance.LevelText);
        TapAt(entrance.Transform.Position);
        _fx.StepUntil(() => Map.CurrentAreaName == ConstantData.WorldMapAreas.CastleArea.Name && Ui.Get<CommonTint>() is not { SceneObject.ActiveSelf: true }, "the castle area", 15);
        Assert.IsType<CastleWorldMapArea>(Map.CurrentArea);
    }

    private void TapAt(Vector3 world)
    {
        Vector3 s = Map.MapCamera!.WorldToScreenPoint(world);
        _script.Click(new Vector2(s.X, s.Y));
        _fx.Step(3);
    }

    [Fact]
    public void The_castle_point_opens_its_pop_up_and_its_collect_button_follows_each_resource_drop_once_however_often_it_opened()
    {
        CastleManager castle = _profile.Castle!;
        _profile.Data.CastleData.CastleStamina = 0;
        _profile.Data.CastleData.CastleEssenceAmount = 0;
        Map.SwitchToCastleArea(null);
        _fx.StepUntil(() => Map.CurrentAreaName == ConstantData.WorldMapAreas.CastleArea.Name && Ui.Get<CommonTint>() is not { SceneObject.ActiveSelf: true }, "the castle area", 10);
        CastleWorldMapArea area = Assert.IsType<CastleWorldMapArea>(Map.CurrentArea);
        Assert.Equal(new Vector3(CastleWorldMapArea.PointCoordinateX, CastleWorldMapArea.PointCoordinateY, 0), area.CastlePoint.Transform.LocalPosition);
        Assert.Equal(castle.GetCastleDifficulty().ToString(System.Globalization.CultureInfo.InvariantCulture), area.CastlePoint.DifficultyText);

        CastlePointPopUp popUp = Hud.GetPopUp<CastlePointPopUp>();
        for (int i = 0; i < 3; i++)
        {
            Tap(area.CastlePoint);
            _fx.StepUntil(() => popUp.Shown, "the castle pop-up", 5);
            Assert.Equal(TextManager.ParseAndFormat("castle_popup_stamina", "0/" + castle.GetCastleStaminaMax().ToString(System.Globalization.CultureInfo.InvariantCulture)), popUp.StaminaText);
            Assert.True(popUp.StaminaAddShown);
            Assert.False(popUp.DefendActive);
            Assert.False(popUp.CollectActive);
            Assert.False(popUp.ReplayActive);
            popUp.Hide();
            _fx.Step(60);
        }

        // An hour of essence drops once: the collect button is brought up to date once and is active now.
        int before = popUp.CollectUpdates;
        _profile.Data.CastleData.CastleEssenceLastAccrualTime = _profile.CurrentTime.AddHours(-1);
        castle.Update(CastleManager.DefaultUpdateTimeout + 1);
        Assert.True(_profile.Data.CastleData.CastleEssenceAmount > 0);
        Assert.Equal(before + 1, popUp.CollectUpdates);
        Assert.True(popUp.CollectActive);

        // A new set-up of the area listens again, once.
        Map.SwitchToWorldMapAreaBack();
        _fx.StepUntil(() => Map.CurrentAreaName == ConstantData.WorldMapAreas.MainArea.Name && Ui.Get<CommonTint>() is not { SceneObject.ActiveSelf: true }, "the main area", 10);
        Map.SwitchToCastleArea(null);
        _fx.StepUntil(() => Map.CurrentAreaName == ConstantData.WorldMapAreas.CastleArea.Name, "the castle area again", 10);
        before = popUp.CollectUpdates;
        _profile.Data.CastleData.CastleEssenceLastAccrualTime = _profile.CurrentTime.AddHours(-1);
        castle.Update(CastleManager.DefaultUpdateTimeout + 1);
        Assert.Equal(before + 1, popUp.CollectUpdates);
    }

    [Theory]
    [InlineData("castle", "More stamina in ")]
    [InlineData("event", "Refills in ")]
    public void A_stamina_pop_up_counts_its_refill_time_down_a_minute_at_a_time_while_it_is_open_and_starts_anew_when_set(string area, string line)
    {
        StaminaPointPopUp<CastlePointView>? castlePopUp = null;
        StaminaPointPopUp<ZoneGMEventPointView>? eventPopUp = null;
        if (area == "castle")
        {
            Map.SwitchToCastleArea(null);
            _fx.StepUntil(() => Map.CurrentAreaName == ConstantData.WorldMapAreas.CastleArea.Name && Ui.Get<CommonTint>() is not { SceneObject.ActiveSelf: true }, "the castle area", 10);
            castlePopUp = Hud.GetPopUp<CastlePointPopUp>();
            Tap(Assert.IsType<CastleWorldMapArea>(Map.CurrentArea).CastlePoint);
        }
        else
        {
            StartEvent(0);
            Hud.UpdateButtonsState();
            SwitchAndSettle(Hud.GoToWorldMapAreaFromEvent, ConstantData.WorldMapAreas.GmEventArea.Name);
            eventPopUp = Hud.GetPopUp<ZoneGMEventPointPopUp>();
            Tap(Assert.IsType<ZoneGMEventWorldMapArea>(Map.CurrentArea).ZoneEventPointView);
        }
        BasePointPopUp popUp = (BasePointPopUp?)castlePopUp ?? eventPopUp!;
        Action<TimeSpan> set = castlePopUp is not null ? castlePopUp.SetRefillTime : eventPopUp!.SetRefillTime;
        Func<string> text = () => castlePopUp?.RefillText ?? eventPopUp!.RefillText;
        _fx.StepUntil(() => popUp.Shown, "the pop-up", 5);

        // Frames of a third of a second: 200 of them make a little over a minute.
        set(TimeSpan.FromMinutes(3));
        Assert.Equal(line + "3 minutes", text());
        _fx.Step(100, 1f / 3f);
        Assert.Equal(line + "3 minutes", text());
        _fx.Step(100, 1f / 3f);
        Assert.Equal(line + "2 minutes", text());

        // Set anew, the count starts from the new time.
        set(TimeSpan.FromSeconds(90));
        Assert.Equal(line + "1 minute", text());
        _fx.Step(200, 1f / 3f);
        Assert.Equal(line + "less than a minute", text());

        // Closed, the time stands still.
        popUp.Hide();
        set(TimeSpan.FromMinutes(3));
        _fx.Step(200, 1f / 3f);
        Assert.Equal(line + "3 minutes", text());
    }
}
