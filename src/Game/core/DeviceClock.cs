using Engine;

namespace Korv;

/// <summary>
/// The device's clock and time zone, the one place the game takes them from. Every rule of the calendar that
/// keeps the device's local time (the daily reward's and the rating rewards' 04:00 and Sunday, the week's parity,
/// the jobs' 03:00, the videos' 04:00, the offers' hours and days, the reminders' night hours) converts the
/// profile clock with <see cref="Zone"/> (<see cref="ToLocal"/>, <see cref="NextLocal"/>), and what reads the
/// device's present reads <see cref="UtcNow"/> or <see cref="LocalNow"/>. The game's own server runs on
/// <see cref="Provider"/>, so the profile clock, which the client syncs from its server, follows this clock too.
/// By default it is the machine's clock and zone; a run set to a moment (<see cref="Set(DateTime?, TimeZoneInfo?)"/>:
/// the <c>--clock</c> and <c>--time-zone</c> options, a script's <c>clock</c> line, a test's fixture) runs on at
/// real speed from that moment, in the zone given.
/// </summary>
public static class DeviceClock
{
    // How far the clock stands from the machine's, in ticks, and the zone set (null: the machine's).
    private static long s_offsetTicks;
    private static TimeZoneInfo? s_zone;

    static DeviceClock() => World.RegisterStaticReset(() =>
    {
        Interlocked.Exchange(ref s_offsetTicks, 0);
        Volatile.Write(ref s_zone, null);
    });

    /// <summary>The clock as a time provider, for a server run in the game's process: it reads the clock as it stands at each call.</summary>
    public static TimeProvider Provider { get; } = new ClockProvider();

    /// <summary>The local time zone every rule of the calendar reads: the one set, else the machine's.</summary>
    public static TimeZoneInfo Zone => Volatile.Read(ref s_zone) ?? TimeZoneInfo.Local;

    /// <summary>How far the clock stands from the machine's (zero unless a moment was set).</summary>
    public static TimeSpan Offset => TimeSpan.FromTicks(Interlocked.Read(ref s_offsetTicks));

    /// <summary>Whether a moment or a zone was set for the run.</summary>
    public static bool IsSet => Offset != TimeSpan.Zero || Volatile.Read(ref s_zone) is not null;

    /// <summary>The device's present in UTC.</summary>
    public static DateTime UtcNow => DateTime.SpecifyKind(DateTime.UtcNow + Offset, DateTimeKind.Utc);

    /// <summary>The device's present on its local clock.</summary>
    public static DateTime LocalNow => ToLocal(UtcNow);

    /// <summary>A UTC time (the profile clock's, a saved one; of any kind, read as UTC) on the device's local clock.</summary>
    public static DateTime ToLocal(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Zone);

    /// <summary>
    /// The next time after <paramref name="utcNow"/> the device's clock shows <paramref name="timeOfDay"/>: today's while
    /// it is still to come, else tomorrow's; on a day whose clock change skips it, the first whole hour after it that
    /// the clock shows. In UTC.
    /// </summary>
    public static DateTime NextLocal(DateTime utcNow, TimeSpan timeOfDay)
    {
        TimeZoneInfo zone = Zone;
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc), zone);
        DateTime next = DateTime.SpecifyKind(local.Date + timeOfDay, DateTimeKind.Unspecified);
        if (next <= local) next = next.AddDays(1);
        while (zone.IsInvalidTime(next)) next = next.AddHours(1);
        return TimeZoneInfo.ConvertTimeToUtc(next, zone);
    }

    /// <summary>
    /// Sets the run's clock: from <paramref name="startUtc"/> on, at real speed (the machine's moment when null), in
    /// <paramref name="zone"/> (the machine's when null).
    /// </summary>
    public static void Set(DateTime? startUtc, TimeZoneInfo? zone) =>
        Set(startUtc is { } start ? DateTime.SpecifyKind(start, DateTimeKind.Utc) - DateTime.UtcNow : TimeSpan.Zero, zone);

    /// <summary>Sets the clock at <paramref name="offset"/> from the machine's, in <paramref name="zone"/> (the machine's when null): to go on with a clock read before (<see cref="Offset"/>).</summary>
    public static void Set(TimeSpan offset, TimeZoneInfo? zone)
    {
        Interlocked.Exchange(ref s_offsetTicks, offset.Ticks);
        Volatile.Write(ref s_zone, zone);
    }

    /// <summary>The zone set for the run, or null for the machine's.</summary>
    public static TimeZoneInfo? ZoneSet => Volatile.Read(ref s_zone);

    /// <summary>
    /// The time zone of an id as the system names it (an IANA name such as Europe/Berlin, or UTC), or null when the
    /// system knows none by that name.
    /// </summary>
    public static TimeZoneInfo? FindZone(string id)
    {
        if (string.IsNullOrWhiteSpace(id)) return null;
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or ArgumentException or System.Security.SecurityException)
        {
            return null;
        }
    }

    // The clock for a server: UTC as the clock stands, the zone set; the machine's timers and timestamps.
    private sealed class ClockProvider : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(UtcNow.Ticks, TimeSpan.Zero);

        public override TimeZoneInfo LocalTimeZone => Zone;
    }
}
