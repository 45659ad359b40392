/*
 * Drives a real story battle into a boss cinematic and checks how it starts, holds the battle and
 * ends. Running builds the session, brings it to Active and records the full and the short
 * cinematic requests; SpawnBoss then triggers the boss's appearance. Each test ends the cinematic
 * in its own way: through the recorded hide action, by letting time run out, or by ending the
 * battle. Whichever way comes first, the end must be raised once and later hide calls must change
 * nothing.
 */
using Engine;
using Game.Tests.Map;
using Korv;

namespace Game.Tests.Battle;

/// <summary>A boss's first appearance in a battle plays its cinematic; the battle stands still until the panel hides.</summary>
public sealed class SessionCinematicTests : CoreSessionTest
{

    /// <summary>The first story battle, running (one tower built), with the panel's requests recorded.</summary>
    private (SessionManager Session, SessionFlow Flow, List<(Entity Boss, Action Hide)> Shown, List<string> Soft) Running(bool withPanel = true)
    {
        PlayerProfile profile = BattleSessionTests.NewStoryProfile(_core);
        // The sender answers with success at once, so no result is left waiting for a reply.
        var flow = new SessionFlow(profile) { ResultSender = (_, done) => done(true, null) };
        SessionManager session = flow.GoToSession(BattleSessionTests.Point, SessionManager.PreviewMode.None, seed: 5)!;
        Assert.Null(session.StartFailed);
        ICardInstance tower = profile.Collection!.TowerDeck.First();
        // Confirming the build is the step after which the session is Active; without it the boss
        // would arrive in a battle that is not running and no cinematic would play.
        Assert.NotNull(session.ConfirmCardBuild(tower, session.Nodes.First(n => n.CanBuild), true));
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        var shown = new List<(Entity, Action)>();
        var soft = new List<string>();
        if (withPanel)
        {
            // The hide action is stored and not called, so each test decides when, or whether, the
            // panel hides.
            session.CinematicRequested += (boss, hide) => shown.Add((boss, hide));
            session.SoftCinematicRequested += soft.Add;
        }
        return (session, flow, shown, soft);
    }

    // A boss whose view has a cinematic clip and cinematic effects.
    private const string CinematicBoss = "bronnerog_boss_creep";

    private static Entity SpawnBoss(SessionManager session)
    {
        // The boss is placed on a valid start tile through the spawn manager directly, so no wave
        // has to reach it.
        EntitySettings settings = SettingsStorage.GetEntitySettings(CinematicBoss)!;
        Node start = session.Nodes.First(n => n.TileType.IsValidStart());
        return session.SpawnManager!.SpawnEntity(settings, null, null, start);
    }

    [Fact]
    public void A_bosss_first_appearance_holds_the_battle_in_its_cinematic_until_the_panel_hides_it()
    {
        var (session, _, shown, soft) = Running();
        // The request is raised during the spawn itself: the list is already filled here with no
        // update in between.
        Entity boss = SpawnBoss(session);

        (Entity shownBoss, Action hide) = Assert.Single(shown);
        Assert.Same(boss, shownBoss);
        Assert.Same(boss, session.CinematicEntity);
        Assert.Equal((SessionManager.State.Cinematic, EntityStates.Cinematic), (session.SessionState, boss.State));
        Assert.True(session.Paused);
        float timer = session.SpawnManager!.Timer;
        // Twenty steps of 0.05 make one second, in which the spawn timer must not move. The span
        // has to stay shorter than the boss's own cinematic time, or the cinematic would end by
        // itself.
        for (int i = 0; i < 20; i++) session.Update(0.05f);
        Assert.Equal(SessionManager.State.Cinematic, session.SessionState);
        Assert.Equal(timer, session.SpawnManager.Timer);

        var ended = 0;
        session.CinematicEnded += () => ended++;
        hide();
        // The second call must do nothing; the counter below stays at 1.
        hide();

        Assert.Equal((SessionManager.State.Active, EntityStates.Alive), (session.SessionState, boss.State));
        Assert.Null(session.CinematicEntity);
        Assert.Equal(1, ended);
        Assert.True(session.CinematicViewed(boss.Key));

        // The same boss again plays no full cinematic; its announcement gets the short form.
        SpawnBoss(session);
        Assert.Single(shown);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        session.OnBossComming(boss.Settings);
        Assert.Equal([boss.Key], soft);
    }

