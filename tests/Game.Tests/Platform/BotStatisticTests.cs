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

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
