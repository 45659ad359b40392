namespace Korv;

/// <summary>
/// One rating reward tier of the PvP missions (weekday or weekend) or of a league day: what the
/// places up to its rank bound earn. Shared and never changed after the registry's build.
/// </summary>
public sealed class PvPRewardSettings
{
    public PvPRewardSettings(string? iconId, bool isWeekendReward, int rewardCount, string? cardTypeId, string? secondCardTypeId,
        bool isShard, string? title, int rarity, string? lootId, string? evenLootId)
    {
        IconId = iconId;
        IsWeekednReward = isWeekendReward;
        RewardCount = rewardCount;
        WeekendRewardCardTypeId = cardTypeId;
        SecondWeekendRewardCardTypeId = secondCardTypeId;
        IsShard = isShard;
        Title = title;
        Rarity = rarity;
        LootId = lootId;
        EvenLootId = evenLootId;
    }

    /// <summary>Whether the tier belongs to a weekend table (its reward is cards rather than premium currency).</summary>
    public bool IsWeekednReward { get; }

    /// <summary>Premium currency of a weekday tier; cards or shards of a weekend or league tier.</summary>
    public int RewardCount { get; }

    /// <summary>The card whose shards a weekend tier without loot pays in one parity of weeks.</summary>
    public string? WeekendRewardCardTypeId { get; }

    /// <summary>The card whose shards such a tier pays in the other parity of weeks.</summary>
    public string? SecondWeekendRewardCardTypeId { get; }

    public bool IsShard { get; }

    /// <summary>Text key of the tier's title.</summary>
    public string? Title { get; }

    public int Rarity { get; }

    /// <summary>The loot table the tier's cards are drawn from; null for a tier paid otherwise.</summary>
    public string? LootId { get; }

    /// <summary>The loot table of the other parity of weeks; null when the tier has one table only.</summary>
    public string? EvenLootId { get; }

    /// <summary>Picture of the tier in the reward lists; empty for the PvP mission tiers.</summary>
    public string? IconId { get; }
}
