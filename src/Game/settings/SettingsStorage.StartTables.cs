/*
 * Fills the static tables that other code of the registry reads, all through one call to
 * InitializeStartTables. Until that call the reference fields hold null in spite of their
 * non-nullable types, so it has to come before any read; a second call replaces each table with a
 * new object. Longer tables come from Build methods, while the generator pools are put together by
 * Pool from groups that Topologies and Weighted make. The order of assignment matters for the raid
 * pools, which copy raidDefaultDiff into their entries while they are built. The nested
 * achievement record stands apart and only passes its progress on to the social platform.
 */
namespace Korv;

/// <summary>
/// The small tables that the registry fills itself before its build steps: the runes the daily
/// league reward skips, the castle tables, the default generator pools of the endless, replayable
/// and raid levels, the switch of the endless-mode rune generation, the seed of the achievement
/// condition set and the test matrix of towers against creeps.
/// </summary>
public static partial class SettingsStorage
{
    /// <summary>Rune card ids that the daily league reward never rolls.</summary>
    public static HashSet<string> LeagueDailyRewardIgnoreList = null!;

    /// <summary>Castle level → essence drop count, as control points.</summary>
    public static List<(int Level, int Count)> CastleEssenceFarmProgress = null!;

    /// <summary>Castle level reached → crew card given.</summary>
    public static Dictionary<int, string> CastleLevelUpRewards = null!;

    /// <summary>Crew talents that count as castle talents.</summary>
    public static List<CrewMemberTalentType> CastleCrewTalents = null!;

    /// <summary>
    /// Has entries for levels 1, 2 and 3 and none for level 0, each with a difficulty increment of
    /// 1.01.
    /// </summary>
    public static GeneratorSettings map04_ePvE_Default = null!;
    /// <summary>
    /// Covers levels 1 to 3 like the map04 pool, but with a totem limit of 4 instead of 6.
    /// </summary>
    public static GeneratorSettings map14_ePvE_Default = null!;

    /// <summary>While false the endless-mode rune generation yields nothing; nothing sets it.</summary>
    public static bool GenerateEpveRunesEnabled;

    /// <summary>Platform achievement records by game achievement id; filled by the achievement platform step.</summary>
    public static Dictionary<string, DefaultAchievement> Achievements = null!;

    /// <summary>
    /// Has entries for all four levels, 0 to 3, with limits of 3 anomalies and 4 totems.
    /// </summary>
    public static GeneratorSettings map01_rPvE_Default = null!;
    public static GeneratorSettings map04_rPvE_Default = null!;
    /// <summary>
    /// Starts at level 1: unlike the map01, map04 and map14 pools of this group, it holds no level
    /// 0 entry.
    /// </summary>
    public static GeneratorSettings map05_rPvE_Default = null!;
    public static GeneratorSettings map09_rPvE_Default = null!;
    /// <summary>
    /// Its levels 0 and 1 offer the same names with the same weights, because both are built from
    /// one local array.
    /// </summary>
    public static GeneratorSettings map14_rPvE_Default = null!;

    /// <summary>The conditions that achievements use; starts holding <see cref="QuestCondition.None"/>.</summary>
    public static HashSet<QuestCondition> AchieveConditions = null!;

    /// <summary>Tower id → creep ids for the automatic test mode.</summary>
    public static Dictionary<string, string[]> TestDict = null!;

    /// <summary>The difficulty increment of every raid default topology.</summary>
    public static float raidDefaultDiff;

    /// <summary>
    /// Built after raidDefaultDiff is set, like the other raid pools; each entry keeps the
    /// increment it was built with, so a later change of that field does not reach it.
    /// </summary>
    public static GeneratorSettings map01_raid_default = null!;
    public static GeneratorSettings map04_raid_default = null!;
    /// <summary>
    /// Holds level 1 entries only, so a reader that asks this pool for another level finds nothing.
    /// </summary>
    public static GeneratorSettings map09_raid_default = null!;
    public static GeneratorSettings map14_raid_default = null!;

