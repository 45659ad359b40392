/*
 * Drives rerolls of a battle point through a real player profile and the map HUD's pop-up. The
 * constructor builds a map with one replayable battle and one story point, hands the profile to a
 * core, and records what the profile reports to its change listener. A test first sets the reroll
 * flag, the Lumen and the point's live state, then has MapPoint copy that state onto the map, and
 * last shows the pop-up and calls its button handlers. Results are read back from the profile. The
 * video reward config is static, so the constructor and Dispose both renew it.
 */
using Engine;
using Game.Tests.Net;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.WorldMap;

/// <summary>
/// Regenerating a battle point's level: who may, what the profile changes, and the reroll pop-up's
/// three ways (free, video, Lumen) on the shipped map HUD with a profile whose first point is a
/// replayable battle.
/// </summary>
public sealed class BattleRerollTests : IDisposable
{
    private const string Point = "Zone01_Start/s1";
    private const string Story = "Zone01_Start/s2";

    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile;
    private readonly SceneObject _root;
    /// <summary>
    /// Keeps the profile's notifications as text lines, so a test can compare the exact list and
    /// catch a missing or doubled call.
    /// </summary>
    private readonly RecordingListener _listener = new();

    public BattleRerollTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        var map = new WorldMapInfo();
        map.AddZone(new MapZoneInfo { Name = "Zone01_Start", UnlockPrice = 0, UnlockLevel = 1 });
        map.AddPoint(new MapPointInfo { Name = Point, Type = MapPointType.ReplayablePve, LevelName = "sPVE_1" });
        map.AddPoint(new MapPointInfo { Name = Story, Type = MapPointType.Story, LevelName = "sPVE_2" });
        _profile = ProfileKit.New(map: map);
        global::Settings.SettingsManager settings = global::Settings.SettingsManager.Load();
        settings.Init();
        _profile.GameSettings = settings;
        _profile.SetAsyncRequestService(new RecordingRequestService());
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(_profile);
        // This listener only records and does not update the map, which is why MapPoint has to
        // push the point's state there by hand.
        _profile.SetChangeListener(_listener);
        // Level 5 is the lowest at which the cases below allow a reroll, and it is also a term in
        // the expected price of 875.
        _profile.Data.Level = 5;
        ConstantData.VideoRewardConfig = new VideoRewardConfig();
        Application.InternetReachability = () => true;
    }

    public void Dispose()
    {
        // EnableRerolls edits this static config in place, so a new one keeps the flag from
        // reaching the next test. The teardown then runs against the order of creation: the core's
        // object, the cards, the fixture.
        ConstantData.VideoRewardConfig = new VideoRewardConfig();
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Gives the profile's live state, not a copy: what ShowPoint writes here is what the profile
    /// checks, and a regeneration shows up in a reference taken earlier.
    /// </summary>
    private MapPointState State => _profile.GetPointState(Point);

    private PlayerProfileResources Res => _profile.Resources!;

    private ChangeBattlePopUp PopUp => Ui.Require<MapUiController>().ChangeBattlePopUp!;

    /// <summary>
    /// Changes one spender group's entry only, so the tests depend on the profile being checked
    /// against that group.
    /// </summary>
    private static void EnableRerolls(bool on) =>
        ConstantData.VideoRewardConfig.Content![SpenderGroup.NP]!.BattleRerollEnabled = on;

    /// <summary>
    /// UpdateResource takes a change and not a total, so the difference is passed: from 300 Lumen
    /// to a wanted 5000 it adds 4700, and from 5000 to 100 it takes 4900 away.
    /// </summary>
    private void SetLumen(int lumen) => Res.UpdateResource(PlayerResource.CreateLumen(lumen - Res.Lumen), CurrencyAction.Cheat, true);

    /// <summary>
    /// Writes straight into the profile's state and returns it for later asserts. The map does not
    /// see the change until MapPoint is called.
    /// </summary>
    private MapPointState ShowPoint(MapPointStatus status, DifficultyMode difficulty = DifficultyMode.Easy)
    {
        MapPointState state = State;
        state.Visibility = MapPointVisibility.Visible;
        state.Status = status;
        state.DifficultyMode = difficulty;
        // Lies two hours ahead whatever the status, so a point in CanReset is rerolled for free
        // because of its status, not because this time has passed. The disabled button's tooltip
        // takes its wait from here.
        state.CanResetTime = _profile.CurrentTime.AddHours(2);
        return state;
    }

    /// <summary>The map's point for the profile's point, showing a copy of its state as the listener would.</summary>
    private WorldMapPoint MapPoint()
    {
        // The map point holds a clone, so a later change to State leaves the shown point as it
        // was. The test of a point that leaves the map relies on this.
        var map = Ui.Require<WorldmapUIController>();
        map.UpdatePointState(Point, State.CloneForUi(), true);
        return map.GetWMPoint(Point);
    }

    /// <summary>
    /// The first row shows that a free reroll needs no flag, and the second that the flag does not
    /// help a free one before the cooldown. Rows three and four differ only in the flag, which
    /// decides the paid reroll. The fifth fails on level 4 alone, and the last two show that level
    /// 9 does not make up for a point that is not fully visible.
    /// </summary>
    public static TheoryData<MapPointVisibility, int, MapPointStatus, bool, bool, bool> ResetCases => new()
    {
        // visibility, level, status, free, rerolls enabled, allowed
        { MapPointVisibility.Visible, 5, MapPointStatus.CanReset, true, false, true },
        { MapPointVisibility.Visible, 5, MapPointStatus.Normal, true, true, false },
        { MapPointVisibility.Visible, 5, MapPointStatus.Normal, false, true, true },
        { MapPointVisibility.Visible, 5, MapPointStatus.Normal, false, false, false },
        { MapPointVisibility.Visible, 4, MapPointStatus.CanReset, true, true, false },
        { MapPointVisibility.VisibleDeactive, 9, MapPointStatus.CanReset, false, true, false },
        { MapPointVisibility.Locked, 9, MapPointStatus.CanReset, true, true, false },
    };

    [Theory]
    [MemberData(nameof(ResetCases))]
    public void A_point_may_be_rerolled_when_visible_from_level_5_free_only_after_its_cooldown(
        MapPointVisibility visibility, int level, MapPointStatus status, bool free, bool rerollsEnabled, bool allowed)
    {
        _profile.Data.Level = level;
        EnableRerolls(rerollsEnabled);
        MapPointState state = ShowPoint(status);
        // Must follow ShowPoint, which makes the point visible and would overwrite the visibility
        // of the case.
        state.Visibility = visibility;
        Assert.Equal(allowed, _profile.CanResetMapPoint(state, free));
    }

    [Fact]
    public void A_story_point_is_never_rerolled_and_regenerating_it_or_a_hidden_point_is_refused_with_an_error()
    {
        // Flag, level, visibility and status all favour a reroll, which leaves the point's type as
        // the only ground for refusal.
        EnableRerolls(true);
        MapPointState story = _profile.GetPointState(Story);
        story.Visibility = MapPointVisibility.Visible;
        story.Status = MapPointStatus.CanReset;
        Assert.False(_profile.CanResetMapPoint(story, true));
        Assert.False(_profile.ResetMapOnPoint(Story));

        MapPointState state = ShowPoint(MapPointStatus.CanReset);
        state.Visibility = MapPointVisibility.VisibleDeactive;
        Assert.False(_profile.ResetMapOnPoint(Point));
        Assert.Equal(MapPointStatus.CanReset, state.Status);
        Assert.Equal(0, state.CompleteCount);
        // A refused regeneration leaves the state alone and notifies nobody.
        Assert.Empty(_listener.Calls);
        // The whole list of errors is compared in order, so asking CanResetMapPoint about the
        // story point must not log one.
        Assert.Equal(["Failed to regenerate point " + Story, "Unable to regenerate invisible point " + Point], _fx.Lines(LogLevel.Error).ToArray());
    }

    [Fact]
    public void Regenerating_a_visible_point_gives_it_a_new_level_marks_it_new_and_counts_a_completion()
    {
        // Starts from None in place of the helper's default Easy, so the Normal found below can
        // only come from the regeneration.
        MapPointState state = ShowPoint(MapPointStatus.CanReset, DifficultyMode.None);
        Assert.True(_profile.ResetMapOnPoint(Point));
        Assert.Equal(MapPointVisibility.Visible, state.Visibility);
        Assert.Equal(MapPointStatus.New, state.Status);
        Assert.Equal(1, state.CompleteCount);
        // The time two hours ahead set by ShowPoint is cleared along with the old level.
        Assert.Equal(default, state.CanResetTime);
        // The only allowed difficulty of a replayable point at level 5 without others is Normal (above level 3).
        Assert.Equal(DifficultyMode.Normal, state.DifficultyMode);
        Assert.NotNull(state.MapLevel);
        Assert.InRange(state.BattleDifficulty, 1, 20);
        Assert.Equal(["UpdatePointState " + Point + " Visible True"], _listener.Calls);
    }

    [Fact]
    public void A_point_past_its_cooldown_offers_only_the_free_reroll_which_regenerates_it_for_nothing()
    {
        // More than the paid reroll's 875, so an unchanged balance at the end shows that nothing
        // was charged, not that nothing could be.
        SetLumen(5000);
        ShowPoint(MapPointStatus.CanReset);
        WorldMapPoint point = MapPoint();
        PopUp.Show(point, Engine.Ui.UIPivot.Left);
        Assert.Same(point, PopUp.ActivePoint);
        Assert.True(PopUp.FreeShown && PopUp.FreeActive);
        Assert.False(PopUp.VideoShown);
        Assert.False(PopUp.BuyShown);
        Assert.Equal("Get a new battle on this point for free.", PopUp.Text);
        Assert.Equal("", PopUp.FreeTooltip);

        PopUp.OnFreeReset();
        Assert.Null(PopUp.ActivePoint);
        Assert.False(PopUp.SceneObject.ActiveSelf);
        Assert.Equal(MapPointStatus.New, State.Status);
        Assert.Equal(1, State.CompleteCount);
        Assert.Equal(5000, Res.Lumen);
    }

    [Fact]
    public void Before_the_cooldown_the_free_button_is_disabled_with_the_wait_and_the_paid_one_shows_the_price()
    {
        EnableRerolls(true);
        SetLumen(5000);
        ShowPoint(MapPointStatus.Normal);
        PopUp.Show(MapPoint(), Engine.Ui.UIPivot.Center);
        Assert.True(PopUp.FreeShown);
        Assert.False(PopUp.FreeActive);
        // The expected text comes from the same formatter, so the test pins the two hours and not
        // their wording.
        Assert.Equal("Free in " + TextManager.LocalizeTimeSpan(TimeSpan.FromHours(2)), PopUp.FreeTooltip);
        Assert.Equal("Get a new battle on this point now.", PopUp.Text);
        // The desktop plays no videos.
        Assert.False(PopUp.VideoShown);
        Assert.True(PopUp.BuyShown);
        // Easy at level 5: 35 × (5 − 0 + 20).
        Assert.Equal("875", PopUp.PriceText);
        // Center is the one side without a pointer rotation in PlacementCases, so the arrow is
        // hidden. Top, used in a later test, shows it.
        Assert.False(PopUp._pointer!.SceneObject.ActiveSelf);

        // The disabled free button does nothing.
        PopUp.OnFreeReset();
        // The handler itself must refuse, as it is called directly here and not through the greyed
        // button. The pop-up stays open on its point.
        Assert.Equal(MapPointStatus.Normal, State.Status);
        Assert.Same(PopUp.ActivePoint, Ui.Require<WorldmapUIController>().GetWMPoint(Point));

        PopUp.OnBuyReset();
        Assert.Equal(MapPointStatus.New, State.Status);
        Assert.Equal(1, State.CompleteCount);
        Assert.Equal(5000 - 875, Res.Lumen);
    }

    [Fact]
    public void Without_enough_Lumen_the_paid_reroll_spends_nothing_and_offers_the_missing_Lumen()
    {
        // With 100 Lumen against a price of 875 the player is 775 short, so the purchase has to
        // stop before the point is touched.
        EnableRerolls(true);
        SetLumen(100);
        ShowPoint(MapPointStatus.Normal);
        PopUp.Show(MapPoint(), Engine.Ui.UIPivot.Left);
        PopUp.OnBuyReset();
        Assert.Equal(100, Res.Lumen);
        Assert.Equal(MapPointStatus.Normal, State.Status);
        Assert.Equal(0, State.CompleteCount);
        Assert.True(Ui.HasActiveDialogs());
    }

    [Fact]
    public void A_point_that_left_the_map_between_showing_and_paying_is_not_rerolled_and_costs_nothing()
    {
        EnableRerolls(true);
        SetLumen(5000);
        ShowPoint(MapPointStatus.Normal);
        PopUp.Show(MapPoint(), Engine.Ui.UIPivot.Left);
        // Changed behind the open pop-up, whose map point still says Visible. The purchase must
        // therefore ask the profile again before it takes the 875 Lumen, and the pop-up closes
        // even though nothing was bought.
        State.Visibility = MapPointVisibility.VisibleDeactive;
        PopUp.OnBuyReset();
        Assert.Equal(5000, Res.Lumen);
        Assert.Equal(0, State.CompleteCount);
        Assert.Null(PopUp.ActivePoint);
    }

    [Fact]
    public void Showing_the_pop_up_again_for_its_point_closes_it()
    {
        ShowPoint(MapPointStatus.CanReset);
        WorldMapPoint point = MapPoint();
        PopUp.Show(point, Engine.Ui.UIPivot.Top);
        Assert.True(PopUp._pointer!.SceneObject.ActiveSelf);
        // The same point a second time works as a toggle, whatever the side asked for.
        PopUp.Show(point, Engine.Ui.UIPivot.Top);
        Assert.Null(PopUp.ActivePoint);
        Assert.False(PopUp.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The pivot's column gives x and the rotation: 50 and -90 on the left, -50 and 90 on the
    /// right. The heights are not mirrored: the top corners use 87 and the bottom ones -80, Top
    /// uses -55 and Bottom 60. A null rotation means no pointer.
    /// </summary>
    public static TheoryData<float?, float, float, Engine.Ui.UIPivot> PlacementCases => new()
    {
        { -90f, 50, 87, Engine.Ui.UIPivot.TopLeft },
        { 180f, 0, -55, Engine.Ui.UIPivot.Top },
        { 90f, -50, 87, Engine.Ui.UIPivot.TopRight },
        { -90f, 50, 0, Engine.Ui.UIPivot.Left },
        { null, 0, 0, Engine.Ui.UIPivot.Center },
        { 90f, -50, 0, Engine.Ui.UIPivot.Right },
        { -90f, 50, -80, Engine.Ui.UIPivot.BottomLeft },
        { 0f, 0, 60, Engine.Ui.UIPivot.Bottom },
        { 90f, -50, -80, Engine.Ui.UIPivot.BottomRight },
    };

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void Each_side_turns_the_pointer_and_offsets_the_body(float? rotation, float x, float y, Engine.Ui.UIPivot pivot)
    {
        var placed = ChangeBattlePopUp.Placement(pivot);
        Assert.Equal(rotation, placed.PointerRotation);
        Assert.Equal(new System.Numerics.Vector2(x, y), placed.TablePosition);
        Assert.Equal(pivot, placed.TablePivot);
    }

    /// <summary>
    /// An arrow at 180 or 0 gives Top or Bottom, even with a height far outside the middle band. At
    /// 90 or -90 the arrow picks right or left and the height picks the corner. The band includes
    /// its edge: 180 is still Left, 181 is TopLeft.
    /// </summary>
    [Theory]
    [InlineData(180, -300f, Engine.Ui.UIPivot.Top)]
    [InlineData(90, -300f, Engine.Ui.UIPivot.BottomRight)]
    [InlineData(90, 0f, Engine.Ui.UIPivot.Right)]
    [InlineData(90, 300f, Engine.Ui.UIPivot.TopRight)]
    [InlineData(-90, -300f, Engine.Ui.UIPivot.BottomLeft)]
    [InlineData(-90, 180f, Engine.Ui.UIPivot.Left)]
    [InlineData(-90, 181f, Engine.Ui.UIPivot.TopLeft)]
    [InlineData(0, 300f, Engine.Ui.UIPivot.Bottom)]
    public void The_battle_pop_up_opens_the_reroll_on_the_side_its_arrow_and_height_give(int rotZ, float y, Engine.Ui.UIPivot expected) =>
        // Half of a 720 high screen is 360; the middle band is ±180.
        Assert.Equal(expected, WorldMapPopUp.RerollPivot(rotZ, y, 360));
}
