using System.Collections.Concurrent;

namespace OstrelLog;

public static partial class Log
{
    private static readonly ConcurrentDictionary<string, bool> _notBuiltReported = new(StringComparer.Ordinal);

    /// <summary>
    /// Says once per run that <paramref name="what"/> is not built yet, so a member that cannot
    /// act leaves one plain record instead of doing nothing silently. docs/SUBSYSTEMS.md lists
    /// what is missing.
    /// </summary>
    public static void NotBuilt(LogChannels logChannel, string what)
    {
        ArgumentException.ThrowIfNullOrEmpty(what);
        if (_notBuiltReported.TryAdd(what, true)) Info(logChannel, "{0}: not built yet", what);
    }

    /// <summary>Whether <see cref="NotBuilt"/> has reported <paramref name="what"/> in this run.</summary>
    public static bool WasReportedNotBuilt(string what) => _notBuiltReported.ContainsKey(what);
}
