using System.Diagnostics;
using Engine;

namespace Korv;

/// <summary>
/// The start of the in-process server and start-up's watch over it. The start runs on a thread of
/// its own (<see cref="Begin"/>), so it does not queue behind the pool's work; the watch tells a
/// slow start (on a loaded machine each of its steps takes long, but the steps keep coming) from
/// one that stands still, which start-up gives up on. A start that fails ends its task at once and
/// needs no watch.
/// </summary>
public sealed class LocalServerStart
{
    private readonly ILocalGameServer _server;
    private readonly Func<long> _clock;
    private readonly long _frequency;
    private int _steps;
    // The time charged to the start since its last step, and when the watch last looked (clock ticks).
    private long _charged;
    private long _lastLook;

    /// <summary>
    /// The most of the time between two looks of the watch that it charges to the start, in seconds. Looks come every
    /// frame; a longer gap is time in which the game itself did not run (a machine that held every program up at once),
    /// and the start's thread stood as still as the game then, so no more of it counts against the start.
    /// </summary>
    public const double MaxLookGapSeconds = 1;

    /// <param name="clock">The clock's ticks (a <see cref="Stopwatch"/> timestamp by default), <paramref name="frequency"/> of them a second.</param>
    public LocalServerStart(ILocalGameServer server, Func<long>? clock = null, long frequency = 0)
    {
        _server = server ?? throw new ArgumentNullException(nameof(server));
        _clock = clock ?? Stopwatch.GetTimestamp;
        _frequency = clock == null ? Stopwatch.Frequency : frequency;
        if (_frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clock of its own needs its ticks a second");
        _steps = server.StartSteps;
        _lastLook = _clock();
    }

    /// <summary>Starts the server on a thread of its own; the task ends as the start does.</summary>
    public static Task<string> Begin(Func<Task<string>> start) => OwnThread.Run("Local server start", start);

    /// <summary>
    /// Whether the start made no step for <paramref name="seconds"/>: counted from the watch's making
    /// or from the last step it saw, so a start whose steps keep coming is never given up on. Of the time between two
    /// looks at most <see cref="MaxLookGapSeconds"/> counts.
    /// </summary>
    public bool StoodStill(double seconds)
    {
        long now = _clock();
        long gap = Math.Max(0, now - _lastLook);
        _lastLook = now;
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
}
