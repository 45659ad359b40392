/*
 * Holds the quest and job rows and turns them into entries of the registry's quest and job
 * dictionaries. InitializeQuests and InitializeJobs, in the same class, first assign empty
 * dictionaries and then call BuildQuests and BuildJobs, which pass their rows one at a time to
 * AddQuest and AddJob. A quest row gives one entry, while a job row gives one per number in its
 * target array. Jobs are checked against _entitySettings, so that table must be filled before they
 * are built. A row that fails its check is logged and left out, but a repeated name throws and
 * ends the build.
 */
using OstrelLog;

namespace Korv;

// The quest and job tables of the registry.
public static partial class SettingsStorage
{
    /// <summary>
    /// The position in the array is the job's quality and the value is its target, so a tower row
    /// gives 50 at quality 0, 100 at 1 and 150 at 2. The rows hold references to this one array, so
    /// changing an element changes the target for all rows that use it. Static initializers run in
    /// textual order within a file: the target arrays have to stay above JobTable, or its rows
    /// would capture null and AddJob would fail on maxProgress.Length.
    /// </summary>
    private static readonly int[] TowerTargets = [50, 100, 150];
    /// <summary>
    /// Used by the magic rows that count kills by the magic or under its debuff, except
    /// target_magic. The rows with KillCreepsUnderMagicBuff take TowerTargets instead, so a change
    /// here does not reach deadliness_magic or shield_magic, for example.
    /// </summary>
    private static readonly int[] MagicTargets = [25, 50, 75];
    /// <summary>
    /// Only target_magic uses these, giving target_magic_0, target_magic_1 and target_magic_2 the
    /// targets 3, 5 and 10.
    /// </summary>
    private static readonly int[] TargetMagicTargets = [3, 5, 10];