    /// <summary>The platform record of one achievement.</summary>
    public sealed class DefaultAchievement : IAchievement
    {
        /// <summary>The achievement's identifier on the platform's achievement service.</summary>
        public string? id { get; set; }

        /// <summary>
        /// ReportProgress sends this value as it stands, with no clamping or rounding, so whoever
        /// sets it must already use the platform's scale.
        /// </summary>
        public double percentCompleted { get; set; }
        /// <summary>
        /// Plain stored state: ReportProgress neither reads nor updates it, so it does not follow
        /// from percentCompleted.
        /// </summary>
        public bool completed { get; set; }
        public bool hidden { get; set; }
        /// <summary>
        /// Holds DateTime.MinValue until someone assigns it; ReportProgress does not stamp it.
        /// </summary>
        public DateTime lastReportedDate { get; set; }

        /// <summary>The picture of a social-network post about the achievement; may be empty.</summary>
        public string? fbPictureName { get; set; }

        /// <summary>Hands the id and the percentage to the active social platform's progress report.</summary>
        public void ReportProgress(Action<bool>? callback) => Social.ReportProgress(id ?? "", percentCompleted, callback);
    }

    /// <summary>Fills the start tables in their order of declaration.</summary>
    private static void InitializeStartTables()
    {
        // The set compares ids ordinally, so a rune id must match in letter case to be skipped.
        LeagueDailyRewardIgnoreList = BuildLeagueDailyRewardIgnoreList();
        // Two control points, from 10 drops at level 1 to 1010 at level 1000: 1000 more drops over
        // 999 levels, a little over one per level on average. They are listed by rising level.
        CastleEssenceFarmProgress = [(1, 10), (1000, 1010)];
        CastleLevelUpRewards = BuildCastleLevelUpRewards();
        CastleCrewTalents = BuildCastleCrewTalents();
        // The 19 level 1 names weigh 100 each (1900 in all) and the 18 level 2 names 150 each
        // (2700). Level 3 has two names of very unequal weight, 1500 against 300.
        map04_ePvE_Default = Pool(4, 6,
            Topologies(1, 100, 1.01f, "endless_124_nobuild_1", "endless_124_nobuild_2", "endless_125_nobuild_1", "endless_125_nobuild_2",
                "endless_125_nobuild_3", "endless_153_nobuild_1", "endless_153_nobuild_2", "endless_154_nobuild_1", "endless_154_nobuild_2",
                "endless_251_nobuild_1", "endless_251_nobuild_2", "endless_253_nobuild_1", "endless_253_nobuild_2", "endless_254_nobuild_1",
                "endless_254_nobuild_2", "endless_451_nobuild_1", "endless_451_nobuild_2", "endless_452_nobuild_1", "endless_452_nobuild_2"),
            Topologies(2, 150, 1.01f, "endless_124_build_1", "endless_124_build_2", "endless_125_build_1", "endless_125_build_2",
                "endless_153_build_1", "endless_153_build_2", "endless_154_build_1", "endless_154_build_2", "endless_251_build_1",
                "endless_251_build_2", "endless_253_build_1", "endless_253_build_2", "endless_254_build_1", "endless_254_build_2",
                "endless_451_build_1", "endless_451_build_2", "endless_452_build_1", "endless_452_build_2"),
            Weighted(3, 1.01f, ("endless_freebuild_all", 1500), ("endless_freebuild_nocenter_125", 300)));
        // Weights are balanced per number group, not per name: at level 1 the 123 names add up to
        // 17 + 49 + 17 + 17 = 100, as do the four 132 names at 25 and the five 231 names at 20. At
        // level 2 each group adds up to 150, for example 37 + 76 + 37 for 231. Adding a variant
        // means sharing out its group's total again, or that group gains weight over the others.
        map14_ePvE_Default = Pool(4, 4,
            Weighted(1, 1.01f, ("endless_123_nobuild_a", 17), ("endless_123_nobuild_bce", 49), ("endless_123_nobuild_d", 17),
                ("endless_123_nobuild_f", 17), ("endless_132_nobuild_a", 25), ("endless_132_nobuild_b", 25), ("endless_132_nobuild_c", 25),
                ("endless_132_nobuild_d", 25), ("endless_231_nobuild_a", 20), ("endless_231_nobuild_b", 20), ("endless_231_nobuild_c", 20),
                ("endless_231_nobuild_d", 20), ("endless_231_nobuild_e", 20)),
            Weighted(2, 1.01f, ("endless_123_build_ab", 50), ("endless_123_build_cd", 50), ("endless_123_build_ef", 50),
                ("endless_132_build_abe", 90), ("endless_132_build_cd", 60), ("endless_231_build_a", 37), ("endless_231_build_bc", 76),
                ("endless_231_build_d", 37)),
            Topologies(3, 150, 1.01f, "endless_freebuild_allbuild", "endless_freebuild_1nobuild"));
        // False is already the default of the field; the assignment matters when the tables are
        // filled again, as it puts the switch back.
        GenerateEpveRunesEnabled = false;
        // Starts empty with ordinal keys, and a repeated fill drops the records collected so far.
        Achievements = new Dictionary<string, DefaultAchievement>(StringComparer.Ordinal);
        // Levels 1 and 2 list the same seven layouts in a nobuild and a build form, at 100 and 150
        // each. The two level 3 names total 400 + 300 = 700, the same as level 1.
        map01_rPvE_Default = Pool(3, 4,
            Topologies(0, 100, 0f, "hunt_45_start_a", "hunt_45_start_b", "hunt_46_start", "hunt_53_start"),
            Topologies(1, 100, 0f, "hunt_12_nobuild", "hunt_41_nobuild", "hunt_45_nobuild", "hunt_46_nobuild", "hunt_53_nobuild",
                "hunt_56_nobuild", "hunt_63_nobuild"),
            Topologies(2, 150, 0f, "hunt_12_build", "hunt_41_build", "hunt_45_build", "hunt_46_build", "hunt_53_build", "hunt_56_build",
                "hunt_63_build"),
            Weighted(3, 0f, ("hunt_freebuild", 400), ("hunt_freebuild_2", 300)));
        // Level 1 and level 2 hold six layouts each, totalling 600 and 900. The level 3 weights
        // add up to 579, with 300 of that on hunt_freebuild_all.
        map04_rPvE_Default = Pool(4, 6,
            Topologies(0, 100, 0f, "hunt_12_start", "hunt_54_start_a", "hunt_54_start_b"),
            Topologies(1, 100, 0f, "hunt_12_nobuild", "hunt_13_nobuild", "hunt_14_nobuild", "hunt_32_nobuild", "hunt_43_nobuild",
                "hunt_54_nobuild"),
            Topologies(2, 150, 0f, "hunt_12_build", "hunt_13_build", "hunt_14_build", "hunt_32_build", "hunt_43_build", "hunt_54_build"),
            Weighted(3, 0f, ("hunt_freebuild_all", 300), ("hunt_freebuild_close_43", 26), ("hunt_freebuild_close_543", 52),
                ("hunt_freebuild_close_1234", 123), ("hunt_freebuild_nocenter_12", 26), ("hunt_freebuild_nocenter_1245", 52)));
        // A layout with two side variants splits its weight between them: at level 2
        // hunt_14_build_L_L and hunt_14_build_R_R have 100 each, which equals the 200 of
        // hunt_12_build, which has no variants. All six level 2 layouts therefore weigh the same.
        map05_rPvE_Default = Pool(4, 6,
            Topologies(1, 100, 0f, "hunt_14_nobuild_L_R", "hunt_14_nobuild_R_L", "hunt_31_nobuild_L_R", "hunt_31_nobuild_R_L",
                "hunt_32_nobuild_L_R", "hunt_32_nobuild_R_L", "hunt_42_nobuild_L_R", "hunt_42_nobuild_R_L"),
            Weighted(2, 0f, ("hunt_12_build", 200), ("hunt_34_build", 200), ("hunt_14_build_L_L", 100), ("hunt_14_build_R_R", 100),
                ("hunt_31_build_L_L", 100), ("hunt_31_build_R_R", 100), ("hunt_32_build_L_L", 100), ("hunt_32_build_R_R", 100),
                ("hunt_42_build_L_L", 100), ("hunt_42_build_R_R", 100)),
            Topologies(3, 200, 0f, "hunt_14_freebuild", "hunt_31_freebuild", "hunt_32_freebuild", "hunt_42_freebuild"));
        // All entries weigh 100, so a layout with more letter variants weighs more in total: at
        // level 1 rep_14 has six names (600) and rep_12 two (200). The level 3 letters have gaps,
        // such as no a for rep_14 and no e for rep_32, so the names cannot be produced by a simple
        // loop over letters.
        map09_rPvE_Default = Pool(4, 6,
            Topologies(1, 100, 0f, "rep_12_nobuild_a", "rep_12_nobuild_b", "rep_14_nobuild_a", "rep_14_nobuild_b", "rep_14_nobuild_c",
                "rep_14_nobuild_d", "rep_14_nobuild_e", "rep_14_nobuild_f", "rep_32_nobuild_a", "rep_32_nobuild_b", "rep_32_nobuild_c",
                "rep_32_nobuild_d", "rep_32_nobuild_e", "rep_32_nobuild_f", "rep_34_nobuild_a", "rep_34_nobuild_b"),
            Topologies(2, 100, 0f, "rep_12_build_a", "rep_12_build_b", "rep_14_build_a", "rep_14_build_b", "rep_14_build_c",
                "rep_14_build_d", "rep_14_build_e", "rep_14_build_f", "rep_32_build_a", "rep_32_build_b", "rep_32_build_c",
                "rep_32_build_d", "rep_32_build_e", "rep_32_build_f", "rep_34_build_a", "rep_34_build_b"),
            Topologies(3, 100, 0f, "rep_12_freebuild_a", "rep_12_freebuild_b", "rep_12_freebuild_c", "rep_14_freebuild_b",
                "rep_14_freebuild_c", "rep_14_freebuild_d", "rep_14_freebuild_e", "rep_32_freebuild_a", "rep_32_freebuild_b",
                "rep_32_freebuild_c", "rep_32_freebuild_d", "rep_32_freebuild_f", "rep_34_freebuild_a", "rep_34_freebuild_b"));
        (string, int)[] map14Hunt =
        [
            ("hunt_12_nobuild_a", 33), ("hunt_12_nobuild_b", 33), ("hunt_12_nobuild_c", 34), ("hunt_31_nobuild_a", 25),
            ("hunt_31_nobuild_b", 25), ("hunt_31_nobuild_c", 25), ("hunt_31_nobuild_d", 25), ("hunt_32_nobuild_ab", 50),
            ("hunt_32_nobuild_c", 25), ("hunt_32_nobuild_d", 25),
        ];
        // Passing map14Hunt twice is harmless, because Weighted creates new settings on each call
        // and only the level differs. In that array each number group adds up to 100 (33 + 33 + 34
        // for 12), and at level 2 each adds up to 150 (75 + 37 + 38 for 12).
        map14_rPvE_Default = Pool(4, 4,
            Weighted(0, 0f, map14Hunt),
            Weighted(1, 0f, map14Hunt),
            Weighted(2, 0f, ("hunt_12_build_ad", 75), ("hunt_12_build_b", 37), ("hunt_12_build_c", 38), ("hunt_31_build_ad", 50),
                ("hunt_31_build_b", 25), ("hunt_31_build_c", 25), ("hunt_31_build_e", 25), ("hunt_31_build_f", 25),
                ("hunt_32_build_ab", 60), ("hunt_32_build_ce", 60), ("hunt_32_build_d", 30)),
            Topologies(3, 150, 1.01f, "hunt_freebuild_allbuild", "hunt_freebuild_1nobuild"));
        // A new one-element array holds the enum's zero value, so the set starts with exactly that
        // one condition.
        AchieveConditions = new HashSet<QuestCondition>(new QuestCondition[1]);
        TestDict = BuildTestDict();
        // Must stay ahead of the four raid pools below: the value is passed by copy into each of
        // their entries, and if it were set later they would be built with the field's earlier
        // value, 0 on a first run.
        raidDefaultDiff = -2.01f;
        // Six layouts appear at both levels, weighing 600 in total at level 1 and 900 at level 2;
        // there is no level 0 or level 3 entry.
        map01_raid_default = Pool(3, 4,
            Topologies(1, 100, raidDefaultDiff, "raid_13_nobuild", "raid_16_nobuild", "raid_42_nobuild", "raid_43_nobuild",
                "raid_52_nobuild", "raid_62_nobuild"),
            Topologies(2, 150, raidDefaultDiff, "raid_13_build", "raid_16_build", "raid_42_build", "raid_43_build", "raid_52_build",
                "raid_62_build"));
        // The four level 0 names occur again at level 1, so a name alone does not identify an
        // entry of this pool; the level is needed too. Level 2 has nine names, since raid_53_build
        // has no numbered variants.
        map04_raid_default = Pool(4, 6,
            Topologies(0, 100, raidDefaultDiff, "raid_42_nobuild_1", "raid_42_nobuild_2", "raid_53_nobuild_1", "raid_53_nobuild_2"),
            Topologies(1, 100, raidDefaultDiff, "raid_14_nobuild_1", "raid_14_nobuild_2", "raid_15_nobuild_1", "raid_15_nobuild_2",
                "raid_42_nobuild_1", "raid_42_nobuild_2", "raid_52_nobuild_1", "raid_52_nobuild_2", "raid_53_nobuild_1",
                "raid_53_nobuild_2"),
            Topologies(2, 150, raidDefaultDiff, "raid_14_build_1", "raid_14_build_2", "raid_15_build_1", "raid_15_build_2",
                "raid_42_build_1", "raid_42_build_2", "raid_52_build_1", "raid_52_build_2", "raid_53_build"));
        // Nine names of equal weight, so the number groups differ in total: the four raid_141
        // names make 400 and the single raid_131 name makes 100.
        map09_raid_default = Pool(3, 4,
            Topologies(1, 100, raidDefaultDiff, "raid_131_nobuild_a", "raid_141_nobuild_a", "raid_141_nobuild_b", "raid_141_nobuild_c",
                "raid_141_nobuild_d", "raid_323_nobuild_a", "raid_323_nobuild_b", "raid_424_nobuild_a", "raid_424_nobuild_b"));
        // Each number group adds up to 100 at level 1 (five times 20 for 31) and to 150 at level 2
        // (25 + 100 + 25 for 31). A group with a single name, such as raid_12_build_all, carries
        // the whole 150 itself.
        map14_raid_default = Pool(4, 4,
            Weighted(1, raidDefaultDiff, ("raid_12_nobuild_a", 33), ("raid_12_nobuild_b", 33), ("raid_12_nobuild_c", 34),
                ("raid_31_nobuild_a", 20), ("raid_31_nobuild_b", 20), ("raid_31_nobuild_c", 20), ("raid_31_nobuild_d", 20),
                ("raid_31_nobuild_e", 20), ("raid_32_nobuild_ab", 33), ("raid_32_nobuild_c", 33), ("raid_32_nobuild_d", 34)),
            Weighted(2, raidDefaultDiff, ("raid_12_build_all", 150), ("raid_31_build_a", 25), ("raid_31_build_bcde", 100),
                ("raid_31_build_f", 25), ("raid_32_build_all", 150)));
    }

