namespace Korv;

public enum TaskDataType
{
    None = 0,
    Lore = 1,
    Daily = 2,
    Event = 3,
}

public enum TaskDataDemandItem
{
    None = 0,
    Tower = 1,
    Magic = 2,
    Crew = 3,
    Any = 4,
    SpecificCard = 5,
}

/// <summary>What one card slot of a card task asks for.</summary>
public sealed class TaskDataDemand
{
    public TaskDataDemandItem ItemType;

    /// <summary>For a specific card: a prefix of the card type id.</summary>
    public string? SpecificCardId;
    public int MinRarity;

    /// <summary>A fuse level.</summary>
    public int MinLevel;

    /// <summary>A use count.</summary>
    public int MinCounter;

    /// <summary>Only premium variants, whose card type id ends "_foil".</summary>
    public bool OnlyFoil;
}

public enum TaskReward
{
    None = 0,
    LootBox = 1,
    Card = 2,
    Currency = 3,
    SpecificReward = 4,
}

public enum TaskSpecificReward
{
    None = 0,
    ShipTalent = 1,
    DailyRewardBonus = 2,
}

/// <summary>What starting or speeding up a card task costs; a count of 0 is free.</summary>
public sealed class TaskPrice
{
    public ResourceTypes Resource;
    public EssenceTypes Essence;
    public int Count;
}

/// <summary>One reward of a card task.</summary>
public sealed class TaskDataReward
{
    public TaskReward Type;
    public TaskSpecificReward SpecificRewardType;
    public ResourceTypes CurrencyType;
    public EssenceTypes EssenceTypes;

    /// <summary>A loot box id, a card type id or a ship talent name.</summary>
    public string? RewardId;
    public int RewardCount;
    public int RewardCardRarity;
    public int RewardCardLevel;
    public bool IsShard;
}

/// <summary>One card task of the "Tasks" asset: when it is offered, what it costs, the cards it asks for and what it pays.</summary>
public sealed class TaskData : GameData
{
    public bool Enabled;
    public TaskDataType Type;
    public string? TitleKey;
    public string? DescriptionKey;
    public int MinPlayerLevel;
    public int MaxPlayerLevel;
    public int Weight;
    public int LeadTimeInMin;
    public float BaseRunChance = 100;
    public long StartTimeTicks;
    public long EndTimeTicks;
    public List<uint> PreviousTaskIds = [];
    public List<uint> MustBeNotCompletedTaskIds = [];
    public bool IsPremium;
    public TaskPrice StartPrice = new();
    public TaskPrice SpeedUpPrice = new();
    public List<TaskDataDemand> Demands = [];
    public List<TaskDataReward> Rewards = [];
}
