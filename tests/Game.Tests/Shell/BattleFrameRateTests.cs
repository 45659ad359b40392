/*
 * Drives whole battles and the step-splitting arithmetic beneath them. PlayFirstBattle starts a
 * battle through DirectBattleStart, feeds it frames of a fixed length until it ends, and returns
 * the outcome for the first theory to judge. The second theory needs no scene and checks
 * SessionManager.SimulationSteps alone.
 */
using Engine;
using Korv;
using Korv.Server;

namespace Game.Tests.Shell;

/// <summary>
/// The first story battle played by autobuild to its end at several frame rates and speed-ups: the
/// battle advances in steps of its own, so the display's frame rate changes nothing of the outcome.
/// </summary>
public sealed class BattleFrameRateTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private (SessionResult Result, int Hp, int Kills) PlayFirstBattle(int fps, SessionManager.SpeedUpState speed)
    {
        StartScene.Build(new LoopbackServer(_fx.DataFolder));
        var start = new SceneObject("DirectBattleStart").AddComponent<DirectBattleStart>();
        start.Target = "sPVE_1";
        start.AutoBuild = true;
        // The seed is the same in all nine cases, so they differ only in frame rate and speed.
        start.Seed = 20261227;
        start.Speed = speed;
        _fx.StepUntil(() => start.Session is not null || start.Error is not null, "the battle start");
        // The wait also ends on an error, so this must come before Session is read.
        Assert.True(start.Error is null, start.Error);
        SessionManager session = start.Session!;

        // Simulated battle time is bounded: a battle that never ends fails rather than hangs.
        float frame = 1f / fps;
        // The limit is 30 minutes of battle time: at 60 frames a second and a time scale of 1 it
        // is 108,000 frames, and a scale of 2 halves that.
        int maxFrames = (int)(30 * 60 * fps / SessionManager.GetTimeScale(speed));
        for (int i = 0; i < maxFrames && session.SessionState is not (SessionManager.State.GameOver or SessionManager.State.PendingClose); i++)
        {
            _fx.Step(1, frame);
        }
        Assert.True(session.SessionState is SessionManager.State.GameOver or SessionManager.State.PendingClose,
            $"the battle did not end; state {session.SessionState}, hp {session.PlayerHP}");
        // The figures are copied out before GoToMap closes the battle.
        SessionProgress progress = session.SessionProgress;
        (SessionResult, int, int) outcome = (progress.Result, session.EndStatistic.PlayerHp, progress.KilledBySource.Values.Sum());
        // The battle closes with the map, as the player leaves it.
        Core.Instance!.GoToMap(null, false);
        return outcome;
    }

    [Theory]
    [InlineData(60, SessionManager.SpeedUpState.x1)]
    [InlineData(30, SessionManager.SpeedUpState.x1)]
    [InlineData(20, SessionManager.SpeedUpState.x1)]
    [InlineData(60, SessionManager.SpeedUpState.x2)]
    [InlineData(30, SessionManager.SpeedUpState.x2)]
    [InlineData(20, SessionManager.SpeedUpState.x2)]
    [InlineData(60, SessionManager.SpeedUpState.x4)]
    [InlineData(30, SessionManager.SpeedUpState.x4)]
    [InlineData(20, SessionManager.SpeedUpState.x4)]
    public void The_first_story_battle_is_won_at_any_frame_rate_and_speed(int fps, SessionManager.SpeedUpState speed)
    {
        (SessionResult result, int hp, int kills) = PlayFirstBattle(fps, speed);

        Assert.True(result == SessionResult.Win, $"{result} with {hp} hit points left and {kills} kills");
        Assert.InRange(hp, 1, int.MaxValue);
        Assert.InRange(kills, 1, int.MaxValue);
    }

    /// <summary>
    /// The count is the frame times 60, rounded up: 4.4/20 of a second gives 13.2 and so 14 steps.
    /// A zero frame takes no step, and a huge one stops at the cap.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 100f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / 20f, 3)]
    [InlineData(4.4f / 60f, 5)]
    [InlineData(4.4f / 20f, 14)]
    [InlineData(1000f, SessionManager.MaxSimulationStepsPerFrame)]
    public void A_frame_is_split_into_equal_steps_of_at_most_a_sixtieth_of_a_second(float frame, int steps)
    {
        Assert.Equal(steps, SessionManager.SimulationSteps(frame));
        // Zero steps leave nothing to divide by, and at the cap a step may be longer than the
        // maximum.
        if (steps is > 0 and < SessionManager.MaxSimulationStepsPerFrame)
        {
            // The factor 1.001 absorbs float rounding when a frame divides into exact sixtieths.
            Assert.True(frame / steps <= SessionManager.MaxSimulationStep * 1.001f);
        }
    }
}
