namespace Korv.UserInterface;

/// <summary>
/// The picture a task row shows at its left end, chosen by what the task asks for: battles, PvP,
/// hard modes, mines, chests, cards, fusing, zones, friends, levels, kills of a creep kind, towers,
/// magic… Every picture is an "icon:task_&lt;kind&gt;" row of the icon table.
/// </summary>
public static class TaskArt
{
    public const string Prefix = "icon:task_";

    /// <summary>The locked row of the quests or jobs to come, and a PvP rating reward.</summary>
    public const string LockedKey = Prefix + "locked", PvPRewardKey = Prefix + "pvp";

    /// <summary>The icon table key of a quest's or an achievement's condition.</summary>
    public static string KeyOf(QuestCondition condition) => Prefix + condition switch
    {
        QuestCondition.PlayPVP or QuestCondition.WinPVP => "pvp",
        QuestCondition.PlayRPVE or QuestCondition.WinEPVE or QuestCondition.WinSPVE or QuestCondition.WinRPVE or QuestCondition.WinLevel
            or QuestCondition.WinSpecificLevel or QuestCondition.WinEasyPve or QuestCondition.WinNormalPve or QuestCondition.WinHardPve => "battle",
        QuestCondition.WinRaidPVE => "raid",
        QuestCondition.WinDifficulty or QuestCondition.WinHighDifficulty or QuestCondition.WinHardModes or QuestCondition.WinHardModeLevel
            or QuestCondition.WinDifferentHardModes => "hard",
        QuestCondition.WinWithFullHp => "fullhp",
        QuestCondition.WinWithOneHp => "onehp",
        QuestCondition.WinWithoutMagic or QuestCondition.WinWithoutTowers => "challenge",
        QuestCondition.AssignBossOnMine or QuestCondition.GetLumenFromMine or QuestCondition.GetResoucesFromMine or QuestCondition.GetEssenceFromMine
            or QuestCondition.ControlMines => "mines",
        QuestCondition.OpenChest => "chest",
        QuestCondition.OpenCards or QuestCondition.GainCardsBaseRarity or QuestCondition.GainTowerRarity or QuestCondition.GainMagicRarity
            or QuestCondition.GainRuneRarity => "cards",
        QuestCondition.Fuse => "fuse",
        QuestCondition.CompleteJobs => "jobs",
        QuestCondition.CompleteQuests => "quests",
        QuestCondition.PlayWithFriendCard or QuestCondition.InviteFriends => "friends",
        QuestCondition.SendGifts => "gifts",
        QuestCondition.FacebookLogin => "social",
        QuestCondition.LevelUp => "level",
        QuestCondition.UseMagic or QuestCondition.MagicDamage => "magic",
        QuestCondition.BuildTower or QuestCondition.TowerDamage => "tower",
        QuestCondition.UpgradeTower => "upgrade",
        QuestCondition.GainLumen => "lumen",
        QuestCondition.GainSilver => "silver",
        QuestCondition.OpenZone => "zones",
        QuestCondition.OpenAllMap => "map",
        QuestCondition.KillCreeps => "creeps",
        QuestCondition.KillBoss => "boss",
        QuestCondition.KillFly => "fly",
        QuestCondition.KillSwarm => "swarm",
        QuestCondition.KillDamager => "damager",
        QuestCondition.KillUnderground => "underground",
        QuestCondition.KillArmored => "armored",
        QuestCondition.KillSpawner => "spawner",
        QuestCondition.KillTotem => "totem",
        _ => "any",
    };

    /// <summary>The icon table key of a job's condition: what kills the creeps, or the effect they die under.</summary>
    public static string KeyOf(JobCondition condition) => Prefix + condition switch
    {
        JobCondition.KillCreepsByTower => "tower",
        JobCondition.KillCreepsByMagic => "magic",
        JobCondition.KillCreepsUnderTowerDebuff => "towerdebuff",
        JobCondition.KillCreepsUnderMagicDebuff => "magicdebuff",
        JobCondition.KillCreepsUnderTowerBuff => "towerbuff",
        JobCondition.KillCreepsUnderMagicBuff => "magicbuff",
        _ => "any",
    };

    /// <summary>The key of a task by its record: a job by its condition, a quest or an achievement by its own.</summary>
    public static string KeyOf(TaskSettings? settings) => settings switch
    {
        null => Prefix + "any",
        { Type: TaskType.Job } => KeyOf(settings.JobCondition),
        _ => KeyOf(settings.QuestCondition),
    };
}
