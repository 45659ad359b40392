/*
 * Plays battles of the different modes on one prepared story point and checks what each costs,
 * when the cost is taken and what happens when it cannot be paid. Profile makes the point and its
 * level, Progress describes a battle with a fixed seed, and Play sends it through SessionFlow to a
 * started session. Zone event tests first activate an event with StartZoneEvent and then read its
 * remaining stamina from CounterEx. The castle tests advance the world with Step, because the
 * set-up phase depends on elapsed time. The league test builds its session by hand to control the
 * player's id.
 */
using Engine;
using Game.Tests.Map;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Battle;

/// <summary>The entry fee of each battle mode, charged once, and the castle battle's deck, budget and set-up phase.</summary>
public sealed class SessionModeTests : CoreSessionTest
{

    // The first story point, its level made; battles of any mode are played on it.
    private PlayerProfile Profile()
    {
        PlayerProfile profile = BattleSessionTests.NewStoryProfile(_core);
        StoryPointState state = profile.GetStoryPointState(BattleSessionTests.Point);
        // The level has to exist before its spawn settings, which are generated from it on the
        // next line.
        state.MapLevel = profile.GenerateMapLevel(state, SessionMode.Regular, null)!;
        profile.GenerateSpawnSettings(state, state.MapLevel, SessionMode.Regular);
        return profile;
    }

    private static (SessionFlow Flow, SessionManager Session) Play(PlayerProfile profile, SessionProgress progress, List<SessionProgress>? returned = null)
    {
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        // The third argument is the handler run when the battle hands back to the map; it notes
        // the progress it gets, or does nothing when the caller gave no list.
        SessionManager session = flow.GoToSession(progress, SessionManager.PreviewMode.None, p => returned?.Add(p))!;
        Assert.Null(session.StartFailed);
        return (flow, session);
    }

    private static SessionProgress Progress(PlayerProfile profile, SessionMode mode) =>
        new(mode, BattleSessionTests.Point, profile.Level, profile.Collection) { RandomSeed = 9 };

    [Fact]
    public void A_story_battle_pays_its_Lumen_fee_once_a_restart_pays_nothing_and_the_return_commits_once()
    {
        PlayerProfile profile = Profile();
        int lumen = profile.Resources!.Lumen;
        var returned = new List<SessionProgress>();
        (SessionFlow flow, SessionManager session) = Play(profile, Progress(profile, SessionMode.Regular), returned);
        // A story point without a difficulty mode pays 1 410 × (level − 1) / 90 + 110, truncated.
        int level = session.SessionProgress.PointLevel;
        Assert.True(level >= 1);
        // The cast drops the fraction. Level 1 pays 110, and level 10 pays 1410 × 9 / 90 + 110 =
        // 251.
        int fee = (int)(1410.0 * (level - 1) / 90.0 + 110.0);
        Assert.Equal(fee, session.SessionProgress.EntryFee);
        Assert.Equal(lumen - fee, profile.Resources.Lumen);

        // The restarted battle must be charged nothing: its recorded fee goes to 0 and the balance
        // stays where the first charge left it.
        flow.RestartSession(session.SessionProgress, new SessionEndReport());
        session.EndPreview();

        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        Assert.Equal(0, session.SessionProgress.EntryFee);
        Assert.Equal(lumen - fee, profile.Resources.Lumen);

        // The prepared record's end handler runs once, when the map is back, and the profile is
        // committed even though no report was given.
        Assert.Empty(returned);
        int commits = 0;
        flow.CommitProfile = () => commits++;
        flow.GoToMap(null, false);
        // The repeated return must neither run the handler nor commit again; both are checked
        // below as having happened once.
        flow.GoToMap(null, false);
        Assert.Same(session.SessionProgress, Assert.Single(returned));
        Assert.Equal(1, commits);
        Assert.False(flow.VictoryScreenShown);
    }

    [Theory]
    [InlineData(SessionMode.ZoneEvent)]
    [InlineData(SessionMode.Castle)]
    public void Zone_event_and_castle_battles_take_no_Lumen(SessionMode mode)
    {
        PlayerProfile profile = Profile();
        // A zone event battle is refused without an active event, so one is started for that mode;
        // the castle battle needs none.
        GMEventProgression? zone = mode == SessionMode.ZoneEvent ? StartZoneEvent(profile) : null;
        int lumen = profile.Resources!.Lumen;

        (_, SessionManager session) = Play(profile, Progress(profile, mode));

        Assert.Equal(0, session.SessionProgress.EntryFee);
        Assert.Equal(lumen, profile.Resources.Lumen);
        // The event starts with full stamina, so a single charge leaves the maximum minus one.
        if (zone is not null) Assert.Equal(zone.CounterEx, ZoneGMEventsExt.GetStaminaMax(profile.GMEventManager.Zones.GetActive()!) - 1);
    }

