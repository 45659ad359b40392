using OstrelLog;

namespace Korv;

/// <summary>
/// The registry's own task, reward and hint tables: achievements and their platform records,
/// quests, jobs, PvP and league rewards. The quest and job rows are in SettingsStorage.TaskTables.cs,
/// the achievement and rating reward rows and the tutorial hints' in data/tables.
/// </summary>
public static partial class SettingsStorage
{
    private static List<TutorialHelperSettings> _tutorialHelpers = [];

    /// <summary>The contextual hints, in table order.</summary>
    public static IReadOnlyList<TutorialHelperSettings> TutorialHelpers => _tutorialHelpers;

    private static Dictionary<string, TaskSettings> _questDictionary = new(StringComparer.Ordinal);
    private static Dictionary<string, TaskSettings> _jobDictionary = new(StringComparer.Ordinal);
    private static Dictionary<string, TaskSettings> _achieveDictionary = new(StringComparer.Ordinal);

    /// <summary>The quests by name, in table order.</summary>
    public static IReadOnlyDictionary<string, TaskSettings> QuestDictionary => _questDictionary;

    /// <summary>The jobs by name, in table order.</summary>
    public static IReadOnlyDictionary<string, TaskSettings> JobDictionary => _jobDictionary;

    /// <summary>The achievements by name, in table order.</summary>
    public static IReadOnlyDictionary<string, TaskSettings> AchieveDictionary => _achieveDictionary;

    /// <summary>
    /// The texts the task tables ask for: the descriptions of the quests and achievements (an
    /// achievement's shared form too), the achievements' titles, the jobs' conditions and the
    /// titles of the rating reward tiers.
    /// </summary>
    [TextKeySource]
    private static IEnumerable<string> TaskTextKeys()
    {
        foreach (TaskSettings quest in _questDictionary.Values.Where(q => q.Name.StartsWith("quest_", StringComparison.Ordinal)))
        {
            if (TaskSettings.ConditionTextKey(quest.QuestCondition, quest.Data) is { } key) yield return key;
        }
        foreach (TaskSettings achieve in _achieveDictionary.Values.Where(a => a.Name.StartsWith("achi", StringComparison.Ordinal)))
        {
            if (TaskSettings.ConditionTextKey(achieve.QuestCondition, achieve.Data) is { } key)
            {
                yield return key;
                yield return key + "_past";
            }
            if (achieve.AchieveLocalizationKey is { } title) yield return title;
        }
        foreach (JobCondition condition in _jobDictionary.Values.Select(j => j.JobCondition).Distinct())
        {
            if (TaskSettings.JobConditionTextKey(condition) is { } job) yield return job.Key;
        }
        IEnumerable<PvPRewardSettings> tiers = _pvpRewardDictionary.Values.Concat(_pvpRewardWeekendDictionary.Values)
            .Concat(_leaguePvpRewardsStorage.Values.SelectMany(day => day.Values));
        foreach (PvPRewardSettings tier in tiers)
        {
            if (tier.Title is { Length: > 0 } title) yield return title;
        }
    }

    /// <summary>Step 7: the achievements; adds the condition of each to <see cref="AchieveConditions"/>.</summary>
    private static void InitializeAchieves()
    {
        _achieveDictionary = new Dictionary<string, TaskSettings>(StringComparer.Ordinal);
        foreach ((string group, QuestCondition condition, string[] names, int[] targets, int[] rewards, string[]? data) in AchievementLines)
        {
            for (int level = 0; level < names.Length; level++)
            {
                AddAchieve(new TaskSettings(names[level], names[0], targets[level], condition, group, level, rewards[level], data?[level] ?? ""));
            }
        }
    }

    /// <summary>Adds an achievement at the next index; one without a condition, or a repeated name, stops the build.</summary>
    private static void AddAchieve(TaskSettings qs)
    {
        if (qs.QuestCondition == QuestCondition.None)
        {
            throw new InvalidOperationException("Empty Achieve: " + qs.Name);
        }
        AchieveConditions.Add(qs.QuestCondition);
        qs.Index = _achieveDictionary.Count;
        _achieveDictionary.Add(qs.Name, qs);
    }

