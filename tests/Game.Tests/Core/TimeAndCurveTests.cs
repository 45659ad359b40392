/*
 * Tests time conversion, tweening, curve interpolation and random parameter ranges, mostly against
 * values worked out by hand. The time tests cover rounding, truncation to milliseconds, and
 * conversion in zones away from UTC, for which a helper swaps the process's zone and restores it
 * afterwards. The tween and curve tests also pin state: refused input leaves a tween as it was,
 * and only interpolation moves a curve's current time. The last test seeds the shared random
 * source before drawing from it.
 */
using System.Numerics;
using Engine;
using Korv;
using Korv.Common;

namespace Game.Tests.core;

public sealed class DateTimeExtensionsTests
{
    private static DateTime Epoch(double seconds, DateTimeKind kind = DateTimeKind.Utc) =>
        new DateTime(1970, 1, 1, 0, 0, 0, kind).AddTicks((long)(seconds * TimeSpan.TicksPerSecond));

    /// <summary>
    /// Halves go to the even neighbour: 1.5 and 2.5 both become 2, and -1.5 becomes -2.
    /// </summary>
    [Theory]
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    [InlineData(0.4, 0)]
    [InlineData(-1.5, -2)]
    [InlineData(1_774_634_741.0, 1_774_634_741)]
    public void Unix_seconds_round_half_to_even(double seconds, long expected)
    {
        Assert.Equal(expected, Epoch(seconds).ToUnixTime());
        // A time of no stated kind counts as UTC.
        Assert.Equal(expected, Epoch(seconds, DateTimeKind.Unspecified).ToUnixTime());
    }

    /// <summary>
    /// A millisecond is 10,000 ticks, so 15,000 and 25,000 ticks are 1.5 and 2.5 ms and both give
    /// 2, while 12,345,678 ticks are 1234.5678 ms and give 1235.
    /// </summary>
    [Theory]
    [InlineData(5_000, 0)]
    [InlineData(15_000, 2)]
    [InlineData(25_000, 2)]
    [InlineData(12_345_678, 1235)]
    public void Unix_milliseconds_round_half_to_even(long ticks, long expected)
    {
        Assert.Equal(expected, DateTimeExtensions.OriginTime.AddTicks(ticks).ToUnixTimeMs());
    }

    [Fact]
    public void Truncation_keeps_the_clock_reading_and_marks_it_utc()
    {
        // The extra 9,999 ticks are one short of a millisecond, so rounding would give 124 ms
        // where truncation keeps 123.
        var local = new DateTime(2026, 3, 27, 18, 5, 41, 123, DateTimeKind.Local).AddTicks(9_999);
        var truncated = local.BSONTruncated();
        Assert.Equal(DateTimeKind.Utc, truncated.Kind);
        // DateTime equality compares ticks and ignores Kind, which is why the kind has its own
        // assertion above.
        Assert.Equal(new DateTime(2026, 3, 27, 18, 5, 41, 123), new DateTime(truncated.Ticks));
        Assert.Equal(0, DateTimeUtils.NowBSONTruncated.Ticks % TimeSpan.TicksPerMillisecond);
    }

    [Theory]
    [InlineData("Asia/Kolkata")]         // +05:30
    [InlineData("America/Los_Angeles")]  // -07:00 on that day
    [InlineData("Pacific/Kiritimati")]   // +14:00
    public void Unix_times_are_utc_both_ways_whatever_the_machines_zone(string zone)
    {
        using var scope = new TimeZoneScope(zone);
        var instant = new DateTime(2026, 3, 27, 18, 5, 41, DateTimeKind.Utc);
        // Guards the test itself: if the zone change had no effect on a machine running in UTC,
        // local and UTC times would agree and the checks below would prove nothing.
        Assert.NotEqual(TimeSpan.Zero, TimeZoneInfo.Local.GetUtcOffset(instant));
        var local = instant.ToLocalTime();

        Assert.Equal(1_774_634_741, instant.ToUnixTime());
        Assert.Equal(1_774_634_741, local.ToUnixTime());
        Assert.Equal(1_774_634_741_000, local.ToUnixTimeMs());
        var back = DateTimeExtensions.UnixTimeStampToDateTime(1_774_634_741.25);
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        Assert.Equal(instant.AddMilliseconds(250), back);
        Assert.Equal(1_774_634_741_250, back.ToUnixTimeMs());
    }

    /// <summary>Runs the test with the machine's zone set through TZ, as a player's machine would have it.</summary>
    private sealed class TimeZoneScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the old value before
        /// TZ is overwritten. Null means TZ was unset, and restoring null removes it again.
        /// </summary>
        private readonly string? _previous = Environment.GetEnvironmentVariable("TZ");

        public TimeZoneScope(string zone)
        {
            Environment.SetEnvironmentVariable("TZ", zone);
            // TimeZoneInfo caches the local zone, so without this a zone read earlier would stay
            // in force.
            TimeZoneInfo.ClearCachedData();
        }

        public void Dispose()
        {
            Environment.SetEnvironmentVariable("TZ", _previous);
            TimeZoneInfo.ClearCachedData();
        }
    }
}

