/*
 * Pins down the text file format and the lookups, languages and fallbacks built on it. The first
 * class passes strings straight to TextManager.ParseTextFile and needs no set-up. The second
 * defines small language files through TextsFixture, then looks keys up, which loads the current
 * language on first use, and reads the fixture's log records to see what was reported. The loaded
 * texts, the chosen language and the preferences are static state, so a test that depends on them
 * opens its fixture before it touches TextManager and disposes it at the end.
 */
using Engine;
using Korv;
using OstrelLog;

namespace Game.Tests.Texts;

public class TextFileFormatTests
{
    [Theory]
    // blanks before "#" and at the ends go; blanks around "=" belong to key and text
    [InlineData("   #key = text   ", "key ", " text")]
    // further "=" belong to the text
    [InlineData("#a=b=c", "a", "b=c")]
    // no "=": the whole rest is the key, the text is empty
    [InlineData("#lonely", "lonely", "")]
    // "\n" written as backslash and n is a line break
    [InlineData(@"#two=first\nsecond", "two", "first\nsecond")]
    // a backslash before anything else stays
    [InlineData(@"#path=a\tb\\c", "path", @"a\tb\\c")]
    // the key is taken as written, letter case included
    [InlineData("#Mixed Case=x", "Mixed Case", "x")]
    // markup stays untouched
    [InlineData("#m=[FF0000]{dmg|w|}[-] [key]", "m", "[FF0000]{dmg|w|}[-] [key]")]
    public void A_line_defines_one_entry(string line, string key, string text)
    {
        // Empty tags are on, since "#lonely" would otherwise give no entry.
        var entries = TextManager.ParseTextFile(line, loadEmptyTags: true).ToList();
        Assert.Equal(new[] { (key, text) }, entries);
    }

    [Theory]
    [InlineData("key=value")]     // no leading "#": ignored even with "="
    [InlineData("#=text")]        // empty key
    [InlineData("#")]             // nothing after "#"
    [InlineData("   ")]
    [InlineData("// #comment=x")]
    public void A_line_defines_nothing(string line)
    {
        // With empty tags on, nothing but the line itself can be the reason for an empty result.
        Assert.Empty(TextManager.ParseTextFile(line, loadEmptyTags: true));
    }

    [Fact]
    public void Lines_end_at_LF_CR_or_CRLF()
    {
        // The blank line between c and d gives no entry, and the order of the lines is kept.
        var entries = TextManager.ParseTextFile("#a=1\r\n#b=2\r#c=3\n\n#d=4", loadEmptyTags: true);
        Assert.Equal(new[] { ("a", "1"), ("b", "2"), ("c", "3"), ("d", "4") }, entries);
    }

    [Fact]
    public void Without_empty_tags_a_line_without_equals_is_ignored()
    {
        // "#b=" has its equals sign, so it stays as a key with an empty text; the flag drops "#a"
        // alone.
        Assert.Equal(new[] { ("b", "") }, TextManager.ParseTextFile("#a\n#b=", loadEmptyTags: false));
    }
}

public class TextManagerTests
{
    [Fact]
    public void First_entry_of_a_key_wins_and_the_later_file_is_named_once()
    {
        using var f = new TextsFixture()
            .File("English", "A_Menu", "#title=Menu\n#only_a=a")
            .File("English", "B_Battle", "#title=Battle\n#only_b=b");

        Assert.Equal("Menu", TextManager.GetText("title"));
        Assert.Equal("b", TextManager.GetText("only_b"));
        var warning = Assert.Single(f.Warnings(LogChannels.Localization));
        // The warning names the file that lost. EndsWith leaves room for whatever the log record
        // carries before the message.
        Assert.EndsWith("Duplicate text key=title, file=B_Battle", warning);
        // A key is listed under the file whose text won. Sorting keeps the order of the listing
        // out of the check.
        Assert.Equal(new[] { "only_a", "title" }, TextManager.GetAllKeyValues("A_Menu").Select(kv => kv.Key).Order());
    }

