using System.Numerics;
using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>The root object started against the loopback server plays the first story battle through its own frame loop.</summary>
public sealed class CoreBattleTests : IDisposable
{
    private const int Seed = 20261227;

    private RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_root_object_starts_the_first_story_battle_and_ticks_it_to_a_won_game_over()
    {
        string first = PlayFirstStoryBattle();

        // A second game on a fresh machine plays the same battle from the same seed and the same taps.
        _fx.Dispose();
        _fx = new RootFixture();
        string second = PlayFirstStoryBattle();
        Assert.Equal(first, second);
    }

    // A new player's game, the lessons off, started against the loopback server.
    private (LoopbackServer Server, Core Core) StartedGame()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        var server = new LoopbackServer(_fx.DataFolder);
        Core core = StartScene.Build(server);
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        return (server, core);
    }

    /// <summary>Plays the battle through the root object, checks what it left behind, and returns what the battle did.</summary>
    private string PlayFirstStoryBattle()
    {
        (LoopbackServer server, Core core) = StartedGame();
        PlayerProfile profile = Core.PlayerProfile!;
        int lumen = profile.Resources!.Lumen;
        int exp = profile.Resources.Exp;

        SessionManager session = core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: Seed)!;

        Assert.Null(session.StartFailed);
        Assert.Same(session, Core.SessionManager);
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        Assert.True(Ui.Require<SessionUiController>().Enabled);
        Assert.Equal("sPVE_1", session.MapLevel!.BaseSpawnSettings!.LevelName);
        Assert.Null(core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None));

        ICardInstance[] towers = [.. profile.Collection!.TowerDeck];
        Node finish = session.Nodes.First(n => n.TileType.IsValidFinish());
        Node[] pads = [.. session.Nodes.Where(n => n.CanBuild).OrderBy(n => Vector3.Distance(n.CenterPosition, finish.CenterPosition))];
        int next = 0;
        int gameOverFrame = -1;
        SessionFlow flow = core.SessionFlow!;
        for (int frame = 0; frame < 20000 && !flow.OnMap && flow.ShownVictoryWindow is null; frame++)
        {
            if (gameOverFrame < 0 && session.SessionState == SessionManager.State.GameOver)
            {
                gameOverFrame = frame;
            }
            foreach (ICardInstance card in towers)
            {
                while (next < pads.Length && session.CanBuildTower(card.CardType!.Id))
                {
                    session.ConfirmCardBuild(card, pads[next++], true);
                }
            }
            _fx.Step();
        }

        Assert.True(session.SessionState is SessionManager.State.GameOver or SessionManager.State.PendingClose, $"the battle stands in {session.SessionState}, waiting [{string.Join(",", session.ResourceManager.GetWaitingPrefabNames())}] waves {session.SpawnManager?.SpawnedWavesCount}/{session.SpawnManager?.KilledWavesCount} hp {session.PlayerHP} built {next}");
        // The report goes to the loopback server on its own threads; the battle waits in game over for
        // the answer, then behind the victory window until the window closes.
        _fx.StepUntil(() => flow.ShownVictoryWindow is not null, "the server's answer and the victory window");
        VictoryWindow window = flow.ShownVictoryWindow!;
        Assert.Same(window, Ui.Require<WindowController>().VictoryWindow);
        Assert.Equal(SessionManager.State.GameOver, session.SessionState);
        Assert.Same(flow.LastReport, window.Report);
        _fx.Step(3);
        Assert.False(window.HasState(VictoryWindow.States.ReadyToMainAnimation));
        window.ResultAnimationDone();
        _fx.Step();
        Assert.True(window.HasState(VictoryWindow.States.ReadyToMainAnimation));
        Assert.False(flow.OnMap);
        if (window.RewardLootAvailable)
        {
            Assert.True(window.ClaimLoot());
        }
        Assert.False(window.ClaimLoot());
        window.CloseAndGoToMap();
        _fx.StepUntil(() => flow.OnMap, "the return to the map");
        Assert.False(window.Enabled);
        Assert.Equal(VictoryWindow.States.None, window.CurrentStates);
        Assert.Null(Core.SessionManager);
        Assert.False(Ui.Require<SessionUiController>().Enabled);
        Assert.True(Ui.Require<WorldmapUIController>().Enabled);
        SessionProgress result = session.SessionProgress;
        SessionEndReport report = flow.LastReport!;
        Assert.Equal((SessionResult.Win, Seed, 9), (result.Result, result.RandomSeed, result.WavesTotal));
        Assert.Equal((SessionResult.Win, result.BattleUid, "Zone01_Start/s1"), (report.Result, report.BattleUid, report.PointName));
        Assert.True(result.PlayerHp > 0);
        Assert.True(flow.VictoryScreenShown);
        Assert.Empty(flow.PendingResults);
        // The profile took the server's answer: the point is completed, the next one opened, the
        // experience and the bonus Lumen paid, and no battle waits for confirmation.
        Assert.False(profile.IsSessionPending(report.SessionUid));
        Assert.Empty(profile.Data.UnconfirmedSessionUids);
        Assert.Equal(1, profile.GetStoryPointState("Zone01_Start/s1").CompleteCount);
        Assert.NotEqual(MapPointVisibility.Locked, profile.GetStoryPointState("Zone01_Start/s2").Visibility);
        // The map shows it: a won story point leaves the map, the point it unlocked is open.
        var worldMap = Ui.Require<WorldmapUIController>();
        Assert.False(worldMap.GetWMPoint("Zone01_Start/s1").SceneObject.ActiveSelf);
        var opened = Assert.IsType<StoryPointController>(worldMap.GetWMPoint("Zone01_Start/s2").Controller);
        Assert.True(opened._active!.ActiveSelf && opened.SceneObject.ActiveInHierarchy);
        Assert.True(report.ExpBonus > 0);
        Assert.Equal(exp + report.ExpBonus, profile.Resources.Exp);
        Assert.True(report.EntryFee > 0);
        // The loot the window claimed may hold Lumen as well.
        int looted = window.ClaimedLoot.SelectMany(opening => opening).OfType<ICardInstance>()
            .Where(card => card.Kind == CardInstanceKind.Resource && card.Resource.Type.Type == ResourceTypes.Lumen).Sum(card => card.Resource.Amount);
        Assert.Equal(lumen - report.EntryFee + report.BonusLumen + looted, profile.Resources.Lumen);

        // The local save reads back to the same profile.
        profile.SaveLocal();
        var loaded = new PlayerProfile(null, PlayerProfile.LocalSaveMode.Regular, KeychainUUID.UUID ?? KeychainUUID.GetUUID());
        loaded.SetWorldMapInfo(Core.WorldMapInfo!);
        loaded.UpdateTime(profile.CurrentTime, false);
        Assert.True(loaded.LoadLocal());
        // The load's upgrade saved once more, one count ahead of the profile it was saved from.
        profile.VersionedData!.Version.Sequence++;
        Assert.Equal(profile.Serialize(), loaded.Serialize());
        Assert.Equal(1f, Time.TimeScale);

        // The server kept the report under its session id, and the commit requested after the battle
        // holds the completed point, the paid experience and Lumen and no unconfirmed battle.
        IServerStore store = server.Server!.Store;
        uint playerId = Core.Client!.PlayerId;
        Assert.NotNull(store.FindSessionEnd(playerId, report.SessionUid!));
        PlayerProfileData? committed = null;
        _fx.StepUntil(() =>
        {
            committed = store.CommittedProfile(playerId);
            // The claim of the loot asks for one more commit after the battle's.
            return committed?.StoriesState?.Get("Zone01_Start/s1").CompleteCount == 1
                && committed.ResourceData.SimpleResources.GetValueOrDefault(ResourceTypes.Lumen) == profile.Resources.Lumen;
        }, "the commit of the battle's outcome and of the claimed loot");
        Assert.Empty(committed!.UnconfirmedSessionUids);
        Assert.Equal(profile.Resources.Exp, committed.ResourceData.SimpleResources.GetValueOrDefault(ResourceTypes.Exp));
        Assert.Equal(profile.Resources.Lumen, committed.ResourceData.SimpleResources.GetValueOrDefault(ResourceTypes.Lumen));

        Assert.True(gameOverFrame > 0);
        string kills = string.Join(",", result.KilledBySource.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key}={k.Value}"));
        return $"frame {gameOverFrame}, towers {next}/{result.BuiltTowers}, hp {result.PlayerHp}, waves {result.WavesDefended}, "
            + $"lumen {result.AllSessionCurrency}/{result.GainCurrency}/{result.LeftCurrency}/{result.SellCurrency}, "
            + $"kills {kills}, exp {report.ExpBonus}, bonus {report.BonusLumen}, fee {report.EntryFee}";
    }

    [Theory]
    // The server refusing the report itself: it is sent no more.
    [InlineData(SharedTypes.SharedConsts.ServerResponseCodes.LogicError, SessionResultSender.Keys.Refused, false)]
    // The server failing to take it (its store full, say): it goes again later.
    [InlineData(SharedTypes.SharedConsts.ServerResponseCodes.InternalError, SessionResultSender.Keys.ServerError, true)]
    public void A_report_the_server_refuses_is_sent_no_more_and_one_it_failed_to_take_goes_again_while_its_battle_stays_open(
        SharedTypes.SharedConsts.ServerResponseCodes code, string alertKey, bool kept)
    {
        (LoopbackServer server, Core core) = StartedGame();
        SessionFlow flow = core.SessionFlow!;
        SessionManager session = core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 5)!;
        server.Server!.Faults.SetCode("ProfileService/SessionEnd", code);
        session.ConfirmDialog = (_, _, answer) => answer(true);

        session.LeaveSession();

        CommonModalDialogView dialog = Ui.Require<ModalController>().DialogView;
        _fx.StepUntil(() => dialog.Enabled, "the server error's alert");
        Assert.Equal(TextManager.GetText(alertKey), dialog.Message);
        Assert.Equal(SessionResult.Aborted, session.SessionProgress.Result);
        Assert.Equal(kept ? 1 : 0, flow.PendingResults.Count);
        PlayerProfile profile = Core.PlayerProfile!;
        // The battle is not applied, and its id stays open for the answer or a confirmation the server may still send.
        string uid = Assert.Single(profile.Data.UnconfirmedSessionUids);
        Assert.True(profile.IsSessionPending(uid));
        Assert.False(flow.OnMap);
        dialog.ButtonViews.Single().Click();
        _fx.StepUntil(() => flow.OnMap, "the return to the map");
        Assert.Equal(kept ? 1 : 0, profile.KeptSessionReports.Count);

        server.Server.Faults.ClearCodes();
        flow.RetryPendingResults();
        if (kept)
        {
            _fx.StepUntil(() => !profile.IsSessionPending(uid), "the report taken at the next try");
            Assert.NotNull(server.Server.Store.FindSessionEnd(Core.Client!.PlayerId, uid));
            Assert.Empty(profile.KeptSessionReports);
        }
        else
        {
            _fx.Step(30);
            Assert.Null(server.Server.Store.FindSessionEnd(Core.Client!.PlayerId, uid));
        }
    }

    // A battle left while its report reaches no server (the report's own requests answered "host
    // unreachable"): the player, asked whether to send again, gives up, and the report stays kept.
    private (LoopbackServer Server, PlayerProfile Profile, SessionEndReport Kept, CommonModalDialogView Dialog) ReportGivenUpWithoutAConnection()
    {
        (LoopbackServer server, Core core) = StartedGame();
        SessionFlow flow = core.SessionFlow!;
        PlayerProfile profile = Core.PlayerProfile!;
        SessionManager session = core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 5)!;
        server.Server!.Faults.SetCode("ProfileService/SessionEnd", SharedTypes.SharedConsts.ServerResponseCodes.HostUnreachable);
        session.ConfirmDialog = (_, _, answer) => answer(true);

        session.LeaveSession();

        CommonModalDialogView dialog = Ui.Require<ModalController>().DialogView;
        _fx.StepUntil(() => dialog.Enabled, "the question whether to send again");
        Assert.Equal(TextManager.GetText(SessionResultSender.Keys.ConfirmNoConnection), dialog.Message);
        dialog.ButtonViews.Single(b => b.Caption == TextManager.GetText(ModalController.Texts.No)).Click();
        _fx.StepUntil(() => flow.OnMap, "the return to the map");
        SessionEndReport kept = Assert.Single(profile.KeptSessionReports).Report!;
        Assert.True(profile.IsSessionPending(kept.SessionUid));
        return (server, profile, kept, dialog);
    }

    [Fact]
    public void A_report_sent_without_a_connection_and_given_up_goes_again_by_itself_from_the_map_under_its_id()
    {
        (LoopbackServer server, PlayerProfile profile, SessionEndReport kept, CommonModalDialogView dialog) = ReportGivenUpWithoutAConnection();

        // Once the server answers again, a try from the map sends the kept report with no question.
        server.Server!.Faults.ClearCodes();
        _fx.StepUntil(() => profile.KeptSessionReports.Count == 0, "the kept report's try from the map", 120);
        Assert.NotNull(server.Server.Store.FindSessionEnd(Core.Client!.PlayerId, kept.SessionUid!));
        Assert.False(profile.IsSessionPending(kept.SessionUid));
        Assert.False(dialog.Enabled);
    }

    [Fact]
    public void A_report_kept_through_an_hour_without_a_connection_goes_by_itself_once_the_connection_is_back()
    {
        (LoopbackServer server, PlayerProfile profile, SessionEndReport kept, _) = ReportGivenUpWithoutAConnection();
        ServerFaults faults = server.Server!.Faults;
        faults.ClearCodes();
        int calls = faults.CallsOf(SessionEndCall);

        // An hour on the map, a frame a second, with the server out of reach for every request.
        faults.Connection = ConnectionFault.Refuse;
        MapTries tries = WatchTries(Core.Instance!.SessionFlow!);
        MapSeconds(tries, 3600);
        Assert.True(profile.IsSessionPending(kept.SessionUid));
        Assert.Equal(calls, faults.CallsOf(SessionEndCall));
        // Tried about every 30 s all the while, far beyond the eight tries a server's failures get.
        int offline = tries.At.Count;
        Assert.InRange(offline, (int)(3600 / (SessionFlow.RetryInterval + 1f)) - 1, (int)(3600 / SessionFlow.RetryInterval) + 1);

        // The connection is back: the kept report goes by itself within 30 s (the frame its wait ends in),
        // with no question, and is taken.
        faults.Connection = ConnectionFault.None;
        float back = Time.RealTimeSinceStartup;
        MapSeconds(tries, (int)SessionFlow.RetryInterval + 1);
        Assert.True(tries.At.Count > offline, "no try once the connection was back");
        Assert.InRange(MathF.Round(tries.At[offline] - back), 0f, SessionFlow.RetryInterval + 1f);
        _fx.StepUntil(() => profile.KeptSessionReports.Count == 0, "the kept report taken once the connection is back");
        Assert.NotNull(server.Server.Store.FindSessionEnd(Core.Client!.PlayerId, kept.SessionUid!));
        Assert.False(profile.IsSessionPending(kept.SessionUid));
        Assert.Equal(ClientState.Working, Core.Client.State);
    }

    // The tries from the map of the kept reports, each at the game's real time it was sent; whether one is
    // out waiting for its answer.
    private sealed class MapTries
    {
        public readonly List<float> At = [];
        public bool Out;
    }

    // Watches the flow's tries from the map, handing each to the game's own sender.
    private static MapTries WatchTries(SessionFlow flow)
    {
        var tries = new MapTries();
        Action<SessionEndReport, Action<bool, SessionEndServerResult?>> send = flow.RetrySender!;
        flow.RetrySender = (report, done) =>
        {
            tries.At.Add(Time.RealTimeSinceStartup);
            tries.Out = true;
            send(report, (ok, result) =>
            {
                tries.Out = false;
                done(ok, result);
            });
        };
        return tries;
    }

    // Seconds on the map, a frame a second. A try's answer is waited for in frames that take no game
    // time, so however long the exchange takes on this machine no wait of the game's runs meanwhile.
    private void MapSeconds(MapTries tries, int seconds)
    {
        for (int second = 0; second < seconds; second++)
        {
            _fx.Step(1, 1f);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (tries.Out)
            {
                Assert.True(clock.Elapsed.TotalSeconds < RootFixture.HangGuardSeconds, "a try's answer never came");
                _fx.Step(1, 0f);
                Thread.Sleep(1);
            }
            Thread.Yield();
        }
    }

    [Fact]
    public void A_report_the_server_answers_with_an_http_error_is_tried_eight_times_at_growing_waits_and_again_at_the_next_start()
    {
        (LoopbackServer server, Core core) = StartedGame();
        SessionFlow flow = core.SessionFlow!;
        PlayerProfile profile = Core.PlayerProfile!;
        MapTries tries = WatchTries(flow);
        ServerFaults faults = server.Server!.Faults;
        SessionManager session = core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 5)!;
        // The server's handler for the report crashes: the server answers "500 Internal Server Error".
        faults.SetStatus(SessionEndCall, 500);
        session.ConfirmDialog = (_, _, answer) => answer(true);

        session.LeaveSession();

        // The server was reached: its failure is shown, no question whether to send again.
        CommonModalDialogView dialog = Ui.Require<ModalController>().DialogView;
        _fx.StepUntil(() => dialog.Enabled, "the server error's alert");
        Assert.Equal(TextManager.GetText(SessionResultSender.Keys.ServerError), dialog.Message);
        dialog.ButtonViews.Single().Click();
        _fx.StepUntil(() => flow.OnMap && tries.At.Count == 1, "the first try from the map");
        string uid = Assert.Single(profile.KeptSessionReports).Report!.SessionUid!;

        // Over an hour on the map, every other request answered as usual.
        MapSeconds(tries, 2850 + 960 + 120);

        // At once, then 30 s, then each wait doubled up to 16 minutes, eight tries in all (each within
        // the frame its wait ends in); then the report waits for the next start. The waits are whole
        // frames of a second, read off a clock of single precision.
        float[] waits = [.. tries.At.Zip(tries.At.Skip(1), (a, b) => MathF.Round(b - a))];
        Assert.Equal(8, tries.At.Count);
        float[] rule = [30f, 60f, 120f, 240f, 480f, 960f, 960f];
        Assert.All(rule.Zip(waits), w => Assert.InRange(w.Second, w.First, w.First + 1f));
        Assert.Equal(1 + 8, faults.CallsOf(SessionEndCall));
        Assert.Equal(uid, Assert.Single(profile.KeptSessionReports).Report!.SessionUid);
        Assert.True(profile.IsSessionPending(uid));
        Assert.False(dialog.Enabled);
        Assert.Equal(ClientState.Working, Core.Client!.State);

        // The next start sends it at once, and the server, mended, takes it.
        Core next = _fx.Restart(() => StartScene.Build(new LoopbackServer(_fx.DataFolder)));
        _fx.StepUntil(() => next.StartupFinished || next.StartupError != null, "the end of the next start-up");
        Assert.Null(next.StartupError);
        PlayerProfile again = Core.PlayerProfile!;
        _fx.StepUntil(() => again.KeptSessionReports.Count == 0, "the kept report taken at the next start");
        Assert.False(again.IsSessionPending(uid));
    }

    private const string SessionEndCall = "ProfileService/SessionEnd";

    // The game's own server in the process takes a won battle's report and answers it later than the time-out (a busy
    // machine): the report is asked again at a longer wait and taken as the one the server handled. The player is asked
    // nothing and told nothing, the victory window follows, and the win counts once.
    [Fact]
    public void A_won_battles_report_the_games_own_server_answers_later_than_the_time_out_asks_nothing_and_counts_the_win_once()
    {
        (LoopbackServer server, Core core) = StartedGame();
        SessionFlow flow = core.SessionFlow!;
        PlayerProfile profile = Core.PlayerProfile!;
        ServerFaults faults = server.Server!.Faults;
        SessionManager session = core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 5)!;
        _fx.StepUntil(() => session.SessionState == SessionManager.State.Ready || session.SessionState == SessionManager.State.Active, "the battle");
        var modal = Ui.Require<ModalController>();
        bool told = false;
        int timeout = Farholt.WebResponse.Timeout;
        try
        {
            // The report's first try answered far later than the time-out (its abort at the time-out ends the hold), so
            // it times out however late a loaded machine lets the client start waiting for it.
            Farholt.WebResponse.Timeout = 500;
            faults.StallTime = TimeSpan.FromSeconds(30);
            faults.StallNext(SessionEndCall);
            session.OnAllWavesDead();
            _fx.StepUntil(() =>
            {
                told |= modal.HasActiveDialogs;
                return flow.ShownVictoryWindow is not null || told;
            }, "the victory window");
        }
        finally
        {
            Farholt.WebResponse.Timeout = timeout;
        }

        Assert.False(told, modal.DialogView.Message);
        Assert.Equal(SessionResult.Win, session.SessionProgress.Result);
        // The report's try and its repeats (a loaded machine may answer a repeat later than its longer wait too), taken
        // as the same report: the win counts once.
        Assert.True(faults.CallsOf(SessionEndCall) >= 2, $"{SessionEndCall} asked {faults.CallsOf(SessionEndCall)} times");
        Assert.True(Core.RemoteWebService!.OwnServerTimeOuts >= 1);
        SessionEndReport report = flow.LastReport!;
        Assert.NotNull(server.Server.Store.FindSessionEnd(Core.Client!.PlayerId, report.SessionUid!));
        Assert.Empty(flow.PendingResults);
        Assert.Empty(profile.KeptSessionReports);
        Assert.False(profile.IsSessionPending(report.SessionUid));
        Assert.Equal(1, profile.GetStoryPointState("Zone01_Start/s1").CompleteCount);
        Assert.Equal(ClientState.Working, Core.Client.State);
    }
}
