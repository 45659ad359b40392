using System.Globalization;
using System.Text;
using OstrelLog;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

// Texts are small templates. Expanding one replaces its insets:
//   [key]           the text of another key (expanded in turn);
//   [$]             the text of the key named by the next argument;
//   [?]             the next argument itself, inserted literally (its brackets are not insets);
//   {name}          a value computed by the caller's description context;
//   [?|word|], {name|word|}  the same, followed by the counted word declined for that number (in Arabic one
//                   thing or two named by the word alone: Declension.Arabic).
// Anything else in brackets or braces (the UI toolkit's colour and style tags, unknown names)
// stays as written. A text that embeds itself, directly or through others, has the inner
// occurrence dropped; a context value that leads back to its own inset shows that inset literally.
public static partial class TextManager
{
    /// <summary>How a language declines one counted word; declared by which marker texts exist.</summary>
    public enum Declension
    {
        /// <summary>No marker: the "_r0" form when it exists, else the word itself.</summary>
        Case0 = 0,
        /// <summary>"_r1": one form for every number.</summary>
        Case1 = 1,
        /// <summary>"_r2": three forms (numbers ending in 1, in 2 to 4, and the rest), as in Slavic languages.</summary>
        Case2 = 2,
        /// <summary>"_r3": two forms, one for up to 1 and one for more.</summary>
        Case3 = 3,
        /// <summary>
        /// "_two" (with "_r3", "_case_1" and "_many"): Arabic's number agreement (<see cref="ArabicCountOf"/>): one thing
        /// is named by the singular alone ("_r3", no number), two by the dual alone ("_two"), 3 to 10 by the number and the
        /// plural ("_case_1"), 11 to 99 by the number and the singular in the accusative ("_many", where it is written
        /// otherwise than the singular), and 0, 100 and above by the number and the singular; above 100 the last two digits
        /// decide as below it (103 the plural, 111 the accusative).
        /// </summary>
        Arabic = 4,
    }

    /// <summary>The forms Arabic names a counted thing with, by the number.</summary>
    public enum ArabicCount
    {
        /// <summary>1: the singular alone.</summary>
        One,
        /// <summary>2: the dual alone.</summary>
        Two,
        /// <summary>3 to 10 (and 103 to 110, ...): the number and the plural.</summary>
        Few,
        /// <summary>11 to 99 (and 111 to 199, ...): the number and the singular in the accusative.</summary>
        Many,
        /// <summary>0, 100 to 102 (200 to 202, ...) and a fraction: the number and the singular.</summary>
        Other,
    }

    /// <summary>Which of Arabic's forms names a count of things (<see cref="ArabicCount"/>).</summary>
    public static ArabicCount ArabicCountOf(double count)
    {
        double n = Math.Abs(count);
        if (n != Math.Floor(n)) return ArabicCount.Other;
        if (n == 1) return ArabicCount.One;
        if (n == 2) return ArabicCount.Two;
        double last = n % 100;
        return last is >= 3 and <= 10 ? ArabicCount.Few : last is >= 11 and <= 99 ? ArabicCount.Many : ArabicCount.Other;
    }

    /// <summary>Key of the text that places a number and its counted word, as "[?] [?]".</summary>
    public const string ResourceCountKey = "resource_count";

    // ---- keyed expansion ----

    public static string ParseAndFormat(string key) => ParseAndFormat(key, null, null);

    public static string ParseAndFormat(string key, ContextKeyResolver? resolver) => ParseAndFormat(key, resolver, null);

    public static string ParseAndFormat(string key, params object?[]? args) => ParseAndFormat(key, null, args);

    /// <summary>The text of a key with its insets expanded.</summary>
    public static string ParseAndFormat(string key, ContextKeyResolver? resolver, params object?[]? args)
    {
        string text = GetText(key);
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        var ignore = new Stack<string>();
        ignore.Push(key);
        int cursor = 0;
        return ParseAndFormat(text, ignore, args, ref cursor, resolver);
    }

