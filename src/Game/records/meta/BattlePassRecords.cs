namespace Korv;

/// <summary>One step of a pass: the score that reaches it and its reward.</summary>
public sealed class BattlePassReward
{
    public int score;
    public string? freeItem;
    public string? freeItemIcon;

    /// <summary>The parsed <see cref="freeItem"/>; null for a definition that does not parse.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public LootBoxItem? FreeDropSettings;
}

/// <summary>One pass: its id and its steps in ascending score.</summary>
public sealed class BattlePassRewardSet
{
    public string id = string.Empty;
    public List<BattlePassReward> rewards = [];
}

/// <summary>The three passes of one player-level group.</summary>
public sealed class BattlePassLevelGroup
{
    public int minLevel;
    public BattlePassRewardSet? assaultPass;
    public BattlePassRewardSet? huntPass;
    public BattlePassRewardSet? raidPass;

    public BattlePassRewardSet? GetRewardSet(SessionMode mode) => mode switch
    {
        SessionMode.Endless => assaultPass,
        SessionMode.Replayable => huntPass,
        SessionMode.Raid => raidPass,
        _ => null,
    };
}

/// <summary>The passes' design: how many days a period lasts and the level groups in ascending level.</summary>
public sealed class BattlePassSettings
{
    public int duration;
    public List<BattlePassLevelGroup> groups = [];
}
