namespace Korv;

/// <summary>Spending groups of players; NP is the group of a player whose spending lies in no configured range.</summary>
public enum SpenderGroup
{
    NP = 0,
    I = 1,
    II = 2,
    III = 3,
    IV = 4,
    V = 5,
}

/// <summary>
/// The server's offer configuration: limits, cooldowns, the spender-group ranges and the
/// time-offer settings. The balance constants hold the current one; a server record replaces it
/// only after <see cref="OfferConfigEx.Validate"/> passes.
/// </summary>
public sealed class OfferConfig
{
    /// <summary>Not sent; nothing reads it.</summary>
    public string Id = "offer_config";

    [Zovev.Member(1)] public int SpenderGroupTopPartPercent = 50;

    [Zovev.Member(2)] public int GreaterSpenderGroupCooldownMinutes = 5760;

    /// <summary>Spending range of each group, in the order the group of an amount is looked up.</summary>
    [Zovev.Member(3)] public Dictionary<SpenderGroup, IntRange?>? SpenderGroupRange = new()
    {
        [SpenderGroup.I] = new IntRange(99, 499),
        [SpenderGroup.II] = new IntRange(500, 999),
        [SpenderGroup.III] = new IntRange(1000, 2999),
        [SpenderGroup.IV] = new IntRange(3000, 9999),
        [SpenderGroup.V] = new IntRange(10000, int.MaxValue),
    };

    /// <summary>Most active context offers at once.</summary>
    [Zovev.Member(4)] public int ContextOffersMaxCount = 2;

    [Zovev.Member(5)] public int OtherOffersMaxCount = 2;

    /// <summary>Pause after an offer has popped up.</summary>
    [Zovev.Member(6)] public int BaseCooldownMinutes = 600;

    [Zovev.Member(7)] public int AdditionalCooldownMinutes = 30;

    /// <summary>Pause after an offer was bought.</summary>
    [Zovev.Member(8)] public int AfterBuyCooldownMinutes = 4320;

    [Zovev.Member(9)] public int OfferGroupMinWeightCount = 2;

    [Zovev.Member(10)] public Dictionary<OfferGroup, List<OfferGroup>?>? OfferGroupFollowers = new()
    {
        [OfferGroup.Card] = [],
        [OfferGroup.Rune] = [],
        [OfferGroup.Count] = [],
        [OfferGroup.Feeder] = [],
        [OfferGroup.Currency] = [],
        [OfferGroup.Key] = [],
        [OfferGroup.Essence] = [],
    };

    [Zovev.Member(11)] public int ActiveOfferLifeTimeMinutes = 1440;

    /// <summary>Expiry of the daily and weekly time offers; replaced by every time-offer answer that carries settings.</summary>
    [Zovev.Member(12)] public TimeOfferSettings? TimeOfferSettings;

    [Zovev.Member(13)] public ShopOfferSettings? ShopOfferSettings;

    /// <summary>Checks one entry of the follower map: a Context group has none, and no follower is Context or the group itself.</summary>
    public static bool ValidateOfferGroupFollowers(OfferGroup group, IReadOnlyList<OfferGroup>? followers, out string error)
    {
        if (group == OfferGroup.Context)
        {
            error = "Context offers can not have followers";
            return false;
        }
        if (followers is null)
        {
            error = $"Offer group {group} followers is null";
            return false;
        }
        foreach (var follower in followers)
        {
            if (follower == OfferGroup.Context)
            {
                error = $"Offer group {group} followers contains Context group";
                return false;
            }
            if (follower == group)
            {
                error = $"Offer group {group} followers contains same group";
                return false;
            }
        }
        error = string.Empty;
        return true;
    }
}

public static class OfferConfigEx
{
    /// <summary>Whether a configuration may replace the current one; stops at the first fault.</summary>
    public static bool Validate(this OfferConfig config, out string error)
    {
        error = string.Empty;
        if (config.SpenderGroupRange is null)
        {
            error = "Spender group range dict is empty";
            return false;
        }
        foreach (var (group, range) in config.SpenderGroupRange)
        {
            if (range is null)
            {
                error = $"Spender group {group} range is empty";
                return false;
            }
            if (!range.Validate(out error))
            {
                return false;
            }
        }
        if (config.OfferGroupFollowers is null)
        {
            error = "Offer group followers dict is empty";
            return false;
        }
        foreach (var (group, followers) in config.OfferGroupFollowers)
        {
            if (!OfferConfig.ValidateOfferGroupFollowers(group, followers, out error))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The group of the first range (in map order) that holds the amount; NP when none does.</summary>
    public static SpenderGroup GetSpenderGroup(this OfferConfig config, int amount)
    {
        if (config.SpenderGroupRange is not null)
        {
            foreach (var (group, range) in config.SpenderGroupRange)
            {
                if (range is not null && range.MinValue <= amount && amount <= range.MaxValue)
                {
                    return group;
                }
            }
        }
        return SpenderGroup.NP;
    }

    /// <summary>Whether the amount lies in the group's range, or with <paramref name="topPart"/> in its top part.</summary>
    public static bool InSpenderGroup(this OfferConfig config, SpenderGroup group, int amount, bool topPart)
    {
        if (config.SpenderGroupRange is null || !config.SpenderGroupRange.TryGetValue(group, out var range) || range is null)
        {
            return false;
        }
        return range.Include(amount, topPart ? config.SpenderGroupTopPartPercent : 0);
    }
}

/// <summary>When the current daily and weekly time offers end.</summary>
public sealed class TimeOfferSettings
{
    [Zovev.Member(1)] public DateTime DailyOffersEndTime;

    [Zovev.Member(2)] public int DayEndHour;

    [Zovev.Member(3)] public DateTime WeeklyOffersEndTime;

    [Zovev.Member(4)] public DayOfWeek WeekEndDay;

    /// <summary>When an operator last changed the time offers; a change clears the saved daily and weekly states.</summary>
    [Zovev.Member(5)] public DateTime OperatorEditTime;
}

/// <summary>Banner offers by level; carried with the offer configuration, read by nothing.</summary>
public sealed class ShopOfferSettings
{
    [Zovev.Member(1)] public List<ShopOfferGroup>? OfferGroups;
}

public sealed class ShopOfferGroup
{
    [Zovev.Member(1)] public int MinLevel;

    [Zovev.Member(2)] public List<ShopOfferItem>? Offers;
}

public sealed class ShopOfferItem
{
    [Zovev.Member(1)] public string? OfferId;

    [Zovev.Member(2)] public string? BannerUrlKey;
}
