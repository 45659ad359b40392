using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The picture a task row shows: one colour picture of the icon table per kind of task, none left without.</summary>
public sealed class TaskArtTests
{
    // A fresh world: the icon table and the settings an earlier test of the host read (from a fixture of its own) are read again from the shipped content.
    public TaskArtTests()
    {
        World.Reset();
        Resources.ContentRoot = Repository.Content;
    }

    [Theory]
    // The things the table draws already show their own row: the map's zones, the mines' button, experience, the boss badge…
    [InlineData(QuestCondition.OpenZone, "icon:event_area")]
    [InlineData(QuestCondition.OpenAllMap, "icon:help_map")]
    [InlineData(QuestCondition.KillBoss, "badge:boss")]
    [InlineData(QuestCondition.InviteFriends, "marker:friend")]
    [InlineData(QuestCondition.PlayWithFriendCard, "marker:friend")]
    [InlineData(QuestCondition.LevelUp, "currency:exp")]
    [InlineData(QuestCondition.GainSilver, "currency:lumen")]
    [InlineData(QuestCondition.WinPVP, "icon:pvp_rating")]
    [InlineData(QuestCondition.WinRPVE, "marker:story")]
    [InlineData(QuestCondition.ControlMines, "hud:mines")]
    [InlineData(QuestCondition.GainTowerRarity, "icon:task_cards")]
    [InlineData(QuestCondition.KillFly, "icon:task_fly")]
    [InlineData(QuestCondition.None, "icon:task_any")]
    public void A_condition_shows_the_picture_of_what_it_asks_for(QuestCondition condition, string key) =>
        Assert.Equal(key, TaskArt.KeyOf(condition));

    [Theory]
    [InlineData(JobCondition.KillCreepsByTower, "tower")]
    [InlineData(JobCondition.KillCreepsByMagic, "magic")]
    [InlineData(JobCondition.KillCreepsUnderMagicDebuff, "magicdebuff")]
    public void A_job_shows_the_picture_of_what_kills_its_creeps(JobCondition condition, string kind)
    {
        Assert.Equal("icon:task_" + kind, TaskArt.KeyOf(condition));
        // A job's record is read by its job condition, not by the quest condition it leaves unset.
        Assert.Equal("icon:task_" + kind, TaskArt.KeyOf(new TaskSettings("job_x", 1, -1, condition, "card", 10, 0)));
    }

    [Fact]
    public void Every_condition_and_every_task_of_the_tables_has_a_colour_picture_of_its_own_kind()
    {
        var keys = Enum.GetValues<QuestCondition>().Select(TaskArt.KeyOf)
            .Concat(Enum.GetValues<JobCondition>().Select(TaskArt.KeyOf))
            .Append(TaskArt.LockedKey).Append(TaskArt.PvPRewardKey).Distinct();
        foreach (string key in keys)
        {
            IconEntry row = Assert.IsType<IconEntry>(IconTable.Get(key));
            Assert.True(IconCollection.IsColour(row.Icon), key + " is no colour picture");
        }
        // Only a task without a condition falls back to the generic picture.
        foreach (QuestCondition condition in Enum.GetValues<QuestCondition>().Where(c => c != QuestCondition.None))
            Assert.NotEqual(TaskArt.KeyOf(QuestCondition.None), TaskArt.KeyOf(condition));
        foreach (JobCondition condition in Enum.GetValues<JobCondition>().Where(c => c != JobCondition.None))
            Assert.NotEqual(TaskArt.KeyOf(JobCondition.None), TaskArt.KeyOf(condition));
        IEnumerable<TaskSettings> tasks = SettingsStorage.QuestDictionary.Values.Concat(SettingsStorage.JobDictionary.Values).Concat(SettingsStorage.AchieveDictionary.Values);
        Assert.NotEmpty(tasks);
        foreach (TaskSettings task in tasks) Assert.NotEqual(TaskArt.AnyKey, TaskArt.KeyOf(task));
    }

    [Fact]
    public void Every_achievement_line_shows_a_colour_picture_no_other_line_shows()
    {
        // One picture per line (its steps share it), though lines share a condition: the three
        // collectors, the three rarity finds, the difficulty and damage lines.
        var byLine = SettingsStorage.AchieveDictionary.Values.GroupBy(a => a.Group)
            .ToDictionary(g => g.Key!, g => g.Select(TaskArt.KeyOf).Distinct().Single());
        Assert.True(byLine.Count >= 40);
        Assert.Equal(byLine.Count, byLine.Values.Distinct().Count());
        foreach (string key in byLine.Values)
            Assert.True(IconCollection.IsColour(Assert.IsType<IconEntry>(IconTable.Get(key)).Icon), key + " is no colour picture");
        Assert.NotEqual(byLine["GainTowerRarity"], byLine["GainMagicRarity"]);
        Assert.NotEqual(byLine["GainCardsBaseRarity3"], byLine["GainCardsBaseRarity5"]);
    }
}
