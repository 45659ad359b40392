using Korv;

namespace Game.Tests.core;

public class ArabicShaperTests
{
    // Each row: the word in logical order and its display form, worked out by hand from the
    // joining types (dual, right, none, causing, transparent) and the presentation-form tables.
    // Display forms are written left to right as drawn.
    [Theory]
    // seen(initial) lam-alef(final ligature) meem(isolated: the ligature ends in alef, which joins nothing after it)
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    // kaf(initial) teh(medial) beh(final)
    [InlineData("\u0643\u062A\u0628", "\uFE90\uFE98\uFEDB")]
    // dal, alef and reh are right-joining: none of them reaches forward, all isolated
    [InlineData("\u062F\u0627\u0631", "\uFEAD\uFE8D\uFEA9")]
    // beh(initial) yeh(medial) teh(final)
    [InlineData("\u0628\u064A\u062A", "\uFE96\uFEF4\uFE91")]
    // lam-alef alone: isolated ligature
    [InlineData("\u0644\u0627", "\uFEFB")]
    // alef(isolated) lam(initial) lam(medial) heh(final)
    [InlineData("\u0627\u0644\u0644\u0647", "\uFEEA\uFEE0\uFEDF\uFE8D")]
    // harakat are transparent: kaf-fatha teh-fatha beh-fatha keep joining and each mark follows its letter
    [InlineData("\u0643\u064E\u062A\u064E\u0628\u064E", "\uFE90\u064E\uFE98\u064E\uFEDB\u064E")]
    // tatweel causes the beh before it to take its initial form and stays itself
    [InlineData("\u0628\u0640", "\u0640\uFE91")]
    // meem(initial) alef(final) hamza(never joins)
    [InlineData("\u0645\u0627\u0621", "\uFE80\uFE8E\uFEE3")]
    // lam + alef with hamza above: isolated ligature, noon after it isolated
    [InlineData("\u0644\u0623\u0646", "\uFEE5\uFEF7")]
    // lam + alef with madda, and lam + alef with hamza below
    [InlineData("\u0644\u0622", "\uFEF5")]
    [InlineData("\u0628\u0644\u0625", "\uFEFA\uFE91")]
    // feh(initial) lam-alef(final ligature)
    [InlineData("\u0641\u0644\u0627", "\uFEFC\uFED3")]
    // a shadda on the lam moves behind the ligature
    [InlineData("\u0644\u0651\u0627", "\uFEFB\u0651")]
    // ain(initial) dal(final) dal(isolated)
    [InlineData("\u0639\u062F\u062F", "\uFEA9\uFEAA\uFECB")]
    // alef maksura after waw: waw final, alef maksura isolated
    [InlineData("\u0645\u0633\u062A\u0648\u0649", "\uFEEF\uFEEE\uFE98\uFEB4\uFEE3")]
    // yeh with hamza between beh and reh: beh(initial) yeh-hamza(medial) reh(final)
    [InlineData("\u0628\u0626\u0631", "\uFEAE\uFE8C\uFE91")]
    // a zero-width non-joiner breaks the join: heh(isolated) then meem(isolated)
    [InlineData("\u0647\u200C\u0645", "\uFEE1\u200C\uFEE9")]
    public void Shapes_words_by_joining_rules(string logical, string visual)
    {
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));
    }

    [Theory]
    // meem-seen-teh-waw-alef maksura, blank, digit: the number is drawn first (leftmost)
    [InlineData("\u0645\u0633\u062A\u0648\u0649 5", "5 \uFEEF\uFEEE\uFE98\uFEB4\uFEE3")]
    // Latin words and a number with a blank between them stay one left-to-right run
    [InlineData("\u0645\u0631\u062D\u0628\u0627 Korv 2", "Korv 2 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // separators inside a number stay inside it
    [InlineData("\u0639\u062F\u062F 12:30", "12:30 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F 1.5", "1.5 \uFEA9\uFEAA\uFECB")]
    // a percent sign belongs to its number
    [InlineData("50% \u0639\u062F\u062F", "\uFEA9\uFEAA\uFECB 50%")]
    // brackets in the right-to-left run are mirrored so they still enclose the number
    [InlineData("\u0639\u062F\u062F (5)", "(5) \uFEA9\uFEAA\uFECB")]
    // Arabic-Indic digits read left to right as well
    [InlineData("\u0639\u062F\u062F \u0661\u0662", "\u0661\u0662 \uFEA9\uFEAA\uFECB")]
    // two Arabic words: word order is reversed as a whole, blank between them
    [InlineData("\u0644\u0627 \u0628\u064A\u062A", "\uFE96\uFEF4\uFE91 \uFEFB")]
    public void Reorders_lines_keeping_numbers_and_latin_left_to_right(string logical, string visual)
    {
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Gold 50%")]
    [InlineData("12:30")]
    [InlineData("[FF0000]Play[-]")]
    public void Leaves_text_without_right_to_left_letters_unchanged(string text)
    {
        Assert.Equal(text, ArabicShaper.Shape(text));
    }

    [Fact]
    public void Shapes_each_line_on_its_own()
    {
        // Two lines: each is reordered by itself and the line breaks stay in place.
        string logical = "\u0644\u0627 1\n\u0628\u064A\u062A\r\n\u0644\u0627";
        string visual = "1 \uFEFB\n\uFE96\uFEF4\uFE91\r\n\uFEFB";
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));
    }

    [Fact]
    public void Null_gives_empty_text()
    {
        Assert.Equal(string.Empty, ArabicShaper.Shape(null));
    }

    private static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));
}
