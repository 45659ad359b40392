/*
 * Pins the small markup language of the game texts and the choice of word forms for numbers.
 * MarkupTests writes texts through TextsFixture and has TextManager expand their insets: embedded
 * keys, arguments in square brackets and context values in braces, which a resolver delegate
 * supplies. Expansion is recursive, with one argument cursor and one resolver carried through
 * nested texts, and cycles must end. DeclensionTests covers the word forms that counted insets
 * also rely on, chosen by the suffixed keys that exist beside the base key.
 */
using System.Text;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.Texts;

public class MarkupTests
{
    // Texts of the cases below, one file; "|" in a row's args separates arguments.
    private const string Texts =
        "#plain=Just words.\n" +
        "#colored=[FF0000]red[-] and [b]bold[/b]\n" +
        "#outer=x [inner] y\n" +
        "#inner=B\n" +
        "#self_a=x [self_b] y\n" +
        "#self_b=[self_a]\n" +
        "#direct=again [direct]!\n" +
        "#two_args=[?] and [?]\n" +
        "#three_args=[?] [?] [?]\n" +
        "#arg_key=[$]!\n" +
        "#arg_key_then_value=[$] [?]\n" +
        "#nested_args=<[two_args]> then [?]\n" +
        "#counted=[?|coin|]\n" +
        "#coin=coins\n#coin_r3=coin\n#coin_case_1=coins\n" +
        "#unclosed=x [y and {z\n" +
        "#bar_only=[?|x]\n" +
        "#brace=value {0}\n";

    /// <summary>
    /// In self_a the text leads to self_b and back to self_a, which is already being expanded; that
    /// inner inset yields nothing, so the two blanks around it remain. In nested_args the embedded
    /// text takes 1 and 2, which leaves 3 for the outer inset. The texts hold no resource_count,
    /// yet "5 coins" comes out, so a counted inset joins number and word by itself.
    /// </summary>
    [Theory]
    [InlineData("plain", "", "Just words.")]
    [InlineData("colored", "", "[FF0000]red[-] and [b]bold[/b]")]
    [InlineData("outer", "", "x B y")]
    // a text that embeds itself through another has the inner occurrence dropped
    [InlineData("self_a", "", "x  y")]
    [InlineData("direct", "", "again !")]
    [InlineData("two_args", "7|gold", "7 and gold")]
    // an argument-value inset with no argument left stays as written
    [InlineData("three_args", "7|gold", "7 gold [?]")]
    // an argument key: the text of the key the argument names
    [InlineData("arg_key", "inner", "B!")]
    [InlineData("arg_key_then_value", "inner|5", "B 5")]
    // arguments are consumed in the order their insets are reached, nested texts included
    [InlineData("nested_args", "1|2|3", "<1 and 2> then 3")]
    [InlineData("counted", "1", "1 coin")]
    [InlineData("counted", "5", "5 coins")]
    [InlineData("counted", "2.5", "2.5 coins")]
    // an argument that is no number shows alone
    [InlineData("counted", "many", "many")]
    [InlineData("unclosed", "", "x [y and {z")]
    // one bar only: no counted word, the name runs to the bracket and names nothing
    [InlineData("bar_only", "1", "[?|x]")]
    // braces without a resolver stay
    [InlineData("brace", "", "value {0}")]
    public void Expands_insets(string key, string args, string expected)
    {
        using var f = new TextsFixture().File("English", "Markup", Texts);
        // Splitting an empty string gives one empty argument, not none, so rows without arguments
        // need an empty array here.
        object?[] arguments = args.Length == 0 ? Array.Empty<object?>() : args.Split('|');
        Assert.Equal(expected, TextManager.ParseAndFormat(key, arguments));
    }

