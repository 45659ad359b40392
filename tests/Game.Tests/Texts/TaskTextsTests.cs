/*
 * Reads the descriptions of quests, achievements and jobs from the shipped content and checks that
 * they resolve, and which text key a condition gets. The constructor points the static Preferences
 * and Resources at a memory store and the repository's content, and Dispose resets them along with
 * the texts. A test that reads a description calls Use first, which loads one language.
 */
using Engine;
using Korv;

namespace Game.Tests.Texts;

/// <summary>The descriptions of the task tables' records, over the shipped texts of both languages.</summary>
public sealed class TaskTextsTests : IDisposable
{
    public TaskTextsTests()
    {
        Preferences.Store = new InMemoryPreferenceStore();
        // The reset comes before the assignment, so that the content root set here is the one that
        // stands.
        Resources.Reset();
        Resources.ContentRoot = Repository.Content;
    }

    public void Dispose()
    {
        TextManager.Reset();
        Resources.Reset();
        Preferences.ResetStore();
    }

    private static void Use(string language)
    {
        TextManager.Reset();
        TextManager.SetLanguage(language);
        // Asserting the load makes missing content fail here and not as a long list of faulty
        // texts.
        Assert.True(TextManager.Load());
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void Every_quest_achievement_and_job_reads_as_a_whole_text(string language)
    {
        Use(language);
        var records = SettingsStorage.QuestDictionary.Values.Where(q => q.Name.StartsWith("quest_", StringComparison.Ordinal))
            .Concat(SettingsStorage.AchieveDictionary.Values.Where(a => a.Name.StartsWith("achi", StringComparison.Ordinal)))
            .Concat(SettingsStorage.JobDictionary.Values);
        var faults = new List<string>();
        foreach (TaskSettings task in records)
        {
            foreach (string text in task.Type == TaskType.Achievment
                ? [task.GetLocalizedDescription(), task.GetLocalizedDescription("_past"), TextManager.GetText(task.AchieveLocalizationKey!)]
                : new[] { task.GetLocalizedDescription() })
            {
                // A '[' is left where a key or slot did not resolve, as in the marker
                // "[FF0000][key][-]", and "Wrong" begins the text of a condition that has none.
                // Faults are collected so that one run names all of them.
                if (text.Length == 0 || text.Contains('[') || text.Contains("Wrong", StringComparison.Ordinal))
                    faults.Add(task.Name + ": \"" + text + "\"");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_completed_quests_text_keeps_its_cyrillic_letter_and_resolves()
    {
        Use("English");
        string key = TaskSettings.ConditionTextKey(QuestCondition.CompleteQuests, null)!;
        Assert.Equal("quest_condition_\u0441ompletequests", key);
        Assert.NotEqual("quest_condition_completequests", key);
        Assert.True(TextManager.IsText(key));
        Assert.Equal("Complete quests: 50", SettingsStorage.AchieveDictionary["achive_completequests_2"].GetLocalizedDescription());
    }

    /// <summary>
    /// Rarities 1 and 4 have keys of their own; 7 and empty data both end at the key for 5.
    /// </summary>
    [Theory]
    [InlineData("1", "quest_condition_gaincardsbaserarity1")]
    [InlineData("4", "quest_condition_gaincardsbaserarity4")]
    [InlineData("7", "quest_condition_gaincardsbaserarity5")]
    [InlineData("", "quest_condition_gaincardsbaserarity5")]
    public void The_base_rarity_picks_its_key(string data, string key) =>
        Assert.Equal(key, TaskSettings.ConditionTextKey(QuestCondition.GainCardsBaseRarity, data));

    [Fact]
    public void A_job_names_its_card_and_target_and_a_condition_without_text_says_so()
    {
        Use("English");
        string job = SettingsStorage.GetJobSettingsForCardId("target_magic", 2)!.GetLocalizedDescription();
        Assert.Contains("10", job, StringComparison.Ordinal);
        Assert.Contains(TextManager.GetText("target_magic_title"), job, StringComparison.Ordinal);
        Assert.Equal("Wrong quest", new TaskSettings("q", 1, 1, 1, QuestCondition.SendGifts).GetLocalizedDescription());
        Assert.Equal("Wrong achievment", new TaskSettings("a", "a", 1, QuestCondition.WinSPVE, "g", 0, 1, null).GetLocalizedDescription());
        Assert.Equal("Own a tower of rarity 5 or higher", SettingsStorage.AchieveDictionary["achive_gaintowerrarity_2"].GetLocalizedDescription());
    }
}
