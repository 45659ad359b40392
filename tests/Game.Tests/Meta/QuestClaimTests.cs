/*
 * Checks how quests are drawn by weight and what claiming a finished one pays. The draw is tested
 * on its own through PickWeighted and DrawWeighted, and then through CreateAvailableQuests on a
 * profile. The claim tests put a quest's progress straight into the profile's task data, raise it
 * to its goal and call CompleteQuest, whose result tells which reward was paid. Task settings are
 * registered for the length of one test case and released in Dispose.
 */
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.Meta;

/// <summary>The quests' weighted draw and the claim of a completed quest.</summary>
public sealed class QuestClaimTests : IDisposable
{
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly IDisposable _tasks = SettingsStorage.AddTasksForTests(
        new TaskSettings("kit_q_a", 1, 1, 100, QuestCondition.WinEPVE),
        new TaskSettings("kit_q_b", 1, 1, 100, QuestCondition.PlayPVP),
        new TaskSettings("kit_ach_quests", "kit_ach_title", 3, QuestCondition.CompleteQuests, "quests", 0, 5, null));
    private readonly PlayerProfile _profile = ProfileKit.New();

    public QuestClaimTests()
    {
        _profile.Data.Level = 12;
        // The achievement's record is in place before SetData hands the task data to the manager;
        // the claim test later reads its progress from this entry.
        _profile.Data.TaskData.AchieveProgressDict["kit_ach_quests"] = new AchieveProgress();
        _profile.TaskManager.SetData(_profile.Data.TaskData);
    }

    public void Dispose()
    {
        _tasks.Dispose();
        _cards.Dispose();
    }

    [Theory]
    [InlineData(new long[] { 1, 1, 1 })]
    [InlineData(new long[] { 5, 5 })]
    [InlineData(new long[] { 1, 2, 7 })]
    public void Seeded_draws_follow_the_weights(long[] weights)
    {
        var random = new Random(62);
        long total = weights.Sum();
        var counts = new int[weights.Length];
        // The draw runs from 0 to total - 1. For weights 1, 2 and 7 the running totals are 1, 3
        // and 10, so 0 picks the first, 1 and 2 the second and 3 to 9 the third, which gives
        // shares of 0.1, 0.2 and 0.7.
        for (int i = 0; i < 10_000; i++) counts[TaskManager.PickWeighted(weights, random.NextInt64(total))]++;
        for (int i = 0; i < weights.Length; i++)
            Assert.InRange(counts[i] / 10_000.0, (double)weights[i] / total - 0.03, (double)weights[i] / total + 0.03);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]   // a draw equal to the first total falls in the second candidate
    [InlineData(9, 1)]
    public void A_draw_picks_the_first_candidate_whose_total_exceeds_it(long draw, int picked) =>
        Assert.Equal(picked, TaskManager.PickWeighted([5, 5], draw));

    [Theory]
    [InlineData(new long[] { 0, 0, 0 })]
    [InlineData(new long[] { 0 })]
    [InlineData(new long[] { -3, 0 })]
    public void A_draw_where_no_weight_counts_takes_every_candidate_alike(long[] weights)
    {
        var random = new Random(62);
        var counts = new int[weights.Length];
        // With no positive weight the draw falls back to equal chances, and a negative weight
        // counts as none: -3 and 0 are due 1500 draws each out of 3000.
        for (int i = 0; i < 3000; i++) counts[TaskManager.DrawWeighted(weights, random)]++;
        Assert.All(counts, c => Assert.InRange(c, 3000 / weights.Length - 150, 3000 / weights.Length + 150));
    }

