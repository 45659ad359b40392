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
    /// "{name}" of the given parameters is replaced by its value (null values by nothing).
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
        {
            foreach (var (name, value) in parameters)
            {
                if (!string.IsNullOrEmpty(name))
                    text = text.Replace("{" + name + "}", value ?? string.Empty, StringComparison.Ordinal);
            }
        }
        return text;
    }
}
