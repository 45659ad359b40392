namespace Korv;

/// <summary>
/// One generated level: its scene template, its map, the variant chosen for every tile group and
/// the generation result its battles' spawn plans are made from. Kept in world-map point states, mine
/// records and PvP records: the member ids are a save and wire format.
/// </summary>
public sealed class MapLevel
{
    /// <summary>The level's scene template.</summary>
    [Zovev.Member(1)] public string? PrefabName;

    /// <summary>The map's files under the maps folder.</summary>
    [Zovev.Member(2)] public string? MapName;

    /// <summary>Part of the format; always 0.</summary>
    [Zovev.Member(3)] public int Lumen;

    /// <summary>The chosen variant of every tile group, in the order of the map's group configuration.</summary>
    [Zovev.Member(4)] public GroupSetting[]? Groups;

    /// <summary>The generation result; null when the level's settings carry a fixed spawn plan.</summary>
    [Zovev.Member(5)] public BaseSpawnSettings? BaseSpawnSettings;

    /// <summary>The spawn plan of the coming battle; never saved, made again for each battle.</summary>
    public SpawnSettings? SpawnSettings;
}

/// <summary>The chosen variant of one tile group.</summary>
public sealed class GroupSetting
{
    public GroupSetting()
    {
    }

    public GroupSetting(string? name, string? settingName)
    {
        Name = name;
        SettingName = settingName;
    }

    /// <summary>The tile group's name, as in the map's group configuration.</summary>
    [Zovev.Member(1)] public string? Name;

    /// <summary>The variant: the name of a tile-group settings file of that group.</summary>
    [Zovev.Member(2)] public string? SettingName;

    public override string ToString() => string.Format("[GroupSetting {0}  Setting {1}]", Name, SettingName);
}

/// <summary>A weighted entity id of a pool.</summary>
public sealed class ItemWeight
{
    public ItemWeight()
    {
    }

    public ItemWeight(string? key, float weight)
    {
        Key = key;
        Weight = weight;
    }

    [Zovev.Member(1)] public string? Key;

    /// <summary>Relative weight in weighted draws.</summary>
    [Zovev.Member(2)] public float Weight;

    public override string ToString() => $"{Key} ({Weight})";
}

/// <summary>Names one numeric field of <see cref="MapLevelParameters"/>. The numbers are stored in saves.</summary>
public enum MapLevelParameter
{
    StartLumen = 0,
    MaxTopologyLevel = 1,
    MinTotemsCount = 2,
    MaxTotemsCount = 3,
    MinAnomaliesCount = 4,
    MaxAnomaliesCount = 5,
    MinWavesCount = 6,
    MaxWavesCount = 7,
    ZeroTotemTypeChance = 8,
    OneTotemTypeChance = 9,
    TwoTotemTypesChance = 10,
    ThreeTotemTypesChance = 11,
    ZeroAnomalyTypeChance = 12,
    OneAnomalyTypeChance = 13,
    TwoAnomalyTypesChance = 14,
    ThreeAnomalyTypesChance = 15,
    MinCreepMinorTypesCount = 16,
    MaxCreepMinorTypesCount = 17,
    MinCreepMajorTypesCount = 18,
    MaxCreepMajorTypesCount = 19,
    CreepBossTypesCount = 20,

    /// <summary>Names no field; an update of it changes nothing.</summary>
    MinorWavesCount = 21,
    MajorWaveChance = 22,
    EventChance = 23,
    MinTopologyLevel = 24,
    OneMoreMajorTypesChance = 25,
    TwoMoreMajorTypesChance = 26,
}

/// <summary>
/// How rich a generated level may be for one session mode and difficulty. Kept in the profile record;
/// the pools are filled from the player's unlocked content and never saved.
/// </summary>
public sealed class MapLevelParameters
{
    public ItemWeight[]? AvailableTotems;
    public ItemWeight[]? AvailableAnomalies;
    public ItemWeight[]? AvailableCreeps;
    public ItemWeight[]? AvailableEvents;

    /// <summary>Rune pool; the generator does not read it.</summary>
    public ItemWeight[]? AvailableRunes;

    [Zovev.Member(3)] public int MinTotemsCount;
    [Zovev.Member(4)] public int MaxTotemsCount;
    [Zovev.Member(5)] public int MinAnomaliesCount;
    [Zovev.Member(6)] public int MaxAnomaliesCount;
    [Zovev.Member(7)] public int MinWavesCount;
    [Zovev.Member(8)] public int MaxWavesCount;
    [Zovev.Member(9)] public int ZeroTotemTypeChance;
    [Zovev.Member(10)] public int OneTotemTypeChance;
    [Zovev.Member(11)] public int TwoTotemTypesChance;
    [Zovev.Member(12)] public int ThreeTotemTypesChance;
    [Zovev.Member(13)] public int ZeroAnomalyTypeChance;
    [Zovev.Member(14)] public int OneAnomalyTypeChance;
    [Zovev.Member(15)] public int TwoAnomalyTypesChance;
    [Zovev.Member(16)] public int ThreeAnomalyTypesChance;
    [Zovev.Member(17)] public int MinCreepMinorTypesCount;
    [Zovev.Member(18)] public int MaxCreepMinorTypesCount;
    [Zovev.Member(19)] public int MinCreepMajorTypesCount;
    [Zovev.Member(20)] public int MaxCreepMajorTypesCount;
    [Zovev.Member(21)] public int CreepBossTypesCount;
    [Zovev.Member(22)] public int MaxTopologyLevel;

    /// <summary>Percentage of waves that get a major creep.</summary>
    [Zovev.Member(23)] public int MajorWaveChance;

    /// <summary>Percentage chance of a map event.</summary>
    [Zovev.Member(24)] public int EventChance;

    [Zovev.Member(25)] public int StartLumen;
    [Zovev.Member(26)] public int MinTopologyLevel;
    [Zovev.Member(27)] public int OneMoreMajorTypesChance;
    [Zovev.Member(28)] public int TwoMoreMajorTypesChance;
}

/// <summary>One change of a generation parameter: the new value of a field for one difficulty.</summary>
public sealed class MapLevelParameterUpdate
{
    [Zovev.Member(1)] public MapLevelParameter Parameter;

    /// <summary>The new value; it replaces the old one.</summary>
    [Zovev.Member(2)] public int Value;

    [Zovev.Member(3)] public DifficultyMode DifficultyMode;
}
