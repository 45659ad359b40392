using System.Globalization;

namespace Game.Tests.Architecture;

/// <summary>
/// The part of the test run that reaches the calendar (<see cref="CalendarReach"/>), which <c>./test</c> runs again at
/// fixed moments and time zones: it holds the tests of the rules that follow the calendar and of their screens, by what
/// their code calls, and nothing the set clock would break for another reason. With <c>KORV_TEST_CALENDAR_PART=FILE</c>
/// the part is written to FILE for <c>./test</c>: a line <c>game|FILTER</c> for the game's tests and
/// <c>desktop|FILTER</c> for the window tests.
/// </summary>
public sealed class CalendarPartTests
{
    private static readonly Lazy<(IReadOnlyDictionary<string, IReadOnlyList<string>> Game, IReadOnlyDictionary<string, IReadOnlyList<string>> Desktop)> Part = new(() =>
    {
        var reach = CalendarReach.Load(AppContext.BaseDirectory);
        var game = reach.ClassesReaching(typeof(CalendarPartTests).Assembly.Location);
        string desktop = DesktopTestsAssembly;
        var windows = File.Exists(desktop) ? CalendarReach.WindowTestsOfScreens(desktop, game.Keys) : new Dictionary<string, IReadOnlyList<string>>();
        return (game, windows);
    });

    // The window tests' assembly of the same build: .../tests/Desktop.Tests/bin/<configuration>/<framework>/Desktop.Tests.dll.
    private static string DesktopTestsAssembly
    {
        get
        {
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            return Path.Combine(Repository.Root, "tests", "Desktop.Tests", "bin", output.Parent!.Name, output.Name, "Desktop.Tests.dll");
        }
    }

    /// <summary>The filter that runs exactly these classes: each name ends with a dot, so no class runs for a longer name it begins.</summary>
    private static string Filter(IEnumerable<string> classes) => string.Join("|", classes.Select(c => "FullyQualifiedName~" + c + "."));

    [Fact]
    public void The_part_holds_the_tests_of_the_rules_that_follow_the_calendar_and_of_their_screens()
    {
        var (game, desktop) = Part.Value;
        Assert.True(File.Exists(DesktopTestsAssembly), $"the window tests' assembly {DesktopTestsAssembly} is not built");
        string[] rules =
        [
            "Game.Tests.Meta.RatingRewardTests", "Game.Tests.Meta.RatingRewardClaimTests", "Game.Tests.Meta.CardTaskTests",
            "Game.Tests.Meta.JobTests", "Game.Tests.Meta.OfferAppearanceTests", "Game.Tests.Profile.DailyRewardCalendarTests",
            "Game.Tests.UserInterface.LeagueScreensTests", "Game.Tests.UserInterface.ZoneEventRatingPanelTests",
        ];
        Assert.All(rules, c => Assert.True(game.ContainsKey(c), $"{c} is not in the calendar part"));
        Assert.All(new[] { "Desktop.Tests.ZoneEventWindowTests", "Desktop.Tests.DailyRewardWindowTests", "Desktop.Tests.LeagueWindowTests" },
            c => Assert.True(desktop.ContainsKey(c), $"{c} is not in the calendar part"));
        // A rule of the game is reached through the game's own member, not only where a test reads the calendar itself.
        Assert.Contains(game["Game.Tests.UserInterface.LeagueScreensTests"], m => m.StartsWith("Korv.", StringComparison.Ordinal));
        // Tests whose set clock breaks what they measure stay out: a start's measure and an instant click read the kernel's
        // counts (a process's start, the display's event times) beside the set clock, and neither reaches the calendar.
        Assert.DoesNotContain("Desktop.Tests.StartupTimeWindowTests", desktop.Keys);
        Assert.DoesNotContain("Desktop.Tests.WindowSystemWindowTests", desktop.Keys);
        // The part is a small share of the run (it runs at every moment): the game's tests are some 500 classes, the window
        // tests some 120.
        Assert.InRange(game.Count, 1, 60);
        Assert.InRange(desktop.Count, 1, 12);

        if (Environment.GetEnvironmentVariable("KORV_TEST_CALENDAR_PART") is { Length: > 0 } file)
        {
            File.WriteAllText(file, $"game|{Filter(game.Keys)}\ndesktop|{Filter(desktop.Keys)}\n");
        }
    }

