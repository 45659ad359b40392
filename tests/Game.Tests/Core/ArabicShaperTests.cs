using System.Text.RegularExpressions;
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
    // a zero-width non-joiner breaks the join: heh(isolated) then meem(isolated); the invisible
    // non-joiner belongs to the heh's cluster and travels with it
    [InlineData("\u0647\u200C\u0645", "\uFEE1\uFEE9\u200C")]
    public void Shapes_words_by_joining_rules(string logical, string visual)
    {
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));
    }

    // Each row: a line in logical order and its display form as ICU's bidirectional algorithm
    // gives it for a right-to-left line (base letters before their marks, mirroring on), worked
    // out once with ICU and kept here so the expectations don't move with the library: among Arabic
    // words a number of Latin digits is an Arabic number, its digits left to right, its signs, dashes
    // and percent sign in the line's direction ("+25%" drawn "%25+", "+3" drawn "3+", a range "9-7"
    // read right to left from its first number); at the line's start a number keeps its percent sign
    // after its digits ("50%", "+50%" drawn "50%+").
    [Theory]
    [InlineData("\u0639\u062F\u062F 50%", "%50 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F $5", "5$ \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F +3", "3+ \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F -5", "5- \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F #1", "1# \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F 25\u00B0", "\u00B025 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F 15 - 20", "20 - 15 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F 2024-05-01", "01-05-2024 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F 3-4", "4-3 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F -7-9 %", "% 9-7- \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F +4-5", "5-4+ \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F +7-9 % \u0639\u062F\u062F", "\uFEA9\uFEAA\uFECB % 9-7+ \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F \u0663-\u0664", "\u0664-\u0663 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F +25%", "%25+ \uFEA9\uFEAA\uFECB")]
    [InlineData("+50% \u0639\u062F\u062F", "\uFEA9\uFEAA\uFECB 50%+")]
    [InlineData("\u0639\u062F\u062F (+5)", "(5+) \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F (5)", "(5) \uFEA9\uFEAA\uFECB")]
    [InlineData("(\u0639\u062F\u062F)", "(\uFEA9\uFEAA\uFECB)")]
    [InlineData("\u0639\u062F\u062F [x] \u0639\u062F\u062F", "\uFEA9\uFEAA\uFECB [x] \uFEA9\uFEAA\uFECB")]
    [InlineData("50% \u0639\u062F\u062F", "\uFEA9\uFEAA\uFECB 50%")]
    [InlineData("\u0639\u062F\u062F 1.5", "1.5 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F 12:30", "12:30 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F: 5", "5 :\uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F!", "!\uFEA9\uFEAA\uFECB")]
    [InlineData("\u0645\u0631\u062D\u0628\u0627 Korv 2", "Korv 2 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData("Korv \u0639\u062F\u062F", "\uFEA9\uFEAA\uFECB Korv")]
    [InlineData("\u0639\u062F\u062F \u0661\u0662", "\u0661\u0662 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F 10-20%", "%20-10 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F (Level 3)", "(Level 3) \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F \u00ABx\u00BB", "\u00ABx\u00BB \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0645\u0633\u062A\u0648\u0649 5", "5 \uFEEF\uFEEE\uFE98\uFEB4\uFEE3")]
    [InlineData("\u0644\u0627 \u0628\u064A\u062A", "\uFE96\uFEF4\uFE91 \uFEFB")]
    public void Reorders_lines_by_the_bidirectional_algorithm(string logical, string visual)
    {
        Assert.Equal(Hex(visual), Hex(ArabicShaper.Shape(logical)));
    }

    // Each row: a line in logical order and its display form for a left-to-right line (a left-to-right UI showing a
    // player's Arabic), as ICU's algorithm gives it at the left-to-right paragraph level, worked out once and kept here:
    // the Latin text and the numbers after it stay where they are and read as they do, each Arabic run is shaped and
    // reversed where it stands, with the blanks, numbers and signs the algorithm gives it ("Tower of محمد: 12": the
    // colon and the 12 go with the name, as in every left-to-right paragraph); a number with its sign, range and
    // percent sign reads as one piece; inline codes stay whole where they are written.
    [Theory]
    // meem(initial) hah(medial) meem(medial) dal(final), reversed after "Level 3"
    [InlineData("Level 3 \u0645\u062D\u0645\u062F", "Level 3 \uFEAA\uFEE4\uFEA4\uFEE3")]
    [InlineData("\u0645\u062D\u0645\u062F Korv 2", "\uFEAA\uFEE4\uFEA4\uFEE3 Korv 2")]
    [InlineData("Tower of \u0645\u062D\u0645\u062F: 12", "Tower of 12 :\uFEAA\uFEE4\uFEA4\uFEE3")]
    // two Arabic words with a number between them are one run: the second word to the left
    [InlineData("Korv \u0645\u062D\u0645\u062F 5 \u0639\u0644\u064A!", "Korv \uFEF2\uFEE0\uFECB 5 \uFEAA\uFEE4\uFEA4\uFEE3!")]
    // a name with its digits reads as in an Arabic line: the digits at its left end
    [InlineData("\u0645\u062D\u0645\u062F99", "99\uFEAA\uFEE4\uFEA4\uFEE3")]
    [InlineData("(\u0645\u062D\u0645\u062F)", "(\uFEAA\uFEE4\uFEA4\uFEE3)")]
    [InlineData("\u0645\u062D\u0645\u062F (12)", "(12) \uFEAA\uFEE4\uFEA4\uFEE3")]
    [InlineData("Gold: \u0639\u062F\u062F -7-9 % x", "Gold: -7-9 % \uFEA9\uFEAA\uFECB x")]
    // a whole Arabic message: both words reversed, the second to the left
    [InlineData("\u0645\u0631\u062D\u0628\u0627 \u0628\u0627\u0644\u062C\u0645\u064A\u0639", "\uFECA\uFEF4\uFEE4\uFEA0\uFEDF\uFE8E\uFE91 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // the chat's line: the sender's coloured bold name, then the message, each reversed between the codes
    [InlineData("[FFD700][b]\u0645\u062D\u0645\u062F[/b][-]: \u0645\u0631\u062D\u0628\u0627", "[FFD700][b]\uFEAA\uFEE4\uFEA4\uFEE3[/b][-]: \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    // a colour code of digits alone between Arabic words stays whole and in its place
    [InlineData("\u0639\u062F\u062F [123456]\u0639\u062F\u062F[-]", "\uFEA9\uFEAA\uFECB [123456]\uFEA9\uFEAA\uFECB[-]")]
    public void Orders_a_left_to_right_line_by_the_bidirectional_algorithm(string logical, string visual)
    {
        Assert.Equal(Hex(visual), Hex(ArabicShaper.ToLeftToRightOrder(ArabicShaper.ShapeLetters(logical))));
        Assert.Equal(Hex(visual), Hex(ArabicShaper.SimpleVisualOrder(ArabicShaper.ShapeLetters(logical), leftToRight: true)));
        Assert.False(ArabicShaper.IsUnshapedArabic(visual));
    }

    // A line cut for lack of room: the shaped line (as a label holds it) cut after its first `kept` characters, ended with
    // the ellipsis, then put in display order for a left-to-right line (the English UI) and a right-to-left one (the
    // Arabic UI). Worked out by hand: the letter before the cut ends the word (meem medial FEE4 -> final FEE2, meem
    // initial FEE3 -> isolated FEE1, hah medial FEA4 -> final FEA2), the name's first letter stays at its right end, and
    // the dots stand where the kept text ends as it is read: left of an Arabic run, right of a Latin one. The direction
    // marks (200E, 200F) are invisible; they hold the dots there.
    [Theory]
    // "محمد" cut after meem hah meem: the second meem was medial, reaching into the dal that is cut off
    [InlineData("\u0645\u062D\u0645\u062F", 3, "\u200F\u2026\uFEE2\uFEA4\uFEE3", "\u200F\u2026\uFEE2\uFEA4\uFEE3")]
    // only the first meem kept: initial becomes isolated
    [InlineData("\u0645\u062D\u0645\u062F", 1, "\u200F\u2026\uFEE1", "\u200F\u2026\uFEE1")]
    // the hah's fatha stays after it; the hah itself ends the word
    [InlineData("\u0645\u062D\u064E\u0645\u062F", 3, "\u200F\u2026\uFEA2\u064E\uFEE3", "\u200F\u2026\uFEA2\u064E\uFEE3")]
    // a cut after the blank between two words: the blank goes, the dal stays final
    [InlineData("\u0645\u062D\u0645\u062F \u0645\u062D\u0645\u062F", 5, "\u200F\u2026\uFEAA\uFEE4\uFEA4\uFEE3", "\u200F\u2026\uFEAA\uFEE4\uFEA4\uFEE3")]
    // a Latin name with an Arabic part cut inside it: in a left-to-right line the Arabic run, dots on its left, after "Sam"
    [InlineData("Sam \u0645\u062D\u0645\u062F", 7, "Sam \u200F\u2026\uFEE2\uFEA4\uFEE3", "\u200F\u2026\uFEE2\uFEA4\uFEE3 Sam")]
    // an Arabic name with a Latin part cut inside the Latin: the dots right of "Sa" in both lines
    [InlineData("\u0645\u062D\u0645\u062F Sam", 7, "\uFEAA\uFEE4\uFEA4\uFEE3 Sa\u2026\u200E", "Sa\u2026\u200E \uFEAA\uFEE4\uFEA4\uFEE3")]
    // Latin alone gains the dots and nothing else
    [InlineData("Samuel", 3, "Sam\u2026", "Sam\u2026")]
    // half an emoji and the blank before it go
    [InlineData("\u0639\u062F\u062F \U0001F600", 5, "\u200F\u2026\uFEA9\uFEAA\uFECB", "\u200F\u2026\uFEA9\uFEAA\uFECB")]
    public void A_cut_line_ends_its_last_letter_and_puts_the_dots_where_the_kept_text_ends(string logical, int kept, string leftToRight, string rightToLeft)
    {
        string line = ArabicShaper.EndCut(ArabicShaper.ShapeLetters(logical)[..kept], "\u2026");
        Assert.Equal(Hex(leftToRight), Hex(ArabicShaper.ToLeftToRightOrder(line)));
        Assert.Equal(Hex(rightToLeft), Hex(ArabicShaper.ToVisualOrder(line)));
        // The same without the system's algorithm (which orders only lines holding right-to-left letters).
        if (ArabicShaper.ContainsRightToLeft(line))
        {
            Assert.Equal(Hex(leftToRight), Hex(ArabicShaper.SimpleVisualOrder(line, leftToRight: true)));
            Assert.Equal(Hex(rightToLeft), Hex(ArabicShaper.SimpleVisualOrder(line)));
        }
        Assert.False(ArabicShaper.IsUnshapedArabic(ArabicShaper.ToLeftToRightOrder(line)));
        // A cut of the text as typed, shaped after the cut, comes out the same (each letter of these rows is one form).
        Assert.Equal(Hex(leftToRight), Hex(ArabicShaper.ToLeftToRightOrder(ArabicShaper.ShapeLetters(ArabicShaper.EndCut(logical[..kept], "\u2026")))));
    }

    // A printed line that a word was broken across, in reading order: its first letter takes the form that starts a word,
    // its last the form that ends one (by hand: hah medial FEA4 -> initial FEA3, meem medial FEE4 -> final FEE2; the
    // lam-alef's final ligature FEFC -> isolated FEFB); a line broken between words stays as it is.
    [Theory]
    [InlineData("\u0645\u062D\u0645\u062F", 1, 2, "\uFEA3\uFEE2")]
    [InlineData("\u0633\u0644\u0627\u0645", 1, 2, "\uFEFB\uFEE1")]
    [InlineData("\u0645\u062D\u0645\u062F", 2, 1, "\uFEE1")]           // one letter alone: meem isolated
    [InlineData("\u0645\u062D\u0645\u062F \u0639\u062F\u062F", 0, 4, "\uFEE3\uFEA4\uFEE4\uFEAA")]
    public void A_line_a_word_was_broken_across_ends_the_word_at_both_edges(string logical, int start, int length, string line) =>
        Assert.Equal(Hex(line), Hex(ArabicShaper.EndLine(ArabicShaper.ShapeLetters(logical).Substring(start, length))));

    // Without the system's algorithm the simple ordering puts a number's signs, dashes and percent sign where the algorithm
    // does (the rows above, worked out with ICU): an Arabic number's in the line's direction, those of a number at the line's
    // start or after Latin text with its digits.
    [Theory]
    [InlineData("\u0639\u062F\u062F -7-9 %", "% 9-7- \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F +4-5", "5-4+ \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F 15 - 20 \u0639\u062F\u062F", "\uFEA9\uFEAA\uFECB 20 - 15 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0639\u062F\u062F +25%", "%25+ \uFEA9\uFEAA\uFECB")]
    [InlineData("+50% \u0639\u062F\u062F", "\uFEA9\uFEAA\uFECB 50%+")]
    [InlineData("\u0639\u062F\u062F 1.5", "1.5 \uFEA9\uFEAA\uFECB")]
    [InlineData("\u0645\u0631\u062D\u0628\u0627 Korv 3-4", "Korv 3-4 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    public void The_simple_ordering_orders_numbers_as_the_algorithm_does(string logical, string visual)
    {
        Assert.Equal(Hex(visual), Hex(ArabicShaper.SimpleVisualOrder(ArabicShaper.ShapeLetters(logical))));
    }

    // Drawn text holding Arabic that skipped the shaper is told from the shaper's own: letters as typed, joined forms
    // left in reading order, and the shaper's display put in display order a second time.
    [Theory]
    [InlineData("\u0627\u0644\u0645\u0648\u062C\u0629 \u0627\u0644\u062A\u0627\u0644\u064A\u0629")] // the next wave
    [InlineData("\u0633\u0644\u0627\u0645")]
    [InlineData("\u0643\u064E\u062A\u064E\u0628\u064E")]
    [InlineData("\u0644\u0627 \u0628\u064A\u062A 12")]
    [InlineData("Korv \u0645\u0633\u062A\u0648\u0649 5")]
    public void Arabic_that_skipped_the_shaper_is_told_from_what_it_draws(string logical)
    {
        Assert.False(ArabicShaper.IsUnshapedArabic(ArabicShaper.Shape(logical)));
        Assert.True(ArabicShaper.IsUnshapedArabic(logical));
        Assert.True(ArabicShaper.IsUnshapedArabic(ArabicShaper.ShapeLetters(logical)));
        Assert.True(ArabicShaper.IsUnshapedArabic(ArabicShaper.ToVisualOrder(ArabicShaper.Shape(logical))));
    }

    // Joined forms reaching out to no letter, as drawn: a word cut after a medial or initial form, beside its ellipsis,
    // a blank or the line's edge; and a final form with no letter on its right. The same words cut soundly, and a
    // tatweel, which joins whatever stands beside it, are not found.
    [Theory]
    [InlineData("\u2026\uFEE4\uFEA4\uFEE3", true)]  // dots, meem medial, hah medial, meem initial: the cut left the meem reaching out
    [InlineData("\uFEE4\uFEA4\uFEE3", true)]        // the same at the line's left edge
    [InlineData("\u2026\uFEE3", true)]              // a lone initial meem
    [InlineData("Sam \uFEAA\uFEE4", true)]           // dal final, meem medial at the right edge: nothing read before them
    [InlineData("\u2026\uFEE2\uFEA4\uFEE3", false)] // meem final: the sound cut
    [InlineData("\u2026\uFEE1", false)]             // meem isolated
    [InlineData("\u0640\uFE91", false)]             // beh initial joined to a tatweel
    [InlineData("\uFE90\u0640", false)]             // beh final joined back to a tatweel
    public void A_joined_form_reaching_out_to_no_letter_is_told(string drawn, bool found) =>
        Assert.Equal(found, ArabicShaper.IsUnshapedArabic(drawn));

    [Theory]
    [InlineData(IcuBidi.RightToLeft)]
    [InlineData(IcuBidi.LeftToRight)]
    public void Agrees_with_the_system_algorithm_on_generated_lines(byte paragraphLevel)
    {
        Assert.True(IcuBidi.IsAvailable, "the system's ICU should be loadable where .NET runs with globalization");
        // Letters, marks, both kinds of digits, Latin, blanks, signs, brackets and punctuation.
        string[] pieces =
        {
            "\u0639\u062F\u062F", "\u0628\u064E\u064A\u062A", "\u0644\u0627", "\u0633\u0651\u0644\u0627\u0645", "\u0645",
            "12", "3.5", "2024-05-01", "\u0661\u0662", "Korv", "Level", "x", " ", " ", " ", "%", "$", "+", "-", "#", "\u00B0",
            "(", ")", "[", "]", "{", "}", "<", ">", "\u00AB", "\u00BB", ":", ",", ".", "!", "?", "/", "\u2013", "'", "\"",
        };
        var random = new Random(20261227);
        int compared = 0, simpleCompared = 0;
        for (int n = 0; n < 1500; n++)
        {
            var line = new System.Text.StringBuilder();
            int count = random.Next(1, 9);
            for (int k = 0; k < count; k++) line.Append(pieces[random.Next(pieces.Length)]);
            string shaped = ArabicShaper.ShapeLetters(line.ToString());
            if (!ArabicShaper.ContainsRightToLeft(shaped)) continue;
            // A left-to-right line reads an inline code ("[-]" comes up) as Latin text, which ICU alone does not.
            if (paragraphLevel == IcuBidi.LeftToRight && HoldsCode(shaped)) continue;
            string reference = ReferenceOrder(shaped, paragraphLevel);
            string ordered = paragraphLevel == IcuBidi.LeftToRight ? ArabicShaper.ToLeftToRightOrder(shaped) : ArabicShaper.ToVisualOrder(shaped);
            Assert.True(reference == ordered, $"{Hex(line.ToString())}: expected {Hex(reference)}, got {Hex(ordered)}");
            // Without the system's algorithm a right-to-left line of no bracket (which the simple ordering does not pair) and
            // no code is ordered the same.
            if (paragraphLevel == IcuBidi.RightToLeft && shaped.IndexOfAny(['(', ')', '[', ']', '{', '}', '<', '>', '\u00AB', '\u00BB']) < 0)
            {
                string simple = ArabicShaper.SimpleVisualOrder(shaped);
                Assert.True(reference == simple, $"{Hex(line.ToString())}: expected {Hex(reference)}, the simple ordering gave {Hex(simple)}");
                simpleCompared++;
            }
            // What the shaper draws is never taken for Arabic that skipped it.
            Assert.False(ArabicShaper.IsUnshapedArabic(reference), Hex(line.ToString()));
            compared++;
        }
        Assert.True(compared > 300);
        Assert.True(paragraphLevel == IcuBidi.LeftToRight || simpleCompared > 100, $"{simpleCompared} lines ordered without the algorithm");
    }

    // A number with its sign, the numbers a dash joins to it into a range and its percent sign, as the rule words it.
    private const string Number = "[0-9\u0660-\u0669\u06F0-\u06F9]+(?:[.,:/][0-9\u0660-\u0669\u06F0-\u06F9]+)*";
    private static readonly Regex NumberRun = new(
        $"(?:(?<=^|[\\s(\\[{{\u00AB])[+\\-\u2212])?{Number}(?:[ \u00A0\u202F]?[-\u2013\u2212][ \u00A0\u202F]?[+\\-\u2212]?{Number})*(?:[ \u00A0\u202F]?[%\u066A\u2030])?");

    // ICU's display order of a line: a right-to-left line as ICU orders it; a left-to-right one with its number runs each
    // read as one number: each run is written as digits alone (the k-th run's digit k, of the kind of its first digit), the
    // line ordered by ICU, and each run put back, as it stands, where its digits came out.
    private static string ReferenceOrder(string line, byte paragraphLevel)
    {
        bool rightToLeft = paragraphLevel == IcuBidi.RightToLeft;
        if (rightToLeft) return IcuBidi.WriteReordered(line, paragraphLevel, IcuBidi.KeepBaseCombining | IcuBidi.DoMirroring);
        MatchCollection runs = NumberRun.Matches(line);
        Assert.True(runs.Count <= 10, line);
        char[] digits = line.ToCharArray();
        var signs = new char[runs.Count];
        for (int k = 0; k < runs.Count; k++)
        {
            string value = runs[k].Value;
            char first = value.First(char.IsDigit);
            Array.Fill(digits, (char)(first - (int)char.GetNumericValue(first) + k), runs[k].Index, runs[k].Length);
            if (rightToLeft && !char.IsDigit(value[0]))
            {
                signs[k] = value[0];
                digits[runs[k].Index] = (char)('\u05D0' + k);
            }
        }
        string ordered = IcuBidi.WriteReordered(new string(digits), paragraphLevel, IcuBidi.KeepBaseCombining | IcuBidi.DoMirroring);
        var result = new System.Text.StringBuilder();
        for (int i = 0; i < ordered.Length;)
        {
            if (ordered[i] is >= '\u05D0' and <= '\u05D9')
            {
                result.Append(signs[ordered[i++] - '\u05D0']);
                continue;
            }
            if (!char.IsDigit(ordered[i]))
            {
                result.Append(ordered[i++]);
                continue;
            }
            Match run = runs[(int)char.GetNumericValue(ordered[i])];
            string rest = signs[(int)char.GetNumericValue(ordered[i])] != '\0' ? run.Value[1..] : run.Value;
            Assert.Equal(new string(ordered[i], rest.Length), ordered.Substring(i, rest.Length));
            result.Append(rest);
            i += rest.Length;
        }
        return result.ToString();
    }

    private static bool HoldsCode(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '[' && Engine.Ui.TextMarkup.TryParse(line, i, out _)) return true;
        return false;
    }

    [Theory]
    [InlineData("\U0001F600")]                                   // a face (a surrogate pair)
    [InlineData("\U0001F44D\U0001F3FD")]                         // a thumb with a skin tone
    [InlineData("\U0001F1F8\U0001F1E6")]                         // a flag: two regional indicators
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467")] // a family joined by zero-width joiners
    [InlineData("\u2764\uFE0F")]                                 // a heart with its variation selector
    public void Emoji_in_a_right_to_left_line_stay_whole(string emoji)
    {
        foreach (string logical in new[] { "\u0639\u062F\u062F " + emoji, emoji + " \u0639\u062F\u062F", "\u0644\u0627" + emoji + "\u0628\u064A\u062A" })
        {
            string visual = ArabicShaper.Shape(logical);
            Assert.True(IsValidUtf16(visual), Hex(visual));
            Assert.Contains(emoji, visual);
            Assert.Equal(Clusters(ArabicShaper.ShapeLetters(logical)).Order(StringComparer.Ordinal), Clusters(visual).Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void The_simple_ordering_keeps_surrogate_pairs_whole()
    {
        string visual = ArabicShaper.SimpleVisualOrder(ArabicShaper.ShapeLetters("\u0639\u062F\u062F \U0001F600\U0001F44D"));
        Assert.True(IsValidUtf16(visual), Hex(visual));
    }

    [Theory]
    [InlineData("\u0633\u0644\u0627\u0645", false)]
    [InlineData("\uFEE1\uFEFC\uFEB3", true)]
    [InlineData("Play", false)]
    [InlineData("", false)]
    public void Tells_display_form_from_logical_text(string text, bool shaped)
    {
        Assert.Equal(shaped, ArabicShaper.IsShaped(text));
        if (text.Length > 0 && !shaped && ArabicShaper.ContainsRightToLeft(text))
            Assert.True(ArabicShaper.IsShaped(ArabicShaper.Shape(text)));
    }

    private static bool IsValidUtf16(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    private static List<string> Clusters(string s)
    {
        var list = new List<string>();
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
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
