/*
 * Drives a SessionProfiler with a scripted clock and checks the text it leaves on disk, so frame
 * lengths and averages are exact instead of depending on the machine. The scripted readings are
 * listed in the order they are used: one for the construction, one per Update, one for Stop. Two
 * further tests cover the file name that SessionManager composes and its view switches. xUnit
 * builds a new instance for each test, so every test gets its own temporary folder, and Dispose
 * removes it.
 */
using Korv;
using OstrelLog;

namespace Game.Tests.Battle;

/// <summary>The battle's frame-time file: one line per second, a total line, a clean name under its folder, and failures that only log.</summary>
public sealed class SessionProfilerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "profiler-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never write a file, and deleting a folder that does not exist would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private static Func<long> Clock(params long[] readings)
    {
        var queue = new Queue<long>(readings);
        long last = 0;
        // Once the queue is empty the last reading repeats, so an extra read yields a frame of
        // length zero rather than an exception.
        return () => last = queue.Count > 0 ? queue.Dequeue() : last;
    }

    [Fact]
    public void A_battle_of_two_and_a_half_seconds_writes_seconds_zero_and_one_and_the_total()
    {
        // Made at 0 ms; frames end at 300, 1000, 1100, 2000 and 2500 ms; stopped at 2500.
        var profiler = new SessionProfiler("run", _folder, Clock(0, 300, 1000, 1100, 2000, 2500, 2500));
        // One wave number per frame. The second column shows it: the frames ending at 1100 and
        // 2000 ms carry wave 1, while the 2 of the last frame reaches no line.
        int[] waves = [0, 0, 1, 1, 2];
        foreach (int wave in waves)
        {
            profiler.Update(wave);
        }
        profiler.Stop();
        // An update after Stop must leave the file alone: the total stays at 5 frames, 2500 / 5 =
        // 500 ms.
        profiler.Update(3);

        Assert.Equal(
            [
                "run",
                // Second 0: frames of 300 and 700 ms.
                "0,0,500,300,700",
                // Second 1: frames of 100 and 900 ms; the last half second counts only in the total.
                "1,1,500,100,900",
                "Total frames: 5 Avg length: 500",
            ],
            File.ReadAllLines(Path.Combine(_folder, "run")));
        Assert.False(profiler.Running);
    }

    [Theory]
    [InlineData("a/b\\c.csv", "a_b_c.csv")]
    [InlineData("../up.csv", ".._up.csv")]
    [InlineData("..", "_.._")]
    public void The_file_name_keeps_no_folder_of_its_own(string name, string fileName)
    {
        var profiler = new SessionProfiler(name, _folder, Clock(0));

        Assert.Equal(fileName, profiler.FileName);
        Assert.Equal(Path.Combine(_folder, fileName), profiler.FilePath);
        profiler.Stop();
        // The first line holds the name as it was given, separators included; only the file name
        // is cleaned.
        Assert.Equal(name, File.ReadLines(profiler.FilePath).First());
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_file_that_cannot_be_made_and_a_mail_that_is_not_sent_are_logged_and_the_battle_goes_on()
    {
        Directory.CreateDirectory(_folder);
        string notAFolder = Path.Combine(_folder, "file");
        File.WriteAllText(notAFolder, "");
        using var log = new LogCapture();

        // The folder path is an existing file, so nothing can be created below it.
        var broken = new SessionProfiler("run", notAFolder, Clock(0, 10));
        broken.Update(1);
        broken.Stop();
        Assert.False(broken.Running);
        Assert.Contains(Errors(log), l => l.Contains("cannot be written", StringComparison.Ordinal));

        // No mail server is set in the tests: the mail fails and says so (without a context to post to, at once).
        var profiler = new SessionProfiler("mailed", _folder, Clock(0, 10, 20));
        profiler.Update(0);
        SynchronizationContext? context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            profiler.Stop();
        }
        finally
        {
            // The context belongs to the thread, so it is put back even if Stop throws.
            SynchronizationContext.SetSynchronizationContext(context);
        }
        Assert.Contains(Errors(log), l => l.Contains("mail of mailed", StringComparison.Ordinal));
    }

    // Other threads may log meanwhile: read a copy.
    private static List<string> Errors(LogCapture log)
    {
        lock (log.Records)
        {
            return [.. log.Lines(LogLevel.Error, LogChannels.Session)];
        }
    }

    [Fact]
    public void The_session_names_its_file_by_the_time_the_point_the_batching_and_the_device()
    {
        var at = new DateTime(2026, 3, 5, 7, 9, 0, DateTimeKind.Utc);
        // The stamp opens with month 03, day 05 and hour 07, without the year; the flag becomes
        // bon or boff.
        Assert.Equal("030507009-Point_1-bon-Desk.csv", SessionManager.ProfilerFileName(at, "Point_1", true, "Desk"));
        Assert.Equal("030507009-x-boff-Desk.csv", SessionManager.ProfilerFileName(at, "x", false, "Desk"));
    }

    [Fact]
    public void Switches_of_missing_scene_parts_report_shown_and_change_nothing()
    {
        using var world = Engine.World.CreateForTests();
        var session = new SessionManager();
        // The states are read before any switch is toggled, as the second assertion calls the
        // toggles themselves.
        Assert.Equal(
            (false, true, true, true, true),
            (session.IsLevelDecorViewEnabled(), session.IsLevelViewEnabled(), session.IsEntitiesViewEnabled(), session.IsRoadsViewEnabled(), session.IsFxViewEnabled()));
        Assert.Equal(
            (true, true, true, true, true),
            (session.ToggleLevelViewDecor(), session.ToggleViewLevel(), session.ToggleEntitiesView(), session.ToggleRoadsView(), session.ToggleFxView()));
        Assert.Null(session.Profiler);
    }
}
