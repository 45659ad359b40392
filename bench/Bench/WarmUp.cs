using System.Diagnostics;

namespace Bench;

/// <summary>
/// The one warm-up of every suite: the measured operation runs for a fixed time rather than a
/// fixed count, so the tiered compiler has promoted its hot paths and pools and caches have filled
/// before anything is timed, however slow or fast one call is.
/// </summary>
public static class WarmUp
{
    /// <summary>How long every suite warms up unless it asks for longer.</summary>
    public static readonly TimeSpan Duration = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Runs <paramref name="body"/> until <see cref="Duration"/> (or <paramref name="duration"/>,
    /// never less than <see cref="Duration"/>) has passed, and at least <paramref name="minCalls"/>
    /// times. Returns the calls made and the time taken, from which a suite may size its trials.
    /// </summary>
    public static (long Calls, TimeSpan Elapsed) Run(Action body, TimeSpan? duration = null, int minCalls = 1)
    {
        var limit = duration is { } asked && asked > Duration ? asked : Duration;
        var timer = Stopwatch.StartNew();
        long calls = 0;
        while (timer.Elapsed < limit || calls < minCalls)
        {
            body();
            calls++;
        }
        return (calls, timer.Elapsed);
    }
}
