/*
 * Diverts the log's callback into a list until disposal restores the callback found at
 * construction, so nested captures must be disposed innermost first.
 */
using OstrelLog;

namespace Game.Tests.Battle;

/// <summary>Collects the log records made while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, LogChannels, string>? _previous = Log.Callback;

    public LogCapture() => Log.Callback = (level, channel, line) => Records.Add((level, channel, line));

    public List<(LogLevel Level, LogChannels Channel, string Line)> Records { get; } = [];

    public void Dispose() => Log.Callback = _previous;
}
