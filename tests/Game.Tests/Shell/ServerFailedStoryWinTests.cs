using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;
using ResponseCode = SharedTypes.SharedConsts.ServerResponseCodes;

namespace Game.Tests.Shell;

/// <summary>
/// A new player's first story win whose report a reached server fails to take (a crashed handler's 500, a body
/// limit's 413, a proxy's 502, the server's own internal-error code), in the game started against the reference
/// server: the report stays kept and goes again by itself, but the point takes a battle again, its pop-up saying that
/// the server failed to take the win; whichever of the point's reports the server takes first is its win and pays the
/// one-time reward once, across a restart too. A win whose report waits for a connection still closes its point.
/// The first story point's first win puts its predefined tower in the box, so the tower says whether the box was paid
/// and where it went.
/// </summary>
public sealed class ServerFailedStoryWinTests : IDisposable
{
    private const string Zone = "Zone01_Start", Point = Zone + "/s1", Next = Zone + "/s2";
    private const string SessionEndCall = "ProfileService/SessionEnd";
    private const string PredefinedTower = "tooth_tower";

    private readonly RootFixture _fx = new();
    private LoopbackServer? _server;

    public void Dispose() => _fx.Dispose();

    private ServerFaults Faults => _server!.Server!.Faults;

    // A new player's game with the lessons off, or the next start of it on the same data folder (the game stopped at
    // once, as a crash stops it), against a server whose faults are set from its start.
    private Core Start(bool first, Action<ServerFaults>? faults = null)
    {
        if (first) Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core Build() => StartScene.Build(_server = new LoopbackServer(_fx.DataFolder, faults));
        Core core = first ? Build() : _fx.Restart(Build);
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        // The map draws its trails in the frame after a change.
        _fx.Step(2);
        return core;
    }

    private static PlayerProfile Profile => Core.PlayerProfile!;

    private static WorldmapUIController Map => Ui.Require<WorldmapUIController>();

    private static WorldMapPoint MapPoint => Map.GetWMPoint(Point);

    private static StoryPointController View => Assert.IsType<StoryPointController>(MapPoint.Controller);

    private static ZoneTrail.Stop Stop => Map.GetZone(Zone).Trail!.Stops.Single(s => Zone + "/" + s.PointName == Point);

    private static WorldMapPopUp PopUp => Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();

    private static int OwnedTowers => Profile.Collection!.AllCards().Count(c => !c.IsShard && c.CardType?.Id == PredefinedTower);

    private static RewardMessage[] Letters => [.. Profile.UIMessages.Select(m => m.Container?.Message).OfType<RewardMessage>()];

    // Opens the point's pop-up as a tap on it does, and reads it.
    private WorldMapPopUp OpenPopUp()
    {
        if (PopUp.Shown) PopUp.Hide();
        Ui.Require<MapUiController>().PopUpMenu!.Show(MapPoint);
        _fx.StepUntil(() => PopUp.Shown, "the pop-up to open");
        return PopUp;
    }

    public enum End
    {
        /// <summary>The server takes the report at the battle's end: the victory window opens and its loot is claimed.</summary>
        Taken,

        /// <summary>A reached server fails to take it: the server error's alert, closed, and the map.</summary>
        ServerFailed,

        /// <summary>It reaches no server: the question whether to send again, answered no, and the map.</summary>
        NoConnection,
    }

    // Wins a battle on the point as its last wave falling wins it, and plays its end as a player would; gives its report.
    // What the battle under way does (before its win) runs with no kept report going from the map meanwhile.
    private SessionEndReport Win(Core core, End end, Action? underWay = null)
    {
        SessionFlow flow = core.SessionFlow!;
        SessionManager session = core.GoToSession(Point, SessionManager.PreviewMode.None, seed: 7) ?? throw new InvalidOperationException("the point took no battle");
        Assert.Null(session.StartFailed);
        _fx.Step(2);
        underWay?.Invoke();
        Profile.Registry!.SetNumberValue(ProfileRegistryKeys.FirstCombatScenario, 1);
        session.OnAllWavesDead();
        CommonModalDialogView dialog = Ui.Require<ModalController>().DialogView;
        switch (end)
        {
            case End.Taken:
                _fx.StepUntil(() => flow.ShownVictoryWindow is not null, "the server's answer and the victory window");
                VictoryWindow window = flow.ShownVictoryWindow!;
                if (window.RewardLootAvailable) Assert.True(window.ClaimLoot());
                window.CloseAndGoToMap();
                break;
            case End.ServerFailed:
                _fx.StepUntil(() => dialog.Enabled, "the server error's alert");
                Assert.Equal(TextManager.GetText(SessionResultSender.Keys.ServerError), dialog.Message);
                dialog.ButtonViews.Single().Click();
                break;
            case End.NoConnection:
                _fx.StepUntil(() => dialog.Enabled, "the question whether to send again");
                Assert.Equal(TextManager.GetText(SessionResultSender.Keys.ConfirmNoConnection), dialog.Message);
                dialog.ButtonViews.Single(b => b.Caption == TextManager.GetText(ModalController.Texts.No)).Click();
                break;
        }
        _fx.StepUntil(() => flow.OnMap && !dialog.Enabled, "the return to the map");
        _fx.Step(2);
        return session.SessionProgress.BattleUid is { } battle
            ? Profile.KeptSessionReports.Select(k => k.Report!).SingleOrDefault(r => r.BattleUid == battle) ?? flow.LastReport!
            : flow.LastReport!;
    }