    /// <summary>
    /// Joins three sources: 35 ids written out for five tower families of seven runes, 9 × 7 = 63
    /// generated crew ids, and 6 more crew ids that do not fit the generated pattern, 104 in all.
    /// </summary>
    private static HashSet<string> BuildLeagueDailyRewardIgnoreList()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal)
        {
            "damage_airoccupier_halloween_tower_rune1", "damage_hp_halloween_tower_rune2", "damage_range_halloween_tower_rune3",
            "damage_undergroundoccupier_halloween_tower_rune4", "damage_firerate_range_halloween_tower_rune5",
            "damage_hp_halloween_tower_rune6", "damage_firerate_universal_halloween_tower_rune7",
            "effectiveness_airoccupier_newyear_tower_rune1", "effectiveness_hp_newyear_tower_rune2",
            "range_effectiveness_newyear_tower_rune3", "effectiveness_undergroundoccupier_newyear_tower_rune4",
            "range_effectiveness_newyear_tower_rune5", "hp_effectiveness_newyear_tower_rune6",
            "effectiveness_range_hp_newyear_tower_rune7", "chance_hp_chinany_tower_rune1", "hp_chance_chinany_tower_rune2",
            "chance_duration_chinany_tower_rune3", "chance_hp_chinany_tower_rune4", "chance_range_chinany_tower_rune5",
            "chance_hp_chinany_tower_rune6", "chance_range_hp_chinany_tower_rune7", "upgrade_airoccupier_space_tower_rune1",
            "damage_hp_space_tower_rune2", "universal_range_space_tower_rune3", "upgrade_undergroundoccupier_space_tower_rune4",
            "firerate_effectiveness_space_tower_rune5", "damage_effectiveness_space_tower_rune6",
            "damage_firerate_upgrade_space_tower_rune7", "duration_hp_summer_tower_rune1", "damage_duration_summer_tower_rune2",
            "damage_duration_summer_tower_rune3", "firerate_hp_summer_tower_rune4", "range_firerate_summer_tower_rune5",
            "chance_duration_summer_tower_rune6", "damage_firerate_duration_summer_tower_rune7",
        };
        // Only prefixes that exist for all seven rune numbers belong here, because the loop below
        // makes every number for each of them.
        string[] crewPrefixes =
        [
            "damage", "effectiveness", "chance", "damage_duration", "damage_firerate", "chance_duration", "chance_firerate",
            "effectiveness_duration", "effectiveness_range",
        ];
        foreach (string prefix in crewPrefixes)
        {
            // Rune numbers run from 1 to 7 inclusive, so the prefix "damage" gives
            // damage_crew_rune1 up to damage_crew_rune7.
            for (int n = 1; n <= 7; n++)
            {
                ids.Add(prefix + "_crew_rune" + n);
            }
        }
        // The upgrade variants are listed for number 7 alone; putting their prefixes into
        // crewPrefixes would also exclude numbers 1 to 6.
        foreach (string id in new[]
        {
            "effectiveness_range_upgrade_crew_rune7", "effectiveness_duration_upgrade_crew_rune7", "chance_firerate_upgrade_crew_rune7",
            "chance_duration_upgrade_crew_rune7", "damage_firerate_upgrade_crew_rune7", "damage_duration_upgrade_crew_rune7",
        })
        {
            // Adding to a set ignores an id that is already present, so an overlap with the
            // generated ids would do no harm.
            ids.Add(id);
        }
        return ids;
    }

    /// <summary>
    /// Builds 9 + 9 + 10 = 28 entries from three ranges that do not meet. Levels between the steps,
    /// such as 15 or 150, have no key, so readers must allow for a missing entry.
    /// </summary>
    private static Dictionary<int, string> BuildCastleLevelUpRewards()
    {
        var rewards = new Dictionary<int, string>();
        // Stops at 90 because 100 belongs to the next range; Add throws on a repeated key, so
        // overlapping bounds would stop the start-up fill.
        for (int level = 10; level <= 90; level += 10)
        {
            rewards.Add(level, "castle3_crew");
        }
        // From 100 on the step grows to 100, which gives 100, 200 and so on up to 900.
        for (int level = 100; level <= 900; level += 100)
        {
            rewards.Add(level, "castle2_crew");
        }
        // The step stays at 100 here and only the card changes; the last reward is at level 1900.
        for (int level = 1000; level <= 1900; level += 100)
        {
            rewards.Add(level, "castle1_crew");
        }
        return rewards;
    }

    /// <summary>
    /// Membership is decided by this list and not by the name: entries such as HunterDamage lack
    /// the Castle ending that others have, so a new castle talent has to be added here by hand.
    /// </summary>
    private static List<CrewMemberTalentType> BuildCastleCrewTalents() =>
    [
        CrewMemberTalentType.FirefoxS4Damage, CrewMemberTalentType.FirefoxS4Duration, CrewMemberTalentType.FirefoxS1Damage,
        CrewMemberTalentType.FirefoxS1Duration, CrewMemberTalentType.FireMasterDamageCastle, CrewMemberTalentType.FireMasterDurationCastle,
        CrewMemberTalentType.FireMasterUpgradeLvlCastle, CrewMemberTalentType.FireMasterUpgradeLvlFoilCastle, CrewMemberTalentType.HunterDamage,
        CrewMemberTalentType.HunterFireRate, CrewMemberTalentType.GrenadeurDamageCastle, CrewMemberTalentType.GrenadeurFireRateCastle,
        CrewMemberTalentType.GrenadeurUpgradeLvlCastle, CrewMemberTalentType.GrenadeurUpgradeLvlFoilCastle, CrewMemberTalentType.JaegerV2Damage,
        CrewMemberTalentType.JaegerV2FireRate, CrewMemberTalentType.TamerDamageCastle, CrewMemberTalentType.TamerFireRateCastle,
        CrewMemberTalentType.TamerUpgradeLvlCastle, CrewMemberTalentType.TamerUpgradeLvlFoilCastle, CrewMemberTalentType.GhostlordV2Effectiveness,
        CrewMemberTalentType.GhostlordV2Duration, CrewMemberTalentType.GhostlordS2Effectiveness, CrewMemberTalentType.GhostlordS2Duration,
        CrewMemberTalentType.ArtistEffectiveness, CrewMemberTalentType.ArtistRange, CrewMemberTalentType.WatercolorEffectivenessCastle,
        CrewMemberTalentType.WatercolorRangeCastle, CrewMemberTalentType.WatercolorUpgradeLvlCastle, CrewMemberTalentType.WatercolorUpgradeLvlFoilCastle,
        CrewMemberTalentType.RockmanV2Damage, CrewMemberTalentType.RockmanV2FireRate, CrewMemberTalentType.RockmanS2Damage,
        CrewMemberTalentType.RockmanS2FireRate, CrewMemberTalentType.FacelessS2Damage, CrewMemberTalentType.FacelessS2Duration,
        CrewMemberTalentType.VendettaDamageCastle, CrewMemberTalentType.VendettaDurationCastle, CrewMemberTalentType.VendettaUpgradeLvlCastle,
        CrewMemberTalentType.VendettaUpgradeLvlFoilCastle, CrewMemberTalentType.BardDamageCastle, CrewMemberTalentType.BardFireRateCastle,
        CrewMemberTalentType.BardUpgradeLvlCastle, CrewMemberTalentType.BardUpgradeLvlFoilCastle, CrewMemberTalentType.AnubisEffectivenessCastle,
        CrewMemberTalentType.AnubisDurationCastle, CrewMemberTalentType.AnubisUpgradeLvlCastle, CrewMemberTalentType.AnubisUpgradeLvlFoilCastle,
        CrewMemberTalentType.CapellanReduceCostCastle, CrewMemberTalentType.WerewolfS1DamageCastle, CrewMemberTalentType.WerewolfS1FireRateCastle,
        CrewMemberTalentType.WerewolfS1UpgradeLvlCastle, CrewMemberTalentType.WerewolfS1UpgradeLvlFoilCastle, CrewMemberTalentType.MarineS4Chance,
        CrewMemberTalentType.MarineS4Duration, CrewMemberTalentType.BardS2Damage, CrewMemberTalentType.BardS2FireRate,
        CrewMemberTalentType.WerewolfS1ADamage, CrewMemberTalentType.WerewolfS1AFireRate, CrewMemberTalentType.WarlordS3ChanceCastle,
        CrewMemberTalentType.WarlordS3DurationCastle, CrewMemberTalentType.WarlordS3UpgradeLvlCastle, CrewMemberTalentType.WarlordS3UpgradeLvlFoilCastle,
    ];

    /// <summary>
    /// Gives 38 towers their creeps by way of the local Add. Towers are grouped by the creep list
    /// they share, and a tower may be named in one group only, since a second entry for the same id
    /// throws.
    /// </summary>
    private static Dictionary<string, string[]> BuildTestDict()
    {
        // The common list of 24 creeps. It leaves out zombie_creep and mole_creep, which are added
        // only for the towers that need them.
        string[] listA =
        [
            "adventurer_creep", "base_creep", "bomber_creep", "carrier_creep", "dodger_creep", "fast_creep", "fly_creep", "ghoul_creep",
            "glowworms_creep", "immune_creep", "large_creep", "mage_creep", "pollywog_creep", "rats_creep", "robot_creep", "small_creep",
            "stealth_creep", "swarm_creep", "swarm_fly_creep", "teleporter_creep", "witcher_creep", "worm_creep", "yeti_creep", "zeppelin_creep",
        ];
        // The spread copies listA into a new array of 25, so listA itself stays without
        // zombie_creep.
        string[] listB = [.. listA, "zombie_creep"];
        var dict = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // Every tower gets an array of its own.
        void Add(string[] creeps, params string[] towers)
        {
            foreach (string tower in towers)
            {
                // Without the clone, towers of one group would share one array, and changing an
                // element for one tower would change it for all. Clone returns object, hence the
                // cast; a shallow copy is enough because strings cannot change.
                dict.Add(tower, (string[])creeps.Clone());
            }
        }
        Add(listA, "l_shoot_tower", "ray_tower", "assault_tower", "burst_fire_tower", "chain_tower", "detonator_tower", "mortar_tower",
            "tooth_tower", "knb_tower", "machinegun_tower", "zone_shoot_tower", "electric_tower", "collapsible_tower", "xray_tower", "shoot_tower");
        Add(listB, "dragon_tower", "cone_tower");
        Add(listA, "ice_tower", "snow_tower", "sniper_tower", "stun_tower", "zap_tower");
        // A single creep is enough of a list here: flare_tower is paired with stealth_creep alone.
        Add(["stealth_creep"], "flare_tower");
        Add(listA, "curse_tower", "super_curse_tower", "l_frost_tower", "frost_tower", "super_frost_tower", "horrifying_tower",
            "l_poison_tower", "poison_tower", "radiation_tower", "volcano_tower");
        // The only place where mole_creep appears, together with worm_creep, which is in the
        // common list as well.
        Add(["mole_creep", "worm_creep"], "trample_tower", "sanken_tower");
        // These three creeps are also in listA; the towers named here are left out of the groups
        // that use the full list.
        Add(["fly_creep", "swarm_fly_creep", "zeppelin_creep"], "air_tower", "l_air_tower", "air_poison_tower");
        return dict;
    }

    /// <summary>
    /// Flattens the groups into one array in argument order. The grouping itself is lost, so the
    /// level stored in each setting is the only mark of where it belongs. Each call creates its own
    /// pool and spawn settings, so changing one map's limits leaves the others alone.
    /// </summary>
    private static GeneratorSettings Pool(int maxAnomalies, int maxTotems, params TopologySetting[][] groups) => new()
    {
        SettingsPool = groups.SelectMany(g => g).ToArray(),
        SpawnGeneratorSettings = new SpawnGeneratorSettings { MaxAnomaliesCount = maxAnomalies, MaxTotemsCount = maxTotems },
    };

    /// <summary>
    /// Gives all names the same weight. Level comes before weight here but after it in the
    /// TopologySetting constructor, and both are int, so a swap compiles without complaint:
    /// Topologies(2, 150, …, "raid_13_build") must become a setting with weight 150 and level 2.
    /// </summary>
    private static TopologySetting[] Topologies(int level, int weight, float difficultyInc, params string[] names) =>
        names.Select(name => new TopologySetting(name, weight, level, difficultyInc)).ToArray();

    /// <summary>
    /// The counterpart of Topologies for names with weights of their own. ToArray builds the
    /// settings at once and anew on each call, so one entries array can serve several levels
    /// without shared objects.
    /// </summary>
    private static TopologySetting[] Weighted(int level, float difficultyInc, params (string Name, int Weight)[] entries) =>
        entries.Select(e => new TopologySetting(e.Name, e.Weight, level, difficultyInc)).ToArray();
}
