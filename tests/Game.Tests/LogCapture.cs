/*
 * Replaces the static log callback with one that appends to a list, so the earlier callback gets
 * nothing until Dispose puts it back; nested captures must therefore be disposed newest first.
 */
using OstrelLog;

namespace Game.Tests;

/// <summary>Collects the game log's records (level, channel, record line) while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, LogChannels, string>? _previous;

    public LogCapture()
    {
        _previous = Log.Callback;
        Log.Callback = (level, channel, line) =>
        {
            lock (Records) Records.Add((level, channel, line));
        };
    }

    public List<(LogLevel Level, LogChannels Channel, string Line)> Records { get; } = [];

    public IEnumerable<string> Lines(LogLevel level, LogChannels channel) =>
        Records.Where(r => r.Level == level && r.Channel == channel).Select(r => r.Line);

    public void Dispose() => Log.Callback = _previous;
}
