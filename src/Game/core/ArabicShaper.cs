using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace Korv;

/// <summary>
/// Prepares Arabic text for a renderer that draws glyphs strictly left to right and knows
/// nothing of joining: every letter is replaced by its contextual presentation form
/// (isolated, final, initial or medial), lam followed by alef becomes one ligature, and each
/// line is turned into display order for a right-to-left line by the Unicode bidirectional
/// algorithm (see <see cref="ToVisualOrder"/>). Combining marks (harakat) are passed through
/// unchanged and stay directly after the letter they sit on, which is where the UI text layout
/// looks for the letter a mark belongs to.
/// Input is logical order (as typed and stored); the result is meant for display only.
/// </summary>
public static class ArabicShaper
{
    static ArabicShaper() => Engine.World.RegisterStaticReset(() => s_warnedNoIcu = false);

    private enum Joining : byte
    {
        /// <summary>Joins on neither side (hamza, digits, Latin, blanks...).</summary>
        None,
        /// <summary>Joins only to the letter before it (alef, dal, reh, waw...).</summary>
        Right,
        /// <summary>Joins on both sides (beh, seen, lam...).</summary>
        Dual,
        /// <summary>Makes its neighbours join without changing itself (tatweel, zero-width joiner).</summary>
        Causing,
        /// <summary>Combining marks: invisible to joining.</summary>
        Transparent,
    }

    // Presentation forms of one letter; 0 where the letter has no such form.
    private readonly record struct Forms(char Isolated, char Final, char Initial, char Medial);

    private static readonly FrozenDictionary<char, Forms> s_forms = BuildForms().ToFrozenDictionary();

    private const char Lam = '\u0644';

    private static Dictionary<char, Forms> BuildForms()
    {
        var map = new Dictionary<char, Forms>();

        // The basic letters U+0621..U+064A run through Presentation Forms-B in a fixed pattern:
        // right-joining letters take two slots (isolated, final), dual-joining letters four.
        (char letter, int slots)[] basic =
        {
            ('\u0621', 1), ('\u0622', 2), ('\u0623', 2), ('\u0624', 2), ('\u0625', 2), ('\u0626', 4),
            ('\u0627', 2), ('\u0628', 4), ('\u0629', 2), ('\u062A', 4), ('\u062B', 4), ('\u062C', 4),
            ('\u062D', 4), ('\u062E', 4), ('\u062F', 2), ('\u0630', 2), ('\u0631', 2), ('\u0632', 2),
            ('\u0633', 4), ('\u0634', 4), ('\u0635', 4), ('\u0636', 4), ('\u0637', 4), ('\u0638', 4),
            ('\u0639', 4), ('\u063A', 4), ('\u0641', 4), ('\u0642', 4), ('\u0643', 4), ('\u0644', 4),
            ('\u0645', 4), ('\u0646', 4), ('\u0647', 4), ('\u0648', 2), ('\u0649', 2), ('\u064A', 4),
        };
        int code = 0xFE80;
        foreach (var (letter, slots) in basic)
        {
            map[letter] = slots switch
            {
                1 => new Forms((char)code, '\0', '\0', '\0'),
                2 => new Forms((char)code, (char)(code + 1), '\0', '\0'),
                _ => new Forms((char)code, (char)(code + 1), (char)(code + 2), (char)(code + 3)),
            };
            code += slots;
        }

        // Alef maksura joins on both sides; its initial and medial forms live in Forms-A.
        map['\u0649'] = new Forms('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9');

        // Letters of Persian and Urdu words that players type into names and chat (Forms-A).
        map['\u0671'] = new Forms('\uFB50', '\uFB51', '\0', '\0');         // alef wasla
        map['\u067E'] = new Forms('\uFB56', '\uFB57', '\uFB58', '\uFB59'); // peh
        map['\u0686'] = new Forms('\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D'); // tcheh
        map['\u0698'] = new Forms('\uFB8A', '\uFB8B', '\0', '\0');         // jeh
        map['\u06A9'] = new Forms('\uFB8E', '\uFB8F', '\uFB90', '\uFB91'); // keheh
        map['\u06AF'] = new Forms('\uFB92', '\uFB93', '\uFB94', '\uFB95'); // gaf
        map['\u06CC'] = new Forms('\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF'); // farsi yeh
        return map;
    }

    /// <summary>The lam-alef ligature (isolated, final) for the alef that follows a lam, if any.</summary>
    private static bool TryLamAlef(char alef, out char isolated, out char final)
    {
        switch (alef)
        {
            case '\u0622': isolated = '\uFEF5'; final = '\uFEF6'; return true;
            case '\u0623': isolated = '\uFEF7'; final = '\uFEF8'; return true;
            case '\u0625': isolated = '\uFEF9'; final = '\uFEFA'; return true;
            case '\u0627': isolated = '\uFEFB'; final = '\uFEFC'; return true;
            default: isolated = final = '\0'; return false;
        }
    }

    private static Joining JoiningOf(char c)
    {
        if (IsMark(c))
            return Joining.Transparent;
        if (c == '\u0640' || c == '\u200D')
            return Joining.Causing;
        if (s_forms.TryGetValue(c, out var f))
            return f.Initial != '\0' ? Joining.Dual : f.Final != '\0' ? Joining.Right : Joining.None;
        return Joining.None;
    }

