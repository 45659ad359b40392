namespace Korv;

public enum RatingRewardType
{
    None = 0,
    ZoneEventReward = 1,
}

/// <summary>One zone-event rating reward of the "RatingRewards" asset: a place threshold and the loot boxes it opens.</summary>
public sealed class RatingRewardData : GameData
{
    public int Rank;
    public RatingRewardType RewardType;
    public string? IconId;
    public string? Title;
    public bool IsWeekendReward;

    /// <summary>How many times the loot boxes are opened.</summary>
    public int RewardCount = 1;

    /// <summary>Persistent ids of the loot boxes.</summary>
    public List<uint> LootBoxId = [];
}
