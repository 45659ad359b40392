using System.Diagnostics;
using Engine;

namespace Desktop;

/// <summary>
/// The start-up measurement of <c>--startup-time</c>: from the process start (as the system
/// recorded it, so the runtime's own start counts) to the first frame on which the world map
/// takes input with nothing over it, printed as one line, then the run quits.
/// </summary>
internal static class StartupTimer
{
    public static void Start(TextWriter output)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Action? check = null;
        check = () =>
        {
            if (ScreenTargets.Locate("map") is null) return;
            World.FrameStarted -= check;
            double ms = (DateTime.UtcNow - started).TotalMilliseconds;
            output.WriteLine($"startup: interactive map after {ms:F0} ms (frame {Time.FrameCount})");
            // Where the time went: each stage from the moment it began, and the process's own start before the first.
            var stages = Korv.Core.Instance?.StartupStages ?? [];
            long now = Stopwatch.GetTimestamp();
            double first = stages.Count > 0 ? ms - Stopwatch.GetElapsedTime(stages[0].Timestamp, now).TotalMilliseconds : ms;
            var parts = new List<string> { $"process start to first stage {first:F0}" };
            for (int k = 0; k < stages.Count; k++)
            {
                long end = k + 1 < stages.Count ? stages[k + 1].Timestamp : now;
                parts.Add($"{stages[k].Stage} {Stopwatch.GetElapsedTime(stages[k].Timestamp, end).TotalMilliseconds:F0}");
            }
            output.WriteLine("startup stages (ms): " + string.Join(", ", parts));
            output.Flush();
            Application.RequestQuit();
        };
        World.FrameStarted += check;
    }
}
