using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Tutorial;

/// <summary>
/// Spent PvE points in the running game: the respawn lesson once every PvE point is played out
/// (the spent point, its timer, the pop-up's activate button), its early end when the point comes
/// back meanwhile, and the pop-up's activation, which pays the price and brings the point back with
/// its pair's timer planned again.
/// </summary>
public sealed class RespawnPveScenarioTests : IDisposable
{
    private const string Point = "Zone01_Start/rPvE";
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static TutorialUi Overlay => Ui.Require<TutorialUi>();

    private static void Click(string elementId) =>
        UIMessenger.Send<IClickHandler>(TutorialUi.TutorialElements[elementId].SceneObject, h => h.OnClick());

    private void WaitMessage(string key)
    {
        string text = TextManager.GetText(key);
        Assert.NotEqual(key, text);
        _fx.StepUntil(() => Overlay.MessageShown && Overlay.Message!.Text == text, "the message " + key, 30);
    }

    private void TapMessage(string key)
    {
        WaitMessage(key);
        Assert.True(Overlay.Message!.ContinueShown);
        Click(TutorialMessage.ClickArea);
    }

    // A level-5 player on the map whose every PvE point is spent, the lesson's point marked to come back in ten minutes.
    private (PlayerProfile Profile, MapPointState State) StartSpent(bool lessonOn)
    {
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        PlayerProfile profile = Core.PlayerProfile!;
        ScenarioController controller = Core.ScenarioController!;
        // Every other lesson is behind the player.
        foreach (var (_, key, _) in ScenarioController.RegistrationOrder)
            if (key != ProfileRegistryKeys.RespawnPveScenario || !lessonOn) profile.Registry!.SetNumberValue(key, 1);
        if (Ui.Get<WindowController>()!.ComicWindow!.IsActive) Ui.CloseWindow();
        controller.Stop();
        profile.Data.Level = 5;
        foreach (string zone in profile.GetForSaleZones().ToArray()) profile.Data.ZonesState[zone] = MapZoneState.Locked;
        typeof(PlayerProfile).GetField("_forSaleZonesCount", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(profile, -1);
        MapPointState state = LessonProfiles.LeaveOnePveToComeBack(profile, Point);
        controller.Restart();
        return (profile, state);
    }

    [Fact]
    public void With_every_pve_point_spent_the_lesson_shows_the_point_its_timer_and_the_activate_button()
    {
        var (profile, state) = StartSpent(true);
        _fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 30);
        Assert.IsType<RespawnPveScenario>(BaseScenario.CurrentScenario);
        TapMessage(RespawnPveScenario.Keys.Intro);

        SceneObject point = Ui.Require<WorldmapUIController>().GetWMPoint(Point).Controller!.SceneObject;
        WaitMessage(RespawnPveScenario.Keys.Point);
        Assert.Same(point, TutorialUi.TutorialElements[RespawnPveScenario.DeactiveMapPoint].SceneObject);
        Assert.True(Overlay.IsLifted(point));
        Click(TutorialMessage.ClickArea);

        WaitMessage(RespawnPveScenario.Keys.Timer);
        Assert.True(Overlay.Glow!.Visible);
        Click(TutorialMessage.ClickArea);
        WaitMessage(RespawnPveScenario.Keys.TapPoint);
        // The timer's element goes with its message.
        Assert.False(TutorialUi.TutorialElements.ContainsKey(RespawnPveScenario.PveRespawnTimer));
        Assert.True(Overlay.ClickItMark!.Visible);
        Click(RespawnPveScenario.DeactiveMapPoint);

        var popUp = Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();
        WaitMessage(RespawnPveScenario.Keys.Activate);
        Assert.True(popUp.Shown);
        Assert.True(popUp.ActivateShown);
        Assert.True(popUp.TimerShown);
        Assert.True(Overlay.IsLifted(TutorialUi.TutorialElements[WorldMapPopUp.ActivateTutorialId].SceneObject));
        Click(TutorialMessage.ClickArea);
        _fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 30);

