using System.Globalization;
using Engine;

namespace Korv;

/// <summary>What the analytics read of the player: properties refreshed before each event and the parameter sets of its events.</summary>
public interface IPlayerProfileStatistic
{
    int Level { get; }

    string? LastMission { get; }

    KeyValuePair<string, object?> VisiblePointsStatistic();

    KeyValuePair<string, object?> DeckCardsStatistic();

    KeyValuePair<string, object?> BaseCardStatistic(ICardInstance card);

    KeyValuePair<string, object?> FusingCardStatistic(ICardInstance card);

    Dictionary<string, object?> DefaultStatistic();

    Dictionary<string, object?> RevenueStatistic();

    void FillUserProperties(Dictionary<string, object?>? properties);
}

/// <summary>
/// The payment history (first and last log-in and payment, total revenue, the amounts paid by
/// time), the spender groups the offers and shops pick content by, and what the analytics read.
/// </summary>
public sealed partial class PlayerProfile : IPlayerProfileStatistic
{
    /// <summary>How long the groups keep their computed amounts before they are computed again.</summary>
    private static readonly TimeSpan s_spendingRecalcInterval = TimeSpan.FromMinutes(ConstantData.SyncSpendingAmountCooldownMinutes);

    private int _maxSpendingAmount = -1;
    private int _averageSpendingAmount = -1;
    private DateTime _nextSpendingAmountCalcTime = DateTime.MinValue;

    /// <summary>The offer configuration the groups are read from; the balance constants' current one unless a test gives its own.</summary>
    internal Func<OfferConfig> OfferConfigSource { get; set; } = static () => ConstantData.OfferConfig;


