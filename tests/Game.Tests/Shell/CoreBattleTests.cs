using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Shell;

/// <summary>The root object started against the loopback server plays the first story battle through its own frame loop.</summary>
public sealed class CoreBattleTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_root_object_starts_the_first_story_battle_and_ticks_it_to_a_won_game_over()
    {
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        PlayerProfile profile = Core.PlayerProfile!;
        int lumen = profile.Resources!.Lumen;

        SessionManager session = core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None, seed: 20261227)!;

        Assert.Null(session.StartFailed);
        Assert.Same(session, Core.SessionManager);
        Assert.Equal(SessionManager.State.Ready, session.SessionState);
        Assert.Equal("sPVE_1", session.MapLevel!.BaseSpawnSettings!.LevelName);
        Assert.Equal(lumen - session.SessionProgress.EntryFee, profile.Resources.Lumen);
        Assert.Null(core.GoToSession("Zone01_Start/s1", SessionManager.PreviewMode.None));

        ICardInstance[] towers = [.. profile.Collection!.TowerDeck];
        Node finish = session.Nodes.First(n => n.TileType.IsValidFinish());
        Node[] pads = [.. session.Nodes.Where(n => n.CanBuild).OrderBy(n => Vector3.Distance(n.CenterPosition, finish.CenterPosition))];
        int next = 0;
        SessionFlow flow = core.SessionFlow!;
        for (int frame = 0; frame < 20000 && !flow.OnMap; frame++)
        {
            foreach (ICardInstance card in towers)
            {
                while (next < pads.Length && session.CanBuildTower(card.CardType!.Id))
                {
                    session.ConfirmCardBuild(card, pads[next++], true);
                }
            }
            _fx.Step();
        }

        Assert.True(flow.OnMap, "the battle never ended");
        Assert.Null(Core.SessionManager);
        SessionProgress result = flow.LastResult!;
        Assert.Equal(SessionResult.Win, result.Result);
        Assert.Equal(20261227, result.RandomSeed);
        Assert.Equal(9, result.WavesTotal);
        Assert.True(result.PlayerHp > 0);
        // Nothing sends battle results to the server yet: the record waits in the queue, not lost.
        Assert.Same(result, Assert.Single(flow.PendingResults).Result);
        Assert.Equal(1f, Time.TimeScale);
    }
}
