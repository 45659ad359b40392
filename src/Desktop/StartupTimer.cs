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
            output.Flush();
            Application.RequestQuit();
        };
        World.FrameStarted += check;
    }
}