    private long NowUnixSeconds => new DateTimeOffset(DateTime.SpecifyKind(CurrentTime, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>Stamps the first payment when none is stamped yet.</summary>
    public void SetFirstPaymentTime()
    {
        PlayerProfileData data = Data;
        if (data.FirstPaymentUnixTimestamp == 0)
        {
            data.FirstPaymentUnixTimestamp = NowUnixSeconds;
        }
    }

    /// <summary>A completed payment: stamped, added to the revenue and to the amounts by time; the groups are computed again.</summary>
    public void UpdateLastPayment(int spentUSDCents)
    {
        PlayerProfileData data = Data;
        data.LastPaymentUnixTimestamp = NowUnixSeconds;
        data.TotalRevenue += spentUSDCents;
        DateTime now = CurrentTime;
        data.Spendings[now] = data.Spendings.GetValueOrDefault(now) + spentUSDCents;
        ResetSpendingAmountCache();
        GetSpenderGroups();
        SaveLocalDeferred();
    }

    public void ResetSpendingAmountCache()
    {
        _maxSpendingAmount = -1;
        _averageSpendingAmount = -1;
    }

    /// <summary>The largest payment of the last 28 days (kept until the cache is cleared).</summary>
    public int GetMaxSpendingAmount(DateTime now)
    {
        if (_maxSpendingAmount >= 0)
        {
            return _maxSpendingAmount;
        }
        int max = 0;
        DateTime from = now - ConstantData.PAYMENT_INTERVAL;
        foreach ((DateTime time, int amount) in Data.Spendings)
        {
            if (time >= from && amount > max)
            {
                max = amount;
            }
        }
        _maxSpendingAmount = max;
        return max;
    }

    /// <summary>The sum of the payments of the last 28 days; -1 for a player who never paid.</summary>
    public int GetAverageSpendingAmount()
    {
        Dictionary<DateTime, int> spendings = Data.Spendings;
        if (spendings.Count == 0)
        {
            return _averageSpendingAmount;
        }
        DateTime now = CurrentTime;
        int sum = 0;
        foreach ((DateTime time, int amount) in spendings)
        {
            if (now - time <= ConstantData.PAYMENT_INTERVAL)
            {
                sum += amount;
            }
        }
        _averageSpendingAmount = sum;
        return sum;
    }

    // At most once a day the cached amounts are dropped, so that old payments leave them.
    private void RecalcSpendingsWhenDue()
    {
        DateTime now = CurrentTime;
        if (_nextSpendingAmountCalcTime < now)
        {
            _nextSpendingAmountCalcTime = now + s_spendingRecalcInterval;
            ResetSpendingAmountCache();
        }
    }

    /// <summary>The player's spender group, by the sum of the last 28 days' payments.</summary>
    public SpenderGroup GetSpenderGroup()
    {
        RecalcSpendingsWhenDue();
        return OfferConfigSource().GetSpenderGroup(GetAverageSpendingAmount());
    }

    /// <summary>
    /// The groups whose content the player may see: the group of the payment sum, or the group
    /// above it when the sum lies in the top part of its range and the greater-group time has come;
    /// also the group above while the largest payment lies in a higher group than the sum.
    /// </summary>
    public List<SpenderGroup> GetSpenderGroups()
    {
        RecalcSpendingsWhenDue();
        OfferConfig config = OfferConfigSource();
        int maxAmount = GetMaxSpendingAmount(CurrentTime);
        SpenderGroup maxGroup = config.GetSpenderGroup(maxAmount);
        int sumAmount = GetAverageSpendingAmount();
        SpenderGroup group = config.GetSpenderGroup(sumAmount);
        Data.SpenderGroup = string.Format(CultureInfo.InvariantCulture, "Max: {0}({1}), Avg: {2}({3}), NextGT: {4}",
            maxGroup, maxAmount, group, sumAmount, Data.NextGreaterSpenderGroupTime);
        if (group <= SpenderGroup.IV && IsGreaterSpenderGroupTime && config.InSpenderGroup(group, sumAmount, true))
        {
            return [group + 1];
        }
        return maxGroup > group && group < SpenderGroup.V ? [group, group + 1] : [group];
    }

    /// <summary>The player may be treated as one group higher again.</summary>
    public bool IsGreaterSpenderGroupTime => Data.NextGreaterSpenderGroupTime <= CurrentTime;

    /// <summary>Starts the pause before the player is treated as one group higher again; nothing while a pause runs.</summary>
    public void UpdateNextGreaterSpenderGroupTime()
    {
        if (!IsGreaterSpenderGroupTime)
        {
            return;
        }
        Data.NextGreaterSpenderGroupTime = CurrentTime.AddMinutes(OfferConfigSource().GreaterSpenderGroupCooldownMinutes);
        SaveLocalDeferred();
    }

    /// <summary>Adds the counts of shown mines that mine and of shown mines that are targets, each only when above 0.</summary>
    public void FillVisibleMinesStatistic(Dictionary<string, object?> nodes, string mining, string pvpTarget)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        if (_versionedData?.Data?.MinesState is not { } mines)
        {
            return;
        }
        int working = 0, targets = 0;
        foreach (MinePointState state in mines.TransientPointsState.Values)
        {
            if (state.Visibility != MapPointVisibility.Visible)
            {
                continue;
            }
            if (state.MineState == MineState.Mining) working++;
            else if (state.MineState == MineState.PvpTarget) targets++;
        }
        if (working > 0) nodes[mining] = working;
        if (targets > 0) nodes[pvpTarget] = targets;
    }

    /// <summary>Adds the count of shown points of a container under the point type, only when above 0.</summary>
    public static void FillVisiblePointsStatistic<T>(Dictionary<string, object?> nodes, string pointType, PointsStateContainer<T>? pointsState)
        where T : MapPointState, new()
    {
        ArgumentNullException.ThrowIfNull(nodes);
        if (pointsState is null)
        {
            return;
        }
        int visible = pointsState.TransientPointsState.Values.Count(static s => s.Visibility == MapPointVisibility.Visible);
        if (visible > 0)
        {
            nodes[pointType] = visible;
        }
    }

    public KeyValuePair<string, object?> VisiblePointsStatistic()
    {
        var nodes = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (_versionedData?.Data is { } data)
        {
            FillVisibleMinesStatistic(nodes, "Mine", "Pvp");
            FillVisiblePointsStatistic(nodes, "Raid", data.RaidsState);
            FillVisiblePointsStatistic(nodes, "Rpve", data.RpvesState);
            FillVisiblePointsStatistic(nodes, "Epve", data.EpvesState);
            FillVisiblePointsStatistic(nodes, "Bonus", data.BonusesState);
        }
        return new KeyValuePair<string, object?>("nodes", nodes);
    }

    public KeyValuePair<string, object?> DeckCardsStatistic() =>
        StatisticHelper.DeckCardsStatistic(Collection?.GetCardsInDeck() ?? []);

    public KeyValuePair<string, object?> BaseCardStatistic(ICardInstance card) => new("baseCard", StatisticHelper.CardStatistic(card, null));

    public KeyValuePair<string, object?> FusingCardStatistic(ICardInstance card) => new("fusingCard", StatisticHelper.CardStatistic(card, null));

    public Dictionary<string, object?> RevenueStatistic()
    {
        PlayerProfileData data = Data;
        return new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["firstLogin"] = data.FirstLoginUnixTimestamp,
            ["lastLogin"] = data.LastLoginUnixTimestamp,
            ["firstPayment"] = data.FirstPaymentUnixTimestamp,
            ["lastPayment"] = data.LastPaymentUnixTimestamp,
            ["totalRevenue"] = data.TotalRevenue,
            ["device"] = Application.DeviceModel,
        };
    }

