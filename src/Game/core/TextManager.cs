using Engine;
using OstrelLog;

namespace Korv;

/// <summary>
/// Owner of every user-visible text. Texts live in plain text files, one folder per language
/// ("Localization/" + language name) among the game's resources; the current language's folder
/// is loaded on the first lookup and answered by key. The current language is remembered in the
/// preference "Language". Markup expansion, server-supplied texts and the texts of game terms
/// are built on these lookups (see the other parts of this class).
/// Main thread only.
/// </summary>
public static partial class TextManager
{
    public const string DEFAULT_LANGUAGE = "English";
    public const string RESOURCE_PATH = "Localization/";

    static TextManager() => World.RegisterStaticReset(Reset);

    /// <summary>Preference key holding the current language name.</summary>
    public const string LanguagePreferenceKey = "Language";

    /// <summary>Shown in place of a text whose key is missing: the key in red square brackets.</summary>
    public const string MissingKeyFormat = "[FF0000][{0}][-]";

    /// <summary>One loaded text and the file it came from.</summary>
    public sealed class TextData
    {
        private string _text;
        private readonly string _fileName;

        public TextData(string text, string fileName)
        {
            _text = text;
            _fileName = fileName;
        }

        public string Text
        {
            get => _text;
            set => _text = value;
        }

        public string FileName => _fileName;

        public override string ToString() => _text;
    }

    private static bool _loaded;
    private static readonly Dictionary<string, TextData> s_texts = new(StringComparer.Ordinal);

    /// <summary>Languages in the order the language picker shows them; the name is also the folder name.</summary>
    public static readonly string[] AvailableLanguages =
    {
        "English", "Russian", "French", "German", "Italian", "Spanish", "Turkish", "Arabic",
        "Polish", "Portuguese", "ChineeseSimplified", "Japanese", "Hindi",
    };

    /// <summary>
    /// The offered languages whose texts ship with the game (their folder holds text files), in
    /// the offered order: what the player may choose.
    /// </summary>
    public static IReadOnlyList<string> ShippedLanguages =>
        AvailableLanguages.Where(language => Resources.GetPaths(RESOURCE_PATH + language).Any()).ToArray();

    public static readonly IReadOnlyDictionary<string, string> LanguageAbbreviation = new Dictionary<string, string>
    {
        ["English"] = "EN", ["Russian"] = "RU", ["French"] = "FR", ["German"] = "DE", ["Italian"] = "IT",
        ["Spanish"] = "ES", ["Turkish"] = "TR", ["Arabic"] = "AR", ["Polish"] = "PL", ["Portuguese"] = "PT",
        ["ChineeseSimplified"] = "ZH", ["Japanese"] = "JP", ["Hindi"] = "IN",
    };

    /// <summary>
    /// Each language's name written in that language. The Arabic name is kept already shaped for
    /// display, because the language picker's labels switch their own shaping off.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> LanguageLocalName = new Dictionary<string, string>
    {
        ["English"] = "English", ["Russian"] = "Русский", ["French"] = "Français", ["German"] = "Deutsch",
        ["Italian"] = "Italiano", ["Spanish"] = "Español", ["Turkish"] = "Türkçe",
        ["Arabic"] = ArabicShaper.Shape("العربية"),
        ["Polish"] = "Polski", ["Portuguese"] = "Português", ["ChineeseSimplified"] = "中文",
        ["Japanese"] = "日本語", ["Hindi"] = "हिन्दी",
    };

    /// <summary>Country code of the flag that stands for each language.</summary>
    public static readonly IReadOnlyDictionary<string, string> LanguageLocation = new Dictionary<string, string>
    {
        ["English"] = "GB", ["Russian"] = "RU", ["French"] = "FR", ["German"] = "DE", ["Italian"] = "IT",
        ["Spanish"] = "ES", ["Turkish"] = "TR", ["Arabic"] = "arab", ["Polish"] = "PL", ["Portuguese"] = "PT",
        ["ChineeseSimplified"] = "CN", ["Japanese"] = "JP", ["Hindi"] = "IN",
    };

    /// <summary>One text file of a language folder: its name (without folder and extension) and contents.</summary>
    public readonly record struct TextResource(string Name, string Text);

    /// <summary>Forgets every loaded and server-supplied text, as in a fresh process (a world reset does this).</summary>
    internal static void Reset()
    {
        s_texts.Clear();
        s_externalLocalization.Clear();
        _loaded = false;
        s_runLanguage = null;
    }

    // ---- current language ----

    /// <summary>
    /// The current language. Setting it stores the new language and loads its texts; a name
    /// whose folder cannot be read at all (not a folder name, or a language the game does not
    /// offer and has no files for) is refused with an error and the previous language stays.
    /// An offered language without texts falls back to English (see <see cref="Load"/>).
    /// A language chosen so replaces the run's own (<see cref="UseLanguageForRun"/>).
    /// </summary>
    public static string Language
    {
        get => GetLanguage();
        set
        {
            if (ListTextResources(RESOURCE_PATH + value, value) is null)
            {
                Log.Error(LogChannels.Localization, "Localization for language {0} was not loaded.", value);
                return;
            }
            string? previousRun = s_runLanguage;
            string previous = GetLanguage();
            s_runLanguage = null;
            SetLanguage(value);
            if (!Load())
            {
                s_runLanguage = previousRun;
                if (previousRun is null) SetLanguage(previous);
                Load();
            }
        }
    }

