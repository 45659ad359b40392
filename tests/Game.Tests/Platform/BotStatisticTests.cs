using OstrelLog;
using Korv;

namespace Game.Tests.Platform;

/// <summary>The bot runs' rotating error log: the file limit, the timed buffer writes and the line format.</summary>
public sealed class BotStatisticTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korv-botstat-" + Guid.NewGuid().ToString("N"));
    private static readonly DateTime s_now = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void WithFiveFilesTheOldestIsDeletedBeforeTheNewOne()
    {
        Directory.CreateDirectory(_folder);
        for (int i = 1; i <= 5; i++)
        {
            File.WriteAllText(Path.Combine(_folder, $"BOT_0{i}.log"), "old");
        }

        using var stat = new BotStatistic(_folder, utcNow: () => s_now);
        var names = Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "BOT_02.log", "BOT_03.log", "BOT_04.log", "BOT_05.log", "BOT_03.04.26_05.06.07.log" }.Order(StringComparer.Ordinal), names);
    }

    [Fact]
    public void ErrorsAreWrittenWhenTheTimerRunsOutAndOnDispose()
    {
        string path;
        using (var stat = new BotStatistic(_folder, utcNow: () => s_now))
        {
            path = stat.CurrentPath!;
            stat.Update(0.5f); // the first update writes at once: nothing buffered yet
            stat.PushError("tower missing");
            stat.Update(1.0f);
            Assert.Equal("", ReadShared(path));
            stat.Update(1.5f);
            Assert.Equal("[03.04.26-05:06:07] tower missing" + Environment.NewLine, ReadShared(path));
            stat.PushError("wave stuck");
        }

        Assert.EndsWith("[03.04.26-05:06:07] wave stuck" + Environment.NewLine, File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_scripted_run_keeps_its_errors_in_the_bot_log_and_the_other_listener_hears_everything()
    {
        using var world = Engine.World.CreateForTests();
        using var root = new Game.Tests.Shell.BareRoot();
        var heard = new List<string>();
        Action<LogLevel, LogChannels, string> listener = (_, _, line) => heard.Add(line);
        Log.Callback = listener;

        var watcher = new Engine.SceneObject("BattleHelpers").AddComponent<DirectBattleStart>();
        world.Step(0.1f);
        Assert.Null(watcher.BotStatistic);
        Assert.False(Directory.Exists(Path.Combine(Engine.Application.PersistentDataPath, "BotStat")));
        Engine.SceneObject.DestroyImmediate(watcher.SceneObject);

        var helpers = new Engine.SceneObject("BattleHelpers").AddComponent<DirectBattleStart>();
        helpers.AutoPlay = true;
        world.Step(0.1f);
        string path = helpers.BotStatistic!.CurrentPath!;
        Assert.Equal(Path.Combine(Engine.Application.PersistentDataPath, "BotStat"), Path.GetDirectoryName(path));

        Log.Error(LogChannels.Session, "tower missing");
        Log.Info(LogChannels.Session, "wave 3 called");
        Log.Warning(LogChannels.Session, "slow frame");
        Assert.DoesNotContain("tower missing", ReadShared(path), StringComparison.Ordinal);
        // The buffer goes to the file every 2 s of frames.
        for (int i = 0; i < 25; i++) world.Step(0.1f);
        string written = ReadShared(path);
        Assert.Contains("tower missing", written, StringComparison.Ordinal);
        Assert.DoesNotContain("wave 3 called", written, StringComparison.Ordinal);
        Assert.DoesNotContain("slow frame", written, StringComparison.Ordinal);

        Log.Exception(LogChannels.Session, new InvalidOperationException("spell target gone"));
        Engine.SceneObject.DestroyImmediate(helpers.SceneObject);
        Assert.Contains("spell target gone", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Same(listener, Log.Callback);
        Assert.Contains(heard, l => l.Contains("tower missing", StringComparison.Ordinal));
        Assert.Contains(heard, l => l.Contains("wave 3 called", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_tried_again_at_a_slow_pace()
    {
        // A file where the folder should be: nothing can be made inside it, as on a read-only disk.
        Directory.CreateDirectory(_folder);
        string blocker = Path.Combine(_folder, "BotStat");
        File.WriteAllText(blocker, "not a folder");
        using var log = new LogCapture();

        using (var stat = new BotStatistic(blocker, utcNow: () => s_now))
        {
            Assert.True(stat.IsFailing);
            // A battle's worth of frames, an error in each.
            for (int frame = 0; frame < 3000; frame++)
            {
                stat.PushError("frame error");
                stat.Update(1f / 60f);
            }
            Assert.Single(log.Records, r => r.Line.Contains("cannot be written", StringComparison.Ordinal));

            // Once the folder can be made, the next retry opens the file and the log goes on.
            File.Delete(blocker);
            stat.Update(BotStatistic.RetryDelaySeconds + 1f);
            Assert.False(stat.IsFailing);
            stat.PushError("after the retry");
            stat.Update(3f);
            Assert.Contains("after the retry", ReadShared(stat.CurrentPath!), StringComparison.Ordinal);
            Assert.DoesNotContain("frame error", ReadShared(stat.CurrentPath!), StringComparison.Ordinal);
        }
        Assert.Single(log.Records, r => r.Line.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disk_that_takes_new_files_but_no_writes_leaves_the_newest_five_files_however_often_it_is_tried_again()
    {
        if (!File.Exists("/dev/full")) return; // the device every write to fails with a full disk
        Directory.CreateDirectory(_folder);
        var now = s_now;
        // The file the log opens at a time is one whose writes fail, as on a full disk where an empty file can still be made.
        void FullAt(DateTime at) => File.CreateSymbolicLink(Path.Combine(_folder, $"BOT_{at:MM.dd.yy_HH.mm.ss}.log"), "/dev/full");
        FullAt(now);
        using var log = new LogCapture();
        using (var stat = new BotStatistic(_folder, utcNow: () => now))
        {
            for (int minute = 1; minute <= 9; minute++)
            {
                stat.PushError("lost");
                stat.Update(3f);
                Assert.True(stat.IsFailing);
                // A minute later the retry opens a new file: on a full one again, but at the last the disk has room.
                now = now.AddMinutes(1);
                if (minute < 9) FullAt(now);
                stat.Update(BotStatistic.RetryDelaySeconds + 1f);
                Assert.False(stat.IsFailing);
            }
            stat.PushError("kept");
            stat.Update(3f);
            Assert.False(stat.IsFailing);
        }
        // The five newest: the files of minutes 5 to 8 and the one written at minute 9.
        string[] newest = [.. Enumerable.Range(5, 5).Select(m => $"BOT_{s_now.AddMinutes(m):MM.dd.yy_HH.mm.ss}.log")];
        Assert.Equal(newest, Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("kept", File.ReadAllText(Path.Combine(_folder, newest[^1])), StringComparison.Ordinal);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
