using System.Diagnostics;
using Engine;
using Korv;
using Korv.UserInterface;

namespace Desktop;

/// <summary>
/// The start-up measurement of <c>--startup-time</c>: from the process start (as the system
/// recorded it, so the runtime's own start counts) to the first frame on which the player can act,
/// printed as one line with the stages' breakdown, then the run quits. That frame is the world map's
/// first one that takes input with nothing over it, or, for a player who has not been through the
/// first lesson, the lesson's first one: its comic's first page drawn with its picture and taking
/// taps. A start that reaches neither within <see cref="Limit"/> (of the wall clock) is reported as
/// failed, with the stage it stood in, and the run quits with <see cref="Failed"/> set.
/// </summary>
internal sealed class StartupTimer(TextWriter output)
{
    /// <summary>How long a start may take before it counts as failed: far longer than any start on a busy machine.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly DateTime _started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    // The program's own steps before the root object's first stage: the runtime's start runs up to the first.
    private readonly List<(string Stage, long Timestamp)> _marks = [("main", Stopwatch.GetTimestamp())];
    private Action? _check;

    /// <summary>Marks the start of a step of the program's own before the root object's stages.</summary>
    public void Mark(string stage) => _marks.Add((stage, Stopwatch.GetTimestamp()));

    /// <summary>Whether the start reached nothing the player can act on in time.</summary>
    public bool Failed { get; private set; }

    /// <summary>What the start reached: "interactive map", "first lesson", or null while it has not.</summary>
    public string? Reached { get; private set; }

    /// <summary>Checks every frame from now on until the start is over.</summary>
    public void Start()
    {
        _check = Check;
        World.FrameStarted += _check;
    }

    /// <summary>What the frame shows that the player can act on, or null.</summary>
    public static string? Interactive()
    {
        if (ScreenTargets.Locate("map") is not null) return "interactive map";
        // The comic of the first lesson counts once its page's picture is drawn, not its empty frame.
        return ScreenTargets.Locate("comic") is not null && Ui.Get<WindowController>()?.ComicWindow is { PageShown: true } ? "first lesson" : null;
    }

    /// <summary>
    /// How the icon atlas was made, which no stage waits for unless a picture needs it: read from its
    /// cache (a returning start) or drawn (a first start), and how long that took on its pool thread.
    /// </summary>
    private static string PicturesReport()
    {
        Task<IconAtlas?> load = IconAtlas.BeginLoad();
        if (!load.IsCompleted) return "still being made";
        if (!load.IsCompletedSuccessfully || load.Result is not { } atlas) return "none (no icon collection)";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{atlas.Count} ({atlas.ColourCount} in colour) {(atlas.FromCache ? "read from the cache" : "drawn")} in {atlas.Milliseconds:F0} ms");
    }

    /// <summary>
    /// The processor time the start took, on the main thread (the report runs there) and in all: on a
    /// loaded machine a steadier figure than the wall clock's, since waiting for a core is not counted.
    /// </summary>
    private static string CpuReport()
    {
        double all = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        string main = OperatingSystem.IsLinux() && clock_gettime(ThreadCpuClock, out TimeSpec spent) == 0
            ? $"{(spent.Seconds * 1000.0 + spent.Nanoseconds / 1e6):F0} ms on the main thread, "
            : "";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{main}{all:F0} ms in all");
    }

    // The calling thread's processor-time clock.
    private const int ThreadCpuClock = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>
    /// Where the time went: each step from the moment it began (timestamps of <see cref="Stopwatch"/>), up to
    /// <paramref name="now"/>, the runtime's own start before the first. The system records the process's start
    /// in coarse clock ticks and the boot time it counts from is an estimate, so the runtime's share, the rest of
    /// <paramref name="msSinceProcessStart"/>, may come out a few milliseconds below nothing: it counts as none.
    /// </summary>
    internal static string StagesLine(double msSinceProcessStart, IReadOnlyList<(string Stage, long Timestamp)> marks, long now)
    {
        var stages = marks.OrderBy(static s => s.Timestamp).ToList();
        double runtime = stages.Count > 0 ? Math.Max(0, msSinceProcessStart - Stopwatch.GetElapsedTime(stages[0].Timestamp, now).TotalMilliseconds) : msSinceProcessStart;
        var parts = new List<string> { string.Create(System.Globalization.CultureInfo.InvariantCulture, $"runtime {runtime:F0}") };
        for (int k = 0; k < stages.Count; k++)
        {
            long end = k + 1 < stages.Count ? stages[k + 1].Timestamp : now;
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{stages[k].Stage} {Stopwatch.GetElapsedTime(stages[k].Timestamp, end).TotalMilliseconds:F0}"));
        }
        return "startup stages (ms): " + string.Join(", ", parts);
    }

    private void Check()
    {
        double ms = (DateTime.UtcNow - _started).TotalMilliseconds;
        string? reached = Interactive();
        if (reached is null && ms < Limit.TotalMilliseconds) return;
        World.FrameStarted -= _check;
        if (reached is null)
        {
            Failed = true;
            output.WriteLine($"startup: FAILED, nothing to act on after {ms:F0} ms (frame {Time.FrameCount}, stage {Korv.Core.Instance?.StartupStage ?? "none"})");
        }
        else
        {
            Reached = reached;
            output.WriteLine($"startup: {reached} after {ms:F0} ms (frame {Time.FrameCount})");
        }
        output.WriteLine(StagesLine(ms, [.. _marks.Concat(Korv.Core.Instance?.StartupStages ?? [])], Stopwatch.GetTimestamp()));
        output.WriteLine("startup pictures: " + PicturesReport());
        // How much code the start compiled just in time (the precompiled images leave out what they cannot hold,
        // such as the framework's generic types made over the game's own value types).
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"startup compiling: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled just in time in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount(true)} of them on the main thread in {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:F0} ms"));
        output.WriteLine("startup cpu: " + CpuReport());
        output.Flush();
        Application.RequestQuit();
    }
}