    /// <summary>Step 8: the platform records of the achievements, into <see cref="Achievements"/>.</summary>
    private static void InitializeAchievementsInfo() => FillAchievementsInfo(Achievements, Social.AchievementNetwork);

    /// <summary>The platform rows with an identifier on <paramref name="platform"/>, into <paramref name="into"/>.</summary>
    internal static void FillAchievementsInfo(Dictionary<string, DefaultAchievement> into, SocialNetwork platform)
    {
        foreach ((string name, string gpId, string gcId, string swId, string picture) in AchievementPlatformRows())
        {
            AddAchievementInfo(into, platform, name, gpId, gcId, swId, picture);
        }
    }

    private static void AddAchievementInfo(Dictionary<string, DefaultAchievement> into, SocialNetwork platform,
        string gameAchievementId, string gpId, string gcId, string swId, string fbPic)
    {
        string? id = platform switch
        {
            SocialNetwork.GooglePlay => gpId,
            SocialNetwork.GameCenter => gcId,
            SocialNetwork.Steam => swId,
            _ => null,
        };
        if (!string.IsNullOrEmpty(id))
        {
            AddAchievement(into, gameAchievementId, id, fbPic);
        }
    }

    private static void AddAchievement(Dictionary<string, DefaultAchievement> into, string gameAchievementId, string platformAchievementId, string fbPictureName) =>
        into.Add(gameAchievementId, new DefaultAchievement { id = platformAchievementId, fbPictureName = fbPictureName });

    /// <summary>The achievement's identifier on the platform in force; null when it has no platform record.</summary>
    public static string? GetPlatformAchievementId(string id) => Achievements.TryGetValue(id, out DefaultAchievement? record) ? record.id : null;

    /// <summary>The picture of a post about the achievement; null when it has no platform record.</summary>
    public static string? GetFbPictureName(string achievName) =>
        Achievements.TryGetValue(achievName, out DefaultAchievement? record) ? record.fbPictureName : null;

    /// <summary>Step 9: the quests.</summary>
    private static void InitializeQuests()
    {
        _questDictionary = new Dictionary<string, TaskSettings>(StringComparer.Ordinal);
        BuildQuests();
    }

    /// <summary>Step 10: the jobs; they check their entity names against the entity table.</summary>
    private static void InitializeJobs()
    {
        _jobDictionary = new Dictionary<string, TaskSettings>(StringComparer.Ordinal);
        BuildJobs();
    }

    /// <summary>Step 11: the PvP mission rewards of weekdays and weekends.</summary>
    private static void InitializePvpRewards()
    {
        _pvpRewardDictionary = [];
        _pvpRewardWeekendDictionary = [];
        BuildPvpRewards();
    }

    /// <summary>Step 12: the league PvP rewards per day.</summary>
    private static void InitializeLeaguePvpRewards()
    {
        _leaguePvpRewardsStorage = Enum.GetValues<DayOfWeek>().ToDictionary(day => day, _ => new Dictionary<int, PvPRewardSettings>());
        BuildLeaguePvpRewards();
    }

    private static Dictionary<int, PvPRewardSettings> _pvpRewardDictionary = [];
    private static Dictionary<int, PvPRewardSettings> _pvpRewardWeekendDictionary = [];
    private static Dictionary<DayOfWeek, Dictionary<int, PvPRewardSettings>> _leaguePvpRewardsStorage = [];

    /// <summary>The weekday PvP mission tiers by rank bound.</summary>
    public static IReadOnlyDictionary<int, PvPRewardSettings> PvPRewardDictionary => _pvpRewardDictionary;

    /// <summary>The weekend PvP mission tiers by rank bound.</summary>
    public static IReadOnlyDictionary<int, PvPRewardSettings> PvPRewardWeekendDictionary => _pvpRewardWeekendDictionary;

    /// <summary>The league tiers of each day of the week by rank bound.</summary>
    public static IReadOnlyDictionary<DayOfWeek, Dictionary<int, PvPRewardSettings>> LeaguePvpRewardsStorage => _leaguePvpRewardsStorage;

