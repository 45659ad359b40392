namespace Korv;

/// <summary>One active quest.</summary>
public sealed class QuestProgress
{
    [Zovev.Member(1)] public int Progress;

    /// <summary>Set when the quest is created and at each advance.</summary>
    [Zovev.Member(2)] public DateTime LastProgressTime;
    [Zovev.Member(4)] public bool Completed;

    /// <summary>The quest's record; linked again on loading.</summary>
    public TaskSettings? Settings;

    public QuestProgress()
    {
    }

    public QuestProgress(TaskSettings settings, DateTime startTime)
    {
        Settings = settings;
        LastProgressTime = startTime;
    }
}

/// <summary>One offered job.</summary>
public sealed class JobProgress
{
    [Zovev.Member(1)] public int Progress;
    [Zovev.Member(2)] public EssenceTypes EssenceType;

    /// <summary>Finished but not claimed when the jobs were last refreshed.</summary>
    [Zovev.Member(3)] public bool Outdated;
    [Zovev.Member(4)] public bool Claimed;

    public TaskSettings? Settings;
}

/// <summary>One achievement's progress.</summary>
public sealed class AchieveProgress
{
    [Zovev.Member(1)] public int Progress;
    [Zovev.Member(2)] public bool Completed;

    /// <summary>When the reward was claimed; the minimum value while unclaimed.</summary>
    [Zovev.Member(3)] public DateTime ClaimedTime;
    [Zovev.Member(4)] public bool Shared;

    /// <summary>Ids already counted, for conditions that count each id once.</summary>
    [Zovev.Member(5)] public List<string> ProgressItems = [];

    public TaskSettings? Settings;
}

/// <summary>The player's state of one rating reward entry.</summary>
public sealed class PvPRewardProgress
{
    [Zovev.Member(1)] public int PvPRating;
    [Zovev.Member(2)] public bool Completed;
    [Zovev.Member(3)] public bool Claimed;
    [Zovev.Member(4)] public bool IsWeekendReward;
    [Zovev.Member(5)] public bool Active;

    /// <summary>The place threshold.</summary>
    [Zovev.Member(6)] public int PvPRank;
}

/// <summary>The state of a reward per league reached.</summary>
public sealed class LeaguePvPRewardProgress
{
    [Zovev.Member(1)] public League League;
    [Zovev.Member(2)] public bool Completed;
    [Zovev.Member(3)] public bool Claimed;
}

/// <summary>Quests, jobs, achievements and rating rewards: the task manager's part of the profile record.</summary>
public sealed class PlayerProfileTaskData
{
    [Zovev.Member(1)] public Dictionary<string, QuestProgress> QuestProgressDict = new(StringComparer.Ordinal);
    [Zovev.Member(2)] public Dictionary<string, JobProgress> JobProgressDict = new(StringComparer.Ordinal);

    /// <summary>When quests were last created, or a creation pass found no room.</summary>
    [Zovev.Member(3)] public DateTime TimeSinceLastQuest;
    [Zovev.Member(5)] public int Unused2;
    [Zovev.Member(6)] public int MaxJobEssenceQuality;
    [Zovev.Member(7)] public int Unused1;
    [Zovev.Member(8)] public List<EssenceTypes>? Unused3;

    /// <summary>When the jobs are refreshed next.</summary>
    [Zovev.Member(9)] public DateTime TimeJobRefresh;
    [Zovev.Member(10)] public Dictionary<string, AchieveProgress> AchieveProgressDict = new(StringComparer.Ordinal);
    [Zovev.Member(11)] public List<PvPRewardProgress> PvPRewardProgresses = [];
    [Zovev.Member(12)] public DateTime TimePvPRewardRefresh;
    [Zovev.Member(13)] public int LastPvpRank;
    [Zovev.Member(14)] public Dictionary<League, LeaguePvPRewardProgress> LeaguePvPRewardProgresses = [];
    [Zovev.Member(15)] public League LastPvpLeague;
    [Zovev.Member(16)] public DateTime TimeLeaguePvPRewardRefresh;
    [Zovev.Member(17)] public List<PvPRewardProgress> PvPLeagueRewardProgresses = [];
    [Zovev.Member(18)] public int LastLeaguePvpRank;
    [Zovev.Member(19)] public DateTime TimeZoneEventRewardRefresh;
    [Zovev.Member(20)] public List<PvPRewardProgress> ZoneEventRewardProgresses = [];
    [Zovev.Member(21)] public int LastZoneEventRank;
}