    [Fact]
    public void Quests_all_weighing_nothing_are_drawn_alike()
    {
        using IDisposable zero = SettingsStorage.AddTasksForTests(
            new TaskSettings("kit_q_zero_a", 1, 1, 0, QuestCondition.WinEPVE),
            new TaskSettings("kit_q_zero_b", 1, 1, 0, QuestCondition.PlayPVP));
        TaskManager tasks = _profile.TaskManager;
        tasks.QuestRandom = new Random(5);
        var counts = new Dictionary<string, int>();
        for (int run = 0; run < 200; run++)
        {
            // Progress left from the last run would keep the quest drawn then from being drawn
            // again, so each run starts clean.
            _profile.Data.TaskData.QuestProgressDict.Clear();
            // Every other quest is held, so the draw is among the two that weigh nothing.
            foreach (TaskSettings other in SettingsStorage.QuestDictionary.Values.Where(q => !q.Name.StartsWith("kit_q_zero", StringComparison.Ordinal)))
                _profile.Data.TaskData.QuestProgressDict[other.Name] = new QuestProgress(other, ProfileKit.Start);
            tasks.CreateAvailableQuests(ProfileKit.Start, 1, true);
            foreach (string name in _profile.Data.TaskData.QuestProgressDict.Keys.Where(k => k.StartsWith("kit_q_zero", StringComparison.Ordinal)))
                counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        // One of the two is drawn per run, so each is due about 100 of 200. A quest that never
        // came up reads as 0 and fails the range instead of throwing.
        Assert.InRange(counts.GetValueOrDefault("kit_q_zero_a"), 70, 130);
        Assert.InRange(counts.GetValueOrDefault("kit_q_zero_b"), 70, 130);
    }

    [Fact]
    public void Claiming_a_completed_quest_pays_a_key_frees_its_slot_and_counts_for_the_achievement()
    {
        TaskManager tasks = _profile.TaskManager;
        _profile.Data.TaskData.QuestProgressDict["kit_q_a"] = new QuestProgress(SettingsStorage.QuestDictionary["kit_q_a"], ProfileKit.Start);
        _profile.Data.TaskData.QuestProgressDict["kit_q_b"] = new QuestProgress(SettingsStorage.QuestDictionary["kit_q_b"], ProfileKit.Start);
        int keys = _profile.Resources!.Keys;

        // 0 means that nothing was paid, both before the goal is reached and after the claim; 1
        // means that the key was paid.
        Assert.Equal(0, tasks.CompleteQuest("kit_q_a"));   // not finished: nothing
        tasks.IncreaseQuestProgress("kit_q_a", 1);
        Assert.Equal(1, tasks.CompleteQuest("kit_q_a"));
        Assert.Equal(0, tasks.CompleteQuest("kit_q_a"));   // claimed once

        Assert.Equal(keys + 1, _profile.Resources.Keys);
        Assert.False(tasks.GetActiveQuests().ContainsKey("kit_q_a"));
        Assert.Equal(1, _profile.Data.TaskData.AchieveProgressDict["kit_ach_quests"].Progress);
    }

    [Fact]
    public void A_quest_pays_the_event_mission_drop_and_a_refused_drop_still_pays_the_key()
    {
        // The level span takes in the profile's 12 and both dates lie two days ahead, so the event
        // is open and pays 30 for a mission.
        var roll = new RollGMEvent { EventId = 8, MinPlayerLevel = 1, MaxPlayerLevel = 99, CurrencyForMission = 30, CurrencyDropDue = ProfileKit.Start.AddDays(2), EndTime = ProfileKit.Start.AddDays(2) };
        GetGMEventsResult result = GetGMEventsResult.Pack(1, [roll]);
        result.Unpack();
        _profile.GMEventManager.OnUpdateEvents(result);
        int keys = _profile.Resources!.Keys;
        TaskManager tasks = _profile.TaskManager;

        _profile.Data.TaskData.QuestProgressDict["kit_q_a"] = new QuestProgress(SettingsStorage.QuestDictionary["kit_q_a"], ProfileKit.Start);
        tasks.IncreaseQuestProgress("kit_q_a", 1);
        // -1 tells that the event's currency was paid in place of the key, so the key count has to
        // stay as it was.
        Assert.Equal(-1, tasks.CompleteQuest("kit_q_a"));
        Assert.Equal(30, _profile.Data.GMEvents.Events[8].GetCurrencyValue());
        Assert.Equal(keys, _profile.Resources.Keys);

        // The progress is lost (as after a replaced record): the drop is refused, the key is paid.
        _profile.Data.GMEvents.Events.Remove(8);
        _profile.Data.TaskData.QuestProgressDict["kit_q_b"] = new QuestProgress(SettingsStorage.QuestDictionary["kit_q_b"], ProfileKit.Start);
        tasks.IncreaseQuestProgress("kit_q_b", 1);
        Assert.Equal(1, tasks.CompleteQuest("kit_q_b"));
        Assert.Equal(keys + 1, _profile.Resources.Keys);
    }
}
