/*
 * Checks how TextManager words durations, counts, chances, leagues, essences, talents and event
 * currencies. Tests that need texts build a small English set through TextsFixture, hold it with
 * using until the test ends, and compare what the static TextManager methods return with exact
 * strings. Tests of methods that return keys rather than texts do without a fixture. The drop rate
 * switch in ConstantData is static and shared, so the test that turns it on puts the earlier value
 * back.
 */
using Korv;

namespace Game.Tests.Texts;

public class GameTermsTests
{
    // Texts that make every argument and form visible in the result.
    private static TextsFixture Fixture() => new TextsFixture().English(
        ("resource_count", "[?] [?]"),
        ("days_and_hours", "D[?] H[?]"),
        ("hours_and_minutes", "H[?] M[?]"),
        ("time_days", "days"), ("time_days_r3", "day"), ("time_days_case_1", "days"),
        ("time_hours", "hours"), ("time_hours_r3", "hour"), ("time_hours_case_1", "hours"),
        ("time_minutes", "minutes"), ("time_minutes_r3", "minute"), ("time_minutes_case_1", "minutes"),
        ("time_less_than_minute", "under a minute"), ("time_and_smaller", "[?] [?]"),
        ("boosthour_count_hours", "boost hours"), ("boosthour_count_hours_r3", "boost hour"), ("boosthour_count_hours_case_1", "boost hours"),
        ("boosthour_count_days", "boost days"), ("boosthour_count_days_r3", "boost day"), ("boosthour_count_days_case_1", "boost days"),
        ("gem", "gems"), ("gem_r3", "gem"), ("gem_case_1", "gems"));

