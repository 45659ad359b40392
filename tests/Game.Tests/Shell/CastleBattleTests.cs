using Engine;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// The castle's battle hooks in the running game against the loopback server: a castle battle
/// starts on its own level, and its real end (all waves down, or the base lost) raises the castle
/// level or costs one stamina through the battle's end report; a replay costs and raises nothing.
/// </summary>
public sealed class CastleBattleTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private Core StartCore()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        return core;
    }

    private SessionManager Battle(Core core)
    {
        _fx.StepUntil(() => core.SessionFlow?.Session is { } s && s.StartFailed is null && !core.SessionFlow.OnMap, "the castle battle");
        SessionManager session = core.SessionFlow!.Session!;
        Assert.Equal(SessionMode.Castle, session.SessionMode);
        return session;
    }

    private void BackOnTheMap(Core core)
    {
        _fx.StepUntil(() =>
        {
            // The end of a battle shows its window; closing it brings the map back.
            if (core.SessionFlow?.ShownVictoryWindow is { Enabled: true } victory) victory.CloseAndGoToMap();
            return core.SessionFlow is { OnMap: true };
        }, "the map after the castle battle");
    }

    [Fact]
    public void A_real_castle_battle_won_raises_the_level_lost_costs_stamina_and_a_replay_neither()
    {
        Core core = StartCore();
        CastleManager castle = Core.PlayerProfile!.Castle!;
        Assert.Equal((1, 5), (castle.GetCastleDifficulty(), castle.GetCastleCurrentStamina()));

        Assert.True(castle.GoToCastleSession());
        Battle(core).OnAllWavesDead();
        BackOnTheMap(core);
        Assert.Equal((2, 5), (castle.GetCastleDifficulty(), castle.GetCastleCurrentStamina()));

        Assert.True(castle.GoToCastleSession());
        Battle(core).GameOver(SessionResult.Loss, 0, true, -1);
        BackOnTheMap(core);
        Assert.Equal((2, 4), (castle.GetCastleDifficulty(), castle.GetCastleCurrentStamina()));

        // The replay of level 1: won, it leaves the level, the stamina and no replay flag behind.
        Assert.True(castle.GoToCastleReplaySession());
        Battle(core).OnAllWavesDead();
        BackOnTheMap(core);
        Assert.Equal((2, 4), (castle.GetCastleDifficulty(), castle.GetCastleCurrentStamina()));
        Assert.False(castle.CastleReplaySessionActive);
    }
}