    // An active zone event for the profile's level, set up with its full stamina.
    private static GMEventProgression StartZoneEvent(PlayerProfile profile)
    {
        // The wide level range and the furthest possible end time keep the event active whatever
        // the profile's level or the clock.
        var zone = new ZoneGMEvent { EventId = 41, MinPlayerLevel = 1, MaxPlayerLevel = 999, MaxStamina = 10, EndTime = DateTime.MaxValue };
        // The event goes through pack and unpack, as a received result would, and the update then
        // creates the progression that is returned here under the same id, 41.
        GetGMEventsResult result = GetGMEventsResult.Pack(1, [zone]);
        result.Unpack();
        profile.GMEventManager.OnUpdateEvents(result);
        return profile.Data.GMEvents.Events[41];
    }

    [Fact]
    public void A_won_zone_event_battle_goes_on_into_a_challenge_with_the_events_own_climb()
    {
        PlayerProfile profile = Profile();
        GMEventProgression progression = StartZoneEvent(profile);
        ZoneGMEvent zone = profile.GMEventManager.Zones.GetActive()!;
        // The event's own base and multiplier are set before the battle, so the challenge that
        // follows has values of its own to climb by.
        zone.ChallengeCreepHPBase = 1.1f;
        zone.ChallengeLevelMultiplier = 1.5f;
        VictoryWindow? shown = null;
        var flow = new SessionFlow(profile)
        {
            ResultSender = (_, done) => done(true, null),
            VictoryScreen = report =>
            {
                // Keeping the window in a local lets the test see when the flow shows it and later
                // set its choice by hand.
                shown = new SceneObject("victory").AddComponent<VictoryWindow>();
                shown.Show(report, null);
                return shown;
            },
        };
        SessionManager session = flow.GoToSession(Progress(profile, SessionMode.ZoneEvent), SessionManager.PreviewMode.None, null)!;
        session.SpawnManager!.StartSpawningNextWaves(0f);
        // Up to 200 steps of 0.05, ten seconds, are allowed for the battle to become Active; the
        // cap stops a stuck battle from hanging the test.
        for (int frame = 0; frame < 200 && session.SessionState != SessionManager.State.Active; frame++) session.Update(0.05f);
        // The win is declared directly instead of fought. The loop below then updates the session
        // and the flow together until the victory screen has been asked for.
        session.OnAllWavesDead();
        for (int frame = 0; frame < 200 && shown is null; frame++)
        {
            session.Update(0.05f);
            flow.Update();
        }
        Assert.NotNull(shown);
        int level = session.SessionProgress.DifficultyLevel;

        // The victory window closing with its challenge choice goes on on the same map.
        shown!.SetState(VictoryWindow.States.Challenge | VictoryWindow.States.Closing);
        flow.Update();

        SessionProgress challenge = session.SessionProgress;
        Assert.Equal((SessionMode.ZoneEvent, 1), (challenge.Mode, challenge.ChallengeNumber));
        // No catch-up to the player's level and no difficulty step in a zone event: its waves climb instead.
        Assert.Equal(level, challenge.DifficultyLevel);
        // The challenge carries on in the same session object, already running, without a new trip
        // through the map.
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.True(progression.CounterEx >= 0);
    }

    // A zone event's waves climb by its multiplier per challenge, rounded with halves to even; other modes keep the level.
    [Theory]
    [InlineData(SessionMode.ZoneEvent, 10, 1.5f, 1, 12)]
    [InlineData(SessionMode.ZoneEvent, 10, 1.5f, 3, 14)]
    [InlineData(SessionMode.ZoneEvent, 10, 1f, 2, 12)]
    [InlineData(SessionMode.Regular, 10, 1.5f, 3, 10)]
    public void A_challenges_waves_are_drawn_at_the_modes_difficulty(SessionMode mode, int level, float multiplier, int challenge, int expected) =>
        Assert.Equal(expected, SessionManager.ChallengeWaveDifficulty(mode, level, multiplier, challenge));

