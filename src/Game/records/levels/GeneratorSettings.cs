namespace Korv;

/// <summary>A weighted choice of a map topology for the level generator.</summary>
public sealed class TopologySetting
{
    public TopologySetting()
    {
    }

    public TopologySetting(string name, int weight, int level, float difficaltyInc)
    {
        Name = name;
        Weight = weight;
        Level = level;
        DifficaltyInc = difficaltyInc;
    }

    /// <summary>The name of the map layout.</summary>
    public string? Name;

    public int Weight;
    public int Level;

    /// <summary>The difficulty increment of the choice.</summary>
    public float DifficaltyInc;

    public override string ToString() => $"{Name} (level {Level}, weight {Weight}, {DifficaltyInc})";
}

/// <summary>Fixed inputs of the level generator from a level's settings; a null array leaves that part to the generator.</summary>
public sealed class SpawnGeneratorSettings
{
    public ItemWeight[]? CreepSet;

    /// <summary>Weighted start entities to choose from.</summary>
    public ItemWeight[]? StartEntitySet;

    public PathSettings[]? Paths;

    /// <summary>Fixed start entities (entity id and spawn node).</summary>
    public WaveSettings[]? StartEntities;

    /// <summary>Fixed waves: entity id and count, one entry per wave.</summary>
    public WaveSettings[]? Waves;

    /// <summary>Cap on the anomalies placed at start (the generator takes the smaller of its own count and this).</summary>
    public int MaxAnomaliesCount;

    /// <summary>Cap on the totems placed at start, likewise.</summary>
    public int MaxTotemsCount;
}

/// <summary>How a level is generated: forced difficulty, a fixed topology or a pool to draw one from, a fixed plan, and the generator's fixed inputs.</summary>
public sealed class GeneratorSettings
{
    /// <summary>When set, forced on the world-map point as its battle difficulty before generation.</summary>
    public int? BattleDifficulty;

    /// <summary>When set, forced on the world-map point as its difficulty mode before generation.</summary>
    public DifficultyMode? DifficultyMode;

    /// <summary>A fixed topology: the name of the map's group configuration to use.</summary>
    public string? SettingsName;

    /// <summary>Topologies to choose from when <see cref="SettingsName"/> is empty.</summary>
    public TopologySetting[]? SettingsPool;

    /// <summary>A fixed spawn plan; when set, the generator chooses only the tile groups.</summary>
    public SpawnSettings? SpawnSettings;

    /// <summary>Fixed generator inputs; the generator reads them unconditionally.</summary>
    public SpawnGeneratorSettings? SpawnGeneratorSettings;
}

/// <summary>Per level of the design tables: its scene template, its map, and how to generate it (first play and later).</summary>
public sealed class MapLevelSettings
{
    public string? PrefabName;
    public string? MapName;
    public GeneratorSettings? Default;

    /// <summary>Settings for a point that was never completed; null when it plays like any other.</summary>
    public GeneratorSettings? First;

    /// <summary>Whether its point is an epic battle: every battle of it a Hard one at a fixed difficulty, named so wherever it is shown.</summary>
    public bool Epic;

    /// <summary><see cref="First"/> for a point never completed (when set), else <see cref="Default"/>.</summary>
    public GeneratorSettings? GetGeneratorSettings(int completeCount) => completeCount == 0 && First is not null ? First : Default;
}
