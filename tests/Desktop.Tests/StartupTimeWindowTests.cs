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

    [GeneratedRegex(@"^startup stages \(ms\): runtime \d+, main \d+, window \d+, logo \d+, scene \d+, platform \d+, .*ui \d+, world map \d+, server \d+, client \d+, bundles \d+, connection \d+, .*done \d+\s*$", RegexOptions.Multiline)]
    private static partial Regex Breakdown();

    private string Start(params string[] args)
    {
        var result = WindowRunner.Run(Dir, 1280, 720, [.. args, "--startup-time"]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Matches(Breakdown(), result.Output);
        return Reached().Match(result.Output) is { Success: true } m ? m.Groups[1].Value : "nothing: " + result.Output;
    }

    [Fact]
    public void A_measured_start_ends_at_the_first_lesson_on_a_fresh_folder_and_again_on_it_and_at_the_map_with_the_lessons_off()
    {
        Assert.Equal("first lesson", Start("--keep-tutorial"));
        Assert.Equal("first lesson", Start("--keep-tutorial"));
        Assert.Equal("interactive map", Start("--tutorial-off"));
    }
}
