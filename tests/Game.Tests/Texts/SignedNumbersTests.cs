using Engine;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Texts;

/// <summary>
/// Signed numbers are written one way in each language: a gain or loss with its sign before its digits everywhere, a
/// threshold ("N or more") with its sign after them in English and before them in Arabic; and as an Arabic label shows
/// them, the sign stands where the line's reader meets it before the digits (among Arabic words, read right to left, on
/// their right), where the layout check looks for it.
/// </summary>
public sealed class SignedNumbersTests
{
    [Theory]
    [InlineData(102L, "+102")]
    [InlineData(1L, "+1")]
    [InlineData(0L, "0")]
    [InlineData(-5L, "-5")]
    public void A_gain_or_loss_takes_its_sign_before_its_digits(long value, string written) => Assert.Equal(written, SignedNumbers.Gain(value));

    [Theory]
    [InlineData(2.5f, "+2.5")]
    [InlineData(0f, "0")]
    [InlineData(-1f, "-1")]
    public void A_fraction_is_written_as_it_prints_with_its_sign(float value, string written) => Assert.Equal(written, SignedNumbers.Gain(value));

    [Theory]
    [InlineData(3L, "English", "3+")]
    [InlineData(100L, "English", "100+")]
    [InlineData(3L, "Arabic", "+3")]
    [InlineData(100L, "Arabic", "+100")]
    public void A_threshold_takes_its_sign_after_its_digits_in_english_and_before_them_in_arabic(long value, string language, string written) =>
        Assert.Equal(written, SignedNumbers.AtLeast(value, language));

    // "خبرة" (experience) after the number, as the card's "+[?] خبرة" writes its gain, before it, and the number alone, as
    // a loot row's threshold stands: shaped and put in display order as an Arabic label does, each number shows its sign
    // where its reader meets it before the digits: among Arabic words, read right to left, on their right ("79+"), alone,
    // read left to right, on their left ("+79"). The threshold as English writes it ("3+") is read the other way round in
    // each, and the check finds it.
    [Theory]
    [InlineData("{0} \u062E\u0628\u0631\u0629", true)]
    [InlineData("\u062E\u0628\u0631\u0629 {0}", true)]
    [InlineData("{0}", false)]
    public void Every_signed_number_shows_its_sign_where_it_is_read_before_its_digits(string line, bool amongWords)
    {
        string Shown(string number) =>
            ArabicShaper.ToVisualOrder(ArabicShaper.ShapeLetters(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, number)));
        foreach (string number in new[] { SignedNumbers.Gain(79), SignedNumbers.Gain(-12), SignedNumbers.AtLeast(3, "Arabic") })
        {
            string shown = Shown(number);
            Assert.Contains(amongWords ? number[1..] + number[0] : number, shown, StringComparison.Ordinal);
            Assert.False(LayoutCheck.ShowsSignAfterDigits(shown), $"\"{shown}\" shows a sign after its digits");
        }
        string english = Shown(SignedNumbers.AtLeast(3, "English"));
        Assert.True(LayoutCheck.ShowsSignAfterDigits(english), $"\"{english}\"");
    }

    // What the check takes for a sign read after the digits, and what it leaves. A line of no Arabic letter is read left to
    // right: a sign after the digits, or after a percentage's percent sign. A line holding Arabic (or the Arabic percent
    // sign, a right-to-left character) is read right to left: a sign on the left of the digits, which its reader meets after
    // them, "+3" among words, "(+5)"; not one between two numbers (a sum, a range, a date), nor one on their right.
    [Theory]
    [InlineData("3+", true)]
    [InlineData("5-", true)]
    [InlineData("%5+", true)]
    [InlineData("5%+", true)]
    [InlineData("12% -", true)]
    [InlineData("+5%", false)]
    [InlineData("+7-9 %", false)]
    [InlineData("50%+5%", false)]
    [InlineData("+3", false)]
    [InlineData("-5", false)]
    [InlineData("165+3.8k", false)]
    [InlineData("+4-5", false)]
    [InlineData("2024-05-01", false)]
    [InlineData("x2", false)]
    [InlineData("+100 \uFEE6\uFEE3", true)]
    [InlineData("100+ \uFEE6\uFEE3", false)]
    [InlineData("\uFEE6\uFEE3 +3 \uFEE6\uFEE3", true)]
    [InlineData("\uFEE6\uFEE3 3+ \uFEE6\uFEE3", false)]
    [InlineData("+5% :\uFEAD\uFEAE\uFEC0\uFEDF\uFE8D", true)]
    [InlineData("5%+ :\uFEAD\uFEAE\uFEC0\uFEDF\uFE8D", false)]
    [InlineData("5 %+ :\uFEAD\uFEAE\uFEC0\uFEDF\uFE8D", false)]
    [InlineData("(+5) \uFEA9\uFEAA\uFECB", true)]
    [InlineData("(5+) \uFEA9\uFEAA\uFECB", false)]
    [InlineData("+\u0665\u066A", true)]
    [InlineData("\u0665\u066A+", false)]
    [InlineData("7-9 %- \uFEA9\uFEAA\uFECB", false)]
    [InlineData("\uFEA9\uFEAA\uFECB 165+3.8k", false)]
    [InlineData("2024-05-01 \uFEA9\uFEAA\uFECB", false)]
    [InlineData("\u200F+100", true)]
    [InlineData("100+\u200F", false)]
    public void The_check_finds_a_sign_read_after_the_digits_and_nothing_else(string shown, bool found) =>
        Assert.Equal(found, LayoutCheck.ShowsSignAfterDigits(shown));

    // Every rune's description, in each language and as an Arabic label shows it line by line, writes its bonus as the game's
    // gains are written: the sign before the digits (and the percent after them), never after.
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void A_runes_bonus_in_its_description_takes_its_sign_before_its_digits(string language)
    {
        Resources.ContentRoot = Repository.Content;
        DataLoader.Load();
        TextManager.Reset();
        TextManager.SetLanguage(language);
        Assert.True(TextManager.Load());
        try
        {
            var faults = new List<string>();
            int signed = 0;
            foreach (RuneCardType rune in SettingsStorage.CardTypes.Values.OfType<RuneCardType>().Where(static t => !t.NotUsed))
            {
                var card = new TestCard(rune, rarity: rune.BaseRarity, fuseLevel: 1);
                string text = TextManager.ParseAndFormat(rune.DescriptionKey, Contexts.GetRuneContext(card, null));
                foreach (string line in text.Split('\n'))
                {
                    string shown = language == "Arabic" ? ArabicShaper.ToVisualOrder(ArabicShaper.ShapeLetters(line)) : line;
                    if (System.Text.RegularExpressions.Regex.IsMatch(line, @"\+[0-9]")) signed++;
                    if (LayoutCheck.ShowsSignAfterDigits(shown) || shown.Contains("+-", StringComparison.Ordinal))
                        faults.Add($"{rune.Id}: \"{shown}\"");
                }
            }
            Assert.True(signed > 10, $"only {signed} rune bonuses signed");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            TextManager.Reset();
        }
    }
}