    private static void AddWeekPvPReward(string iconId, int rating, int rewardCount, string title) =>
        AddPvPReward(iconId, rating, false, rewardCount, null, null, false, title, 0, null, null);

    private static void AddWeekEndPvPReward(string iconId, int rating, int rewardCount, string? cardTypeId, string? secondCardTypeId, bool isShard,
        string title, int rarity, string? lootId, string? evenLootId) =>
        AddPvPReward(iconId, rating, true, rewardCount, cardTypeId, secondCardTypeId, isShard, title, rarity, lootId, evenLootId);

    /// <summary>Adds a PvP tier to the weekday or weekend map; a rank already there is logged and the first tier stays.</summary>
    internal static void AddPvPReward(string iconId, int rank, bool isWeekendReward, int rewardCount, string? cardTypeId, string? secondCardTypeId,
        bool isShard, string title, int rarity, string? lootId, string? evenLootId)
    {
        Dictionary<int, PvPRewardSettings> map = isWeekendReward ? _pvpRewardWeekendDictionary : _pvpRewardDictionary;
        if (map.ContainsKey(rank))
        {
            Log.Error(LogChannels.Profile, "Validate pvp reard error: reward with rating {0} and isWeekene = {1} already exist.", rank, isWeekendReward ? "True" : "False");
            return;
        }
        map[rank] = new PvPRewardSettings(iconId, isWeekendReward, rewardCount, cardTypeId, secondCardTypeId, isShard, title, rarity, lootId, evenLootId);
    }

    private static void AddWeekEndLeaguePvPReward(string iconId, DayOfWeek day, int rating, int rewardCount, string? cardTypeId, string? secondCardTypeId,
        bool isShard, string title, int rarity, string? lootId, string? evenLootId) =>
        AddLeaguePvPReward(iconId, day, rating, true, rewardCount, cardTypeId, secondCardTypeId, isShard, title, rarity, lootId, evenLootId);

    /// <summary>Adds a league tier to its day; a day without a map or a repeated rank is logged and skipped.</summary>
    internal static void AddLeaguePvPReward(string iconId, DayOfWeek day, int rank, bool isWeekendReward, int rewardCount, string? cardTypeId,
        string? secondCardTypeId, bool isShard, string title, int rarity, string? lootId, string? evenLootId)
    {
        if (GetLeagueRewardSettings(day) is not { } tiers)
        {
            Log.Error(LogChannels.Client, "League pvp reward storage for:{0} not set", day);
            return;
        }
        if (tiers.ContainsKey(rank))
        {
            Log.Error(LogChannels.Profile, "Validate league pvp reward error: reward with rating {0} already exist.", rank);
            return;
        }
        tiers[rank] = new PvPRewardSettings(iconId, isWeekendReward, rewardCount, cardTypeId, secondCardTypeId, isShard, title, rarity, lootId, evenLootId);
    }

    /// <summary>The PvP tier stored under exactly <paramref name="rank"/>; null when that bound has none.</summary>
    public static PvPRewardSettings? GetPvPRewardSetting(int rank, bool isWeekendReward) =>
        (isWeekendReward ? _pvpRewardWeekendDictionary : _pvpRewardDictionary).GetValueOrDefault(rank);

    /// <summary>The league tier of the day stored under exactly <paramref name="rank"/>; null when there is none.</summary>
    public static PvPRewardSettings? GetLeaguesPvPRewardSetting(DayOfWeek day, int rank) => GetLeagueRewardSettings(day)?.GetValueOrDefault(rank);

    /// <summary>The league tiers of a day by rank bound; null for a day without tiers.</summary>
    public static Dictionary<int, PvPRewardSettings>? GetPvPLeaguesRewardsSettings(DayOfWeek day) => GetLeagueRewardSettings(day);

    /// <summary>The same as <see cref="GetPvPLeaguesRewardsSettings"/>.</summary>
    public static Dictionary<int, PvPRewardSettings>? GetLeagueRewardSettings(DayOfWeek day) => _leaguePvpRewardsStorage.GetValueOrDefault(day);
}
