using System.Text.RegularExpressions;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The layout check's look at Arabic as it is read: right to left along each drawn line, a number read left to right as one
/// piece. A signed number's sign is met before its digits, which in a right-to-left line puts it on their right; a sign the
/// reader meets after them ("3+" read, drawn "+3" among Arabic words) reads as another number. A number label standing in a
/// line of Arabic labels is read as a part of that line. A tier written as a Roman numeral reads as a stray letter among
/// Arabic words: its "I" as an alef.
/// </summary>
public static partial class LayoutCheck
{
    public const string RomanNumeral = "Roman numeral in Arabic";

    /// <summary>
    /// Whether a text as drawn (each line in display order, its glyphs put down left to right) shows a signed number with
    /// its sign where the line's reader meets it after the digits: in a line holding right-to-left letters (or a right-to-left
    /// mark), read right to left, a sign standing on the left of a number's digits ("+3" among Arabic words, "+5% :الضرر",
    /// "(+5)"; not a sum such as "165+3", whose sign stands between two numbers); in a line of no right-to-left letter, read
    /// left to right, a sign after the digits, or after a percentage's percent sign ("3+", "5%+", "٥٪+"). In Arabic every
    /// signed number takes its sign before its digits as it is read (<see cref="SignedNumbers"/>), and one read the other way
    /// reads as another (a gain as a threshold, "3 or more").
    /// </summary>
    public static bool ShowsSignAfterDigits(string shown)
    {
        foreach (string line in (shown ?? "").Split('\n'))
        {
            if (RightToLeftLine(line) ? SignLeftOfDigits.IsMatch(line) : SignAfterDigitsPattern.IsMatch(line))
                return true;
        }
        return false;
    }

    /// <summary>Whether a drawn line is read right to left: it holds a right-to-left letter or mark.</summary>
    private static bool RightToLeftLine(string line) => ArabicShaper.ContainsRightToLeft(line) || line.Contains('\u200F');

    // Digits, a percent sign (or the Arabic one, or per mille) after them where the number has one, then the sign with no digit after it.
    private static readonly Regex SignAfterDigitsPattern = new(
        @"[0-9\u0660-\u0669](?:\s?[%\u066A\u2030]\s?)?[+\-\u2212](?![0-9\u0660-\u0669])", RegexOptions.CultureInvariant);

    // A sign right before digits that follows no number, letter or closing bracket (so it is a number's own, not an operator).
    private static readonly Regex SignLeftOfDigits = new(
        @"(?<![\p{L}\p{Nd}%\u066A\u2030)\]}])[+\-\u2212](?=[0-9\u0660-\u0669])", RegexOptions.CultureInvariant);

    /// <summary>
    /// Whether a drawn text writes a tier as a Roman numeral among Arabic words ("رون برج: ضرر I", "الحجر II"), or an alef
    /// standing alone as a word where an "I" was meant ("خلاصة البطل الذهبي ا"): a reader of the line reads the "I" as an
    /// alef, the others as stray Latin letters. Arabic writes tiers in the digits it writes every number in.
    /// </summary>
    public static bool ShowsRomanNumeral(string shown)
    {
        foreach (string line in (shown ?? "").Split('\n'))
        {
            if (RightToLeftLine(line) && (RomanWord.IsMatch(line) || LoneAlef.IsMatch(line)))
                return true;
        }
        return false;
    }

    private static readonly Regex RomanWord = new(@"(?<![\p{L}\p{Nd}])(?:I{1,3}|IV|VI{0,3}|IX|XI{0,3}|XIV|XVI{0,3})(?![\p{L}\p{Nd}])", RegexOptions.CultureInvariant);

    // An alef, as typed or in its isolated form, with no letter joined on either side.
    private static readonly Regex LoneAlef = new(@"(?<![\p{L}\p{M}\u0640])[\u0627\uFE8D](?![\p{L}\p{M}\u0640])", RegexOptions.CultureInvariant);

    // What one label's drawn text tells an Arabic reader: a sign read after its digits, a Roman numeral.
    private static void ArabicReading(UILabel label, string drawn, Rect at, List<Issue> issues)
    {
        if (ShowsSignAfterDigits(drawn)) issues.Add(new Issue(SignAfterDigits, Path(label), "", at, Detail: drawn));
        if (ShowsRomanNumeral(drawn)) issues.Add(new Issue(RomanNumeral, Path(label), "", at, Detail: drawn));
    }

    /// <summary>
    /// A number label that stands in a line of Arabic labels (a value beside its caption: "+100" left of "اللومن المكتسب") is
    /// read as a part of that right-to-left line, right to left, however its own text (no Arabic letter of its own) is
    /// ordered: its sign must stand on the right of its digits there too. Beside: a label of the same widget (their parent
    /// one), on the same line (their middles within half the lower one's height of each other) with no more room between
    /// them than that height; a number in a box of its own beside another box's words (a row's "+9 more" chip) stands apart,
    /// and a rising number (a Lumen reward) passes by.
    /// </summary>
    private static void SignsInArabicLines(List<(UIWidget Widget, Rect At)> texts, List<Issue> issues)
    {
        var arabic = new List<(UIWidget Widget, Rect At)>();
        foreach (var t in texts)
            if (t.Widget is UILabel l && ArabicShaper.ContainsRightToLeft(l.ProcessedText)) arabic.Add(t);
        if (arabic.Count == 0) return;
        foreach (var (widget, at) in texts)
        {
            if (widget is not UILabel label || label.ProcessedText.IndexOf('\n') >= 0 || IsRising(label)) continue;
            string drawn = TextMarkup.Strip(label.ProcessedText);
            if (RightToLeftLine(drawn) || !SignLeftOfDigits.IsMatch(drawn)) continue;
            foreach (var (other, by) in arabic)
            {
                if (ReferenceEquals(other, widget) || !ReferenceEquals(other.Transform.Parent, widget.Transform.Parent)) continue;
                float height = MathF.Min(at.Height, by.Height);
                bool sameLine = MathF.Abs(at.Center.Y - by.Center.Y) <= height / 2f;
                float gap = MathF.Max(by.X - at.XMax, at.X - by.XMax);
                if (!sameLine || gap > height) continue;
                issues.Add(new Issue(SignAfterDigits, Path(label), Path(other), at,
                    Detail: $"\"{drawn}\" read in the Arabic line of \"{TextMarkup.Strip(((UILabel)other).ProcessedText)}\""));
                break;
            }
        }
    }
}