    // The language of this run alone, read in place of the stored one; null for the stored one.
    private static string? s_runLanguage;

    /// <summary>Whether the run shows a language of its own (<see cref="UseLanguageForRun"/>) rather than the stored one.</summary>
    public static bool HasRunLanguage => s_runLanguage is not null;

    /// <summary>
    /// Shows the texts in a language for this run alone (a start-up option): the stored language is
    /// left as it is and comes back at the next start, unless the player picks one meanwhile. The
    /// language must be one whose texts ship (<see cref="ShippedLanguages"/>); false, with nothing
    /// changed, for any other.
    /// </summary>
    public static bool UseLanguageForRun(string language)
    {
        if (!ShippedLanguages.Contains(language, StringComparer.Ordinal))
            return false;
        s_runLanguage = language;
        if (_loaded) Load();
        return true;
    }

    /// <summary>
    /// The offered language a name or abbreviation stands for ("Arabic", "arabic", "ar", "AR"), or
    /// null for none.
    /// </summary>
    public static string? FindLanguage(string nameOrAbbreviation)
    {
        foreach (string language in AvailableLanguages)
        {
            if (string.Equals(language, nameOrAbbreviation, StringComparison.OrdinalIgnoreCase)
                || string.Equals(LanguageAbbreviation[language], nameOrAbbreviation, StringComparison.OrdinalIgnoreCase))
                return language;
        }
        return null;
    }

    /// <summary>The run's language when it has one, else the stored language, or English when none is stored. Read from the preferences at every call.</summary>
    public static string GetLanguage() =>
        s_runLanguage ?? (Preferences.HasKey(LanguagePreferenceKey) ? Preferences.GetString(LanguagePreferenceKey, DEFAULT_LANGUAGE) : DEFAULT_LANGUAGE);

    /// <summary>Stores the language name; loads nothing.</summary>
    public static void SetLanguage(string language) => Preferences.SetString(LanguagePreferenceKey, language);

    /// <summary>The current language's abbreviation; "EN" for a language that is not offered.</summary>
    public static string GetLanguageAbbreviation() =>
        LanguageAbbreviation.TryGetValue(GetLanguage(), out var abbreviation) ? abbreviation : "EN";

    /// <summary>
    /// The flag to show for a language, matched to the player's country where the language is
    /// commonly flagged by another country: English in the US, Portuguese in Brazil, Spanish in
    /// Argentina, Chile and Mexico. Null for a language that is not offered.
    /// </summary>
    public static string? GetLanguageLocation(string language, string? playerCountry)
    {
        if (language is null || !LanguageLocation.TryGetValue(language, out var flag))
            return null;
        return flag switch
        {
            "GB" when playerCountry == "US" => "US",
            "PT" when playerCountry == "BR" => "BR",
            "ES" when playerCountry is "AR" or "CL" or "MX" => playerCountry,
            _ => flag,
        };
    }

    // ---- loading ----

    /// <summary>
    /// Loads the texts of the current language, replacing whatever was loaded. A language that
    /// has no texts here (an offered one without files, or a stored name the game does not know)
    /// falls back to English: the warning is logged once, English is stored as the current
    /// language and its texts are loaded. False when not even English can be listed.
    /// </summary>
    public static bool Load()
    {
        string language = GetLanguage();
        s_texts.Clear();
        var files = ListTextResources(RESOURCE_PATH + language, language);
        if ((files is null || files.Count == 0) && language != DEFAULT_LANGUAGE)
        {
            Log.Warning(LogChannels.Localization, "No texts for language {0}; {1} is used instead.", language, DEFAULT_LANGUAGE);
            language = DEFAULT_LANGUAGE;
            if (s_runLanguage is not null) s_runLanguage = language;
            else SetLanguage(language);
            files = ListTextResources(RESOURCE_PATH + language, language);
        }
        if (files is null)
        {
            Log.Error(LogChannels.Localization, "Localization for language {0} was not loaded.", language);
            return false;
        }
        foreach (var file in files)
            LoadTextFile(file, loadEmptyTags: true);
        _loaded = true;
        return true;
    }

    /// <summary>
    /// Adds the entries of one text file. Each trimmed line that starts with "#" is an entry:
    /// the key up to the first "=", the text after it, "\n" in the text a line break. Other lines
    /// are ignored. A key already loaded keeps its first text and the later one is reported.
    /// With <paramref name="loadEmptyTags"/> a line without "=" defines its key with an empty
    /// text; without it such a line is ignored.
    /// </summary>
    public static void LoadTextFile(TextResource file, bool loadEmptyTags)
    {
        foreach (var (key, text) in ParseTextFile(file.Text, loadEmptyTags))
        {
            if (s_texts.ContainsKey(key))
            {
                Log.Warning(LogChannels.Localization, "Duplicate text key={0}, file={1}", key, file.Name);
                continue;
            }
            s_texts.Add(key, new TextData(text, file.Name));
        }
    }

