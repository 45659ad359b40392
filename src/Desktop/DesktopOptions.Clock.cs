using System.Globalization;

namespace Desktop;

// The run's clock: --clock and --time-zone, their environment variables, and the script's clock line.
public sealed partial class DesktopOptions
{
    /// <summary>The environment variables a run started without <c>--clock</c> or <c>--time-zone</c> takes them from (a bench's runs).</summary>
    public const string ClockVariable = "KORV_CLOCK", TimeZoneVariable = "KORV_TIME_ZONE";

    /// <summary>The years a clock's moment may fall in.</summary>
    public const int FirstClockYear = 2000, LastClockYear = 2199;

    /// <summary>The moment (UTC) the device's clock starts at (<c>--clock</c>), or null for the machine's.</summary>
    public DateTime? ClockStart { get; private set; }

    /// <summary>The device's time zone for the run (<c>--time-zone</c>), or null for the machine's.</summary>
    public TimeZoneInfo? TimeZone { get; private set; }

    /// <summary>Whether the run's clock or zone is set (by an option, its environment variable or the script).</summary>
    public bool ClockSet => ClockStart != null || TimeZone != null;

    // Whether the clock or the zone came from an option (not from an environment variable).
    private bool _clockOptionGiven;

    /// <summary>
    /// The time zone named <paramref name="text"/> (an IANA name such as Europe/Berlin or Pacific/Kiritimati, or UTC);
    /// <paramref name="what"/> names the option in the refusal, an <see cref="ArgumentException"/> for a name no zone has.
    /// </summary>
    public static TimeZoneInfo ParseTimeZone(string what, string text) =>
        Korv.DeviceClock.FindZone(text.Trim())
        ?? throw new ArgumentException($"{what} needs a time zone such as UTC, Europe/Berlin or Pacific/Kiritimati, got '{text}'");

    /// <summary>
    /// The moment <paramref name="text"/> names, in UTC: "YYYY-MM-DDTHH:MM" (or with ":SS", or a date alone for its
    /// midnight) on the clock of <paramref name="zone"/>, or with "Z" or an offset such as "+14:00" after it as that
    /// moment anywhere; from <see cref="FirstClockYear"/> to <see cref="LastClockYear"/>. A time the zone's clocks skip
    /// that day is refused; one they show twice is the later. <paramref name="what"/> names the option in the refusal,
    /// an <see cref="ArgumentException"/>.
    /// </summary>
    public static DateTime ParseClock(string what, string text, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        string s = text.Trim();
        string refusal = $"{what} needs a moment such as 2027-01-03T10:30 (on the run's clock) or 2027-01-03T10:30Z, in the years {FirstClockYear} to {LastClockYear}, got '{text}'";
        string[] local = ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd"];
        string[] absolute = ["yyyy-MM-dd'T'HH:mmK", "yyyy-MM-dd'T'HH:mm:ssK"];
        DateTime utc;
        if (DateTime.TryParseExact(s, local, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime wall))
        {
            if (wall.Year < FirstClockYear || wall.Year > LastClockYear) throw new ArgumentException(refusal);
            if (zone.IsInvalidTime(wall))
                throw new ArgumentException($"{what} needs a time the clocks of {zone.Id} show: they skip {s} as they go forward");
            utc = TimeZoneInfo.ConvertTimeToUtc(wall, zone);
        }
        else if ((s.EndsWith('Z') || s.EndsWith("z", StringComparison.Ordinal) || s.Length > 6 && s[^6] is '+' or '-')
            && DateTimeOffset.TryParseExact(s, absolute, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset moment))
        {
            utc = moment.UtcDateTime;
            if (utc.Year < FirstClockYear || utc.Year > LastClockYear) throw new ArgumentException(refusal);
        }
        else
        {
            throw new ArgumentException(refusal);
        }
        return DateTime.SpecifyKind(utc, DateTimeKind.Utc);
    }

    // The clock options once all are read: the zone first (a moment on the run's clock is read in it), each from its
    // environment variable where the option was not given, for the game's runs only.
    private void ResolveClock(string? clock, string? zone, Func<string, string?>? environment)
    {
        bool scene = Scene != null || SceneFile != null;
        if ((clock != null || zone != null) && scene)
            throw new ArgumentException("--clock and --time-zone set the game's clock; leave out --scene and --scene-file");
        if (scene || SelfTest != null) return;
        _clockOptionGiven = clock != null || zone != null;
        string zoneWhat = "--time-zone", clockWhat = "--clock";
        if (zone == null && environment?.Invoke(TimeZoneVariable) is { Length: > 0 } zoneValue)
        {
            zone = zoneValue;
            zoneWhat = TimeZoneVariable;
        }
        if (clock == null && environment?.Invoke(ClockVariable) is { Length: > 0 } clockValue)
        {
            clock = clockValue;
            clockWhat = ClockVariable;
        }
        if (zone != null) TimeZone = ParseTimeZone(zoneWhat, zone);
        if (clock != null) ClockStart = ParseClock(clockWhat, clock, TimeZone ?? TimeZoneInfo.Local);
    }

    /// <summary>
    /// Takes the clock an input script sets (its <c>clock</c> line), as <c>--clock</c> and <c>--time-zone</c> would, in
    /// place of what their environment variables set; refused (an <see cref="ArgumentException"/>) beside either option.
    /// </summary>
    public void TakeScriptClock(DateTime startUtc, TimeZoneInfo? zone, string where)
    {
        if (_clockOptionGiven) throw new ArgumentException($"{where}: the script sets the run's clock; leave out --clock and --time-zone");
        ClockStart = startUtc;
        TimeZone = zone;
    }
}
