using System.Text.RegularExpressions;
using Engine;
using Korv;
using static Game.Tests.Texts.ArabicCoverageTests;

namespace Game.Tests.Texts;

/// <summary>
/// Arabic names a count of things by its number agreement: one by the singular alone, two by the dual alone, 3 to 10 by
/// the number and the plural, 11 to 99 by the number and the singular in the accusative, 100 and above by the number and
/// the singular (the last two digits deciding above 100). Every text that counts a thing in Arabic (times ago, durations,
/// counts in sentences) goes through the one helper that knows it, over the shipped texts.
/// </summary>
public sealed partial class ArabicCountsTests : ArabicTextsLoaded
{
    // Each row: a count and the words Arabic names it by, worked out from the rule by hand, for minutes (feminine, its
    // accusative written as its singular), days (masculine, "يومًا" after 11 to 99) and times.
    [Theory]
    [InlineData(1, "دقيقة", "يوم", "مرة")]
    [InlineData(2, "دقيقتين", "يومين", "مرتين")]
    [InlineData(3, "3 دقائق", "3 أيام", "3 مرات")]
    [InlineData(10, "10 دقائق", "10 أيام", "10 مرات")]
    [InlineData(11, "11 دقيقة", "11 يومًا", "11 مرة")]
    [InlineData(20, "20 دقيقة", "20 يومًا", "20 مرة")]
    [InlineData(99, "99 دقيقة", "99 يومًا", "99 مرة")]
    [InlineData(100, "100 دقيقة", "100 يوم", "100 مرة")]
    [InlineData(102, "102 دقيقة", "102 يوم", "102 مرة")]
    [InlineData(103, "103 دقائق", "103 أيام", "103 مرات")]
    [InlineData(111, "111 دقيقة", "111 يومًا", "111 مرة")]
    [InlineData(0, "0 دقيقة", "0 يوم", "0 مرة")]
    public void A_count_takes_the_form_its_number_asks_for(int count, string minutes, string days, string times)
    {
        Assert.Equal(minutes, TextManager.LocalizeCount(TextManager.TimeKeys.Minutes, count, true));
        Assert.Equal(days, TextManager.LocalizeCount(TextManager.TimeKeys.Days, count, true));
        Assert.Equal(times, TextManager.LocalizeCount("count_times", count, true));
    }

    // Durations and times ago as the mailbox and the timers write them: each unit agreeing with its number, the smaller
    // unit joined with "and".
    [Theory]
    [InlineData(20 * 60, "منذ 20 دقيقة")]
    [InlineData(2 * 3600, "منذ ساعتين")]
    [InlineData(3600, "منذ ساعة")]
    [InlineData(5 * 3600, "منذ 5 ساعات")]
    [InlineData(3600 + 2 * 60, "منذ ساعة ودقيقتين")]
    [InlineData(86400 + 2 * 3600, "منذ يوم وساعتين")]
    [InlineData(12 * 86400, "منذ 12 يومًا")]
    public void A_time_ago_agrees_with_its_numbers(int seconds, string expected) =>
        Assert.Equal(expected, TextManager.ParseAndFormat(Core.TimeAgoKey, TextManager.LocalizeTimeSpan(TimeSpan.FromSeconds(seconds))));

    // A sentence that counts its thing through a counted inset: one card, two, a few and many.
    [Theory]
    [InlineData(1, "بيع بطاقة مقابل:")]
    [InlineData(2, "بيع بطاقتين مقابل:")]
    [InlineData(4, "بيع 4 بطاقات مقابل:")]
    [InlineData(12, "بيع 12 بطاقة مقابل:")]
    public void A_sentence_counts_its_thing_by_the_same_rule(int count, string expected) =>
        Assert.Equal(expected, TextManager.ParseAndFormat("sell_multi_confirmation", count));

