using Korv;

namespace Game.Tests.Battle;

/// <summary>Entities that place others on random tiles do so the same way again from the same seed.</summary>
public sealed class SpawnerReplayTests
{
    // Every start of the battle, with its tile and the spawn manager's clock, for 20 s of a champion boss and a glowworm pack.
    private static List<string> Play()
    {
        using var battle = new MapBattle();
        var plan = new SpawnSettings
        {
            Paths = [battle.Road],
            Waves =
            [
                new SpawnWaves(0f) { settings =
                [
                    new WaveSettings { EntityName = "champion_boss_creep", PathName = "road", Count = 1, CheckDead = true },
                    new WaveSettings { EntityName = "glowworms_creep", PathName = "road", Count = 1, CheckDead = true },
                ] },
            ],
        };
        var starts = new List<string>();
        SpawnManager spawner = battle.Begin(plan);
        spawner.OnStartEntity += e => starts.Add($"{e.Key}@{e.CurrentNode?.Name}:{spawner.Timer:F2}");
        battle.Step(20f);
        return starts;
    }

    [Fact]
    public void A_boss_planting_totems_on_random_tiles_plants_them_on_the_same_tiles_from_the_same_seed()
    {
        List<string> first = Play();

        Assert.True(first.Count(s => !s.StartsWith("champion_boss_creep", StringComparison.Ordinal) && !s.StartsWith("glowworms", StringComparison.Ordinal)) >= 2,
            string.Join(" ", first));
        Assert.Equal(first, Play());
    }
}
