/*
 * Exercises a battle session with no map loaded, by calling its methods directly and reading back
 * its state, counters and the global time scale. The Session helper builds a session with fresh
 * progress and puts it in the wanted state; a test then pays, earns, pauses, restores or ticks it,
 * and compares the results as tuples so that related values are checked together. Speed and boost
 * are read through static members, so they outlive a single session. Tests that depend on the
 * boost must set it before they touch the speed, and Dispose puts both back after each case.
 */
using Engine;
using Korv;

namespace Game.Tests.Battle;

/// <summary>The battle session's rules that need no map: its states and pauses, speed, Lumen and prices.</summary>
public sealed class SessionRuleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each case gets its own world, and
    /// Dispose ends it.
    /// </summary>
    private readonly World _world = World.CreateForTests();

    /// <summary>
    /// The time scale and the boost are static and would leak into later tests, so both are reset
    /// here. The boost goes first, while the world still exists, because clearing it builds a new
    /// profile.
    /// </summary>
    public void Dispose()
    {
        Time.TimeScale = 1f;
        SetPlayerBoost(false);
        _world.Dispose();
    }

    /// <summary>
    /// The progress is assigned before the state is set, and its mode is what the reward test
    /// varies. The currency counters start at zero, which the earning tests rely on when they
    /// compare totals.
    /// </summary>
    private static SessionManager Session(SessionManager.State state, SessionMode mode = SessionMode.Regular)
    {
        var session = new SessionManager { Progress = new SessionProgress(mode, "Zone01_Start/s1", 1, null) };
        session.SetSessionState(state);
        return session;
    }

    /// <summary>
    /// The price comes out of the sale money first and only the rest out of the other purse: 5 and
    /// 20 with a price of 8 gives 0 and 20 - 3 = 17. A price of 40 against 30 in total empties both
    /// purses and stops at zero.
    /// </summary>
    [Theory]
    [InlineData(5, 20, 8, 0, 17)]
    [InlineData(10, 20, 40, 0, 0)]
    [InlineData(10, 20, 4, 6, 20)]
    [InlineData(0, 0, 3, 0, 0)]
    public void Payments_spend_sales_first_and_never_leave_a_debt(int sell, int left, int price, int sellAfter, int leftAfter)
    {
        SessionManager session = Session(SessionManager.State.Active);
        session.Progress.SellCurrency = sell;
        session.Progress.LeftCurrency = left;
        // Starts at a value no total can have, so the rows that end at zero still fail if the
        // change event is not raised.
        int shown = -1;
        session.OnPlayerLumenChange += c => shown = c;

        session.Pay(price);

        Assert.Equal((sellAfter, leftAfter, sellAfter + leftAfter), (session.Progress.SellCurrency, session.Progress.LeftCurrency, shown));
    }

    /// <summary>
    /// Only the league uses the coefficient, and a half goes to the even neighbour: 5 × 0.5 = 2.5
    /// pays 2, while 7 × 0.5 = 3.5 pays 4. The castle pays nothing, and the regular mode pays in
    /// full although the same coefficient is set.
    /// </summary>
    [Theory]
    [InlineData(SessionMode.Regular, 5, 5)]
    [InlineData(SessionMode.PvpLeague, 5, 2)]
    [InlineData(SessionMode.PvpLeague, 7, 4)]
    [InlineData(SessionMode.Castle, 5, 0)]
    public void Kill_rewards_follow_the_mode(SessionMode mode, int reward, int paid)
    {
        // The configuration is static, so the old one is kept and put back in the finally block,
        // even when an assertion fails.
        PvpConfig old = ConstantData.PvpConfig;
        ConstantData.PvpConfig = new PvpConfig { LumenRewardCoeff = 0.5f };
        try
        {
            SessionManager session = Session(SessionManager.State.Active, mode);
            session.KillReward(null, reward);
            Assert.Equal((paid, paid, paid), (session.SessionCurrency, session.Progress.GainCurrency, session.Progress.AllSessionCurrency));
        }
        finally
        {
            ConstantData.PvpConfig = old;
        }
    }

    [Fact]
    public void Sales_are_counted_apart_from_earnings()
    {
        SessionManager session = Session(SessionManager.State.Active);
        session.AddLumen(10, false);
        // The second argument marks the money as a sale. It raises the sale purse and the session
        // total to 14, but GainCurrency stays at the 10 that was earned.
        session.AddLumen(4, true);
        Assert.Equal((10, 4, 10, 14, 14), (session.Progress.LeftCurrency, session.Progress.SellCurrency, session.Progress.GainCurrency, session.Progress.AllSessionCurrency, session.SessionCurrency));
    }

    /// <summary>
    /// Sets the player-wide boost the way the game does: a fresh profile clears it, and boost hours
    /// bought on it start it.
    /// </summary>
    internal static void SetPlayerBoost(bool active)
    {
        PlayerProfile profile = Game.Tests.Profile.ProfileKit.New();
        if (active) Assert.True(profile.BoostManager.AcquireCardResource(PlayerResource.CreateBoostHour(2), CurrencyAction.Purchase));
        // Checks that the static flag follows the profile just made, so a failed setup shows here
        // and not as a wrong speed later.
        Assert.Equal(active, BoostManager.Active);
    }

    // The time scales are the battle's table: x1 1.1, x2 2.2, x4 4.4.
    [Theory]
    [InlineData(false, new[] { SessionManager.SpeedUpState.x2, SessionManager.SpeedUpState.x1, SessionManager.SpeedUpState.x2 }, new[] { 2.2f, 1.1f, 2.2f })]
    [InlineData(true, new[] { SessionManager.SpeedUpState.x2, SessionManager.SpeedUpState.x4, SessionManager.SpeedUpState.x1 }, new[] { 2.2f, 4.4f, 1.1f })]
    public void The_speed_button_cycles_to_x4_only_with_the_boost(bool boost, SessionManager.SpeedUpState[] expected, float[] scales)
    {
        // The boost decides where x2 leads, so it is set before the first press. Without it the
        // presses go x1, x2, x1, x2; with it they go x1, x2, x4, x1.
        SetPlayerBoost(boost);
        SessionManager session = Session(SessionManager.State.Active);
        var seen = new List<(SessionManager.SpeedUpState, float)>();
        for (int i = 0; i < 3; i++)
        {
            session.ToggleSpeedUp(false);
            seen.Add((session.SpeedState, Time.TimeScale));
        }
        Assert.Equal(expected.Zip(scales), seen);
        // The static lookup takes no session and still gives x1 or x4 after x2, so it depends on
        // the boost as well.
        Assert.Equal(expected[1], SessionManager.GetNextState(SessionManager.SpeedUpState.x2));
    }

    [Fact]
    public void Outside_the_battle_the_speed_button_resets_to_real_time_and_slowing_down_keeps_the_state()
    {
        // An inactive session answers the button by dropping from x2 to x1 at a scale of exactly
        // 1, not at the 1.1 that x1 has in battle.
        SessionManager session = Session(SessionManager.State.Inactive);
        session.SpeedState = SessionManager.SpeedUpState.x2;
        session.ToggleSpeedUp(false);
        Assert.Equal((SessionManager.SpeedUpState.x1, 1f), (session.SpeedState, Time.TimeScale));
        session.ForceSpeedUp(SessionManager.SpeedUpState.x4);
        // Slowing down changes only the time scale. The state stays at x4, which is what lets
        // RestoreSpeed find the way back to 4.4.
        session.SlowDown();
        Assert.Equal((SessionManager.SpeedUpState.x4, 1.1f), (session.SpeedState, Time.TimeScale));
        session.RestoreSpeed();
        Assert.Equal(4.4f, Time.TimeScale);
    }

    [Theory]
    [InlineData(SessionManager.State.Ready)]
    [InlineData(SessionManager.State.Active)]
    public void A_pause_returns_to_the_state_it_was_taken_in_and_the_speed_can_be_chosen_before_the_first_wave(SessionManager.State from)
    {
        SessionManager session = Session(from);
        session.SetPause(true);
        Assert.Equal((SessionManager.State.Paused, true), (session.SessionState, session.IsPaused));
        // Still true during a pause taken in Ready, so the property looks past the pause to the
        // state beneath it.
        Assert.Equal(from == SessionManager.State.Ready, session.WaitsForFirstWave);
        session.SetPause(false);
        Assert.Equal(from, session.SessionState);

        // Pressed in Ready as well as in Active: both count as battle here, unlike Inactive, where
        // the button resets the speed.
        session.ToggleSpeedUp(false);
        Assert.Equal((SessionManager.SpeedUpState.x2, ConstantData.SessionSpeedUpTimeScale), (session.SpeedState, Time.TimeScale));
    }

    [Theory]
    [InlineData(SessionManager.State.Inactive)]
    [InlineData(SessionManager.State.GameOver)]
    [InlineData(SessionManager.State.Cinematic)]
    public void A_battle_neither_waiting_nor_running_cannot_be_paused(SessionManager.State state)
    {
        SessionManager session = Session(state);
        // The refusal is an exception, and the state must be untouched afterwards, so a caller has
        // to check the state before it pauses.
        Assert.Throws<InvalidOperationException>(() => session.SetPause(true));
        Assert.Equal(state, session.SessionState);
    }

    [Fact]
    public void Setting_the_current_state_again_changes_nothing()
    {
        // Going through Ready first gives PreviousState a value to lose: if the repeated call were
        // carried out, it would become Active. The handler is attached after the real change, so
        // the count starts from zero.
        SessionManager session = Session(SessionManager.State.Ready);
        session.SetSessionState(SessionManager.State.Active);
        int changes = 0;
        session.StateChanged += _ => changes++;
        session.SetSessionState(SessionManager.State.Active);
        Assert.Equal((0, SessionManager.State.Ready), (changes, session.PreviousState));
    }

    [Theory]
    // The sell confirmation opens and closes.
    [InlineData(new[] { SessionManager.State.HardPause }, SessionManager.State.Active)]
    // A boss cinematic starts under the sell confirmation; its end must not land back in the hard pause.
    [InlineData(new[] { SessionManager.State.HardPause, SessionManager.State.Cinematic }, SessionManager.State.Active)]
    // Opened from the player's pause, the confirmation returns there.
    [InlineData(new[] { SessionManager.State.Paused, SessionManager.State.HardPause }, SessionManager.State.Paused)]
    public void Restoring_after_a_hard_pause_never_lands_in_it_again(SessionManager.State[] path, SessionManager.State expected)
    {
        SessionManager session = Session(SessionManager.State.Active);
        foreach (SessionManager.State state in path)
        {
            session.SetSessionState(state);
        }
        // The argument names the state being left, which is the last one on the path. In the
        // second row the path is Active, HardPause, Cinematic, and leaving the cinematic skips the
        // hard pause and gives Active.
        session.RestorePreState(path[^1]);
        Assert.Equal(expected, session.SessionState);
        // The session is no longer in the hard pause, so this late second restore must be ignored.
        session.RestorePreState(SessionManager.State.HardPause);
        Assert.Equal(expected, session.SessionState);
    }

    [Fact]
    public void A_restore_for_a_state_the_session_is_not_in_does_nothing()
    {
        SessionManager session = Session(SessionManager.State.Active);
        session.RestorePreState(SessionManager.State.HardPause);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
    }

    [Theory]
    // 30 hit points a minute: one every 2 s while the pool lasts.
    [InlineData(15, 20, 2, 1.95f, 15, 2)]
    [InlineData(15, 20, 2, 2.05f, 16, 1)]
    [InlineData(15, 20, 2, 10f, 17, 0)]
    // At full hit points the pool is not touched.
    [InlineData(20, 20, 2, 10f, 20, 2)]
    // An empty pool gives nothing.
    [InlineData(15, 20, 0, 10f, 15, 0)]
    public void Hit_points_regenerate_from_the_pool_while_the_battle_runs(int hp, int max, int pool, float seconds, int hpAfter, int poolAfter)
    {
        SessionManager session = Session(SessionManager.State.Active);
        session.Progress.PlayerHp = hp;
        session.Progress.StartPlayerHp = max;
        session.Progress.HpRegenPool = pool;
        // Rounded because the float quotient can fall just below a whole number and the cast would
        // then lose a frame. 1.95 s gives 39 frames and 2.05 s gives 41, one on either side of the
        // 2 s mark. In 10 s five points would fall due, but a pool of 2 stops at 17.
        int frames = (int)MathF.Round(seconds / 0.05f);
        for (int i = 0; i < frames; i++)
        {
            session.RegenHP(0.05f, 30f);
        }
        Assert.Equal((hpAfter, poolAfter), (session.PlayerHP, session.PlayerHPPool));
    }

    /// <summary>
    /// The factor is a power of the mode's base. Normal and Hard both use 1.12 by default, so three
    /// Hard challenges give 1.12³ = 1.404928, while Easy uses 1.2.
    /// </summary>
    [Theory]
    [InlineData(DifficultyMode.Normal, 1, 1.12f)]
    [InlineData(DifficultyMode.Normal, 2, 1.2544f)]
    [InlineData(DifficultyMode.Easy, 1, 1.2f)]
    [InlineData(DifficultyMode.Hard, 3, 1.404928f)]
    public void Each_challenge_multiplies_creep_hit_points_by_the_mode_factor(DifficultyMode mode, int challenge, float factor) =>
        Assert.Equal(factor, SessionManager.ChallengeHpFactor(new BattleConfig(), mode, challenge), 4);

    [Fact]
    public void Past_its_bound_the_challenge_factor_grows_linearly()
    {
        // HardAdditional1 is the bound and HardAdditional2 the step, and they act in Normal mode
        // too. The step counts from the first challenge, not from the bound: 1.3 + 0.5 × 3 = 2.8,
        // so the factor jumps there from 1.2544.
        var config = new BattleConfig { HardAdditional1 = 1.3f, HardAdditional2 = 0.5f };
        Assert.Equal(1.2544f, SessionManager.ChallengeHpFactor(config, DifficultyMode.Normal, 2), 4);
        // 1.12 cubed is 1.405, past the bound of 1.3: 1.3 + 0.5 per challenge.
        Assert.Equal(2.8f, SessionManager.ChallengeHpFactor(config, DifficultyMode.Normal, 3), 4);
        Assert.Equal(3.3f, SessionManager.ChallengeHpFactor(config, DifficultyMode.Normal, 4), 4);
    }
}
