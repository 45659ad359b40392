using Engine;
using Game.Tests.Map;
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// An endless run, headless, on a point of the desert's endless row: its level walks two roads to one
/// finish, its waves are as many as the player's level and the point's difficulty give, and the
/// battle ends won once every wave is killed (an endless loot win that sends the point back to wait
/// for its next round) or lost once the creeps have taken the player's hit points.
/// </summary>
public sealed class EndlessBattleTests : CoreSessionTest
{
    private const string Point = "Zone01_Start/endless";

    private PlayerProfile NewProfile(int level)
    {
        WorldMapInfo map = ProfileKit.Map();
        map.AddPoint(new MapPointInfo { Name = Point, Type = MapPointType.Endless, LevelName = "Map05_ePvE" });
        PlayerProfile profile = ProfileKit.New(map: map);
        global::Settings.SettingsManager settings = global::Settings.SettingsManager.Load();
        settings.Init();
        profile.GameSettings = settings;
        profile.SetAsyncRequestService(new RecordingRequestService());
        // The levels come as a player reaches them, each with its level-up changes to the battles.
        int missing = ConstantData.GetExpByLevel(level) - profile.Resources!.Exp;
        if (missing > 0) profile.Resources.UpdateResource(ResourceTypes.Exp, missing, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        profile.GiveLevelUpBonuses(null);
        Assert.Equal(level, profile.Level);
        _core.SetPlayerProfile(profile);
        return profile;
    }

    // The point shown active, as a spawn shows it, at the difficulty asked for.
    private static MapPointState Show(PlayerProfile profile, DifficultyMode difficulty)
    {
        MapPointState state = profile.GetPointState(Point);
        Assert.IsType<EpvePointState>(state);
        state.DifficultyMode = difficulty;
        profile.ShowPvePoint(state, ShowMapPointType.Active, PointVisibilityReason.GodMode);
        Assert.Equal((MapPointVisibility.Visible, difficulty), (state.Visibility, state.DifficultyMode));
        return state;
    }

    // The wave counts of the PvE level-up schedule: from level 1 (a tenth into it) Easy 9, Normal 11
    // and Hard 15; Easy takes 11 at level 3, 13 at 9 and 15 at 16; Normal 13 at 7 and 15 at 11.
    [Theory]
    [InlineData(DifficultyMode.Easy, 2, 9)]
    [InlineData(DifficultyMode.Easy, 5, 11)]
    [InlineData(DifficultyMode.Easy, 12, 13)]
    [InlineData(DifficultyMode.Easy, 16, 15)]
    [InlineData(DifficultyMode.Normal, 6, 11)]
    [InlineData(DifficultyMode.Normal, 8, 13)]
    [InlineData(DifficultyMode.Normal, 11, 15)]
    [InlineData(DifficultyMode.Hard, 2, 15)]
    public void An_endless_level_walks_two_roads_to_one_finish_with_the_waves_of_its_difficulty_and_the_players_level(DifficultyMode difficulty, int level, int waves)
    {
        PlayerProfile profile = NewProfile(level);
        MapPointState state = Show(profile, difficulty);

        MapLevel mapLevel = state.MapLevel!;
        LevelRoutes.AssertFitsMode(mapLevel, SessionMode.Endless);
        Assert.Equal(waves, mapLevel.BaseSpawnSettings!.WavesCount);
        profile.GenerateSpawnSettings(state, mapLevel, SessionMode.Endless);
        Assert.Equal(waves, mapLevel.SpawnSettings!.Waves!.Length);
    }

    private static SessionManager Start(PlayerProfile profile, List<SessionEndReport> sent, out SessionFlow flow)
    {
        flow = new SessionFlow(profile) { ResultSender = (report, done) => { sent.Add(report); done(true, null); } };
        SessionManager session = flow.GoToSession(Point, SessionManager.PreviewMode.None, SessionMode.Endless, seed: 20261229)!;
        Assert.Null(session.StartFailed);
        Assert.Equal(SessionMode.Endless, session.SessionMode);
        // The fight starts as the first tower built would start it.
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        session.SetSessionState(SessionManager.State.Active);
        return session;
    }

    [Fact]
    public void A_run_whose_every_wave_is_killed_is_won_with_the_endless_loot_and_sends_the_point_to_wait_for_its_next_round()
    {
        PlayerProfile profile = NewProfile(5);
        MapPointState state = Show(profile, DifficultyMode.Easy);
        var sent = new List<SessionEndReport>();
        SessionManager session = Start(profile, sent, out SessionFlow flow);
        Assert.Equal(11, session.TotalWaves);

        // Every creep falls the frame it is seen; the waves keep coming until the last is killed.
        int frames = 0;
        while (!flow.OnMap && frames++ < 60000)
        {
            foreach (Entity creep in session.EntityManager!.GetAllAliveCreeps().ToArray())
            {
                creep.Health?.DealDamage(float.MaxValue / 4f, null);
            }
            session.Update(0.05f * Time.TimeScale);
            flow.Update();
        }

        Assert.True(flow.OnMap, $"the run never ended: {session.SessionState} waves {session.SpawnManager?.SpawnedWavesCount}/{session.SpawnManager?.KilledWavesCount}");
        SessionEndReport report = Assert.Single(sent);
        Assert.Equal((SessionResult.Win, SessionMode.Endless, 11, 11), (report.Result, report.Mode, report.WavesDefended, report.WavesTotal));
        Assert.Equal(report.StartPlayerHp, report.PlayerHp);
        Assert.Equal(CurrencyAction.EpveLoot, report.SessionRewards!.Action);
        Assert.True(report.ExpBonus > 0);
        // The point has been played: it waits deactivated for its next round, remembered as the last won.
        Assert.Equal(1, state.CompleteCount);
        Assert.Equal(MapPointVisibility.VisibleDeactive, state.Visibility);
        Assert.Equal(Point, profile.LastWinPvePointName);
        // The victory's loot opens into the collection.
        DataLoader.Load();
        int cards = profile.Collection!.AllCards().Count();
        ICardInstance[] won = [.. SessionResultExt.GenerateAndClaimLootIncremental(profile, report).SelectMany(o => o).OfType<ICardInstance>()];
        Assert.NotEmpty(won);
        Assert.True(profile.Collection.AllCards().Count() > cards || won.Any(c => c.Kind == CardInstanceKind.Resource));
    }

    [Fact]
    public void A_run_without_a_defence_is_lost_once_the_creeps_have_taken_every_hit_point()
    {
        PlayerProfile profile = NewProfile(5);
        MapPointState state = Show(profile, DifficultyMode.Easy);
        var sent = new List<SessionEndReport>();
        SessionManager session = Start(profile, sent, out SessionFlow flow);
        int hp = session.PlayerHP;
        Assert.True(hp > 0);

        int frames = 0;
        while (!flow.OnMap && frames++ < 60000)
        {
            session.Update(0.05f * Time.TimeScale);
            flow.Update();
        }

        Assert.True(flow.OnMap, $"the run never ended: {session.SessionState} hp {session.PlayerHP}");
        SessionEndReport report = Assert.Single(sent);
        Assert.Equal((SessionResult.Loss, SessionMode.Endless, 0), (report.Result, report.Mode, report.PlayerHp));
        Assert.True(report.WavesDefended < report.WavesTotal);
        Assert.Null(report.SessionRewards?.ResourceReward);
        // A lost run leaves the point as it was, to be played again.
        Assert.Equal((0, MapPointVisibility.Visible), (state.CompleteCount, state.Visibility));
    }
}
