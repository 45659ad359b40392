/*
 * Pins the content of the quest and job tables that SettingsStorage serves. Quests are read
 * straight from QuestDictionary, narrowed by name prefix; jobs are read both as a whole list, to
 * check size and order, and through GetJobSettingsForCardId, to check the lookup.
 */
using Korv;

namespace Game.Tests.Settings;

/// <summary>The quest and job tables of the registry: their counts, order and lookups.</summary>
public sealed class TaskTableTests
{
    /// <summary>
    /// Filters the dictionary again on each use, in its enumeration order, so the name list checked
    /// below depends on that order.
    /// </summary>
    private static IEnumerable<TaskSettings> BuiltQuests => SettingsStorage.QuestDictionary.Values.Where(q => q.Name!.StartsWith("quest_", StringComparison.Ordinal));

    [Fact]
    public void The_quest_table_holds_17_quests_two_of_them_never_offered()
    {
        Assert.Equal(17, BuiltQuests.Count());
        TaskSettings lumen = SettingsStorage.QuestDictionary["quest_collect_lumen_title"];
        Assert.Equal((QuestCondition.GetLumenFromMine, 3, 45, 6), (lumen.QuestCondition, lumen.MinPlayerLevel, lumen.MaxPlayerLevel, lumen.MaxProgress));
        Assert.All(BuiltQuests, q => Assert.Equal(1, q.Chance));
        // Never offered means that the minimum level lies above the highest level a player can
        // have.
        Assert.Equal(["quest_play_rpve_title", "quest_assign_boss_title"], BuiltQuests.Where(q => q.MinPlayerLevel > ConstantData.MaxLevel).Select(q => q.Name));
    }

    [Fact]
    public void The_job_table_holds_three_qualities_of_111_entities()
    {
        var jobs = SettingsStorage.JobDictionary.Values.ToList();
        // 111 entities times 3 qualities (0, 1, 2) gives 333; quality 3 and a null id therefore
        // give null below, not an exception.
        Assert.Equal(333, jobs.Count);
        Assert.Equal(("l_shoot_tower_0", 0), (jobs[0].Name, jobs[0].Quality));
        Assert.Equal(("judgment_magic_2", 2), (jobs[^1].Name, jobs[^1].Quality));
        Assert.Equal(10, SettingsStorage.GetJobSettingsForCardId("target_magic", 2)!.MaxProgress);
        Assert.Null(SettingsStorage.GetJobSettingsForCardId("l_shoot_tower", 3));
        Assert.Null(SettingsStorage.GetJobSettingsForCardId(null, 0));
        TaskSettings shield = SettingsStorage.GetJobSettingsForCardId("shield_magic", 1)!;
        Assert.Equal((JobCondition.KillCreepsUnderMagicBuff, 100, 65), (shield.JobCondition, shield.MaxProgress, shield.MaxPlayerLevel));
        Assert.Equal(-1, SettingsStorage.GetJobSettingsForCardId("queen_tower", 0)!.MaxPlayerLevel);
    }
}
