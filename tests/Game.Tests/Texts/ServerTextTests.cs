/*
 * Covers texts that a server sends, from the serialized records to the string shown.
 * ServerTextTests adds them to TextManager by key and language and checks lookup, fallback and
 * lifetime beside the local texts of a TextsFixture. ServerTextRecordTests works on the record
 * types alone: choice of language, replacement of named parameters, and serialization.
 * ServerDataTextTests joins the two, reading start-up data back and handing its records to
 * TextManager in order, where a later record replaces an earlier one with the same key.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Texts;

public class ServerTextTests
{
    /// <summary>
    /// The shared keys have different texts in the two languages, so a result shows which language
    /// was used. The key local_only exists in English alone.
    /// </summary>
    private static TextsFixture Fixture() => new TextsFixture()
        .File("English", "Main", "#offer_title=Local title\n#unit=gold\n#local_only=Only here")
        .File("Russian", "Main", "#offer_title=Местное\n#unit=золото");

    /// <summary>
    /// A language listed twice makes ToDictionary throw, so name each language once.
    /// </summary>
    private static Dictionary<string, string> Texts(params (string Language, string Text)[] texts) =>
        texts.ToDictionary(t => t.Language, t => t.Text);

    [Fact]
    public void The_players_language_is_picked_and_English_fills_in()
    {
        using var f = Fixture();
        TextManager.AddExternalText("banner", Texts(("English", "Sale!"), ("Russian", "Распродажа!")));
        TextManager.AddExternalText("english_only", Texts(("English", "Only in English")));
        TextManager.AddExternalText("no_english", Texts(("German", "Nur Deutsch")));

        // The language changes after the texts were added, so the choice has to be made at lookup
        // or renewed on the change; a choice fixed when adding would return "Sale!".
        TextManager.Language = "Russian";

        Assert.Equal("Распродажа!", TextManager.GetExternalText("banner"));
        Assert.Equal("Only in English", TextManager.GetExternalText("english_only"));
        // A key that was sent, but with neither the current language nor English, gives an empty
        // string from both methods. Null and the marker are kept for keys that were not sent.
        Assert.Equal("", TextManager.GetExternalText("no_english"));
        Assert.Equal("", TextManager.GetExternalTextOrNull("no_english"));
    }

    [Fact]
    public void A_server_text_overrides_the_local_one_only_for_external_lookups()
    {
        using var f = Fixture();
        TextManager.AddExternalText("offer_title", Texts(("English", "Server title")));
        Assert.Equal("Server title", TextManager.GetExternalText("offer_title"));
        // An ordinary lookup of the same key must still find the local text, so server texts
        // cannot change the rest of the interface by reusing a key.
        Assert.Equal("Local title", TextManager.ParseAndFormat("offer_title"));
    }

    [Fact]
    public void Keys_the_server_did_not_send_fall_back_to_the_local_texts()
    {
        using var f = Fixture();
        Assert.Equal("Only here", TextManager.GetExternalText("local_only"));
        // This variant does not fall back to local texts. Null tells the caller that the server
        // sent nothing under the key, even where a local text exists.
        Assert.Null(TextManager.GetExternalTextOrNull("local_only"));
        Assert.Equal("[FF0000][neither][-]", TextManager.GetExternalText("neither"));
    }

    [Fact]
    public void Server_texts_get_line_breaks_and_embed_local_keys_of_the_current_language()
    {
        using var f = Fixture();
        // In the verbatim string \n is a backslash and a letter, as the text may arrive from the
        // server, and it has to become the platform's line break. The embedded [unit] is a local
        // key, so it follows the current language without the text being added again.
        TextManager.AddExternalText("prize", Texts(("English", @"Win 5 [unit]!\nToday only."), ("Russian", "Выиграй 5 [unit]!")));
        Assert.Equal("Win 5 gold!" + Environment.NewLine + "Today only.", TextManager.GetExternalText("prize"));
        TextManager.Language = "Russian";
        Assert.Equal("Выиграй 5 золото!", TextManager.GetExternalText("prize"));
    }

    /// <summary>
    /// An empty or null set of languages and an empty or null key are refused with false. The check
    /// comes before anything is stored, so "first" is still there afterwards, while a complete
    /// record under the same key replaces it.
    /// </summary>
    [Fact]
    public void Incomplete_records_are_refused_and_leave_the_earlier_text()
    {
        using var f = Fixture();
        Assert.True(TextManager.AddExternalText("k", Texts(("English", "first"))));
        Assert.False(TextManager.AddExternalText("k", new Dictionary<string, string>()));
        Assert.False(TextManager.AddExternalText("k", null));
        Assert.False(TextManager.AddExternalText("", Texts(("English", "x"))));
        Assert.False(TextManager.AddExternalText(null, Texts(("English", "x"))));
        Assert.Equal("first", TextManager.GetExternalText("k"));

        Assert.True(TextManager.AddExternalText("k", Texts(("English", "second"))));
        Assert.Equal("second", TextManager.GetExternalText("k"));
    }

    [Fact]
    public void Server_texts_survive_reloads_and_language_changes()
    {
        using var f = Fixture();
        TextManager.AddExternalText("k", Texts(("English", "kept")));
        TextManager.Language = "Russian";
        TextManager.Language = "English";
        // Reloading rebuilds the local texts. Server texts have no local file to be read from
        // again, so clearing them together with the local ones would lose them.
        Assert.True(TextManager.Load());
        Assert.Equal("kept", TextManager.GetExternalText("k"));
    }

    [Fact]
    public void Empty_keys_warn_or_inform()
    {
        using var f = Fixture();
        Assert.Equal("", TextManager.GetExternalText(""));
        Assert.EndsWith("Empty external text requested.", Assert.Single(f.Warnings(LogChannels.Localization)));
        // The next assertion counts records of all levels and channels, so the warning from the
        // first call has to be removed before it.
        f.Records.Clear();
        // The method that may return null treats an empty request as harmless: it logs at the
        // ordinary level, where the other one warns, and returns null in place of an empty string.
        Assert.Null(TextManager.GetExternalTextOrNull(null));
        var info = Assert.Single(f.Records);
        Assert.Equal((LogLevel.Log, LogChannels.Localization), (info.Level, info.Channel));
    }
}

public class ServerTextRecordTests
{
    [Theory]
    // the player's language with its parameter
    [InlineData("Polish", "n=5", "Masz 5 nowych listów, 5!")]
    // a language without text, or none, falls back to English
    [InlineData("German", "n=5", "You have 5 new letters")]
    [InlineData("", "n=5", "You have 5 new letters")]
    [InlineData(null, "n=5", "You have 5 new letters")]
    // a parameter without a name is skipped; no parameters leave the insets
    [InlineData("Polish", "=x", "Masz {n} nowych listów, {n}!")]
    [InlineData("Polish", "", "Masz {n} nowych listów, {n}!")]
    public void Localized_message_by_language_with_parameters(string? language, string parameter, string expected)
    {
        var record = new LocaleRecord
        {
            Key = "mail_new",
            Localizations = { ["English"] = "You have {n} new letters", ["Polish"] = "Masz {n} nowych listów, {n}!" },
        };
        // An empty row value means that no dictionary is passed at all, which must leave the
        // insets as written. The row "=x" splits into an empty name and "x", giving a dictionary
        // whose one entry is skipped.
        Dictionary<string, string?>? parameters = null;
        if (parameter.Length > 0)
        {
            var parts = parameter.Split('=');
            parameters = new Dictionary<string, string?> { [parts[0]] = parts[1] };
        }
        Assert.Equal(expected, record.GetLocalizedMessage(language, parameters));
    }

    /// <summary>
    /// With a={b} and b=2, the scan writes "{b}" for the first inset and moves on past it, then
    /// turns the second into 2. Replacing name after name would give "2-2" instead. In "{{n}} {m}"
    /// the outer braces are plain characters around the replaced {n}, and the unknown {m} stays. An
    /// empty name and an unclosed brace are left alone too.
    /// </summary>
    [Theory]
    // parameters are replaced in one scan: a value is never searched for other names
    [InlineData("{a}-{b}", "a={b};b=2", "{b}-2")]
    [InlineData("{a}-{b}", "b={a};a=1", "1-{a}")]
    [InlineData("{who} won {n}", "who=Ann {n};n=3", "Ann {n} won 3")]
    [InlineData("{{n}} {m}", "n=5", "{5} {m}")]
    [InlineData("{} {n", "n=5", "{} {n")]
    public void Parameters_are_replaced_in_one_scan(string text, string parameters, string expected)
    {
        var record = new LocaleRecord { Key = "k", Localizations = { ["English"] = text } };
        var values = parameters.Split(';').Select(p => p.Split('=')).ToDictionary(p => p[0], p => (string?)p[1]);
        Assert.Equal(expected, record.GetLocalizedMessage("English", values));
    }

    [Fact]
    public void A_message_without_any_usable_text_shows_its_key_in_brackets()
    {
        var record = new LocaleRecord { Key = "mail_new", Localizations = { ["German"] = "Hallo" } };
        // Italian is missing and there is no English to fall back on. The German text is not used
        // in their place, so the key is displayed.
        Assert.Equal("[mail_new]", record.GetLocalizedMessage("Italian", null));
        // A known name with a null value is replaced by nothing, leaving two blanks, whereas an
        // unknown name keeps its inset.
        Assert.Equal("a  b", new LocaleRecord { Key = "k", Localizations = { ["English"] = "a {x} b" } }
            .GetLocalizedMessage("English", new Dictionary<string, string?> { ["x"] = null }));
    }

    /// <summary>
    /// The name is compared with regard to case, and there is no fallback: Russian gives null
    /// although an English entry exists. A caller that wants English instead has to ask for it.
    /// </summary>
    [Fact]
    public void Entries_are_found_by_exact_language_name()
    {
        var message = new ExternalLocalizedString
        {
            Localizations = { new ExternalLocalizedStringEntry { LocaleId = "English", Text = "Reward" } },
        };
        Assert.Equal("Reward", message.Get("English"));
        Assert.Null(message.Get("english"));
        Assert.Null(message.Get("Russian"));
    }

    [Fact]
    public void Records_travel_through_the_serializer_with_their_members()
    {
        var record = new LocaleRecord { Key = "k", Localizations = { ["English"] = "E", ["Arabic"] = "ع" } };
        // Comparing the contents of the copy shows that key and languages both survive, including
        // text outside ASCII.
        var copy = Zovev.Deserialize<LocaleRecord>(Zovev.Serialize(record, true));
        Assert.Equal("k", copy.Key);
        Assert.Equal(record.Localizations, copy.Localizations);

        var message = new ExternalLocalizedString
        {
            Localizations = { new ExternalLocalizedStringEntry { LocaleId = "English", Text = "Hi {name}" } },
            LocalizationKey = "mail_hi",
            FormatterParams = { ["name"] = "Ann" },
        };
        // The flag is the opposite of the one used above, and Deserialize takes no matching
        // argument, so it has to read either form.
        var back = Zovev.Deserialize<ExternalLocalizedString>(Zovev.Serialize(message, false));
        Assert.Equal("mail_hi", back.LocalizationKey);
        Assert.Equal("Hi {name}", back.Get("English"));
        Assert.Equal("Ann", back.FormatterParams["name"]);
    }

    [Fact]
    public void Member_ids_are_those_the_server_uses()
    {
        // A record holding one string under member 1 has the same bytes whatever its type
        // (LocaleRecord.Key, ExternalLocalizedStringEntry.LocaleId); the message key is member 2,
        // read back as the entry's Text.
        var key = Zovev.SerializeNoCompression(new LocaleRecord { Key = "k", Localizations = null! });
        var locale = Zovev.SerializeNoCompression(new ExternalLocalizedStringEntry { LocaleId = "k" });
        Assert.Equal(locale, key);

        var message = Zovev.SerializeNoCompression(new ExternalLocalizedString { Localizations = null!, LocalizationKey = "m" });
        // Reading the message as another type makes its key appear as Text, which works only if
        // both members have the same id. A round trip through one type would still pass after a
        // renumbering, so ids are compared across types.
        Assert.Equal("m", Zovev.Deserialize<ExternalLocalizedStringEntry>(message).Text);
    }
}

public class ServerDataTextTests
{
    [Fact]
    public void Start_up_data_carries_the_server_texts_that_the_text_manager_takes()
    {
        using var f = new TextsFixture().English(("unit", "gold"));
        // The key promo occurs twice, and the last record has an empty key. Together they test the
        // order of replacement and that a refused record does not disturb the others.
        var data = new ServerData
        {
            PvpRank = 12,
            LocationCode = "PL",
            ExternalLocales = new[]
            {
                new LocaleRecord { Key = "promo", Localizations = { ["English"] = "Double [unit] today!", ["Polish"] = "Podwójne złoto!" } },
                new LocaleRecord { Key = "promo", Localizations = { ["English"] = "Triple [unit] today!" } },
                new LocaleRecord { Key = "", Localizations = { ["English"] = "ignored" } },
            },
        };

        var received = Zovev.Deserialize<ServerData>(Zovev.Serialize(data, true));
        // The records are added in array order, which decides which promo stays. The result of
        // each call is not looked at, so the record with the empty key is simply passed over.
        // [unit] is then filled in from the local texts at lookup.
        foreach (var record in received.ExternalLocales!)
            TextManager.AddExternalText(record.Key, record.Localizations);

        Assert.Equal(("PL", 12), (received.LocationCode, received.PvpRank));
        // A later record of the same key replaces the earlier one.
        Assert.Equal("Triple gold today!", TextManager.GetExternalText("promo"));
    }
}
