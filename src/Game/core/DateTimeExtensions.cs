/// <summary>Conversions between calendar times and Unix times.</summary>
public static class DateTimeExtensions
{
    public static readonly DateTime OriginTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The time truncated down to whole milliseconds and marked UTC; the clock reading is not converted.</summary>
    public static DateTime BSONTruncated(this DateTime src) =>
        new(src.Ticks / TimeSpan.TicksPerMillisecond * TimeSpan.TicksPerMillisecond, DateTimeKind.Utc);

    /// <summary>
    /// Seconds since 1970-01-01 UTC, rounded half to even. A local time is converted to UTC
    /// first; a time of unspecified kind counts as UTC.
    /// </summary>
    public static long ToUnixTime(this DateTime dateTime) =>
        (long)Math.Round((AsUtc(dateTime) - OriginTime).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>Milliseconds since 1970-01-01 UTC, rounded half to even; kinds as in <see cref="ToUnixTime"/>.</summary>
    public static long ToUnixTimeMs(this DateTime dateTime) =>
        (long)Math.Round((AsUtc(dateTime) - OriginTime).TotalMilliseconds, MidpointRounding.ToEven);

    /// <summary>The Unix time in seconds as a UTC time.</summary>
    public static DateTime UnixTimeStampToDateTime(double unixTimeStamp) =>
        OriginTime.AddSeconds(unixTimeStamp);

    private static DateTime AsUtc(DateTime dateTime) =>
        dateTime.Kind == DateTimeKind.Local ? dateTime.ToUniversalTime() : DateTime.SpecifyKind(dateTime, DateTimeKind.Utc);
}

public static class DateTimeUtils
{
    /// <summary>The current UTC time truncated to whole milliseconds.</summary>
    public static DateTime NowBSONTruncated => Korv.DeviceClock.UtcNow.BSONTruncated();
}
