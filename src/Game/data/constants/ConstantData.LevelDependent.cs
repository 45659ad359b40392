using OstrelLog;

namespace Korv;

/// <summary>
/// Level-dependent spreads: for each named parameter a value for beginners and one for advanced
/// players, moving linearly between the two cut-off levels. Pairs of them spread random draws
/// of point and bot difficulties around a base value.
/// </summary>
public static partial class ConstantData
{
    public enum LevelDependentParameter
    {
        None = 0,
        RaidDifficultyLow = 1,
        RaidDifficultyHigh = 2,
        BotDifficultyLow = 3,
        BotDifficultyHigh = 4,
        MatchmakingRatingLow = 5,
        MatchmakingRatingHigh = 6,
        RpveDifficultyLow = 7,
        RpveDifficultyHigh = 8,
        EpveDifficultyLow = 9,
        EpveDifficultyHigh = 10,
    }

    /// <summary>(value at low levels, value at high levels) by parameter; absent before <see cref="Initialize"/>.</summary>
    public static Dictionary<LevelDependentParameter, (int Low, int High)>? LevelDependentParameters;

    /// <summary>Builds the table of spreads unless it exists.</summary>
    public static void InitLevelDependentParameters()
    {
        if (LevelDependentParameters is not null)
        {
            return;
        }
        LevelDependentParameters = [];
        AddLevelDependentParameter(LevelDependentParameter.RaidDifficultyLow, 2, 2);
        AddLevelDependentParameter(LevelDependentParameter.RaidDifficultyHigh, 0, 2);
        AddLevelDependentParameter(LevelDependentParameter.RpveDifficultyLow, 2, 2);
        AddLevelDependentParameter(LevelDependentParameter.RpveDifficultyHigh, 0, 2);
        AddLevelDependentParameter(LevelDependentParameter.EpveDifficultyLow, 2, 2);
        AddLevelDependentParameter(LevelDependentParameter.EpveDifficultyHigh, 0, 2);
        AddLevelDependentParameter(LevelDependentParameter.BotDifficultyLow, 6, 6);
        AddLevelDependentParameter(LevelDependentParameter.BotDifficultyHigh, -3, 0);
        AddLevelDependentParameter(LevelDependentParameter.MatchmakingRatingLow, 4, 4);
        AddLevelDependentParameter(LevelDependentParameter.MatchmakingRatingHigh, 4, 4);
    }

    /// <summary>Adds one row; a parameter added twice is an error.</summary>
    public static void AddLevelDependentParameter(LevelDependentParameter p, int lowLevelValue, int highLevelValue)
    {
        LevelDependentParameters ??= [];
        LevelDependentParameters.Add(p, (lowLevelValue, highLevelValue));
    }

    /// <summary>The parameter's value at a player level: the low value up to level 2, the high one from level 40, linear between.</summary>
    /// <exception cref="ArgumentException">The parameter has no row.</exception>
    public static int GetLevelDependentParameter(LevelDependentParameter p, int level)
    {
        if (LevelDependentParameters is null || !LevelDependentParameters.TryGetValue(p, out var row))
        {
            throw new ArgumentException("No data for parameter " + p);
        }
        if (level <= LevelCutoff1)
        {
            return row.Low;
        }
        if (level >= LevelCutoff2)
        {
            return row.High;
        }
        float t = (float)(level - LevelCutoff1) * (float)(row.High - row.Low);
        t = t / (LevelCutoff2 - LevelCutoff1) + 0.5f;
        return row.Low + (int)t;
    }

    /// <summary>
    /// A random value from base − low spread to base + high spread, steered toward the side that
    /// the values already in use leave short; never below <paramref name="minValue"/>, and
    /// <paramref name="minValue"/> itself at level 1.
    /// </summary>
    public static int GetLevelDependentRandomizedValue(int level, LevelDependentParameter lowChange, LevelDependentParameter highChange, int baseValue,
        int minValue, int[]? currentValues, Random rnd)
    {
        int lowValue = baseValue - GetLevelDependentParameter(lowChange, level);
        int highValue = baseValue + GetLevelDependentParameter(highChange, level);
        if (highValue < lowValue)
        {
            Log.Error(LogChannels.Profile, "GetLevelDependentRandomizedValue lowValue ({0} {1}) > highValue ({2} {3}), level {4})",
                lowChange, lowValue, highChange, highValue, level);
            return baseValue;
        }
        int mid = lowValue + (highValue - lowValue) / 2;
        int from = lowValue;
        int to = highValue;
        if (currentValues is { Length: > 0 })
        {
            long sum = 0;
            foreach (int v in currentValues)
            {
                sum += v - mid;
            }
            if (sum > 0)
            {
                to = mid;
            }
            else if (sum < 0)
            {
                from = mid;
            }
        }
        int drawn = rnd.Next(from, to + 1);
        return level <= 1 ? minValue : Math.Max(minValue, drawn);
    }

    public static int GetLevelDependentRandomizedDifficulty(int level, LevelDependentParameter lowChange, LevelDependentParameter highChange, int baseValue,
        int minValue, int[]? currentValues, Random rnd) =>
        GetLevelDependentRandomizedValue(level, lowChange, highChange, baseValue, minValue, currentValues, rnd);

    public static LevelDependentParameter GetLowPveLevelDependentParameter(SessionMode mode) => mode switch
    {
        SessionMode.Endless => LevelDependentParameter.EpveDifficultyLow,
        SessionMode.Raid => LevelDependentParameter.RaidDifficultyLow,
        SessionMode.Replayable => LevelDependentParameter.RpveDifficultyLow,
        _ => LevelDependentParameter.None,
    };

    public static LevelDependentParameter GetHighPveLevelDependentParameter(SessionMode mode) => mode switch
    {
        SessionMode.Endless => LevelDependentParameter.EpveDifficultyHigh,
        SessionMode.Raid => LevelDependentParameter.RaidDifficultyHigh,
        SessionMode.Replayable => LevelDependentParameter.RpveDifficultyHigh,
        _ => LevelDependentParameter.None,
    };

    /// <summary>Extra difficulty of a level by how many special creep categories its waves hold.</summary>
    public static float GetDifficultyInFromCreepTypes(int typeCount) => typeCount switch
    {
        1 => 0.9f,
        2 => 3.01f,
        3 => 6.01f,
        _ => 0f,
    };

    public static int GetDifficultyByPlayerLevel(int level) => level;

    public static int GetPlayerLevelByDifficulty(int diff) => diff;
}
