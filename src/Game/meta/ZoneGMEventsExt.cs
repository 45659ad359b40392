using System.Globalization;

namespace Korv;

/// <summary>
/// The zone events' rules: the point level a battle gains and the day takes away, the currency a
/// won battle pays, stamina and its refill prices and times, and the names of the event's art.
/// </summary>
public static class ZoneGMEventsExt
{
    public const int ZoneEventMaxChallengeCount = 20;
    public const int PointLevelDecreaseThreshold = 90;
    public const string EventPointArtName = "evp_{0}";
    public const string EventPointArtNameHighlighted = "evp_{0}_selected";
    public const string EventButtonArtName = "evb_{0}";
    public const string EventPointSessionMapTitle = "evp_{0}_title";
    public const string StaminaSpriteName = "stamina_lightning";
    public const string WarningDoubleDropAlreadyPurchased = "gmevent_zone_warning_double_drop_purchased";
    public const string AskDoubleDropPurchase = "gmevent_zone_ask_purchase_double_booster_drop";
    public const string StatStaminaDailyRefill = "daily_refill";
    public const string StatStaminaPaidRefill = "paid_refill";
    public const string StatStaminaSpend = "spend";

    /// <summary>Challenge number to point-level gain: the last entry whose key is at most the number.</summary>
    public static readonly IReadOnlyList<KeyValuePair<int, int>> PointLevelSessionIncreaseProgression =
        [new(10, 0), new(11, 1), new(12, 1), new(13, 1), new(14, 1), new(15, 1), new(16, 1), new(17, 1), new(18, 1), new(19, 1), new(20, 1)];

    /// <summary>Point level to daily loss: the first entry whose key is at least the level.</summary>
    public static readonly IReadOnlyList<KeyValuePair<int, int>> PointLevelDailyDecreaseProgression =
    [
        new(124, 10), new(149, 15), new(169, 20), new(199, 25), new(224, 30), new(249, 35), new(274, 40), new(299, 45), new(324, 50),
        new(349, 60), new(374, 70), new(399, 80), new(424, 90), new(449, 100), new(474, 110), new(499, 120), new(9999, 130),
    ];

    /// <summary>Point level to the currency of a won battle: the last entry whose key is at most the level.</summary>
    public static readonly IReadOnlyList<KeyValuePair<int, int>> ZoneEventSessionRewardProgress =
        [new(0, 1), new(90, 2), new(150, 3), new(200, 5), new(250, 7), new(300, 10), new(350, 15), new(400, 23), new(450, 34), new(500, 51)];

    public static int GetPointSessionProgress(int hardCount) => LastAtMost(PointLevelSessionIncreaseProgression, hardCount);

    public static int GetZoneEventRewardCount(int reachedPointLevel) => LastAtMost(ZoneEventSessionRewardProgress, reachedPointLevel);

    /// <summary>The level after the daily cut: up to 90 it stays; above 9999 it becomes 0; never below 1.</summary>
    public static int GetDecreasedPointLevel(int pointLevel)
    {
        if (pointLevel <= PointLevelDecreaseThreshold)
            return Math.Max(1, pointLevel);
        int loss = pointLevel;
        foreach (KeyValuePair<int, int> entry in PointLevelDailyDecreaseProgression)
        {
            if (entry.Key >= pointLevel)
            {
                loss = entry.Value;
                break;
            }
        }
        return Math.Max(1, pointLevel - loss);
    }

    private static int LastAtMost(IReadOnlyList<KeyValuePair<int, int>> table, int key)
    {
        int value = 0;
        foreach (KeyValuePair<int, int> entry in table)
        {
            if (entry.Key <= key)
                value = entry.Value;
        }
        return value;
    }

    public static int GetMaxChallengesCount() => ZoneEventMaxChallengeCount;

    /// <summary>1 for a new battle, 0 for a restart.</summary>
    public static int GetSessionStaminaEntryFee(bool isRestart) => isRestart ? 0 : 1;

    public static int GetPointDifficulty(GMEventProgression? progression) => Math.Max(1, progression?.Counter ?? 1);

    public static int GetStamina(GMEventProgression? progression) => progression?.CounterEx ?? 0;

    /// <summary>The stamina maximum: doubled while the player-wide boost runs.</summary>
    public static int GetStaminaMax(ZoneGMEvent zoneEvent) => ConstantData.BoostEventStaminaValue(zoneEvent.MaxStamina, BoostManager.Active).Total;

    public static bool IsStaminaEnoughForSession(GMEventProgression? progression) => GetStamina(progression) > 0;

