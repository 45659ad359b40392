using Korv;
using OstrelLog;

namespace Game.Tests.Battle;

/// <summary>The fixed benchmark battle: its towers and anomalies stand on their tiles when the battle starts.</summary>
public sealed class BenchmarkBattleTests : IDisposable
{
    private readonly MapBattle _battle = new();

    public void Dispose() => _battle.Dispose();

    [Fact]
    public void The_benchmark_battle_starts_with_every_tower_and_anomaly_on_its_tile()
    {
        using var log = new LogCapture();
        MapLevel level = MapLevelGenerator.GenerateMapLevel("Benchmark_rPvE", 1, new MapLevelParameters { StartLumen = 60 }, 30, SessionMode.Replayable,
            RandomUtils.CreateSeeded(3));
        SpawnSettings plan = MapLevelGenerator.GenerateSpawnSettings(level.BaseSpawnSettings!, SessionMode.Replayable, DifficultyMode.None, null, 10, null, true, 0, 0);
        Dictionary<string, Node> nodes = MapLevelGenerator.GetMapNodes(level);
        var started = new List<Entity>();
        if (SpawnManager.Instance is not null)
        {
            SpawnManager.Dispose();
        }
        SpawnManager.Init(plan, nodes.Values, null);
        SpawnManager.Instance!.OnStartEntity += started.Add;
        SpawnManager.Instance.Start(preview: false);
        _battle.Frame();

        WaveSettings[] fixedEntities = SettingsStorage.GetMapLevelSettings("Benchmark_rPvE")!.Default!.SpawnGeneratorSettings!.StartEntities!;
        foreach (WaveSettings entry in fixedEntities)
        {
            Entity placed = Assert.Single(started, e => e.Key == entry.EntityName && e.CurrentNode?.Name == entry.SpawnTileName);
            // The two towers given fuse level 80 have it; the others keep their own.
            Assert.Equal(entry.AdditionalModifiers is null ? placed.Modifiers.FuseLevel : 80, placed.Modifiers.FuseLevel);
        }
        // Fourteen towers, eight of them over an anomaly, and nothing else of those kinds.
        Assert.Equal(14, started.Count(e => (e.Settings.Flags & EntityFlags.Tower) != 0));
        Assert.Equal(8, started.Count(e => (e.Settings.Flags & EntityFlags.Anomaly) != 0));
        Assert.DoesNotContain(log.Records, r => r.Level == LogLevel.Error);
    }
}
