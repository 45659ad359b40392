using System.Text.RegularExpressions;
using Korv;

namespace Game.Tests.Texts;

/// <summary>
/// Arabic ships as a whole language: together its files hold exactly the English keys, each once,
/// and every Arabic text keeps the markup of its English twin (argument insets, key insets,
/// counted forms, style tags, line breaks and percent signs), so expansion works the same in both.
/// Keys are compared over the union of each language's files: the two folders need not split
/// their keys into the same files.
/// </summary>
public partial class ArabicCoverageTests
{
    internal static readonly string EnglishFolder = Path.Combine(Repository.Content, "Localization", "English");
    internal static readonly string ArabicFolder = Path.Combine(Repository.Content, "Localization", "Arabic");

    /// <summary>Every entry of a language folder, as the text manager reads them, with its file.</summary>
    internal static List<(string File, string Key, string Text)> Entries(string folder, Func<string, bool>? fileFilter = null)
    {
        Assert.True(Directory.Exists(folder), "No texts at " + folder);
        var entries = new List<(string, string, string)>();
        foreach (var file in Directory.GetFiles(folder, "*.txt", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (fileFilter != null && !fileFilter(name)) continue;
            foreach (var (key, text) in TextManager.ParseTextFile(File.ReadAllText(file), loadEmptyTags: true))
                entries.Add((name, key, text));
        }
        return entries;
    }

    [GeneratedRegex(@"\[[^\[\]]*\]")]
    private static partial Regex Brackets();

    [GeneratedRegex(@"\{[^{}]*\}")]
    private static partial Regex Braces();

    [GeneratedRegex(@"\[\?\|[^\[\]|]+\|\]")]
    private static partial Regex CountedArgument();

    /// <summary>
    /// The forms Arabic declares of a counted word beside the singular and plural English has too (the dual, and the
    /// accusative after 11 to 99: <see cref="TextManager.Declension.Arabic"/>): an Arabic key of one of these names a form of
    /// the counted word whose singular English defines.
    /// </summary>
    internal static readonly string[] ArabicOnlyForms = ["_two", "_many"];

    internal static bool IsArabicFormOf(string key, ISet<string> englishKeys) =>
        ArabicOnlyForms.Any(f => key.EndsWith(f, StringComparison.Ordinal) && englishKeys.Contains(key[..^f.Length] + "_r3"));

    /// <summary>
    /// The markup a translation must keep: bracket pieces and brace pieces (sorted, so words may
    /// move around them), the order of the argument insets among themselves, line breaks and
    /// percent signs. An argument given with a counted word ("[?|count_times|]") counts as the argument alone: a language
    /// declines the word after a number where another writes it as it is ("[?] min").
    /// </summary>
    internal static string Markup(string text)
    {
        text = CountedArgument().Replace(text, "[?]");
        var brackets = Brackets().Matches(text).Select(m => m.Value).ToList();
        var braces = Braces().Matches(text).Select(m => m.Value).ToList();
        int args = brackets.Count(b => b == "[?]");
        int breaks = text.Count(c => c == '\n');
        int percents = text.Count(c => c == '%');
        return $"[?]x{args}; [] {string.Join(" ", brackets.Where(b => b != "[?]").Order(StringComparer.Ordinal))}; "
             + $"{{}} {string.Join(" ", braces.Order(StringComparer.Ordinal))}; \\n x{breaks}; % x{percents}";
    }

    /// <summary>
    /// Faults of the Arabic texts for the English keys of the given English files (all files when
    /// null): keys with no Arabic text, keys defined twice in Arabic, Arabic texts that are empty
    /// where English is not, and texts whose markup differs.
    /// </summary>
    internal static List<string> Faults(Func<string, bool>? englishFiles)
    {
        var english = Entries(EnglishFolder, englishFiles);
        var arabic = Entries(ArabicFolder);
        var arabicByKey = arabic.GroupBy(e => e.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        var faults = new List<string>();
        foreach (var (file, key, text) in english)
        {
            if (!arabicByKey.TryGetValue(key, out var found))
            {
                faults.Add($"{key} ({file}): no Arabic text");
                continue;
            }
            if (found.Count > 1)
                faults.Add($"{key}: defined {found.Count} times in Arabic ({string.Join(", ", found.Select(f => f.File))})");
            string translated = found[0].Text;
            if (text.Length > 0 && translated.Trim().Length == 0)
                faults.Add($"{key} ({found[0].File}): empty Arabic text");
            if (Markup(text) != Markup(translated))
                faults.Add($"{key} ({found[0].File}): markup differs\n    English {Markup(text)}\n    Arabic  {Markup(translated)}");
        }
        return faults;
    }

    /// <summary>The English files whose Arabic twins are complete, checked on their own.</summary>
    public static readonly string[] FirstSet =
    [
        "Terms", "Cards", "Spells", "Shell", "InfocardTooltips", "Stats", "MapBattleFlow", "Ship",
        "CollectionPanels", "LevelUp", "Loot", "Infocard", "Client", "HudInfo", "Mail", "Battle",
        "HudBuild", "SessionResults", "WorldMap", "Tutorial",
    ];

    [Fact]
    public void The_first_set_of_files_is_translated_with_its_markup()
    {
        var faults = Faults(name => FirstSet.Contains(name));
        Assert.True(faults.Count == 0, faults.Count + " Arabic faults:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The whole language: passes only once every Arabic file is in (the translation lands in
    /// several sets); until then it names the keys still missing.
    /// </summary>
    [Fact]
    [Trait("Texts", "WholeArabic")]
    public void Arabic_holds_exactly_the_English_keys_with_their_markup()
    {
        var faults = Faults(null);
        var englishKeys = Entries(EnglishFolder).Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
        foreach (var (file, key, _) in Entries(ArabicFolder))
        {
            if (!englishKeys.Contains(key) && !IsArabicFormOf(key, englishKeys))
                faults.Add($"{key} ({file}): Arabic key without an English text");
        }
        Assert.True(faults.Count == 0, faults.Count + " Arabic faults:\n" + string.Join("\n", faults.Take(200)));
    }

    [Fact]
    public void Every_file_of_the_Arabic_folder_is_read_even_one_without_an_English_twin()
    {
        using var f = new TextsFixture()
            .File("English", "Short", "#a_short=Short A\n#b_short=Short B")
            .File("Arabic", "Short", "#a_short=قصير أ")
            .File("Arabic", "Short2", "#b_short=قصير ب");

        TextManager.Language = "Arabic";

        Assert.Equal("Arabic", TextManager.Language);
        Assert.Equal("قصير أ", TextManager.GetText("a_short"));
        Assert.Equal("قصير ب", TextManager.GetText("b_short"));
        Assert.Empty(f.Warnings(OstrelLog.LogChannels.Localization));
    }

    [Fact]
    public void The_built_in_texts_read_before_any_file_have_Arabic_twins()
    {
        var keys = TextManager.StaticTextKeys.ToList();
        Assert.NotEmpty(keys);
        foreach (var key in keys)
        {
            string arabic = TextManager.GetStaticText("Arabic", key);
            Assert.NotEqual(key, arabic);
            Assert.NotEqual(TextManager.GetStaticText("English", key), arabic);
            Assert.Matches("[\u0600-\u06FF]", arabic);
        }
    }

    [Theory]
    [InlineData("Deals [?] damage", "يسبب [?] ضرر", true)]
    [InlineData("[?] of [?]", "[?] من", false)]
    [InlineData("Get [lumen_name]", "احصل على [gems_name]", false)]
    [InlineData("Heals {effect} for {duration}", "يشفي {effect} لمدة {duration}", true)]
    [InlineData("Heals {effect} for {duration}", "يشفي {effect}", false)]
    [InlineData("+[?]%", "+[?]", false)]
    [InlineData("One\nTwo", "واحد اثنان", false)]
    [InlineData("[b]Bold[/b] [?]", "[?] [b]عريض[/b]", true)]
    public void The_markup_check_tells_kept_markup_from_lost(string english, string arabic, bool same)
    {
        Assert.Equal(same, Markup(english) == Markup(arabic));
    }
}