    // The point as one still to play, whose won battle the server failed to take: on the map in its open look, the
    // trail's next point, its pop-up offering the battle under the line that says the server failed to take the win;
    // nothing of the win counted, the next point still locked.
    private void AssertOpenWithTheServerFailedLine()
    {
        Assert.False(Profile.IsStoryWinKept(Point));
        Assert.True(Profile.IsStoryWinFailedByServer(Point));
        Assert.All(Profile.KeptSessionReports, k => Assert.True(k.ServerFailed));
        Assert.True(MapPoint.IsShown);
        Assert.True(View._active!.ActiveSelf);
        Assert.False(View._deactive!.ActiveSelf);
        Assert.Equal(ZoneTrail.StopState.Open, Stop.State);
        Assert.Equal(Point, Zone + "/" + Map.NextStoryPoint?.Point);
        WorldMapPopUp popUp = OpenPopUp();
        Assert.True(popUp.AttackShown);
        Assert.False(popUp.WinWaitsShown);
        Assert.True(popUp.WinFailedShown);
        Assert.Equal(TextManager.GetText(WorldMapPopUp.Keys.WinFailed), popUp._winFailedLabel!.Text);
        popUp.Hide();
        Assert.Equal((0, 0), (Profile.GetStoryPointState(Point).WinCount, Profile.GetPointState(Point).CompleteCount));
        Assert.Equal(MapPointVisibility.Locked, Profile.GetStoryPointState(Next).Visibility);
    }

    public static TheoryData<int, ResponseCode, bool, bool> Failures => new()
    {
        // the server's HTTP status for the report (0: none), else its code; the second win's report taken first; the
        // game started again between the two wins, the server failing on
        { 500, ResponseCode.OK, true, false },
        { 413, ResponseCode.OK, false, true },
        { 0, ResponseCode.InternalError, true, true },
        { 502, ResponseCode.OK, false, false },
    };