    /// <summary>
    /// Three ranges meet here: below 3600 seconds the result is minutes and two-digit seconds,
    /// below 86400 it is hours and minutes, and from there days and hours. What is smaller than the
    /// two parts shown is cut off: 90061 is one day, one hour, one minute and one second, and gives
    /// "D1 H1".
    /// </summary>
    [Theory]
    [InlineData(59, "0:59")]
    [InlineData(7, "0:07")]
    [InlineData(65, "1:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "H1 M0")]
    [InlineData(3661, "H1 M1")]
    [InlineData(86399, "H23 M59")]
    [InlineData(86400, "D1 H0")]
    [InlineData(90061, "D1 H1")]
    [InlineData(10 * 86400 + 23 * 3600, "D10 H23")]
    [InlineData(0, "0:00")]
    [InlineData(-5, "0:00")]   // a countdown already past shows zero, not negative parts
    public void Compact_countdown(int seconds, string expected)
    {
        using var f = Fixture();
        // The overload taking seconds and the one taking a TimeSpan must agree, so each row runs
        // through both.
        Assert.Equal(expected, TextManager.LocalizeDateTime(seconds));
        Assert.Equal(expected, TextManager.LocalizeDateTime(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void Countdown_of_a_time_span_ignores_fractions_of_a_second()
    {
        using var f = Fixture();
        // 65.9 is cut to 65, hence "1:05"; rounding would give "1:06".
        Assert.Equal("1:05", TextManager.LocalizeDateTime(TimeSpan.FromSeconds(65.9)));
    }

    /// <summary>
    /// Each part is a number and a word joined by resource_count, and two parts are joined by
    /// time_and_smaller. A part that is zero is left out: 86400 + 300 seconds has no whole hours,
    /// and its 5 minutes are dropped beside a day, so "1 day" stands alone.
    /// </summary>
    [Theory]
    [InlineData(30, "under a minute")]
    [InlineData(60, "1 minute")]
    [InlineData(61, "1 minute")]           // seconds are never shown
    [InlineData(45 * 60, "45 minutes")]
    [InlineData(2 * 3600, "2 hours")]      // whole hours: no minutes part
    [InlineData(3600 + 60, "1 hour 1 minute")]
    [InlineData(5 * 3600 + 30 * 60, "5 hours 30 minutes")]
    [InlineData(86400 + 5 * 60, "1 day")]  // once there are days, minutes are not shown
    [InlineData(2 * 86400 + 3 * 3600 + 7 * 60, "2 days 3 hours")]
    public void Long_duration(int seconds, string expected)
    {
        using var f = Fixture();
        Assert.Equal(expected, TextManager.LocalizeTimeSpan(TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// From 24 hours on the count is in whole days and the remainder is lost: 49 hours is 2 days
    /// and 1 hour, shown as "2 boost days". Zero stays with the hour word in its singular form.
    /// </summary>
    [Theory]
    [InlineData(23, "23 boost hours")]
    [InlineData(1, "1 boost hour")]
    [InlineData(24, "1 boost day")]
    [InlineData(49, "2 boost days")]
    [InlineData(0, "boost hour")]    // no number for nothing
    public void Boost_hours(int hours, string expected)
    {
        using var f = Fixture();
        Assert.Equal(expected, TextManager.LocalizeBoostHourCount(hours));
    }

    /// <summary>
    /// The base text of the key is "gems", so the expected "gem" can only be the text of gem_r3,
    /// not the base text.
    /// </summary>
    [Theory]
    [InlineData(5, "5 gems")]
    [InlineData(1, "1 gem")]
    [InlineData(0, "gem")]     // 0 or less: the singular word alone
    [InlineData(-3, "gem")]
    public void Shown_counts(int count, string expected)
    {
        using var f = Fixture();
        Assert.Equal(expected, TextManager.LocalizeShownCount("gem", count));
    }

    /// <summary>
    /// Numbers outside 0 to 3 give an empty string on both sides of the range, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "platform_editor")]
    [InlineData(1, "platform_android")]
    [InlineData(2, "platform_ios")]
    [InlineData(3, "platform_steam")]
    [InlineData(4, "")]
    [InlineData(-1, "")]
    public void Platform_titles_are_keys(int platform, string expected)
    {
        Assert.Equal(expected, TextManager.LocalizePlatformTitle(platform));
    }

    /// <summary>
    /// The essence keys carry the level passed to the method, 2, while their texts show III, so a
    /// test can tell the key's number from the displayed one. The short description reaches its III
    /// through an embedded key, which makes it depend on inset expansion as well.
    /// </summary>
    private static TextsFixture Names() => new TextsFixture().English(
        ("resource_count", "[?] [?]"),
        ("keys_title", "Keys"), ("keys_title_r3", "Key"), ("keys_title_case_1", "Keys"),
        ("essence_fire_2_name", "Fire Essence III"), ("essence_fire_2_name_r3", "Fire Essence III"), ("essence_fire_2_name_case_1", "Fire Essences III"),
        ("essence_fire_2_short_description", "Tier [subleague_3]."),
        ("evc_pumpkin_title", "Pumpkins"), ("evc_pumpkin_title_r3", "Pumpkin"), ("evc_pumpkin_title_case_1", "Pumpkins"),
        ("gold_league", "Gold"), ("stone_league", "Stone"), ("mythical_league", "Mythical"),
        ("subleague_1", "I"), ("subleague_2", "II"), ("subleague_3", "III"),
        ("droprate_high", "High"), ("droprate_none", "None"),
        ("talent_startlumen_title", "Lumen Reserve"), ("talent_group_globalmap_title", "World Map"),
        ("firerate_modifier_type", "Fire rate"));

    /// <summary>
    /// Gold2 is built from gold_league and subleague_2. Mythical has no sub-league, so its title
    /// must end without a trailing blank or number.
    /// </summary>
    [Theory]
    [InlineData(League.Gold2, "Gold II")]
    [InlineData(League.Stone3, "Stone III")]
    [InlineData(League.Gold1, "Gold I")]
    [InlineData(League.Mythical, "Mythical")]
    public void League_titles_join_tier_and_sub_league(League league, string expected)
    {
        using var f = Names();
        Assert.Equal(expected, TextManager.LocalizeLeagueTitle(league));
    }

    /// <summary>
    /// Rates are percentages already, so 50 gives "50%" and is not multiplied by 100. At most two
    /// decimals are kept and trailing zeros go: 33.333 becomes 33.33, and 0.004 rounds down to
    /// plain 0.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12.5%")]
    [InlineData(33.333f, "33.33%")]
    [InlineData(50f, "50%")]
    [InlineData(0.004f, "0%")]
    public void Chances_as_numbers(float rate, string expected)
    {
        using var f = Names();
        // The switch is static and outlives the test. Without the restore in the finally block, a
        // failed assertion here would also fail the test that expects the switch to be off.
        var previous = ConstantData.ShowDropRateValue;
        ConstantData.ShowDropRateValue = true;
        try
        {
            Assert.Equal(expected, TextManager.GetChance(rate));
        }
        finally
        {
            ConstantData.ShowDropRateValue = previous;
        }
    }

    /// <summary>
    /// The rows sit close to the borders: 15 is still medium and 14.99 low, 5.01 is low and 5
    /// lowest, and anything above zero that is tested stays out of none. NaN fails every ordered
    /// comparison, so it has to end up at none together with zero and negative rates.
    /// </summary>
    [Theory]
    [InlineData(49.95f, "droprate_high")]
    [InlineData(49.9f, "droprate_medium")]
    [InlineData(15f, "droprate_medium")]
    [InlineData(14.99f, "droprate_low")]
    [InlineData(5.01f, "droprate_low")]
    [InlineData(5f, "droprate_lowest")]
    [InlineData(0.01f, "droprate_lowest")]
    [InlineData(0f, "droprate_none")]
    [InlineData(-1f, "droprate_none")]
    [InlineData(float.NaN, "droprate_none")]
    public void Drop_rate_words(float rate, string key)
    {
        Assert.Equal(key, ConstantData.GetDropRateKey(rate));
    }

    [Fact]
    public void Chances_as_words_by_default()
    {
        using var f = Names();
        // The words below appear only while the switch is off, so this precondition is checked
        // first. The fixture has texts just for the high and none words, which is why 60 and 0 are
        // the rates used.
        Assert.False(ConstantData.ShowDropRateValue);
        Assert.Equal("High", TextManager.GetChance(60));
        Assert.Equal("None", TextManager.GetChance(0));
    }

    [Theory]
    [InlineData(5, "5 Keys")]
    [InlineData(1, "1 Key")]
    [InlineData(0, "Key")]
    public void Currency_counts(int count, string expected)
    {
        using var f = Names();
        Assert.Equal(expected, TextManager.LocalizeResourcesCount(ResourceTypes.Keys, count));
    }

    [Fact]
    public void Essence_and_event_currency_counts_and_names()
    {
        using var f = Names();
        // The count comes before the level: 3 selects the _case_1 form, and 2 becomes part of the
        // key essence_fire_2_name.
        Assert.Equal("3 Fire Essences III", TextManager.LocalizeEssenceCount(EssenceTypes.Fire, 3, 2));
        Assert.Equal("Fire Essence III", TextManager.LocalizeEssenceName(EssenceTypes.Fire, 2));
        Assert.Equal("Tier III.", TextManager.LocalizeEssenceShortDescription(EssenceTypes.Fire, 2));
        // The currency code is lower-cased as part of the whole key.
        Assert.Equal("7 Pumpkins", TextManager.LocalizeEventCurrencyCount("PUMPKIN", 7));
        // A title without a count takes the base text, which is the plural "Keys", unlike a count
        // of zero, which shows "Key".
        Assert.Equal("Keys", TextManager.LocalizeResourceTitle(ResourceTypes.Keys));
    }

    [Fact]
    public void Talent_and_stat_names_come_from_their_lower_names()
    {
        using var f = Names();
        Assert.Equal("Lumen Reserve", TextManager.LocalizeTalentTitle(ShipTalentType.StartLumen));
        Assert.Equal("World Map", TextManager.LocalizeTalentGroup(ShipTalentGroup.GlobalMap));
        Assert.Equal("Fire rate", TextManager.LocalizeEntityModifierType(ModifierTypes.FireRate));
        // The fixture has no lore text, so the missing-key marker comes back. It displays the key
        // that was asked for, which proves the lower-cased name and the _lore ending.
        Assert.Equal("[FF0000][talent_startlumen_lore][-]", TextManager.LocalizeTalentLore(ShipTalentType.StartLumen));
    }

    [Theory]
    [InlineData("Pumpkin", false, "evc_Pumpkin_desc")]
    [InlineData("Pumpkin", true, "evc_Pumpkin_desc_infocard")]
    public void Event_currency_description_keys_keep_the_code(string code, bool infocard, string key)
    {
        Assert.Equal(key, GMEventsExt.GetCurrencyDescriptionKey(code, infocard));
        // The title key lower-cases the same code that the description key leaves untouched, so
        // texts for the two must be stored with different spelling.
        Assert.Equal("evc_pumpkin_title", GMEventsExt.GetCurrencyTitleKey(code));
    }
}

