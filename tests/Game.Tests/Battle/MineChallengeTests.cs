using Engine;
using Game.Tests.Profile;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Battle;

/// <summary>
/// The challenge run after a won league or mine battle, played headless from the battle's end through
/// the victory window into the challenge and to the run's end: a league run keeps its group and
/// climbs by the hit points kept (20 or more: two levels, 1 or more: one), a mine run fights on the
/// mine its first win took, takes no mine again, tells the server of the run once and offers the
/// plunder-or-capture choice once, when the run ends.
/// </summary>
public sealed class MineChallengeTests : CoreSessionTest
{
    private const string LeaguePoint = "Zone01_Start/league";
    private const string MinePoint = "Zone01_Start/MineLumen";

    private readonly PvpConfig _pvp = ConstantData.PvpConfig;
    private readonly global::Settings.SettingsManager _settings;
    private readonly PlayerProfile _profile;
    private readonly List<SessionEndReport> _sent = [];
    private VictoryWindow? _shown;

    public MineChallengeTests()
    {
        var config = new PvpConfig();
        config.PopulateWithDefaultData();
        ConstantData.PvpConfig = config;
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        RandomNames.Load();
        WorldMapInfo map = ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = LeaguePoint, Type = MapPointType.LeagueMine, LevelName = "Map03_minery02", MineResource = PlayerResourceType.Lumen() });
        map.AddPoint(new MapPointInfo { Name = MinePoint, Type = MapPointType.Mine, Order = 1, LevelName = "Map06_minery02", MineResource = PlayerResourceType.Lumen() });
        _profile = ProfileKit.New(map: map);
        _settings = global::Settings.SettingsManager.Load();
        _settings.Init();
        _profile.GameSettings = _settings;
        _core.settings = _settings;
        _profile.SetAsyncRequestService(new RecordingRequestService());
        _profile.Resources!.UpdateResource(ResourceTypes.Lumen, 1_000_000, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        _profile.UnlockGameBonus(GameBonus.UnlockHardMode);
        _core.SetPlayerProfile(_profile);
    }

    public override void Dispose()
    {
        ConstantData.PvpConfig = _pvp;
        base.Dispose();
    }

    // The flow with a server that takes every report, answering it with what the answer maker gives,
    // and a victory window made for each report it opens.
    private SessionFlow Flow(Func<SessionEndReport, SessionEndServerResult?> answer) => new(_profile)
    {
        ResultSender = (report, done) =>
        {
            _sent.Add(report);
            done(true, answer(report));
        },
        VictoryScreen = report =>
        {
            _shown = new SceneObject("victory").AddComponent<VictoryWindow>();
            _shown.Show(report, null);
            return _shown;
        },
    };

    // The battle's waves start and every one of them dies without a creep through: a win at full hit points.
    private VictoryWindow Win(SessionManager session, SessionFlow flow)
    {
        _shown = null;
        if (session.SessionState != SessionManager.State.Active)
        {
            session.SpawnManager!.StartSpawningNextWaves(0f);
            for (int frame = 0; frame < 200 && session.SessionState != SessionManager.State.Active; frame++) session.Update(0.05f);
        }
        session.OnAllWavesDead();
        return AwaitWindow(session, flow);
    }

    private VictoryWindow Lose(SessionManager session, SessionFlow flow)
    {
        _shown = null;
        session.GameOver(SessionResult.Loss, 0, true, -1);
        return AwaitWindow(session, flow);
    }

    private VictoryWindow AwaitWindow(SessionManager session, SessionFlow flow)
    {
        for (int frame = 0; frame < 200 && _shown is null; frame++)
        {
            session.Update(0.05f);
            flow.Update();
        }
        Assert.NotNull(_shown);
        return _shown!;
    }

    // The window's challenge button, as a tap on it: the flow goes on into the challenge.
    private static void Challenge(VictoryWindow window, SessionFlow flow)
    {
        Assert.True(window.IsChallengeEnabled(), "the challenge is locked");
        window.OnChallenge();
        flow.Update();
    }

    private IEnumerable<ClientNotificationMessage> Notices(ClientNotification kind) =>
        _profile.Data.OutgoingMessageQueue.Messages.Select(c => c.Message).OfType<ClientNotificationMessage>().Where(n => n.Notification == kind);

    private IEnumerable<string> Errors => _fixture.Errors;

    // ----- the league -----

    [Theory]
    [InlineData(true, 16)]
    [InlineData(false, 14)]
    public void A_won_league_battle_goes_on_into_its_challenge_with_its_group_and_its_climb_and_the_runs_end_counts_each_climb_once(
        bool challengeWon, int levelAfterRun)
    {
        LeagueMinePointState state = _profile.GetLeagueMinePointState(LeaguePoint)!;
        state.Group = new MiningLeagueGroup
        {
            Id = "run-1", PointName = LeaguePoint, League = League.Silver2, MapSeed = 23, RunEndTime = ProfileKit.Start.AddDays(1),
            GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = 900, MineLevel = 40 }, new MiningLeaderboardEntry { ClientId = 0, MineLevel = 12 }],
        };
        state.MineState = LeagueMineState.InRun;
        SessionFlow flow = Flow(_ => null);
        SessionManager session = flow.GoToSession(LeaguePoint, SessionManager.PreviewMode.None, SessionMode.PvpLeague, seed: 5)!;
        Assert.Null(session.StartFailed);
        List<LootElement> slots = session.SessionProgress.Loot!;

        VictoryWindow first = Win(session, flow);
        SessionEndReport won = first.Report!;
        // Fought at the player's mine level 12 with all 20 hit points kept: the window counts 12 + 2.
        Assert.Equal((SessionResult.Win, 0, 12, 20, 20), (won.Result, won.ChallengeNumber, won.Difficulty, won.StartPlayerHp, won.PlayerHp));
        Assert.Equal(14, VictoryWindow.LeagueMineLevelAfter(won));

        Challenge(first, flow);

        SessionProgress challenge = session.SessionProgress;
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.Equal((SessionMode.PvpLeague, 1, 14), (challenge.Mode, challenge.ChallengeNumber, challenge.DifficultyLevel));
        Assert.Same(state.Group, challenge.MiningLeagueGroup);
        Assert.Equal(slots.Select(s => s.Id), challenge.Loot!.Select(s => s.Id));

        VictoryWindow last = challengeWon ? Win(session, flow) : Lose(session, flow);
        SessionEndReport end = last.Report!;
        Assert.Equal((1, 14, "run-1"), (end.ChallengeNumber, end.Difficulty, end.MiningLeagueGroup!.Id));
        // A second flawless win climbs two more; a loss keeps the first win's climb and adds none.
        Assert.Equal(levelAfterRun, VictoryWindow.LeagueMineLevelAfter(end));
        // The run's slot is paid once, by its last report, lost challenge or not.
        Assert.Single(end.SessionRewards!.LeagueBattleLoot!);

        last.SetState(VictoryWindow.States.Closing);
        flow.Update();

        Assert.True(flow.OnMap);
        Assert.Equal(2, _sent.Count);
        Assert.Equal([LeaguePoint, "run-1"], Assert.Single(Notices(ClientNotification.ReportLeagueBattleEnd)).StringList);
        Assert.Empty(Errors);
    }

    // ----- regular mines -----

    // A bot's mine on the point, of a real mine level row, with its map; as the lost mine for a vendetta.
    private MinePointState BotMine(bool lost)
    {
        MinePointState state = _profile.GetMinePointState(MinePoint);
        _profile.AddBotToPoint(state, PointVisibilityReason.ZoneUnlock, 3, 5);
        PvPMinePointData data = state.MinePointData!;
        data.Id = "point-data";
        Assert.NotNull(data.OpponentMine!.MapLevel);
        data.OpponentMine.Id = "bot";
        if (lost)
        {
            data.LostMine = data.OpponentMine;
            data.OpponentMine = null;
        }
        return state;
    }

    // The reference server's answer to a won attack or vendetta: the mine of the mode becomes the
    // player's own, under a new id; it answers the way a server would that does not know challenges,
    // so a challenge's report on a vendetta point still names the lost mine it once attacked.
    private static SessionEndServerResult? CaptureAnswer(SessionEndReport report, List<string> captured)
    {
        if (report.Result != SessionResult.Win || report.MinePointData is not { } data) return null;
        Mine? attacked = report.Mode == SessionMode.PvpAttack ? data.OpponentMine : data.LostMine;
        if (attacked?.MapLevel is null || attacked.ResourceStorage?.ResourceType is not { } type) return null;
        string id = "captured-" + (captured.Count + 1);
        captured.Add(id);
        return new SessionEndServerResult
        {
            MinePointData = new PvPMinePointData
            {
                Id = data.Id, PointName = data.PointName,
                OwnMine = new Mine
                {
                    Id = id, PointName = data.PointName, MapLevel = attacked.MapLevel, OwnerId = 0, CaptureReward = attacked.CaptureReward,
                    ResourceStorage = new MineResourceStorage(ProfileKit.Start, type, attacked.ResourceStorage.Level),
                },
                // A server that keeps the lost mine in the point's data.
                LostMine = data.LostMine,
            },
        };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_won_attack_goes_on_into_a_challenge_on_the_players_own_mine_which_is_taken_once_and_the_run_is_reported_once(bool challengeWon)
    {
        // The screens, for the plunder-or-capture choice the victory window opens on its way to the map.
        Screen.SetSize(1280, 720);
        Ui.CreateUi();
        Ui.CreateAllComponents();
        Ui.SwitchToMap();
        PostPvpVictory choice = Ui.Require<ModalController>().PostPvpVictory!;
        MinePointState state = BotMine(lost: false);
        string botName = state.MinePointData!.OpponentMine!.OwnerName!;
        var captured = new List<string>();
        SessionFlow flow = Flow(report => CaptureAnswer(report, captured));
        SessionManager session = flow.GoToSession(MinePoint, SessionManager.PreviewMode.None, SessionMode.PvpAttack, seed: 7)!;
        Assert.Null(session.StartFailed);

        VictoryWindow first = Win(session, flow);
        Assert.Equal(botName, first.Report!.AttackedMine!.OwnerName);
        Assert.Equal((MineState.Mining, "captured-1"), (state.MineState, state.MinePointData!.OwnMine!.Id));

        Challenge(first, flow);
        // The run goes on: the window it went on from offered no choice.
        Assert.False(choice.Shown);

        SessionProgress challenge = session.SessionProgress;
        Assert.Equal((SessionMode.PvpAttack, 1, SessionManager.State.Active), (challenge.Mode, challenge.ChallengeNumber, session.SessionState));
        Assert.Equal("captured-1", challenge.AttackedMine!.Id);
        Assert.Same(state.MinePointData.OwnMine.MapLevel, challenge.MapLevel);

        VictoryWindow last = challengeWon ? Win(session, flow) : Lose(session, flow);
        SessionEndReport end = last.Report!;
        Assert.Equal(1, end.ChallengeNumber);
        Assert.Same(end.MinePointData!.OwnMine, end.AttackedMine);
        Assert.Equal("captured-1", end.AttackedMine!.Id);
        // The challenge took nothing: the mine the first win took is the point's still.
        Assert.Equal(["captured-1"], captured);
        Assert.Equal((MineState.Mining, "captured-1"), (state.MineState, state.MinePointData!.OwnMine!.Id));

        // The run's end offers the choice once, for the run's mine; plunder goes on to the map without it again.
        last.CloseAndGoToMap();
        Assert.True(choice.Shown);
        Assert.Same(end, choice.Report);
        Assert.False(last.HasState(VictoryWindow.States.Closing));
        choice.OnPlunder();
        Assert.False(choice.Shown);
        Assert.True(last.HasState(VictoryWindow.States.Closing));
        flow.Update();

        Assert.True(flow.OnMap);
        Assert.False(choice.Shown);
        // The run's win reaches the server once, at its end, whether its challenge was won or lost.
        Assert.Equal([MinePoint, "point-data"], Assert.Single(Notices(ClientNotification.ReportPvpEnd)).StringList);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_challenge_on_a_mine_the_win_did_not_take_is_refused_and_the_battle_goes_back_to_the_map()
    {
        BotMine(lost: false);
        // The server's answer names no captured mine: the point keeps only the opponent's.
        SessionFlow flow = Flow(_ => null);
        string? refused = null;
        flow.ErrorDialog = text => refused = text;
        SessionManager session = flow.GoToSession(MinePoint, SessionManager.PreviewMode.None, SessionMode.PvpAttack, seed: 7)!;
        VictoryWindow first = Win(session, flow);

        Challenge(first, flow);

        Assert.True(flow.OnMap);
        Assert.Equal("A mine challenge needs the player's own mine on point " + MinePoint, refused);
        Assert.Equal(0, session.SessionProgress.ChallengeNumber);
    }

    [Fact]
    public void A_vendetta_run_fights_its_challenges_on_the_own_mine_and_at_challenge_two_reports_it_as_the_attacked_mine()
    {
        MinePointState state = BotMine(lost: true);
        var captured = new List<string>();
        SessionFlow flow = Flow(report => CaptureAnswer(report, captured));
        SessionManager session = flow.GoToSession(MinePoint, SessionManager.PreviewMode.None, SessionMode.PvpVendetta, seed: 7)!;
        Assert.Null(session.StartFailed);
        Assert.Equal("bot", session.SessionProgress.AttackedMine!.Id);

        VictoryWindow window = Win(session, flow);
        Assert.Equal("bot", window.Report!.AttackedMine!.Id);
        for (int challenge = 1; challenge <= 2; challenge++)
        {
            Challenge(window, flow);
            Assert.Equal((challenge, "captured-1"), (session.SessionProgress.ChallengeNumber, session.SessionProgress.AttackedMine!.Id));
            window = Win(session, flow);
        }

        SessionEndReport end = window.Report!;
        Assert.Equal((SessionMode.PvpVendetta, 2), (end.Mode, end.ChallengeNumber));
        Assert.NotNull(end.MinePointData!.LostMine);
        Assert.Same(end.MinePointData.OwnMine, end.AttackedMine);
        // The server named the lost mine again in each challenge's answer; the point took it only once.
        Assert.Equal("captured-1", state.MinePointData!.OwnMine!.Id);
        Assert.Empty(Errors);
    }
}