    /// <summary>The entries of a text file in file order, duplicates included.</summary>
    internal static IEnumerable<(string Key, string Text)> ParseTextFile(string content, bool loadEmptyTags)
    {
        int pos = 0;
        while (pos <= content.Length)
        {
            int end = content.IndexOfAny(LineEnds, pos);
            if (end < 0)
                end = content.Length;
            var line = content.AsSpan(pos, end - pos).Trim();
            pos = end + 1;
            if (end < content.Length && content[end] == '\r' && pos < content.Length && content[pos] == '\n')
                pos++;

            if (line.Length == 0 || line[0] != '#')
                continue;
            line = line[1..];
            int eq = line.IndexOf('=');
            string key;
            string text;
            if (eq < 0)
            {
                if (!loadEmptyTags)
                    continue;
                key = line.ToString();
                text = string.Empty;
            }
            else
            {
                key = line[..eq].ToString();
                text = line[(eq + 1)..].ToString().Replace("\\n", "\n", StringComparison.Ordinal);
            }
            if (key.Length == 0)
                continue;
            yield return (key, text);
        }
    }

    private static readonly char[] LineEnds = { '\n', '\r' };

    /// <summary>
    /// The text files of a language folder in resource order, or null when the folder cannot be
    /// read: a language name that is no valid folder name, or a language the game does not offer
    /// and for which no file exists. An offered language without files gives an empty list.
    /// </summary>
    private static List<TextResource>? ListTextResources(string folder, string language)
    {
        if (!Resources.IsValidPath(folder))
            return null;
        var files = new List<TextResource>();
        foreach (string path in Resources.GetPaths(folder))
        {
            string? text = Resources.LoadText(path);
            if (text is not null)
                files.Add(new TextResource(path[(path.LastIndexOf('/') + 1)..], text));
        }
        if (files.Count == 0 && Array.IndexOf(AvailableLanguages, language) < 0)
            return null;
        return files;
    }

    private static void EnsureLoaded()
    {
        if (!_loaded)
            Load();
    }

    // ---- lookups ----

    /// <summary>Whether a text of that key is loaded. Never triggers a load.</summary>
    public static bool IsText(string key) => s_texts.ContainsKey(key);

    /// <summary>
    /// The text of a key in the current language. An empty key gives the empty text; a missing
    /// key is reported and shown as the key in red brackets.
    /// </summary>
    public static string GetText(string? key)
    {
        EnsureLoaded();
        if (string.IsNullOrEmpty(key))
            return string.Empty;
        if (s_texts.TryGetValue(key, out var data))
            return data.Text;
        Log.Warning(LogChannels.Localization, "Localization key not found: '{0}'", key);
        return MissingKeyMarker(key);
    }

    /// <summary>
    /// The text of a key; for a missing key the red-bracket marker when <paramref name="errorLabel"/>
    /// is set, else the empty text. Reports nothing.
    /// </summary>
    public static string GetText(string? key, bool errorLabel)
    {
        EnsureLoaded();
        if (key is null)
            return string.Empty;
        if (s_texts.TryGetValue(key, out var data))
            return data.Text;
        return errorLabel ? MissingKeyMarker(key) : string.Empty;
    }

    public static string MissingKeyMarker(string key) => string.Format(MissingKeyFormat, key);

    /// <summary>Replaces the text of an existing key; false when the key is not loaded.</summary>
    public static bool SetText(string key, string text)
    {
        EnsureLoaded();
        if (!s_texts.TryGetValue(key, out var data))
            return false;
        data.Text = text;
        return true;
    }

    /// <summary>Adds a text under a new key; false, changing nothing, when the key exists.</summary>
    public static bool AddText(string key, string text, string fileName)
    {
        EnsureLoaded();
        return s_texts.TryAdd(key, new TextData(text, fileName));
    }

    public static IEnumerable<string> GetAllTexts()
    {
        EnsureLoaded();
        return s_texts.Values.Select(t => t.Text).ToArray();
    }

    /// <summary>
    /// The (key, text) pairs of one file, or of all files for an empty name. Produced lazily: the
    /// texts are loaded when the first pair is asked for.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, string>> GetAllKeyValues(string? fileName)
    {
        EnsureLoaded();
        foreach (var (key, data) in s_texts)
        {
            if (string.IsNullOrEmpty(fileName) || data.FileName == fileName)
                yield return new KeyValuePair<string, string>(key, data.Text);
        }
    }

    /// <summary>
    /// A built-in text that is needed before any text file can be read; the key itself when the
    /// language or key has none.
    /// </summary>
    public static string GetStaticText(string language, string key)
    {
        if (language is not null && key is not null
            && s_staticLocalization.TryGetValue(language, out var texts) && texts.TryGetValue(key, out var text))
            return text;
        return key!;
    }
}