    // A zone event's base raised to the challenge number (1.1³ = 1.331), capped as the hard factor is once past the bound.
    [Fact]
    public void A_zone_event_challenges_hit_points_grow_from_the_events_base()
    {
        var config = new BattleConfig();
        Assert.Equal(1.331f, SessionManager.ChallengeHpFactor(config, 1.1f, 3), 3);
        // 100 squared is 10,000, far past the bound, so the result falls back to the cap, in which
        // the second coefficient is multiplied by the challenge number, 2.
        float past = SessionManager.ChallengeHpFactor(config, 100f, 2);
        Assert.Equal(config.HardAdditional1 + config.HardAdditional2 * 2, past, 3);
    }

    [Fact]
    public void A_zone_event_battle_without_an_active_event_or_stamina_does_not_start()
    {
        PlayerProfile profile = Profile();
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        // The order matters: this first attempt fails because no event is active yet, the second
        // because the event is there but its stamina is 0. Neither may leave a session in the
        // flow.
        Assert.Null(flow.GoToSession(Progress(profile, SessionMode.ZoneEvent), SessionManager.PreviewMode.None, null));
        StartZoneEvent(profile).CounterEx = 0;
        Assert.Null(flow.GoToSession(Progress(profile, SessionMode.ZoneEvent), SessionManager.PreviewMode.None, null));
        Assert.Null(flow.Session);
        Assert.Contains(_fixture.Errors, e => e.Contains("needs an active zone event with stamina", StringComparison.Ordinal));
    }

