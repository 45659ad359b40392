/*
 * Runs the game once in a temporary folder with a timed input script, then judges the HUD from the
 * text the run printed; the screenshot is only checked to exist, its pixels are not read.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>The map HUD's events button and tasks badge in the real window, against the in-process server's events.</summary>
public sealed class EventsHudWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korv-events-hud-window-").FullName;

    /// <summary>
    /// xUnit builds a new instance per test, so this removes that test's script and screenshot even
    /// when an assertion fails.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The space and two numbers required after the name keep "hud-events" from matching a
    /// "hud-events-time" line; either number may be negative.
    /// </summary>
    private static bool Marked(string output, string name) => Regex.IsMatch(output, $@"point {Regex.Escape(name)} -?\d+ -?\d+");

    [Fact]
    public void The_events_button_shows_for_the_active_roll_event_and_the_tasks_badge_counts_a_finished_job()
    {
        string shot = Path.Combine(_dir, "events.png");
        // Achievements are claimed before the job finishes, so that the badge's awaited count of 1
        // stands for the job alone.
        string script = $"""
            1 wait map
            +30 dev events roll,text
            +1 wait hud-events
            +0 wait hud-events-time
            +0 dev claim-achievements
            +0 dev job
            +0 dev job-done
            +1 wait hud-tasks-badge:1
            +2 shot {shot}
            +0 mark hud-events
            +0 mark hud-tasks-badge:1
            +1 quit
            """;
        string path = Path.Combine(_dir, "events.txt");
        File.WriteAllText(path, script);
        var result = WindowRunner.Run(_dir, 1280, 720, [.. WindowRunner.Midweek, "--dev-profile", "--input-script", path, "--frames", WindowRunner.UntilQuit]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Output}");
        Assert.Contains("events ", result.Output);
        Assert.Contains("jobs finished 1", result.Output);
        Assert.Contains("achievements claimed ", result.Output);
        // The match is case-sensitive and covers the whole output.
        Assert.DoesNotContain("Error", result.Output);
        Assert.True(File.Exists(shot), "no shot: " + result.Output);
        Assert.True(Marked(result.Output, "hud-tasks-badge:1"), "the tasks badge does not count the finished job: " + result.Output);
        Assert.True(Marked(result.Output, "hud-events"), "the events button does not show: " + result.Output);
    }
}
