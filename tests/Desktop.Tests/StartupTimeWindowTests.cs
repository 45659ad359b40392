using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>
/// <c>--startup-time</c> in the real window ends by itself and says what it reached: on a fresh data
/// folder the first lesson's comic stands over the map, so the measured start ends at the lesson's
/// first frame; a start on the same folder again meets the lesson again; with the lessons off the
/// start ends on the interactive map. Each run prints its time and the stages' breakdown.
/// </summary>
public sealed partial class StartupTimeWindowTests() : WindowTestFolder("korv-startup-time-")
{
    [GeneratedRegex(@"^startup: (interactive map|first lesson) after (\d+) ms", RegexOptions.Multiline)]
    private static partial Regex Reached();

    [GeneratedRegex(@"^startup stages \(ms\): runtime \d+, main \d+, window \d+, logo \d+, scene \d+, platform \d+, .*ui \d+, world map \d+, server \d+, client \d+, bundles \d+, (pictures \d+, )?connection \d+, .*done \d+\s*$", RegexOptions.Multiline)]
    private static partial Regex Breakdown();

    private string Start(params string[] args)
    {
        var result = WindowRunner.Run(Dir, 1280, 720, [.. args, "--startup-time"]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Matches(Breakdown(), result.Output);
        return Reached().Match(result.Output) is { Success: true } m ? m.Groups[1].Value : "nothing: " + result.Output;
    }

    /// <summary>
    /// The runtime's share is the time from the process's start, as the system recorded it (in coarse ticks, from an
    /// estimated boot time), to the program's first mark: recorded a little late it leaves no share, never one below
    /// nothing (which the breakdown's figures could not read). Rows: milliseconds since the recorded start, since the
    /// first mark and since the second, and the line's figures.
    /// </summary>
    [Theory]
    [InlineData(100.0, 90.0, 40.0, "runtime 10, main 50, window 40")]
    [InlineData(100.0, 100.0, 40.0, "runtime 0, main 60, window 40")]
    [InlineData(95.0, 104.0, 40.0, "runtime 0, main 64, window 40")]
    public void The_stages_line_gives_the_runtime_what_lies_before_the_first_mark_and_never_less_than_nothing(double sinceStart, double sinceMain, double sinceWindow, string figures)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long Before(double ms) => now - (long)(ms * System.Diagnostics.Stopwatch.Frequency / 1000.0);
        string line = Desktop.StartupTimer.StagesLine(sinceStart, [("window", Before(sinceWindow)), ("main", Before(sinceMain))], now);
        Assert.Equal("startup stages (ms): " + figures, line);
    }

    [Fact]
    public void A_measured_start_ends_at_the_first_lesson_on_a_fresh_folder_and_again_on_it_and_at_the_map_with_the_lessons_off()
    {
        Assert.Equal("first lesson", Start("--keep-tutorial"));
        Assert.Equal("first lesson", Start("--keep-tutorial"));
        Assert.Equal("interactive map", Start("--tutorial-off"));
    }
    [GeneratedRegex(@"^(Error|Exception|Assert): ", RegexOptions.Multiline)]
    private static partial Regex ErrorLine();

    private string Cache => Path.Combine(Dir, "data", "Cache");

    private string[] CompileRecords() => Directory.Exists(Cache) ? Directory.GetFiles(Cache, "startup-*.jitprofile") : [];

    [Fact]
    public void A_start_leaves_its_compile_record_in_the_cache_in_place_of_an_earlier_builds_and_a_cache_it_cannot_make_costs_no_error_line()
    {
        // An earlier build's record in the cache: this build's first start makes its own in its place.
        Directory.CreateDirectory(Cache);
        string stale = Path.Combine(Cache, "startup-000000000000000000000000.jitprofile");
        File.WriteAllBytes(stale, [1, 2, 3]);
        Assert.Equal("interactive map", Start("--tutorial-off"));
        var records = CompileRecords();
        Assert.False(File.Exists(stale), "the earlier build's record is still there");
        Assert.True(records.Length == 1 && new FileInfo(records[0]).Length > 0, "records in the cache: " + string.Join(", ", records));

        // A returning start of the same build keeps to the same file.
        Assert.Equal("interactive map", Start("--tutorial-off"));
        Assert.Equal(records, CompileRecords());

        // A file where the cache folder would be: the game starts as without a record, saying nothing.
        Directory.Delete(Cache, recursive: true);
        File.WriteAllText(Cache, "");
        var result = WindowRunner.Run(Dir, 1280, 720, "--tutorial-off", "--startup-time");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Matches(Reached(), result.Output);
        Assert.DoesNotMatch(ErrorLine(), result.Output);
    }
}