    [Fact]
    public void A_zone_event_battle_whose_stamina_went_during_the_preview_is_refused_at_ready_and_the_map_comes_back()
    {
        PlayerProfile profile = Profile();
        GMEventProgression zone = StartZoneEvent(profile);
        int lumen = profile.Resources!.Lumen;
        var errors = new List<string>();
        var returned = new List<SessionProgress>();
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null), ErrorDialog = errors.Add };
        // Started with a preview, the battle has not been charged yet; payment is due when the
        // preview ends, which leaves room for the stamina to vanish in between.
        SessionManager session = flow.GoToSession(Progress(profile, SessionMode.ZoneEvent), SessionManager.PreviewMode.Normal, returned.Add)!;
        Assert.NotNull(session);
        // The preview stands still while the stamina goes (spent elsewhere, a boost ending).
        zone.CounterEx = 0;

        session.EndPreview();

        Assert.NotEqual(SessionManager.State.Ready, session.SessionState);
        Assert.Null(flow.Session);
        // The player is told exactly once. The stamina must also stay at 0 and not drop below it,
        // and the Lumen must be untouched.
        Assert.Equal([ZoneGMEventStaminaPipeline.NotEnoughStaminaForStartMessage], errors);
        Assert.Equal(0, zone.CounterEx);
        Assert.Equal(lumen, profile.Resources.Lumen);
        // The battle did not begin, so its return handler must not run.
        Assert.Empty(returned);
        Assert.DoesNotContain(_fixture.Errors, e => e.Contains("zero stamina", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3, true, 2)]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 0)]
    public void A_zone_event_battle_takes_one_stamina_while_there_is_some(int stamina, bool taken, int left)
    {
        PlayerProfile profile = Profile();
        var zone = new ZoneGMEvent { EventId = 41 };
        var progress = new PlayerProfileGMEventProgression();
        // The progression is built directly and handed to the manager, so the starting stamina is
        // exactly the row's value with no event update to refill it.
        progress.Events[41] = GMEventProgression.Create(41, "ZoneGMEvent", 1, 1);
        progress.Events[41].CounterEx = stamina;
        profile.GMEventManager.SetData(progress);

        // At 0 the call returns false and leaves the counter at 0, while 1 can still be spent down
        // to 0.
        Assert.Equal(taken, profile.GMEventManager.Zones.DecreaseStamina(zone));
        Assert.Equal(left, progress.Events[41].CounterEx);
        // An event with no stored progression has nothing to take from and gives false instead of
        // throwing.
        Assert.False(profile.GMEventManager.Zones.DecreaseStamina(new ZoneGMEvent { EventId = 7 }));
    }

    [Theory]
    [InlineData(77u, 5)]
    [InlineData(12u, 1)]
    [InlineData(0u, 1)]
    public void A_league_mine_battle_is_priced_at_the_players_own_mine_level(uint playerId, int expectedLevel)
    {
        var group = new MiningLeagueGroup
        {
            Id = "g",
            League = League.Silver2,
            GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = 0, MineLevel = 9 }, new MiningLeaderboardEntry { ClientId = 77, MineLevel = 5 }],
        };

        // Player 77 matches the second entry and gets 5. Player 12 is not on the board and falls
        // back to level 1. Id 0 also gives 1 although an entry with that id holds level 9, so 0 is
        // not matched as a player.
        Assert.Equal(expectedLevel, SessionManager.OwnMineLevel(group, playerId));
    }

    [Fact]
    public void A_league_mine_battle_pays_the_leagues_battle_cost_instead_of_the_Lumen_fee()
    {
        // The configuration is static and shared between tests, so it is kept here and put back in
        // the finally block even when the battle's assertions fail.
        PvpConfig config = ConstantData.PvpConfig;
        ConstantData.PvpConfig = new PvpConfig();
        ConstantData.PvpConfig.PopulateWithDefaultData();
        // Coefficients that make the cost a plain product whatever the league and the mine resource.
        ConstantData.PvpConfig.SilverCoeff = 3f;
        ConstantData.PvpConfig.EssenceCoeff = 3f;
        // Equal lower and upper league coefficients collapse the range, so the factor is 1.5 for
        // any league.
        ConstantData.PvpConfig.LeagueMinCoeff = 1.5f;
        ConstantData.PvpConfig.LeagueMaxCoeff = 1.5f;
        try
        {
            LeagueBattle();
        }
        finally
        {
            ConstantData.PvpConfig = config;
        }
    }

    private void LeagueBattle()
    {
        PlayerProfile profile = Profile();
        // The top-up makes sure the profile can afford the battle cost; the balance to compare
        // with is read after it.
        profile.Resources!.UpdateResource(ResourceTypes.Lumen, 100000, CurrencyAction.Cheat, EssenceTypes.Fire, 0);
        int lumen = profile.Resources.Lumen;
        var group = new MiningLeagueGroup { Id = "g", League = League.Gold1, GroupLeaderboard = [new MiningLeaderboardEntry { ClientId = 77, MineLevel = 40 }] };
        SessionProgress progress = Progress(profile, SessionMode.Regular);
        // The mode stays Regular; the league group on the progress is what switches the price from
        // the story fee to the league cost.
        progress.MiningLeagueGroup = group;
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        // ClientPlayerId must equal the leaderboard entry's ClientId, 77; otherwise the mine level
        // would fall back to 1 and the expected cost would no longer hold.
        var session = new SessionManager { Profile = profile, Host = flow, ClientPlayerId = 77 };
        _core.Session = session;

        session.StartInitializing(progress, SessionManager.PreviewMode.None, true);

        // 3 × the base cost of mine level 40 (40 − 40 mod 5 + 20 = 60) × the league factor 1.5; the new
        // profile's ship has no cost cut.
        const int expected = 270;
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        Assert.Equal(expected, session.SessionProgress.EntryFee);
        Assert.Equal(lumen - expected, profile.Resources.Lumen);
    }

    [Fact]
    public void A_castle_battle_sets_up_paused_with_its_castle_deck_and_budget_before_it_starts()
    {
        PlayerProfile profile = Profile();
        ICardInstance tower = profile.Collection!.TowerDeck.First();
        ((PlayerProfileCardCollection)profile.Collection).AssignCardToCastleDeckSlot(tower, 0);
        (_, SessionManager session) = Play(profile, Progress(profile, SessionMode.Castle));
        string id = tower.CardType!.Id;

        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        Assert.True(session.GetTowerBuildPrice(id) > 0);
        // Nothing has been built yet, so the budget balance, the session currency and the starting
        // currency must all agree.
        Assert.Equal(session.SessionProgress.StartCurrency, session.CastleBudgetBalance());
        Assert.Equal(session.SessionProgress.StartCurrency, session.SessionCurrency);
        BaseSpawnSettings plan = session.MapLevel!.BaseSpawnSettings!;
        // Nodes reserved for tower anomalies are left out when the pad is chosen, since they could
        // be taken; a missing list counts as empty.
        HashSet<string> anomalies = [.. plan.SpawnNodesForTowerAnomaly ?? [], .. plan.SpawnNodesForFlyTowerAnomaly ?? []];
        Node pad = session.Nodes.First(n => n.CanBuild && !anomalies.Contains(n.Name));
        var menus = 0;
        session.BuildMenuRequested += (_, _) => menus++;
        // In the Ready state a tap on a free pad must not open the build menu yet.
        session.OnNodeClick(pad);
        Assert.Equal(0, menus);

        // Half a second running, then paused: the set-up phase, in which towers are placed.
        Step(0.3f);
        // After 0.3 seconds the session is still Ready and after 0.6 it is Active. The next 0.6
        // seconds cover the half second of running, which ends in the pause.
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        Step(0.3f);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Step(0.6f);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        Assert.True(session.CastleSessionInitialized);
        session.OnNodeClick(pad);
        Assert.Equal(1, menus);

        // The budget still pays for a tower: that is reported once.
        Assert.False(session.IsCastleBudgetExhausted());
        // Nothing is spent between the two calls, yet the answer changes: the first call uses up
        // the one report. Asking this question therefore has a side effect, so an extra call
        // elsewhere would change what the next caller hears.
        Assert.True(session.IsCastleBudgetExhausted());

        session.CastleSessionStart();
        Assert.True(session.IsCastleAlreadyStarted());
        session.OnNodeClick(pad);
        // Once the castle battle has started, tapping the pad opens no further menu, so the count
        // stays at the one from the set-up phase.
        Assert.Equal(1, menus);
    }

    [Fact]
    public void A_tap_on_a_pad_that_takes_no_tower_says_why_in_a_short_text()
    {
        PlayerProfile profile = Profile();
        (_, SessionManager session) = Play(profile, Progress(profile, SessionMode.Regular));
        BaseSpawnSettings plan = session.MapLevel!.BaseSpawnSettings!;
        HashSet<string> anomalies = [.. plan.SpawnNodesForTowerAnomaly ?? [], .. plan.SpawnNodesForFlyTowerAnomaly ?? []];
        // Anomaly nodes are skipped so that darkness is the one reason this pad can refuse.
        Node pad = session.Nodes.First(n => n.CanBuild && !anomalies.Contains(n.Name));
        var said = new List<(System.Numerics.Vector3 At, string Text)>();
        var menus = 0;
        session.OnBuildRefused += (at, text) => said.Add((at, text));
        session.BuildMenuRequested += (_, _) => menus++;

        // In the dark the pad takes nothing, and says so where it was tapped.
        pad.InNight = true;
        session.OnNodeClick(pad);
        Assert.Equal(0, menus);
        var refusal = Assert.Single(said);
        // The position handed over is the pad's centre.
        Assert.Equal(pad.CenterPosition, refusal.At);
        Assert.Equal("No building in the dark", refusal.Text);

        // A pad that takes a tower opens the build menu and says nothing; a road tile is no pad and says nothing either.
        pad.InNight = false;
        session.OnNodeClick(pad);
        // A path node that is not also a build node, so the tap can neither open the menu nor
        // count as a refused build.
        session.OnNodeClick(session.Nodes.First(n => n.IsPathNode && !n.IsBuildNode));
        Assert.Equal(1, menus);
        Assert.Single(said);
    }

    [Fact]
    public void A_castle_battle_started_by_force_is_never_paused_by_its_set_up_afterwards()
    {
        PlayerProfile profile = Profile();
        (SessionFlow flow, SessionManager session) = Play(profile, Progress(profile, SessionMode.Castle));

        // Forced before any time has passed, so the set-up pause is still ahead. The 1.5 seconds
        // that follow are longer than the 1.2 in which the set-up test above reaches its pause, so
        // a pause that was still due would show.
        session.ForceCastleSessionStart();
        Step(1.5f);

        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.True(session.IsCastleAlreadyStarted());

        // A battle that closes during its set-up is left closed.
        flow.RestartSession(session.SessionProgress, new SessionEndReport());
        session.EndPreview();
        flow.GoToMap(null, false);
        // Enough time for a set-up pause to arrive late; it must not overwrite PendingClose.
        Step(1.5f);
        Assert.Equal(SessionManager.State.PendingClose, session.SessionState);
    }

    private static void Step(float seconds)
    {
        // Advances the whole world, not just the session, in frames of 0.05 until the given time
        // is covered, so a part frame counts as a full one: 0.12 seconds takes three steps.
        for (float t = 0f; t < seconds; t += 0.05f) World.Current.Step(0.05f);
    }
}