    [Theory]
    // an argument value is inserted as it is: its brackets are no insets and take no arguments
    [InlineData("two_args", "[$]|inner", "[$] and inner")]
    [InlineData("two_args", "[inner]|x", "[inner] and x")]
    [InlineData("two_args", "[?]|x", "[?] and x")]
    [InlineData("two_args", "{dmg}|x", "{dmg} and x")]
    [InlineData("counted", "[coin]", "[coin]")]
    public void Argument_values_are_inserted_literally(string key, string args, string expected)
    {
        using var f = new TextsFixture().File("English", "Markup", Texts);
        // The resolver knows dmg, so "{dmg}" surviving in the result shows that argument values
        // are kept away from the resolver too. The split array is passed as the argument list
        // itself, one argument for each piece.
        Assert.Equal(expected, TextManager.ParseAndFormat(key, Values(("dmg", "5")), args.Split('|')));
    }

    [Fact]
    public void A_null_argument_is_not_consumed()
    {
        using var f = new TextsFixture().File("English", "Markup", Texts);
        // The first inset meets the null, writes "?" and leaves the cursor where it is. The second
        // inset meets the same null, so "x" is not reached.
        Assert.Equal("? and ?", TextManager.ParseAndFormat("two_args", new object?[] { null, "x" }));
    }

    [Fact]
    public void An_argument_naming_a_missing_key_shows_that_key_in_the_marker()
    {
        using var f = new TextsFixture().File("English", "Markup", Texts);
        // The marker replaces just the inset, and the rest of the text, here "!", still follows.
        // The lookup that fails is for the argument's value, not for arg_key.
        Assert.Equal("[FF0000][nokey][-]!", TextManager.ParseAndFormat("arg_key", "nokey"));
        Assert.EndsWith("Localization key not found: 'nokey'", Assert.Single(f.Warnings(LogChannels.Localization)));
    }

    [Fact]
    public void A_missing_outer_key_expands_to_its_marker()
    {
        using var f = new TextsFixture().File("English", "Markup", Texts);
        // The brackets inside the marker must not be read as insets, or the missing key would be
        // looked up again.
        Assert.Equal("[FF0000][absent][-]", TextManager.ParseAndFormat("absent"));
    }

