namespace Korv;

/// <summary>
/// The map levels (build step 5), the event session templates (step 24) and the castle tables
/// (step 25), with the castle lookups over the start tables. The levels take the registry's default
/// generator pools by reference.
/// </summary>
public static partial class SettingsStorage
{
    private static void InitializeMapLevelSettings()
    {
    }

    private static void InitializeEvents()
    {
    }

    private static void InitializeCastle()
    {
    }

    /// <summary>
    /// The essence drop count at a castle level: 0 below the first control point (interpolating from
    /// (0, 0)), the last value at or above the last point, else the linear interpolation between the
    /// points around the level, cut to an integer.
    /// </summary>
    public static int GetCastleEssenceDropCountSettings(int castleLevel)
    {
        List<(int Level, int Count)> points = CastleEssenceFarmProgress;
        if (points.Count == 0)
        {
            return 0;
        }
        (int level, int count) previous = (0, 0);
        foreach ((int level, int count) in points)
        {
            if (castleLevel < level)
            {
                double t = (double)(castleLevel - previous.level) / (level - previous.level);
                return (int)ConstantData.Lerp(previous.count, count, t);
            }
            previous = (level, count);
        }
        return points[^1].Count;
    }

    /// <summary>The crew card given on reaching the castle level; empty when the level gives none.</summary>
    public static string GetCastleLevelUpReward(int level) =>
        CastleLevelUpRewards.TryGetValue(level, out string? reward) ? reward : "";

    public static bool IsCastleLevelUpRewardAvailable(int level) => CastleLevelUpRewards.ContainsKey(level);

    public static bool IsCastleCrewTalent(CrewMemberTalentType type) => CastleCrewTalents.Contains(type);
}