    // A start-up option shows the texts in a language for the run alone: the stored choice stays for the next start,
    // a language whose texts do not ship is refused, and a language the player picks meanwhile replaces it and is stored.
    [Fact]
    public void A_language_for_the_run_is_shown_without_being_stored_until_the_player_picks_one()
    {
        using var f = new TextsFixture()
            .File("English", "Main", "#hello=Hello")
            .File("French", "Main", "#hello=Bonjour")
            .File("Arabic", "Main", "#hello=مرحبا");
        TextManager.Language = "French";
        Assert.Equal("Bonjour", TextManager.GetText("hello"));

        Assert.True(TextManager.UseLanguageForRun("Arabic"));
        Assert.Equal(("Arabic", "مرحبا"), (TextManager.Language, TextManager.GetText("hello")));
        // The empty default rules out a fallback: French is read from the store itself.
        Assert.Equal("French", Preferences.GetString(TextManager.LanguagePreferenceKey, ""));
        Assert.False(TextManager.UseLanguageForRun("German"));
        Assert.Equal("Arabic", TextManager.Language);

        TextManager.Language = "English";
        Assert.Equal(("English", "Hello", false), (TextManager.Language, TextManager.GetText("hello"), TextManager.HasRunLanguage));
        Assert.Equal("English", Preferences.GetString(TextManager.LanguagePreferenceKey, ""));
    }

    /// <summary>
    /// Name and abbreviation match regardless of letter case, and Japanese answers to "jp". An
    /// unknown or empty name gives null and no default language.
    /// </summary>
    [Theory]
    [InlineData("ar", "Arabic")]
    [InlineData("AR", "Arabic")]
    [InlineData("arabic", "Arabic")]
    [InlineData("en", "English")]
    [InlineData("Japanese", "Japanese")]
    [InlineData("jp", "Japanese")]
    [InlineData("xx", null)]
    [InlineData("", null)]
    public void A_language_is_found_by_its_name_or_abbreviation(string given, string? language) =>
        Assert.Equal(language, TextManager.FindLanguage(given));

    [Fact]
    public void A_duplicate_within_one_file_keeps_the_first_text()
    {
        using var f = new TextsFixture().File("English", "Main", "#k=first\n#k=second");
        Assert.Equal("first", TextManager.GetText("k"));
        Assert.Single(f.Warnings(LogChannels.Localization));
    }

    [Fact]
    public void Missing_keys_show_the_red_marker_and_warn_once_per_lookup()
    {
        using var f = new TextsFixture().English(("present", "here"));

        Assert.Equal("[FF0000][absent][-]", TextManager.GetText("absent"));
        Assert.EndsWith("Localization key not found: 'absent'", Assert.Single(f.Warnings(LogChannels.Localization)));

        // Cleared so that the last check covers just the calls below: null and empty keys, and the
        // overload with errorLabel, leave no record even for a missing key.
        f.Records.Clear();
        Assert.Equal("", TextManager.GetText(""));
        Assert.Equal("", TextManager.GetText((string?)null));
        Assert.Equal("", TextManager.GetText("absent", errorLabel: false));
        Assert.Equal("[FF0000][absent][-]", TextManager.GetText("absent", errorLabel: true));
        Assert.Equal("here", TextManager.GetText("present", errorLabel: false));
        Assert.Empty(f.Records);
    }

    [Fact]
    public void IsText_does_not_load_but_every_other_lookup_does()
    {
        using var f = new TextsFixture().English(("k", "v"));
        // IsText sees just what is already loaded, so it answers false for a key that the files do
        // hold.
        Assert.False(TextManager.IsText("k"));

        var pairs = TextManager.GetAllKeyValues(null); // lazily produced: nothing loaded yet
        Assert.False(TextManager.IsText("k"));
        // ToList runs the lazy sequence, and that is what loads the texts.
        Assert.Equal(new[] { new KeyValuePair<string, string>("k", "v") }, pairs.ToList());
        Assert.True(TextManager.IsText("k"));
    }