    /// <summary>
    /// Expands a text that is not stored under a key (texts from the server). Loads the current
    /// language first, like every lookup, so that the keys such a text embeds are found even
    /// when it is the first text shown.
    /// </summary>
    public static string ParseAndFormatText(string text, params object?[]? args)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        EnsureLoaded();
        int cursor = 0;
        return ParseAndFormat(text, new Stack<string>(), args, ref cursor, null);
    }

    /// <summary>Expands a text into a fresh buffer, sharing the caller's argument cursor and ignore stack.</summary>
    public static string ParseAndFormat(string? text, Stack<string> ignore, object?[]? args, ref int cursor, ContextKeyResolver? resolver)
    {
        if (text is null)
        {
            Log.Warning(LogChannels.UI, "Text is null!");
            return string.Empty;
        }
        var output = new StringBuilder(text.Length * 2 + 1);
        ParseAndFormat(text, ignore, args, ref cursor, resolver, output);
        return output.ToString();
    }

    /// <summary>The scan loop: one inset or one plain character at a time, left to right.</summary>
    public static void ParseAndFormat(string text, Stack<string> ignore, object?[]? args, ref int cursor, ContextKeyResolver? resolver, StringBuilder output)
    {
        int position = 0;
        while (position < text.Length)
            position += ParseInset(text, position, output, ignore, args, ref cursor, resolver);
    }

    /// <summary>
    /// Writes what the inset (or single character) at the position stands for and returns how
    /// many characters it took: the whole inset with its closing character, or 1.
    /// </summary>
    public static int ParseInset(string text, int position, StringBuilder output, Stack<string> ignore, object?[]? args, ref int cursor, ContextKeyResolver? resolver)
    {
        char c = text[position];
        if (c == '{')
        {
            int close = text.IndexOf('}', position + 1);
            if (close < 0)
            {
                output.Append(c);
                return 1;
            }
            int length = close - position + 1;
            bool counted = ParseDeclension(position, close, text, out string wordKey, out int bar, out _);
            string name = counted ? text[(position + 1)..bar] : text[(position + 1)..close];
            // A value that leads back to this inset, directly or through other insets, stays literal.
            string contextName = "{" + name + "}";
            if (resolver is not null && !ignore.Contains(contextName))
            {
                string value = string.Empty;
                bool found = false;
                resolver(name, ref value, ref found);
                value ??= string.Empty;
                if (found && !value.Contains(contextName, StringComparison.Ordinal))
                {
                    if (counted && TryParseNumber(NumberPartOf(value), out float number))
                        value = CountedPhrase(value, wordKey, number);
                    ignore.Push(contextName);
                    ParseAndFormat(value, ignore, args, ref cursor, resolver, output);
                    ignore.Pop();
                    return length;
                }
            }
            output.Append(text, position, length);
            return length;
        }

        if (c == '[')
        {
            int close = text.IndexOf(']', position + 1);
            if (close < 0)
            {
                output.Append(c);
                return 1;
            }
            int length = close - position + 1;
            bool counted = ParseDeclension(position, close, text, out string wordKey, out int bar, out _);
            string name = counted ? text[(position + 1)..bar] : text[(position + 1)..close];

            string ignoreName;
            string content;
            if (s_texts.TryGetValue(name, out var embedded))
            {
                ignoreName = name;
                content = embedded.Text;
            }
            else if (name == "$")
            {
                if (args is null || cursor >= args.Length)
                {
                    output.Append(text, position, length);
                    return length;
                }
                object? arg = args[cursor];
                if (arg is not null)
                {
                    cursor++;
                    ignoreName = ArgumentText(arg);
                    content = GetText(ignoreName);
                }
                else
                {
                    ignoreName = name;
                    content = GetText(name);
                }
            }
            else if (name == "?" && args is not null && cursor < args.Length)
            {
                // An argument value is the caller's text: inserted as it is, never read as markup.
                object? arg = args[cursor];
                if (arg is null)
                {
                    output.Append('?');
                    return length;
                }
                cursor++;
                string value = ArgumentText(arg);
                output.Append(counted && TryParseNumber(value, out float number) ? CountedPhrase(value, wordKey, number) : value);
                return length;
            }
            else
            {
                output.Append(text, position, length);
                return length;
            }

            if (ignore.Contains(ignoreName))
                return length;
            ignore.Push(ignoreName);
            ParseAndFormat(content, ignore, args, ref cursor, resolver, output);
            ignore.Pop();
            return length;
        }

        output.Append(c);
        return 1;
    }

    /// <summary>
    /// Finds a counted word inside the inset that starts at <paramref name="start"/> and closes at
    /// <paramref name="end"/>: "name|word|rest". True with the word's key when both bars lie inside.
    /// </summary>
    public static bool ParseDeclension(int start, int end, string text, out string key, out int firstBar, out int secondBar)
    {
        key = string.Empty;
        secondBar = -1;
        firstBar = text.IndexOf('|', start + 1);
        if (firstBar > 0 && firstBar < end)
        {
            int next = text.IndexOf('|', firstBar + 1);
            if (next >= 0 && next < end)
            {
                secondBar = next;
                key = text[(firstBar + 1)..next];
                return true;
            }
        }
        return false;
    }

    // ---- counted words ----

    /// <summary>
    /// The form of a counted word for a number, by the scheme the current language declares for
    /// it; with <paramref name="withCount"/>, the number and the word placed by "resource_count".
    /// </summary>
    public static string LocalizeCount(string key, float count, bool withCount)
    {
        // The forms are found by existence checks, which never load: load first, or a count shown
        // before any other text would pick the bare word ("1 hours").
        EnsureLoaded();
        string suffix;
        Declension declension = GetResourceTitleDeclension(key);
        if (declension == Declension.Arabic)
        {
            ArabicCount form = ArabicCountOf(count);
            string declined = ArabicForm(key, form);
            return withCount && form is not (ArabicCount.One or ArabicCount.Two) ? ParseAndFormat(ResourceCountKey, count, declined) : declined;
        }
        switch (declension)
        {
            case Declension.Case1:
                suffix = "_r1";
                break;
            case Declension.Case2:
            {
                int whole = (int)count;
                double rounded = GetDigit(Math.Abs(whole), 1) == 1 ? Math.Ceiling(count) : Math.Floor(count);
                long n = Math.Abs((long)rounded);
                int units = GetDigit(n, 1);
                int tens = n < 10 ? -1 : GetDigit(n, 2);
                if (units == 1 && tens != 1)
                {
                    suffix = "_r2";
                }
                else
                {
                    suffix = "_case_1";
                    if ((units < 2 || units > 4 || tens == 1) && IsText(key + "_case_2"))
                        suffix = "_case_2";
                }
                break;
            }
            case Declension.Case3:
                suffix = count > 1 ? "_case_1" : "_r3";
                break;
            default:
                suffix = "_r0";
                break;
        }
        string formKey = IsText(key + suffix) ? key + suffix : key;
        string word = ParseAndFormat(formKey);
        return withCount ? ParseAndFormat(ResourceCountKey, count, word) : word;
    }

    // The text of an Arabic form of a counted word: the accusative falls back on the singular where the two are written alike.
    private static string ArabicForm(string key, ArabicCount form)
    {
        string suffix = form switch
        {
            ArabicCount.Two => "_two",
            ArabicCount.Few => "_case_1",
            ArabicCount.Many when IsText(key + "_many") => "_many",
            _ => "_r3",
        };
        return ParseAndFormat(IsText(key + suffix) ? key + suffix : key);
    }

    /// <summary>
    /// A number a text gives and the counted word after it ("[?|word|]"): the number, a blank and the word declined for it;
    /// in Arabic one thing or two are named by the word alone (the singular, the dual), as Arabic names them.
    /// </summary>
    private static string CountedPhrase(string value, string wordKey, float number)
    {
        EnsureLoaded();
        if (GetResourceTitleDeclension(wordKey) == Declension.Arabic && ArabicCountOf(number) is ArabicCount.One or ArabicCount.Two)
            return LocalizeCount(wordKey, number, false);
        return value + " " + LocalizeCount(wordKey, number, false);
    }

    /// <summary>Which declension scheme the loaded texts declare for a counted word.</summary>
    public static Declension GetResourceTitleDeclension(string key)
    {
        if (IsText(key + "_two")) return Declension.Arabic;
        bool r1 = IsText(key + "_r1");
        bool r2 = IsText(key + "_r2");
        bool r3 = IsText(key + "_r3");
        if ((r1 ? 1 : 0) + (r2 ? 1 : 0) + (r3 ? 1 : 0) >= 2)
            Log.Warning(LogChannels.Localization, "Localization key {0} has two or more cases of declension.", key);
        if (r3) return Declension.Case3;
        if (r2) return Declension.Case2;
        if (r1) return Declension.Case1;
        return Declension.Case0;
    }

    /// <summary>The digit-th decimal digit from the right (1 = units) of a non-negative number.</summary>
    public static int GetDigit(long number, int digit) => (int)(number / (long)Math.Pow(10, digit - 1) % 10);

    // ---- numbers in texts ----

    // Arguments and counts become text, and are read back as numbers, with the invariant culture:
    // a point as decimal separator and no group separators, whatever the player's system uses.

    internal static string ArgumentText(object arg) => Convert.ToString(arg, CultureInfo.InvariantCulture) ?? string.Empty;

    internal static bool TryParseNumber(string text, out float number) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number);

    /// <summary>
    /// The number in a context value such as "[00FF00]15[-] (+3)": markup removed, then
    /// everything from a "(" after the first character cut off, the rest trimmed.
    /// </summary>
    private static string NumberPartOf(string value)
    {
        string plain = TextMarkup.Strip(value);
        int paren = plain.IndexOf('(');
        if (paren > 0)
            plain = plain[..paren];
        return plain.Trim();
    }
}
