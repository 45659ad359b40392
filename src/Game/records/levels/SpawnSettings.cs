namespace Korv;

/// <summary>
/// The inputs from which a level's waves are generated, with the level's fixed placements. Saved
/// inside <see cref="MapLevel"/>: the member ids are a save and wire format.
/// </summary>
public sealed class BaseSpawnSettings
{
    [Zovev.Member(1)] public int WavesCount;

    /// <summary>Weighted creep ids the waves are drawn from.</summary>
    [Zovev.Member(2)] public ItemWeight[]? CreepSet;

    [Zovev.Member(3)] public PathSettings[]? Paths;

    /// <summary>Entities placed at battle start (totems, anomalies, the Lumen mine, map events).</summary>
    [Zovev.Member(4)] public SpawnEntitySettings[]? StartEntities;

    /// <summary>Stored; nothing in the battle reads it.</summary>
    [Zovev.Member(5)] public int MinorWavesCount;

    /// <summary>Chance that a wave gets a major creep.</summary>
    [Zovev.Member(6)] public float MajorChance;

    /// <summary>Stored; the level generator leaves it at <see cref="SessionMode.Regular"/>.</summary>
    [Zovev.Member(7)] public SessionMode Mode;

    /// <summary>The level settings the record was made from.</summary>
    [Zovev.Member(8)] public string? LevelName;

    [Zovev.Member(9)] public int StartLumen;

    [Zovev.Member(10)] public float TopologyDifficaltyInc;

    /// <summary>How often the point had been completed when the record was made; selects the generator settings.</summary>
    [Zovev.Member(11)] public int CompleteCount;

    /// <summary>Nodes where positive map events may be placed (at most 10).</summary>
    [Zovev.Member(12)] public string[]? SpawnNodesForPositiveEvents;

    [Zovev.Member(13)] public List<string>? SpawnNodesForTowerAnomaly;

    [Zovev.Member(14)] public List<string>? SpawnNodesForFlyTowerAnomaly;

    /// <summary>Teaser towers chosen for the level, or null.</summary>
    [Zovev.Member(15)] public List<SpawnEntitySettings>? TeaserTowers;

    /// <summary>Towers placed on the map in castle battles.</summary>
    [Zovev.Member(16)] public List<SpawnEntitySettings>? CastleTowers;

    /// <summary>The first path of that name (ordinal comparison), or null.</summary>
    public PathSettings? GetPathByName(string? name) => SpawnSettings.FindPath(Paths, name);