    public static bool GetDoubleBoosterDrop(GMEventProgression? progression) => progression is { BoolParams.Length: > 0 } p && p.BoolParams[0];

    /// <summary>The premium price of the next paid refill: from the start price to the end price in divisor steps.</summary>
    public static int GetCurrentStaminaPrice(ZoneGMEvent zoneEvent, GMEventProgression? progression)
    {
        int divisor = zoneEvent.StaminaRefillPriceDivisor;
        int paid = progression is { IntParams.Length: > 0 } p ? p.IntParams[0] : 0;
        int n = Math.Min(paid, Math.Max(0, divisor));
        long step = divisor == 0 ? 0 : ((long)zoneEvent.StaminaRefillEndPrice - zoneEvent.StaminaRefillStartPrice) / divisor;
        return (int)Math.Clamp(zoneEvent.StaminaRefillStartPrice + step * n, int.MinValue, int.MaxValue);
    }

    /// <summary>The day's refill moment (midnight plus the event's hour offset) if still ahead, else the next day's.</summary>
    public static DateTime GetStaminaRefillTime(ZoneGMEvent zoneEvent, DateTime now)
    {
        DateTime today = RefillBase(zoneEvent, now);
        return today > now ? today : today.AddDays(1);
    }

    public static TimeSpan GetStaminaRefillTimeout(ZoneGMEvent zoneEvent, DateTime now) => GetStaminaRefillTime(zoneEvent, now) - now;

    /// <summary>
    /// The time left to the player's daily refill as it comes: a day after the progress's refill base (set at its
    /// set-up and at each refill to that day's refill moment, so a set-up before it waits for the next day's), nothing once
    /// that has come (the refill waits on its push); without a progress, <see cref="GetStaminaRefillTimeout(ZoneGMEvent, DateTime)"/>.
    /// </summary>
    public static TimeSpan GetStaminaRefillTimeout(ZoneGMEvent zoneEvent, GMEventProgression? progression, DateTime now)
    {
        if (progression is not { AdWatchTimeStamp: var stamp } || stamp == default) return GetStaminaRefillTimeout(zoneEvent, now);
        DateTime due = stamp.AddDays(1);
        return due > now ? due - now : TimeSpan.Zero;
    }

    /// <summary>Midnight of the date of <paramref name="now"/> plus the event's refill hour offset.</summary>
    public static DateTime RefillBase(ZoneGMEvent zoneEvent, DateTime now) => now.Date.AddHours(zoneEvent.StaminaRefillHourOffset);

    public static string GetEventPointArtName(string baseArtName) => string.Format(CultureInfo.InvariantCulture, EventPointArtName, baseArtName);

    public static string GetEventPointArtNameHighlighted(string baseArtName) => string.Format(CultureInfo.InvariantCulture, EventPointArtNameHighlighted, baseArtName);

    public static string GetEventAreaButtonArtName(string baseSessionMapTitleKey) => string.Format(CultureInfo.InvariantCulture, EventButtonArtName, baseSessionMapTitleKey);

    public static string GetSessionMapTitleKey(string baseSessionMapTitleKey) => string.Format(CultureInfo.InvariantCulture, EventPointSessionMapTitle, baseSessionMapTitleKey);

    public static string GetStaminaSpriteName() => StaminaSpriteName;

    /// <summary>
    /// Starts the event's battle on its point for the player's level and cards (with the fast or the
    /// normal preview); false when no battle started (none runs, the stamina check refused it).
    /// </summary>
    public static bool GoToSession(PlayerProfile profile, ZoneGMEvent zoneEvent, bool fastPreview)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(zoneEvent);
        if (RunningGame.Current is not { } game || string.IsNullOrEmpty(zoneEvent.SessionMapName))
        {
            Log.Error(LogChannels.Client, "No running game or no event point to start the zone event's battle on");
            return false;
        }
        var progress = new SessionProgress(SessionMode.ZoneEvent, zoneEvent.SessionMapName, profile.Level, profile.Collection)
        {
            Result = SessionResult.None,
            DifficultyMode = DifficultyMode.None,
        };
        return game.StartSession(progress, fastPreview, static _ => { });
    }

    /// <summary>The creep that replaces <paramref name="creepId"/> in the event's battles, or null.</summary>
    public static string? GetCreepSubstitute(ZoneGMEvent zoneEvent, string? creepId)
    {
        if (string.IsNullOrEmpty(creepId))
            return null;
        return zoneEvent.RequiredCreeps?.FirstOrDefault(c => c?.FromId == creepId)?.ToId;
    }
}
