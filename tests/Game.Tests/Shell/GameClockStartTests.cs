using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// A game started headless at a moment of the fixture's clock (Monday 03:59:30 at UTC+14, Sunday 13:59:30 in UTC):
/// the game's own server keeps the clock, so the profile clock starts at that moment; the device's calendar is the
/// zone's (its Monday), and the daily reward falls due at the zone's 04:00, half a minute on; a restart goes on
/// with the clock where it stood.
/// </summary>
public sealed class GameClockStartTests : IDisposable
{
    private static readonly DateTime Moment = new(2027, 1, 3, 13, 59, 30, DateTimeKind.Utc);

    private readonly RootFixture _fx = new(Moment, TimeZoneInfo.FindSystemTimeZoneById("Pacific/Kiritimati"));

    public void Dispose() => _fx.Dispose();

    private PlayerProfile Start()
    {
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        return Core.PlayerProfile!;
    }

    [Fact]
    public void The_profile_clock_starts_at_the_fixtures_moment_and_keeps_the_zones_calendar()
    {
        PlayerProfile profile = Start();
        DateTime first = profile.CurrentTime;
        // The start takes seconds of a loaded machine's wall clock, never minutes of the hang guard's.
        Assert.InRange(first, Moment, Moment.AddMinutes(5));
        Assert.Equal(DayOfWeek.Monday, profile.RatingRewards.DayOfWeek);
        // 04:00 at +14 is 14:00 UTC: today's while the start came within its half minute, else tomorrow's.
        DateTime four = new(2027, 1, 3, 14, 0, 0, DateTimeKind.Utc);
        profile.UpdateNextDailyReward();
        Assert.Equal(profile.CurrentTime < four ? four : four.AddDays(1), profile.NextDailyRewardTime);

        profile = _fx.Restart(Start);
        Assert.InRange(profile.CurrentTime, first, Moment.AddMinutes(10));
    }
}