    public static TheoryData<string, bool, string?> Samples => new()
    {
        // The sample class, whether it reaches the calendar, and what it reaches there.
        { nameof(CalendarSampleReadsTheWeekday), true, "System.DateTime::get_DayOfWeek" },
        { nameof(CalendarSampleReadsTheLocalTimeThroughAHelper), true, "System.DateTime::get_Now" },
        { nameof(CalendarSampleReadsTheHourThroughItsBase), true, "System.DateTime::get_Hour" },
        { nameof(CalendarSampleReadsTheDateInALambda), true, "System.DateTime::get_Date" },
        { nameof(CalendarSampleTurnsATimeIntoAZone), true, "System.TimeZoneInfo::ConvertTimeFromUtc" },
        { nameof(CalendarSampleReadsOnlyTheTimeAndTheZone), false, null },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_class_reaches_the_calendar_by_what_it_reads_itself_or_through_the_helpers_it_calls(string sample, bool reaches, string? what)
    {
        var found = CalendarReach.Load(AppContext.BaseDirectory).ClassesReaching(typeof(CalendarPartTests).Assembly.Location, all: true);
        string name = typeof(CalendarPartTests).Namespace + "." + sample;
        Assert.Equal(reaches, found.ContainsKey(name));
        if (what is not null) Assert.Equal([what], found[name]);
    }

    [Fact]
    public void The_game_members_that_read_the_calendar_are_the_rules_and_not_every_reader_of_the_time()
    {
        var readers = CalendarReach.Load(AppContext.BaseDirectory).Readers;
        // The weekend's and the week's rating rewards and the jobs' refresh at 03:00 turn the time into days and hours.
        Assert.Contains(readers, r => r.StartsWith("Korv.RatingRewardManager::", StringComparison.Ordinal));
        Assert.Contains(readers, r => r.StartsWith("Korv.TaskManager::", StringComparison.Ordinal));
        // The profile's tick calls a rule that turns its time into a day, and so reads the calendar through it.
        Assert.Contains("Korv.PlayerProfile::Update", readers);
        // The log's time stamps read the time, not the calendar; a profile made keeps the local clock as a delegate and
        // reads nothing of it yet.
        Assert.DoesNotContain(readers, r => r.StartsWith("Korv.Log::", StringComparison.Ordinal));
        Assert.DoesNotContain("Korv.PlayerProfile::.ctor", readers);
    }
}

// Classes CalendarPartTests reads back from this assembly; none of them holds a test.

internal static class CalendarSampleHelper
{
    public static int LocalMinute() => DateTime.Now.Minute;
}

internal sealed class CalendarSampleReadsTheWeekday
{
    public static bool Weekend() => DateTime.UtcNow.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;
}

internal sealed class CalendarSampleReadsTheLocalTimeThroughAHelper
{
    public static int Minute() => CalendarSampleHelper.LocalMinute();
}

internal abstract class CalendarSampleHourBase
{
    public static int Hour(DateTime time) => time.Hour;
}

internal sealed class CalendarSampleReadsTheHourThroughItsBase : CalendarSampleHourBase
{
}

internal sealed class CalendarSampleReadsTheDateInALambda
{
    public static IEnumerable<DateTime> Days(IEnumerable<DateTime> times) => times.Select(t => t.Date);
}

internal sealed class CalendarSampleTurnsATimeIntoAZone
{
    public static DateTime In(TimeZoneInfo zone) => TimeZoneInfo.ConvertTimeFromUtc(new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc), zone);
}

internal sealed class CalendarSampleReadsOnlyTheTimeAndTheZone
{
    public static string Stamp() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture) + TimeZoneInfo.Local.Id + System.Diagnostics.Stopwatch.GetTimestamp();
}