    [Fact]
    public void AddText_and_SetText_change_only_what_they_may_and_a_reload_drops_both()
    {
        using var f = new TextsFixture().English(("k", "v"));

        // AddText refuses a key that exists and SetText one that does not, so neither can do the
        // other's work by mistake.
        Assert.False(TextManager.AddText("k", "other", "Runtime"));
        Assert.Equal("v", TextManager.GetText("k"));
        Assert.False(TextManager.SetText("absent", "x"));
        Assert.False(TextManager.IsText("absent"));

        Assert.True(TextManager.AddText("new", "added", "Runtime"));
        Assert.True(TextManager.SetText("k", "changed"));
        Assert.Equal("changed", TextManager.GetText("k"));
        // The third argument of AddText acts as a file name: the added entry is listed under it.
        Assert.Equal(new[] { "added" }, TextManager.GetAllKeyValues("Runtime").Select(kv => kv.Value));

        // Load builds the table from the files again, so the changed text reverts and the added
        // key is gone.
        Assert.True(TextManager.Load());
        Assert.Equal("v", TextManager.GetText("k"));
        Assert.False(TextManager.IsText("new"));
    }

    [Fact]
    public void Language_defaults_to_English_and_is_read_from_the_preferences()
    {
        using var f = new TextsFixture();
        Assert.Equal("English", TextManager.Language);
        Assert.Equal("EN", TextManager.GetLanguageAbbreviation());

        // Written past the setter, to show that Language reads the preference and keeps no earlier
        // value.
        Preferences.SetString("Language", "Polish");
        Assert.Equal("Polish", TextManager.Language);
        Assert.Equal("PL", TextManager.GetLanguageAbbreviation());

        // An abbreviation is given even for an unknown name: it falls back to EN.
        Preferences.SetString("Language", "Klingon");
        Assert.Equal("EN", TextManager.GetLanguageAbbreviation());
    }

    [Fact]
    public void Switching_language_loads_its_texts_and_drops_the_previous_ones()
    {
        using var f = new TextsFixture()
            .File("English", "Main", "#hello=Hello\n#only_en=x")
            .File("German", "Main", "#hello=Hallo");

        Assert.Equal("Hello", TextManager.GetText("hello"));
        TextManager.Language = "German";
        Assert.Equal("German", Preferences.GetString("Language"));
        // GetText comes before the IsText check because it loads the German texts if they are not
        // loaded yet; the table is replaced and not merged, so only_en is gone.
        Assert.Equal("Hallo", TextManager.GetText("hello"));
        Assert.False(TextManager.IsText("only_en"));
    }

    [Fact]
    public void An_offered_language_without_files_falls_back_to_English_with_one_warning()
    {
        using var f = new TextsFixture().English(("hello", "Hello"));
        TextManager.GetText("hello");

        TextManager.Language = "Turkish";

        Assert.Equal("English", TextManager.Language);
        Assert.Empty(f.Errors(LogChannels.Localization));
        Assert.EndsWith("No texts for language Turkish; English is used instead.", Assert.Single(f.Warnings(LogChannels.Localization)));
        Assert.Equal("Hello", TextManager.GetText("hello"));
        // GetStaticText takes its language as an argument and finds a caption that the fixture's
        // files do not hold; where it has no text it returns the bare key, without the red marker.
        Assert.Equal("Permission info", TextManager.GetStaticText("English", "android6_permission_caption1"));
        Assert.Equal("android6_permission_caption1", TextManager.GetStaticText("Turkish", "android6_permission_caption1"));
        Assert.Equal("no_such_key", TextManager.GetStaticText("English", "no_such_key"));
    }

