namespace Korv;

/// <summary>A weighted choice of a map topology for the level generator.</summary>
public sealed class TopologySetting
{
    public TopologySetting(string name, int weight, int level, float difficaltyInc)
    {
        Name = name;
        Weight = weight;
        Level = level;
        DifficaltyInc = difficaltyInc;
    }

    /// <summary>The name of the map layout.</summary>
    public string Name;

    public int Weight;
    public int Level;

    /// <summary>The difficulty increment of the choice.</summary>
    public float DifficaltyInc;

    public override string ToString() => $"{Name} (level {Level}, weight {Weight}, {DifficaltyInc})";
}

/// <summary>
/// Fixed inputs of the spawn generator. This holds the limits of anomalies and totems; the creep
/// and start entity sets, paths and waves come with the level generator work.
/// </summary>
public sealed class SpawnGeneratorSettings
{
    public int MaxAnomaliesCount;
    public int MaxTotemsCount;
}

/// <summary>
/// Settings of the level generator: the topologies it draws from and the spawn generator's inputs.
/// This holds what the registry's default pools set; the spawn settings come with the level
/// generator work.
/// </summary>
public sealed class GeneratorSettings
{
    public int? BattleDifficulty;
    public DifficultyMode? DifficultyMode;
    public string? SettingsName;
    public TopologySetting[]? SettingsPool;
    public SpawnGeneratorSettings? SpawnGeneratorSettings;
}