    /// <summary>
    /// Each row is the state before the boss arrives and whether its cinematic then plays.
    /// </summary>
    public static TheoryData<SessionManager.State, bool> StatesBeforeTheBoss => new()
    {
        { SessionManager.State.Active, true },
        { SessionManager.State.Ready, false },
        { SessionManager.State.Paused, false },
        { SessionManager.State.GameOver, false },
    };

    [Theory]
    [MemberData(nameof(StatesBeforeTheBoss))]
    public void A_cinematic_interrupts_only_a_running_battle_and_gives_it_back_its_state(SessionManager.State before, bool plays)
    {
        var (session, _, shown, _) = Running();
        session.SetSessionState(before);

        Entity boss = SpawnBoss(session);

        Assert.Equal(plays ? 1 : 0, shown.Count);
        // When nothing plays, the spawn must leave the earlier state untouched.
        Assert.Equal(plays ? SessionManager.State.Cinematic : before, session.SessionState);
        // A boss that came outside the fight keeps its cinematic for a later appearance.
        Assert.Equal(plays, session.CinematicViewed(boss.Key));
        if (plays)
        {
            shown[0].Hide();
            Assert.Equal(before, session.SessionState);
        }
    }

    [Fact]
    public void A_restart_keeps_the_bosses_seen_so_their_cinematic_plays_once_per_battle_object()
    {
        var (session, flow, shown, soft) = Running();
        Entity boss = SpawnBoss(session);
        shown[0].Hide();

        session.RestartSession();
        // The same progress goes back in with an empty report. The short announcement requested
        // afterwards shows that the record of seen bosses outlived the restart, since an unseen
        // boss would not be due for it.
        flow.RestartSession(session.SessionProgress, new SessionEndReport());
        Assert.Null(session.StartFailed);
        session.OnBossComming(boss.Settings);

        Assert.Equal([boss.Key], soft);
        Assert.True(session.CinematicViewed(boss.Key));
    }

    [Fact]
    public void A_cinematic_the_panel_never_hides_ends_with_the_bosss_cinematic_time()
    {
        var (session, _, shown, _) = Running();
        Entity boss = SpawnBoss(session);
        var ended = 0;
        session.CinematicEnded += () => ended++;

        // The cap of 200 steps of 0.05, ten seconds, makes a cinematic that does not end fail the
        // assertions below instead of looping forever.
        for (int i = 0; i < 200 && session.SessionState == SessionManager.State.Cinematic; i++) session.Update(0.05f);

        Assert.Equal((SessionManager.State.Active, EntityStates.Alive), (session.SessionState, boss.State));
        Assert.Equal(1, ended);
        // The panel hides too late: the cinematic is already over, so neither the state nor the
        // count may change.
        shown[0].Hide();
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Without_a_panel_to_play_it_a_boss_never_stops_the_battle()
    {
        // Nothing subscribes to the cinematic request here, so no one could call a hide action.
        // The boss must come in without holding the battle, yet it still counts as viewed.
        var (session, _, _, _) = Running(withPanel: false);

        Entity boss = SpawnBoss(session);
        session.Update(0.05f);

        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.NotEqual(EntityStates.Cinematic, boss.State);
        Assert.True(session.CinematicViewed(boss.Key));
    }

    [Fact]
    public void A_cinematic_hidden_after_the_battle_ended_leaves_the_game_over_alone()
    {
        var (session, _, shown, _) = Running();
        Entity boss = SpawnBoss(session);
        var ended = 0;
        session.CinematicEnded += () => ended++;

        // Ending the battle closes the running cinematic and raises its end at once. The hide that
        // follows must not raise it again or bring the battle back to Active.
        session.GameOver(SessionResult.Loss, 0, false, -1);
        Assert.Equal(1, ended);
        shown[0].Hide();

        Assert.NotEqual(SessionManager.State.Active, session.SessionState);
        Assert.NotEqual(EntityStates.Cinematic, boss.State);
        Assert.Equal(1, ended);
    }
}
