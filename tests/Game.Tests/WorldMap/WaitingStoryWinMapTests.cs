using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.WorldMap;

/// <summary>
/// A story point whose win waits for the server, on the map the player sees: its marker in the played look, the trail
/// counting it won, its pop-up offering no battle and saying that the win waits. A refusal of the report puts the point
/// back as it was; the server taking it takes the point off the map, with a pop-up still open for it.
/// </summary>
public sealed class WaitingStoryWinMapTests : IDisposable
{
    private const string Zone = "Zone01_Start", Point = Zone + "/s1";

    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly RootFixture _fx = new();
    private readonly PlayerProfile _profile;

    public WaitingStoryWinMapTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _profile = ProfileKit.New(new InMemoryPreferenceStore());
        // Scouting open too (level 5 on): neither way into a battle may show.
        _profile.Data.Level = 10;
        _profile.GetPointState(Point).Visibility = MapPointVisibility.Visible;
        _fx.AttachRoot(_profile);
        _profile.FullUpdateUI();
        _fx.Step(2);
    }

    public void Dispose()
    {
        _fx.Dispose();
        _cards.Dispose();
    }

    private static WorldmapUIController Map => Ui.Require<WorldmapUIController>();

    private static WorldMapPoint MapPoint => Map.GetWMPoint(Point);

    private static StoryPointController View => Assert.IsType<StoryPointController>(MapPoint.Controller);

    private static ZoneTrail.Stop Stop => Map.GetZone(Zone).Trail!.Stops.Single(s => Zone + "/" + s.PointName == Point);

    private static WorldMapPopUp PopUp => Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();

    private void Open()
    {
        if (PopUp.Shown) PopUp.Hide();
        Ui.Require<MapUiController>().PopUpMenu!.Show(MapPoint);
        _fx.StepUntil(() => PopUp.Shown, "the pop-up to open");
    }

    // A won battle there, its report kept for the server as the battle's end keeps it.
    private SessionEndReport KeepWin()
    {
        var report = new SessionEndReport { SessionUid = Guid.NewGuid().ToString("N"), PointName = Point, Result = SessionResult.Win, Mode = SessionMode.Regular };
        _profile.Data.UnconfirmedSessionUids.Add(report.SessionUid);
        Assert.True(_profile.KeepSessionReport(report, false));
        _fx.Step(2);
        return report;
    }

    // The point as a point still to play: on the map in its open look, the trail's next point, its pop-up offering the battle.
    private void AssertOpen()
    {
        Assert.True(MapPoint.IsShown);
        Assert.True(View._active!.ActiveSelf);
        Assert.False(View._deactive!.ActiveSelf);
        Assert.Equal(ZoneTrail.StopState.Open, Stop.State);
        Assert.Equal(Point, Zone + "/" + Map.NextStoryPoint?.Point);
        Open();
        Assert.True(PopUp.AttackShown);
        Assert.True(PopUp.ScoutShown);
        Assert.False(PopUp.WinWaitsShown);
    }

    [Fact]
    public void A_waiting_win_shows_the_point_played_with_no_way_into_a_battle_and_a_refusal_puts_it_back()
    {
        AssertOpen();

        SessionEndReport report = KeepWin();

        // The pop-up open on the point closed with its change; the point stays on the map, tappable, in the played look.
        Assert.False(PopUp.Shown);
        Assert.True(MapPoint.IsShown);
        Assert.False(View._active!.ActiveSelf);
        Assert.False(View._difficultyGo!.ActiveSelf);
        Assert.True(View._deactive!.ActiveSelf);
        // The trail counts it won: the way on from it is travelled, no pointer asks for it, and its own view alone
        // carries the done badge.
        Assert.Equal(ZoneTrail.StopState.Done, Stop.State);
        Assert.False(Stop.Done.ActiveInHierarchy);
        Assert.NotEqual(Point, Zone + "/" + Map.NextStoryPoint?.Point);
        Assert.All(Map.GetZone(Zone).Trail!.Paths[0], dot => Assert.Equal(ZoneTrail.TravelledColor, dot.Color));
        // Its pop-up: the point's header, no attack and no scouting, the line saying the win waits.
        Open();
        Assert.False(PopUp.AttackShown);
        Assert.False(PopUp.ScoutShown);
        Assert.True(PopUp.WinWaitsShown);
        Assert.Equal(TextManager.GetText(WorldMapPopUp.Keys.WinWaits), PopUp._winWaitsLabel!.Text);
        Assert.Equal(TextManager.GetText(WorldMapPopUp.Keys.HeaderStory), PopUp.HeaderText);

        // The server refuses the report: the point is back as it was before the battle.
        _profile.DropSessionReport(report.SessionUid!);
        _fx.Step(2);
        Assert.False(PopUp.Shown);
        AssertOpen();
    }

    [Fact]
    public void The_server_taking_a_waiting_win_takes_the_point_off_the_map_with_its_open_pop_up()
    {
        SessionEndReport report = KeepWin();
        Open();

        Assert.True(_profile.UpdateStateAfterSession(report, new SessionEndServerResult(), false, PlayerProfile.SessionRewardMode.ToMailbox));
        _fx.Step(2);

        Assert.False(_profile.IsStoryWinKept(Point));
        Assert.Equal(1, _profile.GetStoryPointState(Point).WinCount);
        Assert.False(MapPoint.IsShown);
        Assert.False(PopUp.Shown);
        Assert.Null(PopUp.ActivePoint);
        // Won as online: the trail's calm mark with its done badge stands in its place.
        Assert.Equal(ZoneTrail.StopState.Done, Stop.State);
        Assert.True(Stop.Done.ActiveInHierarchy);
    }
}
