using Korv;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// A lesson that asks for a tap on a control names the control as its caption reads, in every
/// language the game ships: the player looks for the word the lesson says.
/// </summary>
public sealed class LessonTextTests
{
    // A lesson's message asking for the tap, and the caption key of the control its step waits for.
    public static TheoryData<string, string> Asked => new()
    {
        { UnlockZoneScenario.Keys.TapUnlock, ExploreZonePopUp.Keys.Open },
        { FirstCombatScenario.Keys.Attack, WorldMapPopUp.Keys.Attack },
        { SecondBattleScenario.Keys.Attack, WorldMapPopUp.Keys.Attack },
        { FuseScenario.Keys.TapUpgrade, CollectionInfoView.Keys.Upgrade },
        { FuseScenario.Keys.TapFuse, NewInfocard.FuseKeys.FuseButton },
        { RunesScenario.Keys.RunesMode, NewInfocard.TabKeys.Runes },
        { RunesScenario.Keys.Insert, RunesPanel.Keys.Insert },
        { EvolveScenario.Keys.EvolveMode, CollectionWindow.CraftKeys.Evolve },
        { EvolveScenario.Keys.TapEvolve, CollectionWindow.CraftKeys.Evolve },
        { EquipDeckScenario.Keys.Attack, CollectionWindow.Keys.Attack },
        { DeckCountersScenario.Keys.Attack, CollectionWindow.Keys.Attack },
        { OpenChestScenario.Keys.Shuffle, TakeCardWindow.Keys.Shuffle },
    };

    private static readonly string[] Languages = ["English", "Arabic"];

    private static Dictionary<string, string> Texts(string language)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        string folder = Path.Combine(Repository.Content, "Localization", language);
        foreach (string file in Directory.GetFiles(folder, "*.txt", SearchOption.AllDirectories))
            foreach (var (key, text) in TextManager.ParseTextFile(File.ReadAllText(file), loadEmptyTags: true))
                texts[key] = text;
        return texts;
    }

    [Theory]
    [MemberData(nameof(Asked))]
    public void The_lesson_names_the_control_as_its_caption_reads(string lessonKey, string captionKey)
    {
        foreach (string language in Languages)
        {
            Dictionary<string, string> texts = Texts(language);
            Assert.True(texts.TryGetValue(lessonKey, out string? lesson), $"{language}: no text {lessonKey}");
            Assert.True(texts.TryGetValue(captionKey, out string? caption), $"{language}: no text {captionKey}");
            Assert.False(string.IsNullOrWhiteSpace(caption), $"{language}: {captionKey} is empty");
            Assert.True(lesson!.Contains(caption!.Trim(), StringComparison.Ordinal),
                $"{language}: the lesson {lessonKey} \"{lesson}\" does not name the control as it reads, \"{caption}\" ({captionKey})");
        }
    }
}
