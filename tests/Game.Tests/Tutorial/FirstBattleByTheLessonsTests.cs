using System.Numerics;
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// A new player who does what the lessons say, and nothing more, in the first battle: every message tapped on,
/// every hole and every control the lessons wait for tapped, no tower built nor spell cast of the player's own.
/// </summary>
public sealed class FirstBattleByTheLessonsTests : IDisposable
{
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private static TutorialUi Overlay => Ui.Require<TutorialUi>();

    private static void Click(SceneObject target) => UIMessenger.Send<IClickHandler>(target, h => h.OnClick());

    // One tap of what the lesson asks for now, if it asks for anything: its message, its hole, or a control it waits for.
    private static bool FollowLesson()
    {
        TutorialUi overlay = Overlay;
        if (overlay.MessageShown && overlay.Message!.ContinueShown)
        {
            Click(TutorialUi.TutorialElements[TutorialMessage.ClickArea].SceneObject);
            return true;
        }
        if (overlay.TintShown && overlay.Tint!.CenterColliderEnabled)
        {
            Click(overlay.Tint._colliderCenter!.SceneObject);
            return true;
        }
        if (overlay.WaitedFor.FirstOrDefault(e => e.SceneObject.ActiveInHierarchy) is { } waited)
        {
            Click(waited.SceneObject);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The lessons build the tooth tower on their first tile and the poison tower on their second, both of reach 225,
    /// and the creeps' shortest way passes within two tiles (140) of each. So every creep that walks by a standing
    /// lesson tower comes within its reach, and the two towers kill the first four waves' small and fast creeps.
    /// The last wave's four large creeps, more than twice a small creep's health, may walk through: 20 - 4 = 16,
    /// and the bound leaves one more creep to spare.
    /// </summary>
    [Fact]
    public void Following_the_lessons_wins_the_first_battle_with_most_hit_points_kept()
    {
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        ComicWindowController comic = Ui.Require<WindowController>().ComicWindow!;
        _fx.StepUntil(() => comic.IsActive, "the opening comic");
        while (comic.IsActive)
        {
            comic.view!.OnNextFrameClickHandler();
            _fx.Step(2);
        }
        _fx.StepUntil(() => BaseScenario.Locked, "the lesson's start");
        int frames = 0;
        while (Core.SessionManager is not { MapLevel: not null } && frames++ < 3000)
        {
            _fx.Step(FollowLesson() ? 2 : 1);
        }
        SessionManager session = Core.SessionManager!;
        Assert.Equal(FirstCombatScenario.AlternativeLevel, session.MapLevel!.PrefabName);

        // Per creep, the towers standing when it came on, and its nearest approach to each of them.
        var nearest = new Dictionary<Entity, Dictionary<Entity, float>>();
        session.SpawnManager!.OnStartEntity += e =>
        {
            if ((e.Modifiers.Flags & EntityFlags.Creep) != 0)
            {
                nearest[e] = session.SpawnManager.Towers.ToDictionary(t => t, _ => float.MaxValue);
            }
        };
        frames = 0;
        while (session.SessionState is not (SessionManager.State.GameOver or SessionManager.State.PendingClose) && frames++ < 200_000)
        {
            foreach ((Entity creep, Dictionary<Entity, float> towers) in nearest)
            {
                if (creep.State == EntityStates.Alive)
                {
                    foreach (Entity tower in towers.Keys)
                    {
                        towers[tower] = Math.Min(towers[tower], Vector3.Distance(creep.Position, tower.Position));
                    }
                }
            }
            _fx.Step(FollowLesson() ? 2 : 1);
        }

        Entity[] built = [.. session.SpawnManager.Towers];
        Assert.Equal(
            new HashSet<(string?, string?)> { ("tooth_tower", FirstCombatScenario.AlternativeTiles.Build), (FirstCombatScenario.SecondTowerCard, FirstCombatScenario.SecondTowerTile) },
            built.Select(t => ((string?)t.Key, t.CurrentNode?.Name)).ToHashSet());
        Assert.Equal(15, nearest.Count);
        foreach (Entity tower in built)
        {
            // Every creep that came on while the tower stood passed within its reach.
            float[] approaches = [.. nearest.Values.Where(d => d.ContainsKey(tower)).Select(d => d[tower])];
            Assert.NotEmpty(approaches);
            Assert.All(approaches, d => Assert.InRange(d, 0f, tower.Modifiers.Range));
        }
        Assert.Equal(SessionResult.Win, session.SessionProgress.Result);
        Assert.InRange(session.PlayerHP, 15, 20);
    }
}