        Assert.Equal(1, profile.Registry!.GetNumberValue(ProfileRegistryKeys.RespawnPveScenario, 0));
        Assert.Equal(MapPointVisibility.VisibleDeactive, state.Visibility);
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.MessageShown);
        Assert.True(Ui.EnableInput);
        Assert.False(Ui.MissClickController!.IgnoreEvents);
        Assert.DoesNotContain(_fx.Lines(LogLevel.Error), l => l.Contains("Scenario", StringComparison.Ordinal));
    }

    // The timer the lesson's words send the player to read counts down the ten minutes the point was left ("9:59"), and its
    // capitals stand at least 7 pixels high on the screen (a pixel over the layout check's floor for fine print) in the smallest
    // window and in the 4:3 one above it, at whatever zoom the player left the map: the lesson moves the map, not its zoom.
    [Theory]
    [InlineData(800, 600, PinchZoom.DefaultMinZoom)]
    [InlineData(800, 600, PinchZoom.DefaultMaxZoom)]
    [InlineData(1024, 768, PinchZoom.DefaultMaxZoom)]
    public void The_timer_step_shows_the_points_countdown_large_enough_to_read(int width, int height, float zoom)
    {
        Screen.SetSize(width, height);
        StartSpent(true);
        PinchZoom camera = Ui.Require<WorldmapUIController>().WorldMapZoom!;
        camera.SetOrthoSize(zoom);
        camera.InvokeZoomEvent();
        _fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 30);
        TapMessage(RespawnPveScenario.Keys.Intro);
        TapMessage(RespawnPveScenario.Keys.Point);
        WaitMessage(RespawnPveScenario.Keys.Timer);
        _fx.Step(5);

        Assert.Equal(zoom, camera.GetOrthoSize(), 3);
        UILabel timer = TutorialUi.TutorialElements[RespawnPveScenario.PveRespawnTimer].SceneObject.GetComponent<UILabel>()!;
        Assert.Matches(@"^(9:[0-5]\d|10:00)$", timer.ProcessedText);
        float cap = LayoutCheck.CapHeightOnScreen(timer);
        Assert.True(cap >= 7f, $"the timer \"{timer.ProcessedText}\" stands {cap:0.0} px high at {width}x{height}, zoom {zoom}");
    }

    [Fact]
    public void A_point_brought_back_during_the_timer_message_ends_the_lesson_without_pointing_further()
    {
        var (profile, state) = StartSpent(true);
        _fx.StepUntil(() => BaseScenario.Locked, "the lesson's start", 30);
        TapMessage(RespawnPveScenario.Keys.Intro);
        TapMessage(RespawnPveScenario.Keys.Point);
        WaitMessage(RespawnPveScenario.Keys.Timer);

        Assert.True(profile.ActivateMapPoint(state));
        _fx.StepUntil(() => !BaseScenario.Locked, "the lesson's end", 30);

        Assert.Equal(1, profile.Registry!.GetNumberValue(ProfileRegistryKeys.RespawnPveScenario, 0));
        Assert.False(Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>().Shown);
        Assert.False(Overlay.TintShown);
        Assert.False(Overlay.MessageShown);
        Assert.True(Ui.EnableInput);
    }

    [Fact]
    public void Activating_the_next_point_pays_its_falling_price_and_stops_the_full_pairs_timer()
    {
        var (profile, state) = StartSpent(false);
        // A second spent point of the same pair takes the mark once the first comes back.
        MapPointState other = profile.Data.GetPvePointsState(state.SessionMode).First(s => s.PointName != Point);
        profile.SetPointVisibility(other, MapPointVisibility.Visible, PointVisibilityReason.Complete);
        profile.ShowPvePoint(other, ShowMapPointType.Inactive, PointVisibilityReason.Complete);
        other.DifficultyMode = DifficultyMode.Easy;
        profile.SendUpdatePointState(other);
        profile.Resources!.UpdateResource(PlayerResource.CreatePremuim(50), CurrencyAction.Cheat, true);
        int premium = profile.Resources.Premium;
        DateTime oldTimer = profile.GetNextPveSpawnTime(state.SessionMode, DifficultyMode.Easy);
        _fx.Step(5);

        var popUp = Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();
        popUp.Show(Ui.Require<WorldmapUIController>().GetWMPoint(Point));
        _fx.Step(5);
        Assert.True(popUp.ActivateEnabled);
        Assert.False(popUp.AttackShown);
        // Easy costs 5 in full; ten minutes before its spawn within the 350-minute window:
        // 5 - floor(340 * 4 / 350 + 1) = 1.
        Assert.Equal("1", popUp.ActivatePriceText);
        Assert.True(popUp.TimerShown);
        Assert.Contains("9", popUp.TimerText, StringComparison.Ordinal);

        UIMessenger.Send<IClickHandler>(popUp.ActivateButton!.SceneObject, h => h.OnClick());
        _fx.Step(5);

        Assert.Equal(MapPointVisibility.Visible, state.Visibility);
        Assert.Equal(MapPointStatus.New, state.Status);
        Assert.Equal(premium - 1, profile.Resources.Premium);
        // A pair holds one active point: with it back the pair is full, so its timer stops and no other point is marked.
        Assert.Equal(MapPointStatus.None, other.Status);
        Assert.NotEqual(default, oldTimer);
        Assert.Equal(default, profile.GetNextPveSpawnTime(state.SessionMode, DifficultyMode.Easy));
        // Only the renewable points can be activated.
        MapPointState story = profile.GetPointState("Zone01_Start/s1");
        MapPointVisibility storyVisibility = story.Visibility;
        Assert.False(profile.ActivateMapPoint(story));
        Assert.Equal(storyVisibility, story.Visibility);
    }

    [Fact]
    public void Below_level_five_the_activate_button_is_grey_with_its_tooltip_and_activates_nothing()
    {
        var (profile, state) = StartSpent(false);
        profile.Data.Level = 4;
        profile.Resources!.UpdateResource(PlayerResource.CreatePremuim(50), CurrencyAction.Cheat, true);
        int premium = profile.Resources.Premium;
        var popUp = Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();
        popUp.Show(Ui.Require<WorldmapUIController>().GetWMPoint(Point));
        _fx.Step(5);

        Assert.True(popUp.ActivateShown);
        Assert.False(popUp.ActivateEnabled);
        Assert.Equal(TextManager.ParseAndFormat(WorldMapPopUp.ActivateKeys.LockedTooltip, 5), popUp.ActivateTooltip);
        Assert.Contains("5", popUp.ActivateTooltip, StringComparison.Ordinal);
        popUp.OnActivateClick();
        _fx.Step(2);
        Assert.Equal(MapPointVisibility.VisibleDeactive, state.Visibility);
        Assert.Equal(premium, profile.Resources.Premium);
    }
}
