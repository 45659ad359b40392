using System.Numerics;
using Engine;
using Korv;

namespace Game.Tests.Battle;

/// <summary>
/// Two battles in one process, each with its own entity manager, spawn plan, map nodes and seeded
/// random sources, stepped frame by frame in turn: each must run exactly as it runs alone.
/// </summary>
public sealed class SideBySideBattleTests : IDisposable
{
    private readonly MapBattle _kit = new();

    public SideBySideBattleTests()
    {
        _kit.Register("walker", MapBattle.Walker(speed: 20f));
    }

    public void Dispose() => _kit.Dispose();

    // Creeps released one by one with a random spread between releases: the release times and the
    // spawn spots depend on the battle's random draws.
    private SpawnSettings Plan(int count, float delayBetween) => new()
    {
        Paths = [_kit.Road],
        Waves = [new SpawnWaves(1f) { settings = [new WaveSettings { EntityName = "walker", PathName = "road", Count = count, DelayBetween = delayBetween, CheckDead = true }] }],
    };

    private sealed class Run : IDisposable
    {
        public Run(int seed, SpawnSettings plan, MapBattle kit)
        {
            Battle = new BattleContext(seed);
            Battle.OpenEntityManager();
            // Each battle stands on its own copy of the map: nodes carry their occupiers.
            Spawner = Battle.OpenSpawnManager(plan, kit.NewNodes().Values, null);
            Spawner.OnStartEntity += e => Spawned.Add((Frames, e));
            using (Battle.Enter())
            {
                Spawner.Start(preview: false);
            }
            Spawner.Active = true;
        }

        public BattleContext Battle { get; }
        public SpawnManager Spawner { get; }
        public List<(int Frame, Entity Entity)> Spawned { get; } = [];
        public int Frames { get; private set; }

        public void Frame()
        {
            Frames++;
            Battle.Update(0.05f);
        }

        /// <summary>When each creep came and where it stands now.</summary>
        public List<(int Frame, Vector3 Position)> Trace() => [.. Spawned.Select(s => (s.Frame, s.Entity.Position))];

        public void Dispose() => Battle.Dispose();
    }

    private static List<(int, Vector3)> Alone(int seed, SpawnSettings plan, MapBattle kit, int frames)
    {
        using var run = new Run(seed, plan, kit);
        for (int i = 0; i < frames; i++)
        {
            run.Frame();
        }
        return run.Trace();
    }

    [Theory]
    [InlineData(11, 99)]
    [InlineData(7, 7)]
    public void Two_battles_stepped_in_turn_run_as_each_runs_alone(int seedA, int seedB)
    {
        const int frames = 300;
        SpawnSettings planA = Plan(6, 1.5f), planB = Plan(4, 2.5f);
        List<(int, Vector3)> aloneA = Alone(seedA, planA, _kit, frames);
        List<(int, Vector3)> aloneB = Alone(seedB, planB, _kit, frames);

        using var a = new Run(seedA, planA, _kit);
        using var b = new Run(seedB, planB, _kit);
        BattleContext? before = BattleContext.Current;
        for (int i = 0; i < frames; i++)
        {
            a.Frame();
            b.Frame();
            // A battle is current only while it steps.
            Assert.Same(before, BattleContext.Current);
        }

        Assert.Equal(aloneA, a.Trace());
        Assert.Equal(aloneB, b.Trace());
        Assert.Equal((6, 4), (a.Spawned.Count, b.Spawned.Count));
        // Each creep lives in its own battle's entity list and knows that battle.
        Assert.All(a.Spawned, s => Assert.Same(a.Battle, s.Entity.Battle));
        Assert.All(b.Spawned, s => Assert.Same(b.Battle, s.Entity.Battle));
        Assert.Equal(6, a.Battle.EntityManager!.GetAllAliveCreeps().Count());
        Assert.Equal(4, b.Battle.EntityManager!.GetAllAliveCreeps().Count());
        Assert.Same(planA, a.Spawner.SpawnSettings);
        Assert.Same(planB, b.Spawner.SpawnSettings);
        // The kit's own (current) battle saw none of it.
        Assert.Empty(_kit.Entities.GetAllAliveCreeps());
    }

    [Fact]
    public void The_seed_decides_the_run_so_the_comparison_above_means_something()
    {
        SpawnSettings plan = Plan(6, 1.5f);
        Assert.NotEqual(Alone(11, plan, _kit, 300), Alone(99, plan, _kit, 300));
        Assert.Equal(Alone(11, plan, _kit, 300), Alone(11, plan, _kit, 300));
    }

    [Fact]
    public void A_battle_draws_from_its_own_sources_and_leaves_the_shared_sequence_alone()
    {
        var reference = new RandomSource(4321);
        float[] shared = [.. Enumerable.Range(0, 3).Select(_ => reference.Value)];

        SharedRandom.InitState(4321);
        using (var battle = new BattleContext(5))
        {
            var own = new RandomSource(5);
            using (battle.Enter())
            {
                Assert.Equal(own.Value, SharedRandom.Value);
                Assert.Equal(own.Value, battle.Draws.Value);
            }
        }
        Assert.Equal(shared, Enumerable.Range(0, 3).Select(_ => SharedRandom.Value));
    }
}
