using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// Holds a game's start back while the machine has little memory left to give it: a game takes hundreds of
/// megabytes, and runs side by side (two test runs, each starting games from several classes at once) can
/// otherwise ask for more than the machine has, where the kernel ends a test host or a game. The wait
/// comes before the game's process starts, so no bound of a test counts it; after <see cref="MaxWait"/>
/// the game starts anyway, so a machine that stays short only runs slower.
/// </summary>
internal static class MemoryRoom
{
    /// <summary>What a start finds free at least: a game's own need, and room for the games other test hosts start in the same moment and for the growth of those already running.</summary>
    public static readonly long NeededBytes = ReadMegabytes("KORV_TEST_GAME_ROOM_MB", 2560) << 20;

    public static readonly TimeSpan MaxWait = TimeSpan.FromMinutes(3);

    /// <summary>Waits, up to <see cref="MaxWait"/>, until the machine has <see cref="NeededBytes"/> available.</summary>
    public static void WaitForRoom() => WaitForRoom(ReadAvailable, NeededBytes, MaxWait, TimeSpan.FromMilliseconds(250));

    /// <summary>The wait itself, over a reader of the available bytes (null where the machine does not say); returns whether room was found.</summary>
    public static bool WaitForRoom(Func<long?> available, long needed, TimeSpan maxWait, TimeSpan poll)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (true)
        {
            long? now = available();
            if (now is null || now >= needed) return true;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) >= maxWait) return false;
            Thread.Sleep(poll);
        }
    }

    /// <summary>MemAvailable of /proc/meminfo in bytes, or null where there is none.</summary>
    public static long? ReadAvailable()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemAvailable:", StringComparison.Ordinal)) continue;
                string[] fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length >= 2 && long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static long ReadMegabytes(string name, long fallback) =>
        long.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out long mb) ? mb : fallback;
}
