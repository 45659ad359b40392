namespace Game.Tests.UserInterface;

/// <summary>
/// Names written with noon, beh, yeh and lam, four Arabic letters that join on both sides, shaped by hand for the tests
/// of cut names: a letter between two letters is medial, after a letter only final, before one only initial, alone
/// isolated; the forms are the presentation forms of each letter.
/// </summary>
internal static class JoinedWords
{
    /// <summary>"نبيل": noon, beh, yeh, lam.</summary>
    public const string Nabil = "\u0646\u0628\u064A\u0644";

    private static readonly Dictionary<char, (char Isolated, char Final, char Initial, char Medial)> Forms = new()
    {
        ['\u0646'] = ('\uFEE5', '\uFEE6', '\uFEE7', '\uFEE8'), // noon
        ['\u0628'] = ('\uFE8F', '\uFE90', '\uFE91', '\uFE92'), // beh
        ['\u064A'] = ('\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4'), // yeh
        ['\u0644'] = ('\uFEDD', '\uFEDE', '\uFEDF', '\uFEE0'), // lam
    };

    /// <summary>The first <paramref name="count"/> characters of words of these letters and blanks as drawn, left to right.</summary>
    public static string Drawn(string words, int count)
    {
        var drawn = new char[count];
        for (int i = 0; i < count; i++)
        {
            char c = words[i];
            bool before = i > 0 && words[i - 1] != ' ', after = i + 1 < count && words[i + 1] != ' ';
            drawn[count - 1 - i] = c == ' ' ? ' ' : (before, after) switch
            {
                (true, true) => Forms[c].Medial,
                (true, false) => Forms[c].Final,
                (false, true) => Forms[c].Initial,
                _ => Forms[c].Isolated,
            };
        }
        return new string(drawn);
    }

    /// <summary>Drawn text without the invisible direction marks.</summary>
    public static string Visible(string drawn) => string.Concat(drawn.Where(c => c is not ('\u200E' or '\u200F')));

    public static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));
}
