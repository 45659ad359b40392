namespace Korv;

/// <summary>
/// One row of the castle session table: the battle of the castle levels from <see cref="RangeStartLevel"/>
/// up to one below the next row's. <see cref="Level"/> is set only on the per-level copies of a range lookup.
/// </summary>
public sealed class CastleSessionSettingsItem
{
    public int Level;
    public int RangeStartLevel;
    public bool IsBoss;

    /// <summary>The hardness grade: the creeps' hit points grow with it.</summary>
    public int Hard;

    /// <summary>The reward level, taken as the battle's challenge number when its loot is chosen.</summary>
    public int RewardLevel;

    /// <summary>The waves in order, the boss last.</summary>
    public List<CastleOverrideCreepSettings> Creeps = null!;
}

/// <summary>One wave of a castle battle laid over the generated wave plan.</summary>
public sealed class CastleOverrideCreepSettings
{
    public string? Id;
    public int Count;

    /// <summary>0 for creeps one at a time; otherwise how many more come out with each spawn step.</summary>
    public int Swarm;
}

/// <summary>A bonus point that appears on the castle's map area now and then.</summary>
public sealed class CastleBonusPointSettings
{
    public string? Id;
    public int DurationInHours;

    /// <summary>In percent.</summary>
    public int SpawnChance;
    public string? IconId;
    public float CoordinateX;
    public float CoordinateY;
}