    private static void Fail(ServerFaults faults, int status, ResponseCode code)
    {
        if (status != 0) faults.SetStatus(SessionEndCall, status);
        else faults.SetCode(SessionEndCall, code);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_win_the_reached_server_fails_opens_its_point_again_and_the_first_report_taken_pays_the_reward_once(
        int status, ResponseCode code, bool secondFirst, bool restart)
    {
        Core core = Start(first: true);
        int towers = OwnedTowers;
        int exp = Profile.Resources!.Exp;
        Fail(Faults, status, code);

        SessionEndReport first = Win(core, End.ServerFailed);

        // Kept, and tried again by itself, but no longer closing the point.
        Assert.Equal(first.SessionUid, Assert.Single(Profile.KeptSessionReports).Report!.SessionUid);
        Assert.True(Profile.IsSessionPending(first.SessionUid));
        AssertOpenWithTheServerFailedLine();
        if (restart)
        {
            // The game stops and starts again, the server failing on: the point is open from the start (the save
            // says the server failed the win), and stays so after the map's first try of the report.
            core = Start(first: false, faults => Fail(faults, status, code));
            AssertOpenWithTheServerFailedLine();
            _fx.StepUntil(() => Faults.CallsOf(SessionEndCall) >= 1, "the map's first try of the kept report");
            _fx.Step(5);
            AssertOpenWithTheServerFailedLine();
        }

        SessionEndReport second;
        if (secondFirst)
        {
            // The point fought again, the server mended once the battle is under way (so the older report, kept, cannot
            // go from the map before it): this win is taken at its battle's end, its window pays the box. The older one
            // is still kept, or, where its wait ran out by the map's return, taken after it as a repeat.
            second = Win(core, End.Taken, underWay: Faults.ClearCodes);
            Assert.Equal(1, Profile.GetStoryPointState(Point).WinCount);
            Assert.Equal(towers + 1, OwnedTowers);
            Assert.All(Profile.KeptSessionReports, k => Assert.Equal(first.SessionUid, k.Report!.SessionUid));
        }
        else
        {
            // Failed too: both kept, the point still open; then the server, mended, takes the older first, from the map.
            second = Win(core, End.ServerFailed);
            Assert.Equal(2, Profile.KeptSessionReports.Count);
            AssertOpenWithTheServerFailedLine();
            Faults.ClearCodes();
        }
        core.SessionFlow!.RetryPendingResults();
        _fx.StepUntil(() => Profile.KeptSessionReports.Count == 0, "the kept reports taken");
        _fx.Step(30);

        // One win: the first report taken; the other a repeat, a battle played there and no more.
        StoryPointState story = Profile.GetStoryPointState(Point);
        Assert.Equal((1, 1, 2, 0), (story.WinCount, story.CompleteCount, story.PlayCount, story.LossCount));
        Assert.Equal(MapPointVisibility.Unlocked, story.Visibility);
        Assert.NotEqual(MapPointVisibility.Locked, Profile.GetStoryPointState(Next).Visibility);
        Assert.False(MapPoint.IsShown);
        // One box, its first-win tower in it: owned from the window when the newer win was taken first, else mailed
        // with the box's other cards; each repeat mails only its own Lumen reward, and both battles' experience counts.
        RewardMessage[] mail = Letters;
        Assert.Equal(secondFirst ? (towers + 1, 0) : (towers, 1), (OwnedTowers, mail.Count(m => m.CardTypeId == PredefinedTower)));
        Assert.Equal(secondFirst ? 0 : 4, mail.Count(m => m.SourceAction != CurrencyAction.SessionReward));
        Assert.Equal(secondFirst ? 1 : 2, mail.Count(m => m.SourceAction == CurrencyAction.SessionReward));
        Assert.Equal(0, Profile.Data.LootData.LostLootAmount);
        Assert.Equal(exp + first.ExpBonus + second.ExpBonus, Profile.Resources!.Exp);
        Assert.NotNull(_server!.Server!.Store.FindSessionEnd(Core.Client!.PlayerId, first.SessionUid!));
        Assert.NotNull(_server.Server.Store.FindSessionEnd(Core.Client.PlayerId, second.SessionUid!));
    }

    [Fact]
    public void A_win_waiting_for_a_connection_closes_its_point_until_a_reached_server_fails_it()
    {
        Core core = Start(first: true);
        Faults.Connection = ConnectionFault.Refuse;

        SessionEndReport report = Win(core, End.NoConnection);

        // Won, as far as the player is concerned: the played look, the trail past it, no battle, the line that the win
        // counts once the connection is back.
        Assert.True(Profile.IsStoryWinKept(Point));
        Assert.False(Profile.IsStoryWinFailedByServer(Point));
        Assert.False(Assert.Single(Profile.KeptSessionReports).ServerFailed);
        Assert.True(MapPoint.IsShown);
        Assert.False(View._active!.ActiveSelf);
        Assert.True(View._deactive!.ActiveSelf);
        Assert.Equal(ZoneTrail.StopState.Done, Stop.State);
        WorldMapPopUp popUp = OpenPopUp();
        Assert.False(popUp.AttackShown);
        Assert.False(popUp.WinFailedShown);
        Assert.True(popUp.WinWaitsShown);
        Assert.Equal(TextManager.GetText(WorldMapPopUp.Keys.WinWaits), popUp._winWaitsLabel!.Text);
        popUp.Hide();
        Assert.Null(core.GoToSession(Point, SessionManager.PreviewMode.None));

        // The connection is back, but a proxy in front of the server answers "502 Bad Gateway": the point opens.
        Faults.Connection = ConnectionFault.None;
        Faults.SetStatus(SessionEndCall, 502);
        core.SessionFlow!.RetryPendingResults();
        _fx.StepUntil(() => Profile.IsStoryWinFailedByServer(Point), "the server's failure of the kept win");
        _fx.Step(2);
        Assert.Equal(report.SessionUid, Assert.Single(Profile.KeptSessionReports).Report!.SessionUid);
        AssertOpenWithTheServerFailedLine();
    }
}
