/*
 * Describes a quest, job or achievement as one record and turns it into a text for the player.
 * Which constructor runs decides the Type, and properties that constructor does not receive keep
 * their defaults. GetLocalizedDescription branches on Type: a job takes its text key and
 * grammatical case from JobConditionTextKey, while quests and achievements take theirs from
 * ConditionTextKey. The chosen key then goes to TextManager with arguments picked by condition.
 * After construction only Index, which the registry sets, and the cached integer behind IntData
 * still change.
 */
using System.Globalization;

namespace Korv;

/// <summary>
/// Each constructor of TaskSettings stores one of these values, and GetLocalizedDescription uses it
/// to choose between the job texts and the quest and achievement texts.
/// </summary>
public enum TaskType
{
    Quest = 0,
    Job = 1,
    Achievment = 2,
}

/// <summary>
/// A new condition also needs an entry in JobConditionTextKey; without one the lookup yields null
/// and the job's description is empty.
/// </summary>
public enum JobCondition
{
    None = 0,
    KillCreepsByTower = 1,
    KillCreepsByMagic = 2,
    KillCreepsUnderTowerDebuff = 3,
    KillCreepsUnderMagicDebuff = 4,
    KillCreepsUnderTowerBuff = 5,
    KillCreepsUnderMagicBuff = 6,
}

/// <summary>The design record of one quest, job or achievement; shared and never changed after the build.</summary>
public sealed class TaskSettings
{
    /// <summary>
    /// Null until IntData is first read. A failed parse is cached as 0 too, so Data is parsed once:
    /// "12" gives 12, while null or "abc" gives 0.
    /// </summary>
    private int? _intData;

    /// <summary>A job.</summary>
    public TaskSettings(string name, int minLevel, int maxLevel, JobCondition condition, string cardId, int maxProgress, int quality)
    {
        Name = name;
        MinPlayerLevel = minLevel;
        MaxPlayerLevel = maxLevel;
        JobCondition = condition;
        // For a job, Data holds the card id, from which JobDescription builds the title's text key
        // by adding "_title".
        Data = cardId;
        MaxProgress = maxProgress;
        Quality = quality;
        // QuestCondition, Group, Chance and Reward are not set for a job and keep their default
        // values.
        Type = TaskType.Job;
    }

    /// <summary>A quest without an upper level.</summary>
    public TaskSettings(string name, int minLevel, int maxProgress, int chance, QuestCondition condition)
        : this(name, minLevel, 0, maxProgress, chance, condition)
    {
    }

    /// <summary>A quest with a level window.</summary>
    public TaskSettings(string name, int minLevel, int maxLevel, int maxProgress, int chance, QuestCondition condition)
    {
        Name = name;
        MinPlayerLevel = minLevel;
        // The constructor without an upper level passes 0 here, so code that checks the level
        // window has to read 0 as no upper bound, not as a maximum of level 0.
        MaxPlayerLevel = maxLevel;
        MaxProgress = maxProgress;
        // Level bounds, progress and chance are all plain integers in a row, so the compiler does
        // not notice two swapped arguments at the call.
        Chance = chance;
        QuestCondition = condition;
        // A quest receives no Data, so it stays null and IntData reads 0.
        Type = TaskType.Quest;
    }

    /// <summary>An achievement.</summary>
    public TaskSettings(string name, string localizationKey, int maxProgress, QuestCondition condition, string group, int quality, int reward, string? data)
    {
        Name = name;
        // Kept apart from the condition text: GetLocalizedDescription builds its key from
        // QuestCondition and does not read this one.
        AchieveLocalizationKey = localizationKey;
        MaxProgress = maxProgress;
        QuestCondition = condition;
        Group = group;
        Quality = quality;
        Reward = reward;
        Data = data;
        // An achievement gets no level window or chance; MinPlayerLevel, MaxPlayerLevel and Chance
        // stay 0.
        Type = TaskType.Achievment;
    }

    public string Name { get; }
    public string? AchieveLocalizationKey { get; }
    /// <summary>
    /// Meaningful for quests and achievements; a job leaves it at the enum's zero value, so check
    /// Type before relying on it.
    /// </summary>
    public QuestCondition QuestCondition { get; }
    /// <summary>
    /// Set for jobs; quests and achievements keep None.
    /// </summary>
    public JobCondition JobCondition { get; }
    public int MaxProgress { get; }
    public int MinPlayerLevel { get; }
    public int MaxPlayerLevel { get; }
    public int Chance { get; }
    public TaskType Type { get; }
    public int Quality { get; }
    /// <summary>An achievement's position in its table; the registry sets it when it adds the record.</summary>
    public int Index { get; internal set; }
    public string? Group { get; }
    public int Reward { get; }
    /// <summary>
    /// Its meaning follows the type and condition: a job's card id, the digit that selects a
    /// GainCardsBaseRarity text, the stem of a "_title" key, or a value passed to the text as it
    /// is.
    /// </summary>
    public string? Data { get; }