    [Fact]
    public void Numbers_become_text_and_are_read_back_with_a_decimal_point()
    {
        using var f = new TextsFixture().File("English", "Markup", Texts);
        var previous = Thread.CurrentThread.CurrentCulture;
        try
        {
            // This culture writes 1.5 as "1,5". The number has to be turned into text and read
            // back independently of the thread's culture, or the result would show a comma or lose
            // its counted word.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.5 coins", TextManager.ParseAndFormat("counted", 1.5f));
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is
            // restored even when the assertion fails.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Builds a resolver from name and value pairs. An unknown name leaves both ref parameters as
    /// they came in, so a resolver combined with others does not wipe out an earlier answer. If a
    /// name is given twice, the last value wins.
    /// </summary>
    private static ContextKeyResolver Values(params (string Name, string Value)[] values) =>
        (string key, ref string value, ref bool found) =>
        {
            foreach (var (name, v) in values)
            {
                if (name == key)
                {
                    value = v;
                    found = true;
                }
            }
        };

    /// <summary>
    /// The number used for the word is the visible 15: the digits in the colour tag and the 3 of
    /// "(+3)" are passed over, and 15 selects w-many where 3 would select w-few. In the row "again
    /// {dmg}" the word "again" is missing from the result too, because the whole value is given up
    /// and the original inset is kept.
    /// </summary>
    [Theory]
    // the value with its markup, a blank, and the word declined for the number inside
    [InlineData("{dmg|w|}", "dmg", "[00FF00]15[-] (+3)", "[00FF00]15[-] (+3) w-many")]
    [InlineData("{dmg|w|}", "dmg", "1", "1 w-one")]
    [InlineData("{dmg|w|}", "dmg", "3", "3 w-few")]
    [InlineData("{dmg|w|}", "dmg", "fast", "fast")]
    [InlineData("hits {dmg}.", "dmg", "[c][FFFFFF]7[-][/c]", "hits [c][FFFFFF]7[-][/c].")]
    // a value holding its own inset is not expanded: the inset stays
    [InlineData("{dmg}", "dmg", "again {dmg}", "{dmg}")]
    // a name the resolver does not know stays
    [InlineData("{other}", "dmg", "5", "{other}")]
    public void Brace_insets_take_the_resolvers_values(string text, string name, string value, string expected)
    {
        // The row's text becomes one line of a text file, in the form of a hash sign, the key, an
        // equals sign and the text. The _r2 key puts the word w under the three-form scheme.
        using var f = new TextsFixture().File("English", "Words",
            "#desc=" + text + "\n#w=w-base\n#w_r2=w-one\n#w_case_1=w-few\n#w_case_2=w-many");
        Assert.Equal(expected, TextManager.ParseAndFormat("desc", Values((name, value))));
    }

    [Fact]
    public void Resolver_values_are_expanded_with_the_same_resolver_and_arguments()
    {
        using var f = new TextsFixture().File("English", "Words", "#desc={a} [?]\n#unit=pts");
        var resolver = Values(("a", "{b} [unit]"), ("b", "[?]"));
        // {a} becomes "{b} [unit]", {b} becomes "[?]" and that takes "first"; [unit] gives "pts",
        // and the last [?] takes "second". A cursor restarted for nested values would show "first"
        // twice.
        Assert.Equal("first pts second", TextManager.ParseAndFormat("desc", resolver, "first", "second"));
    }

    /// <summary>
    /// In the first row {a} gives "x{b}", {b} gives "y{a}", and this {a} is already open, so it is
    /// written as it stands: "xy{a}". In the second row each of the two insets starts a cycle of
    /// its own and ends on its own name. The third row closes the cycle through an embedded key, so
    /// texts and context values have to be tracked together.
    /// </summary>
    [Theory]
    // a cycle of context values ends with the inset that closes it shown literally
    [InlineData("{a}", "x{b}", "y{a}", "xy{a}")]
    [InlineData("{a} {b}", "{b}", "{a}", "{a} {b}")]
    [InlineData("{a}", "[loop]", "", "<{a}>")]
    public void Context_cycles_end_with_the_inset_shown_as_written(string text, string a, string b, string expected)
    {
        using var f = new TextsFixture().File("English", "Words", "#desc=" + text + "\n#loop=<{a}>");
        Assert.Equal(expected, TextManager.ParseAndFormat("desc", Values(("a", a), ("b", b))));
    }

    [Fact]
    public void Combined_contexts_are_asked_in_order_with_one_value()
    {
        using var f = new TextsFixture().File("English", "Words", "#desc={x}");
        ContextKeyResolver first = Values(("x", "first"));
        // Adding delegates calls them in order with the same ref variables. The second resolver
        // therefore sees the value and the found flag left by the first and can extend the value;
        // in the other order it would append nothing.
        ContextKeyResolver second = (string key, ref string value, ref bool found) =>
        {
            if (found) value += "+second";
        };
        Assert.Equal("first+second", TextManager.ParseAndFormat("desc", first + second));
    }

    [Fact]
    public void Expanding_a_null_text_warns_on_the_UI_channel()
    {
        using var f = new TextsFixture();
        int cursor = 0;
        // This overload takes the text itself along with the stack of open keys and the argument
        // cursor. A null text gives an empty string and one warning, on a different channel from
        // that of missing keys.
        Assert.Equal("", TextManager.ParseAndFormat(null, new Stack<string>(), null, ref cursor, null));
        Assert.EndsWith("Text is null!", Assert.Single(f.Warnings(LogChannels.UI)));
    }

    [Fact]
    public void Texts_not_stored_under_a_key_expand_too()
    {
        using var f = new TextsFixture().File("English", "Markup", Texts);
        // The string passed is the text, not a key, yet embedded keys and arguments work as in
        // stored texts. An argument inset with no argument to take stays visible.
        Assert.Equal("x B [?]", TextManager.ParseAndFormatText("x [inner] [?]"));
        Assert.Equal("x 4", TextManager.ParseAndFormatText("x [?]", 4));
        Assert.Equal("", TextManager.ParseAndFormatText(""));
    }

    /// <summary>
    /// Start and end are the positions of the opening and closing brackets. In "[a|w|]" the bars
    /// are at 2 and 4 and the key is what lies between them. In "[a]|w|" the first bar, at 3, is
    /// reported although it lies past the end, so callers have to go by the returned bool and not
    /// by the first position. Text after the second bar is not part of the key.
    /// </summary>
    [Theory]
    [InlineData("[a|w|]", 0, 5, true, "w", 2, 4)]
    [InlineData("[a|w]", 0, 4, false, "", 2, -1)]
    [InlineData("[a]|w|", 0, 2, false, "", 3, -1)]
    [InlineData("{n|word|rest}", 0, 12, true, "word", 2, 7)]
    public void Finds_counted_words_inside_an_inset(string text, int start, int end, bool found, string key, int first, int second)
    {
        Assert.Equal(found, TextManager.ParseDeclension(start, end, text, out string k, out int f, out int s));
        Assert.Equal((key, first, second), (k, f, s));
    }

    [Fact]
    public void ParseInset_reports_how_much_it_consumed()
    {
        using var f = new TextsFixture().File("English", "Markup", Texts);
        TextManager.GetText("inner");
        var output = new StringBuilder();
        int cursor = 0;
        // The return value is the number of characters to skip: the whole of "[inner]" is 7. An
        // unclosed bracket is written out as plain text and counts as 1, which lets a scan move on
        // instead of stopping at the same place.
        Assert.Equal(7, TextManager.ParseInset("[inner]!", 0, output, new Stack<string>(), null, ref cursor, null));
        Assert.Equal(1, TextManager.ParseInset("[inner", 0, output, new Stack<string>(), null, ref cursor, null));
        Assert.Equal("B[", output.ToString());
    }
}

/// <summary>
/// A suffixed key beside the base key decides the scheme: _r2 for three forms, _r3 for two, _r0 or
/// _r1 for a single form. Without such a key the base text serves any number.
/// </summary>
public class DeclensionTests
{
    // Three forms, as Russian or Polish declare them: "_r2" for numbers ending in 1 (not 11),
    // "_case_1" for 2 to 4 (not 12 to 14), "_case_2" for the rest.
    [Theory]
    [InlineData(1, "one")]
    [InlineData(21, "one")]
    [InlineData(101, "one")]
    [InlineData(2, "few")]
    [InlineData(3, "few")]
    [InlineData(4, "few")]
    [InlineData(22, "few")]
    [InlineData(104, "few")]
    [InlineData(0, "many")]
    [InlineData(5, "many")]
    [InlineData(11, "many")]
    [InlineData(12, "many")]
    [InlineData(14, "many")]
    [InlineData(111, "many")]
    [InlineData(25, "many")]
    [InlineData(1.5, "few")]   // a fraction after 1 counts up, to 2
    [InlineData(2.7, "few")]   // otherwise down, to 2
    [InlineData(0.5, "many")]  // to 0
    [InlineData(21.2, "few")]  // 21.2 counts up to 22
    public void Three_form_words(double count, string form)
    {
        // The base text differs from the three forms, so falling back to it would be noticed. The
        // last two digits matter before the last one: 111 ends in 11 and is "many", while 101 is
        // "one" and 104 is "few".
        using var f = new TextsFixture().File("Russian", "Words", "#w=base\n#w_r2=one\n#w_case_1=few\n#w_case_2=many");
        TextManager.Language = "Russian";
        Assert.Equal(TextManager.Declension.Case2, TextManager.GetResourceTitleDeclension("w"));
        Assert.Equal(form, TextManager.LocalizeCount("w", (float)count, false));
    }

    /// <summary>
    /// With no _case_2 text, 5 and 11 take the _case_1 form instead of the base text or a marker.
    /// Numbers with the _r2 form are not affected.
    /// </summary>
    [Theory]
    [InlineData(5, "few")]
    [InlineData(11, "few")]
    [InlineData(3, "few")]
    [InlineData(1, "one")]
    public void Three_form_words_without_a_third_form_use_the_second(double count, string form)
    {
        using var f = new TextsFixture().File("Russian", "Words", "#w=base\n#w_r2=one\n#w_case_1=few");
        TextManager.Language = "Russian";
        Assert.Equal(form, TextManager.LocalizeCount("w", (float)count, false));
    }

    // Two forms, as English declares them: "_r3" up to 1, "_case_1" above.
    [Theory]
    [InlineData(0, "hour")]
    [InlineData(1, "hour")]
    [InlineData(1.5, "hours")]
    [InlineData(2, "hours")]
    [InlineData(100, "hours")]
    public void Two_form_words(double count, string form)
    {
        using var f = new TextsFixture().English(("h", "hours"), ("h_r3", "hour"), ("h_case_1", "hours"));
        TextManager.GetText("h");
        Assert.Equal(TextManager.Declension.Case3, TextManager.GetResourceTitleDeclension("h"));
        // Fractions are not rounded in this scheme: 1.5 is above 1 and already plural. Zero takes
        // the singular form.
        Assert.Equal(form, TextManager.LocalizeCount("h", (float)count, false));
    }

    /// <summary>
    /// A single form is used whatever the number, so both 1 and 7 give "same". The last row shows
    /// that the chosen word is itself expanded, with [unit] turning into "u".
    /// </summary>
    [Theory]
    [InlineData("#w=base\n#w_r1=same", 1, "same")]
    [InlineData("#w=base\n#w_r1=same", 7, "same")]
    [InlineData("#w=base\n#w_r0=zero form", 7, "zero form")]
    [InlineData("#w=base", 7, "base")]
    [InlineData("#w=base [unit]\n#unit=u", 2, "base u")]
    public void One_form_and_unmarked_words(string texts, double count, string form)
    {
        using var f = new TextsFixture().File("English", "Words", texts);
        TextManager.GetText("w");
        Assert.Equal(form, TextManager.LocalizeCount("w", (float)count, false));
    }

    [Fact]
    public void Two_markers_warn_at_every_lookup_and_the_two_form_scheme_wins()
    {
        // Both schemes would show _case_1 for 3, so only the count of 1 tells them apart: "single"
        // comes from _r3, where the three-form scheme would give "one".
        using var f = new TextsFixture().English(("w", "base"), ("w_r2", "one"), ("w_r3", "single"), ("w_case_1", "plural"));
        TextManager.GetText("w");
        Assert.Equal("plural", TextManager.LocalizeCount("w", 3, false));
        Assert.Equal("single", TextManager.LocalizeCount("w", 1, false));
        // Two counts were asked for, so two warnings are expected; the plain GetText before them
        // adds none.
        Assert.Equal(2, f.Warnings(LogChannels.Localization).Count(w => w.EndsWith("Localization key w has two or more cases of declension.")));
    }

    [Fact]
    public void With_count_the_number_and_word_are_placed_by_resource_count()
    {
        // The unusual " x " between the insets proves that the joining comes from this text. The
        // number fills the first inset and the word the second, so a language can change the
        // joining but receives them in this order.
        using var f = new TextsFixture().English(("resource_count", "[?] x [?]"), ("h", "hours"), ("h_r3", "hour"), ("h_case_1", "hours"));
        TextManager.GetText("h");
        Assert.Equal("3 x hours", TextManager.LocalizeCount("h", 3, true));
        Assert.Equal("1.5 x hours", TextManager.LocalizeCount("h", 1.5f, true));
    }

    [Fact]
    public void A_count_shown_before_any_other_text_finds_its_forms()
    {
        // No other text is requested first, unlike in the tests above. If the forms were looked up
        // before the texts are loaded, the suffixed keys would be missed and "hours" or a marker
        // would appear.
        using var f = new TextsFixture().English(("h", "hours"), ("h_r3", "hour"), ("h_case_1", "hours"));
        Assert.Equal("hour", TextManager.LocalizeCount("h", 1, false));
    }

    /// <summary>
    /// Digit 1 is the units digit, so digit 2 of 1234 is 3. A position beyond the number's length
    /// gives 0, which lets one-digit numbers be tested for a tens digit without a special case.
    /// </summary>
    [Theory]
    [InlineData(1234, 1, 4)]
    [InlineData(1234, 2, 3)]
    [InlineData(1234, 4, 1)]
    [InlineData(1234, 5, 0)]
    [InlineData(7, 2, 0)]
    public void Digits_count_from_the_right(long number, int digit, int expected)
    {
        Assert.Equal(expected, TextManager.GetDigit(number, digit));
    }
}
