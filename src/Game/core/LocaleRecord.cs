namespace Korv;

/// <summary>
/// A text the server sends: one key with one text per language. The server's start-up data
/// carries a list of them; each is handed to <see cref="TextManager.AddExternalText"/>.
/// Member ids are part of the server protocol.
/// </summary>
public class LocaleRecord
{
    public const string DEFAULT_MESSAGE_LANG = "English";

    [Zovev.Member(1)]
    public string? Key;

    /// <summary>Language name (as in <see cref="TextManager.AvailableLanguages"/>) to text.</summary>
    [Zovev.Member(2)]
    public Dictionary<string, string> Localizations = new();

    /// <summary>
    /// The text in the given language, else in English, else the key in square brackets; every
    /// "{name}" of the given parameters is replaced by its value (null values by nothing). The
    /// text is scanned once: a value is never searched for further names.
    /// </summary>
    public string GetLocalizedMessage(string? language, Dictionary<string, string?>? parameters)
    {
        string? text = null;
        if (!string.IsNullOrEmpty(language) && Localizations is not null)
            Localizations.TryGetValue(language, out text);
        if (text is null && Localizations is not null)
            Localizations.TryGetValue(DEFAULT_MESSAGE_LANG, out text);
        if (text is null)
            return string.Format("[{0}]", Key);

        if (parameters is not null && parameters.Count > 0)
            text = ReplaceParameters(text, parameters);
        return text;
    }

    private static string ReplaceParameters(string text, Dictionary<string, string?> parameters)
    {
        var output = new System.Text.StringBuilder(text.Length + 16);
        int position = 0;
        while (position < text.Length)
        {
            int open = text.IndexOf('{', position);
            if (open < 0) break;
            int close = text.IndexOf('}', open + 1);
            if (close < 0) break;
            // The last "{" before the "}" opens the name, so "{{n}" keeps its first brace.
            int start = text.LastIndexOf('{', close - 1, close - open);
            string name = text[(start + 1)..close];
            output.Append(text, position, start - position);
            if (name.Length > 0 && parameters.TryGetValue(name, out string? value))
                output.Append(value);
            else
                output.Append(text, start, close - start + 1);
            position = close + 1;
        }
        output.Append(text, position, text.Length - position);
        return output.ToString();
    }
}
