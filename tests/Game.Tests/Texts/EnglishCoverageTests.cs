/*
 * Holds the shipped English texts against the keys the game can ask for, and checks the texts
 * themselves. Demand comes from two sides: the inventory of declared keys, and a regex scan of the
 * C# files under src for literal keys in lookups. The supply is parsed straight from the English
 * folder, as a list of entries where file and text matter and as a set of keys where only presence
 * does. Most checks gather their misses in a list before asserting, so one run names them all. The
 * tests that go through the loaded text manager create a fixture, then set the content root, then
 * load, in that order.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Ui;
using Korv;
using OstrelLog;

namespace Game.Tests.Texts;

/// <summary>
/// English is the language every other falls back to in spirit and the one the game ships
/// complete: every key the code can ask for must have an English text. The code declares its
/// keys (<see cref="TextKeySourceAttribute"/>: constants, and patterns over the values that
/// exist); these tests hold the shipped English files against that inventory, and against any
/// key written as a literal in a lookup.
/// </summary>
public partial class EnglishCoverageTests
{
    private static readonly string EnglishFolder = Path.Combine(Repository.Content, "Localization", "English");

    /// <summary>The English entries as the text manager reads them: per file, in file order.</summary>
    private static List<(string File, string Key, string Text)> EnglishEntries()
    {
        Assert.True(Directory.Exists(EnglishFolder), "No English texts at " + EnglishFolder);
        var entries = new List<(string, string, string)>();
        // Takes files of any extension, also in subfolders. The ordinal sort keeps the order of
        // entries, and so of the failure messages, the same from one file system to another.
        foreach (var file in Directory.GetFiles(EnglishFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            foreach (var (key, text) in TextManager.ParseTextFile(File.ReadAllText(file), loadEmptyTags: true))
                entries.Add((Path.GetFileNameWithoutExtension(file), key, text));
        }
        return entries;
    }

    /// <summary>
    /// Compares by exact case, and folds a key defined twice into one; the check for duplicates
    /// therefore works on the entries instead.
    /// </summary>
    private static HashSet<string> EnglishKeys() => EnglishEntries().Select(e => e.Key).ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void Every_declared_key_has_an_English_text()
    {
        var english = EnglishKeys();
        var declared = TextKeyInventory.Collect();
        // An empty inventory would let the loop below pass without checking a single key.
        Assert.NotEmpty(declared);

        var missing = new List<string>();
        foreach (var key in declared)
        {
            if (!english.Contains(key.Key))
                missing.Add($"{key.Key}  (declared by {key.Source})");
            // A counted word needs three texts: "time_hours" calls for "time_hours",
            // "time_hours_r3" and "time_hours_case_1".
            if (key.Use == TextKeyUse.CountedWord)
            {
                foreach (var form in new[] { "_r3", "_case_1" })
                {
                    if (!english.Contains(key.Key + form))
                        missing.Add($"{key.Key + form}  (form of the counted word {key.Key}, declared by {key.Source})");
                }
            }
        }
        // Distinct drops only identical lines; a key declared by two sources is still listed once
        // for each.
        Assert.True(missing.Count == 0, "English texts missing for:\n" + string.Join("\n", missing.Distinct()));
    }

    /// <summary>
    /// Samples that guard the inventory itself, since a pattern that stopped yielding keys would
    /// make the coverage test weaker without failing it. Key and use must match on the same entry:
    /// "boosthour_title" held only as Plain fails here.
    /// </summary>
    [Theory]
    [InlineData("days_and_hours", TextKeyUse.Plain)]
    [InlineData("time_hours", TextKeyUse.CountedWord)]
    [InlineData("resource_count", TextKeyUse.Plain)]
    [InlineData("platform_steam", TextKeyUse.Plain)]
    [InlineData("droprate_lowest", TextKeyUse.Plain)]
    [InlineData("talent_startlumen_lore", TextKeyUse.Plain)]
    [InlineData("talent_group_globalmap_title", TextKeyUse.Plain)]
    [InlineData("lulling_modifier_type", TextKeyUse.Plain)]
    [InlineData("boosthour_title", TextKeyUse.CountedWord)]
    [InlineData("essence_castle_2_name", TextKeyUse.CountedWord)]
    [InlineData("essence_fire_0_short_description", TextKeyUse.Plain)]
    [InlineData("legend_league", TextKeyUse.Plain)]
    [InlineData("mythical_league", TextKeyUse.Plain)]
    [InlineData("subleague_3", TextKeyUse.Plain)]
    [InlineData("infocard_keys_description", TextKeyUse.Plain)]
    [InlineData("powder_description", TextKeyUse.Plain)]
    [InlineData("essence_castle_2_description", TextKeyUse.Plain)]
    public void The_inventory_holds_the_keys_each_pattern_builds(string key, TextKeyUse use)
    {
        Assert.Contains(TextKeyInventory.Collect(), k => k.Key == key && k.Use == use);
    }

    /// <summary>
    /// Placeholder enum values must build no keys, or the coverage test would demand English texts
    /// for them.
    /// </summary>
    [Theory]
    [InlineData("none_modifier_type")]
    [InlineData("unused4_modifier_type")]
    [InlineData("talent_none_title")]
    [InlineData("none_league")]
    [InlineData("non_league")]
    public void The_inventory_holds_no_keys_for_placeholder_values(string key)
    {
        Assert.DoesNotContain(TextKeyInventory.Collect(), k => k.Key == key);
    }

    /// <summary>
    /// Captures a plain string literal only when it is the whole first argument, with a comma or
    /// closing parenthesis right after the quote. GetText("a_short") yields a_short, while
    /// GetText("a_" + name) and interpolated strings do not match; keys built that way are covered
    /// only if the inventory declares them.
    /// </summary>
    [GeneratedRegex("""TextManager\.(?:GetText|ParseAndFormat|LocalizeCount|LocalizeShownCount|GetExternalText)\(\s*"([^"\\]*)"[,)]""")]
    private static partial Regex LiteralLookup();

    [Fact]
    public void Every_key_written_as_a_literal_in_a_lookup_has_an_English_text()
    {
        var english = EnglishKeys();
        var missing = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Repository.Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output is skipped. The separators on both sides make this match whole folder
            // names, so a folder called "binary" is still scanned.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                continue;
            foreach (Match match in LiteralLookup().Matches(File.ReadAllText(file)))
            {
                string key = match.Groups[1].Value;
                if (key.Length > 0 && !english.Contains(key))
                    missing.Add($"{key}  ({Path.GetRelativePath(Repository.Root, file)})");
            }
        }
        Assert.True(missing.Count == 0, "English texts missing for:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void English_defines_each_key_once()
    {
        // Each group spans the whole language, so a key repeated in two different files counts as
        // a duplicate, and the message names the files.
        var duplicates = EnglishEntries().GroupBy(e => e.Key).Where(g => g.Count() > 1)
            .Select(g => g.Key + " in " + string.Join(", ", g.Select(e => e.File)));
        Assert.Empty(duplicates);
    }

    /// <summary>
    /// Group 1 is the name, group 2 the counted word if there is one: "[tough]" gives "tough"
    /// alone, "[?|count_times|]" gives "?" and "count_times".
    /// </summary>
    [GeneratedRegex(@"\[([^\[\]|]+)(?:\|([^\[\]|]+)\|[^\[\]]*)?\]")]
    private static partial Regex BracketInset();

    /// <summary>
    /// Captures only the counted word between the pipes: "{duration|time_hours|}" gives
    /// "time_hours". A plain "{effect}" does not match, as it names a context value and no text
    /// key.
    /// </summary>
    [GeneratedRegex(@"\{[^{}|]+\|([^{}|]+)\|[^{}]*\}")]
    private static partial Regex CountedContextInset();

    [Fact]
    public void Keys_embedded_in_English_texts_exist()
    {
        var english = EnglishKeys();
        var missing = new List<string>();
        foreach (var (file, key, text) in EnglishEntries())
        {
            foreach (Match inset in BracketInset().Matches(text))
            {
                string name = inset.Groups[1].Value;
                // Style codes such as "[b]" share the bracket syntax with key insets, so the
                // markup parser is asked at this very position whether it is one; those need no
                // text.
                bool toolkitCode = TextMarkup.TryParse(text, inset.Index, out _);
                if (name is not ("?" or "$") && !toolkitCode && !english.Contains(name))
                    missing.Add($"[{name}] in {key} ({file})");
                // Checked apart from the name, because an argument inset is exempt above while its
                // counted word must still exist.
                if (inset.Groups[2].Success)
                    CheckCountedWord(inset.Groups[2].Value, key, file);
            }
            foreach (Match inset in CountedContextInset().Matches(text))
                CheckCountedWord(inset.Groups[1].Value, key, file);
        }
        Assert.True(missing.Count == 0, "English texts embed keys that English lacks:\n" + string.Join("\n", missing));

        void CheckCountedWord(string word, string key, string file)
        {
            // The empty suffix stands for the word itself, so all three texts are required.
            foreach (var form in new[] { "", "_r3", "_case_1" })
            {
                if (!english.Contains(word + form))
                    missing.Add($"counted word {word + form} in {key} ({file})");
            }
        }
    }

    [Fact]
    public void The_shipped_English_texts_load_cleanly_through_the_resources()
    {
        // Created before the load so that its records include what loading logs; the content root
        // is then pointed at the shipped texts.
        using var f = new TextsFixture();
        Resources.ContentRoot = Repository.Content;

        Assert.True(TextManager.Load());

        // Stricter than a check for warnings: a record of any level on this channel fails the
        // test.
        Assert.DoesNotContain(f.Records, r => r.Channel == LogChannels.Localization);
        foreach (var key in TextKeyInventory.Collect())
            Assert.True(TextManager.IsText(key.Key), key.Key);
        Assert.Equal("3 hours", TextManager.LocalizeCount(TextManager.TimeKeys.Hours, 3, true));
        // The span is 1 day, 2 hours, 0 minutes and 0 seconds; the zero parts do not appear in the
        // result.
        Assert.Equal("1 day 2 hours", TextManager.LocalizeTimeSpan(new TimeSpan(1, 2, 0, 0)));
    }
    /// <summary>
    /// Matches "{0}" or "{12}", but not a named inset such as "{effect}".
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex NumberedBrace();

    // The text manager fills arguments into [?] insets only; a numbered brace would reach the
    // player as it stands.
    [Fact]
    public void No_English_text_holds_a_numbered_brace()
    {
        var found = EnglishEntries().Where(e => NumberedBrace().IsMatch(e.Text)).Select(e => $"{e.Key} ({e.File}): {e.Text}");
        Assert.Empty(found);
    }

    /// <summary>
    /// The expected strings are the shipped wording, so rewording one of these texts means changing
    /// its row too. Arguments fill the insets in order: "Oak tower" goes in first, then "50".
    /// </summary>
    [Theory]
    [InlineData("sell_card_warning", new[] { "Oak tower", "50" }, "Sell Oak tower for 50 Lumen?")]
    [InlineData("sell_card_gold_warning", new[] { "Oak tower", "3" }, "Sell Oak tower for 3 gold essence?")]
    [InlineData("sell_multi_confirmation", new[] { "4" }, "Sell 4 card(s) for:")]
    [InlineData("rune_target_tower_description", new[] { "2" }, "Tower cards, socket 2")]
    [InlineData("infocard_fuse_locked_tooltip", new[] { "2" }, "Fusing opens at level 2.")]
    [InlineData("infocard_evolve_locked_tooltip", new[] { "13" }, "Evolving opens at level 13.")]
    public void Texts_given_arguments_show_them_in_place(string key, string[] args, string expected)
    {
        using var f = new TextsFixture();
        Resources.ContentRoot = Repository.Content;
        Assert.True(TextManager.Load());

        Assert.Equal(expected, TextManager.ParseAndFormat(key, args.Cast<object?>().ToArray()));
    }
}
