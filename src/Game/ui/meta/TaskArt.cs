using System.Collections.Frozen;

namespace Korv.UserInterface;

/// <summary>
/// The picture a task row shows at its left end, chosen by what the task asks for: battles, PvP,
/// hard modes, mines, chests, cards, fusing, zones, friends, levels, kills of a creep kind, towers,
/// magic… Each is an icon table key: the row of the thing itself where the table has one (the
/// mines' button, experience, Lumen, the boss badge…), else an "icon:task_&lt;kind&gt;" row of its own.
/// </summary>
public static class TaskArt
{
    public const string Prefix = "icon:task_";

    /// <summary>A task no kind is known for, the locked row of the quests or jobs to come, and a PvP rating reward.</summary>
    public const string AnyKey = Prefix + "any", LockedKey = "badge:locked", PvPRewardKey = "icon:pvp_rating";

    /// <summary>The icon table key of a quest's or an achievement's condition.</summary>
    public static string KeyOf(QuestCondition condition) => QuestKeys.GetValueOrDefault(condition, AnyKey);

    /// <summary>The icon table key of a job's condition: what kills the creeps, or the effect they die under.</summary>
    public static string KeyOf(JobCondition condition) => JobKeys.GetValueOrDefault(condition, AnyKey);

    // A row of the table shows the thing itself where the icon table has a row for it, else the
    // task's own kind ("icon:task_<kind>"); a condition no row names shows the generic picture.
    private static (string Key, QuestCondition[] Conditions) Shows(string key, params QuestCondition[] conditions) => (key, conditions);

    private static (string Key, QuestCondition[] Conditions) Kind(string kind, params QuestCondition[] conditions) => (Prefix + kind, conditions);

    private static readonly FrozenDictionary<QuestCondition, string> QuestKeys = new (string Key, QuestCondition[] Conditions)[]
    {
        Shows(PvPRewardKey, QuestCondition.PlayPVP, QuestCondition.WinPVP),
        Shows("marker:story", QuestCondition.PlayRPVE, QuestCondition.WinEPVE, QuestCondition.WinSPVE, QuestCondition.WinRPVE, QuestCondition.WinLevel,
            QuestCondition.WinSpecificLevel, QuestCondition.WinEasyPve, QuestCondition.WinNormalPve, QuestCondition.WinHardPve),
        Shows("marker:raid", QuestCondition.WinRaidPVE),
        Kind("hard", QuestCondition.WinDifficulty, QuestCondition.WinHighDifficulty, QuestCondition.WinHardModes, QuestCondition.WinHardModeLevel,
            QuestCondition.WinDifferentHardModes),
        Shows("hud:lives", QuestCondition.WinWithFullHp),
        Kind("onehp", QuestCondition.WinWithOneHp),
        Kind("challenge", QuestCondition.WinWithoutMagic, QuestCondition.WinWithoutTowers),
        Shows("hud:mines", QuestCondition.AssignBossOnMine, QuestCondition.GetLumenFromMine, QuestCondition.GetResoucesFromMine, QuestCondition.GetEssenceFromMine,
            QuestCondition.ControlMines),
        Shows("badge:loot", QuestCondition.OpenChest),
        Kind("cards", QuestCondition.OpenCards, QuestCondition.GainCardsBaseRarity, QuestCondition.GainTowerRarity, QuestCondition.GainMagicRarity,
            QuestCondition.GainRuneRarity),
        Kind("fuse", QuestCondition.Fuse),
        Kind("jobs", QuestCondition.CompleteJobs),
        Shows("hud:tasks", QuestCondition.CompleteQuests),
        Shows("marker:friend", QuestCondition.PlayWithFriendCard, QuestCondition.InviteFriends),
        Shows("icon:premium_offer", QuestCondition.SendGifts),
        Kind("social", QuestCondition.FacebookLogin),
        Shows("currency:exp", QuestCondition.LevelUp),
        Kind("magic", QuestCondition.UseMagic, QuestCondition.MagicDamage),
        Kind("tower", QuestCondition.BuildTower, QuestCondition.TowerDamage),
        Kind("upgrade", QuestCondition.UpgradeTower),
        Shows("currency:lumen", QuestCondition.GainLumen, QuestCondition.GainSilver),
        Shows("icon:event_area", QuestCondition.OpenZone),
        Shows("icon:help_map", QuestCondition.OpenAllMap),
        Kind("creeps", QuestCondition.KillCreeps),
        Shows("badge:boss", QuestCondition.KillBoss),
        // The creep kinds each show their own.
        Kind("fly", QuestCondition.KillFly),
        Kind("swarm", QuestCondition.KillSwarm),
        Kind("damager", QuestCondition.KillDamager),
        Kind("underground", QuestCondition.KillUnderground),
        Kind("armored", QuestCondition.KillArmored),
        Kind("spawner", QuestCondition.KillSpawner),
        Kind("totem", QuestCondition.KillTotem),
    }.SelectMany(static row => row.Conditions.Select(condition => (condition, row.Key))).ToFrozenDictionary(static p => p.condition, static p => p.Key);

    // A job shows what kills its creeps, or the effect they die under.
    private static readonly FrozenDictionary<JobCondition, string> JobKeys = new (JobCondition Condition, string Kind)[]
    {
        (JobCondition.KillCreepsByTower, "tower"),
        (JobCondition.KillCreepsByMagic, "magic"),
        (JobCondition.KillCreepsUnderTowerDebuff, "towerdebuff"),
        (JobCondition.KillCreepsUnderMagicDebuff, "magicdebuff"),
        (JobCondition.KillCreepsUnderTowerBuff, "towerbuff"),
        (JobCondition.KillCreepsUnderMagicBuff, "magicbuff"),
    }.ToFrozenDictionary(static row => row.Condition, static row => Prefix + row.Kind);

    // An achievement line shows its condition's picture unless another line shares that picture:
    // then the line shows one of its own (the collectors the kind of card they collect, the finds
    // their rarity, the damage lines what deals it…), so no two lines of the tab look alike.
    private static readonly FrozenDictionary<string, string> AchievementKeys = new (string Group, string Key)[]
    {
        ("GainTowerRarity", Prefix + "towercards"),
        ("GainMagicRarity", Prefix + "spellcards"),
        ("GainRuneRarity", "little:rune"),
        ("GainCardsBaseRarity3", Prefix + "rare"),
        ("GainCardsBaseRarity4", Prefix + "epic"),
        ("GainCardsBaseRarity5", Prefix + "legendary"),
        ("WinHighDifficulty", Prefix + "highdifficulty"),
        ("WinHardModes", Prefix + "hardmodes"),
        ("WinHardModeLevel", Prefix + "hardmodelevel"),
        ("WinEPVE", "marker:endless"),
        ("TowerDamage", Prefix + "towerdamage"),
        ("MagicDamage", Prefix + "magicdamage"),
        ("GainSilver", "icon:gold_bag"),
    }.ToFrozenDictionary(static row => row.Group, static row => row.Key, StringComparer.Ordinal);

    /// <summary>The key of a task by its record: a job by its condition, an achievement by its line, else by its condition.</summary>
    public static string KeyOf(TaskSettings? settings) => settings switch
    {
        null => AnyKey,
        { Type: TaskType.Job } => KeyOf(settings.JobCondition),
        { Type: TaskType.Achievment, Group: { } group } when AchievementKeys.TryGetValue(group, out string? key) => key,
        _ => KeyOf(settings.QuestCondition),
    };
}
