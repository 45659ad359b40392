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
    private long _lastStep;

    /// <param name="clock">The clock's ticks (a <see cref="Stopwatch"/> timestamp by default), <paramref name="frequency"/> of them a second.</param>
    public LocalServerStart(ILocalGameServer server, Func<long>? clock = null, long frequency = 0)
    {
        _server = server ?? throw new ArgumentNullException(nameof(server));
        _clock = clock ?? Stopwatch.GetTimestamp;
        _frequency = clock == null ? Stopwatch.Frequency : frequency;
        if (_frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clock of its own needs its ticks a second");
        _steps = server.StartSteps;
        _lastStep = _clock();
    }

    /// <summary>Starts the server on a thread of its own; the task ends as the start does.</summary>
    public static Task<string> Begin(Func<Task<string>> start) => OwnThread.Run("Local server start", start);

    /// <summary>
    /// Whether the start made no step for <paramref name="seconds"/>: counted from the watch's making
    /// or from the last step it saw, so a start whose steps keep coming is never given up on.
    /// </summary>
    public bool StoodStill(double seconds)
    {
        long now = _clock();
        int steps = _server.StartSteps;
        if (steps != _steps)
        {
            _steps = steps;
            _lastStep = now;
            return false;
        }
        return (now - _lastStep) >= seconds * _frequency;
    }
}
