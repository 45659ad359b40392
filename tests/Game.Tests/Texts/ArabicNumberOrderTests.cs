using System.Text.RegularExpressions;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Texts;

/// <summary>
/// Every Arabic text that holds a signed number or a percentage, with its format arguments filled as the game fills them
/// (numbers, signed gains, percentages, coloured values), is drawn in the order the Unicode bidirectional algorithm gives
/// it: each line as the game's labels lay it out (shaped in reading order, then put in display order with its colour codes
/// kept) is, without its codes, ICU's own reordering of the same line ("قوة +25%" drawn "%25+ قوة", the percent sign on
/// the left of the digits among Arabic words, the sign on their right where the reader meets it first).
/// </summary>
public sealed partial class ArabicNumberOrderTests : ArabicTextsLoaded
{
    // A value the game writes into a text: a plain number for an argument, a signed gain for a gain or an increase, a
    // number for any other context value; a context value coloured as the infocards colour theirs.
    private static readonly object[] Arguments = ["25", "3", "12", "7", "5", "40", "2", "9"];

    private static void Resolve(string name, ref string value, ref bool found)
    {
        found = true;
        string number = name.StartsWith("gain:", StringComparison.Ordinal) || name.EndsWith("_inc", StringComparison.Ordinal)
            ? SignedNumbers.Gain(25L) : name == "duration" ? "5" : "25";
        value = "[9AE66E]" + number + "[-]";
    }

    // A sign right before digits, or a percent sign (the Latin or the Arabic one) beside them.
    [GeneratedRegex(@"(?<![\p{Nd}])[+\-\u2212][0-9\u0660-\u0669]|[0-9\u0660-\u0669]\s?[%\u066A]|[%\u066A]\s?[0-9\u0660-\u0669]")]
    private static partial Regex SignedOrPercent();

    // Each line of a text as a right-to-left label lays it out: its letters shaped with its codes kept, the line in
    // display order, as ArabicLabelTextSetter and UILabel do.
    private static IEnumerable<(string Logical, string Drawn)> Lines(string text)
    {
        foreach (string line in ArabicShaper.ShapeLettersKeepingCodes(text).Split('\n'))
            yield return (line, ArabicShaper.ToVisualOrder(ArabicShaper.EndLine(line)));
    }

    private static string Icu(string line)
    {
        string plain = TextMarkup.Strip(line);
        byte level = ArabicShaper.ContainsRightToLeft(plain) ? IcuBidi.RightToLeft : IcuBidi.LeftToRight;
        return IcuBidi.WriteReordered(plain, level, IcuBidi.KeepBaseCombining | IcuBidi.DoMirroring);
    }

    [Fact]
    public void Every_text_with_a_signed_number_or_percentage_is_drawn_in_icus_order()
    {
        Assert.True(IcuBidi.IsAvailable, "the system's ICU should be loadable where .NET runs with globalization");
        var english = ArabicCoverageTests.Entries(ArabicCoverageTests.EnglishFolder).Select(static e => e.Key).ToHashSet(StringComparer.Ordinal);
        int compared = 0, differing = 0;
        var faults = new List<string>();
        foreach (string key in TextManager.GetAllKeyValues(null).Select(static e => e.Key).Where(english.Contains).Order(StringComparer.Ordinal))
        {
            string text = TextManager.ParseAndFormat(key, Resolve, Arguments);
            if (!SignedOrPercent().IsMatch(TextMarkup.Strip(text))) continue;
            compared++;
            int before = faults.Count;
            foreach (var (logical, drawn) in Lines(text))
            {
                string expected = Icu(logical), shown = TextMarkup.Strip(drawn);
                if (shown != expected) faults.Add($"{key}: \"{TextMarkup.Strip(logical)}\" drawn \"{shown}\", ICU \"{expected}\"");
            }
            if (faults.Count > before) differing++;
        }
        Assert.True(compared >= 250, $"{compared} texts compared");
        Assert.True(faults.Count == 0, $"{differing} of {compared} texts differ, in {faults.Count} lines:\n" + string.Join("\n", faults));
    }
}
