namespace Korv;

/// <summary>
/// The registry's own task, reward and hint tables: achievements and their platform records,
/// quests, jobs, PvP and league rewards; the tutorial hints' rows are in data/tables. The quests
/// and jobs are built (SettingsStorage.TaskTables.cs); the achievement and reward steps run in
/// their place in the build and hold no rows (each says so through <c>TableNotBuilt</c>).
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

    /// <summary>Step 7: the achievements; adds the condition of each to <see cref="AchieveConditions"/>.</summary>
    private static void InitializeAchieves()
    {
        _achieveDictionary = new Dictionary<string, TaskSettings>(StringComparer.Ordinal);
        TableNotBuilt("the achievements");
    }

    /// <summary>Step 8: the platform records of the achievements, into <see cref="Achievements"/>.</summary>
    private static void InitializeAchievementsInfo()
    {
        TableNotBuilt("the platform achievement records");
    }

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
        TableNotBuilt("the PvP mission rewards");
    }

    /// <summary>Step 12: the league PvP rewards per day.</summary>
    private static void InitializeLeaguePvpRewards()
    {
        TableNotBuilt("the league PvP rewards");
    }
}