    /// <summary>Combining marks of the Arabic block: harakat, tanween, shadda, sukun, superscript alef, Quranic signs.</summary>
    public static bool IsMark(char c) =>
        (c >= '\u0610' && c <= '\u061A') || (c >= '\u064B' && c <= '\u065F') || c == '\u0670'
        || (c >= '\u06D6' && c <= '\u06DC') || (c >= '\u06DF' && c <= '\u06E4') || c == '\u06E7' || c == '\u06E8'
        || (c >= '\u06EA' && c <= '\u06ED');

    /// <summary>Whether a character is written right to left (Arabic or Hebrew letters and their presentation forms).</summary>
    public static bool IsRightToLeft(char c) =>
        (c >= '\u0590' && c <= '\u08FF' && !IsArabicDigit(c)) || (c >= '\uFB1D' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFE');

    private static bool IsArabicDigit(char c) => (c >= '\u0660' && c <= '\u0669') || (c >= '\u06F0' && c <= '\u06F9');

    /// <summary>
    /// Whether the text is already in display form: it holds Arabic presentation forms, which
    /// logical text never does (they are what shaping produces).
    /// </summary>
    public static bool IsShaped(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        foreach (char c in text)
        {
            if ((c >= '\uFB50' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFE'))
                return true;
        }
        return false;
    }

    // How each presentation form joins: to the letter before it in reading order, and to the one after it.
    private static readonly FrozenDictionary<char, (bool Before, bool After)> s_joins = BuildJoins().ToFrozenDictionary();

    private static Dictionary<char, (bool Before, bool After)> BuildJoins()
    {
        var joins = new Dictionary<char, (bool Before, bool After)>();
        foreach (Forms f in s_forms.Values)
        {
            joins[f.Isolated] = (false, false);
            if (f.Final != '\0') joins[f.Final] = (true, false);
            if (f.Initial != '\0') joins[f.Initial] = (false, true);
            if (f.Medial != '\0') joins[f.Medial] = (true, true);
        }
        foreach (char alef in "\u0622\u0623\u0625\u0627")
        {
            TryLamAlef(alef, out char isolated, out char final);
            joins[isolated] = (false, false);
            joins[final] = (true, false);
        }
        return joins;
    }

    // The forms of a word's edges. Ending: each presentation form that joins the letter after it, with the form of the
    // same letter that ends a word there (a medial form's final one, an initial form's isolated one). Starting: each
    // form that joins the letter before it, with the form that starts a word there (a medial form's initial one, a final
    // form's isolated one; the lam-alef ligature's isolated form for its final one).
    private static readonly (FrozenDictionary<char, char> Ending, FrozenDictionary<char, char> Starting) s_edgeForms = BuildEdgeForms();

    private static (FrozenDictionary<char, char>, FrozenDictionary<char, char>) BuildEdgeForms()
    {
        var ending = new Dictionary<char, char>();
        var starting = new Dictionary<char, char>();
        foreach (Forms f in s_forms.Values)
        {
            if (f.Medial != '\0')
            {
                ending[f.Medial] = f.Final;
                starting[f.Medial] = f.Initial;
            }
            if (f.Initial != '\0') ending[f.Initial] = f.Isolated;
            if (f.Final != '\0') starting[f.Final] = f.Isolated;
        }
        foreach (char alef in "\u0622\u0623\u0625\u0627")
        {
            TryLamAlef(alef, out char isolated, out char final);
            starting[final] = isolated;
        }
        return (ending.ToFrozenDictionary(), starting.ToFrozenDictionary());
    }

    /// <summary>
    /// One printed line of a text shaped by <see cref="ShapeLetters"/> (reading order), with its edges ending the words
    /// they cut: a line that a long word was broken across starts with the word's next letter in the form that starts a
    /// word and ends with the letter before it in the form that ends one, so no join reaches past the line's edge.
    /// A line whose edges fall between words comes back as it is.
    /// </summary>
    public static string EndLine(string line)
    {
        if (string.IsNullOrEmpty(line))
            return line ?? string.Empty;
        char[]? chars = null;
        int first = 0;
        while (first < line.Length && line[first] == '[' && Engine.Ui.TextMarkup.TryParse(line, first, out var code))
            first += code.Length;
        if (first < line.Length && s_edgeForms.Starting.TryGetValue(line[first], out char starting))
        {
            chars = line.ToCharArray();
            chars[first] = starting;
        }
        int last = LastLetter(line, line.Length);
        if (last >= first && last >= 0 && s_edgeForms.Ending.TryGetValue(chars is null ? line[last] : chars[last], out char ending))
        {
            chars ??= line.ToCharArray();
            chars[last] = ending;
        }
        return chars is null ? line : new string(chars);
    }

    // The index of the last character before <paramref name="end"/> that is neither a mark nor part of an inline code the
    // text ends with, or -1.
    private static int LastLetter(string text, int end)
    {
        int last = end - 1;
        while (last >= 0)
        {
            if (IsMark(text[last]))
            {
                last--;
                continue;
            }
            if (text[last] == ']')
            {
                int open = text.LastIndexOf('[', last);
                if (open >= 0 && Engine.Ui.TextMarkup.TryParse(text, open, out var code) && open + code.Length == last + 1)
                {
                    last = open - 1;
                    continue;
                }
            }
            break;
        }
        return last;
    }

    /// <summary>The left-to-right and right-to-left marks: invisible, each a strong letter of its direction.</summary>
    private const char LeftToRightMark = '\u200E', RightToLeftMark = '\u200F';

    /// <summary>
    /// A line cut short for lack of room, in reading order: the start it keeps (<paramref name="kept"/>, as typed or
    /// shaped by <see cref="ShapeLetters"/>) followed by the ellipsis where it is cut, which is its end as it is read.
    /// Blanks before the cut go, and so does half a surrogate pair. A shaped letter that joined on to the letter cut
    /// off takes its form that ends a word (a medial one its final form, an initial one its isolated form), so no join
    /// reaches into the ellipsis; a letter as typed is shaped so anyway. In a text holding right-to-left letters the
    /// ellipsis is given the direction of the last letter kept (an invisible mark after it), so that it stands where that
    /// letter's run ends in display order in a left-to-right line as in a right-to-left one: on the left of the Arabic
    /// word the cut shortened, on the right of a Latin one. Text without right-to-left letters only gains the ellipsis.
    /// Every shortening of a drawn text ends its kept start here.
    /// </summary>
    public static string EndCut(string kept, string ellipsis)
    {
        ArgumentNullException.ThrowIfNull(kept);
        int end = kept.Length;
        while (end > 0 && (char.IsWhiteSpace(kept[end - 1]) || char.IsHighSurrogate(kept[end - 1])))
            end--;
        var line = new StringBuilder(end + (ellipsis?.Length ?? 0) + 1);
        line.Append(kept, 0, end);
        int last = LastLetter(kept, end);
        if (last >= 0 && s_edgeForms.Ending.TryGetValue(line[last], out char ending))
            line[last] = ending;
        line.Append(ellipsis);
        if (!ContainsRightToLeft(kept))
            return line.ToString();
        for (int i = LastLetter(kept, end); i >= 0; i = LastLetter(kept, i))
        {
            char c = kept[i];
            if (IsRightToLeft(c) || c == RightToLeftMark)
            {
                line.Append(RightToLeftMark);
                break;
            }
            if (char.IsLetter(c) || c == LeftToRightMark)
            {
                line.Append(LeftToRightMark);
                break;
            }
        }
        return line.ToString();
    }

    /// <summary>An Arabic letter as it is typed and stored (of the Arabic block or its supplement), not a presentation form.</summary>
    public static bool IsArabicLetter(char c) =>
        (c is (>= '\u0600' and <= '\u06FF') or (>= '\u0750' and <= '\u077F')) && char.GetUnicodeCategory(c) == UnicodeCategory.OtherLetter;

    /// <summary>
    /// Whether drawn text (each line in display order, its glyphs put down left to right) holds Arabic that did not come
    /// out of <see cref="Shape"/>: a letter as it is typed rather than its joined form, or joined forms that do not meet,
    /// two letters side by side of which one reaches out to the other and the other does not reach back (shaped letters
    /// left in reading order, or put in display order twice), or a joined form reaching out to no letter at all: to a
    /// blank, a sign, an ellipsis or the line's end (a word cut short after a medial or initial form).
    /// </summary>
    public static bool IsUnshapedArabic(string? drawn)
    {
        if (string.IsNullOrEmpty(drawn))
            return false;
        int left = -1; // the nearest character to the left that is not a mark
        for (int i = 0; i < drawn.Length; i++)
        {
            char c = drawn[i];
            if (IsArabicLetter(c) && !IsJoiner(c))
                return true;
            if (IsMark(c))
                continue;
            // In display order the letter on the left follows the one on its right: the right one joins forward
            // exactly when the left one joins back. A character that is no joined form joins neither way; the tatweel
            // and the zero-width joiner go with whatever stands beside them.
            if (!IsJoiner(c) && (left < 0 || !IsJoiner(drawn[left])) && ReachesAfter(c) != (left >= 0 && ReachesBefore(drawn[left])))
                return true;
            left = i;
        }
        // The rightmost character is the first one read: nothing before it to join.
        return left >= 0 && ReachesBefore(drawn[left]);
    }

    private static bool IsJoiner(char c) => c is '\u0640' or '\u200D';

    // Whether a drawn joined form reaches towards the letter read before it (on its right) or after it (on its left).
    private static bool ReachesBefore(char c) => s_joins.TryGetValue(c, out var j) && j.Before;

    private static bool ReachesAfter(char c) => s_joins.TryGetValue(c, out var j) && j.After;

    /// <summary>Whether the text holds any Arabic (or other right-to-left) letter.</summary>
    public static bool ContainsRightToLeft(string? text)
    {
        // Every right-to-left character lies from U+0590 to U+FEFE: most texts hold none of that range at all.
        if (string.IsNullOrEmpty(text) || text.AsSpan().IndexOfAnyInRange('\u0590', '\uFEFE') < 0)
            return false;
        foreach (char c in text)
        {
            if (IsRightToLeft(c))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The reading order of a text in display order (a text another label shows, one stored in display form), line by
    /// line: the order that <see cref="ToVisualOrder"/> (<paramref name="leftToRight"/>: <see cref="ToLeftToRightOrder"/>)
    /// turns into exactly the lines given, so a label can wrap it as it is read. False, with the text as it is, when some
    /// line has no such order that the bidirectional algorithm finds back (a line of mixed runs whose neutrals it resolves
    /// otherwise once reversed).
    /// </summary>
    public static bool TryReadingOrder(string shown, bool leftToRight, out string reading)
    {
        ArgumentNullException.ThrowIfNull(shown);
        reading = shown;
        if (!ContainsRightToLeft(shown))
            return true;
        string[] lines = shown.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Reversing a line's runs level by level is its own inverse where the levels read from the reversed line are
            // the same: the line found is kept only when it is put back into display order as given.
            string line = lines[i], back = Reorder(line, leftToRight);
            if (Reorder(back, leftToRight) != line)
                return false;
            lines[i] = back;
        }
        reading = string.Join('\n', lines);
        return true;
    }

    /// <summary>
    /// A text as it is drawn: shaped and in display order (<see cref="Shape"/>), unless it already
    /// is in display form. Text without right-to-left letters comes back as it is.
    /// </summary>
    public static string ForDisplay(string? text) => IsShaped(text) ? text! : Shape(text);

    /// <summary>
    /// Shapes and reorders every line of a logical-order text for left-to-right drawing.
    /// Line breaks (LF, CR or CR LF) stay where they are; each line is reordered on its own.
    /// </summary>
    public static string Shape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? string.Empty;
        var result = new StringBuilder(text.Length);
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n' && text[i] != '\r')
                continue;
            result.Append(ToVisualOrder(ShapeLetters(text.AsSpan(start, i - start))));
            if (i < text.Length)
            {
                result.Append(text[i]);
                if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                    result.Append(text[++i]);
            }
            start = i + 1;
        }
        return result.ToString();
    }

    /// <summary>
    /// Replaces letters by their joined presentation forms and forms lam-alef ligatures,
    /// keeping logical order. Marks between a lam and its alef move behind the ligature.
    /// </summary>
    public static string ShapeLetters(ReadOnlySpan<char> text) => ShapeLetters(text, null);

    /// <summary>
    /// <see cref="ShapeLetters(ReadOnlySpan{char})"/> for a text that holds the toolkit's inline codes: the letters join
    /// across the codes as if they were not there, and each code stays where it was written among them (after a
    /// lam-alef ligature one written between the lam and its alef).
    /// </summary>
    public static string ShapeLettersKeepingCodes(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.IndexOf('[') < 0)
            return ShapeLetters(text);
        var plain = new StringBuilder(text.Length);
        var codes = new List<(int At, int Start, int Length)>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '[' && Engine.Ui.TextMarkup.TryParse(text, i, out var code))
            {
                codes.Add((plain.Length, i, code.Length));
                i += code.Length - 1;
                continue;
            }
            plain.Append(text[i]);
        }
        if (codes.Count == 0)
            return ShapeLetters(text);
        int next = 0;
        void CodesUpTo(StringBuilder output, int at)
        {
            for (; next < codes.Count && codes[next].At <= at; next++)
                output.Append(text, codes[next].Start, codes[next].Length);
        }
        return ShapeLetters(plain.ToString(), CodesUpTo);
    }

    // The shaping loop; before each character (and once after the last) it hands the output to <paramref name="before"/>,
    // with the character's index, to write what stands before it.
    private static string ShapeLetters(ReadOnlySpan<char> text, Action<StringBuilder, int>? before)
    {
        var output = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            before?.Invoke(output, i);
            char c = text[i];
            var joining = JoiningOf(c);
            if (!s_forms.TryGetValue(c, out var forms))
            {
                output.Append(c);
                continue;
            }
            if (joining == Joining.None)
            {
                output.Append(forms.Isolated); // hamza: a letter of its own that never joins
                continue;
            }

            bool joinsBefore = PreviousJoinsForward(text, i);

            if (c == Lam)
            {
                int next = NextNonMark(text, i + 1);
                if (next < text.Length && TryLamAlef(text[next], out char isolated, out char final))
                {
                    output.Append(joinsBefore ? final : isolated);
                    output.Append(text[(i + 1)..next]); // the lam's own marks follow the ligature
                    i = next;                           // the alef's marks are copied by the loop
                    continue;
                }
            }

            bool joinsAfter = joining == Joining.Dual && NextAcceptsJoin(text, i);
            char shaped = (joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            output.Append(shaped == '\0' ? forms.Isolated : shaped);
        }
        before?.Invoke(output, text.Length);
        return output.ToString();
    }

    private static int NextNonMark(ReadOnlySpan<char> text, int from)
    {
        while (from < text.Length && JoiningOf(text[from]) == Joining.Transparent)
            from++;
        return from;
    }

    /// <summary>Whether the nearest non-mark character before position i reaches forward to join it.</summary>
    private static bool PreviousJoinsForward(ReadOnlySpan<char> text, int i)
    {
        for (int p = i - 1; p >= 0; p--)
        {
            var joining = JoiningOf(text[p]);
            if (joining == Joining.Transparent)
                continue;
            // A lam that formed a ligature with an alef ends in the alef, which joins nothing after it.
            if (IsAlefOfLigature(text, p))
                return false;
            return joining is Joining.Dual or Joining.Causing;
        }
        return false;
    }

    private static bool IsAlefOfLigature(ReadOnlySpan<char> text, int p)
    {
        if (!TryLamAlef(text[p], out _, out _))
            return false;
        for (int q = p - 1; q >= 0; q--)
        {
            if (JoiningOf(text[q]) == Joining.Transparent)
                continue;
            return text[q] == Lam;
        }
        return false;
    }

    /// <summary>Whether the nearest non-mark character after position i accepts a join from it.</summary>
    private static bool NextAcceptsJoin(ReadOnlySpan<char> text, int i)
    {
        int n = NextNonMark(text, i + 1);
        return n < text.Length && JoiningOf(text[n]) is Joining.Dual or Joining.Right or Joining.Causing;
    }

    // ---- display order ----

    private enum Direction : byte { Rtl, Ltr, Neutral, Number }

    /// <summary>
    /// The numbers of a right-to-left line as the bidirectional algorithm's rules for numbers read them, written into
    /// <paramref name="dirs"/> (its letters already given their directions): a number of digits after an Arabic letter (the
    /// nearest letter before it, or a right-to-left mark) is an Arabic number, whose digits and the point, comma, colon or
    /// slash between two of them read left to right; any other number of Latin digits also takes a sign between two of its
    /// digits ("3-4") and the percent, currency and degree signs touching them ("50%"); the sign a number starts with stays
    /// a neutral, and so do the signs of an Arabic number, which so stand in the line's direction. A number after a Latin
    /// letter reads as a part of the Latin text (Direction.Ltr); the others are numbers (Direction.Number), which the
    /// neutrals beside them count as right to left.
    /// </summary>
    private static void NumberClasses(string line, Direction[] dirs)
    {
        // What the nearest strong character before each position is: 0 none, 1 Latin, 2 right to left (not Arabic), 3 Arabic.
        var before = new byte[line.Length];
        byte last = 0;
        for (int i = 0; i < line.Length; i++)
        {
            before[i] = last;
            char c = line[i];
            if (IsDigit(c) || IsMark(c)) continue;
            if (c == LeftToRightMark || char.IsLetter(c) && !IsRightToLeft(c)) last = 1;
            else if (IsRightToLeft(c) || c == RightToLeftMark) last = (byte)(c is >= '\u0590' and <= '\u05FF' or >= '\uFB1D' and <= '\uFB4F' || c == RightToLeftMark ? 2 : 3);
        }
        for (int i = 0; i < line.Length;)
        {
            if (!IsDigit(line[i])) { i++; continue; }
            bool arabic = before[i] == 3 || (line[i] is >= '\u0660' and <= '\u0669');
            bool latin = before[i] == 1 && !arabic;
            int end = i;
            for (; ; )
            {
                while (end < line.Length && IsDigit(line[end])) end++;
                // A separator between two digits of the number joins it: a point, comma, colon or slash, and for a number of
                // Latin digits a sign too.
                if (end + 1 < line.Length && IsDigit(line[end + 1])
                    && (line[end] is '.' or ',' or ':' or '/' or '\u00A0' || !arabic && line[end] is '+' or '-'))
                    end++;
                else
                    break;
            }
            int start = i;
            if (!arabic)
            {
                // The percent, currency and degree signs touching a number of Latin digits are a part of it.
                while (start > 0 && IsTerminator(line[start - 1])) start--;
                while (end < line.Length && IsTerminator(line[end])) end++;
            }
            for (int k = start; k < end; k++)
                dirs[k] = latin ? Direction.Ltr : Direction.Number;
            i = end;
        }
    }

    // The signs the algorithm takes into a number of Latin digits they touch: percent, per mille, degree, number and currency signs.
    private static bool IsTerminator(char c) => c is '%' or '#' or '$' or '°' or '\u2030' or '\u20AC' or '\u00A3' or '\u066A';

    /// <summary>Characters that belong to the number next to them: "50%", "$5", "+3", "10°".</summary>
    private static bool IsNumberAffix(char c) => c is '%' or '#' or '$' or '+' or '-' or '°' or '‰' or '\u20AC' or '\u00A3' or '\u066A';

    private static Direction DirectionOf(char c)
    {
        if (IsRightToLeft(c) || c == RightToLeftMark)
            return Direction.Rtl;
        if (c == LeftToRightMark)
            return Direction.Ltr;
        if (char.IsLetterOrDigit(c))
            return Direction.Ltr;
        return Direction.Neutral;
    }

    private static bool IsDigit(char c) => (c >= '0' && c <= '9') || IsArabicDigit(c);

    /// <summary>
    /// The numbers of a left-to-right line that read left to right as one piece, whatever the letters around them (a
    /// player's Arabic name or message in an English line): a number (digits,
    /// with the points, commas, colons and slashes between them) with its sign, the numbers a hyphen or dash joins to it
    /// into a range (a blank on either side of the dash allowed, each number with its own sign), and the percent sign
    /// after the last (a blank before it allowed): "-7-9 %", "+4-5", "15 - 20", "2024-05-01", "50%". A sign belongs to
    /// its number at the line's start, after a blank, an opening bracket or a direction mark.
    /// </summary>
    internal static List<(int Start, int End)> NumberRuns(string line)
    {
        var runs = new List<(int Start, int End)>();
        for (int i = 0; i < line.Length;)
        {
            int digits = SignedNumberAt(line, i, signAllowed: i == 0 || char.IsWhiteSpace(line[i - 1])
                || line[i - 1] is '(' or '[' or '{' or '\u00AB' or LeftToRightMark or RightToLeftMark);
            if (digits < 0)
            {
                i++;
                continue;
            }
            int end = NumberEnd(line, digits);
            for (; ; )
            {
                int q = SkipBlank(line, end);
                if (q >= line.Length || line[q] is not ('-' or '\u2013' or '\u2212'))
                    break;
                int next = SignedNumberAt(line, SkipBlank(line, q + 1), signAllowed: true);
                if (next < 0)
                    break;
                end = NumberEnd(line, next);
            }
            int percent = SkipBlank(line, end);
            if (percent < line.Length && line[percent] is '%' or '\u066A' or '\u2030')
                end = percent + 1;
            runs.Add((i, end));
            i = end;
        }
        return runs;
    }

    // Where the digits of a number starting at i (after its sign, when one is allowed there) begin, or -1.
    private static int SignedNumberAt(string line, int i, bool signAllowed)
    {
        if (signAllowed && i + 1 < line.Length && line[i] is '+' or '-' or '\u2212' && IsDigit(line[i + 1]))
            return i + 1;
        return i < line.Length && IsDigit(line[i]) ? i : -1;
    }

    // The end of the number whose digits begin at i: digits, and more digits after a point, comma, colon or slash.
    private static int NumberEnd(string line, int i)
    {
        for (; ; )
        {
            while (i < line.Length && IsDigit(line[i]))
                i++;
            if (i + 1 < line.Length && line[i] is '.' or ',' or ':' or '/' && IsDigit(line[i + 1]))
                i++;
            else
                return i;
        }
    }

    private static int SkipBlank(string line, int i) => i < line.Length && line[i] is ' ' or '\u00A0' or '\u202F' ? i + 1 : i;

    /// <summary>
    /// A left-to-right line as the algorithm reads it for its levels, of the same length: every inline code's characters as
    /// a Latin letter ("[b]" read as "xxx"), so a code counts as left-to-right text; and every character of each number run
    /// (<see cref="NumberRuns"/>) as the run's first digit, which the algorithm always leaves at an even level (left to
    /// right), so a player's "-7-9 %" in an English line reads left to right as one piece. The line itself when nothing
    /// changes. A right-to-left line is read as it stands.
    /// </summary>
    private static string ReadForLevels(string line)
    {
        char[]? read = null;
        for (int i = line.IndexOf('['); i >= 0; i = line.IndexOf('[', i + 1))
        {
            if (!Engine.Ui.TextMarkup.TryParse(line, i, out var code))
                continue;
            read ??= line.ToCharArray();
            read.AsSpan(i, code.Length).Fill('x');
            i += code.Length - 1;
        }
        string codesRead = read is null ? line : new string(read);
        foreach (var (start, end) in NumberRuns(codesRead))
        {
            int first = start;
            while (!IsDigit(codesRead[first]))
                first++;
            read ??= line.ToCharArray();
            read.AsSpan(start, end - start).Fill(codesRead[first]);
        }
        return read is null ? line : new string(read);
    }

    /// <summary>
    /// Turns one line of logical text into display order for a right-to-left line, by the Unicode
    /// bidirectional algorithm: the levels come from the system's ICU, and the line is reversed
    /// level by level in whole grapheme clusters (a letter with its marks, a surrogate pair, an
    /// emoji sequence, a flag), so nothing is split and every mark keeps following its letter.
    /// Numbers are ordered as the algorithm orders them, as every browser draws them: among Arabic words a number of Latin
    /// digits is an Arabic number, its digits read left to right and its signs and percent sign stand in the line's
    /// direction, so the sign it starts with stands on its right, where the line's reader meets it first, and the percent
    /// sign on its left ("قوة +25%" is drawn "%25+ ةوق", "حتى +3" is drawn "3+ ىتح"); a number that no Arabic letter
    /// precedes (at the line's start) keeps its percent sign after its digits ("+50% قوة" is drawn "ةوق 50%+"). The
    /// toolkit's inline codes are kept round the characters they mark (their runs written each with its own
    /// codes, closed after it). Characters that end up right to left are mirrored ("(" for ")"). A line holding no
    /// right-to-left letter at all (nor a right-to-left mark) is returned unchanged.
    /// </summary>
    public static string ToVisualOrder(string line) => Reorder(line, leftToRight: false);

    /// <summary>
    /// Turns one line of logical text into display order for a left-to-right line, as a left-to-right language's UI
    /// shows a player's Arabic name or message: the algorithm of <see cref="ToVisualOrder"/> with a left-to-right
    /// paragraph level, so the line reads left to right and each right-to-left run, with the numbers and blanks the
    /// algorithm gives it, is reversed where it stands ("Level 3 محمد" keeps "Level 3" first). Inline codes
    /// ("[FF0000]", "[b]", "[-]") count as left-to-right text: they stay whole and where they are written. A line
    /// holding no right-to-left letter at all is returned unchanged.
    /// </summary>
    public static string ToLeftToRightOrder(string line) => Reorder(line, leftToRight: true);

    private static string Reorder(string line, bool leftToRight)
    {
        // A line without any right-to-left letter reads left to right as a whole, but for one a right-to-left mark sets in
        // a right-to-left line (a number that stands in an Arabic line of other labels).
        if (!ContainsRightToLeft(line) && (leftToRight || line.IndexOf(RightToLeftMark) < 0))
            return line;
        // In a right-to-left line the codes come out of the text before it is ordered and are written again round the
        // runs they colour; a left-to-right line keeps them where they stand, as Latin text (ReadForLevels).
        if (!leftToRight && line.IndexOf('[') >= 0 && HasCode(line))
            return ReorderKeepingCodes(line);
        if (!IcuBidi.IsAvailable)
        {
            WarnNoIcu();
            return SimpleVisualOrder(line, leftToRight);
        }
        var output = new StringBuilder(line.Length);
        foreach (var (from, to, odd) in VisualClusters(line, leftToRight))
            AppendCluster(output, line, from, to, odd);
        return output.ToString();
    }

    private static void WarnNoIcu()
    {
        if (s_warnedNoIcu) return;
        s_warnedNoIcu = true;
        Log.Warning(LogChannels.Localization, "No bidirectional algorithm on this system; right-to-left text is ordered by the simple built-in rules");
    }

    private static bool HasCode(string line)
    {
        for (int i = line.IndexOf('['); i >= 0; i = line.IndexOf('[', i + 1))
            if (Engine.Ui.TextMarkup.TryParse(line, i, out _)) return true;
        return false;
    }

    /// <summary>
    /// The line's grapheme clusters (a letter with its marks, a surrogate pair, an emoji sequence, a flag) in display
    /// order, by the levels ICU's algorithm gives them: from the highest level down to the lowest odd one, every run at
    /// that level or above reversed. Each comes with whether it stands at an odd (right-to-left) level, where it is drawn
    /// mirrored.
    /// </summary>
    private static List<(int From, int To, bool Odd)> VisualClusters(string line, bool leftToRight)
    {
        byte[] levels = leftToRight ? IcuBidi.GetLevels(ReadForLevels(line), IcuBidi.LeftToRight) : IcuBidi.GetLevels(line, IcuBidi.RightToLeft);

        // Grapheme clusters, each with the level of its first unit.
        var starts = new List<int>(line.Length + 1);
        for (int i = 0; i < line.Length;)
        {
            starts.Add(i);
            i += Math.Max(1, StringInfo.GetNextTextElementLength(line, i));
        }
        int count = starts.Count;
        starts.Add(line.Length);
        var order = new int[count];
        byte highest = 0, lowestOdd = byte.MaxValue;
        for (int k = 0; k < count; k++)
        {
            order[k] = k;
            byte level = levels[starts[k]];
            if (level > highest) highest = level;
            if ((level & 1) == 1 && level < lowestOdd) lowestOdd = level;
        }

        for (int level = highest; level >= lowestOdd && lowestOdd != byte.MaxValue; level--)
        {
            for (int k = 0; k < count;)
            {
                if (levels[starts[order[k]]] < level) { k++; continue; }
                int end = k;
                while (end < count && levels[starts[order[end]]] >= level) end++;
                Array.Reverse(order, k, end - k);
                k = end;
            }
        }

        var clusters = new List<(int, int, bool)>(count);
        foreach (int cluster in order)
            clusters.Add((starts[cluster], starts[cluster + 1], (levels[starts[cluster]] & 1) == 1));
        return clusters;
    }

    // One cluster as drawn: as it stands, or mirrored character by character at a right-to-left level ("(" for ")").
    private static void AppendCluster(StringBuilder output, string line, int from, int to, bool odd)
    {
        if (!odd)
        {
            output.Append(line, from, to - from);
            return;
        }
        for (int i = from; i < to;)
        {
            if (Rune.DecodeFromUtf16(line.AsSpan(i, to - i), out var rune, out int units) != System.Buffers.OperationStatus.Done)
            {
                output.Append(line[i++]); // a lone surrogate passes through as it is
                continue;
            }
            int mirrored = IcuBidi.Mirror(rune.Value);
            if (mirrored == rune.Value) output.Append(line, i, units);
            else output.Append(char.ConvertFromUtf32(mirrored));
            i += units;
        }
    }

    /// <summary>
    /// A right-to-left line that holds inline codes, in display order with its codes kept: the codes are taken out, the
    /// text is ordered, and each run of characters drawn alike (the colours, tint, styles and link the codes set where the
    /// character stands as it is read) is written with the codes that set it, closed again after it. So a coloured word
    /// or number keeps its colour wherever the ordering puts it, each piece of it coloured on its own, and the line ends
    /// with nothing open. Where the system has no bidirectional algorithm the codes are dropped (the simple ordering
    /// keeps no account of where each character goes).
    /// </summary>
    private static string ReorderKeepingCodes(string line)
    {
        var plain = new StringBuilder(line.Length);
        var states = new List<Engine.Ui.MarkupState>(line.Length);
        var state = new Engine.Ui.MarkupState();
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '[' && Engine.Ui.TextMarkup.TryParse(line, i, out var code))
            {
                state = state.Copy();
                state.Apply(code, line.Substring(i, code.Length));
                i += code.Length - 1;
                continue;
            }
            plain.Append(line[i]);
            states.Add(state);
        }
        string text = plain.ToString();
        if (!IcuBidi.IsAvailable)
        {
            WarnNoIcu();
            return SimpleVisualOrder(text);
        }
        if (!ContainsRightToLeft(text) && text.IndexOf(RightToLeftMark) < 0)
            return line;
        var output = new StringBuilder(line.Length + 16);
        Engine.Ui.MarkupState? shown = null;
        foreach (var (from, to, odd) in VisualClusters(text, leftToRight: false))
        {
            Engine.Ui.MarkupState now = states[from];
            if (shown is null || !shown.Equals(now))
            {
                if (shown is not null) output.Append(shown.Closing());
                output.Append(now.Opening());
                shown = now;
            }
            AppendCluster(output, text, from, to, odd);
        }
        if (shown is not null) output.Append(shown.Closing());
        return output.ToString();
    }

    private static bool s_warnedNoIcu;

    /// <summary>
    /// The ordering used where the system has no bidirectional algorithm. In a right-to-left line runs of Latin
    /// letters and numbers read left to right, everything else right to left; blanks and punctuation between two Latin
    /// runs stay inside them; a number's signs and separators go as the algorithm's rules for numbers put them (a number
    /// after an Arabic letter is an Arabic number: only its digits and the points, commas, colons and slashes between them
    /// read left to right; any other keeps the percent and currency signs beside its digits and a sign between two of
    /// them: <see cref="NumberClasses"/>); brackets in a right-to-left run are mirrored, and clusters stay whole.
    /// In a left-to-right line each stretch from a right-to-left letter (or a number of Arabic digits) to the last
    /// right-to-left letter, number or closing bracket of a bracket opened in it before the next Latin letter (an inline
    /// code counts as one) is ordered so, as a right-to-left line, where it stands; the rest stays as it is.
    /// </summary>
    internal static string SimpleVisualOrder(string line, bool leftToRight = false) =>
        leftToRight ? SimpleLeftToRightOrder(line) : SimpleRightToLeftOrder(line, wholeLine: true);

    // A right-to-left line (its numbers ordered as the algorithm's rules for numbers put them: wholeLine), or a
    // right-to-left stretch of a left-to-right one, whose numbers read as one piece with their signs, as the left-to-right
    // ordering reads them (ReadForLevels).
    private static string SimpleRightToLeftOrder(string line, bool wholeLine)
    {
        // One direction per character; marks take the direction of the letter they follow.
        var dirs = new Direction[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            if (IsMark(line[i]) && i > 0)
                dirs[i] = dirs[i - 1];
            else
                dirs[i] = DirectionOf(line[i]);
        }

        if (wholeLine)
        {
            NumberClasses(line, dirs);
            return WriteRuns(line, NeutralsResolved(dirs, numbersRightToLeft: true));
        }

        // Signs glued to a digit join its run.
        for (int i = 0; i < line.Length; i++)
        {
            if (dirs[i] != Direction.Neutral || !IsNumberAffix(line[i]))
                continue;
            int left = i - 1, right = i + 1;
            while (left >= 0 && IsNumberAffix(line[left]) && dirs[left] == Direction.Neutral) left--;
            while (right < line.Length && IsNumberAffix(line[right]) && dirs[right] == Direction.Neutral) right++;
            if ((left >= 0 && IsDigit(line[left])) || (right < line.Length && IsDigit(line[right])))
                dirs[i] = Direction.Ltr;
        }

        // A number with its range, its signs and its percent sign reads left to right.
        foreach (var (start, end) in NumberRuns(line))
            for (int k = start; k < end; k++)
                dirs[k] = Direction.Ltr;
        return WriteRuns(line, NeutralsResolved(dirs, numbersRightToLeft: false));
    }

    // The directions with each stretch of neutrals resolved: left to right between two left-to-right characters, else right
    // to left. With numbersRightToLeft a number (Direction.Number) reads left to right itself but counts as right to left
    // for the neutrals beside it, as the algorithm counts numbers.
    private static Direction[] NeutralsResolved(Direction[] dirs, bool numbersRightToLeft)
    {
        for (int i = 0; i < dirs.Length;)
        {
            if (dirs[i] != Direction.Neutral)
            {
                i++;
                continue;
            }
            int end = i;
            while (end < dirs.Length && dirs[end] == Direction.Neutral)
                end++;
            bool ltr = i > 0 && dirs[i - 1] == Direction.Ltr && end < dirs.Length && dirs[end] == Direction.Ltr;
            for (int k = i; k < end; k++)
                dirs[k] = ltr ? Direction.Ltr : Direction.Rtl;
            i = end;
        }
        // A number reads left to right, one run with the Latin text it touches.
        for (int i = 0; i < dirs.Length; i++)
            if (dirs[i] == Direction.Number) dirs[i] = Direction.Ltr;
        return dirs;
    }

    // The line's runs written from its end to its start: a right-to-left run backwards cluster by cluster (a letter and its
    // marks), a left-to-right run as it stands.
    private static string WriteRuns(string line, Direction[] dirs)
    {
        var output = new StringBuilder(line.Length);
        int runEnd = line.Length;
        while (runEnd > 0)
        {
            var dir = dirs[runEnd - 1];
            int runStart = runEnd - 1;
            while (runStart > 0 && dirs[runStart - 1] == dir)
                runStart--;
            if (dir == Direction.Ltr)
            {
                output.Append(line, runStart, runEnd - runStart);
            }
            else
            {
                int clusterEnd = runEnd;
                while (clusterEnd > runStart)
                {
                    int clusterStart = clusterEnd - 1;
                    while (clusterStart > runStart && (IsMark(line[clusterStart]) || char.IsLowSurrogate(line[clusterStart])))
                        clusterStart--;
                    output.Append(Mirror(line[clusterStart]));
                    output.Append(line, clusterStart + 1, clusterEnd - clusterStart - 1);
                    clusterEnd = clusterStart;
                }
            }
            runEnd = runStart;
        }
        return output.ToString();
    }

    private static string SimpleLeftToRightOrder(string line)
    {
        // Codes read as Latin letters, each number run as digits alone.
        string read = ReadForLevels(line);
        var output = new StringBuilder(line.Length);
        int copied = 0;
        for (int i = 0; i < read.Length; i++)
        {
            if (!IsRightToLeft(read[i]) && !IsArabicDigit(read[i]))
                continue;
            // The stretch runs on over neutrals and numbers up to the next Latin letter; it ends after the last
            // right-to-left letter, number or closing bracket of a bracket opened inside it.
            int end = i + 1, open = 0;
            for (int k = i + 1; k < read.Length; k++)
            {
                char c = read[k];
                if (IsRightToLeft(c) || IsDigit(c) || c == RightToLeftMark)
                {
                    end = k + 1;
                }
                else if (char.IsLetter(c) || c == LeftToRightMark)
                {
                    break;
                }
                else if (c is '(' or '[' or '{' or '<' or '\u00AB')
                {
                    open++;
                }
                else if (open > 0 && c is ')' or ']' or '}' or '>' or '\u00BB')
                {
                    open--;
                    end = k + 1;
                }
            }
            output.Append(line, copied, i - copied);
            output.Append(SimpleRightToLeftOrder(line[i..end], wholeLine: false));
            copied = end;
            i = end - 1;
        }
        output.Append(line, copied, line.Length - copied);
        return output.ToString();
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB',
        _ => c,
    };
}