    // A value a text is given by its context (what a ship talent's next level adds, what a healer heals), counted through
    // its counted inset: one more cabin, order, battle point, level or hit point named by the word alone, two by the dual,
    // a few by the number and the plural, many by the number and the singular (its accusative where it is written
    // otherwise), above 100 as its last two digits ask. Each row: the text, the value's name, the count and the line the
    // rule gives, written by hand.
    [Theory]
    [InlineData("talent_unlockcabin_prediction", "value_inc", 1, "المستوى التالي: مقصورة إضافية.")]
    [InlineData("talent_unlockcabin_prediction", "value_inc", 2, "المستوى التالي: مقصورتان إضافيتان.")]
    [InlineData("talent_unlockcabin_prediction", "value_inc", 3, "المستوى التالي: 3 مقصورات إضافية.")]
    [InlineData("talent_unlockcabin_prediction", "value_inc", 11, "المستوى التالي: 11 مقصورة إضافية.")]
    [InlineData("talent_ordersquantity_prediction", "value_inc", 1, "المستوى التالي: طلب إضافي.")]
    [InlineData("talent_ordersquantity_prediction", "value_inc", 2, "المستوى التالي: طلبان إضافيان.")]
    [InlineData("talent_ordersquantity_prediction", "value_inc", 5, "المستوى التالي: 5 طلبات إضافية.")]
    [InlineData("talent_ordersquantity_prediction", "value_inc", 12, "المستوى التالي: 12 طلبًا إضافيًا.")]
    [InlineData("talent_nodesquantity_prediction", "value_inc", 1, "المستوى التالي: نقطة معركة إضافية.")]
    [InlineData("talent_nodesquantity_prediction", "value_inc", 2, "المستوى التالي: نقطتا معركة إضافيتان.")]
    [InlineData("talent_nodesquantity_prediction", "value_inc", 4, "المستوى التالي: 4 نقاط معارك إضافية.")]
    [InlineData("talent_cabinlevel_prediction", "value_inc", 1, "المستوى التالي: ترتفع المقصورات مستوى.")]
    [InlineData("talent_cabinlevel_prediction", "value_inc", 2, "المستوى التالي: ترتفع المقصورات مستويين.")]
    [InlineData("talent_cabinlevel_prediction", "value_inc", 3, "المستوى التالي: ترتفع المقصورات 3 مستويات.")]
    [InlineData("mage_creep_description", "effect", 2, "يشفي الأعداء من حوله: نقطتا صحة في كل مرة.")]
    [InlineData("mage_creep_description", "effect", 5, "يشفي الأعداء من حوله: 5 نقاط صحة في كل مرة.")]
    [InlineData("mage_creep_description", "effect", 40, "يشفي الأعداء من حوله: 40 نقطة صحة في كل مرة.")]
    [InlineData("mage_creep_description", "effect", 203, "يشفي الأعداء من حوله: 203 نقاط صحة في كل مرة.")]
    [InlineData("mage_creep_description", "effect", 230, "يشفي الأعداء من حوله: 230 نقطة صحة في كل مرة.")]
    public void A_value_from_its_context_is_counted_by_the_same_rule(string key, string name, int count, string expected)
    {
        string shown = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ContextKeyResolver resolver = (string asked, ref string value, ref bool result) =>
        {
            if (result || asked != name) return;
            value = shown;
            result = true;
        };
        Assert.Equal(expected, TextManager.ParseAndFormat(key, resolver));
    }

    // The counted words: every word an Arabic text counts ("[?|word|]", "{value|word|}") and the durations the code counts
    // have the Arabic forms (singular, plural, dual), and no Arabic text writes a number (an argument or a context value)
    // before one of their words as it stands, where the word would not agree with every number ("[?] دقيقة"); a signed
    // gain keeps its number before its word ("+[?] شظية", a video's one shard).
    [Fact]
    public void Every_counted_word_has_its_arabic_forms_and_no_text_counts_past_them()
    {
        var entries = Entries(ArabicFolder);
        var counted = new SortedSet<string>(StringComparer.Ordinal)
        {
            TextManager.TimeKeys.Days, TextManager.TimeKeys.Hours, TextManager.TimeKeys.Minutes,
            TextManager.BoostKeys.CountHours, TextManager.BoostKeys.CountDays,
        };
        foreach (var (_, _, text) in entries)
            foreach (Match m in CountedInset().Matches(text))
                counted.Add(m.Groups[1].Value);
        var faults = new List<string>();
        foreach (string word in counted)
            foreach (string form in new[] { "_r3", "_case_1", "_two" })
                if (!TextManager.IsText(word + form)) faults.Add($"{word}{form}: no Arabic form");
        var words = counted.SelectMany(static w => new[] { "_r3", "_case_1", "_two", "_many" }.Select(f => w + f))
            .Where(TextManager.IsText).Select(TextManager.GetText).ToHashSet(StringComparer.Ordinal);
        foreach (var (file, key, text) in entries)
            foreach (string word in words)
                if (Regex.IsMatch(text, @"(?<![+\-])(?:\[\?\]|\{[^{}|]+\}) " + Regex.Escape(word) + @"(?![\p{L}\p{M}])"))
                    faults.Add($"{key} ({file}): \"{text}\" writes a number before \"{word}\"");
        Assert.True(counted.Count > 8, string.Join(", ", counted));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // A counted inset of an argument ("[?|word|]") or of a context value ("{value_inc|word|}").
    [GeneratedRegex(@"(?:\[\?|\{[^{}|]+)\|([^\[\]{}|]+)\|[\]}]")]
    private static partial Regex CountedInset();
}