    /// <summary><see cref="Data"/> as a decimal integer; 0 when it is no number.</summary>
    public int IntData => _intData ??= int.TryParse(Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
    /// <summary>The text key of a quest's or an achievement's condition; null for a condition no text describes.</summary>
    public static string? ConditionTextKey(QuestCondition condition, string? data) => condition switch
    {
        QuestCondition.PlayPVP => "quest_condition_play_pvp",
        QuestCondition.PlayRPVE => "quest_condition_play_rpve",
        QuestCondition.WinEPVE => "quest_condition_win_epve",
        QuestCondition.AssignBossOnMine => "quest_condition_assign_boss",
        QuestCondition.GetLumenFromMine => "quest_condition_collect_lumen",
        QuestCondition.OpenChest => "quest_condition_open_chest",
        QuestCondition.Fuse => "quest_condition_fuse",
        QuestCondition.CompleteJobs => "quest_condition_complete_jobs",
        QuestCondition.OpenCards => "quest_condition_buy_cards",
        QuestCondition.WinRaidPVE => "quest_condition_win_raid",
        QuestCondition.WinRPVE => "quest_condition_win_rpve",
        QuestCondition.GetEssenceFromMine => "quest_condition_collect_essence",
        QuestCondition.WinLevel => "quest_condition_win_level",
        QuestCondition.WinPVP => "quest_condition_win_pvp",
        QuestCondition.LevelUp => "quest_condition_levelup",
        QuestCondition.UseMagic => "quest_condition_usemagic",
        QuestCondition.BuildTower => "quest_condition_buildtower",
        QuestCondition.UpgradeTower => "quest_condition_upgradetower",
        QuestCondition.GainLumen => "quest_condition_gainlumen",
        QuestCondition.GainSilver => "quest_condition_gainsilver",
        // The key's first letter after the second underscore is the Cyrillic es (U+0441), as the text files have it.
        QuestCondition.CompleteQuests => "quest_condition_\u0441ompletequests",
        QuestCondition.TowerDamage => "quest_condition_towerdamage",
        QuestCondition.MagicDamage => "quest_condition_magicdamage",
        QuestCondition.KillBoss => "quest_condition_killboss",
        QuestCondition.KillFly => "quest_condition_killfly",
        QuestCondition.KillSwarm => "quest_condition_killswarm",
        QuestCondition.KillDamager => "quest_condition_killdamager",
        QuestCondition.KillUnderground => "quest_condition_killunderground",
        QuestCondition.KillArmored => "quest_condition_killarmored",
        QuestCondition.KillSpawner => "quest_condition_killspawner",
        QuestCondition.KillTotem => "quest_condition_killtotem",
        QuestCondition.OpenZone => "quest_condition_openzone",
        QuestCondition.OpenAllMap => "quest_condition_openallmap",
        QuestCondition.WinWithFullHp => "quest_condition_winwithfullhp",
        QuestCondition.ControlMines => "quest_condition_controlmines",
        QuestCondition.WinWithoutMagic => "quest_condition_winwithoutmagic",
        QuestCondition.WinWithOneHp => "quest_condition_winwithonehp",
        QuestCondition.WinWithoutTowers => "quest_condition_winwithouttowers",
        QuestCondition.InviteFriends => "quest_condition_invite",
        QuestCondition.WinEasyPve => "quest_condition_win_easy_pve",
        QuestCondition.WinNormalPve => "quest_condition_win_normal_pve",
        QuestCondition.WinHardPve => "quest_condition_win_hard_pve",
        QuestCondition.GainCardsBaseRarity => data is "1" or "2" or "3" or "4" ? "quest_condition_gaincardsbaserarity" + data : "quest_condition_gaincardsbaserarity5",
        QuestCondition.KillCreeps => "quest_condition_kill_creeps",
        QuestCondition.WinSpecificLevel => "quest_condition_win_specific_level",
        QuestCondition.GainTowerRarity => "quest_condition_gaintowerrarity",
        QuestCondition.GainMagicRarity => "quest_condition_gainmagicrarity",
        QuestCondition.GainRuneRarity => "quest_condition_gainrunerarity",
        QuestCondition.WinDifficulty => "quest_condition_windifficulty",
        QuestCondition.WinHardModeLevel => "quest_condition_winhardmodelevel",
        QuestCondition.WinHighDifficulty => "quest_condition_winhighdifficulty",
        QuestCondition.WinHardModes => "quest_condition_winhardmodes",
        QuestCondition.WinDifferentHardModes => "quest_condition_windifferenthardmodes",
        QuestCondition.FacebookLogin => "quest_condition_fblogin",
        _ => null,
    };

    /// <summary>The text key of a job's condition and the grammatical case its card title takes; null for none.</summary>
    public static (string Key, string Case)? JobConditionTextKey(JobCondition condition) => condition switch
    {
        JobCondition.KillCreepsByTower => ("job_condition_kill_creeps_by_tower", "_instrumental"),
        JobCondition.KillCreepsByMagic => ("job_condition_kill_creeps_by_magic", "_instrumental"),
        JobCondition.KillCreepsUnderTowerDebuff => ("job_condition_kill_creeps_under_tower_effect", "_genitive"),
        JobCondition.KillCreepsUnderMagicDebuff => ("job_condition_kill_creeps_under_magic_effect", "_genitive"),
        JobCondition.KillCreepsUnderTowerBuff => ("job_condition_kill_creeps_under_tower_buff", "_genitive"),
        JobCondition.KillCreepsUnderMagicBuff => ("job_condition_kill_creeps_under_magic_buff", "_genitive"),
        _ => null,
    };

    /// <summary>
    /// The task's description in the current language; <paramref name="sufix"/> follows the text key
    /// of a quest or an achievement (a shared achievement's text takes "_past").
    /// </summary>
    public string GetLocalizedDescription(string? sufix = null)
    {
        // Jobs leave first because their texts come from a different key table; the suffix has no
        // effect on them.
        if (Type == TaskType.Job)
        {
            return JobDescription();
        }
        // The constructors store just the three known types, so this matters once TaskType gains a
        // member that has no text handling here.
        if (Type is not (TaskType.Quest or TaskType.Achievment))
        {
            return "";
        }
        // A condition without a text key yields a fixed English message that does not pass through
        // TextManager.
        if (ConditionTextKey(QuestCondition, Data) is not { } key)
        {
            return Type == TaskType.Achievment ? "Wrong achievment" : "Wrong quest";
        }
        // The suffix goes after the complete key, including a rarity digit: Data "3" with "_past"
        // gives "quest_condition_gaincardsbaserarity3_past".
        key += sufix ?? "";
        // The arguments must match the placeholders of each text in number and order. With
        // MaxProgress 50 and Data "x", KillCreeps passes 50 and "x_title", GainTowerRarity passes
        // "x" alone, WinHardModes passes 50 and "x", and conditions not listed pass 50 alone.
        return QuestCondition switch
        {
            QuestCondition.KillCreeps or QuestCondition.WinSpecificLevel => TextManager.ParseAndFormat(key, MaxProgress, Data + "_title"),
            QuestCondition.GainTowerRarity or QuestCondition.GainMagicRarity or QuestCondition.GainRuneRarity or QuestCondition.WinDifficulty
                or QuestCondition.WinHardModeLevel or QuestCondition.WinHighDifficulty => TextManager.ParseAndFormat(key, Data),
            QuestCondition.WinHardModes or QuestCondition.WinDifferentHardModes => TextManager.ParseAndFormat(key, MaxProgress, Data),
            QuestCondition.FacebookLogin => TextManager.ParseAndFormat(key),
            _ => TextManager.ParseAndFormat(key, MaxProgress),
        };
    }

    private string JobDescription()
    {
        // The pattern fails when the lookup returns null, as it does for None; otherwise it
        // unpacks the text key and the case ending.
        if (JobConditionTextKey(JobCondition) is not ({ } key, { } grammaticalCase))
        {
            return "";
        }
        string title = Data + "_title";
        // The inflected title is used when TextManager has it, otherwise the plain one stays. Card
        // id "x" with KillCreepsByTower tries "x_title_instrumental" and falls back to "x_title".
        if (TextManager.IsText(title + grammaticalCase))
        {
            title += grammaticalCase;
        }
        // In this language the title comes before the count, except for KillCreepsByMagic, which
        // keeps the usual count-first order. The language name is compared exactly, so its
        // spelling has to match the value TextManager reports.
        return TextManager.Language == "ChineeseSimplified" && JobCondition != JobCondition.KillCreepsByMagic
            ? TextManager.ParseAndFormat(key, title, MaxProgress)
            : TextManager.ParseAndFormat(key, MaxProgress, title);
    }
}
