namespace Korv;

/// <summary>
/// The localized text of one mailbox message: its texts by language, the key by which the
/// mailbox shows it, and the values of the text's brace insets. Member ids are part of the
/// server protocol.
/// </summary>
public class ExternalLocalizedString
{
    /// <summary>The texts, at most one per language.</summary>
    [Zovev.Member(1)]
    public List<ExternalLocalizedStringEntry> Localizations = new();

    /// <summary>Key of the text (server-supplied or local) the mailbox shows; may be empty.</summary>
    [Zovev.Member(2)]
    public string? LocalizationKey;

    /// <summary>Values for the brace insets of the text, by name.</summary>
    [Zovev.Member(3)]
    public Dictionary<string, string> FormatterParams = new();

    /// <summary>The text of the first entry whose language name matches exactly; null when none does.</summary>
    public string? Get(string language)
    {
        if (Localizations is null)
            return null;
        foreach (var entry in Localizations)
        {
            if (entry is not null && string.Equals(entry.LocaleId, language, StringComparison.Ordinal))
                return entry.Text;
        }
        return null;
    }
}

/// <summary>One language's text of an <see cref="ExternalLocalizedString"/>.</summary>
public class ExternalLocalizedStringEntry
{
    /// <summary>Language name.</summary>
    [Zovev.Member(1)]
    public string? LocaleId;

    [Zovev.Member(2)]
    public string? Text;
}