    [Theory]
    [InlineData("Klingon")]      // not offered and no folder
    [InlineData("../English")]   // not a folder name at all
    public void A_language_that_cannot_load_leaves_the_previous_one_stored_and_loaded(string language)
    {
        using var f = new TextsFixture().English(("hello", "Hello"));
        TextManager.GetText("hello");

        // Unlike an offered language without files, a name that cannot load is an error and
        // changes nothing: the preference and the loaded texts stay.
        TextManager.Language = language;

        Assert.Equal("English", TextManager.Language);
        Assert.Equal("Hello", TextManager.GetText("hello"));
        Assert.EndsWith($"Localization for language {language} was not loaded.", Assert.Single(f.Errors(LogChannels.Localization)));
    }

    [Theory]
    [InlineData("Klingon")]      // a name the game does not know
    [InlineData("Turkish")]      // offered, but no texts here
    [InlineData("../English")]   // not a folder name at all
    public void A_stored_language_without_texts_shows_English_after_one_warning(string stored)
    {
        using var f = new TextsFixture().English(("hello", "Hello"));
        // Set directly in the store, because the setter would turn "Klingon" down.
        Preferences.SetString("Language", stored);

        Assert.Equal("Hello", TextManager.GetText("hello"));
        Assert.Equal("Hello", TextManager.GetText("hello"));
        Assert.Equal("English", TextManager.Language);
        Assert.Single(f.Warnings(LogChannels.Localization));
        Assert.Empty(f.Errors(LogChannels.Localization));
    }

    [Fact]
    public void A_null_key_gives_the_empty_text()
    {
        using var f = new TextsFixture().English(("hello", "Hello"));
        // Both forms are called, with and without errorLabel, since a missing key would show the
        // marker in either.
        Assert.Equal("", TextManager.GetText(null));
        Assert.Equal("", TextManager.GetText(null, errorLabel: true));
        Assert.Empty(f.Records);
    }

    /// <summary>
    /// A country changes the flag for certain pairs: Spanish in MX shows MX, while Spanish in US
    /// falls to the language's own ES. Arabic has "arab", which is no country code, and an unknown
    /// language gives null.
    /// </summary>
    [Theory]
    [InlineData("Spanish", "MX", "MX")]
    [InlineData("Spanish", "AR", "AR")]
    [InlineData("Spanish", "US", "ES")]
    [InlineData("English", "US", "US")]
    [InlineData("English", "DE", "GB")]
    [InlineData("Portuguese", "BR", "BR")]
    [InlineData("Arabic", "EG", "arab")]
    [InlineData("Klingon", "US", null)]
    public void Flags_follow_the_players_country_where_it_is_customary(string language, string country, string? flag)
    {
        Assert.Equal(flag, TextManager.GetLanguageLocation(language, country));
    }

    [Fact]
    public void Every_offered_language_has_its_abbreviation_local_name_and_flag()
    {
        // The count and the spelling "ChineeseSimplified" at index 10 are fixed here: a change to
        // the list has to come with its entries in the three tables below.
        Assert.Equal(13, TextManager.AvailableLanguages.Length);
        Assert.Equal("ChineeseSimplified", TextManager.AvailableLanguages[10]);
        foreach (var language in TextManager.AvailableLanguages)
        {
            Assert.True(TextManager.LanguageAbbreviation.ContainsKey(language), language);
            Assert.True(TextManager.LanguageLocalName.ContainsKey(language), language);
            Assert.True(TextManager.LanguageLocation.ContainsKey(language), language);
        }
        // The Arabic name is kept shaped for display: presentation forms, drawn right to left.
        Assert.Equal(ArabicShaper.Shape("العربية"), TextManager.LanguageLocalName["Arabic"]);
        // The range holds Arabic presentation forms; an unshaped letter such as U+0627 lies below
        // it and would fail.
        Assert.All(TextManager.LanguageLocalName["Arabic"], c => Assert.InRange(c, '\uFE70', '\uFEFF'));
    }
}
