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
        ("time_less_than_minute", "under a minute"),
        ("boosthour_count_hours", "boost hours"), ("boosthour_count_hours_r3", "boost hour"), ("boosthour_count_hours_case_1", "boost hours"),
        ("boosthour_count_days", "boost days"), ("boosthour_count_days_r3", "boost day"), ("boosthour_count_days_case_1", "boost days"),
        ("gem", "gems"), ("gem_r3", "gem"), ("gem_case_1", "gems"));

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
        Assert.Equal(expected, TextManager.LocalizeDateTime(seconds));
        Assert.Equal(expected, TextManager.LocalizeDateTime(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void Countdown_of_a_time_span_ignores_fractions_of_a_second()
    {
        using var f = Fixture();
        Assert.Equal("1:05", TextManager.LocalizeDateTime(TimeSpan.FromSeconds(65.9)));
    }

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
}