public sealed class TimedTweenTests
{
    [Fact]
    public void Progress_is_linear_and_eased_and_stops_at_one()
    {
        var tween = new TimedTween();
        tween.Start(2f);
        Assert.Equal((0f, 0f, false), (tween.PlainState, tween.EasedState, tween.IsDone));
        tween.Step(1f, true);
        // The eased values fit 1 - (1 - p)²: progress 0.5 gives 0.75, and 0.25 gives 0.4375 in the
        // next test.
        Assert.Equal((0.5f, 0.75f, false), (tween.PlainState, tween.EasedState, tween.IsDone));
        tween.Step(0.5f, true);
        Assert.Equal(0.75f, tween.PlainState);
        tween.Step(3f, false);
        Assert.Equal((1f, 1f, true), (tween.PlainState, tween.EasedState, tween.IsDone));
        tween.Step(2f, false);
        Assert.True(tween.IsDone);
    }

    [Fact]
    public void Before_start_the_tween_runs_over_one_second()
    {
        var tween = new TimedTween();
        tween.Step(0.25f, false);
        Assert.Equal(0.25f, tween.PlainState);
        Assert.Equal(0.4375f, tween.EasedState);
    }

    /// <summary>
    /// NaN compares false with everything, so a plain "total &lt;= 0" check would let it through.
    /// After the refusals the progress is still 1 of 4, or 0.25, so arguments must be checked
    /// before any field is written.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_length_that_is_not_positive_is_refused_and_changes_nothing(float total)
    {
        var tween = new TimedTween();
        tween.Start(4f);
        tween.Step(1f, true);
        Assert.Equal("timeTotal", Assert.Throws<ArgumentOutOfRangeException>(() => tween.Start(total)).ParamName);
        Assert.Equal("timeNew", Assert.Throws<ArgumentOutOfRangeException>(() => tween.Step(-0.1f, true)).ParamName);
        Assert.Equal(0.25f, tween.PlainState);
    }
}

public sealed class QuadBezTests
{
    /// <summary>
    /// The constructor takes start, end, then control point. At t = 0.5 the height is 2 · 0.5 · 0.5
    /// · 4 = 2; at t = 2 it is 2 · 2 · (-1) · 4 = -16, as t is not clamped.
    /// </summary>
    private static readonly Vector3 St = new(0, 0, 0), En = new(4, 0, 0), Ctrl = new(2, 4, 0);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 4f, 0f)]
    [InlineData(0.5f, 2f, 2f)]
    [InlineData(2f, 8f, -16f)]
    public void Points_follow_the_parabola_also_outside_zero_to_one(float t, float x, float y)
    {
        var curve = new QuadBez(St, En, Ctrl);
        var p = curve.Interp(t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(t, curve.currentTime);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void Velocity_is_the_derivative_and_leaves_the_current_time(float t)
    {
        var curve = new QuadBez(St, En, Ctrl);
        curve.Interp(0.9f);
        const float h = 1e-3f;
        // A central difference, computed on fresh curves because Interp stores its argument as the
        // current time and would overwrite the 0.9 checked below. At the ends it samples slightly
        // outside 0 to 1, which Interp allows.
        var numeric = (new QuadBez(St, En, Ctrl).Interp(t + h) - new QuadBez(St, En, Ctrl).Interp(t - h)) / (2 * h);
        var v = curve.Velocity(t);
        Assert.Equal(numeric.X, v.X, 2);
        Assert.Equal(numeric.Y, v.Y, 2);
        Assert.Equal(0.9f, curve.currentTime);
    }

    [Fact]
    public void The_debug_drawing_shows_polygon_curve_and_tangent()
    {
        var curve = new QuadBez(St, En, Ctrl);
        curve.Interp(0.5f);
        var lines = new List<(Vector3 From, Vector3 To, Color Color)>();
        curve.GizmoDraw((a, b, c) => lines.Add((a, b, c)));

        // Two sides of the control polygon, 20 curve segments and one tangent, in that order.
        // Index 21 is therefore the last curve segment and must end on the end point.
        Assert.Equal(2 + 20 + 1, lines.Count);
        Assert.Equal((St, Ctrl), (lines[0].From, lines[0].To));
        Assert.Equal(20, lines.Count(l => l.Color == QuadBez.CurveColor));
        Assert.Equal(En, lines[21].To);
        var tangent = lines[^1];
        Assert.Equal(curve.Interp(0.5f), tangent.From);
        Assert.Equal(curve.Interp(0.5f) + curve.Velocity(0.5f), tangent.To);
        Assert.Equal(0.5f, curve.currentTime);
    }
}

public sealed class IntParameterRangeTests
{
    [Fact]
    public void A_fixed_value_wins_and_a_range_is_inclusive()
    {
        Assert.Equal(7, new IntParameterRange(7).GetValue());
        // A fixed seed makes the 200 draws repeatable, so seeing all of 3, 4 and 5 does not depend
        // on luck.
        SharedRandom.InitState(11);
        var range = new IntParameterRange(3, 5);
        var seen = Enumerable.Range(0, 200).Select(_ => range.GetValue()).ToHashSet();
        Assert.Equal([3, 4, 5], seen.Order());
    }
}
