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
    public static string KeyOf(QuestCondition condition) => condition switch
    {
        QuestCondition.PlayPVP or QuestCondition.WinPVP => PvPRewardKey,
        QuestCondition.PlayRPVE or QuestCondition.WinEPVE or QuestCondition.WinSPVE or QuestCondition.WinRPVE or QuestCondition.WinLevel
            or QuestCondition.WinSpecificLevel or QuestCondition.WinEasyPve or QuestCondition.WinNormalPve or QuestCondition.WinHardPve => "marker:story",
        QuestCondition.WinRaidPVE => "marker:raid",
        QuestCondition.WinDifficulty or QuestCondition.WinHighDifficulty or QuestCondition.WinHardModes or QuestCondition.WinHardModeLevel
            or QuestCondition.WinDifferentHardModes => Prefix + "hard",
        QuestCondition.WinWithFullHp => "hud:lives",
        QuestCondition.WinWithOneHp => Prefix + "onehp",
        QuestCondition.WinWithoutMagic or QuestCondition.WinWithoutTowers => Prefix + "challenge",
        QuestCondition.AssignBossOnMine or QuestCondition.GetLumenFromMine or QuestCondition.GetResoucesFromMine or QuestCondition.GetEssenceFromMine
            or QuestCondition.ControlMines => "hud:mines",
        QuestCondition.OpenChest => "badge:loot",
        QuestCondition.OpenCards or QuestCondition.GainCardsBaseRarity or QuestCondition.GainTowerRarity or QuestCondition.GainMagicRarity
            or QuestCondition.GainRuneRarity => Prefix + "cards",
        QuestCondition.Fuse => Prefix + "fuse",
        QuestCondition.CompleteJobs => Prefix + "jobs",
        QuestCondition.CompleteQuests => "hud:tasks",
        QuestCondition.PlayWithFriendCard or QuestCondition.InviteFriends => "marker:friend",
        QuestCondition.SendGifts => "icon:premium_offer",
        QuestCondition.FacebookLogin => Prefix + "social",
        QuestCondition.LevelUp => "currency:exp",
        QuestCondition.UseMagic or QuestCondition.MagicDamage => Prefix + "magic",
        QuestCondition.BuildTower or QuestCondition.TowerDamage => Prefix + "tower",
        QuestCondition.UpgradeTower => Prefix + "upgrade",
        QuestCondition.GainLumen or QuestCondition.GainSilver => "currency:lumen",
        QuestCondition.OpenZone => "icon:event_area",
        QuestCondition.OpenAllMap => "icon:help_map",
        QuestCondition.KillCreeps => Prefix + "creeps",
        QuestCondition.KillBoss => "badge:boss",
        QuestCondition.KillFly => Prefix + "fly",
        QuestCondition.KillSwarm => Prefix + "swarm",
        QuestCondition.KillDamager => Prefix + "damager",
        QuestCondition.KillUnderground => Prefix + "underground",
        QuestCondition.KillArmored => Prefix + "armored",
        QuestCondition.KillSpawner => Prefix + "spawner",
        QuestCondition.KillTotem => Prefix + "totem",
        _ => AnyKey,
    };

    /// <summary>The icon table key of a job's condition: what kills the creeps, or the effect they die under.</summary>
    public static string KeyOf(JobCondition condition) => condition switch
    {
        JobCondition.KillCreepsByTower => Prefix + "tower",
        JobCondition.KillCreepsByMagic => Prefix + "magic",
        JobCondition.KillCreepsUnderTowerDebuff => Prefix + "towerdebuff",
        JobCondition.KillCreepsUnderMagicDebuff => Prefix + "magicdebuff",
        JobCondition.KillCreepsUnderTowerBuff => Prefix + "towerbuff",
        JobCondition.KillCreepsUnderMagicBuff => Prefix + "magicbuff",
        _ => AnyKey,
    };

    /// <summary>The key of a task by its record: a job by its condition, a quest or an achievement by its own.</summary>
    public static string KeyOf(TaskSettings? settings) => settings switch
    {
        null => AnyKey,
        { Type: TaskType.Job } => KeyOf(settings.JobCondition),
        _ => KeyOf(settings.QuestCondition),
    };
}