    /// <summary>The jobs' entities in table order: the lowest and highest level (−1: none), the condition and the targets by quality.</summary>
    private static readonly (string Entity, int MinLevel, int MaxLevel, JobCondition Condition, int[] Targets)[] JobTable =
    [
        ("l_shoot_tower", 1, 25, JobCondition.KillCreepsByTower, TowerTargets),
        ("l_air_tower", 1, 45, JobCondition.KillCreepsByTower, TowerTargets),
        ("tooth_tower", 1, 25, JobCondition.KillCreepsByTower, TowerTargets),
        ("collapsible_tower", 1, 25, JobCondition.KillCreepsByTower, TowerTargets),
        ("l_poison_tower", 1, 25, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("l_frost_tower", 1, 25, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("assault_tower", 1, 45, JobCondition.KillCreepsByTower, TowerTargets),
        ("shoot_tower", 1, 45, JobCondition.KillCreepsByTower, TowerTargets),
        ("flare_tower", 1, 65, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("clean_tower", 1, 65, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("sanken_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("epic_sanken_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("stun_tower", 1, 45, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("knb_tower", 1, 45, JobCondition.KillCreepsByTower, TowerTargets),
        ("poison_tower", 1, 45, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("air_poison_tower", 1, 65, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("mermaid_tower", 1, 45, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("unbreakable_idol_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("flame_thorn_tower", 1, 45, JobCondition.KillCreepsByTower, TowerTargets),
        ("zone_shoot_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("legend_zone_shoot_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("dragon_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("curse_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("super_curse_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("t_shoot_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("sniper_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("legend_sniper_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("machinegun_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("ice_tower", 1, 65, JobCondition.KillCreepsByTower, TowerTargets),
        ("frost_tower", 1, 65, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("super_frost_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("super_l_poison_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("super_knb_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("cone_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("burst_fire_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("air_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("xray_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("trample_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("detonator_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("mortar_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("mythic_mortar_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("mythic2_mortar_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("meteor_machine_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("super_machinegun_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("thistle_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("minigun_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("bossgun_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("laser_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("mythic_sanken_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("mythic_stun_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("electric_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("snow_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("ray_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("chain_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("volcano_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("horrifying_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("radiation_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("buff_tower", 1, -1, JobCondition.KillCreepsUnderTowerBuff, TowerTargets),
        ("witcher_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("zap_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("zap_totem_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("aoe_stun_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("shiny_crest_tower", 1, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("ufo_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("mythic_ufo_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("fly_shoot_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("fly_electric_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("fly_eye_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("fly_trample_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("tornado_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("sphere_tower", 1, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("spider_nest_tower", 70, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("ghost_tower", 70, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("pumpkin_tower", 70, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("banshee_tower", 70, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("fly_bat_tower", 70, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("aim_tower", 70, -1, JobCondition.KillCreepsUnderTowerBuff, TowerTargets),
        ("order_tower", 70, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("chaos_tower", 70, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("snowball_tower", 70, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("pine_tree_tower", 70, -1, JobCondition.KillCreepsUnderTowerDebuff, TowerTargets),
        ("queen_tower", 70, -1, JobCondition.KillCreepsByTower, TowerTargets),
        ("chance_tower", 70, -1, JobCondition.KillCreepsUnderTowerBuff, TowerTargets),
        ("mine_trap_magic", 1, 25, JobCondition.KillCreepsByMagic, MagicTargets),
        ("poison_magic", 1, 25, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("lightning_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("wind_magic", 1, 65, JobCondition.KillCreepsByMagic, MagicTargets),
        ("lumen_bomb_magic", 1, 45, JobCondition.KillCreepsByMagic, MagicTargets),
        ("fireball_magic", 1, 45, JobCondition.KillCreepsByMagic, MagicTargets),
        ("frost_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("deadliness_magic", 1, -1, JobCondition.KillCreepsUnderMagicBuff, TowerTargets),
        ("legend_deadliness_magic", 1, -1, JobCondition.KillCreepsUnderMagicBuff, TowerTargets),
        ("mythic_deadliness_magic", 1, -1, JobCondition.KillCreepsUnderMagicBuff, TowerTargets),
        ("lumen_explosion_magic", 1, 65, JobCondition.KillCreepsByMagic, MagicTargets),
        ("magma_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("target_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, TargetMagicTargets),
        ("shield_magic", 1, 65, JobCondition.KillCreepsUnderMagicBuff, TowerTargets),
        ("thunderball_magic", 1, -1, JobCondition.KillCreepsByMagic, MagicTargets),
        ("tornado_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("storm_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("flare_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("timestop_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("witch_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("firerain_magic", 1, -1, JobCondition.KillCreepsByMagic, MagicTargets),
        ("meteor_magic", 1, -1, JobCondition.KillCreepsByMagic, MagicTargets),
        ("curse_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("spoilage_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
        ("vision_magic", 1, -1, JobCondition.KillCreepsUnderMagicBuff, TowerTargets),
        ("gold_dust_barrier_magic", 1, 65, JobCondition.KillCreepsUnderMagicBuff, TowerTargets),
        ("swamp_magic", 1, -1, JobCondition.KillCreepsByMagic, MagicTargets),
        ("judgment_magic", 1, -1, JobCondition.KillCreepsUnderMagicDebuff, MagicTargets),
    ];

    /// <summary>The quests' names, which are also the text keys of their titles.</summary>
    [TextKeySource]
    private static IEnumerable<string> QuestTitleKeys() => _questDictionary.Keys.Where(k => k.StartsWith("quest_", StringComparison.Ordinal));

    /// <summary>
    /// Expects the fresh dictionary that InitializeQuests has just assigned; a second run on a
    /// filled one would throw at the first row. The name in a row is at once the dictionary key and
    /// the text key of the title, so renaming a quest means renaming its text and any lookup by
    /// that name. It also has to begin with "quest_", because QuestTitleKeys and TaskTextKeys pass
    /// over other names without a message.
    /// </summary>
    private static void BuildQuests()
    {
        // This row and the next use a constructor with four integers before the condition, the
        // remaining rows one with three. Both forms compile, so dropping a number here by accident
        // would raise no error but select the other constructor and give the remaining numbers its
        // meaning.
        AddQuest(new TaskSettings("quest_collect_lumen_title", 3, 45, 6, 1, QuestCondition.GetLumenFromMine));
        AddQuest(new TaskSettings("quest_collect_essence_title", 12, 45, 6, 1, QuestCondition.GetEssenceFromMine));
        // The title comes from the name, but TaskTextKeys asks for the description by the quest's
        // condition and data. Changing only the condition of a row therefore switches the
        // description while the old title stays.
        AddQuest(new TaskSettings("quest_open_chest_title", 2, 5, 1, QuestCondition.OpenChest));
        AddQuest(new TaskSettings("quest_fuse_title", 5, 10, 1, QuestCondition.Fuse));
        AddQuest(new TaskSettings("quest_byu_cards_title", 7, 15, 1, QuestCondition.OpenCards));
        AddQuest(new TaskSettings("quest_win_any_title", 1, 5, 1, QuestCondition.WinLevel));
        AddQuest(new TaskSettings("quest_play_pvp_title", 5, 1, 1, QuestCondition.PlayPVP));
        AddQuest(new TaskSettings("quest_win_raidpve_title", 1, 3, 1, QuestCondition.WinRaidPVE));
        AddQuest(new TaskSettings("quest_win_rpve_title", 1, 3, 1, QuestCondition.WinRPVE));
        AddQuest(new TaskSettings("quest_win_epve_title", 8, 3, 1, QuestCondition.WinEPVE));
        AddQuest(new TaskSettings("quest_win_easy_pve_title", 5, 3, 1, QuestCondition.WinEasyPve));
        AddQuest(new TaskSettings("quest_win_normal_pve_title", 5, 3, 1, QuestCondition.WinNormalPve));
        AddQuest(new TaskSettings("quest_win_hard_pve_title", 30, 1, 1, QuestCondition.WinHardPve));
        AddQuest(new TaskSettings("quest_windifferenthardmodes_title", 2, 3, 1, QuestCondition.WinDifferentHardModes));
        AddQuest(new TaskSettings("quest_complete_jobs_title", 12, 3, 1, QuestCondition.CompleteJobs));
        AddQuest(new TaskSettings("quest_play_rpve_title", 999, 3, 1, QuestCondition.PlayRPVE));
        AddQuest(new TaskSettings("quest_assign_boss_title", 999, 3, 1, QuestCondition.AssignBossOnMine));
    }

    /// <summary>Adds a quest under its name; a quest without a condition is refused with an error line.</summary>
    private static void AddQuest(TaskSettings quest)
    {
        // Checked before the insert, so a refused quest leaves no entry behind and the rows after
        // it are still added. AddAchieve is stricter and throws in the same case.
        if (quest.QuestCondition == QuestCondition.None)
        {
            Log.Error(LogChannels.Profile, "Empty quest: " + quest.Name);
            return;
        }
        // Add, unlike the indexer, throws on a name already present, so a copied row with its old
        // name stops the build instead of replacing the earlier quest. The "!" only quiets the
        // compiler; a null name would throw here too.
        _questDictionary.Add(quest.Name!, quest);
    }

    /// <summary>
    /// Needs the entity table loaded and the empty dictionary from InitializeJobs. Running it again
    /// without that reset would throw on the first job name already stored.
    /// </summary>
    private static void BuildJobs()
    {
        // The level bounds are handed on as they stand, including the −1 of rows such as
        // curse_tower; nothing here compares the lowest level with the highest.
        foreach ((string entity, int min, int max, JobCondition condition, int[] targets) in JobTable)
            AddJob(entity, min, max, condition, targets);
    }

    /// <summary>One job per target, named by the entity and the quality; an entity the entity table lacks is logged and skipped.</summary>
    private static void AddJob(string entityName, int minPlayerLevel, int maxPlayerLevel, JobCondition jobCondition, int[] maxProgress)
    {
        // A missing entity table counts as lacking the entity. If jobs were built too early, there
        // would be no exception: each row would log an error and the job dictionary would stay
        // empty.
        if (_entitySettings is null || !_entitySettings.ContainsKey(entityName))
        {
            Log.Error(LogChannels.Profile, "Validate job error: invalid entity name: {0}", entityName);
            // Drops all qualities of this entity at once; BuildJobs then goes on with the next
            // row.
            return;
        }
        // The array's length decides how many jobs are made. A fourth number in TowerTargets would
        // add a job of quality 3 to all rows sharing it, and an empty array would add none and log
        // nothing.
        for (int q = 0; q < maxProgress.Length; q++)
        {
            // The name is unique only while an entity has a single row in JobTable; a second row
            // would repeat the "_0" name and make Add throw. The invariant culture keeps the key
            // independent of the device's language settings.
            string name = entityName + "_" + q.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // For target_magic at q = 2 this stores "target_magic_2" with levels 1 and −1, target
            // 10 and quality 2. GetJobSettingsForCardId does not use the key: it scans the values
            // for matching Data and Quality, so the entity name and q must be passed on as well as
            // being part of the name.
            _jobDictionary.Add(name, new TaskSettings(name, minPlayerLevel, maxPlayerLevel, jobCondition, entityName, maxProgress[q], q));
        }
    }

    /// <summary>The first job of that card and quality, or null.</summary>
    public static TaskSettings? GetJobSettingsForCardId(string? cardId, int quality) =>
        cardId is null ? null : _jobDictionary.Values.FirstOrDefault(j => j.Data == cardId && j.Quality == quality);
}
