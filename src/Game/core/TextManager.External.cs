using OstrelLog;

namespace Korv;

// Texts sent by the server (offers, events, banners) live beside the text files, keyed like
// them, with one text per language. They survive language changes and reloads.
public static partial class TextManager
{
    private static readonly Dictionary<string, Dictionary<string, string>> s_externalLocalization = new(StringComparer.Ordinal);

    /// <summary>
    /// Stores the server's texts of one key, replacing earlier ones of that key. False, storing
    /// nothing, for an empty key or an empty map. The map is kept as given, not copied.
    /// </summary>
    public static bool AddExternalText(string? key, Dictionary<string, string>? localizations)
    {
        if (string.IsNullOrEmpty(key) || localizations is null || localizations.Count == 0)
            return false;
        s_externalLocalization[key] = localizations;
        return true;
    }

    /// <summary>
    /// The server's text of a key in the current language (else English, else empty), expanded;
    /// for a key the server did not send, the local text of that key. Never null.
    /// </summary>
    public static string GetExternalText(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning(LogChannels.Localization, "Empty external text requested.");
            return string.Empty;
        }
        return ServerText(key) ?? ParseAndFormat(key);
    }

    /// <summary>As <see cref="GetExternalText"/>, but null where that one would use the local texts.</summary>
    public static string? GetExternalTextOrNull(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Info(LogChannels.Localization, "Empty external text requested.");
            return null;
        }
        return ServerText(key);
    }

    private static string? ServerText(string key)
    {
        if (!s_externalLocalization.TryGetValue(key, out var texts) || texts.Count == 0)
            return null;
        if (!texts.TryGetValue(Language, out var text) && !texts.TryGetValue(DEFAULT_LANGUAGE, out text))
            text = string.Empty;
        text = (text ?? string.Empty).Replace("\\n", Environment.NewLine, StringComparison.Ordinal);
        return ParseAndFormatText(text);
    }
}