    public Dictionary<string, object?> DefaultStatistic()
    {
        Dictionary<string, object?> values = RevenueStatistic();
        values["xp"] = Resources?.Exp ?? 0;
        values["rating"] = ConstantData.RoundPvpRating(Data.CachedPvpRating);
        values["mines"] = WorkingMinesCount();
        values["lumenTotal"] = Resources?.Lumen ?? 0;
        values["keysTotal"] = Resources?.Keys ?? 0;
        values["premiumTotal"] = Resources?.Premium ?? 0;
        values["os"] = Environment.OSVersion.VersionString;
        values["version"] = InstallFacts.Current.BuildVersion;
        return values;
    }

    /// <summary>Fills the analytics' user properties; with no map given a new one is filled and dropped.</summary>
    public void FillUserProperties(Dictionary<string, object?>? properties)
    {
        properties ??= new Dictionary<string, object?>(StringComparer.Ordinal);
        PlayerProfileData data = Data;
        properties["level"] = Level;
        properties["xp"] = Resources?.Exp ?? 0;
        properties["rating"] = ConstantData.RoundPvpRating(data.CachedPvpRating);
        properties["mines"] = WorkingMinesCount();
        properties["lumen_total"] = Resources?.Lumen ?? 0;
        properties["keys_total"] = Resources?.Keys ?? 0;
        properties["premium_total"] = Resources?.Premium ?? 0;
        properties["first_login"] = data.FirstLoginUnixTimestamp;
        properties["first_payment"] = data.FirstPaymentUnixTimestamp;
        properties["total_revenue"] = data.TotalRevenue;
        OfferConfig config = OfferConfigSource();
        properties["payer_rank_max"] = config.GetSpenderGroup(GetMaxSpendingAmount(CurrentTime)).ToString();
        properties["payer_rank_avg"] = config.GetSpenderGroup(GetAverageSpendingAmount()).ToString();
        properties["version"] = InstallFacts.Current.BuildVersion;
        properties["subscription"] = Features.Boost.IsBoostActive(out _) ? 1 : 0;
        properties["campaign"] = InstallFacts.Current.MediaSource;
        var nodes = (Dictionary<string, object?>)VisiblePointsStatistic().Value!;
        foreach ((string key, string property) in s_pointProperties)
        {
            if (nodes.GetValueOrDefault(key) is int count and > 0) properties[property] = count;
        }
    }

    private static readonly (string Key, string Property)[] s_pointProperties =
    [
        ("Mine", "point_mine"), ("Pvp", "point_pvp"), ("Raid", "point_raid"), ("Rpve", "point_rpve"), ("Epve", "point_epve"), ("Bonus", "point_bonus"),
    ];

    // Regular mine points shown on the map that the player mines.
    private int WorkingMinesCount() =>
        _versionedData?.Data?.MinesState?.TransientPointsState.Values.Count(static s => s.Visibility == MapPointVisibility.Visible && s.MineState == MineState.Mining) ?? 0;
}
