using Korv;
using Korv.UserInterface;
using static Game.Tests.Texts.ArabicCoverageTests;

namespace Game.Tests.Texts;

/// <summary>
/// A tier (a rune's, an essence's, a crew member's, a sub-league's, a job's quality) is written as a Roman numeral in
/// English and in the digits every number is written in for Arabic, where a Roman numeral among the words reads as stray
/// Latin letters, its "I" as an alef.
/// </summary>
public sealed class TierNumeralsTests
{
    // Every shipped Arabic text, drawn as an Arabic label draws it, holds no Roman numeral among its words.
    [Fact]
    public void No_arabic_text_writes_a_roman_numeral_among_its_words()
    {
        string[] found = [.. Entries(ArabicFolder)
            .Where(static e => LayoutCheck.ShowsRomanNumeral(ArabicShaper.Shape(Engine.Ui.TextMarkup.Strip(e.Text))))
            .Select(static e => $"{e.Key} ({e.File}): {e.Text}")];
        Assert.True(found.Length == 0, found.Length + " texts:\n" + string.Join("\n", found.Take(40)));
    }

    // The numeral of a tier the code writes itself (a sub-league on its medal, a job's quality), in each language: the
    // English one counted by hand, the Arabic one its digits.
    [Theory]
    [InlineData(1, "I", "1")]
    [InlineData(2, "II", "2")]
    [InlineData(3, "III", "3")]
    [InlineData(4, "IV", "4")]
    [InlineData(7, "VII", "7")]
    [InlineData(9, "IX", "9")]
    [InlineData(14, "XIV", "14")]
    public void A_tier_is_a_roman_numeral_in_english_and_digits_in_arabic(int tier, string english, string arabic)
    {
        using var f = new TextsFixture().File("English", "Test", "#a=a").File("Arabic", "Test", "#a=أ");
        TextManager.Language = "English";
        Assert.Equal(english, TextManager.LocalizeTier(tier));
        TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
        Assert.Equal(arabic, TextManager.LocalizeTier(tier));
    }

    // The sub-leagues' texts, which league titles are made of, and the medal's numeral the code writes agree in each language.
    [Theory]
    [InlineData("English", League.Bronze3, "III")]
    [InlineData("English", League.Gold1, "I")]
    [InlineData("Arabic", League.Bronze3, "3")]
    [InlineData("Arabic", League.Stone2, "2")]
    public void A_sub_leagues_numeral_reads_as_its_title_writes_it(string language, League league, string numeral)
    {
        Engine.Resources.ContentRoot = Repository.Content;
        TextManager.Reset();
        TextManager.SetLanguage(language);
        Assert.True(TextManager.Load());
        try
        {
            Assert.Equal(numeral, LeagueArt.SubleagueText(league));
            Assert.EndsWith(" " + numeral, TextManager.LocalizeLeagueTitle(league), StringComparison.Ordinal);
        }
        finally
        {
            TextManager.Reset();
        }
    }
}
