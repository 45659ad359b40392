using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Korv;

/// <summary>
/// The start of the in-process server and start-up's watch over it. The start runs on a thread of
/// its own (<see cref="Begin"/>), so it does not queue behind the pool's work; the watch tells a
/// slow start (on a loaded machine each of its steps takes long, but the steps keep coming) from
/// one that stands still, which start-up gives up on. A start that fails ends its task at once and
/// needs no watch. The watch charges the start only with the time in which the threads of the game
/// were let run: on a machine with more ready threads than cores, the start's threads wait for a core
/// as the watching thread does, and that wait is the machine's, not a start standing still.
/// </summary>
public sealed class LocalServerStart
{
    private readonly ILocalGameServer _server;
    private readonly Func<long> _clock;
    private readonly Func<long?> _waitedToRun;
    private readonly long _frequency;
    private int _steps;
    // The time charged to the start since its last step, when the watch last looked, and how long the watching thread
    // had waited for a core by then (clock ticks; null where the system does not tell).
    private long _charged;
    private long _lastLook;
    private long? _lastWaited;

    /// <summary>
    /// The most of the time between two looks of the watch that it charges to the start, in seconds. Looks come every
    /// frame; a longer gap is time in which the game itself did not run (a machine that held every program up at once),
    /// and the start's thread stood as still as the game then, so no more of it counts against the start.
    /// </summary>
    public const double MaxLookGapSeconds = 1;

    /// <param name="clock">The clock's ticks (a <see cref="Stopwatch"/> timestamp by default), <paramref name="frequency"/> of them a second.</param>
    /// <param name="waitedToRun">
    /// How long in all the thread that looks has waited, ready to run, for a core, in the clock's ticks, or null where
    /// that is not known; by default, with the default clock, the system's figure for the calling thread
    /// (<see cref="ThreadWaitedToRun"/>), and with a clock of its own, none. The watch looks from one thread.
    /// </param>
    public LocalServerStart(ILocalGameServer server, Func<long>? clock = null, long frequency = 0, Func<long?>? waitedToRun = null)
    {
        _server = server ?? throw new ArgumentNullException(nameof(server));
        _clock = clock ?? Stopwatch.GetTimestamp;
        _frequency = clock == null ? Stopwatch.Frequency : frequency;
        if (_frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clock of its own needs its ticks a second");
        _waitedToRun = waitedToRun ?? (clock == null ? ThreadWaitedToRun : static () => null);
        _steps = server.StartSteps;
        _lastLook = _clock();
        _lastWaited = _waitedToRun();
    }

    /// <summary>Starts the server on a thread of its own; the task ends as the start does.</summary>
    public static Task<string> Begin(Func<Task<string>> start) => OwnThread.Run("Local server start", start);

    /// <summary>
    /// Whether the start made no step for <paramref name="seconds"/>: counted from the watch's making
    /// or from the last step it saw, so a start whose steps keep coming is never given up on. Of the time between two
    /// looks, the part in which the watching thread waited for a core does not count (the start's threads were held up
    /// as it was), and of the rest at most <see cref="MaxLookGapSeconds"/>.
    /// </summary>
    public bool StoodStill(double seconds)
    {
        long now = _clock();
        long gap = Math.Max(0, now - _lastLook);
        _lastLook = now;
        long? waited = _waitedToRun();
        if (waited is { } total && _lastWaited is { } before) gap = Math.Max(0, gap - Math.Max(0, total - before));
        _lastWaited = waited;
        int steps = _server.StartSteps;
        if (steps != _steps)
        {
            _steps = steps;
            _charged = 0;
            return false;
        }
        _charged += Math.Min(gap, (long)(MaxLookGapSeconds * _frequency));
        return _charged >= seconds * _frequency;
    }

    private const string WaitsFile = "/proc/thread-self/schedstat";

    // Whether the system tells a thread's wait for a core.
    private static readonly bool s_waitsTold = OperatingSystem.IsLinux() && File.Exists(WaitsFile);

    /// <summary>
    /// How long in all the calling thread has waited, ready to run, for a core (the second figure of Linux's
    /// /proc/thread-self/schedstat, in nanoseconds), in <see cref="Stopwatch"/> ticks; null where the system does not tell.
    /// </summary>
    public static long? ThreadWaitedToRun()
    {
        if (!s_waitsTold) return null;
        try
        {
            string[] figures = File.ReadAllText(WaitsFile).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (figures.Length >= 2 && long.TryParse(figures[1], NumberStyles.None, CultureInfo.InvariantCulture, out long nanoseconds))
                return (long)(nanoseconds * (double)Stopwatch.Frequency / 1e9);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