    /// <summary>Some start entity is the night spell.</summary>
    public bool ContainesNight()
    {
        if (StartEntities is null)
        {
            return false;
        }
        foreach (SpawnEntitySettings entry in StartEntities)
        {
            if (entry is not null && entry.EntityName == "night_magic")
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The key of every creep set entry in order; null without a creep set.</summary>
    public List<string?>? CreepSetStatistic() => CreepSet?.Select(item => item?.Key).ToList();
}

/// <summary>
/// One spawn entry: what to spawn, where, on which path, how many and how fast (delays at double
/// scale). Saved inside a level's spawn settings. The card an entry may spawn its entity from joins
/// the record with the card instance record.
/// </summary>
public class SpawnEntitySettings
{
    /// <summary>A label; nothing in the battle reads it.</summary>
    [Zovev.Member(1)] public string? Group;

    [Zovev.Member(2)] public string? EntityName;

    /// <summary>The node to spawn on; with a path it overrides the path's first node.</summary>
    [Zovev.Member(3)] public string? SpawnTileName;

    /// <summary>The plan path the spawned entities walk; empty for entities that stand on <see cref="SpawnTileName"/>.</summary>
    [Zovev.Member(4)] public string? PathName;

    /// <summary>The wave counts as cleared only when these entities are gone.</summary>
    [Zovev.Member(5)] public bool CheckDead;

    /// <summary>Delay from the wave's start to the first spawn, at double scale.</summary>
    [Zovev.Member(6)] public float DelayWave;

    /// <summary>Time between two spawns, at double scale.</summary>
    [Zovev.Member(7)] public float DelayBetween;

    /// <summary>Entities the entry spawns in all.</summary>
    [Zovev.Member(8)] public int Count;

    [Zovev.Member(9)] public ModifierSettings[]? AdditionalModifiers;

    /// <summary>Extra entities spawned together with each one (a spawn releases <c>Swarm + 1</c>).</summary>
    [Zovev.Member(10)] public int Swarm;

    /// <summary>A tower spawned from this entry starts broken (teaser towers).</summary>
    [Zovev.Member(11)] public bool Broken;

    /// <summary>When set, the entity is built from this card instead of from <see cref="EntityName"/> (teaser towers).</summary>
    [Zovev.Member(12)] public RegularCardInstance? CardForEntitySpawn;

    public override string ToString() => $"{EntityName} x{Count} on {PathName ?? SpawnTileName}";
}

/// <summary>A spawn entry used as a wave entry or a fixed start entity; written exactly as its base.</summary>
public sealed class WaveSettings : SpawnEntitySettings
{
}

/// <summary>One wave of a plan: its start time (double scale) and its entries, released in parallel.</summary>
public sealed class SpawnWaves
{
    public SpawnWaves()
    {
    }

    public SpawnWaves(float time)
    {
        this.time = time;
    }

    /// <summary>The wave starts once the spawn manager's timer passes <c>time / 2</c>.</summary>
    public float time;

    public WaveSettings[]? settings;
}

/// <summary>The plan's boss and the fuse level given to enemies.</summary>
public sealed class BossAura
{
    public BossAura()
    {
    }

    public BossAura(string? bossKey, int fuseLevel)
    {
        BossKey = bossKey;
        FuseLevel = fuseLevel;
    }

    public string? BossKey;
    public int FuseLevel = 1;
}

/// <summary>The spawn plan of one battle: its boss aura, paths, start entities and waves. Never saved.</summary>
public sealed class SpawnSettings
{
    public BossAura? BossAura;
    public PathSettings[]? Paths;
    public SpawnEntitySettings[]? StartEntities;
    public SpawnWaves[]? Waves;

    /// <summary>The running Lumen total the generator reports for the plan.</summary>
    public int LumenSum;

    /// <summary>The Lumen the plan's creeps yield in this battle.</summary>
    public int LumenThisSession;

    private string[]? _allEntities;
    private bool? _withLumenMine;

    /// <summary>Some start entity is the Lumen mine; computed on the first read and kept.</summary>
    public bool WithLumenMine => _withLumenMine ??= StartEntities?.Any(e => e?.EntityName == "lumen_mine") ?? false;

    /// <summary>Distinct entity ids of the start entities and of every wave entry, first-seen order, start entities first; computed once.</summary>
    public string[] GetAllEntities() => _allEntities ??= [.. Names(StartEntities).Concat(WaveEntries().Select(e => e.EntityName)).Distinct().OfType<string>()];

    /// <summary>Distinct entity ids of every wave entry, first-seen order.</summary>
    public List<string> EnemyEntitysNames() => [.. WaveEntries().Select(e => e.EntityName).OfType<string>().Distinct()];

    /// <summary>The first wave entry of each distinct entity id, in plan order.</summary>
    public List<WaveSettings> GetWaveSettings()
    {
        var seen = new HashSet<string?>(StringComparer.Ordinal);
        return [.. WaveEntries().Where(e => seen.Add(e.EntityName))];
    }

    /// <summary>The entity id of every wave entry in plan order, repeats kept.</summary>
    public List<string?> CreepSetStatistic() => [.. WaveEntries().Select(e => e.EntityName)];

    public PathSettings? GetPathByName(string? name) => FindPath(Paths, name);

    public string? GetBossKey() => BossAura?.BossKey;

    internal static PathSettings? FindPath(PathSettings[]? paths, string? name)
    {
        if (paths is null)
        {
            return null;
        }
        foreach (PathSettings path in paths)
        {
            if (path is not null && string.Equals(path.Name, name, StringComparison.Ordinal))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>Every wave entry in plan order, empty entries left out.</summary>
    internal IEnumerable<WaveSettings> WaveEntries()
    {
        foreach (SpawnWaves? wave in Waves ?? [])
        {
            foreach (WaveSettings? entry in wave?.settings ?? [])
            {
                if (entry is not null)
                {
                    yield return entry;
                }
            }
        }
    }

    private static IEnumerable<string?> Names(SpawnEntitySettings[]? entries) =>
        (entries ?? []).Where(e => e is not null).Select(e => e.EntityName);
}
