using System.Globalization;
using Game.Tests.Profile;
using Korv;

namespace Game.Tests.core;

/// <summary>
/// The device's clock, the one home of the local zone and the local present: the next local hour every daily rule
/// keeps (on both sides of it, over a month's and a year's end and a leap day, in zones at both ends of the world and
/// over a clock change), the week's day and parity the rating rewards keep, and a clock set to a moment, which runs on
/// at real speed and goes back with the world.
/// </summary>
public sealed class DeviceClockTests : IDisposable
{
    public void Dispose() => Engine.World.Reset().Dispose();

    private static DateTime Utc(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    // Each row: the zone, UTC now, the hour of the rule, the next time (UTC). The zones' offsets on those days: Kiritimati
    // +14, Honolulu -10, Berlin +1 in winter and +2 from 2027-03-28 01:00 UTC (its clocks go from 02:00 to 03:00).
    [Theory]
    [InlineData("UTC", "2027-01-03T03:59:00", 4, "2027-01-03T04:00:00")]                 // a minute before: today's
    [InlineData("UTC", "2027-01-03T04:00:00", 4, "2027-01-04T04:00:00")]                 // on the hour: tomorrow's
    [InlineData("UTC", "2027-01-31T23:59:00", 3, "2027-02-01T03:00:00")]                 // a month's end
    [InlineData("UTC", "2026-12-31T23:59:00", 4, "2027-01-01T04:00:00")]                 // a year's end
    [InlineData("UTC", "2028-02-29T03:59:00", 4, "2028-02-29T04:00:00")]                 // a leap day's 03:59
    [InlineData("UTC", "2028-02-29T04:00:00", 4, "2028-03-01T04:00:00")]
    [InlineData("Pacific/Kiritimati", "2027-01-03T13:59:00", 4, "2027-01-03T14:00:00")]  // 03:59 on Monday at +14
    [InlineData("Pacific/Kiritimati", "2027-01-03T10:30:00", 4, "2027-01-03T14:00:00")]  // Monday 00:30 at +14: Monday's 04:00
    [InlineData("Pacific/Kiritimati", "2027-01-03T14:00:00", 3, "2027-01-04T13:00:00")]  // 04:00 at +14: tomorrow's 03:00
    [InlineData("Pacific/Honolulu", "2027-01-01T09:59:00", 0, "2027-01-01T10:00:00")]    // the year's last minute at -10
    [InlineData("Pacific/Honolulu", "2027-01-03T13:59:00", 4, "2027-01-03T14:00:00")]    // Sunday 03:59 at -10
    [InlineData("Europe/Berlin", "2027-03-27T23:00:00", 2, "2027-03-28T01:00:00")]       // 02:00 is skipped: 03:00 at +2
    [InlineData("Europe/Berlin", "2027-03-27T23:00:00", 4, "2027-03-28T02:00:00")]       // 04:00 at +2 that night
    [InlineData("Europe/Berlin", "2027-10-30T23:00:00", 4, "2027-10-31T03:00:00")]       // 04:00 at +1 after the clocks go back
    public void The_next_local_hour_is_todays_before_it_and_tomorrows_from_it(string zone, string now, int hour, string next)
    {
        DeviceClock.Set(null, TimeZoneInfo.FindSystemTimeZoneById(zone));
        DateTime at = DeviceClock.NextLocal(Utc(now), TimeSpan.FromHours(hour));
        Assert.Equal(Utc(next), at);
        Assert.Equal(DateTimeKind.Utc, at.Kind);
    }

    // The rating rewards' week: the whole part of the local day of the year divided by 7, odd for an even week.
    [Theory]
    [InlineData("UTC", "2027-01-06T12:00:00", DayOfWeek.Wednesday, false)]                // day 6: 0
    [InlineData("UTC", "2027-01-07T12:00:00", DayOfWeek.Thursday, true)]                  // day 7: 1
    [InlineData("Pacific/Kiritimati", "2027-01-06T10:00:00", DayOfWeek.Thursday, true)]   // day 7 at +14 while day 6 in UTC
    [InlineData("Pacific/Honolulu", "2027-01-07T09:59:00", DayOfWeek.Wednesday, false)]   // day 6 at -10 while day 7 in UTC
    [InlineData("UTC", "2026-12-31T23:59:00", DayOfWeek.Thursday, false)]                 // day 365: 52
    [InlineData("UTC", "2028-12-31T12:00:00", DayOfWeek.Sunday, false)]                   // a leap year's day 366: 52
    [InlineData("UTC", "2027-01-03T12:00:00", DayOfWeek.Sunday, false)]                   // the first Sunday of 2027, day 3
    [InlineData("UTC", "2027-01-10T12:00:00", DayOfWeek.Sunday, true)]                    // the next, day 10
    public void The_rating_rewards_day_and_week_are_the_devices(string zone, string now, DayOfWeek day, bool even)
    {
        using IDisposable cards = ProfileKit.Cards();
        using IDisposable clock = ProfileKit.Clock(TimeZoneInfo.FindSystemTimeZoneById(zone));
        PlayerProfile profile = ProfileKit.New();
        profile.UpdateTime(Utc(now), true);
        Assert.Equal((day, even), (profile.RatingRewards.DayOfWeek, profile.RatingRewards.IsEvenWeek));
    }

    // A clock set to a moment runs on from it at real speed, in its zone, and its provider (the game's own server's clock)
    // reads it as it stands; the world's reset puts the machine's back.
    [Fact]
    public void A_clock_set_to_a_moment_runs_on_from_it_and_the_reset_puts_the_machines_back()
    {
        DateTime start = Utc("2027-01-03T10:30:00");
        TimeZoneInfo kiritimati = TimeZoneInfo.FindSystemTimeZoneById("Pacific/Kiritimati");
        DeviceClock.Set(start, kiritimati);
        Assert.True(DeviceClock.IsSet);
        DateTime now = DeviceClock.UtcNow;
        // Within the minutes a loaded machine may take, never before the moment.
        Assert.InRange(now, start, start.AddMinutes(5));
        Assert.Equal(DayOfWeek.Monday, DeviceClock.LocalNow.DayOfWeek);
        Assert.Same(kiritimati, DeviceClock.Zone);
        Assert.InRange(DeviceClock.Provider.GetUtcNow().UtcDateTime, now, start.AddMinutes(5));
        Assert.Same(kiritimati, DeviceClock.Provider.LocalTimeZone);

        Engine.World.Reset().Dispose();
        Assert.False(DeviceClock.IsSet);
        Assert.Equal(TimeZoneInfo.Local, DeviceClock.Zone);
        Assert.InRange(DeviceClock.UtcNow - DateTime.UtcNow, TimeSpan.FromSeconds(-1), TimeSpan.FromSeconds(1));
    }
}
