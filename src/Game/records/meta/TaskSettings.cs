using System.Globalization;

namespace Korv;

public enum TaskType
{
    Quest = 0,
    Job = 1,
    Achievment = 2,
}

public enum JobCondition
{
    None = 0,
    KillCreepsByTower = 1,
    KillCreepsByMagic = 2,
    KillCreepsUnderTowerDebuff = 3,
    KillCreepsUnderMagicDebuff = 4,
    KillCreepsUnderTowerBuff = 5,
    KillCreepsUnderMagicBuff = 6,
}

/// <summary>The design record of one quest, job or achievement; shared and never changed after the build.</summary>
public sealed class TaskSettings
{
    private int? _intData;

    /// <summary>A job.</summary>
    public TaskSettings(string name, int minLevel, int maxLevel, JobCondition condition, string cardId, int maxProgress, int quality)
    {
        Name = name;
        MinPlayerLevel = minLevel;
        MaxPlayerLevel = maxLevel;
        JobCondition = condition;
        Data = cardId;
        MaxProgress = maxProgress;
        Quality = quality;
        Type = TaskType.Job;
    }

    /// <summary>A quest without an upper level.</summary>
    public TaskSettings(string name, int minLevel, int maxProgress, int chance, QuestCondition condition)
        : this(name, minLevel, 0, maxProgress, chance, condition)
    {
    }

    /// <summary>A quest with a level window.</summary>
    public TaskSettings(string name, int minLevel, int maxLevel, int maxProgress, int chance, QuestCondition condition)
    {
        Name = name;
        MinPlayerLevel = minLevel;
        MaxPlayerLevel = maxLevel;
        MaxProgress = maxProgress;
        Chance = chance;
        QuestCondition = condition;
        Type = TaskType.Quest;
    }

    /// <summary>An achievement.</summary>
    public TaskSettings(string name, string localizationKey, int maxProgress, QuestCondition condition, string group, int quality, int reward, string? data)
    {
        Name = name;
        AchieveLocalizationKey = localizationKey;
        MaxProgress = maxProgress;
        QuestCondition = condition;
        Group = group;
        Quality = quality;
        Reward = reward;
        Data = data;
        Type = TaskType.Achievment;
    }

    public string Name { get; }
    public string? AchieveLocalizationKey { get; }
    public QuestCondition QuestCondition { get; }
    public JobCondition JobCondition { get; }
    public int MaxProgress { get; }
    public int MinPlayerLevel { get; }
    public int MaxPlayerLevel { get; }
    public int Chance { get; }
    public TaskType Type { get; }
    public int Quality { get; }
    public int Index { get; init; }
    public string? Group { get; }
    public int Reward { get; }
    public string? Data { get; }

    /// <summary><see cref="Data"/> as a decimal integer; 0 when it is no number.</summary>
    public int IntData => _intData ??= int.TryParse(Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
}
